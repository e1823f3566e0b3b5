using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;
using Orv.Engine;
using Orv.SimpleDebugger.Runtime;

namespace Orv.Utils.Runtime;

/// <summary>The description of the device, the build and the user's identifiers sent at account creation and login.</summary>
public static class AnalyticsIds
{
    public const string StoreName = "Google Play";

    private static readonly AsyncLocal<IAppInfo?> AppOfFlow = new();

    /// <summary>Where the device facts come from: the ones given to the calling flow of work (tests pass their own).</summary>
    public static IAppInfo? App => AppOfFlow.Value;

    /// <summary>Makes <paramref name="app"/> (or none) the device facts of the calling flow and of the work it starts.</summary>
    public static void UseInFlow(IAppInfo? app) => AppOfFlow.Value = app;

    public sealed record DeviceInfo
    {
        public string? Model { get; init; }
        public string? OSName { get; init; }
        public string? OSVersion { get; init; }
        public int Ram { get; init; }
        public int Width { get; init; }
        public int Height { get; init; }

        public override string ToString()
            => string.Format(CultureInfo.InvariantCulture, "[DeviceInfo] Model: {0} OS: {1} - {2} Ram: {3} Screen: {4}x{5}", Model, OSName, OSVersion, Ram, Width, Height);
    }

    public sealed record AppInfo
    {
        public string? Language { get; init; }
        public string? Store { get; init; }

        public override string ToString() => "[AppInfo] " + Language + " - " + Store;
    }

    public sealed record UserInfo
    {
        public string? AndroidId { get; init; }
        public string? AndroidGpsId { get; init; }
        public string? AndroidOaid { get; init; }
        public string? IosIdfa { get; init; }
        public string? IosIdfv { get; init; }
        public int? IosAtt { get; init; }
        public string? FirebaseId { get; init; }
        public string? AppsflyerId { get; init; }

        public override string ToString()
        {
            return string.Format(CultureInfo.InvariantCulture, "[UserInfo] FirebaseId: {0} AppsflyerId: {1} ", FirebaseId, AppsflyerId) + "\n"
                + string.Format(CultureInfo.InvariantCulture, "AndroidId: {0} AndroidGpsId: {1} AndroidOaid: {2}", AndroidId, AndroidGpsId, AndroidOaid) + "\n"
                + string.Format(CultureInfo.InvariantCulture, "IosIdfa: {0} IosIdfv: {1} IosAtt: {2}", IosIdfa, IosIdfv, IosAtt);
        }
    }

    public static DeviceInfo GetDeviceIfo() => GetDeviceIfo(App);

    public static DeviceInfo GetDeviceIfo(IAppInfo? app)
    {
        return new DeviceInfo
        {
            Model = app?.DeviceModel ?? Environment.MachineName,
            OSName = CutOsName(app?.OperatingSystem ?? RuntimeInformation.OSDescription),
            OSVersion = AndroidIds.OperationSystemVersion,
            Ram = app?.SystemMemoryMb ?? (int)(GC.GetGCMemoryInfo().TotalAvailableMemoryBytes / (1024 * 1024)),
            Width = app?.ScreenWidth ?? 0,
            Height = app?.ScreenHeight ?? 0,
        };
    }

    public static AppInfo GetAppInfo() => GetAppInfo(App);

    public static AppInfo GetAppInfo(IAppInfo? app) => new()
    {
        Language = LanguageHelper.Get2LetterISOCodeFromSystemLanguage(app),
        Store = StoreName,
    };

    /// <summary>The identifiers of this device; values of mobile platforms that do not exist here are absent or empty.</summary>
    public static UserInfo GetUserInfo() => GetUserInfo(null);

    /// <summary>The same, with the app-instance id of the world's platform services when there are any.</summary>
    public static UserInfo GetUserInfo(PlatformServices? platform) => new()
    {
        AndroidId = AndroidIds.AndroidId,
        AndroidGpsId = AndroidIds.AndroidGpsId,
        AndroidOaid = AndroidIds.AndroidOaid,
        IosIdfa = null,
        IosIdfv = null,
        IosAtt = null,
        FirebaseId = platform?.PlatformInstanceId,
        AppsflyerId = null,
    };

