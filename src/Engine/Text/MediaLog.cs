namespace Engine.Text;

/// <summary>
/// Warning sink of the text and image layer. The host wires <see cref="Warn"/> to the engine log;
/// until then warnings go to standard error so nothing is silently lost.
/// </summary>
public static class MediaLog
{
    public static Action<string>? Warn { get; set; }

    internal static void Write(string message, Action<string>? sink = null)
    {
        try
        {
            var target = sink ?? Warn;
            if (target != null) target(message);
            else Console.Error.WriteLine(message);
        }
        catch (Exception)
        {
            // A failing log sink must never take text or image work down with it.
        }
    }
}
