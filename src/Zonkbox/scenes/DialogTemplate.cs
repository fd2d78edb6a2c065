/*
 * Builds the app's dialog popup in code and registers it as a template under a fixed asset path.
 * Build lays out a modal canvas, a dimming layer and one card holder, then fills the holder with
 * five hidden variants and a shared close button. It hands these to a PopupController and wires
 * the buttons last, because their handlers live on that controller. The variant methods assemble
 * their cards from the helpers further down, and the rating stars are drawn with Skia rather than
 * loaded.
 */
using System.Numerics;
using Engine.Core;
using Engine.Imaging;
using Engine.Resources;
using Engine.Text;
using Engine.UI;
using Quorrel;
using SkiaSharp;
using Zonkbox.Core;
using Zonkbox.Scenes.Home;

namespace Zonkbox.Scenes;

/// <summary>
/// The dialog template "UIs/UICanvas": a modal canvas over a dimmed screen, holding one friendly card
/// per variant (privacy, connection, rate, update, message) and the common close button. Each copy
/// shows the one variant its controller is given.
/// </summary>
public static class DialogTemplate
{
    /// <summary>
    /// Shared by the holder, the variant cards, the title width and the DialogFit size, so that
    /// they stay in step.
    /// </summary>
    private const float CardWidth = 900;
    private static readonly Color Accent = Color.Parse("#FF6F7D");
    private static readonly Color AccentDeep = Color.Parse("#F25CD0");
    private static readonly Color Star = Color.Parse("#FFC53D");
    private static readonly Color StarDeep = Color.Parse("#FF8A3D");
    private static readonly Color StarOff = Color.Parse("#E9E1DC");

    /// <summary>Registers the template; a second call changes nothing.</summary>
    public static void Register()
    {
        if (!Assets.Exists(GameUtils.DIALOG_TEMPLATE_PATH))
        {
            Assets.Register(GameUtils.DIALOG_TEMPLATE_PATH, new Template("UICanvas", Build));
        }
    }

    /// <summary>
    /// Order matters here: the variants must exist before the controller receives them, and the
    /// controller before its methods can be bound to buttons.
    /// </summary>
    private static void Build(GameObject root)
    {
        Canvas canvas = SceneKit.AddCanvas(root, CanvasLayers.Dialogs);
        // TouchZoneKeyboard looks for this flag: while an active modal canvas is sorted above the
        // play panel, Space and Enter do not start a press.
        canvas.isModal = true;
        root.AddComponent<FadeGroup>();

        // The dim layer is a sibling of Popup with its own FadeGroup, so it can fade without
        // changing the card's opacity.
        GameObject dim = SceneKit.Stretched(root, "dim");
        dim.AddComponent<Image>(i => i.color = new Color(0.13f, 0.08f, 0.10f, 0.55f));
        FadeGroup dimmer = dim.AddComponent<FadeGroup>();

        GameObject popup = SceneKit.Stretched(root, "Popup");
        // Two nested elements of equal size: DialogFit sits on the outer one, while the controller
        // is given the inner one as its card.
        GameObject fit = SceneKit.Element(popup, "fit", new Vector2(0.5f, 0.5f), new Vector2(CardWidth, 1000));
        GameObject card = SceneKit.Element(fit, "card", new Vector2(0.5f, 0.5f), new Vector2(CardWidth, 1000));

        // The positions in this list are used by the Bind calls below, so a variant inserted or
        // moved here means changing those indices too.
        var pops = new List<MirvPopup>
        {
            Privacy(card),
            Connection(card),
            Rate(card),
            Update(card),
            Message(card),
        };
        // Belongs to the holder, not to a variant, so hiding a variant does not hide it and one
        // button serves them all.
        GameObject close = CloseButton(card);

        PopupController controller = popup.AddComponent<PopupController>(p =>
        {
            p.m_Pops = pops;
            p.m_ButtonClose = close;
            p.dimmer = dimmer;
            p.card = card.transform;
            p.showDuration = HomeLook.ShowDuration;
            p.hideDuration = HomeLook.HideDuration;
        });
        // Repeats the 900 by 1000 size given to fit and card above. The tallest variant is 980, so
        // a taller one means raising all three.
        fit.AddComponent<DialogFit>(f => f.cardSize = new Vector2(CardWidth, 1000));
        close.GetComponent<Button>()!.onClick.AddListener(controller.OnClose);
        // Index 2, the rating card, is missing here because Rate connects its own button to the
        // RateController it creates.
        Bind(pops[0], "btnAgree", controller.OnClosePrivacy);
        Bind(pops[1], "btnRetry", controller.CheckInternetConnection);
        Bind(pops[3], "btnUpdate", controller.UpdateClick);
        // OK does the same as the close button.
        Bind(pops[4], "btnOk", controller.OnClose);
    }

