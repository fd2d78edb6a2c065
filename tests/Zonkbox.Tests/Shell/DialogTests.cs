/*
 * Opens the app's dialogs in a headless run and works them as a user would, with taps, keys and
 * links. AppAtHome starts the app at its home screen, Show opens one dialog and lets it settle,
 * and Open lists those still on screen. Links are caught in a list instead of being opened, which
 * lets the tests check each address and how often it was used. Tests about what survives a restart
 * give their harnesses a data folder of their own and delete it at the end.
 */
using System.Numerics;
using Engine.Core;
using Engine.Input;
using Engine.Platform;
using Engine.Storage;
using Engine.UI;
using Quorrel;
using Zonkbox.Catalog;
using Zonkbox.Core;
using Zonkbox.TestSupport;

namespace Zonkbox.Tests.Shell;

/// <summary>The dialogs over the running app: variants, the close button, stars, submitting, consent links, retry.</summary>
public class DialogTests
{
    /// <summary>
    /// With a list given, links end up there; without one the harness keeps its own opener. Online
    /// and the seed take effect before the start is over, so the app comes up with that state
    /// instead of changing to it later.
    /// </summary>
    private static HeadlessHarness AppAtHome(List<string>? opened = null, Action<UserData>? seed = null, bool online = true)
    {
        var t = new HeadlessHarness(width: 540, height: 960, configure: o =>
        {
            if (opened != null) o.UrlOpener = opened.Add;
        });
        t.Online = online;
        t.StartAppAtHome(seed: seed);
        return t;
    }

    /// <summary>
    /// Inactive children are searched too, while popups that are destroyed or done are left out.
    /// The result follows the canvases' sorting order, one popup for each canvas.
    /// </summary>
    private static PopupController[] Open() =>
        UiSystem.Current.SortedCanvases.Select(c => c.GetComponentInChildren<PopupController>(true)).OfType<PopupController>()
            .Where(p => !p.isDestroyed && !p.IsDone).ToArray();

    /// <summary>
    /// Settling matters because callers tap the dialog's buttons straight away.
    /// </summary>
    private static PopupController Show(HeadlessHarness t, PopupController.PopupType type)
    {
        PopupController popup = GameUtils.ShowDialog(type)!;
        t.Settle();
        return popup;
    }

    /// <summary>
    /// Privacy is the one type here without a close button: it can be left only by agreeing.
    /// </summary>
    [Theory]
    [InlineData(PopupController.PopupType.PRIVACY, "btnAgree", false)]
    [InlineData(PopupController.PopupType.CONNECTION_REQUIRED, "btnRetry", true)]
    [InlineData(PopupController.PopupType.RATE, "btnSubmit", true)]
    [InlineData(PopupController.PopupType.UPDATE, "btnUpdate", true)]
    [InlineData(PopupController.PopupType.SIMPLE, "btnOk", true)]
    public void EachTypeShowsItsOwnVariantAndTheCloseButtonAsItAllows(PopupController.PopupType type, string button, bool closeable)
    {
        using HeadlessHarness t = AppAtHome();
        PopupController popup = Show(t, type);
        Assert.Equal(type.ToString(), popup.ShownVariant!.name);
        // Each popup holds the variants of all types, so showing one has to hide the others.
        Assert.Single(popup.m_Pops, p => p.gameObject.activeSelf);
        Assert.True(t.Visible("#" + button));
        Assert.Equal(closeable, t.Visible("#m_ButtonClose"));
        Assert.Equal(CanvasLayers.Dialogs, Canvas.RootOf(popup.gameObject)!.sortingOrder);
    }

    [Fact]
    public void TheModalDialogTakesEveryTapUntilItCloses()
    {
        using HeadlessHarness t = AppAtHome();
        Show(t, PopupController.PopupType.SIMPLE);
        t.Tap("#tabHot");
        // The canvas of the tab is not modal itself, so the tap above was held back by the dialog
        // on top.
        Assert.False(t.Find("tabHot").GetComponentInParent<Canvas>()!.isModal);
        Assert.Equal(0, AutoGenerateController.CountClick);
        t.Tap("#m_ButtonClose");
        t.Settle();
        Assert.Empty(Open());
        Assert.False(t.Visible("#m_ButtonClose"));
        t.Tap("#tabHot");
        // The count was 0 while the dialog was open, so the same tap now gives exactly 1; the
        // blocked tap is not made up for later.
        Assert.Equal(1, AutoGenerateController.CountClick);
    }

