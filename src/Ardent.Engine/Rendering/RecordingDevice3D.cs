/*
 * Records graphics calls as data instead of drawing, so a caller can inspect what the device was
 * asked to do. Create calls take ids from one shared counter and store a description under each
 * id. SetRenderTarget, SetRenderState, UseProgram and the uniform setters change the current
 * state, and DrawMesh freezes that state into a RecordedDraw. A program must be in use before a
 * uniform is set or a mesh is drawn. Draws, clears and pass events collect in current lists,
 * beside a second set for the last frame.
 */
using System.Numerics;
using System.Text.RegularExpressions;

namespace Ardent.Engine.Rendering;

/// <summary>One draw as the recording device saw it: target, program, state and the uniform values in force.</summary>
public sealed class RecordedDraw
{
    public required string Target { get; init; }
    public required string Program { get; init; }
    public required RenderState State { get; init; }
    public required int Mesh { get; init; }
    public required int IndexCount { get; init; }
    public required PixelRect Viewport { get; init; }
    public required IReadOnlyDictionary<string, float[]> Values { get; init; }
    public required IReadOnlyDictionary<string, string> Textures { get; init; }

    /// <summary>
    /// Null means the uniform had no value at the draw, which is different from a recorded zero.
    /// The array is the stored one, so writing into it alters the record.
    /// </summary>
    public float[]? Value(string uniform) => Values.TryGetValue(uniform, out var v) ? v : null;

    public string? Texture(string uniform) => Textures.TryGetValue(uniform, out var t) ? t : null;

    public override string ToString() => $"{Program} -> {Target} ({IndexCount} indices)";
}

public readonly record struct RecordedClear(string Target, ClearFlags Flags, Color Color);

/// <summary>A pass that ran (<see cref="Pass"/> set), or a pooled image taken or given back (<see cref="Image"/> set).</summary>
public sealed record RecordedPassEvent(string Camera, string? Pass, string? Image, bool Taken, IReadOnlyList<string> Reads, IReadOnlyList<string> Writes, int Width, int Height)
{
    /// <summary>
    /// A pass prints as "Blur reads A, B writes C", leaving out an empty side; an image prints as
    /// "+ A 256x128" when taken and "- A 256x128" when given back.
    /// </summary>
    public override string ToString() => Pass is not null
        ? $"{Pass}{(Reads.Count > 0 ? " reads " + string.Join(", ", Reads) : "")}{(Writes.Count > 0 ? " writes " + string.Join(", ", Writes) : "")}"
        : $"{(Taken ? "+" : "-")} {Image} {Width}x{Height}";
}

public sealed partial class RecordingDevice
{
    /// <summary>
    /// Group 1 is the type, group 2 the name and group 3 the array size: "uniform mediump vec4
    /// tint[4];" gives vec4, tint and 4. The precision word is skipped, and only a size written in
    /// digits matches.
    /// </summary>
    private static readonly Regex UniformPattern = new(@"\buniform\s+(?:(?:lowp|mediump|highp)\s+)?(\w+)\s+(\w+)\s*(?:\[\s*(\d+)\s*\])?\s*;", RegexOptions.Compiled);

    private readonly Dictionary<int, TextureDesc> _textureInfo = new();
    /// <summary>
    /// Vertices and Indices are the counts of the latest upload, while Uploads counts the uploads
    /// since the mesh was created. The vertex data itself is not kept.
    /// </summary>
    private readonly Dictionary<int, (int Vertices, int Indices, bool Dynamic, int Uploads, string? Name)> _meshes = new();
    private readonly Dictionary<int, RecordedProgram> _programs = new();
    private readonly Dictionary<int, (TextureHandle Color, TextureHandle Depth, string Name)> _targets = new();
    private List<RecordedDraw> _draws = new();
    private List<RecordedDraw> _lastDraws = new();
    private List<RecordedClear> _clears = new();
    private List<RecordedClear> _lastClears = new();
    private List<RecordedPassEvent> _passes = new();
    private List<RecordedPassEvent> _lastPasses = new();
    private RecordedProgram? _program;
    private RenderState _state = RenderState.Default;
    /// <summary>
    /// Id of the current target; 0 is the screen, which is also the state before the first
    /// SetRenderTarget.
    /// </summary>
    private int _target;
    private PixelRect _viewport;
    /// <summary>
    /// Both format sets list every format. CreateRenderTarget asks this object before it accepts a
    /// colour format, so a replacement set through Capabilities can make that call throw.
    /// </summary>
    private DeviceCapabilities _caps = new(Enum.GetValues<TextureFormat>(), Enum.GetValues<TextureFormat>(), 8192, 16);

    /// <summary>Replaces what the device claims to support (to test fallbacks).</summary>
    public DeviceCapabilities Capabilities { get => _caps; set => _caps = value; }

