/*
 * Drives the sim command with small scripts and checks what it prints, what it saves and how it
 * exits. Script writes the text into a temporary folder, Run calls the program in this process and
 * captures both writers, and Values or MoneyReadings pick the answers out of the JSON. The tests
 * depend on three exit codes: 0 when the run passes, 1 when it ran but something failed, and 2
 * when it was refused before starting. Save tests run twice over one folder, so the second world
 * knows nothing but what is on disk.
 */
using System.Text.Json;
using FortuneIsland.App;

namespace FortuneIsland.Game.Tests.App;

public sealed class SimScriptTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "fi-sim-" + Guid.NewGuid().ToString("N"));

    public SimScriptTests() => Directory.CreateDirectory(_folder);

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>
    /// The returned path is what goes on the command line, and what error messages quote. A second
    /// script of the same name in one test would overwrite the first.
    /// </summary>
    private string Script(string name, string text)
    {
        var path = Path.Combine(_folder, name);
        File.WriteAllText(path, text);
        return path;
    }

    private static (int Code, string Output, string Error) Run(params string[] args)
    {
        using var output = new StringWriter();
        using var error = new StringWriter();
        var code = Program.Run(args, output, error);
        return (code, output.ToString(), error.ToString());
    }

    /// <summary>
    /// Turns answers such as "bank = 5" into name and value. When a name is asked for more than
    /// once the last answer wins, so the order of "get" lines in a script decides what a test
    /// compares.
    /// </summary>
    private static Dictionary<string, string> Values(string json)
    {
        using var doc = JsonDocument.Parse(json);
        var values = new Dictionary<string, string>();
        foreach (var o in doc.RootElement.GetProperty("outputs").EnumerateArray())
        {
            var text = o.GetProperty("text").GetString()!;
            var cut = text.IndexOf(" = ", StringComparison.Ordinal);
            // A text without the separator gives -1 and is skipped, as is one with nothing before
            // it.
            if (cut > 0)
            {
                values[text[..cut]] = text[(cut + 3)..];
            }
        }

        return values;
    }

    [Fact]
    public void A_played_session_is_saved_and_a_new_world_over_the_same_folder_loads_it()
    {
        var saves = Path.Combine(_folder, "saves");
        // Money is read three times, and the value kept is the one at 6.5 seconds, after the
        // deposit of 5. The run goes on past 70 seconds so that the day has changed before the
        // save.
        var first = Script("play.txt", """
            # The coins fly to the player; the dummy bursts into more.
            at 0 get money
            at 6 get money
            at 6 teleport Bank counter
            at 6.1 type 5
            at 6.3 press Deposit
            at 6.4 teleport 2 1 -3
            at 6.5 get money
            at 6.5 get bank
            at 70 get day
            at 70 save
            at 70.1 expect Game Saved!
            """);
        var (code, output, error) = Run("sim", "--scene", "MoneyTest", "--seconds", "71", "--script", first, "--save-dir", saves, "--json");
        Assert.True(code == 0, error);
        var played = Values(output);
        var carried = int.Parse(played["money"], System.Globalization.CultureInfo.InvariantCulture);
        // Carrying nothing would make the comparison after loading meaningless, because a world
        // that loaded nothing could show the same 0.
        Assert.True(carried > 0, output);
        Assert.Equal("5", played["bank"]);
        Assert.Equal("2", played["day"]);

        // The answers are read half a second after the load, which gives the world time to apply
        // it.
        var second = Script("check.txt", """
            at 0 load
            at 0.5 get money
            at 0.5 get bank
            at 0.5 get cash
            at 0.5 get day
            at 0.5 get position
            """);
        (code, output, error) = Run("sim", "--scene", "MoneyTest", "--seconds", "1", "--script", second, "--save-dir", saves, "--json");
        Assert.True(code == 0, error);
        var loaded = Values(output);
        Assert.Equal(played["money"], loaded["money"]);
        // The money carried is read by two paths after the load, and both must agree with the
        // saved amount.
        Assert.Equal(played["money"], loaded["cash"]);
        Assert.Equal("5", loaded["bank"]);
        Assert.Equal("2", loaded["day"]);
        // This is the point the first script moved the player to at 6.4 seconds, before it saved.
        Assert.Equal("(2, 1, -3)", loaded["position"]);
    }

    /// <summary>
    /// Keeps each money reading in the order printed, where Values would keep just the last. The
    /// town test needs the amounts both before and after its deposit.
    /// </summary>
    private static List<int> MoneyReadings(string json)
    {
        using var doc = JsonDocument.Parse(json);
        return doc.RootElement.GetProperty("outputs").EnumerateArray()
            .Select(o => o.GetProperty("text").GetString()!)
            .Where(t => t.StartsWith("money = ", StringComparison.Ordinal))
            .Select(t => int.Parse(t["money = ".Length..], System.Globalization.CultureInfo.InvariantCulture))
            .ToList();
    }

    [Fact]
    public void In_the_town_coins_taken_and_money_banked_on_the_first_day_are_there_after_a_restart_and_a_load()
    {
        var saves = Path.Combine(_folder, "town-saves");
        var first = Script("town.txt", """
            # The row of street coins east of the start pulls itself to a player who walks up.
            at 0.5 teleport 49 1 2
            at 4 get money
            at 4 teleport Bank
            at 4.1 type 5
            at 4.3 press Deposit
            at 4.5 get money
            at 4.5 get bank
            at 4.5 get day
            at 66 get day
            at 66 get position
            at 66 save
            """);
        var (code, output, error) = Run("sim", "--scene", "MainScene", "--seconds", "67", "--script", first, "--save-dir", saves, "--json");
        Assert.True(code == 0, error + output);
        var played = Values(output);
        var moneyReadings = MoneyReadings(output);
        // At least 5 must have been collected, or the deposit below could not go through.
        Assert.True(moneyReadings[0] >= 5, output);
        // The first reading is at 4 seconds and the second at 4.5, on either side of the deposit:
        // 12 carried would become 7.
        Assert.Equal(moneyReadings[0] - 5, moneyReadings[1]);
        Assert.Equal("5", played["bank"]);
        Assert.Equal("2", played["day"]);

        var second = Script("town-check.txt", """
            at 0 load
            at 0.5 get money
            at 0.5 get bank
            at 0.5 get cash
            at 0.5 get day
            at 0.5 get position
            """);
        (code, output, error) = Run("sim", "--scene", "MainScene", "--seconds", "1", "--script", second, "--save-dir", saves, "--json");
        Assert.True(code == 0, error + output);
        var loaded = Values(output);
        // The last money reading was at 4.5 seconds but the save came at 66, so this also requires
        // that the amount did not change in between.
        Assert.Equal(played["money"], loaded["money"]);
        Assert.Equal(played["money"], loaded["cash"]);
        Assert.Equal("5", loaded["bank"]);
        Assert.Equal("2", loaded["day"]);
        // The position was read in the same moment as the save, so it is compared with that answer
        // and not with fixed coordinates.
        Assert.Equal(played["position"], loaded["position"]);
    }

    [Fact]
    public void Get_log_and_expect_print_in_order_and_a_failure_fails_the_run()
    {
        var path = Script("mixed.txt", "at 0.5 money add 7\n\nat 0.5 get money\nat 0.2 money add -1\r\nat 1 log warning\nat 1 expect not in the log\n");
        var (code, output, _) = Run("sim", "--scene", "MoneyTest", "--seconds", "1", "--script", path);
        // The carriage return is trimmed so that the exact comparisons hold whichever line ending
        // the platform writes.
        var lines = output.Trim().Split('\n').Select(l => l.TrimEnd('\r')).ToList();
        Assert.Equal(1, code);
        // Output follows time, not the order of lines, so the fourth line comes first. It also
        // runs before the 7 is added, which is why the player carries 0.
        Assert.Equal("[0.2 s] line 4: money: cannot take 1, the player carries only 0", lines[0]);
        Assert.Equal("[0.5 s] money = 7", lines[1]);
        Assert.Contains("[1 s] warning: No save file found!", lines);
        // The summary is the last line, so the failed expectation is the one before it. The
        // failure at 0.2 seconds did not stop the commands that came after it.
        Assert.Equal("[1 s] line 6: expect failed: no log line contains 'not in the log'", lines[^2]);
        Assert.StartsWith("simulated 1 s in ", lines[^1], StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("at 1 get money\nmoney add 5\n", "line 2: expected 'at SECONDS COMMAND'")]
    [InlineData("# ok\nat soon get money\n", "line 2: 'soon' is not a time in seconds (0 or more, like 2.5)")]
    [InlineData("at -1 get money\n", "line 1: '-1' is not a time in seconds (0 or more, like 2.5)")]
    [InlineData("at 1,5 get money\n", "line 1: '1,5' is not a time in seconds (0 or more, like 2.5)")]
    [InlineData("at 11 get money\n", "line 1: at 11 is after the end of the run (10 s)")]
    [InlineData("\n\nat 1 rm -rf /\n", "line 3: unknown command 'rm' (try help)")]
    [InlineData("at 1 money add lots\n", "line 1: money: 'lots' is not a whole number")]
    [InlineData("at 1 log everything\n", "line 1: usage: log info|warning|error")]
    [InlineData("at 1 expect\n", "line 1: usage: expect TEXT | expect PATH OP NUMBER (OP one of >= <= > < == !=)")]
    [InlineData("at 1 press \"Deposit\n", "line 1: a double quote is not closed")]
    public void A_bad_line_is_refused_by_number_before_the_run(string text, string message)
    {
        var path = Script("bad.txt", text);
        var saves = Path.Combine(_folder, "untouched");
        var (code, output, error) = Run("sim", "--scene", "MoneyTest", "--seconds", "10", "--script", path, "--save-dir", saves);
        Assert.Equal(2, code);
        // Empty output and a save folder that was never created show that the refusal came before
        // the world started.
        Assert.Equal(string.Empty, output);
        // Comparing the whole text, not a part of it, also proves that nothing but this one line
        // was reported.
        Assert.Equal($"error: script '{path}' {message}", error.Trim());
        Assert.False(Directory.Exists(saves));
    }

    [Fact]
    public void A_save_that_fails_in_a_script_fails_the_run_and_never_says_saved()
    {
        // A save file from a newer version of the game is read but never written over.
        var saves = Path.Combine(_folder, "saves");
        Directory.CreateDirectory(saves);
        // The number 99 is the version written into the file, and the run is expected to recognise
        // it as newer than its own.
        File.WriteAllBytes(Path.Combine(saves, "gameSave.es3"), FortuneIsland.Platform.Storage.SaveFileFormat.Encode([new("totalMoney", FortuneIsland.Platform.Storage.SaveValue.Int(3))], 99));
        var path = Script("save.txt", "at 0.5 save\n");
        var (code, output, _) = Run("sim", "--scene", "MoneyTest", "--seconds", "1", "--script", path, "--save-dir", saves);
        Assert.Equal(1, code);
        Assert.Contains("[0.5 s] line 1: save: the game was not saved: gameSave.es3 was written by a newer version of the game", output, StringComparison.Ordinal);
        // A message of success beside the failure would mislead the player, so its absence is
        // checked separately.
        Assert.DoesNotContain("saved to", output, StringComparison.Ordinal);
    }

    [Fact]
    public void Help_and_objects_print_in_a_script()
    {
        var path = Script("help.txt", "at 0 help teleport\nat 0 objects Bank\n");
        var (code, output, _) = Run("sim", "--scene", "MoneyTest", "--seconds", "0.1", "--script", path);
        Assert.Equal(0, code);
        Assert.Contains("[0 s] teleport NAME-OR-TAG | teleport X Y Z: move the player to an object (by name, else tag) or a point", output, StringComparison.Ordinal);
        // The number of objects is left open, and the pattern takes both "1 object" and "2
        // objects". Carriage returns are removed because it expects the line feed directly after
        // the word.
        Assert.Matches(@"\[0 s\] [0-9]+ objects?\n", output.Replace("\r", string.Empty, StringComparison.Ordinal));
    }

    [Fact]
    public void Fail_on_error_fails_a_run_that_logged_an_error_and_json_counts_them()
    {
        // A clean scene: no error line, and the option changes nothing.
        var path = Script("err.txt", "at 0.2 timescale 1\n");
        var plain = Run("sim", "--scene", "Demo", "--seconds", "0.5", "--script", path, "--json", "--fail-on-error");
        using (var doc = JsonDocument.Parse(plain.Output))
        {
            Assert.Equal(0, doc.RootElement.GetProperty("errors").GetInt32());
            Assert.True(doc.RootElement.GetProperty("passed").GetBoolean());
        }

        Assert.Equal(0, plain.Code);

        // The field run clean has no error line either.
        var clean = Run("sim", "--scene", "MoneyTest", "--seconds", "0.5", "--json", "--fail-on-error");
        Assert.Equal(0, clean.Code);

        // Saving without a save store logs an error line: passed without the option, failed with it.
        var save = Script("save.txt", "at 0.2 press Save\n");
        var without = Run("sim", "--scene", "MoneyTest", "--seconds", "0.5", "--script", save, "--json");
        var with = Run("sim", "--scene", "MoneyTest", "--seconds", "0.5", "--script", save, "--json", "--fail-on-error");
        // The JSON is still complete when the run fails, so a caller can read the error count as
        // well as the exit code.
        using (var doc = JsonDocument.Parse(with.Output))
        {
            Assert.True(doc.RootElement.GetProperty("errors").GetInt32() >= 1);
            Assert.False(doc.RootElement.GetProperty("passed").GetBoolean());
        }

        // Both runs use the same script and differ in the option alone, so the change from 0 to 1
        // comes from it.
        Assert.Equal((0, 1), (without.Code, with.Code));
    }

    [Fact]
    public void A_missing_script_is_one_line_and_exit_2()
    {
        var path = Path.Combine(_folder, "none.txt");
        var (code, _, error) = Run("sim", "--scene", "MoneyTest", "--seconds", "1", "--script", path);
        Assert.Equal(2, code);
        Assert.Equal($"error: script '{path}' not found", error.Trim());
    }

    [Fact]
    public void Samples_come_at_their_interval_as_numbers_and_numeric_expectations_compare()
    {
        // In a run of 45 seconds the samples fall at 0, 20 and 40, since the next would be at 60.
        // Each gives one output for each path, so two paths make six outputs.
        var script = Script("numbers.txt", """
            at 0 sample 20 money day
            at 1 money set 700
            at 2 expect money >= 500
            at 2 expect money < 500
            """);
        var (code, output, _) = Run("sim", "--scene", "MoneyTest", "--seconds", "45", "--script", script, "--json");
        // The second expectation is meant to fail, because 700 is not below 500, and that alone
        // fails the run.
        Assert.Equal(1, code);
        using var doc = JsonDocument.Parse(output);
        var outputs = doc.RootElement.GetProperty("outputs").EnumerateArray().ToList();
        var samples = outputs.Where(o => o.GetProperty("command").GetString() == "sample 20 money day").ToList();
        // Money comes before day in each pair, so even positions hold money and odd ones the day:
        // position 2 is money at 20 seconds and position 5 the day at 40.
        Assert.Equal([0.0, 0.0, 20.0, 20.0, 40.0, 40.0], samples.Select(o => o.GetProperty("at").GetDouble()));
        Assert.Equal(0, samples[0].GetProperty("value").GetDouble());
        // The amount was set to 700 at one second, and coins in the scene may add to it before
        // this sample.
        Assert.True(samples[2].GetProperty("value").GetDouble() >= 700, output);
        Assert.Equal(2, samples[5].GetProperty("value").GetDouble());
        var expects = outputs.Where(o => o.GetProperty("command").GetString()!.StartsWith("expect", StringComparison.Ordinal)).ToList();
        Assert.True(expects[0].GetProperty("ok").GetBoolean());
        Assert.False(expects[1].GetProperty("ok").GetBoolean());
        Assert.Contains("but money is 700", expects[1].GetProperty("text").GetString(), StringComparison.Ordinal);
        // The property has to be present and null: an expectation carries its result in "ok" and
        // the text, not as a number.
        Assert.Equal(JsonValueKind.Null, expects[1].GetProperty("value").ValueKind);
    }

    /// <summary>
    /// An interval of zero is refused, as is a sample without a path. Unknown paths are found when
    /// the script is read, not when their time comes.
    /// </summary>
    [Theory]
    [InlineData("at 0 sample 0 money", "sample EVERY PATH")]
    [InlineData("at 0 sample 5", "sample EVERY PATH")]
    [InlineData("at 0 sample 5 wealth", "unknown path 'wealth'")]
    [InlineData("at 0 expect wealth > 3", "unknown path 'wealth'")]
    public void Bad_sample_and_numeric_expect_lines_are_refused_before_the_run(string line, string message)
    {
        var (code, _, error) = Run("sim", "--scene", "MoneyTest", "--seconds", "1", "--script", Script("bad.txt", line + "\n"));
        Assert.Equal(2, code);
        Assert.Contains(message, error, StringComparison.Ordinal);
    }
}