    /// <summary>
    /// Star numbers start at 0, so a tap on star 2 lights three. A second tap on the same star does
    /// not switch it off, as {4, 4} shows, and a lower star takes lit ones back: {0, 4, 0} ends at
    /// one.
    /// </summary>
    [Theory]
    [InlineData(new[] { 2 }, 3)]
    [InlineData(new[] { 2, 1 }, 2)]
    [InlineData(new[] { 4, 4 }, 5)]
    [InlineData(new[] { 0, 4, 0 }, 1)]
    public void TappedStarsLeaveExactlyTheStarsUpToTheLastTapLit(int[] taps, int lit)
    {
        using HeadlessHarness t = AppAtHome();
        Show(t, PopupController.PopupType.RATE);
        foreach (int star in taps)
        {
            t.Tap($"#Star {star}");
        }
        RateController rate = Open().Single().GetComponentInChildren<RateController>(true)!;
        // The flag and the sprite are checked separately, since the flag could be right while the
        // picture still shows the old rating.
        Assert.Equal(Enumerable.Range(0, 5).Select(i => i < lit), rate.m_RateItems.Select(s => s.m_IsEnable));
        Assert.Equal(Enumerable.Range(0, 5).Select(i => i < lit), rate.m_RateItems.Select(s => s.m_EnableSprite!.activeSelf));
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(1, false)]
    [InlineData(3, false)]
    [InlineData(4, true)]
    [InlineData(5, true)]
    public void SubmittingOpensTheStoreFromFourStarsOtherwiseTheMessage(int stars, bool store)
    {
        var opened = new List<string>();
        using HeadlessHarness t = AppAtHome(opened);
        Show(t, PopupController.PopupType.RATE);
        // A rating of n stars is a tap on star n - 1. With 0 no star is touched, and submitting
        // then leads to the message.
        if (stars > 0) t.Tap($"#Star {stars - 1}");
        t.Tap("#btnSubmit");
        // A second tap on the button must not submit again: the store link may appear once, and
        // only one message may be open.
        t.Tap("#btnSubmit");
        t.Settle();
        Assert.Equal(store ? ["market://details?id=com.zonkbox.prank"] : [], opened);
        Assert.Equal(store ? [] : [PopupController.PopupType.SIMPLE], Open().Select(p => p.m_Type));
    }

    /// <summary>
    /// The rating comes when the stored count reaches exactly 5. With 3 before and 3 openings the
    /// counts are 4, 5 and 6, so the dialog appears after the second opening and is closed before
    /// the third. Starting from 5 it does not appear at all.
    /// </summary>
    [Theory]
    [InlineData(3, 3, null)]
    [InlineData(4, 1, 5)]
    [InlineData(4, 1, 3)]
    [InlineData(3, 2, 4)]
    [InlineData(5, 1, null)]
    public void TheFifthOpeningOfThePlayPanelAsksForARating(int before, int openings, int? stars)
    {
        var opened = new List<string>();
        using HeadlessHarness t = AppAtHome(opened, seed: d => d._playAmount = before);
        int asked = 0;
        for (int i = 0; i < openings; i++)
        {
            if (i > 0)
            {
                // An open dialog takes the taps meant for the screen below, so it has to be closed
                // before the back button can work.
                if (Open().Length > 0)
                {
                    asked++;
                    t.Tap("#m_ButtonClose");
                    t.Settle();
                }
                t.Tap("#backButton");
                t.Settle();
            }
            else
            {
                // Only the first round starts at home and has to enter the category. Later rounds
                // return to its sound list with the back button.
                t.Tap("Airhorn");
                t.Settle();
            }
            t.Tap("#Sound 0");
            t.Settle();
        }
        bool fifth = before < 5 && before + openings >= 5;
        // Only when the last opening is the fifth is the dialog still open after the loop. If the
        // fifth came earlier, the loop has closed and counted it.
        bool last = before + openings == 5;
        Assert.Equal(last ? [PopupController.PopupType.RATE] : [], Open().Select(p => p.m_Type));
        Assert.Equal(fifth && !last ? 1 : 0, asked);
        Assert.Equal(before + openings, GameManager.Instance!.userData._playAmount);
        if (stars is int n)
        {
            t.Tap($"#Star {n - 1}");
            t.Tap("#btnSubmit");
            t.Settle();
            Assert.Equal(n >= 4 ? [] : [PopupController.PopupType.SIMPLE], Open().Select(p => p.m_Type));
            Assert.Equal(n >= 4 ? ["market://details?id=com.zonkbox.prank"] : [], opened);
        }
    }

