using System.Collections;
using Engine.Core;
using Engine.Logging;
using Engine.Platform;
using Engine.Routines;
using Engine.Scenes;
using Engine.Storage;
using Zonkbox.Ads;
using Zonkbox.Core.Persistence;
using Zonkbox.Platform;
using Zonkbox.Playback;
using Zonkbox.Shell;

namespace Zonkbox.Core;

/// <summary>
/// The root object of the app: loads and announces the user record, runs the start-up routine
/// behind the splash screen, saves the record when the app is paused, loses focus or quits, and
/// holds the master ads switch. The newest game manager replaces an older one.
/// </summary>
public class GameManager : Component
{
    public const string MAIN_SCENE = "MainScene";
    public const string FIRST_OPEN_APP = "FirstOpenApp";
    private const int TARGET_FRAME_RATE = 144;

    private static GameManager? s_instance;

    /// <summary>The live game manager (a destroyed one counts as absent).</summary>
    public static GameManager? Instance => s_instance is { isDestroyed: false } ? s_instance : null;

    public AudioManager audioManager = null!;

    /// <summary>Master switch for ads (a scene value).</summary>
    public bool _isShowAds;

    /// <summary>Raised when the user record has been loaded, and again when it is re-announced.</summary>
    public event Action? OnPlayerDataLoaded;

    private UserData? m_PlayerData;
    private bool m_IsDataLoaded;
    private Routine? _startup;

    public UserData userData
    {
        get => m_PlayerData!;
        set => m_PlayerData = value;
    }

    public bool isPlayerDataLoaded
    {
        get => m_IsDataLoaded;
        set
        {
            m_IsDataLoaded = value;
            LoadData();
        }
    }

    /// <summary>True once the start-up routine has let "MainScene" take over (or given up on it).</summary>
    public bool IsStartupFinished => _startup is { isDone: true };

    protected override void Awake()
    {
        App.targetFrameRate = TARGET_FRAME_RATE;
        audioManager = GetComponent<AudioManager>()!;
        if (audioManager == null)
        {
            Log.Warning("GameManager: no AudioManager on its object; sounds cannot play");
        }
        m_IsDataLoaded = false;
        LoadData();
        Log.Info("LoadData");

        GameManager? older = Instance;
        if (older != null && older != this)
        {
            TakeOverRecordOf(older);
            Destroy(older.gameObject);
        }
        s_instance = this;
        DontDestroyOnLoad(gameObject);
    }

    /// <summary>The replaced manager's record holds changes made since the last save point; they
    /// would be lost with it, so the newer manager carries on with that record.</summary>
    private void TakeOverRecordOf(GameManager older)
    {
        if (older.m_IsDataLoaded && older.m_PlayerData != null && m_PlayerData != older.m_PlayerData)
        {
            m_PlayerData = older.m_PlayerData;
            Log.Info("GameManager: a newer game manager replaces the older one and keeps its user record");
        }
    }

    protected override void Start() => _startup = StartRoutine(InitializeGame());

    protected override void OnDestroy()
    {
        if (s_instance == this)
        {
            s_instance = null;
        }
    }

    public void LoadData()
    {
        if (!m_IsDataLoaded)
        {
            StartRoutine(LoadUserData());
            Log.Info("StartLoad");
            return;
        }
        UpdateUserSettingsData();
        if (OnPlayerDataLoaded != null)
        {
            LogUtils.Log("Fire event current playerDataLoaded !!!");
            OnPlayerDataLoaded.Invoke();
        }
    }

    public IEnumerator LoadUserData()
    {
        if (!m_IsDataLoaded)
        {
            m_PlayerData = LoadPlayerOrFresh();
        }
        while (m_PlayerData == null)
        {
            LogUtils.Log("Waiting for Player Data !!!");
            yield return null;
        }
        UpdateUserSettingsData();
        m_IsDataLoaded = true;
        if (OnPlayerDataLoaded != null)
        {
            LogUtils.Log("Fire event playerDataLoaded for other objects !!!! ");
            OnPlayerDataLoaded.Invoke();
        }
    }

