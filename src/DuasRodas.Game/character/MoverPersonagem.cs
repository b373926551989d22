using System.Numerics;
using DuasRodas.Game.bike;
using DuasRodas.Platform.Objects;
using DuasRodas.Platform.Physics;

namespace DuasRodas.Game.character;

/// <summary>A plain keyboard-and-mouse mover for a networked character: world-axis walking and turning with the mouse.</summary>
public sealed class MoverPersonagem : Behaviour
{
    public float velocidade = 5f;
    public float sensibilidadeMouse = 2f;
    public INetworkIdentity? netView;
    internal Rigidbody? rb;

    protected override void Start()
    {
        rb = GetComponent<Rigidbody>();
        Engine.Input.SetCursorLock(true);
        // Without a network view the character is the local player's own.
        if (netView is null || netView.IsMine)
        {
            if (rb is not null) rb.IsKinematic = false;
        }
        else
        {
            if (rb is not null) rb.IsKinematic = true;
            Enabled = false;
        }
    }

    protected override void Update()
    {
        var input = Engine.Input;
        float h = input.GetAxis("Horizontal");
        float v = input.GetAxis("Vertical");
        if (rb is not null) rb.Velocity = new Vector3(h * velocidade, rb.Velocity.Y, v * velocidade);
        Transform.Rotate(0f, input.GetAxis("Mouse X") * sensibilidadeMouse, 0f);
    }
}
