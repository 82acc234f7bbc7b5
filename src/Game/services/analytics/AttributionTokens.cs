/*
 * Turns an event name into the token text that AdjustManager writes to the event file. Two fixed
 * tables hold the tokens, and no name stands in both: Of looks in the triples first and falls back
 * to Single, while Single reads only the single-token table. A name found in neither gives empty
 * strings rather than null or an exception, and AdjustManager.TrackEvent returns early on an empty
 * first token, so an unlisted event is dropped without a record or a warning. The tables are
 * filled once, when the class is first used, and only read afterwards, so no start-up call has to
 * come first.
 */
namespace Tallyburst;

/// <summary>
/// The attribution event tokens of this build: a triple per event (store builds: Google Play, Amazon, iOS; only the
/// first is sent) or a single token. Build settings of the local attribution service, not secrets.
/// </summary>
public static class AttributionTokens
{
    /// <summary>
    /// The three fields are all strings, so the compiler does not notice swapped arguments; keep
    /// the order Google, Amazon, IOS in each table row. The Google field carries the most weight:
    /// TrackEvent tests and forwards that one alone. This is why Of puts a single token there:
    /// Of("Payment") misses the triples, finds the single token and returns it as Google, with ""
    /// for Amazon and IOS.
    /// </summary>
    public readonly record struct Triple(string Google, string Amazon, string IOS);

    /// <summary>
    /// Keys match by exact characters, upper and lower case included, so "winGame" misses
    /// "WinGame", and a respelled key such as "Guide14_CALENDER" would stop matching callers that
    /// still use the old text. A key written twice does not throw, because the indexer form
    /// overwrites: the later row wins. An entry here also takes precedence in Of over a single
    /// token of the same name.
    /// </summary>
    private static readonly Dictionary<string, Triple> s_triples = new(StringComparer.Ordinal)
    {
        ["GameLaunch"] = new("78897e", "da9404", "0784e5"),
        ["StartNewGame"] = new("9e9de2", "804ee5", "cf4661"),
        ["WinGame"] = new("e6f419", "02792d", "085f6d"),
        ["RetryGame"] = new("b89932", "c8d27d", "f1a2ac"),
        ["ReviveGame"] = new("f3a3ad", "ec64a6", "29dc10"),
        ["FailGame"] = new("cbc2a4", "2a44bd", "fc36ed"),
        ["RealFailGame"] = new("e2c4a8", "3b6a5b", "4325cc"),
        ["FirstStartPlayEvent"] = new("8ce668", "8dac9d", "fdc938"),
        ["DiffLevelUp"] = new("553d99", "28478e", "a4b3a5"),
        ["DiffLevelDown"] = new("fbb42c", "b04cfc", "635993"),
        ["UseCoins"] = new("6be11b", "da4584", "6be346"),
        ["GetCoins"] = new("5cf537", "ee27b8", "4b5c16"),
        ["GetTools"] = new("295489", "d03063", "9e63bc"),
        ["UseTools"] = new("802484", "6dc325", "dda29c"),
        ["AdShow_Rv"] = new("2d0cfe", "7cef36", "a353f9"),
        ["NoAdsLoad_Rv"] = new("8e1729", "a3e86d", "cded2e"),
        ["CompleteTask"] = new("7ee92f", "7d9b15", "6d3e47"),
        ["GetPassReward"] = new("8836c5", "dbf8fe", "2646ae"),
        ["PurchaseClick"] = new("6dcb33", "a3609d", "219d50"),
        ["PurchaseSuccess"] = new("348fa3", "0b7039", "3696ee"),
        ["ManualGetAtt"] = new("caff68", "5749a2", "b14ccc"),
        ["AttChanged"] = new("7ebaf7", "aed843", "befb0c"),
        ["UIPopup"] = new("65e53c", "dd236e", "7087e4"),
        ["UIButtonClick"] = new("15cff0", "295c90", "49db61"),
        ["Guide01_Step1"] = new("df7685", "e661fa", "60d60b"),
        ["Guide02_Step2"] = new("b6578b", "73a74a", "bbe007"),
        ["Guide03_Step3"] = new("5cc70f", "18995a", "5c7bd3"),
        ["Guide04_Step4"] = new("3c123a", "6739d1", "f5973a"),
        ["Guide05_Step5"] = new("e3d782", "c521cb", "65a280"),
        ["Guide06_Step6"] = new("beb856", "192c22", "8cd2ed"),
        ["Guide09_ICE"] = new("4c5cd5", "90d4d4", "2885ba"),
        ["Guide10_NUMBER"] = new("7fd030", "4865e5", "640dc0"),
        ["Guide11_DANDELION"] = new("085cd4", "28688d", "f1ef13"),
        ["Guide12_SHELL"] = new("c012ee", "db0752", "37ed0d"),
        ["Guide13_LEAF"] = new("37b987", "bd0eb4", "72f702"),
        ["Guide14_CALENDER"] = new("409cfc", "294d0c", "dd5c09"),
        ["Guide15_ICE_LADYBIRD"] = new("9a0400", "059c81", "65a185"),
        ["Guide16_STONE"] = new("99986f", "853031", "7bfc71"),
        ["Guide17_SEED"] = new("bb33a1", "c57807", "8070c0"),
        ["Guide18_SUNFLOWER"] = new("1b420c", "f170e7", "7aa019"),
        ["Guide19_MOLE"] = new("135eed", "80f1f8", "05d3ec"),
        ["Guide20_YELLOW_POT"] = new("01b9f5", "748dd3", "2cf75a"),
        ["Guide21_LEAF_LADYBIRD"] = new("0ac893", "5c526c", "8423c2"),
        ["Guide22_STRAW_CURTAIN"] = new("5b778b", "a9b5fa", "197cbd"),
        ["Guide23_GREEN_POT"] = new("259254", "8aae9a", "4bf392"),
        ["Guide24_CLOUD"] = new("b34463", "6866e0", "6c7605"),
        ["Guide25_LOTUS"] = new("d0733d", "b0ef04", "4bb32b"),
    };

