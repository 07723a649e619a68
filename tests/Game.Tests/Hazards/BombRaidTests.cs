/*
 * Checks a bomb raid by running it in a simulated world and reading back what happened: objects in
 * play, sounds logged, subtitle text, music state. A test builds a Raid, which wires a BombDropper
 * to a player, a label, a bomb template and a fire effect, then advances time through the kit or
 * by stepping the world, and asserts at chosen moments. Those moments rest on one timetable: about
 * 4 s of warning, then one wave of seven bombs a second for activeDuration, then inactiveDuration
 * of quiet before the next siren. Tests change that timetable through the setup callback, so a
 * change to the default timings means recalculating their run times.
 */
using System.Numerics;
using FortuneIsland.Game.Hazards;
using FortuneIsland.Game.Tests.Kit;
using FortuneIsland.Platform.Audio;
using FortuneIsland.Platform.Core;
using FortuneIsland.Platform.Physics;
using FortuneIsland.Platform.Rendering;
using FortuneIsland.Platform.UI;

namespace FortuneIsland.Game.Tests.Hazards;

public class BombRaidTests
{
    /// <summary>
    /// The clip names matter: tests find siren, music and bang in the audio log by these strings.
    /// </summary>
    private static readonly AudioClip Siren = new("siren", 8000, new float[8000]);
    private static readonly AudioClip Music = new("music", 8000, new float[8000]);
    private static readonly AudioClip Bang = new("bang", 8000, new float[800]);

    /// <summary>
    /// A fresh world holding one configured dropper. A test may replace the function that builds a
    /// bomb, change the dropper's settings, or both.
    /// </summary>
    private sealed class Raid
    {
        public Raid(Func<World, SceneObject>? bomb = null, Action<BombDropper>? setup = null)
        {
            Kit = new KitWorld();
            Kit.World.MakeCurrent();
            Player = Kit.World.CreateObject("Player", new Vector3(0f, 0f, 0f), Quaternion.Identity);
            Subtitle = Kit.World.CreateObject("Subtitle").Add(new Label());
            Effect = Kit.World.Templates.Register("Fire", w => w.CreateObject("Fire"));
            // The default bomb has a collider and a body but no Bomb behaviour, so the dropper has
            // to add one itself when it drops it.
            var template = Kit.World.Templates.Register("Raid bomb", bomb ?? (w =>
            {
                var o = w.CreateObject("Raid bomb");
                o.Add(new SphereCollider { Radius = 0.3f });
                o.Add(new RigidBody { Mass = 30f });
                return o;
            }));
            // Equal minimum and maximum make a wave exactly seven bombs wherever they land, and a
            // single effect and a single sound make one fire and one bang per explosion. The exact
            // counts in the tests depend on both.
            Dropper = new BombDropper
            {
                bombPrefab = template,
                playerTransform = Player.Transform,
                sirenSound = Siren,
                tensionMusic = Music,
                subtitleText = Subtitle,
                bombExplosions = [Effect],
                explosionSounds = [Bang],
                activeDuration = 3f,
                inactiveDuration = 10f,
                minBombs = 7,
                maxBombs = 7,
            };
            // Runs before the dropper joins the world, so it starts with the changed settings
            // already in place.
            setup?.Invoke(Dropper);
            Kit.World.CreateObject("Raid").Add(Dropper);
        }

        public KitWorld Kit { get; }

        public SceneObject Player { get; }

        public Label Subtitle { get; }

        public Template Effect { get; }

        /// <summary>
        /// Exposed so that tests can read its state, switch it off, or stop and restart it while
        /// the world runs.
        /// </summary>
        public BombDropper Dropper { get; }

        /// <summary>Things of this name in play (an exploded bomb put away for the next wave is not).</summary>
        public int Alive(string name) => Kit.World.Objects.Count(o => o.Name == name && !o.IsDestroyed && o.ActiveInHierarchy);

        /// <summary>Bombs spawned so far: those still falling and those that left their fire behind.</summary>
        public int Dropped => Alive("Raid bomb") + Alive("Fire");
    }

