/*
 * Checks that a physics layout changed in place acts like one built anew, that the spatial hash
 * finds what testing every pair finds, and that rays and change marks keep up with the scene. The
 * comparing tests play one script twice, with only the rebuilding or the broadphase switched, and
 * match what the two runs recorded. Several others read StandingGeneration before and after a
 * change to tell whether the standing part was built again. The scripts must use no randomness or
 * clock, as both runs have to see the same changes at the same steps.
 */
using System.Globalization;
using System.Numerics;
using FortuneIsland.Platform.Core;
using FortuneIsland.Platform.Physics;

namespace FortuneIsland.Platform.Tests.Physics;

/// <summary>
/// Colliders on bodies coming and going while the standing ones stay: the layout takes them in
/// and out in place, and the world behaves as if it had been rebuilt from scratch each time.
/// </summary>
public class LayoutChangeTests
{
    /// <summary>
    /// The rebuilt run is the yardstick: there Play raises the standing version before each step,
    /// while the other run leaves the layout to take the changes in place.
    /// </summary>
    [Fact]
    public void Bodies_made_switched_and_destroyed_give_the_same_world_as_rebuilding_the_layout_each_step()
    {
        var inPlace = Play(rebuildEachStep: false);
        var rebuilt = Play(rebuildEachStep: true);

        // Two runs in which the pool noticed nothing would be equal too, so there must be events
        // to compare.
        Assert.NotEmpty(inPlace.Events);
        Assert.Equal(rebuilt.Events, inPlace.Events);
        Assert.Equal(rebuilt.Positions, inPlace.Positions);
    }

    /// <summary>
    /// Testing every pair is the yardstick here, and both runs change the layout in place. Pair
    /// counts are matched step by step as well, so a pair the hash misses can show even if it had
    /// no effect on events or positions.
    /// </summary>
    [Fact]
    public void Bodies_made_switched_and_destroyed_give_the_same_world_with_every_pair_tested()
    {
        var swept = Play(rebuildEachStep: false);
        var all = Play(rebuildEachStep: false, BroadphaseMode.AllPairs);

        Assert.Equal(all.Events, swept.Events);
        Assert.Equal(all.Positions, swept.Positions);
        Assert.Equal(all.PairCounts, swept.PairCounts);
    }

    /// <summary>
    /// Sixty bodies, 20 crates and 40 balls, pile up with none taken away, so this is about many
    /// close neighbours instead of a changing layout.
    /// </summary>
    [Fact]
    public void A_heap_of_balls_and_crates_finds_the_pairs_of_testing_every_pair()
    {
        static (List<int> Pairs, List<string> Positions) Heap(BroadphaseMode mode)
        {
            var world = PhysicsScene.NewWorld(out var physics);
            physics.Broadphase = mode;
            PhysicsScene.Ground(world);
            var bodies = new List<RigidBody>();
            // Remainders scatter the bodies without randomness, so both modes get the same heap.
            // Body 1, a ball, starts at x 7 * 0.35 - 2 = 0.45, y 1.4 and z 5 * 0.3 - 1 = 0.5.
            for (var i = 0; i < 60; i++)
            {
                // Spread over a few metres and stacked, so they fall on and roll past each other.
                var at = new Vector3(((i * 7) % 11 * 0.35f) - 2f, 1f + (i * 0.4f), ((i * 5) % 7 * 0.3f) - 1f);
                bodies.Add(i % 3 == 0
                    ? PhysicsScene.Crate(world, "Crate" + i.ToString(CultureInfo.InvariantCulture), at, new Vector3(0.5f))
                    : PhysicsScene.Ball(world, "Ball" + i.ToString(CultureInfo.InvariantCulture), at, 0.25f));
            }

            var pairs = new List<int>();
            for (var step = 0; step < 300; step++)
            {
                world.Steps(1);
                pairs.Add(physics.LastPairCount);
            }

            var positions = new List<string>();
            foreach (var b in bodies)
            {
                var p = b.Position;
                // R writes a float so that it reads back as the same value: equal text means equal
                // positions, with no tolerance.
                positions.Add(string.Create(CultureInfo.InvariantCulture, $"{b.Name} {p.X:R} {p.Y:R} {p.Z:R}"));
            }

            return (pairs, positions);
        }

        var swept = Heap(BroadphaseMode.SpatialHash);
        var all = Heap(BroadphaseMode.AllPairs);
        // More pairs than bodies at the last step shows that they still lie close together; with
        // few pairs left, the equality below would say little.
        Assert.True(all.Pairs[^1] > 60, $"only {all.Pairs[^1]} pairs");
        Assert.Equal(all.Pairs, swept.Pairs);
        Assert.Equal(all.Positions, swept.Positions);
    }

