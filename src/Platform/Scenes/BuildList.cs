namespace FeverBoard.Platform.Scenes;

/// <summary>One scene the game can load: its name and its file relative to the content folder.</summary>
public sealed record BuildEntry(string Name, string File);

/// <summary>
/// The scenes of the build: the indexed ones (0 is the boot scene) and those loaded only by name.
/// </summary>
public sealed class BuildList
{
    public BuildList(IReadOnlyList<BuildEntry> indexed, IReadOnlyList<BuildEntry>? byNameOnly = null)
    {
        Indexed = indexed;
        ByNameOnly = byNameOnly ?? [];
    }

    /// <summary>Scenes by build index.</summary>
    public IReadOnlyList<BuildEntry> Indexed { get; }

    /// <summary>Scenes outside the index, loaded by name (e.g. "test").</summary>
    public IReadOnlyList<BuildEntry> ByNameOnly { get; }

    /// <summary>Finds a scene by name among both lists; the build index is -1 for one outside the index.</summary>
    public bool TryFind(string name, out BuildEntry entry, out int buildIndex)
    {
        for (int i = 0; i < Indexed.Count; i++)
        {
            if (string.Equals(Indexed[i].Name, name, StringComparison.Ordinal))
            {
                entry = Indexed[i];
                buildIndex = i;
                return true;
            }
        }
        foreach (BuildEntry e in ByNameOnly)
        {
            if (string.Equals(e.Name, name, StringComparison.Ordinal))
            {
                entry = e;
                buildIndex = -1;
                return true;
            }
        }
        entry = null!;
        buildIndex = -1;
        return false;
    }
}
