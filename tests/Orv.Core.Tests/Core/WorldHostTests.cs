/*
 * Runs a headless world with the core framework attached and checks where its log lines and saved
 * values go. Messages pass through the static Debugger to the two writers, and SavableInt reaches
 * the world's own key-value store through a static default. Both statics are bound while the host
 * lives and must be empty once it is disposed.
 */
using Orv.Core.Runtime;
using Orv.Engine;
using Orv.SimpleDebugger.Runtime;
using Orv.Utils.Runtime;

namespace Orv.Core.Tests.Core;

[Collection(ProcessLoggerCollection.Name)]
public class WorldHostTests
{
    [Fact]
    public void PackagedSettingsDriveTheWorldLog()
    {
        var output = new StringWriter();
        var error = new StringWriter();
        var lines = new List<string>();
        // The block ends the host before the writers and statics are examined.
        using (var host = new HeadlessHost())
        {
            var logHost = CoreFramework.Attach(host.World, output, error);
            // Tests beside this one may write from their threads too.
            logHost.LineWritten += (_, text, _) =>
            {
                lock (lines) lines.Add(text);
            };
            host.RunFrames(3);
            Assert.NotNull(Debugger.DebuggerConfig);
            Debugger.Message("hello", null, "Bind", "BaseContext.cs");
            Debugger.LogWarning("careful");
            Assert.Same(host.World.KeyValueStore, SavableStore.Default);
            // No value is stored yet, so the increment starts from the default 1 and writes 2.
            new SavableInt("launches", 1).Value++;
            Assert.Equal(2, host.World.KeyValueStore.GetInt("launches"));
        }
        Assert.Contains("<b>BaseContext.Bind:</b>", output.ToString());
        Assert.Contains("Frame: 3.", output.ToString());
        Assert.Contains("[Warning] careful", error.ToString());
        // Tests running beside this one may write to the attached host too: only this test's lines are judged.
        lock (lines) Assert.Equal(2, lines.Count(l => l.Contains("hello", StringComparison.Ordinal) || l.Contains("careful", StringComparison.Ordinal)));
        Assert.Null(SavableStore.Default);
        Assert.Null(Debugger.DebuggerConfig);
    }
}
