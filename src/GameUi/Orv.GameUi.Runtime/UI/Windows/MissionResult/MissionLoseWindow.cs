using Orv.AddressablesSystem.Abstractions;
using Orv.AudioSystem.Abstractions;
using Orv.CharacterService.Abstractions;
using Orv.Engine;
using Orv.Engine.Ui;
using Orv.GachaSystem.Abstractions;
using Orv.MissionSystem.Abstractions;
using Orv.Outpost.Abstractions;
using Orv.TutorialSystem.Abstractions;
using Orv.Ui.Runtime;
using Orv.Ui.Runtime.Windows;

namespace Orv.Core.Runtime.UI.Windows;

/// <summary>
/// The defeat screen: why the mission was lost, exit, retry and up to four links that suggest how to get stronger
/// (heroes, gacha, gym, gun shop). The window reports the pressed button and hides; the listening mission state
/// decides what follows.
/// </summary>
[WindowName(WindowKeys.MissionLoseWindow)]
public class MissionLoseWindow : WindowBase
{
    public const int GymBuildingId = 24;
    public const int GunShopBuildingId = 25;

    private IMusicPlayer _music = null!;
    private IAudioManager _audio = null!;
    private IGachaSystem _gacha = null!;
    private IStrategicOutpostBuildingsManager _buildings = null!;
    private ICharacterService _characters = null!;
    private ITutorialSystem _tutorial = null!;
    private ILocalizationService _localization = null!;

    public event Action? OnExitButtonClicked;
    public event Action? OnRetryButtonClicked;
    public event Action? OnHeroesButtonClicked;
    public event Action? OnGachaButtonClicked;
    public event Action? OnGymButtonClicked;
    public event Action? OnGunshopButtonClicked;

    public Button? ExitButton { get; set; }
    public Button? RetryButton { get; set; }
    public SceneObject? LinksLabel { get; set; }
    public LinkItem? HeroesLink { get; set; }
    public LinkItem? GachaLink { get; set; }
    public LinkItem? GymLink { get; set; }
    public LinkItem? GunshopLink { get; set; }

    /// <summary>The line that tells why the mission was lost, shown only with a reason.</summary>
    public Label? ReasonLabel { get; set; }

    public void Inject(IMusicPlayer music, IAudioManager audio, IGachaSystem gacha,
        IStrategicOutpostBuildingsManager buildings, ICharacterService characters, ITutorialSystem tutorial,
        ILocalizationService localization)
    {
        _localization = localization;
        _music = music;
        _audio = audio;
        _gacha = gacha;
        _buildings = buildings;
        _characters = characters;
        _tutorial = tutorial;
    }

    public override string GetWindowName() => WindowKeys.MissionLoseWindow;

    protected override void OnInitialize()
    {
        ExitButton?.OnClick.AddListener(() => Press(ExitButton.Transform, Music.Stop, () => OnExitButtonClicked?.Invoke()));
        RetryButton?.OnClick.AddListener(() => Press(RetryButton.Transform, Music.Resume, () => OnRetryButtonClicked?.Invoke()));
        if (HeroesLink != null) HeroesLink.OnClicked += l => Press(l.Transform, Music.Keep, () => OnHeroesButtonClicked?.Invoke());
        if (GachaLink != null) GachaLink.OnClicked += l => Press(l.Transform, Music.Keep, () => OnGachaButtonClicked?.Invoke());
        if (GymLink != null) GymLink.OnClicked += l => Press(l.Transform, Music.Stop, () => OnGymButtonClicked?.Invoke());
        if (GunshopLink != null) GunshopLink.OnClicked += l => Press(l.Transform, Music.Stop, () => OnGunshopButtonClicked?.Invoke());
    }

    protected override void OnShowCallback()
    {
        base.OnShowCallback();
        _music.PauseMusic();
        _audio.Play("sound_player_died_voice");
    }

    public void UpdateView(IMission? mission)
    {
        RetryButton?.SceneObject.SetActive(mission != null);
        var battle = mission is IBattleMission;
        var street = mission is IDirectControlMission;
        var gacha = battle && _gacha.TryGetActiveGachaModel(out _);
        var heroes = battle && HeroesAvailable();
        var gym = street && IsTurfAvailable(GymBuildingId);
        var gunshop = street && IsTurfAvailable(GunShopBuildingId);
        GachaLink?.SceneObject.SetActive(gacha);
        HeroesLink?.SceneObject.SetActive(heroes);
        GymLink?.SceneObject.SetActive(gym);
        GunshopLink?.SceneObject.SetActive(gunshop);
        LinksLabel?.SetActive(gacha || heroes || gym || gunshop);
    }

    /// <summary>
    /// Tells why the mission was lost: the translation of the reason's localization key (the key itself without one);
    /// no reason hides the line.
    /// </summary>
    public void ShowReason(string? reasonKey)
    {
        if (ReasonLabel == null) return;
        var shown = !string.IsNullOrEmpty(reasonKey);
        ReasonLabel.SceneObject.SetActive(shown);
        ReasonLabel.Text = shown ? _localization.Translate(reasonKey!) : string.Empty;
    }

    private bool HeroesAvailable() =>
        _characters.GetPlayableInstances().Count > 0
        && (_tutorial.GetTutorialStepStatus(TutorId.HeroesUnlock) != User.View.TutorialStatus.Unknown);

    private bool IsTurfAvailable(int id) =>
        _buildings.Model.TryGetBuildingContextById(id, out var context) && context != null && context.Level > 0;

    private enum Music { Keep, Stop, Resume }

    private void Press(Transform target, Music music, Action raise)
    {
        if (music == Music.Stop) _music.StopAllMusic();
        else if (music == Music.Resume) _music.ResumeMusic();
        ButtonAction.ClickEffect(target, true, true, true, ColoredButton.ClickSound);
        raise();
        Hide();
    }
}

/// <summary>The notice that the player character died; shown and hidden by the street-mission state.</summary>
[WindowName(WindowKeys.DeadWindow)]
public class DeadWindow : WindowBase
{
    public override string GetWindowName() => WindowKeys.DeadWindow;
}

/// <summary>The notice that tells why a race was lost.</summary>
[WindowName(WindowKeys.RaceLoseMessage)]
public class RaceLoseMessage : WindowBase
{
    private ILocalizationService _localization = null!;

    public Label? MessageText { get; set; }

    public void Inject(ILocalizationService localization) => _localization = localization;

    /// <summary>The label shows the translation of the given key (the key itself without a translation).</summary>
    public string Message
    {
        set
        {
            if (MessageText != null) MessageText.Text = _localization.Translate(value);
        }
    }

    public override string GetWindowName() => WindowKeys.RaceLoseMessage;
}
