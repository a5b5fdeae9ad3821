namespace FeverBoard.Platform.Audio;

/// <summary>Takes the mixer's finished output, mono 16-bit samples at <see cref="SoundSynth.SampleRate"/>, in order.</summary>
public interface IAudioSink
{
    /// <summary>Takes the next samples of the mix; must not keep <paramref name="samples"/> past the call.</summary>
    void Write(ReadOnlySpan<short> samples);
}
