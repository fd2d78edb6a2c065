using System.Numerics;
using Engine.Core;
using SkiaSharp;

namespace Engine.UI;

/// <summary>
/// Keeps a picture of its object's subtree and draws that instead while nothing in the subtree has
/// changed and the object stands where it stood: for a still group of graphics that is drawn again
/// on every frame because something under or over it moves. A subtree that changes or moves is drawn
/// as usual until it has stood still for a frame. A subtree holding text, particles or raw pictures
/// is always drawn as usual.
/// </summary>
public sealed class LayerCache : Component
{
    internal SKImage? Picture;
    internal SKPointI PictureAt;
    internal LayerKey PictureKey;
    internal LayerKey LastKey;
    internal int KeySinceFrame = int.MaxValue;

    /// <summary>Whether the last frame drew the kept picture (for measurement and tests).</summary>
    public bool DrewPicture { get; internal set; }

    internal void Release()
    {
        Picture?.Dispose();
        Picture = null;
        DrewPicture = false;
    }

    protected override void OnDisable() => Release();

    protected override void OnDestroy() => Release();
}

/// <summary>What a kept picture shows: where the object is drawn, at what size, and the last change in its subtree.</summary>
internal readonly record struct LayerKey(Matrix3x2 ToDevice, float Width, float Height, long Content, int PixelWidth, int PixelHeight);
