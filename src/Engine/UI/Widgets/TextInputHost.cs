using Engine.Core;

namespace Engine.UI;

/// <summary>The host's text input: on while a text field has the focus (so IMEs show their window near it).</summary>
public interface ITextInputHost
{
    /// <summary>Starts (or moves) text input; <paramref name="screenArea"/> is the field in screen points.</summary>
    void StartTextInput(Rect screenArea);

    void StopTextInput();
}

/// <summary>The system clipboard (text only).</summary>
public interface IClipboard
{
    string? GetText();

    void SetText(string text);
}

internal sealed class NullTextInputHost : ITextInputHost
{
    public static readonly NullTextInputHost Instance = new();

    public void StartTextInput(Rect screenArea)
    {
    }

    public void StopTextInput()
    {
    }
}

/// <summary>A clipboard inside the process, for headless runs.</summary>
public sealed class MemoryClipboard : IClipboard
{
    private string? _text;

    public string? GetText() => _text;

    public void SetText(string text) => _text = text;
}
