/*
 * Checks saving and loading of the player record in temporary folders: first run, round trips,
 * backups, unusable files, size limits, crashes and two writers at once. Store builds the store
 * under test with a fixed clock, and some tests give it an IFileSystem that refuses, breaks off or
 * interleaves its steps. Records are compared by the text from RecordScenarios.Describe, files by
 * name and bytes, and messages through RecordingLog. Loading is often done by a second store, so
 * that the result can come only from disk.
 */
using Zonkbox.Core;
using Zonkbox.Core.Persistence;
using Zonkbox.Core.Persistence.Nrbf;
using Zonkbox.TestSupport;

namespace Zonkbox.Tests.Persistence;

public class PlayerFileStoreTests
{
    /// <summary>
    /// The fixed UTC time behind the ending 20261223T101500Z that set-aside files get in the tests
    /// below.
    /// </summary>
    private static readonly DateTime Noon = new(2026, 12, 23, 10, 15, 0, DateTimeKind.Utc);

    /// <summary>
    /// Each call gives a new store that remembers nothing of an earlier one, as after a restart.
    /// Without a file system of its own it works on the real folder.
    /// </summary>
    private static PlayerFileStore Store(TempFolder folder, RecordingLog log, IFileSystem? files = null) =>
        new(folder.Path, log, files, () => Noon);

    [Fact]
    public void FirstRunWarnsAndStartsFreshWithoutWritingUntilASave()
    {
        using var folder = new TempFolder();
        var log = new RecordingLog();
        var store = Store(folder, log);

        var data = store.Load();

        // The path and "Generate Zero Data" follow each other without a space, and the comparison
        // is exact.
        Assert.Equal(["warning: Save file not found in " + folder.File("player.quorrel") + "Generate Zero Data"], log.Lines);
        Assert.Equal(RecordScenarios.Describe(new UserData()), RecordScenarios.Describe(data));
        // The line above compares two new records and would pass whatever their defaults were;
        // this one pins the values themselves.
        Assert.Equal("quality=2 privacy=False rate=False plays=0 first=False ten=False", RecordScenarios.Describe(data).Split('\n')[0]);
        Assert.Empty(folder.Names());

        Assert.True(store.Save(data));
        Assert.Equal(["player.quorrel"], folder.Names());
    }

    [Theory]
    [MemberData(nameof(WriterShapeTests.Scenarios), MemberType = typeof(WriterShapeTests))]
    public void RecordsSurviveASaveAndALoad(string scenario)
    {
        using var folder = new TempFolder();
        Assert.True(Store(folder, new RecordingLog()).Save(RecordScenarios.Build(scenario)));

        var log = new RecordingLog();
        var loaded = Store(folder, log).Load();

        // The scenario is built anew for the comparison, so a save that altered the record it was
        // given would not go unnoticed.
        Assert.Equal(RecordScenarios.Describe(RecordScenarios.Build(scenario)), RecordScenarios.Describe(loaded));
        Assert.Equal(["info: Save file found in " + folder.File("player.quorrel")], log.Lines);
    }

    [Fact]
    public void SavingTwiceLeavesOneCompleteFileAndTheFormerAsBackupWithOneLogLineEach()
    {
        using var folder = new TempFolder();
        var log = new RecordingLog();
        var store = Store(folder, log);
        // Two separate records, so that changing the second leaves the first intact for comparison
        // with the backup.
        var first = RecordScenarios.Full();
        var second = RecordScenarios.Full();
        second._playAmount = 8;
        second._loveDictionary[5].Remove(4);

        Assert.True(store.Save(first));
        Assert.True(store.Save(second));

        // The exact list of names also shows that no temporary file stays behind.
        Assert.Equal(["player.quorrel", "player.quorrel.bak"], folder.Names());
        Assert.Equal(RecordEncoder.Encode(second), File.ReadAllBytes(folder.File("player.quorrel")));
        Assert.Equal(RecordEncoder.Encode(first), File.ReadAllBytes(folder.File("player.quorrel.bak")));
        Assert.Equal([$"info: Saved player file ({RecordEncoder.Encode(first).Length} bytes)",
            $"info: Saved player file ({RecordEncoder.Encode(second).Length} bytes)"], log.Lines);
    }

