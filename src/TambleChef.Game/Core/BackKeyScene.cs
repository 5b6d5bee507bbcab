using TambleChef.Engine.Objects;

namespace TambleChef.Game.Core;

/// <summary>
/// Marks the scene's own layout (the menu's screen, a level's heads-up buttons): what lies under it, up to the
/// next canvas, panel or pop-up, is the scene itself, over which the back key does the scene's own back.
/// </summary>
public sealed class BackKeyScene : Behaviour
{
}
