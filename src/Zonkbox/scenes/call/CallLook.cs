using System.Numerics;
using Engine.Core;
using Engine.UI;
using Zonkbox.Scenes.Home;

namespace Zonkbox.Scenes.Call;

/// <summary>The designer's values of the call tab and the call screen, on the 1080 × 1920 reference canvas.</summary>
internal static class CallLook
{
    public const float ShowDuration = 0.25f;
    public const float HideDuration = 0.15f;

    public static readonly Color Green = HomeLook.TabCall;
    public static readonly Color DeepGreen = Color.Parse("#1E9E57");
    public static readonly Color Mint = Color.Parse("#DDF7E7");
    public static readonly Color Red = Color.Parse("#FF4F5E");
    public static readonly Color Warning = Color.Parse("#C0392B");
    public static readonly Color WarningBack = Color.Parse("#FFE3E6");
    public static readonly Color Field = Color.white;
    public static readonly Color FieldLine = Color.Parse("#E8DDD6");
    public static readonly Color Chosen = Color.Parse("#BAFFC9");

    /// <summary>Distance of the tab pills' centres from the top of the screen.</summary>
    public const float TabsY = 300;

    public const float FieldWidth = 860;
    public const float FieldHeight = 128;

    /// <summary>The contact list: one column of rows under the tabs.</summary>
    public static readonly Vector2 RowCell = new(980, 190);
    public const float RowSpacing = 26;
    public const int ListTopPadding = 400;

    /// <summary>An element of a size whose centre sits <paramref name="fromTop"/> below the top of its parent, moved by <paramref name="x"/>.</summary>
    public static RectTransform AtTop(this RectTransform rt, float fromTop, Vector2 size, float x = 0) =>
        rt.SetAnchored(new Vector2(0.5f, 1), new Vector2(x, -fromTop), size);

    /// <summary>An element whose centre sits <paramref name="fromBottom"/> above the bottom of its parent.</summary>
    public static RectTransform AtBottom(this RectTransform rt, float fromBottom, Vector2 size, float x = 0) =>
        rt.SetAnchored(new Vector2(0.5f, 0), new Vector2(x, fromBottom), size);
}
