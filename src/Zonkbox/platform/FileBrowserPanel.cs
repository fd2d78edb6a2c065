/*
 * Runs one visit to the file browser, from building its widgets to handing the caller a single
 * answer. Open stores the mode and callbacks, builds the card, points the model at a folder and
 * fills the list with ShowListing; taps then either open another folder through the model or
 * select a file. Pictures are decoded on worker threads and come back through MainThread.Post,
 * where a listing number or the selected path tells whether they are still wanted. Choosing,
 * saving and cancelling end in Answer, destruction by other means in OnDestroy, and the shared
 * _answered flag keeps the callback from running twice.
 */
using Engine.Storage;
using System.Numerics;
using Engine.Core;
using Engine.Imaging;
using Engine.Logging;
using Engine.Routines;
using Engine.Text;
using Engine.UI;
using SkiaSharp;

namespace Zonkbox.Platform;

/// <summary>
/// The file browser the picker opens over everything: a card with the current folder, going up,
/// the Home and Pictures starting points, the folder's entries with thumbnails of pictures, a
/// preview of the chosen file, and Cancel. In save mode it lists folders and takes a file name.
/// </summary>
public sealed class FileBrowserPanel : Component
{
    /// <summary>
    /// Fixed when the panel opens: it decides which widgets Build creates, whether the model lists
    /// files, and which of the two callbacks gets the answer.
    /// </summary>
    public enum Mode
    {
        Pick,
        Save,
    }

    /// <summary>Above dialogs and the call screen: the browser is the thing the user is busy with.</summary>
    public const int SORTING_ORDER = 26000;

    /// <summary>
    /// Longest side, in pixels, asked of the decoder for a row's icon and for the large preview; it
    /// bounds the memory each decoded picture takes.
    /// </summary>
    private const int ThumbnailSide = 128;
    private const int PreviewSide = 480;

    private static readonly Color Dim = new(0.1f, 0.08f, 0.12f, 0.55f);
    private static readonly Color Card = Color.Parse("#FFF8F2");
    private static readonly Color Ink = Color.Parse("#2B2B2B");
    private static readonly Color SoftInk = Color.Parse("#8A7F7A");
    private static readonly Color Accent = Color.Parse("#3D9BFF");
    private static readonly Color Folder = Color.Parse("#FFA94D");
    private static readonly Color Selected = Color.Parse("#BAE1FF");

    private FileBrowserModel _model = null!;
    private Mode _mode;
    private string? _exportSource;
    private Action<string?> _picked = _ => { };
    private Action<bool> _saved = _ => { };
    /// <summary>
    /// Set before the callback runs, by Answer or OnDestroy, whichever comes first; the other then
    /// does nothing.
    /// </summary>
    private bool _answered;
    /// <summary>
    /// Full path of the highlighted file, null when none is. Preview callbacks compare against it
    /// to find out whether their picture is still the chosen one.
    /// </summary>
    private string? _selection;
    /// <summary>
    /// Goes up with each ShowListing; a thumbnail callback holding an older number belongs to rows
    /// that are gone.
    /// </summary>
    private int _listing;

    private Label _folderLabel = null!;
    private Label _message = null!;
    private GameObject _list = null!;
    private ScrollRect _scroll = null!;
    /// <summary>
    /// The preview image and its name label are created in Pick mode only and stay null in Save
    /// mode, so code touching them must check the mode first.
    /// </summary>
    private Image _preview = null!;
    private Label _previewName = null!;
    private Button _confirm = null!;
    private Button _up = null!;
    /// <summary>
    /// Created in Save mode only; null while picking.
    /// </summary>
    private InputField? _fileName;

