/*
 * Holds the shared colours as static values, which meshes take as vertex colours. Facades is also
 * read by position: CityLayout draws each plain building's Colour from 0 to Facades.Length - 1 and
 * gives the special buildings the fixed numbers 10, 7 and 3. Reordering its entries therefore
 * recolours buildings, and it needs at least eleven of them.
 */
using DuasRodas.Platform.Rendering;

namespace DuasRodas.Game.content.City;

/// <summary>The colours of the city.</summary>
public static class CityPalette
{
    /// <summary>Facade tints: whitewash, cream, terracotta, the pastels of old houses, concrete, and tower glass.</summary>
    public static readonly Color32[] Facades =
    [
        new(236, 232, 222), new(229, 211, 170), new(196, 112, 78), new(150, 190, 214),
        new(172, 206, 160), new(232, 198, 96), new(214, 160, 170), new(164, 164, 160),
        new(120, 150, 176), new(204, 140, 90), new(240, 240, 236), new(132, 176, 190),
    ];

    /// <summary>
    /// Here and in Facades, readonly protects only the array reference; the entries can still be
    /// assigned, and a change would reach every reader.
    /// </summary>
    public static readonly Color32[] Roofs = [new(96, 92, 88), new(150, 80, 60), new(70, 74, 80)];

    public static readonly Color32 Asphalt = new(70, 72, 76);
    public static readonly Color32 Sidewalk = new(190, 186, 178);
    public static readonly Color32 Kerb = new(160, 156, 150);
    public static readonly Color32 LaneWhite = new(235, 235, 230);
    public static readonly Color32 LaneYellow = new(240, 196, 40);
    public static readonly Color32 Grass = new(92, 150, 70);
    public static readonly Color32 GrassOutside = new(110, 150, 80);
    public static readonly Color32 Path = new(200, 180, 140);
    public static readonly Color32 Water = new(70, 130, 180);
    public static readonly Color32 Trunk = new(110, 80, 55);
    public static readonly Color32 Leaves = new(60, 120, 55);
    public static readonly Color32 Pole = new(70, 74, 78);
    public static readonly Color32 Lamp = new(255, 236, 170);
    public static readonly Color32 Plaza = new(176, 168, 156);
    public static readonly Color32 Ramp = new(205, 120, 60);
    public static readonly Color32 Barrier = new(200, 200, 196);
    /// <summary>
    /// CityModels.CarBody paints the patrol car's stripe with this.
    /// </summary>
    public static readonly Color32 PoliceBlue = new(40, 70, 150);
    public static readonly Color32 Awning = new(200, 40, 40);
}
