using FortuneIsland.Platform.Storage;
using static FortuneIsland.Platform.Tests.Storage.StoreTesting;

namespace FortuneIsland.Platform.Tests.Storage;

/// <summary>
/// The writer keeps its own copy of each file, changed call by call in the frame's order, and
/// writes it as one call left it while the frame goes on changing its own: what the frame saves
/// during a write is not in that write, and is in the next.
/// </summary>
public sealed class WriteInFlightTests
{
    private const int Keys = 60;

    private static readonly string[] KeyNames = [.. Enumerable.Range(0, Keys).Select(k => "key" + k)];

    public static TheoryData<string> ChangesDuringTheWrite => ["saves", "batch", "deleted key", "deleted file"];

    [Theory]
    [MemberData(nameof(ChangesDuringTheWrite))]
    public void A_change_made_while_a_write_is_on_its_way_to_disk_is_not_in_that_write_and_is_in_the_next(string change)
    {
        var disk = new RecordingDisk(new SimulatedDisk());
        using var store = new SaveStore(Folder, NewLog(), disk, new SaveStoreOptions { Time = new FixedTime() });
        var batch = new SaveBatch(Main);
        batch.Set("totalMoney", 2);
        batch.Set("playerBalance", 2);
        batch.Set("currentDay", 1);
        store.Commit(batch);
        store.Flush();

        // The next save's write is held at the disk: the writer has taken the file.
        disk.Hold();
        batch.Clear();
        batch.Set("totalMoney", 5);
        batch.Set("playerBalance", 5);
        store.Commit(batch);
        Assert.True(disk.Entered.Wait(TimeSpan.FromSeconds(10)), "the writer never reached the disk");

        var expected = new Dictionary<string, int>(StringComparer.Ordinal) { ["totalMoney"] = 7, ["playerBalance"] = 7, ["currentDay"] = 1 };
        switch (change)
        {
            case "saves":
                store.Save("totalMoney", 7, Main);
                store.Save("playerBalance", 7, Main);
                break;
            case "batch":
                batch.Clear();
                batch.Set("totalMoney", 7);
                batch.Set("playerBalance", 7);
                store.Commit(batch);
                break;
            case "deleted key":
                store.DeleteKey("currentDay", Main);
                expected = new(StringComparer.Ordinal) { ["totalMoney"] = 5, ["playerBalance"] = 5 };
                break;
            default:
                store.DeleteFile(Main);
                expected = [];
                break;
        }

        // The frame reads its own latest values at once, whatever the disk is doing.
        Assert.Equal(Shown(expected), Shown(store, Main));

        disk.Release();
        store.Flush();
        var written = disk.WritesOf(Main);
        Assert.Equal(["currentDay=1", "playerBalance=2", "totalMoney=2"], Decoded(written[0]));
        Assert.Equal(["currentDay=1", "playerBalance=5", "totalMoney=5"], Decoded(written[1]));
        if (expected.Count == 0)
        {
            Assert.Equal(2, written.Count);
            Assert.False(store.FileExists(Main));
        }
        else
        {
            Assert.Equal(3, written.Count);
            Assert.Equal(Shown(expected), Decoded(written[2]));
        }

        using var fresh = Open(disk.Inner.Healed());
        Assert.Equal(Shown(expected), Shown(fresh, Main));
    }

