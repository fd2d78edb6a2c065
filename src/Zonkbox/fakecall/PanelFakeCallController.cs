using Engine.Core;
using Engine.Logging;
using Zonkbox.Core;

namespace Zonkbox.FakeCall;

/// <summary>
/// The fake-call panel on the call tab: a small state machine whose state picks the views shown.
/// The state lives for the whole run, so coming back to the tab shows where the user left off.
/// </summary>
public class PanelFakeCallController : Singleton<PanelFakeCallController>
{
    public enum FakeCallState
    {
        DEFAULT_STATE = 0,
        EDIT_STATE = 1,
        TIME_STATE = 2,
    }

    public FakeCallBannerController? fakeCallBanner;

    /// <summary>The default view (the field name is spelled so).</summary>
    public DefaultStateController? defautState;

    /// <summary>The group around the edit overlay; active only while editing.</summary>
    public GameObject? editState;

    /// <summary>The group around the time view; active only in the time state.</summary>
    public GameObject? timeState;

    /// <summary>The current state; never stored to disk.</summary>
    public static FakeCallState fakeCall = FakeCallState.DEFAULT_STATE;

    /// <summary>Setting stores and applies the state, even when it is unchanged.</summary>
    public FakeCallState FakeCall
    {
        get => fakeCall;
        set
        {
            fakeCall = value;
            SetUpState();
        }
    }

    /// <summary>
    /// Removes the caller pictures that no stored contact refers to any more (replaced in an edit,
    /// or left by a save that was cut off). Run once at start.
    /// </summary>
    public static void RemoveUnreferencedAvatars()
    {
        if (GameManager.Instance?.userData is not { } data)
        {
            return;
        }
        int removed = AvatarStore.ForApp().RemoveUnreferenced(data._contact);
        if (removed > 0)
        {
            Log.Info($"Removed {removed} caller picture(s) no contact refers to");
        }
    }

    protected override void OnEnable() => FakeCall = FakeCall;

    protected override void Start()
    {
        if (fakeCallBanner != null)
        {
            fakeCallBanner.IsCreate = true;
        }
        FakeCall = FakeCallState.DEFAULT_STATE;
    }

    /// <summary>Shows the views of the current state, in the order tab banner, default view, edit group, time group.</summary>
    public void SetUpState()
    {
        switch (fakeCall)
        {
            case FakeCallState.DEFAULT_STATE:
                fakeCallBanner?.ShowPanelFakeCall();
                defautState?.ShowDefaultState();
                editState?.SetActive(false);
                timeState?.SetActive(false);
                break;
            case FakeCallState.EDIT_STATE:
                fakeCallBanner?.HidePanelFakeCall();
                defautState?.ShowDefaultState();
                editState?.SetActive(true);
                timeState?.SetActive(false);
                break;
            case FakeCallState.TIME_STATE:
                fakeCallBanner?.HidePanelFakeCall();
                defautState?.HideDefaultState();
                editState?.SetActive(false);
                timeState?.SetActive(true);
                break;
        }
    }

    /// <summary>Puts every class-wide value of the fake call back to its start (a new run in the same process).</summary>
    internal static void ResetRunState()
    {
        fakeCall = FakeCallState.DEFAULT_STATE;
        FakeCallBannerController.isCreate = false;
        AddRingtonController.isShowed = false;
        AddRingtonController.isAndroid = false;
        TimeGroupController.isStart = false;
        TimeGroupController.timeVibrate = 0f;
        ContactController.isCanAnimate = false;
    }
}
