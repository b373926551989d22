/*
 * Stands in for the game's object factory, so tests can see which networked objects a client holds
 * and what reached their views. CreateObject builds one RecordingView per view id and files them
 * in Live under the object id; DestroyObject moves the id to Destroyed. The views then log
 * replicated calls and state reads, and write state through the delegate Writer gave them.
 */
using DuasRodas.Platform.Net;

namespace DuasRodas.RoomService.Tests.Support;

/// <summary>A networked-object factory that builds <see cref="RecordingView"/>s and remembers what it built and removed.</summary>
internal sealed class RecordingFactory : INetworkObjectFactory
{
    private readonly Dictionary<string, int> _templates;

    public RecordingFactory(params (string Name, int Views)[] templates)
    {
        // Throws when two templates share a name.
        _templates = templates.ToDictionary(t => t.Name, t => t.Views);
    }

    public Dictionary<int, RecordingView[]> Live { get; } = [];

    public List<int> Destroyed { get; } = [];

    /// <summary>What the owner's copies write into the stream, by view id.</summary>
    public Func<int, Action<NetStateStream>?> Writer { get; set; } = _ => null;

    /// <summary>
    /// An unknown template gives 0 rather than an exception.
    /// </summary>
    public int ViewCountOf(string templateName) => _templates.GetValueOrDefault(templateName);

    public IReadOnlyList<INetworkViewTarget> CreateObject(NetworkObjectInfo info)
    {
        var views = new RecordingView[info.ViewCount];
        for (int i = 0; i < views.Length; i++)
        {
            int viewId = info.ViewId(i);
            // Writer is asked once, here, so replacing it later affects only objects created
            // afterwards.
            views[i] = new RecordingView(viewId, info.IsMine, Writer(viewId));
        }
        Live[info.ObjectId] = views;
        return views;
    }

    public void DestroyObject(NetworkObjectInfo info)
    {
        Live.Remove(info.ObjectId);
        Destroyed.Add(info.ObjectId);
    }

    /// <summary>
    /// Throws unless exactly one live view has the id, so it also fails for a destroyed object's
    /// view.
    /// </summary>
    public RecordingView View(int viewId) =>
        Live.Values.SelectMany(v => v).Single(v => v.ViewId == viewId);
}

/// <summary>One copy of a network view: records the calls it receives and the state it reads.</summary>
internal sealed class RecordingView(int viewId, bool isMine, Action<NetStateStream>? write) : INetworkViewTarget
{
    public int ViewId { get; } = viewId;

    public bool IsMine { get; } = isMine;

    public List<(string Name, object[] Arguments, RoomPlayer? Sender)> Calls { get; } = [];

    public List<List<object>> StateRead { get; } = [];

    public bool StreamsState => true;

    public IEnumerable<string> CallNames => Calls.Select(c => c.Name);

    /// <summary>
    /// Copies the arguments, so the record doesn't depend on the caller's list staying unchanged.
    /// </summary>
    public void OnReplicatedCall(string name, IReadOnlyList<object> arguments, RoomPlayer? sender) =>
        Calls.Add((name, arguments.ToArray(), sender));

    public void OnStreamState(NetStateStream stream)
    {
        if (stream.IsWriting)
        {
            // A view without a writer leaves the stream untouched.
            write?.Invoke(stream);
            return;
        }
        var values = new List<object>();
        // Finds each value's type by trying one after another, relying on a failed TryRead to
        // leave the value in place. For 7 then 1.5f, the first pass fails on bool and takes the
        // int, and the second falls through to float. A value of another type ends the loop, which
        // would otherwise never finish.
        while (stream.HasMore)
        {
            if (stream.TryRead(out bool b))
                values.Add(b);
            else if (stream.TryRead(out int i))
                values.Add(i);
            else if (stream.TryRead(out float f))
                values.Add(f);
            else if (stream.TryRead(out string s))
                values.Add(s);
            else
                break;
        }
        // Added even when empty, so the count equals the number of reads.
        StateRead.Add(values);
    }
}
