/*
 * Turns the JSON text of a scenario graph into joined nodes, putting the problems it finds into an
 * error list that the caller passes along. Parse comes first and yields a GraphDocument of plain
 * text and copied JSON; Build then creates the nodes, fills their fields by reflection and
 * connects their ports. For one scene, SceneDataFor needs just the document, while OverridesFor
 * needs the LoadedGraph, because it checks values against the real node classes. A result can be
 * returned along with errors, so callers must look at the list as well. ScenarioGraphChecker runs
 * the same steps and disposes the graph afterwards.
 */
using System.Reflection;
using System.Text.Json;
using System.Text.Json.Serialization;
using Orv.Core.Runtime.Weapon;
using Orv.Engine.NodeGraphs;
using Orv.ScenarioNodeGraph.Runtime.Nodes;
using Orv.ScenarioNodeGraph.Runtime.Nodes.Actions;
using Orv.ScenarioNodeGraph.Runtime.Nodes.Conditions;
using Orv.ScenarioNodeGraph.Runtime.Nodes.Goals;

namespace Orv.ScenarioNodeGraph.Runtime;

/// <summary>One error of a graph file: the file, the node (its Guid and class, or "-") and the field it is about.</summary>
public sealed record GraphError(string File, string Node, string Field, string Message)
{
    /// <summary>
    /// A bad kind in a.graph.json, which belongs to no node, reads "a.graph.json: node -: kind:
    /// unknown graph kind ...".
    /// </summary>
    public override string ToString() => File + ": node " + Node + ": " + Field + ": " + Message;
}

/// <summary>
/// Parse matches the member names against the "kind" text with case, so renaming a member changes
/// which files can be read.
/// </summary>
public enum GraphKind
{
    ScenarioGraph = 0,
    MiniScenarioGraph = 1,
}

/// <summary>A scene reference as a graph file names it: the object's path in the scene and the component type.</summary>
public sealed record GraphSceneReference(string Path, string Type);

/// <summary>A per-scene value of an overridable setting as a graph file gives it.</summary>
public sealed record GraphOverride(string Guid, string Field, NodeParamType Type, JsonElement Value);

/// <summary>What a graph file holds for one scene: each node's scene references by Guid, and (mini graphs) the overrides.</summary>
public sealed class GraphSceneData
{
    /// <summary>
    /// Keyed by node Guid. A null entry is an empty slot that must stay in the list, since a
    /// reference is known by its position.
    /// </summary>
    public Dictionary<string, List<GraphSceneReference?>> References { get; } = new(StringComparer.Ordinal);

    /// <summary>
    /// Kept in file order and not yet checked against the nodes; OverridesFor does that once the
    /// graph is built.
    /// </summary>
    public List<GraphOverride> Overrides { get; } = new();
}

/// <summary>One node of a graph file.</summary>
public sealed record GraphNodeEntry(int Index, string Class, string Guid, JsonElement? Settings)
{
    /// <summary>
    /// Falls back to the zero-based position in the node list when there is no Guid, so the third
    /// node without one is labelled "#2 (" plus its class and ")".
    /// </summary>
    public string Label => (string.IsNullOrEmpty(Guid) ? "#" + Index : Guid) + " (" + Class + ")";
}

/// <summary>One connection of a graph file, from an output port to an input port.</summary>
public sealed record GraphConnection(string FromGuid, string FromPort, string ToGuid, string ToPort);

/// <summary>A graph file as read, before its nodes are made.</summary>
public sealed class GraphDocument
{
    /// <summary>
    /// Names the source in error messages; reading works on the text handed to Parse.
    /// </summary>
    public required string File { get; init; }

    public GraphKind Kind { get; init; }

    public string Name { get; init; } = string.Empty;

    /// <summary>
    /// Holds an entry for every element of the file's list, even a malformed one, so that Index
    /// matches the position in the file.
    /// </summary>
    public List<GraphNodeEntry> Nodes { get; } = new();

    /// <summary>
    /// Both ends have the form guid/port here, but whether such nodes and ports exist is settled in
    /// Connect.
    /// </summary>
    public List<GraphConnection> Connections { get; } = new();

