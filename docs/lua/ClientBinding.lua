---@meta
-- Generated from the binding list ClientBinding and its descriptions; do not edit.

--- The registry of bundle loaders, one per lower-cased logical path, and the keeper of the dependency table read from the manifest bundle.
---@class ABDLManager
---@field Dispose fun(self: ABDLManager) 
---@field DownLoader fun(self: ABDLManager, path: string): DownLoader The loader of a path, made on first request; nothing is loaded.
---@field GetAsset fun(self: ABDLManager, path: string, sign: string|nil): Asset|nil 
---@field GetAssetByName fun(self: ABDLManager, path: string, name: string, sign: string|nil): Asset|nil 
---@field GetDependencies fun(self: ABDLManager, paths: string[], contain: boolean): string[] The bundles to load for paths, every dependency before the bundles that need it.
---@field GetDownLoader fun(self: ABDLManager, path: string, sign: string|nil): DownLoader Makes sure the bundle is loaded or loading under sign.
---@field IsHotFixFile fun(self: ABDLManager, path: string): boolean Whether the path or any of its dependencies still waits for the background download.
---@field OnSequenceHoxFixFile fun(self: ABDLManager, path: string[]) Moves the paths and their dependencies ahead in the background download.
---@field UnLoad fun(self: ABDLManager, sign: string[]) 
---@field UnLoadAsset fun(self: ABDLManager, path: string, sign: string|nil)|fun(self: ABDLManager, path: string[], sign: string|nil) 
---@field UnLoadUnnecessary fun(self: ABDLManager, sign: string[], keepStartsWith: string|nil) 
---@field WriteDependencies fun(self: ABDLManager) Reads the dependency table from the manifest bundle, once.

---@class ABDLManager.Static
ABDLManager = {}

---@return ABDLManager
function ABDLManager.GetInstance() end

--- The file name of a logical path: hex MD5 of the lower-cased path.
---@param str string
---@return string
function ABDLManager.GetStringByMd5(str) end

--- Loads a set of bundles with all their dependencies under one sign, dependencies first, reporting progress as the fraction of bundles done. Synchronous batches run within the call unless FpsNum spreads their fresh loads over frames; asynchronous batches load one bundle after another.
---@class ABDownLoader
---@field FpsNum integer Synchronous batches: most fresh loads started per frame; 0 means no limit.
---@field Progress number (read-only) 
---@field Sign string (read-only) 
---@field State DownLoaderState (read-only) 
---@field AddSign fun(self: ABDownLoader) Puts the batch's sign on every loader, once.
---@field Load fun(self: ABDownLoader, complete: fun()|nil, progress: fun(value: number)|nil) 
---@field UnLoad fun(self: ABDownLoader) Stops the batch and removes its sign from every loader; it can be loaded again.

---@class ABDownLoader.Static
ABDownLoader = {}

--- Holds one sign on a changing set of bundles: a new set adds the sign to the bundles that are new and removes it from those that dropped out, so bundles shared between sets stay loaded. Loads nothing itself.
---@class ABTemporary
---@field Destroy fun(self: ABTemporary) Removes the sign from every bundle in the set and empties it.
---@field Temporary fun(self: ABTemporary, path: string[]) Makes the sign cover exactly path and their dependencies.

---@class ABTemporary.Static
ABTemporary = {}

--- Null tests the scripts call as a method of any engine object.
---@class ArdentEngineObjectExtention

---@class ArdentEngineObjectExtention.Static
ArdentEngineObjectExtention = {}

--- True when o is nothing or has been destroyed.
---@param o EngineObject|nil
---@return boolean
function ArdentEngineObjectExtention.IsNull(o) end

--- The build flags, edition settings and resolved folder locations of the current runtime. The flags are static members holding this build's values; the scripts read and write every one.
---@class AssetDataPath

---@class AssetDataPath.Static
---@field AppConfigFile string 
---@field ChannelStatus integer Edition (channel) number; selects, among others, the launcher message language.
---@field ClientVersion integer 
---@field Flags integer 
---@field HotFixLogoPng string 
---@field HotFixPlayAndDown boolean 
---@field IsAssetBundle boolean 
---@field IsFps boolean 
---@field IsGM boolean 
---@field IsHotFix boolean 
---@field IsHotfixNow boolean 
---@field IsLog boolean Lets Log write informational lines; error lines are always written.
---@field IsScriptBundle boolean 
---@field KeyMaJia string 
---@field LoadingPng string 
---@field LoginBgPng string 
---@field LoginLogoPng string 
---@field LoginVideoMp4 string 
---@field OS OperatingSystem Platform the client runs on; the connection asks the address-family hook only on iOS.
---@field OxdVer integer 
---@field PersistentDataPath string URL-style location of the writable persistent folder, ending in "/".
---@field ResVersion integer 
---@field SandPath string Plain path of the read-only data folder, without a trailing separator.
---@field SdkDir string 
---@field StreamingAssetsPath string URL-style location of the read-only data folder, ending in "/".
---@field isUserAgreement boolean 
AssetDataPath = {}

---@return AssetDataPath
function AssetDataPath.GetInstance() end

--- A component carrying a list of engine objects for the scripts.
---@class AssetsList : Component
---@field Assets EngineObject[] 

---@class AssetsList.Static
AssetsList = {}

--- Measures the frame rate once: lets the scene settle for 4 seconds, counts frames for 6, and recommends the quality level of the first threshold below the average.
---@class Benchmark : Behaviour

---@class Benchmark.Static
---@field OnEndTest fun(qulityLevel: integer)|nil 
---@field Percent number 
Benchmark = {}

--- Turns a whole prop into a breakable one made of pieces, for props that ship without a broken model.
---@class Breakables

---@class Breakables.Static
Breakables = {}

--- Splits a box-shaped prop (a mesh renderer over its local bounds) into cells³ pieces, each a scaled copy of its mesh with a box collider and a body, held still until damage frees them; the prop keeps a trigger box over the whole and goes on the breakable layer.
---@param prop SceneObject
---@param cells integer?
---@param pieceMass number?
---@return Destructable|nil
function Breakables.Split(prop, cells, pieceMass) end

--- The demo chat's pictures, drawn by code into one atlas per runtime on first use: still pictures by name ("heart", "star", "gem", "speaker"), animated stickers whose frames are numbered from their first frame's id (100: a bouncing face, 8 frames; 200: a beating heart, 6 frames; 300: a turning star, 12 frames) and "bubble", the left half of a message frame for mirrored drawing.
---@class ChatPictures

---@class ChatPictures.Static
ChatPictures = {}

--- The sprite of a picture or sticker frame; null for an unknown name.
---@param name string
---@return Sprite|nil
function ChatPictures.Get(name) end

--- Makes these pictures what the rich-text labels load.
function ChatPictures.Install() end

--- Gives image the named sprite (none for an unknown name).
---@param image Image
---@param name string
function ChatPictures.SetSprite(image, name) end

--- Moves a character on the navigation mesh: WASD or the arrow keys steer it relative to the camera, a click on the ground sends it along a path there. Its animation player runs RunState while it moves and IdleState when it stands; ActionKey plays ActionState once.
---@class ClickToMove : Behaviour
---@field ActionKey KeyCode 
---@field ActionState string 
---@field IdleState string 
---@field IsActing boolean (read-only) True while the action clip plays (from its start to its length).
---@field IsMoving boolean (read-only) 
---@field RunState string 
---@field Speed number 
---@field Act fun(self: ClickToMove): boolean Plays the action clip once, as the action key does; false while it plays or without the clip.
---@field MoveTo fun(self: ClickToMove, point: Vector3): boolean Sends the character along a path to a point on the ground; false when there is no path.

