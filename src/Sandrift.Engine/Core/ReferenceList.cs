namespace Sandrift.Engine;

/// <summary>
/// List searches by identity. Destroyed engine objects all read as none, so they compare equal to one
/// another, and a plain <c>List.Remove</c> of one could take out another that is still waiting to go.
/// </summary>
internal static class ReferenceList
{
    public static int IndexOf<T>(List<T> list, T item) where T : class
    {
        for (int i = 0; i < list.Count; i++)
            if (ReferenceEquals(list[i], item)) return i;
        return -1;
    }

    public static bool Remove<T>(List<T> list, T item) where T : class
    {
        int i = IndexOf(list, item);
        if (i < 0) return false;
        list.RemoveAt(i);
        return true;
    }
}