    [Fact]
    public void The_tension_music_follows_the_music_and_master_volumes_and_not_the_effects_volume()
    {
        var r = new Raid();
        var audio = r.Kit.World.Audio;
        audio.MasterVolume = 0.8f;
        audio.MusicVolume = 0.5f;
        audio.EffectsVolume = 0.1f;
        // 4.5 s is past the warning, so the tension music is already on.
        r.Kit.Run(4.5f);
        var music = r.Dropper.musicSource!;
        Assert.True(music.IsPlaying);
        Assert.Equal(SoundBus.Music, music.Bus);
        // Master 0.8 times music 0.5 gives 0.4, scaled by the source's own volume. The effects
        // volume of 0.1 is set far from both so that mixing it in would show.
        Assert.Equal(0.4f * music.Volume, audio.MixedVolumeOf(music.Voice), 3);

        // A change in the settings reaches the music while it plays.
        audio.MusicVolume = 0f;
        // No frame is run between the setting and the reading, so the new volume has to count at
        // once.
        Assert.Equal(0f, audio.MixedVolumeOf(music.Voice), 3);
        audio.MusicVolume = 1f;
        audio.MasterVolume = 0.25f;
        Assert.Equal(0.25f * music.Volume, audio.MixedVolumeOf(music.Voice), 3);
    }

    [Fact]
    public void A_cycle_warns_with_a_blinking_subtitle_then_drops_a_wave_a_second_then_goes_quiet_and_begins_again()
    {
        var r = new Raid();
        var toggles = 0;
        var last = true;
        var visibleSteps = 0;
        // 241 frames end just past the 4 s warning, so the loop sees the whole blink and the first
        // wave. It goes frame by frame because a toggle between two longer runs would be missed.
        for (var i = 0; i < 241; i++)
        {
            r.Kit.Frames(1);
            if (r.Subtitle.Enabled != last)
            {
                toggles++;
                last = r.Subtitle.Enabled;
            }

            if (i == 10)
            {
                Assert.Equal("\u26A0\uFE0F Bahaya! Bom akan jatuh! \u26A0\uFE0F", r.Subtitle.Text);
                Assert.False(r.Subtitle.Enabled);
                Assert.True(r.Dropper.isBlinking);
                Assert.False(r.Dropper.isDroppingBombs);
            }

            // Text is checked as well because the label ends up enabled but empty, which is not a
            // visible warning.
            if (r.Subtitle.Enabled && r.Subtitle.Text.Length > 0)
            {
                visibleSteps++;
            }
        }

        // 4 s of warning at a 0.5 s half-period: 8 toggles, ending visible and empty.
        Assert.Equal(8, toggles);
        // The label goes dark first, then is shown for four of the eight half-second spells: 4 x
        // 30 frames is about 120, with room for frames at the edges.
        Assert.InRange(visibleSteps, 100, 125);
        Assert.True(r.Subtitle.Enabled);
        Assert.Equal(string.Empty, r.Subtitle.Text);
        Assert.False(r.Dropper.isBlinking);
        Assert.True(r.Dropper.isDroppingBombs);
        Assert.Contains(r.Kit.World.Audio.Played, p => p.Clip == "siren");
        Assert.Contains(r.Kit.World.Audio.Played, p => p.Clip == "music" && p.Loop);
        Assert.True(r.Dropper.musicSource!.IsPlaying);

        // Waves at 4, 5 and 6 s of 7 bombs each, spread around the player at world heights.
        Assert.Equal(7, r.Dropped);
        foreach (var bomb in r.Kit.World.Objects.Where(o => o.Name == "Raid bomb"))
        {
            var p = bomb.Transform.Position;
            Assert.InRange(p.X, -50f, 50f);
            Assert.InRange(p.Z, -50f, 50f);
            Assert.InRange(p.Y, 9.9f, 100f);
        }

        // This reaches about 7 s, after the waves at 4, 5 and 6 s: 3 x 7 = 21. Some bombs may have
        // landed by now, which is why fires are counted too.
        r.Kit.Run(3f);
        Assert.Equal(21, r.Dropped);
        Assert.False(r.Dropper.isDroppingBombs);
        Assert.False(r.Dropper.musicSource!.IsPlaying);

        // Every bomb hits the ground, plays a sound, leaves its effect and is gone.
        r.Kit.Run(6f);
        Assert.Equal(0, r.Alive("Raid bomb"));
        Assert.Equal(21, r.Kit.World.Objects.Count(o => o.Name == "Fire"));
        Assert.Equal(21, r.Kit.World.Audio.Played.Count(p => p.Clip == "bang"));

        // The next siren comes 4 + 3 + 10 s after the first.
        Assert.Single(r.Kit.World.Audio.Played, p => p.Clip == "siren");
        // From about 13 s to just past 17 s, where the second siren is due.
        r.Kit.Run(4f);
        Assert.Equal(2, r.Kit.World.Audio.Played.Count(p => p.Clip == "siren"));
        r.Kit.AssertNoErrors();
    }

