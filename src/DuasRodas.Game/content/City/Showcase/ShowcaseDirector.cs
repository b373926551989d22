using System.Collections;
using System.Numerics;
using DuasRodas.Game.character;
using DuasRodas.Game.frontend;
using DuasRodas.Game.world;
using DuasRodas.Platform.Loop;
using DuasRodas.Platform.Objects;

namespace DuasRodas.Game.content.City.Showcase;

/// <summary>Sets a moment of the map up for a picture or a smoke run: a trip under way, or the police on the way.</summary>
public sealed class ShowcaseDirector : Behaviour
{
    public CityShowcase.Moment momento;
    public GameObject? moto;
    public levaentregaa? entregas;
    public subirmotoca? subir;

    protected override void Start() => StartCoroutine(Preparar());

    private IEnumerator Preparar()
    {
        if (moto is null) yield break;
        // The map begins on foot, and its first late step settles the cameras: get on after that.
        yield return null;
        subir?.EntrarnoCarro();
        // The picture is of the game, not of the first-time help.
        foreach (var ajuda in Scene!.FindAll<AjudaTeclas>()) ajuda.painel.SetActive(false);
        switch (momento)
        {
            case CityShowcase.Moment.Delivery when entregas is not null:
                entregas.Viagem();
                var destino = entregas.destino[entregas.num].Transform.Position;
                // On the street by the destination, 35 m short of it, facing it.
                var rua = destino with { Y = 0.05f, Z = destino.Z - CityLayout.SidewalkWidth / 2f - CityLayout.RoadWidth / 2f - CityLayout.LaneOffset };
                Colocar(rua - new Vector3(35f, 0f, 0f), Vector3.UnitX);
                break;
            case CityShowcase.Moment.Chase:
                StartCoroutine(ChamarPolicia());
                break;
            case CityShowcase.Moment.Pedestrians:
                StartCoroutine(OlharPedestre());
                break;
            case CityShowcase.Moment.Work:
                // At the kerb of the first work zone, facing along the street.
                Colocar(CityLayout.WorkZones[0] with { X = CityLayout.WorkZones[0].X + 1.5f, Y = 0.05f, Z = CityLayout.WorkZones[0].Z - 2f }, Vector3.UnitZ);
                break;
            case CityShowcase.Moment.Sleep:
                // Ridden into the park's shelter.
                Colocar(CityLayout.SleepSpot with { Y = CityLayout.KerbHeight + 0.05f, X = CityLayout.SleepSpot.X + 2f }, -Vector3.UnitX);
                break;
            case CityShowcase.Moment.Crash:
                StartCoroutine(Cair());
                break;
            case CityShowcase.Moment.Workshop:
                // In the middle of the bay, facing its back wall.
                Colocar(CityLayout.Workshop with { Y = CityLayout.KerbHeight + 0.05f }, Vector3.UnitZ);
                break;
        }
    }

    // A hit hard enough to throw the rider off, a moment after getting on.
    private IEnumerator Cair()
    {
        yield return new WaitForSeconds(0.5f);
        if (moto?.GetComponent<DuasRodas.Game.bike.scriptqueda>() is { } queda) queda.Impact(new Vector3(0f, 0f, queda.impactThreshold + 5f));
    }

    private IEnumerator ChamarPolicia()
    {
        Colocar(CityLayout.AlertZone.Centre with { Y = CityLayout.KerbHeight + 0.05f }, Vector3.UnitZ);
        yield return new WaitForSeconds(0.5f);
        // Up the street north of the station, facing back the way the police come.
        Colocar(new Vector3(CityLayout.Line(12) + CityLayout.LaneOffset, 0.05f, CityLayout.PoliceEntry.Z + 90f), -Vector3.UnitZ);
    }

    private IEnumerator OlharPedestre()
    {
        yield return new WaitUntil(() => Scene!.FindFirst<BotHuman>() is not null);
        yield return new WaitForSeconds(4f);
        var alvo = Scene!.FindFirst<BotHuman>()!.Transform;
        // Behind the first pedestrian on its sidewalk, looking along its way.
        var frente = alvo.Forward with { Y = 0f };
        frente = frente.LengthSquared() > 1e-4f ? Vector3.Normalize(frente) : Vector3.UnitZ;
        Colocar(alvo.Position - frente * 7f + new Vector3(0f, 0.05f, 0f), frente);
    }

    private void Colocar(Vector3 onde, Vector3 frente)
    {
        moto!.Transform.Position = onde;
        moto.Transform.Rotation = Platform.Objects.Transform.LookRotation(frente);
    }
}
