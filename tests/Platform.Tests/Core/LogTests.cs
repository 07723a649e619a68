/*
 * Checks the Log of a World: what it keeps, what it drops when full, how it formats interpolated
 * lines and what it hands to sinks and listeners. A line is stored with its level, frame and text,
 * and also goes to the Written event and to each added sink. The kept window is bounded by a
 * number of lines and by room for their characters, while the counts per level go on past both.
 * Reserve prepares the storage so that later writes allocate nothing. The console sink collapses
 * runs of equal lines, so tests of it must send another line or call Flush to see the last count.
 */
using System.Globalization;
using FortuneIsland.Platform.Core;

namespace FortuneIsland.Platform.Tests;

public class LogTests
{
    /// <summary>
    /// Two characters: the warning sign and a variation selector. Texts are compared exactly, so
    /// both must be kept.
    /// </summary>
    private const string Warning = "\u26A0\uFE0F";
    private const string Check = "\u2705";

    [Fact]
    public void Lines_are_kept_with_their_exact_texts_and_levels()
    {
        var log = new World().Log;

        log.Info($"{Check} Rumah berhasil dibeli!");
        log.Warning($"{Warning} Uang tidak cukup");
        log.Error("[AIRDROP] Menjatuhkan 7 bom!");

        Assert.Equal(
            [(LogLevel.Info, "\u2705 Rumah berhasil dibeli!"), (LogLevel.Warning, "\u26A0\uFE0F Uang tidak cukup"), (LogLevel.Error, "[AIRDROP] Menjatuhkan 7 bom!")],
            log.Entries.Select(e => (e.Level, e.Text)));
        // Lines filters by one exact level; the error written after the warning is not included.
        Assert.Equal(["\u26A0\uFE0F Uang tidak cukup"], log.Lines(LogLevel.Warning));
        Assert.True(log.Contains("\u26A0\uFE0F Uang tidak cukup", LogLevel.Warning));
        // Without the variation selector it is another text.
        Assert.False(log.Contains("\u26A0 Uang tidak cukup"));
        // The text is present, but as an error, so asking for it at Info finds nothing.
        Assert.False(log.Contains("[AIRDROP] Menjatuhkan 7 bom!", LogLevel.Info));
    }

    [Fact]
    public void The_in_memory_log_keeps_every_repeated_line_with_its_frame()
    {
        var world = new World();

        for (var i = 0; i < 600; i++)
        {
            world.Step(1f / 60f);
            world.Log.Warning("Player tidak ditemukan!");
        }

        Assert.Equal(600, world.Log.Lines(LogLevel.Warning).Count());
        // The first step is frame 1, so a line written after step n carries frame n. Repeated
        // texts are not merged in memory.
        Assert.Equal(Enumerable.Range(1, 600).Select(i => (long)i), world.Log.Entries.Select(e => e.Frame));
    }

    [Fact]
    public void Past_its_capacity_the_log_drops_the_oldest_half_and_keeps_the_newest_in_order()
    {
        var log = new World().Log;
        log.Capacity = 16;

        for (var i = 0; i < 40; i++)
        {
            log.Info($"line {i}");
        }

        // Dropping half of 16 leaves at least 8, and the line that caused the drop makes 9.
        Assert.InRange(log.Entries.Count, 9, 16);
        var first = 40 - log.Entries.Count;
        Assert.Equal(Enumerable.Range(first, log.Entries.Count).Select(i => $"line {i}"), log.Entries.Select(e => e.Text));
    }

    [Fact]
    public void The_lines_written_at_each_level_are_counted_also_once_the_window_has_let_them_go()
    {
        var log = new World().Log;
        log.Capacity = 16;
        for (var i = 0; i < 40; i++)
        {
            log.Error($"fault {i}");
            log.Info("fine");
        }

        log.Clear();
        Assert.Empty(log.Entries);
        // All 80 lines count although the window held at most 16 and Clear emptied it; the counts
        // belong to the log, not to its entries.
        Assert.Equal((40L, 0L, 40L), (log.WrittenCount(LogLevel.Error), log.WrittenCount(LogLevel.Warning), log.WrittenCount(LogLevel.Info)));
    }

