using System.Collections;
using FeverBoard.Game.Course;
using FeverBoard.Game.Player;
using FeverBoard.Game.UI;
using FeverBoard.Platform.Diagnostics;
using FeverBoard.Platform.Reactive;
using FeverBoard.Platform.Rendering;
using FeverBoard.Platform.Scenes;
using FeverBoard.Platform.UI;
using FeverBoard.Platform.Splines;
using R3;

namespace FeverBoard.Game.Core;

/// <summary>
/// Owns one playthrough of a level: the game state, the wait for the main camera and the first press, the gate
/// registry sorted along the course, and the scene parts the player's states need. It sits above the player,
/// the gates and the result screen so that each finds it as its nearest manager.
/// </summary>
public partial class CGameManager : Component, IStateHashSource
{
    /// <summary>The game state.</summary>
    public enum EState
    {
        eReady = 0,
        ePlay = 1,
        ePlayHold = 2,
        ePlayOKPerformance = 3,
        eReadyEnd = 4,
        eNextEnd = 5,
        eGameOver = 6,
        eWinUI = 7,
        eMax = 8,
    }

    /// <summary>Seconds between entering <see cref="EState.eWinUI"/> and the success presentation.</summary>
    private const float g_WinUIDelay = 4.0f;

    /// <summary>Coins a win pays per box of the scoring row reached: 10 on the first box, 100 on the tenth.</summary>
    public const int g_RewardPerBox = 10;

    /// <summary>The coins the won run pays when the player goes on; 0 until the win shows its result.</summary>
    public int m_Reward;

    private bool m_RewardPaid;

    public bool m_bInitOK;

    public CChangeScenes m_ChangeScenes;

    public ResultUI? m_MyResultUI;

    public Camera? m_Camera;

    public CPlayer? m_Player;

    /// <summary>The follower that marks the end of the course; its start position is where progress reaches full.</summary>
    [DesignerField]
    public SplineFollower? m_EndLastSplineFollower;

    /// <summary>Root of the spectators, moved and shown by the win performance.</summary>
    [DesignerField]
    public Transform? m_AllAudience;

    /// <summary>Camera object switched on by the win performance.</summary>
    [DesignerField]
    public SceneObject? m_WinCamera;

    /// <summary>The level's three post colours; the player and the HUD's skateboard images use them.</summary>
    [DesignerField]
    [VarRename(["Top", "Middle", "Down"])]
    public List<CGGameSceneData.EPostColor> m_UIPostColor;

    public List<CDoorPost> m_AllDoorPost;

    public EState m_eCurState = EState.eReady;

    /// <summary>Scaled seconds in the current state.</summary>
    public float m_StateTime;

    /// <summary>Unscaled seconds in the current state.</summary>
    public float m_StateUnscaledTime;

    /// <summary>Frames in the current state.</summary>
    public int m_StateCount;

    public CGameManager()
    {
        m_ChangeScenes = new CChangeScenes(this);
        m_UIPostColor = [CGGameSceneData.EPostColor.eYellowPost, CGGameSceneData.EPostColor.eYellowPost, CGGameSceneData.EPostColor.eYellowPost];
        m_AllDoorPost = [];
    }

    public ResultUI? MyResultUI => m_MyResultUI;

    public Camera? MainCamera => m_Camera;

    public CPlayer? Player => m_Player;

    public SplineFollower? EndLastSplineFollower => m_EndLastSplineFollower;

    public Transform? AllAudience => m_AllAudience;

    public SceneObject? WinCamera => m_WinCamera;

    public List<CGGameSceneData.EPostColor> UIPostColor => m_UIPostColor;

    public List<CDoorPost> AllDoorPost => m_AllDoorPost;

    public EState CurState => m_eCurState;

