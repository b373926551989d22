using DuasRodas.Game.bike;
using DuasRodas.Game.progress;
using DuasRodas.Platform.Objects;
using DuasRodas.Platform.Ui;

namespace DuasRodas.Game.frontend;

/// <summary>
/// The riding speed readout in km/h when the player chose it: after the bike has written its speed (in metres per
/// second, the default), the readout and its unit are rewritten.
/// </summary>
public sealed class UnidadeVelocidade : Behaviour
{
    public davidamotofisi? moto;
    public Text? velocidade;
    public Text? unidade;

    private bool _kmh;
    private int _shown = -1;

    protected override void LateUpdate()
    {
        bool kmh = Engine.Prefs.GetInt(PrefKeys.SpeedKmh, 0) == 1;
        if (kmh != _kmh)
        {
            _kmh = kmh;
            _shown = -1;
            if (unidade is not null) unidade.Value = kmh ? "km/h" : "m/s";
        }
        if (!kmh || moto is null || velocidade is null || velocidade.Value == "0") return;
        int value = (int)MathF.Round(moto.currentSpeed * 3.6f, MidpointRounding.AwayFromZero);
        if (value == _shown && velocidade.Value == NumberText.Of(value)) return;
        _shown = value;
        velocidade.Value = NumberText.Of(Math.Clamp(value, 0, 999));
    }
}
