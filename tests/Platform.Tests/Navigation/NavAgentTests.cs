/*
 * Tests how a NavAgent follows paths over time: its speed, turning, arrival, stopping distance and
 * refusal to move without a path. The constructor builds a small map with one wall, puts it in the
 * world through a NavSurface and adds the agent; xunit makes a new instance per test, so tests do
 * not share this state. SetDestination computes the path at once, and running the world then moves
 * the agent along it.
 */
using System.Numerics;
using FortuneIsland.Platform.Core;
using FortuneIsland.Platform.Navigation;

namespace FortuneIsland.Platform.Tests.Navigation;

public class NavAgentTests
{
    private readonly World _world = new();
    private readonly NavAgent _agent;

    public NavAgentTests()
    {
        // Obstacles are given as centre and half size, so the wall covers x from -0.5 to 0.5 and z
        // from -10 to 10. The ground reaches z = 20 on both sides, which leaves a way round either
        // end.
        var map = new NavMapBuilder(new NavMapSettings { CellSize = 0.25f, AgentRadius = 0.4f })
            .AddGround(new Vector2(-20f, -20f), new Vector2(20f, 20f))
            .AddObstacle(new Vector2(0f, 0f), new Vector2(0.5f, 10f))
            .Build();
        _world.CreateObject("Navigation").Add(new NavSurface { Map = map });
        _agent = _world.CreateObject("Buyer", new Vector3(-5f, 0f, 0f), Quaternion.Identity).Add(new NavAgent { Speed = 2f, AngularSpeed = 90f });
    }

    [Fact]
    public void An_agent_walks_at_its_speed_along_the_path_around_the_wall_to_the_destination()
    {
        Assert.True(_agent.SetDestination(new Vector3(5f, 0f, 0f)));
        Assert.Equal(NavPathStatus.Complete, _agent.PathStatus);
        // Read before the world runs, since the later expectations are worked out from the full
        // length.
        var length = _agent.Path.Length;
        Assert.True(length > 20f, "it must go round the 20-unit wall");

        _world.Run(1f, 0.05f);
        // One second at speed 2 uses up 2 units of the path, checked to one decimal.
        Assert.Equal(length - 2f, _agent.RemainingDistance, 1);

        // The whole walk takes length / 2 seconds. One second has already passed, so this run
        // leaves 1.5 seconds to spare.
        _world.Run((length / 2f) + 0.5f, 0.05f);
        // The comparison is exact: the agent must end on the destination itself, and the path is
        // dropped on arrival.
        Assert.Equal(new Vector3(5f, 0f, 0f), _agent.Transform.Position);
        Assert.False(_agent.HasPath);
    }

    [Fact]
    public void An_agent_can_be_sent_elsewhere_at_any_time_and_turns_at_its_angular_speed()
    {
        _agent.SetDestination(new Vector3(-5f, 0f, 10f));
        _world.Run(0.5f, 0.05f);

        // Heading +z from facing +z: no turn needed yet.
        Assert.Equal(1f, Vector3.Dot(_agent.Transform.Forward, Vector3.UnitZ), 3);

        // After half a second at speed 2 the agent is near z = 1, so this target lies straight
        // towards -x, a quarter turn from its heading. The old path is replaced in mid-walk.
        Assert.True(_agent.SetDestination(new Vector3(-15f, 0f, 1f)));
        _world.Step(0.5f);

        // Half a second at 90°/s: a 45° turn towards -x so far.
        Assert.Equal(MathF.Cos(MathF.PI / 4f), Vector3.Dot(_agent.Transform.Forward, Vector3.UnitZ), 2);
        // The remaining 10 units or so take about 5 seconds at speed 2, so 8 seconds is ample even
        // with the turn.
        _world.Run(8f, 0.05f);
        Assert.Equal(new Vector3(-15f, 0f, 1f), _agent.Transform.Position);
        Assert.Equal(-1f, _agent.Transform.Forward.X, 2);
    }

    [Fact]
    public void A_stopping_distance_ends_the_walk_short_and_an_agent_off_the_map_gets_no_path()
    {
        _agent.StoppingDistance = 1.5f;
        _agent.SetDestination(new Vector3(-5f, 0f, 10f));
        _world.Run(8f, 0.05f);
        // The target is 10 units away and the agent stops 1.5 short of it, at about z = 8.5.
        Assert.InRange(_agent.Transform.Position.Z, 8.4f, 8.6f);

        // The ground ends at x = 20, so this place is off the map and no path can start from it.
        var away = new Vector3(30f, 0f, 0f);
        _agent.Warp(away);
        Assert.False(_agent.SetDestination(new Vector3(5f, 0f, 0f)));
        Assert.Equal(NavPathStatus.Invalid, _agent.PathStatus);
        // With an invalid path the agent must stay exactly where it was warped, not carry on
        // towards an earlier target.
        _world.Run(1f);
        Assert.Equal(away, _agent.Transform.Position);
    }
}
