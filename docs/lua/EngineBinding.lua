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
---@field FrameRate number samples per second its key frames were made at
---@field Kind AssetKind (read-only) AssetKind.AnimationClip
---@field Length number (read-only) its length in seconds (the last key's time)
---@field WrapMode WrapMode what playing past its end does (WrapMode)
---@field ClearCurves fun(self: AnimationClip) removes every curve
---@field SetCurve fun(self: AnimationClip, path: string, componentType: string, property: string, curve: AnimationCurve|nil) Sets (or with nil removes) the curve of one property.
---@field ToCurveSet fun(self: AnimationClip): CurveSet Reads the text form: "wrap", "framerate", then "curve path type property [pre post]" blocks of "key time value [in out]" lines ended by "end".
---@field ToText fun(self: AnimationClip): string the clip in the text format of clip files

---@class AnimationClip.Static
AnimationClip = {}

--- an empty clip with that name (curves added with SetCurve)
---@param name string?
---@return AnimationClip
function AnimationClip.New(name) end

--- reads a clip from the text format; source names it in error messages ("file:line: ...")
---@param name string
---@param text string
---@param source string
---@return AnimationClip
function AnimationClip.Parse(name, text, source) end

--- A float over time: cubic Hermite segments between keys; an infinite tangent holds the value (a step).
---@class AnimationCurve
---@field EndTime number (read-only) time of the last key, in seconds
---@field Keys Keyframe[] its key frames in time order, a new table each read; writing replaces them
---@field Length integer (read-only) how many keys it has
---@field PostWrapMode WrapMode what evaluating after the last key gives (WrapMode)
---@field PreWrapMode WrapMode what evaluating before the first key gives (WrapMode)
---@field StartTime number (read-only) time of the first key, in seconds
---@field [integer] Keyframe
---@field AddKey fun(self: AnimationCurve, key: Keyframe) inserts a key frame in time order
---@field Clone fun(self: AnimationCurve): AnimationCurve a copy that can be changed on its own
---@field Evaluate fun(self: AnimationCurve, time: number): number the curve's value at a time in seconds (Hermite between keys, wrapped outside them)

---@class AnimationCurve.Static
AnimationCurve = {}

--- a flat curve of value from t0 to t1 (seconds)
---@param t0 number
---@param t1 number
---@param value number
---@return AnimationCurve
function AnimationCurve.Constant(t0, t1, value) end

--- a straight curve from (t0, v0) to (t1, v1)
---@param t0 number
---@param v0 number
---@param t1 number
---@param v1 number
---@return AnimationCurve
function AnimationCurve.Linear(t0, v0, t1, v1) end

--- a curve from a table of key frames (Keyframe.New(t, v) or { Time = t, Value = v })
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
---@field Clips AnimationClip[] the clips it was given, a new table each read
---@field IsPlaying boolean (read-only) true while any state plays
---@field PlayAutomatically boolean plays its first clip when the object starts
---@field States AnimationState[] (read-only) The states in the order they were added.
---@field [string] AnimationState|nil
---@field AddClip fun(self: AnimationPlayer, clip: CurveSet, name: string|nil?): AnimationState adds a clip as a state (named after the clip unless a name is given) and returns the state
---@field CrossFade fun(self: AnimationPlayer, name: string, fadeLength: number?): boolean Fades the state in to full weight over fadeLength seconds and the others out, stopping them once faded.
---@field IsPlayingState fun(self: AnimationPlayer, name: string): boolean true while the state of that name plays
---@field Play fun(self: AnimationPlayer): boolean|fun(self: AnimationPlayer, name: string): boolean Plays the state at full weight and stops the others; a stopped state starts from 0.
---@field Rebind fun(self: AnimationPlayer) Forget resolved targets (after children were added, renamed or removed).
---@field RemoveClip fun(self: AnimationPlayer, name: string) removes the state of that name
---@field Sample fun(self: AnimationPlayer) Writes the pose of the enabled states at their current times; time does not move.
---@field SampleAt fun(self: AnimationPlayer, name: string, time: number) Sets a state's time and writes the pose (the state's enabled switch is left alone).
---@field Stop fun(self: AnimationPlayer)|fun(self: AnimationPlayer, name: string) stops every state, or the one named

---@class AnimationPlayer.Static
AnimationPlayer = {}

--- an animation player not yet on an object; use obj:AddComponent(AnimationPlayer)
---@return AnimationPlayer
function AnimationPlayer.New() end

--- One clip inside a player: its own time, speed, weight, wrap mode and enabled switch.
---@class AnimationState
---@field Clip CurveSet (read-only) the curves it plays
---@field EffectiveWrap WrapMode (read-only) the wrap mode in force (the state's, else the clip's)
---@field Enabled boolean true while it plays
---@field Length number (read-only) the clip's length in seconds
---@field Name string (read-only) the state's name
---@field NormalizedTime number the playing position as a fraction of the length (1 = one play through)
---@field SampleTime number (read-only) The time at which the clip is sampled after wrapping.
---@field Speed number playback rate, 1 normal, negative plays backwards
---@field Time number Seconds into the clip; may run past its length for looping modes.
---@field Weight number how much it counts when blended with others, 0..1
---@field WrapMode WrapMode Default means the clip's mode.

---@class AnimationState.Static
AnimationState = {}

--- Application information of the current runtime.
---@class Application

---@class Application.Static
---@field DataFolder string (read-only) the read-only data folder the game's content ships in
---@field IsFocused boolean (read-only) true while the window has the keyboard focus
---@field IsPaused boolean (read-only) true while the application is paused (window minimised)
---@field PersistentFolder string (read-only) the writable per-user folder (downloads, preferences, logs)
---@field Platform RuntimePlatform (read-only) the platform the game runs on (RuntimePlatform)
---@field ProductName string (read-only) the product's name
---@field RunInBackground boolean keeps running frames without the focus
---@field TargetFrameRate integer frames per second the loop aims at; -1 for as fast as possible
---@field TemporaryFolder string (read-only) a writable folder for short-lived files
---@field Version string (read-only) the client's version text
Application = {}

--- opens an address in the system's browser
---@param address string
---@return boolean
function Application.OpenUrl(address) end

--- ends the application after this frame
function Application.Quit() end

--- Content loaded from a bundle, the built-in resources or made in code. Assets loaded from a bundle remember it, so that unloading the bundle with its objects destroys them.
---@class Asset : EngineObject
---@field Bundle AssetBundle|nil (read-only) The bundle this asset was loaded from, or nil.
---@field Kind AssetKind (read-only) what sort of asset it is (AssetKind), read-only

---@class Asset.Static
Asset = {}

