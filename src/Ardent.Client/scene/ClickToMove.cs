using System.Numerics;
using Ardent.Engine;
using Ardent.Engine.Animation;
using Ardent.Engine.Navigation;
using Ardent.Engine.Rendering;
using WrapMode = Ardent.Engine.Animation.WrapMode;

namespace Ardent.Client.SceneHelpers;

/// <summary>
/// Moves a character on the navigation mesh: WASD or the arrow keys steer it relative to the
/// camera, a click on the ground sends it along a path there. Its animation player runs
/// <see cref="RunState"/> while it moves and <see cref="IdleState"/> when it stands;
/// <see cref="ActionKey"/> plays <see cref="ActionState"/> once.
/// </summary>
public sealed class ClickToMove : Behaviour
{
    private NavAgent? _agent;
    private AnimationPlayer? _player;
    private Vector2 _downAt;
    private bool _pressed;
    private string _playing = "";
    private float _actionLeft;

    public Camera? Camera { get; set; }

    /// <summary>The camera controller whose drags are not clicks (optional).</summary>
    public FollowCamera? Follow { get; set; }

    public float Speed { get; set; } = 4.5f;
    public string IdleState { get; set; } = "idle";
    public string RunState { get; set; } = "run";
    public string ActionState { get; set; } = "swing";
    public KeyCode ActionKey { get; set; } = KeyCode.Space;
    public float FadeLength { get; set; } = 0.15f;

    /// <summary>Where the last click sent the character, or null.</summary>
    public Vector3? Destination { get; private set; }

    public NavAgent Agent => _agent ??= GetComponent<NavAgent>() ?? SceneObject.AddComponent<NavAgent>();

    public bool IsMoving => Agent.Velocity.LengthSquared() > 0.04f;

    protected override void OnStart()
    {
        Agent.Speed = Speed;
        Agent.Acceleration = 30f;
        Agent.StoppingDistance = 0.1f;
        _player = SceneObject.GetComponentInChildren<AnimationPlayer>();
        Animate(IdleState);
        // Stand on the surface from the first frame.
        if (NavMesh.Active is { } mesh && mesh.SamplePosition(Transform.Position, out var hit, 5f))
            Transform.Position = hit.Position;
    }

    protected override void OnUpdate()
    {
        Steer();
        Click();
        if (_actionLeft > 0)
        {
            _actionLeft -= Time.DeltaTime;
            return;
        }
        if (Input.GetKeyDown(ActionKey) && Act())
            return;
        Animate(IsMoving ? RunState : IdleState);
    }

    /// <summary>True while the action clip plays (from its start to its length).</summary>
    public bool IsActing => _actionLeft > 0;

    /// <summary>Plays the action clip once, as the action key does; false while it plays or without the clip.</summary>
    public bool Act()
    {
        if (_actionLeft > 0 || _player?[ActionState] is not { } action)
            return false;
        action.WrapMode = WrapMode.Once;
        _player.CrossFade(ActionState, FadeLength);
        _playing = ActionState;
        _actionLeft = action.Length;
        return true;
    }

    /// <summary>Sends the character along a path to a point on the ground; false when there is no path.</summary>
    public bool MoveTo(Vector3 point)
    {
        Agent.Speed = Speed;
        bool ok = Agent.SetDestination(point);
        Destination = ok ? point : null;
        return ok;
    }

    /// <summary>The point of the ground under a screen position (pixels from the top left), if any.</summary>
    public Vector3? GroundAt(Vector2 screen)
    {
        var cam = Camera ?? Engine.Rendering.Camera.Main;
        if (cam is null || NavMesh.Active is not { } mesh)
            return null;
        var ray = cam.ScreenPointToRay(new Vector3(screen.X, Screen.Height - screen.Y, 0));
        return mesh.IntersectRay(ray, out var hit, cam.FarClipPlane) ? hit.Position : null;
    }

    private void Steer()
    {
        float x = (Input.GetKey(KeyCode.D) || Input.GetKey(KeyCode.RightArrow) ? 1 : 0) - (Input.GetKey(KeyCode.A) || Input.GetKey(KeyCode.LeftArrow) ? 1 : 0);
        float z = (Input.GetKey(KeyCode.W) || Input.GetKey(KeyCode.UpArrow) ? 1 : 0) - (Input.GetKey(KeyCode.S) || Input.GetKey(KeyCode.DownArrow) ? 1 : 0);
        if (x == 0 && z == 0)
            return;
        var cam = Camera ?? Engine.Rendering.Camera.Main;
        var forward = cam is null ? MathX.Forward : cam.Transform.Forward;
        forward = MathX.Normalized(new Vector3(forward.X, 0, forward.Z));
        var right = new Vector3(forward.Z, 0, -forward.X);
        var dir = MathX.Normalized(forward * z + right * x);
        Destination = null;
        Agent.Move(dir * Speed * Time.DeltaTime);
    }

    private void Click()
    {
        if (Input.GetMouseButtonDown(0) && !FollowCamera.OverInterface())
        {
            _pressed = true;
            _downAt = Input.MousePosition;
        }
        if (!Input.GetMouseButtonUp(0) || !_pressed)
            return;
        _pressed = false;
        // A press that turned into a drag orbited the camera.
        if (Follow?.IsOrbiting == true || Vector2.Distance(Input.MousePosition, _downAt) >= FollowCamera.DragThreshold)
            return;
        if (GroundAt(Input.MousePosition) is { } point)
            MoveTo(point);
    }

    private void Animate(string state)
    {
        if (_player is null || state == _playing || _player[state] is null)
            return;
        _player[state]!.WrapMode = WrapMode.Loop;
        _player.CrossFade(state, FadeLength);
        _playing = state;
    }
}
