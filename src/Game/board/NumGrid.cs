using System.Numerics;
using R3;
using Tallyburst.Engine;

namespace Tallyburst;

/// <summary>
/// One board cell: its number (1 to 9, -1 empty, -2 taken by an element), cleared and selected flags, current place
/// (<see cref="X"/>, <see cref="Y"/>), identity (<see cref="OriX"/>, <see cref="OriY"/>: where it was dealt, kept
/// through row removals) and four element layers. Its look is its <see cref="View"/>'s business.
/// </summary>
public sealed partial class NumGrid
{
    public const float CLEAR_CALLBACK_DELAY = 0.1f;
    public const float CLEAR_EFFECT_REST = 0.45f;

    private InitPlacementEntity mPlacement;
    private InitPlacementEntity mAttachPlacement;
    private InitPlacementEntity mAdditionPlacement;
    private InitPlacementEntity mCoverPlacement;
    private int mShellClearCount = -1;
    private int mYellowCanNum;
    private int mGreenCanNum;
    private int mBlueCanNum;
    private bool mIsWillPuttingGrass;
    private int value = -1;
    private bool mManualSelectable = true;
    private int oriX;
    private int oriY;
    private int x;
    private int y;
    private bool mCleared;
    private bool mIsSelected;
    private bool mHintShown;
    private bool mShaking;

    public NumGrid(INumGridView? view = null) => View = view;

    /// <summary>The cell's look; none draws nothing.</summary>
    public INumGridView? View { get; set; }

    /// <summary>The row the cell belongs to (the row removal hands it to the board view).</summary>
    public NumGridRow? parentRef { get; internal set; }

    private static GameManager Game => GameManager.Instance;

    // ---- layers ----

    public InitPlacementEntity Placement
    {
        get => mPlacement;
        set { mPlacement = value; if (value.IsValid()) DisplayPlacement(false); }
    }

    /// <summary>A creature written here during play enters: it becomes the board's creature of its kind (see CreatureEnters).</summary>
    public InitPlacementEntity AttachPlacement
    {
        get => mAttachPlacement;
        set
        {
            mAttachPlacement = value;
            if (!value.IsValid()) return;
            DisplayPlacement(false);
            CreatureEnters();
        }
    }

    public InitPlacementEntity AdditionPlacement
    {
        get => mAdditionPlacement;
        set
        {
            mAdditionPlacement = value;
            if (!value.IsValid()) return;
            DisplayPlacement(false);
            if (value.type == TargetType.LadybirdLeaf) LadybirdLeafComeout();
        }
    }

    public InitPlacementEntity CoverPlacement
    {
        get => mCoverPlacement;
        set { mCoverPlacement = value; if (value.IsValid()) DisplayPlacement(false); }
    }

    public TargetType MainType => mPlacement.type;

    // The element reactions change a layer in place (a stage down, a layer emptied) without showing it again.
    internal ref InitPlacementEntity MainLayer => ref mPlacement;
    internal ref InitPlacementEntity AttachLayer => ref mAttachPlacement;
    internal ref InitPlacementEntity AdditionLayer => ref mAdditionPlacement;
    internal ref InitPlacementEntity CoverLayer => ref mCoverPlacement;

    /// <summary>Shows the four layers; a shell starts with no closures, an element that fills the cell takes it (-2).</summary>
    public void DisplayPlacement(bool isLevelStart)
    {
        switch (mPlacement.type)
        {
            case TargetType.Shell: mShellClearCount = 0; break;
            case TargetType.Stone or TargetType.YellowCan or TargetType.GreenCan or TargetType.BlueCan
                or TargetType.Dandelion or TargetType.FlowerSeed or TargetType.StoneMouse:
                value = -2;
                break;
        }
        View?.DisplayPlacement(this, isLevelStart);
    }

    /// <summary>The layers changed in place: the view shows them as they now are.</summary>
    internal void RefreshPlacementView() => View?.DisplayPlacement(this, false);

    /// <summary>The number without redrawing it (the element's own animation shows it).</summary>
    internal void SetRawValue(int number) => value = number;

