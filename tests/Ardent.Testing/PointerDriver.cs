using System.Numerics;
using Ardent.Engine;
using Ardent.Engine.UI;

namespace Ardent.Testing;

/// <summary>Drives the mouse of a headless runtime at interface objects, frame by frame, as a player would.</summary>
public sealed class PointerDriver
{
    private readonly EngineRuntime _runtime;
    private readonly Action<double> _frame;

    public PointerDriver(EngineRuntime runtime, Action<double> frame)
    {
        _runtime = runtime;
        _frame = frame;
        if (EventSystem.Current is null)
            EventSystem.Create();
        Frame();
    }

    public void Frame(double dt = 1.0 / 30) => _frame(dt);

    /// <summary>Screen point (pixels, y down) at the centre of an interface object.</summary>
    public static Vector2 CentreOf(SceneObject target)
    {
        var rect = target.RectTransform ?? throw new ArgumentException($"'{target.Name}' has no rectangle.");
        var canvas = target.GetComponentInParent<Canvas>()!.RootCanvas;
        var r = canvas.ScreenRectOf(rect);
        return new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);
    }

    public void MoveTo(Vector2 screen)
    {
        _runtime.Input.SetMousePosition(screen);
        Frame();
    }

    public void Press() { _runtime.Input.SetMouseButton(0, true); Frame(); }

    public void Release() { _runtime.Input.SetMouseButton(0, false); Frame(); }

    /// <summary>Moves to the object, presses and releases.</summary>
    public void Click(SceneObject target)
    {
        Frame(); // lays out what was just shown
        MoveTo(CentreOf(target));
        Press();
        Release();
    }

    /// <summary>Presses at the object and drags by the given offset in a few steps.</summary>
    public void Drag(SceneObject target, Vector2 offset, int steps = 4)
    {
        Frame();
        var start = CentreOf(target);
        MoveTo(start);
        Press();
        for (int i = 1; i <= steps; i++)
            MoveTo(start + offset * (i / (float)steps));
        Release();
    }
}
