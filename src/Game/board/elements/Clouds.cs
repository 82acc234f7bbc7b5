using System.Numerics;
using R3;
using Tallyburst.Engine;

namespace Tallyburst;

/// <summary>
/// One cloud rectangle's overlay: its colour, where it sits on the rectangle's bottom-right cell and which of its
/// three diamond slots are lit. <see cref="GameManager.Effects"/> draws it.
/// </summary>
public sealed class CloudBase
{
    public const int SLOTS = 3;
    public const float FADE_TIME = 0.9f;

    private readonly bool[] mShown = new bool[SLOTS];

    public CloudBase(NumGrid key, NumGrid cell)
    {
        Key = key;
        Cell = cell;
        ResetCloudBase(3);
    }

    /// <summary>The cloud key whose diamonds light this overlay.</summary>
    public NumGrid Key { get; }
    /// <summary>The rectangle's bottom-right cell: the overlay is its child and moves with it.</summary>
    public NumGrid Cell { get; }
    public DiamondColor Color { get; set; } = DiamondColor.None;
    /// <summary>Anchored position relative to <see cref="Cell"/>, board-view units.</summary>
    public Vector2 Position { get; private set; }
    public Vector2 Size { get; private set; }

    public bool IsDiamondShown(int index) => GetCloudBase(index) && mShown[index];

    /// <summary>Shows the slots a key with <paramref name="extra"/> diamonds left has lit, from the last slot backwards.</summary>
    public void ResetCloudBase(int extra)
    {
        for (int j = 0; j < SLOTS; j++) mShown[SLOTS - 1 - j] = j < 3 - extra;
    }

    /// <summary>Whether the slot exists.</summary>
    public bool GetCloudBase(int index) => index >= 0 && index < SLOTS;

    public void ShowDiamond(int index)
    {
        if (GetCloudBase(index)) mShown[index] = true;
    }

    public void SetPos(float x, float y) => Position = new Vector2(x, y);
    public void SetSize(float width, float height) => Size = new Vector2(width, height);

    /// <summary>The overlay fades out; <paramref name="callback"/> runs when it has.</summary>
    public void Fadebase(Action? callback) =>
        Observable.Timer(TimeSpan.FromSeconds(FADE_TIME), EngineReactive.GameTime).Subscribe(_ => callback?.Invoke());
}

/// <summary>
/// Clouds and cloud keys: each own clear of a key sends a diamond to every overlay of its clouds; the last one
/// collects the key and clears its clouds, crediting the cans that were under them.
/// </summary>
public partial class ElementReactions
{
    public const float DIAMOND_FLIGHT_TIME = 0.8f;
    public const float DIAMOND_LIGHT_DELAY = 0.3f;
    /// <summary>After the overlays start fading, the clouds go; then the clearing ends.</summary>
    public const float CLOUD_REMOVE_DELAY = 1.0f;
    public const float CLOUD_FADE_TIME = 0.9f;

    private readonly Dictionary<NumGrid, List<CloudBase>> mCloudKeyCloudBaseAdp = new(2);

    /// <summary>The overlays of each cloud key still on the board.</summary>
    public IReadOnlyDictionary<NumGrid, List<CloudBase>> CloudKeyCloudBaseAdp => mCloudKeyCloudBaseAdp;

