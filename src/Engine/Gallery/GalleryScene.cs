/*
 * Registers a demo scene and fills it from code with widgets at fixed positions. Register hands
 * Build to the scene loader, and Build creates the canvas, wires each control's event to a handler
 * and finally makes the tile grid. Tiles come in two steps: a Template runs BuildTile for the bare
 * structure, then Fill finds the parts by name and gives them text, colours and a click handler.
 * Nearly all handlers report through one shared status label, so the latest event overwrites the
 * previous message. The tone is computed in memory by MakeTone.
 */
using System.Numerics;
using Engine.Audio;
using Engine.AudioComponents;
using Engine.Core;
using Engine.Imaging;
using Engine.Scenes;
using Engine.Text;
using Engine.UI;

namespace Engine.Gallery;

/// <summary>
/// A scene showing every widget of the UI kit at work: buttons (one plays a tone, one a particle
/// burst), a switch, a dropdown, a slider driving a fill bar, a text field, a label with Chinese,
/// emoji and a link, and a scroll list with a grid of tiles. Start it with --scene gallery.
/// </summary>
public static class GalleryScene
{
    public const string Name = "gallery";

    /// <summary>
    /// Body colours the tile itself, Banner its name strip and the fallback disc. Fill cycles
    /// through the pairs by remainder, so the count need not match Tiles, but an empty palette
    /// would make that remainder throw.
    /// </summary>
    private static readonly (string Body, string Banner)[] Palette =
    [
        ("#FFB3BA", "#FF6F7D"), ("#FFDFBA", "#FFA94D"), ("#FFFFBA", "#F5D000"), ("#BAFFC9", "#37C978"),
        ("#BAE1FF", "#3D9BFF"), ("#D7BAFF", "#9B5CFF"), ("#FFBAF2", "#F25CD0"), ("#C9F2EE", "#1FB5A8"),
    ];

    /// <summary>
    /// The length of this table sets how many tiles Build creates; a new entry needs no other
    /// change.
    /// </summary>
    private static readonly (string Emoji, string Name)[] Tiles =
    [
        ("🔔", "Bell"), ("🎺", "Trumpet"), ("🐶", "Puppy"), ("👻", "Ghost"), ("💥", "Boom"), ("🚓", "Siren"),
        ("🌸", "Blossom"), ("😴", "Snore"), ("🤧", "Achoo"), ("🔨", "Hammer"), ("✂️", "Snip"), ("🎉", "Party"),
        ("😂", "Giggle"), ("🤡", "Clown"), ("🙈", "Peek"), ("🦟", "Buzz"), ("💨", "Whoosh"), ("🕺", "Dance"),
    ];

    public static void Register()
    {
        // Makes repeated calls harmless: only the first registers the scene under this name.
        if (!SceneLoader.IsRegistered(Name))
        {
            SceneLoader.Register(Name, Build);
        }
    }

