---@meta
-- Generated from the binding list ClientBinding; do not edit.

---@class ABDLManager
ABDLManager = {}

function ABDLManager:Dispose() end

---@param path string
---@return DownLoader
function ABDLManager:DownLoader(path) end

---@param path string
---@param sign string
---@return Asset
function ABDLManager:GetAsset(path, sign) end

---@param path string
---@param name string
---@param sign string
---@return Asset
function ABDLManager:GetAssetByName(path, name, sign) end

---@param paths string[]
---@param contain boolean
---@return string[]
function ABDLManager:GetDependencies(paths, contain) end

---@param path string
---@param sign string
---@return DownLoader
function ABDLManager:GetDownLoader(path, sign) end

---@return ABDLManager
function ABDLManager.GetInstance() end

---@param str string
---@return string
function ABDLManager.GetStringByMd5(str) end

---@param path string
---@return boolean
function ABDLManager:IsHotFixFile(path) end

---@param path string[]
function ABDLManager:OnSequenceHoxFixFile(path) end

---@param sign string[]
function ABDLManager:UnLoad(sign) end

---@overload fun(self: ABDLManager, path: string[], sign: string)
---@param path string
---@param sign string
function ABDLManager:UnLoadAsset(path, sign) end

---@param sign string[]
---@param keepStartsWith string
function ABDLManager:UnLoadUnnecessary(sign, keepStartsWith) end

function ABDLManager:WriteDependencies() end

---@class ABDownLoader
---@field FpsNum integer
---@field Progress number read-only
---@field Sign string read-only
---@field State DownLoaderState read-only
ABDownLoader = {}

function ABDownLoader:AddSign() end

---@param complete fun()
---@param progress fun(value: number)
function ABDownLoader:Load(complete, progress) end

function ABDownLoader:UnLoad() end

---@class ABTemporary
ABTemporary = {}

function ABTemporary:Destroy() end

---@param path string[]
function ABTemporary:Temporary(path) end

---@class ArdentEngineObjectExtention
ArdentEngineObjectExtention = {}

---@param o EngineObject
---@return boolean
function ArdentEngineObjectExtention.IsNull(o) end

---@class AssetDataPath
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

---@class AssetsList
---@field Assets EngineObject[]
AssetsList = {}

---@class Benchmark
---@field OnEndTest fun(qulityLevel: integer)
---@field Percent number
Benchmark = {}

---@class Breakables
Breakables = {}

---@param prop SceneObject
---@param cells integer?
---@param pieceMass number?
---@return Destructable
function Breakables.Split(prop, cells, pieceMass) end

---@class ChatPictures
ChatPictures = {}

---@param name string
---@return Sprite
function ChatPictures.Get(name) end

function ChatPictures.Install() end

---@param image Image
---@param name string
function ChatPictures.SetSprite(image, name) end

---@class ClickToMove
---@field ActionKey KeyCode
---@field ActionState string
---@field IdleState string
---@field IsActing boolean read-only
---@field IsMoving boolean read-only
---@field RunState string
---@field Speed number
ClickToMove = {}

---@return boolean
function ClickToMove:Act() end

---@param point Vector3
---@return boolean
function ClickToMove:MoveTo(point) end

---@class ClientSocket
---@field EventLocker any read-only
---@field RecLocker any read-only
---@field SendLocker any read-only
ClientSocket = {}

function ClientSocket:Closed() end

function ClientSocket:Connect() end

---@return ClientSocket
function ClientSocket.GetInstance() end

---@param isSuspend boolean
function ClientSocket:IsSuspendSend(isSuspend) end

---@param bytes string
function ClientSocket.LogBytes(bytes) end

---@param dispatch fun(dlSn: integer, protoId: integer, bytes: string)
---@param evt fun(value: integer)
function ClientSocket:LuaDispatchEvent(dispatch, evt) end

function ClientSocket:OnDestroy() end

---@param count integer
function ClientSocket:ProtoClean(count) end

---@param count integer
function ClientSocket:ProtoCount(count) end

---@param ul integer
---@return integer
function ClientSocket:ReconnectionRevise(ul) end

---@param list integer[]
function ClientSocket:ReconnectionReviseProto(list) end

function ClientSocket:Run() end

---@param ul integer
---@param protoId integer
---@param bytes string
function ClientSocket:Send(ul, protoId, bytes) end

