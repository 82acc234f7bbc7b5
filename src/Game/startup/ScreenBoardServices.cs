using Tallyburst.Engine;

namespace Tallyburst;

/// <summary>
/// The board's services in the running game: the level screen side lives here (opening it); the result windows add theirs in their own part of this class.
/// </summary>
public partial class ScreenBoardServices : DefaultBoardServices
{
    /// <summary>Opens the level screen (or brings the hidden one back) for a game of that type.</summary>
    public override void OpenLevelScreen(GameType type)
    {
        UIManager.Instance?.OpenUIWindow<CoreGameView>(null, false);
    }
}
