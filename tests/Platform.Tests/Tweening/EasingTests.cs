/*
 * Pins the numbers that Easing.Evaluate and AnimationCurve produce. The easing tests check the end
 * points of each Ease, then values at the quarters, then the symmetry of the in-out kinds and the
 * overshoot of the elastic one. The curve tests compare Hermite segments with hand-worked results
 * and check that keys are sorted by time, whether they come through the constructor or through
 * designer fields. SmoothStep ties the two together, since it must match the default curve.
 */
using FeverBoard.Platform.Scenes;
using FeverBoard.Platform.Tweening;

namespace FeverBoard.Platform.Tests.Tweening;

public sealed class EasingTests
{
    /// <summary>
    /// Reading the enum itself means a newly added Ease is tested without an edit here.
    /// </summary>
    public static TheoryData<Ease> AllEases()
    {
        var data = new TheoryData<Ease>();
        foreach (Ease e in Enum.GetValues<Ease>())
        {
            data.Add(e);
        }
        return data;
    }

    // A tween must land exactly on its start and end values, whatever the ease.
    [Theory]
    [MemberData(nameof(AllEases))]
    public void EveryEaseStartsAtZeroAndEndsAtOne(Ease ease)
    {
        // These four compare without a tolerance. Inputs of -0.5 and 1.5 must give the end values,
        // so time outside 0 to 1 is clamped.
        Assert.Equal(0f, Easing.Evaluate(ease, 0f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1f));
        Assert.Equal(0f, Easing.Evaluate(ease, -0.5f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1.5f));
    }

    // Values at t = 0.25, 0.5, 0.75; catches a swapped In/Out or a wrong exponent.
    [Theory]
    [InlineData(Ease.Linear, 0.25f, 0.5f, 0.75f)]
    [InlineData(Ease.InQuad, 0.0625f, 0.25f, 0.5625f)]
    [InlineData(Ease.OutQuad, 0.4375f, 0.75f, 0.9375f)]
    [InlineData(Ease.Unset, 0.4375f, 0.75f, 0.9375f)]
    [InlineData(Ease.InOutQuad, 0.125f, 0.5f, 0.875f)]
    [InlineData(Ease.InCubic, 0.015625f, 0.125f, 0.421875f)]
    [InlineData(Ease.OutCubic, 0.578125f, 0.875f, 0.984375f)]
    [InlineData(Ease.InOutCubic, 0.0625f, 0.5f, 0.9375f)]
    [InlineData(Ease.InQuart, 0.00390625f, 0.0625f, 0.31640625f)]
    [InlineData(Ease.OutQuart, 0.68359375f, 0.9375f, 0.99609375f)]
    [InlineData(Ease.InQuint, 0.0009765625f, 0.03125f, 0.2373046875f)]
    [InlineData(Ease.OutQuint, 0.7626953125f, 0.96875f, 0.9990234375f)]
    [InlineData(Ease.InSine, 0.07612047f, 0.29289322f, 0.61731654f)]
    [InlineData(Ease.OutSine, 0.38268343f, 0.70710678f, 0.92387953f)]
    [InlineData(Ease.InOutSine, 0.14644661f, 0.5f, 0.85355339f)]
    [InlineData(Ease.InExpo, 0.0055242717f, 0.03125f, 0.17677670f)]
    [InlineData(Ease.OutExpo, 0.82322330f, 0.96875f, 0.99447573f)]
    [InlineData(Ease.InCirc, 0.031754163f, 0.13397460f, 0.33856217f)]
    [InlineData(Ease.OutCirc, 0.66143783f, 0.86602540f, 0.96824584f)]
    [InlineData(Ease.SmoothStep, 0.15625f, 0.5f, 0.84375f)]
    [InlineData(Ease.OutBounce, 0.47265625f, 0.765625f, 0.97265625f)]
    [InlineData(Ease.InBack, -0.06413656f, -0.08769750f, 0.18259297f)]
    [InlineData(Ease.OutBack, 0.81740703f, 1.08769750f, 1.06413656f)]
    public void EaseValuesAtQuarters(Ease ease, float q1, float half, float q3)
    {
        // The last argument is a number of decimal places. Unset is expected to match OutQuad: at
        // 0.25 both give 1 - 0.75 * 0.75 = 0.4375.
        Assert.Equal(q1, Easing.Evaluate(ease, 0.25f), 5);
        Assert.Equal(half, Easing.Evaluate(ease, 0.5f), 5);
        Assert.Equal(q3, Easing.Evaluate(ease, 0.75f), 5);
    }

