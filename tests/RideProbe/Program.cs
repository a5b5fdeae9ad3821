using System.Globalization;
using FeverBoard.Bench.Soak;
using FeverBoard.Game.Autopilot;
using FeverBoard.Platform.Diagnostics;
using FeverBoard.Platform.Scenes;

// Usage: RideProbe <content folder> <seed> <levels>
// Boots the shipped game headless and lets the autopilot play LEVELS levels as the soak does (each at a skill drawn
// from the seeded source), printing "frame hash" after every frame, then "done" and the error count.
if (args.Length != 3 || !int.TryParse(args[1], CultureInfo.InvariantCulture, out int seed) || !int.TryParse(args[2], CultureInfo.InvariantCulture, out int levels))
{
    Console.Error.WriteLine("usage: RideProbe <content folder> <seed> <levels>");
    return 2;
}

const int MaxFramesPerLevel = 480 * 60;
using var session = new GameSession(args[0], seed);
Engine engine = session.Engine;
using var output = new StreamWriter(Console.OpenStandardOutput()) { AutoFlush = false };

bool StepUntil(Func<bool> done)
{
    for (int i = 0; i < MaxFramesPerLevel && !done(); i++)
    {
        session.Host.Frame();
        output.Write(engine.Time.FrameCount.ToString(CultureInfo.InvariantCulture));
        output.Write(' ');
        output.WriteLine(EngineStateHash.Of(engine).ToString("x16", CultureInfo.InvariantCulture));
    }
    return done();
}

engine.LoadSceneNow(0);
Scene scene = engine.ActiveScene;
for (int number = 1; number <= levels; number++)
{
    if (!StepUntil(() => engine.ActiveScene != scene && engine.ActiveScene.BuildIndex is 1 or 2))
    {
        output.WriteLine($"stopped: no game scene for level {number}");
        break;
    }
    scene = engine.ActiveScene;
    engine.Input.Source = new CAutopilot(engine, engine.Random.Range(0f, 1f));
    if (!StepUntil(() => engine.ActiveScene != scene))
    {
        output.WriteLine($"stopped: level {number} did not end");
        break;
    }
}
output.WriteLine($"done, {session.ErrorCount} error lines");
return 0;
