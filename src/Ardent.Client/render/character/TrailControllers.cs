/*
 * Connects weapon trails to the animation that drives them. AutoWeaponTrailController finds the
 * player on creation and passes it on at start. WeaponTrailController does the same from the
 * topmost parent, then checks its trigger frames against the clip and runs the clip itself. Its
 * OnUpdate compares the state's time with the trigger frames and starts or ends the trails, using
 * flags on each TriggerFrame that are reset at the beginning of every pass.
 */
using System.Globalization;
using System.Text;
using Ardent.Engine;
using Ardent.Engine.Animation;

namespace Ardent.Client.Render.Character;

/// <summary>Hands a character's root and animation player to the gradient trails below it.</summary>
public sealed class AutoWeaponTrailController : Behaviour
{
    private AnimationPlayer? _player;

    protected override void OnCreated() => _player = SceneObject.GetComponentInChildren<AnimationPlayer>();

    protected override void OnStart()
    {
        foreach (var trail in SceneObject.GetComponentsInChildren<ProceduralSimple>())
            trail.SetHostInfo(Transform, _player);
    }
}

/// <summary>An authoring aid: plays one clip in a loop and fires two-point trails at given clip frames.</summary>
public sealed class WeaponTrailController : Behaviour
{
    [Serializable]
    public sealed class TriggerFrame
    {
        /// <summary>
        /// Counted in clip frames, not seconds; they are divided by the clip's frame rate before
        /// use.
        /// </summary>
        public float start, end;
        /// <summary>
        /// Set once the trigger has fired in the current pass, because the time stays past the
        /// frame on later updates.
        /// </summary>
        public bool isStartTriggered, isEndTriggered;
    }

    [Serializable]
    public sealed class TrailSet
    {
        public ProceduralSimpleNew? trailObject;
        public TriggerFrame[] triggerFrames = [];
    }

    public CurveSet? _animationClip;
    public TrailSet[] _trailSets = [];
    public string TrailReader = "";
    private AnimationPlayer? _animation;
    private AnimationState? _state;
    private float _frameRate = 30f;
    private Transform? _root;

    protected override void OnCreated()
    {
        _root = Transform;
        // Climbs to the topmost parent, so the player is found and the root motion followed
        // wherever this object sits in the hierarchy.
        while (_root.Parent is not null)
            _root = _root.Parent;
        _animation = _root.SceneObject.GetComponentInChildren<AnimationPlayer>();
        foreach (var set in _trailSets)
            set.trailObject?.SetHostInfo(_root, _animation);
        if (_animation is null || _animationClip is null)
            return;
        // Reuses the player's state for this clip when it has one, and adds the clip otherwise.
        _state = _animation.States.FirstOrDefault(s => s.Clip == _animationClip) ?? _animation.AddClip(_animationClip);
        // The looping comes from OnUpdate, which plays the clip again whenever the state's time
        // reads 0.
        _state.WrapMode = WrapMode.Once;
        _frameRate = _animationClip.FrameRate;
        var reader = new StringBuilder();
        float length = _animationClip.Length;
        foreach (var set in _trailSets)
        {
            string name = set.trailObject is null ? "" : set.trailObject.SceneObject.Name;
            for (int i = 0; i < set.triggerFrames.Length; i++)
            {
                var f = set.triggerFrames[i];
                // At 30 frames per second, frame 45 lies at 1.5 s, so a clip of 1.2 s logs that
                // the start is out of range. These checks only report; the triggers stay in place.
                if (length < f.start / _frameRate)
                    Log.Error(name + "[" + i + "]: 开始时间超时");
                if (length < f.end / _frameRate)
                    Log.Error(name + "[" + i + "]: 结束时间超时");
                if (f.end <= f.start)
                    Log.Error(name + "[" + i + "]: 结束时间不能小于或等于开始时间");
                reader.Append(name).Append(": ").Append("开始时间:").Append(Seconds(f.start / _frameRate))
                    .Append(", 结束时间:").Append(Seconds(f.end / _frameRate)).Append("; ");
            }
        }
        TrailReader = reader.ToString();
    }

    /// <summary>
    /// The invariant culture keeps the decimal point the same on every system locale.
    /// </summary>
    private static string Seconds(float s) => s.ToString(CultureInfo.InvariantCulture);

    protected override void OnStart()
    {
        _animation?.Stop();
        if (_root is null)
            return;
        // These trails have no trigger frames, so they are started here and nothing in this class
        // ends them.
        foreach (var trail in _root.SceneObject.GetComponentsInChildren<ProceduralSimple>())
        {
            trail.SetHostInfo(_root, _animation);
            trail.StartTrail();
        }
    }

    protected override void OnUpdate()
    {
        if (_animation is null || _state is null)
            return;
        // Time 0 marks the start of a pass: trails still running are ended and the flags cleared,
        // so the triggers can fire again.
        if (_state.Time == 0)
        {
            foreach (var set in _trailSets)
            {
                set.trailObject?.EndTrail();
                foreach (var f in set.triggerFrames)
                    f.isStartTriggered = f.isEndTriggered = false;
            }
            _animation.Play(_state.Name);
        }
        float time = _state.Time;
        foreach (var set in _trailSets)
        {
            for (int i = set.triggerFrames.Length - 1; i >= 0; i--)
            {
                var f = set.triggerFrames[i];
                // Testing start before end lets a range that falls inside one long update still
                // fire both. Frames 10 to 12 at 30 per second span 0.333 to 0.4 s, so a jump from
                // 0.3 to 0.45 starts and ends the trail at once.
                if (time >= f.start / _frameRate && !f.isStartTriggered)
                {
                    set.trailObject?.StartTrail();
                    f.isStartTriggered = true;
                }
                if (time >= f.end / _frameRate && !f.isEndTriggered)
                {
                    set.trailObject?.EndTrail();
                    f.isEndTriggered = true;
                }
            }
        }
    }
}