    /// <summary>Builds the gallery's objects into the active scene (benchmarks combine it with their own objects).</summary>
    public static void Build()
    {
        Canvas canvas = UiFactory.CreateCanvas("GalleryCanvas");
        GameObject root = canvas.gameObject;

        Image background = UiFactory.CreateImage(root, "background", Color.Parse("#FFF8F2"));
        background.gradientColor = Color.Parse("#FCE3EC");
        // Keeps the backdrop from being a pointer target; the other purely decorative images are
        // set the same way.
        background.raycastTarget = false;
        background.transform.Stretch();

        Label title = UiFactory.CreateLabel(root, "title", "Widget gallery", 64, UiFactory.Ink, TextAnchor.MiddleCenter, bold: true);
        title.transform.SetTopLeftRect(60, 40, 960, 110);

        Label status = UiFactory.CreateLabel(root, "status", "Tap something", 32, new Color(0.45f, 0.45f, 0.45f), TextAnchor.MiddleCenter);
        status.transform.SetTopLeftRect(60, 140, 960, 56);

        Label rich = UiFactory.CreateLabel(root, "richLabel",
            "有趣的声音 😂🔔 Fun sounds, " + "<b>bold</b>, <color=#FF6F7D>colour</color> and a <link=terms><color=#3D9BFF><u>link</u></color></link>",
            44, UiFactory.Ink, TextAnchor.MiddleCenter);
        rich.transform.SetTopLeftRect(60, 210, 960, 130);
        // The label has to be a pointer target, or the LinkReporter on the same object would get
        // no clicks to look up.
        rich.raycastTarget = true;
        rich.gameObject.AddComponent<LinkReporter>(r => r.Status = status);

        // Buttons: a tone and a burst of hearts.
        AudioClip tone = MakeTone();
        Button play = UiFactory.CreateButton(root, "playButton", "Play tone", Color.Parse("#3D9BFF"));
        play.transform.SetTopLeftRect(60, 380, 460, 140);
        // The source sits on the button's object but is shared by two handlers: this button plays
        // it, and the volume slider further down sets its loudness.
        AudioSource source = play.gameObject.AddComponent<AudioSource>(a => a.clip = tone);
        play.onClick.AddListener(() =>
        {
            source.Play();
            status.text = "Tone playing";
        });

        Button burstButton = UiFactory.CreateButton(root, "burstButton", "Hearts ❤️", Color.Parse("#FF6F7D"));
        burstButton.transform.SetTopLeftRect(560, 380, 460, 140);
        var burstHolder = new GameObject("heartBurst", root);
        // Centred on the hearts button: 740 + 50 = 560 + 230 = 790 across, and 400 + 50 = 380 + 70
        // = 450 down. Move both together.
        burstHolder.transform.SetTopLeftRect(740, 400, 100, 100);
        ParticleBurst burst = burstHolder.AddComponent<ParticleBurst>(p =>
        {
            p.sprite = UiIcons.Get(UiIcon.HeartFilled, 96, Color.Parse("#FF4F6D").ToSKColor());
            p.burstCount = 14;
        });
        burstButton.onClick.AddListener(() =>
        {
            // Stopping first lets a tap during a running burst start it over.
            burst.Stop();
            burst.Play();
            status.text = "Hearts!";
        });

        // Switch and dropdown.
        Label loopLabel = UiFactory.CreateLabel(root, "loopLabel", "Loop", 44, UiFactory.Ink, TextAnchor.MiddleLeft, bold: true);
        loopLabel.transform.SetTopLeftRect(60, 580, 150, 110);
        SwitchToggle loop = UiFactory.CreateSwitch(root, "loopToggle");
        loop.transform.SetTopLeftRect(210, 585, 180, 100);
        loop.onValueChanged.AddListener(on => status.text = on ? "Loop on" : "Loop off");

        Dropdown timer = UiFactory.CreateDropdown(root, "timerDropdown", ["Off", "15 s", "30 s", "1 min", "2 min", "5 min"]);
        timer.transform.SetTopLeftRect(560, 580, 460, 110);
        // The event passes an index into the options, so 2 shows "Timer: 30 s". Only the text
        // changes; no timer is started here.
        timer.onValueChanged.AddListener(i => status.text = "Timer: " + timer.options[i].text);

        // Slider and the bar it fills.
        Image speaker = UiFactory.CreateImage(root, "speakerIcon", Color.white, 0, UiIcons.Get(UiIcon.Speaker, 96, UiFactory.Ink.ToSKColor()));
        speaker.preserveAspect = true;
        speaker.raycastTarget = false;
        speaker.transform.SetTopLeftRect(60, 745, 80, 80);
        Slider volume = UiFactory.CreateSlider(root, "volumeSlider", 0.6f);
        volume.transform.SetTopLeftRect(160, 740, 680, 90);
        // The text is written by hand to match the slider's starting value of 0.6, because the
        // listener that updates it is attached later.
        Label volumeText = UiFactory.CreateLabel(root, "volumeText", "60%", 40, UiFactory.Ink, TextAnchor.MiddleRight, bold: true);
        volumeText.transform.SetTopLeftRect(860, 740, 160, 90);

        Image barBack = UiFactory.CreateImage(root, "barBack", UiFactory.Track, 1000);
        barBack.raycastTarget = false;
        barBack.transform.SetTopLeftRect(60, 860, 960, 48);
        Image bar = UiFactory.CreateImage(barBack.gameObject, "fillBar", Color.Parse("#37C978"), 1000);
        bar.raycastTarget = false;
        bar.gradientColor = Color.Parse("#1FB5A8");
        bar.type = Image.Type.Filled;
        // Copies the starting value directly, since the listener below only handles later changes.
        bar.fillAmount = volume.value;
        bar.transform.Stretch();
        volume.onValueChanged.AddListener(v =>
        {
            bar.fillAmount = v;
            source.volume = v;
            // MathF.Round sends exact halves to the even number, so 0.625 gives 62.5 and shows
            // "62%".
            volumeText.text = $"{MathF.Round(v * 100)}%";
        });

        // Text field.
        InputField field = UiFactory.CreateInputField(root, "nameInput", "Type a name…");
        field.transform.SetTopLeftRect(60, 950, 960, 120);
        field.characterLimit = 20;
        field.onEndEdit.AddListener(t => status.text = t.Length == 0 ? "No name" : "Hello, " + t);

        // A scroll list with a grid of tiles.
        Image panel = UiFactory.CreateImage(root, "listPanel", new Color(1, 1, 1, 0.7f), 40);
        panel.shadow = ShadowStyle.Soft;
        panel.raycastTarget = false;
        panel.transform.SetTopLeftRect(40, 1110, 1000, 770);
        // Tiles must go under the content object returned here, which carries the grid, and not
        // under the list itself.
        ScrollRect list = UiFactory.CreateScrollList(panel.gameObject, "tileList", out GameObject content, 40);
        list.transform.Stretch();
        content.AddComponent<GridLayoutGroup>(g =>
        {
            g.cellSize = new Vector2(290, 300);
            g.spacing = new Vector2(30, 30);
            g.padding = new RectOffset(40, 40, 40, 40);
            g.constraint = GridLayoutGroup.Constraint.FixedColumnCount;
            // Three columns turn the 18 tiles into 6 rows. With spacing and padding that is 6 *
            // 300 + 5 * 30 + 80 = 2030 units high, far more than the 770 of the panel, so the list
            // has something to scroll.
            g.constraintCount = 3;
            g.childAlignment = TextAnchor.UpperCenter;
        });
        var tile = new Template("Tile", BuildTile);
        for (int i = 0; i < Tiles.Length; i++)
        {
            // The copy is already a child of content and named "Tile 0" to "Tile 17" when Fill
            // receives it.
            GameObject t = tile.Instantiate(content);
            Fill(t, i, status);
        }
    }

