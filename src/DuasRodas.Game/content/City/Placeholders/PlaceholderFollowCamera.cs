using System.Numerics;
using DuasRodas.Platform.Math;
using DuasRodas.Platform.Objects;

namespace DuasRodas.Game.content.City.Placeholders;

/// <summary>
/// A stand-in riding camera: keeps behind and above its target, looking a little ahead of it. The bike's own
/// chase camera replaces it when the bike is swapped in.
/// </summary>
public sealed class PlaceholderFollowCamera : Behaviour
{
    public Transform? alvo;
    public float distancia = 6.5f;
    public float altura = 2.6f;
    public float suavidade = 0.25f;

    private float _vx, _vy, _vz;

    protected override void LateUpdate()
    {
        if (alvo is null) return;
        var atras = alvo.Forward;
        atras.Y = 0f;
        atras = Mathx.NormalizedOrZero(atras);
        if (atras == Vector3.Zero) atras = Vector3.UnitZ;
        var desejado = alvo.Position - atras * distancia + new Vector3(0f, altura, 0f);
        float dt = Engine.Time.DeltaTime;
        var p = Transform.Position;
        Transform.Position = new Vector3(
            SmoothDamp.Value(p.X, desejado.X, ref _vx, suavidade, dt),
            SmoothDamp.Value(p.Y, desejado.Y, ref _vy, suavidade, dt),
            SmoothDamp.Value(p.Z, desejado.Z, ref _vz, suavidade, dt));
        Transform.LookAt(alvo.Position + atras * 4f + new Vector3(0f, 1f, 0f));
    }
}
