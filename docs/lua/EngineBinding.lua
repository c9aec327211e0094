---@meta
-- Generated from the binding list EngineBinding; do not edit.

---@class AnimationClip : EngineObject
---@field Curves ClipCurve[] read-only
---@field FrameRate number
---@field Kind AssetKind read-only
---@field Length number read-only
---@field WrapMode WrapMode
AnimationClip = {}

function AnimationClip:ClearCurves() end

---@param name string?
---@return AnimationClip
function AnimationClip.New(name) end

---@param name string
---@param text string
---@param source string
---@return AnimationClip
function AnimationClip.Parse(name, text, source) end

---@param path string
---@param componentType string
---@param property string
---@param curve AnimationCurve
function AnimationClip:SetCurve(path, componentType, property, curve) end

---@return CurveSet
function AnimationClip:ToCurveSet() end

---@return string
function AnimationClip:ToText() end

---@class AnimationCurve
---@field EndTime number read-only
---@field Keys Keyframe[]
---@field Length integer read-only
---@field PostWrapMode WrapMode
---@field PreWrapMode WrapMode
---@field StartTime number read-only
AnimationCurve = {}

---@param key Keyframe
function AnimationCurve:AddKey(key) end

---@return AnimationCurve
function AnimationCurve:Clone() end

---@param t0 number
---@param t1 number
---@param value number
---@return AnimationCurve
function AnimationCurve.Constant(t0, t1, value) end

---@param time number
---@return number
function AnimationCurve:Evaluate(time) end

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
---@field IsPlaying boolean read-only
---@field PlayAutomatically boolean
---@field States AnimationState[] read-only
AnimationPlayer = {}

---@param clip CurveSet
---@param name string?
---@return AnimationState
function AnimationPlayer:AddClip(clip, name) end

---@param name string
---@param fadeLength number?
---@return boolean
function AnimationPlayer:CrossFade(name, fadeLength) end

---@param name string
---@return boolean
function AnimationPlayer:IsPlayingState(name) end

---@return AnimationPlayer
function AnimationPlayer.New() end

---@overload fun(self: AnimationPlayer, name: string): boolean
---@return boolean
function AnimationPlayer:Play() end

function AnimationPlayer:Rebind() end

---@param name string
function AnimationPlayer:RemoveClip(name) end

function AnimationPlayer:Sample() end

---@param name string
---@param time number
function AnimationPlayer:SampleAt(name, time) end

---@overload fun(self: AnimationPlayer, name: string)
function AnimationPlayer:Stop() end

---@class AnimationState
---@field Clip CurveSet read-only
---@field EffectiveWrap WrapMode read-only
---@field Enabled boolean
---@field Length number read-only
---@field Name string read-only
---@field NormalizedTime number
---@field SampleTime number read-only
---@field Speed number
---@field Time number
---@field Weight number
---@field WrapMode WrapMode
AnimationState = {}

---@class Application
---@field DataFolder string read-only
---@field IsFocused boolean read-only
---@field IsPaused boolean read-only
---@field PersistentFolder string read-only
---@field Platform RuntimePlatform read-only
---@field ProductName string read-only
---@field RunInBackground boolean
---@field TargetFrameRate integer
---@field TemporaryFolder string read-only
---@field Version string read-only
Application = {}

---@param address string
---@return boolean
function Application.OpenUrl(address) end

function Application.Quit() end

---@class AudioClip : EngineObject
---@field Channels integer read-only
---@field Frequency integer read-only
---@field IsStream boolean read-only
---@field Kind AssetKind read-only
---@field Length number read-only
---@field Samples integer read-only
---@field Version integer read-only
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

---@return string
function AudioClip:EncodeWav() end

---@param data number[]
---@param offsetFrames integer
---@return boolean
function AudioClip:GetData(data, offsetFrames) end

---@param name string
---@param lengthFrames integer
---@param channels integer
---@param frequency integer
---@param stream boolean?
---@return AudioClip
function AudioClip.New(name, lengthFrames, channels, frequency, stream) end

---@return SampleBuffer
function AudioClip:ToSampleBuffer() end

---@class AudioListener : Behaviour
---@field Pause boolean
---@field Volume number
AudioListener = {}

---@return AudioListener
function AudioListener.New() end

---@class AudioSource : Behaviour
---@field Clip SampleBuffer
---@field IsPlaying boolean read-only
---@field LastMix ValueTuple read-only
---@field Loop boolean
---@field MaxDistance number
---@field MinDistance number
---@field Mute boolean
---@field Pitch number
---@field PlayOnEnable boolean
---@field SpatialBlend number
---@field Time number read-only
---@field TimeSamples integer read-only
---@field Volume number
AudioSource = {}

---@return AudioSource
function AudioSource.New() end

function AudioSource:Pause() end

function AudioSource:Play() end

---@param frame integer
function AudioSource:PlayFrom(frame) end

---@param clip SampleBuffer
---@param volumeScale number?
function AudioSource:PlayOneShot(clip, volumeScale) end

function AudioSource:Stop() end

function AudioSource:UnPause() end

---@class Behaviour : Component
---@field Enabled boolean
---@field IsActiveAndEnabled boolean read-only
Behaviour = {}

---@param routine IEnumerator
---@return Operation
function Behaviour:StartOperation(routine) end

function Behaviour:StopAllOperations() end

---@param operation Operation
function Behaviour:StopOperation(operation) end

---@class Bounds
Bounds = {}

---@param p Vector3
---@return Vector3
function Bounds:ClosestPoint(p) end

---@param p Vector3
---@return boolean
function Bounds:Contains(p) end

---@overload fun(self: Bounds, b: Bounds)
---@param p Vector3
function Bounds:Encapsulate(p) end

---@param amount number
function Bounds:Expand(amount) end

---@param ray Ray
---@return boolean
---@return number
function Bounds:IntersectRay(ray) end

---@param o Bounds
---@return boolean
function Bounds:Intersects(o) end

---@param min Vector3
---@param max Vector3
---@return Bounds
function Bounds.MinMax(min, max) end

---@param p Vector3
---@return number
function Bounds:SqrDistance(p) end

---@return string
function Bounds:ToString() end

---@param m Matrix4x4
---@return Bounds
function Bounds:Transform(m) end

---@class BoxCollider : Collider
---@field Size Vector3
BoxCollider = {}

---@return BoxCollider
function BoxCollider.New() end

---@class Button : Selectable
---@field OnClick UIEvent read-only
Button = {}

---@return Button
function Button.New() end

---@param e PointerEventData
function Button:OnPointerClick(e) end

---@param e BaseEventData
function Button:OnSubmit(e) end

function Button:Press() end

---@class Camera : Behaviour
---@field AllCameras Camera[] read-only
---@field AllowHdr boolean
---@field AllowMsaa boolean
---@field Aspect number
---@field BackgroundColor Color
---@field CameraToWorldMatrix Matrix4x4 read-only
---@field ClearFlags CameraClearFlags
---@field CullingMask integer
---@field Current Camera read-only
---@field Depth number
---@field FarClipPlane number
---@field FieldOfView number
---@field HasCustomProjection boolean read-only
---@field InvertCulling boolean
---@field Main Camera read-only
---@field NearClipPlane number
---@field NonCustomProjection Matrix4x4 read-only
---@field Orthographic boolean
---@field OrthographicSize number
---@field PixelHeight integer read-only
---@field PixelRect PixelRect read-only
---@field PixelWidth integer read-only
---@field ProjectionMatrix Matrix4x4
---@field Rect Rect
---@field ReplacementShader Shader read-only
---@field ReplacementTag string read-only
---@field TargetTexture RenderTexture
---@field UseOcclusionCulling boolean
---@field ViewPosition Vector3 read-only
---@field ViewProjectionMatrix Matrix4x4 read-only
---@field WorldToCameraMatrix Matrix4x4
Camera = {}

---@param at CameraEvent
---@param list CommandList
function Camera:AddCommandList(at, list) end

---@param clipPlane Vector4
---@return Matrix4x4
function Camera:CalculateObliqueMatrix(clipPlane) end

---@param other Camera
function Camera:CopyFrom(other) end

---@param at CameraEvent
---@return CommandList[]
function Camera:GetCommandLists(at) end

---@return Camera
function Camera.New() end

---@param projection Matrix4x4
---@param clipPlane Vector4
---@return Matrix4x4
function Camera.ObliqueProjection(projection, clipPlane) end

function Camera:RemoveAllCommandLists() end

---@param at CameraEvent
---@param list CommandList
function Camera:RemoveCommandList(at, list) end

---@param at CameraEvent
function Camera:RemoveCommandLists(at) end

function Camera:Render() end

---@param shader Shader
---@param tag string
function Camera:RenderWithShader(shader, tag) end

function Camera:ResetAspect() end

function Camera:ResetProjectionMatrix() end

function Camera:ResetReplacementShader() end

function Camera:ResetWorldToCameraMatrix() end

---@param screen Vector3
---@return Ray
function Camera:ScreenPointToRay(screen) end

---@param screen Vector3
---@return Vector3
function Camera:ScreenToViewportPoint(screen) end

---@param screen Vector3
---@return Vector3
function Camera:ScreenToWorldPoint(screen) end

---@param shader Shader
---@param tag string
function Camera:SetReplacementShader(shader, tag) end

---@param viewport Vector3
---@return Ray
function Camera:ViewportPointToRay(viewport) end

