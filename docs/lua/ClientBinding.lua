---@meta
-- Generated from the binding list ClientBinding and its descriptions; do not edit.

---@class ABDLManager
---@field Dispose fun(self: ABDLManager) 
---@field DownLoader fun(self: ABDLManager, path: string): DownLoader 
---@field GetAsset fun(self: ABDLManager, path: string, sign: string): Asset 
---@field GetAssetByName fun(self: ABDLManager, path: string, name: string, sign: string): Asset 
---@field GetDependencies fun(self: ABDLManager, paths: string[], contain: boolean): string[] 
---@field GetDownLoader fun(self: ABDLManager, path: string, sign: string): DownLoader 
---@field IsHotFixFile fun(self: ABDLManager, path: string): boolean 
---@field OnSequenceHoxFixFile fun(self: ABDLManager, path: string[]) 
---@field UnLoad fun(self: ABDLManager, sign: string[]) 
---@field UnLoadAsset fun(self: ABDLManager, path: string, sign: string)|fun(self: ABDLManager, path: string[], sign: string) 
---@field UnLoadUnnecessary fun(self: ABDLManager, sign: string[], keepStartsWith: string) 
---@field WriteDependencies fun(self: ABDLManager) 

---@class ABDLManager.Static
ABDLManager = {}

---@return ABDLManager
function ABDLManager.GetInstance() end

---@param str string
---@return string
function ABDLManager.GetStringByMd5(str) end

---@class ABDownLoader
---@field FpsNum integer 
---@field Progress number (read-only) 
---@field Sign string (read-only) 
---@field State DownLoaderState (read-only) 
---@field AddSign fun(self: ABDownLoader) 
---@field Load fun(self: ABDownLoader, complete: fun(), progress: fun(value: number)) 
---@field UnLoad fun(self: ABDownLoader) 

---@class ABDownLoader.Static
ABDownLoader = {}

---@class ABTemporary
---@field Destroy fun(self: ABTemporary) 
---@field Temporary fun(self: ABTemporary, path: string[]) 

---@class ABTemporary.Static
ABTemporary = {}

---@class ArdentEngineObjectExtention

---@class ArdentEngineObjectExtention.Static
ArdentEngineObjectExtention = {}

---@param o EngineObject
---@return boolean
function ArdentEngineObjectExtention.IsNull(o) end

---@class AssetDataPath

---@class AssetDataPath.Static
---@field AppConfigFile string 
---@field ChannelStatus integer 
---@field ClientVersion integer 
---@field Flags integer 
---@field HotFixLogoPng string 
---@field HotFixPlayAndDown boolean 
---@field IsAssetBundle boolean 
---@field IsFps boolean 
---@field IsGM boolean 
---@field IsHotFix boolean 
---@field IsHotfixNow boolean 
---@field IsLog boolean 
---@field IsScriptBundle boolean 
---@field KeyMaJia string 
---@field LoadingPng string 
---@field LoginBgPng string 
---@field LoginLogoPng string 
---@field LoginVideoMp4 string 
---@field OS OperatingSystem 
---@field OxdVer integer 
---@field PersistentDataPath string 
---@field ResVersion integer 
---@field SandPath string 
---@field SdkDir string 
---@field StreamingAssetsPath string 
---@field isUserAgreement boolean 
AssetDataPath = {}

---@return AssetDataPath
function AssetDataPath.GetInstance() end

---@class AssetsList : Component
---@field Assets EngineObject[] 

---@class AssetsList.Static
AssetsList = {}

---@class Benchmark : Behaviour

---@class Benchmark.Static
---@field OnEndTest fun(qulityLevel: integer) 
---@field Percent number 
Benchmark = {}

---@class Breakables

---@class Breakables.Static
Breakables = {}

---@param prop SceneObject
---@param cells integer?
---@param pieceMass number?
---@return Destructable
function Breakables.Split(prop, cells, pieceMass) end

---@class ChatPictures

---@class ChatPictures.Static
ChatPictures = {}

---@param name string
---@return Sprite
function ChatPictures.Get(name) end

function ChatPictures.Install() end