    /// <summary>
    /// A usable backup keeps its name, and an unusable one is set aside as well, as in the last
    /// row. The suffix tells the reason, and the names stand in ordinal order because they are
    /// compared as a sequence.
    /// </summary>
    public static TheoryData<string, string?, string, string[]> UnusableFiles() => new()
    {
        // primary, backup, record expected, files expected afterwards
        { "garbage", "full", "full", ["player.quorrel.bak", "player.quorrel.undecodable-20261223T101500Z"] },
        { "truncated", "full", "full", ["player.quorrel.bak", "player.quorrel.undecodable-20261223T101500Z"] },
        { "legacy", null, "fresh", ["player.quorrel.foreign-root-20261223T101500Z"] },
        { "oversized", "garbage", "fresh", ["player.quorrel.bak.undecodable-20261223T101500Z", "player.quorrel.oversized-20261223T101500Z"] },
    };

    [Theory]
    [MemberData(nameof(UnusableFiles))]
    public void UnusableFilesAreSetAsideThenTheBackupThenAFreshRecord(string primary, string? backup, string expected, string[] files)
    {
        using var folder = new TempFolder();
        byte[] primaryBytes = Content(primary);
        File.WriteAllBytes(folder.File("player.quorrel"), primaryBytes);
        if (backup is not null) File.WriteAllBytes(folder.File("player.quorrel.bak"), Content(backup));
        var log = new RecordingLog();

        var loaded = Store(folder, log).Load();

        Assert.Equal(RecordScenarios.Describe(RecordScenarios.Build(expected)), RecordScenarios.Describe(loaded));
        Assert.Equal(files, folder.Names());
        // Picks the set-aside name of the primary by leaving out names that begin with the
        // backup's. In the oversized row this skips the backup's file and finds
        // "player.quorrel.oversized-...", whose bytes must be unchanged.
        Assert.Equal(primaryBytes, File.ReadAllBytes(folder.File(files.Last(f => f.StartsWith("player.quorrel.", StringComparison.Ordinal) && !f.StartsWith("player.quorrel.bak", StringComparison.Ordinal)))));
        Assert.Contains(log.Lines, l => l.StartsWith("warning: The file " + folder.File("player.quorrel") + " is not a usable player record", StringComparison.Ordinal));
        Assert.Empty(log.Errors);

        // The next save writes a new file beside the set-aside ones and overwrites none of them.
        Assert.True(Store(folder, new RecordingLog()).Save(loaded));
        Assert.Equal(files.Append("player.quorrel").Order(StringComparer.Ordinal), folder.Names());
    }

    [Fact]
    public void FilesSetAsideInTheSameSecondKeepDistinctNames()
    {
        using var folder = new TempFolder();
        // Both runs see the same fixed clock, so the second file would take the first one's name
        // if "-2" were not added.
        for (int run = 0; run < 2; run++)
        {
            File.WriteAllBytes(folder.File("player.quorrel"), Content("garbage"));
            Store(folder, new RecordingLog()).Load();
        }
        Assert.Equal(["player.quorrel.undecodable-20261223T101500Z", "player.quorrel.undecodable-20261223T101500Z-2"], folder.Names());
    }

    [Fact]
    public void AFileThatCannotBeSetAsideIsNeverOverwritten()
    {
        using var folder = new TempFolder();
        File.WriteAllBytes(folder.File("player.quorrel"), Content("garbage"));
        var log = new RecordingLog();
        // This file system refuses changes, so the garbage file cannot be renamed out of the way.
        var store = Store(folder, log, new ReadOnlyFileSystem());

        var loaded = store.Load();

        Assert.Equal(RecordScenarios.Describe(new UserData()), RecordScenarios.Describe(loaded));
        Assert.Single(log.Errors);
        // A save now would destroy the only copy of a file that could not be set aside, so the
        // store refuses. The refusal adds no second error, as the last line checks.
        Assert.False(store.Save(loaded));
        Assert.Equal(Content("garbage"), File.ReadAllBytes(folder.File("player.quorrel")));
        Assert.Single(log.Errors);
    }

    [Fact]
    public void AnUnwritableFolderIsReportedOnceAndTheAppRunsOnInMemory()
    {
        using var folder = new TempFolder();
        var log = new RecordingLog();
        var record = RecordScenarios.Full();
        var readOnly = Store(folder, log, new ReadOnlyFileSystem());

        Assert.False(readOnly.Save(record));
        Assert.False(readOnly.Save(record));
        Assert.False(readOnly.Save(record));

        // Three failed saves leave one error, because the store reports the trouble once and not
        // at each save.
        var error = Assert.Single(log.Errors);
        Assert.Contains(folder.Path, error);
        Assert.Contains("kept in memory", error);
        Assert.Empty(folder.Names());
    }

