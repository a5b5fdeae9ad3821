/*
 * Rides a RideCourse to one chosen moment, then checks the sounds recorded and the effect objects
 * found in the scene. Course builds the course, swaps in the recording output and adds the
 * feedback component with named effect templates; PlayTo drives the ride and returns the expected
 * sound, effect and place. Heard and Spawned then look these up by name, so the names in PlayTo
 * must match the templates set in Course. Spawned and Dispose work on the _course that Course
 * stored, and a test builds one course. The sound setting lives in the static save configuration,
 * which is renewed before and after each test.
 */
using System.Numerics;
using FeverBoard.Game.Core;
using FeverBoard.Game.Movable;
using FeverBoard.Game.Player;
using FeverBoard.Game.Tests.Core;
using FeverBoard.Platform.Audio;
using FeverBoard.Platform.Scenes;
using static FeverBoard.Game.Core.StaticGlobalDel;
using EPostColor = FeverBoard.Game.Core.CGGameSceneData.EPostColor;

namespace FeverBoard.Game.Tests.Player;

/// <summary>
/// What the rider's moments sound and look like on the code-built course, as the sound output records them and
/// as the dust and flashes appear in the scene: the rider starts in the middle colour (pink).
/// </summary>
[Collection(ClassWideRecords.Name)]
public sealed class RiderFeedbackTests : IDisposable
{
    private readonly RecordingSoundOutput _sound = new();
    private RideCourse? _course;

    public RiderFeedbackTests() => CSaveManager.m_config = new Config();

    public void Dispose()
    {
        _course?.Dispose();
        CSaveManager.m_config = new Config();
    }

    /// <summary>
    /// Each value needs its own case in PlayTo, which throws for one it does not know, and an
    /// InlineData line on the theory to be run.
    /// </summary>
    public enum Moment
    {
        Jump,
        Landing,
        Hit,
        FeverFull,
        Shatter,
        WinFanfare,
    }

    private RideCourse Course(Action<RideCourse> gates, int boxes = 0)
    {
        var course = new RideCourse().Boxes(boxes);
        // Gates are only noted as plans here and Build turns them into objects, so the callback
        // has to run before Build.
        gates(course);
        _course = course.Build();
        course.Engine.Audio = _sound;
        CPlayerFeedback feedback = course.AnimatorCtl.SceneObject.AddComponent<CPlayerFeedback>();
        // The names given here are the ones Spawned searches for. The jump and the win fanfare
        // have no template, and PlayTo returns a null effect for them.
        feedback.m_LandFx = course.Engine.CreateTemplateObject("LandDust");
        feedback.m_HitFx = course.Engine.CreateTemplateObject("HitDust");
        feedback.m_ShatterFx = course.Engine.CreateTemplateObject("ShatterDust");
        feedback.m_FeverFullFx = course.Engine.CreateTemplateObject("FeverFlash");
        return course;
    }

    /// <summary>A course ridden from the start into <paramref name="state"/>.</summary>
    private RideCourse RiddenInto(Action<RideCourse> gates, EMovableState state)
    {
        RideCourse course = Course(gates);
        course.Start();
        course.RideInto(state);
        return course;
    }

    private int Heard(string name) => _sound.Played.Count(p => p.Name == name);

    /// <summary>
    /// Walks whole trees and not just the roots, because the fever flash hangs under the rider's
    /// animated object while the dusts are expected elsewhere.
    /// </summary>
    private List<Transform> Spawned(string name)
    {
        var found = new List<Transform>();
        var roots = new List<SceneObject>();
        _course!.Engine.GetRootObjects(_course.Engine.ActiveScene, roots);
        foreach (SceneObject root in roots)
        {
            Collect(root.Transform, name, found);
        }
        return found;
    }

    private static void Collect(Transform t, string name, List<Transform> found)
    {
        // An object marked for destruction is not counted, but its children are still visited.
        if (t.SceneObject.Name == name && !t.SceneObject.IsMarkedForDestruction)
        {
            found.Add(t);
        }
        for (int i = 0; i < t.ChildCount; i++)
        {
            Collect(t.GetChild(i), name, found);
        }
    }