    /// <summary>The can's counter becomes <paramref name="collectNum"/> and is shown; cells without a can keep theirs.</summary>
    public void SetCanProgress(int collectNum)
    {
        switch (mPlacement.type)
        {
            case TargetType.YellowCan: mYellowCanNum = collectNum; break;
            case TargetType.GreenCan: mGreenCanNum = collectNum; break;
            case TargetType.BlueCan: mBlueCanNum = collectNum; break;
            default: return;
        }
        ApplyCanProgress();
    }

    /// <summary>The can's counter text from its counter and capacity.</summary>
    public void ApplyCanProgress()
    {
        if (!IsCanGrid()) return;
        View?.ShowCanProgress(this, Math.Clamp(CanNum, 0, Math.Max(0, mPlacement.extra)), mPlacement.extra);
    }

    /// <summary>The counter of the can the cell holds (0 without a can).</summary>
    public int CanNum
    {
        get => mPlacement.type switch
        {
            TargetType.YellowCan => mYellowCanNum,
            TargetType.GreenCan => mGreenCanNum,
            TargetType.BlueCan => mBlueCanNum,
            _ => 0,
        };
        internal set
        {
            switch (mPlacement.type)
            {
                case TargetType.YellowCan: mYellowCanNum = value; break;
                case TargetType.GreenCan: mGreenCanNum = value; break;
                case TargetType.BlueCan: mBlueCanNum = value; break;
            }
        }
    }

    // ---- state ----

    public int Value
    {
        get => value;
        set { this.value = value; View?.ShowValue(value); }
    }

    public bool Cleared { get => mCleared; set => mCleared = value; }
    public bool IsSelected => mIsSelected;
    public bool ManualSelectable { get => mManualSelectable; set => mManualSelectable = value; }
    public bool IsWillPuttingGrass { get => mIsWillPuttingGrass; set => mIsWillPuttingGrass = value; }
    public int OriX { get => oriX; set => oriX = value; }
    public int OriY { get => oriY; set => oriY = value; }
    public int X { get => x; set => x = value; }
    public int Y { get => y; set => y = value; }
    public int ShellClearCount => mShellClearCount;
    public int YellowCanNum => mYellowCanNum;
    public int GreenCanNum => mGreenCanNum;
    public int BlueCanNum => mBlueCanNum;

    /// <summary>Not cleared and holding a number or an element (value not -1).</summary>
    public bool IsLive => !mCleared && value != -1;

    public Vector3 WorldPosition => View?.WorldPosition ?? new Vector3(x, -y, 0);

    // ---- predicates (layers only) ----

    public bool IsSelectable()
    {
        switch (mPlacement.type)
        {
            case TargetType.Ice when mPlacement.extra > 0:
            case TargetType.Stone:
            case TargetType.Dandelion:
            case TargetType.FlowerSeed:
            case TargetType.StoneMouse:
            case TargetType.Sunflower when mPlacement.extra > 1:
            case TargetType.Lotus when mPlacement.extra >= 2:
            case TargetType.GrassCurtain when mPlacement.extra == 2:
                return false;
        }
        if (mCoverPlacement.type is TargetType.Leaf or TargetType.Cloud) return false;
        if (mAdditionPlacement.type == TargetType.LadybirdLeaf) return false;
        if (mAdditionPlacement.type == TargetType.TopIce && mAdditionPlacement.extra > 0) return false;
        return true;
    }

    public bool IsTakeUpGrid() => mPlacement.type is TargetType.Stone or TargetType.YellowCan or TargetType.GreenCan
        or TargetType.BlueCan or TargetType.Dandelion or TargetType.FlowerSeed or TargetType.StoneMouse;

    public bool IsCanGrid() => mPlacement.type is TargetType.YellowCan or TargetType.GreenCan or TargetType.BlueCan;

    /// <summary>May this cell lie between the two cells of a pair?</summary>
    public bool IsOpen() =>
        (mCleared || value == -1)
        && mAdditionPlacement.type != TargetType.LadybirdLeaf
        && mCoverPlacement.type is not (TargetType.Leaf or TargetType.Cloud)
        && mPlacement.type is not (TargetType.Stone or TargetType.StoneMouse);

