/*
 * Creates the call tab's objects and wires their controllers together. Build makes the views in
 * drawing order, then sets the references that could not be given at creation because the form,
 * the edit overlay and the time view point at one another. After that it hides the tabs, the edit
 * group and the time group, and adds the panel controller. The section methods return the parts
 * that other sections need: the form in a record, the list with its group, and the delay chooser
 * with its controller. Button clicks go straight to controller methods; no state is kept here.
 */
using System.Numerics;
using Engine.Core;
using Engine.Imaging;
using Engine.Text;
using Engine.UI;
using Zonkbox.FakeCall;
using Zonkbox.Scenes.Home;

namespace Zonkbox.Scenes.Call;

/// <summary>
/// The call tab's page: the two tabs (create a contact, contacts), the default view with the contact
/// form and the contact list, the edit overlay, the time view with the delay chooser, and the panel
/// controller that switches between them. The call screen sits on a canvas of its own above the app.
/// </summary>
internal static class CallPageBuilder
{
    public static DefaultStateController Build(GameObject page)
    {
        // One sprite serves as the starting picture of the form, the time view and the call
        // screen, and as the form controller's default.
        Sprite avatar = CallSprites.DefaultAvatar;

        // The default view first, so the tabs and the overlays draw over the list.
        var view = new GameObject("defaultState", page);
        view.transform.Stretch();
        // Created with its durations alone, because the tabs, the edit overlay and the time view
        // all take a reference to it. The views it works with are assigned further down, once they
        // exist.
        DefaultStateController defaultState = view.AddComponent<DefaultStateController>(d =>
        {
            d.showDuration = CallLook.ShowDuration;
            d.hideDuration = CallLook.HideDuration;
        });
        Form form = BuildForm(view, avatar);
        (GameObject listGroup, PanelContactController list) = BuildList(view);

        FakeCallBannerController tabs = BuildTabs(page, defaultState);

        var editGroup = new GameObject("editState", page);
        editGroup.transform.Stretch();
        EditContactController edit = BuildEditOverlay(editGroup, defaultState);

        var timeGroup = new GameObject("timeState", page);
        timeGroup.transform.Stretch();
        // Has to be built before the time view, whose delay chooser takes the call screen's root,
        // texts, picture, theme and end buttons.
        CallScreen call = CallScreenBuilder.Build(avatar);
        PanelSetTimeController time = BuildTimeView(timeGroup, defaultState, edit, avatar, call);
        // The edit overlay and the time view refer to each other. The overlay is built first and
        // passed to the time view, so its own reference can be set no earlier than here.
        edit.panelSetTime = time;

        // The form was built before the time view and the list, so its controller receives them
        // here. The link back, from the time view to the form, follows below.
        form.Controller.panelSetTimeController = time;
        form.Controller.defaultState = defaultState;
        form.Controller.panelContactController = list;
        form.Controller.defaultSprite = avatar;
        time.getContact = form.Controller;
        defaultState.editContact = edit;
        defaultState.createContact = form.Group;
        defaultState.contact = listGroup;
        defaultState.profile = form.Profile;
        defaultState.buttonAddImage = form.AddImage;
        defaultState.inputName = form.Name;
        defaultState.inputNumber = form.Number;
        defaultState.btnAddRingtone = form.Ringtone;
        defaultState.btnDone = form.Done;
        defaultState.warning = form.Warning;
        defaultState.fakeCallBanner = tabs;
        defaultState.panelContact = list;
        tabs.gameObject.SetActive(false);
        // The edit and time views are hidden twice: these groups are inactive, and so is the
        // object inside each one. A view appears when both its group and its inner object are
        // active.
        editGroup.SetActive(false);
        timeGroup.SetActive(false);

        // Last, so every view it drives has been created when it first applies its state.
        new GameObject("panelFakeCall", page).AddComponent<PanelFakeCallController>(p =>
        {
            p.fakeCallBanner = tabs;
            p.defautState = defaultState;
            p.editState = editGroup;
            p.timeState = timeGroup;
        });
        return defaultState;
    }

    /// <summary>
    /// Carries the form's parts from BuildForm to Build. The elements are passed as transforms,
    /// since the default state controller takes them in that shape, while Warning is a fade group
    /// whose alpha starts at 0.
    /// </summary>
    private sealed record Form(GameObject Group, GetContactDeviceController Controller, RectTransform Profile, RectTransform AddImage,
        RectTransform Name, RectTransform Number, RectTransform Ringtone, RectTransform Done, FadeGroup Warning);

