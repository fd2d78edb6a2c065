/*
 * Builds the incoming-call canvas with both looks in one tree and returns it hidden. Build makes
 * the canvas, the press blocker and the two backdrops, then a shaking column that holds one screen
 * object per look, filled by BuildAndroid and BuildIos from the same text and button helpers. A
 * CallScreenTheme on the root receives the objects of both looks, which start with Android on and
 * iPhone off. No button is wired here: the four come back in EndButtons, and what a press does is
 * left to the receiver of the CallScreen.
 */
using System.Numerics;
using Engine.Core;
using Engine.Imaging;
using Engine.Text;
using Engine.Tweening;
using Engine.UI;
using Zonkbox.Core;
using Zonkbox.FakeCall;
using Zonkbox.Scenes.Home;
using Zonkbox.UI.Helpers;

namespace Zonkbox.Scenes.Call;

/// <summary>What the call screen's build hands to the delay chooser.</summary>
internal sealed class CallScreen
{
    public required GameObject Root { get; init; }
    /// <summary>
    /// Name, Number and Picture are the Android look's elements; Build hands their iPhone
    /// counterparts to Theme alone.
    /// </summary>
    public required Label Name { get; init; }
    public required Label Number { get; init; }
    public required Image Picture { get; init; }
    public required CallScreenTheme Theme { get; init; }
    /// <summary>
    /// Order: Android answer, Android decline, iPhone accept, iPhone decline. Both looks are
    /// covered, so a listener added to each entry works whichever look is showing.
    /// </summary>
    public required Button[] EndButtons { get; init; }
}

/// <summary>
/// The incoming-call screen over the whole app, in two looks of our own: an Android-style screen
/// (deep blue gradient, the caller's picture in a pulsing ring, round answer and decline buttons)
/// and an iPhone-style screen (dark, the name large at the top, decline and accept side by side).
/// Every button ends the call.
/// </summary>
internal static class CallScreenBuilder
{

    public static CallScreen Build(Sprite avatar)
    {
        // The call screen is its own modal canvas: while it shows nothing beneath takes a tap, and
        // hidden it takes none.
        Canvas canvas = UiFactory.CreateCanvas("panelCall", CanvasLayers.CallScreen, modal: true);
        canvas.referenceResolution = HomeLook.ReferenceResolution;
        canvas.gameObject.AddComponent<ScaleScreenController>().ScaleScreen();
        GameObject root = canvas.gameObject;
        // Catches every press while the call shows; the theme's colours fill the whole window.
        Image blocker = UiFactory.CreateImage(root, "callBlocker", Color.Parse("#101828"));
        blocker.transform.Stretch();
        Image androidBack = Backdrop(root, "androidBackground", "#1B2A6B", "#0E7C86");
        Image iosBack = Backdrop(root, "iosBackground", "#2E2B3A", "#6B6478");
        // Android is the starting look, so this backdrop and the ios object further down are both
        // switched off; turning off just one would mix the two looks.
        iosBack.gameObject.SetActive(false);

        // The screen itself stands in a phone-shaped column and shakes while a burst lasts.
        GameObject content = CentredColumn.Create(root, "callContent", HomeLook.ReferenceResolution.X);
        // The shaker sits on the column and not on the root, so the blocker and backdrops, which
        // are the root's own children, stay out of the shake and keep covering the window.
        content.AddComponent<CallShake>();

        var android = new GameObject("androidCall", content);
        android.transform.Stretch();
        (Label name, Label number, Image picture, Button answer, Button decline) = BuildAndroid(android, avatar);

        var ios = new GameObject("iosCall", content);
        ios.transform.Stretch();
        (Label iosName, Label iosNumber, Image iosPicture, Button accept, Button iosDecline) = BuildIos(ios, avatar);
        ios.SetActive(false);

        CallScreenTheme theme = root.AddComponent<CallScreenTheme>(t =>
        {
            t.android = android;
            t.ios = ios;
            t.androidBackground = androidBack.gameObject;
            t.iosBackground = iosBack.gameObject;
            t.phoneName = name;
            t.phoneNumber = number;
            t.backImgae = picture;
            t.iosName = iosName;
            t.iosNumber = iosNumber;
            t.iosPicture = iosPicture;
            t.defaultPicture = avatar;
        });
        // Hidden once the tree is complete; the receiver has to activate Root to show the call.
        root.SetActive(false);
        return new CallScreen
        {
            Root = root,
            Name = name,
            Number = number,
            Picture = picture,
            Theme = theme,
            EndButtons = [answer, decline, accept, iosDecline],
        };
    }

