/*
 * Boots the shipped content through a FlowHost, sets or drags the rider's pose value, and checks
 * which colour the parts show and which clip leads the animator's blend. Each test calls Boot
 * first, since that attaches the scripted pointer, loads the scene and fills _player, which the
 * helpers read. Expected takes a colour from the running engine's scene data, Worn takes the one a
 * named part shows, and the tests compare them. Pointer scripts are keyed by frame number, so they
 * are written relative to the current FrameCount before the frames run.
 */
using System.Numerics;
using FeverBoard.Game.Core;
using FeverBoard.Game.Player;
using FeverBoard.Game.Tests.Core;
using FeverBoard.Platform.Animation;
using FeverBoard.Platform.Input;
using FeverBoard.Platform.Rendering;
using FeverBoard.Platform.Scenes;
using EPostColor = FeverBoard.Game.Core.CGGameSceneData.EPostColor;

namespace FeverBoard.Game.Tests.Player;

/// <summary>
/// The shipped stage 1: the rider's deck, its trick deck and its shirt band wear the colour the pose carries, so the
/// colour is read off the rider, and the riding pose the animator blends follows the drag. Level colours: yellow on
/// top, pink in the middle, blue at the bottom.
/// </summary>
[Collection(ClassWideRecords.Name)]
public sealed class RiderColourTests : IDisposable
{
    /// <summary>
    /// Relative to the parent of the player object, where Worn starts its search, so it has to
    /// begin with the player's own name.
    /// </summary>
    private const string Ankle = "Player/Model/Rider/Model/Hips/HipL/KneeL/AnkleL";

    private readonly FlowHost _flow = new();
    private readonly ScriptedPointer _pointer = new();
    private CPlayer _player = null!;

    public void Dispose()
    {
        _flow.Dispose();
        // The configuration is static and one test turns colour-blind play on in it; replacing it
        // here keeps that from reaching later tests even when an assertion stops the test halfway.
        CSaveManager.m_config = new Config();
    }

    private void Boot()
    {
        _flow.AttachShippedContent();
        _flow.Host.UsePointer(_pointer);
        _flow.BootToFirstGameScene();
        _player = _flow.Engine.FindObjectOfType<CPlayer>()!;
        _flow.Host.Run(2);
    }

    private Color Expected(EPostColor colour) => CGGameSceneData.SharedInstanceIn(_flow.Engine)!.PostColorToColor(colour);

    /// <summary>
    /// Resolves the first material slot only. A path that finds nothing throws with the path in its
    /// message, so a renamed part is reported as such and not as a null reference.
    /// </summary>
    private Color Worn(string path)
    {
        Transform part = _player.Transform.Parent!.Find(path)
            ?? throw new InvalidOperationException($"no {path} in the shipped level");
        var renderer = part.SceneObject.GetComponent<MeshRenderer>()!;
        return renderer.ResolveBaseColor(renderer.MaterialAt(0)!);
    }

    /// <summary>
    /// The poses stand in pairs on either side of the two colour switches, 0.32 and 0.33, then 0.66
    /// and 0.67, which pins each switch to within a hundredth.
    /// </summary>
    [Theory]
    [InlineData(0.32f, EPostColor.eBluePost)]
    [InlineData(0.33f, EPostColor.ePinkPost)]
    [InlineData(0.66f, EPostColor.ePinkPost)]
    [InlineData(0.67f, EPostColor.eYellowPost)]
    public void DeckAndBandWearTheColourThePoseCarries(float pose, EPostColor expected)
    {
        Boot();
        _player.AnimationVal = pose;
        _flow.Host.Frame();
        Assert.Equal(Expected(expected), Worn($"{Ankle}/Skateboard/Deck"));
        Assert.Equal(Expected(expected), Worn("Player/Model/Rider/Model/Hips/Spine/Band"));
    }

    [Fact]
    public void ADragThatCrossesIntoTheTopColourRecoloursTheBoardInThatSameFrame()
    {
        Boot();
        // With the counter at F, the press falls on F+2 and the moves on F+3 and F+4. Run(3) ends
        // on the first move and the single Frame plays the second, leaving no spare frame for a
        // late recolour.
        long press = _flow.Engine.Time.FrameCount + 2;
        var at = new Vector2(270f, 500f);
        float pixels = _player.m_MaxMoveDirSize;
        // From the start pose 0.5: +0.1 keeps the middle colour, +0.2 in all crosses 0.66.
        _pointer.Press(press, at).Move(press + 1, at + new Vector2(0f, 0.1f * pixels)).Move(press + 2, at + new Vector2(0f, 0.2f * pixels));
        _flow.Host.Run(3);
        Assert.Equal(Expected(EPostColor.ePinkPost), Worn($"{Ankle}/Skateboard/Deck"));
        _flow.Host.Frame();
        Assert.True(_player.AnimationVal > 0.66f, $"pose {_player.AnimationVal}");
        Assert.Equal(Expected(EPostColor.eYellowPost), Worn($"{Ankle}/Skateboard/Deck"));
    }

