/*
 * Checks how the carried money moves through PlayerStats and on to the label, the bank's cash
 * mirror, the till sound and the log. Each test builds its own MoneyWorld, which has already run
 * one frame, so start-up lines are in the log before a mark is taken. Most comparisons use the
 * exact list of log lines, so both an extra line and a changed order fail a test. The last two
 * tests cover long runs: one for agreement between the copies of the amount, one for memory use.
 */
using FortuneIsland.Game.Money;
using FortuneIsland.Platform.Core;

namespace FortuneIsland.Game.Tests.Money;

public class PlayerStatsTests
{
    /// <summary>
    /// The amount set on the component must survive start-up and reach the label and the bank.
    /// Start-up is not a payment, so the till stays silent, and the exact log list shows that the
    /// mirror is written once.
    /// </summary>
    [Fact]
    public void Start_without_a_save_manager_keeps_the_starting_money_and_shows_it_everywhere()
    {
        var m = new MoneyWorld(startingMoney: 250);
        Assert.Equal(250, m.Stats.totalMoney);
        Assert.Equal("$250", m.Label.Text);
        Assert.Equal(250, m.Bank!.CashOnHand);
        Assert.Equal(
            ["Warning: SaveLoadManager not found. Using default player stats.", "Info: Cash On Hand updated: 250"],
            TestLog.All(m.World));
        Assert.Equal(0, m.TillPlays);
    }

    /// <summary>
    /// Adding zero still counts as a change: the total goes 10, 15, 15, yet two mirror lines are
    /// written and the till rings twice.
    /// </summary>
    [Fact]
    public void Adding_updates_the_label_the_mirror_and_rings_for_every_change_even_zero()
    {
        var m = new MoneyWorld(startingMoney: 10);
        var mark = m.Mark;
        m.Stats.AddMoney(5);
        m.Stats.AddMoney(0);
        Assert.Equal(15, m.Stats.totalMoney);
        Assert.Equal("$15", m.Label.Text);
        Assert.Equal(["Info: Cash On Hand updated: 15", "Info: Cash On Hand updated: 15"], m.LogSince(mark));
        Assert.Equal(2, m.TillPlays);
    }

    /// <summary>
    /// The whole amount carried may be spent, so 100 of 100 leaves 0, while 101 is refused with no
    /// change and no sound. A negative amount passes the check and is subtracted, so 100 - (-50)
    /// gives 150.
    /// </summary>
    [Theory]
    [InlineData(100, 100, true, 0)]
    [InlineData(100, 101, false, 100)]
    [InlineData(100, -50, true, 150)]
    public void Deducting_refuses_more_than_is_carried_and_lets_a_negative_amount_raise_the_money(int start, int amount, bool taken, int after)
    {
        var m = new MoneyWorld(startingMoney: start);
        var mark = m.Mark;
        m.Stats.DeductMoney(amount);
        Assert.Equal(after, m.Stats.totalMoney);
        Assert.Equal($"${after}", m.Label.Text);
        Assert.Equal(after, m.Bank!.CashOnHand);
        // A refusal writes its error and no mirror line, which shows that the bank was not
        // touched.
        Assert.Equal(taken ? [$"Info: Cash On Hand updated: {after}"] : ["Error: Insufficient funds."], m.LogSince(mark));
        Assert.Equal(taken ? 1 : 0, m.TillPlays);
    }

    /// <summary>
    /// Adding takes no account of the sign, so 5 - 12 gives -7. The label shows that as it is, but
    /// the mirror is held at a floor of zero.
    /// </summary>
    [Fact]
    public void A_negative_total_shows_its_sign_after_the_dollar_while_the_bank_mirror_stays_at_zero()
    {
        var m = new MoneyWorld(startingMoney: 5);
        m.Stats.AddMoney(-12);
        Assert.Equal("$-7", m.Label.Text);
        Assert.Equal(0, m.Bank!.CashOnHand);
    }

    /// <summary>
    /// In plain 32-bit arithmetic both rows would wrap to the other sign; the total must stop at
    /// the limit instead.
    /// </summary>
    [Theory]
    [InlineData(int.MaxValue - 1, 10, int.MaxValue)]
    [InlineData(int.MinValue + 1, -10, int.MinValue)]
    public void The_carried_money_stops_at_the_ends_of_its_range_instead_of_wrapping(int start, int amount, int after)
    {
        var m = new MoneyWorld(startingMoney: start);
        m.Stats.AddMoney(amount);
        Assert.Equal(after, m.Stats.totalMoney);

        // The negative of int.MinValue does not fit in an int, so a deduction that first flips the
        // sign in 32 bits would go wrong here. The result must still stop at the top.
        var d = new MoneyWorld(startingMoney: int.MaxValue - 1);
        d.Stats.DeductMoney(int.MinValue);
        Assert.Equal(int.MaxValue, d.Stats.totalMoney);
    }

