using System.Numerics;
using Ardent.Client.Render.Quality;
using Ardent.Engine;
using Ardent.Engine.Animation;
using Ardent.Engine.Rendering;

namespace Ardent.Client.Render.Environment;

/// <summary>
/// The wind the grass and tree shaders bend in: direction (the object's forward axis) and gust
/// in "_Wind" every frame; with a noise texture also "_GrassNoiseTex", "_GrassNoise" and the
/// keyword "GRASS_WIND".
/// </summary>
public sealed class Wind : Behaviour
{
    public const string Keyword = "GRASS_WIND";

    public float _frequency = 1;
    public float _strength = 0.5f;
    public Texture? grassNoise;
    public float noiseScale = 50;
    public float noiseSpeed = 0.2f;
    public AnimationCurve noiseStrength = new(new Keyframe(0, 0.5f), new Keyframe(10, 0.5f));
    public float intensity = 2;
    private Transform? _tr;

    protected override void OnCreated() => _tr = Transform;

    /// <summary>The value published as "_Wind" at a game time.</summary>
    public Vector4 WindAt(double gameTime)
    {
        var f = (_tr ?? Transform).Forward;
        return new Vector4(f, MathF.Sin((float)(gameTime * _frequency)) * _strength);
    }

    protected override void OnUpdate()
    {
        double t = Time.GameTime;
        Shader.SetGlobalVector(ShaderID.Wind, WindAt(t));
        if (grassNoise is null)
            return;
        Shader.SetGlobalTexture(ShaderID.GrassNoiseTex, grassNoise);
        Shader.SetGlobalVector(ShaderID.GrassNoise, new Vector4(noiseSpeed, 1f / noiseScale, noiseStrength.Evaluate((float)t), intensity));
    }

    protected override void OnEnabled()
    {
        if (grassNoise is not null)
            Shader.EnableKeyword(Keyword);
    }

    protected override void OnDisabled() => Shader.DisableKeyword(Keyword);

    public void OnValidate()
    {
        if (grassNoise is not null)
            Shader.EnableKeyword(Keyword);
        else
            Shader.DisableKeyword(Keyword);
    }
}
