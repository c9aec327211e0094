using System.Numerics;
using System.Runtime.CompilerServices;

namespace Ardent.Engine.UI;

/// <summary>A vertex of interface geometry in the graphic's local space (y up, pivot at the origin).</summary>
public struct UIVertex
{
    public Vector2 Position;
    public Vector2 Uv;
    public Color Color;
    /// <summary>A second texture coordinate for masking and gradient shaders (reaches them when the canvas asks for it).</summary>
    public Vector2 Uv1;

    public UIVertex(Vector2 position, Vector2 uv, Color color)
    {
        Position = position;
        Uv = uv;
        Color = color;
    }
}

/// <summary>
/// The mesh a graphic builds: vertices and triangles in its local space. Mesh modifiers edit it
/// in place before it is drawn. Buffers are kept between rebuilds, so a steady rebuild allocates nothing.
/// </summary>
public sealed class MeshBuilder
{
    private UIVertex[] _vertices = new UIVertex[16];
    private int[] _indices = new int[24];

    public int VertexCount { get; private set; }

    public int IndexCount { get; private set; }

    public Span<UIVertex> Vertices => _vertices.AsSpan(0, VertexCount);

    public Span<int> Indices => _indices.AsSpan(0, IndexCount);

    public ref UIVertex this[int index]
    {
        get
        {
            if ((uint)index >= (uint)VertexCount)
                throw new ArgumentOutOfRangeException(nameof(index));
            return ref _vertices[index];
        }
    }

