using FortuneIsland.Platform.Rendering;

namespace FortuneIsland.Platform.Tests.Rendering;

public class TextureTests
{
    [Theory]
    [InlineData(0, 0, 7, 5)] // the whole picture
    [InlineData(2, 1, 3, 2)] // inside, touching no edge
    [InlineData(6, 4, 1, 1)] // the last pixel
    [InlineData(3, 2, 0, 4)] // empty: nothing changes
    public void Fill_paints_the_rectangle_as_pixel_by_pixel_would_and_nothing_else(int x, int y, int width, int height)
    {
        var color = new Color(0.3f, 0.55f, 1.2f, 0.5f); // out of range: clamped the same way
        var filled = Checkered();
        var byPixel = Checkered();
        filled.Fill(x, y, width, height, color);
        for (var row = y; row < y + height; row++)
        {
            for (var column = x; column < x + width; column++)
            {
                byPixel.SetPixel(column, row, color);
            }
        }

        Assert.Equal(byPixel.Pixels, filled.Pixels);
    }

    [Theory]
    [InlineData(-1, 0, 2, 2)]
    [InlineData(0, -1, 2, 2)]
    [InlineData(6, 0, 2, 1)]
    [InlineData(0, 4, 1, 2)]
    public void Fill_outside_the_picture_is_refused_and_changes_nothing(int x, int y, int width, int height)
    {
        var t = Checkered();
        var before = t.Pixels.ToArray();
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => t.Fill(x, y, width, height, Color.White));
        Assert.Contains("'Checks'", e.Message, StringComparison.Ordinal);
        Assert.Equal(before, t.Pixels);
    }

    // 7×5, odd on purpose, with a different colour in every pixel so a misplaced row shows.
    private static Texture Checkered()
    {
        var t = new Texture("Checks", 7, 5);
        for (var y = 0; y < t.Height; y++)
        {
            for (var x = 0; x < t.Width; x++)
            {
                t.SetPixel(x, y, new Color(x / 7f, y / 5f, (x + y) % 2, 1f));
            }
        }

        return t;
    }
}