---@class ClickToMove.Static
ClickToMove = {}

--- The single TCP connection to the game server. The scripts own the protocol; this class moves frames between the network threads and the main thread and keeps messages with a serial until the scripts report them acknowledged.
---@class ClientSocket
---@field Closed fun(self: ClientSocket) Ends the current connection; the queues are kept for the next one.
---@field Connect fun(self: ClientSocket) Opens a new connection to Ip:Port; the outcome arrives as event 0 or 1.
---@field IsSuspendSend fun(self: ClientSocket, isSuspend: boolean) 
---@field LuaDispatchEvent fun(self: ClientSocket, dispatch: fun(dlSn: integer, protoId: integer, bytes: string), evt: fun(value: integer)) Registers the message callback and the connection event callback, replacing earlier ones.
---@field OnDestroy fun(self: ClientSocket) 
---@field ProtoClean fun(self: ClientSocket, count: integer) Drops acknowledged messages up to and including serial count; 0 empties the queue.
---@field ProtoCount fun(self: ClientSocket, count: integer) The server's last received serial: sending resumes just behind that message.
---@field ReconnectionRevise fun(self: ClientSocket, ul: integer): integer Renumbers the unacknowledged messages to follow the server's last serial ul and sends them again from the start; returns the last serial assigned.
---@field ReconnectionReviseProto fun(self: ClientSocket, list: integer[]) Replaces the serials that ReconnectionRevise drops instead of renumbering.
---@field Run fun(self: ClientSocket) The per-frame pass: events, then messages, then sending.
---@field Send fun(self: ClientSocket, ul: integer, protoId: integer, bytes: string) 
---@field SendPriority fun(self: ClientSocket, ul: integer, protoId: integer, bytes: string) 

---@class ClientSocket.Static
---@field EventLocker any 
---@field RecLocker any 
---@field SendLocker any 
ClientSocket = {}

---@return ClientSocket
function ClientSocket.GetInstance() end

--- Logs the decimal values of all bytes, one after another.
---@param bytes string
function ClientSocket.LogBytes(bytes) end

---@class Coroutine_Runner : Behaviour
---@field YieldAndCallback fun(self: Coroutine_Runner, to_yield: any, callback: fun()|nil): Operation 

---@class Coroutine_Runner.Static
Coroutine_Runner = {}

--- An image decoded from a response: RGBA bytes, rows from the top.
---@class DecodedImage
---@field Height integer (read-only) 
---@field Rgba string (read-only) 
---@field Width integer (read-only) 

---@class DecodedImage.Static
DecodedImage = {}

---@param width integer
---@param height integer
---@param rgba string
---@return DecodedImage
function DecodedImage.New(width, height, rgba) end

--- A prop made of pieces: whole (its own colliders as triggers, pieces held still) until damage frees the pieces.
---@class Destructable : Behaviour
---@field Pieces Collider[] (read-only) 
---@field ApplyDamage fun(self: Destructable, force: number, position: Vector3, radius: number) 

---@class Destructable.Static
Destructable = {}

--- Loads one bundle (or one built-in resource standing in for it) and keeps it loaded while any sign holds it. The bytes come from the persistent copy, the package copy (possibly a variant copy with its prefix), the built-in resources, or the background download for a file that is still waiting there.
---@class DownLoader
---@field AssetBundle AssetBundle|nil (read-only) 
---@field BundlePath string (read-only) 
---@field IsHotFixFile boolean (read-only) Whether the background download still has this file.
---@field IsLoadAll boolean (write-only) 
---@field MainAsset Asset|nil (read-only) 
---@field Path string (read-only) 
---@field State DownLoaderState (read-only) 
---@field ABDecryption fun(self: DownLoader, bt: string): string Bundle bytes without the variant prefix (asset bundles are not scrambled).
---@field AddSign fun(self: DownLoader, sign: string|nil) 
---@field AssetByName fun(self: DownLoader, name: string): Asset|nil The asset of that name among all assets, or null.
---@field Dispose fun(self: DownLoader) 
---@field Load fun(self: DownLoader, complete: fun(downLoader: DownLoader)|nil, async: boolean, sign: string|nil) 
---@field SequenceHoxFixFile fun(self: DownLoader) 
---@field UnLoad fun(self: DownLoader, sign: string|nil)|fun(self: DownLoader, sign: string[]|nil) 
---@field UnLoadUnnecessary fun(self: DownLoader, sign: string[]|nil, keepStartsWith: string|nil) 

---@class DownLoader.Static
DownLoader = {}

--- State of a bundle loader or a load batch.
---@enum DownLoaderState
DownLoaderState = {
  Running = 0,
  Complete = 1,
  None = 2,
}

--- Staggers an effect: each listed part is hidden when the effect starts and shown after its delay.
---@class EffectDelay : Behaviour
---@field DelayTime number[] Seconds, in the order of GameObjects.
---@field GameObjects SceneObject[] 

---@class EffectDelay.Static
EffectDelay = {}

--- Two scene objects kept for the scripts; no behaviour of its own.
---@class EmptyWallMono : Behaviour
---@field NavMeshEffect SceneObject|nil 
---@field NavMeshRaycast SceneObject|nil 

---@class EmptyWallMono.Static
EmptyWallMono = {}

--- What the scripts do to put objects of theirs into the environment effects.
---@class EnvironmentScene

---@class EnvironmentScene.Static
EnvironmentScene = {}

--- Puts the object and everything under it on the projected shadow's layer.
---@param obj SceneObject
function EnvironmentScene.CastShadow(obj) end

--- The developer frame-rate read-out, and the time-stamped screen log.
---@class FPS : Behaviour
---@field Fps number (read-only) 
---@field AddContent fun(self: FPS, content: string) An overlay line (not in screen-log mode); at most 26 are kept, the oldest go first.

---@class FPS.Static
---@field IsScreenLog boolean 
FPS = {}

--- A screen-log line (screen-log mode only): the text, ",", the time since start-up in tenths of a second, "差" and the time since the previous line. Makes the "FPS" object if needed.
---@param s string
function FPS.Log(s) end

--- Keeps its camera behind and above a target: dragging the mouse (either button) orbits around it, the wheel zooms between MinDistance and MaxDistance. Drags that start on the interface are the interface's.
---@class FollowCamera : Behaviour
---@field Distance number 
---@field Height number The point looked at, this far above the target's origin.
---@field IsOrbiting boolean (read-only) True while a drag turns the view (so a click controller ignores that press).
---@field MaxDistance number 
---@field MinDistance number 
---@field OrbitSpeed number Degrees per pixel of drag.
---@field Pitch number Degrees above the horizon.
---@field Target Transform|nil 
---@field Yaw number Degrees around the target; 0 looks along +Z.
---@field Snap fun(self: FollowCamera) Places the camera at its resting spot behind the target at once.

---@class FollowCamera.Static
FollowCamera = {}

--- One frame timer: calls its callback after the given number of passes.
---@class FrameTick

---@class FrameTick.Static
FrameTick = {}

---@param frame integer
---@param tickFun fun()
---@return FrameTick
function FrameTick.New(frame, tickFun) end

--- Byte, text, hash, cipher and audio conversions the scripts call.
---@class GameUtils

---@class GameUtils.Static
GameUtils = {}

--- Descrambles a script bundle file: drops the variant prefix (as many bytes as the variant key has characters) when isMaJia, then XORs with the shared 33-character key.
---@param bt string
---@param isMaJia boolean
---@return string
function GameUtils.ABDecryption(bt, isMaJia) end

