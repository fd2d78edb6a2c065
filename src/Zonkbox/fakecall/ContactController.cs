using Engine.Core;
using Engine.Imaging;
using Engine.UI;
using Zonkbox.Catalog;
using Zonkbox.Core;
using Zonkbox.UI;

namespace Zonkbox.FakeCall;

/// <summary>
/// One row of the contact list: the caller's picture, name and number. The row starts a call set-up,
/// its edit button opens the contact in the form. It pops in and out with the list and shrinks near
/// the edges of the visible band like every list tile.
/// </summary>
public class ContactController : AnimatedListTile<ContactController>
{
    public string idContact = "";
    public string nameContact = "";
    public string numberContact = "";
    public string soundName = "";

    /// <summary>The avatar file path (spelled so).</summary>
    public string imgaePath = "";

    /// <summary>The avatar; keeps the template's picture while the path is empty or unreadable.</summary>
    public Image? profileImg;

    public Label? nameText;
    public Label? numberText;

    // Which fill the picture belongs to: a row refilled before its thumbnail arrived ignores the old one.
    private int _fill;

    // The template's picture, shown again when a refilled row has none of its own.
    private Sprite? _defaultPicture;
    private bool _defaultKept;

    protected override ref Action? ShowEvent(EventManager events) => ref events.ShowContact;

    protected override ref Action? HideEvent(EventManager events) => ref events.HideContact;

    // The list raises its show event right after building the rows.
    protected override bool JoinsEventsWhenCreated => true;

    /// <summary>Writes the name and number into the labels, then loads the avatar.</summary>
    public void SetUpContact()
    {
        if (nameText != null)
        {
            nameText.text = nameContact;
        }
        if (numberText != null)
        {
            numberText.text = numberContact;
        }
        LoadProfile();
    }

    private void LoadProfile()
    {
        int fill = ++_fill;
        if (profileImg == null)
        {
            return;
        }
        if (!_defaultKept)
        {
            _defaultPicture = profileImg.sprite;
            _defaultKept = true;
        }
        profileImg.sprite = _defaultPicture;
        if (string.IsNullOrEmpty(imgaePath))
        {
            return;
        }
        Image target = profileImg;
        AvatarPictures.Thumbnail(imgaePath, sprite =>
        {
            if (sprite != null && fill == _fill && IsAlive(target))
            {
                target.sprite = sprite;
            }
        });
    }

    /// <summary>Selects this contact for a call: the time view shows it.</summary>
    public void OnClickContact()
    {
        AutoGenerateController.CountClick++;
        PanelSetTimeController? time = GetContactDeviceController.Instance?.panelSetTimeController;
        time?.SetUpInfo(idContact, profileImg?.sprite, nameContact, numberContact, soundName, imgaePath);
        if (PanelFakeCallController.Instance is { } panel)
        {
            panel.FakeCall = PanelFakeCallController.FakeCallState.TIME_STATE;
        }
        DefaultStateController.Instance?.SwitchDefaultState(() => time?.ShowSetTime());
    }

    /// <summary>Opens this contact in the form.</summary>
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
            banner.isLastSetTime = false;
        }
        GetContactDeviceController.Instance?.SetUpEdit(idContact, nameContact, numberContact, soundName, imgaePath);
        DefaultStateController? view = DefaultStateController.Instance;
        view?.ShowDefaultState();
        view?.editContact?.ShowEdit();
    }
}
