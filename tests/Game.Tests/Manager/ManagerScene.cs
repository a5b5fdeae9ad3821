using System.Numerics;
using FeverBoard.Game.Core;
using FeverBoard.Game.Course;
using FeverBoard.Game.UI;
using FeverBoard.Platform.Animation;
using FeverBoard.Platform.Hosting;
using FeverBoard.Platform.Rendering;
using FeverBoard.Platform.Scenes;

namespace FeverBoard.Game.Tests.Manager;

/// <summary>
/// A headless level in miniature: a manager with a HUD and a ready screen below it, and, on request, a main
/// camera and gates. Frame numbers in tests are the engine's, so the first frame run is frame 1.
/// </summary>
internal sealed class ManagerScene : IDisposable
{
    public ManagerScene(bool withCamera = true)
    {
        Host = new HeadlessHost(seed: 3);
        using (Engine.BeginConstruction())
        {
            Root = Engine.CreateObject("Game");
            Manager = Root.AddComponent<CGameManager>();

            SceneObject hudObject = Engine.CreateObject("HUD", Root.Transform);
            Hud = hudObject.AddComponent<CGameSceneWindow>();
            HudContent = Engine.CreateObject("Content", hudObject.Transform);
            HudContent.SetActive(false);
            ReadyPanel = Engine.CreateObject("ReadyPanel", hudObject.Transform);
            Hand = Engine.CreateObject("Hand", ReadyPanel.Transform);
            Hud.m_ShowObj = HudContent;
            Hud.m_ReadyUI = ReadyPanel;
            Hud.m_TutorialHand = Hand;

            SceneObject readyObject = Engine.CreateObject("Ready", Root.Transform);
            Ready = readyObject.AddComponent<CReadyGameWindow>();
            ReadyContent = Engine.CreateObject("Content", readyObject.Transform);
            Ready.m_ShowObj = ReadyContent;

            SceneObject resultObject = Engine.CreateObject("Result", Root.Transform);
            ResultAnimator = resultObject.AddComponent<Animator>();
            ResultAnimator.Enabled = false;
            Result = resultObject.AddComponent<ResultUI>();
        }
        if (withCamera)
        {
            AddCamera();
        }
    }

    public HeadlessHost Host { get; }

    public Engine Engine => Host.Engine;

    public SceneObject Root { get; }

    public CGameManager Manager { get; }

    public CGameSceneWindow Hud { get; }

    public SceneObject HudContent { get; }

    public SceneObject ReadyPanel { get; }

    public SceneObject Hand { get; }

    public CReadyGameWindow Ready { get; }

    public SceneObject ReadyContent { get; }

    public ResultUI Result { get; }

    /// <summary>The result screen's animator, disabled until a presentation starts.</summary>
    public Animator ResultAnimator { get; }

    /// <summary>The engine's frame count: the number of the last frame run.</summary>
    public long Frame => Engine.Time.FrameCount;

    public Camera AddCamera()
    {
        SceneObject cameraObject = Engine.CreateObject("Main Camera");
        cameraObject.Tag = Camera.MainCameraTag;
        return cameraObject.AddComponent<Camera>();
    }

    /// <summary>A gate at depth <paramref name="z"/>; below the manager it registers itself as it is enabled.</summary>
    public CDoorPost AddGate(float z, string? name = null, bool belowManager = true)
    {
        SceneObject gate = Engine.CreateObject(name ?? $"Gate z={z}", belowManager ? Root.Transform : null);
        gate.Transform.Position = new Vector3(0f, 0f, z);
        return gate.AddComponent<CDoorPost>();
    }

    /// <summary>Runs frames until the engine has run frame <paramref name="frame"/>.</summary>
    public void RunThrough(long frame)
    {
        while (Frame < frame)
        {
            Host.Frame();
        }
    }

    public void Dispose() => Host.Dispose();
}
