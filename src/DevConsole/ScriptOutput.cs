namespace FortuneIsland.DevConsole;

/// <summary>One printed result of a script: when, from which line, whether it passed, and the text.</summary>
public sealed record ScriptOutput(double At, int Line, string Command, bool Ok, string Text);
