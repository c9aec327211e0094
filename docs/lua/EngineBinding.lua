---@meta
-- Generated from the binding list EngineBinding and its descriptions; do not edit.

---@enum AdditionalCanvasShaderChannels
AdditionalCanvasShaderChannels = {
  None = 0,
  TexCoord1 = 1,
  TexCoord2 = 2,
  TexCoord3 = 4,
  Normal = 8,
  Tangent = 16,
}

---@class AnimationClip : Asset
---@field FrameRate number 
---@field Kind AssetKind (read-only) 
---@field Length number (read-only) 
---@field WrapMode WrapMode 
---@field ClearCurves fun(self: AnimationClip) 
---@field SetCurve fun(self: AnimationClip, path: string, componentType: string, property: string, curve: AnimationCurve) 
---@field ToCurveSet fun(self: AnimationClip): CurveSet 
---@field ToText fun(self: AnimationClip): string 

---@class AnimationClip.Static
AnimationClip = {}

---@param name string?
---@return AnimationClip
function AnimationClip.New(name) end

---@param name string
---@param text string
---@param source string
---@return AnimationClip
function AnimationClip.Parse(name, text, source) end

---@class AnimationCurve
---@field EndTime number (read-only) 
---@field Keys Keyframe[] 
---@field Length integer (read-only) 
---@field PostWrapMode WrapMode 
---@field PreWrapMode WrapMode 
---@field StartTime number (read-only) 
---@field [integer] Keyframe
---@field AddKey fun(self: AnimationCurve, key: Keyframe) 
---@field Clone fun(self: AnimationCurve): AnimationCurve 
---@field Evaluate fun(self: AnimationCurve, time: number): number 

---@class AnimationCurve.Static
AnimationCurve = {}

---@param t0 number
---@param t1 number
---@param value number
---@return AnimationCurve
function AnimationCurve.Constant(t0, t1, value) end

---@param t0 number
---@param v0 number
---@param t1 number
---@param v1 number
---@return AnimationCurve
function AnimationCurve.Linear(t0, v0, t1, v1) end

---@param keys Keyframe[]
---@return AnimationCurve
function AnimationCurve.New(keys) end

---@param time number
---@param start number
---@param end_ number
---@param mode WrapMode
---@return number
function AnimationCurve.WrapTime(time, start, end_, mode) end

---@class AnimationPlayer : Behaviour
---@field Clip CurveSet 
---@field Clips AnimationClip[] 
---@field IsPlaying boolean (read-only) 
---@field PlayAutomatically boolean 
---@field States AnimationState[] (read-only) 
---@field [string] AnimationState
---@field AddClip fun(self: AnimationPlayer, clip: CurveSet, name: string?): AnimationState 
---@field CrossFade fun(self: AnimationPlayer, name: string, fadeLength: number?): boolean 
---@field IsPlayingState fun(self: AnimationPlayer, name: string): boolean 
---@field Play fun(self: AnimationPlayer): boolean|fun(self: AnimationPlayer, name: string): boolean 
---@field Rebind fun(self: AnimationPlayer) 
---@field RemoveClip fun(self: AnimationPlayer, name: string) 
---@field Sample fun(self: AnimationPlayer) 
---@field SampleAt fun(self: AnimationPlayer, name: string, time: number) 
---@field Stop fun(self: AnimationPlayer)|fun(self: AnimationPlayer, name: string) 

---@class AnimationPlayer.Static
AnimationPlayer = {}

---@return AnimationPlayer
function AnimationPlayer.New() end

---@class AnimationState
---@field Clip CurveSet (read-only) 
---@field EffectiveWrap WrapMode (read-only) 
---@field Enabled boolean 
---@field Length number (read-only) 
---@field Name string (read-only) 
---@field NormalizedTime number 
---@field SampleTime number (read-only) 
---@field Speed number 
---@field Time number 
---@field Weight number 
---@field WrapMode WrapMode 

---@class AnimationState.Static
AnimationState = {}

---@class Application

---@class Application.Static
---@field DataFolder string (read-only) 
---@field IsFocused boolean (read-only) 
---@field IsPaused boolean (read-only) 
---@field PersistentFolder string (read-only) 
---@field Platform RuntimePlatform (read-only) 
---@field ProductName string (read-only) 
---@field RunInBackground boolean 
---@field TargetFrameRate integer 
---@field TemporaryFolder string (read-only) 
---@field Version string (read-only) 
Application = {}

---@param address string
---@return boolean
function Application.OpenUrl(address) end

function Application.Quit() end

---@class Asset : EngineObject
---@field Bundle AssetBundle (read-only) 
---@field Kind AssetKind (read-only) 

---@class Asset.Static
Asset = {}

---@class AssetBundle : EngineObject
---@field AssetCount integer (read-only) 
---@field BundleName string (read-only) 
---@field Dependencies string[] (read-only) 
---@field IsLoaded boolean (read-only) 
---@field IsSceneBundle boolean (read-only) 
---@field Origin string (read-only) 
---@field Contains fun(self: AssetBundle, name: string): boolean 
---@field GetAllAssetNames fun(self: AssetBundle): string[] 
---@field GetAllSceneNames fun(self: AssetBundle): string[] 
---@field KindOf fun(self: AssetBundle, name: string): AssetKind|nil 
---@field LoadAllAssets fun(self: AssetBundle): Asset[] 
---@field LoadAsset fun(self: AssetBundle, name: string): Asset 
---@field LoadMainAsset fun(self: AssetBundle): Asset 
---@field ReadRawBytes fun(self: AssetBundle, name: string): string 
---@field Unload fun(self: AssetBundle, unloadAllLoadedObjects: boolean) 

---@class AssetBundle.Static
AssetBundle = {}

---@param bundleName string
---@return AssetBundle
function AssetBundle.FindLoaded(bundleName) end

---@return AssetBundle[]
function AssetBundle.GetAllLoadedBundles() end

---@param path string
---@param offset integer?
---@return AssetBundle
function AssetBundle.LoadFromFile(path, offset) end

---@param data string
---@return AssetBundle
function AssetBundle.LoadFromMemory(data) end

---@param unloadAllObjects boolean
function AssetBundle.UnloadAllAssetBundles(unloadAllObjects) end

---@enum AssetKind
AssetKind = {
  Text = 1,
  Texture = 2,
  Sprite = 3,
  SpriteAtlas = 4,
  MeshAsset = 5,
  MaterialAsset = 6,
  ShaderAsset = 7,
  AudioClip = 8,
  AnimationClip = 9,
  ObjectTemplate = 10,
  Scene = 11,
  BundleManifest = 12,
}

---@class AudioClip : Asset
---@field Channels integer (read-only) 
---@field Frequency integer (read-only) 
---@field IsStream boolean (read-only) 
---@field Kind AssetKind (read-only) 
---@field Length number (read-only) 
---@field Samples integer (read-only) 
---@field Version integer (read-only) 
---@field EncodeWav fun(self: AudioClip): string 
---@field GetData fun(self: AudioClip, data: number[], offsetFrames: integer): boolean 
---@field ToSampleBuffer fun(self: AudioClip): SampleBuffer 

---@class AudioClip.Static
AudioClip = {}

---@param name string
---@param lengthFrames integer
---@param channels integer
---@param frequency integer
---@param stream boolean?
---@return AudioClip
function AudioClip.Create(name, lengthFrames, channels, frequency, stream) end

---@param name string
---@param bytes string
---@return AudioClip
function AudioClip.Decode(name, bytes) end

---@param name string
---@param lengthFrames integer
---@param channels integer
---@param frequency integer
---@param stream boolean?
---@return AudioClip
function AudioClip.New(name, lengthFrames, channels, frequency, stream) end

---@class AudioListener : Behaviour

---@class AudioListener.Static
---@field Pause boolean 
---@field Volume number 
AudioListener = {}

---@return AudioListener
function AudioListener.New() end

---@class AudioSource : Behaviour
---@field Clip SampleBuffer 
---@field IsPlaying boolean (read-only) 
---@field Loop boolean 
---@field MaxDistance number 
---@field MinDistance number 
---@field Mute boolean 
---@field Pitch number 
---@field PlayOnEnable boolean 
---@field SpatialBlend number 
---@field Time number (read-only) 
---@field TimeSamples integer (read-only) 
---@field Volume number 
---@field Pause fun(self: AudioSource) 
---@field Play fun(self: AudioSource) 
---@field PlayFrom fun(self: AudioSource, frame: integer) 
---@field PlayOneShot fun(self: AudioSource, clip: SampleBuffer, volumeScale: number?) 
---@field Stop fun(self: AudioSource) 
---@field UnPause fun(self: AudioSource) 

---@class AudioSource.Static
AudioSource = {}

---@return AudioSource
function AudioSource.New() end

---@class AxisEventData : BaseEventData
---@field MoveDir MoveDirection 
---@field MoveVector Vector2 

---@class AxisEventData.Static
AxisEventData = {}

---@param eventSystem EventSystem
---@return AxisEventData
function AxisEventData.New(eventSystem) end

---@class BaseEventData
---@field EventSystem EventSystem (read-only) 
---@field SelectedObject SceneObject (read-only) 
---@field Used boolean (read-only) 
---@field Reset fun(self: BaseEventData) 
---@field Use fun(self: BaseEventData) 

---@class BaseEventData.Static
BaseEventData = {}

---@param eventSystem EventSystem
---@return BaseEventData
function BaseEventData.New(eventSystem) end

---@class Behaviour : Component
---@field Enabled boolean 
---@field IsActiveAndEnabled boolean (read-only) 
---@field StopAllOperations fun(self: Behaviour) 
---@field StopOperation fun(self: Behaviour, operation: Operation) 

---@class Behaviour.Static
Behaviour = {}

---@class Bounds
---@field ClosestPoint fun(self: Bounds, p: Vector3): Vector3 
---@field Contains fun(self: Bounds, p: Vector3): boolean 
---@field Encapsulate fun(self: Bounds, p: Vector3)|fun(self: Bounds, b: Bounds) 
---@field Expand fun(self: Bounds, amount: number) 
---@field IntersectRay fun(self: Bounds, ray: Ray): boolean, number 
---@field Intersects fun(self: Bounds, o: Bounds): boolean 
---@field SqrDistance fun(self: Bounds, p: Vector3): number 
---@field ToString fun(self: Bounds): string 
---@field Transform fun(self: Bounds, m: Matrix4x4): Bounds 

---@class Bounds.Static
Bounds = {}

---@param min Vector3
---@param max Vector3
---@return Bounds
function Bounds.MinMax(min, max) end

---@class BoxCollider : Collider
---@field Size Vector3 

---@class BoxCollider.Static
BoxCollider = {}

---@return BoxCollider
function BoxCollider.New() end

---@class Button : Selectable
---@field OnClick UIEvent (read-only) 
---@field OnPointerClick fun(self: Button, e: PointerEventData) 
---@field OnSubmit fun(self: Button, e: BaseEventData) 
---@field Press fun(self: Button) 

---@class Button.Static
Button = {}

---@return Button
function Button.New() end

---@class Camera : Behaviour
---@field AllowHdr boolean 
---@field AllowMsaa boolean 
---@field Aspect number 
---@field BackgroundColor Color 
---@field CameraToWorldMatrix Matrix4x4 (read-only) 
---@field ClearFlags CameraClearFlags 
---@field CullingMask integer 
---@field Depth number 
---@field FarClipPlane number 
---@field FieldOfView number 
---@field HasCustomProjection boolean (read-only) 
---@field InvertCulling boolean 
---@field NearClipPlane number 
---@field NonCustomProjection Matrix4x4 (read-only) 
---@field Orthographic boolean 
---@field OrthographicSize number 
---@field PixelHeight integer (read-only) 
---@field PixelWidth integer (read-only) 
---@field ProjectionMatrix Matrix4x4 
---@field Rect Rect 
---@field ReplacementShader Shader (read-only) 
---@field ReplacementTag string (read-only) 
---@field TargetTexture RenderTexture 
---@field UseOcclusionCulling boolean 
---@field ViewPosition Vector3 (read-only) 
---@field ViewProjectionMatrix Matrix4x4 (read-only) 
---@field WorldToCameraMatrix Matrix4x4 
---@field CalculateObliqueMatrix fun(self: Camera, clipPlane: Vector4): Matrix4x4 
---@field CopyFrom fun(self: Camera, other: Camera) 
---@field RemoveAllCommandLists fun(self: Camera) 
---@field RemoveCommandLists fun(self: Camera, at: CameraEvent) 
---@field Render fun(self: Camera) 
---@field RenderWithShader fun(self: Camera, shader: Shader, tag: string) 
---@field ResetAspect fun(self: Camera) 
---@field ResetProjectionMatrix fun(self: Camera) 
---@field ResetReplacementShader fun(self: Camera) 
---@field ResetWorldToCameraMatrix fun(self: Camera) 
---@field ScreenPointToRay fun(self: Camera, screen: Vector3): Ray 
---@field ScreenToViewportPoint fun(self: Camera, screen: Vector3): Vector3 
---@field ScreenToWorldPoint fun(self: Camera, screen: Vector3): Vector3 
---@field SetReplacementShader fun(self: Camera, shader: Shader, tag: string) 
---@field ViewportPointToRay fun(self: Camera, viewport: Vector3): Ray 
---@field ViewportToScreenPoint fun(self: Camera, viewport: Vector3): Vector3 
---@field ViewportToWorldPoint fun(self: Camera, viewport: Vector3): Vector3 
---@field WorldToScreenPoint fun(self: Camera, world: Vector3): Vector3 
---@field WorldToViewportPoint fun(self: Camera, world: Vector3): Vector3 

---@class Camera.Static
---@field AllCameras Camera[] (read-only) 
---@field Current Camera (read-only) 
---@field Main Camera (read-only) 
Camera = {}

