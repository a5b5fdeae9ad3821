/*
 * Guards the memory use of the tween engine: running tweens must not allocate, and finished tweens
 * go back to a pool only when they are recyclable. The first test fills the engine with a mix of
 * tween kinds, lets them settle, then counts the bytes of repeated updates. The other two let a
 * short tween end and look at whether the next one is the same object.
 */
using System.Numerics;
using FeverBoard.Platform.Rendering;
using FeverBoard.Platform.Scenes;
using FeverBoard.Platform.Tweening;

namespace FeverBoard.Platform.Tests.Tweening;

[Collection(AllocationMeasurement.Name)]
public sealed class TweenAllocationTests : TweenFixture
{
    private float _value;

    // A count, not a timing: any boxing, closure or list growth in the update shows up as bytes.
    [Fact]
    public void UpdatingAThousandRunningTweensAllocatesNothing()
    {
        var material = new Material();
        // A hundred of each kind. Each one lasts 100 s or loops without end, so none finishes
        // during the run and the count can stay at 1000.
        for (int i = 0; i < 1000; i++)
        {
            Transform t = NewTransform($"o{i}");
            switch (i % 10)
            {
                case 0:
                    t.TweenMove(new Vector3(i, 1f, 2f), 100f).SetLoops(-1, LoopType.Yoyo);
                    break;
                case 1:
                    t.TweenLocalMoveY(5f, 100f).SetEase(Ease.OutElastic);
                    break;
                case 2:
                    t.TweenRotate(new Vector3(0f, 90f, 0f), 100f).SetLoops(-1, LoopType.Incremental);
                    break;
                case 3:
                    t.TweenLocalRotate(new Vector3(0f, 720f, 0f), 100f, RotateMode.Beyond360);
                    break;
                case 4:
                    t.TweenLocalRotate(new Vector3(0f, -360f, 0f), 100f, RotateMode.LocalAxisAdd).SetUpdate(true);
                    break;
                case 5:
                    t.TweenJump(new Vector3(10f, 0f, 0f), 3f, 2, 100f).SetEase(new AnimationCurve());
                    break;
                case 6:
                    material.TweenColor(Color.Red, 100f, Tweens);
                    break;
                case 7:
                    Tweens.To(() => _value, v => _value = v, 1f, 100f);
                    break;
                case 8:
                    Tweens.Sequence()
                        .Append(t.TweenScale(2f, 1f))
                        .AppendCallback(static () => { })
                        .Append(t.TweenMoveY(1f, 1f))
                        .SetLoops(-1, LoopType.Restart);
                    break;
                default:
                    // Loops of 0.5 s turn round several times while bytes are counted, so the loop
                    // change is measured too. The static lambda captures nothing and needs no new
                    // closure.
                    t.TweenScale(3f, 0.5f).SetLoops(-1, LoopType.Yoyo).OnUpdate(static () => { });
                    break;
            }
        }
        // Start values are read and lists grow in the first frames, so these run before counting
        // begins.
        Advance(1f);
        // A sequence counts as one; the two tweens inside each are not added.
        Assert.Equal(1000, Tweens.ActiveCount);

        // Counts only this thread, so the updates must run on it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 120; i++)
        {
            // Calls the engine directly instead of stepping the host, so that the host's other
            // work does not enter the count.
            Tweens.Update(1f / 60f, 1f / 60f);
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0L, allocated);
        Assert.Equal(1000, Tweens.ActiveCount);
    }

    // Recyclable tweens come back from the pool, so a steady stream of short tweens allocates no new ones.
    [Fact]
    public void RecyclableTweensAreReusedOnceKilled()
    {
        // Set on this test's own engine, so other tests keep the default.
        Tweens.DefaultRecyclable = true;
        Transform obj = NewTransform();
        Tweener first = obj.TweenMoveY(1f, 0.125f);
        // The tween lasts exactly one step and ends in the first frame; the pool is checked after
        // a second one.
        Host.Frame(Step);
        Host.Frame(Step);
        Assert.Equal(1, Tweens.PooledCount);
        Tweener second = obj.TweenScale(2f, 0.125f);
        // The same object now drives the scale, so a reference kept from before controls a
        // different tween.
        Assert.Same(first, second);
        Assert.Equal(0, Tweens.PooledCount);
        Host.Frame(Step);
        Assert.Equal(new Vector3(2f), obj.LocalScale);
    }

    [Fact]
    public void TweensAreNotReusedUnlessRecyclable()
    {
        Transform obj = NewTransform();
        Tweener first = obj.TweenMoveY(1f, 0.125f);
        Host.Frame(Step);
        Host.Frame(Step);
        Assert.Equal(0, Tweens.PooledCount);
        Assert.NotSame(first, obj.TweenScale(2f, 0.125f));
    }
}
