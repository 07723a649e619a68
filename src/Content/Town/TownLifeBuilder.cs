/*
 * Peoples the finished land with figures that move by themselves, reading the camera rig and the
 * player from the context, so both must be set before Build runs. Each helper creates objects and
 * attaches waypoint or spawner components, which do the moving and spawning afterwards. Positions
 * from the layout pass through Points, which turns them into transforms shared by all who follow
 * that route. Walkers, shoppers and strollers are made at once by Person, numbered by one running
 * look counter, while chatters and pigeons are only registered as templates and handed to
 * spawners. The tutorial comes last and depends on the player and the preferences, not on the
 * figures.
 */
using System.Numerics;
using FortuneIsland.Content.Flow;
using FortuneIsland.Content.Intro;
using FortuneIsland.Game.Town;
using FortuneIsland.Kit.Characters;
using FortuneIsland.Platform.Core;
using FortuneIsland.Platform.Input;
using FortuneIsland.Platform.Physics;
using FortuneIsland.Platform.Rendering;
using FortuneIsland.Platform.UI;

namespace FortuneIsland.Content.Town;

/// <summary>
/// The town's life: walkers round the pavements of the busy blocks, shoppers at the market and
/// strollers in the park, townspeople who chat (a speech bubble and a wave when the player comes
/// by) placed round the square, the park and the harbor front and shown as the player comes near,
/// pigeons in the park while the player is about, boats on the sea and birds over the roofs, and
/// the first start's tutorial. Every person is tagged "Townsperson": "NPC" belongs to the
/// shopkeepers alone, so walking past a townsperson opens no shop.
/// </summary>
public static class TownLifeBuilder
{
    public const string TownspersonTag = "Townsperson";
    /// <summary>
    /// The trailing space matters, as a number from 1 is appended: "Townsperson 1" for the first
    /// line of talk.
    /// </summary>
    public const string ChatterTemplatePrefix = "Townsperson ";
    public const string PigeonTemplate = "Pigeon";
    public const string GameplayUiName = "Gameplay UI";
    public const string TutorialName = "Tutorial";

    /// <summary>The preference set once the tutorial has been read to its end, so it shows on the first start only.</summary>
    public const string TutorialDoneKey = "TutorialDone";

    /// <summary>Walkers round each busy block; the four round the centre crossing, where a new player starts, get more.</summary>
    public const int WalkersPerBlock = 4;
    /// <summary>
    /// Four of the sixteen busy blocks are central, so the pavements hold 4 x 16 + 12 x 4 = 112
    /// walkers; a change here counts four times.
    /// </summary>
    public const int WalkersPerCentralBlock = 16;
    public const int MarketShoppers = 12;
    public const int ParkStrollers = 10;
    public const int Birds = 12;

    /// <summary>
    /// The length of this list sets how many chatter templates there are, and a line's place sets
    /// its template's number, so a line put in the middle renumbers those after it.
    /// </summary>
    private static readonly string[] ChatLines =
    [
        "Lovely day on the island!",
        "Cash in your pocket is lost if you fall. Bank it!",
        "They say a well pays for itself in no time.",
        "Rent comes in even while you sleep.",
        "Ten million for the big boat? Good luck!",
        "The police pay well for wanted criminals.",
        "Watch the sky: air drops are no joke.",
        "Fresh fish at the harbor every morning.",
    ];

    /// <summary>
    /// Shared by the awnings and the goods on the stalls; both wrap round by the length, so colours
    /// can be added or removed as long as one is left.
    /// </summary>
    private static readonly Color[] Awnings = [new(0.85f, 0.2f, 0.2f), new(0.2f, 0.5f, 0.85f), new(0.95f, 0.75f, 0.2f), new(0.3f, 0.7f, 0.35f), new(0.9f, 0.5f, 0.7f)];

    /// <summary>
    /// The helpers draw from the world's one random source and from one look counter, so reordering
    /// these calls changes the places, speeds and looks that later figures get.
    /// </summary>
    public static void Build(TownContext town)
    {
        var world = town.World;
        var root = world.CreateObject("Town life").Transform;
        var viewer = town.CameraRig.Transform;
        // Passed by reference so that numbering runs on from group to group: walkers take 0 to
        // 111, shoppers 112 to 123, strollers 124 to 133.
        var looks = 0;

        PavementWalkers(world, root, viewer, ref looks);
        Market(world, root, viewer, ref looks);
        Wanderers(world, root, "Park stroller", TownLayout.ParkWaypoints, ParkStrollers, viewer, ref looks);
        Chatters(town, root);
        Pigeons(town, root);
        Boats(world, root);
        Flock(world, root, viewer);
        Tutorial(town);
    }

