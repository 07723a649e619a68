/*
 * Tests the air-drop bombs from schedule to explosion and back. AirDropManager hangs a batch in
 * the air, lets it go after 3 s, and an AirDropTrigger explodes each bomb on the ground and hides
 * it until it is dropped again 5 to 10 s later. Other tests cover the cap on bombs, pooled
 * effects, damage, fog, camera shake and missing references. Each builds a HazardWorld, advances
 * it with Kit.Frames or Run, and reads log lines and object state. The run lengths rest on that
 * cycle, so changing a delay or the drop height breaks several tests.
 */
using System.Globalization;
using System.Numerics;
using FortuneIsland.Game.Hazards;
using FortuneIsland.Platform.Core;
using FortuneIsland.Platform.Physics;
using FortuneIsland.Platform.Rendering;

namespace FortuneIsland.Game.Tests.Hazards;

public class AirDropTests
{
    [Fact]
    public void A_drop_day_hangs_the_bombs_drops_them_explodes_them_on_the_ground_and_drops_them_again()
    {
        var h = new HazardWorld(dropDistance: 20f);
        h.Clock!.currentDay = 3;
        h.Kit.Frames(1);

        Assert.Equal(1, h.Lines("[AIRDROP] Hari ini: 3, menjatuhkan beberapa bom!"));
        Assert.Equal(1, h.Lines("[AIRDROP] Jadwal drop berikutnya: Hari ke-6"));
        Assert.Equal(6, h.Manager.nextDropDay);
        var bombs = h.Bombs;
        // The batch size varies from run to run, so counts below are compared with bombs.Count and
        // not with a fixed number.
        Assert.InRange(bombs.Count, 5, 10);
        Assert.Equal(bombs.Count, h.LinesStarting("[AIRDROP] Bom disiapkan di ("));
        foreach (var bomb in bombs)
        {
            var p = bomb.Transform.Position;
            // Each bomb hangs at plus or minus the drop distance on both axes and 50 units up, so
            // with 20 it is about 28 units from the player on the ground, too far to hurt.
            Assert.Equal(20f, MathF.Abs(p.X), 3);
            Assert.Equal(20f, MathF.Abs(p.Z), 3);
            Assert.Equal(50f, p.Y, 3);
            // A kinematic body is not moved by gravity, which is what keeps the bomb hanging.
            Assert.True(bomb.Get<RigidBody>()!.IsKinematic);
            Assert.Single(bomb.Behaviours.OfType<AirDropTrigger>());
            Assert.Same(h.Manager, bomb.Get<AirDropTrigger>()!.manager);
            Assert.Single(bomb.Behaviours.OfType<FortuneIsland.Platform.Audio.AudioSource>());
        }

        // Later frames of the drop day write the quiet line.
        h.Kit.Frames(5);
        Assert.Equal(5, h.Lines("[AIRDROP] Hari ini 3, tidak ada bom yang jatuh."));

        // They hang for 3 seconds, then fall.
        h.Run(2.8f);
        // Six frames and 2.8 s make 2.9 s, just short of the 3 s wait; the next 0.3 s carries it
        // past.
        Assert.All(bombs, b => Assert.Equal(50f, b.Transform.Position.Y, 3));
        Assert.Equal(0, h.Lines("[AIRDROP] Bom mulai jatuh!"));
        h.Run(0.3f);
        Assert.Equal(bombs.Count, h.Lines("[AIRDROP] Bom mulai jatuh!"));

        // About 3.2 s of falling from 50 units: each explodes once on the ground and hides.
        h.Run(4f);
        Assert.Equal(bombs.Count, h.Lines("[AIRDROP] BOOOM! Ledakan terjadi!"));
        Assert.All(bombs, b => Assert.False(b.ActiveSelf));
        Assert.All(bombs, b => Assert.True(b.Get<AirDropTrigger>()!.hasExploded));
        Assert.Equal(100f, h.Health.Health);

        // 5 to 10 seconds later each is dropped again near the player and falls at once.
        h.Run(3.9f);
        // The bombs went off about 6.2 s after the drop, so the first cannot return before about
        // 11.2 s. This point is at about 11.1 s.
        Assert.Equal(0, h.LinesStarting("[AIRDROP] Benda dijatuhkan kembali di ("));
        // Stepping one frame at a time catches the first returning bomb before it has fallen far,
        // so its height can still be checked against 50.
        while (!bombs.Exists(b => b.ActiveSelf))
        {
            h.Kit.Frames(1);
        }

        var falling = bombs.First(b => b.ActiveSelf);
        Assert.False(falling.Get<AirDropTrigger>()!.hasExploded);
        Assert.False(falling.Get<RigidBody>()!.IsKinematic);
        var from = falling.Transform.Position.Y;
        Assert.InRange(from, 49f, 50.01f);
        h.Run(1f);
        // One second of free fall is about 4.9 units; asking for more than 3 leaves some slack.
        Assert.True(falling.Transform.Position.Y < from - 3f, "a dropped-again bomb falls at once");
        h.Run(10f);
        // A full round takes at least 3.2 s of falling plus 5 s of waiting. In the 11 s since the
        // first return, each bomb has therefore come back once or twice, but not three times.
        Assert.InRange(h.LinesStarting("[AIRDROP] Benda dijatuhkan kembali di ("), bombs.Count, 2 * bombs.Count);
    }

