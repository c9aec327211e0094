---@meta
-- Generated from the binding list EngineBinding and its descriptions; do not edit.

--- Extra vertex channels a canvas passes to its shaders.
---@enum AdditionalCanvasShaderChannels
AdditionalCanvasShaderChannels = {
  None = 0,
  TexCoord1 = 1,
  TexCoord2 = 2,
  TexCoord3 = 4,
  Normal = 8,
  Tangent = 16,
}

--- A set of curves over time; players sample it at any time.
---@class AnimationClip : Asset
---@field FrameRate number 
---@field Kind AssetKind (read-only) 
---@field Length number (read-only) 
---@field WrapMode WrapMode 
---@field ClearCurves fun(self: AnimationClip) 
---@field SetCurve fun(self: AnimationClip, path: string, componentType: string, property: string, curve: AnimationCurve|nil) Sets (or with null removes) the curve of one property.
---@field ToCurveSet fun(self: AnimationClip): CurveSet Reads the text form: "wrap", "framerate", then "curve path type property [pre post]" blocks of "key time value [in out]" lines ended by "end".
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

--- A float over time: cubic Hermite segments between keys; an infinite tangent holds the value (a step).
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

--- Maps a time into [start, end] by a wrap mode.
---@param time number
---@param start number
---@param end_ number
---@param mode WrapMode
---@return number
function AnimationCurve.WrapTime(time, start, end_, mode) end

--- Plays clips by name on an object and its children. Every frame after the updates it advances enabled states and writes the blended pose; Sample writes the pose for the states' current times without advancing them, so callers can wind time back and forth.
---@class AnimationPlayer : Behaviour
---@field Clip CurveSet|nil The clip played by Play() and before the first frame when PlayAutomatically is set.
---@field Clips AnimationClip[] 
---@field IsPlaying boolean (read-only) 
---@field PlayAutomatically boolean 
---@field States AnimationState[] (read-only) The states in the order they were added.
---@field [string] AnimationState|nil
---@field AddClip fun(self: AnimationPlayer, clip: CurveSet, name: string|nil?): AnimationState 
---@field CrossFade fun(self: AnimationPlayer, name: string, fadeLength: number?): boolean Fades the state in to full weight over fadeLength seconds and the others out, stopping them once faded.
---@field IsPlayingState fun(self: AnimationPlayer, name: string): boolean 
---@field Play fun(self: AnimationPlayer): boolean|fun(self: AnimationPlayer, name: string): boolean Plays the state at full weight and stops the others; a stopped state starts from 0.
---@field Rebind fun(self: AnimationPlayer) Forget resolved targets (after children were added, renamed or removed).
---@field RemoveClip fun(self: AnimationPlayer, name: string) 
---@field Sample fun(self: AnimationPlayer) Writes the pose of the enabled states at their current times; time does not move.
---@field SampleAt fun(self: AnimationPlayer, name: string, time: number) Sets a state's time and writes the pose (the state's enabled switch is left alone).
---@field Stop fun(self: AnimationPlayer)|fun(self: AnimationPlayer, name: string) 

---@class AnimationPlayer.Static
AnimationPlayer = {}

---@return AnimationPlayer
function AnimationPlayer.New() end

--- One clip inside a player: its own time, speed, weight, wrap mode and enabled switch.
---@class AnimationState
---@field Clip CurveSet (read-only) 
---@field EffectiveWrap WrapMode (read-only) 
---@field Enabled boolean 
---@field Length number (read-only) 
---@field Name string (read-only) 
---@field NormalizedTime number 
---@field SampleTime number (read-only) The time at which the clip is sampled after wrapping.
---@field Speed number 
---@field Time number Seconds into the clip; may run past its length for looping modes.
---@field Weight number 
---@field WrapMode WrapMode Default means the clip's mode.

---@class AnimationState.Static
AnimationState = {}

--- Application information of the current runtime.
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

--- Content loaded from a bundle, the built-in resources or made in code. Assets loaded from a bundle remember it, so that unloading the bundle with its objects destroys them.
---@class Asset : EngineObject
---@field Bundle AssetBundle|nil (read-only) The bundle this asset was loaded from, or null.
---@field Kind AssetKind (read-only) 

---@class Asset.Static
Asset = {}

--- A bundle of assets in our container format: a versioned header, a table of assets (name, kind, offset, length, checksum, compression) and the names of the bundles it depends on. Opened from a file at a byte offset or from memory; assets load by name, first or all, at once or over several frames. Each asset is loaded once and shared until the bundle unloads.
---@class AssetBundle : EngineObject
---@field AssetCount integer (read-only) 
---@field BundleName string (read-only) The bundle's logical path as written by the pack tool.
---@field Dependencies string[] (read-only) The bundles whose assets this one refers to.
---@field IsLoaded boolean (read-only) 
---@field IsSceneBundle boolean (read-only) A scene bundle: only the bundle is opened; its scenes load by name.
---@field Origin string (read-only) Where the bundle was opened from (a file path with offset, or "memory").
---@field Contains fun(self: AssetBundle, name: string): boolean 
---@field GetAllAssetNames fun(self: AssetBundle): string[] The asset names in table order; the first one is the bundle's main asset.
---@field GetAllSceneNames fun(self: AssetBundle): string[] The names of the scenes in a scene bundle.
---@field KindOf fun(self: AssetBundle, name: string): AssetKind|nil 
---@field LoadAllAssets fun(self: AssetBundle): Asset[] 
---@field LoadAsset fun(self: AssetBundle, name: string): Asset|nil The asset of that name, or null when the bundle has none; a damaged asset throws ContentException.
---@field LoadMainAsset fun(self: AssetBundle): Asset|nil The first asset in the table, or null for an empty bundle.
---@field ReadRawBytes fun(self: AssetBundle, name: string): string Raw payload bytes of an entry (decompressed), for tools.
---@field Unload fun(self: AssetBundle, unloadAllLoadedObjects: boolean) Closes the bundle; with unloadAllLoadedObjects the assets loaded from it are destroyed too.

---@class AssetBundle.Static
AssetBundle = {}

---@param bundleName string
---@return AssetBundle|nil
function AssetBundle.FindLoaded(bundleName) end

--- Every bundle currently open in this runtime, in opening order.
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

--- The kinds of asset a bundle can hold; the byte value is stored in bundle tables.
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

--- Decoded sound: interleaved float samples (-1..1), a channel count and a sample rate.
---@class AudioClip : Asset
---@field Channels integer (read-only) 
---@field Frequency integer (read-only) 
---@field IsStream boolean (read-only) 
---@field Kind AssetKind (read-only) 
---@field Length number (read-only) 
---@field Samples integer (read-only) Length in sample frames (one sample per channel each).
---@field Version integer (read-only) Increases when the samples change, so players can refresh.
---@field EncodeWav fun(self: AudioClip): string The clip as a 16-bit PCM WAV file.
---@field GetData fun(self: AudioClip, data: number[], offsetFrames: integer): boolean Copies samples from frame offsetFrames on into data.
---@field ToSampleBuffer fun(self: AudioClip): SampleBuffer Decodes a WAV (PCM 8/16/24/32-bit or 32-bit float) or Ogg Vorbis file.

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

--- Where the player's ears are; one per scene. Its global volume mutes or fades all sound.
---@class AudioListener : Behaviour

---@class AudioListener.Static
---@field Pause boolean 
---@field Volume number 
AudioListener = {}

---@return AudioListener
function AudioListener.New() end

--- Plays a clip: 2D (spatial blend 0) or positioned (1), with linear fall-off between the minimum and maximum distance and panning by the listener's right direction.
---@class AudioSource : Behaviour
---@field Clip SampleBuffer|nil 
---@field IsPlaying boolean (read-only) 
---@field Loop boolean 
---@field MaxDistance number 
---@field MinDistance number 
---@field Mute boolean 
---@field Pitch number 
---@field PlayOnEnable boolean 
---@field SpatialBlend number 0 = 2D (no distance or pan), 1 = fully positioned.
---@field Time number (read-only) Position in seconds.
---@field TimeSamples integer (read-only) 
---@field Volume number 
---@field Pause fun(self: AudioSource) 
---@field Play fun(self: AudioSource) 
---@field PlayFrom fun(self: AudioSource, frame: integer) 
---@field PlayOneShot fun(self: AudioSource, clip: SampleBuffer, volumeScale: number?) Plays a clip once over whatever is playing, at the source's mix times volumeScale.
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

---@param eventSystem EventSystem|nil
---@return AxisEventData
function AxisEventData.New(eventSystem) end

---@class BaseEventData
---@field EventSystem EventSystem|nil (read-only) 
---@field SelectedObject SceneObject|nil (read-only) 
---@field Used boolean (read-only) Set by a handler that consumed the event.
---@field Reset fun(self: BaseEventData) 
---@field Use fun(self: BaseEventData) 

---@class BaseEventData.Static
BaseEventData = {}

---@param eventSystem EventSystem|nil
---@return BaseEventData
function BaseEventData.New(eventSystem) end

--- A component with an enabled switch; only enabled behaviours receive the frame moments.
---@class Behaviour : Component
---@field Enabled boolean 
---@field IsActiveAndEnabled boolean (read-only) 
---@field StopAllOperations fun(self: Behaviour) Stops every operation this behaviour hosts.
---@field StopOperation fun(self: Behaviour, operation: Operation|nil) 

---@class Behaviour.Static
Behaviour = {}

--- An axis-aligned box given by its centre and half size.
---@class Bounds
---@field ClosestPoint fun(self: Bounds, p: Vector3): Vector3 
---@field Contains fun(self: Bounds, p: Vector3): boolean 
---@field Encapsulate fun(self: Bounds, p: Vector3)|fun(self: Bounds, b: Bounds) 
---@field Expand fun(self: Bounds, amount: number) 
---@field IntersectRay fun(self: Bounds, ray: Ray): boolean, number Slab test; distance along the ray to the entry point (0 when the origin is inside).
---@field Intersects fun(self: Bounds, o: Bounds): boolean 
---@field SqrDistance fun(self: Bounds, p: Vector3): number 
---@field ToString fun(self: Bounds): string|fun(self: Bounds): string|nil 
---@field Transform fun(self: Bounds, m: Matrix4x4): Bounds The box that holds this one after transforming it by a matrix.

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

