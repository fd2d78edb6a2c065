/*
 * Measures one screen while it is up, then judges the measurements against layout rules. Take
 * walks the visible elements and stores rectangles for controls, texts, icons, tiles, the tab bar
 * and ad views, and it must run while the screen is drawn because it raycasts into the live UI.
 * Problems works from those stored values and from a second survey of the same screen, though it
 * still follows the parents of the kept GameObjects to recognise nested controls. It is an
 * iterator, so the rules run only as the caller enumerates it. Rectangles are in screen points,
 * and limits in canvas units are converted with Scale.
 */
using System.Numerics;
using Engine.Core;
using Engine.UI;
using Zonkbox.Playback;
using Zonkbox.UI;

namespace Zonkbox.Tests.Browse;

/// <summary>
/// The rectangles of one screen as drawn (screen points, y down), taken while it is up, and the
/// layout rules a polished screen keeps at any window size.
/// </summary>
internal sealed class ScreenSurvey
{
    /// <summary>The widest the screens' column gets, in canvas units.</summary>
    private const float ColumnWidth = 1080;

    /// <summary>The smallest comfortable hit target, in canvas units.</summary>
    private const float MinTarget = 88;

    /// <summary>
    /// Tolerance in screen points: an edge may stick out by up to 0.5, and two rectangles must
    /// share more than 0.5 on both axes to count as overlapping.
    /// </summary>
    private const float Slack = 0.5f;

    /// <summary>
    /// Reachable is the result of a raycast at the middle of Bounds when the survey was taken.
    /// Scroll is the nearest enclosing scroll view, or null outside the lists, and decides which
    /// rules apply.
    /// </summary>
    public sealed record Control(GameObject Go, string Path, Rect Bounds, bool Reachable, GameObject? Scroll);

    /// <summary>
    /// Key joins the path and the words shown, so a label with other words in the reference survey
    /// does not match.
    /// </summary>
    public sealed record Text(string Key, Rect Bounds, bool Cut, GameObject? Scroll);

    public sealed record Icon(string Path, Rect Picture, Rect Disc);

    public sealed record Tile(string Path, Rect Bounds, float Scale);

    public required string Screen { get; init; }
    /// <summary>
    /// Size of the app's own screen, which is shorter than the requested window when ads occupy a
    /// strip below it.
    /// </summary>
    public required Vector2 Window { get; init; }

    /// <summary>Screen points per canvas unit of the main canvas.</summary>
    public required float Scale { get; init; }

    public required List<Control> Controls { get; init; }
    public required List<Text> Texts { get; init; }
    public required List<Icon> Icons { get; init; }
    public required List<Tile> Tiles { get; init; }
    /// <summary>
    /// Null when no menuBanner is visible; the bar rules and the tile size rule are then skipped.
    /// </summary>
    public required Rect? TabBar { get; init; }

    /// <summary>The ad views drawn in the window's bottom strip (not part of the app's screen).</summary>
    public List<Rect> AdViews { get; init; } = [];

