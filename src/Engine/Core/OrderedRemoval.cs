namespace ShopYard.Engine.Core;

/// <summary>
/// Removal from a list kept in the order of an increasing number (creation order, registration order) by a binary
/// search on that number instead of a walk from the start: a scene load removes thousands of objects from such
/// lists one by one, and walking each list made that quadratic. The order of the rest is kept.
/// </summary>
internal static class OrderedRemoval
{
    public static bool Remove<T>(List<T> list, T item, Func<T, int> keyOf) where T : class
    {
        int key = keyOf(item);
        int lo = 0, hi = list.Count - 1;
        while (lo <= hi)
        {
            int mid = (lo + hi) >>> 1;
            int k = keyOf(list[mid]);
            if (k < key) lo = mid + 1;
            else if (k > key) hi = mid - 1;
            else if (ReferenceEquals(list[mid], item)) { list.RemoveAt(mid); return true; }
            else break;
        }
        // Not where its number says (numbers are unique, so the list was out of order): a plain search.
        return list.Remove(item);
    }
}
