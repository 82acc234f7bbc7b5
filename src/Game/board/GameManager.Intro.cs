using System.Text;

namespace Tallyburst;

/// <summary>The introduction hooks of play: is this an introduction level not yet passed, and the first tap that ends it.</summary>
public sealed partial class GameManager
{
    private ElementIntroduction? CurrentIntroduction()
    {
        bool normal = mGameType == GameType.Normal;
        int level = normal ? Services.CurLevel : Services.CurHardLevel;
        int group = normal ? Services.GetABGroup(ElementIntroductions.AB_TEST) : -1;
        return ElementIntroductions.Find(mGameType, level, group);
    }

    /// <summary>The level being played introduces an element and the player has not passed that introduction.</summary>
    public bool IsShownNewGameplayGuideLevel() =>
        CurrentIntroduction() is { } intro && !Services.IsGuidePassed(intro.FlagLevel);

    /// <summary>The first tap of an introduction level ends its introduction: flag, guide log, attribution, notification.</summary>
    public void SendLevelEnd()
    {
        if (CurrentIntroduction() is not { EndedByFirstTap: true } intro) return;
        if (Services.IsGuidePassed(intro.FlagLevel)) return;
        Services.SetGuidePassed(intro.FlagLevel);
        Services.SendGuideLog(intro.GuideLogKey);
        Services.SendGuideAdjustLog(intro.GuideLogKey);
        SendNotification(intro.EndNotification);
    }

    /// <summary>Developer dump: one line per row of the numbers above 0, each followed by a comma.</summary>
    public void OutputNumberData()
    {
        var text = new StringBuilder();
        foreach (var row in mGridMatrix)
        {
            foreach (var c in row)
                if (c != null && c.Value > 0) text.Append(c.Value).Append(',');
            text.Append('\n');
        }
        LogManager.LogError("输出当前场上的数据：\n", text.ToString());
    }
}
