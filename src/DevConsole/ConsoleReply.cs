namespace FortuneIsland.DevConsole;

/// <summary>What one command line gave back: whether it ran, and the lines it printed.</summary>
public sealed record ConsoleReply(bool Ok, IReadOnlyList<string> Lines)
{
    public string Text => string.Join('\n', Lines);

    public static ConsoleReply Failure(string line) => new(false, [line]);
}
