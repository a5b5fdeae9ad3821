/*
 * Checks the poses an animator writes to transforms: interpolation between keys, targets found by
 * path, fading to the rest pose, and when a write is skipped or repeated. PoseAt freezes an
 * animator at a chosen second of a clip, which makes the interpolated value independent of frame
 * steps. The other tests build a rig directly, run frames of 0.125 s and compare the board with
 * values worked out by hand.
 */
using System.Numerics;
using FeverBoard.Platform.Animation;
using FeverBoard.Platform.Scenes;
using static FeverBoard.Platform.Tests.Animation.AnimationRig;

namespace FeverBoard.Platform.Tests.Animation;

public sealed class AnimatorPoseTests
{
    /// <summary>An animator held at <paramref name="seconds"/> into a 2 s clip made of <paramref name="tracks"/>.</summary>
    private static AnimationRig PoseAt(float seconds, params AnimationTrack[] tracks)
    {
        var clip = new AnimationClip { Name = "Pose", Length = 2f };
        clip.Tracks.AddRange(tracks);
        // The state does not loop, so 2 s, a normalized time of 1, stays at the end of the clip
        // instead of wrapping to its start.
        var rig = new AnimationRig(new AnimatorController { States = { StateOf("Pose", "Pose", loop: false) }, Clips = { clip } });
        // Speed 0 keeps the frame below from moving time on, but the pose is still evaluated and
        // written.
        rig.Animator.Speed = 0f;
        // Play takes a normalized time, so seconds are divided by the clip length of 2: 0.5 s
        // becomes 0.25.
        rig.Animator.Play("Pose", seconds / 2f);
        rig.Run(1);
        // The caller owns the rig and has to dispose it.
        return rig;
    }

    /// <summary>
    /// The keys rise from 0 to 10 at 1 s and fall back to 0 at 2 s. Linear therefore gives 5 at
    /// both 0.5 and 1.5 s, while Step holds the last key passed: 0 in the first half and 10 in the
    /// second.
    /// </summary>
    [Theory]
    [InlineData(KeyInterpolation.Linear, 0.5f, 5f)]
    [InlineData(KeyInterpolation.Linear, 1.5f, 5f)]
    [InlineData(KeyInterpolation.Step, 0.5f, 0f)]
    [InlineData(KeyInterpolation.Step, 1.5f, 10f)]
    // Flat tangents at the ends and at the peak: 10 (3u^2 - 2u^3) at u = 0.25.
    [InlineData(KeyInterpolation.Smooth, 0.25f, 1.5625f)]
    [InlineData(KeyInterpolation.Smooth, 1f, 10f)]
    [InlineData(KeyInterpolation.Linear, 2f, 0f)]
    public void PositionKeysAreInterpolatedByTheTracksMode(KeyInterpolation mode, float seconds, float expectedX)
    {
        using AnimationRig rig = PoseAt(seconds, Track("Board", AnimatedProperty.LocalPosition, mode, (0f, [0f, 1f, 0f]), (1f, [10f, 1f, 0f]), (2f, [0f, 1f, 0f])));
        Assert.Equal(expectedX, rig.BoardX, 4);
        // Y is 1 in all three keys, so no mode may disturb it.
        Assert.Equal(1f, rig.Board.LocalPosition.Y, 4);
    }

