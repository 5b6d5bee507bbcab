namespace TambleChef.Game.LiveOps;

/// <summary>The form a reminder is sent in; every reminder uses <see cref="Normal"/>.</summary>
public enum LocalNotificationType
{
    None = 0,
    Simple = 1,
    Normal = 2,
    Custom = 3,
}
