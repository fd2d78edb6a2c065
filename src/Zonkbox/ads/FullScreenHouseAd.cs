using System.Globalization;
using System.Numerics;
using Engine.Core;
using Engine.Timing;
using Engine.Text;
using Engine.UI;
using Zonkbox.Platform;

namespace Zonkbox.Ads;

/// <summary>
/// An interstitial, rewarded or app-open house ad covering the window. It counts down in real time;
/// the close button ("#adClose") appears when the count is done, except on a rewarded ad, which can
/// be closed at any time and earns its reward only when the count has run out. The call to action
/// ("#adCta") counts a click and opens nothing outside the app.
/// </summary>
public sealed class FullScreenHouseAd : Component
{
    private AdFormat _format;
    private float _remaining;
    private bool _clicked;
    private bool _closed;
    private Action<FullScreenOutcome>? _closedCallback;
    private Label? _countdown;
    private GameObject? _close;
    private Label? _note;

    private static FullScreenHouseAd? s_active;

    /// <summary>The full-screen ad on screen, or null: while one shows, it has every touch and key.</summary>
    public static FullScreenHouseAd? Active => IsAlive(s_active) && !s_active!._closed ? s_active : null;

    public AdFormat Format => _format;

    public float SecondsLeft => Math.Max(0, _remaining);

    public bool CanClose => _format == AdFormat.Rewarded || _remaining <= 0;

    public bool RewardEarned => _format == AdFormat.Rewarded && _remaining <= 0;

    internal static FullScreenHouseAd Build(GameObject canvas, AdFormat format, HouseCreative c, float countdownSeconds, Action<FullScreenOutcome> closed)
    {
        var root = new GameObject("fullScreenAd", canvas);
        root.transform.Stretch();
        Color accent = HouseAdLook.Accent(c);
        Image bg = root.AddComponent<Image>(i =>
        {
            i.color = accent;
            i.gradientColor = Color.Parse("#FFF3F1");
        });
        _ = bg;
        HouseAdLook.AdMark(root, new Vector2(0, 1), new Vector2(80, -70), 48);

        Label countdown = UiFactory.CreateLabel(root, "adCountdown", "", 38, Color.white, TextAnchor.MiddleRight, bold: true);
        countdown.transform.SetAnchored(new Vector2(1, 1), new Vector2(-260, -70), new Vector2(380, 70));

        Button close = UiFactory.CreateButton(root, "adClose", "✕", new Color(0, 0, 0, 0.45f), Color.white, 52);
        close.transform.SetAnchored(new Vector2(1, 1), new Vector2(-80, -70), new Vector2(104, 104));

        Image card = UiFactory.CreateImage(root, "adCard", Color.white, 48);
        card.shadow = new ShadowStyle(new Color(0, 0, 0, 0.18f), new Vector2(0, 12), 30);
        card.raycastTarget = false;
        card.transform.SetAnchored(new Vector2(0.5f, 0.48f), Vector2.Zero, new Vector2(900, 1080));
        GameObject body = card.gameObject;
        HouseAdLook.Icon(body, c, new Vector2(0.5f, 1), new Vector2(0, -230), 300);
        Label headline = UiFactory.CreateLabel(body, "adHeadline", c.Headline, 64, HouseAdLook.Ink, TextAnchor.MiddleCenter, bold: true);
        headline.transform.StretchTop(420, 170, 50, 50);
        headline.maxLines = 2;
        headline.overflow = TextOverflow.Ellipsis;
        Label text = UiFactory.CreateLabel(body, "adBody", c.Body, 42, HouseAdLook.SoftInk, TextAnchor.UpperCenter);
        text.transform.StretchTop(610, 130, 60, 60);
        text.maxLines = 2;
        text.overflow = TextOverflow.Ellipsis;
        Button cta = UiFactory.CreateButton(body, "adCta", c.CallToAction, accent, Color.white, 50);
        cta.transform.SetAnchored(new Vector2(0.5f, 0), new Vector2(0, 200), new Vector2(620, 140));
        Label note = UiFactory.CreateLabel(body, "adNote", "by " + c.Advertiser, 34, HouseAdLook.SoftInk);
        note.transform.SetAnchored(new Vector2(0.5f, 0), new Vector2(0, 70), new Vector2(800, 60));

        string kind = format switch
        {
            AdFormat.Rewarded => "Watch to earn your reward",
            AdFormat.AppOpen => "Welcome back to Zonkbox",
            _ => "A word from Zonkbox",
        };
        Label caption = UiFactory.CreateLabel(root, "adKind", kind, 44, Color.white, TextAnchor.MiddleCenter, bold: true);
        caption.transform.SetAnchored(new Vector2(0.5f, 1), new Vector2(0, -250), new Vector2(1000, 80));

        FullScreenHouseAd ad = root.AddComponent<FullScreenHouseAd>(a =>
        {
            a._format = format;
            a._remaining = Math.Max(0, countdownSeconds);
            a._closedCallback = closed;
            a._countdown = countdown;
            a._close = close.gameObject;
            a._note = note;
        });
        s_active = ad;
        close.onClick.AddListener(ad.Close);
        cta.onClick.AddListener(ad.ClickCallToAction);
        ad.Refresh();
        return ad;
    }

    // Ticks only while its countdown runs.
    protected override bool HasPendingWork => !_closed && _remaining > 0;

    protected override void Update()
    {
        if (_closed || _remaining <= 0)
        {
            return;
        }
        _remaining -= Time.unscaledDeltaTime;
        Refresh();
    }

    private void Refresh()
    {
        int seconds = (int)MathF.Ceiling(SecondsLeft);
        if (_countdown != null)
        {
            _countdown.text = _format == AdFormat.Rewarded
                ? (seconds > 0 ? $"Reward in {seconds.ToString(CultureInfo.InvariantCulture)}" : "Reward earned ✓")
                : (seconds > 0 ? $"Close in {seconds.ToString(CultureInfo.InvariantCulture)}" : "");
        }
        _close?.SetActive(CanClose);
    }

    /// <summary>A tap on the call to action: counted as a click; the ad stays until it is closed.</summary>
    public void ClickCallToAction()
    {
        _clicked = true;
        if (_note != null)
        {
            _note.text = "Thanks! This house ad opens nothing outside the app.";
        }
    }

    /// <summary>Closes the ad when it may be closed; does nothing before that.</summary>
    public void Close()
    {
        if (_closed || !CanClose)
        {
            return;
        }
        _closed = true;
        var outcome = new FullScreenOutcome(RewardEarned, _clicked);
        Action<FullScreenOutcome>? callback = _closedCallback;
        _closedCallback = null;
        Destroy(gameObject);
        callback?.Invoke(outcome);
    }
}
