/*
 * Stores the rider's texture choices and puts them on the rider in a room. In the menu, Texture
 * names the preference key and Skin then stores an index under it. In a room, Start on the owner's
 * copy reads the stored indices and sends them through the net view to OnSelectSkin and OnLinee,
 * which do the visible work on each copy that receives them. Copies without a view, or owned by
 * someone else, send nothing.
 */
using DuasRodas.Platform.Net;
using DuasRodas.Platform.Objects;
using DuasRodas.Platform.Rendering;

namespace DuasRodas.Game.progress.custom;

/// <summary>The rider's six textures: chosen in the menu, sent by the owner in a room, applied on every client.</summary>
/// <remarks>The platform draws every mesh with <see cref="MeshRenderer"/>, so the skinned lists hold mesh renderers.</remarks>
public class sellecioneskiiin : Behaviour
{
    /// <summary>
    /// The order is a contract: position k here is also the material at k in MaterialSkin and the
    /// parameter at k of OnSelectSkin. Reordering one means reordering all three.
    /// </summary>
    public static readonly string[] Keys = [.. PrefKeys.OutfitTextures];

    public List<MeshRenderer> MeshRosto = [];
    public List<MeshRenderer> MeshCalça = [];
    public List<MeshRenderer> MeshBermuda = [];
    public List<MeshRenderer> MeshBlusa = [];
    public List<MeshRenderer> MeshCapacete = [];
    public List<MeshRenderer> MeshTwoCapacete = [];
    public List<Texture> Rosto = [];
    public List<Texture> Calça = [];
    public List<Texture> Bermuda = [];
    public List<Texture> Blusa = [];
    public List<Texture> Capacete = [];
    public List<Texture> TwoCapacete = [];
    public CarregarCapacetes? CarregarCapacetes;
    public List<Material> MaterialSkin = [];
    public NetworkView? View;
    public CALÇAS? CALÇAS;
    public OnLine? OnLine;
    public string String = "";

    protected override void Start()
    {
        if (View is not { IsMine: true }) return;
        var prefs = Engine.Prefs;
        // The face key stands for the whole outfit: if it is missing, every key is set to 0,
        // including any that already had a value.
        if (!prefs.HasKey(PrefKeys.FaceTexture))
        {
            foreach (var key in Keys) prefs.SetInt(key, 0);
        }
        // The array is spread into separate call arguments, so its length must equal the number of
        // parameters of OnSelectSkin.
        var ids = new object[Keys.Length];
        for (int k = 0; k < Keys.Length; k++) ids[k] = prefs.GetInt(Keys[k], 0);
        View.Call("OnSelectSkin", CallTarget.AllBuffered, ids);
        View.Call("OnLinee", CallTarget.AllBuffered, prefs.GetInt(PrefKeys.Helmet, 0));
        // Leg wear goes through the view of its own component, which has the OnSicro method.
        if (CALÇAS?.netView is { } legs) legs.Call("OnSicro", CallTarget.AllBuffered, prefs.GetInt(PrefKeys.LegWear, 0));
    }

    public void Texture(string i) => String = i ?? "";

    public void Skin(int i)
    {
        // Texture has to be called first; without a key there is nowhere to store the index.
        if (String.Length == 0)
        {
            Engine.Log.Warning("sellecioneskiiin: nenhuma peça escolhida; textura não guardada.");
            return;
        }
        Engine.Prefs.SetInt(String, i);
        Engine.Prefs.Save();
    }

    [Replicated]
    public void OnSelectSkin(int R, int C, int B, int Bl, int CA, int TC)
    {
        // An index outside its texture list leaves that item's renderers exactly as they are.
        if (Make(0, Rosto, R) is { } face)
            foreach (var r in MeshRosto) if (r is not null) r.Material = face;
        if (Make(1, Calça, C) is { } trousers)
            foreach (var r in MeshCalça) if (r is not null) r.Material = trousers;
        if (Make(2, Bermuda, B) is { } shorts)
            foreach (var r in MeshBermuda) Replace(r, "camisa", shorts);
        if (Make(3, Blusa, Bl) is { } shirt)
            foreach (var r in MeshBlusa) Replace(r, "camisa", shirt);
        if (Make(4, Capacete, CA) is { } helmet)
            foreach (var r in MeshCapacete) if (r is not null) r.Material = helmet;
        if (Make(5, TwoCapacete, TC) is { } second)
            foreach (var r in MeshTwoCapacete) Replace(r, "CAPACETE-AA", second);
    }

    [Replicated]
    public void OnLinee(int id)
    {
        // The id is recorded even when there is no helmet loader to show it.
        if (OnLine is not null) OnLine.Capacete = id;
        if (CarregarCapacetes is null) return;
        CarregarCapacetes.selectedCapacetesIndex = id;
        // The call reaches every copy after its helmet was set up, so it shows the helmet too; else others would see helmet 0.
        CarregarCapacetes.Capacete(id);
    }

    /// <summary>
    /// Builds one new material per item from its template, shared by all of that item's renderers,
    /// so the template keeps its own texture. Null means the template or the texture is missing,
    /// and the caller then skips the item.
    /// </summary>
    private Material? Make(int item, List<Texture> textures, int index)
    {
        if (item >= MaterialSkin.Count || MaterialSkin[item] is null)
        {
            Engine.Log.Warning($"sellecioneskiiin: falta o material {Keys[item]}.");
            return null;
        }
        if (index < 0 || index >= textures.Count)
        {
            Engine.Log.Warning($"sellecioneskiiin: textura {index} de {Keys[item]} não existe; ficou como estava.");
            return null;
        }
        return new Material(MaterialSkin[item]) { MainTexture = textures[index] };
    }

    /// <summary>
    /// Swaps the slots whose material name contains namePart, matching case exactly; a renderer
    /// with no such slot stays unchanged.
    /// </summary>
    private static void Replace(MeshRenderer? renderer, string namePart, Material with)
    {
        if (renderer is null) return;
        var mats = renderer.SharedMaterials;
        for (int j = 0; j < mats.Count; j++)
        {
            if (mats[j] is not null && mats[j].Name.Contains(namePart, StringComparison.Ordinal)) mats[j] = with;
        }
    }
}
