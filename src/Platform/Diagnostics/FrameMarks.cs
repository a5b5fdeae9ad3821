namespace FeverBoard.Platform.Diagnostics;

/// <summary>What happened in a frame that may make it slower than its neighbours; a frame may have several.</summary>
[Flags]
public enum FrameCause
{
    None = 0,

    /// <summary>A scene was loaded.</summary>
    SceneLoad = 1 << 0,

    /// <summary>A mesh was shattered into pieces.</summary>
    Shatter = 1 << 1,

    /// <summary>The renderer uploaded a mesh it had not drawn before.</summary>
    MeshUpload = 1 << 2,

    /// <summary>A garbage collection of generation 0 ran (and no older one).</summary>
    Collection0 = 1 << 3,

    /// <summary>A garbage collection of generation 1 ran.</summary>
    Collection1 = 1 << 4,

    /// <summary>A garbage collection of generation 2 ran.</summary>
    Collection2 = 1 << 5,

    /// <summary>The next scene was read and made ahead of its load.</summary>
    SceneStaged = 1 << 7,

    /// <summary>The first frame on the screen: whatever is first used in it is paid for there.</summary>
    FirstFrame = 1 << 6,
}

/// <summary>
/// The causes noted during the frame under way, for the window's frame statistics: the engine notes its loads, the
/// game its shatters, the renderer its uploads. Taking them clears them for the next frame; nothing is allocated.
/// </summary>
public sealed class FrameMarks
{
    private FrameCause _current;

    /// <summary>Notes that <paramref name="cause"/> happened in the frame under way.</summary>
    public void Note(FrameCause cause) => _current |= cause;

    /// <summary>The causes noted since the last call, which starts the next frame's.</summary>
    public FrameCause Take()
    {
        FrameCause taken = _current;
        _current = FrameCause.None;
        return taken;
    }

    /// <summary>Short names of the causes, separated by '+', or "-" for none; for logs and the frame log's column.</summary>
    public static string Describe(FrameCause causes)
    {
        if (causes == FrameCause.None)
        {
            return "-";
        }
        var names = new List<string>(4);
        foreach ((FrameCause cause, string name) in Names)
        {
            if ((causes & cause) != 0)
            {
                names.Add(name);
            }
        }
        return string.Join('+', names);
    }

    private static readonly (FrameCause Cause, string Name)[] Names =
    [
        (FrameCause.FirstFrame, "first-frame"),
        (FrameCause.SceneLoad, "load"),
        (FrameCause.SceneStaged, "stage"),
        (FrameCause.Shatter, "shatter"),
        (FrameCause.MeshUpload, "upload"),
        (FrameCause.Collection0, "gen0"),
        (FrameCause.Collection1, "gen1"),
        (FrameCause.Collection2, "gen2"),
    ];
}
