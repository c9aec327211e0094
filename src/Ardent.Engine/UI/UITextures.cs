using Ardent.Engine.Rendering;
using StbImageSharp;

namespace Ardent.Engine.UI;

/// <summary>Pictures decoded for the interface.</summary>
public static class UITextures
{
    /// <summary>Decodes a PNG or JPEG into RGBA rows from the top.</summary>
    public static (int Width, int Height, byte[] Rgba) Decode(byte[] encoded)
    {
        var img = ImageResult.FromMemory(encoded, ColorComponents.RedGreenBlueAlpha);
        return (img.Width, img.Height, img.Data);
    }

    public static TextureHandle Load(IGpuDevice device, byte[] encoded)
    {
        var (w, h, rgba) = Decode(encoded);
        return device.CreateTexture(w, h, rgba);
    }
}
