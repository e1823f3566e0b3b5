/*
 * Checks which picture a timed pack task row shows while its task is under way. The test binds two
 * doubles into a headless world, builds a row with a stopwatch and an icon, and starts it with a
 * quest carrying one requirement. The requirement's type and id pass through AssetIds to become an
 * asset id, and Pictures turns that id into a sprite or null. The row must then show exactly one
 * of the two: the icon, or the stopwatch.
 */
using Orv.AssetsManager.Abstractions;
using Orv.Engine;
using Orv.Engine.Ui;
using Orv.Engine.Ui.Rendering;
using Orv.GameUi.Tests.TurfWindows;
using Orv.Offers.Runtime.UI.Windows.TimedPacks;
using Orv.RequirementSystem.Abstractions;
using Orv.Reward.Abstractions;

namespace Orv.GameUi.Tests.Offers;

public sealed class OfferTaskPictureTests
{
    /// <summary>Item pictures by asset id, as the content registers the top bar's ("material_2" the bricks).</summary>
    private sealed class Pictures : IAssetsManager
    {
        /// <summary>
        /// Does nothing, since GetSprite builds its sprites on demand.
        /// </summary>
        public void PrewarmAsset<T>(string id, string featureDirectory, AssetType assetType) where T : class { }
        public T? GetAsset<T>(string id, string featureDirectory, AssetType assetType) where T : class => null;
        /// <summary>
        /// The sprite is named after its id so that the test can tell by name which picture
        /// arrived; an unlisted id gives null.
        /// </summary>
        public Sprite? GetSprite(string id, SpriteType type, string directoryPath, AssetType assetType) =>
            id is "material_1" or "material_2" or "material_3" ? new Sprite("icons/" + id + ".png", 64, 64, name: id) : null;
        public string GetClassIconName(int classType) => string.Empty;
        public Sprite? GetClassIcon(int classType) => null;
    }

    /// <summary>
    /// DispatchProxy derives a class from this one at run time, so it must stay unsealed and
    /// non-abstract, with a parameterless constructor.
    /// </summary>
    public class AssetIds : Blank<IRewardDataManager>
    {
        /// <summary>
        /// Joins the second argument to the first: id 2 and type "material" give "material_2", a
        /// key Pictures knows. Other calls go to the base.
        /// </summary>
        protected override object? Invoke(System.Reflection.MethodInfo? targetMethod, object?[]? args) =>
            targetMethod?.Name == nameof(IRewardDataManager.GetAssetId) ? $"{args![1]}_{args[0]}" : base.Invoke(targetMethod, args);
    }

    [Theory]
    // A task to stock up bricks shows the bricks, one to save cash the coin; a task with no resource keeps the stopwatch.
    [InlineData("hasResource", "material", 2, "material_2")]
    [InlineData("hasResource", "material", 1, "material_1")]
    [InlineData("turfMissionCompleted", null, 3, null)]
    public void A_pack_task_under_way_shows_the_resource_it_asks_for(string kind, string? type, int id, string? picture)
    {
        using var host = new HeadlessHost();
        host.World.Container.Bind<IAssetsManager>().FromInstance(new Pictures());
        host.World.Container.Bind<IRewardDataManager>().FromInstance(System.Reflection.DispatchProxy.Create<IRewardDataManager, AssetIds>());
        Blanks.StandInFor(UiServices.BindQuiet(host));
        var row = host.World.CreateObject("Task");
        var stopwatch = host.World.CreateObject("Stopwatch", row);
        var icon = host.World.CreateObject("Resource", row).AddComponent<Image>();
        var item = row.AddComponent<TimedPackWindowQuestItemPanel>();
        // Both fields are set before Init, whose result on them is what the test reads.
        item.InProgressObject = stopwatch;
        item.ResourceIcon = icon;
        var args = new RequirementArgs { EntityId = id, Type = type, Operands = [200] };
        item.Init(new QuestDouble(1, 200) { Condition = new Requirement(kind, args) });
        // A hidden icon counts as no picture, so a sprite left on an inactive object cannot pass
        // for a shown one.
        Assert.Equal(picture, icon.SceneObject.ActiveSelf ? icon.Sprite?.Name : null);
        Assert.Equal(picture == null, stopwatch.ActiveSelf);
    }
}