    /// <summary>
    /// Makes a single pass over the visible elements. One element can land in several lists, for
    /// example a tile that is also a control.
    /// </summary>
    public static ScreenSurvey Take(string screen)
    {
        UiSystem ui = UiSystem.Current;
        List<VisibleElement> visible = UiWalker.VisibleElements();
        // Lets the disc lookup below ignore discs that exist in the tree but are not drawn.
        var shown = visible.Select(v => v.gameObject).ToHashSet();
        var controls = new List<Control>();
        var texts = new List<Text>();
        var icons = new List<Icon>();
        var tiles = new List<Tile>();
        Rect? bar = null;
        float scale = 1;
        var ads = new List<Rect>();
        // A modal canvas on top (the file browser) takes every tap: what shows dimmed beneath it is not for tapping.
        int? modal = visible.Where(v => v.canvas.isModal).Select(v => (int?)v.canvas.sortingOrder).Max();
        foreach (VisibleElement v in visible)
        {
            GameObject go = v.gameObject;
            // Elements on a window-filling canvas never enter the app's lists; of these, only the
            // two ad views are recorded, apart from the rest.
            if (v.canvas.fillsWindow)
            {
                if (go.name is "bannerAd" or "mrecAd")
                {
                    ads.Add(UiSpace.ScreenBounds(go.transform));
                }
                continue;
            }
            if (go.name == "MainCanvas")
            {
                scale = v.canvas.scaleFactor;
            }
            Rect bounds = UiSpace.ScreenBounds(go.transform);
            // Ancestors starts at the parent, so this finds the innermost scroll view around the
            // element, and a scroll view does not count as its own.
            GameObject? scroll = Ancestors(go).FirstOrDefault(a => a.GetComponent<ScrollRect>() != null);
            // Without a modal canvas the comparison with null is false, so every control is kept.
            // With a modal at order 10, a control at order 5 is left out and one at order 10
            // stays.
            if ((go.GetComponent<Selectable>() != null || go.GetComponent<TouchZoneController>() != null)
                && !(v.canvas.sortingOrder < modal))
            {
                UiHit? hit = Raycaster.Raycast(ui, bounds.center);
                // The topmost hit is often a child, such as the label of a button, so a hit on any
                // descendant counts as reaching the control.
                bool reachable = hit is { } h && (h.gameObject == go || Ancestors(h.gameObject).Contains(go));
                controls.Add(new Control(go, PathOf(go), bounds, reachable, scroll));
            }
            if (go.GetComponent<Label>() is { } label && label.text.Length > 0 && v.opacity > 0)
            {
                // A cut shows up either on the label as a whole or on a single line that ends in
                // an ellipsis.
                bool cut = label.isTruncated || label.Layout.Lines.Any(l => l.Ellipsized);
                texts.Add(new Text(PathOf(go) + " \"" + label.text + "\"", bounds, cut, scroll));
            }
            // Finds the name of the backing shape to look for. An "icon" without a sibling called
            // iconDisc or background yields null and is not recorded.
            string? discName = go.name switch
            {
                "icon" => go.parent?.children.FirstOrDefault(c => c.name is "iconDisc" or "background")?.name,
                "iconSound" => "disc",
                _ => null,
            };
            // The disc may stand in a kept group beside the icon.
            if (discName != null && go.parent?.children.Concat(go.parent.children.SelectMany(c => c.children))
                    .FirstOrDefault(c => c.name == discName && shown.Contains(c)) is { } disc)
            {
                icons.Add(new Icon(PathOf(go), bounds, UiSpace.ScreenBounds(disc.transform)));
            }
            if (go.GetComponent<PrankSound>() != null || go.GetComponent<SoundPrank>() != null
                || go.GetComponent<HotBannerController>() != null || go.GetComponent<LoveBannerController>() != null)
            {
                // Only the X scale is kept, which is enough to spot a tile shrunk evenly.
                tiles.Add(new Tile(PathOf(go), bounds, go.transform.localScale.X));
            }
            if (go.name == "menuBanner")
            {
                bar = bounds;
            }
        }
        return new ScreenSurvey
        {
            Screen = screen,
            Window = ui.ScreenSize,
            Scale = scale,
            Controls = controls,
            Texts = texts,
            Icons = icons,
            Tiles = tiles,
            TabBar = bar,
            AdViews = ads,
        };
    }