    /// <summary>
    /// Compares the two broadphases with bodies starting far above the standing block, and with a
    /// much taller standing box added in the middle of the run.
    /// </summary>
    [Fact]
    public void Balls_falling_from_high_above_every_building_meet_what_testing_every_pair_meets_and_a_tower_raised_under_them_too()
    {
        static (List<string> Events, List<string> Positions, List<int> Pairs) Fall(BroadphaseMode mode)
        {
            var world = PhysicsScene.NewWorld(out var physics);
            physics.Broadphase = mode;
            PhysicsScene.Ground(world);
            world.CreateObject("Block", new Vector3(0f, 2f, 0f), Quaternion.Identity).Add(new BoxCollider { Size = new Vector3(4f, 4f, 4f) });
            var logs = new List<EventLog>();
            var bodies = new List<RigidBody>();
            // Four columns at x -1.5, 1.5, 4.5 and 7.5: the first two are over the block, which
            // spans -2 to 2, the third is beside it and the fourth is where the tower comes.
            // Starting heights run from 12 to 56.
            for (var i = 0; i < 12; i++)
            {
                // High over the block, over the ground beside it, and over where the tower will stand.
                var at = new Vector3((i % 4 * 3f) - 1.5f, 12f + (i * 4f), (i % 3 * 0.5f) - 0.5f);
                var ball = PhysicsScene.Ball(world, "Ball" + i.ToString(CultureInfo.InvariantCulture), at, 0.3f);
                bodies.Add(ball);
                logs.Add(ball.SceneObject.Add<EventLog>());
            }

            var pairs = new List<int>();
            for (var step = 0; step < 400; step++)
            {
                // The tower fills x 6 to 9 and y 0 to 80, while the balls of its column (3, 7 and
                // 11) start at 24, 40 and 56, within that span.
                if (step == 40)
                {
                    // Taller than every ball is high: those over it land on its top, not on the ground.
                    world.CreateObject("Tower", new Vector3(7.5f, 40f, 0f), Quaternion.Identity).Add(new BoxCollider { Size = new Vector3(3f, 80f, 3f) });
                }

                world.Steps(1);
                pairs.Add(physics.LastPairCount);
            }

            var events = new List<string>();
            var positions = new List<string>();
            for (var i = 0; i < bodies.Count; i++)
            {
                // The logs are strung together ball after ball, so the order of events is compared
                // within a ball but not between balls.
                events.AddRange(logs[i].Lines.Select(l => bodies[i].Name + " " + l));
                var p = bodies[i].Position;
                positions.Add(string.Create(CultureInfo.InvariantCulture, $"{bodies[i].Name} {p.X:R} {p.Y:R} {p.Z:R}"));
            }

            return (events, positions, pairs);
        }

        var swept = Fall(BroadphaseMode.SpatialHash);
        var all = Fall(BroadphaseMode.AllPairs);
        // These three make sure the script did what it is for: without a landing on block, tower
        // and ground, two equal runs would say nothing about them.
        Assert.Contains("Ball0 contact:Block", swept.Events);
        Assert.Contains("Ball3 contact:Tower", swept.Events);
        Assert.Contains(swept.Events, e => e.EndsWith("contact:Ground", StringComparison.Ordinal));
        Assert.Equal(all.Events, swept.Events);
        Assert.Equal(all.Positions, swept.Positions);
        Assert.Equal(all.Pairs, swept.Pairs);
    }

