using Tallyburst.Engine;

namespace Tallyburst;

/// <summary>
/// The events of a cell's shell animations, on the shell's animator object: the pearl mask while the shell is shut,
/// the number hidden as it closes and redrawn as it opens, and the new number at the end of the closing.
/// </summary>
public sealed class ShellAnimCallback : Component
{
    [NonCopied] private NumGrid? mNumGrid;
    [NonCopied] private NumGridView? mView;
    [NonCopied] private Image? mShellMask;

    public void SetGridShellMask(NumGrid? numGrid, NumGridView view, Image mask)
    {
        mNumGrid = numGrid;
        mView = view;
        mShellMask = mask;
    }

    public void OnShellAnimMiddleFrame()
    {
        if (mNumGrid == null) return;
        mShellMask?.Show();
    }

    public void OnShellAnimEndFrame()
    {
        if (mNumGrid == null) return;
        mShellMask?.Hide();
        GameManager.Instance.Elements.RefreshShellNum(mNumGrid);
    }

    public void HideNum()
    {
        if (mNumGrid == null) return;
        mView?.HideNumberWhileShut();
    }

    public void ShowNum()
    {
        if (mNumGrid == null) return;
        mShellMask?.Show();
        mView?.EndShellShut();
        mNumGrid.View?.SetGrid(mNumGrid);
    }

    public void OpenAgainCompleted()
    {
        if (mNumGrid == null) return;
        mShellMask?.Hide();
    }
}
