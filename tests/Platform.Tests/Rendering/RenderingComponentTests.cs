/*
 * Covers what the drawing components work out without drawing: who is in view, how fog and light
 * fade, which line points exist and where text lands on the picture. WorldWithCamera supplies a
 * camera at its default place, which sees objects along +Z and not those along -Z. The world is
 * not stepped here; visibility changes when a test calls Visibility.Update, and TryPlace is asked
 * directly.
 */
using System.Numerics;
using FortuneIsland.Platform.Core;
using FortuneIsland.Platform.Rendering;

namespace FortuneIsland.Platform.Tests.Rendering;

public class RenderingComponentTests
{
    /// <summary>
    /// Sits on the same object as the renderer, since that is where the hook is delivered.
    /// </summary>
    private sealed class InvisibleCounter : Behaviour
    {
        public int Count { get; private set; }

        protected internal override void OnBecameInvisible() => Count++;
    }

    /// <summary>
    /// The camera is returned as well, because the visibility and text calls take it as an
    /// argument.
    /// </summary>
    private static (World World, Camera Camera) WorldWithCamera()
    {
        var world = new World();
        var o = world.CreateObject("Camera");
        o.Tag = Camera.MainTag;
        return (world, o.Add(new Camera()));
    }

    [Fact]
    public void Leaving_the_view_calls_the_became_invisible_hook_once()
    {
        var (world, camera) = WorldWithCamera();
        var box = world.CreateObject("Box", new Vector3(0f, 0f, 10f), Quaternion.Identity);
        var renderer = box.Add(new MeshRenderer(PrimitiveShape.Box, Color.Red));
        var counter = box.Add(new InvisibleCounter());

        // The box has to be seen once first: the hook reports a change from seen to unseen, so
        // without this call there would be nothing to leave.
        world.Visibility.Update(camera);
        Assert.True(renderer.IsVisible);
        box.Transform.Position = new Vector3(0f, 0f, -10f);
        world.Visibility.Update(camera);
        // A second update with the box still out of view must not call the hook again.
        world.Visibility.Update(camera);

        Assert.False(renderer.IsVisible);
        Assert.Equal(1, counter.Count);
        Assert.Empty(world.Visibility.Visible);
    }

    [Fact]
    public void Disabling_a_seen_renderer_makes_it_invisible()
    {
        var (world, camera) = WorldWithCamera();
        var box = world.CreateObject("Box", new Vector3(0f, 0f, 10f), Quaternion.Identity);
        var renderer = box.Add(new MeshRenderer(PrimitiveShape.Sphere, Color.Red));
        var counter = box.Add(new InvisibleCounter());
        world.Visibility.Update(camera);

        // The sphere stays in front of the camera, so only the switched-off renderer can account
        // for the call.
        renderer.Enabled = false;
        world.Visibility.Update(camera);

        Assert.Equal(1, counter.Count);
    }

    [Fact]
    public void A_scaled_renderer_is_seen_by_its_scaled_bounds()
    {
        var (world, camera) = WorldWithCamera();
        // Centre far off to the side, but 200 m long: its end reaches into the view.
        var wall = world.CreateObject("Wall", new Vector3(120f, 0f, 20f), Quaternion.Identity);
        // The unit box now spans X 20 to 220 at a depth of 20. Without the scale it would span
        // 119.5 to 120.5 and be missed.
        wall.Transform.LocalScale = new Vector3(200f, 1f, 1f);
        var renderer = wall.Add(new MeshRenderer(PrimitiveShape.Box, Color.Gray));

        world.Visibility.Update(camera);

        Assert.True(renderer.IsVisible);
    }

    [Fact]
    public void Every_renderer_owns_its_material()
    {
        var world = new World();
        var a = world.CreateObject("A").Add(new MeshRenderer(PrimitiveShape.Box, Color.Red));
        var b = world.CreateObject("B").Add(new MeshRenderer(PrimitiveShape.Box, Color.Red));

        // Both renderers were made from equal arguments, so a material shared between them would
        // show A's changes on B.
        a.Material.Color = Color.Blue;
        a.Material.TextureOffset = new Vector2(0.5f, 0f);

        Assert.Equal(Color.Red, b.Material.Color);
        Assert.Equal(Vector2.Zero, b.Material.TextureOffset);
    }

