using System.Numerics;
using Engine.Core;
using Engine.Text;
using Engine.UI;
using static Zonkbox.Scenes.Play.PlayPanelStyle;
using Zonkbox.Playback;
using Zonkbox.UI.Helpers;

namespace Zonkbox.Scenes.Play;

/// <summary>The big round touch zone with its rings, icon, tutorial hint and countdown.</summary>
internal static class TouchZoneBuilder
{
    public static TouchZoneController Build(GameObject panel, PanelPlayController controller, PlayPanelTheme theme)
    {
        var centre = new Vector2(0.5f, 0.5f);
        var zonePosition = new Vector2(0, ZoneRise);

        // The rings sit behind the disc and grow out from under its rim.
        var rings = new Image[3];
        string[] names = ["round", "round1", "round2"];
        for (int i = 0; i < rings.Length; i++)
        {
            Image ring = UiFactory.CreateImage(panel, names[i], Color.white, 1000);
            ring.raycastTarget = false;
            ring.outlineWidth = 8;
            ring.transform.SetAnchored(centre, zonePosition, new Vector2(RingSize, RingSize));
            ring.transform.localScale = Vector3.Zero;
            ring.gameObject.AddComponent<FadeGroup>(f => { f.alpha = 0; f.blocksRaycasts = false; });
            rings[i] = ring;
        }

        // An idle ripple from under the disc's rim, inviting the first tap.
        Image ripple = UiFactory.CreateImage(panel, "ripple", Color.clear, 1000);
        ripple.raycastTarget = false;
        ripple.fillCenter = false;
        ripple.outlineWidth = 6;
        ripple.outlineColor = new Color(1, 1, 1, 0.8f);
        ripple.transform.SetAnchored(centre, zonePosition, new Vector2(RippleSize, RippleSize));
        ripple.gameObject.AddComponent<CircleController>();

        Image hit = UiFactory.CreateImage(panel, "touchZone", Color.clear, 1000);
        hit.transform.SetAnchored(centre, zonePosition, new Vector2(ZoneSize, ZoneSize));

        var face = new GameObject("face", hit.gameObject);
        face.transform.Stretch();
        // No blur or gradient is drawn per frame (the zone redraws while the rings move, and both cost
        // milliseconds in software): the soft shadow and the gloss are pictures drawn once. The still
        // body of the face is kept as one picture while the rings move behind it and the icon bounces.
        var body = new GameObject("body", face);
        body.transform.Stretch();
        body.AddComponent<LayerCache>();
        Image shadow = UiFactory.CreateImage(body, "shadow", Color.white, 0, PlayPanelSprites.SoftDisc(ZoneShadowColor));
        shadow.raycastTarget = false;
        shadow.transform.SetAnchored(centre, new Vector2(0, -ZoneShadowDrop), new Vector2(ZoneSize * PlayPanelSprites.SoftDiscSpan, ZoneSize * PlayPanelSprites.SoftDiscSpan));
        Image rim = UiFactory.CreateImage(body, "rim", Color.white, 1000);
        rim.raycastTarget = false;
        rim.transform.Stretch();
        Image disc = UiFactory.CreateImage(body, "disc", Color.white, 1000);
        disc.raycastTarget = false;
        disc.transform.Stretch(22, 22, 22, 22);
        Image inner = UiFactory.CreateImage(body, "innerRing", Color.clear, 1000);
        inner.raycastTarget = false;
        inner.fillCenter = false;
        inner.outlineWidth = 8;
        inner.outlineColor = new Color(1, 1, 1, 0.28f);
        inner.transform.Stretch(40, 40, 40, 40);
        Image gloss = UiFactory.CreateImage(body, "gloss", Color.white, 0, PlayPanelSprites.Gloss());
        gloss.raycastTarget = false;
        gloss.transform.SetAnchored(new Vector2(0.5f, 1), new Vector2(0, -130), new Vector2(400, 170));
        Image icon = UiFactory.CreateImage(face, "iconSound", Color.white);
        icon.raycastTarget = false;
        icon.preserveAspect = true;
        icon.transform.SetAnchored(centre, Vector2.Zero, new Vector2(IconSize, IconSize));

        // The hint's pill pulses inside the element the panel and the zone scale, so neither motion disturbs the other.
        var tutor = new GameObject("textTutor", panel);
        tutor.transform.SetAnchored(centre, new Vector2(0, ZoneRise - ZoneSize / 2 - 82), new Vector2(470, 96));
        Image pill = UiFactory.CreateImage(tutor, "pill", new Color(1, 1, 1, 0.9f), 1000);
        pill.raycastTarget = false;
        pill.shadow = CardShadow;
        pill.transform.Stretch();
        pill.gameObject.AddComponent<RestScale>();
        pill.gameObject.AddComponent<ScaleAnimation>();
        Label tutorText = UiFactory.CreateLabel(pill.gameObject, "label", TutorText, 42, Ink, TextAnchor.MiddleCenter, bold: true);
        tutorText.wrap = false;
        tutorText.transform.Stretch();

        Label timer = UiFactory.CreateLabel(panel, "timer", "00:00", 84, Ink, TextAnchor.MiddleCenter, bold: true);
        timer.wrap = false;
        timer.transform.SetAnchored(centre, new Vector2(0, ZoneRise - ZoneSize / 2 - 196), new Vector2(600, 100));
        Label hint = UiFactory.CreateLabel(panel, "textTimer", "", 36, SoftInk, TextAnchor.MiddleCenter);
        hint.wrap = false;
        hint.transform.SetAnchored(centre, new Vector2(0, ZoneRise - ZoneSize / 2 - 268), new Vector2(900, 56));

        // What the disc hides of the rings and the ripple is not drawn.
        foreach (Image behind in (Image[])[.. rings, ripple])
        {
            behind.gameObject.AddComponent<CoveredCentre>(c =>
            {
                c.cover = face.transform;
                c.coverDiameter = ZoneOpaqueDiameter;
            });
        }

        theme.zoneDisc = disc;
        theme.zoneHalo = rim;
        theme.rings = rings;
        theme.accentTexts = [.. theme.accentTexts, timer];

        controller.iconSound = icon.transform;
        controller.textTutor = tutor.transform;

        var zone = hit.gameObject.AddComponent<TouchZoneController>(z =>
        {
            z.textTimer = hint;
            z.timer = timer;
            z.textTutor = tutor.transform;
            z.iconSound = icon.transform;
            z.round = rings[0].transform;
            z.round1 = rings[1].transform;
            z.round2 = rings[2].transform;
            z.pressFace = face.transform;
        });
        hit.gameObject.AddComponent<TouchZoneKeyboard>(k => k.touchZone = zone);
        return zone;
    }
}
