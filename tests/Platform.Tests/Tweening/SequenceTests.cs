/*
 * Checks how a sequence places tweens, intervals and callbacks on its timeline and how it plays,
 * loops, restarts and dies. A test builds a sequence from the fixture's tween engine, steps frames
 * with Advance or Host.Frame, then reads the transform or material and the log. Callbacks made by
 * Note write to that log, so its order shows the order in which items ran. Building must be
 * finished before the first frame that plays the sequence, because adding items afterwards throws.
 */
using System.Numerics;
using FeverBoard.Platform.Rendering;
using FeverBoard.Platform.Scenes;
using FeverBoard.Platform.Tweening;

namespace FeverBoard.Platform.Tests.Tweening;

public sealed class SequenceTests : TweenFixture
{
    /// <summary>
    /// Starts empty for each test and each theory row, because xUnit makes a new instance of the
    /// class for each one.
    /// </summary>
    private readonly List<string> _log = [];

    /// <summary>
    /// Only builds the action; the text is logged when the sequence invokes it.
    /// </summary>
    private Action Note(string what) => () => _log.Add(what);

    // Steps [append move 1 s, join scale 1 s, interval 0.5 s, append rotate 2 s].
    [Theory]
    [InlineData(0.5f, 5f, 1.5f, 0f)]
    [InlineData(1f, 10f, 2f, 0f)]
    [InlineData(1.25f, 10f, 2f, 0f)]
    [InlineData(1.5f, 10f, 2f, 0f)]
    [InlineData(2.5f, 10f, 2f, 45f)]
    [InlineData(3.5f, 10f, 2f, 90f)]
    [InlineData(4f, 10f, 2f, 90f)]
    public void TimelineOfAppendJoinIntervalAppend(float t, float x, float scale, float yaw)
    {
        Transform obj = NewTransform();
        Sequence s = Tweens.Sequence()
            .Append(obj.TweenMove(new Vector3(10f, 0f, 0f), 1f).SetEase(Ease.Linear))
            .Join(obj.TweenScale(2f, 1f).SetEase(Ease.Linear))
            .AppendInterval(0.5f)
            .Append(obj.TweenRotate(new Vector3(0f, 90f, 0f), 2f).SetEase(Ease.Linear));
        // 1 + 0.5 + 2: the joined scale runs beside the move and adds no length.
        Assert.Equal(3.5f, s.Duration);

        Advance(t);

        Near(x, obj.Position.X);
        Near(scale, obj.LocalScale.X);
        // The turn starts at 1.5 s and lasts 2 s, so at 2.5 s it is half done, at 45 degrees.
        SameRotation(Euler.ToQuaternion(new Vector3(0f, yaw, 0f)), obj.Rotation);
        // A finished sequence is dropped by default, so from 3.5 s on it must no longer be active.
        Assert.Equal(t >= 3.5f, !s.IsActive);
    }

    // A nested tween reads its start when playback reaches it, not when the sequence is built.
    [Fact]
    public void NestedTweenReadsItsStartWhenReached()
    {
        Transform obj = NewTransform();
        Tweens.Sequence()
            .AppendInterval(1f)
            .Append(obj.TweenMoveY(10f, 1f).SetEase(Ease.Linear));
        Advance(0.5f);
        obj.Position = new Vector3(0f, 6f, 0f);
        Advance(1f);
        // At 1.5 s the move is halfway from 6 to 10, which is 8; a start read when the sequence
        // was built would give 5.
        Near(8f, obj.Position.Y);
    }

    [Fact]
    public void InsertAtTwoInAnEmptySequenceStartsAtTwo()
    {
        Transform obj = NewTransform();
        Sequence s = Tweens.Sequence().Insert(2f, obj.TweenMoveY(1f, 1f).SetEase(Ease.Linear));
        Assert.Equal(3f, s.Duration);
        Advance(2f);
        // Playback stands exactly at the insert point, so the tween has made no progress and Y is
        // still exactly 0.
        Assert.Equal(0f, obj.Position.Y);
        Advance(0.5f);
        Near(0.5f, obj.Position.Y);
    }

