namespace Quorrel;

/// <summary>The utility layer's older player record. The app never saves it; a player file holding
/// one is recognised as a foreign record and set aside.</summary>
public class PlayerData
{
    public string _playerId = "guest-01";
    public int _currentSkinId = 1207;
    public int _currentWalkingId = 1;
    public int _currentRunningId = 2;
    public int _currentCoin;
    public int _currentDiamond;
    public string userName = "";
    public bool isGuest = true;
    public float _musicVolumeSettings = 1f;
    public float _soundFXVolumeSettings = 1f;
    public int _qualitySettingsIndex = 2;
    public int _joystickSettings = 1;
    public bool _isNotificationOn = true;
    public bool _isLiked;
    public bool _isRated;
    public int _highTravel;
    public int _hightCoinEarned;
    public int _highDiamondEarned;
    public int[] _purchasedWalkingAnims = [1];
    public int[] _purchasedRunningAnims = [2];
    public int[] _purchasedCharacterSkin = [1207];
}
