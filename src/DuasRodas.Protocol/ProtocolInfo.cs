namespace DuasRodas.Protocol;

/// <summary>
/// Fixed facts of the room protocol that server and client must agree on: its version, the
/// greeting that opens a connection, and the limits that every message is checked against.
/// </summary>
/// <remarks>
/// Raise <see cref="Version"/> whenever a message changes its fields or their order; the server
/// refuses a client whose version differs, so old clients fail clearly instead of misreading.
/// </remarks>
public static class ProtocolInfo
{
    /// <summary>The protocol version carried in every connection request.</summary>
    public const ushort Version = 5;

    /// <summary>The text that opens every connection request, so stray traffic is refused at once.</summary>
    public const string Greeting = "DuasRodas/salas";

    /// <summary>Longest nickname kept, in characters, after control characters are removed.</summary>
    public const int MaxNicknameLength = 24;

    /// <summary>Longest room name, in characters, after cleaning.</summary>
    public const int MaxRoomNameLength = 48;

    /// <summary>
    /// Longest room name as typed, in characters, before cleaning: what a request may carry so that
    /// the server can still read it and answer why the name is refused.
    /// </summary>
    public const int MaxRoomNameInputLength = MaxRoomNameLength * 4;

    /// <summary>Longest room password, in characters.</summary>
    public const int MaxPasswordLength = 64;

    /// <summary>Longest password a request may carry (so an over-long one is answered, not dropped as unreadable).</summary>
    public const int MaxPasswordInputLength = MaxPasswordLength * 4;

    /// <summary>Longest application identifier or game version, in characters.</summary>
    public const int MaxIdentifierLength = 64;

    /// <summary>
    /// Longest string argument of a replicated call (a chat line), in characters. The client
    /// refuses to send a longer one; the server refuses (and answers) a call that carries one.
    /// </summary>
    public const int MaxStringArgumentLength = 200;

    /// <summary>Longest string argument a call may carry and still be read (and answered) by the server.</summary>
    public const int MaxStringArgumentInputLength = MaxStringArgumentLength * 4;

    /// <summary>Longest replicated-call name, in characters.</summary>
    public const int MaxCallNameLength = 64;

    /// <summary>Most arguments of one replicated call.</summary>
    public const int MaxCallArguments = 16;

    /// <summary>
    /// Most custom properties of a room, "password" included when the room has one, and most
    /// lobby-listed names ("password" included).
    /// </summary>
    public const int MaxProperties = 16;

    /// <summary>Longest property key, in characters.</summary>
    public const int MaxPropertyKeyLength = 32;

    /// <summary>Longest string property value, in characters.</summary>
    public const int MaxPropertyStringLength = 128;

    /// <summary>Longest template name of a networked object, in characters.</summary>
    public const int MaxTemplateNameLength = 64;

    /// <summary>Most network views one networked object may carry.</summary>
    public const int MaxViewsPerObject = 32;

    /// <summary>Most values of instantiation data.</summary>
    public const int MaxInstantiationData = 16;

    /// <summary>Largest state record of one view in one stream update, in bytes.</summary>
    public const int MaxStreamRecordBytes = 400;

    /// <summary>Most view records in one stream message.</summary>
    public const int MaxStreamRecords = 64;

    /// <summary>
    /// Largest stream message, in bytes. Stream messages travel unreliable, each in one datagram,
    /// so they stay under the smallest datagram every network path carries.
    /// </summary>
    public const int MaxStreamMessageBytes = 480;

    /// <summary>
    /// View ids below this value belong to objects placed in a scene (shared by the whole room);
    /// the server hands out ids from this value upwards for networked objects.
    /// </summary>
    public const int FirstObjectViewId = 1000;

    /// <summary>Most combining marks kept after one base character; longer runs are cut.</summary>
    public const int MaxCombiningMarks = 2;

    /// <summary>
    /// How often a connected client that has sent nothing else says it is still there; the server
    /// drops a client it has not heard from for its idle time-out.
    /// </summary>
    public const int KeepAliveIntervalMs = 1000;

    /// <summary>
    /// How long the server keeps the place (actor, objects, kept calls) of a client whose connection dropped, unless
    /// the server is told otherwise; the client is told the server's value when it enters a room.
    /// </summary>
    public const int DefaultRejoinGraceMs = 30_000;

    /// <summary>How often a client whose connection dropped in a room tries to get its place back.</summary>
    public const int RejoinRetryIntervalMs = 1000;

    /// <summary>Bytes of a rejoin token.</summary>
    public const int RejoinTokenLength = 16;

    /// <summary>Longest server address a redirect names ("HOST:PORT"), in characters.</summary>
    public const int MaxServerAddressLength = 128;

    /// <summary>How many redirects a client follows for one create or join before it gives up.</summary>
    public const int MaxRedirects = 3;

    /// <summary>The name of the room property that marks a password-protected room.</summary>
    public const string PasswordProperty = "password";
}