    /// <summary>
    /// Hides and shows one body several times; the unchanged generation shows that the standing
    /// part was not built again for it, and the log that each return counts as a new landing.
    /// </summary>
    [Fact]
    public void A_bomb_hidden_and_shown_again_goes_back_in_its_place_without_rebuilding_and_lands_once_more()
    {
        var world = PhysicsScene.NewWorld(out var physics);
        var ground = PhysicsScene.Ground(world);
        var bomb = PhysicsScene.Ball(world, "Bomb", new Vector3(0f, 3f, 0f), 0.3f);
        var log = bomb.SceneObject.Add<EventLog>();
        // Made after the bomb, so that the bomb is not the last body in when it goes out and comes
        // back.
        PhysicsScene.Ball(world, "Later", new Vector3(10f, 0.5f, 0f));
        world.Steps(60);
        Assert.Equal(["contact:Ground"], log.Lines);
        var generation = world.StandingGeneration;

        for (var round = 0; round < 3; round++)
        {
            bomb.SceneObject.SetActive(false);
            world.Steps(5);
            Assert.False(physics.AreTouching(bomb.SceneObject.Get<Collider>()!, ground));
            bomb.Transform.Position = new Vector3(round, 3f, 0f);
            bomb.SceneObject.SetActive(true);
            world.Steps(60);
            // The radius is 0.3, so at rest on the ground the centre is near 0.3.
            Assert.InRange(bomb.Position.Y, 0.25f, 0.35f);
        }

        // One landing from the start and one for each of the three rounds. The count leaves no
        // room for a line when a contact ends.
        Assert.Equal(4, log.Lines.Count);
        Assert.Equal(generation, world.StandingGeneration);

        // Out while the layout is built again (a kerb laid), it still has its place to come back to.
        bomb.SceneObject.SetActive(false);
        world.CreateObject("Kerb", new Vector3(20f, 0.5f, 0f), Quaternion.Identity).Add(new BoxCollider());
        world.Steps(2);
        // The kerb has no body and joins the standing colliders, so the generation is read afresh;
        // showing the bomb again must leave this one alone.
        generation = world.StandingGeneration;
        bomb.Transform.Position = new Vector3(2f, 3f, 0f);
        bomb.SceneObject.SetActive(true);
        world.Steps(60);
        Assert.Equal(generation, world.StandingGeneration);
        Assert.Equal(5, log.Lines.Count);
        Assert.True(physics.Raycast(new Vector3(2f, 10f, 0f), -Vector3.UnitY, out var hit, 20f));
        Assert.Equal("Bomb", hit.Collider.Name);
    }

    /// <summary>
    /// Watches the collider through a weak reference. The cases differ in how it leaves the layout:
    /// it is already out through SetActive when destroyed, or the destroying itself takes it out.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_collider_destroyed_while_out_of_the_layout_is_let_go_of_without_waiting_for_a_build(bool hiddenFirst)
    {
        var world = PhysicsScene.NewWorld(out var physics);
        PhysicsScene.Ground(world);
        var stays = PhysicsScene.Ball(world, "Stays", new Vector3(3f, 0.5f, 0f));
        world.Steps(30);
        // Read before the ball is made, so the check below covers its making, hiding and
        // destroying alike.
        var generation = world.StandingGeneration;
        var gone = HideAndDestroy(world, hiddenFirst);
        world.Steps(3);
        // The second collection takes what the first only handed to finalizers. The world and the
        // physics are used again further down, which keeps them alive here; otherwise the collider
        // could go along with them and the test would pass for nothing.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();

        // Taken out in place (no build), and nothing in the physics keeps it.
        Assert.Equal(generation, world.StandingGeneration);
        Assert.False(gone.IsAlive);
        Assert.True(physics.Raycast(new Vector3(3f, 10f, 0f), -Vector3.UnitY, out var hit, 20f));
        Assert.Same(stays.SceneObject, hit.Collider.SceneObject);
    }

    // Made, laid, taken out of the layout and destroyed in a frame of its own, so the test keeps no reference.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static WeakReference HideAndDestroy(World world, bool hiddenFirst)
    {
        var ball = PhysicsScene.Ball(world, "Gone", new Vector3(-3f, 0.5f, 0f));
        world.Steps(2);
        if (hiddenFirst)
        {
            ball.SceneObject.SetActive(false);
            world.Steps(2);
        }

        var collider = ball.SceneObject.Get<Collider>()!;
        world.Destroy(ball.SceneObject);
        // Only the weak reference may leave this method: handing back the ball or the collider
        // would keep it alive in the caller.
        return new WeakReference(collider);
    }

