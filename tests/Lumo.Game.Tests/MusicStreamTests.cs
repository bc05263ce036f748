/*
 * Checks that a streamed clip starts empty, fills its samples in the background and ends equal to
 * a decode in one pass. The first test compares both routes of OggDecoder on the real music file.
 * The second replaces the decoder with a callback that stops after 10 frames, to hear what the
 * mixer does past the decoded part. Both wait on AvailableFrames, for a minute at most.
 */
using Lumo.Platform.Assets;
using Lumo.Platform.Audio;

namespace Lumo.Game.Tests;

/// <summary>The music is streamed: nothing decoded or held until it is first heard, then decoded in place, as a whole decode would.</summary>
public sealed class MusicStreamTests
{
    private static string MusicPath => Path.Combine(AssetStore.Locate(AppContext.BaseDirectory)!, "audio", "music_loop.ogg");

    [Fact]
    public void The_music_is_decoded_only_once_wanted_and_then_to_the_same_samples_as_a_whole_decode()
    {
        var decoder = new OggDecoder();
        var clip = decoder.OpenStreamed("audio/music_loop.ogg", MusicPath, AudioMixer.SampleRate)!;
        var (whole, channels) = decoder.Decode(MusicPath, AudioMixer.SampleRate);

        Assert.False(clip.IsLoading);
        Assert.Equal(0, clip.AvailableFrames);
        Assert.Empty(clip.Samples);
        Assert.Equal(channels, clip.Channels);
        Assert.Equal(whole.Length / channels, clip.FrameCount);

        // Loaded twice to check that a repeated call changes neither the length nor the samples.
        clip.Load();
        clip.Load();
        SpinWait.SpinUntil(() => clip.AvailableFrames == clip.FrameCount, TimeSpan.FromMinutes(1));

        Assert.Equal(whole.Length / channels, clip.FrameCount);
        Assert.True(whole.AsSpan().SequenceEqual(clip.Samples), "the streamed samples differ from a whole decode");
    }

    [Fact]
    public void A_stretch_not_decoded_yet_is_silence_and_the_music_goes_on_from_there()
    {
        var game = new TestGame();
        using var rest = new ManualResetEventSlim();
        var clip = AudioClip.Streamed("audio/test.ogg", 100, 2, c =>
        {
            c.Samples.AsSpan().Fill(0.5f);
            // Announces 10 of the 100 frames, then blocks until the test sets the event, so the
            // clip stays partly decoded during the first mix.
            c.Decoded(10);
            rest.Wait();
            c.Decoded(100);
        });
        var source = game.Game.Find("BGMusic")!.AudioSource!;
        source.Mute = false;
        source.Clip = clip;
        source.Play();
        SpinWait.SpinUntil(() => clip.AvailableFrames == 10, TimeSpan.FromMinutes(1));

        var buffer = new float[2 * 40];
        game.Game.Mixer.Mix(buffer);

        // Ten frames of two channels are 20 samples; the other 60 must be zero, and the position
        // stops at 10 instead of running on through the silence.
        Assert.All(buffer[..20], s => Assert.Equal(0.5f * source.Volume, s));
        Assert.All(buffer[20..], s => Assert.Equal(0f, s));
        Assert.Equal(10, source.Position);

        rest.Set();
        SpinWait.SpinUntil(() => clip.AvailableFrames == 100, TimeSpan.FromMinutes(1));
        game.Game.Mixer.Mix(buffer);
        Assert.All(buffer, s => Assert.Equal(0.5f * source.Volume, s));
        // The second mix takes a full 40 frames from where the first stopped: 10 + 40 = 50.
        Assert.Equal(50, source.Position);
    }
}
