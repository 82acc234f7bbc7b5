// Row types of the data-table sheets. A field's position in its class is its index in the file's tags, and the
// schema beside each class lists the fields in that same order (a test holds the two together).
namespace Tallyburst;

/// <summary>One A/B test: its groups' shares, the salt of the hash and the registration window.</summary>
public class Tab_Abtest
{
    /// <summary>
    /// Table compares this key with an ordinal comparer, so "Shop" and "shop" are two separate
    /// tests. The text is read from the finished row, after the whole sheet has been parsed, and
    /// changing it later does not move the row in the index.
    /// </summary>
    public string ABTestName = "";
    public int GroupNum;
    /// <summary>
    /// The schema gets only a getter for this list, so values are added to the instance created
    /// here and the field must not be null when reading starts. The initializer runs per row, so
    /// rows do not share a list. Its length comes from the data and is not tied to GroupNum by this
    /// class.
    /// </summary>
    public List<int> GroupRate = new();
    public string Salt = "";
    /// <summary>
    /// Both ends of the window stay as text. Nothing is parsed while the table loads, so a
    /// malformed time does not stop the load and only shows where the text is interpreted.
    /// </summary>
    public string StartTime = "";
    public string EndTime = "";
    public string Platform = "";

    /// <summary>
    /// Entry n here stands for field index n, counted from 0. GroupNum is index 1, so MakeTag gives
    /// an Int32 there the tag 2 × 65536 + 1 = 131073. Inserting an entry in the middle shifts the
    /// indexes after it and makes existing files land in the wrong fields; a new field belongs at
    /// the end, here index 7, in both the class and this list.
    /// </summary>
    public static readonly RowSchema<Tab_Abtest> Schema = new RowSchema<Tab_Abtest>()
        .String(nameof(ABTestName), static r => r.ABTestName, static (r, v) => r.ABTestName = v)
        .Int(nameof(GroupNum), static r => r.GroupNum, static (r, v) => r.GroupNum = v)
        .IntList(nameof(GroupRate), static r => r.GroupRate)
        .String(nameof(Salt), static r => r.Salt, static (r, v) => r.Salt = v)
        .String(nameof(StartTime), static r => r.StartTime, static (r, v) => r.StartTime = v)
        .String(nameof(EndTime), static r => r.EndTime, static (r, v) => r.EndTime = v)
        .String(nameof(Platform), static r => r.Platform, static (r, v) => r.Platform = v);

    /// <summary>
    /// Fills this row from the reader's current position up to its current bound. It neither reads
    /// the row's length word nor narrows the bound; TableFileReader.ReadRows does both and calls
    /// the schema directly, so a caller using this method must have set the reader to one row
    /// first.
    /// </summary>
    public void Deserialize(TableFileReader reader) => Schema.Deserialize(this, reader);
}

/// <summary>One timed offer: the length of a round and the pause after it, in seconds.</summary>
public class Tab_Activity
{
    /// <summary>
    /// The int key of ActivityById. A row whose data never sets it keeps 0, so several such rows
    /// would share key 0 and only the last would remain.
    /// </summary>
    public int Id;
    public string Name = "";
    public int Group;
    /// <summary>
    /// A whole cycle is this plus Gap: a Period of 3600 and a Gap of 600 start a new round after
    /// 4200 seconds. Neither value is range-checked in this class.
    /// </summary>
    public int Period;
    public int Gap;
    public int Loop;

    /// <summary>
    /// An int or string entry needs a setter because the value replaces what the field holds, while
    /// the getter reads it back. The lambdas are static and take the row as an argument, so this
    /// one schema serves all rows of the type and holds no state of a row.
    /// </summary>
    public static readonly RowSchema<Tab_Activity> Schema = new RowSchema<Tab_Activity>()
        .Int(nameof(Id), static r => r.Id, static (r, v) => r.Id = v)
        .String(nameof(Name), static r => r.Name, static (r, v) => r.Name = v)
        .Int(nameof(Group), static r => r.Group, static (r, v) => r.Group = v)
        .Int(nameof(Period), static r => r.Period, static (r, v) => r.Period = v)
        .Int(nameof(Gap), static r => r.Gap, static (r, v) => r.Gap = v)
        .Int(nameof(Loop), static r => r.Loop, static (r, v) => r.Loop = v);

