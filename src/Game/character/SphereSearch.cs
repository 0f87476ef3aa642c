/// <summary>
/// A sphere search that the characters and their weapons run every frame or step, into a kept buffer: the same
/// colliders in the same order as <see cref="Physics.OverlapSphere"/>, with no array made. A search that fills the
/// buffer, or one started while the buffer's last answer is still being read, asks for the whole list instead.
/// The answer is read inside a <c>using</c>, which gives the buffer back.
/// </summary>
public sealed class SphereSearch
{
    private readonly Collider?[] _kept;
    private bool _busy;

    public SphereSearch(int room) => _kept = new Collider?[room];

    // Made with the first search object (as a character is made), not at the first First: without this the runtime
    // makes the static buffer lazily, in whatever play frame first probes for a ladder below.
    static SphereSearch() { }

    public Found Find(Vector3 at, float radius, int layerMask)
    {
        if (!_busy)
        {
            int n = Physics.OverlapSphereNonAlloc(at, radius, _kept!, layerMask);
            if (n < _kept.Length)
            {
                _busy = true;
                return new Found(this, _kept!, n);
            }
            Array.Clear(_kept);
        }
        var all = Physics.OverlapSphere(at, radius, layerMask);
        return new Found(null, all, all.Length);
    }

    private static readonly Collider?[] s_first = new Collider?[1];

    /// <summary>The first collider <see cref="Physics.OverlapSphere"/> would list, or null.</summary>
    public static Collider? First(Vector3 at, float radius, int layerMask)
    {
        if (Physics.OverlapSphereNonAlloc(at, radius, s_first!, layerMask) == 0) return null;
        var first = s_first[0];
        s_first[0] = null;
        return first;
    }

    /// <summary>One search's colliders.</summary>
    public readonly ref struct Found
    {
        private readonly SphereSearch? _owner;
        private readonly Collider[] _items;

        internal Found(SphereSearch? owner, Collider[] items, int count)
        {
            _owner = owner;
            _items = items;
            Count = count;
        }

        public int Count { get; }
        public Collider this[int i] => _items.AsSpan(0, Count)[i];
        public ReadOnlySpan<Collider>.Enumerator GetEnumerator() => new ReadOnlySpan<Collider>(_items, 0, Count).GetEnumerator();

        public void Dispose()
        {
            if (_owner == null) return;
            Array.Clear(_items, 0, Count);
            _owner._busy = false;
        }
    }
}
