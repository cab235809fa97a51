/*
 * Computes the icon pixel by pixel from shapes in a unit square and encodes the image files byte
 * by byte, leaving only the compression to the framework. WriteAll runs the whole chain: Paint
 * gives raw pixels, Png packs them, and Ico and Icns wrap finished PNG data in their own headers
 * without decoding it. Byte order differs by format: PNG and ICNS numbers are big-endian, ICO
 * numbers little-endian.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Haulroad.Game.App;

/// <summary>
/// The game's icon, painted by code: an amber rounded square with a dark truck cab and trailer on two
/// wheels. Written as PNG (window icon, Linux), ICO (Windows) and ICNS (macOS) by the publish script.
/// </summary>
public static class AppIcon
{
    /// <summary>RGBA pixels, rows top first, <paramref name="size"/> × <paramref name="size"/>.</summary>
    public static byte[] Paint(int size)
    {
        var px = new byte[size * size * 4];
        float s = size;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                // Sampling at pixel centres in units of the icon's size gives the same design at
                // every size.
                float u = (x + 0.5f) / s, v = (y + 0.5f) / s;
                var (r, g, b, a) = Shade(u, v);
                int i = (y * size + x) * 4;
                // The cast drops the fraction, so Shade must keep every channel within 0 to 1;
                // 0.92 becomes 234.
                px[i] = (byte)(r * 255);
                px[i + 1] = (byte)(g * 255);
                px[i + 2] = (byte)(b * 255);
                px[i + 3] = (byte)(a * 255);
            }
        return px;
    }

    private static (float r, float g, float b, float a) Shade(float u, float v)
    {
        // Rounded square, corner radius 0.2, with a soft edge.
        float dx = MathF.Max(MathF.Abs(u - 0.5f) - 0.3f, 0), dy = MathF.Max(MathF.Abs(v - 0.5f) - 0.3f, 0);
        // Distance from a core square of half-width 0.3, less 0.18: negative inside, zero on the
        // outline. The shape therefore spans 0.02 to 0.98, and its corners curve with radius 0.18.
        float edge = MathF.Sqrt(dx * dx + dy * dy) - 0.18f;
        // Alpha is 0.5 on the outline and goes from 0 to 1 across 0.005 of the icon's width, about
        // 1.3 pixels at size 256.
        float a = Math.Clamp(0.5f - edge * 200f, 0, 1);
        if (a <= 0) return (0, 0, 0, 0);
        var amber = (0.98f - v * 0.12f, 0.72f - v * 0.1f, 0.16f);
        var dark = (0.1f, 0.11f, 0.13f);
        bool body = Box(u, v, 0.16f, 0.36f, 0.40f, 0.66f) // cab
            || Box(u, v, 0.40f, 0.50f, 0.46f, 0.66f) // engine bay
            || Box(u, v, 0.46f, 0.30f, 0.86f, 0.58f) // trailer box
            || Box(u, v, 0.40f, 0.58f, 0.86f, 0.64f); // chassis
        bool window = Box(u, v, 0.21f, 0.41f, 0.35f, 0.51f);
        bool wheel = Circle(u, v, 0.28f, 0.70f, 0.075f) || Circle(u, v, 0.66f, 0.70f, 0.075f) || Circle(u, v, 0.78f, 0.70f, 0.075f);
        bool hub = Circle(u, v, 0.28f, 0.70f, 0.03f) || Circle(u, v, 0.66f, 0.70f, 0.03f) || Circle(u, v, 0.78f, 0.70f, 0.03f);
        bool road = Box(u, v, 0.1f, 0.78f, 0.9f, 0.8f);
        // Later assignments win, so the window shows on the dark cab and the hubs on the dark
        // wheels.
        var c = amber;
        if (body || wheel || road) c = dark;
        if (window) c = (0.55f, 0.75f, 0.9f);
        if (hub) c = (0.8f, 0.8f, 0.82f);
        return (c.Item1, c.Item2, c.Item3, a);
    }

    private static bool Box(float u, float v, float x0, float y0, float x1, float y1) => u >= x0 && u <= x1 && v >= y0 && v <= y1;

    private static bool Circle(float u, float v, float cx, float cy, float r) => (u - cx) * (u - cx) + (v - cy) * (v - cy) <= r * r;

    /// <summary>A PNG file of RGBA pixels (8 bits per channel, no interlace).</summary>
    public static byte[] Png(byte[] rgba, int width, int height)
    {
        using var ms = new MemoryStream();
        ms.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
        var ihdr = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(ihdr, width);
        BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(4), height);
        // Bit depth 8 and colour type 6, which is RGBA. The last three bytes stay 0: standard
        // compression, standard filtering, no interlace.
        ihdr[8] = 8;
        ihdr[9] = 6;
        Chunk(ms, "IHDR", ihdr);
        using (var raw = new MemoryStream())
        {
            // The compressor must be disposed before raw is read, because that writes out its last
            // data and checksum; leaveOpen keeps raw usable afterwards.
            using (var z = new ZLibStream(raw, CompressionLevel.Optimal, leaveOpen: true))
                for (int y = 0; y < height; y++)
                {
                    // Every PNG row starts with a filter byte; 0 means the row is stored
                    // unfiltered.
                    z.WriteByte(0);
                    z.Write(rgba, y * width * 4, width * 4);
                }
            Chunk(ms, "IDAT", raw.ToArray());
        }
        Chunk(ms, "IEND", []);
        return ms.ToArray();
    }

    /// <summary>A Windows icon holding one 256 × 256 PNG.</summary>
    public static byte[] Ico(byte[] png256)
    {
        // A 6-byte header plus one 16-byte directory entry. The size bytes stay 0, so the image
        // passed in must really be 256 × 256; this is not checked.
        var head = new byte[22];
        BinaryPrimitives.WriteUInt16LittleEndian(head.AsSpan(2), 1);
        BinaryPrimitives.WriteUInt16LittleEndian(head.AsSpan(4), 1);
        // Width and height 0 mean 256.
        BinaryPrimitives.WriteUInt16LittleEndian(head.AsSpan(10), 1);
        BinaryPrimitives.WriteUInt16LittleEndian(head.AsSpan(12), 32);
        BinaryPrimitives.WriteInt32LittleEndian(head.AsSpan(14), png256.Length);
        // The image data starts right after these 22 bytes.
        BinaryPrimitives.WriteInt32LittleEndian(head.AsSpan(18), 22);
        return [.. head, .. png256];
    }

    /// <summary>A macOS icon holding the 256 × 256 PNG (type ic08) and the 512 × 512 one (ic09).</summary>
    public static byte[] Icns(byte[] png256, byte[] png512)
    {
        static byte[] Entry(string type, byte[] data)
        {
            var e = new byte[8 + data.Length];
            System.Text.Encoding.ASCII.GetBytes(type).CopyTo(e, 0);
            // The length includes the 8-byte entry header, so a PNG of 1000 bytes is recorded as
            // 1008. The file header below counts itself in the same way.
            BinaryPrimitives.WriteInt32BigEndian(e.AsSpan(4), e.Length);
            data.CopyTo(e, 8);
            return e;
        }
        byte[] body = [.. Entry("ic08", png256), .. Entry("ic09", png512)];
        var head = new byte[8];
        System.Text.Encoding.ASCII.GetBytes("icns").CopyTo(head, 0);
        BinaryPrimitives.WriteInt32BigEndian(head.AsSpan(4), 8 + body.Length);
        return [.. head, .. body];
    }

    /// <summary>Writes haulroad.png (256), haulroad.ico and haulroad.icns into <paramref name="folder"/>.</summary>
    public static void WriteAll(string folder)
    {
        Directory.CreateDirectory(folder);
        var png256 = Png(Paint(256), 256, 256);
        var png512 = Png(Paint(512), 512, 512);
        // Existing files of these names are overwritten.
        File.WriteAllBytes(Path.Combine(folder, "haulroad.png"), png256);
        File.WriteAllBytes(Path.Combine(folder, "haulroad.ico"), Ico(png256));
        File.WriteAllBytes(Path.Combine(folder, "haulroad.icns"), Icns(png256, png512));
    }

    private static void Chunk(Stream s, string type, byte[] data)
    {
        Span<byte> n = stackalloc byte[4];
        // The length covers the data alone, without type or checksum.
        BinaryPrimitives.WriteInt32BigEndian(n, data.Length);
        s.Write(n);
        var t = System.Text.Encoding.ASCII.GetBytes(type);
        s.Write(t);
        s.Write(data);
        // The checksum covers type and data but not the length. Passing the first result into the
        // second call treats both arrays as one run; the starting value and final inversion are
        // applied here, not in Crc.
        uint crc = Crc(Crc(0xFFFFFFFFu, t), data) ^ 0xFFFFFFFFu;
        BinaryPrimitives.WriteUInt32BigEndian(n, crc);
        s.Write(n);
    }

    /// <summary>
    /// The CRC-32 remainder of each possible byte, worked out bit by bit once so that Crc needs one
    /// lookup per byte.
    /// </summary>
    private static readonly uint[] CrcTable = Enumerable.Range(0, 256).Select(i =>
    {
        uint c = (uint)i;
        for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
        return c;
    }).ToArray();

    /// <summary>
    /// Continues from a running value, so empty data returns it unchanged.
    /// </summary>
    private static uint Crc(uint crc, byte[] data)
    {
        foreach (var b in data) crc = CrcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return crc;
    }
}