    [Fact]
    public void Without_a_siren_the_first_wave_still_comes_after_the_delay_silently_and_without_a_subtitle()
    {
        var r = new Raid(setup: d => d.sirenSound = null);
        r.Kit.Run(3.9f);
        Assert.Equal(0, r.Alive("Raid bomb"));
        Assert.Equal(string.Empty, r.Subtitle.Text);
        // The two runs bracket the drop: nothing at 3.9 s, a full wave at 4.1 s.
        r.Kit.Run(0.2f);
        Assert.Equal(7, r.Alive("Raid bomb"));
    }

    [Theory]
    [InlineData(0f, 0)]
    [InlineData(2.5f, 3)]
    public void The_number_of_waves_is_the_active_duration_rounded_up(float active, int waves)
    {
        var r = new Raid(setup: d => d.activeDuration = active);
        // The extra 1.5 s leaves room for one wave too many to show. With 2.5 s active, waves come
        // at 4, 5 and 6 s, and the run ends at 8 s, well before the next cycle. With 0 s there is
        // none.
        r.Kit.Run(4f + active + 1.5f);
        Assert.Equal(waves * 7, r.Dropped);
    }

    [Fact]
    public void A_bomb_ignores_what_is_not_player_enemy_or_ground_and_explodes_once_when_it_gets_there()
    {
        // The long delay keeps the dropper's own bombs out of the test, while its template and
        // effect lists are still used.
        var r = new Raid(setup: d => d.sirenDelay = 100f);
        var npc = r.Kit.Building("Townsperson", 0f, 0f, new Vector3(2f, 2f, 2f));
        npc.Tag = "NPC";
        r.Kit.Frames(1);
        var bomb = r.Kit.World.Spawn(r.Dropper.bombPrefab, new Vector3(0f, 5f, 0f), Quaternion.Identity)!;
        bomb.Add(new Bomb { explosions = r.Dropper.bombExplosions, explosionSounds = r.Dropper.explosionSounds });
        // Two seconds let the bomb fall on the townsperson's block, whose tag must not set it off.
        r.Kit.Run(2f);
        Assert.False(bomb.IsDestroyed);
        // With the block gone the bomb drops on to the ground, which does set it off.
        npc.SetActive(false);
        r.Kit.Run(1.5f);
        // This bomb was spawned by hand and is destroyed when it explodes, unlike the dropper's
        // own, which are only switched off for reuse.
        Assert.True(bomb.IsDestroyed);
        Assert.Equal(1, r.Kit.World.Objects.Count(o => o.Name == "Fire"));
    }

    [Fact]
    public void A_template_that_carries_its_own_bomb_is_not_given_a_second_one_and_explodes_once()
    {
        var r = new Raid(bomb: w =>
        {
            var o = w.CreateObject("Raid bomb");
            o.Add(new SphereCollider { Radius = 0.3f });
            o.Add(new RigidBody { Mass = 30f });
            o.Add(new Bomb());
            return o;
        }, setup: d => d.activeDuration = 1f);
        r.Kit.Run(4.1f);
        var bombs = r.Kit.World.Objects.Where(o => o.Name == "Raid bomb").ToList();
        Assert.Equal(7, bombs.Count);
        Assert.All(bombs, b => Assert.Single(b.Behaviours.OfType<Bomb>()));
        // The bomb brought by the template starts without effects, so the dropper must hand it its
        // own list, the very same object.
        Assert.All(bombs, b => Assert.Same(r.Dropper.bombExplosions, b.Get<Bomb>()!.explosions));
        r.Kit.Run(5f);
        Assert.Equal(7, r.Kit.World.Objects.Count(o => o.Name == "Fire"));
    }