    /// <summary>The text before the first "(" or "/" when that character stands at position 1 or later; otherwise the whole text.</summary>
    public static string CutOsName(string description)
    {
        var cut = description.IndexOfAny(new[] { '(', '/' });
        return cut >= 1 ? description.Substring(0, cut) : description;
    }
}

/// <summary>
/// Identifiers of the Android platform. This desktop client has none: the device and advertising ids
/// are empty texts, and the system version is the desktop operating system's version.
/// </summary>
public static class AndroidIds
{
    public static string AndroidId => string.Empty;

    public static string AndroidGpsId => string.Empty;

    public static string? AndroidOaid => null;

    public static string OperationSystemVersion => Environment.OSVersion.Version.ToString();
}

/// <summary>Two-letter codes of system languages.</summary>
public static class LanguageHelper
{
    private static readonly Dictionary<string, string> LanguageToIsoCode = new(StringComparer.OrdinalIgnoreCase)
    {
        ["Afrikaans"] = "AF", ["Arabic"] = "AR", ["Basque"] = "EU", ["Belarusian"] = "BY", ["Bulgarian"] = "BG",
        ["Catalan"] = "CA", ["Chinese"] = "ZH", ["Czech"] = "CS", ["Danish"] = "DA", ["Dutch"] = "NL",
        ["English"] = "EN", ["Estonian"] = "ET", ["Faroese"] = "FO", ["Finnish"] = "FI", ["French"] = "FR",
        ["German"] = "DE", ["Greek"] = "EL", ["Hebrew"] = "IW", ["Hungarian"] = "HU", ["Icelandic"] = "IS",
        ["Indonesian"] = "ID", ["Italian"] = "IT", ["Japanese"] = "JA", ["Korean"] = "KO", ["Latvian"] = "LV",
        ["Lithuanian"] = "LT", ["Norwegian"] = "NO", ["Polish"] = "PL", ["Portuguese"] = "PT", ["Romanian"] = "RO",
        ["Russian"] = "RU", ["SerboCroatian"] = "RS", ["Serbo-Croatian"] = "RS", ["Serbian"] = "RS", ["Croatian"] = "RS", ["Slovak"] = "SK", ["Slovenian"] = "SL",
        ["Spanish"] = "ES", ["Swedish"] = "SV", ["Thai"] = "TH", ["Turkish"] = "TR", ["Ukrainian"] = "UK",
        ["Vietnamese"] = "VI", ["Unknown"] = "EN", ["Undetermined"] = "EN",
    };

    /// <summary>The code of the system language of <paramref name="app"/> (the current UI culture when absent), or "EN".</summary>
    public static string Get2LetterISOCodeFromSystemLanguage(IAppInfo? app = null)
    {
        if (app is Engine.AppInfo concrete) return CodeOf(concrete.Language);
        if (app != null) return CodeOf(app.SystemLanguage);
        return CodeOf(CultureInfo.CurrentUICulture);
    }

    /// <summary>The code of a language name ("English"); "EN" for a language missing from the map.</summary>
    public static string CodeOf(string languageName) => LanguageToIsoCode.TryGetValue(languageName, out var code) ? code : "EN";

    /// <summary>The code of a culture; Chinese Simplified and Traditional have no code of their own.</summary>
    public static string CodeOf(CultureInfo culture)
    {
        var neutral = culture;
        while (!neutral.IsNeutralCulture && !Equals(neutral.Parent, CultureInfo.InvariantCulture) && !Equals(neutral.Parent, neutral)) neutral = neutral.Parent;
        if (neutral.Name.StartsWith("zh-", StringComparison.OrdinalIgnoreCase) || culture.Name.StartsWith("zh-", StringComparison.OrdinalIgnoreCase))
            return "EN";
        if (neutral.Name.Length == 0) return "EN";
        var name = neutral.EnglishName;
        var cut = name.IndexOf(' ');
        return CodeOf(cut > 0 ? name.Substring(0, cut) : name);
    }
}

