/*
 * Checks a press-and-hold button that drives two audio sources together, in a small scene built by
 * the nested rig. Each test builds a rig, calls the pointer handlers directly instead of going
 * through touch input, and steps the engine so that the component can react. The tests then read
 * the state of the sources, and disposing the rig disposes its engine.
 */
using DuasRodas.Game.character;
using DuasRodas.Platform.Audio;

namespace DuasRodas.Game.Tests.Character;

public class SoundAndDisableScriptButtonTests
{
    private sealed class Rig : IDisposable
    {
        public CharacterTestEngine T = new();
        public SoundAndDisableScriptButton Button = null!;
        public AudioSource First = null!;
        public AudioSource Second = null!;
        public AudioClip Short = AudioClip.Generate("curto", 0.3f, 8000, t => MathF.Sin(t * 2000f));
        public AudioClip Long = AudioClip.Generate("longo", 2f, 8000, t => MathF.Sin(t * 900f));

        /// <summary>
        /// Both sources are attached to the object either way. Passing false only leaves the
        /// button's audioSource null, so Second is still present.
        /// </summary>
        public Rig(bool withFirst = true)
        {
            T.Load(s =>
            {
                var go = s.CreateObject("Buzina");
                First = go.AddComponent(new AudioSource());
                Second = go.AddComponent(new AudioSource());
                Button = go.AddComponent(new SoundAndDisableScriptButton
                {
                    audioSource = withFirst ? First : null,
                    audioSource1 = Second,
                    audioClip = Short,
                    audioClip1 = Long,
                });
            });
        }

        public void Dispose() => T.Dispose();
    }

    [Fact]
    public void Holding_plays_both_sounds_and_starts_both_again_when_the_first_ends()
    {
        using var rig = new Rig();
        rig.Button.OnPointerDown();
        rig.T.Step();
        Assert.True(rig.First.IsPlaying && rig.Second.IsPlaying, "both play while held");
        Assert.Same(rig.Short, rig.First.Clip);
        Assert.Same(rig.Long, rig.Second.Clip);
        // Taken after the first step, so the count below covers restarts and not the initial
        // start.
        int restarts = rig.Second.PlaybackVersion;

        // The first sound lasts 0.3 s: over 1 s it ends and both start over three times.
        float longest = 0f;
        for (int i = 0; i < 50; i++)
        {
            rig.T.Step();
            longest = MathF.Max(longest, rig.Second.Time);
        }
        // Restarts fall near 0.3, 0.6 and 0.9 s, which gives 3; the range allows one more.
        Assert.InRange(rig.Second.PlaybackVersion - restarts, 3, 4);
        // The second clip is 2 s long, so without the shared restart its time would climb to about
        // 1 s.
        Assert.True(longest < 0.4f, $"the second sound never runs past the first one's length, reached {longest} s");
        Assert.True(rig.First.IsPlaying);
    }

    [Fact]
    public void Letting_go_stops_both()
    {
        using var rig = new Rig();
        rig.Button.OnPointerDown();
        rig.T.Step(3);
        rig.Button.OnPointerUp();
        rig.T.Step();
        Assert.False(rig.First.IsPlaying || rig.Second.IsPlaying, "both stop when released");
        Assert.False(rig.Button.isPressed);
    }

    [Fact]
    public void Without_the_first_source_nothing_plays()
    {
        using var rig = new Rig(withFirst: false);
        rig.Button.OnPointerDown();
        rig.T.Step(5);
        Assert.False(rig.Second.IsPlaying, "the second sound waits on the first source");
    }
}
