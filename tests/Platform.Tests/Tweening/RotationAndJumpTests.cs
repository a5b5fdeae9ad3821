/*
 * Checks the path and the end pose of rotation tweens and jump tweens on a transform. Poses at a
 * given time are read after Advance, but a pose cannot tell a whole turn from no turn, so tests
 * that care about the way taken use TurnedDegrees, which steps the host itself and sums the
 * heading. The jump tests compare positions with a straight line plus an arc. The tweens have a
 * linear ease, so the share of time passed is the share of the motion done.
 */
using System.Numerics;
using FeverBoard.Platform.Scenes;
using FeverBoard.Platform.Tweening;

namespace FeverBoard.Platform.Tests.Tweening;

public sealed class RotationAndJumpTests : TweenFixture
{
    /// <summary>
    /// Heading in degrees from the forward vector: 0 along +Z, 90 along +X, within -180 to 180. It
    /// means nothing when forward points straight up or down, so it suits turns about the vertical
    /// axis.
    /// </summary>
    private static float YawOf(Transform t)
    {
        Vector3 f = t.Forward;
        return MathF.Atan2(f.X, f.Z) * 180f / MathF.PI;
    }

    /// <summary>Sums the signed change of heading frame by frame, so whole turns count.</summary>
    private float TurnedDegrees(Transform t, float seconds, float dt = 1f / 64f)
    {
        float total = 0f;
        float last = YawOf(t);
        int frames = (int)MathF.Round(seconds / dt);
        for (int i = 0; i < frames; i++)
        {
            Host.Frame(dt);
            float now = YawOf(t);
            float d = now - last;
            // Takes off the nearest whole turn, to undo the jump at 180: from 175 to -173.75 the
            // difference is -348.75, which rounds to -1 turn and becomes 11.25. This holds only
            // while a frame turns less than 180 degrees; 720 degrees over 64 frames is 11.25 a
            // frame.
            d -= 360f * MathF.Round(d / 360f);
            total += d;
            last = now;
        }
        return total;
    }

    // The shortest way from 0 to 270 degrees is 90 degrees the other way.
    [Fact]
    public void ShortestModeTakesTheShortWay()
    {
        Transform obj = NewTransform();
        obj.TweenRotate(new Vector3(0f, 270f, 0f), 1f).SetEase(Ease.Linear);
        Assert.Equal(-90f, TurnedDegrees(obj, 1f), 2);
        SameRotation(Euler.ToQuaternion(new Vector3(0f, 270f, 0f)), obj.Rotation);
    }

    [Theory]
    [InlineData(0.25f, 22.5f)]
    [InlineData(0.5f, 45f)]
    [InlineData(1f, 90f)]
    public void ShortestModeAtTimeT(float t, float yaw)
    {
        Transform obj = NewTransform();
        obj.TweenLocalRotate(new Vector3(0f, 90f, 0f), 1f).SetEase(Ease.Linear);
        Advance(t);
        SameRotation(Euler.ToQuaternion(new Vector3(0f, yaw, 0f)), obj.LocalRotation);
    }

    [Fact]
    public void FullTurnModeTurns720DegreesWhenAsked()
    {
        Transform obj = NewTransform();
        obj.TweenLocalRotate(new Vector3(0f, 720f, 0f), 1f, RotateMode.Beyond360).SetEase(Ease.Linear);
        Assert.Equal(720f, TurnedDegrees(obj, 1f), 1);
        // Two whole turns end in the starting pose, so this check alone would also pass for a
        // tween that did nothing.
        SameRotation(Quaternion.Identity, obj.LocalRotation);
    }

    /// <summary>
    /// 720 degrees in 1 s is 180 per quarter second, so at 0.5 s one whole turn is done and the
    /// pose is that of yaw 0.
    /// </summary>
    [Theory]
    [InlineData(0.25f, 180f)]
    [InlineData(0.375f, 270f)]
    [InlineData(0.5f, 0f)]
    public void FullTurnModeAtTimeT(float t, float yaw)
    {
        Transform obj = NewTransform();
        obj.TweenRotate(new Vector3(0f, 720f, 0f), 1f, RotateMode.Beyond360).SetEase(Ease.Linear);
        Advance(t);
        SameRotation(Euler.ToQuaternion(new Vector3(0f, yaw, 0f)), obj.Rotation);
    }

