/*
 * Builds the menu scene and registers the one builder under two scene names. The behaviours on the
 * "Main menu" object do the work: MainMenuController receives the Play and Continue buttons, the
 * new-game question and the level without a count, while MainMenu starts the levels that have one.
 * Each panel is a hidden modal layer, opened by activating it and closed by deactivating it. The
 * behaviours must exist before the panels and buttons, which store references in them or call
 * their methods. Whether a save file exists is checked once, while the scene is being built.
 */
using System.Numerics;
using FortuneIsland.Content.Intro;
using FortuneIsland.Game.Scenes;
using FortuneIsland.Platform.Core;
using FortuneIsland.Platform.Input;
using FortuneIsland.Platform.Rendering;
using FortuneIsland.Platform.UI;

namespace FortuneIsland.Content.Flow;

/// <summary>
/// The main menu, under both of its names ("MainMenu", where the pause menu leads, and
/// "Main_Menu", where a level's end leads): the title over a slowly turning view of the island,
/// Play, Continue (with a saved game), Levels, Settings and Quit, which asks first (so does Esc).
/// Works with the mouse, with Tab, the arrows and Enter, and with the d-pad, South and East.
/// </summary>
public static class MainMenuScene
{
    public const string Name = "MainMenu";
    public const string OtherName = "Main_Menu";
    public const string LevelsName = "Levels panel";
    public const string QuitName = "Quit panel";
    public const string NewGameName = "New game panel";

    /// <summary>The levels: caption, scene, and what unlocks it (a levelsDone count, or null for "played once").</summary>
    public static readonly (string Caption, string Scene, int? NeededLevels, string Locked)[] Levels =
    [
        ("1 · The town", LoadingScene.Name, 0, string.Empty),
        ("2 · Coin rush", CoinRushScene.Name, null, "Play the town once to open it"),
        ("3 · Coin rush at dusk", CoinRushScene.DuskName, 1, "Win Coin rush to open it"),
    ];

    /// <summary>
    /// The alpha of 0.72 lets the turning island show through the menu column; the modal windows
    /// use Window, which is nearly opaque at 0.96.
    /// </summary>
    private static readonly Color Ink = new(0.03f, 0.05f, 0.12f, 0.72f);
    private static readonly Color Window = new(0.06f, 0.09f, 0.16f, 0.96f);
    private static readonly Color Soft = new(0.82f, 0.86f, 0.92f);

    public static void Register(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        world.Scenes.Register(Name, Build);
        world.Scenes.Register(OtherName, Build);
    }

