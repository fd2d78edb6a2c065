using System.Numerics;
using Engine.Core;
using Engine.Hosting;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// The UI of one running engine: its canvases, screen size, layout pass, event system and renderer.
/// The first use (a canvas being enabled, an element's position being read) installs the renderer
/// and the event system in the engine, so a scene with a canvas draws and takes input on either host.
/// </summary>
public sealed class UiSystem
{
    private static UiSystem? _current;

    private readonly List<Canvas> _canvases = new();
    private readonly List<Canvas> _sorted = new();
    private bool _sortDirty = true;
    private long _enableCounter;
    private Vector2 _screenSize;
    private bool _screenSizeFixed;
    private float _bottomInset;

    private UiSystem(EngineRuntime runtime)
    {
        Runtime = runtime;
        _screenSize = new Vector2(runtime.Options.Width, runtime.Options.Height);
        Layout = new LayoutPass();
        EventSystem = new EventSystem(this);
        Renderer = new UiRenderer(this);
        MainCamera = new Camera(this);
        // Font and picture warnings belong in the engine's log.
        Text.MediaLog.Warn = static m => Logging.Log.Warning(m);
        runtime.Renderer ??= Renderer;
        runtime.AddInputSink(EventSystem);
    }

    /// <summary>The UI of the running engine (created on first use).</summary>
    public static UiSystem Current
    {
        get
        {
            EngineRuntime runtime = EngineRuntime.Current
                ?? throw new InvalidOperationException("No engine is running: create a DesktopHost or HeadlessHost first");
            if (_current == null || _current.Runtime != runtime)
            {
                _current = new UiSystem(runtime);
            }
            return _current;
        }
    }

    public EngineRuntime Runtime { get; }

    public EventSystem EventSystem { get; }

    public UiRenderer Renderer { get; }

    public Camera MainCamera { get; }

    internal LayoutPass Layout { get; }

    /// <summary>Text input and clipboard of the host; the desktop launcher installs SDL's.</summary>
    public ITextInputHost TextInput { get; set; } = NullTextInputHost.Instance;

    public IClipboard Clipboard { get; set; } = new MemoryClipboard();

    /// <summary>
    /// The window in points: the space pointer events use (y down, origin top left). It follows the
    /// drawn surface (divided by <see cref="PixelDensity"/>) unless set with <see cref="SetScreenSize"/>.
    /// </summary>
    public Vector2 WindowSize => _screenSize;

    /// <summary>
    /// The part of the window the canvases and the camera fill: the window less <see cref="BottomInset"/>,
    /// from its top edge, so a point keeps its coordinates. Canvases with <see cref="Canvas.fillsWindow"/>
    /// cover the whole window instead.
    /// </summary>
    public Vector2 ScreenSize => _bottomInset > 0 ? new Vector2(_screenSize.X, Math.Max(1f, _screenSize.Y - _bottomInset)) : _screenSize;

    /// <summary>Points at the bottom of the window kept free of the ordinary canvases (for a view drawn there instead).</summary>
    public float BottomInset
    {
        get => _bottomInset;
        set
        {
            float v = float.IsFinite(value) ? Math.Clamp(value, 0f, Math.Max(0f, _screenSize.Y - 1f)) : 0f;
            if (v != _bottomInset)
            {
                _bottomInset = v;
                Redraw.Request();
            }
        }
    }

    /// <summary>The size in points that <paramref name="canvas"/> covers.</summary>
    public Vector2 SizeFor(Canvas? canvas) => canvas is { fillsWindow: true } ? _screenSize : ScreenSize;

    /// <summary>Surface pixels per screen point (2 on a HiDPI window whose events come in points).</summary>
    public float PixelDensity { get; set; } = 1f;

    /// <summary>Fixes the screen size in points (hosts and tests); the drawn surface no longer changes it.</summary>
    public void SetScreenSize(float width, float height)
    {
        if (!(width > 0) || !(height > 0))
        {
            throw new ArgumentOutOfRangeException(nameof(width), "screen size must be positive");
        }
        _screenSizeFixed = true;
        UpdateScreenSize(new Vector2(width, height));
    }

    internal void OnSurface(int pixelWidth, int pixelHeight)
    {
        if (!_screenSizeFixed && pixelWidth > 0 && pixelHeight > 0)
        {
            float d = PixelDensity > 0 ? PixelDensity : 1f;
            UpdateScreenSize(new Vector2(pixelWidth / d, pixelHeight / d));
        }
    }

    private void UpdateScreenSize(Vector2 size)
    {
        if (size != _screenSize)
        {
            _screenSize = size;
            Redraw.Request();
        }
    }

    /// <summary>Root canvases that are enabled, bottom first.</summary>
    public IReadOnlyList<Canvas> SortedCanvases
    {
        get
        {
            if (_sortDirty)
            {
                _sortDirty = false;
                _sorted.Clear();
                foreach (Canvas c in _canvases)
                {
                    if (Component.IsAlive(c) && c.isRootCanvas)
                    {
                        _sorted.Add(c);
                    }
                }
                _sorted.Sort(static (a, b) => a.sortingOrder != b.sortingOrder
                    ? a.sortingOrder.CompareTo(b.sortingOrder)
                    : a.EnableOrder.CompareTo(b.EnableOrder));
            }
            return _sorted;
        }
    }

    private long _sortVersion = -1;

    /// <summary>Brings layout up to date and returns the drawable canvases, bottom first.</summary>
    internal IReadOnlyList<Canvas> PrepareFrame()
    {
        EnsureLayout();
        // Sort order, nesting and activity all bump the redraw version when they change.
        if (_sortVersion != Redraw.Version)
        {
            _sortVersion = Redraw.Version;
            _sortDirty = true;
        }
        return SortedCanvases;
    }

    /// <summary>Places children of layout groups and sizes fitted elements, when anything changed since the last pass.</summary>
    public void EnsureLayout() => Layout.Run();

    internal void Register(Canvas c)
    {
        if (!_canvases.Contains(c))
        {
            c.EnableOrder = ++_enableCounter;
            _canvases.Add(c);
            _sortDirty = true;
            Redraw.Request();
        }
    }

    internal void Unregister(Canvas c)
    {
        if (_canvases.Remove(c))
        {
            _sortDirty = true;
            Redraw.Request();
        }
    }
}
