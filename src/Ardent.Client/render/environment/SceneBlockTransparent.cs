using System.Numerics;
using Ardent.Client.Render.Quality;
using Ardent.Engine;
using Ardent.Engine.Physics;
using Ardent.Engine.Rendering;

namespace Ardent.Client.Render.Environment;

/// <summary>
/// Fades scenery that stands between the main camera and the player's character down to
/// <see cref="targetAlpha"/>, and back up when it no longer blocks: a thin sphere cast finds the
/// blockers, each gets its own material copies with transparent variants of the scene shaders,
/// and gets its shared materials back once fully opaque again.
/// </summary>
public sealed class SceneBlockTransparent : Behaviour
{
    public sealed class TransparentData
    {
        public Material?[] defaultMaterials = [];
        public Material?[] materials = [];
        public bool fadeOut;
        public float alpha = 1;
    }

    public const int MaxHits = 8;
    public const float CastRadius = 0.1f;

    public int layerMask;
    public float fadeTime = 1;
    /// <summary>
    /// Seconds between casts while the camera or the character keeps moving: a fade takes
    /// <see cref="fadeTime"/>, so a blocker found this much later looks the same, and the cast
    /// (a sweep against every collider) stays off most frames of a moving camera. The first move
    /// after a pause and the last position reached are always cast.
    /// </summary>
    public float castInterval = 0.1f;
    public float targetAlpha = 0.2f;
    public readonly Dictionary<Renderer, TransparentData> transparentRenderers = new();
    private readonly List<Renderer> removedRenderers = new();
    private readonly List<RaycastHit> hitResults = new(16);
    private readonly List<MeshRenderer> _found = new();
    private Vector3 origin, lastOrgin, lastCamerPos;
    private float sinceCast = float.PositiveInfinity;

    public static readonly IReadOnlyDictionary<string, string> replaceShaders = new Dictionary<string, string>
    {
        ["Kilnworks/Diffuse"] = "Hidden/Kilnworks/Transparent/Diffuse",
        ["Kilnworks/Transparent/Cutout/Diffuse"] = "Hidden/Kilnworks/Transparent/Transparent Cutout",
        ["Kilnworks/Self-Illumin/Diffuse"] = "Hidden/Kilnworks/Transparent/Illumin-Diffuse",
        ["Kilnworks/Self-Illumin/Transparent Cutout"] = "Hidden/Kilnworks/Transparent/Illumin-AlphaTest",
    };

    /// <summary>Accepted and ignored: the origin always comes from <see cref="GraphicsManager.RolePosition"/>.</summary>
    public static Vector3 Origin
    {
        set { }
    }

    /// <summary>How many casts ran (for tests and read-outs).</summary>
    public int Casts { get; private set; }

    protected override void OnStart() => layerMask = Layers.Mask("Default") | EnvironmentLayers.Mask("Scene", "Reflect", "ReflectScene");

    protected override void OnUpdate()
    {
        sinceCast += Time.DeltaTime;
        if (Camera.Main is { } cam)
        {
            origin = GraphicsManager.RolePosition + MathX.Up;
            var camPos = cam.Transform.Position;
            // A move not cast yet stays pending (the last positions are only taken when cast).
            if ((camPos != lastCamerPos || origin != lastOrgin) && sinceCast >= castInterval)
            {
                sinceCast = 0;
                lastCamerPos = camPos;
                lastOrgin = origin;
                Cast(camPos);
            }
        }
        Step(Time.DeltaTime);
    }

    private void Cast(Vector3 camPos)
    {
        Casts++;
        // Tracked renderers start as not blocking, and only those hit below are flagged again. The
        // return for a zero distance comes after this, so in that case they fade back in.
        foreach (var data in transparentRenderers.Values)
            data.fadeOut = false;
        var toCamera = camPos - origin;
        float distance = toCamera.Length();
        if (distance <= 0)
            return;
        int n = Math.Min(PhysicsWorld.Current.SphereCastAll(origin, CastRadius, toCamera, distance, layerMask, hitResults), MaxHits);
        for (int i = 0; i < n; i++)
        {
            if (hitResults[i].Collider is not { } col)
                continue;
            col.SceneObject.GetComponentsInChildren(_found);
            foreach (var r in _found)
                Track(r);
        }
        _found.Clear();
    }

    private void Track(Renderer r)
    {
        // A renderer tracked already only gets its flag back and keeps its alpha, so a fade
        // reverses without a jump. Recording it anew would store the faded copies as its defaults.
        if (transparentRenderers.TryGetValue(r, out var data))
        {
            data.fadeOut = true;
            return;
        }
        // SharedMaterials has to be read before Materials, which gives the renderer copies of its
        // own; the stored array is what Step puts back.
        data = new TransparentData { fadeOut = true, alpha = 1, defaultMaterials = r.SharedMaterials };
        data.materials = r.Materials;
        foreach (var m in data.materials)
        {
            // A material whose shader has no entry, or whose variant is not found, keeps its
            // shader; Write still sets its alpha.
            if (m is null || !replaceShaders.TryGetValue(m.Shader.Name, out var variant))
                continue;
            if (ShaderCache.Find(variant) is { } shader)
                m.Shader = shader;
        }
        transparentRenderers[r] = data;
    }

    /// <summary>One fade step of <paramref name="deltaTime"/> seconds for every tracked renderer.</summary>
    public void Step(float deltaTime)
    {
        // The way from 1 to targetAlpha is spread over fadeTime seconds: with the defaults that is
        // 0.8 per second, so half a second of blocking takes alpha from 1 to 0.6.
        float s = (1 - targetAlpha) / fadeTime * deltaTime;
        foreach (var (r, data) in transparentRenderers)
        {
            if (!EngineObject.IsAlive(r))
            {
                removedRenderers.Add(r);
                continue;
            }
            if (!data.fadeOut)
            {
                data.alpha += s;
                if (data.alpha < 1)
                    Write(data);
                else
                {
                    // Clamped and written once more, because materials that stay on the renderer
                    // would otherwise keep the alpha of the step before.
                    data.alpha = 1;
                    Write(data);
                    r.SharedMaterials = data.defaultMaterials;
                    // A renderer already drawing with its own copies fades those very materials: they stay.
                    foreach (var m in data.materials)
                        if (Array.IndexOf(data.defaultMaterials, m) < 0)
                            EngineObject.DestroyImmediate(m);
                    removedRenderers.Add(r);
                }
            }
            else if (data.alpha > targetAlpha)
            {
                data.alpha = MathF.Max(data.alpha - s, targetAlpha);
                Write(data);
            }
        }
        // Entries are removed only after the loop over the dictionary has ended.
        foreach (var r in removedRenderers)
            transparentRenderers.Remove(r);
        removedRenderers.Clear();
    }

    private static void Write(TransparentData data)
    {
        foreach (var m in data.materials)
        {
            if (m is null)
                continue;
            var c = m.GetColor(ShaderID.Color);
            m.SetColor(ShaderID.Color, new Color(c.R, c.G, c.B, data.alpha));
        }
    }
}
