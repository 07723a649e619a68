using System.Numerics;
using FortuneIsland.Content.Flow;
using FortuneIsland.Game.Save;
using FortuneIsland.Game.Scenes;
using FortuneIsland.Platform.Core;
using FortuneIsland.Platform.Input;
using FortuneIsland.Platform.Rendering;
using FortuneIsland.Platform.UI;

namespace FortuneIsland.Content.Town;

/// <summary>
/// The town's screen: money and coins top left, day and clock top right, the help line at the
/// bottom, the bank panel, and the pause and game-over panels. Laid out on the 1920×1080
/// reference canvas with text no smaller than 26 units (15 pixels at 1280×720).
/// </summary>
public static class TownHud
{
    public const string PauseMenuName = "Pause menu";
    public const string GameOverName = "Game over";

    private static readonly Color Backing = new(0f, 0f, 0f, 0.45f);
    private static readonly Color Gold = new(1f, 0.88f, 0.35f);

    public sealed class Parts
    {
        public required Label Money { get; init; }
        public required Label Coins { get; init; }
        public required Label Day { get; init; }
        public required Label Clock { get; init; }
        public required Label Note { get; init; }
        public required Image GoalBar { get; init; }
        public required Label Goal { get; init; }
        public required SceneObject GameOver { get; init; }
        public required Panel BankPanel { get; init; }
        public required Label BankBalance { get; init; }
        public required Label BankCarried { get; init; }
        public required InputField BankAmount { get; init; }
        public required Button Deposit { get; init; }
        public required Button Withdraw { get; init; }
    }

    public static Parts Build(World world)
    {
        var topLeft = new Vector2(0f, 1f);
        var topRight = new Vector2(1f, 1f);
        UiParts.Panel(world, "Money backing", topLeft, new Vector2(190f, -80f), new Vector2(340f, 130f), Backing);
        var money = UiParts.Label(world, "Money", "$0", topLeft, new Vector2(190f, -55f), new Vector2(300f, 64f), 56f, HorizontalAlign.Left);
        money.Color = Gold;
        var coins = UiParts.Label(world, "Coins", string.Empty, topLeft, new Vector2(190f, -115f), new Vector2(300f, 44f), 34f, HorizontalAlign.Left);
        UiParts.Panel(world, "Clock backing", topRight, new Vector2(-170f, -80f), new Vector2(300f, 130f), Backing);
        var day = UiParts.Label(world, "Day", "Day 1", topRight, new Vector2(-170f, -55f), new Vector2(260f, 60f), 48f, HorizontalAlign.Right);
        var clock = UiParts.Label(world, "Clock text", "12:00 PM", topRight, new Vector2(-170f, -115f), new Vector2(260f, 44f), 38f, HorizontalAlign.Right);
        var note = UiParts.Label(world, "Note", string.Empty, new Vector2(0.5f, 1f), new Vector2(0f, -170f), new Vector2(1000f, 50f), 40f);
        note.Color = Gold;
        // The goal: a bar of the money carried against the boat's ten million, under the money.
        UiParts.Panel(world, "Goal backing", topLeft, new Vector2(190f, -190f), new Vector2(340f, 84f), Backing);
        UiParts.Panel(world, "Goal bar back", topLeft, new Vector2(190f, -168f), new Vector2(300f, 14f), new Color(1f, 1f, 1f, 0.18f));
        var bar = world.CreateObject("Goal bar").Add(new Image { Color = Gold, FillAmount = 0f });
        bar.PlaceAt(topLeft, new Vector2(190f, -168f), new Vector2(300f, 14f));
        var goal = UiParts.Label(world, "Goal", string.Empty, topLeft, new Vector2(190f, -202f), new Vector2(300f, 34f), 24f, HorizontalAlign.Left);

        UiParts.Label(world, "Help", "WASD walk · Shift run · Space jump · F car · right drag look · Esc pause", new Vector2(0.5f, 0f), new Vector2(0f, 36f), new Vector2(1600f, 40f), 28f);

        var over = UiParts.Panel(world, GameOverName, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(760f, 420f), new Color(0.25f, 0f, 0f, 0.85f));
        UiParts.Label(world, "Game over title", "You died", new Vector2(0.5f, 0.5f), new Vector2(0f, 120f), new Vector2(700f, 90f), 72f, parent: over.Transform);
        UiParts.Label(world, "Game over text", "The cash you carried is lost; the bank kept your savings.", new Vector2(0.5f, 0.5f), new Vector2(0f, 40f), new Vector2(700f, 50f), 28f, parent: over.Transform);

        var panel = UiParts.Panel(world, "Bank panel", new Vector2(0.5f, 0f), new Vector2(0f, 300f), new Vector2(760f, 420f), new Color(0.05f, 0.1f, 0.2f, 0.85f));
        UiParts.Label(world, "Bank title", "BANK", new Vector2(0.5f, 0.5f), new Vector2(0f, 160f), new Vector2(700f, 60f), 48f, parent: panel.Transform).Color = Gold;
        var balance = UiParts.Label(world, "Bank balance", string.Empty, new Vector2(0.5f, 0.5f), new Vector2(0f, 95f), new Vector2(700f, 50f), 36f, parent: panel.Transform);
        var carried = UiParts.Label(world, "Bank carried", string.Empty, new Vector2(0.5f, 0.5f), new Vector2(0f, 45f), new Vector2(700f, 50f), 36f, parent: panel.Transform);
        var fieldObject = world.CreateObject("Bank amount", panel.Transform);
        var field = fieldObject.Add(new InputField { Placeholder = "Amount", Content = InputContent.Integer });
        field.PlaceAt(new Vector2(0.5f, 0.5f), new Vector2(0f, -30f), new Vector2(420f, 64f));
        var deposit = UiParts.Button(world, "Deposit", "Deposit", Key.E, new Vector2(0.5f, 0.5f), new Vector2(-170f, -130f), new Vector2(300f, 84f), static () => { }, panel.Transform);
        var withdraw = UiParts.Button(world, "Withdraw", "Withdraw", Key.R, new Vector2(0.5f, 0.5f), new Vector2(170f, -130f), new Vector2(300f, 84f), static () => { }, panel.Transform);

        return new Parts
        {
            Money = money,
            Coins = coins,
            Day = day,
            Clock = clock,
            Note = note,
            GoalBar = bar,
            Goal = goal,
            GameOver = over.SceneObject,
            BankPanel = panel,
            BankBalance = balance,
            BankCarried = carried,
            BankAmount = field,
            Deposit = deposit,
            Withdraw = withdraw,
        };
    }

