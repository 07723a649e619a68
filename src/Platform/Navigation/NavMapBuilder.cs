using System.Numerics;
using FortuneIsland.Platform.Core;
using FortuneIsland.Platform.Physics;

namespace FortuneIsland.Platform.Navigation;

/// <summary>
/// Collects ground areas and obstacle footprints and builds a <see cref="NavMap"/>: the ground
/// is rasterised onto a grid, every cell closer to an obstacle than the agent radius is
/// blocked, and the walkable cells are merged into rectangles (convex regions). Positions are
/// world x and z; a <see cref="Vector2"/> here holds (x, z).
/// </summary>
public sealed class NavMapBuilder
{
    private readonly List<Ground> _grounds = [];
    private readonly List<Obstacle> _obstacles = [];

    public NavMapBuilder(NavMapSettings? settings = null)
    {
        Settings = settings ?? new NavMapSettings();
        if (!(Settings.CellSize > 0f) || !(Settings.AgentRadius >= 0f))
        {
            throw new ArgumentOutOfRangeException(nameof(settings), "The cell size must be positive and the agent radius not negative.");
        }
    }

    public NavMapSettings Settings { get; }

    /// <summary>A flat walkable rectangle at <paramref name="height"/>.</summary>
    public NavMapBuilder AddGround(Vector2 min, Vector2 max, float height = 0f)
    {
        _grounds.Add(new Ground(Vector2.Min(min, max), Vector2.Max(min, max), height));
        return this;
    }

    /// <summary>A box footprint turned by <paramref name="yaw"/> radians about the vertical, from the bottom to the top.</summary>
    public NavMapBuilder AddObstacle(Vector2 centre, Vector2 halfExtents, float yaw = 0f, float bottom = float.NegativeInfinity, float top = float.PositiveInfinity)
    {
        // A positive yaw turns +z towards +x, as the transforms do.
        var u = new Vector2(MathF.Cos(yaw), -MathF.Sin(yaw));
        _obstacles.Add(new Obstacle(centre, u, Vector2.Abs(halfExtents), 0f, bottom, top));
        return this;
    }

    /// <summary>A round footprint (a tree, a well).</summary>
    public NavMapBuilder AddObstacleCircle(Vector2 centre, float radius, float bottom = float.NegativeInfinity, float top = float.PositiveInfinity)
    {
        _obstacles.Add(new Obstacle(centre, Vector2.UnitX, Vector2.Zero, MathF.Max(radius, 0f), bottom, top));
        return this;
    }

    /// <summary>The top of a collider's box as ground.</summary>
    public NavMapBuilder AddGround(Collider ground)
    {
        ArgumentNullException.ThrowIfNull(ground);
        var (min, max) = ground.Bounds;
        return AddGround(new Vector2(min.X, min.Z), new Vector2(max.X, max.Z), max.Y);
    }

    /// <summary>
    /// A collider's footprint as an obstacle (upright boxes keep their turn; other shapes use
    /// their bounds). Low and high ones are stepped over and walked under unless <paramref name="atAnyHeight"/>.
    /// </summary>
    public NavMapBuilder AddObstacle(Collider obstacle, bool atAnyHeight = false)
    {
        ArgumentNullException.ThrowIfNull(obstacle);
        var shape = obstacle.GetWorldShape();
        var b = shape.ComputeBounds();
        if (atAnyHeight)
        {
            b.Min.Y = float.NegativeInfinity;
            b.Max.Y = float.PositiveInfinity;
        }

        if (shape.Kind == ShapeKind.Box && MathF.Abs(shape.AxisY.Y) > 0.999f)
        {
            var u = Vector2.Normalize(new Vector2(shape.AxisX.X, shape.AxisX.Z));
            _obstacles.Add(new Obstacle(new Vector2(shape.Center.X, shape.Center.Z), u, new Vector2(shape.Half.X, shape.Half.Z), 0f, b.Min.Y, b.Max.Y));
        }
        else if (shape.Kind != ShapeKind.Box && MathF.Abs(shape.P0.X - shape.P1.X) < 1e-4f && MathF.Abs(shape.P0.Z - shape.P1.Z) < 1e-4f)
        {
            _obstacles.Add(new Obstacle(new Vector2(shape.Center.X, shape.Center.Z), Vector2.UnitX, Vector2.Zero, shape.Radius, b.Min.Y, b.Max.Y));
        }
        else
        {
            var centre = (b.Min + b.Max) * 0.5f;
            var half = (b.Max - b.Min) * 0.5f;
            _obstacles.Add(new Obstacle(new Vector2(centre.X, centre.Z), Vector2.UnitX, new Vector2(half.X, half.Z), 0f, b.Min.Y, b.Max.Y));
        }

        return this;
    }

    /// <summary>
    /// The scene's ground and obstacles: colliders on objects tagged <paramref name="groundTag"/>
    /// are ground; every other solid collider without a body is an obstacle, and so is every
    /// collider of an object marked with <see cref="NavObstacle"/> (water, say), trigger or not.
    /// Bodies (cars, crates) move and are left out.
    /// </summary>
    public NavMapBuilder AddScene(World world, string groundTag = "Terrain")
    {
        ArgumentNullException.ThrowIfNull(world);
        var colliders = world.FindAll<Collider>();
        foreach (var c in colliders)
        {
            if (!c.IsActiveAndEnabled || !c.HasShape)
            {
                continue;
            }

            var marked = c.SceneObject.GetInParent<NavObstacle>() is not null;
            if (c.SceneObject.CompareTag(groundTag) && !marked)
            {
                AddGround(c);
            }
            else if (marked || (!c.IsTrigger && c.AttachedBody is null))
            {
                AddObstacle(c, atAnyHeight: marked);
            }
        }

        return this;
    }

