using System.Numerics;
using Orv.Content.GameUi.Heroes;
using Orv.Engine;
using Orv.Engine.Ui;
using Orv.Game.Content.GameUi.Gacha;
using Orv.Ui.Runtime;

namespace Orv.GameUi.Tests.Heroes;

/// <summary>The stage of the new-hero reveal: the shadow under the figure's feet, the light rays behind the hero ending at the stage.</summary>
public sealed class HeroRevealStageTests : IDisposable
{
    private readonly HeadlessHost _host = Blanks.StandInFor(UiServices.BindQuiet(new HeadlessHost()));

    public void Dispose() => _host.Dispose();

    private RectF Bounds(SceneObject root, SceneObject stage, string name) =>
        root.GetComponentsInChildren<RectTransform>(true).First(r => r.SceneObject.Name == name).GetBoundsIn(stage.GetComponent<RectTransform>()!);

    [Fact]
    public void The_shadow_lies_under_the_figures_feet_and_the_rays_fan_out_within_the_stage_none_of_them_level()
    {
        var root = _host.World.Instantiate(GachaWindowTemplates.HeroUnlocked());
        var stage = root.GetComponentsInChildren<RectTransform>(true).First(r => r.SceneObject.Name == "Stage").SceneObject;
        var figure = Bounds(root, stage, "Figure");
        var floor = Bounds(root, stage, "Floor");
        // The figure's picture has the hero's feet this far down from its top edge.
        var feet = figure.YMax - figure.Height * HeroPortraitStudio.FigureFeetFromTop;
        Assert.InRange(floor.Center.Y, feet - 4f, feet + 4f);
        Assert.InRange(floor.Center.X, figure.Center.X - 4f, figure.Center.X + 4f);
        Assert.True(floor.Height < 100f, $"the shadow is {floor.Height} high");

        var rays = root.GetComponentsInChildren<RectTransform>(true).First(r => r.SceneObject.Name == "Rays");
        Assert.NotNull(rays.SceneObject.GetComponent<RectMask>());
        var raysBox = rays.GetBoundsIn(stage.GetComponent<RectTransform>()!);
        var stageBox = stage.GetComponent<RectTransform>()!.GetBoundsIn(stage.GetComponent<RectTransform>()!);
        Assert.True(raysBox.XMin >= stageBox.XMin && raysBox.XMax <= stageBox.XMax && raysBox.YMin >= stageBox.YMin && raysBox.YMax <= stageBox.YMax,
            $"the rays {raysBox} run off the stage {stageBox}");
        Assert.True(raysBox.XMin <= figure.XMin && raysBox.XMax >= figure.XMax, "the rays do not span the hero");
        // The burst's wedges stand every 30° from its own level: turned half-way between, none runs level or upright.
        var burst = rays.SceneObject.GetComponentsInChildren<Image>(true).Single();
        Assert.Equal(Orv.Content.ModelKit.IconKit.Install(_host.World)[IconIds.Rays].TextureKey, burst.Sprite?.TextureKey);
        var turn = Angle(burst.Transform.LocalRotation);
        Assert.True(MathF.Abs(MathF.IEEERemainder(turn, 30f)) > 5f, $"the rays turned {turn}° run level or upright");
    }

    private static float Angle(Quaternion q) => 2f * MathF.Atan2(q.Z, q.W) * 180f / MathF.PI;
}
