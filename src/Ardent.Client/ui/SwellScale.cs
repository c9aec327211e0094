using System.Numerics;
using Ardent.Engine;
using Ardent.Engine.Tween;

namespace Ardent.Client.UI;

/// <summary>An endless pulse: the object grows to full size and shrinks to half, 0.7 seconds each way.</summary>
public sealed class SwellScale : Behaviour
{
    private const float Seconds = 0.7f;
    private Action? _toNarrow, _toLarge;

    protected override void OnCreated() => PlayNnlarge();

    /// <summary>Grows to (1, 1, 1), then shrinks.</summary>
    public void PlayNnlarge() => Transform.DoScale(Vector3.One, Seconds).OnComplete(_toNarrow ??= PlayNarow);

    /// <summary>Shrinks to (0.5, 0.5, 1), then grows.</summary>
    public void PlayNarow() => Transform.DoScale(new Vector3(0.5f, 0.5f, 1), Seconds).OnComplete(_toLarge ??= PlayNnlarge);
}
