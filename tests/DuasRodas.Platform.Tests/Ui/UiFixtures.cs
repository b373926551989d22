using System.Numerics;
using DuasRodas.Platform.Objects;

namespace DuasRodas.Platform.Tests.Ui;

/// <summary>A component with operations for controls to call; it writes down each call.</summary>
public sealed class MenuProbe : Behaviour
{
    public List<string> Calls = [];

    public void PlayGame() => Calls.Add("PlayGame");

    public void SetQualityLevel(int id) => Calls.Add($"SetQualityLevel({id})");

    public void Abrir(string what) => Calls.Add($"Abrir({what})");

    public void Volume(float v) => Calls.Add($"Volume({v})");

    public void Boom() => throw new InvalidOperationException("boom");
}

internal static class Touching
{
    /// <summary>Puts finger <paramref name="id"/> down at a point, runs a frame, lifts it, runs a frame.</summary>
    public static void Tap(this Rendering.SceneFixture f, Vector2 at, int id = 0)
    {
        f.Input.FingerDown(id, at);
        f.Step();
        f.Input.FingerUp(id);
        f.Step();
    }
}
