/*
 * Pins down the size WindowPlacement.Choose returns for pairs of last window size and monitor
 * size, zeros included.
 */
using FortuneIsland.Platform.Desktop;

namespace FortuneIsland.Desktop.Tests;

public sealed class WindowPlacementTests
{
    /// <summary>
    /// When 85% of a monitor is not 16:9, the tighter side decides: 3440x1440 allows 1224 high,
    /// hence 1224 * 16 / 9 = 2176 wide.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 1920, 1080, 1632, 918)]
    [InlineData(0, 0, 2560, 1440, 2176, 1224)]
    [InlineData(0, 0, 3440, 1440, 2176, 1224)]
    [InlineData(0, 0, 1280, 1024, 1088, 612)]
    [InlineData(1500, 800, 1920, 1080, 1500, 800)]
    [InlineData(2560, 1440, 1920, 1080, 1632, 918)]
    [InlineData(300, 200, 1920, 1080, 1632, 918)]
    [InlineData(1500, 800, 0, 0, 1500, 800)]
    [InlineData(0, 0, 0, 0, 1600, 900)]
    public void The_window_opens_at_its_last_size_when_it_fits_or_else_at_most_of_the_monitor(int lastW, int lastH, int monitorW, int monitorH, int w, int h)
    {
        Assert.Equal((w, h), WindowPlacement.Choose(lastW, lastH, monitorW, monitorH));
    }
}