---@param viewport Vector3
---@return Vector3
function Camera:ViewportToScreenPoint(viewport) end

---@param viewport Vector3
---@return Vector3
function Camera:ViewportToWorldPoint(viewport) end

---@param world Vector3
---@return Vector3
function Camera:WorldToScreenPoint(world) end

---@param world Vector3
---@return Vector3
function Camera:WorldToViewportPoint(world) end

---@class CameraClearFlags
---@field Skybox integer
---@field SolidColor integer
---@field Depth integer
---@field Nothing integer
CameraClearFlags = {}

---@class Canvas : Behaviour
---@field AdditionalShaderChannels AdditionalCanvasShaderChannels
---@field IsRootCanvas boolean read-only
---@field OverrideSorting boolean
---@field PixelRect Rect read-only
---@field RectTransform RectTransform read-only
---@field ReferencePixelsPerUnit number
---@field RenderMode RenderMode
---@field RootCanvas Canvas read-only
---@field ScaleFactor number
---@field SortingOrder integer
---@field WorldCamera ICanvasCamera
---@field WorldToScreenMatrix Matrix4x4 read-only
Canvas = {}

---@param name string?
---@param sortingOrder integer?
---@return Canvas
function Canvas.Create(name, sortingOrder) end

---@param rect RectTransform
---@param local_ Vector2
---@return Vector2
function Canvas:LocalToScreen(rect, local_) end

---@return Canvas
function Canvas.New() end

---@param rect RectTransform
---@return Rect
function Canvas:ScreenRectOf(rect) end

---@param rect RectTransform
---@param screen Vector2
---@return boolean
---@return Vector2
function Canvas:ScreenToLocal(rect, screen) end

---@class CanvasGroup : Behaviour
---@field Alpha number
---@field BlocksRaycasts boolean
---@field IgnoreParentGroups boolean
---@field Interactable boolean
CanvasGroup = {}

---@param obj SceneObject
---@return boolean
function CanvasGroup.AllowsInteraction(obj) end

---@param obj SceneObject
---@return number
function CanvasGroup.EffectiveAlpha(obj) end

---@return CanvasGroup
function CanvasGroup.New() end

---@class Collider : Behaviour
---@field AttachedBody PhysicsBody read-only
---@field Bounds Bounds read-only
---@field Center Vector3
---@field IsTrigger boolean
Collider = {}

---@class Color
---@field Black Color read-only
---@field Blue Color read-only
---@field Clear Color read-only
---@field Gray Color read-only
---@field Green Color read-only
---@field Red Color read-only
---@field White Color read-only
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

---@return ValueTuple
function Color:ToBytes() end

---@param c number
---@return number
function Color.ToGamma(c) end

---@param c number
---@return number
function Color.ToLinear(c) end

---@return string
function Color:ToString() end

---@return Vector4
function Color:ToVector4() end

---@class Component : EngineObject
---@field IsActiveAndEnabled boolean read-only
---@field Name string
---@field SceneObject SceneObject read-only
---@field Tag string read-only
---@field Transform Transform read-only
Component = {}

---@param tag string
---@return boolean
function Component:CompareTag(tag) end

---@class DateTime
---@field Day integer read-only
---@field DayOfWeek DayOfWeek read-only
---@field DayOfYear integer read-only
---@field Hour integer read-only
---@field Millisecond integer read-only
---@field Minute integer read-only
---@field Month integer read-only
---@field Now DateTime read-only
---@field Second integer read-only
---@field Ticks integer read-only
---@field Today DateTime read-only
---@field UtcNow DateTime read-only
---@field Year integer read-only
DateTime = {}

---@param value number
---@return DateTime
function DateTime:AddDays(value) end

---@param value number
---@return DateTime
function DateTime:AddHours(value) end

---@param value number
---@return DateTime
function DateTime:AddMilliseconds(value) end

---@param value number
---@return DateTime
function DateTime:AddMinutes(value) end

---@param value number
---@return DateTime
function DateTime:AddSeconds(value) end

---@overload fun(self: DateTime, value: any): integer
---@param value DateTime
---@return integer
function DateTime:CompareTo(value) end

---@overload fun(date: DateOnly, time: TimeOnly): DateTime
---@overload fun(date: DateOnly, time: TimeOnly, kind: DateTimeKind): DateTime
---@overload fun(year: integer, month: integer, day: integer): DateTime
---@overload fun(year: integer, month: integer, day: integer, calendar: Calendar): DateTime
---@overload fun(year: integer, month: integer, day: integer, hour: integer, minute: integer, second: integer): DateTime
---@overload fun(year: integer, month: integer, day: integer, hour: integer, minute: integer, second: integer, kind: DateTimeKind): DateTime
---@overload fun(year: integer, month: integer, day: integer, hour: integer, minute: integer, second: integer, calendar: Calendar): DateTime
---@overload fun(year: integer, month: integer, day: integer, hour: integer, minute: integer, second: integer, millisecond: integer): DateTime
---@overload fun(year: integer, month: integer, day: integer, hour: integer, minute: integer, second: integer, millisecond: integer, kind: DateTimeKind): DateTime
---@overload fun(year: integer, month: integer, day: integer, hour: integer, minute: integer, second: integer, millisecond: integer, calendar: Calendar): DateTime
---@overload fun(year: integer, month: integer, day: integer, hour: integer, minute: integer, second: integer, millisecond: integer, calendar: Calendar, kind: DateTimeKind): DateTime
---@overload fun(year: integer, month: integer, day: integer, hour: integer, minute: integer, second: integer, millisecond: integer, microsecond: integer): DateTime
---@overload fun(year: integer, month: integer, day: integer, hour: integer, minute: integer, second: integer, millisecond: integer, microsecond: integer, kind: DateTimeKind): DateTime
---@overload fun(year: integer, month: integer, day: integer, hour: integer, minute: integer, second: integer, millisecond: integer, microsecond: integer, calendar: Calendar): DateTime
---@overload fun(year: integer, month: integer, day: integer, hour: integer, minute: integer, second: integer, millisecond: integer, microsecond: integer, calendar: Calendar, kind: DateTimeKind): DateTime
---@overload fun(ticks: integer): DateTime
---@overload fun(ticks: integer, kind: DateTimeKind): DateTime
---@return DateTime
function DateTime.New() end

---@overload fun(s: string, provider: IFormatProvider): DateTime
---@overload fun(s: string, provider: IFormatProvider, styles: DateTimeStyles): DateTime
---@param s string
---@return DateTime
function DateTime.Parse(s) end

---@overload fun(self: DateTime, value: TimeSpan): DateTime
---@param value DateTime
---@return TimeSpan
function DateTime:Subtract(value) end

---@return DateTime
function DateTime:ToLocalTime() end

---@overload fun(self: DateTime, provider: IFormatProvider): string
---@overload fun(self: DateTime, format: string): string
---@overload fun(self: DateTime, format: string, provider: IFormatProvider): string
---@return string
function DateTime:ToString() end

---@return DateTime
function DateTime:ToUniversalTime() end

---@class DayOfWeek
---@field Sunday integer
---@field Monday integer
---@field Tuesday integer
---@field Wednesday integer
---@field Thursday integer
---@field Friday integer
---@field Saturday integer
DayOfWeek = {}

---@class DirectoryInfo
---@field Exists boolean read-only
---@field FullName string read-only
---@field Name string read-only
---@field Parent DirectoryInfo read-only
DirectoryInfo = {}

function DirectoryInfo:Create() end

---@overload fun(self: DirectoryInfo, recursive: boolean)
function DirectoryInfo:Delete() end

---@overload fun(self: DirectoryInfo, searchPattern: string): DirectoryInfo[]
---@return DirectoryInfo[]
function DirectoryInfo:GetDirectories() end

---@overload fun(self: DirectoryInfo, searchPattern: string): FileInfo[]
---@return FileInfo[]
function DirectoryInfo:GetFiles() end

---@param path string
---@return DirectoryInfo
function DirectoryInfo.New(path) end

function DirectoryInfo:Refresh() end

---@class Dropdown : Selectable
---@field CaptionImage Image
---@field CaptionText Text
---@field FontSize integer
---@field IsExpanded boolean read-only
---@field ItemHeight number
---@field ItemTextColor Color
---@field List SceneObject read-only
---@field ListColor Color
---@field OnValueChanged UIEvent_int read-only
---@field Options DropdownOption[] read-only
---@field Value integer
Dropdown = {}

---@param texts string[]
function Dropdown:AddOptions(texts) end

function Dropdown:ClearOptions() end

function Dropdown:Hide() end

---@return Dropdown
function Dropdown.New() end

---@param e BaseEventData
function Dropdown:OnCancel(e) end

---@param e PointerEventData
function Dropdown:OnPointerClick(e) end

---@param e BaseEventData
function Dropdown:OnSubmit(e) end

function Dropdown:RefreshShownValue() end

---@param index integer
function Dropdown:SelectOption(index) end

---@param v integer
function Dropdown:SetValueWithoutNotify(v) end

function Dropdown:Show() end

---@class DropdownOption
---@field Image Sprite read-only
---@field Text string read-only
DropdownOption = {}

---@param Text string
---@param Image Sprite?
---@return DropdownOption
function DropdownOption.New(Text, Image) end

