using System.Numerics;
using Ardent.Engine;
using Ardent.Engine.Rendering;

namespace Ardent.Client.Render.Quality;

internal sealed partial class QualityContext
{
    public GraphicsManager? GraphicsManagerInstance;
    public Vector3 RolePosition;
    public bool IsSwimming = true;
    public Action? RadialBlurUpdate;
}

/// <summary>
/// Carries the player's position and the swimming flag for the shaders and environment effects,
/// and drives the post effects' radial-blur fade every frame. Lives on the script host's object.
/// </summary>
public sealed class GraphicsManager : Behaviour
{
    private static QualityContext S => QualityContext.Current;

    /// <summary>Adds the component to the "TotalManager" object, once, if that object exists.</summary>
    public static void Init()
    {
        var s = S;
        if (EngineObject.IsAlive(s.GraphicsManagerInstance))
            return;
        var host = SceneObject.Find("TotalManager");
        if (host is not null)
            s.GraphicsManagerInstance = host.AddComponent<GraphicsManager>();
    }

    public static GraphicsManager? instance => EngineObject.IsAlive(S.GraphicsManagerInstance) ? S.GraphicsManagerInstance : null;

    /// <summary>The player's position; writing also publishes it as the global "_WavePos" (x, y, z, 0).</summary>
    public static Vector3 RolePosition
    {
        get => S.RolePosition;
        set
        {
            S.RolePosition = value;
            Shader.SetGlobalVector(ShaderID.WavePos, new Vector4(value, 0));
        }
    }

    public static bool IsSwimming
    {
        get => S.IsSwimming;
        set => S.IsSwimming = value;
    }

    /// <summary>
    /// What runs every frame while the component is active: the post effect manager's radial-blur
    /// fade (it sets this when it is made; one handler per runtime).
    /// </summary>
    public static Action? RadialBlurUpdate
    {
        get => S.RadialBlurUpdate;
        set => S.RadialBlurUpdate = value;
    }

    protected override void OnUpdate() => S.RadialBlurUpdate?.Invoke();
}
