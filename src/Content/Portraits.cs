/*
 * Paints a speaker's picture pixel by pixel from a handful of colours. Paint tests each pixel
 * against a fixed list of shapes, and a later match overwrites an earlier one, so the order of the
 * tests is the order of the layers. Inside answers the ellipse tests and Shade darkens a colour
 * for neck, brim, brows and nose. Each call makes a new texture, so a caller that shows a face
 * often should keep the result.
 */
using System.Numerics;
using FortuneIsland.Platform.Rendering;

namespace FortuneIsland.Content;

/// <summary>Speakers' portraits painted in code: head and shoulders on a coloured ground.</summary>
public static class Portraits
{
    /// <summary>
    /// The shapes in Paint use fixed coordinates made for 128, so changing this number crops the
    /// picture or adds empty margin; it does not scale the face.
    /// </summary>
    public const int Size = 128;

    /// <summary>What a portrait shows.</summary>
    public readonly record struct Face(Color Background, Color Skin, Color Hair, Color Shirt, bool Cap = false, bool Beard = false);

    public static Texture Paint(string name, Face face)
    {
        var t = new Texture(name, Size, Size);
        var dark = new Color(0.12f, 0.1f, 0.1f);
        var centre = new Vector2(64f, 56f);
        for (var y = 0; y < Size; y++)
        {
            for (var x = 0; x < Size; x++)
            {
                // The half moves the test to the middle of the pixel. Y grows downward, so larger
                // values are nearer the shoulders.
                var p = new Vector2(x + 0.5f, y + 0.5f);
                var c = face.Background;

                // Shoulders: an ellipse rising from the bottom edge, with a neck above.
                if (Inside(p, new Vector2(64f, 132f), 54f, 34f))
                {
                    c = face.Shirt;
                }
                else if (MathF.Abs(p.X - 64f) < 11f && p.Y > 80f && p.Y < 104f)
                {
                    c = Shade(face.Skin, 0.85f);
                }

                // The head, hair over the top and sides (or a cap), ears, eyes, brows, nose and mouth.
                var inHead = Inside(p, centre, 27f, 33f);
                // The small ellipses are ears, centred 27 to either side of the middle, right on
                // the head's edge.
                if (inHead || Inside(p, new Vector2(37f, 58f), 5f, 8f) || Inside(p, new Vector2(91f, 58f), 5f, 8f))
                {
                    c = face.Skin;
                }

                if (face.Cap)
                {
                    if (Inside(p, new Vector2(64f, 36f), 30f, 18f) && p.Y < 40f)
                    {
                        c = face.Shirt;
                    }

                    // The brim reaches 34 left of the middle but 40 right, so the cap points to
                    // one side.
                    if (p.Y >= 36f && p.Y < 42f && p.X > 30f && p.X < 104f)
                    {
                        c = Shade(face.Shirt, 0.7f);
                    }
                }
                else if (Inside(p, new Vector2(64f, 40f), 31f, 22f) && (p.Y < 38f || !inHead || MathF.Abs(p.X - 64f) > 21f))
                {
                    c = face.Hair;
                }

                if (Inside(p, new Vector2(53f, 56f), 3.5f, 4f) || Inside(p, new Vector2(75f, 56f), 3.5f, 4f))
                {
                    c = dark;
                }

                if (p.Y > 48f && p.Y < 50.5f && ((p.X > 48f && p.X < 59f) || (p.X > 69f && p.X < 80f)))
                {
                    c = Shade(face.Hair, 0.8f);
                }

                if (MathF.Abs(p.X - 64f) < 2.5f && p.Y > 60f && p.Y < 70f)
                {
                    c = Shade(face.Skin, 0.8f);
                }

                // Comes after the nose, whose lowest part it covers, and before the mouth, which
                // stays visible on top.
                if (face.Beard && inHead && p.Y > 66f)
                {
                    c = face.Hair;
                }

                // Distance below a curve that is at 76 in the middle and rises to 74 ten pixels
                // out, so the corners turn up.
                var smile = p.Y - (76f - (0.02f * (p.X - 64f) * (p.X - 64f)));
                if (MathF.Abs(p.X - 64f) < 10f && smile > -1.6f && smile < 0.8f)
                {
                    c = new Color(0.55f, 0.2f, 0.2f);
                }

                t.SetPixel(x, y, c);
            }
        }

        // Called once, after the last pixel, not for each one.
        t.MarkChanged();
        return t;
    }

    /// <summary>
    /// Scales the offset by the radii, which turns the ellipse into a unit circle; a point exactly
    /// on the edge counts as inside. Both radii must be above zero.
    /// </summary>
    private static bool Inside(Vector2 p, Vector2 centre, float rx, float ry)
    {
        var d = (p - centre) / new Vector2(rx, ry);
        return d.LengthSquared() <= 1f;
    }

    private static Color Shade(Color c, float f) => new(c.R * f, c.G * f, c.B * f, c.A);
}
