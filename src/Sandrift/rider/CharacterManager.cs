namespace Sandrift.Rider;

/// <summary>Which character rides. Selection comes with the characters.</summary>
public static class CharacterManager
{
    /// <summary>The character of the current run.</summary>
    public static Character.Type currentCharacter = Character.Type.Teko;
}
