/*
 * Checks sun shadows at two levels. ShadowBoxTests needs no window: it feeds bounding spheres to a
 * ShadowBox in the order Begin, Add, Finish and examines the matrix and texel size that come out.
 * ShadowWindowTests draws a small scene of known measurements and compares the brightness of
 * ground points inside and outside the expected shadow.
 */
using System.Numerics;
using FortuneIsland.Platform.Core;
using FortuneIsland.Platform.Desktop;
using FortuneIsland.Platform.Rendering;

namespace FortuneIsland.Desktop.Tests;

/// <summary>The box the sun's shadow map covers: what it takes in, how it is fitted, how it moves.</summary>
public sealed class ShadowBoxTests
{
    private static readonly Vector3 Sun = Vector3.Normalize(new Vector3(0.3f, -1f, 0.6f));

    /// <summary>
    /// Takes a world point to map coordinates: x and y from -1 to 1 and depth from 0 to 1, the z of
    /// the projection being halved and shifted. There is no divide by W, which is right only while
    /// the projection is parallel and W stays 1.
    /// </summary>
    private static Vector3 InMap(ShadowFrame frame, Vector3 point)
    {
        var p = Vector4.Transform(new Vector4(point, 1f), frame.LightViewProjection);
        return new Vector3(p.X, p.Y, (p.Z * 0.5f) + 0.5f);
    }

    [Fact]
    public void The_map_is_drawn_in_to_its_casters_and_holds_all_of_them()
    {
        var box = new ShadowBox();
        box.Begin(Sun, Vector3.Zero, 45f);
        var casters = new[] { (new Vector3(-1.2f, 1.3f, 4.5f), 1f), (new Vector3(1.2f, 1.3f, 4.5f), 1f), (new Vector3(0f, -0.1f, 0f), 9.2f) };
        foreach (var (centre, radius) in casters)
        {
            Assert.True(box.Add(centre, radius));
        }

        // At 1024 texels the limit of 0.035 m allows a box about 36 m wide; the widest caster here
        // is 18.4 m across.
        var frame = box.Finish(1024);

        // Far finer than the whole 90 m square's 9 cm texels.
        Assert.True(frame.TexelMetres < 0.035f, $"texel {frame.TexelMetres} m");
        foreach (var (centre, radius) in casters)
        {
            foreach (var corner in new[] { new Vector3(1f, 1f, 1f), new Vector3(-1f, -1f, -1f), new Vector3(1f, -1f, 1f), new Vector3(-1f, 1f, -1f) })
            {
                // Four points just under the surface of the caster's sphere; the factor 0.99 keeps
                // rounding from pushing one over the edge.
                var q = InMap(frame, centre + (Vector3.Normalize(corner) * radius * 0.99f));
                Assert.InRange(q.X, -1f, 1f);
                Assert.InRange(q.Y, -1f, 1f);
                Assert.InRange(q.Z, 0f, 1f);
            }
        }
    }

    [Fact]
    public void Casters_outside_the_reach_are_left_out_and_surfaces_wider_than_it_do_not_open_the_box()
    {
        var box = new ShadowBox();
        box.Begin(Sun, Vector3.Zero, 45f);
        Assert.False(box.Add(new Vector3(300f, 0f, 0f), 5f));
        // Asked before the next Add, because that one is accepted and would hide whether the
        // refused caster was counted.
        Assert.False(box.HasCasters);
        // A sphere of 2121 m, far wider than the 45 m reach: it is accepted as a caster but must
        // not set the width.
        Assert.True(box.Add(new Vector3(0f, -0.9f, 0f), 2121f));
        Assert.True(box.Add(new Vector3(0f, 1f, 0f), 1f));
        var frame = box.Finish(1024);

        // The limit of 0.01 m means a box of at most about 10 m, which the 1 m caster fits easily;
        // a box opened to the full reach would have texels of 90 / 1024 = 0.088 m.
        Assert.True(frame.TexelMetres < 0.01f, $"texel {frame.TexelMetres} m: the sea held the box open");
        Assert.InRange(InMap(frame, new Vector3(0f, -0.9f, 0f)).Z, 0f, 1f);
    }

