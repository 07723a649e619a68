/*
 * Tests HealthComponent: damage and healing, blood effects, the declaration of death and the coins
 * it drops. Fixture builds a world with one body and only the templates a test asks for, then
 * steps once so that the component has started. Damage changes the health at once, but death is
 * declared by a check, either one scheduled by the hit or a periodic one. Tests therefore step the
 * world by Dt before they look at deaths, and the step counts are chosen around those delays.
 */
using System.Numerics;
using FortuneIsland.Game.Hazards;
using FortuneIsland.Kit.Combat;
using FortuneIsland.Platform.Audio;
using FortuneIsland.Platform.Core;
using FortuneIsland.Platform.Physics;

namespace FortuneIsland.Game.Tests.Hazards;

public class HealthComponentTests
{
    private const float Dt = 0.01f;
    private static readonly AudioClip Jingle = new("jingle", 8000, new float[80]);

    /// <summary>
    /// Stands in the scene as the screen overlay and only counts the calls, so a test can tell both
    /// whether and how often it was told.
    /// </summary>
    private sealed class Overlay : Behaviour, IScreenBloodOverlay
    {
        public int Hits { get; private set; }

        public void PlayerTookDamage() => Hits++;
    }

    /// <summary>
    /// Adds nothing to DamageDealer; its presence marks an object as a weapon that death has to
    /// switch off.
    /// </summary>
    private sealed class Sword : DamageDealer
    {
    }

    private sealed class Fixture
    {
        /// <summary>
        /// Templates that are not asked for stay null and are passed on as null, which is how the
        /// tests reach the cases without coins or blood.
        /// </summary>
        public Fixture(bool coins = false, bool blood = false, bool sound = true)
        {
            World = new World(5);
            World.MakeCurrent();
            if (coins)
            {
                Coin = World.Templates.Register("Coin", w =>
                {
                    var o = w.CreateObject("Coin");
                    o.Tag = "Item";
                    return o;
                });
            }

            if (blood)
            {
                Splash = World.Templates.Register("Splash", w => w.CreateObject("Splash"));
                Pool = World.Templates.Register("Pool", w => w.CreateObject("Pool"));
            }

            // Placed away from the origin, so that coins or effects spawned around zero instead of
            // around the body would be noticed.
            Body = World.CreateObject("Body", new Vector3(10f, 0f, -4f), Quaternion.Identity);
            Health = Body.Add(new HealthComponent { coinPrefab = Coin, BloodHitParticle = Splash, BloodEffectPersistent = Pool, coinSpawnSound = sound ? Jingle : null });
            // Counts the events themselves, which IsDead cannot do: a death declared twice would
            // leave that flag unchanged.
            Health.OnDeath += () => Deaths++;
            World.Step(Dt);
        }

        public World World { get; }

        public Template? Coin { get; }

        public Template? Splash { get; }

        public Template? Pool { get; }

        public SceneObject Body { get; }

        public HealthComponent Health { get; }

        public int Deaths { get; private set; }

        public List<SceneObject> Coins => World.Objects.Where(o => o.Name == "Coin" && !o.IsDestroyed).ToList();

        public int Named(string name) => World.Objects.Count(o => o.Name == name && !o.IsDestroyed);
    }

    [Fact]
    public void A_light_hit_lowers_health_and_the_check_after_it_finds_the_body_alive()
    {
        var f = new Fixture(blood: true);
        f.Health.DoDamage(30f, Vector3.Zero);
        Assert.Equal(70f, f.Health.Health);
        // The hit only schedules the check, so the health is already 70 here while the verdict
        // comes in the steps below.
        Assert.True(f.Health.IsScheduled(nameof(HealthComponent.CheckHealthState)));
        f.World.Step(Dt, 3);
        Assert.False(f.Health.IsDead);
        Assert.Equal(0, f.Named("Pool"));
        Assert.Equal(0, f.Named("Splash"));
    }

    /// <summary>
    /// A body starts at 100. Damage of -50 would give 150 and is held at 100, and damage of 250
    /// would give -150 and is held at 0.
    /// </summary>
    [Theory]
    [InlineData(-50f, 100f)]
    [InlineData(250f, 0f)]
    public void Damage_and_healing_stay_within_the_health_range(float damage, float after)
    {
        var f = new Fixture();
        HealthComponent.DoDamage(f.Health, damage, Vector3.One);
        Assert.Equal(after, f.Health.Health);
    }