    /// <summary>
    /// Apart from the single step before the second move, no step runs between a change and the
    /// rays after it, so the rays must go by the position, size and Enabled the objects have now.
    /// </summary>
    [Fact]
    public void Rays_see_a_body_where_it_was_moved_to_and_as_large_as_it_was_made_between_steps()
    {
        var world = PhysicsScene.NewWorld(out var physics);
        PhysicsScene.Ground(world);
        var boat = world.CreateObject("Boat", new Vector3(0f, 1f, 0f), Quaternion.Identity);
        boat.Add(new RigidBody { IsKinematic = true, UseGravity = false });
        var hull = boat.Add(new BoxCollider { Size = new Vector3(2f, 1f, 2f) });
        world.Steps(2);
        static string Down(PhysicsWorld physics, float x) =>
            physics.Raycast(new Vector3(x, 10f, 0f), -Vector3.UnitY, out var hit, 20f) ? hit.Collider.Name : "nothing";

        Assert.Equal("Boat", Down(physics, 0f));
        boat.Transform.Position = new Vector3(6f, 1f, 0f);
        Assert.Equal("Ground", Down(physics, 0f));
        Assert.Equal("Boat", Down(physics, 6f));
        world.Steps(1);
        boat.Transform.Position = new Vector3(-6f, 1f, 0f);
        Assert.Equal("Ground", Down(physics, 6f));
        Assert.Equal("Boat", Down(physics, -6f));
        hull.Size = new Vector3(8f, 1f, 2f);
        // Eight wide around x -6, the hull reaches from -10 to -2. While it was two wide it ended
        // at -7, and this ray would have met the ground.
        Assert.Equal("Boat", Down(physics, -9.5f));
        hull.Enabled = false;
        Assert.Equal("Ground", Down(physics, -6f));
    }

    /// <summary>
    /// Each case brings a body into the way of a ray that has already missed it, by a different
    /// route: moving an awake ball or a sleeping one, moving a child's collider, growing a shape,
    /// or stepping.
    /// </summary>
    [Theory]
    [InlineData("falling ball moved by hand")]
    [InlineData("sleeping ball moved by hand")]
    [InlineData("part of a sleeping body moved by hand")]
    [InlineData("sleeping ball made larger")]
    [InlineData("sleeping ball pushed and stepped")]
    public void A_ray_cast_again_sees_a_body_that_came_into_its_way_since_the_last_ray(string change)
    {
        // The first rays pass the balls by, far from them: what they learnt must not hide a ball
        // that is in the way by the next ray.
        var world = PhysicsScene.NewWorld(out var physics);
        PhysicsScene.Ground(world);
        var falling = PhysicsScene.Ball(world, "Falling", new Vector3(-8f, 30f, 0f), 0.3f);
        var sleeping = PhysicsScene.Ball(world, "Sleeping", new Vector3(8f, 0.5f, 3f));
        var cart = world.CreateObject("Cart", new Vector3(0f, 0.5f, 8f), Quaternion.Identity);
        cart.Add(new BoxCollider { Size = new Vector3(1f, 1f, 1f) });
        cart.Add(new RigidBody());
        var bumper = world.CreateObject("Bumper", cart.Transform);
        bumper.Transform.LocalPosition = new Vector3(0f, 0f, 1f);
        bumper.Add(new SphereCollider { Radius = 0.25f });
        world.Steps(120);
        // The cases depend on which bodies sleep and which still fall, so that is checked first; a
        // ball still awake would put another case to the test than the one named.
        Assert.True(sleeping.IsSleeping);
        Assert.True(cart.Get<RigidBody>()!.IsSleeping);
        Assert.False(falling.IsSleeping);

        static string Along(PhysicsWorld physics) =>
            physics.Raycast(new Vector3(-20f, 0.5f, 0f), Vector3.UnitX, out var hit, 40f) ? hit.Collider.Name : "nothing";

        // The ray runs along z 0 at height 0.5, from x -20 to 20. It is cast twice, as the second
        // comes after whatever the first left behind.
        Assert.Equal("nothing", Along(physics));
        Assert.Equal("nothing", Along(physics));
        string expected;
        switch (change)
        {
            case "falling ball moved by hand":
                falling.Transform.Position = new Vector3(-2f, 0.5f, 0f);
                expected = "Falling";
                break;
            case "sleeping ball moved by hand":
                sleeping.Transform.Position = new Vector3(2f, 0.5f, 0f);
                expected = "Sleeping";
                break;
            case "part of a sleeping body moved by hand":
                // The cart stands at z 8, so a local -8 puts the bumper at z 0. The bumper has no
                // body of its own and is moved while the cart's body sleeps.
                bumper.Transform.LocalPosition = new Vector3(0f, 0f, -8f);
                expected = "Bumper";
                break;
            case "sleeping ball made larger":
                // The centre stays 3 to the side of the ray, so a radius of 4 reaches across it.
                sleeping.SceneObject.Get<SphereCollider>()!.Radius = 4f;
                expected = "Sleeping";
                break;
            default:
                // Fast enough for one step to carry the ball from z 3 into the ray's way at z 0.
                sleeping.Velocity = new Vector3(0f, 0f, -150f);
                world.Steps(1);
                expected = "Sleeping";
                break;
        }

        Assert.Equal(expected, Along(physics));
    }

