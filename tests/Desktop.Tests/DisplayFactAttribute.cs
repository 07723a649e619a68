using FortuneIsland.Platform.Desktop;

namespace FortuneIsland.Desktop.Tests;

/// <summary>A test that needs a real window: skipped, saying why, where there is no display.</summary>
public sealed class DisplayFactAttribute : FactAttribute
{
    public DisplayFactAttribute()
    {
        if (!DesktopWindow.DisplayAvailable(out var reason))
        {
            Skip = $"Window test skipped: {reason}. Run the tests under a display, e.g. `xvfb-run -a dotnet test` (CI does).";
        }
    }
}
