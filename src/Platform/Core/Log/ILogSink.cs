namespace FortuneIsland.Platform.Core;

/// <summary>Somewhere log lines go besides the world's in-memory list.</summary>
public interface ILogSink
{
    void Write(in LogEntry entry);

    void Flush();
}
