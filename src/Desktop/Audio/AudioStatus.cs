using FeverBoard.Platform.Audio;
using FeverBoard.Platform.Scenes;

namespace FeverBoard.Desktop.Audio;

/// <summary>
/// Tells the engine why no sound is heard once the audio device's opening has settled, for the settings panel; a
/// failed opening says so through <see cref="Failed"/>. Ticked at frame step 6; idle once it has its answer.
/// </summary>
internal sealed class AudioStatus(Engine engine, DeferredSoundOutput audio) : IFrameTicker
{
    /// <summary>What the settings panel says of an opening that failed.</summary>
    public const string FailedReason = "THE AUDIO DEVICE FAILED";

    private bool _known;

    public void Tick()
    {
        if (_known || audio.Output is not RaylibSoundOutput output)
        {
            return;
        }
        _known = true;
        engine.AudioOffReason = output.IsAudible ? null : RaylibSoundOutput.NoDeviceReason;
    }

    /// <summary>Marks the opening as failed.</summary>
    public void Failed()
    {
        _known = true;
        engine.AudioOffReason = FailedReason;
    }
}
