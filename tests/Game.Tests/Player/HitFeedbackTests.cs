/*
 * Rides into a gate of the wrong colour and checks that the camera shakes and the mismatch sound
 * plays, each only when its own switch is on. The constructor builds the course, puts a recording
 * output in place of the engine's audio and adds the feedback and shake components. The test then
 * sets the switches, rides until the hit and reads both effects. The switches are static, so the
 * records are reset before and after every case.
 */
using System.Numerics;
using FeverBoard.Game.Core;
using FeverBoard.Game.Launch;
using static FeverBoard.Game.Core.StaticGlobalDel;
using FeverBoard.Game.Player;
using FeverBoard.Game.Tests.Core;
using FeverBoard.Platform.Audio;
using FeverBoard.Platform.Rendering;
using FeverBoard.Platform.Scenes;
using EPostColor = FeverBoard.Game.Core.CGGameSceneData.EPostColor;

namespace FeverBoard.Game.Tests.Player;

/// <summary>
/// The hit's feel on the code-built course (level colours yellow on top, pink in the middle, blue at the bottom):
/// the camera shake and the thud, each behind its stored switch.
/// </summary>
[Collection(ClassWideRecords.Name)]
public sealed class HitFeedbackTests : IDisposable
{
    private static readonly Color[] PostColours =
    [
        new(1f, 0.8f, 0.2f), new(1f, 0.4f, 0.7f), new(0.2f, 0.5f, 1f), new(0.2f, 0.8f, 0.5f), new(1f, 0.55f, 0.25f),
    ];

    private readonly RideCourse _course;
    private readonly CCameraShake _shake;
    private readonly RecordingSoundOutput _sound = new();

    public HitFeedbackTests()
    {
        GameLaunch.ResetRecords();
        _course = new RideCourse().Gate(EPostColor.eYellowPost, 30f).Build();
        Engine engine = _course.Engine;
        engine.Audio = _sound;
        engine.FindObjectOfType<CGGameSceneData>()!.m_AllPostColor = [.. PostColours];
        _course.AnimatorCtl.SceneObject.AddComponent<CPlayerFeedback>();
        _shake = engine.FindWithTag(Camera.MainCameraTag)!.AddComponent<CCameraShake>();
    }

    public void Dispose()
    {
        _course.Dispose();
        GameLaunch.ResetRecords();
    }

    [Theory]
    [InlineData(1, 1, true, true)]
    [InlineData(0, 1, false, true)]
    [InlineData(1, 0, true, false)]
    public void AWrongGateShakesTheCameraOnlyWithVibrationOnAndThudsOnlyWithSoundOn(int vibrate, int sound, bool shakes, bool thuds)
    {
        // The switches are written after the constructor's reset and before the ride, so they are
        // in force when the hit comes.
        CSaveManager.m_config.m_Vibrate = vibrate;
        CSaveManager.m_config.m_Sound = sound;
        _course.Start(); // riding in the middle colour, towards a yellow gate
        _course.RunUntil(() => _course.State == EMovableState.eHit);
        Assert.Equal(shakes, _shake.IsShaking);
        // IsShaking is already set in the frame that enters the hit, while the offset is read one
        // frame later, once the shake has had an update to move the camera.
        _course.Host.Frame();
        Assert.Equal(shakes, _shake.Offset != Vector3.Zero);
        Assert.Equal(thuds, _sound.Played.Any(p => p.Name == "eMismatch"));
    }
}
