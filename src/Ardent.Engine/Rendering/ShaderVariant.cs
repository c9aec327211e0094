/*
 * Binds one compiled shader program's uniforms to their value sources and uploads them draw by
 * draw. The ShaderVariant constructor sorts the uniforms the device reports into built-ins,
 * recognised by name, and properties looked up by id; Apply walks that table for each draw. Object
 * values and textures go up on every Apply, view values only when the ViewUniforms instance or its
 * Serial changed, and other properties only when the material, its version or the globals' version
 * changed. Callers fill ViewUniforms first, because ObjectUniforms.For multiplies its
 * ViewProjection into MVP, and then pass both to Apply.
 */
using System.Numerics;
using System.Runtime.InteropServices;

namespace Ardent.Engine.Rendering;

/// <summary>
/// Apply handles the first group, up to Bones, case by case on every draw; the rest fall to its
/// default branch and reach SetView only when the view is dirty. A new per-object value therefore
/// needs its own case in Apply, and a new view value needs one in SetView; both need a name in
/// BuiltinOf.
/// </summary>
internal enum Builtin : byte
{
    None,
    ObjectToWorld, WorldToObject, MVP, LightmapST, Lightmap, Projector, Bones,
    V, P, VP, CameraPosition, Time, ScreenParams, ProjectionParams, FogColor, FogParams, AmbientColor,
}

/// <summary>The values a camera (or an immediate draw) puts in force for every draw.</summary>
internal sealed class ViewUniforms
{
    public Matrix4x4 View = Matrix4x4.Identity, Projection = Matrix4x4.Identity, ViewProjection = Matrix4x4.Identity;
    public Vector4 CameraPosition, Time, ScreenParams, ProjectionParams, FogColor, FogParams, AmbientColor;
    /// <summary>
    /// Variants compare this number to decide whether view values must go up again. Set raises it
    /// but does not write Time, the fog values or AmbientColor, so a change to those reaches an
    /// already applied variant only once Serial has moved too.
    /// </summary>
    public int Serial;

    public void Set(in Matrix4x4 view, in Matrix4x4 projection, Vector3 cameraPosition, float near, float far, int width, int height)
    {
        View = view;
        Projection = projection;
        // System.Numerics multiplies row vectors, so the left matrix acts first: world to view,
        // then view to clip.
        ViewProjection = view * projection;
        CameraPosition = new Vector4(cameraPosition, 1);
        // With near 0.5 and far 100 this is (1, 0.5, 100, 0.01); the depth shader uses w to scale
        // view depth without a division.
        ProjectionParams = new Vector4(1, near, far, 1f / far);
        ScreenParams = new Vector4(width, height, 1f + 1f / width, 1f + 1f / height);
        Serial++;
    }
}

/// <summary>The values of one object's draw.</summary>
internal struct ObjectUniforms
{
    public Matrix4x4 ObjectToWorld;
    public Matrix4x4 WorldToObject;
    public Matrix4x4 MVP;
    public Vector4 LightmapST;
    public Texture? Lightmap;
    public Matrix4x4 Projector;
    public Matrix4x4[]? Bones;
    public int BoneCount;

    /// <summary>
    /// The MVP is computed here from the view's current ViewProjection and stored, so a later Set
    /// on the view does not reach an ObjectUniforms that already exists.
    /// </summary>
    public static ObjectUniforms For(in Matrix4x4 objectToWorld, ViewUniforms view)
    {
        // Scale (1, 1) and offset (0, 0) leave lightmap coordinates as they are until a renderer
        // fills in its own.
        var u = new ObjectUniforms { ObjectToWorld = objectToWorld, LightmapST = new Vector4(1, 1, 0, 0), Projector = Matrix4x4.Identity };
        // A matrix with a zero scale on one axis has no inverse, and Invert then yields NaN
        // values; identity keeps those out of the shader.
        if (!Matrix4x4.Invert(objectToWorld, out u.WorldToObject))
            u.WorldToObject = Matrix4x4.Identity;
        u.MVP = objectToWorld * view.ViewProjection;
        return u;
    }
}

