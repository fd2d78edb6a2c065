using System.Globalization;
using Engine.Logging;

namespace Zonkbox.Platform;

/// <summary>One request to the vibration motor.</summary>
public readonly record struct HapticRequest(HapticKind Kind, float Intensity, float Sharpness, float Seconds);

public enum HapticKind
{
    Transient,
    Continuous,
    Stop,
}

/// <summary>
/// The haptics facility. A desktop has no vibration motor, so every request is written to the log
/// at debug level and announced through <see cref="Requested"/> (the call screen shakes while a burst
/// lasts); intensities and sharpness are kept to 0..1.
/// </summary>
public static class Haptics
{
    /// <summary>Raised on the calling thread for every request.</summary>
    public static event Action<HapticRequest>? Requested;

    /// <summary>One short pulse.</summary>
    public static void PlayTransient(float intensity, float sharpness) =>
        Send(new HapticRequest(HapticKind.Transient, Unit(intensity), Unit(sharpness), 0f));

    /// <summary>A vibration that runs for <paramref name="seconds"/> unless stopped earlier.</summary>
    public static void PlayContinuous(float intensity, float sharpness, float seconds) =>
        Send(new HapticRequest(HapticKind.Continuous, Unit(intensity), Unit(sharpness), float.IsFinite(seconds) ? Math.Max(0f, seconds) : 0f));

    public static void Stop() => Send(new HapticRequest(HapticKind.Stop, 0f, 0f, 0f));

    private static float Unit(float value) => float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);

    private static void Send(HapticRequest request)
    {
        Log.Debug(string.Create(CultureInfo.InvariantCulture,
            $"Haptics: {request.Kind} intensity {request.Intensity:0.##} sharpness {request.Sharpness:0.##}{(request.Kind == HapticKind.Continuous ? $" for {request.Seconds:0.##} s" : "")}"));
        Requested?.Invoke(request);
    }
}
