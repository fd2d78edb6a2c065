using Engine.Imaging;

namespace Zonkbox.Catalog;

/// <summary>What a sound tile remembers of its record for the click.</summary>
[Serializable]
public class SoundParameter
{
    public int _idSound;

    /// <summary>Audio entry name.</summary>
    public string _sound = "";

    public string _nameSound = "";

    public Sprite? _icon;
}
