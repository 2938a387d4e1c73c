namespace HVCore;

/// <summary>
/// Subscribing to and unsubscribing from a handler list held in a field: the list is replaced in one atomic step,
/// as the compiler does for a plain event, so a raise always calls a whole list.
/// </summary>
internal static class HandlerList
{
    public static void Add<T>(ref T? list, T? handler) where T : Delegate
    {
        T? seen;
        do
        {
            seen = list;
        }
        while (Interlocked.CompareExchange(ref list, (T?)Delegate.Combine(seen, handler), seen) != seen);
    }

    public static void Remove<T>(ref T? list, T? handler) where T : Delegate
    {
        T? seen;
        do
        {
            seen = list;
        }
        while (Interlocked.CompareExchange(ref list, (T?)Delegate.Remove(seen, handler), seen) != seen);
    }
}
