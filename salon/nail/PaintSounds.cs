using System.Runtime.CompilerServices;

[assembly: InternalsVisibleTo("Salon.Tests")]
[assembly: InternalsVisibleTo("Bench")]

namespace NailGamePlay;

/// <summary>
/// The sound calls of the paint layer, in the shape of the sound manager's: play a clip by name
/// (volume, pitch, channel, loop), ask whether a channel is playing, stop a channel.
/// </summary>
internal static class PaintSounds
{
    /// <summary>Where the calls go; none plays nothing and answers that no channel is playing.</summary>
    internal static ISoundOutput? Output { get; set; }

    public static void Play(string clipName, float volume, float pitch, int channel, bool loop) =>
        Output?.Play(clipName, volume, pitch, channel, loop);

    public static bool IsPlaying(int channel) => Output?.IsPlaying(channel) ?? false;

    public static void Stop(int channel) => Output?.Stop(channel);

    internal interface ISoundOutput
    {
        void Play(string clipName, float volume, float pitch, int channel, bool loop);
        bool IsPlaying(int channel);
        void Stop(int channel);
    }
}
