/*
 * Feeds the store damaged files, files in a newer format and unsuitable names, and checks what it
 * returns, logs and leaves on the disk. SoundFile has a real store write a good file, which the
 * tests then cut, mutate or use as the previous version; File builds a valid envelope by hand, so
 * that only the data inside it is in question. ReadBack puts bytes at the main path, opens a store
 * on them and reads everything, which is when damage comes to light. Unreadable files must be
 * moved aside unchanged, and newer ones must be read but left as they are.
 */
using System.Numerics;
using System.Security.Cryptography;
using System.Text;
using FortuneIsland.Platform.Core;
using FortuneIsland.Platform.Storage;
using static FortuneIsland.Platform.Tests.Storage.StoreTesting;

namespace FortuneIsland.Platform.Tests.Storage;

/// <summary>Files that cannot be read, files from a newer game, and names that try to leave the folder.</summary>
public sealed class SaveStoreBadFileTests
{
    /// <summary>
    /// The time in this name is fixed, so these tests hold only while the stores they open run on a
    /// clock standing at that moment.
    /// </summary>
    private const string Aside = Main + ".unreadable-20300517-083000";

    [Fact]
    public void Every_truncation_and_thousands_of_random_mutations_of_a_sound_file_are_read_right_or_set_aside()
    {
        var sound = SoundFile();
        var expected = ReadBack(sound).Values;
        // A fixed seed repeats the same mutations in every run, so a failure can be reproduced.
        var random = new Random(7);
        var cases = new List<byte[]>();
        // Covers each length from 0, the empty file, up to one byte short. The full length is left
        // out because it is the sound file itself.
        for (var length = 0; length < sound.Length; length++)
        {
            cases.Add(sound[..length]);
        }

        for (var i = 0; i < 4000; i++)
        {
            // A list, because removing and inserting bytes changes the length.
            var bytes = sound.ToList();
            // One to three edits per case.
            for (var edits = 1 + random.Next(3); edits > 0; edits--)
            {
                var at = random.Next(bytes.Count);
                switch (random.Next(4))
                {
                    // May put back the byte that was already there, so a case can come out
                    // undamaged; the check further down allows for that.
                    case 0: bytes[at] = (byte)random.Next(256); break;
                    case 1: bytes[at] ^= (byte)(1 << random.Next(8)); break;
                    case 2: bytes.RemoveAt(at); break;
                    // Inserts one of twelve characters that mean something in JSON, which gives
                    // more near-valid files than random bytes would.
                    default: bytes.Insert(at, (byte)"0 \",{}[]:9e-"[random.Next(12)]); break;
                }
            }

            cases.Add([.. bytes]);
        }

        var setAside = 0;
        foreach (var bytes in cases)
        {
            var (values, log, disk, store) = ReadBack(bytes);
            using (store)
            {
                var files = disk.Files();
                // The file set aside decides which rules apply: either the store gave up on the
                // bytes and kept them, or it must have read exactly the expected values.
                if (files.ContainsKey(PathOf(Aside)))
                {
                    // Set aside untouched, said so once, and the file counts as absent.
                    setAside++;
                    Assert.Equal(bytes, files[PathOf(Aside)]);
                    Assert.False(files.ContainsKey(PathOf(Main)));
                    Assert.Empty(values);
                    Assert.StartsWith("Save file 'gameSave.es3' could not be read (", Assert.Single(ErrorLines(log)), StringComparison.Ordinal);
                    Assert.Equal(StoreProblemKind.Unreadable, store.LastProblem?.Kind);
                }
                else
                {
                    // A change the checksum does not cover (layout, a newer version number): the same values.
                    Assert.True(Same(expected, values), Encoding.UTF8.GetString(bytes));
                    // For example, a 9 inserted before the version number 1 makes it 91: a newer
                    // format, but with the same values. Such a file may bring other messages, just
                    // not this one.
                    Assert.DoesNotContain(ErrorLines(log), l => l.Contains("could not be read", StringComparison.Ordinal));
                }

                // The game saves again afterwards, unless a newer game wrote the file.
                store.Save("afterwards", 1, Main);
                if (store.LastProblem?.Kind != StoreProblemKind.NewerVersion)
                {
                    using var fresh = Open(disk);
                    Assert.Equal(1, fresh.Load("afterwards", 0, Main));
                }
            }
        }

        // Keeps the test honest: if most mutations were harmless, the loop would pass while hardly
        // trying the damaged path. With 5,000 cases, more than 4,500 must be set aside.
        Assert.True(setAside > cases.Count * 9 / 10, $"only {setAside} of {cases.Count} damaged files were set aside");
    }

