using TambleChef.Tests.Harness;
using Xunit.Abstractions;

namespace TambleChef.Tests.Game.Menus;

/// <summary>
/// The back key pressed once at every moment of each way a player meets (every tick, and every frame around each
/// show and hide), the way then finished by taps: no pointer stands over nothing, the quit question comes only on the
/// bare menu and the pause only over a level in play, and the save ends as the run by taps alone ends it.
/// </summary>
[RunsLong]
public sealed class EveryMomentBackKeyTests(ITestOutputHelper output)
{
    public const int Shards = 4;

    public static TheoryData<string, int> Rows() => MomentTable.Rows(Shards);

    [Theory]
    [MemberData(nameof(Rows))]
    public void The_back_key_at_any_moment_of_a_way_leaves_the_screen_and_the_save_as_taps_do(string way, int shard) =>
        MomentTable.Check(output, way, shard, Shards, MomentAct.Key);

    /// <summary>Within the suite's time, one part: only the level's end is pressed.</summary>
    static int LevelShards => MomentReplay.EveryMoment ? Shards : 1;

    public static TheoryData<string, MomentAct, int> LevelRows() => MomentTable.LevelRows(LevelShards);

    /// <summary>
    /// The pause button, the phone's pause and a tap on each heads-up button, as the key is pressed: the pause comes
    /// only over a level in play, and between a level's end and its result panel no button takes a tap.
    /// </summary>
    [Theory]
    [MemberData(nameof(LevelRows))]
    public void The_pause_button_the_phone_s_pause_and_the_level_s_buttons_at_any_moment_leave_the_screen_and_the_save_as_taps_do(
        string way, MomentAct act, int shard) =>
        MomentTable.Check(output, way, shard, LevelShards, act);
}
