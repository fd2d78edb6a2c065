/*
 * Presents one chosen contact before a fake call and hands its data on. SetUpInfo copies the
 * contact in, and ShowSetTime and HideSetTime scale the view's elements up and down. The Back and
 * Edit handlers switch the shared panel state first, then hide this view with a callback that
 * opens the next one. TimeGroupController reads the name, number and picture from here when Set is
 * clicked, and the sound when the call rings and ends, so these fields must stay filled after the
 * view is hidden.
 */
using System.Numerics;
using Engine.Core;
using Engine.Imaging;
using Engine.Tweening;
using Engine.UI;
using Zonkbox.Catalog;

namespace Zonkbox.FakeCall;

/// <summary>
/// The time view: the chosen caller's picture, name and number, the delay chooser with Set, and
/// Back and Edit. It keeps the chosen contact until the next one is put in.
/// </summary>
public class PanelSetTimeController : Component
{
    public float showDuration = 0.25f;
    public float hideDuration = 0.15f;
    public DefaultStateController? defaultState;
    public EditContactController? editContact;
    public GetContactDeviceController? getContact;

    public RectTransform? profile;
    public RectTransform? infoContact;
    public RectTransform? callAfter;
    public RectTransform? buttonSet;
    public RectTransform? buttonBack;
    public RectTransform? buttonEdit;

    public string idContact = "";
    public string nameContact = "";
    public string numberContact = "";
    public string soundName = "";

    /// <summary>The avatar file path (spelled so).</summary>
    public string imgaePath = "";

    public Image? profileImg;
    public Label? numberText;
    public Label? nameText;

    /// <summary>
    /// Skips unassigned references, so the animation methods need no null checks. The sequence is
    /// lazy: each loop reads the fields afresh.
    /// </summary>
    private IEnumerable<RectTransform> Elements()
    {
        foreach (RectTransform? e in new[] { profile, infoContact, callAfter, buttonSet, buttonBack, buttonEdit })
        {
            if (e != null)
            {
                yield return e;
            }
        }
    }

    public void ResetPanelSetTime()
    {
        foreach (RectTransform e in Elements())
        {
            e.localScale = Vector3.Zero;
        }
    }

    public void ShowSetTime()
    {
        // Scaling to zero before activation keeps the elements from appearing at full size before
        // they grow.
        ResetPanelSetTime();
        gameObject.SetActive(true);
        foreach (RectTransform e in Elements())
        {
            e.TweenScale(1f, showDuration).SetEase(Ease.OutBack);
        }
    }

    /// <summary>
    /// The callback runs once, after the object is deactivated, and may be null.
    /// </summary>
    public void HideSetTime(Action? callback)
    {
        foreach (RectTransform e in Elements())
        {
            Tween t = e.TweenScale(0f, hideDuration).SetEase(Ease.InBack);
            // The tweens share one duration, so a single one can stand for the end of the hide;
            // hooking each would run the callback once per element.
            if (ReferenceEquals(e, buttonSet))
            {
                t.OnComplete(() =>
                {
                    gameObject.SetActive(false);
                    callback?.Invoke();
                });
            }
        }
        // Without a Set button no tween carries the completion, so the hide finishes at once and
        // the callback runs before this method returns.
        if (buttonSet == null)
        {
            gameObject.SetActive(false);
            callback?.Invoke();
        }
    }

    /// <summary>
    /// Null strings are stored as empty, so later readers need no null checks.
    /// </summary>
    public void SetUpInfo(string _idcontact, Sprite? _sprite, string _textName, string _textNumber, string _soundName, string _imagePath)
    {
        idContact = _idcontact ?? "";
        nameContact = _textName ?? "";
        numberContact = _textNumber ?? "";
        soundName = _soundName ?? "";
        imgaePath = _imagePath ?? "";
        if (profileImg != null)
        {
            // The passed sprite goes in first and stays when the path is empty or no large picture
            // loads.
            profileImg.sprite = _sprite;
            // The row handed over a small thumbnail; the view and the call screen show the picture large.
            if (imgaePath.Length > 0 && AvatarPictures.LoadLarge(imgaePath) is { } large)
            {
                profileImg.sprite = large;
            }
        }
        if (nameText != null)
        {
            nameText.text = nameContact;
        }
        if (numberText != null)
        {
            numberText.text = numberContact;
        }
    }

    public void OnClickBack()
    {
        AutoGenerateController.CountClick++;
        if (PanelFakeCallController.Instance is { } panel)
        {
            panel.FakeCall = PanelFakeCallController.FakeCallState.DEFAULT_STATE;
        }
        // The local copy fixes which view the delayed callback opens, even if the field changes
        // during the tween.
        DefaultStateController? view = defaultState;
        HideSetTime(() => view?.ShowDefaultState());
    }

    public void OnClickEdit()
    {
        AutoGenerateController.CountClick++;
        if (PanelFakeCallController.Instance is { } panel)
        {
            panel.FakeCall = PanelFakeCallController.FakeCallState.EDIT_STATE;
        }
        if (FakeCallBannerController.Instance is { } banner)
        {
            banner.isEdit = true;
            banner.isLastSetTime = true;
        }
        (getContact ?? GetContactDeviceController.Instance)?.SetUpEdit(idContact, nameContact, numberContact, soundName, imgaePath);
        defaultState?.ShowDefaultState();
        EditContactController? overlay = editContact;
        HideSetTime(() => overlay?.ShowEdit());
    }
}
