using System.Numerics;
using Sandrift.Core;
using Sandrift.Engine;
using Sandrift.Engine.Physics;

namespace Sandrift.Course;

/// <summary>
/// One group of flying pieces of a smash: a parent that holds them hidden until the smash, and the
/// pieces, given by the designer or made from one template at creation.
/// </summary>
[Serializable]
public class Projectile
{
    /// <summary>Holds the group; hidden until a smash.</summary>
    public Transform? parent;
    /// <summary>Make the pieces from <see cref="prefab"/>.</summary>
    public bool spawnPrefabs;
    /// <summary>The piece template, itself the first piece.</summary>
    public GameObject? prefab;
    /// <summary>Pieces made from the template.</summary>
    public int count;
    /// <summary>Force (obstacles) or impulse (the smash component) range per piece.</summary>
    public MinMaxVector3 strength;
    /// <summary>Torque range per piece.</summary>
    public MinMaxFloat spin;
    /// <summary>The pieces.</summary>
    public GameObject[] instances = Array.Empty<GameObject>();
    /// <summary>Their bodies, filled at creation (none where a piece has no body).</summary>
    [NonSerialized] public Rigidbody2D?[] instanceRigidbodies = Array.Empty<Rigidbody2D?>();

    /// <summary>
    /// Makes the pieces (slot 0 the template, copies named "{template}_{slot}" under the parent at
    /// local zero), caches their bodies and hides the group.
    /// </summary>
    public void Prepare()
    {
        if (spawnPrefabs && prefab)
        {
            int n = Math.Max(count, 1);
            instances = new GameObject[n];
            instances[0] = prefab!;
            for (int i = 1; i < n; i++)
            {
                var copy = ScriptBehaviour.Instantiate(prefab!);
                copy.name = string.Format("{0}_{1}", prefab!.name, i);
                if (parent) copy.transform.SetParent(parent, false);
                copy.transform.LocalPosition = Vector3.Zero;
                instances[i] = copy;
            }
        }
        instanceRigidbodies = new Rigidbody2D?[instances.Length];
        for (int i = 0; i < instances.Length; i++)
            instanceRigidbodies[i] = instances[i] ? instances[i].GetComponent<Rigidbody2D>() : null;
        if (parent) parent!.gameObject.SetActive(false);
    }

    /// <summary>Every piece back at local zero with no turn and no motion; the group hidden.</summary>
    public void ResetPieces()
    {
        for (int i = 0; i < instances.Length; i++)
        {
            var piece = instances[i];
            if (!piece) continue;
            var body = i < instanceRigidbodies.Length ? instanceRigidbodies[i] : null;
            if (body)
            {
                body!.velocity = Vector2.Zero;
                body.angularVelocity = 0f;
            }
            piece.transform.LocalPosition = Vector3.Zero;
            piece.transform.LocalRotation = Quaternion.Identity;
        }
        if (parent) parent!.gameObject.SetActive(false);
    }

    /// <summary>
    /// Shows the group and throws each piece: with <paramref name="force"/> along the parent's right
    /// and up scaled by a pick of <see cref="strength"/>; else as an impulse of the pick scaled by
    /// <paramref name="direction"/>. Each piece also gets a pick of <see cref="spin"/> as torque.
    /// </summary>
    public void Throw(bool force, Vector2 direction)
    {
        if (parent) parent!.gameObject.SetActive(true);
        for (int i = 0; i < instanceRigidbodies.Length; i++)
        {
            var body = instanceRigidbodies[i];
            if (!body) continue;
            var s = strength.random;
            if (force)
            {
                var right = parent ? parent!.Right : Vector3.UnitX;
                var up = parent ? parent!.Up : Vector3.UnitY;
                var f = right * s.X + up * s.Y;
                body!.AddForce(new Vector2(f.X, f.Y), ForceMode2D.Force);
                body.AddTorque(spin.random, ForceMode2D.Force);
            }
            else
            {
                body!.AddForce(new Vector2(direction.X * s.X, direction.Y * s.Y), ForceMode2D.Impulse);
                body.AddTorque(spin.random, ForceMode2D.Impulse);
            }
        }
    }
}
