using DuasRodas.Platform.Prefs;

namespace DuasRodas.Platform.Tests.Core;

/// <summary>A disk that can be filled up: writes through <see cref="Wrap"/> fail with "No space left on device" while <see cref="Full"/>.</summary>
internal sealed class FillingDisk
{
    public bool Full { get; set; }

    public Stream Wrap(Stream inner) => new DiskStream(this, inner);

    public static IOException NoSpace() => new("No space left on device", 28);

    private sealed class DiskStream(FillingDisk disk, Stream inner) : Stream
    {
        public override void Write(byte[] buffer, int offset, int count) => Write(buffer.AsSpan(offset, count));

        public override void Write(ReadOnlySpan<byte> buffer)
        {
            if (disk.Full) throw NoSpace();
            inner.Write(buffer);
        }

        public override void Flush()
        {
            if (disk.Full) throw NoSpace();
            inner.Flush();
        }

        protected override void Dispose(bool disposing)
        {
            if (disposing) inner.Dispose();
            base.Dispose(disposing);
        }

        public override bool CanRead => false;
        public override bool CanSeek => inner.CanSeek;
        public override bool CanWrite => true;
        public override long Length => inner.Length;
        public override long Position { get => inner.Position; set => inner.Position = value; }
        public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();
        public override long Seek(long offset, SeekOrigin origin) => inner.Seek(offset, origin);
        public override void SetLength(long value) => inner.SetLength(value);
    }
}

/// <summary>A clock moved by hand.</summary>
internal sealed class HandClock : TimeProvider
{
    private long _ticks;

    public override long TimestampFrequency => TimeSpan.TicksPerSecond;

    public override long GetTimestamp() => _ticks;

    public void Advance(TimeSpan by) => _ticks += by.Ticks;
}

/// <summary>The store's file operations with faults a test puts in: each hook, when set, throws what it returns for a path.</summary>
internal sealed class FaultyFiles : StoreFiles
{
    public Func<string, Exception?>? FailRead { get; set; }

    public Func<string, Exception?>? FailCreate { get; set; }

    public Func<string, string, Exception?>? FailRename { get; set; }

    /// <summary>The ids of the other processes that run.</summary>
    public HashSet<int> Running { get; } = [];

    public override bool IsRunning(int processId) => Running.Contains(processId);

    public override byte[] ReadAllBytes(string path) => FailRead?.Invoke(path) is { } e ? throw e : base.ReadAllBytes(path);

    public override FileStream Create(string path) => FailCreate?.Invoke(path) is { } e ? throw e : base.Create(path);

    public override void Replace(string from, string to)
    {
        if (FailRename?.Invoke(from, to) is { } e) throw e;
        base.Replace(from, to);
    }
}