    /// <summary>
    /// Creates the panel on its own modal canvas. The order matters: Build reads the mode and the
    /// export source, so the fields are set while the component is being added, and ShowListing
    /// needs both the widgets from Build and a model that has tried to open a folder.
    /// </summary>
    internal static FileBrowserPanel Open(Mode mode, string[] extensions, string folder, string? exportSource,
        Action<string?> picked, Action<bool> saved)
    {
        Canvas canvas = UiFactory.CreateCanvas("filePicker", SORTING_ORDER, modal: true);
        canvas.referenceResolution = new Vector2(ColumnWidth, ColumnHeight);
        canvas.matchWidthOrHeight = MatchFor(canvas);
        FileBrowserPanel panel = canvas.gameObject.AddComponent<FileBrowserPanel>(p =>
        {
            p._mode = mode;
            p._model = new FileBrowserModel(extensions, foldersOnly: mode == Mode.Save);
            p._exportSource = exportSource;
            p._picked = picked;
            p._saved = saved;
        });
        panel.Build();
        // An unreadable start folder falls back to the home folder, and a successful second Open
        // replaces the first one's problem text. If both fail, the model has no folder and
        // ShowListing shows the problem over an empty list.
        if (!panel._model.Open(folder))
        {
            panel._model.Open(FileBrowserModel.HomeFolder);
        }
        panel.ShowListing();
        return panel;
    }

    /// <summary>The folder shown, for tests and scripts.</summary>
    public string? CurrentFolder => _model.Folder;

    private const float ColumnWidth = 1080f;
    private const float ColumnHeight = 1920f;

    /// <summary>
    /// Value of Redraw.Version when the canvas was last fitted to the window; the match is worked
    /// out again only after that version moves.
    /// </summary>
    private long _fittedAtVersion = -1;

    // A tall window keeps the card's full width, a wide one its full height; in between it stays a phone-shaped column.
    private static float MatchFor(Canvas canvas)
    {
        Vector2 screen = UiSystem.Current.ScreenSize;
        if (!(screen.X > 0) || !(screen.Y > 0))
        {
            // Written as a negated comparison so that NaN is caught along with zero and negative
            // sizes, before the division below.
            return 0.5f;
        }
        // The reference ratio is 1920 / 1080, about 1.78. A 1080 x 2400 window has 2.22 and gets 0
        // (match width), a 1920 x 1080 one has 0.56 and gets 1 (match height); only the exact
        // ratio gets 0.5.
        float q = screen.Y / screen.X;
        const float reference = ColumnHeight / ColumnWidth;
        return q > reference ? 0f : q < reference ? 1f : 0.5f;
    }

    /// <summary>
    /// True from a change of the redraw version until Update has recorded it, using the same
    /// comparison as Update's early return.
    /// </summary>
    protected override bool HasPendingWork => _fittedAtVersion != Redraw.Version;

    protected override void Update()
    {
        if (_fittedAtVersion == Redraw.Version)
        {
            return;
        }
        _fittedAtVersion = Redraw.Version;
        // Assigned only when different. Should the assignment itself move the redraw version, the
        // next pass finds an equal match and writes nothing, so the fitting settles.
        if (GetComponent<Canvas>() is { } canvas && MatchFor(canvas) is var match && canvas.matchWidthOrHeight != match)
        {
            canvas.matchWidthOrHeight = match;
        }
    }

