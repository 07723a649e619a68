/*
 * Checks what follows a criminal's death and how the marker follows its target, on a world built
 * by BountyWorld. A spawned criminal can die in two ways: through Bounty.TakeDamage, which settles
 * the death inside the call, or through its HealthComponent, which BountyReward notices on the
 * next frame. The tests keep these routes apart by choosing which component they damage and when
 * they step the world. Both lead to the same 300, so the totals also show that a death is not paid
 * twice.
 */
using System.Numerics;
using FortuneIsland.Game.Bounty;
using FortuneIsland.Game.Hazards;
using FortuneIsland.Platform.Core;
using GameBounty = FortuneIsland.Game.Bounty.Bounty;

namespace FortuneIsland.Game.Tests.Bounty;

public class BountyTargetTests
{
    [Fact]
    public void Its_own_death_pays_completes_saves_the_game_removes_the_criminal_and_the_marker()
    {
        using var b = new BountyWorld();
        var joko = b.Choose("Joko");
        var bounty = joko.Get<GameBounty>()!;
        var mark = b.Mark;
        // A hit of 100 brings health to exactly 0, which already counts as dead. No frame is
        // stepped before the checks, so payment, save and removal must happen within this call.
        bounty.TakeDamage(100);

        Assert.Equal((0, true), (bounty.health, bounty.isDead));
        Assert.Equal(300, b.Stats.totalMoney);
        Assert.False(joko.IsAlive());
        Assert.Null(b.Navigation.target);
        var lines = b.LogSince(mark);
        Assert.Contains("Info: ✅ Completed Bounties Saved: Joko", lines);
        Assert.Contains("Info: Game Saved!", lines);
        Assert.Contains("Info: ✅ Buronan Joko telah dikalahkan dan disimpan.", lines);
        // Reading the store proves the money was written by this death itself, without a separate
        // call to SaveGame.
        Assert.Equal(300, b.World.Saves!.Load("totalMoney", 0, "gameSave.es3"));

        // The reward behaviour on the same criminal does not pay for the same death again.
        b.Run(1f);
        Assert.Equal(300, b.Stats.totalMoney);
        Assert.Contains("Joko", b.Board.CompletedBounties);
    }

    [Fact]
    public void Three_hits_of_forty_kill_on_the_third_once_and_later_damage_only_lowers_health()
    {
        using var b = new BountyWorld();
        var bounty = b.Choose("Joko").Get<GameBounty>()!;
        bounty.TakeDamage(40);
        // 100 - 40 - 40 leaves 20, so the criminal is still alive; the third hit gives -20,
        // because health is not clamped at zero.
        bounty.TakeDamage(40);
        Assert.False(bounty.isDead);
        bounty.TakeDamage(40);
        Assert.Equal((-20, true), (bounty.health, bounty.isDead));
        bounty.TakeDamage(40);
        bounty.Die();
        Assert.Equal(-60, bounty.health);
        Assert.Equal(300, b.Stats.totalMoney);
    }

    [Fact]
    public void The_reward_is_paid_once_on_the_frame_after_the_death_while_the_dead_flag_stays_set()
    {
        using var b = new BountyWorld();
        var joko = b.Choose("Joko");
        var health = joko.Get<HealthComponent>()!;
        health.DoDamage(100f, Vector3.Zero);
        health.CheckHealthState();
        // Damage and the health check pay nothing by themselves; the reward needs a frame to see
        // the death.
        Assert.Equal(0, b.Stats.totalMoney);
        b.Step();
        Assert.Equal(300, b.Stats.totalMoney);
        b.Run(2f);
        Assert.Equal(300, b.Stats.totalMoney);
        joko.Get<BountyReward>()!.GiveReward();
        Assert.Equal(300, b.Stats.totalMoney);
    }

    [Fact]
    public void A_reward_without_player_stats_warns_and_is_lost()
    {
        using var b = new BountyWorld();
        var joko = b.Choose("Joko");
        b.World.Destroy(b.Stats);
        // The frame lets the removal of the stats take effect before the criminal dies.
        b.Step();
        var mark = b.Mark;
        b.Kill(joko);
        Assert.Contains("Warning: PlayerStats tidak ditemukan, tidak bisa menambahkan uang!", b.LogSince(mark));
        // The flag is set although no money was added, so the reward is not tried again later.
        Assert.True(joko.Get<BountyReward>()!.rewardGiven);
    }

    [Fact]
    public void A_reward_without_health_never_pays_and_logs_nothing()
    {
        using var b = new BountyWorld();
        var o = b.World.CreateObject("Lone");
        var reward = o.Add(new BountyReward());
        var mark = b.Mark;
        b.Run(1f);
        Assert.Null(reward.health);
        Assert.False(reward.rewardGiven);
        Assert.Empty(b.LogSince(mark));
    }

    [Fact]
    public void The_marker_sits_on_a_target_in_front_hides_behind_the_camera_and_when_the_target_is_gone()
    {
        using var b = new BountyWorld();
        var target = b.World.CreateObject("Target", new Vector3(0f, 1.5f, 0f), Quaternion.Identity);
        b.Navigation.SetTarget(target.Transform);
        b.Step();
        var container = b.Navigation.arrowContainer!.SceneObject;
        Assert.True(container.ActiveSelf);
        var screen = b.Camera.WorldToScreen(target.Transform.Position);
        Assert.Equal(b.World.Canvas.ScreenToCanvas(new Vector2(screen.X, screen.Y)), b.Navigation.arrowIcon!.AnchoredPosition);
        // The distance runs from the player at z = -20, not from the camera at z = -25, which
        // would give 25 m.
        Assert.Equal("20 m", b.Distance.Text);

        // The camera stands at z = -25 looking along +z, so z = -40 lies behind it.
        target.Transform.Position = new Vector3(0f, 1.5f, -40f);
        b.Step();
        Assert.False(container.ActiveSelf);
        target.Transform.Position = new Vector3(3f, 1.5f, 10f);
        b.Step();
        Assert.True(container.ActiveSelf);

        b.World.Destroy(target);
        b.Step(2);
        Assert.False(container.ActiveSelf);

        b.Navigation.SetTarget(b.Player.Transform);
        // Setting and removing a target change the container at once, with no frame in between.
        Assert.True(container.ActiveSelf);
        b.Navigation.RemoveTarget();
        Assert.Equal((null, false), (b.Navigation.target, container.ActiveSelf));
    }
}
