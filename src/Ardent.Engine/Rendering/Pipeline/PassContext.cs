namespace Ardent.Engine.Rendering;

/// <summary>
/// What a pass gets while a camera's frame runs: the camera and its view, the images declared by
/// name, and for image effects the colour to read and the one to write. One per camera, reused.
/// </summary>
public sealed class PassContext
{
    private readonly CameraPipeline _pipeline;

    internal PassContext(CameraPipeline pipeline, RenderingService service)
    {
        _pipeline = pipeline;
        Service = service;
    }

    public RenderingService Service { get; }

    public Camera Camera => _pipeline.Camera;

    /// <summary>The camera's own view this frame (matrices, layers, clear, fog, culling switch).</summary>
    public RenderView View => _pipeline.View;

    /// <summary>The rendering service's frame counter.</summary>
    public int Frame => Service.Frame;

    /// <summary>The camera's pixel size.</summary>
    public int Width => _pipeline.View.Viewport.Width;

    public int Height => _pipeline.View.Viewport.Height;

    /// <summary>For an image effect: the colour to read.</summary>
    public RenderTexture? Source { get; internal set; }

    /// <summary>For an image effect: where to write (null is the screen).</summary>
    public RenderTexture? Destination { get; internal set; }

    /// <summary>The image of that name this frame, or null when nobody made it.</summary>
    public RenderTexture? Image(string name) => _pipeline.ImageOf(name);

    /// <summary>
    /// Copies the scene colour drawn so far into <paramref name="destination"/>, scaled to its size:
    /// from the pooled scene image when there is one, else straight from the camera's target.
    /// </summary>
    public void CopySceneColor(RenderTexture destination) => _pipeline.CopyScene(destination);

    /// <summary>
    /// Hands the pipeline an image the pass made or owns; a temporary target goes back to the pool
    /// after the image's last reader has run.
    /// </summary>
    public void Bind(string name, RenderTexture? texture) => _pipeline.BindImage(name, texture);

    /// <summary>Draws the scene as <paramref name="view"/> sees it into <paramref name="target"/> (null: the screen), clearing as the view says.</summary>
    public void DrawScene(RenderView view, RenderTexture? target) => Service.DrawView(view, target);
}
