/*
 * Turns two config tables into ready-made dialogues that are looked up by id. PreInitialize
 * registers callbacks that store the raw rows, Initialize then links lines to actors and marks the
 * system ready, and the lookups read the finished dictionaries. New rows change nothing a caller
 * sees until InitializeDialogues runs again. CleanUp empties everything and puts the system back
 * in its uninitialised state.
 */
using System.Globalization;
using Orv.Commons.Configs;
using Orv.DialogueSystem.Abstractions;
using Orv.Engine.Rendering;
using Orv.Game.Abstractions;
using Orv.ServiceLocator.Runtime;
using Orv.SimpleDebugger.Runtime;
using Orv.WebService.Abstractions;

namespace Orv.DialogueSystem.Runtime.Models
{
    /// <summary>A speaker built from an actor record; players' characters stand on the left, everyone else on the right.</summary>
    public sealed class ActorData : IActorData
    {
        public ActorData(DialogueActorConfigModel record)
        {
            Id = record.id;
            Label = record.label ?? string.Empty;
            Name = record.name ?? string.Empty;
            IconPersonName = record.iconPersonName ?? string.Empty;
            // The side comes from the label and not from the name, and letter case is ignored:
            // "Player_2" and "myplayer" both give Left, "guard" gives Right.
            SideView = Label.ToLowerInvariant().Contains("player", StringComparison.Ordinal) ? SideDialogue.Left : SideDialogue.Right;
        }

        public int Id { get; }
        public string Label { get; }
        public string Name { get; }
        public string IconPersonName { get; }
        public Rgba MessageBackgroundTint { get; } = new(255, 255, 255, 255);
        public Rgba MessageTextColor { get; } = new(0, 0, 0, 255);
        public SideDialogue SideView { get; }
    }

    public sealed class DialogueMessage(string text, IActorData actor, string effect, string picture) : IDialogueMessage
    {
        public string Text { get; } = text;
        public IActorData Actor { get; } = actor;
        public string Effect { get; } = effect;
        public string Picture { get; set; } = picture;
    }

    public sealed class Dialogue(string id, IReadOnlyList<IDialogueMessage> messages, bool hasPicture) : IDialogue
    {
        public string Id { get; } = id;
        public string Name => Id;
        public bool WithDarkBg => true;
        public bool HasPicture { get; } = hasPicture;
        /// <summary>
        /// Doubles as the end-of-dialogue test for code that steps an index: with 3 messages, 0 to
        /// 2 are true, while -1 and 3 are false. A dialogue without messages is false even for 0.
        /// </summary>
        public bool HasMessage(int index) => index >= 0 && index < messages.Count;
        public IReadOnlyList<IDialogueMessage> Messages => messages;
        public IReadOnlyList<IDialogueMessage> DialogueMessages => messages;
    }
}

namespace Orv.DialogueSystem.Runtime
{
    using Orv.DialogueSystem.Runtime.Models;

    /// <summary>
    /// The dialogues of the game, built from the "dialogueActor" and "dialogue" tables when the modules initialise:
    /// each dialogue's lines in ascending line order, each spoken by the actor its label names. A line whose actor is
    /// not in the table is logged and left out, so every position of a dialogue holds a message.
    /// </summary>
    public sealed class DialogueSystem : ModelBase, IDialogueSystem, IService
    {
        private readonly Dictionary<long, DialogueActorConfigModel> _actorRecords = new();
        private readonly Dictionary<long, DialogueLineConfigModel> _lineRecords = new();
        /// <summary>
        /// Line ids in the order they first appeared in the table. It is filled and cleared
        /// together with _lineRecords, so each id here has a record there.
        /// </summary>
        private readonly List<long> _lineOrder = new();
        private Dictionary<string, IDialogue> _dialogues = new(StringComparer.Ordinal);
        private Dictionary<string, IActorData> _actors = new(StringComparer.Ordinal);
        private readonly IDataCache _dataCache;

        public event Action? OnInitialized;

        public bool IsInitialized { get; private set; }

        public DialogueSystem(IDataCache dataCache) => _dataCache = dataCache;

        public override void PreInitialize()
        {
            base.PreInitialize();
            _actorRecords.Clear();
            _lineRecords.Clear();
            _lineOrder.Clear();
            _dataCache.Register(DialogueTables.Actors, rows =>
            {
                Debugger.Message("Model DialogueSystem parse lib " + DialogueTables.ActorsKey);
                _actorRecords.Clear();
                foreach (var (id, record) in rows) _actorRecords[id] = record;
            });
            _dataCache.Register(DialogueTables.Lines, rows =>
            {
                Debugger.Message("Model DialogueSystem parse lib " + DialogueTables.LinesKey);
                _lineRecords.Clear();
                _lineOrder.Clear();
                foreach (var (id, record) in rows)
                {
                    // A repeated id keeps its first position but takes the last record: rows 5, 3,
                    // 5 give the order 5, 3 with the second record of 5. Without the check, that
                    // line would be spoken twice.
                    if (!_lineRecords.ContainsKey(id)) _lineOrder.Add(id);
                    _lineRecords[id] = record;
                }
            });
        }

