/*
 * Builds a playable test field for walking, driving, fighting, taking cover and path finding.
 * Register only stores Build under the scene's name; the world runs it when that scene is loaded.
 * Build sets up physics and light first, then the ground and houses, then the car, target and
 * walker, and last the camera, player and on-screen controls, because later steps take references
 * to objects made earlier. The private helpers each assemble one kind of object, and Rig and Arm
 * give the walker the limbs its animator moves. The walkable map is added here as an object but is
 * built only once the scene is running.
 */
using System.Numerics;
using FortuneIsland.Content;
using FortuneIsland.Game.Demo;
using FortuneIsland.Game.Town;
using FortuneIsland.Kit.Cameras;
using FortuneIsland.Kit.Characters;
using FortuneIsland.Kit.Combat;
using FortuneIsland.Kit.Cover;
using FortuneIsland.Kit.Vehicles;
using FortuneIsland.Platform.Core;
using FortuneIsland.Platform.Input;
using FortuneIsland.Platform.Navigation;
using FortuneIsland.Platform.Physics;
using FortuneIsland.Platform.Rendering;
using FortuneIsland.Platform.UI;

namespace FortuneIsland.Content.KitTest;

/// <summary>
/// A small test town for the character kit: a ground, a few houses, a car, a target that shows
/// its health, a cover spot with an on-screen cover button, a townsperson who walks round the
/// houses to a right-clicked point, and the player with fists and a pistol.
/// </summary>
public static class KitTestScene
{
    public const string Name = "KitTest";

    /// <summary>Where the player starts; the car stands to its right, the target ahead.</summary>
    public static readonly Vector3 PlayerStart = new(0f, 0f, -6f);

    /// <summary>
    /// The height is that of the car's origin, not of its wheels: Car hangs the wheels 0.2 below
    /// it, which puts their centres at 0.6 when the scene starts.
    /// </summary>
    public static readonly Vector3 CarStart = new(3.5f, 0.8f, -6f);

    public static readonly Vector3 TargetPosition = new(0f, 0f, 2f);

    public static readonly Vector3 WalkerStart = new(-10f, 0f, -4f);

    /// <summary>
    /// Makes the scene known to the world without creating any object. A null world throws here,
    /// before the scene list is touched.
    /// </summary>
    public static void Register(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        world.Scenes.Register(Name, Build);
    }

    private static void Build(World world)
    {
        // Physics is switched on before the first collider is added; keep it ahead of the objects
        // below.
        world.UsePhysics();
        world.Rendering.BackgroundColor = new Color(0.45f, 0.65f, 0.9f);
        world.Rendering.AmbientColor = new Color(0.35f, 0.35f, 0.38f);
        // A sun has no use for a position, only a direction: the rotation makes it shine down and
        // toward +X and +Z.
        world.CreateObject("Sun", Vector3.Zero, Rotations.LookRotation(new Vector3(0.4f, -1f, 0.6f))).Add(new SunLight { Intensity = 0.9f });

        // The collider is 2 thick and centred at -1, so its top lies at height 0, where the houses
        // and people have their feet.
        var ground = world.CreateObject("Ground", new Vector3(0f, -1f, 0f), Quaternion.Identity);
        ground.Tag = "Terrain";
        ground.Add(new BoxCollider { Size = new Vector3(120f, 2f, 120f) });
        var grass = world.CreateObject("Grass", ground.Transform);
        // One unit above the centre of the ground puts the grass level with the collider's top.
        // The plane is 10 by 10 units, so a scale of 12 gives the 120 by 120 of the collider;
        // change both together.
        grass.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
        grass.Transform.LocalScale = new Vector3(12f, 1f, 12f);
        grass.Add(new MeshRenderer(PrimitiveShape.Plane, new Color(0.35f, 0.55f, 0.3f)));

        House(world, "Bank", new Vector3(-6f, 0f, 8f), new Vector3(8f, 5f, 6f), new Color(0.85f, 0.8f, 0.65f));
        House(world, "Shop", new Vector3(8f, 0f, 9f), new Vector3(6f, 4f, 5f), new Color(0.75f, 0.45f, 0.35f));
        House(world, "House", new Vector3(-14f, 0f, -2f), new Vector3(5f, 4f, 12f), new Color(0.6f, 0.65f, 0.8f));
        // Only 1.1 high, so it serves as something to crouch behind; the returned object is kept
        // to place the cover spot from it.
        var wall = House(world, "Low wall", new Vector3(10f, 0f, -2f), new Vector3(4f, 1.1f, 0.6f), new Color(0.6f, 0.6f, 0.6f));

        // Measured from the wall's centre at z -2, dropped to the ground. The wall is 0.6 deep, so
        // its near face is at -2.3 and the spot at -2.9 stands 0.6 in front of it.
        var cover = world.CreateObject("Cover spot", wall.Transform.Position with { Y = 0f } + new Vector3(0f, 0f, -0.9f), Rotations.Euler(0f, 0f, 0f));
        cover.Add(new CoverSpot());
        // The on-screen button further down presses this flag, so it is fetched before the button
        // is wired.
        var flag = CoverFlag.In(world);

        Car(world, CarStart);
        Target(world, TargetPosition);

        // The map is built on the first frame, once the scene's colliders are live; bodies (car, people) are left out.
        var map = world.CreateObject("Walkable map");
        map.Add(new NavSurface());
        map.Add(new BuildWalkableMap());
        Walker(world, WalkerStart);

        // Starts six units behind the player, who stands at z -6; the rig is given its target
        // below, once the player exists.
        var camera = world.CreateObject("Camera", new Vector3(0f, 3f, -12f), Quaternion.Identity);
        camera.Tag = Camera.MainTag;
        camera.Add(new Camera { FieldOfView = 60f });
        // Orbiting uses the right button, which the help text also gives for sending the walker.
        var rig = camera.Add(new ThirdPersonCamera { Yaw = 0f, Pitch = 18f, MouseOrbitButton = MouseButton.Right });

        var player = Player(world, PlayerStart);
        rig.Target = player.Transform;
        // Puts the rig in place for the player at once, as a separate step from naming the target
        // to follow.
        rig.Place(player.Transform);

        world.CreateObject("Screen blood").Add(new ScreenBloodOverlay());

        var button = world.CreateObject("Cover button").Add(new Button { Caption = "Cover", Hotkey = Key.Q });
        button.PlaceAt(new Vector2(1f, 0f), new Vector2(-150f, 190f), new Vector2(220f, 90f));
        // A click goes straight to the flag; no other code in this scene stands between the button
        // and the cover system.
        button.Clicked.AddListener(flag.Press);

        var help = world.CreateObject("Help").Add(new Label
        {
            Text = "WASD walk · Shift sprint · Space jump · F car · Click fire · 1/2 weapon · Q cover · right-click send walker",
            FontSize = 24f,
            Horizontal = HorizontalAlign.Left,
        });
        help.PlaceAt(new Vector2(0f, 1f), new Vector2(700f, -30f), new Vector2(1360f, 40f));
    }

