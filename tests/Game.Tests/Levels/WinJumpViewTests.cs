using System.Numerics;
using FeverBoard.Game.Course;
using FeverBoard.Game.Player;
using FeverBoard.Game.Tests.Core;
using FeverBoard.Platform.Rendering;
using FeverBoard.Platform.Scenes;
using static FeverBoard.Game.Core.StaticGlobalDel;

namespace FeverBoard.Game.Tests.Levels;

/// <summary>
/// The win jump as the win camera shows it, from the take-off to the result card: the trick board under the
/// rider's feet, a level horizon, and the box the rider flies to in the picture.
/// </summary>
[Collection(ClassWideRecords.Name)]
public sealed class WinJumpViewTests
{
    // Skill 1 flies to the last box; skill 0.5 on this seed to a box in the middle of the row.
    [Theory]
    [InlineData(0, 1f)]
    [InlineData(3, 0.5f)]
    // The win camera's other angles: a low box and a high one.
    [InlineData(0, 0.1f)]
    [InlineData(4, 0.5f)]
    public void The_board_stays_under_the_feet_and_the_camera_keeps_the_horizon_level_and_the_box_in_view(int level, float skill)
    {
        using var run = new LevelRun(level, skill, seed: 11);
        for (int frame = 0; frame < LevelRun.MaxFrames && run.Player.CurState != EMovableState.eWin; frame++)
        {
            run.Step();
        }
        Assert.Equal(EMovableState.eWin, run.Player.CurState);
        CPlayerMemoryShare record = run.Player.MyPlayerMemoryShare;
        Transform board = record.m_BuffAnkleLSkateboard!;
        Transform feet = record.m_AnkleLSkateboard!;
        Camera camera = run.Manager.WinCamera!.GetComponent<Camera>()!;
        CScoringBox target = CAllScoringBox.SharedInstanceIn(run.Engine)!.AllScoringBox[Math.Clamp(record.m_EndIndex, 0, 9)];
        float drop = 0f, tilt = 0f, roll = 0f, edge = float.MaxValue;
        int frames = 0;
        for (; frames < 600 && run.Manager.CurState != FeverBoard.Game.Core.CGameManager.EState.eWinUI; frames++)
        {
            run.Step();
            if (board.SceneObject.ActiveInHierarchy)
            {
                drop = MathF.Max(drop, Vector3.Distance(board.Position, feet.Position));
                tilt = MathF.Max(tilt, MathF.Acos(Math.Clamp(Vector3.Dot(board.Up, feet.Up), -1f, 1f)) * 180f / MathF.PI);
            }
            roll = MathF.Max(roll, MathF.Abs(MathF.Asin(Math.Clamp(camera.Transform.Right.Y, -1f, 1f))) * 180f / MathF.PI);
            if (run.Manager.WinCamera!.GetComponent<CWinCameraEase>()!.Progress >= 1f)
            {
                // The landing box's top and the rider, each at least a tenth of the screen inside its edges.
                foreach (Vector3 point in (ReadOnlySpan<Vector3>)[target.Transform.Position, run.Player.Transform.Position + Vector3.UnitY])
                {
                    Vector3 seen = camera.WorldToScreenPoint(point, run.Engine.Screen);
                    float x = seen.X / run.Engine.Screen.Width, y = seen.Y / run.Engine.Screen.Height;
                    edge = MathF.Min(edge, seen.Z <= 0f ? -1f : MathF.Min(MathF.Min(x, 1f - x), MathF.Min(y, 1f - y)));
                }
            }
        }
        Assert.True(frames > 60, $"the win lasted {frames} frames");
        Assert.True(drop < 0.05f, $"the trick board came {drop:0.00} units away from under the feet");
        Assert.True(tilt < 5f, $"the trick board tilted {tilt:0.0} degrees off the feet's board");
        Assert.True(roll < 1f, $"the win camera rolled {roll:0.0} degrees");
        Assert.True(edge >= 0.1f, $"the landing box or the rider came {edge:0.00} of the screen from its edge");
    }
}
