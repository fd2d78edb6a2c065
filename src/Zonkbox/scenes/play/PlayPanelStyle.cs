using System.Numerics;
using Engine.Core;
using Engine.Tweening;
using Engine.UI;
using Zonkbox.UI;

namespace Zonkbox.Scenes.Play;

/// <summary>The play panel's designer values: colours, sizes (reference pixels of 1080 × 1920) and motion.</summary>
public static class PlayPanelStyle
{
    public static readonly Color Ink = DesignValues.Ink;
    public static readonly Color SoftInk = Color.Parse("#8A8190");
    public static readonly Color Card = Color.white;
    public static readonly Color ControlFill = Color.Parse("#F4F1EE");
    public static readonly Color Heart = Color.Parse("#FF4D6D");
    public static readonly Color HeartBurst = Color.Parse("#FF7A93");

    public const float ShowDuration = DesignValues.SHOW_SECONDS;
    public const float HideDuration = DesignValues.HIDE_SECONDS;
    public const Ease ShowEase = DesignValues.SHOW_EASE;
    public const Ease HideEase = DesignValues.HIDE_EASE;

    public const float HeaderTop = 56;
    public const float RoundButtonSize = 140;
    public const float ButtonInset = 44;
    public const float TitleSize = 60;

    /// <summary>Centre of the touch zone above the canvas centre.</summary>
    public const float ZoneRise = 170;
    public const float ZoneSize = 640;
    public const float RingSize = 1000;

    /// <summary>The part of the zone its rim covers fully, short of the rim's antialiased edge.</summary>
    public const float ZoneOpaqueDiameter = ZoneSize - 8;

    /// <summary>The idle ripple starts hidden under the disc and doubles past its rim.</summary>
    public const float RippleSize = 500;
    public const float IconSize = 340;

    public const float HolderHeight = 150;
    public const float HolderRadius = 48;
    public const float SideMargin = 48;
    public const float HolderGap = 24;
    public const float BottomMargin = 110;
    public const float IconInHolder = 76;

    public const float DefaultVolume = 1f;

    /// <summary>The timer choices, by option index: none, 15 s, 30 s, 1, 2 and 5 minutes.</summary>
    public static readonly string[] TimerOptions = ["Off", "15 s", "30 s", "1 min", "2 min", "5 min"];

    public const string TutorText = "👆 Tap to play!";

    public static ShadowStyle CardShadow => new(new Color(0.35f, 0.2f, 0.2f, 0.12f), new Vector2(0, 8), 18);

    public static readonly Color ZoneShadowColor = new(0.4f, 0.1f, 0.18f, 0.24f);
    public const float ZoneShadowDrop = 18;
}
