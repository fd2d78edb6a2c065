using Engine.Core;
using Engine.Imaging;
using Engine.Tweening;
using Engine.UI;
using Quorrel;
using EngineLog = Engine.Logging.Log;
using Zonkbox.Catalog;
using Zonkbox.Ads;
using Zonkbox.Analytics;
using Zonkbox.Core;
using Zonkbox.UI;

namespace Zonkbox.Playback;

/// <summary>
/// The play panel: one chosen sound with its name and icon, the touch zone and its controls, a back
/// button and a love button. It pops its parts in and out, counts each opening (analytics, the rate
/// dialog on the fifth, the first-use flag), swaps the banner for the MREC while it is open, and
/// toggles the sound as a favourite.
/// </summary>
public class PanelPlayController : Component
{
    public const string USER_PLAY_SOUND = "User_Play_Sound";
    public const int OPENINGS_FOR_RATE = 5;
    public const float LOVE_PULSE_SCALE = 1.2f;
    public const float LOVE_PULSE_SECONDS = 0.15f;

    /// <summary>Audio entry name of the current sound.</summary>
    public string _sound = string.Empty;

    private SoundRecord? _soundObject;

    /// <summary>Category id and sound id of the current sound.</summary>
    public static int _idPrank;

    public static int _idSound;

    public float showDuration = DesignValues.SHOW_SECONDS;
    public float hideDuration = DesignValues.HIDE_SECONDS;
    public Ease showEase = DesignValues.SHOW_EASE;
    public Ease hideEase = DesignValues.HIDE_EASE;

    public TouchZoneController? touchZone;
    public GameObject? panelPlay;
    public RectTransform? backButton;
    public RectTransform? textPlay;
    public RectTransform? loveButton;
    public RectTransform? timerHolder;
    public RectTransform? loopHolder;
    public RectTransform? volumeHolder;
    public RectTransform? iconSound;
    public RectTransform? textTutor;
    public ParticleBurst? heartTouch;

    /// <summary>Re-tints the panel for each sound (optional).</summary>
    public PlayPanelTheme? theme;

    private readonly PanelMotion _motion = new();

    /// <summary>The current sound's record.</summary>
    public SoundRecord? soundObject => _soundObject;

    /// <summary>True while the panel is on screen and not on its way out.</summary>
    public bool IsShown => panelPlay != null && panelPlay.activeSelf && !_motion.IsHiding;

    private GameObject PanelObject => panelPlay ?? gameObject;

    private GameObject? HeartIndicator => loveButton != null && loveButton.childCount > 0 ? loveButton.GetChild(0).gameObject : null;

    /// <summary>True when the filled heart shows: the current sound is a favourite.</summary>
    public bool IsLoved => HeartIndicator is { activeSelf: true };

    public void SetUpPanelPlay(string nameSound, Sprite? icon, string sound, SoundRecord? soundObject)
    {
        _soundObject = soundObject;
        _sound = sound ?? "";
        if (textPlay?.gameObject.GetComponent<Label>() is { } title)
        {
            title.text = nameSound ?? "";
        }
        if (iconSound?.gameObject.GetComponent<Image>() is { } image)
        {
            image.sprite = icon;
        }
        theme?.Apply(soundObject);
        LovedSound();
        TypePrank(soundObject);
    }

    /// <summary>Sets the category id and sound id from a record; an absent or foreign record changes neither.</summary>
    public void TypePrank(SoundRecord? scriptableObject)
    {
        int category = CategoryTable.IdOf(scriptableObject);
        if (category == 0)
        {
            return;
        }
        _idPrank = category;
        _idSound = scriptableObject!._idSound;
    }

    /// <summary>Shows the filled heart exactly when the current sound is in the favourites list.</summary>
    public void LovedSound()
    {
        if (HeartIndicator is not { } heart)
        {
            return;
        }
        heart.SetActive(false);
        var list = AutoGenerateController.Instance?.listLove;
        if (_soundObject != null && list != null && list.Contains(_soundObject))
        {
            heart.SetActive(true);
        }
    }

    public void ResetPanelPlay()
    {
        foreach (var part in AllParts)
        {
            part.localScale = System.Numerics.Vector3.Zero;
        }
    }

    /// <summary>Shows the panel; <paramref name="whenShown"/> runs once the hot list has been re-ranked.</summary>
    public void ShowPanelPlay(Action? whenShown = null)
    {
        ResetPanelPlay();
        _motion.Show(PanelObject, [], whenShown,
            () =>
            {
                _motion.Pop(backButton, 1f, showDuration, showEase);
                _motion.Pop(textPlay, 1f, showDuration, showEase);
                return _motion.Pop(loveButton, 1f, showDuration, showEase);
            },
            () =>
            {
                _motion.Pop(timerHolder, 1f, showDuration, showEase);
                _motion.Pop(loopHolder, 1f, showDuration, showEase);
                _motion.Pop(iconSound, 1f, showDuration, showEase);
                // A touch during the entrance has already sent the hint away; it does not come back.
                if (touchZone is not { tutorDismissed: true })
                {
                    _motion.Pop(textTutor, 1f, showDuration, showEase);
                }
                return _motion.Pop(volumeHolder, 1f, showDuration, showEase);
            },
            () =>
            {
                AutoGenerateController.Instance?.SetUpListSound();
                return null;
            });
    }

