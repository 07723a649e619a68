using System.Numerics;
using FortuneIsland.Content;
using FortuneIsland.Game.Town;
using FortuneIsland.Kit.Characters;
using FortuneIsland.Platform.Core;
using FortuneIsland.Platform.Rendering;

namespace FortuneIsland.Game.Tests.Town;

/// <summary>
/// The walkers of a world are stepped together, a run of them in one hook, yet each as if its own
/// hook had run in its place: another behaviour's hook between two walkers sees the one before
/// it moved and the one after it not yet; switching walkers off and on, destroying them and
/// adding new ones leaves every walker on stepping exactly once a frame.
/// </summary>
public class WalkerCrowdTests
{
    private const float Dt = 1f / 60f;
    private const float Speed = 1.5f;

    /// <summary>Notes, at its own frame hook, where two walkers stand then.</summary>
    private sealed class Watcher : Behaviour
    {
        public Transform? Before { get; set; }

        public Transform? After { get; set; }

        public List<(Vector3 Before, Vector3 After)> Seen { get; } = [];

        protected override void OnFrame() => Seen.Add((Before!.Position, After!.Position));
    }

    /// <summary>Walkers in a row, each on a long straight leg of its own, so a frame's step is its speed's.</summary>
    private static NPCWaypoint Walker(World world, int n)
    {
        var goal = world.CreateObject("Goal " + n, new Vector3(n * 3f, 0f, 1000f), Quaternion.Identity).Transform;
        var o = world.CreateObject("Walker " + n, new Vector3(n * 3f, 0f, 0f), Quaternion.Identity);
        return o.Add(new NPCWaypoint { waypoints = [goal], speed = Speed });
    }

    private static long FrameCalls(World world, string type)
    {
        var calls = 0L;
        foreach (var line in world.StepTimes!.Hooks!.Lines())
        {
            if (line.Behaviour == type && line.Hook == "OnFrame")
            {
                calls += line.Calls;
            }
        }

        return calls;
    }

    [Fact]
    public void Another_hook_between_walkers_sees_the_ones_before_it_moved_and_the_ones_after_it_not_yet()
    {
        var world = new World();
        var a = Walker(world, 0);
        var b = Walker(world, 1);
        var watcher = world.CreateObject("Watcher").Add(new Watcher { Before = b.Transform });
        var c = Walker(world, 2);
        var d = Walker(world, 3);
        watcher.After = c.Transform;
        world.Step(Dt, 3);
        world.StepTimes = new FrameStepTimes { Hooks = new HookTimes() };
        for (var f = 0; f < 5; f++)
        {
            var bBefore = b.Transform.Position;
            var cBefore = c.Transform.Position;
            world.Step(Dt);
            var (seenB, seenC) = watcher.Seen[^1];
            Assert.Equal(b.Transform.Position, seenB);
            Assert.NotEqual(bBefore, seenB);
            Assert.Equal(cBefore, seenC);
            Assert.NotEqual(cBefore, c.Transform.Position);
        }

        // Two runs (a and b, c and d), so two hooks a frame; with the watcher gone, one.
        Assert.Equal(10, FrameCalls(world, nameof(NPCWaypoint)));
        world.Destroy(watcher.SceneObject);
        world.Step(Dt);
        world.StepTimes.Hooks!.Reset();
        world.Step(Dt, 5);
        Assert.Equal(5, FrameCalls(world, nameof(NPCWaypoint)));
        Assert.All([a, b, c, d], w => Assert.Equal(Speed * Dt * 14f, w.Transform.Position.Z, 3));
    }

    public static TheoryData<string> Changes() =>
    [
        "the first is switched off",
        "the first is destroyed",
        "one in the middle is switched off",
        "the last one's object is switched off",
        "all are switched off",
        "a walker joins",
    ];

