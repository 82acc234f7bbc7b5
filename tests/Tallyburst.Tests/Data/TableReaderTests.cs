/*
 * Checks how the bytes of a table file become a filled Table. Most tests build a file with Tag,
 * Row and File from TableTestKit, load it through Parse and look rows up in the table's indexes;
 * one compares the schemas with the row classes by reflection. The rest feed in damaged bytes:
 * hand-made cases, one file cut at each length, and random changes to the shipped file, which go
 * through the shared TableManager instead of Parse. A bad file has to end in a
 * TableFormatException with a known message, while some oddities must be tolerated.
 */
using System.Reflection;
using Tallyburst.TableCompiler;
using Xunit;
using static Tallyburst.Tests.Data.TableTestKit;

namespace Tallyburst.Tests.Data;

public class TableReaderTests
{
    /// <summary>
    /// A tag holds the type code in its upper 16 bits and the field index in the lower 16: code 102
    /// with index 2 gives 0x00660002. IL and SL mark int and string lists, written as one tag per
    /// element.
    /// </summary>
    private const uint I = TableTypeCode.Int32, S = TableTypeCode.String, IL = 102, SL = 108;

    [Fact]
    public void Header_only_file_loads_with_every_index_empty()
    {
        var t = Parse(File());
        Assert.Empty(t.LevelNewById);
        Assert.Null(t.I18nById.Find("UI_COMMON_OK"));
        Assert.Null(t.GetKeyValueGlobalconfig());
    }

    [Fact]
    public void List_elements_append_in_file_order_even_when_apart()
    {
        // A tag for index 1 splits the three for index 2, so the list has to grow whenever its tag
        // comes up instead of being read as one run.
        var row = Row((Tag(S, 0), "t"), (Tag(IL, 2), 30), (Tag(IL, 2), 70), (Tag(I, 1), 3), (Tag(IL, 2), 0));
        var t = Parse(File(("abtest", [row])));
        var ab = t.AbtestByABTestName.Find("t")!;
        Assert.Equal([30, 70, 0], ab.GroupRate);
        Assert.Equal(3, ab.GroupNum);
    }

    [Fact]
    public void Later_row_with_same_key_replaces_the_earlier_in_its_place()
    {
        // Key 5 comes twice: its second row takes over position 0, ahead of key 2. The second pass
        // sheet then adds key 1 to the same index rather than starting it over, which gives 5, 2,
        // 1.
        byte[] P(int id, int score) => Row((Tag(I, 0), id), (Tag(I, 1), score));
        var t = Parse(File(("pass", [P(5, 1), P(2, 1), P(5, 99)]), ("pass", [P(1, 7)])));
        Assert.Equal(99, t.PassById.Find(5)!.NeedScore);
        Assert.Equal([5, 2, 1], t.PassById.Keys);
        Assert.Same(t.PassById.Find(5), t.PassById.At(0));
    }

    [Fact]
    public void Unknown_sheet_is_skipped_and_later_sheets_load()
    {
        // Both unknown rows must be passed over by their stored lengths, or the reader would not
        // land on the task sheet's tag.
        var t = Parse(File(("notASheet", [Row((Tag(I, 0), 1)), Row((Tag(S, 3), "x"))]), ("task", [Row((Tag(I, 0), 42))])));
        Assert.NotNull(t.TaskById.Find(42));
    }

    [Fact]
    public void Strings_are_taken_as_stored()
    {
        // En gets four characters, with a real backslash, and De a real line break; neither may be
        // turned into the other. It has no tag in the row and reads as empty, not null.
        var t = Parse(File(("i18n", [Row((Tag(S, 0), "k"), (Tag(S, 1), "a\\nb"), (Tag(S, 2), "zwei\nZeilen"), (Tag(S, 4), "日本語"))])));
        var row = t.I18nById.Find("k")!;
        Assert.Equal("a\\nb", row.En);
        Assert.Equal("zwei\nZeilen", row.De);
        Assert.Equal("日本語", row.Ja);
        Assert.Equal("", row.It);
    }

