/*
 * Paints a short clip procedurally: the clip is given a paint method that works out every pixel
 * from the frame number alone. No state is kept between frames, so any frame can be painted by
 * itself and in any order.
 */
using FortuneIsland.Platform.Rendering;

namespace FortuneIsland.Content.Flow;

/// <summary>The game's short films, painted frame by frame in code.</summary>
public static class Films
{
    /// <summary>"Island news": six seconds of the big boat crossing the bay while the sun goes down.</summary>
    public static VideoClip IslandNews() => new("Island news", 320, 180, 12f, 72, PaintNews);

    private static void PaintNews(int frame, Texture t)
    {
        // Dividing by 71, the last of 72 frames, makes p run from exactly 0 to 1. The sun's centre
        // then sinks from row 40 to 90, and the boat's left edge goes from -60 to 340, past the
        // right side of the 320-wide picture.
        var p = frame / 71f;
        var horizon = 104;
        var sunY = 40 + (int)(p * 50f);
        var boatX = -60 + (int)(p * 400f);
        for (var y = 0; y < t.Height; y++)
        {
            for (var x = 0; x < t.Width; x++)
            {
                Color c;
                if (y < horizon)
                {
                    var v = y / (float)horizon;
                    c = new Color(0.35f + (0.6f * v) + (0.1f * p), 0.55f + (0.15f * v) - (0.25f * p), 0.9f - (0.35f * v) - (0.3f * p));
                    var dx = x - 230;
                    var dy = y - sunY;
                    // A radius of about 13.4 pixels. On the last frame the disc's lowest row is 90
                    // + 13 = 103, the last row of sky, so it just touches the sea.
                    if ((dx * dx) + (dy * dy) < 180)
                    {
                        c = new Color(1f, 0.9f - (0.3f * p), 0.55f - (0.3f * p));
                    }

                    // The island's hill on the left of the bay.
                    var hill = horizon - (int)(MathF.Max(0f, 1f - MathF.Pow((x - 70) / 80f, 2f)) * 30f);
                    // The hill peaks 30 rows above the horizon at x = 70 and is flat beyond 80
                    // columns either side, where hill equals horizon and this test fails for sky
                    // rows.
                    if (y >= hill)
                    {
                        c = new Color(0.2f, 0.4f - (0.15f * p), 0.22f);
                    }
                }
                else
                {
                    // Integer division makes stripes 9 pixels wide, one in every 54, shifted 5
                    // pixels per row so they slant. Adding frame × 3 slides them left, against the
                    // boat's course.
                    var wave = ((x + (frame * 3) + ((y - horizon) * 5)) / 9 % 6) == 0;
                    var depth = (y - horizon) / (float)(t.Height - horizon);
                    c = new Color(0.08f + (0.1f * p), 0.38f - (0.2f * depth) - (0.1f * p), 0.62f - (0.25f * depth) - (0.15f * p));
                    if (wave)
                    {
                        c = new Color(c.R + 0.12f, c.G + 0.12f, c.B + 0.12f);
                    }
                }

                // The big boat: hull, cabin and funnel, sailing right.
                var bx = x - boatX;
                // Tested last so the boat covers sea, sky and hill alike. The hull straddles the
                // horizon, from 4 rows above it to 7 below.
                if (bx is >= 0 and < 80 && y >= horizon - 4 && y < horizon + 8)
                {
                    c = y < horizon + 3 ? Color.White : new Color(0.15f, 0.22f, 0.45f);
                }
                else if (bx is >= 18 and < 56 && y >= horizon - 14 && y < horizon - 4)
                {
                    c = new Color(0.95f, 0.95f, 0.92f);
                }
                else if (bx is >= 30 and < 38 && y >= horizon - 24 && y < horizon - 14)
                {
                    c = new Color(1f, 0.82f, 0.25f);
                }

                t.SetPixel(x, y, c);
            }
        }
    }
}