---@class Ease
---@field Unset integer
---@field Linear integer
---@field InSine integer
---@field OutSine integer
---@field InOutSine integer
---@field InQuad integer
---@field OutQuad integer
---@field InOutQuad integer
---@field InCubic integer
---@field OutCubic integer
---@field InOutCubic integer
---@field InQuart integer
---@field OutQuart integer
---@field InOutQuart integer
---@field InQuint integer
---@field OutQuint integer
---@field InOutQuint integer
---@field InExpo integer
---@field OutExpo integer
---@field InOutExpo integer
---@field InCirc integer
---@field OutCirc integer
---@field InOutCirc integer
---@field InElastic integer
---@field OutElastic integer
---@field InOutElastic integer
---@field InBack integer
---@field OutBack integer
---@field InOutBack integer
---@field InBounce integer
---@field OutBounce integer
---@field InOutBounce integer
Ease = {}

---@class EngineObject
---@field InstanceId integer read-only
---@field IsDestroyed boolean read-only
---@field Name string
---@field SurvivesSceneChanges boolean
EngineObject = {}

---@overload fun(obj: EngineObject, delaySeconds: number)
---@param obj EngineObject
function EngineObject.Destroy(obj) end

---@param obj EngineObject
function EngineObject.DestroyImmediate(obj) end

---@param obj EngineObject
---@return boolean
function EngineObject.IsAlive(obj) end

---@return string
function EngineObject:ToString() end

---@class EventSystem : Behaviour
---@field AlreadySelecting boolean read-only
---@field Current EventSystem read-only
---@field FirstSelected SceneObject
---@field MultiClickTime number
---@field PixelDragThreshold integer
---@field SelectedObject SceneObject read-only
---@field SendNavigationEvents boolean
EventSystem = {}

---@param target SceneObject
---@param clickCount integer?
function EventSystem.Click(target, clickCount) end

---@param name string?
---@return EventSystem
function EventSystem.Create(name) end

---@param pointerId integer?
---@return boolean
function EventSystem:IsPointerOverObject(pointerId) end

---@return EventSystem
function EventSystem.New() end

---@param data PointerEventData
---@param results RaycastResult[]
function EventSystem:RaycastAll(data, results) end

---@param obj SceneObject
---@param data BaseEventData?
function EventSystem:SetSelectedObject(obj, data) end

---@class FileInfo
---@field Directory DirectoryInfo read-only
---@field DirectoryName string read-only
---@field Exists boolean read-only
---@field Extension string read-only
---@field FullName string read-only
---@field LastWriteTime DateTime
---@field Length integer read-only
---@field Name string read-only
FileInfo = {}

function FileInfo:Delete() end

---@param fileName string
---@return FileInfo
function FileInfo.New(fileName) end

function FileInfo:Refresh() end

---@class Frames
---@field Count integer read-only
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

---@return string[]
function Frames.TakeErrors() end

---@class GC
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

---@class Graphic : Behaviour
---@field BuiltMesh MeshBuilder read-only
---@field Canvas Canvas read-only
---@field Color Color
---@field IsVerticesDirty boolean read-only
---@field MainTexture TextureHandle read-only
---@field Material UIMaterial
---@field RaycastPadding Vector4
---@field RaycastTarget boolean
---@field RectTransform RectTransform read-only
---@field RendererColor Color
Graphic = {}

---@param alpha number
---@param duration number
---@param ignoreTimeScale boolean
function Graphic:CrossFadeAlpha(alpha, duration, ignoreTimeScale) end

---@param target Color
---@param duration number
---@param ignoreTimeScale boolean
---@param useAlpha boolean
function Graphic:CrossFadeColor(target, duration, ignoreTimeScale, useAlpha) end

---@param screenPoint Vector2
---@param canvas Canvas
---@return boolean
function Graphic:Raycast(screenPoint, canvas) end

function Graphic:Rebuild() end

function Graphic:SetVerticesDirty() end

---@class HttpForm
---@field ContentType string read-only
---@field Count integer read-only
---@field Data string read-only
HttpForm = {}

---@param name string
---@param data string
---@param fileName string?
---@param mimeType string?
function HttpForm:AddBinaryData(name, data, fileName, mimeType) end

---@overload fun(self: HttpForm, name: string, value: integer)
---@param name string
---@param value string
function HttpForm:AddField(name, value) end

---@return HttpForm
function HttpForm.New() end

---@class HttpRequest
---@field Bytes string read-only
---@field DecodeImage boolean
---@field DownloadProgress number read-only
---@field DownloadedBytes integer read-only
---@field Error string read-only
---@field Image DecodedImage read-only
---@field ImageError string read-only
---@field IsDone boolean read-only
---@field MaxResponseBytes integer
---@field Method string read-only
---@field ResponseHeaders IReadOnlyDictionary read-only
---@field StatusCode integer read-only
---@field Text string read-only
---@field UploadProgress number read-only
---@field Url string read-only
HttpRequest = {}

function HttpRequest:Abort() end

---@param name string
---@param value string
function HttpRequest.CheckHeader(name, value) end

function HttpRequest:Dispose() end

---@param url string
---@return HttpRequest
function HttpRequest.Get(url) end

---@param url string
---@param body string
---@param contentType string?
---@return HttpRequest
function HttpRequest.Post(url, body, contentType) end

---@return HttpRequest
function HttpRequest:Send() end

---@param name string
---@param value string
---@return HttpRequest
function HttpRequest:SetHeader(name, value) end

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
---@field FlexibleHeight number read-only
---@field FlexibleWidth number read-only
---@field LayoutPriority integer read-only
---@field MainTexture TextureHandle read-only
---@field MinHeight number read-only
---@field MinWidth number read-only
---@field NativeSize Vector2 read-only
---@field PixelsPerUnitMultiplier number
---@field PreferredHeight number read-only
---@field PreferredWidth number read-only
---@field PreserveAspect boolean
---@field Sprite Sprite
---@field Type ImageType
---@field UnitsPerPixel number read-only
Image = {}

function Image:CalculateLayoutInputHorizontal() end

function Image:CalculateLayoutInputVertical() end

---@return Image
function Image.New() end

function Image:SetNativeSize() end

---@class Input
---@field AnyKey boolean read-only
---@field InputString string read-only
---@field MousePosition Vector2 read-only
---@field MouseScroll Vector2 read-only
---@field TouchCount integer read-only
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

---@param index integer
---@return Touch
function Input.GetTouch(index) end

---@class InputField : Selectable
---@field AsteriskChar integer
---@field CaretColor Color
---@field CaretPosition integer
---@field CharacterLimit integer
---@field Composition string read-only
---@field ContentType ContentType
---@field DisplayText string read-only
---@field IsFocused boolean read-only
---@field LineType LineType
---@field OnEndEdit UIEvent_string read-only
---@field OnValueChanged UIEvent_string read-only
---@field Placeholder Graphic
---@field SelectedText string read-only
---@field SelectionAnchor integer read-only
---@field SelectionColor Color
---@field Submitted UIEvent_string read-only
---@field Text string
---@field TextComponent Text
InputField = {}

function InputField:ActivateInputField() end

function InputField:DeactivateInputField() end

---@param s string
function InputField:Insert(s) end

---@return InputField
function InputField.New() end

---@param e PointerEventData
function InputField:OnBeginDrag(e) end

---@param e BaseEventData
function InputField:OnDeselect(e) end

---@param e PointerEventData
function InputField:OnDrag(e) end

---@param e AxisEventData
function InputField:OnMove(e) end

---@param e PointerEventData
function InputField:OnPointerClick(e) end

---@param e PointerEventData
function InputField:OnPointerDown(e) end

---@param e BaseEventData
function InputField:OnSelect(e) end

---@param e BaseEventData
function InputField:OnSubmit(e) end

---@param e BaseEventData
function InputField:OnUpdateSelected(e) end

---@param value string
function InputField:SetTextWithoutNotify(value) end

---@class KeyCode
---@field None integer
---@field A integer
---@field B integer
---@field C integer
---@field D integer
---@field E integer
---@field F integer
---@field G integer
---@field H integer
---@field I integer
---@field J integer
---@field K integer
---@field L integer
---@field M integer
---@field N integer
---@field O integer
---@field P integer
---@field Q integer
---@field R integer
---@field S integer
---@field T integer
---@field U integer
---@field V integer
---@field W integer
---@field X integer
---@field Y integer
---@field Z integer
---@field Alpha0 integer
---@field Alpha1 integer
---@field Alpha2 integer
---@field Alpha3 integer
---@field Alpha4 integer
---@field Alpha5 integer
---@field Alpha6 integer
---@field Alpha7 integer
---@field Alpha8 integer
---@field Alpha9 integer
---@field F1 integer
---@field F2 integer
---@field F3 integer
---@field F4 integer
---@field F5 integer
---@field F6 integer
---@field F7 integer
---@field F8 integer
---@field F9 integer
---@field F10 integer
---@field F11 integer
---@field F12 integer
---@field Space integer
---@field Return integer
---@field Escape integer
---@field Backspace integer
---@field Tab integer
---@field Delete integer
---@field Insert integer
---@field Home integer
---@field End integer
---@field PageUp integer
---@field PageDown integer
---@field UpArrow integer
---@field DownArrow integer
---@field LeftArrow integer
---@field RightArrow integer
---@field LeftShift integer
---@field RightShift integer
---@field LeftControl integer
---@field RightControl integer
---@field LeftAlt integer
---@field RightAlt integer
---@field Minus integer
---@field Equals integer
---@field Comma integer
---@field Period integer
---@field Slash integer
---@field Backslash integer
---@field Semicolon integer
---@field Quote integer
---@field LeftBracket integer
---@field RightBracket integer
---@field BackQuote integer
---@field Keypad0 integer
---@field Keypad1 integer
---@field Keypad2 integer
---@field Keypad3 integer
---@field Keypad4 integer
---@field Keypad5 integer
---@field Keypad6 integer
---@field Keypad7 integer
---@field Keypad8 integer
---@field Keypad9 integer
---@field KeypadEnter integer
---@field Count integer
KeyCode = {}

