/*
 * Slides the two theme choices out from behind the ringtone button and passes the chosen theme to
 * the contact form as a sound name. A tap on the button opens or closes the choices; picking one
 * goes through IsAndroid, then closes them. The static isShowed links the two directions: each
 * sets it before starting its animations, and their completion callbacks read it again, so an
 * animation overtaken by the opposite tap does not hide anything.
 */
using System.Numerics;
using Engine.Core;
using Engine.Tweening;
using Engine.UI;
using Zonkbox.Core;

namespace Zonkbox.FakeCall;

/// <summary>The form's ringtone theme chooser: a button that opens two choices, Android and iPhone.</summary>
public class AddRingtonController : Singleton<AddRingtonController>
{
    public const float OPEN_SECONDS = 0.15f;
    public const float CLOSE_SECONDS = 0.075f;
    public const float CLOSED_Y = 50f;
    public const float ANDROID_Y = -60f;
    public const float IOS_Y = -170f;

    public RectTransform? androidTheme;
    public RectTransform? iosTheme;

    /// <summary>The form's Done button, faded away while the choices are open.</summary>
    public FadeGroup? doneButton;

    public Label? ringtonText;

    /// <summary>The form whose ringtone name the chooser writes.</summary>
    public GetContactDeviceController? getContact;

    public static bool isShowed;
    public static bool isAndroid;

    /// <summary>
    /// Setting this also updates the label and the form's audioName, so assigning isAndroid
    /// directly would leave both stale.
    /// </summary>
    public bool IsAndroid
    {
        get => isAndroid;
        set
        {
            isAndroid = value;
            if (ringtonText != null)
            {
                ringtonText.text = value ? "Android" : "Iphone";
            }
            // Without an assigned form the registered instance is used; with neither, only the
            // flag and label change.
            if ((getContact ?? GetContactDeviceController.Instance) is { } form)
            {
                form.audioName = value ? GetContactDeviceController.ANDROID_SOUND : GetContactDeviceController.IOS_SOUND;
            }
        }
    }

    /// <summary>
    /// Goes through the setter so that label and form start out agreeing with the flag.
    /// </summary>
    protected override void Start() => IsAndroid = true;

    public void OnClickAddButton()
    {
        if (isShowed)
        {
            HideSellectTheme();
        }
        else
        {
            ShowSellectTheme();
        }
    }

    public void OnClickAndroid()
    {
        IsAndroid = true;
        HideSellectTheme();
    }

    public void OnClickIos()
    {
        IsAndroid = false;
        HideSellectTheme();
    }

    public void ShowSellectTheme()
    {
        foreach (RectTransform? choice in new[] { androidTheme, iosTheme })
        {
            if (choice != null)
            {
                // Each opening starts from the closed position, so Android travels 110 units (50
                // to -60) and iPhone 220 in the same time.
                choice.anchoredPosition = new Vector2(0, CLOSED_Y);
                choice.gameObject.SetActive(true);
            }
        }
        isShowed = true;
        androidTheme?.TweenAnchorPosY(ANDROID_Y, OPEN_SECONDS).SetEase(Ease.Linear);
        iosTheme?.TweenAnchorPosY(IOS_Y, OPEN_SECONDS).SetEase(Ease.Linear);
        if (doneButton != null)
        {
            FadeGroup done = doneButton;
            done.TweenOpacity(0f, OPEN_SECONDS).SetEase(Ease.Linear).OnComplete(() =>
            {
                // Closed again before the fade ended: the button stays.
                if (isShowed)
                {
                    done.gameObject.SetActive(false);
                }
            });
        }
    }

    public void HideSellectTheme()
    {
        isShowed = false;
        foreach (RectTransform? choice in new[] { androidTheme, iosTheme })
        {
            // Tucked away behind the ringtone button, a closed choice takes no taps.
            choice?.TweenAnchorPosY(CLOSED_Y, CLOSE_SECONDS).SetEase(Ease.Linear).OnComplete(() =>
            {
                if (!isShowed)
                {
                    choice.gameObject.SetActive(false);
                }
            });
        }
        if (doneButton != null)
        {
            // Must be active again before fading in, since a completed opening fade deactivated
            // it.
            doneButton.gameObject.SetActive(true);
            doneButton.TweenOpacity(1f, CLOSE_SECONDS).SetEase(Ease.Linear);
        }
    }
}
