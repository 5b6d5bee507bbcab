/*
 * Tells InstructionController whether its hand shows; Start hides it on TurnOff.
 */
namespace TambleChef.Game.Tutorials;

public enum HandState
{
    TurnOn = 0,
    TurnOff = 1,
}
