using System.Globalization;
using System.Numerics;
using Engine.Core;
using Engine.Tweening;
using Engine.UI;
using EngineLog = Engine.Logging.Log;
using Zonkbox.Core;
using Zonkbox.UI;

namespace Zonkbox.Playback;

/// <summary>
/// The play panel's big round play button with its three controls. A press plays the current sound
/// at once; with the loop toggle on, presses start and stop looping; a timer choice plays the sound
/// when its countdown ends. While a sound plays the icon bounces and three rings grow and fade.
/// </summary>
public class TouchZoneController : Component, IPointerDownHandler, IPointerUpHandler
{
    public const string COUNTDOWN_HINT = "倒计时结束播放声音";
    public const float RING_SCALE = 1.5f;
    public const float RING_SECONDS = 1f;
    public const float ICON_SECONDS = 0.8f;
    public const float TUTOR_HIDE_SECONDS = 0.075f;

    /// <summary>Countdown seconds by timer option index (index 0: no countdown).</summary>
    public static readonly IReadOnlyList<float> TIMER_SECONDS = [0f, 15f, 30f, 60f, 120f, 300f];

    private static readonly Vector3 IconSquashed = new(0.5f, 1f, 1f);

    // Playback state is class-wide: the app has one touch zone.
    private static float timeCountDown;
    private static bool istimeCount;
    private static bool isTouched;
    private static bool isAuto;

    public Slider? volumeSlider;
    public Toggle? autoToggle;
    public Dropdown? timerDropdown;
    public Label? textTimer;
    public Label? timer;
    public RectTransform? textTutor;
    public RectTransform? iconSound;
    public RectTransform? round;
    public RectTransform? round1;
    public RectTransform? round2;

    /// <summary>Dips while pressed, so a touch is felt at once (optional).</summary>
    public RectTransform? pressFace;

    public PropertyTween<Vector3>? roundTweener;
    public PropertyTween<Vector3>? round1Tweener;
    public PropertyTween<Vector3>? round2Tweener;
    public PropertyTween<Vector3>? iconTweener;

    private bool _warnedNoAudio;
    private bool _animating;
    private Tween? _tutorShrink;

    public float TimeCountDown
    {
        get => timeCountDown;
        set
        {
            timeCountDown = value;
            if (timer != null)
            {
                timer.text = CountdownText(value);
            }
        }
    }

    public bool IsTimeCount
    {
        get => istimeCount;
        set
        {
            istimeCount = value;
            SetUpParaMeter(value);
        }
    }

    public bool IsTouched
    {
        get => isTouched;
        set
        {
            isTouched = value;
            if (value)
            {
                StartAnimations();
                PlaySound(CurrentSound);
            }
        }
    }

    public bool IsAuto
    {
        get => isAuto;
        set
        {
            isAuto = value;
            if (value)
            {
                StartAnimations();
                PlayLoopSound(CurrentSound);
            }
            else
            {
                StopAnimations();
                StopSound(CurrentSound);
            }
        }
    }

    /// <summary>
    /// The play panel's current audio entry, read at the moment of each action: the main controller's
    /// panel, or the panel this zone sits in when a scene has no main controller.
    /// </summary>
    public string CurrentSound
    {
        get
        {
            PanelPlayController? panel = MainController.Instance is { } main && IsAlive(main.panelPlayController)
                ? main.panelPlayController
                : GetComponentInParent<PanelPlayController>();
            return panel?._sound ?? "";
        }
    }

    private float Volume => volumeSlider != null ? volumeSlider.value : 1f;

    private AudioManager? Audio
    {
        get
        {
            var audio = GameManager.Instance?.audioManager;
            if (IsAlive(audio))
            {
                return audio;
            }
            if (!_warnedNoAudio)
            {
                _warnedNoAudio = true;
                EngineLog.Warning("Touch zone: no audio manager on the game manager; nothing can play");
            }
            return null;
        }
    }

