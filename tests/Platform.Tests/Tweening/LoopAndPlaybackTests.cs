/*
 * Drives tweens through loops, pauses, kills, seeks and restarts, and checks where each leaves its
 * target. A typical test starts a tween on a new transform, moves the clock on with Advance or a
 * single Host.Frame, then reads the position, the scale or the time scale. The clock, the tween
 * system, the error list and the Near comparison are inherited from TweenFixture. Many tests set a
 * linear ease so that the expected value is simply distance times the share of the duration that
 * has passed; without SetEase the out-quad default applies.
 */
using System.Numerics;
using FeverBoard.Platform.Scenes;
using FeverBoard.Platform.Tweening;

namespace FeverBoard.Platform.Tests.Tweening;

public sealed class LoopAndPlaybackTests : TweenFixture
{
    // X of a 1 s linear move from 0 to 4 with three loops, at times across the loops.
    [Theory]
    [InlineData(LoopType.Restart, 0.5f, 2f)]
    [InlineData(LoopType.Restart, 1.25f, 1f)]
    [InlineData(LoopType.Restart, 2.75f, 3f)]
    [InlineData(LoopType.Restart, 3f, 4f)]
    [InlineData(LoopType.Yoyo, 0.5f, 2f)]
    [InlineData(LoopType.Yoyo, 1.25f, 3f)]
    [InlineData(LoopType.Yoyo, 2f, 0f)]
    [InlineData(LoopType.Yoyo, 2.25f, 1f)]
    [InlineData(LoopType.Yoyo, 3f, 4f)]
    [InlineData(LoopType.Incremental, 0.5f, 2f)]
    [InlineData(LoopType.Incremental, 1.25f, 5f)]
    [InlineData(LoopType.Incremental, 2.5f, 10f)]
    [InlineData(LoopType.Incremental, 3f, 12f)]
    public void LoopsOfEachKind(LoopType type, float t, float x)
    {
        Transform obj = NewTransform();
        int steps = 0;
        Tweener tw = obj.TweenMove(new Vector3(4f, 0f, 0f), 1f).SetEase(Ease.Linear).SetLoops(3, type)
            .OnStepComplete(() => steps++);
        Advance(t);
        // At 1.25 s one loop is done and the second is a quarter through. Restart gives 4 * 0.25 =
        // 1, Yoyo gives 4 * 0.75 = 3, and Incremental adds the finished loop for 4 + 1 = 5.
        Near(x, obj.Position.X);
        // The step callback also runs for the last loop, so 3 s gives 3 steps, and the tween is no
        // longer active from then on.
        Assert.Equal((int)MathF.Floor(t), steps);
        Assert.Equal(t >= 3f, !tw.IsActive);
    }

    // Yoyo plays the ease backwards in time: an out-quad going back is fast at first.
    [Fact]
    public void YoyoMirrorsTheEaseInTime()
    {
        Transform obj = NewTransform();
        obj.TweenMoveY(1f, 1f).SetLoops(2, LoopType.Yoyo);
        Advance(1.25f);
        // A quarter into the way back, the ease is read at 0.75, giving 0.9375. Easing the return
        // trip as a new out-quad would give 1 - 0.4375 = 0.5625 instead.
        Near(Easing.Evaluate(Ease.OutQuad, 0.75f), obj.Position.Y);
    }

    [Fact]
    public void EndlessYoyoKeepsGoingBackAndForth()
    {
        Transform obj = NewTransform();
        Tweener tw = obj.TweenMoveY(-180f, 1f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo);
        // 100 whole loops is an even count, so the tween is heading out again and is halfway to
        // -180. Another 1.5 s makes 102 loops, which is back at the start.
        Advance(100.5f, 0.25f);
        Near(-90f, obj.Position.Y);
        Advance(1.5f, 0.25f);
        Near(0f, obj.Position.Y);
        Assert.True(tw.IsPlaying);
        Assert.Equal(float.PositiveInfinity, tw.FullDuration);
    }

    // A slow frame that spans several loops still lands at the right place and counts each loop.
    [Fact]
    public void OneLongFrameCrossesSeveralLoops()
    {
        Transform obj = NewTransform();
        int steps = 0;
        obj.TweenMoveY(1f, 0.1f).SetEase(Ease.Linear).SetLoops(-1).OnStepComplete(() => steps++);
        // 0.325 s holds three loops of 0.1 s and a quarter of a fourth. It also stays just under
        // the cap of a third of a second on scaled frame time, so the tween gets the whole frame.
        Host.Frame(0.325f);
        Assert.Equal(3, steps);
        Near(0.25f, obj.Position.Y, 1e-3f);
    }

