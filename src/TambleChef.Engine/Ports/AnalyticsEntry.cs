namespace TambleChef.Engine.Ports;

/// <summary>One sent event as recorded; <see cref="Standard"/> is set for the service's own events.</summary>
public sealed record AnalyticsEntry(string Name, StandardEvent? Standard, IReadOnlyList<AnalyticsParam> Parameters)
{
    public AnalyticsParam? Find(string name)
    {
        foreach (var p in Parameters)
        {
            if (p.Name == name)
                return p;
        }
        return null;
    }

    public override string ToString() => Parameters.Count == 0 ? Name : $"{Name}({string.Join(", ", Parameters)})";
}
