/*
 * Applies the stored outfit choices to the rider and lets the menu change them. Start reads one
 * index per group: without a net view it applies them directly, and on the owner's networked copy
 * it sends them as calls to ApplyTexture and ApplyClothing. In the menu, SelectRoupa or
 * ClothingGroup picks the group first; then Texture, Clothing or the arrows store a choice and
 * apply it to this copy. Groups go by position, so index k must mean the same group in skinName
 * and in the group lists.
 */
using DuasRodas.Platform.Net;
using DuasRodas.Platform.Objects;
using DuasRodas.Platform.Rendering;

namespace DuasRodas.Game.progress.custom;

/// <summary>
/// Dresses the rider group by group: a texture group re-textures every rider material whose name holds the group's
/// name; a clothing group shows one garment of several. Outside the scene of build index 0 the rider copy on the
/// chosen bike follows.
/// </summary>
public class SelectSkin : Behaviour
{
    public NetworkView? netView;
    /// <summary>
    /// Names shared by texture and clothing groups at the same index. The name itself is the
    /// preference key of the texture choice, and PrefKeys.Clothing builds the clothing key from it;
    /// reordering this list therefore reassigns stored choices.
    /// </summary>
    public List<string> skinName = [];
    public int I;
    public int II;
    /// <summary>
    /// The garment the arrows are on. It is one counter for all clothing groups and is not reset
    /// when the group changes, so left and right have to bring it into range.
    /// </summary>
    public int Next;
    public List<SelectTextureSkinnedMeshRenderer> TrocarTextura = [];
    public List<Roupa> TrocarRoupa = [];
    public List<ApplySkins> ApplySkins = [];
    public List<ApplySkins> Cama = [];

    protected override void Start()
    {
        var prefs = Engine.Prefs;
        int bike = prefs.GetInt(PrefKeys.IdBike, 0);
        if (netView is null)
        {
            for (int k = 0; k < TrocarTextura.Count; k++) ApplyTexture(k, prefs.GetInt(Key(k), 0), bike);
            for (int k = 0; k < TrocarRoupa.Count; k++) ApplyClothing(k, prefs.GetInt(PrefKeys.Clothing(Key(k)), 0), bike);
            // Here the group index also picks the entry of Cama, not the stored bike.
            for (int k = 0; k < Cama.Count; k++) ApplyCama(k, prefs.GetInt(PrefKeys.Clothing(Key(k)), 0), k);
            return;
        }
        // Copies owned by other players stop here and get their outfit from their owner's calls,
        // not from this player's preferences.
        if (!netView.IsMine) return;
        // The receiver finds the method by this name, so renaming ApplyTexture or changing its
        // parameters must be done here too. The bike index travels along because the receiver's
        // own preferences hold a different player's bike.
        for (int k = 0; k < TrocarTextura.Count; k++) netView.Call("ApplyTexture", CallTarget.AllBuffered, k, prefs.GetInt(Key(k), 0), bike);
        for (int k = 0; k < TrocarRoupa.Count; k++) netView.Call("ApplyClothing", CallTarget.AllBuffered, k, prefs.GetInt(PrefKeys.Clothing(Key(k)), 0), bike);
    }

    /// <summary>
    /// Picks the texture group that Texture works on; the clothing group is chosen by
    /// ClothingGroup.
    /// </summary>
    public void SelectRoupa(int i) => I = i;

    public void ClothingGroup(int i) => II = i;

    public void Texture(int ii)
    {
        if (!HasName(I)) return;
        Engine.Prefs.SetInt(skinName[I], ii);
        ApplyTexture(I, ii, Engine.Prefs.GetInt(PrefKeys.IdBike, 0));
    }

    public void Clothing(int ii)
    {
        if (!HasName(II)) return;
        Engine.Prefs.SetInt(PrefKeys.Clothing(skinName[II]), ii);
        ApplyClothing(II, ii, Engine.Prefs.GetInt(PrefKeys.IdBike, 0));
    }

