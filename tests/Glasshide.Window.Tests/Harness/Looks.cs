namespace Glasshide.Window.Tests.Harness;

/// <summary>
/// What a window picture of the title or the game shows, judged from a few regions (logical pixels, 720 high,
/// top-left origin, as on screen): the help, pause and quit panels dim the middle under a dark card; the
/// title's Play button is a brown bar at the bottom middle.
/// </summary>
internal static class Looks
{
    /// <summary>Mean brightness of a logical box.</summary>
    public static double Luma(PngImage img, float x0, float y0, float x1, float y1)
    {
        float k = img.Height / 720f;
        float left = (img.Width / k - 1280f) / 2f; // boxes are laid out on a 1280-wide screen, centred
        return img.MeanLuma((int)((x0 + left) * k), (int)(y0 * k), (int)((x1 + left) * k), (int)(y1 * k));
    }

    /// <summary>A modal panel's dark card covers the middle of the screen.</summary>
    public static bool PanelUp(PngImage img) => Luma(img, 290, 150, 990, 550) < 90;

    /// <summary>The middle of the screen shows the field, no card.</summary>
    public static bool NoPanel(PngImage img) => Luma(img, 290, 150, 990, 550) > 105;

    /// <summary>The title's Play button, bright and brown, at the bottom middle.</summary>
    public static bool TitlePlayShows(PngImage img)
    {
        var (r, _, b) = Colour(img, 540, 600, 740, 650);
        return r > 110 && r - b > 50;
    }

    /// <summary>A panel button, orange, centred at <paramref name="centre"/> (logical pixels, bottom-left origin as the layout gives it).</summary>
    public static bool ButtonShows(PngImage img, System.Numerics.Vector2 centre)
    {
        var (r, g, b) = Colour(img, centre.X - 50, 720 - centre.Y - 10, centre.X + 50, 720 - centre.Y + 10);
        return r > 140 && g > 95 && r - b > 70;
    }

    /// <summary>The mean colour of a logical box (top-left origin).</summary>
    public static (double R, double G, double B) Colour(PngImage img, float x0, float y0, float x1, float y1)
    {
        float k = img.Height / 720f;
        float left = (img.Width / k - 1280f) / 2f;
        double r = 0, g = 0, b = 0;
        int n = 0;
        for (int y = (int)(y0 * k); y < (int)(y1 * k); y++)
            for (int x = (int)((x0 + left) * k); x < (int)((x1 + left) * k); x++)
            {
                var p = img.Pixel(x, y);
                r += p.R;
                g += p.G;
                b += p.B;
                n++;
            }
        return n == 0 ? (0, 0, 0) : (r / n, g / n, b / n);
    }

    /// <summary>How many brass pixels the magazine's rounds at the bottom left show: one round fewer, about a sixth fewer.</summary>
    public static int Magazine(PngImage img)
    {
        float k = img.Height / 720f;
        int n = 0;
        for (int y = (int)(578 * k); y < (int)(653 * k); y++)
            for (int x = (int)(10 * k); x < (int)(210 * k); x++)
            {
                var (r, g, b) = img.Pixel(x, y);
                if (r > 150 && g > 125 && b < 115 && r >= g) n++;
            }
        return n;
    }
}
