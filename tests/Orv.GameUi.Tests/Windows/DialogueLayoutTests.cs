using Orv.Content.GameUi.Story;
using Orv.Engine;
using Orv.Engine.Ui;

namespace Orv.GameUi.Tests.Windows;

public sealed class DialogueLayoutTests : IDisposable
{
    private readonly HeadlessHost _host = Blanks.StandInFor(UiServices.BindQuiet(new HeadlessHost()));

    public void Dispose() => _host.Dispose();

    private static RectTransform Find(SceneObject root, string name) =>
        root.GetComponentsInChildren<RectTransform>(true).First(r => r.SceneObject.Name == name);

    [Fact]
    public void The_tap_hint_reads_beside_the_continue_arrow_inside_the_text_panel()
    {
        foreach (var template in new[] { StoryWindowTemplates.Dialogue(), StoryWindowTemplates.DialogueWithPicture() })
        {
            var root = _host.World.Instantiate(template);
            var panel = Find(root, "TextPanel");
            var space = panel.ParentRect!;
            var arrow = Find(root, "ContinueArrow").GetBoundsIn(space);
            var hint = Find(root, "TapHint").GetBoundsIn(space);
            var inside = panel.GetBoundsIn(space);
            Assert.False(hint.Overlaps(arrow), $"{template.Name}: the hint {hint} runs under the arrow {arrow}");
            Assert.True(hint.XMax <= arrow.XMin, $"{template.Name}: the hint {hint} does not end left of the arrow {arrow}");
            Assert.True(hint.XMin >= inside.XMin && hint.XMax <= inside.XMax, $"{template.Name}: the hint {hint} leaves the panel {inside}");
        }
    }
}