    /// <summary>Changes the game state; the same state again leaves the timers running.</summary>
    public void SetState(EState lsetState)
    {
        if (lsetState == m_eCurState)
        {
            return;
        }
        m_StateTime = 0f;
        m_StateUnscaledTime = 0f;
        m_StateCount = 0;
        m_eCurState = lsetState;
        switch (lsetState)
        {
            case EState.eWinUI:
                m_Reward = RewardFor(m_Player);
                RecordBest();
                if (Exists(m_MyResultUI))
                {
                    m_MyResultUI.SetReward(m_Reward);
                    m_MyResultUI.SetBest(GhostLine() is { Length: > 0 } ghost ? BestLine() + "\n" + ghost : BestLine());
                    m_MyResultUI.ShowSuccessUI(g_WinUIDelay);
                }
                // The ride is over and the result card waits for the tap on next: the level after it is read now, and
                // the collector runs once and is held off again, so that neither the tap (which swaps the scenes)
                // nor the next ride pays for a collection.
                m_ChangeScenes.StageGameScenes();
                Engine.Collections?.Renew();
                break;
            case EState.ePlay:
                // No collection pauses the ride; steady frames allocate nothing, so only shatters and effects count.
                // Usually held already, since the start or the last result card.
                Engine.Collections?.Hold();
                break;
            case EState.ePlayHold:
                CGameSceneWindow? hud = CGameSceneWindow.SharedInstanceIn(Engine);
                hud?.SetGoButton(CGameSceneWindow.EButtonState.eDisable);
                break;
        }
    }

    /// <summary>
    /// Appends a gate once: a gate enabled again after being hidden is already in the registry, and a second entry
    /// would sort next to itself and become its own successor.
    /// </summary>
    public void AddDoorPost(CDoorPost lAddDoorPost)
    {
        if (!m_AllDoorPost.Contains(lAddDoorPost))
        {
            m_AllDoorPost.Add(lAddDoorPost);
        }
    }

    /// <summary>Removes the first occurrence of the gate, if any.</summary>
    public void RemoveDoorPost(CDoorPost lRemoveDoorPost) => m_AllDoorPost.Remove(lRemoveDoorPost);

    /// <summary>
    /// Pays the won run's reward, advances and saves the level index, then loads the other game scene; bound to the
    /// result screen's next button, so that a won level leads to the next one instead of the same level again.
    /// </summary>
    public void OnNext()
    {
        // Paid once: the level loads at the end of the frame, and a second press before then must not pay again.
        if (!m_RewardPaid && m_Reward > 0)
        {
            m_RewardPaid = true;
            m_ChangeScenes.AddMoney(m_Reward);
        }
        m_ChangeScenes.SetNextLevel();
        m_ChangeScenes.LoadGameScenes();
    }

    /// <summary>The coins a win on the rider's box pays: <see cref="g_RewardPerBox"/> for each box up to and with it.</summary>
    public static int RewardFor(CPlayer? player) =>
        player?.m_MyPlayerMemoryShare is { } record ? g_RewardPerBox * (Math.Max(record.m_EndIndex, 0) + 1) : 0;

    /// <summary>Reloads the active scene without advancing; for a scene's retry control.</summary>
    public void OnReset() => m_ChangeScenes.ResetScene();

    public void AddStateHash(ref StateHasher hash)
    {
        hash.Add(m_bInitOK);
        hash.Add((int)m_eCurState);
        hash.Add(m_StateTime);
        hash.Add(m_StateUnscaledTime);
        hash.Add(m_StateCount);
        // The registry's order is the course order the gates link by; the gates' own state is theirs to add.
        hash.Add(m_AllDoorPost.Count);
        for (int i = 0; i < m_AllDoorPost.Count; i++)
        {
            hash.Add(m_AllDoorPost[i].InstanceId);
        }
    }

    protected override void OnCreate()
    {
        Time.TargetFrameRate = 60;
        m_Player = GetComponentInChildren<CPlayer>();
        m_MyResultUI = GetComponentInChildren<ResultUI>();
        if (m_MyResultUI?.NextButton is { } next)
        {
            next.Clicked += OnNext;
        }
    }

    protected override void OnFirstFrame() => StartRoutine(StartRoutine());

