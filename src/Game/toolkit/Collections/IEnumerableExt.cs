namespace HVGameplay;

public static class IEnumerableExt
{
    /// <summary>Calls <paramref name="action"/> on each element, in order.</summary>
    public static void ForEach<T>(this IEnumerable<T> ie, Action<T> action)
    {
        foreach (var item in ie)
        {
            action(item);
        }
    }
}
