using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using ATransform = nkast.Aether.Physics2D.Common.Transform;
using AetherCollision = nkast.Aether.Physics2D.Collision.Collision;

namespace Sandrift.Engine.Physics;

/// <summary>
/// Whether two shape children touch, from the engine's contact manifolds. The engine's own
/// overlap test builds distance proxies on the heap for every call; the manifold routines don't,
/// and they answer the same question (a manifold has points once the shapes are within their skin).
/// </summary>
internal static class ShapeOverlap
{
    static Manifold manifold;
    static readonly EdgeShape edgeA = new(AVector2.Zero, new AVector2(1f, 0f));
    static readonly EdgeShape edgeB = new(AVector2.Zero, new AVector2(1f, 0f));

    public static bool Test(Shape a, int childA, Shape b, int childB, ref ATransform xfA, ref ATransform xfB)
    {
        a = Child(a, childA, edgeA);
        b = Child(b, childB, edgeB);
        manifold.PointCount = 0;
        switch (a)
        {
            case CircleShape ca when b is CircleShape cb:
                AetherCollision.CollideCircles(ref manifold, ca, ref xfA, cb, ref xfB); break;
            case PolygonShape pa when b is CircleShape cb:
                AetherCollision.CollidePolygonAndCircle(ref manifold, pa, ref xfA, cb, ref xfB); break;
            case CircleShape ca when b is PolygonShape pb:
                AetherCollision.CollidePolygonAndCircle(ref manifold, pb, ref xfB, ca, ref xfA); break;
            case PolygonShape pa when b is PolygonShape pb:
                AetherCollision.CollidePolygons(ref manifold, pa, ref xfA, pb, ref xfB); break;
            case EdgeShape ea when b is CircleShape cb:
                AetherCollision.CollideEdgeAndCircle(ref manifold, ea, ref xfA, cb, ref xfB); break;
            case CircleShape ca when b is EdgeShape eb:
                AetherCollision.CollideEdgeAndCircle(ref manifold, eb, ref xfB, ca, ref xfA); break;
            case EdgeShape ea when b is PolygonShape pb:
                AetherCollision.CollideEdgeAndPolygon(ref manifold, ea, ref xfA, pb, ref xfB); break;
            case PolygonShape pa when b is EdgeShape eb:
                AetherCollision.CollideEdgeAndPolygon(ref manifold, eb, ref xfB, pa, ref xfA); break;
            default:
                return false; // two edges have no area to overlap
        }
        return manifold.PointCount > 0;
    }

    static Shape Child(Shape s, int child, EdgeShape scratch)
    {
        if (s is not ChainShape chain) return s;
        scratch.Set(chain.Vertices[child], chain.Vertices[child + 1]);
        return scratch;
    }
}