    /// <summary>
    /// Stands a solid box on its foot point by raising the centre half the height: the bank, 5 high
    /// with its foot at 0, is centred at 2.5. The scale carries the size, so the collider and the
    /// mesh are both left at their defaults.
    /// </summary>
    private static SceneObject House(World world, string name, Vector3 foot, Vector3 size, Color color)
    {
        var o = world.CreateObject(name, foot + new Vector3(0f, size.Y * 0.5f, 0f), Quaternion.Identity);
        o.Transform.LocalScale = size;
        o.Add(new BoxCollider());
        o.Add(new MeshRenderer(PrimitiveShape.Box, color));
        return o;
    }

    /// <summary>
    /// Sets up a drivable car whose drawn body has the same size and centre as its collider, so
    /// what is seen matches what is hit. The cabin is drawn only and adds nothing to the collider.
    /// </summary>
    private static Vehicle Car(World world, Vector3 at)
    {
        var o = world.CreateObject("Car", at, Quaternion.Identity);
        var car = Vehicle.Setup(o, new Vector3(1.8f, 0.7f, 4f), colliderCentre: new Vector3(0f, 0.15f, 0f));
        Shapes.Part(world, o.Transform, "Body", new Vector3(0f, 0.15f, 0f), new Vector3(1.8f, 0.7f, 4f), new Color(0.85f, 0.15f, 0.15f));
        Shapes.Part(world, o.Transform, "Cabin", new Vector3(0f, 0.75f, -0.3f), new Vector3(1.5f, 0.55f, 2f), new Color(0.25f, 0.3f, 0.4f));
        // Left and right differ by the sign of x, front and rear by the sign of z, so the car
        // faces +Z.
        foreach (var (name, x, z) in new[] { ("Front left", -0.8f, 1.3f), ("Front right", 0.8f, 1.3f), ("Rear left", -0.8f, -1.3f), ("Rear right", 0.8f, -1.3f) })
        {
            var wheel = car.AddWheel(name, new Vector3(x, -0.2f, z));
            // The hub sits between the wheel and the tyre so that the tyre can keep its own fixed
            // tilt while the wheel's visual transform is posed separately.
            var hub = world.CreateObject("Hub", wheel.Transform);
            var tyre = world.CreateObject("Tyre", hub.Transform);
            // A cylinder stands upright along Y; a quarter turn about Z lays its axis along X,
            // across the car, like an axle.
            tyre.Transform.LocalRotation = Rotations.Euler(0f, 0f, 90f);
            tyre.Transform.LocalScale = new Vector3(0.7f, 0.15f, 0.7f);
            tyre.Add(new MeshRenderer(PrimitiveShape.Cylinder, new Color(0.1f, 0.1f, 0.1f)));
            wheel.Visual = hub.Transform;
        }

        return car;
    }