    /// <summary>
    /// Creates the widgets once, with empty texts and no rows; ShowListing fills in what depends on
    /// the folder. Positions are in the canvas's 1080 x 1920 reference units.
    /// </summary>
    private void Build()
    {
        Image dim = UiFactory.CreateImage(gameObject, "pickerDim", Dim);
        dim.transform.Stretch();
        // One phone-shaped column in the middle, whatever the window's shape.
        var root = new GameObject("pickerColumn", gameObject);
        RectTransform column = root.transform;
        // Both horizontal anchors sit at the middle, so the width is the fixed 1080 of sizeDelta;
        // the vertical anchors span 0 to 1, so the column follows the window's height.
        column.anchorMin = new Vector2(0.5f, 0);
        column.anchorMax = new Vector2(0.5f, 1);
        column.sizeDelta = new Vector2(ColumnWidth, 0);
        column.anchoredPosition = Vector2.Zero;

        Image card = UiFactory.CreateImage(root, "pickerCard", Card, 56);
        card.shadow = new ShadowStyle(new Color(0, 0, 0, 0.25f), new Vector2(0, 10), 30);
        card.transform.Stretch(30, 110, 30, 50);
        GameObject c = card.gameObject;

        Label title = UiFactory.CreateLabel(c, "pickerTitle", _mode == Mode.Pick ? "Choose a picture" : "Save a copy", 54, Ink, bold: true);
        title.transform.StretchTop(36, 90, 200, 200);

        _up = RoundButton(c, "pickerUp", UiFactory.Icon(UiIcon.BackArrow, Ink));
        _up.transform.SetAnchored(new Vector2(0, 1), new Vector2(100, -80), new Vector2(110, 110));
        _up.onClick.AddListener(GoUp);

        Button cancel = UiFactory.CreateButton(c, "pickerCancel", "Cancel", Color.Parse("#FFB3BA"), Color.Parse("#8A1F2B"), 38);
        cancel.transform.SetAnchored(new Vector2(1, 1), new Vector2(-130, -80), new Vector2(210, 100));
        cancel.onClick.AddListener(Cancel);

        Button home = UiFactory.CreateButton(c, "pickerHome", "Home", Color.Parse("#FFDFBA"), Ink, 36);
        home.transform.SetAnchored(new Vector2(0, 1), new Vector2(150, -200), new Vector2(240, 88));
        home.onClick.AddListener(() => OpenFolder(FileBrowserModel.HomeFolder));
        Button pictures = UiFactory.CreateButton(c, "pickerPictures", "Pictures", Color.Parse("#BAFFC9"), Ink, 36);
        pictures.transform.SetAnchored(new Vector2(0, 1), new Vector2(420, -200), new Vector2(260, 88));
        pictures.onClick.AddListener(() => OpenFolder(FileBrowserModel.PicturesFolder));

        _folderLabel = UiFactory.CreateLabel(c, "pickerFolder", "", 30, SoftInk, TextAnchor.MiddleLeft);
        _folderLabel.transform.StretchTop(262, 56, 50, 50);
        _folderLabel.wrap = false;
        _folderLabel.overflow = TextOverflow.Ellipsis;

        // Room kept below the list: 560 for the preview, its name and the button in Pick mode, 330
        // for the file name row in Save mode. The message hangs 50 below the list's edge, at 510
        // or 280, so a change here moves both.
        float bottom = _mode == Mode.Pick ? 560 : 330;
        _scroll = UiFactory.CreateScrollList(c, "pickerList", out _list, cornerRadius: 32);
        _scroll.transform.Stretch(30, 330, 30, bottom);
        _scroll.movementType = ScrollRect.MovementType.Clamped;
        _list.AddComponent<VerticalLayoutGroup>(v =>
        {
            v.spacing = 14;
            v.padding = new RectOffset(10, 10, 10, 10);
            v.childControlWidth = true;
            v.childControlHeight = false;
            v.childForceExpandWidth = true;
            v.childForceExpandHeight = false;
        });

        _message = UiFactory.CreateLabel(c, "pickerMessage", "", 32, Color.Parse("#C0392B"), TextAnchor.MiddleCenter);
        _message.wrap = true;
        _message.maxLines = 2;
        _message.transform.SetAnchored(new Vector2(0.5f, 0), new Vector2(0, bottom - 50), new Vector2(960, 90));

        if (_mode == Mode.Pick)
        {
            _preview = UiFactory.CreateImage(c, "pickerPreview", Color.white, 28);
            _preview.preserveAspect = true;
            _preview.raycastTarget = false;
            _preview.transform.SetAnchored(new Vector2(0, 0), new Vector2(210, 260), new Vector2(330, 330));
            _preview.gameObject.SetActive(false);
            _previewName = UiFactory.CreateLabel(c, "pickerPreviewName", "Tap a picture to see it here", 34, SoftInk, TextAnchor.MiddleLeft);
            _previewName.wrap = true;
            _previewName.maxLines = 3;
            _previewName.overflow = TextOverflow.Ellipsis;
            _previewName.transform.SetAnchored(new Vector2(0, 0), new Vector2(700, 330), new Vector2(560, 170));
            _confirm = UiFactory.CreateButton(c, "pickerChoose", "Use this picture", Accent, Color.white, 40);
            _confirm.transform.SetAnchored(new Vector2(0, 0), new Vector2(700, 170), new Vector2(520, 130));
            _confirm.onClick.AddListener(Choose);
            // Nothing is selected yet; Tapped enables the button and each new listing disables it
            // again.
            _confirm.interactable = false;
        }
        else
        {
            _fileName = UiFactory.CreateInputField(c, "pickerFileName", "File name", 40);
            _fileName.transform.SetAnchored(new Vector2(0.5f, 0), new Vector2(-140, 190), new Vector2(660, 120));
            // Suggests the source's own file name. Without a source the field starts empty and
            // SaveHere returns without doing anything.
            _fileName.text = Path.GetFileName(_exportSource ?? "");
            // Shares the field with the Pick button but stays enabled, since a folder is all that
            // saving needs and ShowListing disables the button only in Pick mode.
            _confirm = UiFactory.CreateButton(c, "pickerSave", "Save here", Accent, Color.white, 40);
            _confirm.transform.SetAnchored(new Vector2(0.5f, 0), new Vector2(360, 190), new Vector2(300, 120));
            _confirm.onClick.AddListener(SaveHere);
        }
    }

