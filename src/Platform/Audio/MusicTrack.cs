namespace FeverBoard.Platform.Audio;

/// <summary>
/// A looping piece of music in layers of equal length: the first always plays, each further one joins when the
/// music's cue asks for it. <see cref="FinaleName"/> is the sound that ends the music: asked to play while the
/// music plays, it waits for the next beat, and the loop stops as it starts.
/// </summary>
public sealed class MusicTrack
{
    /// <exception cref="ArgumentException">No layers, layers of different lengths, or a beat that does not fit the loop.</exception>
    public MusicTrack(IReadOnlyList<short[]> layers, int beatSamples, string finaleName, int sampleRate = SoundSynth.SampleRate)
    {
        ArgumentNullException.ThrowIfNull(layers);
        ArgumentException.ThrowIfNullOrEmpty(finaleName);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        if (layers.Count == 0 || layers[0] is not { Length: > 0 } first)
        {
            throw new ArgumentException("A music track needs at least one layer with samples.", nameof(layers));
        }
        foreach (short[] layer in layers)
        {
            if (layer is null || layer.Length != first.Length)
            {
                throw new ArgumentException("Every layer of a music track must be as long as the first.", nameof(layers));
            }
        }
        if (beatSamples <= 0 || first.Length % beatSamples != 0)
        {
            throw new ArgumentException($"A beat of {beatSamples} samples does not divide the loop of {first.Length}.", nameof(beatSamples));
        }
        Layers = [.. layers];
        BeatSamples = beatSamples;
        FinaleName = finaleName;
        SampleRate = sampleRate;
    }

    /// <summary>The layers, base first.</summary>
    public IReadOnlyList<short[]> Layers { get; }

    /// <summary>Samples of one beat of the loop.</summary>
    public int BeatSamples { get; }

    /// <summary>Samples of the whole loop.</summary>
    public int Length => Layers[0].Length;

    public string FinaleName { get; }

    public int SampleRate { get; }
}
