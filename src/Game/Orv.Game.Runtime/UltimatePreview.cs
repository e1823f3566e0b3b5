using Orv.Boot.Runtime;
using Orv.Content.Scenes.Preview;
using Orv.Core.Runtime.StateMachine;
using Orv.Core.Runtime.UI.TestAndDebug;
using Orv.Engine;
using Orv.GameFlow.Abstractions;

namespace Orv.Game.Runtime;

/// <summary>The developers' entry to the ultimate preview (the test panel's button): its back button leads to the map again.</summary>
public sealed class UltimatePreview(World world, Container container) : IUltimatePreviewScene
{
    public const string Caption = "UI_Screens_Dev_Ultimate_Preview";

    public string Title => Caption;

    public void Open() => _ = container.Resolve<ISceneLoader>().LoadFromAddressables(UltimatePreviewScene.Name, null, OnLoaded);

    private void OnLoaded()
    {
        if (world.FindObjectOfType<UltimatePreviewStage>(includeInactive: true) is not { } stage) return;
        stage.Exited += () => BackToMap(world);
    }

    /// <summary>Leaves a developers' scene for the turf map.</summary>
    public static void BackToMap(World world) =>
        (world.FindObjectOfType<Bootstrapper>(includeInactive: true)?.GameStateMachine as GameStateMachine)?.Enter<MapState>();
}
