using System.Globalization;
using System.Numerics;
using FeverBoard.Game.Ghost;
using FeverBoard.Platform.Scenes;
using FeverBoard.Platform.Scenes.Files;
using FeverBoard.Platform.Storage;

namespace FeverBoard.Game.Core;

public partial class CGameManager
{
    /// <summary>Ghosts kept at most, each under its level's key; storing one more lets the longest-kept go.</summary>
    public const int g_MaxStoredGhosts = 6;

    /// <summary>The ghost track's longest ride: a ride past it is kept up to here, so a stored ghost stays small.</summary>
    public const float g_MaxGhostSeconds = 90f;

    /// <summary>The key listing the levels that have a ghost, the longest-kept first, one a line.</summary>
    public const string SaveKey_Ghosts = "GameData.Ghosts";

    /// <summary>
    /// Game seconds since the first press while the ride runs (its slow motion slowed, its win flight in it): the
    /// clock the ghost's track is recorded and replayed on. Kept out of the state hash: it only moves the ghost.
    /// </summary>
    public float m_GhostTime;

    /// <summary>The ghost riding beside the rider in this ride; null when none is stored or the setting is off.</summary>
    public CGhostRider? m_GhostRider;

    /// <summary>The stored ghost this ride started with (shown or not), which the card says whether the ride beat.</summary>
    public StoredGhost? m_RiddenGhost;

    private GhostSkeleton? m_GhostSkeleton;
    private GhostTrack? m_Recording;
    private Quaternion[] m_RecordPose = [];
    private Quaternion[] m_LastPose = [];
    private Quaternion[] m_BetweenPose = [];
    private Vector3 m_LastPosition;
    private string? m_LevelDigest;

    private bool Riding => m_eCurState is EState.ePlay or EState.ePlayHold or EState.ePlayOKPerformance;

    // At the level's first frame, where the rider stands on the start line: what the track records and the ghost
    // copies is found on it now, and the stored ghost is read against the level's content.
    private void SetUpGhost()
    {
        if (m_Player is null || !Exists(m_Player))
        {
            return;
        }
        // The board goes on first, so the ghost copies the rider as it rides now.
        if (m_Player.m_Boards?.Worn(CSaveManager.m_boards) is { } look && (look.m_Pattern != Boards.EBoardPattern.ePlain || look.m_Wheels != Platform.Rendering.Color.White))
        {
            Boards.CBoardWear.Wear(m_Player, look);
        }
        try
        {
            m_LevelDigest = (Engine.SceneBuilder as SceneFileLoader)?.TemplateDigest(LevelName);
        }
        catch (SceneFileException e)
        {
            Log.Warning($"The ghost of {LevelName} is not kept in this run: the level's files could not be read ({e.Message}).");
            m_LevelDigest = null;
        }
        if (m_LevelDigest is null)
        {
            return;
        }
        m_GhostSkeleton = new GhostSkeleton(m_Player.Transform);
        int joints = m_GhostSkeleton.Joints.Count;
        if (joints > 255)
        {
            m_GhostSkeleton = null;
            return;
        }
        m_RecordPose = new Quaternion[joints];
        m_LastPose = new Quaternion[joints];
        m_BetweenPose = new Quaternion[joints];
        m_Recording = new GhostTrack(joints, (int)(g_MaxGhostSeconds / GhostTrack.g_Interval) + 1);
        m_RiddenGhost = LoadGhost(out GhostTrack? track);
        if (m_RiddenGhost is not null && track is not null && CSaveManager.m_config.m_Ghost != 0)
        {
            m_GhostRider = CGhostRider.Make(Engine, this, m_GhostSkeleton, track);
            Log.Info(string.Create(CultureInfo.InvariantCulture, $"The ghost of the best ride of {LevelName} ({m_RiddenGhost.m_Time:0.00} s) rides along."));
        }
    }

    // The stored ghost of this level, or null: one of other content (or unreadable) is dropped from the store with
    // one warning, so the next ride of the level records afresh and says nothing.
    private StoredGhost? LoadGhost(out GhostTrack? track)
    {
        track = null;
        PreferencesStore? store = Engine.Preferences;
        string key = CSaveManager.GhostKey(LevelName);
        string text = store?.GetString(key) ?? "";
        if (store is null || text.Length == 0)
        {
            return null;
        }
        var ghost = new StoredGhost();
        string? problem = null;
        if (!RecordJson.TryRead(text, ghost, out string? error))
        {
            problem = $"it could not be read ({error})";
        }
        else if (!string.Equals(ghost.m_Content, m_LevelDigest, StringComparison.Ordinal))
        {
            problem = "it was ridden on other content of the level";
        }
        else
        {
            byte[]? bytes = null;
            try
            {
                bytes = Convert.FromBase64String(ghost.m_Track);
            }
            catch (FormatException)
            {
                problem = "its track is not base64";
            }
            if (bytes is not null)
            {
                track = GhostTrack.Unpack(bytes, out problem);
                if (track is not null && track.Joints != m_GhostSkeleton!.Joints.Count)
                {
                    track = null;
                    problem = "it was ridden by a rider of other parts";
                }
            }
        }
        if (problem is null)
        {
            return ghost;
        }
        track = null;
        Log.Warning($"The ghost of {LevelName} is dropped: {problem}.");
        store.SetStrings((key, ""), (SaveKey_Ghosts, Listed(store.GetString(SaveKey_Ghosts), LevelName, keep: false)));
        return null;
    }