---@class Keyframe
Keyframe = {}

---@return string
function Keyframe:ToString() end

---@class LineRenderer : Renderer
---@field Bounds Bounds read-only
---@field EndColor Color
---@field EndWidth number
---@field Loop boolean
---@field PositionCount integer
---@field StartColor Color
---@field StartWidth number
---@field UseWorldSpace boolean
LineRenderer = {}

---@param index integer
---@return Vector3
function LineRenderer:GetPosition(index) end

---@return LineRenderer
function LineRenderer.New() end

---@param index integer
---@param p Vector3
function LineRenderer:SetPosition(index, p) end

---@param points Vector3[]
function LineRenderer:SetPositions(points) end

---@class List_float
---@field Count integer read-only
List_float = {}

---@param item number
function List_float:Add(item) end

function List_float:Clear() end

---@param item number
---@return boolean
function List_float:Contains(item) end

---@overload fun(self: List_float, item: number, index: integer): integer
---@overload fun(self: List_float, item: number, index: integer, count: integer): integer
---@param item number
---@return integer
function List_float:IndexOf(item) end

---@param index integer
---@param item number
function List_float:Insert(index, item) end

---@overload fun(collection: number[]): number[]
---@overload fun(capacity: integer): number[]
---@return number[]
function List_float.New() end

---@param item number
---@return boolean
function List_float:Remove(item) end

---@param index integer
function List_float:RemoveAt(index) end

---@return number[]
function List_float:ToArray() end

---@class List_int
---@field Count integer read-only
List_int = {}

---@param item integer
function List_int:Add(item) end

function List_int:Clear() end

---@param item integer
---@return boolean
function List_int:Contains(item) end

---@overload fun(self: List_int, item: integer, index: integer): integer
---@overload fun(self: List_int, item: integer, index: integer, count: integer): integer
---@param item integer
---@return integer
function List_int:IndexOf(item) end

---@param index integer
---@param item integer
function List_int:Insert(index, item) end

---@overload fun(collection: integer[]): integer[]
---@overload fun(capacity: integer): integer[]
---@return integer[]
function List_int.New() end

---@param item integer
---@return boolean
function List_int:Remove(item) end

---@param index integer
function List_int:RemoveAt(index) end

---@return integer[]
function List_int:ToArray() end

---@class List_string
---@field Count integer read-only
List_string = {}

---@param item string
function List_string:Add(item) end

function List_string:Clear() end

---@param item string
---@return boolean
function List_string:Contains(item) end

---@overload fun(self: List_string, item: string, index: integer): integer
---@overload fun(self: List_string, item: string, index: integer, count: integer): integer
---@param item string
---@return integer
function List_string:IndexOf(item) end

---@param index integer
---@param item string
function List_string:Insert(index, item) end

---@overload fun(collection: string[]): string[]
---@overload fun(capacity: integer): string[]
---@return string[]
function List_string.New() end

---@param item string
---@return boolean
function List_string:Remove(item) end

---@param index integer
function List_string:RemoveAt(index) end

---@return string[]
function List_string:ToArray() end

---@class Log
Log = {}

---@param message string
function Log.Error(message) end

---@param message string
function Log.Info(message) end

---@param message string
function Log.Warning(message) end

---@class LogKind
---@field Info integer
---@field Warning integer
---@field Error integer
---@field Exception integer
LogKind = {}

---@class Material : EngineObject
---@field Keywords KeywordSet read-only
---@field PassCount integer read-only
---@field RenderQueue integer
---@field Shader Shader
---@field ShaderKeywords string[]
---@field Version integer read-only
Material = {}

---@param other Material
function Material:CopyPropertiesFrom(other) end

---@param keyword string
function Material:DisableKeyword(keyword) end

---@param keyword string
function Material:EnableKeyword(keyword) end

---@param name string
---@return integer
function Material:FindPass(name) end

---@overload fun(self: Material, name: string): Color
---@param id integer
---@return Color
function Material:GetColor(id) end

---@overload fun(self: Material, name: string): number
---@param id integer
---@return number
function Material:GetFloat(id) end

---@param id integer
---@return Matrix4x4
function Material:GetMatrix(id) end

---@overload fun(self: Material, name: string): Texture
---@param id integer
---@return Texture
function Material:GetTexture(id) end

---@param id integer
---@return Vector2
function Material:GetTextureOffset(id) end

---@param id integer
---@return Vector2
function Material:GetTextureScale(id) end

---@overload fun(self: Material, name: string): Vector4
---@param id integer
---@return Vector4
function Material:GetVector(id) end

---@overload fun(self: Material, name: string): boolean
---@param id integer
---@return boolean
function Material:HasProperty(id) end

---@param keyword string
---@return boolean
function Material:IsKeywordEnabled(keyword) end

---@overload fun(source: Material): Material
---@param shader Shader
---@return Material
function Material.New(shader) end

---@overload fun(self: Material, name: string, c: Color)
---@param id integer
---@param c Color
function Material:SetColor(id, c) end

---@overload fun(self: Material, name: string, v: number)
---@param id integer
---@param v number
function Material:SetFloat(id, v) end

---@overload fun(self: Material, name: string, v: integer)
---@param id integer
---@param v integer
function Material:SetInt(id, v) end

---@param keyword string
---@param on boolean
function Material:SetKeyword(keyword, on) end

---@overload fun(self: Material, name: string, m: Matrix4x4)
---@param id integer
---@param m Matrix4x4
function Material:SetMatrix(id, m) end

---@param pass integer
---@return boolean
function Material:SetPass(pass) end

---@overload fun(self: Material, name: string, t: Texture)
---@param id integer
---@param t Texture
function Material:SetTexture(id, t) end

---@overload fun(self: Material, name: string, o: Vector2)
---@param id integer
---@param offset Vector2
function Material:SetTextureOffset(id, offset) end

---@overload fun(self: Material, name: string, s: Vector2)
---@param id integer
---@param scale Vector2
function Material:SetTextureScale(id, scale) end

---@overload fun(self: Material, name: string, v: Vector4)
---@param id integer
---@param v Vector4
function Material:SetVector(id, v) end

---@return string
function Material:ToString() end

---@class MathX
---@field Deg2Rad number read-only
---@field Epsilon number read-only
---@field Forward Vector3 read-only
---@field Rad2Deg number read-only
---@field Right Vector3 read-only
---@field Up Vector3 read-only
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

---@class MeshFilter : Component
---@field Mesh Mesh
---@field SharedMesh Mesh
MeshFilter = {}

---@return MeshFilter
function MeshFilter.New() end

---@class MeshRenderer : Renderer
---@field Bounds Bounds read-only
---@field IsStaticBatched boolean read-only
MeshRenderer = {}

---@return MeshRenderer
function MeshRenderer.New() end

---@class Microphone
---@field Devices string[] read-only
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

---@class NavAgent : Behaviour
---@field Acceleration number
---@field AreaMask integer
---@field Avoidance ObstacleAvoidance
---@field Corners Vector3[] read-only
---@field HasPath boolean read-only
---@field IsStopped boolean
---@field Mesh NavMesh
---@field RemainingDistance number read-only
---@field Speed number
---@field Status PathStatus read-only
---@field StoppingDistance number
---@field Velocity Vector3 read-only
NavAgent = {}

---@param offset Vector3
function NavAgent:Move(offset) end

---@return NavAgent
function NavAgent.New() end

function NavAgent:ResetPath() end

---@param target Vector3
---@return boolean
function NavAgent:SetDestination(target) end

---@class NavHit
---@field Area integer read-only
---@field Distance number read-only
---@field Hit boolean read-only
---@field Position Vector3 read-only
---@field Triangle integer read-only
NavHit = {}

---@class NavMesh
---@field Active NavMesh
---@field AllAreas integer read-only
---@field TriangleCount integer read-only
NavMesh = {}

---@param parts ValueTuple[]
---@param maxSlopeDegrees number?
---@param keep fun(arg: Vector3): boolean?
---@param weld number?
---@return NavMesh
function NavMesh.Build(parts, maxSlopeDegrees, keep, weld) end

---@param source Vector3
---@param target Vector3
---@param areaMask integer
---@param corners Vector3[]
---@return PathStatus
function NavMesh:CalculatePath(source, target, areaMask, corners) end

---@param ray Ray
---@param maxDistance number?
---@param areaMask integer?
---@return boolean
---@return NavHit
function NavMesh:IntersectRay(ray, maxDistance, areaMask) end

---@param vertices Vector3[]
---@param triangles integer[]
---@param areas integer[]?
---@return NavMesh
function NavMesh.New(vertices, triangles, areas) end

---@param source Vector3
---@param target Vector3
---@param areaMask integer?
---@return boolean
---@return NavHit
function NavMesh:Raycast(source, target, areaMask) end

---@param position Vector3
---@param maxDistance number
---@param areaMask integer?
---@return boolean
---@return NavHit
function NavMesh:SamplePosition(position, maxDistance, areaMask) end

