/*
 * Checks what rays and overlap queries report, and that the shortcuts behind them (a grid for rays
 * of finite length, a spatial hash for pairs) give the answers of a plain search. xUnit makes a
 * new instance for each test case, so _world and _physics start empty and nothing carries over
 * between cases. Three of the theories switch on a case name to build or change the scene and
 * leave the last name in their data to the default branch, so a name added to the data needs a
 * branch of its own. The comparison tests build two worlds through a local function and compare
 * the results.
 */
using System.Numerics;
using FortuneIsland.Platform.Core;
using FortuneIsland.Platform.Physics;
using static FortuneIsland.Platform.Tests.Physics.PhysicsScene;

namespace FortuneIsland.Platform.Tests.Physics;

public class QueryTests
{
    private readonly World _world;
    private readonly PhysicsWorld _physics;

    public QueryTests()
    {
        _world = NewWorld(out _physics);
    }

    /// <summary>
    /// Expected distances from the origin to a shape centred at x = 10. The box has a half size of
    /// 1, giving 9; doubled along x its half size is 2, giving 8. The ball's radius of 1 gives 9,
    /// and both pills turn their side to the ray, so their radius of 0.5 gives 9.5.
    /// </summary>
    public static TheoryData<string, float> Shapes => new()
    {
        { "box", 9f },
        { "scaled box", 8f },
        { "ball", 9f },
        { "pill", 9.5f },
        { "pill lying across", 9.5f },
    };

    public static TheoryData<string> ChangesAfterCaching => ["moved by hand", "parent moved", "re-parented", "resized", "scaled", "trigger flag"];

    /// <summary>
    /// The flag tells whether the second ray should hit anything at all. Which collider it should
    /// hit is settled in the test, since the second wall replaces the first as the expected one.
    /// </summary>
    public static TheoryData<string, bool> StandingChanges => new()
    {
        { "disabled", false },
        { "object deactivated", false },
        { "parent deactivated", false },
        { "destroyed", false },
        { "a body added", true },
        { "a second wall made in front", true },
        { "enabled again", true },
    };

    /// <summary>The grid a short ray fills stays true to what stands where, whatever changes after.</summary>
    [Theory]
    [MemberData(nameof(StandingChanges))]
    public void A_short_ray_sees_standing_colliders_as_they_are_after_any_change(string change, bool hitAfter)
    {
        var holder = _world.CreateObject("Holder", Vector3.Zero, Quaternion.Identity);
        // The wall hangs under the holder so that switching off the parent alone must also hide
        // the wall from rays.
        var wall = _world.CreateObject("Wall", new Vector3(5f, 0f, 0f), Quaternion.Identity, holder.Transform);
        var box = wall.Add(new BoxCollider { Size = new Vector3(1f, 4f, 4f) });
        _world.Steps(1);
        // This cast has to come before the change and has to be of finite length: it puts the wall
        // into the grid, so that the cast after the change would meet a stale entry if one were
        // left.
        Assert.True(_physics.Raycast(Vector3.Zero, Vector3.UnitX, out var before, maxDistance: 20f));
        Assert.Same(box, before.Collider);

        Collider expected = box;
        switch (change)
        {
            case "disabled":
                box.Enabled = false;
                break;
            case "object deactivated":
                wall.SetActive(false);
                break;
            case "parent deactivated":
                holder.SetActive(false);
                break;
            case "destroyed":
                _world.Destroy(wall);
                break;
            case "a body added":
                // Now it moves with its body: dropped by hand far along the ray, it is hit there.
                wall.Add(new RigidBody { UseGravity = false, IsKinematic = true });
                // Casting between adding the body and moving the wall lets the queries take in the
                // new body while it is still at x = 5. The later ray must then follow the move
                // without a step in between.
                _physics.Raycast(Vector3.Zero, Vector3.UnitX, out _, maxDistance: 20f);
                wall.Transform.Position = new Vector3(15f, 0f, 0f);
                break;
            case "a second wall made in front":
                // The new wall's face is at 2 - 0.5 = 1.5, ahead of the old one's at 4.5, so the
                // nearest hit must change to a collider made after the grid was filled.
                expected = _world.CreateObject("Front", new Vector3(2f, 0f, 0f), Quaternion.Identity).Add(new BoxCollider { Size = new Vector3(1f, 4f, 4f) });
                break;
            default:
                box.Enabled = false;
                // The cast while the box is off makes the queries work without it, so enabling it
                // has to bring it back and not merely leave an old entry in place.
                _physics.Raycast(Vector3.Zero, Vector3.UnitX, out _, maxDistance: 20f);
                box.Enabled = true;
                break;
        }

        Assert.Equal(hitAfter, _physics.Raycast(Vector3.Zero, Vector3.UnitX, out var after, maxDistance: 20f));
        if (hitAfter)
        {
            Assert.Same(expected, after.Collider);
        }

        if (change == "a body added")
        {
            // The wall's centre is now at 15 and its half size is 0.5, so its face is at 14.5; a
            // place remembered from before the move would give 4.5.
            Assert.Equal(14.5f, after.Distance, 3);
        }
    }

