/*
 * Classes each pixel by its column and row distance from the centre, writes its colour, then
 * applies the finished texture. Nothing is cached, so each call makes another texture.
 */
using DuasRodas.Platform.Rendering;

namespace DuasRodas.Game.content.Character;

/// <summary>The aiming crosshair: four white ticks with a dark outline around an open centre.</summary>
internal static class Crosshair
{
    public static Texture2D Make(int size = 33)
    {
        var t = new Texture2D(size, size, "mira");
        var clear = new Color32(0, 0, 0, 0);
        var white = new Color32(255, 255, 255, 235);
        var dark = new Color32(10, 10, 12, 170);
        int c = size / 2;
        const int Gap = 4, Half = 1;
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                int dx = System.Math.Abs(x - c), dy = System.Math.Abs(y - c);
                bool tick = (dx <= Half && dy > Gap) || (dy <= Half && dx > Gap);
                // Widens the tick test by one pixel, so dark rims the sides and inner ends: at
                // size 33 white covers distances 5 to 16 and the rim starts at 4.
                bool edge = !tick && ((dx <= Half + 1 && dy > Gap - 1) || (dy <= Half + 1 && dx > Gap - 1));
                bool dot = dx <= 1 && dy <= 1;
                t.SetPixel32(x, y, tick || dot ? white : edge ? dark : clear);
            }
        }
        t.Apply();
        return t;
    }
}
