/*
 * Feeds PointerInput a scripted run of raw samples, one per frame, and compares the down, held and
 * up flags it then shows with an expected run. The theory splits the samples into frames,
 * SequenceSource answers each poll from that array by frame number, and the flags are written back
 * in the same letters so that a whole run compares as one string.
 */
using System.Numerics;
using FeverBoard.Platform.Input;

namespace FeverBoard.Platform.Tests.Input;

/// <summary>How the backend's samples become the pointer state game code reads, frame by frame.</summary>
public sealed class PointerInputTests
{
    // Each frame is written as the letters of its flags: D went down, H held, U went up, "-" none.
    public static TheoryData<string, string, string> Sequences => new()
    {
        { "press held, then released", "DH H H U -", "DH H H U -" },
        { "click within one frame: press shown, release a frame later", "DU - -", "DH U -" },
        { "two one-frame clicks in a row: each press ends with its release", "DU DU - - -", "DH U DH U -" },
        { "one-frame click, then a press that is held: the press catches up", "DU DH H U -", "DH U DH U -" },
        { "one-frame click, then a press released in the next frame", "DU DH U - -", "DH U DH U -" },
    };

    [Theory]
    [MemberData(nameof(Sequences))]
    public void SamplesBecomeOnePressHoldAndReleaseAtATime(string _, string samples, string expected)
    {
        string[] frames = samples.Split(' ');
        var source = new SequenceSource(frames);
        var input = new PointerInput { Source = source };
        var seen = new List<string>();
        for (int frame = 1; frame <= frames.Length; frame++)
        {
            input.BeginFrame(frame);
            // Letters are joined in the order D, H, U, so an expected frame must be written that
            // way too: "DH", not "HD".
            string flags = (input.PointerWentDown ? "D" : "") + (input.PointerHeld ? "H" : "") + (input.PointerWentUp ? "U" : "");
            seen.Add(flags.Length == 0 ? "-" : flags);
        }
        Assert.Equal(expected, string.Join(' ', seen));
    }

    private sealed class SequenceSource(string[] frames) : IPointerSource
    {
        public PointerSample Poll(long frame)
        {
            // Frames count from 1 and the array from 0, so a poll for frame 0 or past the last
            // sample throws.
            string f = frames[frame - 1];
            return new PointerSample(f.Contains('D'), f.Contains('H'), f.Contains('U'), Vector2.Zero);
        }
    }
}
