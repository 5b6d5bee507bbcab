using TambleChef.Tests.Harness;
using Xunit.Abstractions;

namespace TambleChef.Tests.Game.Menus;

/// <summary>
/// The back key pressed once at every moment of each way a player meets (every tick, and every frame around each
/// show and hide), the way then finished by taps: no pointer stands over nothing, the quit question comes only on the
/// bare menu and the pause only over a level in play, and the save ends as the run by taps alone ends it.
/// </summary>
public sealed class EveryMomentBackKeyTests(ITestOutputHelper output)
{
    public const int Shards = 4;

    public static TheoryData<string, int> Rows() => MomentTable.Rows(Shards);

    [Theory]
    [MemberData(nameof(Rows))]
    public void The_back_key_at_any_moment_of_a_way_leaves_the_screen_and_the_save_as_taps_do(string way, int shard) =>
        MomentTable.Check(output, way, shard, Shards, MomentAct.Key);
}
