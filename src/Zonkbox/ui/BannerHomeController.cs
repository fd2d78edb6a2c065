using System.Collections;
using System.Numerics;
using Engine.Core;
using Engine.Routines;
using Engine.Tweening;
using Engine.UI;
using Zonkbox.Catalog;
using Zonkbox.Core;
using Zonkbox.FakeCall;

namespace Zonkbox.UI;

/// <summary>
/// The home screen's tab bar: sizes its four cells, marks the selected tab, and for each change of
/// tab hides the header and the outgoing tiles, swaps the page and header text, then shows the
/// header and the incoming tiles.
/// </summary>
public class BannerHomeController : Component
{
    public const int TAB_HOME = 1;
    public const int TAB_HOT = 2;
    public const int TAB_LOVE = 3;
    public const int TAB_CALL = 4;

    public const string HEADER_HOME = "有趣的声音";
    public const string HEADER_HOT = "热门";
    public const string HEADER_LOVE = "收藏";
    public const string HEADER_CALL = "FAKE CALL";

    /// <summary>Colour of the selected tab's background.</summary>
    public const string SELECTED_COLOR = "#FACFCE";

    /// <summary>Header pop-out and pop-in, and the wait between them.</summary>
    public const float HEADER_SECONDS = 0.15f;

    /// <summary>The selected tab, 1 to 4.</summary>
    public static int currentBanner = TAB_HOME;

    public RectTransform? mainCanvas;
    public RectTransform? textHeader;
    public DefaultStateController? defaultState;
    public Image? homeBackground;
    public Image? hotBackground;
    public Image? loveBackground;
    public Image? callBackground;
    public RectTransform? textNoHot;
    public GameObject? bannerHome;
    public GameObject? bannerHot;
    public GameObject? bannerLove;
    public GameObject? bannerCall;
    public Color bannerColor = Color.white;

    // The tab whose page is the active one.
    private int _shownTab = TAB_HOME;

    // A love tab chosen whose empty-list check has not run yet.
    private bool _noticeOwed;

    // The running page change's "done", owed to the navigation.
    private Action? _changeDone;

    private bool _started;

    protected override void Start()
    {
        bannerColor = Color.Parse(SELECTED_COLOR);
        currentBanner = TAB_HOME;
        _started = true;
    }

    private long _sizedAtVersion = -1;

    protected override bool HasPendingWork => _sizedAtVersion != Redraw.Version;

    protected override void FixedUpdate()
    {
        // A new canvas size or bar height always comes with a change on screen.
        if (_sizedAtVersion != Redraw.Version)
        {
            CellSize();
            _sizedAtVersion = Redraw.Version;
        }
    }

    /// <summary>Each tab cell is a quarter of the canvas wide and as tall as the bar.</summary>
    public void CellSize()
    {
        if (mainCanvas == null || GetComponent<GridLayoutGroup>() is not { } grid)
        {
            return;
        }
        grid.cellSize = new Vector2(0.25f * mainCanvas.rect.width, transform.rect.height);
    }

    public void OnClickHomeBaner() => Select(TAB_HOME);

    public void OnClickHotBanner() => Select(TAB_HOT);

    public void OnCliCkLoveBanner() => Select(TAB_LOVE);

    public void OnCliCkCallBanner() => Select(TAB_CALL);

    private void Select(int tab)
    {
        if (currentBanner == tab)
        {
            return;
        }
        AutoGenerateController.CountClick++;
        currentBanner = tab;
        _noticeOwed = tab == TAB_LOVE;
        Paint(homeBackground, tab == TAB_HOME);
        Paint(hotBackground, tab == TAB_HOT);
        Paint(loveBackground, tab == TAB_LOVE);
        Paint(callBackground, tab == TAB_CALL);
        // The page changes in turn with the panels' moves; the tab's colour shows at once.
        if (MainController.Instance is { } main)
        {
            main.ChangeHomePage(done => RunTab(tab, done));
        }
        else
        {
            RunTab(tab, null);
        }
    }

    private void RunTab(int tab, Action? done)
    {
        _changeDone = done;
        StartRoutine(tab switch
        {
            TAB_HOME => ShowBannerHome(),
            TAB_HOT => ShowBannerHot(),
            TAB_LOVE => ShowBannerLove(),
            _ => ShowBannerCall(),
        });
    }

    private void Paint(Image? background, bool selected)
    {
        if (background != null)
        {
            background.color = selected ? bannerColor : Color.white;
        }
    }

