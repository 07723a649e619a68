/*
 * Checks that a committed SaveBatch lands as a single unit and that its callback hears the result,
 * then checks how SaveStore and DiskFileSystem cope with pipes, devices, links and folders at save
 * paths. The batch tests mostly follow one path: fill a batch, commit it with a list as the
 * callback, expect a single outcome, then look at the disk or the store. Faults come from a
 * SimulatedDisk there, while the special-entry tests work in a real temporary folder made by
 * TempFolder and removed by Dispose. Make puts the odd entry in place and has to run before the
 * store first touches that path.
 */
using System.Diagnostics;
using System.Numerics;
using FortuneIsland.Platform.Core;
using FortuneIsland.Platform.Storage;
using static FortuneIsland.Platform.Tests.Storage.StoreTesting;

namespace FortuneIsland.Platform.Tests.Storage;

/// <summary>A batch is one file write, and its committer hears whether it reached the disk.</summary>
public sealed class SaveBatchTests
{
    [Fact]
    public void A_batch_of_many_keys_is_one_file_write_and_is_reported_written()
    {
        var disk = new SimulatedDisk();
        using var store = Open(disk);
        // This earlier save leaves a file in place, so the commit has something to rename to the
        // backup; that rename is one of the six steps counted below.
        store.Save("old", 1, Main);
        // Counted after the first save, so the difference belongs to the commit alone.
        var stepsBefore = disk.Steps;
        var outcomes = new List<SaveOutcome>();
        var batch = new SaveBatch(Main);
        for (var i = 0; i < 12; i++)
        {
            batch.Set("k" + i, i);
        }

        store.Commit(batch, outcomes.Add);

        // create, write, flush, backup rename, rename, folder flush: one file's worth of steps.
        Assert.Equal(6, disk.Steps - stepsBefore);
        var outcome = Assert.Single(outcomes);
        Assert.True(outcome.Written);
        // A second store has to read from the disk, so these values cannot come from the first
        // store's memory. The old key must survive too: a batch adds to the file and does not
        // replace its other keys.
        using var fresh = Open(disk.Healed());
        Assert.Equal(1, fresh.Load("old", 0, Main));
        Assert.Equal(11, fresh.Load("k11", 0, Main));
    }

    [Fact]
    public void A_batch_written_behind_is_reported_only_once_it_is_on_disk()
    {
        var folder = TempFolder();
        var posted = new List<Action>();
        var log = NewLog();
        // The list is guarded by a lock because the store may post from another thread. The test
        // never runs the posted actions, so the outcome has to arrive by the end of Flush without
        // them.
        using var store = new SaveStore(folder, log, options: new SaveStoreOptions { PostToFrame = a => { lock (posted) { posted.Add(a); } } });
        var outcomes = new List<SaveOutcome>();
        var batch = new SaveBatch(Main);
        batch.Set("totalMoney", 5);
        store.Commit(batch, outcomes.Add);
        store.Flush();
        var outcome = Assert.Single(outcomes);
        Assert.True(outcome.Written);
        Assert.True(File.Exists(Path.Combine(folder, Main)));
        Directory.Delete(folder, recursive: true);
    }

    /// <summary>
    /// Each reason picks its own fault, and the same text must turn up in the outcome, so the
    /// committer learns the cause and not just that the write failed.
    /// </summary>
    [Theory]
    [InlineData("No space left on device")]
    [InlineData("simulated I/O error")]
    public void A_batch_that_cannot_be_written_is_reported_failed_with_the_reason(string reason)
    {
        var disk = new SimulatedDisk();
        var log = NewLog();
        using var store = Open(disk, log);
        // Saved while the disk still works, so the failing commit is a change to an existing file.
        store.Save("totalMoney", 1, Main);
        if (reason.StartsWith("No space", StringComparison.Ordinal))
        {
            // Far too little for a save: the digest in the file's header alone takes 64
            // characters.
            disk.SpaceLeft = 10;
        }
        else
        {
            // Counting on from the calls already made aims the fault at the commit and spares the
            // save that set the file up.
            disk.FailAtCall = disk.Calls + 1;
            disk.FailForGood = true;
        }

        var outcomes = new List<SaveOutcome>();
        var batch = new SaveBatch(Main);
        batch.Set("totalMoney", 2);
        batch.Set("currentDay", 3);
        store.Commit(batch, outcomes.Add);
        var outcome = Assert.Single(outcomes);
        Assert.False(outcome.Written);
        Assert.Contains(reason, outcome.Reason, StringComparison.Ordinal);
        Assert.NotEmpty(ErrorLines(log));
    }

