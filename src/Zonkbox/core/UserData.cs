namespace Zonkbox.Core;

/// <summary>Everything the app remembers between runs. Fields are public and changed in place;
/// their names and order are also the member names and order in the player file.</summary>
public class UserData
{
    public int _qualitySettingsIndex;
    public bool _isPrivacy;
    public bool _isRate;
    public int _playAmount;
    public bool _firstTrigger;
    public bool _isOverTenSeconds;
    /// <summary>Category id → (sound id → play count).</summary>
    public Dictionary<int, Dictionary<int, int>> _hotDictionary;
    /// <summary>Category id → favourite sound ids in the order they were marked.</summary>
    public Dictionary<int, List<int>> _loveDictionary;
    /// <summary>Contact id → [name, number, ringtone name, avatar path].</summary>
    public Dictionary<string, List<string>> _contact;

    public UserData()
    {
        _qualitySettingsIndex = 2;
        _hotDictionary = new Dictionary<int, Dictionary<int, int>>();
        _loveDictionary = new Dictionary<int, List<int>>();
        _contact = new Dictionary<string, List<string>>();
    }

    /// <summary>Copies the flags and counters; the three maps are shared with <paramref name="data"/>.</summary>
    public UserData(UserData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        _qualitySettingsIndex = data._qualitySettingsIndex;
        _isPrivacy = data._isPrivacy;
        _isRate = data._isRate;
        _playAmount = data._playAmount;
        _firstTrigger = data._firstTrigger;
        _isOverTenSeconds = data._isOverTenSeconds;
        _hotDictionary = data._hotDictionary;
        _loveDictionary = data._loveDictionary;
        _contact = data._contact;
    }
}
