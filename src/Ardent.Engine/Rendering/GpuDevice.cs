using System.Numerics;

namespace Ardent.Engine.Rendering;

/// <summary>A texture living on the device. Id 0 is the built-in 1x1 white texture.</summary>
public readonly record struct TextureHandle(int Id, int Width, int Height)
{
    public static TextureHandle White => new(0, 1, 1);

    public bool IsWhite => Id == 0;
}

/// <summary>
/// What the engine asks of the GPU. The desktop backend draws through raylib; the recording
/// device keeps a list of what was asked so that tests can assert what would have been drawn.
/// Coordinates of 2D calls are screen pixels with the origin at the top left.
/// </summary>
public interface IGpuDevice : IGpuDevice3D, IDisposable
{
    string Name { get; }

    /// <summary>False for the recording device: nothing reaches a screen.</summary>
    bool HasDisplay { get; }

    void BeginFrame(int width, int height);

    void Clear(Color color);

    /// <summary>Uploads 8-bit RGBA pixels, rows from the top.</summary>
    TextureHandle CreateTexture(int width, int height, ReadOnlySpan<byte> rgba);

    void UpdateTexture(TextureHandle texture, ReadOnlySpan<byte> rgba);

    void DestroyTexture(TextureHandle texture);

    /// <summary>A textured, tinted quad; <paramref name="uv"/> is in 0..1 texture space, v downwards.</summary>
    void DrawQuad(TextureHandle texture, Rect destination, Rect uv, Color tint);

    void DrawText(string text, Vector2 position, float size, Color color);

    /// <summary>Indexed 2D triangles in screen pixels (interface meshes), with one texture.</summary>
    void DrawTriangles2D(TextureHandle texture, ReadOnlySpan<Vertex2D> vertices, ReadOnlySpan<int> indices);

    /// <summary>Clips following 2D draws to a screen rectangle; null clears the clip.</summary>
    void SetClip2D(Rect? clip);

    Vector2 MeasureText(string text, float size);

    /// <summary>Presents the frame (and writes a requested screenshot of it first).</summary>
    void EndFrame();

    /// <summary>Writes the next presented frame as PNG.</summary>
    void RequestScreenshot(string path);
}

/// <summary>A vertex of 2D interface geometry: screen position, texture coordinate (v down), colour.</summary>
public struct Vertex2D
{
    public Vector2 Position;
    public Vector2 Uv;
    public Color Color;

    public Vertex2D(Vector2 position, Vector2 uv, Color color)
    {
        Position = position;
        Uv = uv;
        Color = color;
    }
}

public enum DrawKind
{
    Clear,
    Quad,
    Text,
    Triangles2D,
    Clip2D,
}

/// <summary>One recorded call; for triangles, <see cref="Size"/> holds the index count and Destination their bounds.</summary>
public readonly record struct DrawCommand(DrawKind Kind, TextureHandle Texture, Rect Destination, Rect Uv, Color Color, string? Text, float Size);

/// <summary>The headless device: records each frame's commands; nothing is drawn.</summary>
public sealed partial class RecordingDevice : IGpuDevice
{
    private readonly List<DrawCommand> _current = new();
    private readonly List<DrawCommand> _last = new();
    private readonly Dictionary<int, (int W, int H)> _textures = new();
    private int _nextTexture = 1;
    private string? _screenshotPath;

    public string Name => "recording";

    public bool HasDisplay => false;

    public int FramesPresented { get; private set; }

    public int Width { get; private set; }

    public int Height { get; private set; }

    /// <summary>The commands of the last presented frame.</summary>
    public IReadOnlyList<DrawCommand> LastFrame => _last;

    public int LiveTextures => _textures.Count;

    public void BeginFrame(int width, int height)
    {
        Width = width;
        Height = height;
        _current.Clear();
        _draws.Clear();
        _clears.Clear();
        _target = 0;
    }

    public void Clear(Color color) => _current.Add(new DrawCommand(DrawKind.Clear, default, new Rect(0, 0, Width, Height), default, color, null, 0));

    public TextureHandle CreateTexture(int width, int height, ReadOnlySpan<byte> rgba)
    {
        if (width <= 0 || height <= 0)
            throw new ArgumentOutOfRangeException(nameof(width), "A texture has a positive size.");
        if (rgba.Length != width * height * 4)
            throw new ArgumentException("Expected width * height * 4 bytes of RGBA.", nameof(rgba));
        int id = _nextTexture++;
        _textures[id] = (width, height);
        _textureInfo[id] = new TextureDesc(width, height, TextureFormat.RGBA8);
        return new TextureHandle(id, width, height);
    }

    public void UpdateTexture(TextureHandle texture, ReadOnlySpan<byte> rgba)
    {
        if (!_textures.ContainsKey(texture.Id))
            throw new ArgumentException("Unknown texture.", nameof(texture));
    }

    public void DestroyTexture(TextureHandle texture)
    {
        _textures.Remove(texture.Id);
        _textureInfo.Remove(texture.Id);
    }

    public void DrawQuad(TextureHandle texture, Rect destination, Rect uv, Color tint) =>
        _current.Add(new DrawCommand(DrawKind.Quad, texture, destination, uv, tint, null, 0));

    public void DrawText(string text, Vector2 position, float size, Color color) =>
        _current.Add(new DrawCommand(DrawKind.Text, default, new Rect(position.X, position.Y, 0, 0), default, color, text, size));

    public void DrawTriangles2D(TextureHandle texture, ReadOnlySpan<Vertex2D> vertices, ReadOnlySpan<int> indices)
    {
        if (indices.Length % 3 != 0)
            throw new ArgumentException("Indices come in threes.", nameof(indices));
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (int i in indices)
        {
            var p = vertices[i].Position;
            x0 = MathF.Min(x0, p.X); y0 = MathF.Min(y0, p.Y); x1 = MathF.Max(x1, p.X); y1 = MathF.Max(y1, p.Y);
        }
        var bounds = indices.Length == 0 ? default : Rect.MinMax(x0, y0, x1, y1);
        _current.Add(new DrawCommand(DrawKind.Triangles2D, texture, bounds, default, vertices.Length > 0 ? vertices[0].Color : default, null, indices.Length));
    }

    public void SetClip2D(Rect? clip) =>
        _current.Add(new DrawCommand(DrawKind.Clip2D, default, clip ?? default, default, default, clip is null ? null : "clip", 0));

    /// <summary>A fixed advance of 0.5 em per character, enough for layout tests.</summary>
    public Vector2 MeasureText(string text, float size) => new(text.Length * size * 0.5f, size);

    public void EndFrame()
    {
        _last.Clear();
        _last.AddRange(_current);
        (_lastDraws, _draws) = (_draws, _lastDraws);
        _draws.Clear();
        (_lastClears, _clears) = (_clears, _lastClears);
        _clears.Clear();
        (_lastPasses, _passes) = (_passes, _lastPasses);
        _passes.Clear();
        FramesPresented++;
        if (_screenshotPath is not null)
        {
            Log.Warning("The recording device has no pixels; screenshot " + _screenshotPath + " was not written.");
            _screenshotPath = null;
        }
    }

    public void RequestScreenshot(string path) => _screenshotPath = path;

    public void Dispose()
    {
        _textures.Clear();
        _textureInfo.Clear();
        _meshes.Clear();
        _programs.Clear();
        _targets.Clear();
    }
}
