using Orv.MissionSystem.Abstractions;

namespace Orv.GameFlow.Abstractions;

/// <summary>The handlers bound to a shown result window; releasing them unbinds the buttons.</summary>
public interface IWindowBinding
{
    void Release();
}

/// <summary>What the mission-lose window tells and what its buttons do; a null action leaves the button unbound.</summary>
public sealed class MissionLoseActions
{
    /// <summary>Why the mission was lost (a localization key); empty or null shows no reason.</summary>
    public string? Reason { get; init; }

    public Action? Retry { get; init; }
    public Action? Exit { get; init; }
    public Action? Heroes { get; init; }
    public Action? Gacha { get; init; }
    public Action? Gym { get; init; }
    public Action? Gunshop { get; init; }
}

/// <summary>The windows the mission states open. Nothing here throws for a window that cannot be shown.</summary>
public interface IMissionWindows
{
    /// <summary>Raised when a window that changes the hero roster (gacha, hero upgrade) closes.</summary>
    event Action? RosterWindowClosed;

    void HideBuildingWindow();

    /// <summary>Shows the complete window for <paramref name="mission"/> (none: only continue shows) with its three buttons bound.</summary>
    Task<IWindowBinding?> ShowMissionComplete(IMission? mission, Action onBack, Action onContinue, Action onNext);

    Task<IWindowBinding?> ShowMissionLose(IMission? mission, MissionLoseActions actions);

    Task ShowDeadWindow();
    void HideDeadWindow();

    /// <summary>Shows the translated text of <paramref name="reasonKey"/>.</summary>
    Task ShowRaceLoseMessage(string reasonKey);
    void HideRaceLoseMessage();

    Task ShowSettings(IMissionStateControl control);

    /// <summary>Hides the settings, complete and lose windows.</summary>
    void HideMissionWindows();

    Task ShowHeroesList();
    Task ShowGachaMain();

    void SetMovieEffectLayerVisible(bool visible);
}
