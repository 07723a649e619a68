/*
 * Builds a small throwaway world for the console tests and exposes what a command can touch. The
 * constructor makes the world current, puts the scripted keyboard under its input, opens stores in
 * a temporary folder if asked, registers the scene and attaches the session, then loads the scene
 * and steps one frame. A test sends a line through Run, or types on Keyboard and calls Step, then
 * reads the lookup properties or Snapshot. Dispose closes the stores before it deletes their
 * folder.
 */
using System.Numerics;
using FortuneIsland.DevConsole;
using FortuneIsland.Game.Clock;
using FortuneIsland.Game.Hazards;
using FortuneIsland.Game.Money;
using FortuneIsland.Game.Save;
using FortuneIsland.Platform.Audio;
using FortuneIsland.Platform.Core;
using FortuneIsland.Platform.Input;
using FortuneIsland.Platform.UI;

namespace FortuneIsland.Game.Tests.DevConsole;

/// <summary>
/// A small scene with every part the commands act on: the player with money, health and a bank
/// account, the clock, a dummy with health, a button, a digits-only field, a template and the
/// saves (in a folder of its own when asked). The console is attached over a scripted keyboard.
/// </summary>
internal sealed class ConsoleWorld : IDisposable
{
    public const string Scene = "ConsoleFixture";

    /// <summary>
    /// Stays null when no stores were asked for, and Dispose then has no folder to remove.
    /// </summary>
    private readonly string? _folder;

    public ConsoleWorld(int money = 0, bool withStores = false)
    {
        World = new World();
        World.MakeCurrent();
        World.Input.Device = Keyboard;
        if (withStores)
        {
            // The GUID gives each fixture its own folder, so tests running side by side do not
            // share saves.
            _folder = Path.Combine(Path.GetTempPath(), "fi-console-" + Guid.NewGuid().ToString("N"));
            World.OpenStores(new UserDirectories(_folder, Path.Combine(_folder, "config"), Path.Combine(_folder, "logs")), writeBehind: false);
        }

        World.Templates.Register("Crate", w => w.CreateObject("Crate"));
        World.Scenes.Register(Scene, w => Build(w, money));
        Session = ConsoleSession.Attach(World);
        World.Scenes.Load(Scene);
        World.Step(1f / 60f);
    }

    public World World { get; }

    /// <summary>The keyboard under the console (the player's hands).</summary>
    public ScriptedInput Keyboard { get; } = new();

    public ConsoleSession Session { get; }

    /// <summary>
    /// Looked up on each read rather than cached, so it follows the objects of the current scene
    /// after a reload. The same holds for the other scene lookups here.
    /// </summary>
    public PlayerStats Stats => Singleton<PlayerStats>.In(World)!;

    public BankAccount Bank => Stats.bankAccount!;

    public DayNightCycleWithFogAndClock Clock => World.FindFirst<DayNightCycleWithFogAndClock>()!;

    public SceneObject Player => World.FindWithTag("Player")!;

    public HealthComponent PlayerHealth => Player.Get<HealthComponent>()!;

    public InputField Field => World.FindFirst<InputField>()!;

    /// <summary>
    /// The "Go" button adds 1 and the "Locked" one adds 100, so the total tells which was clicked:
    /// 1 is one click on Go, 100 or more means Locked fired. It lives on the fixture, so a scene
    /// reload does not reset it.
    /// </summary>
    public int Clicks { get; private set; }

    public ConsoleReply Run(string line) => Session.Execute(line);

    /// <summary>Every figure a command may change, to show that a refused one changed none.</summary>
    public string Snapshot() => string.Join(
        " | ",
        Stats.totalMoney,
        Bank.CashOnHand,
        Bank.PlayerBalance,
        Clock.currentDay,
        Clock.TimeElapsedPrecise,
        PlayerHealth.Health,
        Player.Transform.Position,
        World.Time.TimeScale,
        Clicks,
        World.Objects.Count,
        Field.Text);

    public void Step(int frames = 1) => World.Step(1f / 60f, frames);

    public void Dispose()
    {
        World.CloseStores();
        if (_folder is not null && Directory.Exists(_folder))
        {
            Directory.Delete(_folder, recursive: true);
        }
    }

    /// <summary>
    /// Runs at each load of the scene, so a reload starts again from the same captured money.
    /// </summary>
    private void Build(World w, int money)
    {
        var label = w.CreateObject("Money").Add(new Label());
        w.CreateObject("UI").Add(new UIManager { moneyText = label });
        var bank = w.CreateObject("Bank account").Add<BankAccount>();
        var player = w.CreateObject("Player", new Vector3(0f, 1f, 0f), Quaternion.Identity);
        player.Tag = "Player";
        player.Add(new AudioSource());
        var stats = player.Add(new PlayerStats { totalMoney = money, bankAccount = bank });
        player.Add(new HealthComponent());
        var clock = w.CreateObject("Clock").Add(new DayNightCycleWithFogAndClock { dayDuration = 60f });
        var dummy = w.CreateObject("Dummy", new Vector3(3f, 0f, 4f), Quaternion.Identity);
        dummy.Tag = "Enemy";
        dummy.Add(new HealthComponent { Health = 50f });
        w.CreateObject("Bank sign", new Vector3(-2f, 0f, 7f), Quaternion.Identity);
        var go = w.CreateObject("Go").Add(new Button { Caption = "Main menu" });
        go.Clicked.AddListener(() => Clicks++);
        var locked = w.CreateObject("Locked").Add(new Button { Caption = "Locked", Interactable = false });
        locked.Clicked.AddListener(() => Clicks += 100);
        var hidden = w.CreateObject("Hidden").Add(new Button { Caption = "Hidden" });
        hidden.SceneObject.SetActive(false);
        // Two buttons share one caption, so "Twin" alone does not pick out a single button.
        w.CreateObject("Twin 1").Add(new Button { Caption = "Twin" });
        w.CreateObject("Twin 2").Add(new Button { Caption = "Twin" });
        w.CreateObject("Amount").Add(new InputField { Content = InputContent.Integer });
        // Comes last because it takes references to the objects made above.
        w.CreateObject("Saves").Add(new SaveLoadManager { playerStats = stats, bankAccount = bank, dayNightCycle = clock, playerTransform = player.Transform });
    }
}
