using System.Numerics;
using FortuneIsland.Platform.Core;
using FortuneIsland.Platform.Storage;
using static FortuneIsland.Platform.Tests.Storage.StoreTesting;

namespace FortuneIsland.Platform.Tests.Storage;

/// <summary>I/O errors at every call and a disk that fills at every byte, during a full save.</summary>
public sealed class SaveStoreFaultTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void When_any_file_call_fails_the_previous_save_is_kept_byte_for_byte_and_the_game_goes_on(bool forGood)
    {
        var (setUp, oldBytes) = DiskWithOldSave();
        var calls = CountCalls(setUp);
        for (var failing = 1; failing <= calls; failing++)
        {
            var disk = setUp.Healed();
            disk.FailAtCall = failing;
            disk.FailForGood = forGood;
            var log = NewLog();
            var shown = new List<StoreProblem>();
            // The save as it was after the last call that went through.
            var lastGood = oldBytes;
            using (var store = Open(disk, log))
            {
                store.ProblemReported += shown.Add;
                FullSave(store, 2, () => lastGood = ErrorLines(log).Any() ? lastGood : Resolved(disk, Main)!);
                store.Flush();
            }

            var errors = ErrorLines(log).ToList();
            if (forGood)
            {
                // Nothing new reached the disk, one line said so, and the player was told. Only
                // when the folder flush itself fails, after the rename, is the new file (whole)
                // in place (one the calls went through), with the old one byte for byte beside it as the previous version.
                var files = disk.Files();
                Assert.True(
                    lastGood.SequenceEqual(Resolved(disk, Main)!) || (IsSound(disk) && lastGood.SequenceEqual(files[PathOf(Main) + ".bak"])),
                    $"call {failing}: the old save was not kept");
                Assert.Single(errors);
                Assert.Matches("^Could not (save|read save file) 'gameSave.es3': simulated I/O error at call [0-9]+", errors[0]);
                Assert.NotEmpty(shown);
            }
            else
            {
                // Once: the file is sound and every key holds its old value or its new one (a
                // save refused while the file could not be read stays old until the next one).
                Assert.True(errors.Count <= 1, string.Join("\n", errors));
                var freshLog = NewLog();
                using var fresh = Open(disk.Healed(), freshLog);
                var read = Contents(fresh, [Main])[Main];
                var old = Values(1);
                var @new = Values(2);
                Assert.Equal(old.Keys.Order(StringComparer.Ordinal), read.Keys.Order(StringComparer.Ordinal));
                Assert.All(read, p => Assert.True(p.Value.Equals(old[p.Key]) || p.Value.Equals(@new[p.Key]), $"call {failing}: {p.Key} = {p.Value}"));
                Assert.Empty(ErrorLines(freshLog));
            }

            // The game can save again once the disk works, and the temporary file is gone.
            var healed = disk.Healed();
            using (var store = Open(healed))
            {
                FullSave(store, 3);
            }

            Assert.DoesNotContain(healed.Files().Keys, p => p.EndsWith(".tmp", StringComparison.Ordinal));

            Assert.True(Reads(healed, 3), $"call {failing}: saving after the fault did not work");
        }
    }

    [Fact]
    public void A_disk_that_fills_at_any_byte_keeps_the_previous_save_and_a_later_flush_writes_everything()
    {
        var (setUp, oldBytes) = DiskWithOldSave();
        var size = SizeAfterOneChange(setUp);
        for (var space = 0; space < size; space++)
        {
            var disk = setUp.Healed();
            disk.SpaceLeft = space;
            var log = NewLog();
            var shown = new List<StoreProblem>();
            using var store = Open(disk, log);
            store.ProblemReported += shown.Add;
            store.Save("totalMoney", 2, Main);

            var files = disk.Files();
            Assert.Equal(oldBytes, files[PathOf(Main)]);
            Assert.DoesNotContain(files.Keys, p => p.EndsWith(".tmp", StringComparison.Ordinal));
            Assert.Equal(2, store.Load("totalMoney", 0, Main));

            // The game goes on saving into a full disk: still one line, and the player was told once.
            FullSave(store, 2);
            Assert.Equal(oldBytes, disk.Files()[PathOf(Main)]);
            Assert.Equal(["Could not save 'gameSave.es3': No space left on device"], ErrorLines(log));
            Assert.Equal([new StoreProblem(StoreProblemKind.CouldNotSave, Main, "could not save: No space left on device")], shown);

            disk.SpaceLeft = long.MaxValue;
            store.Flush();
            Assert.True(Reads(disk, 2), $"space {space}: the retry did not write the save");
        }
    }

    private static int SizeAfterOneChange(SimulatedDisk setUp)
    {
        var disk = setUp.Healed();
        using (var store = Open(disk))
        {
            store.Save("totalMoney", 2, Main);
        }

        return disk.Files()[PathOf(Main)].Length;
    }

    private static (SimulatedDisk Disk, byte[] OldBytes) DiskWithOldSave()
    {
        var disk = new SimulatedDisk();
        using (var store = Open(disk))
        {
            FullSave(store, 1);
        }

        return (disk.Healed(), disk.Files()[PathOf(Main)]);
    }

    private static long CountCalls(SimulatedDisk setUp)
    {
        var disk = setUp.Healed();
        using (var store = Open(disk))
        {
            FullSave(store, 2);
            store.Flush();
        }

        return disk.Calls;
    }

    /// <summary>The twelve keys of the game's full save, all derived from <paramref name="n"/>.</summary>
    private static void FullSave(SaveStore store, int n, Action? afterEach = null)
    {
        Action<SaveStore>[] calls =
        [
            s => s.Save("totalMoney", n, Main),
            s => s.Save("cashOnHand", n * 10, Main),
            s => s.Save("playerBalance", n * 100, Main),
            s => s.Save("timeElapsed", n * 1.5f, Main),
            s => s.Save("currentDay", n, Main),
            s => s.Save("playerPosition", new Vector3(n, 0, -n), Main),
            s => s.Save("purchasedHouses", new List<string> { $"House_{n}" }, Main),
            s => s.Save("completedBounties", new List<string> { $"Bandit_{n}" }, Main),
            s => s.Save("isWellPurchased", n % 2 == 0, Main),
            s => s.Save("wellCount", n, Main),
            s => s.Save("wellIncome", n * 50f, Main),
            s => s.Save("vehiclesData", new List<VehicleRecord> { new("Truck", new Vector3(n), Quaternion.Identity, 100) }, Main),
        ];
        foreach (var call in calls)
        {
            call(store);
            afterEach?.Invoke();
        }
    }

    private static Dictionary<string, SaveValue> Values(int n)
    {
        using var store = Open(new SimulatedDisk());
        FullSave(store, n);
        return Contents(store, [Main])[Main];
    }

    private static bool IsSound(SimulatedDisk disk)
    {
        var log = NewLog();
        using var store = Open(disk.Healed(), log);
        return store.FileExists(Main) && store.KeyExists("totalMoney", Main) && !ErrorLines(log).Any();
    }

    /// <summary>True when a fresh store reads the whole full save of <paramref name="n"/>.</summary>
    private static bool Reads(SimulatedDisk disk, int n)
    {
        var expected = new SimulatedDisk();
        using (var store = Open(expected))
        {
            FullSave(store, n);
        }

        using var a = Open(disk.Healed());
        using var b = Open(expected);
        return Same(Contents(a, [Main])[Main], Contents(b, [Main])[Main]);
    }
}