    public bool CanPutIce()
    {
        if (value < 0 || mCleared) return false;
        if (mAttachPlacement.type is TargetType.Bubble or TargetType.Ladybird) return false;
        if (mAdditionPlacement.type == TargetType.LadybirdLeaf) return false;
        if (mAdditionPlacement.type == TargetType.TopIce && mAdditionPlacement.extra > 0) return false;
        if (mCoverPlacement.type is TargetType.Leaf or TargetType.Cloud) return false;
        return mPlacement.type switch
        {
            TargetType.None or TargetType.Grass => true,
            TargetType.Ice => mPlacement.extra <= 0,
            TargetType.Sunflower or TargetType.Lotus => mPlacement.extra <= 1,
            _ => false,
        };
    }

    public bool CanPutLadybirdLeaf()
    {
        switch (mPlacement.type)
        {
            case TargetType.Stone:
            case TargetType.Shell:
            case TargetType.YellowCan:
            case TargetType.GreenCan:
            case TargetType.BlueCan:
            case TargetType.Ice when mPlacement.extra > 0:
            case TargetType.Sunflower when mPlacement.extra >= 2:
            case TargetType.Lotus when mPlacement.extra >= 2:
                return false;
        }
        if (mAdditionPlacement.type == TargetType.TopIce && mAdditionPlacement.extra > 0) return false;
        return mCoverPlacement.type is not (TargetType.Leaf or TargetType.Cloud);
    }

    public bool IsHintState() => mHintShown;

    // ---- (re)initialising ----

    public void SetPlacementAtLevelStart(InitPlacementEntity placementEntity)
    {
        mPlacement = placementEntity;
        if (placementEntity.IsValid()) DisplayPlacement(true);
    }

    /// <summary>Number and not cleared, with no change of the look (the revive shows it afterwards).</summary>
    public void JustSetValue(int val)
    {
        mCleared = false;
        value = val;
    }

    public void ResetState()
    {
        mCleared = false;
        mIsSelected = false;
    }

    /// <summary>Loads a saved cell into this one, placed at (<paramref name="gridX"/>, <paramref name="gridY"/>).</summary>
    public void InitWithGridData(NumGridData? gridData, int gridY, int gridX)
    {
        if (gridData == null) return;
        Value = gridData.value;
        mCleared = gridData.cleared;
        mYellowCanNum = gridData.yellowCanNum;
        mGreenCanNum = gridData.greenCanNum;
        mBlueCanNum = gridData.blueCanNum;
        mShellClearCount = gridData.shellClearCount;
        SetPlacementAtLevelStart(gridData.placementEntity);
        AdditionPlacement = gridData.additionPlacementEnity;
        // A restored creature is shown as it was, without its entrance.
        ResumeAttachPlacement(gridData.attachPlacementEntity, null);
        CoverPlacement = gridData.coverPlacementEntity;
        ApplyCanProgress();
        x = gridX;
        y = gridY;
        oriX = gridData.oriX;
        oriY = gridData.oriY;
        View?.SetGrid(this);
    }

    /// <summary>Applies this cell's entry of an undo step.</summary>
    public void ApplyNumGridData(NumGridData data, int gridY, int gridX, bool hasClearRow)
    {
        if (!hasClearRow)
        {
            bool creature = mAttachPlacement.type is TargetType.Bubble or TargetType.Ladybird or TargetType.LadybirdIce;
            bool addition = mAdditionPlacement.type is TargetType.LadybirdLeaf or TargetType.TopIce;
            bool mouseStays = mPlacement.type == TargetType.StoneMouse && data.placementEntity.type == TargetType.StoneMouse;
            if (creature || addition || mouseStays) return;
        }
        ResetGrid(true);
        Value = data.value;
        mCleared = data.cleared;
        Placement = data.placementEntity;
        if (data.additionPlacementEnity.type == TargetType.TopIce) AdditionPlacement = data.additionPlacementEnity;
        CoverPlacement = data.coverPlacementEntity;
        switch (mPlacement.type)
        {
            case TargetType.YellowCan: mYellowCanNum = data.yellowCanNum; break;
            case TargetType.GreenCan: mGreenCanNum = data.greenCanNum; break;
            case TargetType.BlueCan: mBlueCanNum = data.blueCanNum; break;
        }
        ApplyCanProgress();
        x = gridX;
        y = gridY;
        oriX = data.oriX;
        oriY = data.oriY;
        if (mCleared) View?.SetClearSprite(value, false);
        else View?.ShowValue(value);
    }