    [Fact]
    public void A_hanging_bomb_has_its_collider_off_until_it_is_let_go()
    {
        var h = new HazardWorld();
        h.Kit.Frames(1);
        // Called directly, which gives a batch without waiting for a drop day.
        h.Manager.DropObjects();
        var bombs = h.Bombs;
        Assert.All(bombs, b => Assert.False(b.Get<SphereCollider>()!.Enabled));
        h.Run(2.9f);
        Assert.All(bombs, b => Assert.False(b.Get<SphereCollider>()!.Enabled));
        // Moves from 2.9 s to 3.1 s, across the moment of release, when the colliders must come on
        // together with the fall.
        h.Run(0.2f);
        Assert.All(bombs, b => Assert.True(b.Get<SphereCollider>()!.Enabled));

        // Once let go, they fall onto the ground and go off as ever.
        h.Run(4f);
        Assert.Equal(bombs.Count, h.Lines("[AIRDROP] BOOOM! Ledakan terjadi!"));
    }

    [Fact]
    public void Each_explosion_shows_its_effect_again_from_the_pool_whole_and_puts_it_away_when_it_is_over()
    {
        var h = new HazardWorld();
        h.Kit.Frames(1);
        // Explode works without a bomb. The spot is far from the player, so the effect can be
        // watched without any damage.
        h.Manager.Explode(new Vector3(100f, 0f, 100f));
        var boom = Assert.Single(h.World.Objects, o => o.Name == "Boom" && o.ActiveInHierarchy);
        Assert.Equal(5, boom.Get<ParticleEffect>()!.ParticleCount);
        Assert.Equal(new Vector3(100f, 0f, 100f), boom.Transform.Position);

        // Its particles would remove their object when done; a pooled copy is put away whole instead.
        h.Run(2.5f);
        Assert.False(boom.IsDestroyed);
        Assert.False(boom.ActiveInHierarchy);
        Assert.True(TemplatePool.IsParked(boom));
        Assert.Equal(1, h.World.Pools.Of(h.Boom).Parked);

        h.Manager.Explode(new Vector3(-30f, 0f, 5f));
        // The second blast must show the very same object, moved to the new place and with its
        // particles filled up again.
        Assert.Same(boom, Assert.Single(h.World.Objects, o => o.Name == "Boom" && o.ActiveInHierarchy));
        Assert.Equal(new Vector3(-30f, 0f, 5f), boom.Transform.Position);
        Assert.Equal(5, boom.Get<ParticleEffect>()!.ParticleCount);
        Assert.True(boom.Get<ParticleEffect>()!.IsPlaying);

        // Two blasts at once need two copies; both come back.
        h.Manager.Explode(new Vector3(0f, 0f, 60f));
        Assert.Equal(2, h.World.Objects.Count(o => o.Name == "Boom" && o.ActiveInHierarchy));
        h.Run(2.5f);
        Assert.Equal(0, h.World.Objects.Count(o => o.Name == "Boom" && o.ActiveInHierarchy));
        Assert.Equal(2, h.World.Pools.Of(h.Boom).Parked);
        // Three explosions were shown, yet two copies were made: the third needed a new one
        // because the first copy was still in use.
        Assert.Equal(2, h.World.Pools.Of(h.Boom).Made);
    }