    [Fact]
    public void A_reserved_log_takes_its_lines_without_allocating_and_still_drops_the_oldest_half_past_its_capacity()
    {
        var log = new World().Log;
        log.Capacity = 4_000;
        // Called after Capacity is set, so that the room set aside matches the 4,000 lines.
        log.Reserve();
        var allocated = SteadyAllocation.Of(() =>
        {
            // 10,000 lines overrun the capacity more than once, so dropping the oldest half is
            // also covered by the zero allocation.
            for (var i = 0; i < 10_000; i++)
            {
                log.Info("the same line every frame");
            }
        });

        Assert.Equal(0, allocated);
        Assert.InRange(log.Entries.Count, 2_001, 4_000);
    }

    [Fact]
    public void A_formatted_line_reads_exactly_as_the_same_interpolated_string()
    {
        var log = new World().Log;
        var day = 3;
        var position = new System.Numerics.Vector3(-12.345f, 50f, 0.005f);
        var spread = 1.5f;
        string? missing = null;
        // Twice 700 characters and a digit give a line of 1,401 characters, which tests a text far
        // longer than the others.
        var wide = new string('x', 700);

        log.Info($"[AIRDROP] Hari ini {day}, tidak ada bom yang jatuh.");
        log.Info(CultureInfo.InvariantCulture, $"[AIRDROP] Benda dijatuhkan kembali di ({position.X:F2}, {position.Y:F2}, {position.Z:F2})");
        // One hole for each kind of formatting: alignment to either side, a format string, null,
        // an enum, a bool, a char and a struct.
        log.Warning($"{Warning} [{day,4}|{day,-4}|{spread:0.0}|{missing}|{LogLevel.Error}|{true}|{'c'}|{position}]");
        log.Error($"{wide}{day}{wide}");

        // The expected texts are built by the language's own interpolation, so the log must match
        // it character for character.
        Assert.Equal(
            [
                "[AIRDROP] Hari ini 3, tidak ada bom yang jatuh.",
                string.Create(CultureInfo.InvariantCulture, $"[AIRDROP] Benda dijatuhkan kembali di ({position.X:F2}, {position.Y:F2}, {position.Z:F2})"),
                $"{Warning} [{day,4}|{day,-4}|{spread:0.0}|{missing}|{LogLevel.Error}|{true}|{'c'}|{position}]",
                wide + "3" + wide,
            ],
            log.Entries.Select(e => e.Text));
        Assert.Equal([LogLevel.Info, LogLevel.Info, LogLevel.Warning, LogLevel.Error], log.Entries.Select(e => e.Level));
        Assert.True(log.Contains("[AIRDROP] Hari ini 3, tidak ada bom yang jatuh.", LogLevel.Info));
        Assert.Equal(1, log.WrittenCount(LogLevel.Error));
    }

    [Fact]
    public void A_hole_that_writes_a_line_of_its_own_leaves_both_lines_whole()
    {
        var log = new World().Log;
        var noisy = new Noisy(log);

        // Formatting the first hole calls ToString, which writes to the same log while the outer
        // line is half built.
        log.Info($"outer {noisy} end {42}");

        // The inner line is finished first and so comes first; the outer line keeps the text on
        // both sides of the hole.
        Assert.Equal(["inner 7", "outer noisy end 42"], log.Entries.Select(e => e.Text));
    }