    // In-out eases are point-symmetric about (0.5, 0.5); a wrong second half breaks that.
    [Theory]
    [InlineData(Ease.InOutQuad)]
    [InlineData(Ease.InOutCubic)]
    [InlineData(Ease.InOutQuart)]
    [InlineData(Ease.InOutQuint)]
    [InlineData(Ease.InOutSine)]
    [InlineData(Ease.InOutExpo)]
    [InlineData(Ease.InOutCirc)]
    [InlineData(Ease.InOutBack)]
    [InlineData(Ease.InOutElastic)]
    [InlineData(Ease.InOutBounce)]
    public void InOutEasesAreSymmetric(Ease ease)
    {
        for (float t = 0.05f; t < 0.5f; t += 0.05f)
        {
            // For InOutCubic at 0.25, Evaluate gives 0.0625 and its mirror at 0.75 gives 0.9375,
            // and 1 - 0.9375 is 0.0625 again. Each step tests a point and its mirror, so t need
            // only cover the lower half. The float third argument is a tolerance, not a count of
            // decimals.
            Assert.Equal(1f - Easing.Evaluate(ease, 1f - t), Easing.Evaluate(ease, t), 1e-5f);
        }
    }

    [Fact]
    public void ElasticOvershootsAndSettles()
    {
        float max = 0f;
        for (float t = 0f; t <= 1f; t += 0.01f)
        {
            max = MathF.Max(max, Easing.Evaluate(Ease.OutElastic, t));
        }
        Assert.True(max > 1.05f, $"peak {max}");
        // A point just short of the end shows that the swing has died down by then, without a jump
        // to the final 1.
        Assert.Equal(1f, Easing.Evaluate(Ease.OutElastic, 0.999f), 2);
    }

    // The designer's default curve must be exactly the smoothstep 3t^2 - 2t^3.
    [Theory]
    [InlineData(0f)]
    [InlineData(0.1f)]
    [InlineData(0.25f)]
    [InlineData(0.5f)]
    [InlineData(0.8f)]
    [InlineData(1f)]
    public void DefaultCurveIsSmoothStep(float t)
    {
        var curve = new AnimationCurve();
        Assert.Equal((3f * t * t) - (2f * t * t * t), curve.Evaluate(t), 5);
        Assert.Equal(Easing.Evaluate(Ease.SmoothStep, t), AnimationCurve.EaseInOut(0f, 0f, 1f, 1f).Evaluate(t), 5);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.5f, 1f)]
    [InlineData(1f, 2f)]
    [InlineData(-1f, 0f)]
    [InlineData(3f, 2f)]
    public void LinearCurveFollowsItsLineAndHoldsOutsideItsKeys(float t, float expected)
    {
        // The line runs from value 0 at time 0 to value 2 at time 1. Outside those times the
        // nearest key's value holds, so time 3 gives 2 and not 6.
        Assert.Equal(expected, AnimationCurve.Linear(0f, 0f, 1f, 2f).Evaluate(t), 5);
    }

    // Tangents are slopes in value per unit of time: keys two seconds apart scale the tangent term.
    [Fact]
    public void TangentsShapeTheSegment()
    {
        // A single Hermite segment with slope 1 out of (0,0) and slope 0 into (2,1): h10*span*1 + h01*1.
        var curve = new AnimationCurve(new Keyframe(2f, 1f, 0f, 0f), new Keyframe(0f, 0f, 1f, 1f));
        // Time 1 is halfway through the two-second span. The tangent term is 0.125 * 2 = 0.25 and
        // the value term is 0.5, so the curve should give 0.75.
        float s = 0.5f;
        float expected = (((s * s * s) - (2f * s * s) + s) * 2f * 1f) + ((-2f * s * s * s) + (3f * s * s));
        Assert.Equal(expected, curve.Evaluate(1f), 5);
        // The key at time 2 was passed first, so a start time of 0 shows that the constructor's
        // keys are put in order.
        Assert.Equal(0f, curve.StartTime);
        Assert.Equal(2f, curve.EndTime);
    }

    [Fact]
    public void ThreeKeysPassThroughTheMiddleKey()
    {
        var curve = new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(0.5f, 0.8f), new Keyframe(1f, 1f));
        Assert.Equal(0.8f, curve.Evaluate(0.5f), 5);
        // Time 0.25 is midway between the first two keys. Equal slopes at both ends cancel there,
        // leaving the average of 0 and 0.8.
        Assert.Equal(0.4f, curve.Evaluate(0.25f), 5);
    }

    // Scene files fill the curve through its designer fields, keys in any order, as the loader does.
    [Fact]
    public void CurveFilledThroughDesignerFieldsSortsItsKeys()
    {
        var curve = new AnimationCurve();
        // Held as object so that each SetValue writes to the same instance. A struct-typed
        // variable would be boxed afresh on each call and lose the writes.
        object key = new Keyframe();
        foreach ((string name, float v) in new[] { ("time", 1f), ("value", 1f), ("inTangent", 0f), ("outTangent", 0f) })
        {
            DesignerFields.Find(typeof(Keyframe), name)!.Field.SetValue(key, v);
        }
        Keyframe[] keys = [(Keyframe)key, new Keyframe(0f, 0f)];
        DesignerFields.Find(typeof(AnimationCurve), "keys")!.Field.SetValue(curve, keys);

        // The keys went in by reflection with the later one first, so they must be sorted by the
        // time the curve is read. The value is smoothstep at 0.25: 3 * 0.0625 - 2 * 0.015625.
        Assert.Equal(0.15625f, curve.Evaluate(0.25f), 5);
        Assert.Equal(new Keyframe(1f, 1f), curve.Keys[1]);
    }
}
