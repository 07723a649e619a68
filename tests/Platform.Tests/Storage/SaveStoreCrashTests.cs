/*
 * Replays random but repeatable sequences of store calls on a simulated disk and cuts the power at
 * each step in turn. For one seed, Sequence makes the calls, Model records the contents of the
 * files after each of them, and CountSteps finds how many steps there are to cut at. Each cut run
 * then restarts the disk, opens a fresh store and compares what it reads with the recorded states
 * before and after the interrupted call. The same calls run on many stores, so they must depend on
 * nothing but the store they are given.
 */
using System.Numerics;
using FortuneIsland.Platform.Storage;
using static FortuneIsland.Platform.Tests.Storage.StoreTesting;

namespace FortuneIsland.Platform.Tests.Storage;

/// <summary>
/// Power cuts at every step of every write of seeded save sequences, the way SQLite tests its
/// commits: after each one a fresh store must read every file as it was after the last call
/// that returned, or as the call that was cut short would have left it.
/// </summary>
public sealed class SaveStoreCrashTests
{
    /// <summary>
    /// Several files, so a cut while writing one also shows whether the others were left alone.
    /// </summary>
    private static readonly string[] Files = [Main, SaveStore.DefaultFile, "slot2.sav"];

    [Fact]
    public void After_a_power_cut_at_any_step_every_file_holds_its_old_or_its_new_state()
    {
        var runs = 0;
        for (var seed = 0; seed < 300; seed++)
        {
            var calls = Sequence(seed);
            // history[i] holds the files before call i and history[i + 1] after it, so there is
            // one more entry than there are calls.
            var history = Model(calls);
            var steps = CountSteps(calls);
            for (var stop = 1; stop <= steps; stop++)
            {
                var disk = new SimulatedDisk { StopAtStep = stop };
                var cutDuring = -1;
                using (var store = Open(disk))
                {
                    // The loop goes on after the cut, so later calls also run against a dead disk
                    // and must not throw.
                    for (var i = 0; i < calls.Count; i++)
                    {
                        var before = disk.PoweredOff;
                        calls[i](store);
                        // True for a single call, the one during which the power went off.
                        if (!before && disk.PoweredOff)
                        {
                            cutDuring = i;
                        }
                    }
                }

                Assert.True(cutDuring >= 0, $"seed {seed}: step {stop} of {steps} never came");
                // A different number for each run while a sequence has fewer than 1,000 steps:
                // seed 7 cut at step 12 gives 7012. The same run gets the same number every time.
                var after = disk.Restart(seed * 1000 + stop);
                using var fresh = Open(after);
                var read = Contents(fresh, Files);
                foreach (var file in Files)
                {
                    // For a file the interrupted call did not touch, both states are equal, so it
                    // must be exactly as it was.
                    var old = history[cutDuring][file];
                    var @new = history[cutDuring + 1][file];
                    Assert.True(
                        Same(read[file], old) || Same(read[file], @new),
                        $"seed {seed}, power cut at step {stop} during call {cutDuring}: '{file}' holds [{Show(read[file])}], neither [{Show(old)}] nor [{Show(@new)}]");
                }

                // Looked at after the fresh store has read the files, so leftovers of the cut
                // write must be gone by then.
                Assert.DoesNotContain(after.Files().Keys, p => p.EndsWith(".tmp", StringComparison.Ordinal));
                runs++;
            }
        }

        // Guards against sequences that shrink to almost nothing: over 300 seeds this asks for
        // about 17 steps each.
        Assert.True(runs > 5000, $"only {runs} power cuts were tried");
    }

    /// <summary>Six to twelve calls of every kind, batches of four keys among them, over three files.</summary>
    private static List<Action<SaveStore>> Sequence(int seed)
    {
        // The seed settles the files, keys and numbers, so the seed in a failure message is enough
        // to repeat it.
        var random = new Random(seed);
        var calls = new List<Action<SaveStore>>();
        var count = random.Next(6, 13);
        for (var i = 0; i < count; i++)
        {
            var file = Files[random.Next(Files.Length)];
            var key = "k" + random.Next(4);
            var n = random.Next(-1000, 1000);
            // Six of the ten numbers have a case of their own; the other four fall to the plain
            // int save. Deletes may hit a file or key that does not exist yet.
            switch (random.Next(10))
            {
                case 0:
                    calls.Add(s => s.DeleteFile(file));
                    break;
                case 1:
                    calls.Add(s => s.DeleteKey(key, file));
                    break;
                case 2:
                    // Pads with 0 to 63 characters so that file sizes vary. The mask works for
                    // negative numbers too: -1 & 63 is 63.
                    calls.Add(s => s.Save(key, new List<string> { "House " + n, new string('x', n & 63) }, file));
                    break;
                case 3:
                    calls.Add(s => s.Save(key, new Vector3(n, n / 7f, -n), file));
                    break;
                case 4:
                    calls.Add(s => s.Save(key, n / 3f, file));
                    break;
                case 5:
                    // A full save: several keys that must land together or not at all.
                    calls.Add(s =>
                    {
                        var batch = new SaveBatch(file);
                        batch.Set("k0", n);
                        batch.Set("k1", new Vector3(n, 1, 2));
                        batch.Set("k2", new List<string> { "Bank", "House " + n });
                        batch.Set("k3", n / 5f);
                        s.Commit(batch);
                    });
                    break;
                default:
                    calls.Add(s => s.Save(key, n, file));
                    break;
            }
        }

        return calls;
    }

    /// <summary>The contents of every file after each prefix of the calls, from a store that never fails.</summary>
    private static List<Dictionary<string, Dictionary<string, SaveValue>>> Model(List<Action<SaveStore>> calls)
    {
        var disk = new SimulatedDisk();
        using var store = Open(disk);
        // Starts with the empty state, which is the old state if the first call is cut.
        var history = new List<Dictionary<string, Dictionary<string, SaveValue>>> { Contents(store, Files) };
        foreach (var call in calls)
        {
            call(store);
            history.Add(Contents(store, Files));
        }

        return history;
    }

    private static long CountSteps(List<Action<SaveStore>> calls)
    {
        var disk = new SimulatedDisk();
        using var store = Open(disk);
        foreach (var call in calls)
        {
            call(store);
        }

        // Read while the store is still open, so steps taken by closing it are not counted.
        return disk.Steps;
    }

    /// <summary>
    /// Sorted by key, so the three listings in a failure message can be compared side by side.
    /// </summary>
    private static string Show(Dictionary<string, SaveValue> values) => string.Join(", ", values.OrderBy(p => p.Key, StringComparer.Ordinal).Select(p => $"{p.Key}={p.Value}"));
}
