/*
 * Checks the value tweens against one formula, start + (end - start) * ease, and then the rules
 * around them: when the start is read, relative ends, and what stops a tween early. ValueAtTimeT
 * runs once for each row of Cases. Make builds the tween and a reader for the row's kind, and
 * EndOf gives the end that the formula should reach. Values travel as Vector4, so one comparison
 * serves all kinds. The remaining tests each set up a single tween or two and step the host.
 */
using System.Numerics;
using FeverBoard.Platform.Rendering;
using FeverBoard.Platform.Scenes;
using FeverBoard.Platform.Tweening;
using FeverBoard.Platform.UI;
using Color = FeverBoard.Platform.Rendering.Color;

namespace FeverBoard.Platform.Tests.Tweening;

/// <summary>
/// A new member gets its rows from Cases by itself, but it also needs an arm in Make, which throws
/// without one, and in EndOf, which would otherwise treat it as a colour.
/// </summary>
public enum ValueKind
{
    Move,
    LocalMove,
    MoveY,
    LocalMoveY,
    Scale,
    Float,
    Vector3Accessor,
    ColorAccessor,
    MaterialColor,
    MaterialAlpha,
    MaterialPropertyColor,
    ImageColor,
    ImageAlpha,
    CanvasGroupAlpha,
    AnchoredPosition,
    AnchoredY,
}

/// <summary>Value at time t for every value tween: start read at start, end exact, the ease between.</summary>
public sealed class TweenKindTests : TweenFixture
{
    /// <summary>
    /// The property is separate from the material's main colour, which lets tests tell the two
    /// apart.
    /// </summary>
    private static readonly int EmissionId = ShaderProperty.Id("_EmissionColor");

    private readonly Material _material = new("m");
    private float _number = 2f;
    private Vector3 _vector = new(1f, 2f, 3f);
    private Color _color = new(0.2f, 0.4f, 0.6f, 0.8f);

