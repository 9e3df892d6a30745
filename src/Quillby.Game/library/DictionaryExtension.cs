namespace Library.Extensions;

/// <summary>Dictionary operations that never fail on a present or missing key.</summary>
public static class DictionaryExtension
{
    /// <summary>Adds the pair, or replaces the value when the key is present.</summary>
    public static void AddSafe<TKey, TValue>(this IDictionary<TKey, TValue> dictionary, TKey key, TValue value) =>
        dictionary[key] = value;

    /// <summary>The key's value, or <paramref name="defValue"/> without adding it.</summary>
    public static TValue GetSafe<TKey, TValue>(this IDictionary<TKey, TValue> dictionary, TKey key, TValue defValue) =>
        dictionary.TryGetValue(key, out var value) ? value : defValue;

    /// <summary>
    /// A new dictionary with the same pairs in a random order: each entry gets a draw of a fresh generator and the
    /// entries are stably sorted by it. The result keeps that order when enumerated; <paramref name="source"/> is untouched.
    /// </summary>
    public static OrderedDictionary<TKey, TValue> Shuffle<TKey, TValue>(this IDictionary<TKey, TValue> source) where TKey : notnull
    {
        var random = new Random();
        var keyed = source.Select(entry => (Draw: random.Next(), Entry: entry)).ToList();
        var result = new OrderedDictionary<TKey, TValue>();
        foreach (var (_, entry) in keyed.OrderBy(static k => k.Draw)) result.Add(entry.Key, entry.Value);
        return result;
    }
}
