using System.Numerics;
using FortuneIsland.Content;
using FortuneIsland.Content.Flow;
using FortuneIsland.Content.Sounds;
using FortuneIsland.Game.Clock;
using FortuneIsland.Game.Hazards;
using FortuneIsland.Game.Money;
using FortuneIsland.Game.Save;
using FortuneIsland.Game.Scenes;
using FortuneIsland.Game.Town;
using FortuneIsland.Kit.Cameras;
using FortuneIsland.Kit.Characters;
using FortuneIsland.Kit.Combat;
using FortuneIsland.Kit.Vehicles;
using FortuneIsland.Platform.Audio;
using FortuneIsland.Platform.Core;
using FortuneIsland.Platform.Input;
using FortuneIsland.Platform.Navigation;
using FortuneIsland.Platform.Physics;
using FortuneIsland.Platform.Rendering;

namespace FortuneIsland.Content.Town;

/// <summary>
/// The island town, the game's first playable scene: streets, blocks, the bank, the harbor
/// with the big boat and the plots later behaviours fill, with the player, the parked cars, the
/// coins, the clock, the saves, the HUD and the pause and game-over panels wired.
/// Stable names for scripts and tests: "Player", "Bank" (the counter), "Car 1" to "Car 4",
/// "Clock", "Saves", "Pause menu", "Game over".
/// </summary>
public static class TownScene
{
    public const string Name = "MainScene";
    public const string PlayerName = "Player";
    public const string BankCounterName = "Bank";
    public const string MoneyCoinTemplate = "MoneyCoin";
    public const int CollectibleCoins = 20;

    /// <summary>Seconds of one game day.</summary>
    public const float DayDuration = 60f;

    public static void Register(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        world.Scenes.Register(Name, Build);
    }

    /// <summary>
    /// The town is built in this order: the land (each builder on its own part of the layout),
    /// then the core of the game (sun, camera, player, HUD, clock, saves, menus), then every
    /// subsystem's builder, then the walkable map. A subsystem adds its builder file and one
    /// line below; places it shares with another builder go into <see cref="TownLayout"/>.
    /// </summary>
    private static void Build(World world)
    {
        // Broadphase cells as big as a small building: the town's colliders are large and static,
        // and with the default 4-unit cells each building would be tested against every collider.
        world.UsePhysics().CellSize = 16f;
        world.Rendering.BackgroundColor = new Color(0.55f, 0.72f, 0.9f);
        world.Rendering.AmbientColor = new Color(0.42f, 0.44f, 0.5f);
        var town = new TownContext(world);

        // The land.
        GroundBuilder.Build(town);
        StreetBuilder.Build(town);
        BlockBuilder.Build(town);
        GreeneryBuilder.Build(town);
        HarborBuilder.Build(town);

        Core(town);

        // The subsystems, in a fixed order.
        BankBuilder.Build(town);
        VehicleBuilder.Build(town);
        CoinBuilder.Build(town);
        PropertyBuilder.Build(town);
        BountyBuilder.Build(town);
        MissionBuilder.Build(town);
        HazardBuilder.Build(town);
        TownLifeBuilder.Build(town);
        ScenesBuilder.Build(town);
        AdsBuilder.Build(town);
        EffectsBuilder.Build(town);
        SettingsBuilder.Build(town);

        // The map is built on the first frame, once every collider is live; bodies are left out.
        var map = world.CreateObject("Walkable map");
        map.Add(new NavSurface());
        map.Add(new BuildWalkableMap { CellSize = 1f, Label = "the town" });
    }

