/*
 * Records drawing work for a camera and replays it later, and defines the projector component. The
 * public methods of CommandList only append commands; Execute walks them in order, looks up each
 * RenderTargetId at that moment and calls the rendering service. Replaying does not empty the
 * list, so it runs again on the next call until Clear. Temporary targets live in a dictionary
 * passed in by the caller and so outlast a single list. Projector keeps itself in the service's
 * list while enabled and supplies the matrix that list's drawing code uses.
 */
using System.Numerics;

namespace Ardent.Engine.Rendering;

/// <summary>What a command reads or writes: the camera's image, a temporary target by id, or a texture.</summary>
public readonly struct RenderTargetId
{
    /// <summary>
    /// Tells which of the other two fields counts. The default value of the struct is 0 and so
    /// means the camera target.
    /// </summary>
    internal readonly int Kind; // 0 camera target, 1 temporary id, 2 texture
    internal readonly int Id;
    internal readonly Texture? Texture;

    private RenderTargetId(int kind, int id, Texture? texture)
    {
        Kind = kind;
        Id = id;
        Texture = texture;
    }

    public static RenderTargetId CameraTarget => new(0, 0, null);

    public static RenderTargetId Temporary(int propertyId) => new(1, propertyId, null);

    public static implicit operator RenderTargetId(Texture texture) => new(2, 0, texture);

    /// <summary>
    /// Any plain integer passed as a target is read as a temporary id, never as a texture handle.
    /// </summary>
    public static implicit operator RenderTargetId(int temporaryId) => new(1, temporaryId, null);
}

/// <summary>
/// Drawing work attached to a camera at a named point of its frame: temporary targets, copies,
/// full-screen passes, meshes and global values. Temporary targets are returned when the
/// camera's frame ends if the list does not release them itself.
/// </summary>
public sealed class CommandList
{
    private enum Op { GetTemp, ReleaseTemp, Blit, SetTarget, Clear, SetGlobalTexture, SetGlobalFloat, SetGlobalVector, DrawMesh, EnableKeyword, DisableKeyword }

    /// <summary>
    /// One record serves all operations, and each fills only the fields it needs. Id is a temporary
    /// target's id or a shader property's id, depending on Op.
    /// </summary>
    private struct Command
    {
        public Op Op;
        public int Id, Width, Height, Depth, Pass, SubMesh;
        public TextureFormat Format;
        public RenderTargetId A, B;
        public Material? Material;
        public Mesh? Mesh;
        public Matrix4x4 Matrix;
        public Vector4 Vector;
        public Color Color;
        public ClearFlags Flags;
        public string? Text;
    }

    /// <summary>
    /// Kept in recording order, which is also the order of execution.
    /// </summary>
    private readonly List<Command> _commands = new();

    public CommandList(string name = "Commands") => Name = name;

    public string Name { get; set; }

    public int Count => _commands.Count;

    public void Clear() => _commands.Clear();

    /// <summary>A temporary target under <paramref name="id"/>; -1 for a size is the camera's, -2 half of it, and so on.</summary>
    public void GetTemporaryTarget(int id, int width, int height, int depthBits = 0, TextureFormat format = TextureFormat.RGBA8) =>
        _commands.Add(new Command { Op = Op.GetTemp, Id = id, Width = width, Height = height, Depth = depthBits, Format = format });

    /// <summary>
    /// Releasing before the camera's frame ends is optional. Once this has run, using the id as a
    /// source or target fails until it is taken again.
    /// </summary>
    public void ReleaseTemporaryTarget(int id) => _commands.Add(new Command { Op = Op.ReleaseTemp, Id = id });

    /// <summary>Copies <paramref name="source"/> into <paramref name="dest"/>, through a material pass if given.</summary>
    public void Blit(RenderTargetId source, RenderTargetId dest, Material? material = null, int pass = 0) =>
        _commands.Add(new Command { Op = Op.Blit, A = source, B = dest, Material = material, Pass = pass });

    public void SetRenderTarget(RenderTargetId target) => _commands.Add(new Command { Op = Op.SetTarget, A = target });

    /// <summary>
    /// Clearing depth clears the stencil with it. The clear applies to the target that is bound
    /// when the command runs.
    /// </summary>
    public void ClearRenderTarget(bool depth, bool color, Color background) =>
        _commands.Add(new Command { Op = Op.Clear, Flags = (depth ? ClearFlags.Depth | ClearFlags.Stencil : 0) | (color ? ClearFlags.Color : 0), Color = background });

