/*
 * Hides the listed parts when enabled, then shows each one as the elapsed time reaches its delay.
 * OnEnabled restarts the clock, and OnUpdate advances it. Both use _active, parallel to
 * GameObjects, to switch a part only when its state has to change.
 */
using Ardent.Engine;

namespace Ardent.Client.SceneHelpers;

/// <summary>Staggers an effect: each listed part is hidden when the effect starts and shown after its delay.</summary>
public sealed class EffectDelay : Behaviour
{
    public List<SceneObject> GameObjects { get; set; } = new();

    /// <summary>Seconds, in the order of <see cref="GameObjects"/>.</summary>
    public List<float> DelayTime { get; set; } = new();

    private bool[] _active = [];
    private float _elapsed;

    protected override void OnCreated() => MarkAll();

    private void MarkAll()
    {
        _active = new bool[GameObjects.Count];
        Array.Fill(_active, true);
    }

    protected override void OnEnabled()
    {
        if (_active.Length != GameObjects.Count)
            MarkAll();
        _elapsed = 0;
        for (int i = 0; i < GameObjects.Count; i++)
        {
            if (!_active[i])
                continue;
            GameObjects[i]?.SetActive(false);
            _active[i] = false;
        }
    }

    protected override void OnUpdate()
    {
        _elapsed += Time.DeltaTime;
        int n = Math.Min(GameObjects.Count, _active.Length);
        for (int i = 0; i < n; i++)
        {
            // A part with no matching delay stays hidden: with delays 0 and 0.5 for three parts,
            // the third is not shown here.
            if (_active[i] || i >= DelayTime.Count || DelayTime[i] > _elapsed)
                continue;
            GameObjects[i]?.SetActive(true);
            _active[i] = true;
        }
    }
}
