using Engine.Core;
using Engine.Imaging;

namespace Zonkbox.Catalog;

/// <summary>One category as shipped; the catalog builder numbers, names and colours it.</summary>
public class PrankSoundScriptable
{
    public PrankType prankType;

    /// <summary>Category id, 1..28.</summary>
    public int _idPrank;

    public string _namePrank = "";

    public Sprite? _iconPrank;

    public Color _holderColor = Color.white;

    public Color _bannerColor = Color.white;

    public override string ToString() => $"{prankType} #{_idPrank} \"{_namePrank}\"";
}
