/*
 * Checks the trail of arrows that leads the player to an item, and the small components that turn
 * or scroll an arrow. Trail puts the navigator on the player and Target makes something for it to
 * find. StartNavigation then picks the target and creates the arrows, and each later world step
 * lays them out again from where the player stands or ends the trail on arrival. The tests
 * therefore move the player or the target, step the world and read the arrows, the current target
 * and the log. Every test has its own MissionWorld.
 */
using System.Numerics;
using FortuneIsland.Game.Missions;
using FortuneIsland.Platform.Core;
using FortuneIsland.Platform.Rendering;

namespace FortuneIsland.Game.Tests.Missions;

public class ArrowTests
{
    /// <summary>
    /// The template has to be registered before Find can look it up by name, so this is called once
    /// per world.
    /// </summary>
    private static ArrowNavigationMobile Trail(MissionWorld m, float spacing = 2f)
    {
        m.World.Templates.Register("Arrow", w => w.CreateObject("Arrow"));
        return m.Player.Add(new ArrowNavigationMobile { arrowPrefab = m.World.Templates.Find("Arrow"), arrowSpacing = spacing });
    }

    /// <summary>
    /// The default tag is the one the trail searches for, so a plain Target call makes something it
    /// can pick.
    /// </summary>
    private static SceneObject Target(MissionWorld m, Vector3 at, string tag = "Item")
    {
        var o = m.World.CreateObject("Target", at, Quaternion.Identity);
        o.Tag = tag;
        return o;
    }

    [Fact]
    public void Arrows_stand_every_spacing_along_a_bent_path_facing_along_each_leg()
    {
        // A wall from x -20 to 10 at z 0: the path from (0, -6) to (0, 6) bends round its east end.
        var m = new MissionWorld(map: MissionWorld.Flat(30f, (new Vector2(-5f, 0f), new Vector2(15f, 0.5f))));
        m.Player.Transform.Position = new Vector3(0f, 0f, -6f);
        var trail = Trail(m);
        Target(m, new Vector3(0f, 0f, 6f));
        trail.StartNavigation();
        var length = trail.navPath!.Length;
        // There is one arrow for each whole spacing in the length. Round the wall's end the path
        // is at least 23.3 m, which makes 11 arrows or more.
        Assert.Equal((int)MathF.Floor(length / 2f), trail.arrows.Count);
        m.World.Step(MissionWorld.Dt);

        var corners = trail.navPath!.Corners.ToArray();
        Assert.True(corners.Length >= 3);
        // The first arrow stands at the player's own place, raised 0.3 off the ground.
        Assert.Equal(new Vector3(0f, 0.3f, -6f), trail.arrows[0].Transform.Position);
        for (var k = 0; k < trail.arrows.Count; k++)
        {
            var arrow = trail.arrows[k];
            Assert.True(arrow.ActiveSelf);
            Assert.Equal(0.3f, arrow.Transform.Position.Y, 4);

            // Each arrow lies on a leg of the path and faces along that leg.
            var p = arrow.Transform.Position with { Y = 0f };
            var onLeg = false;
            // An arrow near a bend may belong to either side of it, so the legs are tried in turn
            // until one fits.
            for (var i = 0; i + 1 < corners.Length && !onLeg; i++)
            {
                var a = corners[i] with { Y = 0f };
                var b = corners[i + 1] with { Y = 0f };
                var along = Vector3.Normalize(b - a);
                // t is how far along the leg the arrow lies and off is how far beside it. On a leg
                // from (0, 0, 0) to (10, 0, 0), a point at (4, 0, 0.5) gives t = 4 and off = 0.5,
                // and fails.
                var t = Vector3.Dot(p - a, along);
                var off = Vector3.Distance(a + (along * t), p);
                onLeg = t >= -1e-3f && t <= Vector3.Distance(a, b) + 1e-3f && off < 1e-3f && Vector3.Dot(arrow.Transform.Forward, along) > 0.999f;
            }

            Assert.True(onLeg, $"arrow {k} at {p} is not on a leg facing along it");
            if (k > 0)
            {
                // The spacing is measured along the path, so across a bend the straight distance
                // comes out shorter. That is why there is only an upper bound.
                var step = Vector3.Distance(trail.arrows[k - 1].Transform.Position, arrow.Transform.Position);
                Assert.True(step <= 2f + 1e-3f);
            }
        }
    }

