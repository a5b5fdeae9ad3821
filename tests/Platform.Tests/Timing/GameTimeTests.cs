using FeverBoard.Platform.Hosting;

namespace FeverBoard.Platform.Tests.Timing;

public sealed class GameTimeTests
{
    // real delta, time scale -> scaled delta, unscaled delta
    public static TheoryData<float, float, float, float> Frames => new()
    {
        { 1f / 60f, 1f, 1f / 60f, 1f / 60f },
        { 1f / 60f, 0.1f, 0.1f / 60f, 1f / 60f },
        { 1f / 60f, 0f, 0f, 1f / 60f },
        // A stall is capped at a third of a second before the scale applies; the unscaled delta stays real.
        { 2f, 1f, 1f / 3f, 2f },
        { 2f, 0.1f, 0.1f / 3f, 2f },
        { 2f, 2f, 2f / 3f, 2f },
        // A clock that went backwards or is broken gives an empty frame.
        { -0.5f, 1f, 0f, 0f },
        { float.NaN, 1f, 0f, 0f },
    };

    [Theory]
    [MemberData(nameof(Frames))]
    public void DeltaTimeIsTheRealDeltaCappedAtAThirdOfASecondTimesTheScale(float real, float scale, float scaled, float unscaled)
    {
        using var host = new HeadlessHost();
        host.Engine.Time.TimeScale = scale;
        host.Frame(real);
        Assert.Equal(scaled, host.Engine.Time.DeltaTime, 6);
        Assert.Equal(unscaled, host.Engine.Time.UnscaledDeltaTime, 6);
        Assert.Equal(1, host.Engine.Time.FrameCount);
        Assert.Equal(scaled, host.Engine.Time.Time, 6);
    }

    [Theory]
    [InlineData(-0.1f)]
    [InlineData(float.NaN)]
    public void TimeScaleBelowZeroIsRefused(float scale)
    {
        using var host = new HeadlessHost();
        Assert.Throws<ArgumentOutOfRangeException>(() => host.Engine.Time.TimeScale = scale);
        Assert.Equal(1f, host.Engine.Time.TimeScale);
    }
}
