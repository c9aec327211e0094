/*
 * Holds the sampling settings shared by textures and the two kinds built on them, one filled from
 * pixels in memory and one drawn into by the GPU. Device objects are made lazily: reading a handle
 * creates what is missing, or makes it again when the current rendering device is not the one that
 * made it. Changes to filter, wrap or anisotropy go straight to an existing device texture and
 * otherwise wait for its creation. For images, the pixel setters only mark the data as changed,
 * and the next handle read uploads it, which Apply triggers at once when a runtime exists. Render
 * textures carry no pixel copy, so their contents are read back from the device.
 */
using System.Numerics;

namespace Ardent.Engine.Rendering;

/// <summary>A texture the engine can sample: 2D images and render targets.</summary>
public abstract class Texture : EngineObject
{
    private FilterMode _filter = FilterMode.Bilinear;
    private WrapMode _wrap = WrapMode.Repeat;
    private int _aniso = 1;

    public abstract int Width { get; }
    public abstract int Height { get; }
    public abstract TextureFormat Format { get; }

    /// <summary>The device texture, made on first use.</summary>
    public abstract TextureHandle Handle { get; }

    /// <summary>
    /// Holds the size of one texel in UV units, then the size in pixels: 256x128 gives (1/256,
    /// 1/128, 256, 128).
    /// </summary>
    public Vector4 TexelSize => new(1f / Width, 1f / Height, Width, Height);

    public FilterMode FilterMode
    {
        get => _filter;
        set { if (_filter != value) { _filter = value; SamplingChanged(); } }
    }

    public WrapMode WrapMode
    {
        get => _wrap;
        set { if (_wrap != value) { _wrap = value; SamplingChanged(); } }
    }

    public int AnisoLevel
    {
        get => _aniso;
        // Clamping comes before the comparison, so setting 0 on a texture at level 1 counts as no
        // change and leaves the device alone.
        set { value = Math.Clamp(value, 1, 16); if (_aniso != value) { _aniso = value; SamplingChanged(); } }
    }

    protected abstract bool HasDeviceTexture { get; }

    private void SamplingChanged()
    {
        // Reading Handle would create the texture, so one without a device texture is left alone
        // here; Describe hands it the current settings when it is made.
        if (HasDeviceTexture)
            ApplySampling(Handle);
    }

    protected void ApplySampling(TextureHandle handle)
    {
        var service = RenderingService.Current;
        // Recording the version lets a later check tell whether the quality settings, which can
        // alter the effective anisotropy, have moved on since.
        SamplingVersion = service.Quality.Version;
        service.Device.SetTextureSampling(handle, _filter, _wrap, service.Quality.EffectiveAnisotropy(_aniso));
    }

    /// <summary>The quality settings' version the device sampling was last set for.</summary>
    private protected int SamplingVersion { get; set; }

    protected TextureDesc Describe(int w, int h, TextureFormat format, bool mipmaps) => new(w, h, format, Name)
    {
        Filter = _filter,
        Wrap = _wrap,
        Anisotropy = RenderingService.Current.Quality.EffectiveAnisotropy(_aniso),
        Mipmaps = mipmaps,
    };
}

/// <summary>
/// A 2D image. Pixel rows run from v = 0 (the bottom of the image as sampled) upwards;
/// <see cref="FromImageRows"/> takes rows in image order (top first) and flips them.
/// </summary>
public sealed class Texture2D : Texture
{
    private readonly int _width, _height;
    private readonly TextureFormat _format;
    private readonly bool _mipmaps;
    /// <summary>
    /// The pixels as last set, kept after upload so that the device texture can be rebuilt from
    /// them; null until something is set.
    /// </summary>
    private byte[]? _pixels;
    private TextureHandle _handle;
    private bool _created;
    /// <summary>
    /// True while the device texture lags behind the pixels. It is cleared only by the upload in
    /// Handle.
    /// </summary>
    private bool _dirty = true;
    /// <summary>
    /// The device that made the handle. A handle is valid only there, so it is compared with the
    /// current device before use.
    /// </summary>
    private IGpuDevice? _device;

