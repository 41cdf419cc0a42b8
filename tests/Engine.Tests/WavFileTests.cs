/*
 * Checks WAV encoding and decoding without any file on disk. One test encodes float samples to 16
 * bits and reads them back through AudioClip.FromWav, one feeds broken bytes and expects null, and
 * one builds small files by hand for the sample formats that the encoder call does not produce.
 */
using Engine.Audio;

namespace Engine.Tests;

public sealed class WavFileTests
{
    [Theory]
    [InlineData(1, 44100)]
    [InlineData(2, 22050)]
    public void SixteenBitFilesReadBackAsTheirSamplesRoundedClampedAndWithoutNaN(int channels, int frequency)
    {
        float[] samples = { 0f, 0.5f, -0.5f, 1f, -1f, 2f, -2f, float.NaN, 0.25f, 1f / 32767f * 0.5f };
        var wav = WavFile.Encode16(samples, channels, frequency);
        // Integer division counts complete frames only, so a leftover sample of an unfinished
        // frame would be left out. Ten samples divide evenly for one and two channels, giving 44
        // header bytes plus 20 of data.
        int whole = samples.Length / channels * channels;
        Assert.Equal(44 + whole * 2, wav.Length);

        var clip = AudioClip.FromWav("clip", wav);
        Assert.NotNull(clip);
        Assert.Equal((channels, frequency, whole), (clip!.channels, clip.frequency, clip.samples.Length));
        for (int i = 0; i < whole; i++)
        {
            // Encoding scales by 32767 but decoding divides by 32768, so 1 comes back as
            // 32767/32768, while -2 is clamped to -32768 and comes back as exactly -1. Five
            // decimals are enough to notice an error of one step, about 0.00003.
            float want = float.IsNaN(samples[i]) ? 0f : Math.Clamp(MathF.Round(samples[i] * 32767f), -32768f, 32767f) / 32768f;
            Assert.Equal(want, clip.samples[i], 5);
        }
    }

    /// <summary>
    /// The cases are no bytes at all, a wrong form type after RIFF, and a data chunk whose
    /// four-byte size breaks off after two bytes, with no fmt chunk before it.
    /// </summary>
    [Theory]
    [InlineData(new byte[0])]
    [InlineData(new byte[] { (byte)'R', (byte)'I', (byte)'F', (byte)'F', 0, 0, 0, 0, (byte)'W', (byte)'A', (byte)'V', (byte)'X' })]
    [InlineData(new byte[] { (byte)'R', (byte)'I', (byte)'F', (byte)'F', 4, 0, 0, 0, (byte)'W', (byte)'A', (byte)'V', (byte)'E', (byte)'d', (byte)'a', (byte)'t', (byte)'a', 9, 0 })]
    public void BytesThatAreNoWaveFileGiveNoClip(byte[] data) => Assert.Null(AudioClip.FromWav("bad", data));

    [Fact]
    public void EightAndTwentyFourBitAndFloatFilesAreRead()
    {
        // Writes the 44-byte header for a mono file at 8000 Hz, followed by the body. The casts to
        // short matter: BitConverter would write four bytes for an int and push the later fields
        // out of place.
        static byte[] File(short format, short bits, byte[] body)
        {
            var b = new List<byte>();
            b.AddRange("RIFF"u8.ToArray()); b.AddRange(BitConverter.GetBytes(36 + body.Length)); b.AddRange("WAVE"u8.ToArray());
            b.AddRange("fmt "u8.ToArray()); b.AddRange(BitConverter.GetBytes(16)); b.AddRange(BitConverter.GetBytes(format)); b.AddRange(BitConverter.GetBytes((short)1));
            b.AddRange(BitConverter.GetBytes(8000)); b.AddRange(BitConverter.GetBytes(8000 * bits / 8)); b.AddRange(BitConverter.GetBytes((short)(bits / 8))); b.AddRange(BitConverter.GetBytes(bits));
            b.AddRange("data"u8.ToArray()); b.AddRange(BitConverter.GetBytes(body.Length)); b.AddRange(body);
            return b.ToArray();
        }
        // 8-bit samples are unsigned around 128, so 192 gives (192 - 128) / 128 = 0.5. 24-bit
        // samples are signed and little-endian: 0x400000 / 0x800000 is 0.5. Format 3 holds floats,
        // which pass through unscaled.
        Assert.Equal(new[] { 0f, -1f, 0.5f }, AudioClip.FromWav("8", File(1, 8, new byte[] { 128, 0, 192 }))!.samples);
        Assert.Equal(new[] { 0.5f, -0.5f }, AudioClip.FromWav("24", File(1, 24, new byte[] { 0, 0, 0x40, 0, 0, 0xC0 }))!.samples);
        Assert.Equal(new[] { 0.75f }, AudioClip.FromWav("f", File(3, 32, BitConverter.GetBytes(0.75f)))!.samples);
    }
}
