using System.Numerics;
using Ardent.Client.Render.Quality;
using Ardent.Engine;
using Ardent.Engine.Animation;
using Ardent.Engine.Rendering;
using Ardent.Engine.UI;
using WrapMode = Ardent.Engine.Animation.WrapMode;

namespace Ardent.Client.Crowd;

/// <summary>
/// The other players of the world, drawn from what the game server tells: a character for each,
/// placed every frame between the states it was told (<see cref="MotionBuffer"/>, drawn
/// <see cref="ServerClock.Delay"/> behind), running its idle, walk, run and swing clips by what it
/// does, and a name tag above it. The scripts add and remove players and hand over the tick
/// messages as they arrive; nothing per player runs in the scripts each frame.
/// Characters beyond <see cref="FullDetailDistance"/> are drawn without their extra parts and
/// animated every few frames; beyond <see cref="DrawDistance"/> they are not drawn at all (both by
/// the quality tier). Each frame costs a bounded amount per player and allocates nothing.
/// </summary>
public sealed class RemoteCrowd : Behaviour
{
    // Per tier (0 lowest): full detail, drawn at all, name tags, frames between far animation steps.
    private static readonly float[] FullDetail = [10f, 16f, 22f, 30f];
    private static readonly float[] Drawn = [32f, 45f, 60f, 80f];
    private static readonly float[] Tags = [18f, 22f, 28f, 34f];
    private static readonly int[] FarAnimationEvery = [4, 3, 3, 2];

    private const float TagHeight = 2.15f;

    /// <summary>
    /// The layer the crowd's characters are drawn on: only the main view draws it, so a crowd is
    /// not drawn again into the water's reflection or the projected shadow.
    /// </summary>
    public const int CrowdLayer = 13;
    private const float WalkSpeed = 1.8f, RunSpeed = 4.5f;

    private readonly List<RemotePlayer> _players = new();
    private readonly Dictionary<int, RemotePlayer> _byId = new();
    private readonly ServerClock _clock = new();
    private Func<Vector3, SceneObject>? _make;
    private Camera? _camera;
    private Canvas? _tags;
    private double _tick = 100;

    /// <summary>A crowd drawn with <paramref name="template"/>'s characters, seen by <paramref name="camera"/>.</summary>
    public static RemoteCrowd Create(ObjectTemplate template, Camera camera) =>
        Create(at => template.Instantiate(at, Quaternion.Identity), camera);

    /// <summary>A crowd whose characters <paramref name="make"/> builds (tests and benchmarks).</summary>
    internal static RemoteCrowd Create(Func<Vector3, SceneObject> make, Camera? camera)
    {
        var obj = new SceneObject("Crowd");
        var crowd = obj.AddComponent<RemoteCrowd>();
        crowd._make = make;
        crowd._camera = camera;
        return crowd;
    }

    public int Count => _players.Count;

    /// <summary>The server's tick in milliseconds (from its welcome); the players are drawn two ticks behind.</summary>
    public int TickMilliseconds
    {
        get => (int)_tick;
        set
        {
            _tick = Math.Clamp(value, 10, 1000);
            _clock.Delay = _tick * 2;
        }
    }

    /// <summary>Drawn at full detail within this distance of the camera (metres; the tier's when not set).</summary>
    public float FullDetailDistance { get; set; } = -1;

    /// <summary>Not drawn beyond this distance (metres; the tier's when not set).</summary>
    public float DrawDistance { get; set; } = -1;

    public ServerClock Clock => _clock;

    private static double LocalMs => Time.UnscaledTime * 1000.0;

    private int Tier => Math.Clamp(GraphicsSetup.QualityLevel, 0, FullDetail.Length - 1);

    /// <summary>
    /// A player came into view: <paramref name="x"/>, <paramref name="y"/>, <paramref name="z"/> in
    /// centimetres, <paramref name="yaw"/> in degrees, at server time <paramref name="time"/> (ms).
    /// A player already shown is moved there instead.
    /// </summary>
    public void Add(int id, string name, int x, int y, int z, int yaw, int gait, int swings, double time)
    {
        double at = _clock.Unwrap((uint)time);
        _clock.Observe(at, LocalMs);
        if (!_byId.TryGetValue(id, out var p))
        {
            if (_make is null)
                return;
            p = new RemotePlayer(id, name, _make(new Vector3(x, y, z) / 100f));
            p.Tag = MakeTag(name);
            p.Swings = swings;
            _byId[id] = p;
            _players.Add(p);
        }
        p.X = x; p.Y = y; p.Z = z; p.Yaw = yaw; p.Gait = gait;
        p.Motion.Clear();
        p.Motion.Add(p.Sample(at), _tick);
    }

