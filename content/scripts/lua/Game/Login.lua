-- The login screen: the server list from the login endpoint, a name, and "Enter the world". The
-- screen stays up while the world loads and the game server is joined, showing each wait on its
-- status line and bar; a server that cannot be reached shows what went wrong and a retry.
local json = require 'rapidjson'
local Quit = require 'Game/Quit'

local M = {}

local window, panel, nameField, status, bar, enter, retry
local servers = {}
local entries = {}
local selected
local busy = false
local onEnter, onRetry
local spinning -- text of a wait without a known length; the bar sweeps while it lasts
local spinStart = 0

local function config(key)
  local ok, values = pcall(json.decode, ServerConfig.ServerConfigParams or "")
  if ok and type(values) == "table" then
    return values[key]
  end
  return nil
end

local function setStatus(text, fraction, colour)
  status.Value = text
  status.Color = colour or Color(0.85, 0.89, 0.94, 1)
  if fraction ~= nil then
    spinning = nil
    bar.FillAmount = fraction
  end
end

-- A wait of unknown length: the bar sweeps until the next status.
local function wait(text)
  setStatus(text, nil)
  spinning = text
  spinStart = Time.RealTimeSinceStartup
end

local function showRetry(show)
  retry:SetActive(show)
  enter:SetActive(not show)
end

-- Enter is greyed while something is under way.
local function setBusy(b)
  busy = b
  enter:GetComponent(Button).Interactable = not b
end

local function select(i)
  selected = i
  for k, entry in ipairs(entries) do
    entry:GetComponent(Image).Color = k == i and Color(0.75, 0.4, 0.17, 1) or Color(0.14, 0.22, 0.35, 1)
  end
end

-- Same rules as the login endpoint, so that a mistake is told before anything is sent.
local function checkName(name)
  if name == nil or name:match("^%s*$") then
    return "Enter a name to play with."
  end
  if name:match("^%s") or name:match("%s$") then
    return "A name cannot start or end with a space."
  end
  if utf8.len(name) == nil or utf8.len(name) > 16 then
    return "A name has at most 16 characters."
  end
  for _, code in utf8.codes(name) do
    local c = utf8.char(code)
    if code < 128 and not c:match("[%w _%-]") then
      return "A name may hold letters, digits, spaces, '_' and '-'."
    end
  end
  return nil
end

function M.Fail(message, retryAction)
  setBusy(false)
  onRetry = retryAction
  Log.Info("Game.Login: " .. message)
  setStatus(message, 0, Color(1, 0.62, 0.5, 1))
  showRetry(true)
end

local function fetchServers()
  local url = ServerConfig.ServerList
  if url == nil or url == "" then
    M.Fail("No server list is configured.", fetchServers)
    return
  end
  setBusy(true)
  showRetry(false)
  wait("Fetching the server list…")
  PostWebRequest.New():PostWebForStr(url, nil, nil, function(answer)
    local ok, list = pcall(json.decode, answer)
    if not ok or type(list) ~= "table" or type(list.servers) ~= "table" or #list.servers == 0 then
      M.Fail("Could not reach the login server (" .. tostring(answer) .. "). Check your network and try again.", fetchServers)
      return
    end
    setBusy(false)
    servers = list.servers
    local parent = panel:FindChild("Servers")
    local template = panel:FindChild("ServerEntry")
    for _, entry in ipairs(entries) do
      TarnwickTools.Destroy(entry)
    end
    entries = {}
    for i, server in ipairs(servers) do
      local entry = TarnwickTools.AddChild(parent, template)
      entry:SetActive(true)
      entry.RectTransform.AnchoredPosition = Vector2(0, -(i - 1) * 56)
      entry:FindChild("Label"):GetComponent(Text).Value = server.name .. "   " .. server.host .. ":" .. tostring(server.port)
      entry:GetComponent(Button).OnClick:AddListener(function()
        if not busy then
          select(i)
        end
      end)
      entries[i] = entry
    end
    select(1)
    setStatus(tostring(#servers) .. " servers. Enter a name and press Enter the world.", 0)
    Log.Info("Game.Login: the server list has " .. tostring(#servers) .. " servers")
  end)
end

local function login()
  if busy or selected == nil then
    return
  end
  local name = nameField.Text
  local problem = checkName(name)
  if problem ~= nil then
    M.Fail(problem, nil)
    showRetry(false)
    return
  end
  local url = config("LoginUrl")
  if url == nil or url == "" then
    M.Fail("No login address is configured.", login)
    return
  end
  setBusy(true)
  showRetry(false)
  wait("Logging in as " .. name .. "…")
  PostWebRequest.New():PostWebForStr(url, json.encode({ name = name }), nil, function(answer)
    local ok, reply = pcall(json.decode, answer)
    if not ok or type(reply) ~= "table" then
      M.Fail("Could not reach the login server (" .. tostring(answer) .. "). Try again.", login)
      return
    end
    if not reply.ok then
      M.Fail(tostring(reply.error), nil)
      showRetry(false)
      return
    end
    Log.Info("Game.Login: logged in as " .. reply.name)
    onEnter(servers[selected], reply.name, reply.token)
  end)
end

M.Enter = function()
  login()
end

-- Shows the screen; enterWorld(server, name, token) runs once the login has succeeded.
function M.Show(enterWorld)
  if window ~= nil then
    return true
  end
  local template = ABDLManager.GetInstance():GetAsset("ui/loginwindow", "login")
  if template == nil then
    return false
  end
  onEnter = enterWorld
  window = template:Instantiate()
  panel = window:FindChild("Panel")
  nameField = panel:FindChild("Name"):GetComponent(InputField)
  nameField.Text = "Traveller " .. tostring(math.random(1000, 9999))
  status = panel:FindChild("Status"):GetComponent(Text)
  bar = panel:FindChild("Track/Bar"):GetComponent(Image)
  enter = panel:FindChild("Enter")
  retry = panel:FindChild("Retry")
  enter:GetComponent(Button).OnClick:AddListener(login)
  retry:GetComponent(Button).OnClick:AddListener(function()
    if onRetry ~= nil then
      local again = onRetry
      onRetry = nil
      again()
    end
  end)
  panel:FindChild("Quit"):GetComponent(Button).OnClick:AddListener(function()
    Quit.Now("the login screen's Quit")
  end)
  fetchServers()
  return true
end

-- A step of the world's loading: the bar at fraction (0 to 1) under the text.
function M.Progress(text, fraction)
  setBusy(true)
  showRetry(false)
  Log.Info(string.format("Game.Login: %s (%d%%)", text, math.floor(fraction * 100 + 0.5)))
  setStatus(text, fraction)
end

function M.Busy(text)
  setBusy(true)
  showRetry(false)
  wait(text)
end

function M.Close()
  if window ~= nil then
    TarnwickTools.Destroy(window)
    window = nil
  end
end

function M.IsOpen()
  return window ~= nil
end

function M.Update()
  if window == nil or spinning == nil then
    return
  end
  local t = (Time.RealTimeSinceStartup - spinStart) % 1.2
  bar.FillAmount = t / 1.2
  local dots = math.floor((Time.RealTimeSinceStartup - spinStart) * 3) % 4
  status.Value = spinning:gsub("…$", "") .. string.rep(".", dots)
end

return M
