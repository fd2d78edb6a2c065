namespace Zonkbox.Catalog;

/// <summary>One entry of the category grid's list.</summary>
[Serializable]
public class Prank
{
    public PrankSoundScriptable? prankSound;

    /// <summary>A copy of the category's name, kept for whoever edits the list; not read at run time.</summary>
    public string namePrank = "";
}
