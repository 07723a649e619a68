/*
 * Checks that a save reports its true outcome in the log, in LastSave and on the notice label, and
 * that loading replaces values outside their range. The constructor builds a started world on a
 * BrokenDisk that works until a test sets Broken. Tests that need a file in place before the
 * manager starts write it into the shared folder and open a second world there, because the
 * manager reads its file on start. Those tests close the second world's stores themselves; Dispose
 * closes the first world's and deletes the folder.
 */
using System.Numerics;
using FortuneIsland.Game.Save;
using FortuneIsland.Platform.Core;
using FortuneIsland.Platform.Storage;
using FortuneIsland.Platform.UI;

namespace FortuneIsland.Game.Tests.Save;

/// <summary>A disk that fails every file creation the way a full or read-only disk does.</summary>
internal sealed class BrokenDisk(string reason) : IStorageFileSystem
{
    /// <summary>
    /// False at first, so the store can open and the world can start normally; a test turns it on
    /// just before the save that must fail.
    /// </summary>
    public bool Broken { get; set; }

    /// <summary>
    /// Counts finished moves onto anything but a .bak file. Compare it before and after an action,
    /// since it is never set back.
    /// </summary>
    public int Replacements { get; private set; }

    public bool FileExists(string path) => DiskFileSystem.Instance.FileExists(path);

    public StorageEntryKind KindOf(string path) => DiskFileSystem.Instance.KindOf(path);

    public bool DirectoryExists(string path) => DiskFileSystem.Instance.DirectoryExists(path);

    public void CreateDirectory(string path) => DiskFileSystem.Instance.CreateDirectory(path);

    public IReadOnlyList<string> ListFiles(string directory) => DiskFileSystem.Instance.ListFiles(directory);

    public byte[] ReadAllBytes(string path) => DiskFileSystem.Instance.ReadAllBytes(path);

    /// <summary>
    /// The only operation that fails. Reading, moving and deleting still work while Broken is set,
    /// so a failed save is stopped at the point where it would create its file.
    /// </summary>
    public IStorageFile Create(string path) => Broken ? throw new IOException(reason) : DiskFileSystem.Instance.Create(path);

    public void Move(string source, string destination, bool overwrite)
    {
        // The move comes first, so one that throws is not counted.
        DiskFileSystem.Instance.Move(source, destination, overwrite);
        // Setting the old file aside as a .bak is part of the same save and would otherwise be
        // counted along with the replacement itself.
        if (!destination.EndsWith(".bak", StringComparison.Ordinal))
        {
            Replacements++;
        }
    }

    public void Delete(string path) => DiskFileSystem.Instance.Delete(path);

    public void FlushDirectory(string path) => DiskFileSystem.Instance.FlushDirectory(path);
}

/// <summary>Saves that say what happened, and loads that check what they read.</summary>
public sealed class SaveTruthTests : IDisposable
{
    /// <summary>
    /// This constant hides the File class of System.IO inside the test class, which is why the
    /// tests below spell out System.IO.File.
    /// </summary>
    private const string File = "gameSave.es3";
    /// <summary>
    /// xunit creates a new instance for each test case, so every case gets a folder of its own.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "fi-truth-" + Guid.NewGuid().ToString("N"));
    private readonly BrokenDisk _disk = new("No space left on device");
    private readonly World _world = new();
    private readonly SaveLoadManager _manager;
    private readonly Label _notice;
    private readonly SceneObject _player;

