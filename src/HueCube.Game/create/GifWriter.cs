namespace HueCube.Game.Create;

/// <summary>
/// An animated GIF89a of frames that share one palette of up to 256 colours, looping for ever. Frames are palette
/// indices, row 0 at the top; the LZW coder is the plain variable-width one with a clear code when the table fills.
/// </summary>
public sealed class GifWriter
{
    readonly Stream output;
    readonly int width, height, bits;
    readonly int transparentIndex;

    /// <param name="palette">RGB triples; padded to a power of two.</param>
    /// <param name="transparentIndex">The index shown as see-through, or -1.</param>
    public GifWriter(Stream output, int width, int height, IReadOnlyList<(byte r, byte g, byte b)> palette, int transparentIndex = -1)
    {
        if (width is <= 0 or > 65535 || height is <= 0 or > 65535) throw new ArgumentException("bad size");
        if (palette.Count is 0 or > 256) throw new ArgumentException("a GIF palette holds 1 to 256 colours");
        this.output = output; this.width = width; this.height = height; this.transparentIndex = transparentIndex;
        bits = 1;
        while (1 << bits < palette.Count) bits++;
        output.Write("GIF89a"u8);
        U16(width); U16(height);
        output.WriteByte((byte)(0x80 | (bits - 1) << 4 | (bits - 1)));
        output.WriteByte(0); output.WriteByte(0);
        for (int i = 0; i < 1 << bits; i++)
        {
            var c = i < palette.Count ? palette[i] : ((byte)0, (byte)0, (byte)0);
            output.WriteByte(c.Item1); output.WriteByte(c.Item2); output.WriteByte(c.Item3);
        }
        // Loop for ever.
        output.Write(new byte[] { 0x21, 0xFF, 11 });
        output.Write("NETSCAPE2.0"u8);
        output.Write(new byte[] { 3, 1, 0, 0, 0 });
    }

    /// <param name="delayCentiseconds">How long the frame shows, in hundredths of a second.</param>
    public void AddFrame(ReadOnlySpan<byte> indices, int delayCentiseconds)
    {
        if (indices.Length != width * height) throw new ArgumentException("frame size does not match");
        // With a see-through colour each frame is cleared before the next (disposal 2), so nothing of it shows through later ones.
        output.Write(new byte[] { 0x21, 0xF9, 4, (byte)(transparentIndex >= 0 ? 0x08 | 1 : 0) });
        U16(Math.Clamp(delayCentiseconds, 0, 65535));
        output.WriteByte((byte)Math.Max(0, transparentIndex));
        output.WriteByte(0);
        output.WriteByte(0x2C);
        U16(0); U16(0); U16(width); U16(height);
        output.WriteByte(0);
        int minCode = Math.Max(2, bits);
        output.WriteByte((byte)minCode);
        Lzw(indices, minCode);
    }

    public void Finish()
    {
        output.WriteByte(0x3B);
        output.Flush();
    }

    void U16(int v) { output.WriteByte((byte)v); output.WriteByte((byte)(v >> 8)); }

    void Lzw(ReadOnlySpan<byte> data, int minCode)
    {
        int clear = 1 << minCode, eoi = clear + 1;
        var table = new Dictionary<int, int>(4096);
        int codeSize = minCode + 1, next = eoi + 1;
        var block = new byte[255];
        int blockLength = 0, bitBuffer = 0, bitCount = 0;

        void Emit(int code)
        {
            bitBuffer |= code << bitCount;
            bitCount += codeSize;
            while (bitCount >= 8)
            {
                block[blockLength++] = (byte)bitBuffer;
                bitBuffer >>= 8; bitCount -= 8;
                if (blockLength == 255) { output.WriteByte(255); output.Write(block, 0, 255); blockLength = 0; }
            }
        }

        Emit(clear);
        int prefix = data[0];
        for (int i = 1; i < data.Length; i++)
        {
            int k = data[i];
            int key = prefix << 8 | k;
            if (table.TryGetValue(key, out int code)) { prefix = code; continue; }
            Emit(prefix);
            if (next < 4096)
            {
                table[key] = next++;
                // The decoder widens its codes one entry later than the encoder adds them.
                if (next > 1 << codeSize && codeSize < 12) codeSize++;
            }
            else
            {
                Emit(clear);
                table.Clear();
                codeSize = minCode + 1; next = eoi + 1;
            }
            prefix = k;
        }
        Emit(prefix);
        Emit(eoi);
        if (bitCount > 0) { block[blockLength++] = (byte)bitBuffer; if (blockLength == 255) { output.WriteByte(255); output.Write(block, 0, 255); blockLength = 0; } }
        if (blockLength > 0) { output.WriteByte((byte)blockLength); output.Write(block, 0, blockLength); }
        output.WriteByte(0);
    }
}