--- A button: tints by state and raises OnClick on click or submit.
---@class Button : Selectable
---@field OnClick UIEvent (read-only) 
---@field OnPointerClick fun(self: Button, e: PointerEventData) 
---@field OnSubmit fun(self: Button, e: BaseEventData) 
---@field Press fun(self: Button) Clicks the button from code, as a player would.

---@class Button.Static
Button = {}

---@return Button
function Button.New() end

--- A view of the scene: depth order, 32-layer culling mask, clear flags, viewport rectangle, perspective or orthographic projection (or a custom one), a target or the screen, HDR, replacement shaders, command lists and post-processing steps on its object.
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
---@field InvertCulling boolean Front faces flip for this camera (mirror images).
---@field NearClipPlane number 
---@field NonCustomProjection Matrix4x4 (read-only) 
---@field Orthographic boolean 
---@field OrthographicSize number 
---@field PixelHeight integer (read-only) 
---@field PixelWidth integer (read-only) 
---@field ProjectionMatrix Matrix4x4 
---@field Rect Rect The viewport as fractions of the target (x, y from the bottom left, width, height).
---@field ReplacementShader Shader|nil (read-only) 
---@field ReplacementTag string (read-only) 
---@field TargetTexture RenderTexture|nil 
---@field UseOcclusionCulling boolean 
---@field ViewPosition Vector3 (read-only) Where the camera sits in the world (from the view matrix, so overrides count).
---@field ViewProjectionMatrix Matrix4x4 (read-only) 
---@field WorldToCameraMatrix Matrix4x4 
---@field CalculateObliqueMatrix fun(self: Camera, clipPlane: Vector4): Matrix4x4 The projection with its near plane replaced by clipPlane (camera space, points with plane·(p, 1) ≥ 0 are kept); the far plane is adjusted to keep depth in range.
---@field CopyFrom fun(self: Camera, other: Camera) Copies the settings of another camera (not its target or command lists).
---@field RemoveAllCommandLists fun(self: Camera) 
---@field RemoveCommandLists fun(self: Camera, at: CameraEvent) 
---@field Render fun(self: Camera) Renders now into the camera's target, whether the camera is enabled or not.
---@field RenderWithShader fun(self: Camera, shader: Shader, tag: string) Renders now with a replacement shader chosen by tag (empty tag: every object gets the shader's first pass).
---@field ResetAspect fun(self: Camera) 
---@field ResetProjectionMatrix fun(self: Camera) 
---@field ResetReplacementShader fun(self: Camera) 
---@field ResetWorldToCameraMatrix fun(self: Camera) 
---@field ScreenPointToRay fun(self: Camera, screen: Vector3): Ray 
---@field ScreenToViewportPoint fun(self: Camera, screen: Vector3): Vector3 
---@field ScreenToWorldPoint fun(self: Camera, screen: Vector3): Vector3 
---@field SetReplacementShader fun(self: Camera, shader: Shader|nil, tag: string) 
---@field ViewportPointToRay fun(self: Camera, viewport: Vector3): Ray 
---@field ViewportToScreenPoint fun(self: Camera, viewport: Vector3): Vector3 
---@field ViewportToWorldPoint fun(self: Camera, viewport: Vector3): Vector3 
---@field WorldToScreenPoint fun(self: Camera, world: Vector3): Vector3 Pixels of the target from its bottom left.
---@field WorldToViewportPoint fun(self: Camera, world: Vector3): Vector3 (x, y) in the viewport 0..1 from the bottom left, z the distance in front of the camera.

---@class Camera.Static
---@field AllCameras Camera[] (read-only) 
---@field Current Camera|nil (read-only) The camera being rendered now, or null.
---@field Main Camera|nil (read-only) 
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

--- Named points of a camera's frame where command lists run.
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

--- The root of a tree of interface objects, drawn over the scene or in a camera's viewport, in the order of SortingOrder. A canvas inside another canvas is part of it unless it overrides the sorting, in which case it is drawn on its own.
---@class Canvas : Behaviour
---@field AdditionalShaderChannels AdditionalCanvasShaderChannels Vertex channels beyond position, colour and uv0 that the canvas's shaders receive.
---@field IsRootCanvas boolean (read-only) 
---@field OverrideSorting boolean A nested canvas that sorts (and draws) on its own.
---@field PixelRect Rect (read-only) The screen rectangle the canvas covers (pixels, origin top left).
---@field RectTransform RectTransform (read-only) 
---@field ReferencePixelsPerUnit number 
---@field RenderMode RenderMode 
---@field RootCanvas Canvas (read-only) 
---@field ScaleFactor number 
---@field SortingOrder integer 
---@field WorldToScreenMatrix Matrix4x4 (read-only) World space to screen pixels (affine modes only).
---@field LocalToScreen fun(self: Canvas, rect: RectTransform, local_: Vector2): Vector2 A local point of a rectangle to screen pixels.
---@field ScreenRectOf fun(self: Canvas, rect: RectTransform): Rect The screen-aligned bounds of a rectangle.
---@field ScreenToLocal fun(self: Canvas, rect: RectTransform, screen: Vector2): boolean, Vector2 Converts a screen point to a rectangle's local space; false when the point misses its plane.

---@class Canvas.Static
Canvas = {}

--- A canvas object ready to use: rectangular transform, canvas, scaler and, when asked, a ray-caster.
---@param name string?
---@param sortingOrder integer?
---@return Canvas
function Canvas.Create(name, sortingOrder) end

---@return Canvas
function Canvas.New() end

--- Alpha, interactivity and ray-cast blocking over a subtree.
---@class CanvasGroup : Behaviour
---@field Alpha number 
---@field BlocksRaycasts boolean 
---@field IgnoreParentGroups boolean Stops the groups above from applying to this subtree.
---@field Interactable boolean 

---@class CanvasGroup.Static
CanvasGroup = {}

--- False when a group above obj switches interaction off.
---@param obj SceneObject
---@return boolean
function CanvasGroup.AllowsInteraction(obj) end

--- The product of the group alphas that apply to obj.
---@param obj SceneObject
---@return number
function CanvasGroup.EffectiveAlpha(obj) end

---@return CanvasGroup
function CanvasGroup.New() end

--- Sets the canvas scale from the screen: constant, fitted to a reference resolution, or by physical size.
---@class CanvasScaler : Behaviour
---@field FallbackDpi number 
---@field MatchMode ScreenMatchMode 
---@field MatchWidthOrHeight number 0 matches the width, 1 the height, values between blend them logarithmically.
---@field Mode ScaleMode 
---@field ReferenceResolution Vector2 
---@field ScaleFactor number 
---@field UnitsPerInch number Canvas units per inch in physical mode (96 makes one unit a pixel on a 96 dpi screen).
---@field Compute fun(self: CanvasScaler, screenWidth: integer, screenHeight: integer): number 

---@class CanvasScaler.Static
CanvasScaler = {}

---@return CanvasScaler
function CanvasScaler.New() end

--- A shape on a scene object, in the physics world while enabled. Sizes are scaled by the object's world scale when it enters.
---@class Collider : Behaviour
---@field AttachedBody PhysicsBody|nil (read-only) 
---@field Bounds Bounds (read-only) 
---@field Center Vector3 
---@field IsTrigger boolean 

---@class Collider.Static
Collider = {}

--- A colour with float components; values are in gamma (sRGB) space unless a name says linear.
---@class Color
---@field ToString fun(self: Color): string|fun(self: Color): string|nil 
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

--- Hue, saturation, value in 0..1 to an opaque colour.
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

--- A part of a scene object. Life-cycle moments are virtual methods, called only when a type overrides them: created, enabled, start (once, before the first update), update, late update, fixed update, disabled, destroyed; application pause and quit; the overlay pass.
---@class Component : EngineObject
---@field IsActiveAndEnabled boolean (read-only) Active in the hierarchy and, for behaviours, enabled.
---@field Name string 
---@field SceneObject SceneObject (read-only) 
---@field Tag string (read-only) 
---@field Transform Transform (read-only) 
---@field CompareTag fun(self: Component, tag: string): boolean 

---@class Component.Static
Component = {}

--- Sizes its own rectangle to what its content needs.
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

--- A clip's data: curves on paths and properties, a length, a frame rate and a wrap mode.
---@class CurveSet
---@field FrameRate number 
---@field Length number 
---@field Name string 
---@field WrapMode WrapMode 
---@field SetCurve fun(self: CurveSet, path: string, transformProperty: string, curve: AnimationCurve): CurveSet Adds or replaces the curve of a transform property (componentType null) or a component member.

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
---@field ToString fun(self: DateTime): string|fun(self: DateTime, format: string|nil): string|fun(self: DateTime): string|nil 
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
---@field Parent DirectoryInfo|nil (read-only) 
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

--- A button that opens a list of options below it and shows the chosen one in its caption. The list is built when shown (a background image and one button per option) and removed when hidden.
---@class Dropdown : Selectable
---@field CaptionImage Image|nil 
---@field CaptionText Text|nil 
---@field FontSize integer 
---@field IsExpanded boolean (read-only) 
---@field ItemHeight number 
---@field ItemTextColor Color 
---@field List SceneObject|nil (read-only) The list's object while it is shown.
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
---@field SelectOption fun(self: Dropdown, index: integer) Chooses an option as a click on it would, and closes the list.
---@field SetValueWithoutNotify fun(self: Dropdown, v: integer) 
---@field Show fun(self: Dropdown) 

---@class Dropdown.Static
Dropdown = {}

---@return Dropdown
function Dropdown.New() end

---@class DropdownOption
---@field Image Sprite|nil (read-only) 
---@field Text string (read-only) 

---@class DropdownOption.Static
DropdownOption = {}

---@param Text string
---@param Image Sprite|nil?
---@return DropdownOption
function DropdownOption.New(Text, Image) end

--- Easing curves: the shape of a tween's progress over its duration.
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

--- The base of everything the engine owns: scene objects, components and assets. A destroyed object compares equal to null and converts to false, so stale references read as missing.
---@class EngineObject
---@field InstanceId integer (read-only) Unique for the process, never reused.
---@field IsDestroyed boolean (read-only) True once the object has been destroyed (immediately or at the end of its frame).
---@field Name string 
---@field SurvivesSceneChanges boolean Kept when scenes change; meaningful for scene objects and assets.
---@field ToString fun(self: EngineObject): string 

---@class EngineObject.Static
EngineObject = {}

--- Destroys the object after the given game time.
---@overload fun(obj: EngineObject|nil, delaySeconds: number)
---@param obj EngineObject|nil
function EngineObject.Destroy(obj) end

--- Destroys the object now; prefer Destroy(EngineObject?) inside a frame.
---@param obj EngineObject|nil
function EngineObject.DestroyImmediate(obj) end

---@param obj EngineObject|nil
---@return boolean
function EngineObject.IsAlive(obj) end

--- Turns input into interface events: pointers are ray-cast against the canvases' graphics and their presses, clicks, drags and scrolls dispatched; the selected object gets keyboard moves, submits and per-frame updates. One per runtime handles input (the first enabled).
---@class EventSystem : Behaviour
---@field AlreadySelecting boolean (read-only) 
---@field FirstSelected SceneObject|nil 
---@field MultiClickTime number Seconds within which a second click on the same object counts as a double click.
---@field PixelDragThreshold integer Pixels a pointer must move with a button held before a drag begins.
---@field SelectedObject SceneObject|nil (read-only) 
---@field SendNavigationEvents boolean Whether keyboard moves, submit and cancel reach the selected object.
---@field IsPointerOverObject fun(self: EventSystem, pointerId: integer?): boolean Whether the pointer (mouse by default) is over an interface graphic.
---@field SetSelectedObject fun(self: EventSystem, obj: SceneObject|nil, data: BaseEventData|nil?) Selects an object (deselecting the previous one); null clears the selection.

---@class EventSystem.Static
---@field Current EventSystem|nil (read-only) 
EventSystem = {}

--- Presses, releases and clicks an object by hand, as a pointer would (for scripts and tests).
---@param target SceneObject
---@param clickCount integer?
function EventSystem.Click(target, clickCount) end

--- A new event system with its input module on a new object.
---@param name string?
---@return EventSystem
function EventSystem.Create(name) end

---@return EventSystem
function EventSystem.New() end

---@class FileInfo
---@field Directory DirectoryInfo|nil (read-only) 
---@field DirectoryName string|nil (read-only) 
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

--- Where a fill starts. Horizontal: Left, Right; vertical: Bottom, Top; radial 90: the corners; radial 180 and 360: the edges.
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

--- A font for interface text: a chain of faces tried in order for each character (Latin, then CJK, and so on), with an optional chain of bold faces. A bold request falls back to the regular face drawn thicker.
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

--- Frames of the current runtime, advanced by the script itself (the runner's runtime runs no loop of its own): `Frames.Step(10)`, `Frames.StepUntil(function() return req.IsDone end)`.
---@class Frames

---@class Frames.Static
---@field Count integer (read-only) 
---@field Delta number Seconds of game time one stepped frame lasts.
Frames = {}

--- Runs frames whole frames: input, updates, operations, tweens, timers, late updates.
---@param frames integer?
function Frames.Step(frames) end

--- Steps frames for seconds of real time, so that background work (HTTP, files) can finish.
---@param seconds number
function Frames.StepFor(seconds) end

--- Steps until done returns true (true) or maxFrames have run (false). Each frame also waits a millisecond of real time, so that background work (HTTP, files, sockets) can hand its results over.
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

--- Something drawn on a canvas: it builds its mesh (in its rectangle's local space) whenever it changes, lets the mesh modifiers on its object edit it, and hands it to the canvas to draw.
---@class Graphic : Behaviour
---@field Canvas Canvas|nil (read-only) The canvas this graphic was last drawn on (or the nearest one above it).
---@field Color Color 
---@field IsVerticesDirty boolean (read-only) 
---@field RaycastPadding Vector4 Shrinks (positive) or grows (negative) the hit area: left, bottom, right, top.
---@field RaycastTarget boolean Whether pointer ray-casts can hit this graphic.
---@field RectTransform RectTransform (read-only) 
---@field RendererColor Color 
---@field CrossFadeAlpha fun(self: Graphic, alpha: number, duration: number, ignoreTimeScale: boolean) 
---@field CrossFadeColor fun(self: Graphic, target: Color, duration: number, ignoreTimeScale: boolean, useAlpha: boolean) Fades the renderer colour to target; a zero duration sets it at once.
---@field Raycast fun(self: Graphic, screenPoint: Vector2, canvas: Canvas): boolean Whether a screen point (pixels, origin top left) hits this graphic: inside its rectangle less the padding, and accepted by every hit filter on its object.
---@field Rebuild fun(self: Graphic) Rebuilds the mesh now if anything it depends on changed.
---@field SetVerticesDirty fun(self: Graphic) Marks the mesh for rebuilding before the next draw.

---@class Graphic.Static
Graphic = {}

--- Makes a canvas's graphics reachable by pointer ray-casts.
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

--- Children in cells of one size, filled row by row from the top left.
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

--- Fields and files for a POST body, encoded as "application/x-www-form-urlencoded" when it holds only fields and as "multipart/form-data" once a file is added.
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

--- One HTTP GET or POST, or a read of a file URL or absolute path. The transfer runs off the main thread; its result lands on the main thread through the runtime's queue, so IsDone turns true at the start of a frame and operations can wait on it.
---@class HttpRequest
---@field Bytes string|nil (read-only) The response body, also kept for non-success statuses.
---@field DecodeImage boolean Decode the answer as an image off the main thread, ready in Image.
---@field DownloadProgress number (read-only) 
---@field DownloadedBytes integer (read-only) 
---@field Error string|nil (read-only) Null on success; the transport error or "HTTP/1.1 code reason" for a non-success status.
---@field ImageError string|nil (read-only) 
---@field IsDone boolean (read-only) 
---@field Method string (read-only) 
---@field StatusCode integer (read-only) The response status (200 for a file read); 0 when nothing was received.
---@field Text string|nil (read-only) 
---@field UploadProgress number (read-only) 
---@field Url string (read-only) 
---@field Abort fun(self: HttpRequest) Stops the transfer; the request finishes with the error "Request aborted".
---@field Dispose fun(self: HttpRequest) 
---@field Send fun(self: HttpRequest): HttpRequest Starts the transfer and returns at once.
---@field SetHeader fun(self: HttpRequest, name: string, value: string): HttpRequest 

---@class HttpRequest.Static
HttpRequest = {}

---@param url string
---@return HttpRequest
function HttpRequest.Get(url) end

--- A POST of text sent as UTF-8.
---@overload fun(url: string, text: string, contentType: string?): HttpRequest
---@param url string
---@param body string|nil
---@param contentType string|nil?
---@return HttpRequest
function HttpRequest.Post(url, body, contentType) end

--- True for "file://" addresses and plain absolute paths, with the path they name.
---@param url string
---@return boolean
---@return string
function HttpRequest.TryGetLocalPath(url) end

--- A sprite drawn simple, nine-sliced, tiled or filled; without a sprite, a rectangle of its colour.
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
---@field NativeSize Vector2 (read-only) The sprite's pixel size in canvas units (zero without a sprite).
---@field PixelsPerUnitMultiplier number Scales sliced borders and tiles (larger makes them smaller on screen).
---@field PreferredHeight number (read-only) 
---@field PreferredWidth number (read-only) 
---@field PreserveAspect boolean 
---@field Sprite Sprite|nil 
---@field Type ImageType 
---@field UnitsPerPixel number (read-only) 
---@field CalculateLayoutInputHorizontal fun(self: Image) 
---@field CalculateLayoutInputVertical fun(self: Image) 
---@field SetNativeSize fun(self: Image) Sizes the rectangle to the sprite's pixel size.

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

--- Input of the current runtime.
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

--- Editable text: typed characters (and the input method's composition, shown at the caret), caret and selection by keys and pointer, clipboard, character limit and content filters. It draws its caret and selection through a child graphic.
---@class InputField : Selectable
---@field AsteriskChar integer 
---@field CaretColor Color 
---@field CaretPosition integer 
---@field CharacterLimit integer 
---@field Composition string (read-only) The text being composed by the input method (not yet part of Text).
---@field ContentType ContentType 
---@field DisplayText string (read-only) 
---@field IsFocused boolean (read-only) 
---@field LineType LineType 
---@field OnEndEdit UIEvent_string (read-only) 
---@field OnValueChanged UIEvent_string (read-only) 
---@field Placeholder Graphic|nil 
---@field SelectedText string (read-only) 
---@field SelectionAnchor integer (read-only) 
---@field SelectionColor Color 
---@field Submitted UIEvent_string (read-only) 
---@field Text string 
---@field TextComponent Text|nil 
---@field ActivateInputField fun(self: InputField) Starts editing (the field is selected and takes the keyboard).
---@field DeactivateInputField fun(self: InputField) 
---@field Insert fun(self: InputField, s: string) Replaces the selection with s (filtered and limited) and puts the caret after it.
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

--- Keys the engine knows; the backend maps its own codes to these.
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
---@field ToString fun(self: Keyframe): string|fun(self: Keyframe): string|nil 

---@class Keyframe.Static
Keyframe = {}

--- Overrides the layout sizes of its object; values below zero are unset.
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

--- Places the active children of its rectangle (those not ignoring layout) and reports the size they need.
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

--- A camera-facing line through points (world space by default).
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

--- Children in a row (horizontal) or a column (vertical).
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

--- The engine log. Safe to call from any thread; receivers are called on the calling thread, so a receiver that touches engine objects must hand its work to the main-thread queue.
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

--- A mask shaped by its object's graphic. The device clips to rectangles only, so it clips to the graphic's rectangle; ShowMaskGraphic decides whether the graphic itself is drawn.
---@class Mask : RectMask2D
---@field ShowMaskGraphic boolean 

---@class Mask.Static
Mask = {}

---@return Mask
function Mask.New() end

--- A shader with values: properties by id (floats, vectors, colours, matrices, textures with scale and offset), keywords and a render queue. Copies are independent.
---@class Material : EngineObject
---@field PassCount integer (read-only) 
---@field RenderQueue integer 
---@field Shader Shader 
---@field ShaderKeywords string[] 
---@field Version integer (read-only) Changes with every value or keyword change.
---@field CopyPropertiesFrom fun(self: Material, other: Material) Copies values and keywords of another material (shaders may differ).
---@field DisableKeyword fun(self: Material, keyword: string) 
---@field EnableKeyword fun(self: Material, keyword: string) 
---@field FindPass fun(self: Material, name: string): integer 
---@field GetColor fun(self: Material, id: integer): Color|fun(self: Material, name: string): Color 
---@field GetFloat fun(self: Material, id: integer): number|fun(self: Material, name: string): number 
---@field GetMatrix fun(self: Material, id: integer): Matrix4x4 
---@field GetTexture fun(self: Material, id: integer): Texture|nil|fun(self: Material, name: string): Texture|nil 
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
---@field SetPass fun(self: Material, pass: integer): boolean Makes pass pass current for DrawMeshNow(Mesh, Matrix4x4, int); false if it cannot draw.
---@field SetTexture fun(self: Material, id: integer, t: Texture|nil)|fun(self: Material, name: string, t: Texture|nil) 
---@field SetTextureOffset fun(self: Material, id: integer, offset: Vector2)|fun(self: Material, name: string, o: Vector2) 
---@field SetTextureScale fun(self: Material, id: integer, scale: Vector2)|fun(self: Material, name: string, s: Vector2) 
---@field SetVector fun(self: Material, id: integer, v: Vector4)|fun(self: Material, name: string, v: Vector4) 
---@field ToString fun(self: Material): string|fun(self: Material): string|nil 

---@class Material.Static
Material = {}

--- A copy of another material: shader, values, keywords and queue.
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

--- Angle in degrees between two rotations.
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

--- The shortest signed difference between two angles in degrees.
---@param current number
---@param target number
---@return number
function MathX.DeltaAngle(current, target) end

--- Rotation from Euler angles in degrees (see the conventions above).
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

--- Blends two angles in degrees the short way round; t is clamped to [0, 1].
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

--- The rotation that turns +Z to forward with +Y as close to up as possible.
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

--- A point through a projective matrix, divided by w.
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

--- A left-handed orthographic projection for GL clip space (depth -1..1).
---@param left number
---@param right number
---@param bottom number
---@param top number
---@param near number
---@param far number
---@return Matrix4x4
function MathX.Orthographic(left, right, bottom, top, near, far) end

--- A left-handed perspective projection for GL clip space (depth -1..1).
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

--- t wrapped into [0, length).
---@param t number
---@param length number
---@return number
function MathX.Repeat(t, length) end

---@param from Quaternion
---@param to Quaternion
---@param maxDegrees number
---@return Quaternion
function MathX.RotateTowards(from, to, maxDegrees) end

--- A critically damped spring towards the target; velocity is carried by the caller.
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

--- Translation, rotation and scale as one matrix (scale, then rotate, then move).
---@param position Vector3
---@param rotation Quaternion
---@param scale Vector3
---@return Matrix4x4
function MathX.TRS(position, rotation, scale) end

--- Euler angles in degrees, each in [0, 360), that Euler(float,float,float) turns back into q.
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

--- Geometry: positions with optional normals, tangents, two uv sets, colours and bone weights; one index list per sub-mesh. Changes reach the device on the next draw; a dynamic mesh keeps its buffers and is re-filled in place.
---@class Mesh : EngineObject
---@field BindPoses Matrix4x4[] Inverse bind poses of the bones of a skinned mesh.
---@field Bounds Bounds 
---@field Colors Color[]|nil 
---@field IsDynamic boolean (read-only) 
---@field Normals Vector3[]|nil 
---@field SubMeshCount integer 
---@field Tangents Vector4[]|nil 
---@field Triangles integer[] 
---@field Uv Vector2[]|nil 
---@field Uv2 Vector2[]|nil 
---@field VertexCount integer (read-only) 
---@field Vertices Vector3[] 
---@field Clear fun(self: Mesh) 
---@field GetTriangles fun(self: Mesh, subMesh: integer): integer[] 
---@field MarkDynamic fun(self: Mesh) Marks the mesh as changed every frame: its buffers are updated in place.
---@field RecalculateBounds fun(self: Mesh) 
---@field RecalculateNormals fun(self: Mesh) 
---@field SetTriangles fun(self: Mesh, triangles: integer[], subMesh: integer, calculateBounds: boolean?) 

---@class Mesh.Static
Mesh = {}

--- A unit cube centred on the origin, 24 vertices with normals and uvs.
---@param size number?
---@return Mesh
function Mesh.CreateCube(size) end

--- A flat square in the XZ plane facing +Y.
---@param size number?
---@param cells integer?
---@return Mesh
function Mesh.CreatePlane(size, cells) end

--- A quad in the XY plane facing -Z (towards a default camera).
---@param size number?
---@return Mesh
function Mesh.CreateQuad(size) end

---@param name string?
---@return Mesh
function Mesh.New(name) end

--- Holds the mesh a mesh renderer draws.
---@class MeshFilter : Component
---@field Mesh Mesh|nil 
---@field SharedMesh Mesh|nil 

---@class MeshFilter.Static
MeshFilter = {}

---@return MeshFilter
function MeshFilter.New() end

--- Draws the mesh of the MeshFilter on its object.
---@class MeshRenderer : Renderer
---@field Bounds Bounds (read-only) 
---@field IsStaticBatched boolean (read-only) 

---@class MeshRenderer.Static
MeshRenderer = {}

---@return MeshRenderer
function MeshRenderer.New() end

--- The current runtime's microphone.
---@class Microphone

---@class Microphone.Static
---@field Devices string[] (read-only) 
Microphone = {}

---@param device string|nil
function Microphone.End(device) end

---@param device string|nil
---@return integer
function Microphone.GetPosition(device) end

---@param device string|nil
---@return boolean
function Microphone.IsRecording(device) end

---@param device string|nil
---@param loop boolean
---@param lengthSeconds integer
---@param frequency integer
---@return SampleBuffer|nil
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

--- Moves its object along paths on Active (or a given mesh): it speeds up by Acceleration to Speed, turns at corners, and stops within StoppingDistance of the destination.
---@class NavAgent : Behaviour
---@field Acceleration number 
---@field AreaMask integer 
---@field Avoidance ObstacleAvoidance 
---@field Corners Vector3[] (read-only) 
---@field HasPath boolean (read-only) 
---@field IsStopped boolean 
---@field Mesh NavMesh|nil 
---@field RemainingDistance number (read-only) 
---@field Speed number 
---@field Status PathStatus (read-only) 
---@field StoppingDistance number 
---@field Velocity Vector3 (read-only) 
---@field Move fun(self: NavAgent, offset: Vector3) Moves the object by offset over the ground (steering by hand, without a path): it stops at the mesh border and keeps to the surface height. Cancels a path.
---@field ResetPath fun(self: NavAgent) 
---@field SetDestination fun(self: NavAgent, target: Vector3): boolean Plans a path to target; false when no path starts here.

---@class NavAgent.Static
NavAgent = {}

---@return NavAgent
function NavAgent.New() end

--- A navigation hit: the point reached or found, the distance, and whether the mesh edge was hit.
---@class NavHit
---@field Area integer (read-only) 
---@field Distance number (read-only) 
---@field Hit boolean (read-only) 
---@field Position Vector3 (read-only) 
---@field Triangle integer (read-only) 

---@class NavHit.Static
NavHit = {}

--- A walkable surface: triangles with area types (0 to 31). Queries take an area mask; triangles sharing an edge are neighbours. Movement is in the ground plane (x, z); heights follow the triangles.
---@class NavMesh
---@field TriangleCount integer (read-only) 
---@field CalculatePath fun(self: NavMesh, source: Vector3, target: Vector3, areaMask: integer, corners: Vector3[]): PathStatus A path over the allowed triangles, pulled tight through the corridor of shared edges. Partial when the target cannot be reached (it then ends at the reachable point nearest the target); invalid when the start is not on the mesh.
---@field IntersectRay fun(self: NavMesh, ray: Ray, maxDistance: number?, areaMask: integer?): boolean, NavHit The first point where a ray meets an allowed triangle (both faces), within maxDistance.
---@field Raycast fun(self: NavMesh, source: Vector3, target: Vector3, areaMask: integer?): boolean, NavHit Walks the surface from source towards target. Returns true with the edge point when the walk leaves the allowed mesh first; false with the target (on the mesh) when it gets there.
---@field SamplePosition fun(self: NavMesh, position: Vector3, maxDistance: number, areaMask: integer?): boolean, NavHit The nearest point of the mesh within maxDistance on triangles of the area mask.

---@class NavMesh.Static
---@field Active NavMesh|nil The current runtime's mesh (what the scene loaded); null when there is none.
---@field AllAreas integer (read-only) 
NavMesh = {}

---@param vertices Vector3[]
---@param triangles integer[]
---@param areas integer[]|nil?
---@return NavMesh
function NavMesh.New(vertices, triangles, areas) end

--- A path found on a navigation mesh: its corners from start to end and how complete it is.
---@class NavPath
---@field CornerCount integer (read-only) 
---@field Corners Vector3[] (read-only) 
---@field Status PathStatus (read-only) 
---@field Clear fun(self: NavPath) 

---@class NavPath.Static
NavPath = {}

--- Finds the path from source to target on mesh (the active one when null).
---@param source Vector3
---@param target Vector3
---@param areaMask integer?
---@param mesh NavMesh|nil?
---@return NavPath
function NavPath.Calculate(source, target, areaMask, mesh) end

---@return NavPath
function NavPath.New() end

--- A tree of scene objects in the object text format. Instantiating copies the tree with its component values; references inside the tree point into the copy.
---@class ObjectTemplate : Asset
---@field IsBound boolean (read-only) 
---@field Kind AssetKind (read-only) 
---@field Text string (read-only) The text the template was read from.
---@field Instantiate fun(self: ObjectTemplate, parent: Transform|nil?): SceneObject|fun(self: ObjectTemplate, position: Vector3, rotation: Quaternion, parent: Transform|nil?): SceneObject Makes a copy of the tree, as a root of the active scene or under parent.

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

--- A multi-frame operation: an iterator resumed once per frame by the runtime.
---@class Operation
---@field Host Behaviour|nil (read-only) 
---@field IsDone boolean (read-only) 
---@field Stop fun(self: Operation) 

---@class Operation.Static
Operation = {}

--- An outline: four shadow copies around the mesh.
---@class Outline : Shadow

---@class Outline.Static
Outline = {}

---@return Outline
function Outline.New() end

--- A value over a particle's life: a constant, a curve (scaled by Multiplier), or a random pick between two constants or two curves.
---@class ParticleCurve
---@field Constant number 
---@field ConstantMax number 
---@field ConstantMin number 
---@field Curve AnimationCurve|nil 
---@field CurveMax AnimationCurve|nil 
---@field CurveMin AnimationCurve|nil 
---@field Mode ParticleCurveMode 
---@field Multiplier number 
---@field Evaluate fun(self: ParticleCurve, time: number, lerp: number?): number The value at time (0..1 of the life) for a random pick lerp (0..1).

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
---@field SetStartLifetime fun(self: ParticleMainModule, curve: ParticleCurve) Sets the start lifetime from a curve, taken at the start of the life.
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

--- Billboard particles: emission per second and bursts, lifetime, speed, size and colour over lifetime, cone, sphere and box shapes; play, pause and stop. While paused nothing moves.
---@class ParticleSystem : Renderer
---@field Bounds Bounds (read-only) 
---@field BoxSize Vector3 
---@field ColorOverLifetime boolean 
---@field ConeAngle number 
---@field Emission ParticleEmissionModule (read-only) 
---@field EmissionRate number 
---@field EndColor Color 
---@field EndSizeMultiplier number Size multiplier at the end of a particle's life (1 at its start).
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
---@field Stop fun(self: ParticleSystem) Stops emitting and clears the particles.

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

--- The physics queries of the current runtime's world as static calls (what scripts and gameplay code use); the world itself stays per runtime.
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

--- Every hit along the ray, nearest first.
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

--- Makes the object's colliders a simulated body: mass, gravity, kinematic switch, forces and velocity.
---@class PhysicsBody : Behaviour
---@field AngularDrag number 
---@field AngularVelocity Vector3 
---@field Drag number 
---@field IsKinematic boolean 
---@field Mass number 
---@field UseGravity boolean 
---@field Velocity Vector3 
---@field AddExplosionForce fun(self: PhysicsBody, force: number, position: Vector3, radius: number, upwards: number?, mode: ForceMode?) A push away from position that falls off linearly to nothing at radius (measured to the body's position); upwards lifts the apparent centre below the body for a throw upwards.
---@field AddForce fun(self: PhysicsBody, force: Vector3, mode: ForceMode?) 

---@class PhysicsBody.Static
PhysicsBody = {}

---@return PhysicsBody
function PhysicsBody.New() end

--- One echo request to an address, started by construction; Time is the round trip in milliseconds once IsDone, or -1 when there was no answer.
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

--- One pointer's state as the event system sees it; positions are screen pixels, origin top left.
---@class PointerEventData : BaseEventData
---@field Button InputButton 
---@field ClickCount integer 
---@field ClickTime number 
---@field Delta Vector2 
---@field Dragging boolean 
---@field EligibleForClick boolean 
---@field Hovered SceneObject[] (read-only) Objects the pointer is inside, from the hit up to the canvas.
---@field IsPointerMoving boolean (read-only) 
---@field IsPressed boolean (read-only) 
---@field LastPress SceneObject|nil 
---@field PointerDrag SceneObject|nil 
---@field PointerEnter SceneObject|nil The object the pointer is over (the first hit).
---@field PointerId integer -1, -2, -3 for the mouse buttons; the finger id for touches.
---@field PointerPress SceneObject|nil The object that took the press (handler of down or click).
---@field Position Vector2 
---@field PressPosition Vector2 
---@field RawPointerPress SceneObject|nil The object hit when the press began, whether or not it handles presses.
---@field ScrollDelta Vector2 
---@field UseDragThreshold boolean 

---@class PointerEventData.Static
PointerEventData = {}

---@param eventSystem EventSystem|nil
---@return PointerEventData
function PointerEventData.New(eventSystem) end

--- The preferences store of the current runtime.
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

--- Named timing samples and memory figures. Samples nest; each name keeps its total time and count since the last Reset. Off by default: a disabled profiler costs a branch.
---@class Profiler

---@class Profiler.Static
---@field Enabled boolean 
Profiler = {}

---@param name string
function Profiler.BeginSample(name) end

--- Ends the innermost open sample; without one, an error names the mismatch.
function Profiler.EndSample() end

---@return integer
function Profiler.GetAllocatedBytesForCurrentThread() end

---@param name string
---@return integer
function Profiler.GetSampleCount(name) end

--- Total milliseconds spent in samples of that name (0 when none).
---@param name string
---@return number
function Profiler.GetSampleTime(name) end

--- Bytes of the managed heap in use.
---@return integer
function Profiler.GetTotalAllocatedMemory() end

--- Bytes the process has reserved from the system.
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

--- A whole texture (or a part of it by UvRect) stretched over the rectangle.
---@class RawImage : Graphic
---@field UvRect Rect Texture coordinates, v down.

---@class RawImage.Static
RawImage = {}

---@return RawImage
function RawImage.New() end

--- A half-line; the direction is kept normalised.
---@class Ray
---@field GetPoint fun(self: Ray, distance: number): Vector3 
---@field ToString fun(self: Ray): string|fun(self: Ray): string|nil 

---@class Ray.Static
Ray = {}

--- Where a ray from origin along dir meets triangle abc (either face), as a distance along it.
---@param origin Vector3
---@param dir Vector3
---@param a Vector3
---@param b Vector3
---@param c Vector3
---@return boolean
---@return number
function Ray.IntersectTriangle(origin, dir, a, b, c) end

--- A ray in the plane: an origin and a unit direction.
---@class Ray2D
---@field Direction Vector2 (read-only) 
---@field Origin Vector2 (read-only) 
---@field GetPoint fun(self: Ray2D, distance: number): Vector2 
---@field ToString fun(self: Ray2D): string|fun(self: Ray2D): string|nil 

---@class Ray2D.Static
Ray2D = {}

---@overload fun(origin: Vector2, direction: Vector2): Ray2D
---@return Ray2D
function Ray2D.New() end

--- A ray, line or sphere cast hit. The default value is the empty record (no collider).
---@class RaycastHit
---@field Body PhysicsBody|nil (read-only) 
---@field Collider Collider|nil (read-only) 
---@field Distance number (read-only) 
---@field Normal Vector3 (read-only) 
---@field Point Vector3 (read-only) 
---@field Transform Transform|nil (read-only) 

---@class RaycastHit.Static
RaycastHit = {}

--- An axis-aligned rectangle: position of its minimum corner and its size.
---@class Rect
---@field Contains fun(self: Rect, p: Vector2): boolean True when the point is inside; the maximum edges are excluded.
---@field Overlaps fun(self: Rect, o: Rect): boolean 
---@field PointToNormalized fun(self: Rect, p: Vector2): Vector2 Maps a point inside the rectangle to 0..1 coordinates.
---@field ToString fun(self: Rect): string|fun(self: Rect): string|nil 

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

--- Clips the graphics below it to its rectangle (screen-aligned) and ignores hits outside it.
---@class RectMask2D : Behaviour
---@field Padding Vector4 Shrinks the clip rectangle: left, bottom, right, top.

---@class RectMask2D.Static
RectMask2D = {}

---@return RectMask2D
function RectMask2D.New() end

--- A transform laid out as a rectangle inside its parent's rectangle. Local space is y-up with the pivot at the origin. The anchors are fractions of the parent's rectangle; the size is the anchored span plus SizeDelta; the local position is the anchor reference point plus AnchoredPosition.
---@class RectTransform : Transform
---@field AnchorMax Vector2 
---@field AnchorMin Vector2 
---@field AnchoredPosition Vector2 
---@field OffsetMax Vector2 
---@field OffsetMin Vector2 
---@field ParentRect RectTransform|nil (read-only) 
---@field Pivot Vector2 
---@field Rect Rect (read-only) 
---@field Size Vector2 (read-only) 
---@field SizeDelta Vector2 
---@field Version integer (read-only) Bumped whenever anything that changes this rectangle's size or anchors is set.
---@field ApplyLayout fun(self: RectTransform): boolean Writes the local position from the anchors; returns true when it moved.
---@field ApplyLayoutRecursive fun(self: RectTransform) Applies this rectangle and every rectangle below it, parents first.
---@field ApplyLayoutUpwards fun(self: RectTransform) Applies the chain of rectangles from the root down to this one.
---@field SetInsetAndSizeFromParentEdge fun(self: RectTransform, edge: RectEdge, inset: number, size: number) Anchors to one edge of the parent, at an inset from it, with a size along that axis.
---@field SetSizeWithCurrentAnchors fun(self: RectTransform, axis: RectAxis, size: number) Sets the size along one axis, whatever the anchors are.
---@field Stretch fun(self: RectTransform) Stretches to fill the parent exactly.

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

--- A texture the GPU renders into: a colour attachment of the given format (or none for a depth format) and an optional depth buffer (0, 16 or 24 bits; 24 carries stencil).
---@class RenderTexture : Texture
---@field DepthBits integer (read-only) 
---@field Format TextureFormat (read-only) 
---@field Height integer (read-only) 
---@field IsCreated boolean (read-only) 
---@field Width integer (read-only) 
---@field Create fun(self: RenderTexture): boolean 
---@field ReadPixels fun(self: RenderTexture): string RGBA8 pixels, rows from the bottom.
---@field ReadPixelsFloat fun(self: RenderTexture): number[] RGBA float pixels, rows from the bottom.
---@field Release fun(self: RenderTexture) Frees the device objects; the texture is made again on next use.
---@field SavePng fun(self: RenderTexture, path: string): boolean Writes the colour image as PNG (top row first, as images are stored).

---@class RenderTexture.Static
---@field Active RenderTexture|nil 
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

---@param rt RenderTexture|nil
function RenderTexture.ReleaseTemporary(rt) end

--- Something drawn by cameras: materials (one per sub-mesh), layer from its object, lightmap index and scale-offset, sorting order, visibility moments for listeners on its object.
---@class Renderer : Behaviour
---@field Bounds Bounds (read-only) World-space bounds used for culling.
---@field IsVisible boolean (read-only) 
---@field LightmapIndex integer Index into the scene's lightmaps; -1 (or 65534 and above) is none.
---@field LightmapScaleOffset Vector4 
---@field Material Material|nil 
---@field Materials (Material|nil)[] 
---@field ReceiveProjectors boolean 
---@field SharedMaterial Material|nil 
---@field SharedMaterials (Material|nil)[] 
---@field SortingOrder integer 

---@class Renderer.Static
Renderer = {}

--- Built-in resources: source files in a folder beside the executable ("resources"), loaded by path without extension ("ui/LauncherWindow") or all under a folder. Files are read with the same importers as the pack tool; each is loaded once and shared.
---@class Resources

---@class Resources.Static
---@field Folder string 
Resources = {}

---@param path string
---@return Asset|nil
function Resources.Load(path) end

--- Every resource in the folder and its subfolders, in path order.
---@param folder string
---@return Asset[]
function Resources.LoadAll(folder) end

--- Destroys a loaded resource; the next load reads it again.
---@param asset Asset
function Resources.Unload(asset) end

--- The platform the runtime reports. The desktop builds are stand-alone players.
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

--- Audio samples in memory: float frames, interleaved channels, at a frequency. Reads and writes at a frame offset wrap around the end, so a looping capture can be read across its seam.
---@class SampleBuffer : EngineObject
---@field Channels integer (read-only) 
---@field Frames integer (read-only) Samples per channel.
---@field Frequency integer (read-only) 
---@field LengthSeconds number (read-only) 
---@field Version integer (read-only) Counts writes, so playback back-ends know to upload again.
---@field GetData fun(self: SampleBuffer, destination: number[], frameOffset: integer): boolean Fills destination with interleaved samples from frame frameOffset, wrapping at the end.
---@field MarkChanged fun(self: SampleBuffer) 
---@field SetData fun(self: SampleBuffer, source: number[], frameOffset: integer): boolean Writes interleaved samples at frame frameOffset, wrapping at the end.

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

--- A set of root objects, created in memory or loaded from content.
---@class Scene
---@field Handle integer (read-only) 
---@field IsLoaded boolean (read-only) 
---@field Name string (read-only) 
---@field Path string (read-only) Where the scene came from (a bundle path or content path); empty for scenes made in memory.
---@field RootCount integer (read-only) 
---@field RootObjects SceneObject[] (read-only) 
---@field MoveHere fun(self: Scene, obj: SceneObject) Moves a root object from its scene into this one.
---@field ToString fun(self: Scene): string 

---@class Scene.Static
Scene = {}

---@enum SceneLoadMode
SceneLoadMode = {
  Single = 0,
  Additive = 1,
}

--- The runtime's scenes: the active one, loading and unloading, and their moments.
---@class SceneManager
---@field ActiveScene Scene (read-only) 
---@field KeptScene Scene (read-only) Holds the root objects kept across scene changes.
---@field LoadedScenes Scene[] (read-only) 
---@field CreateScene fun(self: SceneManager, name: string, path: string?): Scene 
---@field GetSceneByName fun(self: SceneManager, name: string): Scene|nil 
---@field LoadScene fun(self: SceneManager, name: string, build: fun(obj: Scene)|nil, mode: SceneLoadMode?, path: string?): Scene Makes a new scene from a builder: the builder fills the new scene (it is active while it runs), then the scene-start moment is raised. Single mode unloads the other scenes first.
---@field SetActiveScene fun(self: SceneManager, scene: Scene) 
---@field UnloadScene fun(self: SceneManager, scene: Scene) Destroys the scene's objects now and raises the unload moment.

---@class SceneManager.Static
SceneManager = {}

--- An object in a scene: a name, a transform, components, a layer and a tag. Active state is its own switch combined with its parents'; components see enable and disable moments when that combination changes.
---@class SceneObject : EngineObject
---@field ActiveInHierarchy boolean (read-only) 
---@field ActiveSelf boolean (read-only) 
---@field Components Component[] (read-only) 
---@field Layer integer 
---@field RectTransform RectTransform|nil (read-only) 
---@field Scene Scene|nil (read-only) 
---@field Tag string 
---@field Transform Transform (read-only) 
---@field AddComponent fun(self: SceneObject, type: table|string): Component 
---@field CompareTag fun(self: SceneObject, tag: string): boolean 
---@field FindChild fun(self: SceneObject, path: string): SceneObject|nil Finds a descendant by child path ("A/B/C").
---@field GetComponent fun(self: SceneObject, type: table|string): Component|nil 
---@field SetActive fun(self: SceneObject, value: boolean) 

---@class SceneObject.Static
SceneObject = {}

--- A scene object whose transform is a rectangle (for interface objects).
---@param name string
---@return SceneObject
function SceneObject.CreateWithRect(name) end

--- Finds an active object by name, or by path from a root when the name holds a slash ("/Root/Child" anchors at a root).
---@param nameOrPath string
---@return SceneObject|nil
function SceneObject.Find(nameOrPath) end

---@param tag string
---@return SceneObject|nil
function SceneObject.FindWithTag(tag) end

--- Keeps this root object alive when scenes change.
---@param obj SceneObject
function SceneObject.KeepAcrossScenes(obj) end

---@overload fun(name: string, components: (table|string)[]): SceneObject
---@param name string?
---@return SceneObject
function SceneObject.New(name) end

--- Scene management of the current runtime as static calls.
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
---@return Scene|nil
function Scenes.GetSceneByName(name) end

---@param name string
---@param mode SceneLoadMode?
---@return Scene
function Scenes.LoadScene(name, mode) end

---@param scene Scene
function Scenes.SetActiveScene(scene) end

---@param scene Scene
function Scenes.UnloadScene(scene) end

--- Screen of the current runtime.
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

--- A viewport over larger content, dragged or scrolled, with inertia after a drag and elastic edges. Positions are kept on the content's anchored position.
---@class ScrollRect : Behaviour
---@field Content RectTransform|nil 
---@field DecelerationRate number Velocity kept per second after a drag (0 stops at once, 1 never slows).
---@field Elasticity number Seconds the content takes to spring back.
---@field Horizontal boolean 
---@field Inertia boolean 
---@field IsDragging boolean (read-only) 
---@field MovementType MovementType 
---@field NormalizedPosition Vector2 
---@field OnValueChanged UIEvent_Vector2 (read-only) 
---@field ScrollSensitivity number 
---@field Velocity Vector2 
---@field Vertical boolean 
---@field Viewport RectTransform|nil The visible area; the scroll view's own rectangle when unset.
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

--- The base of interactive widgets: interactable switch, pointer and selection state, a colour tint of a target graphic, and keyboard navigation to the nearest selectable in a direction.
---@class Selectable : Behaviour
---@field CurrentState SelectionState (read-only) 
---@field Interactable boolean 
---@field IsPressed boolean (read-only) 
---@field TargetGraphic Graphic|nil 
---@field FindSelectable fun(self: Selectable, direction: Vector2): Selectable|nil The nearest interactable selectable whose centre lies in the direction (canvas space).
---@field IsInteractable fun(self: Selectable): boolean 
---@field OnDeselect fun(self: Selectable, e: BaseEventData) 
---@field OnMove fun(self: Selectable, e: AxisEventData) 
---@field OnPointerDown fun(self: Selectable, e: PointerEventData) 
---@field OnPointerEnter fun(self: Selectable, e: PointerEventData) 
---@field OnPointerExit fun(self: Selectable, e: PointerEventData) 
---@field OnPointerUp fun(self: Selectable, e: PointerEventData) 
---@field OnSelect fun(self: Selectable, e: BaseEventData) 
---@field Select fun(self: Selectable) Selects this widget through the current event system.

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

--- A Lua function run as a multi-frame operation: it runs in its own coroutine, and each `coroutine.yield(wait)` hands the wait (nil for the next frame, `WaitSeconds(2)`, `Wait.EndOfFrame`, another operation) to the runtime, which resumes it when the wait is over.
---@class Sequence

---@class Sequence.Static
Sequence = {}

--- Starts fn on the current runtime (hosted by host when given: it ends with it).
---@param fn function
---@param host Behaviour|nil?
---@return Operation
function Sequence.Start(fn, host) end

--- A shader: a name (looked up exactly), tags, properties with defaults, keyword sets and passes. A variant is compiled on first use for the keywords in force and cached; a failed compile marks the shader unsupported and is reported once with the pass, keywords and line.
---@class Shader : EngineObject
---@field IsSupported boolean (read-only) False once a variant failed to compile; draws with it are skipped.
---@field LastError string|nil (read-only) The last compile failure, naming shader, pass, keywords and line.
---@field PassCount integer (read-only) 
---@field RenderQueue integer (read-only) 
---@field SourceFiles string[] (read-only) The shader's own source and then the snippets it includes, by GLSL source-string number.
---@field SourceName string (read-only) 
---@field FindPass fun(self: Shader, name: string): integer 
---@field HasProperty fun(self: Shader, id: integer): boolean|fun(self: Shader, name: string): boolean 
---@field Tag fun(self: Shader, name: string): string|nil 
---@field ToString fun(self: Shader): string|fun(self: Shader): string|nil 

---@class Shader.Static
Shader = {}

---@param keyword string
function Shader.DisableKeyword(keyword) end

---@param keyword string
function Shader.EnableKeyword(keyword) end

--- The engine's shader of that exact name, or null.
---@param name string
---@return Shader|nil
function Shader.Find(name) end

---@param id integer
---@return number
function Shader.GetGlobalFloat(id) end

---@param id integer
---@return Texture|nil
function Shader.GetGlobalTexture(id) end

---@param id integer
---@return Vector4
function Shader.GetGlobalVector(id) end

---@param keyword string
---@return boolean
function Shader.IsKeywordEnabled(keyword) end

--- Parses a shader whose `#include` lines are found with includes (then among the engine's snippets).
---@overload fun(text: string, sourceName: string, includes: fun(name: string): string|nil|nil): Shader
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

---@overload fun(name: string, t: Texture|nil)
---@param id integer
---@param t Texture|nil
function Shader.SetGlobalTexture(id, t) end

---@overload fun(name: string, v: Vector4)
---@param id integer
---@param v Vector4
function Shader.SetGlobalVector(id, v) end

--- A drop shadow: a tinted copy of the mesh, offset, drawn underneath.
---@class Shadow : Behaviour
---@field EffectColor Color 
---@field EffectDistance Vector2 
---@field UseGraphicAlpha boolean Multiplies the shadow's alpha by the original vertex alpha.

---@class Shadow.Static
Shadow = {}

---@return Shadow
function Shadow.New() end

--- Draws a mesh deformed by bone transforms. On the CPU (the default) the vertices are skinned into a dynamic world-space mesh once per frame; on the GPU the bone matrices go to the shader as "ard_Bones" with the keyword ARD_SKINNING (at most 64 bones).
---@class SkinnedMeshRenderer : Renderer
---@field Bones Transform[] 
---@field Bounds Bounds (read-only) 
---@field RootBone Transform|nil 
---@field SharedMesh Mesh|nil 
---@field SkinOnGpu boolean 
---@field UpdateWhenOffscreen boolean Keep skinning while outside every camera (broken props whose pieces fly off screen).

---@class SkinnedMeshRenderer.Static
---@field MaxGpuBones integer (read-only) 
SkinnedMeshRenderer = {}

---@return SkinnedMeshRenderer
function SkinnedMeshRenderer.New() end

--- A value between bounds, set by dragging along the slider or by the arrow keys.
---@class Slider : Selectable
---@field Direction SliderDirection 
---@field FillRect RectTransform|nil 
---@field HandleRect RectTransform|nil 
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

--- A rectangle of a texture (pixels, origin at the top left) with a pivot (0..1 of the rectangle).
---@class Sprite : Asset
---@field Border Vector4 (read-only) Left, bottom, right, top insets for sliced drawing, in pixels.
---@field HasBorder boolean (read-only) 
---@field Kind AssetKind (read-only) 
---@field Pivot Vector2 (read-only) 
---@field PixelsPerUnit number (read-only) 
---@field Rect Rect (read-only) 
---@field Texture Asset|nil (read-only) 
---@field TextureHeight integer (read-only) 
---@field TextureName string (read-only) The texture's asset name as stored, for sprites loaded from content.
---@field TextureWidth integer (read-only) 
---@field UvRect Rect (read-only) The rectangle in texture coordinates (0..1, v from the top).

---@class Sprite.Static
Sprite = {}

---@param name string
---@param texture Asset|nil
---@param rect Rect
---@param pivot Vector2
---@param pixelsPerUnit number?
---@param border Vector4?
---@return Sprite
function Sprite.New(name, texture, rect, pivot, pixelsPerUnit, border) end

--- A set of sprites cut from one texture, found by name.
---@class SpriteAtlas : Asset
---@field Count integer (read-only) 
---@field Kind AssetKind (read-only) 
---@field Sprites Sprite[] (read-only) 
---@field GetSprite fun(self: SpriteAtlas, name: string): Sprite|nil 

---@class SpriteAtlas.Static
SpriteAtlas = {}

---@param name string
---@param sprites Sprite[]
---@return SpriteAtlas
function SpriteAtlas.New(name, sprites) end

--- Reads mouse, touches and keys from the runtime's input each frame and drives the event system.
---@class StandaloneInputModule : Behaviour
---@field GetLastPointer fun(self: StandaloneInputModule, id: integer): PointerEventData|nil 

---@class StandaloneInputModule.Static
StandaloneInputModule = {}

---@return StandaloneInputModule
function StandaloneInputModule.New() end

--- A small state machine for characters over an AnimationPlayer on the same object: states by name, float, int, bool and trigger parameters, and transitions that cross-fade. Transitions are checked every frame before the player advances; a trigger is spent by the transition that used it.
---@class StateMachinePlayer : Behaviour
---@field CurrentNormalizedTime number (read-only) Normalised time of the current state.
---@field CurrentState string|nil (read-only) 
---@field DefaultState string|nil 
---@field Player AnimationPlayer (read-only) 
---@field AddState fun(self: StateMachinePlayer, name: string, clip: CurveSet, speed: number?): StateMachinePlayer 
---@field CrossFade fun(self: StateMachinePlayer, state: string, duration: number) 
---@field GetBool fun(self: StateMachinePlayer, name: string): boolean 
---@field GetFloat fun(self: StateMachinePlayer, name: string): number 
---@field GetInt fun(self: StateMachinePlayer, name: string): integer 
---@field IsInState fun(self: StateMachinePlayer, name: string): boolean 
---@field Play fun(self: StateMachinePlayer, state: string) Jumps to a state now, without a fade.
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
---@field Append fun(self: StringBuilder, value: boolean): StringBuilder|fun(self: StringBuilder, value: integer): StringBuilder|fun(self: StringBuilder, value: integer, repeatCount: integer): StringBuilder|fun(self: StringBuilder, value: integer[]|nil): StringBuilder|fun(self: StringBuilder, value: integer[]|nil, startIndex: integer, charCount: integer): StringBuilder|fun(self: StringBuilder, value: number): StringBuilder|fun(self: StringBuilder, value: any): StringBuilder|fun(self: StringBuilder, value: string|nil): StringBuilder|fun(self: StringBuilder, value: string|nil, startIndex: integer, count: integer): StringBuilder|fun(self: StringBuilder, value: StringBuilder|nil): StringBuilder|fun(self: StringBuilder, value: StringBuilder|nil, startIndex: integer, count: integer): StringBuilder 
---@field AppendLine fun(self: StringBuilder): StringBuilder|fun(self: StringBuilder, value: string|nil): StringBuilder 
---@field Clear fun(self: StringBuilder): StringBuilder 
---@field Insert fun(self: StringBuilder, index: integer, value: boolean): StringBuilder|fun(self: StringBuilder, index: integer, value: integer): StringBuilder|fun(self: StringBuilder, index: integer, value: integer[]|nil): StringBuilder|fun(self: StringBuilder, index: integer, value: integer[]|nil, startIndex: integer, charCount: integer): StringBuilder|fun(self: StringBuilder, index: integer, value: number): StringBuilder|fun(self: StringBuilder, index: integer, value: any): StringBuilder|fun(self: StringBuilder, index: integer, value: string|nil): StringBuilder|fun(self: StringBuilder, index: integer, value: string|nil, count: integer): StringBuilder 
---@field Remove fun(self: StringBuilder, startIndex: integer, length: integer): StringBuilder 
---@field Replace fun(self: StringBuilder, oldChar: integer, newChar: integer): StringBuilder|fun(self: StringBuilder, oldChar: integer, newChar: integer, startIndex: integer, count: integer): StringBuilder|fun(self: StringBuilder, oldValue: string, newValue: string|nil): StringBuilder|fun(self: StringBuilder, oldValue: string, newValue: string|nil, startIndex: integer, count: integer): StringBuilder 
---@field ToString fun(self: StringBuilder): string|fun(self: StringBuilder, startIndex: integer, length: integer): string 

---@class StringBuilder.Static
StringBuilder = {}

---@overload fun(capacity: integer): StringBuilder
---@overload fun(capacity: integer, maxCapacity: integer): StringBuilder
---@overload fun(value: string|nil): StringBuilder
---@overload fun(value: string|nil, capacity: integer): StringBuilder
---@overload fun(value: string|nil, startIndex: integer, length: integer, capacity: integer): StringBuilder
---@return StringBuilder
function StringBuilder.New() end

--- Facts about the machine the client runs on.
---@class SystemInfo

---@class SystemInfo.Static
---@field DeviceModel string (read-only) 
---@field DeviceName string (read-only) 
---@field DeviceUniqueIdentifier string (read-only) 
---@field GraphicsDeviceName string (read-only) 
---@field OperatingSystem string (read-only) 
---@field ProcessorCount integer (read-only) 
---@field SystemMemorySize integer (read-only) Memory available to the process in megabytes.
SystemInfo = {}

--- A text label: rich-text tags (b, i, color, size, quad), alignment, wrapping, overflow and best fit, drawn from the runtime's glyph atlas. Its mesh holds four vertices per character of Value, tags included (see TextGenerator), and the laid-out character positions stay readable after each rebuild.
---@class Text : Graphic
---@field Alignment TextAnchor 
---@field FlexibleHeight number (read-only) 
---@field FlexibleWidth number (read-only) 
---@field Font Font 
---@field FontSize integer 
---@field FontSizeUsed integer (read-only) The font size the last rebuild used (best fit may pick a smaller one).
---@field FontStyle FontStyle 
---@field HorizontalOverflow HorizontalWrapMode 
---@field LayoutPriority integer (read-only) 
---@field LineSpacing number Multiplies the distance between lines.
---@field MinHeight number (read-only) 
---@field MinWidth number (read-only) 
---@field PreferredHeight number (read-only) The height at the current width.
---@field PreferredWidth number (read-only) 
---@field ResizeTextForBestFit boolean Chooses the largest size between the bounds at which everything fits.
---@field ResizeTextMaxSize integer 
---@field ResizeTextMinSize integer 
---@field SupportRichText boolean 
---@field Value string 
---@field VerticalOverflow VerticalWrapMode 
---@field VisibleCharCount integer (read-only) Characters that got vertices; those after it were cut off by truncation.
---@field CalculateLayoutInputHorizontal fun(self: Text) 
---@field CalculateLayoutInputVertical fun(self: Text) 
---@field GetCaretIndexAt fun(self: Text, local_: Vector2): integer The index of the caret position nearest a local point (0 .. length).
---@field GetCaretPosition fun(self: Text, index: integer): Vector2, number The caret's place before character index (after the last one at the end).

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

--- Raw bytes, readable as UTF-8 text (scripts, tables, configuration).
---@class TextAsset : Asset
---@field Bytes string (read-only) The stored bytes; callers must not change them.
---@field Kind AssetKind (read-only) 
---@field Text string (read-only) 

---@class TextAsset.Static
TextAsset = {}

---@param name string
---@param bytes string
---@return TextAsset
function TextAsset.New(name, bytes) end

--- A texture the engine can sample: 2D images and render targets.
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

--- A 2D image. Pixel rows run from v = 0 (the bottom of the image as sampled) upwards; FromImageRows takes rows in image order (top first) and flips them.
---@class Texture2D : Texture
---@field Format TextureFormat (read-only) 
---@field HasMipmaps boolean (read-only) 
---@field Height integer (read-only) 
---@field Width integer (read-only) 
---@field Apply fun(self: Texture2D) Sends changed pixels to the device.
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

--- Pixel formats of textures and render targets.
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

--- Time of the current runtime.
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

--- An on/off switch with a checkmark graphic; in a group, at most one is on.
---@class Toggle : Selectable
---@field Checkmark Graphic|nil 
---@field Group ToggleGroup|nil 
---@field IsOn boolean 
---@field OnValueChanged UIEvent_bool (read-only) 
---@field OnPointerClick fun(self: Toggle, e: PointerEventData) 
---@field OnSubmit fun(self: Toggle, e: BaseEventData) 
---@field SetIsOnWithoutNotify fun(self: Toggle, value: boolean) Changes the state without raising OnValueChanged.

---@class Toggle.Static
Toggle = {}

---@return Toggle
function Toggle.New() end

---@class ToggleGroup : Behaviour
---@field ActiveToggle Toggle|nil (read-only) 
---@field AllowSwitchOff boolean Whether the last toggle that is on may be switched off.
---@field AnyTogglesOn boolean (read-only) 
---@field Toggles Toggle[] (read-only) 
---@field SetAllTogglesOff fun(self: ToggleGroup) 

---@class ToggleGroup.Static
ToggleGroup = {}

---@return ToggleGroup
function ToggleGroup.New() end

--- A ribbon that follows its object, each point fading out after Time seconds.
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

--- Position, rotation and scale of a scene object in its parent's space, and the tree of objects. World values are cached and recomputed only after something above them changed.
---@class Transform : Component
---@field ChildCount integer (read-only) 
---@field Children Transform[] (read-only) 
---@field EulerAngles Vector3 
---@field Forward Vector3 
---@field HasChanged boolean Set whenever the transform changes; the reader clears it.
---@field LocalEulerAngles Vector3 
---@field LocalMatrix Matrix4x4 (read-only) 
---@field LocalPosition Vector3 
---@field LocalRotation Quaternion 
---@field LocalScale Vector3 
---@field LocalToWorldMatrix Matrix4x4 (read-only) 
---@field LossyScale Vector3 (read-only) The world scale, exact without skew; an approximation under rotated, unevenly scaled parents.
---@field Parent Transform|nil 
---@field Position Vector3 
---@field Right Vector3 
---@field Root Transform (read-only) 
---@field Rotation Quaternion 
---@field Up Vector3 
---@field WorldToLocalMatrix Matrix4x4 (read-only) 
---@field Find fun(self: Transform, path: string): Transform|nil Finds a descendant by a child path such as "A/B/C" (inactive objects included).
---@field GetChild fun(self: Transform, index: integer): Transform 
---@field GetSiblingIndex fun(self: Transform): integer 
---@field InverseTransformDirection fun(self: Transform, d: Vector3): Vector3 
---@field InverseTransformPoint fun(self: Transform, p: Vector3): Vector3 
---@field InverseTransformVector fun(self: Transform, v: Vector3): Vector3 
---@field IsChildOf fun(self: Transform, parent: Transform): boolean 
---@field LookAt fun(self: Transform, target: Vector3, worldUp: Vector3)|fun(self: Transform, target: Vector3)|fun(self: Transform, target: Transform) Turns the object so that its forward axis points at target.
---@field Rotate fun(self: Transform, eulerDegrees: Vector3, relativeTo: Space?)|fun(self: Transform, axis: Vector3, degrees: number, relativeTo: Space?) 
---@field RotateAround fun(self: Transform, point: Vector3, axis: Vector3, degrees: number) 
---@field SetAsFirstSibling fun(self: Transform) 
---@field SetAsLastSibling fun(self: Transform) 
---@field SetLocalPositionAndRotation fun(self: Transform, position: Vector3, rotation: Quaternion) 
---@field SetParent fun(self: Transform, parent: Transform|nil)|fun(self: Transform, parent: Transform|nil, worldPositionStays: boolean) Moves under a new parent, keeping the world pose when asked (else the local one).
---@field SetPositionAndRotation fun(self: Transform, position: Vector3, rotation: Quaternion) 
---@field SetSiblingIndex fun(self: Transform, index: integer) 
---@field TransformDirection fun(self: Transform, d: Vector3): Vector3 A direction: rotated only, length kept.
---@field TransformPoint fun(self: Transform, p: Vector3): Vector3 
---@field TransformVector fun(self: Transform, v: Vector3): Vector3 A vector: rotated and scaled, not moved.
---@field Translate fun(self: Transform, delta: Vector3, relativeTo: Space?) 

---@class Transform.Static
Transform = {}

---@return Transform
function Transform.New() end

--- One running tween. It plays from the moment it is made: after its delay it reads its start value, then moves to the end value over its duration, once per frame after the updates. Settings return the tween so that they can be chained.
---@class Tweener
---@field Delay number (read-only) 
---@field Duration number (read-only) 
---@field Ease Ease (read-only) 
---@field Elapsed number (read-only) Seconds played past the delay, at most the duration.
---@field IgnoresTimeScale boolean (read-only) Driven by unscaled time (goes on while the game is paused by time scale 0).
---@field IsActive boolean (read-only) Playing or waiting out its delay: neither completed nor killed.
---@field IsComplete boolean (read-only) 
---@field IsRelative boolean (read-only) 
---@field IsStarted boolean (read-only) 
---@field Target any (read-only) What the tween changes, for killing by target; may be null.
---@field Complete fun(self: Tweener) Jumps to the end state and completes now.
---@field Kill fun(self: Tweener, complete: boolean?) Stops the tween; with complete it first jumps to its end state and completes.
---@field OnComplete fun(self: Tweener, callback: fun()|nil): Tweener 
---@field OnStart fun(self: Tweener, callback: fun()|nil): Tweener 
---@field OnUpdate fun(self: Tweener, callback: fun()|nil): Tweener 
---@field SetDelay fun(self: Tweener, seconds: number): Tweener 
---@field SetEase fun(self: Tweener, ease: Ease): Tweener 
---@field SetIgnoreTimeScale fun(self: Tweener, ignore: boolean?): Tweener 
---@field SetRelative fun(self: Tweener, relative: boolean?): Tweener End values count from the start value instead of being absolute.

---@class Tweener.Static
Tweener = {}

--- A list of callbacks, called in the order they were added.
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

--- A list of callbacks, called in the order they were added.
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

--- A list of callbacks, called in the order they were added.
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

--- A list of callbacks, called in the order they were added.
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

--- A list of callbacks, called in the order they were added.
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

--- A list of callbacks, called in the order they were added.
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

--- The video player component. The desktop build has no video decoder, so the settings are kept but starting playback raises an error that says so; scripts can test IsSupported.
---@class VideoPlayer : Behaviour
---@field IsLooping boolean 
---@field IsPlaying boolean (read-only) 
---@field IsPrepared boolean (read-only) 
---@field Length number (read-only) 
---@field PlayOnAwake boolean 
---@field PlaybackSpeed number 
---@field TargetTexture RenderTexture|nil 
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

--- The waits that need no state, ready to yield.
---@class Wait

---@class Wait.Static
---@field EndOfFrame any (read-only) Resume after this frame has been presented.
---@field FixedStep any (read-only) Resume after the next fixed step.
---@field NextFrame any (read-only) Resume next frame (yielding null does the same).
Wait = {}

--- Waits for the given real seconds, whatever the time scale.
---@class WaitRealSeconds
---@field Seconds number (read-only) 

---@class WaitRealSeconds.Static
WaitRealSeconds = {}

---@param seconds number
---@return WaitRealSeconds
function WaitRealSeconds.New(seconds) end

--- Waits for the given game seconds (scaled time).
---@class WaitSeconds
---@field Seconds number (read-only) 

---@class WaitSeconds.Static
WaitSeconds = {}

---@param seconds number
---@return WaitSeconds
function WaitSeconds.New(seconds) end

--- The simple request kind: started by construction (a GET, or a POST of a form or bytes), then read once IsDone. A thin shape over HttpRequest, which does the work.
---@class WebFetch
---@field Bytes string|nil (read-only) 
---@field Error string|nil (read-only) 
---@field IsDone boolean (read-only) 
---@field Progress number (read-only) 
---@field Request HttpRequest (read-only) 
---@field StatusCode integer (read-only) 
---@field Text string|nil (read-only) 
---@field Url string (read-only) 
---@field Dispose fun(self: WebFetch) 

---@class WebFetch.Static
WebFetch = {}

---@overload fun(url: string, form: HttpForm): WebFetch
---@param url string
---@return WebFetch
function WebFetch.New(url) end

--- How time outside a clip or curve maps back into it.
---@enum WrapMode
WrapMode = {
  Default = 0,
  Once = 1,
  Loop = 2,
  PingPong = 3,
  ClampForever = 4,
}

--- One element: its tag, attributes in document order, text and child elements.
---@class XmlElement
---@field AttributeCount integer (read-only) 
---@field ChildCount integer (read-only) 
---@field Children XmlElement[] (read-only) 
---@field Tag string 
---@field Text string 
---@field AddChild fun(self: XmlElement, child: XmlElement) 
---@field Attribute fun(self: XmlElement, name: string): string|nil The attribute's value, or null when the element has none of that name.
---@field AttributeName fun(self: XmlElement, index: integer): string 
---@field FindChild fun(self: XmlElement, tag: string): XmlElement|nil The first direct child with that tag, or null.
---@field FindDescendant fun(self: XmlElement, tag: string): XmlElement|nil The first element with that tag below this one, depth first, or null.
---@field GetChild fun(self: XmlElement, index: integer): XmlElement 
---@field SetAttribute fun(self: XmlElement, name: string, value: string) 
---@field ToString fun(self: XmlElement): string 

---@class XmlElement.Static
XmlElement = {}

---@param tag string
---@return XmlElement
function XmlElement.New(tag) end

--- A small XML reader for configuration text: elements, attributes and text, no document type definitions (refused, so that a file cannot pull in other files or expand entities).
---@class XmlParser
---@field Root XmlElement|nil (read-only) 
---@field LoadXml fun(self: XmlParser, text: string) Parses text; malformed text raises an error naming the line.
---@field ToXml fun(self: XmlParser): XmlElement The root element of the last text loaded.

---@class XmlParser.Static
---@field MaxDepth integer (read-only) Deepest nesting accepted; deeper text is refused rather than walked.
XmlParser = {}

---@return XmlParser
function XmlParser.New() end

---@param text string
---@return XmlElement
function XmlParser.Parse(text) end