--- Enciphers (isCode true) or deciphers a short text shared with a web service. The text travels URL-escaped behind a 10-digit time field and a 16-digit check. Never throws: a deciphered text that is too short or quoted comes back unchanged, a corrupt one as "".
---@param s string
---@param isCode boolean
---@param sKey string
---@param iT integer
---@param iNowT integer
---@return string
function GameUtils.AuthCode(s, isCode, sKey, iT, iNowT) end

---@param bytes string
---@return string
function GameUtils.GetBase64(bytes) end

---@param s string
---@return string
function GameUtils.GetBase64_Byte(s) end

--- A clip of data.Length frames, each sample repeated on all iRoad channels.
---@param name string
---@param iRoad integer
---@param frequency integer
---@param data number[]
---@return SampleBuffer
function GameUtils.GetClip(name, iRoad, frequency, data) end

--- Each sample × 32767 as a little-endian signed 16-bit integer.
---@param data number[]
---@return string
function GameUtils.GetClipByte(data) end

--- Interleaved samples start up to but excluding end of a clip.
---@param clip SampleBuffer
---@param start integer
---@param end_ integer
---@return number[]
function GameUtils.GetClipFloats(clip, start, end_) end

--- Little-endian signed 16-bit samples divided by 32767; a trailing odd byte is ignored.
---@param bytes string
---@return number[]
function GameUtils.GetFloatByByte(bytes) end

---@param bytesS string
---@param byteKey string
---@return string
function GameUtils.GetHMACSHA256(bytesS, byteKey) end

--- The value of a flat JSON member written as a string: the text between the first `"name":"` and the next double quote, with every "\/" turned into "/"; empty when absent.
---@param sFind string
---@param sJson string|nil
---@return string
function GameUtils.GetJson(sFind, sJson) end

---@param s string
---@return string
function GameUtils.GetSHA256(s) end

---@param s string
---@return string
function GameUtils.GetStrByte(s) end

---@param bytes string
---@return string
function GameUtils.GetStrX2(bytes) end

--- A single-channel 16-bit WAV file at iWavHZ of samples recorded at iSoundHz, resampled by picking every (iSoundHz / iWavHZ)-th sample.
---@param data number[]
---@param iWavHZ integer
---@param iSoundHz integer
---@return string
function GameUtils.GetWav(data, iWavHZ, iSoundHz) end

--- True for none and for an engine object that has been destroyed.
---@param obj any
---@return boolean
function GameUtils.IsNull(obj) end

--- Loads the script sources; an operation that waits across frames.
---@return IEnumerator
function GameUtils.LoadABBytes() end

--- Opens a web page: through the SDK on iOS, with the platform's handler elsewhere.
---@param s string
function GameUtils.OpenURL(s) end

--- The bytes of the module path ("UI/Main") or of a table ("Config/Item"); null while no sources are loaded. A missing module or table throws.
---@param path string
---@return string|nil
function GameUtils.ReadAllBytesByBundle(path) end

--- Closes both script bundles with everything loaded from them and forgets the loose files.
function GameUtils.UnLoadABBytes() end

--- Carries the player's position and the swimming flag for the shaders and environment effects, and drives the post effects' radial-blur fade every frame. Lives on the script host's object.
---@class GraphicsManager : Behaviour

---@class GraphicsManager.Static
---@field IsSwimming boolean 
---@field RolePosition Vector3 
GraphicsManager = {}

--- Adds the component to the "TotalManager" object, once, if that object exists.
function GraphicsManager.Init() end

--- Cuts draw calls and start-up stalls of a loaded scene: static batching by the vertex data the meshes really need, the distance-LOD hook-up, shader warm-up and grass merging.
---@class GraphicsOptimizer

---@class GraphicsOptimizer.Static
GraphicsOptimizer = {}

--- Gives the culler on "NormCamera" (added if missing) every distance-LOD component of the active objects under rootGo.
---@param rootGo SceneObject
function GraphicsOptimizer.AddLODs(rootGo) end

--- Rebuilds the combined grass meshes under root.
---@param root SceneObject
function GraphicsOptimizer.OptimizeGrass(root) end

--- Loads every shader of the built-in resources' "Shaders" folder and compiles each pass's variant for the keywords in force, through one material on one cube.
function GraphicsOptimizer.PreloadAllShaders() end

--- Static batching of the unanimated meshes under rootGo, grouped by vertex layout; then AddLODs.
---@param rootGo SceneObject
function GraphicsOptimizer.StaticBatchingCombine(rootGo) end

--- The scripts' entry to the graphics tier (written 1-based, read back 0-based) and the 3D-view setting.
---@class GraphicsSetup

---@class GraphicsSetup.Static
---@field QualityLevel integer 
---@field View3D boolean 
GraphicsSetup = {}

--- Heat haze: its shader reads the scene copy ("_SceneTex") while the haze is visible.
---@class HeatDistortion : Behaviour
---@field IsUsing boolean (read-only) 

---@class HeatDistortion.Static
HeatDistortion = {}

--- Outcome of a file load of the hot update.
---@enum HotFixEvent
HotFixEvent = {
  Complete = 0,
  Error = 1,
}

--- The update flow: at start, checks that the client is still allowed, compares the persistent, package and server version files, downloads before launch what must be present, leaves the rest to the background worker, writes the final version file and starts the script host.
---@class HotFixManager : Behaviour
---@field GetHotFixPlayAndDownLeftCount fun(self: HotFixManager): integer 
---@field GetHotFixPlayAndDowneSumCount fun(self: HotFixManager): integer 
---@field HoxFixSize fun(self: HotFixManager): number 
---@field HoxFixTotalSize fun(self: HotFixManager): number 
---@field IsHotFixFile fun(self: HotFixManager, path: string): boolean Whether the file is still waiting for the background download.
---@field IsHoxFixComplete fun(self: HotFixManager): boolean 
---@field IsHoxFixPlayAndDown fun(self: HotFixManager): boolean 
---@field IsMaJia fun(self: HotFixManager, sMd5: string): boolean Whether the package copy of the file sMd5 is a variant copy.
---@field LoadHoxFixFile fun(self: HotFixManager, name: string, evt: fun(evt: HotFixEvent, bytes: string|nil)) Asks the background download for a file now; without a worker nothing happens.
---@field LuaPlayAndDownEvent fun(self: HotFixManager, evt: fun(value: integer)|nil) 
---@field SequenceHoxFixFile fun(self: HotFixManager, name: string) Moves a file ahead in the background download.
---@field StartPlayAndDown fun(self: HotFixManager, level: integer) 

---@class HotFixManager.Static
HotFixManager = {}

---@return HotFixManager
function HotFixManager.GetInstance() end

--- The size text shown to the user ("0B", "1.5KB", "1.50GB").
---@param size number
---@return string
function HotFixManager.GetSizeString(size) end

--- The one window shown before the scripts take over: splash logos, agreement and permission prompts, one- and two-button questions, the status line with its progress bar and the resource versions. Built from the built-in template "CSWindow/Prefabs/HotFixView" on first use and kept across scene changes until OnDestroy.
---@class HotFixWindow

---@class HotFixWindow.Static
HotFixWindow = {}

function HotFixWindow.OnCompleteLoading() end

function HotFixWindow.OnDestroy() end

---@param percent number
---@param language string
function HotFixWindow.OnResLoading(percent, language) end

---@param show boolean
function HotFixWindow.SetSliderShow(show) end

---@param fillAmount number
function HotFixWindow.SetSliderValue(fillAmount) end

---@param localVersions integer
---@param newVersions integer
function HotFixWindow.SetVersionValue(localVersions, newVersions) end

---@param text string
---@param showBackGround boolean
function HotFixWindow.ShowBubbleTips(text, showBackGround) end

