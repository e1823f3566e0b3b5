using Orv.Engine.NodeGraphs;

namespace Orv.ScenarioNodeGraph.Runtime.Nodes;

/// <summary>A free note for graph authors; it does nothing while the game runs.</summary>
public sealed class EditorNoteNode : Node
{
    [NodeSetting] private string _note = string.Empty;

    public string Note => _note;
}
