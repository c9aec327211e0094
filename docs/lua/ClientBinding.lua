---@meta
-- Generated from the binding list ClientBinding and its descriptions; do not edit.

--- The registry of bundle loaders, one per lower-cased logical path, and the keeper of the dependency table read from the manifest bundle.
---@class ABDLManager
---@field Dispose fun(self: ABDLManager) unloads every bundle and forgets every loader
---@field DownLoader fun(self: ABDLManager, path: string): DownLoader The loader of a path, made on first request; nothing is loaded.
---@field GetAsset fun(self: ABDLManager, path: string, sign: string|nil): Asset|nil loads the bundle at path (with its dependencies, under sign) if idle and returns its main asset, or nil
---@field GetAssetByName fun(self: ABDLManager, path: string, name: string, sign: string|nil): Asset|nil loads the bundle if idle and returns its asset of that name, or nil; only a loader that loads everything (DownLoader.IsLoadAll = true before it loads) holds more than the main asset, so a second asset is nil otherwise
---@field GetDependencies fun(self: ABDLManager, paths: string[], contain: boolean): string[] The bundles to load for paths, every dependency before the bundles that need it.
---@field GetDownLoader fun(self: ABDLManager, path: string, sign: string|nil): DownLoader Makes sure the bundle is loaded or loading under sign.
---@field IsHotFixFile fun(self: ABDLManager, path: string): boolean Whether the path or any of its dependencies still waits for the background download.
---@field OnSequenceHoxFixFile fun(self: ABDLManager, path: string[]) Moves the paths and their dependencies ahead in the background download.
---@field UnLoad fun(self: ABDLManager, sign: string[]) removes the signs from every loader and unloads the bundles left with none
---@field UnLoadAsset fun(self: ABDLManager, path: string, sign: string|nil)|fun(self: ABDLManager, path: string[], sign: string|nil) removes the sign from the bundle(s) at path and unloads them when no sign is left
---@field UnLoadUnnecessary fun(self: ABDLManager, sign: string[], keepStartsWith: string|nil) unloads every bundle held by none of the signs (paths starting with keepStartsWith are kept)
---@field WriteDependencies fun(self: ABDLManager) Reads the dependency table from the manifest bundle, once.

---@class ABDLManager.Static
ABDLManager = {}

--- the single instance (made on first use)
---@return ABDLManager
function ABDLManager.GetInstance() end

--- The file name of a logical path: hex MD5 of the lower-cased path.
---@param str string
---@return string
function ABDLManager.GetStringByMd5(str) end

--- Loads a set of bundles with all their dependencies under one sign, dependencies first, reporting progress as the fraction of bundles done. Synchronous batches run within the call unless FpsNum spreads their fresh loads over frames; asynchronous batches load one bundle after another.
---@class ABDownLoader
---@field FpsNum integer Synchronous batches: most fresh loads started per frame; 0 means no limit.
---@field Progress number (read-only) the fraction of its bundles loaded, 0..1
---@field Sign string (read-only) the sign its bundles are held by
---@field State DownLoaderState (read-only) Running, Complete or None (DownLoaderState)
---@field AddSign fun(self: ABDownLoader) Puts the batch's sign on every loader, once.
---@field Load fun(self: ABDownLoader, complete: fun()|nil, progress: fun(value: number)|nil) loads its bundles; complete is called when all are loaded, progress with 0..1 on the way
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
---@field AppConfigFile string the application configuration file's name in the data folder
---@field ChannelStatus integer Edition (channel) number; selects, among others, the launcher message language.
---@field ClientVersion integer the client package's version number
---@field Flags integer this build's flag bits as one number
---@field HotFixLogoPng string the picture shown while the update runs
---@field HotFixPlayAndDown boolean true lets part of the update download while the game is played
---@field IsAssetBundle boolean true loads content from bundles (false: from built-in resources)
---@field IsFps boolean true shows the frame-rate read-out
---@field IsGM boolean true for a build with game-master commands
---@field IsHotFix boolean true checks the resource server for updates at start
---@field IsHotfixNow boolean true while an update is being applied
---@field IsLog boolean Lets Log write informational lines; error lines are always written.
---@field IsScriptBundle boolean true loads the scripts from their scrambled bundles (false: from files)
---@field KeyMaJia string the variant key prefixed to a variant build's file names ("" for none)
---@field LoadingPng string the loading screen's picture
---@field LoginBgPng string the login screen's background picture
---@field LoginLogoPng string the login screen's logo
---@field LoginVideoMp4 string the login screen's video
---@field OS OperatingSystem Platform the client runs on; the connection asks the address-family hook only on iOS.
---@field OxdVer integer the edition's old-data version number
---@field PersistentDataPath string URL-style location of the writable persistent folder, ending in "/".
---@field ResVersion integer the resource version shipped with the package
---@field SandPath string Plain path of the read-only data folder, without a trailing separator.
---@field SdkDir string the SDK's folder name
---@field StreamingAssetsPath string URL-style location of the read-only data folder, ending in "/".
---@field isUserAgreement boolean true shows the user agreement before the first start
AssetDataPath = {}

--- the single instance (made on first use)
---@return AssetDataPath
function AssetDataPath.GetInstance() end

--- A component carrying a list of engine objects for the scripts.
---@class AssetsList : Component
---@field Assets EngineObject[] the engine objects it carries, a new table each read; writing replaces them

---@class AssetsList.Static
AssetsList = {}

--- Measures the frame rate once: lets the scene settle for 4 seconds, counts frames for 6, and recommends the quality level of the first threshold below the average.
---@class Benchmark : Behaviour

---@class Benchmark.Static
---@field OnEndTest fun(qulityLevel: integer)|nil called with the recommended quality level (1-based) when the measurement ends, or nil
---@field Percent number how far the measurement has got, 0..1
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

--- The sprite of a picture or sticker frame; nil for an unknown name.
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
---@field ActionKey KeyCode the key that plays ActionState (KeyCode)
---@field ActionState string the animation state played once by ActionKey
---@field IdleState string the animation state while standing
---@field IsActing boolean (read-only) True while the action clip plays (from its start to its length).
---@field IsMoving boolean (read-only) true while it moves
---@field RunState string the animation state while moving
---@field Speed number its speed in metres per second
---@field Act fun(self: ClickToMove): boolean Plays the action clip once, as the action key does; false while it plays or without the clip.
---@field MoveTo fun(self: ClickToMove, point: Vector3): boolean Sends the character along a path to a point on the ground; false when there is no path.

---@class ClickToMove.Static
ClickToMove = {}

--- The single TCP connection to the game server. The scripts own the protocol; this class moves frames between the network threads and the main thread and keeps messages with a serial until the scripts report them acknowledged.
---@class ClientSocket
---@field Closed fun(self: ClientSocket) Ends the current connection; the queues are kept for the next one.
---@field Connect fun(self: ClientSocket) Opens a new connection to Ip:Port; the outcome arrives as event 0 or 1.
---@field IsSuspendSend fun(self: ClientSocket, isSuspend: boolean) true holds queued messages back (during a reconnection)
---@field LuaDispatchEvent fun(self: ClientSocket, dispatch: fun(dlSn: integer, protoId: integer, bytes: string), evt: fun(value: integer)) Registers the message callback and the connection event callback, replacing earlier ones.
---@field OnDestroy fun(self: ClientSocket) closes the connection and stops its threads
---@field ProtoClean fun(self: ClientSocket, count: integer) Drops acknowledged messages up to and including serial count; 0 empties the queue.
---@field ProtoCount fun(self: ClientSocket, count: integer) The server's last received serial: sending resumes just behind that message.
---@field ReconnectionRevise fun(self: ClientSocket, ul: integer): integer Renumbers the unacknowledged messages to follow the server's last serial ul and sends them again from the start; returns the last serial assigned.
---@field ReconnectionReviseProto fun(self: ClientSocket, list: integer[]) Replaces the serials that ReconnectionRevise drops instead of renumbering.
---@field Run fun(self: ClientSocket) The per-frame pass: events, then messages, then sending.
---@field Send fun(self: ClientSocket, ul: integer, protoId: integer, bytes: string) queues a message: uplink serial (0 for none), protocol id and payload bytes
---@field SendPriority fun(self: ClientSocket, ul: integer, protoId: integer, bytes: string) queues a message ahead of the others

