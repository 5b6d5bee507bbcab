using TambleChef.Tests.Harness;
using Xunit.Abstractions;

namespace TambleChef.Tests.Game.Menus;

/// <summary>
/// The App killed at every moment of each way a player meets and started again on the same data folder, the way then
/// finished by taps: the save ends as the run by taps alone ends it, nothing lost that was booked, nothing twice.
/// </summary>
[RunsLong]
public sealed class EveryMomentKillTests(ITestOutputHelper output)
{
    public const int Shards = 4;

    public static TheoryData<string, int> Rows() => MomentTable.Rows(Shards);

    [Theory]
    [MemberData(nameof(Rows))]
    public void A_kill_at_any_moment_of_a_way_then_taps_end_with_the_save_taps_alone_end_with(string way, int shard) =>
        MomentTable.Check(output, way, shard, Shards, MomentAct.Kill);
}
