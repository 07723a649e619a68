/*
 * Sets up one of three scenes and measures a drawn frame of it. Each set-up is tied by Target to
 * its own benchmark, and leaves ready what that benchmark reads: a world behind _window for the
 * two frames through our renderer, or _bare with raylib's meshes and material for the bare loop.
 * Populate hands the same sequence of shapes to both synthetic scenes through a callback, and Eye
 * and Target give both the same view, so they differ in the drawing path and not in layout.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using FortuneIsland.Platform.Core;
using FortuneIsland.Platform.Desktop;
using FortuneIsland.Platform.Rendering;
using Raylib_cs;
using Color = FortuneIsland.Platform.Rendering.Color;

namespace FortuneIsland.Benchmarks;

/// <summary>
/// One frame of a town-sized scene, 2,000 boxes and 500 spheres with the sun and fog, in a
/// 1280×720 window (run it under xvfb-run on a machine without a screen): a whole world step
/// through our renderer against a bare raylib loop drawing the same meshes at the same places.
/// Each case runs in its own process, so each has its own window.
/// </summary>
[SimpleJob(launchCount: 1, warmupCount: 5, iterationCount: 15)]
[MemoryDiagnoser]
public class TownFrameBenchmarks
{
    private const int Boxes = 2000;
    private const int Spheres = 500;
    private static readonly Vector3 Eye = new(0f, 40f, -90f);
    private static readonly Vector3 Target = new(0f, 0f, 20f);

    private World? _world;
    private DesktopWindow? _window;
    private Mesh _cube;
    private Mesh _sphere;
    private Raylib_cs.Material _material;
    /// <summary>
    /// Worked out once in set-up, so the measured loop does no matrix or colour conversion.
    /// </summary>
    private (Matrix4x4 Transform, Raylib_cs.Color Color, bool Sphere)[] _bare = [];

    [GlobalSetup(Target = nameof(OurFrame))]
    public void SetUpOurs()
    {
        _world = new World();
        Populate((position, scale, shape, color) =>
        {
            var o = _world.CreateObject("Thing", position, Quaternion.Identity);
            o.Transform.LocalScale = scale;
            o.Add(new MeshRenderer(shape, color));
        });
        var camera = _world.CreateObject("Camera", Eye, Quaternion.Identity);
        camera.Tag = Platform.Rendering.Camera.MainTag;
        camera.Transform.LookAt(Target);
        camera.Add(new Platform.Rendering.Camera { FieldOfView = 60f });
        _world.CreateObject("Sun", Vector3.Zero, Rotations.LookRotation(new Vector3(0.5f, -1f, 0.4f))).Add(new SunLight());
        _world.Rendering.FogEnabled = true;
        _world.Rendering.FogDensity = 0.01f;
        _window = BenchWindow.Open(_world);
        // Draws a frame first, since the figures printed next are those of the last frame drawn.
        _window.Frame(1f / 60f);
        Console.WriteLine($"// our renderer drew {_window.LastFrameStats.Meshes} of {Boxes + Spheres} meshes (the rest out of view) in {_window.LastFrameStats.DrawCalls} instanced draw calls");
    }

    [GlobalSetup(Target = nameof(GameTownFrame))]
    public void SetUpGameTown()
    {
        // The game's own town, as a player sees it on arriving: a whole frame, with its behaviours.
        // Built as the headless game builds it: no ad served, so none stops the town's clock.
        _world = App.Simulator.CreateWorld(seed: 1);
        _world.Scenes.Load("MainScene");
        _window = BenchWindow.Open(_world);
        for (var i = 0; i < 30; i++)
        {
            _window.Frame(1f / 60f);
        }

        Console.WriteLine($"// the town: {_window.LastFrameStats.Meshes} meshes in {_window.LastFrameStats.DrawCalls} draw calls");
    }

    [GlobalSetup(Target = nameof(BareRaylibFrame))]
    public void SetUpBare()
    {
        var list = new List<(Matrix4x4, Raylib_cs.Color, bool)>();
        Populate((position, scale, shape, color) =>
        {
            // System.Numerics keeps the translation in the fourth row and raylib expects it in the
            // fourth column, hence the transpose; scale comes first so that it does not stretch
            // the position.
            var m = Matrix4x4.Transpose(Matrix4x4.CreateScale(scale) * Matrix4x4.CreateTranslation(position));
            list.Add((m, new Raylib_cs.Color(Color.ToByte(color.R), Color.ToByte(color.G), Color.ToByte(color.B), (byte)255), shape == PrimitiveShape.Sphere));
        });
        _bare = [.. list];
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        // The window brings the graphics context, so it must be open before the meshes and the
        // material are made.
        Raylib.InitWindow(1280, 720, "bare raylib");
        _cube = Raylib.GenMeshCube(1f, 1f, 1f);
        _sphere = Raylib.GenMeshSphere(0.5f, 16, 24);
        _material = Raylib.LoadMaterialDefault();
    }

    [GlobalCleanup]
    public void CleanUp()
    {
        // Only the bare set-up leaves _window null, having opened its window through raylib
        // directly, so it is closed the same way.
        if (_window is not null)
        {
            _window.Dispose();
            _window = null;
        }
        else if (Raylib.IsWindowReady())
        {
            Raylib.CloseWindow();
        }
    }

    [Benchmark(Baseline = true)]
    public unsafe void BareRaylibFrame()
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Raylib_cs.Color.SkyBlue);
        Raylib.BeginMode3D(new Camera3D(Eye, Target, Vector3.UnitY, 60f, CameraProjection.Perspective));
        foreach (var (transform, color, sphere) in _bare)
        {
            // Maps is a pointer into the one shared material, which is why the method is unsafe;
            // the colour must be written before each DrawMesh, which reads it during the call.
            _material.Maps[(int)MaterialMapIndex.Albedo].Color = color;
            Raylib.DrawMesh(sphere ? _sphere : _cube, _material, transform);
        }

        Raylib.EndMode3D();
        Raylib.EndDrawing();
    }

    [Benchmark]
    public void OurFrame() => _window!.Frame(1f / 60f);

    /// <summary>
    /// Same call as OurFrame over another world, so its ratio to the baseline compares different
    /// scenes.
    /// </summary>
    [Benchmark]
    public void GameTownFrame() => _window!.Frame(1f / 60f);

    private static void Populate(Action<Vector3, Vector3, PrimitiveShape, Color> add)
    {
        Color[] palette =
        [
            new(0.8f, 0.7f, 0.6f), new(0.9f, 0.9f, 0.85f), new(0.7f, 0.3f, 0.25f), new(0.4f, 0.5f, 0.7f),
            new(0.6f, 0.6f, 0.6f), new(0.85f, 0.75f, 0.4f), new(0.5f, 0.65f, 0.45f), new(0.3f, 0.3f, 0.35f),
        ];
        for (var i = 0; i < Boxes; i++)
        {
            // Rows of 50, 4 apart: x runs from -100 to 96 and z from -20 to 136. Box 57 is at x =
            // (7 - 25) * 4 = -72 and z = (1 - 5) * 4 = -16, with height 1 + 399 % 5 = 5; its
            // centre at half that height puts its base on y = 0.
            var x = ((i % 50) - 25) * 4f;
            var z = ((i / 50) - 5) * 4f;
            var height = 1f + (i * 7 % 5);
            add(new Vector3(x, height * 0.5f, z), new Vector3(2.5f, height, 2.5f), PrimitiveShape.Box, palette[i % palette.Length]);
        }

        for (var i = 0; i < Spheres; i++)
        {
            // Rows of 25, 8 apart. At y = 6 and scaled by 1.5, the bare mesh of radius 0.5 reaches
            // down to 5.25, just clear of the tallest box at 5.
            var x = ((i % 25) - 12.5f) * 8f;
            var z = ((i / 25) - 5) * 8f + 2f;
            add(new Vector3(x, 6f, z), new Vector3(1.5f, 1.5f, 1.5f), PrimitiveShape.Sphere, palette[(i + 3) % palette.Length]);
        }
    }
}