    [Theory]
    [InlineData(0.1f)]
    [InlineData(0f)]
    public void IndependentTweensIgnoreTheTimeScale(float timeScale)
    {
        Transform scaled = NewTransform("scaled");
        Transform independent = NewTransform("independent");
        scaled.TweenMoveY(1f, 1f).SetEase(Ease.Linear);
        // SetUpdate(true) puts this tween on unscaled time. At a time scale of 0 it still reaches
        // 0.5, while the other one stays at 0.
        independent.TweenMoveY(1f, 1f).SetEase(Ease.Linear).SetUpdate(true);
        E.Time.TimeScale = timeScale;

        Advance(0.5f);

        Near(0.5f, independent.Position.Y);
        Near(0.5f * timeScale, scaled.Position.Y);
    }

    // The slow hover tweens the time scale itself through a getter and a setter, with the default ease.
    [Fact]
    public void TimeScaleTweenedThroughGetterAndSetter()
    {
        Tweens.To(() => E.Time.TimeScale, v => E.Time.TimeScale = v, 0.1f, 0.5f).SetUpdate(true);
        Advance(0.25f);
        // Half of the duration at out-quad covers 0.75 of the way from 1 to 0.1, so the scale
        // should be 0.325.
        Near(1f - (0.9f * 0.75f), E.Time.TimeScale);
        Advance(0.25f);
        Assert.Equal(0.1f, E.Time.TimeScale, 1e-6f);
    }

    // On scaled time the same tween slows itself down as it goes, but still arrives.
    [Fact]
    public void ScaledTimeScaleTweenStillArrives()
    {
        Tweener tw = Tweens.To(() => E.Time.TimeScale, v => E.Time.TimeScale = v, 0.1f, 0.5f);
        Advance(0.5f);
        // The falling scale makes 0.5 s of real time worth less than 0.5 s of scaled time, so the
        // tween can't be done yet. It still arrives because its target of 0.1 keeps scaled time
        // moving.
        Assert.True(tw.IsActive);
        Advance(3f);
        Assert.False(tw.IsActive);
        Assert.Equal(0.1f, E.Time.TimeScale, 1e-6f);
    }

    [Fact]
    public void KillStopsWhereItIsWithoutCompleting()
    {
        Transform obj = NewTransform();
        int completed = 0, killed = 0;
        Tweener tw = obj.TweenMoveY(1f, 1f).SetEase(Ease.Linear).OnComplete(() => completed++).OnKill(() => killed++);
        Advance(0.5f);
        tw.Kill();
        Advance(1f);
        Near(0.5f, obj.Position.Y);
        // A plain kill raises OnKill but not OnComplete.
        Assert.Equal((0, 1), (completed, killed));
        Assert.False(tw.IsActive);
    }

    [Fact]
    public void KillWithCompleteJumpsToTheEndAndRaisesCompletion()
    {
        Transform obj = NewTransform();
        int completed = 0;
        Tweener tw = obj.TweenMoveY(1f, 1f).SetEase(Ease.Linear).SetLoops(2, LoopType.Incremental).OnComplete(() => completed++);
        Advance(0.5f);
        tw.Kill(complete: true);
        Advance(1f);
        // Completing goes to the end of all loops, not of the current one: two incremental loops
        // of 1 end at 2.
        Assert.Equal(2f, obj.Position.Y);
        Assert.Equal(1, completed);
    }

    [Fact]
    public void CompleteBeforeTheFirstUpdateReadsTheStartAndEnds()
    {
        Transform obj = NewTransform(position: new Vector3(0f, 3f, 0f));
        int completed = 0;
        // No frame has run yet, so Complete has to begin the tween itself before it can end it at
        // 1.
        obj.TweenMoveY(1f, 1f).OnComplete(() => completed++).Complete();
        Assert.Equal(1f, obj.Position.Y);
        Assert.Equal(1, completed);
    }

    [Fact]
    public void PauseByTargetPausesOnlyThatTargetsTweens()
    {
        Transform player = NewTransform("player");
        Transform other = NewTransform("other");
        player.TweenMoveY(1f, 1f).SetEase(Ease.Linear);
        player.TweenScale(2f, 1f).SetEase(Ease.Linear);
        other.TweenMoveY(1f, 1f).SetEase(Ease.Linear);
        Advance(0.25f);

        // The return value is the number of tweens paused: the move and the scale, but not the one
        // on other.
        Assert.Equal(2, Tweens.PauseByTarget(player));
        Advance(0.5f);

        Near(0.25f, player.Position.Y);
        Near(1.25f, player.LocalScale.X);
        Near(0.75f, other.Position.Y);
        // Paused tweens don't count as tweening, even though they can still be resumed.
        Assert.False(Tweens.IsTweening(player));

        Tweens.PlayByTarget(player);
        Advance(0.25f);
        Near(0.5f, player.Position.Y);
    }

    [Fact]
    public void PausedTweenResumesWithPlayForward()
    {
        Transform obj = NewTransform();
        Tweener tw = obj.TweenMoveY(1f, 1f).SetEase(Ease.Linear);
        Advance(0.25f);
        tw.Pause();
        Advance(0.5f);
        Near(0.25f, obj.Position.Y);
        tw.PlayForward();
        Advance(0.25f);
        Near(0.5f, obj.Position.Y);
    }