    [Fact]
    public void A_known_index_with_another_type_code_is_skipped_not_read()
    {
        // Index 2 is an int list here, so a string tag at that index does not match the field. Its
        // text is stepped over, and just the two list elements remain.
        var t = Parse(File(("abtest", [Row((Tag(S, 0), "t"), (Tag(S, 2), "50"), (Tag(IL, 2), 50), (Tag(IL, 2), 50))])));
        Assert.Equal([50, 50], t.AbtestByABTestName.Find("t")!.GroupRate);
    }

    [Fact]
    public void Level_row_reads_its_string_lists_and_derived_sheets_read_alike()
    {
        // The same bytes serve three sheets whose rows can all be read as Tab_LevelNew. List
        // elements keep their commas; without a tag, a list is empty rather than null and a number
        // is 0.
        var bytes = Row((Tag(I, 0), 12), (Tag(SL, 35), "1,3"), (Tag(SL, 35), "2,2"));
        var t = Parse(File(("levelNew", [bytes]), ("hardlevelNew", [bytes]), ("level0711ABTest2", [bytes])));
        foreach (Tab_LevelNew row in new Tab_LevelNew[] { t.LevelNewById.Find(12)!, t.HardlevelNewById.Find(12)!, t.Level0711ABTest2ById.Find(12)! })
        {
            Assert.Equal(12, row.Id);
            Assert.Equal(["1,3", "2,2"], row.TargetNumber1);
            Assert.Empty(row.LevelTarget);
            Assert.Equal(0, row.AvgPairs);
        }
        Assert.IsType<Tab_HardlevelNew>(t.HardlevelNewById.Find(12));
    }

    [Fact]
    public void Globalconfig_sheet_replaces_the_list_and_an_empty_sheet_gives_no_row()
    {
        // Had the second sheet been appended, the getter would still return 5. Getting 9 rather
        // than 1 also shows that it takes the first row.
        var t = Parse(File(("globalconfig", [Row((Tag(I, 0), 5))]), ("globalconfig", [Row((Tag(I, 0), 9)), Row((Tag(I, 0), 1))])));
        Assert.Equal(9, t.GetKeyValueGlobalconfig()!.PiggyBankCoinStage);
        Assert.Null(Parse(File(("globalconfig", []))).GetKeyValueGlobalconfig());
    }

    [Fact]
    public void Every_schema_lists_its_class_fields_in_declaration_order()
    {
        foreach (var sheet in Table.Sheets)
        {
            // GetFields promises no order, so the fields are sorted by metadata token, which
            // follows declaration order within a class. Moving a field without moving its schema
            // entry fails here.
            var declared = sheet.NewRow().GetType().GetFields(BindingFlags.Public | BindingFlags.Instance)
                .OrderBy(f => f.MetadataToken).Select(f => f.Name);
            Assert.Equal(declared, sheet.Schema.Fields.Select(f => f.Name));
            Assert.Equal(Enumerable.Range(0, sheet.Schema.Fields.Count), sheet.Schema.Fields.Select(f => f.Index));
        }
        Assert.Equal(47, Tab_LevelNew.Schema.Fields.Count);
        Assert.Equal(0x00660002u, Tab_Abtest.Schema.Find("GroupRate")!.Tag);
    }

    // ---- Malformed files: each ends in its stated result, never another exception or a hang.

