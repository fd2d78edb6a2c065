/*
 * Checks the command line from raw arguments to exit code, messages and engine options. Most tests
 * call Program.Run with string writers in place of the console and read back what was printed; the
 * options test uses AppCommandLine directly, parsing first and then reading the result into launch
 * options. The version tests tie the printed version to the build properties in the repository and
 * check the number derived from it.
 */
using System.Text.RegularExpressions;
using Engine.Hosting;
using Engine.Launch;
using Zonkbox.Core;

namespace Zonkbox.Tests.Core;

public class CommandLineTests
{
    /// <summary>
    /// Pairs arguments with a fragment the message must contain. The fragments quote the offending
    /// value where there is one, so a general complaint would not pass.
    /// </summary>
    public static TheoryData<string[], string> BadLines() => new()
    {
        // the command line, a part of the message
        { ["--bogus"], "'--bogus'" },
        { ["--data-dri", "/tmp/x"], "'--data-dri'" },
        { ["--frames", "abc"], "--frames expects a whole number, not \"abc\"" },
        { ["--frames", "-1"], "--frames expects a whole number" },
        { ["--size", "0x0"], "--size expects WIDTHxHEIGHT" },
        { ["--size", "100000x100000"], "not \"100000x100000\"" },
        { ["--size", "540"], "--size expects WIDTHxHEIGHT" },
        { ["--data-dir"], "--data-dir" },
        { ["--data-dir", ""], "--data-dir needs a DIR, not an empty value" },
        { ["--data-dir", "  "], "--data-dir needs a DIR, not an empty value" },
        { ["--data-dir", "--headless"], "--data-dir needs a DIR, not the option \"--headless\"" },
        { ["--ads", "maybe"], "--ads expects on or off, not \"maybe\"" },
        { ["--headless", "--ads"], "--ads" },
        { ["--export-sounds"], "--export-sounds" },
        { ["--backend", "http://backend.example.test"], "--backend \"http://backend.example.test\" is not https (plain http is used only for loopback addresses)" },
        { ["--backend", "file:///etc/passwd"], "--backend \"file:///etc/passwd\" is not an http or https address" },
        { ["--backend"], "--backend" },
        { ["--screenshots", "/tmp/a", "--catalog"], "--screenshots and --catalog cannot be given together" },
        { ["--catalog", "extra"], "'extra'" },
        { ["@/etc/passwd"], "'@/etc/passwd'" },
    };

    /// <summary>
    /// A refusal must be complete: the exit code, the reason and a pointer to --help on the error
    /// writer, and nothing at all on the output writer, which a script might be reading.
    /// </summary>
    [Theory]
    [MemberData(nameof(BadLines))]
    public void ABadCommandLineIsAMessageAndExitCodeTwoBeforeAnythingStarts(string[] args, string message)
    {
        var output = new StringWriter();
        var error = new StringWriter();

        int code = Program.Run(args, output, error);

        Assert.Equal(Program.BadCommandLine, code);
        Assert.Contains(message, error.ToString());
        Assert.Contains("--help", error.ToString());
        Assert.Empty(output.ToString());
    }

    [Fact]
    public void HelpListsEveryOptionOnALineOfItsOwnAndExitsWithoutAWindow()
    {
        var output = new StringWriter();

        Assert.Equal(0, Program.Run(["--help"], output, new StringWriter()));

        string[] lines = output.ToString().Split('\n');
        var commandLine = new AppCommandLine();
        // Each option must match exactly one line: indent, optional aliases each followed by a
        // comma, the name, an optional value in angle brackets, then at least two spaces and some
        // text. A line such as "  -x, --name <VALUE>  text" has that form; a mention of the name
        // inside another option's description does not.
        Assert.All(commandLine.Root.Options, option =>
            Assert.Single(lines, l => Regex.IsMatch(l, $@"^\s+(\S+, )*{Regex.Escape(option.Name)}( <[^>]+>)?\s{{2,}}\S")));
        // Subset takes the larger set first, so the names listed here must all exist, while
        // further options may be added without changing this test.
        Assert.Subset(commandLine.Root.Options.Select(o => o.Name).ToHashSet(),
            new HashSet<string> { "--data-dir", "--headless", "--frames", "--size", "--script", "--screenshots", "--catalog",
                "--export-sounds", "--ads", "--backend", "--version", "--help", "--opened-by-notification" });
    }

