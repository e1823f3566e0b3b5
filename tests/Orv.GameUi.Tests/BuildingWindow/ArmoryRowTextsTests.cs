using Orv.Engine;
using Orv.Engine.Ui;
using Orv.Game.Content.Demos;
using Orv.Game.Content.GameUi.BuildingWindow;

namespace Orv.GameUi.Tests.BuildingWindow;

public sealed class ArmoryRowTextsTests
{
    [Theory]
    [InlineData("en", new[] { "DMG", "SPD", "CRIT", "Equip", "Equipped" })]
    [InlineData("ru", new[] { "УРОН", "СКОР.", "КРИТ", "Взять", "В руках" })]
    public void An_armory_row_s_captions_are_in_the_players_language(string language, string[] shown)
    {
        using var host = new HeadlessHost();
        host.World.KeyValueStore.SetString(LocalizationService.LANGUAGE_KEY, language);
        DemoTexts.Install(host.World);
        // The row's other services (its pictures, its button looks) stand in blank.
        Blanks.StandInFor(UiServices.BindQuiet(host));
        var row = host.World.Instantiate(BuildingWindowFrameTemplates.WeaponRow());
        host.RunFrames(2);
        var labels = row.GetComponentsInChildren<Label>(true);
        string Caption(string objectName) => labels.First(l => l.SceneObject.Name == objectName || l.SceneObject.Parent?.Name == objectName).Text;
        Assert.Equal(shown, new[] { Caption("DMGTitle"), Caption("SPDTitle"), Caption("CRITTitle"), Caption("Equip"), Caption("Equipped") });
    }
}
