using System.Numerics;
using Orv.Engine;
using Orv.Engine.Rendering;
using Orv.LocalMapSystem.Abstractions;

namespace Orv.LocalMapSystem.Runtime.Views;

/// <summary>One row of the status table: the outline material of a turf status.</summary>
public sealed class BuildingMaterials
{
    public BuildingStatus buildingStatus { get; set; }
    public Material? HighlightMaterial { get; set; }
}

/// <summary>The outline record of one turf: its border points, generated mesh and the renderers that go grey while locked.</summary>
public sealed class BuildingHightlightData
{
    public int BuildingId { get; set; }
    public BuildingStatus status { get; set; }
    public List<MeshRenderer> TurfMeshs { get; } = new();
    public SceneObject? modelWithMeshForZone { get; set; }
    public SceneObject? Residents { get; set; }
    public Material[]? InstancedMaterials { get; set; }
    public MeshData? mesh { get; set; }
    public List<Transform> Points { get; } = new();
    public SceneObject? HighlightMesh { get; set; }
    public float InnerLoopOffset { get; set; } = 0.5f;
    public Vector2 CenterOffset { get; set; }

    /// <summary>Rebuilds <see cref="TurfMeshs"/> from the zone model's and the residents' renderers (inactive ones included).</summary>
    public void InitializeMesh()
    {
        TurfMeshs.Clear();
        if (modelWithMeshForZone is { } model) TurfMeshs.AddRange(model.GetComponentsInChildren<MeshRenderer>(includeInactive: true));
        if (Residents is { } residents) TurfMeshs.AddRange(residents.GetComponentsInChildren<MeshRenderer>(includeInactive: true));
    }

    public void SetStatus(BuildingStatus value) => status = value;
}

/// <summary>
/// Builds the ground outline of every turf from its border points and tints it by the turf's status; a locked
/// turf's buildings and residents are drawn in monochrome through private material copies.
/// </summary>
public sealed class BuildingHighlightController : Component
{
    public List<BuildingMaterials> TurfMaterials { get; } = new();
    public List<BuildingHightlightData> Turfs { get; } = new();

    /// <summary>Whether the game runs (material copies are made only then); the editor-style generation leaves it off.</summary>
    public bool IsPlaying { get; set; } = true;

    protected override void Awake() => GenerateMeshes();

    public void GenerateMeshes()
    {
        foreach (var record in Turfs)
        {
            if (record.Points.Count <= 2) continue;
            var outer = new Vector3[record.Points.Count];
            for (var i = 0; i < outer.Length; i++) outer[i] = record.Points[i].Position;
            SetMesh(record, TurfOutlineMesh.Build(outer, record.InnerLoopOffset, record.CenterOffset, "Turf_" + record.BuildingId));
        }
    }

    private void SetMesh(BuildingHightlightData record, MeshData mesh)
    {
        if (record.HighlightMesh is null)
        {
            var child = World.CreateObject("Turf_" + record.BuildingId.ToString(System.Globalization.CultureInfo.InvariantCulture), SceneObject);
            child.Transform.Position = Vector3.Zero;
            child.Transform.Rotation = Quaternion.Identity;
            child.Transform.LocalScale = Vector3.One;
            var r = child.AddComponent<MeshRenderer>();
            r.CastShadows = false;
            record.HighlightMesh = child;
        }
        var renderer = record.HighlightMesh.GetOrAddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        record.mesh = mesh;
    }

    public BuildingHightlightData? GetTurfDataByName(int buildingId)
    {
        foreach (var record in Turfs)
            if (record.BuildingId == buildingId) return record;
        return null;
    }

    public MeshData? GetMesh(BuildingHightlightData record) => record.HighlightMesh?.GetComponent<MeshRenderer>()?.Mesh;

    public void UpdateBuildingStatuses()
    {
        foreach (var record in Turfs) UpdateBuildingStatus(record);
    }

    public void UpdateBuildingStatus(BuildingHightlightData record)
    {
        if (record.HighlightMesh?.GetComponent<MeshRenderer>() is not { } renderer) return;
        foreach (var row in TurfMaterials)
        {
            if (row.buildingStatus != record.status) continue;
            renderer.Material = row.HighlightMaterial;
            break;
        }
        if (!IsPlaying) return;
        if (record.status == BuildingStatus.Locked)
        {
            record.InstancedMaterials ??= MakeCopies(record);
            SetMonochrome(record.InstancedMaterials, 1f);
        }
        else if (record.InstancedMaterials is { } copies)
        {
            SetMonochrome(copies, 0f);
        }
    }

