/*
 * Boots the shipped first stage and reads colours off named parts of the rider's hierarchy, then
 * compares them with what the scene data gives for a post colour. Each test calls Boot first,
 * because the player field stays null until then. The pose is either written straight to the
 * player or moved by a scripted drag, and one more frame must run before the parts are read.
 */
using System.Numerics;
using FeverBoard.Game.Core;
using FeverBoard.Game.Player;
using FeverBoard.Game.Tests.Core;
using FeverBoard.Platform.Input;
using FeverBoard.Platform.Rendering;
using FeverBoard.Platform.Scenes;
using EPostColor = FeverBoard.Game.Core.CGGameSceneData.EPostColor;

namespace FeverBoard.Game.Tests.Player;

/// <summary>
/// The shipped stage 1: the rider's deck, its trick deck and its shirt band wear the colour the pose carries, so the
/// colour is read off the rider. Level colours: yellow on top, pink in the middle, blue at the bottom.
/// </summary>
[Collection(ClassWideRecords.Name)]
public sealed class RiderColourTests : IDisposable
{
    private const string Ankle = "Player/Model/Rider/Model/Hips/HipL/KneeL/AnkleL";

    private readonly FlowHost _flow = new();
    private readonly ScriptedPointer _pointer = new();
    private CPlayer _player = null!;

    public void Dispose() => _flow.Dispose();

    /// <summary>
    /// Content and pointer are in place before the scene boots. Two frames then run, so tests act
    /// on a level already under way.
    /// </summary>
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
    /// The path starts at the player's parent, so it begins with "Player/". A renamed part fails
    /// with its path in the message. The colour is the one the renderer resolves for its first
    /// material.
    /// </summary>
    private Color Worn(string path)
    {
        Transform part = _player.Transform.Parent!.Find(path)
            ?? throw new InvalidOperationException($"no {path} in the shipped level");
        var renderer = part.SceneObject.GetComponent<MeshRenderer>()!;
        return renderer.ResolveBaseColor(renderer.MaterialAt(0)!);
    }

    /// <summary>
    /// The poses sit just either side of the two colour boundaries: blue gives way to pink between
    /// 0.32 and 0.33, and pink to yellow between 0.66 and 0.67.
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
        long press = _flow.Engine.Time.FrameCount + 2;
        var at = new Vector2(270f, 500f);
        float pixels = _player.m_MaxMoveDirSize;
        // From the start pose 0.5: +0.1 keeps the middle colour, +0.2 in all crosses 0.66.
        _pointer.Press(press, at).Move(press + 1, at + new Vector2(0f, 0.1f * pixels)).Move(press + 2, at + new Vector2(0f, 0.2f * pixels));
        // From frame F the press falls on F+2 and the moves on F+3 and F+4. Three frames therefore
        // stop after the first move, and the single frame below plays the second.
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
        _player.AnimationVal = 0f;
        _flow.Host.Frame();
        // The board is switched on only after the pose has settled at 0, so it has to pick up blue
        // without any change of pose.
        _player.Transform.Parent!.Find($"{Ankle}/TrickBoard")!.SceneObject.SetActive(true);
        _flow.Host.Frame();
        Assert.Equal(Expected(EPostColor.eBluePost), Worn($"{Ankle}/TrickBoard/Deck"));
    }
}
