/*
 * Tests where rectangles end up, first in RectTransform layout and then on screen through a
 * canvas. The layout tests need only a TestRuntime: they set anchors, pivot and offsets on a child
 * and read its position and size back. Most canvas tests use a UIFixture, where a frame must run
 * after a change before the recorded draw commands show it. Canvas y counts up from the bottom
 * while drawn rectangles count down from the top, so expected values subtract the canvas y of the
 * top edge from the screen height.
 */
using System.Numerics;
using Ardent.Engine.Rendering;
using Ardent.Engine.UI;

namespace Ardent.Engine.Tests.UI;

// The fonts and their glyph tables are process-wide and main-thread only, like the engine.
[Collection("ui")]
public class RectLayoutTests
{
    /// <summary>
    /// The pivot stays at its centred default, so a parent of 200 by 100 spans -100 to 100 and -50
    /// to 50 in its own space. The positions expected below are counted from that centre.
    /// </summary>
    private static RectTransform Parent(float w, float h)
    {
        var rt = SceneObject.CreateWithRect("parent").RectTransform!;
        rt.SizeDelta = new Vector2(w, h);
        return rt;
    }

    // anchorMin, anchorMax, pivot, anchoredPosition, sizeDelta -> local position and size, in a 200x100 parent centred on its pivot.
    [Theory]
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0f, 0f, 40f, 20f, 0f, 0f, 40f, 20f)]
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f, 10f, 5f, 40f, 20f, -90f, -45f, 40f, 20f)]
    [InlineData(1f, 1f, 1f, 1f, 1f, 1f, -10f, -5f, 40f, 20f, 90f, 45f, 40f, 20f)]
    [InlineData(0f, 0f, 1f, 1f, 0.5f, 0.5f, 0f, 0f, -20f, -10f, 0f, 0f, 180f, 90f)]
    [InlineData(0f, 0.5f, 1f, 0.5f, 0f, 0.5f, 0f, 0f, 0f, 30f, -100f, 0f, 200f, 30f)]
    public void Anchors_pivot_and_offsets_place_the_rectangle(
        float aminX, float aminY, float amaxX, float amaxY, float pX, float pY,
        float posX, float posY, float sdX, float sdY, float lpX, float lpY, float w, float h)
    {
        using var t = new TestRuntime();
        var parent = Parent(200, 100);
        var child = SceneObject.CreateWithRect("child").RectTransform!;
        child.SetParent(parent, false);
        child.AnchorMin = new(aminX, aminY);
        child.AnchorMax = new(amaxX, amaxY);
        child.Pivot = new(pX, pY);
        child.SizeDelta = new(sdX, sdY);
        child.AnchoredPosition = new(posX, posY);
        child.ApplyLayout();
        // The position is the anchor point plus the anchored position: for the lower-left anchor,
        // (-100, -50) + (10, 5) = (-90, -45). The size is the span between the anchors plus
        // SizeDelta: stretched both ways, 200 - 20 = 180 and 100 - 10 = 90.
        Assert.Equal(new Vector2(lpX, lpY), new Vector2(child.LocalPosition.X, child.LocalPosition.Y));
        Assert.Equal(new Vector2(w, h), child.Rect.Size);
        // Rect is relative to the child's own pivot, so its minimum is minus the pivot's share of
        // the size.
        Assert.Equal(new Vector2(-pX * w, -pY * h), child.Rect.Min);
    }

    [Fact]
    public void Resizing_the_parent_moves_anchored_and_stretches_stretched_children()
    {
        using var t = new TestRuntime();
        var parent = Parent(200, 100);
        var corner = SceneObject.CreateWithRect("corner").RectTransform!;
        corner.SetParent(parent, false);
        corner.AnchorMin = corner.AnchorMax = Vector2.One;
        corner.Pivot = Vector2.One;
        corner.SizeDelta = new(10, 10);
        var fill = SceneObject.CreateWithRect("fill").RectTransform!;
        fill.SetParent(parent, false);
        fill.Stretch();
        fill.OffsetMin = new(5, 5);
        fill.OffsetMax = new(-5, -5);

        // No ApplyLayout call follows, so reading the children must by itself give the layout for
        // the new size.
        parent.SizeDelta = new(400, 300);

        // The top-right anchor is now half of 400 by 300 from the centre. The fill loses 5 on each
        // side, leaving 390 by 290, and stays centred because its insets are equal.
        Assert.Equal(new Vector3(200, 150, 0), corner.LocalPosition);
        Assert.Equal(new Vector2(390, 290), fill.Rect.Size);
        Assert.Equal(new Vector3(0, 0, 0), fill.LocalPosition);
        Assert.Equal(new Vector2(5, 5), fill.OffsetMin);
    }

    [Fact]
    public void A_direct_move_of_the_local_position_is_kept_as_the_anchored_position()
    {
        using var t = new TestRuntime();
        var parent = Parent(200, 100);
        var child = SceneObject.CreateWithRect("child").RectTransform!;
        child.SetParent(parent, false);
        child.AnchoredPosition = new(10, 0);
        // Writing the local position has to update the anchored position too, or the next layout
        // would put the child back at (10, 0).
        child.LocalPosition = new Vector3(30, 7, 0);
        Assert.Equal(new Vector2(30, 7), child.AnchoredPosition);
        // Widening the parent gives the layout something to recompute. The child is anchored to
        // the centre, which doesn't move, so its position must hold.
        parent.SizeDelta = new(300, 100);
        child.ApplyLayout();
        Assert.Equal(new Vector3(30, 7, 0), child.LocalPosition);
    }

    [Fact]
    public void Inset_from_a_parent_edge()
    {
        using var t = new TestRuntime();
        var parent = Parent(200, 100);
        var child = SceneObject.CreateWithRect("child").RectTransform!;
        child.SetParent(parent, false);
        // Each call sets one axis and must leave the other alone. The parent's top is at y 50, so
        // an inset of 10 and a height of 30 give y 10 to 40; its left is at x -100, so 20 and 50
        // give x -80 to -30.
        child.SetInsetAndSizeFromParentEdge(RectEdge.Top, 10, 30);
        child.SetInsetAndSizeFromParentEdge(RectEdge.Left, 20, 50);
        Span<Vector3> c = stackalloc Vector3[4];
        child.GetWorldCorners(c);
        // Corner 0 is the lower left and corner 2 the upper right.
        Assert.Equal(new Vector3(-80, 10, 0), c[0]);
        Assert.Equal(new Vector3(-30, 40, 0), c[2]);
    }
}

