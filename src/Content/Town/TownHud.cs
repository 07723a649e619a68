using System.Numerics;
using FortuneIsland.Content.Flow;
using FortuneIsland.Game.Scenes;
using FortuneIsland.Platform.Core;
using FortuneIsland.Platform.Input;
using FortuneIsland.Platform.Rendering;
using FortuneIsland.Platform.UI;

namespace FortuneIsland.Content.Town;

/// <summary>
/// The town's screen: money and coins top left, day and clock top right, the help line at the
/// bottom, the bank panel, and the pause and game-over panels. Laid out on the 1920×1080
/// reference canvas with no text a player must read below 18 pixels at 1080p.
/// </summary>
public static class TownHud
{
    public const string PauseMenuName = PausePanel.MenuName;
    public const string GameOverName = "Game over";

    /// <summary>The key line at the bottom of the screen; the README's key table says the same.</summary>
    public const string HelpText = "WASD walk · Shift run · Space jump · E interact · F car · Q cover · right-drag look · Esc pause";

    private static readonly Color Backing = new(0f, 0f, 0f, 0.45f);
    private static readonly Color Gold = new(1f, 0.88f, 0.35f);

    /// <summary>The key line's strip: white text on it stays above 4.5:1 even over white ground.</summary>
    public static readonly Color HelpBacking = new(0f, 0f, 0f, 0.72f);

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

        /// <summary>The line of controls along the bottom.</summary>
        public Label? Help { get; init; }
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
        var note = UiParts.Label(world, "Note", string.Empty, new Vector2(0.5f, 1f), new Vector2(0f, -222f), new Vector2(1000f, 50f), 40f);
        note.Color = Gold;
        // The goal: a bar of the money carried against the boat's ten million, under the money.
        UiParts.Panel(world, "Goal backing", topLeft, new Vector2(190f, -190f), new Vector2(340f, 84f), Backing);
        UiParts.Panel(world, "Goal bar back", topLeft, new Vector2(190f, -168f), new Vector2(300f, 14f), new Color(1f, 1f, 1f, 0.18f));
        var bar = world.CreateObject("Goal bar").Add(new Image { Color = Gold, FillAmount = 0f });
        bar.PlaceAt(topLeft, new Vector2(190f, -168f), new Vector2(300f, 14f));
        var goal = UiParts.Label(world, "Goal", string.Empty, topLeft, new Vector2(190f, -202f), new Vector2(300f, 34f), 24f, HorizontalAlign.Left);

        // A dark strip under the key line, so it reads on the pale pavement and in the sun.
        UiParts.Panel(world, "Help backing", new Vector2(0.5f, 0f), new Vector2(0f, 36f), new Vector2(1120f, 54f), HelpBacking);
        var help = UiParts.Label(world, "Help", HelpText, new Vector2(0.5f, 0f), new Vector2(0f, 36f), new Vector2(1100f, 40f), 28f);

        // The game-over panel has the screen while it is up: nothing below it (the pause button, the bank) takes input.
        var over = UiParts.Panel(world, GameOverName, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(760f, 420f), new Color(0.25f, 0f, 0f, 0.92f));
        over.Modal = true;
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
            Help = help,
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

    /// <summary>The game-over panel's buttons: Restart builds a fresh town, Main menu leaves.</summary>
    public static void GameOverButtons(World world, Parts hud, PauseMenu pause)
    {
        ArgumentNullException.ThrowIfNull(hud);
        ArgumentNullException.ThrowIfNull(pause);
        var restart = hud.GameOver.Add(new SceneButton { sceneName = TownScene.Name });
        UiParts.MenuButton(world, "Restart", "Restart", Key.Enter, new Vector2(-170f, -110f), new Vector2(300f, 84f), restart.LoadScene, hud.GameOver.Transform, first: true);
        UiParts.MenuButton(world, "Game over main menu", "Main menu", Key.M, new Vector2(170f, -110f), new Vector2(300f, 84f), pause.MainMenu, hud.GameOver.Transform);
        hud.GameOver.SetActive(false);
    }
}