    /// <summary>
    /// Makes a figure to shoot at: a capsule collider from height 0 to 1.8, a drawn body, and a
    /// text sign at 2.3, above the head. The TargetDummy is added last, when the animator and the
    /// sign are already there.
    /// </summary>
    private static void Target(World world, Vector3 at)
    {
        var o = world.CreateObject("Target", at, Quaternion.Identity);
        o.Add(new CapsuleCollider { Center = new Vector3(0f, 0.9f, 0f), Radius = 0.4f, Height = 1.8f });
        var animator = o.Add(new CharacterAnimator());
        animator.Body = Shapes.Part(world, o.Transform, "Dummy", new Vector3(0f, 0.9f, 0f), new Vector3(0.8f, 0.9f, 0.8f), new Color(0.9f, 0.75f, 0.2f), PrimitiveShape.Capsule).Transform;
        var sign = world.CreateObject("Health", o.Transform);
        sign.Transform.LocalPosition = new Vector3(0f, 2.3f, 0f);
        sign.Add(new WorldText { WorldHeight = 0.35f });
        o.Add(new TargetDummy());
    }

    private static void Walker(World world, Vector3 at)
    {
        var o = world.CreateObject("Walker", at, Quaternion.Identity);
        var body = CharacterBody.Setup(o, "Townspeople");
        o.Add(new NavAgent { Speed = 3f });
        // The setup is relied on to have given the body an animator. Rig writes to it right away,
        // so a null would throw there.
        var animator = body.Animator!;
        Rig(world, o.Transform, animator, new Color(0.3f, 0.5f, 0.9f));
        // The line is an object of its own rather than a child of the walker, so it does not move
        // along with the figure.
        var line = world.CreateObject("Walker path").Add(new LineRenderer { Width = 0.12f, Color = Color.Yellow });
        o.Add(new ClickMover { PathLine = line });
    }

    private static PlayerCharacter Player(World world, Vector3 at)
    {
        var o = world.CreateObject("Player", at, Quaternion.Identity);
        var player = PlayerCharacter.Setup(o);
        // The drawn parts hang under one model object, apart from the player's root, so that the
        // vehicle and cover components can each be handed the visible figure without the object
        // that carries the player's logic.
        var model = world.CreateObject("Model", o.Transform);
        Shapes.Part(world, model.Transform, "Torso", new Vector3(0f, 0.9f, 0f), new Vector3(0.7f, 0.9f, 0.7f), new Color(0.2f, 0.7f, 0.35f), PrimitiveShape.Capsule);
        Shapes.Part(world, model.Transform, "Face", new Vector3(0f, 1.55f, 0.3f), new Vector3(0.3f, 0.15f, 0.1f), new Color(0.95f, 0.85f, 0.7f));
        o.Add(new VehicleUser { Model = model });
        o.Add(new CoverController { Model = model.Transform });
        world.CreateObject("Fists", o.Transform).Add(new Punch());
        // Created disabled, so no shot line is seen until it is switched on.
        var tracer = world.CreateObject("Tracer").Add(new LineRenderer { Width = 0.05f, Color = new Color(1f, 0.9f, 0.4f), Enabled = false });
        world.CreateObject("Pistol", o.Transform).Add(new Pistol { Tracer = tracer });
        // Both weapons are already children of the player when the holder is added; put a new
        // weapon above this line too.
        o.Add(new WeaponHolder());
        return player;
    }

    /// <summary>
    /// Builds a figure of simple shapes under the given root and hands the animator the transforms
    /// of body, head and arms. The limbs are children of the body, so they follow when it moves.
    /// </summary>
    private static void Rig(World world, Transform root, CharacterAnimator animator, Color color)
    {
        var body = world.CreateObject("Model", root);
        animator.Body = body.Transform;
        Shapes.Part(world, body.Transform, "Torso", new Vector3(0f, 0.85f, 0f), new Vector3(0.6f, 0.55f, 0.4f), color, PrimitiveShape.Capsule);
        var head = Shapes.Part(world, body.Transform, "Head", new Vector3(0f, 1.6f, 0f), new Vector3(0.35f, 0.35f, 0.35f), new Color(0.95f, 0.8f, 0.65f), PrimitiveShape.Sphere);
        animator.Head = head.Transform;
        animator.LeftArm = Arm(world, body.Transform, -0.4f, color);
        animator.RightArm = Arm(world, body.Transform, 0.4f, color);
    }

    /// <summary>
    /// Returns the shoulder, not the drawn arm. The shape hangs 0.35 below that pivot, so turning
    /// the shoulder swings the arm from its top instead of spinning it about its middle.
    /// </summary>
    private static Transform Arm(World world, Transform body, float x, Color color)
    {
        var shoulder = world.CreateObject("Shoulder", body);
        shoulder.Transform.LocalPosition = new Vector3(x, 1.3f, 0f);
        Shapes.Part(world, shoulder.Transform, "Arm", new Vector3(0f, -0.35f, 0f), new Vector3(0.15f, 0.35f, 0.15f), color, PrimitiveShape.Capsule);
        return shoulder.Transform;
    }
}
