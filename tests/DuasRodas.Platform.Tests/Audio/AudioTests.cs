/*
 * Covers audio from clip data to mixed samples: generating or decoding a clip, loading one on a
 * worker, a source's play clock and the mixer's output. Source tests step a scene at 60 frames a
 * second, so their frame counts stand for time. Mixer tests step no frames: they call Mix on their
 * own buffer, and the samples mixed move the playback on.
 */
using DuasRodas.Platform.Audio;
using DuasRodas.Platform.Tests.Rendering;

namespace DuasRodas.Platform.Tests.Audio;

public class AudioTests
{
    /// <summary>
    /// Fixtures are read from beside the test assembly, so they must be copied to the output
    /// folder. A name without a file still gives a path, which the missing-file cases need.
    /// </summary>
    private static string Fixture(string name) => Path.Combine(AppContext.BaseDirectory, "Audio", "Fixtures", name);

    /// <summary>
    /// A mono 440 Hz sine at 8000 samples a second with a peak of 0.5, the figure the mixer's
    /// expected peaks are scaled from.
    /// </summary>
    private static AudioClip Beep(float seconds = 1f) => AudioClip.Generate("bip", seconds, 8000, t => MathF.Sin(t * 2f * MathF.PI * 440f) * 0.5f);

    [Fact]
    public void A_generated_clip_knows_its_length()
    {
        var c = Beep(0.5f);
        Assert.Equal(4000, c.Samples);
        Assert.Equal(0.5f, c.Length, 4);
        Assert.Equal(AudioDataLoadState.Loaded, c.LoadState);
    }

    [Fact]
    public void An_mp3_file_decodes()
    {
        var c = AudioClip.LoadMpeg(Fixture("la440.mp3"));
        Assert.Equal(AudioDataLoadState.Loaded, c.LoadState);
        Assert.Null(c.LoadError);
        Assert.Equal(1, c.Channels);
        Assert.Equal(44100, c.Frequency);
        // A range, since MPEG audio is stored in whole frames and the decoded length need not
        // match the recorded one exactly. The peak has a range too, as the coding is lossy.
        Assert.InRange(c.Length, 0.45f, 0.6f);
        float peak = 0f;
        foreach (var s in c.Data) peak = MathF.Max(peak, MathF.Abs(s));
        Assert.InRange(peak, 0.4f, 0.6f);
    }

    [Theory]
    [InlineData("broken.mp3")]
    [InlineData("missing.mp3")]
    public void A_file_that_is_not_mpeg_audio_fails_with_a_reason(string file)
    {
        var c = AudioClip.LoadMpeg(Fixture(file));
        // Failure is reported through the clip's state and reason; LoadMpeg itself does not throw,
        // for a damaged file or an absent one.
        Assert.Equal(AudioDataLoadState.Failed, c.LoadState);
        Assert.False(string.IsNullOrWhiteSpace(c.LoadError));
    }

    [Fact]
    public void A_request_finishes_on_a_worker_and_hands_over_the_clip()
    {
        var ok = AudioClipRequest.LoadMpeg("file://" + Fixture("la440.mp3"));
        var bad = AudioClipRequest.LoadMpeg("file://" + Fixture("missing.mp3"));
        // The time limit keeps a stuck request from hanging the test run.
        SpinWait.SpinUntil(() => ok.IsDone && bad.IsDone, TimeSpan.FromSeconds(20));
        Assert.NotNull(ok.Clip);
        Assert.Null(ok.Error);
        Assert.Null(bad.Clip);
        Assert.NotNull(bad.Error);
    }

