/*
 * Steps a headless world frame by frame and checks how two walking behaviours move an object
 * between waypoints. WaypointMaster is checked through its speed, which climbs to a limit and
 * decays on arrival, and through functionState, which reads 0 while it speeds up and 1 while it
 * slows. NPCWaypoint is checked through currentWaypointIndex, whose change marks an arrival. The
 * tests build their own world, add the walker with its waypoints set, step, and then read the
 * walker's fields and transform.
 */
using System.Numerics;
using FortuneIsland.Game.Town;
using FortuneIsland.Platform.Core;

namespace FortuneIsland.Game.Tests.Town;

public class WalkerTests
{
    /// <summary>
    /// One frame at 60 per second. The tests turn seconds into step counts with it, so 60 * 14
    /// steps are 14 s.
    /// </summary>
    private const float Dt = 1f / 60f;

    /// <summary>
    /// Waypoints are handed over as transforms, so a test that keeps the returned one can move the
    /// waypoint while the walker is under way.
    /// </summary>
    private static Transform Point(World world, Vector3 at) => world.CreateObject("Waypoint", at, Quaternion.Identity).Transform;

    [Fact]
    public void A_wanderer_speeds_up_by_accel_squared_each_frame_up_to_its_limit_and_turns_to_the_waypoint()
    {
        var world = new World(seed: 3);
        var target = Point(world, new Vector3(500f, 0f, 0f));
        var o = world.CreateObject("Walker");
        var walker = o.Add(new WaypointMaster { waypoints = [target] });
        world.Step(Dt);
        // The gain is 0.64 a frame from rest, so three frames give 1.92. The limit of 10 is
        // reached on the 16th frame (15 * 0.64 = 9.6), well within the 30 stepped next, and the
        // capped value is then compared exactly.
        Assert.Equal(0.64f, walker.currentSpeed, 4);
        world.Step(Dt);
        Assert.Equal(1.28f, walker.currentSpeed, 4);
        world.Step(Dt);
        Assert.Equal(1.92f, walker.currentSpeed, 4);
        world.Step(Dt, 30);
        Assert.Equal(10f, walker.currentSpeed);

        // Facing +z at the start, it has turned towards +x and moved that way.
        world.Step(Dt, 120);
        // A dot product above 0.99 means the walker faces within about 8 degrees of +x.
        Assert.True(Vector3.Dot(o.Transform.Forward, Vector3.UnitX) > 0.99f);
        Assert.True(o.Transform.Position.X > 15f);
        Assert.Same(target, walker.waypoint);
    }

    [Fact]
    public void A_wanderer_that_faces_its_waypoint_walks_straight_at_it_and_keeps_its_rotation()
    {
        var world = new World(seed: 3);
        // 300 and 400 give a leg of 500, far enough that the walker is still on its way after 2 s.
        // The same vector sets the starting rotation, so there is nothing left to turn.
        var target = Point(world, new Vector3(300f, 0f, 400f));
        var o = world.CreateObject("Walker", Vector3.Zero, LevelTurn.LookRotation(new Vector3(300f, 0f, 400f)));
        var facing = o.Transform.Rotation;
        o.Add(new WaypointMaster { waypoints = [target] });
        world.Step(Dt, 120);
        // Compared without a tolerance: turning towards a direction already faced must not let
        // rounding creep into the rotation.
        Assert.Equal(facing, o.Transform.Rotation);
        var at = o.Transform.Position;
        Assert.True(at.Length() > 10f);
        // The difference is 500 times the sideways distance from the line, so the bound allows a
        // drift of only 0.00002 of the way walked. Dividing by nothing keeps the check valid at x
        // = 0.
        Assert.True(MathF.Abs((at.X * 400f) - (at.Z * 300f)) < 1e-2f * at.Length(), $"{at} is off the line to the waypoint");
    }

