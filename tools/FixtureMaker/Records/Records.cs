// Field-for-field twins of the product's persisted records. Kept in C# 7 syntax: Mono's mcs
// compiles this same file for the Mono fixtures.
using System;
using System.Collections.Generic;

/// <summary>
/// The formatter stores type and field names, so renaming, retyping or moving anything here changes
/// the file format, odd spellings included.
/// </summary>
[Serializable]
public class UserData
{
    public int _qualitySettingsIndex;
    public bool _isPrivacy;
    public bool _isRate;
    public int _playAmount;
    public bool _firstTrigger;
    public bool _isOverTenSeconds;
    public Dictionary<int, Dictionary<int, int>> _hotDictionary;
    public Dictionary<int, List<int>> _loveDictionary;
    public Dictionary<string, List<string>> _contact;

    /// <summary>
    /// Runs for new objects only; BinaryFormatter fills a loaded one without calling a constructor.
    /// The maps start empty, not null, so a fresh record is written with three empty maps.
    /// </summary>
    public UserData()
    {
        _qualitySettingsIndex = 2;
        _hotDictionary = new Dictionary<int, Dictionary<int, int>>();
        _loveDictionary = new Dictionary<int, List<int>>();
        _contact = new Dictionary<string, List<string>>();
    }
}

namespace Quorrel
{
    [Serializable]
    public class MirvGameConfig
    {
        public string notificationTitle;
        public string notificationDesc;
        public bool isInternetConnectionRequired;

        /// <summary>
        /// These texts are starting values for new objects; a loaded config takes its values from
        /// the file.
        /// </summary>
        public MirvGameConfig()
        {
            notificationTitle = "We miss you, hero";
            notificationDesc = "Come back and fight!!";
            isInternetConnectionRequired = false;
        }
    }

    /// <summary>
    /// The fixture tools serialize a plain new PlayerData, so these initial values are the content
    /// of playerdata-legacy.nrbf, and changing one changes that fixture.
    /// </summary>
    [Serializable]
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
        /// <summary>
        /// Each purchased list starts with the matching current id above (1, 2 and 1207), so a new
        /// player owns what is selected.
        /// </summary>
        public int[] _purchasedWalkingAnims = new int[] { 1 };
        public int[] _purchasedRunningAnims = new int[] { 2 };
        public int[] _purchasedCharacterSkin = new int[] { 1207 };
    }
}
