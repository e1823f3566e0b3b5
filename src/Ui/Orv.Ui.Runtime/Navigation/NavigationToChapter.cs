using Orv.Engine;
using Orv.Ui.Runtime.Windows;

namespace Orv.Ui.Runtime.Navigation;

/// <summary>Hides the top window and opens the quests window.</summary>
public sealed class NavigationToChapter : WindowReleaseHandler
{
    public NavigationToChapter(NavigationEnvironment env) : base(env) { }

    public override void Navigate()
    {
        Env.HideTopWindow();
        Env.WindowManager?.ShowAsync(WindowKeys.NewQuestWindow);
    }
}
