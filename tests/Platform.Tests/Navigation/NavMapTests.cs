/*
 * Tests the navigation map: path finding, sampling of the nearest walkable point and building the
 * map from a scene. Most tests start from Field, add obstacles, call Build and then query the
 * resulting map; the scene test goes through NavSurface instead. Each path query fills a NavPath
 * supplied by the caller, which can be used again, and the outcome is read from the return value
 * together with the path's status. A partial path still returns true, whereas an invalid one
 * returns false. CalculateGridPath serves as a baseline for the lengths and statuses that
 * CalculatePath gives.
 */
using System.Numerics;
using FortuneIsland.Platform.Core;
using FortuneIsland.Platform.Navigation;
using FortuneIsland.Platform.Physics;

namespace FortuneIsland.Platform.Tests.Navigation;

public class NavMapTests
{
    private const float Radius = 0.4f;
    private const float Cell = 0.25f;

    /// <summary>
    /// Returns the builder before Build, so a test can still add obstacles. The ground is a square
    /// centred on the origin; in these two-dimensional points Y stands for the world's z.
    /// </summary>
    private static NavMapBuilder Field(float half = 20f) =>
        new NavMapBuilder(new NavMapSettings { CellSize = Cell, AgentRadius = Radius })
            .AddGround(new Vector2(-half, -half), new Vector2(half, half));

    /// <summary>Distance in the ground plane from a point to an axis-aligned footprint.</summary>
    private static float ToBox(Vector3 p, Vector2 min, Vector2 max)
    {
        // Inside the box's span both differences are negative and the outer Max makes the result
        // 0. For x = 2 and a box from 0 to 1 it is max(-2, 1) = 1. A point over the footprint thus
        // has distance 0.
        var dx = MathF.Max(MathF.Max(min.X - p.X, p.X - max.X), 0f);
        var dz = MathF.Max(MathF.Max(min.Y - p.Z, p.Z - max.Y), 0f);
        return MathF.Sqrt((dx * dx) + (dz * dz));
    }

    [Fact]
    public void Around_an_L_shaped_wall_the_corners_hug_the_wall()
    {
        // One arm runs from the corner at the origin towards -x, the other towards +z.
        var armX = (Min: new Vector2(-10f, -0.5f), Max: new Vector2(0.5f, 0.5f));
        var armZ = (Min: new Vector2(-0.5f, -0.5f), Max: new Vector2(0.5f, 10f));
        // AddObstacle takes centre and half size, so the corner points are converted: the first
        // arm, from (-10, -0.5) to (0.5, 0.5), becomes centre (-4.75, 0) and half size (5.25,
        // 0.5).
        var map = Field()
            .AddObstacle((armX.Min + armX.Max) / 2f, (armX.Max - armX.Min) / 2f)
            .AddObstacle((armZ.Min + armZ.Max) / 2f, (armZ.Max - armZ.Min) / 2f)
            .Build();
        // The start lies in the inner angle of the L and the goal beyond its corner. The direct
        // line crosses the corner at the origin, so the path has to go round the end of an arm.
        var start = new Vector3(-5f, 0f, 5f);
        var goal = new Vector3(5f, 0f, -5f);
        var path = new NavPath();

        Assert.True(map.CalculatePath(start, goal, path));

        Assert.Equal(NavPathStatus.Complete, path.Status);
        var corners = path.Corners.ToArray();
        Assert.Equal(start, corners[0]);
        Assert.Equal(goal, corners[^1]);
        // Start and goal plus one to five turning points; a path that followed the cells without
        // straightening would have many more.
        Assert.InRange(corners.Length, 3, 7);
        // The slice leaves out the start and goal, which are free to lie far from the wall.
        foreach (var corner in corners[1..^1])
        {
            var toWall = MathF.Min(ToBox(corner, armX.Min, armX.Max), ToBox(corner, armZ.Min, armZ.Max));
            // A corner may not come closer than the agent radius, and may lie at most two cells
            // further out, so between about 0.39 and 0.9 from the nearer arm.
            Assert.InRange(toWall, Radius - 0.01f, Radius + (2f * Cell));
        }

        // Straight legs between the corners never cut through the wall.
        for (var i = 1; i < corners.Length; i++)
        {
            // Checks about a hundred points on each leg, since corners that are clear of the wall
            // do not prove that the line between them is. The 0.05 allowance is wider than at the
            // corners.
            for (var t = 0f; t <= 1f; t += 0.01f)
            {
                var p = Vector3.Lerp(corners[i - 1], corners[i], t);
                Assert.True(ToBox(p, armX.Min, armX.Max) > Radius - 0.05f && ToBox(p, armZ.Min, armZ.Max) > Radius - 0.05f, $"leg {i} passes {p}");
            }
        }

        // The straightened path is no longer than the cell-by-cell one.
        var grid = new NavPath();
        Assert.True(map.CalculateGridPath(start, goal, grid));
        Assert.True(path.Length <= grid.Length + 0.01f, $"{path.Length} against {grid.Length}");
    }