---@return Camera
function Camera.New() end

---@param projection Matrix4x4
---@param clipPlane Vector4
---@return Matrix4x4
function Camera.ObliqueProjection(projection, clipPlane) end

---@enum CameraClearFlags
CameraClearFlags = {
  Skybox = 0,
  SolidColor = 1,
  Depth = 2,
  Nothing = 3,
}

---@enum CameraEvent
CameraEvent = {
  BeforeOpaque = 0,
  AfterOpaque = 1,
  BeforeSkybox = 2,
  AfterSkybox = 3,
  BeforeTransparent = 4,
  AfterTransparent = 5,
  BeforeImageEffects = 6,
  AfterImageEffects = 7,
  AfterEverything = 8,
}

---@class Canvas : Behaviour
---@field AdditionalShaderChannels AdditionalCanvasShaderChannels 
---@field IsRootCanvas boolean (read-only) 
---@field OverrideSorting boolean 
---@field PixelRect Rect (read-only) 
---@field RectTransform RectTransform (read-only) 
---@field ReferencePixelsPerUnit number 
---@field RenderMode RenderMode 
---@field RootCanvas Canvas (read-only) 
---@field ScaleFactor number 
---@field SortingOrder integer 
---@field WorldToScreenMatrix Matrix4x4 (read-only) 
---@field LocalToScreen fun(self: Canvas, rect: RectTransform, local_: Vector2): Vector2 
---@field ScreenRectOf fun(self: Canvas, rect: RectTransform): Rect 
---@field ScreenToLocal fun(self: Canvas, rect: RectTransform, screen: Vector2): boolean, Vector2 

---@class Canvas.Static
Canvas = {}

---@param name string?
---@param sortingOrder integer?
---@return Canvas
function Canvas.Create(name, sortingOrder) end

---@return Canvas
function Canvas.New() end

---@class CanvasGroup : Behaviour
---@field Alpha number 
---@field BlocksRaycasts boolean 
---@field IgnoreParentGroups boolean 
---@field Interactable boolean 

---@class CanvasGroup.Static
CanvasGroup = {}

---@param obj SceneObject
---@return boolean
function CanvasGroup.AllowsInteraction(obj) end

---@param obj SceneObject
---@return number
function CanvasGroup.EffectiveAlpha(obj) end

---@return CanvasGroup
function CanvasGroup.New() end

---@class CanvasScaler : Behaviour
---@field FallbackDpi number 
---@field MatchMode ScreenMatchMode 
---@field MatchWidthOrHeight number 
---@field Mode ScaleMode 
---@field ReferenceResolution Vector2 
---@field ScaleFactor number 
---@field UnitsPerInch number 
---@field Compute fun(self: CanvasScaler, screenWidth: integer, screenHeight: integer): number 

---@class CanvasScaler.Static
CanvasScaler = {}

---@return CanvasScaler
function CanvasScaler.New() end

---@class Collider : Behaviour
---@field AttachedBody PhysicsBody (read-only) 
---@field Bounds Bounds (read-only) 
---@field Center Vector3 
---@field IsTrigger boolean 

---@class Collider.Static
Collider = {}

---@class Color
---@field ToString fun(self: Color): string 
---@field ToVector4 fun(self: Color): Vector4 

---@class Color.Static
---@field Black Color (read-only) 
---@field Blue Color (read-only) 
---@field Clear Color (read-only) 
---@field Gray Color (read-only) 
---@field Green Color (read-only) 
---@field Red Color (read-only) 
---@field White Color (read-only) 
Color = {}

---@param r integer
---@param g integer
---@param b integer
---@param a integer?
---@return Color
function Color.FromBytes(r, g, b, a) end

---@param h number
---@param s number
---@param v number
---@return Color
function Color.FromHsv(h, s, v) end

---@param a Color
---@param b Color
---@param t number
---@return Color
function Color.Lerp(a, b, t) end

---@param c number
---@return number
function Color.ToGamma(c) end

---@param c number
---@return number
function Color.ToLinear(c) end

---@class Component : EngineObject
---@field IsActiveAndEnabled boolean (read-only) 
---@field Name string 
---@field SceneObject SceneObject (read-only) 
---@field Tag string (read-only) 
---@field Transform Transform (read-only) 
---@field CompareTag fun(self: Component, tag: string): boolean 

---@class Component.Static
Component = {}

---@class ContentSizeFitter : Behaviour
---@field HorizontalFit FitMode 
---@field VerticalFit FitMode 
---@field SetLayoutHorizontal fun(self: ContentSizeFitter) 
---@field SetLayoutVertical fun(self: ContentSizeFitter) 

---@class ContentSizeFitter.Static
ContentSizeFitter = {}

---@return ContentSizeFitter
function ContentSizeFitter.New() end

---@enum ContentType
ContentType = {
  Standard = 0,
  IntegerNumber = 1,
  DecimalNumber = 2,
  Alphanumeric = 3,
  Password = 4,
}

---@class CurveSet
---@field FrameRate number 
---@field Length number 
---@field Name string 
---@field WrapMode WrapMode 
---@field SetCurve fun(self: CurveSet, path: string, transformProperty: string, curve: AnimationCurve): CurveSet 

---@class CurveSet.Static
CurveSet = {}

---@param name string
---@return CurveSet
function CurveSet.New(name) end

---@class DateTime
---@field Day integer (read-only) 
---@field DayOfWeek DayOfWeek (read-only) 
---@field DayOfYear integer (read-only) 
---@field Hour integer (read-only) 
---@field Millisecond integer (read-only) 
---@field Minute integer (read-only) 
---@field Month integer (read-only) 
---@field Second integer (read-only) 
---@field Ticks integer (read-only) 
---@field Year integer (read-only) 
---@field AddDays fun(self: DateTime, value: number): DateTime 
---@field AddHours fun(self: DateTime, value: number): DateTime 
---@field AddMilliseconds fun(self: DateTime, value: number): DateTime 
---@field AddMinutes fun(self: DateTime, value: number): DateTime 
---@field AddSeconds fun(self: DateTime, value: number): DateTime 
---@field CompareTo fun(self: DateTime, value: DateTime): integer|fun(self: DateTime, value: any): integer 
---@field Subtract fun(self: DateTime, value: DateTime): TimeSpan|fun(self: DateTime, value: TimeSpan): DateTime 
---@field ToLocalTime fun(self: DateTime): DateTime 
---@field ToString fun(self: DateTime): string|fun(self: DateTime, format: string): string 
---@field ToUniversalTime fun(self: DateTime): DateTime 

---@class DateTime.Static
---@field Now DateTime (read-only) 
---@field Today DateTime (read-only) 
---@field UtcNow DateTime (read-only) 
DateTime = {}

---@overload fun(year: integer, month: integer, day: integer): DateTime
---@overload fun(year: integer, month: integer, day: integer, hour: integer, minute: integer, second: integer): DateTime
---@overload fun(year: integer, month: integer, day: integer, hour: integer, minute: integer, second: integer, kind: DateTimeKind): DateTime
---@overload fun(year: integer, month: integer, day: integer, hour: integer, minute: integer, second: integer, millisecond: integer): DateTime
---@overload fun(year: integer, month: integer, day: integer, hour: integer, minute: integer, second: integer, millisecond: integer, kind: DateTimeKind): DateTime
---@overload fun(year: integer, month: integer, day: integer, hour: integer, minute: integer, second: integer, millisecond: integer, microsecond: integer): DateTime
---@overload fun(year: integer, month: integer, day: integer, hour: integer, minute: integer, second: integer, millisecond: integer, microsecond: integer, kind: DateTimeKind): DateTime
---@overload fun(ticks: integer): DateTime
---@overload fun(ticks: integer, kind: DateTimeKind): DateTime
---@return DateTime
function DateTime.New() end

---@param s string
---@return DateTime
function DateTime.Parse(s) end

---@enum DateTimeKind
DateTimeKind = {
  Unspecified = 0,
  Utc = 1,
  Local = 2,
}

---@enum DayOfWeek
DayOfWeek = {
  Sunday = 0,
  Monday = 1,
  Tuesday = 2,
  Wednesday = 3,
  Thursday = 4,
  Friday = 5,
  Saturday = 6,
}

---@class DirectoryInfo
---@field Exists boolean (read-only) 
---@field FullName string (read-only) 
---@field Name string (read-only) 
---@field Parent DirectoryInfo (read-only) 
---@field Create fun(self: DirectoryInfo) 
---@field Delete fun(self: DirectoryInfo)|fun(self: DirectoryInfo, recursive: boolean) 
---@field GetDirectories fun(self: DirectoryInfo): DirectoryInfo[]|fun(self: DirectoryInfo, searchPattern: string): DirectoryInfo[]|fun(self: DirectoryInfo, searchPattern: string, searchOption: SearchOption): DirectoryInfo[] 
---@field GetFiles fun(self: DirectoryInfo): FileInfo[]|fun(self: DirectoryInfo, searchPattern: string): FileInfo[]|fun(self: DirectoryInfo, searchPattern: string, searchOption: SearchOption): FileInfo[] 
---@field Refresh fun(self: DirectoryInfo) 

---@class DirectoryInfo.Static
DirectoryInfo = {}

---@param path string
---@return DirectoryInfo
function DirectoryInfo.New(path) end

---@class Dropdown : Selectable
---@field CaptionImage Image 
---@field CaptionText Text 
---@field FontSize integer 
---@field IsExpanded boolean (read-only) 
---@field ItemHeight number 
---@field ItemTextColor Color 
---@field List SceneObject (read-only) 
---@field ListColor Color 
---@field OnValueChanged UIEvent_int (read-only) 
---@field Options DropdownOption[] (read-only) 
---@field Value integer 
---@field AddOptions fun(self: Dropdown, texts: string[]) 
---@field ClearOptions fun(self: Dropdown) 
---@field Hide fun(self: Dropdown) 
---@field OnCancel fun(self: Dropdown, e: BaseEventData) 
---@field OnPointerClick fun(self: Dropdown, e: PointerEventData) 
---@field OnSubmit fun(self: Dropdown, e: BaseEventData) 
---@field RefreshShownValue fun(self: Dropdown) 
---@field SelectOption fun(self: Dropdown, index: integer) 
---@field SetValueWithoutNotify fun(self: Dropdown, v: integer) 
---@field Show fun(self: Dropdown) 

---@class Dropdown.Static
Dropdown = {}

---@return Dropdown
function Dropdown.New() end

---@class DropdownOption
---@field Image Sprite (read-only) 
---@field Text string (read-only) 

---@class DropdownOption.Static
DropdownOption = {}

---@param Text string
---@param Image Sprite?
---@return DropdownOption
function DropdownOption.New(Text, Image) end

---@enum Ease
Ease = {
  Unset = 0,
  Linear = 1,
  InSine = 2,
  OutSine = 3,
  InOutSine = 4,
  InQuad = 5,
  OutQuad = 6,
  InOutQuad = 7,
  InCubic = 8,
  OutCubic = 9,
  InOutCubic = 10,
  InQuart = 11,
  OutQuart = 12,
  InOutQuart = 13,
  InQuint = 14,
  OutQuint = 15,
  InOutQuint = 16,
  InExpo = 17,
  OutExpo = 18,
  InOutExpo = 19,
  InCirc = 20,
  OutCirc = 21,
  InOutCirc = 22,
  InElastic = 23,
  OutElastic = 24,
  InOutElastic = 25,
  InBack = 26,
  OutBack = 27,
  InOutBack = 28,
  InBounce = 29,
  OutBounce = 30,
  InOutBounce = 31,
}

---@class EngineObject
---@field InstanceId integer (read-only) 
---@field IsDestroyed boolean (read-only) 
---@field Name string 
---@field SurvivesSceneChanges boolean 
---@field ToString fun(self: EngineObject): string 

---@class EngineObject.Static
EngineObject = {}

---@overload fun(obj: EngineObject, delaySeconds: number)
---@param obj EngineObject
function EngineObject.Destroy(obj) end

---@param obj EngineObject
function EngineObject.DestroyImmediate(obj) end

---@param obj EngineObject
---@return boolean
function EngineObject.IsAlive(obj) end

---@class EventSystem : Behaviour
---@field AlreadySelecting boolean (read-only) 
---@field FirstSelected SceneObject 
---@field MultiClickTime number 
---@field PixelDragThreshold integer 
---@field SelectedObject SceneObject (read-only) 
---@field SendNavigationEvents boolean 
---@field IsPointerOverObject fun(self: EventSystem, pointerId: integer?): boolean 
---@field SetSelectedObject fun(self: EventSystem, obj: SceneObject, data: BaseEventData?) 

---@class EventSystem.Static
---@field Current EventSystem (read-only) 
EventSystem = {}

---@param target SceneObject
---@param clickCount integer?
function EventSystem.Click(target, clickCount) end

---@param name string?
---@return EventSystem
function EventSystem.Create(name) end

---@return EventSystem
function EventSystem.New() end

---@class FileInfo
---@field Directory DirectoryInfo (read-only) 
---@field DirectoryName string (read-only) 
---@field Exists boolean (read-only) 
---@field Extension string (read-only) 
---@field FullName string (read-only) 
---@field LastWriteTime DateTime 
---@field Length integer (read-only) 
---@field Name string (read-only) 
---@field Delete fun(self: FileInfo) 
---@field Refresh fun(self: FileInfo) 

---@class FileInfo.Static
FileInfo = {}

---@param fileName string
---@return FileInfo
function FileInfo.New(fileName) end

---@enum FillMethod
FillMethod = {
  Horizontal = 0,
  Vertical = 1,
  Radial90 = 2,
  Radial180 = 3,
  Radial360 = 4,
}

