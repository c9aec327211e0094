using System.Numerics;
using Ardent.Engine;

namespace Ardent.Lua;

// The engine types the scripts see. One line per class; "*" takes every public member that can
// cross into Lua. Client classes add their own list in the client project.
[LuaExpose(typeof(EngineObject), "*")]
[LuaExpose(typeof(SceneObject), "*")]
[LuaExpose(typeof(Component), "*")]
[LuaExpose(typeof(Behaviour), "*")]
[LuaExpose(typeof(Transform), "*")]
[LuaExpose(typeof(RectTransform), "*")]
[LuaExpose(typeof(Time), "*")]
[LuaExpose(typeof(Screen), "*")]
[LuaExpose(typeof(Application), "*")]
[LuaExpose(typeof(Input), "*")]
[LuaExpose(typeof(Preferences), "*")]
[LuaExpose(typeof(Log), "Info Warning Error")]
[LuaExpose(typeof(MathX), "*")]
[LuaExpose(typeof(Vector2), "Dot Distance Lerp Normalize Min Max Clamp Length LengthSquared")]
[LuaExpose(typeof(Vector3), "Dot Cross Distance DistanceSquared Lerp Normalize Min Max Clamp Reflect Length LengthSquared")]
[LuaExpose(typeof(Vector4), "Dot Distance Lerp Normalize Length")]
[LuaExpose(typeof(Quaternion), "CreateFromAxisAngle CreateFromYawPitchRoll Slerp Lerp Inverse Normalize Concatenate Dot Length")]
[LuaExpose(typeof(Color), "*")]
[LuaExpose(typeof(Rect), "*")]
[LuaExpose(typeof(Bounds), "*")]
[LuaExpose(typeof(Ray), "*")]
[LuaExpose(typeof(Ardent.Engine.Rendering.Camera), "FieldOfView NearClipPlane FarClipPlane BackgroundColor Depth", ReadOnly = "Main")]
[LuaExpose(typeof(Ardent.Engine.Animation.AnimationPlayer), "Play CrossFade Stop IsPlayingState", ReadOnly = "IsPlaying")]
[LuaExpose(typeof(Ardent.Engine.Navigation.NavAgent), "SetDestination ResetPath Speed IsStopped", ReadOnly = "HasPath RemainingDistance Velocity")]
[LuaExpose(typeof(LogKind))]
[LuaExpose(typeof(KeyCode))]
[LuaExpose(typeof(RuntimePlatform))]
public static partial class EngineBinding { }