        public override void Initialize()
        {
            base.Initialize();
            InitializeDialogues();
            // Set before the event is raised, because GetDialogueById returns null while it is
            // false and a handler may ask for a dialogue at once.
            IsInitialized = true;
            OnInitialized?.Invoke();
            Debugger.Log(string.Format(CultureInfo.InvariantCulture, "DialogueSystem: Initialized with {0} actors and {1} dialogues", _actors.Count, _dialogues.Count));
        }

        /// <summary>Builds the actors and the dialogues again from the tables (without raising <see cref="OnInitialized"/>).</summary>
        public void InitializeDialogues()
        {
            var actors = new Dictionary<string, IActorData>(StringComparer.Ordinal);
            foreach (var record in _actorRecords.Values)
            {
                var actor = new ActorData(record);
                // Of several actors with the same label, the last record wins. The labels are
                // compared with case.
                actors[actor.Label] = actor;
            }
            // Must be assigned before the dialogues are built, since Build looks the speakers up
            // in _actors.
            _actors = actors;

            var dialogues = new Dictionary<string, IDialogue>(StringComparer.Ordinal);
            // Lines without a dialogue id are dropped here, so the grouping below has a key for
            // each line.
            var lines = _lineOrder.Select(id => _lineRecords[id]).Where(l => !string.IsNullOrEmpty(l.dialogueId));
            foreach (var group in lines.GroupBy(l => l.dialogueId!, StringComparer.Ordinal))
            {
                // Ordered by line; lines of the same number keep their table order.
                var ordered = group.OrderBy(l => l.line).ToList();
                dialogues[group.Key] = Build(group.Key, ordered);
                Debugger.Log(string.Format(CultureInfo.InvariantCulture, "DialogueSystem: Created dialogue '{0}' with {1} lines", group.Key, ordered.Count));
            }
            // Swapped in once complete, so a failure while building leaves the previous dialogues
            // in place. Dialogue objects handed out earlier are not updated.
            _dialogues = dialogues;
        }

        private Dialogue Build(string id, List<DialogueLineConfigModel> lines)
        {
            var messages = new List<IDialogueMessage>(lines.Count);
            var hasPicture = false;
            foreach (var line in lines)
            {
                // A missing actor label is looked up as the empty string, which matches an actor
                // only if that actor's own label is empty.
                if (!_actors.TryGetValue(line.actor ?? string.Empty, out var actor))
                {
                    Debugger.LogError(string.Format(CultureInfo.InvariantCulture, "DialogueSystem: Actor '{0}' not found for dialogue line {1}", line.actor, line.id));
                    // Skipping closes the gap: if the second of three lines has no actor, the
                    // third becomes message 1. If all are skipped, the dialogue still exists with
                    // no messages. A skipped line's picture does not count towards hasPicture.
                    continue;
                }
                messages.Add(new DialogueMessage(line.en ?? string.Empty, actor, line.effect ?? string.Empty, line.picture ?? string.Empty));
                if (!string.IsNullOrEmpty(line.picture)) hasPicture = true;
            }
            return new Dialogue(id, messages, hasPicture);
        }

        public IDialogue? GetDialogueById(string id)
        {
            // The null test comes first because a dictionary lookup throws on a null key. An
            // unknown id, a null id and a call before initialisation all end in the same logged
            // error and null.
            if (id != null && IsInitialized && _dialogues.TryGetValue(id, out var dialogue)) return dialogue;
            Debugger.LogError("DialogueSystem: Dialogue with ID '" + id + "' not found!");
            return null;
        }

        public IActorData? GetActorByLabel(string label) => label != null && _actors.TryGetValue(label, out var actor) ? actor : null;

        /// <summary>
        /// Scans the actors, which are keyed by label, so an actor replaced by a later one with the
        /// same label is not found by its id.
        /// </summary>
        public IActorData? GetActorById(int id) => _actors.Values.FirstOrDefault(a => a.Id == id);

        public string[] GetAvailableDialogueIds() => _dialogues.Keys.Order(StringComparer.Ordinal).ToArray();

        public override void CleanUp()
        {
            base.CleanUp();
            IsInitialized = false;
            _actorRecords.Clear();
            _lineRecords.Clear();
            _lineOrder.Clear();
            _actors = new Dictionary<string, IActorData>(StringComparer.Ordinal);
            _dialogues = new Dictionary<string, IDialogue>(StringComparer.Ordinal);
            // Drops the subscribers too, so whoever needs the next initialisation has to subscribe
            // again.
            OnInitialized = null;
        }
    }
}
