using System.Numerics;
using Engine.Core;
using Engine.Tweening;
using Zonkbox.Catalog;
using Zonkbox.Core;

namespace Zonkbox.FakeCall;

/// <summary>The two tabs above the default view: create a contact, or pick one from the list.</summary>
public class FakeCallBannerController : Singleton<FakeCallBannerController>
{
    public float showDuration = 0.25f;
    public float hideDuration = 0.15f;
    public DefaultStateController? defaultState;

    /// <summary>True while the create-contact tab is selected (the default view shows the form).</summary>
    public static bool isCreate;

    /// <summary>The form holds an existing contact being edited.</summary>
    public bool isEdit;

    /// <summary>The edit began on the time view, so leaving it goes back there.</summary>
    public bool isLastSetTime;

    /// <summary>The create-contact tab; its first child is its selection border.</summary>
    public RectTransform? createContact;

    /// <summary>The contacts tab; its first child is its selection border.</summary>
    public RectTransform? contact;

    public bool IsCreate
    {
        get => isCreate;
        set
        {
            isCreate = value;
            SetUpBoderBanner(value);
        }
    }

    public void ShowPanelFakeCall()
    {
        if (createContact != null)
        {
            createContact.localScale = Vector3.Zero;
        }
        if (contact != null)
        {
            contact.localScale = Vector3.Zero;
        }
        gameObject.SetActive(true);
        createContact?.TweenScale(1f, showDuration).SetEase(Ease.OutBack);
        contact?.TweenScale(1f, showDuration).SetEase(Ease.OutBack);
    }

    public void HidePanelFakeCall()
    {
        createContact?.TweenScale(0f, hideDuration).SetEase(Ease.InBack);
        if (contact == null)
        {
            gameObject.SetActive(false);
            return;
        }
        contact.TweenScale(0f, hideDuration).SetEase(Ease.InBack).OnComplete(() => gameObject.SetActive(false));
    }

    public void OnClickCreateContact()
    {
        if (isCreate)
        {
            return;
        }
        AutoGenerateController.CountClick++;
        IsCreate = true;
    }

    public void OnClickContact()
    {
        if (!isCreate)
        {
            return;
        }
        AutoGenerateController.CountClick++;
        IsCreate = false;
    }

    /// <summary>Exactly one border shows; the default view pops out and back with the other content.</summary>
    public void SetUpBoderBanner(bool create)
    {
        Border(createContact)?.SetActive(create);
        Border(contact)?.SetActive(!create);
        DefaultStateController? view = defaultState;
        view?.SwitchDefaultState(() => view.ShowDefaultState());
    }

    private static GameObject? Border(RectTransform? tab) => tab != null && tab.childCount > 0 ? tab.GetChild(0).gameObject : null;
}
