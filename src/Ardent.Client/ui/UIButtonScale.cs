/*
 * Plays a press scaling and a click echo on a target rectangle, each switched on by its own flag.
 * Pointer down and up go through Press to the shared PressAnimation, while a click makes a
 * ButtonEcho and raises the delayed event when its growth completes. All three paths call Begin
 * first, so the target is resolved and captured before it is animated, even if a pointer event
 * comes before OnStart.
 */
using System.Numerics;
using Ardent.Engine;
using Ardent.Engine.Tween;
using Ardent.Engine.UI;

namespace Ardent.Client.UI;

/// <summary>The press and echo animations of <see cref="TarnButton"/> without its click logic.</summary>
public sealed class UIButtonScale : Behaviour, IPointerClickHandler, IPointerDownHandler, IPointerUpHandler
{
    public RectTransform? TweenTarget { get; set; }
    public bool ShowPressed { get; set; }
    public Vector3 PressedScale { get; set; } = new(0.97f, 0.97f, 0.97f);
    public float PressedDuration { get; set; } = 0.2f;
    public bool ShowDiverge { get; set; }
    public Vector3 DivergeScale { get; set; } = new(1.15f, 1.4f, 1.1f);
    public float DivergeDuration { get; set; } = 0.2f;

    private readonly UIEvent _onDelayClick = new();
    private readonly PressAnimation _press = new();

    /// <summary>The pointer has been released.</summary>
    public bool isUp => _press.IsUp;

    /// <summary>The press animation has reached the pressed scale.</summary>
    public bool inMin => _press.InMin;
    private bool _started;

    /// <summary>Raised when the echo of a click has finished growing.</summary>
    public UIEvent onDelayClick => _onDelayClick;

    protected override void OnStart() => Begin();

    private void Begin()
    {
        // Capture must run only once: a later call could take a scale already changed by a press.
        // A TweenTarget assigned after this point is therefore animated without having been
        // captured.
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
        Begin();
        if (!ShowDiverge || TweenTarget is not { } target)
            return;
        // The echo's life is four times the diverge duration, so the default 0.2 gives 0.8.
        float life = 4 * DivergeDuration;
        ButtonEcho.Make(target, DivergeScale, life, out var growth);
        // With ShowDiverge off, no target or a null growth, onDelayClick is not raised for this
        // click.
        growth?.OnComplete(() => _onDelayClick.Invoke());
    }

    private void Press(bool pressed)
    {
        if (!IsActiveAndEnabled || !ShowPressed)
            return;
        Begin();
        if (TweenTarget is { } target)
            _press.Press(target, pressed, PressedScale, PressedDuration);
    }
}

/// <summary>An invisible graphic that still catches pointer hits.</summary>
public sealed class TarnEmptyImage : Graphic
{
    protected override void OnPopulateMesh(MeshBuilder mesh) => mesh.Clear();
}