    [Fact]
    public void AutoKillOffKeepsAFinishedTweenToRestartWithItsDelay()
    {
        Transform obj = NewTransform();
        int completed = 0;
        Tweener tw = obj.TweenMoveY(1f, 1f).SetEase(Ease.Linear).SetDelay(0.5f).SetAutoKill(false).OnComplete(() => completed++);
        Advance(2f);
        // The delay and the move take 1.5 s, so the tween is finished. With auto-kill off it stays
        // active, which is what lets Restart work on it.
        Assert.True(tw.IsActive && tw.IsComplete && !tw.IsPlaying);

        tw.Restart();
        // Restart puts the start value back at once, without waiting for a frame.
        Assert.Equal(0f, obj.Position.Y);
        Advance(0.5f);
        // The 0.5 s delay runs again after a restart, so the move has only now begun.
        Assert.Equal(0f, obj.Position.Y);
        Advance(0.5f);
        Near(0.5f, obj.Position.Y);
        Advance(0.5f);
        Assert.Equal(2, completed);

        // With the delay left out, the next 0.25 s all go into the move.
        tw.Restart(includeDelay: false);
        Advance(0.25f);
        Near(0.25f, obj.Position.Y);
    }

    [Fact]
    public void AutoKilledTweenIgnoresRestart()
    {
        Transform obj = NewTransform();
        Tweener tw = obj.TweenMoveY(1f, 0.5f);
        Advance(1f);
        tw.Restart();
        Advance(0.25f);
        // The finished tween was dropped by auto-kill, so Restart neither rewinds the position nor
        // plays it again.
        Assert.Equal(1f, obj.Position.Y);
    }

    [Fact]
    public void PlayBackwardsReturnsToTheStartAndPauses()
    {
        Transform obj = NewTransform();
        Tweener tw = obj.TweenMoveY(1f, 1f).SetEase(Ease.Linear).SetAutoKill(false);
        Advance(1f);
        tw.PlayBackwards();
        Advance(0.25f);
        Near(0.75f, obj.Position.Y);
        // Only 0.75 s is left to the start, so the extra time must not carry the position below 0.
        // The tween then pauses but stays active.
        Advance(1f);
        Assert.Equal(0f, obj.Position.Y);
        Assert.False(tw.IsPlaying);
        Assert.True(tw.IsActive);
    }

    [Fact]
    public void GotoShowsAnyTimeWithoutCallbacks()
    {
        Transform obj = NewTransform();
        int completed = 0;
        Tweener tw = obj.TweenMoveY(1f, 1f).SetEase(Ease.Linear).SetLoops(2, LoopType.Yoyo).OnComplete(() => completed++);
        tw.Goto(1.75f);
        // 1.75 s is three quarters into the loop going back, which leaves 0.25.
        Near(0.25f, obj.Position.Y);
        tw.Goto(0.5f);
        Near(0.5f, obj.Position.Y);
        Advance(1f);
        // The tween doesn't play on after Goto, so a further second changes nothing and OnComplete
        // isn't reached.
        Near(0.5f, obj.Position.Y);
        Assert.Equal(0, completed);
    }

    [Fact]
    public void TweenMadeInACallbackFirstAdvancesInTheNextUpdate()
    {
        Transform obj = NewTransform();
        Tweener? second = null;
        // The first tween lasts a single step, so its completion creates the second one while the
        // update is still under way. That one must wait for the next frame, whose single step
        // takes the scale from 1 to 1.125.
        obj.TweenMoveY(1f, 0.125f).OnComplete(() => second = obj.TweenScale(2f, 1f).SetEase(Ease.Linear));
        Host.Frame(Step);
        Assert.NotNull(second);
        Assert.False(second.HasStarted);
        Host.Frame(Step);
        Near(1.125f, obj.LocalScale.X);
    }

    [Fact]
    public void FailingCallbackIsLoggedAndPlaybackGoesOn()
    {
        Transform obj = NewTransform();
        obj.TweenMoveY(1f, 1f).SetLoops(2).OnStepComplete(() => throw new InvalidOperationException("x"));
        Advance(2f);
        Assert.Equal(1f, obj.Position.Y);
        // The callback throws at the end of each of the two loops. Both errors are recorded, and
        // the move still reaches its end.
        Assert.Equal(2, Errors.Count);
    }

    [Fact]
    public void KillByTargetWithCompleteEndsEveryTweenOfTheTarget()
    {
        Transform obj = NewTransform();
        obj.TweenMoveY(1f, 1f);
        obj.TweenScale(3f, 1f);
        Advance(0.25f);
        Assert.Equal(2, Tweens.KillByTarget(obj, complete: true));
        Assert.Equal(1f, obj.Position.Y);
        Assert.Equal(new Vector3(3f), obj.LocalScale);
        Advance(0.25f);
        // The count is read after one more advance, once the killed tweens are gone.
        Assert.Equal(0, Tweens.ActiveCount);
    }
}
