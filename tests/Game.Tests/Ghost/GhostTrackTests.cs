using System.Numerics;
using FeverBoard.Game.Core;
using FeverBoard.Game.Ghost;

namespace FeverBoard.Game.Tests.Ghost;

/// <summary>The packed form of a ghost's track, the ghost's fade and the cap on the ghosts kept.</summary>
public sealed class GhostTrackTests
{
    private static Quaternion Turn(float x, float y, float z) => Quaternion.CreateFromYawPitchRoll(y, x, z);

    // Rounding that added up over the samples, a sign lost on a turn past a half, or a long move cut short would
    // each put the ghost where the ride never was.
    [Fact]
    public void APackedTrackUnpacksToTheSamePosesWithinAMillimetreAndAQuarterOfADegree()
    {
        var track = new GhostTrack(3, 500);
        var rotations = new Quaternion[3];
        var positions = new List<Vector3>();
        var turns = new List<Quaternion[]>();
        for (int i = 0; i < 500; i++)
        {
            // Creeping by a third of a millimetre, then a 40 m jump in one sample, far from the origin.
            var p = i == 300 ? positions[^1] + new Vector3(0f, 0f, 40f) : new Vector3(1200.5f + (i * 0.00033f), -3.2f + MathF.Sin(i * 0.1f), 800f + (i * 0.0003f));
            rotations[0] = Turn(0f, i * 0.3f, 0f);
            rotations[1] = Quaternion.Negate(Turn(i * 0.01f, -2.9f, 0.4f));
            rotations[2] = Turn(MathF.PI, 0f, i * 0.05f);
            positions.Add(p);
            turns.Add([.. rotations]);
            track.Add(p, rotations);
        }

        GhostTrack back = GhostTrack.Unpack(track.Pack(), out string? problem)!;

        Assert.Null(problem);
        Assert.Equal((500, 3), (back.Count, back.Joints));
        var pose = new Quaternion[3];
        for (int i = 0; i < 500; i++)
        {
            // One sample lags behind the long jump, which the next one catches up with.
            Assert.True(back.PoseAt(i * GhostTrack.g_Interval, out Vector3 p, pose));
            float tolerance = i == 300 ? 8f : 0.0011f;
            Assert.True(Vector3.Distance(p, positions[i]) <= tolerance, $"sample {i}: {p} for {positions[i]}");
            for (int k = 0; k < 3; k++)
            {
                float degrees = 2f * MathF.Acos(Math.Min(1f, MathF.Abs(Quaternion.Dot(pose[k], turns[i][k])))) * 180f / MathF.PI;
                Assert.True(degrees < 0.25f, $"sample {i}, joint {k}: {degrees} degrees off");
            }
        }
    }

    [Fact]
    public void BetweenTwoSamplesTheGhostStandsBetweenThemAndPastTheEndAtTheLast()
    {
        var track = new GhostTrack(1, 4);
        track.Add(Vector3.Zero, [Quaternion.Identity]);
        track.Add(new Vector3(0f, 0f, 2f), [Turn(0f, 1f, 0f)]);
        var pose = new Quaternion[1];

        track.PoseAt(GhostTrack.g_Interval * 0.25f, out Vector3 quarter, pose);
        Assert.Equal(0.5f, quarter.Z, 4);
        track.PoseAt(99f, out Vector3 end, pose);
        Assert.Equal(2f, end.Z);
        Assert.Equal(GhostTrack.g_Interval, track.Duration, 5);
        Assert.False(new GhostTrack(1, 1).PoseAt(0f, out _, pose));
    }

    public static TheoryData<string, byte[]> Damaged()
    {
        var track = new GhostTrack(2, 3);
        track.Add(Vector3.One, [Quaternion.Identity, Quaternion.Identity]);
        track.Add(Vector3.One, [Quaternion.Identity, Quaternion.Identity]);
        byte[] good = track.Pack();
        byte[] format = [.. good];
        format[0] = 9;
        byte[] count = [.. good];
        count[2] = 3;
        byte[] joints = [.. good];
        joints[1] = 0;
        return new()
        {
            { "empty", [] },
            { "another format", format },
            { "cut short", good[..^1] },
            { "a byte too many", [.. good, 0] },
            { "more samples than it holds", count },
            { "no joints", joints },
        };
    }

    [Theory]
    [MemberData(nameof(Damaged))]
    public void DamagedBytesUnpackToNoTrackAndSayWhy(string what, byte[] bytes)
    {
        Assert.Null(GhostTrack.Unpack(bytes, out string? problem));
        Assert.False(string.IsNullOrEmpty(problem), what);
    }

    // A ghost that stayed solid on top of the rider would hide it; one that faded far away would be lost.
    [Fact]
    public void TheGhostFadesAsItComesCloseToTheRider()
    {
        Assert.True(CGhostRider.OpacityAt(0f) < 0.05f);
        Assert.Equal(CGhostRider.g_Opacity, CGhostRider.OpacityAt(CGhostRider.g_FarDistance), 5);
        Assert.Equal(CGhostRider.g_Opacity, CGhostRider.OpacityAt(50f), 5);
        float last = 0f;
        for (float d = 0f; d < 5f; d += 0.1f)
        {
            float o = CGhostRider.OpacityAt(d);
            Assert.True(o >= last, $"the ghost grows fainter at {d} m");
            last = o;
        }
    }

    // Stored ghosts are capped so the preferences file stays far below what the store reads back.
    [Theory]
    [InlineData("", "Level1", "Level1", "")]
    [InlineData("Level1\nLevel2", "Level1", "Level2\nLevel1", "")]
    [InlineData("L1\nL2\nL3\nL4\nL5\nL6", "L7", "L2\nL3\nL4\nL5\nL6\nL7", "L1")]
    [InlineData("L1\nL2\nL3\nL4\nL5\nL6", "L3", "L1\nL2\nL4\nL5\nL6\nL3", "")]
    public void StoringAGhostPastTheCapLetsTheLongestKeptGo(string stored, string level, string listed, string dropped)
    {
        Assert.Equal(listed, CGameManager.Listed(stored, level, keep: true));
        Assert.Equal(dropped, string.Join('\n', CGameManager.DroppedBy(stored, level)));
    }
}
