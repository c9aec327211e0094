using Ardent.Engine.Raylib.Rendering;
using Raylib_cs;

namespace Ardent.Engine.Raylib;

// The held frame: while the game's loop is stopped (a debugger's breakpoint) the window shows the
// last presented frame again at every poll, so that it neither goes black nor keeps stale pixels
// after being covered. The copy is the one kept at the end of each frame while a debugger is
// attached; without one (the stop came in the first frame after attaching) it is read when the
// stop begins: between frames from the back buffer, which software GL leaves holding the frame just
// shown (its front buffer reads back black), in a frame from the front buffer. A stop in the middle
// of a frame also keeps what that frame had drawn so far and puts it back at the end.
public sealed unsafe partial class RaylibDevice
{
    private uint _heldFbo, _heldTexture, _partialFbo, _partialTexture;
    private int _heldWidth, _heldHeight;
    private bool _holding, _heldMidFrame, _kept;

    /// <summary>
    /// Copies each presented frame before the swap (one full-screen copy a frame), so that a stop
    /// can show it; set while a debugger is attached.
    /// </summary>
    public bool KeepLastFrame
    {
        get;
        set
        {
            field = value;
            if (!value)
                _kept = false;
        }
    }

    /// <summary>Whether the last presented frame is being held (between a stop's first poll and its end).</summary>
    public bool HoldingFrame => _holding;

    /// <summary>Draws the last presented frame again and shows it; the first call of a stop takes the copy.</summary>
    public void PresentHeldFrame()
    {
        if (!_holding)
            BeginHold();
        int w = Raylib_cs.Raylib.GetRenderWidth(), h = Raylib_cs.Raylib.GetRenderHeight();
        var saved = Save();
        Gl.BindFramebuffer(Gl.READ_FRAMEBUFFER, _heldFbo);
        Gl.BindFramebuffer(Gl.DRAW_FRAMEBUFFER, 0);
        Gl.ClearColor(0, 0, 0, 1);
        Gl.Clear(Gl.COLOR_BUFFER_BIT);
        // A window resized while stopped shows the frame stretched rather than cut.
        Gl.BlitFramebuffer(0, 0, _heldWidth, _heldHeight, 0, 0, w, h, Gl.COLOR_BUFFER_BIT, w == _heldWidth && h == _heldHeight ? Gl.NEAREST : Gl.LINEAR);
        Raylib_cs.Raylib.SwapScreenBuffer();
        Restore(saved);
    }

    /// <summary>Ends the hold: the frame the stop interrupted gets back what it had drawn. The next frame also ends it.</summary>
    public void EndHeldFrame()
    {
        if (!_holding)
            return;
        _holding = false;
        if (!_heldMidFrame)
            return;
        int w = Raylib_cs.Raylib.GetRenderWidth(), h = Raylib_cs.Raylib.GetRenderHeight();
        var saved = Save();
        Gl.BindFramebuffer(Gl.READ_FRAMEBUFFER, _partialFbo);
        Gl.BindFramebuffer(Gl.DRAW_FRAMEBUFFER, 0);
        Gl.BlitFramebuffer(0, 0, _heldWidth, _heldHeight, 0, 0, w, h, Gl.COLOR_BUFFER_BIT, Gl.NEAREST);
        Restore(saved);
    }

    // Before the swap, while kept: the frame about to be shown.
    private void KeepFrame()
    {
        int w = Raylib_cs.Raylib.GetRenderWidth(), h = Raylib_cs.Raylib.GetRenderHeight();
        Rlgl.DrawRenderBatchActive();
        var saved = Save();
        EnsureTargets(w, h);
        Gl.BindFramebuffer(Gl.READ_FRAMEBUFFER, 0);
        Gl.BindFramebuffer(Gl.DRAW_FRAMEBUFFER, _heldFbo);
        Gl.BlitFramebuffer(0, 0, w, h, 0, 0, w, h, Gl.COLOR_BUFFER_BIT, Gl.NEAREST);
        Restore(saved);
        _kept = true;
    }

    private void EnsureTargets(int w, int h)
    {
        if (w == _heldWidth && h == _heldHeight && _heldFbo != 0)
            return;
        ReleaseHeld();
        (_heldFbo, _heldTexture) = MakeTarget(w, h);
        (_partialFbo, _partialTexture) = MakeTarget(w, h);
        _heldWidth = w;
        _heldHeight = h;
        _kept = false;
    }