    public void Deserialize(TableFileReader reader) => Schema.Deserialize(this, reader);
}

/// <summary>One adventure event and the rewards of its three tiers.</summary>
public class Tab_EventConfig
{
    /// <summary>
    /// The key of EventConfigById. EventID below is a separate field at index 10, and a lookup in
    /// the index by that number finds the right row only where the data gives both the same value.
    /// </summary>
    public int Id;
    public int KeepTime;
    public int LevelCounts;
    /// <summary>
    /// The tiers are three pairs of parallel lists rather than a list of tiers. The two lists of a
    /// pair are filled independently from their own tags, so equal lengths are a property of the
    /// data, not something this class enforces.
    /// </summary>
    public List<int> RewardContent1 = new();
    public List<int> RewardCount1 = new();
    public List<int> RewardContent2 = new();
    public List<int> RewardCount2 = new();
    public List<int> RewardContent3 = new();
    public List<int> RewardCount3 = new();
    public string EventName = "";
    public int EventID;
    public int ImageId;

    /// <summary>
    /// For tier k the content list has index 2k + 1 and the count list 2k + 2, so tier 3 uses 7 and
    /// 8. A fourth pair placed right after them would push EventName from 9 to 11 and break
    /// existing files; appended at the end it would take 12 and 13.
    /// </summary>
    public static readonly RowSchema<Tab_EventConfig> Schema = new RowSchema<Tab_EventConfig>()
        .Int(nameof(Id), static r => r.Id, static (r, v) => r.Id = v)
        .Int(nameof(KeepTime), static r => r.KeepTime, static (r, v) => r.KeepTime = v)
        .Int(nameof(LevelCounts), static r => r.LevelCounts, static (r, v) => r.LevelCounts = v)
        .IntList(nameof(RewardContent1), static r => r.RewardContent1)
        .IntList(nameof(RewardCount1), static r => r.RewardCount1)
        .IntList(nameof(RewardContent2), static r => r.RewardContent2)
        .IntList(nameof(RewardCount2), static r => r.RewardCount2)
        .IntList(nameof(RewardContent3), static r => r.RewardContent3)
        .IntList(nameof(RewardCount3), static r => r.RewardCount3)
        .String(nameof(EventName), static r => r.EventName, static (r, v) => r.EventName = v)
        .Int(nameof(EventID), static r => r.EventID, static (r, v) => r.EventID = v)
        .Int(nameof(ImageId), static r => r.ImageId, static (r, v) => r.ImageId = v);

    public void Deserialize(TableFileReader reader) => Schema.Deserialize(this, reader);
}

/// <summary>The game-wide numbers; only the first row counts.</summary>
public class Tab_Globalconfig
{
    /// <summary>
    /// This row type has no key field, so its sheet is kept as a list and repeated rows are not
    /// merged. Table swaps in the new list only after all rows were read: a sheet that fails leaves
    /// the previous list, and a second sheet in the same file replaces the first one's rows.
    /// </summary>
    public int PiggyBankCoinStage;
    public int PiggyBankCoinFull;
    public List<int> PiggyBankAddCoin1 = new();
    public List<int> PiggyBankAddCoin2 = new();
    /// <summary>
    /// The schema takes this exact spelling through nameof. The file's tags carry only a type code
    /// and an index, so renaming the field leaves file parsing alone but changes the name the
    /// schema registers.
    /// </summary>
    public List<int> LevelDiffficultyControlBasescore = new();
    public int MainLineMaxLevel;

