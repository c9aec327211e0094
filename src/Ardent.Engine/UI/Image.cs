/*
 * Turns a sprite, or a plain texture, into the quads and triangle fans that a graphic draws.
 * Property setters store a value and mark the mesh dirty; the next Rebuild in the base class then
 * calls OnPopulateMesh, which picks a builder by image type. The sliced builder also serves the
 * tiled one, which borrows it for the borders and then lays tiles inside them. Radial fills go
 * through BuildSector and Boundary, which trace where a sweep of angles meets the rectangle, and
 * UvAt maps those points back onto the picture. Rectangles have y running up while texture v runs
 * down, so the bottom of a rectangle pairs with the largest v.
 */
using System.Numerics;
using Ardent.Engine.Rendering;

namespace Ardent.Engine.UI;

public enum ImageType
{
    Simple,
    Sliced,
    Tiled,
    Filled,
}

/// <summary>
/// Horizontal and vertical fills cut a single quad; the radial ones sweep a triangle fan over 90,
/// 180 or 360 degrees from a corner, an edge midpoint or the centre.
/// </summary>
public enum FillMethod
{
    Horizontal,
    Vertical,
    Radial90,
    Radial180,
    Radial360,
}

/// <summary>Where a fill starts. Horizontal: Left, Right; vertical: Bottom, Top; radial 90: the corners; radial 180 and 360: the edges.</summary>
public enum FillOrigin
{
    /// <summary>
    /// An origin that does not suit the fill method is no error: horizontal treats all but Right as
    /// Left, vertical all but Top as Bottom, and the radial methods fall back to BottomLeft or
    /// Bottom.
    /// </summary>
    Left = 0,
    Right = 1,
    Bottom = 2,
    Top = 3,
    BottomLeft = 4,
    TopLeft = 5,
    TopRight = 6,
    BottomRight = 7,
}

/// <summary>A sprite drawn simple, nine-sliced, tiled or filled; without a sprite, a rectangle of its colour.</summary>
public class Image : Graphic, ILayoutElement
{
    private Sprite? _sprite;
    private ImageType _type;
    private FillMethod _fillMethod = FillMethod.Radial360;
    private FillOrigin _fillOrigin = FillOrigin.Bottom;
    private float _fillAmount = 1;
    private bool _clockwise = true, _fillCenter = true, _preserveAspect;
    private float _ppuMultiplier = 1;
    /// <summary>
    /// Scratch list for the outline of a radial fill, kept between rebuilds to save allocations;
    /// BuildSector clears it before use, so its contents mean nothing outside PopulateFilled.
    /// </summary>
    private readonly List<Vector2> _poly = new(12);

    public Sprite? Sprite
    {
        get => _sprite;
        // Compares by reference, so changing something inside the same sprite object does not mark
        // the mesh; call SetVerticesDirty for that.
        set { if (!ReferenceEquals(_sprite, value)) { _sprite = value; SetVerticesDirty(); } }
    }

    public ImageType Type { get => _type; set { _type = value; SetVerticesDirty(); } }

    public FillMethod FillMethod { get => _fillMethod; set { _fillMethod = value; SetVerticesDirty(); } }

    public FillOrigin FillOrigin { get => _fillOrigin; set { _fillOrigin = value; SetVerticesDirty(); } }

    public float FillAmount
    {
        get => _fillAmount;
        // Clamping comes before the comparison, so a value that keeps overshooting, say 1.2 after
        // 1, stays at 1 and causes no rebuild.
        set { float v = MathX.Clamp01(value); if (v != _fillAmount) { _fillAmount = v; SetVerticesDirty(); } }
    }

    public bool FillClockwise { get => _clockwise; set { _clockwise = value; SetVerticesDirty(); } }

    public bool FillCenter { get => _fillCenter; set { _fillCenter = value; SetVerticesDirty(); } }

    public bool PreserveAspect { get => _preserveAspect; set { _preserveAspect = value; SetVerticesDirty(); } }

