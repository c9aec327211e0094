/*
 * Checks the components that change a graphic's mesh, those that set renderer sorting orders, and
 * small animations on text, scale and buttons. Every test builds its objects on a new
 * WidgetFixture. Mesh tests set properties, call Rebuild and read BuiltMesh, while the others
 * advance time with pointer frames or waits and then read renderers or transforms. Some effects
 * apply at once and others only on the next frame, so where a test places its frame call is part
 * of what it checks.
 */
using System.Numerics;
using Ardent.Client.UI;
using Ardent.Engine;
using Ardent.Engine.Rendering;
using Ardent.Engine.UI;

namespace Ardent.Client.Tests.UI;

/// <summary>
/// Vertex counts show which path a mesh took. An untouched quad has 4 shared vertices, while Mirror
/// and Gradient give each triangle its own three, making 6 per quad.
/// </summary>
public class MeshModifierTests
{
    /// <summary>
    /// Makes a sprite that covers a whole new texture of zero bytes, four per pixel. The default
    /// border is zero on all sides; a sliced image needs one passed in.
    /// </summary>
    private static Sprite Sprite(WidgetFixture f, int w, int h, Vector4 border = default, float ppu = 100)
    {
        var pixels = new byte[w * h * 4];
        var texture = f.Client.Runtime.Device.CreateTexture(w, h, pixels);
        return new Sprite("s", texture, new Rect(0, 0, w, h), border, null, ppu);
    }

    /// <summary>
    /// The effect is added to the same object as the Image, so that it can modify that image's
    /// mesh. The image is 100 by 60 unless a test needs another size.
    /// </summary>
    private static (Image Image, T Effect) ImageWith<T>(WidgetFixture f, float w = 100, float h = 60) where T : Component, new()
    {
        var o = f.Box("Graphic", 10, 10, w, h);
        return (o.GetComponent<Image>()!, o.AddComponent<T>());
    }

    /// <summary>
    /// One part is 6 vertices, so a single-axis mirror gives 6 + 6 = 12 and Quarter gives 4 × 6 =
    /// 24. The index count is the same because no vertex is shared.
    /// </summary>
    [Theory]
    [InlineData(MirrorType.Horizontal, 12)]
    [InlineData(MirrorType.Vertical, 12)]
    [InlineData(MirrorType.Quarter, 24)]
    public void Mirror_of_a_simple_image_draws_the_part_and_its_copies(MirrorType type, int vertices)
    {
        using var f = new WidgetFixture();
        var (image, mirror) = ImageWith<Mirror>(f);
        mirror.mirrorType = type;
        image.Rebuild();
        var mesh = image.BuiltMesh;
        Assert.Equal(vertices, mesh.VertexCount);
        Assert.Equal(vertices, mesh.IndexCount);
        var r = image.RectTransform.Rect;
        // The drawn part comes first in the mesh and its copies follow in blocks of six, which the
        // slice here and the comparison with vertex 6 rely on.
        var first = mesh.Vertices[..6].ToArray();
        // The drawn part is the lower left half (or quarter) of the rectangle...
        Assert.All(first, v => Assert.True(v.Position.X <= (type == MirrorType.Vertical ? r.XMax : r.Center.X) + 1e-4f));
        // An axis that is not mirrored keeps its full extent, so Horizontal is bounded by the top
        // edge here and not by the centre. The small slack absorbs float rounding.
        Assert.All(first, v => Assert.True(v.Position.Y <= (type == MirrorType.Horizontal ? r.YMax : r.Center.Y) + 1e-4f));
        // ...and the copies fill the whole rectangle with the same texture coordinates.
        var all = mesh.Vertices.ToArray();
        Assert.Equal(r.XMax, all.Max(v => v.Position.X), 3);
        Assert.Equal(r.YMax, all.Max(v => v.Position.Y), 3);
        // Vertex 6 is the copy of vertex 0: its position is mirrored but its texture coordinate is
        // the same, which is what turns the picture round.
        Assert.Equal(first[0].Uv, all[6].Uv);
    }

