namespace FeverBoard.Platform.Audio;

/// <summary>
/// A sound output whose device is opened on another thread, so that the game's first frame does not wait for it.
/// Until the opening has finished, a sound asked to play is dropped (it belongs to a moment already gone by the time
/// the device could play it) and a clip to load is kept for the device. The first call after the opening has
/// finished takes the device over on the calling thread, loads the kept clips into it, and from then on passes every
/// call straight through; an opening that failed leaves the output silent, with one line through
/// <c>onFailure</c>. Main thread only, like every output; only the opening runs elsewhere.
/// </summary>
public sealed class DeferredSoundOutput : ISoundOutput, IDisposable
{
    private readonly Task<ISoundOutput> _opening;
    private readonly Action<Exception> _onFailure;
    private List<SoundClip>? _kept;
    private SoundMix? _keptMix;
    private MusicTrack? _keptTrack;
    private MusicCue? _keptCue;
    private bool _keptPaused;
    private ISoundOutput? _output;
    private bool _settled;
    private bool _disposed;

    /// <param name="opening">Opens the device and returns it; the output touches it only once this has finished.</param>
    /// <param name="onFailure">Told, once and on the main thread, why the opening failed.</param>
    public DeferredSoundOutput(Task<ISoundOutput> opening, Action<Exception> onFailure)
    {
        ArgumentNullException.ThrowIfNull(opening);
        ArgumentNullException.ThrowIfNull(onFailure);
        _opening = opening;
        _onFailure = onFailure;
    }

    /// <summary>Whether the device has been taken over (successfully or not); calls before then do not reach it.</summary>
    internal bool IsSettled => _settled;

    /// <summary>The device taken over, or null while it opens or when its opening failed.</summary>
    public ISoundOutput? Output => Settle();

    public void Load(SoundClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (Settle() is { } output)
        {
            output.Load(clip);
            return;
        }
        if (_settled)
        {
            return;
        }
        _kept ??= [];
        // A later clip under the same name replaces the earlier one, as it would in the device.
        _kept.RemoveAll(k => k.Name == clip.Name);
        _kept.Add(clip);
    }

    public void Play(string name, float volume = 1f, float pitch = 1f) => Settle()?.Play(name, volume, pitch);

    // The volumes, the music and its cue are settings rather than moments: the latest of each is kept for the device.
    public void SetMix(SoundMix mix)
    {
        if (Settle() is { } output)
        {
            output.SetMix(mix);
        }
        else if (!_settled)
        {
            _keptMix = mix;
        }
    }

    public void LoadMusic(MusicTrack track)
    {
        ArgumentNullException.ThrowIfNull(track);
        if (Settle() is { } output)
        {
            output.LoadMusic(track);
        }
        else if (!_settled)
        {
            _keptTrack = track;
        }
    }

    public void SetMusic(MusicCue cue)
    {
        if (Settle() is { } output)
        {
            output.SetMusic(cue);
        }
        else if (!_settled)
        {
            _keptCue = cue;
        }
    }

    public void SetPaused(bool paused)
    {
        if (Settle() is { } output)
        {
            output.SetPaused(paused);
        }
        else if (!_settled)
        {
            _keptPaused = paused;
        }
    }

    public void Advance() => Settle()?.Advance();

    /// <summary>
    /// Waits up to <paramref name="patience"/> for an opening still under way, then releases the device (when it
    /// is disposable). An opening that outlasts the wait is left to the process's end rather than holding up the exit.
    /// </summary>
    public void Dispose(TimeSpan patience)
    {
        if (_disposed)
        {
            return;
        }
        try
        {
#pragma warning disable RS0030 // At shutdown, not in a frame: the device's opening gets a bounded wait to finish.
            _opening.Wait(patience);
#pragma warning restore RS0030
        }
        catch (AggregateException)
        {
            // Reported by Settle below, like a failure seen during the run.
        }
        ISoundOutput? output = Settle();
        _disposed = true;
        // Whatever comes after, even an opening that finishes late, no longer reaches a device.
        _settled = true;
        _output = null;
        (output as IDisposable)?.Dispose();
    }

    /// <summary>Releases the device, waiting a few seconds at most for an opening still under way.</summary>
    public void Dispose() => Dispose(TimeSpan.FromSeconds(5));

    private ISoundOutput? Settle()
    {
        if (_settled || !_opening.IsCompleted)
        {
            return _output;
        }
        _settled = true;
        if (_opening.IsCompletedSuccessfully)
        {
#pragma warning disable RS0030 // The opening has completed: this reads its result without blocking.
            _output = _opening.Result;
#pragma warning restore RS0030
            if (_kept is { } kept)
            {
                _kept = null;
                foreach (SoundClip clip in kept)
                {
                    _output.Load(clip);
                }
            }
            if (_keptTrack is { } track)
            {
                _output.LoadMusic(track);
            }
            if (_keptMix is { } mix)
            {
                _output.SetMix(mix);
            }
            if (_keptCue is { } cue)
            {
                _output.SetMusic(cue);
            }
            if (_keptPaused)
            {
                _output.SetPaused(true);
            }
            (_keptTrack, _keptMix, _keptCue, _keptPaused) = (null, null, null, false);
        }
        else
        {
            (_kept, _keptTrack, _keptMix, _keptCue) = (null, null, null, null);
            _onFailure(_opening.Exception?.GetBaseException() ?? new OperationCanceledException("The audio device's opening was cancelled."));
        }
        return _output;
    }
}