    /// <summary>
    /// Only the listed steps have a token: ShowWinGameLevel3 and ShowWinGameLevel5 are found, but
    /// ShowWinGameLevel4 gives "" and TrackEvent then sends nothing. The whole key counts, with its
    /// ending: "cpe_7d_totalstep_1000_20p_v1" has "_v1" while "cpe_7d_totalstep_3000_20p" does not,
    /// so a name built from its numbers must add the ending just where the table has it. Names from
    /// the triples are not found through Single: Single("WinGame") is "", so such events must go
    /// through Of.
    /// </summary>
    private static readonly Dictionary<string, string> s_singles = new(StringComparer.Ordinal)
    {
        ["NewRegister"] = "5ecdf2",
        ["Guide07_Grass"] = "6fee8e",
        ["Guide08_Bubble"] = "f449f1",
        ["Rv_Watch10"] = "d56d09",
        ["Rv_Watch30"] = "498f48",
        ["Rv_Watch50"] = "e711c4",
        ["Rv_Watch100"] = "1ddfca",
        ["Payment"] = "b41a92",
        ["ShowWinGameLevel1"] = "fde87e",
        ["ShowWinGameLevel2"] = "5e657a",
        ["ShowWinGameLevel3"] = "7a58f0",
        ["ShowWinGameLevel5"] = "5f1801",
        ["ShowWinGameLevel10"] = "b2b166",
        ["ShowWinGameLevel15"] = "10b787",
        ["ShowWinGameLevel20"] = "44db15",
        ["ShowWinGameLevel30"] = "8a826c",
        ["ShowWinGameLevel50"] = "d634c7",
        ["ShowWinGameLevel80"] = "9f8543",
        ["ShowWinGameLevel100"] = "0da03f",
        ["ShowWinGameLevel150"] = "99802b",
        ["ShowWinGameLevel200"] = "c36bec",
        ["ShowWinGameLevel250"] = "613e60",
        ["ShowWinGameLevel300"] = "b69f3d",
        ["ShowWinGameLevel350"] = "8d978e",
        ["ShowWinGameLevel400"] = "d9c5f1",
        ["cpe_7d_starttimes_30_20p_v1"] = "9a5d34",
        ["cpe_7d_starttimes_37_15p_v1"] = "3dcc17",
        ["cpe_7d_starttimes_52_10p_v1"] = "43023d",
        ["cpe_7d_starttimes_90_5p_v1"] = "6b992a",
        ["cpe_7d_starttimes_110_15p"] = "475eea",
        ["cpe_7d_starttimes_130_10p"] = "9a354d",
        ["cpe_7d_starttimes_240_5p"] = "0fa97d",
        ["cpe_7d_failtimes_18_20p"] = "c7be6a",
        ["cpe_7d_failtimes_25_15p"] = "935835",
        ["cpe_7d_failtimes_35_10p"] = "b7553b",
        ["cpe_7d_failtimes_70_5p"] = "3a8d3f",
        ["cpe_7d_realfail_12_20p"] = "b07d56",
        ["cpe_7d_realfail_16_15p"] = "409b3d",
        ["cpe_7d_realfail_20_10p"] = "f085c5",
        ["cpe_7d_realfail_45_5p"] = "c5548e",
        ["cpe_7d_totalstep_1000_20p_v1"] = "db52d5",
        ["cpe_7d_totalstep_1400_15p_v1"] = "e2e9f2",
        ["cpe_7d_totalstep_2200_10p_v1"] = "722203",
        ["cpe_7d_totalstep_3000_20p"] = "71f66f",
        ["cpe_7d_totalstep_4300_15p"] = "c05d31",
        ["cpe_7d_totalstep_4500_5p_v1"] = "acd532",
        ["cpe_7d_totalstep_6200_10p"] = "ea1588",
        ["cpe_7d_totalstep_12000_5p"] = "359494",
        ["cpe_7d_maxlevel_18_20p"] = "db6bf2",
        ["cpe_7d_maxlevel_21_15p"] = "205980",
        ["cpe_7d_maxlevel_26_10p"] = "682317",
        ["cpe_7d_maxlevel_40_5p"] = "6e2f0e",
        ["cpe_7d_maxlevel_55_5p_v1"] = "7643e7",
        ["cpe_7d_spendtime_25000_5p"] = "5e2be3",
        ["cpe_7d_spendtime_14000_10p"] = "0d7765",
        ["cpe_7d_spendtime_9500_15p"] = "6f23d5",
        ["cpe_7d_spendtime_6800_20p"] = "7b9e5b",
    };

    /// <summary>The triple of an event; empty tokens (nothing sent) for an event without one.</summary>
    public static Triple Of(string eventName) =>
        s_triples.TryGetValue(eventName, out var t) ? t : new Triple(Single(eventName), "", "");

    /// <summary>The single token of an event, or "" when it has none.</summary>
    public static string Single(string eventName) => s_singles.TryGetValue(eventName, out var t) ? t : "";
}