    [Fact]
    public void An_effect_with_a_lifetime_is_destroyed_after_it_when_spawned_and_put_away_when_it_came_from_a_pool()
    {
        var h = new HazardWorld();
        var smoke = h.World.Templates.Register("Smoke", w =>
        {
            var root = w.CreateObject("Smoke");
            root.Add(new EffectLifetime { Seconds = 2f });
            // A looping emitter does not finish by itself, so the end of the effect must come from
            // EffectLifetime on the root.
            w.CreateObject("Puff", root.Transform).Add(new ParticleEffect { Looping = true, EmissionRate = 10f });
            return root;
        });
        // The same template goes two ways: Spawn makes a plain object, which its lifetime
        // destroys, while EffectPlayer.Play takes a pooled copy, which its lifetime parks for
        // reuse.
        var spawned = h.World.Spawn(smoke, Vector3.Zero, Quaternion.Identity)!;
        var pooled = EffectPlayer.Play(h.World, smoke, Vector3.Zero)!;
        h.Run(1.9f);
        Assert.False(spawned.IsDestroyed);
        Assert.True(pooled.ActiveInHierarchy);
        h.Run(0.2f);
        Assert.True(spawned.IsDestroyed);
        Assert.False(pooled.IsDestroyed);
        Assert.True(TemplatePool.IsParked(pooled));

        // Shown again, it stays its whole lifetime once more.
        Assert.Same(pooled, EffectPlayer.Play(h.World, smoke, Vector3.One));
        h.Run(1.9f);
        Assert.True(pooled.ActiveInHierarchy);
        h.Run(0.2f);
        Assert.True(TemplatePool.IsParked(pooled));
    }

    [Fact]
    public void Exploded_bombs_waiting_to_drop_again_come_back_after_the_manager_was_switched_off_and_on()
    {
        var h = new HazardWorld();
        h.Kit.Frames(1);
        h.Manager.DropObjects();
        var bombs = h.Bombs;
        // After 7.5 s the bombs have landed, at about 6.2 s, and none is due back before about
        // 11.2 s.
        h.Run(7.5f);
        Assert.All(bombs, b => Assert.False(b.ActiveSelf));

        // Switched off while they wait, their routine ends with it; switched on, they come back.
        h.Manager.SceneObject.SetActive(false);
        h.Run(12f);
        // 12 s is more than the longest wait of 10 s, so they would be back by now had the routine
        // kept running.
        Assert.All(bombs, b => Assert.False(b.ActiveSelf));
        h.Manager.SceneObject.SetActive(true);
        // Two frames are enough for the return: switching the manager on does not start a new wait
        // of 5 to 10 s.
        h.Kit.Frames(2);
        Assert.All(bombs, b => Assert.True(b.ActiveSelf));
        Assert.Equal(bombs.Count, h.LinesStarting("[AIRDROP] Benda dijatuhkan kembali di ("));
    }

