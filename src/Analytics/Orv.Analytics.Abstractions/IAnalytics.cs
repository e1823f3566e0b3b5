namespace Orv.Analytics.Abstractions;

/// <summary>Steps of the application's loading reported to analytics.</summary>
public enum LoadingStep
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

/// <summary>Why a loading runs.</summary>
public enum LoadingReason
{
    Start = 0,
    Common = 1,
    AfterError = 2,
    AfterLongPause = 3,
}

/// <summary>The analytics operations that the core and the server connection call.</summary>
public interface IAnalytics
{
    /// <summary>Sends the "AppLoading" event for one loading step.</summary>
    void SendAppLoadingStep(LoadingStep step, int downloadedFiles, long downloadedSize);

    /// <summary>Records that the application is entered after a server error.</summary>
    void SendServerError();

    /// <summary>Sets the analytics and crash-report user id.</summary>
    void SetUserId(string userId);
}
