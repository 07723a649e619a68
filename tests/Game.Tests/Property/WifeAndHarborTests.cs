/*
 * Drives the wife's upkeep and the harbor's money gate inside a PropertyWorld, then reads back
 * component state and log lines. The tests build their scene objects first, run a short step so
 * the components start, and only then change money or days or send trigger events. Log checks take
 * a mark before the action and look at the lines written since. Two tests use the Wife helper for
 * the wife's scene; the other two wire up a HarborAccess by hand, one of them with a BoatBoarding
 * that asks the same gate.
 */
using FortuneIsland.Game.Clock;
using FortuneIsland.Game.Hazards;
using FortuneIsland.Game.Property;
using FortuneIsland.Platform.Core;
using FortuneIsland.Platform.UI;

namespace FortuneIsland.Game.Tests.Property;

public class WifeAndHarborTests
{
    /// <summary>
    /// Gives the panel, the notice and its label a scene object each, so a test can check whether
    /// the notice is showing separately from what it says.
    /// </summary>
    private static (WifeManager Wife, SceneObject Ui, SceneObject Note, Label Text) Wife(PropertyWorld p)
    {
        var ui = p.Thing("Wife UI");
        var note = p.Thing("Wife note");
        var text = p.Thing("Wife note text").Add(new Label());
        var wife = p.Thing("Wife").Add(new WifeManager { wifeUI = ui, notificationPanel = note, notificationText = text });
        return (wife, ui, note, text);
    }

    [Fact]
    public void Day_three_asks_for_money_and_day_four_hurts_the_player_not_a_car_standing_first()
    {
        // The car's health comes first in the scene; the player's is the one that must be hurt.
        using var p = new PropertyWorld(before: w => w.CreateObject("Car").Add(new HealthComponent()));
        var (wife, _, note, text) = Wife(p);
        var car = p.World.FindByName("Car")!.Get<HealthComponent>()!;
        // The components need this first step to start; the missing-manager error would be in the
        // log by now if the lookup had failed.
        p.Run(0.02f);
        Assert.DoesNotContain("Error: WifeManager not found in the scene.", p.Since(0));

        // Days one and two are the grace period: the notice must still be hidden after each of
        // them.
        for (var day = 1; day <= 2; day++)
        {
            wife.IncrementDayWithoutPayment();
            p.World.Step(PropertyWorld.Dt);
            Assert.False(note.ActiveSelf);
        }

        wife.IncrementDayWithoutPayment();
        p.World.Step(PropertyWorld.Dt);
        Assert.True(note.ActiveSelf);
        Assert.Equal("Your wife needs money", text.Text);

        // The fourth unpaid day changes the text, takes the player's health to 50 and sets the
        // count back to 0, so a new run of unpaid days starts from there. The car staying at 100
        // shows the health was not taken from the first HealthComponent in the scene.
        wife.IncrementDayWithoutPayment();
        p.World.Step(PropertyWorld.Dt);
        Assert.Equal("Don't let your wife starve!", text.Text);
        Assert.Equal(0, wife.daysWithoutPayment);
        Assert.Equal(50f, p.Health.Health);
        Assert.Equal(100f, car.Health);
    }

    [Fact]
    public void The_clock_counts_her_days_and_paying_exactly_the_upkeep_clears_the_count_and_the_notice()
    {
        using var p = new PropertyWorld();
        var (wife, ui, note, _) = Wife(p);
        p.Run(0.02f);
        Assert.Same(wife, p.Saves.Cycle.wifeManager);
        // Nothing calls IncrementDayWithoutPayment here: the clock has to find the manager itself
        // and count three days within these 150 seconds.
        p.Run(150f);
        Assert.Equal(3, wife.daysWithoutPayment);
        Assert.True(note.ActiveSelf);

        var mark = p.Mark;
        // One dollar short of the 500 upkeep: the refusal is the only line logged, and the count
        // stays at 3.
        p.Saves.Stats.totalMoney = 499;
        wife.PayWife();
        Assert.Equal(["Info: Not enough money to pay your wife!"], p.Since(mark));
        Assert.Equal(3, wife.daysWithoutPayment);

        p.Saves.Stats.totalMoney = 500;
        // The player stands at the wife from here on, which the panel checks below depend on; the
        // panel follows entering and leaving after a step.
        p.Enter(wife.SceneObject);
        wife.PayWife();
        Assert.Equal(0, p.Saves.Stats.totalMoney);
        Assert.Equal(0, wife.daysWithoutPayment);
        Assert.False(note.ActiveSelf);
        Assert.Contains("Info: Payment successful. Wife received $500.", p.Since(mark));
        p.World.Step(PropertyWorld.Dt);
        Assert.True(ui.ActiveSelf);
        p.Leave(wife.SceneObject);
        p.World.Step(PropertyWorld.Dt);
        Assert.False(ui.ActiveSelf);
    }

