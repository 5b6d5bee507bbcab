namespace TambleChef.Engine.Json;

/// <summary>
/// A member whose key a record's text may leave out, the record's own value standing for it (a shape a picture rule
/// may have, a level's upgrade steps). Every other key a record declares is part of its shape: a text lacking it is damaged.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class MayBeLeftOutAttribute : Attribute;