    private IEnumerator ShowBannerHome()
    {
        EventManager? events = EventManager.Instance;
        events?.HideHot();
        events?.HideLove();
        HeaderPopOut();
        NoticePopOut();
        defaultState?.HideDefaultState();
        return SwapThenShow(TAB_HOME, () => events?.ShowPrank());
    }

    private IEnumerator ShowBannerHot()
    {
        EventManager? events = EventManager.Instance;
        events?.HidePrank();
        events?.HideLove();
        HeaderPopOut();
        NoticePopOut();
        defaultState?.HideDefaultState();
        return SwapThenShow(TAB_HOT, () => events?.ShowHot());
    }

    private IEnumerator ShowBannerLove()
    {
        EventManager? events = EventManager.Instance;
        events?.HidePrank();
        events?.HideHot();
        defaultState?.HideDefaultState();
        HeaderPopOut();
        return SwapThenShow(TAB_LOVE, () => events?.ShowLove());
    }

    private IEnumerator ShowBannerCall()
    {
        EventManager? events = EventManager.Instance;
        events?.HidePrank();
        events?.HideHot();
        events?.HideLove();
        HeaderPopOut();
        NoticePopOut();
        return SwapThenShow(TAB_CALL, null);
    }

    private IEnumerator SwapThenShow(int tab, Action? showTiles)
    {
        yield return Wait.Seconds(HEADER_SECONDS);
        SwapPage(tab);
        yield return Wait.EndOfFrame;
        HeaderPopIn(tab == TAB_LOVE);
        showTiles?.Invoke();
        // The change is over once the header is back in.
        yield return Wait.Seconds(HEADER_SECONDS);
        EndChange();
    }

    private void EndChange()
    {
        Action? done = _changeDone;
        _changeDone = null;
        done?.Invoke();
    }

    /// <summary>The header text and the one active page of a tab.</summary>
    private void SwapPage(int tab)
    {
        if (textHeader?.gameObject.GetComponent<Label>() is { } label)
        {
            label.text = tab switch
            {
                TAB_HOME => HEADER_HOME,
                TAB_HOT => HEADER_HOT,
                TAB_LOVE => HEADER_LOVE,
                _ => HEADER_CALL,
            };
        }
        _shownTab = tab;
        bannerHome?.SetActive(tab == TAB_HOME);
        bannerHot?.SetActive(tab == TAB_HOT);
        bannerLove?.SetActive(tab == TAB_LOVE);
        bannerCall?.SetActive(tab == TAB_CALL);
    }

    /// <summary>
    /// A tab chosen while its page could not change (the home screen away, or leaving while the
    /// change ran) brings its page along when the bar is back: the page, the header text, and the
    /// notice as the change would have left it.
    /// </summary>
    protected override void OnEnable()
    {
        if (!_started || _shownTab == currentBanner)
        {
            return;
        }
        SwapPage(currentBanner);
        if (textNoHot != null)
        {
            textNoHot.localScale = Vector3.Zero;
        }
    }

    /// <summary>Routines stop with the bar: the header is left whole for the next show, and the navigation is not kept waiting.</summary>
    protected override void OnDisable()
    {
        if (_changeDone == null)
        {
            return;
        }
        if (textHeader != null)
        {
            textHeader.localScale = Vector3.One;
        }
        EndChange();
    }

    /// <summary>After the home screen has shown: the empty-list check a love tab still owes.</summary>
    public void ShowOwedNotice()
    {
        if (_noticeOwed && currentBanner == TAB_LOVE)
        {
            ShowNoticeIfEmpty();
        }
    }

    private void HeaderPopOut() => textHeader?.TweenScale(0f, HEADER_SECONDS).SetEase(Ease.InBack);

    private void NoticePopOut() => textNoHot?.TweenScale(0f, HEADER_SECONDS).SetEase(Ease.InBack);

    private void HeaderPopIn(bool checkEmptyFavourites)
    {
        if (textHeader == null)
        {
            return;
        }
        PropertyTween<Vector3> popIn = textHeader.TweenScale(1f, HEADER_SECONDS).SetEase(Ease.OutBack);
        if (checkEmptyFavourites)
        {
            popIn.OnComplete(ShowNoticeIfEmpty);
        }
    }

    private void ShowNoticeIfEmpty()
    {
        _noticeOwed = false;
        // A tab tapped meanwhile has already sent the notice away.
        if (textNoHot == null || currentBanner != TAB_LOVE
            || AutoGenerateController.Instance is not { } catalog || catalog.listLove.Count > 0)
        {
            return;
        }
        textNoHot.localScale = Vector3.Zero;
        textNoHot.TweenScale(1f, HEADER_SECONDS).SetEase(Ease.OutBack);
    }
}
