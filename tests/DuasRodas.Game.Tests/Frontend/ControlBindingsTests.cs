/*
 * Checks the table that gives each action a key, a second key and a pad button, from its defaults
 * through rebinding and saving to the buttons and help text that show it. An input may serve one
 * action per context, and a refused change must leave the table as it was. The store tests work on
 * a real file in a temporary folder of their own. The screen tests get the bindings from the
 * engine before the scene is built, then change them and step once so the buttons catch up.
 */
using DuasRodas.Game.frontend;
using DuasRodas.Game.Tests.Progress;
using DuasRodas.Platform.Input;
using DuasRodas.Platform.Prefs;
using DuasRodas.Platform.Ui;

namespace DuasRodas.Game.Tests.Frontend;

public sealed class ControlBindingsTests : IDisposable
{
    /// <summary>
    /// A new name for each instance, so tests running side by side do not share a store.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "duasrodas-bindings-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Tests that save nothing to disk leave no folder to delete.
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    private string StorePath => Path.Combine(_dir, PreferencesStore.FileName);

    [Fact]
    public void The_defaults_give_every_input_to_one_action_of_each_context()
    {
        var b = new ControlBindings();
        foreach (var a in ControlBindings.Actions)
            foreach (var slot in Enum.GetValues<BindSlot>())
            {
                var key = b.Get(a.Id, slot);
                // An empty slot holds Key.None, which several actions may have at once, so it is
                // not a clash.
                if (key == Key.None) continue;
                Assert.True(b.ConflictFor(a, slot, key) is null, $"{a.Id} {slot} {key} clashes with {b.ConflictFor(a, slot, key)?.Id}");
                // The pad slot must hold a pad button and the two key slots must not.
                Assert.Equal(slot == BindSlot.Pad, ControlBindings.IsPad(key));
            }
        // Ids are what bindings are looked up and stored by, so a repeated one would make two
        // actions share an entry.
        Assert.Equal(ControlBindings.Actions.Count, ControlBindings.Actions.Select(a => a.Id).Distinct().Count());
    }

    /// <summary>
    /// The refusals are of three kinds: the input is taken by the named action, it comes from the
    /// wrong device for the slot, or the action does not exist. Only a conflict names another
    /// action.
    /// </summary>
    [Theory]
    [InlineData("Buzina", BindSlot.Key, Key.W, BindOutcome.Conflict, "Acelerar")]
    [InlineData("Buzina", BindSlot.Pad, Key.PadA, BindOutcome.Conflict, "Empinar")]
    [InlineData("Frente", BindSlot.AltKey, Key.Escape, BindOutcome.Conflict, "Pausa")]
    [InlineData("Ajuda", BindSlot.Key, Key.Space, BindOutcome.Conflict, "Pular")]
    [InlineData("Buzina", BindSlot.Key, Key.F12, BindOutcome.Conflict, "Captura")]
    [InlineData("Subir", BindSlot.Key, Key.T, BindOutcome.Conflict, "Viagem")]
    [InlineData("Viagem", BindSlot.Key, Key.F11, BindOutcome.Conflict, "TelaCheia")]
    [InlineData("Manobra4", BindSlot.Pad, Key.PadDown, BindOutcome.Conflict, "Dormir")]
    [InlineData("Buzina", BindSlot.Key, Key.PadB, BindOutcome.WrongDevice, null)]
    [InlineData("Buzina", BindSlot.Pad, Key.J, BindOutcome.WrongDevice, null)]
    [InlineData("Nada", BindSlot.Key, Key.J, BindOutcome.UnknownAction, null)]
    public void A_key_another_action_already_has_is_refused_and_nothing_changes(string id, BindSlot slot, Key key, BindOutcome outcome, string? with)
    {
        var b = new ControlBindings();
        int version = b.Version;
        Assert.Equal(outcome, b.TryBind(id, slot, key, out var conflict));
        Assert.Equal(with, conflict?.Id);
        // The version moves with a change to the table, so an equal number shows that the refusal
        // touched nothing.
        Assert.Equal(version, b.Version);
        // An unknown id has no default to compare with, so that row skips the check.
        if (outcome != BindOutcome.UnknownAction) Assert.Equal(ControlBindings.Action(id).Default(slot), b.Get(id, slot));
    }

