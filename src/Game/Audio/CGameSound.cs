using FeverBoard.Game.Core;
using FeverBoard.Platform.Audio;
using FeverBoard.Platform.Scenes;
using FeverBoard.Platform.Storage;

namespace FeverBoard.Game.Audio;

/// <summary>
/// The game's sounds: made in code once at start-up (no audio files ship), played through the engine's sound
/// output while the stored sound switch <see cref="Config.m_Sound"/> is on. A headless engine has no output, so
/// every call is then skipped.
/// </summary>
public static class CGameSound
{
    private static readonly string[] Names = BuildNames();

    /// <summary>The name a sound is loaded and played under.</summary>
    public static string NameOf(ESound sound) => Names[(int)sound];

    /// <summary>Whether the stored switch lets sounds play.</summary>
    public static bool SoundOn => CSaveManager.m_config.m_Sound != 0;

    /// <summary>Makes every sound and loads it into <paramref name="output"/>.</summary>
    public static void LoadAll(ISoundOutput output) => LoadAll(output, MakeAll());

    /// <summary>
    /// Synthesises every sound of the game, in <see cref="ESound"/> order. Pure computation, so a host may do it
    /// on another thread while its window and audio device open.
    /// </summary>
    public static SoundClip[] MakeAll()
    {
        var clips = new SoundClip[(int)ESound.eMax];
        for (int i = 0; i < clips.Length; i++)
        {
            clips[i] = CGameSoundRecipes.Make((ESound)i, Names[i]);
        }
        return clips;
    }

    /// <summary>Hands sounds made by <see cref="MakeAll"/> to <paramref name="output"/>.</summary>
    public static void LoadAll(ISoundOutput output, IReadOnlyList<SoundClip> clips)
    {
        ArgumentNullException.ThrowIfNull(output);
        ArgumentNullException.ThrowIfNull(clips);
        foreach (SoundClip clip in clips)
        {
            output.Load(clip);
        }
    }

    // When each sound last started, in game seconds, for the engine that played it last (tests run engines side by side).
    [ThreadStatic]
    private static Engine? t_LastEngine;

    [ThreadStatic]
    private static double[]? t_LastPlayed;

    /// <summary>
    /// Plays <paramref name="sound"/> when the engine has an output and the sound switch is on, unless the same
    /// sound started less than <paramref name="minInterval"/> seconds of game time ago.
    /// </summary>
    public static void Play(Engine engine, ESound sound, float pitch = 1f, float volume = 1f, float minInterval = 0f)
    {
        ArgumentNullException.ThrowIfNull(engine);
        if (engine.Audio is not { } output || !SoundOn || sound is < 0 or >= ESound.eMax)
        {
            return;
        }
        if (!ReferenceEquals(t_LastEngine, engine) || t_LastPlayed is null)
        {
            t_LastEngine = engine;
            t_LastPlayed = new double[(int)ESound.eMax];
            Array.Fill(t_LastPlayed, double.NegativeInfinity);
        }
        double now = engine.Time.Time;
        if (now - t_LastPlayed[(int)sound] < minInterval)
        {
            return;
        }
        t_LastPlayed[(int)sound] = now;
        output.Play(Names[(int)sound], volume, pitch);
    }

    /// <summary>
    /// Flips the sound switch and stores the settings record: through the save manager when one is loaded (it
    /// writes both records), else the settings record alone, so the progress record is never overwritten with defaults.
    /// </summary>
    public static void ToggleSound(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        CSaveManager.m_config.m_Sound = SoundOn ? 0 : 1;
        CSaveManager.SaveSettings(engine);
        if (SoundOn)
        {
            Play(engine, ESound.eClick);
        }
    }

    private static string[] BuildNames()
    {
        var names = new string[(int)ESound.eMax];
        for (int i = 0; i < names.Length; i++)
        {
            names[i] = ((ESound)i).ToString();
        }
        return names;
    }
}
