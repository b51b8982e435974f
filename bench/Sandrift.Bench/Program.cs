using Sandrift.Bench;

// Benchmarks run on demand: `dotnet run --project bench/Sandrift.Bench -c Release [name...]`.
var all = new Dictionary<string, Action>
{
    ["update"] = UpdateLoopBench.Run,
    ["instantiate"] = InstantiateBench.Run,
    ["terrain"] = TerrainBench.Run,
    ["terrainmesh"] = TerrainMeshBench.Run,
    ["physics"] = PhysicsBench.Run,
    ["render"] = RenderBench.Run,
    ["play"] = PlayBench.Run,
    ["profile"] = ProfileBench.Run,
    ["pool"] = PoolBench.Run,
    ["water"] = WaterBench.Run,
    ["wildlife"] = WildlifeBench.Run,
    ["score"] = ScoreBench.Run,
    ["audio"] = AudioBench.Run,
    ["rider-late"] = RiderLateBench.Run,
    ["airtime"] = AirtimeBench.Run,
    ["ui"] = UIBench.Run,
    ["screens"] = ScreenBench.Run,
    ["lighting"] = LightingBench.Run,
    ["weather"] = WeatherBench.Run,
    ["items"] = ItemBench.Run,
    ["sprite-sheet"] = SpriteSheetBench.Run,
    ["play-long"] = PlayBench.RunLong,
    ["window"] = WindowBench.Run,
    ["collectables"] = CollectableBench.Run,
    ["shadows"] = ShadowBench.Run,
    ["rails"] = RailBench.Run,
    ["rail-extras"] = RailExtrasBench.Run,
    ["timeline"] = TimelineBench.Run,
    ["goals"] = GoalBench.Run,
    ["achievements"] = AchievementBench.Run,
    ["blur"] = BlurBench.Run,
    ["hud"] = HudBench.Run,
    ["popups"] = PopupBench.Run,
    ["spawn-modifier"] = SpawnModifierBench.Run,
    ["whirlwinds"] = VortexBench.Run,
    ["lists"] = ListBench.Run,
    ["lemur"] = LemurBench.Run,
    ["birds"] = BirdBench.Run,
    ["tutorial"] = TutorialBench.Run,
    ["analytics"] = AnalyticsBench.Run,
    ["end-screens"] = EndScreensBench.Run,
    ["rider-features"] = RiderFeatureBench.Run,
    ["gallery"] = GalleryBench.Run,
    ["title"] = TitleBench.Run,
    ["photo"] = PhotoModeBench.Run,
};
// "--seed N" seeds the random source of the long ride; "--zen" rides it in zen mode and
// "--no-game-over" with crashes that end no run; "--goal-level N" rides it at that goal level
// (later levels permit more biomes, so the ride crosses from one to the next).
var names = new List<string>();
for (int i = 0; i < args.Length; i++)
{
    if (args[i] == "--seed" && i + 1 < args.Length && int.TryParse(args[i + 1], out int seed)) { PlayBench.Seed = seed; i++; }
    else if (args[i] == "--zen") PlayBench.Zen = true;
    else if (args[i] == "--no-game-over") PlayBench.NoGameOver = true;
    else if (args[i] == "--goal-level" && i + 1 < args.Length && int.TryParse(args[i + 1], out int level)) { PlayBench.GoalLevel = level; i++; }
    else names.Add(args[i]);
}
// The long ride and the windowed run take a minute or two each; they run only when named.
var chosen = names.Count == 0 ? all.Keys.Where(k => k != "play-long" && k != "window").ToArray() : names.ToArray();
foreach (var name in chosen)
{
    if (all.TryGetValue(name, out var run)) run();
    else Console.Error.WriteLine($"unknown benchmark '{name}'; known: {string.Join(", ", all.Keys)}");
}
