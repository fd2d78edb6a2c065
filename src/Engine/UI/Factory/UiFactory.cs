using System.Numerics;
using Engine.Core;
using Engine.Imaging;
using Engine.Text;
using SkiaSharp;


namespace Engine.UI;

/// <summary>
/// Builds ready-made elements and widgets with the app's look (bright, rounded, bold type). Every
/// part is an ordinary object with components, so callers restyle or move any of it afterwards.
/// Sizes are canvas units (reference pixels of a 1080 × 1920 canvas).
/// </summary>
public static class UiFactory
{
    public static readonly Color Ink = Color.Parse("#2B2B2B");
    public static readonly Color Accent = Color.Parse("#3D9BFF");
    public static readonly Color Track = Color.Parse("#E4E4E4");
    public static readonly Color Surface = Color.white;

    /// <summary>A top-level canvas covering the screen.</summary>
    public static Canvas CreateCanvas(string name, int sortingOrder = 0, bool modal = false, GameObject? parent = null)
    {
        var go = new GameObject(name, parent);
        return go.AddComponent<Canvas>(c =>
        {
            c.sortingOrder = sortingOrder;
            c.isModal = modal;
        });
    }

    /// <summary>An empty element (centred, 100 × 100 until placed).</summary>
    public static GameObject CreateElement(GameObject parent, string name) => new(name, parent);

    public static Image CreateImage(GameObject parent, string name, Color color, float cornerRadius = 0, Sprite? sprite = null)
    {
        var go = new GameObject(name, parent);
        return go.AddComponent<Image>(i =>
        {
            i.color = color;
            i.cornerRadius = cornerRadius;
            i.sprite = sprite;
        });
    }

    public static Label CreateLabel(GameObject parent, string name, string text, float fontSize = 40, Color? color = null,
        TextAnchor alignment = TextAnchor.MiddleCenter, bool bold = false)
    {
        var go = new GameObject(name, parent);
        return go.AddComponent<Label>(l =>
        {
            l.text = text;
            l.fontSize = fontSize;
            l.color = color ?? Ink;
            l.alignment = alignment;
            l.bold = bold;
            l.raycastTarget = false;
        });
    }

    /// <summary>A rounded button with a centred bold caption (child "Text").</summary>
    public static Button CreateButton(GameObject parent, string name, string text, Color? background = null, Color? textColor = null,
        float fontSize = 44, float cornerRadius = 1000)
    {
        Image bg = CreateImage(parent, name, background ?? Accent, cornerRadius);
        bg.transform.sizeDelta = new Vector2(420, 140);
        Label caption = CreateLabel(bg.gameObject, "Text", text, fontSize, textColor ?? Color.white, TextAnchor.MiddleCenter, bold: true);
        caption.transform.Stretch(24, 0, 24, 0);
        caption.overflow = TextOverflow.Ellipsis;
        caption.wrap = false;
        return bg.gameObject.AddComponent<Button>();
    }

    /// <summary>A pill-shaped on/off switch; its knob slides to the right when on (children "Background", "Fill", "Knob").</summary>
    public static SwitchToggle CreateSwitch(GameObject parent, string name, bool isOn = false)
    {
        var go = new GameObject(name, parent);
        go.transform.sizeDelta = new Vector2(180, 100);
        Image track = CreateImage(go, "Background", Track, 1000);
        track.transform.Stretch();
        Image fill = CreateImage(go, "Fill", Accent, 1000);
        fill.transform.Stretch();
        fill.raycastTarget = false;
        Image knob = CreateImage(go, "Knob", Color.white, 1000);
        knob.raycastTarget = false;
        knob.shadow = new ShadowStyle(new Color(0, 0, 0, 0.2f), new Vector2(0, 3), 6);
        knob.transform.SetAnchored(new Vector2(0, 0.5f), new Vector2(50, 0), new Vector2(84, 84));
        return go.AddComponent<SwitchToggle>(t =>
        {
            t.transition = Selectable.Transition.ColorTint;
            t.targetGraphic = track;
            t.graphic = fill;
            t.knob = knob.transform;
            t.SetIsOnWithoutNotify(isOn);
        });
    }

    /// <summary>A horizontal slider from 0 to 1: a rounded track, its fill and a round knob.</summary>
    public static Slider CreateSlider(GameObject parent, string name, float value = 0.5f)
    {
        const float height = 90, thickness = 24, knobSize = 64, inset = 30;
        var go = new GameObject(name, parent);
        go.transform.sizeDelta = new Vector2(600, height);
        // The whole height catches presses, so the thin track is easy to hit.
        go.AddComponent<Image>(i => i.color = Color.clear);
        Image track = CreateImage(go, "Background", Track, 1000);
        track.raycastTarget = false;
        track.transform.anchorMin = new Vector2(0, 0.5f);
        track.transform.anchorMax = new Vector2(1, 0.5f);
        track.transform.sizeDelta = new Vector2(0, thickness);
        var fillArea = new GameObject("Fill Area", go);
        fillArea.transform.anchorMin = new Vector2(0, 0.5f);
        fillArea.transform.anchorMax = new Vector2(1, 0.5f);
        fillArea.transform.sizeDelta = new Vector2(-2 * inset, thickness);
        Image fill = CreateImage(fillArea, "Fill", Accent, 1000);
        fill.raycastTarget = false;
        fill.transform.anchorMin = Vector2.Zero;
        fill.transform.anchorMax = new Vector2(0, 1);
        // From the track's left end to the knob's centre, whatever the value.
        fill.transform.offsetMin = new Vector2(-inset, 0);
        fill.transform.offsetMax = Vector2.Zero;
        var handleArea = new GameObject("Handle Slide Area", go);
        handleArea.transform.Stretch(inset, 0, inset, 0);
        Image knob = CreateImage(handleArea, "Handle", Color.white, 1000);
        knob.raycastTarget = false;
        knob.outlineWidth = 4;
        knob.outlineColor = Accent;
        knob.shadow = new ShadowStyle(new Color(0, 0, 0, 0.18f), new Vector2(0, 3), 8);
        knob.transform.anchorMin = Vector2.Zero;
        knob.transform.anchorMax = new Vector2(0, 1);
        knob.transform.sizeDelta = new Vector2(knobSize, knobSize - height);
        Slider slider = go.AddComponent<Slider>(s =>
        {
            s.targetGraphic = knob;
            s.transition = Selectable.Transition.ScaleAndTint;
            s.fillRect = fill.transform;
            s.handleRect = knob.transform;
        });
        slider.SetValueWithoutNotify(value);
        return slider;
    }