    [Theory]
    [InlineData(0)] // no cap: every bomb goes round for good
    [InlineData(100)] // under the cap nothing changes
    [InlineData(12)] // over it the oldest make room
    public void A_new_batch_over_the_cap_retires_the_oldest_bombs_and_only_the_rest_come_back(int cap)
    {
        var h = new HazardWorld(setup: m => m.MaxBombsInPlay = cap);
        h.Kit.Frames(1);
        h.Manager.DropObjects();
        // Copied, because the manager's own list changes when the second batch comes. Its order is
        // oldest first, which the Skip and Take calls below rely on.
        var first = h.Manager.Bombs.ToList();
        h.Run(7.5f);
        Assert.All(first, b => Assert.False(b.SceneObject.ActiveSelf));

        h.Manager.DropObjects();
        // The batch size is random, so it is read from the newest "Menjatuhkan" log line, where
        // splitting on spaces puts the number third. Changing the wording of that line breaks
        // this.
        var batch = int.Parse(h.World.Log.Entries.Last(e => e.Text.StartsWith("[AIRDROP] Menjatuhkan ", StringComparison.Ordinal)).Text.Split(' ')[2], CultureInfo.InvariantCulture);
        // With 8 old bombs, a batch of 7 and a cap of 12, 8 + 7 - 12 = 3 are retired. A cap of 100
        // gives a negative number, clamped to 0, and a cap of 0 means no limit.
        var retired = cap == 0 ? 0 : Math.Clamp(first.Count + batch - cap, 0, first.Count);
        var kept = first.Skip(retired).ToList();
        Assert.Equal(kept, h.Manager.Bombs.Take(kept.Count));
        var second = h.Manager.Bombs.Skip(kept.Count).ToList();
        Assert.Equal(batch, second.Count);
        // A batch larger than the cap still drops whole, so the limit is the greater of the two.
        Assert.True(cap == 0 || h.Manager.Bombs.Count <= Math.Max(cap, batch));

        // The retired are put away and taken first by the new batch: nothing is made while they wait.
        var reused = Math.Min(retired, second.Count);
        // In the example of 8, 7 and 3 retired, all 3 are taken back, so the world holds 8 + 7 - 3
        // = 12 bombs. Retired bombs left over stay hidden.
        Assert.Equal(reused, second.Count(first.Contains));
        Assert.Equal(first.Count + second.Count - reused, h.Bombs.Count);
        Assert.All(first.Take(retired).Where(b => !second.Contains(b)), b => Assert.False(b.SceneObject.ActiveSelf));

        // The first batch's survivors come back within 5 to 10 s of going off; the retired never do.
        // The new batch, taken-back bombs too, hangs 3 s and falls as before; it has not yet gone round by then.
        h.Run(2.8f);
        Assert.All(second, b => Assert.Equal(50f, b.Transform.Position.Y, 3));
        Assert.All(second, b => Assert.False(b.hasExploded));
        // Ten seconds after the second drop, the kept bombs have returned exactly once. The new
        // batch landed after about 6.2 s and cannot return before about 11.2 s.
        h.Run(7.2f);
        Assert.Equal(kept.Count, h.LinesStarting("[AIRDROP] Benda dijatuhkan kembali di ("));
        Assert.All(second, b => Assert.True(b.hasExploded && !b.SceneObject.ActiveSelf));
    }

    /// <summary>
    /// The times pick the three stages of the cycle: release comes at 3 s, landing at about 6.2 s
    /// and the return at 11.2 s or later. The second number says whether the first batch has
    /// already exploded.
    /// </summary>
    [Theory]
    [InlineData(1f, 0)] // hanging: its first release never comes
    [InlineData(4.5f, 0)] // falling: it never lands
    [InlineData(7.5f, 1)] // hidden, waiting to come back: it never does
    public void A_bomb_retired_wherever_it_is_leaves_the_cycle_quietly(float retiredAfter, int firstBatchBangs)
    {
        // A cap below a batch leaves just the newest batch, made of the retired bombs first.
        var h = new HazardWorld(setup: m => m.MaxBombsInPlay = 1);
        h.Kit.Frames(1);
        h.Manager.DropObjects();
        var first = h.Manager.Bombs.ToList();
        h.Run(retiredAfter);
        // Taken as a starting level, so that the later counts measure what the second batch adds.
        var released = h.Lines("[AIRDROP] Bom mulai jatuh!");
        var bangs = h.Lines("[AIRDROP] BOOOM! Ledakan terjadi!");
        Assert.Equal(firstBatchBangs * first.Count, bangs);

        h.Manager.DropObjects();
        var second = h.Manager.Bombs.ToList();
        Assert.InRange(second.Count, 5, 10);
        // With a first batch of 6 and a second of 9, 6 are reused and 3 made, giving 9 objects.
        // With 9 and then 6, 6 are reused and 3 stay put away, again 9 objects.
        Assert.Equal(Math.Min(first.Count, second.Count), second.Count(first.Contains));
        Assert.Equal(Math.Max(first.Count, second.Count), h.Bombs.Count);
        Assert.All(first.Where(b => !second.Contains(b)), b => Assert.False(b.SceneObject.ActiveSelf));

        // No earlier wait touches them: they hang their full 3 s, and none is dropped again early.
        h.Run(2.8f);
        // A first batch retired after 1 s would have been released 2 s into this run, so an old
        // wait still going would show up here as an extra line.
        Assert.Equal(released, h.Lines("[AIRDROP] Bom mulai jatuh!"));
        Assert.All(second, b => Assert.Equal(50f, b.Transform.Position.Y, 3));
        Assert.All(second, b => Assert.True(b.SceneObject.Get<RigidBody>()!.IsKinematic));
        h.Run(3.2f);
        // Six seconds after the second drop the whole new batch has been let go but has not landed
        // yet.
        Assert.Equal(released + second.Count, h.Lines("[AIRDROP] Bom mulai jatuh!"));
        Assert.Equal(0, h.LinesStarting("[AIRDROP] Benda dijatuhkan kembali di ("));

        // Only the new batch lands and comes back.
        h.Run(14f);
        // Dropping a bomb again does not write the release line, so this count stays put while
        // bombs go round. In the 20 s since the second drop each bomb has landed and returned once
        // or twice.
        Assert.Equal(released + second.Count, h.Lines("[AIRDROP] Bom mulai jatuh!"));
        Assert.InRange(h.Lines("[AIRDROP] BOOOM! Ledakan terjadi!") - bangs, second.Count, 2 * second.Count);
        Assert.InRange(h.LinesStarting("[AIRDROP] Benda dijatuhkan kembali di ("), second.Count, 2 * second.Count);
        Assert.Equal(second, h.Manager.Bombs);
        Assert.All(first.Where(b => !second.Contains(b)), b => Assert.False(b.SceneObject.ActiveSelf));
    }

