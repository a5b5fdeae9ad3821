/*
 * Exercises the small components of a scene one by one: the spinner, the self-destroyer, the
 * pointer forwarder, the colour controllers, the position puller and the ring filler. Each test
 * builds its objects on a headless engine. Those that depend on time or input then run frames with
 * a fixed step or a scripted pointer, while the others call the component directly. The pointer
 * tests also need a main camera and colliders, because a press reaches an object only through the
 * screen point it covers.
 */
using System.Numerics;
using FeverBoard.Game.Course;
using FeverBoard.Game.Tests.Movable;
using FeverBoard.Platform.Hosting;
using FeverBoard.Platform.Physics;
using FeverBoard.Platform.Rendering;
using FeverBoard.Platform.Scenes;
using static FeverBoard.Game.Core.StaticGlobalDel;

namespace FeverBoard.Game.Tests.Course;

public sealed class SmallSceneComponentTests : IDisposable
{
    /// <summary>
    /// The test framework makes a new instance of the class for each test, so no objects, time or
    /// pointer script carry over between tests.
    /// </summary>
    private readonly HeadlessHost _host = new(seed: 7);

    public void Dispose() => _host.Dispose();

    private Engine E => _host.Engine;

    [Theory]
    [InlineData(1f / 3f, 3)]
    [InlineData(1f / 60f, 60)]
    [InlineData(1f / 7f, 7)]
    public void ASpinnerTurnsAQuarterTurnPerSecondAboutItsOwnUpAxisAtAnyFrameRate(float dt, int framesPerSecond)
    {
        SceneObject obj = E.CreateObject("Spinner");
        // Tilted, so a turn about the world's up axis would show as a different rotation.
        obj.Transform.Rotation = Euler.ToQuaternion(new Vector3(30f, 0f, 0f));
        Quaternion start = obj.Transform.Rotation;
        obj.AddComponent<CUpdataRotation>().RotationV3 = new Vector3(0f, 90f, 0f);

        // Frame count times step is one second in every case, for example 7 frames of 1/7 s, so
        // the expected turn is the same 90 degrees.
        _host.Run(framesPerSecond, dt);

        // The turn stands on the right of the product, so it applies before the tilt and is about
        // the object's own axis; the reverse order would turn about the world's.
        Quaternion expected = start * Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
        // A quaternion and its negative are the same rotation, hence the absolute value. The limit
        // lets through a difference of about half a degree.
        Assert.True(MathF.Abs(Quaternion.Dot(expected, obj.Transform.Rotation)) > 0.99999f, $"{obj.Transform.Rotation} is not {expected}");
    }

    [Fact]
    public void ASelfDestroyerRemovesItsObjectOneSecondAfterItsFirstFrame()
    {
        // A quarter is exact in binary, so four steps add up to one second without rounding that
        // could move the removal to another frame.
        const float dt = 0.25f;
        SceneObject obj = E.CreateObject("Short-lived");
        obj.AddComponent<CAutoDestroy>();

        _host.Frame(dt);
        Assert.True(obj.GetComponent<CAutoDestroy>()!.HadFirstFrame);
        double firstFrameTime = E.Time.Time;
        // Three more frames reach 0.75 s after the first frame, still short of the limit; the
        // fourth reaches 1 s.
        _host.Run(3, dt);
        Assert.False(obj.IsDestroyed);
        _host.Frame(dt);
        Assert.Equal(firstFrameTime + 1d, E.Time.Time, 6);
        Assert.True(obj.IsDestroyed);
    }

