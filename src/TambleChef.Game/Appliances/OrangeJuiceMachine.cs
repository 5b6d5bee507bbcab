using TambleChef.Engine.Objects;

namespace TambleChef.Game.Appliances;

/// <summary>Marks the orange-juice corner; it has no behaviour of its own.</summary>
public class OrangeJuiceMachine : Behaviour
{
}
