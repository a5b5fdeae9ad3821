using System.Numerics;
using FeverBoard.Game.Core;
using FeverBoard.Game.Course;
using FeverBoard.Game.Player;
using FeverBoard.Game.Tests.Core;
using FeverBoard.Game.Tests.UI;
using FeverBoard.Platform.Input;
using FeverBoard.Platform.Physics;
using FeverBoard.Platform.Scenes;
using FeverBoard.Platform.Splines;
using FeverBoard.Platform.UI;
using static FeverBoard.Game.Core.StaticGlobalDel;

namespace FeverBoard.Game.Tests.Player;

/// <summary>Stage 1 as shipped, booted headless and ridden through the scripted pointer to the result screen.</summary>
[Collection(ClassWideRecords.Name)]
public sealed class StageOneRideTests : IDisposable
{
    private const float Dt = 1f / 60f;

    private readonly FlowHost _flow = new();

    public void Dispose() => _flow.Dispose();

    private CGameManager Manager => _flow.Engine.FindObjectOfType<CGameManager>()!;

    private CPlayer Player => _flow.Engine.FindObjectOfType<CPlayer>()!;

    /// <summary>A pointer script of the screenshots folder, which the README's shots of stage 1 replay too.</summary>
    private static ScriptedPointer Script(string name) =>
        PointerScriptFile.Load(Path.Combine(Path.GetDirectoryName(ContentFolder.Find())!, "docs", "screenshots", "scripts", name));

    private static List<CAudience> Spectators(CGameManager manager, bool includeInactive)
    {
        var found = new List<CAudience>();
        manager.AllAudience!.SceneObject.GetComponentsInChildren(found, includeInactive);
        return found;
    }

    private void Boot(ScriptedPointer pointer)
    {
        _flow.AttachShippedContent();
        _flow.Host.UsePointer(pointer);
        _flow.BootToFirstGameScene();
    }

    [Fact]
    public void StageOneLaysOutEveryKindOfGateOnTheFloorLayerWithTheFinishWhereTheProgressEnds()
    {
        Boot(new ScriptedPointer());
        _flow.Host.Run(3);
        List<CDoorPost> gates = Manager.AllDoorPost;

        Assert.Equal(
            ["Gate1", "Gate2", "GroupGate1", "GroupGate2", "GroupGate3", "JumpGate", "HoverGate", "HighGate", "GlideGate1", "GlideGate2", "GlideGate3", "GlideGate4", "JumpDownGate", "Gate3", "FinishGate"],
            gates.Select(g => g.Name));
        Assert.All(gates, g => Assert.Contains(g.PostColor, Manager.UIPostColor));
        for (int i = 0; i + 1 < gates.Count; i++)
        {
            Assert.Same(gates[i + 1], gates[i].NextDoorPost);
        }
        Assert.Equal(3, gates.Count(g => g.m_MyDoorGroupPost is not null));
        string Next(CDoorPost g) => $"{g.Name} {g.NextData.m_State} {g.NextData.m_Style}";
        Assert.Equal(
            ["JumpGate eJump eNormal", "HoverGate eJump eSlow", "HighGate eJump eNormal", "GlideGate1 eJump eGroupPost", "GlideGate2 eJump eGroupPost",
             "GlideGate3 eJump eGroupPost", "GlideGate4 eJump eGroupPost", "JumpDownGate eJumpDown eNormal", "FinishGate eFinish eNormal"],
            gates.Where(g => g.NextData.m_State != EMovableState.eMove).Select(Next));
        // The gate at the hover's height, and the glide's gates at heights of their own.
        Assert.Equal(8f, gates.Single(g => g.Name == "HighGate").Transform.Position.Y);
        Assert.Equal([0f, 3f, 6f, 4f, 4.5f], gates.Where(g => g.Name.StartsWith("Glide", StringComparison.Ordinal) || g.Name == "JumpDownGate").Select(g => g.Transform.Position.Y));

        // The progress bar is full where the finish gate stands.
        SplineFollower end = Manager.EndLastSplineFollower!;
        Assert.Equal(gates[^1].Transform.Position.Z, end.Spline!.EvaluatePosition(end.StartPosition).Z, 0);
        List<Collider> solid = [.. _flow.Engine.FindObjectsOfType<Collider>().Where(c => !c.IsTrigger && c.AttachedRigidbody is null && c.GetComponentInParent<CScoringBox>() is null)];
        Assert.NotEmpty(solid);
        Assert.All(solid, c => Assert.Equal((int)ELayerIndex.eFloor, c.SceneObject.Layer));

        CAllScoringBox row = CAllScoringBox.SharedInstanceIn(_flow.Engine)!;
        Assert.Equal(10, row.AllScoringBox.Count);
        Assert.False(Manager.AllAudience!.SceneObject.ActiveSelf);
        Assert.True(Spectators(Manager, includeInactive: true).Count >= 5);
        Assert.False(Manager.WinCamera!.ActiveSelf);
    }