    /// <summary>
    /// Order matters even though just one row is used: the two PiggyBankAddCoin lists sit at
    /// indexes 2 and 3 and have the same type, so swapping their entries would exchange their
    /// contents without any type error.
    /// </summary>
    public static readonly RowSchema<Tab_Globalconfig> Schema = new RowSchema<Tab_Globalconfig>()
        .Int(nameof(PiggyBankCoinStage), static r => r.PiggyBankCoinStage, static (r, v) => r.PiggyBankCoinStage = v)
        .Int(nameof(PiggyBankCoinFull), static r => r.PiggyBankCoinFull, static (r, v) => r.PiggyBankCoinFull = v)
        .IntList(nameof(PiggyBankAddCoin1), static r => r.PiggyBankAddCoin1)
        .IntList(nameof(PiggyBankAddCoin2), static r => r.PiggyBankAddCoin2)
        .IntList(nameof(LevelDiffficultyControlBasescore), static r => r.LevelDiffficultyControlBasescore)
        .Int(nameof(MainLineMaxLevel), static r => r.MainLineMaxLevel, static (r, v) => r.MainLineMaxLevel = v);

    public void Deserialize(TableFileReader reader) => Schema.Deserialize(this, reader);
}

/// <summary>One text in the eight languages of the game.</summary>
public class Tab_I18n
{
    /// <summary>
    /// The text key that I18nById looks up ordinally, so case and spacing must match the sheet
    /// exactly. Find returns null for an unknown key, which callers have to handle before picking a
    /// language.
    /// </summary>
    public string Id = "";
    /// <summary>
    /// The language fields start as non-null strings, so a language that a row leaves out does not
    /// produce a null.
    /// </summary>
    public string En = "";
    public string De = "";
    public string Fr = "";
    public string Ja = "";
    public string Ko = "";
    public string Es = "";
    public string Pt = "";
    public string It = "";

    /// <summary>
    /// All nine entries are strings, so the index alone tells the languages apart: De is 2 and Fr
    /// is 3, and swapping those two lines would show French to German players with no error while
    /// loading. The order is that of the file, not alphabetical; a further language goes after It,
    /// at index 9.
    /// </summary>
    public static readonly RowSchema<Tab_I18n> Schema = new RowSchema<Tab_I18n>()
        .String(nameof(Id), static r => r.Id, static (r, v) => r.Id = v)
        .String(nameof(En), static r => r.En, static (r, v) => r.En = v)
        .String(nameof(De), static r => r.De, static (r, v) => r.De = v)
        .String(nameof(Fr), static r => r.Fr, static (r, v) => r.Fr = v)
        .String(nameof(Ja), static r => r.Ja, static (r, v) => r.Ja = v)
        .String(nameof(Ko), static r => r.Ko, static (r, v) => r.Ko = v)
        .String(nameof(Es), static r => r.Es, static (r, v) => r.Es = v)
        .String(nameof(Pt), static r => r.Pt, static (r, v) => r.Pt = v)
        .String(nameof(It), static r => r.It, static (r, v) => r.It = v);

    public void Deserialize(TableFileReader reader) => Schema.Deserialize(this, reader);
}

/// <summary>A level of the older configuration.</summary>
public class Tab_Level
{
    /// <summary>
    /// Keys LevelById, and for the derived Tab_Hardlevel keys HardlevelById. The two indexes are
    /// separate, so the same number may occur in both without one row replacing the other.
    /// </summary>
    public int Id;
    public int TemplateNumber;
    public int RowCount;
    public int StartNumberRow;
    public int MiddleNumberRow;
    public int NumberTarget;
    public int GrassTarget;
    /// <summary>
    /// From here on the indexes differ from those of Tab_LevelNew. This field is index 7, which
    /// there is LeafTCount. Both are ints and so carry the same tag, 2 × 65536 + 7 = 131079:
    /// reading a sheet with the other type's schema would fill wrong fields instead of failing.
    /// </summary>
    public int SunFlowerTarget;
    public int BubbleTarget;
    public int LadybirdTarget;
    public int BlueLadybirdTarget;
    /// <summary>
    /// The three can targets exist only in this older layout. Tab_LevelNew keeps the matching
    /// TCount fields but has no such target fields, so code that handles both types cannot read
    /// these from a new level.
    /// </summary>
    public int YellowCanTarget;
    public int GreenCanTarget;
    public int BlueCanTarget;
    public int IceTCount;
    public int MaxIceLayer;
    public int ShellTCount;
    public int StoneTCount;
    public int YellowCanTCount;
    public int GreenCanTCount;
    public int BlueCanTCount;
    public int HardLevel;
    public int NumLevel;