---@param ul integer
---@param protoId integer
---@param bytes string
function ClientSocket:SendPriority(ul, protoId, bytes) end

---@class Coroutine_Runner
Coroutine_Runner = {}

---@param to_yield any
---@param callback fun()
---@return Operation
function Coroutine_Runner:YieldAndCallback(to_yield, callback) end

---@class Destructable
---@field Pieces Collider[] read-only
Destructable = {}

---@param force number
---@param position Vector3
---@param radius number
function Destructable:ApplyDamage(force, position, radius) end

---@class DownLoader
---@field AssetBundle AssetBundle read-only
---@field BundlePath string read-only
---@field IsHotFixFile boolean read-only
---@field IsLoadAll boolean write-only
---@field MainAsset Asset read-only
---@field Path string read-only
---@field State DownLoaderState read-only
DownLoader = {}

---@param bt string
---@return string
function DownLoader:ABDecryption(bt) end

---@param sign string
function DownLoader:AddSign(sign) end

---@param name string
---@return Asset
function DownLoader:AssetByName(name) end

function DownLoader:Dispose() end

---@param complete fun(downLoader: DownLoader)
---@param async boolean
---@param sign string
function DownLoader:Load(complete, async, sign) end

function DownLoader:SequenceHoxFixFile() end

---@overload fun(self: DownLoader, sign: string[])
---@param sign string
function DownLoader:UnLoad(sign) end

---@param sign string[]
---@param keepStartsWith string
function DownLoader:UnLoadUnnecessary(sign, keepStartsWith) end

---@class DownLoaderState
---@field Running integer
---@field Complete integer
---@field None integer
DownLoaderState = {}

---@class EffectDelay
---@field DelayTime number[]
---@field GameObjects SceneObject[]
EffectDelay = {}

---@class EmptyWallMono
---@field NavMeshEffect SceneObject
---@field NavMeshRaycast SceneObject
EmptyWallMono = {}

---@class EnvironmentScene
EnvironmentScene = {}

---@param obj SceneObject
function EnvironmentScene.CastShadow(obj) end

---@class FPS
---@field Fps number read-only
---@field IsScreenLog boolean
FPS = {}

---@param content string
function FPS:AddContent(content) end

---@param s string
function FPS.Log(s) end

---@class FollowCamera
---@field Distance number
---@field Height number
---@field IsOrbiting boolean read-only
---@field MaxDistance number
---@field MinDistance number
---@field OrbitSpeed number
---@field Pitch number
---@field Target Transform
---@field Yaw number
FollowCamera = {}

function FollowCamera:Snap() end

---@class FrameTick
FrameTick = {}

---@param frame integer
---@param tickFun fun()
---@return FrameTick
function FrameTick.New(frame, tickFun) end

---@class GameUtils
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

---@class GraphicsManager
---@field IsSwimming boolean
---@field RolePosition Vector3
GraphicsManager = {}

function GraphicsManager.Init() end

---@class GraphicsOptimizer
GraphicsOptimizer = {}

---@param rootGo SceneObject
function GraphicsOptimizer.AddLODs(rootGo) end

---@param root SceneObject
function GraphicsOptimizer.OptimizeGrass(root) end

function GraphicsOptimizer.PreloadAllShaders() end

---@param rootGo SceneObject
function GraphicsOptimizer.StaticBatchingCombine(rootGo) end

---@class GraphicsSetup
---@field QualityLevel integer
---@field View3D boolean
GraphicsSetup = {}

---@class HeatDistortion
---@field IsUsing boolean read-only
HeatDistortion = {}

---@class HotFixManager
HotFixManager = {}

---@return integer
function HotFixManager:GetHotFixPlayAndDownLeftCount() end

---@return integer
function HotFixManager:GetHotFixPlayAndDowneSumCount() end

---@return HotFixManager
function HotFixManager.GetInstance() end

---@param size number
---@return string
function HotFixManager.GetSizeString(size) end

---@return number
function HotFixManager:HoxFixSize() end

---@return number
function HotFixManager:HoxFixTotalSize() end

---@param path string
---@return boolean
function HotFixManager:IsHotFixFile(path) end

---@return boolean
function HotFixManager:IsHoxFixComplete() end

---@return boolean
function HotFixManager:IsHoxFixPlayAndDown() end

---@param sMd5 string
---@return boolean
function HotFixManager:IsMaJia(sMd5) end

