using System.Numerics;

namespace Tallyburst.Tests.Board;

/// <summary>Remembers what the board asked the effects layer to show: flights, trails, diamonds, overlays.</summary>
internal sealed class EffectsRecorder : IBoardEffects
{
    public readonly List<TargetType> Flights = new();
    public readonly List<NumGrid?> GrassTrails = new();
    public readonly List<(CloudBase cloudBase, int slot)> Diamonds = new();
    public readonly List<CloudBase> Shown = new();
    public readonly List<CloudBase> Faded = new();
    public readonly List<CloudBase> Removed = new();
    /// <summary>False: the level screen has no icon for any target.</summary>
    public bool HasIcons = true;

    public bool FlyToTarget(NumGrid cell, TargetEntity target)
    {
        Flights.Add(target.type);
        return HasIcons;
    }

    public void FlyGrassTrail(NumGrid can, NumGrid? to) => GrassTrails.Add(to);
    public void FlyDiamond(NumGrid key, CloudBase cloudBase, int slot) => Diamonds.Add((cloudBase, slot));
    public void ShowCloudBase(CloudBase cloudBase) => Shown.Add(cloudBase);
    public void FadeCloudBase(CloudBase cloudBase) => Faded.Add(cloudBase);
    public void RemoveCloudBase(CloudBase cloudBase) => Removed.Add(cloudBase);
}

/// <summary>Services with the real undo history, task counts and touch lock recorded.</summary>
internal sealed class ElementServices : DefaultBoardServices
{
    public readonly List<(TargetType type, int count)> Tasks = new();
    public int Locks;
    public int Unlocks;

    public ElementServices() => VisibleRows = 12;
    public override void UpdateCollectTaskNum(TargetType type, int count, int number)
    {
        if (type != TargetType.Number) Tasks.Add((type, count));
    }
    public override void LockTouch() => Locks++;
    public override void ForceUnlockTouch() => Unlocks++;
}

/// <summary>A board run with the real element reactions, undo history and an effects recorder.</summary>
internal static class ElementBoard
{
    public static (EffectsRecorder effects, ElementServices services) Equip(BoardRun run)
    {
        var effects = new EffectsRecorder();
        var services = new ElementServices();
        run.Game.Effects = effects;
        run.Game.Services = services;
        run.Game.Elements = new ElementReactions();
        return (effects, services);
    }

    public static ElementReactions Reactions(this BoardRun run) => (ElementReactions)run.Game.Elements;

    /// <summary>Puts an element on its own layer of the cell, as the level start does.</summary>
    public static NumGrid Put(this BoardRun run, int x, int y, TargetType type, int extra)
    {
        var cell = run.Cell(x, y);
        var p = new InitPlacementEntity(x, y, type, extra);
        switch (type)
        {
            case TargetType.Leaf or TargetType.Cloud: cell.CoverPlacement = p; break;
            case TargetType.TopIce or TargetType.LadybirdLeaf: cell.AdditionPlacement = p; break;
            case TargetType.Bubble or TargetType.Ladybird or TargetType.LadybirdIce: cell.AttachPlacement = p; break;
            default: cell.SetPlacementAtLevelStart(p); break;
        }
        return cell;
    }

    /// <summary>Takes back the newest undo step the way undo applies it to the board's cells.</summary>
    public static void UndoLast(this BoardRun run)
    {
        var step = UndoManager.Instance.GetLastDiagonalStep();
        if (step == null) throw new InvalidOperationException("no undo step");
        run.Game.Score = step.score;
        for (int y = 0; y < step.step.Count && y < run.Game.GridMatrix.Count; y++)
            for (int x = 0; x < step.step[y].Count; x++)
                run.Game.GridMatrix[y][x].ApplyNumGridData(step.step[y][x], y, x, false);
    }

    public static void Targets(this BoardRun run, params (TargetType type, uint count)[] targets) =>
        run.Game.SetTargets(targets.Select(t => new TargetEntity(t.type, t.count, 0)).ToList());

    public static uint Left(this BoardRun run, TargetType type) => run.Game.Targets.First(t => t.type == type).targetNum;
}

/// <summary>A row object that remembers it went back to its pool.</summary>
internal sealed class PooledRowView : INumGridRowView
{
    public Vector3 WorldPosition => Vector3.Zero;
    public int Recycled;
    public void Recycle() => Recycled++;
}