    private void BeginHold()
    {
        if (!_raw)
            Rlgl.DrawRenderBatchActive();
        int w = Raylib_cs.Raylib.GetRenderWidth(), h = Raylib_cs.Raylib.GetRenderHeight();
        var saved = Save();
        // A copy kept at another size (the window was resized since) is still the last frame shown.
        if (!_kept)
        {
            EnsureTargets(w, h);
            Gl.BindFramebuffer(Gl.READ_FRAMEBUFFER, 0);
            Gl.ReadBuffer(_inFrame ? Gl.FRONT : Gl.BACK);
            Gl.BindFramebuffer(Gl.DRAW_FRAMEBUFFER, _heldFbo);
            Gl.BlitFramebuffer(0, 0, w, h, 0, 0, w, h, Gl.COLOR_BUFFER_BIT, Gl.NEAREST);
        }
        _heldMidFrame = _inFrame && w == _heldWidth && h == _heldHeight;
        if (_heldMidFrame)
        {
            Gl.ReadBuffer(Gl.BACK);
            Gl.BindFramebuffer(Gl.DRAW_FRAMEBUFFER, _partialFbo);
            Gl.BlitFramebuffer(0, 0, w, h, 0, 0, w, h, Gl.COLOR_BUFFER_BIT, Gl.NEAREST);
        }
        Gl.BindFramebuffer(Gl.READ_FRAMEBUFFER, 0);
        Gl.ReadBuffer(Gl.BACK);
        Restore(saved);
        _holding = true;
    }

    private static (uint Fbo, uint Texture) MakeTarget(int w, int h)
    {
        uint tex, fbo;
        Gl.GenTextures(1, &tex);
        Gl.BindTexture(Gl.TEXTURE_2D, tex);
        Gl.TexImage2D(Gl.TEXTURE_2D, 0, (int)Gl.RGBA8, w, h, 0, Gl.RGBA, Gl.UNSIGNED_BYTE, null);
        Gl.TexParameteri(Gl.TEXTURE_2D, Gl.TEXTURE_MIN_FILTER, (int)Gl.LINEAR);
        Gl.TexParameteri(Gl.TEXTURE_2D, Gl.TEXTURE_MAG_FILTER, (int)Gl.LINEAR);
        Gl.BindTexture(Gl.TEXTURE_2D, 0);
        Gl.GenFramebuffers(1, &fbo);
        Gl.BindFramebuffer(Gl.FRAMEBUFFER, fbo);
        Gl.FramebufferTexture2D(Gl.FRAMEBUFFER, Gl.COLOR_ATTACHMENT0, Gl.TEXTURE_2D, tex, 0);
        return (fbo, tex);
    }

    private void ReleaseHeld()
    {
        foreach (var fbo in new[] { _heldFbo, _partialFbo })
            if (fbo != 0)
            {
                uint f = fbo;
                Gl.DeleteFramebuffers(1, &f);
            }
        foreach (var tex in new[] { _heldTexture, _partialTexture })
            if (tex != 0)
            {
                uint t = tex;
                Gl.DeleteTextures(1, &t);
            }
        _heldFbo = _partialFbo = _heldTexture = _partialTexture = 0;
        _heldWidth = _heldHeight = 0;
        _holding = false;
        _kept = false;
    }

    private readonly record struct Bindings(int Draw, int Read, int X, int Y, int Width, int Height, bool Scissor, int Texture);

    // What the interrupted frame had bound; the copies need the default framebuffer and no scissor.
    private static Bindings Save()
    {
        int draw, read, texture;
        int* vp = stackalloc int[4];
        Gl.GetIntegerv(Gl.FRAMEBUFFER_BINDING, &draw);
        Gl.GetIntegerv(Gl.READ_FRAMEBUFFER_BINDING, &read);
        Gl.GetIntegerv(Gl.TEXTURE_BINDING_2D, &texture);
        Gl.GetIntegerv(Gl.VIEWPORT, vp);
        bool scissor = Gl.IsEnabled(Gl.SCISSOR_TEST) != 0;
        Gl.Disable(Gl.SCISSOR_TEST);
        return new Bindings(draw, read, vp[0], vp[1], vp[2], vp[3], scissor, texture);
    }

    private static void Restore(in Bindings b)
    {
        Gl.BindFramebuffer(Gl.DRAW_FRAMEBUFFER, (uint)b.Draw);
        Gl.BindFramebuffer(Gl.READ_FRAMEBUFFER, (uint)b.Read);
        Gl.BindTexture(Gl.TEXTURE_2D, (uint)b.Texture);
        Gl.Viewport(b.X, b.Y, b.Width, b.Height);
        if (b.Scissor)
            Gl.Enable(Gl.SCISSOR_TEST);
    }
}
