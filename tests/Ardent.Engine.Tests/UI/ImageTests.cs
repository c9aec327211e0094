/*
 * Checks the geometry that images build and how it is drawn. Tests of shape call Rebuild and read
 * BuiltMesh straight away, while those about draw calls, batching and mesh effects run a frame
 * through UIFixture. Filled images are judged by covered area and sample points, so the way they
 * are cut into triangles is left open; sliced and tiled ones are checked by vertex count and by
 * their distinct positions and texture coordinates. Several tests set the pivot to zero so that
 * mesh coordinates run from 0 to the size of the rectangle.
 */
using System.Numerics;
using Ardent.Engine.Rendering;
using Ardent.Engine.UI;

namespace Ardent.Engine.Tests.UI;

// The fonts and their glyph tables are process-wide and main-thread only, like the engine.
[Collection("ui")]
public class ImageTests
{
    /// <summary>
    /// Adds half the absolute cross product of two edges for each three indices, so winding doesn't
    /// matter. Overlapping triangles count twice, which makes the sum exceed the area really
    /// covered. A plain 100 by 100 quad gives 5000 + 5000 = 10000.
    /// </summary>
    private static float Area(MeshBuilder m)
    {
        float a = 0;
        var v = m.Vertices;
        var ix = m.Indices;
        for (int i = 0; i < ix.Length; i += 3)
        {
            var p0 = v[ix[i]].Position; var p1 = v[ix[i + 1]].Position; var p2 = v[ix[i + 2]].Position;
            a += MathF.Abs((p1.X - p0.X) * (p2.Y - p0.Y) - (p2.X - p0.X) * (p1.Y - p0.Y)) / 2;
        }
        return a;
    }

    private static Image Build(UIFixture ui, float w, float h)
    {
        var img = ui.Add<Image>("img", 0, 0, w, h);
        return img;
    }

    /// <summary>
    /// The square holds 10000 units, so 0.125 must cover 1250 and 0.3 must cover 3000, whatever the
    /// method or origin. Area doesn't tell where the fill lies; the next test samples points for
    /// that.
    /// </summary>
    [Theory]
    [InlineData(FillMethod.Radial360, FillOrigin.Bottom, 0.125f)]
    [InlineData(FillMethod.Radial360, FillOrigin.Bottom, 0.25f)]
    [InlineData(FillMethod.Radial360, FillOrigin.Top, 0.5f)]
    [InlineData(FillMethod.Radial360, FillOrigin.Left, 0.75f)]
    [InlineData(FillMethod.Radial360, FillOrigin.Right, 1f)]
    [InlineData(FillMethod.Radial180, FillOrigin.Bottom, 0.5f)]
    [InlineData(FillMethod.Radial180, FillOrigin.Left, 0.5f)]
    [InlineData(FillMethod.Radial90, FillOrigin.BottomLeft, 0.5f)]
    [InlineData(FillMethod.Radial90, FillOrigin.TopRight, 1f)]
    [InlineData(FillMethod.Horizontal, FillOrigin.Left, 0.3f)]
    [InlineData(FillMethod.Vertical, FillOrigin.Top, 0.3f)]
    public void Fill_covers_the_fraction_of_a_square(FillMethod method, FillOrigin origin, float amount)
    {
        using var ui = new UIFixture();
        var img = Build(ui, 100, 100);
        img.Type = ImageType.Filled;
        img.FillMethod = method;
        img.FillOrigin = origin;
        img.FillAmount = amount;
        img.Rebuild();
        Assert.Equal(amount * 10000, Area(img.BuiltMesh), 1);
    }

    /// <summary>
    /// Seen from the centre (50, 50), the point (30, 5) lies about 24 degrees clockwise from
    /// straight down, well within the 108. Its mirror image (70, 5) is about 336 degrees away in
    /// that direction and (50, 95) is 180, so both stay empty. The fill method and origin are left
    /// at their defaults.
    /// </summary>
    [Theory]
    [InlineData(true, 30f, 5f)]   // clockwise from the bottom: 108 degrees reach the lower left
    [InlineData(false, 70f, 5f)]  // anticlockwise: the lower right
    public void Radial_fill_at_three_tenths_sweeps_from_the_bottom_in_its_direction(bool clockwise, float x, float y)
    {
        using var ui = new UIFixture();
        var img = Build(ui, 100, 100);
        // Puts the mesh in the range 0 to 100, the same coordinates as the sample points.
        img.RectTransform.Pivot = Vector2.Zero;
        img.Type = ImageType.Filled;
        img.FillClockwise = clockwise;
        img.FillAmount = 0.3f;
        img.Rebuild();
        Assert.True(Contains(img.BuiltMesh, new Vector2(x, y)));
        Assert.False(Contains(img.BuiltMesh, new Vector2(100 - x, y)));
        Assert.False(Contains(img.BuiltMesh, new Vector2(50, 95)));
    }