    [Fact]
    public void In_open_ground_the_path_is_the_straight_line()
    {
        var map = Field().Build();
        var path = new NavPath();
        Assert.True(map.CalculatePath(new Vector3(-15f, 0f, -12f), new Vector3(14f, 0f, 16f), path));
        Assert.Equal(NavPathStatus.Complete, path.Status);
        // The corners equal the given points exactly, so the ends are not moved to cell centres
        // and no point is added between them.
        Assert.Equal([new Vector3(-15f, 0f, -12f), new Vector3(14f, 0f, 16f)], path.Corners.ToArray());
        // With no obstacle the whole square is covered by a single region, which is why no corner
        // is needed.
        Assert.Equal(1, map.RegionCount);
    }

    [Fact]
    public void An_unreachable_target_gives_a_partial_path_to_the_nearest_reachable_point()
    {
        // A walled yard from 10 to 20 on both axes; walls 1 thick.
        var map = Field(40f)
            .AddObstacle(new Vector2(15f, 10f), new Vector2(5.5f, 0.5f))
            .AddObstacle(new Vector2(15f, 20f), new Vector2(5.5f, 0.5f))
            .AddObstacle(new Vector2(10f, 15f), new Vector2(0.5f, 5.5f))
            .AddObstacle(new Vector2(20f, 15f), new Vector2(0.5f, 5.5f))
            .Build();
        var path = new NavPath();
        // The target is 2.9 from the walkable edge south of the yard but 5.9 from the one west of
        // it, so the nearest outside point is known in advance.
        var yard = new Vector3(15f, 0f, 12f);

        // A partial path counts as success in the return value; only the status tells that the
        // target was not reached.
        Assert.True(map.CalculatePath(new Vector3(0f, 0f, 0f), yard, path));

        Assert.Equal(NavPathStatus.Partial, path.Status);
        var end = path.Corners[^1];

        // Nearest outside point: beyond the south wall (z = 9.5) by the agent radius.
        Assert.Equal(15f, end.X, 1);
        // The range is one cell wide below z = 9.1, the wall face less the radius, because blocked
        // ground is rounded out to whole cells.
        Assert.InRange(end.Z, 9.5f - Radius - Cell, 9.5f - Radius + 0.01f);

        // Inside the yard everything is reachable.
        Assert.True(map.CalculatePath(new Vector3(12f, 0f, 12f), new Vector3(18f, 0f, 18f), path));
        Assert.Equal(NavPathStatus.Complete, path.Status);
    }

    [Fact]
    public void A_target_inside_a_building_gives_a_partial_path_but_one_just_within_the_wall_margin_counts_as_reached()
    {
        // The building covers x from 7 to 13 and z from -3 to 3. The first target at x = 9 is 2
        // from the west wall and 3 from the north and south walls.
        var map = Field().AddObstacle(new Vector2(10f, 0f), new Vector2(3f, 3f)).Build();
        var path = new NavPath();
        var start = new Vector3(-10f, 0f, 0f);

        // Nearer the west wall than any other.
        Assert.True(map.CalculatePath(start, new Vector3(9f, 0f, 0f), path));
        Assert.Equal(NavPathStatus.Partial, path.Status);
        // The path may end between 6.35 and 6.61: the wall face at 7, less the radius of 0.4, less
        // up to one cell.
        Assert.InRange(path.Corners[^1].X, 7f - Radius - Cell, 7f - Radius + 0.01f);

        // A door step 0.2 from the wall lies inside the margin kept from it.
        Assert.True(map.CalculatePath(start, new Vector3(6.8f, 0f, 0f), path));
        Assert.Equal(NavPathStatus.Complete, path.Status);
    }