/// <summary>The mobile-app platform services (analytics, crash reports, install attribution) as the client uses them.</summary>
public interface IPlatformServices
{
    /// <summary>Checks and fixes the services' dependencies; true when they are available.</summary>
    Task<bool> CheckDependenciesAsync();

    Task<string?> GetAppInstanceIdAsync();

    void SetCrashReporterUserId(string userId);

    void SetAnalyticsUserId(string userId);

    void SetAttributionCustomerUserId(string userId);
}

/// <summary>
/// The platform services of one world (the game's session and its <c>PushServicesInit</c> component share it):
/// started once, keeps their app-instance id and hands the logged-in user's id to them. Without platform services
/// (the desktop client) nothing is started, <see cref="Initialized"/> stays false and <see cref="SetUserId"/> does not
/// wait for them. Two worlds in one process each have their own.
/// </summary>
public sealed class PlatformServices
{
    private const string Tag = "[PushServicesInit] ";
    private volatile bool _initialized;
    private volatile string? _platformInstanceId;
    private volatile IPlatformServices? _services;
    private volatile TaskCompletionSource<bool>? _started;

    public event Action? OnInitialize;

    public bool Initialized => _initialized;

    public string? PlatformInstanceId => _platformInstanceId;

    /// <summary>Starts <paramref name="services"/> (nothing when there are none).</summary>
    public void Start(IPlatformServices? services)
    {
        Log("Start Init");
        if (services == null) return;
        _services = services;
        var started = new TaskCompletionSource<bool>(TaskCreationOptions.RunContinuationsAsynchronously);
        _started = started;
        _ = Task.Run(() => InitializeAsync(services, started));
    }

    private async Task InitializeAsync(IPlatformServices services, TaskCompletionSource<bool> started)
    {
        try
        {
            if (!await services.CheckDependenciesAsync().ConfigureAwait(false))
            {
                LogError("Could not resolve the platform services' dependencies");
                return;
            }
            _initialized = true;
            OnInitialize?.Invoke();
            RequestInstanceId(services);
            Log("Init completed");
        }
        catch (Exception exception)
        {
            LogError("Could not resolve the platform services' dependencies: " + exception.Message);
        }
        finally
        {
            started.TrySetResult(_initialized);
        }
    }

    private void RequestInstanceId(IPlatformServices services)
    {
        _platformInstanceId = null;
        Task<string?> request;
        try
        {
            request = services.GetAppInstanceIdAsync();
        }
        catch (Exception exception)
        {
            LogError("Getting the instance id failed: " + exception.Message);
            return;
        }
        request.ContinueWith(task =>
        {
            if (!task.IsCompletedSuccessfully)
            {
                LogError("Getting the instance id failed: " + task.Exception?.GetBaseException().Message);
                return;
            }
            _platformInstanceId = task.Result;
            Log("Instance id: " + task.Result);
        }, CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
    }

    /// <summary>
    /// Hands the user id to the platform services once they are initialised. Returns at once; when
    /// no platform services exist or they failed to start, the id is not forwarded.
    /// </summary>
    public void SetUserId(string uid)
    {
        Log("Set User Id " + uid);
        _ = ForwardUserIdAsync(uid);
    }

    private async Task ForwardUserIdAsync(string uid)
    {
        if (!_initialized)
        {
            // Waits for the start-up that is under way (resuming on the caller's context, the main
            // thread in the game); without platform services there is nothing to wait for.
            var started = _started;
            if (started == null || !await started.Task) return;
        }
        var services = _services;
        if (services == null) return;
        try
        {
            services.SetCrashReporterUserId(uid);
            services.SetAnalyticsUserId(uid);
            services.SetAttributionCustomerUserId(uid);
        }
        catch (Exception exception)
        {
            LogError("Setting the user id failed: " + exception.Message);
        }
    }

    /// <summary>The start-up of the platform services under way, if any (tests only).</summary>
    internal Task<bool>? StartTask => _started?.Task;

    private static void Log(string message) => Debugger.Sink.Write(DebugLogLevel.Info, Tag + message, null);

    private static void LogError(string message) => Debugger.Sink.Write(DebugLogLevel.Error, Tag + message, null);
}