    /// <summary>
    /// Each text gets one stage further than the one before: no bytes, no JSON, no envelope, no
    /// usable version, no matching length. The reasons are beginnings only; the one for bad JSON
    /// ends in an open bracket because the detail that follows is not pinned down.
    /// </summary>
    public static TheoryData<string, string> UnreadableFiles() => new()
    {
        { "", "the file is empty" },
        { "not json at all", "not valid JSON (" },
        { "[1, 2, 3]", "not a Fortune Island save file" },
        { "{\"format\": \"FortuneIsland save\", \"version\": \"one\"}", "its format version is missing or not a whole number above 0" },
        { "{\"format\": \"FortuneIsland save\", \"version\": 1, \"data\": {}}", "its length does not match its data (torn or edited)" },
    };

    [Theory]
    [MemberData(nameof(UnreadableFiles))]
    public void An_unreadable_file_is_set_aside_with_the_reason_and_its_previous_version_is_used_when_sound(string text, string reason)
    {
        foreach (var withPrevious in new[] { false, true })
        {
            var disk = new SimulatedDisk();
            disk.Put(PathOf(Main), Encoding.UTF8.GetBytes(text));
            if (withPrevious)
            {
                disk.Put(PathOf(Main + ".bak"), SoundFile());
            }

            var log = NewLog();
            using var store = Open(disk, log);
            // The default of -1 tells an absent key from a stored number; 1200 is what SoundFile
            // saved, so it can only have come from the previous version.
            Assert.Equal(withPrevious ? 1200 : -1, store.Load("totalMoney", -1, Main));
            // A file recovered from its previous version counts as existing, although the one at
            // the main path was moved away.
            Assert.Equal(withPrevious, store.FileExists(Main));
            var error = Assert.Single(ErrorLines(log));
            Assert.StartsWith($"Save file 'gameSave.es3' could not be read ({reason}", error, StringComparison.Ordinal);
            Assert.EndsWith($"); moved it aside to '{Aside}'", error, StringComparison.Ordinal);
            Assert.Equal(Encoding.UTF8.GetBytes(text), disk.Files()[PathOf(Aside)]);
            // The warning belongs to the recovery alone. With no previous version, the error is
            // the only thing said.
            Assert.Equal(withPrevious ? ["Save file 'gameSave.es3': using its previous version"] : [], log.Lines(LogLevel.Warning));
        }
    }

    [Fact]
    public void A_hand_edited_value_fails_the_checksum_and_a_second_bad_file_in_the_same_second_gets_its_own_name()
    {
        var disk = new SimulatedDisk();
        // Occupies the name the store would choose first, so it has to move on to the one ending
        // in -2.
        disk.Put(PathOf(Aside), [42]);
        // Seven digits in place of four make the data three bytes longer, so the mismatch is
        // reported by length and not by digest.
        disk.Put(PathOf(Main), Encoding.UTF8.GetBytes(Encoding.UTF8.GetString(SoundFile()).Replace("1200", "9999999", StringComparison.Ordinal)));
        var log = NewLog();
        using var store = Open(disk, log);
        Assert.False(store.KeyExists("totalMoney", Main));
        Assert.Equal(
            $"Save file 'gameSave.es3' could not be read (its length does not match its data (torn or edited)); moved it aside to '{Aside}-2'",
            Assert.Single(ErrorLines(log)));
        Assert.Equal([42], disk.Files()[PathOf(Aside)]);
    }

