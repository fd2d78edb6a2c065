using Engine.Core;
using Engine.Imaging;

namespace Zonkbox.Catalog;

/// <summary>
/// One prank sound as shipped. Each category has its own subclass, and the subclass is what says
/// which category a record belongs to (see <see cref="CategoryTable"/>).
/// </summary>
public abstract class SoundRecord
{
    /// <summary>1-based position in its category; unique within the category only.</summary>
    public int _idSound;

    public string _nameSound = "";

    public Sprite? _iconSound;

    /// <summary>Name of the audio entry that plays this sound.</summary>
    public string _sound = "";

    /// <summary>Tile colour, given by the catalog builder.</summary>
    public Color _colorSound = Color.white;

    public override string ToString() => $"{GetType().Name} #{_idSound} \"{_nameSound}\" ({_sound})";
}
