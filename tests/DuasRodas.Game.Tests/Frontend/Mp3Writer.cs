namespace DuasRodas.Game.Tests.Frontend;

/// <summary>
/// Writes a small, valid MPEG-1 Layer III file: mono, 44.1 kHz, 128 kbit/s, every frame self-contained (no bit
/// reservoir). Each granule carries one spectral line coded through count1 table B, so the decoded sound is a
/// quiet steady tone rather than silence.
/// </summary>
internal static class Mp3Writer
{
    public const int SampleRate = 44100;
    public const int SamplesPerFrame = 1152;
    private const int FrameBytes = 417; // 144 × 128000 / 44100, no padding

    public static float SecondsFor(int frames) => frames * SamplesPerFrame / (float)SampleRate;

    public static byte[] Frames(int count)
    {
        var bytes = new byte[count * FrameBytes];
        for (int f = 0; f < count; f++) WriteFrame(bytes.AsSpan(f * FrameBytes, FrameBytes));
        return bytes;
    }

    public static void Write(string path, int frames) => File.WriteAllBytes(path, Frames(frames));

    private static void WriteFrame(Span<byte> frame)
    {
        // Sync, MPEG-1, Layer III, no CRC; 128 kbit/s, 44.1 kHz, no padding; mono.
        frame[0] = 0xFF;
        frame[1] = 0xFB;
        frame[2] = 0x90;
        frame[3] = 0xC0;
        var w = new BitWriter(frame[4..]);
        // Side information (17 bytes for mono).
        w.Put(0, 9); // main_data_begin: no reservoir
        w.Put(0, 5); // private bits
        w.Put(0, 4); // scfsi
        const int lineBits = 3 * 4 + 5; // three zero quadruples, then (1, 0, 0, 0) and its sign
        for (int gr = 0; gr < 2; gr++)
        {
            w.Put(lineBits, 12); // part2_3_length
            w.Put(0, 9); // big_values
            w.Put(200, 8); // global_gain
            w.Put(0, 4); // scalefac_compress: no scale factor bits
            w.Put(0, 1); // window_switching_flag
            w.Put(0, 5);
            w.Put(0, 5);
            w.Put(0, 5); // table_select
            w.Put(0, 4); // region0_count
            w.Put(0, 3); // region1_count
            w.Put(0, 1); // preflag
            w.Put(0, 1); // scalefac_scale
            w.Put(1, 1); // count1table_select: table B (4-bit codes)
        }
        // Main data: in table B a quadruple vwxy is coded as 15 − vwxy.
        for (int gr = 0; gr < 2; gr++)
        {
            for (int q = 0; q < 3; q++) w.Put(0b1111, 4);
            w.Put(0b0111, 4);
            w.Put(0, 1); // sign: positive
        }
    }

    private ref struct BitWriter(Span<byte> target)
    {
        private readonly Span<byte> _target = target;
        private int _bit;

        public void Put(int value, int bits)
        {
            for (int i = bits - 1; i >= 0; i--)
            {
                if (((value >> i) & 1) != 0) _target[_bit >> 3] |= (byte)(0x80 >> (_bit & 7));
                _bit++;
            }
        }
    }
}
