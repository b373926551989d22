using DuasRodas.Platform.Net;
using DuasRodas.Platform.Objects;

namespace DuasRodas.Game.progress.custom;

/// <summary>
/// The bike's optional part objects whose shown state the player object streams to the other clients: 31 flags in
/// this field order, each the part's own active flag (not counting its parents). A bike without a part leaves its
/// field empty; it is sent as hidden and a received flag for it is skipped.
/// </summary>
public class salvapecasonline : Behaviour, INetworkStateObserver
{
    public GameObject? escapamento_Original;
    public GameObject? escapamento_Modificado;
    public GameObject? escapamento_Modificado_300;
    public GameObject? escapamento_Modificado_4;
    public GameObject? motor_Original;
    public GameObject? motor_modificado;
    public GameObject? motor_modificadoNovo;
    public GameObject? motor_modificadoNovxre;
    public GameObject? tanque_Original;
    public GameObject? tanque_160;
    public GameObject? frente_Original;
    public GameObject? frente_start;
    public GameObject? frente_x300;
    public GameObject? alca_original;
    public GameObject? alca_esportiva;
    public GameObject? rabeta_original;
    public GameObject? rabeta_original2;
    public GameObject? rabeta_original3;
    public GameObject? retrovisor_original;
    public GameObject? paralama_original;
    public GameObject? bau_original;
    public GameObject? ferros_original;
    public GameObject? rodas_original;
    public GameObject? rodas_pegalinha;
    public GameObject? rodas_pegali2;
    public GameObject? rodas_origina3;
    public GameObject? bengala_original;
    public GameObject? bengala_xtt;
    public GameObject? bolha_original;
    public GameObject? protetor_original;
    public GameObject? cachorro_original;

    /// <summary>The field names in stream order (also the part objects' names in the bike templates).</summary>
    public static readonly string[] PartNames = ["escapamento_Original", "escapamento_Modificado", "escapamento_Modificado_300", "escapamento_Modificado_4", "motor_Original", "motor_modificado", "motor_modificadoNovo", "motor_modificadoNovxre", "tanque_Original", "tanque_160", "frente_Original", "frente_start", "frente_x300", "alca_original", "alca_esportiva", "rabeta_original", "rabeta_original2", "rabeta_original3", "retrovisor_original", "paralama_original", "bau_original", "ferros_original", "rodas_original", "rodas_pegalinha", "rodas_pegali2", "rodas_origina3", "bengala_original", "bengala_xtt", "bolha_original", "protetor_original", "cachorro_original"];

    /// <summary>The 31 part objects in stream order.</summary>
    public GameObject?[] Parts() =>
    [
        escapamento_Original,
        escapamento_Modificado,
        escapamento_Modificado_300,
        escapamento_Modificado_4,
        motor_Original,
        motor_modificado,
        motor_modificadoNovo,
        motor_modificadoNovxre,
        tanque_Original,
        tanque_160,
        frente_Original,
        frente_start,
        frente_x300,
        alca_original,
        alca_esportiva,
        rabeta_original,
        rabeta_original2,
        rabeta_original3,
        retrovisor_original,
        paralama_original,
        bau_original,
        ferros_original,
        rodas_original,
        rodas_pegalinha,
        rodas_pegali2,
        rodas_origina3,
        bengala_original,
        bengala_xtt,
        bolha_original,
        protetor_original,
        cachorro_original,
    ];

    /// <summary>Seconds after which unchanged parts are streamed again.</summary>
    public const double ResendSeconds = 1.0;

    private uint _sentParts;
    private double _sentAt = double.NegativeInfinity;

    /// <summary>Reads the next streamed value as a flag; false when it is not one.</summary>
    public delegate bool TryReadFlag(out bool value);

    /// <summary>The owner's side writes one flag per part, in stream order; every other copy reads them back.</summary>
    public void OnStreamState(NetStateStream stream)
    {
        if (stream.IsWriting)
        {
            // The parts change only in the workshop: the record goes when they change, and once a second besides, so
            // a room of riders does not carry 31 flags per bike at every stream update.
            uint shown = 0;
            var parts = Parts();
            for (int k = 0; k < parts.Length; k++)
                if (parts[k] is { ActiveSelf: true }) shown |= 1u << k;
            double now = Engine.Time.RealtimeSinceStartup;
            if (shown == _sentParts && now - _sentAt < ResendSeconds) return;
            _sentParts = shown;
            _sentAt = now;
            WriteParts(stream.Write);
        }
        else ReadParts(stream.TryRead);
    }

    /// <summary>The owner's side: one flag per part, in stream order (a missing part goes as hidden).</summary>
    public void WriteParts(Action<bool> write)
    {
        foreach (var p in Parts()) write(p is not null && p.ActiveSelf);
    }

    /// <summary>
    /// Another copy's side: takes the next 31 values and shows or hides each part. A value that is not a flag ends the
    /// reading there: the parts before it keep what was just applied, the rest keep their state. Returns how many were applied.
    /// </summary>
    public int ReadParts(TryReadFlag next)
    {
        var parts = Parts();
        for (int k = 0; k < parts.Length; k++)
        {
            if (!next(out bool shown)) return k;
            parts[k]?.SetActive(shown);
        }
        return parts.Length;
    }

    /// <summary>Fills the fields from the named children of <paramref name="bike"/> (searched at any depth).</summary>
    public void FindParts(Transform bike)
    {
        foreach (var f in typeof(salvapecasonline).GetFields())
        {
            if (f.FieldType != typeof(GameObject)) continue;
            f.SetValue(this, bike.FindDeep(f.Name)?.GameObject);
        }
    }
}
