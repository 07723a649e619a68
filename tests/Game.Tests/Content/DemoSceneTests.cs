/*
 * Runs the demo scene without a display and checks that it repeats for a seed, stays busy without
 * logging errors, stops growing and loads over several frames. Simulate makes a seeded world, runs
 * it for 20 simulated seconds at 30 frames a second and sums up what moved, blinked and pulsed;
 * the growth and loading tests drive their own worlds.
 */
using FortuneIsland.App;
using FortuneIsland.Content.Demo;
using FortuneIsland.Game.Demo;
using FortuneIsland.Platform.Core;

namespace FortuneIsland.Game.Tests.Content;

public class DemoSceneTests
{
    private static (string Positions, int Blinks, int Pulses, World World) Simulate(ulong seed)
    {
        var world = Simulator.CreateWorld(seed);
        Simulator.Run(world, DemoScene.Name, 20, 1f / 30f);
        // Joined in the order FindAll gives, so a change in object order shows up as a difference
        // too.
        var positions = string.Join(";", world.FindAll<Orbiter>().Select(o => o.Transform.Position.ToString()));
        var blinks = world.FindAll<Blinker>().Sum(b => b.Blinks);
        var pulses = world.FindAll<Beacon>().Sum(b => b.Pulses);
        return (positions, blinks, pulses, world);
    }

    [Fact]
    public void The_same_seed_gives_the_same_run_and_another_seed_another()
    {
        var first = Simulate(3);
        var again = Simulate(3);
        var other = Simulate(4);
        Assert.Equal(first.Positions, again.Positions);
        Assert.Equal(first.Blinks, again.Blinks);
        Assert.Equal(first.Pulses, again.Pulses);
        Assert.NotEqual(first.Positions, other.Positions);
    }

    [Fact]
    public void A_few_hundred_objects_move_wait_in_routines_and_use_scheduled_calls_without_errors()
    {
        var (_, blinks, pulses, world) = Simulate(1);
        Assert.InRange(world.Objects.Count, 300, 2000);
        Assert.True(blinks > 1000, $"only {blinks} blinks");
        Assert.True(pulses > 1000, $"only {pulses} pulses");
        Assert.NotEmpty(world.FindAll<Spark>());
        Assert.Empty(world.Log.Lines(LogLevel.Error));
    }

    [Fact]
    public void Sparks_burn_out_so_the_scene_does_not_grow_without_end()
    {
        var world = Simulator.CreateWorld(1);
        var counts = new List<int>();
        Simulator.Run(world, DemoScene.Name, 60, 0.05f, (w, frame) =>
        {
            // At 0.05 s a frame this samples once every 10 simulated seconds.
            if (frame % 200 == 199)
            {
                counts.Add(w.Objects.Count);
            }
        });
        // The second sample, at 20 s, is the baseline, which leaves the scene time to fill; the
        // last may exceed it by a fifth.
        Assert.True(counts[^1] <= counts[1] * 1.2, string.Join(", ", counts));
    }

    [Fact]
    public void A_background_load_of_the_demo_takes_several_frames()
    {
        var world = Simulator.CreateWorld(1);
        var load = world.Scenes.LoadInBackground(DemoScene.Name)!;
        var frames = 0;
        // The cap makes a load that never finishes fail the assertion below instead of hanging.
        while (!load.IsDone && frames < 100)
        {
            world.Step(1f / 60f);
            frames++;
        }

        Assert.True(load.IsDone);
        Assert.InRange(frames, 3, 20);
    }
}