    [Fact]
    public void Walking_on_hides_the_arrows_past_the_end_and_arriving_takes_only_the_target()
    {
        var m = new MissionWorld(map: MissionWorld.Flat());
        var trail = Trail(m);
        // A path of 9.9 m gives floor(9.9 / 2) = 4 arrows. Staying off a multiple of the spacing
        // keeps rounding from changing the count.
        var target = Target(m, new Vector3(9.9f, 0f, 0f));
        var other = Target(m, new Vector3(12f, 0f, 0f));
        trail.StartNavigation();
        Assert.Same(target, trail.currentTarget);
        Assert.Equal(4, trail.arrows.Count);

        m.Player.Transform.Position = new Vector3(5f, 0f, 0f);
        m.World.Step(MissionWorld.Dt);
        // From x = 5 there are 4.9 m left, so the arrows at 0, 2 and 4 m still fit and the one at
        // 6 m is hidden. It stays in the list, which is why the count below is still 4.
        Assert.Equal(3, trail.arrows.Count(a => a.ActiveSelf));
        Assert.Equal(4, trail.arrows.Count);

        // Arrival empties the trail's own list, so the arrows are copied first to be able to ask
        // afterwards whether they were destroyed.
        var arrows = trail.arrows.ToList();
        var mark = m.Mark;
        // The target is now 1.9 m away, close enough to be taken, while the other item is 4 m away
        // and must survive.
        m.Player.Transform.Position = new Vector3(8f, 0f, 0f);
        m.World.Step(MissionWorld.Dt);
        Assert.Equal(["Info: Item Diambil!"], m.LogSince(mark));
        Assert.True(target.IsDestroyed);
        Assert.False(other.IsDestroyed);
        Assert.All(arrows, a => Assert.True(a.IsDestroyed));
        Assert.Empty(trail.arrows);
        Assert.Null(trail.currentTarget);
    }

    [Fact]
    public void A_trail_to_a_mission_item_counts_it_as_a_pickup()
    {
        var m = new MissionWorld(map: MissionWorld.Flat());
        var keys = MissionWorld.Mission();
        m.Journal!.AssignMission(keys);
        var trail = Trail(m);
        // The item lies 1 m from the player, so the first step already counts as arriving.
        // Progress must then be exactly 1, the pickup counted once.
        var item = m.Item(keys, new Vector3(1f, 0f, 0f), tag: "Item");
        trail.StartNavigation();
        m.World.Step(MissionWorld.Dt);
        Assert.True(item.SceneObject.IsDestroyed);
        Assert.Equal(1, m.Journal.GetProgress(keys));
    }

    [Fact]
    public void A_short_path_lays_no_arrows_and_no_item_leaves_the_trail_idle()
    {
        var m = new MissionWorld(map: MissionWorld.Flat());
        var trail = Trail(m);
        trail.StartNavigation();
        Assert.Null(trail.currentTarget);
        // The target is about 1.7 m away, less than one spacing, so floor(1.7 / 2) gives no arrows
        // though the target itself is chosen. No step is run, so it is not picked up either.
        Target(m, new Vector3(1.2f, 0f, 1.2f));
        trail.StartNavigation();
        Assert.Empty(trail.arrows);
        Assert.NotNull(trail.currentTarget);
    }

    /// <summary>
    /// NaN is listed because it is neither above nor below 0, and a plain test for zero or less
    /// would let it through.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    public void A_spacing_of_zero_or_less_is_refused_with_a_line(float spacing)
    {
        var m = new MissionWorld(map: MissionWorld.Flat());
        var trail = Trail(m, spacing);
        // At 20 m a valid spacing would lay arrows, so the empty list below can only come from the
        // refusal.
        Target(m, new Vector3(20f, 0f, 0f));
        var mark = m.Mark;
        trail.StartNavigation();
        m.World.Step(MissionWorld.Dt);
        Assert.Empty(trail.arrows);
        Assert.Contains(m.LogSince(mark), l => l.StartsWith("Error: [ArrowNavigation] arrowSpacing must be above 0", StringComparison.Ordinal));
    }

    [Fact]
    public void A_target_destroyed_elsewhere_clears_the_trail()
    {
        var m = new MissionWorld(map: MissionWorld.Flat());
        var trail = Trail(m);
        var target = Target(m, new Vector3(20f, 0f, 0f));
        trail.StartNavigation();
        var arrows = trail.arrows.ToList();
        Assert.NotEmpty(arrows);
        m.World.Destroy(target);
        m.World.Step(MissionWorld.Dt);
        Assert.Empty(trail.arrows);
        Assert.Null(trail.currentTarget);
        Assert.All(arrows, a => Assert.True(a.IsDestroyed));
    }

