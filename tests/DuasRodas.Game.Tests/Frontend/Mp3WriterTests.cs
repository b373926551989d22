/*
 * Writes generated MP3 frames to a temporary file and loads them through the platform's decoder,
 * so that other tests can rely on such files being real audio of a known length.
 */
using DuasRodas.Platform.Audio;

namespace DuasRodas.Game.Tests.Frontend;

public sealed class Mp3WriterTests
{
    [Fact]
    public void The_written_file_decodes_through_the_platform_to_a_sound_of_its_length()
    {
        string path = Path.Combine(Path.GetTempPath(), "duasrodas-tom-" + Guid.NewGuid().ToString("N") + ".mp3");
        try
        {
            Mp3Writer.Write(path, 40);
            var clip = AudioClip.LoadMpeg(path);
            Assert.True(clip.LoadState == AudioDataLoadState.Loaded, clip.LoadError);
            Assert.Equal(Mp3Writer.SampleRate, clip.Frequency);
            // 40 frames of 1152 samples at 44100 Hz last about 1.045 s. Up to 0.06 s, a little
            // over two frames, may be missing, but hardly anything may be added.
            Assert.InRange(clip.Length, Mp3Writer.SecondsFor(40) - 0.06f, Mp3Writer.SecondsFor(40) + 0.001f);
            float peak = 0f;
            foreach (var s in clip.Data) peak = MathF.Max(peak, MathF.Abs(s));
            Assert.True(peak > 1e-4f, $"the frames carry a tone, peak {peak}");
        }
        finally
        {
            File.Delete(path);
        }
    }
}