    public void Clear()
    {
        VertexCount = 0;
        IndexCount = 0;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public int AddVertex(Vector2 position, Vector2 uv, Color color)
    {
        if (VertexCount == _vertices.Length)
            Array.Resize(ref _vertices, _vertices.Length * 2);
        _vertices[VertexCount] = new UIVertex(position, uv, color);
        return VertexCount++;
    }

    public int AddVertex(in UIVertex v)
    {
        if (VertexCount == _vertices.Length)
            Array.Resize(ref _vertices, _vertices.Length * 2);
        _vertices[VertexCount] = v;
        return VertexCount++;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void AddTriangle(int a, int b, int c)
    {
        if (IndexCount + 3 > _indices.Length)
            Array.Resize(ref _indices, Math.Max(_indices.Length * 2, IndexCount + 3));
        _indices[IndexCount++] = a;
        _indices[IndexCount++] = b;
        _indices[IndexCount++] = c;
    }

    /// <summary>
    /// Adds a quad from its four corners in the order top left, top right, bottom right, bottom left
    /// (the order text uses per character) with matching texture coordinates.
    /// </summary>
    public void AddQuad(Vector2 tl, Vector2 tr, Vector2 br, Vector2 bl, Vector2 uvTl, Vector2 uvTr, Vector2 uvBr, Vector2 uvBl, Color color)
    {
        int i = AddVertex(tl, uvTl, color);
        AddVertex(tr, uvTr, color);
        AddVertex(br, uvBr, color);
        AddVertex(bl, uvBl, color);
        AddTriangle(i, i + 1, i + 2);
        AddTriangle(i + 2, i + 3, i);
    }

    /// <summary>An axis-aligned quad: <paramref name="uv"/> in texture space with v down.</summary>
    public void AddRect(Rect r, Rect uv, Color color) =>
        AddQuad(new Vector2(r.XMin, r.YMax), new Vector2(r.XMax, r.YMax), new Vector2(r.XMax, r.YMin), new Vector2(r.XMin, r.YMin),
            new Vector2(uv.XMin, uv.YMin), new Vector2(uv.XMax, uv.YMin), new Vector2(uv.XMax, uv.YMax), new Vector2(uv.XMin, uv.YMax), color);

    /// <summary>Copies another builder's content after this one's (used by effects that duplicate geometry).</summary>
    public void Append(MeshBuilder other)
    {
        int baseIndex = VertexCount;
        var vs = other.Vertices;
        for (int i = 0; i < vs.Length; i++)
            AddVertex(vs[i]);
        var ix = other.Indices;
        for (int i = 0; i < ix.Length; i += 3)
            AddTriangle(ix[i] + baseIndex, ix[i + 1] + baseIndex, ix[i + 2] + baseIndex);
    }

    public void CopyFrom(MeshBuilder other)
    {
        Clear();
        Append(other);
    }

    /// <summary>The mesh as a triangle list: three vertices per triangle, shared corners repeated.</summary>
    public void GetTriangleStream(List<UIVertex> stream)
    {
        stream.Clear();
        var ix = Indices;
        for (int i = 0; i < ix.Length; i++)
            stream.Add(_vertices[ix[i]]);
    }

    /// <summary>Replaces the mesh with a triangle list (three vertices per triangle).</summary>
    public void SetTriangleStream(List<UIVertex> stream)
    {
        Clear();
        int n = stream.Count - stream.Count % 3;
        for (int i = 0; i < n; i++)
            AddVertex(stream[i]);
        for (int i = 0; i < n; i += 3)
            AddTriangle(i, i + 1, i + 2);
    }
}

/// <summary>Edits a graphic's mesh after the graphic built it and before it is drawn.</summary>
public interface IMeshModifier
{
    void ModifyMesh(MeshBuilder mesh);
}

/// <summary>A component on a graphic's object that edits its mesh; switching it on or off rebuilds the mesh.</summary>
public abstract class MeshEffect : Behaviour, IMeshModifier
{
    public Graphic? Graphic => SceneObject.GetComponent<Graphic>();

    public abstract void ModifyMesh(MeshBuilder mesh);

    protected override void OnEnabled() => Graphic?.SetVerticesDirty();

    protected override void OnDisabled() => Graphic?.SetVerticesDirty();

    protected void Refresh() => Graphic?.SetVerticesDirty();
}

/// <summary>A drop shadow: a tinted copy of the mesh, offset, drawn underneath.</summary>
public class Shadow : MeshEffect
{
    private Color _color = new(0, 0, 0, 0.5f);
    private Vector2 _distance = new(1, -1);
    private readonly MeshBuilder _copy = new();

    public Color EffectColor { get => _color; set { _color = value; Refresh(); } }

    public Vector2 EffectDistance { get => _distance; set { _distance = value; Refresh(); } }

    /// <summary>Multiplies the shadow's alpha by the original vertex alpha.</summary>
    public bool UseGraphicAlpha { get; set; } = true;

    public override void ModifyMesh(MeshBuilder mesh)
    {
        if (!IsActiveAndEnabled)
            return;
        _copy.CopyFrom(mesh);
        mesh.Clear();
        AddCopy(mesh, _copy, _distance);
        mesh.Append(_copy);
    }

    protected void AddCopy(MeshBuilder target, MeshBuilder source, Vector2 offset)
    {
        int baseIndex = target.VertexCount;
        foreach (ref readonly var v in source.Vertices)
        {
            var c = _color;
            if (UseGraphicAlpha)
                c.A *= v.Color.A;
            var copy = v;
            copy.Position += offset;
            copy.Color = c;
            target.AddVertex(copy);
        }
        var ix = source.Indices;
        for (int i = 0; i < ix.Length; i += 3)
            target.AddTriangle(ix[i] + baseIndex, ix[i + 1] + baseIndex, ix[i + 2] + baseIndex);
    }
}

/// <summary>An outline: four shadow copies around the mesh.</summary>
public sealed class Outline : Shadow
{
    private readonly MeshBuilder _original = new();

    public override void ModifyMesh(MeshBuilder mesh)
    {
        if (!IsActiveAndEnabled)
            return;
        _original.CopyFrom(mesh);
        mesh.Clear();
        var d = EffectDistance;
        AddCopy(mesh, _original, new Vector2(d.X, d.Y));
        AddCopy(mesh, _original, new Vector2(d.X, -d.Y));
        AddCopy(mesh, _original, new Vector2(-d.X, d.Y));
        AddCopy(mesh, _original, new Vector2(-d.X, -d.Y));
        mesh.Append(_original);
    }
}

/// <summary>Tints vertices by their height in the rectangle, from bottom colour to top colour.</summary>
public sealed class VerticalGradient : MeshEffect
{
    private Color _top = Color.White, _bottom = Color.Black;

    public Color Top { get => _top; set { _top = value; Refresh(); } }

    public Color Bottom { get => _bottom; set { _bottom = value; Refresh(); } }

    public override void ModifyMesh(MeshBuilder mesh)
    {
        if (!IsActiveAndEnabled || mesh.VertexCount == 0 || SceneObject.RectTransform is not { } rt)
            return;
        var r = rt.Rect;
        foreach (ref var v in mesh.Vertices)
        {
            float t = r.Height <= 0 ? 0 : MathX.Clamp01((v.Position.Y - r.YMin) / r.Height);
            v.Color *= Color.Lerp(_bottom, _top, t);
        }
    }
}
