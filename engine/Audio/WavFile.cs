/*
 * Converts audio between WAV bytes and interleaved float samples, with no state kept between
 * calls. Encode16 lays out a fixed 44-byte header and passes each sample through ToPcm16.
 * TryDecode walks the RIFF chunks in file order, takes the layout from the format chunk and
 * returns at the first data chunk that follows it. Encoding scales by 32767 and 16-bit decoding
 * divides by 32768, so 1.0 comes back as about 0.99997.
 */
using System.Buffers.Binary;

namespace Engine.Audio;

/// <summary>
/// The one reader and writer of WAV files: reads PCM (8, 16, 24 or 32-bit integer, or 32-bit float,
/// plain or extensible) into interleaved floats in -1..1, and writes interleaved floats as 16-bit PCM.
/// </summary>
public static class WavFile
{
    /// <summary>A float sample as a 16-bit one: rounded to even, clamped, NaN as silence.</summary>
    public static short ToPcm16(float f) =>
        float.IsNaN(f) ? (short)0 : (short)Math.Clamp((int)MathF.Round(f * 32767f), -32768, 32767);

    /// <summary>Fills <paramref name="destination"/> with the 16-bit form of each sample.</summary>
    public static void ToPcm16(ReadOnlySpan<float> samples, Span<short> destination)
    {
        // The destination must be at least as long as the samples; a shorter one throws partway,
        // with the earlier elements already written.
        for (int i = 0; i < samples.Length; i++) destination[i] = ToPcm16(samples[i]);
    }

    /// <summary>A 16-bit PCM WAV of interleaved samples (whole frames only).</summary>
    public static byte[] Encode16(ReadOnlySpan<float> samples, int channels, int frequency)
    {
        // Integer division drops a trailing partial frame: 7 stereo samples become 6. The channel
        // count must not be zero.
        int count = samples.Length / channels * channels;
        int dataBytes = count * 2;
        var b = new byte[44 + dataBytes];
        var s = b.AsSpan();
        "RIFF"u8.CopyTo(s);
        // The RIFF size leaves out its own 8-byte tag and length, hence 44 - 8 = 36 plus the data.
        BinaryPrimitives.WriteInt32LittleEndian(s[4..], 36 + dataBytes);
        "WAVE"u8.CopyTo(s[8..]);
        "fmt "u8.CopyTo(s[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(s[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(s[22..], (short)channels);
        BinaryPrimitives.WriteInt32LittleEndian(s[24..], frequency);
        // Bytes per second: 44100 Hz stereo gives 44100 * 2 * 2 = 176400.
        BinaryPrimitives.WriteInt32LittleEndian(s[28..], frequency * channels * 2);
        BinaryPrimitives.WriteInt16LittleEndian(s[32..], (short)(channels * 2));
        BinaryPrimitives.WriteInt16LittleEndian(s[34..], 16);
        "data"u8.CopyTo(s[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[40..], dataBytes);
        for (int i = 0; i < count; i++) BinaryPrimitives.WriteInt16LittleEndian(s[(44 + i * 2)..], ToPcm16(samples[i]));
        return b;
    }

    /// <summary>Reads a PCM WAV file; false when the bytes are not one.</summary>
    public static bool TryDecode(byte[] data, out float[] samples, out int channels, out int frequency)
    {
        // Set up front so that each failing return leaves empty results; real values are assigned
        // only once all samples are decoded.
        samples = Array.Empty<float>();
        channels = frequency = 0;
        try
        {
            if (data.Length < 12 || data[0] != 'R' || data[1] != 'I' || data[2] != 'F' || data[3] != 'F' || data[8] != 'W' || data[9] != 'A' || data[10] != 'V' || data[11] != 'E')
                return false;
            int pos = 12, fmt = 0, ch = 0, rate = 0, bits = 0;
            while (pos + 8 <= data.Length)
            {
                string id = System.Text.Encoding.ASCII.GetString(data, pos, 4);
                int size = BitConverter.ToInt32(data, pos + 4);
                int body = pos + 8;
                // A negative size, or one past the end, becomes the bytes left: a chunk claiming
                // 1000 bytes with 600 remaining is read as 600.
                if (size < 0 || body + size > data.Length) size = data.Length - body;
                if (id == "fmt ")
                {
                    fmt = BitConverter.ToInt16(data, body);
                    ch = BitConverter.ToInt16(data, body + 2);
                    rate = BitConverter.ToInt32(data, body + 4);
                    bits = BitConverter.ToInt16(data, body + 14);
                    // The extensible tag 0xFFFE reads as -2 in a signed short; the actual format
                    // is then the first two bytes of the subformat at offset 24.
                    if (fmt == unchecked((short)0xFFFE) || fmt == -2) fmt = BitConverter.ToInt16(data, body + 24);
                }
                else if (id == "data" && ch > 0)
                {
                    int bytesPer = bits / 8;
                    if (bytesPer <= 0) return false;
                    // Counts samples over all channels; leftover bytes too few for a sample are
                    // ignored.
                    int n = size / bytesPer;
                    var s = new float[n];
                    for (int i = 0; i < n; i++)
                    {
                        int o = body + i * bytesPer;
                        // The float case must come before the general 32-bit one. 8-bit data is
                        // unsigned around 128, so 0 gives -1. For 24 bits the sbyte cast carries
                        // the sign: bytes 00 00 80 give -8388608, which is -1.
                        s[i] = (fmt, bits) switch
                        {
                            (3, 32) => BitConverter.ToSingle(data, o),
                            (_, 8) => (data[o] - 128) / 128f,
                            (_, 16) => BitConverter.ToInt16(data, o) / 32768f,
                            (_, 24) => ((data[o] | (data[o + 1] << 8) | ((sbyte)data[o + 2] << 16))) / 8388608f,
                            (_, 32) => BitConverter.ToInt32(data, o) / 2147483648f,
                            _ => 0f,
                        };
                    }
                    (samples, channels, frequency) = (s, ch, rate);
                    return true;
                }
                // Chunks are padded to even length, so a 5-byte body advances 6; without this the
                // next id would be read one byte early.
                pos = body + size + (size & 1);
            }
            return false;
        }
        catch (Exception) { return false; }
    }
}
