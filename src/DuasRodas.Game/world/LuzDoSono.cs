/*
 * Drives screen, sun and sky colours from whether tela is active in the hierarchy, so it follows
 * the sleep without being called. Start stores the day's look, which every later blend begins from
 * or returns to. Update then runs one of two phases: night into dawn while tela shows, and dawn
 * back to day once it is gone.
 */
using DuasRodas.Platform.Math;
using DuasRodas.Platform.Objects;
using DuasRodas.Platform.Rendering;
using DuasRodas.Platform.Ui;

namespace DuasRodas.Game.world;

/// <summary>
/// The look of a night passing while the rider sleeps: the sleeping screen darkens in as the light dims, turns to a
/// dawn glow over its last seconds, and the rider wakes to a low warm sun that brightens back to the day's.
/// </summary>
public sealed class LuzDoSono : Behaviour
{
    public DormirAmanhecer? dormir;
    public Image? tela;
    public Light? sol;
    public float escurecer = 1.5f;
    public float amanhecerAntes = 2.5f;
    public float amanhecerDepois = 5f;
    public Color corNoite = new(0.02f, 0.03f, 0.08f, 0.93f);
    public Color corAurora = new(0.95f, 0.5f, 0.3f, 0.5f);
    public Color corSolAmanhecer = new(1f, 0.55f, 0.32f);
    public float intensidadeAmanhecer = 0.65f;
    public Color ceuAmanhecer = new(0.95f, 0.62f, 0.48f);
    public Color ambienteAmanhecer = new(0.78f, 0.52f, 0.44f);

    private Color _corDia;
    private float _intensidadeDia;
    private Color _ceuDia, _horizonteDia, _ambienteDia, _neblinaDia;
    /// <summary>
    /// Game time at which each phase began; a negative value means that phase is not running.
    /// </summary>
    private float _dormindoDesde = -1f;
    private float _acordouEm = -1f;

    protected override void Start()
    {
        var rs = Scene!.RenderSettings;
        (_ceuDia, _horizonteDia, _ambienteDia, _neblinaDia) = (rs.SkyColor, rs.HorizonColor, rs.AmbientSkyColor, rs.FogColor);
        if (sol is null) return;
        _corDia = sol.Color;
        _intensidadeDia = sol.Intensity;
    }

    // The sky and the ambient light at dawn (1) or in the day (0).
    private void Ceu(float amanhecer)
    {
        var rs = Scene!.RenderSettings;
        rs.SkyColor = Color.Lerp(_ceuDia, ceuAmanhecer, amanhecer);
        rs.HorizonColor = Color.Lerp(_horizonteDia, ceuAmanhecer, amanhecer);
        rs.AmbientSkyColor = Color.Lerp(_ambienteDia, ambienteAmanhecer, amanhecer);
        rs.FogColor = Color.Lerp(_neblinaDia, ceuAmanhecer, amanhecer);
    }

    protected override void Update()
    {
        if (tela is null) return;
        float agora = Engine.Time.GameTime;
        if (tela.GameObject.ActiveInHierarchy)
        {
            // True only in the first frame of a sleep; it also cancels a brightening still running
            // from the last one.
            if (_dormindoDesde < 0f)
            {
                _dormindoDesde = agora;
                _acordouEm = -1f;
                // The offer was taken: it would show through the dawn glow.
                dormir?.Painelconfirma?.SetActive(false);
            }
            float e = agora - _dormindoDesde;
            float total = dormir?.tempoDormindo ?? 8f;
            float noite = Mathx.Clamp01(e / MathF.Max(escurecer, 1e-3f));
            // Stays 0 until the last amanhecerAntes seconds, then climbs to 1. With a total of 8
            // and 2.5 before the end, it starts at 5.5 s and is 0.5 at 6.75 s.
            float aurora = Mathx.Clamp01((e - (total - amanhecerAntes)) / MathF.Max(amanhecerAntes, 1e-3f));
            var cor = Color.Lerp(corNoite, corAurora, aurora);
            tela.Color = cor.WithAlpha(cor.A * (aurora > 0f ? 1f : noite));
            if (sol is not null)
            {
                // Dims towards 0.1 as night falls, then hands over to the dawn intensity. At
                // aurora 1 only intensidadeAmanhecer is left, the value the brightening after
                // waking starts from, so the light does not jump.
                sol.Intensity = Mathx.Lerp(_intensidadeDia, 0.1f, noite) * (1f - aurora) + intensidadeAmanhecer * aurora;
                sol.Color = Color.Lerp(_corDia, corSolAmanhecer, aurora);
            }
            Ceu(aurora);
            return;
        }
        // First frame after tela goes: the sleep phase closes and the waking one starts from now.
        if (_dormindoDesde >= 0f)
        {
            _dormindoDesde = -1f;
            _acordouEm = agora;
        }
        if (_acordouEm < 0f || sol is null) return;
        float w = (agora - _acordouEm) / MathF.Max(amanhecerDepois, 1e-3f);
        // Writes the stored day values exactly, then ends the phase so later frames leave the
        // light alone.
        if (w >= 1f)
        {
            sol.Color = _corDia;
            sol.Intensity = _intensidadeDia;
            Ceu(0f);
            _acordouEm = -1f;
            return;
        }
        sol.Color = Color.Lerp(corSolAmanhecer, _corDia, w);
        sol.Intensity = Mathx.Lerp(intensidadeAmanhecer, _intensidadeDia, w);
        Ceu(1f - w);
    }
}