    public Texture2D(int width, int height, TextureFormat format = TextureFormat.RGBA8, bool mipmaps = false)
    {
        if (width <= 0 || height <= 0)
            throw new ArgumentOutOfRangeException(nameof(width), "A texture has a positive size.");
        if (format.IsDepth())
            throw new ArgumentException("Depth textures are render targets.", nameof(format));
        _width = width;
        _height = height;
        _format = format;
        _mipmaps = mipmaps;
        Name = "Texture2D";
    }

    public override int Width => _width;
    public override int Height => _height;
    public override TextureFormat Format => _format;
    public bool HasMipmaps => _mipmaps;
    protected override bool HasDeviceTexture => _created;

    public static Texture2D FromImageRows(int width, int height, ReadOnlySpan<byte> rgbaTopFirst, bool mipmaps = false, string? name = null)
    {
        var t = new Texture2D(width, height, TextureFormat.RGBA8, mipmaps);
        if (name is not null) t.Name = name;
        var flipped = new byte[width * height * 4];
        int row = width * 4;
        for (int y = 0; y < height; y++)
            rgbaTopFirst.Slice((height - 1 - y) * row, row).CopyTo(flipped.AsSpan(y * row));
        t.SetRawData(flipped);
        t.Apply();
        return t;
    }

    public static Texture2D Solid(Color color, int size = 1, string name = "Solid")
    {
        var t = new Texture2D(size, size) { Name = name };
        var (r, g, b, a) = color.ToBytes();
        var px = new byte[size * size * 4];
        for (int i = 0; i < px.Length; i += 4)
        {
            px[i] = r; px[i + 1] = g; px[i + 2] = b; px[i + 3] = a;
        }
        t.SetRawData(px);
        t.Apply();
        return t;
    }

    /// <summary>Replaces the pixel data in the texture's upload layout (see <see cref="TextureFormats.UploadBytesPerPixel"/>).</summary>
    public void SetRawData(ReadOnlySpan<byte> data)
    {
        // The length must match exactly, since the upload takes the buffer as a full image. The
        // data is copied, so the caller may reuse its span, and nothing reaches the device until
        // Apply or the next read of Handle.
        int expected = _width * _height * _format.UploadBytesPerPixel();
        if (data.Length != expected)
            throw new ArgumentException($"Expected {expected} bytes for {_width}x{_height} {_format}.", nameof(data));
        _pixels = data.ToArray();
        _dirty = true;
    }

    public void SetPixel(int x, int y, Color c)
    {
        if (_format != TextureFormat.RGBA8)
            throw new InvalidOperationException("SetPixel works on RGBA8 textures.");
        // The first write to an empty texture allocates a zeroed buffer, so pixels not yet set are
        // transparent black.
        _pixels ??= new byte[_width * _height * 4];
        var (r, g, b, a) = c.ToBytes();
        // Pixels are stored row by row, 4 bytes each: at width 4, pixel (1, 2) starts at byte (2 *
        // 4 + 1) * 4 = 36. The caller must pass coordinates inside the image.
        int i = (y * _width + x) * 4;
        _pixels[i] = r; _pixels[i + 1] = g; _pixels[i + 2] = b; _pixels[i + 3] = a;
        _dirty = true;
    }

    public Color GetPixel(int x, int y)
    {
        // Only RGBA8 pixels held in memory can be read; anything else gives Color.Clear rather
        // than an exception. Coordinates outside the image are clamped to the nearest edge pixel.
        if (_pixels is null || _format != TextureFormat.RGBA8)
            return Color.Clear;
        int i = (Math.Clamp(y, 0, _height - 1) * _width + Math.Clamp(x, 0, _width - 1)) * 4;
        return Color.FromBytes(_pixels[i], _pixels[i + 1], _pixels[i + 2], _pixels[i + 3]);
    }

