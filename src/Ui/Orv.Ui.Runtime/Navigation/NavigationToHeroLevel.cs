using Orv.CharacterService.Abstractions;
using Orv.Engine;
using Orv.RequirementSystem.Abstractions;
using Orv.Ui.GameWindows;
using Orv.Ui.Runtime.Windows;

namespace Orv.Ui.Runtime.Navigation;

/// <summary>
/// Leads to a hero's level: the top window hides and, half a second later (once a window that hides itself after
/// the go button, such as the hero upgrade window's own skills page, has gone), the hero upgrade window opens on
/// that hero's attributes page with the hand on its level-up button until the window hides. A requirement without
/// a hero, or naming a hero the roster does not have, only hides the top window.
/// </summary>
public sealed class NavigationToHeroLevel : WindowReleaseHandler
{
    public const float OpenDelay = 0.5f;

    private ICharacterService _characters = null!;
    private long? _heroId;

    public NavigationToHeroLevel(NavigationEnvironment env) : base(env) { }

    public void Inject(ICharacterService characters) => _characters = characters;

    public override void SetRequirement(IRequirement requirement) => _heroId = requirement.Args?.EntityId;

    public override void Navigate()
    {
        Env.HideTopWindow();
        if (_heroId is not { } heroId || _characters.GetCharacterTemplate(heroId) == null || Env.WindowManager is not { } windows)
            return;
        Env.After(OpenDelay, null, () => _ = OpenAsync(windows, heroId));
    }

    private async Task OpenAsync(IWindowManager windows, long heroId)
    {
        WindowBase? opened = null;
        await windows.ShowAsync(WindowKeys.HeroUpgradeWindow, w =>
        {
            if ((w as IHeroUpgradeWindow)?.ShowHero(heroId) == true)
                opened = w;
        });
        if (opened is not IHeroUpgradeWindow hero || !opened.IsOpened)
            return;
        ReleaseOnHide(opened);
        Env.PointAt(hero.LevelUpButton, 2f);
    }
}
