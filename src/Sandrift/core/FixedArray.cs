using Sandrift.Engine;

namespace Sandrift.Core;

/// <summary>
/// An array of fixed capacity with a count of used slots from index 0. It never grows: a full array
/// refuses new elements with an error line. <see cref="list"/> and <see cref="Length"/> are open so
/// that queries can write their results in place.
/// </summary>
public class FixedArray<T>
{
    /// <summary>The capacity, fixed at construction.</summary>
    public readonly int size;

    /// <summary>The number of elements in use, counted from index 0.</summary>
    public int Length;

    /// <summary>The backing storage, <see cref="size"/> slots long.</summary>
    public T[] list;

    public FixedArray(int newSize)
    {
        size = newSize < 0 ? 0 : newSize;
        list = new T[size];
        Length = 0;
    }

    /// <summary>The slot at <paramref name="index"/>, by reference so value elements can be edited in place.</summary>
    public ref T this[int index] => ref list[index];

    /// <summary>Appends the element, or logs an error and drops it when the array is full.</summary>
    public void Add(T element)
    {
        if (Length >= size)
        {
            Log.Error("[FixedArray] Cannot add new element, internal list is at maximum size.");
            return;
        }
        list[Length] = element;
        Length++;
    }

    /// <summary>Puts the element at <paramref name="index"/> and moves the later slots one place up.</summary>
    public void InsertAtIndex(T element, int index)
    {
        if (Length >= size)
        {
            Log.Error("[FixedArray] Cannot add new element, internal list is at maximum size.");
            return;
        }
        // An index past the counted elements would leave a hole of stale slots inside the count.
        if (index < 0 || index > Length)
        {
            Log.Error("[FixedArray] Cannot insert at index: " + index);
            return;
        }
        Length++;
        // The shift runs over the whole capacity; the last slot is free since Length was below size.
        for (int i = size - 1; i > index; i--) list[i] = list[i - 1];
        list[index] = element;
    }

    /// <summary>Drops the first <paramref name="newStartIndex"/> elements, moving the rest down to 0.</summary>
    public void ResetToIndex(int newStartIndex)
    {
        if (newStartIndex <= 0 || newStartIndex >= Length || Length <= 1)
        {
            Log.Warning("[FixedArray] Cannot reset array to index: " + newStartIndex);
            return;
        }
        int kept = Length - newStartIndex;
        for (int i = 0; i < kept; i++) list[i] = list[newStartIndex + i];
        Length -= newStartIndex;
    }
}
