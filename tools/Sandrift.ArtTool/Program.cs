/*
 * Runs the art build from the command line and returns 0 on success or 1 after a reported error.
 * The arguments choose a crop, the fonts alone, some sheets or everything, and all but the crop
 * first load the settings. A sheet build loads the sources of all chosen sheets, then builds each
 * sheet set by set, passing the first set's layout on to larger ones. A full build goes on to the
 * fonts, the unused-source warnings and the contact sheet, which draws on the entries and masks
 * gathered on the way.
 */
using Sandrift.ArtTool;

// Rebuilds every sheet of assets/AssetPackages from assets/art-src, then docs/art-contact-sheet.png.
// Usage: dotnet run --project tools/Sandrift.ArtTool [fonts] [repository root]
//        dotnet run --project tools/Sandrift.ArtTool sheets NAME[,NAME...] [repository root]
//        (only the named sheets; the font atlases and the contact sheet are left as they are)
if (args.Length == 7 && args[0] == "crop")
{
    // crop in.png x y w h out.png: a window of a large picture, for looking at parts of the contact sheet.
    using var src = SkiaSharp.SKBitmap.Decode(args[1]);
    int[] r = args[2..6].Select(int.Parse).ToArray();
    // Cuts the window at the picture's right and bottom edges: x 1500 and width 200 in a picture
    // 1600 wide leave 100.
    r[2] = Math.Min(r[2], src.Width - r[0]); r[3] = Math.Min(r[3], src.Height - r[1]);
    using var dst = new SkiaSharp.SKBitmap(r[2], r[3]);
    src.ExtractSubset(dst, new SkiaSharp.SKRectI(r[0], r[1], r[0] + r[2], r[1] + r[3]));
    using var img = SkiaSharp.SKImage.FromBitmap(dst);
    using var data = img.Encode(SkiaSharp.SKEncodedImageFormat.Png, 100);
    File.WriteAllBytes(args[6], data.ToArray());
    return 0;
}
// "fonts [root]" rebuilds only the TrueType font atlases of the UI.
bool fontsOnly = args.Length > 0 && args[0] == "fonts";
// The mode word is taken off, so that the optional root is the first argument in every mode.
if (fontsOnly) args = args[1..];
HashSet<string>? onlySheets = null;
if (args.Length > 1 && args[0] == "sheets")
{
    onlySheets = new HashSet<string>(args[1].Split(',', StringSplitOptions.RemoveEmptyEntries), StringComparer.Ordinal);
    args = args[2..];
}
var root = args.Length > 0 ? Path.GetFullPath(args[0]) : FindRoot();
var artRoot = Path.Combine(root, "assets", "art-src");
var assetsRoot = Path.Combine(root, "assets");
ArtConfig config;
try { config = ArtConfig.Load(Path.Combine(artRoot, "sheets.json")); }
catch (Exception e) when (e is InvalidDataException or System.Text.Json.JsonException or IOException)
{
    Console.Error.WriteLine($"[ArtTool] {e.Message}");
    return 1;
}

if (fontsOnly)
{
    try { FontAtlasBuilder.Build(artRoot, assetsRoot, config.sets, config.padding); }
    catch (Exception e) when (e is InvalidDataException or IOException or System.Text.Json.JsonException)
    {
        Console.Error.WriteLine($"[ArtTool] {e.Message}");
        return 1;
    }
    return 0;
}

var cache = new Dictionary<string, SourceArt>(StringComparer.Ordinal);
SourceArt SourceOf(string id)
{
    // Each source is parsed once, however many sheets, sets and previews use it.
    if (!cache.TryGetValue(id, out var art))
        cache[id] = art = SourceArt.Load(artRoot, Path.Combine(artRoot, id + ".svg"));
    return art;
}

