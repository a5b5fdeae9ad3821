using FeverBoard.Game.Core;
using FeverBoard.Platform.Audio;
using FeverBoard.Platform.Scenes;
using FeverBoard.Platform.Storage;

namespace FeverBoard.Game.Audio;

/// <summary>
/// The game's sounds and music: made in code once at start-up (no audio files ship), played through the engine's
/// sound output while the stored sound switch <see cref="Config.m_Sound"/> is on, at the stored volumes. A headless
/// engine without an output skips every call.
/// </summary>
public static class CGameSound
{
    private static readonly string[] Names = BuildNames();

    /// <summary>The name a sound is loaded and played under.</summary>
    public static string NameOf(ESound sound) => Names[(int)sound];

    /// <summary>Whether the stored switch lets sounds play.</summary>
    public static bool SoundOn => CSaveManager.m_config.m_Sound != 0;

    /// <summary>Makes every sound and the music and loads them into <paramref name="output"/>.</summary>
    public static void LoadAll(ISoundOutput output)
    {
        LoadAll(output, MakeAll());
        ArgumentNullException.ThrowIfNull(output);
        output.LoadMusic(MakeMusic());
    }

    /// <summary>Synthesises the music; pure computation, like <see cref="MakeAll"/>.</summary>
    public static MusicTrack MakeMusic() => CGameMusicRecipe.Make(NameOf(ESound.eWinFanfare));

    /// <summary>The fever at which each layer of the music above its base comes in; it drops out again below it.</summary>
    public static ReadOnlySpan<int> MusicLayerFever => LayerFever;

    private static readonly int[] LayerFever = [33, 66, 99];

    /// <summary>
    /// The volumes the stored settings ask for: silence while the sound switch is off, else each slider's percentage
    /// on a square taper, so that the slider's middle sounds about half as loud rather than barely quieter.
    /// </summary>
    public static SoundMix MixOf(Config config)
    {
        ArgumentNullException.ThrowIfNull(config);
        return config.m_Sound == 0
            ? SoundMix.Silent
            : new SoundMix(Taper(config.m_MasterVolume), Taper(config.m_MusicVolume), Taper(config.m_EffectsVolume));
    }

    /// <summary>The gain of a volume of <paramref name="percent"/> (clamped to 0 to 100).</summary>
    public static float Taper(int percent)
    {
        float v = Math.Clamp(percent, 0, 100) / 100f;
        return v * v;
    }

    /// <summary>
    /// Tells the music what the ride is doing: it plays while <paramref name="playing"/>, with a layer more for each
    /// step of <see cref="MusicLayerFever"/> that <paramref name="fever"/> has reached, at a speed that follows the
    /// time scale (the slow hover's slow motion slows it, towards half speed, and a stopped game holds it).
    /// </summary>
    public static void FollowMusic(Engine engine, int fever, bool playing)
    {
        ArgumentNullException.ThrowIfNull(engine);
        if (engine.Audio is not { } output)
        {
            return;
        }
        SyncMix(output);
        int layers = 0;
        foreach (int step in MusicLayerFever)
        {
            if (fever >= step)
            {
                layers++;
            }
        }
        output.SetMusic(new MusicCue(playing, layers, MusicRate(engine.Time.TimeScale)));
    }

    /// <summary>The music's speed at a time scale: 1 at full speed, down to half speed as the scale nears 0, and still at 0.</summary>
    public static float MusicRate(float timeScale) =>
        timeScale <= 0f || !float.IsFinite(timeScale) ? 0f : 0.5f + (0.5f * MathF.Min(1f, timeScale));

    /// <summary>Sets one of the stored volumes (clamped to 0 to 100), heard at once; <see cref="CSaveManager.SaveSettings"/> stores it.</summary>
    public static void SetVolume(Engine engine, EVolume which, int percent)
    {
        ArgumentNullException.ThrowIfNull(engine);
        percent = Math.Clamp(percent, 0, 100);
        Config config = CSaveManager.m_config;
        switch (which)
        {
            case EVolume.eMaster:
                config.m_MasterVolume = percent;
                break;
            case EVolume.eMusic:
                config.m_MusicVolume = percent;
                break;
            case EVolume.eEffects:
                config.m_EffectsVolume = percent;
                break;
            default:
                return;
        }
        if (engine.Audio is { } output)
        {
            SyncMix(output);
        }
    }

    /// <summary>One of the stored volumes.</summary>
    public static int VolumeOf(EVolume which) => which switch
    {
        EVolume.eMaster => CSaveManager.m_config.m_MasterVolume,
        EVolume.eMusic => CSaveManager.m_config.m_MusicVolume,
        EVolume.eEffects => CSaveManager.m_config.m_EffectsVolume,
        _ => 0,
    };

    // The mix last handed to an output, so that it is sent again only when the settings or the output change.
    [ThreadStatic]
    private static ISoundOutput? t_MixOutput;

    [ThreadStatic]
    private static SoundMix t_MixSent;

    private static void SyncMix(ISoundOutput output)
    {
        SoundMix mix = MixOf(CSaveManager.m_config);
        if (ReferenceEquals(t_MixOutput, output) && t_MixSent == mix)
        {
            return;
        }
        t_MixOutput = output;
        t_MixSent = mix;
        output.SetMix(mix);
    }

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
        if (engine.Audio is not { } output)
        {
            return;
        }
        SyncMix(output);
        if (!SoundOn || sound is < 0 or >= ESound.eMax)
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
        if (engine.Audio is { } output)
        {
            SyncMix(output);
        }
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