function HotFixWindow.ShowDynamicPanel() end

---@param logo string
function HotFixWindow.ShowLogo(logo) end

---@param text string
---@param evt fun(value: boolean)|nil
---@param showBackGround boolean
function HotFixWindow.ShowTipsOneKey(text, evt, showBackGround) end

---@param evt fun(value: boolean)|nil
function HotFixWindow.ShowTipsPermissionPanel(evt) end

---@param text string
---@param evt fun(value: boolean)|nil
---@param showBackGround boolean
function HotFixWindow.ShowTipsTwoKey(text, evt, showBackGround) end

---@param evt fun(value: boolean)|nil
function HotFixWindow.ShowUserAgreementPanel(evt) end

---@class IEnumerator

---@class IEnumerator.Static
IEnumerator = {}

--- A rich-text label for chat and mixed content: links shown in a colour the scripts choose and reported when clicked, and inline pictures placed by child images over the character cells of their tags, animated frame by frame when the tag asks for it. Ordinary spaces become no-break spaces, so the text never wraps at a space.
---@class LinkImageText : Text
---@field onHrefClick UIEvent_string 
---@field text string 
---@field OnPointerClick fun(self: LinkImageText, eventData: PointerEventData) The first link box under the pointer raises onHrefClick with its target.
---@field RemoveListener fun(self: LinkImageText) Does nothing; kept for the scripts that call it.

---@class LinkImageText.Static
---@field ImageTexthEvent fun(image: Image, name: string)|nil 
---@field LinkTexthEvent fun(href: string): string|nil 
---@field funLoadSprite fun(arg: string): Sprite|nil|nil 
LinkImageText = {}

--- Tweens for the scripts: each starts at once and is returned so that settings can be chained.
---@class LuaUIUtils

---@class LuaUIUtils.Static
LuaUIUtils = {}

--- A number from from to to; onUpdate gets it after every update.
---@param from number
---@param to number
---@param duration number
---@param onUpdate fun(value: number)|nil
---@return Tweener
function LuaUIUtils.DoFloat(from, to, duration, onUpdate) end

---@overload fun(target: Transform, endValue: Vector2, duration: number): Tweener
---@param target Transform
---@param endValue Vector3
---@param duration number
---@return Tweener
function LuaUIUtils.DoLocalMove(target, endValue, duration) end

---@param target Transform
---@param endValue number
---@param duration number
---@return Tweener
function LuaUIUtils.DoLocalMoveX(target, endValue, duration) end

---@param target Transform
---@param endValue number
---@param duration number
---@return Tweener
function LuaUIUtils.DoLocalMoveY(target, endValue, duration) end

---@param target Transform
---@param endValue number
---@param duration number
---@return Tweener
function LuaUIUtils.DoLocalMoveZ(target, endValue, duration) end

---@overload fun(target: Transform, endValue: Vector2, duration: number): Tweener
---@param target Transform
---@param endValue Vector3
---@param duration number
---@return Tweener
function LuaUIUtils.DoLocalRotate(target, endValue, duration) end

---@param target Transform
---@param endValue Vector3
---@param duration number
---@return Tweener
function LuaUIUtils.DoMove(target, endValue, duration) end

---@param target Transform
---@param endValue Vector2
---@param duration number
---@return Tweener
function LuaUIUtils.DoMove2(target, endValue, duration) end

---@param target Transform
---@param endValue number
---@param duration number
---@return Tweener
function LuaUIUtils.DoMoveX(target, endValue, duration) end

---@param target Transform
---@param endValue number
---@param duration number
---@return Tweener
function LuaUIUtils.DoMoveY(target, endValue, duration) end

---@param target Transform
---@param endValue number
---@param duration number
---@return Tweener
function LuaUIUtils.DoMoveZ(target, endValue, duration) end

---@overload fun(target: Transform, endValue: Vector2, duration: number): Tweener
---@param target Transform
---@param endValue Vector3
---@param duration number
---@return Tweener
function LuaUIUtils.DoRotate(target, endValue, duration) end

---@overload fun(target: Transform, endValue: Vector2, duration: number): Tweener
---@param target Transform
---@param endValue Vector3
---@param duration number
---@return Tweener
function LuaUIUtils.DoScale(target, endValue, duration) end

---@param target Transform
---@param endValue number
---@param duration number
---@return Tweener
function LuaUIUtils.DoScaleX(target, endValue, duration) end

---@param target Transform
---@param endValue number
---@param duration number
---@return Tweener
function LuaUIUtils.DoScaleY(target, endValue, duration) end

---@param target Transform
---@param endValue number
---@param duration number
---@return Tweener
function LuaUIUtils.DoScaleZ(target, endValue, duration) end

---@param tweener Tweener
---@param complete boolean
function LuaUIUtils.Kill(tweener, complete) end

---@param tweener Tweener
---@param f fun()|nil
---@return Tweener
function LuaUIUtils.OnComplete(tweener, f) end

---@param tweener Tweener
---@param f fun()|nil
---@return Tweener
function LuaUIUtils.OnStart(tweener, f) end

---@param tweener Tweener
---@param f fun()|nil
---@return Tweener
function LuaUIUtils.OnUpdate(tweener, f) end

---@param tweener Tweener
---@param delay number
---@return Tweener
function LuaUIUtils.SetDelay(tweener, delay) end

---@param tweener Tweener
---@param ease Ease
---@return Tweener
function LuaUIUtils.SetEase(tweener, ease) end

---@param tweener Tweener
---@return Tweener
function LuaUIUtils.SetRelative(tweener) end

--- Engine queries and conversions that are awkward to reach from the scripts.
---@class LuaUtils

---@class LuaUtils.Static
LuaUtils = {}

---@param id integer
---@param week integer
---@param time string
---@param title string
---@param content string
function LuaUtils.AddNotificationMessage(id, week, time, title, content) end

--- A submit and then a pointer click sent straight to go.
---@param go SceneObject
function LuaUtils.ClickButton(go) end

---@param anim AnimationPlayer
---@param name string
---@return AnimationState|nil
function LuaUtils.GetAnimatorState(anim, name) end

---@param img Asset
---@return string
function LuaUtils.GetPngByte(img) end

--- The layer mask of the given layer numbers (each taken modulo 32).
---@param layers integer[]
---@return integer
function LuaUtils.LeftOperation(layers) end

--- A texture decoded from PNG or JPEG bytes; it takes the picture's own size.
---@param bytes string
---@param iW integer
---@param iH integer
---@return Asset
function LuaUtils.LoadImage(bytes, iW, iH) end

---@param bytes string
---@return Sprite
function LuaUtils.LoadWWWImage(bytes) end

--- Where a cast along the navigation mesh from one point towards another stops.
---@param position1 Vector3
---@param position2 Vector3
---@param layerMask integer
---@return Vector3
function LuaUtils.NavMeshRaycast(position1, position2, layerMask) end

---@param position Vector3
---@param layerMask integer
---@return Vector3
function LuaUtils.NavMeshSampleLongPosition(position, layerMask) end

---@param position Vector3
---@param layerMask integer
---@return Vector3
function LuaUtils.NavMeshSamplePosition(position, layerMask) end

---@overload fun(start: Vector3, direction: Vector3, layerMask: integer, distance: number): RaycastHit
---@param ray Ray
---@param distance number
---@param layerMask integer
---@return RaycastHit
function LuaUtils.RaycastHitRay(ray, distance, layerMask) end

--- Colour lookup strips made by code: `size` slices of `size` x `size` side by side, blue choosing the slice, red across a slice and green up it (the layout the lookup shaders read).
---@class LutStrip

---@class LutStrip.Static
LutStrip = {}