    /// <summary>Plays up to the moment and returns where its effect should stand and under what, if it has one.</summary>
    private (string Sound, string? Fx, Vector3 At, Transform? Under) PlayTo(Moment moment)
    {
        switch (moment)
        {
            case Moment.Jump:
            {
                // The rider carries pink, so a pink gate matches and its next state, eJump, is
                // taken. RiddenInto returns as soon as the state is seen; the extra frame gives
                // the feedback time to react, as in the cases below.
                RiddenInto(c => c.Gate(EPostColor.ePinkPost, 20f, next: EMovableState.eJump), EMovableState.eJump).Host.Frame();
                return ("eJump", null, default, null);
            }
            case Moment.Landing:
            {
                RideCourse c = RiddenInto(c => c.Gate(EPostColor.ePinkPost, 20f, next: EMovableState.eJump), EMovableState.eJump);
                // Start already leaves the rider in eMove, so waiting for eMove means a landing
                // only because the ride went into eJump first.
                c.RideInto(EMovableState.eMove, 400);
                // Read before the extra frame, while the rider is still where it came down, since
                // it rides on afterwards.
                Vector3 at = c.Player.Transform.Position;
                c.Host.Frame();
                return ("eLand", "LandDust", at, null);
            }
            case Moment.Hit:
            {
                // Yellow against the carried pink is a mismatch, which sends the rider into eHit.
                RideCourse c = RiddenInto(c => c.Gate(EPostColor.eYellowPost, 20f), EMovableState.eHit);
                Vector3 at = c.Player.Transform.Position;
                c.Host.Frame();
                return ("eMismatch", "HitDust", at, null);
            }
            case Moment.FeverFull:
            {
                RideCourse c = Course(c => c.Gate(EPostColor.ePinkPost, 20f));
                c.Start();
                // One step short of full, so the matching gate at 20 fills it. The frame and the
                // zero count that follow prove that a nearly full value is silent.
                c.Player.FeverScoreVal = g_MaxFever - g_AddFever;
                c.Host.Frame();
                Assert.Equal(0, Heard("eFeverFull"));
                c.RunUntil(() => c.Player.FeverScoreVal == g_MaxFever);
                c.Host.Frame();
                // The place is left at default because the theory compares the parent instead when
                // one is given.
                return ("eFeverFull", "FeverFlash", default, c.AnimatorCtl.Transform);
            }
            case Moment.Shatter:
            {
                // With a touch limit of 1, this single wrong touch is enough to shatter the gate.
                RideCourse c = RiddenInto(c => c.Gate(EPostColor.eYellowPost, 20f, touchMax: 1), EMovableState.eHit);
                // Hidden by now, the gate keeps the place where it stood.
                Vector3 gate = c.Gates[0].Transform.Position;
                c.Host.Frame();
                return ("eShatter", "ShatterDust", gate, null);
            }
            case Moment.WinFanfare:
            {
                RideCourse c = Course(_ => { }, boxes: 3);
                c.Start();
                c.Record.m_EndIndex = 1;
                // There are no gates, so the win is requested directly, with the end index already
                // set to 1 among the three boxes.
                c.Player.ChangState = EMovableState.eWin;
                // Not a frame before the rider turns to its win clip on the box.
                c.RunUntil(() => c.AnimatorCtl.CurState == CAnimatorStateCtl.EState.eWin || Heard("eWinFanfare") > 0, 400);
                // The wait also stops on an early fanfare; the clip would then not be eWin yet and
                // this check would fail.
                Assert.Equal(CAnimatorStateCtl.EState.eWin, c.AnimatorCtl.CurState);
                // Two seconds at 1/60 s a frame, so a fanfare that repeated in that time would
                // raise the count above one.
                c.Host.Run(120);
                return ("eWinFanfare", null, default, null);
            }
            default:
                throw new ArgumentOutOfRangeException(nameof(moment));
        }
    }

    [Theory]
    [InlineData(Moment.Jump)]
    [InlineData(Moment.Landing)]
    [InlineData(Moment.Hit)]
    [InlineData(Moment.FeverFull)]
    [InlineData(Moment.Shatter)]
    [InlineData(Moment.WinFanfare)]
    public void Each_moment_is_heard_once_and_its_effect_appears_where_it_happens(Moment moment)
    {
        (string sound, string? fx, Vector3 at, Transform? under) = PlayTo(moment);

        // Exactly one: a sound replayed on each frame of a state fails here as surely as a missing
        // one.
        Assert.Equal(1, Heard(sound));
        if (fx is null)
        {
            return;
        }
        Transform spawned = Assert.Single(Spawned(fx));
        if (under is not null)
        {
            // Under the rider, so it rides along.
            Assert.Same(under, spawned.Parent);
        }
        else
        {
            // Half a unit of slack, as the place was read from the rider or gate and not from the
            // effect itself.
            Assert.True(Vector3.Distance(at, spawned.Position) < 0.5f, $"{fx} at {spawned.Position}, expected near {at}");
        }
    }

    [Fact]
    public void A_ride_without_jumps_or_wrong_gates_makes_none_of_those_sounds()
    {
        RideCourse c = Course(c => c.Gate(EPostColor.ePinkPost, 20f));
        c.Start();
        c.RunUntil(() => c.Player.Transform.Position.Z > 30f, 400);

        // Counts cannot be negative, so a zero sum means that each of the five is zero.
        Assert.Equal(0, Heard("eJump") + Heard("eLand") + Heard("eMismatch") + Heard("eShatter") + Heard("eFeverFull"));
        Assert.Empty(Spawned("LandDust"));
    }

    [Fact]
    public void Sound_off_silences_the_moments_but_keeps_their_dust()
    {
        // Set before PlayTo builds the course. The ride to a landing includes the jump, so the
        // empty record covers both sounds.
        CSaveManager.m_config.m_Sound = 0;
        (_, string? fx, _, _) = PlayTo(Moment.Landing);

        Assert.Empty(_sound.Played);
        Assert.Single(Spawned(fx!));
    }
}
