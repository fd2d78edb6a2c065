using Engine.Core;

namespace Zonkbox;

/// <summary>The root object of the app: holds the user record, the audio manager and the ads switch.</summary>
public class GameManager : Component
{
    public static GameManager? Instance { get; private set; }

    public AudioManager audioManager = null!;

    /// <summary>Master switch for ads.</summary>
    public bool _isShowAds;

    private UserData? m_PlayerData;

    public UserData userData
    {
        get => m_PlayerData!;
        set => m_PlayerData = value;
    }

    // Creation, loading, start-up routine and save points are built on top of this.
}
