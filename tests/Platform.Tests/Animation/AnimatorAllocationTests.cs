/*
 * Checks that frames of 200 running animators allocate no managed memory once everything has
 * warmed up. The controller mixes a blended state, cross-fades, events, rotation and a component
 * property, so the usual paths of a frame are exercised together. Frames drives parameters and
 * triggers first as warm-up and then between two readings of the thread's allocation counter.
 */
using FeverBoard.Platform.Animation;
using FeverBoard.Platform.Hosting;
using FeverBoard.Platform.Scenes;
using FeverBoard.Platform.UI;
using static FeverBoard.Platform.Tests.Animation.AnimationRig;

namespace FeverBoard.Platform.Tests.Animation;

/// <summary>
/// xUnit does not run tests of one collection in parallel with each other.
/// </summary>
[Collection(AllocationMeasurement.Name)]
public sealed class AnimatorAllocationTests
{
    /// <summary>
    /// Adds to a number instead of a list, so the receiver itself cannot allocate during the
    /// measurement. The events here carry the value 1, which makes the sum a count.
    /// </summary>
    private sealed class CountingReceiver : Component
    {
        public int Calls;

        public void KeyFrameCall(int index) => Calls += index;
    }

    [Fact]
    public void SteadyFramesOfManyAnimatorsAllocateNothing()
    {
        var run = Hold("Run", 10f, 0.5f, (0.1f, 1), (0.4f, 1));
        run.Tracks.Add(Track("Board", AnimatedProperty.LocalEulerAngles, KeyInterpolation.Smooth, (0f, [0f, 0f, 0f]), (0.25f, [0f, 90f, 0f]), (0.5f, [0f, 0f, 0f])));
        // This track targets a property of a component instead of the transform, so that way of
        // writing is measured too.
        run.Tracks.Add(new AnimationTrack
        {
            Path = "Board",
            Component = nameof(CanvasGroup),
            Property = nameof(CanvasGroup.Alpha),
            Keys = { new AnimationKey { Time = 0f, Value = [0f] }, new AnimationKey { Time = 0.5f, Value = [1f] } },
        });
        var controller = new AnimatorController
        {
            Parameters =
            {
                Param("MoveVal", AnimatorParameterType.Float),
                Param("Jump", AnimatorParameterType.Trigger),
                Param("Land", AnimatorParameterType.Trigger),
            },
            States =
            {
                new AnimatorState
                {
                    Name = "Ride",
                    BlendParameter = "MoveVal",
                    Blend = { new AnimatorBlendMotion { Clip = "Low" }, new AnimatorBlendMotion { Clip = "Run", Threshold = 1f } },
                },
                StateOf("Air", "Run"),
            },
            Transitions = { On("Ride", "Air", "Jump", 0.2f), On("Air", "Ride", "Land", 0.2f) },
            Clips = { Hold("Low", 0f, 1f, (0.5f, 1)), run },
        };

        using var host = new HeadlessHost();
        var animators = new List<Animator>();
        var receivers = new List<CountingReceiver>();
        for (int i = 0; i < 200; i++)
        {
            SceneObject model = host.Engine.CreateObject($"model{i}");
            // The alpha track needs a CanvasGroup on the object it names.
            host.Engine.CreateObject("Board", model.Transform).AddComponent<CanvasGroup>();
            Animator a = model.AddComponent<Animator>();
            a.Controller = controller;
            animators.Add(a);
            receivers.Add(model.AddComponent<CountingReceiver>());
        }

        // Each animator gets a trigger every 30 frames, Jump and Land in turn. Adding i staggers
        // them: animator 0 jumps at frame 0 and lands at 30, while animator 5 lands at 25 and
        // jumps at 55. Some transitions therefore start in every frame instead of all at once.
        void Frames(int count)
        {
            for (int f = 0; f < count; f++)
            {
                for (int i = 0; i < animators.Count; i++)
                {
                    Animator a = animators[i];
                    a.SetFloat("MoveVal", (f % 10) / 10f);
                    if ((f + i) % 30 == 0)
                    {
                        a.SetTrigger(Animator.Hash((f + i) % 60 == 0 ? "Jump" : "Land"));
                    }
                }
                host.Frame();
            }
        }

        // Warm up: controllers compile, poses and event receivers bind, lists reach their size.
        Frames(120);
        // The counter covers only the current thread, so work on other threads does not disturb
        // the result.
        long before = GC.GetAllocatedBytesForCurrentThread();
        Frames(240);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // The difference is taken before the assertions, since their lambdas and messages may
        // allocate.
        Assert.Equal(0, allocated);
        // Guards against an empty success: animators that did nothing would allocate nothing
        // either.
        Assert.All(receivers, r => Assert.True(r.Calls > 0));
        Assert.Contains(animators, a => a.GetCurrentStateInfo(0).IsName("Air"));
    }
}
