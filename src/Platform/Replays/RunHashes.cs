using System.Globalization;
using FeverBoard.Platform.Diagnostics;
using FeverBoard.Platform.Scenes;

namespace FeverBoard.Platform.Replays;

/// <summary>
/// What a host does with the engine's state hash after each frame: writes it to a hash log ("frame hash" a line, the
/// hash in 16 hex digits), lets a recorder note its checks, and compares a replay with the checks of its recording,
/// stopping at the first that differs. Hashes only the frames something needs; allocates nothing per frame.
/// </summary>
public sealed class RunHashes : IDisposable
{
    private readonly Engine _engine;
    private readonly TextWriter? _log;
    private readonly RunRecorder? _recorder;
    private readonly IReadOnlyList<HashCheck>? _checks;
    private readonly string _replayName;
    private int _nextCheck;

    /// <param name="engine">The engine whose frames are hashed.</param>
    /// <param name="log">Where each frame's line goes, or null; disposed with this.</param>
    /// <param name="recorder">A recorder to note its checks, or null.</param>
    /// <param name="replay">A recording being played back, whose checks are compared, or null.</param>
    /// <param name="replayName">How messages name the recording (its path).</param>
    public RunHashes(Engine engine, TextWriter? log = null, RunRecorder? recorder = null, RunRecording? replay = null, string replayName = "the replay")
    {
        ArgumentNullException.ThrowIfNull(engine);
        _engine = engine;
        _log = log;
        _recorder = recorder;
        _checks = replay?.Checks;
        _replayName = replayName;
    }

    /// <summary>Checks of the recording met so far, all equal.</summary>
    public int ChecksPassed { get; private set; }

    /// <summary>The checks the recording carries; 0 for one made before recordings carried them.</summary>
    public int ChecksTotal => _checks?.Count ?? 0;

    /// <summary>The sentence saying where the replay parted from its recording, once it has; else null.</summary>
    public string? Parting { get; private set; }

    /// <summary>
    /// Call after each frame, once its loads and destructions are done. False once the replay has parted from its
    /// recording (see <see cref="Parting"/>): the host stops, since every later frame would differ too.
    /// </summary>
    public bool AfterFrame()
    {
        long frame = _engine.HostFrames;
        bool checking = _checks is not null && _nextCheck < _checks.Count && _checks[_nextCheck].Frame == frame;
        if (_log is null && !checking)
        {
            _recorder?.AfterFrame();
            return Parting is null;
        }
        ulong hash = EngineStateHash.Of(_engine);
        if (_log is not null)
        {
            Span<char> line = stackalloc char[40];
            frame.TryFormat(line, out int n, default, CultureInfo.InvariantCulture);
            line[n++] = ' ';
            hash.TryFormat(line[n..], out int m, "x16", CultureInfo.InvariantCulture);
            n += m;
            _log.WriteLine(line[..n]);
        }
        _recorder?.AfterFrame();
        if (checking)
        {
            HashCheck expected = _checks![_nextCheck++];
            if (expected.Hash == hash)
            {
                ChecksPassed++;
            }
            else if (Parting is null)
            {
                long since = _nextCheck >= 2 ? _checks[_nextCheck - 2].Frame : 0;
                Parting = string.Create(CultureInfo.InvariantCulture,
                    $"The replay {_replayName} parted from its recording between frames {since + 1} and {frame}: the state hash after frame {frame} is {hash:x16} where the recording has {expected.Hash:x16}.");
            }
        }
        return Parting is null;
    }

    public void Dispose() => _log?.Dispose();
}
