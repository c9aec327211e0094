using System.Numerics;
using Ardent.Engine.UI;

namespace Ardent.Client.UI;

/// <summary>The mesh modifiers that give a graphic a second texture coordinate for masking and gradient shaders.</summary>
public abstract class SecondUvEffect : MeshEffect
{
    protected override void OnEnabled()
    {
        base.OnEnabled();
        // uv1 reaches the shader only when the canvas passes the channel on.
        if (Graphic?.Canvas is { } canvas)
            canvas.AdditionalShaderChannels |= AdditionalCanvasShaderChannels.TexCoord1;
    }
}

/// <summary>Every quad's corners as uv1, in the order the quads are built (top left, top right, bottom right, bottom left).</summary>
public sealed class GradientMask : SecondUvEffect
{
    private static readonly Vector2[] s_Corners = [new(0, 1), new(1, 1), new(1, 0), new(0, 0)];

    public override void ModifyMesh(MeshBuilder mesh)
    {
        if (!IsActiveAndEnabled)
            return;
        var vs = mesh.Vertices;
        for (int i = 0; i < vs.Length; i++)
            vs[i].Uv1 = s_Corners[i % 4];
    }
}

/// <summary>
/// uv1 is the vertex's place within the image's sprite, 0 to 1 (y up), even when the sprite is
/// packed in an atlas.
/// </summary>
public sealed class MaskImage : MeshEffect
{
    public Image? Image => SceneObject.GetComponent<Image>();

    public override void ModifyMesh(MeshBuilder mesh)
    {
        if (!IsActiveAndEnabled)
            return;
        var uv = Image?.Sprite?.UvRect ?? default;
        if (uv.Width == 0 || uv.Height == 0)
            return;
        // Texture coordinates run down from the top; uv1 runs up like the positions.
        foreach (ref var v in mesh.Vertices)
            v.Uv1 = new Vector2((v.Uv.X - uv.XMin) / uv.Width, (uv.YMax - v.Uv.Y) / uv.Height);
    }
}

/// <summary>uv1 is the vertex's place within the bounds of the whole geometry (a width or height of 0 counts as 1).</summary>
public sealed class Gradient : SecondUvEffect
{
    private readonly List<UIVertex> _stream = new();

    public override void ModifyMesh(MeshBuilder mesh)
    {
        if (!IsActiveAndEnabled)
            return;
        mesh.GetTriangleStream(_stream);
        if (_stream.Count == 0)
            return;
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (var v in _stream)
        {
            x0 = MathF.Min(x0, v.Position.X);
            y0 = MathF.Min(y0, v.Position.Y);
            x1 = MathF.Max(x1, v.Position.X);
            y1 = MathF.Max(y1, v.Position.Y);
        }
        float w = MathF.Max(x1 - x0, 1), h = MathF.Max(y1 - y0, 1);
        var span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_stream);
        foreach (ref var v in span)
            v.Uv1 = new Vector2((v.Position.X - x0) / w, (v.Position.Y - y0) / h);
        mesh.SetTriangleStream(_stream);
        _stream.Clear();
    }
}

/// <summary>Mirrors the graphic's geometry about the centre of its rectangle, horizontally, vertically or both.</summary>
public sealed class UIFlippable : MeshEffect
{
    private bool _horizontal, _vertical;

    public bool horizontal
    {
        get => _horizontal;
        set { if (_horizontal != value) { _horizontal = value; Refresh(); } }
    }

    public bool vertical
    {
        get => _vertical;
        set { if (_vertical != value) { _vertical = value; Refresh(); } }
    }

    public override void ModifyMesh(MeshBuilder mesh)
    {
        if (!IsActiveAndEnabled || SceneObject.RectTransform is not { } rt)
            return;
        var c = rt.Rect.Center;
        foreach (ref var v in mesh.Vertices)
        {
            var p = v.Position;
            v.Position = new Vector2(_horizontal ? 2 * c.X - p.X : p.X, _vertical ? 2 * c.Y - p.Y : p.Y);
        }
    }
}