    [Fact]
    public void Without_smooth_rotation_it_goes_straight_along_its_first_forward()
    {
        var world = new World();
        var o = world.CreateObject("Walker");
        // The waypoint lies along +x while an unrotated object faces +z. Movement follows the
        // object's forward and not the waypoint, so without turning x stays 0 and z grows.
        o.Add(new WaypointMaster { waypoints = [Point(world, new Vector3(100f, 0f, 0f))], smoothRotation = false });
        world.Step(Dt, 60);
        var p = o.Transform.Position;
        Assert.Equal(0f, p.X, 4);
        Assert.True(p.Z > 5f);
    }

    [Fact]
    public void Arriving_it_coasts_down_by_inertia_to_the_lowest_speed_then_speeds_up_again()
    {
        var world = new World();
        var target = Point(world, new Vector3(0f, 0f, 5f));
        var o = world.CreateObject("Walker");
        // A radius of 1000 around a waypoint 5 away puts the walker inside it from the first
        // frame, so slowing begins at once. Starting at the limit of 10 makes the decay easy to
        // follow.
        var walker = o.Add(new WaypointMaster { waypoints = [target], WaypointDetectDistance = 1000f, currentSpeed = 10f });
        world.Step(Dt);
        // First frame accelerates (capped at 10), then it is inside the radius: slowing.
        Assert.Equal(1f, walker.functionState);
        var speeds = new List<float>();
        for (var i = 0; i < 22; i++)
        {
            world.Step(Dt);
            speeds.Add(walker.currentSpeed);
        }

        // Slowing keeps nine tenths of the speed a frame: 10, 9, 8.1, 7.29. After 21 such frames
        // it is 10 * 0.9^21 = 1.09, still above 1; the 22nd would give 0.98 and is held at exactly
        // 1, hence the exact comparison for speeds[21].
        Assert.Equal(9f, speeds[0], 4);
        Assert.Equal(8.1f, speeds[1], 4);
        Assert.Equal(7.29f, speeds[2], 4);
        Assert.Equal(1f, speeds[21]);
        Assert.True(speeds[20] > 1f);

        // Still inside the radius of its only waypoint: every frame is an arrival, so it creeps on at the lowest speed.
        world.Step(Dt, 30);
        Assert.Equal(1f, walker.currentSpeed);
        Assert.Equal(1f, walker.functionState);
    }

    [Fact]
    public void Coasting_out_of_the_radius_it_speeds_up_again_the_frame_after_the_lowest_speed()
    {
        var world = new World();
        var target = Point(world, new Vector3(0f, 0f, 0.5f));
        var o = world.CreateObject("Walker");
        // 9.36 plus one frame's gain of 0.64 is the limit of 10, so the coast starts from full
        // speed. With movement of speed times Dt, slowing to 1 carries it about 1.52 m, just past
        // z = 1.5 where the radius around the waypoint ends. A lower start could leave it creeping
        // inside the radius for longer.
        var walker = o.Add(new WaypointMaster { waypoints = [target], WaypointDetectDistance = 1f, smoothRotation = false, currentSpeed = 9.36f });
        world.Step(Dt);
        Assert.Equal(1f, walker.functionState);

        // It coasts on through the waypoint and out of the radius, then accelerates.
        var speeds = new List<float>();
        for (var i = 0; i < 40; i++)
        {
            world.Step(Dt);
            speeds.Add(walker.currentSpeed);
        }

        // The exact search works because the speed is clamped to 1 and not merely close to it.
        // IndexOf gives -1 if 1 never came up, and the next check fails on that before the list is
        // read at lowest + 1.
        var lowest = speeds.IndexOf(1f);
        Assert.True(lowest > 0);
        // One frame's gain on top of the lowest speed: 1 + 0.64.
        Assert.Equal(1.64f, speeds[lowest + 1], 4);
        Assert.True(o.Transform.Position.Z > 1.5f);
    }

