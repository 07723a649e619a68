/*
 * Checks the camera's mapping between world and screen, its visibility test, the choice of main
 * camera and the following of a target. MakeCamera supplies a camera with a 90 degree view and
 * clip planes at 0.1 and 100, which keeps the expected numbers simple enough to work out by hand.
 * Apart from the following camera, which needs a world step to move, the results are read straight
 * after set-up.
 */
using System.Numerics;
using FortuneIsland.Platform.Core;
using FortuneIsland.Platform.Rendering;

namespace FortuneIsland.Platform.Tests.Rendering;

public class CameraTests
{
    private static Camera MakeCamera(World world, Vector3 position, Vector3 lookAt)
    {
        var o = world.CreateObject("Camera");
        o.Tag = Camera.MainTag;
        o.Transform.Position = position;
        // Comes after the position, because the direction to the looked-at point is measured from
        // where the camera stands.
        o.Transform.LookAt(lookAt);
        return o.Add(new Camera { FieldOfView = 90f, NearClip = 0.1f, FarClip = 100f });
    }

    // Camera at the origin looking along +Z with a 90° view: at depth d the screen spans ±d vertically.
    [Theory]
    [InlineData(0f, 0f, 10f, 960f, 540f, 10f)]
    [InlineData(0f, 10f, 10f, 960f, 1080f, 10f)]
    [InlineData(0f, -5f, 10f, 960f, 270f, 10f)]
    [InlineData(10f * 16f / 9f, 0f, 10f, 1920f, 540f, 10f)]
    [InlineData(-2f, 0f, 4f, 960f - (960f * 0.5f * 9f / 16f), 540f, 4f)]
    public void World_to_screen_gives_pixels_from_the_bottom_left_and_depth(float x, float y, float z, float sx, float sy, float depth)
    {
        var world = new World();
        var camera = MakeCamera(world, Vector3.Zero, Vector3.UnitZ);

        // On a 1920 by 1080 screen, depth 4 spans 4 units up and 4 * 16 / 9 = 7.11 to the side. A
        // point at x -2 is thus 0.281 of the half width left of centre, 270 pixels, giving 960 -
        // 270 = 690.
        var s = camera.WorldToScreen(new Vector3(x, y, z));

        Assert.Equal(sx, s.X, 0.05f);
        Assert.Equal(sy, s.Y, 0.05f);
        Assert.Equal(depth, s.Z, 0.001f);
    }

    [Fact]
    public void A_point_behind_the_camera_has_negative_depth()
    {
        var world = new World();
        var camera = MakeCamera(world, new Vector3(5f, 2f, 5f), new Vector3(5f, 2f, 20f));

        // The camera stands at z 5 looking along +Z and the point is at z 0, five units behind it.
        Assert.True(camera.WorldToScreen(new Vector3(5f, 2f, 0f)).Z < 0f);
    }

    [Fact]
    public void Projection_follows_a_turned_camera_and_the_screen_size()
    {
        var world = new World();
        world.Screen.Resize(1280, 720);
        // Looking along +X: world +Z is then to the camera's left.
        var camera = MakeCamera(world, Vector3.Zero, Vector3.UnitX);

        var ahead = camera.WorldToScreen(new Vector3(10f, 0f, 0f));
        var left = camera.WorldToScreen(new Vector3(10f, 0f, 3f));

        Assert.Equal(640f, ahead.X, 0.05f);
        Assert.Equal(360f, ahead.Y, 0.05f);
        Assert.True(left.X < 640f);
    }

    [Fact]
    public void Screen_point_to_ray_goes_back_through_the_projected_point()
    {
        var world = new World();
        var camera = MakeCamera(world, new Vector3(1f, 3f, -4f), new Vector3(0f, 0f, 10f));
        var point = new Vector3(3f, 1f, 12f);
        var screen = camera.WorldToScreen(point);

        var (origin, direction) = camera.ScreenPointToRay(new Vector2(screen.X, screen.Y));

        // Measured from the origin the ray returned, so the check holds whether the ray starts at
        // the camera or further along.
        var expected = Vector3.Normalize(point - origin);
        Assert.True(Vector3.Distance(expected, direction) < 1e-3f, $"{direction} vs {expected}");
    }

    [Theory]
    [InlineData(0f, 0f, 10f, 0.5f, true)]
    [InlineData(0f, 0f, -10f, 0.5f, false)]
    [InlineData(0f, 0f, 150f, 0.5f, false)]
    [InlineData(0f, 0f, 0.05f, 0.01f, false)]
    [InlineData(30f, 0f, 10f, 1f, false)]
    [InlineData(30f, 0f, 10f, 25f, true)]
    public void Can_see_tests_a_sphere_against_the_view_volume(float x, float y, float z, float radius, bool expected)
    {
        var world = new World();
        var camera = MakeCamera(world, Vector3.Zero, Vector3.UnitZ);

        // At depth 10 the view reaches x 17.8. The sphere at x 30 is about 6 units from the
        // slanted side plane, so radius 1 misses and 25 reaches in. At depth 0.05, radius 0.01
        // ends at 0.06, short of the near plane at 0.1.
        Assert.Equal(expected, camera.CanSee(new Vector3(x, y, z), radius));
    }

    [Fact]
    public void Main_prefers_the_tagged_camera()
    {
        var world = new World();
        // Created first and left without the tag, so taking the first camera found would give the
        // wrong one.
        world.CreateObject("Other").Add(new Camera());
        var main = MakeCamera(world, Vector3.Zero, Vector3.UnitZ);

        Assert.Same(main, Camera.Main(world));
    }

    [Fact]
    public void A_following_camera_settles_behind_its_target_and_looks_at_it()
    {
        var world = new World();
        var target = world.CreateObject("Player", new Vector3(10f, 0f, 0f), Rotations.LookRotation(Vector3.UnitX));
        var camera = MakeCamera(world, Vector3.Zero, Vector3.UnitZ);
        camera.FollowTarget = target.Transform;
        camera.FollowOffset = new Vector3(0f, 2f, -5f);
        // With a sharpness of 0 the single step below has to bring the camera all the way, with no
        // gradual approach.
        camera.FollowSharpness = 0f;

        world.Step(1f / 60f);

        // Behind a target facing +X is toward -X.
        Assert.True(Vector3.Distance(new Vector3(5f, 2f, 0f), camera.Transform.Position) < 1e-3f, camera.Transform.Position.ToString());
        // The camera aims LookHeight above the target's position, so that raised point is the one
        // that must land in the middle of the screen.
        var look = camera.WorldToScreen(target.Transform.Position + new Vector3(0f, camera.LookHeight, 0f));
        Assert.Equal(960f, look.X, 0.1f);
        Assert.Equal(540f, look.Y, 0.1f);
    }
}
