using System.Runtime.InteropServices;
using Haulroad.Host.Audio;
using Haulroad.Host.Ui;

namespace Haulroad.Host.Render;

/// <summary>What the OpenGL driver is, read once the window's context exists.</summary>
internal static partial class GlDriver
{
    private const int GlRenderer = 0x1F01;
    private static string? s_renderer;

    [LibraryImport("libGL.so.1")]
    private static partial IntPtr glGetString(int name);

    /// <summary>The driver's renderer string; empty where it cannot be read.</summary>
    public static string Renderer
    {
        get
        {
            if (s_renderer != null) return s_renderer;
            s_renderer = "";
            if (!OperatingSystem.IsLinux()) return s_renderer;
            try
            {
                s_renderer = Marshal.PtrToStringAnsi(glGetString(GlRenderer)) ?? "";
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
            }
            return s_renderer;
        }
    }

    /// <summary>
    /// A rasteriser running on the CPU (Mesa's llvmpipe or softpipe): anisotropic filtering there
    /// costs seconds per frame, so it is held to trilinear whatever the quality level asks.
    /// </summary>
    public static bool IsSoftware =>
        Renderer.Contains("llvmpipe", StringComparison.OrdinalIgnoreCase) || Renderer.Contains("softpipe", StringComparison.OrdinalIgnoreCase) ||
        Renderer.Contains("software", StringComparison.OrdinalIgnoreCase);
}
