/*
 * Exercises RecordDecoder from three sides: formatter output must load with values and order
 * intact, damaged or rule-breaking bytes must end in a failure status, and unusual but legal files
 * must still load. The theory data members supply names or crafted bytes, and the tests decode
 * them and check Status before or instead of the value. Values are compared through
 * RecordScenarios.Describe, which renders a record as text in iteration order, so one string
 * comparison covers both content and order.
 */
using Zonkbox.Core;
using Zonkbox.Core.Persistence.Nrbf;

namespace Zonkbox.Tests.Persistence;

/// <summary>The safe reader on files of the real formatters and on files that break the rules.</summary>
public class ReaderTests
{
    public static TheoryData<string, string> FixtureFiles()
    {
        // Pairs each writer with each scenario name. The test turns a pair into a file name such
        // as userdata-full.nrbf, so a scenario added to Names needs a fixture from every writer.
        var data = new TheoryData<string, string>();
        foreach (var writer in Fixtures.Writers)
            foreach (var scenario in RecordScenarios.Names) data.Add(writer, scenario);
        return data;
    }

    public static TheoryData<string> Writers => new(Fixtures.Writers);

    [Theory]
    [MemberData(nameof(FixtureFiles))]
    public void FormatterFilesLoadWithTheirValuesAndOrder(string writer, string scenario)
    {
        var result = RecordDecoder.DecodeUserData(Fixtures.Read(writer, $"userdata-{scenario}.nrbf"));
        Assert.Equal(DecodeStatus.Ok, result.Status);
        // Describe walks the maps without sorting, so the full scenario must give its love keys as
        // 5, 2, 11, 20. A decoder that returned the right entries in sorted order would fail here.
        Assert.Equal(RecordScenarios.Describe(RecordScenarios.Build(scenario)), RecordScenarios.Describe(result.Value!));
    }

    [Theory]
    [MemberData(nameof(Writers))]
    public void SettingsFilesLoadAndForeignRootsAreNamed(string writer)
    {
        var settings = RecordDecoder.DecodeSettings(Fixtures.Read(writer, "settings.nrbf"));
        Assert.Equal(RecordScenarios.Describe(RecordScenarios.Settings()), RecordScenarios.Describe(settings.Value!));

        var legacy = RecordDecoder.DecodeUserData(Fixtures.Read(writer, "playerdata-legacy.nrbf"));
        Assert.Equal(DecodeStatus.ForeignRoot, legacy.Status);
        Assert.Contains("Quorrel.PlayerData", legacy.Detail);
        // Each decoder takes only its own root type. A well-formed file of the other kind must be
        // reported as ForeignRoot, which keeps it distinct from damaged bytes.
        Assert.Equal(DecodeStatus.ForeignRoot, RecordDecoder.DecodeUserData(Fixtures.Read(writer, "settings.nrbf")).Status);
        Assert.Equal(DecodeStatus.ForeignRoot, RecordDecoder.DecodeSettings(Fixtures.Read(writer, "userdata-full.nrbf")).Status);
    }

    [Fact]
    public void TheLibraryARecordIsFiledUnderDoesNotMatter()
    {
        byte[] file = Fixtures.Read("Dotnet", "userdata-full.nrbf");
        byte[] library = "Assembly-CSharp, Version=0.0.0.0"u8.ToArray();
        // Old and new names are both 32 bytes: strings in this format are length-prefixed, so
        // another length would corrupt what follows. If the name is absent, IndexOf gives -1 and
        // AsSpan throws, so the test cannot pass on an unpatched file.
        int at = file.AsSpan().IndexOf(library);
        "Elsewhere.Other, Version=9.8.7.6"u8.CopyTo(file.AsSpan(at));

        var result = RecordDecoder.DecodeUserData(file);

        Assert.Equal(RecordScenarios.Describe(RecordScenarios.Full()), RecordScenarios.Describe(result.Value!));
    }