---@param image Image
---@param name string
function ChatPictures.SetSprite(image, name) end

---@class ClickToMove : Behaviour
---@field ActionKey KeyCode 
---@field ActionState string 
---@field IdleState string 
---@field IsActing boolean (read-only) 
---@field IsMoving boolean (read-only) 
---@field RunState string 
---@field Speed number 
---@field Act fun(self: ClickToMove): boolean 
---@field MoveTo fun(self: ClickToMove, point: Vector3): boolean 

---@class ClickToMove.Static
ClickToMove = {}

---@class ClientSocket
---@field Closed fun(self: ClientSocket) 
---@field Connect fun(self: ClientSocket) 
---@field IsSuspendSend fun(self: ClientSocket, isSuspend: boolean) 
---@field LuaDispatchEvent fun(self: ClientSocket, dispatch: fun(dlSn: integer, protoId: integer, bytes: string), evt: fun(value: integer)) 
---@field OnDestroy fun(self: ClientSocket) 
---@field ProtoClean fun(self: ClientSocket, count: integer) 
---@field ProtoCount fun(self: ClientSocket, count: integer) 
---@field ReconnectionRevise fun(self: ClientSocket, ul: integer): integer 
---@field ReconnectionReviseProto fun(self: ClientSocket, list: integer[]) 
---@field Run fun(self: ClientSocket) 
---@field Send fun(self: ClientSocket, ul: integer, protoId: integer, bytes: string) 
---@field SendPriority fun(self: ClientSocket, ul: integer, protoId: integer, bytes: string) 

---@class ClientSocket.Static
---@field EventLocker any 
---@field RecLocker any 
---@field SendLocker any 
ClientSocket = {}

---@return ClientSocket
function ClientSocket.GetInstance() end

---@param bytes string
function ClientSocket.LogBytes(bytes) end

---@class Coroutine_Runner : Behaviour
---@field YieldAndCallback fun(self: Coroutine_Runner, to_yield: any, callback: fun()): Operation 

---@class Coroutine_Runner.Static
Coroutine_Runner = {}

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

---@class Destructable : Behaviour
---@field Pieces Collider[] (read-only) 
---@field ApplyDamage fun(self: Destructable, force: number, position: Vector3, radius: number) 

---@class Destructable.Static
Destructable = {}

---@class DownLoader
---@field AssetBundle AssetBundle (read-only) 
---@field BundlePath string (read-only) 
---@field IsHotFixFile boolean (read-only) 
---@field IsLoadAll boolean (write-only) 
---@field MainAsset Asset (read-only) 
---@field Path string (read-only) 
---@field State DownLoaderState (read-only) 
---@field ABDecryption fun(self: DownLoader, bt: string): string 
---@field AddSign fun(self: DownLoader, sign: string) 
---@field AssetByName fun(self: DownLoader, name: string): Asset 
---@field Dispose fun(self: DownLoader) 
---@field Load fun(self: DownLoader, complete: fun(downLoader: DownLoader), async: boolean, sign: string) 
---@field SequenceHoxFixFile fun(self: DownLoader) 
---@field UnLoad fun(self: DownLoader, sign: string)|fun(self: DownLoader, sign: string[]) 
---@field UnLoadUnnecessary fun(self: DownLoader, sign: string[], keepStartsWith: string) 

---@class DownLoader.Static
DownLoader = {}

---@enum DownLoaderState
DownLoaderState = {
  Running = 0,
  Complete = 1,
  None = 2,
}

---@class EffectDelay : Behaviour
---@field DelayTime number[] 
---@field GameObjects SceneObject[] 

---@class EffectDelay.Static
EffectDelay = {}

---@class EmptyWallMono : Behaviour
---@field NavMeshEffect SceneObject 
---@field NavMeshRaycast SceneObject 

---@class EmptyWallMono.Static
EmptyWallMono = {}

---@class EnvironmentScene

---@class EnvironmentScene.Static
EnvironmentScene = {}

---@param obj SceneObject
function EnvironmentScene.CastShadow(obj) end

---@class FPS : Behaviour
---@field Fps number (read-only) 
---@field AddContent fun(self: FPS, content: string) 

