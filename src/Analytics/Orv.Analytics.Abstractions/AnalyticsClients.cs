namespace Orv.Analytics.Abstractions;

/// <summary>The product-analytics client: named events with parameters, and user properties.</summary>
public interface IProductAnalyticsClient
{
    /// <summary>The client's id of this device.</summary>
    string DeviceId { get; }

    /// <summary>The client's current session id.</summary>
    long SessionId { get; }

    void Start(Uri endpoint, string apiKey, bool automaticSessionEvents);

    void SendEvent(string eventName, IReadOnlyList<KeyValuePair<string, object?>> parameters);

    void SetUserProperty(string key, object? value);
}

/// <summary>The install-attribution client: milestone events without values, and additional data.</summary>
public interface IAttributionClient
{
    void SendEvent(string eventName);

    void SendEvent(string eventName, IReadOnlyDictionary<string, string> values);

    void SetAdditionalData(IReadOnlyDictionary<string, string> data);
}
