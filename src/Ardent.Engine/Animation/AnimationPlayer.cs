/*
 * Plays curve clips by name on an object and its children, mixing several at once by weight. Clips
 * become states through AddClip; Play and CrossFade change the states' switches, weights and fades
 * and register the player with AnimationSystem. That system calls Advance once per frame, which
 * moves times and fades, has WritePose write the result, then stops finished states. WritePose
 * resolves each clip's bindings to shared slots on first use, sums weighted curve values there,
 * and writes them to transforms or component members. The resolved slots are kept until Rebind
 * clears them.
 */
using System.Numerics;
using System.Reflection;

namespace Ardent.Engine.Animation;

/// <summary>One clip inside a player: its own time, speed, weight, wrap mode and enabled switch.</summary>
public sealed class AnimationState
{
    /// <summary>
    /// FadeSpeed is in weight units per second, and both values are read only while Fading is set.
    /// StopWhenFaded outlives the fade, so that Advance can still read it once Fading has dropped.
    /// </summary>
    internal float FadeTarget, FadeSpeed;
    internal bool Fading, StopWhenFaded;

    internal AnimationState(string name, CurveSet clip)
    {
        Name = name;
        Clip = clip;
    }

    public string Name { get; }

    public CurveSet Clip { get; }

    /// <summary>Seconds into the clip; may run past its length for looping modes.</summary>
    public float Time { get; set; }

    public float Speed { get; set; } = 1f;

    public float Weight { get; set; }

    /// <summary>Default means the clip's mode.</summary>
    public WrapMode WrapMode { get; set; } = WrapMode.Default;

    public bool Enabled { get; set; }

    public float Length => Clip.Length;

    /// <summary>
    /// Not limited to 0..1: a looping 2-second clip at Time 5 reads 2.5. A clip of zero length
    /// reads 0 instead of dividing by zero.
    /// </summary>
    public float NormalizedTime
    {
        get => Length > 0 ? Time / Length : 0f;
        set => Time = value * Length;
    }

    /// <summary>
    /// The first mode that is not Default wins, the state's before the clip's, with Once as the
    /// last resort, so the result is never Default.
    /// </summary>
    public WrapMode EffectiveWrap => WrapMode == WrapMode.Default ? (Clip.WrapMode == WrapMode.Default ? WrapMode.Once : Clip.WrapMode) : WrapMode;

    /// <summary>The time at which the clip is sampled after wrapping.</summary>
    public float SampleTime => AnimationCurve.WrapTime(Time, 0f, Length, EffectiveWrap);
}

/// <summary>
/// Plays clips by name on an object and its children. Every frame after the updates it advances
/// enabled states and writes the blended pose; <see cref="Sample"/> writes the pose for the
/// states' current times without advancing them, so callers can wind time back and forth.
/// </summary>
public sealed class AnimationPlayer : Behaviour
{
    private readonly List<AnimationState> _states = new();
    /// <summary>
    /// Each array runs parallel to the clip's bindings and holds indices into _slots, or -1 for a
    /// binding without a target. _slotIndex points into the same list, so all three must be cleared
    /// together.
    /// </summary>
    private readonly Dictionary<CurveSet, int[]> _slotsByClip = new();
    private readonly Dictionary<(object, string), int> _slotIndex = new();
    private readonly List<Slot> _slots = new();

    /// <summary>
    /// Accumulator for one animated value, refilled by each WritePose. Either Transform and Channel
    /// are set, or Get and Set are; a null Transform marks the second kind.
    /// </summary>
    private sealed class Slot
    {
        public Transform? Transform;
        public int Channel = -1;
        public Action<float>? Set;
        public Func<float>? Get;
        public float Sum, Weight;
    }

    /// <summary>The clip played by <see cref="Play()"/> and before the first frame when <see cref="PlayAutomatically"/> is set.</summary>
    public CurveSet? Clip { get; set; }

    public bool PlayAutomatically { get; set; } = true;

    private AnimationClip[] _clips = [];

    /// <summary>Stored clips, each added as a state named by the clip name after its last '/' without ".anim" (the first one is the default clip); set from content.</summary>
    public AnimationClip[] Clips
    {
        get => (AnimationClip[])_clips.Clone();
        set
        {
            // Null counts as an empty array and null entries are skipped. Each clip is converted
            // at this moment, so curves added to it afterwards do not reach its state.
            _clips = (AnimationClip[])(value ?? []).Clone();
            foreach (var c in _clips)
                if (c is not null)
                    AddClip(c.ToCurveSet(), StateName(c.Name));
        }
    }

