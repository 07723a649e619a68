/*
 * Checks the application services of a headless world, which records requests to open an address
 * or quit instead of carrying them out, so the tests can read them back.
 */
using FortuneIsland.Platform.Core;

namespace FortuneIsland.Platform.Tests.Core;

public class ApplicationTests
{
    /// <summary>
    /// Refused are other schemes, bare paths and hosts, an address without a host, and one with a
    /// line break that carries a command-line option. Null and empty are refused without throwing,
    /// and a refusal logs one warning.
    /// </summary>
    [Theory]
    [InlineData("https://example.org/fortune-island", true)]
    [InlineData("http://example.org/", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("/usr/bin/xterm", false)]
    [InlineData("example.org", false)]
    [InlineData("https://", false)]
    [InlineData("https://example.org/\n--new-window", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void Only_web_addresses_are_handed_to_the_system(string? url, bool opened)
    {
        var world = new World();
        var app = (HeadlessApplication)world.Application;
        Assert.Equal(opened, app.OpenUrl(url!));
        Assert.Equal(opened ? [url!] : [], app.OpenedUrls);
        Assert.Equal(opened ? 0 : 1, world.Log.Lines(LogLevel.Warning).Count());
    }

    [Fact]
    public void Quit_is_recorded_for_the_loop_to_act_on()
    {
        var world = new World();
        world.Application.Quit();
        Assert.True(((HeadlessApplication)world.Application).QuitRequested);
    }
}
