namespace Hearth.Scenes;

/// <summary>
/// An ordered list that may change while it is being walked: additions wait for the next walk,
/// removals leave a hole that is swept out afterwards. Walking allocates nothing.
/// </summary>
internal sealed class BehaviourList
{
    private Behaviour?[] _items = new Behaviour?[64];
    private int _count;
    private int _holes;
    private int _walking;

    public int Count => _count - _holes;

    public void Add(Behaviour b)
    {
        if (_count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        _items[_count++] = b;
    }

    public void Remove(Behaviour b)
    {
        for (var i = _count - 1; i >= 0; i--)
        {
            if (!ReferenceEquals(_items[i], b)) continue;
            _items[i] = null;
            _holes++;
            if (_walking == 0) Compact();
            return;
        }
    }

    public void ForEach(Action<Behaviour> action, World world)
    {
        _walking++;
        try
        {
            var n = _count;
            for (var i = 0; i < n; i++)
            {
                var b = _items[i];
                if (b == null || !b.EnabledCallbackDone || !b.StartCalled) continue;
                try { action(b); }
                catch (Exception e) { world.LogHookFault(b, e); }
            }
        }
        finally
        {
            _walking--;
            if (_walking == 0 && _holes > 0) Compact();
        }
    }

    private void Compact()
    {
        var w = 0;
        for (var r = 0; r < _count; r++)
            if (_items[r] != null) _items[w++] = _items[r];
        for (var i = w; i < _count; i++) _items[i] = null;
        _count = w;
        _holes = 0;
    }
}