try
{
    var used = new HashSet<string>(StringComparer.Ordinal);
    var contact = new List<(string, List<AtlasEntry>)>();
    var masks = new List<(string, string)>();
    // Every source is read before anything is written, so a broken file leaves the sheets as they were.
    if (onlySheets != null && onlySheets.FirstOrDefault(n => !config.sheets.Exists(s => s.name == n)) is { } unknown)
        throw new InvalidDataException($"sheets.json has no sheet named \"{unknown}\"");
    // The ToList calls force the loading here; left lazy, sources would be read between writes.
    // The id is the path under art-src with forward slashes and without its four-character ".svg",
    // as in "items/crate".
    var plan = config.sheets.Where(spec => onlySheets == null || onlySheets.Contains(spec.name)).Select(spec => (spec, sources: Sources(artRoot, spec)
        .Select(f => SourceOf(Path.GetRelativePath(artRoot, f).Replace('\\', '/')[..^4])).ToList())).ToList();
    foreach (var (spec, sources) in plan)
    {
        foreach (var s in sources) used.Add(s.id);
        (List<AtlasEntry>, RgbaImage, int)? layout = null;
        for (int i = 0; i < config.sets.Count; i++)
        {
            // When this skips the first set, no layout is kept, so the sheet is packed afresh and
            // stays off the contact sheet.
            if (spec.onlySet != null && config.sets[i].name != spec.onlySet) continue;
            // Larger sets take the first set's layout scaled up, so the UVs are the same in every set.
            float ratio = config.sets[i].scale / config.sets[0].scale;
            // The layout is reused only when the scale is a whole multiple of at least 2. Scales 1
            // and 2 give ratio 2 and share it; 1 and 1.5 do not, and that set gets a layout of its
            // own.
            var reference = i > 0 && ratio >= 2f && ratio == MathF.Floor(ratio) && layout is { } l ? (l.Item1, l.Item2, (int)ratio) : ((List<AtlasEntry>, RgbaImage, int)?)null;
            var (entries, image) = SheetBuilder.Build(config, spec, config.sets[i], sources, assetsRoot, reference);
            if (i == 0) layout = (entries, image, 1);
            Console.WriteLine($"[ArtTool] {spec.name} {config.sets[i].name}: {entries.Count} sprites, {image.width}x{image.height}");
            if (i == 0) contact.Add((spec.name, entries));
            if (i == 0 && spec.glow != null)
                masks.Add((spec.name + " glow", Path.Combine(assetsRoot, spec.glow.Replace("{1}", config.sets[0].name) + ".png")));
        }
    }
    // A partial run stops here: its used ids and contact entries cover only the named sheets and
    // would give false warnings and a partial picture.
    if (onlySheets != null) return 0;
    FontAtlasBuilder.Build(artRoot, assetsRoot, config.sets, config.padding);
    foreach (var f in Directory.GetFiles(artRoot, "*.svg", SearchOption.AllDirectories))
    {
        var id = Path.GetRelativePath(artRoot, f).Replace('\\', '/')[..^4];
        if (!used.Contains(id)) Console.WriteLine($"[ArtTool] warning: {id}.svg is in no sheet");
    }
    // Comes after the sheets, because the glow masks it shows are read from the files they wrote.
    ContactSheet.Write(Path.Combine(root, "docs", "art-contact-sheet.png"), contact, Path.Combine(artRoot, "previews.json"), SourceOf, masks);
    Console.WriteLine("[ArtTool] docs/art-contact-sheet.png written");
}
catch (InvalidDataException e)
{
    Console.Error.WriteLine($"[ArtTool] {e.Message}");
    return 1;
}
return 0;

// Lists a sheet's SVG files in the order of its sources, with folders searched in depth and sorted
// by ordinal path. A source that is neither file nor folder stops the build.
static List<string> Sources(string artRoot, SheetSpec spec)
{
    var files = new List<string>();
    foreach (var s in spec.sources)
    {
        var path = Path.Combine(artRoot, s);
        if (Directory.Exists(path))
        {
            var inFolder = Directory.GetFiles(path, "*.svg", SearchOption.AllDirectories);
            Array.Sort(inFolder, StringComparer.Ordinal);
            files.AddRange(inFolder);
        }
        else if (File.Exists(path)) files.Add(path);
        else throw new InvalidDataException($"sheets.json: sheet {spec.name}: source \"{s}\" does not exist");
    }
    var excluded = spec.exclude.Select(e => Path.GetFullPath(Path.Combine(artRoot, e))).ToList();
    // Excludes match as the start of a full path, so naming a folder drops everything below it.
    // Distinct keeps a file once when it is listed both by itself and through its folder.
    return files.Where(f => !excluded.Any(x => Path.GetFullPath(f).StartsWith(x, StringComparison.Ordinal))).Distinct().ToList();
}

// Climbs from the current folder to the nearest one holding the solution file, so the tool can be
// started from any subfolder; if none is found, the current folder is used.
static string FindRoot()
{
    var dir = new DirectoryInfo(Directory.GetCurrentDirectory());
    while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Sandrift.sln"))) dir = dir.Parent;
    return dir?.FullName ?? Directory.GetCurrentDirectory();
}
