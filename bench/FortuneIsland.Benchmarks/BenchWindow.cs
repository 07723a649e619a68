using FortuneIsland.Platform.Core;
using FortuneIsland.Platform.Desktop;

namespace FortuneIsland.Benchmarks;

/// <summary>The window every drawn benchmark measures in: 1280×720, fixed size, no vsync, no antialiasing, no sound.</summary>
internal static class BenchWindow
{
    public static DesktopWindow Open(World world) =>
        DesktopWindow.Open(world, new WindowOptions { Width = 1280, Height = 720, Resizable = false, VSync = false, Antialias = false, Sound = false });
}
