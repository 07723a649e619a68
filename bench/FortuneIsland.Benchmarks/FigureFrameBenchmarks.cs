/*
 * Measures one frame of a crowd drawn in a real window, once standing and once walking. For each
 * value of Walking, Setup builds a new world, opens a window on it and runs the first frames
 * untimed. FiguresFrame then advances that same window by one frame per call, so the crowd's state
 * carries over from call to call, and CleanUp closes the window at the end of the case.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using FortuneIsland.Content;
using FortuneIsland.Game.Town;
using FortuneIsland.Platform.Core;
using FortuneIsland.Platform.Desktop;
using FortuneIsland.Platform.Rendering;

namespace FortuneIsland.Benchmarks;

/// <summary>
/// 200 townspeople in view of the camera in a 1280×720 window (run it under xvfb-run on a
/// machine without a screen): walking their loops with swinging limbs, against the same figures
/// standing still. The goal: the walking frame within 1.3 times the standing one.
/// </summary>
[SimpleJob(launchCount: 1, warmupCount: 5, iterationCount: 15)]
[MemoryDiagnoser]
public class FigureFrameBenchmarks
{
    public const int Figures = 200;

    private World? _world;
    private DesktopWindow? _window;

    [Params(false, true)]
    public bool Walking { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _world = new World(seed: 1);
        var camera = _world.CreateObject("Camera", new Vector3(0f, 14f, -34f), Quaternion.Identity);
        camera.Tag = Camera.MainTag;
        camera.Transform.LookAt(new Vector3(0f, 0f, 6f));
        camera.Add(new Camera { FieldOfView = 60f });
        _world.CreateObject("Sun", Vector3.Zero, Rotations.LookRotation(new Vector3(0.4f, -1f, 0.5f))).Add(new SunLight());
        var ground = _world.CreateObject("Ground", new Vector3(0f, 0f, 0f), Quaternion.Identity);
        ground.Transform.LocalScale = new Vector3(10f, 1f, 10f);
        ground.Add(new MeshRenderer(PrimitiveShape.Plane, new Color(0.6f, 0.6f, 0.56f)));
        for (var i = 0; i < Figures; i++)
        {
            // Ten rows of twenty, 3 units apart both ways: i = 45 gives row 2, so x = -28 + 5 × 3
            // = -13 and z = -6 + 2 × 3 = 0.
            var row = i / 20;
            var x = -28f + (i % 20 * 3f);
            var z = -6f + (row * 3f);
            var o = _world.CreateObject("Walker", new Vector3(x, 0f, z), Quaternion.Identity);
            FortuneIsland.Content.Figures.Walker(_world, o, FortuneIsland.Content.Figures.LookOf(i), camera.Transform);
            if (Walking)
            {
                // The loop's ends lie 1.4 units either side of the figure along z. With rows 3
                // units apart, one row's loop stops 0.2 short of the next row's.
                var a = _world.CreateObject("A", new Vector3(x, 0f, z + 1.4f), Quaternion.Identity).Transform;
                var b = _world.CreateObject("B", new Vector3(x, 0f, z - 1.4f), Quaternion.Identity).Transform;
                o.Add(new NPCWaypoint { waypoints = [a, b], speed = 1.4f });
            }
        }

        _window = BenchWindow.Open(_world);
        // Run before timing starts, so the cost of the first frames stays out of the result; the
        // counts printed below come from the last of these.
        for (var i = 0; i < 30; i++)
        {
            _window.Frame(1f / 60f);
        }

        Console.WriteLine($"// {_window.LastFrameStats.Meshes} meshes in {_window.LastFrameStats.DrawCalls} draw calls");
    }

    [GlobalCleanup]
    public void CleanUp()
    {
        _window?.Dispose();
        _window = null;
    }

    [Benchmark]
    public void FiguresFrame() => _window!.Frame(1f / 60f);
}
