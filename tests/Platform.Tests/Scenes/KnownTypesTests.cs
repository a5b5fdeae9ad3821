using FeverBoard.Platform.Animation;
using FeverBoard.Platform.Scenes;
using FeverBoard.Platform.Scenes.Files;

[assembly: KnownTypeList(typeof(FeverBoard.Platform.Tests.Scenes.ListedTypes))]

namespace FeverBoard.Platform.Tests.Scenes;

/// <summary>A record that only this assembly's list makes known.</summary>
public sealed class ListedOnlyRecord
{
    [DesignerField] public int value;
}

/// <summary>This assembly's list, which nothing in the tests touches directly.</summary>
internal static class ListedTypes
{
    public static readonly IReadOnlyList<KnownType> Known = [KnownTypes.Add(typeof(ListedOnlyRecord))];
}

public sealed class KnownTypesTests
{
    [Fact]
    public void Every_platform_type_files_can_name_or_reach_is_known()
    {
        // The roots files reach without naming a type: the animation assets.
        List<string> problems = KnownTypeAudit.Problems(typeof(Component).Assembly, new TypeRegistry(), PlatformTypes.Known, typeof(AnimatorController), typeof(AnimationClip));

        Assert.True(problems.Count == 0, "Add to the platform's lists:\n" + string.Join("\n", problems));
    }

    [Fact]
    public void A_type_only_its_assemblys_list_names_is_found_before_anything_ran_the_list()
    {
        // Code of an assembly can run (and copy its records) before anything built that assembly's registry.
        Assert.NotNull(KnownTypes.Find(typeof(ListedOnlyRecord)));
        Assert.Equal(["value"], DesignerFields.Of(typeof(ListedOnlyRecord)).Select(f => f.Key));
    }

    [Fact]
    public void Designer_fields_are_listed_in_the_order_they_are_written()
    {
        List<string> problems = KnownTypeAudit.MisorderedDesignerFields(new TypeRegistry().Types.Select(k => k.Type));

        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }
}
