/*
 * Covers the platform layer: language and folder lookup, the log file, command-line options, link
 * opening, the App facade, reachability and input. Lookup tests call pure functions with a fake
 * environment, while most others start a HeadlessHarness and advance its host frame by frame, so
 * time and input move only when a test says so. Harness tests reach the engine through static
 * classes such as Log, App and Keyboard, which is shared state, and the class belongs to the
 * "Engine" collection, whose test classes xUnit does not run in parallel with one another.
 */
using Engine.Hosting;
using Engine.Input;
using Engine.Launch;
using Engine.Logging;
using Engine.Platform;
using Zonkbox.TestSupport;

namespace Engine.Tests.Platform;

[Collection("Engine")]
public class PlatformTests
{
    /// <summary>
    /// Only the part before the encoding or modifier decides: "de_DE@euro" is read as "de" and
    /// gives German. The "C" locale counts as English, while a code that is not recognised gives
    /// "Unknown" instead of falling back to English.
    /// </summary>
    [Theory]
    [InlineData("en_US.UTF-8", "English")]
    [InlineData("zh_CN.UTF-8", "Chinese")]
    [InlineData("zh_TW", "Chinese")]
    [InlineData("fa_IR", "Persian")]
    [InlineData("de_DE@euro", "German")]
    [InlineData("C", "English")]
    [InlineData("C.UTF-8", "English")]
    [InlineData("qq_ZZ", "Unknown")]
    [InlineData("../../etc", "Unknown")]
    public void LanguageFromLocale(string locale, string expected) => Assert.Equal(expected, SystemLanguage.FromLocale(locale));

    /// <summary>
    /// LC_MESSAGES beats LANG, and LC_ALL beats both: the first lookup gives Chinese although LANG
    /// says German, and adding LC_ALL turns it to Persian. With no variable set the answer is
    /// English.
    /// </summary>
    [Fact]
    public void LocaleVariablesArePickedInPosixOrder()
    {
        var env = new Dictionary<string, string> { ["LANG"] = "de_DE.UTF-8", ["LC_MESSAGES"] = "zh_CN.UTF-8" };
        Assert.Equal("Chinese", SystemLanguage.FromEnvironment(k => env.GetValueOrDefault(k)));
        env["LC_ALL"] = "fa_IR";
        Assert.Equal("Persian", SystemLanguage.FromEnvironment(k => env.GetValueOrDefault(k)));
        Assert.Equal("English", SystemLanguage.FromEnvironment(_ => null));
    }

    /// <summary>
    /// An explicit data folder wins over the XDG variables and is used as it stands, with the cache
    /// in a "cache" folder beneath it. Otherwise the app name is appended to the XDG folder, or to
    /// the default under HOME when the variable is unset or holds a relative path.
    /// </summary>
    [Theory]
    [InlineData(null, null, null, "/home/u/.local/share/zonkbox", "/home/u/.cache/zonkbox")]
    [InlineData(null, "/x/data", "/x/cache", "/x/data/zonkbox", "/x/cache/zonkbox")]
    [InlineData(null, "relative/ignored", null, "/home/u/.local/share/zonkbox", "/home/u/.cache/zonkbox")]
    [InlineData("/tmp/run1", "/x/data", "/x/cache", "/tmp/run1", "/tmp/run1/cache")]
    public void DataAndCacheFolders(string? dataDir, string? xdgData, string? xdgCache, string data, string cache)
    {
        var env = new Dictionary<string, string?> { ["HOME"] = "/home/u", ["XDG_DATA_HOME"] = xdgData, ["XDG_CACHE_HOME"] = xdgCache };
        AppPaths p = AppPaths.Resolve(dataDir, "zonkbox", k => env.GetValueOrDefault(k));
        Assert.Equal(data, p.DataPath);
        Assert.Equal(cache, p.CachePath);
        Assert.StartsWith(cache, p.TemporaryCachePath);
    }

    [Fact]
    public void TheLogFileIsNamedByTheAppsIdentity()
    {
        using var t = new HeadlessHarness(configure: o => o.LogFileName = "demo.log");
        t.Host.Start();
        Log.Info("a line for the file");
        // Detaching the log folder comes before the read, because the assertions need the line to
        // be in the file by then.
        Log.SetFileFolder(null);
        string logs = Path.Combine(t.DataDir, "logs");
        Assert.Equal(["demo.log"], Directory.GetFiles(logs).Select(Path.GetFileName));
        Assert.Contains("a line for the file", File.ReadAllText(Path.Combine(logs, "demo.log")));
    }

