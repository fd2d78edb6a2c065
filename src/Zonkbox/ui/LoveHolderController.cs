using Engine.Core;

namespace Zonkbox;

/// <summary>The favourites list's holder: rebuilds its tiles from the catalog's favourites list.</summary>
public class LoveHolderController : Component
{
    public void LoveSetUp() { }
}
