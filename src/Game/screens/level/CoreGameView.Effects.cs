/*
 * Draws the level screen's short animations and places the bubble a level may begin with.
 * ShowNumClearLineAnim asks ClearLineCase for a straight line's geometry, or splits the line over
 * two rows, and GrowLine animates each segment. PrepareBannerDropAnim borrows the target list for
 * the banner, returns it to the score node and finishes in EndBanner, which places the opening
 * pieces and unlocks touch. Guides lets the introductions take part in that step and in choosing
 * the bubble's cell. FlyStarToGrid runs on its own and leaves a star on a blank cell.
 */
using System.Numerics;
using Tallyburst.Engine;

namespace Tallyburst;

/// <summary>The level screen's effects: the clear line, the level-start target banner, the bubble put at the start,
/// and where a flight to the target bar lands.</summary>
public sealed partial class CoreGameView
{
    /// <summary>
    /// Width of one column in content units; the two-segment line counts nine of these to a row.
    /// </summary>
    public const float CELL_PITCH = 115f;
    public static readonly Color CLEAR_LINE_COLOR = new(0.2901961f, 0.9607843f, 1f);

    public Image? grayMask;
    public Image? targetGrayMask;
    public Image? targetBannerBg;
    public GameObject? targetBannerAnchorFlag;
    public Image? passStar;
    /// <summary>
    /// A straight line uses only the first; the second draws the lower row's segment when the line
    /// wraps.
    /// </summary>
    public RectTransform? clearLine1, clearLine2;

    /// <summary>The introductions the level screen carries (the guides plug theirs in).</summary>
    public static ILevelScreenGuides Guides { get; set; } = new NoLevelScreenGuides();

    // ---- clear line ----

    /// <summary>Rotation, offset and extra length of the one-line cases, or null for the two-segment reading-order case
    /// (and for two cells at one place, which draw nothing).</summary>
    public static (float rotation, Vector2 offset, float extra, bool diagonal)? ClearLineCase(int dx, int dy)
    {
        if (dx == 0 && dy == 0) return null;
        // Differences are first cell minus second, and Y grows downwards, so dy < 0 means the
        // first cell is above and the line points down (-90). The offset moves the start back by
        // 40, half the extra 80, so the line overshoots both cells equally. Cells (2,3) and (5,3)
        // give dx = -3: rotation 0, start 32 to the left, and 345 + 64 = 409 long at the normal
        // pitch.
        if (dx == 0) return dy < 0 ? (-90f, new Vector2(0, 40), 80f, false) : (90f, new Vector2(0, -40), 80f, false);
        if (dy == 0) return dx < 0 ? (0f, new Vector2(-32, 0), 64f, false) : (-180f, new Vector2(32, 0), 64f, false);
        if (Math.Abs(dx) != Math.Abs(dy)) return null;
        // Equal distances both ways make a true diagonal. Cells (4,2) and (2,4) give dx = 2, dy =
        // -2, the last case: the line points down and left from a start moved up and right.
        return (dx > 0, dy > 0) switch
        {
            (true, true) => (135f, new Vector2(35, -35), 96f, true),
            (false, false) => (-45f, new Vector2(-35, 35), 96f, true),
            (false, true) => (45f, new Vector2(-35, -35), 96f, true),
            _ => (-135f, new Vector2(35, 35), 96f, true),
        };
    }

    public void ShowNumClearLineAnim(ClearLineEntity? entity)
    {
        if (entity?.grid1 == null || entity.grid2 == null || clearLine1 == null || clearLine2 == null) return;
        int dx = entity.grid1.X - entity.grid2.X, dy = entity.grid1.Y - entity.grid2.Y;
        if (dx == 0 && dy == 0) return;
        var line1 = clearLine1.GameObject.GetComponent<Graphic>();
        var line2 = clearLine2.GameObject.GetComponent<Graphic>();
        var clear = new Color(CLEAR_LINE_COLOR.R, CLEAR_LINE_COLOR.G, CLEAR_LINE_COLOR.B, 0f);
        // Both lines are cleared even if one will be used, so the second does not stay visible
        // from an earlier wrapped line.
        if (line1 != null) line1.Color = clear;
        if (line2 != null) line2.Color = clear;
        var p1 = ContentPosition(entity.grid1);
        var p2 = ContentPosition(entity.grid2);
        var d = p1 - p2;
        if (ClearLineCase(dx, dy) is { } one)
        {
            // A diagonal needs the real distance, since rows have their own pitch; a straight line
            // needs only the axis along which the cells differ.
            float length = one.diagonal ? d.Length() + one.extra : Math.Abs(dx == 0 ? d.Y : d.X) + one.extra;
            GrowLine(clearLine1, line1, entity.grid1.WorldPosition, one.rotation, one.offset, length);
            return;
        }
        // The first segment must belong to the upper row. The swap is written into the entity
        // itself, so its holder also sees the cells exchanged afterwards.
        if (entity.grid2.Y < entity.grid1.Y) (entity.grid1, entity.grid2) = (entity.grid2, entity.grid1);
        var upper = entity.grid1;
        var lower = entity.grid2;
        // The upper segment runs from 32 before its cell's centre to the row's right edge, the
        // lower one from the left edge to 32 past its cell's centre. With upper.X = 6 the length
        // is 115 * 2.5 + 32 = 319.5; with lower.X = 2 it is the same, starting 287.5 left of the
        // centre.
        GrowLine(clearLine1, line1, upper.WorldPosition, 0f, new Vector2(-32, 0), CELL_PITCH * (9 - upper.X - 0.5f) + 32f);
        GrowLine(clearLine2, line2, lower.WorldPosition, 0f, new Vector2(-CELL_PITCH * (lower.X + 0.5f), 0), CELL_PITCH * (lower.X + 0.5f) + 32f);
    }

