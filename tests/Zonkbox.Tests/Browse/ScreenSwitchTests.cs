/*
 * Drives ScreenSwitch with fake panels whose motions finish only when Settle is called, so
 * requests can pile up while a move is still running. The theory replays a list of requests and
 * compares the order of shows and hides, the panels left active and the current screen. The other
 * test checks which requests are refused through their return values.
 */
using Zonkbox.UI;

namespace Zonkbox.Tests.Browse;

public class ScreenSwitchTests
{
    /// <summary>Panels whose motions end only when the test says so.</summary>
    private sealed class Panels : IScreenPanels
    {
        public readonly HashSet<AppScreen> Active = new();
        public readonly List<string> Log = new();
        /// <summary>
        /// Callbacks that end the running motions, in the order the motions began.
        /// </summary>
        private readonly Queue<Action> _running = new();

        public bool IsActive(AppScreen screen) => Active.Contains(screen);

        /// <summary>
        /// A panel is active from the start of its show, but a hidden one stays active until its
        /// motion ends.
        /// </summary>
        public void Show(AppScreen screen, Action shown)
        {
            Active.Add(screen);
            Log.Add("show " + screen);
            _running.Enqueue(shown);
        }

        public void Hide(AppScreen screen, Action hidden)
        {
            Log.Add("hide " + screen);
            _running.Enqueue(() =>
            {
                Active.Remove(screen);
                hidden();
            });
        }

        /// <summary>Ends every motion, including those the endings start.</summary>
        public void Settle()
        {
            // The queue is read afresh on each turn, so a show started by the end of a hide is
            // finished in the same call.
            while (_running.TryDequeue(out Action? end))
            {
                end();
            }
        }
    }

    // Requests made one after another while the first move still runs ("page" is a tab's page change).
    [Theory]
    [InlineData("Sounds", "show Home|hide Home|show Sounds", "Sounds")]
    [InlineData("Sounds Sounds", "show Home|hide Home|show Sounds", "Sounds")]
    [InlineData("Sounds Play", "show Home|hide Home|show Sounds|hide Sounds|show Play", "Play")]
    [InlineData("Sounds Play Home", "show Home|hide Home|show Sounds|hide Sounds|show Home", "Home")]
    [InlineData("Sounds Play Sounds", "show Home|hide Home|show Sounds", "Sounds")]
    [InlineData("Sounds page", "show Home|hide Home|show Sounds", "Sounds")]
    [InlineData("page page", "show Home|page|page", "Home")]
    public void OneMoveAtATimeTheNewestWaitingRequestWinsAndADoubleIsRefused(string requests, string log, string end)
    {
        var panels = new Panels();
        var screens = new ScreenSwitch(panels);
        screens.Start(AppScreen.Home);
        // Brings the switch to rest on Home before the first request. The log is not cleared,
        // which is why each expected log begins with "show Home".
        panels.Settle();
        foreach (string request in requests.Split(' '))
        {
            if (request == "page")
            {
                // The page change finishes at once by calling done, so two in a row both run.
                screens.ChangePage(done => { panels.Log.Add("page"); done(); });
            }
            else
            {
                screens.Go(Enum.Parse<AppScreen>(request));
            }
        }
        panels.Settle();

        Assert.Equal(log, string.Join('|', panels.Log));
        Assert.Equal([Enum.Parse<AppScreen>(end)], panels.Active);
        Assert.Equal(Enum.Parse<AppScreen>(end), screens.Current);
    }

    [Fact]
    public void ARefusedRequestSaysSoAndChangesNothing()
    {
        var panels = new Panels();
        var screens = new ScreenSwitch(panels);
        screens.Start(AppScreen.Home);
        Assert.False(screens.Go(AppScreen.Home));
        Assert.True(screens.Go(AppScreen.Play));
        // Play is refused although Home is still on its way out: the comparison is with where the
        // switch is heading.
        Assert.False(screens.Go(AppScreen.Play));
        // The home screen is leaving: its tab's page comes along with its next show instead.
        Assert.False(screens.ChangePage(_ => throw new InvalidOperationException("not on view")));
        panels.Settle();
        Assert.Equal([AppScreen.Play], panels.Active);
    }
}