    public SaveTruthTests()
    {
        _world.MakeCurrent();
        // With writeBehind off the write is done by the time SaveGame returns, so tests can read
        // LastSave and the log straight away.
        _world.OpenStores(new UserDirectories(_folder, Path.Combine(_folder, "config"), Path.Combine(_folder, "logs")), _disk, writeBehind: false);
        _notice = _world.CreateObject("Note").Add(new Label());
        _player = _world.CreateObject("Player", new Vector3(8f, 0f, -8f), Quaternion.Identity);
        var bank = _world.CreateObject("Bank").Add<FortuneIsland.Game.Money.BankAccount>();
        var stats = _player.Add(new FortuneIsland.Game.Money.PlayerStats { bankAccount = bank });
        var cycle = _world.CreateObject("Cycle").Add(new FortuneIsland.Game.Clock.DayNightCycleWithFogAndClock());
        _manager = _world.CreateObject("Saves").Add(new SaveLoadManager
        {
            playerStats = stats,
            bankAccount = bank,
            dayNightCycle = cycle,
            playerTransform = _player.Transform,
            Notice = _notice,
            IslandHalfSize = 300f,
        });
        // Starts the components while the folder holds no save yet, so the manager begins with the
        // values set up here.
        _world.Step(0.02f);
    }