    /// <summary>Sends changed pixels to the device.</summary>
    public void Apply()
    {
        _dirty = true;
        // Reading Handle does the upload. Without a runtime there is no device to send to, so the
        // dirty flag stays set and the first later use uploads instead.
        if (EngineRuntime.CurrentOrNull is not null)
            _ = Handle;
    }

    public override TextureHandle Handle
    {
        get
        {
            var service = RenderingService.Current;
            var device = service.Device;
            // The existing texture is reused only if it was made by the current device and holds
            // the latest pixels.
            if (_created && ReferenceEquals(device, _device) && !_dirty)
            {
                // Quality settings changed since: the next draw samples with the new ones.
                if (SamplingVersion != service.Quality.Version)
                    ApplySampling(_handle);
                return _handle;
            }
            // Changed pixels replace the whole texture, so the old one is freed first. A handle
            // from another device is not passed to this one, where it would mean nothing.
            if (_created && ReferenceEquals(device, _device))
                device.DestroyTexture(_handle);
            _handle = device.CreateTexture(Describe(_width, _height, _format, _mipmaps), _pixels ?? Array.Empty<byte>());
            _device = device;
            _created = true;
            _dirty = false;
            // Describe has just used the current quality settings, so recording their version
            // spares the next read a needless ApplySampling.
            SamplingVersion = service.Quality.Version;
            return _handle;
        }
    }

    protected override void OnDestroyObject()
    {
        // The texture goes back to the device that made it, which need not be the current one.
        if (_created && _device is not null)
            _device.DestroyTexture(_handle);
        _created = false;
    }
}

/// <summary>
/// A texture the GPU renders into: a colour attachment of the given format (or none for a depth
/// format) and an optional depth buffer (0, 16 or 24 bits; 24 carries stencil).
/// </summary>
public sealed class RenderTexture : Texture
{
    private TextureHandle _color, _depth;
    private RenderTargetHandle _target;
    private IGpuDevice? _device;
    private bool _created;

    public RenderTexture(int width, int height, int depthBits = 24, TextureFormat format = TextureFormat.RGBA8)
    {
        if (width <= 0 || height <= 0)
            throw new ArgumentOutOfRangeException(nameof(width), "A render texture has a positive size.");
        if (depthBits is not (0 or 16 or 24 or 32))
            throw new ArgumentOutOfRangeException(nameof(depthBits), "Depth is 0, 16 or 24 bits.");
        Width = width;
        Height = height;
        // A depth format is its own depth buffer, so a requested extra one is dropped and
        // DepthBits reads 0.
        DepthBits = format.IsDepth() ? 0 : depthBits;
        Format = format;
        Name = "RenderTexture";
    }

    public override int Width { get; }
    public override int Height { get; }
    public override TextureFormat Format { get; }
    public int DepthBits { get; }
    public bool IsCreated => _created;
    protected override bool HasDeviceTexture => _created;

    /// <summary>Set by the pool for its own targets.</summary>
    internal bool IsTemporary { get; set; }
    internal int PoolFrame { get; set; }
    internal bool InPool { get; set; }

    public override TextureHandle Handle
    {
        get
        {
            Create();
            // Sampling a depth-format target reads its depth texture, because it has no colour
            // texture.
            return Format.IsDepth() ? _depth : _color;
        }
    }

    /// <summary>
    /// Stays a default handle for a depth format.
    /// </summary>
    public TextureHandle ColorHandle { get { Create(); return _color; } }

    /// <summary>
    /// Stays a default handle when a colour target was made with 0 depth bits.
    /// </summary>
    public TextureHandle DepthHandle { get { Create(); return _depth; } }

    internal RenderTargetHandle Target { get { Create(); return _target; } }

