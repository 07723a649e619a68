/*
 * Runs the save store against a plain dictionary model with random command sequences, and checks
 * that floats keep their exact bits through encoding, saving and loading. Commands() generates
 * arrays of Command values, which the first property applies in step to a SaveStore on a
 * SimulatedDisk and to the model. Matches compares the two after a reload or a power cut, while
 * Empty and Copy build the model's states. The float property needs no model: it sends raw bit
 * patterns through SaveFileFormat and through vehicle records, both within one store and across a
 * second store on the same disk.
 */
using System.Numerics;
using FortuneIsland.Platform.Storage;
using FsCheck;
using FsCheck.Fluent;
using FsCheck.Xunit;
using static FortuneIsland.Platform.Tests.Storage.StoreTesting;

namespace FortuneIsland.Platform.Tests.Storage;

/// <summary>Random sequences against a model, and floats of every bit pattern.</summary>
public sealed class SaveStorePropertyTests
{
    /// <summary>
    /// Command.File is an index into this array, and the generators draw it from 0 to 1, so another
    /// file here also needs a wider range there.
    /// </summary>
    private static readonly string[] Files = [Main, SaveStore.DefaultFile];

    private enum Op
    {
        Set,
        DeleteKey,
        DeleteFile,
        Reload,
        Crash,
    }

    /// <summary>
    /// Key 0 to 3 becomes "k0" to "k3". Value is the number to store for Set and the seed handed to
    /// Restart for Crash; the other commands leave it at 0.
    /// </summary>
    private readonly record struct Command(Op Op, int File, int Key, int Value)
    {
        /// <summary>
        /// A Set of file 0, key 3, value 7 reads "set gameSave.es3:k3=7". Reload and Crash print
        /// only their name, so a crash's seed does not show.
        /// </summary>
        public override string ToString() => Op switch
        {
            Op.Set => $"set {Files[File]}:k{Key}={Value}",
            Op.DeleteKey => $"delete {Files[File]}:k{Key}",
            Op.DeleteFile => $"delete {Files[File]}",
            _ => Op.ToString().ToLowerInvariant(),
        };
    }

    /// <summary>
    /// Sets, deletions, reloads and power cuts, writing behind on its own thread. After a
    /// reload the store holds exactly what the model holds; after a power cut it holds the
    /// model as it was after some call since the last reload (the disk is a prefix of the
    /// calls), and the model goes on from there.
    /// </summary>
    [Property(MaxTest = 150)]
    public Property After_every_reload_and_power_cut_the_store_matches_the_model() => Prop.ForAll(Commands(), commands =>
    {
        var disk = new SimulatedDisk();
        var store = new SaveStore(Folder, NewLog(), disk);
        var model = Empty();
        // The states a power cut may fall back to. The empty one comes first because the cut can
        // strike before anything has reached the disk.
        var sinceReload = new List<Dictionary<string, Dictionary<string, int>>> { Copy(model) };
        try
        {
            foreach (var c in commands)
            {
                var file = Files[c.File];
                var key = "k" + c.Key;
                switch (c.Op)
                {
                    case Op.Set:
                        store.Save(key, c.Value, file);
                        model[file][key] = c.Value;
                        break;
                    case Op.DeleteKey:
                        store.DeleteKey(key, file);
                        model[file].Remove(key);
                        break;
                    case Op.DeleteFile:
                        store.DeleteFile(file);
                        model[file].Clear();
                        break;
                    case Op.Reload:
                        // Disposing must put the queued writes on disk before the next store
                        // opens, which is why the match below is exact and not "some earlier
                        // state".
                        store.Dispose();
                        store = new SaveStore(Folder, NewLog(), disk);
                        if (!Matches(store, model))
                        {
                            return false;
                        }

                        // Older states are no longer allowed once a reload has matched. The Add
                        // after the switch puts the current one back, so a later crash finds at
                        // least one candidate.
                        sinceReload = [];
                        break;
                    case Op.Crash:
                        // The cut comes before Dispose, so writes still queued at that moment
                        // cannot count as saved.
                        disk.PowerCut();
                        store.Dispose();
                        disk = disk.Restart(c.Value);
                        store = new SaveStore(Folder, NewLog(), disk);
                        // After k0 is set to 1, 2 and 3, a store holding 2 matches the third
                        // state, and the model goes on from 2. Should several states match, their
                        // contents are equal, so taking the first loses nothing.
                        var recovered = sinceReload.FirstOrDefault(state => Matches(store, state));
                        if (recovered is null)
                        {
                            return false;
                        }

                        model = Copy(recovered);
                        sinceReload = [];
                        break;
                }

                sinceReload.Add(Copy(model));
                // Reads the touched key back at once, before any flush. int.MinValue stands for
                // "absent" and cannot clash with a stored value, as those lie between -50 and 50.
                // Reload and Crash were already compared in full.
                if (c.Op != Op.Crash && c.Op != Op.Reload && store.Load(key, int.MinValue, file) != (model[file].TryGetValue(key, out var v) ? v : int.MinValue))
                {
                    return false;
                }
            }

            return true;
        }
        finally
        {
            store.Dispose();
        }
    });

