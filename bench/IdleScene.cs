/*
 * Builds a scene for timing the frame loop itself: the component hooks have empty bodies, so what
 * a frame costs is the engine's own work of reaching them.
 */
using FeverBoard.Platform.Hosting;
using FeverBoard.Platform.Scenes;

namespace FeverBoard.Bench;

/// <summary>A headless engine with objects of three components whose frame hooks do nothing.</summary>
internal static class IdleScene
{
    /// <summary>
    /// The caller owns the returned host and must dispose it. Each object carries two OnFrame and
    /// two OnLateFrame overrides, so 100 objects give 300 components and 200 of each hook.
    /// </summary>
    public static HeadlessHost Make(int objects)
    {
        var host = new HeadlessHost();
        for (int i = 0; i < objects; i++)
        {
            SceneObject o = host.Engine.CreateObject("o");
            o.AddComponent<IdleFrame>();
            o.AddComponent<IdleLate>();
            o.AddComponent<IdleBoth>();
        }
        return host;
    }

    private sealed class IdleFrame : Component
    {
        protected internal override void OnFrame()
        {
        }
    }

    private sealed class IdleLate : Component
    {
        protected internal override void OnLateFrame()
        {
        }
    }

    private sealed class IdleBoth : Component
    {
        protected internal override void OnFrame()
        {
        }

        protected internal override void OnLateFrame()
        {
        }
    }
}
