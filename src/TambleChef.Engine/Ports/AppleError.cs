/*
 * Pairs an error's code name with its text, compared by value.
 */
namespace TambleChef.Engine.Ports;

public sealed record AppleError(string CodeName, string Text);