    [Fact]
    public void ARecordTooLargeToLoadBackIsNotSaved()
    {
        using var folder = new TempFolder();
        var log = new RecordingLog();
        var store = Store(folder, log);
        var record = RecordScenarios.Full();
        Assert.True(store.Save(record));
        // Six million three-byte characters: past the sixteen mebibytes a file may hold.
        record._contact.Add("contact", [new string('\u5c0f', 6_000_000), "1", "iPhone_Tone", ""]);

        // The name alone takes 18,000,000 bytes against a limit of 16,777,216. The save must fail
        // before it touches the file, since the earlier record is loaded back below.
        Assert.False(store.Save(record));

        Assert.Contains("too large", Assert.Single(log.Errors));
        Assert.Equal(RecordScenarios.Describe(RecordScenarios.Full()), RecordScenarios.Describe(Store(folder, new RecordingLog()).Load()));
    }

    /// <summary>
    /// Each shape grows a different part of the record, so that the different limits on size and
    /// number are each approached.
    /// </summary>
    public static TheoryData<string> Shapes() => new(["large contacts", "tiny contacts", "play counts", "favourite lists", "one long list", "one long text"]);

    /// <summary>Whatever a record holds, the largest one the store agrees to save loads back: the
    /// limits on writing are never looser than the reader's.</summary>
    [Theory]
    [MemberData(nameof(Shapes))]
    public void TheLargestRecordASaveAcceptsLoadsBack(string shape)
    {
        // Doubles the size until it no longer fits, then halves the gap. From then on fits is a
        // size that was accepted and fails one that was refused. With a limit of 100 the doubling
        // stops at 64 and 128, and the halving goes on through 96 and 112 to 100 and 101.
        int fits = 1, fails = 1;
        while (PlayerFileStore.Fits(Grown(shape, fails), out _)) (fits, fails) = (fails, fails * 2);
        while (fails - fits > 1)
        {
            // Adding half the gap, instead of halving the sum, cannot overflow for large sizes.
            int middle = fits + (fails - fits) / 2;
            if (PlayerFileStore.Fits(Grown(shape, middle), out _)) fits = middle;
            else fails = middle;
        }
        var largest = Grown(shape, fits);
        using var folder = new TempFolder();
        var log = new RecordingLog();

        // The two sizes are now neighbours, so these two saves fix the limit exactly and show that
        // Save agrees with Fits.
        Assert.True(Store(folder, log).Save(largest));
        Assert.False(Store(folder, log).Save(Grown(shape, fails)));
        var loaded = Store(folder, log).Load();

        Assert.Equal(RecordScenarios.Describe(largest), RecordScenarios.Describe(loaded));
        Assert.DoesNotContain(log.Lines, l => l.Contains("not a usable", StringComparison.Ordinal));
    }

    /// <summary>
    /// Size counts entries in the first four shapes, steps of 64 characters in the long text and
    /// steps of 16 numbers in the long list. A shape without a case here would stay empty and
    /// always fit, and the doubling loop above would not end, so a new name in Shapes needs a case
    /// too.
    /// </summary>
    private static UserData Grown(string shape, int size)
    {
        var data = new UserData();
        switch (shape)
        {
            case "large contacts": return LargestContacts(size);
            case "tiny contacts":
                for (int i = 0; i < size; i++) data._contact.Add(i.ToString(System.Globalization.CultureInfo.InvariantCulture), ["", "", "", ""]);
                break;
            case "play counts":
                for (int i = 0; i < size; i++) data._hotDictionary.Add(i, new Dictionary<int, int> { [1] = i });
                break;
            case "favourite lists":
                for (int i = 0; i < size; i++) data._loveDictionary.Add(i, [i]);
                break;
            case "one long text":
                data._contact.Add("id", [new string('x', size * 64)]);
                break;
            case "one long list":
                data._loveDictionary.Add(1, Enumerable.Range(0, size * 16).ToList());
                break;
        }
        return data;
    }

