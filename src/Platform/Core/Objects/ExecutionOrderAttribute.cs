namespace FortuneIsland.Platform.Core;

/// <summary>
/// Puts a behaviour class earlier (negative) or later (positive) than the default 0 among the
/// behaviours whose start hooks run in the same frame, and in every per-frame hook list. Equal
/// orders keep the order in which the behaviours became ready. Use it where one behaviour reads
/// at its start what another sets up at its own (a save manager loading before its readers).
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true, AllowMultiple = false)]
public sealed class ExecutionOrderAttribute(int order) : Attribute
{
    public int Order { get; } = order;
}
