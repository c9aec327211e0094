using Ardent.Engine.Rendering;

namespace Ardent.Client.Render.Environment;

/// <summary>
/// When an image drawn from a view of some layers (a reflection, a shadow image) must be drawn
/// again: when the view moved, when what it shows moved, and while both stay still once every
/// <see cref="StillRefreshFrames"/> frames, for what moves inside shaders and particles.
/// </summary>
public sealed class RedrawGate
{
    public const int StillRefreshFrames = 30;

    private ulong _view, _content;
    private int _drawn, _asked = int.MinValue;
    private bool _valid;

    /// <summary>How many draws were skipped because nothing had moved (for read-outs and tests).</summary>
    public int Skipped { get; private set; }

    /// <summary>The next ask draws whatever the signatures say (the image was remade, the look changed).</summary>
    public void Invalidate() => _valid = false;

    /// <summary>
    /// True when the image must be drawn in <paramref name="frame"/>; remembers that it is. A frame
    /// that does not follow the last one asked about (the image went unused for a while) draws.
    /// </summary>
    public bool Needs(ulong view, ulong content, int frame)
    {
        bool consecutive = frame == _asked + 1;
        _asked = frame;
        if (_valid && consecutive && view == _view && content == _content && frame - _drawn < StillRefreshFrames && frame >= _drawn)
        {
            Skipped++;
            return false;
        }
        _view = view;
        _content = content;
        _drawn = frame;
        _valid = true;
        return true;
    }

    /// <summary>The signature of a view of <paramref name="service"/>'s scene from these matrices into a target of this size.</summary>
    public static ulong View(in System.Numerics.Matrix4x4 worldToCamera, in System.Numerics.Matrix4x4 projection, int width, int height) =>
        RenderingService.ViewSignature(worldToCamera, projection, new PixelRect(0, 0, width, height));
}
