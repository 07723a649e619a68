/*
 * Builds the bounty hunt and joins its pieces. The officer's PoliceNPC is the hub: it receives the
 * wanted panel and its buttons, the spawn points, and the templates, names and portraits made from
 * the Wanted list, and afterwards the marker that points to the hunted criminal. Templates only
 * describe a criminal; the body, weapon and EnemyBrain are put together by Criminal when one is
 * spawned. The player must exist with a HealthComponent before Build runs, because the health
 * display takes hold of it here.
 */
using System.Numerics;
using FortuneIsland.Content.Flow;
using FortuneIsland.Content.Sounds;
using FortuneIsland.Game.Bounty;
using FortuneIsland.Game.Hazards;
using FortuneIsland.Kit.Characters;
using FortuneIsland.Kit.Combat;
using FortuneIsland.Kit.Cover;
using FortuneIsland.Kit.Enemies;
using FortuneIsland.Platform.Core;
using FortuneIsland.Platform.Input;
using FortuneIsland.Platform.Navigation;
using FortuneIsland.Platform.Physics;
using FortuneIsland.Platform.Rendering;
using FortuneIsland.Platform.UI;

namespace FortuneIsland.Content.Town;

/// <summary>
/// The police station: its building, the officer in the yard with the wanted board, the
/// first-aid post, the crates criminals hide behind, the criminals' templates, the marker over
/// the hunted one, and the player's pistol and fists. Stable names: "Police officer",
/// "Bounty board", "Bounty marker", "First aid"; criminals spawn as "Criminal: NAME", tagged "Enemy".
/// </summary>
internal static class BountyBuilder
{
    public const string OfficerName = "Police officer";
    /// <summary>
    /// Names the wanted panel of the user interface; the wooden board standing in the yard is the
    /// object "Notice board".
    /// </summary>
    public const string BoardName = "Bounty board";
    public const string MarkerName = "Bounty marker";
    public const string EnemyTag = "Enemy";

    /// <summary>Dollars for each criminal: a few days of early rent, worth a fight.</summary>
    public const int Reward = 300;

    /// <summary>A criminal's health: four shots of the player's pistol (25 each), so a new player wins with it.</summary>
    public const float CriminalHealth = 100f;

    /// <summary>A criminal's shot: about a dozen land before the player falls, time enough to get away or win.</summary>
    public const float CriminalPistolDamage = 8f;

    /// <summary>Seconds between a criminal's shots; the player's pistol fires every 0.3 s.</summary>
    public const float CriminalPistolCooldown = 1.1f;

    /// <summary>A criminal's punch; they chase slower (3.2 m/s) than the player walks (4 m/s), so a brawl can be left.</summary>
    public const float CriminalPunchDamage = 9f;

    private static readonly Color Backing = new(0.04f, 0.07f, 0.16f, 0.92f);
    private static readonly Color Gold = new(1f, 0.88f, 0.35f);

    /// <summary>The wanted list: name, look of the face and jacket, and whether they carry a gun.</summary>
    private static readonly (string Name, BountyPortraits.Look Look, Color Jacket, bool Gun)[] Wanted =
    [
        ("Budi Gentong", new(new Color(0.75f, 0.35f, 0.3f), new Color(0.85f, 0.66f, 0.5f), new Color(0.12f, 0.08f, 0.05f), BountyPortraits.Mark.Moustache), new Color(0.55f, 0.2f, 0.15f), false),
        ("Rudi Tato", new(new Color(0.3f, 0.45f, 0.7f), new Color(0.72f, 0.52f, 0.38f), new Color(0.05f, 0.05f, 0.05f), BountyPortraits.Mark.Scar), new Color(0.2f, 0.3f, 0.2f), true),
        ("Siti Racun", new(new Color(0.45f, 0.6f, 0.35f), new Color(0.9f, 0.74f, 0.6f), new Color(0.25f, 0.1f, 0.3f), BountyPortraits.Mark.Shades, LongHair: true), new Color(0.45f, 0.15f, 0.45f), true),
        ("Bang Jago", new(new Color(0.8f, 0.6f, 0.25f), new Color(0.6f, 0.42f, 0.3f), new Color(0.35f, 0.2f, 0.1f), BountyPortraits.Mark.Mask), new Color(0.1f, 0.1f, 0.12f), false),
        ("Kadal Hitam", new(new Color(0.5f, 0.5f, 0.55f), new Color(0.8f, 0.6f, 0.45f), new Color(0.6f, 0.6f, 0.6f), BountyPortraits.Mark.Shades), new Color(0.15f, 0.15f, 0.35f), true),
    ];

