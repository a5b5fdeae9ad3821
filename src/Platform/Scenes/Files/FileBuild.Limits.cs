using System.Collections.Concurrent;
using System.Globalization;
using System.Reflection;

namespace FeverBoard.Platform.Scenes.Files;

/// <summary>
/// How much one file may make. Every limit lies far above what a level needs (the shipped files hold at most 5
/// components on an object, 15 children, 60 objects and 30 gates) and far below what hangs the loader or fills
/// memory, so a file past one is a mistake (a list pasted ten thousand times), refused in one sentence before the
/// objects are made. Below them, loading takes time in proportion to what the files hold.
/// </summary>
internal sealed partial class FileBuild
{
    /// <summary>Components one object may carry.</summary>
    public const int MaxComponentsPerObject = 64;

    /// <summary>Children one object may have in a file.</summary>
    public const int MaxChildrenPerObject = 1_000;

    /// <summary>Objects one file may write (roots and children, each template instance counting one).</summary>
    public const int MaxObjectsPerFile = 20_000;

    /// <summary>Objects one load may make with every template instance unfolded: a scene of many levels still fits.</summary>
    public const int MaxObjectsMade = 2_000_000;

    private int _written;
    private int _made;

    private static void CheckListLength(JsonNode list, int max, string what)
    {
        if (list.Items.Count > max)
        {
            throw list.Error(string.Create(CultureInfo.InvariantCulture, $"{what} holds {list.Items.Count} entries, more than the {max} it may"));
        }
    }

    // Counted as each object entry is met, before it is made. Entries of the file this build began with count as
    // written; those of the templates it unfolds count as made only, since each template file is built (and
    // counted) on its own when the content is checked.
    private void CountObject(JsonNode node, string topFile)
    {
        if (string.Equals(node.File, topFile, StringComparison.Ordinal) && ++_written > MaxObjectsPerFile)
        {
            throw node.Error(string.Create(CultureInfo.InvariantCulture, $"the file writes more than the {MaxObjectsPerFile} objects one file may"));
        }
        if (++_made > MaxObjectsMade)
        {
            throw node.Error(string.Create(CultureInfo.InvariantCulture, $"with its template instances unfolded this load makes more than the {MaxObjectsMade} objects one load may"));
        }
    }

    private static readonly ConcurrentDictionary<FieldInfo, int> MaxItemsOf = new();

    /// <summary>The designer's bound on the entries of a list field (see <see cref="DesignerFieldAttribute.MaxItems"/>), before any is read.</summary>
    private static void CheckItems(FieldInfo field, JsonNode value, string what)
    {
        if (value.Kind != JsonKind.Array)
        {
            return;
        }
        int max = MaxItemsOf.GetOrAdd(field, static f => f.GetCustomAttribute<DesignerFieldAttribute>()?.MaxItems ?? int.MaxValue);
        CheckListLength(value, max, what);
    }
}