    private void GrowLine(RectTransform line, Graphic? graphic, Vector3 at, float rotation, Vector2 offset, float length)
    {
        line.GameObject.SetActive(true);
        Tweens.Kill(line);
        // The world position has to be set before the offset is added, as setting it afterwards
        // would wipe the offset out. Only the width starts at zero; the height is kept.
        line.Position = at;
        line.SizeDelta = new Vector2(0f, line.SizeDelta.Y);
        line.LocalRotationZ = rotation;
        line.AnchoredPosition += offset;
        graphic?.TweenAlpha(1f, 0.1f);
        line.TweenSizeDelta(new Vector2(length, line.SizeDelta.Y), 0.2f).SetEase(Ease.InOutQuad)
            .OnComplete(() => Delay(0.3f, () => graphic?.TweenAlpha(0f, 0.2f)));
    }

    private static Vector2 ContentPosition(NumGrid cell)
    {
        // A cell without a view gets a position computed from its indices. With a view, the row's
        // position is added because the cell's own is relative to its row. Callers use only the
        // difference between two results, as a length.
        if (cell.View is not NumGridView v) return new Vector2(cell.X * CELL_PITCH, -cell.Y * ROW_PITCH);
        var row = cell.parentRef?.View as NumGridRowView;
        return v.Transform.AnchoredPosition + (row?.Transform.AnchoredPosition ?? Vector2.Zero);
    }

    // ---- target banner ----

    /// <summary>
    /// The level-start banner: the targets show big on a banner over a dark mask, then shrink into the target bar;
    /// touch stays locked until they have landed.
    /// </summary>
    public void PrepareBannerDropAnim()
    {
        var list = targetItemNode;
        if (list == null || targetBannerAnchorFlag == null || targetBannerBg == null || targetGrayMask == null || scoreNode == null)
        {
            // With any part missing the animation is skipped, but the closing step still runs,
            // otherwise touch would stay locked.
            EndBanner();
            return;
        }
        var listT = list.Transform;
        listT.SetParent(targetBannerAnchorFlag.Transform, false);
        listT.AnchoredPosition = Vector2.Zero;
        listT.LocalScale = new Vector3(1.5f, 1.5f, 1f);
        var listCanvas = list.GetComponent<Canvas>() ?? list.AddComponent<Canvas>();
        // The layers stack the mask at 200, the banner at 201 and the targets at 202, so the
        // targets stay bright above both.
        listCanvas.SetLayer(nameof(UIType.GameUI), 202);
        list.SetActive(true);

        var banner = targetBannerBg;
        banner.GameObject.TransparentChildren();
        banner.Transform.LocalScale = Vector3.Zero;
        banner.Transform.AnchoredPosition = new Vector2(0, 110);
        var bannerCanvas = banner.GameObject.GetComponent<Canvas>() ?? banner.GameObject.AddComponent<Canvas>();
        bannerCanvas.SetLayer(nameof(UIType.GameUI), 201);
        banner.Show();

        var mask = targetGrayMask;
        mask.Color = new Color(0f, 0f, 0f, 0.8f);
        mask.Show();
        var maskCanvas = mask.GameObject.GetComponent<Canvas>() ?? mask.GameObject.AddComponent<Canvas>();
        maskCanvas.SetLayer(nameof(UIType.GameUI), 200);

        var zoom = WindowAnimations.Zoom;
        var fade = WindowAnimations.Fade;
        // Timeline: 0.2 s pause, zoom in with the fade starting at the same moment, 1.2 s hold,
        // 0.3 s fade out, then the flight to the bar.
        var seq = Tweens.Sequence().SetTarget(this);
        seq.AppendInterval(0.2f);
        seq.Append(banner.Transform.TweenScale(1f, zoom.Duration).SetEase(WindowAnimations.EaseOf(zoom)));
        seq.InsertCallback(0.2f, () => banner.GameObject.FadeToChildren(1f, fade.Duration, WindowAnimations.EaseOf(fade)));
        seq.AppendInterval(1.2f);
        var self = this;
        seq.AppendCallback(() =>
        {
            mask.TweenAlpha(0f, 0.3f).SetEase(Ease.Linear);
            self.bgMask?.TweenAlpha(0f, 0.3f).SetEase(Ease.Linear);
            banner.GameObject.FadeToChildren(0f, 0.3f, Ease.Linear);
        });
        // The fades started in the callback are not part of the sequence, so this interval waits
        // for them; keep it as long as they are.
        seq.AppendInterval(0.3f);
        seq.OnComplete(() =>
        {
            mask.Color = new Color(0f, 0f, 0f, 0.9f);
            mask.Hide();
            banner.Hide();
            // Keeping the world position stops the list from jumping on its change of parent; the
            // tween to zero then carries it into the bar.
            listT.SetParent(scoreNode.Transform, true);
            listCanvas.SetLayer(nameof(UIType.GameUI), 202);
            var land = Tweens.Sequence().SetTarget(this);
            land.AppendInterval(0.1f);
            land.Append(listT.TweenAnchorPos(Vector2.Zero, 0.6f).SetEase(Ease.InOutBack));
            land.Join(listT.TweenScale(1f, 0.6f).SetEase(Ease.Linear));
            land.OnComplete(() =>
            {
                Destroy(listCanvas);
                Destroy(bannerCanvas);
                Destroy(maskCanvas);
                EndBanner();
            });
        });
    }