    /// <summary>The bubble leaves the cell: its figure goes and the attach layer's kind becomes None.</summary>
    public void RemoveBubble()
    {
        if (mAttachPlacement.type != TargetType.Bubble) return;
        mAttachPlacement.type = TargetType.None;
        RefreshPlacementView();
    }

    /// <summary>The main layer goes and the cell counts as cleared (a collected calendar or cloud key).</summary>
    public void ResetClearStateAndPlacement()
    {
        mPlacement.Reset();
        mCleared = true;
    }

    /// <summary>Empties the cell for reuse; its identity and shell count stay.</summary>
    public void ResetGrid(bool fromUndo)
    {
        mShaking = false;
        mPlacement.Reset();
        mAttachPlacement.Reset();
        mAdditionPlacement.Reset();
        mCoverPlacement.Reset();
        mHintShown = false;
        mCleared = false;
        mIsSelected = false;
        x = -1;
        y = -1;
        value = -1;
        mYellowCanNum = mGreenCanNum = mBlueCanNum = 0;
        mIsWillPuttingGrass = false;
        mManualSelectable = true;
        ResetCreatureView(fromUndo);
    }

    // ---- selection, hints, shakes ----

    public void Selected()
    {
        if (mIsSelected || value == -1 || mCleared || mPlacement.type == TargetType.Stone) return;
        mIsSelected = true;
        View?.ShowSelected(true);
    }

    public void UnSelected()
    {
        mIsSelected = false;
        View?.ShowSelected(false);
    }

    public void HilightTips()
    {
        mHintShown = true;
        View?.ShowHint(true);
    }

    public void HideHintBg()
    {
        mHintShown = false;
        View?.ShowHint(false);
    }

    /// <summary>Shakes the number; <paramref name="onComplete"/> runs when the shake ends (at once with no view).</summary>
    public void Shake(Action onComplete)
    {
        if (View == null) { onComplete(); return; }
        mShaking = true;
        View.Shake(() => { mShaking = false; onComplete(); });
    }

    public void StopShake()
    {
        if (mShaking) { mShaking = false; View?.StopShake(); }
        if (mIsSelected) UnSelected();
    }

    /// <summary>Stops the shake, the fade and every tween on the cell; a selected cell stays selected.</summary>
    public void StopTweens()
    {
        if (mShaking) { mShaking = false; View?.StopShake(); }
        View?.StopTweens();
    }

    // ---- clearing ----

    /// <summary>
    /// Clears the cell: its elements react, the cleared flag is set by what it carries, the targets count down at
    /// once; <paramref name="callback"/> runs 0.1 s later (the number has turned grey), <paramref name="finalCallback"/>
    /// at the end of the effect, 0.55 s after the start.
    /// </summary>
    public void Clear(Action? callback, bool saveAroundGrids, Action? finalCallback)
    {
        var game = Game;
        ClearPlacements();
        int clearedNumber = value;
        PlayDarkModeClearVFX(callback, finalCallback);

        switch (mPlacement.type)
        {
            case TargetType.Ice: mCleared = mPlacement.extra <= 0; break;
            case TargetType.Stone:
            case TargetType.Shell: break;
            case TargetType.Calendar:
            case TargetType.CloudKey: if (mPlacement.extra == 1) mCleared = true; break;
            default: mCleared = true; break;
        }
        if (mAdditionPlacement.type == TargetType.TopIce) mCleared = mAdditionPlacement.extra <= 0;

        if (mCleared || mPlacement.type is TargetType.Shell or TargetType.Calendar or TargetType.CloudKey)
            game.Elements.CheckAroundGrids(this, saveAroundGrids);

        bool numberTargetDone = game.IsNumberTargetCompleted(clearedNumber);
        game.UpdateTarget(mPlacement.type, mPlacement.extra, clearedNumber);
        game.UpdateTarget(mAttachPlacement.type, int.MaxValue, -1);
        if (game.ContainsNumberTarget() && clearedNumber != -1 && !numberTargetDone)
            game.Elements.FlyNumberToTarget(this, clearedNumber);
        AfterClearPlacementHandler();
    }

