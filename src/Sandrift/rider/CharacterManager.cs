using Sandrift.Core;

namespace Sandrift.Rider;

/// <summary>Which character rides, and its stats. Rigs, looks and selection come with the characters.</summary>
public class CharacterManager : Singleton<CharacterManager>
{
    /// <summary>The character of the current run.</summary>
    public static Character.Type currentCharacter = Character.Type.Teko;

    /// <summary>The rigs, indexed by <see cref="Character.Type"/>; may be empty until the characters have rigs.</summary>
    public Character[] characters = System.Array.Empty<Character>();

    static CharacterStats? loadedStats;
    static Character.Type loadedFor;
    // The enabled manager, kept here so the stats the rider reads many times a frame need no scene search.
    static CharacterManager? live;

    protected override void OnEnable() => live = this;

    protected override void OnDisable()
    {
        if (live == this) live = null;
    }

    /// <summary>The current rig, when the manager has one for the character.</summary>
    public static Character? currentCharacterScript
    {
        get
        {
            var m = live;
            int i = (int)currentCharacter;
            if (!m || i < 0 || i >= m!.characters.Length) return null;
            var c = m.characters[i];
            return c ? c : null;
        }
    }

    /// <summary>The current character's stats: its rig's, else its file under assets/characters/.</summary>
    public static CharacterStats currentCharacterStats
    {
        get
        {
            var rig = currentCharacterScript;
            if (rig != null && rig.characterStats != null) return rig.characterStats;
            if (loadedStats == null || loadedFor != currentCharacter)
            {
                loadedStats = CharacterStats.Load(currentCharacter);
                loadedFor = currentCharacter;
            }
            return loadedStats;
        }
    }
}
