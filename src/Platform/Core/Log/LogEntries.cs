using System.Collections;

namespace FortuneIsland.Platform.Core;

/// <summary>The log's window of lines, oldest first; a line's text is made a string when it is read.</summary>
internal sealed class LogEntries(Log log) : IReadOnlyList<LogEntry>
{
    public int Count => log.Count;

    public LogEntry this[int index] => log.EntryAt(index);

    public IEnumerator<LogEntry> GetEnumerator()
    {
        for (var i = 0; i < log.Count; i++)
        {
            yield return log.EntryAt(i);
        }
    }

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
