namespace Tallyburst;

/// <summary>A cell's side of the tools (swap mark, number exchange, hammer mark) and of the revive's number fades.</summary>
public sealed partial class NumGrid
{
    public const float NUM_FADE_SECONDS = 0.5f;

    private bool mSwapMarkShown;
    private bool mHammerSelected;

    public bool IsSwapMarkShown => mSwapMarkShown;
    public bool IsHammerSelected => mHammerSelected;

    public void PlaySwapAnim()
    {
        mSwapMarkShown = true;
        View?.ShowSwapMark(true);
    }

    public void CancelSwapAnim()
    {
        mSwapMarkShown = false;
        View?.ShowSwapMark(false);
    }

    /// <summary>The swap's end: the two cells exchange their numbers; every element stays on its cell.</summary>
    public void SwapComponent(NumGrid? other)
    {
        if (mHintShown) Game.HideAllHintGrid();
        if (other == null) return;
        (mSwapMarkShown, other.mSwapMarkShown) = (other.mSwapMarkShown, mSwapMarkShown);
        int mine = value;
        Value = other.value;
        other.Value = mine;
    }

    public void ShowHammerSelected()
    {
        mHammerSelected = true;
        View?.ShowHammerSelected(true);
    }

    public void HideHammerSelected()
    {
        mHammerSelected = false;
        View?.ShowHammerSelected(false);
    }

    /// <summary>The hammer strikes this cell (see <see cref="HammerStrike"/>).</summary>
    public void HammerPunch() => HammerStrike.Run(this);

    // The hammer's own effects on the cell's data.
    internal void CrushStone()
    {
        View?.PlayStoneCrush();
        Game.SendNotification(NotiName.PLAY_SOUND, Res.SND_STONE_BREAK);
        mCleared = true;
        Value = -1;
        mPlacement.Reset();
        View?.SetGrid(this);
    }

    // ---- the revive's number looks ----

    public void FadeNum(float alpha) => View?.FadeNum(alpha, NUM_FADE_SECONDS);

    /// <summary>The cell is live again with this number, which blinks in.</summary>
    public void FlashNum(int num)
    {
        mCleared = false;
        value = num;
        View?.FlashNum(num);
    }

    /// <summary>The cell is live with this number, drawn fully transparent until it fades in.</summary>
    public void SetValueWithAlph0(int num)
    {
        mCleared = false;
        value = num;
        View?.SetValueWithAlpha0(num);
    }
}