    /// <summary>
    /// The sprite is 64 by 32. Horizontal doubles only the width to 128, Vertical only the height
    /// to 64, and Quarter doubles both.
    /// </summary>
    [Theory]
    [InlineData(MirrorType.Horizontal, 128, 32)]
    [InlineData(MirrorType.Vertical, 64, 64)]
    [InlineData(MirrorType.Quarter, 128, 64)]
    public void Mirror_native_size_doubles_the_sprite_along_the_mirrored_axes(MirrorType type, float w, float h)
    {
        using var f = new WidgetFixture();
        var (image, mirror) = ImageWith<Mirror>(f);
        image.Sprite = Sprite(f, 64, 32);
        // The anchors are spread apart on purpose. SizeDelta equals the size only when they
        // coincide, so SetNativeSize must bring them together as well as set the size.
        image.RectTransform.AnchorMax = Vector2.One;
        mirror.mirrorType = type;
        mirror.SetNativeSize();
        Assert.Equal(image.RectTransform.AnchorMin, image.RectTransform.AnchorMax);
        Assert.Equal(new Vector2(w, h), image.RectTransform.SizeDelta);
    }

    /// <summary>
    /// With no sprite there is no size to take, so the call must leave the 100 by 60 box as it was.
    /// </summary>
    [Fact]
    public void Mirror_native_size_needs_an_image_with_a_sprite()
    {
        using var f = new WidgetFixture();
        var (image, mirror) = ImageWith<Mirror>(f);
        mirror.SetNativeSize();
        Assert.Equal(new Vector2(100, 60), image.RectTransform.SizeDelta);
    }

    [Fact]
    public void Mirror_of_a_sliced_frame_keeps_the_near_border_and_drops_the_far_one()
    {
        using var f = new WidgetFixture();
        var (image, mirror) = ImageWith<Mirror>(f, 200, 60);
        // A 12 pixel border on every side of the 48 pixel sprite gives the nine slices that the
        // counts below start from.
        image.Sprite = Sprite(f, 48, 48, new Vector4(12, 12, 12, 12));
        image.Type = ImageType.Sliced;
        image.Rebuild();
        // Nine slices; the three on the right are dropped and the six left are mirrored.
        Assert.Equal(72, image.BuiltMesh.VertexCount);
        var r = image.RectTransform.Rect;
        // Six slices of 6 vertices make the 36 of the drawn half; the 36 after them are its copy.
        var half = image.BuiltMesh.Vertices[..36].ToArray();
        Assert.Equal(r.Center.X, half.Max(v => v.Position.X), 3);
        // Rounding lets Distinct merge columns that differ only by float noise. The three left are
        // the left edge at 0, the end of the 12 wide border, and the centre line at 100, with no
        // far border before it.
        var xs = half.Select(v => MathF.Round(v.Position.X - r.XMin, 3)).Distinct().Order().ToArray();
        Assert.Equal([0f, 12f, 100f], xs);
        // The copy is the mirror image.
        var copy = image.BuiltMesh.Vertices[36..].ToArray();
        Assert.Equal(r.XMax, copy.Max(v => v.Position.X), 3);
        Assert.Equal(half[0].Position.Y, copy[0].Position.Y);
        // Reflection about the centre is 2c - x: measured from the left edge with c = 100, the
        // vertex at 0 lands at 200.
        Assert.Equal(2 * r.Center.X - half[0].Position.X, copy[0].Position.X, 3);
    }

    /// <summary>
    /// A filled image keeps its 4 shared vertices even with Mirror attached. Going back to Simple
    /// brings the mirrored 12 without touching the Mirror itself.
    /// </summary>
    [Fact]
    public void Mirror_leaves_filled_images_alone_and_rebuilds_when_its_type_changes()
    {
        using var f = new WidgetFixture();
        var (image, mirror) = ImageWith<Mirror>(f);
        image.Type = ImageType.Filled;
        image.FillMethod = FillMethod.Horizontal;
        image.Rebuild();
        Assert.Equal(4, image.BuiltMesh.VertexCount);
        image.Type = ImageType.Simple;
        image.Rebuild();
        Assert.Equal(12, image.BuiltMesh.VertexCount);
        mirror.mirrorType = MirrorType.Quarter;
        // Read before Rebuild, since it is the setter of mirrorType that must mark the mesh dirty.
        Assert.True(image.IsVerticesDirty);
        image.Rebuild();
        Assert.Equal(24, image.BuiltMesh.VertexCount);
    }

