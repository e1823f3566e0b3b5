using Orv.BattlerPlayground;
using Orv.BattleService.Abstractions;
using Orv.Game.Content.Scenes.Battle;
using Orv.Core.Runtime.UI.TestAndDebug;
using Orv.Engine;
using Orv.GameFlow.Abstractions;

namespace Orv.Game.Runtime;

/// <summary>
/// The developers' entry to the battle test scene (the test panel's button and <c>--demo battle</c>): it loads the scene
/// over the turf map with the fullest level (most enemies, then the lowest id), and its exit button leads back to the map.
/// </summary>
public sealed class BattleTestScene(SceneRoster<PlaygroundState> playgrounds, BattlePlaygroundOptions options, IBattleService battles,
    ISceneLoader scenes, Orv.MissionSystem.Abstractions.MissionStatesHost states) : IBattleTestScene
{
    public const string Caption = "UI_Screens_Dev_Battle_Scene";

    public string Title => Caption;

    public void Open()
    {
        if (FullestLevel(battles) is { } level) options.BattlerLevel = (int)level;
        _ = scenes.LoadFromAddressables(BattleArenaScene.PlaygroundName, null, OnLoaded);
    }

    /// <summary>The level with the most enemies, the lowest id among equals; none without levels.</summary>
    public static long? FullestLevel(IBattleService battles) =>
        battles.GetAllBattleLevels().OrderByDescending(l => l.Enemies.Count).ThenBy(l => l.Id).FirstOrDefault()?.Id;

    private void OnLoaded()
    {
        if (playgrounds.First(includeInactive: true) is not { } state) return;
        state.Exited += () => UltimatePreview.BackToMap(states);
    }
}
