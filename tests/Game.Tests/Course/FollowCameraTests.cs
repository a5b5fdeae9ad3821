/*
 * Moves or turns a bare target transform, runs frames and compares the camera's position with
 * hand-worked numbers. The default offset is 5.2 up and 8.5 back in the target's heading. The
 * first frame places the camera there directly and later frames ease towards it, so a test about
 * easing or steadiness must run one frame before it moves the target.
 */
using System.Numerics;
using FeverBoard.Game.Course;
using FeverBoard.Platform.Hosting;
using FeverBoard.Platform.Scenes;

namespace FeverBoard.Game.Tests.Course;

/// <summary>The follow camera: behind and above its target, eased, looking ahead, and never down among the gates.</summary>
public sealed class FollowCameraTests : IDisposable
{
    private readonly HeadlessHost _host = new(seed: 2);
    private readonly Transform _target;
    private readonly CFollowCamera _camera;

    public FollowCameraTests()
    {
        using (_host.Engine.BeginConstruction())
        {
            _target = _host.Engine.CreateObject("Rider").Transform;
            _camera = _host.Engine.CreateObject("Camera").AddComponent<CFollowCamera>();
            _camera.m_Target = _target;
        }
    }

    public void Dispose() => _host.Dispose();

    private Vector3 Camera => _camera.Transform.Position;

    [Fact]
    public void It_starts_behind_and_above_the_rider_looking_ahead_along_the_course()
    {
        _target.Position = new Vector3(0f, 0f, 10f);
        _host.Frame();

        // Rider z 10 less 8.5 gives 1.5, reached exactly because the first frame does not ease.
        Assert.Equal(new Vector3(0f, 5.2f, 1.5f), Camera);
        // The look point is 14 ahead of the rider and 1 up: z 10 + 14 = 24. A dot product above
        // 0.9999 allows less than one degree of error.
        Vector3 towardsLook = Vector3.Normalize(new Vector3(0f, 1f, 24f) - Camera);
        Assert.True(Vector3.Dot(towardsLook, _camera.Transform.Forward) > 0.9999f);
    }

    [Fact]
    public void It_eases_after_the_rider_and_catches_up()
    {
        _host.Frame();
        _target.Position = new Vector3(0f, 0f, 10f);
        _host.Frame();
        float afterOne = Camera.Z;
        _host.Run(120);

        // The goal moves from z -8.5 to 1.5. After one frame the camera must have left the start
        // by at least 0.5 and still be at least 0.5 short, which rules out both standing still and
        // snapping.
        Assert.InRange(afterOne, -8.5f + 0.5f, 1.5f - 0.5f);
        Assert.Equal(1.5f, Camera.Z, 2);
    }

    [Fact]
    public void A_hop_or_a_turn_of_the_body_does_not_move_it_but_a_new_heading_does()
    {
        _host.Frame();
        _target.Position = new Vector3(0f, 1.5f, 0f);
        _host.Run(60);
        // Following the hop of 1.5 would lift the camera to 6.7.
        Assert.Equal(5.2f, Camera.Y, 3);

        _target.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
        _host.Run(120);
        // Facing +X now: the camera sits 8.5 behind along -X.
        Assert.Equal(-8.5f, Camera.X, 2);
        Assert.Equal(0f, Camera.Z, 2);
    }

    [Fact]
    public void It_never_goes_lower_than_its_floor_height_above_the_crossbars()
    {
        // A height of 1 would put the camera below its floor, so the exact match with m_MinHeight
        // shows a hard limit.
        _camera.m_Offset = new Vector3(0f, 1f, -6f);
        _host.Run(10);
        Assert.Equal(_camera.m_MinHeight, Camera.Y);
        Assert.True(_camera.m_MinHeight > 3.3f, "the gates' crossbars reach 3.3");
    }

    [Fact]
    public void Without_a_target_it_stays_where_it_is()
    {
        // The constructor set a target, so it is removed before the first frame could place the
        // camera.
        _camera.m_Target = null;
        _camera.Transform.Position = new Vector3(1f, 2f, 3f);
        _host.Run(5);
        Assert.Equal(new Vector3(1f, 2f, 3f), Camera);
    }
}
