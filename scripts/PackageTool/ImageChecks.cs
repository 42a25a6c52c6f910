using Glasshide.Window.Tests;

namespace Glasshide.PackageTool;

/// <summary>Checks of what a publish made: a screenshot that shows something, a file that carries another.</summary>
internal static class ImageChecks
{
    /// <summary>Standard deviation of the brightness over every pixel: near 0 for a blank or one-colour picture.</summary>
    public static double LumaSpread(PngImage img)
    {
        double sum = 0, squares = 0;
        int n = img.Width * img.Height;
        for (int y = 0; y < img.Height; y++)
        {
            for (int x = 0; x < img.Width; x++)
            {
                var (r, g, b) = img.Pixel(x, y);
                double l = 0.2126 * r + 0.7152 * g + 0.0722 * b;
                sum += l;
                squares += l * l;
            }
        }
        double mean = sum / n;
        return Math.Sqrt(Math.Max(0, squares / n - mean * mean));
    }

    public static bool Holds(byte[] file, byte[] part) => part.Length > 0 && file.AsSpan().IndexOf(part) >= 0;
}
