namespace TambleChef.Engine.Json;

/// <summary>
/// A member a stored record did not always have: its key is written since the record's <see cref="Shape"/>-th change
/// (1 the first member added after the record was first kept, members added together sharing one number). A stored
/// object whose keys are all of earlier shapes is of an older build and may lack it; every other key a record declares
/// is written by every build, so an object lacking one is damaged in its shape.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class AddedLaterAttribute(int shape) : Attribute
{
    public int Shape { get; } = shape >= 1 ? shape : throw new ArgumentOutOfRangeException(nameof(shape), "A member added later is of shape 1 or above");
}
