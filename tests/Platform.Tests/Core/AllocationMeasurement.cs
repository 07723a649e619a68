namespace FortuneIsland.Platform.Tests.Core;

/// <summary>
/// Tests that count the bytes a thread allocates run alone, after the others: with tests running
/// beside them, the runtime's own work (methods compiled to their next tier while other tests
/// keep compiling new ones) lands inside the measured frames now and then.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class AllocationMeasurement
{
    public const string Name = "Allocation measurement";
}