---@class FPS.Static
---@field IsScreenLog boolean 
FPS = {}

---@param s string
function FPS.Log(s) end

---@class FollowCamera : Behaviour
---@field Distance number 
---@field Height number 
---@field IsOrbiting boolean (read-only) 
---@field MaxDistance number 
---@field MinDistance number 
---@field OrbitSpeed number 
---@field Pitch number 
---@field Target Transform 
---@field Yaw number 
---@field Snap fun(self: FollowCamera) 

---@class FollowCamera.Static
FollowCamera = {}

---@class FrameTick

---@class FrameTick.Static
FrameTick = {}

---@param frame integer
---@param tickFun fun()
---@return FrameTick
function FrameTick.New(frame, tickFun) end

---@class GameUtils

---@class GameUtils.Static
GameUtils = {}

---@param bt string
---@param isMaJia boolean
---@return string
function GameUtils.ABDecryption(bt, isMaJia) end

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

---@param name string
---@param iRoad integer
---@param frequency integer
---@param data number[]
---@return SampleBuffer
function GameUtils.GetClip(name, iRoad, frequency, data) end

---@param data number[]
---@return string
function GameUtils.GetClipByte(data) end

---@param clip SampleBuffer
---@param start integer
---@param end_ integer
---@return number[]
function GameUtils.GetClipFloats(clip, start, end_) end

---@param bytes string
---@return number[]
function GameUtils.GetFloatByByte(bytes) end

---@param bytesS string
---@param byteKey string
---@return string
function GameUtils.GetHMACSHA256(bytesS, byteKey) end

---@param sFind string
---@param sJson string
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

---@param data number[]
---@param iWavHZ integer
---@param iSoundHz integer
---@return string
function GameUtils.GetWav(data, iWavHZ, iSoundHz) end

---@param obj any
---@return boolean
function GameUtils.IsNull(obj) end

---@return IEnumerator
function GameUtils.LoadABBytes() end

---@param s string
function GameUtils.OpenURL(s) end

---@param path string
---@return string
function GameUtils.ReadAllBytesByBundle(path) end

function GameUtils.UnLoadABBytes() end

---@class GraphicsManager : Behaviour

---@class GraphicsManager.Static
---@field IsSwimming boolean 
---@field RolePosition Vector3 
GraphicsManager = {}

function GraphicsManager.Init() end

---@class GraphicsOptimizer

---@class GraphicsOptimizer.Static
GraphicsOptimizer = {}

---@param rootGo SceneObject
function GraphicsOptimizer.AddLODs(rootGo) end

---@param root SceneObject
function GraphicsOptimizer.OptimizeGrass(root) end

function GraphicsOptimizer.PreloadAllShaders() end

---@param rootGo SceneObject
function GraphicsOptimizer.StaticBatchingCombine(rootGo) end

---@class GraphicsSetup

---@class GraphicsSetup.Static
---@field QualityLevel integer 
---@field View3D boolean 
GraphicsSetup = {}

---@class HeatDistortion : Behaviour
---@field IsUsing boolean (read-only) 

---@class HeatDistortion.Static
HeatDistortion = {}

---@enum HotFixEvent
HotFixEvent = {
  Complete = 0,
  Error = 1,
}

---@class HotFixManager : Behaviour
---@field GetHotFixPlayAndDownLeftCount fun(self: HotFixManager): integer 
---@field GetHotFixPlayAndDowneSumCount fun(self: HotFixManager): integer 
---@field HoxFixSize fun(self: HotFixManager): number 
---@field HoxFixTotalSize fun(self: HotFixManager): number 
---@field IsHotFixFile fun(self: HotFixManager, path: string): boolean 
---@field IsHoxFixComplete fun(self: HotFixManager): boolean 
---@field IsHoxFixPlayAndDown fun(self: HotFixManager): boolean 
---@field IsMaJia fun(self: HotFixManager, sMd5: string): boolean 
---@field LoadHoxFixFile fun(self: HotFixManager, name: string, evt: fun(evt: HotFixEvent, bytes: string)) 
---@field LuaPlayAndDownEvent fun(self: HotFixManager, evt: fun(value: integer)) 
---@field SequenceHoxFixFile fun(self: HotFixManager, name: string) 
---@field StartPlayAndDown fun(self: HotFixManager, level: integer) 