    /// <summary>Scales sliced borders and tiles (larger makes them smaller on screen).</summary>
    public float PixelsPerUnitMultiplier { get => _ppuMultiplier; set { _ppuMultiplier = MathF.Max(0.01f, value); SetVerticesDirty(); } }

    /// <summary>
    /// White leaves the vertex colour as it is, which is how an image without a sprite becomes a
    /// plain coloured shape.
    /// </summary>
    public override TextureHandle MainTexture => _sprite?.TextureHandle ?? TextureHandle.White;

    /// <summary>Canvas units per sprite pixel (what sliced borders and tiles are scaled by).</summary>
    public float UnitsPerPixel
    {
        get
        {
            float refPpu = Canvas?.ReferencePixelsPerUnit ?? 100;
            // With 100 reference pixels per unit, a sprite of 100 and a multiplier of 2 this gives
            // 100 / 100 / 2 = 0.5, so a 10 pixel border is 5 units wide.
            return _sprite is null ? 1 : refPpu / _sprite.PixelsPerUnit / _ppuMultiplier;
        }
    }

    /// <summary>Sizes the rectangle to the sprite's pixel size.</summary>
    public void SetNativeSize()
    {
        if (_sprite is null)
            return;
        var rt = RectTransform;
        // The anchors must meet in a point first: with stretched anchors SizeDelta would be added
        // to the anchored span instead of being the size itself.
        rt.AnchorMax = rt.AnchorMin;
        rt.SizeDelta = NativeSize;
    }

    /// <summary>The sprite's pixel size in canvas units (zero without a sprite).</summary>
    public Vector2 NativeSize => _sprite is null ? Vector2.Zero : _sprite.Rect.Size * ((Canvas?.ReferencePixelsPerUnit ?? 100) / _sprite.PixelsPerUnit);

    protected override void OnPopulateMesh(MeshBuilder mesh)
    {
        mesh.Clear();
        var r = RectTransform.Rect;
        var color = Color;
        var uv = _sprite?.UvRect ?? new Rect(0, 0, 1, 1);
        // Without a sprite there are no borders, tiles or proportions to work from, so just the
        // filled form differs from a plain rectangle.
        if (_sprite is null)
        {
            if (_type == ImageType.Filled)
                PopulateFilled(mesh, r, uv, color);
            else
                mesh.AddRect(r, uv, color);
            return;
        }
        switch (_type)
        {
            // A sliced sprite with no border fails the condition and lands in the default case,
            // where it is stretched whole and PreserveAspect counts. The sliced and tiled builders
            // get the full rectangle and ignore PreserveAspect.
            case ImageType.Sliced when _sprite.HasBorder:
                PopulateSliced(mesh, r, color);
                break;
            case ImageType.Tiled:
                PopulateTiled(mesh, r, color);
                break;
            case ImageType.Filled:
                PopulateFilled(mesh, Aspect(r), uv, color);
                break;
            default:
                mesh.AddRect(Aspect(r), uv, color);
                break;
        }
    }

    /// <summary>
    /// Fits the largest rectangle of the sprite's proportions into r and shares the spare room out
    /// by the pivot. A square sprite in a 200 by 100 rectangle becomes 100 by 100, and a pivot x of
    /// 0.5 moves it right by (200 - 100) * 0.5 = 50.
    /// </summary>
    private Rect Aspect(Rect r)
    {
        if (!_preserveAspect || _sprite is null)
            return r;
        float spriteRatio = _sprite.Rect.Width / _sprite.Rect.Height;
        float rectRatio = r.Width / r.Height;
        var pivot = RectTransform.Pivot;
        if (spriteRatio > rectRatio)
        {
            float h = r.Width / spriteRatio;
            return new Rect(r.X, r.Y + (r.Height - h) * pivot.Y, r.Width, h);
        }
        float w = r.Height * spriteRatio;
        return new Rect(r.X + (r.Width - w) * pivot.X, r.Y, w, r.Height);
    }