    // ---- the two tabs ------------------------------------------------------------------------------

    private static FakeCallBannerController BuildTabs(GameObject page, DefaultStateController defaultState)
    {
        var bar = new GameObject("fakeCallBanner", page);
        bar.transform.Stretch();
        // The list's rows slide under the tabs: the page colour behind them, fading out below.
        Image fade = UiFactory.CreateImage(bar, "tabsFade", Color.white,
            sprite: GradientSprites.Vertical(HomeLook.Background, HomeLook.Background.WithAlpha(0f), 0.8f, 128));
        // The fade lies over the upper rows of the list, so it must not take the touches meant for
        // them.
        fade.raycastTarget = false;
        // Reaches down to 300 + 110 = 410. The tabs are 116 high around 300 and end at 358, so the
        // fade continues 52 below them.
        fade.transform.StretchTop(0, CallLook.TabsY + 110);
        // Tabs 460 wide centred at -250 and 250 span -480 to -20 and 20 to 480, which leaves 40
        // between them and fits the 1080 reference width.
        RectTransform create = Tab(bar, "createContactTab", "New caller", -250);
        RectTransform contacts = Tab(bar, "contactTab", "Contacts", 250);
        FakeCallBannerController banner = bar.AddComponent<FakeCallBannerController>(b =>
        {
            b.showDuration = CallLook.ShowDuration;
            b.hideDuration = CallLook.HideDuration;
            b.defaultState = defaultState;
            b.createContact = create;
            b.contact = contacts;
        });
        // The null-forgiving lookup holds because Tab adds a Button to the object whose transform
        // it returns. The listeners wait until the banner controller exists.
        create.gameObject.GetComponent<Button>()!.onClick.AddListener(banner.OnClickCreateContact);
        contacts.gameObject.GetComponent<Button>()!.onClick.AddListener(banner.OnClickContact);
        return banner;
    }

    /// <summary>
    /// Returns the transform rather than the button, as the banner controller's fields take
    /// transforms. The border has to stay the first child, so add any new child after it.
    /// </summary>
    private static RectTransform Tab(GameObject parent, string name, string text, float x)
    {
        Image body = UiFactory.CreateImage(parent, name, Color.white, 1000);
        body.shadow = HomeLook.TileShadow;
        body.transform.AtTop(CallLook.TabsY, new Vector2(460, 116), x);
        // The first child is the selection border.
        Image border = UiFactory.CreateImage(body.gameObject, "border", CallLook.Mint, 1000);
        border.outlineWidth = 6;
        border.outlineColor = CallLook.Green;
        border.raycastTarget = false;
        border.transform.Stretch();
        Label label = UiFactory.CreateLabel(body.gameObject, "label", text, 42, HomeLook.Ink, TextAnchor.MiddleCenter, bold: true);
        label.wrap = false;
        label.overflow = TextOverflow.Ellipsis;
        // The side insets of 20 keep a long caption off the rounded ends, where it is cut with an
        // ellipsis instead of wrapping.
        label.transform.Stretch(20, 0, 20, 0);
        body.gameObject.AddComponent<Button>(b => b.targetGraphic = body);
        return body.transform;
    }

    // ---- the form ----------------------------------------------------------------------------------

