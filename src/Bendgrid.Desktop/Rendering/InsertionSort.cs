namespace Bendgrid.Desktop;

internal static class InsertionSort
{
    /// <summary>
    /// Stable, and near O(n) on the nearly sorted lists that frames gather. List.Sort would wrap the
    /// comparer in a new delegate on every call.
    /// </summary>
    public static void Sort<T>(List<T> list, IComparer<T> order)
    {
        for (int i = 1; i < list.Count; i++)
        {
            T item = list[i];
            int j = i - 1;
            while (j >= 0 && order.Compare(list[j], item) > 0) { list[j + 1] = list[j]; j--; }
            list[j + 1] = item;
        }
    }
}