    [Fact]
    public void With_no_arrival_distance_it_arrives_on_reaching_the_waypoint_and_picks_another()
    {
        var world = new World(seed: 5);
        var a = Point(world, new Vector3(0f, 0f, 20f));
        var b = Point(world, new Vector3(20f, 0f, 20f));
        var o = world.CreateObject("Walker");
        // WaypointDetectDistance is left at its default here, so arrival has to come from reaching
        // the waypoint itself. The limit of 4 keeps the walker slow enough to stay near its
        // points.
        var walker = o.Add(new WaypointMaster { waypoints = [a, b], speedLimit = 4f });
        var arrivals = 0;
        for (var i = 0; i < 60 * 60; i++)
        {
            var before = walker.functionState;
            world.Step(Dt);
            // An arrival is the frame in which functionState goes from 0 to 1. Counting the change
            // and not the state keeps one long slowdown from counting many times.
            if (before == 0f && walker.functionState == 1f)
            {
                arrivals++;
            }
        }

        Assert.True(arrivals >= 5, $"arrived {arrivals} times in a minute");
        // The waypoints are 20 and about 28 from the origin, so a walker that missed one and kept
        // going would leave this range within the minute.
        Assert.InRange(o.Transform.Position.Length(), 0f, 60f);
    }

    [Fact]
    public void With_no_waypoints_it_says_so_once_and_stands()
    {
        var world = new World();
        var o = world.CreateObject("Walker");
        o.Add(new WaypointMaster());
        world.Step(Dt, 10);
        Assert.Equal(Vector3.Zero, o.Transform.Position);
        // Ten frames give one warning and not ten. The whole list is compared, so a repeated or
        // additional warning fails as well.
        Assert.Equal(["WaypointMaster on 'Walker': no waypoints to walk to; it stands still"], world.Log.Lines(LogLevel.Warning));
        Assert.Empty(world.Log.Lines(LogLevel.Error));
    }

    [Fact]
    public void A_simple_walker_visits_its_waypoints_in_order_and_loops_without_turning()
    {
        var world = new World();
        Vector3[] points = [new(4f, 0f, 0f), new(4f, 0f, 4f), new(0f, 0f, 4f)];
        // A yaw of 30 degrees matches none of the legs, so both turning towards a waypoint and
        // resetting to no rotation would show up in the final comparison.
        var o = world.CreateObject("Walker", Vector3.Zero, Rotations.Euler(0f, 30f, 0f));
        var rotation = o.Transform.Rotation;
        var walker = o.Add(new NPCWaypoint { waypoints = [.. points.Select(p => Point(world, p))], speed = 2f });
        var visited = new List<int>();
        var last = walker.currentWaypointIndex;
        for (var i = 0; i < 60 * 14; i++)
        {
            world.Step(Dt);
            // The index moves on at arrival, so the value held before the change is the waypoint
            // just reached.
            if (walker.currentWaypointIndex != last)
            {
                visited.Add(last);
                last = walker.currentWaypointIndex;
            }
        }

        // 4 + 4 + 4 + 5.66 m at 2 m/s is 8.8 s a lap.
        Assert.Equal([0, 1, 2, 0, 1, 2], visited.Take(6));
        Assert.Equal(rotation, o.Transform.Rotation);
    }

    /// <summary>
    /// At 2 m/s a frame covers 0.03 m; at 40 m/s it covers 0.67 m, more than the 0.5 m to the first
    /// waypoint. The fast case would overshoot unless the step were cut short at the waypoint.
    /// </summary>
    [Theory]
    [InlineData(2f)]
    [InlineData(40f)]
    public void A_simple_walker_never_steps_past_its_waypoint(float speed)
    {
        var world = new World();
        var o = world.CreateObject("Walker");
        var walker = o.Add(new NPCWaypoint { waypoints = [Point(world, new Vector3(0.5f, 0f, 0f)), Point(world, new Vector3(-0.5f, 0f, 0f))], speed = speed });
        world.Step(Dt, 120);
        Assert.InRange(o.Transform.Position.X, -0.5f, 0.5f);
        Assert.True(walker.currentWaypointIndex is 0 or 1);
        var changes = 0;
        var last = walker.currentWaypointIndex;
        for (var i = 0; i < 120; i++)
        {
            world.Step(Dt);
            changes += walker.currentWaypointIndex != last ? 1 : 0;
            last = walker.currentWaypointIndex;
        }

        // The distance between the waypoints is 1 m, so the slow walker needs about 0.5 s a leg
        // and turns back about four times in 2 s. This rules out a walker that stays in range only
        // because it stopped.
        Assert.True(changes >= 2, $"turned back {changes} times in 2 s at {speed} m/s");
    }

