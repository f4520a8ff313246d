// Shared by every feature, so it sits in the global namespace. The numbers are part of the saved
// record and of the authored data: never renumber a value.

/// <summary>Where the game is in its flow. Only some values are ever entered; NONE is the start value.</summary>
public enum GameState
{
    NONE = 0,
    START = 1,
    PLAY = 2,
    FINISH = 3,
    GAMEOVER = 4,
    TUTOR = 5,
    ToBOAT = 6,
    OnBOAT = 7,
    SHOP = 8,
    PREGAMEOVER = 9,
}
