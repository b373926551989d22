namespace DuasRodas.Bench.Rooms;

/// <summary>
/// The load of <see cref="RoomsLoadBench"/> while twenty hostile clients attack the server:
/// the normal players' figures under attack, and the process's memory.
/// </summary>
[Bench("rooms.hostile")]
internal static class RoomsHostileBench
{
    public static void Run(Report report) => RoomsLoadBench.RunLoad(report, hostile: true);
}