    /// <summary>
    /// The pipe must still be the only entry in the logs folder afterwards: not renamed, and with
    /// no substitute file beside it. The body runs inside Fifo.Run, which is given the pipe's path,
    /// since opening a pipe with nobody at the other end can block.
    /// </summary>
    [Fact]
    public void APipeInPlaceOfTheLogFileIsLeftAloneAndTheRunGoesOn()
    {
        string dir = Path.Combine(Path.GetTempPath(), "zonkbox-log-" + Guid.NewGuid().ToString("N"));
        string pipe = Path.Combine(dir, "logs", "demo.log");
        Directory.CreateDirectory(Path.GetDirectoryName(pipe)!);
        Fifo.Make(pipe);
        try
        {
            Fifo.Run(() =>
            {
                using var t = new HeadlessHarness(dataDir: dir, configure: o => o.LogFileName = "demo.log");
                t.Host.Start();
                Log.Info("a line for nowhere");
                Log.SetFileFolder(null);
            }, pipe);
            Assert.Equal(["demo.log"], Directory.GetFileSystemEntries(Path.GetDirectoryName(pipe)!).Select(Path.GetFileName));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    /// <summary>
    /// Each case exceeds eight KiB by a different route: 20,000,000 one-byte characters, 5,000
    /// characters of three bytes (15,000 bytes) and 10,000 emoji of four bytes (40,000 bytes). The
    /// second has fewer than 8,192 characters, so a cap that counted characters instead of UTF-8
    /// bytes would let it through.
    /// </summary>
    [Theory]
    [InlineData('x', 20_000_000)]
    [InlineData('\u5c0f', 5_000)]
    [InlineData('\ud83d', 10_000)]
    public void EveryLogLineIsCappedAtEightKibibytes(char unit, int count)
    {
        using var t = new HeadlessHarness();
        t.Host.Start();
        // A lone high surrogate stands for an emoji: repeated it becomes pairs of one.
        string huge = unit == '\ud83d' ? string.Concat(Enumerable.Repeat("\ud83d\ude00", count)) : new string(unit, count);
        Log.Warning("script target " + huge);
        Log.Info("the next line");
        Log.SetFileFolder(null);

        string[] lines = File.ReadAllLines(Directory.GetFiles(Path.Combine(t.DataDir, "logs")).Single());
        string capped = Assert.Single(lines, l => l.Contains("script target", StringComparison.Ordinal));
        // The lower bound leaves 16 bytes of slack, because a cut that respects character
        // boundaries cannot always fill the limit exactly. A character split in the middle would
        // show up as U+FFFD when the file is decoded, which the check below rules out.
        Assert.InRange(System.Text.Encoding.UTF8.GetByteCount(capped), Log.MaxLineBytes - 16, Log.MaxLineBytes);
        Assert.EndsWith("characters cut]", capped);
        Assert.DoesNotContain('\ufffd', capped);
        Assert.Contains(lines, l => l.EndsWith("the next line", StringComparison.Ordinal));
    }

    [Fact]
    public void TheEnginesCommandLineReadsItsOptionsAndRefusesBadValues()
    {
        var commandLine = new EngineCommandLine();
        var root = new System.CommandLine.RootCommand();
        commandLine.AddTo(root);

        LaunchOptions o = commandLine.Read(root.Parse(["--script", "run.txt", "--data-dir", "/d", "--headless", "--frames", "12", "--size", "300x600"]));

        Assert.Equal(("/d", true, 12, 300, 600, "run.txt"), (o.Engine.DataDir, o.Engine.Headless, o.Engine.Frames, o.Engine.Width, o.Engine.Height, o.ScriptPath));
        // Each of the two bad options yields its own message, so one bad value does not hide the
        // other.
        Assert.Equal(2, EngineCommandLine.Messages(root.Parse(["--frames", "x", "--size", "9000x10"])).Count);
    }

    /// <summary>
    /// A link opens only if it is a web link, a store link or a file that exists within the app
    /// folder. The outside folder is a sibling of the app folder, which lets the cases try to reach
    /// it both by path and through a symbolic link.
    /// </summary>
    [Fact]
    public void OpenUrlPassesWebStoreAndOwnFileLinksOnlyAsOneArgument()
    {
        string appFolder = Directory.CreateTempSubdirectory("zonkbox-app-folder-").FullName;
        string outside = Directory.CreateTempSubdirectory("zonkbox-outside-").FullName;
        try
        {
            Directory.CreateDirectory(Path.Combine(appFolder, "legal"));
            string page = Path.Combine(appFolder, "legal", "terms.html");
            File.WriteAllText(page, "<p>terms</p>");
            File.WriteAllText(Path.Combine(outside, "secret.html"), "x");
            File.CreateSymbolicLink(Path.Combine(appFolder, "legal", "escape.html"), Path.Combine(outside, "secret.html"));
            var opened = new List<string>();
            using var t = new HeadlessHarness(configure: o =>
            {
                // Opened links are collected in a list, so nothing is launched and the exact
                // strings can be compared at the end.
                o.UrlOpener = opened.Add;
                o.AppFolder = appFolder;
            });
            // Building the Uri already collapses the ".." parts, so that case arrives as a plain
            // path to the outside folder. The "escape.html" case does lie in the app folder by
            // name, and only following the link shows that its target does not.
            string own = new Uri(page).AbsoluteUri;
            (string Url, bool Opens)[] cases =
            [
                ("market://details?id=com.zonkbox.prank", true),
                ("https://example.org/a b;rm -rf ~", true),
                (own, true),
                ("file:///etc/passwd", false),
                (new Uri(Path.Combine(appFolder, "legal", "..", "..", Path.GetFileName(outside), "secret.html")).AbsoluteUri, false),
                (new Uri(Path.Combine(appFolder, "legal", "escape.html")).AbsoluteUri, false),
                (new Uri(Path.Combine(appFolder, "legal", "missing.html")).AbsoluteUri, false),
                ("file://otherhost" + page, false),
                ("javascript:alert(1)", false),
                ("not a url", false),
            ];
            foreach ((string url, bool opens) in cases)
            {
                Assert.True(App.OpenURL(url) == opens, url);
            }
            // Accepted links must arrive unchanged and in order, one entry per call: the one with
            // spaces and a semicolon stays a single string and is not split into arguments.
            Assert.Equal(cases.Where(c => c.Opens).Select(c => c.Url), opened);
        }
        finally
        {
            Directory.Delete(appFolder, true);
            Directory.Delete(outside, true);
        }
    }

    [Fact]
    public void AppFacadeDefaultsQualityTitleCaseAndReachability()
    {
        bool online = false;
        // The probe reads the local variable each time it runs, so setting it to true later
        // changes what the next probe reports.
        using var t = new HeadlessHarness(configure: o => o.NetworkProbe = () => online);
        t.Host.Start();
        Assert.Equal("com.zonkbox.prank", App.PackageId);
        Assert.Equal(Zonkbox.Core.AppVersion.Code, App.VersionCode);
        Assert.Equal(2, App.QualityLevel);
        // The level stays at its starting value of 2 when 9 is asked for, whereas 0 is accepted.
        App.SetQualityLevel(9);
        Assert.Equal(2, App.QualityLevel);
        App.SetQualityLevel(0);
        Assert.Equal(0, App.QualityLevel);
        Assert.Equal("Airhorn", App.ToTitleCase("airhorn"));
        Assert.Equal("Meme1", App.ToTitleCase("meme1"));
        Assert.Equal(NetworkReachability.NotReachable, App.internetReachability);
        online = true;
        // Cached for a second of (virtual) time, then refreshed in the background.
        Assert.Equal(NetworkReachability.NotReachable, App.internetReachability);
        t.Host.RunFor(1.1);
        // This read comes after the cached answer has expired and sets off the refresh. The new
        // answer arrives from a background thread, so the next line polls for up to 5,000 ms of
        // real time instead of expecting it at once.
        _ = App.internetReachability;
        Assert.True(SpinWait.SpinUntil(() => App.internetReachability == NetworkReachability.ReachableViaLocalAreaNetwork, 5000));
    }

    [Fact]
    public void ASecondThreadAskingDuringTheFirstCheckGetsItsAnswerNotTheDefault()
    {
        // The start-up connectivity check asks from a worker while the first frame asks on the main
        // thread: a caller that saw "unknown" turned "known" before the answer read a false offline.
        bool? otherSaw = null;
        Thread? other = null;
        // Declared before it is built because the probe below refers to the monitor from inside
        // its own constructor argument.
        ReachabilityMonitor monitor = null!;
        // The probe starts a second reader while the first check is still running, then returns
        // true. The clock is fixed at 0, so the answer cannot expire between the two reads.
        monitor = new ReachabilityMonitor(() =>
        {
            other = new Thread(() => otherSaw = monitor.IsReachable);
            other.Start();
            // Bounded: the other caller must wait for this answer, so it cannot finish meanwhile.
            other.Join(TimeSpan.FromMilliseconds(200));
            return true;
        }, () => 0);

        Assert.True(monitor.IsReachable);
        other!.Join();
        // The value starts as null and the assertion fails on null as well as on false, so it also
        // proves that the second thread got an answer. Joining the thread first makes its write
        // visible here.
        Assert.True(otherSaw);
    }

    /// <summary>
    /// The encoding and modifier are dropped and the underscore becomes a hyphen, so
    /// "en_US.UTF-8@euro" gives "en-US". Input that does not form a tag, such as "x;y", falls back
    /// to "en", unlike the language name lookup, which answers "Unknown".
    /// </summary>
    [Theory]
    [InlineData("fa_IR.UTF-8", "fa-IR")]
    [InlineData("zh_CN", "zh-CN")]
    [InlineData("en_US.UTF-8@euro", "en-US")]
    [InlineData("C.UTF-8", "en")]
    [InlineData("x;y", "en")]
    public void LanguageTagFromLocale(string locale, string tag) => Assert.Equal(tag, SystemLanguage.TagFromLocale(locale));

    [Fact]
    public void HeldKeysCountAsOnePressAndFocusLossReleasesThem()
    {
        using var t = new HeadlessHarness();
        t.Host.Start();
        t.Host.Inject(new KeyEvent(true, KeyCode.Space));
        t.Host.Step();
        Assert.True(Keyboard.GetKeyDown(KeyCode.Space) && Keyboard.GetKey(KeyCode.Space));
        // Neither an auto-repeat nor a second plain key-down may count as a new press while the
        // key is held, so both are sent before the step.
        t.Host.Inject(new KeyEvent(true, KeyCode.Space, Repeat: true));
        t.Host.Inject(new KeyEvent(true, KeyCode.Space));
        t.Host.Step();
        Assert.False(Keyboard.GetKeyDown(KeyCode.Space));
        Assert.True(Keyboard.GetKey(KeyCode.Space));
        // No key-up event is injected: the loss of focus alone has to produce the release, seen as
        // GetKeyUp in the next frame.
        t.Host.SendFocus(false);
        t.Host.Step();
        Assert.True(Keyboard.GetKeyUp(KeyCode.Space));
        Assert.False(Keyboard.GetKey(KeyCode.Space));
    }

    /// <summary>
    /// Keeps the events in the order they are dispatched, so a test can compare both content and
    /// sequence.
    /// </summary>
    private sealed class Sink : IInputSink
    {
        public readonly List<InputEvent> Seen = new();

        public void Dispatch(InputEvent e) => Seen.Add(e);
    }

    [Fact]
    public void InputReachesSinksInOrderAtTheStartOfTheFrame()
    {
        using var t = new HeadlessHarness();
        t.Host.Start();
        var sink = new Sink();
        t.Host.Runtime.AddInputSink(sink);
        var down = new PointerEvent(PointerPhase.Down, new(10, 20));
        var text = new TextInputEvent("你好");
        t.Host.Inject(down);
        t.Host.Inject(text);
        // Injecting only queues the events; they reach the sink when the next step begins its
        // frame.
        Assert.Empty(sink.Seen);
        t.Host.Step();
        Assert.Equal([down, text], sink.Seen);
        Assert.True(Pointer.isHeld);
        // Losing focus mid-press cancels the press for the sinks.
        t.Host.SendFocus(false);
        t.Host.Step();
        // The cancel event repeats the position of the press, (10, 20), although the focus change
        // carries no position of its own.
        Assert.Equal(new PointerEvent(PointerPhase.Cancel, new(10, 20), 0, PointerButton.None), sink.Seen[^1]);
        Assert.False(Pointer.isHeld);
    }
}