    public void SetGlobalTexture(int propertyId, RenderTargetId texture) => _commands.Add(new Command { Op = Op.SetGlobalTexture, Id = propertyId, A = texture });

    public void SetGlobalTexture(string name, RenderTargetId texture) => SetGlobalTexture(ShaderPropertyIds.IdOf(name), texture);

    /// <summary>
    /// Stored in the x component, because Execute sets floats and vectors through the same call.
    /// </summary>
    public void SetGlobalFloat(int propertyId, float value) => _commands.Add(new Command { Op = Op.SetGlobalFloat, Id = propertyId, Vector = new Vector4(value, 0, 0, 0) });

    public void SetGlobalVector(int propertyId, Vector4 value) => _commands.Add(new Command { Op = Op.SetGlobalVector, Id = propertyId, Vector = value });

    /// <summary>
    /// The keyword is global and Execute does not undo it, so it stays on for later drawing until
    /// something disables it.
    /// </summary>
    public void EnableShaderKeyword(string keyword) => _commands.Add(new Command { Op = Op.EnableKeyword, Text = keyword });

    public void DisableShaderKeyword(string keyword) => _commands.Add(new Command { Op = Op.DisableKeyword, Text = keyword });

    /// <summary>Draws a mesh with the camera's view into the current target.</summary>
    public void DrawMesh(Mesh mesh, Matrix4x4 matrix, Material material, int subMesh = 0, int pass = 0) =>
        _commands.Add(new Command { Op = Op.DrawMesh, Mesh = mesh, Matrix = matrix, Material = material, SubMesh = subMesh, Pass = pass });

    /// <summary>
    /// An exception ends the list at that command and goes to the caller. The caller owns temps and
    /// has to return what is left in it to the pool.
    /// </summary>
    internal void Execute(RenderingService service, Camera cam, RenderTexture? cameraTarget, Dictionary<int, RenderTexture> temps, ViewUniforms view)
    {
        for (int i = 0; i < _commands.Count; i++)
        {
            var c = _commands[i];
            switch (c.Op)
            {
                case Op.GetTemp:
                    {
                        // Negative sizes are worked out here against the camera's current pixel
                        // size, so a recorded list follows a resize.
                        int w = Size(c.Width, cam.PixelWidth), h = Size(c.Height, cam.PixelHeight);
                        // Taking an id twice gives the earlier target back first; otherwise its
                        // only reference would be overwritten and it could not be returned.
                        if (temps.Remove(c.Id, out var old))
                            service.Pool.Release(old);
                        var rt = service.Pool.Get(w, h, c.Depth, c.Format);
                        temps[c.Id] = rt;
                        break;
                    }
                case Op.ReleaseTemp:
                    // An id that is not taken is ignored here, whereas reading one throws in
                    // Resolve.
                    if (temps.Remove(c.Id, out var rel))
                        service.Pool.Release(rel);
                    break;
                case Op.Blit:
                    {
                        // The camera target is null when the camera draws straight to the screen.
                        // That works as a destination but not as a source, hence the exception for
                        // the source alone.
                        var src = Resolve(c.A, cameraTarget, temps) ?? throw new InvalidOperationException($"{Name}: the camera image cannot be read when the camera draws straight to the screen.");
                        var dst = Resolve(c.B, cameraTarget, temps) as RenderTexture;
                        service.Blit(src, dst, c.Material, c.Pass);
                        break;
                    }
                case Op.SetTarget:
                    {
                        var t = Resolve(c.A, cameraTarget, temps) as RenderTexture;
                        service.SetActiveTarget(t);
                        // The view is set again with each new target, so that later meshes are
                        // still seen from the camera.
                        service.SetImmediateView(view.View, view.Projection);
                        break;
                    }
                case Op.Clear:
                    service.Device.ClearTarget(c.Flags, c.Color);
                    break;
                case Op.SetGlobalTexture:
                    service.Globals.Properties.SetTexture(c.Id, Resolve(c.A, cameraTarget, temps));
                    break;
                case Op.SetGlobalFloat:
                case Op.SetGlobalVector:
                    service.Globals.Properties.SetVector(c.Id, c.Vector);
                    break;
                case Op.EnableKeyword:
                    service.Globals.EnableKeyword(c.Text!);
                    break;
                case Op.DisableKeyword:
                    service.Globals.DisableKeyword(c.Text!);
                    break;
                case Op.DrawMesh:
                    // An earlier command may have left other matrices behind, as a full-screen
                    // copy does, so the camera's view is set before the pass is applied.
                    service.SetImmediateView(view.View, view.Projection);
                    if (c.Material!.SetPass(c.Pass))
                        service.DrawMeshNow(c.Mesh!, c.Matrix, c.SubMesh);
                    break;
            }
        }
    }

