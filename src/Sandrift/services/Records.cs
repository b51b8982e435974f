namespace Sandrift.Services;

/// <summary>Every recorded run, oldest first: the root of the records file.</summary>
[Serializable]
public class Records
{
    public List<Record> records = new();
}
