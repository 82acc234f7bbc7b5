using R3;
using Tallyburst.Engine;

namespace Tallyburst;

/// <summary>
/// Yellow, green and blue cans take in the numbers cleared next to them. A full can flies to the bar and leaves an
/// empty cell; a full green can first grows grass on other cells, a full blue can first freezes the cells around it.
/// </summary>
public partial class ElementReactions
{
    /// <summary>The counter text changes when the number has flown in.</summary>
    public const float CAN_ABSORB_TIME = 1.0f;
    /// <summary>Each absorption ends with the can's end check.</summary>
    public const float CAN_END_CHECK_TIME = 1.5f;
    /// <summary>A full blue can shows its ice spreading before it freezes its neighbours.</summary>
    public const float BLUE_CAN_FREEZE_DELAY = 0.8f;
    public const float ICE_FREEZE_DELAY = 1.0f;
    public const float ICE_RECOUNT_DELAY = 1.1f;
    public const float GRASS_TRAIL_TIME = 1.5f;

    private readonly HashSet<NumGrid> mFinishingBlueCans = new();

    public void CheckYellowCan(NumGrid can, NumGrid suctionGrid) => Absorb(can, suctionGrid, TargetType.YellowCan);
    public void CheckGreenCan(NumGrid can, NumGrid suctionGrid) => Absorb(can, suctionGrid, TargetType.GreenCan);
    public void CheckBlueCan(NumGrid can, NumGrid suctionGrid) => Absorb(can, suctionGrid, TargetType.BlueCan);

    private void Absorb(NumGrid can, NumGrid suctionGrid, TargetType kind)
    {
        if (can.MainType != kind) return;
        if (kind != TargetType.GreenCan && can.Cleared) return;
        // a cleared cell whose number is already gone has nothing to give
        if (suctionGrid.Value == -1) return;
        can.View?.PlayCanAbsorb(can, suctionGrid);
        can.CanNum++;
        if (kind != TargetType.GreenCan && can.CanNum >= can.Placement.extra && !can.Cleared)
        {
            can.Cleared = true;
            if (kind == TargetType.YellowCan) Game.UpdateYellowCanTarget();
            else Game.UpdateBlueCanTarget();
        }
        After(CAN_ABSORB_TIME, () => { if (can.MainType == kind) can.ApplyCanProgress(); });
        After(CAN_END_CHECK_TIME, () =>
        {
            switch (kind)
            {
                case TargetType.YellowCan: EndYellowCan(can); break;
                case TargetType.BlueCan: EndBlueCan(can); break;
                case TargetType.GreenCan: EndGreenCan(can); break;
            }
        });
    }

    private static bool IsFull(NumGrid can, TargetType kind) =>
        can.MainType == kind && can.CanNum != 0 && can.CanNum >= can.Placement.extra;

    /// <summary>The can's cell becomes empty and stays empty through undo; full rows may go.</summary>
    private void FinishCan(NumGrid can, TargetType kind)
    {
        can.CanNum = 0;
        can.MainLayer.Reset();
        can.RefreshPlacementView();
        FlyToTarget(can, kind);
        can.Value = -1;
    }

    private void EndYellowCan(NumGrid can)
    {
        if (!IsFull(can, TargetType.YellowCan)) return;
        Game.RecordSpecialUndoStep(can, null);
        FinishCan(can, TargetType.YellowCan);
        Game.CheckRowClear(false);
    }

    private void EndBlueCan(NumGrid can)
    {
        if (!IsFull(can, TargetType.BlueCan) || !mFinishingBlueCans.Add(can)) return;
        Game.RecordSpecialUndoStep(can, null);
        can.View?.PlayElementEffect(can, ElementEffect.IceSpread);
        After(BLUE_CAN_FREEZE_DELAY, () =>
        {
            mFinishingBlueCans.Remove(can);
            if (can.MainType != TargetType.BlueCan) return;
            GenerateIceGridAround(can);
            FinishCan(can, TargetType.BlueCan);
            Game.CheckRowClear(false);
        });
    }

    private void EndGreenCan(NumGrid can)
    {
        if (can.MainType != TargetType.GreenCan || can.CanNum < can.Placement.extra || can.Cleared) return;
        int grassCount = (can.Placement.extra + 1) / 2;
        Game.RecordSpecialUndoStep(can, null);
        Services.LockTouch();
        can.Cleared = true;
        var picked = GenPutNewGrassGrids(grassCount, can);
        foreach (var cell in picked)
        {
            cell.IsWillPuttingGrass = true;
            Effects.FlyGrassTrail(can, cell);
        }
        int residue = grassCount - picked.Count;
        for (int i = 0; i < residue; i++) Effects.FlyGrassTrail(can, null);
        int serial = Game.GameSerial;
        Observable.Timer(TimeSpan.FromSeconds(GRASS_TRAIL_TIME), EngineReactive.GameTime).Subscribe(_ =>
        {
            // the lock is released even when the game was left before the grass landed
            if (serial != Game.GameSerial) { Services.ForceUnlockTouch(); return; }
            Game.UpdateGrassTarget(residue);
            Game.SendNotification(NotiName.UPDATE_SPECIAL_TARGET_VIEW, new TargetEntity(TargetType.Grass, 0, 0));
            if (can.MainType == TargetType.GreenCan)
            {
                Game.UpdateGreenCanTarget();
                FinishCan(can, TargetType.GreenCan);
            }
            PutGrass(picked, grassCount);
            Game.CheckRowClear(false);
            Services.ForceUnlockTouch();
        });
    }

    // ---- spreading ----

