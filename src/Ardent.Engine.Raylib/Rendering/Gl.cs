/*
 * Gives the renderer direct OpenGL calls through unmanaged function pointers, next to the
 * constants those calls take. Load fills the static fields one by one: its local function P finds
 * the exported variable for a name, reads the function address stored in it, and throws if either
 * step yields nothing. RaylibDevice runs Load first in its constructor, and the frame-holding code
 * then calls the fields as if they were ordinary methods. The fields are null until Load has run,
 * and one set serves the whole process, so a later Load replaces the pointers for every caller. A
 * GL context must be current both while loading and during each call.
 */
using System.Runtime.InteropServices;

namespace Ardent.Engine.Raylib.Rendering;

/// <summary>
/// Raw GL entry points taken from raylib's own loader (the glad_gl* pointer variables it exports),
/// so that calls land on the context raylib created.
/// </summary>
internal static unsafe class Gl
{
    /// <summary>
    /// TEXTURE_BINDING_2D is a query name for GetIntegerv and reports the binding of the active
    /// texture unit alone, so code that saves and restores it covers just that unit.
    /// </summary>
    public const uint ACTIVE_TEXTURE = 0x84E0, TEXTURE_BINDING_2D = 0x8069;
    /// <summary>
    /// The values are GL's own enum numbers and must match them exactly, since the driver sees
    /// nothing but the number. They are uint, so parameters GL declares as signed need a cast, as
    /// MakeTarget does with (int)Gl.RGBA8 and (int)Gl.LINEAR. Further texture units are TEXTURE0 +
    /// n, and the *_BUFFER_BIT values are flags that can be combined with |.
    /// </summary>
    public const uint TEXTURE_2D = 0x0DE1, TEXTURE0 = 0x84C0, TEXTURE_MIN_FILTER = 0x2801, TEXTURE_MAG_FILTER = 0x2800,
        TEXTURE_WRAP_S = 0x2802, TEXTURE_WRAP_T = 0x2803, NEAREST = 0x2600, LINEAR = 0x2601, LINEAR_MIPMAP_LINEAR = 0x2703,
        REPEAT = 0x2901, CLAMP_TO_EDGE = 0x812F, MIRRORED_REPEAT = 0x8370, TEXTURE_MAX_ANISOTROPY = 0x84FE, MAX_TEXTURE_MAX_ANISOTROPY = 0x84FF,
        TEXTURE_COMPARE_MODE = 0x884C, TEXTURE_MAX_LEVEL = 0x813D,
        UNSIGNED_BYTE = 0x1401, FLOAT = 0x1406, HALF_FLOAT = 0x140B, UNSIGNED_SHORT = 0x1403, UNSIGNED_INT = 0x1405, UNSIGNED_INT_24_8 = 0x84FA,
        RGBA = 0x1908, RGB = 0x1907, RED = 0x1903, RG = 0x8227, DEPTH_COMPONENT = 0x1902, DEPTH_STENCIL = 0x84F9,
        RGBA8 = 0x8058, R8 = 0x8229, R16F = 0x822D, RG16F = 0x822F, RGBA16F = 0x881A, RGBA32F = 0x8814, R11F_G11F_B10F = 0x8C3A,
        DEPTH_COMPONENT16 = 0x81A5, DEPTH24_STENCIL8 = 0x88F0,
        FRAMEBUFFER = 0x8D40, READ_FRAMEBUFFER = 0x8CA8, DRAW_FRAMEBUFFER = 0x8CA9, COLOR_ATTACHMENT0 = 0x8CE0, DEPTH_ATTACHMENT = 0x8D00,
        DEPTH_STENCIL_ATTACHMENT = 0x821A, FRAMEBUFFER_COMPLETE = 0x8CD5, NONE = 0,
        ARRAY_BUFFER = 0x8892, ELEMENT_ARRAY_BUFFER = 0x8893, STATIC_DRAW = 0x88E4, DYNAMIC_DRAW = 0x88E8, TRIANGLES = 0x0004,
        VERTEX_SHADER = 0x8B31, FRAGMENT_SHADER = 0x8B30, COMPILE_STATUS = 0x8B81, LINK_STATUS = 0x8B82, INFO_LOG_LENGTH = 0x8B84,
        ACTIVE_UNIFORMS = 0x8B86,
        GL_FLOAT_VEC2 = 0x8B50, GL_FLOAT_VEC3 = 0x8B51, GL_FLOAT_VEC4 = 0x8B52, GL_INT = 0x1404, GL_FLOAT_MAT4 = 0x8B5C, GL_SAMPLER_2D = 0x8B5E,
        BLEND = 0x0BE2, DEPTH_TEST = 0x0B71, CULL_FACE = 0x0B44, STENCIL_TEST = 0x0B90, SCISSOR_TEST = 0x0C11, POLYGON_OFFSET_FILL = 0x8037,
        BACK = 0x0405, FRONT = 0x0404, CW = 0x0900, CCW = 0x0901,
        FUNC_ADD = 0x8006, FUNC_SUBTRACT = 0x800A, FUNC_REVERSE_SUBTRACT = 0x800B, MIN = 0x8007, MAX = 0x8008,
        ZERO = 0, ONE = 1, SRC_COLOR = 0x0300, ONE_MINUS_SRC_COLOR = 0x0301, SRC_ALPHA = 0x0302, ONE_MINUS_SRC_ALPHA = 0x0303,
        DST_ALPHA = 0x0304, ONE_MINUS_DST_ALPHA = 0x0305, DST_COLOR = 0x0306, ONE_MINUS_DST_COLOR = 0x0307,
        NEVER = 0x0200, LESS = 0x0201, EQUAL = 0x0202, LEQUAL = 0x0203, GREATER = 0x0204, NOTEQUAL = 0x0205, GEQUAL = 0x0206, ALWAYS = 0x0207,
        KEEP = 0x1E00, REPLACE = 0x1E01, INCR = 0x1E02, DECR = 0x1E03, INVERT = 0x150A, INCR_WRAP = 0x8507, DECR_WRAP = 0x8508,
        COLOR_BUFFER_BIT = 0x4000, DEPTH_BUFFER_BIT = 0x0100, STENCIL_BUFFER_BIT = 0x0400, MAX_TEXTURE_SIZE = 0x0D33,
        PACK_ALIGNMENT = 0x0D05, UNPACK_ALIGNMENT = 0x0CF5, FRAMEBUFFER_BINDING = 0x8CA6,
        READ_FRAMEBUFFER_BINDING = 0x8CAA, VIEWPORT = 0x0BA2, READ_BUFFER = 0x0C02, DRAW_BUFFER = 0x0C01;

