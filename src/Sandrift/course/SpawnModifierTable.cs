namespace Sandrift.Course;

/// <summary>
/// The tagged methods of every class that has some, without run-time reflection: each class
/// registers its own table (rows in declaration order) from a module initializer. Lookup is by a
/// component's exact type, so a derived class lists only the rows it registers itself.
/// </summary>
public static class SpawnModifierTable
{
    static readonly Dictionary<System.Type, SpawnModifierRow[]> tables = new();

    /// <summary>Registers the rows of <paramref name="owner"/>; a second table for the same class replaces the first.</summary>
    public static void Register(System.Type owner, params SpawnModifierRow[] rows) => tables[owner] = rows;

    /// <summary>The rows declared by exactly <paramref name="type"/>, or none.</summary>
    public static SpawnModifierRow[]? For(System.Type type) => tables.TryGetValue(type, out var rows) ? rows : null;

    /// <summary>A row whose kinds are the single <paramref name="kind"/> with one parameter text (or none).</summary>
    public static SpawnModifierRow Row(string method, string description, SpawnModifier.Type kind, string? text, SpawnModifierInvoker invoke) =>
        new(method, description, new[] { kind }, text == null ? null : new[] { text }, invoke);
}
