namespace Ardent.Engine.Animation;

public enum ConditionMode
{
    /// <summary>A bool is true or a trigger is set.</summary>
    If,
    IfNot,
    Greater,
    Less,
    Equals,
    NotEqual,
}

public readonly record struct TransitionCondition(string Parameter, ConditionMode Mode, float Threshold = 0f);

/// <summary>A move from one state (null: from any state) to another when all conditions hold.</summary>
public sealed class StateTransition
{
    public string? From { get; init; }
    public required string To { get; init; }
    public float Duration { get; init; } = 0.25f;

    /// <summary>When set, the move waits until the source state's normalised time reaches this.</summary>
    public float? ExitTime { get; init; }

    public IReadOnlyList<TransitionCondition> Conditions { get; init; } = [];
}

/// <summary>
/// A small state machine for characters over an <see cref="AnimationPlayer"/> on the same object:
/// states by name, float, int, bool and trigger parameters, and transitions that cross-fade.
/// Transitions are checked every frame before the player advances; a trigger is spent by the
/// transition that used it.
/// </summary>
public sealed class StateMachinePlayer : Behaviour
{
    private enum ParamKind { Float, Int, Bool, Trigger }

    private readonly Dictionary<string, (ParamKind Kind, float Value)> _params = new();
    private readonly List<StateTransition> _transitions = new();
    private readonly List<string> _stateNames = new();
    private AnimationPlayer? _player;

    public string? DefaultState { get; set; }

    public string? CurrentState { get; private set; }

    public AnimationPlayer Player => _player ??= SceneObject.GetComponent<AnimationPlayer>() ?? SceneObject.AddComponent<AnimationPlayer>();

    public StateMachinePlayer AddState(string name, CurveSet clip, float speed = 1f)
    {
        var state = Player.AddClip(clip, name);
        state.Speed = speed;
        Player.PlayAutomatically = false;
        _stateNames.Add(name);
        DefaultState ??= name;
        return this;
    }

    public StateMachinePlayer AddTransition(StateTransition transition)
    {
        _transitions.Add(transition);
        return this;
    }

    public bool IsInState(string name) => CurrentState == name;

    /// <summary>Normalised time of the current state.</summary>
    public float CurrentNormalizedTime => CurrentState is null ? 0f : Player[CurrentState]?.NormalizedTime ?? 0f;

    public void SetFloat(string name, float value) => _params[name] = (ParamKind.Float, value);
    public void SetInt(string name, int value) => _params[name] = (ParamKind.Int, value);
    public void SetBool(string name, bool value) => _params[name] = (ParamKind.Bool, value ? 1f : 0f);
    public void SetTrigger(string name) => _params[name] = (ParamKind.Trigger, 1f);
    public void ResetTrigger(string name) => _params[name] = (ParamKind.Trigger, 0f);

    public float GetFloat(string name) => _params.TryGetValue(name, out var p) ? p.Value : 0f;
    public int GetInt(string name) => (int)GetFloat(name);
    public bool GetBool(string name) => GetFloat(name) != 0f;

    /// <summary>Jumps to a state now, without a fade.</summary>
    public void Play(string state)
    {
        if (Player.Play(state))
            CurrentState = state;
    }

    public void CrossFade(string state, float duration)
    {
        if (Player.CrossFade(state, duration))
            CurrentState = state;
    }

    protected override void OnStart()
    {
        if (CurrentState is null && DefaultState is not null)
            Play(DefaultState);
    }

    protected override void OnUpdate()
    {
        if (CurrentState is null)
            return;
        foreach (var t in _transitions)
        {
            if (t.To == CurrentState && t.From is null)
                continue;
            if (t.From is not null && t.From != CurrentState)
                continue;
            if (t.ExitTime is { } exit && CurrentNormalizedTime < exit)
                continue;
            if (!t.Conditions.All(Holds))
                continue;
            foreach (var c in t.Conditions)
                if (_params.TryGetValue(c.Parameter, out var p) && p.Kind == ParamKind.Trigger)
                    _params[c.Parameter] = (ParamKind.Trigger, 0f);
            CrossFade(t.To, t.Duration);
            return;
        }
    }

    private bool Holds(TransitionCondition c)
    {
        float v = GetFloat(c.Parameter);
        return c.Mode switch
        {
            ConditionMode.If => v != 0f,
            ConditionMode.IfNot => v == 0f,
            ConditionMode.Greater => v > c.Threshold,
            ConditionMode.Less => v < c.Threshold,
            ConditionMode.Equals => v == c.Threshold,
            _ => v != c.Threshold,
        };
    }
}
