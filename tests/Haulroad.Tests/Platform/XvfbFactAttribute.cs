using System.Buffers.Binary;
using System.Diagnostics;
using System.IO.Compression;

namespace Haulroad.Tests.Platform;

/// <summary>A fact that runs only where xvfb-run can give the game a virtual display.</summary>
public sealed class XvfbFactAttribute : FactAttribute
{
    public XvfbFactAttribute()
    {
        if (WindowSmokeTests.FindOnPath("xvfb-run") == null)
            Skip = "xvfb-run is not installed (apt-get install xvfb), so no window can be opened here.";
    }
}