    public static TheoryData<string, byte[], string?> MalformedFiles()
    {
        var good = Row((Tag(I, 0), 7), (Tag(I, 1), 100));
        // Each entry holds a case name, the bytes and the start of the expected message, or null
        // when the file must load. AsSpan(14) cuts off a complete file's header: 4 bytes of
        // length, 6 of magic and 4 of version. A byte array given to Row goes in raw after a valid
        // tag, so 200, 0, 0, 0 claims a string of 200 bytes.
        var data = new TheoryData<string, byte[], string?>
        {
            { "lower-case header", new TableFileWriter(false).String("tabtoy").UInt32(4).ToArray(), "Invalid table file" },
            { "other magic", new TableFileWriter(false).String("TABLES").UInt32(4).ToArray(), "Invalid table file" },
            { "version 5", new TableFileWriter(false).String("TABTOY").UInt32(5).ToArray(), "Invalid table version 5" },
            { "empty file", [], TableTypeCode.OutOfBound },
            { "header length beyond the file", new TableFileWriter(false).UInt32(1000).ToArray(), TableTypeCode.OutOfBound },
            { "two trailing bytes", [.. File(("pass", [good])), 1, 2], null },
            { "top-level word that is no sheet tag", [.. new TableFileWriter().UInt32(12345).ToArray(), .. File(("pass", [good])).AsSpan(14)], null },
            { "unknown field index of a known type", File(("pass", [Row((Tag(I, 0), 7), (Tag(I, 40), 1), (Tag(S, 41), "x"), (Tag(I, 1), 100))])), null },
            { "unknown type code", File(("pass", [Row((Tag(I, 0), 7), (Tag(13, 1), 1))])), TableTypeCode.InvalidTagType },
            { "single nested record (code 11)", File(("pass", [Row((Tag(11, 1), 1))])), TableTypeCode.InvalidTagType },
            { "row length larger than the file", [.. new TableFileWriter().UInt32(TableTypeCode.SheetTag).String("pass").UInt32(1).UInt32(500).ToArray(), .. good], TableTypeCode.OutOfBound },
            { "row count larger than the file", new TableFileWriter().UInt32(TableTypeCode.SheetTag).String("pass").UInt32(uint.MaxValue).ToArray(), TableTypeCode.OutOfBound },
            // The string's length fits the file but not its row: the next row's bytes must not be read as text.
            { "string longer than its row", File(("i18n", [Row((Tag(S, 0), "a"), (Tag(S, 1), new byte[] { 200, 0, 0, 0 })), Row((Tag(S, 0), new string('x', 300)))])), TableTypeCode.OutOfBound },
            { "integer cut by its row's end", File(("pass", [Row((Tag(I, 0), 7), (Tag(I, 1), new byte[] { 1, 2 }))])), TableTypeCode.OutOfBound },
            { "skipped record list longer than its row", File(("pass", [Row((Tag(111, 9), new byte[] { 1, 0, 0, 0, 50, 0, 0, 0 }))])), TableTypeCode.OutOfBound },
            { "unknown sheet with a row longer than the file", new TableFileWriter().UInt32(TableTypeCode.SheetTag).String("other").UInt32(1).UInt32(9999).ToArray(), TableTypeCode.OutOfBound },
            { "sheet name longer than the file", new TableFileWriter().UInt32(TableTypeCode.SheetTag).UInt32(77).ToArray(), TableTypeCode.OutOfBound },
        };
        return data;
    }

    [Theory]
    [MemberData(nameof(MalformedFiles))]
    public void Malformed_file_ends_in_its_stated_result(string caseName, byte[] bytes, string? error)
    {
        if (error == null)
        {
            // What the file holds around the oddity is read whole: the pass row with its score after it.
            var t = Parse(bytes);
            Assert.Equal(100, t.PassById.Find(7)?.NeedScore);
            return;
        }
        // Throws accepts this exact type only, so any other exception escaping the reader fails
        // the case.
        var e = Assert.Throws<TableFormatException>(() => Parse(bytes));
        Assert.True(e.Message.StartsWith(error, StringComparison.Ordinal), $"{caseName}: {e.Message}");
    }

    [Fact]
    public void Truncation_at_any_byte_loads_only_at_a_sheet_boundary_and_otherwise_is_out_of_bound()
    {
        var sheets = new (string, byte[][])[]
        {
            ("pass", [Row((Tag(I, 0), 1), (Tag(I, 1), 300)), Row((Tag(I, 0), 2))]),
            ("i18n", [Row((Tag(S, 0), "k"), (Tag(S, 1), "text"))]),
        };
        var whole = File(sheets);
        // A prefix can load from the bare header on and after each complete sheet. With 14 header
        // bytes, lengths 14 to 17 load; at 18 a whole sheet tag is present but its sheet is cut
        // off, so reading must fail.
        var boundaries = new List<int> { File().Length, File(sheets[0]).Length, whole.Length };
        for (int n = 0; n < whole.Length; n++)
        {
            var prefix = whole.AsSpan(0, n).ToArray();
            // A boundary plus up to three stray bytes is a whole file: fewer than four bytes are ignored.
            bool whole_ = boundaries.Any(b => n >= b && n - b < 4);
            if (whole_) Parse(prefix);
            else Assert.Equal(TableTypeCode.OutOfBound, Assert.Throws<TableFormatException>(() => Parse(prefix)).Message);
        }
    }