    [Fact]
    public void A_source_plays_pauses_resumes_and_ends_on_its_own_clock()
    {
        AudioSource? src = null;
        // The fixture runs this lambda while it is being built, so src is set before Play is
        // called.
        using var f = new SceneFixture(s => src = s.CreateObject("som").AddComponent(new AudioSource { Clip = Beep(1f) }));
        src!.Play();
        f.Step(30); // half a second
        Assert.True(src.IsPlaying);
        Assert.Equal(0.5f, src.Time, 2);
        src.Pause();
        // A whole second, longer than the half second of clip left: if the pause did not hold the
        // clock, the source would have ended here.
        f.Step(60);
        Assert.True(src.IsPaused);
        Assert.Equal(0.5f, src.Time, 2);
        src.UnPause();
        // One frame more than the remaining half second, so rounding cannot leave the clock just
        // short of the end. Ending puts the time back to 0.
        f.Step(31);
        Assert.False(src.IsPlaying);
        Assert.Equal(0f, src.Time);
    }

    [Fact]
    public void A_looping_source_goes_round_and_pitch_speeds_it_up()
    {
        AudioSource? src = null;
        using var f = new SceneFixture(s => src = s.CreateObject("motor").AddComponent(new AudioSource { Clip = Beep(1f), Loop = true, Pitch = 2f }));
        src!.Play();
        f.Step(45); // 0.75 s at double speed: 1.5 s of clip
        Assert.True(src.IsPlaying);
        Assert.Equal(0.5f, src.Time, 2);
    }

    [Fact]
    public void Hiding_a_source_stops_it()
    {
        AudioSource? src = null;
        // Looping, so the clip cannot run out by itself and the stop must come from hiding the
        // object.
        using var f = new SceneFixture(s => src = s.CreateObject("som").AddComponent(new AudioSource { Clip = Beep(), Loop = true }));
        src!.Play();
        f.Step();
        src.GameObject.SetActive(false);
        Assert.False(src.IsPlaying);
    }

    [Theory]
    [InlineData(1f, 1f, 0.5f)]
    [InlineData(0.5f, 1f, 0.25f)]
    [InlineData(1f, 0f, 0f)]
    public void The_mixer_scales_by_source_and_global_volume(float sourceVolume, float global, float peak)
    {
        AudioSource? src = null;
        // The expected peak is 0.5 × source volume × global volume; for example 0.5 × 0.5 × 1 =
        // 0.25.
        using var f = new SceneFixture(s => src = s.CreateObject("som").AddComponent(new AudioSource { Clip = Beep(), Volume = sourceVolume }));
        f.Engine.Audio.Volume = global;
        src!.Play();
        var mixer = new AudioMixer(8000);
        // Left and right samples alternate, so 800 frames take 1600 floats; samples 200 and 201
        // below are the two ears of frame 100.
        var buf = new float[2 * 800];
        mixer.Mix(f.Engine, buf);
        float max = buf.Max(MathF.Abs);
        Assert.Equal(peak, max, 2);
        Assert.Equal(buf[200], buf[201]); // mono goes to both ears
    }

    [Fact]
    public void The_mixer_falls_silent_when_a_clip_ends_and_a_one_shot_sounds_once()
    {
        AudioSource? src = null;
        using var f = new SceneFixture(s => src = s.CreateObject("som").AddComponent(new AudioSource { Clip = Beep(0.05f) }));
        var mixer = new AudioMixer(8000);
        src!.Play();
        var buf = new float[2 * 800]; // 0.1 s
        mixer.Mix(f.Engine, buf);
        Assert.Contains(buf.Take(2 * 300), v => v != 0f);
        // The 0.05 s clip is 400 frames at 8000 a second. Sound is looked for in the first 300 and
        // silence from frame 401, which leaves a frame of slack at the edge.
        Assert.All(buf.Skip(2 * 401), v => Assert.Equal(0f, v));
        src.PlayOneShot(Beep(0.05f));
        mixer.Mix(f.Engine, buf);
        Assert.Contains(buf.Take(2 * 300), v => v != 0f);
        mixer.Mix(f.Engine, buf);
        Assert.All(buf, v => Assert.Equal(0f, v));
    }
}
