namespace Tallyburst.LevelDesigner;

// The adventure: the eventConfig rows and every level of every event.
public sealed partial class Designer
{
    // Added to a composed level's seed, so two event levels composed like the same normal level differ.
    private int m_SeedSalt;

    /// <summary>The normal level an event level is composed like.</summary>
    public static int LikeLevel(EventDesign d, int eventLevel) =>
        d.levels <= 1 ? d.fromLevel : d.fromLevel + (int)Math.Round((eventLevel - 1) * (d.toLevel - d.fromLevel) / (double)(d.levels - 1));

    /// <summary>Every level of every event, ids event × 1000 + level.</summary>
    public List<Tab_LevelNew> EventRows()
    {
        var d = m_Design.events;
        var rows = new List<Tab_LevelNew>();
        GameManager.Instance.GameType = GameType.Event;
        for (int e = 1; e <= d.list.Count; e++)
        {
            for (int k = 1; k <= d.levels; k++)
            {
                int id = e * 1000 + k;
                m_SeedSalt = id * 104_729;
                var row = Compose(GameType.Event, LikeLevel(d, k));
                m_SeedSalt = 0;
                row.Id = id;
                Shape(row, d.curve, k, false);
                Calibrate(row, id, GameType.Event);
                KeepPairsReachable(row);
                KeepEveryBuildInReach(row);
                rows.Add(row);
            }
        }
        return rows;
    }

    /// <summary>One eventConfig row per event, ids from 1 (the rotation counts rows and wraps to 1).</summary>
    public List<Tab_EventConfig> EventConfigRows()
    {
        var d = m_Design.events;
        var rows = new List<Tab_EventConfig>();
        for (int e = 1; e <= d.list.Count; e++)
        {
            var entry = d.list[e - 1];
            var row = new Tab_EventConfig { Id = e, KeepTime = d.keepTime, LevelCounts = d.levels, EventName = entry.name, EventID = e, ImageId = entry.imageId };
            var tiers = new[] { (row.RewardContent1, row.RewardCount1), (row.RewardContent2, row.RewardCount2), (row.RewardContent3, row.RewardCount3) };
            for (int t = 0; t < tiers.Length && t < d.tierRewards.Count; t++)
                foreach (var (kind, count) in d.tierRewards[t])
                {
                    tiers[t].Item1.Add((int)Enum.Parse<ItemType>(kind));
                    tiers[t].Item2.Add(count);
                }
            rows.Add(row);
        }
        return rows;
    }
}
