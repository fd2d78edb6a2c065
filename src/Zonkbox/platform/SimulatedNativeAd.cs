/*
 * Presents one HouseCreative as a native ad. The texts are read from the creative, while the two
 * pictures are drawn with Skia on first request and then kept. The registration methods all go
 * through Register, where the first icon view earns the single paid event. Subscribe to
 * OnPaidEvent before registering the icon, because the event is not repeated for late handlers.
 */
using Engine.Imaging;
using SkiaSharp;

namespace Zonkbox.Platform;

/// <summary>
/// A loaded native ad: its texts, its icon and ad-mark pictures, and the views the app registers for
/// it. Registering the icon view counts the impression, which earns one paid event.
/// </summary>
public sealed class SimulatedNativeAd
{
    /// <summary>
    /// In pixels. The drawing numbers in DrawIcon depend on it: a margin of 20 on each side leaves
    /// 128 - 40 = 88, the emoji size asked for there.
    /// </summary>
    private const int IconSize = 128;

    private readonly AdSimulator _sim;
    /// <summary>
    /// Compares by reference, so two views that count as equal are still two entries. The set keeps
    /// its views alive as long as the ad.
    /// </summary>
    private readonly HashSet<object> _registered = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Null until first asked for. Later calls return the same image, so a caller that disposes it
    /// spoils it for the others.
    /// </summary>
    private SKImage? _icon;
    private SKImage? _adChoices;
    /// <summary>
    /// Goes from false to true once, which limits the ad to one paid event.
    /// </summary>
    private bool _impression;

    internal SimulatedNativeAd(AdSimulator sim, HouseCreative creative)
    {
        _sim = sim;
        Creative = creative;
    }

    public HouseCreative Creative { get; }

    public string Headline => Creative.Headline;

    public string CallToAction => Creative.CallToAction;

    public string Advertiser => Creative.Advertiser;

    /// <summary>The source instance name of the adapter that served the ad.</summary>
    public string? AdSourceInstanceName => SimulatedAdNetworkSdk.ADAPTER;

    public event Action<AdValue>? OnPaidEvent;

    public int PaidHandlerCount => OnPaidEvent?.GetInvocationList().Length ?? 0;

    /// <summary>The icon: the creative's emoji on a disc of its colour. Main thread.</summary>
    public SKImage GetIconTexture() => _icon ??= DrawIcon();

    /// <summary>The ad mark: a small "i" badge. Main thread.</summary>
    public SKImage GetAdChoicesLogoTexture() => _adChoices ??= DrawAdChoices();

    /// <summary>False when the view is missing: the impression cannot be counted on it.</summary>
    public bool RegisterIconImageGameObject(object? view) => Register(view, countsImpression: true);

    public bool RegisterAdChoicesLogoGameObject(object? view) => Register(view, false);

    public bool RegisterHeadlineTextGameObject(object? view) => Register(view, false);

    public bool RegisterCallToActionGameObject(object? view) => Register(view, false);

    public bool RegisterAdvertiserTextGameObject(object? view) => Register(view, false);

    private bool Register(object? view, bool countsImpression)
    {
        if (view == null)
        {
            return false;
        }
        // Registering the same view again leaves the set unchanged and still returns true.
        _registered.Add(view);
        if (countsImpression && !_impression)
        {
            _impression = true;
            // Converts dollars to whole millionths: 0.0125 becomes 12500. Rounding comes before
            // the cast because the cast alone would cut off the fraction.
            var value = new AdValue((long)Math.Round(_sim.RevenueUsd(AdFormat.Native) * 1_000_000), "USD");
            _sim.Events.Raise(() => OnPaidEvent?.Invoke(value));
        }
        return true;
    }

    private SKImage DrawIcon()
    {
        using var surface = SKSurface.Create(new SKImageInfo(IconSize, IconSize, SKColorType.Rgba8888, SKAlphaType.Premul));
        SKCanvas c = surface.Canvas;
        c.Clear(SKColors.Transparent);
        // A colour text that cannot be parsed falls back to a fixed pink, so an icon is still
        // drawn.
        SKColor color = SKColor.TryParse(Creative.ColorHex, out SKColor parsed) ? parsed : new SKColor(0xFF, 0x6F, 0x7D);
        using (var paint = new SKPaint { Color = color, IsAntialias = true })
        {
            c.DrawRoundRect(new SKRect(0, 0, IconSize, IconSize), 28, 28, paint);
        }
        Sprite? emoji = EmojiSprites.Get(Creative.Emoji, 88);
        if (emoji != null)
        {
            emoji.Draw(c, new SKRect(20, 20, IconSize - 20, IconSize - 20));
        }
        else
        {
            // Without a sprite the headline's first character stands in, or "Z" for an empty
            // headline. The y value is the text's baseline, so it lies 25 below the middle to make
            // a capital look centred.
            using var font = new SKFont(SKTypeface.Default, 70);
            using var paint = new SKPaint { Color = SKColors.White, IsAntialias = true };
            string initial = Creative.Headline.Length > 0 ? Creative.Headline[..1] : "Z";
            c.DrawText(initial, IconSize / 2f, IconSize / 2f + 25, SKTextAlign.Center, font, paint);
        }
        // The snapshot stays valid after the surface is disposed on return.
        return surface.Snapshot();
    }

    /// <summary>
    /// Draws on 48 by 48 pixels: the disc's radius is 48 / 2 - 2 = 22, leaving a margin of 2. The
    /// stem runs from 22 to 36, and its round caps add 3 at each end, so it covers 19 to 39 and
    /// stays clear of the dot, which ends at 16.5.
    /// </summary>
    private static SKImage DrawAdChoices()
    {
        const int size = 48;
        using var surface = SKSurface.Create(new SKImageInfo(size, size, SKColorType.Rgba8888, SKAlphaType.Premul));
        SKCanvas c = surface.Canvas;
        c.Clear(SKColors.Transparent);
        using var disc = new SKPaint { Color = new SKColor(0x3D, 0x9B, 0xFF), IsAntialias = true };
        c.DrawCircle(size / 2f, size / 2f, size / 2f - 2, disc);
        using var ink = new SKPaint { Color = SKColors.White, IsAntialias = true, StrokeWidth = 6, StrokeCap = SKStrokeCap.Round };
        c.DrawCircle(size / 2f, 13, 3.5f, ink);
        c.DrawLine(size / 2f, 22, size / 2f, 36, ink);
        return surface.Snapshot();
    }
}
