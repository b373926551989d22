using DuasRodas.Platform.Objects;

namespace DuasRodas.Game.bike;

/// <summary>
/// For scenes without an on-foot rider (the test track): the get-off button parks the bike on its stand and the
/// next press takes it off again, through the crash handling's <c>onBike</c> flag.
/// </summary>
public sealed class StandToggle : Behaviour
{
    public scriptqueda? queda;

    public void SairdoCarro()
    {
        var q = queda ?? GetComponent<scriptqueda>();
        if (q is not null) q.onBike = !q.onBike;
    }
}