    // ---- the variants ----------------------------------------------------------------------------

    private static MirvPopup Privacy(GameObject card)
    {
        GameObject v = Card(card, PopupController.PopupType.PRIVACY, 980, "🛡️", Color.Parse("#BAE1FF"), "Before you prank");
        // Starts empty; the label is handed to LinkToURL below, with rich text and raycasts
        // switched on.
        Label consent = UiFactory.CreateLabel(v, "privacyText", "", 42, HomeLook.Ink, TextAnchor.UpperCenter);
        consent.transform.StretchTop(420, 330, 70, 70);
        consent.wrap = true;
        consent.richText = true;
        consent.lineSpacing = 1.15f;
        consent.raycastTarget = true;
        consent.gameObject.AddComponent<LinkToURL>(l => l.privacyText = consent);
        // Text runs from 420 to 750 below the card's top and the button from 780 to 930, which
        // leaves 50 of the 980 height. The other variants keep the same 50 under their button.
        Action(v, "btnAgree", "I agree", 780);
        // The only variant marked as not closeable; its way out is the agree button, bound to
        // OnClosePrivacy.
        return Variant(v, PopupController.PopupType.PRIVACY, closeable: false);
    }

    private static MirvPopup Connection(GameObject card)
    {
        GameObject v = Card(card, PopupController.PopupType.CONNECTION_REQUIRED, 900, "📡", Color.Parse("#FFDFBA"), "No internet");
        Body(v, "Zonkbox can't reach the internet. Check your connection and tap Retry. Your sounds still work offline!", 420, 250);
        Action(v, "btnRetry", "Retry", 700);
        return Variant(v, PopupController.PopupType.CONNECTION_REQUIRED, closeable: true);
    }

    private static MirvPopup Rate(GameObject card)
    {
        GameObject v = Card(card, PopupController.PopupType.RATE, 900, "😍", Color.Parse("#FFBAF2"), "Enjoying Zonkbox?");
        Body(v, "Tap the stars to rate us!", 410, 70);
        // Five cells of 150 make the row 750 wide. Its centre lies 590 down, so it fills 515 to
        // 665, between the text ending at 480 and the button starting at 700.
        GameObject row = SceneKit.Element(v, "stars", new Vector2(0.5f, 1), new Vector2(5 * 150, 150), new Vector2(0, -590));
        var items = new List<RateItemHandler>();
        for (int i = 0; i < 5; i++)
        {
            // Measured from the row's left edge to the cell's centre: 75, 225, 375, 525 and 675.
            GameObject star = SceneKit.Element(row, "Star " + i, new Vector2(0, 0.5f), new Vector2(150, 150), new Vector2(75 + 150 * i, 0));
            star.AddComponent<Image>(img => img.color = new Color(1, 1, 1, 0)); // the tap area
            Image off = Picture(star, "off", StarSprite(false));
            Image on = Picture(star, "on", StarSprite(true));
            // Both pictures fill the same cell, so the lit one starts hidden and the star reads as
            // unlit.
            on.gameObject.SetActive(false);
            RateItemHandler handler = star.AddComponent<RateItemHandler>(h =>
            {
                h.m_EnableSprite = on.gameObject;
                h.m_DisableSprite = off.gameObject;
            });
            star.AddComponent<Button>().onClick.AddListener(handler.OnClick);
            // Added from left to right, so the list index matches the star's place in the row.
            items.Add(handler);
        }
        RateController rate = v.AddComponent<RateController>(r => r.m_RateItems = items);
        Action(v, "btnSubmit", "Submit", 700).onClick.AddListener(rate.Rate);
        return Variant(v, PopupController.PopupType.RATE, closeable: true);
    }