    // Join places at the start of the item added last, whatever that was.
    [Fact]
    public void JoinFollowsTheLastItemAddedEvenAnInsertOrInterval()
    {
        Transform a = NewTransform("a");
        Transform b = NewTransform("b");
        Sequence s = Tweens.Sequence()
            .Append(a.TweenMoveY(1f, 1f))
            .Insert(0.25f, a.TweenScale(2f, 0.5f))
            .Join(b.TweenMoveY(1f, 0.5f).SetEase(Ease.Linear))
            .AppendInterval(2f)
            .JoinCallback(Note("joined"));
        // The move fills 0 to 1, and the insert and its join both run from 0.25 to 0.75. The
        // interval goes after the latest end, from 1 to 3, so the joined callback falls at 1, not
        // at 3.
        Assert.Equal(3f, s.Duration);
        Advance(0.5f);
        // 0.25 s into a 0.5 s tween that began at 0.25, so half done.
        Near(0.5f, b.Position.Y);
        Assert.Empty(_log);
        Advance(0.5f);
        Assert.Equal(["joined"], _log);
    }

    // One frame spanning several items must still run them in time order.
    [Fact]
    public void CallbacksAndNestedTweensRunInTimeOrderWithinOneFrame()
    {
        Transform obj = NewTransform();
        Tweens.Sequence()
            .Append(obj.TweenMoveY(1f, 0.5f).OnStart(Note("A starts")).OnComplete(Note("A ends")))
            .AppendCallback(Note("at 0.5"))
            .Append(obj.TweenScale(2f, 0.25f).OnStart(Note("B starts")).OnComplete(Note("B ends")))
            .InsertCallback(0.25f, Note("at 0.25"))
            .InsertCallback(0f, Note("at 0"))
            .OnComplete(Note("sequence ends"))
            .SetUpdate(true);
        Host.Frame(1f);
        // Items at the same time run in the order they were added: "A starts" comes before "at 0",
        // which was added last, and "A ends" before "at 0.5" before "B starts".
        Assert.Equal(["A starts", "at 0", "at 0.25", "A ends", "at 0.5", "B starts", "B ends", "sequence ends"], _log);
    }

    [Fact]
    public void SequenceStartsByItselfUnlessPaused()
    {
        Transform a = NewTransform("a");
        Transform b = NewTransform("b");
        Tweens.Sequence().Append(a.TweenMoveY(1f, 1f).SetEase(Ease.Linear));
        Sequence paused = Tweens.Sequence().Append(b.TweenMoveY(1f, 1f).SetEase(Ease.Linear)).Paused();
        Advance(0.5f);
        Near(0.5f, a.Position.Y);
        Assert.Equal(0f, b.Position.Y);
        // A paused sequence takes no time at all, so it has not even started after 0.5 s.
        Assert.False(paused.HasStarted);

        paused.PlayForward();
        Advance(0.25f);
        // Counts from PlayForward: 0.25 s of play, although 0.75 s have passed in the engine.
        Near(0.25f, b.Position.Y);
    }

    // The reusable sequence of designer steps: built paused, played, kept at its end, played again from the start.
    [Fact]
    public void RestartOfAFinishedSequencePlaysItAgainFromItsStartAndDelay()
    {
        Transform obj = NewTransform();
        // Without SetAutoKill(false) the sequence would be gone at its end and could not be
        // restarted.
        Sequence s = Tweens.Sequence().Paused().SetAutoKill(false).SetDelay(0.25f);
        s.AppendCallback(Note("cb")).Append(obj.TweenMoveY(1f, 1f).SetEase(Ease.Linear));
        s.PlayForward();
        Advance(2f);
        Assert.True(s.IsActive && s.IsComplete);
        Assert.Equal(1f, obj.Position.Y);

        s.Restart();
        // Restart puts the object back at once, before any frame has run.
        Assert.Equal(0f, obj.Position.Y);
        Advance(0.25f);
        // These two frames only use up the delay, which applies again after Restart, so the log
        // still holds just the entry from the first play.
        Assert.Single(_log);
        Advance(0.5f);
        Near(0.5f, obj.Position.Y);
        Assert.Equal(2, _log.Count);
    }

