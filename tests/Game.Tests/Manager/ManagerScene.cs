using System.Numerics;
using FeverBoard.Game.Core;
using FeverBoard.Game.Course;
using FeverBoard.Game.Tests.UI;
using FeverBoard.Platform.Hosting;
using FeverBoard.Platform.Rendering;
using FeverBoard.Platform.Scenes;

namespace FeverBoard.Game.Tests.Manager;

/// <summary>
/// A headless level in miniature: a manager with the HUD and the screens below it, and, on request, a main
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
            Ui = new HudParts(Engine, Root.Transform);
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

    public HudParts Ui { get; }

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
