using System.Numerics;
using Sandrift.Core;
using Sandrift.Engine;

namespace Sandrift.Wildlife;

/// <summary>A place a bird of paradise can fly to instead of the rider.</summary>
public class ParadisePointOfInterest : ScriptBehaviour
{
    [NonSerialized] public GameObject? currentBird;
    /// <summary>Reach: a bird strictly within this distance may take the point.</summary>
    public float distance = 10f;
    [NonSerialized] public GameObject? thisObj;
    [NonSerialized] public Transform? thisTrans;

    /// <summary>A bird that has gone from the scene is forgotten first.</summary>
    public bool occupied => BirdPerch.StillHeld(ref currentBird);

    protected override void Awake()
    {
        thisObj = gameObject;
        thisTrans = transform;
        var m = ParadisePointOfInterestManager.Instance;
        if (m) m!.Add(this);
    }

    protected override void OnDisable() => currentBird = null;

    public void Unregister() => currentBird = null;
}

/// <summary>The scene's points of interest for birds of paradise.</summary>
public class ParadisePointOfInterestManager : Singleton<ParadisePointOfInterestManager>
{
    public readonly List<ParadisePointOfInterest> pointsOfInterest = new();

    public void Add(ParadisePointOfInterest p)
    {
        if (p && !pointsOfInterest.Contains(p)) pointsOfInterest.Add(p);
    }

    /// <summary>The first free point, in registration order, strictly within its reach of the bird (2D); claimed for <paramref name="pointObject"/>.</summary>
    public ParadisePointOfInterest? FindNearbyPoint(Vector3 birdPosition, GameObject pointObject)
    {
        for (int i = 0; i < pointsOfInterest.Count; i++)
        {
            var p = pointsOfInterest[i];
            if (!p || !p.gameObject.ActiveInHierarchy || p.occupied) continue;
            var at = p.transform.Position;
            if (Vector2.Distance(new Vector2(at.X, at.Y), new Vector2(birdPosition.X, birdPosition.Y)) >= p.distance) continue;
            p.currentBird = pointObject;
            return p;
        }
        return null;
    }
}
