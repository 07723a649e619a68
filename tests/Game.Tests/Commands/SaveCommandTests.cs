/*
 * Drives "save show" and "save check" in process through Program.Run and compares the exit code,
 * the output and the error text with exact strings. Valid files are first written by a SaveStore
 * into the test's own temporary folder, and that store is disposed before a command reads the
 * folder; broken files and special entries are put there directly. Run gathers what a command
 * answers, and Dispose deletes the folder after the test. Exit code 0 means the question was
 * answered, 1 that something is missing or unreadable, 2 that the file name was refused.
 */
using System.Numerics;
using FortuneIsland.App;
using FortuneIsland.Platform.Core;
using FortuneIsland.Platform.Storage;

namespace FortuneIsland.Game.Tests.Commands;

public sealed class SaveCommandTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so the GUID keeps cases from seeing one
    /// another's files. This only names the folder; a test or its store has to create it.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "fi-save-cmd-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // The folder may not exist: the special-entry cases return before making it on Windows,
        // and Directory.Delete throws on a missing path.
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, recursive: true);
        }
    }

    [Fact]
    public void Show_prints_every_key_of_a_file_with_its_type_and_value()
    {
        // The block disposes the store before the command opens the same folder.
        using (var store = new SaveStore(_folder, new World().Log, options: new SaveStoreOptions { WriteBehind = false }))
        {
            store.Save("totalMoney", 1200, "gameSave.es3");
            store.Save("timeElapsed", 0.1f, "gameSave.es3");
            store.Save("playerPosition", new Vector3(1, -2.5f, 3), "gameSave.es3");
            store.Save("purchasedHouses", new List<string> { "Rumah_1" }, "gameSave.es3");
            // With no file name the value goes to default.json, so gameSave.es3 still counts 4
            // keys.
            store.Save("totalHouses", 4);
        }

        var (code, output, error) = Run("save", "show", "--save-dir", _folder, "--file", "gameSave.es3");
        Assert.Equal(0, code);
        Assert.Equal(string.Empty, error);
        // Keys come out in name order, not in the order saved: totalMoney was saved first and is
        // listed last.
        Assert.Equal(
            $"""
            gameSave.es3 in {_folder}: format 1, 4 keys
              playerPosition   position   (1, -2.5, 3)
              purchasedHouses  strings    ["Rumah_1"]
              timeElapsed      float      0.1
              totalMoney       int        1200

            """,
            output);
        // The name column shrinks to the longest key here, while the type column keeps the width
        // it has in the longer listing.
        Assert.Contains("totalHouses  int        4", Run("save", "show", "--save-dir", _folder, "--file", "default.json").Output, StringComparison.Ordinal);

        // Without --file: the game's main file.
        Assert.Equal(output, Run("save", "show", "--save-dir", _folder).Output);
    }

    [Fact]
    public void Show_without_a_main_file_lists_the_files_and_with_none_says_so()
    {
        // Nothing has been saved yet, so there is not even a list to offer and the exit code is 1.
        Assert.Equal((1, $"error: there are no save files in {_folder}\n"), (Run("save", "show", "--save-dir", _folder).Code, Run("save", "show", "--save-dir", _folder).Error));
        using (var store = new SaveStore(_folder, new World().Log, options: new SaveStoreOptions { WriteBehind = false }))
        {
            store.Save("totalHouses", 4);
            store.Save("slot", 1, "slot2.sav");
        }

        var (code, output, _) = Run("save", "show", "--save-dir", _folder);
        Assert.Equal(0, code);
        // Listing the other files counts as an answer: exit code 0, although the main file is
        // missing.
        Assert.Equal($"No gameSave.es3 in {_folder}; its files (show one with --file NAME):\n  default.json\n  slot2.sav\n", output);
    }

    [Theory]
    [InlineData("fifo", "it is a named pipe, not a save file")]
    [InlineData("device link", "it is a symbolic link (to /dev/zero), not a save file")]
    [InlineData("dangling link", "it is a symbolic link to nothing, not a save file")]
    [InlineData("folder", "it is a folder, not a save file")]
    public void Show_and_check_report_a_special_entry_without_reading_it(string kind, string reason)
    {
        // The kinds rely on mkfifo and /dev/zero, so on Windows the case passes without checking
        // anything.
        if (OperatingSystem.IsWindows())
        {
            return;
        }

        Directory.CreateDirectory(_folder);
        // The entry takes the main file's name, so "show" meets it without --file.
        SpecialEntry.Make(kind, Path.Combine(_folder, "gameSave.es3"));
        var show = Run("save", "show", "--save-dir", _folder);
        // Opening a pipe that has no writer blocks, and /dev/zero has no end, so a command that
        // read the entry would hang here instead of giving the reason.
        Assert.Equal((1, $"error: gameSave.es3 cannot be read: {reason}\n"), (show.Code, show.Error));
        var check = Run("save", "check", "--save-dir", _folder);
        Assert.Equal(1, check.Code);
        Assert.Contains($"unreadable gameSave.es3: {reason}", check.Output, StringComparison.Ordinal);
    }

    [Fact]
    public void Show_and_check_exit_non_zero_with_a_clear_message_on_a_bad_file_and_change_nothing()
    {
        Directory.CreateDirectory(_folder);
        // The closing brace is missing, so the text ends inside a number, which is why the
        // parser's message names '5'.
        File.WriteAllText(Path.Combine(_folder, "gameSave.es3"), "{\"totalMoney\": 5");
        using (var store = new SaveStore(_folder, new World().Log, options: new SaveStoreOptions { WriteBehind = false }))
        {
            store.Save("totalHouses", 4);
        }

        // Written after the store is closed, because a leftover is removed when the game next
        // starts, as the check's own output says.
        File.WriteAllText(Path.Combine(_folder, "gameSave.es3.tmp"), "x");

        var show = Run("save", "show", "--save-dir", _folder, "--file", "gameSave.es3");
        Assert.Equal(1, show.Code);
        Assert.Equal("error: gameSave.es3 cannot be read: not valid JSON ('5' is an invalid end of a number)\n", show.Error.Replace("\r", string.Empty, StringComparison.Ordinal));

        var check = Run("save", "check", "--save-dir", _folder);
        Assert.Equal(1, check.Code);
        Assert.Equal(
            """
            ok         default.json (1 key)
            unreadable gameSave.es3: not valid JSON ('5' is an invalid end of a number)
            leftover   gameSave.es3.tmp (a save cut short; the game removes it at its next start)

            """,
            check.Output);
        // The leftover is reported but not counted: three files in the folder, two of them save
        // files.
        Assert.Equal($"error: 1 of 2 save files in {_folder} cannot be read\n", check.Error);
        Assert.Equal(["default.json", "gameSave.es3", "gameSave.es3.tmp"], Directory.GetFiles(_folder).Select(Path.GetFileName).Order(StringComparer.Ordinal));
    }

    [Theory]
    [InlineData("../gameSave.es3", 2, "error: the save file name '../gameSave.es3' is refused: it contains \"..\"")]
    [InlineData("/etc/passwd", 2, "error: the save file name '/etc/passwd' is refused: it is a path, not a plain file name")]
    [InlineData("missing.sav", 1, "error: there is no save file 'missing.sav' in {0}")]
    public void Show_refuses_names_outside_the_folder_and_reports_a_missing_file(string name, int code, string message)
    {
        // Attribute arguments must be constants, so the messages carry {0} and the folder is
        // filled in at run time.
        var result = Run("save", "show", "--save-dir", _folder, "--file", name);
        Assert.Equal(code, result.Code);
        Assert.Equal(string.Format(System.Globalization.CultureInfo.InvariantCulture, message, _folder) + "\n", result.Error);
    }

    [Fact]
    public void Check_of_a_sound_folder_says_so()
    {
        using (var store = new SaveStore(_folder, new World().Log, options: new SaveStoreOptions { WriteBehind = false }))
        {
            store.Save("totalMoney", 1, "gameSave.es3");
            // Saving twice under one name leaves two files that the check counts, as the assertion
            // below expects.
            store.Save("totalMoney", 2, "gameSave.es3");
        }

        var (code, output, _) = Run("save", "check", "--save-dir", _folder);
        Assert.Equal(0, code);
        Assert.EndsWith($"2 save files in {_folder}, all readable.\n", output, StringComparison.Ordinal);
    }

    private static (int Code, string Output, string Error) Run(params string[] args)
    {
        // A fixed newline lets the expected strings use \n on every platform.
        using var output = new StringWriter { NewLine = "\n" };
        using var error = new StringWriter { NewLine = "\n" };
        var code = Program.Run(args, output, error);
        return (code, output.ToString(), error.ToString());
    }
}
