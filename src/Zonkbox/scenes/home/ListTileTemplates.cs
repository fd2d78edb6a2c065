/*
 * Makes the tiles of the browsing lists available as resources that are built in code. Register
 * pairs each path with a build method, and RegisterOnce wraps the method in a Template and stores
 * it in Assets, which holds the only state. Each build method fills the root object it is given:
 * TileBody and, for the wide tiles, IconAndName make the shared parts, then the tile's component
 * receives its images and labels and its click method is attached to the root's button. Ad cards
 * get no such button; their parts go to VandryNativeAdController.
 */
using System.Numerics;
using Engine.Core;
using Engine.Imaging;
using Engine.Resources;
using Engine.Text;
using Engine.UI;
using Zonkbox.Ads;
using Zonkbox.Catalog;
using Zonkbox.UI;

namespace Zonkbox.Scenes.Home;

/// <summary>
/// The list-tile templates, registered as resources at their paths: the category tile, the sound
/// tile, the hot and favourite tiles, and the three native ad tiles. Every tile starts at scale 0 and
/// appears with its list's pop-in.
/// </summary>
internal static class ListTileTemplates
{
    /// <summary>
    /// Taken from the controllers' own constants, so the path registered here and the one they name
    /// cannot drift apart.
    /// </summary>
    public const string HotNativePath = HotHolderController.NATIVE_PATH;
    public const string LoveNativePath = LoveHolderController.NATIVE_PATH;
    public const string ContactNativePath = "GameObject/Native/Contact_AdsNative";

    /// <summary>Registers the templates with the running engine; a second call changes nothing.</summary>
    public static void Register()
    {
        var paths = new PathResources();
        RegisterOnce(paths.PRANK_PATH, "PrankSound", BuildPrankTile);
        RegisterOnce(paths.SOUND_PATH, "Sound", BuildSoundTile);
        RegisterOnce(paths.HOT_PATH, "HotBanner", BuildHotTile);
        RegisterOnce(paths.LOVE_PATH, "LoveBanner", BuildLoveTile);
        // Only this ad card is compact, with its parts stacked and centred; the other two lay
        // theirs out along a wide row.
        RegisterOnce(LoveNativePath, "Love_AdsNative", root => BuildNativeTile(root, compact: true));
        RegisterOnce(HotNativePath, "Hot_AdsNative", root => BuildNativeTile(root, compact: false));
        RegisterOnce(ContactNativePath, "Contact_AdsNative", root => BuildNativeTile(root, compact: false));
        RegisterOnce(paths.CALL_PATH, "Contact", Call.ContactRowTemplate.Build);
    }

    /// <summary>
    /// The path alone decides: whatever already exists there stays, and the new name and build
    /// method are dropped without notice. Two entries sharing a path would leave only the first in
    /// place.
    /// </summary>
    private static void RegisterOnce(string path, string name, Action<GameObject> build)
    {
        if (!Assets.Exists(path))
        {
            Assets.Register(path, new Template(name, build));
        }
    }

    /// <summary>
    /// Builds the category tile, laid out for the 306 × 340 grid cell. Icon and name are given no
    /// content here; PrankSound receives references to them.
    /// </summary>
    private static void BuildPrankTile(GameObject root)
    {
        root.transform.localScale = Vector3.Zero;
        Image body = TileBody(root);
        Image disc = Element.Disc(root, "iconDisc", new Color(1, 1, 1, 0.6f));
        // Disc and icon share a centre 128 below the top edge. The disc, 196 across, ends at 226
        // and the name band starts at 246, which leaves the band 340 − 246 − 12 = 82 high.
        disc.transform.SetAnchored(new Vector2(0.5f, 1), new Vector2(0, -128), new Vector2(196, 196));
        Image icon = Element.Picture(root, "icon");
        icon.transform.SetAnchored(new Vector2(0.5f, 1), new Vector2(0, -128), new Vector2(156, 156));
        Image banner = UiFactory.CreateImage(root, "banner", Color.white, 26);
        banner.raycastTarget = false;
        // The band is inset from both sides, so it narrows with the cell when FitGridCells shrinks
        // it, while the disc keeps its size.
        banner.transform.Stretch(12, 246, 12, 12);
        Label name = Element.Name(banner.gameObject, "name", 34, Color.white, TextAnchor.MiddleCenter);
        name.transform.Stretch(6, 0, 6, 0);
        name.wrap = false;
        Button button = root.AddComponent<Button>();
        PrankSound tile = root.AddComponent<PrankSound>(t =>
        {
            t.holderImage = body;
            t.bannerImgae = banner;
            t.iconSound = icon;
            t.namePrank = name;
        });
        // The listener needs the component instance, so it is added last; each tile's button calls
        // its own component.
        button.onClick.AddListener(tile.ClickPrank);
    }

