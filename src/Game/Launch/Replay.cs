using FeverBoard.Game.Core;
using FeverBoard.Platform.Replays;
using FeverBoard.Platform.Scenes;
using FeverBoard.Platform.Scenes.Files;
using FeverBoard.Platform.Storage;

namespace FeverBoard.Game.Launch;

/// <summary>
/// The recording and the playing back of runs for every launch: what <c>--record</c>, <c>--replay</c> and the
/// window's own recording of its last run share.
/// </summary>
public static class Replay
{
    /// <summary>The window's recording of its last run, in the data folder.</summary>
    public const string LastRunFileName = "last-run.replay.json";

    /// <summary>The preferences keys a run starts from; a replay starts from the same text.</summary>
    private static readonly string[] g_RecordKeys = [CSaveManager.SaveKey_status, CSaveManager.SaveKey_Config];

    /// <summary>
    /// Reads the replay <paramref name="path"/> and checks it against the content folder; null and a one-sentence
    /// <paramref name="problem"/> when it cannot be read or was recorded against other content.
    /// </summary>
    public static RunRecording? Load(string path, string contentDirectory, out string? problem)
    {
        RunRecording recording;
        try
        {
            recording = RunRecording.Load(path);
        }
        catch (Exception e) when (e is IOException or InvalidDataException)
        {
            problem = e.Message;
            return null;
        }
        string here;
        try
        {
            here = ContentIdentity.Of(contentDirectory);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = $"The content folder {contentDirectory} cannot be read to check the replay against it: {e.Message}";
            return null;
        }
        if (!string.Equals(here, recording.Content, StringComparison.Ordinal))
        {
            problem = $"The replay {path} was recorded against other content than {contentDirectory} (content hash {Short(recording.Content)}, here {Short(here)}), so it cannot play the same run.";
            return null;
        }
        problem = null;
        return recording;
    }

    /// <summary>
    /// Gives the engine a preferences store of its own in <paramref name="scratch"/>, holding the records the run
    /// started from, so a replay neither reads the player's progress nor writes over it.
    /// </summary>
    public static void UseRecordedStore(Engine engine, RunRecording recording, string scratch)
    {
        // The folder goes when the run ends, so a record the game cannot read is reported, not kept aside there.
        var store = new PreferencesStore(scratch, engine.Log.Warning) { KeepsCopies = false };
        foreach ((string key, string text) in recording.StoredRecords)
        {
            store.SetString(key, text);
        }
        engine.Preferences = store;
    }

    /// <summary>The stored text of every key the game reads, as the engine's store holds it now.</summary>
    public static Dictionary<string, string> StoredRecords(Engine engine)
    {
        var records = new Dictionary<string, string>(StringComparer.Ordinal);
        if (engine.Preferences is { } store)
        {
            foreach (string key in g_RecordKeys)
            {
                if (store.HasKey(key))
                {
                    records[key] = store.GetString(key);
                }
            }
        }
        return records;
    }

    /// <summary>Writes <paramref name="recorder"/>'s run to <paramref name="path"/>; a failure is one log line, never the end of the run.</summary>
    public static void Save(Engine engine, RunRecorder recorder, string path)
    {
        try
        {
            recorder.ToRecording().Save(path);
            engine.Log.Info($"The run was recorded in {path}.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            engine.Log.Error($"The run could not be recorded in {path}: {e.Message}");
        }
    }

    private static string Short(string hash) => hash.Length > 12 ? hash[..12] : hash;
}
