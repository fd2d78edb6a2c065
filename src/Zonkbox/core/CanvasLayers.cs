namespace Zonkbox.Core;

/// <summary>
/// Sort orders of the app's canvases, from the bottom: the app, banner and MREC, dialogs, the call
/// screen, full-screen ads. A dialog never covers a ringing call or an interstitial.
/// </summary>
public static class CanvasLayers
{
    public const int App = 0;
    public const int BannerAndMrec = 100;
    public const int Dialogs = 200;
    public const int CallScreen = 300;
    public const int FullScreenAds = 400;
}