    /// <summary>
    /// Halfway between no turn and a quarter turn about Y must be an eighth turn, 45 degrees.
    /// </summary>
    [Fact]
    public void QuaternionKeysTurnAlongTheShortArc()
    {
        Quaternion quarter = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
        using AnimationRig rig = PoseAt(1f, Track("Board", AnimatedProperty.LocalRotation, KeyInterpolation.Linear, (0f, [0f, 0f, 0f, 1f]), (2f, [quarter.X, quarter.Y, quarter.Z, quarter.W])));
        Quaternion expected = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 4f);
        // A quaternion and its negative are the same rotation, so the absolute dot product is
        // compared; it is 1 for equal rotations.
        Assert.True(MathF.Abs(Quaternion.Dot(expected, rig.Board.LocalRotation)) > 0.99999f, $"{rig.Board.LocalRotation}");
    }

    /// <summary>
    /// The angle is 360 degrees per second: 0.25 s gives 90 degrees and faces +X, 0.5 s gives 180
    /// and faces -Z, 1 s gives a full turn and faces +Z again.
    /// </summary>
    [Theory]
    // Keys of 0 and 720 degrees about Y over 2 s: Euler keys keep the two full turns that quaternions would lose.
    [InlineData(0.25f, 1f, 0f)]
    [InlineData(0.5f, 0f, -1f)]
    [InlineData(1f, 0f, 1f)]
    public void EulerKeysTurnBeyond360Degrees(float seconds, float forwardX, float forwardZ)
    {
        using AnimationRig rig = PoseAt(seconds, Track("Board", AnimatedProperty.LocalEulerAngles, KeyInterpolation.Linear, (0f, [0f, 0f, 0f]), (2f, [0f, 720f, 0f])));
        Vector3 forward = rig.Board.Forward;
        Assert.Equal(forwardX, forward.X, 4);
        Assert.Equal(forwardZ, forward.Z, 4);
    }

    /// <summary>
    /// A slash in the path steps down one level, so "Board/Wheel" is the child Wheel of the child
    /// Board.
    /// </summary>
    [Fact]
    public void ScaleKeysReachNestedChildrenByPath()
    {
        var clip = new AnimationClip { Name = "Grow", Length = 2f };
        clip.Tracks.Add(Track("Board/Wheel", AnimatedProperty.LocalScale, KeyInterpolation.Linear, (0f, [1f, 1f, 1f]), (2f, [3f, 3f, 3f])));
        using var rig = new AnimationRig(new AnimatorController { States = { StateOf("Grow", "Grow", loop: false) }, Clips = { clip } });
        // The wheel is added after the rig is built but before its first frame, and the track must
        // still find it.
        Transform wheel = rig.Host.Engine.CreateObject("Wheel", rig.Board).Transform;
        // 8 frames of 0.125 s make 1 s, half of the clip, so the scale is halfway from 1 to 3.
        rig.Run(8);
        Assert.Equal(new Vector3(2f, 2f, 2f), wheel.LocalScale);
    }

    /// <summary>
    /// Only the first state moves the position. While it fades out there is no second value to mix
    /// with, so the rest pose takes that place.
    /// </summary>
    [Fact]
    public void PropertyThatOnlyTheLeftStateAnimatesFadesToItsRestPoseAndIsThenLeftAlone()
    {
        var still = new AnimationClip { Name = "Still", Length = 1f };
        still.Tracks.Add(Track("Board", AnimatedProperty.LocalScale, KeyInterpolation.Linear, (0f, [1f, 1f, 1f])));
        AnimatorController controller = IdleRun(fade: 0.5f);
        // Clip 0 belongs to Idle and now holds the board at 10 instead of 0. Run is given a clip
        // that animates only the scale.
        controller.Clips[0] = Hold("AtZero", 10f);
        controller.Clips.Add(still);
        controller.States[1].Clip = "Still";
        using var rig = new AnimationRig(controller);
        // This position, set before the first frame, is the rest pose the fade has to return to.
        rig.Board.LocalPosition = new Vector3(2f, 0f, 0f);

        rig.Run(1);
        Assert.Equal(10f, rig.BoardX);
        rig.Animator.SetTrigger("Run");
        // Two frames are 0.25 s of the 0.5 s fade, which puts both weights at one half.
        rig.Run(2);
        // Half the held 10 and half the rest pose of 2.
        Assert.Equal(6f, rig.BoardX, 4);
        rig.Run(2);
        Assert.Equal(2f, rig.BoardX, 4);

        // After the fade the playing state has no position track, so a value set by other code
        // must stay.
        rig.Board.LocalPosition = new Vector3(-3f, 0f, 0f);
        rig.Run(3);
        Assert.Equal(-3f, rig.BoardX);
    }

    /// <summary>
    /// A track without a target is skipped, and the board track of the same clip still reaches 2,
    /// halfway from 0 to 4.
    /// </summary>
    [Fact]
    public void PathBelowNoChildIsReportedOnceAndTheRestStillPlays()
    {
        using AnimationRig rig = PoseAt(
            1f,
            Track("Nobody/Here", AnimatedProperty.LocalPosition, KeyInterpolation.Linear, (0f, [1f, 1f, 1f])),
            Track("Board", AnimatedProperty.LocalPosition, KeyInterpolation.Linear, (0f, [0f, 0f, 0f]), (2f, [4f, 0f, 0f])));
        rig.Run(3);
        Assert.Equal(2f, rig.BoardX, 4);
        // Four frames have run by now, one in PoseAt and three here, yet the message may appear
        // only once.
        Assert.Single(rig.Logs, l => l.Contains("'Nobody/Here'", StringComparison.Ordinal));
    }

    /// <summary>
    /// Each track has equal values in all its keys, so the pose never changes while time runs on.
    /// </summary>
    public static TheoryData<AnimationTrack> HeldTracks => new()
    {
        Track("Board", AnimatedProperty.LocalPosition, KeyInterpolation.Smooth, (0f, [1f, 2f, 3f]), (1f, [1f, 2f, 3f]), (2f, [1f, 2f, 3f])),
        Track("Board", AnimatedProperty.LocalScale, KeyInterpolation.Linear, (0f, [2f, 2f, 2f]), (2f, [2f, 2f, 2f])),
        Track("Board", AnimatedProperty.LocalEulerAngles, KeyInterpolation.Smooth, (0f, [0f, 90f, 0f]), (2f, [0f, 90f, 0f])),
        // Not of unit length: the transform keeps the normalized rotation, which must still count as unchanged.
        Track("Board", AnimatedProperty.LocalRotation, KeyInterpolation.Linear, (0f, [0f, 2f, 0f, 2f]), (1f, [0f, 2f, 0f, 2f])),
    };

    /// <summary>
    /// Two rules meet here: a pose equal to what the transform already has is not written again,
    /// but a transform changed by other code is put back.
    /// </summary>
    [Theory]
    [MemberData(nameof(HeldTracks))]
    public void HeldPoseLeavesTheTransformUntouchedButWinsOverOtherCode(AnimationTrack track)
    {
        var clip = new AnimationClip { Name = "Held", Length = 2f };
        clip.Tracks.Add(track);
        using var rig = new AnimationRig(new AnimatorController { States = { StateOf("Held", "Held") }, Clips = { clip } });
        // The version is read from a child of the board, so the check also covers what a needless
        // write would pass on to objects below.
        Transform child = rig.Host.Engine.CreateObject("Child", rig.Board).Transform;
        rig.Run(2);
        (Vector3 Position, Quaternion Rotation, Vector3 Scale) held = (rig.Board.LocalPosition, rig.Board.LocalRotation, rig.Board.LocalScale);
        // Taken after two frames, when the held pose has been written for the first time.
        int version = child.Version;

        rig.Run(5);
        Assert.Equal(version, child.Version);

        // Other code moves the joint between frames: the next frame puts the held pose back.
        rig.Board.LocalPosition = new Vector3(-7f, -7f, -7f);
        rig.Board.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 1f);
        // All three properties are moved, although the track animates only one. For the others the
        // expected value is read from the board itself, so only the animated one is compared with
        // the held pose. Euler and quaternion tracks both end in LocalRotation and share the
        // default arm.
        rig.Board.LocalScale = new Vector3(5f, 5f, 5f);
        rig.Run(1);
        (Vector3, Quaternion, Vector3) expected = track.Property switch
        {
            nameof(AnimatedProperty.LocalPosition) => (held.Position, rig.Board.LocalRotation, rig.Board.LocalScale),
            nameof(AnimatedProperty.LocalScale) => (rig.Board.LocalPosition, rig.Board.LocalRotation, held.Scale),
            _ => (rig.Board.LocalPosition, held.Rotation, rig.Board.LocalScale),
        };
        Assert.Equal(expected, (rig.Board.LocalPosition, rig.Board.LocalRotation, rig.Board.LocalScale));
    }

    /// <summary>
    /// State A faces +Z and B is turned by 90 degrees, so Forward.Z reads 1, then 0, then 1 again.
    /// </summary>
    [Fact]
    public void PoseBackAtALastWrittenValueAfterTheStateChangedIsWrittenAgain()
    {
        // Two states hold different rotations; the rotation left by the first must not pass for the second's.
        var a = new AnimationClip { Name = "A", Length = 1f };
        a.Tracks.Add(Track("Board", AnimatedProperty.LocalEulerAngles, KeyInterpolation.Linear, (0f, [0f, 0f, 0f])));
        var b = new AnimationClip { Name = "B", Length = 1f };
        b.Tracks.Add(Track("Board", AnimatedProperty.LocalEulerAngles, KeyInterpolation.Linear, (0f, [0f, 90f, 0f])));
        var controller = new AnimatorController
        {
            Parameters = { Param("Go", AnimatorParameterType.Trigger), Param("Back", AnimatorParameterType.Trigger) },
            States = { StateOf("A", "A"), StateOf("B", "B") },
            Transitions = { On("A", "B", "Go"), On("B", "A", "Back") },
            Clips = { a, b },
        };
        using var rig = new AnimationRig(controller);
        rig.Run(2);
        Assert.Equal(1f, rig.Board.Forward.Z, 4);
        rig.Animator.SetTrigger("Go");
        rig.Run(2);
        Assert.Equal(0f, rig.Board.Forward.Z, 4);
        rig.Animator.SetTrigger("Back");
        // A's pose now equals what A wrote earlier, but the board still has B's rotation.
        // Comparing with A's old value alone would skip the write and leave Forward.Z at 0.
        rig.Run(2);
        Assert.Equal(1f, rig.Board.Forward.Z, 4);
    }
}
