/*
 * Writes the icon files to a temporary folder and checks their bytes by hand, without an image
 * library: the PNG is taken apart and compared with the painted pixels, then the other two
 * containers are checked around it.
 */
using Haulroad.Game.App;
using Haulroad.Platform;
using Haulroad.Tests.Platform.Store;

namespace Haulroad.Tests.Platform;

public class AppIconTests
{
    [Fact]
    public void The_icon_files_hold_well_formed_pictures()
    {
        using var t = new TempFolder();
        AppIcon.WriteAll(t.Path);
        var png = File.ReadAllBytes(Path.Combine(t.Path, "haulroad.png"));
        Assert.Equal(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A }, png[..8]);
        // The width follows the 8-byte signature and the header chunk's 4-byte length and 4-byte
        // type.
        Assert.Equal(256, System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(16)));
        // The pixels inflate back to the painted picture (filter byte 0 per row).
        int idat = IndexOf(png, "IDAT"u8) - 4;
        // A chunk is length, type, data: the length sits 4 bytes before "IDAT" and the data starts
        // 8 bytes after the length.
        int len = System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(idat));
        using var z = new System.IO.Compression.ZLibStream(new MemoryStream(png, idat + 8, len), System.IO.Compression.CompressionMode.Decompress);
        using var raw = new MemoryStream();
        z.CopyTo(raw);
        Assert.Equal(256 * (256 * 4 + 1), raw.Length);
        var painted = AppIcon.Paint(256);
        // Row 128 starts at 128 * 1024 in the painting but at 128 * 1025 + 1 in the file, past its
        // filter byte.
        Assert.Equal(painted.AsSpan(128 * 1024, 1024).ToArray(), raw.ToArray().AsSpan(128 * 1025 + 1, 1024).ToArray());
        // The corner is fully transparent and the centre fully opaque.
        Assert.Equal(0, painted[3]);
        Assert.Equal(255, painted[(128 * 256 + 128) * 4 + 3]);

        var ico = File.ReadAllBytes(Path.Combine(t.Path, "haulroad.ico"));
        // 6 bytes of header and one 16-byte entry come before the embedded PNG.
        Assert.Equal(png, ico[22..]);
        var icns = File.ReadAllBytes(Path.Combine(t.Path, "haulroad.icns"));
        Assert.Equal("icns"u8.ToArray(), icns[..4]);
        Assert.Equal(icns.Length, System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(icns.AsSpan(4)));
    }

    private static int IndexOf(byte[] data, ReadOnlySpan<byte> what) => data.AsSpan().IndexOf(what);
}