    /// <summary>A static box seen by a step and a query, then changed: queries and steps see it where it now is.</summary>
    [Theory]
    [MemberData(nameof(ChangesAfterCaching))]
    public void A_static_collider_changed_after_it_was_seen_is_found_where_it_now_is(string change)
    {
        var holder = _world.CreateObject("Holder", Vector3.Zero, Quaternion.Identity);
        var other = _world.CreateObject("Other", new Vector3(0f, 0f, 20f), Quaternion.Identity);
        var o = _world.CreateObject("Wall", new Vector3(10f, 0f, 0f), Quaternion.Identity);
        o.Transform.SetParent(holder.Transform);
        var box = o.Add(new BoxCollider { Size = new Vector3(2f, 2f, 2f), IsTrigger = change == "trigger flag" });
        _world.Steps(2);
        // Rays skip triggers unless asked, so the trigger case starts with a miss here and must
        // turn into a hit once its flag is cleared.
        Assert.Equal(change != "trigger flag", _physics.Raycast(Vector3.Zero, Vector3.UnitX, out _));

        // A ray of finite length also fills the queries' grid of standing colliders first.
        Assert.Equal(change != "trigger flag", _physics.Raycast(Vector3.Zero, Vector3.UnitX, out _, maxDistance: 30f));

        // Each branch brings the box to (0, 0, 10) by a different route, so the same assertions
        // below serve them all.
        switch (change)
        {
            case "moved by hand":
                o.Transform.Position = new Vector3(0f, 0f, 10f);
                break;
            case "parent moved":
                // A turn of -90° about Y around the holder at the origin carries the child from
                // (10, 0, 0) to (0, 0, 10).
                holder.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -MathF.PI / 2f);
                break;
            case "re-parented":
                // With keepWorld false the wall's place is counted from the new parent, so the
                // local offset gives z = 20 - 10 = 10.
                o.Transform.SetParent(other.Transform, keepWorld: false);
                o.Transform.LocalPosition = new Vector3(0f, 0f, -10f);
                break;
            case "resized":
                box.Size = new Vector3(3f, 3f, 3f);
                // The object itself stays where it was and only the collider's offset moves the
                // box: (10, 0, 0) + (-10, 0, 10) = (0, 0, 10).
                box.Center = new Vector3(-10f, 0f, 10f);
                break;
            case "scaled":
                o.Transform.LocalScale = new Vector3(1.5f, 1f, 1.5f);
                o.Transform.Position = new Vector3(0f, 0f, 10f);
                break;
            default:
                box.IsTrigger = false;
                o.Transform.Position = new Vector3(0f, 0f, 10f);
                break;
        }

