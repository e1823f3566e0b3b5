using Orv.Game.Content.Scenes.Preview;
using Orv.Core.Runtime.StateMachine;
using Orv.Core.Runtime.UI.TestAndDebug;
using Orv.Engine;
using Orv.GameFlow.Abstractions;
using Orv.MissionSystem.Abstractions;

namespace Orv.Game.Runtime;

/// <summary>The developers' entry to the ultimate preview (the test panel's button): its back button leads to the map again.</summary>
public sealed class UltimatePreview(SceneRoster<UltimatePreviewStage> stages, ISceneLoader scenes, MissionStatesHost states) : IUltimatePreviewScene
{
    public const string Caption = "UI_Screens_Dev_Ultimate_Preview";

    public string Title => Caption;

    public void Open() => _ = scenes.LoadFromAddressables(UltimatePreviewScene.Name, null, OnLoaded);

    private void OnLoaded()
    {
        if (stages.First(includeInactive: true) is not { } stage) return;
        stage.Exited += () => BackToMap(states);
    }

    /// <summary>Leaves a developers' scene for the turf map (nothing happens in a game without its state machine).</summary>
    public static void BackToMap(MissionStatesHost states) => (states.States as GameStateMachine)?.Enter<MapState>();
}
