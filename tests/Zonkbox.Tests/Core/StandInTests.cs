/*
 * Asks QuorrelManager for three dialogs in a started app and checks that DialogRequested passes on
 * each method's name in the order of the calls, and that the harness counts each name once.
 */
using Quorrel;
using Zonkbox.Ads;
using Zonkbox.Catalog;
using Zonkbox.Platform;
using Zonkbox.TestSupport;

namespace Zonkbox.Tests.Core;

public class StandInTests
{
    [Fact]
    public void EachDialogAskIsLoggedByName()
    {
        using var app = new HeadlessHarness().StartApp(consent: false);
        QuorrelManager dialogs = QuorrelManager.Instance!;
        var asked = new List<string>();
        dialogs.DialogRequested += asked.Add;

        dialogs.ShowPrivacyDialog();
        dialogs.ShowConnectionDialog();
        dialogs.ShowRatePopup();

        string[] expected = ["ShowPrivacyDialog", "ShowConnectionDialog", "ShowRatePopup"];
        Assert.Equal(expected, asked);
        Assert.All(expected, name => Assert.Equal(1, app.Count(name)));
    }
}