public class CanvasTests
{
    /// <summary>
    /// Against the reference of 1280 by 720, a 2560 by 900 screen has the ratios 2 and 1.25; match
    /// 0 takes the width's and match 1 the height's. At 2560 by 360 they are 2 and 0.5, and a match
    /// of 0.5 gives 1, their geometric mean, where a plain average would give 1.25. Expand takes
    /// the smaller ratio and Shrink the larger.
    /// </summary>
    [Theory]
    [InlineData(ScaleMode.ConstantPixelSize, 1600, 900, 0f, ScreenMatchMode.MatchWidthOrHeight, 1f, 2f)]
    [InlineData(ScaleMode.ScaleWithScreenSize, 2560, 900, 0f, ScreenMatchMode.MatchWidthOrHeight, 1f, 2f)]
    [InlineData(ScaleMode.ScaleWithScreenSize, 2560, 900, 1f, ScreenMatchMode.MatchWidthOrHeight, 1f, 1.25f)]
    [InlineData(ScaleMode.ScaleWithScreenSize, 2560, 360, 0.5f, ScreenMatchMode.MatchWidthOrHeight, 1f, 1f)]
    [InlineData(ScaleMode.ScaleWithScreenSize, 2560, 360, 0f, ScreenMatchMode.Expand, 1f, 0.5f)]
    [InlineData(ScaleMode.ScaleWithScreenSize, 2560, 360, 0f, ScreenMatchMode.Shrink, 1f, 2f)]
    public void Scaler_fits_the_reference_resolution(ScaleMode mode, int w, int h, float match, ScreenMatchMode matchMode, float constant, float expected)
    {
        using var t = new TestRuntime();
        var scaler = new SceneObject("s").AddComponent<CanvasScaler>();
        scaler.Mode = mode;
        // This is 2 in each row, but only the constant pixel size mode uses it: the rows that
        // scale with the screen expect values such as 1.25 in spite of it.
        scaler.ScaleFactor = constant * 2;
        scaler.ReferenceResolution = new(1280, 720);
        scaler.MatchWidthOrHeight = match;
        scaler.MatchMode = matchMode;
        Assert.Equal(expected, scaler.Compute(w, h), 4);
    }

    [Fact]
    public void A_scaled_canvas_draws_its_graphic_at_screen_pixels_with_the_origin_top_left()
    {
        using var ui = new UIFixture(1600, 900);
        var scaler = ui.Canvas.SceneObject.GetComponent<CanvasScaler>()!;
        scaler.Mode = ScaleMode.ScaleWithScreenSize;
        scaler.ReferenceResolution = new(800, 450);
        var rect = ui.Add<SolidRect>("box", 10, 20, 100, 50);
        rect.Color = Color.Red;
        ui.Frame();
        Assert.Equal(2f, ui.Canvas.ScaleFactor);
        var tri = Assert.Single(ui.Triangles());
        // At a scale of 2 the box starts at x 20, and its top edge is (20 + 50) * 2 = 140 pixels
        // above the bottom of the screen.
        Assert.Equal(new Rect(20, 900 - 140, 200, 100), tri.Destination);
        Assert.Equal(Color.Red, tri.Color);
        Assert.Equal(6, (int)tri.Size);
    }

