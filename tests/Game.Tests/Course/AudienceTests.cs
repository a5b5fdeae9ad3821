using System.Numerics;
using FeverBoard.Game.Core;
using FeverBoard.Game.Course;
using FeverBoard.Game.Movable;
using FeverBoard.Platform.Animation;
using FeverBoard.Platform.Hosting;
using FeverBoard.Platform.Scenes;
using static FeverBoard.Game.Core.StaticGlobalDel;

namespace FeverBoard.Game.Tests.Course;

public sealed class AudienceTests : IDisposable
{
    private readonly HeadlessHost _host = new(seed: 5);
    private readonly SceneObject _group;
    private readonly SceneObject _cheerFx;

    public AudienceTests()
    {
        CGGameSceneData data = E.CreateObject("SceneData").AddComponent<CGGameSceneData>();
        _cheerFx = E.CreateTemplateObject("CheerFx");
        data.m_AllFX.AddRange([E.CreateTemplateObject("GoodLight"), E.CreateTemplateObject("Good1"), E.CreateTemplateObject("Fail1"), _cheerFx]);
        // Away from the world origin and turned, so that a spectator aiming at the world origin, or using world
        // coordinates for its distance, would go wrong.
        _group = E.CreateObject("Audience");
        _group.Transform.Position = new Vector3(40f, 3f, 120f);
        _group.Transform.Rotation = Euler.ToQuaternion(new Vector3(0f, 30f, 0f));
        _group.SetActive(false);
    }

    public void Dispose() => _host.Dispose();

    private Engine E => _host.Engine;

    /// <summary>A spectator under the group at <paramref name="local"/>, facing <paramref name="localForward"/>, with a model that carries the animator.</summary>
    private CAudience Spectator(Vector3 local, Vector3 localForward)
    {
        SceneObject obj = E.CreateObject("Spectator", _group.Transform);
        obj.Transform.LocalPosition = local;
        obj.Transform.LocalRotation = Transform.LookRotation(localForward, Vector3.UnitY);
        CAudience audience = obj.AddComponent<CAudience>();
        SceneObject model = E.CreateObject("Model", obj.Transform);
        model.Transform.LocalPosition = new Vector3(0f, 0.5f, 0f);
        model.AddComponent<Animator>();
        CAnimatorStateCtl ctl = model.AddComponent<CAnimatorStateCtl>();
        ctl.m_AllRunAnima = [new() { m_flagName = "run" }];
        ctl.m_AllWinAnima = [new() { m_flagName = "win" }];
        return audience;
    }