    /// <summary>
    /// Fields that share a signature share a declaration. A bare "unmanaged" means the platform's
    /// default calling convention, which is what GL entry points use. Calls through these pointers
    /// do no marshalling: pointer arguments reach the driver as they are, so managed memory must be
    /// pinned with fixed for the call.
    /// </summary>
    public static delegate* unmanaged<uint, void> Enable, Disable, ActiveTexture, UseProgram, BindVertexArray, DepthFunc, CullFace, FrontFace, Clear, BlendEquation, CompileShader, LinkProgram, DeleteShader, DeleteProgram, GenerateMipmap, EnableVertexAttribArray;
    public static delegate* unmanaged<uint, uint, void> BindTexture, BindFramebuffer, BindBuffer, AttachShader, BlendFunc, PixelStorei_;
    /// <summary>
    /// GL booleans are one byte, so they are declared as byte and take 0 or 1. The depth mask also
    /// governs Clear: with 0 set, DEPTH_BUFFER_BIT clears nothing.
    /// </summary>
    public static delegate* unmanaged<byte, void> DepthMask;
    public static delegate* unmanaged<byte, byte, byte, byte, void> ColorMask;
    /// <summary>
    /// BlendFuncSeparate takes source colour, destination colour, source alpha, destination alpha,
    /// in that order.
    /// </summary>
    public static delegate* unmanaged<uint, uint, uint, uint, void> BlendFuncSeparate, StencilOp_;
    public static delegate* unmanaged<uint, int, uint, void> StencilFunc;
    public static delegate* unmanaged<uint, void> StencilMask;
    public static delegate* unmanaged<float, float, void> PolygonOffset;
    /// <summary>
    /// The first argument is how many names the pointer covers. Single objects are passed as 1 and
    /// the address of a local, as in GenTextures(1, &amp;tex). The Delete functions ignore the name
    /// 0.
    /// </summary>
    public static delegate* unmanaged<int, uint*, void> GenTextures, DeleteTextures, GenFramebuffers, DeleteFramebuffers, GenVertexArrays, DeleteVertexArrays, GenBuffers, DeleteBuffers;
    /// <summary>
    /// Arguments are target, level, internal format, width, height, border, format, type, pixels.
    /// Null pixels allocate the storage without filling it, which is how MakeTarget creates its
    /// render targets.
    /// </summary>
    public static delegate* unmanaged<uint, int, int, int, int, int, uint, uint, void*, void> TexImage2D;
    public static delegate* unmanaged<uint, uint, int, void> TexParameteri;
    public static delegate* unmanaged<uint, uint, float, void> TexParameterf;
    public static delegate* unmanaged<uint, uint, uint, uint, int, void> FramebufferTexture2D;
    /// <summary>
    /// CheckFramebufferStatus returns a status to compare with FRAMEBUFFER_COMPLETE, not a boolean;
    /// CreateShader returns 0 on failure.
    /// </summary>
    public static delegate* unmanaged<uint, uint> CheckFramebufferStatus, CreateShader;
    public static delegate* unmanaged<uint> CreateProgram;
    /// <summary>
    /// The nint is the size in bytes, not in elements.
    /// </summary>
    public static delegate* unmanaged<uint, nint, void*, uint, void> BufferData;
    /// <summary>
    /// The last argument is a byte offset into the buffer bound to ARRAY_BUFFER at the time of the
    /// call, hence nint rather than a pointer.
    /// </summary>
    public static delegate* unmanaged<uint, int, uint, byte, int, nint, void> VertexAttribPointer;
    /// <summary>
    /// Takes an array of strings and an array of their byte lengths; with null lengths each string
    /// must end in a zero byte.
    /// </summary>
    public static delegate* unmanaged<uint, int, byte**, int*, void> ShaderSource;
    public static delegate* unmanaged<uint, uint, int*, void> GetShaderiv, GetProgramiv;
    public static delegate* unmanaged<uint, int, int*, byte*, void> GetShaderInfoLog, GetProgramInfoLog;
    /// <summary>
    /// The name is a zero-terminated byte string. A binding takes effect at the next LinkProgram,
    /// so it has to be made before linking.
    /// </summary>
    public static delegate* unmanaged<uint, uint, byte*, void> BindAttribLocation;
    public static delegate* unmanaged<uint, uint, int, int*, int*, uint*, byte*, void> GetActiveUniform;
    /// <summary>
    /// Returns -1 for a name that is not an active uniform, and the Uniform calls silently ignore
    /// location -1.
    /// </summary>
    public static delegate* unmanaged<uint, byte*, int> GetUniformLocation;
    public static delegate* unmanaged<int, int, void> Uniform1i;
    /// <summary>
    /// The second argument counts vectors, not floats: Uniform3fv with a count of 2 reads 6 floats.
    /// </summary>
    public static delegate* unmanaged<int, int, float*, void> Uniform1fv, Uniform2fv, Uniform3fv, Uniform4fv;
    /// <summary>
    /// The byte is the transpose flag; with 0 the 16 floats of each matrix are read column by
    /// column.
    /// </summary>
    public static delegate* unmanaged<int, int, byte, float*, void> UniformMatrix4fv;
    /// <summary>
    /// The nint is a byte offset into the bound ELEMENT_ARRAY_BUFFER: starting at index 6 with
    /// UNSIGNED_INT means 6 * 4 = 24.
    /// </summary>
    public static delegate* unmanaged<uint, int, uint, nint, void> DrawElements;
    public static delegate* unmanaged<int, int, int, int, void> Viewport, Scissor;
    public static delegate* unmanaged<float, float, float, float, void> ClearColor;
    public static delegate* unmanaged<double, void> ClearDepth;
    public static delegate* unmanaged<int, void> ClearStencil;
    public static delegate* unmanaged<int, int, int, int, uint, uint, void*, void> ReadPixels_;
    /// <summary>
    /// Writes as many ints as the queried state has, without a bounds check. VIEWPORT writes four,
    /// so Save passes it a four-int buffer.
    /// </summary>
    public static delegate* unmanaged<uint, int*, void> GetIntegerv;
    public static delegate* unmanaged<uint, float*, void> GetFloatv;
    public static delegate* unmanaged<void> Finish;
    /// <summary>
    /// The selected buffer is state of the framebuffer bound at that moment. FRONT and BACK apply
    /// to the default framebuffer, so BeginHold binds 0 before choosing one.
    /// </summary>
    public static delegate* unmanaged<uint, void> ReadBuffer, DrawBuffer;
    /// <summary>
    /// Both rectangles are given as two corners (x0, y0, x1, y1), not as corner and size. The
    /// scissor test cuts the result, which is why Save disables it before the copies.
    /// </summary>
    public static delegate* unmanaged<int, int, int, int, int, int, int, int, uint, uint, void> BlitFramebuffer;
    public static delegate* unmanaged<uint, byte> IsEnabled;

