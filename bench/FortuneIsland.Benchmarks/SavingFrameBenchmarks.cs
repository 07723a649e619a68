using BenchmarkDotNet.Attributes;
using FortuneIsland.Game.Save;
using FortuneIsland.Platform.Core;
using FortuneIsland.Platform.Storage;

namespace FortuneIsland.Benchmarks;

/// <summary>
/// The game's own town, headless, over a real save folder: a second of frames (60) against the
/// same second with one full save of the game in it, as the save button makes one (the goal:
/// at most 1.1× the frames without it). The store writes behind, so the frame thread pays for
/// copying the values into the store's pooled buffers, not for encoding them or for the disk.
/// The game saves only when asked (the save button, a completed bounty, the console), never on
/// a timer, so a save every second is more than a player makes; and headless that second of
/// frames passes in about a millisecond of wall time, so here the writer is always still busy
/// with the last save when the next comes, which the game never sees.
/// </summary>
[MemoryDiagnoser]
public class SavingFrameBenchmarks
{
    private const float Dt = 1f / 60f;
    private const int FramesPerSave = 60;

    private string _folder = string.Empty;
    private World _world = null!;
    private SaveLoadManager _saves = null!;

    [GlobalSetup(Target = nameof(FramesWithSaveNoDisk))]
    public void SetUpNoDisk() => SetUp(new NoDisk());

    [GlobalSetup(Targets = [nameof(Frames), nameof(FramesWithSave), nameof(SaveOnly)])]
    public void SetUpDisk() => SetUp(null);

    private void SetUp(IStorageFileSystem? disk)
    {
        _folder = Path.Combine(Path.GetTempPath(), "fi-bench-saving-" + Guid.NewGuid().ToString("N"));
        // Built as the headless game builds it: no ad served, so none stops the town's clock.
        _world = App.Simulator.CreateWorld(seed: 1);
        _world.OpenStores(new UserDirectories(_folder, Path.Combine(_folder, "config"), Path.Combine(_folder, "logs")), disk);
        _world.Scenes.Load("MainScene");
        for (var i = 0; i < 240; i++)
        {
            _world.Step(Dt);
        }

        _saves = _world.FindFirst<SaveLoadManager>()!;
        _saves.SaveGame();
        _world.Saves!.Flush();
        _world.Log.Capacity = 64;
    }

    [GlobalCleanup]
    public void CleanUp()
    {
        _world.CloseStores();
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, recursive: true);
        }
    }

    [Benchmark(Baseline = true, Description = "a second of town frames")]
    public void Frames()
    {
        for (var i = 0; i < FramesPerSave; i++)
        {
            _world.Step(Dt);
        }
    }

    [Benchmark(Description = "the same second with one full save")]
    public void FramesWithSave()
    {
        _saves.SaveGame();
        for (var i = 0; i < FramesPerSave; i++)
        {
            _world.Step(Dt);
        }
    }

    [Benchmark(Description = "the same with the writer's disk a no-op")]
    public void FramesWithSaveNoDisk()
    {
        _saves.SaveGame();
        for (var i = 0; i < FramesPerSave; i++)
        {
            _world.Step(Dt);
        }
    }

    /// <summary>
    /// Saves back to back, hundreds of times faster than the writer can put them on disk: the
    /// buffers of the saves before are still out, so each call takes new ones (the bytes shown).
    /// Once the last save is on disk a save leaves only its two bank log lines (a test checks it).
    /// </summary>
    [Benchmark(Description = "one full save, frame thread only")]
    public void SaveOnly() => _saves.SaveGame();
}

/// <summary>A disk that takes every write and keeps nothing: the writer thread without the disk.</summary>
internal sealed class NoDisk : IStorageFileSystem
{
    public bool FileExists(string path) => false;

    public bool DirectoryExists(string path) => true;

    public void CreateDirectory(string path)
    {
    }

    public IReadOnlyList<string> ListFiles(string directory) => [];

    public byte[] ReadAllBytes(string path) => throw new FileNotFoundException(path);

    public IStorageFile Create(string path) => new Sink();

    public void Move(string source, string destination, bool overwrite)
    {
    }

    public void Delete(string path)
    {
    }

    public void FlushDirectory(string path)
    {
    }

    private sealed class Sink : IStorageFile
    {
        public void Write(ReadOnlySpan<byte> bytes)
        {
        }

        public void FlushToDisk()
        {
        }

        public void Dispose()
        {
        }
    }
}
