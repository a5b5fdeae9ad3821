using System.Numerics;
using FeverBoard.Game.Core;
using FeverBoard.Game.Course;
using FeverBoard.Game.Tests.Core;
using FeverBoard.Platform.Input;
using FeverBoard.Platform.Rendering;
using FeverBoard.Platform.Scenes;
using FeverBoard.Platform.UI;

namespace FeverBoard.Game.Tests.Levels;

/// <summary>
/// The landing as the player sees it, played by the autopilot to boxes of each band: the win camera's shot (where
/// it stands beside the rider, and that the rider and at least three spectators are in its picture as the crowd
/// cheers) and the success card's words differ from band to band.
/// </summary>
[Collection(ClassWideRecords.Name)]
public sealed class WinLandingTests
{
    /// <summary>Level index, skill and seed of a run, the box it lands on, and the card's headline for that box.</summary>
    public static TheoryData<int, float, int, int, string> Landings => new()
    {
        { 0, 0.1f, 1, 3, "STAGE CLEAR!" },
        { 0, 0.5f, 1, 6, "NICE RIDE!" },
        { 3, 0.5f, 1, 8, "GREAT RIDE!" },
        { 0, 1f, 1, 10, "FEVER MASTER!" },
    };

    private static readonly Dictionary<int, Vector3> Shots = [];

    [Theory]
    [MemberData(nameof(Landings))]
    public void Each_band_has_its_own_shot_of_the_rider_among_three_spectators_and_its_own_words(int level, float skill, int seed, int box, string headline)
    {
        using var run = new LevelRun(level, skill, seed);
        for (int i = 0; i < LevelRun.MaxFrames && run.Manager.CurState != CGameManager.EState.eWinUI; i++)
        {
            run.Step();
        }
        Assert.True(run.Manager.CurState == CGameManager.EState.eWinUI, run.Describe());
        Assert.Equal(box, FeverBoard.Game.Player.CWinStatePlayer.LandingBoxNumber(run.Player));
        // The cheer: the spectators have walked up beside the box.
        run.Step(90);

        SceneObject winCamera = run.Manager.WinCamera!;
        Camera camera = winCamera.GetComponent<Camera>()!;
        Screen screen = run.Engine.Screen;
        Vector3 rider = run.Player.Transform.Position;
        Assert.True(InPicture(camera, screen, rider + new Vector3(0f, 1f, 0f)), $"the rider at {rider} is out of the win camera's picture");
        var fans = new List<CAudience>();
        run.Manager.AllAudience!.SceneObject.GetComponentsInChildren(fans);
        int seen = fans.Count(f => InPicture(camera, screen, f.Transform.Position + new Vector3(0f, 1f, 0f)));
        Assert.True(seen >= 3, $"only {seen} of {fans.Count} spectators are in the win camera's picture");

        // Where the shot stands beside the rider is the band's own.
        Vector3 offset = winCamera.Transform.Position - rider;
        lock (Shots)
        {
            foreach ((int other, Vector3 shot) in Shots)
            {
                Assert.True(Band(other) == Band(box) || Vector3.Distance(shot, offset) > 3f, $"box {box} is shot from {offset}, as box {other} is");
            }
            Shots[box] = offset;
        }

        // The card comes in a few seconds of game time later, with the words of the band.
        FeverBoard.Game.UI.ResultUI card = run.Engine.FindObjectOfType<FeverBoard.Game.UI.ResultUI>()!;
        for (int i = 0; i < 60 * 30 && card._animator is { Enabled: false }; i++)
        {
            run.Step();
        }
        Assert.True(card._animator is { Enabled: true }, "the success card never came in");
        UiText banner = FindText(run, "Success/Banner/Text");
        Assert.Equal(headline, banner.Text);
    }

    private static int Band(int box) => box switch { <= 3 => 0, <= 7 => 1, <= 9 => 2, _ => 3 };

    private static bool InPicture(Camera camera, Screen screen, Vector3 world)
    {
        Vector3 p = camera.WorldToScreenPoint(world, screen);
        return p.Z > 0f && p.X > 0f && p.X < screen.Width && p.Y > 0f && p.Y < screen.Height;
    }

    private static UiText FindText(LevelRun run, string path)
    {
        FeverBoard.Game.UI.ResultUI? result = run.Engine.FindObjectOfType<FeverBoard.Game.UI.ResultUI>();
        Transform? t = result?.Transform.Find(path);
        return Assert.IsType<UiText>(t?.SceneObject.GetComponent<UiText>());
    }
}
