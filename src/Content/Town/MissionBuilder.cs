/*
 * Wires a town's errands and on-screen guidance together: the code creates objects, places widgets
 * and hands components the references they work with. Build is the way in, and its order matters,
 * because the templates must be registered before the player's trail, the quest givers and the
 * checklist look them up by name. What one step makes is passed on to later ones: the givers go to
 * the objective line and both maps, while the trail, the checklist and the map toggle go to the
 * HUD buttons. Both maps are drawn from one picture and one list of markers.
 */
using System.Numerics;
using FortuneIsland.Content.Flow;
using FortuneIsland.Content.Sounds;
using FortuneIsland.Game.Missions;
using FortuneIsland.Game.Settings;
using FortuneIsland.Platform.Audio;
using FortuneIsland.Platform.Core;
using FortuneIsland.Platform.Input;
using FortuneIsland.Platform.Physics;
using FortuneIsland.Platform.Rendering;
using FortuneIsland.Platform.UI;

namespace FortuneIsland.Content.Town;

/// <summary>
/// The errands and the guidance: three quest givers with their missions and item spots, the
/// journal, the notification panel, the path line and the arrow trail on the player, the
/// survival checklist with its pointer arrow, the objective line, the corner minimap and the
/// large map (M), and the tips panel that opens half a minute in.
/// Stable names: "Quest giver 1" to "Quest giver 3", "Missions" (the journal), "Notification",
/// "Checklist", "Minimap", "Large map", "Objective", "Tips".
/// </summary>
internal static class MissionBuilder
{
    /// <summary>
    /// These three names are the keys under which Templates registers its factories and by which
    /// later steps find them. Each factory also gives its name to the object it makes.
    /// </summary>
    public const string ItemTemplate = "Mission item";
    public const string TrailArrowTemplate = "Trail arrow";
    public const string PointerArrowTemplate = "Pointer arrow";
    /// <summary>
    /// Put on errand items as well as checklist items, so a search by this tag finds both kinds.
    /// MapIcons tells them apart by component: CollectableItem for errands, ItemPickupTrigger for
    /// the checklist.
    /// </summary>
    public const string ChecklistItemTag = "Item";

    /// <summary>What the player calls the givers, in the order of <see cref="TownLayout.QuestGiverSpots"/>.</summary>
    public static readonly string[] GiverNames = ["Bu Sari", "Pak Joko", "Pak Budi"];

    private static readonly Color Backing = new(0f, 0f, 0f, 0.55f);
    /// <summary>
    /// This colour and the two item colours below tie the town to the maps: the marker in the
    /// world, its icon and its legend row use the same field, so changing the field keeps all three
    /// in step.
    /// </summary>
    private static readonly Color QuestYellow = new(1f, 0.85f, 0.2f);
    private static readonly Color ItemOrange = new(1f, 0.55f, 0.1f);
    private static readonly Color EnemyRed = new(0.95f, 0.15f, 0.15f);
    private static readonly Color ChecklistGreen = new(0.3f, 1f, 0.45f);
    private static readonly Color PathCyan = new(0.2f, 0.85f, 1f, 0.85f);

    // Small map: 1.5 pixels a world unit, so its 360-unit frame shows 240 units round the player.
    private const float SmallMapFrame = 360f;
    /// <summary>
    /// Multiplies the world extent to give the size of the scrolling picture, so a larger value
    /// zooms in. At 2, for example, the same frame would show 360 / 2 = 180 units.
    /// </summary>
    private const float SmallMapScale = 1.5f;
    /// <summary>
    /// The large map squeezes the whole world extent into this many pixels, so its scale is 900
    /// divided by TownLayout.MapWorldExtent and changes with the extent, unlike the fixed scale of
    /// the small map.
    /// </summary>
    private const float LargeMapFrame = 900f;

    /// <summary>
    /// Needs the world, the player and the Places transform of the town context to be set. Run it
    /// after the bank, the police station and the wells are built: Markers searches for them once,
    /// at this moment, and marks a fixed point instead when it finds nothing.
    /// </summary>
    public static void Build(TownContext town)
    {
        var world = town.World;
        world.CreateObject("Missions").Add<MissionManager>();
        Notifications(world);
        Templates(world);

        var player = town.Player;
        var line = world.CreateObject("Path line", player.Transform).Add(new LineRenderer { Width = 0.7f, Color = PathCyan, GroundLift = 0.16f });
        player.Add(new NavigationPath { lineRenderer = line });
        player.Add(new ItemCollector());
        var trail = player.Add(new ArrowNavigationMobile { arrowPrefab = world.Templates.Find(TrailArrowTemplate) });

        // The number of givers comes from the layout, but each index must also exist in GiverNames
        // and in TownLayout.MissionItemSpots. A fourth spot on its own would fail at
        // GiverNames[3], which is out of range.
        var givers = new NPCMissionGiver[TownLayout.QuestGiverSpots.Length];
        var spots = world.CreateObject("Mission spots");
        for (var i = 0; i < givers.Length; i++)
        {
            givers[i] = QuestGiver(town, spots.Transform, i);
        }

        // Later widgets draw over earlier ones: the large map over the HUD, the tips over the map.
        var checklist = Checklist(town);
        Objective(town, givers);
        var maps = Maps(town, givers);
        Controls(world, trail, checklist, maps);
        Tips(world);
    }