    /// <summary>
    /// The limit of 10 belongs to the bleeding side. Going from 100 to 10 brings the effect, 9 must
    /// not add a second one, healing back to 10 keeps it, and only 11 removes it.
    /// </summary>
    [Fact]
    public void Health_at_a_tenth_brings_the_lasting_blood_and_healing_above_it_takes_it_away()
    {
        var f = new Fixture(blood: true);
        f.Health.DoDamage(90f, new Vector3(1f, 2f, 3f));
        Assert.True(f.Health.activeBloodEffect.IsAlive());
        Assert.Same(f.Body.Transform, f.Health.activeBloodEffect.Transform.Parent);
        f.Health.DoDamage(1f, Vector3.One);
        Assert.Equal(1, f.Named("Pool"));

        f.Health.AddHealth(1f);
        Assert.Equal(10f, f.Health.Health);
        Assert.True(f.Health.activeBloodEffect.IsAlive());
        f.Health.AddHealth(1f);
        // The removal shows after a step, so the reference and the object count are read only
        // then.
        f.World.Step(Dt);
        Assert.Null(f.Health.activeBloodEffect);
        Assert.Equal(0, f.Named("Pool"));
    }

    /// <summary>
    /// A hit point of exactly zero is taken as no point at all, and a thousandth of a unit away
    /// from it is enough to count as one.
    /// </summary>
    [Fact]
    public void A_splash_appears_at_the_hit_point_for_three_seconds_but_never_for_a_hit_at_the_origin()
    {
        var f = new Fixture(blood: true);
        f.Health.DoDamage(1f, Vector3.Zero);
        f.World.Step(Dt);
        Assert.Equal(0, f.Named("Splash"));

        f.Health.DoDamage(1f, new Vector3(0f, 1e-3f, 0f));
        f.World.Step(Dt);
        var splash = Assert.Single(f.World.Objects, o => o.Name == "Splash");
        Assert.Equal(new Vector3(0f, 1e-3f, 0f), splash.Transform.Position);
        // With the step already taken this makes 2.96 seconds, just short of three; the ten steps
        // after it reach 3.06.
        f.World.Step(Dt, 295);
        Assert.False(splash.IsDestroyed);
        f.World.Step(Dt, 10);
        Assert.True(splash.IsDestroyed);
    }

    /// <summary>
    /// From 20, the first hit leaves 10 and the second 0, before any check has run. Both hits ask
    /// for a check, yet only one death, one sound and one burst of coins may follow.
    /// </summary>
    [Fact]
    public void Two_killing_hits_in_one_frame_declare_one_death_with_one_burst_and_switch_off_the_weapons()
    {
        var f = new Fixture(coins: true);
        // The sword hangs two levels below the body, so the search for weapons must go deeper than
        // direct children, and the hand between them must stay active.
        var hand = f.World.CreateObject("Hand", f.Body.Transform);
        var sword = f.World.CreateObject("Sword", hand.Transform);
        sword.Add<Sword>();
        f.Health.Health = 20f;
        f.Health.DoDamage(10f, Vector3.Zero);
        f.Health.DoDamage(10f, Vector3.Zero);
        f.World.Step(Dt, 3);
        Assert.True(f.Health.IsDead);
        Assert.Equal(1, f.Deaths);
        Assert.False(sword.ActiveSelf);
        Assert.True(hand.ActiveSelf);
        var count = f.Coins.Count;
        // These are the limits of the default coin range; its upper bound is exclusive, so 99 is
        // the most that can drop.
        Assert.InRange(count, 50, 99);
        Assert.Single(f.World.Audio.Played, p => p.Clip == Jingle.Name);

        // Later checks find the body still dead and do nothing more.
        f.World.Step(Dt, 120);
        Assert.Equal(1, f.Deaths);
        Assert.Equal(count, f.Coins.Count);
    }

    [Fact]
    public void A_direct_write_of_zero_is_declared_dead_within_half_a_second_and_a_revived_body_dies_again()
    {
        var f = new Fixture(coins: true);
        f.World.Step(Dt, 10);
        f.Health.Health = 0f;
        // No hit has scheduled a check, so only the periodic one can notice the zero; 51 steps are
        // 0.51 seconds, just over its half second.
        f.World.Step(Dt, 51);
        Assert.Equal(1, f.Deaths);
        var first = f.Coins.Count;

        f.Health.AddHealth(40f);
        // The dead state is cleared by a check too. Without this wait the next hit would fall on a
        // body still counted as dead and no second death could be told apart.
        f.World.Step(Dt, 51);
        Assert.False(f.Health.IsDead);
        f.Health.DoDamage(100f, Vector3.Zero);
        f.World.Step(Dt, 3);
        Assert.Equal(2, f.Deaths);
        Assert.True(f.Coins.Count > first);
    }