---@param name string
---@param evt fun(evt: HotFixEvent, bytes: string)
function HotFixManager:LoadHoxFixFile(name, evt) end

---@param evt fun(value: integer)
function HotFixManager:LuaPlayAndDownEvent(evt) end

---@param name string
function HotFixManager:SequenceHoxFixFile(name) end

---@param level integer
function HotFixManager:StartPlayAndDown(level) end

---@class HotFixWindow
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

---@class LinkImageText
---@field ImageTexthEvent fun(image: Image, name: string)
---@field LinkTexthEvent fun(href: string): string
---@field funLoadSprite fun(arg: string): Sprite
---@field onHrefClick UIEvent
---@field text string
LinkImageText = {}

---@param eventData PointerEventData
function LinkImageText:OnPointerClick(eventData) end

function LinkImageText:RemoveListener() end

---@class LuaUIUtils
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

---@param img TextureAsset
---@return string
function LuaUtils.GetPngByte(img) end

---@param layers integer[]
---@return integer
function LuaUtils.LeftOperation(layers) end

---@param bytes string
---@param iW integer
---@param iH integer
---@return TextureAsset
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

---@class OperatingSystem
---@field Editor integer
---@field ANDROID integer
---@field IOS integer
---@field WINDOWS integer
OperatingSystem = {}

---@class PJShadow
---@field android_mat Material
---@field render_shader Shader
---@field shadowCol Color
PJShadow = {}

function PJShadow:OnUpdate() end

---@param cam Camera
---@param r Rect
function PJShadow:SetScissorRect(cam, r) end

---@param size integer
function PJShadow.setShadowSize(size) end

---@class PostEffectsManager
---@field Instance PostEffectsManager read-only
PostEffectsManager = {}

---@param cam Camera
---@return ZrPostEffectProxy
function PostEffectsManager:CreatePostEffectProxy(cam) end

---@param cam Camera
function PostEffectsManager:DisableAllPostEffects(cam) end

---@param fadeOutTime number
function PostEffectsManager:EndRadialBlur(fadeOutTime) end

---@param cam Camera
---@return ZrPostEffectProxy
function PostEffectsManager:GetPostEffectProxy(cam) end

---@param cam Camera
function PostEffectsManager:RevertAllPostEffects(cam) end

---@param enable boolean
---@param cam Camera
---@param focalDistance number
---@param Smoothness number
---@param BlurWidth number
function PostEffectsManager:SetDOFEnabled(enable, cam, focalDistance, Smoothness, BlurWidth) end

---@param enable boolean
---@param cam Camera
function PostEffectsManager:SetVignettingEnabled(enable, cam) end

---@param cam Camera
---@param fadeInTime number
function PostEffectsManager:StartRadialBlur(cam, fadeInTime) end

function PostEffectsManager:Update() end

---@class PostWebRequest
---@field Http HttpRequest
---@field data string
---@field error string
---@field text string
---@field texture DecodedImage
PostWebRequest = {}

---@param sP string
---@param iT integer
---@return IEnumerator
function PostWebRequest:Get(sP, iT) end

---@param sP string
---@param iT integer
---@return HttpRequest
function PostWebRequest:GetIn(sP, iT) end

function PostWebRequest:GetIn2() end

---@return PostWebRequest
function PostWebRequest.New() end

---@param uuid string
---@param evt fun(evt: integer, bytes: string)
---@return IEnumerator
function PostWebRequest:OnAsyncGet(uuid, evt) end

function PostWebRequest:OnDestroy() end

---@param uuid string
---@param evt fun(evt: integer, bytes: string)
function PostWebRequest:OnGet(uuid, evt) end

---@param bytes string
---@param inspect integer
---@param evt fun(evt: integer)
function PostWebRequest:OnPhotoInspect(bytes, inspect, evt) end

---@param bytes string
---@param uuid string
---@param evt fun(evt: integer)
function PostWebRequest:OnPut(bytes, uuid, evt) end

---@param sUrl string
---@param sPostJson string
---@param sDicSign string
---@param func fun(sEnd: string)
function PostWebRequest:PostWebForStr(sUrl, sPostJson, sDicSign, func) end

---@param sUrl string
---@param bytesPost string
---@param sDicSign string
---@param func fun(sEnd: string)
function PostWebRequest:PostWeb_ByteJson(sUrl, bytesPost, sDicSign, func) end

