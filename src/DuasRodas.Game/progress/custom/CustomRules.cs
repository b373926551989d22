using DuasRodas.Game.progress;
using DuasRodas.Platform.Loop;
using DuasRodas.Platform.Net;
using DuasRodas.Platform.Objects;

namespace DuasRodas.Game.progress.custom;

/// <summary>Small shared rules of the customisation components.</summary>
internal static class CustomRules
{
    /// <summary>True when the multiplayer connection is up: the room client's, or the menus' view of it (neither registered: offline).</summary>
    public static bool Connected(Engine engine) =>
        engine.Services.Find<IRoomClient>() is { IsConnected: true } || engine.Services.Find<IRoomConnection>() is { IsConnected: true };

    /// <summary>Shows only entry <paramref name="index"/> of <paramref name="objects"/>; an index outside the list shows none.</summary>
    public static void ShowOnly(IReadOnlyList<GameObject?> objects, int index)
    {
        for (int k = 0; k < objects.Count; k++) objects[k]?.SetActive(k == index);
    }

    public static void SetAll(IReadOnlyList<GameObject?> objects, bool active)
    {
        // By index: a foreach over the interface allocates, and the outfit calls this every frame.
        for (int i = 0; i < objects.Count; i++) objects[i]?.SetActive(active);
    }

    public static bool InRange<T>(IReadOnlyCollection<T> list, int index) => index >= 0 && index < list.Count;
}