    // The missions, by giver. Rewards are what the town pays for an errand: the first one, a
    // three-item walk round the square by the start, pays $250 within the first few minutes
    // (about what the street coins give); later errands take longer walks and pay more, up to
    // $5,000, still well below a row of rental houses, so errands start a fortune, not make one.
    private static (MissionData Mission, string Start, string Incomplete, string Complete)[] MissionsOf(int giver) => giver switch
    {
        0 =>
        [
            (Mission("Fresh Fish", "The grocery ran out of fish: bring Bu Sari three fish from the crossing south-west of the shops.", 3, 400, "Fish"),
                "Bu Sari: The grocery is out of fish! Three fell off the cart at the crossing down the road. Follow the line and bring them back: $400.",
                "Bu Sari: I still need my three fish. Look round the crossing south-west of the shops.",
                "Bu Sari: Lovely fresh fish! Here is your $400."),
            (Mission("Shop Supplies", "Five crates for the hardware shop were left at the crossing. Bring them to Bu Sari.", 5, 1200, "Crate"),
                "Bu Sari: The hardware shop's delivery was dropped at the crossing again. Five crates, $1,200.",
                "Bu Sari: Five crates, please. They are round the same crossing as the fish.",
                "Bu Sari: All five crates! $1,200, well earned."),
            (Mission("Festival Lanterns", "The festival needs six lanterns, scattered by the wind round the crossing. Bring them all.", 6, 2500, "Lantern"),
                "Bu Sari: The wind scattered the festival lanterns. Find all six and I'll pay $2,500.",
                "Bu Sari: The festival can't start without six lanterns.",
                "Bu Sari: The square will glow tonight. Take $2,500!"),
        ],
        1 =>
        [
            (Mission("Survey Stakes", "Pak Joko's survey stakes lie along the east street. Collect four.", 4, 1500, "Stake"),
                "Pak Joko: My survey stakes are lying all along the east street. Bring me four and earn $1,500.",
                "Pak Joko: Four stakes. Walk down the east street past the houses.",
                "Pak Joko: Good, the plots can be measured. $1,500 for you."),
            (Mission("Lost Cargo", "Six cargo boxes fell from a truck on the east street. Return them to Pak Joko.", 6, 5000, "Cargo box"),
                "Pak Joko: A truck lost six cargo boxes on the east street. $5,000 if you bring every one.",
                "Pak Joko: Not all six boxes yet. Keep looking along the east street.",
                "Pak Joko: Every box! Here is $5,000, a fine start for a house."),
        ],
        _ =>
        [
            (Mission("Lost Keys", "Pak Budi dropped his three keys on the square. Find them and bring them back.", 3, 250, "Key"),
                "Pak Budi: I dropped my three keys on the square! Follow the line on the ground, find them and bring them back: $250.",
                "Pak Budi: Still missing keys. They're on the square, look for the glowing markers.",
                "Pak Budi: My keys! Thank you. Here is $250."),
            (Mission("Market Errands", "Four bags of rice for Pak Budi's stall, left on the square.", 4, 600, "Bag of rice"),
                "Pak Budi: Could you fetch the four bags of rice from round the square? $600.",
                "Pak Budi: Four bags of rice, please. They're on the square.",
                "Pak Budi: The stall can open. $600, as promised."),
        ],
    };

    /// <summary>
    /// Makes a new MissionData on each call, and MissionsOf calls it afresh for each giver built.
    /// The pay and the item count are also written out in the spoken lines next to each call, so
    /// changing the 400 of "Fresh Fish" means editing its start and complete lines too.
    /// </summary>
    private static MissionData Mission(string name, string description, int items, int reward, string item) => new()
    {
        missionName = name,
        missionDescription = description,
        itemCountRequired = items,
        rewardAmount = reward,
        requiredItemName = item,
    };