    [Fact]
    public void A_bomb_landing_close_costs_the_player_thirty_percent_of_the_maximum_and_a_far_one_nothing()
    {
        var near = new HazardWorld(dropDistance: 5f);
        near.Health.MaxHealth = 200f;
        near.Health.Health = 200f;
        near.Kit.Frames(1);
        // SpawnAirdrop just hangs one bomb; the release is a separate routine, which must be
        // started on the manager.
        var bomb = near.Manager.SpawnAirdrop()!;
        near.Manager.StartRoutine(near.Manager.ActivateGravity(bomb, 3f));
        near.Run(7f);
        Assert.Equal(1, near.Lines("[AIRDROP] BOOOM! Ledakan terjadi!"));
        // At a drop distance of 5 the bomb lands about 7 units away, within the radius of 10. The
        // loss is 30% of the maximum, 60 of 200, which leaves 140.
        Assert.Equal(140f, near.Health.Health);

        var far = new HazardWorld(dropDistance: 8f);
        far.Kit.Frames(1);
        far.Player.Transform.Position = new Vector3(0f, 0f, 0f);
        var farBomb = far.Manager.SpawnAirdrop()!;
        // The player is moved after the spawn because the bomb takes its place from where the
        // player stands at that moment.
        far.Player.Transform.Position = new Vector3(-40f, 0f, -40f);
        far.Manager.StartRoutine(far.Manager.ActivateGravity(farBomb, 3f));
        far.Run(7f);
        Assert.Equal(1, far.Lines("[AIRDROP] BOOOM! Ledakan terjadi!"));
        Assert.Equal(100f, far.Health.Health);
    }

    /// <summary>
    /// The player stands at the origin, so the X of the blast is the distance. Exactly 10 still
    /// hurts and takes 30 of 100.
    /// </summary>
    [Theory]
    [InlineData(0f, true)]
    [InlineData(10f, true)]
    [InlineData(10.01f, false)]
    public void The_radius_is_inclusive(float distance, bool hurt)
    {
        var h = new HazardWorld();
        h.Kit.Frames(1);
        h.Manager.Explode(new Vector3(distance, 0f, 0f));
        Assert.Equal(hurt ? 70f : 100f, h.Health.Health);
    }

