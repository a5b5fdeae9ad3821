namespace FeverBoard.Game.Tests.Core;

/// <summary>
/// Tests that read or write the save manager's class-wide records or the scene-name statics run one at a time,
/// since every save manager they create replaces the process's records.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ClassWideRecords
{
    public const string Name = "Class-wide records";
}
