namespace HVGameplay;

/// <summary>Array edits that return the resulting array: a new one, except <see cref="Swap"/> and a
/// <see cref="Remove"/> that finds nothing, which return the source itself.</summary>
public static class ArrayExt
{
    public static T[] Add<T>(T[] source, T item)
    {
        var result = new T[source.Length + 1];
        source.CopyTo(result, 0);
        result[^1] = item;
        return result;
    }

    public static T[] AddRange<T>(T[] source, T[] items)
    {
        var result = new T[source.Length + items.Length];
        source.CopyTo(result, 0);
        items.CopyTo(result, source.Length);
        return result;
    }

    /// <summary>Index of the first element equal to <paramref name="item"/>, −1 when there is none.</summary>
    public static int IndexOf<T>(T[] source, T item)
    {
        var comparer = EqualityComparer<T>.Default;
        for (int i = 0; i < source.Length; i++)
        {
            if (comparer.Equals(source[i], item))
            {
                return i;
            }
        }
        return -1;
    }

    /// <summary>A copy one longer with a default slot at <paramref name="index"/>, clamped to [0, length − 1].
    /// The source must not be empty.</summary>
    public static T[] InsertAt<T>(T[] source, int index)
    {
        if (source.Length == 0)
        {
            throw new ArgumentException("Cannot insert into an empty array.", nameof(source));
        }
        index = Math.Clamp(index, 0, source.Length - 1);
        var result = new T[source.Length + 1];
        Array.Copy(source, 0, result, 0, index);
        Array.Copy(source, index, result, index + 1, source.Length - index);
        return result;
    }

    public static T[] Remove<T>(T[] source, T item)
    {
        int index = IndexOf(source, item);
        return index < 0 ? source : RemoveAt(source, index);
    }

    /// <summary>A copy without the element at <paramref name="index"/>, which must be valid.</summary>
    public static T[] RemoveAt<T>(T[] source, int index)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(index, source.Length);
        var result = new T[source.Length - 1];
        Array.Copy(source, 0, result, 0, index);
        Array.Copy(source, index + 1, result, index, source.Length - index - 1);
        return result;
    }

    /// <summary>The elements in order, each after its first appearance dropped.</summary>
    public static T[] RemoveDuplicates<T>(T[] source)
    {
        var result = new List<T>(source.Length);
        foreach (var item in source)
        {
            if (!result.Contains(item))
            {
                result.Add(item);
            }
        }
        return result.ToArray();
    }

    /// <summary>Up to <paramref name="length"/> elements from <paramref name="index"/> (in [0, data length]), cut at the end.</summary>
    public static T[] SubArray<T>(T[] data, int index, int length)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(index, data.Length);
        length = Math.Clamp(length, 0, data.Length - index);
        var result = new T[length];
        Array.Copy(data, index, result, 0, length);
        return result;
    }

    /// <summary>Exchanges two elements in place, both indices clamped into the array; returns the same array.</summary>
    public static T[] Swap<T>(T[] source, int index, int with)
    {
        if (source.Length == 0)
        {
            return source;
        }
        index = Math.Clamp(index, 0, source.Length - 1);
        with = Math.Clamp(with, 0, source.Length - 1);
        (source[index], source[with]) = (source[with], source[index]);
        return source;
    }
}