    [Theory]
    [MemberData(nameof(Writers))]
    public void EveryTruncationIsUndecodable(string writer)
    {
        byte[] whole = Fixtures.Read(writer, "userdata-full.nrbf");
        // Runs from zero bytes up to the file less its final byte, so losing even one byte at the
        // end must be noticed. The complete file is left out because it loads.
        for (int length = 0; length < whole.Length; length++)
        {
            var result = RecordDecoder.DecodeUserData(whole[..length]);
            Assert.True(result.Status == DecodeStatus.Undecodable, $"cut at {length}: {result.Status}");
        }
    }

    [Theory]
    [InlineData("")]
    [InlineData("not a save file at all")]
    [InlineData("{\"_qualitySettingsIndex\":2}")]
    [InlineData("\0\u0001\0\0\0\u00ff\u00ff\u00ff\u00ff\u0001\0\0\0\0\0\0\0\u000b")]
    public void ForeignBytesAreUndecodable(string text)
    {
        byte[] bytes = text.Select(c => (byte)c).ToArray();
        Assert.Equal(DecodeStatus.Undecodable, RecordDecoder.DecodeUserData(bytes).Status);
        Assert.Equal(DecodeStatus.Undecodable, RecordDecoder.DecodeSettings(bytes).Status);
    }

    [Fact]
    public void FilesOverSixteenMebibytesAreRefusedUnread()
    {
        byte[] valid = Fixtures.Read("Dotnet", "userdata-full.nrbf");
        // One byte past the limit, with a valid record at the front, so the size alone has to
        // decide the result. Oversized, not Undecodable, is the expected status.
        byte[] big = new byte[RecordDecoder.MaxFileBytes + 1];
        valid.CopyTo(big, 0);
        Assert.Equal(DecodeStatus.Oversized, RecordDecoder.DecodeUserData(big).Status);
    }

    /// <summary>
    /// The first list claims 3 items over an array of 2. The last claims no items but 50,000,000
    /// slots; the format can store a run of nulls as a single count, so a tiny file could demand
    /// about 400 MB of 8-byte references.
    /// </summary>
    public static TheoryData<string, byte[]> RuleBreakers() => new()
    {
        { "list size beyond its array", CraftedFiles.Love([1], (g, _) => CraftedFiles.IntList(g, [1, 2], 3)) },
        { "negative list size", CraftedFiles.Love([1], (g, _) => CraftedFiles.IntList(g, [1], -1)) },
        { "map that contains itself", CraftedFiles.Love([1], (g, map) => g.Reference(map, _ => { })) },
        { "same key twice", CraftedFiles.Love([4, 4], (g, _) => CraftedFiles.IntList(g, [], 0)) },
        { "fifty million null slots", CraftedFiles.Contact(g => CraftedFiles.StringList(g, [], 0, 50_000_000)) },
    };

    [Theory]
    [MemberData(nameof(RuleBreakers))]
    public void RuleBreakingFilesAreUndecodable(string rule, byte[] file)
    {
        var result = RecordDecoder.DecodeUserData(file);
        Assert.True(result.Status == DecodeStatus.Undecodable, $"{rule}: {result.Status}");
    }

    /// <summary>
    /// A null text keeps its place as an empty one, so "c" and "d" do not move up. Describe prints
    /// a surviving null without quotes, which tells it apart from the expected "".
    /// </summary>
    public static TheoryData<string, byte[], string> NullMembers() => new()
    {
        // what is null, file, the record's favourites and contacts as described
        { "favourites list", CraftedFiles.Love([1, 2], (g, _) => g.String(null)), "love: 1[] 2[]|contact:" },
        { "contact text", CraftedFiles.Contact(g => CraftedFiles.StringList(g, ["a", null, "c", "d"], 4, 4)), "love:|contact: \"id\"[\"a\",\"\",\"c\",\"d\",]" },
        { "contact list", CraftedFiles.Contact(g => g.String(null)), "love:|contact: \"id\"[]" },
        { "contact map", CraftedFiles.NullContactMap(), "love:|contact:" },
    };