    /// <summary>The first cloud data whose key sits on <paramref name="key"/>'s cell, and its index (colour).</summary>
    private static (CloudBaseInfo? info, int index) InfoOf(NumGrid key)
    {
        var list = Game.CloudCoordinateList;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is { } info && info.cloudKeyPos.x == key.X && info.cloudKeyPos.y == key.Y) return (info, i);
        return (null, -1);
    }

    private static DiamondColor ColorOf(NumGrid key)
    {
        var (_, i) = InfoOf(key);
        return i >= 0 && i < ConstDefine.DIAMOND_COLORS.Length ? ConstDefine.DIAMOND_COLORS[i] : DiamondColor.None;
    }

    /// <summary>
    /// Builds the overlays again from the cloud data: one per rectangle of every key still on the board, coloured by
    /// the key's place in the list, lit as the key's count says. Level start, restore and undo run it.
    /// </summary>
    public void HandleCloudBase()
    {
        foreach (var bases in mCloudKeyCloudBaseAdp.Values)
            foreach (var b in bases) Effects.RemoveCloudBase(b);
        mCloudKeyCloudBaseAdp.Clear();

        var game = Game;
        var list = game.CloudCoordinateList;
        for (int i = 0; i < list.Count; i++)
        {
            var info = list[i];
            if (info == null) continue;
            var key = game.GetGrid(info.cloudKeyPos.y, info.cloudKeyPos.x);
            if (key == null || key.MainType != TargetType.CloudKey) continue;
            if (i >= ConstDefine.DIAMOND_COLORS.Length)
            {
                LogManager.LogError("Too many cloud keys on the board: ", i + 1);
                continue;
            }
            var color = ConstDefine.DIAMOND_COLORS[i];
            int left = key.Placement.extra;
            key.View?.ShowCloudKeyDiamonds(key, left, color);
            var bases = new List<CloudBase>();
            int rects = Math.Min(info.leftTopCloudPosList.Count, Math.Min(info.cloudRows.Count, info.cloudColumns.Count));
            for (int r = 0; r < rects; r++)
            {
                var topLeft = info.leftTopCloudPosList[r];
                int h = info.cloudRows[r], w = info.cloudColumns[r];
                int right = topLeft.x + w - 1, bottom = topLeft.y + h - 1;
                if (right < 0 || right > 8 || bottom < 0 || bottom > game.GridMatrix.Count - 1) continue;
                var cell = game.GetGrid(bottom, right);
                if (cell == null) continue;
                var b = new CloudBase(key, cell) { Color = color };
                b.ResetCloudBase(left);
                b.SetPos(-(w - 1) * 57.5f, 60f * h - 6f * (h - 1) - (h == 1 ? 60f : 45f));
                b.SetSize(115f * w, 114f * h + 6f);
                bases.Add(b);
                Effects.ShowCloudBase(b);
            }
            mCloudKeyCloudBaseAdp[key] = bases;
        }
    }

    /// <summary>A key with clears left: a new number, and one diamond flies from it to its clouds.</summary>
    public void RefreshCloudKeyNum(NumGrid key)
    {
        RenewNumber(key);
        int left = key.Placement.extra;
        key.View?.ShowCloudKeyDiamonds(key, left, ColorOf(key));
        FlyDiamondToCloudBase(key, left, null);
    }

    /// <summary>
    /// The key's last diamond flies; when it has lit its first overlay the key is collected and becomes a plain
    /// cleared cell, and its clouds clear (<paramref name="done"/> at the end). A key with no overlay completes at once.
    /// </summary>
    public void CloudKeyEmptied(NumGrid key, Action? done)
    {
        key.View?.ShowCloudKeyDiamonds(key, 0, ColorOf(key));
        bool completed = false;
        void Complete()
        {
            if (completed) return;
            completed = true;
            Game.UpdateCloudKeyTarget();
            FlyToTarget(key, TargetType.CloudKey, () => RemoveCloudKey(key));
            key.ResetClearStateAndPlacement();
            key.View?.SetClearSprite(key.Value, false);
            key.RefreshPlacementView();
            ClearClouds(key, done);
        }
        if (!FlyDiamondToCloudBase(key, 0, Complete)) Complete();
    }

    /// <summary>
    /// A copy of the key's diamond flies to slot <paramref name="diamondIndex"/> of each of its overlays; when it has
    /// lit one, <paramref name="callback"/> runs on the next frame (once per overlay). False when no diamond flies.
    /// </summary>
    public bool FlyDiamondToCloudBase(NumGrid key, int diamondIndex, Action? callback)
    {
        if (!mCloudKeyCloudBaseAdp.TryGetValue(key, out var bases) || bases.Count == 0) return false;
        Sound(Res.SND_FLY);
        bool any = false;
        foreach (var b in bases)
        {
            // no slot there: no copy is made, so none is left behind
            if (!b.GetCloudBase(diamondIndex)) continue;
            any = true;
            Effects.FlyDiamond(key, b, diamondIndex);
            After(DIAMOND_FLIGHT_TIME + DIAMOND_LIGHT_DELAY, () =>
            {
                Sound(Res.SND_LITTED);
                b.ShowDiamond(diamondIndex);
                Effects.ShowCloudBase(b);
                if (callback != null)
                    Observable.NextFrame(EngineReactive.Frames).Subscribe(_ => callback());
            });
        }
        return any;
    }

    /// <summary>
    /// The key's overlays burst and fade, the cans under its clouds take their cleared neighbours as progress; a
    /// second later the clouds go, and 0.9 s after that <paramref name="callback"/> runs.
    /// </summary>
    public void ClearClouds(NumGrid key, Action? callback)
    {
        if (mCloudKeyCloudBaseAdp.TryGetValue(key, out var bases))
        {
            foreach (var b in bases)
            {
                Effects.FadeCloudBase(b);
                b.Fadebase(() => Effects.RemoveCloudBase(b));
            }
            mCloudKeyCloudBaseAdp.Remove(key);
        }
        CheckCanNumberDataUnderCloud(key);
        After(CLOUD_REMOVE_DELAY, () =>
        {
            Sound(Res.SND_CLOUD_DISAPPER);
            ForEachCloudCell(key, RemoveCloud);
            After(CLOUD_FADE_TIME, () => callback?.Invoke());
        });
    }

    private static void ForEachCloudCell(NumGrid key, Action<NumGrid> action)
    {
        var (info, _) = InfoOf(key);
        if (info == null) return;
        int rects = Math.Min(info.leftTopCloudPosList.Count, Math.Min(info.cloudRows.Count, info.cloudColumns.Count));
        for (int r = 0; r < rects; r++)
        {
            var p = info.leftTopCloudPosList[r];
            if (info.cloudRows[r] < 1) continue;
            for (int y = p.y; y < p.y + info.cloudRows[r]; y++)
                for (int x = p.x; x < p.x + info.cloudColumns[r]; x++)
                    if (Game.GetGrid(y, x) is { } cell) action(cell);
        }
    }

    /// <summary>Each can under the key's clouds takes the number of cleared cells around it as its progress.</summary>
    public void CheckCanNumberDataUnderCloud(NumGrid key)
    {
        var cans = new List<NumGrid>();
        ForEachCloudCell(key, c => { if (c.IsCanGrid() && !cans.Contains(c)) cans.Add(c); });
        foreach (var can in cans)
        {
            int n = 0;
            for (int dy = -1; dy <= 1; dy++)
                for (int dx = -1; dx <= 1; dx++)
                {
                    if (dx == 0 && dy == 0) continue;
                    var c = Game.GetGrid(can.Y + dy, can.X + dx);
                    if (c != null && !c.IsTakeUpGrid() && c.Cleared) n++;
                }
            can.SetCanProgress(n);
        }
    }

    /// <summary>The collected key's flight landed: it has no overlays any more.</summary>
    public void RemoveCloudKey(NumGrid key) => mCloudKeyCloudBaseAdp.Remove(key);
}
