using System.Numerics;
using Engine.UI;
using SkiaSharp;
using Zonkbox.UI.Helpers;

namespace Zonkbox.Tests.Playback;

/// <summary>The rings leave out what the play button hides, and the panel looks as it does with them drawn whole.</summary>
public class RingsBehindTheDiscTests
{
    [Theory]
    // Seconds into the loop (ring 1 still under the disc, then all past its rim), and the disc's scale.
    [InlineData(0.3, 1f)]
    [InlineData(0.9, 1f)]
    [InlineData(0.9, 0.93f)] // held down: the disc dips
    public void WhatTheHoleLeavesOutIsHiddenByTheDisc(double seconds, float discScale)
    {
        using var scene = new PlayScene(540, 960, render: true);
        scene.Open(PlayScene.Record(1, 2));
        scene.Loop.isOn = true;
        scene.Ui.Press(scene.Zone.gameObject);
        scene.Ui.Release(scene.Zone.gameObject);
        scene.Run(seconds);
        scene.Zone.pressFace!.localScale = new Vector3(discScale);
        scene.Ui.Host.Step();

        Image[] behind = scene.Panel.GetComponentsInChildren<CoveredCentre>().Select(c => c.GetComponent<Image>()!).ToArray();
        Assert.Equal(4, behind.Length); // three rings and the ripple
        Assert.Contains(behind, i => i.hole > 0 && i.transform.localScale.X > 0.7f);
        using SKBitmap holed = scene.Ui.Host.RenderToBitmap()!;
        foreach (Image image in behind)
        {
            image.GetComponent<CoveredCentre>()!.enabled = false;
            // Too small to leave a pixel out, so the fill is traced as it is with the real hole.
            image.hole = 0.01f;
        }
        using SKBitmap whole = scene.Ui.Host.RenderToBitmap()!;

        int worst = 0;
        for (int y = 0; y < whole.Height; y++)
        {
            for (int x = 0; x < whole.Width; x++)
            {
                SKColor a = holed.GetPixel(x, y), b = whole.GetPixel(x, y);
                int d = Math.Max(Math.Abs(a.Red - b.Red), Math.Max(Math.Abs(a.Green - b.Green), Math.Abs(a.Blue - b.Blue)));
                worst = Math.Max(worst, d);
            }
        }
        Assert.True(worst <= 2, $"the hole shows: a pixel differs by {worst} levels");
    }
}
