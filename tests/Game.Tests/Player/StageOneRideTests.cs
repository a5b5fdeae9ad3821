using System.Numerics;
using FeverBoard.Game.Autopilot;
using FeverBoard.Game.Core;
using FeverBoard.Game.Course;
using FeverBoard.Game.Player;
using FeverBoard.Game.Tests.Core;
using FeverBoard.Game.Tests.UI;
using FeverBoard.Game.UI;
using FeverBoard.Platform.Input;
using FeverBoard.Platform.Physics;
using FeverBoard.Platform.Scenes;
using FeverBoard.Platform.Splines;
using FeverBoard.Platform.UI;
using static FeverBoard.Game.Core.StaticGlobalDel;

namespace FeverBoard.Game.Tests.Player;

/// <summary>Stage 1 as shipped, booted headless and ridden through the pointer by the autopilot to the result screen.</summary>
[Collection(ClassWideRecords.Name)]
public sealed class StageOneRideTests : IDisposable
{
    /// <summary>
    /// Seconds added per frame when a test times the ride; the timing windows are widened by
    /// multiples of it.
    /// </summary>
    private const float Dt = 1f / 60f;

    private readonly FlowHost _flow = new();

    public void Dispose() => _flow.Dispose();

    private CGameManager Manager => _flow.Engine.FindObjectOfType<CGameManager>()!;

    private CPlayer Player => _flow.Engine.FindObjectOfType<CPlayer>()!;

    /// <summary>
    /// The spectators' group starts inactive, so before the win they are found only with
    /// includeInactive set.
    /// </summary>
    private static List<CAudience> Spectators(CGameManager manager, bool includeInactive)
    {
        var found = new List<CAudience>();
        manager.AllAudience!.SceneObject.GetComponentsInChildren(found, includeInactive);
        return found;
    }

    /// <summary>
    /// Takes any pointer source, so the same boot serves an idle scripted pointer and an autopilot.
    /// The source is set before the scene loads.
    /// </summary>
    private void Boot(IPointerSource pointer)
    {
        _flow.AttachShippedContent();
        _flow.Engine.Input.Source = pointer;
        _flow.BootToFirstGameScene();
    }