    [Fact]
    public void Bombs_without_effects_report_it_and_are_still_removed_and_bombs_on_roofs_go_after_their_lifetime()
    {
        var r = new Raid(setup: d =>
        {
            d.activeDuration = 1f;
            d.bombExplosions = [];
            d.UnexplodedLifetime = 5f;
            d.minDropHeight = 30f;
            d.maxDropHeight = 30f;
        });
        // The roof spans -50 to 50 both ways, the whole area bombs are spread over, so all seven
        // land on it instead of the ground. Dropping from 30 starts them above its height of 10.
        r.Kit.Building("Roof", 0f, 0f, new Vector3(100f, 10f, 100f));
        r.Kit.Run(4.1f);
        Assert.Equal(7, r.Alive("Raid bomb"));
        // The lifetime runs from the drop, not the landing: dropped at about 4 s, due at about 9
        // s. The bombs are still there at 8.6 s and gone by 9.2 s.
        r.Kit.Run(4.5f);
        Assert.Equal(7, r.Alive("Raid bomb"));
        r.Kit.Run(0.6f);
        Assert.Equal(0, r.Alive("Raid bomb"));

        // A second world without a roof, with a null list instead of an empty one: the bombs reach
        // the ground, and the error is logged.
        var ground = new Raid(setup: d =>
        {
            d.activeDuration = 1f;
            d.bombExplosions = null;
        });
        ground.Kit.Run(9f);
        Assert.Equal(0, ground.Alive("Raid bomb"));
        Assert.Contains(ground.Kit.World.Log.Lines(LogLevel.Error), l => l.Contains("has no explosion effects", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(1f / 60f, false)]
    [InlineData(1f / 60f, true)]
    [InlineData(0.35f, false)]
    [InlineData(1.5f, false)]
    [InlineData(1.5f, true)]
    public void Bombs_lying_on_a_roof_go_on_the_first_frame_their_lifetime_is_up(float dt, bool dropperOff)
    {
        // Frames of 1.5 s are longer than the time the dropper gives itself to wake a bomb
        // before its end; the dropper switched off leaves its bombs to count their own time.
        var r = new Raid(setup: d =>
        {
            d.activeDuration = 1f;
            // Keeps a second raid out of the 20 s watched, so a bomb that has gone does not come
            // back into play.
            d.inactiveDuration = 100f;
            d.UnexplodedLifetime = 5f;
            d.minDropHeight = 30f;
            d.maxDropHeight = 30f;
        });
        r.Kit.Building("Roof", 0f, 0f, new Vector3(100f, 10f, 100f));
        var world = r.Kit.World;
        // NaN means no bomb has been seen yet. Afterwards it holds the end of the first frame with
        // bombs in play, from which the 5 s are counted.
        var armedAt = double.NaN;
        var lying = new List<SceneObject>();
        // For each bomb, the last frame time at which it was still there and the first at which it
        // was gone.
        var gone = new Dictionary<SceneObject, (double Before, double At)>();
        var before = 0.0;
        while (world.Time.Time < 20.0)
        {
            world.Step(dt);
            var now = world.Time.Time;
            if (double.IsNaN(armedAt) && r.Alive("Raid bomb") > 0)
            {
                armedAt = now;
                lying = world.Objects.Where(o => o.Name == "Raid bomb" && o.ActiveInHierarchy).ToList();
            }

            if (dropperOff && !double.IsNaN(armedAt) && now >= armedAt + 2.0)
            {
                r.Dropper.Enabled = false;
            }

            foreach (var bomb in lying)
            {
                // Only the first frame without the bomb is recorded; later frames would overwrite
                // the time that matters.
                if (!bomb.ActiveInHierarchy && !gone.ContainsKey(bomb))
                {
                    gone[bomb] = (before, now);
                }
            }

            before = now;
        }

        Assert.Equal(7, lying.Count);
        Assert.Equal(7, gone.Count);
        Assert.All(gone.Values, g =>
        {
            Assert.True(g.At >= armedAt + 5.0, $"taken at {g.At}, armed at {armedAt}");
            // Together the two checks allow one frame only. If bombs appear at 6.0 s with frames
            // of 1.5 s, they are due at 11.0 s: present at 10.5 s, they must be gone at 12.0 s.
            Assert.True(g.Before < armedAt + 5.0, $"taken at {g.At}, a frame late (armed at {armedAt})");
        });
        Assert.Equal(0, world.Audio.Played.Count(p => p.Clip == "bang"));
        r.Kit.AssertNoErrors();
    }

    [Fact]
    public void Exploded_bombs_are_put_away_and_the_next_raid_drops_the_same_ones_which_fall_and_explode_again()
    {
        var r = new Raid(setup: d =>
        {
            // The cycle becomes 4 + 1 + 5 = 10 s, so the waves fall at about 4 s and 14 s.
            d.activeDuration = 1f;
            d.inactiveDuration = 5f;
        });
        r.Kit.Run(4.1f);
        var first = r.Kit.World.Objects.Where(o => o.Name == "Raid bomb" && o.ActiveInHierarchy).ToList();
        Assert.Equal(7, first.Count);
        r.Kit.Run(6f);
        Assert.Equal(0, r.Alive("Raid bomb"));
        Assert.Equal(7, r.Kit.World.Audio.Played.Count(p => p.Clip == "bang"));
        Assert.All(first, b => Assert.False(b.IsDestroyed));

        // The second raid's wave: the same seven, armed, at rest and high up again.
        r.Kit.Run(4f);
        var second = r.Kit.World.Objects.Where(o => o.Name == "Raid bomb" && o.ActiveInHierarchy).ToList();
        Assert.Equal(7, second.Count);
        // Compared as sets, since the order in which bombs are reused does not matter.
        Assert.Equal(first.ToHashSet(), second.ToHashSet());
        Assert.All(second, b => Assert.False(b.Get<Bomb>()!.HasExploded));
        Assert.All(second, b => Assert.InRange(b.Transform.Position.Y, 5f, 100f));
        // Counts inactive objects too, so it shows that the second wave built no new bombs.
        Assert.Equal(7, r.Kit.World.Objects.Count(o => o.Name == "Raid bomb"));

        // They touch the same ground again and go off again: none is left lying there.
        r.Kit.Run(6f);
        Assert.Equal(0, r.Alive("Raid bomb"));
        Assert.Equal(14, r.Kit.World.Audio.Played.Count(p => p.Clip == "bang"));
        r.Kit.AssertNoErrors();
    }

    [Fact]
    public void A_raid_with_its_bombs_and_blasts_built_ahead_plays_exactly_as_one_that_builds_them_on_the_spot()
    {
        (List<string> Sounds, List<Vector3> Bombs, float NextRandom) Play(int bombs, int blasts)
        {
            var r = new Raid(setup: d =>
            {
                d.PreparedBombs = bombs;
                d.PreparedBlasts = blasts;
            });
            r.Kit.Frames(1);
            Assert.Equal(0, r.Alive("Raid bomb"));
            // After one frame the prepared bombs are waiting in the pool, and none counts as being
            // in play.
            Assert.Equal(bombs, r.Kit.World.Pools.Of(r.Dropper.bombPrefab!).Ready);
            r.Kit.Run(20f);
            var world = r.Kit.World;
            return (
                [.. world.Audio.Played.Select(p => $"{p.Clip} {p.Source} {p.RealTime}")],
                [.. world.Objects.Where(o => o.Name == "Raid bomb" && o.ActiveInHierarchy).Select(o => o.Transform.Position)],
                world.Random.Value);
        }

        var plain = Play(0, 0);
        // 30 bombs cover the 21 a raid drops, while 10 blasts are fewer than its 21 explosions.
        var prepared = Play(30, 10);
        Assert.Contains(plain.Sounds, s => s.StartsWith("bang", StringComparison.Ordinal));
        Assert.Equal(plain.Sounds, prepared.Sounds);
        Assert.Equal(plain.Bombs, prepared.Bombs);
        // Building ahead must not draw from the world's random numbers: one extra draw would shift
        // each later one, and with it where bombs fall.
        Assert.Equal(plain.NextRandom, prepared.NextRandom);
    }

    [Fact]
    public void Stopping_the_raid_silences_it_and_clears_the_warning_and_starting_sounds_the_siren_again()
    {
        var r = new Raid();
        r.Kit.Run(1f);
        // Stopped at 1 s, in the middle of the blinking. The label must be left enabled, or text
        // shown in it later would stay hidden.
        r.Dropper.StopRaid();
        Assert.False(r.Dropper.IsRunning);
        Assert.Equal(string.Empty, r.Subtitle.Text);
        Assert.True(r.Subtitle.Enabled);
        // Long enough to pass the 4 s mark at which the first wave would have come.
        r.Kit.Run(10f);
        Assert.Equal(0, r.Kit.World.Objects.Count(o => o.Name == "Raid bomb"));
        r.Dropper.Restart();
        // No frame has run since the restart, so the siren must sound within the call itself. The
        // full warning then runs again before bombs fall.
        Assert.Equal(2, r.Kit.World.Audio.Played.Count(p => p.Clip == "siren"));
        r.Kit.Run(4.1f);
        Assert.Equal(7, r.Alive("Raid bomb"));
    }
}
