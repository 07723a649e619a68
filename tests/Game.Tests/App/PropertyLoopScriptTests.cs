/*
 * Plays two simulator runs over one save folder and compares what they print. The first collects
 * coins, buys a well and a row of houses, pays the wife and saves; the second starts afresh and
 * lists what came back. Sim writes each script to disk, runs it through Program.Run with JSON
 * output and returns the exit code with the outputs in order. Amounts are checked relative to the
 * coins collected, since that sum may vary.
 */
using System.Text.Json;
using FortuneIsland.App;

namespace FortuneIsland.Game.Tests.App;

/// <summary>The whole loop of property, played by a script through the simulator's command line.</summary>
public sealed class PropertyLoopScriptTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "fi-loop-" + Guid.NewGuid().ToString("N"));

    public PropertyLoopScriptTests() => Directory.CreateDirectory(_folder);

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>
    /// Each call uses the same "saves" folder, which is how the second run finds what the first one
    /// saved. The seconds are formatted with the invariant culture so that a decimal comma never
    /// reaches the command line.
    /// </summary>
    private (int Code, List<(bool Ok, string Text)> Outputs) Sim(string name, double seconds, string script)
    {
        var path = Path.Combine(_folder, name);
        File.WriteAllText(path, script);
        using var output = new StringWriter();
        using var error = new StringWriter();
        var code = Program.Run(["sim", "--scene", "MainScene", "--seconds", seconds.ToString(System.Globalization.CultureInfo.InvariantCulture), "--script", path, "--save-dir", Path.Combine(_folder, "saves"), "--json"], output, error);
        var json = output.ToString();
        var outputs = new List<(bool, string)>();
        // Parsing starts at the first brace, so text printed ahead of the JSON does no harm.
        using (var doc = JsonDocument.Parse(json[json.IndexOf('{', StringComparison.Ordinal)..]))
        {
            foreach (var o in doc.RootElement.GetProperty("outputs").EnumerateArray())
            {
                outputs.Add((o.GetProperty("ok").GetBoolean(), o.GetProperty("text").GetString()!));
            }
        }

        return (code, outputs);
    }

    [Fact]
    public void Collect_buy_a_well_earn_from_it_build_a_row_pay_the_wife_save_and_a_restart_brings_it_all_back()
    {
        var (code, outputs) = Sim("loop.txt", 30, """
            # Collect the street coins: the first well costs $15.
            at 0.5 teleport 49 1 2
            at 5 teleport 2 1 20
            at 6 teleport 20 1 -2
            at 7 teleport 2 1 -40
            at 8 teleport -40 1 -2
            at 9 teleport 2 1 80
            at 10 teleport 80 1 -2
            at 11 get money
            # At the well its button shows, and the interact key presses it.
            at 11.1 teleport Well 1
            at 11.5 key Interact
            at 11.6 wells list
            at 26 expect NPC membeli 5 botol air seharga 5 $
            at 26 get money
            at 27 money add 50010
            at 27.1 teleport Rental office
            at 27.5 key Interact
            at 27.6 houses list
            at 28 teleport Wife
            at 28.5 press "Pay $10"
            at 28.6 expect Payment successful. Wife received $10.
            at 29 save
            at 29.1 get money
            """);
        Assert.True(code == 0, string.Join("\n", outputs));
        var money = outputs.Where(o => o.Text.StartsWith("money = ", StringComparison.Ordinal)).Select(o => int.Parse(o.Text["money = ".Length..], System.Globalization.CultureInfo.InvariantCulture)).ToList();
        // The three readings are taken at 11, 26 and 29.1 seconds: before the well, after its
        // first earnings, and after the houses, the payment and the save.
        Assert.Equal(3, money.Count);
        var collected = money[0];
        // Below 15 the well could not be bought, and each later step would fail for a reason that
        // is harder to see.
        Assert.InRange(collected, 15, 30);
        Assert.Contains((true, "1: Well 1, $15, bought"), outputs);
        // The well costs 15 and has earned 5 by then: with 20 collected, 20 - 15 + 5 leaves 10.
        Assert.Equal(collected - 15 + 5, money[1]);
        Assert.Contains(outputs, o => o.Text.StartsWith("houses = 5, rows = 1", StringComparison.Ordinal));
        // The 50010 added covers the 50000 for the row and the 10 for the wife exactly, so this
        // reading equals the second one: 10 in the same example.
        Assert.Equal(collected - 15 + 5 + 50010 - 50000 - 10, money[2]);
        var saved = "money = " + money[2].ToString(System.Globalization.CultureInfo.InvariantCulture);

        // The script has no load line, so the state must come back from the save folder when the
        // scene starts.
        var (again, reloaded) = Sim("again.txt", 2, """
            at 0.5 get money
            at 0.5 houses list
            at 0.5 wells list
            at 0.5 expect Sumur sudah dibeli sebelumnya. Mulai produksi air...
            """);
        Assert.True(again == 0, string.Join("\n", reloaded));
        var back = reloaded.Select(o => o.Text).ToList();
        // The positions rely on script order: money is asked for first and the houses second.
        Assert.Equal(saved, back[0]);
        Assert.StartsWith("houses = 5, rows = 1", back[1], StringComparison.Ordinal);
        // The count covers the lines of both lists, houses and wells together.
        Assert.Equal(5, back.Count(line => line.EndsWith(", bought", StringComparison.Ordinal)));
    }
}
