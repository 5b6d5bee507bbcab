using System.Diagnostics.CodeAnalysis;
using System.Text.Json.Serialization;

namespace TambleChef.Engine.Json;

/// <summary>
/// Names an assembly's generated <see cref="JsonSerializerContext"/> for its records. <see cref="JsonRecords"/> reads
/// and writes those records through it instead of reflecting over them, with the same keys, order and text.
/// </summary>
[AttributeUsage(AttributeTargets.Assembly, AllowMultiple = false)]
public sealed class JsonRecordsContextAttribute(
    [DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicParameterlessConstructor)] Type contextType) : Attribute
{
    [DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicParameterlessConstructor)]
    public Type ContextType { get; } = contextType;
}