    /// <summary>The sun, the camera, the player, the HUD, the clock with its rain and sky, the saves and the menus.</summary>
    private static void Core(TownContext town)
    {
        var world = town.World;
        var sun = world.CreateObject("Sun", Vector3.Zero, Rotations.LookRotation(new Vector3(0.4f, -1f, 0.6f))).Add(new SunLight { Intensity = 0.95f });
        town.Sun = sun.SceneObject;

        var camera = world.CreateObject("Camera", TownLayout.PlayerStart + new Vector3(0f, 3f, -6f), Quaternion.Identity);
        camera.Tag = Camera.MainTag;
        camera.Add(new Camera { FieldOfView = 60f, FarClip = 1200f });
        town.CameraRig = camera.Add(new ThirdPersonCamera { Yaw = 0f, Pitch = 15f, Distance = 6f, MouseOrbitButton = MouseButton.Right });

        town.Bank = world.CreateObject("Bank account").Add<BankAccount>();
        (town.Player, town.Stats) = Player(world, town.CameraRig, town.Bank);
        world.CreateObject("Screen blood").Add(new ScreenBloodOverlay());

        var hud = town.Hud = TownHud.Build(world);
        town.Ui = world.CreateObject("UI").Add(new UIManager { moneyText = hud.Money, gameOverScreen = hud.GameOver });
        // The errands' guide line says what to do next, so the goal shows only the money.
        world.CreateObject("Goal").Add(new GoalTracker { Stats = town.Stats, Bar = hud.GoalBar, Figure = hud.Goal });

        var rain = world.CreateObject("Rain", town.Player.Transform);
        rain.Transform.LocalPosition = new Vector3(0f, 14f, 0f);
        town.Clock = world.CreateObject("Clock").Add(new DayNightCycleWithFogAndClock
        {
            directionalLight = sun,
            lightColor = new ColorGradient()
                .Add(0f, new Color(0.12f, 0.14f, 0.3f))
                .Add(0.22f, new Color(0.2f, 0.2f, 0.38f))
                .Add(0.28f, new Color(1f, 0.65f, 0.45f))
                .Add(0.5f, Color.White)
                .Add(0.72f, new Color(1f, 0.62f, 0.38f))
                .Add(0.8f, new Color(0.25f, 0.22f, 0.4f))
                .Add(1f, new Color(0.12f, 0.14f, 0.3f)),
            dayCounterText = hud.Day,
            clockText = hud.Clock,
            dayDuration = DayDuration,
            // The morning fog colour holds from midnight to noon: a blue haze that suits both.
            fogColorMorning = new Color(0.36f, 0.42f, 0.56f),
            fogColorDay = new Color(0.62f, 0.76f, 0.92f),
            fogColorNight = new Color(0.06f, 0.07f, 0.15f),
            fogDensity = 0.0045f,
            rainFX = rain.Add(new ParticleEffect { Looping = true, EmissionRate = 400f, Lifetime = 1.4f, Speed = 4f, Spread = 80f, Gravity = 9.81f, StartColor = new Color(0.65f, 0.72f, 1f, 0.8f), StartSize = 0.06f, EndSize = 0.04f }),
        });
        world.CreateObject("Sky").Add(new TownSky { Sun = sun });
        town.Lights.Clock = town.Clock;

        town.Saves = world.CreateObject("Saves").Add(new SaveLoadManager { playerStats = town.Stats, bankAccount = town.Bank, dayNightCycle = town.Clock, playerTransform = town.Player.Transform, IslandHalfSize = TownLayout.LandHalf + 60f });
        town.SaveButtons = world.CreateObject("Save buttons").Add(new SAVEANDLOADBUTTON { saveLoadManager = town.Saves });
        town.Pause = PausePanel.Build(world, town.SaveButtons, hud.GameOver);
        TownHud.GameOverButtons(world, hud, town.Pause);

        // Made last, so a save's notice shows over the pause panel the Save button is on.
        var notice = UiParts.Panel(world, "Save notice", new Vector2(0.5f, 1f), new Vector2(0f, -560f), new Vector2(1120f, 52f), new Color(0.35f, 0f, 0f, 0.92f));
        notice.AlwaysOnTop = true;
        notice.RaycastTarget = false;
        town.Saves.Notice = UiParts.Label(world, "Save notice text", string.Empty, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1100f, 48f), 30f, parent: notice.Transform);
        town.Saves.NoticePanel = notice.SceneObject;
        notice.SceneObject.SetActive(false);
    }

    private static readonly Figures.Look PlayerLook = new(new Color(0.92f, 0.76f, 0.6f), new Color(0.18f, 0.12f, 0.08f), new Color(0.15f, 0.45f, 0.95f), new Color(0.2f, 0.22f, 0.3f), Cap: true);

    private static (SceneObject Player, PlayerStats Stats) Player(World world, ThirdPersonCamera rig, BankAccount bank)
    {
        var o = world.CreateObject(PlayerName, TownLayout.PlayerStart, Quaternion.Identity);
        PlayerCharacter.Setup(o);
        // The player: a person in a bright blue shirt and a cap, animated by their own motion.
        var animator = Figures.Person(world, o, PlayerLook);
        o.Add(new CharacterBody { Animator = animator });
        var model = animator.Body!.SceneObject;
        o.Add(new VehicleUser { Model = model, Camera = rig });
        o.Add(new AudioSource());
        var stats = o.Add(new PlayerStats { moneySound = GameSounds.MoneyChime, bankAccount = bank });
        o.Add(new HealthComponent { BloodScreenEffect = true, coinSpawnSound = GameSounds.CoinBurst });
        o.Add(new PlayerDeathLink());
        rig.Target = o.Transform;
        rig.Place(o.Transform);
        return (o, stats);
    }
}
