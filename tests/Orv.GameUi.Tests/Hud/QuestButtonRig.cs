/*
 * Builds a QuestButton in code, with its labels, buttons and indicator objects made as child
 * objects and assigned by hand, so that a test HUD gets a quest button without loading a template.
 * HudRig calls Build while it puts its item layer together.
 */
using Orv.Core.Runtime.UI;
using Orv.Engine;
using Orv.Engine.Ui;

namespace Orv.GameUi.Tests.Hud;

internal static class QuestButtonRig
{
    public static QuestButton Build(SceneObject parent)
    {
        var o = HudRig.Child(parent, "Quest");
        var quest = o.AddComponent<QuestButton>();
        quest.DescQuest = HudRig.Child(o, "Desc").AddComponent<Label>();
        quest.ProgressQuest = HudRig.Child(o, "Progress").AddComponent<Label>();
        quest.ButtonClaimQuest = HudRig.Child(o, "Claim").AddComponent<Button>();
        quest.ButtonNavigateQuest = HudRig.Child(o, "Go").AddComponent<Button>();
        quest.ButtonQuestWindow = HudRig.Child(o, "Window").AddComponent<Button>();
        quest.GreenLine = HudRig.Child(o, "Line");
        quest.IconDone = HudRig.Child(o, "Done");
        quest.DailyIndicator = HudRig.Child(o, "Daily");
        return quest;
    }
}
