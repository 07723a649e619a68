/*
 * Paints three still pictures from one drawing routine, with a Scene record supplying the colours,
 * the place of the sun or moon and whether there is a boat. All calls Paint for each record, and
 * Paint asks Pixel for the colour of each point. Pixel works from front to back and returns at the
 * first thing it hits: island, houses, boat, sea, then sky.
 */
using FortuneIsland.Platform.Rendering;

namespace FortuneIsland.Content.Flow;

/// <summary>The loading screen's pictures, painted in code: the island by day, at sunset and at night.</summary>
public static class LoadingPictures
{
    /// <summary>
    /// The houses depend on this width: 480 / 40 columns gives 12 pixels each, which matches the x
    /// % 12 in the window test. Another width would make windows drift across the walls.
    /// </summary>
    public const int Width = 480;
    public const int Height = 270;

    /// <summary>
    /// Paints afresh on every call, 129,600 pixels a picture, so a caller should keep the result.
    /// </summary>
    public static Texture[] All() => [Paint("Island by day", Day), Paint("Boat at sunset", Sunset), Paint("Town at night", Night)];

    private readonly record struct Scene(Color SkyTop, Color SkyLow, Color Sea, Color Land, Color Houses, Color Light, float SunX, float SunY, Color Sun, bool Boat);

    private static readonly Scene Day = new(new(0.3f, 0.55f, 0.9f), new(0.72f, 0.86f, 0.98f), new(0.1f, 0.45f, 0.7f), new(0.36f, 0.62f, 0.32f), new(0.96f, 0.88f, 0.72f), new(0.7f, 0.3f, 0.22f), 0.78f, 0.22f, new(1f, 0.97f, 0.8f), false);

    private static readonly Scene Sunset = new(new(0.35f, 0.25f, 0.55f), new(1f, 0.62f, 0.35f), new(0.25f, 0.3f, 0.5f), new(0.2f, 0.25f, 0.22f), new(0.35f, 0.3f, 0.35f), new(1f, 0.8f, 0.4f), 0.32f, 0.46f, new(1f, 0.85f, 0.45f), true);

    private static readonly Scene Night = new(new(0.02f, 0.03f, 0.1f), new(0.1f, 0.14f, 0.3f), new(0.04f, 0.08f, 0.18f), new(0.08f, 0.14f, 0.1f), new(0.18f, 0.18f, 0.24f), new(1f, 0.85f, 0.4f), 0.2f, 0.18f, new(0.92f, 0.94f, 1f), false);

    private static Texture Paint(string name, Scene s)
    {
        var t = new Texture(name, Width, Height);
        var horizon = (int)(Height * 0.58f);
        for (var y = 0; y < Height; y++)
        {
            for (var x = 0; x < Width; x++)
            {
                t.SetPixel(x, y, Pixel(s, x, y, horizon));
            }
        }

        // Called once, after the last pixel is set, so the texture is flagged as changed only when
        // complete.
        t.MarkChanged();
        return t;
    }

    private static Color Pixel(Scene s, int x, int y, int horizon)
    {
        var u = x / (float)Width;
        var v = y / (float)Height;

        // The island: a low hill from a third to four fifths across, with houses on its back.
        var hill = horizon - (int)(MathF.Max(0f, 1f - MathF.Pow((u - 0.55f) / 0.3f, 2f)) * 46f);
        if (u > 0.25f && u < 0.85f && y >= hill && y < horizon + 4)
        {
            var column = (int)(u * 40f);
            var top = hill - 6 - (column * 7 % 5 * 3);
            if (column % 2 == 0 && y < hill + 12)
            {
                // Windows are 2 by 2 pixels, at the same place in each 12-pixel column.
                var window = (x % 12 is 4 or 5) && (y % 8 is 3 or 4);
                return window ? s.Light : s.Houses;
            }

            return y < hill + 2 ? Mix(s.Land, Color.White, 0.15f) : s.Land;
        }

        if (u > 0.25f && u < 0.85f && y >= hill - 18 && y < hill)
        {
            var column = (int)(u * 40f);
            // Rooftops stand 6 to 18 rows above the slope: column 20 gives 140 % 5 = 0, so 6, and
            // column 22 gives 154 % 5 = 4, so 6 + 12 = 18. That is why the band tested above is 18
            // rows high.
            var top = hill - 6 - (column * 7 % 5 * 3);
            if (column % 2 == 0 && y >= top)
            {
                var window = (x % 12 is 4 or 5) && (y % 8 is 3 or 4);
                return window ? s.Light : s.Houses;
            }
        }

        // The boat on the water.
        if (s.Boat && y > horizon + 16 && y < horizon + 30 && u > 0.08f && u < 0.24f)
        {
            return y < horizon + 22 ? new Color(0.95f, 0.95f, 0.92f) : new Color(0.15f, 0.2f, 0.35f);
        }

        if (s.Boat && y > horizon + 6 && y <= horizon + 16 && u > 0.12f && u < 0.19f)
        {
            return new Color(0.9f, 0.9f, 0.88f);
        }

        if (y >= horizon)
        {
            // Sea, lighter in bands and darker towards the viewer, with the sun's glitter.
            var depth = (y - horizon) / (float)(Height - horizon);
            var sea = Mix(s.Sea, new Color(0f, 0f, 0.05f), depth * 0.5f);
            // The glitter path widens from 0.04 of the width either side of the sun at the horizon
            // to nearly 0.09 at the bottom.
            var glitter = MathF.Abs(u - s.SunX) < 0.04f + (depth * 0.05f) && (y + (x / 7)) % 5 == 0;
            return glitter ? Mix(sea, s.Sun, 0.6f) : ((y / 3) + (x / 23)) % 9 == 0 ? Mix(sea, Color.White, 0.12f) : sea;
        }

        // Scaled by the aspect ratio so both distances are in picture heights; without it the sun
        // would be an oval. Its radius of 0.07 is about 19 pixels.
        var dx = (u - s.SunX) * Width / Height;
        var dy = v - s.SunY;
        var d = MathF.Sqrt((dx * dx) + (dy * dy));
        var sky = Mix(s.SkyTop, s.SkyLow, v / (horizon / (float)Height));
        if (d < 0.07f)
        {
            return s.Sun;
        }

        sky = Mix(sky, s.Sun, MathF.Max(0f, 0.35f - d) * 0.8f);

        // Stars at night: a sparse fixed pattern.
        if (s.SkyTop.B < 0.15f && ((x * 7919) + (y * 104729)) % 613 == 0)
        {
            return new Color(0.9f, 0.9f, 1f);
        }

        return sky;
    }

    private static Color Mix(Color a, Color b, float t)
    {
        // Clamping lets callers pass a factor outside 0 to 1 without overshooting either colour.
        // The result is opaque whatever the alpha of the inputs.
        t = Math.Clamp(t, 0f, 1f);
        return new Color(a.R + ((b.R - a.R) * t), a.G + ((b.G - a.G) * t), a.B + ((b.B - a.B) * t), 1f);
    }
}
