/*
 * Paints the ad cards' pictures from plain shapes in code. Draw makes a fixed-size texture and
 * passes it to one scene method, which fills it through Rect and Circle. Shapes are laid back to
 * front and later ones overwrite earlier ones, so the order of calls is the depth order.
 * Coordinates are pixels, with y growing downward from the sky. Nothing is kept between calls;
 * OfflineAdNetwork.Picture caches each result.
 */
using FortuneIsland.Platform.Rendering;

namespace FortuneIsland.Platform.Ads;

/// <summary>The promotional cards' pictures, painted pixel by pixel: the harbor and its boat, a well with its bottles, the shops' street.</summary>
internal static class AdPictures
{
    /// <summary>
    /// The scenes use literal coordinates chosen for this size: a smaller canvas crops them, a
    /// larger one does not rescale them.
    /// </summary>
    public const int Width = 320;
    public const int Height = 180;

    /// <summary>
    /// Each call paints a new texture, and a value without a case of its own gets the street.
    /// MarkChanged comes once, after the last pixel is set.
    /// </summary>
    public static Texture Draw(AdPicture picture)
    {
        var t = new Texture($"Ad card {picture}", Width, Height);
        switch (picture)
        {
            case AdPicture.Harbor:
                Harbor(t);
                break;
            case AdPicture.Wells:
                Wells(t);
                break;
            default:
                Shops(t);
                break;
        }

        t.MarkChanged();
        return t;
    }

    private static void Harbor(Texture t)
    {
        Sky(t, new Color(0.98f, 0.72f, 0.45f), new Color(0.45f, 0.7f, 0.95f), 110);
        Circle(t, 240, 60, 22, new Color(1f, 0.93f, 0.55f));
        for (var y = 110; y < Height; y++)
        {
            // The water fills the 70 rows below the sky, so k runs from 0 at y = 110 to 69/70 at y
            // = 179.
            var k = (y - 110) / 70f;
            Rect(t, 0, y, Width, 1, Mix(new Color(0.15f, 0.5f, 0.75f), new Color(0.05f, 0.2f, 0.45f), k));
        }

        for (var i = 0; i < 14; i++)
        {
            // The remainders scatter the glints the same way every time: i = 6 gives x = 318 % 300
            // = 18 and y = 120 + 102 % 50 = 122.
            Rect(t, (i * 53) % 300, 120 + ((i * 17) % 50), 18, 2, new Color(0.7f, 0.88f, 1f));
        }

        // The big boat: hull, deck, cabin with windows, funnel.
        for (var row = 0; row < 22; row++)
        {
            // Each row starts one pixel further in and is two shorter, so both ends taper: 170
            // wide at y = 92, 128 at y = 113.
            Rect(t, 70 + row, 92 + row, 170 - (2 * row), 1, new Color(0.55f, 0.1f, 0.12f));
        }

        Rect(t, 70, 88, 170, 5, Color.White);
        Rect(t, 110, 62, 90, 26, new Color(0.95f, 0.95f, 0.92f));
        for (var w = 0; w < 6; w++)
        {
            Rect(t, 116 + (w * 14), 70, 8, 8, new Color(0.2f, 0.35f, 0.55f));
        }

        Rect(t, 170, 40, 16, 22, new Color(0.9f, 0.75f, 0.1f));
        Rect(t, 170, 40, 16, 5, new Color(0.15f, 0.15f, 0.15f));
        Rect(t, 0, 100, 50, 80, new Color(0.45f, 0.35f, 0.25f));
        Rect(t, 0, 96, 56, 6, new Color(0.6f, 0.5f, 0.35f));
    }

