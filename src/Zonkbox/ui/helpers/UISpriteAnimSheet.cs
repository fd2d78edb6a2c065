using System.Collections;
using Engine.Core;
using Engine.Imaging;
using Engine.Routines;
using Engine.UI;
using EngineLog = Engine.Logging.Log;

namespace Zonkbox.UI.Helpers;

/// <summary>Shows the frames of a sprite sheet in turn on the element's image, <see cref="frameDelay"/> seconds each.</summary>
public class UISpriteAnimSheet : Component
{
    /// <summary>The frames, in order (a scene value).</summary>
    public Sprite[] spriteSheet = [];

    /// <summary>Seconds each frame shows.</summary>
    public float frameDelay = 0.1f;

    /// <summary>The element's own image, found at start.</summary>
    public Image? image;

    public Routine? animCoroutine;

    protected override void Start()
    {
        image = GetComponent<Image>();
        if (image == null)
        {
            EngineLog.Warning($"UISpriteAnimSheet on {gameObject.path} has no image to animate");
            return;
        }
        StopRoutine(animCoroutine);
        animCoroutine = StartRoutine(AnimLoading());
    }

    public IEnumerator AnimLoading()
    {
        int frame = 0;
        while (spriteSheet is { Length: > 0 } sheet && image != null)
        {
            frame %= sheet.Length;
            image.sprite = sheet[frame];
            frame = (frame + 1) % sheet.Length;
            yield return Wait.Seconds(frameDelay);
        }
    }
}
