using System.Globalization;
using DuasRodas.Protocol;

namespace DuasRodas.Desktop.Online;

/// <summary>What the program reads at start about this computer's room service: its port, its name, whether the lobby searches the local network.</summary>
internal static class RoomServerChoice
{
    /// <summary>
    /// The port of this computer's service: 5055, or <c>DUASRODAS_LOCAL_ROOM_PORT</c> when set (so checks on a shared
    /// machine keep to a port of their own).
    /// </summary>
    public static int LocalPort() =>
        int.TryParse(Environment.GetEnvironmentVariable("DUASRODAS_LOCAL_ROOM_PORT"), NumberStyles.None, CultureInfo.InvariantCulture, out int port) && port is > 0 and < 65536
            ? port
            : LanDiscovery.ServicePort;

    /// <summary>False when <c>DUASRODAS_NO_LAN=1</c>: the lobby then asks nothing of the local network (checks on a shared machine).</summary>
    public static bool LanDiscoveryAllowed() => Environment.GetEnvironmentVariable("DUASRODAS_NO_LAN") != "1";

    /// <summary>The name the service answers discovery with.</summary>
    public static string ServiceName() => "DuasRodas em " + Environment.MachineName;
}