    /// <summary>
    /// The rectangles b and c share a canvas and a texture, so they merge into one call of 2 * 6 =
    /// 12 indices. The canvas with order 5 adds its own call after that one, and with order -1 it
    /// comes first.
    /// </summary>
    [Fact]
    public void Canvases_draw_by_sorting_order_and_batch_by_texture()
    {
        using var ui = new UIFixture();
        var top = Canvas.Create("top", sortingOrder: 5);
        ui.Add<SolidRect>("a", 0, 0, 10, 10, top.RectTransform).Color = Color.Blue;
        ui.Add<SolidRect>("b", 0, 0, 10, 10).Color = Color.Green;
        ui.Add<SolidRect>("c", 20, 0, 10, 10).Color = Color.Green;
        ui.Frame();
        var tris = ui.Triangles();
        Assert.Equal(2, tris.Count);
        Assert.Equal(12, (int)tris[0].Size);
        Assert.Equal(Color.Blue, tris[1].Color);
        top.SortingOrder = -1;
        ui.Frame();
        Assert.Equal(Color.Blue, ui.Triangles()[0].Color);
    }

    /// <summary>
    /// Alphas multiply down the tree: 0.5 * 0.5 = 0.25, and 0.5 again once the inner group ignores
    /// its parent. With a parent alpha of zero no draw call is made at all, rather than a
    /// transparent one.
    /// </summary>
    [Fact]
    public void Group_alpha_multiplies_the_subtree_and_ignore_parent_groups_resets_it()
    {
        using var ui = new UIFixture();
        var panel = ui.Add<SolidRect>("panel", 0, 0, 100, 100);
        panel.SceneObject.AddComponent<CanvasGroup>().Alpha = 0.5f;
        var inner = ui.Add<SolidRect>("inner", 0, 0, 10, 10, panel.RectTransform);
        var innerGroup = inner.SceneObject.AddComponent<CanvasGroup>();
        innerGroup.Alpha = 0.5f;
        // Different textures keep the two in separate draw calls.
        inner.Material = new UIMaterial { Texture = new TextureHandle(99, 1, 1) };
        ui.Frame();
        var tris = ui.Triangles();
        Assert.Equal(0.5f, tris[0].Color.A, 4);
        Assert.Equal(0.25f, tris[1].Color.A, 4);
        innerGroup.IgnoreParentGroups = true;
        ui.Frame();
        Assert.Equal(0.5f, ui.Triangles()[1].Color.A, 4);
        panel.SceneObject.GetComponent<CanvasGroup>()!.Alpha = 0;
        innerGroup.IgnoreParentGroups = false;
        ui.Frame();
        Assert.Empty(ui.Triangles());
    }

    [Fact]
    public void A_group_alpha_tween_fades_what_is_drawn()
    {
        using var ui = new UIFixture();
        var panel = ui.Add<SolidRect>("panel", 0, 0, 100, 100);
        var group = panel.SceneObject.AddComponent<CanvasGroup>();
        // Linear easing keeps the alpha in proportion to time, so it is 0.5 at the half-way point
        // that the fifteen frames should reach. Comparing to one decimal leaves room for a small
        // offset in timing.
        Ardent.Engine.Tween.Tweens.DoAlpha(group, 0f, 1f).SetEase(Ardent.Engine.Tween.Ease.Linear);
        ui.Frame(15);
        Assert.Equal(0.5f, ui.Triangles()[0].Color.A, 1);
    }

    [Fact]
    public void A_rect_mask_clips_its_children_and_culls_those_outside()
    {
        using var ui = new UIFixture(800, 600);
        var view = ui.Add<SolidRect>("view", 100, 100, 200, 100);
        view.SceneObject.AddComponent<RectMask2D>();
        // A texture of its own keeps this child from merging with the mask's graphic, so the two
        // can be counted as separate calls. The other child starts at x 500 in a view only 200
        // wide.
        ui.Add<SolidRect>("inside", 10, 10, 50, 50, view.RectTransform).Material = new UIMaterial { Texture = new TextureHandle(7, 1, 1) };
        ui.Add<SolidRect>("outside", 500, 10, 50, 50, view.RectTransform);
        ui.Frame();
        var frame = ui.Device.LastFrame;
        var clip = Assert.Single(frame, c => c.Kind == DrawKind.Clip2D && c.Text == "clip");
        Assert.Equal(new Rect(100, 600 - 200, 200, 100), clip.Destination);
        // The mask's own graphic, then the one child inside; the outside child is culled.
        Assert.Equal(2, ui.Triangles().Count);
        // The last command is of the clip kind as well, so it comes after the child's draw call.
        Assert.Equal(DrawKind.Clip2D, frame[^1].Kind);
    }

    /// <summary>
    /// Only the placement changes: at a scale of 1 the box is drawn 50 pixels further right, and no
    /// vertex rebuild is left pending after the frame.
    /// </summary>
    [Fact]
    public void Moving_a_graphic_reuses_its_mesh_and_moves_its_screen_position()
    {
        using var ui = new UIFixture(800, 600);
        var box = ui.Add<SolidRect>("box", 0, 0, 10, 10);
        ui.Frame();
        box.RectTransform.AnchoredPosition = new(50, 0);
        ui.Frame();
        Assert.Equal(50, ui.Triangles()[0].Destination.X);
        Assert.False(box.IsVerticesDirty);
    }
}