    /// <summary>Optional stand-in compiler: returns an error log to make a program fail.</summary>
    public Func<string, string, string?>? Compiler { get; set; }

    /// <summary>Draws since the frame began (manual renders outside a frame included).</summary>
    public IReadOnlyList<RecordedDraw> Draws => _draws;

    public IReadOnlyList<RecordedDraw> LastFrameDraws => _lastDraws;

    public IReadOnlyList<RecordedClear> Clears => _clears;

    public IReadOnlyList<RecordedClear> LastFrameClears => _lastClears;

    /// <summary>Passes run and pooled images taken and given back, in order, this frame and the last presented one.</summary>
    public IReadOnlyList<RecordedPassEvent> PassEvents => _passes;

    public IReadOnlyList<RecordedPassEvent> LastFramePassEvents => _lastPasses;

    /// <summary>
    /// The name lists are copied, so the caller may reuse its own lists for the next pass without
    /// changing this event.
    /// </summary>
    public void MarkPass(string camera, string pass, IReadOnlyList<string> reads, IReadOnlyList<string> writes) =>
        _passes.Add(new RecordedPassEvent(camera, pass, null, false, reads.ToArray(), writes.ToArray(), 0, 0));

    /// <summary>
    /// Pass stays null here, which is what makes ToString choose the image form.
    /// </summary>
    public void MarkImage(string camera, string image, bool taken, int width, int height) =>
        _passes.Add(new RecordedPassEvent(camera, null, image, taken, [], [], width, height));

    /// <summary>
    /// The last presented frame's passes of each camera (or of <paramref name="camera"/>) as text: one
    /// line per pass with what it read and wrote, "+ image WxH" where a pooled image was taken and
    /// "- image" where it went back.
    /// </summary>
    public string PassList(string? camera = null)
    {
        var sb = new System.Text.StringBuilder();
        string? current = null;
        foreach (var e in _lastPasses)
        {
            if (camera is not null && e.Camera != camera)
                continue;
            // A heading is written when the camera differs from that of the previous kept event,
            // not once per camera: events of A, B, A give the headings A, B, A. Filtered events do
            // not affect this.
            if (e.Camera != current)
            {
                current = e.Camera;
                sb.Append(current).Append('\n');
            }
            sb.Append("  ").Append(e).Append('\n');
        }
        return sb.ToString();
    }

    public int LiveMeshes => _meshes.Count;

    public int LivePrograms => _programs.Count;

    public int LiveRenderTargets => _targets.Count;

    /// <summary>
    /// Gives 0 for an unknown or destroyed mesh as well as for one that was never uploaded.
    /// </summary>
    public int MeshUploads(MeshHandle mesh) => _meshes.TryGetValue(mesh.Id, out var m) ? m.Uploads : 0;

    /// <summary>
    /// Tries the white handle first, then the name from the description, then the id: an unnamed
    /// texture with id 7 is "texture7". Recorded draws store this text.
    /// </summary>
    public string TextureName(TextureHandle t) =>
        t.IsWhite ? "white" : _textureInfo.TryGetValue(t.Id, out var d) ? d.Name ?? ("texture" + t.Id) : "texture" + t.Id;

    public TextureDesc? TextureInfo(TextureHandle t) => _textureInfo.TryGetValue(t.Id, out var d) ? d : null;

    /// <summary>
    /// Empties the current lists in place, so a reference taken earlier from Draws or Clears is
    /// emptied too. Pass events and the last frame's lists stay.
    /// </summary>
    public void ClearDraws()
    {
        _draws.Clear();
        _clears.Clear();
    }

    public TextureHandle CreateTexture(in TextureDesc desc, ReadOnlySpan<byte> data)
    {
        if (desc.Width <= 0 || desc.Height <= 0)
            throw new ArgumentOutOfRangeException(nameof(desc), "A texture has a positive size.");
        // Empty data is accepted as a texture without initial content. Otherwise the length must
        // match exactly: 4x2 pixels at 4 bytes each need 32 bytes.
        if (!data.IsEmpty && data.Length != desc.Width * desc.Height * desc.Format.UploadBytesPerPixel())
            throw new ArgumentException($"Expected {desc.Width * desc.Height * desc.Format.UploadBytesPerPixel()} bytes for {desc.Format}.", nameof(data));
        // Textures, render targets, meshes and programs all draw from this counter, so ids are not
        // consecutive within one kind. The checks come first, so a refused call uses up no id.
        int id = _nextTexture++;
        _textures[id] = (desc.Width, desc.Height);
        _textureInfo[id] = desc;
        return new TextureHandle(id, desc.Width, desc.Height);
    }