---@class HotFixManager.Static
HotFixManager = {}

---@return HotFixManager
function HotFixManager.GetInstance() end

---@param size number
---@return string
function HotFixManager.GetSizeString(size) end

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
---@param evt fun(value: boolean)
---@param showBackGround boolean
function HotFixWindow.ShowTipsOneKey(text, evt, showBackGround) end

---@param evt fun(value: boolean)
function HotFixWindow.ShowTipsPermissionPanel(evt) end

---@param text string
---@param evt fun(value: boolean)
---@param showBackGround boolean
function HotFixWindow.ShowTipsTwoKey(text, evt, showBackGround) end

---@param evt fun(value: boolean)
function HotFixWindow.ShowUserAgreementPanel(evt) end

---@class IEnumerator

---@class IEnumerator.Static
IEnumerator = {}

---@class LinkImageText : Text
---@field onHrefClick UIEvent_string 
---@field text string 
---@field OnPointerClick fun(self: LinkImageText, eventData: PointerEventData) 
---@field RemoveListener fun(self: LinkImageText) 

---@class LinkImageText.Static
---@field ImageTexthEvent fun(image: Image, name: string) 
---@field LinkTexthEvent fun(href: string): string 
---@field funLoadSprite fun(arg: string): Sprite 
LinkImageText = {}

---@class LuaUIUtils

---@class LuaUIUtils.Static
LuaUIUtils = {}

---@param from number
---@param to number
---@param duration number
---@param onUpdate fun(value: number)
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
---@param f fun()
---@return Tweener
function LuaUIUtils.OnComplete(tweener, f) end

---@param tweener Tweener
---@param f fun()
---@return Tweener
function LuaUIUtils.OnStart(tweener, f) end

---@param tweener Tweener
---@param f fun()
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

---@class LuaUtils

---@class LuaUtils.Static
LuaUtils = {}

---@param id integer
---@param week integer
---@param time string
---@param title string
---@param content string
function LuaUtils.AddNotificationMessage(id, week, time, title, content) end

---@param go SceneObject
function LuaUtils.ClickButton(go) end

---@param anim AnimationPlayer
---@param name string
---@return AnimationState
function LuaUtils.GetAnimatorState(anim, name) end

---@param img Asset
---@return string
function LuaUtils.GetPngByte(img) end

---@param layers integer[]
---@return integer
function LuaUtils.LeftOperation(layers) end

---@param bytes string
---@param iW integer
---@param iH integer
---@return Asset
function LuaUtils.LoadImage(bytes, iW, iH) end

---@param bytes string
---@return Sprite
function LuaUtils.LoadWWWImage(bytes) end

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

---@class LutStrip

---@class LutStrip.Static
LutStrip = {}

---@param effect ZrPostEffect
---@param lut Texture
function LutStrip.Apply(effect, lut) end

---@param size integer?
---@return Texture2D
function LutStrip.Identity(size) end

---@param size integer?
---@return Texture2D
function LutStrip.Warm(size) end

---@class MeshBuilder
---@field IndexCount integer (read-only) 
---@field VertexCount integer (read-only) 
---@field AddQuad fun(self: MeshBuilder, tl: Vector2, tr: Vector2, br: Vector2, bl: Vector2, uvTl: Vector2, uvTr: Vector2, uvBr: Vector2, uvBl: Vector2, color: Color) 
---@field AddRect fun(self: MeshBuilder, r: Rect, uv: Rect, color: Color) 
---@field AddTriangle fun(self: MeshBuilder, a: integer, b: integer, c: integer) 
---@field AddVertex fun(self: MeshBuilder, position: Vector2, uv: Vector2, color: Color): integer 
---@field Append fun(self: MeshBuilder, other: MeshBuilder) 
---@field Clear fun(self: MeshBuilder) 
---@field CopyFrom fun(self: MeshBuilder, other: MeshBuilder) 

