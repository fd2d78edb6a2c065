using System.Numerics;
using Engine.Core;
using Engine.Logging;
using Engine.UI;
using Zonkbox.Platform;

namespace Zonkbox.Ads;

/// <summary>
/// Draws the simulated networks' ads in the window as house ads of our own. The banner and the MREC
/// sit in a strip at the bottom of the window that the app's canvases leave free (the window's bottom
/// inset), so nothing the app draws is covered. A full-screen ad covers the whole window, takes every
/// touch until it is closed, and hides the strip meanwhile. All calls come on the main thread.
/// </summary>
public sealed class HouseAdPresenter : IAdPresenter
{
    private GameObject? _root;
    private Canvas? _stripCanvas;
    private Canvas? _fullScreenCanvas;
    private readonly Dictionary<AdFormat, GameObject> _placements = new();
    private FullScreenHouseAd? _fullScreen;

    /// <summary>The full-screen ad on screen, or null.</summary>
    public FullScreenHouseAd? FullScreen => Component.IsAlive(_fullScreen) ? _fullScreen : null;

    public bool IsShowing(AdFormat format) => _placements.TryGetValue(format, out GameObject? go) && GameObject.IsAlive(go);

    private GameObject Root()
    {
        if (_root != null && GameObject.IsAlive(_root))
        {
            return _root;
        }
        _placements.Clear();
        _root = new GameObject("AdViews");
        GameObject.DontDestroyOnLoad(_root);
        _stripCanvas = NewCanvas(_root, "AdStripCanvas", 900, modal: false);
        _fullScreenCanvas = NewCanvas(_root, "AdFullScreenCanvas", 1000, modal: true);
        _fullScreenCanvas.gameObject.SetActive(false);
        _root.AddComponent<AdInsetKeeper>(k => k.presenter = this);
        return _root;
    }

    private static Canvas NewCanvas(GameObject root, string name, int order, bool modal)
    {
        var go = new GameObject(name, root);
        go.transform.Stretch();
        return go.AddComponent<Canvas>(c =>
        {
            c.referenceResolution = Canvas.DefaultReferenceResolution;
            c.matchWidthOrHeight = 0.5f;
            c.sortingOrder = order;
            c.isModal = modal;
            c.fillsWindow = true;
        });
    }

    public void ShowFullScreen(AdFormat format, HouseCreative creative, float countdownSeconds, Action<FullScreenOutcome> closed)
    {
        Root();
        if (FullScreen != null)
        {
            Log.Warning($"House ads: a {format} ad was asked for while another full-screen ad shows; it closes at once");
            closed(default);
            return;
        }
        GameObject host = _fullScreenCanvas!.gameObject;
        host.SetActive(true);
        _fullScreen = FullScreenHouseAd.Build(host, format, creative, countdownSeconds, outcome =>
        {
            _fullScreen = null;
            if (_fullScreenCanvas != null && GameObject.IsAlive(_fullScreenCanvas.gameObject))
            {
                _fullScreenCanvas.gameObject.SetActive(false);
            }
            UpdateInset();
            closed(outcome);
        });
        UpdateInset();
    }

    public void ShowPlacement(AdFormat format, HouseCreative creative, Action clicked)
    {
        GameObject root = Root();
        HidePlacement(format);
        _placements[format] = format == AdFormat.Mrec
            ? PlacementViews.Mrec(_stripCanvas!.gameObject, creative, clicked)
            : PlacementViews.Banner(_stripCanvas!.gameObject, creative, clicked);
        UpdateInset();
        _ = root;
    }

    public void HidePlacement(AdFormat format)
    {
        if (_placements.Remove(format, out GameObject? go) && GameObject.IsAlive(go))
        {
            GameObject.Destroy(go);
        }
        UpdateInset();
    }

    /// <summary>Points the strip takes from the bottom of the window: the shown views stacked, none while a full-screen ad shows.</summary>
    internal void UpdateInset()
    {
        if (EngineReady() is not { } ui)
        {
            return;
        }
        bool fullScreen = FullScreen != null;
        float scale = _stripCanvas != null && Component.IsAlive(_stripCanvas) ? _stripCanvas.scaleFactor : 1f;
        float window = ui.WindowSize.Y;
        float units = 0;
        foreach (var (format, go) in _placements)
        {
            if (!GameObject.IsAlive(go))
            {
                continue;
            }
            // On a low, wide window the view shrinks so the app keeps most of the height.
            float height = PlacementViews.StripHeight(format);
            float cap = PlacementViews.MaxShareOfWindow(format) * window / scale;
            float k = Math.Min(1f, cap / height);
            go.transform.sizeDelta = new Vector2(0, height * k);
            if (go.transform.Find(PlacementViews.CardName(format)) is { } card)
            {
                card.localScale = new Vector3(k, k, 1);
            }
            go.SetActive(!fullScreen);
            go.transform.anchoredPosition = new Vector2(0, units);
            units += height * k;
        }
        ui.BottomInset = fullScreen ? 0 : units * scale;
    }

    private static UiSystem? EngineReady() => Engine.Hosting.EngineRuntime.Current != null ? UiSystem.Current : null;
}

/// <summary>Keeps the window's bottom inset in step with the window size and the shown views.</summary>
internal sealed class AdInsetKeeper : Component
{
    public HouseAdPresenter? presenter;
    private Vector2 _window;

    // A new window size comes with an event and a redraw; nothing here needs frames of its own.
    protected override bool HasPendingWork => false;

    protected override void LateUpdate()
    {
        Vector2 w = UiSystem.Current.WindowSize;
        if (w != _window)
        {
            _window = w;
            presenter?.UpdateInset();
        }
    }

    protected override void OnDestroy()
    {
        if (Engine.Hosting.EngineRuntime.Current != null)
        {
            UiSystem.Current.BottomInset = 0;
        }
    }
}