    /// <summary>
    /// Builds what all tiles share, with white or empty placeholders for Fill to replace. Fill
    /// looks up "icon", "banner" and "banner/name" without null checks, so renaming or moving a
    /// child here makes it throw.
    /// </summary>
    private static void BuildTile(GameObject root)
    {
        // Same size as the grid's cells; change both together.
        root.transform.sizeDelta = new Vector2(290, 300);
        Image body = root.AddComponent<Image>(i =>
        {
            i.cornerRadius = 36;
            i.shadow = new ShadowStyle(new Color(0, 0, 0, 0.12f), new Vector2(0, 8), 16);
        });
        _ = body;
        Image icon = UiFactory.CreateImage(root, "icon", Color.white);
        icon.preserveAspect = true;
        icon.raycastTarget = false;
        // Anchored to the middle of the tile's top edge; y grows upward, so the negative offset
        // moves the icon down into the tile.
        icon.transform.SetAnchored(new Vector2(0.5f, 1), new Vector2(0, -105), new Vector2(140, 140));
        Image banner = UiFactory.CreateImage(root, "banner", Color.white, 24);
        banner.raycastTarget = false;
        banner.transform.Stretch(14, 210, 14, 14);
        Label name = UiFactory.CreateLabel(banner.gameObject, "name", "", 38, Color.white, TextAnchor.MiddleCenter, bold: true);
        name.transform.Stretch(8, 0, 8, 0);
        // With wrapping off, a name too long for the banner stays on one line and ends in an
        // ellipsis.
        name.wrap = false;
        name.overflow = TextOverflow.Ellipsis;
        root.AddComponent<Button>();
    }

    private static void Fill(GameObject tile, int index, Label status)
    {
        var (emoji, name) = Tiles[index];
        // Index 8 wraps round to the first pair, and the last tile, index 17, gets pair 17 % 8 =
        // 1.
        var (body, banner) = Palette[index % Palette.Length];
        tile.GetComponent<Image>()!.color = Color.Parse(body);
        tile.Find("banner")!.GetComponent<Image>()!.color = Color.Parse(banner);
        tile.Find("banner/name")!.GetComponent<Label>()!.text = name;
        Image icon = tile.Find("icon")!.GetComponent<Image>()!;
        Sprite? sprite = EmojiSprites.Get(emoji, 160);
        // Without the emoji font the tile shows its initial on a disc, never a missing-glyph box.
        icon.sprite = sprite ?? UiIcons.GetInitialDisc(name, 160, Color.Parse(banner).ToSKColor());
        // The handler captures this tile's own name and emoji, so each button reports its own
        // entry.
        tile.GetComponent<Button>()!.onClick.AddListener(() => status.text = $"Tapped {name} {emoji}");
    }

    /// <summary>A short bell-like tone made in code: two partials with a quick attack and a soft decay.</summary>
    private static AudioClip MakeTone()
    {
        const int rate = AudioFormat.SampleRate;
        // Two fifths of a second, in integer arithmetic: multiplying before dividing matters, as 2
        // / 5 alone would be 0.
        int frames = rate * 2 / 5;
        var samples = new float[frames];
        for (int i = 0; i < frames; i++)
        {
            double t = i / (double)rate;
            // The envelope rises from 0 over the first 4 ms, so the tone does not start with a
            // jump. The exponential has brought it down to about 0.03 (e to the power -3.6) by the
            // end at 0.4 s.
            double env = Math.Min(1, t / 0.004) * Math.Exp(-t * 9);
            // The upper partial is 1.5 times the lower one, a fifth above. The weights add up to
            // 0.75 and the envelope never exceeds 1, so samples stay within -0.75 to 0.75 and
            // cannot clip.
            samples[i] = (float)(env * (0.55 * Math.Sin(2 * Math.PI * 880 * t) + 0.2 * Math.Sin(2 * Math.PI * 1320 * t)));
        }
        return AudioClip.FromFloat("gallery-tone", samples, 1);
    }

    /// <summary>Reports a tapped link of the rich label in the status line.</summary>
    private sealed class LinkReporter : Component, IPointerClickHandler
    {
        public Label? Status { get; set; }

        public void OnPointerClick(PointerEventData eventData)
        {
            // The id is null when the tap misses every link or the object has no Label; the status
            // line then keeps its text. A tap on the gallery's link yields "terms".
            string? id = GetComponent<Label>()?.FindLink(eventData.position);
            if (id != null && Status != null)
            {
                Status.text = $"Link \"{id}\" tapped";
            }
        }
    }
}
