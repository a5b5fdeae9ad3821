/*
 * Checks how a Rigidbody answers forces, gravity, kinematic motion and frozen axes, in small
 * scenes advanced by PhysicsScene.Steps. The expected numbers rest on a step of 0.02 s, so a
 * change of step length changes most of them. FreeBody supplies a weightless unit cube for the
 * plain force tests, and the others build their own bodies. xUnit makes a new instance for each
 * case, so no scene is shared between cases.
 */
using System.Numerics;
using FeverBoard.Platform.Physics;
using FeverBoard.Platform.Scenes;

namespace FeverBoard.Platform.Tests.Physics;

public sealed class ForceTests : IDisposable
{
    private readonly PhysicsScene _s = new();

    public void Dispose() => _s.Dispose();

    /// <summary>
    /// Steps once before returning, so callers push a body that has already been through a step;
    /// ForceOnABodyAddedThisFrameActsAtItsFirstStep covers one that has not.
    /// </summary>
    private Rigidbody FreeBody(float mass)
    {
        SceneObject o = _s.Box("Body", Vector3.Zero, Vector3.One);
        Rigidbody rb = _s.Body(o, mass, gravity: false);
        _s.Steps(1);
        return rb;
    }

    // Mass 2, vector (0, 10, 0): what each mode gives at once and after the next step of 0.02 s.
    [Theory]
    [InlineData(ForceMode.Force, 0f, 0.1f)]
    [InlineData(ForceMode.Acceleration, 0f, 0.2f)]
    [InlineData(ForceMode.Impulse, 5f, 5f)]
    [InlineData(ForceMode.VelocityChange, 10f, 10f)]
    public void EachForceModeChangesTheVelocityAsDefined(ForceMode mode, float atOnce, float afterStep)
    {
        Rigidbody rb = FreeBody(mass: 2f);

        // Force gives 10 / 2 x 0.02 = 0.1 and Acceleration, which leaves out the mass, 10 x 0.02 =
        // 0.2, both only at the step. Impulse gives 10 / 2 = 5 and VelocityChange 10 at once.
        rb.AddForce(new Vector3(0f, 10f, 0f), mode);
        Assert.Equal(atOnce, rb.Velocity.Y, 1e-4f);
        _s.Steps(1);
        Assert.Equal(afterStep, rb.Velocity.Y, 1e-4f);
        // A second step with no new call must add nothing: a force acts for one step and is then
        // used up.
        _s.Steps(1);
        Assert.Equal(afterStep, rb.Velocity.Y, 1e-4f);
    }

    [Fact]
    public void ForceAtAPointOffTheCentreAlsoTurnsTheBody()
    {
        Rigidbody rb = FreeBody(mass: 1f);

        rb.AddForceAtPosition(new Vector3(0f, 100f, 0f), new Vector3(0.5f, 0f, 0f));
        _s.Steps(1);

        // 100 x 0.02 on 1 kg gives 2 m/s, the same as a push through the centre: the offset adds
        // spin and takes nothing from the speed.
        Assert.Equal(2f, rb.Velocity.Y, 1e-3f);
        // Unit cube of 1 kg: inertia 1/6; torque 0.5 x 100 about +Z for 0.02 s gives 6 rad/s.
        Assert.Equal(6f, rb.AngularVelocity.Z, 0.01f);
    }

    [Fact]
    public void ForceOnABodyAddedThisFrameActsAtItsFirstStep()
    {
        SceneObject o = _s.Box("Piece", Vector3.Zero, Vector3.One);
        Rigidbody rb = _s.Body(o, gravity: false);

        rb.AddForceAtPosition(new Vector3(0f, 0f, 100f), Vector3.Zero);
        _s.Steps(1);

        Assert.Equal(2f, rb.Velocity.Z, 1e-3f);
        // The force's line runs through the centre of the cube, so there is no torque.
        Assert.Equal(Vector3.Zero, rb.AngularVelocity);
    }