    /// <summary>A dropdown showing the chosen option with a chevron; the list opens over everything.</summary>
    public static Dropdown CreateDropdown(GameObject parent, string name, IEnumerable<string> options, float fontSize = 40)
    {
        Image bg = CreateImage(parent, name, Surface, 28);
        bg.outlineWidth = 3;
        bg.outlineColor = Track;
        bg.transform.sizeDelta = new Vector2(360, 110);
        Label caption = CreateLabel(bg.gameObject, "Label", "", fontSize, Ink, TextAnchor.MiddleLeft);
        caption.transform.Stretch(32, 0, 90, 0);
        caption.wrap = false;
        caption.overflow = TextOverflow.Ellipsis;
        Image arrow = CreateImage(bg.gameObject, "Arrow", Color.white, 0, Chevron(Ink));
        arrow.raycastTarget = false;
        arrow.preserveAspect = true;
        arrow.transform.SetAnchored(new Vector2(1, 0.5f), new Vector2(-50, 0), new Vector2(44, 44));
        return bg.gameObject.AddComponent<Dropdown>(d =>
        {
            d.captionText = caption;
            d.popupFontSize = fontSize;
            foreach (string o in options)
            {
                d.options.Add(new Dropdown.OptionData(o));
            }
        });
    }

    /// <summary>A single-line text field with a placeholder (children "Text Area/Text", "Text Area/Placeholder").</summary>
    public static InputField CreateInputField(GameObject parent, string name, string placeholder = "", float fontSize = 42)
    {
        Image bg = CreateImage(parent, name, Surface, 28);
        bg.outlineWidth = 3;
        bg.outlineColor = Track;
        bg.transform.sizeDelta = new Vector2(700, 120);
        var area = new GameObject("Text Area", bg.gameObject);
        area.transform.Stretch(32, 10, 32, 10);
        area.AddComponent<Mask>();
        Label hint = CreateLabel(area, "Placeholder", placeholder, fontSize, new Color(0.6f, 0.6f, 0.6f), TextAnchor.MiddleLeft);
        hint.transform.Stretch();
        hint.wrap = false;
        hint.richText = false;
        Label text = CreateLabel(area, "Text", "", fontSize, Ink, TextAnchor.MiddleLeft);
        text.transform.Stretch();
        return bg.gameObject.AddComponent<InputField>(f =>
        {
            f.textComponent = text;
            f.placeholder = hint;
        });
    }

    /// <summary>
    /// A vertical scroll list: this element is the viewport (with a mask), and "Content" below it is
    /// anchored to the top and grows with its children (through a fitter on the content's layout group).
    /// </summary>
    public static ScrollRect CreateScrollList(GameObject parent, string name, out GameObject content, float cornerRadius = 0)
    {
        var go = new GameObject(name, parent);
        go.AddComponent<Image>(i => i.color = Color.clear);
        go.AddComponent<Mask>(m => m.cornerRadius = cornerRadius);
        content = new GameObject("Content", go);
        RectTransform c = content.transform;
        c.anchorMin = new Vector2(0, 1);
        c.anchorMax = new Vector2(1, 1);
        c.pivot = new Vector2(0.5f, 1);
        c.sizeDelta = new Vector2(0, 0);
        c.anchoredPosition = Vector2.Zero;
        content.AddComponent<ContentSizeFitter>(f => f.verticalFit = ContentSizeFitter.FitMode.PreferredSize);
        RectTransform contentRect = c;
        return go.AddComponent<ScrollRect>(s =>
        {
            s.content = contentRect;
            s.vertical = true;
            s.horizontal = false;
        });
    }

    /// <summary>A downward chevron, drawn once per colour.</summary>
    public static Sprite Chevron(Color color) =>
        DrawnSprites.Shared.Get("ui-chevron-down-" + color.ToHex(), 64, 64, (canvas, r) =>
        {
            using var paint = new SKPaint
            {
                IsAntialias = true,
                Style = SKPaintStyle.Stroke,
                StrokeWidth = r.Width * 0.14f,
                StrokeCap = SKStrokeCap.Round,
                StrokeJoin = SKStrokeJoin.Round,
                Color = color.ToSKColor(),
            };
            using var path = new SKPathBuilder();
            path.MoveTo(r.Left + r.Width * 0.2f, r.Top + r.Height * 0.36f);
            path.LineTo(r.MidX, r.Top + r.Height * 0.66f);
            path.LineTo(r.Right - r.Width * 0.2f, r.Top + r.Height * 0.36f);
            using SKPath p = path.Snapshot();
            canvas.DrawPath(p, paint);
        });

    /// <summary>Draws a code-made icon into a sprite of the given pixel size.</summary>
    public static Sprite Icon(UiIcon icon, Color color, int size = 128) => UiIcons.Get(icon, size, color.ToSKColor());
}
