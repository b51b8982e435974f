/*
 * Decoding gathers the chunks first, then checks the header values, inflates the joined image
 * data, and undoes each row's filter before widening its pixels to RGBA. Rows must go top to
 * bottom, since a filtered row can depend on the finished row above. Encoding runs the other way
 * with one fixed layout, RGBA with unfiltered rows, and frames each chunk with its length and
 * checksum. Both directions work on whole images in memory, and the only state kept between calls
 * is the checksum table.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Sandrift.Engine.Rendering;

/// <summary>
/// Reads and writes 8-bit, non-interlaced PNG images (grey, grey+alpha, RGB, RGBA, palette) as RGBA
/// bytes with the top row first, as the file stores them. The engine needs pixels without a window
/// (tests, headless runs), so it does not lean on the backend for decoding.
/// </summary>
public static class PngCodec
{
    static readonly byte[] Signature = { 137, 80, 78, 71, 13, 10, 26, 10 };
    static uint[]? crcTable;

    /// <summary>Decodes a PNG; null with <paramref name="error"/> set when the file is not one it can read.</summary>
    public static byte[]? Decode(byte[] data, out int width, out int height, out string error)
    {
        // Both sizes are filled from the header before later checks run, so they can be non-zero
        // on failure; test the returned array, not the sizes.
        width = height = 0;
        error = "";
        // 33 bytes is the signature (8) plus a complete IHDR chunk: length 4, type 4, body 13,
        // checksum 4.
        if (data.Length < 33 || !data.AsSpan(0, 8).SequenceEqual(Signature)) { error = "not a PNG file"; return null; }
        int pos = 8;
        int bitDepth = 0, colorType = -1, interlace = 0;
        byte[]? palette = null, paletteAlpha = null;
        using var idat = new MemoryStream();
        while (pos + 8 <= data.Length)
        {
            int length = (int)BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(pos));
            string type = System.Text.Encoding.ASCII.GetString(data, pos + 4, 4);
            int body = pos + 8;
            // A length of 2^31 or more turns negative in the cast to int, hence the test below
            // zero. The extra 4 is the checksum after the body.
            if (length < 0 || body + length + 4 > data.Length) { error = $"chunk {type} runs past the end"; return null; }
            var chunk = data.AsSpan(body, length);
            switch (type)
            {
                case "IHDR":
                    width = (int)BinaryPrimitives.ReadUInt32BigEndian(chunk);
                    height = (int)BinaryPrimitives.ReadUInt32BigEndian(chunk[4..]);
                    bitDepth = chunk[8]; colorType = chunk[9]; interlace = chunk[12];
                    break;
                case "PLTE": palette = chunk.ToArray(); break;
                case "tRNS": paletteAlpha = chunk.ToArray(); break;
                // The compressed stream may be split over several IDAT chunks at arbitrary points,
                // so the pieces are joined before inflating.
                case "IDAT": idat.Write(chunk); break;
            }
            pos = body + length + 4;
            if (type == "IEND") break;
        }
        // The upper limit also keeps the int arithmetic below in range: at 16384 x 16384 RGBA, the
        // raw rows take 65537 * 16384 = 1,073,758,208 bytes, under int.MaxValue.
        if (width <= 0 || height <= 0 || width > 16384 || height > 16384) { error = $"size {width}x{height} out of range"; return null; }
        if (bitDepth != 8) { error = $"bit depth {bitDepth} not supported (8 only)"; return null; }
        if (interlace != 0) { error = "interlaced images not supported"; return null; }
        int channels = colorType switch { 0 => 1, 2 => 3, 3 => 1, 4 => 2, 6 => 4, _ => 0 };
        if (channels == 0) { error = $"colour type {colorType} not supported"; return null; }
        if (colorType == 3 && palette == null) { error = "palette image without PLTE"; return null; }

        int stride = width * channels;
        // Each row carries one leading filter byte, hence stride + 1.
        var raw = new byte[(stride + 1) * height];
        try
        {
            idat.Position = 0;
            using var z = new ZLibStream(idat, CompressionMode.Decompress);
            int read = 0;
            while (read < raw.Length)
            {
                // A single Read may return fewer bytes than asked for, so it repeats until the
                // buffer is full or the stream ends.
                int n = z.Read(raw, read, raw.Length - read);
                if (n == 0) break;
                read += n;
            }
            if (read < raw.Length) { error = "image data is truncated"; return null; }
        }
        catch (InvalidDataException e) { error = "image data is corrupt: " + e.Message; return null; }

        var cur = new byte[stride];
        // Starts as zeros, which is what the filters expect above the first row.
        var prev = new byte[stride];
        var rgba = new byte[width * height * 4];
        for (int y = 0; y < height; y++)
        {
            int f = raw[y * (stride + 1)];
            Array.Copy(raw, y * (stride + 1) + 1, cur, 0, stride);
            if (!Unfilter(f, cur, prev, channels)) { error = $"unknown filter {f} on row {y}"; return null; }
            int o = y * width * 4;
            for (int x = 0; x < width; x++, o += 4)
            {
                int i = x * channels;
                switch (colorType)
                {
                    case 0: rgba[o] = rgba[o + 1] = rgba[o + 2] = cur[i]; rgba[o + 3] = 255; break;
                    case 4: rgba[o] = rgba[o + 1] = rgba[o + 2] = cur[i]; rgba[o + 3] = cur[i + 1]; break;
                    case 2: rgba[o] = cur[i]; rgba[o + 1] = cur[i + 1]; rgba[o + 2] = cur[i + 2]; rgba[o + 3] = 255; break;
                    case 6: rgba[o] = cur[i]; rgba[o + 1] = cur[i + 1]; rgba[o + 2] = cur[i + 2]; rgba[o + 3] = cur[i + 3]; break;
                    case 3:
                        int p = cur[i];
                        // Tests the entry's last byte: a 6-byte palette holds indexes 0 and 1, and
                        // index 2 would need byte 8.
                        if (p * 3 + 2 >= palette!.Length) { error = $"palette index {p} out of range"; return null; }
                        rgba[o] = palette[p * 3]; rgba[o + 1] = palette[p * 3 + 1]; rgba[o + 2] = palette[p * 3 + 2];
                        // tRNS may list fewer entries than the palette; the rest are opaque.
                        rgba[o + 3] = paletteAlpha != null && p < paletteAlpha.Length ? paletteAlpha[p] : (byte)255;
                        break;
                }
            }
            (cur, prev) = (prev, cur);
        }
        return rgba;
    }

    /// <summary>
    /// Rebuilds one row in place; bpp is the distance in bytes to the same channel of the pixel on
    /// the left. The loops run upwards because cur[i - bpp] must already be rebuilt, and the
    /// additions wrap modulo 256 as the format requires.
    /// </summary>
    static bool Unfilter(int filter, byte[] cur, byte[] prev, int bpp)
    {
        switch (filter)
        {
            case 0: return true;
            case 1: for (int i = bpp; i < cur.Length; i++) cur[i] += cur[i - bpp]; return true;
            case 2: for (int i = 0; i < cur.Length; i++) cur[i] += prev[i]; return true;
            case 3:
                // The sum is taken as int before halving: 200 and 100 give 150, where a byte sum
                // would have wrapped to 44.
                for (int i = 0; i < cur.Length; i++) cur[i] += (byte)(((i >= bpp ? cur[i - bpp] : 0) + prev[i]) >> 1);
                return true;
            case 4:
                for (int i = 0; i < cur.Length; i++)
                {
                    int a = i >= bpp ? cur[i - bpp] : 0, b = prev[i], c = i >= bpp ? prev[i - bpp] : 0;
                    int pa = Math.Abs(b - c), pb = Math.Abs(a - c), pc = Math.Abs(a + b - 2 * c);
                    // Picks the neighbour nearest to a + b - c, with ties going to left, then
                    // above. For a = 10, b = 20, c = 12 the distances are 8, 2 and 6, so b is
                    // added.
                    cur[i] += (byte)(pa <= pb && pa <= pc ? a : pb <= pc ? b : c);
                }
                return true;
            default: return false;
        }
    }

    /// <summary>Encodes RGBA bytes (top row first) as a PNG file.</summary>
    public static byte[] Encode(ReadOnlySpan<byte> rgba, int width, int height)
    {
        using var body = new MemoryStream();
        // Disposing the compressor writes its last bytes, so this block must close before body is
        // read.
        using (var z = new ZLibStream(body, CompressionLevel.Fastest, leaveOpen: true))
        {
            for (int y = 0; y < height; y++)
            {
                // Filter type 0: the row follows unchanged.
                z.WriteByte(0);
                z.Write(rgba.Slice(y * width * 4, width * 4));
            }
        }
        using var file = new MemoryStream();
        file.Write(Signature);
        Span<byte> ihdr = stackalloc byte[13];
        BinaryPrimitives.WriteUInt32BigEndian(ihdr, (uint)width);
        BinaryPrimitives.WriteUInt32BigEndian(ihdr[4..], (uint)height);
        // 8 bits per channel, colour type 6 (RGBA), then default compression, filter method and no
        // interlacing.
        ihdr[8] = 8; ihdr[9] = 6; ihdr[10] = 0; ihdr[11] = 0; ihdr[12] = 0;
        WriteChunk(file, "IHDR", ihdr);
        WriteChunk(file, "IDAT", body.ToArray());
        WriteChunk(file, "IEND", ReadOnlySpan<byte>.Empty);
        return file.ToArray();
    }

    static void WriteChunk(Stream s, string type, ReadOnlySpan<byte> data)
    {
        Span<byte> head = stackalloc byte[8];
        BinaryPrimitives.WriteUInt32BigEndian(head, (uint)data.Length);
        System.Text.Encoding.ASCII.GetBytes(type, head[4..]);
        s.Write(head);
        s.Write(data);
        // The checksum covers type and data but not the length. Feeding the first result into the
        // second call equals one pass over both; the inversions at start and end belong to CRC-32.
        uint crc = Crc(Crc(0xFFFFFFFFu, head[4..]), data) ^ 0xFFFFFFFFu;
        Span<byte> tail = stackalloc byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(tail, crc);
        s.Write(tail);
    }

    static uint Crc(uint crc, ReadOnlySpan<byte> data)
    {
        if (crcTable == null)
        {
            var t = new uint[256];
            for (uint n = 0; n < 256; n++)
            {
                uint c = n;
                for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
                t[n] = c;
            }
            // Assigned only once filled, so threads racing on the first call at worst each build
            // the same table.
            crcTable = t;
        }
        for (int i = 0; i < data.Length; i++) crc = crcTable[(crc ^ data[i]) & 0xFF] ^ (crc >> 8);
        return crc;
    }
}
