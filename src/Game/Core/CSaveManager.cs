using FeverBoard.Platform.Scenes;
using FeverBoard.Platform.Storage;

namespace FeverBoard.Game.Core;

/// <summary>
/// Loads the progress and settings records from the preferences store when it is created and writes both on
/// <see cref="Save"/>. The records are class-wide and outlive every scene.
/// </summary>
public class CSaveManager : CSingletonComponent<CSaveManager>
{
    public const string SaveKey_status = "GameData.Status";
    public const string SaveKey_Config = "GameData.Config";

    // Defaults until the first save manager loads the store, so that no caller meets a missing record.
    public static Status m_status = new();
    public static Config m_config = new();

    /// <summary>
    /// Stores a changed settings record at once: through the save manager of <paramref name="engine"/> when one is
    /// loaded (it writes both records), else the settings record alone, so that a run without a save manager never
    /// overwrites the stored progress with what it holds in memory.
    /// </summary>
    public static void SaveSettings(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        if (SharedInstanceIn(engine) is { } saves)
        {
            saves.Save();
        }
        else
        {
            engine.Preferences?.SetString(SaveKey_Config, RecordJson.ToJson(m_config));
        }
    }

    /// <summary>
    /// Writes both records, each under its key, in one replacement of the store file: a crash leaves both old
    /// records or both new ones, never a new progress record beside old settings.
    /// </summary>
    public void Save()
    {
        Store.SetStrings((SaveKey_status, RecordJson.ToJson(m_status)), (SaveKey_Config, RecordJson.ToJson(m_config)));
    }

    /// <summary>
    /// Replaces both records with what is stored, discarding unsaved changes. A text that cannot be read as its
    /// record leaves that record at its defaults, with one warning, and the other is loaded as usual; the unreadable
    /// text is copied aside first, since the next save replaces it.
    /// </summary>
    protected override void OnCreate()
    {
        PreferencesStore store = Store;
        m_status = Load<Status>(store, SaveKey_status);
        m_config = Load<Config>(store, SaveKey_Config);
    }

    // A key never saved reads as "": that is a first start, not a damaged record, so it gets no warning.
    private T Load<[System.Diagnostics.CodeAnalysis.DynamicallyAccessedMembers(KnownTypes.Members)] T>(PreferencesStore store, string key)
        where T : class, new()
    {
        string text = store.GetString(key);
        if (text.Length == 0)
        {
            return new T();
        }
        var record = new T();
        if (RecordJson.TryRead(text, record, out string? error))
        {
            return record;
        }
        if (!store.KeepsCopies)
        {
            Log.Warning($"{typeof(T).Name} could not be read from '{key}' ({error}); using its defaults.");
            return new T();
        }
        string? copy = store.KeepAside(key);
        Log.Warning(copy != null
            ? $"{typeof(T).Name} could not be read from '{key}' ({error}); kept the text in '{copy}' and using its defaults."
            : $"{typeof(T).Name} could not be read from '{key}' ({error}) and no copy of the text could be kept; using its defaults.");
        return new T();
    }

    private PreferencesStore Store =>
        Engine.Preferences ?? throw new InvalidOperationException("The host gave the engine no preferences store to keep the records in.");
}