    /// <summary>
    /// Used for two sheets, level and hardlevel. Table.ReadKeyed passes a factory for the concrete
    /// type, the schema fills the inherited fields through Tab_Level, and the row is then cast
    /// back. A field added here therefore changes the layout of both sheets at once.
    /// </summary>
    public static readonly RowSchema<Tab_Level> Schema = new RowSchema<Tab_Level>()
        .Int(nameof(Id), static r => r.Id, static (r, v) => r.Id = v)
        .Int(nameof(TemplateNumber), static r => r.TemplateNumber, static (r, v) => r.TemplateNumber = v)
        .Int(nameof(RowCount), static r => r.RowCount, static (r, v) => r.RowCount = v)
        .Int(nameof(StartNumberRow), static r => r.StartNumberRow, static (r, v) => r.StartNumberRow = v)
        .Int(nameof(MiddleNumberRow), static r => r.MiddleNumberRow, static (r, v) => r.MiddleNumberRow = v)
        .Int(nameof(NumberTarget), static r => r.NumberTarget, static (r, v) => r.NumberTarget = v)
        .Int(nameof(GrassTarget), static r => r.GrassTarget, static (r, v) => r.GrassTarget = v)
        .Int(nameof(SunFlowerTarget), static r => r.SunFlowerTarget, static (r, v) => r.SunFlowerTarget = v)
        .Int(nameof(BubbleTarget), static r => r.BubbleTarget, static (r, v) => r.BubbleTarget = v)
        .Int(nameof(LadybirdTarget), static r => r.LadybirdTarget, static (r, v) => r.LadybirdTarget = v)
        .Int(nameof(BlueLadybirdTarget), static r => r.BlueLadybirdTarget, static (r, v) => r.BlueLadybirdTarget = v)
        .Int(nameof(YellowCanTarget), static r => r.YellowCanTarget, static (r, v) => r.YellowCanTarget = v)
        .Int(nameof(GreenCanTarget), static r => r.GreenCanTarget, static (r, v) => r.GreenCanTarget = v)
        .Int(nameof(BlueCanTarget), static r => r.BlueCanTarget, static (r, v) => r.BlueCanTarget = v)
        .Int(nameof(IceTCount), static r => r.IceTCount, static (r, v) => r.IceTCount = v)
        .Int(nameof(MaxIceLayer), static r => r.MaxIceLayer, static (r, v) => r.MaxIceLayer = v)
        .Int(nameof(ShellTCount), static r => r.ShellTCount, static (r, v) => r.ShellTCount = v)
        .Int(nameof(StoneTCount), static r => r.StoneTCount, static (r, v) => r.StoneTCount = v)
        .Int(nameof(YellowCanTCount), static r => r.YellowCanTCount, static (r, v) => r.YellowCanTCount = v)
        .Int(nameof(GreenCanTCount), static r => r.GreenCanTCount, static (r, v) => r.GreenCanTCount = v)
        .Int(nameof(BlueCanTCount), static r => r.BlueCanTCount, static (r, v) => r.BlueCanTCount = v)
        .Int(nameof(HardLevel), static r => r.HardLevel, static (r, v) => r.HardLevel = v)
        .Int(nameof(NumLevel), static r => r.NumLevel, static (r, v) => r.NumLevel = v);

