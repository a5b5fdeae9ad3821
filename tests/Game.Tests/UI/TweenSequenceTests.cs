/*
 * Checks how a list of designer steps becomes a playable tween sequence, and what each kind of
 * step does to the object it animates. The usual path is to fill m_ListTween from Step, call
 * BuildSequence, start with PlayForward, then let Play advance the headless host in fixed frames
 * and read the values back. The build has to come before playback, because PlayForward acts on the
 * sequence it leaves in m_MySequence. Some tests call GetTween directly to look at a single step
 * without a sequence. xUnit creates a new instance per test, so host, object and log are never
 * shared between them.
 */
using System.Numerics;
using FeverBoard.Game.UI;
using FeverBoard.Platform.Diagnostics;
using FeverBoard.Platform.Hosting;
using FeverBoard.Platform.Rendering;
using FeverBoard.Platform.Scenes;
using FeverBoard.Platform.Tweening;
using FeverBoard.Platform.UI;
using static FeverBoard.Game.UI.TweenModTest;

namespace FeverBoard.Game.Tests.UI;

/// <summary>Counts the calls a step event makes.</summary>
public sealed class StepCounter : Component
{
    public int Calls { get; private set; }

    /// <summary>
    /// Reached by name through an EventBinding, so the method name and its empty parameter list are
    /// part of what the callback test relies on.
    /// </summary>
    public void Count() => Calls++;
}

public sealed class TweenSequenceTests : IDisposable
{
    // A quarter second is exact in binary, so times on the timeline add up without rounding.
    private const float Dt = 0.25f;

    private readonly HeadlessHost _host = new();
    /// <summary>
    /// Filled by the listener set in the constructor. Tests compare it with exact lines or search
    /// it for errors, so a failure that is only logged still shows up.
    /// </summary>
    private readonly List<(LogLevel Level, string Line)> _log = [];
    private readonly SceneObject _obj;
    private readonly CTweenSequence _seq;

    public TweenSequenceTests()
    {
        // Listening starts before the object and the sequence exist, so lines logged while they
        // are created are captured too.
        E.Log.Listen((level, line) => _log.Add((level, line)));
        _obj = E.CreateObject("Animated");
        _seq = _obj.AddComponent<CTweenSequence>();
    }

    public void Dispose() => _host.Dispose();

    private Engine E => _host.Engine;

    /// <summary>
    /// For an interval step the length is read from startTime and not from duration, which is why
    /// the default duration of 1 can stay in place there.
    /// </summary>
    private static TweenModTest Step(ESequenceType placement, ETweenType type, float duration = 1f, Vector3 target = default, float startTime = 0f) =>
        new() { m_MySequenceType = placement, m_TweenType = type, m_Duration = duration, m_TargetV3 = target, m_StartTime = startTime };

    /// <summary>Advances to <paramref name="seconds"/> after the current time in quarter-second frames.</summary>
    private void Play(float seconds) => _host.Run((int)MathF.Round(seconds / Dt), Dt);

    /// <summary>
    /// Goes through Euler angles, so it is only a clear reading for turns about Y alone, as the
    /// rotate steps here make.
    /// </summary>
    private static float YawDegrees(Transform t) => Euler.FromQuaternion(t.Rotation).Y;

