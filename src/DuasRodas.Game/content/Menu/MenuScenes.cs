using DuasRodas.Platform.Scenes;

namespace DuasRodas.Game.content.Menu;

/// <summary>The menu's scenes and the names other scenes use to come back to them.</summary>
public static class MenuScenes
{
    /// <summary>The menu scene; build index 0 of the game's scene list.</summary>
    public const string MenuName = "MENU GAMER";

    /// <summary>The single-player map the menu's play button loads.</summary>
    public const string MapName = "MAPAOOOO";

    /// <summary>The lobby scene the online button opens when the game's scene list has it.</summary>
    public const string LobbyName = "SAGUAO";

    /// <summary>Adds "MENU GAMER" to <paramref name="scenes"/> (the caller puts it first, at build index 0).</summary>
    public static void Register(SceneList scenes) => scenes.Add(MenuName, MenuScene.Build);
}
