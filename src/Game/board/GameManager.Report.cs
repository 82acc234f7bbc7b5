using System.Globalization;
using System.Text;

namespace Tallyburst;

// What the level-end analytics read of the game in progress.
public sealed partial class GameManager
{
    /// <summary>Number cells not yet cleared.</summary>
    public int GetNotClearedGrid()
    {
        int count = 0;
        foreach (var row in mGridMatrix)
            foreach (var cell in row)
                if (cell != null && cell.Value > 0 && !cell.Cleared) count++;
        return count;
    }

    /// <summary>Each target's remaining count followed by a comma ("3,0,12,").</summary>
    public string GetResidueTargets()
    {
        var sb = new StringBuilder();
        foreach (var t in mTargets) sb.Append(t.targetNum.ToString(CultureInfo.InvariantCulture)).Append(',');
        return sb.ToString();
    }
}
