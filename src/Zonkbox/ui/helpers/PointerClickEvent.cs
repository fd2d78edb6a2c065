using Engine.Core;
using Engine.UI;
using Zonkbox.Catalog;

namespace Zonkbox.UI.Helpers;

/// <summary>Counts a press on its element towards the interstitial click counter (on the press, not the release).</summary>
public class PointerClickEvent : Component, IPointerDownHandler
{
    public void OnPointerDown(PointerEventData eventData) => AutoGenerateController.CountClick++;
}
