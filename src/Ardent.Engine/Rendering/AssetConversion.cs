using System.Numerics;

namespace Ardent.Engine.Rendering;

/// <summary>
/// The one place where stored assets become GPU-side objects: a <see cref="MeshAsset"/> becomes a
/// <see cref="Mesh"/>, a <see cref="TextureAsset"/> a <see cref="Texture2D"/>, a
/// <see cref="MaterialAsset"/> a <see cref="Material"/> and a <see cref="ShaderAsset"/> a
/// <see cref="Shader"/>. Each asset is converted once, on first use, and its object is destroyed
/// with the asset (when its bundle unloads with its objects).
/// </summary>
public static class AssetConversion
{
    /// <summary>The shader a material falls back to when the one it names cannot be found.</summary>
    public const string FallbackShader = "Ardent/Lit";

    /// <summary>Whether an asset of this kind converts to an object assignable to <paramref name="target"/>.</summary>
    public static bool Converts(Asset asset, Type target) => TargetType(asset) is { } t && target.IsAssignableFrom(t);

    /// <summary>Whether some stored asset kind converts to <paramref name="target"/> (a field type of a component).</summary>
    public static bool IsConversionTarget(Type target) =>
        target == typeof(Mesh) || target == typeof(Material) || target == typeof(Shader) || target == typeof(Texture2D) || target == typeof(Texture);

    private static Type? TargetType(Asset asset) => asset switch
    {
        MeshAsset => typeof(Mesh),
        TextureAsset => typeof(Texture2D),
        MaterialAsset => typeof(Material),
        ShaderAsset => typeof(Shader),
        _ => null,
    };

    /// <summary>The GPU-side object of an asset, made on first use.</summary>
    public static EngineObject Convert(Asset asset)
    {
        ArgumentNullException.ThrowIfNull(asset);
        if (asset.IsDestroyed)
            throw new InvalidOperationException($"Asset '{asset.Name}' is destroyed (its bundle was unloaded).");
        if (asset.Converted is { IsDestroyed: false } made)
            return made;
        EngineObject result = asset switch
        {
            MeshAsset m => MakeMesh(m),
            TextureAsset t => MakeTexture(t),
            MaterialAsset m => MakeMaterial(m),
            ShaderAsset s => MakeShader(s),
            _ => throw new ArgumentException($"Asset '{asset.Name}' ({asset.Kind}) has no GPU-side form.", nameof(asset)),
        };
        asset.Converted = result;
        return result;
    }

    public static Mesh ToMesh(MeshAsset asset) => (Mesh)Convert(asset);

    public static Texture2D ToTexture(TextureAsset asset) => (Texture2D)Convert(asset);

    public static Material ToMaterial(MaterialAsset asset) => (Material)Convert(asset);

    public static Shader ToShader(ShaderAsset asset) => (Shader)Convert(asset);

    /// <summary>The stored asset an object was made from, or null for objects made in code.</summary>
    public static Asset? SourceOf(EngineObject obj) => _sources.TryGetValue(obj, out var a) && !a.IsDestroyed ? a : null;

    [ProcessWide("attached to objects, and gone with them")]
    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<EngineObject, Asset> _sources = new();

    private static Mesh MakeMesh(MeshAsset a)
    {
        var m = new Mesh(a.Name)
        {
            Vertices = a.Vertices,
            Normals = a.Normals.Length == a.VertexCount && a.VertexCount > 0 ? a.Normals : null,
            Tangents = a.Tangents.Length == a.VertexCount && a.VertexCount > 0 ? a.Tangents : null,
            Uv = a.Uv.Length == a.VertexCount && a.VertexCount > 0 ? a.Uv : null,
            Uv2 = a.Uv2.Length == a.VertexCount && a.VertexCount > 0 ? a.Uv2 : null,
            Colors = a.Colors.Length == a.VertexCount && a.VertexCount > 0 ? a.Colors : null,
            BoneWeights = a.BoneWeights.Length == a.VertexCount && a.VertexCount > 0 ? a.BoneWeights : null,
            BindPoses = a.BindPoses,
        };
        m.SubMeshCount = Math.Max(1, a.SubMeshCount);
        for (int s = 0; s < a.SubMeshCount; s++)
            m.SetTriangles(a.GetTriangles(s), s, false);
        if (a.Bounds.Size == Vector3.Zero && a.VertexCount > 0)
            m.RecalculateBounds();
        else
            m.Bounds = Bounds.MinMax(a.Bounds.Min, a.Bounds.Max);
        _sources.AddOrUpdate(m, a);
        return m;
    }

    private static Texture2D MakeTexture(TextureAsset a)
    {
        // Textures drawn on models repeat and are mipmapped unless the picture carries a model's sampler; the asset keeps its own sampling for the interface.
        var t = Texture2D.FromImageRows(a.Width, a.Height, a.Pixels, mipmaps: true, name: a.Name);
        t.WrapMode = a.ModelSampling?.Wrap ?? WrapMode.Repeat;
        t.FilterMode = a.ModelSampling?.Filter ?? (a.Filter == TextureFilter.Point ? FilterMode.Point : FilterMode.Trilinear);
        _sources.AddOrUpdate(t, a);
        return t;
    }

    private static Shader MakeShader(ShaderAsset a)
    {
        var service = RenderingService.Current;
        // Includes resolve among the snippets of the shader's own bundle.
        var shader = Shader.Parse(a.Source, a.Bundle is { } b ? b.BundleName + ":" + a.Name : a.Name, a.Bundle is { } owner ? ShaderSources.BundleIncludes(owner) : null);
        service.Shaders.Register(shader);
        _sources.AddOrUpdate(shader, a);
        return shader;
    }

    private static Material MakeMaterial(MaterialAsset a)
    {
        var shader = FindShader(a.ShaderName);
        if (shader is null)
        {
            Log.Warning($"Material '{a.Name}' names shader '{a.ShaderName}', which is neither registered nor in an open bundle; it draws with {FallbackShader}.");
            shader = RenderingService.Current.Shaders.Find(FallbackShader)!;
        }
        var m = new Material(shader) { Name = a.Name };
        if (a.RenderQueue >= 0)
            m.RenderQueue = a.RenderQueue;
        foreach (var k in a.Keywords) m.EnableKeyword(k);
        foreach (var kv in a.Floats) m.SetFloat(kv.Key, kv.Value);
        foreach (var kv in a.Colors) m.SetColor(kv.Key, kv.Value);
        foreach (var kv in a.Vectors) m.SetVector(kv.Key, kv.Value);
        foreach (var kv in a.Textures)
            m.SetTexture(kv.Key, kv.Value is { IsDestroyed: false } tex ? ToTexture(tex) : null);
        _sources.AddOrUpdate(m, a);
        return m;
    }

    /// <summary>A registered shader of that name, else a shader asset declaring it in an open bundle.</summary>
    private static Shader? FindShader(string name)
    {
        var service = RenderingService.Current;
        if (service.Shaders.Find(name) is { } s)
            return s;
        foreach (var bundle in AssetBundle.GetAllLoadedBundles())
            foreach (var assetName in bundle.GetAllAssetNames())
                if (bundle.KindOf(assetName) == AssetKind.ShaderAsset && bundle.LoadAsset(assetName) is ShaderAsset sa && sa.ShaderName == name)
                    return ToShader(sa);
        return null;
    }
}
