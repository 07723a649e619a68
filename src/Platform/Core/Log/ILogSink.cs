namespace FortuneIsland.Platform.Core;

/// <summary>Somewhere log lines go besides the world's in-memory window.</summary>
public interface ILogSink
{
    /// <summary>Takes one line; its text is valid only during the call (copy what is kept).</summary>
    void Write(in LogLine line);

    void Flush();
}
