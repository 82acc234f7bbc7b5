/*
 * Fills a fixed set of prepared help entries from the running game. On opening, PlayHelpView hides
 * each entry, then walks the level's targets and after them the obstacle kinds from
 * GetObstacleTargetTypes, looking up text keys for each. Fill hands the next free PlayHelpItem its
 * type, keys and number, shows it and records the kind in ShownKinds. Kinds without text keys are
 * skipped, and running out of entries ends the filling.
 */
using System.Globalization;
using Tallyburst.Engine;

namespace Tallyburst;

/// <summary>One entry of the in-level help: a picture (or a number target's number) with its title and description.</summary>
public sealed class PlayHelpItem : Component
{
    public Image? targetIcon;
    public UIText? targetDescText;
    public UIText? numText;

    /// <summary>
    /// Matched exactly, so only this one colour's opening tag is removed. "&lt;b&gt;Clear&lt;/b&gt;
    /// the &lt;color=#DE3565&gt;ice&lt;/color&gt;" becomes "Clear the ice".
    /// </summary>
    private static readonly string[] s_marks = { "<color=#DE3565>", "</color>", "<b>", "</b>" };

    /// <summary>The introductions' emphasis marks are left out of the help list.</summary>
    public static string RemoveColorTag(string text)
    {
        foreach (var m in s_marks) text = text.Replace(m, "", StringComparison.Ordinal);
        return text;
    }

    /// <summary>
    /// Put around the title after RemoveColorTag has run on the description alone; stripping the
    /// joined text would also remove this "&lt;/color&gt;".
    /// </summary>
    private const string TitleOpen = "<size=60><color=#BE2BB3>", TitleClose = "</color></size>\n";

    /// <summary>
    /// An entry is reused from one opening to the next, so both branches set the visibility of icon
    /// and number. The number is read only for TargetType.Number, and titleKey only for the other
    /// types.
    /// </summary>
    public void UpdateItem(TargetType type, string titleKey, string descriptionKey, int number)
    {
        // Affects only the picture lookup below; the caller has already found the text keys under
        // CloudKey.
        if (type == TargetType.CloudKey) type = TargetType.Cloud;
        string text;
        if (type == TargetType.Number)
        {
            targetIcon?.GameObject.SetActive(false);
            if (numText != null)
            {
                numText.GameObject.SetActive(true);
                numText.Text = number.ToString(CultureInfo.InvariantCulture);
                numText.Color = UIHelper.GetNumColor(number);
            }
            text = TitleOpen + I18N.T("UI_TARGET_NUMBER") + TitleClose
                + RemoveColorTag(I18N.T(descriptionKey)).Replace("%n%", number.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal);
        }
        else
        {
            if (targetIcon != null)
            {
                targetIcon.GameObject.SetActive(true);
                // With no picture found, the entry keeps the sprite it already has.
                targetIcon.Sprite = UIHelper.GetTargetImage(type, -1) ?? targetIcon.Sprite;
            }
            numText?.GameObject.SetActive(false);
            text = TitleOpen + I18N.T(titleKey) + TitleClose + RemoveColorTag(I18N.T(descriptionKey));
        }
        if (targetDescText != null) targetDescText.Text = text;
    }
}

/// <summary>
/// The in-level help: one entry per target of the level, in target order, then one per obstacle kind (stone, stone
/// mouse, ice, shell) the level's table row places on the board. Always opens scrolled to the top.
/// </summary>
public sealed class PlayHelpView : UIWindowBase
{
    /// <summary>
    /// Filled from index 0 upwards; its length caps how many kinds one opening can show.
    /// </summary>
    public List<PlayHelpItem> playHelpItems = new();
    public Button? close;
    public ScrollRect? scroll;

    /// <summary>
    /// Holds localisation keys, not texts; UpdateItem translates them on each opening. It also acts
    /// as the filter: a target type without a row here gets no entry.
    /// </summary>
    private static readonly Dictionary<TargetType, (string title, string desc)> mTargetTypeDescDict = new()
    {
        [TargetType.Grass] = ("UI_TARGET_GRASS", "UI_TUTORIAL_GRASS"),
        [TargetType.Bubble] = ("UI_TARGET_BUBBLE", "UI_TUTORIAL_BUBBLE"),
        [TargetType.Ice] = ("UI_TARGET_ICE", "UI_TUTORIAL_ICE"),
        [TargetType.Dandelion] = ("UI_TARGET_DANDELION", "UI_TUTORIAL_DANDELION"),
        [TargetType.Shell] = ("UI_TARGET_SHELL", "UI_TUTORIAL_SHELL"),
        [TargetType.Leaf] = ("UI_TARGET_LEAF", "UI_TUTORIAL_LEAF"),
        [TargetType.Calendar] = ("UI_TARGET_CALENDER", "UI_TUTORIAL_CALENDER"),
        [TargetType.LadybirdIce] = ("UI_TARGET_ICE_LADYBIRD", "UI_TUTORIAL_ICE_LADYBIRD"),
        [TargetType.Stone] = ("UI_TARGET_STONE", "UI_TUTORIAL_STONE"),
        [TargetType.FlowerSeed] = ("UI_TARGET_SEED", "UI_TUTORIAL_SEED"),
        [TargetType.Sunflower] = ("UI_TARGET_SUNFLOWER", "UI_TUTORIAL_SUNFLOWER"),
        [TargetType.StoneMouse] = ("UI_TARGET_MOLE", "UI_TUTORIAL_MOLE"),
        [TargetType.YellowCan] = ("UI_TARGET_YELLOW_POT", "UI_TUTORIAL_YELLOW_POT"),
        [TargetType.Ladybird] = ("UI_TARGET_LEAF_LADYBIRD", "UI_TUTORIAL_LEAF_LADYBIRD"),
        [TargetType.GrassCurtain] = ("UI_TARGET_STRAW_CURTAIN", "UI_TUTORIAL_STRAW_CURTAIN"),
        [TargetType.GreenCan] = ("UI_TARGET_GREEN_POT", "UI_TUTORIAL_GREEN_POT"),
        [TargetType.CloudKey] = ("UI_TARGET_CLOUD", "UI_TUTORIAL_CLOUD"),
        [TargetType.Lotus] = ("UI_TARGET_LOTUS", "UI_TUTORIAL_LOTUS"),
        [TargetType.BlueCan] = ("UI_TARGET_BLUE_POT", "UI_TUTORIAL_BLUE_POT"),
        [TargetType.Number] = ("UI_TARGET_NUMBER", "UI_TUTORIAL_NUMBER"),
    };