    /// <summary>
    /// The limit is inclusive: 10000000 carried is let through and 9999999 is not. The third case
    /// puts the full sum in the bank with nothing carried, and is refused.
    /// </summary>
    [Theory]
    [InlineData(10000000, 0, true)]
    [InlineData(9999999, 0, false)]
    [InlineData(0, 10000000, false)]
    public void The_harbor_counts_only_the_money_carried_and_the_boat_sails_on_the_same_test(int carried, int bank, bool granted)
    {
        using var p = new PropertyWorld();
        // An empty scene is enough, since the test only asks which scene became active after the
        // voyage.
        p.World.Scenes.Register("Scene2", static _ => { });
        var notice = p.Thing("Notice").Add(new Label());
        notice.SceneObject.SetActive(false);
        var gate = p.Thing("Gate");
        var harbor = gate.Add(new HarborAccess { notificationText = notice });
        var button = p.Thing("Board");
        var boat = p.Thing("Boat");
        var gangway = p.Thing("Gangway").Add(new BoatBoarding { Harbor = harbor, BoardButton = button, Boat = boat.Transform, Clock = p.Saves.Cycle, SailSeconds = 1f });
        p.Run(0.02f);
        // Set after the starting step, so nothing the components do on start can overwrite the
        // figures.
        p.Saves.Stats.totalMoney = carried;
        p.Saves.Bank.SetPlayerBalance(bank);

        var mark = p.Mark;
        p.Enter(gate);
        Assert.Equal(granted ? "Info: Akses diberikan: Welcome to CAPITAL City, please get on the boat!" : "Info: Akses ditolak: Uang tidak cukup!", p.Since(mark)[0]);
        Assert.Equal(!granted, notice.SceneObject.ActiveSelf);

        p.Enter(gangway.SceneObject);
        p.World.Step(PropertyWorld.Dt);
        Assert.Equal(granted, button.ActiveSelf);
        // Called in the refused cases too: Board has to ask the harbor itself and not rely on the
        // button being hidden.
        gangway.Board();
        Assert.Equal(granted, gangway.IsSailing);
        // 1.2 seconds outlast the one-second sailing, so a granted voyage has loaded its scene by
        // now, while a refused one leaves no active scene.
        p.Run(1.2f);
        Assert.Equal(granted ? "Scene2" : null, p.World.Scenes.ActiveScene);
        if (granted)
        {
            Assert.Equal(carried, VoyageRecord.Last(p.World)!.Money);
        }
    }

    [Fact]
    public void A_refusal_notice_stays_three_seconds_after_the_latest_entry_and_other_tags_are_ignored()
    {
        using var p = new PropertyWorld();
        var notice = p.Thing("Notice").Add(new Label());
        var gate = p.Thing("Gate");
        gate.Add(new HarborAccess { notificationText = notice });
        var car = p.Thing("Car");
        car.Tag = "Vehicle";
        var carTouch = car.Add(new FortuneIsland.Platform.Physics.SphereCollider());
        p.Run(0.02f);
        var mark = p.Mark;
        // Sent straight to the gate with the car's collider; a tag of "Vehicle" must produce no
        // log line at all.
        p.World.SendTriggerEnter(gate, carTouch);
        Assert.Empty(p.Since(mark));

        p.Enter(gate);
        p.Run(2f);
        p.Leave(gate);
        p.Enter(gate);
        // Four seconds after the first entry but two after the second. A timer still running from
        // the first would have hidden the notice at three seconds. The next 1.1 seconds bring it
        // to 3.1 after the second entry, when it must be gone.
        p.Run(2f);
        Assert.True(notice.SceneObject.ActiveSelf);
        p.Run(1.1f);
        Assert.False(notice.SceneObject.ActiveSelf);
        Assert.StartsWith("You need 10 million dollars", notice.Text, StringComparison.Ordinal);
    }
}