    /// <summary>
    /// A blocked start is treated differently from a blocked goal: it is not moved to the nearest
    /// free point, and the call fails.
    /// </summary>
    [Fact]
    public void A_start_off_the_map_gives_an_invalid_empty_path()
    {
        var map = Field().AddObstacle(new Vector2(0f, 0f), new Vector2(5f, 5f)).Build();
        var path = new NavPath();
        // A successful query fills the path first, so the failing one below has old corners to
        // clear. With a new NavPath the empty result would prove nothing.
        Assert.True(map.CalculatePath(new Vector3(-10f, 0f, -10f), new Vector3(10f, 0f, 10f), path));

        Assert.False(map.CalculatePath(new Vector3(0f, 0f, 0f), new Vector3(10f, 0f, 10f), path));
        Assert.Equal(NavPathStatus.Invalid, path.Status);
        Assert.Equal(0, path.CornerCount);
        // Here the start lies beyond the ground, not inside an obstacle, and the failure is the
        // same.
        Assert.False(map.CalculatePath(new Vector3(100f, 0f, 0f), Vector3.Zero, path));
        // A builder with no ground still builds a map, but one where no start is valid.
        Assert.False(new NavMapBuilder().Build().CalculatePath(Vector3.Zero, Vector3.One, path));
    }

    /// <summary>
    /// The building's face is at x = 3 and the margin ends at 3.4, or 3.5 when rounded out to 0.25
    /// cells. From x = 0.5 that is 3.0 away, so a limit of 3.1 finds the street and 2.9 does not.
    /// </summary>
    [Theory]
    [InlineData(5f, true, 3.4f)]
    [InlineData(3.1f, true, 3.4f)]
    [InlineData(2.9f, false, 0f)]
    public void A_point_inside_a_building_samples_to_the_nearest_street_point_within_the_distance(float maxDistance, bool found, float distance)
    {
        var map = Field().AddObstacle(new Vector2(0f, 0f), new Vector2(3f, 3f)).Build();
        var inside = new Vector3(0.5f, 0f, 0f);

        // The search distance is a limit and not a hint: a nearest point just beyond it counts as
        // not found.
        Assert.Equal(found, map.SamplePosition(inside, maxDistance, out var nearest));
        if (found)
        {
            // The street begins the agent radius (rounded out to whole cells) beyond the wall at x = 3.
            Assert.InRange(Vector3.Distance(inside, nearest) + 0.5f, distance - 0.01f, distance + Cell);
            // The nearest point lies on the edge of the walkable area, so the check steps slightly
            // outwards to avoid depending on which cell the edge itself belongs to.
            Assert.True(map.IsWalkable(nearest + (Vector3.UnitX * 0.01f)));
        }
        else
        {
            // When nothing is found the out value is the queried point, not a zero vector.
            Assert.Equal(inside, nearest);
        }
    }

    [Fact]
    public void Sampling_counts_the_height_above_the_ground()
    {
        var map = Field().Build();
        // The point is 1.5 above the ground, within the limit of 2, and is dropped straight down
        // to y = 0. At height 5 the same spot fails, although it is walkable in the plane.
        Assert.True(map.SamplePosition(new Vector3(1f, 1.5f, 1f), 2f, out var nearest));
        Assert.Equal(new Vector3(1f, 0f, 1f), nearest);
        Assert.False(map.SamplePosition(new Vector3(1f, 5f, 1f), 2f, out _));
    }

    [Fact]
    public void The_map_is_built_from_the_scene_ground_buildings_water_and_not_from_moving_bodies()
    {
        var world = new World();
        // The box is 1 high and centred at -0.5, so its top is at y = 0, and it reaches 20 units
        // from the origin in x and z.
        var ground = world.CreateObject("Ground", new Vector3(0f, -0.5f, 0f), Quaternion.Identity);
        ground.Tag = "Terrain";
        ground.Add(new BoxCollider { Size = new Vector3(40f, 1f, 40f) });
        world.CreateObject("House", new Vector3(5f, 2f, 0f), Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 4f)).Add(new BoxCollider { Size = new Vector3(4f, 4f, 4f) });
        // The pond's collider is a trigger, which bodies pass through, so NavObstacle is added to
        // have its area blocked.
        var pond = world.CreateObject("Pond", new Vector3(-10f, -0.2f, 0f), Quaternion.Identity);
        pond.Add(new BoxCollider { Size = new Vector3(6f, 0.5f, 6f), IsTrigger = true });
        pond.Add<NavObstacle>();
        world.CreateObject("Kerb", new Vector3(0f, 0.1f, 10f), Quaternion.Identity).Add(new BoxCollider { Size = new Vector3(4f, 0.2f, 1f) });
        world.CreateObject("Sign", new Vector3(0f, 3f, -10f), Quaternion.Identity).Add(new BoxCollider { Size = new Vector3(4f, 0.5f, 1f) });
        // The RigidBody is what keeps this collider out of the map; the house has a similar box
        // but no body.
        var crate = world.CreateObject("Crate", new Vector3(10f, 0.5f, 10f), Quaternion.Identity);
        crate.Add<BoxCollider>();
        crate.Add<RigidBody>();
        var surface = world.CreateObject("Navigation").Add<NavSurface>();

