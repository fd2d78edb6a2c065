/*
 * Builds the home screen's object tree and returns the handles needed to drive it. Build lays four
 * full-size pages under one root, fills them through private helpers, then adds the header fade,
 * the title and the tab bar, which lie over the pages. The tab controller comes after these
 * because it takes references to them, and only then can the tab buttons be wired to it. The
 * results go out in a HomePanel; the builder keeps no state.
 */
using System.Numerics;
using Engine.Core;
using Engine.Imaging;
using Engine.Resources;
using Engine.Text;
using Engine.UI;
using Zonkbox.Catalog;
using Zonkbox.FakeCall;
using Zonkbox.Scenes.Call;
using Zonkbox.UI;

namespace Zonkbox.Scenes.Home;

/// <summary>What the home panel's build hands to the scene's controllers.</summary>
internal sealed class HomePanel
{
    public required GameObject Root { get; init; }
    public required RectTransform Title { get; init; }
    public required RectTransform TabBar { get; init; }
    /// <summary>
    /// Three tab icons are handed on; TabBarBuilder discards the call tab's icon, so there is none
    /// to pass here.
    /// </summary>
    public required RectTransform IconHome { get; init; }
    public required RectTransform IconHot { get; init; }
    public required RectTransform IconLove { get; init; }
    public required PrankHolderController Grid { get; init; }
    public required HotHolderController Hot { get; init; }
    public required LoveHolderController Love { get; init; }
    public required BannerHomeController Tabs { get; init; }
}

/// <summary>
/// The home (category) panel: its four pages (category grid, hot list, favourites, fake call), the
/// header over them and the tab bar along the bottom. The home page is the one shown at start.
/// </summary>
internal static class HomePanelBuilder
{
    /// <param name="column">The screen's column; its width sets the tab cells.</param>
    public static HomePanel Build(GameObject column, RectTransform columnRect)
    {
        var root = new GameObject("panelPrank", column);
        root.transform.Stretch();

        var pages = new GameObject("pages", root);
        pages.transform.Stretch();
        // The start state is set in three places that must agree: this flag, the HEADER_HOME title
        // below and the tab that TabBarBuilder marks as selected.
        GameObject home = Page(pages, "bannerHome", active: true);
        GameObject hot = Page(pages, "bannerHot", active: false);
        GameObject love = Page(pages, "bannerLove", active: false);
        GameObject call = Page(pages, "bannerCall", active: false);

        PrankHolderController grid = BuildGrid(home);
        HotHolderController hotHolder = BuildHotList(hot);
        LoveHolderController loveHolder = BuildLoveList(love);
        // The notice sits on the favourites page, added after the list there, though the tab
        // controller receives it as textNoHot.
        RectTransform notice = BuildEmptyNotice(love);
        DefaultStateController defaultState = BuildCallPage(call);

        ScrollAreas.CreateHeaderFade(root);
        Label title = ScrollAreas.CreateTitle(root, "textPrank", BannerHomeController.HEADER_HOME);

        TabBar bar = TabBarBuilder.Build(root);
        BannerHomeController tabs = bar.Root.gameObject.AddComponent<BannerHomeController>(b =>
        {
            // This is the column's rect, not the whole canvas, in spite of the field's name.
            b.mainCanvas = columnRect;
            b.textHeader = title.transform;
            b.defaultState = defaultState;
            b.homeBackground = bar.HomeBackground;
            b.hotBackground = bar.HotBackground;
            b.loveBackground = bar.LoveBackground;
            b.callBackground = bar.CallBackground;
            b.textNoHot = notice;
            b.bannerHome = home;
            b.bannerHot = hot;
            b.bannerLove = love;
            b.bannerCall = call;
        });
        // The buttons are made before the controller, so their click handlers can be attached only
        // once it exists.
        bar.WireClicks(tabs);

        return new HomePanel
        {
            Root = root,
            Title = title.transform,
            TabBar = bar.Root,
            IconHome = bar.IconHome,
            IconHot = bar.IconHot,
            IconLove = bar.IconLove,
            Grid = grid,
            Hot = hotHolder,
            Love = loveHolder,
            Tabs = tabs,
        };
    }