    // Border edges of the rectangle and the sprite: x0..x3 left to right, y0..y3 bottom to top.
    private void PopulateSliced(MeshBuilder mesh, Rect r, Color color)
    {
        var s = _sprite!;
        // Border holds left, bottom, right and top in X, Y, Z and W, in sprite pixels; this scales
        // it to canvas units.
        var b = s.Border * UnitsPerPixel;
        // Borders that do not fit shrink in proportion.
        float sx = b.X + b.Z > r.Width && b.X + b.Z > 0 ? r.Width / (b.X + b.Z) : 1;
        // Each axis shrinks on its own. Bottom and top borders of 30 in a height of 40 give 40 /
        // 60, so both become 20 and the middle row has no height. The test against zero keeps an
        // empty border sum out of the divisor.
        float sy = b.Y + b.W > r.Height && b.Y + b.W > 0 ? r.Height / (b.Y + b.W) : 1;
        Span<float> xs = [r.XMin, r.XMin + b.X * sx, r.XMax - b.Z * sx, r.XMax];
        Span<float> ys = [r.YMin, r.YMin + b.Y * sy, r.YMax - b.W * sy, r.YMax];
        var uv = s.UvRect;
        float tw = s.TextureWidth, th = s.TextureHeight;
        // Texture edges use the unscaled border, so a border that was shrunk on screen still shows
        // its whole picture, squeezed.
        Span<float> us = [uv.XMin, uv.XMin + s.Border.X / tw, uv.XMax - s.Border.Z / tw, uv.XMax];
        // v runs down: the bottom edge of the sprite is at uv.YMax.
        Span<float> vs = [uv.YMax, uv.YMax - s.Border.Y / th, uv.YMin + s.Border.W / th, uv.YMin];
        for (int ix = 0; ix < 3; ix++)
        {
            for (int iy = 0; iy < 3; iy++)
            {
                if (ix == 1 && iy == 1 && !_fillCenter)
                    continue;
                // Zero borders, or borders that shrank to fill the whole axis, leave cells without
                // area; these add no geometry.
                if (xs[ix + 1] - xs[ix] <= 0 || ys[iy + 1] - ys[iy] <= 0)
                    continue;
                // The v pair is swapped because vs falls as iy rises, and MinMax takes the smaller
                // value first.
                mesh.AddRect(Rect.MinMax(xs[ix], ys[iy], xs[ix + 1], ys[iy + 1]), Rect.MinMax(us[ix], vs[iy + 1], us[ix + 1], vs[iy]), color);
            }
        }
    }

    // The centre (or the whole sprite without borders) repeats at its pixel size; the last tiles are cut.
    private void PopulateTiled(MeshBuilder mesh, Rect r, Color color)
    {
        var s = _sprite!;
        float k = UnitsPerPixel;
        var b = s.Border;
        var uv = s.UvRect;
        float tw = s.TextureWidth, th = s.TextureHeight;
        var inner = Rect.MinMax(r.XMin + b.X * k, r.YMin + b.Y * k, r.XMax - b.Z * k, r.YMax - b.W * k);
        // W, the top border, is added at YMin and Y, the bottom one, is taken off YMax, the
        // reverse of the line above, since v runs down.
        var innerUv = Rect.MinMax(uv.XMin + b.X / tw, uv.YMin + b.W / th, uv.XMax - b.Z / tw, uv.YMax - b.Y / th);
        if (s.HasBorder)
        {
            // Edges and corners as in the sliced form, with no centre.
            bool fill = _fillCenter;
            // PopulateSliced reads this field, so it is switched off for the call and put back
            // afterwards. Going through the property would mark the mesh dirty in the middle of
            // its own rebuild and force another one.
            _fillCenter = false;
            PopulateSliced(mesh, r, color);
            _fillCenter = fill;
            if (!fill)
                return;
        }
        // The size of one tile is the sprite without its borders: 64 pixels with borders of 8 on
        // both sides give 48 units at one unit per pixel.
        float tileW = (s.Rect.Width - b.X - b.Z) * k, tileH = (s.Rect.Height - b.Y - b.W) * k;
        // A step of zero or less would keep the loops below from ever reaching their end, so this
        // check has to come before them.
        if (tileW <= 0 || tileH <= 0 || inner.Width <= 0 || inner.Height <= 0)
            return;
        // Guard against a flood of tiles from a tiny sprite in a huge rectangle.
        if (inner.Width / tileW * (inner.Height / tileH) > 16384)
        {
            // Past the limit one quad stretches the centre picture over the whole area instead.
            mesh.AddRect(inner, innerUv, color);
            return;
        }
        // The small tolerance absorbs rounding from the repeated additions, which could otherwise
        // leave a sliver of a tile at the far edge.
        for (float y = inner.YMin; y < inner.YMax - 1e-4f; y += tileH)
        {
            float y1 = MathF.Min(y + tileH, inner.YMax);
            float fy = (y1 - y) / tileH;
            for (float x = inner.XMin; x < inner.XMax - 1e-4f; x += tileW)
            {
                float x1 = MathF.Min(x + tileW, inner.XMax);
                // The share of the tile that fits. With 48 unit tiles in an inner width of 120 the
                // third one runs from 96 to 120, so fx is 0.5 and half of the picture's width is
                // used.
                float fx = (x1 - x) / tileW;
                // A cut tile keeps its lower-left part of the picture.
                var tuv = Rect.MinMax(innerUv.XMin, innerUv.YMax - innerUv.Height * fy, innerUv.XMin + innerUv.Width * fx, innerUv.YMax);
                mesh.AddRect(Rect.MinMax(x, y, x1, y1), tuv, color);
            }
        }
    }

