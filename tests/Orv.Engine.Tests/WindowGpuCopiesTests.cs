/*
 * Drives three caches frame by frame, with plain strings or numbers as their contents: GpuCopies
 * drops a copy after a number of unused frames, WeakGpuCopies after its key is garbage collected,
 * and FrameGroups drops a group left out of enough passes. Uploads and releases go into lists or
 * counters, so a test can compare what was made with what was let go. Time moves on only through
 * EndFrame or Begin. Keys that should be collected are created in separate non-inlined methods,
 * and Collect then forces the collection.
 */
using System.Runtime.CompilerServices;
using Orv.Engine.Window;
using Xunit;

namespace Orv.Engine.Tests;

/// <summary>The window host's GPU copies, with a counting double for the upload and the release.</summary>
public class WindowGpuCopiesTests
{
    private sealed class Data(string name)
    {
        public string Name { get; } = name;
    }

    private sealed class Gpu
    {
        public readonly List<string> Made = [];
        public readonly List<string> Released = [];
    }

    /// <summary>
    /// Made gets the bare name and Released the value the upload returned, so one item shows as
    /// "idle" in the first and "gpu idle" in the second.
    /// </summary>
    private static GpuCopies<Data, string> Copies(Gpu gpu, int evictAfterFrames = 300) => new(
        data =>
        {
            gpu.Made.Add(data.Name);
            return "gpu " + data.Name;
        },
        copy => gpu.Released.Add(copy), evictAfterFrames);

    private static void Frames<T>(GpuCopies<Data, T> copies, int count, params Data[] used)
    {
        for (var i = 0; i < count; i++)
        {
            foreach (var d in used) copies.Get(d);
            copies.EndFrame();
        }
    }

    [Theory]
    [InlineData(300, 240, false)] // unused for less than the limit: kept
    [InlineData(300, 360, true)]  // unused past the limit: released at the next sweep
    [InlineData(60, 120, true)]
    public void A_copy_unused_for_too_long_is_released_and_one_in_use_is_kept(int evictAfter, int idleFrames, bool released)
    {
        var gpu = new Gpu();
        var copies = Copies(gpu, evictAfter);
        var idle = new Data("idle");
        var busy = new Data("busy");
        // Used once, before any frame ends, so it then sits unused for idleFrames frames, while
        // busy is used in each of them.
        copies.Get(idle);
        Frames(copies, idleFrames, busy);

        Assert.Equal(released ? new[] { "gpu idle" } : [], gpu.Released);
        Assert.Equal(released ? 1 : 2, copies.Count);
        // Used again, it is made again once, from its data.
        Assert.Equal("gpu idle", copies.Get(idle));
        copies.Get(idle);
        // Without a release, the two later Get calls add nothing to Made; with one, only the first
        // of them uploads.
        Assert.Equal(released ? new[] { "idle", "busy", "idle" } : ["idle", "busy"], gpu.Made);
    }

    [Fact]
    public void Scene_after_scene_of_new_data_keeps_the_copies_bounded_by_what_recent_frames_used()
    {
        var gpu = new Gpu();
        var copies = Copies(gpu, evictAfterFrames: 300);
        for (var scene = 0; scene < 20; scene++)
        {
            var meshes = Enumerable.Range(0, 50).Select(i => new Data($"scene {scene} mesh {i}")).ToArray();
            Frames(copies, 120, meshes);
            // The limit of 300 frames spans two and a half scenes of 120, so copies from a few
            // past scenes may remain; the bound allows five scenes of 50, or 250.
            Assert.InRange(copies.Count, 50, 50 * 5);
        }
        Assert.Equal(gpu.Made.Count - copies.Count, gpu.Released.Count);
    }

    [Fact]
    public void Clear_releases_every_copy_once_and_lets_go_of_the_data()
    {
        var gpu = new Gpu();
        var copies = Copies(gpu);
        var gone = UseAndDrop(copies);
        var kept = new Data("kept");
        copies.Get(kept);

        copies.Clear();
        Collect();

        Assert.Equal(0, copies.Count);
        Assert.Equal(["gpu gone", "gpu kept"], gpu.Released.Order());
        Assert.False(gone.TryGetTarget(out _));
        copies.Clear();
        Assert.Equal(2, gpu.Released.Count);
        // After a clear the same data is made again on its next use.
        copies.Get(kept);
        Assert.Equal(["gone", "kept", "kept"], gpu.Made);
    }