    /// <summary>Hides the panel; <paramref name="callback"/> runs while it is still active, then it goes.</summary>
    public void HidePanelPlay(Action? callback)
    {
        // An open timer list belongs to the panel: it leaves at once rather than float over the exit.
        touchZone?.timerDropdown?.Hide();
        _motion.Hide(PanelObject, callback, callbackFirst: true, () =>
        {
            foreach (RectTransform? part in new[] { backButton, textPlay, loveButton, timerHolder, loopHolder, iconSound, textTutor })
            {
                _motion.Pop(part, 0f, hideDuration, hideEase);
            }
            return _motion.Pop(volumeHolder, 0f, hideDuration, hideEase);
        });
    }

    protected override void OnEnable()
    {
        FirebaseManager.Instance?.SendNormalEvent(USER_PLAY_SOUND);
        var ads = QZ_AdManager.Instance;
        if (ads != null)
        {
            ads.HideBanner();
            ads._mediationController?.ShowMaxMrec();
        }
        var data = GameManager.Instance?.userData;
        if (data == null)
        {
            EngineLog.Warning("Play panel: no user record; the opening is not counted");
            return;
        }
        data._playAmount++;
        if (data._playAmount == OPENINGS_FOR_RATE)
        {
            QuorrelManager.Instance?.ShowRatePopup();
        }
        if (!data._firstTrigger)
        {
            data._firstTrigger = true;
        }
    }

    protected override void OnDisable()
    {
        var ads = QZ_AdManager.Instance;
        if (ads != null)
        {
            ads._mediationController?.HideMaxMrec();
            ads.ShowBanner();
        }
    }

    public void ClickBackPanlePlay()
    {
        MainController? main = MainController.Instance;
        // Already on the way back: a second tap would navigate (and count) twice.
        if (main != null ? !main.AcceptsBackFromPlay : _motion.IsHiding)
        {
            return;
        }
        AutoGenerateController.CountClick++;
        if (touchZone != null)
        {
            touchZone.ResetAudio();
            if (touchZone.autoToggle != null)
            {
                touchZone.autoToggle.isOn = false;
            }
            if (touchZone.timerDropdown != null)
            {
                touchZone.timerDropdown.value = 0;
            }
            else
            {
                touchZone.SetUpTimer(0);
            }
        }
        if (main != null)
        {
            main.ShowPanelPlaySound(main.backToHome);
        }
        else
        {
            EngineLog.Warning("Play panel: no main controller; the panel hides without showing another");
            HidePanelPlay(null);
        }
    }

    public void ClickLovePanelPlay()
    {
        bool wasLoved = IsLoved;
        ScaleButtonLove();
        if (CategoryTable.IdOf(_soundObject) == 0)
        {
            // Without a catalog record the ids still name the previous sound: changing them would
            // mark the wrong sound.
            EngineLog.Warning("Play panel: the current sound has no catalog record; favourites are left as they are");
            return;
        }
        var data = GameManager.Instance?.userData;
        if (data == null)
        {
            EngineLog.Warning("Play panel: no user record; the favourite is not kept");
            return;
        }
        data._loveDictionary ??= new Dictionary<int, List<int>>();
        if (wasLoved)
        {
            HeartIndicator?.SetActive(false);
            if (data._loveDictionary.TryGetValue(_idPrank, out var ids) && ids != null)
            {
                ids.Remove(_idSound);
            }
        }
        else
        {
            if (heartTouch != null)
            {
                if (heartTouch.isPlaying)
                {
                    heartTouch.Stop();
                }
                heartTouch.Play();
            }
            HeartIndicator?.SetActive(true);
            if (data._loveDictionary.TryGetValue(_idPrank, out var ids) && ids != null)
            {
                if (!ids.Contains(_idSound))
                {
                    ids.Add(_idSound);
                }
            }
            else
            {
                data._loveDictionary[_idPrank] = [_idSound];
            }
        }
        AutoGenerateController.Instance?.SetLoveList();
    }

    public void ScaleButtonLove()
    {
        if (loveButton == null)
        {
            return;
        }
        loveButton.localScale = System.Numerics.Vector3.One;
        // From 1 explicitly: a tap during a running pulse must not start from its overshoot and end there.
        loveButton.TweenScale(new System.Numerics.Vector3(LOVE_PULSE_SCALE), LOVE_PULSE_SECONDS)
            .From(System.Numerics.Vector3.One)
            .SetEase(Ease.Linear)
            .SetLoops(2, LoopType.Yoyo);
    }

    private IEnumerable<RectTransform> AllParts
    {
        get
        {
            RectTransform?[] parts = [backButton, textPlay, loveButton, timerHolder, loopHolder, iconSound, textTutor, volumeHolder];
            foreach (var p in parts)
            {
                if (p != null) yield return p;
            }
        }
    }
}
