using Engine.Core;
using Engine.Logging;

namespace Zonkbox.Core;

/// <summary>
/// The event bus that tells list tiles and contact rows when to play their show and hide
/// animations. Subscribers join and leave the events directly; raising calls them in join order
/// and only when someone has joined.
/// </summary>
public class EventManager : Singleton<EventManager>
{
    public Action? ShowAnimatePrank;
    public Action? HideAnimatePrank;
    public Action? ShowAnimateSound;
    public Action? HideAnimateSound;
    public Action? ShowAnimateHot;
    public Action? HideAnimateHot;
    public Action? ShowAnimateLove;
    public Action? HideAnimateLove;
    public Action? ShowContact;
    public Action? HideContact;

    public void ShowPrank() => Raise(ShowAnimatePrank, nameof(ShowAnimatePrank));

    public void HidePrank() => Raise(HideAnimatePrank, nameof(HideAnimatePrank));

    public void ShowSound() => Raise(ShowAnimateSound, nameof(ShowAnimateSound));

    public void HideSound() => Raise(HideAnimateSound, nameof(HideAnimateSound));

    public void ShowHot() => Raise(ShowAnimateHot, nameof(ShowAnimateHot));

    public void HideHot() => Raise(HideAnimateHot, nameof(HideAnimateHot));

    public void ShowLove() => Raise(ShowAnimateLove, nameof(ShowAnimateLove));

    public void HideLove() => Raise(HideAnimateLove, nameof(HideAnimateLove));

    public void ShowCont() => Raise(ShowContact, nameof(ShowContact));

    public void HideCont() => Raise(HideContact, nameof(HideContact));

    /// <summary>
    /// Calls each subscriber in join order. A tile destroyed this frame has not left yet (it leaves
    /// when its teardown runs at the end of the frame), so it is skipped; one subscriber that throws
    /// is logged and does not keep the others from animating.
    /// </summary>
    private static void Raise(Action? handlers, string eventName)
    {
        if (handlers == null)
        {
            return;
        }
        foreach (Delegate d in handlers.GetInvocationList())
        {
            if (d.Target is Component { isDestroyed: true })
            {
                continue;
            }
            try
            {
                ((Action)d).Invoke();
            }
            catch (Exception e)
            {
                Log.Error($"EventManager.{eventName}: subscriber {d.Target?.ToString() ?? d.Method.Name} failed", e);
            }
        }
    }
}