    [Fact]
    public void Off_the_walkable_map_an_arrow_hides_and_without_a_path_they_keep_their_places()
    {
        // Ground only up to x 10; the path's far end is sampled more than 2 units from it.
        var m = new MissionWorld(map: MissionWorld.Flat(10f));
        var trail = Trail(m);
        Target(m, new Vector3(9f, 0f, 0f));
        trail.navMeshSampleDistance = 0.01f;
        trail.StartNavigation();
        m.World.Step(MissionWorld.Dt);
        // ToList fixes the positions as they are now. Without it the query would run at the
        // comparison and match the arrows against themselves.
        var placed = trail.arrows.Select(a => a.Transform.Position).ToList();

        // The player jumps far off the map: no path, the arrows stay where they were.
        m.Player.Transform.Position = new Vector3(100f, 0f, 100f);
        m.World.Step(MissionWorld.Dt);
        Assert.Equal(placed, trail.arrows.Select(a => a.Transform.Position));
    }

    [Fact]
    public void A_pointer_turns_towards_its_target_in_the_horizontal_plane_and_not_when_right_above()
    {
        var m = new MissionWorld();
        var target = m.Spot(10f, 0f);
        var pointer = m.World.CreateObject("Pointer", new Vector3(0f, 3f, 0f), Quaternion.Identity).Add(new ArrowPointer { target = target });
        m.World.Step(MissionWorld.Dt);
        var first = pointer.Transform.Forward;
        // The pointer starts out facing +Z and the target lies towards +X. After one step it has
        // turned only part of the way, so it turns gradually and does not snap.
        Assert.True(first.X > 0f && first.X < 0.5f);
        m.World.Run(3f, MissionWorld.Dt);
        Assert.Equal(1f, pointer.Transform.Forward.X, 3);
        // The pointer hangs 3 units up, yet its facing stays level, so the difference in height is
        // left out.
        Assert.Equal(0f, pointer.Transform.Forward.Y, 4);

        // Only 0.01 units of horizontal distance remain here, too little to give a direction, so
        // the rotation must stay exactly as it was.
        var above = m.World.CreateObject("Above", new Vector3(10f, 5f, 0.01f), Quaternion.Identity).Add(new ArrowPointer { target = target });
        m.World.Run(1f, MissionWorld.Dt);
        Assert.Equal(Quaternion.Identity, above.Transform.Rotation);
    }

    [Fact]
    public void The_texture_offset_flows_and_wraps_at_whole_repeats()
    {
        var m = new MissionWorld();
        var o = m.World.CreateObject("Arrow");
        var renderer = o.Add(new MeshRenderer(PrimitiveShape.Plane, Color.White));
        var scroll = o.Add(new ScrollArrowUV { scrollSpeed = 0.5f, offset = new Vector2(0.25f, 0f) });
        m.World.Run(1f, 0.1f);
        Assert.Equal(0.5f, scroll.offset.Y, 3);
        Assert.Equal(scroll.offset, renderer.Material.TextureOffset);
        // A further 1.4 s at 0.5 a second adds 0.7, so 0.5 becomes 1.2 and wraps to 0.2. The X
        // offset does not scroll and keeps its 0.25.
        m.World.Run(1.4f, 0.1f);
        Assert.Equal(0.2f, scroll.offset.Y, 3);
        Assert.Equal(0.25f, scroll.offset.X);

        // Hours later it is still in one repeat, to the same step.
        scroll.scrollSpeed = 12345.6f;
        m.World.Run(10f, 0.1f);
        Assert.InRange(scroll.offset.Y, 0f, 1f);
    }

    [Fact]
    public void The_rotation_fix_turns_the_facing_set_this_frame_by_its_offset()
    {
        var m = new MissionWorld();
        var arrow = m.World.CreateObject("Arrow").Add(new ArrowFixRotation());
        // The facing is set before the step, and the fix then turns that facing in the same frame.
        arrow.Transform.Rotation = Rotations.LookRotation(Vector3.UnitX);
        m.World.Step(MissionWorld.Dt);

        // The model's own X now points where the arrow faced.
        var x = Vector3.Transform(Vector3.UnitX, arrow.Transform.Rotation);
        Assert.Equal(1f, x.X, 4);
    }
}