    public void Remove(int id)
    {
        if (!_byId.Remove(id, out var p))
            return;
        _players.Remove(p);
        p.Destroy();
    }

    public void Clear()
    {
        foreach (var p in _players)
            p.Destroy();
        _players.Clear();
        _byId.Clear();
    }

    public bool Contains(int id) => _byId.ContainsKey(id);

    /// <summary>Where the player is drawn now (for tests and tools); false when it is not shown.</summary>
    public bool PositionOf(int id, out Vector3 position)
    {
        position = _byId.TryGetValue(id, out var p) && EngineObject.IsAlive(p.Object) ? p.Object.Transform.Position : default;
        return _byId.ContainsKey(id);
    }

    /// <summary>Development and tests: one line a player, its name, clip, place and its tag's screen point and opacity.</summary>
    public string Describe() => string.Join("\n", _players.Select(p =>
        $"{p.Name} plays {(p.Playing.Length == 0 ? "nothing" : p.Playing)} at {p.Object.Transform.Position.X:0.0}, {p.Object.Transform.Position.Z:0.0}; " +
        (p.Tag is { } t ? $"tag at {t.Rect.AnchoredPosition.X:0}, {t.Rect.AnchoredPosition.Y:0} opacity {t.Group.Alpha:0.00}" : "no tag")));

    /// <summary>The place the server last told for the player, in metres (zero when it is not shown).</summary>
    public Vector3 PlaceOf(int id) => _byId.TryGetValue(id, out var p) ? new Vector3(p.X, p.Y, p.Z) / 100f : Vector3.Zero;

    /// <summary>The clip the player's character plays now ("" when it is not shown).</summary>
    public string AnimationOf(int id) => _byId.TryGetValue(id, out var p) ? p.Playing : "";

    /// <summary>
    /// Applies one tick message (its payload). Returns the id of a player it shows moving for the
    /// first time (0 when none), so that the scripts can say so once. A broken message is logged;
    /// what was read before the break is kept.
    /// </summary>
    public int ApplyTick(byte[] payload)
    {
        var sink = new Sink(this);
        if (!CrowdWire.ReadTick(payload, ref sink) && !_brokenLogged)
        {
            _brokenLogged = true;
            Log.Warning($"RemoteCrowd: a tick message of {payload.Length} bytes could not be read whole.");
        }
        return sink.FirstMover;
    }

    private bool _brokenLogged;

    private struct Sink(RemoteCrowd crowd) : CrowdWire.IDeltaSink
    {
        private bool _observed;

        public int FirstMover;

        public void Take(uint time, in CrowdWire.Delta d)
        {
            double at = crowd._clock.Unwrap(time);
            if (!_observed)
            {
                crowd._clock.Observe(at, LocalMs);
                _observed = true;
            }
            if (!crowd._byId.TryGetValue(d.Id, out var p))
                return;
            if (d.Has(2)) p.X = d.X;
            if (d.Has(3)) p.Y = d.Y;
            if (d.Has(4)) p.Z = d.Z;
            if (d.Has(5)) p.Yaw = d.Yaw;
            if (d.Has(6)) p.Gait = d.Gait;
            if (d.Has(7) && d.Swings > p.Swings)
            {
                p.Swings = d.Swings;
                p.SwingAt = at;
            }
            p.Motion.Add(p.Sample(at), crowd._tick);
            if (!p.SeenMoving && (d.Has(2) || d.Has(4)))
            {
                p.SeenMoving = true;
                if (FirstMover == 0)
                    FirstMover = p.Id;
            }
        }
    }