---@class NavPath
---@field CornerCount integer read-only
---@field Corners Vector3[] read-only
---@field Status PathStatus read-only
NavPath = {}

---@param source Vector3
---@param target Vector3
---@param areaMask integer?
---@param mesh NavMesh?
---@return NavPath
function NavPath.Calculate(source, target, areaMask, mesh) end

function NavPath:Clear() end

---@return NavPath
function NavPath.New() end

---@class ObjectTemplate : EngineObject
---@field Document ObjectDocument read-only
---@field IsBound boolean read-only
---@field Kind AssetKind read-only
---@field Text string read-only
ObjectTemplate = {}

---@overload fun(self: ObjectTemplate, position: Vector3, rotation: Quaternion, parent: Transform?): SceneObject
---@param parent Transform?
---@return SceneObject
function ObjectTemplate:Instantiate(parent) end

---@param name string
---@param text string
---@param source string
---@param assets IAssetResolver?
---@return ObjectTemplate
function ObjectTemplate.Parse(name, text, source, assets) end

---@class ObstacleAvoidance
---@field None integer
---@field Low integer
---@field Medium integer
---@field Good integer
---@field High integer
ObstacleAvoidance = {}

---@class Operation
---@field Error Exception read-only
---@field Host Behaviour read-only
---@field IsDone boolean read-only
Operation = {}

function Operation:Stop() end

---@class ParticleCurve
---@field Constant number
---@field ConstantMax number
---@field ConstantMin number
---@field Curve AnimationCurve
---@field CurveMax AnimationCurve
---@field CurveMin AnimationCurve
---@field Mode ParticleCurveMode
---@field Multiplier number
ParticleCurve = {}

---@param time number
---@param lerp number?
---@return number
function ParticleCurve:Evaluate(time, lerp) end

---@overload fun(constant: number): ParticleCurve
---@overload fun(min: number, max: number): ParticleCurve
---@overload fun(multiplier: number, curve: AnimationCurve): ParticleCurve
---@return ParticleCurve
function ParticleCurve.New() end

---@class ParticleCurveMode
---@field Constant integer
---@field Curve integer
---@field TwoCurves integer
---@field TwoConstants integer
ParticleCurveMode = {}

---@class ParticleEmissionModule
---@field Enabled boolean
---@field RateOverTime number
ParticleEmissionModule = {}

---@param curve ParticleCurve
function ParticleEmissionModule:SetRateOverTime(curve) end

---@class ParticleMainModule
---@field Gravity Vector3
---@field MaxParticles integer
---@field PlayOnStart boolean
---@field StartColor Color
---@field StartLifetime number
---@field StartSize number
---@field StartSpeed number
---@field WorldSpace boolean
ParticleMainModule = {}

---@param curve ParticleCurve
function ParticleMainModule:SetStartLifetime(curve) end

---@param curve ParticleCurve
function ParticleMainModule:SetStartSize(curve) end

---@param curve ParticleCurve
function ParticleMainModule:SetStartSpeed(curve) end

---@class ParticleShape
---@field Cone integer
---@field Sphere integer
---@field Box integer
ParticleShape = {}

---@class ParticleShapeModule
---@field Angle number
---@field Radius number
---@field Scale Vector3
---@field ShapeType ParticleShape
ParticleShapeModule = {}

---@class ParticleSystem : Renderer
---@field Bounds Bounds read-only
---@field BoxSize Vector3
---@field ColorOverLifetime boolean
---@field ConeAngle number
---@field Emission ParticleEmissionModule read-only
---@field EmissionRate number
---@field EndColor Color
---@field EndSizeMultiplier number
---@field Gravity Vector3
---@field IsPaused boolean read-only
---@field IsPlaying boolean read-only
---@field Main ParticleMainModule read-only
---@field MaxParticles integer
---@field ParticleCount integer read-only
---@field PlayOnStart boolean
---@field Radius number
---@field Shape ParticleShape
---@field ShapeSettings ParticleShapeModule read-only
---@field StartColor Color
---@field StartLifetime number
---@field StartSize number
---@field StartSpeed number
---@field WorldSpace boolean
ParticleSystem = {}

function ParticleSystem:Clear() end

---@param count integer
function ParticleSystem:Emit(count) end

---@return ParticleSystem
function ParticleSystem.New() end

function ParticleSystem:Pause() end

function ParticleSystem:Play() end

function ParticleSystem:Stop() end

---@class PathStatus
---@field Complete integer
---@field Partial integer
---@field Invalid integer
PathStatus = {}

---@class Physics
---@field AllLayers integer read-only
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
PhysicsBody = {}

---@param force number
---@param position Vector3
---@param radius number
---@param upwards number?
---@param mode ForceMode?
function PhysicsBody:AddExplosionForce(force, position, radius, upwards, mode) end

---@param force Vector3
---@param mode ForceMode?
function PhysicsBody:AddForce(force, mode) end

---@return PhysicsBody
function PhysicsBody.New() end

---@class Ping
---@field Ip string read-only
---@field IsDone boolean read-only
---@field Time integer read-only
Ping = {}

function Ping:Dispose() end

---@param address string
---@param timeoutMilliseconds integer?
---@return Ping
function Ping.New(address, timeoutMilliseconds) end

---@class Preferences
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

---@return number
function Quaternion:Length() end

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
---@field MainTexture TextureHandle read-only
---@field Texture TextureHandle
---@field UvRect Rect
RawImage = {}

---@return RawImage
function RawImage.New() end

---@class Ray
Ray = {}

---@param distance number
---@return Vector3
function Ray:GetPoint(distance) end

---@param origin Vector3
---@param dir Vector3
---@param a Vector3
---@param b Vector3
---@param c Vector3
---@return boolean
---@return number
function Ray.IntersectTriangle(origin, dir, a, b, c) end

---@return string
function Ray:ToString() end

---@class Ray2D
---@field Direction Vector2 read-only
---@field Origin Vector2 read-only
Ray2D = {}

---@param distance number
---@return Vector2
function Ray2D:GetPoint(distance) end

---@overload fun(origin: Vector2, direction: Vector2): Ray2D
---@return Ray2D
function Ray2D.New() end

---@return string
function Ray2D:ToString() end

---@class RaycastHit
---@field Body PhysicsBody read-only
---@field Collider Collider read-only
---@field Distance number read-only
---@field Normal Vector3 read-only
---@field Point Vector3 read-only
---@field Transform Transform read-only
RaycastHit = {}

---@class Rect
Rect = {}

---@param p Vector2
---@return boolean
function Rect:Contains(p) end

---@param xMin number
---@param yMin number
---@param xMax number
---@param yMax number
---@return Rect
function Rect.MinMax(xMin, yMin, xMax, yMax) end

---@param o Rect
---@return boolean
function Rect:Overlaps(o) end

---@param p Vector2
---@return Vector2
function Rect:PointToNormalized(p) end

---@return string
function Rect:ToString() end

---@class RectTransform : Transform
---@field AnchorMax Vector2
---@field AnchorMin Vector2
---@field AnchoredPosition Vector2
---@field OffsetMax Vector2
---@field OffsetMin Vector2
---@field ParentRect RectTransform read-only
---@field Pivot Vector2
---@field Rect Rect read-only
---@field Size Vector2 read-only
---@field SizeDelta Vector2
---@field Version integer read-only
RectTransform = {}

---@return boolean
function RectTransform:ApplyLayout() end

function RectTransform:ApplyLayoutRecursive() end

function RectTransform:ApplyLayoutUpwards() end

---@return RectTransform
function RectTransform.New() end

---@param edge RectEdge
---@param inset number
---@param size number
function RectTransform:SetInsetAndSizeFromParentEdge(edge, inset, size) end

---@param axis RectAxis
---@param size number
function RectTransform:SetSizeWithCurrentAnchors(axis, size) end

function RectTransform:Stretch() end

---@class RenderMode
---@field ScreenSpaceOverlay integer
---@field ScreenSpaceCamera integer
---@field WorldSpace integer
RenderMode = {}

---@class RenderTexture : Texture
---@field Active RenderTexture
---@field ColorHandle TextureHandle read-only
---@field DepthBits integer read-only
---@field DepthHandle TextureHandle read-only
---@field Format TextureFormat read-only
---@field Handle TextureHandle read-only
---@field Height integer read-only
---@field IsCreated boolean read-only
---@field Width integer read-only
RenderTexture = {}

---@return boolean
function RenderTexture:Create() end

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

---@return string
function RenderTexture:ReadPixels() end

---@return number[]
function RenderTexture:ReadPixelsFloat() end

function RenderTexture:Release() end

---@param rt RenderTexture
function RenderTexture.ReleaseTemporary(rt) end

---@param path string
---@return boolean
function RenderTexture:SavePng(path) end

---@class Renderer : Behaviour
---@field Bounds Bounds read-only
---@field IsVisible boolean read-only
---@field LightmapIndex integer
---@field LightmapScaleOffset Vector4
---@field Material Material
---@field Materials Material[]
---@field ReceiveProjectors boolean
---@field SharedMaterial Material
---@field SharedMaterials Material[]
---@field SortingOrder integer
Renderer = {}

---@class Resources
---@field Folder string
Resources = {}

---@param path string
---@return Asset
function Resources.Load(path) end

---@param folder string
---@return Asset[]
function Resources.LoadAll(folder) end

---@param path string
---@return AssetRequest
function Resources.LoadAsync(path) end

---@param asset Asset
function Resources.Unload(asset) end

