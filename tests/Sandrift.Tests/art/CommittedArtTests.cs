/*
 * Checks the sheet descriptions (JSON) in the source tree against the SVG sources, the PNG files
 * beside them and the other texture set. Atlases parses a set's descriptions into Atlas records
 * and PngSize reads a picture's real size, so most tests compare plain files without the engine.
 * The menu atlas test instead loads through Resources and compares the result with the same parsed
 * records. It sets AssetDatabase.Root, which is shared by the whole process, and must clear it
 * again.
 */
using System.Buffers.Binary;
using System.Numerics;
using System.Text.Json;
using Sandrift.Engine;
using Sandrift.Engine.Assets;
using Sandrift.Engine.Rendering;

namespace Sandrift.Tests.Art;

/// <summary>The sheets committed under assets/AssetPackages against the vector sources they are drawn from.</summary>
public sealed class CommittedArtTests
{
    /// <summary>
    /// Static fields initialise in the order they are written, so this must stay above ArtSource,
    /// which is built from it.
    /// </summary>
    static readonly string Assets = FindAssets();
    static readonly string ArtSource = Path.Combine(Assets, "art-src");
    static readonly string[] CharacterIds = { "Teko", "Lirra", "Quarn", "Vesk", "Darnic", "Kivo" };

    /// <summary>
    /// Climbs from the test binaries' folder to the nearest folder holding the solution file. It
    /// runs in a static initialiser, so a failed search fails every test of the class, not just
    /// one.
    /// </summary>
    static string FindAssets()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Sandrift.sln"))) return Path.Combine(dir.FullName, "assets");
        throw new DirectoryNotFoundException("no Sandrift.sln above " + AppContext.BaseDirectory);
    }

    /// <summary>
    /// A rect is x, y, width, height in pixels with y counted down from the top of the sheet; uv is
    /// lowerLeftUV followed by uvDimensions, four numbers in all.
    /// </summary>
    sealed record Atlas(string file, int width, int height, string texture, List<(string name, string source, int[] rect, int columns, int rows, float[] uv)> sprites);

    static List<Atlas> Atlases(string set)
    {
        var list = new List<Atlas>();
        var options = new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip };
        // Every JSON file under the set's folder is taken for a sheet: one without these
        // properties throws and fails the calling test.
        foreach (var file in Directory.GetFiles(Path.Combine(Assets, "AssetPackages", set), "*.json", SearchOption.AllDirectories))
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(file), options);
            var root = doc.RootElement;
            var sprites = new List<(string, string, int[], int, int, float[])>();
            foreach (var s in root.GetProperty("sprites").EnumerateArray())
                sprites.Add((s.GetProperty("name").GetString()!, s.GetProperty("source").GetString()!,
                    s.GetProperty("rect").EnumerateArray().Select(v => v.GetInt32()).ToArray(),
                    s.GetProperty("columns").GetInt32(), s.GetProperty("rows").GetInt32(),
                    s.GetProperty("lowerLeftUV").EnumerateArray().Concat(s.GetProperty("uvDimensions").EnumerateArray()).Select(v => v.GetSingle()).ToArray()));
            list.Add(new Atlas(file, root.GetProperty("width").GetInt32(), root.GetProperty("height").GetInt32(),
                root.GetProperty("texture").GetString()!, sprites));
        }
        return list;
    }

    static (int w, int h) PngSize(string file)
    {
        // A PNG opens with an 8 byte signature, then the IHDR chunk's 4 byte length and 4 byte
        // type, so the width sits at byte 16 and the height at byte 20, both big-endian. A shorter
        // file makes ReadExactly throw.
        var head = new byte[24];
        using (var f = File.OpenRead(file)) f.ReadExactly(head);
        return ((int)BinaryPrimitives.ReadUInt32BigEndian(head.AsSpan(16)), (int)BinaryPrimitives.ReadUInt32BigEndian(head.AsSpan(20)));
    }

    [Theory]
    [InlineData("HD")]
    [InlineData("UD")]
    public void EverySourceIsInSomeAtlasOfTheSetAndNoAtlasNamesAGoneSource(string set)
    {
        // Pictures read by a fixed resource path come in one size, outside the texture sets.
        var listed = Atlases(set).Concat(Atlases("Android")).SelectMany(a => a.sprites.Select(s => s.source)).ToHashSet();
        // Sources are compared as text relative to art-src, so Windows separators are turned into
        // the forward slashes the sheets use.
        var missing = Directory.GetFiles(ArtSource, "*.svg", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(ArtSource, f).Replace('\\', '/'))
            .Where(s => !listed.Contains(s)).ToList();

        // A sheet that names a source no longer there was not rebuilt after the source went.
        var stale = listed.Where(s => !File.Exists(Path.Combine(ArtSource, s))).ToList();

        // With no sheets and no sources found, both lists would be empty and the test would pass;
        // this floor on distinct sources prevents that.
        Assert.True(listed.Count > 400, $"only {listed.Count} sources listed");
        Assert.Empty(missing);
        Assert.Empty(stale);
    }

    [Theory]
    [InlineData("HD", 2048)]
    [InlineData("UD", 4096)]
    public void AtlasesMatchTheirTexturesAndStayInside(string set, int maxSize)
    {
        foreach (var a in Atlases(set))
        {
            // The texture name is resolved against the folder of its own JSON file.
            var png = Path.Combine(Path.GetDirectoryName(a.file)!, a.texture);
            Assert.True(File.Exists(png), png);
            Assert.Equal((a.width, a.height), PngSize(png));
            Assert.InRange(Math.Max(a.width, a.height), 1, maxSize);
            foreach (var (name, _, r, columns, rows, _) in a.sprites)
            {
                Assert.True(r[0] >= 0 && r[1] >= 0 && r[0] + r[2] <= a.width && r[1] + r[3] <= a.height, $"{a.file}: {name} outside");
                // Frames are addressed as a grid of equal cells, so the rectangle must split evenly.
                Assert.True(r[2] % columns == 0 && r[3] % rows == 0, $"{a.file}: {name} does not split into {columns}x{rows}");
            }
        }
    }

    [Fact]
    public void EveryUdAtlasIsItsHdTwinScaledByTwoWithTheSameUVs()
    {
        // Switching the texture set swaps textures only, so every sprite must sit at the same UVs in both.
        var hd = Atlases("HD");
        var ud = Atlases("UD").ToDictionary(a => a.file);
        Assert.NotEmpty(hd);
        foreach (var a in hd)
        {
            // The UI's TrueType glyph atlases are drawn from the face at each set's size and read by
            // pixel rectangle in their own set; sprite sheets are read by UV.
            if (a.sprites.Count > 0 && a.sprites[0].name.StartsWith("gid_", StringComparison.Ordinal)) continue;
            // For example HD/Atlases/Menu/MenuAtlasHD.json becomes
            // UD/Atlases/Menu/MenuAtlasUD.json. The separators keep the first replacement to whole
            // folder names.
            var twinFile = a.file.Replace($"{Path.DirectorySeparatorChar}HD{Path.DirectorySeparatorChar}", $"{Path.DirectorySeparatorChar}UD{Path.DirectorySeparatorChar}")
                .Replace("HD.json", "UD.json");
            Assert.True(ud.TryGetValue(twinFile, out var twin), $"no UD twin for {a.file}");
            var byName = twin!.sprites.ToDictionary(s => s.name);
            // A sheet whose one sprite spans its full width is exempt from the doubling, UV and
            // grid checks; only its twin and the sprite's name must exist.
            bool single = a.sprites.Count == 1 && a.sprites[0].rect[0] == 0 && a.sprites[0].rect[2] == a.width;
            if (!single) Assert.Equal((2 * a.width, 2 * a.height), (twin.width, twin.height));
            foreach (var s in a.sprites)
            {
                Assert.True(byName.TryGetValue(s.name, out var big), $"{twinFile} lacks {s.name}");
                if (single) continue;
                // All four numbers double: HD [10, 20, 30, 40] needs UD [20, 40, 60, 80]. As the
                // sheet doubles too, 10/1024 and 20/2048 give the same UV.
                Assert.True(s.rect.Select(v => 2 * v).SequenceEqual(big.rect), $"{s.name}: HD [{string.Join(", ", s.rect)}], UD [{string.Join(", ", big.rect)}]");
                // The tolerance absorbs float rounding only: one texel of a 4096 sheet is about
                // 0.00024, over twenty times larger.
                for (int i = 0; i < 4; i++) Assert.True(Math.Abs(s.uv[i] - big.uv[i]) < 1e-5f, $"{Path.GetFileName(a.file)} {s.name}: UV {i} HD {s.uv[i]}, UD {big.uv[i]}");
                Assert.Equal((s.columns, s.rows), (big.columns, big.rows));
            }
        }
    }

    [Theory]
    [InlineData("HD")]
    [InlineData("UD")]
    public void EveryCharacterHasGlowScarfAndSheetAtTheirPaths(string set)
    {
        foreach (var id in CharacterIds)
        {
            // The arguments are swapped against their use: {0} is the character and {1} the set,
            // giving AssetPackages/HD/Player/Teko/TekoGlow.png.
            var glow = Path.Combine(Assets, string.Format("AssetPackages/{1}/Player/{0}/{0}Glow", id, set) + ".png");
            var scarf = Path.Combine(Assets, string.Format("AssetPackages/{1}/Player/{0}/{0}Scarf", id, set) + ".png");
            var sheet = Path.Combine(Assets, string.Format("AssetPackages/{1}/Textures/{0}{1}", "Character" + id, set) + ".png");
            Assert.True(File.Exists(glow), glow);
            Assert.True(File.Exists(scarf), scarf);
            // The glow is a mask over the rider's sheet: the same layout, so the same size.
            Assert.Equal(PngSize(sheet), PngSize(glow));
        }
    }

    [Fact]
    public void MenuAtlasLoadsByItsResourcePathWithRectanglesAndUVsOfTheFile()
    {
        // Capture starts before the load so that errors logged while the atlas is parsed are seen
        // by the last assert.
        using var log = Log.Capture();
        AssetDatabase.Root = Assets;
        try
        {
            var atlas = Resources.Load<SpriteAtlas>(string.Format("AssetPackages/{1}/Atlases/{0}/{0}Atlas{1}", "Menu", "HD"))!;
            var file = Atlases("HD").Single(a => a.file.EndsWith("MenuAtlasHD.json"));
            var panel = file.sprites.Single(s => s.name == "panel");
            var e = atlas.GetEntry("panel")!;

            // The loaded rectangle counts y up from the bottom, the file down from the top. In a
            // sheet 1024 high, a sprite at y 100 and 50 high lands at 1024 - 100 - 50 = 874.
            Assert.Equal(new Vector4(panel.rect[0], file.height - panel.rect[1] - panel.rect[3], panel.rect[2], panel.rect[3]), e.rect);
            Assert.Equal(new Vector4(24, 24, 24, 24), e.border);
            e.Sprite.GetUVRect(out var uvMin, out var uvMax);
            // PixelToUV is given y from the top, so the lower left corner passes the rectangle's
            // bottom edge, y plus height, and the upper right corner passes y alone.
            Assert.Equal(SpriteAtlas.PixelToUV(panel.rect[0], panel.rect[1] + panel.rect[3], file.width, file.height), uvMin);
            Assert.Equal(SpriteAtlas.PixelToUV(panel.rect[0] + panel.rect[2], panel.rect[1], file.width, file.height), uvMax);
            // The panel's middle is its opaque fill, not padding: the rectangle lands on the drawing.
            var centre = atlas.texture!.GetPixel((int)(e.rect.X + e.rect.Z / 2), (int)(e.rect.Y + e.rect.W / 2));
            Assert.Equal(1f, centre.a);
            // Equal counts show that no sprite of the file was dropped or merged on loading.
            Assert.Equal(file.sprites.Count, atlas.Count);
            Assert.False(log.Contains("[SpriteAtlas]", LogLevel.Error));
        }
        finally
        {
            // Runs even when an assert throws, so later tests don't inherit this root.
            AssetDatabase.Root = null;
        }
    }
}
