using System.Numerics;
using FeverBoard.Game.Core;
using FeverBoard.Game.Tests.Core;
using FeverBoard.Game.Tests.UI;
using FeverBoard.Game.Launch;
using FeverBoard.Platform.Diagnostics;
using FeverBoard.Platform.Hosting;
using FeverBoard.Platform.Input;
using FeverBoard.Platform.Scenes.Files;

namespace FeverBoard.Game.Tests.Content;

/// <summary>
/// The shipped game, from the boot scene into the first level, played twice with the same seed and pointer script:
/// any hidden state (a wall clock, an unseeded random, a hash-ordered collection, a thread) shows up as two state
/// hashes that part at some frame. The hash covers whatever components add to it, so the check grows with the game.
/// </summary>
[Collection(ClassWideRecords.Name)]
public sealed class DeterminismTests
{
    private const int Frames = 900;
    private const int PressFrame = 40;

    /// <summary>A press after the start routine subscribes, a drag up and down while held, a release, then a tap.</summary>
    private static ScriptedPointer Script()
    {
        var pointer = new ScriptedPointer().Press(PressFrame, new Vector2(270f, 500f));
        for (int f = PressFrame + 1; f < PressFrame + 120; f++)
        {
            pointer.Move(f, new Vector2(270f, 500f + (200f * MathF.Sin(f * 0.1f))));
        }
        return pointer.Release(PressFrame + 120, new Vector2(270f, 520f)).Tap(400, new Vector2(300f, 700f));
    }

    private static (ulong[] Hashes, CGameManager.EState State) Play(int seed, ScriptedPointer pointer)
    {
        string data = Directory.CreateTempSubdirectory("feverboard-replay-").FullName;
        try
        {
            using var host = new HeadlessHost(seed);
            using var launch = new GameLaunch(host.Engine) { ContentDirectory = ContentFolder.Find(), DataDirectory = data, Pointer = pointer }.Start();
            var hashes = new ulong[Frames];
            for (int i = 0; i < Frames; i++)
            {
                host.Frame();
                hashes[i] = EngineStateHash.Of(host.Engine);
            }
            return (hashes, host.Engine.FindObjectOfType<CGameManager>()!.CurState);
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    private static int FirstDifference(ulong[] a, ulong[] b) => Enumerable.Range(0, a.Length).FirstOrDefault(i => a[i] != b[i], -1);

    [Fact]
    public void The_same_seed_and_pointer_script_give_the_same_state_hash_at_every_frame()
    {
        (ulong[] first, CGameManager.EState state) = Play(seed: 11, Script());
        (ulong[] second, _) = Play(seed: 11, Script());

        Assert.Equal(CGameManager.EState.ePlay, state);
        Assert.Equal(-1, FirstDifference(first, second));
    }

    // Without this, a hash that left out the game's own state (here: the manager's switch to play at the press)
    // would pass the check above while proving nothing.
    [Fact]
    public void The_hash_sees_the_press_in_the_frame_it_lands()
    {
        (ulong[] pressed, _) = Play(seed: 11, Script());
        (ulong[] idle, CGameManager.EState state) = Play(seed: 11, new ScriptedPointer());

        Assert.Equal(CGameManager.EState.eReady, state);
        Assert.Equal(PressFrame - 1, FirstDifference(pressed, idle));
    }
}