    [Fact]
    public void UpdateOpensTheStoreOnceAndQuitsThroughTheQuitPathWhichSaves()
    {
        var opened = new List<string>();
        // A folder of its own for each run, so the saved file can be read after the app is gone
        // and does not mix with other tests.
        string data = Path.Combine(Path.GetTempPath(), "zonkbox-update-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (var t = new HeadlessHarness(width: 540, height: 960, dataDir: data, configure: o => o.UrlOpener = opened.Add))
            {
                t.StartAppAtHome();
                PopupController popup = Show(t, PopupController.PopupType.UPDATE);
                // Changed in memory only. Finding 42 in the file later shows that leaving through
                // the update dialog saved the data.
                GameManager.Instance!.userData._playAmount = 42;
                // Called twice to show that a repeated click does not open the store again.
                popup.UpdateClick();
                popup.UpdateClick();
                Assert.Equal(["market://details?id=com.zonkbox.prank"], opened);
                Assert.True(t.Host.Runtime.QuitRequested);
            }
            // Read with a new store after the harness is disposed, so the value comes from the
            // disk and not from the app's memory.
            var log = new Zonkbox.Core.Persistence.DelegatePersistenceLog(_ => { }, _ => { }, _ => { });
            Assert.Equal(42, new Zonkbox.Core.Persistence.PlayerFileStore(data, log).Load()._playAmount);
        }
        finally
        {
            Directory.Delete(data, true);
        }
    }