    public NavMap Build()
    {
        var s = Settings;
        var cs = s.CellSize;
        if (_grounds.Count == 0)
        {
            return new NavMap(s, Vector2.Zero, 0, 0, []);
        }

        var min = _grounds[0].Min;
        var max = _grounds[0].Max;
        foreach (var g in _grounds)
        {
            min = Vector2.Min(min, g.Min);
            max = Vector2.Max(max, g.Max);
        }

        var width = Math.Max(1, (int)MathF.Ceiling((max.X - min.X) / cs));
        var depth = Math.Max(1, (int)MathF.Ceiling((max.Y - min.Y) / cs));
        var height = new float[width * depth];
        var walkable = new bool[width * depth];
        Array.Fill(height, float.NegativeInfinity);
        foreach (var g in _grounds)
        {
            var (i0, j0, i1, j1) = CellRange(min, cs, width, depth, g.Min, g.Max);
            for (var j = j0; j <= j1; j++)
            {
                for (var i = i0; i <= i1; i++)
                {
                    var c = CellCentre(min, cs, i, j);
                    if (c.X >= g.Min.X && c.X <= g.Max.X && c.Y >= g.Min.Y && c.Y <= g.Max.Y && g.Height > height[(j * width) + i])
                    {
                        height[(j * width) + i] = g.Height;
                        walkable[(j * width) + i] = true;
                    }
                }
            }
        }

        var r = s.AgentRadius;
        foreach (var o in _obstacles)
        {
            var reach = o.Radius + MathF.Sqrt((o.Half.X * o.Half.X) + (o.Half.Y * o.Half.Y)) + r;
            var (i0, j0, i1, j1) = CellRange(min, cs, width, depth, o.Centre - new Vector2(reach), o.Centre + new Vector2(reach));
            for (var j = j0; j <= j1; j++)
            {
                for (var i = i0; i <= i1; i++)
                {
                    var k = (j * width) + i;
                    if (!walkable[k] || o.Top <= height[k] + s.StepHeight || o.Bottom >= height[k] + s.AgentHeight)
                    {
                        continue;
                    }

                    if (o.Distance(CellCentre(min, cs, i, j)) < r + 1e-4f)
                    {
                        walkable[k] = false;
                    }
                }
            }
        }

        var rects = Merge(walkable, height, width, depth);
        return new NavMap(s, min, width, depth, rects);
    }

    /// <summary>Greedy rectangles: grow along x as far as the row allows, then along z while whole rows fit.</summary>
    private static List<NavMap.Rect> Merge(bool[] walkable, float[] height, int width, int depth)
    {
        var taken = new bool[walkable.Length];
        var rects = new List<NavMap.Rect>();
        for (var j = 0; j < depth; j++)
        {
            for (var i = 0; i < width; i++)
            {
                var k = (j * width) + i;
                if (!walkable[k] || taken[k])
                {
                    continue;
                }

                var h = height[k];
                var i1 = i + 1;
                while (i1 < width && Free(walkable, taken, height, (j * width) + i1, h))
                {
                    i1++;
                }

                var j1 = j + 1;
                while (j1 < depth)
                {
                    var row = true;
                    for (var x = i; x < i1 && row; x++)
                    {
                        row = Free(walkable, taken, height, (j1 * width) + x, h);
                    }

                    if (!row)
                    {
                        break;
                    }

                    j1++;
                }

                for (var z = j; z < j1; z++)
                {
                    for (var x = i; x < i1; x++)
                    {
                        taken[(z * width) + x] = true;
                    }
                }

                rects.Add(new NavMap.Rect(i, j, i1, j1, h));
            }
        }

        return rects;
    }

    private static bool Free(bool[] walkable, bool[] taken, float[] height, int k, float h) => walkable[k] && !taken[k] && height[k] == h;

    private static Vector2 CellCentre(Vector2 min, float cs, int i, int j) => new(min.X + ((i + 0.5f) * cs), min.Y + ((j + 0.5f) * cs));

    private static (int I0, int J0, int I1, int J1) CellRange(Vector2 origin, float cs, int width, int depth, Vector2 lo, Vector2 hi) =>
        (Math.Clamp((int)MathF.Floor((lo.X - origin.X) / cs), 0, width - 1),
         Math.Clamp((int)MathF.Floor((lo.Y - origin.Y) / cs), 0, depth - 1),
         Math.Clamp((int)MathF.Floor((hi.X - origin.X) / cs), 0, width - 1),
         Math.Clamp((int)MathF.Floor((hi.Y - origin.Y) / cs), 0, depth - 1));

    private readonly record struct Ground(Vector2 Min, Vector2 Max, float Height);

    private readonly record struct Obstacle(Vector2 Centre, Vector2 U, Vector2 Half, float Radius, float Bottom, float Top)
    {
        /// <summary>From a point to the footprint (0 inside).</summary>
        public float Distance(Vector2 p)
        {
            var d = p - Centre;
            var v = new Vector2(-U.Y, U.X);
            var x = MathF.Max(MathF.Abs(Vector2.Dot(d, U)) - Half.X, 0f);
            var y = MathF.Max(MathF.Abs(Vector2.Dot(d, v)) - Half.Y, 0f);
            return MathF.Max(MathF.Sqrt((x * x) + (y * y)) - Radius, 0f);
        }
    }
}