    /// <summary>The states in the order they were added.</summary>
    public IReadOnlyList<AnimationState> States => _states;

    public AnimationState? this[string name] => _states.Find(s => s.Name == name);

    public bool IsPlaying => _states.Exists(s => s.Enabled);

    public bool IsPlayingState(string name) => this[name] is { Enabled: true };

    public AnimationState AddClip(CurveSet clip, string? name = null)
    {
        ArgumentNullException.ThrowIfNull(clip);
        name ??= clip.Name;
        // State names stay unique: a clip added under a used name replaces the old state and goes
        // to the end of the list, disabled and with fresh time, weight and speed.
        _states.RemoveAll(s => s.Name == name);
        var state = new AnimationState(name, clip);
        _states.Add(state);
        Clip ??= clip;
        return state;
    }

    public void RemoveClip(string name) => _states.RemoveAll(s => s.Name == name);

    private static string StateName(string clip)
    {
        // "Hero/Run.anim" gives "Run"; the five characters cut are ".anim". Clips from different
        // folders with the same leaf share one state name, so the later one replaces the earlier.
        var leaf = clip[(clip.LastIndexOf('/') + 1)..];
        return leaf.EndsWith(".anim", StringComparison.Ordinal) ? leaf[..^5] : leaf;
    }

    /// <summary>
    /// Clip can be assigned without going through AddClip, so StateOf looks it up by reference and
    /// adds a state if there is none.
    /// </summary>
    public bool Play() => Clip is not null && Play(StateOf(Clip).Name);

    /// <summary>Plays the state at full weight and stops the others; a stopped state starts from 0.</summary>
    public bool Play(string name)
    {
        var state = this[name];
        if (state is null)
        {
            Log.Warning($"AnimationPlayer '{Name}': no state named '{name}'.");
            return false;
        }
        foreach (var s in _states)
            if (!ReferenceEquals(s, state))
                StopState(s);
        // A state that is already playing keeps its time, so repeated calls do not restart it.
        if (!state.Enabled)
            state.Time = 0f;
        state.Enabled = true;
        state.Weight = 1f;
        state.Fading = false;
        Register();
        return true;
    }

    /// <summary>Fades the state in to full weight over <paramref name="fadeLength"/> seconds and the others out, stopping them once faded.</summary>
    public bool CrossFade(string name, float fadeLength = 0.3f)
    {
        var state = this[name];
        if (state is null)
        {
            Log.Warning($"AnimationPlayer '{Name}': no state named '{name}'.");
            return false;
        }
        // Besides switching at once, this keeps StartFade from dividing by zero.
        if (fadeLength <= 0f)
            return Play(name);
        // A state that is still enabled, perhaps halfway through fading out, keeps its time and
        // weight and rises from there, which avoids a visible jump.
        if (!state.Enabled)
        {
            state.Time = 0f;
            state.Weight = 0f;
        }
        state.Enabled = true;
        StartFade(state, 1f, fadeLength, stop: false);
        foreach (var s in _states)
            if (!ReferenceEquals(s, state) && s.Enabled)
                StartFade(s, 0f, fadeLength, stop: true);
        Register();
        return true;
    }

    public void Stop()
    {
        foreach (var s in _states)
            StopState(s);
    }

    public void Stop(string name)
    {
        if (this[name] is { } s)
            StopState(s);
    }

    /// <summary>Writes the pose of the enabled states at their current times; time does not move.</summary>
    public void Sample() => WritePose();

    /// <summary>Sets a state's time and writes the pose (the state's enabled switch is left alone).</summary>
    public void SampleAt(string name, float time)
    {
        var s = this[name] ?? throw new ArgumentException($"No state named '{name}'.", nameof(name));
        // The time stays at this value after the call, even for a stopped state, though a later
        // Play of that stopped state goes back to 0.
        s.Time = time;
        if (!s.Enabled)
        {
            // A stopped state is sampled alone at full weight, without starting it.
            bool was = s.Enabled;
            float w = s.Weight;
            s.Enabled = true;
            s.Weight = 1f;
            WritePose();
            s.Enabled = was;
            s.Weight = w;
            return;
        }
        WritePose();
    }

