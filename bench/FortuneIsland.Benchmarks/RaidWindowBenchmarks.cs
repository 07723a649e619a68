using BenchmarkDotNet.Attributes;
using FortuneIsland.Game.Hazards;
using FortuneIsland.Platform.Core;
using FortuneIsland.Platform.Desktop;
using FortuneIsland.Platform.Rendering;

namespace FortuneIsland.Benchmarks;

/// <summary>
/// A whole drawn frame of the game's town in a 1280×720 window (run it under xvfb-run on a
/// machine without a screen) under the bomb raid, held in its bombing phase (a wave of bombs
/// every second, their blasts' sparks, smoke and flashes), against the same town at peace. The
/// goal: the raid's frame within 1.5 times the quiet one. Each case runs in its own process.
/// </summary>
[SimpleJob(launchCount: 1, warmupCount: 5, iterationCount: 15)]
[MemoryDiagnoser]
public class RaidWindowBenchmarks
{
    private const float Dt = 1f / 60f;
    private World? _world;
    private DesktopWindow? _window;

    [Params(false, true)]
    public bool Raid { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        // Built as the headless game builds it: no ad served, so none stops the town's clock.
        _world = App.Simulator.CreateWorld(seed: 1);
        _world.Scenes.Load("MainScene");
        _window = BenchWindow.Open(_world);
        for (var i = 0; i < 60; i++)
        {
            _window.FrameUnseen(Dt);
        }

        var raid = _world.FindFirst<BombDropper>()!;
        raid.StopRaid();
        _world.FindFirst<AirDropManager>()!.Enabled = false;
        if (Raid)
        {
            raid.activeDuration = float.MaxValue;
            raid.Restart();
        }

        // Past the siren and the first waves landing; then drawn frames, so the renderer has
        // seen all it will draw.
        for (var i = 0; i < 60 * 30; i++)
        {
            _window.FrameUnseen(Dt);
        }

        for (var i = 0; i < 60; i++)
        {
            _window.Frame(Dt);
        }

        var particles = new List<ParticleEffect>();
        _world.FindAll(particles);
        var lights = new List<PointLight>();
        _world.FindAll(lights);
        Console.WriteLine($"// raid {Raid}: {_window.LastFrameStats.Meshes} meshes in {_window.LastFrameStats.DrawCalls} draw calls, {particles.Sum(p => p.ParticleCount)} particles in {particles.Count} effects, {lights.Count(l => l.Enabled)} lights");
    }

    [GlobalCleanup]
    public void CleanUp()
    {
        _window?.Dispose();
        _window = null;
    }

    [Benchmark]
    public void TownFrame() => _window!.Frame(Dt);
}
