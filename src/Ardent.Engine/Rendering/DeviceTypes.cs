using System.Numerics;

namespace Ardent.Engine.Rendering;

/// <summary>Pixel formats of textures and render targets.</summary>
public enum TextureFormat
{
    RGBA8,
    R8,
    R16F,
    RG16F,
    RGBA16F,
    R11G11B10F,
    RGBA32F,
    Depth16,
    Depth24,
}

public enum FilterMode { Point, Bilinear, Trilinear }

public enum WrapMode { Repeat, Clamp, Mirror }

public static class TextureFormats
{
    public static bool IsDepth(this TextureFormat f) => f is TextureFormat.Depth16 or TextureFormat.Depth24;

    public static bool IsFloat(this TextureFormat f) => f is TextureFormat.R16F or TextureFormat.RG16F or TextureFormat.RGBA16F or TextureFormat.R11G11B10F or TextureFormat.RGBA32F;

    /// <summary>Bytes per pixel of the upload layout (half floats as 2 bytes, packed floats as 3 floats).</summary>
    public static int UploadBytesPerPixel(this TextureFormat f) => f switch
    {
        TextureFormat.RGBA8 => 4,
        TextureFormat.R8 => 1,
        TextureFormat.R16F => 2,
        TextureFormat.RG16F => 4,
        TextureFormat.RGBA16F => 8,
        TextureFormat.R11G11B10F => 12,
        TextureFormat.RGBA32F => 16,
        TextureFormat.Depth16 => 2,
        TextureFormat.Depth24 => 4,
        _ => 4,
    };
}

/// <summary>How a texture is made on the device.</summary>
public struct TextureDesc
{
    public int Width;
    public int Height;
    public TextureFormat Format;
    public bool Mipmaps;
    public FilterMode Filter;
    public WrapMode Wrap;
    public int Anisotropy;
    /// <summary>A label for diagnostics and the recording device.</summary>
    public string? Name;

    public TextureDesc(int width, int height, TextureFormat format, string? name = null)
    {
        Width = width;
        Height = height;
        Format = format;
        Filter = FilterMode.Bilinear;
        Wrap = WrapMode.Repeat;
        Anisotropy = 1;
        Name = name;
        Mipmaps = false;
    }
}

/// <summary>A framebuffer of colour and depth attachments. Id 0 is the screen.</summary>
public readonly record struct RenderTargetHandle(int Id)
{
    public static RenderTargetHandle Screen => default;

    public bool IsScreen => Id == 0;
}

/// <summary>Vertex and index buffers on the device; Id 0 is none.</summary>
public readonly record struct MeshHandle(int Id)
{
    public bool IsValid => Id != 0;
}

/// <summary>A linked program; Id 0 is none.</summary>
public readonly record struct ProgramHandle(int Id)
{
    public bool IsValid => Id != 0;
}

public enum UniformType
{
    Float,
    Vec2,
    Vec3,
    Vec4,
    Mat4,
    Int,
    Sampler2D,
    Other,
}

/// <summary>One active uniform of a program (arrays: the base name, without "[0]").</summary>
public readonly record struct UniformInfo(string Name, UniformType Type, int Location, int ArraySize);

[Flags]
public enum ClearFlags
{
    None = 0,
    Color = 1,
    Depth = 2,
    Stencil = 4,
    All = Color | Depth | Stencil,
}

public enum BlendFactor { Zero, One, SrcColor, OneMinusSrcColor, SrcAlpha, OneMinusSrcAlpha, DstColor, OneMinusDstColor, DstAlpha, OneMinusDstAlpha }

public enum BlendOp { Add, Subtract, ReverseSubtract, Min, Max }

public enum CompareFunction { Never, Less, Equal, LessEqual, Greater, NotEqual, GreaterEqual, Always }

public enum CullMode { Off, Back, Front }

public enum StencilOp { Keep, Zero, Replace, IncrementSaturate, DecrementSaturate, Invert, IncrementWrap, DecrementWrap }

[Flags]
public enum ColorMask : byte
{
    None = 0,
    R = 1,
    G = 2,
    B = 4,
    A = 8,
    All = R | G | B | A,
}