--- Gives the main post effect its lookup (set in the editor elsewhere; the demo scripts make theirs).
---@param effect ZrPostEffect
---@param lut Texture
function LutStrip.Apply(effect, lut) end

---@param size integer?
---@return Texture2D
function LutStrip.Identity(size) end

--- The demo's warm evening grade: reds lifted, blues pressed, shadows a little purple.
---@param size integer?
---@return Texture2D
function LutStrip.Warm(size) end

--- The mesh a graphic builds: vertices and triangles in its local space. Mesh modifiers edit it in place before it is drawn. Buffers are kept between rebuilds, so a steady rebuild allocates nothing.
---@class MeshBuilder
---@field IndexCount integer (read-only) 
---@field VertexCount integer (read-only) 
---@field AddQuad fun(self: MeshBuilder, tl: Vector2, tr: Vector2, br: Vector2, bl: Vector2, uvTl: Vector2, uvTr: Vector2, uvBr: Vector2, uvBl: Vector2, color: Color) Adds a quad from its four corners in the order top left, top right, bottom right, bottom left (the order text uses per character) with matching texture coordinates.
---@field AddRect fun(self: MeshBuilder, r: Rect, uv: Rect, color: Color) An axis-aligned quad: uv in texture space with v down.
---@field AddTriangle fun(self: MeshBuilder, a: integer, b: integer, c: integer) 
---@field AddVertex fun(self: MeshBuilder, position: Vector2, uv: Vector2, color: Color): integer 
---@field Append fun(self: MeshBuilder, other: MeshBuilder) Copies another builder's content after this one's (used by effects that duplicate geometry).
---@field Clear fun(self: MeshBuilder) 
---@field CopyFrom fun(self: MeshBuilder, other: MeshBuilder) 

---@class MeshBuilder.Static
MeshBuilder = {}

---@return MeshBuilder
function MeshBuilder.New() end

--- The platform the client runs on.
---@enum OperatingSystem
OperatingSystem = {
  Editor = 0,
  ANDROID = 1,
  IOS = 2,
  WINDOWS = 3,
}

--- The characters' projected shadow: a hidden child camera looks along the projector's frustum and draws only the shadow layer, with a replacement shader, into a small single-channel image; the projector's material and the shaders reading "_ShadowTex" / "_ShadowMatrix" darken the ground under it. One per scene, on the object "PJShadow".
---@class PJShadow : Behaviour
---@field android_mat Material|nil 
---@field render_shader Shader|nil 
---@field shadowCol Color 
---@field OnUpdate fun(self: PJShadow) Kept for the scripts; the work runs after the frame's updates.
---@field SetScissorRect fun(self: PJShadow, cam: Camera, r: Rect) Draws only the part r of the camera's image (fractions of the target), the image itself unscaled: the rectangle is clipped to the unit square and the projection re-mapped onto it.

---@class PJShadow.Static
PJShadow = {}

--- Stores a new size and remakes the image of an enabled "PJShadow" at once.
---@param size integer
function PJShadow.setShadowSize(size) end

--- The scripts' way to post effects on a camera: attaches the main post effect on demand, forwards switches to its quality gate and runs the timed radial-blur fade. One per runtime.
---@class PostEffectsManager
---@field CreatePostEffectProxy fun(self: PostEffectsManager, cam: Camera|nil): Behaviour|nil 
---@field DisableAllPostEffects fun(self: PostEffectsManager, cam: Camera|nil) 
---@field EndRadialBlur fun(self: PostEffectsManager, fadeOutTime: number) 
---@field GetPostEffectProxy fun(self: PostEffectsManager, cam: Camera|nil): Behaviour|nil 
---@field RevertAllPostEffects fun(self: PostEffectsManager, cam: Camera|nil) 
---@field SetDOFEnabled fun(self: PostEffectsManager, enable: boolean, cam: Camera|nil, focalDistance: number, Smoothness: number, BlurWidth: number) Depth of field is not part of the main post effect; kept for the scripts that call it.
---@field SetVignettingEnabled fun(self: PostEffectsManager, enable: boolean, cam: Camera|nil) 
---@field StartRadialBlur fun(self: PostEffectsManager, cam: Camera|nil, fadeInTime: number) 
---@field Update fun(self: PostEffectsManager) One step of the radial-blur fade (the graphics manager also runs one every frame).

---@class PostEffectsManager.Static
---@field Instance PostEffectsManager (read-only) 
PostEffectsManager = {}

--- The client's HTTP helper: plain fetches, the signed upload and download of the file server, image moderation and generic posts. Each is a multi-frame operation that waits for the engine's HTTP requests on the main thread.
---@class PostWebRequest
---@field Http HttpRequest|nil The request of the current fetch or generic post.
---@field data string|nil Result of a bytes fetch.
---@field error string|nil Error of the last fetch; null or empty means success.
---@field text string|nil Result of a text fetch.
---@field texture DecodedImage|nil Result of an image fetch.
---@field Get fun(self: PostWebRequest, sP: string, iT: integer): IEnumerator Reads sP as text (kind 0 and any unknown kind), bytes (1) or an image (2).
---@field GetIn fun(self: PostWebRequest, sP: string, iT: integer): HttpRequest 
---@field GetIn2 fun(self: PostWebRequest) 
---@field OnAsyncGet fun(self: PostWebRequest, uuid: string, evt: fun(evt: integer, bytes: string|nil)|nil): IEnumerator The signed download as an operation the caller runs itself.
---@field OnDestroy fun(self: PostWebRequest) 
---@field OnGet fun(self: PostWebRequest, uuid: string, evt: fun(evt: integer, bytes: string|nil)|nil) 
---@field OnPhotoInspect fun(self: PostWebRequest, bytes: string, inspect: integer, evt: fun(evt: integer)|nil) Moderates an encoded image: inspect 0 runs both checks (the second only when the first passed), 1 the sexual-content check, 2 the violence check; evt gets 0 passed, 1 rejected or 2 failed. Any other mode passes at once.
---@field OnPut fun(self: PostWebRequest, bytes: string, uuid: string, evt: fun(evt: integer)|nil) 
---@field PostWebForStr fun(self: PostWebRequest, sUrl: string, sPostJson: string|nil, sDicSign: string|nil, func: fun(sEnd: string)|nil) 
---@field PostWeb_ByteJson fun(self: PostWebRequest, sUrl: string, bytesPost: string|nil, sDicSign: string|nil, func: fun(sEnd: string)|nil) 

---@class PostWebRequest.Static
PostWebRequest = {}

---@return PostWebRequest
function PostWebRequest.New() end

--- A two-point trail (outer, inner) that, when ended, spreads outward, fades and dims before it clears.
---@class ProceduralSimpleNew : WeaponTrailBase
---@field IsFading boolean (read-only) 

---@class ProceduralSimpleNew.Static
ProceduralSimpleNew = {}

--- Switches a character's limbs between animated and physical, and throws them.
---@class Ragdoll : Behaviour
---@field IsPhysical boolean (read-only) 
---@field force number 
---@field up number 
---@field ApplyForce fun(self: Ragdoll, direction: Vector3) 
---@field EnablePhysics fun(self: Ragdoll, enable: boolean) 
---@field Stop fun(self: Ragdoll) 

---@class Ragdoll.Static
Ragdoll = {}

