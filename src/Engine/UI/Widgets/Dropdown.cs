/*
 * Keeps a selected index into a list of options, mirrors that option in an optional caption, and
 * builds a temporary popup for choosing another. A click toggles between Show and Hide. Show
 * creates a separate canvas with a blocker, a panel and one button per option, and Hide destroys
 * it all. A picked item goes through the value setter, so user choices and code changes share the
 * clamping and notification in Set. The popup is rebuilt at each opening and does not follow later
 * edits to the options.
 */
using System.Numerics;
using Engine.Core;
using Engine.Imaging;
using Engine.Input;
using Engine.Text;

namespace Engine.UI;

/// <summary>
/// A choice among <see cref="options"/>. A click opens the list on a canvas above everything (and
/// modal: a tap outside closes it without a choice); picking an item sets <see cref="value"/>. Setting
/// <see cref="value"/> from code notifies <see cref="onValueChanged"/> when it changes;
/// <see cref="SetValueWithoutNotify"/> does not. After editing <see cref="options"/> in place, call
/// <see cref="RefreshShownValue"/>.
/// </summary>
public class Dropdown : Selectable, IPointerClickHandler
{
    /// <summary>Sort order of the list's canvas: above dialogs and overlays.</summary>
    public const int PopupSortingOrder = 30000;

    public sealed class OptionData
    {
        public OptionData()
        {
        }

        public OptionData(string text) => this.text = text;

        public OptionData(string text, Sprite? image)
        {
            this.text = text;
            this.image = image;
        }

        public string text { get; set; } = "";

        public Sprite? image { get; set; }
    }

    /// <summary>
    /// Kept in range by Set, but not when the options list is edited directly; RefreshShownValue
    /// then shows an empty caption for an index past the end.
    /// </summary>
    private int _value;
    private GameObject? _popup;

    public List<OptionData> options { get; set; } = new();

    public UIEvent<int> onValueChanged { get; } = new();

    public Label? captionText { get; set; }

    public Image? captionImage { get; set; }

    public int value
    {
        get => _value;
        set => Set(value, notify: true);
    }

    /// <summary>
    /// The popup's look and sizes are read while Show builds the list, so a change made while it is
    /// open appears at the next opening.
    /// </summary>
    public float popupFontSize { get; set; } = 40f;

    public float itemHeight { get; set; } = 110f;

    /// <summary>Items shown before the list scrolls.</summary>
    public int maxVisibleItems { get; set; } = 6;

    public Color popupColor { get; set; } = Color.white;

    public Color selectedItemColor { get; set; } = Color.Parse("#FACFCE");

    public Color itemTextColor { get; set; } = UiFactory.Ink;

    /// <summary>
    /// Checks that the object is alive, not just the reference, so a popup destroyed elsewhere
    /// counts as closed and can be opened again.
    /// </summary>
    public bool IsExpanded => GameObject.IsAlive(_popup);

    /// <summary>The list's canvas while it is open.</summary>
    public GameObject? popup => IsExpanded ? _popup : null;

    public void SetValueWithoutNotify(int input) => Set(input, notify: false);

    public void AddOptions(IEnumerable<string> texts)
    {
        foreach (string t in texts)
        {
            options.Add(new OptionData(t));
        }
        RefreshShownValue();
    }

    public void AddOptions(IEnumerable<OptionData> items)
    {
        options.AddRange(items);
        RefreshShownValue();
    }

    /// <summary>
    /// Resets the index directly, so onValueChanged does not run even if the value was not 0.
    /// </summary>
    public void ClearOptions()
    {
        options.Clear();
        _value = 0;
        RefreshShownValue();
    }