    /// <summary>The pause button and panel, and the game-over panel's buttons.</summary>
    public static TownPauseMenu Menus(World world, Parts hud, SAVEANDLOADBUTTON saves, SceneFlow flow)
    {
        var panel = UiParts.Panel(world, "Pause panel", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(620f, 760f), new Color(0f, 0f, 0f, 0.75f));
        var pause = world.CreateObject(PauseMenuName).Add(new TownPauseMenu { Panel = panel.SceneObject, BlockedBy = hud.GameOver });
        UiParts.Label(world, "Pause title", "Paused", new Vector2(0.5f, 0.5f), new Vector2(0f, 300f), new Vector2(560f, 90f), 64f, parent: panel.Transform);
        var size = new Vector2(460f, 86f);
        var centre = new Vector2(0.5f, 0.5f);
        UiParts.Button(world, "Resume", "Resume", Key.Escape, centre, new Vector2(0f, 180f), size, pause.Resume, panel.Transform);
        UiParts.Button(world, "Save", "Save", Key.F5, centre, new Vector2(0f, 80f), size, saves.OnSaveButtonClick, panel.Transform);
        UiParts.Button(world, "Load", "Load", Key.F9, centre, new Vector2(0f, -20f), size, saves.OnLoadButtonClick, panel.Transform);
        UiParts.Button(world, "Main menu", "Main menu", Key.M, centre, new Vector2(0f, -120f), size, flow.MainMenu, panel.Transform);
        UiParts.Button(world, "Quit", "Quit", Key.Q, centre, new Vector2(0f, -220f), size, flow.Quit, panel.Transform);

        UiParts.Button(world, "Pause", "Pause", Key.Escape, new Vector2(0.5f, 1f), new Vector2(0f, -60f), new Vector2(220f, 76f), pause.Pause);

        UiParts.Button(world, "Restart", "Restart", Key.Enter, centre, new Vector2(-170f, -110f), new Vector2(300f, 84f), flow.Restart, hud.GameOver.Transform);
        UiParts.Button(world, "Game over main menu", "Main menu", Key.M, centre, new Vector2(170f, -110f), new Vector2(300f, 84f), flow.MainMenu, hud.GameOver.Transform);
        hud.GameOver.SetActive(false);
        return pause;
    }
}
