using FeverBoard.Platform.Audio;
using static FeverBoard.Platform.Audio.SoundSynth;

namespace FeverBoard.Game.Audio;

/// <summary>
/// The ride's music, made from the same oscillators as the effects and in the key of the win's fanfare (C major):
/// eight bars of C, A minor, F and G at 126 beats a minute, in four layers that the fever brings in. The base is a
/// kick and a bass; then claps and a soft pad; then the gate chime's bright arpeggio; at full fever a square lead
/// and hats.
/// </summary>
internal static class CGameMusicRecipe
{
    public const int BeatsPerMinute = 126;
    public const int BeatSamples = SampleRate * 60 / BeatsPerMinute;
    private const int Bars = 8;
    private const int BeatsPerBar = 4;
    private const int LoopSamples = BeatSamples * BeatsPerBar * Bars;
    private const float Beat = 60f / BeatsPerMinute;

    // Roots, for the bass, then the chord tones above middle C's octave, one chord a bar.
    private static readonly int[] Roots = [36, 33, 41, 43];
    private static readonly int[][] Chords = [[60, 64, 67], [57, 60, 64], [53, 57, 60], [55, 59, 62]];

    // Eight eighth notes a bar, 0 a rest; the second four bars answer the first.
    private static readonly int[] Lead =
    [
        72, 0, 76, 79, 76, 0, 74, 72,
        69, 0, 72, 76, 74, 72, 71, 69,
        65, 69, 72, 0, 74, 72, 69, 0,
        67, 71, 74, 79, 77, 74, 71, 67,
        79, 0, 76, 72, 76, 79, 84, 0,
        81, 0, 76, 72, 72, 74, 76, 0,
        77, 76, 74, 72, 69, 72, 74, 0,
        74, 0, 71, 67, 71, 74, 79, 0,
    ];

    /// <summary>The music, ending in <paramref name="finaleName"/> (the win's fanfare) on a beat.</summary>
    public static MusicTrack Make(string finaleName) =>
        new([Finish(Base()), Finish(Claps()), Finish(Arpeggio()), Finish(LeadAndHats())], BeatSamples, finaleName);

    private static float[] Base()
    {
        float[] mix = Loop();
        for (int beat = 0; beat < Bars * BeatsPerBar; beat++)
        {
            Place(mix, Tone(Wave.Sine, 150f, 45f, 0.28f, attack: 0.002f, decay: 7f, gain: 0.34f), beat * Beat);
            Place(mix, Noise(0.02f, 4000f, 1000f, seed: 3, decay: 20f, gain: 0.08f), beat * Beat);
        }
        for (int eighth = 0; eighth < Bars * BeatsPerBar * 2; eighth++)
        {
            int root = Roots[eighth / 8 % Roots.Length] + (eighth % 4 == 2 ? 12 : 0);
            Place(mix, Tone(Wave.Triangle, Hz(root), Hz(root), Beat * 0.45f, attack: 0.004f, decay: 4f, gain: 0.26f), eighth * Beat / 2f);
        }
        return mix;
    }

    private static float[] Claps()
    {
        float[] mix = Loop();
        for (int bar = 0; bar < Bars; bar++)
        {
            float at = bar * BeatsPerBar * Beat;
            foreach (int note in Chords[bar % Chords.Length])
            {
                Place(mix, Tone(Wave.Triangle, Hz(note), Hz(note), BeatsPerBar * Beat, attack: 0.08f, decay: 2.5f, gain: 0.09f), at);
            }
            foreach (int beat in (ReadOnlySpan<int>)[1, 3])
            {
                Place(mix, Noise(0.16f, 3200f, 1400f, seed: 17 + beat, attack: 0.001f, decay: 9f, gain: 0.28f), at + (beat * Beat));
            }
        }
        return mix;
    }

    private static float[] Arpeggio()
    {
        float[] mix = Loop();
        ReadOnlySpan<int> order = [0, 1, 2, 1];
        for (int sixteenth = 0; sixteenth < Bars * BeatsPerBar * 4; sixteenth++)
        {
            int[] chord = Chords[sixteenth / 16 % Chords.Length];
            int note = chord[order[sixteenth % order.Length]] + 12;
            Place(mix, Tone(Wave.Sine, Hz(note), Hz(note), 0.14f, attack: 0.002f, decay: 7f, gain: 0.17f), sixteenth * Beat / 4f);
        }
        return mix;
    }

    private static float[] LeadAndHats()
    {
        float[] mix = Loop();
        for (int eighth = 0; eighth < Lead.Length; eighth++)
        {
            float at = eighth * Beat / 2f;
            if (Lead[eighth] is int note and > 0)
            {
                Place(mix, Tone(Wave.Square, Hz(note), Hz(note), Beat * 0.45f, attack: 0.005f, decay: 3f, gain: 0.13f), at);
            }
            if (eighth % 2 == 1)
            {
                Place(mix, Noise(0.05f, 9000f, 7000f, seed: 29, decay: 12f, gain: 0.16f), at);
            }
        }
        return mix;
    }

    private static float Hz(int midiNote) => 440f * MathF.Pow(2f, (midiNote - 69) / 12f);

    private static float[] Loop() => new float[LoopSamples];

    /// <summary>Mixes <paramref name="part"/> in at <paramref name="atSeconds"/>; what runs past the loop's end comes round to its start.</summary>
    private static void Place(float[] loop, float[] part, float atSeconds)
    {
        int start = (int)MathF.Round(atSeconds * SampleRate);
        for (int i = 0; i < part.Length; i++)
        {
            loop[(start + i) % loop.Length] += part[i];
        }
    }

    /// <summary>16-bit samples at the layer's own level: the layers are balanced against each other, so none is normalised.</summary>
    private static short[] Finish(float[] layer)
    {
        var samples = new short[layer.Length];
        for (int i = 0; i < layer.Length; i++)
        {
            samples[i] = (short)Math.Clamp(MathF.Round(layer[i] * short.MaxValue), -short.MaxValue, short.MaxValue);
        }
        return samples;
    }
}