    /// <summary>
    /// The pages fill the same area, so showing one means switching the others off; Build makes
    /// only the home page active.
    /// </summary>
    private static GameObject Page(GameObject pages, string name, bool active)
    {
        var page = new GameObject(name, pages);
        page.transform.Stretch();
        page.SetActive(active);
        return page;
    }

    private static PrankHolderController BuildGrid(GameObject page)
    {
        // At the 1080 design width the grid fits exactly: 2 × 45 padding, 3 × 306 cells and 2 × 36
        // spacing. In a narrower window FitGridCells shrinks the cells. With fitContent false the
        // size fitter leaves the content's height alone.
        ScrollAreas.CreateGrid(page, "homeList", "prankHolder", HomeLook.GridColumns, HomeLook.GridCell, HomeLook.GridSpacing,
            sidePadding: 45, fitContent: false, out GameObject content);
        var pranks = new List<Prank>();
        // One entry per record at that path, in the order LoadAll returns them; with no records
        // the controller gets an empty list.
        foreach (PrankSoundScriptable record in Assets.LoadAll<PrankSoundScriptable>(MessageController.Paths.PRANK_SOUND))
        {
            pranks.Add(new Prank { prankSound = record, namePrank = AutoGenerateController.CategoryTitle(record.prankType) });
        }
        return content.AddComponent<PrankHolderController>(p => p.pranks = pranks);
    }

    private static HotHolderController BuildHotList(GameObject page)
    {
        // One column needs no horizontal spacing, and 980 plus 2 × 50 padding gives 1080. With
        // fitContent true the content's height follows its rows.
        ScrollAreas.CreateGrid(page, "hotList", "hotHolder", 1, HomeLook.RowCell, new Vector2(0, HomeLook.RowSpacing),
            sidePadding: 50, fitContent: true, out GameObject content);
        return content.AddComponent<HotHolderController>();
    }

    private static LoveHolderController BuildLoveList(GameObject page)
    {
        ScrollAreas.CreateGrid(page, "loveList", "loveHolder", HomeLook.WideColumns, HomeLook.WideCell, HomeLook.WideSpacing,
            sidePadding: 45, fitContent: false, out GameObject content);
        return content.AddComponent<LoveHolderController>();
    }

    /// <summary>The favourites page's notice for an empty list; it pops in when the tab opens on no favourites.</summary>
    private static RectTransform BuildEmptyNotice(GameObject page)
    {
        var notice = new GameObject("textNoHot", page);
        RectTransform rt = notice.transform;
        rt.SetAnchored(new Vector2(0.5f, 0.55f), Vector2.Zero, new Vector2(820, 560));
        // Zero scale hides the notice while its object stays active; the returned transform is the
        // one to scale up.
        rt.localScale = Vector3.Zero;
        Image card = UiFactory.CreateImage(notice, "card", HomeLook.Surface, 56);
        card.shadow = HomeLook.TileShadow;
        card.raycastTarget = false;
        card.transform.Stretch();
        Image disc = Element.Disc(notice, "heartDisc", Color.Parse("#FFE3EA"));
        // The disc spans 55 to 245 below the card's top, so it clears the title's box, which runs
        // from 270 to 370; the hint's box follows at 380.
        disc.transform.SetAnchored(new Vector2(0.5f, 1), new Vector2(0, -150), new Vector2(190, 190));
        Image heart = Element.Picture(notice, "heart", UiIcons.Get(UiIcon.HeartOutline, 160, HomeLook.Heart.ToSKColor()));
        heart.transform.SetAnchored(new Vector2(0.5f, 1), new Vector2(0, -150), new Vector2(120, 120));
        Label line = UiFactory.CreateLabel(notice, "noticeTitle", "No favourites yet", 52, HomeLook.Ink, TextAnchor.MiddleCenter, bold: true);
        line.transform.Stretch(40, 270, 40, 190);
        Label hint = UiFactory.CreateLabel(notice, "noticeHint", "Tap the heart on a sound to keep it here", 36, HomeLook.SoftInk, TextAnchor.MiddleCenter);
        hint.transform.Stretch(60, 380, 60, 60);
        hint.wrap = true;
        return rt;
    }

    /// <summary>The call tab's page: the fake-call panel.</summary>
    private static DefaultStateController BuildCallPage(GameObject page) => CallPageBuilder.Build(page);
}