        Assert.True(_physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit, maxDistance: 50f), change);
        Assert.Same(box, hit.Collider);
        // This ray is aimed through the old place, which it passes after √101 ≈ 10.05. At its end,
        // 12 along, it has only reached z ≈ 0.19, far from the new place, so a hit could only come
        // from where the box used to be.
        Assert.False(_physics.Raycast(new Vector3(0f, 0f, -1f), new Vector3(10f, 0f, 1f), out _, maxDistance: 12f), change);
        var found = new List<Collider>();
        // The box reaches at least from z = 9 to 11, so a small sphere at 9.5 lies within it and
        // must count it once, even if it was cached twice.
        Assert.Equal(1, _physics.OverlapSphere(new Vector3(0f, 0f, 9.5f), 0.1f, found));
        Assert.Equal(0, _physics.OverlapSphere(new Vector3(10f, 0f, 0f), 0.1f, found));
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void A_ray_hits_the_near_face_of_each_shape_in_world_space(string shape, float distance)
    {
        var o = _world.CreateObject(shape, new Vector3(10f, 0f, 0f), Quaternion.Identity);
        switch (shape)
        {
            case "box":
                o.Add(new BoxCollider { Size = new Vector3(2f, 2f, 2f) });
                break;
            case "scaled box":
                o.Transform.LocalScale = new Vector3(2f, 1f, 1f);
                o.Add(new BoxCollider { Size = new Vector3(2f, 2f, 2f) });
                break;
            case "ball":
                o.Add(new SphereCollider { Radius = 1f });
                break;
            case "pill":
                o.Add(new CapsuleCollider { Radius = 0.5f, Height = 3f });
                break;
            default:
                // The capsule lies along its local X, and the quarter turn swings that axis across
                // the ray, so the ray meets its side. If the turn were ignored, the ray would meet
                // a rounded end sooner than 9.5.
                o.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
                o.Add(new CapsuleCollider { Radius = 0.5f, Height = 3f, Direction = CapsuleDirection.X });
                break;
        }

        // The direction is 3 long on purpose: the distance must come out in world units, 9 for the
        // box, and not in multiples of the direction, which would give 3.
        Assert.True(_physics.Raycast(Vector3.Zero, Vector3.UnitX * 3f, out var hit));
        Assert.Equal(distance, hit.Distance, 3);
        Assert.Equal(new Vector3(distance, 0f, 0f), hit.Point);
        Assert.Equal(-1f, hit.Normal.X, 3);
        // A reach 0.01 short of the face must miss, and so must a ray pointing away from the
        // shape.
        Assert.False(_physics.Raycast(Vector3.Zero, Vector3.UnitX, out _, maxDistance: distance - 0.01f));
        Assert.False(_physics.Raycast(Vector3.Zero, -Vector3.UnitX, out _));
    }

    [Fact]
    public void A_ray_takes_the_nearest_solid_collider_and_skips_triggers_disabled_ones_and_the_ignored_object()
    {
        var player = _world.CreateObject("Player");
        var arm = _world.CreateObject("Arm", player.Transform);
        // The arm spans z 0.5 to 1.5, nearer than the rest. It belongs to a child of the player,
        // so ignoring the player has to cover the objects below it too.
        arm.Add(new SphereCollider { Radius = 0.5f, Center = new Vector3(0f, 0f, 1f) });
        _world.CreateObject("Zone", new Vector3(0f, 0f, 3f), Quaternion.Identity).Add(new BoxCollider { IsTrigger = true });
        _world.CreateObject("Off", new Vector3(0f, 0f, 4f), Quaternion.Identity).Add(new BoxCollider { Enabled = false });
        // Far is made before Near, so a search that kept the first collider it met instead of the
        // nearest would fail.
        _world.CreateObject("Far", new Vector3(0f, 0f, 8f), Quaternion.Identity).Add<BoxCollider>();
        _world.CreateObject("Near", new Vector3(0f, 0f, 6f), Quaternion.Identity).Add<BoxCollider>();

        Assert.True(_physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit));
        Assert.Equal("Arm", hit.Collider.Name);
        Assert.True(_physics.Raycast(Vector3.Zero, Vector3.UnitZ, out hit, ignore: player));
        Assert.Equal("Near", hit.Collider.Name);
        // A box of default size is 1 wide, so the face of the one at z = 6 is at 5.5.
        Assert.Equal(5.5f, hit.Distance, 4);
        Assert.True(_physics.Raycast(Vector3.Zero, Vector3.UnitZ, out hit, includeTriggers: true, ignore: player));
        Assert.Equal("Zone", hit.Collider.Name);

        // A ray that starts inside a collider does not see it.
        Assert.True(_physics.Raycast(new Vector3(0f, 0f, 6f), Vector3.UnitZ, out hit));
        Assert.Equal("Far", hit.Collider.Name);
        // A zero direction points nowhere; the query answers with a miss instead of throwing.
        Assert.False(_physics.Raycast(Vector3.Zero, Vector3.Zero, out _));
    }

    [Fact]
    public void Overlap_queries_find_exactly_the_colliders_they_touch()
    {
        var rotated = _world.CreateObject("Rotated", new Vector3(3f, 0f, 0f), Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 4f));
        rotated.Add(new BoxCollider { Size = new Vector3(2f, 2f, 2f) });
        _world.CreateObject("Ball", new Vector3(0f, 0f, 3f), Quaternion.Identity).Add(new SphereCollider { Radius = 1f });
        _world.CreateObject("Zone", new Vector3(-3f, 0f, 0f), Quaternion.Identity).Add(new BoxCollider { IsTrigger = true });

        var found = new List<Collider>();
        // Sorts the names, because the order in which a query fills the list is not part of what
        // is tested, then empties the list. It must be called once after each query, or the hits
        // of one would be counted with the next.
        string[] Names()
        {
            var names = found.Select(c => c.Name).Order(StringComparer.Ordinal).ToArray();
            found.Clear();
            return names;
        }

        // The rotated box reaches √2 ≈ 1.41 towards the origin, to x = 1.59.
        _physics.OverlapSphere(Vector3.Zero, 1.55f, found);
        Assert.Empty(Names());
        _physics.OverlapSphere(Vector3.Zero, 1.65f, found);
        Assert.Equal(["Rotated"], Names());
        // The ball's surface is 2 from the origin and the zone's face 2.5, so a radius of 2.6
        // reaches both, while 1.65 above reached only the rotated box.
        _physics.OverlapSphere(Vector3.Zero, 2.6f, found, includeTriggers: true);
        Assert.Equal(["Ball", "Rotated", "Zone"], Names());
        // The size is given as half extents: the box reaches z = 1.5 + 0.6 = 2.1 and so touches
        // the ball, which starts at 2. Read as full sizes it would end at 1.8 and miss.
        _physics.OverlapBox(new Vector3(0f, 0f, 1.5f), new Vector3(0.6f, 0.6f, 0.6f), Quaternion.Identity, found);
        Assert.Equal(["Ball"], Names());
        // The capsule's round end reaches x = -4 + 0.6 = -3.4, just past the zone's face at -3.5.
        _physics.OverlapCapsule(new Vector3(-5f, 0f, 0f), new Vector3(-4f, 0f, 0f), 0.6f, found, includeTriggers: true);
        Assert.Equal(["Zone"], Names());
    }

    [Fact]
    public void The_spatial_hash_finds_the_same_touching_pairs_as_testing_all_pairs()
    {
        // Plays one step of the same scene in a world of its own. The generator is made afresh
        // with the same seed, so both modes get identical bodies and any difference comes from the
        // broadphase.
        static (int Pairs, List<(string, string)> Touching) Run(BroadphaseMode mode)
        {
            var world = NewWorld(out var physics);
            physics.Broadphase = mode;
            physics.CellSize = 2f;
            Ground(world, size: 60f);
            var rng = new RandomSource(11);
            var colliders = new List<Collider>();
            for (var i = 0; i < 120; i++)
            {
                var p = new Vector3(rng.Range(-10f, 10f), rng.Range(0f, 6f), rng.Range(-10f, 10f));
                // A ball draws one number and a crate three and a rotation, so the order of these
                // calls is part of the scene. Crates up to 9 long span several cells of size 2,
                // which tries pairs that share more than one cell.
                var body = i % 3 == 0 ? Ball(world, $"b{i}", p, rng.Range(0.3f, 1.5f)) : Crate(world, $"c{i}", p, new Vector3(rng.Range(0.3f, 3f), rng.Range(0.3f, 3f), rng.Range(0.3f, 9f)), rng.Rotation);
                colliders.Add(body.SceneObject.Get<Collider>()!);
            }

            world.Steps(1);
            var touching = new List<(string, string)>();
            // Pairs are gathered in index order with i < j, so the two lists can be compared as
            // sequences without sorting.
            for (var i = 0; i < colliders.Count; i++)
            {
                for (var j = i + 1; j < colliders.Count; j++)
                {
                    if (physics.AreTouching(colliders[i], colliders[j]))
                    {
                        touching.Add((colliders[i].Name, colliders[j].Name));
                    }
                }
            }

            return (physics.LastPairCount, touching);
        }

        var hashed = Run(BroadphaseMode.SpatialHash);
        var all = Run(BroadphaseMode.AllPairs);
        Assert.Equal(all.Pairs, hashed.Pairs);
        // Guards against an empty scene, in which two lists without touches would agree and prove
        // nothing.
        Assert.NotEmpty(all.Touching);
        Assert.Equal(all.Touching, hashed.Touching);
    }

    public static TheoryData<string, float, float, float, float> RaysAtTheEdges => new()
    {
        // name, origin x, origin y, direction y, length: the crate spans x 4..6, y -1..1.
        { "ending on the face", 0f, 0f, 0f, 4f },
        { "ending a hair short of the face", 0f, 0f, 0f, 3.9995f },
        { "ending well short of the face", 0f, 0f, 0f, 3.9f },
        { "along the top face", 0f, 1f, 0f, 10f },
        { "a hair above the top face", 0f, 1.0005f, 0f, 10f },
        { "falling onto the top", 5f, 3f, -1f, 2f },
        { "falling a hair short of the top", 5f, 3f, -1f, 1.9995f },
    };

    /// <summary>A ray meets a crate on a body as it meets the same crate standing, even where it only just reaches or grazes it.</summary>
    [Theory]
    [MemberData(nameof(RaysAtTheEdges))]
    public void A_ray_meets_a_loose_crate_at_its_edges_as_it_meets_a_standing_one(string name, float x, float y, float down, float length)
    {
        // Builds the crate with or without a body and casts the same ray at it. The loose one is
        // kinematic and free of gravity, so the step leaves it exactly where the standing one is.
        bool Cast(bool loose)
        {
            var world = NewWorld(out var physics);
            var crate = world.CreateObject("Crate", new Vector3(5f, 0f, 0f), Quaternion.Identity);
            crate.Add(new BoxCollider { Size = new Vector3(2f, 2f, 2f) });
            if (loose)
            {
                crate.Add(new RigidBody { UseGravity = false, IsKinematic = true });
            }

            world.Steps(1);
            // A zero in the data stands for a ray along x; any other value makes the ray vertical.
            var direction = down != 0f ? new Vector3(0f, down, 0f) : Vector3.UnitX;
            return physics.Raycast(new Vector3(x, y, 0f), direction, out _, maxDistance: length);
        }

        // Only agreement is asked for, not a hit or a miss, since rays this close to an edge may
        // fairly go either way.
        Assert.True(Cast(loose: false) == Cast(loose: true), name);
    }

    [Fact]
    public void A_world_stepped_by_another_simulation_has_no_physics_world_to_hand_out()
    {
        var world = new World();
        // The simulation is put in before UsePhysics is first called; it must then be refused
        // instead of being replaced. The fresh world shows the other side: UsePhysics keeps
        // handing out one instance, which is also the world's Physics.
        world.Physics = new NullSimulation();
        Assert.Throws<InvalidOperationException>(() => world.UsePhysics());
        var fresh = new World();
        Assert.Same(fresh.UsePhysics(), fresh.UsePhysics());
        Assert.Same(fresh.Physics, fresh.UsePhysics());
    }

    /// <summary>
    /// Does nothing when stepped; it only has to be an IPhysicsSimulation that is not a
    /// PhysicsWorld.
    /// </summary>
    private sealed class NullSimulation : IPhysicsSimulation
    {
        public void Integrate(float step)
        {
        }

        public void DispatchEvents()
        {
        }
    }
}
