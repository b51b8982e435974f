using System.Numerics;
using Sandrift.Engine;

namespace Sandrift.Services.Gorvan;

/// <summary>Designer data kept with the news client; nothing in the game reads it.</summary>
public class MessageList : ScriptBehaviour
{
    /// <summary>A text widget template.</summary>
    public GameObject? messagePrefab;
    public float lineSize = 20f;
    public Vector3 startingPos = new(20f, 20f, 0f);
    public int layerTag;
    public bool insertAbove = true;
}
