using System.Collections;
using System.Numerics;
using DuasRodas.Platform.Loop;
using DuasRodas.Platform.Objects;

namespace DuasRodas.Game.world;

/// <summary>The pedestrian spawner: every few seconds, while below its maximum, a pedestrian at the start of a drawn block.</summary>
public sealed class playansa : Behaviour
{
    public GameObject[] Quarteirao = [];
    public GameObject[] prefabBotHuman = [];
    public int maxBots;
    public int tempoParaSpawn = 3;
    public int bots;

    protected override void Start()
    {
        StartCoroutine(SpawnBot());
    }

    private WaitForSeconds? _espera;

    private IEnumerator SpawnBot()
    {
        while (true)
        {
            // One wait kept and yielded again: the loop runs for the whole map and should not allocate every round.
            if (_espera is null || _espera.Seconds != tempoParaSpawn) _espera = new WaitForSeconds(tempoParaSpawn);
            yield return _espera;
            if (bots < maxBots) Criar();
            yield return null;
        }
    }

    private void Criar()
    {
        // Without templates or blocks, or with a block that has no waypoint, the draw below would index nothing.
        if (prefabBotHuman.Length == 0 || Quarteirao.Length == 0) return;
        int modelo = Sorteio.Range(Engine, 0, prefabBotHuman.Length);
        // The last block is drawn only when it is the only one: the range ends one short of the count.
        int q = Sorteio.Range(Engine, 0, Quarteirao.Length - 1);
        var bloco = Quarteirao[q];
        if (bloco.Transform.ChildCount == 0) return;
        var copia = Engine.Instantiate(prefabBotHuman[modelo], bloco.Transform.GetChild(0).Position, Quaternion.Identity);
        bots++;
        var bot = copia.GetComponent<BotHuman>();
        if (bot is null) return;
        bot.waypoints = new Transform?[bloco.Transform.ChildCount];
        bot.playansa = this;
        bot.Quarteirao = bloco;
    }
}
