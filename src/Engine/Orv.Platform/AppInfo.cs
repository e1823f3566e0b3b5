using System.Globalization;
using System.Reflection;
using System.Runtime.InteropServices;

namespace Orv.Engine;

/// <summary>Facts about the running application and device.</summary>
public interface IAppInfo
{
    /// <summary>Application version text ("1.4.2").</summary>
    string Version { get; }

    /// <summary>Application identifier ("com.example.game").</summary>
    string Identifier { get; }

    /// <summary>Platform code sent to the server: "un" on desktop.</summary>
    string Platform { get; }

    int ScreenWidth { get; }

    int ScreenHeight { get; }

    /// <summary>Screen density in dots per inch (0 when unknown).</summary>
    float ScreenDpi { get; }

    string DeviceModel { get; }

    string OperatingSystem { get; }

    /// <summary>System memory in megabytes.</summary>
    int SystemMemoryMb { get; }

    /// <summary>System language as an English name ("English", "Russian").</summary>
    string SystemLanguage { get; }

    /// <summary>Two-letter ISO code of the system language ("en").</summary>
    string SystemLanguageCode { get; }

    event Action? ScreenChanged;
}

/// <summary>App facts with settable values; hosts fill them in and tests may change them.</summary>
public sealed class AppInfo : IAppInfo
{
    private CultureInfo _language;

    /// <summary>Values read from the running process and system.</summary>
    public AppInfo()
    {
        var entry = Assembly.GetEntryAssembly();
        var version = entry?.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
                      ?? entry?.GetName().Version?.ToString(3) ?? "0.1.0";
        var plus = version.IndexOf('+');
        Version = plus > 0 ? version[..plus] : version;
        Identifier = "com.orv.client";
        Platform = "un";
        ScreenWidth = 1280;
        ScreenHeight = 720;
        ScreenDpi = 96f;
        DeviceModel = RuntimeInformation.OSArchitecture + " desktop";
        OperatingSystem = RuntimeInformation.OSDescription;
        var total = GC.GetGCMemoryInfo().TotalAvailableMemoryBytes;
        SystemMemoryMb = total > 0 ? (int)Math.Min(int.MaxValue, total / (1024 * 1024)) : 0;
        _language = LanguageFromEnvironment();
    }

    /// <summary>Fixed values for the headless host, so tests see the same facts everywhere.</summary>
    public static AppInfo CreateHeadless() => new()
    {
        Version = "1.0.0",
        Identifier = "com.orv.client",
        Platform = "un",
        ScreenWidth = 1920,
        ScreenHeight = 1080,
        ScreenDpi = 160f,
        DeviceModel = "Headless",
        OperatingSystem = "Headless OS 1.0",
        SystemMemoryMb = 4096,
        Language = CultureInfo.GetCultureInfo("en"),
    };

    public string Version { get; set; }

    public string Identifier { get; set; }

    public string Platform { get; set; }

    public int ScreenWidth { get; private set; }

    public int ScreenHeight { get; private set; }

    public float ScreenDpi { get; private set; }

    public string DeviceModel { get; set; }

    public string OperatingSystem { get; set; }

    public int SystemMemoryMb { get; set; }

    /// <summary>The system language; setting it changes <see cref="SystemLanguage"/> and <see cref="SystemLanguageCode"/>.</summary>
    public CultureInfo Language
    {
        get => _language;
        set => _language = value ?? CultureInfo.InvariantCulture;
    }

    public string SystemLanguage
    {
        get
        {
            var c = _language;
            while (!c.IsNeutralCulture && c.Parent != CultureInfo.InvariantCulture && !Equals(c.Parent, c)) c = c.Parent;
            return c.Name.Length == 0 ? "Unknown" : c.EnglishName.Split(' ')[0];
        }
    }

    public string SystemLanguageCode => _language.Name.Length == 0 ? "en" : _language.TwoLetterISOLanguageName;

    public event Action? ScreenChanged;

    /// <summary>Sets the screen size and density (hosts call this on start and when the window changes).</summary>
    public void SetScreen(int width, int height, float dpi)
    {
        if (width < 0 || height < 0) throw new ArgumentOutOfRangeException(nameof(width), "The screen size cannot be negative.");
        if (width == ScreenWidth && height == ScreenHeight && dpi == ScreenDpi) return;
        ScreenWidth = width;
        ScreenHeight = height;
        ScreenDpi = float.IsFinite(dpi) && dpi > 0 ? dpi : 0f;
        ScreenChanged?.Invoke();
    }

    public void SetScreen(int width, int height) => SetScreen(width, height, ScreenDpi);

    /// <summary>The language from LANGUAGE/LC_ALL/LC_MESSAGES/LANG when set, else the UI culture.</summary>
    private static CultureInfo LanguageFromEnvironment()
    {
        foreach (var name in new[] { "LANGUAGE", "LC_ALL", "LC_MESSAGES", "LANG" })
        {
            var value = Environment.GetEnvironmentVariable(name);
            if (string.IsNullOrWhiteSpace(value)) continue;
            var tag = value.Split(':')[0].Split('.')[0].Replace('_', '-');
            if (tag is "C" or "POSIX") continue;
            try
            {
                return CultureInfo.GetCultureInfo(tag);
            }
            catch (CultureNotFoundException)
            {
            }
        }
        return CultureInfo.CurrentUICulture;
    }
}