    private static Form BuildForm(GameObject view, Sprite avatar)
    {
        var group = new GameObject("createContact", view);
        group.transform.Stretch();

        Image profile = UiFactory.CreateImage(group, "profile", Color.white, 1000, avatar);
        profile.raycastTarget = false;
        profile.outlineWidth = 10;
        profile.outlineColor = Color.white;
        profile.shadow = HomeLook.TileShadow;
        profile.transform.AtTop(560, new Vector2(300, 300));

        Image addBody = UiFactory.CreateImage(group, "buttonAddImage", CallLook.Green, 1000);
        addBody.shadow = HomeLook.TileShadow;
        addBody.outlineWidth = 6;
        addBody.outlineColor = Color.white;
        // Puts the button on the lower right rim of the portrait. Its centre is 110 across and 665
        // - 560 = 105 down from the portrait's centre, about 152 away, against a radius of 150.
        addBody.transform.AtTop(665, new Vector2(110, 110), 110);
        Image camera = Element.Picture(addBody.gameObject, "icon", CallSprites.Camera(Color.white));
        camera.transform.Stretch(20, 20, 20, 20);
        Button addImage = addBody.gameObject.AddComponent<Button>(b => b.targetGraphic = addBody);

        // The rows are 128 high and 165 apart, at 820, 985 and 1150 for the ringtone button, so 37
        // stays free between them. Moving one row means moving those after it.
        InputField name = Field(group, "inputName", "Caller name", 820);
        InputField number = Field(group, "inputNunber", "Phone number", 985);

        // The warning first: the theme choices slide out over it.
        Image warningBody = UiFactory.CreateImage(group, "warning", CallLook.WarningBack, 1000);
        warningBody.raycastTarget = false;
        // Fills the gap between the ringtone button, which ends at 1150 + 64 = 1214, and the Done
        // button, which starts at 1425 - 70 = 1355; the warning covers 1244 to 1320.
        warningBody.transform.AtTop(1282, new Vector2(820, 76));
        Label warningText = UiFactory.CreateLabel(warningBody.gameObject, "warningText", "Please type a name and a number first", 32,
            CallLook.Warning, TextAnchor.MiddleCenter, bold: true);
        warningText.transform.Stretch(20, 0, 20, 0);
        warningText.wrap = false;
        FadeGroup warning = warningBody.gameObject.AddComponent<FadeGroup>(f => f.alpha = 0f);

        // The theme choices sit behind the ringtone button and slide out below it.
        var ringtone = new GameObject("btnAddRingtone", group);
        // This object is a plain container without a picture. The clickable button is a child
        // stretched over it, and the theme choices are earlier siblings of that button, which is
        // what puts them behind it.
        ringtone.transform.AtTop(1150, new Vector2(CallLook.FieldWidth, CallLook.FieldHeight));
        RectTransform android = ThemeChoice(ringtone, "androidTheme", "Android", true);
        RectTransform ios = ThemeChoice(ringtone, "iosTheme", "Iphone", false);
        Image ringBody = UiFactory.CreateImage(ringtone, "ringtoneButton", CallLook.Field, 36);
        ringBody.outlineWidth = 3;
        ringBody.outlineColor = CallLook.FieldLine;
        ringBody.transform.Stretch();
        Label ringCaption = UiFactory.CreateLabel(ringBody.gameObject, "ringtoneCaption", "Ringtone", 40, HomeLook.SoftInk, TextAnchor.MiddleLeft);
        ringCaption.transform.Stretch(40, 0, 400, 0);
        Label ringText = UiFactory.CreateLabel(ringBody.gameObject, "ringtonText", "Android", 42, HomeLook.Ink, TextAnchor.MiddleRight, bold: true);
        // Within the 860 width the value ends at 860 - 110 = 750, clear of the chevron, which
        // covers 772 to 828. The caption ends at 460 and the value starts at 360, so the two boxes
        // overlap by 100 and long texts in both would meet.
        ringText.transform.Stretch(360, 0, 110, 0);
        Image chevron = Element.Picture(ringBody.gameObject, "chevron", CallSprites.ChevronDown(HomeLook.Ink));
        chevron.transform.SetAnchored(new Vector2(1, 0.5f), new Vector2(-60, 0), new Vector2(56, 56));
        Button ringButton = ringBody.gameObject.AddComponent<Button>(b => b.targetGraphic = ringBody);

        Button done = UiFactory.CreateButton(group, "btnDone", "Done", CallLook.Green, Color.white, 50);
        done.transform.AtTop(1425, new Vector2(560, 140));
        done.GetComponent<Image>()!.shadow = HomeLook.TileShadow;
        // The theme chooser gets this fade group as its doneButton, while Build passes the same
        // button's transform to the default state controller. Two controllers therefore hold the
        // Done button.
        FadeGroup doneFade = done.gameObject.AddComponent<FadeGroup>();

        Label message = UiFactory.CreateLabel(group, "formMessage", "", 32, CallLook.Warning, TextAnchor.MiddleCenter);
        // A long message wraps onto a second line, and anything beyond that ends in an ellipsis.
        message.wrap = true;
        message.maxLines = 2;
        message.overflow = TextOverflow.Ellipsis;
        message.richText = false;
        message.transform.AtTop(1560, new Vector2(900, 100));

        // Gets the parts that belong to the form. The time view, the list and the default state
        // are set by Build after they have been created.
        GetContactDeviceController controller = group.AddComponent<GetContactDeviceController>(g =>
        {
            g.profileImage = profile;
            g.defaultSprite = avatar;
            g.inputName = name;
            g.inputNunber = number;
            g.warning = warning;
            g.message = message;
        });
        // Comes after the form controller, because it takes that controller as its getContact.
        AddRingtonController chooser = ringtone.AddComponent<AddRingtonController>(a =>
        {
            a.androidTheme = android;
            a.iosTheme = ios;
            a.doneButton = doneFade;
            a.ringtonText = ringText;
            a.getContact = controller;
        });
        addImage.onClick.AddListener(controller.OnClickAddImage);
        ringButton.onClick.AddListener(chooser.OnClickAddButton);
        android.gameObject.GetComponent<Button>()!.onClick.AddListener(chooser.OnClickAndroid);
        ios.gameObject.GetComponent<Button>()!.onClick.AddListener(chooser.OnClickIos);
        done.onClick.AddListener(controller.OnClickDone);

        return new Form(group, controller, profile.transform, addBody.transform, name.transform, number.transform,
            ringtone.transform, done.transform, warning);
    }