    /// <summary>
    /// Cells within <paramref name="distance"/> rings of the centre that can take new top ice, ring by ring (top and
    /// bottom edges, left and right edges, then the corners). Rings are clamped to the board, so a cell near an edge
    /// may appear twice.
    /// </summary>
    public static List<NumGrid> GetGridsAround(NumGrid centerGrid, int distance)
    {
        var result = new List<NumGrid>();
        int x = centerGrid.X, y = centerGrid.Y;
        int lastRow = Game.ExistRows() - 1;
        for (int i = 1; i <= distance; i++)
        {
            int left = Math.Max(x - i, 0), right = Math.Min(x + i, 8);
            int top = Math.Max(y - i, 0), bottom = Math.Min(y + i, lastRow);
            for (int c = left + 1; c <= right - 1; c++) Take(top, c);
            for (int c = left + 1; c <= right - 1; c++) Take(bottom, c);
            for (int r = top + 1; r <= bottom - 1; r++) Take(r, left);
            for (int r = top + 1; r <= bottom - 1; r++) Take(r, right);
            Take(top, left);
            Take(top, right);
            Take(bottom, left);
            Take(bottom, right);
        }
        return result;

        void Take(int r, int c)
        {
            var cell = Game.GetGrid(r, c);
            if (cell == null || cell.Cleared || cell.Value < 1) return;
            if (cell.AttachPlacement.type is TargetType.Bubble or TargetType.Ladybird) return;
            var add = cell.AdditionPlacement;
            if (add.type == TargetType.LadybirdLeaf || (add.type == TargetType.TopIce && add.extra >= 1)) return;
            var main = cell.Placement;
            if (main.type is TargetType.None or TargetType.Grass or TargetType.Sunflower
                || (main.type == TargetType.Ice && main.extra < 1) || add.type == TargetType.TopIce)
                result.Add(cell);
        }
    }

    /// <summary>A full blue can freezes the cells within two rings of it, a second after their ice appears.</summary>
    public void GenerateIceGridAround(NumGrid? blueCanGrid)
    {
        if (blueCanGrid == null) return;
        var cells = GetGridsAround(blueCanGrid, 2);
        if (cells.Count == 0) return;
        Sound(Res.SND_BLUECAN_FREEZE);
        foreach (var cell in cells)
        {
            cell.View?.PlayElementEffect(cell, ElementEffect.ProduceIce);
            After(ICE_FREEZE_DELAY, () =>
            {
                if (cell.Cleared || cell.Value < 1) return;
                var main = cell.Placement;
                var add = cell.AdditionPlacement;
                if (main.type is TargetType.None or TargetType.Grass or TargetType.Sunflower
                    || (main.type == TargetType.Ice && main.extra < 1)
                    || (add.type == TargetType.TopIce && add.extra < 1))
                    cell.AdditionPlacement = new InitPlacementEntity(cell.X, cell.Y, TargetType.TopIce, 1);
            });
        }
        After(ICE_RECOUNT_DELAY, () => Game.SendNotification(NotiName.UPDATE_CLEARABLE_PAIRS));
    }

    /// <summary>
    /// At most <paramref name="grassCount"/> cells for a green can's grass: first among the visible rows within six
    /// rows of the can, then anywhere on the board; shuffled.
    /// </summary>
    public static List<NumGrid> GenPutNewGrassGrids(int grassCount, NumGrid canGrid)
    {
        var game = Game;
        var board = game.GridMatrix;
        int n = board.Count;
        game.SendNotification(NotiName.COMPUTE_CUR_ROW_INDEX);
        int first = game.CurrentRowIndexInViewPort;
        if (first >= n) first = n - 1;
        first = Math.Max(first, 0);
        int last = Math.Min(first + Services.VisibleRows, n);
        var list = new List<NumGrid>();
        for (int r = first; r < last; r++)
            foreach (var c in board[r])
                if (Math.Abs(r - canGrid.Y) <= 6 && TakesGrass(c, list)) list.Add(c);
        if (list.Count < grassCount)
            foreach (var row in board)
                foreach (var c in row)
                    if (TakesGrass(c, list)) list.Add(c);
        list.Shuffle();
        if (list.Count > grassCount) list.RemoveRange(grassCount, list.Count - grassCount);
        return list;
    }

    private static bool TakesGrass(NumGrid? c, List<NumGrid> chosen)
    {
        if (c == null || c.Cleared || c.Value < 1 || chosen.Contains(c) || c.IsWillPuttingGrass) return false;
        var main = c.Placement;
        var add = c.AdditionPlacement;
        return (main.type == TargetType.None && add.type == TargetType.None && c.CoverPlacement.type == TargetType.None)
            || (main.type == TargetType.Ice && main.extra <= 0 && add.type == TargetType.None)
            || (add.type == TargetType.TopIce && main.type == TargetType.None && main.extra <= 0);
    }

    /// <summary>Grows the grass on the cells still live; undo keeps it (on those cells only).</summary>
    public static void PutGrass(List<NumGrid> grids, int grassCount)
    {
        var grown = new List<NumGrid>(grids.Count);
        foreach (var cell in grids)
        {
            if (grown.Count >= grassCount) break;
            if (cell == null || cell.Value <= 0 || cell.Cleared) continue;
            cell.Placement = new InitPlacementEntity(cell.X, cell.Y, TargetType.Grass, -1);
            cell.IsWillPuttingGrass = false;
            grown.Add(cell);
        }
        // a cell cleared before the grass landed got none, so an undo must not give it any
        Services.HandleGreenCanGrass(Game.GameType, grown);
    }
}
