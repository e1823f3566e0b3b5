/*
 * Fills a content catalogue with the turf map's window templates and its chapter pictures.
 * Register checks the catalogue, passes each window key with a factory to Add, then loops over the
 * chapters and registers a picture for each. A key that is already taken keeps its earlier entry,
 * so whoever registers first decides which template is used.
 */
using Orv.Engine;
using Orv.Content.GameUi;

namespace Orv.Game.Content.GameUi.TurfWindows;

/// <summary>Registers the turf map's windows (quests, income, residents, chapters) under their window keys.</summary>
public static class TurfWindowTemplates
{
    /// <summary>Registers every template not registered yet (a second call adds nothing).</summary>
    public static void Register(IContentCatalogue catalogue)
    {
        ArgumentNullException.ThrowIfNull(catalogue);
        Add(catalogue, Orv.Ui.Runtime.Windows.WindowKeys.NewQuestWindow, () => QuestWindowTemplates.Window());
        Add(catalogue, Orv.Ui.Runtime.Windows.WindowKeys.TurfIncomeWindow, () => IncomeWindowTemplates.IncomeWindow());
        Add(catalogue, Orv.Ui.Runtime.Windows.WindowKeys.ChangeIncomeWindow, () => IncomeWindowTemplates.ChangeWindow());
        Add(catalogue, Orv.Ui.Runtime.Windows.WindowKeys.ResidentsWindow, () => ResidentWindowTemplates.ResidentsWindowTemplate());
        Add(catalogue, Orv.Ui.Runtime.Windows.WindowKeys.AssigneResidentWindow, () => ResidentWindowTemplates.AssignWindow());
        Add(catalogue, Orv.Ui.Runtime.Windows.WindowKeys.GetMoreResidentsWindow, () => ResidentWindowTemplates.GetMoreWindow());
        Add(catalogue, Orv.Ui.Runtime.Windows.WindowKeys.ChapterPresentationWindow, () => ChapterWindowTemplates.PresentationWindow());
        Add(catalogue, Orv.Ui.Runtime.Windows.WindowKeys.NewChapterWindow, () => ChapterWindowTemplates.SplashWindow());
        for (var chapter = 1; chapter <= 10; chapter++)
        {
            // The number is appended without padding, so chapter 1 ends in "1" and chapter 10 in
            // "10"; the invariant culture keeps the key the same on every device. Code that looks
            // a picture up must build its key the same way.
            var key = ChapterWindowTemplates.PictureKeyPrefix + chapter.ToString(System.Globalization.CultureInfo.InvariantCulture);
            if (!catalogue.Contains(key)) catalogue.Register(key, ChapterWindowTemplates.Picture(key, chapter));
        }
    }

    /// <summary>
    /// Takes a factory instead of a finished template, so nothing is built for a key that is
    /// already taken.
    /// </summary>
    private static void Add(IContentCatalogue catalogue, string key, Func<Template> template)
    {
        if (!catalogue.Contains(key)) catalogue.Register(key, template());
    }
}