    [Fact]
    public void A_file_of_a_newer_format_is_read_but_never_changed_and_the_player_is_told()
    {
        // The envelope is sound and the version is 2, so 'pet' is skipped with a warning. The same
        // unknown type in a file of version 1 makes the whole file unreadable, as the test after
        // this one shows.
        var bytes = File(2, "\"totalMoney\": {\"type\": \"int\", \"value\": 5}, \"pet\": {\"type\": \"dragon\", \"value\": {}}");
        var disk = new SimulatedDisk();
        disk.Put(PathOf(Main), bytes);
        var log = NewLog();
        var shown = new List<StoreProblem>();
        using (var store = Open(disk, log))
        {
            // Subscribed before the first load, since reading the file is what raises the first
            // problem.
            store.ProblemReported += shown.Add;
            Assert.Equal(5, store.Load("totalMoney", 0, Main));
            Assert.False(store.KeyExists("pet", Main));
            // Two saves and a delete are refused, yet the log holds one error and the player is
            // told once: repeated refusals for one file are not reported again.
            store.Save("totalMoney", 6, Main);
            store.Save("wellCount", 1, Main);
            store.DeleteFile(Main);
            Assert.Equal(5, store.Load("totalMoney", 0, Main));
        }

        // Checked after the store is disposed, so closing it must not have written anything
        // either. A single file means no backup, temporary file or copy was left beside it.
        Assert.Equal(bytes, disk.Files()[PathOf(Main)]);
        Assert.Single(disk.Files());
        Assert.Equal(
            [
                "Save file 'gameSave.es3': skipped 'pet' has the type 'dragon', which this version does not know",
                "Save file 'gameSave.es3' was written by a newer version of the game (format 2); it is read but never changed",
            ],
            log.Lines(LogLevel.Warning));
        Assert.Equal(["Could not save 'gameSave.es3': gameSave.es3 was written by a newer version of the game; it is left unchanged"], ErrorLines(log));
        Assert.Equal([StoreProblemKind.NewerVersion, StoreProblemKind.CouldNotSave], shown.Select(p => p.Kind));
    }

    [Fact]
    public void Values_of_the_wrong_shape_in_a_file_of_this_version_make_it_unreadable()
    {
        // Each body breaks one rule for the key 'a': a fraction or 3,000,000,000 as an int, whose
        // largest value is 2,147,483,647, a position of two numbers, a list of mixed types, text
        // as a float, a record that is no object, an unknown type, a bare number, and the same key
        // twice.
        string[] bodies =
        [
            "\"a\": {\"type\": \"int\", \"value\": 1.5}",
            "\"a\": {\"type\": \"int\", \"value\": 3000000000}",
            "\"a\": {\"type\": \"position\", \"value\": [1, 2]}",
            "\"a\": {\"type\": \"strings\", \"value\": [\"x\", 1]}",
            "\"a\": {\"type\": \"float\", \"value\": \"fast\"}",
            "\"a\": {\"type\": \"records\", \"value\": [1]}",
            "\"a\": {\"type\": \"dragon\", \"value\": 1}",
            "\"a\": 1",
            "\"a\": {\"type\": \"int\", \"value\": 1}, \"a\": {\"type\": \"int\", \"value\": 2}",
        ];
        foreach (var body in bodies)
        {
            var disk = new SimulatedDisk();
            // File computes a matching length and digest, so the refusal can only come from the
            // value itself.
            disk.Put(PathOf(Main), File(1, body));
            var log = NewLog();
            using var store = Open(disk, log);
            // One bad value costs the whole file, so it counts as absent and is not read in part.
            Assert.False(store.FileExists(Main), body);
            Assert.Contains("the key 'a' ", Assert.Single(ErrorLines(log)), StringComparison.Ordinal);
        }
    }