    private static InputField Field(GameObject parent, string name, string placeholder, float fromTop)
    {
        InputField field = UiFactory.CreateInputField(parent, name, placeholder, 44);
        field.transform.AtTop(fromTop, new Vector2(CallLook.FieldWidth, CallLook.FieldHeight));
        Image body = field.GetComponent<Image>()!;
        body.cornerRadius = 36;
        body.outlineColor = CallLook.FieldLine;
        if (field.textComponent is { } text)
        {
            // Markup is switched off so that typed characters such as angle brackets show as they
            // are instead of being read as tags.
            text.richText = false;
        }
        return field;
    }

    /// <summary>
    /// Builds one theme choice in its closed state: inactive, and placed at the chooser's own
    /// CLOSED_Y so that the builder and the controller share one value. At 640 by 100 it is smaller
    /// than the 860 by 128 button that covers it.
    /// </summary>
    private static RectTransform ThemeChoice(GameObject parent, string name, string text, bool android)
    {
        Image body = UiFactory.CreateImage(parent, name, android ? CallLook.Chosen : Color.Parse("#BAE1FF"), 1000);
        body.shadow = HomeLook.TileShadow;
        RectTransform rt = body.transform;
        rt.anchorMin = rt.anchorMax = new Vector2(0.5f, 0.5f);
        // With the pivot on the top edge and the anchor at the parent's centre, y says where the
        // top edge stands. The button is 128 high, so at y = -64 the choice would hang exactly
        // from its lower edge.
        rt.pivot = new Vector2(0.5f, 1f);
        rt.sizeDelta = new Vector2(640, 100);
        rt.anchoredPosition = new Vector2(0, AddRingtonController.CLOSED_Y);
        body.gameObject.SetActive(false);
        Image glyph = Element.Picture(body.gameObject, "glyph", CallSprites.ThemeGlyph(android, HomeLook.Ink));
        glyph.transform.SetAnchored(new Vector2(0, 0.5f), new Vector2(70, 0), new Vector2(64, 64));
        Label label = UiFactory.CreateLabel(body.gameObject, "label", text, 40, HomeLook.Ink, TextAnchor.MiddleCenter, bold: true);
        label.transform.Stretch(110, 0, 110, 0);
        body.gameObject.AddComponent<Button>(b => b.targetGraphic = body);
        return rt;
    }

    // ---- the list ----------------------------------------------------------------------------------

