using System.Numerics;
using Koiyomi.Engine;

namespace Koiyomi;

/// <summary>
/// A round hit area for the button on its node: a touch counts only closer than <see cref="radius"/>
/// to the button's position. The node's other graphics stop catching touches so that the circle decides.
/// </summary>
public sealed class CircleButton : Blocker
{
    public float radius = 50f;

    protected override void Awake()
    {
        foreach (var g in Node.GetComponents<Graphic>())
            if (g != this) g.RaycastTarget = false;
    }

    public override bool HitTest(Vector2 canvasPoint) => Vector2.Distance(canvasPoint, Node.WorldPosition) < radius;
}
