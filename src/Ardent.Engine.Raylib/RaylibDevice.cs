using System.Numerics;
using Ardent.Engine.Rendering;
using Raylib_cs;
using Texture2D = Raylib_cs.Texture2D;
using Image = Raylib_cs.Image;
using EColor = Ardent.Engine.Color;
using ERect = Ardent.Engine.Rect;

namespace Ardent.Engine.Raylib;

using Texture2D = Raylib_cs.Texture2D;
using TextureFilter = Raylib_cs.TextureFilter;
using Font = Raylib_cs.Font;
using Image = Raylib_cs.Image;

/// <summary>
/// The GPU device over raylib's OpenGL 3.3 context. Only valid while a <see cref="DesktopWindow"/>
/// is open: raylib's GL side crashes the process without a context.
/// </summary>
public sealed unsafe partial class RaylibDevice : IGpuDevice
{
    private readonly Dictionary<int, Texture2D> _textures = new();
    private Font _font;
    private bool _fontLoaded;
    private bool _ownsFont;
    private string? _screenshotPath;
    private bool _inFrame;

    internal RaylibDevice()
    {
        Rendering.Gl.Load();
        EnsureFont();
    }

    // The window outlives runtimes and each runtime disposes the device when it ends, so the font
    // comes back on the next use instead of leaving a reused device with raylib's bitmap font.
    private Font EnsureFont()
    {
        if (_fontLoaded)
            return _font;
        _fontLoaded = true;
        _font = Raylib_cs.Raylib.GetFontDefault();
        var fontPath = FindLatinFont();
        if (fontPath is not null)
        {
            var loaded = Raylib_cs.Raylib.LoadFontEx(fontPath, 48, null!, 0);
            if (loaded.Texture.Id != 0 && loaded.Texture.Id != _font.Texture.Id)
            {
                _font = loaded;
                _ownsFont = true;
                Raylib_cs.Raylib.SetTextureFilter(_font.Texture, TextureFilter.Bilinear);
            }
        }
        return _font;
    }

    public string Name => "raylib";

    public bool HasDisplay => true;

    /// <summary>Set when the last screenshot was written.</summary>
    public string? LastScreenshot { get; private set; }

    public void BeginFrame(int width, int height)
    {
        // Raw GL work done between frames (a camera rendered to a texture, a read-back) leaves its
        // state bound; restore raylib's before its batch draws anything.
        LeaveRaw();
        EndHeldFrame();
        Raylib_cs.Raylib.BeginDrawing();
        _inFrame = true;
        _stateValid = false;
    }

    public void Clear(EColor color)
    {
        LeaveRaw();
        Raylib_cs.Raylib.ClearBackground(ToRaylib(color));
    }

