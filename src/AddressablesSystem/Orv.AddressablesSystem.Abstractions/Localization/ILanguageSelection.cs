namespace Orv.AddressablesSystem.Abstractions;

/// <summary>The game's text language, as the settings window switches it.</summary>
public interface ILanguageSelection
{
    /// <summary>The language codes the texts come in ("en", "ru").</summary>
    IReadOnlyList<string> Languages { get; }

    string CurrentLanguage { get; }

    /// <summary>Switches to a known language, stores it on the device and redraws the texts; an unknown code changes nothing.</summary>
    void SetLanguage(string language);
}