    private static void BuildSoundTile(GameObject root)
    {
        root.transform.localScale = Vector3.Zero;
        Image body = TileBody(root);
        (Image icon, Label name) = IconAndName(root);
        Button button = root.AddComponent<Button>();
        SoundPrank tile = root.AddComponent<SoundPrank>(t =>
        {
            t.background = body;
            t.iconSound = icon;
            t.nameSound = name;
        });
        button.onClick.AddListener(tile.ClickSoundPrank);
    }

    private static void BuildLoveTile(GameObject root)
    {
        root.transform.localScale = Vector3.Zero;
        Image body = TileBody(root);
        (Image icon, Label name) = IconAndName(root);
        // Raises the name's right inset from the 22 set in IconAndName to 64, because the heart
        // takes the top right corner; the top inset is kept. In a 480 cell the name's width drops
        // from 266 to 224.
        name.transform.offsetMax = new Vector2(-64, name.transform.offsetMax.Y);
        Image heart = Element.Picture(root, "heart", UiIcons.Get(UiIcon.HeartFilled, 96, HomeLook.Heart.ToSKColor()));
        heart.transform.SetAnchored(new Vector2(1, 1), new Vector2(-44, -44), new Vector2(48, 48));
        Button button = root.AddComponent<Button>();
        LoveBannerController tile = root.AddComponent<LoveBannerController>(t =>
        {
            t.loveBackground = body;
            t.iconSound = icon;
            t.textSound = name;
        });
        button.onClick.AddListener(tile.OnClickLoveSound);
    }

    /// <summary>
    /// Builds a row of the hot list. Across the 980 design width the rank disc covers 32 to 136,
    /// the icon 166 to 286, the name 314 to 850 and the flame 878 to 942. Disc and icon are
    /// anchored to the left edge and the flame to the right, so in a narrower row only the name
    /// gives way.
    /// </summary>
    private static void BuildHotTile(GameObject root)
    {
        root.transform.localScale = Vector3.Zero;
        Image body = TileBody(root);
        Image rankDisc = Element.Disc(root, "rankDisc", Color.white);
        rankDisc.transform.SetAnchored(new Vector2(0, 0.5f), new Vector2(84, 0), new Vector2(104, 104));
        Label rank = UiFactory.CreateLabel(rankDisc.gameObject, "rank", "", 44, HomeLook.Ink, TextAnchor.MiddleCenter, bold: true);
        rank.transform.Stretch();
        rank.wrap = false;
        Image icon = Element.Picture(root, "icon");
        icon.transform.SetAnchored(new Vector2(0, 0.5f), new Vector2(226, 0), new Vector2(120, 120));
        Label name = Element.Name(root, "name", HomeLook.TileNameSize + 2, HomeLook.Ink, TextAnchor.MiddleLeft);
        name.transform.Stretch(314, 20, 130, 20);
        name.maxLines = 2;
        Image flame = Element.Picture(root, "flame", UiIcons.Get(UiIcon.Flame, 96, HomeLook.TabHot.ToSKColor()));
        flame.color = new Color(1, 1, 1, 0.85f);
        flame.transform.SetAnchored(new Vector2(1, 0.5f), new Vector2(-70, 0), new Vector2(64, 64));
        Button button = root.AddComponent<Button>();
        HotBannerController tile = root.AddComponent<HotBannerController>(t =>
        {
            t.hotBackground = body;
            t.iconPrank = icon;
            t.textPrank = name;
            t.textRank = rank;
        });
        button.onClick.AddListener(tile.OnClickHotSound);
    }

