using System.Globalization;
using Engine.Core;
using Engine.Platform;
using Engine.UI;
using Zonkbox.Ads;
using Zonkbox.Core;
using Zonkbox.Platform;

namespace Zonkbox.FakeCall;

/// <summary>
/// The delay chooser of the time view: five delays, Set, the countdown in its label on fixed steps
/// while the chooser is active, and the call screen that rings and vibrates in bursts at zero.
/// </summary>
public class TimeGroupController : Component
{
    /// <summary>Seconds between the starts of two vibration bursts.</summary>
    public const float VIBRATE_PERIOD = 3f;

    /// <summary>Length of one burst.</summary>
    public const float BURST_SECONDS = 2f;

    public GameObject? boder5s;
    public GameObject? boder15s;
    public GameObject? boder30s;
    public GameObject? boder1m;
    public GameObject? boder3m;
    public Label? timer;
    public Button? set;
    public GameObject? panelCall;
    public AddRingtonController? addRington;
    public PanelSetTimeController? panelSetTime;
    public Label? phoneNumber;
    public Label? phoneName;
    public Image? backImgae;

    /// <summary>Dresses the call screen in the ringtone's theme when it opens.</summary>
    public CallScreenTheme? callTheme;

    /// <summary>Remaining delay, seconds.</summary>
    public float time = 5f;

    /// <summary>Seconds since the last vibration burst.</summary>
    public static float timeVibrate;

    /// <summary>A countdown has been started with Set.</summary>
    public static bool isStart;

    public void OnClick5s() => Choose(boder5s, "00:05", 5);

    public void OnClick15s() => Choose(boder15s, "00:15", 15);

    public void OnClick30s() => Choose(boder30s, "00:30", 30);

    public void OnClick1m() => Choose(boder1m, "01:00", 60);

    public void OnClick3m() => Choose(boder3m, "03:00", 180);

    public void RessetTime()
    {
        isStart = false;
        if (set != null)
        {
            set.interactable = true;
        }
        foreach (GameObject? border in new[] { boder5s, boder15s, boder30s, boder1m, boder3m })
        {
            border?.SetActive(false);
        }
    }

    private void Choose(GameObject? border, string label, float seconds)
    {
        RessetTime();
        border?.SetActive(true);
        if (timer != null)
        {
            timer.text = label;
        }
        time = seconds;
    }

    public void OnClickSet()
    {
        timeVibrate = VIBRATE_PERIOD;
        isStart = true;
        if (set != null)
        {
            set.interactable = false;
        }
        if (panelSetTime == null)
        {
            return;
        }
        if (phoneNumber != null)
        {
            phoneNumber.text = panelSetTime.numberContact;
        }
        if (phoneName != null)
        {
            phoneName.text = panelSetTime.nameContact;
        }
        if (backImgae != null)
        {
            backImgae.sprite = panelSetTime.profileImg?.sprite;
        }
    }

    // Counting down, or ringing with bursts to come; otherwise nothing moves without a change.
    protected override bool HasPendingWork => (isStart && time > 0f) || panelCall is { activeSelf: true };

    protected override void FixedUpdate()
    {
        float step = Engine.Timing.Time.deltaTime;
        if (panelCall is { activeSelf: true })
        {
            Vibrate(VIBRATE_PERIOD, step);
        }
        if (!isStart || time <= 0f)
        {
            return;
        }
        time -= step;
        if (timer != null)
        {
            timer.text = Label(time);
        }
        if (time <= 0f)
        {
            Ring();
        }
    }

    /// <summary>The countdown as mm:ss: whole minutes (toward zero), then the whole seconds left over.</summary>
    public static string Label(float seconds)
    {
        int minutes = (int)seconds / 60;
        int rest = (int)(seconds - minutes * 60);
        return minutes.ToString("00", CultureInfo.InvariantCulture) + ":" + rest.ToString("00", CultureInfo.InvariantCulture);
    }

    private void Ring()
    {
        string sound = panelSetTime?.soundName ?? "";
        callTheme?.Apply(sound);
        panelCall?.SetActive(true);
        QZ_AdManager.Instance?.HideBanner();
        GameManager.Instance?.audioManager?.PlayLoopSFX(sound, 1f);
        // A call rings in front of whatever the user is doing.
        App.RequestAttention();
    }

    public void Vibrate(float duration) => Vibrate(duration, Engine.Timing.Time.fixedDeltaTime);

    private static void Vibrate(float duration, float step)
    {
        if (timeVibrate < duration)
        {
            timeVibrate += step;
            return;
        }
        Haptics.PlayContinuous(1f, 1f, BURST_SECONDS);
        timeVibrate = 0f;
    }

    /// <summary>Ends the call; every answer and decline button is bound here.</summary>
    public void OnClickCall()
    {
        panelCall?.SetActive(false);
        Haptics.Stop();
        QZ_AdManager.Instance?.ShowBanner();
        GameManager.Instance?.audioManager?.Stop(panelSetTime?.soundName ?? "");
    }
}
