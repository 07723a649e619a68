/*
 * Drives an enemy brain through its states: idle, chase, attack, cover, give up and dead. An arena
 * supplies the ground, a wall, a crate with a cover spot, a navigation map, the enemy and a player
 * who is moved by the test alone. Distances are picked against the brain's ranges, so a test
 * controls which rule applies, and health is changed directly to trigger reactions. The world is
 * then run for a few seconds and the state, position, attack count and health are read. The last
 * tests leave the arena out and check the pistol's aiming and friendly tag in a bare world.
 */
using System.Numerics;
using FortuneIsland.Game.Hazards;
using FortuneIsland.Kit.Characters;
using FortuneIsland.Kit.Combat;
using FortuneIsland.Kit.Cover;
using FortuneIsland.Kit.Enemies;
using FortuneIsland.Platform.Core;
using FortuneIsland.Platform.Navigation;
using FortuneIsland.Platform.Physics;

namespace FortuneIsland.Game.Tests.Kit;

/// <summary>
/// A small arena: 80 by 80 of ground with a wall across the middle (x -10..10 at z 10) and a
/// crate with a cover spot behind it, on a walkable map; one enemy at the origin facing +z and a
/// player (a capsule with health) placed where each test needs.
/// </summary>
internal sealed class EnemyArena
{
    /// <summary>
    /// Order matters here: the map is built after the ground, wall and crate exist, and before the
    /// player and enemy are added, so it describes only the fixed surroundings. The single frame at
    /// the end lets the new components start before a test touches them.
    /// </summary>
    public EnemyArena(bool gun = true, Vector3? player = null)
    {
        // The default 200 m slab is turned off because the arena lays its own 80 m one.
        Kit = new KitWorld(ground: false);
        World.MakeCurrent();
        var ground = World.CreateObject("Ground", new Vector3(0f, -1f, 0f), Quaternion.Identity);
        ground.Tag = "Terrain";
        ground.Add(new BoxCollider { Size = new Vector3(80f, 2f, 80f) });
        Kit.Building("Wall", 0f, 10f, new Vector3(20f, 3f, 1f));
        Kit.Building("Crate", -6f, -4f, new Vector3(1.6f, 1.2f, 1.6f));
        Spot = World.CreateObject("Cover spot", new Vector3(-6f, 0f, -5.6f), Rotations.LookRotation(-Vector3.UnitZ)).Add(new CoverSpot());
        World.CreateObject("Map").Add(new NavSurface()).Build(new NavMapSettings { CellSize = 0.5f });

        var p = World.CreateObject("Player", player ?? new Vector3(0f, 0f, -30f), Quaternion.Identity);
        p.Tag = "Player";
        // A kinematic body without gravity stays where the test puts it, so distances to the enemy
        // change only by the enemy's walking or the test's own moves.
        p.Add(new RigidBody { IsKinematic = true, UseGravity = false });
        p.Add(new CapsuleCollider { Radius = 0.35f, Height = 1.8f, Center = new Vector3(0f, 0.9f, 0f) });
        PlayerHealth = p.Add(new HealthComponent());
        Player = p.Transform;

        var e = World.CreateObject("Enemy", Vector3.Zero, Quaternion.Identity);
        CharacterBody.Setup(e, "Enemy");
        Agent = e.Add(new NavAgent());
        var model = World.CreateObject("Model", e.Transform);
        Weapon = gun
            ? World.CreateObject("Pistol", e.Transform).Add(new Pistol { Damage = 8f, Cooldown = 1.1f, Range = 40f })
            : World.CreateObject("Fists", e.Transform).Add(new Punch { Damage = 9f, Cooldown = 0.9f });
        Health = e.Add(new HealthComponent());
        // The ranges are what the tests' positions are measured against. A gunman attacks from 12
        // m and fists from 1.3 m, and both notice at 18 m and give up at 35 m.
        Brain = e.Add(new EnemyBrain { Model = model.Transform, AttackRange = gun ? 12f : 1.3f, NoticeRange = 18f, GiveUpRange = 35f });
        Kit.Frames(1);
    }

