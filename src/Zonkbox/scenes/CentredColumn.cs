using System.Numerics;
using Engine.Core;
using Engine.UI;

namespace Zonkbox.Scenes;

/// <summary>
/// Keeps its element a full-height column in the middle of its parent, as wide as the parent up to
/// <see cref="maxWidth"/>: on a window wider than the phone shape the screens stay one centred
/// column instead of spreading to the edges.
/// </summary>
internal sealed class CentredColumn : Component
{
    public float maxWidth = 1080f;

    protected override void Awake()
    {
        RectTransform rt = transform;
        rt.anchorMin = new Vector2(0.5f, 0);
        rt.anchorMax = new Vector2(0.5f, 1);
        rt.pivot = new Vector2(0.5f, 0.5f);
        rt.anchoredPosition = Vector2.Zero;
        Fit();
    }

    private long _fittedAtVersion = -1;

    // Only a change on screen (a resize) can change the width it fits.
    protected override bool HasPendingWork => _fittedAtVersion != Redraw.Version;

    protected override void Update()
    {
        // A new window size always comes with a change on screen.
        if (_fittedAtVersion != Redraw.Version)
        {
            _fittedAtVersion = Redraw.Version;
            Fit();
        }
    }

    private void Fit()
    {
        if (transform.parent is not { } parent)
        {
            return;
        }
        float width = MathF.Min(parent.rect.width, maxWidth);
        if (transform.sizeDelta != new Vector2(width, 0))
        {
            transform.sizeDelta = new Vector2(width, 0);
        }
    }

    /// <summary>A new column element under <paramref name="parent"/>.</summary>
    public static GameObject Create(GameObject parent, string name, float maxWidth)
    {
        var column = new GameObject(name, parent);
        column.AddComponent<CentredColumn>(c => c.maxWidth = maxWidth);
        return column;
    }
}
