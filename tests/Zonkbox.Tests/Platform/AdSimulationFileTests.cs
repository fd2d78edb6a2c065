/*
 * Calls AdSimulationFile.Load on a harness's data folder in which the settings file is missing,
 * valid or unusable. A prepared file goes in through the harness's prepareFolder hook; the test
 * then checks the settings returned, the files left on disk and the warnings logged.
 */
using Engine.Logging;
using Zonkbox.Platform;
using Zonkbox.TestSupport;

namespace Zonkbox.Tests.Platform;

/// <summary>"ad-simulation.json": written with defaults at first use; an unusable one is reported once and replaced.</summary>
public class AdSimulationFileTests
{
    [Fact]
    public void AMissingFileIsWrittenWithTheDefaultsAndReadBack()
    {
        using var t = new HeadlessHarness().Start();
        AdSimulationSettings first = AdSimulationFile.Load(t.DataDir);
        Assert.True(File.Exists(Path.Combine(t.DataDir, AdSimulationSettings.FILE_NAME)));
        AdSimulationSettings again = AdSimulationFile.Load(t.DataDir);
        // The second load reads what the first one wrote, so equal values without a warning show
        // that the written defaults pass the loader's own checks.
        Assert.Equal(first.interstitial.latencySeconds, again.interstitial.latencySeconds);
        Assert.Empty(t.Lines(LogLevel.Warning));
    }

    [Fact]
    public void ValuesInRangeAreTaken()
    {
        // The text has a trailing comma and a // comment, which strict JSON forbids, so the loader
        // has to tolerate both.
        using var t = new HeadlessHarness(prepareFolder: d => File.WriteAllText(Path.Combine(d, AdSimulationSettings.FILE_NAME),
            "{ \"initDelaySeconds\": 2, \"native\": { \"fillRate\": 0.25, \"failFirstLoads\": 3 }, // comment\n }")).Start();
        AdSimulationSettings s = AdSimulationFile.Load(t.DataDir);
        Assert.Equal((2.0, 0.25, 3), (s.initDelaySeconds, s.native.fillRate, s.native.failFirstLoads));
        // The file doesn't mention interstitial, so that section keeps its default fill rate of
        // 1.0.
        Assert.Equal(1.0, s.interstitial.fillRate);
    }

    /// <summary>
    /// "[1, 2]" is well-formed JSON but not an object, and it is reported with the same reason as
    /// plain garbage.
    /// </summary>
    [Theory]
    [InlineData("not json at all", "it is not valid JSON")]
    [InlineData("{ \"interstitial\": { \"latencySeconds\": -1 } }", "interstitial.latencySeconds -1 is not between 0 and 60")]
    [InlineData("{ \"banner\": { \"fillRate\": 7 } }", "banner.fillRate 7 is not between 0 and 1")]
    [InlineData("{ \"rewarded\": null }", "rewarded is missing")]
    [InlineData("[1, 2]", "it is not valid JSON")]
    public void AnUnusableFileIsReportedOnceKeptAsideAndReplacedByTheDefaults(string content, string why)
    {
        using var t = new HeadlessHarness(prepareFolder: d => File.WriteAllText(Path.Combine(d, AdSimulationSettings.FILE_NAME), content)).Start();
        string path = Path.Combine(t.DataDir, AdSimulationSettings.FILE_NAME);

        AdSimulationSettings s = AdSimulationFile.Load(t.DataDir);
        // By now the defaults must have replaced the bad file: this load may not add a second
        // warning.
        AdSimulationFile.Load(t.DataDir);

        string warning = Assert.Single(t.Lines(LogLevel.Warning));
        Assert.Contains(why, warning);
        Assert.Null(s.Problem());
        Assert.Equal(new AdSimulationSettings().banner.fillRate, s.banner.fillRate);
        // The rejected text survives unchanged beside the new file, so a user's edits can still be
        // recovered.
        Assert.Equal(content, File.ReadAllText(path + ".bad"));
        Assert.Null(AdSimulationFile.Load(t.DataDir).Problem());
    }
}
