/*
 * Checks the kit's weapons, hit box and screen blood in small physics worlds driven by scripted
 * input. Targets carry a recorder in place of real health, so a test can count hits and read their
 * damage and position. A click or key tap is queued first and takes effect in the frames stepped
 * after it, which is why input is followed by a few frames before the asserts. Cooldowns and fades
 * are passed by running the world for their length.
 */
using System.Numerics;
using FortuneIsland.Kit.Combat;
using FortuneIsland.Platform.Core;
using FortuneIsland.Platform.Input;
using FortuneIsland.Platform.Physics;
using FortuneIsland.Platform.UI;

namespace FortuneIsland.Game.Tests.Kit;

/// <summary>Takes damage and writes it down.</summary>
internal sealed class DamageRecorder : Behaviour, IDamageable
{
    /// <summary>
    /// Hits are kept in order of arrival, one entry per call, so a weapon that damages the same
    /// target twice shows up as two entries.
    /// </summary>
    public List<(float Damage, Vector3 Point)> Hits { get; } = [];

    public void DoDamage(float damage, Vector3 hitPosition) => Hits.Add((damage, hitPosition));
}

public class CombatTests
{
    /// <summary>
    /// Builds a player with a punch and a pistol on child objects. The holder is added after both
    /// weapons exist, and half a second is run so that the player has settled and the first weapon
    /// is in hand. The player has a recorder too, which lets tests prove that a weapon spares its
    /// owner.
    /// </summary>
    private static (KitWorld Kit, WeaponHolder Hands, Punch Punch, Pistol Pistol, DamageRecorder Self) Armed()
    {
        var kit = new KitWorld();
        var player = kit.Player(Vector3.Zero);
        var self = player.SceneObject.Add(new DamageRecorder());
        var hand = kit.World.CreateObject("Hand", player.Transform);
        var punch = hand.Add(new Punch());
        var gun = kit.World.CreateObject("Gun", player.Transform);
        var pistol = gun.Add(new Pistol());
        var hands = player.SceneObject.Add(new WeaponHolder());
        kit.Camera(player.Transform, 0f, 0f);
        kit.Run(0.5f);
        return (kit, hands, punch, pistol, self);
    }

    /// <summary>A target of two colliders (body and head) with one health.</summary>
    private static DamageRecorder Target(KitWorld kit, Vector3 at)
    {
        // The recorder sits on the root while the head is a child with its own collider. A weapon
        // therefore has to look up from the collider it touched, and must count body and head as
        // one target.
        var o = kit.World.CreateObject("Target", at, Quaternion.Identity);
        o.Add(new CapsuleCollider { Center = new Vector3(0f, 0.9f, 0f), Radius = 0.4f, Height = 1.8f });
        var head = kit.World.CreateObject("Head", o.Transform);
        head.Transform.LocalPosition = new Vector3(0f, 1.6f, 0f);
        head.Add(new SphereCollider { Radius = 0.25f });
        return o.Add(new DamageRecorder());
    }

    [Fact]
    public void A_punch_hits_the_target_in_front_once_and_never_its_own_character()
    {
        var (kit, hands, punch, _, self) = Armed();
        var front = Target(kit, new Vector3(0f, 0f, 1.1f));
        // The second target is as near as the first but at the player's back, so it shows that
        // direction counts and not distance alone.
        var behind = Target(kit, new Vector3(0f, 0f, -1.1f));
        Assert.Same(punch, hands.Current);

        kit.Input.Click(Vector2.Zero);
        kit.Frames(2);

        var hit = Assert.Single(front.Hits);
        Assert.Equal(punch.Damage, hit.Damage);
        Assert.Empty(behind.Hits);
        Assert.Empty(self.Hits);
        kit.AssertNoErrors();
    }

    [Fact]
    public void A_second_punch_within_the_cooldown_does_nothing()
    {
        var (kit, _, punch, _, _) = Armed();
        var front = Target(kit, new Vector3(0f, 0f, 1.1f));
        kit.Input.Click(Vector2.Zero);
        kit.Frames(3);
        // This click comes 3 frames, or 0.05 s, after the first one.
        kit.Input.Click(Vector2.Zero);
        kit.Frames(3);
        Assert.Single(front.Hits);

        kit.Run(punch.Cooldown);
        kit.Input.Click(Vector2.Zero);
        kit.Frames(2);
        Assert.Equal(2, front.Hits.Count);
    }

