/*
 * Reads the shipped font files through FontCoverage.Read and checks single code points against the
 * result, including ones a font must lack, since a fallback needs a true "no" as much as a "yes".
 */
using FortuneIsland.Platform.Desktop;

namespace FortuneIsland.Desktop.Tests;

/// <summary>Reading which glyphs our shipped fonts have: what the fallback between them rests on (no window needed).</summary>
public sealed class FontCoverageTests
{
    private static FontCoverage Load(string file) => FontCoverage.Read(File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "assets", "fonts", file)));

    [Theory]
    [InlineData("DejaVuSans.ttf", 'A', true)]
    [InlineData("DejaVuSans.ttf", 'ğ', true)]
    [InlineData("DejaVuSans.ttf", 0x26A0, true)]
    [InlineData("DejaVuSans.ttf", 0x2705, false)]
    [InlineData("DejaVuSans.ttf", 0x1F392, false)]
    [InlineData("Symbola.ttf", 0x2705, true)]
    [InlineData("Symbola.ttf", 0x1F50D, true)]
    [InlineData("Symbola.ttf", 0x1F392, true)]
    [InlineData("Symbola.ttf", 0x10FFFD, false)]
    public void The_character_maps_say_which_font_has_which_symbol(string file, int codepoint, bool covered) =>
        Assert.Equal(covered, Load(file).Covers(codepoint));

    [Fact]
    public void A_file_that_is_not_a_font_is_refused_clearly()
    {
        // Ten bytes of text and then 54 zeros. ThrowsAny accepts every exception type, so this
        // holds only that reading fails, not how.
        var bytes = new byte[64];
        "not a font"u8.CopyTo(bytes);

        Assert.ThrowsAny<Exception>(() => FontCoverage.Read(bytes));
    }
}