    /// <summary>
    /// Follows one mark through a row of changes. A call asks about changes since the mark and
    /// moves it on, even when it answers false, so the order of the asserts matters: each covers
    /// what happened since the call before it.
    /// </summary>
    [Fact]
    public void Changes_are_told_only_to_a_box_they_were_or_are_in()
    {
        var world = PhysicsScene.NewWorld(out var physics);
        PhysicsScene.Ground(world);
        world.Steps(2);
        var here = (Min: new Vector3(-1f, -1f, -1f), Max: new Vector3(1f, 1f, 1f));
        // Below any mark the physics has handed out, so the first call counts as changed whatever
        // the scene did.
        long mark = -1;
        Assert.True(physics.LayoutChangedWithin(here.Min, here.Max, ref mark), "never looked");
        Assert.False(physics.LayoutChangedWithin(here.Min, here.Max, ref mark));

        // A bomb made and hidden far away is no change here.
        var far = PhysicsScene.Ball(world, "Far", new Vector3(50f, 3f, 0f));
        world.Steps(1);
        far.SceneObject.SetActive(false);
        world.Steps(1);
        Assert.False(physics.LayoutChangedWithin(here.Min, here.Max, ref mark));

        // One that was here and moved away before it went is, where it was entered.
        var near = PhysicsScene.Ball(world, "Near", new Vector3(0f, 0.5f, 0f));
        // Asked without a step in between: a collider just made must already count.
        Assert.True(physics.LayoutChangedWithin(here.Min, here.Max, ref mark));
        near.Transform.Position = new Vector3(30f, 0.5f, 0f);
        world.Steps(1);
        Assert.False(physics.LayoutChangedWithin(here.Min, here.Max, ref mark));
        near.SceneObject.Get<Collider>()!.Enabled = false;
        Assert.False(physics.LayoutChangedWithin(here.Min, here.Max, ref mark), "it left from far away");
        near.Transform.Position = new Vector3(0.5f, 0.5f, 0f);
        near.SceneObject.Get<Collider>()!.Enabled = true;
        Assert.True(physics.LayoutChangedWithin(here.Min, here.Max, ref mark), "it came back here");

        // A kerb laid far away is no change here, one laid here is; a standing wall moved may
        // have stood anywhere.
        world.CreateObject("Kerb", new Vector3(80f, 0f, 0f), Quaternion.Identity).Add(new BoxCollider());
        Assert.False(physics.LayoutChangedWithin(here.Min, here.Max, ref mark));
        world.CreateObject("Kerb", new Vector3(0f, 0f, 0.8f), Quaternion.Identity).Add(new BoxCollider());
        Assert.True(physics.LayoutChangedWithin(here.Min, here.Max, ref mark));
        var wall = Wall(world, new Vector3(40f, 1f, 0f));
        Assert.False(physics.LayoutChangedWithin(here.Min, here.Max, ref mark));
        wall.Transform.Position = new Vector3(41f, 1f, 0f);
        Assert.True(physics.LayoutChangedWithin(here.Min, here.Max, ref mark));

        // More changes than are remembered count as a change.
        for (var i = 0; i < 200; i++)
        {
            // At x 60 and beyond, far outside the box, so none of these would count by its place;
            // the answer after the loop comes from their number.
            PhysicsScene.Ball(world, "Rain", new Vector3(60f + i, 5f, 0f), 0.2f);
            world.Steps(1);
        }

        Assert.True(physics.LayoutChangedWithin(here.Min, here.Max, ref mark));
        // The call before brought the mark up to date, although it could no longer go through the
        // changes one by one.
        Assert.False(physics.LayoutChangedWithin(here.Min, here.Max, ref mark));
    }