/// <summary>One compiled keyword combination of a pass, with its uniforms resolved to sources.</summary>
internal sealed class ShaderVariant
{
    private struct Binding
    {
        public Builtin Builtin;
        public UniformType Type;
        public int Location;
        public int ArraySize;
        public int PropertyId;
        public int Unit;
        /// <summary>
        /// Null when the shader does not declare the property; only then are global values
        /// consulted for it.
        /// </summary>
        public ShaderPropertyDecl? Decl;
        // For "X_ST" and "X_TexelSize": the texture property X.
        public int TextureId;
        public byte Derived; // 0 plain, 1 scale-offset, 2 texel size
    }

    private readonly Binding[] _bindings;
    private readonly IGpuDevice _device;
    private Material? _lastMaterial;
    private int _lastMaterialVersion = -1, _lastGlobalVersion = -1, _lastViewSerial = -1;
    private ViewUniforms? _lastView;
    /// <summary>
    /// Reused for each vector upload to avoid an allocation per uniform. Its contents hold for one
    /// SetUniform call only, so a variant must not be applied from two threads at once.
    /// </summary>
    private readonly float[] _scratch = new float[16];

    public ShaderVariant(Shader shader, ShaderPass pass, KeywordSet keywords, ProgramHandle program, string label, IGpuDevice device)
    {
        Shader = shader;
        Pass = pass;
        Keywords = keywords;
        Program = program;
        Label = label;
        _device = device;
        var uniforms = device.GetUniforms(program);
        var list = new List<Binding>(uniforms.Count);
        int unit = 0;
        foreach (var u in uniforms)
        {
            var b = new Binding { Type = u.Type, Location = u.Location, ArraySize = u.ArraySize, Builtin = BuiltinOf(u.Name) };
            if (b.Builtin == Builtin.None)
            {
                // The prefix is reserved for the engine: an unrecognised "ard_" name gets no
                // binding and is not looked up as a material property.
                if (u.Name.StartsWith("ard_", StringComparison.Ordinal))
                    continue;
                b.PropertyId = ShaderPropertyIds.IdOf(u.Name);
                b.Decl = shader.FindProperty(b.PropertyId);
                if (u.Name.EndsWith("_ST", StringComparison.Ordinal))
                {
                    b.Derived = 1;
                    // Cuts the three characters of "_ST", so "_MainTex_ST" refers to the texture
                    // "_MainTex"; the branch below cuts the ten of "_TexelSize".
                    b.TextureId = ShaderPropertyIds.IdOf(u.Name[..^3]);
                }
                else if (u.Name.EndsWith("_TexelSize", StringComparison.Ordinal))
                {
                    b.Derived = 2;
                    b.TextureId = ShaderPropertyIds.IdOf(u.Name[..^10]);
                }
            }
            // Samplers get units 0, 1, 2 and so on in the order the device lists them, so two
            // samplers of one program never share a unit.
            if (u.Type == UniformType.Sampler2D)
                b.Unit = unit++;
            list.Add(b);
        }
        _bindings = list.ToArray();
    }

    public Shader Shader { get; }
    public ShaderPass Pass { get; }
    public KeywordSet Keywords { get; }
    public ProgramHandle Program { get; }
    public string Label { get; }