---@class MeshBuilder.Static
MeshBuilder = {}

---@return MeshBuilder
function MeshBuilder.New() end

---@enum OperatingSystem
OperatingSystem = {
  Editor = 0,
  ANDROID = 1,
  IOS = 2,
  WINDOWS = 3,
}

---@class PJShadow : Behaviour
---@field android_mat Material 
---@field render_shader Shader 
---@field shadowCol Color 
---@field OnUpdate fun(self: PJShadow) 
---@field SetScissorRect fun(self: PJShadow, cam: Camera, r: Rect) 

---@class PJShadow.Static
PJShadow = {}

---@param size integer
function PJShadow.setShadowSize(size) end

---@class PostEffectsManager
---@field CreatePostEffectProxy fun(self: PostEffectsManager, cam: Camera): Behaviour 
---@field DisableAllPostEffects fun(self: PostEffectsManager, cam: Camera) 
---@field EndRadialBlur fun(self: PostEffectsManager, fadeOutTime: number) 
---@field GetPostEffectProxy fun(self: PostEffectsManager, cam: Camera): Behaviour 
---@field RevertAllPostEffects fun(self: PostEffectsManager, cam: Camera) 
---@field SetDOFEnabled fun(self: PostEffectsManager, enable: boolean, cam: Camera, focalDistance: number, Smoothness: number, BlurWidth: number) 
---@field SetVignettingEnabled fun(self: PostEffectsManager, enable: boolean, cam: Camera) 
---@field StartRadialBlur fun(self: PostEffectsManager, cam: Camera, fadeInTime: number) 
---@field Update fun(self: PostEffectsManager) 

---@class PostEffectsManager.Static
---@field Instance PostEffectsManager (read-only) 
PostEffectsManager = {}

---@class PostWebRequest
---@field Http HttpRequest 
---@field data string 
---@field error string 
---@field text string 
---@field texture DecodedImage 
---@field Get fun(self: PostWebRequest, sP: string, iT: integer): IEnumerator 
---@field GetIn fun(self: PostWebRequest, sP: string, iT: integer): HttpRequest 
---@field GetIn2 fun(self: PostWebRequest) 
---@field OnAsyncGet fun(self: PostWebRequest, uuid: string, evt: fun(evt: integer, bytes: string)): IEnumerator 
---@field OnDestroy fun(self: PostWebRequest) 
---@field OnGet fun(self: PostWebRequest, uuid: string, evt: fun(evt: integer, bytes: string)) 
---@field OnPhotoInspect fun(self: PostWebRequest, bytes: string, inspect: integer, evt: fun(evt: integer)) 
---@field OnPut fun(self: PostWebRequest, bytes: string, uuid: string, evt: fun(evt: integer)) 
---@field PostWebForStr fun(self: PostWebRequest, sUrl: string, sPostJson: string, sDicSign: string, func: fun(sEnd: string)) 
---@field PostWeb_ByteJson fun(self: PostWebRequest, sUrl: string, bytesPost: string, sDicSign: string, func: fun(sEnd: string)) 

---@class PostWebRequest.Static
PostWebRequest = {}

---@return PostWebRequest
function PostWebRequest.New() end

---@class ProceduralSimpleNew : WeaponTrailBase
---@field IsFading boolean (read-only) 

---@class ProceduralSimpleNew.Static
ProceduralSimpleNew = {}

---@class Ragdoll : Behaviour
---@field IsPhysical boolean (read-only) 
---@field force number 
---@field up number 
---@field ApplyForce fun(self: Ragdoll, direction: Vector3) 
---@field EnablePhysics fun(self: Ragdoll, enable: boolean) 
---@field Stop fun(self: Ragdoll) 

---@class Ragdoll.Static
Ragdoll = {}

