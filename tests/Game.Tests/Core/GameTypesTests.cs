/*
 * Runs KnownTypeAudit over the game's type registry; each test passes when the audit returns an
 * empty list, and otherwise prints the problems as its failure text.
 */
using FeverBoard.Game.Core;
using FeverBoard.Platform.Scenes.Files;
using FeverBoard.Platform.Tests.Scenes;

namespace FeverBoard.Game.Tests.Core;

public sealed class GameTypesTests
{
    [Fact]
    public void Every_game_type_files_can_name_or_reach_is_in_the_registry()
    {
        // Platform types are passed along with the game's own, as the known types to audit
        // against.
        List<string> problems = KnownTypeAudit.Problems(typeof(GameTypes).Assembly, GameTypes.Registry(), [.. PlatformTypes.Known, .. GameTypes.Known]);

        Assert.True(problems.Count == 0, "Add to GameTypes.Registry:\n" + string.Join("\n", problems));
    }

    [Fact]
    public void Designer_fields_are_listed_in_the_order_they_are_written()
    {
        List<string> problems = KnownTypeAudit.MisorderedDesignerFields(GameTypes.Registry().Types.Select(k => k.Type));

        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }
}