    [Fact]
    public void Three_close_hits_leave_a_tenth_and_a_fourth_kills()
    {
        var h = new HazardWorld();
        h.Kit.Frames(1);
        for (var i = 0; i < 3; i++)
        {
            h.Manager.Explode(Vector3.Zero);
        }

        // Each hit takes 30 of the maximum, not of what is left: 100 - 3 × 30 = 10. A share of the
        // remainder would leave about 34, and a fourth hit would not kill.
        Assert.Equal(10f, h.Health.Health, 3);
        h.Manager.Explode(Vector3.Zero);
        h.Kit.Frames(2);
        Assert.True(h.Health.IsDead);
    }

    /// <summary>
    /// A drop sets the next day to the current one plus 3, not to the old one plus 3: day 10 with 3
    /// due gives 13. Being overdue is not enough, since on day 11 nothing falls and the due day
    /// stays 3.
    /// </summary>
    [Theory]
    [InlineData(1, 3, false, 3)]
    [InlineData(2, 3, false, 3)]
    [InlineData(3, 3, true, 6)]
    [InlineData(10, 3, true, 13)]
    [InlineData(11, 3, false, 3)]
    [InlineData(12, 3, true, 15)]
    [InlineData(7, 9, false, 9)]
    public void Drop_days_follow_the_schedule_and_catch_up_only_on_fitting_days(int day, int next, bool drops, int nextAfter)
    {
        var h = new HazardWorld(setup: m => m.nextDropDay = next);
        h.Clock!.currentDay = day;
        h.Kit.Frames(3);
        Assert.Equal(drops ? 1 : 0, h.Lines($"[AIRDROP] Hari ini: {day}, menjatuhkan beberapa bom!"));
        Assert.Equal(nextAfter, h.Manager.nextDropDay);
        // Three frames are run. On a drop day the first one drops and the other two write the
        // quiet line; on other days all three do.
        Assert.Equal(drops ? 2 : 3, h.Lines($"[AIRDROP] Hari ini {day}, tidak ada bom yang jatuh."));
        if (drops)
        {
            Assert.InRange(h.Bombs.Count, 5, 10);
        }
        else
        {
            Assert.Empty(h.Bombs);
        }
    }

    [Fact]
    public void An_explosion_tints_the_fog_until_the_clock_writes_its_own_again()
    {
        var h = new HazardWorld();
        // The clock must have written its fog before its colour is read as the value to return to.
        h.Kit.Frames(2);
        var clockFog = h.World.Rendering.FogColor;
        h.Manager.Explode(new Vector3(50f, 0f, 0f));
        Assert.Equal(new Color(0.4f, 0.2f, 0.1f), h.World.Rendering.FogColor);
        Assert.Equal(0.05f, h.World.Rendering.FogDensity);
        // Without a fade the tint lasts until the clock's next update, so a single frame brings
        // back its colour and density.
        h.Kit.Frames(1);
        Assert.Equal(clockFog, h.World.Rendering.FogColor);
        Assert.Equal(0.004f, h.World.Rendering.FogDensity);
    }

    [Fact]
    public void With_a_fade_the_tint_thins_out_over_the_clock_fog_and_leaves_it_exactly()
    {
        var h = new HazardWorld(setup: m => m.FogFadeSeconds = 2f);
        h.Kit.Frames(2);
        var clockFog = h.World.Rendering.FogColor;
        h.Manager.Explode(new Vector3(50f, 0f, 0f));
        h.Kit.Frames(1);
        // One frame into the 2 s fade the density has barely left the full tint of 0.05. A second
        // later it must lie clearly between that and the clock's 0.004.
        var early = h.World.Rendering.FogDensity;
        Assert.InRange(early, 0.04f, 0.05f);
        h.Run(1f);
        Assert.InRange(h.World.Rendering.FogDensity, 0.005f, early - 0.01f);
        h.Run(1.2f);
        // About 2.2 s have passed, so the fade is over, and the clock's values must return
        // exactly, with no trace of the tint.
        Assert.Equal(clockFog, h.World.Rendering.FogColor);
        Assert.Equal(0.004f, h.World.Rendering.FogDensity);
    }

