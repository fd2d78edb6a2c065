using System.Numerics;
using Engine.Core;
using Engine.Tweening;
using Engine.UI;
using Zonkbox.Core;

namespace Zonkbox.FakeCall;

/// <summary>
/// The fake-call panel's default view: the contact form or the contact list, as the tab banner
/// says (always the form while an edit is open). Its six form elements pop in and out together.
/// </summary>
public class DefaultStateController : Singleton<DefaultStateController>
{
    /// <summary>Wait before the form elements pop in.</summary>
    public const float SHOW_DELAY = 0.1f;

    public float showDuration = 0.25f;
    public float hideDuration = 0.15f;
    public EditContactController? editContact;

    /// <summary>The form group.</summary>
    public GameObject? createContact;

    public RectTransform? profile;
    public RectTransform? buttonAddImage;
    public RectTransform? inputName;
    public RectTransform? inputNumber;
    public RectTransform? btnAddRingtone;
    public RectTransform? btnDone;

    /// <summary>The contact-list group.</summary>
    public GameObject? contact;

    /// <summary>The incomplete-form warning.</summary>
    public FadeGroup? warning;

    public FakeCallBannerController? fakeCallBanner;
    public PanelContactController? panelContact;

    private IEnumerable<RectTransform> Elements()
    {
        foreach (RectTransform? e in new[] { profile, buttonAddImage, inputName, inputNumber, btnAddRingtone, btnDone })
        {
            if (e != null)
            {
                yield return e;
            }
        }
    }

    public void ResetDefaultState()
    {
        if (warning != null)
        {
            warning.alpha = 0f;
        }
        foreach (RectTransform e in Elements())
        {
            e.localScale = Vector3.Zero;
        }
    }

    public void ShowDefaultState()
    {
        ResetDefaultState();
        bool editing = Banner?.isEdit ?? false;
        bool form = editing || FakeCallBannerController.isCreate;
        createContact?.SetActive(form);
        contact?.SetActive(!form);
        gameObject.SetActive(true);
        foreach (RectTransform e in Elements())
        {
            e.TweenScale(1f, showDuration).SetEase(Ease.OutBack).SetDelay(SHOW_DELAY);
        }
        (panelContact ?? PanelContactController.Instance)?.IntanstiateContact();
        EventManager.Instance?.ShowCont();
    }

    /// <summary>Also called when the user leaves the call tab.</summary>
    public void HideDefaultState()
    {
        EventManager.Instance?.HideCont();
        PopOut(() =>
        {
            createContact?.SetActive(false);
            contact?.SetActive(false);
            gameObject.SetActive(false);
        });
    }

    /// <summary>Pops the view out, deactivates it, then runs <paramref name="callback"/>.</summary>
    public void SwitchDefaultState(Action? callback)
    {
        PopOut(() =>
        {
            gameObject.SetActive(false);
            callback?.Invoke();
        });
    }

    private void PopOut(Action done)
    {
        foreach (RectTransform e in Elements())
        {
            Tween t = e.TweenScale(0f, hideDuration).SetEase(Ease.InBack);
            if (ReferenceEquals(e, btnDone))
            {
                t.OnComplete(done);
            }
        }
        if (btnDone == null)
        {
            done();
        }
    }

    private FakeCallBannerController? Banner => fakeCallBanner ?? FakeCallBannerController.Instance;
}