    protected override void OnLateUpdate()
    {
        if (_players.Count == 0)
            return;
        int tier = Tier;
        float full = FullDetailDistance >= 0 ? FullDetailDistance : FullDetail[tier];
        float drawn = DrawDistance >= 0 ? DrawDistance : Drawn[tier];
        float tagRange = MathF.Min(Tags[tier], drawn);
        int every = FarAnimationEvery[tier];
        double render = _clock.RenderTime(LocalMs);
        var cam = _camera is not null && EngineObject.IsAlive(_camera) ? _camera : Camera.Main;
        var eye = cam?.Transform.Position ?? Vector3.Zero;
        int frame = Time.FrameCount;
        float dt = Time.DeltaTime;
        for (int i = 0; i < _players.Count; i++)
        {
            var p = _players[i];
            if (!EngineObject.IsAlive(p.Object))
                continue;
            p.Motion.Sample(render, out var at, out float yaw, out float speed, out byte gait);
            var t = p.Object.Transform;
            t.Position = at;
            t.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathF.PI / 180f);
            float d2 = Vector3.DistanceSquared(eye, at);
            var detail = d2 > drawn * drawn ? Detail.Hidden : d2 > full * full ? Detail.Far : Detail.Full;
            p.SetDetail(detail);
            if (detail != Detail.Hidden)
                p.Animate(render, speed, gait, dt, detail == Detail.Full || (frame + p.Id) % every == 0);
            Place(p, cam, at, d2, tagRange);
        }
    }

    private static void Place(RemotePlayer p, Camera? cam, Vector3 at, float d2, float range)
    {
        if (p.Tag is not { } tag)
            return;
        float alpha = 0;
        if (cam is not null && d2 < range * range)
        {
            var s = cam.WorldToScreenPoint(at + new Vector3(0, TagHeight, 0));
            if (s.Z > 0)
            {
                tag.Rect.AnchoredPosition = new Vector2(MathF.Round(s.X), MathF.Round(s.Y));
                // Full up to 60% of the range, then fading out.
                alpha = Math.Clamp((range - MathF.Sqrt(d2)) / (range * 0.4f), 0, 1);
            }
        }
        if (tag.Group.Alpha != alpha)
            tag.Group.Alpha = alpha;
    }

    private NameTag MakeTag(string name)
    {
        if (_tags is null || !EngineObject.IsAlive(_tags))
        {
            _tags = Canvas.Create("Name tags", -10);
            _tags.SceneObject.GetComponent<GraphicRaycaster>()!.Enabled = false;
        }
        var obj = SceneObject.CreateWithRect("Tag " + name);
        var rt = obj.RectTransform!;
        rt.SetParent(_tags.RectTransform, false);
        rt.AnchorMin = rt.AnchorMax = Vector2.Zero;
        rt.Pivot = new Vector2(0.5f, 0f);
        rt.SizeDelta = new Vector2(220, 24);
        var group = obj.AddComponent<CanvasGroup>();
        group.BlocksRaycasts = false;
        group.Alpha = 0;
        // The shadow and the letters come from the same glyph atlas, so all tags draw in one batch.
        Label(rt, "Shadow", name, new Vector2(1, -1), new Color(0.05f, 0.06f, 0.08f, 0.85f));
        Label(rt, "Name", name, Vector2.Zero, new Color(1f, 0.97f, 0.86f, 1f));
        return new NameTag(rt, group);
    }

    private static void Label(RectTransform parent, string objectName, string text, Vector2 offset, Color color)
    {
        var o = SceneObject.CreateWithRect(objectName);
        var rt = o.RectTransform!;
        rt.SetParent(parent, false);
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.One;
        rt.OffsetMin = offset;
        rt.OffsetMax = offset;
        var label = o.AddComponent<Text>();
        label.Value = text;
        label.FontSize = 15;
        label.FontStyle = FontStyle.Bold;
        label.Color = color;
        label.Alignment = TextAnchor.LowerCenter;
        label.HorizontalOverflow = HorizontalWrapMode.Overflow;
        label.SupportRichText = false;
        label.RaycastTarget = false;
    }

    protected override void OnDestroyed()
    {
        Clear();
        if (_tags is not null && EngineObject.IsAlive(_tags))
            Destroy(_tags.SceneObject);
    }

    internal enum Detail { Full, Far, Hidden }

    internal sealed record NameTag(RectTransform Rect, CanvasGroup Group);

    /// <summary>One remote player: its character, what it was last told, and the clip it plays.</summary>
    internal sealed class RemotePlayer
    {
        private readonly AnimationPlayer? _player;
        private readonly AnimationState? _idle, _walk, _run, _swing;
        private readonly Renderer[] _extras;
        private readonly Renderer[] _all;
        private AnimationState? _current;
        private float _pending;
        private double _swingUntil = double.NegativeInfinity;
        private Detail _detail = Detail.Full;

        public RemotePlayer(int id, string name, SceneObject obj)
        {
            Id = id;
            Name = name;
            Object = obj;
            obj.Name = "Player " + name;
            _player = obj.GetComponentInChildren<AnimationPlayer>();
            _idle = _player?["idle"];
            _walk = _player?["walk"] ?? _player?["run"];
            _run = _player?["run"];
            _swing = _player?["swing"];
            foreach (var s in new[] { _idle, _walk, _run })
                if (s is not null)
                    s.WrapMode = WrapMode.Loop;
            if (_swing is not null)
                _swing.WrapMode = WrapMode.Once;
            _all = obj.GetComponentsInChildren<Renderer>();
            foreach (var t in obj.GetComponentsInChildren<Transform>())
                t.SceneObject.Layer = CrowdLayer;
            foreach (var r in _all)
                r.ReceiveProjectors = false;
            // The body is the skinned mesh; what else the character carries is left out far away.
            _extras = Array.FindAll(_all, r => r is not SkinnedMeshRenderer);
        }

        public int Id { get; }
        public string Name { get; }
        public SceneObject Object { get; }
        public NameTag? Tag;
        public readonly MotionBuffer Motion = new();
        public int X, Y, Z, Yaw, Gait, Swings;
        public double SwingAt = double.NegativeInfinity;
        public bool SeenMoving;

        public string Playing => _current?.Name ?? "";

        public MotionSample Sample(double time) => new()
        {
            Time = time,
            Position = new Vector3(X, Y, Z) / 100f,
            Yaw = Yaw,
            Gait = (byte)Math.Clamp(Gait, 0, 2),
        };

        public void SetDetail(Detail detail)
        {
            if (detail == _detail)
                return;
            foreach (var r in _all)
                r.Enabled = detail != Detail.Hidden && (detail == Detail.Full || Array.IndexOf(_extras, r) < 0);
            // Far away the clip is stepped here every few frames instead of by the player each frame.
            if (_player is not null)
                _player.Enabled = detail == Detail.Full;
            _detail = detail;
        }

        public void Animate(double render, float speed, byte gait, float dt, bool step)
        {
            if (_player is null)
                return;
            if (SwingAt > double.NegativeInfinity && render >= SwingAt && _swing is not null)
            {
                SwingAt = double.NegativeInfinity;
                _swingUntil = render + _swing.Length * 1000.0;
                Switch(_swing, 0.1f);
            }
            AnimationState? want;
            if (render < _swingUntil)
                want = _swing;
            else if (gait == 0 || speed < 0.3f)
                want = _idle;
            else
                want = gait == 2 || speed > (WalkSpeed + RunSpeed) / 2 ? _run : _walk;
            if (want is null)
                return;
            if (want != _current)
                Switch(want, 0.15f);
            // Feet keep pace with the ground covered.
            if (want == _walk || want == _run)
                want.Speed = Math.Clamp(speed / (want == _run ? RunSpeed : WalkSpeed), 0.5f, 1.6f);
            if (_detail == Detail.Far)
            {
                _pending += dt;
                if (!step)
                    return;
                want.Time += _pending * want.Speed;
                _pending = 0;
                _player.Sample();
            }
        }

        private void Switch(AnimationState state, float fade)
        {
            if (_detail == Detail.Full)
                _player!.CrossFade(state.Name, fade);
            else
                _player!.Play(state.Name);
            if (state == _swing)
                state.Time = 0;
            _current = state;
        }

        public void Destroy()
        {
            if (EngineObject.IsAlive(Object))
                EngineObject.Destroy(Object);
            if (Tag is not null && EngineObject.IsAlive(Tag.Rect.SceneObject))
                EngineObject.Destroy(Tag.Rect.SceneObject);
        }
    }
}