--- A bundle of assets in our container format: a versioned header, a table of assets (name, kind, offset, length, checksum, compression) and the names of the bundles it depends on. Opened from a file at a byte offset or from memory; assets load by name, first or all, at once or over several frames. Each asset is loaded once and shared until the bundle unloads.
---@class AssetBundle : EngineObject
---@field AssetCount integer (read-only) how many assets it holds
---@field BundleName string (read-only) The bundle's logical path as written by the pack tool.
---@field Dependencies string[] (read-only) The bundles whose assets this one refers to.
---@field IsLoaded boolean (read-only) true until it is unloaded
---@field IsSceneBundle boolean (read-only) A scene bundle: only the bundle is opened; its scenes load by name.
---@field Origin string (read-only) Where the bundle was opened from (a file path with offset, or "memory").
---@field Contains fun(self: AssetBundle, name: string): boolean true when it holds an asset of that name
---@field GetAllAssetNames fun(self: AssetBundle): string[] The asset names in table order; the first one is the bundle's main asset.
---@field GetAllSceneNames fun(self: AssetBundle): string[] The names of the scenes in a scene bundle.
---@field KindOf fun(self: AssetBundle, name: string): AssetKind|nil the kind of the asset of that name, or nil when it has none
---@field LoadAllAssets fun(self: AssetBundle): Asset[] loads every asset it holds (a new table)
---@field LoadAllAssetsAsync fun(self: AssetBundle): AssetRequest loads every asset over several frames (the request's AllAssets)
---@field LoadAsset fun(self: AssetBundle, name: string): Asset|nil The asset of that name, or nil when the bundle has none; a damaged asset is an error.
---@field LoadAssetAsync fun(self: AssetBundle, name: string): AssetRequest loads the asset of that name over several frames (the request's Asset)
---@field LoadMainAsset fun(self: AssetBundle): Asset|nil The first asset in the table, or nil for an empty bundle.
---@field LoadMainAssetAsync fun(self: AssetBundle): AssetRequest loads the first asset over several frames
---@field ReadRawBytes fun(self: AssetBundle, name: string): string Raw payload bytes of an entry (decompressed), for tools.
---@field Unload fun(self: AssetBundle, unloadAllLoadedObjects: boolean) Closes the bundle; with unloadAllLoadedObjects the assets loaded from it are destroyed too.

---@class AssetBundle.Static
AssetBundle = {}

--- the loaded bundle of that name, or nil
---@param bundleName string
---@return AssetBundle|nil
function AssetBundle.FindLoaded(bundleName) end

--- Every bundle currently open in this runtime, in opening order.
---@return AssetBundle[]
function AssetBundle.GetAllLoadedBundles() end

--- opens a bundle file at a byte offset (0 by default); nil when the file is not a bundle
---@param path string
---@param offset integer?
---@return AssetBundle
function AssetBundle.LoadFromFile(path, offset) end

--- opens a bundle file over several frames; the request's Bundle is nil when the file is not a bundle
---@param path string
---@param offset integer?
---@return BundleRequest
function AssetBundle.LoadFromFileAsync(path, offset) end

--- opens a bundle from its bytes; nil when they are not a bundle
---@param data string
---@return AssetBundle
function AssetBundle.LoadFromMemory(data) end

--- opens a bundle from its bytes over several frames
---@param data string
---@return BundleRequest
function AssetBundle.LoadFromMemoryAsync(data) end

--- unloads every bundle; true destroys the assets loaded from them too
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

--- a load of one or every asset over several frames
---@class AssetRequest : ContentRequest
---@field AllAssets Asset[] (read-only) every asset loaded by LoadAllAssetsAsync, a new table each read
---@field Asset Asset|nil (read-only) the loaded asset, or nil before it is done or when there is none of that name

---@class AssetRequest.Static
AssetRequest = {}

--- a request not yet started (the Load...Async calls make started ones)
---@return AssetRequest
function AssetRequest.New() end

--- Decoded sound: interleaved float samples (-1..1), a channel count and a sample rate.
---@class AudioClip : Asset
---@field Channels integer (read-only) 1 for mono, 2 for stereo
---@field Frequency integer (read-only) samples per second
---@field IsStream boolean (read-only) true for a clip streamed as it plays
---@field Kind AssetKind (read-only) AssetKind.AudioClip
---@field Length number (read-only) its length in seconds
---@field Samples integer (read-only) Length in sample frames (one sample per channel each).
---@field Version integer (read-only) Increases when the samples change, so players can refresh.
---@field EncodeWav fun(self: AudioClip): string The clip as a 16-bit PCM WAV file.
---@field GetData fun(self: AudioClip, data: number[], offsetFrames: integer): boolean Copies samples from frame offsetFrames on into data.
---@field ToSampleBuffer fun(self: AudioClip): SampleBuffer Decodes a WAV (PCM 8/16/24/32-bit or 32-bit float) or Ogg Vorbis file.

---@class AudioClip.Static
AudioClip = {}

--- a silent clip of lengthFrames frames per channel, channels, frequency (Hz), stream or not
---@param name string
---@param lengthFrames integer
---@param channels integer
---@param frequency integer
---@param stream boolean?
---@return AudioClip
function AudioClip.Create(name, lengthFrames, channels, frequency, stream) end

--- a clip from WAV or OGG bytes; damaged bytes are an error
---@param name string
---@param bytes string
---@return AudioClip
function AudioClip.Decode(name, bytes) end

--- the same as AudioClip.Create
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
---@field Pause boolean true pauses every sound
---@field Volume number master volume, 0..1
AudioListener = {}

--- a listener not yet on an object; use obj:AddComponent(AudioListener)
---@return AudioListener
function AudioListener.New() end

--- Plays a clip: 2D (spatial blend 0) or positioned (1), with linear fall-off between the minimum and maximum distance and panning by the listener's right direction.
---@class AudioSource : Behaviour
---@field Clip SampleBuffer|nil the sound it plays, or nil
---@field IsPlaying boolean (read-only) true while playing
---@field Loop boolean starts over at the end
---@field MaxDistance number beyond this distance (metres) it is heard no softer
---@field MinDistance number within this distance (metres) it is heard at full volume
---@field Mute boolean true silences it without stopping it
---@field Pitch number playback rate, 1 normal
---@field PlayOnEnable boolean plays whenever it is enabled
---@field SpatialBlend number 0 = 2D (no distance or pan), 1 = fully positioned.
---@field Time number (read-only) Position in seconds.
---@field TimeSamples integer (read-only) the playing position in sample frames
---@field Volume number its volume, 0..1
---@field Pause fun(self: AudioSource) stops where it is
---@field Play fun(self: AudioSource) plays its clip from the start
---@field PlayFrom fun(self: AudioSource, frame: integer) plays from a sample frame
---@field PlayOneShot fun(self: AudioSource, clip: SampleBuffer, volumeScale: number?) Plays a clip once over whatever is playing, at the source's mix times volumeScale.
---@field Stop fun(self: AudioSource) stops and goes back to the start
---@field UnPause fun(self: AudioSource) goes on from where it was paused

---@class AudioSource.Static
AudioSource = {}

--- an audio source not yet on an object; use obj:AddComponent(AudioSource)
---@return AudioSource
function AudioSource.New() end

--- a move event of the event system (arrow keys or a stick): its direction
---@class AxisEventData : BaseEventData
---@field MoveDir MoveDirection the direction as MoveDirection (Left, Up, Right, Down, None)
---@field MoveVector Vector2 the raw move, x right and y up

---@class AxisEventData.Static
AxisEventData = {}

--- a move event for an event system
---@param eventSystem EventSystem|nil
---@return AxisEventData
function AxisEventData.New(eventSystem) end

--- what every interface event carries: its event system and the selected object; Use stops it going further
---@class BaseEventData
---@field EventSystem EventSystem|nil (read-only) the event system that raised it, or nil
---@field SelectedObject SceneObject|nil (read-only) the selected object when it was raised, or nil
---@field Used boolean (read-only) Set by a handler that consumed the event.
---@field Reset fun(self: BaseEventData) clears its used flag
---@field Use fun(self: BaseEventData) marks it handled, so that it is not passed on

---@class BaseEventData.Static
BaseEventData = {}

--- an event for an event system
---@param eventSystem EventSystem|nil
---@return BaseEventData
function BaseEventData.New(eventSystem) end

--- A component with an enabled switch; only enabled behaviours receive the frame moments.
---@class Behaviour : Component
---@field Enabled boolean the switch: false stops its update moments and hides what it draws; the object stays
---@field IsActiveAndEnabled boolean (read-only) true when enabled and its object is active in the hierarchy
---@field StartOperation fun(self: Behaviour, routine: IEnumerator): Operation runs an operation of the client (IEnumerator) across frames on this behaviour; it stops when the behaviour is destroyed
---@field StopAllOperations fun(self: Behaviour) Stops every operation this behaviour hosts.
---@field StopOperation fun(self: Behaviour, operation: Operation|nil) stops one operation this behaviour hosts (Sequence.Start, a wait); nil does nothing

---@class Behaviour.Static
Behaviour = {}

--- An axis-aligned box given by its centre and half size.
---@class Bounds
---@field center Vector3 its centre
---@field extents Vector3 half its size
---@field ClosestPoint fun(self: Bounds, p: Vector3): Vector3 the point of the box nearest p (p itself when inside)
---@field Contains fun(self: Bounds, p: Vector3): boolean true when p is inside the box or on its faces
---@field Encapsulate fun(self: Bounds, p: Vector3)|fun(self: Bounds, b: Bounds) grows the box (in place on this copy) to hold a point or another box
---@field Expand fun(self: Bounds, amount: number) grows every side by amount / 2 metres
---@field IntersectRay fun(self: Bounds, ray: Ray): boolean, number Slab test; distance along the ray to the entry point (0 when the origin is inside).
---@field Intersects fun(self: Bounds, o: Bounds): boolean true when the boxes overlap
---@field SqrDistance fun(self: Bounds, p: Vector3): number the squared distance from p to the box (0 inside)
---@field ToString fun(self: Bounds): string|fun(self: Bounds): string|nil "Center: (x, y, z), Extents: (x, y, z)"
---@field Transform fun(self: Bounds, m: Matrix4x4): Bounds The box that holds this one after transforming it by a matrix.

---@class Bounds.Static
Bounds = {}

--- a box from its centre and full size, metres
---@param center Vector3?
---@param size Vector3?
---@return Bounds
function Bounds.New(center, size) end

--- the box from its minimum and maximum corners
---@param min Vector3
---@param max Vector3
---@return Bounds
function Bounds.MinMax(min, max) end

--- a box that physics queries and bodies collide with, centred on Center in the object's space
---@class BoxCollider : Collider
---@field Size Vector3 the box's size in metres, in the object's space (scaled with it)

---@class BoxCollider.Static
BoxCollider = {}

--- a box collider not yet on an object; use obj:AddComponent(BoxCollider)
---@return BoxCollider
function BoxCollider.New() end

--- an opening of a bundle over several frames
---@class BundleRequest : ContentRequest
---@field Bundle AssetBundle|nil (read-only) the opened bundle, or nil before it is done or when the bytes were not a bundle

---@class BundleRequest.Static
BundleRequest = {}

--- a request not yet started (AssetBundle.LoadFromFileAsync makes started ones)
---@return BundleRequest
function BundleRequest.New() end

--- A button: tints by state and raises OnClick on click or submit.
---@class Button : Selectable
---@field OnClick UIEvent (read-only) raised on every click (a UIEvent; add functions with AddListener)
---@field OnPointerClick fun(self: Button, e: PointerEventData) handles a click as the event system does; scripts may call it to act one out
---@field OnSubmit fun(self: Button, e: BaseEventData) handles a submit (Enter) as the event system does; scripts may call it to act one out
---@field Press fun(self: Button) Clicks the button from code, as a player would.

---@class Button.Static
Button = {}

--- a Button not yet on an object; use obj:AddComponent(Button)
---@return Button
function Button.New() end

--- A view of the scene: depth order, 32-layer culling mask, clear flags, viewport rectangle, perspective or orthographic projection (or a custom one), a target or the screen, HDR, replacement shaders, command lists and post-processing steps on its object.
---@class Camera : Behaviour
---@field AllowHdr boolean draws into a half-float image so that bright values survive until post-processing
---@field AllowMsaa boolean multisampled edges when the quality settings allow them
---@field Aspect number width over height; set to override, ResetAspect to follow the viewport again
---@field BackgroundColor Color the colour ClearFlags.SolidColor clears to
---@field CameraToWorldMatrix Matrix4x4 (read-only) the matrix from camera space to world space
---@field ClearFlags CameraClearFlags what the camera clears before drawing (CameraClearFlags)
---@field CullingMask integer bit mask of the layers it draws (bit n = layer n); -1 draws every layer
---@field Depth number drawing order among cameras: lower first, so a higher depth draws on top
---@field FarClipPlane number far clipping distance in metres
---@field FieldOfView number vertical field of view in degrees (perspective cameras)
---@field HasCustomProjection boolean (read-only) true while ProjectionMatrix was set by a script
---@field InvertCulling boolean Front faces flip for this camera (mirror images).
---@field NearClipPlane number near clipping distance in metres
---@field NonCustomProjection Matrix4x4 (read-only) the projection its own settings give, whatever was set
---@field Orthographic boolean true for an orthographic camera, false for perspective
---@field OrthographicSize number half the view's height in metres (orthographic cameras)
---@field PixelHeight integer (read-only) height of what it draws into, in pixels
---@field PixelWidth integer (read-only) width of what it draws into, in pixels
---@field ProjectionMatrix Matrix4x4 the projection; writing sets a custom one until ResetProjectionMatrix
---@field Rect Rect The viewport as fractions of the target (x, y from the bottom left, width, height).
---@field ReplacementShader Shader|nil (read-only) the shader drawing everything in place of the materials' own, or nil
---@field ReplacementTag string (read-only) the shader tag the replacement matches on ("" for all)
---@field TargetTexture RenderTexture|nil the render texture it draws into, or nil for the screen
---@field UseOcclusionCulling boolean skips objects hidden behind others when the scene has occlusion data
---@field ViewPosition Vector3 (read-only) Where the camera sits in the world (from the view matrix, so overrides count).
---@field ViewProjectionMatrix Matrix4x4 (read-only) view and projection combined
---@field WorldToCameraMatrix Matrix4x4 the view matrix; writing sets a custom one until ResetWorldToCameraMatrix
---@field CalculateObliqueMatrix fun(self: Camera, clipPlane: Vector4): Matrix4x4 The projection with its near plane replaced by clipPlane (camera space, points with plane·(p, 1) ≥ 0 are kept); the far plane is adjusted to keep depth in range.
---@field CopyFrom fun(self: Camera, other: Camera) Copies the settings of another camera (not its target or command lists).
---@field RemoveAllCommandLists fun(self: Camera) removes every command list added to the camera
---@field RemoveCommandLists fun(self: Camera, at: CameraEvent) removes the command lists added at one camera moment
---@field Render fun(self: Camera) Renders now into the camera's target, whether the camera is enabled or not.
---@field RenderWithShader fun(self: Camera, shader: Shader, tag: string) Renders now with a replacement shader chosen by tag (empty tag: every object gets the shader's first pass).
---@field ResetAspect fun(self: Camera) follows the viewport's aspect again
---@field ResetProjectionMatrix fun(self: Camera) drops a custom projection
---@field ResetReplacementShader fun(self: Camera) draws with the materials' own shaders again
---@field ResetWorldToCameraMatrix fun(self: Camera) follows its transform again
---@field ScreenPointToRay fun(self: Camera, screen: Vector3): Ray the ray from the camera through a screen point (pixels from the top left; z ignored)
---@field ScreenToViewportPoint fun(self: Camera, screen: Vector3): Vector3 screen pixels to viewport fractions (0..1, y up)
---@field ScreenToWorldPoint fun(self: Camera, screen: Vector3): Vector3 a screen point (pixels) at z metres in front of the camera, in world space
---@field SetReplacementShader fun(self: Camera, shader: Shader|nil, tag: string) draws everything with shader (objects whose shader has the tag, or all with ""); nil restores
---@field ViewportPointToRay fun(self: Camera, viewport: Vector3): Ray the ray through a viewport point (fractions 0..1, y up)
---@field ViewportToScreenPoint fun(self: Camera, viewport: Vector3): Vector3 viewport fractions to screen pixels
---@field ViewportToWorldPoint fun(self: Camera, viewport: Vector3): Vector3 a viewport point at z metres in front of the camera, in world space
---@field WorldToScreenPoint fun(self: Camera, world: Vector3): Vector3 Pixels of the target from its bottom left.
---@field WorldToViewportPoint fun(self: Camera, world: Vector3): Vector3 (x, y) in the viewport 0..1 from the bottom left, z the distance in front of the camera.

---@class Camera.Static
---@field AllCameras Camera[] (read-only) every enabled camera, a new table each read
---@field Current Camera|nil (read-only) The camera being rendered now, or nil.
---@field Main Camera|nil (read-only) the enabled camera tagged "MainCamera", or nil when there is none
Camera = {}

--- a camera not yet on an object; use obj:AddComponent(Camera)
---@return Camera
function Camera.New() end

--- a projection whose near plane is the given clip plane (camera space), for reflections
---@param projection Matrix4x4
---@param clipPlane Vector4
---@return Matrix4x4
function Camera.ObliqueProjection(projection, clipPlane) end

--- what a camera clears before it draws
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
---@field IsRootCanvas boolean (read-only) true for a canvas with no canvas above it
---@field OverrideSorting boolean A nested canvas that sorts (and draws) on its own.
---@field PixelRect Rect (read-only) The screen rectangle the canvas covers (pixels, origin top left).
---@field RectTransform RectTransform (read-only) the canvas's rectangle
---@field ReferencePixelsPerUnit number pixels of a sprite per canvas unit at scale 1
---@field RenderMode RenderMode how it is drawn: over the screen, by a camera, or in the world (RenderMode)
---@field RootCanvas Canvas (read-only) the top canvas of its tree (itself at a root)
---@field ScaleFactor number canvas units to pixels; a CanvasScaler sets it from the screen
---@field SortingOrder integer drawing order among root canvases: higher draws on top
---@field WorldCamera ICanvasCamera|nil the camera a world-space canvas is seen through (a Camera), or nil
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

--- a Canvas not yet on an object; use obj:AddComponent(Canvas)
---@return Canvas
function Canvas.New() end

--- Alpha, interactivity and ray-cast blocking over a subtree.
---@class CanvasGroup : Behaviour
---@field Alpha number opacity of everything below it, 0..1
---@field BlocksRaycasts boolean false lets pointer events pass through everything below it
---@field IgnoreParentGroups boolean Stops the groups above from applying to this subtree.
---@field Interactable boolean false makes every widget below it ignore input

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

--- a CanvasGroup not yet on an object; use obj:AddComponent(CanvasGroup)
---@return CanvasGroup
function CanvasGroup.New() end

--- on a root canvas: sets its scale from the screen so that a layout made for one resolution fits others; without one a canvas is 1 unit per pixel
---@class CanvasScaler : Behaviour
---@field FallbackDpi number the screen density assumed when the system does not say
---@field MatchMode ScreenMatchMode how width and height are weighed when the screen's shape differs (ScreenMatchMode)
---@field MatchWidthOrHeight number 0 matches the width, 1 the height, values between blend them logarithmically.
---@field Mode ScaleMode constant pixel size, scale with the screen, or constant physical size (ScaleMode)
---@field ReferenceResolution Vector2 the resolution (pixels) the layout was made for
---@field ScaleFactor number the scale in ConstantPixelSize mode
---@field UnitsPerInch number Canvas units per inch in physical mode (96 makes one unit a pixel on a 96 dpi screen).
---@field Compute fun(self: CanvasScaler, screenWidth: integer, screenHeight: integer): number the scale it would give a screen of that size in pixels

---@class CanvasScaler.Static
CanvasScaler = {}

--- a CanvasScaler not yet on an object; use obj:AddComponent(CanvasScaler)
---@return CanvasScaler
function CanvasScaler.New() end

--- A shape on a scene object, in the physics world while enabled. Sizes are scaled by the object's world scale when it enters.
---@class Collider : Behaviour
---@field AttachedBody PhysicsBody|nil (read-only) the physics body it belongs to (on its object or above), or nil for a static collider
---@field Bounds Bounds (read-only) its world box
---@field Center Vector3 its centre in the object's space, metres
---@field IsTrigger boolean a trigger reports overlaps and stops nothing

---@class Collider.Static
Collider = {}

--- A colour with float components; values are in gamma (sRGB) space unless a name says linear.
---@class Color
---@field r number red, 0..1
---@field g number green, 0..1
---@field b number blue, 0..1
---@field a number alpha (opacity), 0..1
---@operator mul(number): Color
---@field ToString fun(self: Color): string|fun(self: Color): string|nil "RGBA(r, g, b, a)"
---@field ToVector4 fun(self: Color): Vector4 the colour as a Vector4 (x = r ... w = a)

---@class Color.Static
---@field white Color read-only (1, 1, 1, 1), a new table each read
---@field black Color read-only (0, 0, 0, 1)
---@field clear Color read-only (0, 0, 0, 0)
---@field red Color read-only (1, 0, 0, 1)
---@field green Color read-only (0, 1, 0, 1)
---@field blue Color read-only (0, 0, 1, 1)
---@field Black Color (read-only) (0, 0, 0, 1)
---@field Blue Color (read-only) (0, 0, 1, 1)
---@field Clear Color (read-only) (0, 0, 0, 0), fully transparent
---@field Gray Color (read-only) (0.5, 0.5, 0.5, 1)
---@field Green Color (read-only) (0, 1, 0, 1)
---@field Red Color (read-only) (1, 0, 0, 1)
---@field White Color (read-only) (1, 1, 1, 1)
Color = {}

--- a colour from 0..1 parts; r, g, b default 0 and a 1
---@param r number?
---@param g number?
---@param b number?
---@param a number?
---@return Color
function Color.New(r, g, b, a) end

--- a colour from 0..255 parts (alpha 255 when left out)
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

--- blends from a to b, t clamped to 0..1
---@param a Color
---@param b Color
---@param t number
---@return Color
function Color.Lerp(a, b, t) end

--- a linear colour in gamma space
---@param c number
---@return number
function Color.ToGamma(c) end

--- a gamma colour in linear space
---@param c number
---@return number
function Color.ToLinear(c) end

--- a part of a scene object (a camera, a renderer, a widget): added with obj:AddComponent(Class), found with obj:GetComponent(Class), destroyed with its object
---@class Component : EngineObject
---@field IsActiveAndEnabled boolean (read-only) Active in the hierarchy and, for behaviours, enabled.
---@field Name string the name of its scene object (writing renames the object)
---@field SceneObject SceneObject (read-only) the scene object it is part of
---@field Tag string (read-only) the tag of its scene object
---@field Transform Transform (read-only) the transform of its scene object
---@field CompareTag fun(self: Component, tag: string): boolean true when its object's tag is exactly tag

---@class Component.Static
Component = {}

--- a load over several frames: wait until IsDone (Frames.StepUntil, or yield it from a Sequence)
---@class ContentRequest
---@field IsDone boolean (read-only) true once the load finished or failed
---@field Progress number (read-only) how far it is, 0..1

---@class ContentRequest.Static
ContentRequest = {}

--- sizes its rectangle to what its content asks (a text or a layout group on the same object)
---@class ContentSizeFitter : Behaviour
---@field HorizontalFit FitMode what width it takes: unconstrained, minimum or preferred (FitMode)
---@field VerticalFit FitMode what height it takes (FitMode)
---@field SetLayoutHorizontal fun(self: ContentSizeFitter) places its children horizontally now (layout does this every frame)
---@field SetLayoutVertical fun(self: ContentSizeFitter) places its children vertically now

---@class ContentSizeFitter.Static
ContentSizeFitter = {}

--- a ContentSizeFitter not yet on an object; use obj:AddComponent(ContentSizeFitter)
---@return ContentSizeFitter
function ContentSizeFitter.New() end

--- what an input field accepts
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
---@field FrameRate number samples per second of its keys
---@field Length number its length in seconds
---@field Name string its name (the state's name when added to a player)
---@field WrapMode WrapMode what playing past its end does
---@field SetCurve fun(self: CurveSet, path: string, transformProperty: string, curve: AnimationCurve): CurveSet Adds or replaces the curve of a transform property (componentType nil) or a component member.

---@class CurveSet.Static
CurveSet = {}

--- an empty set of curves with that name
---@param name string
---@return CurveSet
function CurveSet.New(name) end

--- a date and time (an object copied on every read); compare with CompareTo, subtract for a TimeSpan
---@class DateTime
---@field Day integer (read-only) the day of the month, 1..31
---@field DayOfWeek DayOfWeek (read-only) the day of the week (DayOfWeek)
---@field DayOfYear integer (read-only) the day of the year, 1..366
---@field Hour integer (read-only) the hour, 0..23
---@field Millisecond integer (read-only) the millisecond, 0..999
---@field Minute integer (read-only) the minute, 0..59
---@field Month integer (read-only) the month, 1..12
---@field Second integer (read-only) the second, 0..59
---@field Ticks integer (read-only) 100-nanosecond steps since 1 January of year 1
---@field Year integer (read-only) the year
---@field AddDays fun(self: DateTime, value: number): DateTime a new time that many days later (negative for earlier; fractions allowed)
---@field AddHours fun(self: DateTime, value: number): DateTime a new time that many hours later
---@field AddMilliseconds fun(self: DateTime, value: number): DateTime a new time that many milliseconds later
---@field AddMinutes fun(self: DateTime, value: number): DateTime a new time that many minutes later
---@field AddSeconds fun(self: DateTime, value: number): DateTime a new time that many seconds later
---@field CompareTo fun(self: DateTime, value: DateTime): integer|fun(self: DateTime, value: any): integer -1, 0 or 1 as it is before, equal to or after value
---@field Subtract fun(self: DateTime, value: DateTime): TimeSpan|fun(self: DateTime, value: TimeSpan): DateTime the TimeSpan between two times, or the time a TimeSpan earlier
---@field ToLocalTime fun(self: DateTime): DateTime the same moment in the machine's time zone
---@field ToString fun(self: DateTime): string|fun(self: DateTime, format: string|nil): string|fun(self: DateTime): string|nil the date and time as text, with an optional format ("yyyy-MM-dd HH:mm:ss")
---@field ToUniversalTime fun(self: DateTime): DateTime the same moment in UTC

---@class DateTime.Static
---@field Now DateTime (read-only) the machine's local date and time now
---@field Today DateTime (read-only) today at midnight, local time
---@field UtcNow DateTime (read-only) the date and time now in UTC
DateTime = {}

--- a date from year, month, day (and hour, minute, second)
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

--- a date and time from text ("2024-05-01 12:30"); text that is not a date is an error
---@param s string
---@return DateTime
function DateTime.Parse(s) end

--- whether a DateTime is local, UTC or unspecified
---@enum DateTimeKind
DateTimeKind = {
  Unspecified = 0,
  Utc = 1,
  Local = 2,
}

--- the days of the week, Sunday = 0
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

--- An image decoded from a response: RGBA bytes, rows from the top.
---@class DecodedImage
---@field Height integer (read-only) height in pixels
---@field Rgba string (read-only) the pixels as RGBA bytes, rows from the top
---@field Width integer (read-only) width in pixels

---@class DecodedImage.Static
DecodedImage = {}

--- an image from width, height and RGBA bytes
---@param width integer
---@param height integer
---@param rgba string
---@return DecodedImage
function DecodedImage.New(width, height, rgba) end

--- a folder on disk, named by path; the game's scripts may reach the data and persistent folders only
---@class DirectoryInfo
---@field Exists boolean (read-only) true when the folder exists (as of the last Refresh)
---@field FullName string (read-only) its full path
---@field Name string (read-only) its last path part
---@field Parent DirectoryInfo|nil (read-only) the folder above it, or nil at a root
---@field Create fun(self: DirectoryInfo) makes the folder (and those above it); nothing when it exists
---@field Delete fun(self: DirectoryInfo)|fun(self: DirectoryInfo, recursive: boolean) removes the folder; with true, everything in it too; a folder with files is an error otherwise
---@field GetDirectories fun(self: DirectoryInfo): DirectoryInfo[]|fun(self: DirectoryInfo, searchPattern: string): DirectoryInfo[] its subfolders, optionally matching a pattern ("*.bak"), a new table
---@field GetFiles fun(self: DirectoryInfo): FileInfo[]|fun(self: DirectoryInfo, searchPattern: string): FileInfo[] its files, optionally matching a pattern ("*.png") and SearchOption.AllDirectories, a new table
---@field Refresh fun(self: DirectoryInfo) reads its state from disk again

---@class DirectoryInfo.Static
DirectoryInfo = {}

--- the folder at a path (it need not exist)
---@param path string
---@return DirectoryInfo
function DirectoryInfo.New(path) end

--- A button that opens a list of options below it and shows the chosen one in its caption. The list is built when shown (a background image and one button per option) and removed when hidden.
---@class Dropdown : Selectable
---@field CaptionImage Image|nil the image showing the chosen option's picture, or nil
---@field CaptionText Text|nil the text showing the chosen option, or nil
---@field FontSize integer font size of the list's items in points
---@field IsExpanded boolean (read-only) true while its list is open
---@field ItemHeight number height of one item of the list, canvas units
---@field ItemTextColor Color colour of the items' text
---@field List SceneObject|nil (read-only) The list's object while it is shown.
---@field ListColor Color background colour of the open list
---@field OnValueChanged UIEvent_int (read-only) raised with the new 0-based index when the choice changes
---@field Options DropdownOption[] (read-only) its options, a new table each read
---@field Value integer the 0-based index of the chosen option; writing raises OnValueChanged
---@field AddOptions fun(self: Dropdown, texts: string[]) adds options from a table of strings
---@field ClearOptions fun(self: Dropdown) removes every option
---@field Hide fun(self: Dropdown) closes the list
---@field OnCancel fun(self: Dropdown, e: BaseEventData) handles a cancel (Escape) as the event system does; scripts may call it to act one out
---@field OnPointerClick fun(self: Dropdown, e: PointerEventData) handles a click as the event system does; scripts may call it to act one out
---@field OnSubmit fun(self: Dropdown, e: BaseEventData) handles a submit (Enter) as the event system does; scripts may call it to act one out
---@field RefreshShownValue fun(self: Dropdown) updates the caption from the chosen option
---@field SelectOption fun(self: Dropdown, index: integer) Chooses an option as a click on it would, and closes the list.
---@field SetValueWithoutNotify fun(self: Dropdown, v: integer) chooses an option without raising OnValueChanged
---@field Show fun(self: Dropdown) opens the list

---@class Dropdown.Static
Dropdown = {}

--- a Dropdown not yet on an object; use obj:AddComponent(Dropdown)
---@return Dropdown
function Dropdown.New() end

--- one option of a drop-down: a text and an optional picture
---@class DropdownOption
---@field Image Sprite|nil (read-only) its picture, or nil
---@field Text string (read-only) its text

---@class DropdownOption.Static
DropdownOption = {}

--- an option from a text and a sprite (or nil)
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

--- the base of everything the engine owns: scene objects, components and assets; once destroyed, obj:IsNull() is true and the engine hands out nil for it
---@class EngineObject
---@field InstanceId integer (read-only) Unique for the process, never reused.
---@field IsDestroyed boolean (read-only) True once the object has been destroyed (immediately or at the end of its frame).
---@field Name string its name; for scene objects the name that Find and child paths use
---@field SurvivesSceneChanges boolean Kept when scenes change; meaningful for scene objects and assets.
---@field ToString fun(self: EngineObject): string its name and class, for logs

---@class EngineObject.Static
EngineObject = {}

--- destroys the object at the end of the frame (an optional delay in game seconds); nil and destroyed objects are ignored
---@overload fun(obj: EngineObject|nil, delaySeconds: number)
---@param obj EngineObject|nil
function EngineObject.Destroy(obj) end

--- destroys the object at once, before the call returns; prefer Destroy inside a frame
---@param obj EngineObject|nil
function EngineObject.DestroyImmediate(obj) end

--- true for an object that exists and is not destroyed; false for nil
---@param obj EngineObject|nil
---@return boolean
function EngineObject.IsAlive(obj) end

--- Turns input into interface events: pointers are ray-cast against the canvases' graphics and their presses, clicks, drags and scrolls dispatched; the selected object gets keyboard moves, submits and per-frame updates. One per runtime handles input (the first enabled).
---@class EventSystem : Behaviour
---@field AlreadySelecting boolean (read-only) true while a selection change is under way
---@field FirstSelected SceneObject|nil the object selected when it starts, or nil
---@field MultiClickTime number Seconds within which a second click on the same object counts as a double click.
---@field PixelDragThreshold integer Pixels a pointer must move with a button held before a drag begins.
---@field SelectedObject SceneObject|nil (read-only) the selected object (keys go to it), or nil
---@field SendNavigationEvents boolean Whether keyboard moves, submit and cancel reach the selected object.
---@field IsPointerOverObject fun(self: EventSystem, pointerId: integer?): boolean Whether the pointer (mouse by default) is over an interface graphic.
---@field SetSelectedObject fun(self: EventSystem, obj: SceneObject|nil, data: BaseEventData|nil?) Selects an object (deselecting the previous one); nil clears the selection.

---@class EventSystem.Static
---@field Current EventSystem|nil (read-only) the event system of the runtime, or nil before one exists
EventSystem = {}

--- Presses, releases and clicks an object by hand, as a pointer would (for scripts and tests).
---@param target SceneObject
---@param clickCount integer?
function EventSystem.Click(target, clickCount) end

--- A new event system with its input module on a new object.
---@param name string?
---@return EventSystem
function EventSystem.Create(name) end

--- an event system not yet on an object; use obj:AddComponent(EventSystem)
---@return EventSystem
function EventSystem.New() end

--- a file on disk, named by path; the game's scripts may reach the data and persistent folders only
---@class FileInfo
---@field Directory DirectoryInfo|nil (read-only) its folder, or nil
---@field DirectoryName string|nil (read-only) its folder's path, or nil
---@field Exists boolean (read-only) true when the file exists (as of the last Refresh)
---@field Extension string (read-only) its extension with the dot (".png"), or ""
---@field FullName string (read-only) its full path
---@field LastWriteTime DateTime when it was last written, local time
---@field Length integer (read-only) its size in bytes; reading it for a missing file is an error
---@field Name string (read-only) its file name
---@field Delete fun(self: FileInfo) removes the file; nothing when it does not exist
---@field Refresh fun(self: FileInfo) reads its state from disk again

---@class FileInfo.Static
FileInfo = {}

--- the file at a path (it need not exist)
---@param fileName string
---@return FileInfo
function FileInfo.New(fileName) end

--- how a filled image fills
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

--- how a texture is sampled between texels
---@enum FilterMode
FilterMode = {
  Point = 0,
  Bilinear = 1,
  Trilinear = 2,
}

--- what size a content size fitter takes
---@enum FitMode
FitMode = {
  Unconstrained = 0,
  MinSize = 1,
  PreferredSize = 2,
}

--- A font for interface text: a chain of faces tried in order for each character (Latin, then CJK, and so on), with an optional chain of bold faces. A bold request falls back to the regular face drawn thicker.
---@class Font : EngineObject

---@class Font.Static
---@field Default Font (read-only) the engine's default font (found on the system; CJK included)
Font = {}

--- normal, bold, italic
---@enum FontStyle
FontStyle = {
  Normal = 0,
  Bold = 1,
  Italic = 2,
  BoldAndItalic = 3,
}

--- how PhysicsBody:AddForce applies its vector: a force, an acceleration, an impulse or a velocity change
---@enum ForceMode
ForceMode = {
  Force = 0,
  Impulse = 1,
  VelocityChange = 2,
  Acceleration = 3,
}

--- the frames of the script runner's own runtime, advanced by the script: Frames.Step(10), Frames.StepUntil(function() return req.IsDone end); in the game the loop runs them
---@class Frames

---@class Frames.Static
---@field Count integer (read-only) how many frames the runner has stepped
---@field Delta number Seconds of game time one stepped frame lasts.
Frames = {}

--- Runs frames whole frames: input, updates, operations, tweens, timers, late updates.
---@param frames integer?
function Frames.Step(frames) end

--- steps frames of Delta game seconds until that much game time has passed, whatever the real time taken (StepFor(0.5) at 1/30 is 15 frames); each frame also waits a millisecond of real time for background work, as StepUntil does
---@param seconds number
function Frames.StepFor(seconds) end

--- Steps until done returns true (true) or maxFrames have run (false). Each frame also waits a millisecond of real time, so that background work (HTTP, files, sockets) can hand its results over.
---@param done fun(): boolean
---@param maxFrames integer?
---@return boolean
function Frames.StepUntil(done, maxFrames) end

--- the messages of the script errors logged since the last call (raised in callbacks: interface events, tweens, sequences, timers, network handlers), which then count as handled; a run that ends with errors not taken exits with 1
---@return string[]
function Frames.TakeErrors() end

--- the managed memory's collector (Lua's own is collectgarbage)
---@class GC

---@class GC.Static
GC = {}

--- collects managed memory now (slow: not in a frame's work)
---@overload fun(generation: integer)
---@overload fun(generation: integer, mode: GCCollectionMode)
---@overload fun(generation: integer, mode: GCCollectionMode, blocking: boolean)
---@overload fun(generation: integer, mode: GCCollectionMode, blocking: boolean, compacting: boolean)
function GC.Collect() end

--- how many collections of a generation (0..2) ran
---@param generation integer
---@return integer
function GC.CollectionCount(generation) end

--- managed bytes in use; true collects first
---@param forceFullCollection boolean
---@return integer
function GC.GetTotalMemory(forceFullCollection) end

--- how GC.Collect collects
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
---@field Color Color its tint, multiplied with its texture
---@field IsVerticesDirty boolean (read-only) true until its mesh is rebuilt after a change
---@field RaycastPadding Vector4 Shrinks (positive) or grows (negative) the hit area: left, bottom, right, top.
---@field RaycastTarget boolean Whether pointer ray-casts can hit this graphic.
---@field RectTransform RectTransform (read-only) its rectangle
---@field RendererColor Color the colour it is drawn with after transitions (its Color times the state tint)
---@field CrossFadeAlpha fun(self: Graphic, alpha: number, duration: number, ignoreTimeScale: boolean) fades its alpha to a value over duration seconds (game time unless ignoreTimeScale)
---@field CrossFadeColor fun(self: Graphic, target: Color, duration: number, ignoreTimeScale: boolean, useAlpha: boolean) Fades the renderer colour to target; a zero duration sets it at once.
---@field Raycast fun(self: Graphic, screenPoint: Vector2, canvas: Canvas): boolean Whether a screen point (pixels, origin top left) hits this graphic: inside its rectangle less the padding, and accepted by every hit filter on its object.
---@field Rebuild fun(self: Graphic) Rebuilds the mesh now if anything it depends on changed.
---@field SetVerticesDirty fun(self: Graphic) Marks the mesh for rebuilding before the next draw.

---@class Graphic.Static
Graphic = {}

--- on a canvas: lets the event system hit its graphics with the pointer; a canvas without one gets no pointer events
---@class GraphicRaycaster : Behaviour

---@class GraphicRaycaster.Static
GraphicRaycaster = {}

--- a raycaster not yet on an object; use canvasObject:AddComponent(GraphicRaycaster)
---@return GraphicRaycaster
function GraphicRaycaster.New() end

--- what a grid layout keeps fixed
---@enum GridConstraint
GridConstraint = {
  Flexible = 0,
  FixedColumnCount = 1,
  FixedRowCount = 2,
}

--- Children in cells of one size, filled row by row from the top left.
---@class GridLayoutGroup : LayoutGroup
---@field CellSize Vector2 the size of every cell, canvas units
---@field Constraint GridConstraint free, a fixed column count or a fixed row count (GridConstraint)
---@field ConstraintCount integer the columns or rows the constraint fixes
---@field MinHeight number (read-only) the least height layout gives it, canvas units
---@field MinWidth number (read-only) the least width layout gives it, canvas units
---@field PreferredHeight number (read-only) the height it asks of layout, canvas units
---@field PreferredWidth number (read-only) the width it asks of layout, canvas units
---@field Spacing Vector2 the gaps between cells, canvas units
---@field SetLayoutHorizontal fun(self: GridLayoutGroup) places its children horizontally now (layout does this every frame)
---@field SetLayoutVertical fun(self: GridLayoutGroup) places its children vertically now

---@class GridLayoutGroup.Static
GridLayoutGroup = {}

--- a GridLayoutGroup not yet on an object; use obj:AddComponent(GridLayoutGroup)
---@return GridLayoutGroup
function GridLayoutGroup.New() end

--- places its children side by side, left to right
---@class HorizontalLayoutGroup : LinearLayoutGroup

---@class HorizontalLayoutGroup.Static
HorizontalLayoutGroup = {}

--- a HorizontalLayoutGroup not yet on an object; use obj:AddComponent(HorizontalLayoutGroup)
---@return HorizontalLayoutGroup
function HorizontalLayoutGroup.New() end

--- whether text wraps at the rectangle's width
---@enum HorizontalWrapMode
HorizontalWrapMode = {
  Wrap = 0,
  Overflow = 1,
}

--- Fields and files for a POST body, encoded as "application/x-www-form-urlencoded" when it holds only fields and as "multipart/form-data" once a file is added.
---@class HttpForm
---@field ContentType string (read-only) the body's content type, with its boundary for multipart forms
---@field Count integer (read-only) how many fields and files it holds
---@field Data string (read-only) the encoded body
---@field AddBinaryData fun(self: HttpForm, name: string, data: string, fileName: string?, mimeType: string?) adds a file: field name, bytes, file name ("file.dat" by default) and MIME type
---@field AddField fun(self: HttpForm, name: string, value: string)|fun(self: HttpForm, name: string, value: integer) adds a text (or integer) field

---@class HttpForm.Static
HttpForm = {}

--- a HttpForm not yet on an object; use obj:AddComponent(HttpForm)
---@return HttpForm
function HttpForm.New() end

--- One HTTP GET or POST, or a read of a file URL or absolute path. The transfer runs off the main thread; its result lands on the main thread through the runtime's queue, so IsDone turns true at the start of a frame and operations can wait on it.
---@class HttpRequest
---@field Bytes string|nil (read-only) The response body, also kept for non-success statuses.
---@field DecodeImage boolean Decode the answer as an image off the main thread, ready in Image.
---@field DownloadProgress number (read-only) fraction of the answer received, 0..1 (0 while its length is unknown)
---@field DownloadedBytes integer (read-only) bytes of the answer received
---@field Error string|nil (read-only) Null on success; the transport error or "HTTP/1.1 code reason" for a non-success status.
---@field Image DecodedImage|nil (read-only) the answer decoded as a picture (PNG or JPEG), or nil when it is not one (ImageError says why)
---@field ImageError string|nil (read-only) why the answer could not be read as a picture, or nil
---@field IsDone boolean (read-only) true once the answer arrived or the request failed (wait with Frames.StepUntil or a Sequence)
---@field MaxResponseBytes integer the largest answer kept, bytes (64 MiB unless the runtime says less); a script may lower it before Send, never raise it; a longer answer fails the request
---@field Method string (read-only) "GET", "POST" or "PUT"
---@field StatusCode integer (read-only) The response status (200 for a file read); 0 when nothing was received.
---@field Text string|nil (read-only) the answer as UTF-8 text, or nil while not done
---@field UploadProgress number (read-only) fraction of the body sent, 0..1
---@field Url string (read-only) the address asked
---@field Abort fun(self: HttpRequest) Stops the transfer; the request finishes with the error "Request aborted".
---@field Dispose fun(self: HttpRequest) cancels it if running and frees its buffers
---@field Send fun(self: HttpRequest): HttpRequest Starts the transfer and returns at once.
---@field SetHeader fun(self: HttpRequest, name: string, value: string): HttpRequest sets a request header before it is sent; returns the request

---@class HttpRequest.Static
HttpRequest = {}

--- refuses (an error) a header name that is not a token or a value with a control character, as SetHeader does
---@param name string
---@param value string
function HttpRequest.CheckHeader(name, value) end

--- a GET request of an address (http, https, file:// or a plain path); Send starts it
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

--- what a world-space canvas is seen through: a Camera
---@class ICanvasCamera

---@class ICanvasCamera.Static
ICanvasCamera = {}

--- an operation of the client that runs across frames (a script hands it to Coroutine_Runner or yields it)
---@class IEnumerator

---@class IEnumerator.Static
IEnumerator = {}

--- A sprite drawn simple, nine-sliced, tiled or filled; without a sprite, a rectangle of its colour.
---@class Image : Graphic
---@field FillAmount number how much of a filled image shows, 0..1
---@field FillCenter boolean draws the centre of a sliced image
---@field FillClockwise boolean radial fills run clockwise
---@field FillMethod FillMethod how a filled image fills: horizontally, vertically or radially (FillMethod)
---@field FillOrigin FillOrigin where the fill starts (FillOrigin; the meaning follows FillMethod)
---@field FlexibleHeight number (read-only) its share of spare height in a layout group (0 takes none)
---@field FlexibleWidth number (read-only) its share of spare width in a layout group (0 takes none)
---@field LayoutPriority integer (read-only) which of several layout sources on one object wins (highest)
---@field MinHeight number (read-only) the least height layout gives it, canvas units
---@field MinWidth number (read-only) the least width layout gives it, canvas units
---@field NativeSize Vector2 (read-only) The sprite's pixel size in canvas units (zero without a sprite).
---@field PixelsPerUnitMultiplier number Scales sliced borders and tiles (larger makes them smaller on screen).
---@field PreferredHeight number (read-only) the height it asks of layout, canvas units
---@field PreferredWidth number (read-only) the width it asks of layout, canvas units
---@field PreserveAspect boolean keeps the sprite's shape inside the rectangle
---@field Sprite Sprite|nil the sprite it shows, or nil for a plain rectangle of its colour
---@field Type ImageType simple, sliced, tiled or filled (ImageType)
---@field UnitsPerPixel number (read-only) canvas units per sprite pixel
---@field CalculateLayoutInputHorizontal fun(self: Image) recomputes its horizontal layout sizes now (layout does this every frame)
---@field CalculateLayoutInputVertical fun(self: Image) recomputes its vertical layout sizes now
---@field SetNativeSize fun(self: Image) Sizes the rectangle to the sprite's pixel size.

---@class Image.Static
Image = {}

--- a Image not yet on an object; use obj:AddComponent(Image)
---@return Image
function Image.New() end

--- how an image draws its sprite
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
---@field AnyKey boolean (read-only) true while any key or mouse button is held
---@field InputString string (read-only) the characters typed this frame
---@field MousePosition Vector2 (read-only) the pointer in screen pixels from the top left
---@field MouseScroll Vector2 (read-only) the wheel's movement this frame (y up is away from the user)
---@field TouchCount integer (read-only) how many touches are down (0 on the desktop)
Input = {}

--- true while the key is held (KeyCode value or name)
---@param key KeyCode
---@return boolean
function Input.GetKey(key) end

--- true in the frame the key went down
---@param key KeyCode
---@return boolean
function Input.GetKeyDown(key) end

--- true in the frame the key came up
---@param key KeyCode
---@return boolean
function Input.GetKeyUp(key) end

--- true while a mouse button is held (0 left, 1 right, 2 middle)
---@param button integer
---@return boolean
function Input.GetMouseButton(button) end

--- true in the frame the button went down
---@param button integer
---@return boolean
function Input.GetMouseButtonDown(button) end

--- true in the frame the button came up
---@param button integer
---@return boolean
function Input.GetMouseButtonUp(button) end

--- the touch at a 0-based index below TouchCount (none on the desktop)
---@param index integer
---@return Touch
function Input.GetTouch(index) end

--- the pointer buttons
---@enum InputButton
InputButton = {
  Left = 0,
  Right = 1,
  Middle = 2,
}

--- Editable text: typed characters (and the input method's composition, shown at the caret), caret and selection by keys and pointer, clipboard, character limit and content filters. It draws its caret and selection through a child graphic.
---@class InputField : Selectable
---@field AsteriskChar integer the character shown for each hidden character of a password (a code point)
---@field CaretColor Color colour of the caret
---@field CaretPosition integer the caret's place, in characters from the start
---@field CharacterLimit integer the most characters it takes, 0 for no limit
---@field Composition string (read-only) The text being composed by the input method (not yet part of Text).
---@field ContentType ContentType what it accepts and how it shows it (ContentType)
---@field DisplayText string (read-only) the text as shown (masked for a password)
---@field IsFocused boolean (read-only) true while it takes typing
---@field LineType LineType single line, or multiple lines with Enter submitting or adding a line (LineType)
---@field OnEndEdit UIEvent_string (read-only) raised with the text when editing ends (focus lost or Enter)
---@field OnValueChanged UIEvent_string (read-only) raised with the text whenever it changes
---@field Placeholder Graphic|nil the graphic shown while it is empty, or nil
---@field SelectedText string (read-only) the selected part of the text
---@field SelectionAnchor integer (read-only) the fixed end of the selection, in characters
---@field SelectionColor Color colour of the selection highlight
---@field Submitted UIEvent_string (read-only) raised with the text when Enter submits it
---@field Text string its text; writing raises OnValueChanged
---@field TextComponent Text|nil the text that draws it, or nil
---@field ActivateInputField fun(self: InputField) Starts editing (the field is selected and takes the keyboard).
---@field DeactivateInputField fun(self: InputField) ends editing
---@field Insert fun(self: InputField, s: string) Replaces the selection with s (filtered and limited) and puts the caret after it.
---@field OnBeginDrag fun(self: InputField, e: PointerEventData) handles the start of a drag as the event system does; scripts may call it to act one out
---@field OnDeselect fun(self: InputField, e: BaseEventData) handles being deselected as the event system does; scripts may call it to act one out
---@field OnDrag fun(self: InputField, e: PointerEventData) handles a drag step as the event system does; scripts may call it to act one out
---@field OnMove fun(self: InputField, e: AxisEventData) handles a move (arrow keys) as the event system does; scripts may call it to act one out
---@field OnPointerClick fun(self: InputField, e: PointerEventData) handles a click as the event system does; scripts may call it to act one out
---@field OnPointerDown fun(self: InputField, e: PointerEventData) handles a press as the event system does; scripts may call it to act one out
---@field OnSelect fun(self: InputField, e: BaseEventData) handles being selected as the event system does; scripts may call it to act one out
---@field OnSubmit fun(self: InputField, e: BaseEventData) handles a submit (Enter) as the event system does; scripts may call it to act one out
---@field OnUpdateSelected fun(self: InputField, e: BaseEventData) handles a frame while selected as the event system does; scripts may call it to act one out
---@field SetTextWithoutNotify fun(self: InputField, value: string) sets the text without raising OnValueChanged

---@class InputField.Static
InputField = {}

--- a InputField not yet on an object; use obj:AddComponent(InputField)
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

--- a key of an animation curve: time in seconds, value, and the tangents into and out of it; a Lua table { Time, Value, InTangent, OutTangent }
---@class Keyframe
---@field Time number its time in seconds
---@field Value number its value
---@field InTangent number the slope arriving at it
---@field OutTangent number the slope leaving it
---@field ToString fun(self: Keyframe): string|fun(self: Keyframe): string|nil "Keyframe(time, value)"

---@class Keyframe.Static
Keyframe = {}

--- a key frame; a table { Time = t, Value = v } does as well
---@param time number?
---@param value number?
---@param inTangent number?
---@param outTangent number?
---@return Keyframe
function Keyframe.New(time, value, inTangent, outTangent) end

--- overrides the sizes layout reads for its object
---@class LayoutElement : Behaviour
---@field FlexibleHeight number its share of spare height in a layout group (0 takes none)
---@field FlexibleWidth number its share of spare width in a layout group (0 takes none)
---@field IgnoreLayout boolean layout groups leave this object alone
---@field LayoutPriority integer which of several layout sources on one object wins (highest)
---@field MinHeight number the least height layout gives it, canvas units
---@field MinWidth number the least width layout gives it, canvas units
---@field PreferredHeight number the height it asks of layout, canvas units
---@field PreferredWidth number the width it asks of layout, canvas units
---@field CalculateLayoutInputHorizontal fun(self: LayoutElement) recomputes its horizontal layout sizes now (layout does this every frame)
---@field CalculateLayoutInputVertical fun(self: LayoutElement) recomputes its vertical layout sizes now

---@class LayoutElement.Static
LayoutElement = {}

--- a LayoutElement not yet on an object; use obj:AddComponent(LayoutElement)
---@return LayoutElement
function LayoutElement.New() end

--- places its children inside its rectangle; the children's sizes come from their layout elements
---@class LayoutGroup : Behaviour
---@field ChildAlignment TextAnchor where the children sit when they do not fill the rectangle (TextAnchor)
---@field FlexibleHeight number (read-only) its share of spare height in a layout group (0 takes none)
---@field FlexibleWidth number (read-only) its share of spare width in a layout group (0 takes none)
---@field LayoutPriority integer (read-only) which of several layout sources on one object wins (highest)
---@field MinHeight number (read-only) the least height layout gives it, canvas units
---@field MinWidth number (read-only) the least width layout gives it, canvas units
---@field PreferredHeight number (read-only) the height it asks of layout, canvas units
---@field PreferredWidth number (read-only) the width it asks of layout, canvas units
---@field CalculateLayoutInputHorizontal fun(self: LayoutGroup) recomputes its horizontal layout sizes now (layout does this every frame)
---@field CalculateLayoutInputVertical fun(self: LayoutGroup) recomputes its vertical layout sizes now
---@field SetLayoutHorizontal fun(self: LayoutGroup) places its children horizontally now (layout does this every frame)
---@field SetLayoutVertical fun(self: LayoutGroup) places its children vertically now

---@class LayoutGroup.Static
LayoutGroup = {}

--- A camera-facing line through points (world space by default).
---@class LineRenderer : Renderer
---@field Bounds Bounds (read-only) the world box around the line
---@field EndColor Color colour at the last point
---@field EndWidth number width at the last point, in metres
---@field Loop boolean joins the last point back to the first
---@field PositionCount integer how many points the line has; writing grows or cuts it
---@field StartColor Color colour at the first point
---@field StartWidth number width at the first point, in metres
---@field UseWorldSpace boolean points in world space (true) or in the object's space
---@field GetPosition fun(self: LineRenderer, index: integer): Vector3 the point at a 0-based index
---@field SetPosition fun(self: LineRenderer, index: integer, p: Vector3) sets the point at a 0-based index; an index outside PositionCount is an error
---@field SetPositions fun(self: LineRenderer, points: Vector3[]) sets every point from a table of Vector3 (PositionCount follows)

---@class LineRenderer.Static
LineRenderer = {}

--- a line renderer not yet on an object; use obj:AddComponent(LineRenderer)
---@return LineRenderer
function LineRenderer.New() end

--- single or multi-line input
---@enum LineType
LineType = {
  SingleLine = 0,
  MultiLine = 1,
}

--- the common part of the horizontal and vertical layout groups
---@class LinearLayoutGroup : LayoutGroup
---@field ChildControlHeight boolean sets the children's heights from their layout sizes
---@field ChildControlWidth boolean sets the children's widths from their layout sizes
---@field ChildForceExpandHeight boolean children share spare height even when not flexible
---@field ChildForceExpandWidth boolean children share spare width even when not flexible
---@field MinHeight number (read-only) the least height layout gives it, canvas units
---@field MinWidth number (read-only) the least width layout gives it, canvas units
---@field PreferredHeight number (read-only) the height it asks of layout, canvas units
---@field PreferredWidth number (read-only) the width it asks of layout, canvas units
---@field Spacing number the gap between children, canvas units
---@field SetLayoutHorizontal fun(self: LinearLayoutGroup) places its children horizontally now (layout does this every frame)
---@field SetLayoutVertical fun(self: LinearLayoutGroup) places its children vertically now

---@class LinearLayoutGroup.Static
LinearLayoutGroup = {}

--- a list of numbers held by an object, changed in place; indices are 0-based
---@class List_float
---@field Count integer (read-only) how many items it holds
---@field [integer] number
---@field Add fun(self: List_float, item: number) appends an item
---@field Clear fun(self: List_float) removes every item
---@field Contains fun(self: List_float, item: number): boolean true when it holds the item
---@field IndexOf fun(self: List_float, item: number): integer|fun(self: List_float, item: number, index: integer): integer|fun(self: List_float, item: number, index: integer, count: integer): integer the 0-based index of the item (from index), or -1
---@field Insert fun(self: List_float, index: integer, item: number) inserts an item at a 0-based index
---@field Remove fun(self: List_float, item: number): boolean removes the first such item; true when one was there
---@field RemoveAt fun(self: List_float, index: integer) removes the item at a 0-based index
---@field ToArray fun(self: List_float): number[] its items as a new Lua sequence (1-based)

---@class List_float.Static
List_float = {}

--- an empty list
---@overload fun(collection: number[]): number[]
---@overload fun(capacity: integer): number[]
---@return number[]
function List_float.New() end

--- a list of integers held by an object, changed in place; indices are 0-based
---@class List_int
---@field Count integer (read-only) how many items it holds
---@field [integer] integer
---@field Add fun(self: List_int, item: integer) appends an item
---@field Clear fun(self: List_int) removes every item
---@field Contains fun(self: List_int, item: integer): boolean true when it holds the item
---@field IndexOf fun(self: List_int, item: integer): integer|fun(self: List_int, item: integer, index: integer): integer|fun(self: List_int, item: integer, index: integer, count: integer): integer the 0-based index of the item (from index), or -1
---@field Insert fun(self: List_int, index: integer, item: integer) inserts an item at a 0-based index
---@field Remove fun(self: List_int, item: integer): boolean removes the first such item; true when one was there
---@field RemoveAt fun(self: List_int, index: integer) removes the item at a 0-based index
---@field ToArray fun(self: List_int): integer[] its items as a new Lua sequence (1-based)

---@class List_int.Static
List_int = {}

--- an empty list
---@overload fun(collection: integer[]): integer[]
---@overload fun(capacity: integer): integer[]
---@return integer[]
function List_int.New() end

--- a list of strings held by an object, changed in place; indices are 0-based
---@class List_string
---@field Count integer (read-only) how many items it holds
---@field [integer] string
---@field Add fun(self: List_string, item: string) appends an item
---@field Clear fun(self: List_string) removes every item
---@field Contains fun(self: List_string, item: string): boolean true when it holds the item
---@field IndexOf fun(self: List_string, item: string): integer|fun(self: List_string, item: string, index: integer): integer|fun(self: List_string, item: string, index: integer, count: integer): integer the 0-based index of the item (from index), or -1
---@field Insert fun(self: List_string, index: integer, item: string) inserts an item at a 0-based index
---@field Remove fun(self: List_string, item: string): boolean removes the first such item; true when one was there
---@field RemoveAt fun(self: List_string, index: integer) removes the item at a 0-based index
---@field ToArray fun(self: List_string): string[] its items as a new Lua sequence (1-based)

---@class List_string.Static
List_string = {}

--- an empty list
---@overload fun(collection: string[]): string[]
---@overload fun(capacity: integer): string[]
---@return string[]
function List_string.New() end

--- the log: Info for progress, Warning for what may be wrong, Error for what is; each line is written to the log file with the time
---@class Log

---@class Log.Static
Log = {}

--- writes an error line (a string; other values are shown with tostring)
---@param message string
function Log.Error(message) end

--- writes an information line
---@param message string
function Log.Info(message) end

--- writes a warning line
---@param message string
function Log.Warning(message) end

--- the kinds of log lines
---@enum LogKind
LogKind = {
  Info = 0,
  Warning = 1,
  Error = 2,
  Exception = 3,
}

--- A mask shaped by its object's graphic. The device clips to rectangles only, so it clips to the graphic's rectangle; ShowMaskGraphic decides whether the graphic itself is drawn.
---@class Mask : RectMask2D
---@field ShowMaskGraphic boolean draws the mask's own graphic too

---@class Mask.Static
Mask = {}

--- a Mask not yet on an object; use obj:AddComponent(Mask)
---@return Mask
function Mask.New() end

--- A shader with values: properties by id (floats, vectors, colours, matrices, textures with scale and offset), keywords and a render queue. Copies are independent.
---@class Material : EngineObject
---@field PassCount integer (read-only) how many passes its shader has
---@field RenderQueue integer drawing order: below 2500 opaque, above transparent (from the shader unless set)
---@field Shader Shader the shader it draws with
---@field ShaderKeywords string[] its enabled keywords, a new table each read; writing replaces them
---@field Version integer (read-only) Changes with every value or keyword change.
---@field CopyPropertiesFrom fun(self: Material, other: Material) Copies values and keywords of another material (shaders may differ).
---@field DisableKeyword fun(self: Material, keyword: string) switches a shader keyword off for this material
---@field EnableKeyword fun(self: Material, keyword: string) switches a shader keyword on for this material
---@field FindPass fun(self: Material, name: string): integer the index of the shader pass with that name, or -1
---@field GetColor fun(self: Material, id: integer): Color|fun(self: Material, name: string): Color a colour property by id (Shader.PropertyToId) or name
---@field GetFloat fun(self: Material, id: integer): number|fun(self: Material, name: string): number a number property by id or name
---@field GetMatrix fun(self: Material, id: integer): Matrix4x4 a matrix property by id
---@field GetTexture fun(self: Material, id: integer): Texture|nil|fun(self: Material, name: string): Texture|nil a texture property by id or name; nil when unset
---@field GetTextureOffset fun(self: Material, id: integer): Vector2 a texture's UV offset by id
---@field GetTextureScale fun(self: Material, id: integer): Vector2 a texture's UV scale by id
---@field GetVector fun(self: Material, id: integer): Vector4|fun(self: Material, name: string): Vector4 a vector property by id or name
---@field HasProperty fun(self: Material, id: integer): boolean|fun(self: Material, name: string): boolean true when its shader declares the property
---@field IsKeywordEnabled fun(self: Material, keyword: string): boolean true when the keyword is on for this material
---@field SetColor fun(self: Material, id: integer, c: Color)|fun(self: Material, name: string, c: Color) sets a colour property by id or name
---@field SetFloat fun(self: Material, id: integer, v: number)|fun(self: Material, name: string, v: number) sets a number property by id or name
---@field SetInt fun(self: Material, id: integer, v: integer)|fun(self: Material, name: string, v: integer) sets a property by id or name to a whole number (stored as a number)
---@field SetKeyword fun(self: Material, keyword: string, on: boolean) switches a keyword on or off
---@field SetMatrix fun(self: Material, id: integer, m: Matrix4x4)|fun(self: Material, name: string, m: Matrix4x4) sets a matrix property by id or name
---@field SetPass fun(self: Material, pass: integer): boolean Makes pass pass current for DrawMeshNow; false if it cannot draw.
---@field SetTexture fun(self: Material, id: integer, t: Texture|nil)|fun(self: Material, name: string, t: Texture|nil) sets a texture property by id or name; nil clears it
---@field SetTextureOffset fun(self: Material, id: integer, offset: Vector2)|fun(self: Material, name: string, o: Vector2) sets a texture's UV offset by id or name
---@field SetTextureScale fun(self: Material, id: integer, scale: Vector2)|fun(self: Material, name: string, s: Vector2) sets a texture's UV scale (tiling) by id or name
---@field SetVector fun(self: Material, id: integer, v: Vector4)|fun(self: Material, name: string, v: Vector4) sets a vector property by id or name
---@field ToString fun(self: Material): string|fun(self: Material): string|nil its name and shader, for logs

---@class Material.Static
Material = {}

--- A copy of another material: shader, values, keywords and queue.
---@overload fun(source: Material): Material
---@param shader Shader
---@return Material
function Material.New(shader) end

--- maths helpers in the engine's conventions: degrees, left-handed axes (+X right, +Y up, +Z forward), Euler angles applied Z, X, Y
---@class MathX

---@class MathX.Static
---@field Deg2Rad number (read-only) multiply degrees by this for radians
---@field Epsilon number (read-only) the smallest difference Approximately ignores
---@field Forward Vector3 (read-only) (0, 0, 1)
---@field Rad2Deg number (read-only) multiply radians by this for degrees
---@field Right Vector3 (read-only) (1, 0, 0)
---@field Up Vector3 (read-only) (0, 1, 0)
MathX = {}

--- Angle in degrees between two rotations.
---@overload fun(a: Quaternion, b: Quaternion): number
---@param from Vector3
---@param to Vector3
---@return number
function MathX.Angle(from, to) end

--- the rotation of degrees about an axis
---@param degrees number
---@param axis Vector3
---@return Quaternion
function MathX.AngleAxis(degrees, axis) end

--- true when two numbers differ by less than a tiny amount
---@param a number
---@param b number
---@return boolean
function MathX.Approximately(a, b) end

--- v kept within 0..1
---@param v number
---@return number
function MathX.Clamp01(v) end

--- v shortened to at most max long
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

--- the rotation that turns direction from to direction to
---@param from Vector3
---@param to Vector3
---@return Quaternion
function MathX.FromToRotation(from, to) end

--- where v lies between a and b, as 0..1 (clamped)
---@param a number
---@param b number
---@param v number
---@return number
function MathX.InverseLerp(a, b, v) end

--- a + (b - a) * t, t clamped to 0..1 (numbers, vectors or colours by overload)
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

--- a + (b - a) * t, t not clamped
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

--- current moved towards target by at most maxDelta
---@overload fun(current: Vector3, target: Vector3, maxDelta: number): Vector3
---@param current number
---@param target number
---@param maxDelta number
---@return number
function MathX.MoveTowards(current, target, maxDelta) end

--- a point through a matrix (translation applied)
---@param m Matrix4x4
---@param p Vector3
---@return Vector3
function MathX.MultiplyPoint(m, p) end

--- A point through a projective matrix, divided by w.
---@param m Matrix4x4
---@param p Vector3
---@return Vector3
function MathX.MultiplyPointProjective(m, p) end

--- a vector through a matrix (no translation)
---@param m Matrix4x4
---@param v Vector3
---@return Vector3
function MathX.MultiplyVector(m, v) end

--- v with length 1 (zero stays zero)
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

--- t bounced between 0 and length
---@param t number
---@param length number
---@return number
function MathX.PingPong(t, length) end

--- v projected onto the direction onNormal
---@param v Vector3
---@param onNormal Vector3
---@return Vector3
function MathX.Project(v, onNormal) end

--- v with its part along planeNormal removed
---@param v Vector3
---@param planeNormal Vector3
---@return Vector3
function MathX.ProjectOnPlane(v, planeNormal) end

--- t wrapped into [0, length).
---@param t number
---@param length number
---@return number
function MathX.Repeat(t, length) end

--- from turned towards to by at most maxDegrees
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

--- from to to with eased start and end, t clamped to 0..1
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

--- Euler angles in degrees, each in [0, 360), that MathX.Euler(x, y, z) turns back into q.
---@param q Quaternion
---@return Vector3
function MathX.ToEuler(q) end

--- a 4 x 4 matrix for row vectors (v * M, translation in M41..M43); an object copied on every read, so set a property again after changing a copy
---@class Matrix4x4
---@field IsIdentity boolean (read-only) true for the identity matrix
---@field M11 number (read-only) row 1, column 1
---@field M12 number (read-only) row 1, column 2
---@field M13 number (read-only) row 1, column 3
---@field M14 number (read-only) row 1, column 4
---@field M21 number (read-only) row 2, column 1
---@field M22 number (read-only) row 2, column 2
---@field M23 number (read-only) row 2, column 3
---@field M24 number (read-only) row 2, column 4
---@field M31 number (read-only) row 3, column 1
---@field M32 number (read-only) row 3, column 2
---@field M33 number (read-only) row 3, column 3
---@field M34 number (read-only) row 3, column 4
---@field M41 number (read-only) row 4, column 1 (translation x)
---@field M42 number (read-only) row 4, column 2 (translation y)
---@field M43 number (read-only) row 4, column 3 (translation z)
---@field M44 number (read-only) row 4, column 4
---@field Translation Vector3 (read-only) the translation part, metres

---@class Matrix4x4.Static
---@field Identity Matrix4x4 (read-only) the identity matrix
Matrix4x4 = {}

--- the rotation matrix of a quaternion
---@param quaternion Quaternion
---@return Matrix4x4
function Matrix4x4.CreateFromQuaternion(quaternion) end

--- a scale matrix from a Vector3 of factors
---@overload fun(scales: Vector3, centerPoint: Vector3): Matrix4x4
---@overload fun(scale: number): Matrix4x4
---@overload fun(scale: number, centerPoint: Vector3): Matrix4x4
---@overload fun(xScale: number, yScale: number, zScale: number): Matrix4x4
---@overload fun(xScale: number, yScale: number, zScale: number, centerPoint: Vector3): Matrix4x4
---@param scales Vector3
---@return Matrix4x4
function Matrix4x4.CreateScale(scales) end

--- a translation matrix from a Vector3 in metres
---@overload fun(xPosition: number, yPosition: number, zPosition: number): Matrix4x4
---@param position Vector3
---@return Matrix4x4
function Matrix4x4.CreateTranslation(position) end

--- true and the inverse, or false and a matrix of NaN when it has none
---@param matrix Matrix4x4
---@return boolean
---@return Matrix4x4
function Matrix4x4.Invert(matrix) end

--- value1 then value2 (row vectors: v * value1 * value2)
---@overload fun(value1: Matrix4x4, value2: number): Matrix4x4
---@param value1 Matrix4x4
---@param value2 Matrix4x4
---@return Matrix4x4
function Matrix4x4.Multiply(value1, value2) end

--- rows and columns swapped
---@param matrix Matrix4x4
---@return Matrix4x4
function Matrix4x4.Transpose(matrix) end

--- Geometry: positions with optional normals, tangents, two uv sets, colours and bone weights; one index list per sub-mesh. Changes reach the device on the next draw; a dynamic mesh keeps its buffers and is re-filled in place.
---@class Mesh : EngineObject
---@field BindPoses Matrix4x4[] Inverse bind poses of the bones of a skinned mesh.
---@field Bounds Bounds the box around its vertices in its own space; RecalculateBounds refreshes it
---@field Colors Color[]|nil one colour per vertex, or nil when it has none
---@field IsDynamic boolean (read-only) true for a mesh changed often (its GPU copy is updated in place)
---@field Normals Vector3[]|nil one normal per vertex, or nil
---@field SubMeshCount integer how many triangle lists (one per material) it has
---@field Tangents Vector4[]|nil one tangent per vertex (w is the handedness), or nil
---@field Triangles integer[] the vertex indices of sub-mesh 0, three per triangle, 0-based; an index past the vertices is an error
---@field Uv Vector2[]|nil the first texture coordinates, one per vertex, or nil
---@field Uv2 Vector2[]|nil the second texture coordinates (lightmaps), or nil
---@field VertexCount integer (read-only) how many vertices it has
---@field Vertices Vector3[] positions in its own space, metres; writing a new count clears the triangles
---@field Clear fun(self: Mesh) removes every vertex and triangle
---@field GetTriangles fun(self: Mesh, subMesh: integer): integer[] the vertex indices of one sub-mesh (0-based)
---@field MarkDynamic fun(self: Mesh) Marks the mesh as changed every frame: its buffers are updated in place.
---@field RecalculateBounds fun(self: Mesh) sets Bounds from the vertices
---@field RecalculateNormals fun(self: Mesh) smooth normals from the triangles
---@field SetTriangles fun(self: Mesh, triangles: integer[], subMesh: integer, calculateBounds: boolean?) sets one sub-mesh's indices (0-based, three per triangle); an index past the vertices is an error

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

--- an empty mesh with that name
---@param name string?
---@return Mesh
function Mesh.New(name) end

--- Holds the mesh a mesh renderer draws.
---@class MeshFilter : Component
---@field Mesh Mesh|nil the mesh this object draws; reading gives the object its own copy first
---@field SharedMesh Mesh|nil the mesh this object draws, shared with others; changes show on all

---@class MeshFilter.Static
MeshFilter = {}

--- a mesh filter not yet on an object; use obj:AddComponent(MeshFilter)
---@return MeshFilter
function MeshFilter.New() end

--- Draws the mesh of the MeshFilter on its object.
---@class MeshRenderer : Renderer
---@field Bounds Bounds (read-only) the world box around what it draws
---@field IsStaticBatched boolean (read-only) true once its mesh was merged by static batching

---@class MeshRenderer.Static
MeshRenderer = {}

--- a mesh renderer not yet on an object; use obj:AddComponent(MeshRenderer)
---@return MeshRenderer
function MeshRenderer.New() end

--- The current runtime's microphone.
---@class Microphone

---@class Microphone.Static
---@field Devices string[] (read-only) the names of the recording devices, a new table each read
Microphone = {}

--- stops recording on a device (nil or "" for the default)
---@param device string|nil
function Microphone.End(device) end

--- the sample frame the recording of a device has reached
---@param device string|nil
---@return integer
function Microphone.GetPosition(device) end

--- true while the device records
---@param device string|nil
---@return boolean
function Microphone.IsRecording(device) end

--- records from a device (nil for the default) into a clip of lengthSeconds at frequency Hz, looping or not; returns the clip
---@param device string|nil
---@param loop boolean
---@param lengthSeconds integer
---@param frequency integer
---@return SampleBuffer|nil
function Microphone.Start(device, loop, lengthSeconds, frequency) end

--- directions of a move event
---@enum MoveDirection
MoveDirection = {
  Left = 0,
  Up = 1,
  Right = 2,
  Down = 3,
  None = 4,
}

--- what a scroll view does at its edges
---@enum MovementType
MovementType = {
  Unrestricted = 0,
  Elastic = 1,
  Clamped = 2,
}

--- Moves its object along paths on Active (or a given mesh): it speeds up by Acceleration to Speed, turns at corners, and stops within StoppingDistance of the destination.
---@class NavAgent : Behaviour
---@field Acceleration number how fast it gains speed, metres per second squared
---@field AreaMask integer bit mask of the area types it may walk on (-1 for all)
---@field Avoidance ObstacleAvoidance how carefully it keeps clear of other agents (ObstacleAvoidance)
---@field Corners Vector3[] (read-only) the corners of its current path, a new table each read
---@field HasPath boolean (read-only) true while it has a path to follow
---@field IsStopped boolean true holds it where it is, keeping its path
---@field Mesh NavMesh|nil the navigation mesh it walks on, or nil for the runtime's
---@field RemainingDistance number (read-only) metres left along its path
---@field Speed number its top speed in metres per second
---@field Status PathStatus (read-only) whether its path is complete, partial or invalid (PathStatus)
---@field StoppingDistance number it stops this far (metres) from its destination
---@field Velocity Vector3 (read-only) its current velocity in metres per second
---@field Move fun(self: NavAgent, offset: Vector3) Moves the object by offset over the ground (steering by hand, without a path): it stops at the mesh border and keeps to the surface height. Cancels a path.
---@field ResetPath fun(self: NavAgent) drops its path; it stops
---@field SetDestination fun(self: NavAgent, target: Vector3): boolean Plans a path to target; false when no path starts here.

---@class NavAgent.Static
NavAgent = {}

--- an agent not yet on an object; use obj:AddComponent(NavAgent)
---@return NavAgent
function NavAgent.New() end

--- A navigation hit: the point reached or found, the distance, and whether the mesh edge was hit.
---@class NavHit
---@field Area integer (read-only) the area type of the triangle hit
---@field Distance number (read-only) the distance to the point found, metres
---@field Hit boolean (read-only) true when a point was found
---@field Position Vector3 (read-only) the point found on the mesh
---@field Triangle integer (read-only) the 0-based index of the triangle found, -1 for none

---@class NavHit.Static
NavHit = {}

--- A walkable surface: triangles with area types (0 to 31). Queries take an area mask; triangles sharing an edge are neighbours. Movement is in the ground plane (x, z); heights follow the triangles.
---@class NavMesh
---@field TriangleCount integer (read-only) how many triangles it has
---@field CalculatePath fun(self: NavMesh, source: Vector3, target: Vector3, areaMask: integer, corners: Vector3[]): PathStatus the status of a path over the allowed triangles (the corners table passed in is read, not filled: an agent's corners are NavAgent.Corners), pulled tight through the corridor of shared edges. Partial when the target cannot be reached (it then ends at the reachable point nearest the target); invalid when the start is not on the mesh.
---@field IntersectRay fun(self: NavMesh, ray: Ray, maxDistance: number?, areaMask: integer?): boolean, NavHit The first point where a ray meets an allowed triangle (both faces), within maxDistance.
---@field Raycast fun(self: NavMesh, source: Vector3, target: Vector3, areaMask: integer?): boolean, NavHit Walks the surface from source towards target. Returns true with the edge point when the walk leaves the allowed mesh first; false with the target (on the mesh) when it gets there.
---@field SamplePosition fun(self: NavMesh, position: Vector3, maxDistance: number, areaMask: integer?): boolean, NavHit The nearest point of the mesh within maxDistance on triangles of the area mask.

---@class NavMesh.Static
---@field Active NavMesh|nil The current runtime's mesh (what the scene loaded); nil when there is none.
---@field AllAreas integer (read-only) the area mask of every area type (-1)
NavMesh = {}

--- a mesh from a table of vertices (Vector3), a table of 0-based indices (three per triangle) and optionally an area type per triangle; a bad index is an error
---@param vertices Vector3[]
---@param triangles integer[]
---@param areas integer[]|nil?
---@return NavMesh
function NavMesh.New(vertices, triangles, areas) end

--- A path found on a navigation mesh: its corners from start to end and how complete it is.
---@class NavPath
---@field CornerCount integer (read-only) how many corners it has
---@field Corners Vector3[] (read-only) its corners from start to end, a new table each read
---@field Status PathStatus (read-only) complete, partial or invalid (PathStatus)
---@field Clear fun(self: NavPath) empties it

---@class NavPath.Static
NavPath = {}

--- Finds the path from source to target on mesh (the active one when nil).
---@param source Vector3
---@param target Vector3
---@param areaMask integer?
---@param mesh NavMesh|nil?
---@return NavPath
function NavPath.Calculate(source, target, areaMask, mesh) end

--- an empty path
---@return NavPath
function NavPath.New() end

--- A tree of scene objects in the object text format. Instantiating copies the tree with its component values; references inside the tree point into the copy.
---@class ObjectTemplate : Asset
---@field IsBound boolean (read-only) true once its asset references were resolved (it came from a bundle)
---@field Kind AssetKind (read-only) AssetKind.ObjectTemplate
---@field Text string (read-only) The text the template was read from.
---@field Instantiate fun(self: ObjectTemplate, parent: Transform|nil?): SceneObject|fun(self: ObjectTemplate, position: Vector3, rotation: Quaternion, parent: Transform|nil?): SceneObject Makes a copy of the tree, as a root of the active scene or under parent.

---@class ObjectTemplate.Static
ObjectTemplate = {}

--- reads a template from its text (the object text format); source names it in error messages ("source:line: ..."), and a mistake is an error
---@param name string
---@param text string
---@param source string
---@return ObjectTemplate
function ObjectTemplate.Parse(name, text, source) end

--- how carefully navigation agents avoid each other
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
---@field Host Behaviour|nil (read-only) the behaviour running it, or nil; it stops when its host is destroyed
---@field IsDone boolean (read-only) true once it finished or was stopped
---@field Stop fun(self: Operation) stops it where it is

---@class Operation.Static
Operation = {}

--- An outline: four shadow copies around the mesh.
---@class Outline : Shadow

---@class Outline.Static
Outline = {}

--- an outline not yet on an object; use obj:AddComponent(Outline)
---@return Outline
function Outline.New() end

--- A value over a particle's life: a constant, a curve (scaled by Multiplier), or a random pick between two constants or two curves.
---@class ParticleCurve
---@field Constant number the value in Constant mode
---@field ConstantMax number the upper bound in TwoConstants mode
---@field ConstantMin number the lower bound in TwoConstants mode
---@field Curve AnimationCurve|nil the curve in Curve mode (over the particle's life, 0..1), or nil
---@field CurveMax AnimationCurve|nil the upper curve in TwoCurves mode, or nil
---@field CurveMin AnimationCurve|nil the lower curve in TwoCurves mode, or nil
---@field Mode ParticleCurveMode which of the forms is used (ParticleCurveMode)
---@field Multiplier number scales the curves' values
---@field Evaluate fun(self: ParticleCurve, time: number, lerp: number?): number The value at time (0..1 of the life) for a random pick lerp (0..1).

---@class ParticleCurve.Static
ParticleCurve = {}

--- a constant 0 to fill in
---@overload fun(constant: number): ParticleCurve
---@overload fun(min: number, max: number): ParticleCurve
---@overload fun(multiplier: number, curve: AnimationCurve): ParticleCurve
---@return ParticleCurve
function ParticleCurve.New() end

--- the forms of a particle curve
---@enum ParticleCurveMode
ParticleCurveMode = {
  Constant = 0,
  Curve = 1,
  TwoCurves = 2,
  TwoConstants = 3,
}

--- how many particles a particle system emits
---@class ParticleEmissionModule
---@field Enabled boolean false stops new particles; living ones go on
---@field RateOverTime number particles per game second
---@field SetRateOverTime fun(self: ParticleEmissionModule, curve: ParticleCurve) sets the rate as a particle curve

---@class ParticleEmissionModule.Static
ParticleEmissionModule = {}

--- a particle system's main settings: lifetime, speed, size, colour, gravity
---@class ParticleMainModule
---@field Gravity Vector3 acceleration on every particle, metres per second squared
---@field MaxParticles integer the most particles alive at once
---@field PlayOnStart boolean starts playing when the object starts
---@field StartColor Color the colour of a new particle
---@field StartLifetime number how long a particle lives, in game seconds
---@field StartSize number a new particle's size in metres
---@field StartSpeed number a new particle's speed in metres per second
---@field WorldSpace boolean particles stay where they were emitted (true) or move with the object
---@field SetStartLifetime fun(self: ParticleMainModule, curve: ParticleCurve) Sets the start lifetime from a curve, taken at the start of the life.
---@field SetStartSize fun(self: ParticleMainModule, curve: ParticleCurve) sets the start size as a particle curve
---@field SetStartSpeed fun(self: ParticleMainModule, curve: ParticleCurve) sets the start speed as a particle curve

---@class ParticleMainModule.Static
ParticleMainModule = {}

--- the shapes particles are emitted from
---@enum ParticleShape
ParticleShape = {
  Cone = 0,
  Sphere = 1,
  Box = 2,
}

--- where a particle system emits from: a cone, sphere, box or point
---@class ParticleShapeModule
---@field Angle number the cone's half angle in degrees
---@field Radius number the cone's or sphere's radius in metres
---@field Scale Vector3 the box's size in metres
---@field ShapeType ParticleShape the emitter's shape (ParticleShape)

---@class ParticleShapeModule.Static
ParticleShapeModule = {}

--- Billboard particles: emission per second and bursts, lifetime, speed, size and colour over lifetime, cone, sphere and box shapes; play, pause and stop. While paused nothing moves.
---@class ParticleSystem : Renderer
---@field Bounds Bounds (read-only) the world box around its living particles
---@field BoxSize Vector3 the box emitter's size in metres
---@field ColorOverLifetime boolean fades from StartColor to EndColor over each particle's life
---@field ConeAngle number the cone emitter's half angle in degrees
---@field Emission ParticleEmissionModule (read-only) its emission settings
---@field EmissionRate number particles per game second
---@field EndColor Color the colour at the end of a particle's life (with ColorOverLifetime)
---@field EndSizeMultiplier number Size multiplier at the end of a particle's life (1 at its start).
---@field Gravity Vector3 acceleration on every particle, metres per second squared
---@field IsPaused boolean (read-only) true while paused
---@field IsPlaying boolean (read-only) true while emitting or particles are alive
---@field Main ParticleMainModule (read-only) its main settings
---@field MaxParticles integer the most particles alive at once
---@field ParticleCount integer (read-only) how many particles are alive
---@field PlayOnStart boolean starts playing when the object starts
---@field Radius number the cone or sphere emitter's radius in metres
---@field Shape ParticleShape the emitter's shape (ParticleShape)
---@field ShapeSettings ParticleShapeModule (read-only) its shape settings
---@field StartColor Color the colour of a new particle
---@field StartLifetime number how long a particle lives, in game seconds
---@field StartSize number a new particle's size in metres
---@field StartSpeed number a new particle's speed in metres per second
---@field WorldSpace boolean particles stay where they were emitted (true) or move with the object
---@field Clear fun(self: ParticleSystem) removes every living particle
---@field Emit fun(self: ParticleSystem, count: integer) emits count particles at once
---@field Pause fun(self: ParticleSystem) freezes the particles where they are
---@field Play fun(self: ParticleSystem) starts (or resumes) emitting
---@field Stop fun(self: ParticleSystem) Stops emitting and clears the particles.

---@class ParticleSystem.Static
ParticleSystem = {}

--- a particle system not yet on an object; use obj:AddComponent(ParticleSystem)
---@return ParticleSystem
function ParticleSystem.New() end

--- whether a navigation path reaches its target
---@enum PathStatus
PathStatus = {
  Complete = 0,
  Partial = 1,
  Invalid = 2,
}

--- The physics queries of the current runtime's world as static calls (what scripts and gameplay code use); the world itself stays per runtime.
---@class Physics

---@class Physics.Static
---@field AllLayers integer (read-only) the layer mask of every layer (-1)
---@field Gravity Vector3 the world's gravity in metres per second squared, (0, -9.81, 0) by default
Physics = {}

--- makes layers a and b pass through each other (or collide again with false)
---@param a integer
---@param b integer
---@param ignore boolean?
function Physics.IgnoreLayerCollision(a, b, ignore) end

--- true and the hit when something lies on the segment from start to end_ (layer mask optional)
---@param start Vector3
---@param end_ Vector3
---@param layerMask integer?
---@return boolean
---@return RaycastHit
function Physics.Linecast(start, end_, layerMask) end

--- the colliders touching a sphere (centre, radius in metres, layer mask optional), a new table
---@param center Vector3
---@param radius number
---@param layerMask integer?
---@return Collider[]
function Physics.OverlapSphere(center, radius, layerMask) end

--- true and the nearest hit along a ray (origin and direction, or a Ray), within maxDistance metres (infinite by default) and the layer mask; false and nil when nothing is hit; a missing direction is an error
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

--- like Raycast with a sphere of radius metres swept along the ray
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
---@field AngularDrag number slows its turning, per second
---@field AngularVelocity Vector3 its turning speed in radians per second about each axis
---@field Drag number slows its movement, per second
---@field IsKinematic boolean moved by its transform only; forces and gravity do not act on it
---@field Mass number its mass in kilograms
---@field UseGravity boolean gravity pulls it
---@field Velocity Vector3 its velocity in metres per second
---@field AddExplosionForce fun(self: PhysicsBody, force: number, position: Vector3, radius: number, upwards: number?, mode: ForceMode?) A push away from position that falls off linearly to nothing at radius (measured to the body's position); upwards lifts the apparent centre below the body for a throw upwards.
---@field AddForce fun(self: PhysicsBody, force: Vector3, mode: ForceMode?) pushes it: a force in newtons (ForceMode.Force, the default), an impulse, a velocity change or an acceleration

---@class PhysicsBody.Static
PhysicsBody = {}

--- a body not yet on an object; use obj:AddComponent(PhysicsBody)
---@return PhysicsBody
function PhysicsBody.New() end

--- One echo request to an address, started by construction; Time is the round trip in milliseconds once IsDone, or -1 when there was no answer.
---@class Ping
---@field Ip string (read-only) the address pinged
---@field IsDone boolean (read-only) true once an answer came or it timed out
---@field Time integer (read-only) the round trip in milliseconds, -1 without an answer
---@field Dispose fun(self: Ping) stops waiting for the answer

---@class Ping.Static
Ping = {}

--- pings an address, waiting at most timeoutMilliseconds (1000 by default)
---@param address string
---@param timeoutMilliseconds integer?
---@return Ping
function Ping.New(address, timeoutMilliseconds) end

--- a pointer event: where the pointer is, how it moved, which button, what it pressed and drags
---@class PointerEventData : BaseEventData
---@field Button InputButton which button (InputButton.Left, Right, Middle)
---@field ClickCount integer clicks in a row (2 for a double click)
---@field ClickTime number real time of the last click, seconds
---@field Delta Vector2 movement since the last frame, pixels (y down)
---@field Dragging boolean true while dragging
---@field EligibleForClick boolean false once the press moved into a drag
---@field EnterEventCamera ICanvasCamera|nil (read-only) the camera of the canvas the pointer is over, or nil for an overlay canvas
---@field Hovered SceneObject[] (read-only) Objects the pointer is inside, from the hit up to the canvas.
---@field IsPointerMoving boolean (read-only) true when it moved this frame
---@field IsPressed boolean (read-only) true while the button is held
---@field LastPress SceneObject|nil the object that took the last press, or nil
---@field PointerDrag SceneObject|nil the object being dragged, or nil
---@field PointerEnter SceneObject|nil The object the pointer is over (the first hit).
---@field PointerId integer -1, -2, -3 for the mouse buttons; the finger id for touches.
---@field PointerPress SceneObject|nil The object that took the press (handler of down or click).
---@field Position Vector2 the pointer in screen pixels from the top left
---@field PressEventCamera ICanvasCamera|nil (read-only) the camera of the canvas the press started on, or nil for an overlay canvas
---@field PressPosition Vector2 where the press started, screen pixels
---@field RawPointerPress SceneObject|nil The object hit when the press began, whether or not it handles presses.
---@field ScrollDelta Vector2 the wheel's movement this frame
---@field UseDragThreshold boolean a drag starts only after a few pixels of movement

---@class PointerEventData.Static
PointerEventData = {}

--- a pointer event for an event system (for acting out input)
---@param eventSystem EventSystem|nil
---@return PointerEventData
function PointerEventData.New(eventSystem) end

--- The preferences store of the current runtime.
---@class Preferences

---@class Preferences.Static
Preferences = {}

--- removes every key
function Preferences.DeleteAll() end

--- removes one key
---@param key string
function Preferences.DeleteKey(key) end

--- the number stored under key, or fallback (0) when there is none
---@param key string
---@param fallback number?
---@return number
function Preferences.GetFloat(key, fallback) end

--- the integer stored under key, or fallback (0)
---@param key string
---@param fallback integer?
---@return integer
function Preferences.GetInt(key, fallback) end

--- the text stored under key, or fallback ("")
---@param key string
---@param fallback string?
---@return string
function Preferences.GetString(key, fallback) end

--- true when the key is stored
---@param key string
---@return boolean
function Preferences.HasKey(key) end

--- writes the store to the persistent folder now (it is also written at quit)
function Preferences.Save() end

--- stores a number under key
---@param key string
---@param value number
function Preferences.SetFloat(key, value) end

--- stores an integer under key
---@param key string
---@param value integer
function Preferences.SetInt(key, value) end

--- stores a text under key
---@param key string
---@param value string
function Preferences.SetString(key, value) end

--- Named timing samples and memory figures. Samples nest; each name keeps its total time and count since the last Reset. Off by default: a disabled profiler costs a branch.
---@class Profiler

---@class Profiler.Static
---@field Enabled boolean samples are counted only while true
Profiler = {}

--- starts a named sample; end it with EndSample
---@param name string
function Profiler.BeginSample(name) end

--- Ends the innermost open sample; without one, an error names the mismatch.
function Profiler.EndSample() end

--- bytes allocated on the main thread so far
---@return integer
function Profiler.GetAllocatedBytesForCurrentThread() end

--- how many times the named sample was taken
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

--- forgets every sample
function Profiler.Reset() end

--- a rotation as x, y, z, w (a Lua table); Quaternion.New() is no rotation; q * v turns a Vector3, q1 * q2 turns by q2 then q1
---@class Quaternion
---@field x number the first part of the axis part
---@field y number the second part of the axis part
---@field z number the third part of the axis part
---@field w number the angle part
---@operator mul(Quaternion): Quaternion
---@field Length fun(self: Quaternion): number its length (1 for a rotation)

---@class Quaternion.Static
---@field identity Quaternion read-only no rotation, a new table each read
Quaternion = {}

--- a quaternion from its parts; Quaternion.New() is no rotation (w 1)
---@param x number?
---@param y number?
---@param z number?
---@param w number?
---@return Quaternion
function Quaternion.New(x, y, z, w) end

--- value1 then value2
---@param value1 Quaternion
---@param value2 Quaternion
---@return Quaternion
function Quaternion.Concatenate(value1, value2) end

--- the rotation about an axis by an angle in radians (MathX.AngleAxis takes degrees)
---@param axis Vector3
---@param angle number
---@return Quaternion
function Quaternion.CreateFromAxisAngle(axis, angle) end

--- the rotation from yaw (about Y), pitch (X), roll (Z) in radians (MathX.Euler takes degrees)
---@param yaw number
---@param pitch number
---@param roll number
---@return Quaternion
function Quaternion.CreateFromYawPitchRoll(yaw, pitch, roll) end

--- the dot product; 1 or -1 for the same rotation
---@param quaternion1 Quaternion
---@param quaternion2 Quaternion
---@return number
function Quaternion.Dot(quaternion1, quaternion2) end

--- the opposite rotation
---@param value Quaternion
---@return Quaternion
function Quaternion.Inverse(value) end

--- blends two rotations, amount 0..1, normalised (faster than Slerp)
---@param quaternion1 Quaternion
---@param quaternion2 Quaternion
---@param amount number
---@return Quaternion
function Quaternion.Lerp(quaternion1, quaternion2, amount) end

--- the same rotation with length 1
---@param value Quaternion
---@return Quaternion
function Quaternion.Normalize(value) end

--- blends two rotations along the shortest arc, amount 0..1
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

--- a raw image not yet on an object; use obj:AddComponent(RawImage)
---@return RawImage
function RawImage.New() end

--- A half-line; the direction is kept normalised.
---@class Ray
---@field origin Vector3 where it starts
---@field direction Vector3 its unit direction
---@field GetPoint fun(self: Ray, distance: number): Vector3 the point distance metres along the ray
---@field ToString fun(self: Ray): string|fun(self: Ray): string|nil "Origin: (x, y, z), Dir: (x, y, z)"

---@class Ray.Static
Ray = {}

--- a ray; the direction is normalised (+Z when left out)
---@param origin Vector3?
---@param direction Vector3?
---@return Ray
function Ray.New(origin, direction) end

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
---@field Direction Vector2 (read-only) its unit direction
---@field Origin Vector2 (read-only) its start
---@field GetPoint fun(self: Ray2D, distance: number): Vector2 the point distance along the ray
---@field ToString fun(self: Ray2D): string|fun(self: Ray2D): string|nil its origin and direction, for logs

---@class Ray2D.Static
Ray2D = {}

--- a Ray2D not yet on an object; use obj:AddComponent(Ray2D)
---@overload fun(origin: Vector2, direction: Vector2): Ray2D
---@return Ray2D
function Ray2D.New() end

--- A ray, line or sphere cast hit. The default value is the empty record (no collider).
---@class RaycastHit
---@field Body PhysicsBody|nil (read-only) the physics body of the collider hit, or nil
---@field Collider Collider|nil (read-only) the collider hit, or nil
---@field Distance number (read-only) metres from the ray's origin to the hit
---@field Normal Vector3 (read-only) the surface's normal at the hit
---@field Point Vector3 (read-only) the hit in world space
---@field Transform Transform|nil (read-only) the transform of the object hit, or nil

---@class RaycastHit.Static
RaycastHit = {}

--- An axis-aligned rectangle: position of its minimum corner and its size.
---@class Rect
---@field x number the minimum corner's x
---@field y number the minimum corner's y
---@field width number its width
---@field height number its height
---@field Contains fun(self: Rect, p: Vector2): boolean True when the point is inside; the maximum edges are excluded.
---@field Overlaps fun(self: Rect, o: Rect): boolean true when the rectangles overlap
---@field PointToNormalized fun(self: Rect, p: Vector2): Vector2 Maps a point inside the rectangle to 0..1 coordinates.
---@field ToString fun(self: Rect): string|fun(self: Rect): string|nil "(x:..., y:..., width:..., height:...)"

---@class Rect.Static
Rect = {}

--- a rectangle from its minimum corner and size
---@param x number?
---@param y number?
---@param width number?
---@param height number?
---@return Rect
function Rect.New(x, y, width, height) end

--- the rectangle from its minimum and maximum corners
---@param xMin number
---@param yMin number
---@param xMax number
---@param yMax number
---@return Rect
function Rect.MinMax(xMin, yMin, xMax, yMax) end

--- horizontal or vertical, for RectTransform sizes
---@enum RectAxis
RectAxis = {
  Horizontal = 0,
  Vertical = 1,
}

--- the edges of a rectangle, for RectTransform:SetInsetAndSizeFromParentEdge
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

--- a rectangle mask not yet on an object; use obj:AddComponent(RectMask2D)
---@return RectMask2D
function RectMask2D.New() end

--- A transform laid out as a rectangle inside its parent's rectangle. Local space is y-up with the pivot at the origin. The anchors are fractions of the parent's rectangle; the size is the anchored span plus SizeDelta; the local position is the anchor reference point plus AnchoredPosition.
---@class RectTransform : Transform
---@field AnchorMax Vector2 upper-right anchor, a fraction (0..1) of the parent's rectangle
---@field AnchorMin Vector2 lower-left anchor, a fraction (0..1) of the parent's rectangle
---@field AnchoredPosition Vector2 the pivot's offset from the anchor reference point, in canvas units (y up)
---@field OffsetMax Vector2 the upper-right corner's offset from the upper-right anchor, in canvas units
---@field OffsetMin Vector2 the lower-left corner's offset from the lower-left anchor, in canvas units
---@field ParentRect RectTransform|nil (read-only) the parent's rectangle transform; nil at a canvas root
---@field Pivot Vector2 the point (fractions of its own size) that position, rotation and scale are about; (0.5, 0.5) is the centre
---@field Rect Rect (read-only) its rectangle in its own local space (x, y from the pivot, width, height), canvas units
---@field Size Vector2 (read-only) its width and height in canvas units, after the anchors
---@field SizeDelta Vector2 the size beyond the anchored span: the size itself when both anchors are equal
---@field Version integer (read-only) Bumped whenever anything that changes this rectangle's size or anchors is set.
---@field ApplyLayout fun(self: RectTransform): boolean Writes the local position from the anchors; returns true when it moved.
---@field ApplyLayoutRecursive fun(self: RectTransform) Applies this rectangle and every rectangle below it, parents first.
---@field ApplyLayoutUpwards fun(self: RectTransform) Applies the chain of rectangles from the root down to this one.
---@field SetInsetAndSizeFromParentEdge fun(self: RectTransform, edge: RectEdge, inset: number, size: number) Anchors to one edge of the parent, at an inset from it, with a size along that axis.
---@field SetSizeWithCurrentAnchors fun(self: RectTransform, axis: RectAxis, size: number) Sets the size along one axis, whatever the anchors are.
---@field Stretch fun(self: RectTransform) Stretches to fill the parent exactly.

---@class RectTransform.Static
RectTransform = {}

--- a rectangle transform not yet on an object (objects get theirs from SceneObject.CreateWithRect)
---@return RectTransform
function RectTransform.New() end

--- how a canvas is drawn
---@enum RenderMode
RenderMode = {
  ScreenSpaceOverlay = 0,
  ScreenSpaceCamera = 1,
  WorldSpace = 2,
}

--- A texture the GPU renders into: a colour attachment of the given format (or none for a depth format) and an optional depth buffer (0, 16 or 24 bits; 24 carries stencil).
---@class RenderTexture : Texture
---@field DepthBits integer (read-only) bits of its depth buffer (0 for none)
---@field Format TextureFormat (read-only) its pixel format
---@field Height integer (read-only) height in pixels
---@field IsCreated boolean (read-only) true once its GPU image exists
---@field Width integer (read-only) width in pixels
---@field Create fun(self: RenderTexture): boolean makes its GPU image now (it is made on first use otherwise); true on success
---@field ReadPixels fun(self: RenderTexture): string RGBA8 pixels, rows from the bottom.
---@field ReadPixelsFloat fun(self: RenderTexture): number[] RGBA float pixels, rows from the bottom.
---@field Release fun(self: RenderTexture) Frees the device objects; the texture is made again on next use.
---@field SavePng fun(self: RenderTexture, path: string): boolean Writes the colour image as PNG (top row first, as images are stored).

---@class RenderTexture.Static
---@field Active RenderTexture|nil the image full-screen draws and pixel reads go to, or nil for the screen
RenderTexture = {}

--- a pooled image of that size and format; give it back with ReleaseTemporary within the frame
---@param width integer
---@param height integer
---@param depthBits integer?
---@param format TextureFormat?
---@return RenderTexture
function RenderTexture.GetTemporary(width, height, depthBits, format) end

--- a render texture of width x height pixels, depth bits 0, 16 or 24, and a format
---@param width integer
---@param height integer
---@param depthBits integer?
---@param format TextureFormat?
---@return RenderTexture
function RenderTexture.New(width, height, depthBits, format) end

--- returns a pooled image; nil does nothing
---@param rt RenderTexture|nil
function RenderTexture.ReleaseTemporary(rt) end

--- Something drawn by cameras: materials (one per sub-mesh), layer from its object, lightmap index and scale-offset, sorting order, visibility moments for listeners on its object.
---@class Renderer : Behaviour
---@field Bounds Bounds (read-only) World-space bounds used for culling.
---@field IsVisible boolean (read-only) true when some camera drew it in the last frame
---@field LightmapIndex integer Index into the scene's lightmaps; -1 (or 65534 and above) is none.
---@field LightmapScaleOffset Vector4 where its lightmap UVs fall in the lightmap: scale x, y, offset z, w
---@field Material Material|nil its first material, its own copy (made on first read); nil when it has none
---@field Materials (Material|nil)[] its materials, own copies, one per sub-mesh
---@field PoseBounds Bounds (read-only) the world box around what it draws now, as tight as it can tell (for fitting a view to it)
---@field ReceiveProjectors boolean projected shadows and decals fall on it
---@field SharedMaterial Material|nil its first material, shared with other renderers
---@field SharedMaterials (Material|nil)[] its materials, shared with other renderers
---@field SortingOrder integer drawing order among transparent objects of the same queue; higher draws later

---@class Renderer.Static
Renderer = {}

--- Built-in resources: source files in a folder beside the executable ("resources"), loaded by path without extension ("ui/LauncherWindow") or all under a folder. Files are read with the same importers as the pack tool; each is loaded once and shared.
---@class Resources

---@class Resources.Static
---@field Folder string the folder the built-in resources are read from
Resources = {}

--- the built-in resource at a path without extension ("ui/LauncherWindow"), or nil
---@param path string
---@return Asset|nil
function Resources.Load(path) end

--- Every resource in the folder and its subfolders, in path order.
---@param folder string
---@return Asset[]
function Resources.LoadAll(folder) end

--- loads a built-in resource over several frames (the request's Asset)
---@param path string
---@return AssetRequest
function Resources.LoadAsync(path) end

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
---@field Channels integer (read-only) 1 for mono, 2 for stereo
---@field Frames integer (read-only) Samples per channel.
---@field Frequency integer (read-only) samples per second
---@field LengthSeconds number (read-only) its length in seconds
---@field Version integer (read-only) Counts writes, so playback back-ends know to upload again.
---@field GetData fun(self: SampleBuffer, destination: number[], frameOffset: integer): boolean Fills destination with interleaved samples from frame frameOffset, wrapping at the end.
---@field MarkChanged fun(self: SampleBuffer) tells playing sources that its samples changed
---@field SetData fun(self: SampleBuffer, source: number[], frameOffset: integer): boolean Writes interleaved samples at frame frameOffset, wrapping at the end.

---@class SampleBuffer.Static
SampleBuffer = {}

--- an empty buffer: a name, frames per channel, channels, frequency (Hz)
---@param name string
---@param frames integer
---@param channels integer
---@param frequency integer
---@return SampleBuffer
function SampleBuffer.New(name, frames, channels, frequency) end

--- how a canvas scaler scales
---@enum ScaleMode
ScaleMode = {
  ConstantPixelSize = 0,
  ScaleWithScreenSize = 1,
  ConstantPhysicalSize = 2,
}

--- A set of root objects, created in memory or loaded from content.
---@class Scene
---@field Handle integer (read-only) a number that identifies the scene while it is loaded
---@field IsLoaded boolean (read-only) true until the scene is unloaded
---@field Name string (read-only) the scene's name
---@field Path string (read-only) Where the scene came from (a bundle path or content path); empty for scenes made in memory.
---@field RootCount integer (read-only) how many root objects it holds
---@field RootObjects SceneObject[] (read-only) its root objects, a new table each read
---@field MoveHere fun(self: Scene, obj: SceneObject) Moves a root object from its scene into this one.
---@field ToString fun(self: Scene): string its name, for logs

---@class Scene.Static
Scene = {}

--- whether loading a scene replaces the others
---@enum SceneLoadMode
SceneLoadMode = {
  Single = 0,
  Additive = 1,
}

--- The runtime's scenes: the active one, loading and unloading, and their moments.
---@class SceneManager
---@field ActiveScene Scene (read-only) the scene new objects are created in
---@field KeptScene Scene (read-only) Holds the root objects kept across scene changes.
---@field LoadedScenes Scene[] (read-only) every loaded scene, a new table each read
---@field CreateScene fun(self: SceneManager, name: string, path: string?): Scene makes an empty scene in memory with that name (path optional, for logs)
---@field GetSceneByName fun(self: SceneManager, name: string): Scene|nil the loaded scene of that name, or nil
---@field LoadScene fun(self: SceneManager, name: string, build: fun(obj: Scene)|nil, mode: SceneLoadMode?, path: string?): Scene Makes a new scene from a builder: the builder fills the new scene (it is active while it runs), then the scene-start moment is raised. Single mode unloads the other scenes first.
---@field SetActiveScene fun(self: SceneManager, scene: Scene) makes a loaded scene the one new objects go into
---@field UnloadScene fun(self: SceneManager, scene: Scene) Destroys the scene's objects now and raises the unload moment.

---@class SceneManager.Static
SceneManager = {}

--- An object in a scene: a name, a transform, components, a layer and a tag. Active state is its own switch combined with its parents'; components see enable and disable moments when that combination changes.
---@class SceneObject : EngineObject
---@field ActiveInHierarchy boolean (read-only) true when it and all its parents are active
---@field ActiveSelf boolean (read-only) its own switch, whatever its parents are
---@field Components Component[] (read-only) its components in the order they were added, a new table each read
---@field Layer integer its layer, 0..31, that cameras' culling masks and physics queries select by
---@field RectTransform RectTransform|nil (read-only) its transform as a rectangle transform, or nil for a plain transform
---@field Scene Scene|nil (read-only) the scene holding it, or nil while it has none
---@field Tag string its tag ("Untagged" by default), for FindWithTag and CompareTag
---@field Transform Transform (read-only) its transform
---@field AddComponent fun(self: SceneObject, type: table|string): Component adds a component by class table or name (AddComponent(Text), AddComponent("Camera")) and returns it; an unknown name is an error
---@field CompareTag fun(self: SceneObject, tag: string): boolean true when its tag is exactly tag
---@field FindChild fun(self: SceneObject, path: string): SceneObject|nil Finds a descendant by child path ("A/B/C").
---@field GetComponent fun(self: SceneObject, type: table|string): Component|nil its first component of that class (or a subclass), by class table or name; nil when it has none
---@field SetActive fun(self: SceneObject, value: boolean) switches it on or off; its children follow unless switched off themselves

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

--- the first active object with that tag, or nil
---@param tag string
---@return SceneObject|nil
function SceneObject.FindWithTag(tag) end

--- Keeps this root object alive when scenes change.
---@param obj SceneObject
function SceneObject.KeepAcrossScenes(obj) end

--- a new empty object with a plain transform in the active scene
---@overload fun(name: string, components: (table|string)[]): SceneObject
---@param name string?
---@return SceneObject
function SceneObject.New(name) end

--- Scene management of the current runtime as static calls.
---@class Scenes

---@class Scenes.Static
---@field ActiveScene Scene (read-only) the scene new objects are created in
---@field Manager SceneManager (read-only) the runtime's scene manager
---@field SceneCount integer (read-only) how many scenes are loaded
Scenes = {}

--- makes an empty scene in memory
---@param name string
---@return Scene
function Scenes.CreateScene(name) end

--- the loaded scene at a 0-based index
---@param index integer
---@return Scene
function Scenes.GetSceneAt(index) end

--- the loaded scene of that name, or nil
---@param name string
---@return Scene|nil
function Scenes.GetSceneByName(name) end

--- makes a new empty scene of that name; SceneLoadMode.Single (default) unloads the others, Additive keeps them
---@param name string
---@param mode SceneLoadMode?
---@return Scene
function Scenes.LoadScene(name, mode) end

--- makes a loaded scene the one new objects go into
---@param scene Scene
function Scenes.SetActiveScene(scene) end

--- destroys the scene's objects now
---@param scene Scene
function Scenes.UnloadScene(scene) end

--- Screen of the current runtime.
---@class Screen

---@class Screen.Static
---@field Dpi number (read-only) pixels per inch of the display (96 when unknown)
---@field FullScreen boolean true for full screen (F11 switches it too)
---@field Height integer (read-only) the window's height in pixels
---@field NeverSleep integer (read-only) the SleepTimeout value that keeps the screen on (-1)
---@field SleepTimeout integer seconds of no input before the screen may dim, or Screen.NeverSleep
---@field Width integer (read-only) the window's width in pixels
Screen = {}

--- how a canvas scaler weighs width and height
---@enum ScreenMatchMode
ScreenMatchMode = {
  MatchWidthOrHeight = 0,
  Expand = 1,
  Shrink = 2,
}

--- A viewport over larger content, dragged or scrolled, with inertia after a drag and elastic edges. Positions are kept on the content's anchored position.
---@class ScrollRect : Behaviour
---@field Content RectTransform|nil the rectangle that scrolls, or nil
---@field DecelerationRate number Velocity kept per second after a drag (0 stops at once, 1 never slows).
---@field Elasticity number Seconds the content takes to spring back.
---@field Horizontal boolean scrolls sideways
---@field Inertia boolean keeps moving after a drag ends, slowing down
---@field IsDragging boolean (read-only) true while dragged
---@field MovementType MovementType what happens at the edges: unrestricted, elastic or clamped (MovementType)
---@field NormalizedPosition Vector2 the scroll position, 0..1 on each axis (0 is left and bottom)
---@field OnValueChanged UIEvent_Vector2 (read-only) raised with the normalised position when it scrolls
---@field ScrollSensitivity number how far one wheel step scrolls
---@field Velocity Vector2 its scrolling speed, canvas units per second
---@field Vertical boolean scrolls up and down
---@field Viewport RectTransform|nil The visible area; the scroll view's own rectangle when unset.
---@field OnBeginDrag fun(self: ScrollRect, e: PointerEventData) handles the start of a drag as the event system does; scripts may call it to act one out
---@field OnDrag fun(self: ScrollRect, e: PointerEventData) handles a drag step as the event system does; scripts may call it to act one out
---@field OnEndDrag fun(self: ScrollRect, e: PointerEventData) handles the end of a drag as the event system does; scripts may call it to act one out
---@field OnInitializePotentialDrag fun(self: ScrollRect, e: PointerEventData) handles a press that may become a drag as the event system does; scripts may call it to act one out
---@field OnScroll fun(self: ScrollRect, e: PointerEventData) handles a wheel scroll as the event system does; scripts may call it to act one out

---@class ScrollRect.Static
ScrollRect = {}

--- a ScrollRect not yet on an object; use obj:AddComponent(ScrollRect)
---@return ScrollRect
function ScrollRect.New() end

--- DirectoryInfo:GetFiles in one folder or all below it
---@enum SearchOption
SearchOption = {
  TopDirectoryOnly = 0,
  AllDirectories = 1,
}

--- The base of interactive widgets: interactable switch, pointer and selection state, a colour tint of a target graphic, and keyboard navigation to the nearest selectable in a direction.
---@class Selectable : Behaviour
---@field CurrentState SelectionState (read-only) normal, highlighted, pressed, selected or disabled (SelectionState)
---@field Interactable boolean false greys it out and ignores input
---@field IsPressed boolean (read-only) true while pressed
---@field TargetGraphic Graphic|nil the graphic its state transitions tint, or nil
---@field FindSelectable fun(self: Selectable, direction: Vector2): Selectable|nil The nearest interactable selectable whose centre lies in the direction (canvas space).
---@field IsInteractable fun(self: Selectable): boolean true when it and every canvas group above it allow input
---@field OnDeselect fun(self: Selectable, e: BaseEventData) handles being deselected as the event system does; scripts may call it to act one out
---@field OnMove fun(self: Selectable, e: AxisEventData) handles a move (arrow keys) as the event system does; scripts may call it to act one out
---@field OnPointerDown fun(self: Selectable, e: PointerEventData) handles a press as the event system does; scripts may call it to act one out
---@field OnPointerEnter fun(self: Selectable, e: PointerEventData) handles the pointer entering as the event system does; scripts may call it to act one out
---@field OnPointerExit fun(self: Selectable, e: PointerEventData) handles the pointer leaving as the event system does; scripts may call it to act one out
---@field OnPointerUp fun(self: Selectable, e: PointerEventData) handles a release as the event system does; scripts may call it to act one out
---@field OnSelect fun(self: Selectable, e: BaseEventData) handles being selected as the event system does; scripts may call it to act one out
---@field Select fun(self: Selectable) Selects this widget through the current event system.

---@class Selectable.Static
Selectable = {}

--- a selectable not yet on an object; use obj:AddComponent(Selectable)
---@return Selectable
function Selectable.New() end

--- the visual states of a selectable widget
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
---@field PassCount integer (read-only) how many passes it has
---@field RenderQueue integer (read-only) its default drawing order
---@field SourceFiles string[] (read-only) The shader's own source and then the snippets it includes, by GLSL source-string number.
---@field SourceName string (read-only) the file it was read from, for messages
---@field FindPass fun(self: Shader, name: string): integer the index of the pass with that name, or -1
---@field HasProperty fun(self: Shader, id: integer): boolean|fun(self: Shader, name: string): boolean true when it declares the property (by id or name)
---@field Tag fun(self: Shader, name: string): string|nil the value of one of its tags ("RenderType"), or nil
---@field ToString fun(self: Shader): string|fun(self: Shader): string|nil its name, for logs

---@class Shader.Static
---@field MaxExpandedLength integer (read-only) the most characters a shader's text may reach with its includes expanded (16 Mi); more is a parse error
---@field MaxIncludeDepth integer (read-only) how deep `#include` lines may nest in one shader (32); deeper is a parse error naming the file and line
Shader = {}

--- switches a global keyword off (all materials)
---@param keyword string
function Shader.DisableKeyword(keyword) end

--- switches a global keyword on (all materials)
---@param keyword string
function Shader.EnableKeyword(keyword) end

--- The engine's shader of that exact name, or nil.
---@param name string
---@return Shader|nil
function Shader.Find(name) end

--- a global number property by id
---@param id integer
---@return number
function Shader.GetGlobalFloat(id) end

--- a global texture property by id; nil when unset
---@param id integer
---@return Texture|nil
function Shader.GetGlobalTexture(id) end

--- a global vector property by id
---@param id integer
---@return Vector4
function Shader.GetGlobalVector(id) end

--- true when the global keyword is on
---@param keyword string
---@return boolean
function Shader.IsKeywordEnabled(keyword) end

--- Parses a shader whose `#include` lines are found with includes (then among the engine's snippets).
---@overload fun(text: string, sourceName: string, includes: fun(name: string): string|nil|nil): Shader
---@param text string
---@param sourceName string?
---@return Shader
function Shader.Parse(text, sourceName) end

--- the integer id of a property name, the same for the whole run; faster than names
---@param name string
---@return integer
function Shader.PropertyToId(name) end

--- sets a colour every shader can read
---@overload fun(name: string, c: Color)
---@param id integer
---@param c Color
function Shader.SetGlobalColor(id, c) end

--- sets a number every shader can read
---@overload fun(name: string, v: number)
---@param id integer
---@param v number
function Shader.SetGlobalFloat(id, v) end

--- sets a matrix every shader can read
---@overload fun(name: string, m: Matrix4x4)
---@param id integer
---@param m Matrix4x4
function Shader.SetGlobalMatrix(id, m) end

--- sets a texture every shader can read; nil clears it
---@overload fun(name: string, t: Texture|nil)
---@param id integer
---@param t Texture|nil
function Shader.SetGlobalTexture(id, t) end

--- sets a vector every shader can read
---@overload fun(name: string, v: Vector4)
---@param id integer
---@param v Vector4
function Shader.SetGlobalVector(id, v) end

--- A drop shadow: a tinted copy of the mesh, offset, drawn underneath.
---@class Shadow : Behaviour
---@field EffectColor Color the shadow's colour
---@field EffectDistance Vector2 the shadow's offset, canvas units (x right, y up)
---@field UseGraphicAlpha boolean Multiplies the shadow's alpha by the original vertex alpha.

---@class Shadow.Static
Shadow = {}

--- a Shadow not yet on an object; use obj:AddComponent(Shadow)
---@return Shadow
function Shadow.New() end

--- Draws a mesh deformed by bone transforms. On the CPU (the default) the vertices are skinned into a dynamic world-space mesh once per frame; on the GPU the bone matrices go to the shader as "ard_Bones" with the keyword ARD_SKINNING (at most 64 bones).
---@class SkinnedMeshRenderer : Renderer
---@field Bones Transform[] the transforms that deform the mesh, in the mesh's joint order
---@field Bounds Bounds (read-only) the world box around the skinned mesh
---@field PoseBounds Bounds (read-only) the world box around the mesh in its bones' current pose, also when skinned on the GPU
---@field RootBone Transform|nil the bone the bounds follow, or nil
---@field SharedMesh Mesh|nil the skinned mesh, or nil
---@field SkinOnGpu boolean skins on the GPU (true) or the CPU; meshes with more bones than MaxGpuBones always use the CPU
---@field UpdateWhenOffscreen boolean Keep skinning while outside every camera (broken props whose pieces fly off screen).

---@class SkinnedMeshRenderer.Static
---@field MaxGpuBones integer (read-only) the most bones GPU skinning takes
SkinnedMeshRenderer = {}

--- a skinned renderer not yet on an object; use obj:AddComponent(SkinnedMeshRenderer)
---@return SkinnedMeshRenderer
function SkinnedMeshRenderer.New() end

--- A value between bounds, set by dragging along the slider or by the arrow keys.
---@class Slider : Selectable
---@field Direction SliderDirection which way the value grows (SliderDirection)
---@field FillRect RectTransform|nil the rectangle that grows with the value, or nil
---@field HandleRect RectTransform|nil the handle's rectangle, or nil
---@field MaxValue number the largest value
---@field MinValue number the smallest value
---@field NormalizedValue number the value as a fraction 0..1 of the range
---@field OnValueChanged UIEvent_float (read-only) raised with the new value when it changes
---@field Value number its value, kept within MinValue..MaxValue; writing raises OnValueChanged
---@field WholeNumbers boolean the value snaps to whole numbers
---@field OnDrag fun(self: Slider, e: PointerEventData) handles a drag step as the event system does; scripts may call it to act one out
---@field OnInitializePotentialDrag fun(self: Slider, e: PointerEventData) handles a press that may become a drag as the event system does; scripts may call it to act one out
---@field OnMove fun(self: Slider, e: AxisEventData) handles a move (arrow keys) as the event system does; scripts may call it to act one out
---@field OnPointerDown fun(self: Slider, e: PointerEventData) handles a press as the event system does; scripts may call it to act one out
---@field SetValueWithoutNotify fun(self: Slider, v: number) sets the value without raising OnValueChanged

---@class Slider.Static
Slider = {}

--- a Slider not yet on an object; use obj:AddComponent(Slider)
---@return Slider
function Slider.New() end

--- which way a slider's value grows
---@enum SliderDirection
SliderDirection = {
  LeftToRight = 0,
  RightToLeft = 1,
  BottomToTop = 2,
  TopToBottom = 3,
}

--- the space a Transform move or turn is in: Space.Self (its own axes) or Space.World
---@enum Space
Space = {
  World = 0,
  Self = 1,
}

--- A rectangle of a texture (pixels, origin at the top left) with a pivot (0..1 of the rectangle).
---@class Sprite : Asset
---@field Border Vector4 (read-only) Left, bottom, right, top insets for sliced drawing, in pixels.
---@field HasBorder boolean (read-only) true for a sprite with nine-slice borders
---@field Kind AssetKind (read-only) AssetKind.Sprite
---@field Pivot Vector2 (read-only) its pivot in pixels from the rectangle's lower left
---@field PixelsPerUnit number (read-only) how many of its pixels make one canvas unit
---@field Rect Rect (read-only) the part of the texture it shows, in pixels (y up)
---@field Texture Asset|nil (read-only) the texture it is cut from, or nil
---@field TextureHeight integer (read-only) the texture's height in pixels
---@field TextureName string (read-only) The texture's asset name as stored, for sprites loaded from content.
---@field TextureWidth integer (read-only) the texture's width in pixels
---@field UvRect Rect (read-only) The rectangle in texture coordinates (0..1, v from the top).

---@class Sprite.Static
Sprite = {}

--- a sprite cut from a texture: name, texture, rect (pixels), pivot (fractions), pixels per unit, border (left, bottom, right, top)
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
---@field Count integer (read-only) how many sprites it holds
---@field Kind AssetKind (read-only) AssetKind.SpriteAtlas
---@field Sprites Sprite[] (read-only) its sprites, a new table each read
---@field GetSprite fun(self: SpriteAtlas, name: string): Sprite|nil the sprite of that name, or nil

---@class SpriteAtlas.Static
SpriteAtlas = {}

--- an atlas of the given name holding a table of sprites
---@param name string
---@param sprites Sprite[]
---@return SpriteAtlas
function SpriteAtlas.New(name, sprites) end

--- Reads mouse, touches and keys from the runtime's input each frame and drives the event system.
---@class StandaloneInputModule : Behaviour
---@field GetLastPointer fun(self: StandaloneInputModule, id: integer): PointerEventData|nil the last event of a pointer (-1 the left button), or nil

---@class StandaloneInputModule.Static
StandaloneInputModule = {}

--- an input module not yet on an object; use obj:AddComponent(StandaloneInputModule)
---@return StandaloneInputModule
function StandaloneInputModule.New() end

--- A small state machine for characters over an AnimationPlayer on the same object: states by name, float, int, bool and trigger parameters, and transitions that cross-fade. Transitions are checked every frame before the player advances; a trigger is spent by the transition that used it.
---@class StateMachinePlayer : Behaviour
---@field CurrentNormalizedTime number (read-only) Normalised time of the current state.
---@field CurrentState string|nil (read-only) the name of the state it is in, or nil before it starts
---@field DefaultState string|nil the state it starts in, or nil for the first one added
---@field Player AnimationPlayer (read-only) the animation player it drives
---@field AddState fun(self: StateMachinePlayer, name: string, clip: CurveSet, speed: number?): StateMachinePlayer adds a state playing clip at speed (1 by default); returns itself, so calls chain
---@field CrossFade fun(self: StateMachinePlayer, state: string, duration: number) moves to a state, blending over duration game seconds
---@field GetBool fun(self: StateMachinePlayer, name: string): boolean a boolean parameter's value (false when unset)
---@field GetFloat fun(self: StateMachinePlayer, name: string): number a number parameter's value (0 when unset)
---@field GetInt fun(self: StateMachinePlayer, name: string): integer an integer parameter's value (0 when unset)
---@field IsInState fun(self: StateMachinePlayer, name: string): boolean true while in the state of that name
---@field Play fun(self: StateMachinePlayer, state: string) Jumps to a state now, without a fade.
---@field ResetTrigger fun(self: StateMachinePlayer, name: string) clears a trigger that was not used yet
---@field SetBool fun(self: StateMachinePlayer, name: string, value: boolean) sets a boolean parameter the transitions test
---@field SetFloat fun(self: StateMachinePlayer, name: string, value: number) sets a number parameter
---@field SetInt fun(self: StateMachinePlayer, name: string, value: integer) sets an integer parameter
---@field SetTrigger fun(self: StateMachinePlayer, name: string) sets a trigger: true until a transition uses it

---@class StateMachinePlayer.Static
StateMachinePlayer = {}

--- a state machine not yet on an object; use obj:AddComponent(StateMachinePlayer)
---@return StateMachinePlayer
function StateMachinePlayer.New() end

--- text built piece by piece without making a string each time
---@class StringBuilder
---@field Capacity integer characters it holds room for
---@field Length integer its length in characters; writing cuts or pads it
---@field Append fun(self: StringBuilder, value: boolean): StringBuilder|fun(self: StringBuilder, value: integer): StringBuilder|fun(self: StringBuilder, value: integer, repeatCount: integer): StringBuilder|fun(self: StringBuilder, value: integer[]|nil): StringBuilder|fun(self: StringBuilder, value: integer[]|nil, startIndex: integer, charCount: integer): StringBuilder|fun(self: StringBuilder, value: number): StringBuilder|fun(self: StringBuilder, value: any): StringBuilder|fun(self: StringBuilder, value: string|nil): StringBuilder|fun(self: StringBuilder, value: string|nil, startIndex: integer, count: integer): StringBuilder|fun(self: StringBuilder, value: StringBuilder|nil): StringBuilder|fun(self: StringBuilder, value: StringBuilder|nil, startIndex: integer, count: integer): StringBuilder appends a value's text; returns the builder
---@field AppendLine fun(self: StringBuilder): StringBuilder|fun(self: StringBuilder, value: string|nil): StringBuilder appends a text (or nothing) and a line break; returns the builder
---@field Clear fun(self: StringBuilder): StringBuilder empties it; returns the builder
---@field Insert fun(self: StringBuilder, index: integer, value: boolean): StringBuilder|fun(self: StringBuilder, index: integer, value: integer): StringBuilder|fun(self: StringBuilder, index: integer, value: integer[]|nil): StringBuilder|fun(self: StringBuilder, index: integer, value: integer[]|nil, startIndex: integer, charCount: integer): StringBuilder|fun(self: StringBuilder, index: integer, value: number): StringBuilder|fun(self: StringBuilder, index: integer, value: any): StringBuilder|fun(self: StringBuilder, index: integer, value: string|nil): StringBuilder|fun(self: StringBuilder, index: integer, value: string|nil, count: integer): StringBuilder inserts a value's text at a 0-based character index; returns the builder
---@field Remove fun(self: StringBuilder, startIndex: integer, length: integer): StringBuilder removes length characters from a 0-based index; returns the builder
---@field Replace fun(self: StringBuilder, oldChar: integer, newChar: integer): StringBuilder|fun(self: StringBuilder, oldChar: integer, newChar: integer, startIndex: integer, count: integer): StringBuilder|fun(self: StringBuilder, oldValue: string, newValue: string|nil): StringBuilder|fun(self: StringBuilder, oldValue: string, newValue: string|nil, startIndex: integer, count: integer): StringBuilder replaces every occurrence of a text (or a character code); returns the builder
---@field ToString fun(self: StringBuilder): string|fun(self: StringBuilder, startIndex: integer, length: integer): string the text (or length characters from a 0-based index)

---@class StringBuilder.Static
StringBuilder = {}

--- an empty builder, or one starting with a text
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
---@field DeviceModel string (read-only) the machine's model, as the system says
---@field DeviceName string (read-only) the machine's name
---@field DeviceUniqueIdentifier string (read-only) an identifier of this machine that stays the same across runs
---@field GraphicsDeviceName string (read-only) the graphics card's name ("null" when headless)
---@field OperatingSystem string (read-only) the operating system's name and version
---@field ProcessorCount integer (read-only) how many logical processors it has
---@field SystemMemorySize integer (read-only) Memory available to the process in megabytes.
SystemInfo = {}

--- A text label: rich-text tags (b, i, color, size, quad), alignment, wrapping, overflow and best fit, drawn from the runtime's glyph atlas. Its mesh holds four vertices per character of Value, tags included (see TextGenerator), and the laid-out character positions stay readable after each rebuild.
---@class Text : Graphic
---@field Alignment TextAnchor where the lines sit in the rectangle (TextAnchor.MiddleCenter, or its name as a string)
---@field FlexibleHeight number (read-only) its share of spare height in a layout group (0 takes none)
---@field FlexibleWidth number (read-only) its share of spare width in a layout group (0 takes none)
---@field Font Font the font it draws with (Font.Default unless set)
---@field FontSize integer size in points at canvas scale 1
---@field FontSizeUsed integer (read-only) The font size the last rebuild used (best fit may pick a smaller one).
---@field FontStyle FontStyle normal, bold, italic or both (FontStyle)
---@field HorizontalOverflow HorizontalWrapMode wrap lines at the rectangle's width or let them run on (HorizontalWrapMode)
---@field LayoutPriority integer (read-only) which of several layout sources on one object wins (highest)
---@field LineSpacing number Multiplies the distance between lines.
---@field MinHeight number (read-only) the least height layout gives it, canvas units
---@field MinWidth number (read-only) the least width layout gives it, canvas units
---@field PreferredHeight number (read-only) The height at the current width.
---@field PreferredWidth number (read-only) the width it asks of layout, canvas units
---@field ResizeTextForBestFit boolean Chooses the largest size between the bounds at which everything fits.
---@field ResizeTextMaxSize integer the largest size best-fit may use
---@field ResizeTextMinSize integer the smallest size best-fit may use
---@field SupportRichText boolean reads <b>, <i>, <color=...> and <size=...> tags
---@field Value string the text shown
---@field VerticalOverflow VerticalWrapMode cut lines below the rectangle or let them run on (VerticalWrapMode)
---@field VisibleCharCount integer (read-only) Characters that got vertices; those after it were cut off by truncation.
---@field WrapAtNoBreakSpaces boolean lines may also break at no-break spaces (for labels that turn every space into one)
---@field CalculateLayoutInputHorizontal fun(self: Text) recomputes its horizontal layout sizes now (layout does this every frame)
---@field CalculateLayoutInputVertical fun(self: Text) recomputes its vertical layout sizes now
---@field GetCaretIndexAt fun(self: Text, local_: Vector2): integer The index of the caret position nearest a local point (0 .. length).
---@field GetCaretPosition fun(self: Text, index: integer): Vector2, number The caret's place before character index (after the last one at the end).

---@class Text.Static
Text = {}

--- a Text not yet on an object; use obj:AddComponent(Text)
---@return Text
function Text.New() end

--- where text or a layout's children sit in a rectangle (Text.Alignment = TextAnchor.MiddleCenter)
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
---@field Kind AssetKind (read-only) AssetKind.TextAsset
---@field Text string (read-only) its bytes as UTF-8 text

---@class TextAsset.Static
TextAsset = {}

--- a text asset with a name and bytes (a Lua string)
---@param name string
---@param bytes string
---@return TextAsset
function TextAsset.New(name, bytes) end

--- A texture the engine can sample: 2D images and render targets.
---@class Texture : EngineObject
---@field AnisoLevel integer anisotropic filtering level, 0 or 1 for none, up to 16
---@field FilterMode FilterMode how it is sampled between texels (FilterMode)
---@field Format TextureFormat (read-only) its pixel format
---@field Height integer (read-only) height in pixels
---@field TexelSize Vector4 (read-only) 1/width, 1/height, width, height
---@field Width integer (read-only) width in pixels
---@field WrapMode TextureWrapMode what sampling outside 0..1 reads (TextureWrapMode)

---@class Texture.Static
Texture = {}

--- A 2D image. Pixel rows run from v = 0 (the bottom of the image as sampled) upwards; FromImageRows takes rows in image order (top first) and flips them.
---@class Texture2D : Texture
---@field Format TextureFormat (read-only) its pixel format
---@field HasMipmaps boolean (read-only) true when it carries smaller copies for distance
---@field Height integer (read-only) height in pixels
---@field Width integer (read-only) width in pixels
---@field Apply fun(self: Texture2D) Sends changed pixels to the device.
---@field GetPixel fun(self: Texture2D, x: integer, y: integer): Color the colour at pixel x, y (0-based from the lower left)
---@field SetPixel fun(self: Texture2D, x: integer, y: integer, c: Color) sets the colour at pixel x, y; shows once the texture is next uploaded

---@class Texture2D.Static
Texture2D = {}

--- a texture of width x height pixels, a format (TextureFormat.RGBA32 by default) and mipmaps or not
---@param width integer
---@param height integer
---@param format TextureFormat?
---@param mipmaps boolean?
---@return Texture2D
function Texture2D.New(width, height, format, mipmaps) end

--- a texture of one colour (size pixels square, 4 by default), with a name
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

--- what sampling a texture outside 0..1 reads
---@enum TextureWrapMode
TextureWrapMode = {
  Repeat = 0,
  Clamp = 1,
  Mirror = 2,
}

--- Time of the current runtime.
---@class Time

---@class Time.Static
---@field DeltaTime number (read-only) game seconds the last frame lasted (scaled by TimeScale, at most MaximumDeltaTime)
---@field FixedDeltaTime number game seconds of one physics step (1/50 by default)
---@field FrameCount integer (read-only) frames run since start
---@field GameTime number (read-only) game seconds since start (scaled by TimeScale)
---@field InFixedStep boolean (read-only) true while physics steps run
---@field MaximumDeltaTime number the longest a frame counts as, game seconds, so that a stall does not throw things far
---@field RealTimeSinceStartup number (read-only) real seconds since start, whatever the time scale
---@field TimeScale number how fast game time runs against real time: 1 normal, 0 paused
---@field TimeSinceSceneLoad number (read-only) game seconds since the active scene was loaded
---@field UnscaledDeltaTime number (read-only) real seconds the last frame lasted
---@field UnscaledTime number (read-only) real seconds since start, counted in frames
Time = {}

--- a length of time (an object copied on every read), as DateTime:Subtract gives
---@class TimeSpan
---@field Days integer (read-only) whole days
---@field Hours integer (read-only) the hours part, 0..23
---@field Minutes integer (read-only) the minutes part, 0..59
---@field Seconds integer (read-only) the seconds part, 0..59
---@field Ticks integer (read-only) its length in 100-nanosecond steps
---@field TotalDays number (read-only) its length in days, with fractions
---@field TotalHours number (read-only) its length in hours, with fractions
---@field TotalMilliseconds number (read-only) its length in milliseconds
---@field TotalMinutes number (read-only) its length in minutes, with fractions
---@field TotalSeconds number (read-only) its length in seconds, with fractions

---@class TimeSpan.Static
TimeSpan = {}

--- An on/off switch with a checkmark graphic; in a group, at most one is on.
---@class Toggle : Selectable
---@field Checkmark Graphic|nil the graphic shown while on, or nil
---@field Group ToggleGroup|nil the group it belongs to (one on at a time), or nil
---@field IsOn boolean its state; writing raises OnValueChanged
---@field OnValueChanged UIEvent_bool (read-only) raised with the new state when it changes
---@field OnPointerClick fun(self: Toggle, e: PointerEventData) handles a click as the event system does; scripts may call it to act one out
---@field OnSubmit fun(self: Toggle, e: BaseEventData) handles a submit (Enter) as the event system does; scripts may call it to act one out
---@field SetIsOnWithoutNotify fun(self: Toggle, value: boolean) Changes the state without raising OnValueChanged.

---@class Toggle.Static
Toggle = {}

--- a Toggle not yet on an object; use obj:AddComponent(Toggle)
---@return Toggle
function Toggle.New() end

--- makes its toggles exclusive: turning one on turns the others off
---@class ToggleGroup : Behaviour
---@field ActiveToggle Toggle|nil (read-only) the toggle that is on, or nil
---@field AllowSwitchOff boolean Whether the last toggle that is on may be switched off.
---@field AnyTogglesOn boolean (read-only) true when some toggle is on
---@field Toggles Toggle[] (read-only) its toggles, a new table each read
---@field SetAllTogglesOff fun(self: ToggleGroup) turns every toggle off

---@class ToggleGroup.Static
ToggleGroup = {}

--- a ToggleGroup not yet on an object; use obj:AddComponent(ToggleGroup)
---@return ToggleGroup
function ToggleGroup.New() end

--- one finger on a touch screen, as Input.GetTouch gives it (a copy)
---@class Touch
---@field DeltaPosition Vector2 (read-only) how far it moved since the last frame, pixels
---@field FingerId integer (read-only) the finger's number, the same while it stays down
---@field Phase TouchPhase (read-only) began, moved, stationary, ended or cancelled (TouchPhase)
---@field Position Vector2 (read-only) where it is, screen pixels from the top left
---@field TapCount integer (read-only) taps in a row at this place

---@class Touch.Static
Touch = {}

--- what a touch did this frame
---@enum TouchPhase
TouchPhase = {
  Began = 0,
  Moved = 1,
  Stationary = 2,
  Ended = 3,
  Canceled = 4,
}

--- A ribbon that follows its object, each point fading out after Time seconds.
---@class TrailRenderer : Renderer
---@field Bounds Bounds (read-only) the world box around the trail
---@field Emitting boolean adds new points as the object moves; false lets the trail fade out
---@field EndColor Color colour at the trail's oldest end
---@field EndWidth number width at the oldest end, in metres
---@field MinVertexDistance number the object must move this far (metres) before a new point is added
---@field PositionCount integer (read-only) how many points the trail has now
---@field StartColor Color colour at the object
---@field StartWidth number width at the object, in metres
---@field Time number how long a point lives, in game seconds
---@field Clear fun(self: TrailRenderer) removes every point

---@class TrailRenderer.Static
TrailRenderer = {}

--- a trail renderer not yet on an object; use obj:AddComponent(TrailRenderer)
---@return TrailRenderer
function TrailRenderer.New() end

--- Position, rotation and scale of a scene object in its parent's space, and the tree of objects. World values are cached and recomputed only after something above them changed.
---@class Transform : Component
---@field ChildCount integer (read-only) how many children it has
---@field Children Transform[] (read-only) its children in sibling order, a new table each read
---@field EulerAngles Vector3 the world rotation as Euler angles in degrees (Z, then X, then Y)
---@field Forward Vector3 its +Z axis in world space; writing turns it to face that way
---@field HasChanged boolean Set whenever the transform changes; the reader clears it.
---@field LocalEulerAngles Vector3 the rotation in the parent's space as Euler angles in degrees (Z, then X, then Y)
---@field LocalMatrix Matrix4x4 (read-only) local position, rotation and scale as one matrix (row vectors: v * M)
---@field LocalPosition Vector3 position in the parent's space, in metres (canvas units under a canvas)
---@field LocalRotation Quaternion rotation in the parent's space
---@field LocalScale Vector3 scale in the parent's space, 1 for none
---@field LocalToWorldMatrix Matrix4x4 (read-only) the matrix from its local space to world space
---@field LossyScale Vector3 (read-only) The world scale, exact without skew; an approximation under rotated, unevenly scaled parents.
---@field Parent Transform|nil its parent, or nil at a root; writing keeps the world pose
---@field Position Vector3 position in world space, in metres
---@field Right Vector3 its +X axis in world space; writing turns it
---@field Root Transform (read-only) the top of its tree (itself at a root)
---@field Rotation Quaternion rotation in world space
---@field Up Vector3 its +Y axis in world space; writing turns it
---@field WorldToLocalMatrix Matrix4x4 (read-only) the matrix from world space to its local space
---@field Find fun(self: Transform, path: string): Transform|nil Finds a descendant by a child path such as "A/B/C" (inactive objects included).
---@field GetChild fun(self: Transform, index: integer): Transform the child at a 0-based index; an index out of range is an error
---@field GetSiblingIndex fun(self: Transform): integer its 0-based place among its parent's children
---@field InverseTransformDirection fun(self: Transform, d: Vector3): Vector3 a world direction in its local space, rotated only
---@field InverseTransformPoint fun(self: Transform, p: Vector3): Vector3 a world point in its local space
---@field InverseTransformVector fun(self: Transform, v: Vector3): Vector3 a world vector in its local space, rotated and scaled
---@field IsChildOf fun(self: Transform, parent: Transform): boolean true when parent is it or above it
---@field LookAt fun(self: Transform, target: Vector3, worldUp: Vector3)|fun(self: Transform, target: Vector3)|fun(self: Transform, target: Transform) Turns the object so that its forward axis points at target.
---@field Rotate fun(self: Transform, eulerDegrees: Vector3, relativeTo: Space?)|fun(self: Transform, axis: Vector3, degrees: number, relativeTo: Space?) turns by Euler angles in degrees, or about an axis by degrees; Space.Self (default) or Space.World
---@field RotateAround fun(self: Transform, point: Vector3, axis: Vector3, degrees: number) turns about an axis through a world point by degrees, moving it too
---@field SetAsFirstSibling fun(self: Transform) moves it first among its siblings (drawn first in a canvas)
---@field SetAsLastSibling fun(self: Transform) moves it last among its siblings (drawn on top in a canvas)
---@field SetLocalPositionAndRotation fun(self: Transform, position: Vector3, rotation: Quaternion) sets both local values at once
---@field SetParent fun(self: Transform, parent: Transform|nil)|fun(self: Transform, parent: Transform|nil, worldPositionStays: boolean) Moves under a new parent, keeping the world pose when asked (else the local one).
---@field SetPositionAndRotation fun(self: Transform, position: Vector3, rotation: Quaternion) sets both world values at once
---@field SetSiblingIndex fun(self: Transform, index: integer) moves it to a 0-based place among its siblings
---@field TransformDirection fun(self: Transform, d: Vector3): Vector3 A direction: rotated only, length kept.
---@field TransformPoint fun(self: Transform, p: Vector3): Vector3 a local point in world space
---@field TransformVector fun(self: Transform, v: Vector3): Vector3 A vector: rotated and scaled, not moved.
---@field Translate fun(self: Transform, delta: Vector3, relativeTo: Space?) moves by delta in metres, along its own axes (Space.Self, the default) or the world's

---@class Transform.Static
Transform = {}

--- a transform not yet on an object (objects get theirs from SceneObject.New)
---@return Transform
function Transform.New() end

--- One running tween. It plays from the moment it is made: after its delay it reads its start value, then moves to the end value over its duration, once per frame after the updates. Settings return the tween so that they can be chained.
---@class Tweener
---@field Delay number (read-only) the wait before it starts, game seconds
---@field Duration number (read-only) its length in game seconds (real seconds when it ignores the time scale)
---@field Ease Ease (read-only) its easing curve
---@field Elapsed number (read-only) Seconds played past the delay, at most the duration.
---@field IgnoresTimeScale boolean (read-only) Driven by unscaled time (goes on while the game is paused by time scale 0).
---@field IsActive boolean (read-only) Playing or waiting out its delay: neither completed nor killed.
---@field IsComplete boolean (read-only) true once it has finished or was killed
---@field IsRelative boolean (read-only) true when its end value is added to the start value
---@field IsStarted boolean (read-only) true once its delay has passed
---@field Target any (read-only) What the tween changes, for killing by target; may be nil.
---@field Complete fun(self: Tweener) Jumps to the end state and completes now.
---@field Kill fun(self: Tweener, complete: boolean?) Stops the tween; with complete it first jumps to its end state and completes.
---@field OnComplete fun(self: Tweener, callback: fun()|nil): Tweener calls a function when it finishes (an error in it is reported, the tween still ends); returns the tween
---@field OnStart fun(self: Tweener, callback: fun()|nil): Tweener calls a function when its delay has passed; returns the tween
---@field OnUpdate fun(self: Tweener, callback: fun()|nil): Tweener calls a function every frame it runs; returns the tween
---@field SetDelay fun(self: Tweener, seconds: number): Tweener waits that many game seconds before starting; returns the tween
---@field SetEase fun(self: Tweener, ease: Ease): Tweener sets its easing curve (Ease); returns the tween
---@field SetIgnoreTimeScale fun(self: Tweener, ignore: boolean?): Tweener runs in real time, not game time (true by default); returns the tween
---@field SetRelative fun(self: Tweener, relative: boolean?): Tweener End values count from the start value instead of being absolute.

---@class Tweener.Static
Tweener = {}

--- A list of callbacks, called in the order they were added.
---@class UIEvent
---@field Count integer (read-only) how many callbacks it holds
---@field AddListener fun(self: UIEvent, a: fun()) adds a function called on every raise (with the value, if the event carries one)
---@field Invoke fun(self: UIEvent) raises it: calls every callback in order
---@field RemoveAllListeners fun(self: UIEvent) removes every callback
---@field RemoveListener fun(self: UIEvent, a: fun()) removes one callback (the same function value that was added)

---@class UIEvent.Static
UIEvent = {}

--- a UIEvent not yet on an object; use obj:AddComponent(UIEvent)
---@return UIEvent
function UIEvent.New() end

--- A list of callbacks, called in the order they were added.
---@class UIEvent_Vector2
---@field Count integer (read-only) how many callbacks it holds
---@field AddListener fun(self: UIEvent_Vector2, a: fun(obj: Vector2)) adds a function called on every raise (with the value, if the event carries one)
---@field Invoke fun(self: UIEvent_Vector2, value: Vector2) raises it: calls every callback in order
---@field RemoveAllListeners fun(self: UIEvent_Vector2) removes every callback
---@field RemoveListener fun(self: UIEvent_Vector2, a: fun(obj: Vector2)) removes one callback (the same function value that was added)

---@class UIEvent_Vector2.Static
UIEvent_Vector2 = {}

--- a UIEvent_Vector2 not yet on an object; use obj:AddComponent(UIEvent_Vector2)
---@return UIEvent_Vector2
function UIEvent_Vector2.New() end

--- A list of callbacks, called in the order they were added.
---@class UIEvent_bool
---@field Count integer (read-only) how many callbacks it holds
---@field AddListener fun(self: UIEvent_bool, a: fun(obj: boolean)) adds a function called on every raise (with the value, if the event carries one)
---@field Invoke fun(self: UIEvent_bool, value: boolean) raises it: calls every callback in order
---@field RemoveAllListeners fun(self: UIEvent_bool) removes every callback
---@field RemoveListener fun(self: UIEvent_bool, a: fun(obj: boolean)) removes one callback (the same function value that was added)

---@class UIEvent_bool.Static
UIEvent_bool = {}

--- a UIEvent_bool not yet on an object; use obj:AddComponent(UIEvent_bool)
---@return UIEvent_bool
function UIEvent_bool.New() end

--- A list of callbacks, called in the order they were added.
---@class UIEvent_float
---@field Count integer (read-only) how many callbacks it holds
---@field AddListener fun(self: UIEvent_float, a: fun(obj: number)) adds a function called on every raise (with the value, if the event carries one)
---@field Invoke fun(self: UIEvent_float, value: number) raises it: calls every callback in order
---@field RemoveAllListeners fun(self: UIEvent_float) removes every callback
---@field RemoveListener fun(self: UIEvent_float, a: fun(obj: number)) removes one callback (the same function value that was added)

---@class UIEvent_float.Static
UIEvent_float = {}

--- a UIEvent_float not yet on an object; use obj:AddComponent(UIEvent_float)
---@return UIEvent_float
function UIEvent_float.New() end

--- A list of callbacks, called in the order they were added.
---@class UIEvent_int
---@field Count integer (read-only) how many callbacks it holds
---@field AddListener fun(self: UIEvent_int, a: fun(obj: integer)) adds a function called on every raise (with the value, if the event carries one)
---@field Invoke fun(self: UIEvent_int, value: integer) raises it: calls every callback in order
---@field RemoveAllListeners fun(self: UIEvent_int) removes every callback
---@field RemoveListener fun(self: UIEvent_int, a: fun(obj: integer)) removes one callback (the same function value that was added)

---@class UIEvent_int.Static
UIEvent_int = {}

--- a UIEvent_int not yet on an object; use obj:AddComponent(UIEvent_int)
---@return UIEvent_int
function UIEvent_int.New() end

--- A list of callbacks, called in the order they were added.
---@class UIEvent_string
---@field Count integer (read-only) how many callbacks it holds
---@field AddListener fun(self: UIEvent_string, a: fun(obj: string)) adds a function called on every raise (with the value, if the event carries one)
---@field Invoke fun(self: UIEvent_string, value: string) raises it: calls every callback in order
---@field RemoveAllListeners fun(self: UIEvent_string) removes every callback
---@field RemoveListener fun(self: UIEvent_string, a: fun(obj: string)) removes one callback (the same function value that was added)

---@class UIEvent_string.Static
UIEvent_string = {}

--- a UIEvent_string not yet on an object; use obj:AddComponent(UIEvent_string)
---@return UIEvent_string
function UIEvent_string.New() end

--- a 2D point or direction as x, y (a Lua table); screen positions are pixels from the top left, canvas positions canvas units with y up
---@class Vector2
---@field x number the first part
---@field y number the second part
---@operator add(Vector2): Vector2
---@operator sub(Vector2): Vector2
---@operator mul(number): Vector2
---@operator div(number): Vector2
---@operator unm: Vector2
---@field Magnitude fun(self: Vector2): number its length
---@field Length fun(self: Vector2): number its length
---@field LengthSquared fun(self: Vector2): number its length squared (cheaper, for comparisons)

---@class Vector2.Static
---@field zero Vector2 read-only (0, 0), a new table each read
---@field one Vector2 read-only (1, 1)
---@field up Vector2 read-only (0, 1)
---@field right Vector2 read-only (1, 0)
Vector2 = {}

--- a new vector; a part left out is 0 (Vector2(x, y) does the same)
---@param x number?
---@param y number?
---@return Vector2
function Vector2.New(x, y) end

--- each part of value1 kept between min and max
---@param value1 Vector2
---@param min Vector2
---@param max Vector2
---@return Vector2
function Vector2.Clamp(value1, min, max) end

--- the distance between two points
---@param value1 Vector2
---@param value2 Vector2
---@return number
function Vector2.Distance(value1, value2) end

--- the dot product
---@param value1 Vector2
---@param value2 Vector2
---@return number
function Vector2.Dot(value1, value2) end

--- value1 + (value2 - value1) * amount, not clamped
---@overload fun(value1: Vector2, value2: Vector2, amount: Vector2): Vector2
---@param value1 Vector2
---@param value2 Vector2
---@param amount number
---@return Vector2
function Vector2.Lerp(value1, value2, amount) end

--- the larger of each part
---@param value1 Vector2
---@param value2 Vector2
---@return Vector2
function Vector2.Max(value1, value2) end

--- the smaller of each part
---@param value1 Vector2
---@param value2 Vector2
---@return Vector2
function Vector2.Min(value1, value2) end

--- the direction with length 1 (NaN for a zero vector)
---@param value Vector2
---@return Vector2
function Vector2.Normalize(value) end

--- a 3D point or direction in metres as x, y, z (a Lua table); +X right, +Y up, +Z forward
---@class Vector3
---@field x number metres along +X (right)
---@field y number metres along +Y (up)
---@field z number metres along +Z (forward)
---@operator add(Vector3): Vector3
---@operator sub(Vector3): Vector3
---@operator mul(number): Vector3
---@operator div(number): Vector3
---@operator unm: Vector3
---@field Magnitude fun(self: Vector3): number its length
---@field Length fun(self: Vector3): number its length in metres
---@field LengthSquared fun(self: Vector3): number its length squared (cheaper, for comparisons)

---@class Vector3.Static
---@field zero Vector3 read-only (0, 0, 0), a new table each read
---@field one Vector3 read-only (1, 1, 1)
---@field up Vector3 read-only (0, 1, 0)
---@field down Vector3 read-only (0, -1, 0)
---@field right Vector3 read-only (1, 0, 0)
---@field left Vector3 read-only (-1, 0, 0)
---@field forward Vector3 read-only (0, 0, 1)
---@field back Vector3 read-only (0, 0, -1)
Vector3 = {}

--- a new vector; a part left out is 0 (Vector3(x, y, z) does the same)
---@param x number?
---@param y number?
---@param z number?
---@return Vector3
function Vector3.New(x, y, z) end

--- each part of value1 kept between min and max
---@param value1 Vector3
---@param min Vector3
---@param max Vector3
---@return Vector3
function Vector3.Clamp(value1, min, max) end

--- the cross product (left-handed: Cross(right, up) is forward)
---@param vector1 Vector3
---@param vector2 Vector3
---@return Vector3
function Vector3.Cross(vector1, vector2) end

--- the distance between two points in metres
---@param value1 Vector3
---@param value2 Vector3
---@return number
function Vector3.Distance(value1, value2) end

--- the squared distance (cheaper, for comparisons)
---@param value1 Vector3
---@param value2 Vector3
---@return number
function Vector3.DistanceSquared(value1, value2) end

--- the dot product
---@param vector1 Vector3
---@param vector2 Vector3
---@return number
function Vector3.Dot(vector1, vector2) end

--- value1 + (value2 - value1) * amount, not clamped
---@overload fun(value1: Vector3, value2: Vector3, amount: Vector3): Vector3
---@param value1 Vector3
---@param value2 Vector3
---@param amount number
---@return Vector3
function Vector3.Lerp(value1, value2, amount) end

--- the larger of each part
---@param value1 Vector3
---@param value2 Vector3
---@return Vector3
function Vector3.Max(value1, value2) end

--- the smaller of each part
---@param value1 Vector3
---@param value2 Vector3
---@return Vector3
function Vector3.Min(value1, value2) end

--- the direction with length 1 (NaN for a zero vector)
---@param value Vector3
---@return Vector3
function Vector3.Normalize(value) end

--- vector bounced off a surface with that unit normal
---@param vector Vector3
---@param normal Vector3
---@return Vector3
function Vector3.Reflect(vector, normal) end

--- four numbers x, y, z, w (a Lua table): shader vectors, tangents, texture scale and offset
---@class Vector4
---@field x number the first part
---@field y number the second part
---@field z number the third part
---@field w number the fourth part
---@operator add(Vector4): Vector4
---@operator sub(Vector4): Vector4
---@operator mul(number): Vector4
---@operator unm: Vector4
---@field Length fun(self: Vector4): number its length

---@class Vector4.Static
---@field zero Vector4 read-only (0, 0, 0, 0), a new table each read
---@field one Vector4 read-only (1, 1, 1, 1)
Vector4 = {}

--- a new vector; a part left out is 0
---@param x number?
---@param y number?
---@param z number?
---@param w number?
---@return Vector4
function Vector4.New(x, y, z, w) end

--- the distance between two
---@param value1 Vector4
---@param value2 Vector4
---@return number
function Vector4.Distance(value1, value2) end

--- the dot product
---@param vector1 Vector4
---@param vector2 Vector4
---@return number
function Vector4.Dot(vector1, vector2) end

--- value1 + (value2 - value1) * amount, not clamped
---@overload fun(value1: Vector4, value2: Vector4, amount: Vector4): Vector4
---@param value1 Vector4
---@param value2 Vector4
---@param amount number
---@return Vector4
function Vector4.Lerp(value1, value2, amount) end

--- the vector with length 1
---@param vector Vector4
---@return Vector4
function Vector4.Normalize(vector) end

--- places its children one under another, top to bottom
---@class VerticalLayoutGroup : LinearLayoutGroup

---@class VerticalLayoutGroup.Static
VerticalLayoutGroup = {}

--- a VerticalLayoutGroup not yet on an object; use obj:AddComponent(VerticalLayoutGroup)
---@return VerticalLayoutGroup
function VerticalLayoutGroup.New() end

--- whether text is cut below the rectangle
---@enum VerticalWrapMode
VerticalWrapMode = {
  Truncate = 0,
  Overflow = 1,
}

--- The video player component. The desktop build has no video decoder, so the settings are kept but starting playback raises an error that says so; scripts can test IsSupported.
---@class VideoPlayer : Behaviour
---@field IsLooping boolean starts over at the end
---@field IsPlaying boolean (read-only) true while playing
---@field IsPrepared boolean (read-only) true once the video is ready to play
---@field Length number (read-only) the video's length in seconds (0 until prepared)
---@field PlayOnAwake boolean starts playing when the object starts
---@field PlaybackSpeed number 1 plays at normal speed
---@field TargetTexture RenderTexture|nil the render texture the video is drawn into, or nil
---@field Time number (read-only) the playing position in seconds
---@field Url string the video's file path or address
---@field Pause fun(self: VideoPlayer) stops where it is
---@field Play fun(self: VideoPlayer) starts or resumes playing
---@field Prepare fun(self: VideoPlayer) opens the video so that Play starts at once
---@field Stop fun(self: VideoPlayer) stops and goes back to the start

---@class VideoPlayer.Static
---@field IsSupported boolean (read-only) false where this build cannot play video (then Play does nothing)
VideoPlayer = {}

--- a video player not yet on an object; use obj:AddComponent(VideoPlayer)
---@return VideoPlayer
function VideoPlayer.New() end

--- The waits that need no state, ready to yield.
---@class Wait

---@class Wait.Static
---@field EndOfFrame any (read-only) Resume after this frame has been presented.
---@field FixedStep any (read-only) Resume after the next fixed step.
---@field NextFrame any (read-only) Resume next frame (yielding nil does the same).
Wait = {}

--- Waits for the given real seconds, whatever the time scale.
---@class WaitRealSeconds
---@field Seconds number (read-only) how long it waits, real seconds

---@class WaitRealSeconds.Static
WaitRealSeconds = {}

--- a wait of real seconds (yield it from a Sequence); ignores the time scale
---@param seconds number
---@return WaitRealSeconds
function WaitRealSeconds.New(seconds) end

--- Waits for the given game seconds (scaled time).
---@class WaitSeconds
---@field Seconds number (read-only) how long it waits, game seconds

---@class WaitSeconds.Static
WaitSeconds = {}

--- a wait of game seconds (yield it from a Sequence)
---@param seconds number
---@return WaitSeconds
function WaitSeconds.New(seconds) end

--- The simple request kind: started by construction (a GET, or a POST of a form or bytes), then read once IsDone. A thin shape over HttpRequest, which does the work.
---@class WebFetch
---@field Bytes string|nil (read-only) the answer's bytes, or nil while not done or failed
---@field Error string|nil (read-only) why it failed, or nil
---@field IsDone boolean (read-only) true once it finished or failed
---@field Progress number (read-only) fraction received, 0..1
---@field Request HttpRequest (read-only) the request behind it
---@field StatusCode integer (read-only) the HTTP status (0 for a file or before an answer)
---@field Text string|nil (read-only) the answer as text, or nil while not done or failed
---@field Url string (read-only) the address fetched
---@field Dispose fun(self: WebFetch) cancels it if running

---@class WebFetch.Static
WebFetch = {}

--- starts fetching an address (http, https, file:// or a plain path)
---@overload fun(url: string, form: HttpForm): WebFetch
---@overload fun(url: string, body: string): WebFetch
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
---@field AttributeCount integer (read-only) how many attributes it has
---@field ChildCount integer (read-only) how many child elements it has
---@field Children XmlElement[] (read-only) its child elements, a new table each read
---@field Tag string its tag name
---@field Text string the text inside it
---@field AddChild fun(self: XmlElement, child: XmlElement) appends a child element
---@field Attribute fun(self: XmlElement, name: string): string|nil The attribute's value, or nil when the element has none of that name.
---@field AttributeName fun(self: XmlElement, index: integer): string the name of the attribute at a 0-based index
---@field FindChild fun(self: XmlElement, tag: string): XmlElement|nil The first direct child with that tag, or nil.
---@field FindDescendant fun(self: XmlElement, tag: string): XmlElement|nil The first element with that tag below this one, depth first, or nil.
---@field GetChild fun(self: XmlElement, index: integer): XmlElement the child at a 0-based index
---@field SetAttribute fun(self: XmlElement, name: string, value: string) sets an attribute
---@field ToString fun(self: XmlElement): string the element as XML text

---@class XmlElement.Static
XmlElement = {}

--- an element with that tag
---@param tag string
---@return XmlElement
function XmlElement.New(tag) end

--- A small XML reader for configuration text: elements, attributes and text, no document type definitions (refused, so that a file cannot pull in other files or expand entities).
---@class XmlParser
---@field Root XmlElement|nil (read-only) the document's root element, or nil when the text had none
---@field LoadXml fun(self: XmlParser, text: string) Parses text; malformed text raises an error naming the line.
---@field ToXml fun(self: XmlParser): XmlElement The root element of the last text loaded.

---@class XmlParser.Static
---@field MaxDepth integer (read-only) Deepest nesting accepted; deeper text is refused rather than walked.
XmlParser = {}

--- a XmlParser not yet on an object; use obj:AddComponent(XmlParser)
---@return XmlParser
function XmlParser.New() end

--- parses XML text; text that is not XML is an error naming the place
---@param text string
---@return XmlElement
function XmlParser.Parse(text) end