---@enum FillOrigin
FillOrigin = {
  Left = 0,
  Right = 1,
  Bottom = 2,
  Top = 3,
  BottomLeft = 4,
  TopLeft = 5,
  TopRight = 6,
  BottomRight = 7,
}

---@enum FilterMode
FilterMode = {
  Point = 0,
  Bilinear = 1,
  Trilinear = 2,
}

---@enum FitMode
FitMode = {
  Unconstrained = 0,
  MinSize = 1,
  PreferredSize = 2,
}

---@class Font : EngineObject

---@class Font.Static
---@field Default Font (read-only) 
Font = {}

---@enum FontStyle
FontStyle = {
  Normal = 0,
  Bold = 1,
  Italic = 2,
  BoldAndItalic = 3,
}

---@enum ForceMode
ForceMode = {
  Force = 0,
  Impulse = 1,
  VelocityChange = 2,
  Acceleration = 3,
}

---@class Frames

---@class Frames.Static
---@field Count integer (read-only) 
---@field Delta number 
Frames = {}

---@param frames integer?
function Frames.Step(frames) end

---@param seconds number
function Frames.StepFor(seconds) end

---@param done fun(): boolean
---@param maxFrames integer?
---@return boolean
function Frames.StepUntil(done, maxFrames) end

---@class GC

---@class GC.Static
GC = {}

---@overload fun(generation: integer)
---@overload fun(generation: integer, mode: GCCollectionMode)
---@overload fun(generation: integer, mode: GCCollectionMode, blocking: boolean)
---@overload fun(generation: integer, mode: GCCollectionMode, blocking: boolean, compacting: boolean)
function GC.Collect() end

---@param generation integer
---@return integer
function GC.CollectionCount(generation) end

---@param forceFullCollection boolean
---@return integer
function GC.GetTotalMemory(forceFullCollection) end

---@enum GCCollectionMode
GCCollectionMode = {
  Default = 0,
  Forced = 1,
  Optimized = 2,
  Aggressive = 3,
}

---@class Graphic : Behaviour
---@field Canvas Canvas (read-only) 
---@field Color Color 
---@field IsVerticesDirty boolean (read-only) 
---@field RaycastPadding Vector4 
---@field RaycastTarget boolean 
---@field RectTransform RectTransform (read-only) 
---@field RendererColor Color 
---@field CrossFadeAlpha fun(self: Graphic, alpha: number, duration: number, ignoreTimeScale: boolean) 
---@field CrossFadeColor fun(self: Graphic, target: Color, duration: number, ignoreTimeScale: boolean, useAlpha: boolean) 
---@field Raycast fun(self: Graphic, screenPoint: Vector2, canvas: Canvas): boolean 
---@field Rebuild fun(self: Graphic) 
---@field SetVerticesDirty fun(self: Graphic) 

---@class Graphic.Static
Graphic = {}

---@class GraphicRaycaster : Behaviour

---@class GraphicRaycaster.Static
GraphicRaycaster = {}

---@return GraphicRaycaster
function GraphicRaycaster.New() end

---@enum GridConstraint
GridConstraint = {
  Flexible = 0,
  FixedColumnCount = 1,
  FixedRowCount = 2,
}

---@class GridLayoutGroup : LayoutGroup
---@field CellSize Vector2 
---@field Constraint GridConstraint 
---@field ConstraintCount integer 
---@field MinHeight number (read-only) 
---@field MinWidth number (read-only) 
---@field PreferredHeight number (read-only) 
---@field PreferredWidth number (read-only) 
---@field Spacing Vector2 
---@field SetLayoutHorizontal fun(self: GridLayoutGroup) 
---@field SetLayoutVertical fun(self: GridLayoutGroup) 

---@class GridLayoutGroup.Static
GridLayoutGroup = {}

---@return GridLayoutGroup
function GridLayoutGroup.New() end

---@class HorizontalLayoutGroup : LinearLayoutGroup

---@class HorizontalLayoutGroup.Static
HorizontalLayoutGroup = {}

---@return HorizontalLayoutGroup
function HorizontalLayoutGroup.New() end

---@enum HorizontalWrapMode
HorizontalWrapMode = {
  Wrap = 0,
  Overflow = 1,
}

---@class HttpForm
---@field ContentType string (read-only) 
---@field Count integer (read-only) 
---@field Data string (read-only) 
---@field AddBinaryData fun(self: HttpForm, name: string, data: string, fileName: string?, mimeType: string?) 
---@field AddField fun(self: HttpForm, name: string, value: string)|fun(self: HttpForm, name: string, value: integer) 

---@class HttpForm.Static
HttpForm = {}

---@return HttpForm
function HttpForm.New() end

---@class HttpRequest
---@field Bytes string (read-only) 
---@field DecodeImage boolean 
---@field DownloadProgress number (read-only) 
---@field DownloadedBytes integer (read-only) 
---@field Error string (read-only) 
---@field ImageError string (read-only) 
---@field IsDone boolean (read-only) 
---@field Method string (read-only) 
---@field StatusCode integer (read-only) 
---@field Text string (read-only) 
---@field UploadProgress number (read-only) 
---@field Url string (read-only) 
---@field Abort fun(self: HttpRequest) 
---@field Dispose fun(self: HttpRequest) 
---@field Send fun(self: HttpRequest): HttpRequest 
---@field SetHeader fun(self: HttpRequest, name: string, value: string): HttpRequest 

---@class HttpRequest.Static
HttpRequest = {}

---@param url string
---@return HttpRequest
function HttpRequest.Get(url) end

---@param url string
---@param body string
---@param contentType string?
---@return HttpRequest
function HttpRequest.Post(url, body, contentType) end

---@param url string
---@return boolean
---@return string
function HttpRequest.TryGetLocalPath(url) end

---@class Image : Graphic
---@field FillAmount number 
---@field FillCenter boolean 
---@field FillClockwise boolean 
---@field FillMethod FillMethod 
---@field FillOrigin FillOrigin 
---@field FlexibleHeight number (read-only) 
---@field FlexibleWidth number (read-only) 
---@field LayoutPriority integer (read-only) 
---@field MinHeight number (read-only) 
---@field MinWidth number (read-only) 
---@field NativeSize Vector2 (read-only) 
---@field PixelsPerUnitMultiplier number 
---@field PreferredHeight number (read-only) 
---@field PreferredWidth number (read-only) 
---@field PreserveAspect boolean 
---@field Sprite Sprite 
---@field Type ImageType 
---@field UnitsPerPixel number (read-only) 
---@field CalculateLayoutInputHorizontal fun(self: Image) 
---@field CalculateLayoutInputVertical fun(self: Image) 
---@field SetNativeSize fun(self: Image) 

---@class Image.Static
Image = {}

---@return Image
function Image.New() end

---@enum ImageType
ImageType = {
  Simple = 0,
  Sliced = 1,
  Tiled = 2,
  Filled = 3,
}

---@class Input

---@class Input.Static
---@field AnyKey boolean (read-only) 
---@field InputString string (read-only) 
---@field MousePosition Vector2 (read-only) 
---@field MouseScroll Vector2 (read-only) 
---@field TouchCount integer (read-only) 
Input = {}

---@param key KeyCode
---@return boolean
function Input.GetKey(key) end

---@param key KeyCode
---@return boolean
function Input.GetKeyDown(key) end

---@param key KeyCode
---@return boolean
function Input.GetKeyUp(key) end

---@param button integer
---@return boolean
function Input.GetMouseButton(button) end

---@param button integer
---@return boolean
function Input.GetMouseButtonDown(button) end

---@param button integer
---@return boolean
function Input.GetMouseButtonUp(button) end

---@enum InputButton
InputButton = {
  Left = 0,
  Right = 1,
  Middle = 2,
}

---@class InputField : Selectable
---@field AsteriskChar integer 
---@field CaretColor Color 
---@field CaretPosition integer 
---@field CharacterLimit integer 
---@field Composition string (read-only) 
---@field ContentType ContentType 
---@field DisplayText string (read-only) 
---@field IsFocused boolean (read-only) 
---@field LineType LineType 
---@field OnEndEdit UIEvent_string (read-only) 
---@field OnValueChanged UIEvent_string (read-only) 
---@field Placeholder Graphic 
---@field SelectedText string (read-only) 
---@field SelectionAnchor integer (read-only) 
---@field SelectionColor Color 
---@field Submitted UIEvent_string (read-only) 
---@field Text string 
---@field TextComponent Text 
---@field ActivateInputField fun(self: InputField) 
---@field DeactivateInputField fun(self: InputField) 
---@field Insert fun(self: InputField, s: string) 
---@field OnBeginDrag fun(self: InputField, e: PointerEventData) 
---@field OnDeselect fun(self: InputField, e: BaseEventData) 
---@field OnDrag fun(self: InputField, e: PointerEventData) 
---@field OnMove fun(self: InputField, e: AxisEventData) 
---@field OnPointerClick fun(self: InputField, e: PointerEventData) 
---@field OnPointerDown fun(self: InputField, e: PointerEventData) 
---@field OnSelect fun(self: InputField, e: BaseEventData) 
---@field OnSubmit fun(self: InputField, e: BaseEventData) 
---@field OnUpdateSelected fun(self: InputField, e: BaseEventData) 
---@field SetTextWithoutNotify fun(self: InputField, value: string) 

---@class InputField.Static
InputField = {}

---@return InputField
function InputField.New() end

---@enum KeyCode
KeyCode = {
  None = 0,
  A = 1,
  B = 2,
  C = 3,
  D = 4,
  E = 5,
  F = 6,
  G = 7,
  H = 8,
  I = 9,
  J = 10,
  K = 11,
  L = 12,
  M = 13,
  N = 14,
  O = 15,
  P = 16,
  Q = 17,
  R = 18,
  S = 19,
  T = 20,
  U = 21,
  V = 22,
  W = 23,
  X = 24,
  Y = 25,
  Z = 26,
  Alpha0 = 27,
  Alpha1 = 28,
  Alpha2 = 29,
  Alpha3 = 30,
  Alpha4 = 31,
  Alpha5 = 32,
  Alpha6 = 33,
  Alpha7 = 34,
  Alpha8 = 35,
  Alpha9 = 36,
  F1 = 37,
  F2 = 38,
  F3 = 39,
  F4 = 40,
  F5 = 41,
  F6 = 42,
  F7 = 43,
  F8 = 44,
  F9 = 45,
  F10 = 46,
  F11 = 47,
  F12 = 48,
  Space = 49,
  Return = 50,
  Escape = 51,
  Backspace = 52,
  Tab = 53,
  Delete = 54,
  Insert = 55,
  Home = 56,
  End = 57,
  PageUp = 58,
  PageDown = 59,
  UpArrow = 60,
  DownArrow = 61,
  LeftArrow = 62,
  RightArrow = 63,
  LeftShift = 64,
  RightShift = 65,
  LeftControl = 66,
  RightControl = 67,
  LeftAlt = 68,
  RightAlt = 69,
  Minus = 70,
  Equals = 71,
  Comma = 72,
  Period = 73,
  Slash = 74,
  Backslash = 75,
  Semicolon = 76,
  Quote = 77,
  LeftBracket = 78,
  RightBracket = 79,
  BackQuote = 80,
  Keypad0 = 81,
  Keypad1 = 82,
  Keypad2 = 83,
  Keypad3 = 84,
  Keypad4 = 85,
  Keypad5 = 86,
  Keypad6 = 87,
  Keypad7 = 88,
  Keypad8 = 89,
  Keypad9 = 90,
  KeypadEnter = 91,
  Count = 92,
}

---@class Keyframe
---@field ToString fun(self: Keyframe): string 

---@class Keyframe.Static
Keyframe = {}

---@class LayoutElement : Behaviour
---@field FlexibleHeight number 
---@field FlexibleWidth number 
---@field IgnoreLayout boolean 
---@field LayoutPriority integer 
---@field MinHeight number 
---@field MinWidth number 
---@field PreferredHeight number 
---@field PreferredWidth number 
---@field CalculateLayoutInputHorizontal fun(self: LayoutElement) 
---@field CalculateLayoutInputVertical fun(self: LayoutElement) 

---@class LayoutElement.Static
LayoutElement = {}

---@return LayoutElement
function LayoutElement.New() end

---@class LayoutGroup : Behaviour
---@field ChildAlignment TextAnchor 
---@field FlexibleHeight number (read-only) 
---@field FlexibleWidth number (read-only) 
---@field LayoutPriority integer (read-only) 
---@field MinHeight number (read-only) 
---@field MinWidth number (read-only) 
---@field PreferredHeight number (read-only) 
---@field PreferredWidth number (read-only) 
---@field CalculateLayoutInputHorizontal fun(self: LayoutGroup) 
---@field CalculateLayoutInputVertical fun(self: LayoutGroup) 
---@field SetLayoutHorizontal fun(self: LayoutGroup) 
---@field SetLayoutVertical fun(self: LayoutGroup) 

---@class LayoutGroup.Static
LayoutGroup = {}

---@class LineRenderer : Renderer
---@field Bounds Bounds (read-only) 
---@field EndColor Color 
---@field EndWidth number 
---@field Loop boolean 
---@field PositionCount integer 
---@field StartColor Color 
---@field StartWidth number 
---@field UseWorldSpace boolean 
---@field GetPosition fun(self: LineRenderer, index: integer): Vector3 
---@field SetPosition fun(self: LineRenderer, index: integer, p: Vector3) 
---@field SetPositions fun(self: LineRenderer, points: Vector3[]) 

---@class LineRenderer.Static
LineRenderer = {}

---@return LineRenderer
function LineRenderer.New() end

---@enum LineType
LineType = {
  SingleLine = 0,
  MultiLine = 1,
}