    /// <summary>
    /// Creates one marker object per point under a named group and returns their transforms in the
    /// order given. Callers rely on that order, since a waypoint index counts along it.
    /// </summary>
    private static Transform[] Points(World world, Transform parent, string name, Vector3[] points)
    {
        var group = world.CreateObject(name, parent).Transform;
        var result = new Transform[points.Length];
        for (var i = 0; i < points.Length; i++)
        {
            result[i] = world.CreateObject(name + " " + (i + 1), points[i], Quaternion.Identity, group).Transform;
        }

        return result;
    }

    /// <summary>
    /// Makes both walking directions of each busy block as separate routes, then sets each walker
    /// down part way along a random side, already heading for that side's end. All walkers going
    /// the same way round a block share one route array.
    /// </summary>
    private static void PavementWalkers(World world, Transform root, Transform viewer, ref int looks)
    {
        foreach (var block in TownLayout.BusyBlocks)
        {
            var name = $"Pavement {block.Column},{block.Row}";
            var routes = new[]
            {
                Points(world, root, name + " clockwise", TownLayout.PavementLoop(block, clockwise: true)),
                Points(world, root, name + " anticlockwise", TownLayout.PavementLoop(block, clockwise: false)),
            };
            // Columns and rows 2 and 3 are the blocks touching streets 3, whose centre lines lie
            // at -180 + 3 x 60 = 0, the middle of the island.
            var central = block.Column is 2 or 3 && block.Row is 2 or 3;
            for (var i = 0; i < (central ? WalkersPerCentralBlock : WalkersPerBlock); i++)
            {
                // Even walkers go clockwise and odd ones anticlockwise, which splits any even
                // count equally: two and two on an outer block, eight and eight on a central one.
                var route = routes[i % 2];
                // Picks the side to start on. It indexes the route directly, so it must stay
                // within 0 to 3, matching the four corners PavementLoop returns.
                var leg = world.Random.Range(0, 4);
                var from = route[leg].Position;
                // The remainder closes the loop: side 3 runs from corner 3 back to corner 0.
                var to = route[(leg + 1) % 4].Position;
                // Leaves a twentieth of the side free at each end, so nobody starts on a corner. A
                // side is 2 x 22.8 = 45.6 long, so starts fall between about 2.3 and 43.3 along
                // it.
                var at = Vector3.Lerp(from, to, world.Random.Range(0.05f, 0.95f));

                // Keep to the right of the walk, so the two ways pass each other.
                var side = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, to - from)) * world.Random.Range(-0.7f, 0.7f);
                var person = Person(world, "Walker", at + side, viewer, looks++);
                // The first target is the corner at the end of the starting side; with any other
                // index the walker would leave the pavement line and cut across the block.
                person.Add(new NPCWaypoint { waypoints = route, speed = world.Random.Range(1.1f, 1.6f), currentWaypointIndex = (leg + 1) % 4 });
            }
        }
    }

    /// <summary>
    /// Builds each stall from plain blocks whose heights stack: goods start at 1, the height of the
    /// counter, and the awning at 2.4, the height of the posts. Awning, posts and goods are made
    /// non-solid.
    /// </summary>
    private static void Market(World world, Transform root, Transform viewer, ref int looks)
    {
        var stalls = world.CreateObject("Market", root).Transform;
        for (var i = 0; i < TownLayout.MarketStalls.Length; i++)
        {
            var at = TownLayout.MarketStalls[i];
            var stall = Shapes.Block(world, "Stall " + (i + 1), at, new Vector3(4f, 1f, 1.6f), new Color(0.55f, 0.4f, 0.28f));
            stall.Transform.SetParent(stalls);
            var awning = Shapes.Block(world, "Awning", at + new Vector3(0f, 2.4f, 0f), new Vector3(4.6f, 0.25f, 2.4f), Awnings[i % Awnings.Length], solid: false);
            awning.Transform.SetParent(stall.Transform);
            // Steps from -1 to 1, giving two posts at 2.1 either side: just past the counter's
            // half width of 2 and under the awning's 2.3.
            for (var p = -1; p <= 1; p += 2)
            {
                Shapes.Block(world, "Post", at + new Vector3(p * 2.1f, 0f, 0.9f), new Vector3(0.12f, 2.4f, 0.12f), new Color(0.35f, 0.25f, 0.18f), solid: false).Transform.SetParent(stall.Transform);
            }

            // Four goods stand at -1.4, -0.45, 0.5 and 1.45 along the counter; each is 0.6 wide,
            // so the last ends at 1.75, inside the counter's edge at 2.
            for (var g = 0; g < 4; g++)
            {
                // Starts two colours on from the awning's. With five colours the first stall has
                // awning 0 and goods 2, 3, 4 and 0, so only the last of the goods matches the
                // awning.
                var goods = Awnings[(i + g + 2) % Awnings.Length];
                Shapes.Block(world, "Goods", at + new Vector3(-1.4f + (g * 0.95f), 1f, 0f), new Vector3(0.6f, 0.35f, 0.6f), goods, solid: false).Transform.SetParent(stall.Transform);
            }
        }

        Shapes.Sign(world, "MARKET", TownLayout.MarketCentre + new Vector3(0f, 6f, 18f), Shapes.Gold, 1.3f);
        Wanderers(world, root, "Shopper", TownLayout.MarketWaypoints, MarketShoppers, viewer, ref looks);
    }

    /// <summary>
    /// Serves both the market and the park. The points are used twice, as starting places and as
    /// the waypoints that the whole group shares, and they must not be empty, since the remainder
    /// below divides by their number.
    /// </summary>
    private static void Wanderers(World world, Transform root, string name, Vector3[] points, int count, Transform viewer, ref int looks)
    {
        var waypoints = Points(world, root, name + " waypoints", points);
        for (var i = 0; i < count; i++)
        {
            // There are more people than points (12 shoppers on 8, 10 strollers on 9), so some
            // share a point; the shift of up to 2 units each way keeps them from starting inside
            // each other.
            var at = points[i % points.Length] + new Vector3(world.Random.Range(-2f, 2f), 0f, world.Random.Range(-2f, 2f));
            var person = Person(world, name, at, viewer, looks++);
            person.Transform.Rotation = Rotations.Euler(0f, world.Random.Range(0f, 360f), 0f);

            // Strolling pace: a few frames to walking speed, a short coast at each stop.
            person.Add(new WaypointMaster
            {
                waypoints = waypoints,
                WaypointDetectDistance = 1.2f,
                accel = 0.15f,
                inertia = 0.85f,
                speedLimit = world.Random.Range(1f, 1.5f),
                minSpeed = 0.25f,
                rotationDamping = 3f,
            });
        }
    }

    /// <summary>A walking townsperson; at the top of the hierarchy, so moving it needs no parent's matrix.</summary>
    private static SceneObject Person(World world, string name, Vector3 at, Transform viewer, int look)
    {
        var o = world.CreateObject(name, at, Quaternion.Identity);
        o.Tag = TownspersonTag;
        Figures.Walker(world, o, Figures.LookOf(look), viewer);
        return o;
    }

    /// <summary>The townspeople who stand and chat: one template per line of talk.</summary>
    private static Template[] ChatterTemplates(World world)
    {
        var templates = new Template[ChatLines.Length];
        for (var i = 0; i < ChatLines.Length; i++)
        {
            var name = ChatterTemplatePrefix + (i + 1);
            // Line and look are copied to locals because the factory below captures them. A for
            // loop has a single counter, so a factory that read it after the loop would find it
            // past the end of the list.
            var line = ChatLines[i];
            // Steps of 7 leave room for the small random addition made in the factory, so the
            // templates' look numbers never overlap: the first starts at 1000, the second at 1007.
            // Both lie far above the running counter's 133.
            var look = 1000 + (i * 7);
            // Takes a template already registered under this name before making one, so building
            // the town again in the same world reuses it.
            templates[i] = world.Templates.Find(name) ?? world.Templates.Register(name, w =>
            {
                var o = w.CreateObject("Townsperson");
                o.Tag = TownspersonTag;
                var animator = Figures.Person(w, o, Figures.LookOf(look + w.Random.Range(0, 5)));
                animator.Heading = w.Random.Range(0f, 360f);
                // The capsule is the body, raised by half its height so that it stands on the
                // feet. The wider sphere is a trigger, there to notice who comes near.
                o.Add(new CapsuleCollider { Radius = 0.35f, Height = Figures.Height, Center = new Vector3(0f, Figures.Height * 0.5f, 0f) });
                o.Add(new SphereCollider { Radius = 2.6f, Center = new Vector3(0f, 1f, 0f), IsTrigger = true });
                var bubble = w.CreateObject("Bubble", o.Transform);
                bubble.Transform.LocalPosition = new Vector3(0f, 2.35f, 0f);
                bubble.Add(new WorldText { WorldHeight = 0.32f, Color = new Color(1f, 0.97f, 0.85f), MinPixelSize = 22f, MaxPixelSize = 44f, MaxDistance = 30f });
                // The bubble starts hidden and has no text of its own; the dialog component
                // receives both the bubble and the line to say.
                bubble.SetActive(false);
                o.Add(new DialogSystem { dialogBox = bubble, dialogText = line });
                o.Add(new ReactToPlayer());
                return o;
            });
        }

        return templates;
    }

    /// <summary>
    /// Puts one spawner at the centre of each chat spot, each for six people and all drawing on the
    /// same templates. Nobody is created here.
    /// </summary>
    private static void Chatters(TownContext town, Transform root)
    {
        var world = town.World;
        var templates = ChatterTemplates(world);
        var spots = world.CreateObject("Chat spots", root).Transform;
        foreach (var (centre, radius) in TownLayout.ChatSpots)
        {
            world.CreateObject("Chat spot", centre, Quaternion.Identity, spots).Add(new NPCSpawner
            {
                npcPrefabs = templates,
                npcCount = 6,
                spawnRadius = radius,
                player = town.Player.Transform,
                spawnDistance = 100f,
            });
        }
    }

    private static void Pigeons(TownContext town, Transform root)
    {
        var world = town.World;
        var pigeon = world.Templates.Find(PigeonTemplate) ?? world.Templates.Register(PigeonTemplate, static w =>
        {
            var o = w.CreateObject(PigeonTemplate);
            // Height, size and the random turn are set on the model below the root, which leaves
            // the root's own transform plain for whoever places the pigeon.
            var model = Figures.Bird(w, o.Transform, new Color(0.55f, 0.56f, 0.62f));
            model.Transform.LocalPosition = new Vector3(0f, 0.2f, 0f);
            model.Transform.LocalScale = new Vector3(0.6f, 0.6f, 0.6f);
            model.Transform.LocalRotation = Rotations.Euler(0f, w.Random.Range(0f, 360f), 0f);
            return o;
        });
        world.CreateObject("Park pigeons", TownLayout.ParkBlock.Centre, Quaternion.Identity, root).Add(new SpawnAtLocation
        {
            objectPrefabs = [pigeon],
            player = town.Player.Transform,
            spawnRadius = 40f,
            maxObjects = 14,
        });
    }

    /// <summary>
    /// Gives each route one boat, made of a root that carries the collider and the movement and a
    /// child model that holds the visible parts.
    /// </summary>
    private static void Boats(World world, Transform root)
    {
        Color[] hulls = [new(0.9f, 0.9f, 0.92f), new(0.8f, 0.3f, 0.2f), new(0.25f, 0.45f, 0.7f)];
        for (var r = 0; r < TownLayout.BoatRoutes.Length; r++)
        {
            var route = Points(world, root, "Boat route " + (r + 1), TownLayout.BoatRoutes[r]);
            var boat = world.CreateObject("Boat " + (r + 1), TownLayout.BoatRoutes[r][0], Quaternion.Identity);

            // It moves, so its collider rides on a kinematic body (the physics grid of standing
            // colliders is not rebuilt as it goes); upright and round, since only the model turns.
            boat.Add(new RigidBody { IsKinematic = true, UseGravity = false });
            // Being round, it covers the same ground at every heading: 2.6 units from the centre,
            // beyond the hull's sides at 1.5 but short of its ends at 4.
            boat.Add(new CapsuleCollider { Radius = 2.6f, Height = 6f, Center = new Vector3(0f, 1f, 0f) });
            var model = world.CreateObject("Model", boat.Transform).Transform;
            Shapes.Part(world, model, "Hull", new Vector3(0f, 0.5f, 0f), new Vector3(3f, 1.4f, 8f), hulls[r % hulls.Length]);
            Shapes.Part(world, model, "Bow", new Vector3(0f, 0.5f, 4f), new Vector3(2.1f, 1.4f, 2.1f), hulls[r % hulls.Length], PrimitiveShape.Cylinder);
            Shapes.Part(world, model, "Cabin", new Vector3(0f, 1.9f, -1.2f), new Vector3(2.2f, 1.4f, 2.8f), Color.White);
            Shapes.Part(world, model, "Mast", new Vector3(0f, 3.6f, 1f), new Vector3(0.15f, 2.2f, 0.15f), new Color(0.4f, 0.3f, 0.2f), PrimitiveShape.Cylinder);
            // Handing over the model as the body lets the boat turn to face its course while the
            // root and its collider stay upright.
            var animator = boat.Add(new CharacterAnimator { Body = model });
            boat.Add(new CharacterBody { Animator = animator, FaceMotionSpeed = 40f });
            // The boat stands on point 0, so it sets off for point 1. Speeds rise with the route's
            // number: 4, 5 and 6.
            boat.Add(new NPCWaypoint { waypoints = route, speed = 4f + r, currentWaypointIndex = 1 });
        }
    }

    /// <summary>
    /// Twelve birds start round ten sky points, so the last two share the first two points, spread
    /// by the random shift. Birds 0, 3, 6 and 9 are dark and the other eight light.
    /// </summary>
    private static void Flock(World world, Transform root, Transform viewer)
    {
        var sky = Points(world, root, "Sky", TownLayout.SkyWaypoints);
        for (var i = 0; i < Birds; i++)
        {
            var start = TownLayout.SkyWaypoints[i % TownLayout.SkyWaypoints.Length] + new Vector3(world.Random.Range(-6f, 6f), world.Random.Range(-3f, 3f), world.Random.Range(-6f, 6f));
            var bird = world.CreateObject("Bird", start, Rotations.Euler(0f, world.Random.Range(0f, 360f), 0f));
            Figures.FlyingBird(world, bird, i % 3 == 0 ? new Color(0.3f, 0.3f, 0.35f) : new Color(0.95f, 0.95f, 0.95f), i, viewer);
            bird.Add(new WaypointMaster
            {
                waypoints = sky,
                WaypointDetectDistance = 8f,
                accel = 0.3f,
                inertia = 0.97f,
                speedLimit = world.Random.Range(9f, 13f),
                minSpeed = 6f,
                rotationDamping = 1.2f,
            });
        }
    }

    /// <summary>
    /// The first start's tutorial: a click-through conversation in place of the gameplay controls.
    /// It is shown while the player's preferences do not record it as read (a run without a
    /// preference store, such as a test or the simulator, has none).
    /// </summary>
    private static void Tutorial(TownContext town)
    {
        var world = town.World;
        // Made before the early return below, so the gameplay object and its link to the player
        // exist on every start, with or without a tutorial.
        var gameplay = world.CreateObject(GameplayUiName);
        gameplay.Add(new PlayerControlsLink { Player = town.Player.Get<PlayerCharacter>() });

        var preferences = world.Preferences;
        // Only a stored 1 counts as read; any other value shows the tutorial.
        if (preferences is null || preferences.GetInt(TutorialDoneKey) == 1)
        {
            return;
        }

        var box = UiParts.Panel(world, "Tutorial box", new Vector2(0.5f, 0f), new Vector2(0f, 325f), new Vector2(1140f, 330f), new Color(0.04f, 0.07f, 0.14f, 0.9f));
        var portrait = world.CreateObject("Tutorial portrait", box.Transform).Add(new Image());
        portrait.PlaceAt(new Vector2(0f, 0.5f), new Vector2(150f, 10f), new Vector2(230f, 230f));
        UiParts.Label(world, "Tutorial name", IntroTexts.Captain, new Vector2(0f, 1f), new Vector2(590f, -42f), new Vector2(620f, 50f), 40f, HorizontalAlign.Left, box.Transform).Color = Shapes.Gold;
        var text = UiParts.Label(world, "Tutorial text", string.Empty, new Vector2(0f, 1f), new Vector2(705f, -165f), new Vector2(850f, 190f), 36f, HorizontalAlign.Left, box.Transform);
        text.Vertical = VerticalAlign.Top;
        // The button's own action is empty because the dialog manager is given the button and
        // turns the pages.
        var next = UiParts.Button(world, "Tutorial next", "Next", Key.Enter, new Vector2(1f, 0f), new Vector2(-130f, 55f), new Vector2(210f, 72f), static () => { }, box.Transform);
        box.SceneObject.SetActive(false);

        var face = Portraits.Paint("Captain", IntroTexts.CaptainFace);
        // Lines and faces are parallel arrays, matched by index, so they must keep the same
        // length. One painted texture serves every line.
        var lines = new string?[IntroTexts.Tutorial.Length];
        var faces = new Texture?[lines.Length];
        for (var i = 0; i < lines.Length; i++)
        {
            lines[i] = TextWrap.Lines(IntroTexts.Tutorial[i], 44);
            faces[i] = face;
        }

        var manager = world.CreateObject(TutorialName).Add(new DialogManager
        {
            characterImage = portrait,
            dialogText = text,
            dialogBox = box.SceneObject,
            nextButton = next,
            characterSprites = faces,
            dialogLines = lines,
            gameplayUI = gameplay,
        });
        // Recorded only when the conversation finishes, so a player who quits half way sees it
        // again on the next start.
        manager.Finished += () => preferences.SetInt(TutorialDoneKey, 1);
    }
}