    /// <summary>
    /// A point is in a triangle when its three cross products don't differ in sign, which holds for
    /// either winding. Zero sets neither flag, so a point on an edge counts as inside.
    /// </summary>
    private static bool Contains(MeshBuilder m, Vector2 p)
    {
        var v = m.Vertices;
        var ix = m.Indices;
        for (int i = 0; i < ix.Length; i += 3)
        {
            var a = v[ix[i]].Position; var b = v[ix[i + 1]].Position; var c = v[ix[i + 2]].Position;
            float d1 = Cross(p, a, b), d2 = Cross(p, b, c), d3 = Cross(p, c, a);
            bool neg = d1 < 0 || d2 < 0 || d3 < 0, pos = d1 > 0 || d2 > 0 || d3 > 0;
            if (!(neg && pos))
                return true;
        }
        return false;

        static float Cross(Vector2 p, Vector2 a, Vector2 b) => (a.X - p.X) * (b.Y - p.Y) - (b.X - p.X) * (a.Y - p.Y);
    }

    /// <summary>
    /// Borders of 8 cut each axis in three, giving nine patches of four vertices, 36 in all. Across
    /// the width of 200 the cuts fall at 8 and 192; in the 32-pixel texture they fall at 8/32 =
    /// 0.25 and 24/32 = 0.75.
    /// </summary>
    [Fact]
    public void Sliced_keeps_the_borders_at_pixel_size_and_stretches_the_middle()
    {
        using var ui = new UIFixture();
        var tex = ui.Device.CreateTexture(32, 32, new byte[32 * 32 * 4]);
        var img = Build(ui, 200, 100);
        img.RectTransform.Pivot = Vector2.Zero;
        img.Sprite = Sprite.Create("frame", tex, new Vector4(8, 8, 8, 8));
        img.Type = ImageType.Sliced;
        img.Rebuild();
        var m = img.BuiltMesh;
        Assert.Equal(36, m.VertexCount);
        var xs = m.Vertices.ToArray().Select(v => v.Position.X).Distinct().Order().ToArray();
        Assert.Equal([0f, 8f, 192f, 200f], xs);
        var us = m.Vertices.ToArray().Select(v => v.Uv.X).Distinct().Order().ToArray();
        Assert.Equal([0f, 0.25f, 0.75f, 1f], us);
        // The top-left corner patch shows the top-left of the picture (v down).
        var topLeft = m.Vertices.ToArray().Single(v => v.Position == new Vector2(0, 100));
        Assert.Equal(Vector2.Zero, topLeft.Uv);
        // Without the middle patch, eight patches of four vertices remain.
        img.FillCenter = false;
        img.Rebuild();
        Assert.Equal(32, img.BuiltMesh.VertexCount);
        // A rectangle smaller than its borders shrinks them in proportion.
        img.RectTransform.SizeDelta = new(8, 100);
        // Two borders of 8 need 16 units but the width is only 8, so each is halved to 4 and they
        // meet with no middle between them.
        img.Rebuild();
        Assert.Equal([0f, 4f, 8f], img.BuiltMesh.Vertices.ToArray().Select(v => v.Position.X).Distinct().Order().ToArray());
    }

    /// <summary>
    /// Tiles 10 wide over 25 units make two whole ones and a half, 3 * 4 = 12 vertices. The last
    /// tile is cut after 5 of its 10 pixels, so its right edge has u = 0.5.
    /// </summary>
    [Fact]
    public void Tiled_repeats_the_sprite_and_cuts_the_last_tiles()
    {
        using var ui = new UIFixture();
        var tex = ui.Device.CreateTexture(10, 10, new byte[400]);
        var img = Build(ui, 25, 10);
        img.RectTransform.Pivot = Vector2.Zero;
        img.Sprite = Sprite.Create("t", tex);
        img.Type = ImageType.Tiled;
        img.Rebuild();
        Assert.Equal(12, img.BuiltMesh.VertexCount);
        var last = img.BuiltMesh.Vertices.ToArray().Where(v => v.Position.X == 25).Select(v => v.Uv.X).Distinct().Single();
        Assert.Equal(0.5f, last, 4);
    }

