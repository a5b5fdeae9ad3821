using System.Numerics;
using FeverBoard.Game.Course;
using FeverBoard.Game.Tests.Core;
using FeverBoard.Platform.Rendering;
using static FeverBoard.Game.Core.StaticGlobalDel;

namespace FeverBoard.Game.Tests.Levels;

/// <summary>
/// The gates in the air (the hovers of stages 3 and 6, the glide of stage 4) seen by the riding camera while the
/// player still has to pick their colour: the top of every gate standing 2 to 30 units ahead (its shape badge in
/// colour-blind play) stays below the HUD's bottom edge.
/// </summary>
[Collection(ClassWideRecords.Name)]
public sealed class HudClearanceTests
{
    /// <summary>The progress bar, the HUD's lowest piece, ends 472 px down the 2340 px reference screen.</summary>
    private const float HudBottom = 472f / 2340f;

    [Theory]
    [InlineData(2, false)]
    [InlineData(3, false)]
    [InlineData(5, false)]
    [InlineData(2, true)]
    public void The_gates_ahead_never_ride_behind_the_hud(int level, bool colourBlind)
    {
        using LevelRun run = colourBlind ? ShapeBadgeTests.ColourBlindRun(level, seed: 11) : new LevelRun(level, skill: 1f, seed: 11);
        Camera camera = run.Engine.FindWithTag(Camera.MainCameraTag)!.GetComponent<Camera>()!;
        float worst = float.MaxValue;
        string at = "";
        for (int frame = 0; frame < LevelRun.MaxFrames && run.Player.CurState is not (EMovableState.eFinish or EMovableState.eWin); frame++)
        {
            run.Step();
            if (run.Player.CurState is EMovableState.eNull or EMovableState.eWait)
            {
                continue;
            }
            foreach (CDoorPost gate in run.Manager.AllDoorPost)
            {
                float ahead = gate.WorldPosition.Z - run.Player.Transform.Position.Z;
                if (!gate.SceneObject.ActiveInHierarchy || ahead < 2f || ahead > 30f)
                {
                    continue;
                }
                float top = gate.WorldPosition.Y + 3.3f;
                if (colourBlind && gate.m_ShapeBadge is { } badge)
                {
                    top = MathF.Max(top, badge.Transform.Position.Y + badge.Transform.LossyScale.Y);
                }
                Vector3 seen = camera.WorldToScreenPoint(gate.WorldPosition with { Y = top }, run.Engine.Screen);
                float fromTop = (run.Engine.Screen.Height - seen.Y) / run.Engine.Screen.Height;
                if (seen.Z > 0f && fromTop < worst)
                {
                    worst = fromTop;
                    at = $"{gate.Name} at frame {run.Engine.Time.FrameCount}, {ahead:0.0} units ahead, {run.Describe()}";
                }
            }
        }
        Assert.True(worst >= HudBottom - 0.002f, $"a gate's top came {worst:0.000} of the screen from its top, above the HUD's {HudBottom:0.000}: {at}");
    }
}