    public void SetTextureSampling(TextureHandle texture, FilterMode filter, WrapMode wrap, int anisotropy)
    {
        if (_textureInfo.TryGetValue(texture.Id, out var d))
        {
            d.Filter = filter;
            d.Wrap = wrap;
            d.Anisotropy = anisotropy;
            // The edited description is put back under its id, because changing only a value
            // copied out of the dictionary would leave the stored one as it was.
            _textureInfo[texture.Id] = d;
        }
    }

    public void GenerateMipmaps(TextureHandle texture)
    {
        if (_textureInfo.TryGetValue(texture.Id, out var d))
        {
            // Only the flag is recorded, as there are no pixels to reduce. An unknown texture is
            // ignored.
            d.Mipmaps = true;
            _textureInfo[texture.Id] = d;
        }
    }

    public RenderTargetHandle CreateRenderTarget(TextureHandle color, TextureHandle depth, string? name)
    {
        // Id 0 stands for "no attachment", so either one may be missing but not both.
        if (color.Id == 0 && depth.Id == 0)
            throw new ArgumentException("A render target needs at least one attachment.");
        if (color.Id != 0 && _textureInfo.TryGetValue(color.Id, out var c) && !_caps.SupportsRenderTarget(c.Format))
            throw new NotSupportedException($"The device cannot render to {c.Format}.");
        int id = _nextTexture++;
        // An unnamed target gets "target" plus its id, the same text TargetName falls back to for
        // an id it cannot find.
        _targets[id] = (color, depth, name ?? "target" + id);
        return new RenderTargetHandle(id);
    }

    public void DestroyRenderTarget(RenderTargetHandle target) => _targets.Remove(target.Id);

    public MeshHandle CreateMesh(string? name)
    {
        int id = _nextTexture++;
        // A new mesh is known but empty. UploadMesh and DrawMesh accept only ids entered here.
        _meshes[id] = (0, 0, false, 0, name);
        return new MeshHandle(id);
    }

    public void UploadMesh(MeshHandle mesh, ReadOnlySpan<float> vertices, ReadOnlySpan<uint> indices, bool dynamic)
    {
        if (!_meshes.TryGetValue(mesh.Id, out var m))
            throw new ArgumentException("Unknown mesh.", nameof(mesh));
        // Stride is counted in floats, as the span is, so the division below gives whole vertices:
        // a span of three strides is 3 vertices.
        if (vertices.Length % VertexLayout.Stride != 0)
            throw new ArgumentException("Vertices come in whole strides.", nameof(vertices));
        // Each upload replaces the counts and the dynamic flag, keeps the name and adds one to
        // Uploads.
        _meshes[mesh.Id] = (vertices.Length / VertexLayout.Stride, indices.Length, dynamic, m.Uploads + 1, m.Name);
    }

    public void DestroyMesh(MeshHandle mesh) => _meshes.Remove(mesh.Id);

    public ProgramHandle CreateProgram(string vertexSource, string fragmentSource, string label, out string? errorLog)
    {
        // With no Compiler set the log is null, which means success. Any non-null log is a
        // failure, even an empty one, and the caller then gets the default handle.
        errorLog = Compiler?.Invoke(vertexSource, fragmentSource);
        if (errorLog is not null)
            return default;
        var uniforms = new List<UniformInfo>();
        var seen = new HashSet<string>();
        // The vertex source is read first, so a uniform declared in both sources gets one entry,
        // with the type and size from the vertex source.
        foreach (var src in new[] { vertexSource, fragmentSource })
        {
            foreach (Match m in UniformPattern.Matches(src))
            {
                string name = m.Groups[2].Value;
                if (!seen.Add(name))
                    continue;
                var type = m.Groups[1].Value switch
                {
                    "float" => UniformType.Float,
                    "vec2" => UniformType.Vec2,
                    "vec3" => UniformType.Vec3,
                    "vec4" => UniformType.Vec4,
                    "mat4" => UniformType.Mat4,
                    "int" => UniformType.Int,
                    "sampler2D" => UniformType.Sampler2D,
                    _ => UniformType.Other,
                };
                int size = m.Groups[3].Success ? int.Parse(m.Groups[3].Value) : 1;
                // Locations are 1, 2, 3 in order of first declaration, because Count is read
                // before the entry is added. The setters look up index location - 1, so this list
                // must keep its order, and 0 never names a uniform.
                uniforms.Add(new UniformInfo(name, type, uniforms.Count + 1, size));
            }
        }
        int id = _nextTexture++;
        _programs[id] = new RecordedProgram(label, uniforms);
        return new ProgramHandle(id);
    }

    public IReadOnlyList<UniformInfo> GetUniforms(ProgramHandle program) =>
        _programs.TryGetValue(program.Id, out var p) ? p.Uniforms : Array.Empty<UniformInfo>();

