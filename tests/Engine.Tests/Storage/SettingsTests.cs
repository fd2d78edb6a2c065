/*
 * Tests that stored settings survive restarts and bad files. A restart is played by disposing one
 * HeadlessHarness and opening another on the same data folder, with StoredSettings as the static
 * way in to whichever is current. Changes are held in memory and written after a short delay or
 * when the harness is disposed. An unusable settings file is renamed, and the run goes on with
 * defaults.
 */
using Engine.Storage;
using Zonkbox.TestSupport;

namespace Engine.Tests.Storage;

[Collection("Engine")]
public class SettingsTests
{
    /// <summary>
    /// Gives only a fresh path and creates nothing, so a test can leave the folder to the harness,
    /// prepare it itself or put a file in its place.
    /// </summary>
    private static string NewFolder() => Path.Combine(Path.GetTempPath(), "zonkbox-settings-" + Guid.NewGuid().ToString("N"));

    [Fact]
    public void ValuesSurviveARestartOnTheSameFolderAndTypesDoNotMix()
    {
        string dir = NewFolder();
        try
        {
            // No frames are run in this block, so the values can reach the disk only through
            // disposal, which must come before the second harness opens.
            using (var first = new HeadlessHarness(dataDir: dir))
            {
                Assert.Equal(1, StoredSettings.GetInt("FirstOpenApp", 1));
                StoredSettings.SetInt("FirstOpenApp", 0);
                StoredSettings.SetFloat("volume", 0.1f);
                StoredSettings.SetString("name", "Zoë \"quoted\" 中文");
                StoredSettings.SetInt("gone", 5);
                StoredSettings.DeleteKey("gone");
            }
            using var second = new HeadlessHarness(dataDir: dir);
            Assert.Equal(0, StoredSettings.GetInt("FirstOpenApp", 1));
            Assert.Equal(0.1f, StoredSettings.GetFloat("volume"));
            Assert.Equal("Zoë \"quoted\" 中文", StoredSettings.GetString("name"));
            Assert.False(StoredSettings.HasKey("gone"));
            // "volume" was stored as a float, so reading it as an int gives the caller's default,
            // not a converted value.
            Assert.Equal(7, StoredSettings.GetInt("volume", 7));
            Assert.Empty(Directory.GetFiles(dir, "*.tmp"));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void ChangesAreWrittenInTheBackgroundShortlyAfterwards()
    {
        using var t = new HeadlessHarness();
        string file = Path.Combine(t.DataDir, SettingsStore.FileName);
        StoredSettings.SetInt("count", 3);
        // At 0.5 s the write is not yet due; by 1.1 s in total it is. The write itself happens in
        // the background, so the test then waits up to five seconds for the file.
        t.Host.RunFor(0.5);
        Assert.False(File.Exists(file));
        t.Host.RunFor(0.6);
        Assert.True(t.Host.RunUntilWithBackgroundWork(() => File.Exists(file), TimeSpan.FromSeconds(5)));
        Assert.Contains("\"count\"", File.ReadAllText(file));
    }

    /// <summary>
    /// Three ways to be unreadable: broken JSON, valid JSON with an unknown type name for a value,
    /// and valid JSON whose root is not an object.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("{\"k\": {\"weird\": 1}}")]
    [InlineData("[1, 2]")]
    public void ACorruptFileIsSetAsideAndDefaultsAreUsed(string content)
    {
        string dir = NewFolder();
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, SettingsStore.FileName), content);
        try
        {
            using (var t = new HeadlessHarness(dataDir: dir))
            {
                Assert.Equal(1, StoredSettings.GetInt("FirstOpenApp", 1));
                Assert.Contains(t.Errors, e => e.Contains("unreadable") && e.Contains("defaults are used"));
                StoredSettings.SetInt("FirstOpenApp", 0);
            }
            // The bad file is kept under a new name, which frees the usual name for the value just
            // set. The next start reads that value back as 0, so the new file is sound.
            Assert.Single(Directory.GetFiles(dir, SettingsStore.FileName + ".corrupt-*"));
            using var again = new HeadlessHarness(dataDir: dir);
            Assert.Equal(0, StoredSettings.GetInt("FirstOpenApp", 1));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [Theory]
    [InlineData("huge", "larger than the 1 MiB")]
    [InlineData("pipe", "not a regular file")]
    public void AHugeFileOrAPipeIsSetAsideUnreadAndDefaultsAreUsed(string kind, string reason)
    {
        string dir = NewFolder();
        Directory.CreateDirectory(dir);
        string file = Path.Combine(dir, SettingsStore.FileName);
        if (kind == "pipe") Fifo.Make(file);
        else
        {
            // Sparse: a gigabyte and a half on paper, nothing on the disk.
            using var huge = new FileStream(file, FileMode.CreateNew);
            // The file opens with a well-formed entry setting the value to 0, so getting the
            // default 1 further down shows that this content was not used.
            huge.Write("{\"FirstOpenApp\": {\"int\": 0}}"u8);
            huge.SetLength(1_500_000_000);
        }
        try
        {
            // The pipe is handed to Fifo.Run because a plain open of it could block. For the huge
            // file the same call is made with an ordinary path.
            Fifo.Run(() =>
            {
                using var t = new HeadlessHarness(dataDir: dir);
                Assert.Equal(1, StoredSettings.GetInt("FirstOpenApp", 1));
                Assert.Single(t.Errors, e => e.Contains(file) && e.Contains(reason) && e.Contains("defaults are used"));
            }, file);
            Assert.False(File.Exists(file));
            Assert.Single(Directory.GetFiles(dir, SettingsStore.FileName + ".corrupt-*"));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    /// <summary>
    /// A plain file sits at the folder's path, so the folder cannot be created. Values still work
    /// in memory, and the two seconds of run time take the test past the delayed write, yet only
    /// one error may be logged.
    /// </summary>
    [Fact]
    public void AnUnwritableDataFolderIsReportedOnceAndTheRunGoesOnInMemory()
    {
        string dir = NewFolder();
        File.WriteAllText(dir, "a file where the folder should be");
        try
        {
            using var t = new HeadlessHarness(dataDir: dir);
            Assert.False(Engine.Platform.App.IsDataPathWritable);
            StoredSettings.SetInt("x", 1);
            Assert.Equal(1, StoredSettings.GetInt("x"));
            t.Host.RunFor(2);
            Assert.Single(t.Errors, e => e.Contains("cannot be written"));
        }
        finally
        {
            // The path still holds the plain file, so it is removed as a file and not as a folder.
            File.Delete(dir);
        }
    }
}
