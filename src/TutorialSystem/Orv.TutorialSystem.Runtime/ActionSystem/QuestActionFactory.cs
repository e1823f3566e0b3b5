/*
 * Turns a key and its parameters from a tutorial script into an action that is ready to activate.
 * The constructor fills a table from key to constructor delegate through Register, which admits
 * only keys listed in Keys. Create looks the key up, runs the delegate, hands the action the
 * shared component getter and setter, and has the instantiator inject its services. An unknown key
 * gives null, while bad parameters still give an action, which reports the problem through its own
 * validity or result. A new key therefore needs an entry in Keys as well as a Register call.
 */
using Orv.ActionSystem.Abstractions;
using Orv.ActionSystem.Runtime.Actions;
using Orv.Engine;
using Orv.TutorialSystem.Abstractions;
using Action = Orv.ActionSystem.Abstractions.Action;

namespace Orv.ActionSystem.Runtime;

/// <summary>Creates one action from its parameters (and, for <c>if</c>, the queue that asks).</summary>
public delegate Action ActionConstructor(string[] parameters, ActionQueue queue);

/// <summary>
/// The key table of the tutorial language: 74 keys bound to their action classes. A key without a constructor is
/// answered as an unknown key (the queue reports "Action … is invalid"); <see cref="Register"/> binds a key to another
/// class. An action whose subsystem is absent at run time (no squad battle, no street scene) ends with a failure.
/// </summary>
public sealed class QuestActionFactory : ActionFactory
{
    /// <summary>Every key of the language, lower case.</summary>
    public static readonly IReadOnlyList<string> Keys =
    [
        "addbattlercharacter", "addcanvas", "allowwindows", "attackbattlercharacter", "battlerautomode", "blockallbuttons",
        "blockallbuttonsexcept", "changedaynightstate", "changemapzoom", "click", "comic", "customincomebuildingfortutor",
        "dialogue", "finisher", "focusonbuilding", "forcesendbatch", "herocardonandpoint", "if", "interactoff", "interacton",
        "lockbuildingsrequirements", "log", "mapcameracontrolactivate", "movebattlercharacter", "navigateonquestitem",
        "navigateonweaponitem", "navigateresidentfreeslot", "navigatetobuilding", "navigatetobuildingnotify", "navigatetobutton",
        "navigatetomapobject", "navigatetoresident", "navigatetouiitem", "newgamefeature", "off", "offnavigatehand", "on",
        "pausebattler", "playmapcutscene", "removecanvas", "resetfield", "scale", "showchapterwindow", "showfirstresident",
        "unblockallbuttons", "unlockincomebtn", "unpausebattler", "updatebattlerhud", "wait", "waitabilitylevelup",
        "waitallquestsfarmed", "waitbattler", "waitbattlerstate", "waitbattlerultready", "waitbuildingfocusing",
        "waitbuildingreadytoupgrade", "waitcancompletechapter", "waitclick", "waitclickonrequirementitem", "waitclose",
        "waitdcmcharlevel", "waitfinishupgradebuilding", "waitframe", "waitgunlevel", "waitlevelup", "waitmaplocation",
        "waitmissioncomplete", "waitopen", "waitqueststate", "waitregistertutorialcomponent", "waitscene",
        "waitscreenunblocked", "waitstartupgradebuilding", "waitstarup",
    ];

    /// <summary>
    /// Has to stay below Keys: static fields are initialised in textual order, and above it the set
    /// would be built from null and the type would fail to load.
    /// </summary>
    private static readonly HashSet<string> KeySet = new(Keys, StringComparer.Ordinal);

    /// <summary>
    /// Holds lower-case keys only and compares them ordinally, so a lookup has to lower its key
    /// first, as Create does.
    /// </summary>
    private readonly Dictionary<string, ActionConstructor> _constructors = new(StringComparer.Ordinal);
    /// <summary>
    /// Given to each created action, so that it can find tutorial components by name when it runs;
    /// the result may be null.
    /// </summary>
    private readonly Func<string, IReadOnlyCollection<ITutorialComponent>?> _componentGetter;
    /// <summary>
    /// System.Action is the delegate type here; plain Action is the alias for the tutorial action
    /// class.
    /// </summary>
    private readonly System.Action<SceneObject, string> _componentSetter;
    /// <summary>
    /// May be null, in which case Create returns actions whose services have not been injected.
    /// </summary>
    private readonly IInstantiator? _instantiator;