    /// <summary>
    /// A positive size is used as given; a negative one divides the camera's. With a camera 1920
    /// wide, -2 gives 960; one 3 wide with -4 would give 0 and is raised to 1.
    /// </summary>
    private static int Size(int requested, int camera) => requested > 0 ? requested : Math.Max(1, camera / -requested);

    /// <summary>
    /// Turns a recorded id into the texture it stands for now. Null is a possible answer for the
    /// camera target; a temporary id that was not taken throws.
    /// </summary>
    private static Texture? Resolve(RenderTargetId id, RenderTexture? cameraTarget, Dictionary<int, RenderTexture> temps) => id.Kind switch
    {
        0 => cameraTarget,
        1 => temps.TryGetValue(id.Id, out var t) ? t : throw new InvalidOperationException($"No temporary target '{ShaderPropertyIds.NameOf(id.Id)}' was taken."),
        _ => id.Texture,
    };
}

/// <summary>Projects its material along a frustum onto the geometry of the layers it does not ignore.</summary>
public sealed class Projector : Behaviour
{
    /// <summary>
    /// Fetched once at creation, so that the projector is removed from the same service it was
    /// added to.
    /// </summary>
    private RenderingService? _service;

    public float NearClipPlane { get; set; } = 0.1f;
    public float FarClipPlane { get; set; } = 100f;
    public float FieldOfView { get; set; } = 60f;
    public float AspectRatio { get; set; } = 1f;
    public bool Orthographic { get; set; }
    public float OrthographicSize { get; set; } = 10f;
    public Material? Material { get; set; }

    /// <summary>Layers that receive nothing.</summary>
    public int IgnoreLayers { get; set; }

    /// <summary>Moves an orthographic projection's window off its axis (projector units), so it can frame part of a volume.</summary>
    public Vector2 LensShift { get; set; }

    /// <summary>
    /// The orthographic window reaches OrthographicSize up and down and that times AspectRatio
    /// sideways. Size 10, aspect 2 and a shift of 3 in x give -17 to 23 across. The perspective
    /// case ignores LensShift.
    /// </summary>
    public Matrix4x4 ProjectionMatrix => Orthographic
        ? MathX.Orthographic(LensShift.X - OrthographicSize * AspectRatio, LensShift.X + OrthographicSize * AspectRatio, LensShift.Y - OrthographicSize, LensShift.Y + OrthographicSize, NearClipPlane, FarClipPlane)
        : MathX.Perspective(FieldOfView, AspectRatio, NearClipPlane, FarClipPlane);

    public Matrix4x4 WorldToProjector
    {
        get
        {
            // Built from rotation and position only, so the object's scale does not stretch the
            // projection. Row vectors make the rotation come first, then the move.
            var world = Matrix4x4.CreateFromQuaternion(Transform.Rotation) * Matrix4x4.CreateTranslation(Transform.Position);
            return Matrix4x4.Invert(world, out var inv) ? inv : Matrix4x4.Identity;
        }
    }

    /// <summary>World to the projector's clip space; the shader maps xy/w from -1..1 to texture space.</summary>
    public Matrix4x4 ViewProjection => WorldToProjector * ProjectionMatrix;

    protected override void OnCreated() => _service = RenderingService.Current;

    protected override void OnEnabled()
    {
        // The check keeps a projector from being listed, and so drawn, twice.
        if (_service is not null && !_service.Projectors.Contains(this))
            _service.Projectors.Add(this);
    }

    protected override void OnDisabled() => _service?.Projectors.Remove(this);

    /// <summary>
    /// Removing an entry that OnDisabled already took out does nothing, so both may run.
    /// </summary>
    protected override void OnDestroyed() => _service?.Projectors.Remove(this);
}
