namespace FeverBoard.Platform.Tests.Storage;

/// <summary>A clock that always says the same instant, so set-aside file names are known in advance.</summary>
internal sealed class FixedTime(DateTimeOffset now) : TimeProvider
{
    public override DateTimeOffset GetUtcNow() => now;
}