    [Fact]
    public void TenThousandContactsWithLongChineseNamesAndPathsAreSavedAndLoaded()
    {
        using var folder = new TempFolder();
        var record = LargestContacts(10_000);
        var log = new RecordingLog();

        Assert.True(Store(folder, log).Save(record));
        // Well past the mebibyte older versions stopped saving at.
        Assert.InRange(new FileInfo(folder.File("player.quorrel")).Length, 4L << 20, RecordDecoder.MaxFileBytes);
        // The changed count makes the second save differ from the first, so the load below matches
        // only the newer file.
        record._playAmount++;
        Assert.True(Store(folder, log).Save(record));

        Assert.Equal(RecordScenarios.Describe(record), RecordScenarios.Describe(Store(folder, log).Load()));
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void AMissingFileWithAGoodBackupLoadsTheBackupAndKeepsIt()
    {
        using var folder = new TempFolder();
        File.WriteAllBytes(folder.File("player.quorrel.bak"), Content("full"));
        var log = new RecordingLog();
        var store = Store(folder, log);

        var loaded = store.Load();

        Assert.Equal(RecordScenarios.Describe(RecordScenarios.Full()), RecordScenarios.Describe(loaded));
        Assert.Contains("warning: Loaded the player record from the backup " + folder.File("player.quorrel.bak"), log.Lines);
        // Two saves later the record is still the backup's, in the file and in the backup.
        Assert.True(store.Save(loaded));
        // At the first save there is no primary file to turn into a backup; the second makes one
        // from the file just saved. The record must survive both steps.
        Assert.True(store.Save(loaded));
        string full = RecordScenarios.Describe(RecordScenarios.Full());
        // Each file is decoded directly, because Load would turn to the backup and hide a bad
        // primary.
        Assert.Equal(full, RecordScenarios.Describe(RecordDecoder.DecodeUserData(File.ReadAllBytes(folder.File("player.quorrel"))).Value!));
        Assert.Equal(full, RecordScenarios.Describe(RecordDecoder.DecodeUserData(File.ReadAllBytes(folder.File("player.quorrel.bak"))).Value!));
    }

    [Fact]
    public void TwoWritersOnOneFolderEachSwapInTheirOwnWholeFile()
    {
        using var folder = new TempFolder();
        Assert.True(Store(folder, new RecordingLog()).Save(RecordScenarios.Build("fresh")));
        var first = RecordScenarios.Full();
        var second = RecordScenarios.Full();
        second._playAmount = 77;
        // The inner writer's callback does nothing, which ends the nesting; the outer one runs the
        // whole second save in the middle of the first.
        var other = new InterleavingFileSystem(() => { });
        bool secondSaved = false;
        var files = new InterleavingFileSystem(() => secondSaved = Store(folder, new RecordingLog(), other).Save(second));

        bool firstSaved = Store(folder, new RecordingLog(), files).Save(first);

        Assert.True(firstSaved && secondSaved);
        // Each writer must use a temporary name of its own, or one would swap in the other's
        // half-written file.
        Assert.NotEqual(files.Written.Single(), other.Written.Single());
        // The second writer finished inside the first one's save, so the first one's file is the last swapped in.
        Assert.Equal(RecordEncoder.Encode(first), File.ReadAllBytes(folder.File("player.quorrel")));
        // The second writer's file was the current one when the first swapped, so it became the
        // backup, and the "fresh" record is gone.
        Assert.Equal(RecordEncoder.Encode(second), File.ReadAllBytes(folder.File("player.quorrel.bak")));
        Assert.Equal(["player.quorrel", "player.quorrel.bak"], folder.Names());
    }

    [Fact]
    public void TemporaryFilesOfFinishedRunsAreRemovedAtStart()
    {
        using var folder = new TempFolder();
        File.WriteAllBytes(folder.File("player.quorrel"), Content("full"));
        // The number in a temporary name is a process id. This one belongs to the running test
        // process, so the file counts as still in use; the other names carry no id or that of a
        // process taken to have ended.
        string running = $"player.quorrel.{Environment.ProcessId}-0123456789abcdef.tmp";
        foreach (string stale in new[] { "player.quorrel.tmp", "player.quorrel.4194399-0123456789abcdef.tmp", "player.quorrel.x.tmp", running })
            File.WriteAllBytes(folder.File(stale), Content("garbage"));
        // A pipe has to be removed without being opened, since a read would wait for a writer.
        Fifo.Make(folder.File("player.quorrel.4194398-fifo.tmp"));

        var loaded = Fifo.Run(() => Store(folder, new RecordingLog()).Load(), folder.File("player.quorrel.4194398-fifo.tmp"));

        Assert.Equal(RecordScenarios.Describe(RecordScenarios.Full()), RecordScenarios.Describe(loaded));
        // A save still under way in a running process keeps its file.
        Assert.Equal(["player.quorrel", running], folder.Names());
    }

    [Theory]
    [InlineData("player.quorrel")]
    [InlineData("player.quorrel.bak")]
    public void AFileWeMayNotReadIsLeftAloneAndTheRunStaysInMemory(string unreadable)
    {
        using var folder = new TempFolder();
        File.WriteAllBytes(folder.File(unreadable), Content("full"));
        var log = new RecordingLog();
        // Only the named file is made unreadable. It still exists, so the store must not treat it
        // as missing or as damaged.
        var store = Store(folder, log, new UnreadableFileSystem(folder.File(unreadable)));

        var loaded = store.Load();
        Assert.Equal(RecordScenarios.Describe(new UserData()), RecordScenarios.Describe(loaded));
        loaded._playAmount = 5;
        // The single bar runs both saves whatever the first returns, so that the one error below
        // stands for two attempts.
        bool saved = store.Save(loaded) | store.Save(loaded);

        Assert.False(saved);
        var error = Assert.Single(log.Errors);
        Assert.Contains("may not be read", error);
        Assert.Contains("in memory", error);
        // This holds for an unreadable backup too: although no primary exists, none may be
        // created, as later saves would replace the backup.
        Assert.Equal([unreadable], folder.Names());
        Assert.Equal(Content("full"), File.ReadAllBytes(folder.File(unreadable)));
    }

    [Fact]
    public void APipeInPlaceOfThePlayerFileIsSetAsideWithoutBeingOpened()
    {
        using var folder = new TempFolder();
        Fifo.Make(folder.File("player.quorrel"));
        File.WriteAllBytes(folder.File("player.quorrel.bak"), Content("full"));
        var log = new RecordingLog();

        // The pipe is recognised by its kind and renamed. Opening it would block the load, as
        // nothing writes to it.
        var loaded = Fifo.Run(() => Store(folder, log).Load(), folder.File("player.quorrel"));

        Assert.Equal(RecordScenarios.Describe(RecordScenarios.Full()), RecordScenarios.Describe(loaded));
        Assert.Equal(["player.quorrel.bak", "player.quorrel.not-regular-20261223T101500Z"], folder.Names());
        Assert.Contains(log.Lines, l => l.Contains("not a regular file", StringComparison.Ordinal));
    }

    [Fact]
    public void AListSharedByManyKeysPastTheBudgetIsSetAsideLikeAnyUndecodableFile()
    {
        using var folder = new TempFolder();
        var shared = Enumerable.Range(1, 2_000).ToList();
        var hostile = new UserData();
        // One list object stands under 2,000 keys. Counted once per key, its 2,000 numbers come to
        // 4,000,000, which is what goes past the reader's budget.
        for (int key = 1; key <= 2_000; key++) hostile._loveDictionary.Add(key, shared);
        File.WriteAllBytes(folder.File("player.quorrel"), RecordEncoder.Encode(hostile));
        File.WriteAllBytes(folder.File("player.quorrel.bak"), Content("full"));

        var loaded = Store(folder, new RecordingLog()).Load();

        Assert.Equal(RecordScenarios.Describe(RecordScenarios.Full()), RecordScenarios.Describe(loaded));
        Assert.Equal(["player.quorrel.bak", "player.quorrel.undecodable-20261223T101500Z"], folder.Names());
    }

    /// <summary>Contacts as long as a user can make them: 200-character Chinese names, a number,
    /// a ringtone theme and a 200-character picture path.</summary>
    internal static UserData LargestContacts(int count)
    {
        var data = new UserData { _isPrivacy = true };
        var start = new DateTime(2026, 1, 1, 8, 0, 0);
        for (int i = 0; i < count; i++)
        {
            // One second per contact keeps the keys distinct; a repeated key would make Add throw.
            // Contact 61 gets "1/1/2026 8:01:01 AM".
            string id = start.AddSeconds(i).ToString("M/d/yyyy h:mm:ss tt", System.Globalization.CultureInfo.InvariantCulture);
            // The codes run from 0x4E00 to at most 0x9C1F, where each character takes three bytes
            // in UTF-8, so a name is 600 bytes long. The seed makes the names differ from contact
            // to contact.
            string name = string.Create(200, i, (span, seed) => { for (int c = 0; c < span.Length; c++) span[c] = (char)(0x4E00 + (seed * 31 + c * 7) % 20000); });
            // The folder prefix has 22 characters, and 178 more make 200.
            string path = "/home/player/Pictures/" + string.Create(178, i, (span, seed) => { for (int c = 0; c < span.Length; c++) span[c] = (char)(0x4E00 + (seed * 17 + c * 3) % 20000); });
            data._contact.Add(id, [name, $"+86 138 {i:D8}", i % 2 == 0 ? "Samsung_original" : "iPhone_Tone", path]);
        }
        return data;
    }

    public static TheoryData<int, int> CrashPoints()
    {
        // A second save: create folder (1), write the temporary file (2), swap it in (3), sync (4).
        var points = new TheoryData<int, int>();
        // Step 5 lies beyond the last step, so that save runs through without a crash and serves
        // as the control case.
        foreach (int step in new[] { 1, 3, 4, 5 }) points.Add(step, 0);
        // Only the write at step 2 can be cut short, so it is tried with several lengths, starting
        // with nothing written.
        foreach (int torn in new[] { 0, 1, 17, 600, 5000, 10_000 }) points.Add(2, torn);
        return points;
    }

    [Theory]
    [MemberData(nameof(CrashPoints))]
    public void ACrashAtAnyStepOfASaveKeepsTheLastGoodRecord(int crashAtStep, int tornLength)
    {
        using var folder = new TempFolder();
        var before = RecordScenarios.Full();
        var after = RecordScenarios.Full();
        after._contact.Clear();
        after._playAmount = 99;
        // The first save uses the real file system, so that the crash strikes the second one, with
        // a good file already in place.
        Assert.True(Store(folder, new RecordingLog()).Save(before));

        var crashing = new CrashingFileSystem(crashAtStep, tornLength);
        bool saved = Store(folder, new RecordingLog(), crashing).Save(after);

        var log = new RecordingLog();
        // A new store on the real file system stands for the restart after the crash.
        var loaded = Store(folder, log).Load();
        // Up to the swap the old record stands; from the swap on, the new one does.
        var expected = crashAtStep <= 3 ? before : after;
        Assert.Equal(RecordScenarios.Describe(expected), RecordScenarios.Describe(loaded));
        // Only a failure before the swap fails the save; the folder sync is best effort.
        Assert.Equal(crashAtStep >= 4, saved);
        // What a broken write leaves behind must never be taken for the player file, so no warning
        // about an unusable record may appear.
        Assert.DoesNotContain(log.Lines, l => l.Contains("not a usable", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void ACrashDuringTheFirstSaveLeavesNoFileOrAWholeOne(int crashAtStep)
    {
        using var folder = new TempFolder();
        // With no earlier file, a crash at any of these three steps comes before the swap has
        // taken effect, so the save fails and the next load finds no player file.
        Assert.False(Store(folder, new RecordingLog(), new CrashingFileSystem(crashAtStep, tornLength: 40)).Save(RecordScenarios.Full()));

        var log = new RecordingLog();
        var loaded = Store(folder, log).Load();

        Assert.Equal(RecordScenarios.Describe(new UserData()), RecordScenarios.Describe(loaded));
        // The single line shows that leftovers of the broken save are neither reported nor set
        // aside as a damaged record.
        Assert.StartsWith("warning: Save file not found in ", Assert.Single(log.Lines));
    }

    /// <summary>
    /// Turns a word from the test tables into file bytes. "truncated" is the first 4,000 bytes of a
    /// valid file, which must be at least that long, and "oversized" is one byte over the limit.
    /// Other words, such as "full", name a scenario that is built and encoded.
    /// </summary>
    private static byte[] Content(string kind) => kind switch
    {
        "garbage" => "this is not a player file"u8.ToArray(),
        "truncated" => Fixtures.Read("Dotnet", "userdata-full.nrbf")[..4000],
        "legacy" => Fixtures.Read("Dotnet", "playerdata-legacy.nrbf"),
        "oversized" => new byte[RecordDecoder.MaxFileBytes + 1],
        _ => RecordEncoder.Encode(RecordScenarios.Build(kind)),
    };
}