    protected override void OnFrame()
    {
        if (!m_bInitOK)
        {
            return;
        }
        m_StateTime += Time.DeltaTime;
        m_StateCount++;
        m_StateUnscaledTime += Time.UnscaledDeltaTime;
        CountRideTime();
    }

    private IEnumerator StartRoutine()
    {
        // The subscription comes at least one frame after the start, so a press of the loading frame never counts.
        do
        {
            SceneObject? cameraObject = Engine.FindWithTag(Camera.MainCameraTag);
            if (cameraObject is not null)
            {
                m_Camera = cameraObject.GetComponent<Camera>();
            }
            if (m_Camera is not null)
            {
                m_bInitOK = true;
            }
            yield return null;
        }
        while (!m_bInitOK);

        Observable.EveryUpdate(Engine.FrameProvider)
            .Where(this, static (_, manager) => manager.Input.PointerWentDown && !manager.PressTakenByWidget())
            .Take(1)
            .Subscribe(this, static (_, manager) => manager.OnFirstPress(), static (_, manager) => manager.Log.Info("OK"), static (_, _) => { })
            .AddTo(SceneObject);

        SortAndLinkDoorPosts();
        // After the level's own objects are made, so the ghost's take no instance id ahead of any of them.
        SetUpGhost();
    }

    private void SortAndLinkDoorPosts()
    {
        // Gates with equal depth have no defined order, so an unstable sort is as good as any.
        m_AllDoorPost.Sort(static (a, b) => a.Transform.Position.Z.CompareTo(b.Transform.Position.Z));
        for (int i = 0; i + 1 < m_AllDoorPost.Count; i++)
        {
            m_AllDoorPost[i].NextDoorPost = m_AllDoorPost[i + 1];
        }
    }

    // A press that a widget takes (the ready screen's settings and sound switches, the settings panel's close and
    // backdrop, the level map's tiles, the debug button) is the widget's: it opens what the player asked for, and the ride waits for a
    // press elsewhere on the screen. So is any press while the settings panel, the level map or the debug panel is open over the game.
    // The HUD's go button is the one widget whose press is the start; the ready card's texts take none.
    private bool PressTakenByWidget()
    {
        if (Engine.Ui is UiSystem ui && ui.PressedSelectable is { } pressed && pressed != CGameSceneWindow.SharedInstanceIn(Engine)?.m_GoButton)
        {
            return true;
        }
        return CSettingsWindow.SharedInstanceIn(Engine)?.IsOpen == true || CDebugWindow.SharedInstanceIn(Engine)?.IsOpen == true
            || CLevelMapWindow.SharedInstanceIn(Engine)?.IsOpen == true || CBoardShopWindow.SharedInstanceIn(Engine)?.IsOpen == true;
    }

    /// <summary>
    /// A pad's A (or Enter) that no focused button took: on the ready screen it starts the ride as a press on the
    /// course does, unless a panel over the game (the settings, the debug panel) has it.
    /// </summary>
    public void OnConfirmPress()
    {
        if (m_bInitOK && !(CSettingsWindow.SharedInstanceIn(Engine)?.IsOpen == true || CDebugWindow.SharedInstanceIn(Engine)?.IsOpen == true
            || CBoardShopWindow.SharedInstanceIn(Engine)?.IsOpen == true))
        {
            OnFirstPress();
        }
    }

    private void OnFirstPress()
    {
        if (m_eCurState != EState.eReady)
        {
            return;
        }
        SetState(EState.ePlay);
        BeginGhostRecording();
        // The rider leaves the start line only here, so it never rides while the game still waits.
        m_Player?.StartRide();
        CReadyGameWindow? ready = CReadyGameWindow.SharedInstanceIn(Engine);
        if (ready is not null && ready.GetShow())
        {
            ready.CloseShowUI();
        }
        CGameSceneWindow? hud = CGameSceneWindow.SharedInstanceIn(Engine);
        if (hud is not null)
        {
            hud.ShowObj(true);
            hud.ShowReadyUI(false);
        }
    }
}
