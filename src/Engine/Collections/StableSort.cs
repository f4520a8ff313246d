namespace Engine.Collections;

/// <summary>Sorts a short list in place by a key read from each item: equal keys keep their order, and nothing is allocated.</summary>
public static class StableSort
{
    public static void ByKey<T, TKey>(List<T> list, Func<T, TKey> key) where TKey : IComparable<TKey>
    {
        for (int i = 1; i < list.Count; i++)
        {
            var x = list[i];
            var k = key(x);
            int j = i - 1;
            while (j >= 0 && key(list[j]).CompareTo(k) > 0)
            {
                list[j + 1] = list[j];
                j--;
            }
            list[j + 1] = x;
        }
    }
}
