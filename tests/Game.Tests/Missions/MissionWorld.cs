using System.Numerics;
using FortuneIsland.Game.Missions;
using FortuneIsland.Game.Money;
using FortuneIsland.Platform.Audio;
using FortuneIsland.Platform.Core;
using FortuneIsland.Platform.Navigation;
using FortuneIsland.Platform.Physics;
using FortuneIsland.Platform.Rendering;
using FortuneIsland.Platform.UI;

namespace FortuneIsland.Game.Tests.Missions;

/// <summary>
/// The smallest scene the errands need: a player (tagged "Player", with money, a collider to
/// touch things with, the path line), the journal and the notification panel, and optionally a
/// flat walkable map with walls. Contacts are sent straight to the touched object.
/// </summary>
internal sealed class MissionWorld
{
    public const float Dt = 1f / 60f;

    public MissionWorld(bool withJournal = true, bool withNotes = true, NavMap? map = null)
    {
        World = new World();
        World.MakeCurrent();
        Player = World.CreateObject("Player");
        Player.Tag = "Player";
        PlayerCollider = Player.Add(new SphereCollider { Radius = 0.4f });
        Player.Add(new AudioSource());
        Stats = Player.Add(new PlayerStats { moneySound = new AudioClip("till", 8000, new float[80]) });
        Line = World.CreateObject("Path line", Player.Transform).Add(new LineRenderer());
        Path = Player.Add(new NavigationPath { lineRenderer = Line });
        if (withJournal)
        {
            Journal = World.CreateObject("Missions").Add<MissionManager>();
        }

        if (withNotes)
        {
            Panel = World.CreateObject("Notification panel");
            Text = World.CreateObject("Notification text", Panel.Transform).Add(new Label());
            Notes = World.CreateObject("Notifications").Add(new NotificationManager { notificationPanel = Panel, notificationText = Text });
        }

        if (map is not null)
        {
            World.CreateObject("Walkable map").Add(new NavSurface { Map = map });
        }

        World.Templates.Register("Item", w =>
        {
            var o = w.CreateObject("Item");
            o.Add(new SphereCollider { Radius = 1f, IsTrigger = true });
            o.Add(new CollectableItem());
            return o;
        });
        World.Step(Dt);
    }

    public World World { get; }

    public SceneObject Player { get; }

    public Collider PlayerCollider { get; }

    public PlayerStats Stats { get; }

    public LineRenderer Line { get; }

    public NavigationPath Path { get; }

    public MissionManager? Journal { get; }

    public SceneObject? Panel { get; }

    public Label? Text { get; }

    public NotificationManager? Notes { get; }

    public int Mark => World.Log.Entries.Count;

    public List<string> LogSince(int mark) => TestLog.Since(World, mark);

    /// <summary>A flat square of walkable ground, 2·half across, with optional walls.</summary>
    public static NavMap Flat(float half = 30f, params (Vector2 Centre, Vector2 Half)[] walls)
    {
        var b = new NavMapBuilder(new NavMapSettings { CellSize = 0.5f }).AddGround(new Vector2(-half, -half), new Vector2(half, half));
        foreach (var (c, h) in walls)
        {
            b.AddObstacle(c, h);
        }

        return b.Build();
    }

    public static MissionData Mission(string name = "Keys", int items = 3, int reward = 250, string item = "Key") => new()
    {
        missionName = name,
        missionDescription = "test",
        itemCountRequired = items,
        rewardAmount = reward,
        requiredItemName = item,
    };

    /// <summary>The player touches the object (its trigger is entered by the player's collider).</summary>
    public void Touch(SceneObject o) => World.SendTriggerEnter(o, PlayerCollider);

    /// <summary>An item lying in the world, counted for <paramref name="mission"/>.</summary>
    public CollectableItem Item(MissionData? mission, Vector3 at = default, string tag = "Untagged")
    {
        var o = World.CreateObject("Item", at, Quaternion.Identity);
        o.Tag = tag;
        return o.Add(new CollectableItem { missionData = mission });
    }

    public Transform Spot(float x, float z) => World.CreateObject($"Spot {x} {z}", new Vector3(x, 0f, z), Quaternion.Identity).Transform;
}