    // An appended fade after a callback that zeroes alpha starts from the zero the callback wrote.
    [Fact]
    public void FadeAfterAnAlphaZeroCallbackRunsFromZero()
    {
        var material = new Material { Color = Color.White };
        Tweens.Sequence()
            .AppendInterval(0.5f)
            .AppendCallback(() => material.Color = material.Color.WithAlpha(0f))
            .Append(material.TweenFade(1f, 1f, Tweens).SetEase(Ease.Linear));
        Advance(0.5f);
        Assert.Equal(0f, material.Color.A);
        Advance(0.5f);
        // Half of the way from 0 to 1. Had the fade read its start when built, it would run from 1
        // to 1 and alpha would stay at 1.
        Near(0.5f, material.Color.A);
        Advance(0.5f);
        Assert.Equal(Color.White, material.Color);
    }

    /// <summary>
    /// 1.25 s is 0.25 into the second pass. Yoyo runs that pass backwards, so Y is 1 - 0.25 = 0.75;
    /// Incremental gives the same 0.25 as Restart here, as the nested move repeats from its own
    /// start.
    /// </summary>
    [Theory]
    [InlineData(LoopType.Restart, 1.25f, 0.25f)]
    [InlineData(LoopType.Yoyo, 1.25f, 0.75f)]
    [InlineData(LoopType.Incremental, 1.25f, 0.25f)]
    public void SequenceLoops(LoopType type, float t, float y)
    {
        Transform obj = NewTransform();
        Tweens.Sequence()
            .AppendCallback(Note("start"))
            .Append(obj.TweenMoveY(1f, 1f).SetEase(Ease.Linear))
            .SetLoops(2, type);
        Advance(t);
        Near(y, obj.Position.Y);
        // Each pass over the callback raises it, forwards or (yoyo) backwards.
        Advance(2f);
        Assert.Equal(2, _log.Count);
        // The yoyo pass ends back at position 0, which is also where it meets the callback for the
        // second time.
        Assert.Equal(type == LoopType.Yoyo ? 0f : 1f, obj.Position.Y);
    }

    [Fact]
    public void NestedSequencePlaysInsideItsParent()
    {
        Transform obj = NewTransform();
        Sequence inner = Tweens.Sequence()
            .Append(obj.TweenMoveY(1f, 0.5f).SetEase(Ease.Linear))
            .AppendCallback(Note("inner end"));
        Tweens.Sequence().AppendInterval(0.5f).Append(inner).AppendCallback(Note("outer end"));
        Advance(0.75f);
        Near(0.5f, obj.Position.Y);
        Advance(0.25f);
        // Both callbacks fall at 1 s, and the inner sequence finishes its own items before the
        // outer one goes on.
        Assert.Equal(["inner end", "outer end"], _log);
    }

    // The board trick: a time-scale-independent sequence plays on while the game is slowed or stopped.
    [Fact]
    public void IndependentSequenceRunsAtTimeScaleZero()
    {
        Transform board = NewTransform();
        Tweens.Sequence()
            .Append(board.TweenLocalMoveY(-0.5f, 0.5f).SetEase(Ease.Linear))
            .Join(board.TweenRotate(new Vector3(0f, 360f, 360f), 0.5f, RotateMode.Beyond360).SetEase(Ease.Linear))
            .AppendCallback(Note("reset"))
            .SetUpdate(true);
        // Set after building, so the sequence must follow real time while it plays; Advance counts
        // real seconds.
        E.Time.TimeScale = 0f;
        Advance(0.5f);
        Assert.Equal(-0.5f, board.LocalPosition.Y);
        Assert.Equal(["reset"], _log);
    }