    public QuestActionFactory(
        Func<string, IReadOnlyCollection<ITutorialComponent>?> componentGetter,
        System.Action<SceneObject, string> componentSetter,
        IInstantiator? instantiator)
    {
        // The getter and setter are required and fail here at construction, rather than later
        // inside a running script.
        _componentGetter = componentGetter ?? throw new ArgumentNullException(nameof(componentGetter));
        _componentSetter = componentSetter ?? throw new ArgumentNullException(nameof(componentSetter));
        _instantiator = instantiator;
        // Scene elements and input.
        Register("on", (p, _) => new SetActiveAction(p, true));
        // Opposite keys share one class and differ by the flag, so a change to SetActiveAction
        // affects both "on" and "off". The pairs below follow the same pattern.
        Register("off", (p, _) => new SetActiveAction(p, false));
        Register("interacton", (p, _) => new SetInteractableAction(p, true));
        Register("interactoff", (p, _) => new SetInteractableAction(p, false));
        Register("addcanvas", (p, _) => new SetCanvasAction(p, true));
        Register("removecanvas", (p, _) => new SetCanvasAction(p, false));
        Register("scale", (p, _) => new SetScaleAction(p));
        Register("click", (p, _) => new ClickOnButtonAction(p));
        Register("waitclick", (p, _) => new WaitClickAction(p));
        Register("blockallbuttons", (p, _) => new LockInputAction(p, false));
        // Builds the same action with the same flag as "blockallbuttons"; only the parameters can
        // set the two apart.
        Register("blockallbuttonsexcept", (p, _) => new LockInputAction(p, false));
        // The flag is true for unlocking, the reverse of the two blocking keys above.
        Register("unblockallbuttons", (p, _) => new LockInputAction(p, true));
        Register("allowwindows", (p, _) => new SetAllowedWindowAction(p));
        Register("waitregistertutorialcomponent", (p, _) => new WaitRegisterTutorialComponentAction(p));
        // Time, scenes and the screen.
        Register("wait", (p, _) => new WaitTimeAction(p));
        Register("waitframe", (p, _) => new WaitFrameAction(p));
        Register("waitscene", (p, _) => new WaitSceneAction(p));
        // Parameters are discarded, so text after this key has no effect. The same holds for the
        // other entries whose first lambda argument is an underscore.
        Register("waitmaplocation", (_, _) => new WaitMapLocationAction());
        Register("waitscreenunblocked", (p, _) => new WaitScreenUnblockedAction(p));
        // True waits for open and false for closed; the names in the parameters are translated to
        // window keys by the action, not here.
        Register("waitopen", (p, _) => new WaitWindowStateAction(p, true));
        Register("waitclose", (p, _) => new WaitWindowStateAction(p, false));
        // The player's progress.
        Register("waitqueststate", (p, _) => new WaitQuestState(p));
        Register("waitallquestsfarmed", (_, _) => new WaitAllQuestsFarmedAction());
        Register("waitcancompletechapter", (p, _) => new WaitCanCompleteChapterAction(p));
        Register("waitmissioncomplete", (p, _) => new WaitMissionComplete(p));
        Register("waitlevelup", (p, _) => new WaitCharacterLevelUp(p));
        Register("waitstarup", (p, _) => new WaitCharacterStarLevelUp(p));
        Register("waitabilitylevelup", (p, _) => new WaitCharacterAbilityLevelUp(p));
        Register("waitgunlevel", (p, _) => new WaitGunLevelAction(p));
        Register("waitdcmcharlevel", (p, _) => new WaitDcmCharacterLevel(p));
        Register("waitstartupgradebuilding", (p, _) => new WaitStartUpgradeBuilding(p));
        Register("waitfinishupgradebuilding", (p, _) => new WaitFinishUpgradeBuildingAction(p));
        // The turf map and the world.
        Register("focusonbuilding", (p, _) => new FocusOnBuildingAction(p));
        Register("waitbuildingfocusing", (p, _) => new WaitBuildingFocusingAction(p));
        Register("changemapzoom", (p, _) => new ChangeMapZoomAction(p));
        Register("mapcameracontrolactivate", (p, _) => new MapCameraActiveAction(p));
        Register("changedaynightstate", (p, _) => new ChangeDayNightStateAction(p));
        Register("playmapcutscene", (p, _) => new PlayMapCutScene(p));
        Register("showfirstresident", (_, _) => new ShowFirstResidentAction());
        Register("forcesendbatch", (_, _) => new ForceSendBatchAction());
        Register("log", (p, _) => new LogAction(p));
        // Story windows.
        Register("dialogue", (p, _) => new ShowDialogueAction(p));
        Register("showchapterwindow", (p, _) => new ShowChapterWindow(p));
        Register("newgamefeature", (p, _) => new ShowUnlockGameFeatureAction(p));
        Register("comic", (p, _) => new ComicAction(p));
        // Guided windows.
        Register("navigateonquestitem", (p, _) => new WaitClickOnQuestItem(p));
        Register("navigateonweaponitem", (p, _) => new WaitClickOnWeaponItem(p));
        Register("navigateresidentfreeslot", (_, _) => new WaitClickOnResidentFreeSlot());
        Register("waitclickonrequirementitem", (p, _) => new WaitClickOnRequirement(p));
        Register("waitbuildingreadytoupgrade", (_, _) => new WaitBuildingReadyToUpgradeAction());
        Register("lockbuildingsrequirements", (p, _) => new EnableBuildingRequirementsAction(p));
        Register("customincomebuildingfortutor", (p, _) => new SetExternalRewardToIncomeWindowAction(p));
        Register("unlockincomebtn", (_, _) => new UnlockIncomeAction());
        // The pointing hand.
        Register("navigatetobutton", (p, _) => new NavigateToButton(p));
        Register("navigatetouiitem", (p, _) => new NavigateToUIItemAction(p));
        Register("navigatetobuilding", (p, _) => new NavigationHandOnBuildingAction(p));
        Register("navigatetobuildingnotify", (p, _) => new NavigateToBuildingNameplate(p));
        Register("navigatetomapobject", (p, _) => new NavigateToMapObjectAction(p));
        Register("navigatetoresident", (p, _) => new NavigateHandOnResidentAction(p));
        Register("herocardonandpoint", (p, _) => new NavigateToHeroCardAction(p));
        Register("offnavigatehand", (_, _) => new OffNavigateHand());
        // The only entry that uses the queue argument: the condition needs the queue that asked
        // for it, while the other actions are built from parameters alone or from nothing.
        Register("if", (p, q) => new IfAction(p, q));
        // The squad battle.
        Register("addbattlercharacter", (p, _) => new AddBattlerCharacterAction(p));
        Register("attackbattlercharacter", (p, _) => new AttackBattlerCharacterAction(p));
        Register("movebattlercharacter", (p, _) => new MoveBattlerCharacterAction(p));
        // The flag is the whole input: true pauses and false resumes, and script parameters are
        // ignored.
        Register("pausebattler", (_, _) => new PauseBattlerAction(true));
        Register("unpausebattler", (_, _) => new PauseBattlerAction(false));
        Register("finisher", (p, _) => new SetBattlerFinisherAction(p));
        Register("battlerautomode", (p, _) => new BattlerAutoModeAction(p));
        Register("updatebattlerhud", (_, _) => new UpdateBattlerHudAction());
        Register("resetfield", (_, _) => new ResetSelectedCharactersAction());
        Register("waitbattler", (_, _) => new WaitBattlerSceneReadyAction());
        Register("waitbattlerstate", (p, _) => new WaitBattlerStateAction(p));
        // The ability type is fixed by the key, so a script cannot choose another one; its
        // parameters are passed on beside it.
        Register("waitbattlerultready", (p, _) => new WaitBattlerAbilityAvailableAction(p, Orv.BattlerFramework.InputModels.Enums.AbilityType.Ultra));
    }