---@class RoleVision : Behaviour
---@field ApplyHighLight fun(self: RoleVision, time: number) 
---@field DisableAllEffects fun(self: RoleVision) 
---@field OnUpdateMeshParts fun(self: RoleVision) 
---@field RevertMaterial fun(self: RoleVision) 
---@field SetMaterial fun(self: RoleVision, material: Material) 
---@field SetTintColor fun(self: RoleVision, col0: Color, col1: Color, col2: Color) 
---@field SetTransparentAlpha fun(self: RoleVision, alpha: number) 
---@field SetTransparentColor fun(self: RoleVision, c: Color) 
---@field StartTransparentFade fun(self: RoleVision, startAlpha: number, endAlpha: number, time: number) 

---@class RoleVision.Static
RoleVision = {}

---@param material Material
---@return boolean
function RoleVision.IsRoleMaterial(material) end

---@class SDKBase
---@field SdkLoginType integer 
---@field AfSdk_Event fun(self: SDKBase, sNam: string) 
---@field AskRight fun(self: SDKBase, sRight: string, sAsk: string) 
---@field AudioUI fun(self: SDKBase, sFile: string) 
---@field CanAskRight fun(self: SDKBase, sRight: string): boolean 
---@field CleanNotification fun(self: SDKBase) 
---@field GetDic fun(self: SDKBase, sNam: string): string 
---@field GetLiuHai fun(self: SDKBase): integer 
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
---@field SetDic fun(self: SDKBase, s: string) 
---@field SetRoleInfo fun(self: SDKBase, server: string, serverName: string, roleName: string, roleID: string, roleLevel: integer, vipLevel: integer, createT: integer, createType: string, iCoin: integer, levelT: integer, sJob: string) 
---@field SetSign fun(self: SDKBase, s: string) 
---@field SetUserID fun(self: SDKBase, s: string) 
---@field SwitchAccount fun(self: SDKBase) 
---@field Update fun(self: SDKBase) 
---@field VideoUI fun(self: SDKBase, sFile: string) 

---@class SDKBase.Static
SDKBase = {}

---@class SDKManager : Behaviour
---@field CallBack fun(text: string) 
---@field QsdkApi SDKBase 
---@field AudioUI fun(self: SDKManager, sFile: string, func: fun(text: string)) 
---@field JavaEvent fun(self: SDKManager, sData: string) 
---@field Listen fun(self: SDKManager, func: fun(text: string)) 
---@field PhotoUI fun(self: SDKManager, sImg: string, w: integer, h: integer, func: fun(bytes: string)) 
---@field SetAudio fun(self: SDKManager, sUrl: string) 
---@field SetPhoto fun(self: SDKManager, sUrl: string) 
---@field SetVideo fun(self: SDKManager, sUrl: string) 
---@field VideoUI fun(self: SDKManager, sFile: string, func: fun(text: string)) 

---@class SDKManager.Static
SDKManager = {}

---@return SDKManager
function SDKManager.GetInstance() end

---@param sUrl string
---@return string
function SDKManager.GetPhonePath(sUrl) end

---@class SceneBehaviour : Behaviour

---@class SceneBehaviour.Static
SceneBehaviour = {}

---@class SceneBlockTransparent : Behaviour
---@field fadeTime number 
---@field targetAlpha number 

---@class SceneBlockTransparent.Static
---@field Origin Vector3 (write-only) 
SceneBlockTransparent = {}

---@class SceneComponents

---@class SceneComponents.Static
SceneComponents = {}

---@param character SceneObject
---@param camera Camera
---@return ClickToMove
function SceneComponents.AddClickToMove(character, camera) end

---@param root SceneObject
---@param camera Camera
---@param distance number
---@return integer
function SceneComponents.AddDistanceLods(root, camera, distance) end

---@param camera Camera
---@param target Transform
---@return FollowCamera
function SceneComponents.AddFollowCamera(camera, target) end

---@param root SceneObject
---@return integer
function SceneComponents.AddMeshColliders(root) end

---@param nameOrPath string
---@return Camera
function SceneComponents.FindCamera(nameOrPath) end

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

---@param source Camera
---@param target Camera
function SceneDistort.FadeIn(source, target) end

function SceneDistort.FadeOut() end

---@class SceneLoader

---@class SceneLoader.Static
SceneLoader = {}

---@param bundlePath string
---@param sceneName string
---@param sign string
---@return boolean
function SceneLoader.Load(bundlePath, sceneName, sign) end

