namespace TambleChef.Game.Core;

public sealed class DataController
{
    public static DataController? Instance => null;
    public int currentChapter = -1;
    public int GetMachineLevel(int id) => 1;
    public int GetIngredientLevel(int id) => 1;
    public int GetLevelState(int c, int id) => 0;

    public static double ConvertToUnixTime(DateTime time) =>
        (time - new DateTime(2000, 1, 1, 0, 0, 0, time.Kind)).TotalSeconds;
}