    [Fact]
    public void VersionPrintsTheBuildsVersionAndTheCodeDerivedFromIt()
    {
        string props = File.ReadAllText(Path.Combine(RepoRoot(), "Directory.Build.props"));
        // Reads the version from the build properties instead of repeating it here, so raising the
        // version does not break the test.
        string version = Regex.Match(props, "<Version>([^<]+)</Version>").Groups[1].Value;
        // Needs purely numeric parts: a version with a suffix, such as "1.2.3-beta", would make
        // int.Parse throw on "3-beta".
        int[] parts = version.Split('.').Select(int.Parse).ToArray();
        var output = new StringWriter();

        Assert.Equal(0, Program.Run(["--version"], output, new StringWriter()));

        Assert.Equal(version, AppVersion.Text);
        Assert.Equal(AppVersion.CodeOf(parts[0], parts[1], parts[2]), AppVersion.Code);
        Assert.Equal($"Zonkbox {version} (version code {AppVersion.Code})", output.ToString().TrimEnd());
    }

    /// <summary>
    /// The code is major * 10000 + minor * 100 + patch, so 1.2.3 gives 10000 + 200 + 3 = 10203.
    /// Minor and patch have two digits each, which is why 99 is the highest value shown for them.
    /// </summary>
    [Theory]
    [InlineData(1, 0, 0, 10000)]
    [InlineData(1, 2, 3, 10203)]
    [InlineData(2, 10, 0, 21000)]
    [InlineData(0, 0, 7, 7)]
    [InlineData(12, 99, 99, 129999)]
    public void TheVersionCodeKeepsTheOrderOfTheVersions(int major, int minor, int patch, int code) =>
        Assert.Equal(code, AppVersion.CodeOf(major, minor, patch));

    /// <summary>
    /// Beyond two digits the codes would collide: 1.100.0 would come to 20000, the same as 2.0.0,
    /// and 1.0.100 to 10100, the same as 1.1.0. Such versions must throw rather than give a
    /// misleading order.
    /// </summary>
    [Theory]
    [InlineData(1, 100, 0)]
    [InlineData(1, 0, 100)]
    [InlineData(-1, 0, 0)]
    public void AVersionTheCodeCannotOrderIsRefused(int major, int minor, int patch) =>
        Assert.Throws<ArgumentOutOfRangeException>(() => AppVersion.CodeOf(major, minor, patch));

    [Fact]
    public void TheEnginesOptionsAreReadIntoTheOptionsOfTheRun()
    {
        var commandLine = new AppCommandLine();
        // The capital X in the size and the capitals in OFF are deliberate: both values must be
        // read without regard to case.
        var result = commandLine.Parse(["--data-dir", "/d", "--headless", "--frames", "12", "--size", "300X600",
            "--script", "run.txt", "--audio-capture", "a.raw", "--scene", "gallery", "--video-driver", "offscreen",
            "--screenshot", "s.png", "--ads", "OFF"]);
        Assert.Empty(result.Errors);

        // Reads the arguments on top of options that already carry the app's identity; the data
        // folder name checked below must survive that.
        LaunchOptions launch = commandLine.Engine.Read(result, AppIdentity.Apply(new EngineOptions()));

        EngineOptions o = launch.Engine;
        Assert.Equal(("/d", true, 12, 300, 600, "offscreen", "s.png"), (o.DataDir, o.Headless, o.Frames, o.Width, o.Height, o.VideoDriver, o.ScreenshotPath));
        Assert.Equal(("run.txt", "a.raw", "gallery"), (launch.ScriptPath, launch.AudioCapturePath, launch.Scene));
        Assert.Equal(AppIdentity.DataFolderName, o.DataFolderName);
        // The ads switch has three states. Without the option it is null, not false, so the caller
        // can tell "not given" from "off" and fall back on another setting.
        Assert.False(commandLine.ShowAds(result));
        Assert.Null(commandLine.ShowAds(commandLine.Parse([])));
        Assert.True(commandLine.ShowAds(commandLine.Parse(["--ads", "on"])));
    }

    /// <summary>
    /// Climbs from the folder of the test binaries until it finds the one holding Zonkbox.slnx, so
    /// it does not depend on the working directory. At the top of the drive dir becomes null and
    /// the method throws.
    /// </summary>
    private static string RepoRoot()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Zonkbox.slnx"))) dir = dir.Parent;
        return dir?.FullName ?? throw new InvalidOperationException("the repository root (Zonkbox.slnx) was not found");
    }
}
