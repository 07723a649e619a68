/*
 * Builds the scene that the bounty tests share and offers short calls to drive it. The constructor
 * works in order of dependency: the world and its stores, the player with money and saves, the
 * camera and marker, the board's controls, and last the PoliceNPC that refers to them, followed by
 * one frame so that components have started. Choose and Kill act on the board and step the world
 * themselves, while Mark and LogSince cut the log to what a test caused. Dispose closes the stores
 * before it removes the folder.
 */
using System.Numerics;
using FortuneIsland.Game.Bounty;
using FortuneIsland.Game.Clock;
using FortuneIsland.Game.Hazards;
using FortuneIsland.Game.Money;
using FortuneIsland.Game.Save;
using FortuneIsland.Platform.Core;
using FortuneIsland.Platform.Physics;
using FortuneIsland.Platform.Rendering;
using FortuneIsland.Platform.Storage;
using FortuneIsland.Platform.UI;
using GameBounty = FortuneIsland.Game.Bounty.Bounty;

namespace FortuneIsland.Game.Tests.Bounty;

/// <summary>
/// The board and what it needs: a player with money and health, the save manager on a real store
/// in a folder of its own, a camera looking along +z, the marker, and criminal templates that
/// carry a health, a <see cref="GameBounty"/> and a reward.
/// </summary>
internal sealed class BountyWorld : IDisposable
{
    public const float Dt = 1f / 60f;

    /// <summary>
    /// True when the folder was made here; a folder passed in belongs to the caller, who must
    /// delete it after the last world using it.
    /// </summary>
    private readonly bool _ownsFolder;

    /// <summary>
    /// A negative count of templates or portraits means one for each name, while 0 really gives
    /// none, so a test can build an incomplete board. With templateParts false the criminals get a
    /// tag and a collider but no health, bounty or reward.
    /// </summary>
    public BountyWorld(string[]? names = null, int templates = -1, int portraits = -1, int spawnPoints = 2, string? folder = null, bool templateParts = true)
    {
        names ??= ["Joko", "Budi", "Siti"];
        _ownsFolder = folder is null;
        Folder = folder ?? Path.Combine(Path.GetTempPath(), "fi-bounty-" + Guid.NewGuid().ToString("N"));
        World = new World(7);
        World.MakeCurrent();
        World.UsePhysics();
        // Write-behind is off so that a save is not left pending when a test reads it back or
        // opens the same folder in a second world.
        World.OpenStores(new UserDirectories(Folder, Path.Combine(Folder, "config"), Path.Combine(Folder, "logs")), writeBehind: false);
        World.CreateObject("UI").Add(new UIManager { moneyText = World.CreateObject("Money").Add(new Label()) });
        Bank = World.CreateObject("Bank").Add<BankAccount>();
        Player = World.CreateObject("Player", new Vector3(0f, 0f, -20f), Quaternion.Identity);
        Player.Tag = "Player";
        Player.Add(new CapsuleCollider { Radius = 0.35f, Height = 1.8f, Center = new Vector3(0f, 0.9f, 0f) });
        // There is no ground in this world, so the body is kinematic and free of gravity and stays
        // where a test puts it.
        Player.Add(new RigidBody { IsKinematic = true, UseGravity = false });
        Stats = Player.Add(new PlayerStats { bankAccount = Bank });
        Cycle = World.CreateObject("Cycle").Add(new DayNightCycleWithFogAndClock());
        Saves = World.CreateObject("Saves").Add(new SaveLoadManager { playerStats = Stats, bankAccount = Bank, dayNightCycle = Cycle, playerTransform = Player.Transform });

        var camera = World.CreateObject("Camera", new Vector3(0f, 1.5f, -25f), Quaternion.Identity);
        camera.Tag = Camera.MainTag;
        Camera = camera.Add(new Camera());

        var marker = World.CreateObject("Bounty marker");
        var container = World.CreateObject("Container", marker.Transform).Add(new Panel());
        var icon = World.CreateObject("Icon", container.Transform).Add(new Image());
        Distance = World.CreateObject("Distance", icon.Transform).Add(new Label());
        // The container starts hidden, so a test that finds it shown knows that setting a target
        // did it.
        container.SceneObject.SetActive(false);
        Navigation = marker.Add(new BountyNavigation { arrowIcon = icon, arrowContainer = container, mainCamera = Camera, distanceText = Distance, player = Player.Transform });

        Panel = World.CreateObject("Board");
        var officer = World.CreateObject("Officer", new Vector3(0f, 0f, -30f), Quaternion.Identity);
        // The trigger reaches 3 units around z = -30. The player starts at z = -20, 10 units away,
        // so the interact button is hidden until a test moves the player.
        officer.Add(new SphereCollider { Radius = 3f, IsTrigger = true });
        Interact = World.CreateObject("Interact").Add(new Button { Caption = "Wanted list" });
        Next = World.CreateObject("Next", Panel.Transform).Add(new Button { Caption = "Next" });
        Prev = World.CreateObject("Prev", Panel.Transform).Add(new Button { Caption = "Prev" });
        Select = World.CreateObject("Select", Panel.Transform).Add(new Button { Caption = "Select" });
        NameText = World.CreateObject("Name", Panel.Transform).Add(new Label());
        Portrait = World.CreateObject("Portrait", Panel.Transform).Add(new Image());

        var points = new Transform?[spawnPoints];
        // The points lie at x = 10, 20 and so on, which lets a test recognise a spawn by its
        // position.
        for (var i = 0; i < spawnPoints; i++)
        {
            points[i] = World.CreateObject("Spawn " + i, new Vector3(10f * (i + 1), 0f, 0f), Quaternion.Identity).Transform;
        }

        var prefabs = new List<Template?>();
        for (var i = 0; i < (templates < 0 ? names.Length : templates); i++)
        {
            prefabs.Add(World.Templates.Register("Criminal " + i, w => Criminal(w, templateParts)));
        }

        var pictures = new List<Texture?>();
        for (var i = 0; i < (portraits < 0 ? names.Length : portraits); i++)
        {
            // The index in the name lets a test tell which portrait the board shows.
            pictures.Add(Texture.Solid("Face " + i, Color.White));
        }

        Board = officer.Add(new PoliceNPC
        {
            bountyListUI = Panel,
            player = Player.Transform,
            bountyPrefabs = prefabs,
            spawnPoints = points,
            interactButton = Interact,
            bountyNames = [.. names],
            bountyImages = pictures,
            bountyImageUI = Portrait,
            bountyNameText = NameText,
            nextButton = Next,
            prevButton = Prev,
            selectBountyButton = Select,
        });
        // Start-up may already write log lines here, so tests that look at later lines take a Mark
        // first.
        Step();
    }

