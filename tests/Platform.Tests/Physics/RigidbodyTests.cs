/*
 * Checks how a dynamic body moves: it falls, comes to rest and reports its contact, and an upward
 * force gives it the expected speed and height. Scenes are advanced in fixed steps of 0.02 s, and
 * results are compared with values worked out by hand from mass, force and gravity.
 */
using System.Numerics;
using FeverBoard.Platform.Physics;
using FeverBoard.Platform.Scenes;

namespace FeverBoard.Platform.Tests.Physics;

public sealed class RigidbodyTests : IDisposable
{
    private readonly PhysicsScene _s = new();

    public void Dispose() => _s.Dispose();

    [Fact]
    public void DroppedBoxRestsOnTheFloorWithOneContactOnLayerSix()
    {
        _s.Floor(layer: 6);
        SceneObject box = _s.Box("Box", new Vector3(0f, 5f, 0f), Vector3.One, layer: 7);
        _s.Body(box, mass: 1f);
        PhysicsLog log = box.AddComponent<PhysicsLog>();

        _s.Steps(250);

        Assert.Equal(0.5f, box.Transform.Position.Y, 0.02f);
        Assert.True(box.GetComponent<Rigidbody>()!.Velocity.Length() < 0.01f);
        // Contacts are logged on entry only, so a single one shows that the box did not leave the
        // floor and touch it again.
        Contact contact = Assert.Single(log.Contacts);
        Assert.Equal(6, contact.OtherLayer);
        Assert.Equal("Floor", contact.OtherObject.Name);
    }

    [Theory]
    [InlineData(150f)]
    [InlineData(200f)]
    [InlineData(370f)]
    [InlineData(400f)]
    [InlineData(430f)]
    public void UpwardForceGivesForceTimesStepOverMassAndTheMatchingApex(float force)
    {
        // Force times step over mass: 150 * 0.02 / 1 = 3 m/s.
        float v = force * 0.02f / 1f;

        // Gravity off: exactly the velocity change, at the next step, not later.
        SceneObject a = _s.Box("A", new Vector3(0f, 0f, 0f), Vector3.One);
        Rigidbody ra = _s.Body(a, gravity: false);
        _s.Steps(1);
        ra.AddForce(new Vector3(0f, force, 0f));
        // AddForce leaves the velocity alone until the next step applies it.
        Assert.Equal(0f, ra.Velocity.Y);
        _s.Steps(1);
        Assert.Equal(v, ra.Velocity.Y, 1e-4f);

        // Gravity on: the apex of the throw.
        SceneObject b = _s.Box("B", new Vector3(10f, 0f, 0f), Vector3.One);
        Rigidbody rb = _s.Body(b);
        rb.UseGravity = false;
        _s.Steps(1);
        rb.UseGravity = true;
        rb.AddForce(new Vector3(0f, force, 0f));
        float start = b.Transform.Position.Y;
        float apex = start;
        // 4 s of steps; even the strongest throw, 8.6 m/s, peaks after about 0.9 s.
        for (int i = 0; i < 200; i++)
        {
            _s.Steps(1);
            apex = MathF.Max(apex, b.Transform.Position.Y);
        }
        // Height is v² / 2g, so 3 m/s gives about 0.46 m.
        float expected = v * v / (2f * 9.81f);
        Assert.InRange(apex - start, expected * 0.98f, expected * 1.02f);
    }
}