    /// <summary>Shows the current option in the caption.</summary>
    public void RefreshShownValue()
    {
        OptionData? o = _value >= 0 && _value < options.Count ? options[_value] : null;
        if (captionText != null && Component.IsAlive(captionText))
        {
            captionText.text = o?.text ?? "";
        }
        if (captionImage != null && Component.IsAlive(captionImage))
        {
            captionImage.sprite = o?.image;
            // Without a sprite the image is disabled instead of being drawn empty.
            captionImage.enabled = o?.image != null;
        }
    }

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (!IsInteractable() || eventData.button != PointerButton.Left)
        {
            return;
        }
        if (IsExpanded)
        {
            Hide();
        }
        else
        {
            Show();
        }
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        RefreshShownValue();
    }

    /// <summary>
    /// The list is on a canvas of its own, so it has to be closed explicitly when the dropdown goes
    /// away.
    /// </summary>
    protected override void OnDisable()
    {
        base.OnDisable();
        Hide();
    }

    protected override void OnDestroy() => Hide();

    private void Set(int input, bool notify)
    {
        // Out-of-range input is clamped: 9 with 4 options becomes 3. With no options the result is
        // 0, so fill the list before setting a value.
        int v = options.Count == 0 ? 0 : Math.Clamp(input, 0, options.Count - 1);
        if (v == _value)
        {
            return;
        }
        _value = v;
        // The field and caption are updated before listeners run, so a handler sees the new state.
        RefreshShownValue();
        if (notify)
        {
            onValueChanged.Invoke(v);
        }
    }

    /// <summary>Closes the list without a choice.</summary>
    public void Hide()
    {
        if (_popup != null)
        {
            GameObject.Destroy(_popup);
            _popup = null;
        }
    }

    /// <summary>Opens the list under the dropdown (above it when there is no room below).</summary>
    public void Show()
    {
        if (IsExpanded || !isActiveAndEnabled || options.Count == 0)
        {
            return;
        }
        Canvas? own = Canvas.RootOf(gameObject);
        Canvas canvas = UiFactory.CreateCanvas("Dropdown List", PopupSortingOrder, modal: true);
        if (own != null)
        {
            // Copies the scaling settings of the dropdown's own canvas so that sizes in the popup
            // match those around it.
            canvas.referenceResolution = own.referenceResolution;
            canvas.matchWidthOrHeight = own.matchWidthOrHeight;
        }
        _popup = canvas.gameObject;

        Image blocker = UiFactory.CreateImage(_popup, "Blocker", new Color(0, 0, 0, 0.08f));
        blocker.transform.Stretch();
        blocker.gameObject.AddComponent<PopupBlocker>(b => b.Owner = this);

        // Screen bounds are divided by the scale to get canvas units, which the panel's position
        // and size use.
        float scale = canvas.scaleFactor;
        Vector2 canvasSize = canvas.size;
        Rect bounds = UiSpace.ScreenBounds(transform);
        float x = bounds.xMin / scale;
        float top = bounds.yMax / scale + 8;
        float width = MathF.Max(bounds.width / scale, 240);
        // At least one row is shown, even if maxVisibleItems is 0 or less. At the default sizes,
        // 10 options show 6 rows: 6 * 110 + 24 = 684 high.
        int shown = Math.Min(options.Count, Math.Max(1, maxVisibleItems));
        const float pad = 12;
        float height = shown * itemHeight + 2 * pad;
        // Moves above only if the list fits there completely; otherwise it stays below and the
        // clamp pushes it back onto the canvas, possibly over the dropdown.
        if (top + height > canvasSize.Y && bounds.yMin / scale - 8 - height >= 0)
        {
            top = bounds.yMin / scale - 8 - height;
        }
        // The inner Max keeps the clamp's range valid when the list is larger than the canvas; it
        // then starts at 0.
        top = Math.Clamp(top, 0, MathF.Max(0, canvasSize.Y - height));
        x = Math.Clamp(x, 0, MathF.Max(0, canvasSize.X - width));

        Image panel = UiFactory.CreateImage(_popup, "Panel", popupColor, 28);
        panel.shadow = new ShadowStyle(new Color(0, 0, 0, 0.18f), new Vector2(0, 10), 28);
        panel.transform.pivot = new Vector2(0.5f, 0.5f);
        panel.transform.SetTopLeftRect(x, top, width, height);

        ScrollRect list = UiFactory.CreateScrollList(panel.gameObject, "List", out GameObject content, 20);
        list.transform.Stretch(0, pad, 0, pad);
        content.AddComponent<VerticalLayoutGroup>(v =>
        {
            // Rows keep the height BuildItem gives them, while their width fills the list.
            v.childControlHeight = false;
            v.childControlWidth = true;
            v.childForceExpandWidth = true;
        });
        for (int i = 0; i < options.Count; i++)
        {
            BuildItem(content, i);
        }
        if (options.Count > shown)
        {
            // Bring the current choice into view.
            float rows = options.Count - shown;
            // Position 1 is the top and 0 the bottom. With 10 options, 6 shown and index 5, the
            // fraction is (5 - 3 + 0.5) / 4 = 0.625, giving 0.375. The first and last choices
            // clamp to the two ends. The check above keeps rows from being 0.
            list.verticalNormalizedPosition = 1f - Math.Clamp((_value - shown / 2f + 0.5f) / rows, 0f, 1f);
        }
    }

    /// <summary>
    /// Builds one row: a background that is also the button, an optional icon and a label. The
    /// selected row gets its own colour and bold text.
    /// </summary>
    private void BuildItem(GameObject content, int index)
    {
        OptionData option = options[index];
        bool selected = index == _value;
        Image bg = UiFactory.CreateImage(content, "Item " + index, selected ? selectedItemColor : new Color(1, 1, 1, 0), 0);
        bg.transform.sizeDelta = new Vector2(0, itemHeight);
        float left = 36;
        if (option.image != null)
        {
            Image icon = UiFactory.CreateImage(bg.gameObject, "Image", Color.white, 0, option.image);
            icon.raycastTarget = false;
            icon.preserveAspect = true;
            icon.transform.SetAnchored(new Vector2(0, 0.5f), new Vector2(36 + itemHeight * 0.3f, 0), new Vector2(itemHeight * 0.6f, itemHeight * 0.6f));
            // Moves the label past the icon: at a row height of 110 the text starts at 36 + 77 =
            // 113.
            left += itemHeight * 0.7f;
        }
        Label label = UiFactory.CreateLabel(bg.gameObject, "Item Label", option.text, popupFontSize, itemTextColor, TextAnchor.MiddleLeft, bold: selected);
        label.transform.Stretch(left, 0, 36, 0);
        label.wrap = false;
        label.overflow = TextOverflow.Ellipsis;
        Button button = bg.gameObject.AddComponent<Button>(b => b.transition = Selectable.Transition.ColorTint);
        int chosen = index;
        button.onClick.AddListener(() =>
        {
            // Closes the list before setting the value, so listeners run with it already closed.
            // Picking the current option only closes it, because Set ignores an unchanged value.
            Hide();
            value = chosen;
        });
    }

    /// <summary>The dim layer behind the open list: a press on it closes the list.</summary>
    internal sealed class PopupBlocker : Component, IPointerDownHandler
    {
        public Dropdown? Owner { get; set; }

        /// <summary>
        /// Reacts to the press itself, without waiting for a release, and leaves the value alone.
        /// </summary>
        public void OnPointerDown(PointerEventData eventData) => Owner?.Hide();
    }
}