    [Fact]
    public void A_batch_over_a_file_from_a_newer_version_is_refused_and_nothing_changes()
    {
        var disk = new SimulatedDisk();
        // One above the current version is enough to count as newer. The store may read such a
        // file but must refuse to change it.
        disk.Put(PathOf(Main), SaveFileFormat.Encode([new("totalMoney", SaveValue.Int(7))], version: SaveFileFormat.Version + 1));
        using var store = Open(disk);
        var outcomes = new List<SaveOutcome>();
        var batch = new SaveBatch(Main);
        batch.Set("totalMoney", 2);
        store.Commit(batch, outcomes.Add);
        Assert.False(Assert.Single(outcomes).Written);
        Assert.Contains("newer version", outcomes[0].Reason, StringComparison.Ordinal);
        // Asks the same store again: the refused 2 must not have stayed in its memory in place of
        // the 7 on disk.
        Assert.Equal(7, store.Load("totalMoney", 0, Main));
    }

    [Fact]
    public void A_batch_holding_a_value_the_store_cannot_keep_is_refused_whole()
    {
        var disk = new SimulatedDisk();
        using var store = Open(disk);
        var outcomes = new List<SaveOutcome>();
        var batch = new SaveBatch(Main);
        batch.Set("totalMoney", 2);
        // Set returns false for a type the store cannot hold, and that one refusal spoils the
        // batch: the sound totalMoney set before it must not be written either.
        Assert.False(batch.Set("bad", new object()));
        store.Commit(batch, outcomes.Add);
        Assert.False(Assert.Single(outcomes).Written);
        Assert.False(store.KeyExists("totalMoney", Main));
        // No file at all may appear, since the refusal has to come before the first write.
        Assert.Empty(disk.Files());
    }

    internal static string TempFolder()
    {
        // The GUID gives each call its own folder, so tests running side by side cannot meet in
        // one.
        var folder = Path.Combine(Path.GetTempPath(), "fi-batch-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        return folder;
    }
}

/// <summary>Pipes, devices, links and folders where a save should be, on the real disk.</summary>
public sealed class SaveStoreSpecialFileTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so every case starts with an empty folder of
    /// its own.
    /// </summary>
    private readonly string _folder = SaveBatchTests.TempFolder();

    /// <summary>
    /// These names are also the cases of the switch in Make. "folder" has no case of its own and is
    /// handled by the default, as a misspelt name would be.
    /// </summary>
    public static TheoryData<string> Kinds => ["fifo", "device link", "dangling link", "folder"];

