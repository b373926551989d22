namespace DuasRodas.Game.progress;

/// <summary>
/// Money notices waiting to be shown, kept by the engine for the whole run: a change paid just before a scene load
/// (the police fine reloads the map) is still told on the screen of the scene that follows.
/// </summary>
public sealed class AvisosPendentes
{
    /// <summary>At most this many wait; older ones give way, so a burst of payments never piles up.</summary>
    public const int Maximo = 4;

    private readonly Queue<(int Valor, string Texto)> _fila = new();

    public int Count => _fila.Count;

    public void Adicionar(int valor, string texto)
    {
        if (_fila.Count == Maximo) _fila.Dequeue();
        _fila.Enqueue((valor, texto));
    }

    /// <summary>The notice to show now; it stays first until <see cref="Tirar"/>, so a scene load mid-notice shows it again.</summary>
    public bool TentarVer(out (int Valor, string Texto) aviso) => _fila.TryPeek(out aviso);

    /// <summary>The first notice has been shown its time.</summary>
    public void Tirar() => _fila.TryDequeue(out _);
}