    private static Builtin BuiltinOf(string name) => name switch
    {
        "ard_ObjectToWorld" => Builtin.ObjectToWorld,
        "ard_WorldToObject" => Builtin.WorldToObject,
        "ard_MatrixMVP" => Builtin.MVP,
        "ard_LightmapST" => Builtin.LightmapST,
        "ard_Lightmap" => Builtin.Lightmap,
        "ard_Projector" => Builtin.Projector,
        "ard_Bones" => Builtin.Bones,
        "ard_MatrixV" => Builtin.V,
        "ard_MatrixP" => Builtin.P,
        "ard_MatrixVP" => Builtin.VP,
        "ard_CameraPosition" => Builtin.CameraPosition,
        "ard_Time" => Builtin.Time,
        "ard_ScreenParams" => Builtin.ScreenParams,
        "ard_ProjectionParams" => Builtin.ProjectionParams,
        "ard_FogColor" => Builtin.FogColor,
        "ard_FogParams" => Builtin.FogParams,
        "ard_AmbientColor" => Builtin.AmbientColor,
        _ => Builtin.None,
    };

    /// <summary>Uses the program and sets what changed since its last use: view values, material and global values, object values.</summary>
    public void Apply(Material material, ShaderGlobals globals, ViewUniforms view, in ObjectUniforms obj, RenderingService service)
    {
        var d = _device;
        d.UseProgram(Program);
        // Both flags must be worked out before the fields below are overwritten, or nothing would
        // ever count as changed after the first draw.
        bool viewDirty = !ReferenceEquals(view, _lastView) || view.Serial != _lastViewSerial;
        bool propsDirty = !ReferenceEquals(material, _lastMaterial) || material.Version != _lastMaterialVersion || globals.Properties.Version != _lastGlobalVersion;
        _lastView = view;
        _lastViewSerial = view.Serial;
        _lastMaterial = material;
        _lastMaterialVersion = material.Version;
        _lastGlobalVersion = globals.Properties.Version;
        var bindings = _bindings;
        for (int i = 0; i < bindings.Length; i++)
        {
            ref readonly var b = ref bindings[i];
            switch (b.Builtin)
            {
                case Builtin.ObjectToWorld: d.SetUniformMatrix(b.Location, obj.ObjectToWorld); break;
                case Builtin.WorldToObject: d.SetUniformMatrix(b.Location, obj.WorldToObject); break;
                case Builtin.MVP: d.SetUniformMatrix(b.Location, obj.MVP); break;
                case Builtin.LightmapST: Vec(b.Location, obj.LightmapST); break;
                case Builtin.Lightmap: d.SetUniformTexture(b.Location, b.Unit, obj.Lightmap is { } lm ? lm.Handle : service.BlackTexture.Handle); break;
                case Builtin.Projector: d.SetUniformMatrix(b.Location, obj.Projector); break;
                case Builtin.Bones:
                    // The count is clamped to the array the program declares: 70 bones against
                    // ard_Bones[64] upload 64 matrices. The cast views each matrix as 16 floats
                    // without copying. BoneCount must not exceed the length of Bones, or AsSpan
                    // throws.
                    if (obj.Bones is not null && obj.BoneCount > 0)
                        d.SetUniform(b.Location, UniformType.Mat4, MemoryMarshal.Cast<Matrix4x4, float>(obj.Bones.AsSpan(0, Math.Min(obj.BoneCount, b.ArraySize))), Math.Min(obj.BoneCount, b.ArraySize));
                    break;
                case Builtin.None:
                    // Textures are bound even when no property changed, because texture units are
                    // shared between programs and another draw may have replaced them. It also
                    // lets a texture destroyed since the last draw fall back to a default.
                    if (b.Type == UniformType.Sampler2D)
                        d.SetUniformTexture(b.Location, b.Unit, ResolveTexture(material, globals, b, service));
                    else if (propsDirty)
                        SetProperty(material, globals, b);
                    break;
                default:
                    if (viewDirty)
                        SetView(view, b);
                    break;
            }
        }
    }

    private void Vec(int location, Vector4 v)
    {
        _scratch[0] = v.X; _scratch[1] = v.Y; _scratch[2] = v.Z; _scratch[3] = v.W;
        _device.SetUniform(location, UniformType.Vec4, _scratch.AsSpan(0, 4));
    }

