/*
 * Checks that a store with a background writer looks to its caller as if each change were written
 * at once, even while that writer is stuck at the disk. The first test follows one batch of mixed
 * types through a held write; the second makes 300 random calls beside a dictionary that models
 * the file. Both put a gate in front of a simulated disk, compare what the open store reads, then
 * open a second store on a healed copy of the disk to see what the file holds. The gate has to be
 * open before a flush, because the writer must get through it.
 */
using System.Numerics;
using FortuneIsland.Platform.Storage;
using static FortuneIsland.Platform.Tests.Storage.StoreTesting;

namespace FortuneIsland.Platform.Tests.Storage;

/// <summary>
/// A committed batch is the frame's copy of the values at the call: the writer makes the file
/// from it later, and every read in between sees it.
/// </summary>
public sealed class WriteBehindBatchTests
{
    [Fact]
    public void A_load_right_after_a_commit_sees_the_batch_while_the_writer_holds_it_and_later_changes_to_the_lists_are_not_saved()
    {
        var disk = new GatedDisk(new SimulatedDisk());
        using var store = new SaveStore(Folder, NewLog(), disk, new SaveStoreOptions { Time = new FixedTime() });
        // Flushed before the gate closes, so this key is already in the file. The batch must be
        // merged with it, not replace it, which both later reads of "old" check.
        store.Save("old", 1, Main);
        store.Flush();
        disk.Hold();

        var houses = new List<string> { "House 1" };
        var bounties = new HashSet<string>(StringComparer.Ordinal) { "Budi" };
        var cars = new List<VehicleRecord> { new("Car 1", new Vector3(1.5f, 0f, -2.25f), Quaternion.Identity, 80f) };
        var batch = new SaveBatch(Main);
        batch.Set("totalMoney", 1200);
        batch.Set("timeElapsed", 0.1f);
        batch.Set("isWellPurchased", true);
        batch.Set("playerPosition", new Vector3(3f, 4f, 5f));
        batch.Set("purchasedHouses", houses);
        batch.Set("completedBounties", bounties);
        batch.Set("vehiclesData", cars);
        var outcomes = new List<SaveOutcome>();
        store.Commit(batch, outcomes.Add);
        // Changed only after Commit has returned: had the store kept the collections themselves
        // and not their content, the reads below would show House 2, Joko and a health of 0.
        houses.Add("House 2");
        bounties.Add("Joko");
        cars[0] = cars[0] with { Health = 0f };

        // The callback may not report before the write is done, yet the loads that follow must
        // already give the new values.
        Assert.Empty(outcomes);
        Assert.Equal(1200, store.Load("totalMoney", 0, Main));
        Assert.Equal(["House 1"], store.Load<List<string>>("purchasedHouses", [], Main));
        Assert.Equal(["Budi"], store.Load<List<string>>("completedBounties", [], Main));
        Assert.Equal(80f, Assert.Single(store.Load<List<VehicleRecord>>("vehiclesData", [], Main)).Health);
        Assert.Equal(1, store.Load("old", 0, Main));

        disk.Release();
        store.Flush();
        Assert.True(Assert.Single(outcomes).Written);
        // The healed disk is a separate copy, and this store shares no memory with the first, so
        // its values can come only from the file.
        using var fresh = Open(disk.Inner.Healed());
        Assert.Equal(1200, fresh.Load("totalMoney", 0, Main));
        Assert.Equal(0.1f, fresh.Load("timeElapsed", 0f, Main));
        Assert.True(fresh.Load("isWellPurchased", false, Main));
        Assert.Equal(new Vector3(3f, 4f, 5f), fresh.Load("playerPosition", Vector3.Zero, Main));
        Assert.Equal(["House 1"], fresh.Load<List<string>>("purchasedHouses", [], Main));
        Assert.Equal(["Budi"], fresh.Load<List<string>>("completedBounties", [], Main));
        // The list now holds a health of 0; putting 80 back rebuilds the committed record, and
        // record equality compares its name, position and rotation too.
        Assert.Equal(cars[0] with { Health = 80f }, Assert.Single(fresh.Load<List<VehicleRecord>>("vehiclesData", [], Main)));
        Assert.Equal(1, fresh.Load("old", 0, Main));
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(2, true)]
    [InlineData(3, false)]
    [InlineData(4, false)]
    public void Commits_single_keys_and_deletions_in_any_order_read_and_land_as_if_each_were_written_at_once(int seed, bool writeBehind)
    {
        // A model of the file beside the store: at every read the store reads as the model,
        // whether the writer is held, behind or caught up, and the disk ends as the model.
        var random = new Random(seed);
        var disk = new GatedDisk(new SimulatedDisk());
        var model = new Dictionary<string, int>(StringComparer.Ordinal);
        var batch = new SaveBatch(Main);
        using (var store = new SaveStore(Folder, NewLog(), disk, new SaveStoreOptions { WriteBehind = writeBehind, Time = new FixedTime() }))
        {
            for (var call = 0; call < 300; call++)
            {
                // Only the write-behind runs close the gate, toggling it at about one call in ten.
                // A write made on the test's own thread would wait for a gate that only this
                // thread opens.
                if (writeBehind && random.Next(10) == 0)
                {
                    if (disk.Held)
                    {
                        disk.Release();
                    }
                    else
                    {
                        disk.Hold();
                    }
                }

                var key = "k" + random.Next(8);
                switch (random.Next(10))
                {
                    case < 5:
                        // One batch object serves the whole run and is cleared while the writer
                        // may still be busy with an earlier commit, so committed values must not
                        // depend on it.
                        batch.Clear();
                        // Sets one to four values, and a key can come up twice: k3=10 then k3=20
                        // leaves 20 in the model, so the last value must win in the batch too.
                        for (var n = random.Next(1, 5); n > 0; n--)
                        {
                            var k = "k" + random.Next(8);
                            var v = random.Next(1000);
                            batch.Set(k, v);
                            model[k] = v;
                        }

                        store.Commit(batch);
                        break;
                    case < 7:
                        var value = random.Next(1000);
                        store.Save(key, value, Main);
                        model[key] = value;
                        break;
                    case < 8:
                        store.DeleteKey(key, Main);
                        model.Remove(key);
                        break;
                    // An 8 deletes the file one time in four, about 7 times in 300 calls;
                    // otherwise it goes to the default case together with 9.
                    case < 9 when random.Next(4) == 0:
                        store.DeleteFile(Main);
                        model.Clear();
                        break;
                    default:
                        // The writer catches up and reports back before the next call.
                        disk.Release();
                        store.Flush();
                        break;
                }

                // A read puts the batches the writer holds into the frame's values: reading
                // now and then lets batches pile up behind the writer between reads.
                if (random.Next(6) == 0)
                {
                    Assert.Equal(Sorted(model), Read(store));
                }
            }

            disk.Release();
            store.Flush();
            Assert.Equal(Sorted(model), Read(store));
        }

        using var fresh = Open(disk.Inner.Healed());
        Assert.Equal(Sorted(model), Read(fresh));
    }