---@class LinearLayoutGroup : LayoutGroup
---@field ChildControlHeight boolean 
---@field ChildControlWidth boolean 
---@field ChildForceExpandHeight boolean 
---@field ChildForceExpandWidth boolean 
---@field MinHeight number (read-only) 
---@field MinWidth number (read-only) 
---@field PreferredHeight number (read-only) 
---@field PreferredWidth number (read-only) 
---@field Spacing number 
---@field SetLayoutHorizontal fun(self: LinearLayoutGroup) 
---@field SetLayoutVertical fun(self: LinearLayoutGroup) 

---@class LinearLayoutGroup.Static
LinearLayoutGroup = {}

---@class List_float
---@field Count integer (read-only) 
---@field [integer] number
---@field Add fun(self: List_float, item: number) 
---@field Clear fun(self: List_float) 
---@field Contains fun(self: List_float, item: number): boolean 
---@field IndexOf fun(self: List_float, item: number): integer|fun(self: List_float, item: number, index: integer): integer|fun(self: List_float, item: number, index: integer, count: integer): integer 
---@field Insert fun(self: List_float, index: integer, item: number) 
---@field Remove fun(self: List_float, item: number): boolean 
---@field RemoveAt fun(self: List_float, index: integer) 
---@field ToArray fun(self: List_float): number[] 

---@class List_float.Static
List_float = {}

---@overload fun(collection: number[]): number[]
---@overload fun(capacity: integer): number[]
---@return number[]
function List_float.New() end

---@class List_int
---@field Count integer (read-only) 
---@field [integer] integer
---@field Add fun(self: List_int, item: integer) 
---@field Clear fun(self: List_int) 
---@field Contains fun(self: List_int, item: integer): boolean 
---@field IndexOf fun(self: List_int, item: integer): integer|fun(self: List_int, item: integer, index: integer): integer|fun(self: List_int, item: integer, index: integer, count: integer): integer 
---@field Insert fun(self: List_int, index: integer, item: integer) 
---@field Remove fun(self: List_int, item: integer): boolean 
---@field RemoveAt fun(self: List_int, index: integer) 
---@field ToArray fun(self: List_int): integer[] 

---@class List_int.Static
List_int = {}

---@overload fun(collection: integer[]): integer[]
---@overload fun(capacity: integer): integer[]
---@return integer[]
function List_int.New() end

---@class List_string
---@field Count integer (read-only) 
---@field [integer] string
---@field Add fun(self: List_string, item: string) 
---@field Clear fun(self: List_string) 
---@field Contains fun(self: List_string, item: string): boolean 
---@field IndexOf fun(self: List_string, item: string): integer|fun(self: List_string, item: string, index: integer): integer|fun(self: List_string, item: string, index: integer, count: integer): integer 
---@field Insert fun(self: List_string, index: integer, item: string) 
---@field Remove fun(self: List_string, item: string): boolean 
---@field RemoveAt fun(self: List_string, index: integer) 
---@field ToArray fun(self: List_string): string[] 

---@class List_string.Static
List_string = {}

---@overload fun(collection: string[]): string[]
---@overload fun(capacity: integer): string[]
---@return string[]
function List_string.New() end

---@class Log

---@class Log.Static
Log = {}

---@param message string
function Log.Error(message) end

---@param message string
function Log.Info(message) end

---@param message string
function Log.Warning(message) end

---@enum LogKind
LogKind = {
  Info = 0,
  Warning = 1,
  Error = 2,
  Exception = 3,
}

---@class Mask : RectMask2D
---@field ShowMaskGraphic boolean 

---@class Mask.Static
Mask = {}

---@return Mask
function Mask.New() end

---@class Material : EngineObject
---@field PassCount integer (read-only) 
---@field RenderQueue integer 
---@field Shader Shader 
---@field ShaderKeywords string[] 
---@field Version integer (read-only) 
---@field CopyPropertiesFrom fun(self: Material, other: Material) 
---@field DisableKeyword fun(self: Material, keyword: string) 
---@field EnableKeyword fun(self: Material, keyword: string) 
---@field FindPass fun(self: Material, name: string): integer 
---@field GetColor fun(self: Material, id: integer): Color|fun(self: Material, name: string): Color 
---@field GetFloat fun(self: Material, id: integer): number|fun(self: Material, name: string): number 
---@field GetMatrix fun(self: Material, id: integer): Matrix4x4 
---@field GetTexture fun(self: Material, id: integer): Texture|fun(self: Material, name: string): Texture 
---@field GetTextureOffset fun(self: Material, id: integer): Vector2 
---@field GetTextureScale fun(self: Material, id: integer): Vector2 
---@field GetVector fun(self: Material, id: integer): Vector4|fun(self: Material, name: string): Vector4 
---@field HasProperty fun(self: Material, id: integer): boolean|fun(self: Material, name: string): boolean 
---@field IsKeywordEnabled fun(self: Material, keyword: string): boolean 
---@field SetColor fun(self: Material, id: integer, c: Color)|fun(self: Material, name: string, c: Color) 
---@field SetFloat fun(self: Material, id: integer, v: number)|fun(self: Material, name: string, v: number) 
---@field SetInt fun(self: Material, id: integer, v: integer)|fun(self: Material, name: string, v: integer) 
---@field SetKeyword fun(self: Material, keyword: string, on: boolean) 
---@field SetMatrix fun(self: Material, id: integer, m: Matrix4x4)|fun(self: Material, name: string, m: Matrix4x4) 
---@field SetPass fun(self: Material, pass: integer): boolean 
---@field SetTexture fun(self: Material, id: integer, t: Texture)|fun(self: Material, name: string, t: Texture) 
---@field SetTextureOffset fun(self: Material, id: integer, offset: Vector2)|fun(self: Material, name: string, o: Vector2) 
---@field SetTextureScale fun(self: Material, id: integer, scale: Vector2)|fun(self: Material, name: string, s: Vector2) 
---@field SetVector fun(self: Material, id: integer, v: Vector4)|fun(self: Material, name: string, v: Vector4) 
---@field ToString fun(self: Material): string 

---@class Material.Static
Material = {}

---@overload fun(source: Material): Material
---@param shader Shader
---@return Material
function Material.New(shader) end

---@class MathX

---@class MathX.Static
---@field Deg2Rad number (read-only) 
---@field Epsilon number (read-only) 
---@field Forward Vector3 (read-only) 
---@field Rad2Deg number (read-only) 
---@field Right Vector3 (read-only) 
---@field Up Vector3 (read-only) 
MathX = {}

---@overload fun(a: Quaternion, b: Quaternion): number
---@param from Vector3
---@param to Vector3
---@return number
function MathX.Angle(from, to) end

---@param degrees number
---@param axis Vector3
---@return Quaternion
function MathX.AngleAxis(degrees, axis) end

---@param a number
---@param b number
---@return boolean
function MathX.Approximately(a, b) end

---@param v number
---@return number
function MathX.Clamp01(v) end

---@param v Vector3
---@param max number
---@return Vector3
function MathX.ClampLength(v, max) end

---@param current number
---@param target number
---@return number
function MathX.DeltaAngle(current, target) end

---@overload fun(degrees: Vector3): Quaternion
---@param x number
---@param y number
---@param z number
---@return Quaternion
function MathX.Euler(x, y, z) end

---@param from Vector3
---@param to Vector3
---@return Quaternion
function MathX.FromToRotation(from, to) end

---@param a number
---@param b number
---@param v number
---@return number
function MathX.InverseLerp(a, b, v) end

---@param a number
---@param b number
---@param t number
---@return number
function MathX.Lerp(a, b, t) end

---@param a number
---@param b number
---@param t number
---@return number
function MathX.LerpAngle(a, b, t) end

---@param a number
---@param b number
---@param t number
---@return number
function MathX.LerpUnclamped(a, b, t) end

---@overload fun(forward: Vector3): Quaternion
---@param forward Vector3
---@param up Vector3
---@return Quaternion
function MathX.LookRotation(forward, up) end

---@overload fun(current: Vector3, target: Vector3, maxDelta: number): Vector3
---@param current number
---@param target number
---@param maxDelta number
---@return number
function MathX.MoveTowards(current, target, maxDelta) end

---@param m Matrix4x4
---@param p Vector3
---@return Vector3
function MathX.MultiplyPoint(m, p) end

---@param m Matrix4x4
---@param p Vector3
---@return Vector3
function MathX.MultiplyPointProjective(m, p) end

---@param m Matrix4x4
---@param v Vector3
---@return Vector3
function MathX.MultiplyVector(m, v) end

---@overload fun(v: Vector2): Vector2
---@param v Vector3
---@return Vector3
function MathX.Normalized(v) end

---@param left number
---@param right number
---@param bottom number
---@param top number
---@param near number
---@param far number
---@return Matrix4x4
function MathX.Orthographic(left, right, bottom, top, near, far) end

---@param fovYDegrees number
---@param aspect number
---@param near number
---@param far number
---@return Matrix4x4
function MathX.Perspective(fovYDegrees, aspect, near, far) end

---@param t number
---@param length number
---@return number
function MathX.PingPong(t, length) end

---@param v Vector3
---@param onNormal Vector3
---@return Vector3
function MathX.Project(v, onNormal) end

---@param v Vector3
---@param planeNormal Vector3
---@return Vector3
function MathX.ProjectOnPlane(v, planeNormal) end

---@param t number
---@param length number
---@return number
function MathX.Repeat(t, length) end

---@param from Quaternion
---@param to Quaternion
---@param maxDegrees number
---@return Quaternion
function MathX.RotateTowards(from, to, maxDegrees) end

---@param current number
---@param target number
---@param velocity number
---@param smoothTime number
---@param deltaTime number
---@param maxSpeed number?
---@return number
---@return number
function MathX.SmoothDamp(current, target, velocity, smoothTime, deltaTime, maxSpeed) end

---@param from number
---@param to number
---@param t number
---@return number
function MathX.SmoothStep(from, to, t) end

---@param position Vector3
---@param rotation Quaternion
---@param scale Vector3
---@return Matrix4x4
function MathX.TRS(position, rotation, scale) end

---@param q Quaternion
---@return Vector3
function MathX.ToEuler(q) end

---@class Matrix4x4
---@field IsIdentity boolean (read-only) 
---@field M11 number (read-only) 
---@field M12 number (read-only) 
---@field M13 number (read-only) 
---@field M14 number (read-only) 
---@field M21 number (read-only) 
---@field M22 number (read-only) 
---@field M23 number (read-only) 
---@field M24 number (read-only) 
---@field M31 number (read-only) 
---@field M32 number (read-only) 
---@field M33 number (read-only) 
---@field M34 number (read-only) 
---@field M41 number (read-only) 
---@field M42 number (read-only) 
---@field M43 number (read-only) 
---@field M44 number (read-only) 
---@field Translation Vector3 (read-only) 

---@class Matrix4x4.Static
---@field Identity Matrix4x4 (read-only) 
Matrix4x4 = {}

---@param quaternion Quaternion
---@return Matrix4x4
function Matrix4x4.CreateFromQuaternion(quaternion) end

---@overload fun(scales: Vector3, centerPoint: Vector3): Matrix4x4
---@overload fun(scale: number): Matrix4x4
---@overload fun(scale: number, centerPoint: Vector3): Matrix4x4
---@overload fun(xScale: number, yScale: number, zScale: number): Matrix4x4
---@overload fun(xScale: number, yScale: number, zScale: number, centerPoint: Vector3): Matrix4x4
---@param scales Vector3
---@return Matrix4x4
function Matrix4x4.CreateScale(scales) end

---@overload fun(xPosition: number, yPosition: number, zPosition: number): Matrix4x4
---@param position Vector3
---@return Matrix4x4
function Matrix4x4.CreateTranslation(position) end

---@param matrix Matrix4x4
---@return boolean
---@return Matrix4x4
function Matrix4x4.Invert(matrix) end

---@overload fun(value1: Matrix4x4, value2: number): Matrix4x4
---@param value1 Matrix4x4
---@param value2 Matrix4x4
---@return Matrix4x4
function Matrix4x4.Multiply(value1, value2) end

---@param matrix Matrix4x4
---@return Matrix4x4
function Matrix4x4.Transpose(matrix) end

---@class Mesh : EngineObject
---@field BindPoses Matrix4x4[] 
---@field Bounds Bounds 
---@field Colors Color[] 
---@field IsDynamic boolean (read-only) 
---@field Normals Vector3[] 
---@field SubMeshCount integer 
---@field Tangents Vector4[] 
---@field Triangles integer[] 
---@field Uv Vector2[] 
---@field Uv2 Vector2[] 
---@field VertexCount integer (read-only) 
---@field Vertices Vector3[] 
---@field Clear fun(self: Mesh) 
---@field GetTriangles fun(self: Mesh, subMesh: integer): integer[] 
---@field MarkDynamic fun(self: Mesh) 
---@field RecalculateBounds fun(self: Mesh) 
---@field RecalculateNormals fun(self: Mesh) 
---@field SetTriangles fun(self: Mesh, triangles: integer[], subMesh: integer, calculateBounds: boolean?) 

---@class Mesh.Static
Mesh = {}

---@param size number?
---@return Mesh
function Mesh.CreateCube(size) end

---@param size number?
---@param cells integer?
---@return Mesh
function Mesh.CreatePlane(size, cells) end

---@param size number?
---@return Mesh
function Mesh.CreateQuad(size) end

---@param name string?
---@return Mesh
function Mesh.New(name) end

---@class MeshFilter : Component
---@field Mesh Mesh 
---@field SharedMesh Mesh 

---@class MeshFilter.Static
MeshFilter = {}

---@return MeshFilter
function MeshFilter.New() end

---@class MeshRenderer : Renderer
---@field Bounds Bounds (read-only) 
---@field IsStaticBatched boolean (read-only) 

---@class MeshRenderer.Static
MeshRenderer = {}