    [Fact]
    public void KillingASequenceStopsItsTweensWhereTheyAre()
    {
        Transform obj = NewTransform();
        Tweener inner = obj.TweenMoveY(1f, 1f).SetEase(Ease.Linear);
        Sequence s = Tweens.Sequence().Append(inner).AppendCallback(Note("end"));
        Advance(0.5f);
        s.Kill();
        Advance(1f);
        Near(0.5f, obj.Position.Y);
        // Killing the sequence also ends the tweens inside it, so a kept reference to one is no
        // longer active.
        Assert.False(inner.IsActive);
        Assert.Empty(_log);
    }

    // Nested tweens belong to their sequence: by-target and direct controls do not reach them.
    [Fact]
    public void NestedTweensIgnoreDirectAndByTargetControls()
    {
        Transform obj = NewTransform();
        Tweener inner = obj.TweenMoveY(1f, 1f).SetEase(Ease.Linear);
        Tweens.Sequence().Append(inner);
        // The returned count is of tweens paused, and the nested one is not among them.
        Assert.Equal(0, Tweens.PauseByTarget(obj));
        inner.Kill();
        Advance(0.5f);
        Near(0.5f, obj.Position.Y);
    }

    [Fact]
    public void SequenceRejectsWhatItCannotPlace()
    {
        // Assert.Throws accepts only the exact exception type, so a change to a derived type such
        // as ArgumentNullException would fail here. The rules checked: a tween has one sequence, a
        // sequence cannot hold itself, an endless tween has no end to place things after, times
        // are not negative, and a nested tween's loops are fixed.
        Transform obj = NewTransform();
        Sequence s = Tweens.Sequence();
        Tweener nested = obj.TweenMoveY(1f, 1f);
        s.Append(nested);
        Assert.Throws<ArgumentException>(() => Tweens.Sequence().Append(nested));
        Assert.Throws<ArgumentException>(() => s.Append(s));
        Assert.Throws<ArgumentException>(() => s.Append(obj.TweenScale(2f, 1f).SetLoops(-1)));
        Assert.Throws<ArgumentOutOfRangeException>(() => s.Insert(-1f, obj.TweenScale(2f, 1f)));
        Assert.Throws<InvalidOperationException>(() => nested.SetLoops(2));
        // One frame starts the sequence, and from then on its timeline is closed to new items.
        Host.Frame(Step);
        Assert.Throws<InvalidOperationException>(() => s.Append(obj.TweenScale(2f, 1f)));
    }

    [Fact]
    public void EmptySequenceCompletesOnItsFirstUpdate()
    {
        // With no items the duration is zero, yet completion still waits for a frame in which the
        // sequence plays; a paused frame does not count.
        Sequence s = Tweens.Sequence().OnComplete(Note("done")).Paused().SetAutoKill(false);
        Host.Frame(Step);
        Assert.Empty(_log);
        s.PlayForward();
        Host.Frame(Step);
        Assert.Equal(["done"], _log);
        s.Restart();
        Host.Frame(Step);
        Assert.Equal(2, _log.Count);
    }

    // An endless loop beside a paused sequence keeps turning: it belongs to the engine, not to the sequence.
    [Fact]
    public void LoopingTweenOutsideAPausedSequenceKeepsRunning()
    {
        Transform obj = NewTransform();
        Tweens.Sequence().Append(obj.TweenScale(2f, 1f)).Paused();
        obj.TweenLocalRotate(new Vector3(0f, 360f, 0f), 1f, RotateMode.Beyond360).SetEase(Ease.Linear).SetLoops(-1);
        Advance(10.25f);
        // 10.25 s at one turn per second is ten whole turns and 90 degrees.
        SameRotation(Euler.ToQuaternion(new Vector3(0f, 90f, 0f)), obj.LocalRotation);
        Assert.Equal(Vector3.One, obj.LocalScale);
    }
}
