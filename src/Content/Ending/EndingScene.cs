/*
 * Builds the closing scene in one go when its name is loaded: lighting and primitive shapes first,
 * then the camera, then the interface. The order matters in the interface, where the menu button
 * needs the scene changer's method and the summary needs the labels, so both are created after
 * what they use.
 */
using System.Numerics;
using FortuneIsland.Content.Flow;
using FortuneIsland.Game.Property;
using FortuneIsland.Game.Scenes;
using FortuneIsland.Platform.Core;
using FortuneIsland.Platform.Input;
using FortuneIsland.Platform.Rendering;
using FortuneIsland.Platform.UI;

namespace FortuneIsland.Content.Ending;

/// <summary>
/// The ending: the big boat at sea before the towers of CAPITAL City at sunset, the win, the time
/// played and the money carried aboard, and the way back to the main menu.
/// </summary>
public static class EndingScene
{
    /// <summary>The name the boat (and the scene-change trigger) loads.</summary>
    public const string Name = "Scene2";

    /// <summary>
    /// The anchor shared by the whole interface; the offsets passed with it place each part
    /// relative to the middle of the screen.
    /// </summary>
    private static readonly Vector2 Centre = new(0.5f, 0.5f);

    public static void Register(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        world.Scenes.Register(Name, Build);
    }

    private static void Build(World world)
    {
        world.Rendering.BackgroundColor = new Color(0.98f, 0.7f, 0.5f);
        world.Rendering.AmbientColor = new Color(0.55f, 0.45f, 0.45f);
        // Fog belongs to the world's rendering settings, not to an object here. The demo scene
        // turns it on, so this scene states its own value.
        world.Rendering.FogEnabled = false;
        world.CreateObject("Sun", Vector3.Zero, Rotations.LookRotation(new Vector3(-0.2f, -0.5f, 1f))).Add(new SunLight { Color = new Color(1f, 0.8f, 0.6f) });
        Shape(world, "Sea", PrimitiveShape.Plane, new Vector3(0f, -0.2f, 40f), new Vector3(200f, 1f, 200f), new Color(0.15f, 0.35f, 0.6f));
        Shape(world, "Shore", PrimitiveShape.Box, new Vector3(0f, 0.5f, 95f), new Vector3(220f, 2f, 30f), new Color(0.75f, 0.72f, 0.62f));
        for (var i = 0; i < 11; i++)
        {
            // A fixed scatter of heights from 12 up to at most 34, the same on each load: i = 0
            // gives 12, i = 1 gives 26, and i = 2 gives 17, as 74 % 23 is 5.
            var h = 12f + (i * 37 % 23);
            // Shapes are placed by their centre, so half the height puts each base at zero. The
            // towers stand 12 apart from x = -60 to 60, in three depths: 100, 104 and 108.
            Shape(world, "Tower " + (i + 1), PrimitiveShape.Box, new Vector3(-60f + (i * 12f), h * 0.5f, 100f + (i % 3 * 4f)), new Vector3(8f, h, 8f), new Color(0.85f - (i % 4 * 0.08f), 0.8f, 0.75f + (i % 3 * 0.06f)));
        }

        Shape(world, "Capitol", PrimitiveShape.Sphere, new Vector3(0f, 26f, 112f), new Vector3(16f, 16f, 16f), new Color(0.95f, 0.85f, 0.5f));
        Shape(world, "Hull", PrimitiveShape.Box, new Vector3(22f, 1f, 48f), new Vector3(5f, 2.4f, 16f), new Color(0.9f, 0.9f, 0.92f));
        // Overlaps the hull slightly to leave no gap: the hull's top is at 1 + 1.2 = 2.2, and this
        // box starts at 3 - 0.9 = 2.1.
        Shape(world, "Deck house", PrimitiveShape.Box, new Vector3(22f, 3f, 46f), new Vector3(3.6f, 1.8f, 6f), Color.White);
        Shape(world, "Funnel", PrimitiveShape.Cylinder, new Vector3(22f, 4.6f, 44f), new Vector3(1f, 1.6f, 1f), new Color(0.8f, 0.2f, 0.15f));

        var camera = world.CreateObject("Camera", new Vector3(-4f, 7f, 0f), Quaternion.Identity);
        camera.Tag = Camera.MainTag;
        camera.Transform.LookAt(new Vector3(4f, 6f, 60f));
        camera.Add(new Camera { FieldOfView = 55f, FarClip = 600f });

        // Created before the button below, which takes this component's LoadScene as its action.
        var menu = world.CreateObject("Back to the menu").Add(new SceneButton { sceneName = MainMenuScene.Name });
        UiParts.Panel(world, "Ending backdrop", Centre, new Vector2(0f, 20f), new Vector2(1000f, 600f), new Color(0f, 0f, 0f, 0.5f));
        UiParts.Label(world, "Ending title", "You made it off the island!", Centre, new Vector2(0f, 220f), new Vector2(960f, 100f), 72f).Color = Shapes.Gold;
        UiParts.Label(world, "Ending subtitle", "Welcome to CAPITAL City.", Centre, new Vector2(0f, 135f), new Vector2(960f, 50f), 38f);
        // This label and the next two start empty because their values depend on the play; they
        // are kept in locals to be handed to EndingSummary.
        var time = UiParts.Label(world, "Ending time", string.Empty, Centre, new Vector2(0f, 55f), new Vector2(960f, 50f), 40f);
        var money = UiParts.Label(world, "Ending money", string.Empty, Centre, new Vector2(0f, -5f), new Vector2(960f, 50f), 40f);
        var day = UiParts.Label(world, "Ending day", string.Empty, Centre, new Vector2(0f, -60f), new Vector2(960f, 44f), 30f);
        UiParts.Button(world, "Ending main menu", "Main menu", Key.Enter, Centre, new Vector2(0f, -170f), new Vector2(420f, 96f), menu.LoadScene);
        world.CreateObject("Ending summary").Add(new EndingSummary { TimeText = time, MoneyText = money, DayText = day });
    }

    /// <summary>
    /// Adds one scaled, coloured primitive without rotation; at is its centre, not its base.
    /// </summary>
    private static void Shape(World world, string name, PrimitiveShape shape, Vector3 at, Vector3 scale, Color color)
    {
        var o = world.CreateObject(name, at, Quaternion.Identity);
        o.Transform.LocalScale = scale;
        o.Add(new MeshRenderer(shape, color));
    }
}
