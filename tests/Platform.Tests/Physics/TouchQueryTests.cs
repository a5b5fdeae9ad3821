/*
 * Steps a small physics scene and asks IsTouching about a body well after its contact began, when
 * the event itself is past. Each test builds its objects through the shared scene, steps it so the
 * contacts exist, then queries with a layer mask.
 */
using System.Numerics;
using FeverBoard.Platform.Physics;
using FeverBoard.Platform.Scenes;

namespace FeverBoard.Platform.Tests.Physics;

/// <summary>The touch that goes on after its one contact event: what a state begun later asks the world.</summary>
public sealed class TouchQueryTests : IDisposable
{
    private const int FloorLayer = 6;

    private readonly PhysicsScene _s = new();

    public void Dispose() => _s.Dispose();

    [Fact]
    public void A_body_resting_on_the_floor_touches_it_for_as_long_as_it_rests_and_not_once_lifted()
    {
        _s.Floor(FloorLayer);
        Rigidbody body = _s.Body(_s.Box("Rider", new Vector3(0f, 0.5f, 0f), Vector3.One));
        PhysicsLog log = body.SceneObject.AddComponent<PhysicsLog>();
        _s.Steps(60);

        Assert.Equal(1, log.Count("contact Floor"));
        Assert.True(_s.Engine.Physics.IsTouching(body, 1 << FloorLayer));
        // The mask is a set of layer bits: 1 << 6 is 64, and its complement is each layer but the
        // floor's.
        Assert.False(_s.Engine.Physics.IsTouching(body, ~(1 << FloorLayer)));

        // With gravity and velocity cleared, the lifted body does not fall back during the two
        // steps.
        body.UseGravity = false;
        body.Velocity = Vector3.Zero;
        body.Transform.Position = new Vector3(0f, 3f, 0f);
        _s.Steps(2);
        Assert.False(_s.Engine.Physics.IsTouching(body, 1 << FloorLayer));
    }

    [Fact]
    public void A_trigger_the_body_stands_in_is_no_touch()
    {
        _s.Box("Gate", Vector3.Zero, new Vector3(4f, 4f, 4f), FloorLayer, trigger: true);
        Rigidbody body = _s.Body(_s.Box("Rider", Vector3.Zero, Vector3.One), gravity: false);
        _s.Steps(3);

        // -1 sets all the mask's bits, so the false cannot come from a layer left out.
        Assert.False(_s.Engine.Physics.IsTouching(body, -1));
    }
}