    [Fact]
    public void CoastingBodyKeepsItsSpeedAndASpinSlowsALittle()
    {
        Rigidbody rb = FreeBody(mass: 1f);
        rb.Velocity = new Vector3(3f, 0f, 0f);
        rb.AngularVelocity = new Vector3(0f, 2f, 0f);

        _s.Steps(50);

        Assert.Equal(3f, rb.Velocity.X, 1e-4f);
        // Fifty steps are one second, in which damping must take between 0.5 % and 10 % of the
        // spin, while the linear speed above keeps its full value.
        Assert.InRange(rb.AngularVelocity.Y, 1.8f, 1.99f);
        Assert.Equal(3f, rb.Transform.Position.X, 0.01f);
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void GravitySwitchTakesEffectAtTheNextStep(bool from, bool to)
    {
        SceneObject o = _s.Box("Body", Vector3.Zero, Vector3.One);
        Rigidbody rb = _s.Body(o, gravity: from);
        _s.Steps(5);
        float before = rb.Velocity.Y;

        rb.UseGravity = to;
        _s.Steps(1);

        // Switched off, the body keeps the speed it has gained; switched on, it gains one step's
        // worth, about -0.196 m/s, with no delay.
        Assert.Equal(before + (to ? -9.81f * 0.02f : 0f), rb.Velocity.Y, 1e-4f);
    }

    [Fact]
    public void KinematicBodyIgnoresForcesAndGravityAndPushesADynamicOne()
    {
        _s.Floor();
        SceneObject pusher = _s.Box("Pusher", new Vector3(-2f, 0.5f, 0f), Vector3.One);
        Rigidbody kin = _s.Body(pusher);
        kin.IsKinematic = true;
        SceneObject crate = _s.Box("Crate", new Vector3(0f, 0.5f, 0f), Vector3.One);
        _s.Body(crate);
        // Would send the pusher upwards if it were obeyed; the check on its final height of 0.5
        // shows that it was not.
        kin.AddForce(new Vector3(0f, 1000f, 0f), ForceMode.VelocityChange);

        for (int i = 1; i <= 60; i++)
        {
            pusher.Transform.Position = new Vector3(-2f + (i * 0.05f), 0.5f, 0f);
            _s.Steps(1);
        }

        Assert.Equal(new Vector3(1f, 0.5f, 0f), pusher.Transform.Position, new Vector3Comparer(1e-3f));
        // The pusher ends at x = 1 with its front face at 1.5. A crate touching it would have its
        // centre near 2, so 1.5 leaves room for some overlap and still proves that the crate was
        // pushed from 0.
        Assert.True(crate.Transform.Position.X > 1.5f, $"crate at {crate.Transform.Position}");
    }

    public static TheoryData<RigidbodyConstraints> Freezes => new()
    {
        RigidbodyConstraints.FreezeRotation,
        RigidbodyConstraints.FreezeRotationX | RigidbodyConstraints.FreezeRotationZ,
        RigidbodyConstraints.FreezePositionX | RigidbodyConstraints.FreezePositionZ,
        RigidbodyConstraints.FreezePositionY,
        RigidbodyConstraints.FreezeAll,
    };

    [Theory]
    [MemberData(nameof(Freezes))]
    public void FrozenAxesNeverMoveOrTurnUnderForcesAndContacts(RigidbodyConstraints constraints)
    {
        _s.Floor();
        SceneObject o = _s.Box("Body", new Vector3(0f, 2f, 0f), new Vector3(1f, 2f, 0.5f));
        // Starts tilted about all three axes, so a freeze has to hold the rotation the body has,
        // not merely an upright one.
        o.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(0.3f, 0.2f, 0.1f);
        Rigidbody rb = _s.Body(o);
        rb.Constraints = constraints;
        Vector3 start = o.Transform.Position;
        Vector3 startEuler = o.Transform.EulerAngles;
        Vector3 forward = o.Transform.Forward;

        for (int i = 0; i < 100; i++)
        {
            // The offset is in world space and off the centre, so the push follows the body's
            // position and keeps trying both to move and to turn it.
            rb.AddForceAtPosition(new Vector3(30f, 5f, -20f), o.Transform.Position + new Vector3(0.4f, 0.9f, 0.2f));
            _s.Steps(1);
            Vector3 p = o.Transform.Position;
            // Each line reads "if frozen, then unmoved": an axis that is free passes at once.
            Assert.True((constraints & RigidbodyConstraints.FreezePositionX) == 0 || MathF.Abs(p.X - start.X) < 1e-5f);
            Assert.True((constraints & RigidbodyConstraints.FreezePositionY) == 0 || MathF.Abs(p.Y - start.Y) < 1e-5f);
            Assert.True((constraints & RigidbodyConstraints.FreezePositionZ) == 0 || MathF.Abs(p.Z - start.Z) < 1e-5f);
            // Compared with the whole mask, because a test for non-zero would also match bodies
            // with only some of the rotation axes frozen.
            if ((constraints & RigidbodyConstraints.FreezeRotation) == RigidbodyConstraints.FreezeRotation)
            {
                Assert.Equal(startEuler, o.Transform.EulerAngles, new Vector3Comparer(1e-3f));
            }
            else if ((constraints & RigidbodyConstraints.FreezeRotationX) != 0 && (constraints & RigidbodyConstraints.FreezeRotationZ) != 0)
            {
                // Free about world Y only: the forward vector keeps its height.
                Assert.Equal(forward.Y, o.Transform.Forward.Y, 1e-3f);
            }
        }
        bool anyFree = (constraints & RigidbodyConstraints.FreezePosition) != RigidbodyConstraints.FreezePosition;
        // Works both ways: a body with all position axes frozen must stay within 1 cm, and any
        // other must have moved further, so a freeze that holds too much fails as well.
        Assert.Equal(anyFree, Vector3.Distance(o.Transform.Position, start) > 0.01f);
    }
}