    /// <summary>
    /// The index counts from 0 and picks the place, name, missions and item spots alike, so those
    /// tables must keep one order. Object names count from 1: index 0 gives "Quest giver 1" with
    /// "Item spot 1.1", "Item spot 1.2" and so on.
    /// </summary>
    private static NPCMissionGiver QuestGiver(TownContext town, Transform spotsRoot, int index)
    {
        var world = town.World;
        var at = TownLayout.QuestGiverSpots[index];
        var o = world.CreateObject("Quest giver " + (index + 1), at, Quaternion.Identity);
        o.Transform.SetParent(town.Places);
        Shapes.Part(world, o.Transform, "Body", new Vector3(0f, 0.9f, 0f), new Vector3(0.7f, 0.9f, 0.7f), new Color(0.85f, 0.55f, 0.2f), PrimitiveShape.Capsule);
        Shapes.Part(world, o.Transform, "Head", new Vector3(0f, 1.95f, 0f), new Vector3(0.4f, 0.4f, 0.4f), new Color(0.95f, 0.8f, 0.65f), PrimitiveShape.Sphere);
        // This bar and the dot under it form an exclamation mark. The unlit material keeps the
        // yellow the same whatever light falls on it. The "!" operator relies on Shapes.Part
        // having added a MeshRenderer.
        Shapes.Part(world, o.Transform, "Marker", new Vector3(0f, 2.9f, 0f), new Vector3(0.25f, 0.6f, 0.25f), QuestYellow).Get<MeshRenderer>()!.Material.Unlit = true;
        Shapes.Part(world, o.Transform, "Marker dot", new Vector3(0f, 2.35f, 0f), new Vector3(0.25f, 0.25f, 0.25f), QuestYellow).Get<MeshRenderer>()!.Material.Unlit = true;
        // The sign gets a world position and no parent, unlike the body parts above. Code that
        // moves the giver later has to move the sign as well.
        Shapes.Sign(world, "! " + GiverNames[index].ToUpperInvariant(), at + new Vector3(0f, 3.8f, 0f), Shapes.Gold, 0.9f);

        // Walking into the ring round the giver is talking to them.
        o.Add(new BoxCollider { Size = new Vector3(3f, 3f, 3f), Center = new Vector3(0f, 1.5f, 0f), IsTrigger = true });

        // Indexes 0 and 1 have their own lists, and any other index falls to the last one, which
        // is written for the third giver. A further giver without a new case would therefore speak
        // as Pak Budi.
        var missions = MissionsOf(index);
        var places = TownLayout.MissionItemSpots[index];
        // One set of spots serves all missions of this giver, so its length belongs together with
        // their item counts, which are 3, 5 and 6 for the first giver. The spots hang under the
        // shared root and not under the giver, so they stay put if the giver moves.
        var locations = new Transform?[places.Length];
        for (var k = 0; k < places.Length; k++)
        {
            locations[k] = world.CreateObject($"Item spot {index + 1}.{k + 1}", places[k], Quaternion.Identity, spotsRoot).Transform;
        }

        // The four lists are parallel: entry n of each message list belongs to mission n.
        // Projecting them from one list of tuples keeps their lengths and order equal, so add a
        // mission as a whole tuple in MissionsOf.
        return o.Add(new NPCMissionGiver
        {
            missions = [.. missions.Select(m => m.Mission)],
            startMessages = [.. missions.Select(m => m.Start)],
            incompleteMessages = [.. missions.Select(m => m.Incomplete)],
            completeMessages = [.. missions.Select(m => m.Complete)],
            collectableItemPrefab = world.Templates.Find(ItemTemplate),
            spawnLocations = locations,
        });
    }

    /// <summary>
    /// Registers a factory for each template and makes no template objects itself. The Contains
    /// checks let Build run again on a world that already has the templates without registering a
    /// name twice.
    /// </summary>
    private static void Templates(World world)
    {
        if (!world.Templates.Contains(ItemTemplate))
        {
            world.Templates.Register(ItemTemplate, MissionItem);
        }

        if (!world.Templates.Contains(TrailArrowTemplate))
        {
            // Painted once, outside the factory, and captured by it, so all trail arrows share one
            // texture and laying a new arrow doesn't repaint the 32 by 32 pixels.
            var chevrons = ChevronTexture();
            world.Templates.Register(TrailArrowTemplate, w => TrailArrow(w, chevrons));
        }

        if (!world.Templates.Contains(PointerArrowTemplate))
        {
            world.Templates.Register(PointerArrowTemplate, PointerArrow);
        }
    }

    /// <summary>A glowing marker with a beam of light over it, seen from down the street; tagged "Item" so the arrow trail finds it.</summary>
    private static SceneObject MissionItem(World world)
    {
        var o = world.CreateObject(ItemTemplate);
        o.Tag = ChecklistItemTag;
        // Centred on the gem at height 0.8, so the trigger reaches from 0.4 below the ground to
        // 2.0 above it and meets a player walking on the ground. Checklist items use the same
        // sphere.
        o.Add(new SphereCollider { Radius = 1.2f, Center = new Vector3(0f, 0.8f, 0f), IsTrigger = true });
        o.Add(new CollectableItem());
        Glow(world, o.Transform, ItemOrange);
        return o;
    }

    /// <summary>
    /// Adds the look shared by errand and checklist items as children of the given transform; tag,
    /// trigger and behaviour are left to the caller. Both parts are unlit, so their colour doesn't
    /// depend on the light, and the beam uses the same colour at 0.35 alpha to stay see-through.
    /// </summary>
    private static void Glow(World world, Transform parent, Color color)
    {
        var gem = Shapes.Part(world, parent, "Gem", new Vector3(0f, 0.8f, 0f), new Vector3(0.6f, 0.6f, 0.6f), color);
        gem.Transform.LocalRotation = Rotations.Euler(45f, 45f, 0f);
        gem.Get<MeshRenderer>()!.Material.Unlit = true;
        var beam = Shapes.Part(world, parent, "Beam", new Vector3(0f, 6f, 0f), new Vector3(0.35f, 5f, 0.35f), color.WithAlpha(0.35f), PrimitiveShape.Cylinder);
        beam.Get<MeshRenderer>()!.Material.Unlit = true;
    }

