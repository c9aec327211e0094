using System.Numerics;
using Ardent.Engine;
using Ardent.Engine.Tween;

namespace Ardent.Client.UI;

/// <summary>
/// The press animation the buttons share: shrink while held, and grow back once both the shrink
/// has finished and the pointer has been released.
/// </summary>
internal sealed class PressAnimation
{
    private Vector3 _restScale = Vector3.One;
    private bool _isUp = true;
    private bool _inMin;
    private Tweener? _tween;

    /// <summary>The pointer has been released (true before the first press).</summary>
    public bool IsUp => _isUp;

    /// <summary>The press animation has reached the pressed scale and the release has not begun.</summary>
    public bool InMin => _inMin;

    /// <summary>Remembers the scale to return to.</summary>
    public void Capture(RectTransform target) => _restScale = target.LocalScale;

    public void Press(RectTransform target, bool pressed, Vector3 pressedScale, float duration)
    {
        _isUp = !pressed;
        if (pressed)
        {
            _tween?.Kill();
            _tween = target.DoScale(pressedScale, duration).OnComplete(() =>
            {
                _inMin = true;
                if (_isUp)
                    Release(target, duration);
            });
        }
        else if (_inMin)
        {
            Release(target, duration);
        }
    }

    private void Release(RectTransform target, float duration)
    {
        _inMin = false;
        _tween = target.DoScale(_restScale, duration);
    }
}