    [Fact]
    public void The_explosion_shakes_plays_every_effect_and_the_sound()
    {
        var h = new HazardWorld();
        h.Kit.Frames(1);
        // At 30 units the blast is outside the damage radius, yet the shake, effect and sound
        // still happen.
        h.Manager.Explode(new Vector3(30f, 0f, 0f));
        // No frame has run since the trigger, so the full duration must still be left.
        Assert.Equal(h.Shaker.shakeDuration, h.Shaker.shakeTimeRemaining);
        var boom = Assert.Single(h.World.Objects, o => o.Name == "Boom" && !o.IsDestroyed);
        Assert.True(boom.Get<ParticleEffect>()!.IsPlaying);
        Assert.Contains(h.World.Audio.Played, p => p.Clip == "bang");
    }

    [Fact]
    public void A_bomb_on_a_roof_never_explodes_but_is_taken_back_after_its_lifetime()
    {
        var h = new HazardWorld(dropDistance: 10f, setup: m => m.UnexplodedLifetime = 6f);
        h.Kit.Frames(1);
        var bomb = h.Manager.SpawnAirdrop()!;
        var at = bomb.Transform.Position;
        // The building is put up under the hanging bomb after the spawn, since the spot is not
        // known before. Its top is at 8 units, where the bomb should come to rest.
        h.Kit.Building("Roof", at.X, at.Z, new Vector3(6f, 8f, 6f));
        h.Manager.StartRoutine(h.Manager.ActivateGravity(bomb, 0f));
        h.Run(4f);
        Assert.True(bomb.ActiveSelf);
        Assert.InRange(bomb.Transform.Position.Y, 8f, 8.6f);
        Assert.Equal(0, h.Lines("[AIRDROP] BOOOM! Ledakan terjadi!"));
        // Passes 6.2 s, just beyond the lifetime of 6 s: the bomb is hidden without the explosion
        // line having been written.
        h.Run(2.2f);
        Assert.False(bomb.ActiveSelf);
        // Covers the longest wait of 10 s, so the taken-back bomb must have been dropped again
        // exactly once.
        h.Run(10.1f);
        Assert.Equal(1, h.LinesStarting("[AIRDROP] Benda dijatuhkan kembali di ("));
    }

    [Fact]
    public void A_template_with_its_own_trigger_and_body_keeps_them_and_plays_its_own_sound_too()
    {
        // The manager is held back so that its templates can be replaced before it is added to the
        // world.
        var h = new HazardWorld(start: false);
        var own = h.World.Templates.Register("Own", w =>
        {
            var o = w.CreateObject("Bomb");
            o.Add(new SphereCollider { Radius = 0.4f });
            o.Add(new RigidBody { Mass = 40f });
            o.Add(new AirDropTrigger { explosionSound = new FortuneIsland.Platform.Audio.AudioClip("crack", 8000, new float[80]) });
            return o;
        });
        h.Manager.airDropPrefabs = [own];
        h.World.CreateObject("Air drops").Add(h.Manager);
        h.Kit.Frames(1);
        var bomb = h.Manager.SpawnAirdrop()!;
        // The manager adds a trigger or body only where the template has none; a second one, or a
        // mass other than 40, would show that it ignored the template's own.
        Assert.Single(bomb.Behaviours.OfType<AirDropTrigger>());
        Assert.Single(bomb.Behaviours.OfType<RigidBody>());
        Assert.Equal(40f, bomb.Get<RigidBody>()!.Mass);
        h.Manager.StartRoutine(h.Manager.ActivateGravity(bomb, 0f));
        h.Run(4f);
        Assert.Equal(1, h.Lines("[AIRDROP] Memutar suara ledakan..."));
        Assert.Contains(h.World.Audio.Played, p => p.Clip == "crack");
        Assert.Equal(0, h.Lines("[AIRDROP] Tidak ada suara ledakan yang ditetapkan di Inspector!"));
    }

