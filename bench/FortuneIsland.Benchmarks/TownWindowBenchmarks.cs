using System.Numerics;
using BenchmarkDotNet.Attributes;
using FortuneIsland.Platform.Core;
using FortuneIsland.Platform.Desktop;
using FortuneIsland.Platform.Rendering;
using Raylib_cs;
using Color = FortuneIsland.Platform.Rendering.Color;

namespace FortuneIsland.Benchmarks;

/// <summary>
/// The game's own town drawn in a 1280×720 window (run it under xvfb-run on a machine without a
/// screen), both ways: a whole frame of ours (the world's step, its behaviours and our renderer)
/// against a bare raylib loop that draws the same meshes at the same places with the same shader
/// and the same instanced batches, made once (the bare loop leaves out the sky, the shadow map,
/// the lines, particles and the UI: the difference is what they and our frame's work cost).
/// Each case runs in its own process.
/// </summary>
[SimpleJob(launchCount: 1, warmupCount: 5, iterationCount: 15)]
[MemoryDiagnoser]
public class TownWindowBenchmarks
{
    private World? _world;
    private DesktopWindow? _window;
    private SceneShader? _shader;
    private GpuCache? _gpu;
    private Raylib_cs.Material _material;
    private Camera3D _camera;
    private Matrix4x4 _view;
    private Matrix4x4 _projection;
    private (Mesh Mesh, Raylib_cs.Color Color, Matrix4x4[] Transforms)[] _batches = [];

    private World OpenTown()
    {
        var world = new World();
        Content.ContentCatalog.RegisterAll(world);
        world.Scenes.Load("MainScene");
        _window = DesktopWindow.Open(world, new WindowOptions { Width = 1280, Height = 720, Resizable = false, VSync = false, Antialias = false, Sound = false });
        for (var i = 0; i < 60; i++)
        {
            _window.Frame(1f / 60f);
        }

        return world;
    }

    [GlobalSetup(Target = nameof(OurTownFrame))]
    public void SetUpOurs()
    {
        _world = OpenTown();
        Console.WriteLine($"// the town: {_window!.LastFrameStats.Meshes} meshes in {_window.LastFrameStats.DrawCalls} draw calls");
    }

    [GlobalSetup(Target = nameof(BareTownFrame))]
    public void SetUpBare()
    {
        // What the town shows after a second, taken once: meshes grouped as our renderer groups them.
        _world = OpenTown();
        _shader = new SceneShader();
        _gpu = new GpuCache();
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = _shader.Shader;
        var camera = _world.FindFirst<Platform.Rendering.Camera>()!;
        var eye = camera.Transform.Position;
        _camera = new Camera3D(eye, eye + camera.Transform.Forward, Vector3.UnitY, camera.FieldOfView, CameraProjection.Perspective);
        _view = Matrix4x4.Transpose(camera.ViewMatrix);
        _projection = Matrix4x4.Transpose(camera.ProjectionMatrix(_world.Screen.Aspect));
        var groups = new Dictionary<(MeshData, Color), List<Matrix4x4>>();
        foreach (var r in _world.Visibility.Visible)
        {
            var key = (r.Mesh!, r.Material.Color);
            if (!groups.TryGetValue(key, out var list))
            {
                groups[key] = list = [];
            }

            list.Add(Matrix4x4.Transpose(r.Transform.LocalToWorld));
        }

        _batches = [.. groups.Select(g => (_gpu.Get(g.Key.Item1), new Raylib_cs.Color(Color.ToByte(g.Key.Item2.R), Color.ToByte(g.Key.Item2.G), Color.ToByte(g.Key.Item2.B), Color.ToByte(g.Key.Item2.A)), g.Value.ToArray()))];
        _shader.SetFrame(eye, _world.FindFirst<SunLight>(), _world.Rendering, 0f);
        Console.WriteLine($"// the bare loop: {groups.Values.Sum(l => l.Count)} meshes in {_batches.Length} instanced draw calls");
    }

    [GlobalCleanup]
    public void CleanUp()
    {
        _shader?.Dispose();
        _gpu?.Dispose();
        _window?.Dispose();
        _window = null;
    }

    [Benchmark(Baseline = true)]
    public unsafe void BareTownFrame()
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Raylib_cs.Color.SkyBlue);
        Raylib.BeginMode3D(_camera);
        Rlgl.SetMatrixProjection(_projection);
        Rlgl.SetMatrixModelView(_view);
        Rlgl.SetCullFace(0);
        _shader!.SetSurface(Vector2.Zero, Vector2.One, unlit: false, waves: false);
        foreach (var (mesh, color, transforms) in _batches)
        {
            _material.Maps[(int)MaterialMapIndex.Albedo].Color = color;
            _material.Maps[(int)MaterialMapIndex.Albedo].Texture = _gpu!.White;
            Raylib.DrawMeshInstanced(mesh, _material, transforms, transforms.Length);
        }

        Rlgl.SetCullFace(1);
        Raylib.EndMode3D();
        Raylib.EndDrawing();
    }

    [Benchmark]
    public void OurTownFrame() => _window!.Frame(1f / 60f);
}