    /// <summary>
    /// Dividing an offset of 0 by a width of 0 would give NaN, so X must come out as a plain 0. The
    /// height is 50, so Y still runs from 0 to 1.
    /// </summary>
    [Fact]
    public void Gradient_over_zero_width_gives_every_vertex_uv1_x_zero()
    {
        using var f = new WidgetFixture();
        var (image, _) = ImageWith<Gradient>(f, 0, 50);
        image.Rebuild();
        var vs = image.BuiltMesh.Vertices.ToArray();
        Assert.Equal(6, vs.Length);
        Assert.All(vs, v => Assert.Equal(0, v.Uv1.X));
        Assert.Equal([0f, 1f], vs.Select(v => v.Uv1.Y).Distinct().Order());
    }

    [Fact]
    public void Gradient_and_gradient_mask_ask_the_canvas_for_the_second_coordinate()
    {
        using var f = new WidgetFixture();
        Assert.Equal(AdditionalCanvasShaderChannels.None, f.Canvas.AdditionalShaderChannels);
        var (image, _) = ImageWith<GradientMask>(f);
        // The channel is requested as soon as the component is added, before any rebuild.
        Assert.Equal(AdditionalCanvasShaderChannels.TexCoord1, f.Canvas.AdditionalShaderChannels);
        image.Rebuild();
        // Top left, top right, bottom right, bottom left.
        Assert.Equal([new(0, 1), new(1, 1), new(1, 0), new Vector2(0, 0)], image.BuiltMesh.Vertices.ToArray().Select(v => v.Uv1));
    }

    [Fact]
    public void Mask_image_maps_an_atlas_sprite_to_0_to_1_and_without_a_sprite_changes_nothing()
    {
        using var f = new WidgetFixture();
        var (image, mask) = ImageWith<MaskImage>(f);
        image.Rebuild();
        Assert.All(image.BuiltMesh.Vertices.ToArray(), v => Assert.Equal(Vector2.Zero, v.Uv1));

        var texture = f.Client.Runtime.Device.CreateTexture(64, 64, new byte[64 * 64 * 4]);
        // In the 64 pixel texture this rectangle spans 0.25 to 0.5 in U and 0.5 to 0.75 in V. Uv1
        // must be stretched to the full 0 to 1, for example (0.5 - 0.25) / 0.25 = 1 at the right
        // edge.
        image.Sprite = new Sprite("packed", texture, new Rect(16, 32, 16, 16));
        image.Rebuild();
        var uv1 = image.BuiltMesh.Vertices.ToArray().Select(v => v.Uv1).ToArray();
        Assert.Equal([new(0, 1), new(1, 1), new(1, 0), new Vector2(0, 0)], uv1);
    }

    /// <summary>
    /// Positions are reflected with 2c - x while texture coordinates stay with their vertices, so
    /// the picture turns over inside an unchanged rectangle.
    /// </summary>
    [Fact]
    public void Flippable_mirrors_about_the_rectangle_centre_and_rebuilds_on_change()
    {
        using var f = new WidgetFixture();
        var (image, flip) = ImageWith<UIFlippable>(f);
        image.Rebuild();
        // ToArray takes a copy, so the old positions survive the next rebuild for comparison.
        var before = image.BuiltMesh.Vertices.ToArray();
        flip.horizontal = true;
        Assert.True(image.IsVerticesDirty);
        image.Rebuild();
        var r = image.RectTransform.Rect;
        var after = image.BuiltMesh.Vertices.ToArray();
        for (int i = 0; i < 4; i++)
        {
            Assert.Equal(2 * r.Center.X - before[i].Position.X, after[i].Position.X, 4);
            Assert.Equal(before[i].Position.Y, after[i].Position.Y);
            Assert.Equal(before[i].Uv, after[i].Uv);
        }
        flip.vertical = true;
        image.Rebuild();
        Assert.Equal(2 * r.Center.Y - before[0].Position.Y, image.BuiltMesh[0].Position.Y, 4);
    }
}

