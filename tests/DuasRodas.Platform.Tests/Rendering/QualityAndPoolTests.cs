/*
 * Checks three independent parts of rendering: quality levels, the pool of render textures and the
 * fog formula. Quality is tested both as a bare object and as a setting the engine keeps while
 * scenes change. The pool tests borrow and release images and call EndFrame to mark the passing of
 * frames, which drives reuse and dropping.
 */
using DuasRodas.Platform.Rendering;

namespace DuasRodas.Platform.Tests.Rendering;

public class QualityAndPoolTests
{
    [Theory]
    [InlineData(0, LightShadows.Soft, LightShadows.None)]
    [InlineData(2, LightShadows.Soft, LightShadows.Hard)]
    [InlineData(5, LightShadows.Soft, LightShadows.Soft)]
    [InlineData(5, LightShadows.None, LightShadows.None)]
    [InlineData(9, LightShadows.Hard, LightShadows.Hard)]
    public void Quality_levels_decide_the_shadows_thrown(int level, LightShadows wanted, LightShadows thrown)
    {
        var q = new QualitySettings();
        q.SetQualityLevel(level, false);
        // The level acts as an upper limit: soft shadows become hard at level 2 and none at level
        // 0, but a light without shadows never gains any. Index 9, past the last level, is
        // accepted.
        Assert.Equal(thrown, q.EffectiveShadows(wanted));
    }

    [Fact]
    public void Six_levels_with_names_and_the_engine_keeps_its_level_across_scenes()
    {
        using var f = new SceneFixture(_ => { });
        Assert.Equal(6, f.Engine.Quality.Levels.Count);
        Assert.Equal("Ultra", f.Engine.Quality.Names[5]);
        f.Engine.Quality.SetQualityLevel(1);
        f.Engine.LoadSceneNow("outra", _ => { });
        Assert.Equal(1, f.Engine.Quality.CurrentLevel);
    }

    [Fact]
    public void A_warm_pool_makes_no_new_images()
    {
        var pool = new RenderTexturePool();
        for (int frame = 0; frame < 5; frame++)
        {
            var a = pool.Get(320, 180);
            var b = pool.Get(160, 90);
            // The first 320 × 180 image is still lent, so this needs a second one. With the 160 ×
            // 90 image that makes three, and later frames reuse them.
            var c = pool.Get(320, 180);
            pool.Release(b);
            pool.Release(a);
            pool.Release(c);
            pool.EndFrame();
        }
        Assert.Equal(3, pool.Created);
        Assert.Equal(0, pool.Lent);
    }

    [Fact]
    public void Unused_images_are_dropped_after_a_while()
    {
        var pool = new RenderTexturePool { KeepFrames = 2 };
        var dropped = new List<RenderTexture>();
        pool.Dropped += dropped.Add;
        pool.Release(pool.Get(8, 8));
        // Four idle frames exceed the two that KeepFrames allows, so the image leaves the free
        // list and is reported through Dropped once.
        for (int i = 0; i < 4; i++) pool.EndFrame();
        Assert.Single(dropped);
        Assert.Equal(0, pool.FreeCount);
    }

    [Theory]
    [InlineData(FogMode.Linear, 60f, 0f)]
    [InlineData(FogMode.Linear, 180f, 0.5f)]
    [InlineData(FogMode.Linear, 400f, 1f)]
    [InlineData(FogMode.Exponential, 100f, 0.632f)]
    public void Fog_thickens_with_distance(FogMode mode, float distance, float factor)
    {
        var s = new RenderSettings { Fog = true, FogMode = mode, FogStartDistance = 60f, FogEndDistance = 300f, FogDensity = 0.01f };
        // Linear fog at 180 gives (180 - 60) / (300 - 60) = 0.5, held to 0 and 1 outside that
        // span. Exponential fog gives 1 - e^(-0.01 × 100) = 0.632.
        Assert.Equal(factor, s.FogFactor(distance), 3);
    }
}
