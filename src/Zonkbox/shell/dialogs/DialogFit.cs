using System.Numerics;
using Engine.Core;
using Engine.UI;

namespace Quorrel;

/// <summary>Shrinks a dialog card that would not fit the screen (a short, wide window), keeping a margin; never enlarges it.</summary>
public class DialogFit : Component
{
    /// <summary>The card's size in canvas units, margin excluded.</summary>
    public Vector2 cardSize = new(900, 1000);

    public float margin = 40f;

    protected override void Start() => Fit();

    private long _fittedAtVersion = -1;

    // A new canvas size always comes with a change on screen.
    protected override bool HasPendingWork => _fittedAtVersion != Redraw.Version;

    protected override void LateUpdate()
    {
        if (HasPendingWork)
        {
            Fit();
            _fittedAtVersion = Redraw.Version;
        }
    }

    private void Fit()
    {
        if (Canvas.RootOf(gameObject) is not { } canvas)
        {
            return;
        }
        Vector2 room = canvas.size - new Vector2(2 * margin);
        float scale = MathF.Min(1f, MathF.Min(room.X / cardSize.X, room.Y / cardSize.Y));
        if (scale > 0f)
        {
            transform.localScale = new Vector3(scale, scale, 1f);
        }
    }
}
