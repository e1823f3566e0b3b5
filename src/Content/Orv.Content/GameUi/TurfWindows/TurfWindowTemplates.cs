/*
 * Fills the content catalogue with a template for each turf map window, then with ten chapter
 * pictures. The windows are registered outright under fixed keys, while a picture is added only if
 * its key is still free, so one registered earlier is kept.
 */
using Orv.Engine;

namespace Orv.Content.GameUi.TurfWindows;

/// <summary>Registers the turf map's windows (quests, income, residents, chapters) under their window keys.</summary>
public static class TurfWindowTemplates
{
    public static void Register(IContentCatalogue catalogue)
    {
        ArgumentNullException.ThrowIfNull(catalogue);
        catalogue.Register(Orv.Ui.Runtime.Windows.WindowKeys.NewQuestWindow, QuestWindowTemplates.Window());
        catalogue.Register(Orv.Ui.Runtime.Windows.WindowKeys.TurfIncomeWindow, IncomeWindowTemplates.IncomeWindow());
        catalogue.Register(Orv.Ui.Runtime.Windows.WindowKeys.ChangeIncomeWindow, IncomeWindowTemplates.ChangeWindow());
        catalogue.Register(Orv.Ui.Runtime.Windows.WindowKeys.ResidentsWindow, ResidentWindowTemplates.ResidentsWindowTemplate());
        catalogue.Register(Orv.Ui.Runtime.Windows.WindowKeys.AssigneResidentWindow, ResidentWindowTemplates.AssignWindow());
        catalogue.Register(Orv.Ui.Runtime.Windows.WindowKeys.GetMoreResidentsWindow, ResidentWindowTemplates.GetMoreWindow());
        catalogue.Register(Orv.Ui.Runtime.Windows.WindowKeys.ChapterPresentationWindow, ChapterWindowTemplates.PresentationWindow());
        catalogue.Register(Orv.Ui.Runtime.Windows.WindowKeys.NewChapterWindow, ChapterWindowTemplates.SplashWindow());
        for (var chapter = 1; chapter <= 10; chapter++)
        {
            // The number is written in invariant form, so chapter 3 always ends the key with 3
            // whatever the current culture.
            var key = ChapterWindowTemplates.PictureKeyPrefix + chapter.ToString(System.Globalization.CultureInfo.InvariantCulture);
            // Picture gets the key as well as the number, so both must come from the same pass.
            if (!catalogue.Contains(key)) catalogue.Register(key, ChapterWindowTemplates.Picture(key, chapter));
        }
    }
}
