-- The demo's chat window: messages in mirrored frames with clickable links, inline pictures and
-- animated stickers, in Chinese and Latin text, under a waving title. Voice messages recorded
-- with the demo's talk button appear as entries that play when clicked.
local Fold = require 'Game/Fold'

local M = {}

local GAP = 6
local TITLE = "聊天频道 Chat"

local window, content, entryTemplate, player, list
local voices = {}
local voiceCount = 0

-- Links are "kind:what"; each kind has its colour.
local LINK_COLOURS = { item = "#b35c00", voice = "#17803d", map = "#2a5bc4", team = "#8a2bb8" }

-- Text from outside (other players, the speech service) is shown as written: no tag in it may
-- become a link or a picture.
function M.Plain(text)
  return (tostring(text):gsub("<", "＜"):gsub(">", "＞"))
end

local function linkColour(href)
  local kind = string.match(href, "^(%a+):")
  return LINK_COLOURS[kind] or "#2a5bc4"
end

local function picture(name, size)
  return "<quad name=" .. name .. " size=" .. tostring(size) .. " width=1 frame=1/>"
end

local function sticker(id, frames, times)
  return "<quad name=" .. tostring(id) .. " size=30 width=1 frame=" .. tostring(frames) .. "," .. times .. "/>"
end

-- Adds one message and keeps the newest in sight; the frame grows with its text. The list lays out
-- and draws only the messages in view, so a long history costs nothing per frame. Returns its index.
function M.Add(line, tint)
  local index
  if tint ~= nil then
    index = list:AddTinted(line, tint)
  else
    index = list:Add(line)
  end
  list:ScrollToEnd()
  return index
end

local SYSTEM = "<color=#6b7280>[系统 System]</color> "
local SYSTEM_TINT = Color(0.85, 0.88, 0.95, 1)

-- What each link of the demo's own messages does: a line in the chat saying what happened.
local ITEMS = { moongem = "月光宝石 Moon Gem: a pale stone that glows at night " }
local PLACES = { town = "晨星镇 Morning Star", bridge = "the bridge 桥" }
local LINKS = {
  team = function(what)
    if what == "join" then
      return "你加入了 Tor 的队伍 You joined Tor's team " .. picture("star", 20)
    end
  end,
  item = function(what)
    local about = ITEMS[what]
    return about and (about .. picture("gem", 20)) or nil
  end,
  map = function(what)
    local place = PLACES[what]
    return place and ("地图 Map: " .. place .. " is marked on your map") or nil
  end,
}

function M.OnLink(href)
  Log.Info("Game.Chat: link " .. href)
  local kind, what = string.match(href, "^(%a+):(.*)$")
  if kind == "voice" then
    local vo = voices[tonumber(what)]
    if vo ~= nil and vo.Clip ~= nil then
      player.Clip = vo.Clip
      player:Play()
    end
    return
  end
  local handle = kind and LINKS[kind]
  local said = handle and handle(what)
  if said == nil then
    Log.Warning("Game.Chat: no action for the link " .. href)
    return
  end
  M.Add(SYSTEM .. said, SYSTEM_TINT)
end

-- A recorded voice message becomes an entry that plays it when clicked.
function M.AddVoice(vo)
  voiceCount = voiceCount + 1
  voices[voiceCount] = vo
  local said = vo.Text
  if said == nil or said == "" then
    said = "…"
  else
    said = M.Plain(said)
  end
  M.Add(picture("speaker", 24) .. " <a href=voice:" .. tostring(voiceCount) .. ">语音 Voice " .. string.format("%.1f", vo.Second or 0) .. " s: " .. said .. "</a>",
    Color(0.78, 0.95, 0.82, 1))
end

-- The title's wave: every character rises and falls on one sine, each a little after the one
-- before it, so that the crest runs along the title (several characters off their rest at once).
local WAVE_HEIGHT, WAVE_PERIOD, WAVE_LAG = 5, 1.6, 0.55

-- The title's characters are children of the title, so that the wave can lift them one by one.
local function buildTitle(panel)
  local title = panel:FindChild("Title")
  local charTemplate = panel:FindChild("TitleChar")
  local x = 0
  for _, code in utf8.codes(TITLE) do
    local c = TarnwickTools.AddChild(title, charTemplate)
    c:SetActive(true)
    c:GetComponent(Text).Value = utf8.char(code)
    c.RectTransform.AnchoredPosition = Vector2(x, 0)
    local w = UIComponents.PreferredWidth(c)
    if w < 8 then
      w = 8
    end
    x = x + w + 1
  end
  title:SetActive(true)
  -- Moved every frame by the component itself: no script call per frame.
  TextWave.Attach(title, WAVE_HEIGHT, WAVE_PERIOD, WAVE_LAG)
end

local function seed()
  M.Add("<color=#6b7280>[系统 System]</color> 欢迎来到 <a href=map:town>晨星镇 Morning Star</a>! Welcome, traveller " .. picture("star", 24))
  M.Add("<b>Mira:</b> Did you finish the quest? 今天的任务完成了吗 " .. sticker(100, 8, "0.12"))
  M.Add("<b>Tor:</b> Found a <a href=item:moongem>Moon Gem 月光宝石</a> " .. picture("gem", 24) ..
    " near the bridge, see <a href=map:bridge>地图 map</a>.", Color(0.93, 0.9, 0.8, 1))
  M.Add("<b>Mira:</b> " .. sticker(200, 6, "0.12,0.12,0.12,0.3,0.12,0.3") .. " 太好了! Great! " .. sticker(200, 6, "0.12") .. " " .. picture("heart", 22))
  M.Add("<b>Tor:</b> " .. sticker(300, 12, "0.07") .. " 出发! Let's go! <a href=team:join>加入队伍 Join my team</a>", Color(0.93, 0.9, 0.8, 1))
end

-- Opens the chat window over the demo screen; false while its bundle is not yet loaded.
function M.Open(audioHost)
  if window ~= nil then
    return true
  end
  local template = ABDLManager.GetInstance():GetAsset("ui/chatwindow", "chat")
  if template == nil then
    return false
  end
  window = template:Instantiate()
  ChatPictures.Install()
  LinkImageText.LinkTexthEvent = linkColour
  local panel = window:FindChild("Panel")
  ChatPictures.SetSprite(panel:FindChild("TitleBar"):GetComponent(Image), "bubble")
  content = panel:FindChild("View/Content")
  entryTemplate = panel:FindChild("Entry")
  list = VirtualList.Attach(content, entryTemplate, GAP)
  list.onCreate:AddListener(function(entry)
    ChatPictures.SetSprite(entry:FindChild("Frame"):GetComponent(Image), "bubble")
  end)
  list.onHrefClick:AddListener(M.OnLink)
  local host = audioHost or window
  player = host:GetComponent(AudioSource) or host:AddComponent(AudioSource)
  buildTitle(panel)
  Fold.Attach(panel, panel:FindChild("Fold"), { panel:FindChild("View") }, 54)
  seed()
  return true
end

return M