    /// <summary>
    /// Tab_Hardlevel inherits this method, and the schema sees the row as a Tab_Level; fields
    /// declared in the derived class would not be filled by it.
    /// </summary>
    public void Deserialize(TableFileReader reader) => Schema.Deserialize(this, reader);
}

/// <summary>A level of the new configuration: its blocks, targets and number-generator settings.</summary>
public class Tab_LevelNew
{
    /// <summary>
    /// Unique only within one sheet, since the sheets that use this layout have an index each. For
    /// adventure levels it combines two numbers: event 3, level 12 is stored as 3012, so dividing
    /// by 1000 gives the event and the remainder gives the level, as long as level numbers stay
    /// below 1000.
    /// </summary>
    public int Id;
    public int TemplateNumber;
    public int RowCount;
    public int StartNumberRow;
    public int MiddleNumberRow;
    public int NumberTarget;
    public int GrassTarget;
    /// <summary>
    /// One of the fields placed among the older ones rather than after them, which is why indexes
    /// from 7 on do not match Tab_Level and the two types need their own schemas.
    /// </summary>
    public int LeafTCount;
    public int DandelionTCount;
    public int FlowerSeedTCount;
    public int SunFlowerTarget;
    public int LotusTCount;
    public int BubbleTarget;
    public int LadybirdTarget;
    public int BlueLadybirdTarget;
    public int IceTCount;
    public int MaxIceLayer;
    public int IceMaxPerRow;
    public int ShellTCount;
    public int GrassCurtainTCount;
    public int StoneTCount;
    public int CalendarTCount;
    public int StoneMouseTCount;
    public int YellowCanTCount;
    public int GreenCanTCount;
    public int BlueCanTCount;
    public int CloudTCount;
    public int HardLevel;
    public int NumLevel;
    public int NumWeight;
    public int AvgPairs;
    public int AvgPairsMulti;
    /// <summary>
    /// The lists start here, at index 32; the 32 fields before them are single ints. RowCountList
    /// and MiddleRowCountList are separate fields from RowCount and MiddleNumberRow above, and
    /// reading one does not set the other.
    /// </summary>
    public List<int> LevelTarget = new();
    public List<int> RowCountList = new();
    public List<int> MiddleRowCountList = new();
    /// <summary>
    /// Six pairs follow, a string list and an int list in turn. The entries stay as text, so an
    /// entry such as "0,3" is one string holding a comma, not two numbers, and it must be split by
    /// whoever uses it.
    /// </summary>
    public List<string> TargetNumber1 = new();
    public List<int> EdgeControl1 = new();
    public List<string> TargetNumber2 = new();
    public List<int> EdgeControl2 = new();
    public List<string> TargetNumber3 = new();
    public List<int> EdgeControl3 = new();
    public List<string> TargetNumber4 = new();
    public List<int> EdgeControl4 = new();
    public List<string> TargetNumber5 = new();
    public List<int> EdgeControl5 = new();
    public List<string> TargetNumber6 = new();
    public List<int> EdgeControl6 = new();