    [Theory]
    [MemberData(nameof(Kinds))]
    public void A_special_entry_at_the_save_is_set_aside_and_the_previous_version_used(string kind)
    {
        // Windows has neither mkfifo nor /dev/zero, so the test ends here without checking
        // anything.
        if (OperatingSystem.IsWindows())
        {
            return;
        }

        var log = NewLog();
        var main = Path.Combine(_folder, Main);
        // The number 40 exists only in the backup, so loading it proves that the store passed over
        // the entry at the main path.
        File.WriteAllBytes(main + SaveFileName.BackupSuffix, SaveFileFormat.Encode([new("totalMoney", SaveValue.Int(40))]));
        Make(kind, main);

        // Opening a pipe with no writer can block, and /dev/zero has no end, so the time taken is
        // checked as well as the values.
        var clock = Stopwatch.StartNew();
        using (var store = new SaveStore(_folder, log, options: Inline))
        {
            Assert.Equal(40, store.Load("totalMoney", 0, Main));
            var outcomes = new List<SaveOutcome>();
            var batch = new SaveBatch(Main);
            batch.Set("totalMoney", 41);
            store.Commit(batch, outcomes.Add);
            // The reason is passed as the assertion message, so a failed write explains itself in
            // the test output.
            Assert.True(Assert.Single(outcomes).Written, outcomes[0].Reason);
        }

        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(10), "the store hung on the entry");
        Assert.Contains(log.Lines(LogLevel.Error), l => l.Contains("not a save file", StringComparison.Ordinal) && l.Contains("moved it aside", StringComparison.Ordinal));
        Assert.Equal(StorageEntryKind.RegularFile, DiskFileSystem.Instance.KindOf(main));
        // The odd entry must be kept under a new name, not deleted. File system entries are
        // listed, not just files, so that a folder set aside is found as well.
        Assert.Contains(Directory.EnumerateFileSystemEntries(_folder), p => Path.GetFileName(p).StartsWith(Main + SaveFileName.UnreadableInfix, StringComparison.Ordinal));
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void A_special_entry_at_the_backup_never_blocks_a_save(string kind)
    {
        if (OperatingSystem.IsWindows())
        {
            return;
        }

        var main = Path.Combine(_folder, Main);
        File.WriteAllBytes(main, SaveFileFormat.Encode([new("totalMoney", SaveValue.Int(40))]));
        Make(kind, main + SaveFileName.BackupSuffix);
        var log = NewLog();
        using var store = new SaveStore(_folder, log, options: Inline);
        var outcomes = new List<SaveOutcome>();
        var batch = new SaveBatch(Main);
        batch.Set("totalMoney", 41);
        store.Commit(batch, outcomes.Add);
        Assert.True(Assert.Single(outcomes).Written, outcomes[0].Reason);
        // A second write goes through the backup path again, after which an ordinary file must
        // stand there instead of the odd entry.
        store.Save("currentDay", 2, Main);
        Assert.Equal(StorageEntryKind.RegularFile, DiskFileSystem.Instance.KindOf(main + SaveFileName.BackupSuffix));
        using var fresh = new SaveStore(_folder, NewLog(), options: Inline);
        Assert.Equal(41, fresh.Load("totalMoney", 0, Main));
        Assert.Equal(2, fresh.Load("currentDay", 0, Main));
    }

    [Fact]
    public void The_disk_tells_each_kind_of_entry_apart()
    {
        if (OperatingSystem.IsWindows())
        {
            return;
        }

        // Both links are expected as links: KindOf judges the entry itself and not its target.
        // Otherwise the first would come back as a device and the dangling one as missing.
        var expected = new Dictionary<string, StorageEntryKind>
        {
            ["fifo"] = StorageEntryKind.Fifo,
            ["device link"] = StorageEntryKind.SymbolicLink,
            ["dangling link"] = StorageEntryKind.SymbolicLink,
            ["folder"] = StorageEntryKind.Directory,
        };
        foreach (var (kind, want) in expected)
        {
            var path = Path.Combine(_folder, kind.Replace(' ', '-'));
            Make(kind, path);
            Assert.Equal(want, DiskFileSystem.Instance.KindOf(path));
        }

        File.WriteAllText(Path.Combine(_folder, "plain"), "x");
        Assert.Equal(StorageEntryKind.RegularFile, DiskFileSystem.Instance.KindOf(Path.Combine(_folder, "plain")));
        Assert.Equal(StorageEntryKind.Missing, DiskFileSystem.Instance.KindOf(Path.Combine(_folder, "none")));
        Assert.Equal(StorageEntryKind.Device, DiskFileSystem.Instance.KindOf("/dev/zero"));
    }

    [Fact]
    public void A_read_stops_at_the_limit_even_on_an_endless_device()
    {
        if (OperatingSystem.IsWindows())
        {
            return;
        }

        // The limit is 65,536 bytes. It has to be enforced while reading, because an endless
        // device reports no useful length to check beforehand.
        Assert.Throws<SaveFileTooLargeException>(() => DiskFileSystem.Instance.ReadAllBytes("/dev/zero", 1 << 16));
    }

    /// <summary>
    /// Deleting the folder removes the links themselves and leaves /dev/zero alone.
    /// </summary>
    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>
    /// Creates the named kind of entry at a path where nothing exists yet.
    /// </summary>
    internal static void Make(string kind, string path)
    {
        switch (kind)
        {
            case "fifo":
                using (var p = Process.Start("mkfifo", [path]))
                {
                    // The caller uses the path at once, so the pipe has to exist before this
                    // method returns.
                    p.WaitForExit();
                }

                break;
            case "device link":
                File.CreateSymbolicLink(path, "/dev/zero");
                break;
            case "dangling link":
                // A symbolic link can be created without its target existing, which is what makes
                // this one dangle.
                File.CreateSymbolicLink(path, "/nonexistent/save");
                break;
            default:
                Directory.CreateDirectory(path);
                break;
        }
    }
}