    private static MirvPopup Update(GameObject card)
    {
        GameObject v = Card(card, PopupController.PopupType.UPDATE, 900, "🚀", Color.Parse("#BAFFC9"), "New version!");
        Body(v, "A fresh version of Zonkbox is out with new sounds and fixes. Update now to keep the laughs going!", 420, 250);
        Action(v, "btnUpdate", "Update", 700);
        return Variant(v, PopupController.PopupType.UPDATE, closeable: true);
    }

    private static MirvPopup Message(GameObject card)
    {
        GameObject v = Card(card, PopupController.PopupType.SIMPLE, 800, "💌", Color.Parse("#FFFFBA"), "Thank you!");
        Body(v, "Thanks for your feedback! We'll keep making Zonkbox funnier.", 420, 170);
        Action(v, "btnOk", "OK", 600);
        return Variant(v, PopupController.PopupType.SIMPLE, closeable: true);
    }

    // ---- pieces ----------------------------------------------------------------------------------

    /// <summary>A white card of <paramref name="height"/> with a round badge over its top edge and a title.</summary>
    private static GameObject Card(GameObject holder, PopupController.PopupType type, float height, string badge, Color badgeColor, string title)
    {
        // The object is named after the enum value, such as "RATE", so renaming a value renames
        // its card.
        Image body = UiFactory.CreateImage(holder, type.ToString(), Color.white, 56);
        body.transform.sizeDelta = new Vector2(CardWidth, height);
        body.shadow = new ShadowStyle(new Color(0, 0, 0, 0.22f), new Vector2(0, 14), 36);
        body.raycastTarget = true;
        GameObject v = body.gameObject;

        GameObject disc = SceneKit.Element(v, "badge", new Vector2(0.5f, 1), new Vector2(220, 220), new Vector2(0, -150));
        disc.AddComponent<Image>(i =>
        {
            i.color = badgeColor;
            // Half of the 220 size, which makes the square a circle.
            i.cornerRadius = 110;
            i.raycastTarget = false;
        });
        SceneKit.AddLabel(SceneKit.Stretched(disc, "icon"), badge, 110, Color.white);
        // Sits 290 to 390 below the top edge, just above the body text that starts at 410 or 420.
        // A title wider than 780 is cut with an ellipsis.
        SceneKit.AddLabel(SceneKit.Element(v, "title", new Vector2(0.5f, 1), new Vector2(CardWidth - 120, 100), new Vector2(0, -340)),
            title, 64, HomeLook.Ink, bold: true).overflow = TextOverflow.Ellipsis;
        return v;
    }

    private static void Body(GameObject v, string text, float top, float height)
    {
        Label label = UiFactory.CreateLabel(v, "message", text, 42, HomeLook.SoftInk, TextAnchor.UpperCenter);
        label.transform.StretchTop(top, height, 80, 80);
        label.wrap = true;
        label.lineSpacing = 1.15f;
    }

    /// <summary>The card's main button, a bright pill near its bottom.</summary>
    private static Button Action(GameObject v, string name, string text, float top)
    {
        Button button = UiFactory.CreateButton(v, name, text, Accent, Color.white, 52);
        Image bg = button.GetComponent<Image>()!;
        bg.gradientColor = AccentDeep;
        bg.shadow = new ShadowStyle(new Color(0.95f, 0.36f, 0.5f, 0.35f), new Vector2(0, 10), 22);
        // top is the distance from the card's top to the button's top edge; adding 75, half the
        // height of 150, gives the centre. A top of 700 puts it at -775.
        button.transform.SetAnchored(new Vector2(0.5f, 1), new Vector2(0, -top - 75), new Vector2(560, 150));
        return button;
    }

