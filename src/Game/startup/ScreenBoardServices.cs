using Tallyburst.Engine;

namespace Tallyburst;

/// <summary>
/// The board's services in the running game: the player data's (<see cref="DefaultBoardServices"/>), then the level
/// screen, the tasks, the pass and the piggy bank; the result windows are in their own part.
/// </summary>
public partial class ScreenBoardServices : DefaultBoardServices
{
    /// <summary>Opens the level screen (or brings the hidden one back) for a game of that type.</summary>
    public override void OpenLevelScreen(GameType type)
    {
        UIManager.Instance?.OpenUIWindow<CoreGameView>(null, false);
    }

    public override void UpdateCollectTaskNum(TargetType type, int count, int number) => TaskManager.Instance.UpdateCollectTaskNum((int)type, count, number);
    public override void UpdatePassScore(int score) => PassManager.Instance.UpdatePassScore(score);
    public override void OnClearGame() => PiggyBankProxy.Instance?.ResetCoinNumRecord();
}
