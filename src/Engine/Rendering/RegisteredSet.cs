namespace Searchlight.Engine;

/// <summary>
/// Components of one kind in the order they joined. Leaving is cheap and keeps that order (the slot is emptied,
/// and empty slots are closed up the next time the set is read), so a drawer reads the same order every frame for
/// the same scene however many cars came and went. Read with <see cref="Count"/> and then the indexer (no
/// enumerator, so reading every frame allocates nothing).
/// </summary>
public sealed class RegisteredSet<T> : IRegisteredSet where T : Component
{
    private readonly CallbackList m_items = new(CallbackKind.Registry);

    /// <summary>Members now, closing up the slots of those that left.</summary>
    public int Count => m_items.Count;

    /// <summary>The member at <paramref name="index"/>, in joining order; read <see cref="Count"/> first.</summary>
    public T this[int index] => (T)m_items[index];

    internal void Add(T c)
    {
        if (c.RegistrySlot < 0)
        {
            m_items.Add(c);
        }
    }

    internal void Remove(T c) => m_items.Remove(c);

    void IRegisteredSet.Add(Component c) => Add((T)c);

    void IRegisteredSet.Remove(Component c) => Remove((T)c);
}

/// <summary>A <see cref="RegisteredSet{T}"/> reached without knowing its kind.</summary>
internal interface IRegisteredSet
{
    void Add(Component c);

    void Remove(Component c);
}
