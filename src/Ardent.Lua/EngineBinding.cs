using System.Numerics;
using System.Text;
using Ardent.Engine;
using Ardent.Engine.Animation;
using Ardent.Engine.Audio;
using Ardent.Engine.Navigation;
using Ardent.Engine.Net;
using Ardent.Engine.Physics;
using Ardent.Engine.Rendering;
using Ardent.Engine.Tween;
using Ardent.Engine.UI;

namespace Ardent.Lua;

// The engine and base-library types the scripts see. One line per class; "*" takes every public
// member that can cross into Lua. Client classes add their own list in the client project.
// The reference in docs/binding and the annotation files are generated from these lines.

// Scene objects, components, transforms, behaviours.
[LuaExpose(typeof(EngineObject), "*")]
[LuaExpose(typeof(SceneObject), "*")]
[LuaExpose(typeof(Component), "*")]
[LuaExpose(typeof(Behaviour), "*")]
[LuaExpose(typeof(Transform), "*")]
[LuaExpose(typeof(RectTransform), "*")]
[LuaExpose(typeof(Scene), "*")]
[LuaExpose(typeof(SceneManager), "*")]
[LuaExpose(typeof(Scenes), "*")]
// Rendering.
[LuaExpose(typeof(Camera), "*")]
[LuaExpose(typeof(Renderer), "*")]
[LuaExpose(typeof(MeshRenderer), "*")]
[LuaExpose(typeof(MeshFilter), "*")]
[LuaExpose(typeof(SkinnedMeshRenderer), "*")]
[LuaExpose(typeof(LineRenderer), "*")]
[LuaExpose(typeof(TrailRenderer), "*")]
[LuaExpose(typeof(Material), "*")]
[LuaExpose(typeof(Texture), "*")]
[LuaExpose(typeof(Texture2D), "*")]
[LuaExpose(typeof(RenderTexture), "*")]
[LuaExpose(typeof(Sprite), "*")]
[LuaExpose(typeof(SpriteAtlas), "*")]
[LuaExpose(typeof(ParticleSystem), "*")]
[LuaExpose(typeof(ParticleSystem.MainModule), "*", Name = "ParticleMainModule")]
[LuaExpose(typeof(ParticleSystem.ShapeModule), "*", Name = "ParticleShapeModule")]
[LuaExpose(typeof(ParticleSystem.EmissionModule), "*", Name = "ParticleEmissionModule")]
[LuaExpose(typeof(ParticleCurve), "*")]
[LuaExpose(typeof(VideoPlayer), "*")]
// Animation.
[LuaExpose(typeof(AnimationClip), "*")]
[LuaExpose(typeof(AnimationState), "*")]
[LuaExpose(typeof(AnimationCurve), "*")]
[LuaExpose(typeof(Keyframe), "*")]
[LuaExpose(typeof(AnimationPlayer), "*")]
[LuaExpose(typeof(StateMachinePlayer), "*")]
// Audio.
[LuaExpose(typeof(AudioSource), "*")]
[LuaExpose(typeof(AudioClip), "*")]
[LuaExpose(typeof(AudioListener), "*")]
[LuaExpose(typeof(Microphone), "*")]
[LuaExpose(typeof(SampleBuffer), "*")]
// Physics and navigation.
[LuaExpose(typeof(PhysicsBody), "*")]
[LuaExpose(typeof(Collider), "*")]
[LuaExpose(typeof(BoxCollider), "*")]
[LuaExpose(typeof(Physics), "*")]
[LuaExpose(typeof(RaycastHit), "*")]
[LuaExpose(typeof(NavMesh), "*")]
[LuaExpose(typeof(NavAgent), "*")]
[LuaExpose(typeof(NavHit), "*")]
[LuaExpose(typeof(NavPath), "*")]
// UI.
[LuaExpose(typeof(Canvas), "*")]
[LuaExpose(typeof(CanvasGroup), "*")]
[LuaExpose(typeof(Graphic), "*")]
[LuaExpose(typeof(Image), "*")]
[LuaExpose(typeof(RawImage), "*")]
[LuaExpose(typeof(Text), "*")]
[LuaExpose(typeof(Selectable), "*")]
[LuaExpose(typeof(Button), "*")]
[LuaExpose(typeof(Toggle), "*")]
[LuaExpose(typeof(Slider), "*")]
[LuaExpose(typeof(ScrollRect), "*")]
[LuaExpose(typeof(Dropdown), "*")]
[LuaExpose(typeof(Dropdown.Option), "New Text Image", Name = "DropdownOption")]
[LuaExpose(typeof(InputField), "*")]
[LuaExpose(typeof(UIEvent), "*")]
[LuaExpose(typeof(UIEvent<bool>), "*", Name = "UIEvent_bool")]
[LuaExpose(typeof(UIEvent<int>), "*", Name = "UIEvent_int")]
[LuaExpose(typeof(UIEvent<float>), "*", Name = "UIEvent_float")]
[LuaExpose(typeof(UIEvent<string>), "*", Name = "UIEvent_string")]
[LuaExpose(typeof(UIEvent<Vector2>), "*", Name = "UIEvent_Vector2")]
[LuaExpose(typeof(EventSystem), "*")]
[LuaExpose(typeof(StandaloneInputModule), "*")]
// Platform, time and content.
[LuaExpose(typeof(Time), "*")]
[LuaExpose(typeof(Screen), "*")]
[LuaExpose(typeof(Application), "*")]
[LuaExpose(typeof(SystemInfo), "*")]
[LuaExpose(typeof(Input), "*")]
[LuaExpose(typeof(Preferences), "*")]
[LuaExpose(typeof(Log), "Info Warning Error")]
[LuaExpose(typeof(Resources), "*")]
[LuaExpose(typeof(TextAsset), "*")]
[LuaExpose(typeof(ObjectTemplate), "*")]
[LuaExpose(typeof(HttpRequest), "*")]
[LuaExpose(typeof(HttpForm), "*")]
[LuaExpose(typeof(WebFetch), "*")]
[LuaExpose(typeof(Ping), "*")]
[LuaExpose(typeof(Profiler), "*")]
[LuaExpose(typeof(Operation), "*")]
[LuaExpose(typeof(WaitSeconds), "*")]
[LuaExpose(typeof(WaitRealSeconds), "*")]
[LuaExpose(typeof(Wait), "*")]
[LuaExpose(typeof(LuaSequence), "Start", Name = "Sequence")]
[LuaExpose(typeof(Frames), "*")]
// Maths.
[LuaExpose(typeof(MathX), "*")]
[LuaExpose(typeof(Vector2), "Dot Distance Lerp Normalize Min Max Clamp Length LengthSquared")]
[LuaExpose(typeof(Vector3), "Dot Cross Distance DistanceSquared Lerp Normalize Min Max Clamp Reflect Length LengthSquared")]
[LuaExpose(typeof(Vector4), "Dot Distance Lerp Normalize Length")]
[LuaExpose(typeof(Quaternion), "CreateFromAxisAngle CreateFromYawPitchRoll Slerp Lerp Inverse Normalize Concatenate Dot Length")]
[LuaExpose(typeof(Color), "*")]
[LuaExpose(typeof(Rect), "*")]
[LuaExpose(typeof(Bounds), "*")]
[LuaExpose(typeof(Ray), "*")]
[LuaExpose(typeof(Ray2D), "*")]
// Tweens.
[LuaExpose(typeof(Tweener), "*")]
[LuaExpose(typeof(Ease))]
// The base library.
[LuaExpose(typeof(StringBuilder), "New Append AppendLine Clear Insert Remove Replace ToString Length Capacity")]
[LuaExpose(typeof(DateTime), "New Now UtcNow Today Parse AddDays AddHours AddMinutes AddSeconds AddMilliseconds Year Month Day Hour Minute Second Millisecond DayOfWeek DayOfYear Ticks ToString ToLocalTime ToUniversalTime Subtract CompareTo")]
[LuaExpose(typeof(TimeSpan), "TotalDays TotalHours TotalMinutes TotalSeconds TotalMilliseconds Days Hours Minutes Seconds Ticks")]
// Files and folders within the scripts' rights (see ScriptFiles.cs).
[LuaExpose(typeof(ScriptFileInfo), "*", Name = "FileInfo")]
[LuaExpose(typeof(ScriptDirectoryInfo), "*", Name = "DirectoryInfo")]
[LuaExpose(typeof(GC), "Collect GetTotalMemory CollectionCount")]
[LuaExpose(typeof(List<int>), "New Add Clear Contains IndexOf Insert RemoveAt Remove Count this[] ToArray", Name = "List_int")]
[LuaExpose(typeof(List<float>), "New Add Clear Contains IndexOf Insert RemoveAt Remove Count this[] ToArray", Name = "List_float")]
[LuaExpose(typeof(List<string>), "New Add Clear Contains IndexOf Insert RemoveAt Remove Count this[] ToArray", Name = "List_string")]
[LuaExpose(typeof(XmlParser), "*")]
[LuaExpose(typeof(XmlParser.Element), "*", Name = "XmlElement")]
// Enumerations, by name.
[LuaExpose(typeof(LogKind))]
[LuaExpose(typeof(KeyCode))]
[LuaExpose(typeof(RuntimePlatform))]
[LuaExpose(typeof(Ardent.Engine.Animation.WrapMode))]
[LuaExpose(typeof(SceneLoadMode))]
[LuaExpose(typeof(ObstacleAvoidance))]
[LuaExpose(typeof(PathStatus))]
[LuaExpose(typeof(RenderMode))]
[LuaExpose(typeof(CameraClearFlags))]
[LuaExpose(typeof(ParticleCurveMode))]
[LuaExpose(typeof(ParticleShape))]
[LuaExpose(typeof(DayOfWeek))]
public static partial class EngineBinding { }