    [Fact]
    public void Sinks_and_listeners_get_a_formatted_line_as_it_was_written()
    {
        var world = new World();
        var console = new StringWriter();
        var heard = new List<string>();
        world.Log.AddSink(new ConsoleLogSink(writer: console));
        world.Log.Written += e => heard.Add(e.Text);

        for (var i = 0; i < 3; i++)
        {
            // i / 3 is integer division and gives 0 for 0, 1 and 2, so three separately formatted
            // lines have the same text.
            world.Log.Warning($"Musuh '{"A"}' {i / 3} pada jarak {2.5f:F2} unit.");
        }

        world.Log.Error($"bom {7}");
        world.Log.Flush();

        Assert.Equal(["[warning] Musuh 'A' 0 pada jarak 2.50 unit.", "[warning] … repeated 2 times", "[error] bom 7"], ConsoleLines(console));
        // Collapsing belongs to the console sink alone; a listener hears each of the three equal
        // lines.
        Assert.Equal(["Musuh 'A' 0 pada jarak 2.50 unit.", "Musuh 'A' 0 pada jarak 2.50 unit.", "Musuh 'A' 0 pada jarak 2.50 unit.", "bom 7"], heard);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void When_the_texts_fill_their_room_the_oldest_lines_leave_and_the_rest_read_true(bool reserved)
    {
        var log = new World().Log;
        // Room for about 1,024 characters, far less than the 2,000 rounds write, so here the
        // characters push lines out, not the line count.
        log.TextCapacity = 1024;
        if (reserved)
        {
            log.Reserve();
        }

        // Formatted lines of many lengths between lines given as strings, read now and then
        // (a read line keeps its string), past the room many times over.
        var written = new List<string>();
        for (var i = 0; i < 2_000; i++)
        {
            if (i % 7 == 0)
            {
                log.Info("plain");
                written.Add("plain");
            }

            // Lengths cycle through 0 to 96 dots, so the lines end at ever different places in the
            // text room.
            var pad = new string('.', i % 97);
            log.Info($"line {i}{pad}");
            written.Add($"line {i}{pad}");
            if (i % 5 == 0)
            {
                // The same text again shares the characters of the one before.
                log.Warning($"line {i}{pad}");
                written.Add($"line {i}{pad}");
            }
            if (i % 50 == 0)
            {
                // Reading a line from the middle of the window makes it keep a string while its
                // neighbours are still bare characters.
                _ = log.Entries[log.Entries.Count / 2].Text;
            }
        }

        var kept = log.Entries.Select(e => e.Text).ToList();
        Assert.InRange(kept.Count, 10, 1024);
        // Whatever number is kept, it must be the unbroken tail of all that was written, with no
        // text overwritten by a later one.
        Assert.Equal(written.Skip(written.Count - kept.Count), kept);
    }

    [Fact]
    public void A_reserved_log_formats_lines_with_numbers_without_allocating()
    {
        var world = new World();
        var log = world.Log;
        log.Capacity = 4_000;
        log.TextCapacity = 64 * 1024;
        log.Reserve();
        // The sink takes the warnings and discards its output, so its own handling is measured
        // too.
        log.AddSink(new ConsoleLogSink(LogLevel.Warning, TextWriter.Null));
        var position = new System.Numerics.Vector3(1.5f, -2.25f, 3f);
        long allocated = 0;

        // The first round warms up (the window fills and wraps, the code is compiled); the second is measured.
        for (var round = 0; round < 2; round++)
        {
            // Counts this thread only, so tests running in parallel do not add to it.
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < 10_000; i++)
            {
                log.Info(CultureInfo.InvariantCulture, $"[AIRDROP] Benda dijatuhkan kembali di ({position.X + i:F2}, {position.Y:F2}, {position.Z:F2})");
                // The warning and the info line after it have the same text at two levels, and
                // both must stay as entries of their own.
                log.Warning($"[AIRDROP] Hari ini {i}, tidak ada bom yang jatuh.");
                log.Info($"[AIRDROP] Hari ini {i}, tidak ada bom yang jatuh.");
            }

            allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        }

        Assert.Equal(0, allocated);
        Assert.Equal("[AIRDROP] Hari ini 9999, tidak ada bom yang jatuh.", log.Entries[^1].Text);
        Assert.Equal("[AIRDROP] Hari ini 9999, tidak ada bom yang jatuh.", log.Entries[^2].Text);
        // 1.5 + 9999 gives 10000.50 in the last pass.
        Assert.Equal("[AIRDROP] Benda dijatuhkan kembali di (10000.50, -2.25, 3.00)", log.Entries[^3].Text);
    }

