using System.Globalization;
using System.Numerics;
using DuasRodas.Game.Tests.Desktop;
using DuasRodas.Platform.Scenes;
using DuasRodas.Platform.Ui;

namespace DuasRodas.Game.Tests.EndToEnd;

/// <summary>
/// Plays the map as a player at the keyboard would, toward points of the street plan, and writes every key it presses
/// and every control it taps as input-script lines into the script being played. Each step is a sequence of frames:
/// the caller steps the game once per item. With a fixed frame time the lines, played again, ride the same path.
/// </summary>
internal sealed class SessionDriver(HeadlessRun run)
{
    private readonly HashSet<string> _held = [];
    private int _noted = -1;

    /// <summary>The lines written so far, comments included.</summary>
    public List<string> Lines { get; } = [];

    /// <summary>Every tenth of a second: where the bike or the rider was, for a failure's message.</summary>
    public List<string> Trace { get; } = [];

    public Scene Scene => run.Engine.ActiveScene;

    public double Now => run.Engine.Time.RealtimeSinceStartup;

    public bike.davidamotofisi Bike => Scene.FindFirst<bike.davidamotofisi>()!;

    public character.subirmotoca Rider => Scene.FindFirst<character.subirmotoca>(includeInactive: true)!;

    public bool OnScreen(string control) => run.Engine.EventSystem.FindControl(control) is not null;

    public void Comment(string text)
    {
        foreach (var line in text.Split('\n')) Lines.Add("# " + line);
    }

    public void Tap(string control) => Write("tap", control);

    public void Shot(string name) => Write("shot", name);

    public IEnumerable<bool> Wait(double seconds)
    {
        double end = Now + seconds;
        while (Now < end - 1e-6) yield return true;
    }

    public IEnumerable<bool> Until(Func<bool> done, double seconds, string what)
    {
        double end = Now + seconds;
        while (!done())
        {
            if (Now > end) throw new TimeoutException($"{what}: not within {seconds} s (at {Now:0.00} s)\n" + string.Join("\n", Trace.TakeLast(30)));
            yield return true;
        }
    }

    /// <summary>
    /// Rides through <paramref name="points"/> (x, z and the speed to hold towards each, m/s), steering with A and D
    /// towards the next point, W below the speed and S well above it; a point counts as passed once the bike is
    /// within 3 m of it or past the line across the route there. With <paramref name="stop"/> the bike brakes to a
    /// stop at the last point.
    /// </summary>
    public IEnumerable<bool> Ride((float X, float Z, float Speed)[] points, bool stop, double seconds = 90)
    {
        double end = Now + seconds;
        for (int i = 0; ;)
        {
            var b = Bike;
            var at = new Vector2(b.Transform.Position.X, b.Transform.Position.Z);
            var target = new Vector2(points[i].X, points[i].Z);
            bool last = i == points.Length - 1;
            float distance = Vector2.Distance(at, target);
            if (distance < (last ? 1.5f : 3f) || (!last && Vector2.Dot(at - target, new Vector2(points[i + 1].X, points[i + 1].Z) - target) > 0f))
            {
                if (last) break;
                i++;
                continue;
            }
            if (Now > end) throw new TimeoutException($"the bike did not reach ({target.X}, {target.Y}) within {seconds} s\n" + string.Join("\n", Trace.TakeLast(30)));
            var forward = b.Transform.Forward with { Y = 0f };
            forward = Vector3.Normalize(forward);
            float speed = Vector3.Dot(b.rb!.Velocity, forward);
            float turn = Wrap(Heading(target - at) - Heading(new Vector2(forward.X, forward.Z)));
            Hold("D", turn > 4f);
            Hold("A", turn < -4f);
            float wanted = points[i].Speed;
            if (last && stop) wanted = MathF.Min(wanted, MathF.Max(1.5f, distance * 0.6f));
            if (MathF.Abs(turn) > 45f) wanted = MathF.Min(wanted, 4f);
            Hold("W", speed < wanted - 0.3f);
            Hold("S", speed > wanted + 1.5f);
            Note($"bike at ({at.X:0.0}, {at.Y:0.0}) {speed:0.0} m/s towards point {i} ({target.X}, {target.Y})");
            yield return true;
        }
        foreach (var key in new[] { "W", "A", "D" }) Hold(key, false);
        if (!stop) yield break;
        while (Bike.rb!.Velocity.Length() > 0.4f)
        {
            Hold("S", true);
            yield return true;
        }
        Hold("S", false);
    }

    /// <summary>
    /// Walks (running with Shift when <paramref name="run"/>) through <paramref name="points"/> with W, A, S and D,
    /// which move the rider relative to the camera: each frame picks the keys nearest the way to the next point.
    /// </summary>
    public IEnumerable<bool> Walk((float X, float Z)[] points, bool run, double seconds = 60)
    {
        double end = Now + seconds;
        for (int i = 0; i < points.Length;)
        {
            var p = Rider.Transform.Position;
            var way = new Vector2(points[i].X - p.X, points[i].Z - p.Z);
            if (way.Length() < 0.8f)
            {
                i++;
                continue;
            }
            if (Now > end) throw new TimeoutException($"the rider did not reach ({points[i].X}, {points[i].Z}) within {seconds} s\n" + string.Join("\n", Trace.TakeLast(30)));
            var camera = Scene.FindFirst<character.MobileBehaviour>()!.playerCamera;
            var forward = Vector3.Normalize(camera.Forward with { Y = 0f });
            var right = new Vector3(forward.Z, 0f, -forward.X);
            var direction = Vector3.Normalize(new Vector3(way.X, 0f, way.Y));
            float ahead = Vector3.Dot(direction, forward), across = Vector3.Dot(direction, right);
            Hold("W", ahead > 0.38f);
            Hold("S", ahead < -0.38f);
            Hold("D", across > 0.38f);
            Hold("A", across < -0.38f);
            Hold("LeftShift", run);
            Note($"rider at ({p.X:0.0}, {p.Z:0.0}) towards point {i} ({points[i].X}, {points[i].Z})");
            yield return true;
        }
        foreach (var key in _held.ToList()) Hold(key, false);
    }

    /// <summary>Presses or lets go of <paramref name="key"/>, writing a line only when that changes.</summary>
    public void Hold(string key, bool down)
    {
        if (down ? _held.Add(key) : _held.Remove(key)) Write(down ? "down" : "up", key);
    }

    // Played at the next frame: the time is half a frame ahead, written as the script writes times.
    private void Write(string action, string name)
    {
        string line = (Math.Round(Now + run.FrameTime / 2.0, 2)).ToString("0.00", CultureInfo.InvariantCulture) + " " + action + " " + name;
        run.Append(line);
        Lines.Add(line);
    }

    private void Note(string what)
    {
        int tenth = (int)(Now * 10.0);
        if (tenth == _noted) return;
        _noted = tenth;
        Trace.Add($"{Now:0.00} s {what}");
    }

    private static float Heading(Vector2 d) => MathF.Atan2(d.X, d.Y) * 180f / MathF.PI;

    private static float Wrap(float degrees) => (degrees % 360f + 540f) % 360f - 180f;
}
