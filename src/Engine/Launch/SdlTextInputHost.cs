using Engine.Core;
using Engine.Logging;
using Engine.UI;
using SDL;
using static SDL.SDL3;

namespace Engine.Launch;

/// <summary>SDL text input bound to the window: on while a field has the focus, with the IME placed at the field.</summary>
internal sealed unsafe class SdlTextInputHost : ITextInputHost
{
    private readonly SDL_Window* _window;
    private bool _warned;

    public SdlTextInputHost(IntPtr window) => _window = (SDL_Window*)window;

    public void StartTextInput(Rect screenArea)
    {
        var rect = new SDL_Rect
        {
            x = (int)screenArea.x,
            y = (int)screenArea.y,
            w = Math.Max(1, (int)screenArea.width),
            h = Math.Max(1, (int)screenArea.height),
        };
        // Screen points here are window pixels; SDL wants window coordinates.
        float density = Math.Max(0.01f, SDL_GetWindowPixelDensity(_window));
        rect.x = (int)(rect.x / density);
        rect.y = (int)(rect.y / density);
        rect.w = Math.Max(1, (int)(rect.w / density));
        rect.h = Math.Max(1, (int)(rect.h / density));
        SDL_SetTextInputArea(_window, &rect, 0);
        if (!SDL_StartTextInput(_window) && !_warned)
        {
            _warned = true;
            Log.Warning($"Text input could not start: {SDL_GetError()}");
        }
    }

    public void StopTextInput() => SDL_StopTextInput(_window);
}

/// <summary>The system clipboard through SDL.</summary>
internal sealed class SdlClipboard : IClipboard
{
    public string? GetText() => SDL_HasClipboardText() ? SDL_GetClipboardText() : null;

    public void SetText(string text)
    {
        if (!SDL_SetClipboardText(text))
        {
            Log.Warning($"The clipboard could not be set: {SDL_GetError()}");
        }
    }
}
