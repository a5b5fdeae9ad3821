using System.Globalization;
using FeverBoard.Game.Autopilot;
using FeverBoard.Platform.Diagnostics;
using FeverBoard.Platform.Scenes;

namespace FeverBoard.Bench.Soak;

/// <summary>
/// The pinned run: the first level from a fresh start, played by the autopilot at full skill with seed 1. Its state
/// hashes after frames 600 and 1200 and on the result screen (the frame the autopilot presses NEXT) are pinned here,
/// the one place they live; a change meant to alter play prints the new ones with <see cref="Command"/>.
/// </summary>
internal static class GoldenRun
{
    public const string Command = "dotnet run --project bench -- golden";

    public const int Seed = 1;

    /// <summary>The pinned values, as <see cref="Command"/> prints them.</summary>
    public static readonly Hashes Pinned = new(At600: 0x8fb98e5419d17d9c, At1200: 0x7a8d113f58a4be5c, ResultFrame: 1983, AtResult: 0x3164eedc1221bf6b);

    /// <param name="At600">The state hash after frame 600.</param>
    /// <param name="At1200">The state hash after frame 1200.</param>
    /// <param name="ResultFrame">The frame in which the autopilot pressed the result screen's NEXT.</param>
    /// <param name="AtResult">The state hash after that frame.</param>
    public readonly record struct Hashes(ulong At600, ulong At1200, long ResultFrame, ulong AtResult)
    {
        /// <summary>The values as the line of C# that pins them.</summary>
        public override string ToString() => string.Create(CultureInfo.InvariantCulture,
            $"new(At600: 0x{At600:x16}, At1200: 0x{At1200:x16}, ResultFrame: {ResultFrame}, AtResult: 0x{AtResult:x16})");
    }

    /// <summary>
    /// Plays the run on the content in <paramref name="contentRoot"/>; null when no result screen came within the
    /// soak's budget. <paramref name="setUp"/>, when given, sees the engine before the first scene loads (to attach
    /// a sound output, which must not change the hashes).
    /// </summary>
    public static Hashes? Play(string contentRoot, Action<Engine>? setUp = null)
    {
        using var session = new GameSession(contentRoot, Seed);
        Engine engine = session.Engine;
        setUp?.Invoke(engine);
        var pilot = new CAutopilot(engine, 1f);
        engine.Input.Source = pilot;
        engine.LoadSceneNow(0);
        ulong at600 = 0, at1200 = 0;
        for (int i = 0; i < SoakRun.MaxFramesPerLevel; i++)
        {
            session.Host.Frame();
            long frame = engine.Time.FrameCount;
            if (frame == 600)
            {
                at600 = EngineStateHash.Of(engine);
            }
            else if (frame == 1200)
            {
                at1200 = EngineStateHash.Of(engine);
            }
            if (pilot.ResultScreensReached > 0)
            {
                return new Hashes(at600, at1200, frame, EngineStateHash.Of(engine));
            }
        }
        return null;
    }
}