    public string Folder { get; }

    public World World { get; }

    public BankAccount Bank { get; }

    public SceneObject Player { get; }

    public PlayerStats Stats { get; }

    public DayNightCycleWithFogAndClock Cycle { get; }

    public SaveLoadManager Saves { get; }

    public Camera Camera { get; }

    public BountyNavigation Navigation { get; }

    public Label Distance { get; }

    public SceneObject Panel { get; }

    public Button Interact { get; }

    public Button Next { get; }

    public Button Prev { get; }

    public Button Select { get; }

    public Label NameText { get; }

    public Image Portrait { get; }

    public PoliceNPC Board { get; }

    /// <summary>
    /// The number of entries so far serves as a position in the log; take it before the action and
    /// hand it to LogSince afterwards.
    /// </summary>
    public int Mark => World.Log.Entries.Count;

    public List<string> LogSince(int mark) => TestLog.Since(World, mark);

    /// <summary>
    /// The name must have an active criminal; the lookup fails once a death has taken it off the
    /// list.
    /// </summary>
    public SceneObject Active(string name) => Board.activeBounties[name];

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            World.Step(Dt);
        }
    }

    /// <summary>
    /// Rounding guards against a quotient just below a whole number: 0.1 s gives 6 frames and 0.55
    /// s gives 33.
    /// </summary>
    public void Run(float seconds) => Step((int)MathF.Round(seconds / Dt));

    /// <summary>Chooses <paramref name="name"/> on the board as a player would and lets a frame pass.</summary>
    public SceneObject Choose(string name)
    {
        // The name must be on the board, since IndexOf gives -1 for one that is not.
        Board.currentBountyIndex = Board.bountyNames.IndexOf(name);
        Board.SelectCurrentBounty();
        Step();
        return Active(name);
    }

    /// <summary>Kills a criminal through its health, as the kit's weapons do, and lets the death be noticed.</summary>
    public void Kill(SceneObject criminal)
    {
        // The damage is far above full health, so one hit kills. The six frames that follow cover
        // the reward, which comes a frame after the death.
        criminal.Get<HealthComponent>()!.DoDamage(1000f, Vector3.Zero);
        Run(0.1f);
    }

    public void Dispose()
    {
        // The stores must be closed first, as files still open could block the deletion or be
        // written again after it.
        World.CloseStores();
        if (_ownsFolder && Directory.Exists(Folder))
        {
            Directory.Delete(Folder, recursive: true);
        }
    }

    private static SceneObject Criminal(World world, bool parts)
    {
        var o = world.CreateObject("Criminal");
        o.Tag = "Enemy";
        o.Add(new SphereCollider { Radius = 0.5f, Center = new Vector3(0f, 1f, 0f) });
        if (parts)
        {
            o.Add(new HealthComponent());
            o.Add(new GameBounty());
            o.Add(new BountyReward());
        }

        return o;
    }
}