    /// <summary>
    /// Three groups: paths that climb or point elsewhere, in both Unix and Windows form and refused
    /// on either system; names ending in the store's own .bak and .tmp; and names that are empty,
    /// blank or contain a null character.
    /// </summary>
    public static TheoryData<string> LeavingNames() => new()
    {
        "../gameSave.es3",
        "..",
        "saves/gameSave.es3",
        "saves\\gameSave.es3",
        "/etc/passwd",
        "C:\\gameSave.es3",
        "C:gameSave.es3",
        "",
        " ",
        "gameSave.es3.bak",
        "gameSave.es3.tmp",
        "bad\0name",
    };

    [Theory]
    [MemberData(nameof(LeavingNames))]
    public void A_name_that_would_leave_the_save_folder_or_clash_with_the_store_files_is_refused(string name)
    {
        var disk = new SimulatedDisk();
        var log = NewLog();
        using var store = Open(disk, log);
        store.Save("totalMoney", 1, name);
        store.DeleteFile(name);
        Assert.Equal(0, store.Load("totalMoney", 0, name));
        Assert.False(store.FileExists(name));
        Assert.Empty(disk.Files());
        // No step was taken at all, so a bad name is stopped before the disk is touched.
        Assert.Equal(0, disk.Steps);
        Assert.All(ErrorLines(log), l => Assert.StartsWith($"Save file name '{name}' refused: ", l, StringComparison.Ordinal));
        // One line for each of the four calls above, so each of them checks the name for itself.
        Assert.Equal(4, ErrorLines(log).Count());
        Assert.Equal(StoreProblemKind.RefusedName, store.LastProblem?.Kind);
    }

    /// <summary>
    /// The counterpart of the test above: a dot at the start or inside a name, or a space in the
    /// middle, must not be taken for an attempt to leave the folder.
    /// </summary>
    [Fact]
    public void Names_with_dots_and_spaces_that_stay_inside_are_fine()
    {
        using var store = Open(new SimulatedDisk());
        foreach (var name in new[] { "gameSave.es3", ".hidden", "slot 2.sav", "a.b.c" })
        {
            store.Save("k", 1, name);
            Assert.Equal(1, store.Load("k", 0, name));
        }
    }

    /// <summary>
    /// Written through a real store, so the bytes follow the current format. It mixes a number, a
    /// float, a position, strings with quotes to escape and a record, and other tests rely on the
    /// 1200.
    /// </summary>
    private static byte[] SoundFile()
    {
        var disk = new SimulatedDisk();
        using (var store = Open(disk))
        {
            store.Save("totalMoney", 1200, Main);
            store.Save("timeElapsed", 0.1f, Main);
            store.Save("playerPosition", new Vector3(1, -2.5f, 3), Main);
            store.Save("purchasedHouses", new List<string> { "Rumah_1", "Rumah \"2\"" }, Main);
            store.Save("vehiclesData", new List<VehicleRecord> { new("Truck", Vector3.UnitX, Quaternion.Identity, 100) }, Main);
        }

        return disk.Files()[PathOf(Main)];
    }

    /// <summary>
    /// Hands back the store still open, so the caller can look at its last problem and save again,
    /// and then has to dispose it. The values are read before the method returns, so the log and
    /// the disk already show what the store did with the bytes.
    /// </summary>
    private static (Dictionary<string, SaveValue> Values, Log Log, SimulatedDisk Disk, SaveStore Store) ReadBack(byte[] bytes)
    {
        var disk = new SimulatedDisk();
        disk.Put(PathOf(Main), bytes);
        var log = NewLog();
        var store = Open(disk, log);
        return (Contents(store, [Main])[Main], log, disk, store);
    }

    /// <summary>A file with a sound envelope around a hand-written data object.</summary>
    private static byte[] File(int version, string body)
    {
        // The length and the digest are taken over these exact bytes, braces included. An empty
        // body gives {} and a length of 2.
        var data = Encoding.UTF8.GetBytes("{" + body + "}");
        var hash = Convert.ToHexStringLower(SHA256.HashData(data));
        return Encoding.UTF8.GetBytes($"{{\"format\": \"FortuneIsland save\", \"version\": {version}, \"length\": {data.Length}, \"sha256\": \"{hash}\", \"data\": {Encoding.UTF8.GetString(data)}}}");
    }
}