    /// <summary>
    /// One arrow of the trail: a flat band of chevrons that flow along the path. The model lies
    /// along its own X, so the rotation fix turns it onto the facing the trail sets.
    /// </summary>
    private static SceneObject TrailArrow(World world, Texture chevrons)
    {
        var o = world.CreateObject(TrailArrowTemplate);
        o.Add(new ArrowFixRotation());
        // The visible band is a child, so its quarter turn and its scale are kept apart from the
        // root, whose rotation is set while the trail is in use. Putting the turn on the root
        // would let it be overwritten.
        var band = world.CreateObject("Chevrons", o.Transform);
        band.Transform.LocalRotation = Rotations.Euler(0f, -90f, 0f);
        band.Transform.LocalScale = new Vector3(0.14f, 1f, 0.19f);
        var renderer = band.Add(new MeshRenderer(PrimitiveShape.Plane, new Color(1f, 1f, 1f, 0.95f)));
        renderer.Material.Texture = chevrons;
        renderer.Material.Unlit = true;
        band.Add(new ScrollArrowUV { scrollSpeed = 0.8f });
        return o;
    }

    /// <summary>The checklist's pointer: a cone over the player's head that turns to the item chosen.</summary>
    private static SceneObject PointerArrow(World world)
    {
        var o = world.CreateObject(PointerArrowTemplate);
        o.Add(new ArrowPointer());
        o.Add(new FollowTarget { Offset = new Vector3(0f, 2.7f, 0f) });
        // The cone is laid over by 90 degrees and moved 0.35 forward on a child object. The root
        // can then simply be turned towards the target, with the cone's tilt carried along.
        var cone = Shapes.Part(world, o.Transform, "Cone", new Vector3(0f, 0f, 0.35f), new Vector3(0.45f, 0.9f, 0.45f), new Color(1f, 0.3f, 0.2f), PrimitiveShape.Cone);
        cone.Transform.LocalRotation = Rotations.Euler(90f, 0f, 0f);
        cone.Get<MeshRenderer>()!.Material.Unlit = true;
        return o;
    }