    /// <summary>
    /// Reads raylib's GL entry points. Called for every window: a later window's context may have
    /// other ones, and calling through the first window's crashed the process.
    /// </summary>
    public static void Load()
    {
        // Passing the binding's assembly makes the lookup probe from that assembly's location, so
        // that it finds the library the binding itself uses; another copy would have its own
        // pointer variables, never filled in.
        var lib = NativeLibrary.Load("raylib", typeof(Raylib_cs.Raylib).Assembly, null);
        nint P(string name)
        {
            // For "Enable" this looks up "glad_glEnable". The export is a variable, so slot is the
            // address of that variable and not of a function.
            if (!NativeLibrary.TryGetExport(lib, "glad_gl" + name, out var slot))
                throw new InvalidOperationException("raylib does not export the GL entry point gl" + name);
            // One read through slot gives the function's address; calling slot itself would jump
            // into data.
            var fn = *(nint*)slot;
            // The variable stays zero until raylib has loaded GL while opening its window, so this
            // stops a Load made too early here instead of at the first GL call.
            if (fn == 0)
                throw new InvalidOperationException("gl" + name + " is not loaded; is a GL context current?");
            return fn;
        }
        // The compiler checks each cast against its field but not the name against either, so
        // field, signature and string must be kept in step by hand. If P throws partway, the
        // fields above have already been replaced and those below keep their former values.
        Enable = (delegate* unmanaged<uint, void>)P("Enable");
        Disable = (delegate* unmanaged<uint, void>)P("Disable");
        ActiveTexture = (delegate* unmanaged<uint, void>)P("ActiveTexture");
        UseProgram = (delegate* unmanaged<uint, void>)P("UseProgram");
        BindVertexArray = (delegate* unmanaged<uint, void>)P("BindVertexArray");
        DepthFunc = (delegate* unmanaged<uint, void>)P("DepthFunc");
        CullFace = (delegate* unmanaged<uint, void>)P("CullFace");
        FrontFace = (delegate* unmanaged<uint, void>)P("FrontFace");
        Clear = (delegate* unmanaged<uint, void>)P("Clear");
        BlendEquation = (delegate* unmanaged<uint, void>)P("BlendEquation");
        CompileShader = (delegate* unmanaged<uint, void>)P("CompileShader");
        LinkProgram = (delegate* unmanaged<uint, void>)P("LinkProgram");
        DeleteShader = (delegate* unmanaged<uint, void>)P("DeleteShader");
        DeleteProgram = (delegate* unmanaged<uint, void>)P("DeleteProgram");
        GenerateMipmap = (delegate* unmanaged<uint, void>)P("GenerateMipmap");
        EnableVertexAttribArray = (delegate* unmanaged<uint, void>)P("EnableVertexAttribArray");
        BindTexture = (delegate* unmanaged<uint, uint, void>)P("BindTexture");
        BindFramebuffer = (delegate* unmanaged<uint, uint, void>)P("BindFramebuffer");
        BindBuffer = (delegate* unmanaged<uint, uint, void>)P("BindBuffer");
        AttachShader = (delegate* unmanaged<uint, uint, void>)P("AttachShader");
        BlendFunc = (delegate* unmanaged<uint, uint, void>)P("BlendFunc");
        // The trailing underscore belongs to the C# field alone; the lookup uses GL's own name.
        PixelStorei_ = (delegate* unmanaged<uint, uint, void>)P("PixelStorei");
        DepthMask = (delegate* unmanaged<byte, void>)P("DepthMask");
        ColorMask = (delegate* unmanaged<byte, byte, byte, byte, void>)P("ColorMask");
        BlendFuncSeparate = (delegate* unmanaged<uint, uint, uint, uint, void>)P("BlendFuncSeparate");
        StencilOp_ = (delegate* unmanaged<uint, uint, uint, uint, void>)P("StencilOp");
        StencilFunc = (delegate* unmanaged<uint, int, uint, void>)P("StencilFunc");
        StencilMask = (delegate* unmanaged<uint, void>)P("StencilMask");
        PolygonOffset = (delegate* unmanaged<float, float, void>)P("PolygonOffset");
        GenTextures = (delegate* unmanaged<int, uint*, void>)P("GenTextures");
        DeleteTextures = (delegate* unmanaged<int, uint*, void>)P("DeleteTextures");
        GenFramebuffers = (delegate* unmanaged<int, uint*, void>)P("GenFramebuffers");
        DeleteFramebuffers = (delegate* unmanaged<int, uint*, void>)P("DeleteFramebuffers");
        GenVertexArrays = (delegate* unmanaged<int, uint*, void>)P("GenVertexArrays");
        DeleteVertexArrays = (delegate* unmanaged<int, uint*, void>)P("DeleteVertexArrays");
        GenBuffers = (delegate* unmanaged<int, uint*, void>)P("GenBuffers");
        DeleteBuffers = (delegate* unmanaged<int, uint*, void>)P("DeleteBuffers");
        TexImage2D = (delegate* unmanaged<uint, int, int, int, int, int, uint, uint, void*, void>)P("TexImage2D");
        TexParameteri = (delegate* unmanaged<uint, uint, int, void>)P("TexParameteri");
        TexParameterf = (delegate* unmanaged<uint, uint, float, void>)P("TexParameterf");
        FramebufferTexture2D = (delegate* unmanaged<uint, uint, uint, uint, int, void>)P("FramebufferTexture2D");
        CheckFramebufferStatus = (delegate* unmanaged<uint, uint>)P("CheckFramebufferStatus");
        CreateShader = (delegate* unmanaged<uint, uint>)P("CreateShader");
        CreateProgram = (delegate* unmanaged<uint>)P("CreateProgram");
        BufferData = (delegate* unmanaged<uint, nint, void*, uint, void>)P("BufferData");
        VertexAttribPointer = (delegate* unmanaged<uint, int, uint, byte, int, nint, void>)P("VertexAttribPointer");
        ShaderSource = (delegate* unmanaged<uint, int, byte**, int*, void>)P("ShaderSource");
        GetShaderiv = (delegate* unmanaged<uint, uint, int*, void>)P("GetShaderiv");
        GetProgramiv = (delegate* unmanaged<uint, uint, int*, void>)P("GetProgramiv");
        GetShaderInfoLog = (delegate* unmanaged<uint, int, int*, byte*, void>)P("GetShaderInfoLog");
        GetProgramInfoLog = (delegate* unmanaged<uint, int, int*, byte*, void>)P("GetProgramInfoLog");
        BindAttribLocation = (delegate* unmanaged<uint, uint, byte*, void>)P("BindAttribLocation");
        GetActiveUniform = (delegate* unmanaged<uint, uint, int, int*, int*, uint*, byte*, void>)P("GetActiveUniform");
        GetUniformLocation = (delegate* unmanaged<uint, byte*, int>)P("GetUniformLocation");
        Uniform1i = (delegate* unmanaged<int, int, void>)P("Uniform1i");
        Uniform1fv = (delegate* unmanaged<int, int, float*, void>)P("Uniform1fv");
        Uniform2fv = (delegate* unmanaged<int, int, float*, void>)P("Uniform2fv");
        Uniform3fv = (delegate* unmanaged<int, int, float*, void>)P("Uniform3fv");
        Uniform4fv = (delegate* unmanaged<int, int, float*, void>)P("Uniform4fv");
        UniformMatrix4fv = (delegate* unmanaged<int, int, byte, float*, void>)P("UniformMatrix4fv");
        DrawElements = (delegate* unmanaged<uint, int, uint, nint, void>)P("DrawElements");
        Viewport = (delegate* unmanaged<int, int, int, int, void>)P("Viewport");
        Scissor = (delegate* unmanaged<int, int, int, int, void>)P("Scissor");
        ClearColor = (delegate* unmanaged<float, float, float, float, void>)P("ClearColor");
        ClearDepth = (delegate* unmanaged<double, void>)P("ClearDepth");
        ClearStencil = (delegate* unmanaged<int, void>)P("ClearStencil");
        ReadPixels_ = (delegate* unmanaged<int, int, int, int, uint, uint, void*, void>)P("ReadPixels");
        GetIntegerv = (delegate* unmanaged<uint, int*, void>)P("GetIntegerv");
        GetFloatv = (delegate* unmanaged<uint, float*, void>)P("GetFloatv");
        Finish = (delegate* unmanaged<void>)P("Finish");
        ReadBuffer = (delegate* unmanaged<uint, void>)P("ReadBuffer");
        DrawBuffer = (delegate* unmanaged<uint, void>)P("DrawBuffer");
        BlitFramebuffer = (delegate* unmanaged<int, int, int, int, int, int, int, int, uint, uint, void>)P("BlitFramebuffer");
        IsEnabled = (delegate* unmanaged<uint, byte>)P("IsEnabled");
    }
}