---@return MeshRenderer
function MeshRenderer.New() end

---@class Microphone

---@class Microphone.Static
---@field Devices string[] (read-only) 
Microphone = {}

---@param device string
function Microphone.End(device) end

---@param device string
---@return integer
function Microphone.GetPosition(device) end

---@param device string
---@return boolean
function Microphone.IsRecording(device) end

---@param device string
---@param loop boolean
---@param lengthSeconds integer
---@param frequency integer
---@return SampleBuffer
function Microphone.Start(device, loop, lengthSeconds, frequency) end

---@enum MoveDirection
MoveDirection = {
  Left = 0,
  Up = 1,
  Right = 2,
  Down = 3,
  None = 4,
}

---@enum MovementType
MovementType = {
  Unrestricted = 0,
  Elastic = 1,
  Clamped = 2,
}

---@class NavAgent : Behaviour
---@field Acceleration number 
---@field AreaMask integer 
---@field Avoidance ObstacleAvoidance 
---@field Corners Vector3[] (read-only) 
---@field HasPath boolean (read-only) 
---@field IsStopped boolean 
---@field Mesh NavMesh 
---@field RemainingDistance number (read-only) 
---@field Speed number 
---@field Status PathStatus (read-only) 
---@field StoppingDistance number 
---@field Velocity Vector3 (read-only) 
---@field Move fun(self: NavAgent, offset: Vector3) 
---@field ResetPath fun(self: NavAgent) 
---@field SetDestination fun(self: NavAgent, target: Vector3): boolean 

---@class NavAgent.Static
NavAgent = {}

---@return NavAgent
function NavAgent.New() end

---@class NavHit
---@field Area integer (read-only) 
---@field Distance number (read-only) 
---@field Hit boolean (read-only) 
---@field Position Vector3 (read-only) 
---@field Triangle integer (read-only) 

---@class NavHit.Static
NavHit = {}

---@class NavMesh
---@field TriangleCount integer (read-only) 
---@field CalculatePath fun(self: NavMesh, source: Vector3, target: Vector3, areaMask: integer, corners: Vector3[]): PathStatus 
---@field IntersectRay fun(self: NavMesh, ray: Ray, maxDistance: number?, areaMask: integer?): boolean, NavHit 
---@field Raycast fun(self: NavMesh, source: Vector3, target: Vector3, areaMask: integer?): boolean, NavHit 
---@field SamplePosition fun(self: NavMesh, position: Vector3, maxDistance: number, areaMask: integer?): boolean, NavHit 

---@class NavMesh.Static
---@field Active NavMesh 
---@field AllAreas integer (read-only) 
NavMesh = {}

---@param vertices Vector3[]
---@param triangles integer[]
---@param areas integer[]?
---@return NavMesh
function NavMesh.New(vertices, triangles, areas) end

---@class NavPath
---@field CornerCount integer (read-only) 
---@field Corners Vector3[] (read-only) 
---@field Status PathStatus (read-only) 
---@field Clear fun(self: NavPath) 

---@class NavPath.Static
NavPath = {}

---@param source Vector3
---@param target Vector3
---@param areaMask integer?
---@param mesh NavMesh?
---@return NavPath
function NavPath.Calculate(source, target, areaMask, mesh) end

---@return NavPath
function NavPath.New() end

---@class ObjectTemplate : Asset
---@field IsBound boolean (read-only) 
---@field Kind AssetKind (read-only) 
---@field Text string (read-only) 
---@field Instantiate fun(self: ObjectTemplate, parent: Transform?): SceneObject|fun(self: ObjectTemplate, position: Vector3, rotation: Quaternion, parent: Transform?): SceneObject 

---@class ObjectTemplate.Static
ObjectTemplate = {}

---@enum ObstacleAvoidance
ObstacleAvoidance = {
  None = 0,
  Low = 1,
  Medium = 2,
  Good = 3,
  High = 4,
}

---@class Operation
---@field Host Behaviour (read-only) 
---@field IsDone boolean (read-only) 
---@field Stop fun(self: Operation) 

---@class Operation.Static
Operation = {}

---@class Outline : Shadow

---@class Outline.Static
Outline = {}

---@return Outline
function Outline.New() end

---@class ParticleCurve
---@field Constant number 
---@field ConstantMax number 
---@field ConstantMin number 
---@field Curve AnimationCurve 
---@field CurveMax AnimationCurve 
---@field CurveMin AnimationCurve 
---@field Mode ParticleCurveMode 
---@field Multiplier number 
---@field Evaluate fun(self: ParticleCurve, time: number, lerp: number?): number 

---@class ParticleCurve.Static
ParticleCurve = {}

---@overload fun(constant: number): ParticleCurve
---@overload fun(min: number, max: number): ParticleCurve
---@overload fun(multiplier: number, curve: AnimationCurve): ParticleCurve
---@return ParticleCurve
function ParticleCurve.New() end

---@enum ParticleCurveMode
ParticleCurveMode = {
  Constant = 0,
  Curve = 1,
  TwoCurves = 2,
  TwoConstants = 3,
}

---@class ParticleEmissionModule
---@field Enabled boolean 
---@field RateOverTime number 
---@field SetRateOverTime fun(self: ParticleEmissionModule, curve: ParticleCurve) 

---@class ParticleEmissionModule.Static
ParticleEmissionModule = {}

---@class ParticleMainModule
---@field Gravity Vector3 
---@field MaxParticles integer 
---@field PlayOnStart boolean 
---@field StartColor Color 
---@field StartLifetime number 
---@field StartSize number 
---@field StartSpeed number 
---@field WorldSpace boolean 
---@field SetStartLifetime fun(self: ParticleMainModule, curve: ParticleCurve) 
---@field SetStartSize fun(self: ParticleMainModule, curve: ParticleCurve) 
---@field SetStartSpeed fun(self: ParticleMainModule, curve: ParticleCurve) 

---@class ParticleMainModule.Static
ParticleMainModule = {}

---@enum ParticleShape
ParticleShape = {
  Cone = 0,
  Sphere = 1,
  Box = 2,
}

---@class ParticleShapeModule
---@field Angle number 
---@field Radius number 
---@field Scale Vector3 
---@field ShapeType ParticleShape 

---@class ParticleShapeModule.Static
ParticleShapeModule = {}

---@class ParticleSystem : Renderer
---@field Bounds Bounds (read-only) 
---@field BoxSize Vector3 
---@field ColorOverLifetime boolean 
---@field ConeAngle number 
---@field Emission ParticleEmissionModule (read-only) 
---@field EmissionRate number 
---@field EndColor Color 
---@field EndSizeMultiplier number 
---@field Gravity Vector3 
---@field IsPaused boolean (read-only) 
---@field IsPlaying boolean (read-only) 
---@field Main ParticleMainModule (read-only) 
---@field MaxParticles integer 
---@field ParticleCount integer (read-only) 
---@field PlayOnStart boolean 
---@field Radius number 
---@field Shape ParticleShape 
---@field ShapeSettings ParticleShapeModule (read-only) 
---@field StartColor Color 
---@field StartLifetime number 
---@field StartSize number 
---@field StartSpeed number 
---@field WorldSpace boolean 
---@field Clear fun(self: ParticleSystem) 
---@field Emit fun(self: ParticleSystem, count: integer) 
---@field Pause fun(self: ParticleSystem) 
---@field Play fun(self: ParticleSystem) 
---@field Stop fun(self: ParticleSystem) 

---@class ParticleSystem.Static
ParticleSystem = {}

---@return ParticleSystem
function ParticleSystem.New() end

---@enum PathStatus
PathStatus = {
  Complete = 0,
  Partial = 1,
  Invalid = 2,
}

---@class Physics

---@class Physics.Static
---@field AllLayers integer (read-only) 
---@field Gravity Vector3 
Physics = {}

---@param a integer
---@param b integer
---@param ignore boolean?
function Physics.IgnoreLayerCollision(a, b, ignore) end

---@param start Vector3
---@param end_ Vector3
---@param layerMask integer?
---@return boolean
---@return RaycastHit
function Physics.Linecast(start, end_, layerMask) end

---@param center Vector3
---@param radius number
---@param layerMask integer?
---@return Collider[]
function Physics.OverlapSphere(center, radius, layerMask) end

---@overload fun(ray: Ray, maxDistance: number?, layerMask: integer?): boolean, RaycastHit
---@param origin Vector3
---@param direction Vector3
---@param maxDistance number?
---@param layerMask integer?
---@return boolean
---@return RaycastHit
function Physics.Raycast(origin, direction, maxDistance, layerMask) end

---@param origin Vector3
---@param direction Vector3
---@param maxDistance number?
---@param layerMask integer?
---@return RaycastHit[]
function Physics.RaycastAll(origin, direction, maxDistance, layerMask) end

---@param origin Vector3
---@param radius number
---@param direction Vector3
---@param maxDistance number?
---@param layerMask integer?
---@return boolean
---@return RaycastHit
function Physics.SphereCast(origin, radius, direction, maxDistance, layerMask) end

---@class PhysicsBody : Behaviour
---@field AngularDrag number 
---@field AngularVelocity Vector3 
---@field Drag number 
---@field IsKinematic boolean 
---@field Mass number 
---@field UseGravity boolean 
---@field Velocity Vector3 
---@field AddExplosionForce fun(self: PhysicsBody, force: number, position: Vector3, radius: number, upwards: number?, mode: ForceMode?) 
---@field AddForce fun(self: PhysicsBody, force: Vector3, mode: ForceMode?) 

---@class PhysicsBody.Static
PhysicsBody = {}

---@return PhysicsBody
function PhysicsBody.New() end

---@class Ping
---@field Ip string (read-only) 
---@field IsDone boolean (read-only) 
---@field Time integer (read-only) 
---@field Dispose fun(self: Ping) 

---@class Ping.Static
Ping = {}

---@param address string
---@param timeoutMilliseconds integer?
---@return Ping
function Ping.New(address, timeoutMilliseconds) end

---@class PointerEventData : BaseEventData
---@field Button InputButton 
---@field ClickCount integer 
---@field ClickTime number 
---@field Delta Vector2 
---@field Dragging boolean 
---@field EligibleForClick boolean 
---@field Hovered SceneObject[] (read-only) 
---@field IsPointerMoving boolean (read-only) 
---@field IsPressed boolean (read-only) 
---@field LastPress SceneObject 
---@field PointerDrag SceneObject 
---@field PointerEnter SceneObject 
---@field PointerId integer 
---@field PointerPress SceneObject 
---@field Position Vector2 
---@field PressPosition Vector2 
---@field RawPointerPress SceneObject 
---@field ScrollDelta Vector2 
---@field UseDragThreshold boolean 

---@class PointerEventData.Static
PointerEventData = {}

---@param eventSystem EventSystem
---@return PointerEventData
function PointerEventData.New(eventSystem) end

---@class Preferences

---@class Preferences.Static
Preferences = {}

function Preferences.DeleteAll() end

---@param key string
function Preferences.DeleteKey(key) end

---@param key string
---@param fallback number?
---@return number
function Preferences.GetFloat(key, fallback) end

---@param key string
---@param fallback integer?
---@return integer
function Preferences.GetInt(key, fallback) end

---@param key string
---@param fallback string?
---@return string
function Preferences.GetString(key, fallback) end

---@param key string
---@return boolean
function Preferences.HasKey(key) end

function Preferences.Save() end

---@param key string
---@param value number
function Preferences.SetFloat(key, value) end

---@param key string
---@param value integer
function Preferences.SetInt(key, value) end

---@param key string
---@param value string
function Preferences.SetString(key, value) end

---@class Profiler

---@class Profiler.Static
---@field Enabled boolean 
Profiler = {}

---@param name string
function Profiler.BeginSample(name) end

function Profiler.EndSample() end

---@return integer
function Profiler.GetAllocatedBytesForCurrentThread() end

---@param name string
---@return integer
function Profiler.GetSampleCount(name) end

---@param name string
---@return number
function Profiler.GetSampleTime(name) end

---@return integer
function Profiler.GetTotalAllocatedMemory() end

---@return integer
function Profiler.GetTotalReservedMemory() end

function Profiler.Reset() end

---@class Quaternion
---@field Length fun(self: Quaternion): number 

---@class Quaternion.Static
Quaternion = {}

---@param value1 Quaternion
---@param value2 Quaternion
---@return Quaternion
function Quaternion.Concatenate(value1, value2) end

---@param axis Vector3
---@param angle number
---@return Quaternion
function Quaternion.CreateFromAxisAngle(axis, angle) end

---@param yaw number
---@param pitch number
---@param roll number
---@return Quaternion
function Quaternion.CreateFromYawPitchRoll(yaw, pitch, roll) end

---@param quaternion1 Quaternion
---@param quaternion2 Quaternion
---@return number
function Quaternion.Dot(quaternion1, quaternion2) end

---@param value Quaternion
---@return Quaternion
function Quaternion.Inverse(value) end

---@param quaternion1 Quaternion
---@param quaternion2 Quaternion
---@param amount number
---@return Quaternion
function Quaternion.Lerp(quaternion1, quaternion2, amount) end

---@param value Quaternion
---@return Quaternion
function Quaternion.Normalize(value) end

---@param quaternion1 Quaternion
---@param quaternion2 Quaternion
---@param amount number
---@return Quaternion
function Quaternion.Slerp(quaternion1, quaternion2, amount) end

---@class RawImage : Graphic
---@field UvRect Rect 

---@class RawImage.Static
RawImage = {}

---@return RawImage
function RawImage.New() end

---@class Ray
---@field GetPoint fun(self: Ray, distance: number): Vector3 
---@field ToString fun(self: Ray): string 

---@class Ray.Static
Ray = {}

