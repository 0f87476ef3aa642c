namespace Engine;

/// <summary>
/// Destroyed components of one type, kept to be put on again as new ones: for short behaviours made and destroyed
/// many times a minute (a push on a limb), each of which would otherwise be a new object. The type hands each one in
/// from its <c>OnDestroy</c> (<see cref="Keep"/>) and puts its own fields back to a new one's
/// (<see cref="IReusableComponent.ResetForReuse"/>) before it goes on again; the engine's state and the enabled flag
/// are reset here. A kept one is handed out only once the engine holds it nowhere (see
/// <see cref="Lifecycle.CanReuse"/>), oldest first, and goes on its object exactly as <c>AddComponent</c> puts a new
/// one, so the per-frame order and what <c>GetComponent</c> finds are those of a new component.
/// <para>A reference kept to a destroyed component may see it come back as another one: only for types whose
/// callers never hold them past their end.</para>
/// </summary>
public sealed class ComponentRecycler<T> where T : Component, IReusableComponent
{
    // with room for a fight's worth, made with the recycler (it grew as a fight's first pushes ended)
    private readonly Queue<(T component, int generation)> _kept = new(32);

    /// <summary>Components waiting to be put on again.</summary>
    public int Count => _kept.Count;

    /// <summary>Keeps a component being destroyed (call from its <c>OnDestroy</c>).</summary>
    public void Keep(T component) => _kept.Enqueue((component, Lifecycle.Generation));

    /// <summary>A kept component put on <paramref name="go"/> as a new one, or a new one when none can be yet.</summary>
    public T Take(GameObject go)
    {
        while (_kept.Count > 0)
        {
            var (c, generation) = _kept.Peek();
            var reuse = Lifecycle.CanReuse(c, generation);
            if (reuse == Lifecycle.Reuse.NotYet) break;
            _kept.Dequeue();
            if (reuse == Lifecycle.Reuse.Never) continue;
            c.ResetForReuse();
            Lifecycle.Revive(c, go);
            return c;
        }
        return go.AddComponent<T>();
    }
}

/// <summary>A component that can be put on again after its destruction (see <see cref="ComponentRecycler{T}"/>).</summary>
public interface IReusableComponent
{
    /// <summary>Puts every field back to what a new component of the type holds.</summary>
    void ResetForReuse();
}