    /// <summary>
    /// Scene names are compared with case. When a file repeats a scene, the later one replaces the
    /// earlier one whole.
    /// </summary>
    public Dictionary<string, GraphSceneData> Scenes { get; } = new(StringComparer.Ordinal);
}

/// <summary>A graph made from a file, with the node of each Guid.</summary>
public sealed class LoadedGraph
{
    public LoadedGraph(GraphDocument document, BaseScenarioGraph graph, IReadOnlyDictionary<string, Node> nodes)
    {
        Document = document;
        Graph = graph;
        Nodes = nodes;
    }

    public GraphDocument Document { get; }

    public BaseScenarioGraph Graph { get; }

    /// <summary>
    /// Holds just the nodes whose Guid is well formed and unique. A node with a malformed Guid is
    /// still in Graph but absent here, so neither connections nor overrides can reach it.
    /// </summary>
    public IReadOnlyDictionary<string, Node> Nodes { get; }
}

/// <summary>
/// Reads and builds our scenario graph files (the format is described in content/Scenarios/README.md). Every problem is
/// collected as a <see cref="GraphError"/> naming the file, node and field; a broken node, setting or connection is left
/// out and the rest is built.
/// </summary>
public static class ScenarioGraphFile
{
    public const string Folder = "Scenarios";
    public const string Extension = ".graph.json";

    /// <summary>
    /// Used by TryRead for types that none of its own branches handle. These options are looser
    /// than those branches: a number written as "5" is accepted here, while a plain int setting
    /// refuses it.
    /// </summary>
    private static readonly JsonSerializerOptions Json = new()
    {
        PropertyNameCaseInsensitive = true,
        Converters = { new JsonStringEnumConverter() },
        NumberHandling = JsonNumberHandling.AllowReadingFromString,
    };

    /// <summary>The graph's content path for its key ("reach_backstreet" → "Scenarios/reach_backstreet.graph.json").</summary>
    public static string PathOf(string key) => Folder + "/" + key + Extension;

