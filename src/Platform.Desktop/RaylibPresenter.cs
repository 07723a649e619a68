/*
 * Draws one frame of a World in two calls: DrawScene opens the frame and draws the 3D scene and
 * the widgets, and FinishFrame adds the overlay, serves pending screenshot or capture requests and
 * closes the frame. Draw3D sorts the visible meshes into batches that share a mesh and a look,
 * renders the shadow map, uploads all transforms in one buffer and then draws opaque batches, sky,
 * see-through batches, lines, particles and world texts in that order. Batches, wrapped label
 * texts and text pictures are kept between frames and emptied when they grow past a limit. Much of
 * the order in here exists because raylib queues its own drawing: the queue has to be flushed
 * before render state changes that must not affect what is already in it.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using FortuneIsland.Platform.Core;
using FortuneIsland.Platform.Rendering;
using FortuneIsland.Platform.UI;
using Raylib_cs;
using Camera = FortuneIsland.Platform.Rendering.Camera;
using Color = FortuneIsland.Platform.Rendering.Color;
using Image = FortuneIsland.Platform.UI.Image;
using Texture = FortuneIsland.Platform.Rendering.Texture;

namespace FortuneIsland.Platform.Desktop;

/// <summary>A frame read back from the window: RGBA bytes, rows from the top.</summary>
public sealed record CapturedFrame(int Width, int Height, byte[] Pixels)
{
    public (byte R, byte G, byte B, byte A) this[int x, int y]
    {
        get
        {
            // Four bytes per pixel, row after row: in a picture 10 wide, pixel (2, 1) starts at
            // byte (10 + 2) * 4 = 48. An x past the width is not caught here and reads from the
            // next row.
            var i = ((y * Width) + x) * 4;
            return (Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]);
        }
    }
}

/// <summary>
/// Draws a world into the raylib window: the lit and fogged meshes in instanced batches,
/// lines, particles, world texts, the UI widgets, then the overlay pass.
/// </summary>
internal sealed unsafe class RaylibPresenter : IFramePresenter, IDisposable
{
    /// <summary>The font size world texts are rendered at into their pictures.</summary>
    private const float TextPictureSize = 48f;

    /// <summary>
    /// At this many pictures PrepareWorldTexts frees the whole set before adding another, which
    /// bounds the video memory that changing texts can take.
    /// </summary>
    private const int MaxTextPictures = 512;

    /// <summary>A mesh narrower than this on screen is drawn with its lighter stand-in, if it has one.</summary>
    private const float CoarseBelowPixels = 24f;

    private readonly GpuCache _gpu = new();
    private readonly SceneShader _shader = new();
    /// <summary>
    /// Batches outlive the frame so that their arrays are reused. A batch with Count 0 is left over
    /// from an earlier frame and is skipped.
    /// </summary>
    private readonly Dictionary<BatchKey, Batch> _batches = [];
    /// <summary>
    /// The same for the shadow pass, by mesh alone, since colour and texture make no difference to
    /// a depth map.
    /// </summary>
    private readonly Dictionary<MeshData, Batch> _casters = new(ReferenceEqualityComparer.Instance);
    private readonly ShadowBox _shadowBox = new();
    private readonly InstanceBuffer _instances = new();
    private readonly InstanceBuffer _shadowInstances = new();
    private readonly List<LineRenderer> _lines = [];
    private readonly List<ParticleEffect> _particles = [];
    private readonly List<Matrix4x4> _particleTransforms = [];
    private readonly List<WorldText> _texts = [];
    private readonly List<PointLight> _pointLights = [];
    /// <summary>
    /// Holds the version, width and size each text was wrapped for; a difference in any of them
    /// means wrapping again.
    /// </summary>
    private readonly Dictionary<Label, (int Version, float Width, float Size, string Wrapped)> _wrapped = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// This array and the next two are parallel: one slot holds one light's position and range, its
    /// colour, and its squared distance from the camera.
    /// </summary>
    private readonly Vector4[] _pointPositions = new Vector4[PointLight.MaxDrawn];
    private readonly Vector4[] _pointColors = new Vector4[PointLight.MaxDrawn];
    private readonly float[] _pointDistances = new float[PointLight.MaxDrawn];
    private readonly LightGrid _lightGrid = new(SceneShader.GridCells);
    private readonly SkyDome _sky = new();
    /// <summary>
    /// These render textures are owned here and have to be unloaded before an entry is dropped.
    /// </summary>
    private readonly Dictionary<(string Text, Color Color), RenderTexture2D> _textPictures = [];
    private Texture2D _lightGridTexture;
    /// <summary>
    /// Null until the first frame that has shadows to draw, and replaced when the quality setting
    /// asks for another size.
    /// </summary>
    private ShadowMap? _shadowMap;
    private string? _screenshotPath;
    private bool _capture;

    /// <summary>
    /// Needs an open raylib window, because the constructor already creates GPU objects.
    /// </summary>
    public RaylibPresenter(FontSet fonts)
    {
        Fonts = fonts;
        if (!_shader.IsValid || !_sky.IsValid)
        {
            throw new InvalidOperationException("The scene shader did not compile on this graphics driver");
        }

        // The slots are pinned just for the upload. The image merely points at managed memory, so
        // it must not be passed to UnloadImage.
        fixed (byte* slots = _lightGrid.Slots)
        {
            var image = new Raylib_cs.Image { Data = slots, Width = _lightGrid.Cells, Height = _lightGrid.Cells, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            _lightGridTexture = Raylib.LoadTextureFromImage(image);
        }

        // The cells hold data to be looked up, not a picture, so neighbouring cells must not be
        // blended.
        Raylib.SetTextureFilter(_lightGridTexture, TextureFilter.Point);
    }

    public FontSet Fonts { get; }

    /// <summary>Meshes drawn in the last frame, and the draw calls they took.</summary>
    public (int Meshes, int DrawCalls) LastFrameStats { get; private set; }

    public CapturedFrame? LastCapture { get; private set; }

    /// <summary>
    /// The path waits until the next FinishFrame. A second request before then replaces the first.
    /// </summary>
    public void RequestScreenshot(string path) => _screenshotPath = path;

    /// <summary>
    /// The result appears in LastCapture after the next FinishFrame and stays there until another
    /// capture.
    /// </summary>
    public void RequestCapture() => _capture = true;

    /// <summary>
    /// Has to be followed by FinishFrame, which ends the drawing begun here. Without a main camera
    /// the 3D part is left out, the widgets are still drawn and LastFrameStats keeps its previous
    /// value.
    /// </summary>
    public void DrawScene(World world)
    {
        if (_screenshotPath is not null || _capture)
        {
            // A picture is the frame itself: characters not drawn before must be in it too, not
            // only from the next frame on.
            PrimeGlyphs(world);
        }

        Fonts.Refresh();
        var settings = world.Rendering;
        Raylib.BeginDrawing();
        Raylib.ClearBackground(ToRaylib(settings.BackgroundColor));
        var camera = Camera.Main(world);
        world.Visibility.Update(camera);
        if (camera is not null)
        {
            // Comes before Draw3D because it switches the render target, which cannot be done in
            // the middle of the 3D pass. It leaves its list of texts filled for DrawWorldTexts.
            PrepareWorldTexts(world);
            Draw3D(world, camera);
        }

        DrawWidgets(world);
    }

    public void FinishFrame(World world)
    {
        // Drawn before the read-back so that pictures include the overlay, then cleared, so
        // overlay commands last for one frame.
        DrawOverlay(world);
        world.Overlay.Clear();
        if (_screenshotPath is not null || _capture)
        {
            // Raylib may still hold queued shapes and text; without this flush they would be
            // missing from the picture.
            Rlgl.DrawRenderBatchActive();
            // One read-back serves both a screenshot and a capture requested for the same frame.
            var image = Raylib.LoadImageFromScreen();
            if (_screenshotPath is not null)
            {
                var dir = Path.GetDirectoryName(Path.GetFullPath(_screenshotPath));
                if (!string.IsNullOrEmpty(dir))
                {
                    Directory.CreateDirectory(dir);
                }

                if (Raylib.ExportImage(image, _screenshotPath))
                {
                    world.Log.Info($"Screenshot saved to {Path.GetFullPath(_screenshotPath)}");
                }
                else
                {
                    world.Log.Error($"Could not save the screenshot to {_screenshotPath}");
                }

                // Cleared after a failed export too, so a bad path is reported once and not on
                // each frame.
                _screenshotPath = null;
            }

            if (_capture)
            {
                // The screen image is RGBA with 8 bits per channel, hence 4 bytes per pixel. The
                // bytes are copied because the native image is freed below.
                var bytes = new byte[image.Width * image.Height * 4];
                new ReadOnlySpan<byte>(image.Data, bytes.Length).CopyTo(bytes);
                LastCapture = new CapturedFrame(image.Width, image.Height, bytes);
                _capture = false;
            }

            Raylib.UnloadImage(image);
        }

        Raylib.EndDrawing();
    }

    /// <summary>
    /// Has to run while the window is still open, since unloading textures and shaders needs its
    /// graphics context.
    /// </summary>
    public void Dispose()
    {
        _shadowMap?.Dispose();
        _instances.Dispose();
        _shadowInstances.Dispose();
        foreach (var picture in _textPictures.Values)
        {
            Raylib.UnloadRenderTexture(picture);
        }

        Raylib.UnloadTexture(_lightGridTexture);
        _sky.Dispose();
        _shader.Dispose();
        _gpu.Dispose();
    }

    internal static Raylib_cs.Color ToRaylib(Color c) => new(Color.ToByte(c.R), Color.ToByte(c.G), Color.ToByte(c.B), Color.ToByte(c.A));

    /// <summary>
    /// Draws the 3D part of the frame. It relies on world.Visibility having been updated for this
    /// camera, and puts raylib's usual culling back before it returns.
    /// </summary>
    private void Draw3D(World world, Camera camera)
    {
        var screen = world.Screen;
        var view = camera.ViewMatrix;
        var projection = camera.ProjectionMatrix(screen.Aspect);
        var eye = camera.Transform.Position;
        var settings = world.Rendering;
        var sun = world.FindFirst<SunLight>();

        foreach (var batch in _batches.Values)
        {
            // Only the count is reset; the arrays keep their size, so a steady scene allocates
            // nothing here.
            batch.Count = 0;
        }

        // A mesh with a lighter stand-in is drawn with it where it is only a few pixels across.
        var pixelsPerRadian = screen.Height * 0.5f / MathF.Tan(camera.FieldOfView * MathF.PI / 360f);
        var meshes = 0;
        var visible = world.Visibility.Visible;
        for (var i = 0; i < visible.Count; i++)
        {
            var r = visible[i];
            var m = r.Material;
            var mesh = r.Mesh!;
            if (mesh.Coarse is { } coarse)
            {
                var (centre, radius) = r.WorldBounds;
                var across = 2f * radius * pixelsPerRadian;
                // Asks whether across / distance is under 24 pixels, squared to save the square
                // root. With a 60 degree view on a screen 1080 high there are about 935 pixels per
                // radian, so a mesh of radius 0.5 changes to its coarse form beyond roughly 39
                // units.
                if (across * across < CoarseBelowPixels * CoarseBelowPixels * Vector3.DistanceSquared(centre, eye))
                {
                    mesh = coarse;
                }
            }

            // The key is built after the coarse mesh is chosen, so near and far copies of one mesh
            // land in separate batches.
            var key = new BatchKey(mesh, m.Texture, m.Color, m.TextureOffset, m.TextureScale, m.Unlit, m.Waves);
            if (!_batches.TryGetValue(key, out var batch))
            {
                batch = new Batch();
                _batches[key] = batch;
            }

            batch.Add(r.Transform.LocalToWorld);
            meshes++;
        }

        // Runs before BeginMode3D because it draws into a texture of its own. It gets the Drawn
        // list, not just the visible meshes, so that something behind the camera can still throw a
        // shadow into view.
        var calls = DrawShadowMap(settings, sun, eye, camera.Transform.Forward, world.Visibility.Drawn);

        // BeginMode3D pushes the projection and turns on depth; then our own matrices replace
        // raylib's, so the picture is exactly Camera.WorldToScreen.
        Raylib.BeginMode3D(new Camera3D(eye, eye + camera.Transform.Forward, Vector3.UnitY, camera.FieldOfView, CameraProjection.Perspective));
        // System.Numerics matrices are laid out for row vectors and raylib's for column vectors,
        // so both are transposed on the way in.
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(projection));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));

        // Our view keeps +X on the right of a camera looking along +Z, a mirror of raylib's
        // right-handed view; that flips the winding on screen, so cull the other side.
        Rlgl.SetCullFace(0);
        SetLights(world, eye);
        // Wrapping the time each hour keeps the float precise: below 3600 its steps are under a
        // millisecond, while they would grow coarser as a long session went on.
        _shader.SetFrame(eye, sun, settings, (float)(world.Time.Time % 3600.0));

        // Every batch's transforms go up in one buffer. Opaque batches first; then the sky, only
        // where they left the screen empty; then the see-through ones, so what is behind them shows.
        _instances.Clear();
        foreach (var batch in _batches.Values)
        {
            if (batch.Count > 0)
            {
                // First records where this batch's run starts, and holds only until the buffer is
                // cleared next frame.
                batch.First = _instances.Add(batch.Transforms.AsSpan(0, batch.Count));
            }
        }

        // Particles have to be added before Upload, as they share the buffer with the meshes.
        var particles = StageParticles(world);
        _instances.Upload();
        var viewProjection = view * projection;
        calls += DrawBatches(viewProjection, opaque: true);
        if (settings.Sky.Enabled)
        {
            // Kept at 0.9 of the far clip distance, so the dome is not cut away by the far plane.
            _sky.Draw(settings.Sky, eye, camera.FarClip * 0.9f);
            // Sets the mirrored view's cull side again, so the see-through batches do not depend
            // on what the sky left set.
            Rlgl.SetCullFace(0);
        }

        calls += DrawBatches(viewProjection, opaque: false);
        // Each new colour or texture offset makes a new key, so animated materials would grow the
        // table for ever. Clearing is possible here because both passes have finished with the
        // batches.
        if (_batches.Count > 4096)
        {
            _batches.Clear();
        }

        LastFrameStats = (meshes, calls);
        // Lines and text quads are flat or thin and may be seen from either side, so nothing is
        // culled from here on.
        Rlgl.DisableBackfaceCulling();
        DrawLines(world);
        DrawParticles(viewProjection, particles);
        DrawWorldTexts(world, camera);
        Rlgl.EnableBackfaceCulling();
        // Side 1 is the back face, raylib's default, which its later drawing expects.
        Rlgl.SetCullFace(1);
        Raylib.EndMode3D();
    }

    /// <summary>
    /// Draws either the opaque or the see-through half of the batches and returns the number of
    /// draw calls. Colour is part of the batch key, so a whole batch falls on one side of the alpha
    /// test.
    /// </summary>
    private int DrawBatches(Matrix4x4 viewProjection, bool opaque)
    {
        var calls = 0;
        var started = false;
        foreach (var (key, batch) in _batches)
        {
            if (batch.Count == 0 || (key.Color.A >= 0.999f) != opaque)
            {
                continue;
            }

            if (!started)
            {
                // Set up at the first batch that qualifies, so a pass with nothing to draw touches
                // no state. The white texture fills the shadow slot while no shadow map exists.
                _shader.BeginPass(viewProjection, _shadowMap?.Depth.Id ?? _gpu.White.Id, _lightGridTexture.Id);
                started = true;
            }

            var mesh = _gpu.Get(key.Mesh);
            _shader.SetBatch(_gpu.Get(key.Texture).Id, key.Color, key.Offset, key.Scale, key.Unlit, key.Waves);
            _instances.Draw(mesh, _shader.InstanceLocation, batch.First, batch.Count);
            calls++;
        }

        if (started)
        {
            InstanceBuffer.End();
            SceneShader.EndPass();
        }

        return calls;
    }

    /// <summary>
    /// Draws what casts a shadow into the sun's depth map round the camera (everything that
    /// stands in the sun's box, in view or not); returns the draw calls it took.
    /// </summary>
    private int DrawShadowMap(RenderSettings settings, SunLight? sun, Vector3 eye, Vector3 forward, ReadOnlySpan<DrawnRenderer> drawn)
    {
        // The side of the square depth map in pixels; 0 stands for shadows off.
        var size = settings.Shadows switch
        {
            ShadowQuality.High => 2048,
            ShadowQuality.Low => 1024,
            _ => 0,
        };

        // No shadows without a sun above the horizon.
        if (size == 0 || sun is null || !sun.Enabled || sun.Intensity <= 0f || Vector3.Normalize(sun.Direction).Y > -0.05f)
        {
            // Sun.Direction points from the sun to the ground. A normalised Y of -0.05 is a sun
            // about 3 degrees above the horizon; lower than that counts as no sun. Each early
            // return has to tell the shader, or it would go on using the shadows of an earlier
            // frame.
            _shader.SetNoShadows();
            return 0;
        }

        if (_shadowMap is null || _shadowMap.Size != size)
        {
            _shadowMap?.Dispose();
            _shadowMap = new ShadowMap(size);
        }

        if (!_shadowMap.IsValid)
        {
            _shader.SetNoShadows();
            return 0;
        }

        // Half the shadow distance, and at least 5. A distance of 60 gives a reach of 30, with the
        // centre moved 0.6 * 30 = 18 ahead of the camera, since more of what lies in front is
        // seen.
        var reach = MathF.Max(10f, settings.ShadowDistance) * 0.5f;
        // Only the level part of the view direction moves the centre. Looking straight up or down
        // leaves almost none, and normalising a zero vector would give NaN, so the centre then
        // stays at the eye.
        var flat = new Vector3(forward.X, 0f, forward.Z);
        var centre = eye + (flat.LengthSquared() > 1e-6f ? Vector3.Normalize(flat) * (reach * 0.6f) : Vector3.Zero);
        foreach (var batch in _casters.Values)
        {
            batch.Count = 0;
        }

        // The box is used in a fixed order: Begin, Add for each caster, HasCasters, then Finish
        // for the matrix.
        _shadowBox.Begin(sun.Direction, centre, reach);
        foreach (var d in drawn)
        {
            var m = d.Renderer.Material;
            // Add stands last on purpose: it takes the caster into the box, so it must not run for
            // a mesh that the material tests have already ruled out. It returns false for a mesh
            // that falls outside.
            if (m.NoShadow || m.Unlit || m.Color.A < 0.999f || !_shadowBox.Add(d.Centre, d.Radius))
            {
                continue;
            }

            // The map's texels are coarser than a round mesh's sides: its stand-in casts the same shadow.
            var mesh = d.Renderer.Mesh!;
            mesh = mesh.Coarse ?? mesh;
            if (!_casters.TryGetValue(mesh, out var batch))
            {
                batch = new Batch();
                _casters[mesh] = batch;
            }

            batch.Add(d.Renderer.Transform.LocalToWorld);
        }

        if (!_shadowBox.HasCasters)
        {
            _shader.SetNoShadows();
            return 0;
        }

        var frame = _shadowBox.Finish(size);
        Raylib.BeginTextureMode(_shadowMap.Target);
        // ClearBackground clears depth along with colour, so each frame's map starts empty.
        Raylib.ClearBackground(Raylib_cs.Color.White);

        // Only the faces turned to the sun: the sun's view is not mirrored, so these are the front faces.
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(1);
        Rlgl.EnableDepthTest();
        // The shadow pass has its own buffer, so its runs do not mix with those of the main pass.
        _shadowInstances.Clear();
        foreach (var batch in _casters.Values)
        {
            if (batch.Count > 0)
            {
                batch.First = _shadowInstances.Add(batch.Transforms.AsSpan(0, batch.Count));
            }
        }

        _shadowInstances.Upload();
        _shader.BeginDepthPass(frame.LightViewProjection);
        var calls = 0;
        foreach (var (mesh, batch) in _casters)
        {
            if (batch.Count == 0)
            {
                continue;
            }

            _shadowInstances.Draw(_gpu.Get(mesh), _shader.DepthInstanceLocation, batch.First, batch.Count);
            calls++;
        }

        InstanceBuffer.End();
        Rlgl.DisableShader();

        // Bounds the table in the way the batches are bounded, after the last use of its counts.
        if (_casters.Count > 1024)
        {
            _casters.Clear();
        }

        // Flushes while the depth test and the map's target are still set, so nothing queued
        // spills into the main picture.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthTest();
        Raylib.EndTextureMode();
        // Gives the main pass the matrix and size this map was made with; the two have to match
        // the depth just drawn.
        _shader.SetShadows(frame, size);
        return calls;
    }

    /// <summary>
    /// Picks the lights nearest the camera, up to PointLight.MaxDrawn, and hands them to the shader
    /// with a grid telling which of them reach each cell.
    /// </summary>
    private void SetLights(World world, Vector3 eye)
    {
        _pointLights.Clear();
        world.FindAll(_pointLights);

        // The lights nearest the camera, by a small selection (no allocation), then the grid of
        // which of them reach each cell round the camera.
        var used = 0;
        foreach (var light in _pointLights)
        {
            if (!light.Enabled || light.Range <= 0f || light.Intensity <= 0f)
            {
                continue;
            }

            var d = Vector3.DistanceSquared(light.Transform.Position, eye);
            // Free slots are filled first; -1 means they are all taken and this light has to
            // displace another.
            var slot = used < PointLight.MaxDrawn ? used++ : -1;
            if (slot < 0)
            {
                var worst = 0;
                for (var k = 1; k < PointLight.MaxDrawn; k++)
                {
                    if (_pointDistances[k] > _pointDistances[worst])
                    {
                        worst = k;
                    }
                }

                // Replaces the farthest chosen light only if this one is strictly nearer. With
                // squared distances 4, 25 and 9 held, a light at 16 takes the place of the 25, and
                // one at 25 is left out.
                if (d >= _pointDistances[worst])
                {
                    continue;
                }

                slot = worst;
            }

            _pointDistances[slot] = d;
            var p = light.Transform.Position;
            // The range travels in W and is read back from there when the grid is filled.
            _pointPositions[slot] = new Vector4(p, light.Range);
            // Intensity is multiplied in here, so the shader gets a single colour that may exceed
            // 1.
            _pointColors[slot] = new Vector4(light.Color.R * light.Intensity, light.Color.G * light.Intensity, light.Color.B * light.Intensity, 1f);
        }

        _pointLights.Clear();
        _lightGrid.Reset(eye);
        for (var i = 0; i < used; i++)
        {
            var p = _pointPositions[i];
            // The index given to the grid has to be the light's slot in the two arrays, as that is
            // how a cell refers to it.
            _lightGrid.Add(i, new Vector3(p.X, p.Y, p.Z), p.W);
        }

        // Overwrites the texture made in the constructor, so the slots must keep that size and
        // format.
        Raylib.UpdateTexture(_lightGridTexture, _lightGrid.Slots);
        _shader.SetLights(_pointPositions, _pointColors, used, _lightGrid.Origin, _lightGrid.CellSize);
    }

    /// <summary>
    /// Draws each enabled line with at least two points: as a band when it has a ground to lie on,
    /// otherwise segment by segment.
    /// </summary>
    private void DrawLines(World world)
    {
        _lines.Clear();
        world.FindAll(_lines);
        foreach (var line in _lines)
        {
            if (!line.Enabled || line.PositionCount < 2)
            {
                continue;
            }

            var color = ToRaylib(line.Color);
            if (line.Ground is not null)
            {
                DrawGroundBand(line.BuildGroundBand(), color);
                continue;
            }

            var points = line.Points;
            for (var i = 1; i < points.Length; i++)
            {
                // Up to 0.02 wide a segment is a plain line; anything thicker becomes a six-sided
                // cylinder with half the width as its radius.
                if (line.Width <= 0.02f)
                {
                    Raylib.DrawLine3D(points[i - 1], points[i], color);
                }
                else
                {
                    Raylib.DrawCylinderEx(points[i - 1], points[i], line.Width * 0.5f, line.Width * 0.5f, 6, color);
                }
            }
        }

        _lines.Clear();
    }

    // The band comes as (left, right) pairs along the line: a quad between each pair and the next.
    private static void DrawGroundBand(ReadOnlySpan<Vector3> band, Raylib_cs.Color color)
    {
        // Six points make two quads, starting at 0 and 2. Fewer than four points draw nothing.
        for (var i = 0; i + 3 < band.Length; i += 2)
        {
            // Makes room for all six vertices before Begin, so the queue is not flushed halfway
            // through a quad.
            Rlgl.CheckRenderBatchLimit(6);
            Rlgl.Begin(DrawMode.Triangles);
            Rlgl.Color4ub(color.R, color.G, color.B, color.A);
            // Two triangles sharing the diagonal from this pair's left point to the next pair's
            // right point.
            Vertex(band[i]);
            Vertex(band[i + 1]);
            Vertex(band[i + 3]);
            Vertex(band[i]);
            Vertex(band[i + 3]);
            Vertex(band[i + 2]);
            Rlgl.End();
        }

        static void Vertex(Vector3 v) => Rlgl.Vertex3f(v.X, v.Y, v.Z);
    }

    /// <summary>Every live particle as a small cube carrying its own colour, in one run of the instance buffer.</summary>
    private (int First, int Count) StageParticles(World world)
    {
        _particles.Clear();
        world.FindAll(_particles);
        _particleTransforms.Clear();
        foreach (var fx in _particles)
        {
            if (!fx.Enabled)
            {
                continue;
            }

            foreach (var p in fx.Particles)
            {
                var t = p.Life01;
                var size = fx.SizeAt(t);
                // Row vectors apply the left matrix first, so the cube is scaled about its own
                // centre and then moved. The other way round would scale the position too.
                var cube = Matrix4x4.CreateScale(size) * Matrix4x4.CreateTranslation(p.Position);
                // The colour is packed into the instance matrix, so particles of different colours
                // still go out in one draw call.
                _particleTransforms.Add(SceneShader.Tinted(cube, fx.ColorAt(t)));
            }
        }

        _particles.Clear();
        // The run's start is an index into the shared buffer and is valid for this frame only. (0,
        // 0) tells DrawParticles to do nothing.
        return _particleTransforms.Count == 0 ? (0, 0) : (_instances.Add(CollectionsMarshal.AsSpan(_particleTransforms)), _particleTransforms.Count);
    }

    private void DrawParticles(Matrix4x4 viewProjection, (int First, int Count) particles)
    {
        if (particles.Count == 0)
        {
            return;
        }

        // The lines are still in raylib's queue and have to be drawn before the shader changes
        // under them.
        Rlgl.DrawRenderBatchActive();
        _shader.BeginTintPass(viewProjection);
        _instances.Draw(_gpu.Get(Primitives.Get(PrimitiveShape.Box)), _shader.TintInstanceLocation, particles.First, particles.Count);
        InstanceBuffer.End();
        Rlgl.DisableShader();
    }

    /// <summary>
    /// Measures the texts about to be shown and throws the sizes away; what matters is that the
    /// fonts meet the characters before Refresh runs. Used only for frames that will be saved,
    /// since it walks the whole canvas and all world texts.
    /// </summary>
    private void PrimeGlyphs(World world)
    {
        var order = world.Canvas.DrawOrder;
        for (var i = 0; i < order.Count; i++)
        {
            switch (order[i])
            {
                case Label label:
                    Fonts.Measure(label.TextSpan, 20f);
                    break;
                case Button button:
                    Fonts.Measure(button.CaptionSpan, 20f);
                    Fonts.Measure(button.HotkeyText, 20f);
                    break;
                case InputField field:
                    Fonts.Measure(field.Text, 20f);
                    Fonts.Measure(field.Placeholder, 20f);
                    break;
            }
        }

        _texts.Clear();
        world.FindAll(_texts);
        foreach (var text in _texts)
        {
            Fonts.Measure(text.Text, 20f);
        }

        _texts.Clear();
    }

    /// <summary>Renders each world text not seen before into a picture of its own, once, outside the 3D pass.</summary>
    private void PrepareWorldTexts(World world)
    {
        _texts.Clear();
        world.FindAll(_texts);
        foreach (var text in _texts)
        {
            if (!text.Enabled || text.Text.Length == 0)
            {
                continue;
            }

            // Text and colour are all that affect the picture, so signs that agree in both share
            // one.
            var key = (text.Text, text.Color);
            if (_textPictures.ContainsKey(key))
            {
                continue;
            }

            if (_textPictures.Count >= MaxTextPictures)
            {
                foreach (var old in _textPictures.Values)
                {
                    Raylib.UnloadRenderTexture(old);
                }

                _textPictures.Clear();
            }

            var measured = Fonts.Measure(text.Text, TextPictureSize);
            // The 8 spare pixels hold the inset of the text and its shadow: a measured width of
            // 100.2 gives 101 + 8 = 109. The limits keep the texture from being empty or
            // outgrowing 4096 by 512; longer text is cut off.
            var width = Math.Clamp((int)MathF.Ceiling(measured.X) + 8, 8, 4096);
            var height = Math.Clamp((int)MathF.Ceiling(measured.Y) + 8, 8, 512);
            var picture = Raylib.LoadRenderTexture(width, height);
            Raylib.SetTextureFilter(picture.Texture, TextureFilter.Bilinear);
            Raylib.BeginTextureMode(picture);
            // Cleared to full transparency, so that only the letters show in the world.
            Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 0));
            // The dark copy goes first, 3 pixels right of and below the text, so that the text
            // lies over its own shadow.
            Fonts.Draw(text.Text, new Vector2(6f, 6f), TextPictureSize, new Raylib_cs.Color(0, 0, 0, 170));
            Fonts.Draw(text.Text, new Vector2(3f, 3f), TextPictureSize, ToRaylib(text.Color));
            Raylib.EndTextureMode();
            _textPictures[key] = picture;
        }
    }

    /// <summary>
    /// World texts as pictures standing in the world facing the camera, tested against the depth
    /// of what is drawn, so a building in front hides a sign with no ray cast. Their size on
    /// screen is what the text asks for (readable far off, not huge up close).
    /// </summary>
    private void DrawWorldTexts(World world, Camera camera)
    {
        var height = world.Screen.Height;
        var right = camera.Transform.Right;
        var up = camera.Transform.Up;
        var tan = MathF.Tan(camera.FieldOfView * MathF.PI / 360f);
        // Flushes what was queued with depth writing on before that is switched off.
        Rlgl.DrawRenderBatchActive();
        // Texts are tested against depth but do not write it; otherwise the clear margin of one
        // picture would hide another text behind it.
        Rlgl.DisableDepthMask();
        foreach (var text in _texts)
        {
            // Passes over texts without a picture, such as empty ones, and those that TryPlace
            // turns down. The size it gives is in screen pixels.
            if (!text.Enabled || !_textPictures.TryGetValue((text.Text, text.Color), out var picture) || !text.TryPlace(camera, out _, out var size))
            {
                continue;
            }

            var point = text.Transform.Position + text.Offset;
            // Distance along the view direction, not in a straight line, because that is what
            // perspective divides by.
            var depth = Vector3.Dot(point - camera.Transform.Position, camera.Transform.Forward);
            // The visible height at this depth, shared out over the screen's pixels. At depth 10
            // with a 60 degree view and 1080 pixels it is about 0.0107 units per pixel.
            var metresPerPixel = 2f * depth * tan / height;
            // The picture is taller than the font size it was rendered at, so its height is scaled
            // by that ratio. For a text size of 24 and a picture 56 high, the case above gives 24
            // * 0.0107 * 56 / 48, about 0.3 units.
            var h = size * metresPerPixel * (picture.Texture.Height / (float)TextPictureSize);
            var w = h * picture.Texture.Width / picture.Texture.Height;
            var x = right * (w * 0.5f);
            var y = up * (h * 0.5f);
            Rlgl.SetTexture(picture.Texture.Id);
            Rlgl.Begin(DrawMode.Quads);
            Rlgl.Color4ub(255, 255, 255, 255);
            // Render textures are stored bottom row first, so the top corners take v = 1. The
            // corners run top left, bottom left, bottom right, top right.
            Rlgl.TexCoord2f(0f, 1f);
            Rlgl.Vertex3f(point.X - x.X + y.X, point.Y - x.Y + y.Y, point.Z - x.Z + y.Z);
            Rlgl.TexCoord2f(0f, 0f);
            Rlgl.Vertex3f(point.X - x.X - y.X, point.Y - x.Y - y.Y, point.Z - x.Z - y.Z);
            Rlgl.TexCoord2f(1f, 0f);
            Rlgl.Vertex3f(point.X + x.X - y.X, point.Y + x.Y - y.Y, point.Z + x.Z - y.Z);
            Rlgl.TexCoord2f(1f, 1f);
            Rlgl.Vertex3f(point.X + x.X + y.X, point.Y + x.Y + y.Y, point.Z + x.Z + y.Z);
            Rlgl.End();
            Rlgl.SetTexture(0);
        }

        // The quads have to be drawn while depth writing is still off.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        _texts.Clear();
    }

    /// <summary>
    /// Draws the shown widgets in canvas order, later ones over earlier ones, each by its type. A
    /// widget of a type not listed draws nothing itself.
    /// </summary>
    private void DrawWidgets(World world)
    {
        var canvas = world.Canvas;
        var scale = canvas.Scale;
        var order = canvas.DrawOrder;
        // The clip rectangle now in force, in canvas units; null means none. It is compared for
        // each widget so that neighbours with the same clip share one scissor.
        UiRect? scissor = null;
        for (var i = 0; i < order.Count; i++)
        {
            var w = order[i];
            if (!w.IsShown)
            {
                continue;
            }

            // Children of a clipping widget are cut to its rectangle.
            var clip = w.ClipRect;
            if (clip != scissor)
            {
                // Raylib holds one scissor and does not nest them, so the old one ends before the
                // next begins.
                if (scissor is not null)
                {
                    Raylib.EndScissorMode();
                }

                scissor = clip;
                if (clip is { } c)
                {
                    var sr = ToScreen(world, c, scale);
                    Raylib.BeginScissorMode((int)MathF.Round(sr.X), (int)MathF.Round(sr.Y), (int)MathF.Round(sr.Width), (int)MathF.Round(sr.Height));
                }
            }

            // With nothing left of the clip area the widget cannot be seen, so the work of drawing
            // it is saved.
            if (clip is { } empty && (empty.Width <= 0f || empty.Height <= 0f))
            {
                continue;
            }

            var r = ToScreen(world, w.GetRect(out var zoom), scale);

            // Text grows with the widget's window under a large UI scale.
            var ts = scale * zoom;
            switch (w)
            {
                case Panel panel:
                    Raylib.DrawRectangleRec(r, ToRaylib(panel.Color));
                    break;
                case Image image:
                    DrawImage(image, r);
                    break;
                case Label label:
                    var size = label.FontSize * ts;
                    // Wrapping needs a string of its own, so labels without it pass their
                    // characters straight through.
                    DrawAligned(label.WordWrap ? Wrapped(label, r.Width, size) : label.TextSpan, r, size, ToRaylib(label.Color), label.Horizontal, label.Vertical);
                    break;
                case Button button:
                    Raylib.DrawRectangleRec(r, ToRaylib(button.CurrentColor));
                    DrawAligned(button.CaptionSpan, r, button.FontSize * ts, ToRaylib(button.TextColor), HorizontalAlign.Center, VerticalAlign.Middle);
                    if (button.HasHotkey)
                    {
                        // Inset by 6 on the left and right and by 4 above and below, scaled with
                        // the text, so the hint keeps clear of the button's edge.
                        var hint = new Rectangle(r.X + (6f * ts), r.Y + (4f * ts), r.Width - (12f * ts), r.Height - (8f * ts));
                        DrawAligned(button.HotkeyText, hint, button.HotkeyFontSize * ts, new Raylib_cs.Color(255, 230, 120, 255), HorizontalAlign.Right, VerticalAlign.Top);
                    }

                    break;
                case InputField field:
                    DrawField(field, r, ts);
                    break;
                case Slider slider:
                    DrawSlider(slider, r);
                    break;
                case Toggle toggle:
                    Raylib.DrawRectangleRec(r, ToRaylib(toggle.CurrentColor));
                    DrawAligned(toggle.Text, r, toggle.FontSize * ts, toggle.IsOn ? new Raylib_cs.Color(140, 235, 140, 255) : new Raylib_cs.Color(220, 220, 220, 255), HorizontalAlign.Center, VerticalAlign.Middle);
                    break;
                case Chooser chooser:
                    Raylib.DrawRectangleRec(r, ToRaylib(chooser.CurrentColor));
                    DrawAligned(chooser.Text, r, chooser.FontSize * ts, Raylib_cs.Color.White, HorizontalAlign.Center, VerticalAlign.Middle);
                    break;
            }
        }

        if (scissor is not null)
        {
            Raylib.EndScissorMode();
        }
    }

    /// <summary>
    /// Draws a texture or, without one, a plain rectangle. FillAmount shortens unturned images from
    /// the right; a turned image is drawn whole.
    /// </summary>
    private void DrawImage(Image image, Rectangle r)
    {
        var fill = Math.Clamp(image.FillAmount, 0f, 1f);
        if (image.Rotation != 0f)
        {
            // Turned about its centre; raylib turns clockwise on screen, the canvas counter-clockwise.
            var centred = new Rectangle(r.X + (r.Width * 0.5f), r.Y + (r.Height * 0.5f), r.Width, r.Height);
            var origin = new Vector2(r.Width * 0.5f, r.Height * 0.5f);
            if (image.Texture is null)
            {
                Raylib.DrawRectanglePro(centred, origin, -image.Rotation, ToRaylib(image.Color));
            }
            else
            {
                var turned = _gpu.Get(image.Texture);
                Raylib.DrawTexturePro(turned, new Rectangle(0f, 0f, turned.Width, turned.Height), centred, origin, -image.Rotation, ToRaylib(image.Color));
            }

            return;
        }

        if (image.Texture is null)
        {
            Raylib.DrawRectangleRec(r with { Width = r.Width * fill }, ToRaylib(image.Color));
            return;
        }

        var t = _gpu.Get(image.Texture);
        // The source is cut by the same share as the target, so a fill of 0.25 shows the left
        // quarter of the texture at its normal proportions instead of squeezing all of it in.
        var source = new Rectangle(0f, 0f, t.Width * fill, t.Height);
        Raylib.DrawTexturePro(t, source, r with { Width = r.Width * fill }, Vector2.Zero, 0f, ToRaylib(image.Color));
    }

    // Wrapped texts are kept per label until its text or width changes, so a steady frame makes no strings.
    private string Wrapped(Label label, float width, float size)
    {
        // Exact float comparison is enough: an unchanged layout yields the same numbers again, and
        // a mismatch costs no more than another wrapping.
        if (_wrapped.TryGetValue(label, out var cached) && cached.Version == label.Version && cached.Width == width && cached.Size == size)
        {
            return cached.Wrapped;
        }

        if (_wrapped.Count > 1024)
        {
            // Entries of labels no longer in use are not removed one by one, so this also lets go
            // of them.
            _wrapped.Clear();
        }

        var text = label.Text;
        var lines = new System.Text.StringBuilder(text.Length + 8);
        var line = new System.Text.StringBuilder();
        // Fills each line with as many words as fit. At 10 pixels a character and a width of 60,
        // "one two" needs 70, so "one two three" ends up on three lines.
        foreach (var word in text.Split(' '))
        {
            var candidate = line.Length == 0 ? word : line + " " + word;
            // The check for a non-empty line lets a word wider than the label stand alone on its
            // line, sticking out, instead of leaving an empty line before it.
            if (line.Length > 0 && Fonts.Measure(candidate, size).X > width)
            {
                lines.Append(line).Append('\n');
                line.Clear().Append(word);
            }
            else
            {
                line.Clear().Append(candidate);
            }
        }

        // The last line is never closed inside the loop, so it is added here.
        lines.Append(line);
        var result = lines.ToString();
        _wrapped[label] = (label.Version, width, size, result);
        return result;
    }

    private void DrawField(InputField field, Rectangle r, float scale)
    {
        Raylib.DrawRectangleRec(r, ToRaylib(field.CurrentColor));
        Raylib.DrawRectangleLinesEx(r, MathF.Max(1f, 2f * scale), field.IsFocused ? new Raylib_cs.Color(255, 230, 120, 255) : new Raylib_cs.Color(120, 120, 130, 255));
        var inner = new Rectangle(r.X + (10f * scale), r.Y, r.Width - (20f * scale), r.Height);
        var size = field.FontSize * scale;
        var empty = field.Text.Length == 0;
        DrawAligned(empty ? field.Placeholder : field.Text, inner, size, empty ? new Raylib_cs.Color(160, 160, 160, 255) : ToRaylib(field.TextColor), HorizontalAlign.Left, VerticalAlign.Middle);
        // The lowest bit of the half-second count makes the caret blink: at 3.2 s the count is 6
        // and it shows, at 3.7 s it is 7 and it is hidden.
        if (field.IsFocused && ((int)(Raylib.GetTime() * 2.0) & 1) == 0)
        {
            // The caret stands after the measured width of the text before it. Caret has to lie
            // between 0 and the text length, or AsSpan throws.
            var before = Fonts.Measure(field.Text.AsSpan(0, field.Caret), size).X;
            var x = inner.X + before + 1f;
            Raylib.DrawRectangleRec(new Rectangle(x, r.Y + ((r.Height - size) * 0.5f), MathF.Max(1f, 2f * scale), size), ToRaylib(field.TextColor));
        }
    }

    private static void DrawSlider(Slider slider, Rectangle r)
    {
        var track = new Rectangle(r.X, r.Y + (r.Height * 0.35f), r.Width, r.Height * 0.3f);
        Raylib.DrawRectangleRec(track, new Raylib_cs.Color(60, 60, 70, 230));
        Raylib.DrawRectangleRec(track with { Width = track.Width * slider.Value }, ToRaylib(slider.CurrentColor.WithAlpha(1f)));
        var knob = r.Height * 0.8f;
        // The knob is centred on the end of the filled part. On a slider 200 wide and 20 high with
        // a value of 0.25 it is 16 wide and starts at 50 - 8 = 42, so at either end half of it
        // reaches past the track.
        Raylib.DrawRectangleRec(new Rectangle(r.X + (r.Width * slider.Value) - (knob * 0.5f), r.Y + (r.Height * 0.1f), knob, knob), slider.IsFocused ? new Raylib_cs.Color(255, 230, 120, 255) : Raylib_cs.Color.RayWhite);
    }

    private void DrawOverlay(World world)
    {
        var scale = world.Canvas.Scale;
        foreach (var c in world.Overlay.Commands)
        {
            // Overlay commands use canvas units like the widgets, so they scale with the UI.
            var r = ToScreen(world, c.Rect, scale);
            if (c.Kind == OverlayKind.Box)
            {
                Raylib.DrawRectangleRec(r, ToRaylib(c.Color));
            }
            else
            {
                DrawAligned(c.Text, r, c.FontSize * scale, ToRaylib(c.Color), c.Horizontal, c.Vertical);
            }
        }
    }

    private void DrawAligned(ReadOnlySpan<char> text, Rectangle r, float size, Raylib_cs.Color color, HorizontalAlign horizontal, VerticalAlign vertical)
    {
        if (text.Length == 0 || size <= 0f)
        {
            return;
        }

        // Text is not cut to the rectangle: if it is too wide, centred text sticks out on both
        // sides and right-aligned text on the left.
        var m = Fonts.Measure(text, size);
        var x = horizontal switch
        {
            HorizontalAlign.Left => r.X,
            HorizontalAlign.Right => r.X + r.Width - m.X,
            _ => r.X + ((r.Width - m.X) * 0.5f),
        };
        var y = vertical switch
        {
            VerticalAlign.Top => r.Y,
            VerticalAlign.Bottom => r.Y + r.Height - m.Y,
            _ => r.Y + ((r.Height - m.Y) * 0.5f),
        };
        // Whole pixel positions keep the letters sharp, as a half pixel would blend them with
        // their neighbours.
        Fonts.Draw(text, new Vector2(MathF.Round(x), MathF.Round(y)), size, color);
    }

    // Canvas rectangles have their origin at the bottom-left; raylib's at the top-left.
    private static Rectangle ToScreen(World world, UiRect rect, float scale)
    {
        var s = rect.Scaled(scale);
        // Top is measured from the bottom of the screen, so on a screen 1080 high a rectangle
        // whose top is at 100 starts at y = 980.
        return new Rectangle(s.X, world.Screen.Height - s.Top, s.Width, s.Height);
    }

    /// <summary>
    /// Whatever SetBatch or the mesh choice depends on has to be a member here; if one were
    /// missing, meshes that differ in it would be drawn alike.
    /// </summary>
    private readonly record struct BatchKey(MeshData Mesh, Texture? Texture, Color Color, Vector2 Offset, Vector2 Scale, bool Unlit, bool Waves);

    /// <summary>
    /// A reusable list of transforms. Entries from Count onward are leftovers of earlier frames and
    /// must not be read.
    /// </summary>
    private sealed class Batch
    {
        public Matrix4x4[] Transforms { get; private set; } = new Matrix4x4[16];

        public int Count { get; set; }

        /// <summary>Where this frame's run of transforms starts in the pass's instance buffer.</summary>
        public int First { get; set; }

        public void Add(Matrix4x4 m)
        {
            if (Count == Transforms.Length)
            {
                // Doubling, from 16 to 32 and so on, keeps copying rare while a batch grows. The
                // array is never made smaller.
                var bigger = new Matrix4x4[Transforms.Length * 2];
                Array.Copy(Transforms, bigger, Count);
                Transforms = bigger;
            }

            Transforms[Count++] = m;
        }
    }
}
