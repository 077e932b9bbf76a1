using System.Runtime.InteropServices;

namespace BoltBarrage.Engine.Desktop;

/// <summary>
/// Says which rasteriser draws the window, from the renderer name the graphics driver reports.
/// A software rasteriser fills every pixel on the processor, where four samples a pixel cost
/// about three quarters of a battle frame; the window then draws without multisampling.
/// </summary>
internal static class GraphicsRenderer
{
    private const uint RendererName = 0x1F01;

    /// <summary>True for the names software rasterisers report (a layer over one included).</summary>
    public static bool IsSoftware(string? renderer)
    {
        if (string.IsNullOrEmpty(renderer))
        {
            return false;
        }

        return renderer.Contains("llvmpipe", StringComparison.OrdinalIgnoreCase)
            || renderer.Contains("softpipe", StringComparison.OrdinalIgnoreCase)
            || renderer.Contains("lavapipe", StringComparison.OrdinalIgnoreCase)
            || renderer.Contains("swrast", StringComparison.OrdinalIgnoreCase)
            || renderer.Contains("Software Rasterizer", StringComparison.OrdinalIgnoreCase)
            || renderer.Contains("Basic Render Driver", StringComparison.OrdinalIgnoreCase);
    }

    /// <summary>The current context's renderer name, or null where it cannot be asked.</summary>
    public static unsafe string? CurrentName()
    {
        var library = OperatingSystem.IsWindows() ? "opengl32.dll"
            : OperatingSystem.IsMacOS() ? "/System/Library/Frameworks/OpenGL.framework/OpenGL"
            : "libGL.so.1";
        if (!NativeLibrary.TryLoad(library, out var handle))
        {
            return null;
        }

        try
        {
            if (!NativeLibrary.TryGetExport(handle, "glGetString", out var export))
            {
                return null;
            }

            var getString = (delegate* unmanaged<uint, byte*>)export;
            var name = getString(RendererName);
            return name == null ? null : Marshal.PtrToStringUTF8((nint)name);
        }
        finally
        {
            NativeLibrary.Free(handle);
        }
    }
}
