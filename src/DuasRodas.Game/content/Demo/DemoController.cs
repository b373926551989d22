/*
 * Carries out what the demo's on-screen controls ask for: horn, graphics level, shadows, bike
 * choice, nickname and volume. DemoInterface binds its controls to these methods through their
 * names as strings, so a rename here must be repeated there. Each accepted action ends in Mostrar,
 * which keeps, shows and logs one message.
 */
using DuasRodas.Platform.Audio;
using DuasRodas.Platform.Objects;
using DuasRodas.Platform.Rendering;
using DuasRodas.Platform.Ui;

namespace DuasRodas.Game.content.Demo;

/// <summary>The demo's operations, called by its on-screen controls by name.</summary>
public sealed class DemoController : Behaviour
{
    public AudioSource? Buzina;
    public Light? Sol;
    public Text? Estado;
    public List<string> Motos = ["Biz 125", "CG 160 Titan", "XRE 300", "Fazer 250", "NMax 160", "Lander 250", "PCX 150", "Hornet 600"];

    /// <summary>The last thing done, for the status line and tests.</summary>
    [NonCopied]
    public string Ultimo = "";

    public void TocarBuzina()
    {
        Buzina?.Play();
        Mostrar("Buzina tocada — fon fon!");
    }

    public void SetQualityLevel(int id)
    {
        Engine.Quality.SetQualityLevel(id, false);
        Mostrar($"Gráfico: {Engine.Quality.Current.Name}");
    }

    public void Sombras(bool ligadas)
    {
        if (Sol is not null) Sol.Shadows = ligadas ? LightShadows.Soft : LightShadows.None;
        Mostrar(ligadas ? "Sombras ligadas" : "Sombras desligadas");
    }

    public void EscolherMoto(int indice)
    {
        // An index outside the list is ignored, and the status line keeps its earlier text.
        if (indice >= 0 && indice < Motos.Count) Mostrar($"Moto escolhida: {Motos[indice]}");
    }

    public void Apelido(string nome) => Mostrar($"Olá, {nome}!");

    public void Volume(float valor)
    {
        Engine.Audio.Volume = valor;
        Mostrar($"Volume: {valor * 100f:0}%");
    }

    /// <summary>
    /// Ultimo is set before the label is checked, so the message is kept and logged even without a
    /// label.
    /// </summary>
    private void Mostrar(string texto)
    {
        Ultimo = texto;
        if (Estado is not null) Estado.Value = texto;
        Engine.Log.Info($"demo: {texto}");
    }
}
