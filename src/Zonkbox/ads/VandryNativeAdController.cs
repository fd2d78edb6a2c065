using Engine.Core;
using Engine.UI;

namespace Zonkbox.Ads;

/// <summary>
/// The native ad view inside the list tiles. This build has no native ad network, so no ad ever
/// arrives: <see cref="Init"/> keeps the tile hidden, and the lists still hold the tile in its place.
/// </summary>
public class VandryNativeAdController : Component
{
    public RawImage? adIcon;
    public RawImage? adChoices;
    public Label? adHeadline;
    public Label? callToAction;
    public Label? adAdvertiser;

    /// <summary>A newly arrived ad waits to be drawn; always false while there is no ad network.</summary>
    public bool _adIsLoaded;

    /// <summary>Shows the view exactly when an ad has arrived for it.</summary>
    public void Init() => gameObject.SetActive(_adIsLoaded);
}
