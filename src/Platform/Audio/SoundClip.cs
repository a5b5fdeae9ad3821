namespace FeverBoard.Platform.Audio;

/// <summary>A named mono sound of 16-bit samples, made in code (see <see cref="SoundSynth"/>).</summary>
public sealed class SoundClip
{
    public SoundClip(string name, short[] samples, int sampleRate = SoundSynth.SampleRate)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(samples);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        Name = name;
        Samples = samples;
        SampleRate = sampleRate;
    }

    public string Name { get; }

    public short[] Samples { get; }

    /// <summary>Samples per second.</summary>
    public int SampleRate { get; }

    /// <summary>Length in seconds.</summary>
    internal float Duration => Samples.Length / (float)SampleRate;
}