    /// <summary>
    /// The share is e^(-density × distance): 0.05 × 20 = 1 gives 0.36788. Fog switched off, zero
    /// distance and zero density each leave 1, and a distance of -5 is held at 1 where the bare
    /// formula would give about 1.65.
    /// </summary>
    [Theory]
    [InlineData(false, 0.05f, 100f, 1f)]
    [InlineData(true, 0.05f, 0f, 1f)]
    [InlineData(true, 0.05f, 20f, 0.36788f)]
    [InlineData(true, 0f, 500f, 1f)]
    [InlineData(true, 0.1f, -5f, 1f)]
    public void Fog_leaves_an_exponential_share_of_the_colour(bool on, float density, float distance, float expected)
    {
        var settings = new RenderSettings { FogEnabled = on, FogDensity = density };

        Assert.Equal(expected, settings.FogVisibility(distance), 0.0001f);
    }

    [Fact]
    public void Point_light_falls_to_nothing_at_its_range()
    {
        var world = new World();
        var light = world.CreateObject("Lamp").Add(new PointLight { Range = 10f });

        Assert.Equal(1f, light.Attenuation(0f));
        // Half the range leaves a quarter of the light, where a straight-line fall would leave
        // half. From the range outward it is exactly 0.
        Assert.Equal(0.25f, light.Attenuation(5f), 0.0001f);
        Assert.Equal(0f, light.Attenuation(10f));
        Assert.Equal(0f, light.Attenuation(50f));
    }

    [Fact]
    public void Line_points_grow_and_shrink_and_refuse_bad_indices()
    {
        var world = new World();
        var line = world.CreateObject("Path").Add(new LineRenderer());

        line.SetPositions([Vector3.Zero, Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ, Vector3.One, -Vector3.One]);
        Assert.Equal(6, line.PositionCount);
        Assert.Equal(-Vector3.One, line.GetPosition(5));

        // Shrinking keeps the leading points, so the first survives untouched below.
        line.PositionCount = 2;
        line.SetPosition(1, new Vector3(7f, 0f, 0f));
        Assert.Equal([Vector3.Zero, new Vector3(7f, 0f, 0f)], line.Points.ToArray());
        // Index 2 held a point before the shrink, but the limit is the current count, not the
        // largest there has been.
        Assert.Throws<ArgumentOutOfRangeException>(() => line.SetPosition(2, Vector3.Zero));
        Assert.Throws<ArgumentOutOfRangeException>(() => line.PositionCount = -1);
    }

    /// <summary>
    /// In turn: in front and near enough, behind the camera, 80 away against a limit of 60, and
    /// near enough but with no text.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 10f, "Shop", true)]
    [InlineData(0f, 0f, -10f, "Shop", false)]
    [InlineData(0f, 0f, 80f, "Shop", false)]
    [InlineData(0f, 0f, 10f, "", false)]
    public void World_text_is_hidden_behind_the_camera_and_far_away(float x, float y, float z, string text, bool shown)
    {
        var (world, camera) = WorldWithCamera();
        var sign = world.CreateObject("Sign", new Vector3(x, y, z), Quaternion.Identity).Add(new WorldText { Text = text, MaxDistance = 60f });

        Assert.Equal(shown, sign.TryPlace(camera, out _, out _));
    }

    [Fact]
    public void World_text_shrinks_with_distance_but_stays_readable()
    {
        var (world, camera) = WorldWithCamera();
        // The three distances are picked for the three outcomes: at 2 the size is held at the
        // maximum, at 55 at the minimum, and at 8 it lies freely between.
        var near = world.CreateObject("Near", new Vector3(0f, 0f, 2f), Quaternion.Identity).Add(new WorldText { Text = "A" });
        var mid = world.CreateObject("Mid", new Vector3(0f, 0f, 8f), Quaternion.Identity).Add(new WorldText { Text = "A" });
        var far = world.CreateObject("Far", new Vector3(0f, 0f, 55f), Quaternion.Identity).Add(new WorldText { Text = "A" });

        near.TryPlace(camera, out var centre, out var nearSize);
        mid.TryPlace(camera, out _, out var midSize);
        far.TryPlace(camera, out _, out var farSize);

        // The sign is straight ahead, so it lands mid-picture: (960, 540) is half of 1920 by 1080.
        Assert.Equal(new Vector2(960f, 540f), centre);
        Assert.Equal(near.MaxPixelSize, nearSize);
        Assert.True(midSize < nearSize && midSize > far.MinPixelSize);
        Assert.Equal(far.MinPixelSize, farSize);
    }
}