    [Fact]
    public void APressOnAChildColliderActsAsAPressOnTheMovableAbove()
    {
        var journal = new Journal();
        TestMovable movable = E.CreateObject("Movable").AddConfigured<TestMovable>(
            m => m.Populate = self => self.Add(EMovableState.eWait, new ScriptedState(self, EMovableState.eWait, "W", journal)));
        // The state must have been added by Populate before it can be made current; only then is
        // there a state to receive the pointer calls.
        movable.SetCurState(EMovableState.eWait);
        // The board is parented before the forwarder is added, because the forwarder has its
        // movable as soon as it is on the object.
        SceneObject part = E.CreateObject("Board", movable.Transform);
        part.AddComponent<BoxCollider>();
        CObjMouse forwarder = part.AddComponent<CObjMouse>();
        Assert.Same(movable, forwarder.m_ParentMovable);

        Vector2 centre = CameraLookingAtTheOrigin();
        _host.Pointer.Press(2, centre).Move(3, centre).Release(4, centre);
        // Drops what entering the state wrote, and the filter below passes over lines that have
        // nothing to do with the pointer.
        journal.Clear();
        _host.Run(5);

        Assert.Equal(["W.MouseDown", "W.MouseDrag", "W.MouseUp"], journal.Lines.Where(l => l.Contains("Mouse", StringComparison.Ordinal)));
    }

    // Under no movable the forwarder must neither fail on the missing owner (the engine would log the throw and go
    // on) nor hand the press to some other movable of the scene.
    [Fact]
    public void APointerForwarderUnderNoMovableDoesNothing()
    {
        var journal = new Journal();
        var errors = new List<string>();
        // The engine catches a component's exception and logs it, so a throw would not fail the
        // test by itself; collecting the error lines makes it visible.
        E.Log.Listen((level, line) =>
        {
            if (level == FeverBoard.Platform.Diagnostics.LogLevel.Error)
            {
                errors.Add(line);
            }
        });
        TestMovable elsewhere = E.CreateObject("Elsewhere").AddConfigured<TestMovable>(
            m => m.Populate = self => self.Add(EMovableState.eWait, new ScriptedState(self, EMovableState.eWait, "W", journal)));
        elsewhere.SetCurState(EMovableState.eWait);
        SceneObject part = E.CreateObject("Loose");
        part.AddComponent<BoxCollider>();
        Assert.Null(part.AddComponent<CObjMouse>().m_ParentMovable);
        // Proves that the press really hit the loose board. Without it, a pointer that missed
        // would also leave the journal and the error list empty.
        PointerCounter reached = part.AddComponent<PointerCounter>();
        Vector2 centre = CameraLookingAtTheOrigin();
        _host.Pointer.Press(1, centre).Move(2, centre).Release(3, centre);
        journal.Clear();

        _host.Run(4);

        // One press, one drag and one release.
        Assert.Equal(3, reached.Events);
        Assert.Empty(errors);
        Assert.DoesNotContain(journal.Lines, l => l.Contains("Mouse", StringComparison.Ordinal));
    }

