using System.Numerics;
using Engine.Core;
using Engine.Logging;
using Engine.Platform;
using Engine.Routines;
using Engine.Scenes;
using Engine.Tweening;
using Engine.UI;
using Zonkbox.Catalog;
using Zonkbox.Core;

namespace Quorrel;

/// <summary>
/// The controller of one dialog copy: switches on the variant of <see cref="m_Type"/> when it starts,
/// and carries the operations the template's buttons are bound to. Each dialog acts once: after a
/// button has closed it, quit the app or left for the store, further taps do nothing.
/// </summary>
public class PopupController : Component
{
    public enum PopupType
    {
        SIMPLE = 0,
        LACK_OF_RESOURCE = 1,
        PROGRESS = 2,
        CONFIRM_PURCHASED = 3,
        BONUS = 4,
        REWARD = 5,
        RATE = 6,
        UPDATE = 7,
        CONNECTION_REQUIRED = 8,
        PRIVACY = 9,
    }

    public List<MirvPopup> m_Pops = new();

    /// <summary>The common close button.</summary>
    public GameObject? m_ButtonClose;

    /// <summary>The variant to show; set right after the copy is created.</summary>
    public PopupType m_Type;

    /// <summary>A scene value the code does not use.</summary>
    public bool isGift;

    /// <summary>The dimmed screen behind the card (faded in and out).</summary>
    public FadeGroup? dimmer;

    /// <summary>What pops in and out: the holder of the variants.</summary>
    public RectTransform? card;

    public float showDuration = 0.25f;
    public float hideDuration = 0.15f;

    /// <summary>Says whether the device can reach the internet now; null: the engine's reachability.</summary>
    public Func<bool>? isReachable;

    /// <summary>The connectivity check Retry runs (off the main thread); null: <see cref="ConnectionHandler"/> with the settings.</summary>
    public Func<Task<bool>>? connectivityCheck;

    private bool _done;
    private bool _retrying;

    /// <summary>True once a button has ended this dialog (closing, quitting or leaving for the store).</summary>
    public bool IsDone => _done;

    /// <summary>The variant shown, once started.</summary>
    public MirvPopup? ShownVariant { get; private set; }

    protected override void Start()
    {
        UpdateUI();
        if (card != null)
        {
            card.localScale = Vector3.Zero;
            card.TweenScale(1f, showDuration).SetEase(Ease.OutBack);
        }
        if (dimmer != null)
        {
            dimmer.alpha = 0f;
            dimmer.TweenOpacity(1f, showDuration);
        }
    }

    /// <summary>Switches on exactly the variant of <see cref="m_Type"/>, and the close button as that variant allows.</summary>
    public void UpdateUI()
    {
        ShownVariant = null;
        foreach (MirvPopup pop in m_Pops)
        {
            bool match = pop.type == m_Type;
            pop.gameObject.SetActive(match);
            if (match)
            {
                ShownVariant = pop;
                m_ButtonClose?.SetActive(pop.isCloseable);
                PlaceCloseButton(pop);
            }
        }
        if (ShownVariant == null)
        {
            Log.Warning($"The dialog template has no variant of type {m_Type}");
        }
    }

    /// <summary>The close button sits on the shown card's top-right corner when both share a parent.</summary>
    private void PlaceCloseButton(MirvPopup pop)
    {
        if (m_ButtonClose != null && m_ButtonClose.parent == pop.gameObject.parent)
        {
            Vector2 half = pop.transform.sizeDelta / 2;
            m_ButtonClose.transform.anchoredPosition = new Vector2(half.X - 70, half.Y - 70);
        }
    }

    /// <summary>Destroys this dialog copy (after its hide motion).</summary>
    public void OnClose()
    {
        if (_done)
        {
            return;
        }
        _done = true;
        GameObject root = DialogRoot(gameObject);
        if (root.GetComponent<FadeGroup>() is { } group)
        {
            group.interactable = false;
        }
        if (dimmer != null)
        {
            dimmer.TweenOpacity(0f, hideDuration);
        }
        if (card == null || hideDuration <= 0f)
        {
            GameObject.Destroy(root);
            return;
        }
        card.TweenScale(0f, hideDuration).SetEase(Ease.InBack).OnComplete(() => GameObject.Destroy(root));
    }

    /// <summary>The user accepts the terms and the privacy policy.</summary>
    public void OnClosePrivacy()
    {
        if (_done)
        {
            return;
        }
        if (GameManager.Instance?.userData is { } data)
        {
            // Saved with the rest of the record when the app loses focus or quits.
            data._isPrivacy = true;
        }
        else
        {
            Log.Warning("Privacy accepted with no user record loaded; the acceptance is not kept");
        }
        OnClose();
    }

    /// <summary>Closes the connection dialog once the internet is reachable and the connectivity check passes; otherwise it stays.</summary>
    public void CheckInternetConnection()
    {
        if (_done || _retrying)
        {
            return;
        }
        bool reachable = isReachable?.Invoke() ?? App.internetReachability != NetworkReachability.NotReachable;
        if (!reachable)
        {
            Log.Info("Retry: the device reports no internet; the connection dialog stays");
            return;
        }
        _retrying = true;
        Func<Task<bool>> check = connectivityCheck ?? (() => ConnectionHandler.CheckAsync(ShellSettings.BackendTimeoutMs));
        RetryAsync(check).Forget("the connection retry");
    }

    private async Task RetryAsync(Func<Task<bool>> check)
    {
        bool passed;
        try
        {
            passed = await Task.Run(check);
        }
        catch (Exception e)
        {
            Log.Warning("Retry: the connectivity check failed: " + e.Message);
            passed = false;
        }
        _retrying = false;
        if (isDestroyed || _done)
        {
            return;
        }
        if (!passed)
        {
            Log.Info("Retry: the connectivity check did not pass; the connection dialog stays");
            return;
        }
        if (AutoGenerateController.Instance is { } catalog)
        {
            catalog.isShowInternetDialog = false;
        }
        OnClose();
    }

    /// <summary>Opens the store page, then quits through the app's quit path.</summary>
    public void UpdateClick()
    {
        if (_done)
        {
            return;
        }
        _done = true;
        GameUtils.OpenAppStoreGame(App.PackageId);
        App.Quit();
    }

    public void CloseApplication()
    {
        if (_done)
        {
            return;
        }
        _done = true;
        App.Quit();
    }

    /// <summary>Loads the active scene again.</summary>
    public void ResetScene()
    {
        if (_done)
        {
            return;
        }
        _done = true;
        SceneLoader.LoadAsync(SceneLoader.activeScene.name);
    }

    public void OnRateButtonClick()
    {
    }

    public void OnUpdateButtonClick()
    {
    }

    /// <summary>The top-level object that holds <paramref name="go"/>: the dialog copy.</summary>
    public static GameObject DialogRoot(GameObject go)
    {
        GameObject root = go;
        while (root.parent != null)
        {
            root = root.parent;
        }
        return root;
    }
}