---@param origin Vector3
---@param dir Vector3
---@param a Vector3
---@param b Vector3
---@param c Vector3
---@return boolean
---@return number
function Ray.IntersectTriangle(origin, dir, a, b, c) end

---@class Ray2D
---@field Direction Vector2 (read-only) 
---@field Origin Vector2 (read-only) 
---@field GetPoint fun(self: Ray2D, distance: number): Vector2 
---@field ToString fun(self: Ray2D): string 

---@class Ray2D.Static
Ray2D = {}

---@overload fun(origin: Vector2, direction: Vector2): Ray2D
---@return Ray2D
function Ray2D.New() end

---@class RaycastHit
---@field Body PhysicsBody (read-only) 
---@field Collider Collider (read-only) 
---@field Distance number (read-only) 
---@field Normal Vector3 (read-only) 
---@field Point Vector3 (read-only) 
---@field Transform Transform (read-only) 

---@class RaycastHit.Static
RaycastHit = {}

---@class Rect
---@field Contains fun(self: Rect, p: Vector2): boolean 
---@field Overlaps fun(self: Rect, o: Rect): boolean 
---@field PointToNormalized fun(self: Rect, p: Vector2): Vector2 
---@field ToString fun(self: Rect): string 

---@class Rect.Static
Rect = {}

---@param xMin number
---@param yMin number
---@param xMax number
---@param yMax number
---@return Rect
function Rect.MinMax(xMin, yMin, xMax, yMax) end

---@enum RectAxis
RectAxis = {
  Horizontal = 0,
  Vertical = 1,
}

---@enum RectEdge
RectEdge = {
  Left = 0,
  Right = 1,
  Top = 2,
  Bottom = 3,
}

---@class RectMask2D : Behaviour
---@field Padding Vector4 

---@class RectMask2D.Static
RectMask2D = {}

---@return RectMask2D
function RectMask2D.New() end

---@class RectTransform : Transform
---@field AnchorMax Vector2 
---@field AnchorMin Vector2 
---@field AnchoredPosition Vector2 
---@field OffsetMax Vector2 
---@field OffsetMin Vector2 
---@field ParentRect RectTransform (read-only) 
---@field Pivot Vector2 
---@field Rect Rect (read-only) 
---@field Size Vector2 (read-only) 
---@field SizeDelta Vector2 
---@field Version integer (read-only) 
---@field ApplyLayout fun(self: RectTransform): boolean 
---@field ApplyLayoutRecursive fun(self: RectTransform) 
---@field ApplyLayoutUpwards fun(self: RectTransform) 
---@field SetInsetAndSizeFromParentEdge fun(self: RectTransform, edge: RectEdge, inset: number, size: number) 
---@field SetSizeWithCurrentAnchors fun(self: RectTransform, axis: RectAxis, size: number) 
---@field Stretch fun(self: RectTransform) 

---@class RectTransform.Static
RectTransform = {}

---@return RectTransform
function RectTransform.New() end

---@enum RenderMode
RenderMode = {
  ScreenSpaceOverlay = 0,
  ScreenSpaceCamera = 1,
  WorldSpace = 2,
}

---@class RenderTexture : Texture
---@field DepthBits integer (read-only) 
---@field Format TextureFormat (read-only) 
---@field Height integer (read-only) 
---@field IsCreated boolean (read-only) 
---@field Width integer (read-only) 
---@field Create fun(self: RenderTexture): boolean 
---@field ReadPixels fun(self: RenderTexture): string 
---@field ReadPixelsFloat fun(self: RenderTexture): number[] 
---@field Release fun(self: RenderTexture) 
---@field SavePng fun(self: RenderTexture, path: string): boolean 

---@class RenderTexture.Static
---@field Active RenderTexture 
RenderTexture = {}

---@param width integer
---@param height integer
---@param depthBits integer?
---@param format TextureFormat?
---@return RenderTexture
function RenderTexture.GetTemporary(width, height, depthBits, format) end

---@param width integer
---@param height integer
---@param depthBits integer?
---@param format TextureFormat?
---@return RenderTexture
function RenderTexture.New(width, height, depthBits, format) end

---@param rt RenderTexture
function RenderTexture.ReleaseTemporary(rt) end

---@class Renderer : Behaviour
---@field Bounds Bounds (read-only) 
---@field IsVisible boolean (read-only) 
---@field LightmapIndex integer 
---@field LightmapScaleOffset Vector4 
---@field Material Material 
---@field Materials Material[] 
---@field ReceiveProjectors boolean 
---@field SharedMaterial Material 
---@field SharedMaterials Material[] 
---@field SortingOrder integer 

---@class Renderer.Static
Renderer = {}

---@class Resources

---@class Resources.Static
---@field Folder string 
Resources = {}

---@param path string
---@return Asset
function Resources.Load(path) end

---@param folder string
---@return Asset[]
function Resources.LoadAll(folder) end

---@param asset Asset
function Resources.Unload(asset) end

---@enum RuntimePlatform
RuntimePlatform = {
  LinuxPlayer = 0,
  WindowsPlayer = 1,
  OSXPlayer = 2,
  Android = 3,
  IPhonePlayer = 4,
  Editor = 5,
  Other = 6,
}

---@class SampleBuffer : EngineObject
---@field Channels integer (read-only) 
---@field Frames integer (read-only) 
---@field Frequency integer (read-only) 
---@field LengthSeconds number (read-only) 
---@field Version integer (read-only) 
---@field GetData fun(self: SampleBuffer, destination: number[], frameOffset: integer): boolean 
---@field MarkChanged fun(self: SampleBuffer) 
---@field SetData fun(self: SampleBuffer, source: number[], frameOffset: integer): boolean 

---@class SampleBuffer.Static
SampleBuffer = {}

---@param name string
---@param frames integer
---@param channels integer
---@param frequency integer
---@return SampleBuffer
function SampleBuffer.New(name, frames, channels, frequency) end

---@enum ScaleMode
ScaleMode = {
  ConstantPixelSize = 0,
  ScaleWithScreenSize = 1,
  ConstantPhysicalSize = 2,
}

---@class Scene
---@field Handle integer (read-only) 
---@field IsLoaded boolean (read-only) 
---@field Name string (read-only) 
---@field Path string (read-only) 
---@field RootCount integer (read-only) 
---@field RootObjects SceneObject[] (read-only) 
---@field MoveHere fun(self: Scene, obj: SceneObject) 
---@field ToString fun(self: Scene): string 

---@class Scene.Static
Scene = {}

---@enum SceneLoadMode
SceneLoadMode = {
  Single = 0,
  Additive = 1,
}

---@class SceneManager
---@field ActiveScene Scene (read-only) 
---@field KeptScene Scene (read-only) 
---@field LoadedScenes Scene[] (read-only) 
---@field CreateScene fun(self: SceneManager, name: string, path: string?): Scene 
---@field GetSceneByName fun(self: SceneManager, name: string): Scene 
---@field LoadScene fun(self: SceneManager, name: string, build: fun(obj: Scene), mode: SceneLoadMode?, path: string?): Scene 
---@field SetActiveScene fun(self: SceneManager, scene: Scene) 
---@field UnloadScene fun(self: SceneManager, scene: Scene) 

---@class SceneManager.Static
SceneManager = {}

---@class SceneObject : EngineObject
---@field ActiveInHierarchy boolean (read-only) 
---@field ActiveSelf boolean (read-only) 
---@field Components Component[] (read-only) 
---@field Layer integer 
---@field RectTransform RectTransform (read-only) 
---@field Scene Scene (read-only) 
---@field Tag string 
---@field Transform Transform (read-only) 
---@field AddComponent fun(self: SceneObject, type: table|string): Component 
---@field CompareTag fun(self: SceneObject, tag: string): boolean 
---@field FindChild fun(self: SceneObject, path: string): SceneObject 
---@field GetComponent fun(self: SceneObject, type: table|string): Component 
---@field SetActive fun(self: SceneObject, value: boolean) 

---@class SceneObject.Static
SceneObject = {}

---@param name string
---@return SceneObject
function SceneObject.CreateWithRect(name) end

---@param nameOrPath string
---@return SceneObject
function SceneObject.Find(nameOrPath) end

---@param tag string
---@return SceneObject
function SceneObject.FindWithTag(tag) end

---@param obj SceneObject
function SceneObject.KeepAcrossScenes(obj) end

---@overload fun(name: string, components: (table|string)[]): SceneObject
---@param name string?
---@return SceneObject
function SceneObject.New(name) end

---@class Scenes

---@class Scenes.Static
---@field ActiveScene Scene (read-only) 
---@field Manager SceneManager (read-only) 
---@field SceneCount integer (read-only) 
Scenes = {}

---@param name string
---@return Scene
function Scenes.CreateScene(name) end

---@param index integer
---@return Scene
function Scenes.GetSceneAt(index) end

---@param name string
---@return Scene
function Scenes.GetSceneByName(name) end

---@param name string
---@param mode SceneLoadMode?
---@return Scene
function Scenes.LoadScene(name, mode) end

---@param scene Scene
function Scenes.SetActiveScene(scene) end

---@param scene Scene
function Scenes.UnloadScene(scene) end

---@class Screen

---@class Screen.Static
---@field Dpi number (read-only) 
---@field FullScreen boolean 
---@field Height integer (read-only) 
---@field NeverSleep integer (read-only) 
---@field SleepTimeout integer 
---@field Width integer (read-only) 
Screen = {}

---@enum ScreenMatchMode
ScreenMatchMode = {
  MatchWidthOrHeight = 0,
  Expand = 1,
  Shrink = 2,
}

---@class ScrollRect : Behaviour
---@field Content RectTransform 
---@field DecelerationRate number 
---@field Elasticity number 
---@field Horizontal boolean 
---@field Inertia boolean 
---@field IsDragging boolean (read-only) 
---@field MovementType MovementType 
---@field NormalizedPosition Vector2 
---@field OnValueChanged UIEvent_Vector2 (read-only) 
---@field ScrollSensitivity number 
---@field Velocity Vector2 
---@field Vertical boolean 
---@field Viewport RectTransform 
---@field OnBeginDrag fun(self: ScrollRect, e: PointerEventData) 
---@field OnDrag fun(self: ScrollRect, e: PointerEventData) 
---@field OnEndDrag fun(self: ScrollRect, e: PointerEventData) 
---@field OnInitializePotentialDrag fun(self: ScrollRect, e: PointerEventData) 
---@field OnScroll fun(self: ScrollRect, e: PointerEventData) 

---@class ScrollRect.Static
ScrollRect = {}

---@return ScrollRect
function ScrollRect.New() end

---@enum SearchOption
SearchOption = {
  TopDirectoryOnly = 0,
  AllDirectories = 1,
}

---@class Selectable : Behaviour
---@field CurrentState SelectionState (read-only) 
---@field Interactable boolean 
---@field IsPressed boolean (read-only) 
---@field TargetGraphic Graphic 
---@field FindSelectable fun(self: Selectable, direction: Vector2): Selectable 
---@field IsInteractable fun(self: Selectable): boolean 
---@field OnDeselect fun(self: Selectable, e: BaseEventData) 
---@field OnMove fun(self: Selectable, e: AxisEventData) 
---@field OnPointerDown fun(self: Selectable, e: PointerEventData) 
---@field OnPointerEnter fun(self: Selectable, e: PointerEventData) 
---@field OnPointerExit fun(self: Selectable, e: PointerEventData) 
---@field OnPointerUp fun(self: Selectable, e: PointerEventData) 
---@field OnSelect fun(self: Selectable, e: BaseEventData) 
---@field Select fun(self: Selectable) 

---@class Selectable.Static
Selectable = {}

---@return Selectable
function Selectable.New() end

---@enum SelectionState
SelectionState = {
  Normal = 0,
  Highlighted = 1,
  Pressed = 2,
  Selected = 3,
  Disabled = 4,
}

---@class Sequence

---@class Sequence.Static
Sequence = {}

---@param fn function
---@param host Behaviour?
---@return Operation
function Sequence.Start(fn, host) end

---@class Shader : EngineObject
---@field IsSupported boolean (read-only) 
---@field LastError string (read-only) 
---@field PassCount integer (read-only) 
---@field RenderQueue integer (read-only) 
---@field SourceFiles string[] (read-only) 
---@field SourceName string (read-only) 
---@field FindPass fun(self: Shader, name: string): integer 
---@field HasProperty fun(self: Shader, id: integer): boolean|fun(self: Shader, name: string): boolean 
---@field Tag fun(self: Shader, name: string): string 
---@field ToString fun(self: Shader): string 

---@class Shader.Static
Shader = {}

---@param keyword string
function Shader.DisableKeyword(keyword) end

---@param keyword string
function Shader.EnableKeyword(keyword) end

---@param name string
---@return Shader
function Shader.Find(name) end

---@param id integer
---@return number
function Shader.GetGlobalFloat(id) end

---@param id integer
---@return Texture
function Shader.GetGlobalTexture(id) end

---@param id integer
---@return Vector4
function Shader.GetGlobalVector(id) end

---@param keyword string
---@return boolean
function Shader.IsKeywordEnabled(keyword) end

---@overload fun(text: string, sourceName: string, includes: fun(name: string): string): Shader
---@param text string
---@param sourceName string?
---@return Shader
function Shader.Parse(text, sourceName) end

---@param name string
---@return integer
function Shader.PropertyToId(name) end

---@overload fun(name: string, c: Color)
---@param id integer
---@param c Color
function Shader.SetGlobalColor(id, c) end

---@overload fun(name: string, v: number)
---@param id integer
---@param v number
function Shader.SetGlobalFloat(id, v) end

---@overload fun(name: string, m: Matrix4x4)
---@param id integer
---@param m Matrix4x4
function Shader.SetGlobalMatrix(id, m) end

