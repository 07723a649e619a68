/*
 * Writes through a world's log into real files in a temporary directory and reads them back to
 * check encoding, line format, flushing, collapsing of repeats, rolling and directories that
 * cannot be used. The usual order is to add the sink, log, dispose the sink and only then read,
 * since closing writes out what is still held. One test reads while the sink is open, to check the
 * timed flush. Dispose removes the directory after each test.
 */
using System.Text;
using System.Text.RegularExpressions;
using FortuneIsland.Platform.Core;

namespace FortuneIsland.Platform.Tests;

public sealed partial class RollingFileLogSinkTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, theory rows included, so the cases do not
    /// share a directory. Only the name is made here; the sink creates the directory itself.
    /// </summary>
    private readonly string _directory = Path.Combine(Path.GetTempPath(), "fi-logtests-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_directory))
        {
            Directory.Delete(_directory, recursive: true);
        }
    }

    [Fact]
    public void Lines_reach_the_file_in_utf8_without_a_byte_order_mark()
    {
        var world = new World();
        using (var sink = new RollingFileLogSink(_directory, "game"))
        {
            world.Log.AddSink(sink);
            world.Log.Info("\u2705 Rumah berhasil dibeli!");
            // Moves the frame count from 0 to 1, which the second line must show.
            world.Step(0.1f);
            world.Log.Warning("\u26A0\uFE0F Uang tidak cukup");
        }

        var path = Path.Combine(_directory, "game.log");
        var bytes = File.ReadAllBytes(path);
        Assert.False(bytes.AsSpan().StartsWith(Encoding.UTF8.Preamble), "the file starts with a byte order mark");
        var lines = File.ReadAllLines(path, new UTF8Encoding(false, throwOnInvalidBytes: true));
        Assert.Equal(2, lines.Length);
        Assert.Matches(Stamp(), lines[0]);
        Assert.EndsWith(" frame 0 [info] \u2705 Rumah berhasil dibeli!", lines[0], StringComparison.Ordinal);
        Assert.EndsWith(" frame 1 [warning] \u26A0\uFE0F Uang tidak cukup", lines[1], StringComparison.Ordinal);
        Assert.True(bytes.AsSpan().IndexOf("\u26A0\uFE0F"u8) >= 0, "the warning sign and its variation selector are not in the file");
    }

    [Fact]
    public void Info_lines_reach_the_file_without_a_warning_or_a_close()
    {
        var world = new World();
        // Stays open to the end of the method, so the text found below got there by the timed
        // flush and not by closing.
        using var sink = new RollingFileLogSink(_directory, "game", flushEvery: TimeSpan.FromMilliseconds(50));
        world.Log.AddSink(sink);
        world.Log.Info("on the main menu");
        var path = Path.Combine(_directory, "game.log");

        // The file is shared for reading, as a player's editor or `tail` reads it while the game runs.
        string text;
        var waited = System.Diagnostics.Stopwatch.StartNew();
        do
        {
            Thread.Sleep(20);
            // The sink still holds the file open for writing, so this reader has to allow that
            // with FileShare.ReadWrite; a share of Read alone would be refused on Windows.
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            text = new StreamReader(stream).ReadToEnd();
        }
        while (!text.Contains("on the main menu", StringComparison.Ordinal) && waited.Elapsed < TimeSpan.FromSeconds(10));

        Assert.Contains("[info] on the main menu", text, StringComparison.Ordinal);
    }

    [Fact]
    public void A_second_run_appends_to_the_same_file()
    {
        foreach (var text in new[] { "first run", "second run" })
        {
            var world = new World();
            using var sink = new RollingFileLogSink(_directory, "game");
            world.Log.AddSink(sink);
            world.Log.Info(text);
        }

        var bytes = File.ReadAllBytes(Path.Combine(_directory, "game.log"));
        // The whole file is searched, as a mark written by the second opening would sit in the
        // middle.
        Assert.True(bytes.AsSpan().IndexOf(Encoding.UTF8.Preamble) < 0, "a byte order mark was written");
        var lines = Encoding.UTF8.GetString(bytes).Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Collection(
            lines,
            l => Assert.EndsWith("[info] first run", l, StringComparison.Ordinal),
            l => Assert.EndsWith("[info] second run", l, StringComparison.Ordinal));
    }

    [Fact]
    public void Repeated_lines_are_collapsed_in_the_file()
    {
        var world = new World();
        using (var sink = new RollingFileLogSink(_directory, "game"))
        {
            world.Log.AddSink(sink);
            for (var i = 0; i < 5; i++)
            {
                world.Step(0.02f);
                world.Log.Info("Tekan E untuk membeli");
            }

            // A different message ends the run: the first line stands and the other four become
            // one count line. The second message has just one repeat, which is expected as the
            // line itself.
            world.Log.Info("Sumur dibeli");
            world.Log.Info("Sumur dibeli");
        }

        var lines = File.ReadAllLines(Path.Combine(_directory, "game.log"));
        Assert.Equal(4, lines.Length);
        Assert.EndsWith(" frame 1 [info] Tekan E untuk membeli", lines[0], StringComparison.Ordinal);
        Assert.EndsWith(" frame 1 [info] … repeated 4 times", lines[1], StringComparison.Ordinal);
        Assert.EndsWith(" frame 5 [info] Sumur dibeli", lines[2], StringComparison.Ordinal);
        // Closing the sink writes the count of the run still open.
        Assert.EndsWith(" frame 5 [info] Sumur dibeli", lines[3], StringComparison.Ordinal);
    }

    [Fact]
    public void An_error_carries_its_exception_indented_below_it()
    {
        var world = new World();
        using (var sink = new RollingFileLogSink(_directory, "game"))
        {
            world.Log.AddSink(sink);
            world.Log.Error("Save failed", new InvalidOperationException("disk says no"));
        }

        var lines = File.ReadAllLines(Path.Combine(_directory, "game.log"));
        Assert.EndsWith("[error] Save failed", lines[0], StringComparison.Ordinal);
        // The exception was never thrown, so it has no stack trace and its text is this one line
        // after four spaces.
        Assert.Equal("    System.InvalidOperationException: disk says no", lines[1]);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    public void Rolling_keeps_at_most_the_configured_number_of_old_files(int keep)
    {
        const int maxBytes = 1024;
        var world = new World();
        using (var sink = new RollingFileLogSink(_directory, "game", maxBytes, keep))
        {
            world.Log.AddSink(sink);
            for (var i = 0; i < 400; i++)
            {
                // The number makes the messages differ, so none are collapsed. A line takes about
                // 90 bytes, so a file of 1024 holds around a dozen and 400 lines roll many times.
                world.Log.Info($"line {i:000} " + new string('x', 40));
            }
        }

        var expected = new[] { "game.log" }.Concat(Enumerable.Range(1, keep).Select(i => $"game.{i}.log")).Order(StringComparer.Ordinal);
        Assert.Equal(expected, Directory.GetFiles(_directory).Select(Path.GetFileName).Order(StringComparer.Ordinal));

        // Oldest file first, the lines run on without a gap up to the last one written.
        var numbers = new List<int>();
        // A higher number is an older file: for keep = 3 the order is 3, 2, 1, then game.log.
        foreach (var name in Enumerable.Range(1, keep).Reverse().Select(i => $"game.{i}.log").Append("game.log"))
        {
            var path = Path.Combine(_directory, name);
            // The slack of 100 leaves room for one line that crosses the limit.
            Assert.InRange(new FileInfo(path).Length, 1, maxBytes + 100);
            numbers.AddRange(File.ReadAllLines(path).Select(l => int.Parse(LineNumber().Match(l).Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture)));
        }

        Assert.Equal(399, numbers[^1]);
        // The start is taken from what was found, because the oldest lines went with the deleted
        // files.
        Assert.Equal(Enumerable.Range(numbers[0], numbers.Count), numbers);
    }

    public static TheoryData<string> UnusableDirectories => new()
    {
        // Under a regular file: the directory cannot be made.
        "file/logs",
        // A path the file system does not accept.
        "bad\0name",
        // The log file's own name is taken by a directory: it cannot be opened.
        "taken",
    };

    [Theory]
    [MemberData(nameof(UnusableDirectories))]
    public void A_directory_that_cannot_be_used_does_not_reach_the_caller(string relative)
    {
        Directory.CreateDirectory(_directory);
        File.WriteAllText(Path.Combine(_directory, "file"), "not a directory");
        Directory.CreateDirectory(Path.Combine(_directory, "taken", "game.log"));
        var world = new World();
        var console = new StringWriter();
        var sink = new RollingFileLogSink(Path.Combine(_directory, relative), "game");
        world.Log.AddSink(sink);
        // A second sink shows that the others still get their lines when the file sink cannot
        // write.
        world.Log.AddSink(new ConsoleLogSink(writer: console));

        world.Log.Info("one");
        world.Log.Error("two");
        world.Log.Error("two");
        world.Log.Flush();
        // The file sink needs no assertion of its own: an exception from its constructor, a write,
        // the flush or this call would fail the test.
        sink.Dispose();

        Assert.Equal(3, world.Log.Entries.Count);
        Assert.Equal(["[info] one", "[error] two", "[error] two"], console.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries));
    }

    [GeneratedRegex(@"^\d{4}-\d\d-\d\dT\d\d:\d\d:\d\d\.\d{3}Z frame \d+ \[")]
    private static partial Regex Stamp();

    /// <summary>
    /// Group 1 keeps leading zeros, which int.Parse accepts: 007 becomes 7.
    /// </summary>
    [GeneratedRegex(@"\[info\] line (\d+) ")]
    private static partial Regex LineNumber();
}