    /// <summary>
    /// LayoutUnchangedSince takes the mark by value and no box, so it may report a change where
    /// LayoutChangedWithin sees none. The reverse must not happen: a caller told "unchanged" skips
    /// asking about its box. Only the call with the box moves the mark on.
    /// </summary>
    [Fact]
    public void The_quick_look_says_unchanged_only_when_no_box_anywhere_would_see_a_change()
    {
        var world = PhysicsScene.NewWorld(out var physics);
        PhysicsScene.Ground(world);
        world.Steps(2);
        var here = (Min: new Vector3(-1f, -1f, -1f), Max: new Vector3(1f, 1f, 1f));
        long mark = -1;
        Assert.False(physics.LayoutUnchangedSince(mark), "never looked");
        physics.LayoutChangedWithin(here.Min, here.Max, ref mark);
        world.Steps(3);
        Assert.True(physics.LayoutUnchangedSince(mark));
        Assert.True(physics.LayoutUnchangedSince(mark), "the mark is left as it was");

        // A change far from the box is still a change to the quick look, which knows no box;
        // a change not yet taken into the layout (a kerb laid since the last step) is seen too.
        world.CreateObject("Kerb", new Vector3(80f, 0f, 0f), Quaternion.Identity).Add(new BoxCollider());
        Assert.False(physics.LayoutUnchangedSince(mark));
        // Nothing changed near the box, yet the call moves the mark past the kerb, which is why
        // the quick look agrees again right after.
        Assert.False(physics.LayoutChangedWithin(here.Min, here.Max, ref mark));
        Assert.True(physics.LayoutUnchangedSince(mark));

        // A ball rolling on its body is no change to either.
        var ball = PhysicsScene.Ball(world, "Ball", new Vector3(30f, 3f, 0f));
        // Called just to move the mark past the making of the ball, so that what follows is about
        // its motion alone.
        physics.LayoutChangedWithin(here.Min, here.Max, ref mark);
        ball.AddForce(new Vector3(50f, 0f, 0f), ForceMode.Impulse);
        world.Steps(5);
        Assert.True(physics.LayoutUnchangedSince(mark));
        Assert.False(physics.LayoutUnchangedSince(mark + 1), "a mark from later than now");
    }

    /// <summary>
    /// Tells two counters apart: the world's generation stays as it is while a ball with a body
    /// comes and goes, but the physics' version has moved on by the end.
    /// </summary>
    [Fact]
    public void A_ball_made_and_destroyed_leaves_the_standing_grid_as_it_was_and_queries_see_it_at_once()
    {
        var world = PhysicsScene.NewWorld(out var physics);
        PhysicsScene.Ground(world);
        Wall(world, new Vector3(5f, 1f, 0f));
        world.Steps(3);
        var generation = world.StandingGeneration;
        var seen = physics.StandingVersion;

        var ball = PhysicsScene.Ball(world, "Ball", new Vector3(0f, 3f, 0f));
        Assert.True(physics.Raycast(new Vector3(0f, 10f, 0f), -Vector3.UnitY, out var hit, 20f));
        Assert.Equal("Ball", hit.Collider.Name);
        world.Steps(30);
        // A ball that rays could see but the steps had not taken in would still be at 3.
        Assert.True(ball.Position.Y < 2.9f, $"at {ball.Position.Y}");

        world.Destroy(ball.SceneObject);
        world.Steps(1);
        Assert.True(physics.Raycast(new Vector3(0f, 10f, 0f), -Vector3.UnitY, out hit, 20f));
        Assert.Equal("Ground", hit.Collider.Name);

        // Nothing standing changed, though the layout did (a parked car looks again).
        Assert.Equal(generation, world.StandingGeneration);
        Assert.NotEqual(seen, physics.StandingVersion);
    }