    /// <summary>An ad card: icon, headline, advertiser and a call-to-action pill, with an "Ad" badge.</summary>
    private static void BuildNativeTile(GameObject root, bool compact)
    {
        // The ad card starts at full scale, unlike the category, sound, favourite and hot tiles,
        // so it needs no pop-in to be seen.
        root.transform.localScale = Vector3.One;
        Image card = TileBody(root);
        card.color = HomeLook.Surface;
        var icon = new GameObject("adIcon", root).AddComponent<RawImage>(r => r.raycastTarget = false);
        // The compact card hangs the icon from the middle of the top edge, covering 40 to 160
        // below it; the wide one centres it 110 in from the left, halfway down.
        icon.transform.SetAnchored(compact ? new Vector2(0.5f, 1) : new Vector2(0, 0.5f),
            compact ? new Vector2(0, -100) : new Vector2(110, 0), new Vector2(120, 120));
        var choices = new GameObject("adChoices", root).AddComponent<RawImage>(r => r.raycastTarget = false);
        choices.transform.SetAnchored(new Vector2(1, 1), new Vector2(-30, -30), new Vector2(36, 36));
        Label headline = Element.Name(root, "adHeadline", 32, HomeLook.Ink, compact ? TextAnchor.MiddleCenter : TextAnchor.MiddleLeft);
        Label advertiser = UiFactory.CreateLabel(root, "adAdvertiser", "", 26, HomeLook.SoftInk, compact ? TextAnchor.MiddleCenter : TextAnchor.MiddleLeft);
        Image ctaPill = UiFactory.CreateImage(root, "callToActionPill", HomeLook.TabCall, 1000);
        ctaPill.raycastTarget = false;
        Label cta = UiFactory.CreateLabel(ctaPill.gameObject, "callToAction", "", 28, Color.white, TextAnchor.MiddleCenter, bold: true);
        cta.transform.Stretch(12, 0, 12, 0);
        // In a 340 high cell the compact insets leave the headline 60, the advertiser 36 and the
        // pill 52. In a 980 wide row the texts end at 720 and the pill starts at 740.
        if (compact)
        {
            headline.transform.Stretch(16, 170, 16, 110);
            advertiser.transform.Stretch(16, 226, 16, 78);
            ctaPill.transform.Stretch(40, 270, 40, 18);
        }
        else
        {
            headline.transform.Stretch(200, 24, 260, 80);
            advertiser.transform.Stretch(200, 96, 260, 24);
            ctaPill.transform.SetAnchored(new Vector2(1, 0.5f), new Vector2(-140, 0), new Vector2(200, 84));
        }
        Image badge = UiFactory.CreateImage(root, "adBadge", Color.Parse("#F5D000"), 12);
        badge.raycastTarget = false;
        badge.transform.SetAnchored(new Vector2(0, 1), new Vector2(48, -30), new Vector2(56, 34));
        Label badgeText = UiFactory.CreateLabel(badge.gameObject, "adBadgeText", "Ad", 22, HomeLook.Ink, TextAnchor.MiddleCenter, bold: true);
        badgeText.transform.Stretch();
        // The stacked insets suit only a tall cell: in one 200 high the headline would get 200 −
        // 170 − 110 = −80. The parts are therefore handed to NativeTileLayout, with the pill
        // standing for its label, which is stretched inside it.
        if (compact)
        {
            // The same template serves the square home cells and the low sound-list cells.
            root.AddComponent<NativeTileLayout>(l =>
            {
                l.icon = icon.transform;
                l.adChoices = choices.transform;
                l.headline = headline.transform;
                l.advertiser = advertiser.transform;
                l.callToAction = ctaPill.transform;
                l.badge = badge.transform;
                l.headlineText = headline;
                l.advertiserText = advertiser;
                l.callToActionText = cta;
            });
        }
        root.AddComponent<VandryNativeAdController>(v =>
        {
            v.adIcon = icon;
            v.adChoices = choices;
            v.adHeadline = headline;
            v.callToAction = cta;
            v.adAdvertiser = advertiser;
        });
    }

    /// <summary>
    /// The image sits on the root itself, so it fills the cell, and the sound and category tiles
    /// pass it to their component as the background. It starts white.
    /// </summary>
    private static Image TileBody(GameObject root) => root.AddComponent<Image>(i =>
    {
        i.color = Color.white;
        i.cornerRadius = HomeLook.TileRadius;
        i.shadow = HomeLook.TileShadow;
    });

    /// <summary>The icon on a white disc at the left and the name beside it (wide tiles).</summary>
    private static (Image Icon, Label Name) IconAndName(GameObject root)
    {
        // Disc and icon share a centre 100 from the left edge; the disc ends at 174 and the name
        // starts at 192.
        Image disc = Element.Disc(root, "iconDisc", new Color(1, 1, 1, 0.7f));
        disc.transform.SetAnchored(new Vector2(0, 0.5f), new Vector2(100, 0), new Vector2(148, 148));
        Image icon = Element.Picture(root, "icon");
        icon.transform.SetAnchored(new Vector2(0, 0.5f), new Vector2(100, 0), new Vector2(116, 116));
        Label name = Element.Name(root, "name", HomeLook.TileNameSize - 2, HomeLook.Ink, TextAnchor.MiddleLeft);
        name.transform.Stretch(192, 18, 22, 18);
        name.maxLines = 2;
        return (icon, name);
    }
}
