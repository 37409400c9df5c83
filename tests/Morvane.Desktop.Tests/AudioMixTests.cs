/*
 * Pins the mixer's arithmetic by playing clips of known sample values, calling MixInto by hand and
 * reading single samples back. The buffer is interleaved stereo, so frame n has its left sample at
 * 2n and its right at 2n + 1. Voices keep their position between MixInto calls, so the number and
 * order of those calls decide which frames a test sees.
 */
using Morvane.Engine;

namespace Morvane.Desktop.Tests;

public class AudioMixTests
{
    static AudioClip Constant(float value, int frames, int channels = 1, int rate = 44100)
    {
        var s = new float[frames * channels];
        Array.Fill(s, value);
        return new AudioClip("c", s, channels, rate);
    }

    [Theory]
    [InlineData(0f, 0.5f, 0.5f)]
    [InlineData(-1f, 0.5f, 0f)]
    [InlineData(1f, 0f, 0.5f)]
    public void Pan_splits_a_mono_voice_between_the_channels(float pan, float left, float right)
    {
        // Index 100 is frame 50's left sample and 101 its right; centred, both sides keep the full
        // 0.5.
        var a = RaylibAudio.ForMixing();
        a.Play(Constant(0.5f, 4096), new AudioVoiceParams(1f, pan, 1f, false), 0);
        var buf = new float[RaylibAudio.Frames * 2];
        a.MixInto(buf);
        Assert.Equal(left, buf[100], 4);
        Assert.Equal(right, buf[101], 4);
    }

    [Fact]
    public void Voices_add_up_clip_and_a_short_sound_ends_inside_the_block()
    {
        var a = RaylibAudio.ForMixing();
        a.Play(Constant(0.7f, 4096), new AudioVoiceParams(1f, 0f, 1f, false), 0);
        a.Play(Constant(0.6f, 100), new AudioVoiceParams(1f, 0f, 1f, false), 0);
        var buf = new float[RaylibAudio.Frames * 2];
        a.MixInto(buf);
        Assert.Equal(1f, buf[0]); // 1.3 clipped
        Assert.Equal(0.7f, buf[200 * 2], 4);
        // Reusing the buffer also shows that a block replaces the old contents: adding to them
        // would clip at 1.
        a.MixInto(buf);
        Assert.Equal(0.7f, buf[0], 4);
    }

    [Fact]
    public void Pitch_and_rate_set_the_speed_through_the_clip_and_loops_wrap()
    {
        var a = RaylibAudio.ForMixing();
        var samples = new float[2000];
        for (int i = 0; i < samples.Length; i++) samples[i] = i < 1000 ? 0.25f : -0.25f;
        // A 22050 Hz clip at pitch 2 advances one source frame per output frame.
        int id = a.Play(new AudioClip("ramp", samples, 1, 22050), new AudioVoiceParams(1f, 0f, 2f, true), 0);
        var buf = new float[RaylibAudio.Frames * 2];
        a.MixInto(buf);
        a.MixInto(buf);
        // 2048 frames played: past the 2000-frame clip, so it wrapped to its start.
        Assert.Equal(0.25f, buf[(2047 - 1024) * 2], 3);
        // Output frame 1500 lies in the clip's negative half, while 2047 wraps to source frame 47.
        Assert.Equal(-0.25f, buf[(1500 - 1024) * 2], 3);
        a.SetPaused(id, true);
        a.MixInto(buf);
        Assert.All(buf, s => Assert.Equal(0f, s));
        // Pausing silences the voice without ending it.
        Assert.True(a.IsPlaying(id));
    }
}
