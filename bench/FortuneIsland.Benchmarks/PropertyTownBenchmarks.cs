using BenchmarkDotNet.Attributes;
using FortuneIsland.Game.Money;
using FortuneIsland.Game.Property;
using FortuneIsland.Platform.Core;

namespace FortuneIsland.Benchmarks;

/// <summary>
/// One game second (60 frames) of the town headless with every property bought: all wells (their
/// buyers paying and their bottles coming and going), every house for sale and ten rows of rental
/// houses, on a real save store. The goals: at least 200 game seconds per real second, and
/// nothing allocated in the frames between the sales the save file must record.
/// </summary>
[SimpleJob(launchCount: 1, warmupCount: 3, iterationCount: 10)]
[MemoryDiagnoser]
public class PropertyTownBenchmarks
{
    private const float Dt = 1f / 60f;
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "fi-bench-property-" + Guid.NewGuid().ToString("N"));
    private World _world = null!;

    [GlobalSetup]
    public void Setup()
    {
        _world = new World(seed: 1);
        _world.MakeCurrent();
        _world.OpenStores(new UserDirectories(_folder, Path.Combine(_folder, "config"), Path.Combine(_folder, "logs")));
        Content.ContentCatalog.RegisterAll(_world);

        // As in the sim: no ad is served, so none stops the town's clock in the measured frames.
        if (_world.Ads is Platform.Ads.OfflineAdNetwork ads)
        {
            ads.Serving = false;
        }

        _world.Log.Reserve();
        _world.Scenes.Load("MainScene");
        _world.Step(Dt, 10);
        var stats = PlayerStats.Instance!;
        stats.AddMoney(int.MaxValue / 2);
        stats.bankAccount!.SetPlayerBalance(int.MaxValue / 2);
        foreach (var well in _world.FindAll<Well>())
        {
            well.TryPurchaseWell();
            WellManager.Instance?.AddWell();
        }

        foreach (var house in _world.FindAll<HousePurchase>())
        {
            house.ShowConfirmation();
            house.ConfirmPurchase();
        }

        for (var i = 0; i < 10; i++)
        {
            HouseManager.Instance!.BuildHouses();
        }

        // Past the first batches and the buyers' walk, into the steady round of sales.
        _world.Step(Dt, 60 * 30);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _world.CloseStores();
        Directory.Delete(_folder, recursive: true);
    }

    [Benchmark(Description = "town, everything bought: one game second")]
    public void OneGameSecond() => _world.Step(Dt, 60);
}
