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
        // The cards share the panel's width: two halves above, the whole row below.
        float rowBottom = BottomMargin + HolderHeight + HolderGap;

        Image timerHolder = Holder(panel, "timerHolder", 0, 0.5f, SideMargin, HolderGap / 2, rowBottom);
        Icon(timerHolder.gameObject, UiIcon.Clock);
        Dropdown dropdown = UiFactory.CreateDropdown(timerHolder.gameObject, "timerDropdown", TimerOptions, 42);
        var dropdownImage = dropdown.gameObject.GetComponent<Image>()!;
        dropdownImage.color = ControlFill;
        dropdownImage.outlineWidth = 0;
        dropdown.transform.SetAnchored(new Vector2(1, 0.5f), new Vector2(-28 - 150, 0), new Vector2(300, 104));
        dropdown.itemHeight = 104;
        dropdown.RefreshShownValue();

        Image loopHolder = Holder(panel, "loopHolder", 0.5f, 1, HolderGap / 2, SideMargin, rowBottom);
        Icon(loopHolder.gameObject, UiIcon.Loop);
        SwitchToggle toggle = UiFactory.CreateSwitch(loopHolder.gameObject, "autoToggle");
        toggle.transform.SetAnchored(new Vector2(1, 0.5f), new Vector2(-28 - 90, 0), new Vector2(180, 100));
        Label loopText = UiFactory.CreateLabel(loopHolder.gameObject, "label", "Loop", 42, Ink, TextAnchor.MiddleLeft, bold: true);
        loopText.wrap = false;
        // From the icon to just before the switch.
        loopText.transform.Stretch(36 + IconInHolder + 24, 0, 28 + 180 + 12, 0);

        Image volumeHolder = Holder(panel, "volumeHolder", 0, 1, SideMargin, SideMargin, BottomMargin);
        Image speaker = Icon(volumeHolder.gameObject, UiIcon.Speaker);
        Slider slider = UiFactory.CreateSlider(volumeHolder.gameObject, "volumeSlider", DefaultVolume);
        slider.transform.anchorMin = new Vector2(0, 0.5f);
        slider.transform.anchorMax = new Vector2(1, 0.5f);
        slider.transform.offsetMin = new Vector2(36 + IconInHolder + 20, -50);
        slider.transform.offsetMax = new Vector2(-36, 50);
        volumeHolder.gameObject.AddComponent<VolumeIcon>(v =>
        {
            v.slider = slider;
            v.icon = speaker;
            v.speaker = speaker.sprite;
            v.muted = UiFactory.Icon(UiIcon.SpeakerMuted, SoftInk, 128);
        });

        // A card is one hit target: its icon and label answer as its control does.
        Tappable(timerHolder).onClick.AddListener(() =>
        {
            if (dropdown.IsInteractable() && !dropdown.IsExpanded)
            {
                dropdown.Show();
            }
        });
        Tappable(loopHolder).onClick.AddListener(() =>
        {
            if (toggle.IsInteractable())
            {
                toggle.isOn = !toggle.isOn;
            }
        });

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

    /// <summary>A card along the bottom between the horizontal anchors <paramref name="from"/> and
    /// <paramref name="to"/> of the panel, inset by the margins, its lower edge <paramref name="bottom"/> up.</summary>
    private static Image Holder(GameObject panel, string name, float from, float to, float left, float right, float bottom)
    {
        Image holder = UiFactory.CreateImage(panel, name, Card, HolderRadius);
        holder.shadow = CardShadow;
        RectTransform rt = holder.transform;
        rt.anchorMin = new Vector2(from, 0);
        rt.anchorMax = new Vector2(to, 0);
        // Centred pivot: the cards pop in from their middle.
        rt.pivot = new Vector2(0.5f, 0.5f);
        rt.offsetMin = new Vector2(left, bottom);
        rt.offsetMax = new Vector2(-right, bottom + HolderHeight);
        return holder;
    }

    /// <summary>A press anywhere on the card that its control does not take itself.</summary>
    private static Button Tappable(Image card) =>
        card.gameObject.AddComponent<Button>(b => b.transition = Selectable.Transition.None);

    private static Image Icon(GameObject holder, UiIcon icon)
    {
        Image image = UiFactory.CreateImage(holder, "icon", Color.white, 0, UiFactory.Icon(icon, SoftInk, 128));
        image.raycastTarget = false;
        image.preserveAspect = true;
        image.transform.SetAnchored(new Vector2(0, 0.5f), new Vector2(36 + IconInHolder / 2, 0), new Vector2(IconInHolder, IconInHolder));
        return image;
    }
}
