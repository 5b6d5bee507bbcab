namespace TambleChef.Tests.Harness;

/// <summary>
/// A test class (or one of its tests) that takes far longer than most: its collection starts among the first, so it
/// runs beside the many short ones instead of being left alone at the end of the run.
/// </summary>
[AttributeUsage(AttributeTargets.Class | AttributeTargets.Method, Inherited = true)]
public sealed class RunsLongAttribute : Attribute
{
}
