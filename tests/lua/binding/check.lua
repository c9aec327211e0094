-- Shared assertions of the binding scripts: require "check" after adding this folder to package.path.
local M = {}

function M.eq(actual, expected, what)
  if actual ~= expected then
    error((what or "value") .. ": expected " .. tostring(expected) .. ", got " .. tostring(actual), 2)
  end
end

function M.near(actual, expected, what, eps)
  if math.abs(actual - expected) > (eps or 1e-4) then
    error((what or "value") .. ": expected " .. tostring(expected) .. ", got " .. tostring(actual), 2)
  end
end

-- f must fail with a message containing text (plain find).
function M.fails(f, text, what)
  local ok, err = pcall(f)
  if ok then error((what or "call") .. " did not fail", 2) end
  if text and not tostring(err):find(text, 1, true) then
    error((what or "call") .. ": expected an error with '" .. text .. "', got '" .. tostring(err) .. "'", 2)
  end
  return err
end

return M
