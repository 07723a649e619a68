using System.Numerics;
using FortuneIsland.Platform.Core;
using FortuneIsland.Platform.Rendering;
using FortuneIsland.Platform.UI;
using Raylib_cs;
using Camera = FortuneIsland.Platform.Rendering.Camera;
using Color = FortuneIsland.Platform.Rendering.Color;
using Image = FortuneIsland.Platform.UI.Image;
using Material = Raylib_cs.Material;
using Texture = FortuneIsland.Platform.Rendering.Texture;

namespace FortuneIsland.Platform.Desktop;

/// <summary>A frame read back from the window: RGBA bytes, rows from the top.</summary>
public sealed record CapturedFrame(int Width, int Height, byte[] Pixels)
{
    public (byte R, byte G, byte B, byte A) this[int x, int y]
    {
        get
        {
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
    private readonly GpuCache _gpu = new();
    private readonly SceneShader _shader = new();
    private readonly Dictionary<BatchKey, Batch> _batches = [];
    private readonly List<LineRenderer> _lines = [];
    private readonly List<ParticleEffect> _particles = [];
    private readonly List<WorldText> _texts = [];
    private readonly List<PointLight> _pointLights = [];
    private readonly Vector4[] _pointPositions = new Vector4[PointLight.MaxDrawn];
    private readonly Vector4[] _pointColors = new Vector4[PointLight.MaxDrawn];
    private Material _material;
    private string? _screenshotPath;
    private bool _capture;

    public RaylibPresenter(FontSet fonts)
    {
        Fonts = fonts;
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = _shader.Shader;
        if (!_shader.IsValid)
        {
            throw new InvalidOperationException("The scene shader did not compile on this graphics driver");
        }
    }

    public FontSet Fonts { get; }

    /// <summary>Meshes drawn in the last frame, and the draw calls they took.</summary>
    public (int Meshes, int DrawCalls) LastFrameStats { get; private set; }

    public CapturedFrame? LastCapture { get; private set; }

    public void RequestScreenshot(string path) => _screenshotPath = path;

    public void RequestCapture() => _capture = true;

    public void DrawScene(World world)
    {
        Fonts.Refresh();
        var settings = world.Rendering;
        Raylib.BeginDrawing();
        Raylib.ClearBackground(ToRaylib(settings.BackgroundColor));
        var camera = Camera.Main(world);
        world.Visibility.Update(camera);
        if (camera is not null)
        {
            Draw3D(world, camera);
            DrawWorldTexts(world, camera);
        }

        DrawWidgets(world);
    }

    public void FinishFrame(World world)
    {
        DrawOverlay(world);
        world.Overlay.Clear();
        if (_screenshotPath is not null || _capture)
        {
            Rlgl.DrawRenderBatchActive();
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

                _screenshotPath = null;
            }

            if (_capture)
            {
                var bytes = new byte[image.Width * image.Height * 4];
                new ReadOnlySpan<byte>(image.Data, bytes.Length).CopyTo(bytes);
                LastCapture = new CapturedFrame(image.Width, image.Height, bytes);
                _capture = false;
            }

            Raylib.UnloadImage(image);
        }

        Raylib.EndDrawing();
    }

    public void Dispose()
    {
        _shader.Dispose();
        _gpu.Dispose();
    }

    internal static Raylib_cs.Color ToRaylib(Color c) => new(Color.ToByte(c.R), Color.ToByte(c.G), Color.ToByte(c.B), Color.ToByte(c.A));

    private void Draw3D(World world, Camera camera)
    {
        var screen = world.Screen;
        var view = camera.ViewMatrix;
        var projection = camera.ProjectionMatrix(screen.Aspect);
        var eye = camera.Transform.Position;

        // BeginMode3D pushes the projection and turns on depth; then our own matrices replace
        // raylib's, so the picture is exactly Camera.WorldToScreen.
        Raylib.BeginMode3D(new Camera3D(eye, eye + camera.Transform.Forward, Vector3.UnitY, camera.FieldOfView, CameraProjection.Perspective));
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(projection));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));

        // Our view keeps +X on the right of a camera looking along +Z, a mirror of raylib's
        // right-handed view; that flips the winding on screen, so cull the other side.
        Rlgl.SetCullFace(0);
        SetLights(world, eye);
        var meshes = 0;
        var calls = 0;
        foreach (var batch in _batches.Values)
        {
            batch.Count = 0;
        }

        var visible = world.Visibility.Visible;
        for (var i = 0; i < visible.Count; i++)
        {
            var r = visible[i];
            var m = r.Material;
            var key = new BatchKey(r.Mesh!, m.Texture, m.Color, m.TextureOffset, m.TextureScale, m.Unlit);
            if (!_batches.TryGetValue(key, out var batch))
            {
                batch = new Batch();
                _batches[key] = batch;
            }

            batch.Add(Matrix4x4.Transpose(r.Transform.LocalToWorld));
            meshes++;
        }

        // Opaque batches first, then the see-through ones so what is behind shows.
        for (var pass = 0; pass < 2; pass++)
        {
            foreach (var (key, batch) in _batches)
            {
                if (batch.Count == 0 || (key.Color.A < 0.999f) != (pass == 1))
                {
                    continue;
                }

                var mesh = _gpu.Get(key.Mesh);
                _material.Maps[(int)MaterialMapIndex.Albedo].Color = ToRaylib(key.Color);
                _material.Maps[(int)MaterialMapIndex.Albedo].Texture = _gpu.Get(key.Texture);
                _shader.SetSurface(key.Offset, key.Scale, key.Unlit);
                Raylib.DrawMeshInstanced(mesh, _material, batch.Transforms, batch.Count);
                calls++;
            }
        }

        if (_batches.Count > 4096)
        {
            _batches.Clear();
        }

        LastFrameStats = (meshes, calls);
        Rlgl.DisableBackfaceCulling();
        DrawLines(world);
        DrawParticles(world);
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(1);
        Raylib.EndMode3D();
    }

    private void SetLights(World world, Vector3 eye)
    {
        _pointLights.Clear();
        world.FindAll(_pointLights);

        // The nearest lights to the camera, by a small selection (no allocation).
        Array.Clear(_pointPositions);
        Array.Clear(_pointColors);
        var used = 0;
        Span<float> best = stackalloc float[PointLight.MaxDrawn];
        foreach (var light in _pointLights)
        {
            if (!light.Enabled || light.Range <= 0f)
            {
                continue;
            }

            var d = Vector3.DistanceSquared(light.Transform.Position, eye);
            var slot = used < PointLight.MaxDrawn ? used++ : -1;
            if (slot < 0)
            {
                var worst = 0;
                for (var k = 1; k < PointLight.MaxDrawn; k++)
                {
                    if (best[k] > best[worst])
                    {
                        worst = k;
                    }
                }

                if (d >= best[worst])
                {
                    continue;
                }

                slot = worst;
            }

            best[slot] = d;
            var p = light.Transform.Position;
            _pointPositions[slot] = new Vector4(p, light.Range);
            _pointColors[slot] = new Vector4(light.Color.R * light.Intensity, light.Color.G * light.Intensity, light.Color.B * light.Intensity, 1f);
        }

        _pointLights.Clear();
        _shader.SetFrame(eye, world.FindFirst<SunLight>(), world.Rendering, _pointPositions, _pointColors);
    }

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
            var points = line.Points;
            for (var i = 1; i < points.Length; i++)
            {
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

    private void DrawParticles(World world)
    {
        _particles.Clear();
        world.FindAll(_particles);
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
                Raylib.DrawCube(p.Position, size, size, size, ToRaylib(fx.ColorAt(t)));
            }
        }

        _particles.Clear();
    }

    private void DrawWorldTexts(World world, Camera camera)
    {
        _texts.Clear();
        world.FindAll(_texts);
        var height = world.Screen.Height;
        foreach (var text in _texts)
        {
            if (!text.Enabled || !text.TryPlace(camera, out var centre, out var size))
            {
                continue;
            }

            var measured = Fonts.Measure(text.Text, size);
            var topLeft = new Vector2(centre.X - (measured.X * 0.5f), height - centre.Y - (measured.Y * 0.5f));
            Fonts.Draw(text.Text, topLeft + new Vector2(2f, 2f), size, new Raylib_cs.Color(0, 0, 0, 160));
            Fonts.Draw(text.Text, topLeft, size, ToRaylib(text.Color));
        }

        _texts.Clear();
    }

    private void DrawWidgets(World world)
    {
        var canvas = world.Canvas;
        var scale = canvas.Scale;
        var order = canvas.DrawOrder;
        for (var i = 0; i < order.Count; i++)
        {
            var w = order[i];
            if (!w.IsShown)
            {
                continue;
            }

            var r = ToScreen(world, w.Rect, scale);
            switch (w)
            {
                case Panel panel:
                    Raylib.DrawRectangleRec(r, ToRaylib(panel.Color));
                    break;
                case Image image:
                    DrawImage(image, r);
                    break;
                case Label label:
                    DrawAligned(label.Text, r, label.FontSize * scale, ToRaylib(label.Color), label.Horizontal, label.Vertical);
                    break;
                case Button button:
                    Raylib.DrawRectangleRec(r, ToRaylib(button.CurrentColor));
                    DrawAligned(button.Caption, r, button.FontSize * scale, ToRaylib(button.TextColor), HorizontalAlign.Center, VerticalAlign.Middle);
                    if (button.Hotkey != Input.Key.None)
                    {
                        var hint = new Rectangle(r.X + (6f * scale), r.Y + (4f * scale), r.Width - (12f * scale), r.Height - (8f * scale));
                        DrawAligned(button.HotkeyText, hint, button.HotkeyFontSize * scale, new Raylib_cs.Color(255, 230, 120, 255), HorizontalAlign.Right, VerticalAlign.Top);
                    }

                    break;
                case InputField field:
                    DrawField(field, r, scale);
                    break;
                case Slider slider:
                    DrawSlider(slider, r);
                    break;
            }
        }
    }

    private void DrawImage(Image image, Rectangle r)
    {
        var fill = Math.Clamp(image.FillAmount, 0f, 1f);
        if (image.Texture is null)
        {
            Raylib.DrawRectangleRec(r with { Width = r.Width * fill }, ToRaylib(image.Color));
            return;
        }

        var t = _gpu.Get(image.Texture);
        var source = new Rectangle(0f, 0f, t.Width * fill, t.Height);
        Raylib.DrawTexturePro(t, source, r with { Width = r.Width * fill }, Vector2.Zero, 0f, ToRaylib(image.Color));
    }

    private void DrawField(InputField field, Rectangle r, float scale)
    {
        Raylib.DrawRectangleRec(r, ToRaylib(field.CurrentColor));
        Raylib.DrawRectangleLinesEx(r, MathF.Max(1f, 2f * scale), field.IsFocused ? new Raylib_cs.Color(255, 230, 120, 255) : new Raylib_cs.Color(120, 120, 130, 255));
        var inner = new Rectangle(r.X + (10f * scale), r.Y, r.Width - (20f * scale), r.Height);
        var size = field.FontSize * scale;
        var empty = field.Text.Length == 0;
        DrawAligned(empty ? field.Placeholder : field.Text, inner, size, empty ? new Raylib_cs.Color(160, 160, 160, 255) : ToRaylib(field.TextColor), HorizontalAlign.Left, VerticalAlign.Middle);
        if (field.IsFocused && ((int)(Raylib.GetTime() * 2.0) & 1) == 0)
        {
            var before = Fonts.Measure(field.Text[..field.Caret], size).X;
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
        Raylib.DrawRectangleRec(new Rectangle(r.X + (r.Width * slider.Value) - (knob * 0.5f), r.Y + (r.Height * 0.1f), knob, knob), slider.IsFocused ? new Raylib_cs.Color(255, 230, 120, 255) : Raylib_cs.Color.RayWhite);
    }

    private void DrawOverlay(World world)
    {
        var scale = world.Canvas.Scale;
        foreach (var c in world.Overlay.Commands)
        {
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

    private void DrawAligned(string text, Rectangle r, float size, Raylib_cs.Color color, HorizontalAlign horizontal, VerticalAlign vertical)
    {
        if (text.Length == 0 || size <= 0f)
        {
            return;
        }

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
        Fonts.Draw(text, new Vector2(MathF.Round(x), MathF.Round(y)), size, color);
    }

    // Canvas rectangles have their origin at the bottom-left; raylib's at the top-left.
    private static Rectangle ToScreen(World world, UiRect rect, float scale)
    {
        var s = rect.Scaled(scale);
        return new Rectangle(s.X, world.Screen.Height - s.Top, s.Width, s.Height);
    }

    private readonly record struct BatchKey(MeshData Mesh, Texture? Texture, Color Color, Vector2 Offset, Vector2 Scale, bool Unlit);

    private sealed class Batch
    {
        public Matrix4x4[] Transforms { get; private set; } = new Matrix4x4[16];

        public int Count { get; set; }

        public void Add(Matrix4x4 m)
        {
            if (Count == Transforms.Length)
            {
                var bigger = new Matrix4x4[Transforms.Length * 2];
                Array.Copy(Transforms, bigger, Count);
                Transforms = bigger;
            }

            Transforms[Count++] = m;
        }
    }
}
