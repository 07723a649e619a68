/*
 * Registers the scene's builder and, when it runs, lays out a backdrop, a framed picture, a tip
 * line, a bar and a Continue button. Nothing here fills the bar or changes the picture: the
 * widgets go to a LoadingScreenManager together with the pictures, the tips, the duration and the
 * name of the town scene. The manager has to be created between the widgets it is given and the
 * Continue button, which calls one of its methods.
 */
using System.Numerics;
using FortuneIsland.Content.Town;
using FortuneIsland.Game.Scenes;
using FortuneIsland.Platform.Core;
using FortuneIsland.Platform.Input;
using FortuneIsland.Platform.Rendering;
using FortuneIsland.Platform.UI;

namespace FortuneIsland.Content.Flow;

/// <summary>
/// "GameScene", the loading screen before the town: pictures of the island with tips under
/// them and a bar that fills over five seconds; then Continue opens the town.
/// </summary>
public static class LoadingScene
{
    public const string Name = "GameScene";

    /// <summary>Seconds the bar takes to fill.</summary>
    public const float Duration = 5f;

    public static readonly string[] Tips =
    [
        "Carry ten million dollars to the harbor and the big boat takes you off the island.",
        "Cash in your pocket is lost when you die; money in the bank is safe.",
        "Walk up to the bank counter to deposit or withdraw.",
        "Coins in the streets fly to you. The pink ones count on the coin counter.",
        "A game day lasts a minute. Rain comes every tenth day.",
        "Esc pauses the game. Save from the pause menu before you quit.",
    ];

    public static void Register(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        world.Scenes.Register(Name, Build);
    }

    private static void Build(World world)
    {
        world.Rendering.BackgroundColor = new Color(0.03f, 0.05f, 0.1f);
        var screen = world.CreateObject("Loading screen");
        var back = screen.Add(new Panel { Color = new Color(0.03f, 0.05f, 0.1f, 1f) });
        back.Stretch();

        UiParts.Label(world, "Loading title", "FORTUNE ISLAND", new Vector2(0.5f, 1f), new Vector2(0f, -80f), new Vector2(1200f, 90f), 64f, parent: screen.Transform).Color = Shapes.Gold;
        // Shares the picture's centre and is 16 units larger each way, so it reaches (1136 - 1120)
        // / 2 = 8 units past every edge. Move or resize the two together.
        UiParts.Panel(world, "Picture frame", new Vector2(0.5f, 0.5f), new Vector2(0f, 80f), new Vector2(1136f, 646f), new Color(0.85f, 0.75f, 0.5f, 1f), screen.Transform);
        var picture = world.CreateObject("Picture", screen.Transform).Add(new Image());
        picture.PlaceAt(new Vector2(0.5f, 0.5f), new Vector2(0f, 80f), new Vector2(1120f, 630f));
        var tip = UiParts.Label(world, "Tip", string.Empty, new Vector2(0.5f, 0f), new Vector2(0f, 252f), new Vector2(1600f, 50f), 34f, parent: screen.Transform);
        // Offsets run to a widget's centre, so this text starts at -360 - 200 = -560, level with
        // the bar's left end at -1120 / 2.
        UiParts.Label(world, "Loading text", "Loading the island…", new Vector2(0.5f, 0f), new Vector2(-360f, 196f), new Vector2(400f, 40f), 28f, HorizontalAlign.Left, screen.Transform).Color = new Color(0.8f, 0.84f, 0.9f);

        var barObject = world.CreateObject("Progress bar", screen.Transform);
        // Not interactable, so the player cannot drag the bar; that is why the gold is set as its
        // disabled colour.
        var bar = barObject.Add(new Slider { Interactable = false, DisabledColor = Shapes.Gold });
        bar.PlaceAt(new Vector2(0.5f, 0f), new Vector2(0f, 150f), new Vector2(1120f, 36f));

        var manager = screen.Add(new LoadingScreenManager
        {
            slideshowImage = picture,
            tipText = tip,
            progressBar = bar,
            loadingImages = LoadingPictures.All(),
            tips = Tips,
            sceneToLoad = TownScene.Name,
            fakeLoadingDuration = Duration,
        });
        var next = UiParts.MenuButton(world, "Continue", "Continue", Key.Enter, new Vector2(0f, 66f), new Vector2(340f, 84f), manager.OnNextButtonPressed, screen.Transform, GamepadButton.Start, first: true, anchor: new Vector2(0.5f, 0f));
        next.FontSize = 36f;
        // Filled in late because the button needs the manager's method when it is made, and the
        // manager needs the button's object.
        manager.nextButton = next.SceneObject;
    }
}
