/*
 * Checks how NavigationPath draws its guide line over a walkable map and when it lets go of its
 * target. Each test builds a MissionWorld on flat ground, hands a spot to SetTarget and steps the
 * world, since the line and target are read only after a step has updated them. The walls passed
 * to MissionWorld.Flat decide whether the route is straight, bent or cut off.
 */
using System.Numerics;
using FortuneIsland.Game.Missions;
using FortuneIsland.Platform.Core;

namespace FortuneIsland.Game.Tests.Missions;

public class NavigationPathTests
{
    [Fact]
    public void The_line_follows_the_walkable_path_from_the_player_and_shortens_as_they_walk()
    {
        // A wall between the player and the target: the line bends round its end.
        var m = new MissionWorld(map: MissionWorld.Flat(30f, (new Vector2(0f, 0f), new Vector2(10f, 0.5f))));
        // The wall covers x from -10 to 10 and z from -0.5 to 0.5, so the straight way from z = -8
        // to z = 8 is blocked and the first bend must lie at |x| of 10 or more.
        m.Player.Transform.Position = new Vector3(0f, 0f, -8f);
        m.Path.SetTarget(m.Spot(0f, 8f));
        m.World.Step(MissionWorld.Dt);
        var points = m.Line.Points.ToArray();
        Assert.True(points.Length >= 3);
        Assert.Equal(new Vector3(0f, 0f, -8f), points[0]);
        Assert.Equal(8f, points[^1].Z, 3);
        Assert.True(MathF.Abs(points[1].X) >= 10f);
        Assert.NotNull(m.Line.Ground);

        m.Player.Transform.Position = new Vector3(-11f, 0f, -4f);
        m.World.Step(MissionWorld.Dt);
        Assert.Equal(new Vector3(-11f, 0f, -4f), m.Line.Points[0]);
    }

    [Fact]
    public void Arriving_clears_the_line_and_shows_the_hint_which_is_hidden_again_after_fifty_seconds()
    {
        var m = new MissionWorld(map: MissionWorld.Flat());
        // The player has not moved from the start, so 1.5 units is near enough for the first step
        // to count as arrival.
        m.Path.SetTarget(m.Spot(1.5f, 0f));
        m.World.Step(MissionWorld.Dt);
        Assert.False(m.Line.Enabled);
        Assert.Null(m.Path.target);
        Assert.Equal(NavigationPath.ArrivalHint, m.Text!.Text);
        Assert.True(m.Panel!.ActiveSelf);

        // The hint's own 3-second hide, then another message that the 50-second hide takes away.
        m.World.Run(45f, MissionWorld.Dt);
        m.Notes!.ShowMessage("later");
        m.World.Run(2f, MissionWorld.Dt);
        Assert.True(m.Panel.ActiveSelf);
        m.Notes.ShowMessage("still later");
        m.World.Run(2.5f, MissionWorld.Dt);
        Assert.False(m.Panel.ActiveSelf);
    }

    [Fact]
    public void A_partial_path_does_not_count_as_arrival()
    {
        // The target stands in a walled pocket the player cannot reach, 1.5 units away through the wall.
        var m = new MissionWorld(map: MissionWorld.Flat(30f, (new Vector2(0f, 1f), new Vector2(5f, 0.25f)), (new Vector2(0f, 5f), new Vector2(5f, 0.25f)), (new Vector2(-5f, 3f), new Vector2(0.25f, 2.25f)), (new Vector2(5f, 3f), new Vector2(0.25f, 2.25f))));
        m.Player.Transform.Position = new Vector3(0f, 0f, 0.2f);
        // From z = 0.2 to 1.6 is only 1.4 units, closer than the 1.5 that counts as arrival on
        // open ground, so distance alone must not clear the target.
        m.Path.SetTarget(m.Spot(0f, 1.6f));
        m.World.Step(MissionWorld.Dt);
        Assert.True(m.Line.Enabled);
        Assert.NotNull(m.Path.target);
    }

    [Fact]
    public void A_target_destroyed_elsewhere_switches_the_line_off()
    {
        var m = new MissionWorld(map: MissionWorld.Flat());
        // At 20 units the target is far from arrival, so only its destruction can explain the
        // cleared target and the disabled line.
        var spot = m.Spot(20f, 0f);
        m.Path.SetTarget(spot);
        m.World.Step(MissionWorld.Dt);
        m.World.Destroy(spot.SceneObject);
        m.World.Step(MissionWorld.Dt);
        Assert.False(m.Line.Enabled);
        Assert.Null(m.Path.target);
    }
}