    [Fact]
    public void A_collider_whose_body_is_taken_away_stands_and_one_given_a_body_falls()
    {
        var world = PhysicsScene.NewWorld(out var physics);
        PhysicsScene.Ground(world);
        var crate = PhysicsScene.Crate(world, "Crate", new Vector3(0f, 0.5f, 0f));
        var shelf = Wall(world, new Vector3(5f, 3f, 0f));
        world.Steps(3);

        // Destroys the body alone; the object and its collider stay. Lifting the object to y 4
        // then shows whether anything still pulls it down.
        world.Destroy(crate);
        var lifted = crate.SceneObject;
        lifted.Transform.Position = new Vector3(0f, 4f, 0f);
        world.Steps(30);
        Assert.Equal(4f, lifted.Transform.Position.Y, 3);
        Assert.True(physics.Raycast(new Vector3(0f, 10f, 0f), -Vector3.UnitY, out var hit, 20f));
        Assert.Equal("Crate", hit.Collider.Name);

        var body = shelf.SceneObject.Add<RigidBody>();
        world.Steps(60);
        // The shelf is 2 high, so upright on the ground its centre would be at y 1; anything below
        // 2 shows that it fell from 3.
        Assert.True(body.Position.Y < 2f, $"at {body.Position.Y}");
    }

    [Fact]
    public void A_collider_switched_off_and_on_again_takes_part_in_contacts_once_more()
    {
        var world = PhysicsScene.NewWorld(out var physics);
        var ground = PhysicsScene.Ground(world);
        var ball = PhysicsScene.Ball(world, "Ball", new Vector3(0f, 0.5f, 0f));
        var later = PhysicsScene.Ball(world, "Later", new Vector3(10f, 0.5f, 0f));
        world.Steps(10);
        var shape = ball.SceneObject.Get<Collider>()!;
        Assert.True(physics.AreTouching(shape, ground));

        shape.Enabled = false;
        world.Steps(20);
        // With its shape off, the ball sinks through the ground it rested on: the body goes on
        // moving without a collider in the layout.
        Assert.True(ball.Position.Y < 0f, $"at {ball.Position.Y}");
        Assert.False(physics.AreTouching(shape, ground));

        // Back on below the ground's top, it is pushed out again.
        ball.Velocity = Vector3.Zero;
        ball.Transform.Position = new Vector3(0f, 0.3f, 0f);
        shape.Enabled = true;
        world.Steps(60);
        Assert.InRange(ball.Position.Y, 0.4f, 0.6f);
        // This ball was made after the other and left alone, so it must still touch the ground
        // once its neighbour has gone out and come back.
        Assert.True(physics.AreTouching(later.SceneObject.Get<Collider>()!, ground));
    }

    /// <summary>
    /// Nothing here has a body, so this is about standing colliders against a standing trigger, and
    /// both broadphases must give the same answer.
    /// </summary>
    [Theory]
    [InlineData(BroadphaseMode.SpatialHash)]
    [InlineData(BroadphaseMode.AllPairs)]
    public void A_standing_trigger_holds_what_its_shape_overlaps_and_not_what_only_its_box_does(BroadphaseMode mode)
    {
        var world = PhysicsScene.NewWorld(out var physics);
        physics.Broadphase = mode;
        var zone = world.CreateObject("Zone", Vector3.Zero, Quaternion.Identity);
        var trigger = zone.Add(new SphereCollider { Radius = 1f, IsTrigger = true });
        var log = zone.Add<EventLog>();
        // One wide around x 1.2, the wall begins at 0.7, inside the radius of 1.
        var inside = Wall(world, new Vector3(1.2f, 0f, 0f));

        // Its box reaches into the sphere's box at a corner, but not into the sphere.
        var corner = world.CreateObject("Corner", new Vector3(1.4f, 1.4f, 1.4f), Quaternion.Identity);
        // Its nearest corner is at 0.9 on each axis, within the sphere's box, which ends at 1, but
        // 0.9 * sqrt(3) = 1.56 from the centre.
        var cornerShape = corner.Add(new BoxCollider { Size = new Vector3(1f, 1f, 1f) });
        world.Steps(3);
        Assert.Equal(["enter:Wall"], log.Lines);
        Assert.True(physics.AreTouching(trigger, inside));
        Assert.False(physics.AreTouching(trigger, cornerShape));

        world.Destroy(inside.SceneObject);
        world.Steps(2);
        Assert.Equal(["enter:Wall", "exit:Wall"], log.Lines);
    }

