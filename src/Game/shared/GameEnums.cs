/*
 * Separates normal levels from other types, and names a game's states.
 */
namespace Tallyburst;

public enum GameType
{
    None = -1,
    Normal = 0,
    Hard = 1,
    Event = 2,
}

public enum GameState
{
    None = 0,
    Init = 1,
    Running = 2,
    Lose = 3,
    Win = 4,
    ChallengeWin = 5,
}
