/*
 * Pins the save format down to its exact bytes and checks the pieces that produce them:
 * SaveFileFormat, the reusable SaveFileEncoder, SaveStore and DiskFileSystem. EveryKind supplies
 * one fixed set of values, which the format tests compare with a recorded digest, with the store's
 * rewritten files and with a reused encoder's output. The last test measures allocations on the
 * calling thread while a warmed-up store saves changing values, then reads the file back. Tests
 * that touch the disk share the folder path in _folder, which Dispose removes.
 */
using System.Collections.Immutable;
using System.Numerics;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using FortuneIsland.Platform.Core;
using FortuneIsland.Platform.Storage;

namespace FortuneIsland.Platform.Tests.Storage;

public sealed class SaveFileEncodingTests : IDisposable
{
    /// <summary>
    /// Only the path is made here. Some tests never create the folder, which is why Dispose looks
    /// for it before deleting.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "fi-encoding-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, recursive: true);
        }
    }

    /// <summary>
    /// Holds the awkward cases of each kind: the smallest int, NaN, negative zero, a very large
    /// float, quotes, backslashes, text beyond ASCII and an empty string. The recorded length and
    /// digest depend on every entry, so adding or changing one means recording them anew.
    /// </summary>
    private static ImmutableDictionary<string, SaveValue> EveryKind()
    {
        // The document is disposed as the method returns, before a test encodes the result, so the
        // records value must not rely on it still being open.
        using var doc = JsonDocument.Parse("[{\"name\":\"Jeep \\\"blue\\\"\",\"x\":1.5},{\"name\":\"Truk\",\"x\":-0.0}]");
        return new Dictionary<string, SaveValue>(StringComparer.Ordinal)
        {
            ["totalMoney"] = SaveValue.Int(-2147483648),
            ["currentDay"] = SaveValue.Int(7),
            ["timeElapsed"] = SaveValue.Float(12.345f),
            ["fogDensity"] = SaveValue.Float(float.NaN),
            ["tiny"] = SaveValue.Float(-0f),
            ["huge"] = SaveValue.Float(1e38f),
            ["isWellPurchased"] = SaveValue.Bool(true),
            ["playerName"] = SaveValue.String("Budi \"si\" Kaya — ✅"),
            ["playerPosition"] = SaveValue.Position(new Vector3(1.25f, -3f, 1e-7f)),
            ["playerRotation"] = SaveValue.Rotation(new Quaternion(0f, 0.7071068f, 0f, 0.7071068f)),
            ["purchasedHouses"] = SaveValue.Strings(["Rumah A", "Rumah \\ B", string.Empty]),
            ["housePositions"] = SaveValue.Positions([Vector3.Zero, new Vector3(3f, 0.5f, -9.75f)]),
            ["vehicles"] = SaveValue.Records(doc.RootElement),
            ["Zebra"] = SaveValue.Int(1),
            ["apple"] = SaveValue.Int(2),
        }.ToImmutableDictionary(StringComparer.Ordinal);
    }

    [Fact]
    public void A_file_of_every_kind_of_value_is_written_in_exactly_the_bytes_saves_have_always_had()
    {
        var bytes = SaveFileFormat.Encode(EveryKind());

        // The digest of the whole file as the game wrote it before its writer kept its buffers.
        Assert.Equal(1577, bytes.Length);
        // Covers the whole file, so a change in spacing, key order or number form shows up even
        // where the values decode the same.
        Assert.Equal("a403064b62bc8b7daaf7dec5428e7c96eb9466bfc0ed9be062ab688bca8bbba7", Convert.ToHexStringLower(SHA256.HashData(bytes)));
        var text = Encoding.UTF8.GetString(bytes);
        // The length and digest in the header describe the data, so they differ from the 1577
        // bytes and the digest of the whole file. "Zebra" comes first because keys are sorted by
        // ordinal value, where capitals precede small letters; a dictionary order would start with
        // "apple".
        Assert.StartsWith("{\n  \"format\": \"FortuneIsland save\",\n  \"version\": 1,\n  \"length\": 1414,\n  \"sha256\": \"9f1887e249c35d9e89c1c567b644a8ff73576d362cdc94b4510e3e2bc9bfac48\",\n  \"data\": {\n    \"Zebra\": {", text, StringComparison.Ordinal);
        Assert.True(SaveFileFormat.TryDecode(bytes, out var content, out var why), why);
        Assert.Equal(EveryKind().Count, content.Values.Count);
    }

    [Fact]
    public void A_file_of_every_kind_the_store_reads_and_writes_again_keeps_exactly_its_bytes()
    {
        // The store keeps numbers, flags, positions and rotations in its own form and writes
        // them itself: what it writes back must be the very bytes the file format makes.
        var original = SaveFileFormat.Encode(EveryKind());
        Directory.CreateDirectory(_folder);
        File.WriteAllBytes(Path.Combine(_folder, "gameSave.es3"), original);
        using (var store = new SaveStore(_folder, new World().Log, options: new SaveStoreOptions { WriteBehind = false }))
        {
            // The same value again still writes the whole file anew.
            store.Save("apple", 2, "gameSave.es3");
            store.CopyFile("gameSave.es3", "copy.es3");
            // Gives the target different contents first. The copy must replace them entirely: a
            // totalMoney of 5 left behind would break the comparison with the original.
            store.Save("totalMoney", 5, "changed.es3");
            store.CopyFile("gameSave.es3", "changed.es3");
        }

        Assert.Equal(original, File.ReadAllBytes(Path.Combine(_folder, "gameSave.es3")));
        Assert.Equal(original, File.ReadAllBytes(Path.Combine(_folder, "copy.es3")));
        Assert.Equal(original, File.ReadAllBytes(Path.Combine(_folder, "changed.es3")));
    }

    [Fact]
    public void An_encoder_used_again_writes_each_file_as_a_fresh_one_would_whatever_came_before_it()
    {
        var large = EveryKind();
        var small = ImmutableDictionary.Create<string, SaveValue>(StringComparer.Ordinal).Add("totalWells", SaveValue.Int(5));
        var empty = ImmutableDictionary.Create<string, SaveValue>(StringComparer.Ordinal);
        var newer = large.SetItem("totalMoney", SaveValue.Int(12));
        // One encoder serves all six rounds, so whatever it keeps between files is put to the
        // test; SaveFileFormat.Encode gives the expected bytes.
        var encoder = new SaveFileEncoder();
        // Sizes go up and down on purpose, down to a file with no keys, and version 3 sits between
        // files of version 1 so that a version number carried over would show.
        foreach (var (values, version) in new[] { (large, 1), (small, 1), (empty, 1), (large, 3), (small, 1), (newer, 1) })
        {
            // A longer file before a shorter one must leave none of its tail, its digest or its length behind.
            Assert.Equal(SaveFileFormat.Encode(values, version), encoder.Encode(values, version).ToArray());
        }
    }

    [Fact]
    public void The_disk_writes_a_file_whole_and_replaces_it_by_renaming_over_it()
    {
        var disk = DiskFileSystem.Instance;
        Directory.CreateDirectory(_folder);
        var path = Path.Combine(_folder, "a.json");
        // Ten thousand bytes followed by five: if the second write did not cut the file short, the
        // old tail would still be there.
        disk.WriteFile(path, new byte[10_000]);
        disk.WriteFile(path, "short"u8);
        Assert.Equal("short"u8.ToArray(), File.ReadAllBytes(path));

        var other = Path.Combine(_folder, "b.json");
        disk.WriteFile(other, "other"u8);
        disk.Move(other, path, overwrite: true);
        Assert.Equal("other"u8.ToArray(), File.ReadAllBytes(path));
        Assert.False(File.Exists(other));

        // Failures come back as I/O errors naming the file, which the store reports and survives.
        var missing = Path.Combine(_folder, "no-such-folder", "c.json");
        // ThrowsAny accepts subclasses of IOException, such as the one for a missing folder.
        Assert.Contains("c.json", Assert.ThrowsAny<IOException>(() => disk.WriteFile(missing, "x"u8)).Message, StringComparison.Ordinal);
        Assert.ThrowsAny<IOException>(() => disk.Move(missing, path, overwrite: true));
        // The failed move must leave its target as it was.
        Assert.Equal("other"u8.ToArray(), File.ReadAllBytes(path));
    }

    /// <summary>
    /// Measures with a counter that belongs to the current thread, so work done on a writer's own
    /// thread does not show in it. The order matters: grow the buffers, flush, read the counter,
    /// save 50 rounds, read it again before anything else allocates.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_warm_store_saving_changed_figures_makes_no_garbage_on_the_frame_nor_inline_for_the_disk(bool writeBehind)
    {
        // Inline, the writer's encoding and the disk's calls run on this thread and are counted
        // here; behind, this thread pays only for the copy it hands the writer.
        var name = "Budi";
        using (var store = new SaveStore(_folder, new World().Log, options: new SaveStoreOptions { WriteBehind = writeBehind }))
        {
            // Seven saves covering changing and unchanged values. It is called directly and never
            // turned into a delegate, so capturing the store and the name costs no allocation.
            void SaveAll(int i)
            {
                store.Save("totalWells", 5, "gameSave.es3");
                store.Save("totalIncome", 1_000_000 + i, "gameSave.es3");
                store.Save("timeElapsed", i * 0.5f, "gameSave.es3");
                store.Save("isWellPurchased", (i & 1) == 0, "gameSave.es3");
                store.Save("playerPosition", new Vector3(i, -i, 0.25f), "gameSave.es3");
                store.Save("playerRotation", new Quaternion(0f, i, 0f, 1f), "gameSave.es3");
                store.Save("playerName", name, "gameSave.es3");
            }

            // Warm: the buffers have grown to the file, and the writer's queue to a burst of saves.
            for (var i = 0; i < 16; i++)
            {
                SaveAll(i);
                store.Flush();
            }

            // No flush between rounds, so saves pile up here just as they will in the measured
            // loop.
            for (var i = 0; i < 50; i++)
            {
                SaveAll(50 + i);
            }

            store.Flush();

            // Elsewhere the file goes through a stream, which makes its buffer each time.
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < 50; i++)
            {
                SaveAll(100 + i);
            }

            var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            // The one combination left unchecked is inline writing on a system other than Linux.
            if (OperatingSystem.IsLinux() || writeBehind)
            {
                Assert.Equal(0, allocated);
            }

            // The last round has i = 149, hence 1,000,149. Nothing has been flushed since the
            // burst, so with write-behind the store must answer with its newest value whether or
            // not it has reached the disk.
            Assert.Equal(1_000_149, store.Load("totalIncome", 0, "gameSave.es3"));
        }

        // The first store has been disposed by now, so its pending writes must be in the file.
        // With i = 149 the time is 149 * 0.5 = 74.5, and the flag is false because 149 is odd; its
        // default of true would expose a missing key.
        using var reread = new SaveStore(_folder, new World().Log, options: new SaveStoreOptions { WriteBehind = false });
        Assert.Equal(1_000_149, reread.Load("totalIncome", 0, "gameSave.es3"));
        Assert.Equal(5, reread.Load("totalWells", 0, "gameSave.es3"));
        Assert.Equal(74.5f, reread.Load("timeElapsed", 0f, "gameSave.es3"));
        Assert.False(reread.Load("isWellPurchased", true, "gameSave.es3"));
        Assert.Equal(new Vector3(149, -149, 0.25f), reread.Load("playerPosition", Vector3.Zero, "gameSave.es3"));
        Assert.Equal(new Quaternion(0f, 149, 0f, 1f), reread.Load("playerRotation", Quaternion.Identity, "gameSave.es3"));
        Assert.Equal("Budi", reread.Load("playerName", string.Empty, "gameSave.es3"));
    }
}