    public KitWorld Kit { get; }

    public World World => Kit.World;

    public Transform Player { get; }

    public HealthComponent PlayerHealth { get; }

    public NavAgent Agent { get; }

    public Weapon Weapon { get; }

    public HealthComponent Health { get; }

    public EnemyBrain Brain { get; }

    public CoverSpot Spot { get; }

    /// <summary>
    /// Read from the brain's transform at the moment of the call, so a value kept for later
    /// comparison has to be stored before the world runs on.
    /// </summary>
    public Vector3 Position => Brain.Transform.Position;

    public void Run(float seconds) => Kit.Run(seconds);
}

public class EnemyBrainTests
{
    [Fact]
    public void It_stays_idle_while_the_player_is_out_of_range_and_notices_one_in_range_and_in_view()
    {
        // At 25 m the player is beyond the notice range of 18. The later move to 16 m is inside it
        // but still outside the attack range of 12, so the enemy has to walk closer.
        var a = new EnemyArena(player: new Vector3(0f, 0f, -25f));
        a.Run(2f);
        Assert.Equal(EnemyState.Idle, a.Brain.State);
        Assert.Equal(Vector3.Zero, a.Position);

        a.Player.Position = new Vector3(0f, 0f, -16f);
        a.Run(0.5f);
        Assert.NotEqual(EnemyState.Idle, a.Brain.State);
        a.Run(2f);
        Assert.True(Vector3.Distance(a.Position, a.Player.Position) < 14f, $"it should have closed in, is at {a.Position}");
        a.Kit.AssertNoErrors();
    }

    [Fact]
    public void A_wall_hides_the_player_until_a_hit_gives_them_away_and_then_it_chases_round_the_wall()
    {
        // The player is 16 m away, within notice range, so only the wall at z 10 can keep the
        // enemy idle.
        var a = new EnemyArena(player: new Vector3(0f, 0f, 16f));
        a.Run(2f);
        Assert.False(a.Brain.SeesTarget);
        Assert.Equal(EnemyState.Idle, a.Brain.State);

        // Ten points leave 90 health, well above half, so the hit alerts the enemy without sending
        // it into cover.
        a.Health.DoDamage(10f, Vector3.Zero);
        a.Run(0.5f);
        Assert.Equal(EnemyState.Chase, a.Brain.State);
        // A straight walk needs just a start and an end corner, so a third one proves a bend.
        Assert.True(a.Agent.Path.CornerCount > 2, "the path should bend round the wall");
        a.Run(6f);
        Assert.True(a.Position.Z > 10f || a.Brain.State == EnemyState.Attack, $"it should be past the wall or shooting, is at {a.Position} ({a.Brain.State})");
    }

    [Fact]
    public void In_range_with_a_clear_line_it_stops_and_shoots_and_some_shots_hurt_the_player()
    {
        // Nine metres is already within the gunman's range, so the whole run can be spent
        // shooting.
        var a = new EnemyArena(player: new Vector3(0f, 0f, -9f));
        a.Run(6f);
        Assert.Equal(EnemyState.Attack, a.Brain.State);
        Assert.False(a.Agent.HasPath);
        // With a cooldown of 1.1 s, six seconds have room for at most 6 shots, at 0, 1.1 and so on
        // up to 5.5 s. The lower bound leaves time for noticing and turning.
        Assert.InRange(a.Brain.Attacks, 3, 6);
        Assert.True(a.PlayerHealth.Health < 100f);
        // Six hits of 8 would take 48 and leave 52, so the limit holds even if no shot misses.
        Assert.True(a.PlayerHealth.Health > 40f, $"six seconds should not nearly kill a new player, health {a.PlayerHealth.Health}");
    }

    [Fact]
    public void Fists_are_used_once_it_has_walked_up_to_the_player()
    {
        var a = new EnemyArena(gun: false, player: new Vector3(0f, 0f, -8f));
        a.Run(5f);
        Assert.Equal(EnemyState.Attack, a.Brain.State);
        // The limit is a little above the fists' range of 1.3, to allow for where the agent comes
        // to a stop.
        Assert.True(Vector3.Distance(a.Position, a.Player.Position) < 1.5f);
        Assert.True(a.PlayerHealth.Health < 100f);
    }

