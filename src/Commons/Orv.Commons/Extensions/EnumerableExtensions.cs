/*
 * Picks, slices and shuffles sequences and lists, and replaces the first match in a string. Two
 * Shuffle methods exist: the one for IEnumerable yields a shuffled copy lazily, and the one for
 * IList reorders the list itself. The static type of the argument decides which is called, so a
 * variable's declared type changes the effect.
 */
namespace Orv.Extensions.Runtime;

/// <summary>Random picks and slices of sequences. The draws use the process's shared unseeded generator.</summary>
public static class EnumerableExtensions
{
    /// <summary>
    /// May enumerate the sequence twice, once to count and once to reach the element. An empty
    /// sequence gets index 0, and ElementAt then throws; RandomOrDefault returns default instead.
    /// </summary>
    public static T GetRandom<T>(this IEnumerable<T> enumerable)
    {
        var count = enumerable.Count();
        var index = System.Random.Shared.Next(0, Math.Max(count, 1));
        return enumerable.ElementAt(index);
    }

    public static T? RandomOrDefault<T>(this IReadOnlyList<T>? list)
    {
        if (list == null || list.Count == 0) return default;
        return list[System.Random.Shared.Next(0, list.Count)];
    }

    public static IEnumerable<T> Slice<T>(this IEnumerable<T> enumerable, int start, int count)
        => enumerable.Skip(start).Take(count);

    public static IEnumerable<T> GetFirstElements<T>(this IEnumerable<T> enumerable, int numberItems)
        => enumerable.Slice(0, numberItems);

    public static IEnumerable<T> GetLastElements<T>(this IEnumerable<T> enumerable, int numberItems)
    {
        var count = enumerable.Count();
        // With 5 elements and 2 wanted, this skips 3 and takes up to 5, which leaves the last 2.
        // If more are wanted than exist, the start is negative, Skip drops nothing and the whole
        // sequence comes back.
        return enumerable.Slice(count - numberItems, count);
    }

    public static IEnumerable<T> Shuffle<T>(this IEnumerable<T> enumerable)
    {
        // Checked outside the iterator, whose body runs only on enumeration; null therefore fails
        // at the call.
        ArgumentNullException.ThrowIfNull(enumerable);
        return ShuffleIterator(enumerable);
    }

    /// <summary>
    /// Copies the source at the first step and draws as items are requested, so each enumeration
    /// gives a fresh order and the source stays unchanged.
    /// </summary>
    private static IEnumerable<T> ShuffleIterator<T>(IEnumerable<T> source)
    {
        var buffer = source.ToList();
        for (var i = 0; i < buffer.Count; i++)
        {
            var j = System.Random.Shared.Next(i, buffer.Count);
            yield return buffer[j];
            // Slot i is never drawn again, so its item moves into the slot just used. From [a, b,
            // c] with j = 2, c is yielded and a moves to slot 2, leaving b and a.
            buffer[j] = buffer[i];
        }
    }
}

/// <summary>In-place shuffles and an unordered removal of lists.</summary>
public static class ListExtensions
{
    public static void Shuffle<T>(this IList<T> list)
    {
        var n = list.Count;
        while (n > 1)
        {
            // Drawn before n is lowered, so k can be the last open slot and an item may stay where
            // it is; every order needs that chance.
            var k = System.Random.Shared.Next(0, n);
            n--;
            (list[k], list[n]) = (list[n], list[k]);
        }
    }

    /// <summary>
    /// Returns the same list, not a copy, so that calls can be chained.
    /// </summary>
    public static List<T> ShuffleList<T>(this List<T> list)
    {
        ArgumentNullException.ThrowIfNull(list);
        Shuffle((IList<T>)list);
        return list;
    }

    /// <summary>Removes the first element equal to <paramref name="item"/> by moving the last element into its place.</summary>
    public static bool RemoveSwapBack<T>(this IList<T> list, T item)
    {
        var index = list.IndexOf(item);
        if (index < 0) return false;
        var last = list.Count - 1;
        // Filling the gap from the end avoids shifting the later elements, at the cost of their
        // order.
        if (index != last) list[index] = list[last];
        list.RemoveAt(last);
        return true;
    }
}

public static class StringExtensions
{
    /// <summary>
    /// An empty or null oldValue, or no match, returns the text as it is. A null newValue counts as
    /// empty, so the match is deleted.
    /// </summary>
    public static string? ReplaceFirst(this string? text, string? oldValue, string? newValue, StringComparison comparison)
    {
        if (string.IsNullOrEmpty(text) || string.IsNullOrEmpty(oldValue)) return text;
        var index = text.IndexOf(oldValue, comparison);
        if (index < 0) return text;
        return string.Concat(text.AsSpan(0, index), newValue, text.AsSpan(index + oldValue.Length));
    }
}
