/*
 * Checks how an object's local position, rotation and scale combine with its parents' into world
 * values, and how reparenting, path lookup and change stamps behave. Most tests build a small tree
 * with Make or TurnedPair and compare it with numbers worked by hand. Others use a reference:
 * Composed and ComposedRotation work from local values alone, and Bits compares a matrix bit for
 * bit with that of a freshly built object. World values are cached, so the order of reads and
 * writes is part of many tests: a read brings cached values up to date, and a later change must
 * make them stale again.
 */
using System.Numerics;
using FortuneIsland.Platform.Core;

namespace FortuneIsland.Platform.Tests;

public class TransformTests
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so each case has a world and an
    /// error log of its own.
    /// </summary>
    private readonly World _world = new();

    private Transform Make(string name, Transform? parent = null) => _world.CreateObject(name, parent).Transform;

    /// <summary>Root (at 10,0,0, turned 90° right, scale 2) with a child one unit in front of it.</summary>
    private (Transform Root, Transform Child) TurnedPair()
    {
        var root = Make("root");
        root.LocalPosition = new Vector3(10, 0, 0);
        root.LocalRotation = Rotations.Euler(0, 90, 0);
        root.LocalScale = new Vector3(2, 2, 2);
        var child = Make("child", root);
        child.LocalPosition = new Vector3(0, 0, 1);
        return (root, child);
    }

    [Fact]
    public void A_child_sits_in_its_parents_space()
    {
        var (root, child) = TurnedPair();

        // Scaled to 2 in front, the front turned to +X, then moved by the parent.
        CoreMathAssert.Near(new Vector3(12, 0, 0), child.Position);
        CoreMathAssert.Near(root.Rotation, child.Rotation);
        CoreMathAssert.Near(new Vector3(2, 2, 2), child.LossyScale);
        Assert.Same(root, child.Parent);
        Assert.Same(root, child.Root);
        Assert.Equal([child], root.Children);
    }

    [Fact]
    public void Direction_vectors_follow_the_world_rotation()
    {
        var (root, child) = TurnedPair();
        child.LocalRotation = Rotations.Euler(0, 90, 0);

        // Two right turns face backwards.
        CoreMathAssert.Near(-Vector3.UnitZ, child.Forward);
        CoreMathAssert.Near(-Vector3.UnitX, child.Right);
        CoreMathAssert.Near(Vector3.UnitY, child.Up);
        CoreMathAssert.Near(Vector3.UnitX, root.Forward);
        // The quarter turn that takes +Z to +X also takes +X to -Z.
        CoreMathAssert.Near(-Vector3.UnitZ, root.Right);
    }

    [Fact]
    public void Setting_world_values_under_a_parent_lands_them_in_the_world()
    {
        var (_, child) = TurnedPair();
        var rotation = Rotations.Euler(10, -70, 5);

        // The parent is moved, turned and scaled, so a setter that stored these world values as
        // local ones would fail here. Setting the rotation must also leave the position alone.
        child.Position = new Vector3(-4, 3, 7);
        child.Rotation = rotation;

        CoreMathAssert.Near(new Vector3(-4, 3, 7), child.Position);
        CoreMathAssert.Near(rotation, child.Rotation);

        // Setting Forward replaces the whole rotation: the earlier pitch and roll are gone, which
        // is why Right comes out as exactly -X.
        child.Forward = new Vector3(0, 0, -1);
        CoreMathAssert.Near(-Vector3.UnitZ, child.Forward);
        CoreMathAssert.Near(-Vector3.UnitX, child.Right);
        CoreMathAssert.Near(new Vector3(-4, 3, 7), child.Position);
    }

    /// <summary>
    /// Each row is a target, then the expected forward. The child stands at the origin, so forward
    /// is the target divided by its length: (-3, 0, -3) has length 4.243 and gives -0.7071 on both
    /// axes. The last row looks straight up, where the up axis cannot help to find a right axis.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 10, 0, 0, 1)]
    [InlineData(5, 0, 0, 1, 0, 0)]
    [InlineData(-3, 0, -3, -0.70710677f, 0, -0.70710677f)]
    [InlineData(0, 8, 0, 0, 1, 0)]
    public void LookAt_points_forward_at_the_target(float x, float y, float z, float fx, float fy, float fz)
    {
        var (_, child) = TurnedPair();
        child.Position = Vector3.Zero;

        child.LookAt(new Vector3(x, y, z));

        CoreMathAssert.Near(new Vector3(fx, fy, fz), child.Forward);
        CoreMathAssert.Near(Vector3.Zero, child.Position);
    }

    [Fact]
    public void LookAt_its_own_position_keeps_the_rotation()
    {
        var t = Make("t");
        t.Rotation = Rotations.Euler(0, 45, 0);

        // The direction to the target has zero length here and cannot be normalised, so the old
        // rotation must stay.
        t.LookAt(t.Position);

        CoreMathAssert.Near(Rotations.Euler(0, 45, 0), t.Rotation);
    }

    [Fact]
    public void Rotate_turns_about_the_objects_own_axes()
    {
        var t = Make("t");
        t.LocalRotation = Rotations.Euler(0, 90, 0);

        // A pitch about its own right (world -Z) tips its forward (world +X) down.
        t.Rotate(new Vector3(90, 0, 0));

        CoreMathAssert.Near(-Vector3.UnitY, t.Forward);
    }

    [Fact]
    public void Reparenting_keeping_the_world_pose_leaves_the_object_where_it_was()
    {
        var (root, _) = TurnedPair();
        var other = Make("other");
        other.Position = new Vector3(1, 2, 3);
        other.Rotation = Rotations.Euler(20, 30, 40);
        other.LocalScale = new Vector3(4, 4, 4);
        // Taken before the move, while the object is still a root. The transformed point checks
        // position, rotation and scale together. All scales here are uniform, because an uneven
        // scale above a turned child would shear it, and no local position, rotation and scale
        // could restore the old pose.
        var pose = (other.Position, other.Rotation, other.LossyScale, Point: other.TransformPoint(new Vector3(1, -2, 0.5f)));

        Assert.True(other.SetParent(root, keepWorld: true));

        Assert.Same(root, other.Parent);
        CoreMathAssert.Near(pose.Position, other.Position);
        CoreMathAssert.Near(pose.Rotation, other.Rotation);
        CoreMathAssert.Near(pose.LossyScale, other.LossyScale);
        CoreMathAssert.Near(pose.Point, other.TransformPoint(new Vector3(1, -2, 0.5f)));
        // World scale 4 under a parent of scale 2 leaves a local scale of 4 / 2 = 2.
        CoreMathAssert.Near(new Vector3(2, 2, 2), other.LocalScale);

        Assert.True(other.SetParent(null, keepWorld: true));

        Assert.Null(other.Parent);
        Assert.DoesNotContain(other, root.Children);
        CoreMathAssert.Near(pose.Position, other.Position);
        CoreMathAssert.Near(pose.Rotation, other.Rotation);
        CoreMathAssert.Near(pose.LossyScale, other.LossyScale);
    }

    [Fact]
    public void Reparenting_without_keeping_the_world_pose_keeps_the_local_values()
    {
        var (root, _) = TurnedPair();
        var other = Make("other");
        other.LocalPosition = new Vector3(0, 0, 3);
        other.LocalRotation = Rotations.Euler(0, 90, 0);

        Assert.True(other.SetParent(root, keepWorld: false));

        CoreMathAssert.Near(new Vector3(0, 0, 3), other.LocalPosition);
        // The local (0, 0, 3) is doubled to 6, turned to +X and moved by 10, which gives 16.
        CoreMathAssert.Near(new Vector3(16, 0, 0), other.Position);
        CoreMathAssert.Near(-Vector3.UnitZ, other.Forward);
    }

    [Fact]
    public void Reparenting_from_one_parent_to_another_moves_the_child_between_their_lists()
    {
        var a = Make("a");
        var b = Make("b");
        var c = Make("c", a);
        c.Position = new Vector3(1, 1, 1);
        b.Position = new Vector3(5, 0, 0);

        // With no second argument the world position is kept, so the local one changes: 1 - 5 = -4
        // on X.
        c.SetParent(b);

        Assert.Empty(a.Children);
        Assert.Equal([c], b.Children);
        CoreMathAssert.Near(new Vector3(1, 1, 1), c.Position);
        CoreMathAssert.Near(new Vector3(-4, 1, 1), c.LocalPosition);
    }

    [Fact]
    public void Parenting_to_itself_or_a_descendant_is_refused_with_an_error()
    {
        var a = Make("a");
        var b = Make("b", a);
        var c = Make("c", b);

        // The new parent is two levels down, so looking at direct children alone would miss this
        // cycle. A refusal returns false and leaves the parents and child lists as they were.
        Assert.False(a.SetParent(c));
        Assert.False(b.SetParent(b));

        Assert.Null(a.Parent);
        Assert.Same(a, b.Parent);
        Assert.Same(b, c.Parent);
        Assert.Equal([b], a.Children);
        Assert.Equal(
            ["Cannot parent 'a' to 'c': it is one of its own children", "Cannot parent 'b' to 'b': it is one of its own children"],
            _world.Log.Lines(LogLevel.Error));
    }

    [Fact]
    public void Parenting_to_an_object_of_another_world_is_refused_with_an_error()
    {
        var a = Make("a");
        var stranger = new World().CreateObject("stranger").Transform;

        Assert.False(a.SetParent(stranger));

        Assert.Null(a.Parent);
        Assert.Empty(stranger.Children);
        // The error goes to the log of the world that owns the object being moved.
        Assert.Equal(["Cannot parent 'a' to 'stranger': they belong to different worlds"], _world.Log.Lines(LogLevel.Error));
    }

    [Fact]
    public void Moving_a_grandparent_moves_the_whole_chain_even_after_it_was_read()
    {
        var chain = new Transform[6];
        for (var i = 0; i < chain.Length; i++)
        {
            chain[i] = Make($"t{i}", i == 0 ? null : chain[i - 1]);
            chain[i].LocalPosition = new Vector3(0, 0, 1);
        }

        var leaf = chain[^1];
        // Six links of one unit each. This read also fills the cache, so the changes below have
        // something to make stale.
        CoreMathAssert.Near(new Vector3(0, 0, 6), leaf.Position);

        // Moved at the top, read in the middle first, then at the bottom.
        chain[0].LocalPosition = new Vector3(100, 0, 1);
        // Reading the middle brings the upper nodes up to date. The leaf must still notice that it
        // is stale itself, though its ancestors no longer are.
        CoreMathAssert.Near(new Vector3(100, 0, 3), chain[2].Position);
        CoreMathAssert.Near(new Vector3(100, 0, 6), leaf.Position);

        // Turned one below the top: everything under it swings to +X.
        chain[1].LocalRotation = Rotations.Euler(0, 90, 0);
        // The turned node stands at (100, 0, 2), and the four links below it now run along +X: 100
        // + 4 = 104.
        CoreMathAssert.Near(new Vector3(104, 0, 2), leaf.Position);
        CoreMathAssert.Near(Vector3.UnitX, leaf.Forward);

        // A second change of the top while the middle is clean and the leaf is stale.
        _ = chain[3].Position;
        chain[0].LocalScale = new Vector3(2, 2, 2);
        chain[0].LocalPosition = Vector3.Zero;
        // The turned node is now at (0, 0, 2), one unit doubled, and the four links below it give
        // 4 * 2 = 8 along +X.
        CoreMathAssert.Near(new Vector3(8, 0, 2), leaf.Position);
        CoreMathAssert.Near(new Vector3(2, 2, 2), leaf.LossyScale);
    }

    [Fact]
    public void World_values_match_a_fresh_computation_after_any_sequence_of_changes()
    {
        // A small tree changed and read in a fixed pseudo-random order: whatever the cache
        // holds, every world value must equal the one composed from the local values.
        var random = new RandomSource(7);
        var nodes = new List<Transform> { Make("n0") };
        for (var i = 1; i < 8; i++)
        {
            // The upper bound of Range is exclusive, so the parent is one of the nodes already in
            // the list and the starting tree has no cycle.
            nodes.Add(Make($"n{i}", nodes[random.Range(0, i)]));
        }

        for (var step = 0; step < 400; step++)
        {
            var t = nodes[random.Range(0, nodes.Count)];
            // Values 0 to 4 change something, while 5 and 6 fall to the default and only read.
            switch (random.Range(0, 7))
            {
                case 0:
                    t.LocalPosition = random.InsideUnitSphere * 10f;
                    break;
                case 1:
                    t.LocalRotation = random.Rotation;
                    break;
                case 2:
                    // The scale is never zero, so a parent's transform can be inverted, which
                    // setting a world position or keeping the world pose under it needs.
                    t.LocalScale = new Vector3(random.Range(0.5f, 2f));
                    break;
                case 3:
                    t.Position = random.InsideUnitSphere * 10f;
                    break;
                case 4:
                    var parent = nodes[random.Range(0, nodes.Count)];
                    // One time in four the node becomes a root. Otherwise the drawn parent may be
                    // the node itself or one of its descendants. That is refused and logged, and
                    // the step changes nothing.
                    t.SetParent(random.Range(0, 4) == 0 ? null : parent, keepWorld: random.Range(0, 2) == 0);
                    break;
                default:
                    // Reads refresh parts of the cache.
                    _ = nodes[random.Range(0, nodes.Count)].Position;
                    break;
            }

            // The probe is drawn apart from the changed node, so stale values elsewhere in the
            // tree come to light too. The tolerances are wide because rounding adds up over the
            // levels and the 400 steps.
            var probe = nodes[random.Range(0, nodes.Count)];
            CoreMathAssert.Near(Composed(probe, new Vector3(0.5f, -1, 2)), probe.TransformPoint(new Vector3(0.5f, -1, 2)), 1e-2f);
            CoreMathAssert.Near(ComposedRotation(probe), probe.Rotation, 0.1f);
        }

        // The parenting that would have made cycles was refused; the log holds only those lines.
        Assert.All(_world.Log.Lines(LogLevel.Error), line => Assert.EndsWith("it is one of its own children", line, StringComparison.Ordinal));
    }

    /// <summary>
    /// Takes a local point to world space without the cache, going up from the node to its root.
    /// Each level scales, then turns, then moves, and another order gives another point. For the
    /// child of TurnedPair the origin becomes (0, 0, 1), then at the root (0, 0, 2), (2, 0, 0) and
    /// at last (12, 0, 0).
    /// </summary>
    private static Vector3 Composed(Transform t, Vector3 local)
    {
        for (var node = t; node is not null; node = node.Parent)
        {
            local = node.LocalRotation.Rotate(local * node.LocalScale) + node.LocalPosition;
        }

        return local;
    }

    private static Quaternion ComposedRotation(Transform t)
    {
        var q = Quaternion.Identity;
        for (var node = t; node is not null; node = node.Parent)
        {
            // The parent's rotation goes on the left, so the child's own turn is applied first.
            q = node.LocalRotation * q;
        }

        return q;
    }

    public static TheoryData<Vector3> Points => new()
    {
        Vector3.Zero,
        new(1, 2, 3),
        new(-50, 0.25f, 1e3f),
    };

    [Theory]
    [MemberData(nameof(Points))]
    public void TransformPoint_and_InverseTransformPoint_undo_each_other(Vector3 point)
    {
        var (root, child) = TurnedPair();
        // An uneven scale above a turned child shears what lies below it, so turning back and
        // dividing by one overall scale would not undo the transform.
        root.LocalScale = new Vector3(2, 0.5f, 3);
        child.LocalRotation = Rotations.Euler(15, -40, 70);
        var grandchild = Make("grandchild", child);
        grandchild.LocalPosition = new Vector3(-1, 4, 2);
        grandchild.LocalRotation = Rotations.Euler(-30, 10, 0);

        // Float error grows with the size of the numbers, so the tolerance does too: about 0.01
        // for the last point, whose length is about 1001, and never below 1e-5.
        var tolerance = 1e-5f * MathF.Max(1f, point.Length());
        CoreMathAssert.Near(point, grandchild.InverseTransformPoint(grandchild.TransformPoint(point)), tolerance);
        CoreMathAssert.Near(point, grandchild.TransformPoint(grandchild.InverseTransformPoint(point)), tolerance);
        CoreMathAssert.Near(point, grandchild.InverseTransformDirection(grandchild.TransformDirection(point)), tolerance);
        CoreMathAssert.Near(grandchild.Position, grandchild.TransformPoint(Vector3.Zero));
    }

    /// <summary>
    /// Each row is a path and the name it should find. Names are case-sensitive, the search starts
    /// at direct children, so "b" alone finds nothing, and a path that breaks off gives null
    /// instead of the last match. The empty path gives null as well.
    /// </summary>
    [Theory]
    [InlineData("a", "a")]
    [InlineData("a/b", "b")]
    [InlineData("a/b/c", "c")]
    [InlineData("b", null)]
    [InlineData("A/b", null)]
    [InlineData("a/x", null)]
    [InlineData("a/b/c/d", null)]
    [InlineData("", null)]
    public void Find_follows_a_path_of_direct_child_names(string path, string? expected)
    {
        var root = Make("root");
        var a = Make("a", root);
        var b = Make("b", a);
        Make("c", b);
        // A second "b" under "a" is shadowed by the first one.
        Make("b", a);

        var found = root.Find(path);

        Assert.Equal(expected, found?.SceneObject.Name);
        // Both objects under "a" have this name, so only the reference tells whether the first was
        // found.
        if (expected == "b")
        {
            Assert.Same(b, found);
        }
    }

    [Fact]
    public void Children_stay_in_the_order_they_were_attached_and_detaching_keeps_world_positions()
    {
        var root = Make("root");
        root.Position = new Vector3(3, 0, 0);
        var first = Make("first", root);
        var second = Make("second", root);
        var third = Make("third", root);
        second.LocalPosition = new Vector3(0, 1, 0);

        Assert.Equal([first, second, third], root.Children);
        Assert.Equal(3, root.ChildCount);
        Assert.Same(second, root.GetChild(1));

        root.DetachChildren();

        Assert.Empty(root.Children);
        Assert.All([first, second, third], t => Assert.Null(t.Parent));
        // The root's 3 on X is now part of the child's own position, since detaching keeps the
        // world place.
        CoreMathAssert.Near(new Vector3(3, 1, 0), second.Position);
    }

    [Fact]
    public void A_root_moved_without_turning_has_to_the_bit_the_matrix_of_one_built_afresh()
    {
        // Positions across every sign and zero sign (a move that flips a sign builds the whole
        // matrix again), scales with a negative axis, turns with zero and negative parts.
        float[] values = [0f, -0f, 1.5f, -2.25f, 1e-30f, -7e12f];
        Quaternion[] turns = [Quaternion.Identity, Rotations.Euler(0, 90, 0), Rotations.Euler(-30, 200, 15), new Quaternion(0f, -0f, 0f, -1f)];
        Vector3[] scales = [Vector3.One, new(-1f, 2f, 0.5f)];
        var random = new Random(3);
        foreach (var turn in turns)
        {
            foreach (var scale in scales)
            {
                // One object goes through all 60 positions, so its matrix carries over from move
                // to move, while each fresh one is built from nothing.
                var moved = Make("moved");
                moved.LocalRotation = turn;
                moved.LocalScale = scale;
                for (var i = 0; i < 60; i++)
                {
                    var position = new Vector3(values[random.Next(values.Length)], values[random.Next(values.Length)], values[random.Next(values.Length)]);
                    moved.Position = position;
                    // True for i = 3, 10, 17 and so on up to 59, nine times in a run.
                    if (i % 7 == 3)
                    {
                        // Set again to the same turn: still only moved.
                        moved.SetPositionAndRotation(position, moved.Rotation);
                    }

                    var fresh = Make("fresh");
                    fresh.LocalScale = scale;
                    fresh.LocalRotation = turn;
                    fresh.LocalPosition = position;
                    Assert.Equal(Bits(fresh.LocalToWorld), Bits(moved.LocalToWorld));
                    Assert.Equal(Bits(fresh.Rotation), Bits(moved.Rotation));
                    // Without this, 4 turns * 2 scales * 60 positions would leave 480 extra
                    // objects in the world.
                    _world.Destroy(fresh.SceneObject);
                }
            }
        }
    }

    [Fact]
    public void A_root_turned_scaled_or_given_a_parent_and_back_is_built_again()
    {
        var t = Make("t");
        t.Position = new Vector3(1, 2, 3);
        // Reads the matrix so that a built one exists. The turn and the move that follow have no
        // read between them, so changing only the position in that matrix would keep the old
        // rotation.
        _ = t.LocalToWorld;
        t.LocalRotation = Rotations.Euler(0, 90, 0);
        t.Position = new Vector3(2, 2, 3);
        AsBuiltAfresh(t);
        t.LocalScale = new Vector3(3, 3, 3);
        t.Position = new Vector3(2, 2, 4);
        AsBuiltAfresh(t);

        // Under a turned parent and out again without keeping its place: its own values hold.
        var parent = Make("parent");
        parent.LocalRotation = Rotations.Euler(0, 180, 0);
        parent.LocalPosition = new Vector3(5, 0, 0);
        t.SetParent(parent, keepWorld: false);
        // The half turn takes (2, 2, 4) to (-2, 2, -4), and the parent's 5 on X makes that (3, 2,
        // -4).
        CoreMathAssert.Near(new Vector3(3, 2, -4), t.Position);
        t.SetParent(null, keepWorld: false);
        t.LocalPosition = new Vector3(2, 2, 5);
        AsBuiltAfresh(t);
        CoreMathAssert.Near(new Vector3(2, 2, 5), t.TransformPoint(Vector3.Zero));
    }

    /// <summary>
    /// Holds only for a root: the fresh object has no parent and gets just the local values.
    /// Reading the matrix of t also brings it up to date, so the next change in the test starts
    /// from a clean one.
    /// </summary>
    private void AsBuiltAfresh(Transform t)
    {
        var fresh = Make("fresh");
        fresh.LocalScale = t.LocalScale;
        fresh.LocalRotation = t.LocalRotation;
        fresh.LocalPosition = t.LocalPosition;
        Assert.Equal(Bits(fresh.LocalToWorld), Bits(t.LocalToWorld));
        _world.Destroy(fresh.SceneObject);
    }

    /// <summary>
    /// Compares raw bits because float equality takes 0 and -0 for the same value and would hide a
    /// lost sign.
    /// </summary>
    private static int[] Bits(Matrix4x4 m) =>
    [
        .. new[] { m.M11, m.M12, m.M13, m.M14, m.M21, m.M22, m.M23, m.M24, m.M31, m.M32, m.M33, m.M34, m.M41, m.M42, m.M43, m.M44 }.Select(BitConverter.SingleToInt32Bits),
    ];

    private static int[] Bits(Quaternion q) => [BitConverter.SingleToInt32Bits(q.X), BitConverter.SingleToInt32Bits(q.Y), BitConverter.SingleToInt32Bits(q.Z), BitConverter.SingleToInt32Bits(q.W)];

    /// <summary>
    /// Each row is a change and whether the stamp must differ after it. The texts have to match the
    /// switch labels in the test: one without a case, like "nothing", changes nothing.
    /// </summary>
    public static TheoryData<string, bool> StampCases() => new()
    {
        { "nothing", false },
        { "it moves", true },
        { "it turns", true },
        { "its parent moves", true },
        { "its grandparent turns", true },
        { "it is moved to another parent", true },
        { "its child moves", false },
        { "another reads its matrix", false },
    };

    [Theory]
    [MemberData(nameof(StampCases))]
    public void A_positions_stamp_changes_when_it_or_a_parent_moves_and_not_otherwise(string change, bool changes)
    {
        var top = Make("top");
        top.LocalPosition = new Vector3(1, 0, 0);
        var parent = Make("parent", top);
        parent.LocalPosition = new Vector3(0, 2, 0);
        var point = Make("point", parent);
        point.LocalPosition = new Vector3(0, 0, 3);
        var child = Make("child", point);
        var elsewhere = Make("elsewhere");
        elsewhere.LocalPosition = new Vector3(-5, 0, 0);

        var at = point.GetPosition(out var stamp);
        Assert.Equal(point.Position, at);
        // The stamp handed out with the position is the one PlacementStamp reports, as long as
        // nothing moves in between.
        Assert.Equal(stamp, point.PlacementStamp);
        switch (change)
        {
            case "it moves":
                point.LocalPosition = new Vector3(0, 0, 4);
                break;
            case "it turns":
                // A turn leaves the object's own position where it was, yet the stamp changes: it
                // covers the whole placement, not the position alone.
                point.LocalRotation = Rotations.Euler(0, 10, 0);
                break;
            case "its parent moves":
                parent.Position = new Vector3(7, 7, 7);
                break;
            case "its grandparent turns":
                top.LocalRotation = Rotations.Euler(0, 90, 0);
                break;
            case "it is moved to another parent":
                // The local (0, 0, 3) is kept, so the place goes from (1, 2, 3) to (-5, 0, 3).
                point.SetParent(elsewhere, keepWorld: false);
                break;
            case "its child moves":
                child.LocalPosition = new Vector3(1, 1, 1);
                break;
            case "another reads its matrix":
                // Reads may bring cached values up to date, but that alone must not look like a
                // move.
                _ = point.LocalToWorld;
                _ = parent.Rotation;
                break;
        }

        Assert.Equal(changes, point.PlacementStamp != stamp);
        Assert.Equal(point.Position, point.GetPosition(out _));
    }

    [Fact]
    public void A_roots_stamp_changes_with_every_move_after_it_was_read()
    {
        // A root's place is read without its matrix; reading it with its stamp brings the matrix up to date, so the next move shows.
        var root = Make("root");
        root.LocalPosition = new Vector3(-0f, 1, 2);
        var at = root.GetPosition(out var stamp);
        // Checked by bits, since -0 equals 0 as a float. Working the position out by adding a zero
        // offset would turn -0 into +0.
        Assert.Equal(BitConverter.SingleToInt32Bits(-0f), BitConverter.SingleToInt32Bits(at.X));
        root.Position = new Vector3(3, 1, 2);
        var moved = root.PlacementStamp;
        Assert.NotEqual(stamp, moved);
        Assert.Equal(new Vector3(3, 1, 2), root.GetPosition(out var again));
        root.Position = new Vector3(4, 1, 2);
        // The stamp compared here came from GetPosition after the first move, so a second move
        // after a fresh read has to show as well.
        Assert.NotEqual(again, root.PlacementStamp);
    }
}