    private void PopulateFilled(MeshBuilder mesh, Rect r, Rect uv, Color color)
    {
        float amount = _fillAmount;
        // The mesh was cleared by the caller, so an empty fill draws nothing.
        if (amount <= 0)
            return;
        switch (_fillMethod)
        {
            case FillMethod.Horizontal:
            {
                bool fromRight = _fillOrigin == FillOrigin.Right;
                // The texture is cut by the same share as the rectangle, so the picture is
                // uncovered as the amount grows rather than squeezed.
                float w = r.Width * amount, uw = uv.Width * amount;
                var pr = fromRight ? Rect.MinMax(r.XMax - w, r.YMin, r.XMax, r.YMax) : new Rect(r.X, r.Y, w, r.Height);
                var pu = fromRight ? Rect.MinMax(uv.XMax - uw, uv.YMin, uv.XMax, uv.YMax) : new Rect(uv.X, uv.Y, uw, uv.Height);
                mesh.AddRect(pr, pu, color);
                return;
            }
            case FillMethod.Vertical:
            {
                bool fromTop = _fillOrigin == FillOrigin.Top;
                float h = r.Height * amount, vh = uv.Height * amount;
                var pr = fromTop ? Rect.MinMax(r.XMin, r.YMax - h, r.XMax, r.YMax) : new Rect(r.X, r.Y, r.Width, h);
                // v down: the bottom of the picture is at uv.YMax.
                var pu = fromTop ? new Rect(uv.X, uv.Y, uv.Width, vh) : Rect.MinMax(uv.XMin, uv.YMax - vh, uv.XMax, uv.YMax);
                mesh.AddRect(pr, pu, color);
                return;
            }
        }
        // A complete circle covers the whole rectangle, so one quad does the work of the fan.
        if (amount >= 1 && _fillMethod == FillMethod.Radial360)
        {
            mesh.AddRect(r, uv, color);
            return;
        }
        // A sector from the fill centre, cut by the rectangle; angles in degrees, counter-clockwise from +x.
        Vector2 center;
        float start, sweep;
        switch (_fillMethod)
        {
            case FillMethod.Radial90:
            {
                (center, float inward) = _fillOrigin switch
                {
                    FillOrigin.TopLeft => (new Vector2(r.XMin, r.YMax), -45f),
                    FillOrigin.TopRight => (new Vector2(r.XMax, r.YMax), -135f),
                    FillOrigin.BottomRight => (new Vector2(r.XMax, r.YMin), 135f),
                    _ => (new Vector2(r.XMin, r.YMin), 45f),
                };
                // The inward angle points from the corner through the middle of the quarter turn,
                // and the sweep starts 45 degrees to one side of it. For BottomLeft, clockwise,
                // that is 45 + 45 = 90, straight up the left edge, and at half amount the sweep
                // ends at 45.
                start = _clockwise ? inward + 45 : inward - 45;
                sweep = 90;
                break;
            }
            case FillMethod.Radial180:
            {
                (center, float inward) = _fillOrigin switch
                {
                    FillOrigin.Top => (new Vector2(r.Center.X, r.YMax), -90f),
                    FillOrigin.Left => (new Vector2(r.XMin, r.Center.Y), 0f),
                    FillOrigin.Right => (new Vector2(r.XMax, r.Center.Y), 180f),
                    _ => (new Vector2(r.Center.X, r.YMin), 90f),
                };
                // The same scheme with a half turn: from the bottom edge, clockwise, the sweep
                // starts at 90 + 90 = 180, pointing left, and passes the top on its way to 0.
                start = _clockwise ? inward + 90 : inward - 90;
                sweep = 180;
                break;
            }
            default:
                center = r.Center;
                start = _fillOrigin switch
                {
                    FillOrigin.Right => 0f,
                    FillOrigin.Top => 90f,
                    FillOrigin.Left => 180f,
                    _ => -90f,
                };
                sweep = 360;
                break;
        }
        // Angles grow counter-clockwise, so a clockwise sweep subtracts. Radial360 from Bottom at
        // 0.25 runs from -90 to -180 and covers the lower left quarter.
        float end = _clockwise ? start - sweep * amount : start + sweep * amount;
        BuildSector(r, center, start, end, _poly);
        // The fan shares this centre vertex; each outline point after the first closes a triangle
        // with the one before it, so _poly has to be in sweep order.
        int c = mesh.AddVertex(center, UvAt(r, uv, center), color);
        int prev = -1;
        foreach (var p in _poly)
        {
            int i = mesh.AddVertex(p, UvAt(r, uv, p), color);
            if (prev >= 0)
                mesh.AddTriangle(c, prev, i);
            prev = i;
        }
    }

