using System.Numerics;
using System.Text.Json;
using BenchmarkDotNet.Attributes;
using Orv.Engine;
using Orv.ScenarioNodeGraph.Runtime;

namespace Orv.Bench;

/// <summary>
/// The largest street-mission graph of content/Scenarios, loaded, placed and prepared in a headless scene, then stepped
/// once per frame with its start conditions active. Targets: loading and starting under 50 ms, a step under 0.1 ms
/// with no allocation. The anchors are reading the same file as bare JSON (the load) and stepping an empty graph
/// (the step).
/// </summary>
[MemoryDiagnoser]
public class ScenarioGraphBenchmarks
{
    private HeadlessHost _host = null!;
    private string _text = null!;
    private string _sceneName = null!;
    private BaseScenarioGraph _graph = null!;
    private BaseScenarioGraph _empty = null!;
    private int _loads;

    [GlobalSetup]
    public void Setup()
    {
        var folder = Path.Combine(AppContext.BaseDirectory, "content", ScenarioGraphFile.Folder);
        var largest = Directory.GetFiles(folder, "*" + ScenarioGraphFile.Extension).OrderByDescending(f => new FileInfo(f).Length).First();
        _text = File.ReadAllText(largest);
        _host = new HeadlessHost(new HeadlessOptions { ErrorSink = (_, _) => { } });
        var (graph, scene) = Start("bench");
        _sceneName = scene;
        _graph = graph;
        _empty = StartText("empty", """{ "kind": "ScenarioGraph", "name": "empty", "nodes": [] }""").Graph;
        _host.RunFrame();
        if (_graph.ActiveConditions.Count == 0) throw new InvalidOperationException("The graph has no active condition to step.");
    }

    private (BaseScenarioGraph Graph, string Scene) Start(string sceneName)
    {
        var (graph, document) = StartText(sceneName, _text);
        return (graph, document.Scenes.Keys.FirstOrDefault() ?? sceneName);
    }

    private (BaseScenarioGraph Graph, GraphDocument Document) StartText(string sceneName, string text)
    {
        var errors = new List<GraphError>();
        var document = ScenarioGraphFile.Parse("bench.graph.json", text, errors) ?? throw new InvalidOperationException("The graph does not read");
        var scene = _host.World.Scenes.CreateScene(sceneName + "_" + _loads++);
        // Every object the graph's references name, so that each node gets its components.
        foreach (var data in document.Scenes.Values)
        foreach (var reference in data.References.Values.SelectMany(r => r))
        {
            if (reference == null) continue;
            SceneObject? current = null;
            foreach (var name in reference.Path.Split('/'))
                current = (current == null ? scene.GetRootObjects().FirstOrDefault(o => o.Name == name) : current.Find(name)) ?? (current == null ? scene.CreateObject(name) : current.CreateChild(name));
            current!.Transform.Position = new Vector3(0f, 0f, reference.Path.Length * 7f);
        }
        var loaded = ScenarioGraphFile.Build(document, errors);
        var holder = ScenarioGraphPlacement.Place(scene, loaded, document.Scenes.Keys.FirstOrDefault() ?? sceneName);
        if (!loaded.Graph.IsInitialized) throw new InvalidOperationException("The graph did not prepare");
        return (holder.GraphBase!, document);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark(Baseline = true)]
    public int ReadTheFileAsJson()
    {
        using var json = JsonDocument.Parse(_text);
        return json.RootElement.GetProperty("nodes").GetArrayLength();
    }

    [Benchmark]
    public int LoadAndStartTheLargestGraph()
    {
        var (graph, _) = Start(_sceneName);
        var count = graph.Nodes.Count;
        graph.Dispose();
        return count;
    }

    [Benchmark]
    public void StepAnEmptyGraph() => _empty.Update();

    [Benchmark]
    public void StepTheLargestGraph() => _graph.Update();
}
