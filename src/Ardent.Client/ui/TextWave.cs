using System.Numerics;
using Ardent.Engine;

namespace Ardent.Client.UI;

/// <summary>
/// A wave along a label whose characters are child objects: every child rises and falls on one
/// sine, each <see cref="Lag"/> radians after the one before it, so the crest runs along the label.
/// It runs here rather than in a script callback, since it moves every character every frame.
/// </summary>
public sealed class TextWave : Behaviour
{
    private readonly List<Transform> _chars = new();
    private float _phase;

    /// <summary>How far a character rises above its rest and falls below it, in local units.</summary>
    public float Height { get; set; } = 5;

    /// <summary>Seconds of one whole rise and fall.</summary>
    public float Period { get; set; } = 1.6f;

    /// <summary>Radians each character follows the one before it.</summary>
    public float Lag { get; set; } = 0.55f;

    /// <summary>Starts the wave on <paramref name="label"/>'s children as they are now (a wave already there is retuned).</summary>
    public static TextWave Attach(SceneObject label, float height, float period, float lag)
    {
        var wave = label.GetComponent<TextWave>() ?? label.AddComponent<TextWave>();
        wave.Height = height;
        wave.Period = period;
        wave.Lag = lag;
        wave._chars.Clear();
        wave._chars.AddRange(label.Transform.Children);
        wave.Place();
        return wave;
    }

    protected override void OnUpdate()
    {
        if (Period <= 0)
            return;
        _phase += Time.DeltaTime * (2 * MathF.PI / Period);
        if (_phase > 2 * MathF.PI)
            _phase -= 2 * MathF.PI * MathF.Floor(_phase / (2 * MathF.PI));
        Place();
    }

    private void Place()
    {
        for (int i = 0; i < _chars.Count; i++)
        {
            var t = _chars[i];
            if (t.IsDestroyed)
                continue;
            var p = t.LocalPosition;
            t.LocalPosition = new Vector3(p.X, MathF.Sin(_phase - i * Lag) * Height, p.Z);
        }
    }

    /// <summary>The current phase in radians (0 to 2π), for tests.</summary>
    internal float Phase => _phase;
}
