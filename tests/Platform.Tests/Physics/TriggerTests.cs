/*
 * Checks when trigger volumes report enter and exit, and to whom. The constructor builds a fresh
 * world for a test, with a trigger zone around the origin and a kinematic visitor waiting outside
 * it, and an EventLog on both records what they are told as lines such as "enter:Player". Tests
 * move, disable or destroy something, run steps so the world can compare overlaps, and then match
 * the whole log, which also catches repeated or misplaced events.
 */
using System.Numerics;
using FortuneIsland.Platform.Core;
using FortuneIsland.Platform.Physics;
using static FortuneIsland.Platform.Tests.Physics.PhysicsScene;

namespace FortuneIsland.Platform.Tests.Physics;

public class TriggerTests
{
    private readonly World _world;
    private readonly EventLog _volume;
    private readonly SceneObject _visitor;
    private readonly EventLog _visitorLog;

    public TriggerTests()
    {
        _world = NewWorld(out _);
        var zone = _world.CreateObject("Zone", new Vector3(0f, 1f, 0f), Quaternion.Identity);
        // Centred at y 1, the volume covers x and z from -2 to 2 and y from 0 to 2. The visitor
        // starts at x 10, clear of it.
        zone.Add(new BoxCollider { Size = new Vector3(4f, 2f, 4f), IsTrigger = true });
        _volume = zone.Add<EventLog>();

        _visitor = _world.CreateObject("Player", new Vector3(10f, 1f, 0f), Quaternion.Identity);
        _visitor.Add(new CapsuleCollider { Radius = 0.4f, Height = 1.8f });
        // Kinematic, so the visitor stays where a test puts it instead of falling between steps.
        _visitor.Add(new RigidBody { IsKinematic = true });
        _visitorLog = _visitor.Add<EventLog>();
    }

    [Fact]
    public void Walking_in_and_out_sends_enter_and_exit_to_both_sides_once()
    {
        _world.Steps(2);
        Assert.Empty(_volume.Lines);

        _visitor.Transform.Position = new Vector3(0.5f, 1f, 0f);
        _world.Steps(3);
        // Still inside, since x 1 is short of the edge at 2: the move must not add a second enter.
        _visitor.Transform.Position = new Vector3(1f, 1f, 0f);
        _world.Steps(3);
        Assert.Equal(["enter:Player"], _volume.Lines);
        Assert.Equal(["enter:Zone"], _visitorLog.Lines);

        _visitor.Transform.Position = new Vector3(10f, 1f, 0f);
        _world.Steps(1);
        Assert.Equal(["enter:Player", "exit:Player"], _volume.Lines);
        Assert.Equal(["enter:Zone", "exit:Zone"], _visitorLog.Lines);
    }

    [Theory]
    [InlineData("destroy object")]
    [InlineData("destroy collider")]
    [InlineData("disable collider")]
    [InlineData("deactivate object")]
    [InlineData("deactivate parent")]
    public void A_collider_that_leaves_the_scene_inside_a_volume_exits_it(string how)
    {
        var parent = _world.CreateObject("Group");
        _visitor.Transform.SetParent(parent.Transform);
        // Set after the parenting, so the visitor's world position is the centre of the zone
        // whatever the parent's transform is.
        _visitor.Transform.Position = Vector3.UnitY;
        _world.Steps(1);
        Assert.Equal(["enter:Player"], _volume.Lines);

        switch (how)
        {
            case "destroy object":
                _world.Destroy(_visitor);
                break;
            case "destroy collider":
                _world.Destroy(_visitor.Get<CapsuleCollider>());
                break;
            case "disable collider":
                _visitor.Get<CapsuleCollider>()!.Enabled = false;
                break;
            case "deactivate object":
                _visitor.SetActive(false);
                break;
            default:
                parent.SetActive(false);
                break;
        }

        // The second step gives a repeated exit the chance to appear; the exact match below allows
        // just one.
        _world.Steps(2);
        Assert.Equal(["enter:Player", "exit:Player"], _volume.Lines);
    }

    [Fact]
    public void A_volume_switched_off_around_a_collider_tells_the_collider_it_left()
    {
        _visitor.Transform.Position = Vector3.UnitY;
        _world.Steps(1);
        _volume.SceneObject.Get<BoxCollider>()!.Enabled = false;
        _world.Steps(1);
        Assert.Equal(["enter:Zone", "exit:Zone"], _visitorLog.Lines);

        // Switched back on with the collider still inside: a fresh enter.
        _volume.SceneObject.Get<BoxCollider>()!.Enabled = true;
        _world.Steps(1);
        Assert.Equal(["enter:Zone", "exit:Zone", "enter:Zone"], _visitorLog.Lines);
    }

    [Fact]
    public void A_collider_made_a_trigger_on_a_sleeping_body_enters_what_it_overlaps_at_the_next_step()
    {
        var world = NewWorld(out _);
        // The block is an ordinary collider with no body, reaching up to y 2. The sign's board
        // spans 1.5 to 2.5, so they overlap from the start without any event while neither is a
        // trigger.
        world.CreateObject("Block", new Vector3(0f, 1f, 0f), Quaternion.Identity).Add(new BoxCollider { Size = new Vector3(4f, 2f, 4f) });
        var sign = world.CreateObject("Sign", new Vector3(0f, 2f, 0f), Quaternion.Identity);
        var board = sign.Add(new BoxCollider { Size = new Vector3(1f, 1f, 1f) });
        var body = sign.Add(new RigidBody { IsKinematic = true });
        var log = sign.Add<EventLog>();
        world.Steps(3);
        body.Sleep();
        world.Steps(3);
        Assert.Empty(log.Lines);

        // Nothing moves here and the body is asleep, so the changed flag alone has to bring the
        // overlap up for testing.
        board.IsTrigger = true;
        world.Steps(1);
        Assert.Equal(["enter:Block"], log.Lines);
    }

    [Fact]
    public void A_trigger_does_not_push_and_a_body_falls_through_it()
    {
        var ball = Ball(_world, "Coin", new Vector3(0f, 4f, 0f));
        _world.Run(1.5f);
        // The zone ends at y 0, so a ball below -3 has passed right through it and both events are
        // due.
        Assert.True(ball.Position.Y < -3f);
        Assert.Equal(["enter:Coin", "exit:Coin"], _volume.Lines);
    }

    [Fact]
    public void A_visitor_destroyed_by_the_volume_on_enter_hears_nothing_more_and_the_volume_gets_its_exit()
    {
        var eater = _volume.SceneObject.Add<Eater>();
        _visitor.Transform.Position = Vector3.UnitY;
        // Three steps, so a destroyed visitor that was still tracked would be eaten twice or leave
        // the volume more than once.
        _world.Steps(3);
        Assert.False(_visitor.IsAlive());
        Assert.Equal(["enter:Player", "exit:Player"], _volume.Lines);
        Assert.Equal(1, eater.Eaten);
        // The visitor is gone before its own enter would be delivered, so its log stays empty
        // although the volume's shows the visit.
        Assert.Empty(_visitorLog.Lines);
    }

    /// <summary>
    /// Destroys whatever enters, from inside the callback, so the world has to cope with an object
    /// vanishing while it is still sending out events.
    /// </summary>
    private sealed class Eater : Behaviour
    {
        public int Eaten { get; private set; }

        protected internal override void OnTriggerEnter(Collider other)
        {
            Eaten++;
            World.Destroy(other.SceneObject);
        }
    }
}