---@param bundlePath string
---@param name string
---@param sign string
---@return ObjectTemplate
function SceneLoader.Template(bundlePath, name, sign) end

---@enum ScreenBlendMode
ScreenBlendMode = {
  Screen = 0,
  Add = 1,
}

---@class ServerConfig

---@class ServerConfig.Static
---@field Client string 
---@field ClientBiUrl string 
---@field ClientMsgUrl string 
---@field ClientVersion integer 
---@field DateTicks boolean 
---@field DitchId string 
---@field FlagId string 
---@field Flags boolean 
---@field Ip string 
---@field PlatId string 
---@field Port integer 
---@field PostWebRequestURL string 
---@field ResVersion integer 
---@field Resource string 
---@field ServerConfigParams string 
---@field ServerList string 
---@field SeverConfigUrl string (read-only) 
---@field SmallGameToggle integer 
---@field UpdateNotice string 
ServerConfig = {}

---@param ip string
---@param port integer
function ServerConfig.ChangeServerInfo(ip, port) end

---@param s string
---@param key string
---@return string
function ServerConfig.GetMD5HashFromString(s, key) end

---@param text string
function ServerConfig.ReadAppConfig(text) end

---@param text string
function ServerConfig.ReadServerConfig(text) end

---@class ShaderCache

---@class ShaderCache.Static
ShaderCache = {}

---@overload fun(shaders: Shader[])
---@overload fun(shader: Shader)
---@param bundle AssetBundle
function ShaderCache.Add(bundle) end

function ShaderCache.Clear() end

---@param name string
---@return Shader
function ShaderCache.Find(name) end

---@class SmoothYMove : Behaviour
---@field Curve AnimationCurve 
---@field ScaleTime number 

---@class SmoothYMove.Static
SmoothYMove = {}

---@class SmoothYRotate : Behaviour
---@field Curve AnimationCurve 
---@field ScaleTime number 

---@class SmoothYRotate.Static
SmoothYRotate = {}

---@class SpinWithMouse : Behaviour
---@field Active boolean 
---@field CallBack fun(value: Vector2) 
---@field Speed number 
---@field OnDrag fun(self: SpinWithMouse, e: PointerEventData) 
---@field SetTarget fun(self: SpinWithMouse, target: Transform) 

---@class SpinWithMouse.Static
SpinWithMouse = {}

---@class TableDestruction : Behaviour
---@field Destroy fun(self: TableDestruction) 
---@field Radius fun(self: TableDestruction, radius: number, force: number) 
---@field Rect fun(self: TableDestruction, x: number, y: number, z: number, force: number) 
---@field Sector fun(self: TableDestruction, radius: number, angle: number, force: number) 

---@class TableDestruction.Static
TableDestruction = {}

---@overload fun(obj: EngineObject, delaySeconds: number)
---@param obj EngineObject
function TableDestruction.Destroy(obj) end

---@class TablePhysical : Component
---@field Table any 
---@field Tag string 

---@class TablePhysical.Static
TablePhysical = {}

---@class TableTrigger : Behaviour
---@field EnterEvent fun(physical: TablePhysical) 
---@field ExitEvent fun(physical: TablePhysical) 
---@field Radius number (write-only) 
---@field Destroy fun(self: TableTrigger) 
---@field Rect fun(self: TableTrigger, x: number, y: number, z: number) 

---@class TableTrigger.Static
TableTrigger = {}

---@overload fun(obj: EngineObject, delaySeconds: number)
---@param obj EngineObject
function TableTrigger.Destroy(obj) end

---@class TarnButton : Behaviour
---@field OnClick UIEvent_TarnButton 
---@field OnDelay UIEvent_TarnButton 
---@field OnDoubleClick UIEvent_TarnButton 
---@field isActive boolean 
---@field OnPointerClick fun(self: TarnButton, eventData: PointerEventData) 
---@field OnPointerDown fun(self: TarnButton, eventData: PointerEventData) 
---@field OnPointerUp fun(self: TarnButton, eventData: PointerEventData) 
---@field RemoveAllListeners fun(self: TarnButton) 

