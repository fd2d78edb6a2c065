using System.Collections;
using Engine.Routines;
using Engine.UI;
using Zonkbox.Core;

namespace Zonkbox.Shell;

/// <summary>
/// The splash screen's loading bar. It measures no real work: it runs up to a ceiling that the
/// start-up routine raises in steps (0.6, 0.8, 1), waits there, and reports done once it is full.
/// </summary>
public class SplashCanvasController : Singleton<SplashCanvasController>
{
    public bool isCanvasLoadDone;

    /// <summary>Fill fraction per second (a scene value).</summary>
    public float loadingFakeSpeed = 5f;

    /// <summary>The bar, filled horizontally; its fill amount is the shown progress.</summary>
    public Image? imgLoadingFill;

    public float currentProgress;

    public float maxProgress;

    /// <summary>Runs the bar until it is full, once a frame after drawing, then sets <see cref="isCanvasLoadDone"/>.</summary>
    public IEnumerator StartLoading()
    {
        ShowProgress(currentProgress);
        isCanvasLoadDone = false;
        while (true)
        {
            yield return Wait.EndOfFrame;
            if (currentProgress >= 1f)
            {
                isCanvasLoadDone = true;
                yield break;
            }
            if (currentProgress <= maxProgress)
            {
                // The ceiling is a fraction of the bar: a value written above 1 still fills it only to 1.
                float ceiling = Math.Clamp(maxProgress, 0f, 1f);
                currentProgress = Math.Clamp(currentProgress + Engine.Timing.Time.deltaTime * loadingFakeSpeed, 0f, ceiling);
                ShowProgress(currentProgress);
            }
        }
    }

    public void SetMaxProgress(float value)
    {
        if (!float.IsNaN(value))
        {
            maxProgress = Math.Clamp(value, 0f, 1f);
        }
    }

    /// <summary>Shows <paramref name="value"/> on the bar without touching the loading state.</summary>
    public void SetProgress(float value)
    {
        if (!float.IsNaN(value))
        {
            ShowProgress(Math.Clamp(value, 0f, 1f));
        }
    }

    /// <summary>What the bar shows, 0 to 1.</summary>
    public float ShownFill { get; private set; }

    private void ShowProgress(float value)
    {
        ShownFill = value;
        if (imgLoadingFill != null)
        {
            imgLoadingFill.fillAmount = value;
        }
    }
}