---@class RuntimePlatform
---@field LinuxPlayer integer
---@field WindowsPlayer integer
---@field OSXPlayer integer
---@field Android integer
---@field IPhonePlayer integer
---@field Editor integer
---@field Other integer
RuntimePlatform = {}

---@class SampleBuffer : EngineObject
---@field Channels integer read-only
---@field Frames integer read-only
---@field Frequency integer read-only
---@field LengthSeconds number read-only
---@field Version integer read-only
SampleBuffer = {}

---@param destination number[]
---@param frameOffset integer
---@return boolean
function SampleBuffer:GetData(destination, frameOffset) end

function SampleBuffer:MarkChanged() end

---@param name string
---@param frames integer
---@param channels integer
---@param frequency integer
---@return SampleBuffer
function SampleBuffer.New(name, frames, channels, frequency) end

---@param source number[]
---@param frameOffset integer
---@return boolean
function SampleBuffer:SetData(source, frameOffset) end

---@class Scene
---@field Handle integer read-only
---@field IsLoaded boolean read-only
---@field Name string read-only
---@field Path string read-only
---@field RootCount integer read-only
---@field RootObjects SceneObject[] read-only
Scene = {}

---@param obj SceneObject
function Scene:MoveHere(obj) end

---@return string
function Scene:ToString() end

---@class SceneLoadMode
---@field Single integer
---@field Additive integer
SceneLoadMode = {}

---@class SceneManager
---@field ActiveScene Scene read-only
---@field KeptScene Scene read-only
---@field LoadedScenes Scene[] read-only
SceneManager = {}

---@param name string
---@param path string?
---@return Scene
function SceneManager:CreateScene(name, path) end

---@param name string
---@return Scene
function SceneManager:GetSceneByName(name) end

---@param name string
---@param build fun(obj: Scene)
---@param mode SceneLoadMode?
---@param path string?
---@return Scene
function SceneManager:LoadScene(name, build, mode, path) end

---@param scene Scene
function SceneManager:SetActiveScene(scene) end

---@param scene Scene
function SceneManager:UnloadScene(scene) end

---@class SceneObject : EngineObject
---@field ActiveInHierarchy boolean read-only
---@field ActiveSelf boolean read-only
---@field Components Component[] read-only
---@field Layer integer
---@field RectTransform RectTransform read-only
---@field Scene Scene read-only
---@field Tag string
---@field Transform Transform read-only
SceneObject = {}

---@param type Type
---@return Component
function SceneObject:AddComponent(type) end

---@param tag string
---@return boolean
function SceneObject:CompareTag(tag) end

---@param name string
---@return SceneObject
function SceneObject.CreateWithRect(name) end

---@param nameOrPath string
---@return SceneObject
function SceneObject.Find(nameOrPath) end

---@param path string
---@return SceneObject
function SceneObject:FindChild(path) end

---@param tag string
---@return SceneObject
function SceneObject.FindWithTag(tag) end

---@param type Type
---@return Component
function SceneObject:GetComponent(type) end

---@param obj SceneObject
function SceneObject.KeepAcrossScenes(obj) end

---@overload fun(name: string, components: Type[]): SceneObject
---@param name string?
---@return SceneObject
function SceneObject.New(name) end

---@param value boolean
function SceneObject:SetActive(value) end

---@class Scenes
---@field ActiveScene Scene read-only
---@field Manager SceneManager read-only
---@field SceneCount integer read-only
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
---@field Dpi number read-only
---@field FullScreen boolean
---@field Height integer read-only
---@field NeverSleep integer read-only
---@field SleepTimeout integer
---@field Width integer read-only
Screen = {}

---@class ScrollRect : Behaviour
---@field Content RectTransform
---@field DecelerationRate number
---@field Elasticity number
---@field Horizontal boolean
---@field Inertia boolean
---@field IsDragging boolean read-only
---@field MovementType MovementType
---@field NormalizedPosition Vector2
---@field OnValueChanged UIEvent_Vector2 read-only
---@field ScrollSensitivity number
---@field Velocity Vector2
---@field Vertical boolean
---@field Viewport RectTransform
ScrollRect = {}

---@return ScrollRect
function ScrollRect.New() end

---@param e PointerEventData
function ScrollRect:OnBeginDrag(e) end

---@param e PointerEventData
function ScrollRect:OnDrag(e) end

---@param e PointerEventData
function ScrollRect:OnEndDrag(e) end

---@param e PointerEventData
function ScrollRect:OnInitializePotentialDrag(e) end

---@param e PointerEventData
function ScrollRect:OnScroll(e) end

---@class Selectable : Behaviour
---@field Colors ColorBlock
---@field CurrentState SelectionState read-only
---@field Interactable boolean
---@field IsPressed boolean read-only
---@field TargetGraphic Graphic
Selectable = {}

---@param direction Vector2
---@return Selectable
function Selectable:FindSelectable(direction) end

---@return boolean
function Selectable:IsInteractable() end

---@return Selectable
function Selectable.New() end

---@param e BaseEventData
function Selectable:OnDeselect(e) end

---@param e AxisEventData
function Selectable:OnMove(e) end

---@param e PointerEventData
function Selectable:OnPointerDown(e) end

---@param e PointerEventData
function Selectable:OnPointerEnter(e) end

---@param e PointerEventData
function Selectable:OnPointerExit(e) end

---@param e PointerEventData
function Selectable:OnPointerUp(e) end

---@param e BaseEventData
function Selectable:OnSelect(e) end

function Selectable:Select() end

---@class Sequence
Sequence = {}

---@param fn function
---@param host Behaviour?
---@return Operation
function Sequence.Start(fn, host) end

---@class SkinnedMeshRenderer : Renderer
---@field Bones Transform[]
---@field Bounds Bounds read-only
---@field MaxGpuBones integer read-only
---@field RootBone Transform
---@field SharedMesh Mesh
---@field SkinOnGpu boolean
---@field UpdateWhenOffscreen boolean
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
---@field OnValueChanged UIEvent_float read-only
---@field Value number
---@field WholeNumbers boolean
Slider = {}

---@return Slider
function Slider.New() end

---@param e PointerEventData
function Slider:OnDrag(e) end

---@param e PointerEventData
function Slider:OnInitializePotentialDrag(e) end

---@param e AxisEventData
function Slider:OnMove(e) end

---@param e PointerEventData
function Slider:OnPointerDown(e) end

---@param v number
function Slider:SetValueWithoutNotify(v) end

---@class Sprite : EngineObject
---@field Border Vector4 read-only
---@field HasBorder boolean read-only
---@field Kind AssetKind read-only
---@field Pivot Vector2 read-only
---@field PixelsPerUnit number read-only
---@field Rect Rect read-only
---@field Texture TextureAsset read-only
---@field TextureHandle TextureHandle read-only
---@field TextureHeight integer read-only
---@field TextureName string read-only
---@field TextureWidth integer read-only
---@field UvRect Rect read-only
Sprite = {}

---@param name string
---@param texture TextureHandle
---@param border Vector4?
---@return Sprite
function Sprite.Create(name, texture, border) end

---@overload fun(name: string, texture: TextureHandle, rect: Rect, border: Vector4?, pivot: Vector2|nil?, pixelsPerUnit: number?): Sprite
---@param name string
---@param texture TextureAsset
---@param rect Rect
---@param pivot Vector2
---@param pixelsPerUnit number?
---@param border Vector4?
---@return Sprite
function Sprite.New(name, texture, rect, pivot, pixelsPerUnit, border) end

---@class SpriteAtlas : EngineObject
---@field Count integer read-only
---@field Kind AssetKind read-only
---@field Sprites Sprite[] read-only
SpriteAtlas = {}

---@param name string
---@return Sprite
function SpriteAtlas:GetSprite(name) end

---@param name string
---@param sprites Sprite[]
---@return SpriteAtlas
function SpriteAtlas.New(name, sprites) end

---@param device IGpuDevice
---@param name string
---@param entries Entry[]
---@param maxSize integer?
---@return SpriteAtlas
function SpriteAtlas.Pack(device, name, entries, maxSize) end

---@class StandaloneInputModule : Behaviour
StandaloneInputModule = {}

---@param id integer
---@return PointerEventData
function StandaloneInputModule:GetLastPointer(id) end

---@return StandaloneInputModule
function StandaloneInputModule.New() end

---@class StateMachinePlayer : Behaviour
---@field CurrentNormalizedTime number read-only
---@field CurrentState string read-only
---@field DefaultState string
---@field Player AnimationPlayer read-only
StateMachinePlayer = {}

---@param name string
---@param clip CurveSet
---@param speed number?
---@return StateMachinePlayer
function StateMachinePlayer:AddState(name, clip, speed) end

---@param transition StateTransition
---@return StateMachinePlayer
function StateMachinePlayer:AddTransition(transition) end

---@param state string
---@param duration number
function StateMachinePlayer:CrossFade(state, duration) end

---@param name string
---@return boolean
function StateMachinePlayer:GetBool(name) end

---@param name string
---@return number
function StateMachinePlayer:GetFloat(name) end

---@param name string
---@return integer
function StateMachinePlayer:GetInt(name) end

---@param name string
---@return boolean
function StateMachinePlayer:IsInState(name) end

---@return StateMachinePlayer
function StateMachinePlayer.New() end

---@param state string
function StateMachinePlayer:Play(state) end

---@param name string
function StateMachinePlayer:ResetTrigger(name) end

