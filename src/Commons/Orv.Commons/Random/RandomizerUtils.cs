/*
 * Walks the list adding up weights and returns the first item whose running sum reaches the
 * target. The integer overload takes the target itself, the double overload a fraction of the
 * total weight.
 */
namespace Randomizer.Random.Utils;

/// <summary>Turns one drawn number into the choice of one item of a weighted list.</summary>
public static class RandomizerUtils
{
    public static T SelectWeightedElement<T>(IReadOnlyList<T> items, int randomValue, Func<T, int> weightSelector)
    {
        if (items.Count == 0) throw new InvalidOperationException("Sequence contains no elements");
        var running = 0;
        for (var i = 0; i < items.Count; i++)
        {
            var item = items[i];
            running = unchecked(running + weightSelector(item));
            // With weights 2, 3 and 5, values 1 to 2 pick the first item, 3 to 5 the second and 6
            // to 10 the third; larger values fall through to the last.
            if (running >= randomValue) return item;
        }
        return items[items.Count - 1];
    }

    public static T SelectWeightedElement<T>(IReadOnlyList<T> items, double randomValue, Func<T, double> weightSelector)
    {
        var total = 0.0;
        for (var i = 0; i < items.Count; i++) total += weightSelector(items[i]);
        // Written as a negation so that a NaN total is refused too; an empty list also ends here.
        if (!(total > 0)) throw new ArgumentException("Total weight must be positive");
        var target = total * randomValue;
        var running = 0.0;
        for (var i = 0; i < items.Count; i++)
        {
            var item = items[i];
            running += weightSelector(item);
            if (running >= target) return item;
        }
        return items[items.Count - 1];
    }
}
