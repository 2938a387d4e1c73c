namespace Searchlight.Engine;

/// <summary>
/// Components of one kind in the order they joined. Leaving is cheap and keeps that order: the slot is
/// emptied, and the empty slots are closed up the next time the set is read, so a drawer reads the same
/// order every frame for the same scene however many cars came and went. Read with <see cref="Count"/> and
/// the indexer (no enumerator, so reading every frame allocates nothing).
/// </summary>
public sealed class RegisteredSet<T> : IRegisteredSet where T : Component
{
    private readonly List<T?> m_items = new();
    private int m_holes;

    /// <summary>Members now, closing up the slots of those that left.</summary>
    public int Count
    {
        get
        {
            CloseHoles();
            return m_items.Count;
        }
    }

    /// <summary>The member at <paramref name="index"/>, in joining order; read <see cref="Count"/> first.</summary>
    public T this[int index] => m_items[index] ?? throw new InvalidOperationException("Read the count before the members.");

    internal void Add(T c)
    {
        if (c.RegistrySlot >= 0)
        {
            return;
        }
        c.RegistrySlot = m_items.Count;
        m_items.Add(c);
    }

    internal void Remove(T c)
    {
        int slot = c.RegistrySlot;
        if (slot < 0 || slot >= m_items.Count || !ReferenceEquals(m_items[slot], c))
        {
            return;
        }
        m_items[slot] = null;
        c.RegistrySlot = -1;
        m_holes++;
    }

    void IRegisteredSet.Add(Component c) => Add((T)c);

    void IRegisteredSet.Remove(Component c) => Remove((T)c);

    private void CloseHoles()
    {
        if (m_holes == 0)
        {
            return;
        }
        int kept = 0;
        for (int i = 0; i < m_items.Count; i++)
        {
            var c = m_items[i];
            if (c != null)
            {
                c.RegistrySlot = kept;
                m_items[kept++] = c;
            }
        }
        m_items.RemoveRange(kept, m_items.Count - kept);
        m_holes = 0;
    }
}

/// <summary>A <see cref="RegisteredSet{T}"/> reached without knowing its kind.</summary>
internal interface IRegisteredSet
{
    void Add(Component c);

    void Remove(Component c);
}
