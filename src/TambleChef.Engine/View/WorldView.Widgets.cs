using TambleChef.Engine.Objects;

namespace TambleChef.Engine.View;

public sealed partial class WorldView
{
    private void CollectWidgets(GameObject go)
    {
    }
}
