namespace TambleChef.Game.Core;

/// <summary>A level that offers an extra job once all its stages are cleared.</summary>
public sealed class ExtraJob
{
    public int chapter;
    public int id;
    public int reward;
}
