using FortuneIsland.Platform.Desktop;

namespace FortuneIsland.Desktop.Tests;

/// <summary>
/// A test that needs a real window: skipped, saying why, where there is no display. Under CI
/// (CI=true) a missing display is a broken setup, not a reason to skip: the test runs and fails.
/// </summary>
public sealed class DisplayFactAttribute : FactAttribute
{
    public DisplayFactAttribute()
    {
        if (!DesktopWindow.DisplayAvailable(out var reason) && !UnderCi)
        {
            Skip = $"Window test skipped: {reason}. Run the tests under a display, e.g. `xvfb-run -a dotnet test` (CI does).";
        }
    }

    internal static bool UnderCi => string.Equals(Environment.GetEnvironmentVariable("CI"), "true", StringComparison.OrdinalIgnoreCase);
}
