using DuasRodas.Game.bike;
using DuasRodas.Game.character;
using DuasRodas.Platform.Net;
using DuasRodas.Platform.Objects;

namespace DuasRodas.Game.rooms;

/// <summary>
/// Decides, once per copy of a player object, what runs: another player's copy loses its local controls and the object
/// carrying this component; the local player's own copy is put at a start location of the map, one per player of the
/// room while there are enough.
/// </summary>
public class View : Behaviour
{
    public NetworkView netView = null!;
    public MobileBehaviour? MobileBehaviour;
    public WalkBehaviourMobile? walkBehaviour;
    public AimBehaviourBasicMobile? AimBehaviourBasicMobile;
    public FlyBehaviourMobile? flyBehaviour;
    public subirmotoca? subirmotoca;
    public Transform? Oficina;
    public RiderAnimation[] riderAnimators = [];
    public Transform Player = null!;
    public Transform[] Locais = [];
    public int Range;

    protected override void Start()
    {
        if (!netView.IsMine)
        {
            foreach (var animator in riderAnimators)
                if (animator is not null) animator.Enabled = false;
            if (MobileBehaviour is not null) MobileBehaviour.Enabled = false;
            if (walkBehaviour is not null) walkBehaviour.Enabled = false;
            if (AimBehaviourBasicMobile is not null) AimBehaviourBasicMobile.Enabled = false;
            if (flyBehaviour is not null) flyBehaviour.Enabled = false;
            if (subirmotoca is not null) subirmotoca.Enabled = false;
            GameObject.SetActive(false);
            return;
        }
        if (Scene!.Find("Position-Online-Spanw") is { } spawns) Locais = [.. spawns.Transform.Children];
        if (Oficina is not null && Scene.Find("Spawn-Oficina") is { } workshop) Oficina.Position = workshop.Transform.Position;
        if (Locais.Length == 0) return;
        // Each player of the room has a start location of its own while there are enough: two players drawn to the
        // same place would stand inside each other's bikes. Past that, a random one.
        Range = netView.OwnerActorNumber > 0 && Engine.Services.Find<IRoomClient>()?.CurrentRoom?.Players.Count <= Locais.Length
            ? (netView.OwnerActorNumber - 1) % Locais.Length
            : (Engine.Services.Find<Random>() ?? Random.Shared).Next(0, Locais.Length);
        Player.Position = Locais[Range].Position;
        Player.Rotation = Locais[Range].Rotation;
    }
}
