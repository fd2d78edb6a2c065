using Engine.Core;
using Engine.Imaging;
using Engine.Platform;
using Engine.Timing;
using Quorrel;
using EngineLog = Engine.Logging.Log;
using Zonkbox.Core;
using Zonkbox.UI;
using Zonkbox.Ads;

namespace Zonkbox.Catalog;

/// <summary>
/// Turns the shipped catalog records into what the screens show: numbers, names and colours, the hot
/// and favourites lists, the app-wide click count behind interstitials, and the start-up asks for
/// the banner, the privacy dialog and the connection dialog.
/// </summary>
public partial class AutoGenerateController : Singleton<AutoGenerateController>
{
    /// <summary>Clicks from which every further click asks for an interstitial.</summary>
    public const int CLICKS_FOR_INTERSTITIAL = 3;

    /// <summary>Seconds of use after the first play before interstitials are allowed.</summary>
    public const float SECONDS_BEFORE_ADS = 10f;

    /// <summary>Icon of the chosen category; generated sounds wear it.</summary>
    public Sprite? iconSound;

    /// <summary>Category id of the chosen category.</summary>
    public int idPrank;

    public HotHolderController? hotHolderController;

    public LoveHolderController? loveHolderController;

    /// <summary>Palette of sound tiles and category bodies.</summary>
    public List<Color> colorSound = CatalogPalette.Bodies();

    /// <summary>Palette of category banners; at least as long as <see cref="colorSound"/>.</summary>
    public List<Color> colorBanner = CatalogPalette.Banners();

    /// <summary>Category id → (sound id → play count); the very map of the user record once built.</summary>
    public Dictionary<int, Dictionary<int, int>> soundDiction = new();

    /// <summary>Category id → favourite sound ids; the very map of the user record once built.</summary>
    public Dictionary<int, List<int>> loveDictionary = new();

    public List<SoundRecord> listLove = new();

    public List<SoundRecord> listHot = new();

    /// <summary>The no-connection dialog has been asked for and not yet dismissed online.</summary>
    public bool isShowInternetDialog;

    private static float timer;
    private static int countClick;
    private static readonly HashSet<string> s_missingReported = new(StringComparer.Ordinal);

    /// <summary>
    /// The app-wide click count. Every counted tap adds one; once ads are allowed, a count of three
    /// or more asks the ad manager for an interstitial, which sets it back to 0 when it shows one.
    /// </summary>
    public static int CountClick
    {
        get => countClick;
        set
        {
            countClick = value;
            if (countClick < CLICKS_FOR_INTERSTITIAL) return;
            var gm = GameManager.Instance;
            if (gm is null || !gm._isShowAds) return;
            if (gm.userData is not { _firstTrigger: true, _isOverTenSeconds: true }) return;
            if (QZ_AdManager.Instance is { } ads) ads.ShowInterstitial("");
            else ReportMissing("ads", "No ad manager in the scene; the interstitial ask is dropped");
        }
    }

    /// <summary>Seconds of use counted since the first play on this run.</summary>
    internal static float Timer => timer;

    /// <summary>The per-run counters start at 0; a new run in the same process starts them again.</summary>
    internal static void ResetRunState()
    {
        timer = 0;
        countClick = 0;
        lock (s_missingReported) s_missingReported.Clear();
    }

    private static UserData? CurrentUserData => GameManager.Instance?.userData;

    protected override void Start()
    {
        SetUpListSound();
        SetLoveList();
        if (QZ_AdManager.Instance is { } ads) ads.ShowBanner();
        else ReportMissing("ads", "No ad manager in the scene; the banner is not asked for");
        ShowPrivacy();
        isShowInternetDialog = false;
    }

    // The first-use count needs every step until it ends; the network check runs on any frame, and
    // a change of network wakes one.
    protected override bool HasPendingWork => CurrentUserData is { _firstTrigger: true, _isOverTenSeconds: false };

    protected override void FixedUpdate()
    {
        var data = CurrentUserData;
        if (data is { _firstTrigger: true, _isOverTenSeconds: false })
        {
            timer += Time.fixedDeltaTime;
            if (timer >= SECONDS_BEFORE_ADS) data._isOverTenSeconds = true;
        }
        if (!isShowInternetDialog && App.internetReachability == NetworkReachability.NotReachable)
        {
            isShowInternetDialog = true;
            if (QuorrelManager.Instance is { } dialogs) dialogs.ShowConnectionDialog();
            else ReportMissing("dialogs", "No dialog host in the scene; the connection dialog is not shown");
        }
    }

    /// <summary>Asks for the privacy dialog until the user has accepted it once.</summary>
    public void ShowPrivacy()
    {
        var data = CurrentUserData;
        if (data is null || data._isPrivacy) return;
        if (QuorrelManager.Instance is { } dialogs) dialogs.ShowPrivacyDialog();
        else ReportMissing("dialogs", "No dialog host in the scene; the privacy dialog is not shown");
    }

    // A missing collaborator would otherwise log on every click or fixed step.
    private static void ReportMissing(string key, string message)
    {
        lock (s_missingReported)
        {
            if (!s_missingReported.Add(key + ":" + message)) return;
        }
        EngineLog.Warning(message);
    }
}