---@class ProceduralSimpleNew : WeaponTrailBase
---@field IsFading boolean read-only
ProceduralSimpleNew = {}

---@class Ragdoll
---@field IsPhysical boolean read-only
---@field force number
---@field up number
Ragdoll = {}

---@param direction Vector3
function Ragdoll:ApplyForce(direction) end

---@param enable boolean
function Ragdoll:EnablePhysics(enable) end

function Ragdoll:Stop() end

---@class RoleVision
RoleVision = {}

---@param time number
function RoleVision:ApplyHighLight(time) end

function RoleVision:DisableAllEffects() end

---@param material Material
---@return boolean
function RoleVision.IsRoleMaterial(material) end

function RoleVision:OnUpdateMeshParts() end

function RoleVision:RevertMaterial() end

---@param material Material
function RoleVision:SetMaterial(material) end

---@param col0 Color
---@param col1 Color
---@param col2 Color
function RoleVision:SetTintColor(col0, col1, col2) end

---@param alpha number
function RoleVision:SetTransparentAlpha(alpha) end

---@param c Color
function RoleVision:SetTransparentColor(c) end

---@param startAlpha number
---@param endAlpha number
---@param time number
function RoleVision:StartTransparentFade(startAlpha, endAlpha, time) end

---@class SDKBase
---@field SdkLoginType integer
SDKBase = {}

---@param sNam string
function SDKBase:AfSdk_Event(sNam) end

---@param sRight string
---@param sAsk string
function SDKBase:AskRight(sRight, sAsk) end

---@param sFile string
function SDKBase:AudioUI(sFile) end

---@param sRight string
---@return boolean
function SDKBase:CanAskRight(sRight) end

function SDKBase:CleanNotification() end

---@param sNam string
---@return string
function SDKBase:GetDic(sNam) end

---@return integer
function SDKBase:GetLiuHai() end

---@return string
function SDKBase:GetSafeInsets() end

---@return string
function SDKBase:GetSign() end

---@return string
function SDKBase:GetUserID() end

---@param sRight string
---@return boolean
function SDKBase:HasRight(sRight) end

---@return boolean
function SDKBase:IsFullScreen() end

---@return boolean
function SDKBase:IsSdkLogin() end

function SDKBase:LogOut() end

---@param flag boolean
function SDKBase:Login(flag) end

---@param id integer
---@param title string
---@param content string
---@param newDate DateTime
---@param isRepeatDay boolean
function SDKBase:NotificationMessage(id, title, content, newDate, isRepeatDay) end

function SDKBase:OnApplicationQuit() end

---@return boolean
function SDKBase:OpenQuitPanel() end

---@param server string
---@param serverName string
---@param roleName string
---@param roleID string
---@param roleLevel string
---@param vipLevel string
---@param balance string
---@param partyName string
---@param cpOrderID string
---@param goodsName string
---@param count integer
---@param amount number
---@param goodsID string
---@param extras string
---@param sRate string
---@return integer
function SDKBase:Pay(server, serverName, roleName, roleID, roleLevel, vipLevel, balance, partyName, cpOrderID, goodsName, count, amount, goodsID, extras, sRate) end

---@param sImg string
---@param w integer
---@param h integer
function SDKBase:PhotoUI(sImg, w, h) end

function SDKBase:Quit() end

function SDKBase:QuitNow() end

function SDKBase:RegisterRight() end

---@param sError string
---@param sRes string
---@param sVersion string
---@param iSize integer
---@param iNowSize integer
---@param fSpeed number
function SDKBase:SendDown(sError, sRes, sVersion, iSize, iNowSize, fSpeed) end

---@param s string
function SDKBase:SetDic(s) end

---@param server string
---@param serverName string
---@param roleName string
---@param roleID string
---@param roleLevel integer
---@param vipLevel integer
---@param createT integer
---@param createType string
---@param iCoin integer
---@param levelT integer
---@param sJob string
function SDKBase:SetRoleInfo(server, serverName, roleName, roleID, roleLevel, vipLevel, createT, createType, iCoin, levelT, sJob) end

---@param s string
function SDKBase:SetSign(s) end

---@param s string
function SDKBase:SetUserID(s) end

function SDKBase:SwitchAccount() end

function SDKBase:Update() end

