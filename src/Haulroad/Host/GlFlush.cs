using System.Runtime.InteropServices;
using Haulroad.Host.Audio;
using Haulroad.Host.Ui;

namespace Haulroad.Host;

/// <summary>
/// Hands what is drawn so far to the driver without waiting for it. On a rasteriser that runs on the
/// CPU this starts the raster threads on the stretched world while the main thread lays out the
/// interface, instead of leaving them idle until the buffers are swapped.
/// </summary>
internal static partial class GlFlush
{
    private static bool s_unavailable = !OperatingSystem.IsLinux();

    [LibraryImport("libGL.so.1")]
    private static partial void glFlush();

    /// <summary>Draws raylib's batch, then flushes; does nothing where the GL library cannot be reached.</summary>
    public static void Now()
    {
        Raylib_cs.Rlgl.DrawRenderBatchActive();
        if (s_unavailable) return;
        try
        {
            glFlush();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            s_unavailable = true;
        }
    }
}