    /// <summary>
    /// Returns null just when the text is not JSON or its root is not an object. Any other problem
    /// is added to the errors and reading goes on, so a single run can report several.
    /// </summary>
    public static GraphDocument? Parse(string file, string text, List<GraphError> errors)
    {
        JsonDocument json;
        try
        {
            // Comments and trailing commas are allowed, although strict JSON has neither.
            json = JsonDocument.Parse(text, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException exception)
        {
            errors.Add(new GraphError(file, "-", "-", "not valid JSON: " + exception.Message));
            return null;
        }
        // The JsonDocument is disposed on leaving this block, and its elements become unusable
        // with it. Any element kept in the result must therefore be cloned.
        using (json)
        {
            var root = json.RootElement;
            // TryGetProperty throws on an element that is not an object, so the kind has to be
            // checked before the lookups below.
            if (root.ValueKind != JsonValueKind.Object)
            {
                errors.Add(new GraphError(file, "-", "-", "the file must hold one object"));
                return null;
            }
            var kindText = Text(root, "kind");
            var kind = GraphKind.ScenarioGraph;
            // TryParse also accepts digits: "1" gives MiniScenarioGraph, and "7" parses although
            // no member has that value. IsDefined turns the second case down.
            if (!Enum.TryParse(kindText, false, out kind) || !Enum.IsDefined(kind))
            {
                errors.Add(new GraphError(file, "-", "kind", "unknown graph kind '" + kindText + "' (ScenarioGraph or MiniScenarioGraph)"));
                // Needed because TryParse may have left an undefined value such as 7 in kind.
                // Reading goes on as a ScenarioGraph, so any overrides in the file will be
                // reported later as well.
                kind = GraphKind.ScenarioGraph;
            }
            var document = new GraphDocument { File = file, Kind = kind, Name = Text(root, "name") ?? string.Empty };
            if (string.IsNullOrWhiteSpace(document.Name)) errors.Add(new GraphError(file, "-", "name", "the graph has no name"));
            if (root.TryGetProperty("nodes", out var nodes) && nodes.ValueKind == JsonValueKind.Array)
            {
                var index = 0;
                foreach (var node in nodes.EnumerateArray())
                {
                    // An element that is not an object gets an empty class and Guid instead of
                    // being skipped, which keeps the index in step and leaves the judgement to
                    // Build.
                    var nodeClass = node.ValueKind == JsonValueKind.Object ? Text(node, "class") ?? string.Empty : string.Empty;
                    var guid = node.ValueKind == JsonValueKind.Object ? Text(node, "guid") ?? string.Empty : string.Empty;
                    // Cloned to outlive the JsonDocument. An absent "settings" gives null and is
                    // fine, but a written JSON null gives an element, which ApplySettings reports
                    // as not being an object.
                    JsonElement? settings = node.ValueKind == JsonValueKind.Object && node.TryGetProperty("settings", out var s) ? s.Clone() : null;
                    document.Nodes.Add(new GraphNodeEntry(index++, nodeClass, guid, settings));
                }
            }
            else
            {
                errors.Add(new GraphError(file, "-", "nodes", "the graph has no node list"));
            }
            // Unlike the node list, the connections may be left out without an error.
            if (root.TryGetProperty("connections", out var connections) && connections.ValueKind == JsonValueKind.Array)
            {
                foreach (var c in connections.EnumerateArray())
                {
                    var from = c.ValueKind == JsonValueKind.Object ? Text(c, "from") ?? string.Empty : string.Empty;
                    var to = c.ValueKind == JsonValueKind.Object ? Text(c, "to") ?? string.Empty : string.Empty;
                    // An element that is not an object arrives here as two empty texts and fails
                    // the split, so it needs no check of its own.
                    if (!TrySplit(from, out var fromGuid, out var fromPort) || !TrySplit(to, out var toGuid, out var toPort))
                    {
                        errors.Add(new GraphError(file, "-", "connections", "a connection must join \"<guid>/<port>\" to \"<guid>/<port>\", not '" + from + "' to '" + to + "'"));
                        continue;
                    }
                    document.Connections.Add(new GraphConnection(fromGuid, fromPort, toGuid, toPort));
                }
            }
            if (root.TryGetProperty("scenes", out var scenes) && scenes.ValueKind == JsonValueKind.Object)
            {
                foreach (var scene in scenes.EnumerateObject())
                {
                    // ReadScene looks up properties at once, which would throw on anything but an
                    // object.
                    if (scene.Value.ValueKind != JsonValueKind.Object)
                    {
                        errors.Add(new GraphError(file, "-", "scenes." + scene.Name, "a scene's data must be an object"));
                        continue;
                    }
                    document.Scenes[scene.Name] = ReadScene(file, scene.Name, scene.Value, errors);
                }
            }
            return document;
        }
    }

    /// <summary>
    /// Both sections, references and overrides, are optional; a scene with neither gives empty
    /// collections.
    /// </summary>
    private static GraphSceneData ReadScene(string file, string sceneName, JsonElement scene, List<GraphError> errors)
    {
        var data = new GraphSceneData();
        if (scene.TryGetProperty("references", out var references) && references.ValueKind == JsonValueKind.Object)
        {
            foreach (var node in references.EnumerateObject())
            {
                var list = new List<GraphSceneReference?>();
                if (node.Value.ValueKind != JsonValueKind.Array)
                {
                    errors.Add(new GraphError(file, node.Name, "scenes." + sceneName + ".references", "a node's references must be a list"));
                    continue;
                }
                foreach (var r in node.Value.EnumerateArray())
                {
                    if (r.ValueKind == JsonValueKind.Null)
                    {
                        // Keeps the slot, so that in [a, null, b] the last reference stays at
                        // index 2.
                        list.Add(null);
                        continue;
                    }
                    var path = r.ValueKind == JsonValueKind.Object ? Text(r, "path") : null;
                    var type = r.ValueKind == JsonValueKind.Object ? Text(r, "type") : null;
                    // The incomplete reference is reported but still added below with empty texts,
                    // again so that the ones after it do not move up.
                    if (string.IsNullOrEmpty(path) || string.IsNullOrEmpty(type))
                        errors.Add(new GraphError(file, node.Name, "scenes." + sceneName + ".references", "a reference needs a \"path\" and a \"type\""));
                    list.Add(new GraphSceneReference(path ?? string.Empty, type ?? string.Empty));
                }
                data.References[node.Name] = list;
            }
        }
        if (scene.TryGetProperty("overrides", out var overrides) && overrides.ValueKind == JsonValueKind.Array)
        {
            foreach (var o in overrides.EnumerateArray())
            {
                if (o.ValueKind != JsonValueKind.Object)
                {
                    errors.Add(new GraphError(file, "-", "scenes." + sceneName + ".overrides", "an override must be an object"));
                    continue;
                }
                var guid = Text(o, "guid") ?? string.Empty;
                var field = Text(o, "field") ?? string.Empty;
                var typeText = Text(o, "type");
                // The type name must match with case, and IsDefined refuses digits that stand for
                // no member. An unreadable type drops the override here, before its node or field
                // is looked at.
                if (!Enum.TryParse<NodeParamType>(typeText, false, out var type) || !Enum.IsDefined(type))
                {
                    errors.Add(new GraphError(file, guid, field, "unknown override type '" + typeText + "' (String, Int, Float, Bool, Enum or Weapon)"));
                    continue;
                }
                // Cloned because the value is not read until OverridesFor, long after the
                // JsonDocument is gone.
                data.Overrides.Add(new GraphOverride(guid, field, type, o.TryGetProperty("value", out var v) ? v.Clone() : default));
            }
        }
        return data;
    }

    /// <summary>
    /// Splits at the first slash: "g/p" gives "g" and "p", and "g/p/q" gives "g" and "p/q". With no
    /// slash, a leading one ("/p") or nothing after it ("g/"), it returns false.
    /// </summary>
    private static bool TrySplit(string text, out string guid, out string port)
    {
        var slash = text.IndexOf('/');
        guid = slash > 0 ? text[..slash] : string.Empty;
        port = slash > 0 ? text[(slash + 1)..] : string.Empty;
        return guid.Length > 0 && port.Length > 0;
    }

    /// <summary>
    /// Gives null for a missing property and also for one that is not a string, so a name written
    /// as 5 counts as no name. The object check comes first because TryGetProperty would throw
    /// without it.
    /// </summary>
    private static string? Text(JsonElement element, string name) =>
        element.ValueKind == JsonValueKind.Object && element.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;

    /// <summary>Makes the graph of a document: its nodes with their settings, joined by its connections.</summary>
    public static LoadedGraph Build(GraphDocument document, List<GraphError> errors, Func<string, WeaponData?>? weapons = null)
    {
        // Works in three passes: make the nodes, join them, check them. A connection may name a
        // node listed later in the file, so none can be made until all nodes exist. The caller
        // receives the graph and is the one to dispose it.
        var file = document.File;
        BaseScenarioGraph graph = document.Kind == GraphKind.MiniScenarioGraph ? new MiniScenarioGraph() : new ScenarioGraph();
        graph.Name = document.Name;
        var byGuid = new Dictionary<string, Node>(StringComparer.Ordinal);
        foreach (var entry in document.Nodes)
        {
            var node = ScenarioNodeCatalog.Create(entry.Class);
            if (node == null)
            {
                errors.Add(new GraphError(file, entry.Label, "class", "unknown node class '" + entry.Class + "'"));
                continue;
            }
            // The two Guid errors end differently. A malformed Guid leaves the node in the graph
            // but out of byGuid, so connections to it are reported as dangling. A repeated Guid
            // drops the second node altogether, and the first one keeps the Guid.
            if (!NodeUtils.IsGuidText(entry.Guid))
                errors.Add(new GraphError(file, entry.Label, "guid", "'" + entry.Guid + "' is not a lower-case GUID (8-4-4-4-12 hexadecimal digits)"));
            else if (!byGuid.TryAdd(entry.Guid, node))
            {
                errors.Add(new GraphError(file, entry.Label, "guid", "the Guid is used by another node"));
                continue;
            }
            // The "or" belongs to the type pattern, so the mini graph condition covers both
            // classes. The node is still built after the error.
            if (document.Kind == GraphKind.MiniScenarioGraph && node is BaseGoalNode or GoalContainerNode)
                errors.Add(new GraphError(file, entry.Label, "class", "a mini graph has no goals"));
            // The Guid is set through each of these base classes in turn; for a node of another
            // kind it is recorded in byGuid alone.
            switch (node)
            {
                case BaseConditionNode c: c.Guid = entry.Guid; break;
                case BaseActionNode a: a.Guid = entry.Guid; break;
                case BaseGoalNode g: g.Guid = entry.Guid; break;
            }
            // Must come before ApplySettings, whose messages use node.Name to tell the reader the
            // class.
            node.Name = entry.Class;
            ApplySettings(file, entry, node, errors, weapons);
            graph.AddNode(node);
        }
        foreach (var c in document.Connections) Connect(file, c, byGuid, errors);
        // Runs after the joining, since connection counts and connected nodes are not known
        // before.
        foreach (var node in graph.Nodes)
        {
            var label = Label(node, byGuid);
            foreach (var port in node.Ports)
            {
                // The surplus connections are reported but stay in place.
                if (port.FirstOnly && port.ConnectionCount > 1)
                    errors.Add(new GraphError(file, label, port.Name, "only the first of its " + port.ConnectionCount + " connections is used"));
            }
            CheckReferences(file, label, node, graph, errors);
        }
        return new LoadedGraph(document, graph, byGuid);
    }

    /// <summary>
    /// Searches the map backwards, by node instead of by Guid, in linear time and once per node. A
    /// node missing from the map, because its Guid was malformed, is shown by its name alone.
    /// </summary>
    private static string Label(Node node, Dictionary<string, Node> byGuid)
    {
        foreach (var (guid, n) in byGuid)
        {
            if (ReferenceEquals(n, node)) return guid + " (" + node.Name + ")";
        }
        return node.Name;
    }

    /// <summary>
    /// Checks links that a node's settings hold as Guid text, which Connect never sees, and the
    /// goals that demand one certain class of condition. It needs the complete graph, as a Guid may
    /// name a node added later.
    /// </summary>
    private static void CheckReferences(string file, string label, Node node, BaseScenarioGraph graph, List<GraphError> errors)
    {
        switch (node)
        {
            case GoalContainerNode container:
                // Reports each Guid that finds nothing or finds a node that is no goal; an empty
                // list gives no error.
                foreach (var guid in container.GoalGuids)
                {
                    if (graph.GetNodeByGuid(guid) is not BaseGoalNode)
                        errors.Add(new GraphError(file, label, "_goalGuids", "'" + guid + "' names no goal node"));
                }
                break;
            // The "when" lets a state node with a valid condition match no case and pass silently.
            case ConditionStateActionNode state when graph.GetNodeByGuid(state.ConditionGuid) is not BaseConditionNode:
                errors.Add(new GraphError(file, label, "_conditionGuid", "'" + state.ConditionGuid + "' names no condition node"));
                break;
            // A goal with nothing connected passes; the error is for a connected node of the wrong
            // class. Just the first connection is looked at.
            case KillMobGoalNode kill when kill.GetInputPort("_condition") is { IsConnected: true } port && port.GetConnectedNode(0) is not KillMobConditionNode:
                errors.Add(new GraphError(file, label, "_condition", "a kill-mob goal must follow a KillMobConditionNode"));
                break;
            case UseLootGoalNode use when use.GetInputPort("_condition") is { IsConnected: true } port && port.GetConnectedNode(0) is not UseLootConditionNode:
                errors.Add(new GraphError(file, label, "_condition", "a use-loot goal must follow a UseLootConditionNode"));
                break;
        }
    }

    /// <summary>
    /// Tests run from the Guids to the ports, then direction, then type, and each relies on the one
    /// before. The first failure ends the method, so a connection gives at most one error and is
    /// left out.
    /// </summary>
    private static void Connect(string file, GraphConnection c, Dictionary<string, Node> byGuid, List<GraphError> errors)
    {
        var where = c.FromGuid + "/" + c.FromPort + " -> " + c.ToGuid + "/" + c.ToPort;
        if (!byGuid.TryGetValue(c.FromGuid, out var from))
        {
            errors.Add(new GraphError(file, c.FromGuid, c.FromPort, "dangling connection " + where + ": no node has the Guid " + c.FromGuid));
            return;
        }
        if (!byGuid.TryGetValue(c.ToGuid, out var to))
        {
            errors.Add(new GraphError(file, c.ToGuid, c.ToPort, "dangling connection " + where + ": no node has the Guid " + c.ToGuid));
            return;
        }
        var output = from.GetPort(c.FromPort);
        var input = to.GetPort(c.ToPort);
        if (output == null)
        {
            errors.Add(new GraphError(file, c.FromGuid + " (" + from.Name + ")", c.FromPort, "dangling connection " + where + ": " + from.Name + " has no port " + c.FromPort));
            return;
        }
        if (input == null)
        {
            errors.Add(new GraphError(file, c.ToGuid + " (" + to.Name + ")", c.ToPort, "dangling connection " + where + ": " + to.Name + " has no port " + c.ToPort));
            return;
        }
        // Looking up a port by name does not tell its direction, so a connection written the wrong
        // way round is caught here.
        if (!output.IsOutput || !input.IsInput)
        {
            errors.Add(new GraphError(file, c.FromGuid + " (" + from.Name + ")", c.FromPort, "connection " + where + " must run from an output to an input"));
            return;
        }
        // The types must be identical: a port of a derived type does not fit one of its base type.
        if (output.PortType != input.PortType)
        {
            errors.Add(new GraphError(file, c.FromGuid + " (" + from.Name + ")", c.FromPort,
                "wrong port type: " + where + " joins a " + output.PortType.Name + " to a " + input.PortType.Name));
            return;
        }
        output.Connect(input);
    }

    /// <summary>
    /// Settings the file does not mention keep the value the node was created with. Each one stands
    /// alone, so a bad value is reported and skipped while the others are still written.
    /// </summary>
    private static void ApplySettings(string file, GraphNodeEntry entry, Node node, List<GraphError> errors, Func<string, WeaponData?>? weapons)
    {
        if (entry.Settings is not { } settings) return;
        if (settings.ValueKind != JsonValueKind.Object)
        {
            errors.Add(new GraphError(file, entry.Label, "settings", "settings must be an object"));
            return;
        }
        // The map also lists former names of fields, so an older key in a file still reaches the
        // renamed field.
        var known = NodeSettings.Of(node.GetType());
        foreach (var property in settings.EnumerateObject())
        {
            if (!known.TryGetValue(property.Name, out var setting))
            {
                errors.Add(new GraphError(file, entry.Label, property.Name, node.Name + " has no setting " + property.Name));
                continue;
            }
            if (!TryRead(property.Value, setting.Type, weapons, out var value, out var error))
            {
                errors.Add(new GraphError(file, entry.Label, property.Name, error!));
                continue;
            }
            // Writes the field directly, private or not. The value can be null here, for example
            // for a weapon read without a lookup.
            setting.Field.SetValue(node, value);
        }
    }

    /// <summary>Reads a setting's value of a type from JSON.</summary>
    public static bool TryRead(JsonElement element, Type type, Func<string, WeaponData?>? weapons, out object? value, out string? error)
    {
        // Callers must go by the return value. False always comes with an error text, but true can
        // come with a null value, and in the weapon case even with an error text left over.
        value = null;
        error = null;
        try
        {
            if (type == typeof(string))
            {
                // JSON null is taken as an empty text, so a string setting is never set to null
                // from here.
                if (element.ValueKind is not (JsonValueKind.String or JsonValueKind.Null)) return Fail("a text", element, out error);
                value = element.GetString() ?? string.Empty;
                return true;
            }
            if (type == typeof(bool))
            {
                if (element.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) return Fail("true or false", element, out error);
                value = element.GetBoolean();
                return true;
            }
            if (type == typeof(int))
            {
                // Both 1.5 and 3000000000 are refused with the same message, the second because it
                // does not fit an int.
                if (element.ValueKind != JsonValueKind.Number || !element.TryGetInt32(out var i)) return Fail("a whole number", element, out error);
                value = i;
                return true;
            }
            if (type == typeof(float))
            {
                if (element.ValueKind != JsonValueKind.Number) return Fail("a number", element, out error);
                value = element.GetSingle();
                return true;
            }
            if (type.IsEnum)
            {
                // Names must match with case. TryParse would also take digits in quotes, so
                // IsDefined keeps out values that no member has.
                if (element.ValueKind == JsonValueKind.String && Enum.TryParse(type, element.GetString(), false, out var named) && Enum.IsDefined(type, named!))
                {
                    value = named;
                    return true;
                }
                // A bare number is allowed as well, provided it is the value of a member.
                if (element.ValueKind == JsonValueKind.Number && element.TryGetInt32(out var number) && Enum.IsDefined(type, number))
                {
                    value = Enum.ToObject(type, number);
                    return true;
                }
                error = "expected one of " + string.Join(", ", Enum.GetNames(type)) + ", got " + element.GetRawText();
                return false;
            }
            if (type == typeof(WeaponData))
            {
                if (element.ValueKind != JsonValueKind.String) return Fail("a gun id of the \"weaponData\" table", element, out error);
                var id = element.GetString()!;
                // With a lookup, an id it does not find is an error. Without one the id cannot be
                // checked, so the read succeeds with a null value; this lets a graph be checked
                // where no weapon table is at hand.
                value = weapons?.Invoke(id);
                if (value != null) return true;
                error = "unknown gun '" + id + "'";
                return weapons == null;
            }
            if (type.IsArray)
            {
                if (element.ValueKind != JsonValueKind.Array) return Fail("a list", element, out error);
                var itemType = type.GetElementType()!;
                var items = Array.CreateInstance(itemType, element.GetArrayLength());
                var index = 0;
                foreach (var item in element.EnumerateArray())
                {
                    // Items are read by the same rules, including arrays within arrays. One bad
                    // item refuses the whole list, and the index in the message counts from zero.
                    if (!TryRead(item, itemType, weapons, out var itemValue, out var itemError))
                    {
                        error = "item " + index + ": " + itemError;
                        return false;
                    }
                    items.SetValue(itemValue, index++);
                }
                value = items;
                return true;
            }
            // Strings, weapons and arrays have returned by now, so a JSON null for those follows
            // their own rules and does not get here.
            if (element.ValueKind == JsonValueKind.Null && !type.IsValueType)
            {
                value = null;
                return true;
            }
            // A class that has settings of its own and a public parameterless constructor is
            // filled field by field, just like a node.
            var nested = NodeSettings.Of(type);
            if (nested.Count > 0 && type.GetConstructor(Type.EmptyTypes) != null)
            {
                if (element.ValueKind != JsonValueKind.Object) return Fail("an object", element, out error);
                var instance = Activator.CreateInstance(type)!;
                foreach (var property in element.EnumerateObject())
                {
                    if (!nested.TryGetValue(property.Name, out var setting))
                    {
                        // Stricter than for a node: one unknown or unreadable member refuses the
                        // whole object.
                        error = type.Name + " has no setting " + property.Name;
                        return false;
                    }
                    if (!TryRead(property.Value, setting.Type, weapons, out var v, out var e))
                    {
                        // Messages grow outwards into a path. If _points is a float list given as
                        // [1, true], the result is "_points: item 1: expected a number, got true".
                        error = property.Name + ": " + e;
                        return false;
                    }
                    setting.Field.SetValue(instance, v);
                }
                value = instance;
                return true;
            }
            value = element.Deserialize(type, Json);
            return true;
        }
        catch (Exception exception) when (exception is JsonException or InvalidOperationException or FormatException or NotSupportedException or TargetInvocationException)
        {
            // Turns an exception from the JSON reader, the serializer or a constructor called by
            // reflection into an ordinary error, so one bad value does not stop the rest of the
            // graph from being built.
            error = "cannot read " + element.GetRawText() + " as " + type.Name + ": " + exception.Message;
            return false;
        }
    }

    /// <summary>
    /// Returns false in every case, so that a branch can set the error and leave in one statement.
    /// </summary>
    private static bool Fail(string expected, JsonElement element, out string error)
    {
        error = "expected " + expected + ", got " + element.GetRawText();
        return false;
    }

    /// <summary>The scene references of a document for a scene, one entry per node Guid.</summary>
    public static IReadOnlyList<ScenarioData> SceneDataFor(GraphDocument document, string sceneName)
    {
        if (!document.Scenes.TryGetValue(sceneName, out var scene)) return [];
        // Null slots become default entries and are not filtered out, so the array has the same
        // positions as the file's list. Paths and types are passed on as written.
        return scene.References
            .Select(r => new ScenarioData(r.Key, r.Value.Select(x => x == null ? default : NodeComponentReference.ByPath(x.Path, x.Type)).ToArray()))
            .ToArray();
    }

    /// <summary>The overrides of a mini graph for a scene; an override that does not read is reported and left out.</summary>
    public static IReadOnlyList<NodeFieldOverride> OverridesFor(LoadedGraph loaded, string sceneName, List<GraphError> errors, Func<string, WeaponData?>? weapons = null)
    {
        var document = loaded.Document;
        if (!document.Scenes.TryGetValue(sceneName, out var scene)) return [];
        var list = new List<NodeFieldOverride>();
        foreach (var o in scene.Overrides)
        {
            // The checks below run from the graph kind to the node, the setting, its type and last
            // the value. Each override gives at most one error, and a failed one is skipped while
            // the rest go on.
            var node = loaded.Nodes.TryGetValue(o.Guid, out var n) ? n : null;
            var label = node == null ? o.Guid : o.Guid + " (" + node.Name + ")";
            // Tested per override, so a ScenarioGraph file with three overrides gets three errors,
            // and one with none passes.
            if (document.Kind != GraphKind.MiniScenarioGraph)
            {
                errors.Add(new GraphError(document.File, label, o.Field, "only a mini graph's settings can be overridden"));
                continue;
            }
            if (node == null)
            {
                errors.Add(new GraphError(document.File, label, o.Field, "override of a node that does not exist"));
                continue;
            }
            var settings = NodeSettings.Of(node.GetType());
            // Former names are found too. The name goes into the result as the file wrote it,
            // which NodeSettings.FindOverridable can resolve in the same way.
            if (!settings.TryGetValue(o.Field, out var setting))
            {
                errors.Add(new GraphError(document.File, label, o.Field, node.Name + " has no setting " + o.Field));
                continue;
            }
            // Being a setting is not enough: NodeSettings marks a field overridable when it is
            // exposed as a parameter and is not public.
            if (!setting.Overridable)
            {
                errors.Add(new GraphError(document.File, label, o.Field, "the setting is not overridable"));
                continue;
            }
            // Enum overrides travel as int, hence the shared case. The last case stands for
            // weapons.
            var valueType = o.Type switch
            {
                NodeParamType.String => typeof(string),
                NodeParamType.Int or NodeParamType.Enum => typeof(int),
                NodeParamType.Float => typeof(float),
                NodeParamType.Bool => typeof(bool),
                _ => typeof(WeaponData),
            };
            // An Enum override fits a setting of any enum type, as its member is looked up
            // afterwards. The other kinds need the exact type, so an Int override fits neither a
            // float nor an enum setting.
            var fits = o.Type == NodeParamType.Enum ? setting.Type.IsEnum : setting.Type == valueType;
            if (!fits)
            {
                errors.Add(new GraphError(document.File, label, o.Field, "the setting is " + setting.Type.Name + ", the override gives " + o.Type));
                continue;
            }
            // An enum value given by name is read with the setting's own type and stored as its
            // number: a member with the value 2 becomes IntValue 2. A value given as a number goes
            // on to the int read below.
            if (o.Type == NodeParamType.Enum && o.Value.ValueKind == JsonValueKind.String && setting.Type.IsEnum
                && TryRead(o.Value, setting.Type, weapons, out var member, out _))
            {
                list.Add(new NodeFieldOverride(o.Guid, o.Field, o.Type, IntValue: Convert.ToInt32(member)));
                continue;
            }
            if (!TryRead(o.Value, valueType, weapons, out var value, out var error))
            {
                errors.Add(new GraphError(document.File, label, o.Field, error!));
                continue;
            }
            // Fills the one value that belongs to the type and leaves the others at their
            // defaults, so a reader must pick by Type. The casts hold because TryRead was asked
            // for exactly valueType; a weapon may be null when no lookup was given.
            list.Add(o.Type switch
            {
                NodeParamType.String => new NodeFieldOverride(o.Guid, o.Field, o.Type, StringValue: (string?)value),
                NodeParamType.Int or NodeParamType.Enum => new NodeFieldOverride(o.Guid, o.Field, o.Type, IntValue: (int)value!),
                NodeParamType.Float => new NodeFieldOverride(o.Guid, o.Field, o.Type, FloatValue: (float)value!),
                NodeParamType.Bool => new NodeFieldOverride(o.Guid, o.Field, o.Type, BoolValue: (bool)value!),
                _ => new NodeFieldOverride(o.Guid, o.Field, o.Type, WeaponDataValue: (WeaponData?)value),
            });
        }
        return list;
    }
}