---@param sFile string
function SDKBase:VideoUI(sFile) end

---@class SDKManager
---@field CallBack fun(text: string)
---@field QsdkApi SDKBase
SDKManager = {}

---@param sFile string
---@param func fun(text: string)
function SDKManager:AudioUI(sFile, func) end

---@return SDKManager
function SDKManager.GetInstance() end

---@param sUrl string
---@return string
function SDKManager.GetPhonePath(sUrl) end

---@param sData string
function SDKManager:JavaEvent(sData) end

---@param func fun(text: string)
function SDKManager:Listen(func) end

---@param sImg string
---@param w integer
---@param h integer
---@param func fun(bytes: string)
function SDKManager:PhotoUI(sImg, w, h, func) end

---@param sUrl string
function SDKManager:SetAudio(sUrl) end

---@param sUrl string
function SDKManager:SetPhoto(sUrl) end

---@param sUrl string
function SDKManager:SetVideo(sUrl) end

---@param sFile string
---@param func fun(text: string)
function SDKManager:VideoUI(sFile, func) end

---@class SceneBehaviour
SceneBehaviour = {}

---@class SceneBlockTransparent
---@field Origin Vector3 write-only
---@field fadeTime number
---@field targetAlpha number
SceneBlockTransparent = {}

---@class SceneComponents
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

---@class SceneDistort
---@field distortRadius AnimationCurve
---@field distortStrength AnimationCurve
---@field fadeInTime number
---@field fadeOutTime number
---@field width number
SceneDistort = {}

---@param source Camera
---@param target Camera
function SceneDistort.FadeIn(source, target) end

---@param target Camera
function SceneDistort:FadeInInternal(target) end

function SceneDistort.FadeOut() end

function SceneDistort:FadeOutInternal() end

---@class SceneLoader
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

---@class ServerConfig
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
---@field SeverConfigUrl string read-only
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
ShaderCache = {}

---@overload fun(shaders: Shader[])
---@overload fun(shader: Shader)
---@param bundle AssetBundle
function ShaderCache.Add(bundle) end

function ShaderCache.Clear() end

---@param name string
---@return Shader
function ShaderCache.Find(name) end

---@class SmoothYMove
---@field Curve AnimationCurve
---@field ScaleTime number
SmoothYMove = {}

---@class SmoothYRotate
---@field Curve AnimationCurve
---@field ScaleTime number
SmoothYRotate = {}

---@class SpinWithMouse
---@field Active boolean
---@field CallBack fun(value: Vector2)
---@field Speed number
SpinWithMouse = {}

---@param e PointerEventData
function SpinWithMouse:OnDrag(e) end

---@param target Transform
function SpinWithMouse:SetTarget(target) end

---@class TableDestruction
TableDestruction = {}

---@overload fun(obj: EngineObject, delaySeconds: number)
---@param obj EngineObject
function TableDestruction.Destroy(obj) end

function TableDestruction:Destroy() end

---@param radius number
---@param force number
function TableDestruction:Radius(radius, force) end

---@param x number
---@param y number
---@param z number
---@param force number
function TableDestruction:Rect(x, y, z, force) end

---@param radius number
---@param angle number
---@param force number
function TableDestruction:Sector(radius, angle, force) end

---@class TablePhysical
---@field Table any
---@field Tag string
TablePhysical = {}

---@class TableTrigger
---@field EnterEvent fun(physical: TablePhysical)
---@field ExitEvent fun(physical: TablePhysical)
---@field Radius number write-only
TableTrigger = {}

---@overload fun(obj: EngineObject, delaySeconds: number)
---@param obj EngineObject
function TableTrigger.Destroy(obj) end

function TableTrigger:Destroy() end

---@param x number
---@param y number
---@param z number
function TableTrigger:Rect(x, y, z) end

---@class TarnButton
---@field OnClick UIEvent
---@field OnDelay UIEvent
---@field OnDoubleClick UIEvent
---@field isActive boolean
TarnButton = {}

---@param eventData PointerEventData
function TarnButton:OnPointerClick(eventData) end

---@param eventData PointerEventData
function TarnButton:OnPointerDown(eventData) end

---@param eventData PointerEventData
function TarnButton:OnPointerUp(eventData) end

function TarnButton:RemoveAllListeners() end

---@class TarnwickTools
TarnwickTools = {}

