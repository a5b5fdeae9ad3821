using FeverBoard.Platform.Scenes;
using FeverBoard.Platform.Storage;

namespace FeverBoard.Game.Core;

/// <summary>
/// Loads the progress, settings and personal bests records from the preferences store when it is created and writes
/// them on <see cref="Save()"/>. The records are class-wide and outlive every scene (see <see cref="CGameRecords"/>).
/// </summary>
public class CSaveManager : CSingletonComponent<CSaveManager>
{
    public const string SaveKey_status = "GameData.Status";
    public const string SaveKey_Config = "GameData.Config";

    /// <summary>The personal bests, under a key of their own: a save from before they existed loads with none.</summary>
    public const string SaveKey_Bests = "GameData.Bests";

    /// <summary>The seeds of the made levels reached, under a key of their own, as the bests are.</summary>
    public const string SaveKey_Made = "GameData.MadeSeeds";

    // Defaults until the first save manager loads the store, so that no caller meets a missing record.
    public static Status m_status { get => CGameRecords.Current.m_status; set => CGameRecords.Current.m_status = value; }

    public static Config m_config { get => CGameRecords.Current.m_config; set => CGameRecords.Current.m_config = value; }

    public static Bests m_bests { get => CGameRecords.Current.m_bests; set => CGameRecords.Current.m_bests = value; }

    public static MadeSeeds m_made { get => CGameRecords.Current.m_made; set => CGameRecords.Current.m_made = value; }

    /// <summary>The boards bought and worn, under a key of their own: a save from before the shop loads with the plain board.</summary>
    public const string SaveKey_Boards = "GameData.Boards";

    public static Boards.OwnedBoards m_boards { get => CGameRecords.Current.m_boards; set => CGameRecords.Current.m_boards = value; }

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
    /// Writes the records, each under its key, in one replacement of the store file: a crash leaves the old records
    /// or the new ones, never a new progress record beside old settings. The bests and the made levels' seeds are
    /// written once there are any, so a player who never won (or never went past the designed levels) keeps the
    /// file as it was.
    /// </summary>
    public void Save() => Save([]);

    /// <summary>
    /// Writes the records as <see cref="Save()"/> does, with more keys beside them in the same replacement (a best
    /// and the ghost of its ride go together or not at all).
    /// </summary>
    public void Save(IReadOnlyList<(string Key, string Value)> more)
    {
        ArgumentNullException.ThrowIfNull(more);
        List<(string, string)> pairs = [(SaveKey_status, RecordJson.ToJson(m_status)), (SaveKey_Config, RecordJson.ToJson(m_config))];
        if (m_bests.m_Levels.Count > 0 || m_bests.m_Reached != 0 || Store.HasKey(SaveKey_Bests))
        {
            pairs.Add((SaveKey_Bests, RecordJson.ToJson(m_bests)));
        }
        if (m_made.m_Seeds.Count > 0 || Store.HasKey(SaveKey_Made))
        {
            pairs.Add((SaveKey_Made, RecordJson.ToJson(m_made)));
        }
        // The coins spent and the board bought with them go in this one write: no crash keeps one without the other.
        if (m_boards.m_Owned.Count > 0 || m_boards.m_Worn.Length > 0 || Store.HasKey(SaveKey_Boards))
        {
            pairs.Add((SaveKey_Boards, RecordJson.ToJson(m_boards)));
        }
        pairs.AddRange(more);
        Store.SetStrings(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(pairs));
    }

    /// <summary>The key the ghost of level <paramref name="level"/>'s best ride is kept under.</summary>
    public static string GhostKey(string level) => "GameData.Ghost." + level;

    /// <summary>
    /// Replaces the records with what is stored, discarding unsaved changes. A text that cannot be read as its
    /// record leaves that record at its defaults, with one warning, and the other is loaded as usual; the unreadable
    /// text is copied aside first, since the next save replaces it.
    /// </summary>
    protected override void OnCreate()
    {
        PreferencesStore store = Store;
        m_status = Load<Status>(store, SaveKey_status);
        m_config = Load<Config>(store, SaveKey_Config);
        m_bests = Load<Bests>(store, SaveKey_Bests);
        m_made = Load<MadeSeeds>(store, SaveKey_Made);
        m_boards = Load<Boards.OwnedBoards>(store, SaveKey_Boards);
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