    private static void Wells(Texture t)
    {
        Sky(t, new Color(0.55f, 0.78f, 1f), new Color(0.85f, 0.93f, 1f), 105);
        Rect(t, 0, 105, Width, 75, new Color(0.35f, 0.65f, 0.3f));
        Circle(t, 50, 40, 18, new Color(1f, 0.95f, 0.6f));
        // The well: a stone drum, posts and a roof.
        Rect(t, 120, 95, 80, 45, new Color(0.55f, 0.55f, 0.58f));
        for (var b = 0; b < 4; b++)
        {
            Rect(t, 120, 104 + (b * 10), 80, 2, new Color(0.4f, 0.4f, 0.43f));
        }

        Rect(t, 118, 92, 84, 6, new Color(0.25f, 0.45f, 0.8f));
        Rect(t, 126, 45, 6, 50, new Color(0.45f, 0.3f, 0.15f));
        Rect(t, 188, 45, 6, 50, new Color(0.45f, 0.3f, 0.15f));
        for (var row = 0; row < 24; row++)
        {
            // Widens by two pixels a side per row, centred on x = 160: x = 150, width 20 at the
            // top; x = 104, width 112 at the bottom.
            Rect(t, 160 - (row * 2) - 10, 22 + row, 20 + (row * 4), 1, new Color(0.6f, 0.2f, 0.15f));
        }

        Rect(t, 156, 55, 8, 22, new Color(0.5f, 0.45f, 0.4f));
        // Bottles of water ready for the buyer.
        for (var i = 0; i < 5; i++)
        {
            Rect(t, 226 + (i * 14), 128, 9, 22, new Color(0.55f, 0.8f, 1f));
            Rect(t, 228 + (i * 14), 123, 5, 6, new Color(0.2f, 0.4f, 0.9f));
        }

        Circle(t, 80, 150, 7, new Color(1f, 0.85f, 0.2f));
        Circle(t, 96, 158, 7, new Color(1f, 0.85f, 0.2f));
    }

    private static void Shops(Texture t)
    {
        Sky(t, new Color(0.5f, 0.72f, 0.98f), new Color(0.8f, 0.9f, 1f), 130);
        Rect(t, 0, 130, Width, 50, new Color(0.3f, 0.3f, 0.33f));
        for (var x = 10; x < Width; x += 40)
        {
            Rect(t, x, 154, 20, 3, new Color(0.95f, 0.9f, 0.6f));
        }

        Color[] walls = [new(0.95f, 0.85f, 0.6f), new(0.75f, 0.85f, 0.95f), new(0.95f, 0.7f, 0.7f)];
        Color[] awnings = [new(0.85f, 0.2f, 0.2f), new(0.15f, 0.5f, 0.3f), new(0.2f, 0.3f, 0.8f)];
        for (var s = 0; s < 3; s++)
        {
            var x0 = 14 + (s * 100);
            // The middle shop is 12 pixels taller; heights are taken from 130 - top, so all three
            // stand on the road's edge.
            var top = 40 + (s == 1 ? -12 : 0);
            Rect(t, x0, top, 92, 130 - top, walls[s]);
            for (var stripe = 0; stripe < 6; stripe++)
            {
                // Six 16-pixel stripes span 96 over a 92-pixel wall, overhanging three pixels on
                // the left and one on the right.
                Rect(t, x0 - 3 + (stripe * 16), top + 34, 16, 14, stripe % 2 == 0 ? awnings[s] : Color.White);
            }

            Rect(t, x0 + 8, top + 56, 34, 130 - top - 64, new Color(0.3f, 0.5f, 0.65f));
            Rect(t, x0 + 54, top + 60, 26, 130 - top - 60, new Color(0.4f, 0.25f, 0.15f));
            Rect(t, x0 + 10, top + 8, 72, 18, new Color(0.15f, 0.15f, 0.2f));
            Rect(t, x0 + 16, top + 14, 60, 6, new Color(1f, 0.88f, 0.35f));
        }
    }

    private static void Sky(Texture t, Color top, Color horizon, int height)
    {
        for (var y = 0; y < height; y++)
        {
            // The cast matters: integer division would give 0 on every row and a flat sky.
            Rect(t, 0, y, Width, 1, Mix(top, horizon, y / (float)height));
        }
    }

    private static Color Mix(Color a, Color b, float k) => new(a.R + ((b.R - a.R) * k), a.G + ((b.G - a.G) * k), a.B + ((b.B - a.B) * k), 1f);

    /// <summary>
    /// Clips to the canvas before looping, so parts outside are dropped and a zero or negative size
    /// paints nothing.
    /// </summary>
    private static void Rect(Texture t, int x, int y, int w, int h, Color c)
    {
        for (var j = Math.Max(0, y); j < Math.Min(Height, y + h); j++)
        {
            for (var i = Math.Max(0, x); i < Math.Min(Width, x + w); i++)
            {
                t.SetPixel(i, j, c);
            }
        }
    }

    private static void Circle(Texture t, int cx, int cy, int r, Color c)
    {
        for (var j = -r; j <= r; j++)
        {
            for (var i = -r; i <= r; i++)
            {
                // Tests the squared distance, avoiding a root: with r = 7, offset (5, 4) gives 41
                // and is painted, (5, 5) gives 50 and is not.
                if ((i * i) + (j * j) <= r * r && cx + i >= 0 && cx + i < Width && cy + j >= 0 && cy + j < Height)
                {
                    t.SetPixel(cx + i, cy + j, c);
                }
            }
        }
    }
}