---@overload fun(name: string, t: Texture)
---@param id integer
---@param t Texture
function Shader.SetGlobalTexture(id, t) end

---@overload fun(name: string, v: Vector4)
---@param id integer
---@param v Vector4
function Shader.SetGlobalVector(id, v) end

---@class Shadow : Behaviour
---@field EffectColor Color 
---@field EffectDistance Vector2 
---@field UseGraphicAlpha boolean 

---@class Shadow.Static
Shadow = {}

---@return Shadow
function Shadow.New() end

---@class SkinnedMeshRenderer : Renderer
---@field Bones Transform[] 
---@field Bounds Bounds (read-only) 
---@field RootBone Transform 
---@field SharedMesh Mesh 
---@field SkinOnGpu boolean 
---@field UpdateWhenOffscreen boolean 

---@class SkinnedMeshRenderer.Static
---@field MaxGpuBones integer (read-only) 
SkinnedMeshRenderer = {}

---@return SkinnedMeshRenderer
function SkinnedMeshRenderer.New() end

---@class Slider : Selectable
---@field Direction SliderDirection 
---@field FillRect RectTransform 
---@field HandleRect RectTransform 
---@field MaxValue number 
---@field MinValue number 
---@field NormalizedValue number 
---@field OnValueChanged UIEvent_float (read-only) 
---@field Value number 
---@field WholeNumbers boolean 
---@field OnDrag fun(self: Slider, e: PointerEventData) 
---@field OnInitializePotentialDrag fun(self: Slider, e: PointerEventData) 
---@field OnMove fun(self: Slider, e: AxisEventData) 
---@field OnPointerDown fun(self: Slider, e: PointerEventData) 
---@field SetValueWithoutNotify fun(self: Slider, v: number) 

---@class Slider.Static
Slider = {}

---@return Slider
function Slider.New() end

---@enum SliderDirection
SliderDirection = {
  LeftToRight = 0,
  RightToLeft = 1,
  BottomToTop = 2,
  TopToBottom = 3,
}

---@enum Space
Space = {
  World = 0,
  Self = 1,
}

---@class Sprite : Asset
---@field Border Vector4 (read-only) 
---@field HasBorder boolean (read-only) 
---@field Kind AssetKind (read-only) 
---@field Pivot Vector2 (read-only) 
---@field PixelsPerUnit number (read-only) 
---@field Rect Rect (read-only) 
---@field Texture Asset (read-only) 
---@field TextureHeight integer (read-only) 
---@field TextureName string (read-only) 
---@field TextureWidth integer (read-only) 
---@field UvRect Rect (read-only) 

---@class Sprite.Static
Sprite = {}

---@param name string
---@param texture Asset
---@param rect Rect
---@param pivot Vector2
---@param pixelsPerUnit number?
---@param border Vector4?
---@return Sprite
function Sprite.New(name, texture, rect, pivot, pixelsPerUnit, border) end

---@class SpriteAtlas : Asset
---@field Count integer (read-only) 
---@field Kind AssetKind (read-only) 
---@field Sprites Sprite[] (read-only) 
---@field GetSprite fun(self: SpriteAtlas, name: string): Sprite 

---@class SpriteAtlas.Static
SpriteAtlas = {}

---@param name string
---@param sprites Sprite[]
---@return SpriteAtlas
function SpriteAtlas.New(name, sprites) end

---@class StandaloneInputModule : Behaviour
---@field GetLastPointer fun(self: StandaloneInputModule, id: integer): PointerEventData 

---@class StandaloneInputModule.Static
StandaloneInputModule = {}

---@return StandaloneInputModule
function StandaloneInputModule.New() end

---@class StateMachinePlayer : Behaviour
---@field CurrentNormalizedTime number (read-only) 
---@field CurrentState string (read-only) 
---@field DefaultState string 
---@field Player AnimationPlayer (read-only) 
---@field AddState fun(self: StateMachinePlayer, name: string, clip: CurveSet, speed: number?): StateMachinePlayer 
---@field CrossFade fun(self: StateMachinePlayer, state: string, duration: number) 
---@field GetBool fun(self: StateMachinePlayer, name: string): boolean 
---@field GetFloat fun(self: StateMachinePlayer, name: string): number 
---@field GetInt fun(self: StateMachinePlayer, name: string): integer 
---@field IsInState fun(self: StateMachinePlayer, name: string): boolean 
---@field Play fun(self: StateMachinePlayer, state: string) 
---@field ResetTrigger fun(self: StateMachinePlayer, name: string) 
---@field SetBool fun(self: StateMachinePlayer, name: string, value: boolean) 
---@field SetFloat fun(self: StateMachinePlayer, name: string, value: number) 
---@field SetInt fun(self: StateMachinePlayer, name: string, value: integer) 
---@field SetTrigger fun(self: StateMachinePlayer, name: string) 

---@class StateMachinePlayer.Static
StateMachinePlayer = {}

---@return StateMachinePlayer
function StateMachinePlayer.New() end

---@class StringBuilder
---@field Capacity integer 
---@field Length integer 
---@field Append fun(self: StringBuilder, value: boolean): StringBuilder|fun(self: StringBuilder, value: integer): StringBuilder|fun(self: StringBuilder, value: integer, repeatCount: integer): StringBuilder|fun(self: StringBuilder, value: integer[]): StringBuilder|fun(self: StringBuilder, value: integer[], startIndex: integer, charCount: integer): StringBuilder|fun(self: StringBuilder, value: number): StringBuilder|fun(self: StringBuilder, value: any): StringBuilder|fun(self: StringBuilder, value: string): StringBuilder|fun(self: StringBuilder, value: string, startIndex: integer, count: integer): StringBuilder|fun(self: StringBuilder, value: StringBuilder): StringBuilder|fun(self: StringBuilder, value: StringBuilder, startIndex: integer, count: integer): StringBuilder 
---@field AppendLine fun(self: StringBuilder): StringBuilder|fun(self: StringBuilder, value: string): StringBuilder 
---@field Clear fun(self: StringBuilder): StringBuilder 
---@field Insert fun(self: StringBuilder, index: integer, value: boolean): StringBuilder|fun(self: StringBuilder, index: integer, value: integer): StringBuilder|fun(self: StringBuilder, index: integer, value: integer[]): StringBuilder|fun(self: StringBuilder, index: integer, value: integer[], startIndex: integer, charCount: integer): StringBuilder|fun(self: StringBuilder, index: integer, value: number): StringBuilder|fun(self: StringBuilder, index: integer, value: any): StringBuilder|fun(self: StringBuilder, index: integer, value: string): StringBuilder|fun(self: StringBuilder, index: integer, value: string, count: integer): StringBuilder 
---@field Remove fun(self: StringBuilder, startIndex: integer, length: integer): StringBuilder 
---@field Replace fun(self: StringBuilder, oldChar: integer, newChar: integer): StringBuilder|fun(self: StringBuilder, oldChar: integer, newChar: integer, startIndex: integer, count: integer): StringBuilder|fun(self: StringBuilder, oldValue: string, newValue: string): StringBuilder|fun(self: StringBuilder, oldValue: string, newValue: string, startIndex: integer, count: integer): StringBuilder 
---@field ToString fun(self: StringBuilder): string|fun(self: StringBuilder, startIndex: integer, length: integer): string 

---@class StringBuilder.Static
StringBuilder = {}

---@overload fun(capacity: integer): StringBuilder
---@overload fun(capacity: integer, maxCapacity: integer): StringBuilder
---@overload fun(value: string): StringBuilder
---@overload fun(value: string, capacity: integer): StringBuilder
---@overload fun(value: string, startIndex: integer, length: integer, capacity: integer): StringBuilder
---@return StringBuilder
function StringBuilder.New() end

---@class SystemInfo

---@class SystemInfo.Static
---@field DeviceModel string (read-only) 
---@field DeviceName string (read-only) 
---@field DeviceUniqueIdentifier string (read-only) 
---@field GraphicsDeviceName string (read-only) 
---@field OperatingSystem string (read-only) 
---@field ProcessorCount integer (read-only) 
---@field SystemMemorySize integer (read-only) 
SystemInfo = {}

---@class Text : Graphic
---@field Alignment TextAnchor 
---@field FlexibleHeight number (read-only) 
---@field FlexibleWidth number (read-only) 
---@field Font Font 
---@field FontSize integer 
---@field FontSizeUsed integer (read-only) 
---@field FontStyle FontStyle 
---@field HorizontalOverflow HorizontalWrapMode 
---@field LayoutPriority integer (read-only) 
---@field LineSpacing number 
---@field MinHeight number (read-only) 
---@field MinWidth number (read-only) 
---@field PreferredHeight number (read-only) 
---@field PreferredWidth number (read-only) 
---@field ResizeTextForBestFit boolean 
---@field ResizeTextMaxSize integer 
---@field ResizeTextMinSize integer 
---@field SupportRichText boolean 
---@field Value string 
---@field VerticalOverflow VerticalWrapMode 
---@field VisibleCharCount integer (read-only) 
---@field CalculateLayoutInputHorizontal fun(self: Text) 
---@field CalculateLayoutInputVertical fun(self: Text) 
---@field GetCaretIndexAt fun(self: Text, local_: Vector2): integer 
---@field GetCaretPosition fun(self: Text, index: integer): Vector2, number 

---@class Text.Static
Text = {}

---@return Text
function Text.New() end

---@enum TextAnchor
TextAnchor = {
  UpperLeft = 0,
  UpperCenter = 1,
  UpperRight = 2,
  MiddleLeft = 3,
  MiddleCenter = 4,
  MiddleRight = 5,
  LowerLeft = 6,
  LowerCenter = 7,
  LowerRight = 8,
}

---@class TextAsset : Asset
---@field Bytes string (read-only) 
---@field Kind AssetKind (read-only) 
---@field Text string (read-only) 

---@class TextAsset.Static
TextAsset = {}

---@param name string
---@param bytes string
---@return TextAsset
function TextAsset.New(name, bytes) end

---@class Texture : EngineObject
---@field AnisoLevel integer 
---@field FilterMode FilterMode 
---@field Format TextureFormat (read-only) 
---@field Height integer (read-only) 
---@field TexelSize Vector4 (read-only) 
---@field Width integer (read-only) 
---@field WrapMode TextureWrapMode 

---@class Texture.Static
Texture = {}

---@class Texture2D : Texture
---@field Format TextureFormat (read-only) 
---@field HasMipmaps boolean (read-only) 
---@field Height integer (read-only) 
---@field Width integer (read-only) 
---@field Apply fun(self: Texture2D) 
---@field GetPixel fun(self: Texture2D, x: integer, y: integer): Color 
---@field SetPixel fun(self: Texture2D, x: integer, y: integer, c: Color) 

---@class Texture2D.Static
Texture2D = {}

---@param width integer
---@param height integer
---@param format TextureFormat?
---@param mipmaps boolean?
---@return Texture2D
function Texture2D.New(width, height, format, mipmaps) end

---@param color Color
---@param size integer?
---@param name string?
---@return Texture2D
function Texture2D.Solid(color, size, name) end

---@enum TextureFormat
TextureFormat = {
  RGBA8 = 0,
  R8 = 1,
  R16F = 2,
  RG16F = 3,
  RGBA16F = 4,
  R11G11B10F = 5,
  RGBA32F = 6,
  Depth16 = 7,
  Depth24 = 8,
}

---@enum TextureWrapMode
TextureWrapMode = {
  Repeat = 0,
  Clamp = 1,
  Mirror = 2,
}

---@class Time

---@class Time.Static
---@field DeltaTime number (read-only) 
---@field FixedDeltaTime number 
---@field FrameCount integer (read-only) 
---@field GameTime number (read-only) 
---@field InFixedStep boolean (read-only) 
---@field MaximumDeltaTime number 
---@field RealTimeSinceStartup number (read-only) 
---@field TimeScale number 
---@field TimeSinceSceneLoad number (read-only) 
---@field UnscaledDeltaTime number (read-only) 
---@field UnscaledTime number (read-only) 
Time = {}

---@class TimeSpan
---@field Days integer (read-only) 
---@field Hours integer (read-only) 
---@field Minutes integer (read-only) 
---@field Seconds integer (read-only) 
---@field Ticks integer (read-only) 
---@field TotalDays number (read-only) 
---@field TotalHours number (read-only) 
---@field TotalMilliseconds number (read-only) 
---@field TotalMinutes number (read-only) 
---@field TotalSeconds number (read-only) 

---@class TimeSpan.Static
TimeSpan = {}

---@class Toggle : Selectable
---@field Checkmark Graphic 
---@field Group ToggleGroup 
---@field IsOn boolean 
---@field OnValueChanged UIEvent_bool (read-only) 
---@field OnPointerClick fun(self: Toggle, e: PointerEventData) 
---@field OnSubmit fun(self: Toggle, e: BaseEventData) 
---@field SetIsOnWithoutNotify fun(self: Toggle, value: boolean) 

---@class Toggle.Static
Toggle = {}

---@return Toggle
function Toggle.New() end

---@class ToggleGroup : Behaviour
---@field ActiveToggle Toggle (read-only) 
---@field AllowSwitchOff boolean 
---@field AnyTogglesOn boolean (read-only) 
---@field Toggles Toggle[] (read-only) 
---@field SetAllTogglesOff fun(self: ToggleGroup) 

---@class ToggleGroup.Static
ToggleGroup = {}

---@return ToggleGroup
function ToggleGroup.New() end

---@class TrailRenderer : Renderer
---@field Bounds Bounds (read-only) 
---@field Emitting boolean 
---@field EndColor Color 
---@field EndWidth number 
---@field MinVertexDistance number 
---@field PositionCount integer (read-only) 
---@field StartColor Color 
---@field StartWidth number 
---@field Time number 
---@field Clear fun(self: TrailRenderer) 

