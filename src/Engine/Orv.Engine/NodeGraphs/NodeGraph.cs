namespace Orv.Engine.NodeGraphs;

public enum PortDirection
{
    Input = 0,
    Output = 1,
}

/// <summary>
/// A named, typed end of a node. An output joins inputs of the same port type (and an input outputs); each side keeps
/// its connections in the order they were made, so "the first connection" of a port is the one joined first.
/// </summary>
public sealed class NodePort
{
    private readonly List<NodePort> _connections = new();

    internal NodePort(Node node, string name, Type portType, PortDirection direction, bool firstOnly)
    {
        Node = node;
        Name = name;
        PortType = portType;
        Direction = direction;
        FirstOnly = firstOnly;
    }

    /// <summary>Only the first connection counts: the node reads no other (graph checkers report the rest).</summary>
    public bool FirstOnly { get; }

    public Node Node { get; }

    public string Name { get; }

    /// <summary>The type that marks which ports may be joined.</summary>
    public Type PortType { get; }

    public PortDirection Direction { get; }

    public bool IsInput => Direction == PortDirection.Input;

    public bool IsOutput => Direction == PortDirection.Output;

    public bool IsConnected => _connections.Count > 0;

    public int ConnectionCount => _connections.Count;

    public IReadOnlyList<NodePort> Connections => _connections;

    /// <summary>The port at the other end of connection <paramref name="index"/>.</summary>
    public NodePort GetConnection(int index) => _connections[index];

    /// <summary>The node at the other end of connection <paramref name="index"/>, or null past the last connection.</summary>
    public Node? GetConnectedNode(int index) => index >= 0 && index < _connections.Count ? _connections[index].Node : null;

    /// <summary>Whether the two ports may be joined: one input and one output of the same port type.</summary>
    public bool CanConnectTo(NodePort other) => other.Direction != Direction && other.PortType == PortType;

    /// <summary>Joins the two ports (once); throws when they cannot be joined.</summary>
    public void Connect(NodePort other)
    {
        ArgumentNullException.ThrowIfNull(other);
        if (!CanConnectTo(other))
            throw new InvalidOperationException($"Port '{Node.Name}.{Name}' ({PortType.Name}, {Direction}) cannot join '{other.Node.Name}.{other.Name}' ({other.PortType.Name}, {other.Direction}).");
        if (_connections.Contains(other)) return;
        _connections.Add(other);
        other._connections.Add(this);
    }

    public void Disconnect(NodePort other)
    {
        _connections.Remove(other);
        other._connections.Remove(this);
    }

    internal void ClearConnections()
    {
        foreach (var other in _connections) other._connections.Remove(this);
        _connections.Clear();
    }

    public override string ToString() => Node.Name + "." + Name;
}

/// <summary>A node of a <see cref="NodeGraph"/>: named input and output ports that the node declares when it is made.</summary>
public abstract class Node
{
    private readonly List<NodePort> _ports = new();
    private string? _name;

    public NodeGraph? Graph { get; internal set; }

    /// <summary>The node's display name (its class name unless set).</summary>
    public string Name
    {
        get => _name ?? GetType().Name;
        set => _name = value;
    }

    public IReadOnlyList<NodePort> Ports => _ports;

    /// <summary>True once <see cref="Destroy"/> ran.</summary>
    public bool IsDestroyed { get; private set; }

    /// <summary>Declares an input port; with <paramref name="firstOnly"/> the node reads only its first connection.</summary>
    protected NodePort AddInput<TPort>(string name, bool firstOnly = false) => AddPort(name, typeof(TPort), PortDirection.Input, firstOnly);

    /// <summary>Declares an output port; with <paramref name="firstOnly"/> the node reads only its first connection.</summary>
    protected NodePort AddOutput<TPort>(string name, bool firstOnly = false) => AddPort(name, typeof(TPort), PortDirection.Output, firstOnly);

    private NodePort AddPort(string name, Type type, PortDirection direction, bool firstOnly)
    {
        if (_ports.Any(p => p.Name == name)) throw new InvalidOperationException($"Node '{Name}' declares port '{name}' twice.");
        var port = new NodePort(this, name, type, direction, firstOnly);
        _ports.Add(port);
        return port;
    }

    public NodePort? GetPort(string name)
    {
        foreach (var port in _ports)
        {
            if (string.Equals(port.Name, name, StringComparison.Ordinal)) return port;
        }
        return null;
    }

    public NodePort? GetInputPort(string name) => GetPort(name) is { IsInput: true } port ? port : null;

    public NodePort? GetOutputPort(string name) => GetPort(name) is { IsOutput: true } port ? port : null;

    /// <summary>Destroys the node once: its <see cref="OnDestroy"/> runs and its connections are dropped.</summary>
    public void Destroy()
    {
        if (IsDestroyed) return;
        IsDestroyed = true;
        OnDestroy();
        foreach (var port in _ports) port.ClearConnections();
    }

    protected virtual void OnDestroy() { }

    public override string ToString() => Name;
}

/// <summary>An ordered list of nodes joined through their ports.</summary>
public abstract class NodeGraph
{
    private readonly List<Node> _nodes = new();

    public string Name { get; set; } = string.Empty;

    /// <summary>The nodes in graph order.</summary>
    public IReadOnlyList<Node> Nodes => _nodes;

    public T AddNode<T>(T node) where T : Node
    {
        ArgumentNullException.ThrowIfNull(node);
        if (node.Graph != null) throw new InvalidOperationException($"Node '{node.Name}' already belongs to graph '{node.Graph.Name}'.");
        node.Graph = this;
        _nodes.Add(node);
        return node;
    }

    public void RemoveNode(Node node)
    {
        if (!_nodes.Remove(node)) return;
        foreach (var port in node.Ports) port.ClearConnections();
        node.Graph = null;
    }

    /// <summary>Destroys every node, in graph order.</summary>
    public void DestroyNodes()
    {
        foreach (var node in _nodes) node.Destroy();
    }

    public override string ToString() => Name;
}

/// <summary>Marks a field of a node as a setting saved with the graph (read from the graph file when it loads).</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class NodeSettingAttribute : Attribute
{
}
