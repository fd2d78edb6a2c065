/*
 * Pops the edit overlay in and out by scaling its two elements, and routes the back button out of
 * an edit. ContactController.OnClickEdit opens it with ShowEdit, after setting the banner's flags
 * and filling the form. OnClickBack empties the form, then HideEdit shrinks the overlay,
 * deactivates it and runs the callback that shows the next view.
 */
using System.Numerics;
using Engine.Core;
using Engine.Tweening;
using Zonkbox.Catalog;

namespace Zonkbox.FakeCall;

/// <summary>The overlay shown while a contact is edited: a title element and a back button.</summary>
public class EditContactController : Component
{
    public const float SHOW_SECONDS = 0.15f;
    public const float HIDE_SECONDS = 0.075f;

    public RectTransform? edit;
    public RectTransform? back;
    public DefaultStateController? defaultState;
    public PanelSetTimeController? panelSetTime;

    public void ResetEdut()
    {
        if (edit != null)
        {
            edit.localScale = Vector3.Zero;
        }
        if (back != null)
        {
            back.localScale = Vector3.Zero;
        }
    }

    public void ShowEdit()
    {
        // Starts both elements from zero scale, so the pop-in plays in full even if they were left
        // at 1.
        ResetEdut();
        gameObject.SetActive(true);
        edit?.TweenScale(1f, SHOW_SECONDS).SetEase(Ease.OutBack);
        back?.TweenScale(1f, SHOW_SECONDS).SetEase(Ease.OutBack);
    }

    public void HideEdit(Action? callBack)
    {
        edit?.TweenScale(0f, HIDE_SECONDS).SetEase(Ease.InBack);
        void Done()
        {
            gameObject.SetActive(false);
            callBack?.Invoke();
        }
        // Completion hangs on the back button's tween alone, so without that button Done runs at
        // once and callBack is still called.
        if (back == null)
        {
            Done();
            return;
        }
        back.TweenScale(0f, HIDE_SECONDS).SetEase(Ease.InBack).OnComplete(Done);
    }

    /// <summary>Leaves the edit unsaved and returns to where it began.</summary>
    public void OnClickBack()
    {
        AutoGenerateController.CountClick++;
        GetContactDeviceController.Instance?.RestState();
        FakeCallBannerController? banner = FakeCallBannerController.Instance;
        // Without a banner the edit returns to the default view.
        bool toTime = banner?.isLastSetTime ?? false;
        if (banner != null)
        {
            // Cleared before the callback runs, because ShowDefaultState shows the form while
            // isEdit is true, even with the contacts tab selected.
            banner.isEdit = false;
        }
        PanelFakeCallController? panel = PanelFakeCallController.Instance;
        if (toTime)
        {
            if (panel != null)
            {
                panel.FakeCall = PanelFakeCallController.FakeCallState.TIME_STATE;
            }
            PanelSetTimeController? time = panelSetTime;
            HideEdit(() => time?.ShowSetTime());
        }
        else
        {
            if (panel != null)
            {
                panel.FakeCall = PanelFakeCallController.FakeCallState.DEFAULT_STATE;
            }
            DefaultStateController? view = defaultState;
            HideEdit(() => view?.ShowDefaultState());
        }
    }
}
