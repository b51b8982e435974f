using System.Numerics;
using Sandrift.Core;
using Sandrift.Engine;
using Sandrift.Platforms;
using Sandrift.Rendering;

namespace Sandrift.Wildlife;

/// <summary>The scene's perch points for every kind of bird, its birds of paradise, and how many of those are awake now (a sound parameter and a goal condition).</summary>
public class BirdPerchManager : Singleton<BirdPerchManager>
{
    /// <summary>Every bird of paradise that has woken in this scene; kept while disabled, for the coins' test.</summary>
    public readonly List<BirdOfParadise> birdsOfParadise = new();
    public readonly List<BirdPerch> birdPerches = new();
    /// <summary>The box around a perch point a bird must stand in to take it.</summary>
    public Vector3 perchSize = new(1.5f, 1.5f, 4f);

    /// <summary>Birds of paradise from waking until the end of their escape.</summary>
    public static int birdOfParadiseCount;
    [NonSerialized] public int previousBirdOfParadiseCount;

    protected override void Awake()
    {
        base.Awake();
        birdOfParadiseCount = 0;
        previousBirdOfParadiseCount = 0;
        InvokeRepeating("UpdateBirdOfParadiseCount", 1f, 1f);
    }

    public void AddPerch(BirdPerch newPerch)
    {
        if (newPerch && !birdPerches.Contains(newPerch)) birdPerches.Add(newPerch);
    }

    /// <summary>Each bird of paradise adds itself once, on wake-up.</summary>
    public void AddBirdOfParadise(BirdOfParadise bird)
    {
        if (bird && !birdsOfParadise.Contains(bird)) birdsOfParadise.Add(bird);
    }

    /// <summary>The first free perch, in registration order, whose box holds the bird; claimed for <paramref name="birdObject"/>.</summary>
    public BirdPerch? FindNearbyPerch(Vector3 birdPosition, GameObject birdObject)
    {
        for (int i = 0; i < birdPerches.Count; i++)
        {
            var p = birdPerches[i];
            if (p && p.PerchAvailable(birdPosition)) { p.currentBird = birdObject; return p; }
        }
        return null;
    }

    /// <summary>As <see cref="FindNearbyPerch(Vector3, GameObject)"/>, of one type of perch only.</summary>
    public BirdPerch? FindNearbyPerch(Vector3 birdPosition, GameObject birdObject, BirdPerch.Type type)
    {
        for (int i = 0; i < birdPerches.Count; i++)
        {
            var p = birdPerches[i];
            if (p && p.PerchAvailable(type, birdPosition)) { p.currentBird = birdObject; return p; }
        }
        return null;
    }

    /// <summary>Once a second: the wake and gone sounds on the changes from and to none, and the count as a sound parameter.</summary>
    public void UpdateBirdOfParadiseCount()
    {
        int count = birdOfParadiseCount;
        if (count != previousBirdOfParadiseCount)
        {
            if (previousBirdOfParadiseCount == 0 && count > 0) Post("gameplay_paradise_bird_wake");
            else if (previousBirdOfParadiseCount > 0 && count == 0) Post("gameplay_paradise_bird_gone");
        }
        previousBirdOfParadiseCount = count;
        var audio = AudioManager.Instance;
        if (audio) audio!.SetParameter("gameplay_paradise_bird_count", count);
        else PlatformServices.Audio.SetParameter("gameplay_paradise_bird_count", count, null);
    }

    void Post(string soundEvent) => PostSound(soundEvent, gameObject);

    /// <summary>Posts a sound on an object through the audio manager (which logs it when audio debugging is on).</summary>
    internal static void PostSound(string soundEvent, GameObject target)
    {
        var audio = AudioManager.Instance;
        if (audio) audio!.PlaySound(soundEvent, target);
        else
        {
            if (DebugManager.DebugAudio) DebugManager.AudioLog($"[BirdPerchManager] PlaySound {soundEvent} on {target.name}");
            PlatformServices.Audio.PostEvent(soundEvent, target);
        }
    }
}
