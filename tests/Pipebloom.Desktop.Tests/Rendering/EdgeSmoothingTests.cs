using Pipebloom.Desktop.Rendering;
using Pipebloom.Engine.Settings;
using Pipebloom.Game.Content;

namespace Pipebloom.Desktop.Tests.Rendering;

/// <summary>
/// Multisampling gives way to the edge filter only where the settings choose multisampling and the
/// last run found a software renderer; the renderer is told by the names OpenGL gives it.
/// </summary>
public class EdgeSmoothingTests
{
    public static TheoryData<string, bool> Renderers => new()
    {
        { "llvmpipe (LLVM 15.0.6, 256 bits)", true },
        { "softpipe", true },
        { "Apple Software Renderer", true },
        { "Microsoft Basic Render Driver", true },
        { "zink Vulkan 1.3(lavapipe (LLVM 17.0.6, 256 bits) (MESA_LLVMPIPE))", true },
        { "AMD Radeon RX 6600 (radeonsi, navi23, LLVM 15.0.6, DRM 3.49, 6.1.0-18-amd64)", false },
        { "Mesa Intel(R) UHD Graphics 620 (KBL GT2)", false },
        { "NVIDIA GeForce RTX 3060/PCIe/SSE2", false },
    };

    [Theory]
    [MemberData(nameof(Renderers))]
    public void A_renderer_is_software_by_its_name(string renderer, bool software) =>
        Assert.Equal(software, EdgeSmoothing.IsSoftware(renderer));

    /// <summary>The settings' choice, what the last run stored (null: nothing yet), and the way this run smooths.</summary>
    public static TheoryData<AntiAliasing, int?, AntiAliasing> Runs => new()
    {
        { AntiAliasing.Msaa4, null, AntiAliasing.Msaa4 },
        { AntiAliasing.Msaa4, 0, AntiAliasing.Msaa4 },
        { AntiAliasing.Msaa4, 1, AntiAliasing.Fxaa },
        { AntiAliasing.Fxaa, 0, AntiAliasing.Fxaa },
        { AntiAliasing.Off, 1, AntiAliasing.Off },
    };

    [Theory]
    [MemberData(nameof(Runs))]
    public void Only_multisampling_on_a_remembered_software_renderer_gives_way_to_the_filter(AntiAliasing chosen, int? stored, AntiAliasing expected)
    {
        var settings = new MemorySettingsStore();
        if (stored is { } value)
        {
            settings.SetInt(EdgeSmoothing.SoftwareRendererKey, value);
        }

        Assert.Equal(expected, EdgeSmoothing.ForThisRun(chosen, settings));
    }

    [Fact]
    public void The_renderer_found_decides_the_next_run_and_an_unknown_one_changes_nothing()
    {
        var settings = new MemorySettingsStore();
        EdgeSmoothing.RendererFound(settings, "llvmpipe (LLVM 15.0.6, 256 bits)");
        Assert.Equal(AntiAliasing.Fxaa, EdgeSmoothing.ForThisRun(AntiAliasing.Msaa4, settings));

        EdgeSmoothing.RendererFound(settings, null);
        Assert.Equal(AntiAliasing.Fxaa, EdgeSmoothing.ForThisRun(AntiAliasing.Msaa4, settings));

        // A GPU installed since: multisampling again from the run after.
        EdgeSmoothing.RendererFound(settings, "NVIDIA GeForce RTX 3060/PCIe/SSE2");
        Assert.Equal(AntiAliasing.Msaa4, EdgeSmoothing.ForThisRun(AntiAliasing.Msaa4, settings));
    }
}
