namespace Engine.Audio;

/// <summary>Sound samples: interleaved floats in -1..1.</summary>
public sealed class AudioClip : EngineObject
{
    public float[] samples { get; }
    public int channels { get; }
    public int frequency { get; }
    public int sampleCount => samples.Length / Math.Max(1, channels);
    public float length => frequency > 0 ? sampleCount / (float)frequency : 0f;
    public object? deviceHandle { get; set; }

    public AudioClip(string name, float[] samples, int channels, int frequency)
    {
        this.name = name; this.samples = samples; this.channels = channels; this.frequency = frequency;
    }

    /// <summary>Reads a PCM WAV file (8, 16, 24 or 32-bit integer, or 32-bit float). Null when it isn't one.</summary>
    public static AudioClip? FromWav(string name, byte[] data)
    {
        try
        {
            if (data.Length < 12 || data[0] != 'R' || data[1] != 'I' || data[2] != 'F' || data[3] != 'F' || data[8] != 'W' || data[9] != 'A' || data[10] != 'V' || data[11] != 'E')
                return null;
            int pos = 12, fmt = 0, ch = 0, rate = 0, bits = 0;
            while (pos + 8 <= data.Length)
            {
                string id = System.Text.Encoding.ASCII.GetString(data, pos, 4);
                int size = BitConverter.ToInt32(data, pos + 4);
                int body = pos + 8;
                if (size < 0 || body + size > data.Length) size = data.Length - body;
                if (id == "fmt ")
                {
                    fmt = BitConverter.ToInt16(data, body);
                    ch = BitConverter.ToInt16(data, body + 2);
                    rate = BitConverter.ToInt32(data, body + 4);
                    bits = BitConverter.ToInt16(data, body + 14);
                    if (fmt == unchecked((short)0xFFFE) || fmt == -2) fmt = BitConverter.ToInt16(data, body + 24);
                }
                else if (id == "data" && ch > 0)
                {
                    int bytesPer = bits / 8;
                    if (bytesPer <= 0) return null;
                    int n = size / bytesPer;
                    var s = new float[n];
                    for (int i = 0; i < n; i++)
                    {
                        int o = body + i * bytesPer;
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
                    return new AudioClip(name, s, ch, rate);
                }
                pos = body + size + (size & 1);
            }
            return null;
        }
        catch (Exception) { return null; }
    }
}
