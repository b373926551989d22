/*
 * Checks when materials are shared and when they are copied. The first tests cover the copy
 * constructor and the keyword key on bare materials; the last two build two renderers in a scene
 * and look at the difference between SharedMaterial, which refers to the common object, and
 * Material, which gives a renderer its own instance. A change made through Material must therefore
 * stay with that one renderer.
 */
using DuasRodas.Platform.Rendering;

namespace DuasRodas.Platform.Tests.Rendering;

public class MaterialTests
{
    [Fact]
    public void A_copy_carries_properties_and_keywords_but_changes_apart()
    {
        var tex = Texture2D.Filled(2, 2, new Color32(1, 2, 3), "t");
        var a = new Material(Shader.Standard, "pintura") { Color = Color.Red, MainTexture = tex };
        a.SetFloat("_Glitch", 0.5f);
        a.SetColor("_BloomColor", Color.Blue);
        a.SetTexture("_LutTex", tex);
        a.EnableKeyword("BLOOM");
        var b = new Material(a);
        Assert.Equal("pintura", b.Name);
        // Color and MainTexture are shorthands for the properties "_Color" and "_MainTex", so
        // values set through one form are read back through the other.
        Assert.Equal(Color.Red, b.GetColor("_Color"));
        // The copy refers to the same texture object; the pixels are not duplicated.
        Assert.Same(tex, b.GetTexture("_MainTex"));
        Assert.Equal(0.5f, b.GetFloat("_Glitch"));
        Assert.Equal(Color.Blue, b.GetColor("_BloomColor"));
        Assert.True(b.IsKeywordEnabled("BLOOM"));
        b.Color = Color.Green;
        b.DisableKeyword("BLOOM");
        Assert.Equal(Color.Red, a.Color);
        Assert.True(a.IsKeywordEnabled("BLOOM"));
    }

    [Theory]
    [InlineData(new[] { "LUT", "BLOOM", "CHROMA" }, "BLOOM CHROMA LUT")]
    [InlineData(new string[0], "")]
    public void The_keyword_key_is_ordered(string[] keywords, string key)
    {
        var m = new Material();
        foreach (var k in keywords) m.EnableKeyword(k);
        // Keywords are sorted and joined with spaces, so the order of enabling does not matter.
        // With none enabled the key is an empty string.
        Assert.Equal(key, m.KeywordKey);
    }

    [Fact]
    public void Recolouring_one_renderer_leaves_the_others_that_shared_its_material()
    {
        var shared = new Material(name: "branco") { Color = Color.White };
        using var f = new SceneFixture(s =>
        {
            for (int i = 0; i < 2; i++)
            {
                var go = s.CreateObject("r" + i);
                go.AddComponent(new MeshFilter { SharedMesh = MeshShapes.Box() });
                go.AddComponent(new MeshRenderer { SharedMaterials = [shared] });
            }
        });
        var renderers = f.Scene.FindAll<MeshRenderer>();
        // Reading Material puts a private copy in the renderer's slot, so SharedMaterial then
        // returns that copy, with " (Instance)" added to its name.
        renderers[0].Material!.Color = Color.Red;
        Assert.Equal(Color.Red, renderers[0].SharedMaterial!.Color);
        Assert.Equal("branco (Instance)", renderers[0].SharedMaterial!.Name);
        Assert.Same(shared, renderers[1].SharedMaterial);
        Assert.Equal(Color.White, shared.Color);
        // Reading again gives the same copy, not a new one.
        Assert.Same(renderers[0].Material, renderers[0].Material);
    }

    [Fact]
    public void Setting_a_material_gives_each_renderer_its_own_copy()
    {
        var face = new Material(name: "rosto") { Color = Color.White };
        using var f = new SceneFixture(s =>
        {
            for (int i = 0; i < 2; i++)
            {
                var go = s.CreateObject("r" + i);
                go.AddComponent(new MeshFilter { SharedMesh = MeshShapes.Box() });
                // Assigning Material stores a copy of face, not face itself, so both renderers and
                // the source can be coloured independently.
                go.AddComponent(new MeshRenderer { SharedMaterials = [new Material()] }).Material = face;
            }
        });
        var rs = f.Scene.FindAll<MeshRenderer>();
        rs[0].Material!.Color = Color.Red;
        Assert.Equal(Color.White, rs[1].Material!.Color);
        Assert.Equal(Color.White, face.Color);
        // Material was already read above, yet the suffix appears once: reading an instance does
        // not copy it again.
        Assert.Equal("rosto (Instance)", rs[1].SharedMaterial!.Name);
    }
}
