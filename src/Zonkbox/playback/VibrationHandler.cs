using Engine.Core;

namespace Zonkbox.Playback;

/// <summary>The play panel's vibration slot. The touch zone does not vibrate, so it does nothing.</summary>
public class VibrationHandler : Component
{
}
