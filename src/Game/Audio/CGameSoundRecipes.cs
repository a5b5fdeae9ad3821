using FeverBoard.Platform.Audio;
using static FeverBoard.Platform.Audio.SoundSynth;

namespace FeverBoard.Game.Audio;

/// <summary>How each of the game's sounds is made from tones and noise (frequencies in Hz, times in seconds).</summary>
internal static class CGameSoundRecipes
{
    public static SoundClip Make(ESound sound, string name) => Finish(name, sound switch
    {
        // A bright two-note chime; the player raises its pitch with the fever level.
        ESound.eGateMatch => Layer(0.45f,
            (Tone(Wave.Sine, 880f, 880f, 0.45f, decay: 7f, gain: 0.5f), 0f),
            (Tone(Wave.Triangle, 1320f, 1320f, 0.4f, decay: 8f, gain: 0.3f), 0.06f),
            (Tone(Wave.Sine, 2640f, 2640f, 0.2f, decay: 10f, gain: 0.12f), 0.06f)),
        // A dull, falling thud.
        ESound.eMismatch => Layer(0.35f,
            (Tone(Wave.Sine, 160f, 55f, 0.35f, decay: 6f, gain: 0.8f), 0f),
            (Noise(0.15f, 900f, 200f, seed: 11, gain: 0.5f), 0f)),
        // Glass: a hiss falling from bright to dark, with a few high glints.
        ESound.eShatter => Layer(0.6f,
            (Noise(0.6f, 9000f, 1500f, seed: 23, decay: 7f, gain: 0.7f), 0f),
            (Tone(Wave.Sine, 3100f, 2900f, 0.2f, decay: 9f, gain: 0.15f), 0.02f),
            (Tone(Wave.Sine, 4200f, 3900f, 0.15f, decay: 9f, gain: 0.12f), 0.07f)),
        ESound.eJump => Layer(0.25f,
            (Tone(Wave.Square, 260f, 720f, 0.22f, attack: 0.01f, decay: 4f, gain: 0.25f), 0f),
            (Noise(0.12f, 2500f, 4000f, seed: 5, gain: 0.2f), 0f)),
        ESound.eLand => Layer(0.3f,
            (Noise(0.25f, 1400f, 250f, seed: 31, decay: 9f, gain: 0.8f), 0f),
            (Tone(Wave.Sine, 120f, 60f, 0.2f, decay: 6f, gain: 0.5f), 0f)),
        // An upward arpeggio and a shimmer.
        ESound.eFeverFull => Arpeggio(Wave.Triangle, [523.25f, 659.25f, 783.99f, 1046.5f, 1318.5f], 0.07f, 0.35f, 0.4f),
        // A short fanfare: a rising major triad, then the octave held.
        ESound.eWinFanfare => Layer(1.6f,
            (Arpeggio(Wave.Saw, [392f, 523.25f, 659.25f], 0.14f, 0.3f, 0.45f), 0f),
            (Tone(Wave.Saw, 783.99f, 783.99f, 1.1f, attack: 0.02f, decay: 3f, gain: 0.4f), 0.42f),
            (Tone(Wave.Triangle, 392f, 392f, 1.1f, attack: 0.02f, decay: 3f, gain: 0.35f), 0.42f)),
        // A crowd: several bands of noise swelling and fading at slightly different times.
        ESound.eCheer => Layer(1.8f,
            (Noise(1.6f, 1800f, 1200f, seed: 41, attack: 0.25f, decay: 3f, gain: 0.45f), 0f),
            (Noise(1.4f, 3200f, 2200f, seed: 43, attack: 0.3f, decay: 3.5f, gain: 0.3f), 0.15f),
            (Noise(1.2f, 900f, 700f, seed: 47, attack: 0.2f, decay: 3f, gain: 0.35f), 0.3f)),
        ESound.eClick => Layer(0.05f,
            (Tone(Wave.Sine, 1800f, 1200f, 0.05f, attack: 0.001f, decay: 12f, gain: 0.5f), 0f)),
        _ => Silence(0.01f),
    });

    private static float[] Layer(float seconds, params (float[] Part, float At)[] parts)
    {
        float[] mix = Silence(seconds);
        foreach ((float[] part, float at) in parts)
        {
            MixInto(mix, part, at);
        }
        return mix;
    }

    private static float[] Arpeggio(Wave wave, float[] notes, float step, float noteLength, float gain)
    {
        float[] mix = Silence((step * (notes.Length - 1)) + noteLength);
        for (int i = 0; i < notes.Length; i++)
        {
            MixInto(mix, Tone(wave, notes[i], notes[i], noteLength, decay: 5f, gain: gain), i * step);
        }
        return mix;
    }
}