---@class TarnButton.Static
TarnButton = {}

---@class TarnwickTools

---@class TarnwickTools.Static
TarnwickTools = {}

---@param parent SceneObject
---@param template SceneObject
---@return SceneObject
function TarnwickTools.AddChild(parent, template) end

---@param obj EngineObject
function TarnwickTools.Destroy(obj) end

---@class TextureSheetAnimation : Behaviour
---@field framesPerSecond number 
---@field tileX integer 
---@field tileY integer 

---@class TextureSheetAnimation.Static
TextureSheetAnimation = {}

---@class TotalManager : Behaviour
---@field Initialization boolean (read-only) 
---@field LuaCommand any (read-only) 
---@field ScriptEnv any (read-only) 
---@field AddNotificationMessage fun(self: TotalManager, id: integer, week: integer, time: string, title: string, content: string) 
---@field OnLuaInitialization fun(self: TotalManager) 

---@class TotalManager.Static
TotalManager = {}

---@return TotalManager
function TotalManager.GetInstance() end

---@class UIComponents

---@class UIComponents.Static
UIComponents = {}

---@param go SceneObject
---@return EmptyWallMono
function UIComponents.GetEmptyWallMono(go) end

---@param go SceneObject
---@return LinkImageText
function UIComponents.GetLinkImageText(go) end

---@param go SceneObject
---@return UIFlippable
function UIComponents.GetUIFlippable(go) end

---@param go SceneObject
---@return number
function UIComponents.PreferredHeight(go) end

---@param go SceneObject
---@return number
function UIComponents.PreferredWidth(go) end

---@class UIEventListener : Behaviour
---@field IsPassDragEvent boolean 
---@field IsPassEvent boolean 
---@field onClick fun(go: SceneObject) 
---@field onDeSelect fun(go: SceneObject) 
---@field onDoubleClick fun(go: SceneObject) 
---@field onDown fun(go: SceneObject, eventData: PointerEventData) 
---@field onDrag fun(go: SceneObject, eventData: PointerEventData) 
---@field onDragEnd fun(go: SceneObject, eventData: PointerEventData) 
---@field onDragStart fun(go: SceneObject, eventData: PointerEventData) 
---@field onDrop fun(go: SceneObject) 
---@field onEnter fun(go: SceneObject) 
---@field onExit fun(go: SceneObject) 
---@field onMove fun(go: SceneObject) 
---@field onScroll fun(go: SceneObject, eventData: PointerEventData) 
---@field onSelect fun(go: SceneObject) 
---@field onUp fun(go: SceneObject, eventData: PointerEventData) 
---@field onUpdateSelect fun(go: SceneObject) 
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

---@param go SceneObject
---@return UIEventListener
function UIEventListener.Get(go) end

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

---@class UIFlippable : Behaviour
---@field horizontal boolean 
---@field vertical boolean 
---@field ModifyMesh fun(self: UIFlippable, mesh: MeshBuilder) 

---@class UIFlippable.Static
UIFlippable = {}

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

---@class WeaponTrailBase : Behaviour
---@field IsUpdating boolean (read-only) 
---@field _time number 
---@field EndTrail fun(self: WeaponTrailBase) 
---@field SetHostInfo fun(self: WeaponTrailBase, rootTr: Transform, rootAnim: AnimationPlayer) 
---@field StartTrail fun(self: WeaponTrailBase) 

---@class WeaponTrailBase.Static
WeaponTrailBase = {}

---@class WeaponTrailRig

---@class WeaponTrailRig.Static
WeaponTrailRig = {}

---@param character SceneObject
---@param inner string
---@param outer string
---@param seconds number?
---@param shader string?
---@return ProceduralSimpleNew
function WeaponTrailRig.Attach(character, inner, outer, seconds, shader) end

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
---@field _sunTransform Transform 
---@field _vignettingIntensity number 
---@field EnableShaderKeywords fun(self: ZrPostEffect) 
---@field Init fun(self: ZrPostEffect) 

---@class ZrPostEffect.Static
ZrPostEffect = {}

---@param x number
---@return number
function ZrPostEffect.Exp2(x) end
