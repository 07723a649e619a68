using System.Numerics;
using FortuneIsland.Kit.Characters;
using FortuneIsland.Platform.Core;
using FortuneIsland.Platform.Rendering;

namespace FortuneIsland.Content;

/// <summary>
/// People made of a few shared meshes: head with hair (and sometimes a cap), torso, arms and legs
/// hanging from their joints, in clothes of a few palettes, posed by the kit's
/// <see cref="CharacterAnimator"/> (walking swings the limbs, "Talk" nods and waves). A figure
/// is eight meshes under one model object, so a crowd stays cheap to move and draw.
/// </summary>
public static class Figures
{
    /// <summary>
    /// How near the camera a figure's limbs are posed: 45 m, where a person is some 40 pixels
    /// tall at 1080p; beyond it the swing would hardly show.
    /// </summary>
    public const float PoseRange = 45f;

    /// <summary>
    /// Half the angle the camera's sight is taken to cover, in degrees: wider than the corner of
    /// a 32:9 screen at the town's 60° field of view, so a figure on screen is always posed.
    /// </summary>
    public const float ViewAngle = 70f;

    /// <summary>How far outside the camera's sight a figure is still posed: room for its own size, a long evening shadow and a quick turn of the camera.</summary>
    public const float ViewMargin = 6f;

    /// <summary>The figure's height, feet to crown.</summary>
    public const float Height = 1.8f;

    /// <summary>Skin, hair, shirt, trousers, and whether the figure wears a cap.</summary>
    public readonly record struct Look(Color Skin, Color Hair, Color Shirt, Color Trousers, bool Cap);

    private static readonly Color[] Skins = [new(0.96f, 0.8f, 0.66f), new(0.82f, 0.6f, 0.45f), new(0.6f, 0.42f, 0.3f), new(0.42f, 0.28f, 0.2f)];
    private static readonly Color[] Hairs = [new(0.15f, 0.1f, 0.06f), new(0.45f, 0.3f, 0.15f), new(0.85f, 0.72f, 0.4f), new(0.2f, 0.2f, 0.22f), new(0.7f, 0.7f, 0.7f)];
    private static readonly Color[] Shirts =
    [
        new(0.85f, 0.25f, 0.2f), new(0.2f, 0.45f, 0.8f), new(0.95f, 0.8f, 0.25f), new(0.3f, 0.65f, 0.35f),
        new(0.95f, 0.95f, 0.92f), new(0.6f, 0.35f, 0.7f), new(0.95f, 0.55f, 0.2f), new(0.25f, 0.7f, 0.75f),
    ];

    private static readonly Color[] Trousers = [new(0.2f, 0.25f, 0.4f), new(0.3f, 0.3f, 0.32f), new(0.55f, 0.45f, 0.3f), new(0.12f, 0.12f, 0.14f), new(0.35f, 0.4f, 0.5f)];

    private static readonly Lazy<MeshData> LimbMesh = new(() => Hanging("Limb", Primitives.Get(PrimitiveShape.Capsule)));

    /// <summary>A capsule 1 across and 1 long hanging down from its origin, for limbs that swing at the joint.</summary>
    public static MeshData Limb => LimbMesh.Value;

    /// <summary>The look number <paramref name="n"/> of a varied crowd: the same n always dresses the same way.</summary>
    public static Look LookOf(int n)
    {
        var u = (uint)n * 2654435761u;
        return new Look(
            Skins[(int)(u % (uint)Skins.Length)],
            Hairs[(int)((u >> 5) % (uint)Hairs.Length)],
            Shirts[(int)((u >> 9) % (uint)Shirts.Length)],
            Trousers[(int)((u >> 13) % (uint)Trousers.Length)],
            ((u >> 17) % 4u) == 0u);
    }

    /// <summary>
    /// Builds a person's model under <paramref name="root"/> and the animator that poses it.
    /// The animator poses only while <paramref name="viewer"/> (the camera) is within
    /// <paramref name="poseRange"/> and the figure is in or near its sight; with no viewer it always does.
    /// </summary>
    public static CharacterAnimator Person(World world, SceneObject root, Look look, Transform? viewer = null, float poseRange = PoseRange)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(root);
        var model = world.CreateObject("Model", root.Transform);
        var m = model.Transform;
        Shapes.Part(world, m, "Torso", new Vector3(0f, 1.2f, 0f), new Vector3(0.46f, 0.33f, 0.27f), look.Shirt, PrimitiveShape.Capsule);
        Shapes.Part(world, m, "Hips", new Vector3(0f, 0.93f, 0f), new Vector3(0.4f, 0.16f, 0.25f), look.Trousers);
        var head = Shapes.Part(world, m, "Head", new Vector3(0f, 1.64f, 0f), new Vector3(0.27f, 0.3f, 0.27f), look.Skin, PrimitiveShape.Sphere);
        if (look.Cap)
        {
            Shapes.Part(world, head.Transform, "Cap", new Vector3(0f, 0.34f, 0f), new Vector3(1.08f, 0.2f, 1.08f), look.Shirt, PrimitiveShape.Cylinder);
        }
        else
        {
            Shapes.Part(world, head.Transform, "Hair", new Vector3(0f, 0.2f, -0.08f), new Vector3(1.08f, 0.75f, 1.02f), look.Hair, PrimitiveShape.Sphere);
        }