    protected override void Awake()
    {
        // A new zone starts idle: state left by a zone of an earlier scene would play or count down unseen.
        timeCountDown = 0;
        istimeCount = false;
        isTouched = false;
        isAuto = false;

        roundTweener = RingTween(round, 0f);
        round1Tweener = RingTween(round1, 0.5f);
        round2Tweener = RingTween(round2, 1f);
        if (iconSound != null)
        {
            iconTweener = iconSound.TweenScale(Vector3.One, ICON_SECONDS)
                .From(IconSquashed)
                .SetEase(Ease.OutBounce)
                .SetLoops(-1, LoopType.Restart)
                .SetAutoKill(false)
                .Paused();
        }

        autoToggle?.onValueChanged.AddListener(_ =>
        {
            IsAuto = false;
            IsTouched = false;
        });
        timerDropdown?.onValueChanged.AddListener(index =>
        {
            IsAuto = false;
            IsTouched = false;
            SetUpTimer(index);
        });
        volumeSlider?.onValueChanged.AddListener(_ => ChangeVolume());
        SetUpParaMeter(istimeCount);
    }

    private static PropertyTween<Vector3>? RingTween(RectTransform? ring, float delay)
    {
        if (ring == null)
        {
            return null;
        }
        var fade = ring.gameObject.GetComponent<FadeGroup>() ?? ring.gameObject.AddComponent<FadeGroup>();
        return ring.TweenScale(new Vector3(RING_SCALE), RING_SECONDS)
            .From(Vector3.Zero)
            .SetEase(Ease.Linear)
            .SetDelay(delay)
            .SetLoops(-1, LoopType.Restart)
            .SetAutoKill(false)
            .OnUpdate(() => fade.alpha = (RING_SCALE - ring.localScale.X) / RING_SCALE)
            .Paused();
    }

    public void OnPointerDown(PointerEventData eventData) => Press();

    public void OnPointerUp(PointerEventData eventData) => Release();

    /// <summary>The zone's press, from a pointer or the keyboard.</summary>
    public void Press()
    {
        tutorDismissed = true;
        if (textTutor != null && textTutor.localScale != Vector3.Zero && _tutorShrink is not { isActive: true })
        {
            // The hint goes for good, even while it is still popping in; quick taps let one shrink finish.
            textTutor.KillTweens();
            _tutorShrink = textTutor.TweenScale(0f, TUTOR_HIDE_SECONDS).SetEase(Ease.InBack);
        }
        DipFace(pressed: true);
        StopSound(CurrentSound);
        if (autoToggle != null && autoToggle.isOn)
        {
            IsAuto = !isAuto;
        }
        else
        {
            IsTouched = true;
        }
    }

    /// <summary>The zone's release: a one-shot plays on to its end.</summary>
    public void Release()
    {
        DipFace(pressed: false);
        if (autoToggle == null || !autoToggle.isOn)
        {
            IsTouched = false;
        }
    }

    public void PlaySound(string sound) => Audio?.PlaySFX(sound, Volume);

    public void PlayLoopSound(string sound) => Audio?.PlayLoopSFX(sound, Volume);

    public void StopSound(string sound) => Audio?.Stop(sound);

    public void ChangeVolume()
    {
        if (volumeSlider != null)
        {
            Audio?.ChangeVolume(volumeSlider);
        }
    }

    public void SetUpTimer(int value)
    {
        if (value == 0)
        {
            IsTimeCount = false;
            return;
        }
        IsTimeCount = true;
        if (value >= 1 && value < TIMER_SECONDS.Count)
        {
            TimeCountDown = TIMER_SECONDS[value];
        }
    }

    /// <summary>Shows the countdown and its hint while a countdown is set (the argument is not used).</summary>
    public void SetUpParaMeter(bool isTimeCount)
    {
        if (textTimer != null)
        {
            textTimer.text = istimeCount ? COUNTDOWN_HINT : "";
        }
        timer?.gameObject.SetActive(istimeCount);
    }

