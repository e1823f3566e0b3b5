using System.Globalization;
using System.Runtime.InteropServices;
using Orv.Engine.Window;

namespace Orv.Engine.Tests;

/// <summary>The C heap's free pages handed back to the system, as the window host does at a scene change.</summary>
public sealed class NativeHeapTests
{
    [Fact]
    public void Freed_small_blocks_leave_the_working_set_once_the_heap_is_trimmed()
    {
        if (!OperatingSystem.IsLinux()) return;
        // 96 MB in blocks of 1 KB from a thread of its own (its own arena, as a driver's worker thread has), then all
        // freed but one block in 64: no page is free at the end of the heap, so nothing goes back by itself.
        const int Count = 96 * 1024;
        var blocks = new IntPtr[Count];
        var thread = new Thread(() =>
        {
            for (var i = 0; i < Count; i++)
            {
                blocks[i] = Marshal.AllocHGlobal(1024);
                // Touched, so that its page is in the working set.
                Marshal.WriteByte(blocks[i], 512, 1);
            }
            for (var i = 0; i < Count; i++)
                if (i % 64 != 63) Marshal.FreeHGlobal(blocks[i]);
        });
        thread.Start();
        thread.Join();
        try
        {
            var before = AnonymousKb();
            Assert.True(NativeHeap.Trim());
            var after = AnonymousKb();

            // Most of the 94 MB freed leaves the working set.
            Assert.True(before - after > 48 * 1024, $"anonymous memory {before} kB before the trim, {after} kB after");
        }
        finally
        {
            for (var i = 63; i < Count; i += 64) Marshal.FreeHGlobal(blocks[i]);
        }
    }

    private static long AnonymousKb()
    {
        foreach (var line in File.ReadLines("/proc/self/status"))
            if (line.StartsWith("RssAnon:", StringComparison.Ordinal))
                return long.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], CultureInfo.InvariantCulture);
        throw new InvalidOperationException("no RssAnon in /proc/self/status");
    }
}
