using Orv.ActionSystem.Abstractions;
using Orv.ActionSystem.Runtime.Actions;
using Orv.Engine;
using Orv.TutorialSystem.Abstractions;
using Action = Orv.ActionSystem.Abstractions.Action;

namespace Orv.ActionSystem.Runtime;

/// <summary>Creates one action from its parameters (and, for <c>if</c>, the queue that asks).</summary>
public delegate Action ActionConstructor(string[] parameters, ActionQueue queue);

/// <summary>
/// The key table of the tutorial language: 74 keys bound to their action classes. A key whose action belongs to a
/// module that is not part of the game yet has no constructor: the factory then answers as for an unknown key, and
/// the queue reports "Action … is invalid". Modules that bring actions register them with <see cref="Register"/>.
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

    private static readonly HashSet<string> KeySet = new(Keys, StringComparer.Ordinal);

    private readonly Dictionary<string, ActionConstructor> _constructors = new(StringComparer.Ordinal);
    private readonly Func<string, IReadOnlyCollection<ITutorialComponent>?> _componentGetter;
    private readonly System.Action<SceneObject, string> _componentSetter;
    private readonly Container? _container;

    public QuestActionFactory(
        Func<string, IReadOnlyCollection<ITutorialComponent>?> componentGetter,
        System.Action<SceneObject, string> componentSetter,
        Container? container)
    {
        _componentGetter = componentGetter ?? throw new ArgumentNullException(nameof(componentGetter));
        _componentSetter = componentSetter ?? throw new ArgumentNullException(nameof(componentSetter));
        _container = container;
        Register("log", (p, _) => new LogAction(p));
        Register("wait", (p, _) => new WaitTimeAction(p));
        Register("waitframe", (p, _) => new WaitFrameAction(p));
        Register("if", (p, q) => new IfAction(p, q));
        Register("forcesendbatch", (_, _) => new ForceSendBatchAction());
        Register("waitopen", (p, _) => new WaitWindowStateAction(p, true));
        Register("waitclose", (p, _) => new WaitWindowStateAction(p, false));
        Register("allowwindows", (p, _) => new SetAllowedWindowAction(p));
    }

    /// <summary>True when the key has an action class in this game.</summary>
    public bool IsRegistered(string key) => _constructors.ContainsKey(key);

    /// <summary>Binds a key of the language to its action class; keys outside the language are refused.</summary>
    public void Register(string key, ActionConstructor constructor)
    {
        ArgumentNullException.ThrowIfNull(constructor);
        var lower = (key ?? string.Empty).ToLowerInvariant();
        if (!KeySet.Contains(lower)) throw new ArgumentException($"'{key}' is not a key of the tutorial language.", nameof(key));
        _constructors[lower] = constructor;
    }

    public override Action? Create(string key, string[] parameters, ActionQueue queue)
    {
        if (!_constructors.TryGetValue(key.ToLowerInvariant(), out var constructor)) return null;
        var action = constructor(parameters, queue);
        action.ComponentGetter = _componentGetter;
        action.ComponentSetter = _componentSetter;
        _container?.Inject(action);
        return action;
    }
}
