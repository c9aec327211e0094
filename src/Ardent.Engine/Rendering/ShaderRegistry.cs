namespace Ardent.Engine.Rendering;

/// <summary>
/// Shaders by exact name: those registered at run time (from content) and the engine's
/// built-ins, which ship embedded in the engine and are parsed on first lookup.
/// </summary>
public sealed class ShaderRegistry
{
    [ProcessWide("the built-in shaders shipped with the program, read once")]
    private static readonly Lazy<Dictionary<string, string>> _builtinSources = new(LoadBuiltinSources);
    private readonly Dictionary<string, Shader> _shaders = new(StringComparer.Ordinal);
    private readonly RenderingService _service;

    internal ShaderRegistry(RenderingService service) => _service = service;

    /// <summary>Registers a shader under its name; a later one of the same name replaces it.</summary>
    public void Register(Shader shader) => _shaders[shader.Name] = shader;

    /// <summary>Parses and registers a shader text.</summary>
    public Shader Register(string text, string sourceName)
    {
        var s = Shader.Parse(text, sourceName);
        Register(s);
        return s;
    }

    public bool Unregister(string name) => _shaders.Remove(name);

    public Shader? Find(string name)
    {
        if (_shaders.TryGetValue(name, out var s) && !s.IsDestroyed)
            return s;
        if (_builtinSources.Value.TryGetValue(name, out var text))
        {
            s = Shader.Parse(text, "builtin:" + name);
            _shaders[name] = s;
            return s;
        }
        return null;
    }

    public IEnumerable<string> Names => _shaders.Keys.Concat(_builtinSources.Value.Keys).Distinct();

    /// <summary>Loads every ".shader" file under a folder (content shaders); includes are paths under the folder.</summary>
    public int RegisterFolder(string folder)
    {
        var shaders = ShaderSources.LoadFolder(folder);
        foreach (var s in shaders)
            Register(s);
        return shaders.Count;
    }

    private static Dictionary<string, string> LoadBuiltinSources()
    {
        var map = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var text in BuiltinShaders.All)
        {
            // The name is the first quoted string, after "shader".
            int q1 = text.IndexOf('"');
            int q2 = q1 >= 0 ? text.IndexOf('"', q1 + 1) : -1;
            if (q2 > q1)
                map[text[(q1 + 1)..q2]] = text;
        }
        return map;
    }
}

/// <summary>
/// Temporary render targets keyed by size, format and depth. Targets go back within the frame;
/// any still out at the end of the frame are reclaimed with a warning, and targets unused for
/// a few frames are freed.
/// </summary>
public sealed class RenderTexturePool
{
    private const int KeepFrames = 4;
    private readonly List<RenderTexture> _free = new();
    private readonly List<RenderTexture> _taken = new();
    private readonly RenderingService _service;

    internal RenderTexturePool(RenderingService service) => _service = service;

    public int InUse => _taken.Count;
    public int Free => _free.Count;

    /// <summary>Targets made since the start (a measure of reuse).</summary>
    public int Created { get; private set; }

    public RenderTexture Get(int width, int height, int depthBits = 0, TextureFormat format = TextureFormat.RGBA8)
    {
        if (width <= 0 || height <= 0)
            throw new ArgumentOutOfRangeException(nameof(width), $"A temporary target of {width}x{height} cannot be made.");
        for (int i = _free.Count - 1; i >= 0; i--)
        {
            var rt = _free[i];
            if (rt.Width == width && rt.Height == height && rt.DepthBits == depthBits && rt.Format == format)
            {
                _free.RemoveAt(i);
                rt.InPool = false;
                _taken.Add(rt);
                rt.FilterMode = FilterMode.Bilinear;
                rt.WrapMode = WrapMode.Clamp;
                return rt;
            }
        }
        var made = new RenderTexture(width, height, depthBits, format) { Name = $"Temp {width}x{height} {format}" + (depthBits > 0 ? " d" + depthBits : ""), IsTemporary = true };
        made.WrapMode = WrapMode.Clamp;
        made.Create();
        Created++;
        _taken.Add(made);
        return made;
    }

    public void Release(RenderTexture rt)
    {
        if (!rt.IsTemporary)
        {
            Log.Warning($"'{rt.Name}' is not a temporary render target; it was not released to the pool.");
            return;
        }
        if (rt.InPool)
            return;
        _taken.Remove(rt);
        rt.InPool = true;
        rt.PoolFrame = _service.Frame;
        _free.Add(rt);
    }

    internal void EndFrame(int frame)
    {
        if (_taken.Count > 0)
        {
            Log.Warning($"{_taken.Count} temporary render target(s) were not released this frame; the pool took them back.");
            for (int i = _taken.Count - 1; i >= 0; i--)
                Release(_taken[i]);
        }
        for (int i = _free.Count - 1; i >= 0; i--)
        {
            if (frame - _free[i].PoolFrame > KeepFrames)
            {
                EngineObject.DestroyImmediate(_free[i]);
                _free.RemoveAt(i);
            }
        }
    }

    /// <summary>Frees every target not in use.</summary>
    public void ReleaseAll()
    {
        foreach (var rt in _free)
            EngineObject.DestroyImmediate(rt);
        _free.Clear();
    }
}