    /// <summary>Every broken rule, one line each; <paramref name="reference"/> is the same screen at the design's size.</summary>
    public IEnumerable<string> Problems(ScreenSurvey reference)
    {
        var window = new Rect(0, 0, Window.X, Window.Y);
        // The column is at most 1080 canvas units wide and centred. In a window 720 points wide at
        // scale 0.5 it is 540 points wide and runs from x = 90 to x = 630; a narrower window is
        // all column.
        float columnWidth = MathF.Min(Window.X, ColumnWidth * Scale);
        var column = new Rect((Window.X - columnWidth) / 2, 0, columnWidth, Window.Y);
        List<Control> reachable = Controls.Where(c => c.Reachable).ToList();

        // Outside the lists nothing covers a control: a tap at its middle reaches it.
        foreach (Control c in Controls.Where(c => !c.Reachable && c.Scroll == null))
        {
            yield return $"{c.Path} cannot be reached: a tap at its middle lands elsewhere ({c.Bounds})";
        }
        foreach (Control c in reachable)
        {
            // A list scrolls under the header and the tab bar: only its sides must be in view.
            if (!Inside(c.Bounds, window, vertical: c.Scroll == null))
            {
                yield return $"{c.Path} is cut by the window: {c.Bounds}";
            }
            if (!Inside(c.Bounds, column, vertical: false))
            {
                yield return $"{c.Path} stands outside the centred column: {c.Bounds}";
            }
            // Back to canvas units before comparing: 44 points at scale 0.5 is 88 units and
            // passes. The 0.01 absorbs floating-point rounding.
            Vector2 size = c.Bounds.size / Scale;
            if (size.X < MinTarget - 0.01f || size.Y < MinTarget - 0.01f)
            {
                yield return $"{c.Path} is a hit target of only {size.X:0} × {size.Y:0}";
            }
        }
        foreach (Rect ad in AdViews)
        {
            // Looks at all controls and not just the reachable ones, because a control covered by
            // an ad may have failed the raycast.
            foreach (Control c in Controls.Where(c => Overlap(c.Bounds, ad)))
            {
                yield return $"{c.Path} lies under an ad: {c.Bounds} and the ad {ad}";
            }
            // Window.Y is the bottom edge of the app's screen, so an ad has to start there or
            // lower.
            if (ad.yMin < Window.Y - Slack)
            {
                yield return $"An ad reaches into the app's screen: {ad} in a screen {Window.Y} tall";
            }
        }
        for (int i = 0; i < reachable.Count; i++)
        {
            // Starting at i + 1 compares each pair once and never a control with itself.
            for (int j = i + 1; j < reachable.Count; j++)
            {
                Control a = reachable[i], b = reachable[j];
                // List content may pass beneath fixed controls, so only controls with the same
                // scroll view, or both with none, are compared. A control inside another overlaps
                // it by design.
                if (a.Scroll != b.Scroll || Ancestors(a.Go).Contains(b.Go) || Ancestors(b.Go).Contains(a.Go))
                {
                    continue;
                }
                if (Overlap(a.Bounds, b.Bounds))
                {
                    yield return $"{a.Path} and {b.Path} overlap";
                }
            }
        }
        // Texts that show in full at the reference size. A label already cut there, or missing
        // there, is not reported as cut here.
        var wholeThere = reference.Texts.Where(t => !t.Cut).Select(t => t.Key).ToHashSet();
        foreach (Text t in Texts)
        {
            if (!Inside(t.Bounds, window, vertical: t.Scroll == null) || !Inside(t.Bounds, column, vertical: false))
            {
                yield return $"{t.Key} is cut by the window or stands outside the column: {t.Bounds}";
            }
            if (t.Cut && wholeThere.Contains(t.Key))
            {
                yield return $"{t.Key} is cut with an ellipsis, though it fits at the design's size";
            }
        }
        // Both axes count here, since an icon has to stay within its disc wherever a list has
        // scrolled it.
        foreach (Icon icon in Icons.Where(i => !Inside(i.Picture, i.Disc, vertical: true)))
        {
            yield return $"{icon.Path} spills out of its disc: {icon.Picture} in {icon.Disc}";
        }
        // For a window 960 points tall the bar's top belongs at 0.82 × 960 = 787.2, give or take 1
        // point.
        if (TabBar is { } bar)
        {
            // The bar fills the bottom 18 % of the window: its top is world y = -3.2.
            if (MathF.Abs(bar.yMin - 0.82f * Window.Y) > 1 || MathF.Abs(bar.yMax - Window.Y) > 1)
            {
                yield return $"The tab bar does not fill the bottom 18 % of the window: {bar}";
            }
            if (MathF.Abs(bar.xMin - column.xMin) > 1 || MathF.Abs(bar.xMax - column.xMax) > 1)
            {
                yield return $"The tab bar is not the centred column: {bar}, column {column}";
            }
            // Between the top band and the bar every tile is at full size.
            foreach (Tile tile in Tiles.Where(t => t.Bounds.yMin >= 0.14f * Window.Y && t.Bounds.yMax <= bar.yMin && t.Scale < 0.999f))
            {
                yield return $"{tile.Path} is shrunk to {tile.Scale:0.00} although it is wholly above the tab bar";
            }
        }
    }

    /// <summary>
    /// With vertical false only the left and right edges are compared, which suits content that
    /// scrolls up and down.
    /// </summary>
    private static bool Inside(Rect inner, Rect outer, bool vertical) =>
        inner.xMin >= outer.xMin - Slack && inner.xMax <= outer.xMax + Slack
        && (!vertical || (inner.yMin >= outer.yMin - Slack && inner.yMax <= outer.yMax + Slack));

    /// <summary>
    /// The shared length on each axis is the smaller far edge minus the larger near edge. It is
    /// negative for rectangles that stand apart, and touching edges give 0, so neither counts.
    /// </summary>
    private static bool Overlap(Rect a, Rect b) =>
        MathF.Min(a.xMax, b.xMax) - MathF.Max(a.xMin, b.xMin) > Slack
        && MathF.Min(a.yMax, b.yMax) - MathF.Max(a.yMin, b.yMin) > Slack;

    /// <summary>
    /// Yields the parent first and the root last, without the object itself; a root object yields
    /// nothing.
    /// </summary>
    private static IEnumerable<GameObject> Ancestors(GameObject go)
    {
        for (GameObject? p = go.parent; p != null; p = p.parent)
        {
            yield return p;
        }
    }

    /// <summary>
    /// For c inside b inside a, Ancestors gives b, a; reversed and with c appended this reads
    /// a/b/c.
    /// </summary>
    private static string PathOf(GameObject go) =>
        string.Join("/", Ancestors(go).Reverse().Append(go).Select(g => g.name));
}