    /// <summary>
    /// The layout of five sheets: levelNew, hardlevelNew, eventLevel and the two level0711ABTest
    /// sheets. Pair k has TargetNumber at index 33 + 2k and EdgeControl at 34 + 2k, so pair 6 uses
    /// 45 and 46. A list's type code is 100 plus that of its element: an Int32 list at index 46 has
    /// the tag 102 × 65536 + 46 = 6684718. A new field goes after EdgeControl6, at index 47, and
    /// all five sheets must then agree on it.
    /// </summary>
    public static readonly RowSchema<Tab_LevelNew> Schema = new RowSchema<Tab_LevelNew>()
        .Int(nameof(Id), static r => r.Id, static (r, v) => r.Id = v)
        .Int(nameof(TemplateNumber), static r => r.TemplateNumber, static (r, v) => r.TemplateNumber = v)
        .Int(nameof(RowCount), static r => r.RowCount, static (r, v) => r.RowCount = v)
        .Int(nameof(StartNumberRow), static r => r.StartNumberRow, static (r, v) => r.StartNumberRow = v)
        .Int(nameof(MiddleNumberRow), static r => r.MiddleNumberRow, static (r, v) => r.MiddleNumberRow = v)
        .Int(nameof(NumberTarget), static r => r.NumberTarget, static (r, v) => r.NumberTarget = v)
        .Int(nameof(GrassTarget), static r => r.GrassTarget, static (r, v) => r.GrassTarget = v)
        .Int(nameof(LeafTCount), static r => r.LeafTCount, static (r, v) => r.LeafTCount = v)
        .Int(nameof(DandelionTCount), static r => r.DandelionTCount, static (r, v) => r.DandelionTCount = v)
        .Int(nameof(FlowerSeedTCount), static r => r.FlowerSeedTCount, static (r, v) => r.FlowerSeedTCount = v)
        .Int(nameof(SunFlowerTarget), static r => r.SunFlowerTarget, static (r, v) => r.SunFlowerTarget = v)
        .Int(nameof(LotusTCount), static r => r.LotusTCount, static (r, v) => r.LotusTCount = v)
        .Int(nameof(BubbleTarget), static r => r.BubbleTarget, static (r, v) => r.BubbleTarget = v)
        .Int(nameof(LadybirdTarget), static r => r.LadybirdTarget, static (r, v) => r.LadybirdTarget = v)
        .Int(nameof(BlueLadybirdTarget), static r => r.BlueLadybirdTarget, static (r, v) => r.BlueLadybirdTarget = v)
        .Int(nameof(IceTCount), static r => r.IceTCount, static (r, v) => r.IceTCount = v)
        .Int(nameof(MaxIceLayer), static r => r.MaxIceLayer, static (r, v) => r.MaxIceLayer = v)
        .Int(nameof(IceMaxPerRow), static r => r.IceMaxPerRow, static (r, v) => r.IceMaxPerRow = v)
        .Int(nameof(ShellTCount), static r => r.ShellTCount, static (r, v) => r.ShellTCount = v)
        .Int(nameof(GrassCurtainTCount), static r => r.GrassCurtainTCount, static (r, v) => r.GrassCurtainTCount = v)
        .Int(nameof(StoneTCount), static r => r.StoneTCount, static (r, v) => r.StoneTCount = v)
        .Int(nameof(CalendarTCount), static r => r.CalendarTCount, static (r, v) => r.CalendarTCount = v)
        .Int(nameof(StoneMouseTCount), static r => r.StoneMouseTCount, static (r, v) => r.StoneMouseTCount = v)
        .Int(nameof(YellowCanTCount), static r => r.YellowCanTCount, static (r, v) => r.YellowCanTCount = v)
        .Int(nameof(GreenCanTCount), static r => r.GreenCanTCount, static (r, v) => r.GreenCanTCount = v)
        .Int(nameof(BlueCanTCount), static r => r.BlueCanTCount, static (r, v) => r.BlueCanTCount = v)
        .Int(nameof(CloudTCount), static r => r.CloudTCount, static (r, v) => r.CloudTCount = v)
        .Int(nameof(HardLevel), static r => r.HardLevel, static (r, v) => r.HardLevel = v)
        .Int(nameof(NumLevel), static r => r.NumLevel, static (r, v) => r.NumLevel = v)
        .Int(nameof(NumWeight), static r => r.NumWeight, static (r, v) => r.NumWeight = v)
        .Int(nameof(AvgPairs), static r => r.AvgPairs, static (r, v) => r.AvgPairs = v)
        .Int(nameof(AvgPairsMulti), static r => r.AvgPairsMulti, static (r, v) => r.AvgPairsMulti = v)
        .IntList(nameof(LevelTarget), static r => r.LevelTarget)
        .IntList(nameof(RowCountList), static r => r.RowCountList)
        .IntList(nameof(MiddleRowCountList), static r => r.MiddleRowCountList)
        .StringList(nameof(TargetNumber1), static r => r.TargetNumber1)
        .IntList(nameof(EdgeControl1), static r => r.EdgeControl1)
        .StringList(nameof(TargetNumber2), static r => r.TargetNumber2)
        .IntList(nameof(EdgeControl2), static r => r.EdgeControl2)
        .StringList(nameof(TargetNumber3), static r => r.TargetNumber3)
        .IntList(nameof(EdgeControl3), static r => r.EdgeControl3)
        .StringList(nameof(TargetNumber4), static r => r.TargetNumber4)
        .IntList(nameof(EdgeControl4), static r => r.EdgeControl4)
        .StringList(nameof(TargetNumber5), static r => r.TargetNumber5)
        .IntList(nameof(EdgeControl5), static r => r.EdgeControl5)
        .StringList(nameof(TargetNumber6), static r => r.TargetNumber6)
        .IntList(nameof(EdgeControl6), static r => r.EdgeControl6);

