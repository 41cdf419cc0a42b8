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
    public static AudioClip? FromWav(string name, byte[] data) =>
        WavFile.TryDecode(data, out var samples, out int channels, out int frequency) ? new AudioClip(name, samples, channels, frequency) : null;
}
