using FeverBoard.Game.Autopilot;
using FeverBoard.Platform.Scenes;

namespace FeverBoard.Desktop;

/// <summary>The <c>--autoplay</c> run: the autopilot in place of the mouse or a pointer script.</summary>
internal static class Autoplay
{
    /// <summary>The autopilot for <paramref name="engine"/> when the options ask for one.</summary>
    public static CAutopilot? Pilot(Engine engine, AppOptions options)
    {
        if (options.Autoplay is not { } skill)
        {
            return null;
        }
        engine.Log.Info($"Autopilot at skill {skill:0.##}.");
        return new CAutopilot(engine, skill);
    }
}
