using System.Collections;
using System.Numerics;
using Ardent.Engine;
using Ardent.Engine.Tween;
using Ardent.Engine.UI;

namespace Ardent.Client.UI;

/// <summary>
/// A button with a press animation, an optional expanding echo on click, a click lock against
/// repeated clicks, a double-click event and an event raised when the echo has faded.
/// </summary>
public sealed class TarnButton : Behaviour, IPointerClickHandler, IPointerDownHandler, IPointerUpHandler
{
    /// <summary>When false, clicks and the press animation are ignored.</summary>
    public bool isActive = true;

    /// <summary>The transform animated and echoed; the button's own when none.</summary>
    public RectTransform? TweenTarget { get; set; }

    public bool ShowPressed { get; set; }
    public Vector3 PressedScale { get; set; } = new(0.9f, 0.9f, 0.9f);
    public float PressedDuration { get; set; } = 0.2f;
    public bool ShowDiverge { get; set; }
    public Vector3 DivergeScale { get; set; } = new(1.15f, 1.4f, 1.1f);
    public float DivergeDuration { get; set; } = 0.2f;
    public float ClickDelay { get; set; } = 0.5f;

    public UIEvent<TarnButton> OnClick { get; set; } = new();
    public UIEvent<TarnButton> OnDoubleClick { get; set; } = new();
    public UIEvent<TarnButton> OnDelay { get; set; } = new();

    private readonly PressAnimation _press = new();

    /// <summary>The pointer has been released.</summary>
    public bool isUp => _press.IsUp;

    /// <summary>The press animation has reached the pressed scale.</summary>
    public bool inMin => _press.InMin;
    private bool _started;
    private bool canClick = true;

    /// <summary>Whether a click raises <see cref="OnClick"/> now (false during the click lock).</summary>
    public bool CanClick => canClick;

    public void RemoveAllListeners()
    {
        OnClick.RemoveAllListeners();
        OnDoubleClick.RemoveAllListeners();
        OnDelay.RemoveAllListeners();
    }

    protected override void OnStart() => Begin();

    protected override void OnEnabled()
    {
        if (!canClick)
            canClick = true;
    }

    private void Begin()
    {
        if (_started)
            return;
        _started = true;
        TweenTarget ??= SceneObject.RectTransform;
        if (TweenTarget is not null)
            _press.Capture(TweenTarget);
    }

    public void OnPointerDown(PointerEventData eventData) => Press(true);

    public void OnPointerUp(PointerEventData eventData) => Press(false);

    public void OnPointerClick(PointerEventData eventData)
    {
        if (!isActive)
            return;
        Begin();
        if (ShowDiverge && TweenTarget is { } target)
            Diverge(target);
        if (canClick)
        {
            canClick = false;
            OnClick.Invoke(this);
            // A click that hid its own button (a prompt's confirm) leaves no operation on it: it could not
            // run there, and enabling the button again unlocks it anyway.
            if (IsActiveAndEnabled)
                StartOperation(Unlock(ClickDelay));
        }
        if (eventData.ClickCount == 2)
            OnDoubleClick.Invoke(this);
    }

    private IEnumerator Unlock(float seconds)
    {
        yield return new WaitSeconds(seconds);
        canClick = true;
    }

    private void Press(bool pressed)
    {
        if (!IsActiveAndEnabled || !ShowPressed || !isActive)
            return;
        Begin();
        if (TweenTarget is { } target)
            _press.Press(target, pressed, PressedScale, PressedDuration);
    }

    private void Diverge(RectTransform target)
    {
        float life = 4 * DivergeDuration;
        var echo = ButtonEcho.Make(target, DivergeScale, life);
        if (echo is null)
            return;
        StartOperation(AfterEcho(life));
    }

    private IEnumerator AfterEcho(float seconds)
    {
        yield return new WaitSeconds(seconds);
        OnDelay.Invoke(this);
    }
}

/// <summary>The expanding, fading copy of a button shown on click.</summary>
internal static class ButtonEcho
{
    public static SceneObject? Make(RectTransform target, Vector3 scale, float life) => Make(target, scale, life, out _);

    public static SceneObject? Make(RectTransform target, Vector3 scale, float life, out Tweener? growth)
    {
        var parent = target.Parent?.SceneObject;
        growth = null;
        var echo = TarnwickTools.AddChild(parent, target.SceneObject);
        if (echo is null)
            return null;
        foreach (var b in echo.GetComponentsInChildren<TarnButton>(true))
            EngineObject.DestroyImmediate(b);
        foreach (var b in echo.GetComponentsInChildren<UIButtonScale>(true))
            EngineObject.DestroyImmediate(b);
        // The echo only shows; it must not catch the pointer meant for the button.
        foreach (var g in echo.GetComponentsInChildren<Graphic>(true))
            g.RaycastTarget = false;
        if (echo.RectTransform is { } rt)
        {
            rt.AnchorMin = target.AnchorMin;
            rt.AnchorMax = target.AnchorMax;
            rt.Pivot = target.Pivot;
            rt.SizeDelta = target.SizeDelta;
            rt.AnchoredPosition = target.AnchoredPosition;
        }
        else
        {
            echo.Transform.LocalPosition = target.LocalPosition;
        }
        echo.Transform.LocalScale = target.LocalScale;
        var group = echo.GetComponent<CanvasGroup>() ?? echo.AddComponent<CanvasGroup>();
        Tweens.To(() => group.Alpha, a => group.Alpha = a, 0f, life, group);
        growth = echo.Transform.DoScale(scale, life);
        EngineObject.Destroy(echo, life);
        return echo;
    }
}