    /// <summary>
    /// With no bank there is no mirror line, so the sound warning is the one line expected after
    /// the mark.
    /// </summary>
    [Fact]
    public void Without_a_till_sound_the_change_stands_and_a_warning_is_written()
    {
        var m = new MoneyWorld(startingMoney: 0, withBank: false, withSound: false);
        var mark = m.Mark;
        m.Stats.AddMoney(3);
        Assert.Equal("$3", m.Label.Text);
        Assert.Equal(["Warning: AudioSource atau MoneySound tidak ditemukan."], m.LogSince(mark));
    }

    [Fact]
    public void Death_loses_the_carried_cash_shows_the_panel_and_leaves_the_bank_alone()
    {
        var m = new MoneyWorld(startingMoney: 500);
        var panel = m.World.CreateObject("Game over");
        panel.SetActive(false);
        m.Ui.gameOverScreen = panel;
        // The balance is set before the mark is taken, so whatever it logs stays out of the
        // comparison below.
        m.Bank!.SetPlayerBalance(900);
        var mark = m.Mark;
        m.Stats.Die();
        // Carried cash, label and mirror all drop to zero, while the 900 in the bank is kept.
        Assert.Equal((0, "$0", 0, 900), (m.Stats.totalMoney, m.Label.Text, m.Bank.CashOnHand, m.Bank.PlayerBalance));
        Assert.True(panel.ActiveSelf);
        Assert.Equal(
            ["Info: Player has died!", "Info: Cash On Hand updated: 0", "Info: Cash on hand has been reset to 0 after death.", "Info: Game Over Screen displayed."],
            m.LogSince(mark));
        Assert.Equal(0, m.TillPlays);
    }

    /// <summary>
    /// The missing panel is reported last, after the cash has been reset, so the reset does not
    /// depend on the UI being complete.
    /// </summary>
    [Fact]
    public void Death_without_a_panel_still_resets_the_cash_and_warns()
    {
        var m = new MoneyWorld(startingMoney: 5, withBank: false);
        var mark = m.Mark;
        m.Stats.Die();
        Assert.Equal(0, m.Stats.totalMoney);
        Assert.Equal("Warning: Game Over Screen is not assigned in UIManager.", m.LogSince(mark)[^1]);
    }

    [Fact]
    public void A_second_copy_of_either_removes_its_object_and_the_first_stays_the_instance()
    {
        var m = new MoneyWorld(startingMoney: 1);
        var extraStats = m.World.CreateObject("Second player").Add(new PlayerStats { totalMoney = 99 });
        var extraUi = m.World.CreateObject("Second UI").Add(new UIManager());
        // The frame gives the two extra components their start-up, where they find an instance
        // already in place and have their objects destroyed.
        m.World.Step(0.02f);
        Assert.True(extraStats.SceneObject.IsDestroyed);
        Assert.True(extraUi.SceneObject.IsDestroyed);
        Assert.Same(m.Stats, PlayerStats.Instance);
        Assert.Same(m.Ui, UIManager.Instance);
    }

    /// <summary>
    /// Mixes random additions, deductions and resets and compares the copies after each step. The
    /// fixed seed repeats the same sequence on each run, so a failure can be reproduced.
    /// </summary>
    [Fact]
    public void The_bank_mirror_follows_the_carried_money_after_every_change()
    {
        var m = new MoneyWorld(startingMoney: 40);
        var rng = new RandomSource(7);
        for (var i = 0; i < 300; i++)
        {
            var amount = rng.Range(-60, 120);
            switch (rng.Range(0, 3))
            {
                case 0:
                    m.Stats.AddMoney(amount);
                    break;
                case 1:
                    m.Stats.DeductMoney(amount);
                    break;
                default:
                    // Resets are kept rare so that the total has time to move away from zero
                    // between them.
                    if (i % 25 == 0)
                    {
                        m.Stats.ResetCashOnHand();
                    }

                    break;
            }

            // The total may be negative after an addition, so the mirror is compared with the
            // total cut off at zero.
            Assert.Equal(Math.Max(m.Stats.totalMoney, 0), m.Bank!.CashOnHand);
            Assert.Equal($"${m.Stats.totalMoney}", m.Label.Text);
        }
    }

    [Fact]
    public void A_warm_run_of_payments_makes_no_string_for_the_label_nor_for_the_mirror_line()
    {
        var m = new MoneyWorld(startingMoney: 10, withSound: false);
        // The log's room and the first few payments come before the measurement, so one-time
        // growth of buffers is not charged to the payments measured.
        m.World.Log.Reserve();
        for (var i = 0; i < 8; i++)
        {
            m.Stats.AddMoney(1);
        }

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 500; i++)
        {
            m.Stats.AddMoney(1_000_001);
        }

        // The second reading is taken before the assertions, since those allocate on the same
        // thread.
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
        // 10 to start, 8 from the warm-up and 500 × 1,000,001 give 500,000,518.
        Assert.Equal("$500000518", m.Label.Text);
        // Without a till sound each payment writes two lines, the mirror line and then the sound
        // warning, so the last mirror line is two from the end.
        Assert.Equal("Info: Cash On Hand updated: 500000518", m.LogSince(m.Mark - 2)[0]);
    }
}
