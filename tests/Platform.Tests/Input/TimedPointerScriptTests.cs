/*
 * Plays one pointer script, with a press keyed by frame and a move and a release keyed by seconds,
 * through a HeadlessHost at several frame lengths, and checks in which frame each timed action
 * shows. Other tests cover the parser's refusal of bad timing and a pointer polled directly, with
 * no host to give it game time.
 */
using System.Numerics;
using FeverBoard.Platform.Hosting;
using FeverBoard.Platform.Input;

namespace FeverBoard.Platform.Tests.Input;

/// <summary>Pointer scripts keyed by game time: a replay meets the same moments whatever the frames last.</summary>
public sealed class TimedPointerScriptTests
{
    private const string Script = """
        [
          { "frame": 2, "action": "press", "x": 10, "y": 20 },
          { "time": 0.5, "action": "move", "x": 10, "y": 80 },
          { "time": 1.0, "action": "release" },
        ]
        """;

    /// <summary>
    /// These lengths are powers of two, so their sums reach 0.5 and 1.0 exactly: at 0.25 s, two
    /// frames pass before the move in frame 3 and four before the release in frame 5.
    /// </summary>
    [Theory]
    [InlineData(0.125f, 5, 9)] // 0.5 s have passed when frame 4 ends: the move comes in frame 5
    [InlineData(0.25f, 3, 5)]
    [InlineData(0.0625f, 9, 17)]
    public void TimedActionsComeInTheFirstFrameThatStartsAtOrAfterTheirTime(float frameSeconds, long moveFrame, long releaseFrame)
    {
        using var host = new HeadlessHost();
        host.UsePointer(PointerScriptFile.Parse(Script));
        long moved = 0, released = 0;
        for (int i = 0; i < 40 && released == 0; i++)
        {
            host.Frame(frameSeconds);
            PointerInput input = host.Engine.Input;
            // Zero stands for "not seen yet", so only the first frame at the new position is kept
            // although the pointer stays there.
            moved = moved == 0 && input.PointerPosition == new Vector2(10f, 80f) ? host.Engine.Time.FrameCount : moved;
            released = input.PointerWentUp ? host.Engine.Time.FrameCount : 0;
        }
        Assert.Equal((moveFrame, releaseFrame), (moved, released));
    }

    [Theory]
    [InlineData("""[{ "frame": 1, "time": 0.5, "action": "tap", "x": 0, "y": 0 }]""", "not both")]
    [InlineData("""[{ "time": -1, "action": "tap", "x": 0, "y": 0 }]""", "\"time\" must be a number of seconds")]
    [InlineData("""[{ "time": "soon", "action": "tap", "x": 0, "y": 0 }]""", "\"time\" must be a number of seconds")]
    [InlineData("""[{ "action": "tap", "x": 0, "y": 0 }]""", "\"frame\" is missing")]
    public void ABadTimeIsRefusedWithItsPlace(string json, string message)
    {
        var e = Assert.Throws<InvalidDataException>(() => PointerScriptFile.Parse(json, "s.json"));
        Assert.Contains(message, e.Message, StringComparison.Ordinal);
        Assert.Contains("s.json, line 1, entry 0", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void WithoutAClockTimedActionsWait()
    {
        ScriptedPointer pointer = PointerScriptFile.Parse(Script);
        Assert.True(pointer.Poll(2).WentDown);
        // However high the frame number, the move due at 0.5 s has not come: the position is still
        // the press's.
        Assert.Equal(new Vector2(10f, 20f), pointer.Poll(100).Position);
    }
}
