using System.Numerics;
using FeverBoard.Game.Core;
using FeverBoard.Game.Tests.Core;
using FeverBoard.Game.UI;
using FeverBoard.Platform.Scenes;
using FeverBoard.Platform.Scenes.Files;
using FeverBoard.Platform.UI;
using EState = FeverBoard.Game.Core.CGameManager.EState;

namespace FeverBoard.Game.Tests.UI;

/// <summary>
/// The game scenes as shipped in content/, entered through the boot scene (whose persistent save manager lets the
/// stage texts show the build index): they wire the HUD and screens, and play the start and the result.
/// </summary>
[Collection(ClassWideRecords.Name)]
public sealed class GameSceneContentTests : IDisposable
{
    private readonly FlowHost _flow = new();

    public GameSceneContentTests()
    {
        string content = FindContent();
        SceneFileLoader.Attach(_flow.Engine, content, new TypeRegistry().Add(typeof(CGameManager).Assembly));
        _flow.Engine.Screen.Width = 540;
        _flow.Engine.Screen.Height = 1170;
    }

    private CGameManager Manager => _flow.Engine.FindObjectOfType<CGameManager>()!;

    private void BootInto(int index)
    {
        _flow.Engine.LoadSceneNow(0);
        _flow.Host.Run(3);
        Assert.Equal(1, _flow.Engine.ActiveScene.BuildIndex);
        if (index != 1)
        {
            _flow.Engine.LoadSceneNow(index);
        }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void The_ready_screen_shows_the_stage_and_a_press_starts_play_and_shows_the_HUD(int index)
    {
        BootInto(index);
        CGameSceneWindow hud = CGameSceneWindow.SharedInstanceIn(_flow.Engine)!;
        CReadyGameWindow ready = CReadyGameWindow.SharedInstanceIn(_flow.Engine)!;
        Assert.Equal($"{index}\nSTAGE", ready.m_CurLevelText!.Text);
        Assert.Equal($"STAGE{index}", hud.m_CurLevelText!.Text);
        Assert.True(ready.GetShow());
        Assert.False(hud.GetShow());
        Assert.Equal(3, hud.m_FeverBar.Count);
        Assert.Equal(3, hud.m_SkateboardImage.Count);

        _flow.Host.Pointer.Tap(_flow.Engine.Time.FrameCount + 5, new Vector2(270f, 300f));
        _flow.Host.Run(10);

        Assert.Equal(EState.ePlay, Manager.CurState);
        Assert.NotNull(Manager.MainCamera);
        Assert.True(hud.GetShow());
        Assert.False(ready.GetShow());
        Assert.False(hud.m_ReadyUI!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void The_skateboards_wear_the_levels_post_colours()
    {
        BootInto(1);
        CGameSceneWindow hud = CGameSceneWindow.SharedInstanceIn(_flow.Engine)!;
        CGGameSceneData data = CGGameSceneData.SharedInstanceIn(_flow.Engine)!;

        Assert.Equal(Manager.UIPostColor.Select(data.PostColorToColor), hud.m_SkateboardImage.Select(i => i.Color));
    }

    [Fact]
    public void Winning_slides_the_success_card_in_four_seconds_later_and_next_loads_the_other_scene()
    {
        BootInto(1);
        _flow.Host.Run(3);
        ResultUI result = Manager.MyResultUI!;
        Transform card = result.Transform.Find("Success")!;
        Assert.Equal(-2400f, card.LocalPosition.Y);

        Manager.SetState(EState.eWinUI);
        _flow.Host.Run(230);
        Assert.False(result._animator!.Enabled);
        _flow.Host.Run(120);

        Assert.True(result._animator.Enabled);
        Assert.Equal("Success", result._animator.GetCurrentStateInfo().Name);
        Assert.Equal(0f, card.LocalPosition.Y, 1);
        Assert.Equal(Vector3.One, result.NextButton!.Transform.LocalScale);

        result.NextButton.InvokeClick();
        _flow.Host.Frame();
        Assert.Equal(2, _flow.Engine.ActiveScene.BuildIndex);
    }

    public void Dispose() => _flow.Dispose();

    private static string FindContent()
    {
        for (DirectoryInfo? dir = new(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            string candidate = Path.Combine(dir.FullName, "content");
            if (File.Exists(Path.Combine(candidate, SceneFileLoader.BuildListFile)) && Directory.Exists(Path.Combine(dir.FullName, "src")))
            {
                return candidate;
            }
        }
        throw new DirectoryNotFoundException("The repository's content folder was not found above the test binaries.");
    }
}