    private static Button RoundButton(GameObject parent, string name, Sprite icon)
    {
        Image bg = UiFactory.CreateImage(parent, name, Color.white, 1000);
        bg.shadow = ShadowStyle.Soft;
        Image glyph = UiFactory.CreateImage(bg.gameObject, "icon", Color.white, 0, icon);
        glyph.preserveAspect = true;
        // Lets taps on the glyph reach the background image, which carries the Button.
        glyph.raycastTarget = false;
        glyph.transform.Stretch(26, 26, 26, 26);
        return bg.gameObject.AddComponent<Button>(b => b.targetGraphic = bg);
    }

    /// <summary>
    /// A failed Open leaves the model's folder and entries as they were, so the rows on screen
    /// still match it and only the message changes.
    /// </summary>
    private void OpenFolder(string folder)
    {
        if (_model.Open(folder))
        {
            ShowListing();
        }
        else
        {
            _message.text = _model.Problem ?? "";
        }
    }

    private void GoUp()
    {
        if (_model.CanGoUp)
        {
            // Goes through OpenFolder instead of the model's own GoUp, so that the rows are
            // rebuilt on success and the reason is shown on failure.
            OpenFolder(Path.GetDirectoryName(_model.Folder!)!);
        }
    }

    /// <summary>
    /// Rebuilds the rows from the model's current entries and clears the selection; call it after
    /// each successful Open of the model.
    /// </summary>
    private void ShowListing()
    {
        // Raised before the old rows go, so thumbnails still being decoded for them are dropped
        // when they arrive.
        _listing++;
        // Runs backwards so the indices still to visit stay valid even if a destroyed row leaves
        // the list at once.
        for (int i = _list.childCount - 1; i >= 0; i--)
        {
            GameObject.Destroy(_list.GetChild(i));
        }
        _folderLabel.text = _model.Folder ?? "";
        // The model's problem text comes first; after a successful Open that is the note about a
        // listing cut short. The hint for an empty folder shows only when there is no such text.
        _message.text = _model.Problem ?? (_model.Entries.Count == 0
            ? (_mode == Mode.Pick ? "No PNG or JPEG pictures here. Open a folder or go up." : "No folders here; you can save here.")
            : "");
        _up.interactable = _model.CanGoUp;
        _selection = null;
        if (_mode == Mode.Pick)
        {
            _confirm.interactable = false;
            _preview.gameObject.SetActive(false);
            _previewName.text = "Tap a picture to see it here";
        }
        // A copy for the callbacks: a lambda reading _listing directly would see the newest number
        // and take every late thumbnail as current.
        int listing = _listing;
        for (int i = 0; i < _model.Entries.Count; i++)
        {
            FileBrowserEntry entry = _model.Entries[i];
            Image row = Row(i, entry);
            if (!entry.IsFolder)
            {
                // Finds the image by the name Row gives it; renaming it there makes this lookup
                // fail.
                Image thumb = row.transform.Find("icon")!.gameObject.GetComponent<Image>()!;
                LoadInBackground(entry.Path, ThumbnailSide, sprite =>
                {
                    // The number rejects pictures from an earlier listing, the alive check those
                    // that arrive after the panel has been destroyed.
                    if (listing == _listing && IsAlive(thumb))
                    {
                        thumb.sprite = sprite;
                        // Takes away the beige placeholder colour Row gave the icon, which would
                        // otherwise tint the picture.
                        thumb.color = Color.white;
                    }
                });
            }
        }
        _scroll.verticalNormalizedPosition = 1f;
    }

