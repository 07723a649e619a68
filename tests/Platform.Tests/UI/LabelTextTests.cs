/*
 * Checks labels and button captions that accept text either as a whole string or as loose
 * characters. Whichever way came last decides what reads back, both as a string and as a span.
 * Version lets a reader notice a change without comparing text. Giving characters again and again
 * must allocate nothing once the label's buffer has grown, which one test measures in bytes.
 */
using FortuneIsland.Platform.Core;
using FortuneIsland.Platform.UI;

namespace FortuneIsland.Platform.Tests.UI;

public class LabelTextTests
{
    private static Label NewLabel() => new World().CreateObject("Label").Add(new Label());

    [Fact]
    public void Characters_given_read_back_as_the_same_text_however_the_buffer_was_used_before()
    {
        var label = NewLabel();
        // The order matters: eleven characters are followed by two, then by none, and a whole
        // string comes between two texts given as characters. Each step could leave something of
        // the one before.
        string[] texts = ["$1234567890", "$5", "", "Income: $50", "a string set whole", "$-2147483648", "$7"];
        foreach (var text in texts)
        {
            // Only "a string set whole" starts with this letter, so it alone goes through the Text
            // setter.
            if (text.StartsWith('a'))
            {
                label.Text = text;
            }
            else
            {
                label.SetText(text.AsSpan());
            }

            // A shorter text after a longer one must not keep the longer one's tail.
            Assert.Equal(text, label.Text);
            Assert.Equal(text, label.TextSpan.ToString());
        }

        label.Text = null!;
        Assert.Equal(string.Empty, label.Text);
    }

    [Fact]
    public void The_version_moves_when_the_text_changes_and_stays_when_it_is_given_again()
    {
        var label = NewLabel();
        label.Text = "$5";
        // The count is taken as a starting point and only differences are checked, so the test
        // does not depend on what setting the first text adds.
        var version = label.Version;

        label.SetText("$5");
        Assert.Equal(version, label.Version);

        label.SetText("$6");
        Assert.Equal(version + 1, label.Version);
        label.SetText("$6");
        Assert.Equal(version + 1, label.Version);

        // A string with the same characters set whole counts as a change (someone replaced it).
        label.Text = "$6";
        Assert.Equal(version + 2, label.Version);
        Assert.Equal("$6", label.Text);
    }

    [Fact]
    public void A_figure_written_again_and_again_makes_no_string_once_the_buffer_is_big_enough()
    {
        var label = NewLabel();
        Span<char> text = stackalloc char[16];
        // These rounds write eight characters each, such as "$1000000", the same length as in the
        // measured loop. Any growth of the buffer is therefore over before counting starts.
        for (var i = 0; i < 4; i++)
        {
            _ = text.TryWrite(System.Globalization.CultureInfo.InvariantCulture, $"${1_000_000 + i}", out var n);
            label.SetText(text[..n]);
        }

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 1000; i++)
        {
            _ = text.TryWrite(System.Globalization.CultureInfo.InvariantCulture, $"${1_000_000 + i}", out var n);
            label.SetText(text[..n]);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Text is read after the bytes are counted, since making the string for it may allocate.
        Assert.Equal("$1000999", label.Text);
    }

    [Fact]
    public void A_button_caption_given_as_characters_or_whole_reads_back_as_the_last_one_given()
    {
        var button = new World().CreateObject("Button").Add(new Button());
        button.SetCaption("Air drops: on · day 12");
        Assert.Equal("Air drops: on · day 12", button.Caption);
        button.Caption = "Air drops: off";
        Assert.Equal("Air drops: off", button.CaptionSpan.ToString());
        // This caption is one character shorter than the first one given as characters, 21 against
        // 22, so a leftover "2" would show.
        button.SetCaption("Air drops: on · day 3");
        Assert.Equal("Air drops: on · day 3", button.Caption);
        button.Caption = null!;
        Assert.Equal(string.Empty, button.Caption);
    }
}
