namespace Furrow.Engine;

/// <summary>
/// The live drawable and audible components of the current world, for the back end to walk each frame without
/// searching the scene. Components join when added and leave when destroyed; inactive or disabled ones stay
/// listed and are skipped by the caller (check <c>isActiveAndEnabled</c> / <c>IsVisible</c>).
/// </summary>
public sealed class RenderRegistry
{
    public static RenderRegistry Current => World.Current.GetService(static () => new RenderRegistry());

    public LiveList<Renderer> Renderers { get; } = new();
    public LiveList<Camera> Cameras { get; } = new();
    public LiveList<Light> Lights { get; } = new();
    public LiveList<ParticleSystem> ParticleSystems { get; } = new();
    public LiveList<AudioSource> AudioSources { get; } = new();
    public LiveList<Animator> Animators { get; } = new();
}

/// <summary>Implemented by components kept in a <see cref="LiveList{T}"/>: the slot makes removal O(1).</summary>
public interface ILiveListMember
{
    int LiveListSlot { get; set; }
}

/// <summary>An unordered list with O(1) add and remove (the last item moves into the hole).</summary>
public sealed class LiveList<T> where T : class, ILiveListMember
{
    private readonly List<T> _items = new();

    public int Count => _items.Count;
    public T this[int index] => _items[index];

    /// <summary>The items as a span; valid until the list next changes.</summary>
    public ReadOnlySpan<T> AsSpan() => System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_items);

    public List<T>.Enumerator GetEnumerator() => _items.GetEnumerator();

    internal void Add(T item)
    {
        if (item.LiveListSlot >= 0) return;
        item.LiveListSlot = _items.Count;
        _items.Add(item);
    }

    internal void Remove(T item)
    {
        int i = item.LiveListSlot;
        if (i < 0 || i >= _items.Count || !ReferenceEquals(_items[i], item)) return;
        int last = _items.Count - 1;
        if (i != last)
        {
            _items[i] = _items[last];
            _items[i].LiveListSlot = i;
        }
        _items.RemoveAt(last);
        item.LiveListSlot = -1;
    }
}