--- The visual states of a character the scripts switch: a hit highlight that fades out, see-through transparency with a colour and a fading alpha, all role materials replaced by one effect material, and a three-colour body tint. Renderer scans run only when a state switches.
---@class RoleVision : Behaviour
---@field ApplyHighLight fun(self: RoleVision, time: number) 
---@field DisableAllEffects fun(self: RoleVision) 
---@field OnUpdateMeshParts fun(self: RoleVision) 
---@field RevertMaterial fun(self: RoleVision) 
---@field SetMaterial fun(self: RoleVision, material: Material|nil) 
---@field SetTintColor fun(self: RoleVision, col0: Color, col1: Color, col2: Color) 
---@field SetTransparentAlpha fun(self: RoleVision, alpha: number) 
---@field SetTransparentColor fun(self: RoleVision, c: Color) 
---@field StartTransparentFade fun(self: RoleVision, startAlpha: number, endAlpha: number, time: number) 

---@class RoleVision.Static
RoleVision = {}

---@param material Material|nil
---@return boolean
function RoleVision.IsRoleMaterial(material) end

--- The SDK interface and its default behaviour, which stands in when no native SDK is present: commands are handled locally, the dictionary lives here, pickers end with no file.
---@class SDKBase
---@field SdkLoginType integer 0 = not yet known, 1 = the SDK has no login of its own, 2 = the SDK logs the user in.
---@field AfSdk_Event fun(self: SDKBase, sNam: string) 
---@field AskRight fun(self: SDKBase, sRight: string, sAsk: string) 
---@field AudioUI fun(self: SDKBase, sFile: string) 
---@field CanAskRight fun(self: SDKBase, sRight: string): boolean 
---@field CleanNotification fun(self: SDKBase) 
---@field GetDic fun(self: SDKBase, sNam: string): string 
---@field GetLiuHai fun(self: SDKBase): integer Height of the screen notch in pixels.
---@field GetSafeInsets fun(self: SDKBase): string 
---@field GetSign fun(self: SDKBase): string 
---@field GetUserID fun(self: SDKBase): string 
---@field HasRight fun(self: SDKBase, sRight: string): boolean 
---@field IsFullScreen fun(self: SDKBase): boolean 
---@field IsSdkLogin fun(self: SDKBase): boolean 
---@field LogOut fun(self: SDKBase) 
---@field Login fun(self: SDKBase, flag: boolean) 
---@field NotificationMessage fun(self: SDKBase, id: integer, title: string, content: string, newDate: DateTime, isRepeatDay: boolean) 
---@field OnApplicationQuit fun(self: SDKBase) 
---@field OpenQuitPanel fun(self: SDKBase): boolean 
---@field Pay fun(self: SDKBase, server: string, serverName: string, roleName: string, roleID: string, roleLevel: string, vipLevel: string, balance: string, partyName: string, cpOrderID: string, goodsName: string, count: integer, amount: number, goodsID: string, extras: string, sRate: string): integer 
---@field PhotoUI fun(self: SDKBase, sImg: string, w: integer, h: integer) 
---@field Quit fun(self: SDKBase) 
---@field QuitNow fun(self: SDKBase) 
---@field RegisterRight fun(self: SDKBase) 
---@field SendDown fun(self: SDKBase, sError: string, sRes: string, sVersion: string, iSize: integer, iNowSize: integer, fSpeed: number) 
---@field SetDic fun(self: SDKBase, s: string) "key,value": the key is everything before the first comma.
---@field SetRoleInfo fun(self: SDKBase, server: string, serverName: string, roleName: string, roleID: string, roleLevel: integer, vipLevel: integer, createT: integer, createType: string, iCoin: integer, levelT: integer, sJob: string) 
---@field SetSign fun(self: SDKBase, s: string) 
---@field SetUserID fun(self: SDKBase, s: string) 
---@field SwitchAccount fun(self: SDKBase) 
---@field Update fun(self: SDKBase) Every frame: hands a finished default pick to the facade.
---@field VideoUI fun(self: SDKBase, sFile: string) 

---@class SDKBase.Static
SDKBase = {}

--- The facade over the platform SDK, on the persistent scene object "SDKManager" that native code sends its result lines to.
---@class SDKManager : Behaviour
---@field CallBack fun(text: string)|nil 
---@field QsdkApi SDKBase 
---@field AudioUI fun(self: SDKManager, sFile: string, func: fun(text: string)|nil) 
---@field JavaEvent fun(self: SDKManager, sData: string) A result line from the native side.
---@field Listen fun(self: SDKManager, func: fun(text: string)|nil) 
---@field PhotoUI fun(self: SDKManager, sImg: string, w: integer, h: integer, func: fun(bytes: string)|nil) 
---@field SetAudio fun(self: SDKManager, sUrl: string) 
---@field SetPhoto fun(self: SDKManager, sUrl: string) 
---@field SetVideo fun(self: SDKManager, sUrl: string) 
---@field VideoUI fun(self: SDKManager, sFile: string, func: fun(text: string)|nil) 

---@class SDKManager.Static
SDKManager = {}

---@return SDKManager
function SDKManager.GetInstance() end

---@param sUrl string
---@return string
function SDKManager.GetPhonePath(sUrl) end

--- On a game scene: tells the scripts that the scene started, then removes itself.
---@class SceneBehaviour : Behaviour

---@class SceneBehaviour.Static
SceneBehaviour = {}

--- Fades scenery that stands between the main camera and the player's character down to targetAlpha, and back up when it no longer blocks: a thin sphere cast finds the blockers, each gets its own material copies with transparent variants of the scene shaders, and gets its shared materials back once fully opaque again.
---@class SceneBlockTransparent : Behaviour
---@field fadeTime number 
---@field targetAlpha number 

---@class SceneBlockTransparent.Static
---@field Origin Vector3 (write-only) 
SceneBlockTransparent = {}

--- Adds the scene helpers to objects (scripts cannot name component types to add).
---@class SceneComponents

---@class SceneComponents.Static
SceneComponents = {}

--- Keyboard and click movement for a character, steering relative to camera.
---@param character SceneObject
---@param camera Camera
---@return ClickToMove
function SceneComponents.AddClickToMove(character, camera) end

--- Distance culling for the objects directly under root: each is drawn only within distance of camera, tested by the camera's culler as it moves. Returns how many objects follow it.
---@param root SceneObject
---@param camera Camera
---@param distance number
---@return integer
function SceneComponents.AddDistanceLods(root, camera, distance) end

--- A follow camera on the camera's object, behind target, placed at once.
---@param camera Camera
---@param target Transform
---@return FollowCamera
function SceneComponents.AddFollowCamera(camera, target) end

--- Static mesh colliders from the meshes below root (ground, walls), so that loose bodies land on what is drawn; returns how many were added.
---@param root SceneObject
---@return integer
function SceneComponents.AddMeshColliders(root) end

--- The camera of an object found by name or path in the open scenes, or null.
---@param nameOrPath string
---@return Camera|nil
function SceneComponents.FindCamera(nameOrPath) end

--- A transition that freezes the scene into an image and plays it back as a distortion over the interface camera: fade in to full distortion, hold, fade out. Driven by the scripts.
---@class SceneDistort : Behaviour
---@field distortRadius AnimationCurve 
---@field distortStrength AnimationCurve 
---@field fadeInTime number 
---@field fadeOutTime number 
---@field width number 
---@field FadeInInternal fun(self: SceneDistort, target: Camera) 
---@field FadeOutInternal fun(self: SceneDistort) 

---@class SceneDistort.Static
SceneDistort = {}

---@param source Camera|nil
---@param target Camera|nil
function SceneDistort.FadeIn(source, target) end

function SceneDistort.FadeOut() end

--- Opens scenes of scene bundles for the scripts, with the bundles they depend on.
---@class SceneLoader

---@class SceneLoader.Static
SceneLoader = {}

