using System.Numerics;
using BenchmarkDotNet.Attributes;
using FortuneIsland.Platform.Core;
using FortuneIsland.Platform.Storage;

namespace FortuneIsland.Benchmarks;

/// <summary>
/// A full save of twelve keys: what it costs the frame thread (the store writes behind), what
/// it costs until it is on disk, against a bare write-temp + flush + rename of the same bytes,
/// and a frame of a busy world with and without it.
/// </summary>
[MemoryDiagnoser]
public class SaveStoreBenchmarks
{
    private const string File = "gameSave.es3";
    private string _folder = string.Empty;
    private SaveStore _behind = null!;
    private World _world = null!;
    private byte[] _bytes = [];
    private int _n;

    [GlobalSetup]
    public void SetUp()
    {
        _folder = Path.Combine(Path.GetTempPath(), "fi-bench-" + Guid.NewGuid().ToString("N"));
        _world = new World();
        _behind = new SaveStore(_folder, _world.Log, options: new SaveStoreOptions { PostToFrame = _world.MainThread.Post });
        for (var i = 0; i < 500; i++)
        {
            _world.CreateObject("Spinner " + i).Add<Spinner>();
        }

        _world.Step(1f / 60f);
        FullSave(_behind, 1);
        _behind.Flush();
        _bytes = System.IO.File.ReadAllBytes(Path.Combine(_folder, File));
    }

    [GlobalCleanup]
    public void CleanUp()
    {
        _behind.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    [Benchmark(Description = "full save, frame thread")]
    public void FullSaveOnFrameThread() => FullSave(_behind, ++_n);

    [Benchmark(Description = "full save, until on disk")]
    public void FullSaveToDisk()
    {
        FullSave(_behind, ++_n);
        _behind.Flush();
    }

    /// <summary>What a water sale asks of the store: one changed figure, written whole behind the frame.</summary>
    [Benchmark(Description = "one figure saved, until on disk")]
    public void OneFigureToDisk()
    {
        _behind.Save("totalIncome", ++_n, File);
        _behind.Flush();
    }

    [Benchmark(Baseline = true, Description = "bare temp + flush + rename")]
    public void BareWriteFlushRename()
    {
        var path = Path.Combine(_folder, "bare.es3");
        using (var stream = new FileStream(path + ".tmp", FileMode.Create, FileAccess.Write, FileShare.None))
        {
            stream.Write(_bytes);
            stream.Flush(flushToDisk: true);
        }

        System.IO.File.Move(path + ".tmp", path, overwrite: true);
    }

    [Benchmark(Description = "frame of 500 behaviours")]
    public void Frame() => _world.Step(1f / 60f);

    [Benchmark(Description = "same frame with a full save")]
    public void FrameWithFullSave()
    {
        _world.Step(1f / 60f);
        FullSave(_behind, ++_n);
    }

    private static void FullSave(SaveStore store, int n)
    {
        store.Save("totalMoney", n, File);
        store.Save("cashOnHand", n * 10, File);
        store.Save("playerBalance", n * 100, File);
        store.Save("timeElapsed", n * 1.5f, File);
        store.Save("currentDay", n, File);
        store.Save("playerPosition", new Vector3(n, 0, -n), File);
        store.Save("purchasedHouses", new List<string> { "House_1", "House_2", "House_3" }, File);
        store.Save("completedBounties", new List<string> { "Bandit_1", "Bandit_2" }, File);
        store.Save("isWellPurchased", true, File);
        store.Save("wellCount", 2, File);
        store.Save("wellIncome", 100f, File);
        store.Save("vehiclesData", new List<BenchVehicle> { new("Truck", new Vector3(n), Quaternion.Identity, 100), new("Car", Vector3.One, Quaternion.Identity, 80) }, File);
    }

    public sealed record BenchVehicle(string Name, Vector3 Position, Quaternion Rotation, float Health);

    /// <summary>A behaviour with a little work per frame, so a frame is not empty.</summary>
    public sealed class Spinner : Behaviour
    {
        private float _angle;

        protected override void OnFrame()
        {
            _angle += World.Time.DeltaTime;
            Transform.LocalRotation = Quaternion.CreateFromYawPitchRoll(_angle, 0, 0);
        }
    }
}
