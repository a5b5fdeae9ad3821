/*
 * Checks that the foot of the ready screen looks at road that exists and is drawn. Each case
 * starts a level, takes the input away from the autopilot and lets frames pass while the rider
 * waits. Rays through the screen's centre line then meet the level plane of the road's top at the
 * start, and each hit must pass two tests: the course's own bounds, then OnADrawnFloor on the
 * rendered blocks.
 */
using System.Numerics;
using FeverBoard.Game.Course;
using FeverBoard.Game.Tests.Core;
using FeverBoard.Platform.Input;
using FeverBoard.Platform.Rendering;
using static FeverBoard.Game.Core.StaticGlobalDel;

namespace FeverBoard.Game.Tests.Levels;

/// <summary>
/// What the ready screen's camera sees below the rider, before the first press: the road carried on behind the
/// start line, not the bare ground (on snow that was the lower third of the screen in plain white).
/// </summary>
[Collection(ClassWideRecords.Name)]
public sealed class ReadyScreenViewTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    public void The_bottom_of_the_ready_screen_shows_road(int level)
    {
        using var run = new LevelRun(level, skill: 1f, seed: 11);
        // LevelRun's constructor has made the autopilot the input source, so it is replaced before
        // the first frame runs.
        run.UseSource(new ScriptedPointer());
        run.Step(30);
        Assert.Equal(EMovableState.eWait, run.Player.CurState);
        Camera camera = run.Engine.FindWithTag(Camera.MainCameraTag)!.GetComponent<Camera>()!;
        CCourseLayout course = run.Engine.FindObjectOfType<CCourseLayout>()!;
        (Vector3 start, Quaternion rotation) = course.PoseAt(0f);
        // The road height is an offset in the path's frame, so it is rotated before its world Y is
        // taken.
        float top = (start + Vector3.Transform(new Vector3(0f, course.RoadHeightAt(0f), 0f), rotation)).Y;
        Quaternion toPath = Quaternion.Inverse(rotation);
        float halfWidth = (course.m_RoadWidth * 0.5f) + 0.3f;
        var floors = new List<MeshRenderer>();
        course.SceneObject.GetComponentsInChildren(floors);

        foreach (float up in (ReadOnlySpan<float>)[0.001f, 0.1f, 0.2f])
        {
            Ray ray = camera.ScreenPointToRay(new Vector2(run.Engine.Screen.Width * 0.5f, run.Engine.Screen.Height * up), run.Engine.Screen);
            Assert.True(ray.Direction.Y < 0f, $"level {level + 1}: the ray {up:0.000} up the screen does not look down");
            // Distance to the plane is height over slope: 5 units above with Direction.Y -0.5
            // gives 10. The assert before it rules out dividing by zero.
            Vector3 hit = ray.Origin + (ray.Direction * ((top - ray.Origin.Y) / ray.Direction.Y));
            // In the path's frame, negative Z lies behind the start.
            Vector3 along = Vector3.Transform(hit - start, toPath);
            Assert.True(
                MathF.Abs(along.X) <= halfWidth && along.Z >= -CCourseLayout.g_RunUpLength,
                $"level {level + 1}: {up:0.000} up the screen the camera sees {-along.Z:0.0} units behind the start and {along.X:0.0} across, off the road");
            Assert.True(OnADrawnFloor(floors, hit), $"level {level + 1}: nothing of the road is drawn where the camera looks {up:0.000} up the screen, {-along.Z:0.0} units behind the start");
        }
    }

    /// <summary>Whether the point lies on the top face of one of the unit-box floor blocks the course drew.</summary>
    private static bool OnADrawnFloor(List<MeshRenderer> floors, Vector3 point)
    {
        foreach (MeshRenderer floor in floors)
        {
            // A block scaled flat to zero has no inverse and is skipped.
            if (floor.SceneObject.Name != "Floor" || !Matrix4x4.Invert(floor.Transform.LocalToWorldMatrix, out Matrix4x4 toLocal))
            {
                continue;
            }
            Vector3 local = Vector3.Transform(point, toLocal);
            // The top face is at local Y 0.5; the 0.05 tolerance scales with the block, 0.1 units
            // for one 2 high.
            if (MathF.Abs(local.X) <= 0.5f && MathF.Abs(local.Z) <= 0.5f && MathF.Abs(local.Y - 0.5f) <= 0.05f)
            {
                return true;
            }
        }
        return false;
    }
}
