using FeverBoard.Bench.Soak;
using FeverBoard.Game.Tests.Core;
using FeverBoard.Game.Tests.UI;

namespace FeverBoard.Game.Tests.Soak;

/// <summary>
/// The pinned run reaches the pinned state hashes: any change to play (the ride, the physics, the autopilot, the
/// screens, the order of a frame) shows here, also one that every other test lets pass because it is the same in
/// every process. A change meant to alter play pins the new values, which the command in the message prints.
/// </summary>
[Collection(ClassWideRecords.Name)]
public sealed class GoldenRunTests
{
    [Fact]
    public void Level_one_at_full_skill_with_seed_one_reaches_the_pinned_state_hashes()
    {
        GoldenRun.Hashes? played = GoldenRun.Play(ContentFolder.Find());

        Assert.True(played is not null, "the pinned run reached no result screen");
        Assert.True(played == GoldenRun.Pinned,
            $"the pinned run now reaches {played}, not the pinned {GoldenRun.Pinned}; if the change is meant to alter play, "
            + $"`{GoldenRun.Command}` prints the new values for bench/Soak/GoldenRun.cs");
    }
}