---@param name string
---@param value boolean
function StateMachinePlayer:SetBool(name, value) end

---@param name string
---@param value number
function StateMachinePlayer:SetFloat(name, value) end

---@param name string
---@param value integer
function StateMachinePlayer:SetInt(name, value) end

---@param name string
function StateMachinePlayer:SetTrigger(name) end

---@class StringBuilder
---@field Capacity integer
---@field Length integer
StringBuilder = {}

---@overload fun(self: StringBuilder, value: integer): StringBuilder
---@overload fun(self: StringBuilder, value: integer, repeatCount: integer): StringBuilder
---@overload fun(self: StringBuilder, value: integer[]): StringBuilder
---@overload fun(self: StringBuilder, value: integer[], startIndex: integer, charCount: integer): StringBuilder
---@overload fun(self: StringBuilder, value: number): StringBuilder
---@overload fun(self: StringBuilder, provider: IFormatProvider, handler: AppendInterpolatedStringHandler): StringBuilder, AppendInterpolatedStringHandler
---@overload fun(self: StringBuilder, value: any): StringBuilder
---@overload fun(self: StringBuilder, value: ReadOnlyMemory): StringBuilder
---@overload fun(self: StringBuilder, value: string): StringBuilder
---@overload fun(self: StringBuilder, value: string, startIndex: integer, count: integer): StringBuilder
---@overload fun(self: StringBuilder, value: StringBuilder): StringBuilder
---@overload fun(self: StringBuilder, value: StringBuilder, startIndex: integer, count: integer): StringBuilder
---@overload fun(self: StringBuilder, handler: AppendInterpolatedStringHandler): StringBuilder, AppendInterpolatedStringHandler
---@param value boolean
---@return StringBuilder
function StringBuilder:Append(value) end

---@overload fun(self: StringBuilder, provider: IFormatProvider, handler: AppendInterpolatedStringHandler): StringBuilder, AppendInterpolatedStringHandler
---@overload fun(self: StringBuilder, value: string): StringBuilder
---@overload fun(self: StringBuilder, handler: AppendInterpolatedStringHandler): StringBuilder, AppendInterpolatedStringHandler
---@return StringBuilder
function StringBuilder:AppendLine() end

---@return StringBuilder
function StringBuilder:Clear() end

---@overload fun(self: StringBuilder, index: integer, value: integer): StringBuilder
---@overload fun(self: StringBuilder, index: integer, value: integer[]): StringBuilder
---@overload fun(self: StringBuilder, index: integer, value: integer[], startIndex: integer, charCount: integer): StringBuilder
---@overload fun(self: StringBuilder, index: integer, value: number): StringBuilder
---@overload fun(self: StringBuilder, index: integer, value: any): StringBuilder
---@overload fun(self: StringBuilder, index: integer, value: string): StringBuilder
---@overload fun(self: StringBuilder, index: integer, value: string, count: integer): StringBuilder
---@param index integer
---@param value boolean
---@return StringBuilder
function StringBuilder:Insert(index, value) end

---@overload fun(capacity: integer): StringBuilder
---@overload fun(capacity: integer, maxCapacity: integer): StringBuilder
---@overload fun(value: string): StringBuilder
---@overload fun(value: string, capacity: integer): StringBuilder
---@overload fun(value: string, startIndex: integer, length: integer, capacity: integer): StringBuilder
---@return StringBuilder
function StringBuilder.New() end

---@param startIndex integer
---@param length integer
---@return StringBuilder
function StringBuilder:Remove(startIndex, length) end

---@overload fun(self: StringBuilder, oldChar: integer, newChar: integer, startIndex: integer, count: integer): StringBuilder
---@overload fun(self: StringBuilder, oldValue: string, newValue: string): StringBuilder
---@overload fun(self: StringBuilder, oldValue: string, newValue: string, startIndex: integer, count: integer): StringBuilder
---@param oldChar integer
---@param newChar integer
---@return StringBuilder
function StringBuilder:Replace(oldChar, newChar) end

---@overload fun(self: StringBuilder, startIndex: integer, length: integer): string
---@return string
function StringBuilder:ToString() end

---@class SystemInfo
---@field DeviceModel string read-only
---@field DeviceName string read-only
---@field DeviceUniqueIdentifier string read-only
---@field GraphicsDeviceName string read-only
---@field OperatingSystem string read-only
---@field ProcessorCount integer read-only
---@field SystemMemorySize integer read-only
SystemInfo = {}

---@class Text : Graphic
---@field Alignment TextAnchor
---@field FlexibleHeight number read-only
---@field FlexibleWidth number read-only
---@field Font Font
---@field FontSize integer
---@field FontSizeUsed integer read-only
---@field FontStyle FontStyle
---@field HorizontalOverflow HorizontalWrapMode
---@field LayoutPriority integer read-only
---@field LineSpacing number
---@field MainTexture TextureHandle read-only
---@field MinHeight number read-only
---@field MinWidth number read-only
---@field PreferredHeight number read-only
---@field PreferredWidth number read-only
---@field ResizeTextForBestFit boolean
---@field ResizeTextMaxSize integer
---@field ResizeTextMinSize integer
---@field SupportRichText boolean
---@field Value string
---@field VerticalOverflow VerticalWrapMode
---@field VisibleCharCount integer read-only
Text = {}

function Text:CalculateLayoutInputHorizontal() end

function Text:CalculateLayoutInputVertical() end

---@param local_ Vector2
---@return integer
function Text:GetCaretIndexAt(local_) end

---@param index integer
---@return Vector2
---@return number
function Text:GetCaretPosition(index) end

---@return Text
function Text.New() end

---@param rect Rect
---@return TextSettings
function Text:Settings(rect) end

---@class TextAsset : EngineObject
---@field Bytes string read-only
---@field Kind AssetKind read-only
---@field Text string read-only
TextAsset = {}

---@param name string
---@param bytes string
---@return TextAsset
function TextAsset.New(name, bytes) end

---@class Texture : EngineObject
---@field AnisoLevel integer
---@field FilterMode FilterMode
---@field Format TextureFormat read-only
---@field Handle TextureHandle read-only
---@field Height integer read-only
---@field TexelSize Vector4 read-only
---@field Width integer read-only
---@field WrapMode WrapMode
Texture = {}

---@class Texture2D : Texture
---@field Format TextureFormat read-only
---@field Handle TextureHandle read-only
---@field HasMipmaps boolean read-only
---@field Height integer read-only
---@field Width integer read-only
Texture2D = {}

function Texture2D:Apply() end

---@param x integer
---@param y integer
---@return Color
function Texture2D:GetPixel(x, y) end

---@param width integer
---@param height integer
---@param format TextureFormat?
---@param mipmaps boolean?
---@return Texture2D
function Texture2D.New(width, height, format, mipmaps) end

---@param x integer
---@param y integer
---@param c Color
function Texture2D:SetPixel(x, y, c) end

---@param color Color
---@param size integer?
---@param name string?
---@return Texture2D
function Texture2D.Solid(color, size, name) end

---@class Time
---@field DeltaTime number read-only
---@field FixedDeltaTime number
---@field FrameCount integer read-only
---@field GameTime number read-only
---@field InFixedStep boolean read-only
---@field MaximumDeltaTime number
---@field RealTimeSinceStartup number read-only
---@field TimeScale number
---@field TimeSinceSceneLoad number read-only
---@field UnscaledDeltaTime number read-only
---@field UnscaledTime number read-only
Time = {}

---@class TimeSpan
---@field Days integer read-only
---@field Hours integer read-only
---@field Minutes integer read-only
---@field Seconds integer read-only
---@field Ticks integer read-only
---@field TotalDays number read-only
---@field TotalHours number read-only
---@field TotalMilliseconds number read-only
---@field TotalMinutes number read-only
---@field TotalSeconds number read-only
TimeSpan = {}

---@class Toggle : Selectable
---@field Checkmark Graphic
---@field Group ToggleGroup
---@field IsOn boolean
---@field OnValueChanged UIEvent_bool read-only
Toggle = {}

---@return Toggle
function Toggle.New() end

---@param e PointerEventData
function Toggle:OnPointerClick(e) end

---@param e BaseEventData
function Toggle:OnSubmit(e) end

---@param value boolean
function Toggle:SetIsOnWithoutNotify(value) end

---@class TrailRenderer : Renderer
---@field Bounds Bounds read-only
---@field Emitting boolean
---@field EndColor Color
---@field EndWidth number
---@field MinVertexDistance number
---@field PositionCount integer read-only
---@field StartColor Color
---@field StartWidth number
---@field Time number
TrailRenderer = {}

function TrailRenderer:Clear() end

---@return TrailRenderer
function TrailRenderer.New() end

---@class Transform : Component
---@field ChildCount integer read-only
---@field Children Transform[] read-only
---@field EulerAngles Vector3
---@field Forward Vector3
---@field HasChanged boolean
---@field LocalEulerAngles Vector3
---@field LocalMatrix Matrix4x4 read-only
---@field LocalPosition Vector3
---@field LocalRotation Quaternion
---@field LocalScale Vector3
---@field LocalToWorldMatrix Matrix4x4 read-only
---@field LossyScale Vector3 read-only
---@field Parent Transform
---@field Position Vector3
---@field Right Vector3
---@field Root Transform read-only
---@field Rotation Quaternion
---@field Up Vector3
---@field WorldToLocalMatrix Matrix4x4 read-only
Transform = {}