    private static MirvPopup Variant(GameObject v, PopupController.PopupType type, bool closeable)
    {
        // Every variant starts hidden, so a new copy shows none of them until one is activated.
        v.SetActive(false);
        return v.AddComponent<MirvPopup>(p =>
        {
            p.type = type;
            p.isCloseable = closeable;
        });
    }

    /// <summary>
    /// The name must match the one passed to the Action method; a wrong name fails with a null
    /// reference as soon as the template is built. In the parameter list, Action is the delegate
    /// type, not the button-building method of this class.
    /// </summary>
    private static void Bind(MirvPopup pop, string button, Action action) =>
        pop.gameObject.FindInChildren(button)!.GetComponent<Button>()!.onClick.AddListener(action);

    private static GameObject CloseButton(GameObject card)
    {
        // No position is set here; the controller gets the object through m_ButtonClose.
        Image bg = UiFactory.CreateImage(card, "m_ButtonClose", Color.Parse("#F4ECE8"), 1000);
        bg.transform.sizeDelta = new Vector2(110, 110);
        SceneKit.AddLabel(SceneKit.Stretched(bg.gameObject, "x"), "✕", 54, HomeLook.SoftInk, bold: true);
        bg.gameObject.AddComponent<Button>();
        return bg.gameObject;
    }

    private static Image Picture(GameObject parent, string name, Sprite sprite)
    {
        Image image = UiFactory.CreateImage(parent, name, Color.white, 0, sprite);
        // An inset of 8 on each side leaves 134 of the 150 cell for the star.
        image.transform.Stretch(8, 8, 8, 8);
        image.preserveAspect = true;
        // Lets a tap pass to the transparent image on the star itself, which carries the Button.
        image.raycastTarget = false;
        return image;
    }

    /// <summary>A rounded five-pointed star: lit in warm gold, unlit in a soft grey.</summary>
    private static Sprite StarSprite(bool lit) =>
        DrawnSprites.Shared.Get(lit ? "dialog-star-on" : "dialog-star-off", 192, 192, (c, r) =>
        {
            using SKPath path = StarPath(r.MidX, r.MidY + 6, 84, 38);
            // Unlit stars have no shader, so the paint falls back to its plain StarOff colour;
            // when lit, the gradient replaces that colour.
            using var shader = lit
                ? SKShader.CreateLinearGradient(new SKPoint(0, r.Top), new SKPoint(0, r.Bottom), [Star.ToSKColor(), StarDeep.ToSKColor()], SKShaderTileMode.Clamp)
                : null;
            // Rounds the sharp tips and notches that StarPath produces.
            using var round = SKPathEffect.CreateCorner(10);
            using var paint = new SKPaint { IsAntialias = true, Color = StarOff.ToSKColor(), Shader = shader, PathEffect = round };
            c.DrawPath(path, paint);
            if (lit)
            {
                using var shine = new SKPaint { IsAntialias = true, Color = new SKColor(255, 255, 255, 90), PathEffect = round };
                // A small translucent highlight, up and to the left of the centre.
                c.DrawCircle(r.MidX - 22, r.MidY - 12, 14, shine);
            }
        });

    /// <summary>
    /// The star reaches 84 above its centre but only about 68 below, since the lower tips sit at 84
    /// * cos 36°. The caller's shift of 6 down evens this out: in a 192 high picture it spans
    /// roughly 18 to 170.
    /// </summary>
    private static SKPath StarPath(float cx, float cy, float outer, float inner)
    {
        using var path = new SKPathBuilder();
        for (int i = 0; i < 10; i++)
        {
            float radius = i % 2 == 0 ? outer : inner;
            // Steps of 36 degrees starting at -90, which points up because y grows downwards.
            // Point 0 is the top tip at (cx, cy - outer), and point 1 is a notch at -54 degrees on
            // the inner radius.
            float angle = MathF.PI / 5 * i - MathF.PI / 2;
            var p = new SKPoint(cx + radius * MathF.Cos(angle), cy + radius * MathF.Sin(angle));
            if (i == 0) path.MoveTo(p);
            else path.LineTo(p);
        }
        path.Close();
        // The returned path outlives the builder disposed here, and the caller has to dispose it.
        return path.Snapshot();
    }
}