    private static (GameObject Group, PanelContactController List) BuildList(GameObject view)
    {
        var group = new GameObject("contact", view);
        group.transform.Stretch();
        ScrollRect scroll = UiFactory.CreateScrollList(group, "contactList", out GameObject content);
        RectTransform area = scroll.transform;
        // The list runs from this fraction of the page height up to the top, with zero offsets, so
        // it follows the page's size and leaves the strip below free.
        area.anchorMin = new Vector2(0, HomeLook.ScrollBottomAnchor);
        area.anchorMax = Vector2.One;
        area.offsetMin = Vector2.Zero;
        area.offsetMax = Vector2.Zero;
        scroll.decelerationRate = 0.2f;
        content.name = "contactHolder";
        // Stops the fitter from setting the content's height from its layout. The lookup relies on
        // CreateScrollList having put a fitter on the content.
        content.GetComponent<ContentSizeFitter>()!.verticalFit = ContentSizeFitter.FitMode.Unconstrained;
        content.AddComponent<GridLayoutGroup>(g =>
        {
            g.cellSize = CallLook.RowCell;
            g.spacing = new Vector2(0, CallLook.RowSpacing);
            // Side paddings of 50 leave 1080 - 100 = 980, exactly one row's width. The top padding
            // of 400 starts the first row 42 below the tabs, which end at 358, although the list
            // itself begins at the top of the page.
            g.padding = new RectOffset(50, 50, CallLook.ListTopPadding, 0);
            g.constraint = GridLayoutGroup.Constraint.FixedColumnCount;
            g.constraintCount = 1;
            g.childAlignment = TextAnchor.UpperCenter;
        });
        // Takes the same width as the grid's cells, so a change to RowCell reaches both.
        content.AddComponent<FitGridCells>(f => f.designedWidth = CallLook.RowCell.X);
        content.AddComponent<ContactContentController>();
        // The notice is a child of the group and not of the scrolled content, so it takes no grid
        // cell and does not move with the rows. Being created after the list, it draws over it.
        RectTransform placeholder = BuildPlaceholder(group);
        PanelContactController list = content.AddComponent<PanelContactController>(p => p.noContact = placeholder);
        return (group, list);
    }

    private static RectTransform BuildPlaceholder(GameObject group)
    {
        var notice = new GameObject("noContact", group);
        RectTransform rt = notice.transform;
        rt.SetAnchored(new Vector2(0.5f, 0.52f), Vector2.Zero, new Vector2(840, 600));
        // The notice starts at zero scale as well as inactive, so activating it is not enough to
        // make it visible; its scale has to be raised too.
        rt.localScale = Vector3.Zero;
        notice.SetActive(false);
        Image card = UiFactory.CreateImage(notice, "card", HomeLook.Surface, 56);
        card.shadow = HomeLook.TileShadow;
        card.raycastTarget = false;
        card.transform.Stretch();
        Image disc = Element.Disc(notice, "phoneDisc", CallLook.Mint);
        // The disc and the phone picture share anchor and offset and so stay concentric; move them
        // together.
        disc.transform.SetAnchored(new Vector2(0.5f, 1), new Vector2(0, -150), new Vector2(190, 190));
        Image phone = Element.Picture(notice, "phone", UiIcons.Get(UiIcon.Phone, 160, CallLook.Green.ToSKColor()));
        phone.transform.SetAnchored(new Vector2(0.5f, 1), new Vector2(0, -150), new Vector2(110, 110));
        Label line = UiFactory.CreateLabel(notice, "noticeTitle", "No callers yet", 52, HomeLook.Ink, TextAnchor.MiddleCenter, bold: true);
        // In the 600 high card the title takes 270 to 370 from the top, and the hint below takes
        // 380 to 540.
        line.transform.Stretch(40, 270, 40, 230);
        Label hint = UiFactory.CreateLabel(notice, "noticeHint", "Make one on the New caller tab, then pick it here to set up a call",
            36, HomeLook.SoftInk, TextAnchor.MiddleCenter);
        hint.wrap = true;
        hint.transform.Stretch(60, 380, 60, 60);
        return rt;
    }

    // ---- the edit overlay --------------------------------------------------------------------------

    private static EditContactController BuildEditOverlay(GameObject group, DefaultStateController defaultState)
    {
        // The overlay holds just a heading and a back button, and has no input fields of its own.
        // The heading uses the height and position of the tabs, so it stands where they stand.
        var overlay = new GameObject("editContact", group);
        overlay.transform.Stretch();
        Image editBody = UiFactory.CreateImage(overlay, "edit", CallLook.Mint, 1000);
        editBody.raycastTarget = false;
        editBody.transform.AtTop(CallLook.TabsY, new Vector2(520, 116));
        Image pencil = Element.Picture(editBody.gameObject, "icon", CallSprites.Pencil(CallLook.DeepGreen));
        pencil.transform.SetAnchored(new Vector2(0, 0.5f), new Vector2(80, 0), new Vector2(56, 56));
        Label title = UiFactory.CreateLabel(editBody.gameObject, "label", "Edit caller", 44, HomeLook.Ink, TextAnchor.MiddleCenter, bold: true);
        title.transform.Stretch(110, 0, 50, 0);
        Button back = RoundIcon(overlay, "back", UiIcons.Get(UiIcon.BackArrow, 128, HomeLook.Ink.ToSKColor()));
        back.transform.SetAnchored(new Vector2(0, 1), new Vector2(110, -CallLook.TabsY), new Vector2(120, 120));
        EditContactController edit = overlay.AddComponent<EditContactController>(e =>
        {
            e.edit = editBody.transform;
            e.back = back.transform;
            e.defaultState = defaultState;
        });
        back.onClick.AddListener(edit.OnClickBack);
        overlay.SetActive(false);
        return edit;
    }