    /// <summary>
    /// If the map slid by parts of a texel, shadow edges would crawl as the camera moves. The test
    /// follows the world's origin through the map for two centres a few centimetres apart.
    /// </summary>
    [Fact]
    public void The_map_moves_in_whole_texels_as_the_camera_moves()
    {
        Vector4 Origin(Vector3 centre)
        {
            var box = new ShadowBox();
            box.Begin(Sun, centre, 45f);
            // Casters from -60 to 60 run past the reach on both sides, so the reach limits the box
            // for both centres.
            for (var x = -60f; x <= 60f; x += 6f)
            {
                box.Add(new Vector3(x, 5f, x * 0.5f), 6f);
            }

            var frame = box.Finish(1024);
            var o = Vector4.Transform(new Vector4(0f, 0f, 0f, 1f), frame.LightViewProjection);
            // The texel size travels in the Z slot, beside the origin's place in the map.
            return new Vector4(o.X, o.Y, frame.TexelMetres, 0f);
        }

        var a = Origin(Vector3.Zero);
        var b = Origin(new Vector3(0.013f, 0f, 0.021f));
        // Shifts can be compared in texels only if both maps have the same scale.
        Assert.Equal(a.Z, b.Z);

        // One texel is 2/1024 of the map's -1..1.
        var texels = (a - b) * (1024f / 2f);
        // The shift may be zero or any whole number of texels; only a fraction fails.
        Assert.Equal(MathF.Round(texels.X), texels.X, 0.01f);
        Assert.Equal(MathF.Round(texels.Y), texels.Y, 0.01f);
    }
}

/// <summary>Shadows drawn in a real window, read back.</summary>
[Collection(WindowCollection.Name)]
public sealed class ShadowWindowTests
{
    private const string Scene = "Shadow post";

    private readonly WindowFixture _fixture;

    public ShadowWindowTests(WindowFixture fixture) => _fixture = fixture;

    /// <summary>
    /// Sky and fog are off and the ambient light is a flat grey, so the brightness of the ground
    /// depends on whether the sun reaches it.
    /// </summary>
    private static void Build(World world)
    {
        world.Rendering.Shadows = ShadowQuality.Low;
        world.Rendering.Sky.Enabled = false;
        world.Rendering.FogEnabled = false;
        world.Rendering.AmbientColor = new Color(0.3f, 0.3f, 0.3f);
        world.CreateObject("Sun", Vector3.Zero, Rotations.LookRotation(new Vector3(1f, -1f, 0f))).Add(new SunLight { Intensity = 1f });
        var ground = world.CreateObject("Ground", Vector3.Zero, Quaternion.Identity);
        ground.Transform.LocalScale = new Vector3(4f, 1f, 4f);
        // The ground is kept from casting; it still has to receive the post's shadow.
        ground.Add(new MeshRenderer(PrimitiveShape.Plane, new Color(0.8f, 0.8f, 0.8f))).Material.NoShadow = true;
        var post = world.CreateObject("Post", new Vector3(0f, 1f, 0f), Quaternion.Identity);
        // Two units tall and centred at y = 1, so the post stands exactly on the ground at y = 0.
        post.Transform.LocalScale = new Vector3(0.3f, 2f, 0.3f);
        post.Add(new MeshRenderer(PrimitiveShape.Box, new Color(0.5f, 0.5f, 0.5f)));
        var camera = world.CreateObject("Camera", new Vector3(0.8f, 5f, -6f), Quaternion.Identity);
        camera.Tag = Camera.MainTag;
        camera.Transform.LookAt(new Vector3(0.8f, 0f, 0f));
        camera.Add(new Camera { FieldOfView = 50f });
    }

    [DisplayFact]
    public void A_post_in_low_sun_casts_its_shadow_from_its_foot_to_as_far_as_it_is_tall()
    {
        var (frame, points) = _fixture.Run((window, world) =>
        {
            // The world is shared, so the scene's name may already be registered from an earlier
            // run.
            if (!world.Scenes.CanLoad(Scene))
            {
                world.Scenes.Register(Scene, Build);
            }

            world.Scenes.Load(Scene);
            window.Frame(1f / 60f);
            var captured = window.Capture(1f / 60f);
            var camera = Camera.Main(world)!;
            (int X, int Y) Pixel(float x)
            {
                var s = camera.WorldToScreen(new Vector3(x, 0f, 0f));
                return ((int)s.X, world.Screen.Height - 1 - (int)s.Y);
            }

            // The sun shines along +x at 45°: the 2 m post's shadow lies from its face at x = 0.15 to x = 2.15.
            return (captured, (Sunny: Pixel(-0.5f), AtFoot: Pixel(0.3f), Middle: Pixel(1.2f), NearEnd: Pixel(1.95f), Beyond: Pixel(2.6f)));
        });

        int Brightness((int X, int Y) p)
        {
            var c = frame[p.X, p.Y];
            return c.R + c.G + c.B;
        }

        var sunny = Brightness(points.Sunny);
        foreach (var (name, at) in new[] { ("at its foot", points.AtFoot), ("half way", points.Middle), ("near its end", points.NearEnd) })
        {
            // A shadowed point must lose at least 30% of the sunlit brightness, while the point
            // beyond may lose less than 10%.
            Assert.True(Brightness(at) < sunny * 0.7f, $"the ground {name} is {Brightness(at)}, in the sun {sunny}");
        }

        Assert.True(Brightness(points.Beyond) > sunny * 0.9f, $"the ground past the shadow is {Brightness(points.Beyond)}, in the sun {sunny}");
    }
}
