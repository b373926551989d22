using System.Globalization;
using System.Numerics;
using DuasRodas.Game.content.Character;
using DuasRodas.Game.content.Menu;
using DuasRodas.Game.frontend;
using DuasRodas.Game.progress.custom;
using DuasRodas.Platform.Animation;
using DuasRodas.Platform.Objects;
using DuasRodas.Platform.Rendering;
using DuasRodas.Platform.Scenes;
using DuasRodas.Platform.Ui;

namespace DuasRodas.Game.content.Custom;

/// <summary>The outfit screen and the rider it dresses, as <see cref="OutfitScreens.Build"/> placed them.</summary>
public sealed record OutfitScreen(GameObject Screen, GameObject Rider, SelectCapacetes Helmets, RiderOutfitRig Outfit, MenuTelas ItemTabs);

/// <summary>
/// The menu's rider screen: helmet arrows and select, shorts or trousers, the six textures (one row of swatches per
/// item), the clothing groups with their arrows, play and back; and the rider on show, dressed as chosen.
/// </summary>
public static class OutfitScreens
{
    /// <summary>Where the rider stands in the menu's stage, beside the bike stand.</summary>
    public static readonly Vector3 DefaultRiderPosition = new(-1.55f, 0f, -0.6f);

    /// <summary>
    /// Builds the screen under the menu canvas <paramref name="parent"/> and the rider at <paramref name="riderAt"/>
    /// facing the menu camera. The back button calls <paramref name="backOperation"/> of <paramref name="backTarget"/>.
    /// The rider shows only while the screen does.
    /// </summary>
    public static OutfitScreen Build(Scene scene, Transform parent, Component backTarget, string backOperation, Vector3? riderAt = null, float riderYaw = 180f)
    {
        var rider = scene.CreateObject("PilotoVitrine");
        rider.Transform.Position = riderAt ?? DefaultRiderPosition;
        rider.Transform.EulerAngles = new Vector3(0f, riderYaw, 0f);
        var animator = rider.AddComponent(new Animator());
        // Standing on the stage floor: the figure's idle pose.
        animator.SetBool("Grounded", true);
        HumanoidFigure.Build(rider, animator);
        var outfit = RiderOutfitBuilder.Dress(rider);
        var rig = RiderOutfitBuilder.Wire(rider, outfit, []);

        var screenImg = UiFactory.Panel(parent, "TelaPiloto", new Color(0.07f, 0.08f, 0.11f, 0.94f), 16f);
        screenImg.OutlineWidth = 2f;
        screenImg.OutlineColor = new Color(0.95f, 0.55f, 0.1f, 0.7f);
        screenImg.RectTransform.Place(new Vector2(1f, 0.5f), new Vector2(660f, 680f), new Vector2(-16f, 8f));
        var screen = screenImg.GameObject;
        var t = screen.Transform;
        UiFactory.Label(t, "Titulo", "Piloto", 34f, TextAnchor.MiddleCenter, MenuUi.Title, bold: true).Row(8f, 44f);

        // Helmet: arrows without wrap-around, select, and play (the helmet menu's play goes to build index 1).
        var helmets = screen.AddComponent(new SelectCapacetes { Capacetes = [.. outfit.Helmets] });
        UiFactory.Label(t, "RotuloCapacete", "Capacete", 22f, color: MenuUi.Muted).At(20f, 64f, 160f, 44f);
        UiFactory.Button(t, "<", helmets, nameof(SelectCapacetes.LeftArrowVoltar)).At(180f, 60f, 64f, 50f);
        UiFactory.Button(t, ">", helmets, nameof(SelectCapacetes.RightArrowProximo)).At(252f, 60f, 64f, 50f);
        UiFactory.Button(t, "Escolher capacete", helmets, nameof(SelectCapacetes.SelectIdCapacetes)).At(332f, 60f, 308f, 50f).Accent(MenuUi.Go);

        // Leg wear.
        UiFactory.Label(t, "RotuloPernas", "Pernas", 22f, color: MenuUi.Muted).At(20f, 124f, 160f, 44f);
        UiFactory.Button(t, "Bermuda", rig.Legs, nameof(CALÇAS.id0bremuda)).At(180f, 120f, 222f, 50f);
        UiFactory.Button(t, "Calça", rig.Legs, nameof(CALÇAS.id1calça)).At(418f, 120f, 222f, 50f);

        // The six textures: an item button picks the key (and the group), a swatch stores and shows the texture.
        UiFactory.Label(t, "RotuloTexturas", "Texturas", 22f, color: MenuUi.Muted).At(20f, 184f, 160f, 30f);
        var tabsHolder = UiFactory.Group(t, "Amostras");
        tabsHolder.Place(Vector2.Zero, new Vector2(620f, 112f), new Vector2(20f, 276f));
        var tabs = tabsHolder.GameObject.AddComponent(new MenuTelas());
        for (int k = 0; k < RiderOutfitBuilder.ItemLabels.Length; k++)
        {
            var item = UiFactory.Button(t, RiderOutfitBuilder.ItemLabels[k], rig.Textures, nameof(sellecioneskiiin.Texture), sellecioneskiiin.Keys[k], sellecioneskiiin.Keys[k]);
            item.Bind(rig.Groups, nameof(SelectSkin.SelectRoupa), k);
            item.Bind(tabs, nameof(MenuTelas.Mostrar), k);
            item.At(20f + k * 104f, 218f, 98f, 48f);

            var row = UiFactory.Group(tabsHolder.Transform, "Amostras" + sellecioneskiiin.Keys[k]);
            row.Stretch();
            var choices = RiderOutfitBuilder.Choices[k];
            for (int i = 0; i < choices.Length; i++)
            {
                string id = i.ToString(CultureInfo.InvariantCulture);
                var swatch = UiFactory.Button(row.Transform, "", rig.Textures, nameof(sellecioneskiiin.Skin), i, sellecioneskiiin.Keys[k] + "-" + id);
                swatch.Bind(rig.Groups, nameof(SelectSkin.Texture), i);
                swatch.At(i * 104f, 0f, 96f, 72f);
                if (swatch.TargetGraphic is Image bg)
                {
                    bg.Texture = CustomTextures.Get(choices[i]);
                    bg.Color = Color.White;
                }
                UiFactory.Label(swatch.Transform, "Nome", choices[i].Label, 15f, TextAnchor.MiddleCenter).At(0f, 76f, 96f, 28f);
            }
            tabs.telas.Add(row.GameObject);
        }

        // Clothing groups: pick a group, then step through its garments.
        UiFactory.Label(t, "RotuloRoupas", "Roupas", 22f, color: MenuUi.Muted).At(20f, 412f, 160f, 44f);
        for (int g = 0; g < RiderOutfitBuilder.ClothingGroups.Length; g++)
        {
            UiFactory.Button(t, RiderOutfitBuilder.ClothingGroups[g].Group, rig.Groups, nameof(SelectSkin.ClothingGroup), g, g.ToString(CultureInfo.InvariantCulture))
                .At(180f + g * 152f, 408f, 144f, 50f);
        }
        UiFactory.Button(t, "<", rig.Groups, nameof(SelectSkin.right)).At(496f, 408f, 68f, 50f);
        UiFactory.Button(t, ">", rig.Groups, nameof(SelectSkin.left)).At(572f, 408f, 68f, 50f);

        UiFactory.Label(t, "Dica", "As escolhas ficam guardadas e o piloto aparece assim no mapa.", 18f, TextAnchor.MiddleCenter, MenuUi.Muted).Row(480f, 40f);
        UiFactory.Button(t, "Jogar", helmets, nameof(SelectCapacetes.PlayGame)).At(20f, 600f, 300f, 60f).Accent(MenuUi.Go);
        UiFactory.Button(t, "Voltar", backTarget, backOperation).At(340f, 600f, 300f, 60f);

        // The rider on show comes and goes with the screen: the screen's own pose is the canvas's, at the origin.
        rider.Transform.SetParent(screen.Transform, worldPositionStays: true);
        return new OutfitScreen(screen, rider, helmets, rig, tabs);
    }
}