    /// <summary>
    /// Returns name, number, picture, answer, decline. The last two share a type, so swapping them
    /// would still compile and silently change the order of EndButtons; decline is created first
    /// but returned last.
    /// </summary>
    private static (Label, Label, Image, Button, Button) BuildAndroid(GameObject screen, Sprite avatar)
    {
        Label incoming = CallText(screen, "incomingCall", "Incoming call", 40, new Color(1, 1, 1, 0.8f), false);
        incoming.transform.AtTop(250, new Vector2(900, 60));
        Label name = CallText(screen, "phoneName", "", 84, Color.white, true);
        name.transform.AtTop(345, new Vector2(980, 110));
        Label number = CallText(screen, "phoneNumber", "", 46, new Color(1, 1, 1, 0.85f), false);
        number.transform.AtTop(440, new Vector2(980, 70));

        // Two soft rings breathe around the picture, as a ringing phone's screen does.
        for (int i = 0; i < 2; i++)
        {
            Image ring = Element.Disc(screen, "ring" + i, new Color(1, 1, 1, 0.10f));
            ring.transform.AtTop(800, new Vector2(560, 560));
            // Ring 0 grows to 1.12 times its size at once, ring 1 to 1.22 times after 0.3 seconds:
            // 560 becomes about 627 and 683, so they do not move as one. The loop has a single i
            // that the lambda captures, so these values hold only if AddComponent runs the lambda
            // before the next pass.
            ring.gameObject.AddComponent<PulseWhileActive>(p => { p.scale = 1.12f + 0.1f * i; p.delay = 0.3f * i; });
        }
        Image picture = UiFactory.CreateImage(screen, "backImgae", Color.white, 1000, avatar);
        picture.outlineWidth = 8;
        picture.outlineColor = new Color(1, 1, 1, 0.9f);
        picture.raycastTarget = false;
        // The same 800 as the rings keeps picture and rings concentric; at 440 against their 560,
        // about 60 units of resting ring show on each side.
        picture.transform.AtTop(800, new Vector2(440, 440));

        Button decline = RoundCallButton(screen, "btnDecline", CallLook.Red, CallSprites.HangUp(Color.white), "Decline", -260);
        Button answer = RoundCallButton(screen, "btnAnswer", CallLook.Green, UiIcons.Get(UiIcon.Phone, 160, Color.white.ToSKColor()), "Answer", 260);
        return (name, number, picture, answer, decline);
    }

    /// <summary>
    /// Same return order as BuildAndroid, with accept in the place of answer. The object names
    /// btnDecline and btnAnswer repeat those of the Android look and differ only by parent, so a
    /// search by name from the root would meet two of each.
    /// </summary>
    private static (Label, Label, Image, Button, Button) BuildIos(GameObject screen, Sprite avatar)
    {
        Image picture = UiFactory.CreateImage(screen, "iosPicture", Color.white, 1000, avatar);
        picture.raycastTarget = false;
        picture.transform.AtTop(330, new Vector2(220, 220));
        Label name = CallText(screen, "iosName", "", 92, Color.white, false);
        name.transform.AtTop(545, new Vector2(980, 120));
        Label number = CallText(screen, "iosNumber", "", 44, new Color(1, 1, 1, 0.75f), false);
        number.transform.AtTop(635, new Vector2(980, 64));
        Label incoming = CallText(screen, "iosIncoming", "incoming call", 40, new Color(1, 1, 1, 0.6f), false);
        incoming.transform.AtTop(700, new Vector2(900, 60));

        Button decline = RoundCallButton(screen, "btnDecline", CallLook.Red, CallSprites.HangUp(Color.white), "Decline", -300);
        Button accept = RoundCallButton(screen, "btnAnswer", CallLook.Green, UiIcons.Get(UiIcon.Phone, 160, Color.white.ToSKColor()), "Accept", 300);
        return (name, number, picture, accept, decline);
    }

    private static Image Backdrop(GameObject parent, string name, string top, string bottom)
    {
        Image back = UiFactory.CreateImage(parent, name, Color.white, sprite: GradientSprites.Vertical(Color.Parse(top), Color.Parse(bottom), 0f, 256));
        // Presses pass through the backdrop to the blocker.
        back.raycastTarget = false;
        back.transform.Stretch();
        return back;
    }

    private static Label CallText(GameObject parent, string name, string text, float size, Color color, bool bold)
    {
        Label label = UiFactory.CreateLabel(parent, name, text, size, color, TextAnchor.MiddleCenter, bold: bold);
        // A long name stays on one line and ends in "…", because a second line would run into the
        // label below. With rich text off, markup inside a name shows as plain characters.
        label.wrap = false;
        label.richText = false;
        label.overflow = TextOverflow.Ellipsis;
        return label;
    }

    /// <summary>
    /// x shifts button and caption together from the middle, negative to the left. The caption
    /// hangs on parent beside the button: centred at 190 and 60 high, its top is at 220, which is
    /// 15 units under the button's lower edge at 330 - 95 = 235.
    /// </summary>
    private static Button RoundCallButton(GameObject parent, string name, Color color, Sprite icon, string caption, float x)
    {
        Image body = UiFactory.CreateImage(parent, name, color, 1000);
        body.shadow = new ShadowStyle(new Color(0, 0, 0, 0.25f), new Vector2(0, 8), 24);
        body.transform.AtBottom(330, new Vector2(190, 190), x);
        Image glyph = Element.Picture(body.gameObject, "icon", icon);
        // An inset of 42 on each side leaves the icon 106 of the button's 190 units.
        glyph.transform.Stretch(42, 42, 42, 42);
        Label label = CallText(parent, name + "Label", caption, 38, Color.white, false);
        label.transform.AtBottom(190, new Vector2(300, 60), x);
        return body.gameObject.AddComponent<Button>(b => b.targetGraphic = body);
    }
}