    // The trick board's flips: (0, 360, 360) from rest turns a whole turn about Y and Z and ends at rest.
    [Fact]
    public void FullTurnModeOnTwoAxesEndsAtRest()
    {
        Transform obj = NewTransform();
        obj.TweenRotate(new Vector3(0f, 360f, 360f), 0.5f, RotateMode.Beyond360).SetEase(Ease.Linear);
        Advance(0.25f);
        SameRotation(Euler.ToQuaternion(new Vector3(0f, 180f, 180f)), obj.Rotation);
        Advance(0.25f);
        SameRotation(Quaternion.Identity, obj.Rotation);
    }

    [Fact]
    public void LocalAxesTurnOfMinus360IsOneFullSpinEndingWhereItStarted()
    {
        Transform parent = NewTransform("parent");
        parent.LocalRotation = Euler.ToQuaternion(new Vector3(0f, 30f, 0f));
        Transform obj = NewTransform("model");
        obj.SetParent(parent, keepWorld: false);
        Quaternion start = Euler.ToQuaternion(new Vector3(0f, 40f, 0f));
        obj.LocalRotation = start;

        obj.TweenLocalRotate(new Vector3(0f, -360f, 0f), 1f, RotateMode.LocalAxisAdd).SetEase(Ease.Linear);

        // The heading starts at 30 + 40 = 70 degrees, but the parent stands still and cancels out
        // of the differences.
        Assert.Equal(-360f, TurnedDegrees(obj, 1f), 1);
        SameRotation(start, obj.LocalRotation);
    }

    // Added about the object's own axes: a tilted object spins about its tilted up axis, not the world's.
    [Fact]
    public void LocalAxesTurnIsAboutTheObjectsOwnAxes()
    {
        Transform obj = NewTransform();
        Quaternion tilt = Euler.ToQuaternion(new Vector3(0f, 0f, 90f));
        obj.LocalRotation = tilt;
        obj.TweenLocalRotate(new Vector3(0f, 90f, 0f), 1f, RotateMode.LocalAxisAdd).SetEase(Ease.Linear);
        Advance(1f);
        // In this product the right-hand turn applies first, in the object's own space; the
        // reverse order would spin it about the parent's Y axis.
        SameRotation(tilt * Euler.ToQuaternion(new Vector3(0f, 90f, 0f)), obj.LocalRotation);
        Near(obj.TransformDirection(Vector3.UnitY), Vector3.Transform(Vector3.UnitY, tilt));
    }

    /// <summary>
    /// Heights fit 4 * 4 * u * (1 - u), where u is the done part of the current arc. One jump at
    /// 0.25 gives 16 * 0.25 * 0.75 = 3; two jumps at 0.25 are halfway through the first arc, so 4,
    /// and at 0.5 they touch the line between arcs, so 0.
    /// </summary>
    [Theory]
    [InlineData(1, 0.5f, 5f, 4f)]
    [InlineData(1, 0.25f, 2.5f, 3f)]
    [InlineData(2, 0.25f, 2.5f, 4f)]
    [InlineData(2, 0.5f, 5f, 0f)]
    [InlineData(2, 0.75f, 7.5f, 4f)]
    [InlineData(3, 1f, 10f, 0f)]
    public void JumpGroundIsStraightAndEachArcPeaksAtTheHeight(int jumps, float t, float x, float heightAboveLine)
    {
        Transform obj = NewTransform();
        // The end is 2 lower than the start: heights are measured above the straight line between them.
        obj.TweenJump(new Vector3(10f, -2f, 0f), 4f, jumps, 1f).SetEase(Ease.Linear);
        Advance(t);
        float line = -2f * t;
        Near(new Vector3(x, line + heightAboveLine, 0f), obj.Position);
    }

    [Fact]
    public void JumpEndsExactlyAtTheEnd()
    {
        Transform obj = NewTransform(position: new Vector3(1f, 2f, 3f));
        var end = new Vector3(-4f, 0.5f, 9f);
        obj.TweenJump(end, 26f, 1, 5.4f).SetEase(Ease.Linear);
        // 5.4 s is 54 frames of 0.1 s, but 0.1 is not exact in binary, so a 55th frame makes sure
        // the end is passed.
        Advance(5.5f, 0.1f);
        Assert.Equal(end, obj.Position);
    }
}