/// <summary>The fixed-function state of one pass.</summary>
public struct RenderState : IEquatable<RenderState>
{
    public bool BlendEnabled;
    public BlendFactor SrcColor, DstColor, SrcAlpha, DstAlpha;
    public BlendOp BlendOp;
    public CompareFunction DepthTest;
    public bool DepthWrite;
    public CullMode Cull;
    /// <summary>Front faces wind clockwise on screen (mirrored views).</summary>
    public bool FrontFaceClockwise;
    public ColorMask ColorMask;
    public bool StencilEnabled;
    public CompareFunction StencilCompare;
    public byte StencilRef, StencilReadMask, StencilWriteMask;
    public StencilOp StencilPass, StencilFail, StencilDepthFail;
    public float OffsetFactor, OffsetUnits;

    /// <summary>Opaque defaults: no blending, depth test less-or-equal with writes, back faces culled.</summary>
    public static RenderState Default => new()
    {
        SrcColor = BlendFactor.One,
        DstColor = BlendFactor.Zero,
        SrcAlpha = BlendFactor.One,
        DstAlpha = BlendFactor.Zero,
        DepthTest = CompareFunction.LessEqual,
        DepthWrite = true,
        Cull = CullMode.Back,
        ColorMask = ColorMask.All,
        StencilCompare = CompareFunction.Always,
        StencilReadMask = 255,
        StencilWriteMask = 255,
    };

    /// <summary>Full-screen passes: no depth, no culling, no blending.</summary>
    public static RenderState FullScreen
    {
        get
        {
            var s = Default;
            s.DepthTest = CompareFunction.Always;
            s.DepthWrite = false;
            s.Cull = CullMode.Off;
            return s;
        }
    }

    public readonly bool Equals(RenderState o) =>
        BlendEnabled == o.BlendEnabled && SrcColor == o.SrcColor && DstColor == o.DstColor && SrcAlpha == o.SrcAlpha && DstAlpha == o.DstAlpha &&
        BlendOp == o.BlendOp && DepthTest == o.DepthTest && DepthWrite == o.DepthWrite && Cull == o.Cull && FrontFaceClockwise == o.FrontFaceClockwise &&
        ColorMask == o.ColorMask && StencilEnabled == o.StencilEnabled && StencilCompare == o.StencilCompare && StencilRef == o.StencilRef &&
        StencilReadMask == o.StencilReadMask && StencilWriteMask == o.StencilWriteMask && StencilPass == o.StencilPass &&
        StencilFail == o.StencilFail && StencilDepthFail == o.StencilDepthFail && OffsetFactor == o.OffsetFactor && OffsetUnits == o.OffsetUnits;

    public override readonly bool Equals(object? obj) => obj is RenderState s && Equals(s);

    public override readonly int GetHashCode() => HashCode.Combine(BlendEnabled, SrcColor, DstColor, DepthTest, DepthWrite, Cull, ColorMask, StencilEnabled);
}

/// <summary>An integer pixel rectangle, origin at the bottom left of the target.</summary>
public readonly record struct PixelRect(int X, int Y, int Width, int Height);

/// <summary>
/// The vertex layout every mesh uploads: interleaved floats, attribute locations fixed so that
/// any program can draw any mesh.
/// </summary>
public static class VertexLayout
{
    public const int Position = 0, Normal = 1, Tangent = 2, Uv0 = 3, Uv1 = 4, Color = 5, BoneIndices = 6, BoneWeights = 7;

    /// <summary>Floats per vertex: position 3, normal 3, tangent 4, uv0 2, uv1 2, colour 4, bone indices 4, bone weights 4.</summary>
    public const int Stride = 26;

    public static readonly (string Name, int Location, int Size, int Offset)[] Attributes =
    [
        ("a_Position", Position, 3, 0),
        ("a_Normal", Normal, 3, 3),
        ("a_Tangent", Tangent, 4, 6),
        ("a_UV0", Uv0, 2, 10),
        ("a_UV1", Uv1, 2, 12),
        ("a_Color", Color, 4, 14),
        ("a_BoneIndices", BoneIndices, 4, 18),
        ("a_BoneWeights", BoneWeights, 4, 22),
    ];
}

/// <summary>What the device can do, so that support checks are honest.</summary>
public sealed class DeviceCapabilities
{
    private readonly HashSet<TextureFormat> _renderable;
    private readonly HashSet<TextureFormat> _sampleable;

    public DeviceCapabilities(IEnumerable<TextureFormat> renderable, IEnumerable<TextureFormat> sampleable, int maxTextureSize, float maxAnisotropy, bool supportsImageEffects = true)
    {
        _renderable = new HashSet<TextureFormat>(renderable);
        _sampleable = new HashSet<TextureFormat>(sampleable);
        MaxTextureSize = maxTextureSize;
        MaxAnisotropy = maxAnisotropy;
        SupportsImageEffects = supportsImageEffects;
    }