    /// <summary>One copy per distinct material of the turf's renderers, put on those renderers.</summary>
    private static Material[] MakeCopies(BuildingHightlightData record)
    {
        var copies = new Dictionary<Material, Material>(ReferenceEqualityComparer.Instance);
        foreach (var r in record.TurfMeshs)
        {
            if (r is null || r.SceneObject.IsDestroyed || r.Material is not { } shared) continue;
            if (!copies.TryGetValue(shared, out var copy))
            {
                copy = new Material(shared, shared.Name + " (turf " + record.BuildingId + ")");
                // The lit shader always knows the grey tint; the copy carries the value from now on.
                if (!copy.HasProperty(MaterialProperty.Monochrome)) copy.SetFloat(MaterialProperty.Monochrome, 0f);
                copies.Add(shared, copy);
            }
            r.Material = copy;
        }
        return copies.Values.ToArray();
    }

    private static void SetMonochrome(Material[] copies, float value)
    {
        foreach (var copy in copies)
            if (copy.HasProperty(MaterialProperty.Monochrome)) copy.SetFloat(MaterialProperty.Monochrome, value);
    }
}

/// <summary>The outline ring of a turf: bright border, dark inner loop, a fan over the inside.</summary>
public static class TurfOutlineMesh
{
    /// <summary>
    /// Builds the mesh of a border of n ≥ 3 points: vertex 0 the centre (box middle plus the offset in x and z),
    /// 1..n the border, n+1..2n the inner loop; 3n triangles; colours white on the border, black elsewhere; texture
    /// coordinates spread over the vertices' box in x and z.
    /// </summary>
    public static MeshData Build(ReadOnlySpan<Vector3> outer, float innerLoopOffset, Vector2 centerOffset, string? name = null)
    {
        var n = outer.Length;
        if (n < 3) throw new ArgumentException("An outline needs at least 3 points.", nameof(outer));
        var min = outer[0];
        var max = outer[0];
        foreach (var p in outer)
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        var c = (min + max) * 0.5f;
        c.X += centerOffset.X;
        c.Z += centerOffset.Y;

        var positions = new Vector3[2 * n + 1];
        var colors = new Rgba[2 * n + 1];
        positions[0] = c;
        colors[0] = new Rgba(0, 0, 0);
        for (var k = 0; k < n; k++)
        {
            var o = outer[k];
            positions[1 + k] = o;
            colors[1 + k] = new Rgba(255, 255, 255);
            var toCentre = c - o;
            var distance = toCentre.Length();
            positions[1 + n + k] = distance < 0.00001f ? o : o + toCentre / distance * distance * innerLoopOffset;
            colors[1 + n + k] = new Rgba(0, 0, 0);
        }

        var indices = new int[9 * n];
        var i = 0;
        for (var k = 1; k <= n; k++)
        {
            var next = k == n ? 1 : k + 1;
            int Inner(int j) => n + j;
            indices[i++] = k; indices[i++] = Inner(next); indices[i++] = Inner(k);
            indices[i++] = k; indices[i++] = next; indices[i++] = Inner(next);
        }
        for (var k = 1; k <= n; k++)
        {
            var next = k == n ? 1 : k + 1;
            indices[i++] = 0; indices[i++] = n + k; indices[i++] = n + next;
        }

        var vmin = positions[0];
        var vmax = positions[0];
        foreach (var p in positions)
        {
            vmin = Vector3.Min(vmin, p);
            vmax = Vector3.Max(vmax, p);
        }
        var uvs = new Vector2[positions.Length];
        var sx = vmax.X - vmin.X;
        var sz = vmax.Z - vmin.Z;
        for (var k = 0; k < positions.Length; k++)
            uvs[k] = new Vector2(sx > 0 ? (positions[k].X - vmin.X) / sx : 0f, sz > 0 ? (positions[k].Z - vmin.Z) / sz : 0f);

        return new MeshData(positions, indices, default, colors, name, uvs);
    }
}
