using System.Numerics;
using BenchmarkDotNet.Attributes;
using FortuneIsland.Game.Missions;
using FortuneIsland.Platform.Core;
using FortuneIsland.Platform.Navigation;
using FortuneIsland.Platform.Rendering;

namespace FortuneIsland.Benchmarks;

/// <summary>
/// The guidance of three errands running at once, on the game's own town map: three path lines
/// and three arrow trails, each 130 to 190 units long, recomputed as the behaviours do every
/// frame (the paths, the arrows snapped to the walkable map), plus the ground bands the renderer
/// lays under the lines. One frame of it, headless; the goal is at most 0.2 ms.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class GuidanceLineBenchmarks
{
    private static readonly (Vector3 From, Vector3 To)[] Routes =
    [
        (new Vector3(8f, 0f, -8f), new Vector3(-122f, 0f, 2f)),
        (new Vector3(8f, 0f, -8f), new Vector3(120f, 0f, -112f)),
        (new Vector3(-2f, 0f, 30f), new Vector3(0f, 0f, -150f)),
    ];

    private readonly List<LineRenderer> _lines = [];
    private World _world = null!;
    private int _frame;

    [GlobalSetup]
    public void SetUp()
    {
        var town = new World();
        Content.ContentCatalog.RegisterAll(town);
        town.Scenes.Load("MainScene");
        town.Run(0.2f);
        var map = NavSurface.Find(town) ?? throw new InvalidOperationException("the town built no walkable map");

        _world = new World();
        _world.MakeCurrent();
        _world.CreateObject("Walkable map").Add(new NavSurface { Map = map });
        _world.Templates.Register("Arrow", w => w.CreateObject("Arrow"));
        var arrows = 0;
        foreach (var (from, to) in Routes)
        {
            var walker = _world.CreateObject("Walker", from, Quaternion.Identity);
            var line = _world.CreateObject("Line", walker.Transform).Add(new LineRenderer { Width = 0.7f });
            var target = _world.CreateObject("Target", to, Quaternion.Identity);
            target.Tag = "Item";
            walker.Add(new NavigationPath { lineRenderer = line }).SetTarget(target.Transform);
            var trail = walker.Add(new ArrowNavigationMobile { arrowPrefab = _world.Templates.Find("Arrow"), pickupDistance = 0.5f });
            _lines.Add(line);
            trail.StartNavigation();
            arrows += trail.arrows.Count;

            // Only one target is an item at a time, so each trail leads to its own.
            target.Tag = "Untagged";
        }

        _world.Step(1f / 60f);
        var length = 0f;
        foreach (var l in _lines)
        {
            for (var i = 1; i < l.PositionCount; i++)
            {
                length += Vector3.Distance(l.Points[i - 1], l.Points[i]);
            }
        }

        Console.WriteLine($"// three lines {length:0} units long in all, {arrows} arrows");
    }

    [Benchmark]
    public int Frame()
    {
        // A small step each frame, so every path is a fresh query.
        _frame++;
        _world.Step(1f / 60f);
        var cuts = 0;
        foreach (var line in _lines)
        {
            line.SceneObject.Transform.Parent!.Position += new Vector3((_frame & 1) == 0 ? 0.05f : -0.05f, 0f, 0f);
            cuts += line.BuildGroundBand().Length;
        }

        return cuts;
    }
}
