using Engine.Core;

namespace Zonkbox;

/// <summary>The hot list's holder: rebuilds its tiles from the catalog's hot list.</summary>
public class HotHolderController : Component
{
    public void ShowListHot() { }
}