    /// <summary>Forget resolved targets (after children were added, renamed or removed).</summary>
    public void Rebind()
    {
        // Nothing is looked up here; the next WritePose resolves the clips it needs again.
        _slotsByClip.Clear();
        _slotIndex.Clear();
        _slots.Clear();
    }

    protected override void OnEnabled() => Register();

    protected override void OnStart()
    {
        // A state started by a script before this point takes precedence over the default clip.
        if (PlayAutomatically && Clip is not null && !IsPlaying)
            Play();
    }

    private void Register() => AnimationSystem.For(EngineRuntime.Current).Add(this);

    private AnimationState StateOf(CurveSet clip) => _states.Find(s => ReferenceEquals(s.Clip, clip)) ?? AddClip(clip);

    /// <summary>
    /// Speed comes from the distance left, so the fade lasts the given length from any starting
    /// weight: 0.4 to 1 in 0.3 seconds is 2 per second. The length must be above zero.
    /// </summary>
    private static void StartFade(AnimationState s, float target, float length, bool stop)
    {
        s.FadeTarget = target;
        s.FadeSpeed = MathF.Abs(target - s.Weight) / length;
        s.Fading = true;
        s.StopWhenFaded = stop;
    }

    private static void StopState(AnimationState s)
    {
        s.Enabled = false;
        s.Time = 0f;
        s.Weight = 0f;
        s.Fading = false;
    }

    /// <summary>One frame: advance times and fades, write the pose, then stop finished one-shot states.</summary>
    internal void Advance(float dt)
    {
        // With no state enabled no pose is written, so the object keeps its last one and other
        // code can move it.
        if (!IsPlaying)
            return;
        foreach (var s in _states)
        {
            if (!s.Enabled)
                continue;
            s.Time += dt * s.Speed;
            if (s.Fading)
            {
                s.Weight = MathX.MoveTowards(s.Weight, s.FadeTarget, s.FadeSpeed * dt);
                if (s.Weight == s.FadeTarget)
                    s.Fading = false;
            }
        }
        // The pose comes before the stopping of finished states, because StopState clears time and
        // weight. A Once clip of length 1 that steps from 0.98 to 1.01 is therefore still sampled
        // for 1.01 before it resets.
        WritePose();
        foreach (var s in _states)
        {
            if (!s.Enabled)
                continue;
            // Once is the only mode that ends by itself, at Length when running forwards and at 0
            // when running backwards. The others run until stopped or faded out.
            bool ended = s.EffectiveWrap == WrapMode.Once && (s.Speed >= 0 ? s.Time >= s.Length : s.Time <= 0);
            bool faded = s.StopWhenFaded && !s.Fading && s.Weight <= 0f;
            if (ended || faded)
                StopState(s);
        }
    }

    private void WritePose()
    {
        // Slots of clips that no longer play are reset too; their weight stays 0, so they are not
        // written below.
        foreach (var slot in _slots)
            slot.Sum = slot.Weight = 0f;
        foreach (var s in _states)
        {
            if (!s.Enabled || s.Weight <= 0f)
                continue;
            var slots = SlotsFor(s.Clip);
            float t = s.SampleTime;
            var bindings = s.Clip.Bindings;
            for (int i = 0; i < bindings.Count && i < slots.Length; i++)
            {
                if (slots[i] < 0)
                    continue;
                var slot = _slots[slots[i]];
                // The division by the total weight comes later: value 4 at weight 0.75 and value 8
                // at 0.25 give Sum 5 and Weight 1, so 5 is written.
                slot.Sum += s.Weight * bindings[i].Curve.Evaluate(t);
                slot.Weight += s.Weight;
            }
        }
        // Rebind has to wait until the loop is over, because it clears _slots and changing a list
        // inside its own foreach throws.
        bool stale = false;
        foreach (var slot in _slots)
        {
            if (slot.Weight <= 0f)
                continue;
            if (slot.Transform is not null)
            {
                if (!EngineObject.IsAlive(slot.Transform))
                {
                    stale = true;
                    continue;
                }
                WriteTransform(slot);
            }
            else if (slot.Set is not null)
            {
                // A total weight below 1 blends from the member's current value: a lone state at
                // weight 0.25 with value 8 over a current 4 writes 5. Get is set whenever Set is,
                // since Accessors returns both or neither.
                float v = slot.Sum / slot.Weight;
                slot.Set(slot.Weight >= 1f ? v : MathX.Lerp(slot.Get!(), v, slot.Weight));
            }
        }
        FinishRotations();
        if (stale)
            Rebind();
    }