    private static BoxCollider Wall(World world, Vector3 position)
    {
        var o = world.CreateObject("Wall", position, Quaternion.Identity);
        return o.Add(new BoxCollider { Size = new Vector3(1f, 2f, 4f) });
    }

    /// <summary>
    /// Events holds the pool's own lines; of the balls' logs, just the number of lines is kept, at
    /// the end of each ball's entry in Positions.
    /// </summary>
    private sealed record Outcome(List<string> Events, List<string> Positions, List<int> PairCounts);

    /// <summary>
    /// Balls rain on a floor with a wall and a trigger pool; some are destroyed, some lose
    /// their body, some are switched off and on. Enough come and go to sweep up the holes.
    /// </summary>
    private static Outcome Play(bool rebuildEachStep, BroadphaseMode mode = BroadphaseMode.SpatialHash)
    {
        var world = PhysicsScene.NewWorld(out var physics);
        physics.Broadphase = mode;
        var pairCounts = new List<int>();
        PhysicsScene.Ground(world);
        Wall(world, new Vector3(2f, 1f, 0f));
        var pool = world.CreateObject("Pool", new Vector3(-2f, 0.5f, 0f), Quaternion.Identity);
        pool.Add(new BoxCollider { Size = new Vector3(3f, 1f, 3f), IsTrigger = true });
        var events = pool.Add<EventLog>();
        var balls = new List<RigidBody>();
        var held = new List<RigidBody>();
        var all = new List<(string Name, Transform Transform, EventLog Log)>();
        for (var step = 0; step < 900; step++)
        {
            if (step % 4 == 0)
            {
                // Remainders take x through nine values from -4.5 to 3.5 and z through five from
                // -2.5 to 1.5, the same in each run. At step 4, x is 28 % 9 - 4.5 = -3.5 and z is
                // 12 % 5 - 2.5 = -0.5.
                var x = ((step * 7) % 9) - 4.5f;
                var z = ((step * 3) % 5) - 2.5f;
                var ball = PhysicsScene.Ball(world, "Ball" + step.ToString(CultureInfo.InvariantCulture), new Vector3(x, 4f, z), 0.3f);
                var log = ball.SceneObject.Add<EventLog>();
                if (step % 12 == 0)
                {
                    // Held up in the air a while, as a bomb before its release.
                    ball.IsKinematic = true;
                    ball.UseGravity = false;
                    held.Add(ball);
                }

                balls.Add(ball);
                // Name, transform and log are kept apart from the list of living balls, so a ball
                // destroyed along the way still has its line in the outcome.
                all.Add((ball.Name, ball.Transform, log));
            }

            // The oldest ball goes, two steps after a new one came, which holds the list at about
            // a dozen. It first happens at step 50, when there are 13.
            if (step % 4 == 2 && balls.Count > 12)
            {
                world.Destroy(balls[0].SceneObject);
                balls.RemoveAt(0);
            }

            if (step % 37 == 5 && balls.Count > 3)
            {
                var c = balls[2].SceneObject.Get<Collider>()!;
                c.Enabled = !c.Enabled;
            }

            if (step % 53 == 7 && balls.Count > 5)
            {
                // The body goes; its collider stays where it is, standing.
                world.Destroy(balls[4]);
                // Once out of the list it is not picked for destroying again, so these standing
                // colliders gather as the run goes on.
                balls.RemoveAt(4);
            }

            if (step % 30 == 29 && held.Count > 0)
            {
                held[0].IsKinematic = false;
                held[0].UseGravity = true;
                held.RemoveAt(0);
            }

            if (rebuildEachStep)
            {
                // Raised after this step's changes and before the step itself, so the step finds
                // the version moved and lays everything out anew.
                world.StandingVersion++;
            }

            world.Steps(1);
            pairCounts.Add(physics.LastPairCount);
        }

        var positions = new List<string>();
        foreach (var (name, transform, log) in all)
        {
            var p = transform.Position;
            positions.Add(string.Create(CultureInfo.InvariantCulture, $"{name} {p.X:R} {p.Y:R} {p.Z:R} {log.Lines.Count}"));
        }

        return new Outcome(events.Lines, positions, pairCounts);
    }
}
