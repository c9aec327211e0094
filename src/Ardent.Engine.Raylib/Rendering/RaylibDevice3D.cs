/*
 * Creates, uses and destroys GL textures, framebuffers, meshes and shader programs, handing
 * callers integer handles for them. Calls that set up or issue drawing go through EnterRaw, which
 * flushes queued 2D work first; calls that manage resources go through EnterRawIfFrame, which does
 * so only inside a frame. To draw, bind a target, set the render state, select a program, write
 * its uniforms and then call DrawMesh: uniforms go to whichever program is current. _state and
 * _program mirror what GL was last told so that repeated settings can be skipped, so code that
 * changes GL behind them must reset _stateValid or _program.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using System.Text;
using Ardent.Engine.Raylib.Rendering;
using Ardent.Engine.Rendering;
using Raylib_cs;
using Texture2D = Raylib_cs.Texture2D;
using Image = Raylib_cs.Image;
using EColor = Ardent.Engine.Color;
using ERect = Ardent.Engine.Rect;

namespace Ardent.Engine.Raylib;

// The 3D half of the device: raw GL on raylib's context. Raylib's own 2D batch keeps its state
// assumptions, so every switch from raw GL back to 2D drawing restores them (LeaveRaw).
public sealed unsafe partial class RaylibDevice
{
    /// <summary>
    /// The true format of each texture made by CreateTexture, keyed by GL id; the raylib record in
    /// _textures doesn't carry it.
    /// </summary>
    private readonly Dictionary<int, TextureFormat> _formats = new();
    private readonly Dictionary<int, GlMesh> _meshes = new();
    private readonly Dictionary<int, UniformInfo[]> _programs = new();
    /// <summary>
    /// Framebuffers created here and not yet destroyed. Membership is what lets DestroyRenderTarget
    /// ignore a repeated call.
    /// </summary>
    private readonly HashSet<int> _targets = new();
    /// <summary>
    /// Mesh ids come from this counter rather than from GL, since a mesh is three GL objects. They
    /// start at 1, so 0 names no mesh.
    /// </summary>
    private int _nextMesh = 1;
    private bool _raw;
    /// <summary>
    /// The 2D clip in force, or null for none; LeaveRaw needs it to rebuild the scissor that raw
    /// drawing overwrote.
    /// </summary>
    private ERect? _clip2D;
    /// <summary>
    /// False when _state may no longer match GL, which makes the next SetRenderState send
    /// everything.
    /// </summary>
    private bool _stateValid;
    private RenderState _state;
    private uint _program;
    private DeviceCapabilities? _caps;

    private sealed class GlMesh
    {
        public uint Vao, Vbo, Ebo;
        public int IndexCount;
    }

    /// <summary>
    /// The first read runs the probe, which creates and deletes GL objects, so it needs a current
    /// GL context. Later reads return the stored result.
    /// </summary>
    public DeviceCapabilities Capabilities => _caps ??= ProbeCapabilities();

    private void EnterRaw()
    {
        if (_raw)
            return;
        // Queued 2D geometry must reach GL while the 2D state still holds; flushed later, it would
        // be drawn with the 3D state and in the wrong order.
        Rlgl.DrawRenderBatchActive();
        // A 2D clip would otherwise cut off 3D drawing too.
        Gl.Disable(Gl.SCISSOR_TEST);
        _raw = true;
        _stateValid = false;
    }

    /// <summary>
    /// Undoes what raw drawing may have changed, whatever the last RenderState was, and does
    /// nothing if raw mode was not entered. A GL setting newly touched by the 3D code needs its 2D
    /// value restored here as well.
    /// </summary>
    private void LeaveRaw()
    {
        if (!_raw)
            return;
        _raw = false;
        Gl.BindFramebuffer(Gl.FRAMEBUFFER, 0);
        Gl.Viewport(0, 0, Raylib_cs.Raylib.GetRenderWidth(), Raylib_cs.Raylib.GetRenderHeight());
        Gl.UseProgram(0);
        // Must follow the real binding: if the old id stayed here, the next UseProgram with that
        // id would return early and leave no program bound.
        _program = 0;
        Gl.BindVertexArray(0);
        Gl.Disable(Gl.DEPTH_TEST);
        Gl.DepthMask(1);
        Gl.Enable(Gl.BLEND);
        Gl.BlendEquation(Gl.FUNC_ADD);
        Gl.BlendFunc(Gl.SRC_ALPHA, Gl.ONE_MINUS_SRC_ALPHA);
        Gl.Enable(Gl.CULL_FACE);
        Gl.CullFace(Gl.BACK);
        Gl.FrontFace(Gl.CCW);
        Gl.ColorMask(1, 1, 1, 1);
        Gl.Disable(Gl.STENCIL_TEST);
        Gl.Disable(Gl.POLYGON_OFFSET_FILL);
        Gl.ActiveTexture(Gl.TEXTURE0);
        // Render targets moved the scissor box to their viewport; put the 2D clip back as it was.
        if (_clip2D is not null)
            ApplyClip2D();
        // The lines above changed GL without going through SetRenderState, so _state no longer
        // describes it.
        _stateValid = false;
    }

    /// <summary>
    /// Gives the storage format plus the layout of uploaded data, which must agree with the
    /// caller's bytes: R11G11B10F, for example, is uploaded as three full floats per pixel. Depth24
    /// is allocated with a packed stencil, which CreateRenderTarget relies on when it picks the
    /// attachment point.
    /// </summary>
    private static (uint Internal, uint Format, uint Type) GlFormat(TextureFormat f) => f switch
    {
        TextureFormat.RGBA8 => (Gl.RGBA8, Gl.RGBA, Gl.UNSIGNED_BYTE),
        TextureFormat.R8 => (Gl.R8, Gl.RED, Gl.UNSIGNED_BYTE),
        TextureFormat.R16F => (Gl.R16F, Gl.RED, Gl.HALF_FLOAT),
        TextureFormat.RG16F => (Gl.RG16F, Gl.RG, Gl.HALF_FLOAT),
        TextureFormat.RGBA16F => (Gl.RGBA16F, Gl.RGBA, Gl.HALF_FLOAT),
        TextureFormat.R11G11B10F => (Gl.R11F_G11F_B10F, Gl.RGB, Gl.FLOAT),
        TextureFormat.RGBA32F => (Gl.RGBA32F, Gl.RGBA, Gl.FLOAT),
        TextureFormat.Depth16 => (Gl.DEPTH_COMPONENT16, Gl.DEPTH_COMPONENT, Gl.UNSIGNED_SHORT),
        TextureFormat.Depth24 => (Gl.DEPTH24_STENCIL8, Gl.DEPTH_STENCIL, Gl.UNSIGNED_INT_24_8),
        _ => throw new ArgumentOutOfRangeException(nameof(f)),
    };

    /// <summary>
    /// Empty data allocates the storage without filling it, as a render target needs. Otherwise the
    /// data must be exactly one tightly packed full-size image.
    /// </summary>
    public TextureHandle CreateTexture(in TextureDesc desc, ReadOnlySpan<byte> data)
    {
        if (desc.Width <= 0 || desc.Height <= 0)
            throw new ArgumentOutOfRangeException(nameof(desc), "A texture has a positive size.");
        int expected = desc.Width * desc.Height * desc.Format.UploadBytesPerPixel();
        if (!data.IsEmpty && data.Length != expected)
            throw new ArgumentException($"Expected {expected} bytes for {desc.Format}.", nameof(data));
        EnterRawIfFrame();
        var (internalFormat, format, type) = GlFormat(desc.Format);
        uint id;
        Gl.GenTextures(1, &id);
        Gl.ActiveTexture(Gl.TEXTURE0);
        Gl.BindTexture(Gl.TEXTURE_2D, id);
        // Rows are packed without padding. With GL's default alignment of 4, a 3-pixel-wide R8
        // texture would be read as 4 bytes per row and come out skewed.
        Gl.PixelStorei_(Gl.UNPACK_ALIGNMENT, 1);
        fixed (byte* p = data)
            Gl.TexImage2D(Gl.TEXTURE_2D, 0, (int)internalFormat, desc.Width, desc.Height, 0, format, type, data.IsEmpty ? null : p);
        // Back to GL's default, which other upload code on this shared context may count on.
        Gl.PixelStorei_(Gl.UNPACK_ALIGNMENT, 4);
        ApplySampling(desc.Format, desc.Filter, desc.Wrap, desc.Anisotropy, desc.Mipmaps);
        if (desc.Mipmaps && !desc.Format.IsDepth())
            Gl.GenerateMipmap(Gl.TEXTURE_2D);
        Gl.BindTexture(Gl.TEXTURE_2D, 0);
        // The GL id doubles as the handle id. The format and mip count in this record are fixed
        // values, so look in _formats for the real format.
        _textures[(int)id] = new Texture2D { Id = id, Width = desc.Width, Height = desc.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        _formats[(int)id] = desc.Format;
        return new TextureHandle((int)id, desc.Width, desc.Height);
    }

    /// <summary>
    /// Outside a frame this leaves _raw alone, so loading resources neither flushes the batch nor
    /// calls for a LeaveRaw. The cached state is still distrusted, because GL may have been used in
    /// between.
    /// </summary>
    private void EnterRawIfFrame()
    {
        if (_inFrame)
            EnterRaw();
        else
            _stateValid = false;
    }

    /// <summary>
    /// Works on the texture bound to the active unit, so the caller binds first. Trilinear falls
    /// back to linear when there are no mipmaps, because a mipmap filter on a texture without its
    /// levels makes it incomplete and unreadable in shaders.
    /// </summary>
    private void ApplySampling(TextureFormat format, FilterMode filter, WrapMode wrap, int anisotropy, bool mipmaps)
    {
        int min = filter switch
        {
            FilterMode.Point => (int)Gl.NEAREST,
            FilterMode.Trilinear when mipmaps => (int)Gl.LINEAR_MIPMAP_LINEAR,
            _ => (int)Gl.LINEAR,
        };
        int mag = filter == FilterMode.Point ? (int)Gl.NEAREST : (int)Gl.LINEAR;
        int w = wrap switch { WrapMode.Clamp => (int)Gl.CLAMP_TO_EDGE, WrapMode.Mirror => (int)Gl.MIRRORED_REPEAT, _ => (int)Gl.REPEAT };
        // With comparison off, a shader reads the stored depth through a plain sampler2D instead
        // of a pass-or-fail result.
        if (format.IsDepth())
            Gl.TexParameteri(Gl.TEXTURE_2D, Gl.TEXTURE_COMPARE_MODE, 0);
        Gl.TexParameteri(Gl.TEXTURE_2D, Gl.TEXTURE_MIN_FILTER, min);
        Gl.TexParameteri(Gl.TEXTURE_2D, Gl.TEXTURE_MAG_FILTER, mag);
        Gl.TexParameteri(Gl.TEXTURE_2D, Gl.TEXTURE_WRAP_S, w);
        Gl.TexParameteri(Gl.TEXTURE_2D, Gl.TEXTURE_WRAP_T, w);
        // The request is capped at the device limit: 16 on a device that allows 8 sets 8. Requests
        // of 1 or less leave the parameter untouched.
        if (anisotropy > 1 && Capabilities.MaxAnisotropy > 1)
            Gl.TexParameterf(Gl.TEXTURE_2D, Gl.TEXTURE_MAX_ANISOTROPY, MathF.Min(anisotropy, Capabilities.MaxAnisotropy));
    }

    /// <summary>
    /// The white handle is skipped because SetUniformTexture resolves it to raylib's default
    /// texture, which the 2D batch shares.
    /// </summary>
    public void SetTextureSampling(TextureHandle texture, FilterMode filter, WrapMode wrap, int anisotropy)
    {
        if (texture.IsWhite)
            return;
        EnterRawIfFrame();
        // Sampling may change between the texture bindings of a draw: leave every unit as it was.
        int unit, bound;
        Gl.GetIntegerv(Gl.ACTIVE_TEXTURE, &unit);
        Gl.ActiveTexture(Gl.TEXTURE0);
        Gl.GetIntegerv(Gl.TEXTURE_BINDING_2D, &bound);
        Gl.BindTexture(Gl.TEXTURE_2D, (uint)texture.Id);
        // A texture missing from _formats is treated as RGBA8; this only decides whether the depth
        // comparison setting is touched.
        var format = _formats.TryGetValue(texture.Id, out var f) ? f : TextureFormat.RGBA8;
        ApplySampling(format, filter, wrap, anisotropy, mipmaps: true);
        Gl.BindTexture(Gl.TEXTURE_2D, (uint)bound);
        Gl.ActiveTexture((uint)unit);
    }

    /// <summary>
    /// Rebuilds the smaller levels from level 0, so call it after level 0 changes. Unlike
    /// SetTextureSampling it leaves unit 0 empty, so call it before binding the textures of a draw.
    /// </summary>
    public void GenerateMipmaps(TextureHandle texture)
    {
        if (texture.IsWhite)
            return;
        EnterRawIfFrame();
        Gl.ActiveTexture(Gl.TEXTURE0);
        Gl.BindTexture(Gl.TEXTURE_2D, (uint)texture.Id);
        Gl.GenerateMipmap(Gl.TEXTURE_2D);
        Gl.BindTexture(Gl.TEXTURE_2D, 0);
    }

    /// <summary>
    /// Either handle may be default, with id 0 meaning no attachment. The textures are only
    /// referenced, so the caller still owns them and must keep them alive as long as the target.
    /// </summary>
    public RenderTargetHandle CreateRenderTarget(TextureHandle color, TextureHandle depth, string? name)
    {
        if (color.Id == 0 && depth.Id == 0)
            throw new ArgumentException("A render target needs at least one attachment.");
        EnterRawIfFrame();
        uint fbo;
        Gl.GenFramebuffers(1, &fbo);
        Gl.BindFramebuffer(Gl.FRAMEBUFFER, fbo);
        if (color.Id != 0)
            Gl.FramebufferTexture2D(Gl.FRAMEBUFFER, Gl.COLOR_ATTACHMENT0, Gl.TEXTURE_2D, (uint)color.Id, 0);
        if (depth.Id != 0)
        {
            // Depth24 storage holds stencil as well and goes to the combined attachment point;
            // other depth formats attach as depth alone.
            bool stencil = _formats.TryGetValue(depth.Id, out var df) && df == TextureFormat.Depth24;
            Gl.FramebufferTexture2D(Gl.FRAMEBUFFER, stencil ? Gl.DEPTH_STENCIL_ATTACHMENT : Gl.DEPTH_ATTACHMENT, Gl.TEXTURE_2D, (uint)depth.Id, 0);
        }
        uint status = Gl.CheckFramebufferStatus(Gl.FRAMEBUFFER);
        // Unbind before looking at the status, so that the failure path also leaves the screen
        // framebuffer bound.
        Gl.BindFramebuffer(Gl.FRAMEBUFFER, 0);
        if (status != Gl.FRAMEBUFFER_COMPLETE)
        {
            // Delete before throwing, or the id would leak: it is not yet in _targets.
            // ProbeCapabilities catches this exception type to learn that a format can't be
            // rendered to.
            Gl.DeleteFramebuffers(1, &fbo);
            throw new NotSupportedException($"Render target '{name}' is incomplete (status 0x{status:X}).");
        }
        _targets.Add((int)fbo);
        return new RenderTargetHandle((int)fbo);
    }

    /// <summary>
    /// Deletes the framebuffer only; the attached textures stay. The screen, unknown ids and
    /// targets already destroyed are ignored.
    /// </summary>
    public void DestroyRenderTarget(RenderTargetHandle target)
    {
        if (target.IsScreen || !_targets.Remove(target.Id))
            return;
        EnterRawIfFrame();
        uint fbo = (uint)target.Id;
        Gl.DeleteFramebuffers(1, &fbo);
    }

    public MeshHandle CreateMesh(string? name)
    {
        EnterRawIfFrame();
        var m = new GlMesh();
        uint vao, vbo, ebo;
        Gl.GenVertexArrays(1, &vao);
        Gl.GenBuffers(1, &vbo);
        Gl.GenBuffers(1, &ebo);
        m.Vao = vao; m.Vbo = vbo; m.Ebo = ebo;
        Gl.BindVertexArray(vao);
        Gl.BindBuffer(Gl.ARRAY_BUFFER, vbo);
        // The vertex array records this index buffer binding, and each attribute pointer below
        // records the buffer bound to ARRAY_BUFFER. All three binds must therefore come before the
        // loop ends, and DrawMesh later needs only the vertex array.
        Gl.BindBuffer(Gl.ELEMENT_ARRAY_BUFFER, ebo);
        foreach (var (_, location, size, offset) in VertexLayout.Attributes)
        {
            Gl.EnableVertexAttribArray((uint)location);
            // The layout counts in floats and GL in bytes, hence the factor 4: an attribute at
            // offset 3 starts at byte 12.
            Gl.VertexAttribPointer((uint)location, size, Gl.FLOAT, 0, VertexLayout.Stride * 4, offset * 4);
        }
        Gl.BindVertexArray(0);
        int id = _nextMesh++;
        _meshes[id] = m;
        return new MeshHandle(id);
    }

    /// <summary>
    /// Replaces the whole contents of both buffers, so the sizes may differ from the previous
    /// upload. The dynamic flag is only a usage hint to the driver.
    /// </summary>
    public void UploadMesh(MeshHandle mesh, ReadOnlySpan<float> vertices, ReadOnlySpan<uint> indices, bool dynamic)
    {
        if (!_meshes.TryGetValue(mesh.Id, out var m))
            throw new ArgumentException("Unknown mesh.", nameof(mesh));
        EnterRawIfFrame();
        Gl.BindVertexArray(0);
        uint usage = dynamic ? Gl.DYNAMIC_DRAW : Gl.STATIC_DRAW;
        Gl.BindBuffer(Gl.ARRAY_BUFFER, m.Vbo);
        fixed (float* v = vertices)
            Gl.BufferData(Gl.ARRAY_BUFFER, vertices.Length * 4, v, usage);
        Gl.BindBuffer(Gl.ARRAY_BUFFER, 0);
        // The index buffer binding belongs to the vertex array, so binding the mesh's own array
        // makes the upload land in its Ebo.
        Gl.BindVertexArray(m.Vao);
        fixed (uint* i = indices)
            Gl.BufferData(Gl.ELEMENT_ARRAY_BUFFER, indices.Length * 4, i, usage);
        Gl.BindVertexArray(0);
        m.IndexCount = indices.Length;
    }

    public void DestroyMesh(MeshHandle mesh)
    {
        if (!_meshes.Remove(mesh.Id, out var m))
            return;
        EnterRawIfFrame();
        uint vao = m.Vao, vbo = m.Vbo, ebo = m.Ebo;
        Gl.DeleteVertexArrays(1, &vao);
        Gl.DeleteBuffers(1, &vbo);
        Gl.DeleteBuffers(1, &ebo);
    }

    /// <summary>
    /// Shader errors are reported through errorLog and a default handle, not an exception; the
    /// prefix names the stage that failed. On success errorLog is null.
    /// </summary>
    public ProgramHandle CreateProgram(string vertexSource, string fragmentSource, string label, out string? errorLog)
    {
        EnterRawIfFrame();
        uint vs = CompileStage(Gl.VERTEX_SHADER, vertexSource, out var vlog);
        if (vs == 0)
        {
            errorLog = "vertex: " + vlog;
            return default;
        }
        uint fs = CompileStage(Gl.FRAGMENT_SHADER, fragmentSource, out var flog);
        if (fs == 0)
        {
            Gl.DeleteShader(vs);
            errorLog = "fragment: " + flog;
            return default;
        }
        uint program = Gl.CreateProgram();
        Gl.AttachShader(program, vs);
        Gl.AttachShader(program, fs);
        // Attribute locations take effect only at link time, so they are bound before it. They
        // come from the same table CreateMesh uses, which lets a mesh be drawn with different
        // programs without new attribute pointers.
        foreach (var (name, location, _, _) in VertexLayout.Attributes)
        {
            var bytes = Encoding.ASCII.GetBytes(name + "\0");
            fixed (byte* b = bytes)
                Gl.BindAttribLocation(program, (uint)location, b);
        }
        Gl.LinkProgram(program);
        // GL keeps an attached shader until its program goes, so deleting both here means
        // DestroyProgram has only the program to free, whether or not the link succeeded.
        Gl.DeleteShader(vs);
        Gl.DeleteShader(fs);
        int ok;
        Gl.GetProgramiv(program, Gl.LINK_STATUS, &ok);
        if (ok == 0)
        {
            errorLog = "link: " + InfoLog(program, isProgram: true);
            Gl.DeleteProgram(program);
            return default;
        }
        errorLog = null;
        _programs[(int)program] = QueryUniforms(program);
        // Forgets the cached program, so the next UseProgram with a real id does bind it.
        _program = 0;
        return new ProgramHandle((int)program);
    }

    /// <summary>
    /// Returns 0 on failure, which GL does not use as a shader id; the failed shader is already
    /// deleted by then.
    /// </summary>
    private static uint CompileStage(uint kind, string source, out string? log)
    {
        uint shader = Gl.CreateShader(kind);
        var bytes = Encoding.UTF8.GetBytes(source);
        fixed (byte* b = bytes)
        {
            byte* p = b;
            // The length is in UTF-8 bytes, not characters, and is passed explicitly, so the
            // source needs no terminating zero.
            int len = bytes.Length;
            Gl.ShaderSource(shader, 1, &p, &len);
        }
        Gl.CompileShader(shader);
        int ok;
        Gl.GetShaderiv(shader, Gl.COMPILE_STATUS, &ok);
        if (ok == 0)
        {
            log = InfoLog(shader, isProgram: false);
            Gl.DeleteShader(shader);
            return 0;
        }
        log = null;
        return shader;
    }

    private static string InfoLog(uint obj, bool isProgram)
    {
        int len;
        if (isProgram) Gl.GetProgramiv(obj, Gl.INFO_LOG_LENGTH, &len);
        else Gl.GetShaderiv(obj, Gl.INFO_LOG_LENGTH, &len);
        // The reported length includes the terminating zero, so 1 means an empty log.
        if (len <= 1)
            return "(no log)";
        var buf = new byte[len];
        fixed (byte* b = buf)
        {
            int written;
            if (isProgram) Gl.GetProgramInfoLog(obj, len, &written, b);
            else Gl.GetShaderInfoLog(obj, len, &written, b);
            return Encoding.UTF8.GetString(buf, 0, Math.Max(0, written)).Trim();
        }
    }

    /// <summary>
    /// Reads the uniforms left active after linking. One that the shader declares but doesn't use
    /// may be missing.
    /// </summary>
    private static UniformInfo[] QueryUniforms(uint program)
    {
        int count;
        Gl.GetProgramiv(program, Gl.ACTIVE_UNIFORMS, &count);
        var list = new List<UniformInfo>(count);
        var nameBuf = stackalloc byte[256];
        for (uint i = 0; i < count; i++)
        {
            int len, size;
            uint type;
            Gl.GetActiveUniform(program, i, 256, &len, &size, &type, nameBuf);
            string name = Encoding.ASCII.GetString(nameBuf, len);
            // GL reports an array by its first element: "weights[0]" is stored as "weights". The
            // bare name still finds the location of element 0.
            if (name.EndsWith("[0]", StringComparison.Ordinal))
                name = name[..^3];
            // Built-in variables have no location that a caller could set.
            if (name.StartsWith("gl_", StringComparison.Ordinal))
                continue;
            var bytes = Encoding.ASCII.GetBytes(name + "\0");
            // May be -1, for instance for a member of a uniform block; the SetUniform methods
            // ignore negative locations.
            int loc;
            fixed (byte* b = bytes)
                loc = Gl.GetUniformLocation(program, b);
            var t = type switch
            {
                0x1406 => UniformType.Float,
                Gl.GL_FLOAT_VEC2 => UniformType.Vec2,
                Gl.GL_FLOAT_VEC3 => UniformType.Vec3,
                Gl.GL_FLOAT_VEC4 => UniformType.Vec4,
                Gl.GL_FLOAT_MAT4 => UniformType.Mat4,
                Gl.GL_INT => UniformType.Int,
                Gl.GL_SAMPLER_2D => UniformType.Sampler2D,
                _ => UniformType.Other,
            };
            // The size is the number of array elements, and 1 for a plain uniform.
            list.Add(new UniformInfo(name, t, loc, size));
        }
        return list.ToArray();
    }

    public IReadOnlyList<UniformInfo> GetUniforms(ProgramHandle program) =>
        _programs.TryGetValue(program.Id, out var u) ? u : Array.Empty<UniformInfo>();

    public void DestroyProgram(ProgramHandle program)
    {
        if (!_programs.Remove(program.Id))
            return;
        EnterRawIfFrame();
        // GL puts off deleting a program in use, so unbind it first. Clearing the cache also
        // matters because GL may reuse the id, and UseProgram would then take the new program for
        // the current one.
        if (_program == (uint)program.Id)
        {
            Gl.UseProgram(0);
            _program = 0;
        }
        Gl.DeleteProgram((uint)program.Id);
    }

    /// <summary>
    /// The rectangle is passed straight to GL, so its origin is the lower left corner.
    /// </summary>
    public void SetRenderTarget(RenderTargetHandle target, PixelRect viewport)
    {
        EnterRaw();
        Gl.BindFramebuffer(Gl.FRAMEBUFFER, (uint)target.Id);
        Gl.Viewport(viewport.X, viewport.Y, viewport.Width, viewport.Height);
        // Clears honour the scissor: keep it on the viewport so a camera rectangle clears only itself.
        Gl.Enable(Gl.SCISSOR_TEST);
        Gl.Scissor(viewport.X, viewport.Y, viewport.Width, viewport.Height);
    }

    public void CopyTarget(RenderTargetHandle source, PixelRect from, RenderTargetHandle target, PixelRect to)
    {
        EnterRaw();
        // A blit honours the scissor: the whole rectangle is copied; the next target binding sets it again.
        Gl.Disable(Gl.SCISSOR_TEST);
        Gl.BindFramebuffer(Gl.READ_FRAMEBUFFER, (uint)source.Id);
        Gl.BindFramebuffer(Gl.DRAW_FRAMEBUFFER, (uint)target.Id);
        // A blit takes corners, not sizes: X 10 with Width 20 spans 10 to 30. Only colour is
        // copied, and linear filtering smooths the result when the two rectangles differ in size.
        Gl.BlitFramebuffer(from.X, from.Y, from.X + from.Width, from.Y + from.Height, to.X, to.Y, to.X + to.Width, to.Y + to.Height, Gl.COLOR_BUFFER_BIT, Gl.LINEAR);
        // The blit left reading and drawing on different framebuffers; this points both at the
        // destination, where later draws will go. The viewport is not changed.
        Gl.BindFramebuffer(Gl.FRAMEBUFFER, (uint)target.Id);
    }

    /// <summary>
    /// Limits drawing and clearing until the next SetRenderTarget puts the scissor back on its
    /// viewport.
    /// </summary>
    public void SetScissor(PixelRect rect)
    {
        EnterRaw();
        Gl.Enable(Gl.SCISSOR_TEST);
        Gl.Scissor(rect.X, rect.Y, rect.Width, rect.Height);
    }

    public void ClearTarget(ClearFlags flags, EColor color, float depth = 1, int stencil = 0)
    {
        EnterRaw();
        uint bits = 0;
        if ((flags & ClearFlags.Color) != 0)
        {
            Gl.ClearColor(color.R, color.G, color.B, color.A);
            // Clears obey the write masks. Had the last state masked out colour, the clear would
            // do nothing; the depth and stencil branches open their masks for the same reason.
            Gl.ColorMask(1, 1, 1, 1);
            bits |= Gl.COLOR_BUFFER_BIT;
        }
        if ((flags & ClearFlags.Depth) != 0)
        {
            Gl.ClearDepth(depth);
            Gl.DepthMask(1);
            bits |= Gl.DEPTH_BUFFER_BIT;
        }
        if ((flags & ClearFlags.Stencil) != 0)
        {
            Gl.ClearStencil(stencil);
            Gl.StencilMask(0xFF);
            bits |= Gl.STENCIL_BUFFER_BIT;
        }
        if (bits != 0)
            Gl.Clear(bits);
        // The masks opened above may differ from _state, so the next SetRenderState must send
        // everything again.
        _stateValid = false;
    }

    private static uint Factor(BlendFactor f) => f switch
    {
        BlendFactor.Zero => Gl.ZERO,
        BlendFactor.One => Gl.ONE,
        BlendFactor.SrcColor => Gl.SRC_COLOR,
        BlendFactor.OneMinusSrcColor => Gl.ONE_MINUS_SRC_COLOR,
        BlendFactor.SrcAlpha => Gl.SRC_ALPHA,
        BlendFactor.OneMinusSrcAlpha => Gl.ONE_MINUS_SRC_ALPHA,
        BlendFactor.DstColor => Gl.DST_COLOR,
        BlendFactor.OneMinusDstColor => Gl.ONE_MINUS_DST_COLOR,
        BlendFactor.DstAlpha => Gl.DST_ALPHA,
        _ => Gl.ONE_MINUS_DST_ALPHA,
    };

    /// <summary>
    /// GL numbers its comparisons consecutively from NEVER, so this depends on CompareFunction
    /// keeping GL's order: value 3 gives LEQUAL. Reordering the enum would silently change depth
    /// and stencil tests.
    /// </summary>
    private static uint Compare(CompareFunction f) => Gl.NEVER + (uint)f;

    private static uint Op(StencilOp op) => op switch
    {
        StencilOp.Keep => Gl.KEEP,
        StencilOp.Zero => Gl.ZERO,
        StencilOp.Replace => Gl.REPLACE,
        StencilOp.IncrementSaturate => Gl.INCR,
        StencilOp.DecrementSaturate => Gl.DECR,
        StencilOp.Invert => Gl.INVERT,
        StencilOp.IncrementWrap => Gl.INCR_WRAP,
        _ => Gl.DECR_WRAP,
    };

    /// <summary>
    /// Sends only what differs from the cached state, or everything when the cache is stale.
    /// </summary>
    public void SetRenderState(in RenderState s)
    {
        EnterRaw();
        bool all = !_stateValid;
        // A reference, not a copy, so the assignment to c at the end updates _state itself.
        ref var c = ref _state;
        if (all || s.BlendEnabled != c.BlendEnabled)
        {
            if (s.BlendEnabled) Gl.Enable(Gl.BLEND); else Gl.Disable(Gl.BLEND);
        }
        // Factors are skipped while blending is off, yet still stored in _state. Take an additive
        // state, then a non-blended one that lists alpha factors, then a blended one with the same
        // alpha factors: the last matches the cache while GL still holds additive. Testing
        // !c.BlendEnabled forces the send.
        if (s.BlendEnabled && (all || !c.BlendEnabled || s.SrcColor != c.SrcColor || s.DstColor != c.DstColor || s.SrcAlpha != c.SrcAlpha || s.DstAlpha != c.DstAlpha || s.BlendOp != c.BlendOp))
        {
            Gl.BlendFuncSeparate(Factor(s.SrcColor), Factor(s.DstColor), Factor(s.SrcAlpha), Factor(s.DstAlpha));
            Gl.BlendEquation(s.BlendOp switch
            {
                BlendOp.Subtract => Gl.FUNC_SUBTRACT,
                BlendOp.ReverseSubtract => Gl.FUNC_REVERSE_SUBTRACT,
                BlendOp.Min => Gl.MIN,
                BlendOp.Max => Gl.MAX,
                _ => Gl.FUNC_ADD,
            });
        }
        if (all || s.DepthTest != c.DepthTest)
        {
            // Depth testing must stay enabled for writes to happen; Always stands for "no test".
            Gl.Enable(Gl.DEPTH_TEST);
            Gl.DepthFunc(Compare(s.DepthTest));
        }
        if (all || s.DepthWrite != c.DepthWrite)
            Gl.DepthMask(s.DepthWrite ? (byte)1 : (byte)0);
        if (all || s.Cull != c.Cull)
        {
            if (s.Cull == CullMode.Off)
                Gl.Disable(Gl.CULL_FACE);
            else
            {
                Gl.Enable(Gl.CULL_FACE);
                Gl.CullFace(s.Cull == CullMode.Back ? Gl.BACK : Gl.FRONT);
            }
        }
        if (all || s.FrontFaceClockwise != c.FrontFaceClockwise)
            Gl.FrontFace(s.FrontFaceClockwise ? Gl.CW : Gl.CCW);
        if (all || s.ColorMask != c.ColorMask)
            Gl.ColorMask((s.ColorMask & ColorMask.R) != 0 ? (byte)1 : (byte)0, (s.ColorMask & ColorMask.G) != 0 ? (byte)1 : (byte)0,
                (s.ColorMask & ColorMask.B) != 0 ? (byte)1 : (byte)0, (s.ColorMask & ColorMask.A) != 0 ? (byte)1 : (byte)0);
        if (all || s.StencilEnabled != c.StencilEnabled)
        {
            if (s.StencilEnabled) Gl.Enable(Gl.STENCIL_TEST); else Gl.Disable(Gl.STENCIL_TEST);
        }
        // Not compared with the cache: these values are sent on every call while the stencil test
        // is on, so nothing skipped while it was off can go stale.
        if (s.StencilEnabled)
        {
            Gl.StencilFunc(Compare(s.StencilCompare), s.StencilRef, s.StencilReadMask);
            Gl.StencilMask(s.StencilWriteMask);
            Gl.StencilOp_(Op(s.StencilFail), Op(s.StencilDepthFail), Op(s.StencilPass), 0);
        }
        if (all || s.OffsetFactor != c.OffsetFactor || s.OffsetUnits != c.OffsetUnits)
        {
            if (s.OffsetFactor != 0 || s.OffsetUnits != 0)
            {
                Gl.Enable(Gl.POLYGON_OFFSET_FILL);
                Gl.PolygonOffset(s.OffsetFactor, s.OffsetUnits);
            }
            else
                Gl.Disable(Gl.POLYGON_OFFSET_FILL);
        }
        // Comes last, since every comparison above needs the previous state.
        c = s;
        _stateValid = true;
    }

    public void UseProgram(ProgramHandle program)
    {
        EnterRaw();
        if (_program == (uint)program.Id)
            return;
        Gl.UseProgram((uint)program.Id);
        _program = (uint)program.Id;
    }

    /// <summary>
    /// Writes to the current program, so call UseProgram first. The count is in array elements, not
    /// floats: two Vec3 values need six floats. Sampler2D and Other match no case and write
    /// nothing; textures go through SetUniformTexture.
    /// </summary>
    public void SetUniform(int location, UniformType type, ReadOnlySpan<float> values, int count = 1)
    {
        if (location < 0)
            return;
        fixed (float* v = values)
        {
            switch (type)
            {
                case UniformType.Float: Gl.Uniform1fv(location, count, v); break;
                case UniformType.Vec2: Gl.Uniform2fv(location, count, v); break;
                case UniformType.Vec3: Gl.Uniform3fv(location, count, v); break;
                case UniformType.Vec4: Gl.Uniform4fv(location, count, v); break;
                case UniformType.Mat4: Gl.UniformMatrix4fv(location, count, 0, v); break;
                // Integers arrive as floats and are truncated toward zero, so 2.9 becomes 2.
                case UniformType.Int: Gl.Uniform1i(location, (int)v[0]); break;
            }
        }
    }

    /// <summary>
    /// No transpose is requested. Matrix4x4 stores rows and multiplies row vectors, while GL reads
    /// the same memory as columns, so the shader should write matrix * vector. Translation sits in
    /// floats 12 to 14, which is GL's fourth column.
    /// </summary>
    public void SetUniformMatrix(int location, in Matrix4x4 value)
    {
        if (location < 0)
            return;
        fixed (Matrix4x4* m = &value)
            Gl.UniformMatrix4fv(location, 1, 0, (float*)m);
    }

    /// <summary>
    /// The sampler uniform holds a unit number, not a texture id, so both the binding and the
    /// uniform are set. The chosen unit stays active afterwards.
    /// </summary>
    public void SetUniformTexture(int location, int unit, TextureHandle texture)
    {
        if (location < 0)
            return;
        Gl.ActiveTexture(Gl.TEXTURE0 + (uint)unit);
        Gl.BindTexture(Gl.TEXTURE_2D, texture.IsWhite ? Rlgl.GetTextureIdDefault() : (uint)texture.Id);
        Gl.Uniform1i(location, unit);
    }

    public void DrawMesh(MeshHandle mesh, int indexStart, int indexCount)
    {
        if (!_meshes.TryGetValue(mesh.Id, out var m))
            throw new ArgumentException("Unknown mesh.", nameof(mesh));
        EnterRaw();
        if (indexCount <= 0)
            return;
        Gl.BindVertexArray(m.Vao);
        // GL wants a byte offset into the index buffer and each index takes 4 bytes, so indexStart
        // 6 becomes 24.
        Gl.DrawElements(Gl.TRIANGLES, indexCount, Gl.UNSIGNED_INT, indexStart * 4);
    }

    /// <summary>
    /// Fills the buffer with 4 bytes per pixel, bottom row first; a 10 by 10 rectangle needs 400
    /// bytes.
    /// </summary>
    public void ReadPixels(RenderTargetHandle target, PixelRect rect, Span<byte> rgba)
    {
        if (rgba.Length < rect.Width * rect.Height * 4)
            throw new ArgumentException("The buffer is too small.", nameof(rgba));
        EnterRawIfFrame();
        Gl.BindFramebuffer(Gl.FRAMEBUFFER, (uint)target.Id);
        Gl.PixelStorei_(Gl.PACK_ALIGNMENT, 1);
        fixed (byte* p = rgba)
            Gl.ReadPixels_(rect.X, rect.Y, rect.Width, rect.Height, Gl.RGBA, Gl.UNSIGNED_BYTE, p);
        Gl.PixelStorei_(Gl.PACK_ALIGNMENT, 4);
        // The screen is bound from here on, so call SetRenderTarget again before drawing more into
        // a target.
        Gl.BindFramebuffer(Gl.FRAMEBUFFER, 0);
    }

    /// <summary>
    /// The length is counted in floats, four per pixel. Rows are always a multiple of 16 bytes, so
    /// the default pack alignment adds no padding and needs no change.
    /// </summary>
    public void ReadPixelsFloat(RenderTargetHandle target, PixelRect rect, Span<float> rgba)
    {
        if (rgba.Length < rect.Width * rect.Height * 4)
            throw new ArgumentException("The buffer is too small.", nameof(rgba));
        EnterRawIfFrame();
        Gl.BindFramebuffer(Gl.FRAMEBUFFER, (uint)target.Id);
        fixed (float* p = rgba)
            Gl.ReadPixels_(rect.X, rect.Y, rect.Width, rect.Height, Gl.RGBA, Gl.FLOAT, p);
        Gl.BindFramebuffer(Gl.FRAMEBUFFER, 0);
    }

    public bool SaveTargetPng(RenderTargetHandle target, int width, int height, string path)
    {
        // Outside a frame ReadPixels doesn't flush, and 2D drawing still queued would be missing
        // from the picture.
        if (target.IsScreen)
            Rlgl.DrawRenderBatchActive();
        var pixels = new byte[width * height * 4];
        ReadPixels(target, new PixelRect(0, 0, width, height), pixels);
        // Allocated by raylib because UnloadImage frees it with raylib's allocator, which can't
        // take managed memory. The loop below flips the rows: with height 3, image row 0 comes
        // from GL row 2.
        var data = (byte*)Raylib_cs.Raylib.MemAlloc((uint)pixels.Length);
        // Image rows run from the top; GL rows from the bottom.
        for (int y = 0; y < height; y++)
            pixels.AsSpan((height - 1 - y) * width * 4, width * 4).CopyTo(new Span<byte>(data + y * width * 4, width * 4));
        var image = new Image { Data = data, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (dir is not null)
                Directory.CreateDirectory(dir);
            return Raylib_cs.Raylib.ExportImage(image, path);
        }
        finally
        {
            // Runs even when creating the directory or exporting throws, so the native buffer is
            // freed.
            Raylib_cs.Raylib.UnloadImage(image);
        }
    }

    private DeviceCapabilities ProbeCapabilities()
    {
        int maxSize;
        Gl.GetIntegerv(Gl.MAX_TEXTURE_SIZE, &maxSize);
        // Stays at 1, meaning no anisotropic filtering, if the driver doesn't know the query and
        // writes nothing.
        float maxAniso = 1;
        Gl.GetFloatv(Gl.MAX_TEXTURE_MAX_ANISOTROPY, &maxAniso);
        if (float.IsNaN(maxAniso) || maxAniso < 1)
            maxAniso = 1;
        // Stored before the probe creates textures, because ApplySampling may read Capabilities;
        // with _caps still null that would start the probe again without end. The getter replaces
        // this value with the full result.
        _caps = new DeviceCapabilities([], [], maxSize, maxAniso);
        var renderable = new List<TextureFormat>();
        var sampleable = new List<TextureFormat>();
        foreach (var f in Enum.GetValues<TextureFormat>())
        {
            TextureHandle t;
            // A format for which creation throws, such as one GlFormat has no case for, goes into
            // neither list.
            try { t = CreateTexture(new TextureDesc(4, 4, f, "probe"), default); }
            catch (Exception) { continue; }
            sampleable.Add(f);
            try
            {
                var rt = f.IsDepth() ? CreateRenderTarget(default, t, "probe") : CreateRenderTarget(t, default, "probe");
                DestroyRenderTarget(rt);
                renderable.Add(f);
            }
            catch (NotSupportedException)
            {
            }
            // The probe texture is released whether or not the format turned out to be renderable.
            DestroyTexture(t);
        }
        return new DeviceCapabilities(renderable, sampleable, maxSize, maxAniso);
    }

    /// <summary>
    /// Walks copies of the ids, since each Destroy call removes its entry from the collection. GL
    /// calls are made here, so the context must still exist. Textures are not released by this
    /// method.
    /// </summary>
    private void Dispose3D()
    {
        foreach (var id in _meshes.Keys.ToArray())
            DestroyMesh(new MeshHandle(id));
        foreach (var id in _programs.Keys.ToArray())
            DestroyProgram(new ProgramHandle(id));
        foreach (var id in _targets.ToArray())
            DestroyRenderTarget(new RenderTargetHandle(id));
    }
}
