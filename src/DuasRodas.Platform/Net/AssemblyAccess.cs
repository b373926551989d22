using System.Runtime.CompilerServices;

// The room service's tests drive this client through its internals too (raw sends, the
// in-process host's counters, the thread-less transport).
[assembly: InternalsVisibleTo("DuasRodas.RoomService.Tests")]