    /// <summary>
    /// These strings select the cases of the switch in the test below; the last one falls to its
    /// default branch, so a name that matches no case would also end up there.
    /// </summary>
    public static TheoryData<string> MidLegChanges() => ["the waypoint moves", "the walker is put elsewhere", "its next waypoint is set"];

    [Theory]
    [MemberData(nameof(MidLegChanges))]
    public void A_simple_walker_heads_for_where_its_waypoint_is_now_from_where_it_stands_now(string change)
    {
        // Half way along a leg something moves: the walker's next step goes straight at its
        // waypoint as it is now, at its speed, as if it had measured the leg every frame.
        var world = new World();
        var a = Point(world, new Vector3(10f, 0f, 0f));
        var b = Point(world, new Vector3(0f, 0f, 10f));
        var o = world.CreateObject("Walker");
        var walker = o.Add(new NPCWaypoint { waypoints = [a, b], speed = 3f });
        // 100 frames at 3 m/s are 5 m, half of the 10 m leg to the first waypoint.
        world.Step(Dt, 100);
        switch (change)
        {
            case "the waypoint moves":
                a.Position = new Vector3(5f, 0f, -6f);
                break;
            case "the walker is put elsewhere":
                o.Transform.Position = new Vector3(-4f, 0f, 3f);
                break;
            default:
                walker.currentWaypointIndex = 1;
                break;
        }

        // Both ends are read after the change and before the step, and the goal goes through the
        // current index. One check therefore covers a moved waypoint, a moved walker and a new
        // target.
        var from = o.Transform.Position;
        var goal = walker.waypoints[walker.currentWaypointIndex]!.Position;
        world.Step(Dt);
        var step = o.Transform.Position - from;
        // One frame at 3 m/s is 0.05 m, so the change must neither stretch nor shorten the step.
        // The direction check that follows allows about a quarter of a degree.
        Assert.Equal(3f * Dt, step.Length(), 5);
        Assert.True(Vector3.Dot(Vector3.Normalize(step), Vector3.Normalize(goal - from)) > 0.99999f, $"stepped {step} from {from} towards {goal}");
    }

    [Fact]
    public void A_simple_walker_ends_each_leg_on_its_waypoint()
    {
        var world = new World();
        var a = Point(world, new Vector3(3.3f, 0f, 0f));
        var b = Point(world, new Vector3(0f, 0f, -2.7f));
        var o = world.CreateObject("Walker");
        // A frame covers about 0.028 m, which does not divide the 3.3 m of the first leg evenly,
        // so the last step before arrival is not a neat full one.
        var walker = o.Add(new NPCWaypoint { waypoints = [a, b], speed = 1.7f });
        var last = walker.currentWaypointIndex;
        var arrivals = 0;
        for (var i = 0; i < 60 * 20; i++)
        {
            world.Step(Dt);
            if (walker.currentWaypointIndex != last)
            {
                // Within arrival distance of the waypoint it left, on the line to it.
                Assert.True(Vector3.Distance(o.Transform.Position, walker.waypoints[last]!.Position) < NPCWaypoint.ArrivalDistance);
                last = walker.currentWaypointIndex;
                arrivals++;
            }
        }

        // 20 s at 1.7 m/s is 34 m. The first leg is 3.3 m and the later ones 4.26 m, which leaves
        // room for more than six arrivals.
        Assert.True(arrivals >= 6, $"{arrivals} arrivals in 20 s");
    }

    [Fact]
    public void A_simple_walker_without_waypoints_stands_still()
    {
        var world = new World();
        var o = world.CreateObject("Walker", new Vector3(1f, 2f, 3f), Quaternion.Identity);
        o.Add(new NPCWaypoint());
        world.Step(Dt, 10);
        Assert.Equal(new Vector3(1f, 2f, 3f), o.Transform.Position);
        // Unlike WaypointMaster, this walker logs no warning when it has no waypoints.
        Assert.DoesNotContain(world.Log.Entries, e => e.Level != LogLevel.Info);
    }
}
