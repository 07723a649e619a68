namespace FortuneIsland.DevConsole;

/// <summary>
/// One command line split into its name and its words. Double quotes group words ("Main menu");
/// <see cref="Rest"/> keeps the text after the name as typed, for commands that take a caption
/// or a name with spaces.
/// </summary>
public sealed class CommandArgs
{
    private CommandArgs(string name, IReadOnlyList<string> words, string rest)
    {
        Name = name;
        Words = words;
        Rest = rest;
    }

    public string Name { get; }

    /// <summary>The words after the name, quotes removed.</summary>
    public IReadOnlyList<string> Words { get; }

    /// <summary>The text after the name, trimmed, without the quotes when it is one quoted phrase.</summary>
    public string Rest { get; }

    public int Count => Words.Count;

    public string this[int index] => Words[index];

    /// <summary>The words from <paramref name="index"/> on, joined by single spaces ("" when there are none).</summary>
    public string From(int index) => index >= Words.Count ? string.Empty : string.Join(' ', Words.Skip(index));

    /// <summary>Splits a line; false with a one-line reason when it is empty or a quote is left open.</summary>
    public static bool TryParse(string? line, out CommandArgs args, out string error)
    {
        args = new CommandArgs(string.Empty, [], string.Empty);
        error = string.Empty;
        var text = (line ?? string.Empty).Trim();
        if (text.Length == 0)
        {
            error = "empty command (try help)";
            return false;
        }

        var words = new List<string>();
        var word = new System.Text.StringBuilder();
        var inQuotes = false;
        var hasWord = false;
        foreach (var c in text)
        {
            if (c == '"')
            {
                inQuotes = !inQuotes;
                hasWord = true;
            }
            else if (char.IsWhiteSpace(c) && !inQuotes)
            {
                if (hasWord)
                {
                    words.Add(word.ToString());
                    word.Clear();
                    hasWord = false;
                }
            }
            else
            {
                word.Append(c);
                hasWord = true;
            }
        }

        if (inQuotes)
        {
            error = "a double quote is not closed";
            return false;
        }

        if (hasWord)
        {
            words.Add(word.ToString());
        }

        var name = words[0];
        var end = text.IndexOfAny([' ', '\t']);
        var rest = end < 0 ? string.Empty : text[end..].Trim();
        if (rest.Length >= 2 && rest[0] == '"' && rest[^1] == '"' && rest.IndexOf('"', 1) == rest.Length - 1)
        {
            rest = rest[1..^1];
        }

        args = new CommandArgs(name, words.GetRange(1, words.Count - 1), rest);
        return true;
    }
}