    /// <summary>The entries filled by the last opening, in order (tests and the log read them).</summary>
    public readonly List<TargetType> ShownKinds = new();

    public override void OnOpen()
    {
        base.OnOpen();
        ToTop();
        // Fill only ever shows entries, so those left from a longer list must be hidden first.
        foreach (var item in playHelpItems) item?.GameObject.SetActive(false);
        ShownKinds.Clear();
        // Counts filled entries, not positions in Targets, so skipped targets leave no gap:
        // Number, null, Grass take entries 0 and 1.
        int i = 0;
        foreach (var target in GameManager.Instance.Targets)
        {
            if (target == null || !mTargetTypeDescDict.TryGetValue(target.type, out var keys)) continue;
            // Leaves the whole method, so the obstacle kinds are not tried either once an entry is
            // lacking.
            if (!Fill(i, target.type, keys, target.extra)) return;
            i++;
        }
        foreach (var kind in GetObstacleTargetTypes())
        {
            if (!mTargetTypeDescDict.TryGetValue(kind, out var keys)) continue;
            // Obstacles carry on from the targets' index: after two shown targets the first
            // obstacle takes entry 2. The -1 goes unread, since GetObstacleTargetTypes never
            // yields Number.
            if (!Fill(i, kind, keys, -1)) return;
            i++;
        }
    }

    private bool Fill(int index, TargetType type, (string title, string desc) keys, int number)
    {
        // With 6 entries, index 6 is the first refused. An empty place in the list is refused as
        // well, and not stepped over.
        if (index >= playHelpItems.Count || playHelpItems[index] == null)
        {
            LogManager.LogWarning("The help window has no entry slot ", index, " for ", type);
            return false;
        }
        playHelpItems[index].UpdateItem(type, keys.title, keys.desc, number);
        playHelpItems[index].GameObject.SetActive(true);
        // Records the type as passed in, so a cloud target appears here as CloudKey although
        // UpdateItem draws it as Cloud.
        ShownKinds.Add(type);
        return true;
    }

    /// <summary>At the next frame, once the list has been laid out: scrolled to its first entry.</summary>
    public void ToTop()
    {
        var s = scroll;
        Delay(0f, () =>
        {
            if (s == null) return;
            s.GameObject.SetActive(true);
            // 1 is the top of a vertical scroll, 0 the bottom.
            s.VerticalNormalizedPosition = 1f;
        });
    }

    /// <summary>The obstacle kinds the running level's table row places, in the order stone, stone mouse, ice, shell.</summary>
    public static List<TargetType> GetObstacleTargetTypes()
    {
        var kinds = new List<TargetType>();
        var user = GameFacade.Instance.UserProxy;
        if (user == null) return kinds;
        // The running game's type, not the one chosen on home since.
        Tab_LevelNew? row = GameManager.Instance.GameType switch
        {
            GameType.Normal => TableManager.Instance.GetLevelNewByID(user.CurLevel),
            GameType.Hard => TableManager.Instance.GetHardlevelNewByID(user.CurHardLevel),
            _ => TableManager.Instance.GetEventLevelByID(user.CurEventId * 1000 + user.CurEventLevel),
        };
        // Event rows are keyed by event id times 1000 plus level: event 3, level 12 looks up 3012,
        // which keeps events apart only while levels stay below 1000. A level without a row yields
        // no obstacles, and the targets are still listed.
        if (row == null) return kinds;
        // The order of these checks is the order of the entries on screen; a count of 0 leaves the
        // kind out, and any higher count adds it once.
        if (row.StoneTCount > 0) kinds.Add(TargetType.Stone);
        if (row.StoneMouseTCount > 0) kinds.Add(TargetType.StoneMouse);
        if (row.IceTCount > 0) kinds.Add(TargetType.Ice);
        if (row.ShellTCount > 0) kinds.Add(TargetType.Shell);
        return kinds;
    }
}

public sealed class PlayHelpViewMediator : Mediator
{
    public const string NAME = "PlayHelpViewMediator";

    public PlayHelpViewMediator(PlayHelpView view) : base(NAME, view) { }

    public override void OnRegister()
    {
        base.OnRegister();
        // The cast relies on the constructor, which accepts only a PlayHelpView.
        var view = (PlayHelpView)ViewComponent!;
        LevelWindows.Bind(view.close, view, () => UIManager.Instance?.CloseUIWindow(view, true));
    }
}
