using FeverBoard.Platform.Audio;
using FeverBoard.Platform.Input;

namespace FeverBoard.Platform.Scenes;

public sealed partial class Engine
{
    /// <summary>The fixed step of a catch-up frame: a sixtieth of a second, as a host at its target rate steps.</summary>
    public const float CatchUpStep = 1f / 60f;

    private CatchUpRequest? _catchUp;

    /// <summary>Frames are being run unseen by <see cref="RequestCatchUp"/>: nothing is drawn, heard or recorded.</summary>
    public bool CatchingUp { get; private set; }

    /// <summary>
    /// Asks the next <see cref="Frame"/> to run, before its own work, fixed frames of <see cref="CatchUpStep"/> with
    /// <paramref name="pointer"/> in place of the live pointer, no buttons, no rendering, sound or tickers, until
    /// <paramref name="reached"/> holds after a frame or <paramref name="maxFrames"/> have run; then
    /// <paramref name="finished"/> is told whether it was reached and the frame goes on with the live input. A
    /// deterministic run therefore reaches exactly the state it would reach when played through by that pointer, and
    /// the player sees no frame of the way there. A later request replaces an earlier one not yet run.
    /// </summary>
    /// <exception cref="ArgumentOutOfRangeException"><paramref name="maxFrames"/> is not positive.</exception>
    public void RequestCatchUp(IPointerSource pointer, Func<bool> reached, int maxFrames, Action<bool>? finished = null)
    {
        ArgumentNullException.ThrowIfNull(pointer);
        ArgumentNullException.ThrowIfNull(reached);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(maxFrames);
        _catchUp = new CatchUpRequest(pointer, reached, maxFrames, finished);
    }

    /// <summary>Frames the last catch-up ran; 0 before any.</summary>
    public int LastCatchUpFrames { get; private set; }

    private long _caughtUpFrames;

    /// <summary>
    /// The frames the host has run: <see cref="Timing.GameTime.FrameCount"/> without those of catch-ups, so a
    /// host that runs a set number of frames (or a replay's) counts its own.
    /// </summary>
    public long HostFrames => Time.FrameCount - _caughtUpFrames;

    private void RunCatchUp()
    {
        CatchUpRequest request = _catchUp!;
        _catchUp = null;
        IPointerSource? livePointer = Input.Source;
        IButtonSource? liveButtons = Buttons.Source;
        Action? render = Render;
        ISoundOutput? audio = Audio;
        Scene scene = ActiveScene;
        int frames = 0;
        bool reached = false;
        CatchingUp = true;
        try
        {
            Input.Source = request.Pointer;
            Buttons.Source = null;
            Render = null;
            Audio = audio is null ? null : new MutedOutput(audio);
            // A scene load or a pause asked for on the way ends the catch-up: the run is no longer on its way there.
            while (frames < request.MaxFrames && !Paused && ReferenceEquals(ActiveScene, scene))
            {
                StepFrame(CatchUpStep);
                frames++;
                if (request.Reached())
                {
                    reached = true;
                    break;
                }
            }
        }
        finally
        {
            CatchingUp = false;
            Input.Source = livePointer;
            Buttons.Source = liveButtons;
            Render = render;
            Audio = audio;
            LastCatchUpFrames = frames;
            _caughtUpFrames += frames;
        }
        request.Finished?.Invoke(reached);
    }

    private sealed record CatchUpRequest(IPointerSource Pointer, Func<bool> Reached, int MaxFrames, Action<bool>? Finished);

    // Sounds asked for on the way are dropped; the music's cue and the mix, which are sent every frame and stand
    // rather than play once, still reach the output.
    private sealed class MutedOutput(ISoundOutput inner) : ISoundOutput
    {
        public void Load(SoundClip clip) => inner.Load(clip);

        public void Play(string name, float volume = 1f, float pitch = 1f)
        {
        }

        public void SetMix(SoundMix mix) => inner.SetMix(mix);

        public void LoadMusic(MusicTrack track) => inner.LoadMusic(track);

        public void SetMusic(MusicCue cue) => inner.SetMusic(cue);
    }
}