    private void EndBanner()
    {
        targetItemNode?.SetActive(true);
        // A bubble the guides already placed is not doubled. Touch is released last, once the
        // opening pieces are on the board.
        if (!Guides.HasBubbleOnBoard()) PutBubble();
        Guides.PutLadybirds();
        UIManager.Instance?.ForceUnlockTouch();
    }

    // ---- bubble and the target bar ----

    /// <summary>The bubble a level starts with: the introductions' fixed cells, else where a bubble target wants one.</summary>
    public void PutBubble()
    {
        var game = Game;
        var user = User;
        int lv = game.Services.CurLevel;
        bool normal = game.GameType == GameType.Normal;
        NumGrid? cell = null;
        bool level6 = false;
        // Levels 6 and 8 use a fixed cell only in the normal game and while their introduction is
        // unfinished. After that, or without a user, they follow the bubble-target rule like other
        // levels.
        if (normal && lv == 6 && user is { Level6GuidePassed: false }) { cell = game.GetGrid(4, 4); level6 = true; }
        else if (normal && lv == 8 && user is { HammerGuideEnd: false }) cell = game.GetGrid(3, 4);
        else if (game.ContainsBubbleTarget() && game.GetBubbleTargetNum() != 0) cell = Guides.FindBubbleCell();
        if (cell == null) return;
        SendNotification(NotiName.PLAY_SOUND, Res.SND_BUBBLE_APPEAR);
        cell.AttachPlacement = new InitPlacementEntity(cell.X, cell.Y, TargetType.Bubble, -1);
        if (level6) SendNotification(NotiName.HIGHLIGHT_LEVEL6_AREA);
    }

    /// <summary>The icon of the first visible target slot for that target (a Number target also by its number).</summary>
    public RectTransform? GetTargetImageTransform(TargetEntity? entity)
    {
        if (entity == null) return null;
        foreach (var slot in targetItems)
        {
            if (slot == null || !slot.GameObject.ActiveInHierarchy || slot.TargetEntity == null) continue;
            var t = slot.TargetEntity;
            if (t.type != entity.type) continue;
            // Other types match on type alone, but several Number slots can differ only in their
            // number: a target for 7 must pass over the slot for 3.
            if (t.type == TargetType.Number && t.extra != entity.extra) continue;
            return slot.targetImage?.Transform;
        }
        return null;
    }

    /// <summary>A copy of the pass star flies from the pass entry to a cleared cell in view, which then keeps a star.</summary>
    public void FlyStarToGrid()
    {
        if (passStar == null) return;
        var cell = Game.FindBlankGrid();
        if (cell?.View is not NumGridView view) return;
        var copy = Instantiate(passStar.GameObject, passStar.Transform.Parent);
        var t = copy.Transform;
        t.Position = passStar.Transform.Position;
        t.LocalEulerAngles = Vector3.Zero;
        t.LocalScale = Vector3.One;
        copy.GetComponentExt<Canvas>().SetLayer(nameof(UIType.GameUI), 900);
        // Once the copy is a child of the cell, zero is its destination and it follows the cell if
        // the board moves during the flight. The world position is kept so that it still starts at
        // the pass entry.
        t.SetParent(view.Transform, true);
        var seq = Tweens.Sequence().SetTarget(t);
        seq.Insert(0, t.TweenAnchorPos(Vector2.Zero, 0.8f).SetEase(Ease.OutCubic));
        seq.Insert(0, t.TweenLocalRotate(new Vector3(0, 0, 45f), 0.4f));
        seq.Insert(0.4f, t.TweenLocalRotate(Vector3.Zero, 0.4f));
        seq.Insert(0, t.TweenScale(0.8f, 0.8f).SetEase(Ease.OutCubic));
        seq.OnComplete(() =>
        {
            // The cell's own star appears before the copy is destroyed, so the star does not blink
            // out on landing.
            view.ShowStar();
            Destroy(copy);
        });
    }
}