    // Lines as "level:text" (i, w, e), then what the console shows once the sink is flushed.
    public static TheoryData<LogLevel, string[], string[]> CollapseCases => new()
    {
        {
            LogLevel.Info,
            ["i:A", "i:A", "i:A", "i:B"],
            ["[info] A", "[info] … repeated 2 times", "[info] B"]
        },
        {
            // The count of a run still open is written on flush.
            LogLevel.Info,
            ["i:A", "i:B", "i:B"],
            ["[info] A", "[info] B", "[info] B"]
        },
        {
            LogLevel.Info,
            ["i:A", "i:B", "i:A"],
            ["[info] A", "[info] B", "[info] A"]
        },
        {
            // The same text at another level is another line.
            LogLevel.Info,
            ["w:A", "e:A", "e:A", "e:A"],
            ["[warning] A", "[error] A", "[error] … repeated 2 times"]
        },
        {
            LogLevel.Info,
            [$"i:{Check} Tersimpan", $"i:{Check} Tersimpan", $"w:{Warning} Awas"],
            ["[info] \u2705 Tersimpan", "[info] \u2705 Tersimpan", "[warning] \u26A0\uFE0F Awas"]
        },
        {
            // Info lines the console does not show do not break a run of warnings.
            LogLevel.Warning,
            ["w:W", "i:I", "w:W", "i:I", "w:W", "e:E", "i:I"],
            ["[warning] W", "[warning] … repeated 2 times", "[error] E"]
        },
    };

    /// <summary>
    /// A single repeat is written out as the line itself, two or more as a count: A, A, A gives A
    /// and "… repeated 2 times", while B, B gives B twice.
    /// </summary>
    [Theory]
    [MemberData(nameof(CollapseCases))]
    public void The_console_writes_a_repeated_line_once_with_its_count(LogLevel minimum, string[] lines, string[] expected)
    {
        var log = new World().Log;
        var console = new StringWriter();
        log.AddSink(new ConsoleLogSink(minimum, console));

        foreach (var line in lines)
        {
            var level = line[0] switch { 'w' => LogLevel.Warning, 'e' => LogLevel.Error, _ => LogLevel.Info };
            // "w:A" becomes the text "A" at Warning; a first letter other than w or e means Info.
            log.Write(level, line[2..]);
        }

        log.Flush();
        // The second flush must add nothing: once a run's count is written, it is not written
        // again.
        log.Flush();

        Assert.Equal(expected, ConsoleLines(console));
        // The log keeps each line, whatever the console collapses or leaves out.
        Assert.Equal(lines.Length, log.Entries.Count);
    }

    [Fact]
    public void A_line_repeated_frame_after_frame_is_counted_until_another_line_comes()
    {
        var world = new World();
        var console = new StringWriter();
        world.Log.AddSink(new ConsoleLogSink(writer: console));

        for (var i = 0; i < 601; i++)
        {
            world.Step(1f / 60f);
            world.Log.Error("HealthComponent tidak ditemukan");
        }

        // The console shows the first line at once and holds the count back while the run is open.
        Assert.Equal(["[error] HealthComponent tidak ditemukan"], ConsoleLines(console));

        world.Log.Info("Selesai");

        // 601 equal lines are one shown and 600 repeats; the new line closes the run, so the count
        // comes before it.
        Assert.Equal(["[error] HealthComponent tidak ditemukan", "[error] … repeated 600 times", "[info] Selesai"], ConsoleLines(console));
    }

    [Theory]
    [InlineData(typeof(IOException))]
    [InlineData(typeof(ObjectDisposedException))]
    [InlineData(typeof(InvalidOperationException))]
    public void A_failing_sink_does_not_reach_the_caller_nor_the_other_sinks(Type failure)
    {
        var log = new World().Log;
        var console = new StringWriter();
        // Added ahead of the console, so the console gets its line only if the failure is caught
        // for each sink separately.
        log.AddSink(new FailingSink((Exception)Activator.CreateInstance(failure, "broken")!));
        log.AddSink(new ConsoleLogSink(writer: console));

        log.Info("still here");
        log.Flush();

        Assert.True(log.Contains("still here"));
        Assert.Equal(["[info] still here"], ConsoleLines(console));
    }

    private static string[] ConsoleLines(StringWriter console) =>
        console.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries);

    /// <summary>
    /// Writes to the log from ToString, to make one line start while another is being formatted.
    /// </summary>
    private sealed class Noisy(Log log)
    {
        public override string ToString()
        {
            log.Info($"inner {7}");
            return "noisy";
        }
    }

    private sealed class FailingSink(Exception failure) : ILogSink
    {
        public void Write(in LogLine line) => throw failure;

        public void Flush() => throw failure;
    }
}