--- Loads the scene bundle (and its dependencies) under sign, then adds the named scene to the open ones and makes it active. False (with the reason logged) when the bundle or scene is missing.
---@param bundlePath string
---@param sceneName string
---@param sign string
---@return boolean
function SceneLoader.Load(bundlePath, sceneName, sign) end

--- An object template of a loaded (or loadable) bundle, by name.
---@param bundlePath string
---@param name string
---@param sign string
---@return ObjectTemplate|nil
function SceneLoader.Template(bundlePath, name, sign) end

---@enum ScreenBlendMode
ScreenBlendMode = {
  Screen = 0,
  Add = 1,
}

--- The application configuration and the server configuration read at launch.
---@class ServerConfig

---@class ServerConfig.Static
---@field Client string 
---@field ClientBiUrl string 
---@field ClientMsgUrl string 
---@field ClientVersion integer 
---@field DateTicks boolean 
---@field DitchId string|nil 
---@field FlagId string 
---@field Flags boolean 
---@field Ip string Game server address chosen by the scripts; the default comes from the connection settings.
---@field PlatId string|nil 
---@field Port integer Game server port chosen by the scripts.
---@field PostWebRequestURL string 
---@field ResVersion integer 
---@field Resource string 
---@field ServerConfigParams string 
---@field ServerList string 
---@field SeverConfigUrl string (read-only) 
---@field SmallGameToggle integer 
---@field UpdateNotice string 
ServerConfig = {}

---@param ip string|nil
---@param port integer
function ServerConfig.ChangeServerInfo(ip, port) end

--- MD5 of the UTF-8 bytes of s followed by key, in lower-case hexadecimal.
---@param s string
---@param key string|nil
---@return string
function ServerConfig.GetMD5HashFromString(s, key) end

---@param text string
function ServerConfig.ReadAppConfig(text) end

---@param text string
function ServerConfig.ReadServerConfig(text) end

--- Shaders (and other assets) by name, preferring those of the game's shader bundle over the engine's own. The scripts call Add(AssetBundle) once they have loaded the bundle.
---@class ShaderCache

---@class ShaderCache.Static
ShaderCache = {}

--- A later shader of the same name replaces the earlier one.
---@overload fun(shaders: Shader[])
---@overload fun(shader: Shader)
---@param bundle AssetBundle
function ShaderCache.Add(bundle) end

--- Empties the name map; the remembered bundle stays.
function ShaderCache.Clear() end

--- The registered shader of that name, else the engine's; logs and gives null when neither knows it.
---@param name string
---@return Shader|nil
function ShaderCache.Find(name) end

--- Bobs its object up and down along a curve, endlessly.
---@class SmoothYMove : Behaviour
---@field Curve AnimationCurve 
---@field ScaleTime number 

---@class SmoothYMove.Static
SmoothYMove = {}

--- Turns its object about its vertical axis along a curve (in turns), endlessly.
---@class SmoothYRotate : Behaviour
---@field Curve AnimationCurve 
---@field ScaleTime number 

---@class SmoothYRotate.Static
SmoothYRotate = {}

--- Turns a target about its parent's vertical axis while the pointer drags over this object.
---@class SpinWithMouse : Behaviour
---@field Active boolean 
---@field CallBack fun(value: Vector2)|nil 
---@field Speed number 
---@field OnDrag fun(self: SpinWithMouse, e: PointerEventData) 
---@field SetTarget fun(self: SpinWithMouse, target: Transform|nil) 

---@class SpinWithMouse.Static
SpinWithMouse = {}

--- A damage zone made by the scripts; applies its damage at once and then every frame while it lives.
---@class TableDestruction : Behaviour
---@field Destroy fun(self: TableDestruction) 
---@field Radius fun(self: TableDestruction, radius: number, force: number) 
---@field Rect fun(self: TableDestruction, x: number, y: number, z: number, force: number) 
---@field Sector fun(self: TableDestruction, radius: number, angle: number, force: number) 

---@class TableDestruction.Static
TableDestruction = {}

---@overload fun(obj: EngineObject|nil, delaySeconds: number)
---@param obj EngineObject|nil
function TableDestruction.Destroy(obj) end

--- The script side's record on a physics object: a tag and the script's own table.
---@class TablePhysical : Component
---@field Table any 
---@field Tag string 

---@class TablePhysical.Static
TablePhysical = {}

--- A trigger volume made by the scripts: reports objects carrying a TablePhysical entering and leaving.
---@class TableTrigger : Behaviour
---@field EnterEvent fun(physical: TablePhysical) 
---@field ExitEvent fun(physical: TablePhysical) 
---@field Radius number (write-only) 
---@field Destroy fun(self: TableTrigger) The trigger goes at the next physics step.
---@field Rect fun(self: TableTrigger, x: number, y: number, z: number) 

---@class TableTrigger.Static
TableTrigger = {}

--- The trigger goes at the next physics step.
---@overload fun(obj: EngineObject|nil, delaySeconds: number)
---@param obj EngineObject|nil
function TableTrigger.Destroy(obj) end

--- A button with a press animation, an optional expanding echo on click, a click lock against repeated clicks, a double-click event and an event raised when the echo has faded.
---@class TarnButton : Behaviour
---@field OnClick UIEvent_TarnButton 
---@field OnDelay UIEvent_TarnButton 
---@field OnDoubleClick UIEvent_TarnButton 
---@field isActive boolean When false, clicks and the press animation are ignored.
---@field OnPointerClick fun(self: TarnButton, eventData: PointerEventData) 
---@field OnPointerDown fun(self: TarnButton, eventData: PointerEventData) 
---@field OnPointerUp fun(self: TarnButton, eventData: PointerEventData) 
---@field RemoveAllListeners fun(self: TarnButton) 

---@class TarnButton.Static
TarnButton = {}

--- Instantiate-as-child and a destroy that is safe on null and destroyed objects.
---@class TarnwickTools

---@class TarnwickTools.Static
TarnwickTools = {}

--- A copy of template under parent with local position zero, no rotation, scale one and the parent's layer. Without a parent the copy is returned as made.
---@param parent SceneObject|nil
---@param template SceneObject|nil
---@return SceneObject|nil
function TarnwickTools.AddChild(parent, template) end

--- Destroys a scene object (or the object of a transform), detaching it first so that it leaves the hierarchy at once; any other engine object is destroyed as it is.
---@param obj EngineObject|nil
function TarnwickTools.Destroy(obj) end

--- Flip-book animation: steps the main texture through a grid of tiles, rows advancing upward.
---@class TextureSheetAnimation : Behaviour
---@field framesPerSecond number 
---@field tileX integer 
---@field tileY integer 

---@class TextureSheetAnimation.Static
TextureSheetAnimation = {}

--- The script host on the persistent scene object "TotalManager". This part holds the single instance; asynchronous bundle loads run as operations of this component.
---@class TotalManager : Behaviour
---@field Initialization boolean (read-only) True once the entry points are bound; the per-frame work runs only then.
---@field LuaCommand any (read-only) The script function LaunchCommand once bound.
---@field ScriptEnv any (read-only) The script environment table (a Lua table; reads of other keys reach the globals).
---@field AddNotificationMessage fun(self: TotalManager, id: integer, week: integer, time: string, title: string, content: string) Registers a local notification and schedules it; an id already known is left as it is.
---@field OnLuaInitialization fun(self: TotalManager) Binds the entry points, runs LaunchStart, drops the script bundles and starts the frame work.

---@class TotalManager.Static
TotalManager = {}

---@return TotalManager
function TotalManager.GetInstance() end

--- Typed access for the scripts, which cannot name a component type, to the widgets of this folder.
---@class UIComponents

---@class UIComponents.Static
UIComponents = {}

