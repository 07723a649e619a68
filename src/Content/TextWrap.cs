using System.Text;

namespace FortuneIsland.Content;

/// <summary>Breaks texts into lines for labels, which do not wrap by themselves.</summary>
public static class TextWrap
{
    /// <summary>Breaks <paramref name="text"/> at spaces so that no line is longer than <paramref name="width"/> characters (a longer word keeps a line of its own).</summary>
    public static string Lines(string text, int width)
    {
        ArgumentNullException.ThrowIfNull(text);
        var result = new StringBuilder(text.Length + 8);
        var line = 0;
        foreach (var word in text.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            if (line > 0 && line + 1 + word.Length > width)
            {
                result.Append('\n');
                line = 0;
            }
            else if (line > 0)
            {
                result.Append(' ');
                line++;
            }

            result.Append(word);
            line += word.Length;
        }

        return result.ToString();
    }
}