    /// <summary>
    /// Maps a point linearly from the rectangle to the texture part; a point on the bottom edge
    /// gets uv.YMax because v runs down.
    /// </summary>
    private static Vector2 UvAt(Rect r, Rect uv, Vector2 p) =>
        new(uv.XMin + (p.X - r.XMin) / r.Width * uv.Width, uv.YMax - (p.Y - r.YMin) / r.Height * uv.Height);

    /// <summary>The rectangle's boundary points seen from <paramref name="center"/> between two angles, corners included.</summary>
    private static void BuildSector(Rect r, Vector2 center, float from, float to, List<Vector2> points)
    {
        points.Clear();
        // The two ends of the sweep are added by themselves, here and in the last line, and the
        // corners go between them. Without the corners the fan would cut straight across them.
        points.Add(Boundary(r, center, from));
        float dir = MathF.Sign(to - from);
        Span<Vector2> corners = [new(r.XMax, r.YMax), new(r.XMin, r.YMax), new(r.XMin, r.YMin), new(r.XMax, r.YMin)];
        // Corner angles, walked in the sweep direction across as many turns as the sweep covers.
        Span<float> found = stackalloc float[16];
        int n = 0;
        foreach (var corner in corners)
        {
            var d = corner - center;
            // In a Radial90 fill one corner is the centre itself; it has no direction, and Atan2
            // would report 0 and add a false point.
            if (d.LengthSquared() < 1e-6f)
                continue;
            float a = MathF.Atan2(d.Y, d.X) * MathX.Rad2Deg;
            // Atan2 gives -180 to 180, while a sweep can leave that range. A corner at -135
            // belongs to a sweep from 180 to 540 as 225, which turn 1 finds.
            for (int turn = -2; turn <= 2; turn++)
            {
                float ca = a + 360 * turn;
                // Strict comparisons leave out a corner lying exactly on an end, which is added
                // separately. Sweeps span at most 360 degrees, so a corner matches on one turn at
                // most and the 16 slots suffice.
                if (dir > 0 ? ca > from && ca < to : ca < from && ca > to)
                    found[n++] = ca;
            }
        }
        var sorted = found[..n];
        // Corners were found in a fixed order, not in sweep order; sorting, and reversing for a
        // clockwise sweep, makes the outline advance steadily.
        sorted.Sort();
        if (dir < 0)
            sorted.Reverse();
        foreach (float a in sorted)
            points.Add(Boundary(r, center, a));
        points.Add(Boundary(r, center, to));
    }

