/*
 * Registers a scene whose builder creates a root, a title and a pulsing circle, then hands them to
 * the renderer that Register installed on the runtime. The renderer exists before the scene does,
 * so the builder's closure is what connects the two.
 */
using System.Numerics;
using Engine.Core;
using Engine.Hosting;
using Engine.Platform;
using Engine.Scenes;
using Engine.Tweening;

namespace Zonkbox;

/// <summary>A stand-in first scene (a title and a pulsing circle) until the real scenes exist.</summary>
internal static class PlaceholderScene
{
    public const string Name = "Placeholder";

    public static void Register(EngineRuntime runtime)
    {
        var renderer = new PlaceholderRenderer();
        runtime.Renderer = renderer;
        SceneLoader.Register(Name, () =>
        {
            App.targetFrameRate = 144;
            var root = new GameObject("canvas");
            root.transform.StretchToParent();
            var title = new GameObject("title", root);
            title.transform.anchorMin = title.transform.anchorMax = new Vector2(0.5f, 0.75f);
            // Only the centre of this rectangle places the text; the font size comes from the
            // renderer.
            title.transform.sizeDelta = new Vector2(400, 80);
            var pulse = new GameObject("pulse", root);
            pulse.transform.sizeDelta = new Vector2(160, 160);
            pulse.AddComponent<Pulse>();
            renderer.Root = root;
            renderer.Title = title;
            renderer.Circle = pulse;
        });
    }

    /// <summary>Breathes its element's scale between 1 and 1.25, forever.</summary>
    private sealed class Pulse : Component
    {
        /// <summary>
        /// Minus one loops endlessly, and Yoyo reverses each pass, so a full breath takes 1.6
        /// seconds.
        /// </summary>
        protected override void Start() =>
            transform.TweenScale(1.25f, 0.8f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
    }
}