    [Fact]
    public void Mutated_shipped_file_always_loads_or_fails_with_the_logged_format_error()
    {
        var shipped = System.IO.File.ReadAllBytes(ShippedFile);
        // The fixed seed repeats the same mutations on each run, so a failing round can be
        // reproduced.
        var rng = new Random(20261226);
        var known = new[] { TableTypeCode.OutOfBound, TableTypeCode.InvalidTagType, "Invalid table file", "Invalid table version" };
        var errors = new List<string>();
        void OnLog(Tallyburst.Engine.LogLevel level, string text) { if (level == Tallyburst.Engine.LogLevel.Error) errors.Add(text); }
        var stderr = Console.Error;
        Console.SetError(TextWriter.Null);
        QuenlixLog.Enable();
        QuenlixLog.Written += OnLog;
        // The manager is shared, so it is reset here and again in the finally block; otherwise a
        // table could pass from one test to another.
        TableManager.ResetForTests();
        int loaded = 0, failed = 0;
        try
        {
            for (int i = 0; i < 1500; i++)
            {
                var bytes = Mutate(shipped, rng);
                errors.Clear();
                try
                {
                    TableManager.Instance.InitTable(bytes);
                    Assert.True(TableManager.Instance.IsLoaded);
                    loaded++;
                }
                catch (TableFormatException e)
                {
                    Assert.Contains(known, k => e.Message.StartsWith(k, StringComparison.Ordinal));
                    Assert.Equal(["加载表配置出错,检查表配置:" + e.Message], errors);
                    // There is no reset between rounds, so this also shows that a failed load does
                    // not leave an earlier round's table counted as loaded.
                    Assert.False(TableManager.Instance.IsLoaded);
                    failed++;
                }
            }
        }
        finally
        {
            QuenlixLog.Written -= OnLog;
            QuenlixLog.Disable();
            Console.SetError(stderr);
            TableManager.ResetForTests();
        }
        // Both outcomes occur, so the mutations reach the reader's checks and its tolerant paths alike.
        Assert.True(loaded > 0 && failed > 0, $"loaded {loaded}, failed {failed}");
    }

    private static byte[] Mutate(byte[] source, Random rng)
    {
        var bytes = (byte[])source.Clone();
        switch (rng.Next(4))
        {
            case 0: // flip a few bytes
                // Writes one to seven bytes; positions can repeat and a byte can get its old value
                // back.
                for (int k = rng.Next(1, 8); k > 0; k--) bytes[rng.Next(bytes.Length)] = (byte)rng.Next(256);
                return bytes;
            case 1: // a length word set to a large value
                // Starting at 14 keeps the header valid. The position ignores field boundaries, so
                // the word can land on a tag, a length or text.
                int at = rng.Next(14, bytes.Length - 4);
                BitConverter.TryWriteBytes(bytes.AsSpan(at, 4), (uint)rng.Next(int.MaxValue));
                return bytes;
            case 2: // cut short
                return bytes.AsSpan(0, rng.Next(bytes.Length)).ToArray();
            default: // bytes dropped from the middle
                // Min keeps the tail inside the array: with 100 bytes, from 90 and len 30, it
                // starts at 100 and is empty instead of throwing.
                int from = rng.Next(bytes.Length), len = rng.Next(1, 64);
                return [.. bytes.AsSpan(0, from), .. bytes.AsSpan(Math.Min(bytes.Length, from + len))];
        }
    }
}