    public void Dispose()
    {
        // The store is closed before its folder is deleted from under it.
        _world.CloseStores();
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, recursive: true);
        }
    }

    [Fact]
    public void A_save_that_reaches_the_disk_says_Game_Saved_in_one_file_write()
    {
        var before = _disk.Replacements;
        _manager.SaveGame();
        Assert.True(_manager.LastSave!.Value.Written);
        Assert.Contains("Info: Game Saved!", TestLog.All(_world));
        // All keys of a full save go out in one replacement of the file, not one for each key.
        Assert.Equal(1, _disk.Replacements - before);
    }

    [Fact]
    public void A_save_that_fails_never_says_Game_Saved_and_shows_the_reason()
    {
        _disk.Broken = true;
        _manager.SaveGame();
        Assert.False(_manager.LastSave!.Value.Written);
        var lines = TestLog.All(_world);
        Assert.DoesNotContain("Info: Game Saved!", lines);
        Assert.Contains("Error: The game was not saved: No space left on device", lines);
        Assert.Contains("No space left on device", _notice.Text, StringComparison.Ordinal);

        // The notice goes away by itself.
        for (var i = 0; i < 400; i++)
        {
            _world.Step(0.02f);
        }

        Assert.Equal(string.Empty, _notice.Text);
    }

    [Fact]
    public void A_save_over_a_file_of_a_newer_version_is_refused_on_screen()
    {
        Directory.CreateDirectory(_folder);
        // Encodes an otherwise valid file one version above the current one, so the version is the
        // only reason to refuse it. The folder is created first because it may not exist before
        // the first save.
        System.IO.File.WriteAllBytes(Path.Combine(_folder, File), SaveFileFormat.Encode([new("totalMoney", SaveValue.Int(9))], SaveFileFormat.Version + 1));
        var world = new World();
        world.MakeCurrent();
        // Uses the ordinary disk, so a refusal here cannot come from a simulated write failure.
        world.OpenStores(new UserDirectories(_folder, Path.Combine(_folder, "config"), Path.Combine(_folder, "logs")), writeBehind: false);
        var notice = world.CreateObject("Note").Add(new Label());
        var manager = world.CreateObject("Saves").Add(new SaveLoadManager { Notice = notice });
        world.Step(0.02f);
        manager.SaveGame();
        Assert.False(manager.LastSave!.Value.Written);
        Assert.DoesNotContain("Info: Game Saved!", TestLog.All(world));
        Assert.Contains("newer version", notice.Text, StringComparison.Ordinal);
        world.CloseStores();
    }

    /// <summary>
    /// One key, its planted value and the exact warning for each case. A number below its range
    /// becomes the minimum (-5 days gives 1) and one above it the maximum (1e30 seconds gives
    /// 6000000). NaN is neither below nor above, and must become the minimum. A position is not
    /// clamped: if a coordinate is not finite, or lies beyond the half size of 300 as 900 does, the
    /// whole position is dropped and the player stays at the spawn point.
    /// </summary>
    public static TheoryData<string, SaveValue, string> AbsurdValues => new()
    {
        { "totalMoney", SaveValue.Int(int.MinValue), "Warning: Save key 'totalMoney' held -2147483648, outside 0 to 2147483647; using 0" },
        { "cashOnHand", SaveValue.Int(-500), "Warning: Save key 'cashOnHand' held -500, outside 0 to 2147483647; using 0" },
        { "currentDay", SaveValue.Int(-5), "Warning: Save key 'currentDay' held -5, outside 1 to 100000; using 1" },
        { "timeElapsed", SaveValue.Float(1e30f), "Warning: Save key 'timeElapsed' held 1E+30, outside 0 to 6000000; using 6000000" },
        { "timeElapsed", SaveValue.Float(float.NaN), "Warning: Save key 'timeElapsed' held NaN, outside 0 to 6000000; using 0" },
        { "wellCount", SaveValue.Int(-3), "Warning: Save key 'wellCount' held -3, outside 0 to 2147483647; using 0" },
        { "playerPosition", SaveValue.Position(new Vector3(float.NaN, 0f, 0f)), "Warning: Save key 'playerPosition' held the position (NaN, 0, 0), off the island; the player starts at the spawn point" },
        { "playerPosition", SaveValue.Position(new Vector3(1e38f, 0f, 0f)), "Warning: Save key 'playerPosition' held the position (1E+38, 0, 0), off the island; the player starts at the spawn point" },
        { "playerPosition", SaveValue.Position(new Vector3(0f, float.PositiveInfinity, 0f)), "Warning: Save key 'playerPosition' held the position (0, Infinity, 0), off the island; the player starts at the spawn point" },
        { "playerPosition", SaveValue.Position(new Vector3(0f, 0f, 900f)), "Warning: Save key 'playerPosition' held the position (0, 0, 900), off the island; the player starts at the spawn point" },
    };

    [Theory]
    [MemberData(nameof(AbsurdValues))]
    public void An_absurd_loaded_value_is_clamped_with_a_warning_naming_the_key(string key, SaveValue value, string warning)
    {
        ArgumentNullException.ThrowIfNull(value);
        _player.Transform.Position = new Vector3(40f, 0f, 40f);
        Directory.CreateDirectory(_folder);
        // The file holds just the key under test, so the other values keep their starting state.
        System.IO.File.WriteAllBytes(Path.Combine(_folder, File), SaveFileFormat.Encode([new(key, value)]));
        var world = new World();
        world.MakeCurrent();
        world.OpenStores(new UserDirectories(_folder, Path.Combine(_folder, "config"), Path.Combine(_folder, "logs")), writeBehind: false);
        var player = world.CreateObject("Player", new Vector3(8f, 0f, -8f), Quaternion.Identity);
        var bank = world.CreateObject("Bank").Add<FortuneIsland.Game.Money.BankAccount>();
        var stats = player.Add(new FortuneIsland.Game.Money.PlayerStats { bankAccount = bank });
        var cycle = world.CreateObject("Cycle").Add(new FortuneIsland.Game.Clock.DayNightCycleWithFogAndClock());
        // IslandHalfSize has to be set here as well, since the position cases are judged against
        // it.
        world.CreateObject("Saves").Add(new SaveLoadManager { playerStats = stats, bankAccount = bank, dayNightCycle = cycle, playerTransform = player.Transform, IslandHalfSize = 300f });
        world.Step(0.02f);
        world.Step(0.02f);

        Assert.Contains(warning, TestLog.All(world));
        Assert.True(stats.totalMoney >= 0 && bank.CashOnHand >= 0);
        Assert.InRange(cycle.currentDay, 1, SaveLoadManager.MaxDay);
        Assert.True(float.IsFinite(cycle.timeElapsed));
        // Holds for all the cases: without a position key the player was never moved, and with a
        // bad one the spawn point is kept. Height is left out of the comparison.
        Assert.Equal(new Vector3(8f, 0f, -8f), player.Transform.Position with { Y = 0f });
        world.CloseStores();
    }
}
