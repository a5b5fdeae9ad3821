namespace FeverBoard.Game.Tests;

/// <summary>
/// Tests that count the bytes a thread allocates run on their own, after the parallel tests: while other test
/// classes load types and tier up code in the same process, the runtime now and then allocates its own bookkeeping
/// on whichever thread it interrupts, which would read as bytes allocated by the code under measurement.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class AllocationMeasurement
{
    public const string Name = "Allocation measurement";
}
