/*
 * Runs the reflection audits over the platform's own assembly, so that a type which files may name
 * or reach but the lists lack fails here, with the lines of code to add as the failure message.
 */
using FeverBoard.Platform.Animation;
using FeverBoard.Platform.Scenes;
using FeverBoard.Platform.Scenes.Files;

namespace FeverBoard.Platform.Tests.Scenes;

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
    public void Designer_fields_are_listed_in_the_order_they_are_written()
    {
        // Base classes need no entry here, since the audit climbs each type's base chain.
        List<string> problems = KnownTypeAudit.MisorderedDesignerFields(new TypeRegistry().Types.Select(k => k.Type));

        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }
}