    private static void Build(World world)
    {
        IslandView.Build(world);
        var camera = world.CreateObject("Camera");
        camera.Tag = Camera.MainTag;
        camera.Add(new Camera { FieldOfView = 50f, FarClip = 600f });
        // At 3 degrees a second, a full turn around the island takes 360 / 3 = 120 seconds.
        camera.Add(new OrbitingCamera { Centre = IslandView.Centre, Radius = 62f, Height = 22f, LookHeight = 2f, DegreesPerSecond = 3f, StartAngle = 200f, LookSide = 22f });

        var menu = world.CreateObject("Main menu");
        var controller = menu.Add(new MainMenuController());
        var first = menu.Add(new MainMenu3 { nextScene = IntroScene.Name });
        var levels = menu.Add(new MainMenu());
        // The controller holds the behaviour that leads to the intro scene; levels from the Levels
        // panel go through the separate MainMenu behaviour instead.
        controller.FirstPlay = first;

        // The column on the left: title, buttons, keys.
        var left = new Vector2(0f, 1f);
        UiParts.Panel(world, "Menu column", new Vector2(0f, 0.5f), new Vector2(360f, 0f), new Vector2(720f, 1080f), Ink);
        // Same text, size and font as the title below, placed 4 units right and 4 down (364
        // against 360, -154 against -150). Change both labels together or the shadow comes apart
        // from the title.
        var shadow = UiParts.Label(world, "Title shadow", "FORTUNE ISLAND", left, new Vector2(364f, -154f), new Vector2(680f, 110f), 84f);
        shadow.Color = new Color(0f, 0f, 0f, 0.55f);
        UiParts.Label(world, "Title", "FORTUNE ISLAND", left, new Vector2(360f, -150f), new Vector2(680f, 110f), 84f).Color = Shapes.Gold;
        UiParts.Label(world, "Tagline", "Make ten million. Board the big boat.", left, new Vector2(360f, -235f), new Vector2(680f, 50f), 32f).Color = Soft;

        var size = new Vector2(460f, 92f);
        // Only the layers that a button in the column opens are kept here. NewGamePanel returns
        // nothing because it hands its layer straight to the controller.
        var quitPanel = QuitPanel(world);
        NewGamePanel(world, controller);
        var levelPanel = LevelsPanel(world, controller, levels);
        var (settings, _) = SettingsPanel.Build(world);
        // Continue is there only with a saved game; the column closes up without it.
        var y = -370f;
        // The handler given here does nothing, as with Continue below; the controller gets the
        // button itself and has to supply what a click does.
        controller.playButton = UiParts.MenuButton(world, "Play", "Play", Key.P, new Vector2(360f, y), size, static () => { }, first: true, anchor: left);
        // With no save store at all, the check counts as "no file". ContinueButton is then left
        // unset, so code that uses it must allow for that.
        if (world.Saves?.FileExists(controller.SaveFile) ?? false)
        {
            controller.ContinueButton = UiParts.MenuButton(world, "Continue", "Continue", Key.C, new Vector2(360f, y -= 110f), size, static () => { }, anchor: left);
        }

        // The subtraction happens inside the argument, so each button moves y on for the next.
        // With a save the column runs -370, -480, -590, -700, -810; without one, Levels takes -480
        // and Quit ends at -700.
        UiParts.MenuButton(world, "Levels", "Levels", Key.L, new Vector2(360f, y -= 110f), size, () => levelPanel.SetActive(true), anchor: left);
        UiParts.MenuButton(world, "Settings", "Settings", Key.O, new Vector2(360f, y -= 110f), size, () => settings.SetActive(true), anchor: left);
        // Escape and East also close the modal panels. While one is shown, its modal layer takes
        // the input, so this button does not compete with the panel's own Stay or Back.
        UiParts.MenuButton(world, "Quit", "Quit", Key.Escape, new Vector2(360f, y - 110f), size, () => quitPanel.SetActive(true), pad: GamepadButton.East, anchor: left);
        // Replaces the size 36 that UiParts.Button gives each button. It has to follow the
        // column's buttons, since one created after the loop would keep 36.
        foreach (var b in world.FindAll<Button>())
        {
            b.FontSize = 40f;
        }

        UiParts.Label(world, "Keys", "Enter choose · ↑ ↓ move · Esc back", new Vector2(0f, 0f), new Vector2(360f, 60f), new Vector2(680f, 40f), 26f).Color = Soft;
    }

    private static SceneObject QuitPanel(World world)
    {
        var window = UiParts.ModalWindow(world, QuitName, new Vector2(820f, 400f), Window);
        UiParts.Label(world, "Quit question", "Quit Fortune Island?", UiParts.Centre, new Vector2(0f, 110f), new Vector2(760f, 80f), 56f, parent: window.Transform);
        // ModalWindow returns the inner window, whose parent is the full-screen layer, so the
        // parent is not null here. Hiding the layer removes backdrop and window together; hiding
        // just the window would leave the backdrop up and still taking input.
        var layer = window.Transform.Parent!.SceneObject;
        UiParts.MenuButton(world, "Stay", "Stay", Key.Escape, new Vector2(-190f, -80f), new Vector2(320f, 92f), () => layer.SetActive(false), window.Transform, GamepadButton.East, first: true);
        var exit = layer.Add(new ExitButton());
        UiParts.MenuButton(world, "Quit for good", "Quit", Key.Y, new Vector2(190f, -80f), new Vector2(320f, 92f), exit.ExitGame, window.Transform);
        return layer;
    }