    // The first sample is the start line, taken as the first press lets the rider go.
    private void BeginGhostRecording()
    {
        m_GhostTime = 0f;
        if (m_Recording is not null && m_GhostSkeleton is not null)
        {
            m_Recording.Clear();
            m_LastPosition = m_GhostSkeleton.Pose(m_LastPose);
            m_Recording.Add(m_LastPosition, m_LastPose);
        }
    }

    protected override void OnLateFrame()
    {
        if (!m_bInitOK || !Riding)
        {
            return;
        }
        float before = m_GhostTime;
        m_GhostTime += Time.DeltaTime;
        if (m_Recording is null || m_GhostSkeleton is null)
        {
            return;
        }
        Vector3 position = m_GhostSkeleton.Pose(m_RecordPose);
        // A sample's time falls between two frames: it is the pose between them, so the ghost is neither a frame
        // ahead nor behind the ride it copies.
        while (!m_Recording.IsFull && m_Recording.Count * GhostTrack.g_Interval <= m_GhostTime)
        {
            float span = m_GhostTime - before;
            float t = span > 0f ? Math.Clamp(((m_Recording.Count * GhostTrack.g_Interval) - before) / span, 0f, 1f) : 1f;
            for (int k = 0; k < m_RecordPose.Length; k++)
            {
                m_BetweenPose[k] = Quaternion.Slerp(m_LastPose[k], m_RecordPose[k], t);
            }
            m_Recording.Add(Vector3.Lerp(m_LastPosition, position, t), m_BetweenPose);
        }
        m_LastPosition = position;
        m_RecordPose.CopyTo(m_LastPose, 0);
    }

    /// <summary>
    /// The keys that store this ride's ghost beside its best: the ghost, the list of levels with one, and an empty
    /// ghost for each level the list let go. None when the level keeps no ghost.
    /// </summary>
    public List<(string Key, string Value)> GhostToStore()
    {
        List<(string Key, string Value)> pairs = [];
        if (m_Recording is null || m_Recording.Count == 0 || m_LevelDigest is null || Engine.Preferences is not { } store)
        {
            return pairs;
        }
        var ghost = new StoredGhost
        {
            m_Level = LevelName,
            m_Content = m_LevelDigest,
            m_Time = MathF.Round(m_RideTime, 2),
            m_Track = Convert.ToBase64String(m_Recording.Pack()),
        };
        string stored = store.GetString(SaveKey_Ghosts);
        pairs.Add((CSaveManager.GhostKey(LevelName), RecordJson.ToJson(ghost)));
        pairs.Add((SaveKey_Ghosts, Listed(stored, LevelName, keep: true)));
        foreach (string dropped in DroppedBy(stored, LevelName))
        {
            pairs.Add((CSaveManager.GhostKey(dropped), ""));
        }
        return pairs;
    }

    /// <summary>
    /// The list of levels with a ghost, one a line, with <paramref name="level"/> put last (or taken out); past
    /// <see cref="g_MaxStoredGhosts"/> the first ones drop off the list.
    /// </summary>
    public static string Listed(string stored, string level, bool keep)
    {
        List<string> levels = [.. stored.Split('\n', StringSplitOptions.RemoveEmptyEntries)];
        levels.Remove(level);
        if (keep)
        {
            levels.Add(level);
        }
        return string.Join('\n', levels.Skip(Math.Max(0, levels.Count - g_MaxStoredGhosts)));
    }

    /// <summary>The keys that forget every stored ghost, for a reset of the progress; none without a store.</summary>
    public static List<(string Key, string Value)> GhostsForgotten(PreferencesStore? store)
    {
        List<(string Key, string Value)> pairs = [];
        if (store is null || store.GetString(SaveKey_Ghosts) is not { Length: > 0 } stored)
        {
            return pairs;
        }
        foreach (string level in stored.Split('\n', StringSplitOptions.RemoveEmptyEntries))
        {
            pairs.Add((CSaveManager.GhostKey(level), ""));
        }
        pairs.Add((SaveKey_Ghosts, ""));
        return pairs;
    }

    /// <summary>The levels that drop off the list when <paramref name="level"/> is stored.</summary>
    public static IEnumerable<string> DroppedBy(string stored, string level)
    {
        List<string> levels = [.. stored.Split('\n', StringSplitOptions.RemoveEmptyEntries)];
        levels.Remove(level);
        levels.Add(level);
        return levels.Take(Math.Max(0, levels.Count - g_MaxStoredGhosts));
    }

    /// <summary>The card's line about the ghost the ride raced: beaten by how much, tied, or how far ahead it stayed.</summary>
    public string GhostLine()
    {
        if (m_RiddenGhost is null || m_WonRide is null)
        {
            return "";
        }
        float gap = m_RiddenGhost.m_Time - m_WonRide.m_Time;
        if (MathF.Abs(gap) <= 0.005f)
        {
            return "GHOST TIED";
        }
        return gap > 0f
            ? string.Create(CultureInfo.InvariantCulture, $"GHOST BEATEN by {gap:0.00} s")
            : string.Create(CultureInfo.InvariantCulture, $"ghost ahead by {-gap:0.00} s");
    }
}
