using R3;
using Tallyburst.Engine;

namespace Tallyburst;

/// <summary>A cell's side of the creatures: entering, resuming after a load or an undo, leaving, flying, leaves.</summary>
public sealed partial class NumGrid
{
    /// <summary>The ladybird's entrance until it settles and drops its leaves.</summary>
    public const float LADYBIRD_ENTRANCE = 1f;
    /// <summary>The ice ladybird's arrival scaling; the top ice comes when it ends.</summary>
    public const float LADYBIRD_ICE_ENTRANCE = 0.5f;
    public const float LADYBIRD_LEAF_DISAPPEAR = 0.5f;
    /// <summary>The bubble's float away when it leaves after five clears.</summary>
    public const float BUBBLE_DISAPPEAR = 2.8f;
    /// <summary>A reset from undo lets a bubble still appearing finish its entrance this long.</summary>
    public const float BUBBLE_UNDO_RECYCLE_DELAY = 1.2f;

    private IDisposable? mBubbleDisposable;
    private List<object>? mPendingBubbles;

    /// <summary>True while a creature sits in the attach layer.</summary>
    public bool HasCreature => mAttachPlacement.type is TargetType.Bubble or TargetType.Ladybird or TargetType.LadybirdIce;

    // A creature written during play: the board names this cell as its creature's (a second ladybird or bubble
    // keeps its layer but is not the board's), and the ladybirds spread leaves or ice once they have arrived.
    private void CreatureEnters()
    {
        var game = Game;
        switch (mAttachPlacement.type)
        {
            case TargetType.LadybirdIce:
                game.LadybirdIceGrid = this;
                game.After(LADYBIRD_ICE_ENTRANCE, () =>
                {
                    if (mAttachPlacement.type == TargetType.LadybirdIce) game.PutIceGrids(this);
                });
                break;
            case TargetType.Ladybird:
                if (game.LadybirdGrid != null && game.LadybirdGrid != this) return;
                game.LadybirdGrid = this;
                game.After(LADYBIRD_ENTRANCE, () =>
                {
                    if (mAttachPlacement.type == TargetType.Ladybird) game.PutLeafGrids(this);
                });
                break;
            case TargetType.Bubble:
                game.BubbleGrid ??= this;
                break;
        }
    }

    /// <summary>
    /// Shows the creature again as it was, with no entrance and nothing spread around it: a restored game, or a
    /// ladybird landing with the figure that flew there.
    /// </summary>
    public void ResumeAttachPlacement(InitPlacementEntity attachPlacement, object? attachSpine)
    {
        mAttachPlacement = attachPlacement;
        if (!attachPlacement.IsValid()) return;
        var game = Game;
        switch (attachPlacement.type)
        {
            case TargetType.LadybirdIce: game.LadybirdIceGrid = this; break;
            case TargetType.Ladybird: game.LadybirdGrid = this; break;
            case TargetType.Bubble:
                if (game.BubbleGrid != null && game.BubbleGrid != this) return;
                game.BubbleGrid = this;
                break;
        }
        View?.ResumeAttachPlacement(this, attachSpine);
    }

    /// <summary>The creature an undo puts back: its entrance plays, but no leaves or ice are spread.</summary>
    public void ResetAttachPlacementInUndo(InitPlacementEntity attachPlacementEntity)
    {
        mAttachPlacement = attachPlacementEntity;
        if (!attachPlacementEntity.IsValid()) return;
        var game = Game;
        switch (attachPlacementEntity.type)
        {
            case TargetType.LadybirdIce: game.LadybirdIceGrid = this; break;
            case TargetType.Ladybird:
                if (game.LadybirdGrid != null) return;
                game.LadybirdGrid = this;
                break;
            case TargetType.Bubble:
                if (game.BubbleGrid != null) return;
                game.BubbleGrid = this;
                break;
            default: return;
        }
        View?.DisplayAttachPlacementInUndo(this);
    }

    // A reset from undo keeps an appearing bubble on screen a little longer: it is handed back later, the figure
    // taken now and not whatever the cell holds then. A later reset from undo restarts the wait.
    private void ResetCreatureView(bool fromUndo)
    {
        var view = View;
        if (view == null) return;
        if (fromUndo)
        {
            if (view.TakeAppearingBubble() is { } figure)
            {
                (mPendingBubbles ??= new List<object>(1)).Add(figure);
                mBubbleDisposable?.Dispose();
                mBubbleDisposable = Observable.Timer(TimeSpan.FromSeconds(BUBBLE_UNDO_RECYCLE_DELAY), EngineReactive.GameTime)
                    .Subscribe(_ => RecyclePendingBubbles(view));
            }
        }
        else RecyclePendingBubbles(view);
        view.ResetView(fromUndo);
    }

    private void RecyclePendingBubbles(INumGridView view)
    {
        mBubbleDisposable?.Dispose();
        mBubbleDisposable = null;
        if (mPendingBubbles == null) return;
        foreach (var figure in mPendingBubbles) view.RecycleBubble(figure);
        mPendingBubbles.Clear();
    }

    // ---- bubbles ----

    /// <summary>The bubble arrives here (the controller has made this cell its bubble cell).</summary>
    public void AddBubble()
    {
        mAttachPlacement = new InitPlacementEntity(x, y, TargetType.Bubble, -1);
        View?.DisplayPlacement(this, false);
        Game.SendNotification(NotiName.PLAY_SOUND, Res.SND_BUBBLE_APPEAR);
    }

    /// <summary>The bubble floats away after five clears; the controller then puts it on a new cell.</summary>
    public void BubbleDisappearAnim()
    {
        // A bubble already on its way out is not sent off twice.
        if (mAttachPlacement.type != TargetType.Bubble) return;
        mAttachPlacement.Reset();
        View?.PlayBubbleDisappear(BUBBLE_DISAPPEAR);
        var game = Game;
        game.After(BUBBLE_DISAPPEAR, () =>
        {
            game.ClearCountBubble = 0;
            View?.DetachCreature(TargetType.Bubble);
            game.MoveBubble();
        });
    }

    // ---- ladybirds ----

    /// <summary>The ladybird flies from here to <paramref name="newLadybirdGrid"/> and lays its leaves there.</summary>
    public void FlyToNewLadybirdGrid(NumGrid newLadybirdGrid) => CreatureFlight.Start(this, newLadybirdGrid, TargetType.Ladybird);

    public void PlayLadybirdIceMoveAnim() => View?.PlayLadybirdIceMoveAnim();

    /// <summary>The ice ladybird flies from here to <paramref name="newLadybirdIceGrid"/> and freezes the cells there.</summary>
    public void FlyToNewLadybirdIceGrid(NumGrid newLadybirdIceGrid) => CreatureFlight.Start(this, newLadybirdIceGrid, TargetType.LadybirdIce);

    // A leaf shown on this cell: the board counts it among the ladybird's leaves.
    private void LadybirdLeafComeout()
    {
        var leaves = Game.LadybirdLeafGrids;
        if (!leaves.Contains(this)) leaves.Add(this);
    }

    /// <summary>The leaf shrinks away; when it has gone the layer empties and full rows are removed.</summary>
    public void LadybirdLeafDisappearAnim(Action? callback)
    {
        View?.PlayLadybirdLeafDisappear(LADYBIRD_LEAF_DISAPPEAR);
        var game = Game;
        game.After(LADYBIRD_LEAF_DISAPPEAR, () =>
        {
            if (mAdditionPlacement.type == TargetType.LadybirdLeaf) mAdditionPlacement.Reset();
            callback?.Invoke();
            game.CheckRowClear(false);
        });
    }
}