    /// <summary>
    /// Mask holds 1 for each component a curve supplied, and W the lowest weight among them.
    /// WriteTransform fills the list and FinishRotations empties it; keeping it as a field reuses
    /// its storage.
    /// </summary>
    private readonly List<(Transform T, Vector4 Q, Vector4 Mask, float W)> _pendingRotations = new();

    private void WriteTransform(Slot slot)
    {
        var t = slot.Transform!;
        float v = slot.Sum / slot.Weight;
        float w = slot.Weight;
        // The cases rely on the order of the channel numbers, each taking what the ones before it
        // left. Channel 4 fails the position test, passes the scale test, and 4 - 3 gives index 1,
        // which is Y.
        switch (slot.Channel)
        {
            case <= TransformChannels.PosZ:
            {
                var p = t.LocalPosition;
                Blend(ref p, slot.Channel - TransformChannels.PosX, v, w);
                t.LocalPosition = p;
                break;
            }
            case <= TransformChannels.ScaleZ:
            {
                var p = t.LocalScale;
                Blend(ref p, slot.Channel - TransformChannels.ScaleX, v, w);
                t.LocalScale = p;
                break;
            }
            // Quaternion components arrive as separate slots but make sense only together, so they
            // are gathered per transform and written by FinishRotations.
            case <= TransformChannels.RotW:
            {
                // A loop, not a lambda: this runs for every rotation channel of every frame.
                int idx = -1;
                for (int i = 0; i < _pendingRotations.Count; i++)
                    if (ReferenceEquals(_pendingRotations[i].T, t)) { idx = i; break; }
                var entry = idx >= 0 ? _pendingRotations[idx] : (t, Vector4.Zero, Vector4.Zero, slot.Weight);
                int c = slot.Channel - TransformChannels.RotX;
                var q = entry.Item2;
                var m = entry.Item3;
                SetV4(ref q, c, v);
                SetV4(ref m, c, 1f);
                entry = (t, q, m, MathF.Min(entry.Item4, slot.Weight));
                if (idx >= 0) _pendingRotations[idx] = entry; else _pendingRotations.Add(entry);
                break;
            }
            default:
            {
                var e = t.LocalEulerAngles;
                Blend(ref e, slot.Channel - TransformChannels.EulerX, v, w);
                t.LocalEulerAngles = e;
                break;
            }
        }
    }

    /// <summary>
    /// Runs after the other channels, so on a transform with both Euler and quaternion curves the
    /// quaternion is applied last. Components without a curve keep their current value.
    /// </summary>
    private void FinishRotations()
    {
        foreach (var (t, q, mask, w) in _pendingRotations)
        {
            var cur = t.LocalRotation;
            var full = new Quaternion(
                mask.X > 0 ? q.X : cur.X, mask.Y > 0 ? q.Y : cur.Y,
                mask.Z > 0 ? q.Z : cur.Z, mask.W > 0 ? q.W : cur.W);
            // A quaternion of almost no length has no direction to normalise, so the rotation is
            // left as it was.
            if (full.LengthSquared() < 1e-12f)
                continue;
            full = Quaternion.Normalize(full);
            t.LocalRotation = w >= 1f ? full : Quaternion.Slerp(cur, full, w);
        }
        _pendingRotations.Clear();
    }

    /// <summary>Moves one component towards <paramref name="value"/> by the weight (all the way at full weight).</summary>
    private static void Blend(ref Vector3 v, int i, float value, float weight)
    {
        static float To(float current, float value, float weight) => weight >= 1f ? value : MathX.Lerp(current, value, weight);
        switch (i)
        {
            case 0: v.X = To(v.X, value, weight); break;
            case 1: v.Y = To(v.Y, value, weight); break;
            default: v.Z = To(v.Z, value, weight); break;
        }
    }

    private static void SetV4(ref Vector4 v, int i, float value)
    {
        switch (i)
        {
            case 0: v.X = value; break;
            case 1: v.Y = value; break;
            case 2: v.Z = value; break;
            default: v.W = value; break;
        }
    }

