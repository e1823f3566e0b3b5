namespace Orv.Engine;

/// <summary>
/// The fixed object layers the game uses (0 to 31) and helpers for layer masks. A mask has bit N set for
/// layer N; <see cref="Everything"/> selects all layers.
/// </summary>
public static class Layers
{
    public const int Default = 0;
    public const int TransparentFx = 1;
    public const int IgnoreRaycast = 2;
    public const int Walls = 3;
    public const int Water = 4;
    public const int Ui = 5;
    public const int Player = 6;
    public const int Enemy = 7;
    public const int Ground = 8;
    public const int WorkOnlyPlayer = 9;
    public const int RenderAbove = 10;
    public const int RenderEnemyAbove = 11;
    public const int Projectile = 12;
    public const int DestroyObject = 13;
    public const int Grass = 14;
    public const int DropItem = 15;
    public const int Civil = 16;
    public const int NavMeshBake = 17;
    public const int PlayerVehicle = 20;
    public const int FriendlyVehicle = 21;
    public const int EnemyVehicle = 22;
    public const int Borders = 23;
    public const int ActorView = 31;

    public const int Everything = ~0;

    /// <summary>Every layer but <see cref="IgnoreRaycast"/>: what a ray cast meets when it names no mask.</summary>
    public const int DefaultRaycastLayers = ~(1 << IgnoreRaycast);

    private static readonly (string Name, int Layer)[] Named =
    [
        ("Default", Default), ("TransparentFX", TransparentFx), ("IgnoreRaycast", IgnoreRaycast), ("Walls", Walls),
        ("Water", Water), ("UI", Ui), ("Player", Player), ("Enemy", Enemy), ("Ground", Ground),
        ("WorkOnlyPlayer", WorkOnlyPlayer), ("RenderAbove", RenderAbove), ("RenderEnemyAbove", RenderEnemyAbove),
        ("Projectile", Projectile), ("DestroyObject", DestroyObject), ("Grass", Grass), ("DropItem", DropItem),
        ("Civil", Civil), ("NavMeshBake", NavMeshBake), ("PlayerVehicle", PlayerVehicle), ("FriendlyVehicle", FriendlyVehicle),
        ("EnemyVehicle", EnemyVehicle), ("Borders", Borders), ("ActorView", ActorView),
    ];

    /// <summary>The number of the layer named <paramref name="name"/>, or −1 when no layer has that name.</summary>
    public static int NameToLayer(string? name)
    {
        foreach (var (n, layer) in Named)
        {
            if (string.Equals(n, name, StringComparison.Ordinal)) return layer;
        }
        return -1;
    }

    /// <summary>The name of <paramref name="layer"/>, or an empty text for an unnamed one.</summary>
    public static string LayerToName(int layer)
    {
        foreach (var (n, l) in Named)
        {
            if (l == layer) return n;
        }
        return string.Empty;
    }

    /// <summary>The mask of the given layers.</summary>
    public static int Mask(params ReadOnlySpan<int> layers)
    {
        var mask = 0;
        foreach (var layer in layers)
        {
            if ((uint)layer > 31) throw new ArgumentOutOfRangeException(nameof(layers), layer, "A layer is between 0 and 31.");
            mask |= 1 << layer;
        }
        return mask;
    }

    /// <summary>True when <paramref name="mask"/> selects <paramref name="layer"/>.</summary>
    public static bool Contains(int mask, int layer) => (uint)layer <= 31 && (mask & (1 << layer)) != 0;

    /// <summary>Sets the layer of <paramref name="root"/> and every object below it.</summary>
    public static void SetLayerRecursively(SceneObject root, int layer)
    {
        ArgumentNullException.ThrowIfNull(root);
        root.Layer = layer;
        var children = root.Transform.Children;
        for (var i = 0; i < children.Count; i++) SetLayerRecursively(children[i].SceneObject, layer);
    }
}
