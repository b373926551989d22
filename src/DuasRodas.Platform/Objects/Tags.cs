namespace DuasRodas.Platform.Objects;

/// <summary>Well-known tag values.</summary>
public static class Tags
{
    public const string Untagged = "Untagged";
    public const string Player = "Player";
    public const string MainCamera = "MainCamera";
}

/// <summary>Layer numbers and names, and masks built from them.</summary>
public static class Layers
{
    public const int Default = 0;
    public const int TransparentFX = 1;

    /// <summary>Colliders on this layer are skipped by casts that use the default mask (the bike's own parts).</summary>
    public const int IgnoreRaycast = 2;

    public const int Water = 4;
    public const int Ui = 5;

    /// <summary>Every layer except <see cref="IgnoreRaycast"/>.</summary>
    public const int DefaultCastMask = ~(1 << IgnoreRaycast);

    public const int Everything = ~0;

    private static readonly string[] Names = new string[32];

    static Layers()
    {
        Names[Default] = "Default";
        Names[TransparentFX] = "TransparentFX";
        Names[IgnoreRaycast] = "Ignore Raycast";
        Names[Water] = "Water";
        Names[Ui] = "UI";
    }

    /// <summary>Names a free layer (8..31) for the game's own use.</summary>
    public static void Define(int layer, string name)
    {
        if (layer is < 8 or > 31) throw new ArgumentOutOfRangeException(nameof(layer), layer, "Game layers are 8..31.");
        lock (Names) Names[layer] = name;
    }

    public static int NameToLayer(string name)
    {
        lock (Names)
        {
            for (int i = 0; i < 32; i++)
                if (Names[i] == name) return i;
        }
        return -1;
    }

    public static string LayerToName(int layer) => layer is >= 0 and < 32 ? Names[layer] ?? "" : "";

    public static int Mask(params string[] names)
    {
        int mask = 0;
        foreach (var n in names)
        {
            int l = NameToLayer(n);
            if (l >= 0) mask |= 1 << l;
        }
        return mask;
    }
}