    /// <summary>
    /// Leaves size and position to the caller, which must set them. The glyph is inset by 28 on all
    /// sides, so a 120 button shows it at 64.
    /// </summary>
    private static Button RoundIcon(GameObject parent, string name, Sprite icon)
    {
        Image body = UiFactory.CreateImage(parent, name, Color.white, 1000);
        body.shadow = HomeLook.TileShadow;
        Image glyph = Element.Picture(body.gameObject, "icon", icon);
        glyph.transform.Stretch(28, 28, 28, 28);
        return body.gameObject.AddComponent<Button>(b => b.targetGraphic = body);
    }

    // ---- the time view -----------------------------------------------------------------------------

    private static PanelSetTimeController BuildTimeView(GameObject group, DefaultStateController defaultState, EditContactController edit,
        Sprite avatar, CallScreen call)
    {
        var view = new GameObject("panelSetTime", group);
        view.transform.Stretch();

        Button back = RoundIcon(view, "buttonBack", UiIcons.Get(UiIcon.BackArrow, 128, HomeLook.Ink.ToSKColor()));
        back.transform.SetAnchored(new Vector2(0, 1), new Vector2(110, -CallLook.TabsY), new Vector2(120, 120));
        Button editButton = RoundIcon(view, "buttonEdit", CallSprites.Pencil(CallLook.DeepGreen));
        editButton.transform.SetAnchored(new Vector2(1, 1), new Vector2(-110, -CallLook.TabsY), new Vector2(120, 120));

        Image profile = UiFactory.CreateImage(view, "timeProfile", Color.white, 1000, avatar);
        profile.outlineWidth = 10;
        profile.outlineColor = Color.white;
        profile.shadow = HomeLook.TileShadow;
        profile.raycastTarget = false;
        profile.transform.AtTop(470, new Vector2(320, 320));

        var info = new GameObject("infoContact", view);
        info.transform.AtTop(735, new Vector2(940, 170));
        Label nameText = Element.Name(info, "nameText", 60, HomeLook.Ink, TextAnchor.MiddleCenter);
        nameText.wrap = false;
        // The name and number come from what was typed in the form, so markup is off here as well
        // and tags show as plain characters.
        nameText.richText = false;
        nameText.transform.StretchTop(0, 90);
        Label numberText = UiFactory.CreateLabel(info, "numberText", "", 42, HomeLook.SoftInk, TextAnchor.MiddleCenter);
        numberText.wrap = false;
        numberText.richText = false;
        numberText.overflow = TextOverflow.Ellipsis;
        numberText.transform.StretchTop(95, 70);

        (RectTransform callAfter, TimeGroupController timeGroup) = BuildDelayChooser(view, call);

        Button set = UiFactory.CreateButton(view, "set", "Set", CallLook.Green, Color.white, 52);
        set.transform.AtTop(1440, new Vector2(560, 150));
        set.GetComponent<Image>()!.shadow = HomeLook.TileShadow;
        set.onClick.AddListener(timeGroup.OnClickSet);
        // The Set button and the chooser need each other: the click handler above needs the
        // controller, and the controller gets the button back here.
        timeGroup.set = set;

        PanelSetTimeController time = view.AddComponent<PanelSetTimeController>(p =>
        {
            p.showDuration = CallLook.ShowDuration;
            p.hideDuration = CallLook.HideDuration;
            p.defaultState = defaultState;
            p.editContact = edit;
            p.profile = profile.transform;
            p.infoContact = info.transform;
            p.callAfter = callAfter;
            p.buttonSet = set.transform;
            p.buttonBack = back.transform;
            p.buttonEdit = editButton.transform;
            p.profileImg = profile;
            p.nameText = nameText;
            p.numberText = numberText;
        });
        // Closes another loop: the view's controller needed the chooser's block at creation, so
        // the chooser learns of the view afterwards.
        timeGroup.panelSetTime = time;
        back.onClick.AddListener(time.OnClickBack);
        editButton.onClick.AddListener(time.OnClickEdit);
        view.SetActive(false);
        return time;
    }