    /// <summary>
    /// Spawn points come before the officer, who takes them as he is made; the marker is handed to
    /// him just after.
    /// </summary>
    public static void Build(TownContext town)
    {
        var world = town.World;
        var c = TownLayout.PoliceBlock.Centre;
        // The building is 20 deep and set 4 north of the block's centre, so its front wall is 6
        // south of the centre. That leaves the sign 1 in front of the wall and the yard, which
        // begins 10 south, clear of it.
        BlockBuilder.Building(world, town.Places, "Police station", c + new Vector3(0f, 0f, 4f), new Vector3(26f, 9f, 20f), new Color(0.3f, 0.42f, 0.7f));
        Shapes.Plot(world, town.Places, "Police yard", c + new Vector3(0f, 0f, -15f), 30f, 10f);
        Shapes.Sign(world, "POLICE", c + new Vector3(0f, 12f, -7f), new Color(0.6f, 0.8f, 1f), 2f);

        Arm(town);
        var marker = Marker(town);
        var spawnPoints = SpawnPoints(town);
        var officer = Officer(town, spawnPoints);
        officer.bountyNavigation = marker;
        FirstAid(town);
        HealthBar(town);
    }

    /// <summary>The criminal of one entry of the wanted list, as a template the board spawns.</summary>
    public static Template CriminalTemplate(World world, int index)
    {
        // An index outside the Wanted list throws here, before anything is registered.
        var (name, look, jacket, gun) = Wanted[index];
        var templateName = "Criminal " + (index + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
        // Looks for the template first, so a repeated call with the same index returns the
        // registered one instead of registering the name twice. Index 0 is "Criminal 1"; the
        // spawned object carries the person's name instead.
        return world.Templates.Find(templateName) ?? world.Templates.Register(templateName, w => Criminal(w, name, look, jacket, gun));
    }

    /// <summary>
    /// Assembles one criminal in the given world. The weapon is made before the EnemyBrain, which
    /// needs a reference to it, and the moving parts are handed to the animator as they are
    /// created.
    /// </summary>
    private static SceneObject Criminal(World world, string name, BountyPortraits.Look look, Color jacket, bool gun)
    {
        var o = world.CreateObject("Criminal: " + name);
        var body = CharacterBody.Setup(o, EnemyTag);
        // The same 3.2 as the brain's ChaseSpeed below. Change both together and keep them under
        // the player's walking speed, or a brawl can no longer be left.
        o.Add(new NavAgent { Speed = 3.2f, AngularSpeed = 540f });
        // Two nested pivots: the brain is given "Model" and the animator "Body", so each has a
        // transform of its own to move.
        var model = world.CreateObject("Model", o.Transform);
        var rig = world.CreateObject("Body", model.Transform);
        var animator = body.Animator!;
        animator.Body = rig.Transform;
        Shapes.Part(world, rig.Transform, "Torso", new Vector3(0f, 0.9f, 0f), new Vector3(0.66f, 0.9f, 0.5f), jacket, PrimitiveShape.Capsule);
        animator.Head = Shapes.Part(world, rig.Transform, "Head", new Vector3(0f, 1.65f, 0f), new Vector3(0.4f, 0.4f, 0.4f), look.Skin, PrimitiveShape.Sphere).Transform;
        // Hair and mask are children of the head, so they follow it, and their numbers are shares
        // of its 0.4 size: a width of 1.05 comes out as 0.42, slightly wider than the head.
        Shapes.Part(world, animator.Head, "Hair", new Vector3(0f, 0.35f, -0.05f), new Vector3(1.05f, 0.5f, 1.05f), look.Hair, PrimitiveShape.Sphere);
        Shapes.Part(world, animator.Head, "Mask", new Vector3(0f, 0.05f, 0.42f), new Vector3(0.8f, 0.22f, 0.12f), new Color(0.08f, 0.08f, 0.08f));
        animator.LeftArm = Limb(world, rig.Transform, -0.42f, jacket);
        animator.RightArm = Limb(world, rig.Transform, 0.42f, jacket);

        Weapon weapon;
        if (gun)
        {
            // Hangs on the right arm's pivot, so the gun moves with the arm. It is only a shape;
            // the Pistol component below does the shooting.
            Shapes.Part(world, animator.RightArm, "Gun", new Vector3(0f, -0.65f, 0.12f), new Vector3(0.1f, 0.14f, 0.32f), new Color(0.1f, 0.1f, 0.1f));
            // Starts disabled, so no line shows before the first shot.
            var tracer = world.CreateObject("Tracer", o.Transform).Add(new LineRenderer { Width = 0.04f, Color = new Color(1f, 0.5f, 0.3f), Enabled = false });
            weapon = world.CreateObject("Pistol", o.Transform).Add(new Pistol { Damage = CriminalPistolDamage, Cooldown = CriminalPistolCooldown, Range = 40f, Tracer = tracer });
        }
        else
        {
            weapon = world.CreateObject("Fists", o.Transform).Add(new Punch { Damage = CriminalPunchDamage, Cooldown = 0.9f });
        }

        o.Add(new HealthComponent { Health = CriminalHealth, MaxHealth = CriminalHealth });
        o.Add(new Bounty { bountyName = name });
        o.Add(new BountyReward { reward = Reward });
        // A gunman notices the player at 20 and opens fire from 14, a brawler notices at 16 and
        // must come within 1.3. GiveUpRange has to stay above both notice ranges, or a chase would
        // be dropped as soon as it began. The pistol's own range of 40 is well beyond 14, so
        // stepping back a little does not put the player out of reach.
        o.Add(new EnemyBrain
        {
            Model = model.Transform,
            Weapon = weapon,
            NoticeRange = gun ? 20f : 16f,
            AttackRange = gun ? 14f : 1.3f,
            GiveUpRange = 40f,
            ChaseSpeed = 3.2f,
        });
        return o;
    }

    /// <summary>
    /// Returns the shoulder and not the arm: the arm hangs 0.35 below this empty pivot, so turning
    /// the pivot swings the arm from its top. A negative x gives the left side. At 0.42 out, the
    /// 0.16 wide arm just clears the torso, whose half width is 0.33.
    /// </summary>
    private static Transform Limb(World world, Transform body, float x, Color color)
    {
        var shoulder = world.CreateObject("Shoulder", body);
        shoulder.Transform.LocalPosition = new Vector3(x, 1.3f, 0f);
        Shapes.Part(world, shoulder.Transform, "Arm", new Vector3(0f, -0.35f, 0f), new Vector3(0.16f, 0.35f, 0.16f), color, PrimitiveShape.Capsule);
        return shoulder.Transform;
    }

    /// <summary>The player's pistol (in hand) and fists, unless the player already carries weapons.</summary>
    private static void Arm(TownContext town)
    {
        var world = town.World;
        var player = town.Player;
        // The WeaponHolder stands for the whole outfit: a player who has one also skips the cover
        // controller below.
        if (player.Get<WeaponHolder>() is not null)
        {
            return;
        }

        var tracer = world.CreateObject("Player tracer").Add(new LineRenderer { Width = 0.05f, Color = new Color(1f, 0.9f, 0.4f), Enabled = false });
        world.CreateObject("Pistol", player.Transform).Add(new Pistol { Tracer = tracer });
        world.CreateObject("Fists", player.Transform).Add(new Punch());
        // The holder is handed no list of weapons, so the pistol and fists are already under the
        // player when it is added.
        player.Add(new WeaponHolder());
        // Checked separately, since a player without weapons may still have a cover controller,
        // and a second one must not be added.
        if (player.Get<CoverController>() is null)
        {
            player.Add(new CoverController { Model = player.Transform.Find("Model") });
        }
    }

    /// <summary>
    /// Makes the on-screen marker, hidden until a hunt needs it. BountyNavigation sits on the root,
    /// outside the container, so switching the container off leaves the object that carries the
    /// script active.
    /// </summary>
    private static BountyNavigation Marker(TownContext town)
    {
        var world = town.World;
        var root = world.CreateObject(MarkerName);
        // Stretched over its whole parent, so it is fully transparent and ignores the pointer;
        // otherwise it would cover the view and take clicks meant for the buttons.
        var container = world.CreateObject("Marker container", root.Transform).Add(new Panel { Color = new Color(0f, 0f, 0f, 0f), RaycastTarget = false });
        container.Stretch();
        var icon = world.CreateObject("Marker icon", container.Transform).Add(new Image { Texture = BountyPortraits.MarkerIcon(), RaycastTarget = false });
        icon.PlaceAt(Vector2.Zero, Vector2.Zero, new Vector2(48f, 48f));
        // The icon is measured from the lower left corner by the middle of its bottom edge, so it
        // stands on the point it marks: placed at (600, 400), it covers 576 to 624 across and 400
        // to 448 up.
        icon.Pivot = new Vector2(0.5f, 0f);
        var distance = UiParts.Label(world, "Marker distance", string.Empty, new Vector2(0.5f, 1f), new Vector2(0f, 24f), new Vector2(220f, 40f), 30f, parent: icon.Transform);
        distance.Color = Gold;
        container.SceneObject.SetActive(false);
        return root.Add(new BountyNavigation { arrowIcon = icon, arrowContainer = container, distanceText = distance, player = town.Player.Transform, markerHeight = 2.2f });
    }

    /// <summary>The spawn points, each with two crates and a cover spot behind each crate.</summary>
    private static Transform[] SpawnPoints(TownContext town)
    {
        var world = town.World;
        var points = new Transform[TownLayout.CriminalSpawnPoints.Length];
        for (var i = 0; i < points.Length; i++)
        {
            var at = TownLayout.CriminalSpawnPoints[i];
            points[i] = world.CreateObject("Criminal spawn " + (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), at, Quaternion.Identity, town.Places).Transform;
            foreach (var offset in TownLayout.CriminalCoverOffsets)
            {
                var crate = at + offset;
                Shapes.Block(world, "Crate", crate, new Vector3(1.6f, 1.2f, 1.6f), new Color(0.55f, 0.4f, 0.22f), parent: town.Places);
                // The direction from the spawn point to the crate, flattened to the ground. For an
                // offset of (3, 0, 4) it is (0.6, 0, 0.8), which puts the cover spot (0.9, 0, 1.2)
                // beyond the crate. An offset with no horizontal part has no direction, and
                // Normalize would return NaN.
                var away = Vector3.Normalize(offset with { Y = 0f });
                // At 1.5 from the centre of a crate 1.6 wide, the spot is clear of the crate even
                // at a corner, about 1.13 out. It faces back, with the crate between it and the
                // spawn point.
                var spot = world.CreateObject("Cover spot", crate + (away * 1.5f), Rotations.LookRotation(-away), town.Places);
                spot.Add(new CoverSpot());
            }
        }

        return points;
    }

    /// <summary>
    /// Makes the officer, then the panel, and last the PoliceNPC that drives both, because the
    /// component takes the finished widgets as its fields. The panel's widgets are children of the
    /// panel, so hiding it hides them too.
    /// </summary>
    private static PoliceNPC Officer(TownContext town, Transform[] spawnPoints)
    {
        var world = town.World;
        var at = TownLayout.PoliceOfficerSpot;
        var o = world.CreateObject(OfficerName, at, Rotations.LookRotation(-Vector3.UnitZ), town.Places);
        // The centre is 1 above the officer's feet, so at foot level the trigger reaches a little
        // less than its radius: the root of 3.5² − 1², about 3.35.
        o.Add(new SphereCollider { Radius = 3.5f, Center = new Vector3(0f, 1f, 0f), IsTrigger = true });
        var model = world.CreateObject("Model", o.Transform);
        var uniform = new Color(0.12f, 0.2f, 0.45f);
        Shapes.Part(world, model.Transform, "Torso", new Vector3(0f, 0.9f, 0f), new Vector3(0.66f, 0.9f, 0.5f), uniform, PrimitiveShape.Capsule);
        Shapes.Part(world, model.Transform, "Head", new Vector3(0f, 1.65f, 0f), new Vector3(0.4f, 0.4f, 0.4f), new Color(0.8f, 0.62f, 0.48f), PrimitiveShape.Sphere);
        Shapes.Part(world, model.Transform, "Cap", new Vector3(0f, 1.86f, 0.03f), new Vector3(0.46f, 0.12f, 0.5f), new Color(0.08f, 0.1f, 0.25f));
        // Sits at 0.26, just past the torso's front at 0.25; any deeper and the torso would
        // swallow it.
        Shapes.Part(world, model.Transform, "Badge", new Vector3(0.15f, 1.15f, 0.26f), new Vector3(0.1f, 0.1f, 0.04f), Gold);
        Shapes.Block(world, "Notice board", at + new Vector3(-3f, 0f, 0.5f), new Vector3(2.4f, 2.2f, 0.2f), new Color(0.45f, 0.3f, 0.18f), parent: town.Places);
        Shapes.Sign(world, "WANTED", at + new Vector3(0f, 3.2f, 0f), new Color(1f, 0.5f, 0.4f), 1f);

        var centre = new Vector2(0.5f, 0.5f);
        var interact = UiParts.Button(world, "Wanted list", "Wanted list", Key.None, new Vector2(0.5f, 0f), new Vector2(0f, 170f), new Vector2(380f, 84f), static () => { });
        // No fixed key is set above, so the button answers to the Interact action, whichever key
        // that is bound to.
        interact.HotkeyAction = InputAction.Interact;

        var panel = UiParts.Panel(world, BoardName, centre, new Vector2(0f, 30f), new Vector2(820f, 660f), Backing);
        UiParts.Label(world, "Board title", "WANTED", centre, new Vector2(0f, 275f), new Vector2(760f, 70f), 60f, parent: panel.Transform).Color = new Color(1f, 0.45f, 0.35f);
        var frame = world.CreateObject("Portrait frame", panel.Transform).Add(new Panel { Color = new Color(0.9f, 0.82f, 0.6f) });
        frame.PlaceAt(centre, new Vector2(0f, 80f), new Vector2(292f, 292f));
        var portrait = world.CreateObject("Portrait", frame.Transform).Add(new Image());
        // 276 inside a frame of 292 leaves a border of 8 on each side.
        portrait.PlaceAt(centre, Vector2.Zero, new Vector2(276f, 276f));
        var name = UiParts.Label(world, "Wanted name", string.Empty, centre, new Vector2(0f, -100f), new Vector2(760f, 60f), 48f, parent: panel.Transform);
        var reward = UiParts.Label(world, "Wanted reward", string.Empty, centre, new Vector2(0f, -150f), new Vector2(760f, 44f), 36f, parent: panel.Transform);
        reward.Color = Gold;
        var status = UiParts.Label(world, "Wanted status", string.Empty, centre, new Vector2(0f, -195f), new Vector2(760f, 40f), 30f, parent: panel.Transform);
        // These three buttons start with empty handlers because the PoliceNPC they serve does not
        // exist yet; it receives the buttons below.
        var prev = UiParts.Button(world, "Previous wanted", "< Prev", Key.Z, centre, new Vector2(-270f, -265f), new Vector2(220f, 76f), static () => { }, panel.Transform);
        var select = UiParts.Button(world, "Select wanted", "Select", Key.Enter, centre, new Vector2(0f, -265f), new Vector2(260f, 76f), static () => { }, panel.Transform);
        var next = UiParts.Button(world, "Next wanted", "Next >", Key.X, centre, new Vector2(270f, -265f), new Vector2(220f, 76f), static () => { }, panel.Transform);

        var templates = new List<Template?>();
        var names = new List<string>();
        var portraits = new List<Texture?>();
        // Fills the three lists in step, so one index means the same person in each of them. A new
        // entry in Wanted is picked up here without further changes.
        for (var i = 0; i < Wanted.Length; i++)
        {
            templates.Add(CriminalTemplate(world, i));
            names.Add(Wanted[i].Name);
            portraits.Add(BountyPortraits.Paint(Wanted[i].Name, Wanted[i].Look));
        }

        var board = o.Add(new PoliceNPC
        {
            bountyListUI = panel.SceneObject,
            player = town.Player.Transform,
            bountyPrefabs = templates,
            spawnPoints = spawnPoints,
            interactButton = interact,
            bountyNames = names,
            bountyImages = portraits,
            bountyImageUI = portrait,
            bountyNameText = name,
            nextButton = next,
            prevButton = prev,
            selectBountyButton = select,
            bountyRewardText = reward,
            bountyStatusText = status,
            bountyReward = Reward,
        });
        // Made after the board, because its handler is a method of that very component.
        UiParts.Button(world, "Close wanted", "Close", Key.Backspace, centre, new Vector2(350f, 275f), new Vector2(110f, 60f), board.HideBountyList, panel.Transform);
        panel.SceneObject.SetActive(false);
        return board;
    }

    /// <summary>The player's health in the lower left corner, and the fire keys in the lower right.</summary>
    private static void HealthBar(TownContext town)
    {
        // The bar covers 10 to 180 of the 340 wide backing and the text 195 to 335, so a longer
        // bar would run into the text. The bar ignores the pointer, as it is only for show.
        var world = town.World;
        var bottomLeft = Vector2.Zero;
        var backing = UiParts.Panel(world, "Health backing", bottomLeft, new Vector2(190f, 110f), new Vector2(340f, 52f), new Color(0f, 0f, 0f, 0.45f));
        var bar = world.CreateObject("Health bar", backing.Transform).Add(new Image { Color = new Color(0.3f, 0.85f, 0.35f), RaycastTarget = false });
        bar.PlaceAt(new Vector2(0f, 0.5f), new Vector2(95f, 0f), new Vector2(170f, 22f));
        var text = UiParts.Label(world, "Health text", "Health 100", new Vector2(1f, 0.5f), new Vector2(-75f, 0f), new Vector2(140f, 44f), 28f, HorizontalAlign.Right, backing.Transform);
        world.CreateObject("Health display").Add(new PlayerHealthBar { Health = town.Player.Get<HealthComponent>(), Bar = bar, Text = text });
        UiParts.Panel(world, "Fire help backing", new Vector2(1f, 0f), new Vector2(-270f, 92f), new Vector2(480f, 34f), new Color(0f, 0f, 0f, 0.45f));
        // Uses the same anchor, offset and width as its backing but is not a child of it, so the
        // two have to be moved together.
        UiParts.Label(world, "Fire help", "Left click fire · 1 pistol · 2 fists · Q cover", new Vector2(1f, 0f), new Vector2(-270f, 92f), new Vector2(480f, 32f), 24f, HorizontalAlign.Right);
    }

    /// <summary>
    /// Sets up a healing trigger and paints its area on the ground. At 20 points a second, 100
    /// points of health take 5 seconds to restore.
    /// </summary>
    private static void FirstAid(TownContext town)
    {
        var world = town.World;
        var at = TownLayout.FirstAidSpot;
        // Raised by 1, half the height of the trigger, so the box stands on the spot and does not
        // sink into it.
        var post = world.CreateObject("First aid", at + new Vector3(0f, 1f, 0f), Quaternion.Identity, town.Places);
        post.Add(new BoxCollider { Size = new Vector3(3f, 2f, 3f), IsTrigger = true });
        post.Add(new FirstAidPost { HealPerSecond = 20f });
        // The mat has the trigger's 3 by 3 footprint, so it shows where the healing works; resize
        // them together.
        Shapes.Flat(world, "First aid mat", at with { Y = 0.12f }, 3f, 3f, new Color(0.92f, 0.92f, 0.92f), town.Places);
        // Lies 0.02 above the mat, because two surfaces at one height would flicker. Both bars
        // share a height, which does not show where they cross since their colour is the same.
        Shapes.Flat(world, "First aid cross bar", at with { Y = 0.14f }, 2.2f, 0.6f, new Color(0.85f, 0.1f, 0.1f), town.Places);
        Shapes.Flat(world, "First aid cross post", at with { Y = 0.14f }, 0.6f, 2.2f, new Color(0.85f, 0.1f, 0.1f), town.Places);
        Shapes.Sign(world, "FIRST AID", at + new Vector3(0f, 2.6f, 0f), new Color(1f, 0.6f, 0.6f), 0.9f);
    }
}