    [Fact]
    public void Hurt_to_half_it_runs_to_the_free_cover_spot_crouches_there_and_comes_out_after_its_time()
    {
        var a = new EnemyArena(player: new Vector3(0f, 0f, -10f));
        a.Run(1f);
        // This leaves 45 of 100, just under half, which is the trigger for cover.
        a.Health.DoDamage(55f, Vector3.Zero);
        a.Run(0.4f);
        Assert.Equal(EnemyState.Cover, a.Brain.State);
        // The spot is claimed when the enemy sets out, well before it arrives, so nobody else can
        // choose it meanwhile.
        Assert.Same(a.Brain.SceneObject, a.Spot.Occupant);
        a.Run(3f);
        Assert.True(Vector3.Distance(a.Position, a.Spot.Transform.Position) < 0.7f, $"it should be at the spot, is at {a.Position}");
        // Crouching lowers the visible model by half a metre and leaves the enemy's own transform
        // alone, so its position still compares with the spot's.
        Assert.Equal(-0.5f, a.Brain.Model!.LocalPosition.Y);

        a.Run(a.Brain.CoverTime + 0.5f);
        Assert.NotEqual(EnemyState.Cover, a.Brain.State);
        Assert.Null(a.Spot.Occupant);
        Assert.Equal(0f, a.Brain.Model.LocalPosition.Y);
        Assert.Equal(1, a.Brain.CoversTaken);

        // Cover once a life: the next hit does not send it back.
        a.Health.DoDamage(5f, Vector3.Zero);
        // Health is now 40, still under half, so the low-health rule alone would send it back to
        // the spot, which is free again.
        a.Run(0.4f);
        Assert.NotEqual(EnemyState.Cover, a.Brain.State);
    }

    [Fact]
    public void A_player_who_gets_away_is_given_up_and_it_walks_home_and_waits_there()
    {
        var a = new EnemyArena(player: new Vector3(0f, 0f, -16f));
        a.Run(3f);
        var from = a.Position;
        Assert.NotEqual(Vector3.Zero, from);

        // The new place is (30, -39), still on the ground. Even from z -16, where the player
        // stood, it is about 37.8 m away, beyond the give-up range of 35.
        a.Player.Position = new Vector3(0f, 0f, -39f) + new Vector3(30f, 0f, 0f);
        a.Run(0.5f);
        Assert.Equal(EnemyState.GiveUp, a.Brain.State);
        a.Run(10f);
        Assert.Equal(EnemyState.Idle, a.Brain.State);
        // Home is the place where the enemy started, here the origin.
        Assert.True(Vector3.Distance(a.Position, Vector3.Zero) < 1f);
    }

    [Fact]
    public void Dead_it_stops_for_good_and_loses_its_enemy_tag()
    {
        var a = new EnemyArena(player: new Vector3(0f, 0f, -9f));
        a.Run(3f);
        a.Health.DoDamage(1000f, Vector3.Zero);
        a.Run(0.2f);
        // The figures are taken 0.2 s after death and compared 4 s later. That is more than three
        // cooldowns, so an enemy that went on shooting would change them.
        var attacks = a.Brain.Attacks;
        var health = a.PlayerHealth.Health;
        a.Run(4f);
        Assert.Equal(EnemyState.Dead, a.Brain.State);
        Assert.Equal(attacks, a.Brain.Attacks);
        Assert.Equal(health, a.PlayerHealth.Health);
        Assert.False(a.Brain.SceneObject.CompareTag("Enemy"));
        Assert.Empty(a.World.FindAllWithTag("Enemy"));
    }

