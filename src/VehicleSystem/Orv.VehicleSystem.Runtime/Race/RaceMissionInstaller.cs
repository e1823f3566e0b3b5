using Orv.Cameras.Abstractions;
using Orv.Core.Abstractions;
using Orv.DialogueSystem.Abstractions;
using Orv.Engine;
using Orv.Engine.Ui;
using Orv.ScenarioNodeGraph.Abstractions;
using Orv.VehicleSystem.Runtime.Race.Features.Dialogues;
using Orv.VehicleSystem.Runtime.Vehicle.Effects;

namespace Orv.VehicleSystem.Runtime.Race;

/// <summary>
/// The race scene's bindings: the scene's shared components, each taken once from the scene's hierarchy (inactive
/// objects included) and bound in the scene's container, so that the race components receive them when the scene
/// enters play. Run it at the end of the scene's build; a part the build has bound already is left as it is.
/// It is the race scene's composition root: the one place that reads the scene's hierarchy and containers; the race
/// components themselves receive what it binds through their <c>Inject</c> methods.
/// </summary>
public static class RaceMissionInstaller
{
    public static void InstallBindings(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var c = scene.Container;
        Bind<IGameplayCamera>(scene);
        Bind<IDirectControlMissionHud>(scene);
        if (!c.HasBinding<IBubblesSystem>() && Find<IBubblesSystem>(scene) is { } bubbles) c.BindInterfacesAndSelfToInstance(bubbles);
        Bind<TireSlipLinePool>(scene);
        Bind<RaceStateController>(scene);
        Bind<Joystick>(scene);
        Bind<ICombatFader>(scene);
        // The race state, made before the scene, finds the race's fader where the world keeps it (a test's world may have no such place).
        if (c.TryResolve<ICombatFader>(out var fader) && scene.World.Container.TryResolve<ScenePart<ICombatFader>>(out var faders)) faders.Set(fader);
        if (!c.HasBinding<IInRaceDialogueController>() && Find<InRaceDialogueController>(scene) is { } dialogues) c.BindInterfacesAndSelfToInstance(dialogues);
    }

    private static void Bind<T>(Scene scene) where T : class
    {
        if (!scene.Container.HasBinding<T>() && Find<T>(scene) is { } found) scene.Container.BindInstance(found);
    }

    /// <summary>The first <typeparamref name="T"/> among the scene's objects, inactive ones included.</summary>
    public static T? Find<T>(Scene scene) where T : class
    {
        foreach (var root in scene.GetRootObjects())
            if (root.GetComponentInChildren<T>(includeInactive: true) is { } found) return found;
        return null;
    }
}