    /// <summary>Play over a saved game asks: a new game puts the save aside, Back keeps it for Continue.</summary>
    private static void NewGamePanel(World world, MainMenuController controller)
    {
        var window = UiParts.ModalWindow(world, NewGameName, new Vector2(1000f, 480f), Window);
        UiParts.Label(world, "New game question", "Start a new game?", UiParts.Centre, new Vector2(0f, 150f), new Vector2(940f, 80f), 56f, parent: window.Transform);
        UiParts.Label(world, "New game note", "Your saved game is kept aside, not deleted. Back keeps playing it.", UiParts.Centre, new Vector2(0f, 70f), new Vector2(940f, 50f), 30f, parent: window.Transform).Color = Soft;
        var problem = UiParts.Label(world, "New game problem", string.Empty, UiParts.Centre, new Vector2(0f, 15f), new Vector2(940f, 44f), 26f, parent: window.Transform);
        problem.Color = new Color(1f, 0.55f, 0.5f);
        var layer = window.Transform.Parent!.SceneObject;
        UiParts.MenuButton(world, "New game back", "Back", Key.Escape, new Vector2(-210f, -110f), new Vector2(340f, 92f), () => layer.SetActive(false), window.Transform, GamepadButton.East, first: true);
        // Unlike Back, this does not hide the layer; what happens to the panel after the click is
        // left to the controller.
        UiParts.MenuButton(world, "New game", "New game", Key.N, new Vector2(210f, -110f), new Vector2(340f, 92f), controller.StartNewGame, window.Transform);
        // No button in this class opens this panel. The controller gets the layer to show and the
        // empty label to write a problem into.
        controller.NewGameQuestion = layer;
        controller.NewGameProblem = problem;
    }

    private static SceneObject LevelsPanel(World world, MainMenuController controller, MainMenu menu)
    {
        var window = UiParts.ModalWindow(world, LevelsName, new Vector2(1000f, 780f), Window);
        var layer = window.Transform.Parent!.SceneObject;
        UiParts.Label(world, "Levels title", "Levels", UiParts.Centre, new Vector2(0f, 300f), new Vector2(900f, 90f), 64f, parent: window.Transform).Color = Shapes.Gold;
        for (var i = 0; i < Levels.Length; i++)
        {
            // Declared inside the loop, so each click handler below captures the scene of its own
            // row, not that of the last one.
            var (caption, scene, needed, locked) = Levels[i];
            // Rows are 150 units apart: 170, 20 and -130 for the three levels. A lock note sits 68
            // units below its button, at -48 for the second.
            var y = 170f - (i * 150f);
            // Adding i to Digit1 gives the keys 1, 2 and 3, which relies on the digit keys being
            // consecutive in Key and limits the list to nine levels.
            var button = UiParts.MenuButton(world, "Level " + (i + 1), caption, Key.Digit1 + i, new Vector2(0f, y), new Vector2(640f, 92f), () => menu.StartLevel(scene), window.Transform, first: i == 0);
            button.FontSize = 38f;
            // Matches any count, including the town's 0; just null goes to the other branch. So
            // even the town's button starts disabled and depends on its Level_Buton to enable it.
            if (needed is { } count)
            {
                // Locked unless levelsDone reaches the count: the button starts non-interactable.
                button.Interactable = false;
                button.SceneObject.Add(new Level_Buton { neededLevels = count });
            }
            else
            {
                // Opens once the game has been played: the menu's edit button.
                button.Clicked.RemoveAllListeners();
                // MenuButton's start handler has just been removed, so a click does nothing until
                // the controller acts on the button. The controller has one field for the button
                // and one for the scene: a second level with a null count would overwrite the
                // first.
                controller.editButton = button;
                controller.nextSceneName = scene;
            }

            if (locked.Length > 0)
            {
                UiParts.Label(world, "Level " + (i + 1) + " lock", locked, UiParts.Centre, new Vector2(0f, y - 68f), new Vector2(640f, 36f), 24f, parent: window.Transform).Color = Soft;
            }
        }

        UiParts.MenuButton(world, "Levels back", "Back", Key.Escape, new Vector2(0f, -310f), new Vector2(360f, 86f), () => layer.SetActive(false), window.Transform, GamepadButton.East);
        return layer;
    }
}
