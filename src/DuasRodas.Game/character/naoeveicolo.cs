using DuasRodas.Platform.Objects;
using DuasRodas.Platform.Physics;

namespace DuasRodas.Game.character;

/// <summary>A zone that shows a panel once the rider walks in; only the panel's close button hides it again.</summary>
public sealed class naoeveicolo : Behaviour
{
    public bool ToDentro;
    public GameObject Canvas1 = null!;

    protected override void Start() => Canvas1.SetActive(false);

    protected override void Update() => Canvas1.SetActive(ToDentro);

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.Tag == "Player") ToDentro = true;
    }

    public void sair() => ToDentro = false;
}
