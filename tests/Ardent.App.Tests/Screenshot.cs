using StbImageSharp;

namespace Ardent.App.Tests;

/// <summary>A screenshot the app wrote, read as RGBA, and its pixels counted by colour within a rectangle.</summary>
internal static class Screenshot
{
    public static ImageResult Read(string path) => ImageResult.FromMemory(File.ReadAllBytes(path), ColorComponents.RedGreenBlueAlpha);

    /// <summary>Pixels of x0..x1, y0..y1 (ends excluded, from the top left) whose red, green and blue match.</summary>
    public static int Count(this ImageResult image, int x0, int y0, int x1, int y1, Func<int, int, int, bool> match)
    {
        int n = 0;
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
            {
                int i = (y * image.Width + x) * 4;
                if (match(image.Data[i], image.Data[i + 1], image.Data[i + 2]))
                    n++;
            }
        return n;
    }
}