    [Fact]
    public void The_players_pistol_beats_a_gunman_before_he_beats_the_player()
    {
        var a = new EnemyArena(player: new Vector3(0f, 0f, -10f));
        var hand = a.World.CreateObject("Player pistol", a.Player);
        var pistol = hand.Add(new Pistol());
        var aim = a.World.CreateObject("Player aim", a.Player);
        aim.Transform.LocalPosition = new Vector3(0f, 1.5f, 0f);
        pistol.Aim = aim.Transform;
        a.Run(1f);

        // A player who aims at the chest and fires as fast as the pistol allows.
        for (var i = 0; i < 300 && !a.Health.IsDead && !a.PlayerHealth.IsDead; i++)
        {
            aim.Transform.Rotation = Rotations.LookRotation(a.Position + new Vector3(0f, 1f, 0f) - aim.Transform.Position);
            a.Player.Rotation = Rotations.LookRotation((a.Position - a.Player.Position) with { Y = 0f });
            // Called on every frame; the pistol itself turns down calls made during its cooldown.
            pistol.TryFire();
            a.Kit.Frames(1);
        }

        Assert.True(a.Health.IsDead);
        Assert.False(a.PlayerHealth.IsDead);
        // At 8 damage a hit, a fifth hit would bring the player down to 60 and fail the check, so
        // four are the most that may land.
        Assert.True(a.PlayerHealth.Health > 60f, $"health left {a.PlayerHealth.Health}");
    }

    [Theory]
    [InlineData("Enemy", 0)]
    [InlineData("Player", 1)]
    public void A_weapon_spares_its_own_side_and_hurts_the_rest(string tag, int hits)
    {
        var kit = new KitWorld();
        var shooter = kit.World.CreateObject("Shooter", Vector3.Zero, Quaternion.Identity);
        shooter.Tag = "Enemy";
        var pistol = kit.World.CreateObject("Pistol", shooter.Transform).Add(new Pistol { FriendlyTag = "Enemy" });
        var aim = kit.World.CreateObject("Aim", shooter.Transform);
        aim.Transform.LocalPosition = new Vector3(0f, 1.35f, 0f);
        pistol.Aim = aim.Transform;
        var target = kit.World.CreateObject("Target", new Vector3(0f, 0f, 5f), Quaternion.Identity);
        target.Tag = tag;
        target.Add(new CapsuleCollider { Radius = 0.4f, Height = 1.8f, Center = new Vector3(0f, 0.9f, 0f) });
        var health = target.Add(new HealthComponent());
        kit.Frames(2);

        Assert.True(pistol.TryFire());
        // The shot stops at the target in both cases. A friend is still struck, but the hit is
        // neither counted nor turned into damage.
        Assert.Same(target, pistol.LastShotCollider?.SceneObject);
        Assert.Equal(hits, pistol.Hits);
        Assert.Equal(100f - (hits * pistol.Damage), health.Health);
    }

    [Fact]
    public void A_pistol_given_a_point_shoots_at_it_whatever_the_camera_looks_at()
    {
        var kit = new KitWorld();
        // The camera looks along -z, the shooter faces +x, and the target stands at (6, 2), some
        // 18 degrees off the shooter's heading. Only the aim point can lead the shot there.
        kit.Camera(null, yaw: 180f);
        var shooter = kit.World.CreateObject("Shooter", Vector3.Zero, Rotations.LookRotation(Vector3.UnitX));
        var pistol = kit.World.CreateObject("Pistol", shooter.Transform).Add(new Pistol());
        var target = kit.World.CreateObject("Target", new Vector3(6f, 0f, 2f), Quaternion.Identity);
        target.Add(new CapsuleCollider { Radius = 0.4f, Height = 1.8f, Center = new Vector3(0f, 0.9f, 0f) });
        var health = target.Add(new HealthComponent());
        kit.Frames(2);

        pistol.AimPoint = new Vector3(6f, 1f, 2f);
        Assert.True(pistol.TryFire());
        Assert.Equal(75f, health.Health);
        // The point lies on the capsule's axis while the shot ends on its surface, about 0.4
        // short, hence the allowance of 0.6.
        Assert.InRange(Vector3.Distance(pistol.LastShotTo, new Vector3(6f, 1f, 2f)), 0f, 0.6f);
    }
}
