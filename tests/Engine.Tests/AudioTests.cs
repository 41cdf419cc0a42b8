/*
 * Checks audio playback without sound hardware by driving AudioSource components on a headless
 * host and reading back what the current NullAudioDevice recorded. Time moves only when a test
 * calls Step, at 1/60 s a frame, so the frame on which a clip ends can be worked out from its
 * length and pitch. The tests cover volume, pitch and looping, overlapping one-shots, pausing and
 * disabling, mostly by comparing isPlaying and time with the device's count of active voices.
 */
using Engine.Audio;
using Engine.Hosting;

namespace Engine.Tests;

public sealed class AudioTests : IDisposable
{
    private readonly HeadlessHost _host = new(); // 60 frames per second
    public void Dispose() => _host.Dispose();

    private static NullAudioDevice Device => Assert.IsType<NullAudioDevice>(AudioDevice.Current);

    /// <summary>A silent mono clip of the given length at 44.1 kHz.</summary>
    private static AudioClip Clip(string name, float seconds) => new(name, new float[(int)(44100 * seconds)], 1, 44100);

    /// <summary>
    /// Autoplay is off so that the device sees only what a test plays itself; the last test turns
    /// it back on to check playing on enable.
    /// </summary>
    private static AudioSource Source()
    {
        var s = new GameObject("speaker").AddComponent<AudioSource>();
        s.playOnAwake = false;
        return s;
    }

    [Fact]
    public void NullDeviceRecordsWhatWasPlayed()
    {
        var src = Source();
        src.clip = Clip("Music", 1f);
        src.volume = 0.5f; src.pitch = 1.25f; src.loop = true;
        // Moves the clock to 0.05 s first, so the recorded start time below can't pass by being
        // zero.
        _host.Step(3);
        src.Play();
        src.PlayOneShot(Clip("Pop", 0.2f), 0.8f);
        var played = Device.Played;
        Assert.Equal(2, played.Count);
        Assert.Equal(("Music", 0.5f, 1.25f, true), (played[0].Clip, played[0].Volume, played[0].Pitch, played[0].Loop));
        // A one-shot's volume is its scale times the source's, 0.8 x 0.5 = 0.4. It takes the
        // source's pitch but not its loop flag.
        Assert.Equal(("Pop", 0.4f, 1.25f, false), (played[1].Clip, played[1].Volume, played[1].Pitch, played[1].Loop));
        Assert.Equal(3 / 60.0, played[0].Time, 6);

        src.mute = true;
        Assert.Equal(0f, Device.VolumeOf(played[0].Voice));
        src.mute = false;
        src.volume = 2f; // clamped
        Assert.Equal(1f, Device.VolumeOf(played[0].Voice));
        // The sounding one-shot follows the source as well: its scale of 0.8 is kept and
        // multiplied by the clamped volume of 1.
        Assert.Equal(0.8f, Device.VolumeOf(played[1].Voice), 5);
    }

    [Fact]
    public void ANonLoopingClipStopsWhenItsLengthHasPlayed()
    {
        var src = Source();
        src.clip = Clip("Chime", 0.1f);
        src.Play();
        _host.Step(5);                           // 0.083 s
        Assert.True(src.isPlaying);
        Assert.Equal(5 / 60f, src.time, 3);
        _host.Step(2);                           // 0.117 s
        Assert.False(src.isPlaying);
        Assert.Equal(0f, src.time);
        Assert.Equal(0, Device.ActiveCount);
    }

    [Fact]
    public void PitchSpeedsPlaybackUpAndLoopsKeepGoing()
    {
        var fast = Source();
        fast.clip = Clip("Chime", 0.1f);
        fast.pitch = 2f;
        var looped = Source();
        looped.clip = Clip("Brush", 0.1f);
        looped.loop = true;
        fast.Play(); looped.Play();
        _host.Step(4);                           // 0.067 s x 2 is past the clip's end
        Assert.False(fast.isPlaying);
        _host.Step(20);
        Assert.True(looped.isPlaying);
        // After 24 frames, 0.4 s, the clip has gone round about four times, so the position must
        // have wrapped instead of growing.
        Assert.InRange(looped.time, 0f, 0.1f);
        looped.Stop();
        Assert.False(looped.isPlaying);
        Assert.Equal(0, Device.ActiveCount);
    }

    [Fact]
    public void OneShotsOverlapAndEndOnTheirOwn()
    {
        var src = Source();
        var pop = Clip("Pop", 0.1f);
        src.PlayOneShot(pop);
        _host.Step(3);
        src.PlayOneShot(pop);
        Assert.Equal(2, Device.ActiveCount);
        _host.Step(4);                           // the first has ended, the second not
        Assert.Equal(1, Device.ActiveCount);
        Assert.True(src.isPlaying);
        // The second pop has now played 7 frames, 0.117 s, and is past its 0.1 s as well.
        _host.Step(3);
        Assert.False(src.isPlaying);
    }

    [Fact]
    public void PauseHoldsThePositionAndDisablingStops()
    {
        var src = Source();
        src.clip = Clip("Chime", 0.5f);
        src.Play();
        _host.Step(6);
        src.Pause();
        Assert.False(src.isPlaying);
        _host.Step(60);
        // Six frames before the pause make 0.1 s; the 60 paused frames add nothing.
        Assert.Equal(0.1f, src.time, 3);
        src.UnPause();
        Assert.True(src.isPlaying);

        src.enabled = false;
        Assert.False(src.isPlaying);
        Assert.Equal(0, Device.ActiveCount);
        src.Play();                              // a disabled source refuses
        Assert.Equal(0, Device.ActiveCount);
        Assert.Contains(_host.Log.Warnings, w => w.Contains("disabled audio source"));

        src.playOnAwake = true;
        src.enabled = true;                      // plays on enable
        Assert.True(src.isPlaying);
    }
}