        // Build reads the scene as it stands, so the objects have to exist before this call. The
        // surface keeps the map, which is why Find returns the same instance.
        var map = surface.Build(new NavMapSettings { CellSize = Cell, AgentRadius = Radius });

        Assert.Same(map, NavSurface.Find(world));
        Assert.False(map.IsWalkable(new Vector3(5f, 0f, 0f)), "inside the house");
        // Turned by 45 degrees, the house's corner reaches 2.83 from its centre, so z = 2.6 is
        // inside it. Unturned, the wall would end at z = 2.
        Assert.False(map.IsWalkable(new Vector3(5f, 0f, 2.6f)), "within the turned house's corner");
        // An axis-aligned box round the turned house would reach x = 7.83 and z = 2.83 and cover
        // this point. The true side is about 1.1 away, more than the radius of 0.4.
        Assert.True(map.IsWalkable(new Vector3(7.2f, 0f, 2.2f)), "beside the turned house's side");
        Assert.False(map.IsWalkable(new Vector3(-10f, 0f, 0f)), "in the pond");
        // The kerb's top is only 0.2 above the ground.
        Assert.True(map.IsWalkable(new Vector3(0f, 0f, 10f)), "a kerb is stepped over");
        // The sign's underside is at 2.75, leaving room to pass below it.
        Assert.True(map.IsWalkable(new Vector3(0f, 0f, -10f)), "a high sign is walked under");
        Assert.True(map.IsWalkable(new Vector3(10f, 0f, 10f)), "crates move, so they are not built in");
        Assert.False(map.IsWalkable(new Vector3(25f, 0f, 0f)), "beyond the ground");
    }

    [Fact]
    public void The_region_path_and_the_grid_baseline_agree_on_reachability_over_many_pairs()
    {
        var builder = Field(30f);
        // The fixed seed gives the same obstacles and pairs on every run. Adding, removing or
        // reordering a draw changes everything drawn after it.
        var rng = new RandomSource(5);
        for (var i = 0; i < 25; i++)
        {
            builder.AddObstacle(new Vector2(rng.Range(-25f, 25f), rng.Range(-25f, 25f)), new Vector2(rng.Range(0.5f, 4f), rng.Range(0.5f, 4f)), rng.Range(0f, 3f));
        }

        var map = builder.Build();
        var path = new NavPath();
        var grid = new NavPath();
        var compared = 0;
        for (var i = 0; i < 60; i++)
        {
            var a = new Vector3(rng.Range(-28f, 28f), 0f, rng.Range(-28f, 28f));
            var b = new Vector3(rng.Range(-28f, 28f), 0f, rng.Range(-28f, 28f));
            // A blocked start would give an invalid path and a blocked goal a partial one, so only
            // pairs with both ends walkable are compared.
            if (!map.IsWalkable(a) || !map.IsWalkable(b))
            {
                continue;
            }

            // Both calls return true even where obstacles cut the two points off from each other;
            // the status comparison below then shows whether they agree on it.
            Assert.True(map.CalculatePath(a, b, path));
            Assert.True(map.CalculateGridPath(a, b, grid));
            Assert.Equal(grid.Status, path.Status);
            // The region path need not be the shortest, so it may exceed the grid path by 2
            // percent plus half a unit. For a grid length of 50 that allows 51.5.
            Assert.True(path.Length <= (grid.Length * 1.02f) + 0.5f, $"{a} to {b}: {path.Length} against the grid's {grid.Length}");
            compared++;
        }

        // Guards against a layout in which most pairs were skipped and the loop compared next to
        // nothing.
        Assert.True(compared > 20);
    }
}