    private static Vector3 TowardsOrigin(Vector3 local) => Vector3.Normalize(new Vector3(-local.X, 0f, -local.Z));

    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"{actual} is not {expected}");

    private static IEnumerable<Transform> Children(Transform t) => Enumerable.Range(0, t.ChildCount).Select(t.GetChild);

    private static float Horizontal(Vector3 v) => MathF.Sqrt((v.X * v.X) + (v.Z * v.Z));

    /// <summary>Frames until the spectator cheers; fails after 10 seconds of walking.</summary>
    private int FramesUntilCheering(CAudience audience)
    {
        for (int frame = 1; frame <= 600; frame++)
        {
            _host.Frame();
            if (audience.CurState == EMovableState.eWin)
            {
                return frame;
            }
        }
        throw new Xunit.Sdk.XunitException($"The spectator never cheered; it stands at {audience.Transform.LocalPosition}.");
    }

    [Fact]
    public void ASpectatorIsAnActorOfItsOwnKindThatWalksAtFourUnitsPerSecondWithItsOwnObjectAsItsBody()
    {
        CAudience audience = Spectator(new Vector3(0f, 0f, 10f), -Vector3.UnitZ);
        _group.SetActive(true);

        Assert.Equal(CMovableBase.EMovableType.eAudience, audience.MyMovableType());
        Assert.Equal(4f, audience.TotleSpeed);
        CAudienceMemoryShare record = Assert.IsType<CAudienceMemoryShare>(audience.MyMemoryShare);
        Assert.Same(audience.SceneObject, record.m_AllObj);
        Assert.Same(audience.SceneObject, audience.m_AllObj);
        Assert.Equal(10, audience.ActorTypeDataHp);
        Assert.Equal(EMovableState.eNull, audience.CurState);
    }

    // Height plays no part: a spectator far above or below the group origin counts only its ground distance,
    // and walks on the level it stands on.
    [Theory]
    [InlineData(0f, 0f, 2f, 0f)]
    [InlineData(2f, -5f, 2f, 0f)]
    [InlineData(0f, 40f, 2.9f, 0f)]
    // On the circle itself is arrived: a strict test would take one more step into it.
    [InlineData(0f, 0f, 3f, 0f)]
    [InlineData(0f, 0f, -10f, 1.75f)]
    [InlineData(-6f, 0f, 8f, 1.75f)]
    [InlineData(0f, 40f, 10f, 1.75f)]
    public void ASpectatorWalksStraightToTheThreeUnitCircleAroundTheGroupOriginAndCheersThere(float x, float y, float z, float seconds)
    {
        Vector3 start = new(x, y, z);
        CAudience audience = Spectator(start, TowardsOrigin(start));
        _group.SetActive(true);

        int frames = FramesUntilCheering(audience);

        Vector3 end = audience.Transform.LocalPosition;
        if (seconds == 0f)
        {
            // Already close: it cheers on its first step and does not move at all.
            Assert.Equal(1, frames);
            Assert.Equal(start, end);
        }
        else
        {
            Assert.InRange(frames / 60f, seconds - (1f / 30f), seconds + (1f / 30f));
            Assert.InRange(Horizontal(end), 3f - (4f / 60f), 3f);
            Assert.Equal(y, end.Y, 2);
            Assert.True(Vector3.Dot(Vector3.Normalize(end with { Y = 0f }), Vector3.Normalize(start with { Y = 0f })) > 0.9999f, $"{end} left the straight line from {start}");
        }
    }

    // Facing exactly away is what a spectator placed in front of the origin with no rotation does; a blend of
    // two opposite directions never turns, so such a spectator would walk off for good.
    [Theory]
    [InlineData(0f, 0f, 10f, 0f, 0f, 1f)]
    [InlineData(10f, 0f, 0f, 1f, 0f, 0f)]
    [InlineData(10f, 0f, 0f, 0f, 0f, 1f)]
    public void ASpectatorNotFacingTheOriginTurnsTowardsItWhileItWalks(float x, float y, float z, float fx, float fy, float fz)
    {
        CAudience audience = Spectator(new Vector3(x, y, z), new Vector3(fx, fy, fz));
        _group.SetActive(true);

        int frames = FramesUntilCheering(audience);

        Assert.InRange(Horizontal(audience.Transform.LocalPosition), 0f, 3f);
        // The detour of the turn makes the way longer than the straight 7 units.
        Assert.InRange(frames / 60f, 1.75f, 8f);
    }

    // The turn takes twice the frame time of the way from the current facing to the target, at most all of it:
    // a scaled frame of 0.5 s or more faces the target at once, a shorter one only part of the way.
    [Theory]
    [InlineData(1.5f, 0.5f, true)]
    [InlineData(3f, 0.5f, true)]
    [InlineData(1f, 1f / 3f, false)]
    [InlineData(1f, 1f / 60f, false)]
    public void TheTurnOfOneFrameIsCutSoThatALongFrameFacesTheTargetAtOnce(float timeScale, float realDelta, bool facesAtOnce)
    {
        Vector3 start = new(20f, 0f, 0f);
        CAudience audience = Spectator(start, Vector3.UnitZ);
        _group.SetActive(true);
        _host.Frame();
        Vector3 target = _group.Transform.TransformDirection(TowardsOrigin(audience.Transform.LocalPosition));

        E.Time.TimeScale = timeScale;
        _host.Frame(realDelta);

        Assert.Equal(timeScale * MathF.Min(realDelta, 1f / 3f), E.Time.DeltaTime, 5);
        float facing = Vector3.Dot(audience.Transform.Forward, target);
        if (facesAtOnce)
        {
            Assert.Equal(1f, facing, 4);
        }
        else
        {
            Assert.True(facing < 0.999f, $"facing {facing} after a frame of {E.Time.DeltaTime} s");
        }
    }

    [Fact]
    public void ACheeringSpectatorPlaysItsWinAnimationAtItsOwnSpeedWithTheGoodEffectTwoUnitsOverItsModel()
    {
        CAudience first = Spectator(new Vector3(1f, 0f, 0f), -Vector3.UnitX);
        CAudience second = Spectator(new Vector3(-1f, 0f, 1f), Vector3.UnitX);
        _group.SetActive(true);

        _host.Frame();

        float[] speeds = new float[2];
        for (int i = 0; i < 2; i++)
        {
            CAudience audience = i == 0 ? first : second;
            CAnimatorStateCtl ctl = audience.AnimatorStateCtl!;
            Assert.Equal(EMovableState.eWin, audience.CurState);
            Assert.Equal(CAnimatorStateCtl.EState.eWin, ctl.CurState);
            Assert.True(ctl.GetComponent<Animator>()!.IsTriggerSet("win"));
            speeds[i] = ctl.AnimatorSpeed;
            Assert.InRange(speeds[i], 0.9f, 1.1f);
            Transform fx = Assert.Single(Children(ctl.Transform), c => c.SceneObject.Name.StartsWith(_cheerFx.Name, StringComparison.Ordinal));
            AssertNear(ctl.Transform.Position + new Vector3(0f, 2f, 0f), fx.Position);
        }
        Assert.NotEqual(speeds[0], speeds[1]);
    }

    [Fact]
    public void ACheeringSpectatorStaysWhereItStoodAndCheersOnlyOnce()
    {
        CAudience audience = Spectator(new Vector3(0f, 0f, 5f), -Vector3.UnitZ);
        _group.SetActive(true);
        FramesUntilCheering(audience);
        Vector3 stood = audience.Transform.LocalPosition;

        _host.Run(120);

        Assert.Equal(EMovableState.eWin, audience.CurState);
        Assert.Equal(stood, audience.Transform.LocalPosition);
        Assert.Single(Children(audience.AnimatorStateCtl!.Transform), c => c.SceneObject.Name.StartsWith(_cheerFx.Name, StringComparison.Ordinal));
    }

    [Fact]
    public void SpectatorsOfAnInactiveGroupDoNothingUntilTheGroupIsShown()
    {
        CAudience audience = Spectator(new Vector3(0f, 0f, 10f), -Vector3.UnitZ);

        _host.Run(60);

        Assert.Equal(EMovableState.eNull, audience.CurState);
        Assert.Equal(new Vector3(0f, 0f, 10f), audience.Transform.LocalPosition);
        _group.SetActive(true);
        _host.Frame();
        Assert.Equal(EMovableState.eMove, audience.CurState);
    }
}
