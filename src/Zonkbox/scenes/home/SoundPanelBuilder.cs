using System.Numerics;
using Engine.Core;
using Engine.Imaging;
using Engine.UI;
using Zonkbox.UI;

namespace Zonkbox.Scenes.Home;

/// <summary>What the sound panel's build hands to the scene's controllers.</summary>
internal sealed class SoundPanel
{
    public required GameObject Root { get; init; }
    public required RectTransform Title { get; init; }
    public required RectTransform BackButton { get; init; }
    public required Button Back { get; init; }
    public required SoundHolderController List { get; init; }
}

/// <summary>
/// The sound panel (inactive until a category is chosen): the category's sounds in two columns of
/// wide tiles, the category title at the top and a round back button at the top left.
/// </summary>
internal static class SoundPanelBuilder
{
    public static SoundPanel Build(GameObject canvas)
    {
        var root = new GameObject("panelSound", canvas);
        root.transform.Stretch();
        root.SetActive(false);

        ScrollAreas.CreateGrid(root, "soundList", "soundHolder", HomeLook.WideColumns, HomeLook.WideCell, HomeLook.WideSpacing,
            sidePadding: 45, fitContent: true, out GameObject content);

        ScrollAreas.CreateHeaderFade(root);
        Label title = ScrollAreas.CreateTitle(root, "textSound", "");
        SoundHolderController list = content.AddComponent<SoundHolderController>(s => s.soundText = title);

        Image back = UiFactory.CreateImage(root, "backButton", HomeLook.Surface, 1000);
        back.shadow = HomeLook.TileShadow;
        back.transform.SetAnchored(new Vector2(0, 1), new Vector2(40 + 70, -(50 + 70)), new Vector2(140, 140));
        Image arrow = Element.Picture(back.gameObject, "icon", UiIcons.Get(UiIcon.BackArrow, 128, HomeLook.Ink.ToSKColor()));
        arrow.transform.Stretch(34, 34, 34, 34);
        Button button = back.gameObject.AddComponent<Button>();

        return new SoundPanel
        {
            Root = root,
            Title = title.transform,
            BackButton = back.transform,
            Back = button,
            List = list,
        };
    }
}
