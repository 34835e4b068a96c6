using System.Globalization;
using System.Numerics;

namespace Tikora.Corventa;

public static partial class CVUtils
{
    /// <summary>"{ \n " + each entry as key + " : Id=" + value, one a line + "\n } \n ".</summary>
    public static string DictToString<TValue>(this IDictionary<string, TValue> dict)
    {
        ArgumentNullException.ThrowIfNull(dict);
        var entries = new List<string>(dict.Count);
        foreach (KeyValuePair<string, TValue> entry in dict)
        {
            entries.Add(entry.Key + " : Id=" + TextOf(entry.Value));
        }
        return "{ \n " + string.Join(Environment.NewLine, entries) + "\n } \n ";
    }

    /// <summary>"{ \n " + each item's text (a missing one as ""), one a line + "\n } \n".</summary>
    public static string ListToString<T>(this IEnumerable<T> list) => "{ \n " + Join(list, Environment.NewLine) + "\n } \n";

    /// <summary>The items' texts (a missing one as "") with "," between them.</summary>
    public static string ToCommaString<T>(this IEnumerable<T> list) => Join(list, ",");

    /// <summary>The items' texts (a missing one as "") with ";" between them.</summary>
    public static string ToSemiColonString<T>(this IEnumerable<T> list) => Join(list, ";");

    /// <summary>Runs <paramref name="action"/> on each element in order; the enumeration is released also when it raises.</summary>
    public static void CVDEach<T>(this IEnumerable<T> source, Action<T> action)
    {
        ArgumentNullException.ThrowIfNull(source);
        ArgumentNullException.ThrowIfNull(action);
        foreach (T item in source)
        {
            action(item);
        }
    }

    /// <summary>The last element, or the type's default when the list is empty.</summary>
    public static T? CVLastOrDefault<T>(this IList<T> list)
    {
        ArgumentNullException.ThrowIfNull(list);
        return list.Count == 0 ? default : list[list.Count - 1];
    }

    /// <summary>Shuffles the list in place (Fisher–Yates, a fresh generator each call).</summary>
    public static void CVShuffle<T>(this IList<T> list)
    {
        ArgumentNullException.ThrowIfNull(list);
        var random = new Random();
        int n = list.Count;
        while (n > 1)
        {
            int k = random.Next(n);
            n--;
            (list[k], list[n]) = (list[n], list[k]);
        }
    }

    /// <summary>The sum of the numbers as a single-precision float.</summary>
    public static float CVSum<T>(this IEnumerable<T> list)
        where T : INumberBase<T>
    {
        ArgumentNullException.ThrowIfNull(list);
        double sum = 0;
        foreach (T item in list)
        {
            sum += double.CreateTruncating(item);
        }
        return (float)sum;
    }

    private static string Join<T>(IEnumerable<T> items, string separator)
    {
        ArgumentNullException.ThrowIfNull(items);
        var texts = new List<string>();
        foreach (T item in items)
        {
            texts.Add(TextOf(item));
        }
        return string.Join(separator, texts);
    }

    private static string TextOf<T>(T value) => Convert.ToString(value, CultureInfo.InvariantCulture) ?? EMPTY_STR;
}
