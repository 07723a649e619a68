/*
 * Checks that preferences live in memory until Flush or Dispose writes them, and that a later
 * store reads them back. Each test gives the store a simulated disk, then opens a second store on
 * that disk to stand for the next start of the game. What the second store reads is therefore what
 * really reached the disk.
 */
using System.Text;
using FortuneIsland.Platform.Core;
using FortuneIsland.Platform.Storage;
using static FortuneIsland.Platform.Tests.Storage.StoreTesting;

namespace FortuneIsland.Platform.Tests.Storage;

public sealed class PreferenceStoreTests
{
    private const string Config = "/config";
    private static readonly string FilePath = Path.Combine(Config, PreferenceStore.FileName);

    [Fact]
    public void Integers_by_key_with_a_default_reach_the_disk_on_an_explicit_flush_only()
    {
        var disk = new SimulatedDisk();
        using var prefs = new PreferenceStore(Config, NewLog(), disk);
        Assert.Equal(0, prefs.GetInt("HasPlayed"));
        Assert.Equal(3, prefs.GetInt("levelsDone", 3));

        prefs.SetInt("HasPlayed", 1);
        prefs.SetInt("levelsDone", int.MaxValue);
        Assert.Equal(1, prefs.GetInt("HasPlayed"));
        // The value already reads back as 1 from memory while the disk still has no file at all.
        Assert.Empty(disk.Files());

        prefs.Flush();
        using var restarted = new PreferenceStore(Config, NewLog(), disk.Restart(1));
        Assert.Equal(1, restarted.GetInt("HasPlayed"));
        Assert.Equal(int.MaxValue, restarted.GetInt("levelsDone"));
    }

    [Fact]
    public void Closing_the_game_writes_what_was_not_flushed_and_a_deleted_key_reads_as_its_default()
    {
        var disk = new SimulatedDisk();
        // The block ends before the next store opens, so Dispose has run by then. The deletion
        // comes after the flush, which leaves Dispose as the only step that can write it.
        using (var prefs = new PreferenceStore(Config, NewLog(), disk))
        {
            prefs.SetInt("levelsDone", 2);
            prefs.SetInt("HasPlayed", 1);
            prefs.Flush();
            prefs.DeleteKey("HasPlayed");
        }

        using var restarted = new PreferenceStore(Config, NewLog(), disk);
        Assert.Equal(2, restarted.GetInt("levelsDone"));
        Assert.False(restarted.HasKey("HasPlayed"));
        Assert.Equal(0, restarted.GetInt("HasPlayed"));
    }

    [Fact]
    public void A_damaged_preference_file_is_set_aside_and_the_defaults_apply()
    {
        var disk = new SimulatedDisk();
        // The closing brace is missing, so the text breaks off right after the number.
        disk.Put(FilePath, Encoding.UTF8.GetBytes("{\"HasPlayed\": 1"));
        var log = NewLog();
        using var prefs = new PreferenceStore(Config, log, disk, Inline);
        // The 1 still legible in the broken text is not salvaged; the default of 0 applies.
        Assert.Equal(0, prefs.GetInt("HasPlayed"));
        Assert.Equal(
            "Save file 'preferences.json' could not be read (not valid JSON ('1' is an invalid end of a number)); moved it aside to 'preferences.json.unreadable-20300517-083000'",
            Assert.Single(log.Lines(LogLevel.Error)));
        // With the bad file out of the way the store still works, and its next flush writes one
        // that can be read.
        prefs.SetInt("HasPlayed", 1);
        prefs.Flush();
        using var restarted = new PreferenceStore(Config, NewLog(), disk);
        Assert.Equal(1, restarted.GetInt("HasPlayed"));
    }
}
