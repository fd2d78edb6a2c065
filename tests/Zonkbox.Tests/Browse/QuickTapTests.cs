using Engine.Automation;
using Engine.Core;
using Engine.Input;
using Engine.UI;
using Zonkbox.Catalog;
using Zonkbox.TestSupport;
using Zonkbox.UI;

namespace Zonkbox.Tests.Browse;

/// <summary>
/// Two taps in quick succession, at every delay from 0 to 0.3 s: once the motion has settled exactly
/// one screen is active, it is the one the last accepted tap asked for, and each accepted tap
/// counted its click once. A tap is accepted when it asks for somewhere other than where the last
/// accepted one leads (a tab asks for its page and moves no panel); a control that is no longer on
/// screen cannot be tapped.
/// </summary>
public class QuickTapTests
{
    private const int NoTab = 0;

    // What a tap asks for, read when it lands: a screen, the back of the screen things lead to, or a tab.
    private abstract record Tap(string Name);

    private sealed record Control(string Name, string Element, AppScreen AsksFor) : Tap(Name);

    private sealed record Escape() : Tap("Escape");

    private sealed record TabTap(string Name, string Element, int Tab) : Tap(Name);

    private static readonly Tap SoundTile = new Control("sound", "Sound 0", AppScreen.Play);
    private static readonly Tap SoundBack = new Control("back", "panelSound/backButton", AppScreen.Home);
    private static readonly Tap Category = new Control("category", "Airhorn", AppScreen.Sounds);
    private static readonly Tap HotTab = new TabTap("hot tab", "tabHot", BannerHomeController.TAB_HOT);
    private static readonly Tap LoveTab = new TabTap("love tab", "tabLove", BannerHomeController.TAB_LOVE);

    public static TheoryData<string, AppScreen> Pairs => new()
    {
        { "sound then back", AppScreen.Sounds },
        { "sound then Escape", AppScreen.Sounds },
        { "back then sound", AppScreen.Sounds },
        { "category then tab", AppScreen.Home },
        { "tab then tab", AppScreen.Home },
    };

    private static (Tap First, Tap Second) TapsOf(string pair) => pair switch
    {
        "sound then back" => (SoundTile, SoundBack),
        "sound then Escape" => (SoundTile, new Escape()),
        "back then sound" => (SoundBack, SoundTile),
        "category then tab" => (Category, LoveTab),
        _ => (HotTab, LoveTab),
    };

    [Theory]
    [MemberData(nameof(Pairs))]
    public void AfterTwoQuickTapsOneScreenIsActiveTheLastAcceptedOneAndEachAcceptedTapCountedOnce(string pair, AppScreen start)
    {
        (Tap first, Tap second) = TapsOf(pair);
        for (int step = 0; step <= 15; step++)
        {
            double delay = step * 0.02;
            using var app = new HeadlessHarness().StartAppAtHome();
            if (start == AppScreen.Sounds)
            {
                app.Tap("Airhorn");
                app.Settle();
            }
            var model = new Model(start);
            int clicksBefore = AutoGenerateController.CountClick;

            Land(app, first, model);
            app.Run(delay);
            Land(app, second, model);
            app.Settle(2);

            string at = $"{pair} {delay:0.00} s apart";
            var active = new[] { ("home", "panelPrank"), ("sounds", "panelSound"), ("play", "panelPlay") }
                .Where(p => app.Find(p.Item2).activeSelf).Select(p => p.Item1).ToList();
            Assert.True(active.Count == 1, $"{at}: active {string.Join(", ", active)}");
            Assert.Equal((at, NameOf(model.Target)), (at, active[0]));
            Assert.Equal((at, model.Clicks), (at, AutoGenerateController.CountClick - clicksBefore));
            Assert.Equal((at, model.Tab), (at, BannerHomeController.currentBanner));
            if (model.Target == AppScreen.Home)
            {
                string[] pages = ["bannerHome", "bannerHot", "bannerLove", "bannerCall"];
                Assert.Equal((at, pages[model.Tab - 1]), (at, string.Join(",", pages.Where(p => app.Find(p).activeSelf))));
            }
            Assert.Empty(app.Errors);
        }
    }

    private static string NameOf(AppScreen screen) => screen switch
    {
        AppScreen.Home => "home",
        AppScreen.Sounds => "sounds",
        _ => "play",
    };

    /// <summary>Taps where the control is now, if it is on screen; the model hears what the finger hit.</summary>
    private static void Land(HeadlessHarness app, Tap tap, Model model)
    {
        if (tap is Escape)
        {
            model.Escape();
            app.Key(KeyCode.Escape, down: true);
            app.Key(KeyCode.Escape, down: false);
            return;
        }
        string element = tap is Control c ? c.Element : ((TabTap)tap).Element;
        if (OnScreen(app, element) is not { } seen)
        {
            return;
        }
        // A control shrinking away can slip from under the finger between press and release.
        Button button = seen.gameObject.GetComponentInParent<Button>() ?? throw new Xunit.Sdk.XunitException($"{element} is no button");
        bool hit = false;
        Action landed = () => hit = true;
        button.onClick.AddListener(landed);
        app.Host.Inject(new PointerEvent(PointerPhase.Down, seen.screenCentre));
        app.Host.Step();
        app.Host.Inject(new PointerEvent(PointerPhase.Up, seen.screenCentre));
        app.Host.Step();
        button.onClick.RemoveListener(landed);
        if (!hit)
        {
            return;
        }
        if (tap is Control control)
        {
            model.Ask(control.AsksFor);
        }
        else
        {
            model.Select(((TabTap)tap).Tab);
        }
    }

    /// <summary>The control as drawn now, if it is drawn at a size a finger can find.</summary>
    private static VisibleElement? OnScreen(HeadlessHarness app, string path)
    {
        VisibleElement? seen;
        if (path.Contains('/'))
        {
            string[] parts = path.Split('/');
            GameObject control = app.Find(parts[0]).transform.Find(parts[1])?.gameObject
                ?? throw new Xunit.Sdk.XunitException($"no {path}");
            seen = UiWalker.VisibleElements().Where(e => e.gameObject == control).Cast<VisibleElement?>().FirstOrDefault();
        }
        else
        {
            seen = TargetResolver.Resolve("#" + path) ?? TargetResolver.Resolve(path);
        }
        return seen is { } e && e.screenBounds.width > 4 && e.screenBounds.height > 4 ? e : null;
    }

    /// <summary>The rule, told plainly.</summary>
    private sealed class Model(AppScreen start)
    {
        public AppScreen Target { get; private set; } = start;

        public int Clicks { get; private set; }

        public int Tab { get; private set; } = BannerHomeController.TAB_HOME;

        private bool _backToHome;

        public void Ask(AppScreen screen)
        {
            if (screen == Target)
            {
                return;
            }
            if (screen == AppScreen.Play)
            {
                _backToHome = Target == AppScreen.Home;
            }
            Target = screen;
            Clicks++;
        }

        public void Select(int tab)
        {
            if (tab == Tab)
            {
                return;
            }
            Tab = tab;
            Clicks++;
        }

        // Escape is the back button of the screen things lead to; on the home screen there is none.
        public void Escape()
        {
            switch (Target)
            {
                case AppScreen.Play:
                    Ask(_backToHome ? AppScreen.Home : AppScreen.Sounds);
                    break;
                case AppScreen.Sounds:
                    Ask(AppScreen.Home);
                    break;
            }
        }
    }
}