---@param path string
---@return Transform
function Transform:Find(path) end

---@param index integer
---@return Transform
function Transform:GetChild(index) end

---@return integer
function Transform:GetSiblingIndex() end

---@param d Vector3
---@return Vector3
function Transform:InverseTransformDirection(d) end

---@param p Vector3
---@return Vector3
function Transform:InverseTransformPoint(p) end

---@param v Vector3
---@return Vector3
function Transform:InverseTransformVector(v) end

---@param parent Transform
---@return boolean
function Transform:IsChildOf(parent) end

---@overload fun(self: Transform, target: Vector3)
---@overload fun(self: Transform, target: Transform)
---@param target Vector3
---@param worldUp Vector3
function Transform:LookAt(target, worldUp) end

---@return Transform
function Transform.New() end

---@overload fun(self: Transform, axis: Vector3, degrees: number, relativeTo: Space?)
---@param eulerDegrees Vector3
---@param relativeTo Space?
function Transform:Rotate(eulerDegrees, relativeTo) end

---@param point Vector3
---@param axis Vector3
---@param degrees number
function Transform:RotateAround(point, axis, degrees) end

function Transform:SetAsFirstSibling() end

function Transform:SetAsLastSibling() end

---@param position Vector3
---@param rotation Quaternion
function Transform:SetLocalPositionAndRotation(position, rotation) end

---@overload fun(self: Transform, parent: Transform, worldPositionStays: boolean)
---@param parent Transform
function Transform:SetParent(parent) end

---@param position Vector3
---@param rotation Quaternion
function Transform:SetPositionAndRotation(position, rotation) end

---@param index integer
function Transform:SetSiblingIndex(index) end

---@param d Vector3
---@return Vector3
function Transform:TransformDirection(d) end

---@param p Vector3
---@return Vector3
function Transform:TransformPoint(p) end

---@param v Vector3
---@return Vector3
function Transform:TransformVector(v) end

---@param delta Vector3
---@param relativeTo Space?
function Transform:Translate(delta, relativeTo) end

---@class Tweener
---@field Delay number read-only
---@field Duration number read-only
---@field Ease Ease read-only
---@field Elapsed number read-only
---@field IgnoresTimeScale boolean read-only
---@field IsActive boolean read-only
---@field IsComplete boolean read-only
---@field IsRelative boolean read-only
---@field IsStarted boolean read-only
---@field Target any read-only
Tweener = {}

function Tweener:Complete() end

---@param complete boolean?
function Tweener:Kill(complete) end

---@param callback fun()
---@return Tweener
function Tweener:OnComplete(callback) end

---@param callback fun()
---@return Tweener
function Tweener:OnStart(callback) end

---@param callback fun()
---@return Tweener
function Tweener:OnUpdate(callback) end

---@param seconds number
---@return Tweener
function Tweener:SetDelay(seconds) end

---@param ease Ease
---@return Tweener
function Tweener:SetEase(ease) end

---@param ignore boolean?
---@return Tweener
function Tweener:SetIgnoreTimeScale(ignore) end

---@param relative boolean?
---@return Tweener
function Tweener:SetRelative(relative) end

---@class UIEvent
---@field Count integer read-only
UIEvent = {}

---@param a fun()
function UIEvent:AddListener(a) end

function UIEvent:Invoke() end

---@return UIEvent
function UIEvent.New() end

function UIEvent:RemoveAllListeners() end

---@param a fun()
function UIEvent:RemoveListener(a) end

---@class UIEvent_Vector2
---@field Count integer read-only
UIEvent_Vector2 = {}

---@param a fun(obj: Vector2)
function UIEvent_Vector2:AddListener(a) end

---@param value Vector2
function UIEvent_Vector2:Invoke(value) end

---@return UIEvent_Vector2
function UIEvent_Vector2.New() end

function UIEvent_Vector2:RemoveAllListeners() end

---@param a fun(obj: Vector2)
function UIEvent_Vector2:RemoveListener(a) end

---@class UIEvent_bool
---@field Count integer read-only
UIEvent_bool = {}

---@param a fun(obj: boolean)
function UIEvent_bool:AddListener(a) end

---@param value boolean
function UIEvent_bool:Invoke(value) end

---@return UIEvent_bool
function UIEvent_bool.New() end

function UIEvent_bool:RemoveAllListeners() end

---@param a fun(obj: boolean)
function UIEvent_bool:RemoveListener(a) end

---@class UIEvent_float
---@field Count integer read-only
UIEvent_float = {}

---@param a fun(obj: number)
function UIEvent_float:AddListener(a) end

---@param value number
function UIEvent_float:Invoke(value) end

---@return UIEvent_float
function UIEvent_float.New() end

function UIEvent_float:RemoveAllListeners() end

---@param a fun(obj: number)
function UIEvent_float:RemoveListener(a) end

---@class UIEvent_int
---@field Count integer read-only
UIEvent_int = {}

---@param a fun(obj: integer)
function UIEvent_int:AddListener(a) end

---@param value integer
function UIEvent_int:Invoke(value) end

---@return UIEvent_int
function UIEvent_int.New() end

function UIEvent_int:RemoveAllListeners() end

---@param a fun(obj: integer)
function UIEvent_int:RemoveListener(a) end

---@class UIEvent_string
---@field Count integer read-only
UIEvent_string = {}

---@param a fun(obj: string)
function UIEvent_string:AddListener(a) end

---@param value string
function UIEvent_string:Invoke(value) end

---@return UIEvent_string
function UIEvent_string.New() end

function UIEvent_string:RemoveAllListeners() end

---@param a fun(obj: string)
function UIEvent_string:RemoveListener(a) end

---@class Vector2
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

---@return number
function Vector2:Length() end

---@return number
function Vector2:LengthSquared() end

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

---@return number
function Vector3:Length() end

---@return number
function Vector3:LengthSquared() end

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
Vector4 = {}

---@param value1 Vector4
---@param value2 Vector4
---@return number
function Vector4.Distance(value1, value2) end

---@param vector1 Vector4
---@param vector2 Vector4
---@return number
function Vector4.Dot(vector1, vector2) end

---@return number
function Vector4:Length() end

---@overload fun(value1: Vector4, value2: Vector4, amount: Vector4): Vector4
---@param value1 Vector4
---@param value2 Vector4
---@param amount number
---@return Vector4
function Vector4.Lerp(value1, value2, amount) end

---@param vector Vector4
---@return Vector4
function Vector4.Normalize(vector) end

---@class VideoPlayer : Behaviour
---@field IsLooping boolean
---@field IsPlaying boolean read-only
---@field IsPrepared boolean read-only
---@field IsSupported boolean read-only
---@field Length number read-only
---@field PlayOnAwake boolean
---@field PlaybackSpeed number
---@field TargetTexture RenderTexture
---@field Time number read-only
---@field Url string
VideoPlayer = {}

---@return VideoPlayer
function VideoPlayer.New() end

function VideoPlayer:Pause() end

function VideoPlayer:Play() end

function VideoPlayer:Prepare() end

function VideoPlayer:Stop() end

---@class Wait
---@field EndOfFrame any read-only
---@field FixedStep any read-only
---@field NextFrame any read-only
Wait = {}

---@class WaitRealSeconds
---@field Seconds number read-only
WaitRealSeconds = {}

---@param seconds number
---@return WaitRealSeconds
function WaitRealSeconds.New(seconds) end

---@class WaitSeconds
---@field Seconds number read-only
WaitSeconds = {}

---@param seconds number
---@return WaitSeconds
function WaitSeconds.New(seconds) end

---@class WebFetch
---@field Bytes string read-only
---@field Error string read-only
---@field IsDone boolean read-only
---@field Progress number read-only
---@field Request HttpRequest read-only
---@field StatusCode integer read-only
---@field Text string read-only
---@field Url string read-only
WebFetch = {}

function WebFetch:Dispose() end

---@overload fun(url: string, form: HttpForm): WebFetch
---@overload fun(url: string, body: string, headers: Dictionary?): WebFetch
---@param url string
---@return WebFetch
function WebFetch.New(url) end

---@class WrapMode
---@field Default integer
---@field Once integer
---@field Loop integer
---@field PingPong integer
---@field ClampForever integer
WrapMode = {}

---@class XmlElement
---@field AttributeCount integer read-only
---@field ChildCount integer read-only
---@field Children XmlElement[] read-only
---@field Tag string
---@field Text string
XmlElement = {}

---@param child XmlElement
function XmlElement:AddChild(child) end

---@param name string
---@return string
function XmlElement:Attribute(name) end

---@param index integer
---@return string
function XmlElement:AttributeName(index) end

---@param tag string
---@return XmlElement
function XmlElement:FindChild(tag) end

---@param tag string
---@return XmlElement
function XmlElement:FindDescendant(tag) end

---@param index integer
---@return XmlElement
function XmlElement:GetChild(index) end

---@param tag string
---@return XmlElement
function XmlElement.New(tag) end

---@param name string
---@param value string
function XmlElement:SetAttribute(name, value) end

---@return string
function XmlElement:ToString() end

---@class XmlParser
---@field MaxDepth integer read-only
---@field Root XmlElement read-only
XmlParser = {}

---@param text string
function XmlParser:LoadXml(text) end

---@return XmlParser
function XmlParser.New() end

---@param text string
---@return XmlElement
function XmlParser.Parse(text) end

---@return XmlElement
function XmlParser:ToXml() end