    /// <summary>
    /// Builds the card with the five delays and returns its transform, for the time view to use,
    /// along with the controller that handles the choice and holds the call screen's parts.
    /// </summary>
    private static (RectTransform Block, TimeGroupController Controller) BuildDelayChooser(GameObject view, CallScreen call)
    {
        Image card = UiFactory.CreateImage(view, "callAfter", HomeLook.Surface, 48);
        card.shadow = HomeLook.TileShadow;
        card.raycastTarget = false;
        card.transform.AtTop(1075, new Vector2(960, 440));
        GameObject c = card.gameObject;
        Label title = UiFactory.CreateLabel(c, "callAfterTitle", "Call me after", 40, HomeLook.SoftInk, TextAnchor.MiddleCenter, bold: true);
        title.transform.StretchTop(28, 60);
        Label timer = UiFactory.CreateLabel(c, "timer", "00:05", 110, HomeLook.Ink, TextAnchor.MiddleCenter, bold: true);
        timer.wrap = false;
        timer.transform.StretchTop(95, 140);

        // The names, captions, borders and buttons are parallel arrays, tied by index to the
        // controller's fields and click methods below. A new delay needs an entry in both lists, a
        // field, a handler and a new row spacing.
        string[] names = ["btn5s", "btn15s", "btn30s", "btn1m", "btn3m"];
        string[] captions = ["5s", "15s", "30s", "1m", "3m"];
        var borders = new GameObject[names.Length];
        var buttons = new Button[names.Length];
        for (int i = 0; i < names.Length; i++)
        {
            Image body = UiFactory.CreateImage(c, names[i], Color.Parse("#F3EEEA"), 1000);
            // Subtracting 2 centres five buttons: x is -352, -176, 0, 176 and 352. At 160 wide
            // they have 16 between them and reach 432 to either side, inside the card's 480.
            body.transform.SetAnchored(new Vector2(0.5f, 0), new Vector2((i - 2) * 176, 90), new Vector2(160, 108));
            Image border = UiFactory.CreateImage(body.gameObject, "border", CallLook.Chosen, 1000);
            border.outlineWidth = 6;
            border.outlineColor = CallLook.Green;
            border.raycastTarget = false;
            border.transform.Stretch();
            // Shows the border of the first choice, 5s, which matches the 00:05 the timer label
            // starts with. Change both together.
            border.gameObject.SetActive(i == 0);
            Label label = UiFactory.CreateLabel(body.gameObject, "label", captions[i], 40, HomeLook.Ink, TextAnchor.MiddleCenter, bold: true);
            label.wrap = false;
            label.transform.Stretch();
            borders[i] = border.gameObject;
            buttons[i] = body.gameObject.AddComponent<Button>(b => b.targetGraphic = body);
        }

        TimeGroupController controller = c.AddComponent<TimeGroupController>(t =>
        {
            t.boder5s = borders[0];
            t.boder15s = borders[1];
            t.boder30s = borders[2];
            t.boder1m = borders[3];
            t.boder3m = borders[4];
            t.timer = timer;
            // The call screen is on a canvas of its own, so this controller receives direct
            // references to the parts it needs.
            t.panelCall = call.Root;
            t.phoneName = call.Name;
            t.phoneNumber = call.Number;
            t.backImgae = call.Picture;
            t.callTheme = call.Theme;
        });
        buttons[0].onClick.AddListener(controller.OnClick5s);
        buttons[1].onClick.AddListener(controller.OnClick15s);
        buttons[2].onClick.AddListener(controller.OnClick30s);
        buttons[3].onClick.AddListener(controller.OnClick1m);
        buttons[4].onClick.AddListener(controller.OnClick3m);
        foreach (Button answer in call.EndButtons)
        {
            // The call screen's end buttons all run the same handler on this controller, so the
            // object that holds the call panel also receives their clicks.
            answer.onClick.AddListener(controller.OnClickCall);
        }
        return (card.transform, controller);
    }
}
