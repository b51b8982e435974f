namespace Sandrift.Core;

/// <summary>The game's states. The numbers are stored in designer data: never renumber.</summary>
public enum GameState
{
    None = 0,
    Intro = 1,
    TitleScreen = 2,
    Store = 3,
    CharacterSelect = 4,
    Gameplay = 5,
    Pause = 6,
    GameOver = 7,
    LevelUp = 8,
    EndOfRun = 9,
    Debug = 10,
    Capture = 11,
    Menu = 12,
    StoreEnd = 13,
    CharacterSelectEnd = 14,
    Equip = 15,
    PhotoMode = 16,
    RecordMenu = 17,
    Feedback = 18,
    TutorialMenu = 19,
    BiomeSelect = 20,
}