    /// <summary>
    /// These are the cases near a conflict that must still pass: a key used in a context that never
    /// meets this one, an action's own key given again, and None, which empties the slot.
    /// </summary>
    [Theory]
    [InlineData("Pular", BindSlot.Key, Key.H)] // the horn's key, but the horn is only used riding
    [InlineData("Buzina", BindSlot.Key, Key.J)]
    [InlineData("Acelerar", BindSlot.Key, Key.W)] // its own key again
    [InlineData("Acelerar", BindSlot.AltKey, Key.None)]
    [InlineData("TelaCheia", BindSlot.Key, Key.F9)] // the program's own keys change like the others
    [InlineData("Captura", BindSlot.AltKey, Key.Home)]
    public void A_free_key_or_one_only_another_context_uses_is_bound(string id, BindSlot slot, Key key)
    {
        var b = new ControlBindings();
        Assert.Equal(BindOutcome.Bound, b.TryBind(id, slot, key, out _));
        Assert.Equal(key, b.Get(id, slot));
    }

    [Fact]
    public void A_saved_binding_is_used_after_a_restart_and_the_defaults_come_back_on_reset()
    {
        var prefs = new PreferencesStore(StorePath);
        var b = new ControlBindings();
        Assert.Equal(BindOutcome.Bound, b.TryBind("Buzina", BindSlot.Key, Key.J, out _));
        Assert.Equal(BindOutcome.Bound, b.TryBind("Acelerar", BindSlot.AltKey, Key.None, out _));
        // This puts the bindings into the preferences; the file is written by prefs.Save below,
        // and both are needed for them to outlast the program.
        b.Save(prefs);
        Assert.True(prefs.Save());

        // A second store on the same path reads the file afresh, which stands in for the restart.
        var again = ControlBindings.Load(new PreferencesStore(StorePath));
        Assert.Equal(Key.J, again.Get("Buzina", BindSlot.Key));
        Assert.Equal(Key.None, again.Get("Acelerar", BindSlot.AltKey));
        Assert.Equal(Key.W, again.Get("Acelerar", BindSlot.Key));
        // A cleared slot is stored as an empty text, not left out. A missing entry would mean the
        // default, and the second throttle key would come back on loading.
        Assert.Equal(["J", ""], new[] { prefs.GetString("Controle.Buzina.Tecla"), prefs.GetString("Controle.Acelerar.Tecla2") });

        again.ResetToDefaults();
        foreach (var a in ControlBindings.Actions)
            foreach (var slot in Enum.GetValues<BindSlot>())
                Assert.Equal(a.Default(slot), again.Get(a.Id, slot));
    }

    [Fact]
    public void A_store_edited_into_a_clash_or_a_name_that_is_no_key_keeps_a_playable_set()
    {
        var prefs = new PreferencesStore(StorePath);
        // The horn's stored W clashes with the throttle, so the horn falls back to H and the
        // throttle keeps W. The unknown name on the next line falls back to Space in the same way.
        prefs.SetString("Controle.Buzina.Tecla", "W"); // the throttle's key
        prefs.SetString("Controle.Pular.Tecla", "NãoÉTecla");
        var b = ControlBindings.Load(prefs);
        Assert.Equal(Key.W, b.Get("Acelerar", BindSlot.Key));
        Assert.Equal(Key.H, b.Get("Buzina", BindSlot.Key));
        Assert.Equal(Key.Space, b.Get("Pular", BindSlot.Key));
    }

