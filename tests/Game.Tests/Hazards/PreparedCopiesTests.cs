/*
 * Compares air drops whose bombs and blasts are built ahead with drops that build them when
 * needed. DropDays plays the same two drop days with given pool sizes and condenses the run into
 * an Outcome, and the first test requires both outcomes to agree. The second test looks at bombs
 * taken from the pool and checks that their components are set up once and belong to the manager.
 */
using System.Numerics;
using FortuneIsland.Game.Hazards;
using FortuneIsland.Platform.Core;

namespace FortuneIsland.Game.Tests.Hazards;

/// <summary>Bombs and blasts built ahead change nothing in what happens, only when the building is done.</summary>
public class PreparedCopiesTests
{
    /// <summary>
    /// The lists are compared one by one in the test, since a record's own equality would compare
    /// them by reference.
    /// </summary>
    private sealed record Outcome(List<string> Log, List<Vector3> Bombs, float NextRandom, int BombsMade);

    private static Outcome DropDays(int preparedBombs, int preparedBlasts, Action<HazardWorld>? atStart = null)
    {
        var h = new HazardWorld(setup: m =>
        {
            m.MaxBombsInPlay = 8;
            m.PreparedBombs = preparedBombs;
            m.PreparedBlasts = preparedBlasts;
        });
        // One frame lets the manager start and fill the pools, so atStart sees them full but
        // before any drop.
        h.Kit.Frames(1);
        atStart?.Invoke(h);

        // Two drop days under the cap: bombs hang, fall, go off, come back, the oldest are retired.
        h.Clock!.currentDay = 3;
        h.Run(30f);
        h.Clock.currentDay = 6;
        h.Run(30f);
        var bombs = h.Bombs.Where(b => b.ActiveInHierarchy).Select(b => b.Transform.Position).ToList();
        return new Outcome(
            [.. h.World.Log.Entries.Select(e => $"{e.Frame} {e.Text}")],
            bombs,
            h.World.Random.Value,
            h.World.Pools.Of(h.BombTemplate).Made);
    }

    [Fact]
    public void Drop_days_with_their_bombs_and_blasts_built_ahead_play_exactly_as_with_them_built_on_the_spot()
    {
        var plain = DropDays(0, 0);
        var prepared = DropDays(8, 3, h =>
        {
            // Built, but outside the world until a drop day brings them in.
            Assert.Equal(8, h.World.Pools.Of(h.BombTemplate).Ready);
            Assert.Equal(3, h.World.Pools.Of(h.Boom).Ready);
            Assert.Empty(h.Bombs);
            Assert.DoesNotContain(h.World.Objects, o => o.Name == "Boom");
            Assert.Empty(h.World.FindAll<AirDropTrigger>(includeInactive: true));
        });

        // These two lines prove that bombs went off and came back; without them two uneventful
        // runs would agree just as well.
        Assert.Contains(plain.Log, l => l.EndsWith("[AIRDROP] BOOOM! Ledakan terjadi!", StringComparison.Ordinal));
        Assert.Contains(plain.Log, l => l.Contains("[AIRDROP] Benda dijatuhkan kembali di (", StringComparison.Ordinal));
        Assert.Equal(plain.Log, prepared.Log);
        Assert.Equal(plain.Bombs, prepared.Bombs);
        Assert.Equal(plain.NextRandom, prepared.NextRandom);
        // Eight bombs are built ahead, so the plain run must also end up making that many for the
        // totals to match.
        Assert.Equal(plain.BombsMade, prepared.BombsMade);
    }

    [Fact]
    public void A_bomb_built_ahead_is_set_up_as_a_new_one_once_it_is_brought_in()
    {
        var h = new HazardWorld(setup: m =>
        {
            m.MaxBombsInPlay = 10;
            m.PreparedBombs = 10;
        });
        h.Kit.Frames(1);
        h.Manager.DropObjects();
        var bombs = h.Bombs;
        Assert.InRange(bombs.Count, 5, 10);
        // If 7 bombs fell, 3 must remain ready: the drop has to draw on the pool and not build
        // extra ones.
        Assert.Equal(10 - bombs.Count, h.World.Pools.Of(h.BombTemplate).Ready);
        Assert.All(bombs, b =>
        {
            Assert.Single(b.Behaviours.OfType<FortuneIsland.Platform.Audio.AudioSource>());
            Assert.Single(b.Behaviours.OfType<AirDropTrigger>());
            Assert.Same(h.Manager, b.Get<AirDropTrigger>()!.manager);
        });
    }
}