    [Theory]
    [MemberData(nameof(Changes))]
    public void Each_walker_on_steps_once_a_frame_whatever_comes_and_goes(string change)
    {
        var world = new World();
        var walkers = Enumerable.Range(0, 5).Select(n => Walker(world, n)).ToList();
        world.Step(Dt, 10);
        var off = new List<NPCWaypoint>();
        switch (change)
        {
            case "the first is switched off":
                walkers[0].Enabled = false;
                off.Add(walkers[0]);
                break;
            case "the first is destroyed":
                world.Destroy(walkers[0].SceneObject);
                walkers.RemoveAt(0);
                break;
            case "one in the middle is switched off":
                walkers[2].Enabled = false;
                off.Add(walkers[2]);
                break;
            case "the last one's object is switched off":
                walkers[4].SceneObject.SetActive(false);
                off.Add(walkers[4]);
                break;
            case "all are switched off":
                walkers.ForEach(w => w.Enabled = false);
                off.AddRange(walkers);
                break;
            default:
                walkers.Add(Walker(world, 5));
                break;
        }

        void StepAndCheck(int frames)
        {
            for (var f = 0; f < frames; f++)
            {
                var before = walkers.Select(w => w.Transform.Position).ToArray();
                world.Step(Dt);
                for (var i = 0; i < walkers.Count; i++)
                {
                    var step = walkers[i].Transform.Position.Z - before[i].Z;
                    Assert.Equal(off.Contains(walkers[i]) ? 0f : Speed * Dt, step, 5);
                }
            }
        }

        StepAndCheck(10);

        // Back on, each goes on from where it stopped, once a frame again.
        foreach (var w in off)
        {
            w.Enabled = true;
            w.SceneObject.SetActive(true);
        }

        off.Clear();
        StepAndCheck(10);
    }

    [Fact]
    public void A_walker_that_fails_is_named_and_the_walkers_after_it_still_walk()
    {
        var world = new World(seed: 2);
        var points = new[] { new Vector3(0f, 0f, 50f), new Vector3(50f, 0f, 0f) }
            .Select(p => world.CreateObject("Point", p, Quaternion.Identity).Transform).ToArray();
        var wanderers = Enumerable.Range(0, 3)
            .Select(n => world.CreateObject("Wanderer " + n, new Vector3(n, 0f, 0f), Quaternion.Identity).Add(new WaypointMaster { waypoints = points }))
            .ToArray();
        world.Step(Dt, 5);

        // Its waypoints taken away after it started: it has none to look up.
        wanderers[1].waypoints = [];
        var before = wanderers.Select(w => w.Transform.Position).ToArray();
        world.Step(Dt, 3);
        var errors = world.Log.Lines(LogLevel.Error).ToList();
        Assert.Equal(3, errors.Count);
        Assert.All(errors, e => Assert.StartsWith("OnFrame of WaypointMaster on 'Wanderer 1' threw IndexOutOfRangeException", e, StringComparison.Ordinal));
        Assert.NotEqual(before[0], wanderers[0].Transform.Position);
        Assert.NotEqual(before[2], wanderers[2].Transform.Position);
    }

    [Fact]
    public void A_birds_wings_beat_as_their_own_hook_would_while_its_flight_steps_them_and_on_their_own_after()
    {
        var world = new World(seed: 4);
        var sky = new[] { new Vector3(0f, 20f, 60f), new Vector3(60f, 25f, 0f) }
            .Select(p => world.CreateObject("Sky", p, Quaternion.Identity).Transform).ToArray();
        var bird = world.CreateObject("Bird", new Vector3(0f, 20f, 0f), Quaternion.Identity);
        var wings = Figures.FlyingBird(world, bird, new Color(1f, 1f, 1f), 2);
        var flight = bird.Add(new WaypointMaster { waypoints = sky, WaypointDetectDistance = 8f });
        var alone = Figures.FlyingBird(world, world.CreateObject("Perched"), new Color(1f, 1f, 1f), 2);
        world.StepTimes = new FrameStepTimes { Hooks = new HookTimes() };
        world.Step(Dt, 3);
        world.StepTimes.Hooks!.Reset();
        for (var f = 0; f < 100; f++)
        {
            world.Step(Dt);
            Assert.Equal(BitConverter.SingleToInt32Bits(alone.Phase), BitConverter.SingleToInt32Bits(wings.Phase));
        }

        // The perched bird's own hook ran each frame; the flier's wings took none of their own.
        Assert.Equal(100, FrameCalls(world, nameof(WingFlap)));
        flight.Enabled = false;
        for (var f = 0; f < 30; f++)
        {
            world.Step(Dt);
            Assert.Equal(BitConverter.SingleToInt32Bits(alone.Phase), BitConverter.SingleToInt32Bits(wings.Phase));
        }

        Assert.Equal(160, FrameCalls(world, nameof(WingFlap)));
    }
}
