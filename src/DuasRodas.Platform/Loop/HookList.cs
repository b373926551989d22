using DuasRodas.Platform.Objects;

namespace DuasRodas.Platform.Loop;

/// <summary>
/// The behaviours that take one frame hook, in the order they were switched on. Safe to change
/// while it is walked: removed slots are skipped and compacted afterwards, added ones wait for the next walk.
/// </summary>
internal sealed class HookList(int slot)
{
    private Behaviour?[] _items = new Behaviour?[64];
    private int _count;
    private int _walking;
    private bool _holes;

    public int Count => _count;

    public void Add(Behaviour b)
    {
        if (b.Slots[slot] >= 0) return;
        if (_count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        b.Slots[slot] = _count;
        _items[_count++] = b;
    }

    public void Remove(Behaviour b)
    {
        int i = b.Slots[slot];
        if (i < 0) return;
        _items[i] = null;
        b.Slots[slot] = -1;
        _holes = true;
        if (_walking == 0) Compact();
    }

    public int BeginWalk()
    {
        _walking++;
        return _count;
    }

    public Behaviour? this[int index] => _items[index];

    public void EndWalk()
    {
        _walking--;
        if (_walking == 0 && _holes) Compact();
    }

    public void Clear()
    {
        for (int i = 0; i < _count; i++)
            if (_items[i] is { } b) b.Slots[slot] = -1;
        Array.Clear(_items, 0, _count);
        _count = 0;
        _holes = false;
    }

    private void Compact()
    {
        int w = 0;
        for (int r = 0; r < _count; r++)
        {
            var b = _items[r];
            if (b is null) continue;
            b.Slots[slot] = w;
            _items[w++] = b;
        }
        Array.Clear(_items, w, _count - w);
        _count = w;
        _holes = false;
    }
}