    [Fact]
    public void StageOneLaysOutItsLoneGatesAndOneJumpOnTheFloorLayerWithTheFinishWhereTheProgressEnds()
    {
        Boot(new ScriptedPointer());
        _flow.Host.Run(3);
        List<CDoorPost> gates = Manager.AllDoorPost;

        Assert.Equal([.. Enumerable.Range(1, 10).Select(n => $"Gate{n:00}"), "Finish"], gates.Select(g => g.Name));
        Assert.All(gates, g => Assert.Contains(g.PostColor, Manager.UIPostColor));
        // Stops one short of the end because the last gate, the finish, has no follower in the
        // list to compare with.
        for (int i = 0; i + 1 < gates.Count; i++)
        {
            Assert.Same(gates[i + 1], gates[i].NextDoorPost);
        }
        Assert.All(gates, g => Assert.Null(g.m_MyDoorGroupPost));
        string Next(CDoorPost g) => $"{g.Name} {g.NextData.m_State} {g.NextData.m_Style}";
        Assert.Equal(["Gate05 eJump eNormal", "Finish eFinish eNormal"], gates.Where(g => g.NextData.m_State != EMovableState.eMove).Select(Next));
        // Far apart: 25 units at least between two gates, over a second and a half at cruising speed.
        for (int i = 0; i + 1 < gates.Count; i++)
        {
            Assert.True(gates[i + 1].Transform.Position.Z - gates[i].Transform.Position.Z >= 25f - 1e-3f, $"{gates[i + 1].Name} is too near {gates[i].Name}");
        }

        // The progress bar is full where the finish gate stands.
        SplineFollower end = Manager.EndLastSplineFollower!;
        // The end follower's start position, evaluated on its spline, may lie up to one unit
        // beyond the finish gate but not before it.
        Assert.InRange(end.Spline!.EvaluatePosition(end.StartPosition).Z - gates[^1].Transform.Position.Z, 0f, 1f);
        // Triggers, colliders attached to a rigidbody and scoring boxes are left out; what remains
        // must be on the floor layer. The check for a non-empty list is needed because Assert.All
        // passes on an empty one.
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
    public void TheAutopilotGoesThroughTheJumpToTheResultAndItsNextOpensStageTwoInTheOtherSceneWithTheLevelSaved()
    {
        var pilot = new CAutopilot(_flow.Engine, 1f);
        Boot(pilot);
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
            ["CWaitStatePlayer", "CMoveStatePlayer", "CJumpNormalStatePlayer", "CMoveStatePlayer", "CFinishStatePlayer", "CWinStatePlayer"],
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

        // The card counts the reward of the tenth box up from +0, at most a second after it shows, before Next pays it.
        ResultUI result = manager.MyResultUI!;
        Assert.Equal(100, manager.m_Reward);
        var counted = new List<int> { result.m_RewardShown };
        for (int i = 0; i < 30; i++)
        {
            _flow.Host.Frame();
            counted.Add(result.m_RewardShown);
        }
        Assert.True(counted[0] < 10 && counted[^1] > counted[0] && counted[^1] < 100, $"the card showed {string.Join(' ', counted)}");
        Assert.Equal(counted.Order(), counted);
        Assert.Equal("+" + result.m_RewardShown, result.m_RewardText!.Text);
        Assert.Equal(0, CSaveManager.m_status.m_Money);

        // Once the card has settled the autopilot lifts its finger and taps Next.
        for (int i = 0; i < 600 && pilot.LevelsFinished == 0; i++)
        {
            _flow.Host.Frame();
        }
        _flow.Host.Run(2);

        Assert.Equal(2, _flow.Engine.ActiveScene.BuildIndex);
        Assert.Equal(1, CSaveManager.m_status.m_LevelIndex);
        Assert.Equal("""{"m_LevelIndex":1,"m_Money":100,"m_SceneIndex":0}""", _flow.StoredOnDisk(CSaveManager.SaveKey_status));
        Assert.Equal("100", CReadyGameWindow.SharedInstanceIn(_flow.Engine)!.m_MoneyText!.Text);
        CGameManager second = Manager;
        Assert.NotSame(manager, second);
        Assert.Equal("Level2", second.SceneObject.Name);
        Assert.Equal([CGGameSceneData.EPostColor.eGreenPost, CGGameSceneData.EPostColor.eOrangePost, CGGameSceneData.EPostColor.ePinkPost], second.UIPostColor);
        Assert.Equal(EMovableState.eWait, Player.CurState);
    }

    // The gameplay panel fades out at the finish; a reset button that still took presses there would reload the
    // stage and throw the won run away on a tap where it was.
    [Fact]
    public void TapsWhereTheResetButtonWasFromTheFinishSlideOnLeaveTheWonRunGoingToItsResult()
    {
        Boot(new CAutopilot(_flow.Engine, 1f));
        CGameManager manager = Manager;
        CPlayer player = Player;
        for (int i = 0; i < 3000 && player.CurState != EMovableState.eFinish; i++)
        {
            _flow.Host.Frame();
        }
        Assert.Equal(EMovableState.eFinish, player.CurState);
        Button reset = CGameSceneWindow.SharedInstanceIn(_flow.Engine)!.m_ResetButton!;
        Vector2 at = reset.GetComponent<RectTransform>()!.ScreenRect.Center;
        var taps = new ScriptedPointer();
        long now = _flow.Engine.Time.FrameCount;
        // On the slide while the panel still fades, in the win jump, and on the box.
        foreach (long f in new long[] { now + 2, now + 60, now + 240, now + 420 })
        {
            taps.Press(f, at).Release(f + 2, at);
        }
        _flow.Engine.Input.Source = taps;

        bool resetHeld = false;
        for (int i = 0; i < 900 && !manager.MyResultUI!._animator!.Enabled; i++)
        {
            _flow.Host.Frame();
            resetHeld |= _flow.Engine.Ui is UiSystem ui && ui.PressedSelectable == reset;
        }

        Assert.False(resetHeld, "The faded reset button took a press.");
        Assert.Same(manager, Manager);
        Assert.Same(player, Player);
        Assert.Equal(CGameManager.EState.eWinUI, manager.CurState);
        Assert.True(manager.MyResultUI!._animator!.Enabled, "The success card never came.");
    }

    // A player who has not found the drag is knocked back with no clue why unless the HUD shows which way to drag:
    // the hint points at the gate ahead's board from the knock-back until the rider carries that colour.
    [Fact]
    public void AfterAKnockBackTheHudShowsTheDragToTheGateAheadUntilTheColourMatches()
    {
        _flow.AttachShippedContent();
        var pointer = new ScriptedPointer();
        _flow.Host.UsePointer(pointer);
        _flow.BootToFirstGameScene();
        _flow.Host.Run(3);
        CGameSceneWindow hud = CGameSceneWindow.SharedInstanceIn(_flow.Engine)!;
        CPlayer player = Player;
        var thumb = new Vector2(270f, 125f);
        pointer.Press(_flow.Engine.Time.FrameCount + 1, thumb);
        bool shownBefore = false;
        for (int i = 0; i < 900 && player.CurState != EMovableState.eHit; i++)
        {
            _flow.Host.Frame();
            // The knock-back is asked for in the frame of the touch and entered at the next step.
            shownBefore |= hud.m_DragHintHand!.SceneObject.ActiveSelf && player.ChangState != EMovableState.eHit && player.CurState != EMovableState.eHit;
        }
        Assert.Equal(EMovableState.eHit, player.CurState);
        Assert.False(shownBefore, "The hint showed before any knock-back.");
        _flow.Host.Frame();

        CDoorPost ahead = player.GateAhead()!;
        Assert.NotEqual(player.CarriedPostColor(), ahead.PostColor);
        int slot = Manager.UIPostColor.IndexOf(ahead.PostColor);
        Assert.Equal(slot, hud.DragHintSlot);
        Assert.True(hud.m_DragHintGlow!.SceneObject.ActiveInHierarchy);
        Assert.True(hud.m_DragHintHand!.SceneObject.ActiveInHierarchy);
        Assert.Equal(hud.m_SkateboardImage[slot].RectTransform!.AnchoredPosition.Y, hud.m_DragHintGlow.AnchoredPosition.Y);
        float handFrom = hud.m_DragHintHand.AnchoredPosition.Y;
        _flow.Host.Run(20);
        float target = hud.m_SkateboardImage[slot].RectTransform!.AnchoredPosition.Y;
        Assert.True(MathF.Abs(hud.m_DragHintHand.AnchoredPosition.Y - target) < MathF.Abs(handFrom - target), "The finger does not move towards the board.");

        // The drag the hint shows: from the middle to the wanted board's end of the pose.
        float pose = slot == 0 ? 0.9f : slot == 2 ? 0.1f : 0.5f;
        thumb.Y += (pose - player.AnimationVal) * player.m_MaxMoveDirSize;
        pointer.Move(_flow.Engine.Time.FrameCount + 1, thumb);
        _flow.Host.Run(2);

        Assert.Equal(ahead.PostColor, player.CarriedPostColor());
        Assert.Equal(-1, hud.DragHintSlot);
        Assert.False(hud.m_DragHintGlow.SceneObject.ActiveSelf);
        Assert.False(hud.m_DragHintHand.SceneObject.ActiveSelf);
    }

    // The box is the fever's: the score at the end of the course, over 100, times the ten boxes, less one.
    [Theory]
    [InlineData(1f)]
    [InlineData(0.5f)]
    [InlineData(0.2f)]
    public void TheWinLandsOnTheBoxTheFeverOfTheRunEarned(float skill)
    {
        Boot(new CAutopilot(_flow.Engine, skill));
        CPlayer player = Player;
        int? feverAtEnd = null;
        for (int i = 0; i < 7200 && Manager.CurState != CGameManager.EState.eWinUI; i++)
        {
            _flow.Host.Frame();
            // Takes the fever on the first frame the win state is seen, and later changes do not
            // alter it.
            feverAtEnd ??= player.CurState == EMovableState.eWin ? player.FeverScoreVal : null;
        }
        // Half a second more lets the rider come to rest before the position is compared.
        _flow.Host.Run(30);

        Assert.NotNull(feverAtEnd);
        // A run that ends with no fever at all still lands on the first box.
        int box = Math.Max(0, (int)(feverAtEnd.Value / 100f * 10f - 1f));
        Assert.Equal(box, player.MyPlayerMemoryShare.m_EndIndex);
        Vector3 landing = CAllScoringBox.SharedInstanceIn(_flow.Engine)!.AllScoringBox[box].Transform.Position;
        Assert.True(Vector3.Distance(landing, player.Transform.Position) < 0.05f, $"the rider stands at {player.Transform.Position}, box {box} at {landing}");
    }

    [Fact]
    public void Reloading_the_stage_mid_ride_with_gates_still_standing_pays_nothing_and_starts_the_rider_afresh()
    {
        _flow.AttachShippedContent();
        var pointer = new ScriptedPointer();
        _flow.Host.UsePointer(pointer);
        _flow.BootToFirstGameScene();
        // The helper presses at frame 40 and then steers for the rest of the 200 frames.
        var pilot = new StageAutopilot(_flow.Engine, pointer, 40);
        pilot.Run(200);
        // The first gate, at 30, is behind the rider; the ten others still stand.
        Assert.Equal(11, pilot.Player.FeverScoreVal);
        // Kept so that the reload can be shown to have made a new player rather than reset this
        // one.
        CPlayer before = pilot.Player;

        pilot.Manager.OnReset();
        // The reloaded scene is given three frames to come up before the player and manager are
        // looked up again.
        _flow.Host.Run(3);

        Assert.NotSame(before, pilot.Player);
        Assert.Equal(0, pilot.Player.FeverScoreVal);
        Assert.Equal(EMovableState.eWait, pilot.Player.CurState);
        // All ten numbered gates and the finish are back, including the one already passed.
        Assert.Equal(11, pilot.Manager.AllDoorPost.Count);
        Assert.DoesNotContain(_flow.Lines, l => l.Level == FeverBoard.Platform.Diagnostics.LogLevel.Error);
    }
}
