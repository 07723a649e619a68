using BenchmarkDotNet.Attributes;
using FortuneIsland.Game.Town;
using FortuneIsland.Platform.Core;
using FortuneIsland.Platform.Desktop;
using FortuneIsland.Platform.Rendering;

namespace FortuneIsland.Benchmarks;

/// <summary>
/// The town's frame in a 1280×720 window at dusk (lamps lit, sun low) with each part of its look:
/// the plain look (no sky dome, no shadows, no lamps, as the town was drawn before), then the sky
/// and the lamps' lights without shadows, then low and high shadows. Run it under xvfb-run on a
/// machine without a screen; each case runs in its own process with its own window.
/// </summary>
[SimpleJob(launchCount: 1, warmupCount: 5, iterationCount: 15)]
[MemoryDiagnoser]
public class TownLookBenchmarks
{
    public enum Look
    {
        Plain,
        NoShadows,
        LowShadows,
        HighShadows,
    }

    private World? _world;
    private DesktopWindow? _window;

    [Params(Look.Plain, Look.NoShadows, Look.LowShadows, Look.HighShadows)]
    public Look Case { get; set; }

    [GlobalSetup]
    public void SetUp()
    {
        // Built as the headless game builds it: no ad served, so none stops the town's clock.
        _world = App.Simulator.CreateWorld(seed: 1);
        _world.Scenes.Load("MainScene");
        _window = BenchWindow.Open(_world);
        _window.Frame(1f / 60f);

        // Late afternoon going into dusk: the sun is low and the lamps are on.
        var clock = _world.FindFirst<Game.Clock.DayNightCycleWithFogAndClock>()!;
        clock.timeElapsed = clock.dayDuration * 0.752f;
        _window.Frame(1f / 60f);
        _world.Time.TimeScale = 0f;
        _world.Rendering.Shadows = Case switch
        {
            Look.LowShadows => ShadowQuality.Low,
            Look.HighShadows => ShadowQuality.High,
            _ => ShadowQuality.Off,
        };

        if (Case == Look.Plain)
        {
            _world.FindFirst<TownSky>()!.Enabled = false;
            _world.Rendering.Sky.Enabled = false;
            foreach (var light in _world.FindAll<PointLight>())
            {
                light.Enabled = false;
            }

            _world.FindFirst<NightLights>()!.Enabled = false;
        }

        for (var i = 0; i < 30; i++)
        {
            _window.Frame(1f / 60f);
        }

        Console.WriteLine($"// {Case}: {_window.LastFrameStats.Meshes} meshes in {_window.LastFrameStats.DrawCalls} draw calls");
    }

    [GlobalCleanup]
    public void CleanUp()
    {
        _window?.Dispose();
        _window = null;
    }

    [Benchmark]
    public void TownFrame() => _window!.Frame(1f / 60f);
}
