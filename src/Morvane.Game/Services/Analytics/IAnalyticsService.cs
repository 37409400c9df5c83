namespace Morvane;

/// <summary>The analytics service: named events with optional parameters, user properties and a visit timeout.</summary>
public interface IAnalyticsService
{
    bool CollectionEnabled { get; }
    void SetAnalyticsCollectionEnabled(bool enabled);
    void SetUserProperty(string name, string value);
    /// <summary>After this long without an event the next one counts as a new visit.</summary>
    void SetSessionTimeoutDuration(TimeSpan timeout);
    /// <summary>Parameter values are ints, longs, doubles, floats, bools or texts.</summary>
    void LogEvent(string name, IReadOnlyDictionary<string, object>? parameters = null);
}

public enum ProgressionStatus { Start, Complete, Fail }

/// <summary>The second analytics service, for mission progression.</summary>
public interface IProgressionAnalytics
{
    void AddProgressionEvent(ProgressionStatus status, string progression);
}

/// <summary>Names the analytics service defines itself.</summary>
public static class AnalyticsNames
{
    public const string EventLogin = "login";
    public const string UserPropertySignUpMethod = "sign_up_method";
    public const string EventProgression = "progression";
    public const string ParameterStatus = "status";
    public const string ParameterProgression = "progression";
}