    public void DestroyProgram(ProgramHandle program) => _programs.Remove(program.Id);

    public void SetRenderTarget(RenderTargetHandle target, PixelRect viewport)
    {
        // Checked before anything is assigned, so a refused call leaves the previous target and
        // viewport in force.
        if (!target.IsScreen && !_targets.ContainsKey(target.Id))
            throw new ArgumentException("Unknown render target.", nameof(target));
        _target = target.Id;
        _viewport = viewport;
    }

    /// <summary>
    /// Resolved at the time of each clear or draw. If the current target has been destroyed, its id
    /// is used: target 5 becomes "target5".
    /// </summary>
    private string TargetName => _target == 0 ? "screen" : _targets.TryGetValue(_target, out var t) ? t.Name : "target" + _target;

    /// <summary>
    /// The depth and stencil values are accepted but not recorded; only the flags tell that those
    /// buffers were cleared.
    /// </summary>
    public void ClearTarget(ClearFlags flags, Color color, float depth = 1, int stencil = 0) =>
        _clears.Add(new RecordedClear(TargetName, flags, color));

    public void SetRenderState(in RenderState state) => _state = state;

    /// <summary>
    /// The throw happens before the assignment, so the previous program stays in use after an
    /// unknown handle. Uniform values set on a program earlier are still there when it is used
    /// again.
    /// </summary>
    public void UseProgram(ProgramHandle program) =>
        _program = _programs.TryGetValue(program.Id, out var p) ? p : throw new ArgumentException("Unknown program.", nameof(program));

    public void SetUniform(int location, UniformType type, ReadOnlySpan<float> values, int count = 1)
    {
        // A location outside 1..Count is ignored without an error, so callers can pass 0 for a
        // uniform the program lacks.
        if (_program is null || location <= 0 || location > _program.Uniforms.Count)
            return;
        // Stores a new array on every call instead of overwriting the old one. Recorded draws
        // share these arrays, so writing in place would change draws already made.
        _program.Values[_program.Uniforms[location - 1].Name] = values.ToArray();
    }

    public void SetUniformMatrix(int location, in Matrix4x4 value)
    {
        // A span over the matrix needs a writable reference, which an "in" parameter does not
        // give, hence the local copy. The cast yields 16 floats, M11, M12 and so on to M44.
        var m = value;
        SetUniform(location, UniformType.Mat4, System.Runtime.InteropServices.MemoryMarshal.Cast<Matrix4x4, float>(new Span<Matrix4x4>(ref m)));
    }

    public void SetUniformTexture(int location, int unit, TextureHandle texture)
    {
        if (_program is null || location <= 0 || location > _program.Uniforms.Count)
            return;
        // Stores the texture's name as it is now, not its handle. The unit is not recorded.
        _program.Textures[_program.Uniforms[location - 1].Name] = TextureName(texture);
    }

    public void DrawMesh(MeshHandle mesh, int indexStart, int indexCount)
    {
        if (_program is null)
            throw new InvalidOperationException("No program is in use.");
        if (!_meshes.ContainsKey(mesh.Id))
            throw new ArgumentException("Unknown mesh.", nameof(mesh));
        // Copies both dictionaries, so uniforms set later do not reach this draw. Values left from
        // earlier draws with the same program are included, as they are still in force.
        _draws.Add(new RecordedDraw
        {
            Target = TargetName,
            Program = _program.Label,
            State = _state,
            Mesh = mesh.Id,
            IndexCount = indexCount,
            Viewport = _viewport,
            Values = new Dictionary<string, float[]>(_program.Values),
            Textures = new Dictionary<string, string>(_program.Textures),
        });
    }

    /// <summary>
    /// Fills the whole span with zeros whatever the target and rectangle, so callers never see old
    /// buffer content.
    /// </summary>
    public void ReadPixels(RenderTargetHandle target, PixelRect rect, Span<byte> rgba) => rgba.Clear();

    public void ReadPixelsFloat(RenderTargetHandle target, PixelRect rect, Span<float> rgba) => rgba.Clear();

    public bool SaveTargetPng(RenderTargetHandle target, int width, int height, string path)
    {
        Log.Warning("The recording device has no pixels; " + path + " was not written.");
        return false;
    }

    /// <summary>
    /// Uniform values live with the program, not the device, so switching programs and back keeps
    /// them.
    /// </summary>
    private sealed class RecordedProgram(string label, List<UniformInfo> uniforms)
    {
        public string Label { get; } = label;
        public List<UniformInfo> Uniforms { get; } = uniforms;
        public Dictionary<string, float[]> Values { get; } = new();
        public Dictionary<string, string> Textures { get; } = new();
    }
}