    /// <summary>
    /// Not virtual, and shared by the derived level types, which add no fields. What a derived type
    /// changes is the sheet and index its rows belong to, not how they are read.
    /// </summary>
    public void Deserialize(TableFileReader reader) => Schema.Deserialize(this, reader);
}

/// <summary>One stage of the monthly pass and what it grants.</summary>
public class Tab_Pass
{
    /// <summary>
    /// The key of PassById. It is not the row's position: At(0) gives the first row in file order,
    /// whatever its Id, while Find(0) looks for a row whose Id is 0.
    /// </summary>
    public int Id;
    public int NeedScore;
    public int Coin;
    public int Hammer;
    public int Swap;
    public int Undo;
    public int Hint;
    public int PackType;

    /// <summary>
    /// All eight fields are ints, so the tags differ only in their index and a wrong order cannot
    /// be caught by type. With Swap at 4 and Undo at 5, exchanging the two lines would grant one in
    /// place of the other.
    /// </summary>
    public static readonly RowSchema<Tab_Pass> Schema = new RowSchema<Tab_Pass>()
        .Int(nameof(Id), static r => r.Id, static (r, v) => r.Id = v)
        .Int(nameof(NeedScore), static r => r.NeedScore, static (r, v) => r.NeedScore = v)
        .Int(nameof(Coin), static r => r.Coin, static (r, v) => r.Coin = v)
        .Int(nameof(Hammer), static r => r.Hammer, static (r, v) => r.Hammer = v)
        .Int(nameof(Swap), static r => r.Swap, static (r, v) => r.Swap = v)
        .Int(nameof(Undo), static r => r.Undo, static (r, v) => r.Undo = v)
        .Int(nameof(Hint), static r => r.Hint, static (r, v) => r.Hint = v)
        .Int(nameof(PackType), static r => r.PackType, static (r, v) => r.PackType = v);

    public void Deserialize(TableFileReader reader) => Schema.Deserialize(this, reader);
}

/// <summary>One daily task.</summary>
public class Tab_Task
{
    /// <summary>
    /// Table.Sheets names this key with the literal "Id", not with nameof, so renaming the field
    /// means changing that text by hand as well; the compiler will not point it out.
    /// </summary>
    public int Id;
    public string TaskName = "";
    public int DiffcultyType;
    public int UnlockLevel;
    public int TaskType;
    public int TaskCount;
    /// <summary>
    /// Kept beside RewardCount as a second list instead of a list of pairs. Code that walks both by
    /// position should take neither length as given by the other.
    /// </summary>
    public List<int> RewardType = new();
    public List<int> RewardCount = new();
    public int Weight;

