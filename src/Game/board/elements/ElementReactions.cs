using R3;
using Tallyburst.Engine;

namespace Tallyburst;

/// <summary>
/// How the board's elements react: to clears next to them (the neighbour rule here), to their own clears, to the
/// clear counters. One type over several files, a file per element family (elements/ for the obstacles,
/// creatures/ for the moving creatures). Every reaction changes the cell's data at once and records what undo needs;
/// the cell's view and <see cref="GameManager.Effects"/> show it; timed steps run on the game clock and act on the
/// cell as it is when they fire.
/// </summary>
public partial class ElementReactions : IElementReactions
{
    /// <summary>A flight to the target bar lasts this long; its landing refreshes the bar.</summary>
    public const float TARGET_FLIGHT_TIME = 0.7f;

    protected static GameManager Game => GameManager.Instance;
    protected static IBoardEffects Effects => Game.Effects;
    protected static IBoardServices Services => Game.Services;

    /// <summary>Runs <paramref name="step"/> after <paramref name="seconds"/> of game time, unless the game is reset first
    /// (its cells may hold the next level by then).</summary>
    protected static void After(float seconds, Action step) => Game.After(seconds, step);

    protected static void Sound(string path) => Game.SendNotification(NotiName.PLAY_SOUND, path);

    /// <summary>A sound that is not started again while it still plays ("play.sound.once").</summary>
    public static void SoundOnce(string path) => Game.SendNotification(NotiName.PLAY_SOUND_ONCE, new SoundParam(path));

    /// <summary>Records the cell's element progress in every stored undo step.</summary>
    protected static void Melt(NumGrid cell) => Services.HandleAllGridMelt(Game.GameType, cell);

    // ---- the neighbour rule ----

    /// <summary>
    /// The cells around a cleared cell react: own row at x-1, x+1, x, then the row above, then the row below, each
    /// cell once. The pair's first cell records whom it reached, so flower seeds and lotuses react once per pair.
    /// </summary>
    public void CheckAroundGrids(NumGrid grid, bool saveAroundGrids)
    {
        var board = Game.GridMatrix;
        var around = new List<NumGrid>(9);
        int y = grid.Y;
        if (y >= 0 && y < board.Count) FillAroundGrids(grid, board[y], around, false, false);
        if (y - 1 >= 0 && y - 1 < board.Count) FillAroundGrids(grid, board[y - 1], around, false, false);
        if (y + 1 >= 0 && y + 1 < board.Count) FillAroundGrids(grid, board[y + 1], around, false, false);

        var avoid = Game.avoidDoubleClearGridList;
        foreach (var n in around)
        {
            if (saveAroundGrids) avoid.Add(n);
            else if (avoid.Contains(n) && n.MainType is TargetType.FlowerSeed or TargetType.Lotus) continue;
            ReactToNeighbourClear(n, grid);
        }
    }

    private void ReactToNeighbourClear(NumGrid n, NumGrid cleared)
    {
        if (n.CoverPlacement.type == TargetType.Cloud) return;
        if (n.AdditionPlacement.type == TargetType.LadybirdLeaf) return;
        if (n.AdditionPlacement.type == TargetType.TopIce && n.AdditionPlacement.extra >= 1) { MeltTopIce(n); return; }
        if (n.CoverPlacement.type == TargetType.Leaf) { RemoveTopLeaf(n); return; }
        int extra = n.Placement.extra;
        switch (n.MainType)
        {
            case TargetType.Ice when extra >= 1: MeltIce(n); break;
            case TargetType.YellowCan when !n.Cleared: CheckYellowCan(n, cleared); break;
            case TargetType.GreenCan when !n.Cleared: CheckGreenCan(n, cleared); break;
            case TargetType.BlueCan when !n.Cleared: CheckBlueCan(n, cleared); break;
            case TargetType.Sunflower when extra >= 2: CollectSunflower(n); break;
            case TargetType.Dandelion when extra >= 1: CollectDandelion(n); break;
            case TargetType.FlowerSeed when extra >= 1: CollectFlowerSeed(n); break;
            case TargetType.Lotus when extra >= 2: CollectLotus(n); break;
        }
    }