/// <summary>
/// Two components are covered: OrderInLayer, which works from a layout type and an index, and
/// UIEffectOrderInLayer, which takes its order from the canvas above it.
/// </summary>
public class SortingOrderTests
{
    private static MeshRenderer Effect(SceneObject parent, string name)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent.Transform, false);
        return o.AddComponent<MeshRenderer>();
    }

    /// <summary>
    /// With the canvas at 10, Below gives 9 and Above gives 11. Depth uses the index 3, and so does
    /// any row without a canvas, as the last one shows with Below.
    /// </summary>
    [Theory]
    [InlineData(LayoutType.Below, true, 9)]
    [InlineData(LayoutType.Above, true, 11)]
    [InlineData(LayoutType.Depth, true, 3)]
    [InlineData(LayoutType.Below, false, 3)]
    public void Order_in_layer_follows_its_canvas_or_its_own_index(LayoutType type, bool withCanvas, int order)
    {
        using var f = new WidgetFixture();
        f.Canvas.SortingOrder = 10;
        var root = new SceneObject("Effect");
        var a = Effect(root, "a");
        var b = Effect(root, "b");
        var layer = root.AddComponent<OrderInLayer>();
        layer.mIndex = 3;
        layer.mLayoutType = type;
        layer.mPanel = withCanvas ? f.Canvas : null;
        // The fields are plain inputs until a frame runs, so they are all set before this call.
        f.Pointer.Frame();
        Assert.Equal(order, a.SortingOrder);
        Assert.Equal(order, b.SortingOrder);
        // The computed order is written back to mIndex: in the Below row the 3 set above has
        // become 9.
        Assert.Equal(order, layer.mIndex);
    }

    /// <summary>
    /// SetIndex, the layoutType property and OnPanelChange take effect without a frame. Below puts
    /// the renderer one under the canvas, so 0 gives -1 and 20 gives 19, while Depth takes the
    /// passed 20 unchanged.
    /// </summary>
    [Fact]
    public void Order_in_layer_moves_by_an_index_and_follows_canvas_changes()
    {
        using var f = new WidgetFixture();
        var root = new SceneObject("Effect");
        var r = Effect(root, "a");
        var layer = root.AddComponent<OrderInLayer>();
        layer.mPanel = f.Canvas;
        f.Pointer.Frame();
        layer.SetIndex(2);
        Assert.Equal(2, r.SortingOrder);
        layer.layoutType = LayoutType.Below;
        Assert.Equal(-1, r.SortingOrder);
        layer.OnPanelChange(20);
        Assert.Equal(19, r.SortingOrder);
        layer.layoutType = LayoutType.Depth;
        layer.OnPanelChange(20);
        Assert.Equal(20, r.SortingOrder);
    }

    [Fact]
    public void Effect_order_follows_its_root_canvas_plus_one_within_a_frame()
    {
        using var f = new WidgetFixture();
        f.Canvas.SortingOrder = 5;
        var holder = SceneObject.CreateWithRect("Holder");
        holder.Transform.SetParent(f.Canvas.Transform, false);
        var r = Effect(holder, "fx");
        holder.AddComponent<UIEffectOrderInLayer>();
        // Made: the canvas order itself; after the frame's updates: one above it.
        Assert.Equal(5, r.SortingOrder);
        f.Pointer.Frame();
        Assert.Equal(6, r.SortingOrder);
        f.Canvas.SortingOrder = 8;
        f.Pointer.Frame();
        Assert.Equal(9, r.SortingOrder);
    }
}

public class SmallEffectTests
{
    /// <summary>
    /// The characters sit at height 4 and exist before the animation is added. The label is
    /// inactive meanwhile, so duration and move distance are set before activation starts the
    /// component; the start height is then 4 and the end height 4 + 10 = 14.
    /// </summary>
    private static TextAnimation Wave(WidgetFixture f, int characters)
    {
        var label = SceneObject.CreateWithRect("Title");
        label.Transform.SetParent(f.Canvas.Transform, false);
        for (int i = 0; i < characters; i++)
        {
            var c = SceneObject.CreateWithRect("c" + i);
            c.RectTransform!.SetParent(label.RectTransform!, false);
            c.RectTransform.AnchoredPosition = new Vector2(i * 20, 4);
        }
        label.SetActive(false);
        var wave = label.AddComponent<TextAnimation>();
        wave.duration = 0.2f;
        wave.doLocalMoveY = 10;
        label.SetActive(true);
        return wave;
    }

