/*
 * Pins down the save store with fixed examples: exact round trips, file copies and deletions,
 * refused values, log texts, the JSON on disk and writing behind. Most tests open a store on a
 * SimulatedDisk and then a second one on the same disk to play a restart. Two use a real temporary
 * folder, which Dispose removes, and one goes through World to see problems delivered by its
 * frames. SaveAs, LoadAs and AssertSame serve the round-trip theory, turning boxed samples back
 * into typed calls and comparing floats by their bits.
 */
using System.Numerics;
using System.Text;
using System.Text.Json;
using FortuneIsland.Platform.Core;
using FortuneIsland.Platform.Storage;
using static FortuneIsland.Platform.Tests.Storage.StoreTesting;

namespace FortuneIsland.Platform.Tests.Storage;

public sealed class SaveStoreTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, so every test gets a folder name of its own and
    /// parallel runs do not collide.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "fi-saves-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Tests that stay on the simulated disk do not create the folder, and Directory.Delete
        // throws when it is missing.
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, recursive: true);
        }
    }

    /// <summary>
    /// Each row pairs the kind name expected from SaveValue.KindName with a sample. The samples sit
    /// where a text format easily loses something: the smallest int, negative zero, subnormals, a
    /// NaN with extra payload bits, infinity, the largest float, quotes and control characters, and
    /// empty strings and lists.
    /// </summary>
    public static TheoryData<string, object> EveryType() => new()
    {
        { "int", -2147483648 },
        { "float", -0f },
        { "float", 1.1754942E-38f },
        { "float", float.NaN },
        { "float", BitConverter.Int32BitsToSingle(0x7FC00123) },
        { "float", float.NegativeInfinity },
        { "bool", true },
        { "string", "Rumah \"besar\" ✅ \n\t\u0000 ⚠️" },
        { "string", string.Empty },
        { "position", new Vector3(1.5f, -0f, 3.4028235E+38f) },
        { "rotation", new Quaternion(0.1f, 0.2f, 0.3f, 0.9273618f) },
        { "strings", new List<string> { "House_1", "", "House 2 ✅" } },
        { "strings", new List<string>() },
        { "positions", new List<Vector3> { new(1, 2, 3), new(-4.25f, 0.1f, 1e-45f) } },
        {
            "records", new List<VehicleRecord>
            {
                new("Truck", new Vector3(10.1f, 0, -3), Quaternion.CreateFromYawPitchRoll(1.3f, 0, 0), 0f),
                new("Car ✅", new Vector3(-0f, float.Epsilon, 7), Quaternion.Identity, 99.9f),
            }
        },
    };

    [Theory]
    [MemberData(nameof(EveryType))]
    public void A_value_comes_back_exactly_in_this_run_and_after_a_restart_in_named_and_default_files(string kind, object value)
    {
        // A null file name selects the default file, so both ways of naming a file go through the
        // same steps, each on a fresh disk.
        foreach (var file in new string?[] { Main, null })
        {
            var disk = new SimulatedDisk();
            using (var store = Open(disk))
            {
                SaveAs(store, value, file);
                // This read happens while the saving store is still open; the one below uses a new
                // store, after the first has been disposed, and so depends on what reached the
                // disk.
                AssertSame(value, LoadAs(store, value, file));
            }

            using var restarted = Open(disk);
            AssertSame(value, LoadAs(restarted, value, file));
            // Single also proves that the one save left exactly one entry in the file.
            Assert.Equal(kind, SaveValue.KindName(restarted.Entries(file).Single().Value.Kind));
        }
    }

    [Fact]
    public void Other_keys_survive_a_write_and_the_two_files_keep_their_own_values()
    {
        var disk = new SimulatedDisk();
        using (var store = Open(disk))
        {
            store.Save("totalIncome", 500, Main);
            store.Save("totalWells", 2, Main);
            store.Save("totalIncome", 9000);
            store.Save("totalHouses", 4);
            // totalIncome exists in both files. This rewrite of the named file has to keep its
            // totalWells and leave the 9000 in the default file alone.
            store.Save("totalIncome", 650, Main);
        }

        using var restarted = Open(disk);
        Assert.Equal(650, restarted.Load("totalIncome", 0, Main));
        Assert.Equal(2, restarted.Load("totalWells", 0, Main));
        Assert.Equal(9000, restarted.Load<int>("totalIncome"));
        Assert.Equal(4, restarted.Load<int>("totalHouses"));
        Assert.False(restarted.KeyExists("totalHouses", Main));
    }

    [Fact]
    public void A_copied_file_holds_the_same_keys_after_a_restart_and_a_bad_copy_changes_nothing()
    {
        var disk = new SimulatedDisk();
        // Collects one outcome per CopyFile call, in call order: a good copy, a missing source, a
        // file onto itself and a target name that is refused. The list is checked after the store
        // is closed, when all four must have reported.
        var outcomes = new List<SaveOutcome>();
        using (var store = Open(disk))
        {
            store.Save("totalMoney", 1234, Main);
            store.Save("completedBounties", new List<string> { "Joko" }, Main);
            store.Save("totalMoney", 9, "aside.es3");
            store.Save("old", true, "aside.es3");
            store.CopyFile(Main, "aside.es3", outcomes.Add);
            store.CopyFile("missing.es3", "other.es3", outcomes.Add);
            store.CopyFile(Main, Main, outcomes.Add);
            store.CopyFile(Main, "bad:name", outcomes.Add);
            // Deleting the source after the copy shows that the copy stands on its own: 1234 must
            // still load from aside.es3.
            store.DeleteFile(Main);
        }

        Assert.Equal([true, false, false, false], outcomes.Select(o => o.Written));
        Assert.Contains("does not exist", outcomes[1].Reason, StringComparison.Ordinal);
        using var restarted = Open(disk);
        Assert.False(restarted.FileExists(Main));
        Assert.False(restarted.FileExists("other.es3"));
        Assert.Equal(1234, restarted.Load("totalMoney", 0, "aside.es3"));
        Assert.Equal(["Joko"], restarted.Load<List<string>>("completedBounties", [], "aside.es3"));

        // The copy replaces what the file held: a key only the old one had is gone.
        Assert.False(restarted.KeyExists("old", "aside.es3"));
    }

    [Fact]
    public void Existence_and_deletion_of_keys_and_files()
    {
        var disk = new SimulatedDisk();
        using var store = Open(disk);
        Assert.False(store.FileExists(Main));
        Assert.False(store.KeyExists("wellCount", Main));
        Assert.Equal(7, store.Load("wellCount", 7, Main));

        store.Save("wellCount", 1, Main);
        store.Save("housePositions", new List<Vector3> { Vector3.One });
        store.Save("totalHouses", 1);
        Assert.True(store.FileExists(Main));
        Assert.True(store.KeyExists("wellCount", Main));

        store.DeleteKey("housePositions");
        store.DeleteFile(Main);
        // Opened while the first store is still open and without a flush, so both deletions must
        // already be on disk.
        using var restarted = Open(disk);
        Assert.False(restarted.FileExists(Main));
        Assert.False(restarted.KeyExists("wellCount", Main));
        Assert.False(restarted.KeyExists("housePositions"));
        Assert.Equal(1, restarted.Load<int>("totalHouses"));
        // The prefix test also covers names that only extend the save's own, such as its ".bak",
        // so deleting a file must take the previous version with it.
        Assert.DoesNotContain(disk.Files().Keys, p => p.StartsWith(PathOf(Main), StringComparison.Ordinal));
    }

    [Fact]
    public void A_value_of_another_type_gives_the_default_and_a_warning()
    {
        var log = NewLog();
        using var store = Open(new SimulatedDisk(), log);
        store.Save("isWellPurchased", true, Main);
        store.Save("vehiclesData", new List<VehicleRecord> { new("Truck", Vector3.Zero, Quaternion.Identity, 1) }, Main);

        // A mismatch hands back the caller's default, here -1, and null in the next two loads.
        // Each one logs a warning naming the kind held and the type asked for, in the order of the
        // loads.
        Assert.Equal(-1, store.Load("isWellPurchased", -1, Main));
        Assert.Null(store.Load<List<string>>("vehiclesData", null!, Main));
        Assert.Null(store.Load<List<(int A, int B)>>("vehiclesData", null!, Main));
        Assert.Equal(
            [
                "Save key 'isWellPurchased' in 'gameSave.es3' holds a bool, not an int; using the default",
                "Save key 'vehiclesData' in 'gameSave.es3' holds a list of records, not a List<String>; using the default",
                "Save key 'vehiclesData' in 'gameSave.es3' holds a list of records, not a List<ValueTuple`2>; using the default",
            ],
            log.Lines(LogLevel.Warning));
        // The failed load left the stored value as it was: asked for as a bool, it still reads
        // true.
        Assert.True(store.Load("isWellPurchased", false, Main));
    }

    [Fact]
    public void A_value_the_store_cannot_keep_is_refused_and_nothing_is_written()
    {
        var log = NewLog();
        var disk = new SimulatedDisk();
        using var store = Open(disk, log);
        // 12.5 is a double, which is refused and not narrowed to a float.
        store.Save("money", 12.5, Main);
        store.Save("name", (string)null!, Main);
        // A list whose elements are neither strings nor positions is judged as a list of records,
        // hence the wording of the message expected below.
        store.Save("numbers", new List<int> { 1, 2 }, Main);
        store.Save(string.Empty, 1, Main);

        // Not even an empty file may appear, as no call in this test carried a value the store
        // accepts.
        Assert.Empty(disk.Files());
        Assert.Equal(
            [
                "Cannot save 'money' in 'gameSave.es3': a Double is not a type the save store keeps; nothing was written",
                "Cannot save 'name' in 'gameSave.es3': the value is null; nothing was written",
                "Cannot save 'numbers' in 'gameSave.es3': a List<Int32> is not a list of records; nothing was written",
                "A save key in 'gameSave.es3' was empty; nothing was done",
            ],
            ErrorLines(log));
    }

    [Fact]
    public void The_store_keeps_a_copy_the_caller_cannot_change_afterwards()
    {
        using var store = Open(new SimulatedDisk());
        var houses = new List<string> { "A" };
        store.Save("purchasedHouses", houses, Main);
        // Changing the list after the save tests the copy made on the way in; adding "C" to the
        // loaded list tests the one made on the way out. If either were shared, the last load
        // would show more than "A".
        houses.Add("B");
        var loaded = store.Load<List<string>>("purchasedHouses", [], Main);
        loaded.Add("C");
        Assert.Equal(["A"], store.Load<List<string>>("purchasedHouses", [], Main));
    }

    [Fact]
    public void On_disk_a_save_is_readable_versioned_json_and_the_previous_version_is_kept_beside_it()
    {
        using (var store = new SaveStore(_folder, NewLog(), options: Inline))
        {
            // Two saves are needed: the first writes 100, and the second writes 250 and moves the
            // 100 into the ".bak" file.
            store.Save("totalMoney", 100, Main);
            store.Save("totalMoney", 250, Main);
        }

        var text = File.ReadAllText(Path.Combine(_folder, Main), Encoding.UTF8);
        using var json = JsonDocument.Parse(text);
        Assert.Equal("FortuneIsland save", json.RootElement.GetProperty("format").GetString());
        Assert.Equal(1, json.RootElement.GetProperty("version").GetInt32());
        // Matches the text itself, so the two-space indent, the "\n" line ends, the order of type
        // before value and the final newline are all part of the checked format.
        Assert.Contains("\n  \"data\": {\n    \"totalMoney\": {\n      \"type\": \"int\",\n      \"value\": 250\n    }\n  }\n}\n", text, StringComparison.Ordinal);
        Assert.Contains("\"value\": 100", File.ReadAllText(Path.Combine(_folder, Main + ".bak")), StringComparison.Ordinal);
        // Listing the whole folder also proves that no temporary file stays behind.
        Assert.Equal([Main, Main + ".bak"], Directory.GetFiles(_folder).Select(Path.GetFileName).Order(StringComparer.Ordinal));
    }

    [Fact]
    public void Writing_behind_a_load_right_after_a_save_sees_it_and_a_flush_puts_every_call_on_disk_in_order()
    {
        // Without the Inline option the store writes behind, so the load in the loop has to see a
        // value that may not be on disk yet.
        using (var store = new SaveStore(_folder, NewLog()))
        {
            for (var i = 0; i < 200; i++)
            {
                store.Save("totalMoney", i, Main);
                store.Save("currentDay", i);
                Assert.Equal(i, store.Load("totalMoney", -1, Main));
            }

            store.Flush();
            // A second store on the same folder, opened while the first is still in use, sees only
            // what the flush wrote: 199, the last value of the loop.
            using var meanwhile = new SaveStore(_folder, NewLog(), options: Inline);
            Assert.Equal(199, meanwhile.Load("totalMoney", -1, Main));
            // Saved after the flush, so only disposing the store can bring 1000 to disk for the
            // restart below.
            store.Save("totalMoney", 1000, Main);
        }

        using var restarted = new SaveStore(_folder, NewLog());
        Assert.Equal(1000, restarted.Load("totalMoney", -1, Main));
        Assert.Equal(199, restarted.Load<int>("currentDay"));
    }

    [Fact]
    public void Temporary_files_left_by_a_crash_are_removed_at_the_next_start_and_nothing_else()
    {
        var disk = new SimulatedDisk();
        // Put plants the files directly, as if an earlier run had left them. Opening the store is
        // enough to remove the ".tmp" file; the set-aside unreadable file and the unrelated note
        // must stay.
        disk.Put(PathOf(Main + ".tmp"), [1, 2, 3]);
        disk.Put(PathOf("notes.txt"), [1]);
        disk.Put(PathOf("a.unreadable-20300101-000000"), [1]);
        var log = NewLog();
        using var store = Open(disk, log);
        Assert.Equal([PathOf("a.unreadable-20300101-000000"), PathOf("notes.txt")], disk.Files().Keys.Order(StringComparer.Ordinal));
        Assert.Equal(["Removed 'gameSave.es3.tmp', left by a save that was cut short"], log.Lines(LogLevel.Info));
    }

    [Fact]
    public void Problems_met_by_the_writer_thread_reach_the_log_and_the_screen_at_the_next_frame()
    {
        var world = new World();
        // Ten bytes cannot hold a save, since the format name alone is longer, so the write is
        // bound to fail.
        var disk = new SimulatedDisk { SpaceLeft = 10 };
        world.OpenStores(new UserDirectories(Folder, "/config", "/logs"), disk);
        var shown = new List<StoreProblem>();
        world.Saves!.ProblemReported += shown.Add;
        world.Saves.Save("totalMoney", 5, Main);
        // The failed write does not take the value from the running game, which still reads 5.
        Assert.Equal(5, world.Saves.Load("totalMoney", 0, Main));

        // The writer thread fails at a moment the test cannot know, so frames are stepped until
        // the problem shows up. The loop sleeps 5 ms a frame and gives up after 1000 frames,
        // roughly five seconds, leaving the assertion below to fail.
        for (var frame = 0; frame < 1000 && shown.Count == 0; frame++)
        {
            world.Step(1f / 60f);
            Thread.Sleep(5);
        }

        Assert.Equal([new StoreProblem(StoreProblemKind.CouldNotSave, Main, "could not save: No space left on device")], shown);
        Assert.Equal(["Could not save 'gameSave.es3': No space left on device"], ErrorLines(world.Log));
        world.CloseStores();
        // Checked after the stores are closed, so no partial or temporary file may be left by the
        // failed save or by closing.
        Assert.Empty(disk.Files());
    }

    private static void SaveAs(SaveStore store, object value, string? file)
    {
        // The samples arrive boxed as object. Matching on the type gives each call its real static
        // type, without which Save would be asked to keep an object.
        switch (value)
        {
            case int v: store.Save("k", v, file); break;
            case float v: store.Save("k", v, file); break;
            case bool v: store.Save("k", v, file); break;
            case string v: store.Save("k", v, file); break;
            case Vector3 v: store.Save("k", v, file); break;
            case Quaternion v: store.Save("k", v, file); break;
            case List<string> v: store.Save("k", v, file); break;
            case List<Vector3> v: store.Save("k", v, file); break;
            case List<VehicleRecord> v: store.Save("k", v, file); break;
            // Throws so that a new kind of sample cannot pass without a case here and in LoadAs.
            default: throw new ArgumentException(value.GetType().Name);
        }
    }

    /// <summary>
    /// Only the type of like matters; its value is not used. Each default differs from every sample
    /// of its type, so a load that falls back to it fails the comparison: 0f has other bits than
    /// -0f, and null differs from an empty string or list.
    /// </summary>
    private static object? LoadAs(SaveStore store, object like, string? file) => like switch
    {
        int => store.Load("k", 0, file),
        float => store.Load("k", 0f, file),
        bool => store.Load("k", false, file),
        string => store.Load<string>("k", null!, file),
        Vector3 => store.Load("k", Vector3.Zero, file),
        Quaternion => store.Load("k", Quaternion.Zero, file),
        List<string> => store.Load<List<string>>("k", null!, file),
        List<Vector3> => store.Load<List<Vector3>>("k", null!, file),
        List<VehicleRecord> => store.Load<List<VehicleRecord>>("k", null!, file),
        _ => throw new ArgumentException(like.GetType().Name),
    };

    /// <summary>Equal, with every float compared bit for bit.</summary>
    private static void AssertSame(object expected, object? actual)
    {
        Assert.NotNull(actual);
        Assert.Equal(Bits(expected), Bits(actual));

        // Turns a value into text built from its parts, with a float as eight hex digits: -0f
        // gives 80000000 and 0f gives 00000000, which == would treat as equal. NaNs with different
        // payloads differ as well.
        static string Bits(object o) => o switch
        {
            float f => BitConverter.SingleToInt32Bits(f).ToString("x8", System.Globalization.CultureInfo.InvariantCulture),
            Vector3 v => $"{Bits(v.X)} {Bits(v.Y)} {Bits(v.Z)}",
            Quaternion q => $"{Bits(q.X)} {Bits(q.Y)} {Bits(q.Z)} {Bits(q.W)}",
            VehicleRecord r => $"{r.Name}|{Bits(r.Position)}|{Bits(r.Rotation)}|{Bits(r.Health)}",
            System.Collections.IEnumerable list when o is not string => "[" + string.Join(";", list.Cast<object>().Select(Bits)) + "]",
            _ => o.ToString()!,
        };
    }
}
