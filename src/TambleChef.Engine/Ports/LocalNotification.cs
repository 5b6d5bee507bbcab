using System.Numerics;

namespace TambleChef.Engine.Ports;

/// <summary>A notification shown after <see cref="DelaySeconds"/>; <see cref="Tint"/> is RGBA in 0..1.</summary>
public sealed record LocalNotification(
    int Id,
    int DelaySeconds,
    string Title,
    string Text,
    NotificationStyle Style,
    Vector4 Tint,
    string SmallIcon,
    string? LargeIcon = null,
    string? Ticker = null,
    bool Sound = false,
    bool Vibrate = false,
    bool Light = false);
