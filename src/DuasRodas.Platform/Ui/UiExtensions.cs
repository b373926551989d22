using System.Runtime.CompilerServices;
using DuasRodas.Platform.Loop;
using DuasRodas.Platform.Objects;

namespace DuasRodas.Platform.Ui;

/// <summary>The interface state that belongs to an engine.</summary>
public static class UiExtensions
{
    private static readonly ConditionalWeakTable<Engine, EventSystem> Systems = new();

    extension(Engine engine)
    {
        /// <summary>The engine's interface event system (made, and hooked into the interface step, on first use).</summary>
        public EventSystem EventSystem => Systems.GetValue(engine, static e => new EventSystem(e));
    }

    extension(Component component)
    {
        /// <summary>The object's interface rectangle (added when missing).</summary>
        public RectTransform RectTransform => component.GetComponent<RectTransform>() ?? component.GameObject.AddComponent<RectTransform>();
    }
}
