/*
 * Checks how a graphics driver's renderer name is judged to be software or hardware, and that the
 * running program acts on that judgement. The first test needs no window; the second runs the
 * program as a child process and looks at its output and its screenshot.
 */
namespace BoltBarrage.Engine.Desktop.Tests;

public class GraphicsRendererTests
{
    /// <summary>
    /// The zink row hides llvmpipe inside a longer name, and the AMD row mentions LLVM yet is
    /// hardware, so neither an exact match nor a search for LLVM would do. Empty and null count as
    /// hardware.
    /// </summary>
    [Theory]
    [InlineData("llvmpipe (LLVM 15.0.6, 256 bits)", true)]
    [InlineData("softpipe", true)]
    [InlineData("zink Vulkan 1.3(llvmpipe (LLVM 17.0.6, 256 bits) (MESA_LLVMPIPE))", true)]
    [InlineData("Software Rasterizer", true)]
    [InlineData("Microsoft Basic Render Driver", true)]
    [InlineData("Mesa Intel(R) UHD Graphics 620 (KBL GT2)", false)]
    [InlineData("NVIDIA GeForce RTX 3060/PCIe/SSE2", false)]
    [InlineData("AMD Radeon RX 6600 (radeonsi, navi23, LLVM 15.0.7, DRM 3.49)", false)]
    [InlineData("virgl (Intel(R) Iris(R) Xe Graphics)", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void Only_renderers_that_fill_pixels_on_the_processor_count_as_software(string? name, bool software) =>
        Assert.Equal(software, GraphicsRenderer.IsSoftware(name));

    [WindowFact]
    public void Under_the_virtual_display_the_window_opens_without_multisampling_and_shows_its_picture()
    {
        var folder = Directory.CreateTempSubdirectory("boltbarrage-renderer-").FullName;
        try
        {
            var run = ProgramProcess.RunInWindow(folder, "--demo", "--screenshot", "shot.png", "--after", "0.2");
            // Checked before the rest so that a failed run reports the child's own output instead
            // of a missing file.
            Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Output}\n{run.Errors}");
            Assert.Contains("draws in software: no multisampling", run.Output);
            Assert.Equal(1280, PngImage.Load(Path.Combine(folder, "shot.png")).Width);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
