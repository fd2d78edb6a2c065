using System.Numerics;
using Engine.Core;
using Engine.Imaging;
using Engine.UI;
using Zonkbox.UI;

namespace Zonkbox.Scenes.Home;

/// <summary>The built tab bar: its element, the four tab backgrounds and icons, and the four buttons.</summary>
internal sealed class TabBar
{
    public required RectTransform Root { get; init; }
    public required Image HomeBackground { get; init; }
    public required Image HotBackground { get; init; }
    public required Image LoveBackground { get; init; }
    public required Image CallBackground { get; init; }
    public required RectTransform IconHome { get; init; }
    public required RectTransform IconHot { get; init; }
    public required RectTransform IconLove { get; init; }
    public required Button[] Buttons { get; init; }

    public void WireClicks(BannerHomeController tabs)
    {
        Buttons[0].onClick.AddListener(tabs.OnClickHomeBaner);
        Buttons[1].onClick.AddListener(tabs.OnClickHotBanner);
        Buttons[2].onClick.AddListener(tabs.OnCliCkLoveBanner);
        Buttons[3].onClick.AddListener(tabs.OnCliCkCallBanner);
    }
}

/// <summary>
/// The tab bar along the bottom of the home screen: a white bar with four cells, each a rounded
/// highlight behind a bold icon (home, flame, heart, phone). The home tab starts selected.
/// </summary>
internal static class TabBarBuilder
{
    public static TabBar Build(GameObject panel)
    {
        var bar = new GameObject("menuBanner", panel);
        RectTransform rt = bar.transform;
        // The bar's top is where the tiles' lower edge band begins, at every window height.
        rt.anchorMin = Vector2.Zero;
        rt.anchorMax = new Vector2(1, HomeLook.TabBarShare);
        rt.pivot = new Vector2(0.5f, 0.5f);
        rt.offsetMin = Vector2.Zero;
        rt.offsetMax = Vector2.Zero;
        bar.AddComponent<GridLayoutGroup>(g =>
        {
            g.constraint = GridLayoutGroup.Constraint.FixedColumnCount;
            g.constraintCount = 4;
            g.cellSize = new Vector2(HomeLook.ReferenceResolution.X / 4, HomeLook.TabBarShare * HomeLook.ReferenceResolution.Y);
            g.childAlignment = TextAnchor.MiddleCenter;
        });

        // The bar's surface runs below the screen edge, so only its top corners show rounded.
        Image surface = UiFactory.CreateImage(bar, "barSurface", HomeLook.Surface, 60);
        surface.shadow = HomeLook.BarShadow;
        surface.transform.Stretch(0, 0, 0, -80);
        surface.gameObject.AddComponent<LayoutElement>(l => l.ignoreLayout = true);

        var (home, homeBg, homeIcon) = Tab(bar, "tabHome", UiIcon.Home, HomeLook.TabHome, selected: true);
        var (hot, hotBg, hotIcon) = Tab(bar, "tabHot", UiIcon.Flame, HomeLook.TabHot, selected: false);
        var (love, loveBg, loveIcon) = Tab(bar, "tabLove", UiIcon.HeartFilled, HomeLook.TabLove, selected: false);
        var (call, callBg, _) = Tab(bar, "tabCall", UiIcon.Phone, HomeLook.TabCall, selected: false);
        return new TabBar
        {
            Root = rt,
            HomeBackground = homeBg,
            HotBackground = hotBg,
            LoveBackground = loveBg,
            CallBackground = callBg,
            IconHome = homeIcon,
            IconHot = hotIcon,
            IconLove = loveIcon,
            Buttons = [home, hot, love, call],
        };
    }

    private static (Button Button, Image Background, RectTransform Icon) Tab(GameObject bar, string name, UiIcon icon, Color tint, bool selected)
    {
        // The whole cell takes the tap; the highlight and icon sit in its middle.
        Image hit = UiFactory.CreateImage(bar, name, Color.clear);
        Image background = UiFactory.CreateImage(hit.gameObject, "background",
            selected ? Color.Parse(BannerHomeController.SELECTED_COLOR) : Color.white, 1000);
        background.raycastTarget = false;
        background.transform.SetAnchored(new Vector2(0.5f, 0.5f), new Vector2(0, 6), new Vector2(196, 128));
        Image picture = Element.Picture(hit.gameObject, "icon", UiIcons.Get(icon, 128, tint.ToSKColor()));
        picture.transform.SetAnchored(new Vector2(0.5f, 0.5f), new Vector2(0, 6), new Vector2(86, 86));
        Button button = hit.gameObject.AddComponent<Button>(b => b.targetGraphic = background);
        return (button, background, picture.transform);
    }
}
