namespace Zonkbox.Tests.Browse;

public class ScreenFitTests
{
    // Each screen of the tour at the phone shape the screens are drawn for, to hold the others against.
    private static readonly Lazy<Dictionary<string, ScreenSurvey>> Reference = new(() => Tour(540, 960));

    [Theory]
    [InlineData(450, 975)]
    [InlineData(540, 1170)]
    [InlineData(400, 960)]
    [InlineData(1000, 600)]
    [InlineData(1200, 700)]
    public void EveryScreenFitsTheWindow(int width, int height)
    {
        Dictionary<string, ScreenSurvey> screens = Tour(width, height);

        Assert.Equal(ScreenshotTour.Screens, screens.Keys);
        var problems = screens.Values
            .SelectMany(s => s.Problems(Reference.Value[s.Screen]).Select(p => $"{s.Screen}: {p}"))
            .ToList();
        Assert.True(problems.Count == 0, string.Join("\n", problems));
        // The rules saw the screens' parts: the controls, the tab bar and the emoji in their discs.
        Assert.All(screens.Values, s => Assert.Contains(s.Controls, c => c.Reachable));
        Assert.All(screens.Values.Where(s => s.Screen != "sounds.png" && s.Screen != "play.png"), s => Assert.NotNull(s.TabBar));
        Assert.Contains(screens["home.png"].Icons, i => i.Path.EndsWith("/icon", StringComparison.Ordinal));
        Assert.Contains(screens["play.png"].Icons, i => i.Path.EndsWith("/iconSound", StringComparison.Ordinal));
    }

    // The same screens with the banner and the MREC in the window's bottom strip.
    [Theory]
    [InlineData(450, 975)]
    [InlineData(540, 1170)]
    [InlineData(400, 960)]
    [InlineData(1000, 600)]
    [InlineData(1200, 700)]
    public void EveryScreenFitsTheWindowBesideItsAds(int width, int height)
    {
        Dictionary<string, ScreenSurvey> screens = Tour(width, height, ads: true);

        var problems = screens.Values
            .SelectMany(s => s.Problems(Reference.Value[s.Screen]).Select(p => $"{s.Screen}: {p}"))
            .ToList();
        Assert.True(problems.Count == 0, string.Join("\n", problems));
        // A ringing call hides the banner until it is ended, and has the whole window meanwhile.
        static bool Ringing(ScreenSurvey s) => s.Screen is "ringing.png" or "ringing-iphone.png";
        Assert.All(screens.Values.Where(s => s.Screen != "call.png" && !Ringing(s)), s => Assert.NotEmpty(s.AdViews));
        Assert.All(screens.Values.Where(s => !Ringing(s)), s => Assert.True(s.Window.Y < height, $"{s.Screen}: the app's screen is not above the ad"));
    }

    private static Dictionary<string, ScreenSurvey> Tour(int width, int height, bool ads = false)
    {
        string dir = Path.Combine(Path.GetTempPath(), "zonkbox-fit-test-" + Guid.NewGuid().ToString("N"));
        var screens = new Dictionary<string, ScreenSurvey>();
        try
        {
            Assert.Equal(0, ScreenshotTour.Run(dir, new Zonkbox.Core.AppConfig { ShowAds = ads }, width: width, height: height, onScreen: name => screens[name] = ScreenSurvey.Take(name)));
            return screens;
        }
        finally
        {
            if (Directory.Exists(dir))
            {
                Directory.Delete(dir, recursive: true);
            }
        }
    }
}
