using DuasRodas.Platform.Objects;

namespace DuasRodas.Game.bike;

/// <summary>
/// The rider's trick figures on the bike, and the offline receiver of "OnManobras": it shows figure number
/// <c>Manobra</c> in place of the seated rider for <see cref="showTime"/> seconds, then the rider sits again.
/// </summary>
public sealed class TrickFigures : Behaviour, ITrickReceiver
{
    /// <summary>The seated rider, hidden while a figure shows.</summary>
    public GameObject? rider;

    /// <summary>The figures, one per trick.</summary>
    public GameObject?[] figures = [];

    public float showTime = 2.5f;

    /// <summary>The figure shown now, −1 for none.</summary>
    public int showing = -1;

    private float _until;

    public INetworkIdentity? TrickNetView => null;

    public void OnManobras(int Manobra)
    {
        if (Manobra < 0 || Manobra >= figures.Length) return;
        for (int i = 0; i < figures.Length; i++) figures[i]?.SetActive(i == Manobra);
        rider?.SetActive(false);
        showing = Manobra;
        _until = Engine.Time.GameTime + showTime;
    }

    protected override void Update()
    {
        if (showing < 0) return;
        var crash = GetComponent<scriptqueda>();
        // Getting off ends the figure at once: the rider is on foot now, not on the bike.
        bool gotOff = crash is { onBike: false };
        if (!gotOff && Engine.Time.GameTime < _until) return;
        foreach (var f in figures) f?.SetActive(false);
        // A rider thrown off stays hidden until the crash handling brings them back, and one who got off is on foot.
        if (crash is null || (!crash.dislodged && crash.onBike)) rider?.SetActive(true);
        showing = -1;
    }
}
