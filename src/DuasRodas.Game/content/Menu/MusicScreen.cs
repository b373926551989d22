/*
 * Builds the card on which the player picks and plays music files. The audio source and the player
 * component sit on the card's own object, which is also what `Build` returns. The transport
 * buttons call that component by method name, while the back button calls the component and method
 * the caller passes in, so the card needs no knowledge of the screen it returns to.
 */
using DuasRodas.Game.frontend;
using DuasRodas.Platform.Audio;
using DuasRodas.Platform.Objects;
using DuasRodas.Platform.Rendering;
using DuasRodas.Platform.Ui;

namespace DuasRodas.Game.content.Menu;

/// <summary>The music player screen: pick files, play or pause, next, previous and the title of what plays.</summary>
public static class MusicScreen
{
    public static GameObject Build(Transform parent, Component backTarget, string backOperation)
    {
        var screen = MenuUi.Screen(parent, "TelaMusicas", "Músicas");
        var t = screen.Transform;
        UiFactory.Label(t, "Ajuda", "Escolha arquivos .mp3 do seu computador e ouça enquanto joga.", 22f, TextAnchor.MiddleCenter, MenuUi.Muted).Row(80f, 40f, 40f, 40f);

        var player = screen.GameObject;
        player.AddComponent(new AudioSource { Volume = 0.9f });
        var disc = UiFactory.Panel(t, "Faixa", MenuUi.Card, 12f).Row(140f, 120f, 60f, 60f);
        UiFactory.Label(disc.Transform, "TocandoAgora", "Tocando agora", 18f, TextAnchor.MiddleCenter, UiTheme.Accent).Row(12f, 28f);
        var title = UiFactory.Label(disc.Transform, "songTitle", "Nenhuma música escolhida", 30f, TextAnchor.MiddleCenter, bold: true).Row(46f, 56f);
        // Made after the title label, which it holds in `songTitle`, and before the buttons, which
        // need it as their target.
        var music = player.AddComponent(new TocataMp3PlayerAndroid { songTitle = title });

        UiFactory.Button(t, "Anterior", music, nameof(TocataMp3PlayerAndroid.Previous)).At(100f, 300f, 170f, 60f);
        UiFactory.Button(t, "Tocar / Pausar", music, nameof(TocataMp3PlayerAndroid.PlayOrPause)).At(290f, 300f, 180f, 60f).Accent(MenuUi.Go);
        UiFactory.Button(t, "Próxima", music, nameof(TocataMp3PlayerAndroid.Next)).At(490f, 300f, 170f, 60f);
        UiFactory.Button(t, "Escolher músicas", music, nameof(TocataMp3PlayerAndroid.OpenFilePicker)).At(230f, 390f, 300f, 56f);
        // Centred on the 760-pixel card: (760 - 216) / 2 = 272.
        UiFactory.Button(t, "Voltar", backTarget, backOperation).At(272f, 480f, 216f, 54f);
        return player;
    }
}
