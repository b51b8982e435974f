using System.Numerics;
using Sandrift.Core;
using Sandrift.Engine.Assets;
using Sandrift.Engine.Curves;
using Sandrift.Engine.Rendering;
using MinMaxFloat = Sandrift.Core.MinMaxFloat;

namespace Sandrift.Wildlife;

/// <summary>A kind of bird of paradise: its size ranges, timings, speeds, steering and palettes (data asset).</summary>
public class BirdType : DataAsset
{
    /// <summary>Where a following bird aims, from the rider's smoothed position (picked per bird, per axis).</summary>
    public MinMaxVector3 targetOffset;
    /// <summary>Wake distance; also the detection radius of the bird's collectable.</summary>
    public float triggerDistance = 10f;
    public float wakeDuration = 2f;
    /// <summary>The wake flight's direction over the wake (0..1).</summary>
    public Curve wakeCurveHorizontal = new();
    public Curve wakeCurveVertical = new();
    public MinMaxFloat followDuration = new(20f, 30f);
    public float pointOfInterestTargetDuration = 4f;
    public float pointOfInterestSearchInterval = 1f;
    public MinMaxFloat horizontalTargetWander;
    public MinMaxFloat verticalTargetWander;
    public MinMaxFloat escapeDuration = new(5f, 10f);
    /// <summary>Flying speed, metres per second.</summary>
    public MinMaxFloat speed = new(4f, 40f);
    /// <summary>0..1 weight of the speed range by the distance to the target.</summary>
    public Curve speedCurveFromDistance = new();
    public float turnMultiplierNormal = 1f;
    public float turnMultiplierProximity = 1.25f;
    public float turnSpeed = 2.5f;
    /// <summary>Below this height above the ground the bird pulls up.</summary>
    public float steerProximityHeight = 5f;
    /// <summary>Below this height above the ground it kicks up sand.</summary>
    public float sandProximityHeight = 5f;
    public float emissionRate;
    public float emissionRateScale = 1f;
    public MinMaxFloat startSize;
    public MinMaxFloat startLifetime;
    public MinMaxFloat startSpeed;
    public MinMaxFloat gravityModifier;
    public ParticleEmissionRateType emissionRateType;
    public float windTrailOriginalWidth;
    public MinMaxFloat animationSpeed = new(1f, 1.25f);
    /// <summary>The flap parameter by vertical motion.</summary>
    public Curve flapCurve = Curve.Linear(0f, 0f, 1f, 1f);
    public Mesh?[] beaks = Array.Empty<Mesh?>();
    public BirdPalette?[] palettes = Array.Empty<BirdPalette?>();
    /// <summary>The wing scale is picked with one random factor for all axes.</summary>
    public bool uniformScale = true;
    public MinMaxFloat totalScale = new(1f, 1f);
    public MinMaxVector3 wingScale = new(Vector3.One, Vector3.One);
    public MinMaxVector3 beakScale = new(Vector3.One, Vector3.One);
    /// <summary>Tail length at scale 1.</summary>
    public MinMaxFloat tailLength = new(3f, 6f);

    public Vector3 thisWingScale => uniformScale ? wingScale.uniformRandom : wingScale.random;
    public Vector3 thisBeakScale => uniformScale ? beakScale.uniformRandom : beakScale.random;
}
