namespace TambleChef.Engine.Ports;

/// <summary>Hosted analytics: named events with text or integer parameters, the service's standard events, user properties.</summary>
public interface IAnalytics
{
    void Log(string name, params AnalyticsParam[] parameters);

    void LogStandard(StandardEvent kind, params AnalyticsParam[] parameters);

    void SetUserProperty(string name, string value);
}