    [Fact]
    public void Missing_pieces_write_their_lines_and_the_schedule_still_moves_on()
    {
        var h = new HazardWorld(setup: m =>
        {
            m.airDropPrefabs = [];
            m.cameraShake = null;
            m.explosionEffects = null;
        });
        h.Clock!.currentDay = 3;
        h.Kit.Frames(1);
        Assert.Equal(1, h.Lines("[AIRDROP] Tidak ada prefab airdrop yang tersedia!"));
        // The schedule moves on to day 6 although there was nothing to drop.
        Assert.Equal(6, h.Manager.nextDropDay);
        h.Manager.Explode(Vector3.Zero);
        Assert.Equal(1, h.Lines("[AIRDROP] Tidak ada goncangan kamera yang terhubung!"));
        // Damage does not depend on the camera shake or the effects being set.
        Assert.Equal(70f, h.Health.Health);

        var lost = new HazardWorld(clock: false, setup: m => m.player = null);
        lost.Kit.Frames(2);
        Assert.Equal(1, lost.Lines("[AIRDROP] Player tidak ditemukan! Pastikan sudah diassign."));
        // The missing clock is reported on each of the two frames, but the missing player just
        // once.
        Assert.Equal(2, lost.Lines("[AIRDROP] DayNightCycle tidak ditemukan!"));
        Assert.False(lost.Manager.IsScheduled(nameof(AirDropManager.ToggleAirDropManager)));
        Assert.Null(lost.Manager.SpawnAirdrop());
    }

    [Fact]
    public void A_trigger_without_manager_reports_it_and_stays_hidden()
    {
        var h = new HazardWorld();
        var bomb = h.World.CreateObject("Stray", new Vector3(0f, 3f, 0f), Quaternion.Identity);
        bomb.Add(new SphereCollider { Radius = 0.4f });
        bomb.Add(new RigidBody());
        bomb.Add(new AirDropTrigger());
        // A fall of 3 units takes about 0.8 s, so the bomb has long landed. With no manager to
        // drop it again, it stays hidden.
        h.Run(2f);
        Assert.Equal(1, h.Lines("[AIRDROP] Manager tidak ditemukan!"));
        Assert.False(bomb.ActiveSelf);
    }

    [Fact]
    public void The_activity_flag_flips_every_interval_and_the_toggle_disables_every_four_minutes()
    {
        // Two switches run side by side: the manager flips its isActive flag every 120 s here,
        // while AirDropToggle flips the manager's Enabled every 240 s.
        var h = new HazardWorld(setup: m => m.toggleInterval = 120f);
        var toggle = h.World.CreateObject("Toggle").Add(new AirDropToggle { airDropManager = h.Manager });
        h.Run(119f);
        Assert.True(h.Manager.isActive);
        h.Run(2f);
        Assert.False(h.Manager.isActive);
        Assert.Equal(1, h.Lines("[AIRDROP] AirDropManager Nonaktif"));
        h.Run(120f);
        Assert.True(h.Manager.isActive);
        Assert.Equal(1, h.Lines("[AIRDROP] AirDropManager Aktif"));
        // At 241 s the flag has flipped twice and is true again, while the toggle has just
        // switched the component off for the first time.
        Assert.False(h.Manager.Enabled);
        h.Run(240f);
        Assert.True(h.Manager.Enabled);

        // The player's switch flips it now; the clock of switches starts again from there.
        toggle.SwitchNow();
        Assert.False(h.Manager.Enabled);
        h.Run(239f);
        Assert.False(h.Manager.Enabled);
        h.Run(2f);
        Assert.True(h.Manager.Enabled);
    }

    [Fact]
    public void The_shaker_moves_in_local_x_and_y_and_returns_exactly_even_when_retriggered()
    {
        var h = new HazardWorld();
        // Set before the first frame, so this is the resting place the shaker must return to.
        h.Shaker.Transform.LocalPosition = new Vector3(1f, 2f, 3f);
        h.Kit.Frames(1);
        h.Shaker.TriggerShake();
        h.Kit.Frames(10);
        var p = h.Shaker.Transform.LocalPosition;
        Assert.Equal(3f, p.Z);
        Assert.NotEqual(new Vector3(1f, 2f, 3f), p);
        Assert.InRange(MathF.Abs(p.X - 1f), 0f, 0.3f);
        // Triggered while the shaker is off its resting place. Had it taken the current spot as
        // the new rest, it would end displaced.
        h.Shaker.TriggerShake();
        h.Run(0.45f);
        // About 0.62 s have passed since the first trigger but 0.45 s since the second, so time
        // being left shows that the second call restarted the count.
        Assert.True(h.Shaker.shakeTimeRemaining > 0f);
        h.Run(0.1f);
        Assert.Equal(new Vector3(1f, 2f, 3f), h.Shaker.Transform.LocalPosition);
    }
}
