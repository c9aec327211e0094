using Ardent.Client.Render.Quality;
using Ardent.Engine;
using Ardent.Engine.Rendering;

namespace Ardent.Client.Render.PostFx;

/// <summary>
/// The base of the single image effects: finds the shader by name, makes the material and decides
/// whether the effect can run; an effect that cannot copies the image unchanged.
/// </summary>
public abstract class PostEffectBase : Behaviour, IImageEffect
{
    protected Shader? _shader;
    protected Material? _material;
    protected string? _shaderName;
    protected bool _supported;
    protected Transform? _tr;
    protected Camera? _camera;

    public Material? Material => _material;

    protected override void OnCreated()
    {
        _tr = Transform;
        _camera = SceneObject.GetComponent<Camera>();
    }

    protected override void OnStart() => OnStartHook();

    protected override void OnDisabled() => OnDisabledHook();

    /// <summary>Sets the shader name (and whatever else the effect needs before its first frame).</summary>
    protected virtual void OnStartHook() { }

    protected virtual void OnDisabledHook()
    {
        if (_material is not null)
            EngineObject.DestroyImmediate(_material);
        _material = null;
    }

    public virtual bool Supported()
    {
        if (_supported)
            return true;
        if (!Graphics.SupportsImageEffects)
            return false;
        _supported = _shader is not null && _shader.IsSupported;
        return _supported;
    }

    public virtual bool CreateResources()
    {
        if (_shader is null && _shaderName is not null)
            _shader = ShaderCache.Find(_shaderName);
        if (_shader is null || !Supported())
            return false;
        _material ??= new Material(_shader) { Name = GetType().Name };
        return true;
    }

    public abstract void OnRenderImage(RenderTexture source, RenderTexture? destination);

    /// <summary>The source through every pass of the material into the destination.</summary>
    protected void DrawAllPasses(RenderTexture source, RenderTexture? destination)
    {
        var mat = _material!;
        if (mat.PassCount == 1)
        {
            FullScreen.Blit(source, destination, mat, 0);
            return;
        }
        // Each pass reads the previous one's output; the last writes the destination.
        Texture current = source;
        RenderTexture? held = null;
        for (int p = 0; p < mat.PassCount; p++)
        {
            bool last = p == mat.PassCount - 1;
            var into = last ? destination : RenderTexture.GetTemporary(source.Width, source.Height, 0, source.Format);
            FullScreen.Blit(current, into, mat, p);
            if (held is not null)
                RenderTexture.ReleaseTemporary(held);
            held = into;
            if (into is not null)
                current = into;
        }
        if (held is not null && !ReferenceEquals(held, destination))
            RenderTexture.ReleaseTemporary(held);
    }

    protected static void Copy(RenderTexture source, RenderTexture? destination) => Graphics.Blit(source, destination);
}