---@param go SceneObject
---@return EmptyWallMono|nil
function UIComponents.GetEmptyWallMono(go) end

---@param go SceneObject
---@return LinkImageText|nil
function UIComponents.GetLinkImageText(go) end

---@param go SceneObject
---@return UIFlippable|nil
function UIComponents.GetUIFlippable(go) end

--- The height a label's text needs at its current width (0 without a label).
---@param go SceneObject
---@return number
function UIComponents.PreferredHeight(go) end

--- The width of a label's text on one line (0 without a label).
---@param go SceneObject
---@return number
function UIComponents.PreferredWidth(go) end

--- Turns every interface event its object receives into a call of a script callback, and can hand click, down and up (IsPassEvent) and drag start and drag steps (IsPassDragEvent) on to the object underneath.
---@class UIEventListener : Behaviour
---@field IsPassDragEvent boolean 
---@field IsPassEvent boolean 
---@field onClick fun(go: SceneObject)|nil 
---@field onDeSelect fun(go: SceneObject)|nil 
---@field onDoubleClick fun(go: SceneObject)|nil 
---@field onDown fun(go: SceneObject, eventData: PointerEventData)|nil 
---@field onDrag fun(go: SceneObject, eventData: PointerEventData)|nil 
---@field onDragEnd fun(go: SceneObject, eventData: PointerEventData)|nil 
---@field onDragStart fun(go: SceneObject, eventData: PointerEventData)|nil 
---@field onDrop fun(go: SceneObject)|nil 
---@field onEnter fun(go: SceneObject)|nil 
---@field onExit fun(go: SceneObject)|nil 
---@field onMove fun(go: SceneObject)|nil 
---@field onScroll fun(go: SceneObject, eventData: PointerEventData)|nil 
---@field onSelect fun(go: SceneObject)|nil 
---@field onUp fun(go: SceneObject, eventData: PointerEventData)|nil 
---@field onUpdateSelect fun(go: SceneObject)|nil 
---@field OnBeginDrag fun(self: UIEventListener, eventData: PointerEventData) 
---@field OnDeselect fun(self: UIEventListener, eventData: BaseEventData) 
---@field OnDrag fun(self: UIEventListener, eventData: PointerEventData) 
---@field OnDrop fun(self: UIEventListener, eventData: PointerEventData) 
---@field OnEndDrag fun(self: UIEventListener, eventData: PointerEventData) 
---@field OnMove fun(self: UIEventListener, eventData: AxisEventData) 
---@field OnPointerClick fun(self: UIEventListener, eventData: PointerEventData) 
---@field OnPointerDown fun(self: UIEventListener, eventData: PointerEventData) 
---@field OnPointerEnter fun(self: UIEventListener, eventData: PointerEventData) 
---@field OnPointerExit fun(self: UIEventListener, eventData: PointerEventData) 
---@field OnPointerUp fun(self: UIEventListener, eventData: PointerEventData) 
---@field OnScroll fun(self: UIEventListener, eventData: PointerEventData) 
---@field OnSelect fun(self: UIEventListener, eventData: BaseEventData) 
---@field OnUpdateSelected fun(self: UIEventListener, eventData: BaseEventData) 

---@class UIEventListener.Static
UIEventListener = {}

--- The listener on go, added when it has none.
---@param go SceneObject
---@return UIEventListener
function UIEventListener.Get(go) end

--- A list of callbacks, called in the order they were added.
---@class UIEvent_TarnButton
---@field Count integer (read-only) 
---@field AddListener fun(self: UIEvent_TarnButton, a: fun(obj: TarnButton)) 
---@field Invoke fun(self: UIEvent_TarnButton, value: TarnButton) 
---@field RemoveAllListeners fun(self: UIEvent_TarnButton) 
---@field RemoveListener fun(self: UIEvent_TarnButton, a: fun(obj: TarnButton)) 

---@class UIEvent_TarnButton.Static
UIEvent_TarnButton = {}

---@return UIEvent_TarnButton
function UIEvent_TarnButton.New() end

--- Mirrors the graphic's geometry about the centre of its rectangle, horizontally, vertically or both.
---@class UIFlippable : Behaviour
---@field horizontal boolean 
---@field vertical boolean 
---@field ModifyMesh fun(self: UIFlippable, mesh: MeshBuilder) 

---@class UIFlippable.Static
UIFlippable = {}

--- On the interface camera: the interface is drawn into a target of its own and composited onto the screen with optional bloom, tone mapping and greyscale, which so apply to the interface alone.
---@class UIPostProcess : Behaviour
---@field BloomEnabled boolean 
---@field GrayEnabled boolean 
---@field ToneEnabled boolean 
---@field blendFactor number 
---@field bloomEnabled boolean 
---@field cutoff number 
---@field diffusion number 
---@field intensity number 
---@field softKnee number 
---@field threshhold number 
---@field tonemapEnabled boolean 
---@field UpdateKeywords fun(self: UIPostProcess) 

---@class UIPostProcess.Static
UIPostProcess = {}

---@param x number
---@return number
function UIPostProcess.Exp2(x) end

--- A ribbon left behind by points on a weapon. Between two frames the character's animation is wound back and stepped forward in steps of STEP seconds, the root moved along, and the weapon points recorded at every step, so the ribbon is smooth at any frame rate. Sections stay in world space, newest first, and are spread over a fixed strip mesh every frame.
---@class WeaponTrailBase : Behaviour
---@field IsUpdating boolean (read-only) 
---@field _time number Trail length in seconds of animation; fixes the mesh size when the trail is created.
---@field EndTrail fun(self: WeaponTrailBase) 
---@field SetHostInfo fun(self: WeaponTrailBase, rootTr: Transform|nil, rootAnim: AnimationPlayer|nil) 
---@field StartTrail fun(self: WeaponTrailBase) 

---@class WeaponTrailBase.Static
WeaponTrailBase = {}

--- Sets up a two-point weapon trail on a character whose weapon carries the two sampling points.
---@class WeaponTrailRig

---@class WeaponTrailRig.Static
WeaponTrailRig = {}

--- A trail object of its own (sections are world space, so it needs no parent) sampling the objects named inner and outer below character, driven by the character's animation player; null when a point or the shader is missing.
---@param character SceneObject
---@param inner string
---@param outer string
---@param seconds number?
---@param shader string?
---@return ProceduralSimpleNew|nil
function WeaponTrailRig.Attach(character, inner, outer, seconds, shader) end

--- The main camera's post effect: sun shafts and bloom prepared in pooled targets, then one composite pass that also does radial blur, colour lookup, vignetting and saturation by keyword.
---@class ZrPostEffect : Behaviour
---@field BloomEnabled boolean 
---@field LutEnabled boolean 
---@field RadialBlurEnabled boolean 
---@field SaturationEnable boolean 
---@field SunShaftsEnabled boolean 
---@field VignettingEnabled boolean 
---@field _bloomDiffusion number 
---@field _bloomIntensity number 
---@field _bloomSoftKnee number 
---@field _bloomThreshhold number 
---@field _radialBlurRange number 
---@field _radialBlurWidth number 
---@field _saturation number 
---@field _sunColor Color 
---@field _sunShaftsBlurRadius number 
---@field _sunShaftsIntensity number 
---@field _sunShaftsMaxRadius number 
---@field _sunShaftsScreenBlendMode ScreenBlendMode 
---@field _sunTransform Transform|nil 
---@field _vignettingIntensity number 
---@field EnableShaderKeywords fun(self: ZrPostEffect) 
---@field Init fun(self: ZrPostEffect) 

---@class ZrPostEffect.Static
ZrPostEffect = {}

---@param x number
---@return number
function ZrPostEffect.Exp2(x) end