    /// <summary>
    /// Appends the cells of <paramref name="row"/> at the cleared cell's columns x-1, x+1 and (unless excluded) x that
    /// hold something and are no stone; <paramref name="withCleared"/> keeps cleared cells too.
    /// </summary>
    public static void FillAroundGrids(NumGrid clearedGrid, List<NumGrid> row, List<NumGrid> aroundGrids, bool excludeCurX, bool withCleared)
    {
        int x = clearedGrid.X;
        Add(x - 1);
        Add(x + 1);
        if (!excludeCurX) Add(x);

        void Add(int c)
        {
            if (c < 0 || c >= NumGridRow.X_NUM || c >= row.Count) return;
            var cell = row[c];
            if (cell == null || cell.Value == -1 || (!withCleared && cell.Cleared) || cell.MainType == TargetType.Stone) return;
            if (!aroundGrids.Contains(cell)) aroundGrids.Add(cell);
        }
    }

    /// <summary>Cleared cells among the cells around <paramref name="checkGrid"/> (itself not counted).</summary>
    public int GetAroundGridsClearedCount(NumGrid checkGrid)
    {
        var board = Game.GridMatrix;
        var around = new List<NumGrid>(9);
        for (int y = checkGrid.Y - 1; y <= checkGrid.Y + 1; y++)
            if (y >= 0 && y < board.Count) FillAroundGrids(checkGrid, board[y], around, false, true);
        int n = 0;
        foreach (var c in around) if (c != checkGrid && c.Cleared) n++;
        return n;
    }

    /// <summary>Empties the layers a clear used up; the cell has done it already, nothing more here.</summary>
    public void AfterClearPlacementHandler(NumGrid cell) { }

    /// <summary>The game is reset: the cloud overlays go back to their pool, each once.</summary>
    public void OnReset()
    {
        foreach (var bases in mCloudKeyCloudBaseAdp.Values)
            foreach (var b in bases) Effects.RemoveCloudBase(b);
        mCloudKeyCloudBaseAdp.Clear();
    }

    // ---- flights to the target bar ----

    public void FlyToTarget(NumGrid cell, TargetType kind) => FlyToTarget(cell, kind, null);

    /// <summary>
    /// The element's picture flies to its target icon; on landing <paramref name="landed"/> runs, then the bar is
    /// refreshed ("update.special.target.view", which also runs the win check). No icon: nothing lands.
    /// </summary>
    public void FlyToTarget(NumGrid cell, TargetType kind, Action? landed)
    {
        if (kind is TargetType.YellowCan or TargetType.GreenCan or TargetType.BlueCan)
            Sound(Res.SND_BOTTLE_COLLECT);
        int extra = kind is TargetType.Leaf or TargetType.FlowerSeed or TargetType.Ladybird or TargetType.LadybirdIce ? cell.Value : -1;
        var target = new TargetEntity(kind, 0, extra);
        // the curtain first rolls down over the cell
        float delay = kind == TargetType.GrassCurtain ? GRASS_CURTAIN_ROLL_TIME : 0f;
        if (delay > 0f)
        {
            cell.View?.PlayElementEffect(cell, ElementEffect.GrassCurtainOpen);
            SoundOnce(Res.SND_GRASSCURTAIN);
            After(delay, () => Launch(cell, target, landed));
        }
        else Launch(cell, target, landed);
    }

    public void FlyNumberToTarget(NumGrid cell, int number) => Launch(cell, new TargetEntity(TargetType.Number, 0, number), null);

    private static void Launch(NumGrid cell, TargetEntity target, Action? landed)
    {
        if (!Effects.FlyToTarget(cell, target)) return;
        After(TARGET_FLIGHT_TIME, () =>
        {
            landed?.Invoke();
            Game.SendNotification(NotiName.UPDATE_SPECIAL_TARGET_VIEW, target);
        });
    }
}