    [Fact]
    public void TheTrickBoardShownForATrickAlreadyWearsTheCarriedColour()
    {
        Boot();
        // The pose changes a frame before the board is switched on, so the board has to show blue
        // although the change came earlier.
        _player.AnimationVal = 0f;
        _flow.Host.Frame();
        _player.Transform.Parent!.Find($"{Ankle}/TrickBoard")!.SceneObject.SetActive(true);
        _flow.Host.Frame();
        Assert.Equal(Expected(EPostColor.eBluePost), Worn($"{Ankle}/TrickBoard/Deck"));
    }

    [Fact]
    public void After_a_switch_to_colour_blind_play_the_rider_wears_the_other_palette_and_back()
    {
        Boot();
        _player.AnimationVal = 1f;
        _flow.Host.Frame();
        CGGameSceneData data = CGGameSceneData.SharedInstanceIn(_flow.Engine)!;
        // Taken before the switch, so the last check compares with a fixed value and not with what
        // the scene data returns by then.
        Color normal = Expected(EPostColor.eYellowPost);
        Color blind = data.m_ColorBlindPostColor!.m_AllPostColor[(int)EPostColor.eYellowPost];
        // If both palettes shared this colour, the checks below would pass without any
        // recolouring.
        Assert.NotEqual(normal, blind);

        CSaveManager.m_config.m_ColorBlind = 1;
        CColorBlindPlay.Apply(_flow.Engine);
        // No frame runs between Apply and these reads, so the parts must already be recoloured
        // when Apply returns.
        Assert.Equal(blind, Worn($"{Ankle}/Skateboard/Deck"));
        Assert.Equal(blind, Worn("Player/Model/Rider/Model/Hips/Spine/Band"));

        CSaveManager.m_config.m_ColorBlind = 0;
        CColorBlindPlay.Apply(_flow.Engine);
        Assert.Equal(normal, Worn($"{Ankle}/Skateboard/Deck"));
    }

    private Animator RiderAnimator => _player.AnimatorStateCtl!.GetComponent<Animator>()!;

    /// <summary>The clip of the current state that weighs most in the blend.</summary>
    private string Leading()
    {
        var clips = new List<AnimatorClipInfo>();
        RiderAnimator.GetCurrentClips(0, clips);
        // A blend lists several clips at once; with weights of 0.2 and 0.8 the name of the second
        // is returned.
        return clips.MaxBy(c => c.Weight).Clip.Name;
    }

    [Fact]
    public void Riding_plays_the_riding_blend_and_its_pose_follows_the_drag_both_ways()
    {
        Boot();
        Assert.True(RiderAnimator.GetCurrentStateInfo().IsName("Idle0"));
        long press = _flow.Engine.Time.FrameCount + 2;
        var at = new Vector2(270f, 500f);
        float pixels = _player.m_MaxMoveDirSize;
        _pointer.Press(press, at).Move(press + 2, at + new Vector2(0f, 0.4f * pixels));
        _flow.Host.Run(4);
        // A drag of m_MaxMoveDirSize pixels is worth 1 in pose, so 0.4 of it lifts the starting
        // 0.5 to 0.9.
        Assert.Equal(0.9f, _player.AnimationVal, 3);
        Assert.Equal(0.9f, RiderAnimator.GetFloat(CPlayer.MoveValName), 3);

        // The push-off plays first, then the ride blends its poses on the drag.
        for (int i = 0; i < 300 && !RiderAnimator.GetCurrentStateInfo().IsName("Run0"); i++)
        {
            _flow.Host.Frame();
        }
        // The loop also gives up after 300 frames; this check tells that from success and prints
        // the state reached.
        Assert.True(RiderAnimator.GetCurrentStateInfo().IsName("Run0"), RiderAnimator.GetCurrentStateInfo().Name);
        _flow.Host.Run(20);
        Assert.Equal("RideHigh", Leading());

        long down = _flow.Engine.Time.FrameCount + 1;
        // No release is scripted, so the same press goes on: moving from +0.4 to -0.4 of the full
        // drag takes the pose from 0.9 to 0.1.
        _pointer.Move(down, at - new Vector2(0f, 0.4f * pixels));
        _flow.Host.Run(2);
        Assert.Equal(0.1f, _player.AnimationVal, 3);
        Assert.Equal(0.1f, RiderAnimator.GetFloat(CPlayer.MoveValName), 3);
        Assert.Equal("RideLow", Leading());
    }
}