    /// <summary>
    /// The steps lie at 0 to 1 s (move and scale together), 1 to 1.5 s (wait) and 1.5 to 3.5 s
    /// (rotate). The wait takes its 0.5 s from m_StartTime; taking the default duration of 1 would
    /// give a total of 4 and not 3.5.
    /// </summary>
    [Fact]
    public void AppendJoinIntervalAppendRunsMoveAndScaleTogetherThenWaitsThenRotates()
    {
        SceneObject goal = E.CreateObject("Goal");
        goal.Transform.Position = new Vector3(10f, 0f, 0f);
        TweenModTest move = Step(ESequenceType.eAppend, ETweenType.eMoveWordpos);
        move.m_TargetTransform = goal.Transform;
        _seq.m_ListTween =
        [
            move,
            Step(ESequenceType.eJoin, ETweenType.eScale, target: new Vector3(3f)),
            Step(ESequenceType.eInterval, ETweenType.eMoveWordpos, startTime: 0.5f),
            Step(ESequenceType.eAppend, ETweenType.eRotate, duration: 2f, target: new Vector3(0f, 90f, 0f)),
        ];
        _seq.BuildSequence();
        Assert.Equal(3.5f, _seq.m_MySequence!.Duration, 5);

        _seq.PlayForward();
        Play(0.5f);
        // Half-way on the default ease-in-out curve is half-way in value.
        Assert.Equal(5f, _obj.Transform.Position.X, 3);
        // The scale goes from 1 to 3, so half-way is 2. It moves during the same half second as
        // the position because a joined step shares the start of the step before it.
        Assert.Equal(2f, _obj.Transform.LocalScale.X, 3);
        Play(0.5f);
        Assert.Equal(10f, _obj.Transform.Position.X, 3);
        Assert.Equal(3f, _obj.Transform.LocalScale.Y, 3);
        // This ends at 1.5 s, exactly where the wait is over, so the rotation must not have begun.
        Play(0.5f);
        Assert.Equal(0f, YawDegrees(_obj.Transform), 2);
        // Now at 2.5 s, one second into the two-second turn, which gives half of 90 degrees.
        Play(1f);
        Assert.Equal(45f, YawDegrees(_obj.Transform), 2);
        Play(1f);
        Assert.Equal(90f, YawDegrees(_obj.Transform), 2);
        Assert.True(_seq.m_MySequence.IsComplete);
        // A finished sequence stays active and is not discarded, which is what lets ResetSequence
        // play it again later.
        Assert.True(_seq.m_MySequence.IsActive);
    }

    /// <summary>
    /// The insert position is absolute: 2 s of empty time plus a 1 s tween gives a duration of 3,
    /// although no other step fills the gap.
    /// </summary>
    [Fact]
    public void AnInsertAtTwoSecondsStartsThereAndLengthensTheSequence()
    {
        _seq.m_ListTween = [Step(ESequenceType.eInsert, ETweenType.eLocalMovePos, duration: 1f, target: new Vector3(0f, 4f, 0f), startTime: 2f)];
        _seq.BuildSequence();
        Assert.Equal(3f, _seq.m_MySequence!.Duration, 5);

        _seq.PlayForward();
        // At exactly 2 s the tween is only at its start, so the object has not moved yet. Half a
        // second later it is half-way to 4.
        Play(2f);
        Assert.Equal(0f, _obj.Transform.LocalPosition.Y, 4);
        Play(0.5f);
        Assert.Equal(2f, _obj.Transform.LocalPosition.Y, 3);
        Play(0.5f);
        Assert.Equal(4f, _obj.Transform.LocalPosition.Y, 3);
    }

    /// <summary>
    /// The destination is fixed during the build as (2, 0, 0) + (0, 1, 0) = (2, 1, 0). Working it
    /// out when playback starts would give (5, 6, 5) here.
    /// </summary>
    [Fact]
    public void LocalMoveIsAnOffsetFromTheLocalPositionAtBuildTime()
    {
        _obj.Transform.LocalPosition = new Vector3(2f, 0f, 0f);
        _seq.m_ListTween = [Step(ESequenceType.eAppend, ETweenType.eLocalMovePos, target: new Vector3(0f, 1f, 0f))];
        _seq.BuildSequence();
        // A later move does not shift the destination already built.
        _obj.Transform.LocalPosition = new Vector3(5f, 5f, 5f);
        _seq.PlayForward();
        Play(1f);
        Assert.Equal(new Vector3(2f, 1f, 0f), _obj.Transform.LocalPosition);
    }