    /// <summary>
    /// A device that can open market links gets the market link, even if a store page is set.
    /// Without such a handler the stored page is used, but only if it is https; otherwise nothing
    /// is opened.
    /// </summary>
    [Theory]
    [InlineData("", "https://store.example.test/zonkbox", "https://store.example.test/zonkbox")]
    [InlineData("", "http://store.example.test/zonkbox", null)]
    [InlineData("", "", null)]
    [InlineData("handler", "https://store.example.test/zonkbox", "market://details?id=com.zonkbox.prank")]
    public void TheStoreLinkFallsBackToTheStorePageWithoutAHandler(string handler, string storePage, string? expected)
    {
        var opened = new List<string>();
        using var t = new HeadlessHarness(configure: o =>
        {
            o.UrlOpener = opened.Add;
            o.LinkHandlerProbe = url => handler.Length > 0;
        });
        t.Start();
        StoredSettings.SetString(ShellSettings.STORE_PAGE_URL, storePage);
        // The argument has no influence on the link: the market address expected above names the
        // app's own package.
        GameUtils.OpenAppStoreGame("ignored");
        Assert.Equal(expected == null ? [] : [expected], opened);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TestKeysOpenTheRateAndUpdateDialogsOnlyInTestMode(bool testMode)
    {
        using HeadlessHarness t = AppAtHome();
        QuorrelManager.Instance!.m_TestMode = testMode;
        t.Key(KeyCode.A, true);
        t.Key(KeyCode.A, false);
        t.Key(KeyCode.S, true);
        t.Key(KeyCode.S, false);
        t.Settle();
        // Both dialogs can be open together. Sorting by enum value makes the comparison
        // independent of the order of their canvases.
        Assert.Equal(testMode ? [PopupController.PopupType.RATE, PopupController.PopupType.UPDATE] : [], Open().Select(p => p.m_Type).Order());
    }

    [Fact]
    public void PrivacyShowsAtEveryStartUntilAgreedAndItsLinksGoToTheConfiguredPages()
    {
        var opened = new List<string>();
        string data = Path.Combine(Path.GetTempPath(), "zonkbox-consent-" + Guid.NewGuid().ToString("N"));
        try
        {
            // Three starts share one data folder. The first leaves the question open, the second
            // has to ask again and agrees, and the third must not ask.
            for (int run = 0; run < 3; run++)
            {
                using var t = new HeadlessHarness(width: 540, height: 960, dataDir: data, configure: o => o.UrlOpener = opened.Add);
                StoredSettings.SetString(ShellSettings.TERMS_URL, "https://legal.example.test/terms");
                t.StartApp(consent: false);
                t.RunToMainScene();
                t.Settle();
                bool agreed = run == 2;
                Assert.Equal(!agreed, t.Visible("#btnAgree"));
                if (run == 0)
                {
                    // Our own privacy page stands in for the one not configured.
                    LinkToURL consent = Open().Single().GetComponentInChildren<LinkToURL>(true)!;
                    // The terms link uses the address stored above. The ids are trimmed because
                    // the label may keep white space around them.
                    Assert.Equal(["https://legal.example.test/terms", ShellSettings.OwnPage("legal/privacy.html")],
                        consent.privacyText!.links.Select(l => l.Id.Trim()));
                    Assert.True(File.Exists(new Uri(ShellSettings.OwnPage("legal/privacy.html")).LocalPath));
                    // Down and up at the same point make a click, and the step lets the app handle
                    // it before the next link is pressed.
                    foreach (Vector2 at in LinkPoints(consent.privacyText))
                    {
                        t.Host.Inject(new PointerEvent(PointerPhase.Down, at, 0));
                        t.Host.Inject(new PointerEvent(PointerPhase.Up, at, 0));
                        t.Host.Step();
                    }
                    Assert.Equal(["https://legal.example.test/terms", ShellSettings.OwnPage("legal/privacy.html")], opened);
                }
                if (run == 1)
                {
                    // The second tap finds the dialog already answered and must do no harm.
                    t.Tap("#btnAgree");
                    t.Tap("#btnAgree");
                    t.Settle();
                    Assert.True(GameManager.Instance!.userData._isPrivacy);
                    Assert.False(t.Visible("#btnAgree"));
                }
            }
        }
        finally
        {
            Directory.Delete(data, true);
        }
    }

    /// <summary>One screen point on each link of the label, in the links' order.</summary>
    private static IEnumerable<Vector2> LinkPoints(Label label)
    {
        // The label is scanned for hits in steps of 4, row by row from the top of the loop, and
        // the first point found on each link is kept. A link too small for the grid to meet has no
        // entry, so the lookup at the end throws instead of skipping it.
        Rect box = UiSpace.ScreenBounds(label.transform);
        var found = new Dictionary<string, Vector2>();
        for (float y = box.y + 2; y < box.yMax; y += 4)
        {
            for (float x = box.x + 2; x < box.xMax; x += 4)
            {
                if (label.FindLink(new Vector2(x, y)) is { } id && !found.ContainsKey(id)) found[id] = new Vector2(x, y);
            }
        }
        // Points are found in scan order but returned in the order of the links, which lets the
        // caller compare the opened addresses as a list.
        return label.links.Select(l => found[l.Id]);
    }

    /// <summary>
    /// The market scheme that the store button uses is refused here, and so is a file address that
    /// is not one of the app's own pages.
    /// </summary>
    [Theory]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("ftp://example.test/terms", false)]
    [InlineData("market://details?id=x", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("https://example.test/terms", true)]
    public void AConsentLinkOpensOnlyWebPagesAndOurOwnPages(string url, bool opens)
    {
        var opened = new List<string>();
        using var t = new HeadlessHarness(configure: o => o.UrlOpener = opened.Add);
        t.Start();
        var consent = new GameObject("consent").AddComponent<LinkToURL>();
        // The return value and the list have to agree: a refused address returns false and never
        // reaches the opener.
        Assert.Equal(opens, consent.OpenLink(url));
        Assert.Equal(opens ? [url] : [], opened);
    }

    [Fact]
    public void OfflineTheConnectionDialogStaysOnRetryAndItsCloseButtonLetsTheUserGoOn()
    {
        using HeadlessHarness t = AppAtHome(online: false);
        // The dialog is already there after the start: being offline opens it without a call to
        // Show.
        Assert.True(t.Visible("#btnRetry"));
        t.Tap("#btnRetry");
        t.Settle();
        Assert.True(t.Visible("#btnRetry"));
        t.Tap("#m_ButtonClose");
        t.Settle();
        Assert.False(t.Visible("#btnRetry"));
        // The flag stays set when the user closes the dialog, whereas a passed check clears it, as
        // the next test shows. No new dialog comes up while the app goes on offline.
        Assert.True(AutoGenerateController.Instance!.isShowInternetDialog);
        t.Settle(2);
        Assert.Empty(Open());
        t.Tap("Airhorn");
        t.Settle();
        Assert.True(t.Visible("#Sound 0"));
    }

    [Fact]
    public void RetryClosesTheConnectionDialogOnceTheCheckPasses()
    {
        using HeadlessHarness t = AppAtHome(online: false);
        t.Online = true;
        // The app notices the restored connection only after some background work. A retry before
        // that would still meet the offline state.
        Assert.True(t.Host.RunUntilWithBackgroundWork(() => App.internetReachability != NetworkReachability.NotReachable, TimeSpan.FromSeconds(10)));
        t.Tap("#btnRetry");
        // The check started by the button also needs background work, so the closing is waited for
        // and not expected at once.
        Assert.True(t.Host.RunUntilWithBackgroundWork(() => Open().Length == 0, TimeSpan.FromSeconds(10)));
        Assert.False(AutoGenerateController.Instance!.isShowInternetDialog);
    }
}