    [Fact]
    public void The_pistol_picked_with_key_2_hits_where_the_camera_looks_unless_a_wall_is_in_the_way()
    {
        var (kit, hands, _, pistol, self) = Armed();
        var far = Target(kit, new Vector3(0f, 0f, 20f));
        kit.Input.Tap(Key.Digit2);
        kit.Frames(2);
        Assert.Same(pistol, hands.Current);

        kit.Input.Click(Vector2.Zero);
        kit.Frames(2);
        var hit = Assert.Single(far.Hits);
        Assert.Equal(pistol.Damage, hit.Damage);
        // The body's axis is at z 20 and its radius is 0.4, so its near face is at 19.6. The
        // head's near face is at 19.75, outside the range, so the shot must have struck the body
        // at its surface.
        Assert.InRange(hit.Point.Z, 19.5f, 19.7f);
        Assert.Empty(self.Hits);

        // The wall fills z 9.75 to 10.25 and stands 4 m high, right across the line to the target.
        // The cooldown is waited out next, so that the shot is stopped by the wall and not by the
        // timer.
        var wall = kit.Building("Wall", 0f, 10f, new Vector3(4f, 4f, 0.5f));
        kit.Run(pistol.Cooldown);
        kit.Input.Click(Vector2.Zero);
        kit.Frames(2);
        Assert.Single(far.Hits);
        Assert.Same(wall, pistol.LastShotCollider!.SceneObject);
    }

    [Fact]
    public void A_weapon_whose_object_was_switched_off_does_not_fire()
    {
        var (kit, _, punch, _, _) = Armed();
        var front = Target(kit, new Vector3(0f, 0f, 1.1f));
        punch.SceneObject.SetActive(false);
        kit.Input.Click(Vector2.Zero);
        kit.Frames(2);
        Assert.Empty(front.Hits);
        // Calling the weapon directly shows that it refuses by itself, and not only because the
        // holder passes no click on.
        Assert.False(punch.TryFire());
    }

    [Fact]
    public void The_weapons_are_found_among_the_characters_children_as_damage_dealers()
    {
        var (kit, _, punch, pistol, _) = Armed();
        var found = new List<DamageDealer>();
        kit.World.FindWithTag("Player")!.GetAllInChildren(found);
        Assert.Equal([punch, pistol], found);
    }

    /// <summary>
    /// The ball is centred at z 0.5 with radius 0.4, so it reaches z 0.9. At distance 0.5 the
    /// victim stands at z 1 and its body begins at 0.6, inside the ball; at 1.5 it begins at 1.6,
    /// out of reach.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 1)]
    [InlineData(1.5f, 0)]
    public void A_hit_box_hurts_what_is_inside_its_ball_but_not_its_own_character(float distance, int hurt)
    {
        var kit = new KitWorld();
        var thug = Target(kit, Vector3.Zero);
        var fist = kit.World.CreateObject("Fist", thug.Transform);
        fist.Transform.LocalPosition = new Vector3(0f, 1.2f, 0.5f);
        var box = fist.Add(new HitBox { Damage = 7f, Radius = 0.4f });
        var victim = Target(kit, new Vector3(0f, 0f, 0.5f + distance));
        kit.Frames(1);

        // In the near case the ball touches the head as well: its centre is 0.64 away and the
        // radii add up to 0.65. The count must still be 1, as both colliders belong to one victim.
        Assert.Equal(hurt, box.Strike());
        Assert.Equal(hurt, victim.Hits.Count);
        Assert.Empty(thug.Hits);
        if (hurt > 0)
        {
            Assert.Equal(7f, victim.Hits[0].Damage);
        }
    }

    [Fact]
    public void The_screen_blood_shows_on_a_hit_and_fades_out_even_when_the_game_is_paused()
    {
        var kit = new KitWorld();
        var blood = kit.World.CreateObject("Blood").Add(new ScreenBloodOverlay { FadeTime = 1f });
        kit.Frames(1);
        Assert.Same(blood, ScreenBloodOverlay.Instance);
        Assert.DoesNotContain(kit.Drawn.Commands, c => c.Kind == OverlayKind.Box);

        IScreenBloodOverlay overlay = blood;
        overlay.PlayerTookDamage();
        kit.Frames(1);
        // One frame of a one-second fade takes off about 0.017, so the strength is just below 1.
        Assert.InRange(blood.Strength, 0.95f, 1f);
        var edge = kit.Drawn.Commands.Where(c => c.Kind == OverlayKind.Box).ToList();
        Assert.NotEmpty(edge);
        Assert.True(edge[0].Color.R > 0.5f && edge[0].Color.G < 0.1f && edge[0].Color.A > 0.5f);

        // With the time scale at zero the scaled clock stands still, so the fade has to run on
        // real frame time to pass the next checks.
        kit.World.Time.TimeScale = 0f;
        kit.Run(0.5f);
        // About 31 frames have passed since the hit, which leaves roughly 0.48 of a steady
        // one-second fade. The next 0.6 s takes it past the end, where it must rest at exactly 0
        // and draw nothing.
        Assert.InRange(blood.Strength, 0.4f, 0.55f);
        kit.Run(0.6f);
        Assert.Equal(0f, blood.Strength);
        Assert.DoesNotContain(kit.Drawn.Commands, c => c.Kind == OverlayKind.Box);
    }
}
