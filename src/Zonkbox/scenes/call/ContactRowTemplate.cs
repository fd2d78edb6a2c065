/*
 * Fills a given object with one contact row and connects its two buttons to a ContactController on
 * the same object. Pictures and labels are made first because the controller takes references to
 * them, and the listeners come last because they need the controller. The name and number start
 * empty.
 */
using System.Numerics;
using Engine.Core;
using Engine.Text;
using Engine.UI;
using Zonkbox.FakeCall;
using Zonkbox.Scenes.Home;

namespace Zonkbox.Scenes.Call;

/// <summary>The contact row: the caller's picture, name and number on a white card, and a round edit button at the right.</summary>
internal static class ContactRowTemplate
{
    public static void Build(GameObject root)
    {
        // At zero scale the row is invisible, and Build never raises it; other code has to scale
        // it up.
        root.transform.localScale = Vector3.Zero;
        Image card = root.AddComponent<Image>(i =>
        {
            i.color = Color.white;
            i.cornerRadius = HomeLook.TileRadius;
            i.shadow = HomeLook.TileShadow;
        });
        // The row's own press area stops where the edit button's begins.
        Image area = UiFactory.CreateImage(root, "btnContact", Color.clear, HomeLook.TileRadius);
        area.transform.Stretch(0, 0, 180, 0);
        // The press area itself is clear, so the button's target graphic is the visible card
        // behind it.
        Button select = area.gameObject.AddComponent<Button>(b => b.targetGraphic = card);

        Image avatar = UiFactory.CreateImage(root, "profileImg", Color.white, 1000, CallSprites.DefaultAvatar);
        avatar.raycastTarget = false;
        avatar.transform.SetAnchored(new Vector2(0, 0.5f), new Vector2(105, 0), new Vector2(140, 140));

        Label name = Element.Name(root, "nameText", 44, HomeLook.Ink, TextAnchor.MiddleLeft);
        // Element.Name lets names wrap; here they stay on one line, with a smallest font size of
        // 33 (44 × 0.75).
        name.wrap = false;
        name.richText = false;
        // The left inset of 210 clears the picture, which ends at 105 + 70 = 175.
        name.transform.Stretch(210, 28, 190, 95);
        Label number = UiFactory.CreateLabel(root, "numberText", "", 36, HomeLook.SoftInk, TextAnchor.MiddleLeft);
        number.wrap = false;
        number.richText = false;
        number.overflow = TextOverflow.Ellipsis;
        number.raycastTarget = false;
        number.transform.Stretch(210, 100, 190, 30);

        Image editBody = UiFactory.CreateImage(root, "btnEdit", CallLook.Mint, 1000);
        // Centred 95 from the right edge and 116 wide, the button spans 37 to 153 from that edge,
        // clear of the row's press area, which stops at 180.
        editBody.transform.SetAnchored(new Vector2(1, 0.5f), new Vector2(-95, 0), new Vector2(116, 116));
        Image pencil = Element.Picture(editBody.gameObject, "icon", CallSprites.Pencil(CallLook.DeepGreen));
        pencil.transform.Stretch(30, 30, 30, 30);
        Button edit = editBody.gameObject.AddComponent<Button>(b => b.targetGraphic = editBody);

        ContactController row = root.AddComponent<ContactController>(c =>
        {
            c.profileImg = avatar;
            c.nameText = name;
            c.numberText = number;
        });
        select.onClick.AddListener(row.OnClickContact);
        edit.onClick.AddListener(row.OnClickEdit);
    }
}
