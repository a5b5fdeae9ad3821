/*
 * Checks a state that blends several clips by a float parameter. Ride builds a controller whose
 * clips hold the board at fixed X positions, so the blended X directly shows the weights in use.
 * The tests set "MoveVal", run a frame so that the pose is applied, then compare the board or the
 * reported clips with weights worked out by hand.
 */
using FeverBoard.Platform.Animation;
using static FeverBoard.Platform.Tests.Animation.AnimationRig;

namespace FeverBoard.Platform.Tests.Animation;

public sealed class AnimatorBlendTests
{
    /// <summary>A riding pose blended by "MoveVal" between clips that hold the board at the given X positions.</summary>
    private static AnimatorController Ride(params (float Threshold, float X, float Length)[] points)
    {
        var state = new AnimatorState { Name = "Ride", BlendParameter = "MoveVal" };
        var controller = new AnimatorController
        {
            Parameters = { Param("MoveVal", AnimatorParameterType.Float) },
            States = { state },
        };
        for (int i = 0; i < points.Length; i++)
        {
            // The clip and its blend entry are tied together only by the name made from the index,
            // so both lines must form it the same way.
            controller.Clips.Add(Hold($"Pose{i}", points[i].X, points[i].Length));
            state.Blend.Add(new AnimatorBlendMotion { Clip = $"Pose{i}", Threshold = points[i].Threshold });
        }
        return controller;
    }

    /// <summary>
    /// At 0.5 both clips weigh one half, giving 0.5 x 0 + 0.5 x 10 = 5.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.5f, 5f)]
    [InlineData(1f, 10f)]
    // Outside the thresholds the nearest end clip plays alone.
    [InlineData(-1f, 0f)]
    [InlineData(2f, 10f)]
    public void TwoClipBlendFollowsTheFloat(float value, float expectedX)
    {
        using var rig = new AnimationRig(Ride((0f, 0f, 1f), (1f, 10f, 1f)));
        rig.Animator.SetFloat("MoveVal", value);
        rig.Run(1);
        Assert.Equal(expectedX, rig.BoardX, 4);
    }

    /// <summary>
    /// At 0.25 the value is half-way between the thresholds 0 and 0.5, so X is 5 and the third clip
    /// has no share. At 0.75 the last two clips mix in the same way.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.25f, 5f)]
    [InlineData(0.5f, 10f)]
    [InlineData(0.75f, 5f)]
    [InlineData(1f, 0f)]
    public void ThreeClipBlendMixesOnlyTheNeighboursOfTheValue(float value, float expectedX)
    {
        using var rig = new AnimationRig(Ride((0f, 0f, 1f), (0.5f, 10f, 1f), (1f, 0f, 1f)));
        // Sets the parameter through its hash, so this overload has to reach the same parameter as
        // the name does.
        rig.Animator.SetFloat(Animator.Hash("MoveVal"), value);
        rig.Run(1);
        Assert.Equal(expectedX, rig.BoardX, 4);
    }

    [Fact]
    public void BlendReportsTheClipsThatPlayWithTheirWeightsAndALengthBetweenThem()
    {
        using var rig = new AnimationRig(Ride((0f, 0f, 1f), (1f, 10f, 3f)));
        rig.Animator.SetFloat("MoveVal", 0.25f);
        rig.Run(1);

        var clips = new List<AnimatorClipInfo>();
        rig.Animator.GetCurrentClips(0, clips);
        Assert.Equal([("Pose0", 0.75f), ("Pose1", 0.25f)], clips.Select(c => (c.Clip.Name, c.Weight)));
        // The length is weighted like the pose: 0.75 x 1 + 0.25 x 3 = 1.5.
        Assert.Equal(1.5f, rig.Animator.GetCurrentStateInfo(0).Length, 4);

        rig.Animator.SetFloat("MoveVal", 0f);
        // No frame runs in between, so the weights follow the parameter at once. The reused list
        // must be cleared by the call, and a clip of weight 0 is left out.
        rig.Animator.GetCurrentClips(0, clips);
        Assert.Equal("Pose0", Assert.Single(clips).Clip.Name);
    }

    [Fact]
    public void PropertyThatOnlyASilentClipOfTheBlendAnimatesIsHeldAtItsRestPose()
    {
        // The clip at weight 0 is not sampled, but it still claims its properties: other code's writes do not stay.
        AnimatorController controller = Ride((0f, 0f, 1f), (1f, 10f, 1f));
        controller.Clips[1].Tracks.Add(Track("Board", AnimatedProperty.LocalScale, KeyInterpolation.Linear, (0f, [3f, 3f, 3f])));
        using var rig = new AnimationRig(controller);
        rig.Animator.SetFloat("MoveVal", 0f);
        rig.Run(1);
        Assert.Equal(V(1f, 1f, 1f), rig.Board.LocalScale);

        rig.Board.LocalScale = V(5f, 5f, 5f);
        rig.Run(1);
        Assert.Equal(V(1f, 1f, 1f), rig.Board.LocalScale);

        rig.Animator.SetFloat("MoveVal", 0.5f);
        rig.Run(1);
        // Pose0 has no scale track, so it contributes the rest scale of 1 and Pose1 its 3, which
        // at equal weights gives 2. The 5 written earlier plays no part.
        Assert.Equal(V(2f, 2f, 2f), rig.Board.LocalScale);
    }

    [Fact]
    public void ClipListNamesEveryClipOnceWithItsLength()
    {
        AnimatorController controller = Ride((0f, 0f, 1f), (1f, 10f, 3f));
        // A second state uses Pose1 again, so a list gathered per state without removing repeats
        // would name it twice.
        controller.States.Add(StateOf("Again", "Pose1"));
        using var rig = new AnimationRig(controller);
        Assert.Equal([("Pose0", 1f), ("Pose1", 3f)], rig.Animator.Clips.Select(c => (c.Name, c.Length)));
    }
}
