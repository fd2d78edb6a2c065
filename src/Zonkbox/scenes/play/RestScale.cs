using System.Numerics;
using Engine.Core;

namespace Zonkbox.Scenes.Play;

/// <summary>
/// Puts its element back at full size each time it becomes active, before the components after it
/// wake: a pulse stopped part-way when the panel left starts from rest at the next showing.
/// </summary>
internal sealed class RestScale : Component
{
    protected override void OnEnable() => transform.localScale = Vector3.One;

    protected override bool HasPendingWork => false;
}