---@param parent SceneObject
---@param template SceneObject
---@return SceneObject
function TarnwickTools.AddChild(parent, template) end

---@param obj EngineObject
function TarnwickTools.Destroy(obj) end

---@class TextureSheetAnimation
---@field framesPerSecond number
---@field tileX integer
---@field tileY integer
TextureSheetAnimation = {}

---@class TotalManager
---@field Initialization boolean read-only
---@field LuaCommand any read-only
---@field ScriptEnv any read-only
TotalManager = {}

---@param id integer
---@param week integer
---@param time string
---@param title string
---@param content string
function TotalManager:AddNotificationMessage(id, week, time, title, content) end

---@return TotalManager
function TotalManager.GetInstance() end

function TotalManager:OnLuaInitialization() end

---@class UIComponents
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

---@class UIEvent
UIEvent = {}

---@overload fun(self: UIEvent, a: fun(obj: SceneObject))
---@param a fun(obj: string)
function UIEvent:AddListener(a) end

function UIEvent:RemoveAllListeners() end

---@class UIEventListener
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
UIEventListener = {}

---@param go SceneObject
---@return UIEventListener
function UIEventListener.Get(go) end

---@param eventData PointerEventData
function UIEventListener:OnBeginDrag(eventData) end

---@param eventData BaseEventData
function UIEventListener:OnDeselect(eventData) end

---@param eventData PointerEventData
function UIEventListener:OnDrag(eventData) end

---@param eventData PointerEventData
function UIEventListener:OnDrop(eventData) end

---@param eventData PointerEventData
function UIEventListener:OnEndDrag(eventData) end

---@param eventData AxisEventData
function UIEventListener:OnMove(eventData) end

---@param eventData PointerEventData
function UIEventListener:OnPointerClick(eventData) end

---@param eventData PointerEventData
function UIEventListener:OnPointerDown(eventData) end

---@param eventData PointerEventData
function UIEventListener:OnPointerEnter(eventData) end

---@param eventData PointerEventData
function UIEventListener:OnPointerExit(eventData) end

---@param eventData PointerEventData
function UIEventListener:OnPointerUp(eventData) end

---@param eventData PointerEventData
function UIEventListener:OnScroll(eventData) end

---@param eventData BaseEventData
function UIEventListener:OnSelect(eventData) end

---@param eventData BaseEventData
function UIEventListener:OnUpdateSelected(eventData) end

---@class UIFlippable
---@field horizontal boolean
---@field vertical boolean
UIFlippable = {}

---@param mesh MeshBuilder
function UIFlippable:ModifyMesh(mesh) end

---@class UIPostProcess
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
UIPostProcess = {}

---@param x number
---@return number
function UIPostProcess.Exp2(x) end

function UIPostProcess:UpdateKeywords() end

---@class VirtualList
---@field ContentHeight number read-only
---@field Count integer read-only
---@field Shown integer read-only
---@field onCreate UIEvent read-only
---@field onHrefClick UIEvent read-only
VirtualList = {}

---@param text string
---@return integer
function VirtualList:Add(text) end

---@param text string
---@param tint Color
---@return integer
function VirtualList:AddTinted(text, tint) end

---@param content SceneObject
---@param template SceneObject
---@param gap number
---@return VirtualList
function VirtualList.Attach(content, template, gap) end

function VirtualList:Clear() end

function VirtualList:Refresh() end

function VirtualList:ScrollToEnd() end

---@param index integer
---@return string
function VirtualList:TextOf(index) end

---@class WeaponTrailBase
---@field IsUpdating boolean read-only
---@field _time number
WeaponTrailBase = {}

function WeaponTrailBase:EndTrail() end

---@param rootTr Transform
---@param rootAnim AnimationPlayer
function WeaponTrailBase:SetHostInfo(rootTr, rootAnim) end

function WeaponTrailBase:StartTrail() end

---@class WeaponTrailRig
WeaponTrailRig = {}

---@param character SceneObject
---@param inner string
---@param outer string
---@param seconds number?
---@param shader string?
---@return ProceduralSimpleNew
function WeaponTrailRig.Attach(character, inner, outer, seconds, shader) end

---@class ZrPostEffect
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
ZrPostEffect = {}

function ZrPostEffect:EnableShaderKeywords() end

---@param x number
---@return number
function ZrPostEffect.Exp2(x) end

function ZrPostEffect:Init() end
