/*
 * Adds up wall-clock milliseconds per named pass: Start sets the baseline, each Mark charges the
 * time since the previous call to its pass, and Report averages the running totals over the frames
 * it is given.
 */
using System.Diagnostics;
using System.Runtime.InteropServices;
using Haulroad.Host.Audio;
using Haulroad.Host.Ui;
using Raylib_cs;

namespace Haulroad.Host.Render;

/// <summary>
/// Optional per-pass timing (HAULROAD_PROFILE=1): waits for the GPU after each pass, which slows the
/// frame but shows where the time goes.
/// </summary>
internal static partial class GpuTimer
{
    public static readonly bool Enabled = Environment.GetEnvironmentVariable("HAULROAD_PROFILE") == "1";
    private static readonly Dictionary<string, double> s_totals = new();
    private static readonly Stopwatch s_clock = Stopwatch.StartNew();
    private static double s_last;
    private static bool s_noGl;

    [LibraryImport("libGL.so.1")]
    private static partial void glFinish();

    public static void Start()
    {
        if (!Enabled) return;
        Finish();
        s_last = s_clock.Elapsed.TotalMilliseconds;
    }

    public static void Mark(string pass)
    {
        if (!Enabled) return;
        Finish();
        double now = s_clock.Elapsed.TotalMilliseconds;
        // With the baseline at 10 ms, marks at 12 and 15 add 2 ms and 3 ms.
        s_totals[pass] = s_totals.GetValueOrDefault(pass) + (now - s_last);
        s_last = now;
    }

    public static string Report(int frames) =>
        string.Join(", ", s_totals.Select(p => $"{p.Key} {p.Value / Math.Max(1, frames):0.00} ms"));

    private static void Finish()
    {
        // Sends raylib's batched vertices first, so the wait covers them and their cost falls in
        // this pass.
        Rlgl.DrawRenderBatchActive();
        if (s_noGl || !OperatingSystem.IsLinux()) return;
        try
        {
            glFinish();
        }
        catch (DllNotFoundException)
        {
            // Remembered so that later passes skip the failing call.
            s_noGl = true;
        }
    }
}