    [Theory]
    [MemberData(nameof(NullMembers))]
    public void NullTextsListsAndMapsReadAsEmptyAndTheRestIsKept(string member, byte[] file, string expected)
    {
        var result = RecordDecoder.DecodeUserData(file);

        Assert.True(result.Status == DecodeStatus.Ok, $"null {member}: {result.Status} {result.Detail}");
        string[] lines = RecordScenarios.Describe(result.Value!).Split('\n');
        Assert.Equal("quality=2 privacy=False rate=False plays=0 first=False ten=False", lines[0]);
        Assert.Equal(expected, lines[2] + "|" + lines[3]);
    }

    [Fact]
    public void ANullSettingsTextReadsAsEmpty()
    {
        var config = new Quorrel.MirvGameConfig { notificationTitle = null!, notificationDesc = "Back for more?", isInternetConnectionRequired = true };

        var result = RecordDecoder.DecodeSettings(RecordEncoder.Encode(config));

        Assert.Equal("\"\"|\"Back for more?\"|True\n", RecordScenarios.Describe(result.Value!));
    }

    /// <summary>
    /// Copies multiply the items: 30 keys by 30 items give 900, while 2,000 by 2,000 give 4,000,000
    /// from a list stored once. The last row reaches 6,000,000 with a short list, so many keys
    /// alone can exceed the budget.
    /// </summary>
    public static TheoryData<int, int, bool> SharedLists() => new()
    {
        // keys naming one list, items in it, whether it loads
        { 10, 5, true },
        { 30, 30, true },
        { 2_000, 2_000, false },
        { 20_000, 300, false },
    };

    /// <summary>The formatter writes a list once however many keys name it, and each key gets its
    /// own copy when read: past four times the file's size the file is refused, not mapped.</summary>
    [Theory]
    [MemberData(nameof(SharedLists))]
    public void AListSharedByManyKeysIsMappedWithinABudgetOfTheFileSize(int keys, int items, bool loads)
    {
        var shared = Enumerable.Range(1, items).ToList();
        var record = new UserData();
        // Adds the same list instance under every key. Separate but equal lists would each be
        // written out, the file would grow with them, and the budget would not be tested.
        for (int key = 1; key <= keys; key++) record._loveDictionary.Add(key, shared);
        byte[] file = RecordEncoder.Encode(record);

        var result = RecordDecoder.DecodeUserData(file);

        var expected = loads ? DecodeStatus.Ok : DecodeStatus.Undecodable;
        Assert.True(result.Status == expected, $"{keys} keys x {items} items in {file.Length} bytes: {result.Status} {result.Detail}");
        if (loads)
        {
            Assert.Equal(keys, result.Value!._loveDictionary.Count);
            Assert.All(result.Value._loveDictionary.Values, list => Assert.Equal(shared, list));
            // Equal contents are not enough: with one shared instance, an edit under key 1 would
            // also show under key 2. Rows that load therefore need at least two keys.
            Assert.NotSame(result.Value._loveDictionary[1], result.Value._loveDictionary[2]);
        }
        else Assert.Contains("4 times the file", result.Detail);
    }

    [Fact]
    public void CraftedFilesThatKeepTheRulesLoad()
    {
        // The stored size, 2, decides what is read: of 5, 6, 9, 9 only 5 and 6 remain, and the
        // spare slots are ignored. Keys 3 and 1 stay in file order.
        var love = RecordDecoder.DecodeUserData(CraftedFiles.Love([3, 1], (g, _) => CraftedFiles.IntList(g, [5, 6, 9, 9], 2)));
        Assert.Equal("3[5,6,] 1[5,6,]", RecordScenarios.Describe(love.Value!).Split('\n')[2]["love: ".Length..]);

        // Four texts in 600 slots leave 596 unused, which is legal. Spare capacity as such must
        // not cause a refusal, and the empty fourth text lies within the size, so it is kept.
        var contact = RecordDecoder.DecodeUserData(CraftedFiles.Contact(g => CraftedFiles.StringList(g, ["a", "b", "c", ""], 4, 600)));
        Assert.Equal(["a", "b", "c", ""], contact.Value!._contact["id"]);
    }
}