    [Theory]
    [InlineData("save", false)]
    [InlineData("save", true)]
    [InlineData("delete key", false)]
    [InlineData("delete key", true)]
    [InlineData("batch", false)]
    [InlineData("batch", true)]
    public void The_first_change_of_a_file_read_from_disk_keeps_its_other_keys(string change, bool writeBehind)
    {
        // The writer knows nothing of a file the frame has read: the first change must hand it
        // the whole file, after which single keys are enough.
        var disk = new SimulatedDisk();
        using (var first = Open(disk))
        {
            first.Save("a", 1, Main);
            first.Save("b", 2, Main);
            first.Save("c", 3, Main);
        }

        using (var store = new SaveStore(Folder, NewLog(), disk, new SaveStoreOptions { WriteBehind = writeBehind, Time = new FixedTime() }))
        {
            switch (change)
            {
                case "save":
                    store.Save("c", 30, Main);
                    break;
                case "delete key":
                    store.DeleteKey("c", Main);
                    break;
                default:
                    var batch = new SaveBatch(Main);
                    batch.Set("c", 30);
                    store.Commit(batch);
                    break;
            }

            store.Save("d", 4, Main);
            store.Flush();
        }

        using var fresh = Open(disk.Healed());
        var expected = change == "delete key" ? new[] { "a=1", "b=2", "d=4" } : ["a=1", "b=2", "c=30", "d=4"];
        Assert.Equal(expected, Shown(fresh, Main));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Every_write_made_while_the_frame_keeps_saving_is_a_state_the_frame_passed_through(int seed)
    {
        // The frame saves the money, then the balance, as the property code does after a sale,
        // and now and then a full save of both at once. Every file the writer makes must be a
        // state between two calls: the balance equal to the money or one behind, never a mix of
        // figures from different moments, and never older than the write before it.
        var random = new Random(seed);
        var disk = new RecordingDisk(new SimulatedDisk());
        var batch = new SaveBatch(Main);
        var last = 0;
        using (var store = new SaveStore(Folder, NewLog(), disk, new SaveStoreOptions { Time = new FixedTime() }))
        {
            // Saving without a pause, the frame keeps the writer settling until it takes the file
            // anyway (a tenth of a second at most), so each write is made while the frame saves on.
            var clock = System.Diagnostics.Stopwatch.StartNew();
            for (var n = 1; disk.Writes < 6 && clock.Elapsed < TimeSpan.FromSeconds(5); n++)
            {
                if (random.Next(8) == 0)
                {
                    batch.Clear();
                    batch.Set("playerBalance", n);
                    batch.Set("totalMoney", n);
                    store.Commit(batch);
                }
                else
                {
                    store.Save("totalMoney", n, Main);
                    store.Save("playerBalance", n, Main);
                }

                for (var k = 0; k < Keys; k++)
                {
                    store.Save(KeyNames[k], n, Main);
                }

                last = n;
            }

            Assert.Equal(last, store.Load("playerBalance", 0, Main));
        }

        var written = disk.WritesOf(Main);
        Assert.True(written.Count >= 6, $"only {written.Count} writes were made");
        var before = 0;
        foreach (var bytes in written)
        {
            Assert.True(SaveFileFormat.TryDecode(bytes, out var content, out var why), why);
            var money = (int)content.Values["totalMoney"].Value;
            var balance = (int)content.Values["playerBalance"].Value;
            Assert.InRange(money - balance, 0, 1);
            Assert.True(money >= before, $"a write of {money} came after one of {before}");
            before = money;

            // The other keys are saved after the pair, so they are one save behind it at most.
            for (var k = 0; k < Keys; k++)
            {
                if (content.Values.TryGetValue(KeyNames[k], out var value))
                {
                    Assert.InRange((int)value.Value, balance - 1, balance);
                }
            }
        }

        Assert.Contains($"totalMoney={last}", Decoded(written[^1]));
    }

    private static List<string> Shown(Dictionary<string, int> values) => [.. values.OrderBy(p => p.Key, StringComparer.Ordinal).Select(p => $"{p.Key}={p.Value}")];

    private static List<string> Shown(SaveStore store, string file) => [.. store.Entries(file).Select(p => $"{p.Key}={p.Value.Value}")];

    private static List<string> Decoded(byte[] bytes)
    {
        Assert.True(SaveFileFormat.TryDecode(bytes, out var content, out var why), why);
        return [.. content.Values.OrderBy(p => p.Key, StringComparer.Ordinal).Select(p => $"{p.Key}={p.Value.Value}")];
    }

    /// <summary>A disk that keeps a copy of every file written, and can hold the writer at its next write.</summary>
    private sealed class RecordingDisk(SimulatedDisk inner) : IStorageFileSystem
    {
        private readonly ManualResetEventSlim _open = new(true);
        private readonly List<(string Path, byte[] Bytes)> _writes = [];

        public SimulatedDisk Inner => inner;

        /// <summary>Set when a write reaches the disk while it is held.</summary>
        public ManualResetEventSlim Entered { get; } = new(false);

        public void Hold()
        {
            Entered.Reset();
            _open.Reset();
        }

        public void Release() => _open.Set();

        public int Writes
        {
            get
            {
                lock (_writes)
                {
                    return _writes.Count;
                }
            }
        }

        /// <summary>The bytes of every write of a file, in order (through its temporary file).</summary>
        public List<byte[]> WritesOf(string name)
        {
            var temp = PathOf(name) + SaveFileName.TempSuffix;
            lock (_writes)
            {
                return [.. _writes.Where(w => string.Equals(w.Path, temp, StringComparison.Ordinal)).Select(w => w.Bytes)];
            }
        }

        public void WriteFile(string path, ReadOnlySpan<byte> bytes)
        {
            if (!_open.IsSet)
            {
                Entered.Set();
                _open.Wait();
            }

            lock (_writes)
            {
                _writes.Add((path, bytes.ToArray()));
            }

            ((IStorageFileSystem)inner).WriteFile(path, bytes);
        }

        public bool FileExists(string path) => inner.FileExists(path);

        public bool DirectoryExists(string path) => inner.DirectoryExists(path);

        public void CreateDirectory(string path) => inner.CreateDirectory(path);

        public IReadOnlyList<string> ListFiles(string directory) => inner.ListFiles(directory);

        public byte[] ReadAllBytes(string path) => inner.ReadAllBytes(path);

        public IStorageFile Create(string path) => inner.Create(path);

        public void Move(string source, string destination, bool overwrite) => inner.Move(source, destination, overwrite);

        public void Delete(string path) => inner.Delete(path);

        public void FlushDirectory(string path) => inner.FlushDirectory(path);
    }
}
