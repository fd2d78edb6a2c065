using System.Numerics;
using Engine.Core;
using Engine.Imaging;
using Engine.Text;
using Engine.UI;
using static Zonkbox.Scenes.Play.PlayPanelStyle;
using Zonkbox.Playback;

namespace Zonkbox.Scenes.Play;

/// <summary>The bottom controls: the timer dropdown and the loop switch side by side, the volume slider below.</summary>
internal static class PlayControlsBuilder
{
    public static void Build(GameObject panel, PanelPlayController controller, TouchZoneController zone, PlayPanelTheme theme)
    {
        float half = (1080 - 2 * SideMargin - HolderGap) / 2;
        float rowTop = BottomMargin + 2 * HolderHeight + HolderGap;

        Image timerHolder = Holder(panel, "timerHolder", new Vector2(-(HolderGap + half) / 2, rowTop - HolderHeight / 2), half);
        Icon(timerHolder.gameObject, UiIcon.Clock);
        Dropdown dropdown = UiFactory.CreateDropdown(timerHolder.gameObject, "timerDropdown", TimerOptions, 42);
        var dropdownImage = dropdown.gameObject.GetComponent<Image>()!;
        dropdownImage.color = ControlFill;
        dropdownImage.outlineWidth = 0;
        dropdown.transform.SetAnchored(new Vector2(1, 0.5f), new Vector2(-28 - 150, 0), new Vector2(300, 104));
        dropdown.itemHeight = 104;
        dropdown.RefreshShownValue();

        Image loopHolder = Holder(panel, "loopHolder", new Vector2((HolderGap + half) / 2, rowTop - HolderHeight / 2), half);
        Icon(loopHolder.gameObject, UiIcon.Loop);
        Label loopText = UiFactory.CreateLabel(loopHolder.gameObject, "label", "Loop", 42, Ink, TextAnchor.MiddleLeft, bold: true);
        loopText.wrap = false;
        loopText.transform.SetAnchored(new Vector2(0, 0.5f), new Vector2(36 + IconInHolder + 24 + 90, 0), new Vector2(180, 80));
        SwitchToggle toggle = UiFactory.CreateSwitch(loopHolder.gameObject, "autoToggle");
        toggle.transform.SetAnchored(new Vector2(1, 0.5f), new Vector2(-28 - 90, 0), new Vector2(180, 100));

        Image volumeHolder = Holder(panel, "volumeHolder", new Vector2(0, BottomMargin + HolderHeight / 2), 1080 - 2 * SideMargin);
        Icon(volumeHolder.gameObject, UiIcon.Speaker);
        Slider slider = UiFactory.CreateSlider(volumeHolder.gameObject, "volumeSlider", DefaultVolume);
        slider.transform.anchorMin = new Vector2(0, 0.5f);
        slider.transform.anchorMax = new Vector2(1, 0.5f);
        slider.transform.offsetMin = new Vector2(36 + IconInHolder + 20, -50);
        slider.transform.offsetMax = new Vector2(-36, 50);

        theme.accents =
        [
            .. theme.accents,
            toggle.transform.Find("Fill")!.gameObject.GetComponent<Image>()!,
            slider.fillRect!.gameObject.GetComponent<Image>()!,
        ];
        slider.handleRect!.gameObject.GetComponent<Image>()!.outlineWidth = 0;

        zone.timerDropdown = dropdown;
        zone.autoToggle = toggle;
        zone.volumeSlider = slider;
        controller.timerHolder = timerHolder.transform;
        controller.loopHolder = loopHolder.transform;
        controller.volumeHolder = volumeHolder.transform;
    }

    private static Image Holder(GameObject panel, string name, Vector2 position, float width)
    {
        Image holder = UiFactory.CreateImage(panel, name, Card, HolderRadius);
        holder.shadow = CardShadow;
        holder.transform.SetAnchored(new Vector2(0.5f, 0), position, new Vector2(width, HolderHeight));
        return holder;
    }

    private static void Icon(GameObject holder, UiIcon icon)
    {
        Image image = UiFactory.CreateImage(holder, "icon", Color.white, 0, UiFactory.Icon(icon, SoftInk, 128));
        image.raycastTarget = false;
        image.preserveAspect = true;
        image.transform.SetAnchored(new Vector2(0, 0.5f), new Vector2(36 + IconInHolder / 2, 0), new Vector2(IconInHolder, IconInHolder));
    }
}
