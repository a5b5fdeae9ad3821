using System.Collections.Concurrent;
using System.Reflection;

namespace FeverBoard.Platform.Scenes.Files;

/// <summary>
/// Where a file may write null: only into a field (or a list's items) that its code declares nullable. A null
/// text, list or material slot in a field the code never expects to be null loaded fine and crashed the first
/// drawn frame.
/// </summary>
internal static class NullRule
{
    private static readonly ConcurrentDictionary<FieldInfo, (bool Field, bool Items)> Rules = new();

    /// <summary>Throws at <paramref name="value"/> (or the first null item in it) when the field does not allow it.</summary>
    public static void Check(FieldInfo field, JsonNode value, string what)
    {
        (bool fieldAllows, bool itemsAllow) = Rules.GetOrAdd(field, Find);
        if (value.Kind == JsonKind.Null && !fieldAllows)
        {
            throw value.Error($"{what} cannot be null");
        }
        if (value.Kind == JsonKind.Array && !itemsAllow)
        {
            for (int i = 0; i < value.Items.Count; i++)
            {
                if (value.Items[i].Kind == JsonKind.Null)
                {
                    throw value.Items[i].Error($"{what}[{i}] cannot be null");
                }
            }
        }
    }

    // Value types take no null anyway (the reader says so in its own words); code compiled without nullable
    // annotations states nothing, so null stays allowed there.
    private static (bool Field, bool Items) Find(FieldInfo field)
    {
        NullabilityInfo info = new NullabilityInfoContext().Create(field);
        NullabilityInfo? items = info.ElementType ?? (info.GenericTypeArguments.Length == 1 ? info.GenericTypeArguments[0] : null);
        return (Allows(info), items is null || Allows(items));
    }

    private static bool Allows(NullabilityInfo info) =>
        info.Type.IsValueType || info.WriteState != NullabilityState.NotNull;
}
