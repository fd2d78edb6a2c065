using Engine.Core;
using Engine.Imaging;
using Engine.UI;

namespace Zonkbox.Scenes.Play;

/// <summary>The volume card's speaker: it shows the muted speaker while the slider stands at 0, however the value got there.</summary>
internal sealed class VolumeIcon : Component
{
    public Slider? slider;
    public Image? icon;
    public Sprite? speaker;
    public Sprite? muted;

    private bool? _shownMuted;

    private bool Muted => slider != null && slider.value <= 0f;

    protected override bool HasPendingWork => _shownMuted != Muted;

    protected override void Update()
    {
        if (!HasPendingWork || icon == null)
        {
            return;
        }
        _shownMuted = Muted;
        icon.sprite = Muted ? muted : speaker;
    }
}
