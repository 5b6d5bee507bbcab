using TambleChef.Engine.Objects;

namespace TambleChef.Game.Play;

/// <summary>A booster's icon on the heads-up display.</summary>
public sealed class BoosterItem
{
    public int id;
    public GameObject? booster;
}
