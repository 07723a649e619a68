using System.Numerics;
using FortuneIsland.Game.Scenes;
using FortuneIsland.Platform.Core;
using FortuneIsland.Platform.Input;
using FortuneIsland.Platform.Rendering;
using FortuneIsland.Platform.UI;

namespace FortuneIsland.Content.Flow;

/// <summary>
/// The first main menu: the title over a view of a small island, Play (Enter) and Quit (Esc).
/// The full menus replace this scene under the same name.
/// </summary>
public static class MainMenuScene
{
    public const string Name = "MainMenu";

    public static void Register(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        world.Scenes.Register(Name, Build);
    }

    private static void Build(World world)
    {
        world.Rendering.BackgroundColor = new Color(0.55f, 0.75f, 0.95f);
        world.Rendering.AmbientColor = new Color(0.45f, 0.45f, 0.5f);
        world.Rendering.FogEnabled = false;
        world.CreateObject("Sun", Vector3.Zero, Rotations.LookRotation(new Vector3(0.3f, -1f, 0.5f))).Add(new SunLight());
        Shape(world, "Sea", PrimitiveShape.Plane, new Vector3(0f, -0.2f, 0f), new Vector3(100f, 1f, 100f), new Color(0.12f, 0.4f, 0.65f));
        Shape(world, "Island", PrimitiveShape.Cylinder, new Vector3(0f, -0.5f, 20f), new Vector3(30f, 0.6f, 22f), new Color(0.86f, 0.79f, 0.58f));
        Shape(world, "Hill", PrimitiveShape.Cylinder, new Vector3(0f, -0.3f, 20f), new Vector3(24f, 0.6f, 17f), new Color(0.36f, 0.58f, 0.3f));
        for (var i = 0; i < 7; i++)
        {
            var h = 2f + (i * 7 % 5);
            Shape(world, "Tower " + (i + 1), PrimitiveShape.Box, new Vector3(-9f + (i * 3f), h * 0.5f, 20f + (i % 3 * 2f)), new Vector3(2.2f, h, 2.2f), new Color(0.9f - (i * 0.05f), 0.8f, 0.65f + (i * 0.04f)));
        }

        Shape(world, "Boat", PrimitiveShape.Box, new Vector3(17f, 0.3f, 24f), new Vector3(2f, 1f, 5f), Color.White);
        var camera = world.CreateObject("Camera", new Vector3(0f, 8f, -12f), Quaternion.Identity);
        camera.Tag = Camera.MainTag;
        camera.Transform.LookAt(new Vector3(0f, 1f, 18f));
        camera.Add(new Camera { FieldOfView = 55f });

        var flow = world.CreateObject("Scene flow").Add(new SceneFlow());
        UiParts.Panel(world, "Menu backdrop", new Vector2(0.5f, 0.5f), new Vector2(0f, 40f), new Vector2(760f, 560f), new Color(0f, 0f, 0f, 0.45f));
        UiParts.Label(world, "Title", "Fortune Island", new Vector2(0.5f, 0.5f), new Vector2(0f, 220f), new Vector2(900f, 120f), 96f);
        UiParts.Label(world, "Subtitle", "Earn ten million dollars and board the big boat.", new Vector2(0.5f, 0.5f), new Vector2(0f, 130f), new Vector2(900f, 50f), 32f);
        var play = UiParts.Button(world, "Play", "Play", Key.Enter, new Vector2(0.5f, 0.5f), new Vector2(0f, 30f), new Vector2(420f, 90f), flow.Play);
        var settingsButton = UiParts.Button(world, "Settings", "Settings", Key.S, new Vector2(0.5f, 0.5f), new Vector2(0f, -75f), new Vector2(420f, 90f), static () => { });
        var quit = UiParts.Button(world, "Quit", "Quit", Key.Escape, new Vector2(0.5f, 0.5f), new Vector2(0f, -180f), new Vector2(420f, 90f), flow.Quit);
        var hint = UiParts.Label(world, "Hint", "Click a button or press its key", new Vector2(0.5f, 0f), new Vector2(0f, 60f), new Vector2(900f, 40f), 26f);
        var settings = Settings.SettingsPanel.Build(world, play.SceneObject, settingsButton.SceneObject, quit.SceneObject, hint.SceneObject);
        settingsButton.Clicked.AddListener(settings.Open);
    }

    private static void Shape(World world, string name, PrimitiveShape shape, Vector3 at, Vector3 scale, Color color)
    {
        var o = world.CreateObject(name, at, Quaternion.Identity);
        o.Transform.LocalScale = scale;
        o.Add(new MeshRenderer(shape, color));
    }
}
