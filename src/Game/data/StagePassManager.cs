namespace Tallyburst;

/// <summary>
/// Which stage a level belongs to, from the stage table of <see cref="ConstDefine.STAGE_ADP"/>: whether a level is
/// the last of its stage (a win there leads to the stage-clear window), and which stage a level just finished.
/// </summary>
public sealed class StagePassManager : Singleton<StagePassManager>
{
    private StagePassManager() { }

    /// <summary>True when <paramref name="level"/> is the last level of some stage (15, 50, 100, ..., 3000).</summary>
    public bool IsStagePassed(int level)
    {
        for (int s = 1; s <= ConstDefine.STAGE_ADP.Count; s++)
            if (ConstDefine.STAGE_ADP.TryGetValue(s, out var range) && range[1] == level) return true;
        return false;
    }

    /// <summary>The stage whose last level is <paramref name="level"/> - 1 (the stage just finished); 1 for any other level.</summary>
    public int GetCurrentStageByLevel(int level)
    {
        for (int s = 1; s <= ConstDefine.STAGE_ADP.Count; s++)
            if (ConstDefine.STAGE_ADP.TryGetValue(s, out var range) && range[1] + 1 == level) return s;
        return 1;
    }
}