    [Fact]
    public void AScriptedRunGoesThroughEveryJumpToTheResultAndNextOpensStageTwoInTheOtherSceneWithTheLevelSaved()
    {
        ScriptedPointer pointer = Script("stage1-full.json");
        Boot(pointer);
        CGameManager manager = Manager;
        CPlayer player = Player;
        var visited = new List<string>();
        float t = 0f;
        float? win = null, winUi = null, success = null;
        for (int i = 0; i < 3000 && success is null; i++)
        {
            _flow.Host.Frame();
            t += Dt;
            string now = player.CurStateObject!.GetType().Name;
            if (visited.Count == 0 || visited[^1] != now)
            {
                visited.Add(now);
            }
            win ??= player.CurState == EMovableState.eWin ? t : null;
            winUi ??= manager.CurState == CGameManager.EState.eWinUI ? t : null;
            success ??= manager.MyResultUI!._animator!.Enabled ? t : null;
        }

        Assert.Equal(
            ["CWaitStatePlayer", "CMoveStatePlayer", "CJumpNormalStatePlayer", "CMoveStatePlayer", "CJumpStatePlayer", "CJumpNormalStatePlayer",
             "CMoveStatePlayer", "CJumpGroupPostStatePlayer", "CJumpDownStatePlayer", "CMoveStatePlayer", "CFinishStatePlayer", "CWinStatePlayer"],
            visited);
        Assert.Equal(100, player.FeverScoreVal);
        Assert.Equal(9, player.MyPlayerMemoryShare.m_EndIndex);
        Assert.NotNull(success);
        // The last box: a flight of 5.4 s, the cheer at 95 % of it, the success card 4 s later.
        Assert.InRange(winUi!.Value - win!.Value, (0.95f * 5.4f) - Dt, (0.95f * 5.4f) + (2f * Dt));
        Assert.InRange(success.Value - win.Value, (0.95f * 5.4f) + 4f - Dt, (0.95f * 5.4f) + 4f + (3f * Dt));
        Vector3 box = CAllScoringBox.SharedInstanceIn(_flow.Engine)!.AllScoringBox[9].Transform.Position;
        Assert.True(Vector3.Distance(box, player.Transform.Position) < 0.05f, $"the rider stands at {player.Transform.Position}, the box at {box}");
        Assert.True(manager.WinCamera!.ActiveSelf);
        Assert.Equal(1f, _flow.Engine.Time.TimeScale);
        List<CAudience> spectators = Spectators(manager, includeInactive: false);
        Assert.True(spectators.Count >= 5);
        Assert.All(spectators, s => Assert.Equal(EMovableState.eWin, s.CurState));
        Assert.Empty(_flow.Warnings);

        // The card is in place two seconds later; then the finger lifts and taps Next.
        _flow.Host.Run(120);
        Button next = manager.MyResultUI!.NextButton!;
        Vector2 at = next.GetComponent<RectTransform>()!.ScreenRect.Center;
        long frame = _flow.Engine.Time.FrameCount;
        pointer.Release(frame + 1, at).Press(frame + 3, at).Release(frame + 8, at);
        _flow.Host.Run(10);

        Assert.Equal(2, _flow.Engine.ActiveScene.BuildIndex);
        Assert.Equal(1, CSaveManager.m_status.m_LevelIndex);
        Assert.Equal("""{"m_LevelIndex":1,"m_Money":0,"m_SceneIndex":0}""", _flow.StoredOnDisk(CSaveManager.SaveKey_status));
        CGameManager second = Manager;
        Assert.NotSame(manager, second);
        Assert.Equal("Level2", second.SceneObject.Name);
        Assert.Equal([CGGameSceneData.EPostColor.eGreenPost, CGGameSceneData.EPostColor.eOrangePost, CGGameSceneData.EPostColor.eBluePost], second.UIPostColor);
        Assert.Equal(EMovableState.eWait, Player.CurState);
    }

    // The box is the fever's: the score at the end of the course, over 100, times the ten boxes, less one.
    [Theory]
    [InlineData("stage1-full.json", 100, 9)]
    [InlineData("stage1-middle.json", 11, 0)]
    public void TheWinLandsOnTheBoxTheFeverOfTheRunEarned(string script, int fever, int box)
    {
        Boot(Script(script));
        CPlayer player = Player;
        int? feverAtEnd = null;
        for (int i = 0; i < 3400 && Manager.CurState != CGameManager.EState.eWinUI; i++)
        {
            _flow.Host.Frame();
            feverAtEnd ??= player.CurState == EMovableState.eWin ? player.FeverScoreVal : null;
        }
        _flow.Host.Run(30);

        Assert.Equal(fever, feverAtEnd);
        Assert.Equal(box, (int)(fever / 100f * 10f - 1f));
        Assert.Equal(box, player.MyPlayerMemoryShare.m_EndIndex);
        Vector3 landing = CAllScoringBox.SharedInstanceIn(_flow.Engine)!.AllScoringBox[box].Transform.Position;
        Assert.True(Vector3.Distance(landing, player.Transform.Position) < 0.05f, $"the rider stands at {player.Transform.Position}, box {box} at {landing}");
    }

    [Fact]
    public void Reloading_the_stage_with_its_group_still_standing_pays_nothing_and_starts_the_rider_afresh()
    {
        _flow.AttachShippedContent();
        var pointer = new ScriptedPointer();
        _flow.Host.UsePointer(pointer);
        _flow.BootToFirstGameScene();
        var pilot = new StageAutopilot(_flow.Engine, pointer, 40);
        pilot.Run(200);
        Assert.Equal(22, pilot.Player.FeverScoreVal);
        CPlayer before = pilot.Player;

        pilot.Manager.OnReset();
        _flow.Host.Run(3);

        Assert.NotSame(before, pilot.Player);
        Assert.Equal(0, pilot.Player.FeverScoreVal);
        Assert.Equal(EMovableState.eWait, pilot.Player.CurState);
        Assert.Equal(15, pilot.Manager.AllDoorPost.Count);
        Assert.DoesNotContain(_flow.Lines, l => l.Level == FeverBoard.Platform.Diagnostics.LogLevel.Error);
    }
}
