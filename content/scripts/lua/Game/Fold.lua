-- Panels that fold to their title bar: the fold button switches the panel's body off and shrinks
-- the panel, and a second click brings both back.
local M = {}

-- panel: the object whose height changes; button: its fold button (with a "Label" child);
-- body: the objects hidden while folded; foldedHeight: the panel's height then.
function M.Attach(panel, button, body, foldedHeight)
  local rt = panel.RectTransform
  local open = rt.SizeDelta
  local label = button:FindChild("Label"):GetComponent(Text)
  local folded = false
  button:GetComponent(Button).OnClick:AddListener(function()
    folded = not folded
    for _, o in ipairs(body) do
      o:SetActive(not folded)
    end
    rt.SizeDelta = folded and Vector2(open.x, foldedHeight) or open
    label.Value = folded and "+" or "−"
  end)
end

return M