    /// <summary>
    /// The two lists at 6 and 7 sit before Weight at 8. If a file holds a tag the schema does not
    /// know, SkipValue can pass over it by its type code, which is what lets a field appended at
    /// index 9 coexist with readers that lack it.
    /// </summary>
    public static readonly RowSchema<Tab_Task> Schema = new RowSchema<Tab_Task>()
        .Int(nameof(Id), static r => r.Id, static (r, v) => r.Id = v)
        .String(nameof(TaskName), static r => r.TaskName, static (r, v) => r.TaskName = v)
        .Int(nameof(DiffcultyType), static r => r.DiffcultyType, static (r, v) => r.DiffcultyType = v)
        .Int(nameof(UnlockLevel), static r => r.UnlockLevel, static (r, v) => r.UnlockLevel = v)
        .Int(nameof(TaskType), static r => r.TaskType, static (r, v) => r.TaskType = v)
        .Int(nameof(TaskCount), static r => r.TaskCount, static (r, v) => r.TaskCount = v)
        .IntList(nameof(RewardType), static r => r.RewardType)
        .IntList(nameof(RewardCount), static r => r.RewardCount)
        .Int(nameof(Weight), static r => r.Weight, static (r, v) => r.Weight = v);

    public void Deserialize(TableFileReader reader) => Schema.Deserialize(this, reader);
}

/// <summary>One weekly task-point box.</summary>
public class Tab_TaskPointsReward
{
    /// <summary>
    /// The key of TaskPointsRewardById, distinct from UnlockPoints: finding the box for a number of
    /// points means walking the rows and comparing, not looking the points up as a key.
    /// </summary>
    public int Id;
    public int UnlockPoints;
    public List<int> RewardContent = new();
    public List<int> RewardCount = new();
    public int PackType;

    /// <summary>
    /// PackType is index 4 here but 7 in Tab_Pass. Indexes belong to a row type, so equal field
    /// names in two classes do not imply equal tags, and entries cannot be copied between schemas
    /// without checking their place.
    /// </summary>
    public static readonly RowSchema<Tab_TaskPointsReward> Schema = new RowSchema<Tab_TaskPointsReward>()
        .Int(nameof(Id), static r => r.Id, static (r, v) => r.Id = v)
        .Int(nameof(UnlockPoints), static r => r.UnlockPoints, static (r, v) => r.UnlockPoints = v)
        .IntList(nameof(RewardContent), static r => r.RewardContent)
        .IntList(nameof(RewardCount), static r => r.RewardCount)
        .Int(nameof(PackType), static r => r.PackType, static (r, v) => r.PackType = v);

    /// <summary>
    /// An error thrown while reading leaves this row partly filled. In a full load that row is
    /// never stored: Table.ReadKeyed collects a sheet's rows in a temporary list and puts them in
    /// the index only after the last one was read, though sheets finished earlier stay loaded.
    /// </summary>
    public void Deserialize(TableFileReader reader) => Schema.Deserialize(this, reader);
}

/// <summary>A hard level of the older configuration; reads exactly as <see cref="Tab_Level"/>.</summary>
public sealed class Tab_Hardlevel : Tab_Level { }

/// <summary>A hard level; reads exactly as <see cref="Tab_LevelNew"/>.</summary>
public sealed class Tab_HardlevelNew : Tab_LevelNew { }

/// <summary>An adventure level (Id = event id × 1000 + level); reads exactly as <see cref="Tab_LevelNew"/>.</summary>
public sealed class Tab_EventLevel : Tab_LevelNew { }

/// <summary>A level of A/B group 1 of the first hundred levels; reads exactly as <see cref="Tab_LevelNew"/>.</summary>
public sealed class Tab_Level0711ABTest1 : Tab_LevelNew { }

/// <summary>A level of A/B group 2 of the first hundred levels; reads exactly as <see cref="Tab_LevelNew"/>.</summary>
public sealed class Tab_Level0711ABTest2 : Tab_LevelNew { }
