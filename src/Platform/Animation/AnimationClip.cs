using FeverBoard.Platform.Scenes.Files;
using FeverBoard.Platform.Diagnostics;

namespace FeverBoard.Platform.Animation;

/// <summary>
/// An animation clip as data: key-frame tracks of child transforms and events at times. Treat it as read-only once
/// an animator plays it; the prepared form is made once.
/// </summary>
public sealed class AnimationClip
{
    [AssetField("name")]
    private string _name = "";

    [AssetField("length")]
    private float _length;

    /// <summary>Key-frame tracks, at most one per property of a path (both rotation kinds count as one; each component float is one).</summary>
    [AssetField("tracks")]
    public List<AnimationTrack> Tracks = [];

    /// <summary>Calls made when playback passes their times.</summary>
    [AssetField("events")]
    public List<AnimationEvent> Events = [];

    private PreparedTrack[]? _prepared;
    private AnimationEvent[] _sortedEvents = [];
    private float _preparedLength;

    /// <summary>The clip's name, as states and the game's clip lists refer to it.</summary>
    public string Name
    {
        get => _name;
        set => _name = value;
    }

    /// <summary>Length of one loop in seconds: the given length, or else the time of the last key or event.</summary>
    public float Length
    {
        // Read for every clip of every playing state each frame: the prepared case stays small enough to inline.
        get => _prepared is not null ? _preparedLength : UnpreparedLength();
        set
        {
            if (_prepared is not null)
            {
                throw new InvalidOperationException($"{this} is already played by an animator; its length is fixed.");
            }
            _length = value;
        }
    }

    private float UnpreparedLength()
    {
        if (_length > 0f)
        {
            return _length;
        }
        float last = 0f;
        foreach (AnimationTrack t in Tracks)
        {
            foreach (AnimationKey k in t.Keys)
            {
                last = MathF.Max(last, k.Time);
            }
        }
        foreach (AnimationEvent e in Events)
        {
            last = MathF.Max(last, e.Time);
        }
        return last;
    }

    public override string ToString() => $"clip '{Name}' ({Length} s)";

    /// <summary>Reads a clip asset; its name defaults to the file's name. Throws <see cref="SceneFileException"/> naming the file, the line and the JSON path.</summary>
    internal static AnimationClip FromJson(string json, string fileName)
    {
        AnimationClip clip = AssetReader.Read<AnimationClip>(json, fileName, out AssetSource source);
        if (clip.Name.Length == 0)
        {
            clip.Name = AnimationAssets.AssetName(fileName);
        }
        clip.Prepare(source, "$");
        return clip;
    }

    internal PreparedTrack[] PreparedTracks => _prepared ?? throw new InvalidOperationException($"{this} is not prepared.");

    /// <summary>Events in ascending time.</summary>
    internal AnimationEvent[] SortedEvents => _sortedEvents;

    /// <summary>Checks the clip and makes its sampling form; idempotent.</summary>
    internal void Prepare(AssetSource source, string path)
    {
        if (_prepared is not null)
        {
            return;
        }
        if (!(_length >= 0f && float.IsFinite(_length)))
        {
            throw source.Error($"{path}.length", "must be a number of seconds, 0 or more");
        }
        float length = Length;
        var tracks = new PreparedTrack[Tracks.Count];
        for (int i = 0; i < Tracks.Count; i++)
        {
            string at = $"{path}.tracks[{i}]";
            AnimationTrack track = Tracks[i] ?? throw source.Error(at, "is empty");
            tracks[i] = PreparedTrack.Create(track, length, source, at);
            for (int j = 0; j < i; j++)
            {
                if (tracks[j].Binding == tracks[i].Binding)
                {
                    string what = tracks[i].Channel == PoseChannel.Float ? $"{track.Component}.{track.Property}" : $"{tracks[i].Channel}";
                    throw source.Error(at, $"path {Quote.Text(track.Path)} already has a {what} track at tracks[{j}]");
                }
            }
        }
        for (int i = 0; i < Events.Count; i++)
        {
            string at = $"{path}.events[{i}]";
            AnimationEvent e = Events[i] ?? throw source.Error(at, "is empty");
            if (string.IsNullOrWhiteSpace(e.Function))
            {
                throw source.Error($"{at}.function", "names no method");
            }
            if (!(e.Time >= 0f && e.Time <= length))
            {
                throw source.Error($"{at}.time", $"{e.Time} s lies outside the clip (0 to {length} s)");
            }
        }
        // A stable order by time, so events at one time fire in the order the designer wrote them.
        _sortedEvents = [.. Events.OrderBy(static e => e.Time)];
        _preparedLength = length;
        _prepared = tracks;
    }
}
