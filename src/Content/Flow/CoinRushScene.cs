/*
 * Builds a timed coin hunt entirely in code, with one private builder serving two scene names that
 * differ only in the Level record passed to it. The builder lays out light, ground, obstacles,
 * player and coins first, then the HUD, and last the objects that run the round. That order
 * matters, because each later object is handed references to earlier ones: the counter gets its
 * label, the result gets its panel, and CoinRush gets the counter, the result and both readouts.
 * Level numbers reach the running game only through those properties.
 */
using System.Numerics;
using FortuneIsland.Content.Sounds;
using FortuneIsland.Game.Money;
using FortuneIsland.Game.Scenes;
using FortuneIsland.Kit.Cameras;
using FortuneIsland.Kit.Characters;
using FortuneIsland.Platform.Core;
using FortuneIsland.Platform.Input;
using FortuneIsland.Platform.Physics;
using FortuneIsland.Platform.Rendering;
using FortuneIsland.Platform.UI;

namespace FortuneIsland.Content.Flow;

/// <summary>
/// "NextScene", Coin rush: a timed challenge on the town's market square. Pick up every pink
/// coin before the clock runs out; a win counts the level in "levelsDone" and offers the next
/// one, running out of time starts it again. "NextScene2" is the same square at dusk, with more
/// coins further apart, opened by winning the first. Nothing here touches the saved game.
/// </summary>
public static class CoinRushScene
{
    public const string Name = "NextScene";
    /// <summary>
    /// Serves both as the registered scene name and as First.Next, so a win in the first level can
    /// only name a scene that Register knows.
    /// </summary>
    public const string DuskName = "NextScene2";
    public const string ResultsName = "Results panel";

    /// <summary>One level of the rush: its number for "levelsDone", coins, seconds, and what follows it.</summary>
    public sealed record Level(string Title, int Number, int Coins, float Seconds, float Spread, bool Dusk, string Next);

    /// <summary>
    /// Twelve coins in 60 seconds allows 5 seconds a coin. Next holds a scene name, not a title.
    /// </summary>
    public static readonly Level First = new("Coin rush", 1, 12, 60f, 26f, false, DuskName);
    /// <summary>
    /// Twenty coins in 75 seconds allows 3.75 seconds a coin over a wider spread. The empty Next
    /// marks the end of the chain: Build tests its length to choose the results text and buttons.
    /// </summary>
    public static readonly Level Dusk = new("Coin rush at dusk", 2, 20, 75f, 40f, true, string.Empty);

    /// <summary>
    /// Each lambda builds into the world it is handed, not the one captured here, and fixes which
    /// Level that name stands for.
    /// </summary>
    public static void Register(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        world.Scenes.Register(Name, w => Build(w, First));
        world.Scenes.Register(DuskName, w => Build(w, Dusk));
    }

