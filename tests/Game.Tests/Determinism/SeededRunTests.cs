using System.Globalization;
using System.Text;
using FortuneIsland.Content;
using FortuneIsland.Game.Hazards;
using FortuneIsland.Platform.Core;

namespace FortuneIsland.Game.Tests.Determinism;

/// <summary>
/// A run of the town depends on its seed and its frames only: not on how fast the machine
/// runs them, nor on anything that differs from one process to the next.
/// </summary>
public sealed class SeededRunTests
{
    private const float Dt = 1f / 60f;

    [Fact]
    public void The_same_seed_and_frames_give_the_same_town_under_fire_twice_in_one_process()
    {
        var first = RunUnderFire(seed: 1, stall: null);
        var second = RunUnderFire(seed: 1, stall: null);

        Assert.Equal(first.Fingerprint, second.Fingerprint);
        Assert.NotEqual(first.Fingerprint, RunUnderFire(seed: 2, stall: null).Fingerprint);
    }

    [Fact]
    public void A_run_whose_frames_come_slowly_ends_as_one_whose_frames_come_fast()
    {
        // Wall-clock pauses between frames, each longer than an ad load's latency, as a busy
        // machine or a debugger makes them: what reads the wall clock answers at other frames.
        var fast = RunUnderFire(seed: 1, stall: null);
        var slow = RunUnderFire(seed: 1, stall: frame => frame % 120 == 0 ? TimeSpan.FromMilliseconds(600) : null);

        Assert.True(fast.AdLoads > 0, "the run asks for ads, so their answers are part of what it compares");
        Assert.Equal(fast.Fingerprint, slow.Fingerprint);
    }

    /// <summary>
    /// The town with its raid held in the bombing phase and twenty days of air drops falling round
    /// the player, for ten seconds of frames; the fingerprint is every object's name, state and
    /// exact position, the clocks and the next random number.
    /// </summary>
    private static (string Fingerprint, int AdLoads) RunUnderFire(ulong seed, Func<int, TimeSpan?>? stall)
    {
        var world = new World(seed);
        ContentCatalog.RegisterAll(world);
        world.Scenes.Load("MainScene");
        world.Step(Dt, 60);
        var raid = world.FindFirst<BombDropper>()!;
        var drops = world.FindFirst<AirDropManager>()!;
        raid.StopRaid();
        drops.Enabled = false;
        raid.activeDuration = float.MaxValue;
        raid.Restart();
        for (var day = 0; day < 20; day++)
        {
            drops.DropObjects();
        }

        for (var frame = 0; frame < 600; frame++)
        {
            if (stall?.Invoke(frame) is { } pause)
            {
                Thread.Sleep(pause);
            }

            world.Step(Dt);
        }

        var text = new StringBuilder();
        var c = CultureInfo.InvariantCulture;
        text.Append(c, $"time {world.Time.Time:R} real {world.Time.RealTime:R} scale {world.Time.TimeScale:R} bombs {world.FindAll<Bomb>().Count}\n");
        foreach (var o in world.Objects)
        {
            var p = o.Transform.Position;
            text.Append(c, $"{o.Name} {o.ActiveSelf} {BitConverter.SingleToInt32Bits(p.X):x8} {BitConverter.SingleToInt32Bits(p.Y):x8} {BitConverter.SingleToInt32Bits(p.Z):x8}\n");
        }

        text.Append(c, $"next random {world.Random.NextUInt()}");
        return (text.ToString(), ((FortuneIsland.Platform.Ads.AdNetwork)world.Ads).LoadRequests);
    }
}
