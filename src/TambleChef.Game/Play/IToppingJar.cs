using TambleChef.Engine.Objects;

namespace TambleChef.Game.Play;

/// <summary>A topping jar as the idle hint sees it: the food it adds and where it stands.</summary>
public interface IToppingJar
{
    int ToppingFoodId { get; }

    Transform Transform { get; }
}
