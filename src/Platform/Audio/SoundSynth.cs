namespace FeverBoard.Platform.Audio;

/// <summary>
/// Makes short sound effects from oscillators and noise, so the game ships no audio files: tones that glide from
/// one pitch to another under an attack-decay envelope, noise bursts through a one-pole low-pass filter, and
/// mixes of them placed in time. Every function is pure: the same arguments give the same samples.
/// </summary>
public static class SoundSynth
{
    /// <summary>Samples per second of every clip made here.</summary>
    public const int SampleRate = 44_100;

    /// <summary>The shape of an oscillator's wave.</summary>
    public enum Wave
    {
        Sine,
        Square,
        Triangle,
        Saw,
    }

    /// <summary>
    /// A tone of <paramref name="seconds"/> gliding exponentially from <paramref name="startHz"/> to
    /// <paramref name="endHz"/>, rising over <paramref name="attack"/> seconds and then decaying exponentially.
    /// </summary>
    public static float[] Tone(Wave wave, float startHz, float endHz, float seconds, float attack = 0.005f, float decay = 6f, float gain = 0.6f)
    {
        int n = Count(seconds);
        var output = new float[n];
        double phase = 0;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)SampleRate;
            float u = n > 1 ? i / (float)(n - 1) : 0f;
            double hz = startHz * Math.Pow(endHz / (double)startHz, u);
            phase += hz / SampleRate;
            phase -= Math.Floor(phase);
            output[i] = Oscillator(wave, phase) * Envelope(t, seconds, attack, decay) * gain;
        }
        return output;
    }

    /// <summary>
    /// White noise of <paramref name="seconds"/> through a low-pass filter whose cut-off glides from
    /// <paramref name="startCutoffHz"/> to <paramref name="endCutoffHz"/>, under the same envelope as a tone.
    /// </summary>
    public static float[] Noise(float seconds, float startCutoffHz, float endCutoffHz, int seed, float attack = 0.002f, float decay = 10f, float gain = 0.7f)
    {
        int n = Count(seconds);
        var output = new float[n];
        uint state = (uint)seed | 1u;
        float low = 0f;
        for (int i = 0; i < n; i++)
        {
            state ^= state << 13;
            state ^= state >> 17;
            state ^= state << 5;
            float white = ((state >> 8) * (2f / 16_777_216f)) - 1f;
            float u = n > 1 ? i / (float)(n - 1) : 0f;
            float cutoff = startCutoffHz + ((endCutoffHz - startCutoffHz) * u);
            float k = 1f - MathF.Exp(-MathF.Tau * cutoff / SampleRate);
            low += (white - low) * k;
            output[i] = low * Envelope(i / (float)SampleRate, seconds, attack, decay) * gain;
        }
        return output;
    }

    /// <summary>Adds <paramref name="part"/> into <paramref name="target"/> from <paramref name="atSeconds"/>, growing nothing: what falls past the end is cut.</summary>
    public static float[] MixInto(float[] target, float[] part, float atSeconds)
    {
        ArgumentNullException.ThrowIfNull(target);
        ArgumentNullException.ThrowIfNull(part);
        int start = Math.Max(0, Count(atSeconds));
        for (int i = 0; i < part.Length && start + i < target.Length; i++)
        {
            target[start + i] += part[i];
        }
        return target;
    }

    /// <summary>A silent buffer of <paramref name="seconds"/>, to mix parts into.</summary>
    public static float[] Silence(float seconds) => new float[Count(seconds)];

    /// <summary>
    /// A finished clip: the mix scaled down only if it would clip, a 4 ms fade at the end against clicks, and
    /// converted to 16-bit samples.
    /// </summary>
    public static SoundClip Finish(string name, float[] mix)
    {
        ArgumentNullException.ThrowIfNull(mix);
        float peak = 0f;
        foreach (float s in mix)
        {
            peak = MathF.Max(peak, MathF.Abs(s));
        }
        float scale = peak > 0.95f ? 0.95f / peak : 1f;
        int fade = Math.Min(mix.Length, Count(0.004f));
        var samples = new short[mix.Length];
        for (int i = 0; i < mix.Length; i++)
        {
            float tail = i >= mix.Length - fade ? (mix.Length - 1 - i) / (float)Math.Max(1, fade) : 1f;
            samples[i] = (short)Math.Clamp(MathF.Round(mix[i] * scale * tail * short.MaxValue), short.MinValue, short.MaxValue);
        }
        return new SoundClip(name, samples);
    }

    private static int Count(float seconds) => float.IsFinite(seconds) && seconds > 0f ? (int)MathF.Round(seconds * SampleRate) : 0;

    private static float Envelope(float t, float length, float attack, float decay)
    {
        float rise = attack > 0f ? MathF.Min(1f, t / attack) : 1f;
        return rise * MathF.Exp(-decay * MathF.Max(0f, t - attack) / MathF.Max(length, 1e-3f));
    }

    private static float Oscillator(Wave wave, double phase) => wave switch
    {
        Wave.Square => phase < 0.5 ? 0.7f : -0.7f,
        Wave.Triangle => (float)(phase < 0.5 ? (4 * phase) - 1 : 3 - (4 * phase)),
        Wave.Saw => (float)((2 * phase) - 1) * 0.6f,
        _ => MathF.Sin((float)(phase * Math.Tau)),
    };
}