    /// <summary>What a clear does to the layers' counters (the figures fly and burst in the view).</summary>
    public void ClearPlacements()
    {
        var game = Game;
        switch (mPlacement.type)
        {
            case TargetType.Grass:
                game.Elements.FlyToTarget(this, TargetType.Grass);
                break;
            case TargetType.Ice when mPlacement.extra > 0:
                mPlacement.extra--;
                game.Services.HandleAllGridMelt(game.GameType, this);
                View?.PlayElementEffect(this, ElementEffect.IceCrush);
                break;
            case TargetType.Sunflower when mPlacement.extra > 0:
                mPlacement.extra--;
                game.Services.HandleAllGridMelt(game.GameType, this);
                if (mPlacement.extra == 0)
                {
                    game.Elements.FlyToTarget(this, TargetType.Sunflower);
                    mCleared = true;
                }
                else if (mPlacement.extra == 1) View?.PlayElementEffect(this, ElementEffect.SunflowerFloat);
                break;
            case TargetType.Lotus when mPlacement.extra > 0:
                mPlacement.extra--;
                game.Services.HandleAllGridMelt(game.GameType, this);
                if (mPlacement.extra == 0)
                {
                    game.UpdateLotusTarget();
                    game.Elements.FlyToTarget(this, TargetType.Lotus);
                    mPlacement.Reset();
                    mCleared = true;
                }
                else
                {
                    View?.PlayElementEffect(this, ElementEffect.LotusFade);
                    View?.PlayElementEffect(this, ElementEffect.WaterBubble);
                }
                break;
            case TargetType.GrassCurtain:
                game.UpdateGrassCurtainTarget();
                game.Elements.FlyToTarget(this, TargetType.GrassCurtain);
                mPlacement.Reset();
                mCleared = true;
                game.Services.HandleAllGridMelt(game.GameType, this);
                break;
        }
        switch (mAttachPlacement.type)
        {
            case TargetType.LadybirdIce:
                if (game.LadybirdIceGrid == this) game.LadybirdIceGrid = null;
                game.Elements.CreatureCollected(this, TargetType.LadybirdIce);
                break;
            case TargetType.Ladybird:
                if (game.LadybirdGrid == this) game.LadybirdGrid = null;
                game.Elements.CreatureCollected(this, TargetType.Ladybird);
                break;
            case TargetType.Bubble:
                if (game.BubbleGrid == this) game.BubbleGrid = null;
                game.Elements.CreatureCollected(this, TargetType.Bubble);
                break;
        }
        if (mAdditionPlacement.type == TargetType.TopIce && mAdditionPlacement.extra > 0)
        {
            mAdditionPlacement.extra--;
            game.Services.HandleAllGridMelt(game.GameType, this);
            View?.PlayElementEffect(this, ElementEffect.IceCrush);
        }
    }

    /// <summary>Empties the layers whose element the clear used up.</summary>
    public void AfterClearPlacementHandler()
    {
        if (mPlacement.type == TargetType.Grass
            || (mPlacement.type is TargetType.Ice or TargetType.Sunflower && mPlacement.extra < 0))
            mPlacement.Reset();
        if (mAttachPlacement.type is TargetType.Bubble or TargetType.Ladybird or TargetType.LadybirdIce) mAttachPlacement.Reset();
        if (mAdditionPlacement.type is TargetType.TopIce or TargetType.LadybirdLeaf)
        {
            if (mAdditionPlacement.type == TargetType.LadybirdLeaf) Game.LadybirdLeafGrids.Remove(this);
            mAdditionPlacement.Reset();
        }
        if (mCoverPlacement.type is TargetType.Cloud or TargetType.Leaf) mCoverPlacement.Reset();
        Game.Elements.AfterClearPlacementHandler(this);
        RefreshPlacementView();
    }

    public const int COLLAPSE_POINTS = 5;
    /// <summary>Every this many cells of the win collapse, its sound plays again.</summary>
    public const int COLLAPSE_SOUND_EVERY = 5;

    /// <summary>
    /// The win collapse on this cell (the <paramref name="index"/>-th of the collapse): its elements and creatures go
    /// without any rule running, it bursts, and 0.1 s later its number turns grey and it scores 5 points.
    /// </summary>
    public void JustShowClearEffect(int index)
    {
        JustClearPlacements();
        JustPlayDarkModeClearVFX(index);
    }

    /// <summary>Hides every element and gives the creatures' figures back, leaving the layers, flags and targets as they are.</summary>
    public void JustClearPlacements() => View?.HideForCollapse();