---@class ClientSocket.Static
---@field EventLocker any (read-only) the lock guarding connection events (for the scripts' own use with the other threads)
---@field RecLocker any (read-only) the lock guarding the receive queue
---@field SendLocker any (read-only) the lock guarding the send queues
ClientSocket = {}

--- the single instance (made on first use)
---@return ClientSocket
function ClientSocket.GetInstance() end

--- Logs the decimal values of all bytes, one after another.
---@param bytes string
function ClientSocket.LogBytes(bytes) end

--- runs an operation and calls a function when it ends (on the script host's object)
---@class Coroutine_Runner : Behaviour
---@field YieldAndCallback fun(self: Coroutine_Runner, to_yield: any, callback: fun()|nil): Operation waits for to_yield (an operation, a wait or a request) across frames, then calls callback; returns the operation

---@class Coroutine_Runner.Static
Coroutine_Runner = {}

--- A prop made of pieces: whole (its own colliders as triggers, pieces held still) until damage frees the pieces.
---@class Destructable : Behaviour
---@field Pieces Collider[] (read-only) the colliders of its pieces
---@field ApplyDamage fun(self: Destructable, force: number, position: Vector3, radius: number) frees the pieces within radius metres of position and throws them with force

---@class Destructable.Static
Destructable = {}

--- Loads one bundle (or one built-in resource standing in for it) and keeps it loaded while any sign holds it. The bytes come from the persistent copy, the package copy (possibly a variant copy with its prefix), the built-in resources, or the background download for a file that is still waiting there.
---@class DownLoader
---@field AssetBundle AssetBundle|nil (read-only) the loaded bundle, or nil
---@field BundlePath string (read-only) the file the bundle was read from
---@field IsHotFixFile boolean (read-only) Whether the background download still has this file.
---@field IsLoadAll boolean (write-only) true before it loads makes it load every asset (needed for AssetByName of anything but the main asset)
---@field MainAsset Asset|nil (read-only) the bundle's main asset, or nil before it is loaded
---@field Path string (read-only) the bundle's logical path (lower case)
---@field State DownLoaderState (read-only) Running, Complete or None (DownLoaderState)
---@field ABDecryption fun(self: DownLoader, bt: string): string Bundle bytes without the variant prefix (asset bundles are not scrambled).
---@field AddSign fun(self: DownLoader, sign: string|nil) adds a sign (a name of who holds the bundle); nil or "" does nothing
---@field AssetByName fun(self: DownLoader, name: string): Asset|nil The asset of that name among all assets, or nil.
---@field Dispose fun(self: DownLoader) unloads at once, whatever signs it has
---@field Load fun(self: DownLoader, complete: fun(downLoader: DownLoader)|nil, async: boolean, sign: string|nil) loads the bundle, asynchronously over frames or at once, under a sign; complete gets the loader
---@field SequenceHoxFixFile fun(self: DownLoader) moves its file to the front of the background download
---@field UnLoad fun(self: DownLoader, sign: string|nil)|fun(self: DownLoader, sign: string[]|nil) removes one sign (or several); the bundle unloads when none is left
---@field UnLoadUnnecessary fun(self: DownLoader, sign: string[]|nil, keepStartsWith: string|nil) unloads unless one of the signs holds it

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
---@field GameObjects SceneObject[] the parts it staggers, in order

---@class EffectDelay.Static
EffectDelay = {}

--- Two scene objects kept for the scripts; no behaviour of its own.
---@class EmptyWallMono : Behaviour
---@field NavMeshEffect SceneObject|nil the object showing the navigation effect, or nil
---@field NavMeshRaycast SceneObject|nil the object used for navigation ray casts, or nil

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
---@field Fps number (read-only) the frame rate measured over the last second
---@field AddContent fun(self: FPS, content: string) An overlay line (not in screen-log mode); at most 26 are kept, the oldest go first.

---@class FPS.Static
---@field IsScreenLog boolean true shows the screen log lines over the game
FPS = {}

--- A screen-log line (screen-log mode only): the text, ",", the time since start-up in tenths of a second, "差" and the time since the previous line. Makes the "FPS" object if needed.
---@param s string
function FPS.Log(s) end

--- Keeps its camera behind and above a target: dragging the mouse (either button) orbits around it, the wheel zooms between MinDistance and MaxDistance. Drags that start on the interface are the interface's.
---@class FollowCamera : Behaviour
---@field Distance number metres behind the target; the wheel changes it
---@field Height number The point looked at, this far above the target's origin.
---@field IsOrbiting boolean (read-only) True while a drag turns the view (so a click controller ignores that press).
---@field MaxDistance number the farthest the wheel zooms out, metres
---@field MinDistance number the nearest the wheel zooms in, metres
---@field OrbitSpeed number Degrees per pixel of drag.
---@field Pitch number Degrees above the horizon.
---@field Target Transform|nil the transform it follows, or nil
---@field Yaw number Degrees around the target; 0 looks along +Z.
---@field Snap fun(self: FollowCamera) Places the camera at its resting spot behind the target at once.

---@class FollowCamera.Static
FollowCamera = {}

--- One frame timer: calls its callback after the given number of passes.
---@class FrameTick

---@class FrameTick.Static
FrameTick = {}

--- a timer that calls tickFun after frame frames of the frame driver (30 per second)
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

--- bytes to Base64 text
---@param bytes string
---@return string
function GameUtils.GetBase64(bytes) end

--- Base64 text to bytes; text that is not Base64 is an error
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

--- the HMAC-SHA256 of bytes with a key, as lower-case hex
---@param bytesS string
---@param byteKey string
---@return string
function GameUtils.GetHMACSHA256(bytesS, byteKey) end

--- The value of a flat JSON member written as a string: the text between the first `"name":"` and the next double quote, with every "\/" turned into "/"; empty when absent.
---@param sFind string
---@param sJson string|nil
---@return string
function GameUtils.GetJson(sFind, sJson) end

--- the SHA-256 of a text, as lower-case hex
---@param s string
---@return string
function GameUtils.GetSHA256(s) end

--- a text's UTF-8 bytes
---@param s string
---@return string
function GameUtils.GetStrByte(s) end

--- bytes as lower-case hex text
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

--- The bytes of the module path ("UI/Main") or of a table ("Config/Item"); nil while no sources are loaded. A missing module or table is an error.
---@param path string
---@return string|nil
function GameUtils.ReadAllBytesByBundle(path) end

--- Closes both script bundles with everything loaded from them and forgets the loose files.
function GameUtils.UnLoadABBytes() end

--- Carries the player's position and the swimming flag for the shaders and environment effects, and drives the post effects' radial-blur fade every frame. Lives on the script host's object.
---@class GraphicsManager : Behaviour

---@class GraphicsManager.Static
---@field IsSwimming boolean true while the player's character swims (underwater effects follow)
---@field RolePosition Vector3 the player's character's position, metres, for the shaders and environment effects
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
---@field QualityLevel integer the graphics tier: written 1-based (1 lowest), read back 0-based
---@field View3D boolean true for the 3D view setting
GraphicsSetup = {}

--- Heat haze: its shader reads the scene copy ("_SceneTex") while the haze is visible.
---@class HeatDistortion : Behaviour
---@field IsUsing boolean (read-only) true while some heat haze is visible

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
---@field GetHotFixPlayAndDownLeftCount fun(self: HotFixManager): integer files still to download in the background
---@field GetHotFixPlayAndDowneSumCount fun(self: HotFixManager): integer files the background download has in all
---@field HoxFixSize fun(self: HotFixManager): number bytes downloaded so far by the background download
---@field HoxFixTotalSize fun(self: HotFixManager): number bytes the background download has in all
---@field IsHotFixFile fun(self: HotFixManager, path: string): boolean Whether the file is still waiting for the background download.
---@field IsHoxFixComplete fun(self: HotFixManager): boolean true once the background download finished
---@field IsHoxFixPlayAndDown fun(self: HotFixManager): boolean true while files are left for the background download
---@field IsMaJia fun(self: HotFixManager, sMd5: string): boolean Whether the package copy of the file sMd5 is a variant copy.
---@field LoadHoxFixFile fun(self: HotFixManager, name: string, evt: fun(evt: HotFixEvent, bytes: string|nil)) Asks the background download for a file now; without a worker nothing happens.
---@field LuaPlayAndDownEvent fun(self: HotFixManager, evt: fun(value: integer)|nil) sets the function called with the background download's events, or nil
---@field SequenceHoxFixFile fun(self: HotFixManager, name: string) Moves a file ahead in the background download.
---@field StartPlayAndDown fun(self: HotFixManager, level: integer) starts the background download of the files of a level

---@class HotFixManager.Static
HotFixManager = {}

--- the single instance (on the object "HitFixManager")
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

--- shows the loading as complete
function HotFixWindow.OnCompleteLoading() end

--- removes the launcher window (the scripts call it when their own screen takes over)
function HotFixWindow.OnDestroy() end

--- shows the loading progress (0..1) with a status text
---@param percent number
---@param language string
function HotFixWindow.OnResLoading(percent, language) end

--- shows or hides the progress bar
---@param show boolean
function HotFixWindow.SetSliderShow(show) end

--- sets the progress bar, 0..1
---@param fillAmount number
function HotFixWindow.SetSliderValue(fillAmount) end

--- shows the installed and the new resource versions
---@param localVersions integer
---@param newVersions integer
function HotFixWindow.SetVersionValue(localVersions, newVersions) end

--- shows a short message, with or without its background
---@param text string
---@param showBackGround boolean
function HotFixWindow.ShowBubbleTips(text, showBackGround) end

--- shows the animated waiting panel
function HotFixWindow.ShowDynamicPanel() end

--- shows a splash logo by picture name
---@param logo string
function HotFixWindow.ShowLogo(logo) end

--- a message with one button; evt is called when it is pressed
---@param text string
---@param evt fun(value: boolean)|nil
---@param showBackGround boolean
function HotFixWindow.ShowTipsOneKey(text, evt, showBackGround) end

--- the permission explanation; evt is called with the answer
---@param evt fun(value: boolean)|nil
function HotFixWindow.ShowTipsPermissionPanel(evt) end

--- a question with two buttons; evt is called with true for yes, false for no
---@param text string
---@param evt fun(value: boolean)|nil
---@param showBackGround boolean
function HotFixWindow.ShowTipsTwoKey(text, evt, showBackGround) end

--- the user agreement; evt is called with the answer
---@param evt fun(value: boolean)|nil
function HotFixWindow.ShowUserAgreementPanel(evt) end

--- A rich-text label for chat and mixed content: links shown in a colour the scripts choose and reported when clicked, and inline pictures placed by child images over the character cells of their tags, animated frame by frame when the tag asks for it. Ordinary spaces become no-break spaces, so the text never wraps at a space.
---@class LinkImageText : Text
---@field onHrefClick UIEvent_string raised with a link's href when it is clicked
---@field text string the rich text with its link and picture tags
---@field OnPointerClick fun(self: LinkImageText, eventData: PointerEventData) The first link box under the pointer raises onHrefClick with its target.
---@field RemoveListener fun(self: LinkImageText) Does nothing; kept for the scripts that call it.

---@class LinkImageText.Static
---@field ImageTexthEvent fun(image: Image, name: string)|nil called with each inline picture's image and name, or nil
---@field LinkTexthEvent fun(href: string): string|nil called with a link's href, returning the text shown for it, or nil
---@field funLoadSprite fun(arg: string): Sprite|nil|nil called with a picture's name, returning its sprite (or nil); nil for none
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

--- moves target's local position to endValue over duration seconds; returns the tween
---@overload fun(target: Transform, endValue: Vector2, duration: number): Tweener
---@param target Transform
---@param endValue Vector3
---@param duration number
---@return Tweener
function LuaUIUtils.DoLocalMove(target, endValue, duration) end

--- moves the local x to endValue over duration seconds
---@param target Transform
---@param endValue number
---@param duration number
---@return Tweener
function LuaUIUtils.DoLocalMoveX(target, endValue, duration) end

--- moves the local y to endValue over duration seconds
---@param target Transform
---@param endValue number
---@param duration number
---@return Tweener
function LuaUIUtils.DoLocalMoveY(target, endValue, duration) end

--- moves the local z to endValue over duration seconds
---@param target Transform
---@param endValue number
---@param duration number
---@return Tweener
function LuaUIUtils.DoLocalMoveZ(target, endValue, duration) end

--- turns the local rotation to endValue (Euler degrees) over duration seconds
---@overload fun(target: Transform, endValue: Vector2, duration: number): Tweener
---@param target Transform
---@param endValue Vector3
---@param duration number
---@return Tweener
function LuaUIUtils.DoLocalRotate(target, endValue, duration) end

--- moves the world position to endValue over duration seconds
---@param target Transform
---@param endValue Vector3
---@param duration number
---@return Tweener
function LuaUIUtils.DoMove(target, endValue, duration) end

--- moves a rectangle's anchored position to endValue (Vector2) over duration seconds
---@param target Transform
---@param endValue Vector2
---@param duration number
---@return Tweener
function LuaUIUtils.DoMove2(target, endValue, duration) end

--- moves the world x to endValue over duration seconds
---@param target Transform
---@param endValue number
---@param duration number
---@return Tweener
function LuaUIUtils.DoMoveX(target, endValue, duration) end

--- moves the world y to endValue over duration seconds
---@param target Transform
---@param endValue number
---@param duration number
---@return Tweener
function LuaUIUtils.DoMoveY(target, endValue, duration) end

--- moves the world z to endValue over duration seconds
---@param target Transform
---@param endValue number
---@param duration number
---@return Tweener
function LuaUIUtils.DoMoveZ(target, endValue, duration) end

--- turns the world rotation to endValue (Euler degrees) over duration seconds
---@overload fun(target: Transform, endValue: Vector2, duration: number): Tweener
---@param target Transform
---@param endValue Vector3
---@param duration number
---@return Tweener
function LuaUIUtils.DoRotate(target, endValue, duration) end

--- scales to endValue over duration seconds
---@overload fun(target: Transform, endValue: Vector2, duration: number): Tweener
---@param target Transform
---@param endValue Vector3
---@param duration number
---@return Tweener
function LuaUIUtils.DoScale(target, endValue, duration) end

--- scales x to endValue over duration seconds
---@param target Transform
---@param endValue number
---@param duration number
---@return Tweener
function LuaUIUtils.DoScaleX(target, endValue, duration) end

--- scales y to endValue over duration seconds
---@param target Transform
---@param endValue number
---@param duration number
---@return Tweener
function LuaUIUtils.DoScaleY(target, endValue, duration) end

--- scales z to endValue over duration seconds
---@param target Transform
---@param endValue number
---@param duration number
---@return Tweener
function LuaUIUtils.DoScaleZ(target, endValue, duration) end

--- stops a tween; with complete true it jumps to its end first; nil does nothing
---@param tweener Tweener
---@param complete boolean
function LuaUIUtils.Kill(tweener, complete) end

--- calls f when the tween ends; returns the tween
---@param tweener Tweener
---@param f fun()|nil
---@return Tweener
function LuaUIUtils.OnComplete(tweener, f) end

--- calls f when the tween starts; returns the tween
---@param tweener Tweener
---@param f fun()|nil
---@return Tweener
function LuaUIUtils.OnStart(tweener, f) end

--- calls f every frame the tween runs; returns the tween
---@param tweener Tweener
---@param f fun()|nil
---@return Tweener
function LuaUIUtils.OnUpdate(tweener, f) end

--- waits delay seconds before the tween starts; returns the tween
---@param tweener Tweener
---@param delay number
---@return Tweener
function LuaUIUtils.SetDelay(tweener, delay) end

--- sets the tween's easing (Ease); returns the tween
---@param tweener Tweener
---@param ease Ease
---@return Tweener
function LuaUIUtils.SetEase(tweener, ease) end

--- makes the end value an offset from the start; returns the tween
---@param tweener Tweener
---@return Tweener
function LuaUIUtils.SetRelative(tweener) end

--- Engine queries and conversions that are awkward to reach from the scripts.
---@class LuaUtils

---@class LuaUtils.Static
LuaUtils = {}

--- schedules a local notification: id, weekday (0 for every day), time "HH:mm", title and text
---@param id integer
---@param week integer
---@param time string
---@param title string
---@param content string
function LuaUtils.AddNotificationMessage(id, week, time, title, content) end

--- A submit and then a pointer click sent straight to go.
---@param go SceneObject
function LuaUtils.ClickButton(go) end

--- true while the animation player plays the state of that name
---@param anim AnimationPlayer
---@param name string
---@return AnimationState|nil
function LuaUtils.GetAnimatorState(anim, name) end

--- an image's picture as PNG bytes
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

--- a texture decoded from PNG or JPEG bytes; nil when they are not a picture
---@param bytes string
---@return Sprite
function LuaUtils.LoadWWWImage(bytes) end

--- Where a cast along the navigation mesh from one point towards another stops.
---@param position1 Vector3
---@param position2 Vector3
---@param layerMask integer
---@return Vector3
function LuaUtils.NavMeshRaycast(position1, position2, layerMask) end

--- the nearest point of the navigation mesh within 100 m, or the position itself when none
---@param position Vector3
---@param layerMask integer
---@return Vector3
function LuaUtils.NavMeshSampleLongPosition(position, layerMask) end

--- the nearest point of the navigation mesh within 2 m, or the position itself when none
---@param position Vector3
---@param layerMask integer
---@return Vector3
function LuaUtils.NavMeshSamplePosition(position, layerMask) end

--- the first hit of a ray within distance metres on the layers of the mask, or nil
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

--- the strip that changes nothing, size slices
---@param size integer?
---@return Texture2D
function LutStrip.Identity(size) end

--- The demo's warm evening grade: reds lifted, blues pressed, shadows a little purple.
---@param size integer?
---@return Texture2D
function LutStrip.Warm(size) end

--- The mesh a graphic builds: vertices and triangles in its local space. Mesh modifiers edit it in place before it is drawn. Buffers are kept between rebuilds, so a steady rebuild allocates nothing.
---@class MeshBuilder
---@field IndexCount integer (read-only) how many triangle indices it holds
---@field VertexCount integer (read-only) how many vertices it holds
---@field AddQuad fun(self: MeshBuilder, tl: Vector2, tr: Vector2, br: Vector2, bl: Vector2, uvTl: Vector2, uvTr: Vector2, uvBr: Vector2, uvBl: Vector2, color: Color) Adds a quad from its four corners in the order top left, top right, bottom right, bottom left (the order text uses per character) with matching texture coordinates.
---@field AddRect fun(self: MeshBuilder, r: Rect, uv: Rect, color: Color) An axis-aligned quad: uv in texture space with v down.
---@field AddTriangle fun(self: MeshBuilder, a: integer, b: integer, c: integer) adds a triangle of three 0-based vertex indices
---@field AddVertex fun(self: MeshBuilder, position: Vector2, uv: Vector2, color: Color): integer adds a vertex (position in canvas units, texture coordinate, colour); returns its 0-based index
---@field Append fun(self: MeshBuilder, other: MeshBuilder) Copies another builder's content after this one's (used by effects that duplicate geometry).
---@field Clear fun(self: MeshBuilder) removes every vertex and triangle
---@field CopyFrom fun(self: MeshBuilder, other: MeshBuilder) replaces its contents with another's

---@class MeshBuilder.Static
MeshBuilder = {}

--- a MeshBuilder not yet on an object; use obj:AddComponent(MeshBuilder)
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
---@field android_mat Material|nil the projector material used on mobile-class quality, or nil
---@field render_shader Shader|nil the replacement shader drawing the shadow casters, or nil
---@field shadowCol Color the shadow's colour (alpha is its darkness)
---@field OnUpdate fun(self: PJShadow) Kept for the scripts; the work runs after the frame's updates.
---@field SetScissorRect fun(self: PJShadow, cam: Camera, r: Rect) Draws only the part r of the camera's image (fractions of the target), the image itself unscaled: the rectangle is clipped to the unit square and the projection re-mapped onto it.

---@class PJShadow.Static
PJShadow = {}

--- Stores a new size and remakes the image of an enabled "PJShadow" at once.
---@param size integer
function PJShadow.setShadowSize(size) end

--- The scripts' way to post effects on a camera: attaches the main post effect on demand, forwards switches to its quality gate and runs the timed radial-blur fade. One per runtime.
---@class PostEffectsManager
---@field CreatePostEffectProxy fun(self: PostEffectsManager, cam: Camera|nil): Behaviour|nil attaches the main post effect to a camera (the main camera for nil) and returns it
---@field DisableAllPostEffects fun(self: PostEffectsManager, cam: Camera|nil) switches every post effect of a camera off, remembering them
---@field EndRadialBlur fun(self: PostEffectsManager, fadeOutTime: number) fades the radial blur out over fadeOutTime game seconds
---@field GetPostEffectProxy fun(self: PostEffectsManager, cam: Camera|nil): Behaviour|nil the main post effect of a camera, or nil when it has none
---@field RevertAllPostEffects fun(self: PostEffectsManager, cam: Camera|nil) switches back on what DisableAllPostEffects switched off
---@field SetDOFEnabled fun(self: PostEffectsManager, enable: boolean, cam: Camera|nil, focalDistance: number, Smoothness: number, BlurWidth: number) Depth of field is not part of the main post effect; kept for the scripts that call it.
---@field SetVignettingEnabled fun(self: PostEffectsManager, enable: boolean, cam: Camera|nil) switches the vignette of a camera's post effect
---@field StartRadialBlur fun(self: PostEffectsManager, cam: Camera|nil, fadeInTime: number) fades a camera's radial blur in over fadeInTime game seconds
---@field Update fun(self: PostEffectsManager) One step of the radial-blur fade (the graphics manager also runs one every frame).

---@class PostEffectsManager.Static
---@field Instance PostEffectsManager (read-only) the single instance of the runtime
PostEffectsManager = {}

--- The client's HTTP helper: plain fetches, the signed upload and download of the file server, image moderation and generic posts. Each is a multi-frame operation that waits for the engine's HTTP requests on the main thread.
---@class PostWebRequest
---@field Http HttpRequest|nil The request of the current fetch or generic post.
---@field data string|nil Result of a bytes fetch.
---@field error string|nil Error of the last fetch; nil or empty means success.
---@field text string|nil Result of a text fetch.
---@field texture DecodedImage|nil Result of an image fetch.
---@field Get fun(self: PostWebRequest, sP: string, iT: integer): IEnumerator Reads sP as text (kind 0 and any unknown kind), bytes (1) or an image (2).
---@field GetIn fun(self: PostWebRequest, sP: string, iT: integer): HttpRequest starts a GET of an address with a timeout in seconds; returns the request
---@field GetIn2 fun(self: PostWebRequest) stops the current GET
---@field OnAsyncGet fun(self: PostWebRequest, uuid: string, evt: fun(evt: integer, bytes: string|nil)|nil): IEnumerator The signed download as an operation the caller runs itself.
---@field OnDestroy fun(self: PostWebRequest) stops its requests and removes it
---@field OnGet fun(self: PostWebRequest, uuid: string, evt: fun(evt: integer, bytes: string|nil)|nil) downloads the file stored under uuid; evt gets 0 and the bytes, or a failure code and nil
---@field OnPhotoInspect fun(self: PostWebRequest, bytes: string, inspect: integer, evt: fun(evt: integer)|nil) Moderates an encoded image: inspect 0 runs both checks (the second only when the first passed), 1 the sexual-content check, 2 the violence check; evt gets 0 passed, 1 rejected or 2 failed. Any other mode passes at once.
---@field OnPut fun(self: PostWebRequest, bytes: string, uuid: string, evt: fun(evt: integer)|nil) uploads bytes to the file server under uuid; evt gets 0 on success, 1 or 2 on failure
---@field PostWebForStr fun(self: PostWebRequest, sUrl: string, sPostJson: string|nil, sDicSign: string|nil, func: fun(sEnd: string)|nil) posts a JSON text (signed with sDicSign when given) and calls func with the answer text ("" on failure)
---@field PostWeb_ByteJson fun(self: PostWebRequest, sUrl: string, bytesPost: string|nil, sDicSign: string|nil, func: fun(sEnd: string)|nil) posts bytes (signed when sDicSign is given) and calls func with the answer text ("" on failure)

---@class PostWebRequest.Static
PostWebRequest = {}

--- a PostWebRequest not yet on an object; use obj:AddComponent(PostWebRequest)
---@return PostWebRequest
function PostWebRequest.New() end

--- A two-point trail (outer, inner) that, when ended, spreads outward, fades and dims before it clears.
---@class ProceduralSimpleNew : WeaponTrailBase
---@field IsFading boolean (read-only) true while an ended trail spreads and fades

---@class ProceduralSimpleNew.Static
ProceduralSimpleNew = {}

--- Switches a character's limbs between animated and physical, and throws them.
---@class Ragdoll : Behaviour
---@field IsPhysical boolean (read-only) true while the limbs are physical
---@field force number the push ApplyForce gives, newtons
---@field up number the upward part of the push
---@field ApplyForce fun(self: Ragdoll, direction: Vector3) makes the limbs physical and throws them along direction
---@field EnablePhysics fun(self: Ragdoll, enable: boolean) switches the limbs between physical (true) and animated
---@field Stop fun(self: Ragdoll) makes the limbs animated again

---@class Ragdoll.Static
Ragdoll = {}

--- The other players of the world as the game server reports them: a character and a name tag for each player in view, placed every frame between the states it was told and animated by what it does; the scripts add and remove players and hand over the tick messages, nothing per player runs in Lua each frame.
---@class RemoteCrowd : Behaviour
---@field Count integer (read-only) how many players are shown
---@field DrawDistance number not drawn beyond this many metres from the camera (the quality tier's when negative)
---@field FullDetailDistance number drawn whole and animated every frame within this many metres (the tier's when negative)
---@field TickMilliseconds integer the server's tick from its welcome; the players are drawn two ticks behind
---@field Add fun(self: RemoteCrowd, id: integer, name: string, x: integer, y: integer, z: integer, yaw: integer, gait: integer, swings: integer, time: number) A player came into view (places in centimetres, yaw in degrees, gait 0 stands 1 walks 2 runs, the server's time in ms); one already shown is moved there.
---@field AnimationOf fun(self: RemoteCrowd, id: integer): string the clip the player's character plays now ("" when it is not shown)
---@field ApplyTick fun(self: RemoteCrowd, payload: string): integer Reads a tick message as it came; gives the id of a player it shows moving for the first time, or 0.
---@field Clear fun(self: RemoteCrowd) removes every player
---@field Contains fun(self: RemoteCrowd, id: integer): boolean whether the player is shown
---@field PlaceOf fun(self: RemoteCrowd, id: integer): Vector3 the place the server last told for the player, in metres
---@field Remove fun(self: RemoteCrowd, id: integer) takes a player out of view

---@class RemoteCrowd.Static
RemoteCrowd = {}

--- a crowd drawn with the template's characters, seen by the camera
---@param template ObjectTemplate
---@param camera Camera
---@return RemoteCrowd
function RemoteCrowd.Create(template, camera) end

--- The visual states of a character the scripts switch: a hit highlight that fades out, see-through transparency with a colour and a fading alpha, all role materials replaced by one effect material, and a three-colour body tint. Renderer scans run only when a state switches.
---@class RoleVision : Behaviour
---@field ApplyHighLight fun(self: RoleVision, time: number) flashes the hit highlight, fading out over time game seconds
---@field DisableAllEffects fun(self: RoleVision) switches every visual state off
---@field OnUpdateMeshParts fun(self: RoleVision) scans the character's renderers again (after parts were changed)
---@field RevertMaterial fun(self: RoleVision) gives the renderers their own materials back
---@field SetMaterial fun(self: RoleVision, material: Material|nil) replaces every role material with one effect material (nil reverts)
---@field SetTintColor fun(self: RoleVision, col0: Color, col1: Color, col2: Color) sets the three-colour body tint
---@field SetTransparentAlpha fun(self: RoleVision, alpha: number) makes the character see-through at alpha 0..1 (1 is opaque again)
---@field SetTransparentColor fun(self: RoleVision, c: Color) sets the colour of the see-through state
---@field StartTransparentFade fun(self: RoleVision, startAlpha: number, endAlpha: number, time: number) fades the see-through alpha from startAlpha to endAlpha over time game seconds

---@class RoleVision.Static
RoleVision = {}

--- true for a material with one of the role shaders
---@param material Material|nil
---@return boolean
function RoleVision.IsRoleMaterial(material) end

--- How the run went, for unattended runs: the game says when it is being played.
---@class RunOutcome

---@class RunOutcome.Static
---@field PlayReached boolean (read-only) true once ReachPlay was called in this run
RunOutcome = {}

--- Says the game is now being played (the player is in the world), with a short text for the log; an unattended run with a frame limit that never hears it exits non-zero.
---@param what string
function RunOutcome.ReachPlay(what) end

--- The SDK interface and its default behaviour, which stands in when no native SDK is present: commands are handled locally, the dictionary lives here, pickers end with no file.
---@class SDKBase
---@field SdkLoginType integer 0 = not yet known, 1 = the SDK has no login of its own, 2 = the SDK logs the user in.
---@field AfSdk_Event fun(self: SDKBase, sNam: string) reports an analytics event by name
---@field AskRight fun(self: SDKBase, sRight: string, sAsk: string) asks the user for a permission, explaining why
---@field AudioUI fun(self: SDKBase, sFile: string) opens the audio picker (the default SDK ends with no file)
---@field CanAskRight fun(self: SDKBase, sRight: string): boolean true when the permission may still be asked for
---@field CleanNotification fun(self: SDKBase) removes the scheduled local notifications
---@field GetDic fun(self: SDKBase, sNam: string): string the value stored under a key of the SDK dictionary ("" when none)
---@field GetLiuHai fun(self: SDKBase): integer Height of the screen notch in pixels.
---@field GetSafeInsets fun(self: SDKBase): string the screen's safe-area insets as "left,top,right,bottom" pixels
---@field GetSign fun(self: SDKBase): string the login signature the SDK gave
---@field GetUserID fun(self: SDKBase): string the logged-in user's id ("" before login)
---@field HasRight fun(self: SDKBase, sRight: string): boolean true when the permission is granted
---@field IsFullScreen fun(self: SDKBase): boolean true for a full-screen device
---@field IsSdkLogin fun(self: SDKBase): boolean true once the SDK's login succeeded
---@field LogOut fun(self: SDKBase) logs out
---@field Login fun(self: SDKBase, flag: boolean) starts the login (true forces the account choice)
---@field NotificationMessage fun(self: SDKBase, id: integer, title: string, content: string, newDate: DateTime, isRepeatDay: boolean) schedules a local notification at a DateTime, daily when isRepeatDay
---@field OnApplicationQuit fun(self: SDKBase) tells the SDK that the application quits
---@field OpenQuitPanel fun(self: SDKBase): boolean shows the SDK's quit panel; false when it has none
---@field Pay fun(self: SDKBase, server: string, serverName: string, roleName: string, roleID: string, roleLevel: string, vipLevel: string, balance: string, partyName: string, cpOrderID: string, goodsName: string, count: integer, amount: number, goodsID: string, extras: string, sRate: string): integer starts a payment for a role on a server (the text protocol of the SDK)
---@field PhotoUI fun(self: SDKBase, sImg: string, w: integer, h: integer) opens the photo picker for a picture of at most w x h pixels
---@field Quit fun(self: SDKBase) asks the SDK to quit
---@field QuitNow fun(self: SDKBase) quits at once
---@field RegisterRight fun(self: SDKBase) registers the permissions the game uses
---@field SendDown fun(self: SDKBase, sError: string, sRes: string, sVersion: string, iSize: integer, iNowSize: integer, fSpeed: number) reports download progress and errors to the SDK
---@field SetDic fun(self: SDKBase, s: string) "key,value": the key is everything before the first comma.
---@field SetRoleInfo fun(self: SDKBase, server: string, serverName: string, roleName: string, roleID: string, roleLevel: integer, vipLevel: integer, createT: integer, createType: string, iCoin: integer, levelT: integer, sJob: string) reports the player's role (server, name, id, level) to the SDK
---@field SetSign fun(self: SDKBase, s: string) stores the login signature
---@field SetUserID fun(self: SDKBase, s: string) stores the user id
---@field SwitchAccount fun(self: SDKBase) starts switching accounts
---@field Update fun(self: SDKBase) Every frame: hands a finished default pick to the facade.
---@field VideoUI fun(self: SDKBase, sFile: string) opens the video picker

---@class SDKBase.Static
SDKBase = {}

--- The facade over the platform SDK, on the persistent scene object "SDKManager" that native code sends its result lines to.
---@class SDKManager : Behaviour
---@field CallBack fun(text: string)|nil the function called with every result line of the SDK, or nil
---@field QsdkApi SDKBase the SDK implementation in use (the default one on the desktop)
---@field AudioUI fun(self: SDKManager, sFile: string, func: fun(text: string)|nil) opens the audio picker; func gets the picked file's path ("" for none)
---@field JavaEvent fun(self: SDKManager, sData: string) A result line from the native side.
---@field Listen fun(self: SDKManager, func: fun(text: string)|nil) sets the function called with every result line of the SDK
---@field PhotoUI fun(self: SDKManager, sImg: string, w: integer, h: integer, func: fun(bytes: string)|nil) opens the photo picker; func gets the picture's bytes (empty for none)
---@field SetAudio fun(self: SDKManager, sUrl: string) hands the SDK an audio file's path
---@field SetPhoto fun(self: SDKManager, sUrl: string) hands the SDK a picture's path
---@field SetVideo fun(self: SDKManager, sUrl: string) hands the SDK a video's path
---@field VideoUI fun(self: SDKManager, sFile: string, func: fun(text: string)|nil) opens the video picker; func gets the picked file's path ("" for none)

---@class SDKManager.Static
SDKManager = {}

--- the single instance (on the object "SDKManager")
---@return SDKManager
function SDKManager.GetInstance() end

--- a file URL turned into a path on the device
---@param sUrl string
---@return string
function SDKManager.GetPhonePath(sUrl) end

--- On a game scene: tells the scripts that the scene started, then removes itself.
---@class SceneBehaviour : Behaviour

---@class SceneBehaviour.Static
SceneBehaviour = {}

--- Fades scenery that stands between the main camera and the player's character down to targetAlpha, and back up when it no longer blocks: a thin sphere cast finds the blockers, each gets its own material copies with transparent variants of the scene shaders, and gets its shared materials back once fully opaque again.
---@class SceneBlockTransparent : Behaviour
---@field fadeTime number seconds a blocker takes to fade
---@field targetAlpha number how see-through blockers become, 0..1

---@class SceneBlockTransparent.Static
---@field Origin Vector3 (write-only) the point (the character, metres) blockers are looked for towards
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

--- The camera of an object found by name or path in the open scenes, or nil.
---@param nameOrPath string
---@return Camera|nil
function SceneComponents.FindCamera(nameOrPath) end

--- A transition that freezes the scene into an image and plays it back as a distortion over the interface camera: fade in to full distortion, hold, fade out. Driven by the scripts.
---@class SceneDistort : Behaviour
---@field distortRadius AnimationCurve the distortion's radius over the fade (a curve over 0..1)
---@field distortStrength AnimationCurve the distortion's strength over the fade (a curve over 0..1)
---@field fadeInTime number seconds the fade in takes
---@field fadeOutTime number seconds the fade out takes
---@field width number the width of the distortion's ring
---@field FadeInInternal fun(self: SceneDistort, target: Camera) fades in over a camera (FadeIn is the usual call)
---@field FadeOutInternal fun(self: SceneDistort) fades out (FadeOut is the usual call)

---@class SceneDistort.Static
SceneDistort = {}

--- freezes what source sees and starts the distortion over target
---@param source Camera|nil
---@param target Camera|nil
function SceneDistort.FadeIn(source, target) end

--- fades the distortion out
function SceneDistort.FadeOut() end

--- Opens scenes of scene bundles for the scripts, with the bundles they depend on.
---@class SceneLoader

---@class SceneLoader.Static
SceneLoader = {}

--- true while a scene bundle is being fetched again because its stored copy did not load; wait, then call Load again.
---@param bundlePath string
---@param sign string
---@return boolean
function SceneLoader.IsLoading(bundlePath, sign) end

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

--- how sun shafts are blended over the image: Screen or Add
---@enum ScreenBlendMode
ScreenBlendMode = {
  Screen = 0,
  Add = 1,
}

--- The application configuration and the server configuration read at launch.
---@class ServerConfig

---@class ServerConfig.Static
---@field Client string the client package's download address
---@field ClientBiUrl string the analytics address
---@field ClientMsgUrl string the message address
---@field ClientVersion integer the client version the server configuration asks for
---@field DateTicks boolean true adds the time to configuration addresses so that caches do not answer
---@field DitchId string|nil the channel id from the application configuration, or nil
---@field FlagId string the flag id from the application configuration
---@field Flags boolean the server configuration's flag
---@field Ip string Game server address chosen by the scripts; the default comes from the connection settings.
---@field PlatId string|nil the platform id from the application configuration, or nil
---@field Port integer Game server port chosen by the scripts.
---@field PostWebRequestURL string the file server's address
---@field ResVersion integer the resource version the server offers
---@field Resource string the resource server's address
---@field ServerConfigParams string the query added to the server configuration's address
---@field ServerList string the server list address or text
---@field SeverConfigUrl string (read-only) the address the server configuration is fetched from
---@field SmallGameToggle integer the mini-game switch from the server configuration
---@field UpdateNotice string the update notice text
ServerConfig = {}

--- sets the game server's address and port
---@param ip string|nil
---@param port integer
function ServerConfig.ChangeServerInfo(ip, port) end

--- MD5 of the UTF-8 bytes of s followed by key, in lower-case hexadecimal.
---@param s string
---@param key string|nil
---@return string
function ServerConfig.GetMD5HashFromString(s, key) end

--- reads the application configuration text; true when it was readable
---@param text string
function ServerConfig.ReadAppConfig(text) end

--- reads the server configuration's JSON text; true when it was readable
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

--- The registered shader of that name, else the engine's; logs and gives nil when neither knows it.
---@param name string
---@return Shader|nil
function ShaderCache.Find(name) end

--- Bobs its object up and down along a curve, endlessly.
---@class SmoothYMove : Behaviour
---@field Curve AnimationCurve the height offset (metres) over one cycle
---@field ScaleTime number seconds one cycle takes

---@class SmoothYMove.Static
SmoothYMove = {}

--- Turns its object about its vertical axis along a curve (in turns), endlessly.
---@class SmoothYRotate : Behaviour
---@field Curve AnimationCurve the turn (in whole turns) over one cycle
---@field ScaleTime number seconds one cycle takes

---@class SmoothYRotate.Static
SmoothYRotate = {}

--- Turns a target about its parent's vertical axis while the pointer drags over this object.
---@class SpinWithMouse : Behaviour
---@field Active boolean false stops it turning the target
---@field CallBack fun(value: Vector2)|nil called with the drag's movement, or nil
---@field Speed number degrees turned per pixel dragged
---@field OnDrag fun(self: SpinWithMouse, e: PointerEventData) handles a drag step as the event system does; scripts may call it to act one out
---@field SetTarget fun(self: SpinWithMouse, target: Transform|nil) sets the transform it turns, or nil

---@class SpinWithMouse.Static
SpinWithMouse = {}

--- A damage zone made by the scripts; applies its damage at once and then every frame while it lives.
---@class TableDestruction : Behaviour
---@field Destroy fun(self: TableDestruction) removes the damage zone
---@field Radius fun(self: TableDestruction, radius: number, force: number) makes it a circle of radius metres pushing with force
---@field Rect fun(self: TableDestruction, x: number, y: number, z: number, force: number) makes it a box of x, y, z metres pushing with force
---@field Sector fun(self: TableDestruction, radius: number, angle: number, force: number) makes it a sector of radius metres and angle degrees ahead, pushing with force

---@class TableDestruction.Static
TableDestruction = {}

--- removes the damage zone
---@overload fun(obj: EngineObject|nil, delaySeconds: number)
---@param obj EngineObject|nil
function TableDestruction.Destroy(obj) end

--- The script side's record on a physics object: a tag and the script's own table.
---@class TablePhysical : Component
---@field Table any the script's own table for this object (any value)
---@field Tag string the script's tag for this object

---@class TablePhysical.Static
TablePhysical = {}

--- A trigger volume made by the scripts: reports objects carrying a TablePhysical entering and leaving.
---@class TableTrigger : Behaviour
---@field EnterEvent fun(physical: TablePhysical) called with the TablePhysical of an object entering, or nil
---@field ExitEvent fun(physical: TablePhysical) called with the TablePhysical of an object leaving, or nil
---@field Radius number (write-only) makes it a sphere of that radius in metres
---@field Destroy fun(self: TableTrigger) The trigger goes at the next physics step.
---@field Rect fun(self: TableTrigger, x: number, y: number, z: number) makes it a box of x, y, z metres

---@class TableTrigger.Static
TableTrigger = {}

--- The trigger goes at the next physics step.
---@overload fun(obj: EngineObject|nil, delaySeconds: number)
---@param obj EngineObject|nil
function TableTrigger.Destroy(obj) end

--- A button with a press animation, an optional expanding echo on click, a click lock against repeated clicks, a double-click event and an event raised when the echo has faded.
---@class TarnButton : Behaviour
---@field OnClick UIEvent_TarnButton raised with the button on a click (not during the click lock)
---@field OnDelay UIEvent_TarnButton raised with the button once the click's echo has faded
---@field OnDoubleClick UIEvent_TarnButton raised with the button on a double click
---@field isActive boolean When false, clicks and the press animation are ignored.
---@field OnPointerClick fun(self: TarnButton, eventData: PointerEventData) handles a click as the event system does; scripts may call it to act one out
---@field OnPointerDown fun(self: TarnButton, eventData: PointerEventData) handles a press as the event system does; scripts may call it to act one out
---@field OnPointerUp fun(self: TarnButton, eventData: PointerEventData) handles a release as the event system does; scripts may call it to act one out
---@field RemoveAllListeners fun(self: TarnButton) removes every callback of its three events

---@class TarnButton.Static
TarnButton = {}

--- Instantiate-as-child and a destroy that is safe on nil and destroyed objects.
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

--- A wave along a label whose characters are child objects: each rises and falls on one sine a little after the one before it, moved every frame without a script call.
---@class TextWave : Behaviour
---@field Height number how far a character rises above its rest and falls below it
---@field Lag number radians each character follows the one before it
---@field Period number seconds of one whole rise and fall

---@class TextWave.Static
TextWave = {}

--- starts (or retunes) the wave on a label's children: height, seconds of one rise and fall, radians each character follows the one before
---@param label SceneObject
---@param height number
---@param period number
---@param lag number
---@return TextWave
function TextWave.Attach(label, height, period, lag) end

--- Flip-book animation: steps the main texture through a grid of tiles, rows advancing upward.
---@class TextureSheetAnimation : Behaviour
---@field framesPerSecond number tiles shown per second
---@field tileX integer tiles across the texture
---@field tileY integer tiles down the texture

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

--- the single instance (on the object "TotalManager"), or nil before the host starts
---@return TotalManager
function TotalManager.GetInstance() end

--- Typed access for the scripts, which cannot name a component type, to the widgets of this folder.
---@class UIComponents

---@class UIComponents.Static
UIComponents = {}

--- the EmptyWallMono of an object, or nil
---@param go SceneObject
---@return EmptyWallMono|nil
function UIComponents.GetEmptyWallMono(go) end

--- the LinkImageText of an object, or nil
---@param go SceneObject
---@return LinkImageText|nil
function UIComponents.GetLinkImageText(go) end

--- the UIFlippable of an object, or nil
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
---@field IsPassDragEvent boolean drag start and drag steps go on to the object underneath too
---@field IsPassEvent boolean click, down and up go on to the object underneath too
---@field onClick fun(go: SceneObject)|nil called with the object on a click, or nil
---@field onDeSelect fun(go: SceneObject)|nil called with the object when it is deselected, or nil
---@field onDoubleClick fun(go: SceneObject)|nil called with the object on a double click, or nil
---@field onDown fun(go: SceneObject, eventData: PointerEventData)|nil called with the object and the pointer event on a press, or nil
---@field onDrag fun(go: SceneObject, eventData: PointerEventData)|nil called with the object and the pointer event on every drag step, or nil
---@field onDragEnd fun(go: SceneObject, eventData: PointerEventData)|nil called with the object and the pointer event when a drag ends, or nil
---@field onDragStart fun(go: SceneObject, eventData: PointerEventData)|nil called with the object and the pointer event when a drag starts, or nil
---@field onDrop fun(go: SceneObject)|nil called with the object when something is dropped on it, or nil
---@field onEnter fun(go: SceneObject)|nil called with the object when the pointer enters it, or nil
---@field onExit fun(go: SceneObject)|nil called with the object when the pointer leaves it, or nil
---@field onMove fun(go: SceneObject)|nil called with the object on a move (arrow keys), or nil
---@field onScroll fun(go: SceneObject, eventData: PointerEventData)|nil called with the object and the pointer event on a wheel scroll, or nil
---@field onSelect fun(go: SceneObject)|nil called with the object when it is selected, or nil
---@field onUp fun(go: SceneObject, eventData: PointerEventData)|nil called with the object and the pointer event on a release, or nil
---@field onUpdateSelect fun(go: SceneObject)|nil called with the object every frame while it is selected, or nil
---@field OnBeginDrag fun(self: UIEventListener, eventData: PointerEventData) handles the start of a drag as the event system does; scripts may call it to act one out
---@field OnDeselect fun(self: UIEventListener, eventData: BaseEventData) handles being deselected as the event system does; scripts may call it to act one out
---@field OnDrag fun(self: UIEventListener, eventData: PointerEventData) handles a drag step as the event system does; scripts may call it to act one out
---@field OnDrop fun(self: UIEventListener, eventData: PointerEventData) handles a drop as the event system does; scripts may call it to act one out
---@field OnEndDrag fun(self: UIEventListener, eventData: PointerEventData) handles the end of a drag as the event system does; scripts may call it to act one out
---@field OnMove fun(self: UIEventListener, eventData: AxisEventData) handles a move (arrow keys) as the event system does; scripts may call it to act one out
---@field OnPointerClick fun(self: UIEventListener, eventData: PointerEventData) handles a click as the event system does; scripts may call it to act one out
---@field OnPointerDown fun(self: UIEventListener, eventData: PointerEventData) handles a press as the event system does; scripts may call it to act one out
---@field OnPointerEnter fun(self: UIEventListener, eventData: PointerEventData) handles the pointer entering as the event system does; scripts may call it to act one out
---@field OnPointerExit fun(self: UIEventListener, eventData: PointerEventData) handles the pointer leaving as the event system does; scripts may call it to act one out
---@field OnPointerUp fun(self: UIEventListener, eventData: PointerEventData) handles a release as the event system does; scripts may call it to act one out
---@field OnScroll fun(self: UIEventListener, eventData: PointerEventData) handles a wheel scroll as the event system does; scripts may call it to act one out
---@field OnSelect fun(self: UIEventListener, eventData: BaseEventData) handles being selected as the event system does; scripts may call it to act one out
---@field OnUpdateSelected fun(self: UIEventListener, eventData: BaseEventData) handles a frame while selected as the event system does; scripts may call it to act one out

---@class UIEventListener.Static
UIEventListener = {}

--- The listener on go, added when it has none.
---@param go SceneObject
---@return UIEventListener
function UIEventListener.Get(go) end

--- A list of callbacks taking an object, called in the order they were added.
---@class UIEvent_SceneObject
---@field Count integer (read-only) how many callbacks it holds
---@field AddListener fun(self: UIEvent_SceneObject, a: fun(obj: SceneObject)) adds a function called on every raise (with the object)
---@field Invoke fun(self: UIEvent_SceneObject, value: SceneObject) raises it: calls every callback in order
---@field RemoveAllListeners fun(self: UIEvent_SceneObject) removes every callback
---@field RemoveListener fun(self: UIEvent_SceneObject, a: fun(obj: SceneObject)) removes one callback (the same function value that was added)

---@class UIEvent_SceneObject.Static
UIEvent_SceneObject = {}

--- a UIEvent_SceneObject not yet on an object; use obj:AddComponent(UIEvent_SceneObject)
---@return UIEvent_SceneObject
function UIEvent_SceneObject.New() end

--- A list of callbacks, called in the order they were added.
---@class UIEvent_TarnButton
---@field Count integer (read-only) how many callbacks it holds
---@field AddListener fun(self: UIEvent_TarnButton, a: fun(obj: TarnButton)) adds a function called on every raise (with the value, if the event carries one)
---@field Invoke fun(self: UIEvent_TarnButton, value: TarnButton) raises it: calls every callback in order
---@field RemoveAllListeners fun(self: UIEvent_TarnButton) removes every callback
---@field RemoveListener fun(self: UIEvent_TarnButton, a: fun(obj: TarnButton)) removes one callback (the same function value that was added)

---@class UIEvent_TarnButton.Static
UIEvent_TarnButton = {}

--- a UIEvent_TarnButton not yet on an object; use obj:AddComponent(UIEvent_TarnButton)
---@return UIEvent_TarnButton
function UIEvent_TarnButton.New() end

--- Mirrors the graphic's geometry about the centre of its rectangle, horizontally, vertically or both.
---@class UIFlippable : Behaviour
---@field horizontal boolean mirrors left to right
---@field vertical boolean mirrors top to bottom
---@field ModifyMesh fun(self: UIFlippable, mesh: MeshBuilder) mirrors a graphic's mesh (the graphic calls it when it rebuilds)

---@class UIFlippable.Static
UIFlippable = {}

--- On the interface camera: the interface is drawn into a target of its own and composited onto the screen with optional bloom, tone mapping and greyscale, which so apply to the interface alone.
---@class UIPostProcess : Behaviour
---@field BloomEnabled boolean switches the interface's bloom
---@field GrayEnabled boolean switches the interface's greyscale
---@field ToneEnabled boolean switches the interface's tone mapping
---@field blendFactor number how much greyscale is blended in, 0..1
---@field bloomEnabled boolean the bloom switch as a field
---@field cutoff number the brightness cut-off of the greyscale
---@field diffusion number how far the bloom spreads
---@field intensity number the bloom's strength
---@field softKnee number the bloom threshold's softness, 0..1
---@field threshhold number the brightness above which the interface blooms
---@field tonemapEnabled boolean the tone-mapping switch as a field
---@field UpdateKeywords fun(self: UIPostProcess) applies the switches to its shader keywords now

---@class UIPostProcess.Static
UIPostProcess = {}

--- 2 to the power x
---@param x number
---@return number
function UIPostProcess.Exp2(x) end

--- A long list of text rows under a scroll view that lays out and draws only the rows in sight, with a few pooled copies of a row template.
---@class VirtualList : Behaviour
---@field ContentHeight number (read-only) the height of all rows and gaps
---@field Count integer (read-only) how many rows it holds
---@field Shown integer (read-only) how many copies of the template show rows now
---@field onCreate UIEvent_SceneObject (read-only) raised with each copy of the template as it is made, to set its look
---@field onHrefClick UIEvent_string (read-only) raised with a link's target when a link in any row is clicked
---@field Add fun(self: VirtualList, text: string): integer adds a row of rich text in the template's colour; gives its index
---@field AddTinted fun(self: VirtualList, text: string, tint: Color): integer adds a row whose frame takes the colour; gives its index
---@field Clear fun(self: VirtualList) removes every row
---@field Refresh fun(self: VirtualList) shows the rows in sight now (done every frame by itself)
---@field ScrollToEnd fun(self: VirtualList) scrolls so that the newest row shows
---@field TextOf fun(self: VirtualList, index: integer): string the text of the row at an index

---@class VirtualList.Static
VirtualList = {}

--- puts a list on the content object, showing copies of the template (with a "Frame" image and a "Line" label), rows the gap apart
---@param content SceneObject
---@param template SceneObject
---@param gap number
---@return VirtualList
function VirtualList.Attach(content, template, gap) end

--- A ribbon left behind by points on a weapon. Between two frames the character's animation is wound back and stepped forward in steps of STEP seconds, the root moved along, and the weapon points recorded at every step, so the ribbon is smooth at any frame rate. Sections stay in world space, newest first, and are spread over a fixed strip mesh every frame.
---@class WeaponTrailBase : Behaviour
---@field IsUpdating boolean (read-only) true while the trail records
---@field _time number Trail length in seconds of animation; fixes the mesh size when the trail is created.
---@field EndTrail fun(self: WeaponTrailBase) stops recording; the ribbon fades out
---@field SetHostInfo fun(self: WeaponTrailBase, rootTr: Transform|nil, rootAnim: AnimationPlayer|nil) the character's root and animation player the trail winds back and steps
---@field StartTrail fun(self: WeaponTrailBase) starts recording the ribbon

---@class WeaponTrailBase.Static
WeaponTrailBase = {}

--- Sets up a two-point weapon trail on a character whose weapon carries the two sampling points.
---@class WeaponTrailRig

---@class WeaponTrailRig.Static
WeaponTrailRig = {}

--- A trail object of its own (sections are world space, so it needs no parent) sampling the objects named inner and outer below character, driven by the character's animation player; nil when a point or the shader is missing.
---@param character SceneObject
---@param inner string
---@param outer string
---@param seconds number?
---@param shader string?
---@return ProceduralSimpleNew|nil
function WeaponTrailRig.Attach(character, inner, outer, seconds, shader) end

--- The main camera's post effect: sun shafts and bloom prepared in pooled targets, then one composite pass that also does radial blur, colour lookup, vignetting and saturation by keyword.
---@class ZrPostEffect : Behaviour
---@field BloomEnabled boolean switches bloom
---@field LutEnabled boolean switches the colour grade
---@field RadialBlurEnabled boolean switches the radial blur
---@field SaturationEnable boolean switches the saturation change
---@field SunShaftsEnabled boolean switches sun shafts
---@field VignettingEnabled boolean switches the vignette
---@field _bloomDiffusion number how far bloom spreads
---@field _bloomIntensity number bloom's strength
---@field _bloomSoftKnee number the bloom threshold's softness, 0..1
---@field _bloomThreshhold number the brightness above which the image blooms
---@field _radialBlurRange number how far from the centre the radial blur starts, 0..1
---@field _radialBlurWidth number the radial blur's strength
---@field _saturation number the saturation, 1 unchanged, 0 grey
---@field _sunColor Color the sun shafts' colour
---@field _sunShaftsBlurRadius number the shafts' blur radius
---@field _sunShaftsIntensity number the shafts' strength
---@field _sunShaftsMaxRadius number how far the shafts reach, 0..1 of the screen
---@field _sunShaftsScreenBlendMode ScreenBlendMode how the shafts are blended (ScreenBlendMode)
---@field _sunTransform Transform|nil the transform the shafts come from (the sun), or nil
---@field _vignettingIntensity number the vignette's strength
---@field EnableShaderKeywords fun(self: ZrPostEffect) applies the switches to the composite pass's keywords now
---@field Init fun(self: ZrPostEffect) sets up its images and materials (done when enabled)

---@class ZrPostEffect.Static
ZrPostEffect = {}

--- 2 to the power x
---@param x number
---@return number
function ZrPostEffect.Exp2(x) end
