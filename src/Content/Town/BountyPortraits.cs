using FortuneIsland.Platform.Rendering;

namespace FortuneIsland.Content.Town;

/// <summary>
/// The wanted posters' faces and the marker's icon, painted pixel by pixel: a face of a given
/// skin, hair, eyes and mark (a mask, a scar, a moustache, sunglasses) on a tinted ground.
/// </summary>
internal static class BountyPortraits
{
    public const int Size = 96;

    public enum Mark
    {
        None,
        Mask,
        Scar,
        Moustache,
        Shades,
    }

    public readonly record struct Look(Color Backdrop, Color Skin, Color Hair, Mark Mark, bool LongHair = false);

    public static Texture Paint(string name, Look look)
    {
        var t = new Texture("Portrait: " + name, Size, Size);
        const float c = Size / 2f;
        for (var y = 0; y < Size; y++)
        {
            for (var x = 0; x < Size; x++)
            {
                // Rows run from the top; measure from the centre with y pointing down.
                var dx = x + 0.5f - c;
                var dy = y + 0.5f - c;
                t.SetPixel(x, y, Pixel(look, dx, dy));
            }
        }

        t.MarkChanged();
        return t;
    }

    /// <summary>A red arrow pointing down, outlined in white, for the marker over a criminal.</summary>
    public static Texture MarkerIcon()
    {
        const int size = 64;
        var t = new Texture("Bounty marker", size, size);
        var red = new Color(0.92f, 0.12f, 0.1f);
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                // Triangle: wide at the top (y = 6), tip at the bottom (y = 58).
                var half = (58f - y) * 0.55f;
                var d = MathF.Abs(x + 0.5f - (size / 2f));
                var inside = y >= 6 && y <= 58 && d <= half;
                var edge = y >= 3 && y <= 61 && d <= half + 3f;
                t.SetPixel(x, y, inside ? red : edge ? Color.White : new Color(0f, 0f, 0f, 0f));
            }
        }

        t.MarkChanged();
        return t;
    }

    private static Color Pixel(Look look, float dx, float dy)
    {
        var shadow = new Color(0.08f, 0.06f, 0.05f);

        // Shoulders: a dark jacket under the face.
        if (dy > 30f && (dx * dx / 1600f) + ((dy - 58f) * (dy - 58f) / 900f) <= 1f)
        {
            return new Color(0.18f, 0.18f, 0.22f);
        }

        // Neck.
        if (dy > 20f && dy <= 34f && MathF.Abs(dx) < 9f)
        {
            return Shade(look.Skin, 0.85f);
        }

        var face = (dx * dx / 400f) + ((dy + 2f) * (dy + 2f) / 676f);
        var hair = (dx * dx / 576f) + ((dy + 8f) * (dy + 8f) / 676f);
        if (face > 1f)
        {
            if (hair <= 1f && (dy < -6f || (look.LongHair && dy < 24f)))
            {
                return look.Hair;
            }

            return Stripes(look.Backdrop, dy);
        }

        // Hair over the forehead.
        if (dy < -16f + (MathF.Abs(dx) * 0.2f))
        {
            return look.Hair;
        }

        var eye = EyeAt(dx, dy);
        switch (look.Mark)
        {
            case Mark.Mask when dy > -9f && dy < 1f:
                return eye ? Color.White : shadow;
            case Mark.Shades when dy > -9f && dy < -1f && MathF.Abs(dx) < 17f:
                return new Color(0.05f, 0.05f, 0.08f);
            case Mark.Scar when MathF.Abs(dx - 8f - ((dy + 6f) * 0.35f)) < 1.1f && dy > -12f && dy < 6f:
                return new Color(0.6f, 0.2f, 0.2f);
            case Mark.Moustache when dy > 8f && dy < 12f && MathF.Abs(dx) < 10f:
                return look.Hair;
        }

        if (eye)
        {
            return shadow;
        }

        // A flat, unfriendly mouth.
        if (dy > 13f && dy < 15.5f && MathF.Abs(dx) < 7f)
        {
            return new Color(0.45f, 0.15f, 0.15f);
        }

        // A little shading down the left cheek.
        return dx < -12f ? Shade(look.Skin, 0.85f) : look.Skin;
    }

    private static bool EyeAt(float dx, float dy)
    {
        var ex = MathF.Abs(dx) - 8f;
        var ey = dy + 5f;
        return (ex * ex) + (ey * ey * 2.2f) < 7f;
    }

    private static Color Stripes(Color backdrop, float dy) =>
        ((int)MathF.Floor((dy + 48f) / 12f) % 2) == 0 ? backdrop : Shade(backdrop, 0.8f);

    private static Color Shade(Color color, float by) => new(color.R * by, color.G * by, color.B * by, color.A);
}