    // Chevrons pointing to the first row, on a clear ground: the offset moves them that way.
    private static Texture ChevronTexture()
    {
        const int size = 32;
        var t = new Texture("Chevrons", size, size);
        var fill = new Color(1f, 0.82f, 0.15f);
        var edge = new Color(0.55f, 0.3f, 0f);
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                // Distance from the vertical middle line, equal on both sides: columns 15 and 16
                // both give 0.5, and columns 0 and 31 both give 15.5. The limit of 14 below leaves
                // two clear columns at each side of the tile.
                var across = MathF.Abs(x - (size * 0.5f) + 0.5f);
                // Subtracting 0.9 of the sideways distance slants the band into a chevron. In the
                // middle columns (across 0.5) the coloured rows are 5 to 14; in column 2 (across
                // 13.5) they are 17 to 26. The tip is thus at the low rows, and the whole shape
                // fits inside the 32 rows.
                var along = y - (across * 0.9f);
                var on = along >= 4f && along < 14f && across < 14f;
                // The darker edge covers the first 1.5 units and the last 1.5 units of the band,
                // and its outer ends. In the middle columns rows 5, 13 and 14 are edge and rows 6
                // to 12 are fill.
                var rim = on && (along < 5.5f || along >= 12.5f || across >= 12.5f);
                t.SetPixel(x, y, on ? (rim ? edge : fill) : Color.Clear);
            }
        }

        // Has to follow the loop, since it reports the pixels written there as changed.
        t.MarkChanged();
        return t;
    }

    private static void Notifications(World world)
    {
        var panel = UiParts.Panel(world, "Notification", new Vector2(0.5f, 1f), new Vector2(-40f, -325f), new Vector2(1080f, 130f), new Color(0.05f, 0.08f, 0.16f, 0.88f));
        var text = UiParts.Label(world, "Notification text", string.Empty, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1040f, 120f), 30f, parent: panel.Transform);
        text.Color = new Color(1f, 0.95f, 0.8f);
        text.WordWrap = true;
        // The panel starts hidden. Its manager sits on a separate object, so switching the panel
        // off leaves the component that has to show it untouched.
        panel.SceneObject.SetActive(false);
        world.CreateObject("Notifications").Add(new NotificationManager { notificationPanel = panel.SceneObject, notificationText = text });
    }

    /// <summary>
    /// Builds the items in the world, one button for each, and the manager that ties them together.
    /// The order of TownLayout.ChecklistSpots sets the order of the items, the buttons and the
    /// number keys, so reordering the layout changes which item comes first.
    /// </summary>
    private static SurvivalMissionManager Checklist(TownContext town)
    {
        var world = town.World;
        var items = new List<SurvivalMissionManager.MissionItem>();
        var root = world.CreateObject("Checklist items");
        foreach (var (name, at) in TownLayout.ChecklistSpots)
        {
            var o = world.CreateObject("Checklist: " + name, at, Quaternion.Identity, root.Transform);
            o.Tag = ChecklistItemTag;
            o.Add(new SphereCollider { Radius = 1.2f, Center = new Vector3(0f, 0.8f, 0f), IsTrigger = true });
            // The trigger and the list entry below carry the same name, which is what links a
            // pickup to its line in the checklist; keep the two equal.
            o.Add(new ItemPickupTrigger { itemName = name });
            Glow(world, o.Transform, ChecklistGreen);
            items.Add(new SurvivalMissionManager.MissionItem { name = name, transform = o.Transform });
        }

        var panel = UiParts.Panel(world, "Checklist", new Vector2(0f, 0.5f), new Vector2(220f, -20f), new Vector2(400f, 560f), new Color(0.04f, 0.1f, 0.06f, 0.82f));
        UiParts.Label(world, "Checklist title", "Survival checklist", new Vector2(0.5f, 1f), new Vector2(0f, -40f), new Vector2(380f, 50f), 36f, parent: panel.Transform).Color = Shapes.Gold;
        UiParts.Label(world, "Checklist hint", "Find them in order. Press one to point the arrow at it.", new Vector2(0.5f, 1f), new Vector2(0f, -92f), new Vector2(370f, 56f), 24f, parent: panel.Transform).WordWrap = true;
        var buttons = new Button?[items.Count];
        for (var i = 0; i < buttons.Length; i++)
        {
            // Item i gets the digit key i + 1, so the keys run out after nine items. Buttons are
            // 78 apart and 66 high, leaving gaps of 12. The fifth is centred at -160 - 4 × 78 =
            // -472 and ends at -505; a sixth would end at -583, past the panel's height of 560.
            // The callback is empty because the manager receives the buttons themselves.
            var b = UiParts.Button(world, "Checklist item " + (i + 1), items[i].name, Key.Digit1 + i, new Vector2(0.5f, 1f), new Vector2(0f, -160f - (i * 78f)), new Vector2(360f, 66f), static () => { }, panel.Transform);
            b.FontSize = 30f;
            buttons[i] = b;
        }

        panel.SceneObject.SetActive(false);
        var arrowSpawn = world.CreateObject("Pointer spawn", town.Player.Transform);
        // The same height as the FollowTarget offset in PointerArrow, so the arrow appears where
        // it will then be held. Change both together.
        arrowSpawn.Transform.LocalPosition = new Vector3(0f, 2.7f, 0f);
        return world.CreateObject("Survival missions").Add(new SurvivalMissionManager
        {
            missionItems = items,
            arrowPrefab = world.Templates.Find(PointerArrowTemplate),
            arrowSpawnPoint = arrowSpawn.Transform,
            missionPanel = panel.SceneObject,
            itemButtons = buttons,
        });
    }

    /// <summary>
    /// Bundles what Maps made for the callers. Large is the player's icon on the large map, which
    /// knows the map's panel through mapContainer, and not the panel itself.
    /// </summary>
    private sealed record MapParts(SceneObject Small, MinimapIcon Large, MapToggle Toggle);

    private static MapParts Maps(TownContext town, NPCMissionGiver[] givers)
    {
        var world = town.World;
        // The picture and the markers are made once and used by both maps. Calling Markers for
        // each map would create the stand-alone marker objects twice.
        var picture = MinimapPicture.Build();
        var worldSize = new Vector2(TownLayout.MapWorldExtent, TownLayout.MapWorldExtent);
        var markers = Markers(world);

        // The corner map: a clipping frame round a picture that scrolls under it with the player.
        var small = UiParts.Panel(world, "Minimap", new Vector2(1f, 1f), new Vector2(-200f, -350f), new Vector2(SmallMapFrame + 12f, SmallMapFrame + 12f), new Color(0.02f, 0.03f, 0.05f, 0.9f));
        var smallView = Child<Panel>(world, "Minimap view", small.Transform);
        // Sea colour fills the frame where the scrolling picture doesn't reach, which happens when
        // the player is within 120 units, half the visible width, of the map's edge.
        smallView.Color = MinimapPicture.Sea;
        smallView.Stretch(6f);
        // The picture is usually larger than the frame, so without clipping it and its icons would
        // spill over the rest of the HUD.
        smallView.ClipChildren = true;
        var smallSize = worldSize * SmallMapScale;
        var smallContent = MapContent(world, smallView.Transform, picture, smallSize);
        MapIcons(world, smallContent, markers, givers, town.Player.Transform, worldSize, smallSize, 1f);
        // Uses the same world size and picture size as the icons above. If the two pairs differed,
        // the scrolling and the icon positions would be worked out at different scales and the
        // icons would drift off their places.
        small.SceneObject.Add(new MinimapFollow { Followed = town.Player.Transform, Content = smallContent, MapWorldSize = worldSize, MinimapSize = smallSize });
        UiParts.Label(world, "Minimap north", "N", new Vector2(0f, 1f), new Vector2(24f, -26f), new Vector2(40f, 36f), 26f, parent: small.Transform).Color = Shapes.Gold;

        // The large map: the whole island, with its key.
        var large = UiParts.Panel(world, "Large map", new Vector2(0.5f, 0.5f), new Vector2(-170f, 0f), new Vector2(LargeMapFrame + 16f, LargeMapFrame + 16f), new Color(0.02f, 0.03f, 0.05f));
        var largeView = Child<Panel>(world, "Large map view", large.Transform);
        largeView.Color = MinimapPicture.Sea;
        // The panel is 16 larger than the map, so an inset of 8 on each side leaves exactly 900 by
        // 900 for the picture. The small map does the same with 12 and 6.
        largeView.Stretch(8f);
        largeView.ClipChildren = true;
        var largeSize = new Vector2(LargeMapFrame, LargeMapFrame);
        var largeContent = MapContent(world, largeView.Transform, picture, largeSize);
        var largeIcon = MapIcons(world, largeContent, markers, givers, town.Player.Transform, worldSize, largeSize, 1.2f);
        // Only the large map's player icon gets a container, which is how the toggle, given this
        // icon alone, reaches the panel to open and close. The icon returned for the small map
        // isn't needed.
        largeIcon.mapContainer = large.SceneObject;
        MapKey(world, large.Transform);

        var toggle = world.CreateObject("Map key").Add(new MapToggle { SmallMap = small.SceneObject, LargeMap = largeIcon });
        return new MapParts(small.SceneObject, largeIcon, toggle);
    }

    /// <summary>
    /// Creates the picture centred in its frame at the full map size. Icons are added as children
    /// of it, so they move with it when the small map scrolls. It takes no pointer hits, so it
    /// can't block widgets under it.
    /// </summary>
    private static Image MapContent(World world, Transform frame, Texture picture, Vector2 size)
    {
        var content = Child<Image>(world, "Map picture", frame);
        content.Texture = picture;
        content.RaycastTarget = false;
        content.PlaceAt(new Vector2(0.5f, 0.5f), Vector2.Zero, size);
        return content;
    }

    /// <summary>
    /// Letter is what the icon shows, and also the kind of place: Markers looks for "W" to learn
    /// whether it has found any well.
    /// </summary>
    private sealed record Marker(string Name, Transform Place, Color Color, string Letter);

    /// <summary>The places the maps mark: found where their builders put them, else the middle of their block.</summary>
    private static List<Marker> Markers(World world)
    {
        var root = world.CreateObject("Map markers").Transform;
        // Makes an empty object at a fixed position, because icons follow a Transform and can't be
        // given a bare point. Find uses it only when no object of the given name exists; otherwise
        // the icon follows the real object.
        Transform At(string name, Vector3 position) => world.CreateObject("Marker: " + name, position, Quaternion.Identity, root).Transform;
        Transform Find(string name, Vector3 fallback) => world.FindByName(name)?.Transform ?? At(name, fallback);

        var list = new List<Marker>
        {
            new("Bank", Find(TownScene.BankCounterName, TownLayout.BankFront), new Color(0.95f, 0.8f, 0.2f), "$"),
            new("Police", Find("Police station", TownLayout.PoliceBlock.Centre), new Color(0.3f, 0.5f, 1f), "P"),
            new("Shops", At("Shops", TownLayout.ShopBlock.Centre + new Vector3(0f, 0f, 10f)), new Color(0.95f, 0.5f, 0.25f), "S"),
            new("Harbor", At("Harbor", TownLayout.HarborPier + new Vector3(0f, 0f, -20f)), new Color(0.55f, 0.4f, 0.3f), "H"),
        };

        var wells = world.FindAllWithTag("Well");
        // Runs only when no object carries the "Well" tag, and then tries the names "Well 1" to
        // "Well 8". A missing number is skipped and doesn't end the search.
        for (var i = 0; wells.Count == 0 && i < 8; i++)
        {
            if (world.FindByName("Well " + (i + 1)) is { } well)
            {
                list.Add(new Marker("Well " + (i + 1), well.Transform, new Color(0.3f, 0.75f, 0.95f), "W"));
            }
        }

        foreach (var well in wells)
        {
            list.Add(new Marker(well.Name, well.Transform, new Color(0.3f, 0.75f, 0.95f), "W"));
        }

        // The last resort, when neither tag nor name found a well: one marker in the middle of the
        // well block, so that the "W" row of the legend still has an icon to explain.
        if (!list.Exists(m => m.Letter == "W"))
        {
            list.Add(new Marker("Wells", At("Wells", TownLayout.WellBlock.Centre), new Color(0.3f, 0.75f, 0.95f), "W"));
        }

        return list;
    }

    /// <summary>Icons for the places, the givers, the items and criminals, and the player on one map; returns the player's icon.</summary>
    private static MinimapIcon MapIcons(World world, Image content, List<Marker> markers, NPCMissionGiver[] givers, Transform player, Vector2 worldSize, Vector2 mapSize, float scale)
    {
        // Scale changes only the size of the icons, 30 pixels on the small map and 36 on the large
        // one. Their positions depend on worldSize and mapSize.
        foreach (var m in markers)
        {
            Icon(world, content, "Map icon: " + m.Name, m.Place, m.Color, m.Letter, worldSize, mapSize, 30f * scale);
        }

        for (var i = 0; i < givers.Length; i++)
        {
            Icon(world, content, "Map icon: " + GiverNames[i], givers[i].Transform, QuestYellow, "!", worldSize, mapSize, 30f * scale);
        }

        // Both kinds of item share one tag, so each of these two components needs its filter;
        // without them every item would get an orange and a green icon. Criminals have their own
        // tag and need no filter.
        content.SceneObject.Add(new MinimapTagIcons { Tag = ChecklistItemTag, Filter = static o => o.Get<CollectableItem>() is not null, Container = content, MapWorldSize = worldSize, MinimapSize = mapSize, IconColor = ItemOrange, IconSize = new Vector2(16f, 16f) * scale });
        content.SceneObject.Add(new MinimapTagIcons { Tag = ChecklistItemTag, Filter = static o => o.Get<ItemPickupTrigger>() is not null, Container = content, MapWorldSize = worldSize, MinimapSize = mapSize, IconColor = ChecklistGreen, IconSize = new Vector2(14f, 14f) * scale });
        content.SceneObject.Add(new MinimapTagIcons { Tag = "Enemy", Container = content, MapWorldSize = worldSize, MinimapSize = mapSize, IconColor = EnemyRed, IconSize = new Vector2(22f, 22f) * scale });

        // Created after the place and giver icons, so the player's arrow is drawn over them where
        // they meet.
        var o = world.CreateObject("Map icon: you", content.Transform);
        var arrow = o.Add(new Image { Texture = PlayerArrow, Color = Color.White, RaycastTarget = false });
        arrow.PlaceAt(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(36f, 36f) * scale);
        // Two components share the arrow image: this one is given it as the marker to turn, and
        // the MinimapIcon below as the icon to position.
        o.Add(new MinimapHeading { WorldObject = player, Marker = arrow });
        return o.Add(new MinimapIcon { worldObject = player, icon = arrow, mapWorldSize = worldSize, minimapSize = mapSize });
    }

    /// <summary>
    /// Builds one coloured square with its letter. The letter is a child of the square, so moving
    /// the image moves both, and its font size follows the square: 30 pixels gives 23.4.
    /// </summary>
    private static void Icon(World world, Image content, string name, Transform place, Color color, string letter, Vector2 worldSize, Vector2 mapSize, float size)
    {
        var o = world.CreateObject(name, content.Transform);
        var image = o.Add(new Image { Color = color, RaycastTarget = false });
        image.PlaceAt(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(size, size));
        var label = UiParts.Label(world, name + " letter", letter, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(size, size), size * 0.78f, parent: o.Transform);
        label.Color = Color.Black;
        o.Add(new MinimapIcon { worldObject = place, icon = image, mapWorldSize = worldSize, minimapSize = mapSize });
    }

    private static void MapKey(World world, Transform map)
    {
        var key = world.CreateObject("Map legend", map);
        var panel = key.Add(new Panel { Color = new Color(0.02f, 0.03f, 0.05f) });
        // Placed against the right edge of the map, outside it: the centre is 200 out and the
        // width 360, which leaves a gap of 20. As a child of the map's panel it opens and closes
        // with the map.
        panel.PlaceAt(new Vector2(1f, 0.5f), new Vector2(200f, 0f), new Vector2(360f, 640f));
        (string Text, Color Color)[] rows =
        [
            ("▲  you", Color.White),
            ("!  quest giver", QuestYellow),
            ("◆  errand item", ItemOrange),
            ("◆  checklist item", ChecklistGreen),
            ("◆  wanted criminal", EnemyRed),
            ("$  bank", new Color(0.95f, 0.8f, 0.2f)),
            ("P  police", new Color(0.3f, 0.5f, 1f)),
            ("S  shops", new Color(0.95f, 0.5f, 0.25f)),
            ("W  wells", new Color(0.3f, 0.75f, 0.95f)),
            ("H  harbor", new Color(0.75f, 0.6f, 0.45f)),
        ];
        UiParts.Label(world, "Map legend title", "Map  (M closes)", new Vector2(0.5f, 1f), new Vector2(0f, -40f), new Vector2(330f, 50f), 34f, parent: key.Transform).Color = Shapes.Gold;
        for (var i = 0; i < rows.Length; i++)
        {
            // Rows are 53 apart, so the tenth is centred at -105 - 9 × 53 = -582 and ends at -606,
            // inside the height of 640. An eleventh would end at -659 and need a taller panel. The
            // bank, police, shop and well colours are written out here and in Markers, so change
            // them in both.
            UiParts.Label(world, "Map legend " + (i + 1), rows[i].Text, new Vector2(0.5f, 1f), new Vector2(0f, -105f - (i * 53f)), new Vector2(300f, 48f), 30f, HorizontalAlign.Left, key.Transform).Color = rows[i].Color;
        }
    }

    private static void Objective(TownContext town, NPCMissionGiver[] givers)
    {
        var world = town.World;
        // Ends 192 below the top of the screen, while the notification panel starts at 260, so
        // both can show at once. The text starts empty and is handed to MissionGuide along with
        // the givers and the player.
        var panel = UiParts.Panel(world, "Objective", new Vector2(0.5f, 1f), new Vector2(-40f, -150f), new Vector2(1080f, 84f), Backing);
        var text = UiParts.Label(world, "Objective text", string.Empty, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1050f, 80f), 28f, parent: panel.Transform);
        text.Color = new Color(1f, 0.93f, 0.6f);
        text.WordWrap = true;
        panel.SceneObject.Add(new MissionGuide { Givers = givers, GiverNames = GiverNames, Text = text, Player = town.Player.Transform });
    }

    /// <summary>
    /// Lays the buttons under the corner map, whose frame ends 536 below the top; the first row
    /// starts at 548. Two buttons of 180 with a gap of 10 take up 370, the width of the checklist
    /// button in the second row.
    /// </summary>
    private static void Controls(World world, ArrowNavigationMobile trail, SurvivalMissionManager checklist, MapParts maps)
    {
        var anchor = new Vector2(1f, 1f);
        var size = new Vector2(180f, 64f);
        // The map's key is read by the map itself; the button's caption names it.
        var map = UiParts.Button(world, "Map button", "Map · M", Key.None, anchor, new Vector2(-290f, -580f), size, maps.Toggle.Toggle);
        map.FontSize = 28f;
        map.SceneObject.Add(new ActionPrompt { Button = map, Template = "Map · {Map}" });
        var guide = UiParts.Button(world, "Guide button", "Arrows", Key.None, anchor, new Vector2(-100f, -580f), size, trail.StartNavigation);
        guide.FontSize = 28f;
        // The key is bound through the input action and not as a fixed Key, so the constructor
        // gets Key.None. The checklist button does the same.
        guide.HotkeyAction = InputAction.Guide;
        var list = UiParts.Button(world, "Checklist button", "Checklist", Key.None, anchor, new Vector2(-195f, -655f), new Vector2(370f, 64f), checklist.ToggleMissionPanel);
        list.FontSize = 28f;
        list.HotkeyAction = InputAction.Checklist;
    }

    private static void Tips(World world)
    {
        var panel = UiParts.Panel(world, "Tips", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(980f, 460f), new Color(0.04f, 0.07f, 0.14f, 0.94f));
        UiParts.Label(world, "Tips title", "How to get rich on Fortune Island", new Vector2(0.5f, 1f), new Vector2(0f, -55f), new Vector2(940f, 60f), 44f, parent: panel.Transform).Color = Shapes.Gold;
        UiParts.Label(world, "Tips text 1", "Quest givers (yellow ! on the map) pay cash for errands: walk into one to start.", new Vector2(0.5f, 1f), new Vector2(0f, -135f), new Vector2(940f, 44f), 28f, parent: panel.Transform);
        var tip2 = UiParts.Label(world, "Tips text 2", "Follow the blue line, or press G to lay arrows to the nearest item.", new Vector2(0.5f, 1f), new Vector2(0f, -185f), new Vector2(940f, 44f), 28f, parent: panel.Transform);
        var tip3 = UiParts.Label(world, "Tips text 3", "M opens the large map. C opens the survival checklist.", new Vector2(0.5f, 1f), new Vector2(0f, -235f), new Vector2(940f, 44f), 28f, parent: panel.Transform);
        // Tips 2 and 3 name keys, so each has a prompt whose braces name input actions. The
        // wording stands both in the label and in the template, and an edit has to change both.
        world.CreateObject("Tips keys 2").Add(new ActionPrompt { Label = tip2, Template = "Follow the blue line, or press {Guide} to lay arrows to the nearest item." });
        world.CreateObject("Tips keys 3").Add(new ActionPrompt { Label = tip3, Template = "{Map} opens the large map. {Checklist} opens the survival checklist." });
        UiParts.Label(world, "Tips text 4", "Bank your cash: what you carry is lost if you die.", new Vector2(0.5f, 1f), new Vector2(0f, -285f), new Vector2(940f, 44f), 28f, parent: panel.Transform);
        // The callback is empty because the button itself is passed to the component below, which
        // is told through closeButton what closes the panel.
        var close = UiParts.Button(world, "Tips close", "Got it", Key.Enter, new Vector2(0.5f, 0f), new Vector2(0f, 70f), new Vector2(300f, 80f), static () => { }, panel.Transform);
        var host = world.CreateObject("Tips panel");
        var sound = host.Add(new AudioSource { Clip = MissionSounds.Notification });
        host.Add(new NotificationManagerpanel { notificationPanel = panel.SceneObject, closeButton = close, notificationSound = sound });
    }

    /// <summary>
    /// Creates a widget on its own child object without placing it, so the caller has to follow
    /// with Stretch or PlaceAt.
    /// </summary>
    private static T Child<T>(World world, string name, Transform parent)
        where T : Widget, new() => world.CreateObject(name, parent).Add(new T());

    /// <summary>
    /// Painted on first use and then kept for the life of the program, so both maps, and any later
    /// build, share one texture.
    /// </summary>
    private static readonly Lazy<Texture> PlayerArrowTexture = new(() =>
    {
        // A white arrowhead pointing up (north when not turned), with a dark rim so it shows on any ground.
        const int size = 48;
        var t = new Texture("Player arrow", size, size);
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var across = MathF.Abs(x - (size * 0.5f) + 0.5f);
                var fromTip = y - 2f;
                // The half-width grows by 0.45 a row from the tip at the low rows. The first
                // coloured row is 4, where 2 × 0.45 = 0.9 takes in the two middle pixels at
                // distance 0.5; rows 2 and 3 are still too narrow.
                var halfWidth = fromTip * 0.45f;
                // Cuts a wedge out of the base from row 35 down. In the last row, 45, it clears
                // distances below 11 × 0.9 = 9.9 while the half-width is 19.35, leaving two legs
                // of nine pixels each.
                var notch = y > size - 14 && across < (y - (size - 14)) * 0.9f;
                var inside = fromTip >= 0f && y < size - 2 && across <= halfWidth && !notch;
                // Inner pixels become light blue, and the rest of the shape stays white: about
                // three pixels along the slanted sides and the last three rows. The blue starts at
                // row 10, where the half-width of 3.6 first leaves room for it.
                var inner = inside && across <= halfWidth - 3f && fromTip > 5f && y < size - 5;
                t.SetPixel(x, y, inner ? new Color(0.3f, 0.75f, 1f) : inside ? Color.White : Color.Clear);
            }
        }

        t.MarkChanged();
        return t;
    });

    private static Texture PlayerArrow => PlayerArrowTexture.Value;
}
