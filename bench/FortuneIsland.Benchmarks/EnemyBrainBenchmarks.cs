using System.Numerics;
using BenchmarkDotNet.Attributes;
using FortuneIsland.Game.Hazards;
using FortuneIsland.Kit.Enemies;
using FortuneIsland.Platform.Core;

namespace FortuneIsland.Benchmarks;

/// <summary>
/// The cost of twenty criminals' minds in a headless town frame. Twenty criminals of the
/// town's own templates stand round the player (who cannot die here), some near enough to
/// fight, some chasing, some too far to notice; one case steps the town with their brains on,
/// the other with them switched off. The difference over the second is the share the goal is
/// written against: at most 5 % of a town frame.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(launchCount: 1, warmupCount: 5, iterationCount: 40)]
public class EnemyBrainBenchmarks
{
    private const int Criminals = 20;
    private const float Dt = 1f / 60f;

    private World _world = null!;

    [GlobalSetup(Target = nameof(TownWithBrains))]
    public void SetUpWithBrains() => SetUp(brains: true);

    [GlobalSetup(Target = nameof(TownWithoutBrains))]
    public void SetUpWithoutBrains() => SetUp(brains: false);

    private const int Frames = 60;

    [Benchmark(Description = "town frame, 20 criminals thinking", OperationsPerInvoke = Frames)]
    public void TownWithBrains() => _world.Step(Dt, Frames);

    [Benchmark(Baseline = true, Description = "town frame, 20 criminals standing", OperationsPerInvoke = Frames)]
    public void TownWithoutBrains() => _world.Step(Dt, Frames);

    private void SetUp(bool brains)
    {
        _world = new World(seed: 5);
        _world.MakeCurrent();
        Content.ContentCatalog.RegisterAll(_world);
        _world.Scenes.Load("MainScene");
        _world.Step(Dt, 30);

        var player = _world.FindWithTag("Player")!;
        var health = player.Get<HealthComponent>()!;
        health.MaxHealth = health.Health = 1e9f;
        var at = player.Transform.Position;
        for (var i = 0; i < Criminals; i++)
        {
            // In a ring round the player, 6 to 44 m away, each at its own bearing.
            var angle = i * 2.4f;
            var position = at + (new Vector3(MathF.Sin(angle), 0f, MathF.Cos(angle)) * (6f + (i * 2f)));
            var criminal = _world.Spawn("Criminal " + ((i % 5) + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), position, Quaternion.Identity)!;
            criminal.Get<EnemyBrain>()!.Enabled = brains;
        }

        // Into a steady fight: the near ones shoot, the rest chase or wait.
        _world.Step(Dt, 600);
        var states = new int[Enum.GetValues<EnemyState>().Length];
        foreach (var brain in _world.FindAll<EnemyBrain>(includeInactive: true))
        {
            states[(int)brain.State]++;
        }

        Console.WriteLine("// criminals by state: " + string.Join(", ", Enum.GetValues<EnemyState>().Select(s => $"{s} {states[(int)s]}")));
    }
}