    public void ResetAudio()
    {
        IsAuto = false;
        IsTouched = false;
    }

    // Work without a new change: a sound or loop to watch, rings to stop when it ends, a countdown.
    protected override bool HasPendingWork =>
        isAuto || _animating || (istimeCount && timeCountDown > 0) || (Audio?.CheckPlaying(CurrentSound) ?? false);

    protected override void FixedUpdate()
    {
        string sound = CurrentSound;
        if (!isAuto && !(Audio?.CheckPlaying(sound) ?? false))
        {
            StopAnimations();
            StopSound(sound);
        }
        if (istimeCount && timeCountDown > 0)
        {
            TimeCountDown = timeCountDown - Engine.Timing.Time.fixedDeltaTime;
            if (timeCountDown <= 0)
            {
                if (timerDropdown != null)
                {
                    timerDropdown.value = 0;
                }
                if (istimeCount)
                {
                    // No dropdown to go through (or it already showed 0): clear the countdown here.
                    IsAuto = false;
                    IsTouched = false;
                    SetUpTimer(0);
                }
                if (autoToggle != null && autoToggle.isOn)
                {
                    IsAuto = true;
                }
                else
                {
                    PlaySound(CurrentSound);
                }
            }
        }
    }

    protected override void OnDisable()
    {
        if (pressFace != null && GameObject.IsAlive(pressFace.gameObject))
        {
            pressFace.KillTweens();
            pressFace.localScale = Vector3.One;
        }
    }

    /// <summary>The zone was touched since it came on screen: the tutorial hint stays away until the next showing.</summary>
    public bool tutorDismissed { get; private set; }

    protected override void OnEnable() => tutorDismissed = false;

    /// <summary>True while the icon bounces and the rings grow.</summary>
    public bool IsAnimating => _animating;

    private void StartAnimations()
    {
        _animating = true;
        if (iconSound != null)
        {
            iconSound.localScale = IconSquashed;
        }
        iconTweener?.Restart();
        foreach (var (ring, tween) in Rings)
        {
            ring.localScale = Vector3.Zero;
            tween?.Restart();
        }
    }

    private void StopAnimations()
    {
        // Only a running bounce gives the icon back its size: at rest the panel's own pop-in owns it.
        if (!_animating)
        {
            return;
        }
        _animating = false;
        iconTweener?.Pause();
        if (iconSound != null)
        {
            iconSound.localScale = Vector3.One;
        }
        foreach (var (ring, tween) in Rings)
        {
            tween?.Pause();
            ring.localScale = Vector3.Zero;
        }
    }

    private IEnumerable<(RectTransform Ring, PropertyTween<Vector3>? Tween)> Rings
    {
        get
        {
            if (round != null) yield return (round, roundTweener);
            if (round1 != null) yield return (round1, round1Tweener);
            if (round2 != null) yield return (round2, round2Tweener);
        }
    }

    private void DipFace(bool pressed)
    {
        if (pressFace == null || !GameObject.IsAlive(pressFace.gameObject))
        {
            return;
        }
        pressFace.KillTweens();
        if (pressed)
        {
            pressFace.TweenScale(0.93f, 0.06f).SetEase(Ease.OutQuad);
        }
        else if (pressFace.localScale != Vector3.One)
        {
            pressFace.TweenScale(1f, 0.22f).SetEase(Ease.OutBack);
        }
    }

    /// <summary>Minutes and seconds left, the seconds rounded up: 14.2 s shows 00:15, 59.5 s shows 01:00.</summary>
    public static string CountdownText(float seconds)
    {
        int minutes = (int)(seconds / 60f);
        int secs = (int)MathF.Ceiling(seconds - 60f * minutes);
        if (secs == 60)
        {
            secs = 0;
            minutes++;
        }
        minutes = Math.Max(0, minutes);
        secs = Math.Max(0, secs);
        return minutes.ToString("00", CultureInfo.InvariantCulture) + ":" + secs.ToString("00", CultureInfo.InvariantCulture);
    }
}