    /// <summary>Start-up must always end with a record: a failure to read, or no record, starts
    /// from a fresh one (the save system has already set an unusable file aside).</summary>
    private static UserData LoadPlayerOrFresh()
    {
        try
        {
            UserData? loaded = SaveSystem.LoadPlayer();
            if (loaded != null)
            {
                return loaded;
            }
            Log.Warning("The player file holds no user record; starting from a fresh record");
        }
        catch (Exception e)
        {
            Log.Error("The player file could not be loaded; starting from a fresh record", e);
        }
        return new UserData();
    }

    public void UpdateUserSettingsData()
    {
        if (m_PlayerData != null)
        {
            App.SetQualityLevel(m_PlayerData._qualitySettingsIndex);
        }
    }

    public void ShowOAA()
    {
        if (!_isShowAds)
        {
            return;
        }
        QZ_AdManager? ads = QZ_AdManager.Instance;
        if (ads == null)
        {
            Log.Warning("GameManager.ShowOAA: no ad manager");
            return;
        }
        ads.ShowOAA();
    }

    public void Vibrate(float intensity, float sharpness) => Haptics.PlayTransient(intensity, sharpness);

    private IEnumerator InitializeGame()
    {
        SplashCanvasController? splash = SplashCanvasController.Instance;
        if (splash != null)
        {
            StartRoutine(splash.StartLoading());
        }
        else
        {
            Log.Warning("GameManager: no splash screen; \"MainScene\" opens as soon as it has loaded");
        }
        yield return Wait.Seconds(0.5f);

        yield return Wait.Until(() => isPlayerDataLoaded);

        SceneLoadOperation load = SceneLoader.LoadAsync(MAIN_SCENE);
        load.allowSceneActivation = false;
        SetMaxProgress(0.6f);

        float counter = 0f;
        while (!(QZ_AdManager.Instance?.IsInit ?? false) && counter < 2f)
        {
            counter += Engine.Timing.Time.deltaTime;
            yield return Wait.EndOfFrame;
        }

        if (_isShowAds)
        {
            float interCounter = 0f;
            while (!(QZ_AdManager.Instance?._mediationController?.IsInterAdsReady() ?? false) && interCounter < 10f)
            {
                interCounter += Engine.Timing.Time.deltaTime;
                yield return Wait.EndOfFrame;
            }
        }

        SetMaxProgress(0.8f);

        if (!_isShowAds)
        {
            yield return Wait.Seconds(0.5f);
        }
        else
        {
            float oaaCounter = 0f;
            while (!(QZ_AdManager.Instance?.IsOAAReady() ?? false))
            {
                oaaCounter += 0.5f;
                yield return Wait.Seconds(0.5f);
                if (oaaCounter > 3f)
                {
                    break;
                }
            }

            if (StoredSettings.GetInt(FIRST_OPEN_APP, 1) == 1)
            {
                StoredSettings.SetInt(FIRST_OPEN_APP, 0);
                StoredSettings.Save();
            }
            else
            {
                ShowOAA();
            }
            yield return Wait.Seconds(0.5f);
        }

        while (!load.isDone)
        {
            if (load.progress >= 0.9f)
            {
                SetMaxProgress(1f);
                yield return Wait.Until(() => SplashCanvasController.Instance is not { isCanvasLoadDone: false });
                load.allowSceneActivation = true;
            }
            yield return null;
        }
    }

    private static void SetMaxProgress(float value) => SplashCanvasController.Instance?.SetMaxProgress(value);

    protected override void OnApplicationPause(bool paused)
    {
        if (paused)
        {
            SavePoint();
        }
        else
        {
            ShowOAA();
        }
    }

    protected override void OnApplicationFocus(bool focused)
    {
        if (!focused)
        {
            SavePoint();
        }
    }

    protected override void OnApplicationQuit() => SavePoint();

    /// <summary>Writes the whole record. When the data folder could not be written at start the
    /// engine has said so once and the run stays in memory, so nothing is attempted.</summary>
    private void SavePoint()
    {
        if (m_PlayerData == null || !App.IsDataPathWritable)
        {
            return;
        }
        try
        {
            SaveSystem.SavePlayer(m_PlayerData);
        }
        catch (Exception e)
        {
            Log.Error("Saving the player file failed; the record stays in memory", e);
        }
    }
}
