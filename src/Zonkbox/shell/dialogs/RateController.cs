using Engine.Core;
using Engine.Logging;
using Engine.Platform;

namespace Quorrel;

/// <summary>
/// The star rating of the rate dialog. A tap on star k leaves exactly the stars 0 to k lit; submitting
/// four or more opens the store page, fewer shows the simple message; either way the dialog goes.
/// </summary>
public class RateController : Component
{
    /// <summary>The stars, lowest first.</summary>
    public List<RateItemHandler> m_RateItems = new();

    private bool _submitted;

    protected override void Start()
    {
        for (int i = 0; i < m_RateItems.Count; i++)
        {
            m_RateItems[i].m_Index = i;
            m_RateItems[i].OnRateClick += OnRateItemClick;
        }
    }

    protected override void OnDestroy()
    {
        foreach (RateItemHandler item in m_RateItems)
        {
            item.OnRateClick -= OnRateItemClick;
        }
    }

    public void OnRateItemClick(int index)
    {
        Log.Info("Click on: " + index);
        if (index < 0 || index >= m_RateItems.Count)
        {
            return;
        }
        try
        {
            if (m_RateItems[index].m_IsEnable)
            {
                for (int i = index + 1; i < m_RateItems.Count; i++)
                {
                    m_RateItems[i].SetEnable(false);
                }
            }
            for (int i = 0; i <= index; i++)
            {
                m_RateItems[i].SetEnable(true);
            }
        }
        catch (Exception e)
        {
            Log.Error("error: " + e.Message);
        }
    }

    /// <summary>The number of lit stars.</summary>
    public int LitStars => m_RateItems.Count(s => s.m_IsEnable);

    /// <summary>Bound to the submit button; acts once.</summary>
    public void Rate()
    {
        if (_submitted)
        {
            return;
        }
        _submitted = true;
        int stars = LitStars;
        if (stars < PlayerPrefsConfig.MINIMUM_RATE_SUBMIT)
        {
            GameUtils.ShowDialog(PopupController.PopupType.SIMPLE);
        }
        else
        {
            GameUtils.OpenAppStoreGame(App.PackageId);
        }
        GameObject root = PopupController.DialogRoot(gameObject);
        if (root.GetComponentInChildren<PopupController>(true) is { } popup)
        {
            popup.OnClose();
        }
        else
        {
            GameObject.Destroy(root);
        }
    }
}