    /// <summary>
    /// Six rows for each of the 16 kinds, 96 in all. The times are whole numbers of eighth-second
    /// steps, so Advance lands on them exactly.
    /// </summary>
    public static TheoryData<ValueKind, Ease, float> Cases()
    {
        var data = new TheoryData<ValueKind, Ease, float>();
        foreach (ValueKind k in Enum.GetValues<ValueKind>())
        {
            foreach (float t in new[] { 0.25f, 0.5f, 0.75f, 1f })
            {
                data.Add(k, Ease.Linear, t);
            }
            // Unset means that no ease is set on the tween, which tests the engine's default.
            data.Add(k, Ease.Unset, 0.5f);
            data.Add(k, Ease.InCubic, 0.75f);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void ValueAtTimeT(ValueKind kind, Ease ease, float t)
    {
        // A moved, turned and scaled parent, so world and local kinds cannot be mixed up.
        Transform parent = NewTransform("parent", new Vector3(10f, 0f, 0f));
        // The child's local Y of 2 becomes a world Y of 4 under the doubled scale, so MoveY and
        // LocalMoveY start from different values.
        parent.LocalRotation = Euler.ToQuaternion(new Vector3(0f, 90f, 0f));
        parent.LocalScale = new Vector3(2f);
        Transform obj = NewTransform("obj");
        obj.SetParent(parent, keepWorld: false);
        obj.LocalPosition = new Vector3(1f, 2f, 3f);
        obj.LocalScale = new Vector3(1f, 2f, 3f);
        _material.Color = new Color(0.2f, 0.4f, 0.6f, 0.8f);
        _material.SetColor(EmissionId, new Color(0.2f, 0.4f, 0.6f, 0.8f));

        (Tweener tween, Func<Vector4> read) = Make(kind, obj);
        if (ease != Ease.Unset)
        {
            tween.SetEase(ease);
        }
        // Must be read before any frame runs, since the expected value is built from it.
        Vector4 start = read();
        Vector4 end = EndOf(kind, start);

        // The start is read when the tween starts, so a change before the first update is where it starts from.
        Advance(t);

        // Durations are 1 s, so t is also the progress. The default ease is expected to be
        // OutQuad, which is 0.75 at half time.
        float p = Easing.Evaluate(ease == Ease.Unset ? Ease.OutQuad : ease, t);
        // For MoveY at 0.25 with a linear ease, Y goes from 4 towards -2 and should be 4 - 6 *
        // 0.25 = 2.5, while the other components keep their start.
        Vector4 expected = start + ((end - start) * p);
        Vector4 actual = read();
        Assert.True(Vector4.Distance(expected, actual) < 1e-4f, $"{kind} at {t}: expected {expected}, got {actual}");
        Assert.Equal(t >= 1f, !tween.IsActive);
        Assert.Empty(Errors);
    }

    /// <summary>
    /// Pairs a 1 s tween with a function that reads the live value, padded with zeros. Readers for
    /// single-axis and alpha kinds return the whole position or colour, so a tween that disturbs
    /// the other components fails.
    /// </summary>
    private (Tweener Tween, Func<Vector4> Read) Make(ValueKind kind, Transform obj) => kind switch
    {
        ValueKind.Move => (obj.TweenMove(new Vector3(5f, -2f, 7f), 1f), () => new Vector4(obj.Position, 0f)),
        ValueKind.LocalMove => (obj.TweenLocalMove(new Vector3(5f, -2f, 7f), 1f), () => new Vector4(obj.LocalPosition, 0f)),
        ValueKind.MoveY => (obj.TweenMoveY(-2f, 1f), () => new Vector4(obj.Position, 0f)),
        ValueKind.LocalMoveY => (obj.TweenLocalMoveY(-2f, 1f), () => new Vector4(obj.LocalPosition, 0f)),
        ValueKind.Scale => (obj.TweenScale(new Vector3(5f, -2f, 7f), 1f), () => new Vector4(obj.LocalScale, 0f)),
        ValueKind.Float => (Tweens.To(() => _number, v => _number = v, -2f, 1f), () => new Vector4(_number, 0f, 0f, 0f)),
        ValueKind.Vector3Accessor => (Tweens.To(() => _vector, v => _vector = v, new Vector3(5f, -2f, 7f), 1f), () => new Vector4(_vector, 0f)),
        ValueKind.ColorAccessor => (Tweens.To(() => _color, v => _color = v, new Color(1f, 0f, 0.5f, 1f), 1f), () => _color.ToVector4()),
        ValueKind.MaterialColor => (_material.TweenColor(new Color(1f, 0f, 0.5f, 1f), 1f, Tweens), () => _material.Color.ToVector4()),
        ValueKind.MaterialAlpha => (_material.TweenFade(0f, 1f, Tweens), () => _material.Color.ToVector4()),
        ValueKind.MaterialPropertyColor => (_material.TweenColor(new Color(1f, 0f, 0.5f, 1f), EmissionId, 1f, Tweens), () => _material.GetColor(EmissionId).ToVector4()),
        ValueKind.ImageColor => Widget<Image>(obj, i => i.Color = _color, i => i.TweenColor(new Color(1f, 0f, 0.5f, 1f), 1f), i => i.Color.ToVector4()),
        ValueKind.ImageAlpha => Widget<Image>(obj, i => i.Color = _color, i => i.TweenFade(0f, 1f), i => i.Color.ToVector4()),
        ValueKind.CanvasGroupAlpha => Widget<CanvasGroup>(obj, g => g.Alpha = 0.2f, g => g.TweenFade(1f, 1f), g => new Vector4(g.Alpha, 0f, 0f, 0f)),
        ValueKind.AnchoredPosition => Widget<RectTransform>(obj, r => r.AnchoredPosition = new Vector2(1f, 2f), r => r.TweenAnchorPos(new Vector2(5f, -2f), 1f), r => new Vector4(r.AnchoredPosition, 0f, 0f)),
        ValueKind.AnchoredY => Widget<RectTransform>(obj, r => r.AnchoredPosition = new Vector2(1f, 2f), r => r.TweenAnchorPosY(-2f, 1f), r => new Vector4(r.AnchoredPosition, 0f, 0f)),
        _ => throw new ArgumentOutOfRangeException(nameof(kind)),
    };

    /// <summary>
    /// Adds the component, sets its start value, and only then makes the tween. The returned reader
    /// holds on to the same widget, so it sees each later change.
    /// </summary>
    private static (Tweener, Func<Vector4>) Widget<T>(Transform obj, Action<T> init, Func<T, Tweener> tween, Func<T, Vector4> read)
        where T : Component, new()
    {
        T widget = obj.SceneObject.AddComponent<T>();
        init(widget);
        return (tween(widget), () => read(widget));
    }

    /// <summary>The expected end value given the start: only the tweened components change.</summary>
    private static Vector4 EndOf(ValueKind kind, Vector4 start) => kind switch
    {
        ValueKind.Move or ValueKind.LocalMove or ValueKind.Scale or ValueKind.Vector3Accessor => new Vector4(5f, -2f, 7f, 0f),
        ValueKind.MoveY or ValueKind.LocalMoveY or ValueKind.AnchoredY => start with { Y = -2f },
        ValueKind.Float => new Vector4(-2f, 0f, 0f, 0f),
        ValueKind.MaterialAlpha or ValueKind.ImageAlpha => start with { W = 0f },
        ValueKind.CanvasGroupAlpha => new Vector4(1f, 0f, 0f, 0f),
        ValueKind.AnchoredPosition => new Vector4(5f, -2f, 0f, 0f),
        _ => new Vector4(1f, 0f, 0.5f, 1f),
    };

    // The main colour and another property are separate: tweening one must leave the other alone.
    [Fact]
    public void PropertyColourTweenLeavesTheMainColourAlone()
    {
        _material.Color = Color.Red;
        _material.TweenColor(Color.Blue, EmissionId, 1f, Tweens).SetEase(Ease.Linear);
        Advance(1f);
        Assert.Equal(Color.Red, _material.Color);
        Assert.Equal(Color.Blue, _material.GetColor(EmissionId));
    }

    // Reading the start at creation instead of at start would make this move from the old position.
    [Fact]
    public void StartValueIsReadWhenTheTweenStartsPlayingAfterItsDelay()
    {
        Transform obj = NewTransform();
        // The position changes to 6 during the delay. The tween then starts from 6 at 0.5 s and is
        // halfway to 10 at 1 s, which is 8; from the old position it would be 5.
        obj.TweenMove(new Vector3(10f, 0f, 0f), 1f).SetEase(Ease.Linear).SetDelay(0.5f);
        Advance(0.25f);
        obj.Position = new Vector3(6f, 0f, 0f);
        Advance(0.25f);
        Near(new Vector3(6f, 0f, 0f), obj.Position);
        Advance(0.5f);
        Near(new Vector3(8f, 0f, 0f), obj.Position);
    }

    [Fact]
    public void RelativeEndIsAnOffsetFromTheStart()
    {
        Transform obj = NewTransform(position: new Vector3(2f, 0f, 0f));
        obj.TweenLocalMove(new Vector3(0f, 1f, 0f), 1f).SetRelative();
        Advance(1f);
        // The end is (2, 0, 0) + (0, 1, 0); taken as absolute it would be (0, 1, 0).
        Near(new Vector3(2f, 1f, 0f), obj.LocalPosition);
    }

    // Other movers (physics, a follower) own X and Z while a height tween runs.
    [Fact]
    public void HeightTweenLeavesXAndZToOthers()
    {
        Transform obj = NewTransform();
        obj.TweenMoveY(8f, 1f).SetEase(Ease.Linear);
        for (int i = 1; i <= 8; i++)
        {
            // Writes X and Z before each frame and hands Y back unchanged. If the tween wrote all
            // three axes from its start, X and Z would end at 0.
            obj.Position = new Vector3(i, obj.Position.Y, -i);
            Host.Frame(Step);
        }
        Near(new Vector3(8f, 8f, -8f), obj.Position);
    }

    [Fact]
    public void DestroyedTargetStopsItsTweenWithoutError()
    {
        Transform obj = NewTransform();
        bool completed = false;
        Tweener t = obj.TweenMove(new Vector3(10f, 0f, 0f), 1f).OnComplete(() => completed = true);
        Advance(0.25f);
        E.Destroy(obj.SceneObject);
        Advance(1f);
        Assert.False(t.IsActive);
        // 1.25 s is longer than the tween, so completion would have been reported had it kept
        // running.
        Assert.False(completed);
        Assert.Empty(Errors);
        Assert.Equal(0, Tweens.ActiveCount);
    }

    // A widget tween's target is the component itself, not a transform or an object.
    [Fact]
    public void DestroyedWidgetStopsItsTween()
    {
        CanvasGroup group = NewTransform().SceneObject.AddComponent<CanvasGroup>();
        group.Alpha = 0f;
        Tweener t = group.TweenFade(1f, 1f);
        Advance(0.25f);
        E.DestroyImmediate(group.SceneObject);
        // Read after the destruction, as the value that later frames must leave alone.
        float alpha = group.Alpha;
        Advance(0.5f);
        Assert.False(t.IsActive);
        Assert.Equal(alpha, group.Alpha);
        Assert.Equal(0, Tweens.ActiveCount);
    }

    [Fact]
    public void LinkedOwnerDestroyedStopsAMaterialTween()
    {
        SceneObject owner = E.CreateObject("renderer");
        // A material is not part of the scene, so the link is what ties the tween's life to the
        // owner object.
        Tweener t = _material.TweenFade(0f, 1f, Tweens).SetLink(owner);
        Advance(0.25f);
        E.DestroyImmediate(owner);
        float alpha = _material.Color.A;
        Advance(0.5f);
        Assert.False(t.IsActive);
        Assert.Equal(alpha, _material.Color.A);
    }

    // A throwing setter must not fail every frame or stop other tweens.
    [Fact]
    public void FailingSetterStopsOnlyItsOwnTween()
    {
        Transform obj = NewTransform();
        Tweener bad = Tweens.To(() => 0f, _ => throw new InvalidOperationException("boom"), 1f, 1f);
        obj.TweenMove(Vector3.One, 1f);
        Advance(1f);
        Assert.False(bad.IsActive);
        Near(Vector3.One, obj.Position);
        // Eight frames ran but only one error was logged, so the tween was dropped at its first
        // failure.
        Assert.Single(Errors);
    }

    [Fact]
    public void CurveEaseShapesTheTween()
    {
        Transform obj = NewTransform();
        obj.TweenMoveY(1f, 1f).SetEase(new AnimationCurve());
        Advance(0.25f);
        // The default curve eases in and out: 3 * 0.25² - 2 * 0.25³ = 0.1875 - 0.03125 = 0.15625,
        // where a linear ease would give 0.25.
        Near(0.15625f, obj.Position.Y);
    }
}