    public int MaxTextureSize { get; }
    public float MaxAnisotropy { get; }
    public bool SupportsImageEffects { get; }
    public IReadOnlyCollection<TextureFormat> RenderableFormats => _renderable;

    public bool SupportsRenderTarget(TextureFormat format) => _renderable.Contains(format);

    public bool SupportsTexture(TextureFormat format) => _sampleable.Contains(format);
}

/// <summary>
/// The 3D side of the device: render targets, meshes, programs, uniforms, state and readback.
/// All calls happen between BeginFrame and EndFrame, or during set-up.
/// </summary>
public interface IGpuDevice3D
{
    DeviceCapabilities Capabilities { get; }

    /// <summary>A camera's pass is about to run (the recording device keeps a pass log; others ignore it).</summary>
    void MarkPass(string camera, string pass, IReadOnlyList<string> reads, IReadOnlyList<string> writes) { }

    /// <summary>A pooled image of a camera's frame was taken (<paramref name="taken"/>) or given back.</summary>
    void MarkImage(string camera, string image, bool taken, int width, int height) { }

    /// <summary>A texture of any format; <paramref name="data"/> may be empty (contents undefined), else rows from v = 0 upwards.</summary>
    TextureHandle CreateTexture(in TextureDesc desc, ReadOnlySpan<byte> data);

    void SetTextureSampling(TextureHandle texture, FilterMode filter, WrapMode wrap, int anisotropy);

    void GenerateMipmaps(TextureHandle texture);

    /// <summary>A framebuffer with the given attachments (either may be default); throws when incomplete.</summary>
    RenderTargetHandle CreateRenderTarget(TextureHandle color, TextureHandle depth, string? name);

    /// <summary>Destroys the framebuffer only; the attachments stay with their owner.</summary>
    void DestroyRenderTarget(RenderTargetHandle target);

    MeshHandle CreateMesh(string? name);

    /// <summary>Replaces the mesh's buffers: <see cref="VertexLayout.Stride"/> floats per vertex, 32-bit indices.</summary>
    void UploadMesh(MeshHandle mesh, ReadOnlySpan<float> vertices, ReadOnlySpan<uint> indices, bool dynamic);

    void DestroyMesh(MeshHandle mesh);

    /// <summary>Compiles and links GLSL 330; on failure returns no program and the compiler's log.</summary>
    ProgramHandle CreateProgram(string vertexSource, string fragmentSource, string label, out string? errorLog);

    IReadOnlyList<UniformInfo> GetUniforms(ProgramHandle program);

    void DestroyProgram(ProgramHandle program);

    /// <summary>Binds a target (or the screen) and sets the viewport in its pixels.</summary>
    void SetRenderTarget(RenderTargetHandle target, PixelRect viewport);

    void ClearTarget(ClearFlags flags, Color color, float depth = 1f, int stencil = 0);

    /// <summary>Copies the colour of a rectangle of one target (or the screen) into a rectangle of another, filtered when scaled.</summary>
    void CopyTarget(RenderTargetHandle source, PixelRect from, RenderTargetHandle target, PixelRect to) { }

    /// <summary>Limits drawing and clears to a rectangle of the bound target (its pixels); the next <see cref="SetRenderTarget"/> resets it to the viewport.</summary>
    void SetScissor(PixelRect rect) { }

    void SetRenderState(in RenderState state);

    void UseProgram(ProgramHandle program);

    /// <summary>Sets a float uniform of the current program (count elements of its type).</summary>
    void SetUniform(int location, UniformType type, ReadOnlySpan<float> values, int count = 1);

    void SetUniformMatrix(int location, in Matrix4x4 value);

    /// <summary>Binds a texture for a sampler uniform of the current program, on the given unit.</summary>
    void SetUniformTexture(int location, int unit, TextureHandle texture);

    void DrawMesh(MeshHandle mesh, int indexStart, int indexCount);

    /// <summary>Reads RGBA8 pixels of a target (rows from the bottom).</summary>
    void ReadPixels(RenderTargetHandle target, PixelRect rect, Span<byte> rgba);

    /// <summary>Reads RGBA float pixels of a target (rows from the bottom).</summary>
    void ReadPixelsFloat(RenderTargetHandle target, PixelRect rect, Span<float> rgba);

    /// <summary>Writes a target (or the screen) as PNG; false when it could not.</summary>
    bool SaveTargetPng(RenderTargetHandle target, int width, int height, string path);
}
