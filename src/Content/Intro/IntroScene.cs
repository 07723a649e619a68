using System.Numerics;
using FortuneIsland.Content.Flow;
using FortuneIsland.Game.Scenes;
using FortuneIsland.Platform.Core;
using FortuneIsland.Platform.Input;
using FortuneIsland.Platform.Rendering;

namespace FortuneIsland.Content.Intro;

/// <summary>
/// "intro", the first play's opening: a few lines over the island at dusk, and Continue to
/// the loading screen and the town. The town's people tell the story here once they talk.
/// </summary>
public static class IntroScene
{
    public const string Name = "intro";

    public static void Register(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        world.Scenes.Register(Name, Build);
    }

    private static void Build(World world)
    {
        IslandView.Build(world, evening: true);
        var camera = world.CreateObject("Camera");
        camera.Tag = Camera.MainTag;
        camera.Add(new Camera { FieldOfView = 45f, FarClip = 600f });
        camera.Add(new OrbitingCamera { Centre = IslandView.Centre, Radius = 80f, Height = 16f, LookHeight = -6f, DegreesPerSecond = 2f, StartAngle = 170f });

        var card = UiParts.Panel(world, "Intro card", new Vector2(0.5f, 0f), new Vector2(0f, 200f), new Vector2(1280f, 360f), new Color(0.02f, 0.03f, 0.08f, 0.78f));
        UiParts.Label(world, "Intro title", "You arrive with nothing", UiParts.Centre, new Vector2(0f, 120f), new Vector2(1200f, 80f), 56f, parent: card.Transform).Color = Shapes.Gold;
        UiParts.Label(world, "Intro line 1", "The ferry leaves you on the pier of Fortune Island with empty pockets.", UiParts.Centre, new Vector2(0f, 40f), new Vector2(1200f, 44f), 32f, parent: card.Transform);
        UiParts.Label(world, "Intro line 2", "The big boat leaves only for someone carrying ten million dollars.", UiParts.Centre, new Vector2(0f, -10f), new Vector2(1200f, 44f), 32f, parent: card.Transform);
        var go = world.CreateObject("Intro next").Add(new SceneButton { sceneName = LoadingScene.Name });
        UiParts.MenuButton(world, "Continue", "Continue", Key.Enter, new Vector2(0f, -115f), new Vector2(340f, 84f), go.LoadScene, card.Transform, GamepadButton.Start, first: true);
    }
}
