/*
 * Sets up a test runtime with a sized screen and a canvas, and gives tests short ways to place
 * components, run frames and read the recorded draw commands. Disposing the fixture disposes the
 * runtime it created.
 */
using System.Numerics;
using Ardent.Engine.Rendering;
using Ardent.Engine.UI;

namespace Ardent.Engine.Tests.UI;

/// <summary>A headless runtime with one overlay canvas and helpers to build interface objects.</summary>
public sealed class UIFixture : IDisposable
{
    public UIFixture(int width = 800, int height = 600)
    {
        // Canvas.Create takes no runtime argument, so the runtime is built and its screen sized
        // first.
        Test = new TestRuntime();
        Test.Runtime.Screen.SetSize(width, height);
        Canvas = Engine.UI.Canvas.Create();
    }

    public TestRuntime Test { get; }

    public EngineRuntime Runtime => Test.Runtime;

    public Canvas Canvas { get; }

    public RecordingDevice Device => (RecordingDevice)Runtime.Device;

    public UISystem UI => UISystem.For(Runtime);

    /// <summary>A child rectangle placed by its lower-left corner in parent units (parent anchored lower left).</summary>
    public static RectTransform Rect(string name, RectTransform parent, float x, float y, float w, float h)
    {
        var o = SceneObject.CreateWithRect(name);
        var rt = o.RectTransform!;
        rt.SetParent(parent, false);
        // With anchors and pivot at zero, SizeDelta is the actual size and AnchoredPosition the
        // offset of the lower-left corner.
        rt.AnchorMin = rt.AnchorMax = Vector2.Zero;
        rt.Pivot = Vector2.Zero;
        rt.SizeDelta = new Vector2(w, h);
        rt.AnchoredPosition = new Vector2(x, y);
        return rt;
    }

    public T Add<T>(string name, float x, float y, float w, float h, RectTransform? parent = null) where T : Component, new() =>
        Rect(name, parent ?? Canvas.RectTransform, x, y, w, h).SceneObject.AddComponent<T>();

    /// <summary>
    /// Each frame advances a fixed 1/30 second, so results do not depend on the real clock.
    /// </summary>
    public void Frame(int n = 1) => Test.Frames(n, 1.0 / 30);

    public List<DrawCommand> Triangles() => Device.LastFrame.Where(c => c.Kind == DrawKind.Triangles2D).ToList();

    public void Dispose() => Test.Dispose();
}
