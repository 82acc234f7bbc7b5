using R3;
using Tallyburst.Engine;

namespace Tallyburst;

/// <summary>
/// One ladybird's or ice ladybird's flight to a new cell: 0.9 s along its path (the ladybird then slows for 0.3 s),
/// turning to a newly chosen cell when its destination is cleared on the way, then landing and spreading leaves or
/// top ice around the new cell. The creature belongs to no cell while it flies; the board still names its old cell.
/// </summary>
internal sealed class CreatureFlight
{
    public const float PATH_SECONDS = 0.9f;
    public const float LADYBIRD_SETTLE = 0.3f;

    private readonly NumGrid mFrom;
    private readonly TargetType mKind;
    private readonly object? mFigure;
    private readonly int mGame;
    private NumGrid mTo;
    private IDisposable? mWatch;
    private IDisposable? mTimer;

    private CreatureFlight(NumGrid from, NumGrid to, TargetType kind)
    {
        mFrom = from;
        mTo = to;
        mKind = kind;
        mGame = GameManager.Instance.GameSerial;
        from.AttachLayer.Reset();
        mFigure = from.View?.TakeCreatureFigure(kind);
    }

    public static void Start(NumGrid from, NumGrid to, TargetType kind) => new CreatureFlight(from, to, kind).Fly();

    private static GameManager Game => GameManager.Instance;
    private bool GameGone => Game.GameSerial != mGame;

    private void Fly()
    {
        var game = Game;
        game.FlightTargets.Add(mTo);
        mFrom.View?.PlayCreatureFlight(mTo, mKind, mFigure, PATH_SECONDS);
        game.SendNotification(NotiName.PLAY_SOUND, Res.SND_LADYBIRD_FLY);
        mWatch = Observable.EveryUpdate().Subscribe(_ =>
        {
            if (GameGone) Stop();
            else if (mTo.Cleared) Reaim();
        });
        mTimer = Observable.Timer(TimeSpan.FromSeconds(PATH_SECONDS), EngineReactive.GameTime).Subscribe(_ =>
        {
            mWatch?.Dispose();
            if (mKind != TargetType.Ladybird) { Land(); return; }
            mTimer = Observable.Timer(TimeSpan.FromSeconds(LADYBIRD_SETTLE), EngineReactive.GameTime).Subscribe(_ => Land());
        });
    }

    private void Stop()
    {
        mWatch?.Dispose();
        mTimer?.Dispose();
        mWatch = mTimer = null;
        Game.FlightTargets.Remove(mTo);
    }

    // The destination went: a new one is chosen; with none left the creature goes back to the cell it came from.
    private void Reaim()
    {
        Stop();
        if (GameGone) return;
        var next = Game.FindPutAttachPlacementGrid();
        if (next == null)
        {
            LogManager.LogError("No cell left for the flying ", mKind, ": it returns to its cell");
            mTo = mFrom;
            Settle();
            return;
        }
        mTo = next;
        Fly();
    }

    private void Land()
    {
        Stop();
        if (GameGone) return;
        // Cleared, or taken by another creature meanwhile: fly on.
        if (mTo != mFrom && (mTo.Cleared || mTo.HasCreature)) { Reaim(); return; }
        Settle();
    }

    private void Settle()
    {
        var game = Game;
        mTo.ResumeAttachPlacement(new InitPlacementEntity(mTo.X, mTo.Y, mKind, -1), mFigure);
        if (mTo != mFrom) mFrom.View?.DetachCreature(mKind);
        if (mKind == TargetType.Ladybird) game.PutLeafGrids(mTo);
        else game.PutIceGrids(mTo);
    }
}