    /// <summary>
    /// Builds one list row and wires its tap. A folder gets the drawn icon; a file starts with a
    /// plain placeholder, which ShowListing replaces once the thumbnail is decoded.
    /// </summary>
    private Image Row(int index, FileBrowserEntry entry)
    {
        Image row = UiFactory.CreateImage(_list, "pickerEntry " + index, Color.white, 30);
        row.transform.sizeDelta = new Vector2(0, 140);
        Image icon = UiFactory.CreateImage(row.gameObject, "icon", entry.IsFolder ? Color.white : Color.Parse("#EEE6E0"), 20,
            entry.IsFolder ? FolderIcon() : null);
        icon.preserveAspect = true;
        icon.raycastTarget = false;
        icon.transform.SetAnchored(new Vector2(0, 0.5f), new Vector2(80, 0), new Vector2(104, 104));
        Label name = UiFactory.CreateLabel(row.gameObject, "name", entry.Name, 38, Ink, TextAnchor.MiddleLeft, bold: entry.IsFolder);
        name.wrap = false;
        name.overflow = TextOverflow.Ellipsis;
        // File names are shown literally; one containing markup characters would otherwise be
        // styled or lose part of its text.
        name.richText = false;
        name.transform.Stretch(160, 0, 30, 0);
        Button button = row.gameObject.AddComponent<Button>(b => b.targetGraphic = row);
        button.onClick.AddListener(() => Tapped(entry, row));
        return row;
    }

    /// <summary>
    /// Opens a tapped folder, or marks the file as chosen and starts decoding its preview. The
    /// confirm button is enabled at once, without waiting for the decoder.
    /// </summary>
    private void Tapped(FileBrowserEntry entry, Image row)
    {
        if (entry.IsFolder)
        {
            OpenFolder(entry.Path);
            return;
        }
        // Resets every row rather than remembering the last one highlighted, so no reference to a
        // row outlives its listing.
        foreach (GameObject child in _list.children)
        {
            if (child.GetComponent<Image>() is { } other)
            {
                other.color = Color.white;
            }
        }
        row.color = Selected;
        _selection = entry.Path;
        _confirm.interactable = true;
        _message.text = "";
        _previewName.text = entry.Name;
        // Tapping A and then B may bring A's preview in last; its callback still holds A's path,
        // which no longer equals _selection, and is ignored. The failure callback makes the same
        // comparison, so A's error does not appear under B.
        string chosen = entry.Path;
        LoadInBackground(chosen, PreviewSide, sprite =>
        {
            if (_selection == chosen && IsAlive(_preview))
            {
                FilePicker.RememberPreview(chosen, sprite);
                _preview.sprite = sprite;
                _preview.gameObject.SetActive(true);
            }
        }, problem =>
        {
            if (_selection == chosen)
            {
                _message.text = problem;
            }
        });
    }

    /// <summary>Decodes a picture off the main thread (bounded size, regular files only) and hands it back on the main thread.</summary>
    private static void LoadInBackground(string path, int side, Action<Sprite> done, Action<string>? failed = null)
    {
        // An exception in the worker's body is logged by the continuation; the callbacks run
        // later, inside the posted action, and are outside its reach.
        Task.Run(() =>
        {
            // Null stands for "not a regular file" and is tested on the next line and again in the
            // posted action, despite the null-forgiving mark.
            ImageLoadResult result = RegularFile.IsRegular(path)
                ? ImageDecoder.Load(path, new ImageDecodeOptions { MaxSide = side })
                : null!;
            string problem = result == null ? $"{Path.GetFileName(path)} is not a regular file." : result.Message;
            MainThread.Post(() =>
            {
                if (result?.Sprite is { } sprite)
                {
                    done(sprite);
                }
                else
                {
                    // Thumbnails pass no failure callback, so a file that cannot be decoded keeps
                    // its placeholder.
                    failed?.Invoke(problem);
                }
            });
        }).ContinueWith(t => Log.Error("A picture preview failed", t.Exception!), TaskContinuationOptions.OnlyOnFaulted);
    }