    /// <summary>
    /// Sharing a texture is what lets the two images merge into a single draw call. Their places in
    /// the atlas mustn't overlap, or one sprite would show pixels of the other.
    /// </summary>
    [Fact]
    public void Sprites_pack_into_one_atlas_texture_and_draw_in_one_batch()
    {
        using var ui = new UIFixture();
        var atlas = SpriteAtlas.Pack(ui.Device, "icons",
        [
            new SpriteAtlas.Entry("a", 16, 16, new byte[16 * 16 * 4]),
            new SpriteAtlas.Entry("b", 30, 8, new byte[30 * 8 * 4]),
        ]);
        var a = atlas.GetSprite("a")!;
        var b = atlas.GetSprite("b")!;
        Assert.Equal(a.TextureHandle, b.TextureHandle);
        Assert.False(a.Rect.Overlaps(b.Rect));
        ui.Add<Image>("ia", 0, 0, 16, 16).Sprite = a;
        ui.Add<Image>("ib", 20, 0, 30, 8).Sprite = b;
        ui.Frame();
        var tri = Assert.Single(ui.Triangles());
        Assert.Equal(a.TextureHandle, tri.Texture);
    }

    /// <summary>
    /// Halves the heights, an edit whose place in the order shows in the result, and counts its
    /// runs so that a needless rebuild can be noticed.
    /// </summary>
    private sealed class Squash : MeshEffect
    {
        public int Calls;

        public override void ModifyMesh(MeshBuilder mesh)
        {
            Calls++;
            // Iterates by ref so that the write reaches the mesh's own vertices and not a copy.
            foreach (ref var v in mesh.Vertices)
                v.Position.Y *= 0.5f;
        }
    }

    [Fact]
    public void Mesh_modifiers_edit_the_mesh_in_component_order_and_rebuild_when_switched()
    {
        using var ui = new UIFixture();
        var img = Build(ui, 100, 100);
        // Added first, so it runs first: the corner (0, 100) becomes (0, 50), and the shadow's
        // offset then gives (2, 48). The other way round it would be (2, 98) halved to (2, 49).
        var squash = img.SceneObject.AddComponent<Squash>();
        var shadow = img.SceneObject.AddComponent<Shadow>();
        shadow.EffectDistance = new Vector2(2, -2);
        ui.Frame();
        var m = img.BuiltMesh;
        Assert.Equal(8, m.VertexCount);
        // The shadow copy comes first (drawn under), offset and tinted.
        Assert.Equal(new Vector2(2, 48), m[0].Position);
        Assert.Equal(0.5f, m[0].Color.A, 4);
        Assert.Equal(new Vector2(0, 50), m[4].Position);
        // A frame in which nothing changed must not run the effects again. Switching the shadow
        // off must cause a rebuild, which leaves the image's own four vertices.
        int calls = squash.Calls;
        ui.Frame();
        Assert.Equal(calls, squash.Calls);
        shadow.Enabled = false;
        ui.Frame();
        Assert.Equal(4, img.BuiltMesh.VertexCount);
    }

    /// <summary>
    /// The UV rectangle is the right half of the texture, so the first vertex, on the left edge,
    /// has u = 0.5.
    /// </summary>
    [Fact]
    public void Raw_image_draws_its_texture_with_its_uv_rectangle()
    {
        using var ui = new UIFixture();
        var tex = ui.Device.CreateTexture(4, 4, new byte[64]);
        var raw = ui.Add<RawImage>("raw", 0, 0, 10, 10);
        raw.Texture = tex;
        raw.UvRect = new Rect(0.5f, 0, 0.5f, 1);
        ui.Frame();
        Assert.Equal(tex, ui.Triangles()[0].Texture);
        Assert.Equal(0.5f, raw.BuiltMesh[0].Uv.X);
    }
}