    /// <summary>
    /// Casts a ray from c and stops at the nearer side. In a 100 by 50 rectangle at the origin,
    /// from (50, 25) at 45 degrees, the right side is 70.7 away and the top 35.4, so the point is
    /// (75, 50).
    /// </summary>
    private static Vector2 Boundary(Rect r, Vector2 c, float degrees)
    {
        float rad = degrees * MathX.Deg2Rad;
        var d = new Vector2(MathF.Cos(rad), MathF.Sin(rad));
        // A direction almost parallel to a side ignores that side. Cos of 90 degrees comes out as
        // a tiny non-zero number, and for a centre on the left edge it could otherwise give a
        // distance of 0 and collapse the point onto the centre.
        float tx = d.X > 1e-6f ? (r.XMax - c.X) / d.X : d.X < -1e-6f ? (r.XMin - c.X) / d.X : float.MaxValue;
        float ty = d.Y > 1e-6f ? (r.YMax - c.Y) / d.Y : d.Y < -1e-6f ? (r.YMin - c.Y) / d.Y : float.MaxValue;
        float t = MathF.Max(0, MathF.Min(tx, ty));
        var p = c + d * t;
        // Rounding can put the point slightly outside, so it is pulled back onto the rectangle.
        return new Vector2(Math.Clamp(p.X, r.XMin, r.XMax), Math.Clamp(p.Y, r.YMin, r.YMax));
    }

    // Layout: the sprite's size, no flexibility of its own.
    public virtual void CalculateLayoutInputHorizontal() { }
    /// <summary>
    /// Nothing to prepare: the sizes below are worked out from the sprite whenever they are read.
    /// </summary>
    public virtual void CalculateLayoutInputVertical() { }
    public float MinWidth => 0;
    /// <summary>
    /// Sliced and tiled images ask for just their borders, as the centre can take any size: a 100
    /// pixel sprite with borders of 10 prefers 20 at one unit per pixel, but 100 when simple or
    /// filled.
    /// </summary>
    public float PreferredWidth => _sprite is null ? 0 : (_type is ImageType.Sliced or ImageType.Tiled ? _sprite.Border.X + _sprite.Border.Z : _sprite.Rect.Width) * UnitsPerPixel;
    public float FlexibleWidth => -1;
    public float MinHeight => 0;
    public float PreferredHeight => _sprite is null ? 0 : (_type is ImageType.Sliced or ImageType.Tiled ? _sprite.Border.Y + _sprite.Border.W : _sprite.Rect.Height) * UnitsPerPixel;
    public float FlexibleHeight => -1;
    public int LayoutPriority => 0;
}

/// <summary>A whole texture (or a part of it by <see cref="UvRect"/>) stretched over the rectangle.</summary>
public class RawImage : Graphic
{
    private TextureHandle _texture = TextureHandle.White;
    private Rect _uvRect = new(0, 0, 1, 1);

    /// <summary>
    /// Assigning marks the mesh dirty even when the value is the same, unlike the sprite setter in
    /// Image.
    /// </summary>
    public TextureHandle Texture { get => _texture; set { _texture = value; SetVerticesDirty(); } }

    /// <summary>Texture coordinates, v down.</summary>
    public Rect UvRect { get => _uvRect; set { _uvRect = value; SetVerticesDirty(); } }

    public override TextureHandle MainTexture => _texture;

    protected override void OnPopulateMesh(MeshBuilder mesh)
    {
        mesh.Clear();
        // The part is stretched to fit: a UvRect of (0, 0, 0.5, 1) shows the left half of the
        // texture over the full rectangle.
        mesh.AddRect(RectTransform.Rect, _uvRect, Color);
    }
}