    private void Choose()
    {
        if (_selection == null)
        {
            return;
        }
        // Checked again because the file may have been deleted or replaced since it was listed;
        // the browser then stays open for another choice.
        if (!RegularFile.IsRegular(_selection))
        {
            _message.text = $"{Path.GetFileName(_selection)} is no longer a file that can be opened.";
            return;
        }
        Answer(_selection, true);
    }

    private void SaveHere()
    {
        // The folder is null when no folder could be opened so far, neither the requested one nor
        // home.
        if (_model.Folder == null || _exportSource == null)
        {
            return;
        }
        // Null means nothing was saved: the reason is shown and the panel stays open, so the user
        // can change the name or folder and try again.
        string? written = FilePicker.CopyInto(_exportSource, _model.Folder, _fileName?.text ?? "", out string? problem);
        if (written == null)
        {
            _message.text = problem ?? "The file could not be saved.";
            return;
        }
        Log.Info("Exported a copy to " + written);
        Answer(written, true);
    }

    private void Cancel() => Answer(null, false);

    /// <summary>
    /// Ends the visit. Pick mode passes on the path, or null when ok is false; Save mode passes
    /// only ok, so the path written is not reported to the caller.
    /// </summary>
    private void Answer(string? path, bool ok)
    {
        if (_answered)
        {
            return;
        }
        // Must precede Destroy: OnDestroy would otherwise find the flag unset and send a second,
        // negative answer.
        _answered = true;
        FilePicker.Closed(this);
        Destroy(gameObject);
        // The callback is the caller's code; an exception from it is logged here instead of
        // escaping into the button's click handling.
        try
        {
            if (_mode == Mode.Pick)
            {
                _picked(ok ? path : null);
            }
            else
            {
                _saved(ok);
            }
        }
        catch (Exception e)
        {
            Log.Error("The file picker's answer failed", e);
        }
    }

    /// <summary>
    /// Does nothing after Answer. Otherwise the callback receives what Cancel would send: null in
    /// Pick mode, false in Save mode.
    /// </summary>
    protected override void OnDestroy()
    {
        // Closed any other way (a scene change): the caller still gets its answer.
        if (!_answered)
        {
            _answered = true;
            FilePicker.Closed(this);
            if (_mode == Mode.Pick)
            {
                _picked(null);
            }
            else
            {
                _saved(false);
            }
        }
    }

    private static Sprite FolderIcon() =>
        DrawnSprites.Shared.Get("picker-folder", 128, 128, (canvas, r) =>
        {
            using var paint = new SKPaint { IsAntialias = true, Color = Folder.ToSKColor() };
            // Shapes are fractions of the drawing rectangle. At 128 units the tab spans 25.6 to
            // 51.2 vertically and the body 38.4 to about 105, so they overlap and read as one
            // outline.
            float w = r.Width, h = r.Height;
            canvas.DrawRoundRect(new SKRect(w * 0.08f, h * 0.2f, w * 0.5f, h * 0.4f), w * 0.06f, w * 0.06f, paint);
            canvas.DrawRoundRect(new SKRect(w * 0.08f, h * 0.3f, w * 0.92f, h * 0.82f), w * 0.08f, w * 0.08f, paint);
            // White at alpha 90 of 255, about 35 percent, lightens the body from 0.42 down and
            // makes it look like the folder's front flap.
            paint.Color = new SKColor(255, 255, 255, 90);
            canvas.DrawRoundRect(new SKRect(w * 0.08f, h * 0.42f, w * 0.92f, h * 0.82f), w * 0.08f, w * 0.08f, paint);
        });
}