    private int[] SlotsFor(CurveSet clip)
    {
        // A changed binding count forces a new lookup, in which known targets get their old slots
        // back through _slotIndex. Failures are cached as -1 too, so a missing child is not
        // searched for, nor a warning repeated, every frame.
        if (_slotsByClip.TryGetValue(clip, out var found) && found.Length == clip.Bindings.Count)
            return found;
        var bindings = clip.Bindings;
        var result = new int[bindings.Count];
        for (int i = 0; i < bindings.Count; i++)
            result[i] = Resolve(bindings[i]);
        _slotsByClip[clip] = result;
        return result;
    }

    private int Resolve(CurveBinding b)
    {
        var target = b.Path.Length == 0 ? Transform : Transform.Find(b.Path);
        if (target is null)
            return -1;
        if (b.IsTransform)
        {
            // The returned flag can be ignored because CurveSet.SetCurve has already refused
            // unknown transform properties.
            TransformChannels.TryParse(b.Property, out int channel);
            return SlotFor((target, b.Property), () => new Slot { Transform = target, Channel = channel });
        }
        var component = target.SceneObject.GetComponent(b.ComponentType!);
        if (component is null)
            return -1;
        var (get, set) = Accessors(component, b.Property);
        if (set is null)
        {
            Log.Warning($"AnimationPlayer '{Name}': {b.ComponentType!.Name}.{b.Property} is not a float field or property.");
            return -1;
        }
        return SlotFor((component, b.Property), () => new Slot { Get = get, Set = set });
    }

    /// <summary>
    /// Clips that drive the same property of the same target get the same index, which is what lets
    /// WritePose mix them. The factory runs only when the key is new.
    /// </summary>
    private int SlotFor((object, string) key, Func<Slot> make)
    {
        if (_slotIndex.TryGetValue(key, out int i))
            return i;
        _slots.Add(make());
        return _slotIndex[key] = _slots.Count - 1;
    }

    /// <summary>
    /// A property must be both readable and writable, since partial weights blend from its current
    /// value. Its accessors become delegates bound to the component, which avoids a reflection call
    /// per frame; a field goes through FieldInfo, which boxes each float.
    /// </summary>
    private static (Func<float>?, Action<float>?) Accessors(Component c, string member)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        var type = c.GetType();
        if (type.GetProperty(member, flags) is { PropertyType: var pt, CanRead: true, CanWrite: true } p && pt == typeof(float))
        {
            var get = (Func<float>)Delegate.CreateDelegate(typeof(Func<float>), c, p.GetGetMethod(true)!);
            var set = (Action<float>)Delegate.CreateDelegate(typeof(Action<float>), c, p.GetSetMethod(true)!);
            return (get, set);
        }
        if (type.GetField(member, flags) is { FieldType: var ft } f && ft == typeof(float))
            return (() => (float)f.GetValue(c)!, v => f.SetValue(c, v));
        return (null, null);
    }
}

/// <summary>Advances the players of one runtime once per frame, after updates and operations.</summary>
public sealed class AnimationSystem
{
    private readonly EngineRuntime _runtime;
    private readonly List<AnimationPlayer> _players = new();

    internal AnimationSystem(EngineRuntime runtime)
    {
        _runtime = runtime;
        runtime.AddPhaseHandler(FramePhase.AfterUpdate, Update, FramePart.Animation);
    }

    public static AnimationSystem For(EngineRuntime runtime) => runtime.Services.Installed<AnimationSystem>();

    internal void Add(AnimationPlayer p)
    {
        // OnEnabled, Play and CrossFade all register, so repeats are normal; a player listed twice
        // would advance twice per frame.
        if (!_players.Contains(p))
            _players.Add(p);
    }

    private void Update()
    {
        float dt = _runtime.Time.DeltaTime;
        // Going backwards means RemoveAt shifts only entries already visited. A player added
        // during the loop lands at the end and waits for the next frame.
        for (int i = _players.Count - 1; i >= 0; i--)
        {
            var p = _players[i];
            if (!EngineObject.IsAlive(p))
            {
                _players.RemoveAt(i);
                continue;
            }
            // Disabled players stay listed and their states' times stand still, so they resume
            // where they were.
            if (!p.IsActiveAndEnabled)
                continue;
            // Caught per player, so one that throws does not keep the rest from advancing.
            try { p.Advance(dt); }
            catch (Exception ex) { Log.Exception(ex); }
        }
    }
}
