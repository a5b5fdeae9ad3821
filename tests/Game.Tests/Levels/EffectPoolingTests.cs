using FeverBoard.Game.Tests.Core;
using FeverBoard.Platform.Scenes;
using static FeverBoard.Game.Core.StaticGlobalDel;

namespace FeverBoard.Game.Tests.Levels;

/// <summary>
/// A matched gate's burst is shown from the engine's pool: a ride through the whole level uses the same few copies
/// again instead of making ten kilobytes of objects, components and particle buffers at every gate.
/// </summary>
[Collection(ClassWideRecords.Name)]
public sealed class EffectPoolingTests
{
    [Fact]
    public void A_ride_through_every_gate_shows_its_bursts_from_a_few_copies()
    {
        using var run = new LevelRun(0, skill: 1f, seed: 1);
        var seen = new HashSet<SceneObject>(ReferenceEqualityComparer.Instance);
        int shown = 0;
        bool wasShowing = false;
        for (int frame = 0; frame < LevelRun.MaxFrames && run.Player.CurState != EMovableState.eFinish; frame++)
        {
            run.Step();
            bool showing = false;
            foreach (SceneObject o in run.Engine.AllObjects)
            {
                if (!o.IsDestroyed && o.Name == "FxGoodLight")
                {
                    seen.Add(o);
                    showing |= o.ActiveInHierarchy;
                }
            }
            shown += showing && !wasShowing ? 1 : 0;
            wasShowing = showing;
        }

        Assert.True(shown >= 10, $"only {shown} bursts were shown on the way to the finish: {run.Describe()}");
        Assert.InRange(seen.Count, 1, 3);
    }
}
