/*
 * Builds a complete interface in code, drives it with simulated mouse input, takes a screenshot
 * and checks selected pixels of it. Small helpers place elements by top-left offsets, so pixel
 * positions in the assertions are sums of the same offsets used for layout. That only holds while
 * the window and the canvas reference size are both 1280 by 720, giving a scale of one. The window
 * is shared with other tests, so its former size is restored at the end.
 */
using System.Numerics;
using Ardent.Engine.Raylib;
using Ardent.Engine.UI;
using R = Ardent.Engine.Rendering;
using StbImageSharp;
using Xunit.Abstractions;

namespace Ardent.Engine.Raylib.Tests.UI;

[Collection("window")]
public class UIScreenshotTests(ITestOutputHelper output, WindowFixture _window)
{
    /// <summary>
    /// The picture is left in the test output directory after the run, so it can be looked at when
    /// an assertion fails.
    /// </summary>
    public static string ShotPath => Path.Combine(AppContext.BaseDirectory, "ui-screenshot.png");

    /// <summary>
    /// Builds RGBA bytes row by row: a gold opaque edge around a dark, slightly transparent middle.
    /// With size 48, pixel (1, 2) starts at byte (2 * 48 + 1) * 4 = 388.
    /// </summary>
    private static byte[] FramePicture(int size, int border)
    {
        var px = new byte[size * size * 4];
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                bool edge = x < border || y < border || x >= size - border || y >= size - border;
                int i = (y * size + x) * 4;
                (px[i], px[i + 1], px[i + 2], px[i + 3]) = edge ? ((byte)200, (byte)160, (byte)60, (byte)255) : ((byte)40, (byte)48, (byte)70, (byte)235);
            }
        return px;
    }

    /// <summary>
    /// Positions an element by its top-left corner, with y growing downwards from the parent's top
    /// edge. Anchored positions grow upwards, hence the negated y. Anchors and pivot must share
    /// that corner for the offsets to add up through nested parents.
    /// </summary>
    private static RectTransform Place(SceneObject o, RectTransform parent, float x, float y, float w, float h)
    {
        var rt = o.RectTransform!;
        rt.SetParent(parent, false);
        rt.AnchorMin = rt.AnchorMax = new Vector2(0, 1);
        rt.Pivot = new Vector2(0, 1);
        rt.SizeDelta = new Vector2(w, h);
        rt.AnchoredPosition = new Vector2(x, -y);
        return rt;
    }

    private static T Add<T>(string name, RectTransform parent, float x, float y, float w, float h) where T : Component, new()
    {
        var o = SceneObject.CreateWithRect(name);
        Place(o, parent, x, y, w, h);
        return o.AddComponent<T>();
    }

    /// <summary>
    /// 3D work between frames, before the interface draws: an opaque mesh rendered into a texture
    /// leaves raw GL state behind (blending off, the target's viewport) that the next frame's 2D
    /// drawing must not inherit.
    /// </summary>
    private static void RenderIntoATextureBetweenFrames()
    {
        var material = new R.Material(R.Shader.Find("Ardent/Unlit")!);
        material.SetColor("_Color", Color.Black);
        var quad = new SceneObject("Backdrop");
        quad.AddComponent<R.MeshFilter>().SharedMesh = R.Mesh.CreateQuad(20);
        quad.AddComponent<R.MeshRenderer>().SharedMaterial = material;
        var offscreen = new SceneObject("Offscreen").AddComponent<R.Camera>();
        offscreen.Transform.Position = new Vector3(0, 0, -3);
        offscreen.TargetTexture = new R.RenderTexture(32, 32);
        offscreen.ClearFlags = R.CameraClearFlags.SolidColor;
        offscreen.Enabled = false;
        offscreen.Render();
    }

    [Fact]
    public void Panel_with_rich_text_sliced_image_radial_fill_pressed_button_and_scroll_view()
    {
        // Returning early makes the test count as passed on a machine without a display; only the
        // output tells that nothing was drawn.
        if (!DesktopWindow.DisplayAvailable)
        {
            output.WriteLine("Skipped: no display (DISPLAY is unset); run under xvfb-run.");
            return;
        }
        // Raylib has one window per process: the pixel tests' window is shared, at this test's size.
        var window = _window.Window!;
        // Must be created before the resize, because it records the current size. Using
        // declarations are disposed in reverse order, so the runtime goes first and the window
        // size is put back last, even after a failed assertion.
        using var restore = new SizeRestore(window);
        window.Resize(1280, 720);
        var folder = Path.Combine(Path.GetTempPath(), "ardent-ui-shot-" + Guid.NewGuid().ToString("N"));
        using var runtime = new EngineRuntime(new RuntimeOptions
        {
            Device = window.Device, Clock = new SteppedClock(), DataFolder = folder, PersistentFolder = folder,
            ScreenWidth = window.Width, ScreenHeight = window.Height,
        });
        RenderIntoATextureBetweenFrames();
        var canvas = Canvas.Create();
        var scaler = canvas.SceneObject.GetComponent<CanvasScaler>()!;
        scaler.Mode = ScaleMode.ScaleWithScreenSize;
        scaler.ReferenceResolution = new Vector2(1280, 720);
        EventSystem.Create();
        var root = canvas.RectTransform;

        var frameTex = window.Device.CreateTexture(48, 48, FramePicture(48, 10));
        // The slice border of 12 is wider than the 10 gold pixels, so the whole gold edge lies in
        // the slices that keep their thickness.
        var frame = Sprite.Create("frame", frameTex, new Vector4(12, 12, 12, 12));

        var panel = Add<Image>("Panel", root, 80, 60, 1120, 600);
        panel.Sprite = frame;
        panel.Type = ImageType.Sliced;

        var title = Add<Text>("Title", panel.RectTransform, 40, 30, 1040, 120);
        title.FontSize = 34;
        title.Value = "<b>更新提示</b> Update notice: <color=#ffd24a>本地版本</color> 1.0.01128 · <i>italic</i> <size=22>small 小字</size>\n" +
            "<color=#7fd4ff>下载完成后将自动重启游戏。</color> The game restarts after the download.";

        var slice = Add<Image>("Sliced", panel.RectTransform, 40, 180, 420, 160);
        slice.Sprite = frame;
        slice.Type = ImageType.Sliced;
        slice.Color = new Color(0.6f, 0.9f, 0.7f);

        var ringBack = Add<Image>("RadialBack", panel.RectTransform, 520, 180, 160, 160);
        ringBack.Color = new Color(0.25f, 0.25f, 0.3f);
        // Has the same rectangle as RadialBack and is added after it, so it draws on top and the
        // backing shows wherever the fill is empty.
        var radial = Add<Image>("Radial", panel.RectTransform, 520, 180, 160, 160);
        radial.Type = ImageType.Filled;
        radial.FillMethod = FillMethod.Radial360;
        radial.FillOrigin = FillOrigin.Top;
        radial.FillAmount = 0.3f;
        radial.Color = new Color(0.95f, 0.45f, 0.2f);

        var buttonImage = Add<Image>("Button", panel.RectTransform, 740, 220, 300, 80);
        buttonImage.Sprite = frame;
        buttonImage.Type = ImageType.Sliced;
        buttonImage.Color = new Color(0.4f, 0.7f, 1f);
        var button = buttonImage.SceneObject.AddComponent<Button>();
        var colors = button.Colors;
        colors.Pressed = new Color(0.5f, 0.5f, 0.5f);
        // Without a fade the pressed tint applies in full at once, and the sampled colour does not
        // depend on the number of frames.
        colors.FadeDuration = 0;
        button.Colors = colors;
        var label = Add<Text>("Text", buttonImage.RectTransform, 0, 0, 300, 80);
        label.Value = "确定 OK";
        label.FontSize = 30;
        label.Alignment = TextAnchor.MiddleCenter;
        // The label covers the whole button, so it opts out of raycasts and leaves the image
        // beneath as the pointer's target.
        label.RaycastTarget = false;

        var view = Add<Image>("ScrollView", panel.RectTransform, 40, 380, 1040, 190);
        view.Color = new Color(0.1f, 0.12f, 0.18f);
        view.SceneObject.AddComponent<RectMask2D>();
        var content = SceneObject.CreateWithRect("Content");
        var crt = Place(content, view.RectTransform, 0, 0, 1040, 0);
        // Stretches the content across the view's width, while the fitter sets its height from the
        // rows.
        crt.AnchorMax = new Vector2(1, 1);
        crt.SizeDelta = new Vector2(0, 0);
        var list = content.AddComponent<VerticalLayoutGroup>();
        list.Padding = new Padding(10, 10, 10, 10);
        list.Spacing = 6;
        content.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        // Twelve rows of 44, eleven gaps of 6 and 20 of padding make 614 units of content in a
        // view 190 high, so there is something to scroll. The size given to a row here is
        // provisional: the layout uses its preferred height.
        for (int i = 0; i < 12; i++)
        {
            var row = Add<Image>("Row" + i, crt, 0, 0, 100, 10);
            row.Color = i % 2 == 0 ? new Color(0.2f, 0.24f, 0.33f) : new Color(0.16f, 0.19f, 0.27f);
            row.SceneObject.AddComponent<LayoutElement>().PreferredHeight = 44;
            var t = Add<Text>("Label", row.RectTransform, 12, 6, 900, 36);
            t.FontSize = 24;
            t.Value = $"第 {i + 1} 项 · item {i + 1}";
            t.RaycastTarget = false;
        }
        var scroll = view.SceneObject.AddComponent<ScrollRect>();
        scroll.Content = crt;
        scroll.Horizontal = false;

        // Press the button with the mouse and keep it held; scroll the list a little.
        var clock = (SteppedClock)runtime.Clock;
        // The clock moves only when advanced, so time has to be added before the runtime steps.
        // Each call is one frame of a thirtieth of a second.
        void Step() { clock.Advance(1.0 / 30); runtime.Step(); }
        Step();
        // Panel offset, button offset and half the button size: (970, 320). Mouse positions and
        // screenshot pixels both count y from the top, so this point serves for both.
        var buttonCentre = new Vector2(80 + 740 + 150, 60 + 220 + 40);
        // The view covers x 120 to 1160 and y 440 to 630, so the pointer is inside it when the
        // wheel moves. The scroll needs its own frame before the pointer leaves for the button.
        runtime.Input.SetMousePosition(new Vector2(640, 540));
        runtime.Input.AddScroll(new Vector2(0, -1));
        Step();
        runtime.Input.SetMousePosition(buttonCentre);
        Step();
        runtime.Input.SetMouseButton(0, true);
        Step();
        Step();
        Assert.Equal(SelectionState.Pressed, button.CurrentState);
        // Removes the picture of an earlier run, so the bytes read below can only come from this
        // one.
        if (File.Exists(ShotPath))
            File.Delete(ShotPath);
        // The request is carried out during the next step, so the file may be read only after it.
        runtime.RequestScreenshot(ShotPath);
        Step();
        Assert.Equal(ShotPath, window.Device.LastScreenshot);
        output.WriteLine("Screenshot: " + ShotPath);

        var img = ImageResult.FromMemory(File.ReadAllBytes(ShotPath), ColorComponents.RedGreenBlue);
        (int R, int G, int B) At(int x, int y) { int i = (y * img.Width + x) * 3; return (img.Data[i], img.Data[i + 1], img.Data[i + 2]); }
        // The pressed tint halves the button's colour over the frame's middle (40, 48, 70 -> about 8, 17, 35).
        var b = At((int)buttonCentre.X - 120, (int)buttonCentre.Y);
        // Sampled 120 pixels left of the centre, clear of both the label and the frame's edge.
        // Without the pressed tint blue would stay above 60 and fall outside the range.
        Assert.InRange(b.B, 25, 45);
        Assert.InRange(b.R, 0, 15);
        // Radial fill from the top, clockwise, 108 degrees: filled right of the top centre, empty left of it.
        var filled = At(80 + 520 + 130, 60 + 180 + 50);
        // The centre is (680, 320). The filled sample lies 50 right and 30 up, about 59 degrees
        // clockwise from the top and inside the 108; this one mirrors it at about 301 degrees.
        // Their red values are roughly 242 for the fill and 64 for the backing.
        var empty = At(80 + 520 + 30, 60 + 180 + 50);
        Assert.True(filled.R > 200 && empty.R < 100, $"radial fill: {filled} vs {empty}");
        // Sliced image: its gold border at pixel size, its tinted middle.
        var border = At(80 + 40 + 4, 60 + 180 + 80);
        // The sample is 4 pixels inside the left edge, halfway down. Gold (200, 160, 60) times the
        // tint gives about (120, 144, 42), while the tinted middle would have a red of only about
        // 24.
        Assert.True(border.R > 100 && border.B < 60, $"border {border}");
        // Text is drawn glyph by glyph through the atlas's coverage: inside a line of text, strokes
        // (light) and the gaps between them (dark) both show. Glyphs drawn as filled boxes (coverage
        // ignored) turn most of the area light.
        double Light(int x0, int y0, int x1, int y1)
        {
            int light = 0;
            for (int y = y0; y < y1; y++)
                for (int x = x0; x < x1; x++)
                {
                    var p = At(x, y);
                    // A pixel is light when its channels average more than 170.
                    if (p.R + p.G + p.B > 3 * 170)
                        light++;
                }
            return light / (double)((x1 - x0) * (y1 - y0));
        }
        // The rectangles are screen pixels with exclusive right and bottom edges. They depend on
        // the layout offsets, font sizes and scroll step above, so changing those means measuring
        // them again.
        foreach (var (what, x0, y0, x1, y1) in new[]
        {
            ("title", 120, 92, 256, 128), ("button label", 912, 302, 1030, 336), ("list row", 142, 488, 322, 512),
        })
        {
            double share = Light(x0, y0, x1, y1);
            output.WriteLine($"{what}: {share:P0} light");
            // Below 5 percent the text is missing or too faint; above 60 percent the glyphs fill
            // their boxes.
            Assert.InRange(share, 0.05, 0.6);
        }
        Directory.Delete(folder, true);
    }
}

/// <summary>Puts the shared window back to the size it had.</summary>
internal sealed class SizeRestore(DesktopWindow window) : IDisposable
{
    /// <summary>
    /// Read at construction, so later resizes do not change what is restored.
    /// </summary>
    private readonly int _width = window.Width, _height = window.Height;

    public void Dispose() => window.Resize(_width, _height);
}