    public TextureHandle CreateTexture(int width, int height, ReadOnlySpan<byte> rgba)
    {
        if (width <= 0 || height <= 0)
            throw new ArgumentOutOfRangeException(nameof(width), "A texture has a positive size.");
        if (rgba.Length != width * height * 4)
            throw new ArgumentException("Expected width * height * 4 bytes of RGBA.", nameof(rgba));
        uint id;
        fixed (byte* p = rgba)
            id = Rlgl.LoadTexture(p, width, height, PixelFormat.UncompressedR8G8B8A8, 1);
        if (id == 0)
            throw new InvalidOperationException("The GPU refused a texture of " + width + "x" + height + ".");
        var tex = new Texture2D { Id = id, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        Raylib_cs.Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
        _textures[(int)id] = tex;
        return new TextureHandle((int)id, width, height);
    }

    public void UpdateTexture(TextureHandle texture, ReadOnlySpan<byte> rgba)
    {
        if (!_textures.TryGetValue(texture.Id, out var tex))
            throw new ArgumentException("Unknown texture.", nameof(texture));
        if (rgba.Length != tex.Width * tex.Height * 4)
            throw new ArgumentException("Expected width * height * 4 bytes of RGBA.", nameof(rgba));
        fixed (byte* p = rgba)
            Rlgl.UpdateTexture(tex.Id, 0, 0, tex.Width, tex.Height, PixelFormat.UncompressedR8G8B8A8, p);
    }

    public void DestroyTexture(TextureHandle texture)
    {
        _formats.Remove(texture.Id);
        if (_textures.Remove(texture.Id, out var tex))
            Rlgl.UnloadTexture(tex.Id);
    }

    public void DrawQuad(TextureHandle texture, ERect destination, ERect uv, EColor tint)
    {
        LeaveRaw();
        Texture2D tex;
        if (texture.IsWhite || !_textures.TryGetValue(texture.Id, out tex))
            tex = new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        var source = new Rectangle(uv.X * tex.Width, uv.Y * tex.Height, uv.Width * tex.Width, uv.Height * tex.Height);
        var dest = new Rectangle(destination.X, destination.Y, destination.Width, destination.Height);
        Raylib_cs.Raylib.DrawTexturePro(tex, source, dest, Vector2.Zero, 0f, ToRaylib(tint));
    }

    public void DrawText(string text, Vector2 position, float size, EColor color)
    {
        LeaveRaw();
        Raylib_cs.Raylib.DrawTextEx(EnsureFont(), text, position, size, size / 16f, ToRaylib(color));
    }

    public void DrawTriangles2D(TextureHandle texture, ReadOnlySpan<Vertex2D> vertices, ReadOnlySpan<int> indices)
    {
        if (indices.Length % 3 != 0)
            throw new ArgumentException("Indices come in threes.", nameof(indices));
        LeaveRaw();
        uint id = !texture.IsWhite && _textures.TryGetValue(texture.Id, out var tex) ? tex.Id : Rlgl.GetTextureIdDefault();
        // Interface meshes come in either winding (mirrored scales), so nothing is culled.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        // Batches are limited in size; feed triangles in chunks.
        const int chunk = 3 * 1024;
        for (int start = 0; start < indices.Length; start += chunk)
        {
            int end = Math.Min(indices.Length, start + chunk);
            Rlgl.CheckRenderBatchLimit(end - start);
            // Begin resets the draw's texture when the mode changes, so the texture comes after it.
            Rlgl.Begin(DrawMode.Triangles);
            Rlgl.SetTexture(id);
            for (int k = start; k < end; k++)
            {
                ref readonly var v = ref vertices[indices[k]];
                var (r, g, b, a) = v.Color.ToBytes();
                Rlgl.Color4ub(r, g, b, a);
                Rlgl.TexCoord2f(v.Uv.X, v.Uv.Y);
                Rlgl.Vertex2f(v.Position.X, v.Position.Y);
            }
            Rlgl.End();
            Rlgl.SetTexture(0);
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    public void SetClip2D(ERect? clip)
    {
        LeaveRaw();
        Rlgl.DrawRenderBatchActive();
        _clip2D = clip;
        ApplyClip2D();
    }

    private void ApplyClip2D()
    {
        if (_clip2D is ERect r)
            Raylib_cs.Raylib.BeginScissorMode((int)MathF.Floor(r.X), (int)MathF.Floor(r.Y), (int)MathF.Ceiling(r.Width), (int)MathF.Ceiling(r.Height));
        else
            Raylib_cs.Raylib.EndScissorMode();
    }

    public Vector2 MeasureText(string text, float size) => Raylib_cs.Raylib.MeasureTextEx(EnsureFont(), text, size, size / 16f);

    public void EndFrame()
    {
        if (!_inFrame)
            return;
        LeaveRaw();
        EndHeldFrame();
        if (_screenshotPath is not null)
        {
            // Read the back buffer before it is swapped.
            Rlgl.DrawRenderBatchActive();
            var image = Raylib_cs.Raylib.LoadImageFromScreen();
            try
            {
                var dir = Path.GetDirectoryName(Path.GetFullPath(_screenshotPath));
                if (dir is not null)
                    Directory.CreateDirectory(dir);
                if (Raylib_cs.Raylib.ExportImage(image, _screenshotPath))
                    LastScreenshot = _screenshotPath;
                else
                    Log.Error("Could not write screenshot " + _screenshotPath);
            }
            finally
            {
                Raylib_cs.Raylib.UnloadImage(image);
                _screenshotPath = null;
            }
        }
        if (KeepLastFrame)
            KeepFrame();
        Raylib_cs.Raylib.EndDrawing();
        _inFrame = false;
    }

    public void RequestScreenshot(string path) => _screenshotPath = path;

    /// <summary>
    /// Releases what the device made. The device stays usable on the same window (a later runtime
    /// may take it over), so GL is left in raylib's state and the font reloads on demand.
    /// </summary>
    public void Dispose()
    {
        LeaveRaw();
        ReleaseHeld();
        Dispose3D();
        foreach (var tex in _textures.Values)
            Rlgl.UnloadTexture(tex.Id);
        _textures.Clear();
        // GL hands deleted names out again: a stale format would follow a new texture's id.
        _formats.Clear();
        _clip2D = null;
        if (_fontLoaded)
        {
            if (_ownsFont)
                Raylib_cs.Raylib.UnloadFont(_font);
            _ownsFont = false;
            _fontLoaded = false;
            _font = default;
        }
    }

    internal static Raylib_cs.Color ToRaylib(EColor c)
    {
        var (r, g, b, a) = c.ToBytes();
        return new Raylib_cs.Color(r, g, b, a);
    }

    private static string? FindLatinFont()
    {
        string[] candidates =
        [
            "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
            "/usr/share/fonts/truetype/liberation/LiberationSans-Regular.ttf",
            "/usr/share/fonts/truetype/noto/NotoSans-Regular.ttf",
            "C:/Windows/Fonts/segoeui.ttf",
            "/System/Library/Fonts/Supplemental/Arial.ttf",
        ];
        return candidates.FirstOrDefault(File.Exists);
    }
}