    /// <summary>True when the key has an action class in this game.</summary>
    public bool IsRegistered(string key) => _constructors.ContainsKey(key);

    /// <summary>Binds a key of the language to its action class; keys outside the language are refused.</summary>
    public void Register(string key, ActionConstructor constructor)
    {
        // Checked first, so a null constructor is reported at registration and cannot surface as a
        // failed call in Create.
        ArgumentNullException.ThrowIfNull(constructor);
        // A null key becomes an empty one and is then refused by the key check, with an
        // ArgumentException rather than a null reference error.
        var lower = (key ?? string.Empty).ToLowerInvariant();
        // Catches a misspelt key at start-up: "waitopn" throws here instead of leaving an entry
        // that no script would use.
        if (!KeySet.Contains(lower)) throw new ArgumentException($"'{key}' is not a key of the tutorial language.", nameof(key));
        // Assignment replaces an earlier binding, so a Register call made after construction
        // overrides the default class. Actions already created are not affected.
        _constructors[lower] = constructor;
    }

    public override Action? Create(string key, string[] parameters, ActionQueue queue)
    {
        // Script keys may be written in any case: "WaitOpen" finds "waitopen". Null tells the
        // caller that the key is unknown, and is not an exception.
        if (!_constructors.TryGetValue(key.ToLowerInvariant(), out var constructor)) return null;
        // A new action is built on each call, so state such as subscriptions is not shared between
        // two uses of a key.
        var action = constructor(parameters, queue);
        // Set after the constructor has run, so action constructors cannot use the component
        // getter or setter; that work belongs in Activate.
        action.ComponentGetter = _componentGetter;
        action.ComponentSetter = _componentSetter;
        // Comes last, so an Inject method can already rely on the parsed parameters and on both
        // component delegates.
        _instantiator?.Inject(action);
        return action;
    }
}
