using System.Numerics;
using Sandrift.Engine;
using Sandrift.Engine.Input;
using Sandrift.Engine.UI;
using Sandrift.Progress;
using Sandrift.Rendering;
using Sandrift.UI;

namespace Sandrift.Desktop.Demo;

/// <summary>
/// The widget gallery's guide ("--scene widgets"): readies the gallery's labels and sprites, runs
/// the day fast from just before dusk, counts coins for the fading counter, moves the drag
/// handle's marker and logs each widget's callback with "[WidgetGallery]". D jumps the clock to
/// just before dusk, N to just before dawn.
/// </summary>
public class WidgetGallery : ScriptBehaviour
{
    /// <summary>Clock reading at start and the clock's speed (the game's is 200: a day in 432 s).</summary>
    public float startTime = 72f, clockSpeed = 1200f;
    /// <summary>The run's coins: a counter of this session only, never stored.</summary>
    public StatValue coins = new(StatValue.Type.Coins, StatValue.Scope.CurrentRun);
    public UILabel? coinLabel;
    public Transform? dragMarker;

    int shownCoins = -1;
    readonly char[] digits = new char[12];

    protected override void Awake()
    {
        ScreenAtlases.Bind(gameObject);
        LocalisationManager.PrepareLabels(gameObject);
    }

    protected override void Start()
    {
        var lighting = LightingManager.Instance;
        if (!lighting) return;
        lighting!.currentTime = startTime;
        lighting.clockSpeed = clockSpeed;
    }

    protected override void Update()
    {
        var lighting = LightingManager.Instance;
        if (lighting && InputSystem.GetKeyDown(Key.D)) lighting!.currentTime = 74.5f;
        if (lighting && InputSystem.GetKeyDown(Key.N)) lighting!.currentTime = 24.5f;
        int now = coins.currentValue;
        if (now == shownCoins || !coinLabel) return;
        shownCoins = now;
        // Formatted into a kept buffer: the count changes every step while the button is held.
        if (now.TryFormat(digits, out int n)) coinLabel!.SetText(digits.AsSpan(0, n));
    }

    /// <summary>One coin more on the run counter (the hold button's hold).</summary>
    public void AddCoin() => coins.currentRunValue = coins.currentRunValue + 1;

    /// <summary>Logs a widget's callback.</summary>
    public void Say(string what) => Log.Info("[WidgetGallery] " + what);

    /// <summary>The drag handle's forwarded drag: the marker follows it across.</summary>
    public void OnDrag(Vector2 pixels)
    {
        if (!dragMarker) return;
        var root = UIRoot.Instance;
        float k = root is null ? 1f : root.PixelSizeAdjustment;
        var p = dragMarker!.LocalPosition;
        dragMarker.LocalPosition = new Vector3(Math.Clamp(p.X + pixels.X * k, -120f, 120f), p.Y, p.Z);
    }
}
