/*
 * Casts rays at three boxes lined up along Z and checks which one is hit, where, and under which
 * layer mask, reach and trigger setting. The constructor builds the same row for each test. The
 * last test goes through the pointer instead: a scripted press at the screen's centre has to reach
 * the box there, and PointerLog records the hooks it gets.
 */
using System.Numerics;
using FeverBoard.Platform.Physics;
using FeverBoard.Platform.Rendering;
using FeverBoard.Platform.Scenes;

namespace FeverBoard.Platform.Tests.Physics;

/// <summary>Counts the pointer hooks its object gets.</summary>
internal sealed class PointerLog : Component
{
    /// <summary>
    /// Each entry holds the hook and its frame number, so one list comparison checks both order and
    /// timing.
    /// </summary>
    public readonly List<string> Events = [];

    protected internal override void OnPointerDown() => Events.Add($"down {Engine.Time.FrameCount}");

    protected internal override void OnPointerDrag() => Events.Add($"drag {Engine.Time.FrameCount}");

    protected internal override void OnPointerUp() => Events.Add($"up {Engine.Time.FrameCount}");
}

public sealed class RaycastTests : IDisposable
{
    private readonly PhysicsScene _s = new();

    public RaycastTests()
    {
        // Front faces lie half a depth before the centres: Zone at z = 1.5, Near at 4.5 and Far at
        // 9.5.
        _s.Box("Near", new Vector3(0f, 0f, 5f), Vector3.One, layer: 3);
        _s.Box("Far", new Vector3(0f, 0f, 10f), new Vector3(4f, 4f, 1f), layer: 6);
        _s.Box("Zone", new Vector3(0f, 0f, 2f), Vector3.One, layer: 2, trigger: true);
    }

    public void Dispose() => _s.Dispose();

    /// <summary>
    /// A mask of -1 has all 32 bits set, and ~(1 &lt;&lt; 2) leaves out only Zone's layer. A reach
    /// of 4 ends short of Near's face at 4.5. At x = 1.5 the ray misses the two unit boxes but
    /// meets Far, which is 2 wide to each side; at x = 3 it misses that too.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, -1, 100f, "Zone", 1.5f)]
    [InlineData(0f, 0f, ~(1 << 2), 100f, "Near", 4.5f)]
    [InlineData(0f, 0f, 1 << 6, 100f, "Far", 9.5f)]
    [InlineData(0f, 0f, ~(1 << 2), 4f, null, 0f)]
    [InlineData(1.5f, 0f, -1, 100f, "Far", 9.5f)]
    [InlineData(3f, 0f, -1, 100f, null, 0f)]
    [InlineData(0f, 0f, 1 << 9, 100f, null, 0f)]
    public void RayFindsTheFirstColliderOnTheMaskWithinReach(float x, float y, int mask, float reach, string? expected, float distance)
    {
        bool hit = _s.Engine.Physics.Raycast(new Ray(new Vector3(x, y, 0f), Vector3.UnitZ), reach, out RaycastHit h, mask);

        Assert.Equal(expected is not null, hit);
        if (expected is not null)
        {
            Assert.Equal(expected, h.Collider.Name);
            Assert.Equal(distance, h.Distance, 1e-3f);
            Assert.Equal(new Vector3(x, y, distance), h.Point, new Vector3Comparer(1e-3f));
            // The normal points back against the ray, out of the face that was hit.
            Assert.Equal(-1f, h.Normal.Z, 1e-3f);
        }
    }

    [Fact]
    public void RayStartingInsideAColliderHitsItAtDistanceZero()
    {
        Assert.True(_s.Engine.Physics.Raycast(new Ray(new Vector3(0f, 0f, 5f), Vector3.UnitZ), 100f, out RaycastHit h));
        Assert.Equal("Near", h.Collider.Name);
        Assert.Equal(0f, h.Distance);
    }

    [Fact]
    public void TriggersAreSkippedWhenAskedAndMovedCollidersAreSeenBeforeAnyStep()
    {
        _s.Engine.Physics.RaycastsHitTriggers = false;
        SceneObject near = _s.Engine.FindWithTag(SceneObject.Untagged)!;
        // All three boxes carry the default tag, so this makes sure the lookup gave Near before it
        // is moved.
        Assert.Equal("Near", near.Name);
        Assert.True(_s.Engine.Physics.Raycast(new Ray(Vector3.Zero, Vector3.UnitZ), 100f, out RaycastHit h));
        Assert.Equal("Near", h.Collider.Name);

        // No step runs before the next ray. Near's face is now at 8 - 0.5 = 7.5, still in front of
        // Far.
        near.Transform.Position = new Vector3(0f, 0f, 8f);

        Assert.True(_s.Engine.Physics.Raycast(new Ray(Vector3.Zero, Vector3.UnitZ), 100f, out h));
        Assert.Equal(7.5f, h.Distance, 1e-3f);
    }

    [Fact]
    public void PressThroughTheMainCameraReachesTheObjectUnderThePointer()
    {
        SceneObject cam = _s.Engine.CreateObject("Camera");
        cam.Tag = Camera.MainCameraTag;
        cam.Transform.Position = new Vector3(0f, 0f, -5f);
        cam.AddComponent<Camera>();
        SceneObject button = _s.Engine.FindWithTag(SceneObject.Untagged)!;
        PointerLog log = button.AddComponent<PointerLog>();
        PointerLog farLog = _s.Engine.CreateObject("unused").AddComponent<PointerLog>();
        // Zone lies between the camera and Near and would take the press if triggers were hit.
        _s.Engine.Physics.RaycastsHitTriggers = false;
        var centre = new Vector2(_s.Engine.Screen.Width / 2f, _s.Engine.Screen.Height / 2f);
        // The script is queued before the run; its numbers are the frames in which the hooks are
        // expected.
        _s.Host.Pointer.Press(2, centre).Move(3, centre).Release(4, centre);

        _s.Host.Run(5);

        Assert.Equal(["down 2", "drag 3", "up 4"], log.Events);
        Assert.Empty(farLog.Events);
    }
}