    private void SetView(ViewUniforms view, in Binding b)
    {
        switch (b.Builtin)
        {
            case Builtin.V: _device.SetUniformMatrix(b.Location, view.View); break;
            case Builtin.P: _device.SetUniformMatrix(b.Location, view.Projection); break;
            case Builtin.VP: _device.SetUniformMatrix(b.Location, view.ViewProjection); break;
            case Builtin.CameraPosition: Vec(b.Location, view.CameraPosition); break;
            case Builtin.Time: Vec(b.Location, view.Time); break;
            case Builtin.ScreenParams: Vec(b.Location, view.ScreenParams); break;
            case Builtin.ProjectionParams: Vec(b.Location, view.ProjectionParams); break;
            case Builtin.FogColor: Vec(b.Location, view.FogColor); break;
            case Builtin.FogParams: Vec(b.Location, view.FogParams); break;
            case Builtin.AmbientColor: Vec(b.Location, view.AmbientColor); break;
        }
    }

    /// <summary>
    /// Tries the material, then the globals if the shader does not declare the property, then the
    /// declared default or "white". Destroyed textures are passed over at each step.
    /// </summary>
    private static TextureHandle ResolveTexture(Material material, ShaderGlobals globals, in Binding b, RenderingService service)
    {
        if (material.Properties.TryGetTexture(b.PropertyId, out var t) && t is not null && !t.IsDestroyed)
            return t.Handle;
        if (b.Decl is null && globals.Properties.TryGetTexture(b.PropertyId, out var g) && g is not null && !g.IsDestroyed)
            return g.Handle;
        return service.DefaultTexture(b.Decl?.DefaultTexture ?? "white").Handle;
    }

    private void SetProperty(Material material, ShaderGlobals globals, in Binding b)
    {
        var d = _device;
        if (b.Type == UniformType.Mat4)
        {
            if (material.Properties.TryGetMatrix(b.PropertyId, out var m) || (b.Decl is null && globals.Properties.TryGetMatrix(b.PropertyId, out m)))
                d.SetUniformMatrix(b.Location, m);
            else
                d.SetUniformMatrix(b.Location, Matrix4x4.Identity);
            return;
        }
        Vector4 v;
        // The first source that has a value wins, and the empty body means v is already filled. A
        // declared default comes before the globals, so a global value never reaches a uniform the
        // shader declares. An undeclared "X_ST" without any value becomes scale 1, offset 0.
        if (material.Properties.TryGetVector(b.PropertyId, out v)) { }
        else if (b.Decl is not null) v = b.Decl.DefaultVector;
        else if (globals.Properties.TryGetVector(b.PropertyId, out v)) { }
        else if (b.Derived == 1) v = new Vector4(1, 1, 0, 0);
        else if (b.Derived == 2)
        {
            var tex = material.Properties.TryGetTexture(b.TextureId, out var t) && t is not null ? t
                : globals.Properties.TryGetTexture(b.TextureId, out var g) ? g : null;
            v = tex is not null ? tex.TexelSize : new Vector4(1, 1, 1, 1);
        }
        else v = default;
        _scratch[0] = v.X; _scratch[1] = v.Y; _scratch[2] = v.Z; _scratch[3] = v.W;
        // The scratch span is always four floats long; the type tells the device how to read them.
        // Types other than the scalars, Vec2 and Vec3 go up as Vec4.
        var type = b.Type switch { UniformType.Float or UniformType.Int => b.Type, UniformType.Vec2 => UniformType.Vec2, UniformType.Vec3 => UniformType.Vec3, _ => UniformType.Vec4 };
        d.SetUniform(b.Location, type, _scratch.AsSpan(0, 4));
    }

    /// <summary>Forgets what was uploaded (another user may have changed the program's values).</summary>
    public void Invalidate()
    {
        // Clearing the two references is enough: Apply compares them before the version numbers,
        // so the next call finds both view and properties dirty.
        _lastMaterial = null;
        _lastView = null;
    }

    public void Release() => _device.DestroyProgram(Program);
}
