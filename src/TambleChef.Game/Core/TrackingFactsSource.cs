namespace TambleChef.Game.Core;

/// <summary>Gathers the facts for a logging record from the running world.</summary>
internal static class TrackingFactsSource
{
    public static TrackingFacts Current() => new("", "", "", "", "", null, null);
}