    /// <summary>
    /// Builds the textures, then the target that joins them. The handle properties call it on each
    /// read, so it returns early once everything exists on the current device.
    /// </summary>
    public bool Create()
    {
        var device = RenderingService.Current.Device;
        if (_created && ReferenceEquals(device, _device))
            return true;
        // Checked before anything is made, so an unsupported format throws without leaving a
        // half-built target behind.
        if (!Format.IsDepth() && !device.Capabilities.SupportsRenderTarget(Format))
            throw new NotSupportedException($"The device cannot render to {Format}.");
        if (!Format.IsDepth())
            _color = device.CreateTexture(Describe(Width, Height, Format, false), default);
        if (Format.IsDepth() || DepthBits > 0)
        {
            // A depth format is used as it is. Otherwise 16 bits selects Depth16, and both 24 and
            // 32 select Depth24.
            var depthFormat = Format.IsDepth() ? Format : DepthBits == 16 ? TextureFormat.Depth16 : TextureFormat.Depth24;
            // Only a depth-format texture is sampled through Handle, so it takes the filter set by
            // the user, while a companion depth buffer uses point filtering.
            _depth = device.CreateTexture(new TextureDesc(Width, Height, depthFormat, Name + " depth") { Filter = Format.IsDepth() ? FilterMode : FilterMode.Point, Wrap = WrapMode.Clamp }, default);
        }
        _target = device.CreateRenderTarget(_color, _depth, Name);
        _device = device;
        _created = true;
        return true;
    }

    /// <summary>Frees the device objects; the texture is made again on next use.</summary>
    public void Release()
    {
        if (!_created || _device is null)
            return;
        // The target refers to both textures, so it goes first. An Id of 0 marks a part this
        // format did not need, and clearing the handles keeps that test true after the texture is
        // made again.
        _device.DestroyRenderTarget(_target);
        if (_color.Id != 0) _device.DestroyTexture(_color);
        if (_depth.Id != 0) _device.DestroyTexture(_depth);
        _color = _depth = default;
        _target = default;
        _created = false;
    }

    /// <summary>RGBA8 pixels, rows from the bottom.</summary>
    public byte[] ReadPixels()
    {
        var buf = new byte[Width * Height * 4];
        // Reading Target creates the device objects if need be, so this also works on a texture
        // not yet drawn to.
        RenderingService.Current.Device.ReadPixels(Target, new PixelRect(0, 0, Width, Height), buf);
        return buf;
    }

    /// <summary>RGBA float pixels, rows from the bottom.</summary>
    public float[] ReadPixelsFloat()
    {
        var buf = new float[Width * Height * 4];
        RenderingService.Current.Device.ReadPixelsFloat(Target, new PixelRect(0, 0, Width, Height), buf);
        return buf;
    }

    /// <summary>Writes the colour image as PNG (top row first, as images are stored).</summary>
    public bool SavePng(string path) => RenderingService.Current.Device.SaveTargetPng(Target, Width, Height, path);

    /// <summary>The target the next draws go to; null is the screen.</summary>
    public static RenderTexture? Active
    {
        get => RenderingService.Current.ActiveTarget;
        set => RenderingService.Current.SetActiveTarget(value);
    }

    /// <summary>
    /// Depth defaults to 0 bits here, unlike the constructor's 24, so a pass that needs depth
    /// testing has to ask for it. Hand the texture back with ReleaseTemporary.
    /// </summary>
    public static RenderTexture GetTemporary(int width, int height, int depthBits = 0, TextureFormat format = TextureFormat.RGBA8) =>
        RenderingService.Current.Pool.Get(width, height, depthBits, format);

    public static void ReleaseTemporary(RenderTexture? rt)
    {
        if (rt is not null)
            RenderingService.Current.Pool.Release(rt);
    }

    /// <summary>
    /// Release returns early when nothing exists, so destroying an already released texture does no
    /// harm.
    /// </summary>
    protected override void OnDestroyObject() => Release();
}
