/*
 * Builds and starts one world for the money tests: a label, the UI manager that shows it, an
 * optional bank account and a player whose stats are wired to them. A test reads Mark, acts, then
 * passes that mark to LogSince to see what the act wrote.
 */
using FortuneIsland.Game.Money;
using FortuneIsland.Platform.Audio;
using FortuneIsland.Platform.Core;
using FortuneIsland.Platform.UI;

namespace FortuneIsland.Game.Tests.Money;

/// <summary>A player with money, a bank account, the money label and the till sound, started.</summary>
internal sealed class MoneyWorld
{
    public static readonly AudioClip Till = new("till", 8000, new float[80]);

    public MoneyWorld(int startingMoney = 0, bool withBank = true, bool withSound = true)
    {
        World = new World();
        World.MakeCurrent();
        var ui = World.CreateObject("UI");
        Label = World.CreateObject("Money").Add(new Label());
        Ui = ui.Add(new UIManager { moneyText = Label });
        if (withBank)
        {
            Bank = World.CreateObject("Bank").Add<BankAccount>();
        }

        var player = World.CreateObject("Player");
        player.Add(new AudioSource());
        // With withBank false, Bank is still null here and the stats run without a mirror.
        Stats = player.Add(new PlayerStats { totalMoney = startingMoney, moneySound = withSound ? Till : null, bankAccount = Bank });
        World.Step(0.02f);
    }

    public World World { get; }

    public Label Label { get; }

    public UIManager Ui { get; }

    public BankAccount? Bank { get; }

    public PlayerStats Stats { get; }

    public int Mark => World.Log.Entries.Count;

    /// <summary>
    /// Plays are matched by clip name, so another sound would not be counted.
    /// </summary>
    public int TillPlays => World.Audio.Played.Count(p => p.Clip == Till.Name);

    public List<string> LogSince(int mark) => TestLog.Since(World, mark);
}