    private static void Build(World world, Level level)
    {
        world.UsePhysics();
        world.Rendering.BackgroundColor = level.Dusk ? new Color(0.95f, 0.6f, 0.45f) : new Color(0.55f, 0.74f, 0.94f);
        world.Rendering.AmbientColor = level.Dusk ? new Color(0.5f, 0.42f, 0.48f) : new Color(0.45f, 0.47f, 0.52f);
        world.Rendering.FogEnabled = true;
        // Copies the background so that distant houses fade into the sky without an edge. It has
        // to follow the line that sets BackgroundColor, or it would pick up the earlier colour.
        world.Rendering.FogColor = world.Rendering.BackgroundColor;
        world.Rendering.FogDensity = 0.0025f;
        // The larger sideways part at dusk lowers the sun: the light falls at about 37° to the
        // ground instead of about 50°, so shadows grow longer.
        world.CreateObject("Sun", Vector3.Zero, Rotations.LookRotation(new Vector3(level.Dusk ? 0.8f : 0.3f, -0.7f, 0.5f))).Add(new SunLight { Intensity = level.Dusk ? 0.75f : 1f });

        // The box is 1 thick and centred at -0.5, which puts its top at height 0, where the player
        // and the houses are placed.
        var ground = world.CreateObject("Ground", new Vector3(0f, -0.5f, 0f), Quaternion.Identity);
        ground.Tag = "Terrain";
        ground.Transform.LocalScale = new Vector3(140f, 1f, 140f);
        ground.Add(new BoxCollider());
        ground.Add(new MeshRenderer(PrimitiveShape.Box, new Color(0.42f, 0.6f, 0.36f)));
        // Raised 0.02 above the ground's top, since two surfaces at the same height would flicker
        // through each other.
        Shapes.Flat(world, "Square", new Vector3(0f, 0.02f, 0f), 60f, 60f, new Color(0.7f, 0.66f, 0.6f));

        // Market stalls and houses round the square: obstacles to run round.
        Color[] walls = [new(0.95f, 0.86f, 0.7f), new(0.9f, 0.62f, 0.5f), new(0.68f, 0.8f, 0.9f), new(0.96f, 0.8f, 0.48f)];
        // Sixteen houses stand 22.5° apart, even ones on a ring of 34 and odd ones on 50, with
        // heights cycling through 4, 6 and 8. For i = 5 that gives 112.5°, ring 50, height 8 and
        // wall colour 1.
        for (var i = 0; i < 16; i++)
        {
            var angle = i * (360f / 16f) * (MathF.PI / 180f);
            var ring = i % 2 == 0 ? 34f : 50f;
            var at = new Vector3(MathF.Sin(angle) * ring, 0f, MathF.Cos(angle) * ring);
            Shapes.Block(world, "House " + (i + 1), at, new Vector3(7f, 4f + (i % 3 * 2f), 7f), walls[i % walls.Length]);
        }

        // The half step of 30° puts stalls at 30°, 90°, 150° and so on, which leaves the line from
        // the player's start at z = -18 to the centre open.
        for (var i = 0; i < 6; i++)
        {
            var angle = ((i * 60f) + 30f) * (MathF.PI / 180f);
            Shapes.Block(world, "Stall " + (i + 1), new Vector3(MathF.Sin(angle) * 11f, 0f, MathF.Cos(angle) * 11f), new Vector3(3f, 1.2f, 2f), new Color(0.6f, 0.42f, 0.28f));
        }

        // The player and the camera behind.
        var camera = world.CreateObject("Camera", new Vector3(0f, 4f, -8f), Quaternion.Identity);
        camera.Tag = Camera.MainTag;
        camera.Add(new Camera { FieldOfView = 60f, FarClip = 400f });
        var rig = camera.Add(new ThirdPersonCamera { Yaw = 0f, Pitch = 18f, Distance = 7f, MouseOrbitButton = MouseButton.Right });
        var player = world.CreateObject("Player", new Vector3(0f, 0f, -18f), Quaternion.Identity);
        PlayerCharacter.Setup(player);
        Shapes.Part(world, player.Transform, "Torso", new Vector3(0f, 0.9f, 0f), new Vector3(0.7f, 0.9f, 0.7f), new Color(0.2f, 0.45f, 0.85f), PrimitiveShape.Capsule);
        Shapes.Part(world, player.Transform, "Head", new Vector3(0f, 1.65f, 0f), new Vector3(0.42f, 0.42f, 0.42f), new Color(0.95f, 0.82f, 0.68f), PrimitiveShape.Sphere);
        // The camera is created before the player, so its target can only be set here, once the
        // player exists.
        rig.Target = player.Transform;
        rig.Place(player.Transform);

        // The coins: on a spiral out from the square, the same every run.
        var coins = world.CreateObject("Rush coins");
        // Turning 137.5° per coin keeps neighbours from lining up, and the square root spaces them
        // evenly by area instead of crowding the middle. In the first level the radius runs from 6
        // + 26 × √(0.5/12) ≈ 11.3 to 6 + 26 × √(11.5/12) ≈ 31.5; at dusk it reaches about 45.5.
        for (var i = 0; i < level.Coins; i++)
        {
            var angle = i * 137.5f * (MathF.PI / 180f);
            var r = 6f + (level.Spread * MathF.Sqrt((i + 0.5f) / level.Coins));
            var koin = world.CreateObject("Koin " + (i + 1), new Vector3(MathF.Sin(angle) * r, 0.8f, MathF.Cos(angle) * r), Rotations.Euler(0f, 45f, 0f));
            koin.Transform.SetParent(coins.Transform);
            koin.Transform.LocalScale = new Vector3(0.6f, 0.6f, 0.6f);
            koin.Add(new MeshRenderer(PrimitiveShape.Box, new Color(0.9f, 0.3f, 0.85f)));
            // The size is multiplied by the coin's 0.6 scale, so the pickup box is about 1.3 on a
            // side, wider than the visible cube. As a trigger it does not block the runner.
            koin.Add(new BoxCollider { Size = new Vector3(2.2f, 2.2f, 2.2f), IsTrigger = true });
            koin.Add<Koin>();
        }

        // The HUD: level, time, count.
        var topLeft = new Vector2(0f, 1f);
        UiParts.Panel(world, "Rush backing", topLeft, new Vector2(230f, -90f), new Vector2(420f, 150f), new Color(0f, 0f, 0f, 0.55f));
        UiParts.Label(world, "Rush title", level.Title, topLeft, new Vector2(230f, -45f), new Vector2(380f, 50f), 36f, HorizontalAlign.Left).Color = Shapes.Gold;
        // Starts empty, as does the coin label below; both are handed to CoinRush at the end of
        // the method.
        var time = UiParts.Label(world, "Rush time", string.Empty, topLeft, new Vector2(230f, -95f), new Vector2(380f, 56f), 48f, HorizontalAlign.Left);
        var goal = UiParts.Label(world, "Rush coins", string.Empty, topLeft, new Vector2(230f, -140f), new Vector2(380f, 40f), 30f, HorizontalAlign.Left);
        var note = UiParts.Label(world, "Note", string.Empty, new Vector2(0.5f, 1f), new Vector2(0f, -170f), new Vector2(1000f, 50f), 40f);
        note.Color = Shapes.Gold;
        UiParts.Panel(world, "Help backing", new Vector2(0.5f, 0f), new Vector2(0f, 36f), new Vector2(1200f, 52f), new Color(0f, 0f, 0f, 0.72f));
        UiParts.Label(world, "Help", "WASD walk · Shift run · Space jump · right-drag look · Esc pause", new Vector2(0.5f, 0f), new Vector2(0f, 36f), new Vector2(1160f, 40f), 28f);

        // targetCoin has to equal the number of coins the loop above creates, so both read
        // level.Coins.
        var counter = world.CreateObject("Coin counter").Add(new Pengaturancoin
        {
            targetCoin = level.Coins,
            customNotification = "Every coin found!",
            notificationText = note,
            notificationSound = GameSounds.Click,
        });

        // The results panel the win shows; a loss starts the level again.
        var window = UiParts.ModalWindow(world, ResultsName, new Vector2(820f, 480f), new Color(0.05f, 0.12f, 0.08f, 0.95f));
        // The window's parent, not the window itself, is what WinLoose and the pause panel
        // receive. The "!" relies on ModalWindow returning a window that has a parent.
        var results = window.Transform.Parent!.SceneObject;
        // Made before the buttons, because they bind directly to this component's methods.
        var result = world.CreateObject("Level result").Add(new WinLoose { nextLevelName = level.Next, levelNumberSave = level.Number, winPanel = results });
        UiParts.Label(world, "Results title", "You made it!", UiParts.Centre, new Vector2(0f, 150f), new Vector2(760f, 90f), 64f, parent: window.Transform).Color = Shapes.Gold;
        UiParts.Label(world, "Results text", level.Next.Length > 0 ? "The next rush is open." : "Every rush is done.", UiParts.Centre, new Vector2(0f, 60f), new Vector2(760f, 50f), 32f, parent: window.Transform);
        // With a next scene the leading button moves on; after the last level it replays instead,
        // and "first" passes to the main menu button.
        if (level.Next.Length > 0)
        {
            UiParts.MenuButton(world, "Next level", "Next level", Key.Enter, new Vector2(-200f, -90f), new Vector2(340f, 90f), result.LoadNextLevel, window.Transform, first: true);
            UiParts.MenuButton(world, "Results main menu", "Main menu", Key.M, new Vector2(200f, -90f), new Vector2(340f, 90f), result.LoadMainMenu, window.Transform);
        }
        else
        {
            UiParts.MenuButton(world, "Play again", "Play again", Key.R, new Vector2(-200f, -90f), new Vector2(340f, 90f), result.RestartLevel, window.Transform);
            UiParts.MenuButton(world, "Results main menu", "Main menu", Key.M, new Vector2(200f, -90f), new Vector2(340f, 90f), result.LoadMainMenu, window.Transform, first: true);
        }

        // Comes after everything it refers to: counter, result and both labels must already exist.
        world.CreateObject("Rush").Add(new CoinRush { Counter = counter, Result = result, TimeText = time, GoalText = goal, Seconds = level.Seconds });
        PausePanel.Build(world, null, results);
    }
}
