/*
 * Checks that a sign's text is hidden while a collider blocks the line from the main camera to it,
 * and shown otherwise. Each test builds a physics world with a tagged camera at the origin and a
 * sign 10 units ahead, steps it, then reads whether the text is enabled.
 */
using System.Numerics;
using FortuneIsland.Content.Town;
using FortuneIsland.Game.Town;
using FortuneIsland.Platform.Core;
using FortuneIsland.Platform.Physics;
using FortuneIsland.Platform.Rendering;

namespace FortuneIsland.Game.Tests.Town;

public class SignLineOfSightTests
{
    /// <summary>
    /// A wallAt of 0 means no wall. The wall is 1 thick, so at 6 it fills z = 5.5 to 6.5, in front
    /// of the sign at 10, and at 10.8 it begins at 10.3, just behind it.
    /// </summary>
    [Theory]
    [InlineData("open street", 0f, true)]
    [InlineData("a building in between", 6f, false)]
    [InlineData("the sign's own wall just behind it", 10.8f, true)]
    public void A_sign_shows_only_while_no_building_stands_between_it_and_the_camera(string what, float wallAt, bool shown)
    {
        var world = new World();
        world.UsePhysics();
        var camera = world.CreateObject("Camera", Vector3.Zero, Quaternion.Identity);
        camera.Tag = Camera.MainTag;
        camera.Add(new Camera());
        if (wallAt > 0f)
        {
            world.CreateObject("Wall", new Vector3(0f, 0f, wallAt), Quaternion.Identity).Add(new BoxCollider { Size = new Vector3(6f, 6f, 1f) });
        }

        var sign = world.CreateObject("Sign", new Vector3(0f, 0f, 10f), Quaternion.Identity);
        sign.Add<SignLineOfSight>();
        var text = sign.Add(new WorldText { Text = "BANK" });
        world.Step(0.05f, 3);
        Assert.True(shown == text.Enabled, what);
    }

    [Fact]
    public void A_sign_comes_back_when_the_camera_walks_round_the_building()
    {
        var world = new World();
        world.UsePhysics();
        var camera = world.CreateObject("Camera", Vector3.Zero, Quaternion.Identity);
        camera.Tag = Camera.MainTag;
        camera.Add(new Camera());
        world.CreateObject("Wall", new Vector3(0f, 0f, 5f), Quaternion.Identity).Add(new BoxCollider { Size = new Vector3(4f, 6f, 1f) });
        var sign = world.CreateObject("Sign", new Vector3(0f, 0f, 10f), Quaternion.Identity);
        sign.Add<SignLineOfSight>();
        var text = sign.Add(new WorldText { Text = "BANK" });
        world.Step(0.05f, 3);
        Assert.False(text.Enabled);

        // From x = 8 the line to the sign passes the wall's depth, z = 4.5 to 5.5, at x = 4.4 to
        // 3.6, clear of the wall's edge at x = 2.
        camera.Transform.Position = new Vector3(8f, 0f, 0f);
        world.Step(0.05f, 5);
        Assert.True(text.Enabled);
    }
}
