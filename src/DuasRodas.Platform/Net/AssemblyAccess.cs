using System.Runtime.CompilerServices;

// The room service's tests drive this client through its internals too (raw sends, the
// in-process host's counters, the thread-less transport).
[assembly: InternalsVisibleTo("DuasRodas.RoomService.Tests")]

// The tests' in-process room service maps close reasons the way the real transport does.
[assembly: InternalsVisibleTo("DuasRodas.TestSupport")]
