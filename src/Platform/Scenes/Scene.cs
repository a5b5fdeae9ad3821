namespace FeverBoard.Platform.Scenes;

/// <summary>A loaded scene: its name and build index. Objects made at run time join the active scene.</summary>
public sealed class Scene
{
    internal Scene(string name, int buildIndex, SceneKind kind)
    {
        Name = name;
        BuildIndex = buildIndex;
        Kind = kind;
    }

    /// <summary>The scene's name, e.g. "Boot".</summary>
    public string Name { get; }

    /// <summary>Position in the build list, or -1 for a scene loaded only by name.</summary>
    public int BuildIndex { get; }

    internal SceneKind Kind { get; }

    /// <summary>Objects of a dormant scene (templates) never get hooks and are not found by queries.</summary>
    internal bool IsDormant => Kind == SceneKind.Templates;

    public override string ToString() => $"{Name} ({BuildIndex})";
}

internal enum SceneKind
{
    Loaded,
    KeptAcrossLoads,
    Templates,
}
