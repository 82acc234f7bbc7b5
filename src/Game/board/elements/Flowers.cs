namespace Tallyburst;

/// <summary>Sunflowers, dandelions, flower seeds and lotuses: a stage goes with each clear next to them.</summary>
public partial class ElementReactions
{
    /// <summary>The dandelion shakes this long, then its seeds float.</summary>
    public const float DANDELION_SHAKE_TIME = 0.4f;
    /// <summary>Shake, then the seeds float, then the flight.</summary>
    public const float DANDELION_FLIGHT_DELAY = 0.8f;

    /// <summary>A stage goes; at stage 1 the petal floats away. Only the cell's own clear takes the last stage.</summary>
    public void CollectSunflower(NumGrid cell)
    {
        if (cell.MainType != TargetType.Sunflower) return;
        cell.MainLayer.extra--;
        Melt(cell);
        cell.RefreshPlacementView();
        if (cell.Placement.extra == 1) cell.View?.PlayElementEffect(cell, ElementEffect.SunflowerFloat);
    }

    /// <summary>The clear that takes the dandelion's last hit collects it and leaves an empty cleared cell.</summary>
    public void CollectDandelion(NumGrid cell)
    {
        if (cell.MainType != TargetType.Dandelion) return;
        cell.MainLayer.extra--;
        Melt(cell);
        if (cell.Placement.extra > 0)
        {
            LogManager.LogError("蒲公英逻辑不应该进到这里，需要检查！");
            return;
        }
        Game.UpdateDandelionTarget();
        cell.MainLayer.Reset();
        cell.Cleared = true;
        cell.Value = -1;
        cell.RefreshPlacementView();
        // the picture stays through its shake until the flight takes it
        cell.View?.PlayElementEffect(cell, ElementEffect.DandelionShake);
        After(DANDELION_SHAKE_TIME, () => cell.View?.PlayElementEffect(cell, ElementEffect.DandelionFloat));
        After(DANDELION_FLIGHT_DELAY, () => FlyToTarget(cell, TargetType.Dandelion));
    }

    /// <summary>A stage goes (once per pair); at the last the seed is collected and flies itself.</summary>
    public void CollectFlowerSeed(NumGrid cell)
    {
        if (cell.MainType != TargetType.FlowerSeed) return;
        cell.MainLayer.extra--;
        Melt(cell);
        if (cell.Placement.extra > 0)
        {
            cell.RefreshPlacementView();
            if (cell.Placement.extra is 1 or 2) Game.SendNotification(NotiName.PLAY_SOUND_ONCE, new SoundParam(Res.SND_FLOWER_OPEN));
            cell.View?.PlayFlowerSeedGrow(cell.Placement.extra);
            if (cell.Placement.extra == 2) cell.View?.PlayElementEffect(cell, ElementEffect.LeafFloat);
            return;
        }
        Game.UpdateFlowerSeedTarget();
        FlyToTarget(cell, TargetType.FlowerSeed);
        cell.Value = -1;
        cell.MainLayer.Reset();
        cell.Cleared = true;
        cell.RefreshPlacementView();
    }

    /// <summary>A stage goes (once per pair, never the last: the cell's own clear collects the lotus).</summary>
    public void CollectLotus(NumGrid cell)
    {
        if (cell.MainType != TargetType.Lotus) return;
        cell.MainLayer.extra--;
        Melt(cell);
        cell.RefreshPlacementView();
        if (cell.Placement.extra is 1 or 2)
        {
            cell.View?.PlayElementEffect(cell, ElementEffect.LotusFade);
            cell.View?.PlayElementEffect(cell, ElementEffect.WaterBubble);
        }
    }
}