    /// <summary>
    /// The upper bound is exclusive unless both bounds are equal, so 7 and 7 give exactly 7. For -3
    /// and 2 the draw lies between -3 and 1, and negative draws spawn nothing, which leaves 0 or 1
    /// coins. An expected value of zero or less merely selects the range check.
    /// </summary>
    [Theory]
    [InlineData(7, 7, 7)]
    [InlineData(0, 0, 0)]
    [InlineData(-3, 2, -1)]
    public void The_coin_count_follows_the_bounds_and_nothing_spawns_for_zero_or_less(int min, int max, int expectedAtMost)
    {
        var f = new Fixture(coins: true);
        f.Health.minCoins = min;
        f.Health.maxCoins = max;
        f.Health.DropCoins();
        var count = f.Coins.Count;
        if (expectedAtMost <= 0)
        {
            Assert.InRange(count, 0, Math.Max(0, max - 1));
        }
        else
        {
            Assert.Equal(expectedAtMost, count);
        }
    }

    [Fact]
    public void Coins_land_in_the_square_around_the_body_half_a_unit_up_and_are_thrown_upwards()
    {
        var f = new Fixture();
        f.World.UsePhysics();
        // This template has a rigid body, unlike the one in Fixture, so that the throw can be
        // measured. No step follows the drop and gravity is off, so the velocity read below is the
        // throw alone.
        var coin = f.World.Templates.Register("Coin", w =>
        {
            var o = w.CreateObject("Coin");
            o.Add(new SphereCollider { Radius = 0.1f });
            o.Add(new RigidBody { UseGravity = false });
            return o;
        });
        f.Health.coinPrefab = coin;
        f.Health.minCoins = 40;
        // With the upper bound exclusive, 40 and 41 leave 40 as the only possible count.
        f.Health.maxCoins = 41;
        f.Health.DropCoins();
        Assert.Equal(40, f.Coins.Count);
        foreach (var c in f.Coins)
        {
            var p = c.Transform.Position;
            // The body stands at x 10 and z -4 and coins may land 1.5 to either side, which gives
            // 8.5 to 11.5 here and -5.5 to -2.5 for z.
            Assert.InRange(p.X, 8.5f, 11.5f);
            Assert.Equal(0.5f, p.Y);
            Assert.InRange(p.Z, -5.5f, -2.5f);
            var v = c.Get<RigidBody>()!.Velocity;
            Assert.Equal(0f, v.X);
            // The throw is an impulse of 2 to 5, so the speed it gives depends on the coin's mass.
            Assert.InRange(v.Y, 2f / c.Get<RigidBody>()!.Mass, 5f / c.Get<RigidBody>()!.Mass);
        }
    }

    [Fact]
    public void Without_a_coin_template_nothing_drops_and_without_a_sound_the_coins_still_come_with_a_warning()
    {
        var none = new Fixture();
        // Marks the end of the log before the drop, so that lines written while the world was set
        // up are not blamed on it.
        var mark = none.World.Log.Entries.Count;
        none.Health.DropCoins();
        Assert.Empty(none.Coins);
        Assert.Empty(TestLog.Since(none.World, mark));

        var mute = new Fixture(coins: true, sound: false);
        mute.Health.DropCoins();
        Assert.NotEmpty(mute.Coins);
        Assert.Equal(["Warning: Coin spawn sound is missing."], TestLog.All(mute.World));
    }

    [Fact]
    public void Only_the_player_tells_the_screen_blood_overlay()
    {
        var f = new Fixture();
        var overlay = f.World.CreateObject("Overlay").Add<Overlay>();
        f.Health.DoDamage(1f, Vector3.Zero);
        Assert.Equal(0, overlay.Hits);
        // The flag on the component decides who is the player here; neither the object's name nor
        // its tag is involved.
        f.Health.BloodScreenEffect = true;
        f.Health.DoDamage(1f, Vector3.Zero);
        f.Health.DoDamage(1f, Vector3.Zero);
        Assert.Equal(2, overlay.Hits);
    }
}
