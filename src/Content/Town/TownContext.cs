using FortuneIsland.Game.Clock;
using FortuneIsland.Game.Money;
using FortuneIsland.Game.Save;
using FortuneIsland.Game.Scenes;
using FortuneIsland.Game.Town;
using FortuneIsland.Kit.Cameras;
using FortuneIsland.Platform.Core;

namespace FortuneIsland.Content.Town;

/// <summary>
/// What the town's builders share while the scene is built: the world, the root of the places,
/// and the core of the game (player, money, bank, clock, saves, HUD, camera) once it stands.
/// The town scene builds the land first and the core after it, so a subsystem's builder, which
/// runs after both, finds every member set.
/// </summary>
public sealed class TownContext
{
    public TownContext(World world)
    {
        World = world;
        Places = world.CreateObject("Places").Transform;
        Lights = world.CreateObject("Night lights").Add(new NightLights());
    }

    public World World { get; }

    /// <summary>The parent of every place object (plots, shops, the station, the wells), so the hierarchy stays readable.</summary>
    public Transform Places { get; }

    /// <summary>What lights up at night: lamps, windows, car lamps; the core gives it the clock.</summary>
    public NightLights Lights { get; }

    public TownHud.Parts Hud { get; internal set; } = null!;

    public SceneObject Sun { get; internal set; } = null!;

    public ThirdPersonCamera CameraRig { get; internal set; } = null!;

    public SceneObject Player { get; internal set; } = null!;

    public PlayerStats Stats { get; internal set; } = null!;

    public BankAccount Bank { get; internal set; } = null!;

    /// <summary>The money label and the panel shown at death.</summary>
    public UIManager Ui { get; internal set; } = null!;

    public DayNightCycleWithFogAndClock Clock { get; internal set; } = null!;

    public SaveLoadManager Saves { get; internal set; } = null!;

    public SAVEANDLOADBUTTON SaveButtons { get; internal set; } = null!;

    public PauseMenu Pause { get; internal set; } = null!;
}