    /// <summary>
    /// Sorted by ordinal key because Read does not sort: the comparison also requires Entries to
    /// list its keys in that order.
    /// </summary>
    private static List<string> Sorted(Dictionary<string, int> model) => [.. model.OrderBy(p => p.Key, StringComparer.Ordinal).Select(p => $"{p.Key}={p.Value}")];

    private static List<string> Read(SaveStore store) => [.. store.Entries(Main).Select(p => $"{p.Key}={p.Value.Value}")];

    /// <summary>A disk whose writes wait while it is held, as a slow disk keeps the writer busy.</summary>
    private sealed class GatedDisk(SimulatedDisk inner) : IStorageFileSystem
    {
        private readonly ManualResetEventSlim _open = new(true);

        public SimulatedDisk Inner => inner;

        public bool Held => !_open.IsSet;

        /// <summary>
        /// Stops the next Create or Delete. One already past its wait runs on, and reads and moves
        /// are not held.
        /// </summary>
        public void Hold() => _open.Reset();

        public void Release() => _open.Set();

        public bool FileExists(string path) => inner.FileExists(path);

        public bool DirectoryExists(string path) => inner.DirectoryExists(path);

        public void CreateDirectory(string path) => inner.CreateDirectory(path);

        public IReadOnlyList<string> ListFiles(string directory) => inner.ListFiles(directory);

        public byte[] ReadAllBytes(string path) => inner.ReadAllBytes(path);

        public IStorageFile Create(string path)
        {
            // Waits before the inner disk is called, so its lock is not held meanwhile and the
            // test can still read through it.
            _open.Wait();
            return inner.Create(path);
        }

        public void Move(string source, string destination, bool overwrite) => inner.Move(source, destination, overwrite);

        public void Delete(string path)
        {
            _open.Wait();
            inner.Delete(path);
        }

        public void FlushDirectory(string path) => inner.FlushDirectory(path);
    }
}
