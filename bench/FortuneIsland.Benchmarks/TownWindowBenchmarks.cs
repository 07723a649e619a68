/*
 * Times the same town drawn by the game's own window and by a bare raylib loop. Each benchmark has
 * its own setup: both open the town through OpenTown, but SetUpBare goes on to copy the last frame
 * into fields as instance groups, shadow casters, matrices, a light grid and a shadow map.
 * BareTownFrame then replays those fields without stepping the world, so its picture stays still,
 * while OurTownFrame runs a live frame each time. CleanUp serves both setups.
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
/// The game's own town drawn in a 1280×720 window (run it under xvfb-run on a machine without a
/// screen), both ways: a whole frame of ours (the world's step, its behaviours and our renderer:
/// culling, batching, the sun's shadow map, the sky, lines, particles, world texts and the UI)
/// against a bare raylib loop that draws what our renderer drew in its last frame, taken once:
/// the same meshes at the same places with the same shader, grouped by mesh and look as ours
/// groups them, each group one <c>DrawMeshInstanced</c>; the same shadow map of the same casters
/// from the same sun, and the same sky, when the town has them. The goal: ours within 1.3 times
/// the bare loop. Each case runs in its own process.
/// </summary>
[SimpleJob(launchCount: 1, warmupCount: 5, iterationCount: 15)]
[MemoryDiagnoser]
public class TownWindowBenchmarks
{
    /// <summary>
    /// Filled by SetUpBare alone, as are the casters, shader and matrices below; after SetUpOurs
    /// they stay empty or null.
    /// </summary>
    private readonly List<Group> _groups = [];
    private readonly List<(Mesh Mesh, Matrix4x4[] Transforms)> _casters = [];
    private World? _world;
    private DesktopWindow? _window;
    private SceneShader? _shader;
    private GpuCache? _gpu;
    private SkyDome? _sky;
    private ShadowMap? _shadowMap;
    private Texture2D _lightGridTexture;
    private Raylib_cs.Material _material;
    private Raylib_cs.Material _depthMaterial;
    private Camera3D _camera;
    /// <summary>
    /// This and the other matrices handed to raylib are stored transposed: System.Numerics keeps
    /// translation in the fourth row, raylib expects it in the fourth column.
    /// </summary>
    private Matrix4x4 _view;
    private Matrix4x4 _projection;
    private Matrix4x4 _lightViewProjection;
    private Vector3 _eye;
    private float _skyRadius;

    private World OpenTown()
    {
        // Built as the headless game builds it: no ad served, so none stops the town's clock.
        var world = App.Simulator.CreateWorld(seed: 1);
        world.Scenes.Load("MainScene");
        _window = BenchWindow.Open(world);
        // A second of frames at 1/60 runs before anything is read, because the printed statistics
        // and the lists SetUpBare copies come from the latest frame.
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
        Console.WriteLine($"// the town: {_window!.LastFrameStats.Meshes} meshes in {_window.LastFrameStats.DrawCalls} draw calls, sky {_world.Rendering.Sky.Enabled}, shadows {_world.Rendering.Shadows}");
    }

    [GlobalSetup(Target = nameof(BareTownFrame))]
    public unsafe void SetUpBare()
    {
        _world = OpenTown();
        var world = _world;
        _shader = new SceneShader();
        _gpu = new GpuCache();
        _sky = new SkyDome();
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = _shader.Shader;
        _depthMaterial = Raylib.LoadMaterialDefault();
        _depthMaterial.Shader = _shader.DepthShader;
        var camera = Platform.Rendering.Camera.Main(world)!;
        _eye = camera.Transform.Position;
        // Kept inside the far plane so the dome isn't clipped: a far clip of 600 would give a
        // radius of 540.
        _skyRadius = camera.FarClip * 0.9f;
        _camera = new Camera3D(_eye, _eye + camera.Transform.Forward, Vector3.UnitY, camera.FieldOfView, CameraProjection.Perspective);
        _view = Matrix4x4.Transpose(camera.ViewMatrix);
        _projection = Matrix4x4.Transpose(camera.ProjectionMatrix(world.Screen.Aspect));
        var settings = world.Rendering;
        var sun = world.FindFirst<SunLight>();

        // What the camera sees, grouped by mesh and look.
        var groups = new Dictionary<(MeshData, Platform.Rendering.Texture?, Color, Vector2, Vector2, bool, bool), List<Matrix4x4>>();
        foreach (var r in world.Visibility.Visible)
        {
            var m = r.Material;
            // Holds everything DrawGroups sets per draw call. Two renderers may share an instanced
            // call only if all of it matches, so a new per-surface setting has to join this key as
            // well as Group.
            var key = (r.Mesh!, m.Texture, m.Color, m.TextureOffset, m.TextureScale, m.Unlit, m.Waves);
            if (!groups.TryGetValue(key, out var list))
            {
                groups[key] = list = [];
            }

            list.Add(Matrix4x4.Transpose(r.Transform.LocalToWorld));
        }

        foreach (var ((mesh, texture, color, offset, scale, unlit, waves), list) in groups)
        {
            // The alpha test decides the pass: alpha 1 is drawn before the sky, alpha 0.5 after
            // it.
            _groups.Add(new Group(_gpu.Get(mesh), _gpu.Get(texture), ToRaylib(color), color.A >= 0.999f, offset, scale, unlit, waves, [.. list]));
        }

        // The lights nearest the camera, as our renderer picks them.
        var grid = new LightGrid(SceneShader.GridCells);
        var lights = new List<PointLight>();
        world.FindAll(lights);
        // Take keeps the count within the two arrays below, which are always MaxDrawn long;
        // near.Length tells the shader how many entries are filled.
        var near = lights.Where(l => l.Enabled && l.Range > 0f && l.Intensity > 0f).OrderBy(l => Vector3.DistanceSquared(l.Transform.Position, _eye)).Take(PointLight.MaxDrawn).ToArray();
        var positions = new Vector4[PointLight.MaxDrawn];
        var colors = new Vector4[PointLight.MaxDrawn];
        grid.Reset(_eye);
        for (var i = 0; i < near.Length; i++)
        {
            var l = near[i];
            // The same i numbers a light in both arrays and in the grid, so the three must be
            // filled together.
            positions[i] = new Vector4(l.Transform.Position, l.Range);
            // Intensity is folded into the colour: red 0.5 at intensity 2 is sent as 1.
            colors[i] = new Vector4(l.Color.R * l.Intensity, l.Color.G * l.Intensity, l.Color.B * l.Intensity, 1f);
            grid.Add(i, l.Transform.Position, l.Range);
        }

        // The image only borrows the grid's memory, so the array must stay pinned until
        // LoadTextureFromImage has uploaded it.
        fixed (byte* slots = grid.Slots)
        {
            var image = new Raylib_cs.Image { Data = slots, Width = grid.Cells, Height = grid.Cells, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            _lightGridTexture = Raylib.LoadTextureFromImage(image);
        }

        // Point filtering reads one cell's bytes as written; blending would mix neighbouring cells
        // into values that neither holds.
        Raylib.SetTextureFilter(_lightGridTexture, TextureFilter.Point);
        _material.Maps[SceneShader.GridSlot].Texture = _lightGridTexture;
        _shader.SetLights(positions, colors, near.Length, grid.Origin, grid.CellSize);
        _shader.SetFrame(_eye, sun, settings, 0f);

        // The shadow map of every caster in the sun's box, as our renderer fits it.
        var size = settings.Shadows switch
        {
            ShadowQuality.High => 2048,
            ShadowQuality.Low => 1024,
            _ => 0,
        };
        // The starting state, replaced by SetShadows only if a caster is found below. With shadows
        // off, a missing or weak sun, or an empty box, it stands.
        _shader.SetNoShadows();
        // The light must point at least about 3 degrees below the horizontal (a normalized Y of
        // -0.05).
        if (size > 0 && sun is { Enabled: true } && sun.Intensity > 0f && Vector3.Normalize(sun.Direction).Y <= -0.05f)
        {
            // Half the shadow distance, and never under 5: a distance of 80 gives 40, a distance
            // of 4 is raised to 10 and gives 5.
            var reach = MathF.Max(10f, settings.ShadowDistance) * 0.5f;
            var forward = camera.Transform.Forward;
            var flat = new Vector3(forward.X, 0f, forward.Z);
            // Moves the box ahead of the camera along the ground, 24 units for a reach of 40.
            // Looking straight up or down leaves no flat direction, and normalizing that would
            // give NaN, so the box then stays on the eye.
            var centre = _eye + (flat.LengthSquared() > 1e-6f ? Vector3.Normalize(flat) * (reach * 0.6f) : Vector3.Zero);
            var box = new ShadowBox();
            box.Begin(sun.Direction, centre, reach);
            var casters = new Dictionary<MeshData, List<Matrix4x4>>();
            foreach (var d in world.Visibility.Drawn)
            {
                var m = d.Renderer.Material;
                // box.Add comes last on purpose: it changes the box, and short-circuiting keeps
                // renderers ruled out by their material from reaching it.
                if (m.NoShadow || m.Unlit || m.Color.A < 0.999f || !box.Add(d.Centre, d.Radius))
                {
                    continue;
                }

                // Mesh alone is the key here, since the depth pass draws all casters with one
                // material and no colour or texture.
                if (!casters.TryGetValue(d.Renderer.Mesh!, out var list))
                {
                    casters[d.Renderer.Mesh!] = list = [];
                }

                list.Add(Matrix4x4.Transpose(d.Renderer.Transform.LocalToWorld));
            }

            if (box.HasCasters)
            {
                // Finish needs every caster added first. The same size goes to the fit, the map
                // and the shader, which must agree on it.
                var frame = box.Finish(size);
                _lightViewProjection = Matrix4x4.Transpose(frame.LightViewProjection);
                _shadowMap = new ShadowMap(size);
                // Bound as a material map because DrawMeshInstanced binds the material's textures
                // at each draw.
                _material.Maps[SceneShader.ShadowSlot].Texture = _shadowMap.Depth;
                _shader.SetShadows(frame, size);
                foreach (var (mesh, list) in casters)
                {
                    _casters.Add((_gpu.Get(mesh), [.. list]));
                }
            }
        }

        Console.WriteLine($"// the bare loop: {_groups.Sum(g => g.Transforms.Length)} meshes in {_groups.Count} instanced draw calls, {_casters.Sum(c => c.Transforms.Length)} shadow casters in {_casters.Count}, sky {settings.Sky.Enabled}");
    }

    /// <summary>
    /// Runs after either setup, hence the null checks. The window closes last, as the GPU objects
    /// before it need its graphics context to be released.
    /// </summary>
    [GlobalCleanup]
    public void CleanUp()
    {
        _shadowMap?.Dispose();
        _sky?.Dispose();
        _shader?.Dispose();
        _gpu?.Dispose();
        _window?.Dispose();
        _window = null;
    }

    [Benchmark(Baseline = true)]
    public void BareTownFrame()
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(ToRaylib(_world!.Rendering.BackgroundColor));
        // Drawn before the scene, whose material samples this map.
        if (_shadowMap is not null)
        {
            Raylib.BeginTextureMode(_shadowMap.Target);
            Raylib.ClearBackground(Raylib_cs.Color.White);
            // The light's view and projection are already one matrix, so it goes in as the
            // model-view with an identity projection. Both are set after BeginTextureMode, which
            // loads matrices of its own.
            Rlgl.SetMatrixProjection(Matrix4x4.Identity);
            Rlgl.SetMatrixModelView(_lightViewProjection);
            Rlgl.EnableBackfaceCulling();
            Rlgl.SetCullFace(1);
            Rlgl.EnableDepthTest();
            foreach (var (mesh, transforms) in _casters)
            {
                Raylib.DrawMeshInstanced(mesh, _depthMaterial, transforms, transforms.Length);
            }

            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableDepthTest();
            Raylib.EndTextureMode();
        }

        Raylib.BeginMode3D(_camera);
        // BeginMode3D computes matrices from _camera; these replace them with the game camera's
        // own, so they must come after it.
        Rlgl.SetMatrixProjection(_projection);
        Rlgl.SetMatrixModelView(_view);
        // In rlgl 0 culls front faces and 1 back faces; 1, raylib's default, is put back before
        // the frame ends.
        Rlgl.SetCullFace(0);
        DrawGroups(opaque: true);
        if (_world.Rendering.Sky.Enabled)
        {
            _sky!.Draw(_world.Rendering.Sky, _eye, _skyRadius);
            // Set again so the transparent groups are culled like the opaque ones, whatever state
            // the sky's draw leaves.
            Rlgl.SetCullFace(0);
        }

        DrawGroups(opaque: false);
        Rlgl.SetCullFace(1);
        Raylib.EndMode3D();
        Raylib.EndDrawing();
    }

    [Benchmark]
    public void OurTownFrame() => _window!.Frame(1f / 60f);

    private static Raylib_cs.Color ToRaylib(Color c) => new(Color.ToByte(c.R), Color.ToByte(c.G), Color.ToByte(c.B), Color.ToByte(c.A));

    /// <summary>
    /// Draws one pass in the order of _groups, without sorting by depth. All groups share
    /// _material, so its map and the surface values must be set before each draw.
    /// </summary>
    private unsafe void DrawGroups(bool opaque)
    {
        foreach (var g in _groups)
        {
            if (g.Opaque != opaque)
            {
                continue;
            }

            _material.Maps[(int)MaterialMapIndex.Albedo].Color = g.Color;
            _material.Maps[(int)MaterialMapIndex.Albedo].Texture = g.Texture;
            _shader!.SetSurface(g.Offset, g.Scale, g.Unlit, g.Waves);
            Raylib.DrawMeshInstanced(g.Mesh, _material, g.Transforms, g.Transforms.Length);
        }
    }

    private sealed record Group(Mesh Mesh, Texture2D Texture, Raylib_cs.Color Color, bool Opaque, Vector2 Offset, Vector2 Scale, bool Unlit, bool Waves, Matrix4x4[] Transforms);
}
