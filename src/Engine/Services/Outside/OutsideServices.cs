namespace Broadside.Engine;

/// <summary>Desktop stand-in of the social SDK: initialises at once when asked and records its app events.</summary>
public static class SocialSdk
{
    public static bool IsInitialized { get; private set; }

    public static void Init(Action? onInitialized, Action<bool>? onHideUnity)
    {
        IsInitialized = true;
        onInitialized?.Invoke();
    }

    public static void ActivateApp() => AnalyticsLog.Write("social", "activate_app", null);

    public static void LogAppEvent(string name, float? valueToSum, IReadOnlyDictionary<string, object?>? parameters) =>
        AnalyticsLog.Write("social", name, parameters);

    public static void Reset() => IsInitialized = false;
}

/// <summary>Desktop stand-in of the product-analytics client.</summary>
public static class ProductAnalytics
{
    public static bool LoggingEnabled { get; private set; }

    public static bool IsInitialized { get; private set; }

    public static void SetLogging(bool enabled) => LoggingEnabled = enabled;

    /// <summary>Takes the project key; an empty key keeps the events local.</summary>
    public static void Initialize(string projectKey) => IsInitialized = true;

    public static void LogEvent(string name, IReadOnlyDictionary<string, object?>? parameters) => AnalyticsLog.Write("product", name, parameters);
}

/// <summary>Desktop stand-in of the install-attribution client.</summary>
public static class Attribution
{
    public static bool IsStarted { get; private set; }

    public static void Init(string developerKey, string applicationId) { }

    public static void Start() => IsStarted = true;

    public static void SendEvent(string name, IReadOnlyDictionary<string, string> parameters) =>
        AnalyticsLog.Write("attribution", name, parameters.ToDictionary(p => p.Key, p => (object?)p.Value));
}

/// <summary>The engine's own custom analytics events.</summary>
public static class EngineAnalytics
{
    public static void CustomEvent(string name, IReadOnlyDictionary<string, object?>? parameters) => AnalyticsLog.Write("engine", name, parameters);
}
