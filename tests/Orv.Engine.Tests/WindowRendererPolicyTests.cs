/*
 * Checks decisions around the renderer by plain calls, without opening a window: whether a
 * renderer string or the system points to software rendering, how the multisampling switches
 * parse, and how frame timings are averaged. Environment variables and device files reach
 * SoftwareRenderer.Expected as functions, so each case describes its own machine.
 */
using Orv.App;
using Orv.Engine.Window;

namespace Orv.Engine.Tests;

public class WindowRendererPolicyTests
{
    [Theory]
    [InlineData("llvmpipe (LLVM 15.0.6, 256 bits)", true)]
    [InlineData("softpipe", true)]
    [InlineData("Software Rasterizer", true)]
    [InlineData("Mesa Intel(R) UHD Graphics 620 (KBL GT2)", false)]
    [InlineData("NVIDIA GeForce RTX 3060/PCIe/SSE2", false)]
    [InlineData(null, false)]
    public void Renderer_strings_of_software_rasterisers_are_recognised(string? renderer, bool software) =>
        Assert.Equal(software, SoftwareRenderer.IsSoftware(renderer));

    [Theory]
    // Mesa told to rasterise in software.
    [InlineData("GALLIUM_DRIVER=llvmpipe", "/dev/dri", true, true)]
    [InlineData("LIBGL_ALWAYS_SOFTWARE=1", "/dev/dri", true, true)]
    [InlineData("LIBGL_ALWAYS_SOFTWARE=true", "", false, true)]
    // No GPU device node on Linux: software whatever the environment says.
    [InlineData("", "", true, true)]
    [InlineData("", "/dev/dri", true, false)]
    [InlineData("", "/dev/nvidia0", true, false)]
    [InlineData("LIBGL_ALWAYS_SOFTWARE=0", "/dev/dri", true, false)]
    // Elsewhere the device nodes say nothing.
    [InlineData("", "", false, false)]
    public void The_guess_before_the_window_opens_reads_the_environment_and_the_device_nodes(string env, string device, bool linux, bool expected)
    {
        // Turns "NAME=value" into a one-entry table; an empty string gives no variables, and
        // lookups of other names return null.
        var vars = env.Length == 0 ? new Dictionary<string, string>() : new Dictionary<string, string> { [env.Split('=')[0]] = env.Split('=')[1] };
        Assert.Equal(expected, SoftwareRenderer.Expected(name => vars.GetValueOrDefault(name), path => path == device, linux));
    }

    [Fact]
    public void Multisampling_can_be_forced_or_left_out()
    {
        var plain = AppOptions.Parse([]);
        Assert.True(plain.Msaa);
        Assert.False(plain.ForceMsaa);
        var forced = AppOptions.Parse(["--msaa"]);
        Assert.True(forced.Msaa);
        Assert.True(forced.ForceMsaa);
        // The later --no-msaa clears the force flag too, not just Msaa.
        var off = AppOptions.Parse(["--msaa", "--no-msaa"]);
        Assert.False(off.Msaa);
        Assert.False(off.ForceMsaa);
    }

    [Fact]
    public void Frame_sections_average_only_the_measured_frames()
    {
        var sections = new FrameSections();
        // Add takes Stopwatch ticks, whose length differs between machines, so the amounts are
        // built from the ticks in one millisecond.
        var tick = System.Diagnostics.Stopwatch.Frequency / 1000; // 1 ms
        sections.Add("scene", 100 * tick); // a warm-up frame
        sections.EndFrame(measured: false);
        sections.Add("scene", 2 * tick);
        sections.Add("scene", 2 * tick);
        sections.Add("present", 1 * tick);
        sections.EndFrame(measured: true);
        sections.Add("scene", 6 * tick);
        sections.EndFrame(measured: true);

        Assert.Equal(2, sections.Frames);
        // Times within a frame add up, and the sum is divided by the measured frames: (2 + 2 + 6)
        // / 2 = 5. The 100 ms warm-up is left out.
        Assert.Equal(5.0, sections.AverageMs("scene"), 3);
        // Divided by both measured frames although only one had this section: 1 / 2 = 0.5.
        Assert.Equal(0.5, sections.AverageMs("present"), 3);
        Assert.Equal(0.0, sections.AverageMs("missing"));
        Assert.Equal(["scene", "present"], sections.Names);
        Assert.Contains("scene 5.00", sections.Summary());
    }
}