    public void left()
    {
        if (!TryGarments(out int n)) return;
        // A Next left over from a longer group starts this one again from its first garment.
        if (Next >= n - 1) Next = 0;
        else Next++;
        Clothing(Next);
    }

    public void right()
    {
        if (!TryGarments(out int n)) return;
        if (Next <= 0) Next = n - 1;
        else Next = System.Math.Min(Next, n) - 1;
        Clothing(Next);
    }

    [Replicated]
    public void ApplyTexture(int Index, int IndexTexture, int Prefs)
    {
        if (Index < 0 || Index >= TrocarTextura.Count || !HasName(Index))
        {
            Engine.Log.Warning($"SelectSkin: grupo de textura {Index} não existe; ignorado.");
            return;
        }
        var g = TrocarTextura[Index];
        // The texture index matters only when the template has a main texture, since Retexture
        // reads the texture list in that case alone. A template without one is applied whatever
        // the index.
        if (g.Material is { MainTexture: not null } && (IndexTexture < 0 || IndexTexture >= g.Texture.Count))
        {
            Engine.Log.Warning($"SelectSkin: textura {IndexTexture} do grupo {skinName[Index]} não existe; ficou como estava.");
            return;
        }
        // The group's own skinned list decides for the bike copy as well: if it has entries, the
        // copy's skinned renderers are used below, otherwise its plain ones.
        bool skinned = g.skinnedMeshRenderer.Count > 0;
        Retexture(skinned ? g.skinnedMeshRenderer : g.meshRenderer, g, skinName[Index], IndexTexture);
        if (Scene!.BuildIndex == 0) return;
        if (g.PersonagemMoto.Count == 0) return;
        // A single entry serves every bike; with more, the bike index picks the entry. With 3
        // entries, bike 2 takes the last and bike 3 ends in the warning, with the rider above
        // already re-textured.
        int entry = g.PersonagemMoto.Count == 1 ? 0 : Prefs;
        if (entry < 0 || entry >= g.PersonagemMoto.Count)
        {
            Engine.Log.Warning($"SelectSkin: não há cópia do piloto na moto {Prefs} no grupo {skinName[Index]}.");
            return;
        }
        var c = g.PersonagemMoto[entry];
        Retexture(skinned ? c.skinnedMeshRenderer : c.meshRenderer, g, skinName[Index], IndexTexture);
    }

    [Replicated]
    public void ApplyClothing(int Index, int IndexClothing, int Prefs)
    {
        if (Index < 0 || Index >= TrocarRoupa.Count)
        {
            Engine.Log.Warning($"SelectSkin: grupo de roupa {Index} não existe; ignorado.");
            return;
        }
        var garments = TrocarRoupa[Index].RoupaPerson;
        if (IndexClothing < 0 || IndexClothing >= garments.Count)
        {
            Engine.Log.Warning($"SelectSkin: roupa {IndexClothing} do grupo {Index} não existe; ficou como estava.");
            return;
        }
        CustomRules.ShowOnly(garments, IndexClothing);
        if (Scene!.BuildIndex == 0 || ApplySkins.Count == 0) return;
        int p = ApplySkins.Count == 1 ? 0 : Prefs;
        if (!TryCopy(ApplySkins, p, Index, out var s)) return;
        // The length of A sets how many entries are switched in all the lists. For garment 1 of 3,
        // entry 1 goes on and entries 0 and 2 go off; a list shorter than A is skipped where it
        // ends.
        for (int k = 0; k < s.A.Count; k++)
        {
            bool on = k == IndexClothing;
            Set(s.A, k, on);
            Set(s.B, k, on);
            Set(s.C, k, on);
            Set(s.D, k, on);
            Set(s.E, k, on);
            if (s.F.Count > 0) Set(s.F, k, on);
        }
    }