    [Property(MaxTest = 2000)]
    public bool Every_float_bit_pattern_comes_back_bit_for_bit(int x, int y, int z, int w)
    {
        // Reinterprets the bits instead of converting the number: 1 becomes the smallest subnormal
        // and -1 a NaN.
        var (fx, fy, fz, fw) = (BitConverter.Int32BitsToSingle(x), BitConverter.Int32BitsToSingle(y), BitConverter.Int32BitsToSingle(z), BitConverter.Int32BitsToSingle(w));
        var values = new Dictionary<string, SaveValue>
        {
            ["f"] = SaveValue.Float(fx),
            ["p"] = SaveValue.Position(new Vector3(fx, fy, fz)),
            ["r"] = SaveValue.Rotation(new Quaternion(fx, fy, fz, fw)),
            ["ps"] = SaveValue.Positions([new Vector3(fw, fz, fy)]),
        };
        if (!SaveFileFormat.TryDecode(SaveFileFormat.Encode(values), out var content, out _))
        {
            return false;
        }

        // Records go through the serializer, not the store's own writer.
        using var store = Open(new SimulatedDisk());
        store.Save("v", new List<VehicleRecord> { new("T", new Vector3(fx, fy, fz), new Quaternion(fw, fz, fy, fx), fw) });
        var record = store.Load<List<VehicleRecord>>("v", [])[0];
        // ExactFloat.Same is used because == would call two equal NaNs different and -0 the same
        // as 0. Rotation.X is compared with fw since the record was built with its rotation in
        // reverse order.
        return values.All(p => content.Values[p.Key].Equals(p.Value))
            && ExactFloat.Same(record.Position.X, fx) && ExactFloat.Same(record.Position.Y, fy) && ExactFloat.Same(record.Rotation.X, fw) && ExactFloat.Same(record.Health, fw)
            && RecordsSurviveDisk(fx, fw);
    }

    /// <summary>
    /// Closes the first store and reads through a second, so the record has to come from the disk.
    /// Z, W and Health between them cover both a and b.
    /// </summary>
    private static bool RecordsSurviveDisk(float a, float b)
    {
        var disk = new SimulatedDisk();
        using (var store = Open(disk))
        {
            store.Save("v", new List<VehicleRecord> { new("T", new Vector3(a), new Quaternion(b, a, b, a), b) }, Main);
        }

        using var restarted = Open(disk);
        var record = restarted.Load<List<VehicleRecord>>("v", [], Main).Single();
        return ExactFloat.Same(record.Position.Z, a) && ExactFloat.Same(record.Rotation.W, a) && ExactFloat.Same(record.Health, b);
    }

    private static Arbitrary<Command[]> Commands()
    {
        // The weights add up to 20, so about 60% of commands are sets and 10% each are reloads and
        // crashes. With only two files and four keys, sets often overwrite and deletions often hit
        // a key that exists.
        var command = Gen.Frequency(
            (12, Gen.Zip(Gen.Choose(0, 1), Gen.Choose(0, 3), (f, k) => (f, k)).SelectMany(fk => Gen.Choose(-50, 50), (fk, v) => new Command(Op.Set, fk.f, fk.k, v))),
            (3, Gen.Zip(Gen.Choose(0, 1), Gen.Choose(0, 3), (f, k) => new Command(Op.DeleteKey, f, k, 0))),
            (1, Gen.Choose(0, 1).Select(f => new Command(Op.DeleteFile, f, 0, 0))),
            (2, Gen.Constant(new Command(Op.Reload, 0, 0, 0))),
            (2, Gen.Choose(0, 1_000_000).Select(seed => new Command(Op.Crash, 0, 0, seed))));
        return Arb.From(command.ArrayOf());
    }

    private static Dictionary<string, Dictionary<string, int>> Empty() => Files.ToDictionary(f => f, _ => new Dictionary<string, int>(StringComparer.Ordinal), StringComparer.Ordinal);

    /// <summary>
    /// Copies the inner dictionaries too; sharing them would let later commands change the states
    /// already kept in sinceReload.
    /// </summary>
    private static Dictionary<string, Dictionary<string, int>> Copy(Dictionary<string, Dictionary<string, int>> model) =>
        model.ToDictionary(p => p.Key, p => new Dictionary<string, int>(p.Value, StringComparer.Ordinal), StringComparer.Ordinal);

    private static bool Matches(SaveStore store, Dictionary<string, Dictionary<string, int>> model) =>
        Files.All(f =>
        {
            var entries = store.Entries(f);
            // Equal counts plus every stored entry being found in the model rule out both missing
            // and extra keys. A deleted file has to give zero entries, like its cleared
            // dictionary.
            return entries.Count == model[f].Count
                && entries.All(p => model[f].TryGetValue(p.Key, out var v) && p.Value.Equals(SaveValue.Int(v)));
        });
}