        var leftArm = Joint(world, m, "Left arm", new Vector3(-0.3f, 1.45f, 0f), new Vector3(0.13f, 0.62f, 0.13f), look.Shirt);
        var rightArm = Joint(world, m, "Right arm", new Vector3(0.3f, 1.45f, 0f), new Vector3(0.13f, 0.62f, 0.13f), look.Shirt);
        var leftLeg = Joint(world, m, "Left leg", new Vector3(-0.11f, 0.92f, 0f), new Vector3(0.17f, 0.92f, 0.17f), look.Trousers);
        var rightLeg = Joint(world, m, "Right leg", new Vector3(0.11f, 0.92f, 0f), new Vector3(0.17f, 0.92f, 0.17f), look.Trousers);
        return root.Add(new CharacterAnimator
        {
            Body = m,
            Head = head.Transform,
            LeftArm = leftArm,
            RightArm = rightArm,
            LeftLeg = leftLeg,
            RightLeg = rightLeg,
            Viewer = viewer,
            PoseRange = viewer is null ? 0f : poseRange,
            ViewAngle = viewer is null ? 0f : ViewAngle,
            ViewMargin = ViewMargin,
        });
    }

    /// <summary>
    /// A person who walks by sliding its object (a waypoint walker): the figure, and the body
    /// that measures its speed for the walk and turns the figure the way it goes.
    /// </summary>
    public static CharacterAnimator Walker(World world, SceneObject root, Look look, Transform? viewer = null, float poseRange = PoseRange)
    {
        var animator = Person(world, root, look, viewer, poseRange);
        root.Add(new CharacterBody { Animator = animator, FaceMotionSpeed = 540f });
        return animator;
    }

    /// <summary>How near the camera a flying bird's wings beat: beyond it a bird is a few pixels across.</summary>
    public const float BirdPoseRange = 90f;

    /// <summary>A small bird: body, head, beak and two wings hanging from joints at its sides ("Left wing", "Right wing").</summary>
    public static SceneObject Bird(World world, Transform parent, Color feathers)
    {
        ArgumentNullException.ThrowIfNull(world);
        var model = world.CreateObject("Model", parent);
        var m = model.Transform;
        Shapes.Part(world, m, "Body", Vector3.Zero, new Vector3(0.35f, 0.3f, 0.7f), feathers, PrimitiveShape.Sphere);
        Shapes.Part(world, m, "Head", new Vector3(0f, 0.12f, 0.35f), new Vector3(0.22f, 0.22f, 0.22f), feathers, PrimitiveShape.Sphere);
        Shapes.Part(world, m, "Beak", new Vector3(0f, 0.1f, 0.5f), new Vector3(0.06f, 0.06f, 0.14f), new Color(1f, 0.7f, 0.2f));
        Wing(world, m, "Left wing", -1f, feathers);
        Wing(world, m, "Right wing", 1f, feathers);
        return model;
    }

    /// <summary>
    /// A bird on the wing: the model of <see cref="Bird"/> on <paramref name="bird"/> and the
    /// flap that beats its wings while the camera (<paramref name="viewer"/>) is within
    /// <see cref="BirdPoseRange"/>. <paramref name="n"/> varies the beat, so a flock does not flap as one.
    /// </summary>
    public static WingFlap FlyingBird(World world, SceneObject bird, Color feathers, int n, Transform? viewer = null)
    {
        ArgumentNullException.ThrowIfNull(bird);
        var model = Bird(world, bird.Transform, feathers).Transform;
        return bird.Add(new WingFlap
        {
            LeftWing = model.Find("Left wing"),
            RightWing = model.Find("Right wing"),
            Rate = 2.4f + (n % 5 * 0.2f),
            Phase = n * 0.37f,
            Viewer = viewer,
            PoseRange = viewer is null ? 0f : BirdPoseRange,
        });
    }

    private static void Wing(World world, Transform model, string name, float side, Color feathers)
    {
        var joint = world.CreateObject(name, model);
        joint.Transform.LocalPosition = new Vector3(side * 0.15f, 0.05f, 0f);
        Shapes.Part(world, joint.Transform, "Feathers", new Vector3(side * 0.3f, 0f, 0f), new Vector3(0.6f, 0.04f, 0.3f), feathers);
    }

    private static Transform Joint(World world, Transform parent, string name, Vector3 at, Vector3 size, Color color)
    {
        var o = world.CreateObject(name, parent);
        o.Transform.LocalPosition = at;
        o.Transform.LocalScale = size;
        o.Add(new MeshRenderer { Mesh = Limb, Material = new Material { Color = color } });
        return o.Transform;
    }

    private static MeshData Hanging(string name, MeshData source)
    {
        // Squash the 2-long capsule to 1 and hang it below the origin.
        var positions = new Vector3[source.Positions.Length];
        var normals = new Vector3[source.Normals.Length];
        for (var i = 0; i < positions.Length; i++)
        {
            var p = source.Positions[i];
            positions[i] = new Vector3(p.X, (p.Y * 0.5f) - 0.5f, p.Z);
            var n = source.Normals[i];
            normals[i] = Vector3.Normalize(new Vector3(n.X, n.Y * 2f, n.Z));
        }

        return new MeshData(name, positions, normals, [.. source.Uvs], [.. source.Indices])
        {
            Coarse = source.Coarse is null ? null : Hanging(name + " coarse", source.Coarse),
        };
    }
}