    [Fact]
    public void The_help_lists_every_action_with_its_inputs_as_they_are_now()
    {
        var b = new ControlBindings();
        // Changed first, so the list is shown to read the current table and not the defaults.
        Assert.Equal(BindOutcome.Bound, b.TryBind("Voar", BindSlot.Key, Key.G, out _));
        // The filter splits the actions into riding and the rest, and the loop below looks for
        // each label in the list its context belongs to.
        string riding = AjudaTeclas.List(b, c => c == ControlContext.Riding);
        string rest = AjudaTeclas.List(b, c => c != ControlContext.Riding);
        foreach (var a in ControlBindings.Actions)
            Assert.Contains(a.Label + ":", a.Context == ControlContext.Riding ? riding : rest);
        // Keys come before the pad button, with " · " between them; a second key follows the first
        // after " / ", as in the throttle's line.
        Assert.Contains("Descer da moto: F · X", riding);
        Assert.Contains("Voar: G · Y", rest);
        Assert.Contains("Acelerar: W / ↑ · RT", riding);
    }

    [Theory]
    [InlineData("Viagem", "Viagem", "Iniciar entrega", Key.T, Key.PadUp)]
    [InlineData("foipego", "PagarMulta", "Pagar multa", Key.P, Key.PadRight)]
    [InlineData("dormim", "Dormir", "Dormir", Key.Z, Key.PadDown)]
    public void The_city_buttons_take_their_keys_from_the_bindings_and_name_them(string control, string action, string label, Key key, Key pad)
    {
        using var t = new MenuTestEngine();
        // Asked for before the scene is built, so the change made later goes to the same bindings
        // the buttons read.
        var bindings = ControlBindings.For(t.Engine);
        t.Load(scene => content.City.CityHud.Build(scene));
        // These buttons start hidden, so the search has to include inactive objects.
        var button = t.Engine.ActiveScene.Walk(includeInactive: true).First(g => g.Name == control).GetComponent<Button>()!;
        Assert.Equal([key, pad], button.Keys);
        Assert.Equal($"{label} ({key})", button.GetComponentInChildren<Text>(includeInactive: true)!.Value);

        Assert.Equal(BindOutcome.Bound, bindings.TryBind(action, BindSlot.Key, Key.G, out _));
        // Shown (the trip button in a work zone, the fine on an arrest, sleep at the shelter), it follows the change.
        for (var p = button.Transform; p is not null; p = p.Parent) p.GameObject.SetActive(true);
        // The button takes up the new key during a frame, not at the moment of binding. Only the
        // keyboard key changes; the pad button stays.
        t.Step();
        Assert.Equal([Key.G, pad], button.Keys);
        Assert.Equal($"{label} (G)", button.GetComponentInChildren<Text>(includeInactive: true)!.Value);
    }

    [Fact]
    public void The_riding_screen_takes_its_keys_from_the_bindings_and_follows_a_change()
    {
        using var t = new MenuTestEngine();
        var bindings = ControlBindings.For(t.Engine);
        // Bound before the riding screen exists, to show that the buttons start from the current
        // table and not from the defaults.
        Assert.Equal(BindOutcome.Bound, bindings.TryBind("Buzina", BindSlot.Key, Key.J, out _));
        content.Bikes.RidingHudParts? hud = null;
        t.Load(scene => hud = content.Bikes.RidingHud.Build(scene));
        t.Step();
        var horn = (Button)t.Engine.EventSystem.FindControl("OnplayHorn")!;
        Assert.Equal([Key.J, Key.PadY], horn.Keys);
        // The throttle's button has several inputs, so only the presence of the pad trigger is
        // checked.
        Assert.Contains(Key.PadRT, ((Button)t.Engine.EventSystem.FindControl("ForwardArrowButton")!).Keys);

        // Every pad button has an action: the fine's is freed for the horn.
        Assert.Equal(BindOutcome.Conflict, bindings.TryBind("Buzina", BindSlot.Pad, Key.PadRight, out _));
        // The order matters: the horn is refused while the fine still holds this button, and
        // accepted once that slot is emptied.
        Assert.Equal(BindOutcome.Bound, bindings.TryBind("PagarMulta", BindSlot.Pad, Key.None, out _));
        Assert.Equal(BindOutcome.Bound, bindings.TryBind("Buzina", BindSlot.Pad, Key.PadRight, out _));
        t.Step();
        Assert.Equal([Key.J, Key.PadRight], horn.Keys);
        Assert.NotNull(hud);
    }
}