    /// <summary>
    /// The fade occupies 1 to 2 s, behind a scale step that only fills the first second. An
    /// appended fade brings a callback that sets alpha to zero at its start, so the group keeps its
    /// alpha of 1 until that moment.
    /// </summary>
    [Fact]
    public void AnAppendedCanvasGroupFadeDropsToZeroWhenReachedAndFadesInEachTimeItIsPlayed()
    {
        CanvasGroup group = _obj.AddComponent<CanvasGroup>();
        _seq.m_ListTween = [Step(ESequenceType.eAppend, ETweenType.eScale, duration: 1f, target: Vector3.One), Step(ESequenceType.eAppend, ETweenType.eCanvasGroupAlpha)];
        _seq.BuildSequence();
        _seq.PlayForward();

        Play(0.75f);
        Assert.Equal(1f, group.Alpha);
        // The frame that lands on 1 s runs the zeroing callback, while the fade itself has made no
        // progress.
        Play(0.25f);
        Assert.Equal(0f, group.Alpha);
        Play(0.5f);
        Assert.Equal(0.5f, group.Alpha, 3);
        Play(0.5f);
        Assert.Equal(1f, group.Alpha, 4);

        // The reset also starts playback, so no PlayForward follows. After 1.5 s the alpha is 0.5
        // again, down from the 1 the first run left, so the replay repeats the fade as well.
        _seq.ResetSequence();
        Play(1.5f);
        Assert.Equal(0.5f, group.Alpha, 3);
    }

    /// <summary>
    /// Unlike an appended fade, a joined one gets no zeroing callback. It runs from 0.4 to 1, so at
    /// 0.5 s the alpha is 0.4 + 0.6 x 0.5 = 0.7.
    /// </summary>
    [Fact]
    public void AJoinedCanvasGroupFadeStartsFromTheAlphaTheGroupHas()
    {
        CanvasGroup group = _obj.AddComponent<CanvasGroup>();
        group.Alpha = 0.4f;
        _seq.m_ListTween = [Step(ESequenceType.eJoin, ETweenType.eCanvasGroupAlpha)];
        _seq.BuildSequence();
        _seq.PlayForward();

        _host.Frame(Dt);
        // One frame in, the alpha has already risen above its start; a reset to zero would have
        // put it below 0.4 at this point.
        Assert.True(group.Alpha > 0.4f);
        Play(0.25f);
        Assert.Equal(0.7f, group.Alpha, 3);
    }