    [Fact]
    public void Text_animation_raises_one_character_after_another()
    {
        using var f = new WidgetFixture();
        var wave = Wave(f, 3);
        Assert.Equal(4, wave.startYPos);
        Assert.Equal(14, wave.endYPos);
        // A function and not a stored array, so each call reads the current heights. Rounding lets
        // a resting character compare equal to 4.
        var ys = () => wave.childs.Select(c => MathF.Round(c.LocalPosition.Y, 2)).ToArray();
        // Half of the 0.2 s rise, so the first character is on its way up and the others still
        // rest. The next 0.2 s brings the total to 0.3 s, halfway through the second character's
        // rise.
        Steps(f, 0.1);
        Assert.Equal(0, wave.playIndex);
        Assert.InRange(ys()[0], 4.01f, 13.99f);
        Assert.Equal(4, ys()[1]);
        Assert.Equal(4, ys()[2]);
        Steps(f, 0.2);
        // The first comes down while the second goes up.
        Assert.Equal(1, wave.playIndex);
        Assert.InRange(ys()[0], 4.01f, 13.99f);
        Assert.InRange(ys()[1], 4.01f, 13.99f);
        Assert.Equal(2, wave.tweenList.Count);
    }

    private static void Steps(WidgetFixture f, double seconds)
    {
        // Small frames let the animation pass through each stage in turn. The 1e-9 slack keeps
        // rounding in the running sum from adding a frame, so 0.1 s is five steps.
        for (double t = 0; t < seconds - 1e-9; t += 0.02)
            f.Pointer.Frame(0.02);
    }

    [Fact]
    public void Disabling_a_running_text_animation_puts_every_character_back_at_once()
    {
        using var f = new WidgetFixture();
        var wave = Wave(f, 4);
        f.Pointer.Frame(0.3);
        f.Pointer.Frame(0.1);
        Assert.Contains(wave.childs, c => c.LocalPosition.Y > 4.5f);
        wave.Enabled = false;
        Assert.All(wave.childs, c => Assert.Equal(4, c.LocalPosition.Y));
        Assert.Equal(-1, wave.playIndex);
        Assert.Empty(wave.tweenList);
        // A tween that outlived the disabling would move a character during this extra frame.
        f.Pointer.Frame(0.3);
        Assert.All(wave.childs, c => Assert.Equal(4, c.LocalPosition.Y));
    }

    [Fact]
    public void Swell_scale_pulses_between_full_and_half_size()
    {
        using var f = new WidgetFixture();
        var o = SceneObject.CreateWithRect("Pulse");
        o.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1);
        o.AddComponent<SwellScale>();
        var scales = new List<float>();
        // Ninety frames of 0.02 s make 1.8 s. The first 40 samples reach 0.8 s and hold the peak,
        // the next 35 reach 1.5 s and hold the low point, and the last one is on the second rise.
        for (int i = 0; i < 90; i++)
        {
            f.Pointer.Frame(0.02);
            scales.Add(o.Transform.LocalScale.X);
        }
        // Up to full size by 0.7 s, down to half by 1.4 s, up again.
        Assert.Equal(1, scales.Take(40).Max(), 2);
        Assert.Equal(0.5f, scales.Skip(40).Take(35).Min(), 2);
        Assert.True(scales[^1] > 0.6f);
        Assert.Equal(1, o.Transform.LocalScale.Z, 3);
    }

    /// <summary>
    /// The handlers are called directly, so no hit testing is involved. isUp flips at once in both
    /// directions, whereas inMin turns true only after the press has had time to play and is
    /// cleared at once on release.
    /// </summary>
    [Fact]
    public void A_button_tap_records_when_the_press_is_down_and_when_the_pointer_is_up()
    {
        using var f = new WidgetFixture();
        var o = f.Box("Button", 100, 100, 100, 50);
        var button = o.AddComponent<TarnButton>();
        button.ShowPressed = true;
        f.Pointer.Frame();
        Assert.True(button.isUp);
        button.OnPointerDown(new PointerEventData(null));
        Assert.False(button.isUp);
        Assert.False(button.inMin);
        f.Wait(0.3);
        Assert.True(button.inMin);
        button.OnPointerUp(new PointerEventData(null));
        Assert.True(button.isUp);
        Assert.False(button.inMin);
        f.Wait(0.3);
        // The scale needs the wait to get back to one, although the flags have already changed.
        Assert.Equal(Vector3.One, o.Transform.LocalScale);
    }
}
