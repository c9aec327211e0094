using System.Numerics;
using System.Runtime.InteropServices;
using Ardent.Engine;
using Ardent.Engine.UI;

namespace Ardent.Client.UI;

public enum MirrorType
{
    Horizontal = 0,
    Vertical = 1,
    Quarter = 2,
}

/// <summary>
/// Draws a graphic from half (or a quarter) of its rectangle and mirrors that part into the rest,
/// so a symmetric frame needs only the picture of one half.
/// </summary>
public sealed class Mirror : MeshEffect
{
    public MirrorType m_MirrorType = MirrorType.Horizontal;
    private RectTransform? _rectTransform;
    private readonly List<UIVertex> _stream = new();

    public MirrorType mirrorType
    {
        get => m_MirrorType;
        set { if (m_MirrorType != value) { m_MirrorType = value; Refresh(); } }
    }

    private RectTransform RectTransform => _rectTransform ??= SceneObject.RectTransform
        ?? throw new InvalidOperationException($"'{SceneObject.Name}' has a mirror but no rectangular transform.");

    private bool MirrorsX => m_MirrorType is MirrorType.Horizontal or MirrorType.Quarter;

    private bool MirrorsY => m_MirrorType is MirrorType.Vertical or MirrorType.Quarter;

    /// <summary>Sizes the rectangle to the sprite's size doubled along the mirrored axes.</summary>
    public void SetNativeSize()
    {
        if (Graphic is not Image { Sprite: not null } image)
            return;
        var size = image.NativeSize;
        var rt = RectTransform;
        rt.AnchorMax = rt.AnchorMin;
        if (MirrorsX)
            size.X *= 2;
        if (MirrorsY)
            size.Y *= 2;
        rt.SizeDelta = size;
        Refresh();
    }

    public override void ModifyMesh(MeshBuilder mesh)
    {
        if (!IsActiveAndEnabled)
            return;
        var graphic = Graphic;
        var r = RectTransform.Rect;
        mesh.GetTriangleStream(_stream);
        switch (graphic)
        {
            case Image { Type: ImageType.Sliced } sliced when sliced.Sprite is { HasBorder: true }:
                SquashSliced(sliced, r);
                break;
            case Image { Type: ImageType.Tiled or ImageType.Filled }:
                _stream.Clear();
                return;
            default:
                SquashSimple(r);
                break;
        }
        AppendCopies(r);
        mesh.SetTriangleStream(_stream);
        _stream.Clear();
    }

    private void SquashSimple(Rect r)
    {
        foreach (ref var v in CollectionsMarshal.AsSpan(_stream))
        {
            var p = v.Position;
            if (MirrorsX)
                p.X = (p.X + r.X) / 2;
            if (MirrorsY)
                p.Y = (p.Y + r.Y) / 2;
            v.Position = p;
        }
    }

    // The sliced geometry of the whole rectangle becomes the lower-left part: the far border
    // slices are dropped (their mirror image takes their place), the near border keeps its size
    // (shrunk only when it is wider than the part) and the centre stretches to the mirror line.
    private void SquashSliced(Image image, Rect r)
    {
        var b = image.Sprite!.Border * image.UnitsPerPixel;
        float sx = b.X + b.Z > r.Width && b.X + b.Z > 0 ? r.Width / (b.X + b.Z) : 1;
        float sy = b.Y + b.W > r.Height && b.Y + b.W > 0 ? r.Height / (b.Y + b.W) : 1;
        var inner = Rect.MinMax(r.XMin + b.X * sx, r.YMin + b.Y * sy, r.XMax - b.Z * sx, r.YMax - b.W * sy);
        var centre = r.Center;
        const float eps = 1e-3f;
        int kept = 0;
        for (int t = 0; t + 2 < _stream.Count; t += 3)
        {
            var mid = (_stream[t].Position + _stream[t + 1].Position + _stream[t + 2].Position) / 3;
            if ((MirrorsX && mid.X > inner.XMax + eps) || (MirrorsY && mid.Y > inner.YMax + eps))
                continue;
            for (int k = 0; k < 3; k++)
                _stream[kept + k] = _stream[t + k];
            kept += 3;
        }
        _stream.RemoveRange(kept, _stream.Count - kept);
        foreach (ref var v in CollectionsMarshal.AsSpan(_stream))
        {
            var p = v.Position;
            if (MirrorsX)
                p.X = Remap(p.X, r.XMin, inner.XMin, inner.XMax, centre.X);
            if (MirrorsY)
                p.Y = Remap(p.Y, r.YMin, inner.YMin, inner.YMax, centre.Y);
            v.Position = p;
        }
    }

    // Edge .. border keeps its span (at most half the part); border .. far inner line stretches to the mirror line.
    private static float Remap(float x, float edge, float border, float farInner, float mirror)
    {
        float near = MathF.Min(border - edge, mirror - edge);
        if (x <= border)
            return border - edge <= 0 ? edge : edge + (x - edge) / (border - edge) * near;
        float span = farInner - border;
        return span <= 0 ? mirror : edge + near + (x - border) / span * (mirror - edge - near);
    }

    private void AppendCopies(Rect r)
    {
        var c = r.Center;
        if (MirrorsX)
        {
            int n = _stream.Count;
            for (int i = 0; i < n; i++)
            {
                var v = _stream[i];
                v.Position.X = 2 * c.X - v.Position.X;
                _stream.Add(v);
            }
        }
        if (MirrorsY)
        {
            int n = _stream.Count;
            for (int i = 0; i < n; i++)
            {
                var v = _stream[i];
                v.Position.Y = 2 * c.Y - v.Position.Y;
                _stream.Add(v);
            }
        }
    }
}