    [Fact]
    public void AnAppendedMaterialFadeClearsOnlyTheAlphaThenFadesItBackIn()
    {
        var shared = new Material("Shared") { Color = new Color(0.2f, 0.4f, 0.6f, 1f) };
        MeshRenderer renderer = _obj.AddComponent<MeshRenderer>();
        renderer.SharedMaterial = shared;
        _seq.m_ListTween = [Step(ESequenceType.eAppend, ETweenType.eMaterialAlpha)];
        _seq.BuildSequence();
        _seq.PlayForward();

        _host.Frame(Dt);
        Color c = renderer.Material!.Color;
        Assert.Equal((0.2f, 0.4f, 0.6f), (c.R, c.G, c.B));
        // Only a range is checked, because this fade does not use the designer curve and the value
        // after a quarter second depends on the library's default ease.
        Assert.InRange(c.A, 0.01f, 0.99f);
        Play(1f);
        Assert.Equal(1f, renderer.Material.Color.A, 4);
        // The renderer fades its own copy; the shared material keeps its colour.
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 1f), shared.Color);
    }

    /// <summary>
    /// The property is chosen by name and the build turns that name into the shader id the tween
    /// uses. The second material is there to show that the step touches index 0 only.
    /// </summary>
    [Fact]
    public void AMaterialColourStepTweensTheNamedPropertyOfTheFirstMaterial()
    {
        MeshRenderer renderer = _obj.AddComponent<MeshRenderer>();
        renderer.SharedMaterials = [new Material("A"), new Material("B")];
        renderer.SharedMaterials[0].SetColor("_EmissionColor", new Color(0f, 0f, 0f, 0f));
        TweenModTest step = Step(ESequenceType.eAppend, ETweenType.eMaterialColorAlpha);
        step.m_MaterialKeywordToID = "_EmissionColor";
        step.m_TargetColor = new Color(1f, 0.5f, 0f, 0.5f);
        _seq.m_ListTween = [step];
        _seq.BuildSequence();
        Assert.Equal(ShaderProperty.Id("_EmissionColor"), step.m_shPropColorID);

        _seq.PlayForward();
        Play(1f);
        Assert.Equal(new Color(1f, 0.5f, 0f, 0.5f), renderer.Materials[0].GetColor("_EmissionColor"));
        // The second material never had this property set, so reading it gives the default black.
        Assert.Equal(Color.Black, renderer.Materials[1].GetColor("_EmissionColor"));
    }

    /// <summary>
    /// A loop step runs as a tween of its own outside the sequence, starting with the build. That
    /// is why the sequence has no items and is not playing although the object turns.
    /// </summary>
    [Fact]
    public void AForeverLoopingRotateStepTurnsFromTheBuildWhileTheSequenceStaysPaused()
    {
        TweenModTest loop = Step(ESequenceType.eLoop, ETweenType.eRotate, duration: 1f, target: new Vector3(0f, 90f, 0f));
        // Both tangents are 1, which makes the curve a straight line, so the angle is simply 90
        // degrees times the fraction of the loop.
        loop.m_MyAnimationCurve.SetKeys(new CEaseCurve.cKey { m_Time = 0f, m_Value = 0f, m_OutTangent = 1f }, new CEaseCurve.cKey { m_Time = 1f, m_Value = 1f, m_InTangent = 1f });
        _seq.m_ListTween = [loop];
        _seq.BuildSequence();

        Play(0.5f);
        Assert.Equal(45f, YawDegrees(_obj.Transform), 2);
        // Ten whole loops later the angle is the same, which shows that the loop neither ends nor
        // drifts.
        Play(10f);
        Assert.Equal(45f, YawDegrees(_obj.Transform), 2);
        Assert.False(_seq.m_MySequence!.IsPlaying);
        Assert.Equal(0, _seq.m_MySequence.ItemCount);

        _seq.ResetSequence();
        Play(0.25f);
        // The loop is not touched by the reset: it is 0.75 into its turn, and 0.75 x 90 = 67.5. A
        // restarted loop would read 22.5.
        Assert.Equal(67.5f, YawDegrees(_obj.Transform), 2);
    }

    // A rebuild that kept what the last build made would leave one more endless loop turning the same transform
    // each time, and the old sequence still playable beside the new one.
    [Fact]
    public void ARebuildReplacesTheSequenceAndTheLoopsTheBuildBeforeMade()
    {
        _seq.m_ListTween =
        [
            Step(ESequenceType.eLoop, ETweenType.eScale, duration: 1f, target: new Vector3(2f)),
            Step(ESequenceType.eAppend, ETweenType.eLocalMovePos, duration: 1f, target: new Vector3(4f, 0f, 0f)),
        ];
        _seq.m_ListTween[0]!.m_LoopCount = -1;
        _seq.BuildSequence();
        Sequence first = _seq.m_MySequence!;
        // Taken after the first build as the baseline, so the check after two more builds does not
        // depend on how many tweens one build creates.
        int running = E.Tweens.ActiveCount;

        Play(0.5f);
        _seq.BuildSequence();
        _seq.BuildSequence();

        Assert.False(first.IsActive);
        Assert.Equal(running, E.Tweens.ActiveCount);
        _seq.PlayForward();
        _host.Frame(Dt);
        Assert.True(_seq.m_MySequence!.IsPlaying);
    }

    /// <summary>
    /// Negative counts all become -1, the endless loop. Zero becomes 1, so the step still plays
    /// once, and positive counts pass through unchanged.
    /// </summary>
    [Theory]
    [InlineData(-1, -1)]
    [InlineData(-5, -1)]
    [InlineData(0, 1)]
    [InlineData(3, 3)]
    public void DesignerLoopCountsBecomeCountsTheLibraryAccepts(int designer, int library) =>
        Assert.Equal(library, LoopCountForLibrary(designer));

    [Fact]
    public void ResetAfterTheEndPlaysFromTheStartAndPassesTheCallbacksAgain()
    {
        SceneObject listener = E.CreateObject("Listener");
        StepCounter counter = listener.AddComponent<StepCounter>();
        // The tween type is a filler: a callback step only runs its event, here at 1 s, where the
        // appended move ends.
        TweenModTest callback = Step(ESequenceType.eCallback, ETweenType.eMoveWordpos);
        callback.m_StepEvent = new EventBinding(listener, typeof(StepCounter), nameof(StepCounter.Count));
        _seq.m_ListTween = [Step(ESequenceType.eAppend, ETweenType.eLocalMovePos, target: new Vector3(4f, 0f, 0f)), callback];
        _seq.BuildSequence();

        _seq.PlayForward();
        // Plays one second past the end, so the count of 1 also shows that a finished sequence
        // does not run its callback again.
        Play(2f);
        Assert.Equal(4f, _obj.Transform.LocalPosition.X, 4);
        Assert.Equal(1, counter.Calls);

        _seq.ResetSequence();
        _host.Frame(Dt);
        // After a quarter second the smooth curve is at about 0.156, which puts X near 0.63. An
        // object still at its end position of 4 would fail the range.
        Assert.InRange(_obj.Transform.LocalPosition.X, 0.01f, 2f);
        Play(1f);
        Assert.Equal(4f, _obj.Transform.LocalPosition.X, 4);
        Assert.Equal(2, counter.Calls);
    }

    /// <summary>
    /// Both calls must tolerate a missing sequence, and neither may build one on its own.
    /// </summary>
    [Fact]
    public void PlayAndResetBeforeAnyBuildDoNothing()
    {
        _seq.PlayForward();
        _seq.ResetSequence();
        _host.Frame(Dt);
        Assert.Null(_seq.m_MySequence);
        Assert.DoesNotContain(_log, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void AnEmptyListBuildsAnEmptySequenceAndSkipsEmptyEntries()
    {
        _seq.m_ListTween = [null, null];
        _seq.BuildSequence();
        Assert.Equal(0, _seq.m_MySequence!.ItemCount);
        Assert.Equal(0f, _seq.m_MySequence.Duration);
        // With no target object assigned, the build fills in the object the component sits on.
        Assert.Same(_obj, _seq.m_MySceneObject);
    }

    /// <summary>
    /// The build overwrites each step's transform with that of m_MySceneObject, so a transform set
    /// on a step beforehand has no effect.
    /// </summary>
    [Fact]
    public void EveryStepAnimatesTheSequencesObjectWhateverItHeldBefore()
    {
        SceneObject other = E.CreateObject("Other");
        SceneObject elsewhere = E.CreateObject("Elsewhere");
        TweenModTest step = Step(ESequenceType.eAppend, ETweenType.eScale, target: new Vector3(2f));
        step.MyTransform = elsewhere.Transform;
        _seq.m_MySceneObject = other;
        _seq.m_ListTween = [step];
        _seq.BuildSequence();
        Assert.Same(other.Transform, step.MyTransform);

        _seq.PlayForward();
        Play(1f);
        Assert.Equal(new Vector3(2f), other.Transform.LocalScale);
        Assert.Equal(Vector3.One, elsewhere.Transform.LocalScale);
    }

    /// <summary>
    /// Taken from the enum itself, so a newly added type is covered by both theories below without
    /// editing them.
    /// </summary>
    public static TheoryData<ETweenType> EveryTweenType() => [.. Enum.GetValues<ETweenType>()];

    [Theory]
    [MemberData(nameof(EveryTweenType))]
    public void EveryTweenTypeMakesATweenWhenItsTargetHasWhatItAnimates(ETweenType type)
    {
        _obj.AddComponent<CanvasGroup>();
        _obj.AddComponent<MeshRenderer>().SharedMaterial = new Material();
        TweenModTest step = Step(ESequenceType.eAppend, type);
        step.m_TargetTransform = E.CreateObject("Goal").Transform;
        // BuildSequence normally assigns this transform. GetTween is called directly here, so it
        // has to be set by hand.
        step.MyTransform = _obj.Transform;

        Tween? tween = step.GetTween();

        Assert.NotNull(tween);
        Assert.Equal(1f, tween.Duration);
        // The material fade keeps the library's default ease; every other type eases by the designer curve.
        Assert.Equal(type != ETweenType.eMaterialAlpha, tween.EaseCurve is not null);
    }

    [Theory]
    [MemberData(nameof(EveryTweenType))]
    public void EveryTweenTypeWithoutATransformLogsTheErrorAndMakesNoTween(ETweenType type)
    {
        TweenModTest step = Step(ESequenceType.eAppend, type);
        Assert.Null(step.GetTween());
        // Comparing the whole log requires exactly one line per type, so the transform check must
        // end the call before other lookups can log.
        Assert.Equal([(LogLevel.Error, "TweenModTest m_MyTransform = null")], _log);
    }

    /// <summary>
    /// The object has no canvas group or renderer, the move has no goal, and 42 is no named type.
    /// These steps are dropped quietly, unlike a missing transform, which logs an error.
    /// </summary>
    [Theory]
    [InlineData(ETweenType.eMoveWordpos)]
    [InlineData(ETweenType.eCanvasGroupAlpha)]
    [InlineData(ETweenType.eMaterialColorAlpha)]
    [InlineData(ETweenType.eMaterialAlpha)]
    [InlineData((ETweenType)42)]
    public void AStepMissingWhatItAnimatesAddsNothingToTheSequence(ETweenType type)
    {
        _seq.m_ListTween = [Step(ESequenceType.eAppend, type)];
        _seq.BuildSequence();
        // Only the alpha-zero callback of an appended fade remains.
        int callbacks = type is ETweenType.eCanvasGroupAlpha or ETweenType.eMaterialAlpha ? 1 : 0;
        Assert.Equal(callbacks, _seq.m_MySequence!.ItemCount);
        // Playing matters for the fades: their leftover callback runs with no group or renderer to
        // clear, and must still log no error.
        _seq.PlayForward();
        Play(1f);
        Assert.DoesNotContain(_log, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void ACallbackStepWithoutAnEventDoesNothing()
    {
        _seq.m_ListTween = [Step(ESequenceType.eCallback, ETweenType.eMoveWordpos)];
        _seq.BuildSequence();
        _seq.PlayForward();
        Play(0.5f);
        Assert.DoesNotContain(_log, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void AAAAWritesItsLineToTheDebugLog()
    {
        _seq.AAAA();
        _seq.Show();
        // The whole log is compared, so Show must not write a line of its own.
        Assert.Equal([(LogLevel.Info, "Debug AAAAAAAAAAAAAAAAAAAAAAAAAAA")], _log);
    }

    /// <summary>
    /// The half-way values expected elsewhere in this class depend on this curve. Points such as
    /// 0.25, which gives 0.15625, tell it apart from a straight line, which agrees with it at 0,
    /// 0.5 and 1.
    /// </summary>
    [Fact]
    public void TheDefaultDesignerCurveIsSmoothStep()
    {
        AnimationCurve curve = new CEaseCurve().Curve;
        foreach (float t in new[] { 0f, 0.25f, 0.5f, 0.8f, 1f })
        {
            Assert.Equal((3f * t * t) - (2f * t * t * t), curve.Evaluate(t), 5);
        }
    }
}