---@class TrailRenderer.Static
TrailRenderer = {}

---@return TrailRenderer
function TrailRenderer.New() end

---@class Transform : Component
---@field ChildCount integer (read-only) 
---@field Children Transform[] (read-only) 
---@field EulerAngles Vector3 
---@field Forward Vector3 
---@field HasChanged boolean 
---@field LocalEulerAngles Vector3 
---@field LocalMatrix Matrix4x4 (read-only) 
---@field LocalPosition Vector3 
---@field LocalRotation Quaternion 
---@field LocalScale Vector3 
---@field LocalToWorldMatrix Matrix4x4 (read-only) 
---@field LossyScale Vector3 (read-only) 
---@field Parent Transform 
---@field Position Vector3 
---@field Right Vector3 
---@field Root Transform (read-only) 
---@field Rotation Quaternion 
---@field Up Vector3 
---@field WorldToLocalMatrix Matrix4x4 (read-only) 
---@field Find fun(self: Transform, path: string): Transform 
---@field GetChild fun(self: Transform, index: integer): Transform 
---@field GetSiblingIndex fun(self: Transform): integer 
---@field InverseTransformDirection fun(self: Transform, d: Vector3): Vector3 
---@field InverseTransformPoint fun(self: Transform, p: Vector3): Vector3 
---@field InverseTransformVector fun(self: Transform, v: Vector3): Vector3 
---@field IsChildOf fun(self: Transform, parent: Transform): boolean 
---@field LookAt fun(self: Transform, target: Vector3, worldUp: Vector3)|fun(self: Transform, target: Vector3)|fun(self: Transform, target: Transform) 
---@field Rotate fun(self: Transform, eulerDegrees: Vector3, relativeTo: Space?)|fun(self: Transform, axis: Vector3, degrees: number, relativeTo: Space?) 
---@field RotateAround fun(self: Transform, point: Vector3, axis: Vector3, degrees: number) 
---@field SetAsFirstSibling fun(self: Transform) 
---@field SetAsLastSibling fun(self: Transform) 
---@field SetLocalPositionAndRotation fun(self: Transform, position: Vector3, rotation: Quaternion) 
---@field SetParent fun(self: Transform, parent: Transform)|fun(self: Transform, parent: Transform, worldPositionStays: boolean) 
---@field SetPositionAndRotation fun(self: Transform, position: Vector3, rotation: Quaternion) 
---@field SetSiblingIndex fun(self: Transform, index: integer) 
---@field TransformDirection fun(self: Transform, d: Vector3): Vector3 
---@field TransformPoint fun(self: Transform, p: Vector3): Vector3 
---@field TransformVector fun(self: Transform, v: Vector3): Vector3 
---@field Translate fun(self: Transform, delta: Vector3, relativeTo: Space?) 

---@class Transform.Static
Transform = {}

---@return Transform
function Transform.New() end

---@class Tweener
---@field Delay number (read-only) 
---@field Duration number (read-only) 
---@field Ease Ease (read-only) 
---@field Elapsed number (read-only) 
---@field IgnoresTimeScale boolean (read-only) 
---@field IsActive boolean (read-only) 
---@field IsComplete boolean (read-only) 
---@field IsRelative boolean (read-only) 
---@field IsStarted boolean (read-only) 
---@field Target any (read-only) 
---@field Complete fun(self: Tweener) 
---@field Kill fun(self: Tweener, complete: boolean?) 
---@field OnComplete fun(self: Tweener, callback: fun()): Tweener 
---@field OnStart fun(self: Tweener, callback: fun()): Tweener 
---@field OnUpdate fun(self: Tweener, callback: fun()): Tweener 
---@field SetDelay fun(self: Tweener, seconds: number): Tweener 
---@field SetEase fun(self: Tweener, ease: Ease): Tweener 
---@field SetIgnoreTimeScale fun(self: Tweener, ignore: boolean?): Tweener 
---@field SetRelative fun(self: Tweener, relative: boolean?): Tweener 

---@class Tweener.Static
Tweener = {}

---@class UIEvent
---@field Count integer (read-only) 
---@field AddListener fun(self: UIEvent, a: fun()) 
---@field Invoke fun(self: UIEvent) 
---@field RemoveAllListeners fun(self: UIEvent) 
---@field RemoveListener fun(self: UIEvent, a: fun()) 

---@class UIEvent.Static
UIEvent = {}

---@return UIEvent
function UIEvent.New() end

---@class UIEvent_Vector2
---@field Count integer (read-only) 
---@field AddListener fun(self: UIEvent_Vector2, a: fun(obj: Vector2)) 
---@field Invoke fun(self: UIEvent_Vector2, value: Vector2) 
---@field RemoveAllListeners fun(self: UIEvent_Vector2) 
---@field RemoveListener fun(self: UIEvent_Vector2, a: fun(obj: Vector2)) 

---@class UIEvent_Vector2.Static
UIEvent_Vector2 = {}

---@return UIEvent_Vector2
function UIEvent_Vector2.New() end

---@class UIEvent_bool
---@field Count integer (read-only) 
---@field AddListener fun(self: UIEvent_bool, a: fun(obj: boolean)) 
---@field Invoke fun(self: UIEvent_bool, value: boolean) 
---@field RemoveAllListeners fun(self: UIEvent_bool) 
---@field RemoveListener fun(self: UIEvent_bool, a: fun(obj: boolean)) 

---@class UIEvent_bool.Static
UIEvent_bool = {}

---@return UIEvent_bool
function UIEvent_bool.New() end

---@class UIEvent_float
---@field Count integer (read-only) 
---@field AddListener fun(self: UIEvent_float, a: fun(obj: number)) 
---@field Invoke fun(self: UIEvent_float, value: number) 
---@field RemoveAllListeners fun(self: UIEvent_float) 
---@field RemoveListener fun(self: UIEvent_float, a: fun(obj: number)) 

---@class UIEvent_float.Static
UIEvent_float = {}

---@return UIEvent_float
function UIEvent_float.New() end

---@class UIEvent_int
---@field Count integer (read-only) 
---@field AddListener fun(self: UIEvent_int, a: fun(obj: integer)) 
---@field Invoke fun(self: UIEvent_int, value: integer) 
---@field RemoveAllListeners fun(self: UIEvent_int) 
---@field RemoveListener fun(self: UIEvent_int, a: fun(obj: integer)) 

---@class UIEvent_int.Static
UIEvent_int = {}

---@return UIEvent_int
function UIEvent_int.New() end

---@class UIEvent_string
---@field Count integer (read-only) 
---@field AddListener fun(self: UIEvent_string, a: fun(obj: string)) 
---@field Invoke fun(self: UIEvent_string, value: string) 
---@field RemoveAllListeners fun(self: UIEvent_string) 
---@field RemoveListener fun(self: UIEvent_string, a: fun(obj: string)) 

---@class UIEvent_string.Static
UIEvent_string = {}

---@return UIEvent_string
function UIEvent_string.New() end

---@class Vector2
---@field Length fun(self: Vector2): number 
---@field LengthSquared fun(self: Vector2): number 

---@class Vector2.Static
Vector2 = {}

---@param value1 Vector2
---@param min Vector2
---@param max Vector2
---@return Vector2
function Vector2.Clamp(value1, min, max) end

---@param value1 Vector2
---@param value2 Vector2
---@return number
function Vector2.Distance(value1, value2) end

---@param value1 Vector2
---@param value2 Vector2
---@return number
function Vector2.Dot(value1, value2) end

---@overload fun(value1: Vector2, value2: Vector2, amount: Vector2): Vector2
---@param value1 Vector2
---@param value2 Vector2
---@param amount number
---@return Vector2
function Vector2.Lerp(value1, value2, amount) end

---@param value1 Vector2
---@param value2 Vector2
---@return Vector2
function Vector2.Max(value1, value2) end

---@param value1 Vector2
---@param value2 Vector2
---@return Vector2
function Vector2.Min(value1, value2) end

---@param value Vector2
---@return Vector2
function Vector2.Normalize(value) end

---@class Vector3
---@field Length fun(self: Vector3): number 
---@field LengthSquared fun(self: Vector3): number 

---@class Vector3.Static
Vector3 = {}

---@param value1 Vector3
---@param min Vector3
---@param max Vector3
---@return Vector3
function Vector3.Clamp(value1, min, max) end

---@param vector1 Vector3
---@param vector2 Vector3
---@return Vector3
function Vector3.Cross(vector1, vector2) end

---@param value1 Vector3
---@param value2 Vector3
---@return number
function Vector3.Distance(value1, value2) end

---@param value1 Vector3
---@param value2 Vector3
---@return number
function Vector3.DistanceSquared(value1, value2) end

---@param vector1 Vector3
---@param vector2 Vector3
---@return number
function Vector3.Dot(vector1, vector2) end

---@overload fun(value1: Vector3, value2: Vector3, amount: Vector3): Vector3
---@param value1 Vector3
---@param value2 Vector3
---@param amount number
---@return Vector3
function Vector3.Lerp(value1, value2, amount) end

---@param value1 Vector3
---@param value2 Vector3
---@return Vector3
function Vector3.Max(value1, value2) end

---@param value1 Vector3
---@param value2 Vector3
---@return Vector3
function Vector3.Min(value1, value2) end

---@param value Vector3
---@return Vector3
function Vector3.Normalize(value) end

---@param vector Vector3
---@param normal Vector3
---@return Vector3
function Vector3.Reflect(vector, normal) end

---@class Vector4
---@field Length fun(self: Vector4): number 

---@class Vector4.Static
Vector4 = {}

---@param value1 Vector4
---@param value2 Vector4
---@return number
function Vector4.Distance(value1, value2) end

---@param vector1 Vector4
---@param vector2 Vector4
---@return number
function Vector4.Dot(vector1, vector2) end

---@overload fun(value1: Vector4, value2: Vector4, amount: Vector4): Vector4
---@param value1 Vector4
---@param value2 Vector4
---@param amount number
---@return Vector4
function Vector4.Lerp(value1, value2, amount) end

---@param vector Vector4
---@return Vector4
function Vector4.Normalize(vector) end

---@class VerticalLayoutGroup : LinearLayoutGroup

---@class VerticalLayoutGroup.Static
VerticalLayoutGroup = {}

---@return VerticalLayoutGroup
function VerticalLayoutGroup.New() end

---@enum VerticalWrapMode
VerticalWrapMode = {
  Truncate = 0,
  Overflow = 1,
}

---@class VideoPlayer : Behaviour
---@field IsLooping boolean 
---@field IsPlaying boolean (read-only) 
---@field IsPrepared boolean (read-only) 
---@field Length number (read-only) 
---@field PlayOnAwake boolean 
---@field PlaybackSpeed number 
---@field TargetTexture RenderTexture 
---@field Time number (read-only) 
---@field Url string 
---@field Pause fun(self: VideoPlayer) 
---@field Play fun(self: VideoPlayer) 
---@field Prepare fun(self: VideoPlayer) 
---@field Stop fun(self: VideoPlayer) 

---@class VideoPlayer.Static
---@field IsSupported boolean (read-only) 
VideoPlayer = {}

---@return VideoPlayer
function VideoPlayer.New() end

---@class Wait

---@class Wait.Static
---@field EndOfFrame any (read-only) 
---@field FixedStep any (read-only) 
---@field NextFrame any (read-only) 
Wait = {}

---@class WaitRealSeconds
---@field Seconds number (read-only) 

---@class WaitRealSeconds.Static
WaitRealSeconds = {}

---@param seconds number
---@return WaitRealSeconds
function WaitRealSeconds.New(seconds) end

---@class WaitSeconds
---@field Seconds number (read-only) 

---@class WaitSeconds.Static
WaitSeconds = {}

---@param seconds number
---@return WaitSeconds
function WaitSeconds.New(seconds) end

---@class WebFetch
---@field Bytes string (read-only) 
---@field Error string (read-only) 
---@field IsDone boolean (read-only) 
---@field Progress number (read-only) 
---@field Request HttpRequest (read-only) 
---@field StatusCode integer (read-only) 
---@field Text string (read-only) 
---@field Url string (read-only) 
---@field Dispose fun(self: WebFetch) 

---@class WebFetch.Static
WebFetch = {}

---@overload fun(url: string, form: HttpForm): WebFetch
---@param url string
---@return WebFetch
function WebFetch.New(url) end

---@enum WrapMode
WrapMode = {
  Default = 0,
  Once = 1,
  Loop = 2,
  PingPong = 3,
  ClampForever = 4,
}

---@class XmlElement
---@field AttributeCount integer (read-only) 
---@field ChildCount integer (read-only) 
---@field Children XmlElement[] (read-only) 
---@field Tag string 
---@field Text string 
---@field AddChild fun(self: XmlElement, child: XmlElement) 
---@field Attribute fun(self: XmlElement, name: string): string 
---@field AttributeName fun(self: XmlElement, index: integer): string 
---@field FindChild fun(self: XmlElement, tag: string): XmlElement 
---@field FindDescendant fun(self: XmlElement, tag: string): XmlElement 
---@field GetChild fun(self: XmlElement, index: integer): XmlElement 
---@field SetAttribute fun(self: XmlElement, name: string, value: string) 
---@field ToString fun(self: XmlElement): string 

---@class XmlElement.Static
XmlElement = {}

---@param tag string
---@return XmlElement
function XmlElement.New(tag) end

---@class XmlParser
---@field Root XmlElement (read-only) 
---@field LoadXml fun(self: XmlParser, text: string) 
---@field ToXml fun(self: XmlParser): XmlElement 

---@class XmlParser.Static
---@field MaxDepth integer (read-only) 
XmlParser = {}

---@return XmlParser
function XmlParser.New() end

---@param text string
---@return XmlElement
function XmlParser.Parse(text) end
