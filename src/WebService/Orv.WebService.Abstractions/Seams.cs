namespace Orv.WebService.Abstractions;

/// <summary>The shared key-value settings the server connection reads and writes ("version", "LastDeployNumber").</summary>
public interface IWebServiceSettingsStore
{
    bool Has(string key);

    string GetString(string key, string defaultValue);

    void SetString(string key, string value);

    void Delete(string key);

    void DeleteAll();

    void Save();
}

/// <summary>Loading steps reported to analytics.</summary>
public enum WebServiceLoadingStep
{
    Start = 0,
    Index = 1,
    Configs = 2,
    Registration = 3,
    Login = 4,
    UserData = 5,
    AcceptPrivacy = 6,
    Finish = 7,
}

/// <summary>What the server connection reports to analytics.</summary>
public interface IWebServiceAnalytics
{
    void SendAppLoadingStep(WebServiceLoadingStep step, int downloadedFiles, long downloadedSize);

    void SendServerError();

    void SetUserId(string userId);
}

/// <summary>The server clock the connection starts at login and reads for time stamps.</summary>
public interface IServerClock
{
    DateTime CurrentDateTime { get; }

    void Initialize(DateTime serverTime);
}