    /// <summary>
    /// Unlike ApplyClothing, this has no shortcut for a single entry: Prefs is always the position
    /// in Cama. Start passes the same k twice, so entry k shows its own group k.
    /// </summary>
    public void ApplyCama(int Index, int IndexClothing, int Prefs)
    {
        if (Scene!.BuildIndex == 0 || Cama.Count == 0) return;
        if (!TryCopy(Cama, Prefs, Index, out var s)) return;
        for (int k = 0; k < s.A.Count; k++)
        {
            Set(s.A, k, k == IndexClothing);
            Set(s.B, k, k == IndexClothing);
        }
    }

    private string Key(int k) => k < skinName.Count ? skinName[k] : "";

    private bool HasName(int k)
    {
        if (k >= 0 && k < skinName.Count) return true;
        Engine.Log.Warning($"SelectSkin: grupo {k} sem nome; ignorado.");
        return false;
    }

    private bool TryGarments(out int n)
    {
        n = II >= 0 && II < TrocarRoupa.Count ? TrocarRoupa[II].RoupaPerson.Count : 0;
        if (n > 0) return true;
        Engine.Log.Warning($"SelectSkin: grupo de roupa {II} sem roupas; seta ignorada.");
        return false;
    }

    /// <summary>
    /// On false, skins is null despite its type, so callers must return before using it. The range
    /// tests come before the indexing they protect.
    /// </summary>
    private bool TryCopy(List<ApplySkins> copies, int entry, int group, out SkinsMoto skins)
    {
        skins = null!;
        if (entry < 0 || entry >= copies.Count || copies[entry] is null || group < 0 || group >= copies[entry].Skins.Count)
        {
            Engine.Log.Warning($"SelectSkin: cópia {entry} sem o grupo de roupa {group}; ignorado.");
            return false;
        }
        skins = copies[entry].Skins[group];
        return true;
    }

    private static void Set(List<GameObject> list, int k, bool on)
    {
        if (k < list.Count) list[k]?.SetActive(on);
    }

    /// <summary>Replaces every material whose name holds <paramref name="name"/> by a fresh copy of the group's template.</summary>
    private static void Retexture(List<MeshRenderer> renderers, SelectTextureSkinnedMeshRenderer g, string name, int texture)
    {
        // Every string contains the empty string, so without this test a nameless group would
        // replace all the materials of its renderers.
        if (g.Material is null || name.Length == 0) return;
        foreach (var r in renderers)
        {
            if (r is null) continue;
            var mats = r.SharedMaterials;
            for (int j = 0; j < mats.Count; j++)
            {
                if (mats[j] is null || !mats[j].Name.Contains(name, StringComparison.Ordinal)) continue;
                // Each slot gets its own copy, because setting the texture on the template would
                // change it for everything else that uses it.
                var m = new Material(g.Material);
                if (g.Material.MainTexture is not null) m.MainTexture = g.Texture[texture];
                mats[j] = m;
            }
        }
    }
}

/// <summary>A texture group: the rider's renderers, the texture choices, the template material and the per-bike copies.</summary>
[Serializable]
public class SelectTextureSkinnedMeshRenderer
{
    public List<MeshRenderer> skinnedMeshRenderer = [];
    public List<MeshRenderer> meshRenderer = [];
    public List<Texture> Texture = [];
    public Material? Material;
    /// <summary>
    /// One entry is used for all bikes; several are indexed by the chosen bike.
    /// </summary>
    public List<CadaMoto> PersonagemMoto = [];
}

/// <summary>The renderers of one bike's rider copy.</summary>
[Serializable]
public class CadaMoto
{
    public List<MeshRenderer> skinnedMeshRenderer = [];
    public List<MeshRenderer> meshRenderer = [];
}

/// <summary>A clothing group: its garments, by garment index.</summary>
[Serializable]
public class Roupa
{
    public List<GameObject> RoupaPerson = [];
}
