/*
 * Extends the code-built course with a tinted deck and band, a feedback component, a camera shake
 * and a sound recorder, then checks how they answer to the pose and to a wrong gate. The
 * constructor builds the course before adding these parts, since it looks up the rider, scene data
 * and camera that Build creates. Vibration and sound settings live in a static config, which is
 * replaced before and after each test.
 */
using System.Numerics;
using FeverBoard.Game.Core;
using static FeverBoard.Game.Core.StaticGlobalDel;
using FeverBoard.Game.Player;
using FeverBoard.Game.Tests.Core;
using FeverBoard.Platform.Audio;
using FeverBoard.Platform.Rendering;
using FeverBoard.Platform.Scenes;
using EPostColor = FeverBoard.Game.Core.CGGameSceneData.EPostColor;

namespace FeverBoard.Game.Tests.Player;

/// <summary>
/// The rider's look and feel on the code-built course: a deck and a shirt band that wear the carried colour, the
/// camera shake and the sounds of a hit. Level colours: yellow on top, pink in the middle, blue at the bottom.
/// </summary>
[Collection(ClassWideRecords.Name)]
public sealed class RiderFeedbackTests : IDisposable
{
    /// <summary>
    /// Indexed by the numeric value of EPostColor, so the order matters: yellow, pink and blue come
    /// first. The constructor gives the scene data a copy of this palette in place of the course's
    /// own.
    /// </summary>
    private static readonly Color[] PostColours =
    [
        new(1f, 0.8f, 0.2f), new(1f, 0.4f, 0.7f), new(0.2f, 0.5f, 1f), new(0.2f, 0.8f, 0.5f), new(1f, 0.55f, 0.25f),
    ];

    private readonly RideCourse _course;
    private readonly PropertyBlockColor _deck;
    private readonly PropertyBlockColor _band;
    private readonly CCameraShake _shake;
    private readonly RecordingSoundOutput _sound = new();

    public RiderFeedbackTests()
    {
        CSaveManager.m_config = new Config();
        _course = new RideCourse().Gate(EPostColor.eYellowPost, 30f).Build();
        Engine engine = _course.Engine;
        engine.Audio = _sound;
        engine.FindObjectOfType<CGGameSceneData>()!.m_AllPostColor = [.. PostColours];
        SceneObject rider = _course.AnimatorCtl.SceneObject;
        _deck = Tinted(rider, "Deck");
        _band = Tinted(rider, "Band");
        var look = rider.AddComponent<CRiderLook>();
        look.m_Tinted = [_deck, _band];
        rider.AddComponent<CPlayerFeedback>();
        _shake = engine.FindWithTag(Camera.MainCameraTag)!.AddComponent<CCameraShake>();
    }

    public void Dispose()
    {
        _course.Dispose();
        // The config is static and outlives the course, so a fresh one keeps a test's switched-off
        // sound or vibration from reaching the next.
        CSaveManager.m_config = new Config();
    }

    /// <summary>
    /// Builds a drawable part under the given parent and returns the component whose Color the
    /// tests compare.
    /// </summary>
    private PropertyBlockColor Tinted(SceneObject parent, string name)
    {
        SceneObject part = _course.Engine.CreateObject(name, parent.Transform);
        part.AddComponent<MeshFilter>().Mesh = Primitives.Box();
        part.AddComponent<MeshRenderer>().SharedMaterials = [new Material(name)];
        return part.AddComponent<PropertyBlockColor>();
    }

    [Theory]
    [InlineData(0.32f, EPostColor.eBluePost)]
    [InlineData(0.33f, EPostColor.ePinkPost)]
    [InlineData(0.66f, EPostColor.ePinkPost)]
    [InlineData(0.67f, EPostColor.eYellowPost)]
    public void DeckAndBandWearTheColourThePoseCarries(float pose, EPostColor expected)
    {
        // The pose is set after a first frame, so the second frame alone has to bring the new
        // colour to both parts.
        _course.Host.Frame();
        _course.Player.AnimationVal = pose;
        _course.Host.Frame();
        Assert.Equal(PostColours[(int)expected], _deck.Color);
        Assert.Equal(PostColours[(int)expected], _band.Color);
    }

    [Fact]
    public void ADragThatCrossesIntoTheTopColourRecoloursTheBoardInThatSameFrame()
    {
        _course.Start();
        long press = _course.Frame + 2;
        // 468 pixels move the pose across its range: +50 keeps the middle colour (0.607), +30 more crosses 0.66.
        _course.Host.Pointer.Press(press, RideCourse.Centre)
            .Move(press + 1, RideCourse.Centre + new Vector2(0f, 50f))
            .Move(press + 2, RideCourse.Centre + new Vector2(0f, 80f));
        // Both offsets are measured from the press point, not from each other. The second gives
        // 0.5 + 80/468, about 0.671, just past the boundary, so the colour must change on exactly
        // that frame.
        _course.RunThrough(press + 1);
        Assert.Equal(PostColours[(int)EPostColor.ePinkPost], _deck.Color);
        _course.RunThrough(press + 2);
        Assert.True(_course.Player.AnimationVal > 0.66f);
        Assert.Equal(PostColours[(int)EPostColor.eYellowPost], _deck.Color);
    }

    /// <summary>
    /// The rows switch off one setting at a time, which shows that neither effect depends on the
    /// other's switch.
    /// </summary>
    [Theory]
    [InlineData(1, 1, true, true)]
    [InlineData(0, 1, false, true)]
    [InlineData(1, 0, true, false)]
    public void AWrongGateShakesTheCameraOnlyWithVibrationOnAndThudsOnlyWithSoundOn(int vibrate, int sound, bool shakes, bool thuds)
    {
        CSaveManager.m_config.m_Vibrate = vibrate;
        CSaveManager.m_config.m_Sound = sound;
        _course.Start(); // riding in the middle colour, towards a yellow gate
        // The start pose of 0.5 carries pink and no drag follows, so the yellow gate at 30 is sure
        // to be a mismatch.
        _course.RunUntil(() => _course.State == EMovableState.eHit);
        Assert.Equal(shakes, _shake.IsShaking);
        // The shake is already flagged on the frame of the hit, while its offset is read one frame
        // later.
        _course.Host.Frame();
        Assert.Equal(shakes, _shake.Offset != Vector3.Zero);
        Assert.Equal(thuds, _sound.Played.Any(p => p.Name == "eMismatch"));
    }
}