    [Fact]
    public void SetColorOnOneOfTwoObjectsSharingAMaterialChangesThatObjectOnly()
    {
        var shared = new Material("Shared") { Color = new Color(0.5f, 0.5f, 0.5f, 1f) };
        CControlMat a = Coloured("A", shared);
        CControlMat b = Coloured("B", shared);
        // The controller starts with the material's colour as its stored colour.
        Assert.Equal(shared.Color, a.MainObjRendererColor);

        a.SetColor(new Color(1f, 0f, 0f, 1f));

        // The colours are resolved through each renderer, which gives what that object is drawn
        // with even where it differs from the shared material.
        Renderer ra = a.MyObjRenderer!;
        Renderer rb = b.MyObjRenderer!;
        Assert.Equal(new Color(1f, 0f, 0f, 1f), ra.ResolveBaseColor(ra.Material!));
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 1f), rb.ResolveBaseColor(rb.Material!));
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 1f), shared.Color);
        Assert.Equal(new Color(1f, 0f, 0f, 1f), a.MainObjRendererColor);
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 1f), b.MainObjRendererColor);
    }

    [Fact]
    public void WritingTheStoredColourChangesNothingOnScreen()
    {
        CControlMat a = Coloured("A", new Material { Color = Color.White });
        a.MainObjRendererColor = new Color(0f, 1f, 0f, 1f);
        // A property block is the renderer's own override of material values; having none means
        // that the assignment reached only the stored colour.
        Assert.False(a.MyObjRenderer!.HasPropertyBlock);
    }

    [Fact]
    public void TheFogVariantRecoloursAndSetMatFloatWritesTheOwnMaterial()
    {
        var shared = new Material("Fog");
        SceneObject obj = E.CreateObject("Fog");
        obj.AddComponent<MeshRenderer>().SharedMaterial = shared;
        CControFogMat fog = obj.AddComponent<CControFogMat>();

        fog.SetColor(new Color(0f, 0f, 1f, 0.5f));
        fog.SetMatFloat("_FogDensity", 0.3f);

        Assert.Equal(new Color(0f, 0f, 1f, 0.5f), fog.MyObjRenderer!.ResolveBaseColor(fog.MyObjRenderer.Material!));
        // The renderer's material now differs from the shared one, which still reads 0 below, so
        // other users of the shared material keep their value.
        Assert.Equal(0.3f, fog.MyObjRenderer.Material!.GetFloat("_FogDensity"));
        Assert.Equal(0f, shared.GetFloat("_FogDensity"));
    }

    [Fact]
    public void AColourControllerWithoutARendererIgnoresItsCalls()
    {
        CControlMat c = E.CreateObject("Bare").AddComponent<CControlMat>();
        c.SetColor(Color.Black);
        c.SetMatFloat("_X", 1f);
        Assert.Null(c.MyObjRenderer);
        // The ignored SetColor does not reach the stored colour either: it stays white, not black.
        Assert.Equal(Color.White, c.MainObjRendererColor);
    }

    /// <summary>
    /// Each row holds the starting distance and the distance expected after each call. The range is
    /// tested on the squared distance before moving: 0.25 squared is 0.0625, below 0.1, so that
    /// call snaps instead of halving.
    /// </summary>
    public static TheoryData<float, float[]> LerpCases => new()
    {
        // From distance 1: two halvings, then the snap.
        { 1f, [0.5f, 0.25f, 0f] },
        // Already within range (0.3² < 0.1): the first call snaps.
        { 0.3f, [0f] },
        // 0.4² > 0.1: one halving to 0.2, then the snap.
        { 0.4f, [0.2f, 0f] },
    };

    [Theory]
    [MemberData(nameof(LerpCases))]
    public void ThePullerHalvesTheDistanceUntilWithinRangeThenSnapsAndStays(float distance, float[] after)
    {
        SceneObject obj = E.CreateObject("Pulled");
        var target = new Vector3(3f, 1f, -2f);
        obj.Transform.Position = target + new Vector3(0f, 0f, distance);
        // The puller is a plain object that no frame drives, so the test makes each step by
        // calling UpdateTargetPos itself.
        var lerp = new CLerpTargetPos { CurTransform = obj.Transform, Targetv3 = target };

        for (int i = 0; i < after.Length; i++)
        {
            // Checked before every call, the last included, so it must be the snapping call that
            // raises the flag.
            Assert.False(lerp.TargetOK);
            lerp.UpdateTargetPos();
            Assert.Equal(after[i], Vector3.Distance(obj.Transform.Position, target), 5);
        }
        Assert.True(lerp.TargetOK);
        Assert.Equal(target, obj.Transform.Position);

        // While TargetOK is set, a call leaves the object alone even when it has been moved away;
        // clearing the flag starts the pull again.
        obj.Transform.Position = target + Vector3.One;
        lerp.UpdateTargetPos();
        Assert.Equal(target + Vector3.One, obj.Transform.Position);
        lerp.TargetOK = false;
        lerp.UpdateTargetPos();
        Assert.NotEqual(target + Vector3.One, obj.Transform.Position);
    }

    [Fact]
    public void TheRingFillerMakesAHundredCopiesStartingAtItsOwnPositionThenTheFirstRing()
    {
        SceneObject template = E.CreateTemplateObject("Pebble");
        template.AddComponent<CStandPoint>();
        SceneObject filler = E.CreateObject("Filler");
        filler.Transform.Position = new Vector3(5f, 2f, -3f);
        filler.Transform.Rotation = Euler.ToQuaternion(new Vector3(0f, 30f, 0f));
        // The template has to be assigned before the filler starts, which the scope delays until
        // its end; the copies are there right after it.
        using (E.BeginConstruction())
        {
            filler.AddComponent<testnewobj>().testTemplate = template;
        }

        Assert.Equal(testnewobj.g_CopyCount, filler.Transform.ChildCount);
        Transform first = filler.Transform.GetChild(0);
        Assert.True(Vector3.Distance(filler.Transform.Position, first.Position) < 1e-5f);
        for (int i = 1; i <= 8; i++)
        {
            Transform copy = filler.Transform.GetChild(i);
            Vector3 offset = copy.Position - filler.Transform.Position;
            Assert.Equal(0f, offset.Y, 5);
            // The first ring's radius of 1.5 may vary from 0.1 less to 0.5 more, with a little
            // room for rounding.
            Assert.InRange(offset.Length(), 1.4f - 1e-4f, 2.0f + 1e-4f);
            // A positive turn about the up axis carries +X towards -Z, hence the minus sign: the
            // third copy, at 90 degrees, lies on the -Z side.
            float degrees = MathF.Atan2(-offset.Z, offset.X) * 180f / MathF.PI;
            // Atan2 gives negative angles for half of the circle, so -135 becomes 225, the place
            // of copy 6. The angles start from the world's X axis although the filler is turned by
            // 30 degrees; only the copies' rotation follows it.
            Assert.Equal(45f * (i - 1), (degrees + 360f) % 360f, 2);
            Assert.True(MathF.Abs(Quaternion.Dot(filler.Transform.Rotation, copy.Rotation)) > 0.99999f);
            Assert.NotNull(copy.SceneObject.GetComponent<CStandPoint>());
        }
    }

    [Fact]
    public void TheRingListHasTheCentreAndFiveRingsOf8To70Positions()
    {
        testnewobj filler = E.CreateObject("Filler").AddComponent<testnewobj>();
        // There is one count more than there are radii, and the radii decide: the 100 has no ring
        // and is left out.
        List<Vector3> positions = filler.GetPositionListAround(Vector3.Zero, [1.5f, 3f, 4.5f, 6f, 7.5f], [8, 20, 40, 50, 70, 100]);

        // The centre and the rings make 1 + 8 + 20 + 40 + 50 + 70 = 189.
        Assert.Equal(189, positions.Count);
        int[] counts = [8, 20, 40, 50, 70];
        float[] radii = [1.5f, 3f, 4.5f, 6f, 7.5f];
        // Starts past the centre and runs on from ring to ring. The allowed bands do not overlap,
        // so a position listed under the wrong ring fails.
        int index = 1;
        for (int ring = 0; ring < counts.Length; ring++)
        {
            for (int i = 0; i < counts[ring]; i++, index++)
            {
                Assert.InRange(positions[index].Length(), radii[ring] - 0.1f - 1e-4f, radii[ring] + 0.5f + 1e-4f);
            }
        }
    }

    [Fact]
    public void TheRingFillerWithoutATemplateMakesNothing()
    {
        SceneObject filler = E.CreateObject("Filler");
        filler.AddComponent<testnewobj>();
        Assert.Equal(0, filler.Transform.ChildCount);
    }

    /// <summary>A main camera on the -Z side looking at the origin; gives the screen point of the origin.</summary>
    private Vector2 CameraLookingAtTheOrigin()
    {
        SceneObject cameraObject = E.CreateObject("Camera");
        cameraObject.Tag = Camera.MainCameraTag;
        // An unrotated camera looks along +Z, which puts the origin at the middle of the screen.
        cameraObject.Transform.Position = new Vector3(0f, 0f, -10f);
        cameraObject.AddComponent<Camera>();
        return new Vector2(E.Screen.Width / 2f, E.Screen.Height / 2f);
    }

    private CControlMat Coloured(string name, Material shared)
    {
        SceneObject obj = E.CreateObject(name);
        // The renderer comes first because the controller looks for it when it is added.
        obj.AddComponent<MeshRenderer>().SharedMaterial = shared;
        return obj.AddComponent<CControlMat>();
    }
}

/// <summary>Counts the pointer events its collider's object receives, to show that a press reached it.</summary>
public sealed class PointerCounter : Component
{
    /// <summary>
    /// Counts all three kinds of event together, so a full press, drag and release adds 3.
    /// </summary>
    public int Events { get; private set; }

    protected internal override void OnPointerDown() => Events++;

    protected internal override void OnPointerDrag() => Events++;

    protected internal override void OnPointerUp() => Events++;
}
