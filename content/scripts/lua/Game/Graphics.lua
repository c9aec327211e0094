-- The game's graphics set-up: registers the shader bundle, so that every shader of the rendering
-- library is found by name.
local M = {}

function M.Start()
  local loader = ABDLManager.GetInstance():GetDownLoader("shader/kilnworks", "shaders")
  if loader.AssetBundle == nil then
    Log.Error("Game.Graphics: the shader bundle did not load")
    return
  end
  ShaderCache.Add(loader.AssetBundle)
  Log.Info("Game.Graphics: shaders registered, Kilnworks/Scene/Diffuse " .. (ShaderCache.Find("Kilnworks/Scene/Diffuse") ~= nil and "found" or "missing"))
end

return M