    public void JustPlayDarkModeClearVFX(int index)
    {
        var game = Game;
        if (index % COLLAPSE_SOUND_EVERY == 0) game.SendNotification(NotiName.PLAY_SOUND, Res.SND_NUM_COLLAPSE);
        View?.PlayClearEffect();
        game.After(CLEAR_CALLBACK_DELAY, () =>
        {
            View?.ShowCollapsedNumber();
            var p = WorldPosition;
            game.SendNotification(NotiName.PLAY_SCORE_ANIM, new ScorePos(COLLAPSE_POINTS, p.X, p.Y, p.Z));
            game.Services.UpdatePassScore(COLLAPSE_POINTS);
        });
    }

    /// <summary>The timed clear: sound and effect now, grey number and callback at 0.1 s, the element's own end at 0.55 s.</summary>
    public void PlayDarkModeClearVFX(Action? callback, Action? finalCallback)
    {
        Game.SendNotification(NotiName.PLAY_SOUND, Res.SND_GAME_NUM_CLEAR);
        View?.PlayClearEffect();
        Observable.Timer(TimeSpan.FromSeconds(CLEAR_CALLBACK_DELAY), EngineReactive.GameTime).Subscribe(_ =>
        {
            bool keepsNumber = (mPlacement.type == TargetType.Ice && mPlacement.extra > 0)
                || mPlacement.type is TargetType.Shell or TargetType.Calendar or TargetType.CloudKey
                || (mAdditionPlacement.type == TargetType.TopIce && mAdditionPlacement.extra > 0);
            if (!keepsNumber) View?.SetClearSprite(value, false);
            callback?.Invoke();
            Observable.Timer(TimeSpan.FromSeconds(CLEAR_EFFECT_REST), EngineReactive.GameTime)
                .Subscribe(_ => EndClearEffect(finalCallback));
        });
    }

    private void EndClearEffect(Action? finalCallback)
    {
        var game = Game;
        switch (mPlacement.type)
        {
            case TargetType.Shell:
                mShellClearCount++;
                game.SendNotification(NotiName.PLAY_SOUND, Res.SND_GAME_SHELL);
                game.Elements.ShellClosed(this);
                break;
            case TargetType.CloudKey:
                mPlacement.extra--;
                game.Services.HandleAllGridMelt(game.GameType, this);
                if (mPlacement.extra <= 0)
                {
                    // the key's final step runs when its last diamond has landed and its clouds are gone
                    game.Elements.CloudKeyEmptied(this, finalCallback);
                    return;
                }
                game.Elements.RefreshCloudKeyNum(this);
                game.SendNotification(NotiName.PLAY_SOUND, Res.SND_GAME_SHELL);
                break;
            case TargetType.Calendar:
                mPlacement.extra--;
                game.Services.HandleAllGridMelt(game.GameType, this);
                if (mPlacement.extra > 0) game.Elements.RefreshCalendarNum(this);
                game.Elements.CalendarCounted(this);
                break;
        }
        finalCallback?.Invoke();
    }

    /// <summary>Marks the cell cleared with no effect (a column cleared at once).</summary>
    public void JustClearNumberGrid()
    {
        mCleared = true;
        View?.SetGrid(this);
    }

    /// <summary>
    /// Turns a grass curtain over after a pair clear: a curtain that was down goes up, one that was up comes down,
    /// each with its roll and sound; the pairs are recounted when it has moved.
    /// </summary>
    public void SwitchGrassCurtainStatus()
    {
        if (mPlacement.type != TargetType.GrassCurtain) return;
        bool goesUp = mPlacement.extra == 2;
        if (goesUp) mPlacement.extra = 1;
        else if (mPlacement.extra == 1) mPlacement.extra = 2;
        else return;
        View?.PlayElementEffect(this, goesUp ? ElementEffect.GrassCurtainClose : ElementEffect.GrassCurtainOpen);
        ElementReactions.SoundOnce(Res.SND_GRASSCURTAIN);
        Observable.Timer(TimeSpan.FromSeconds(ElementReactions.GRASS_CURTAIN_ROLL_TIME), EngineReactive.GameTime)
            .Subscribe(_ => Game.SendNotification(NotiName.UPDATE_CLEARABLE_PAIRS));
    }

    public override string ToString() => $"NumGrid({x},{y}) {value}{(mCleared ? " cleared" : "")}";
}