    [Fact]
    public void A_failed_upload_leaves_no_entry_and_is_tried_again()
    {
        var fail = true;
        var released = 0;
        var copies = new GpuCopies<Data, string>(d => fail ? throw new InvalidOperationException("no memory") : d.Name, _ => released++, 300);
        var data = new Data("mesh");

        Assert.Throws<InvalidOperationException>(() => copies.Get(data));
        Assert.Equal(0, copies.Count);
        fail = false;
        Assert.Equal("mesh", copies.Get(data));
        copies.Clear();
        // One release for two attempts: the throwing upload produced no copy, so Clear has just
        // the second one to release.
        Assert.Equal(1, released);
    }

    [Fact]
    public void A_weakly_held_copy_is_released_once_its_key_is_collected_and_not_before()
    {
        var released = new List<string>();
        var copies = new WeakGpuCopies<Data, string>(released.Add);
        var live = new Data("live");
        copies.GetOrAdd(live, d => "target " + d.Name);
        var gone = AddAndDrop(copies);

        Collect();
        // The key is already collected here, yet its copy stays until the EndFrame call that
        // completes SweepFrames.
        for (var i = 0; i < WeakGpuCopies<Data, string>.SweepFrames - 1; i++) copies.EndFrame();
        Assert.Empty(released);
        copies.EndFrame();

        Assert.False(gone.TryGetTarget(out _));
        Assert.Equal(["target gone"], released);
        Assert.Equal(1, copies.Count);
        Assert.True(copies.TryGet(live, out var copy));
        Assert.Equal("target live", copy);
        // The factory throws if called, so this passes only when the stored copy is returned.
        Assert.Equal("target live", copies.GetOrAdd(live, _ => throw new InvalidOperationException("made twice")));
        copies.Dispose();
        Assert.Equal(["target gone", "target live"], released);
        Assert.False(copies.TryGet(live, out _));
        // Keeps the key reachable up to this point, so that Collect above cannot take it along
        // with the dropped one.
        GC.KeepAlive(live);
    }

    [Fact]
    public void Instance_groups_of_scenes_left_behind_are_let_go_and_those_drawn_keep_their_lists()
    {
        var groups = new FrameGroups<Data, int>(ReferenceEqualityComparer.Instance);
        var kept = new Data("kept");
        var dropped = new List<WeakReference<Data>>();
        for (var scene = 0; scene < 20; scene++)
        {
            dropped.Add(DrawScene(groups, kept, scene));
            // At most 61 groups: kept, the 30 meshes of this scene and the 30 of the scene before,
            // whose groups may linger for a while.
            Assert.InRange(groups.Count, 1, 1 + 2 * 30);
        }
        // A mesh drawn in one pass of two (a second view that leaves it out) keeps its group, emptied for the pass.
        for (var pass = 0; pass < 2 * FrameGroups<Data, int>.KeepPasses; pass++)
        {
            groups.Begin();
            // The last pass has an odd number, so kept is added on even passes and the final one
            // leaves its group empty.
            if (pass % 2 == 0) groups.Add(kept, pass);
        }
        Collect();

        Assert.Equal(1, groups.Count);
        Assert.All(dropped.SkipLast(1), d => Assert.False(d.TryGetTarget(out _)));
        foreach (var (data, group) in groups)
        {
            Assert.Same(kept, data);
            Assert.Empty(group.Values); // the last pass left it out
        }
    }

    /// <summary>A scene of 30 meshes of its own and <paramref name="kept"/>, drawn for as many passes as keep a group.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static WeakReference<Data> DrawScene(FrameGroups<Data, int> groups, Data kept, int scene)
    {
        var meshes = Enumerable.Range(0, 30).Select(i => new Data($"scene {scene} mesh {i}")).ToArray();
        for (var pass = 0; pass < FrameGroups<Data, int>.KeepPasses; pass++)
        {
            groups.Begin();
            groups.Add(kept, pass);
            foreach (var m in meshes) groups.Add(m, pass);
            // Begin empties the groups, so values do not pile up: a group has one value if drawn
            // in this pass and none if left from the previous scene.
            foreach (var (_, group) in groups) Assert.InRange(group.Values.Count, 0, 1);
        }
        return new WeakReference<Data>(meshes[0]);
    }

    /// <summary>
    /// Must not be inlined: the JIT could otherwise keep data alive in the caller's frame, and the
    /// weak reference would still find its target after Collect.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static WeakReference<Data> UseAndDrop(GpuCopies<Data, string> copies)
    {
        var data = new Data("gone");
        copies.Get(data);
        return new WeakReference<Data>(data);
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static WeakReference<Data> AddAndDrop(WeakGpuCopies<Data, string> copies)
    {
        var data = new Data("gone");
        copies.GetOrAdd(data, d => "target " + d.Name);
        Assert.True(copies.TryGet(data, out _));
        return new WeakReference<Data>(data);
    }

    /// <summary>
    /// Finalizers run between the two collections, so objects that only became free through them
    /// are gone as well.
    /// </summary>
    private static void Collect()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
    }
}
