/*
 * Checks how JSON text becomes typed fields and how those fields are written back. ValueTests
 * loads an asset through AssetDatabase for the full round trip, then reads the plain TuningRecord
 * with AssetJson for single spellings and single mistakes. DayTableTests does the same for
 * gradients and curves given as rows. Write, root and Errors come from AssetFixture: a test writes
 * its file first, loads or reads it, and then looks at Errors, which must be empty for good input
 * and hold one matching line for bad.
 */
using System.Numerics;
using System.Text.RegularExpressions;
using Sandrift.Engine.Assets;

namespace Sandrift.Engine.Tests.Assets;

public class ValueTests : AssetFixture
{
    /// <summary>
    /// The comment and the trailing comma after "tucked" are part of the test, since the reader
    /// must accept both. "big" is beyond the range of int, "small" is the largest byte, and "v3"
    /// leaves out y, which must read as 0.
    /// </summary>
    const string AllKinds = """
        {
          // every kind of value a designer writes
          "flag": true, "count": -42, "big": 9000000000, "small": 255,
          "speed": 1.5, "precise": 0.1, "letter": "x", "title": "Dunes \"A\"",
          "mode": "Fly", "surfaces": "Sand|Water",
          "v2": [1, 2], "v3": {"x": 1, "z": 3}, "v4": [1, 2, 3, 4],
          "turn": [0, 0, 90], "tint": "#FF800080",
          "stage": {"label": "s", "speed": 3, "steps": [1, 2]},
          "variant": {"$type": "FastStage", "label": "f", "boost": 4},
          "range": {"min": -1, "max": 1},
          "items": [3, 1, 2],
          "stages": [{"label": "a"}, {"label": "b", "steps": [7]}],
          "modes": ["Ride", "Idle"],
          "points": [[0, 1, 2]],
          "other": {"$asset": "other"},
          "hidden": 0.25, "tucked": 6,
        }
        """;

    [Fact]
    public void Every_value_kind_reads_and_round_trips_through_the_writer()
    {
        // "all" refers to this asset by path, so it must exist before "all" is loaded, or the
        // reference would be logged as missing.
        Write("other.json", "{ \"count\": 1 }");
        Write("all.json", AllKinds);
        var t = AssetDatabase.Load<Tuning>("all")!;
        Assert.Empty(Errors);

        Assert.True(t.flag);
        Assert.Equal((-42, 9000000000L, (byte)255), (t.count, t.big, t.small));
        Assert.Equal((1.5f, 0.1, 'x', "Dunes \"A\""), (t.speed, t.precise, t.letter, t.title));
        Assert.Equal((Mode.Fly, Surface.Sand | Surface.Water), (t.mode, t.surfaces));
        Assert.Equal((new Vector2(1, 2), new Vector3(1, 0, 3), new Vector4(1, 2, 3, 4)), (t.v2, t.v3, t.v4));
        // The quaternion is compared as an Euler angle in degrees, to three decimals, because the
        // conversion from [0, 0, 90] rounds.
        Assert.Equal(90f, Quat.ToEuler(t.turn).Z, 3);
        // The digits run red, green, blue, alpha: FF is 1, 80 is 128 of 255, 00 is 0, and the last
        // 80 is the alpha.
        Assert.Equal(new Color(1f, 128 / 255f, 0f, 128 / 255f), t.tint);
        Assert.Equal(("s", 3f), (t.stage.label, t.stage.speed));
        Assert.Equal(new[] { 1, 2 }, t.stage.steps);
        Assert.Equal(4f, Assert.IsType<FastStage>(t.variant).boost);
        Assert.Equal((-1f, 1f), (t.range.min, t.range.max));
        Assert.Equal(new[] { 3, 1, 2 }, t.items);
        Assert.Equal(new[] { "a", "b" }, t.stages.Select(s => s.label));
        Assert.Equal(1f, t.stages[0].speed); // keys left out keep the record's defaults
        Assert.Equal(new[] { Mode.Ride, Mode.Idle }, t.modes);
        Assert.Equal(new Vector3(0, 1, 2), Assert.Single(t.points));
        // Loading "other" again must give the very instance the field holds, so assets are shared
        // by path.
        Assert.Same(AssetDatabase.Load<Tuning>("other"), t.other);
        // The private field is reached through its property. No key names transient, so it keeps
        // its initial 5.
        Assert.Equal((0.25f, 6, 5), (t.Hidden, t.tucked, t.transient));

        var written = AssetJson.Write(t);
        // The JSON has no "name" key, so "all" comes from the load path. Carriage returns are
        // removed so that the check holds with either line ending.
        Assert.StartsWith("{\n  \"name\": \"all\",\n  \"flag\": true,", written.Replace("\r", ""));
        Assert.DoesNotContain("transient", written);
        Assert.DoesNotContain("callback", written);
        var again = AssetJson.Read<Tuning>(written)!;
        Assert.NotSame(t, again);
        // The reference is written as a path, so reading it back finds the shared instance, while
        // the outer object is a new one.
        Assert.Same(t.other, again.other);
        // Comparing the two texts covers all written fields at once, without an equality test for
        // Tuning.
        Assert.Equal(written, AssetJson.Write(again));
        Assert.Empty(Errors);
    }

    /// <summary>
    /// Each row gives a field, an input spelling and the form the writer uses for it. For example 3
    /// is Sand (1) plus Rail (2), 7.0 is accepted because it is a whole number, and a turn of 90
    /// degrees has sine and cosine of 45 degrees, 0.7071, as z and w.
    /// </summary>
    [Theory]
    [InlineData("turn", "[0, 0, 90]", "[0,0,0.70710677,0.70710677]")]
    [InlineData("turn", "{\"x\": 0, \"y\": 0, \"z\": 0, \"w\": 1}", "[0,0,0,1]")]
    [InlineData("tint", "\"#FF0000\"", "{\"r\":1,\"g\":0,\"b\":0,\"a\":1}")]
    [InlineData("tint", "{\"g\": 0.5}", "{\"r\":0,\"g\":0.5,\"b\":0,\"a\":1}")]
    [InlineData("tint", "[0.25, 0.5, 1]", "{\"r\":0.25,\"g\":0.5,\"b\":1,\"a\":1}")]
    [InlineData("surfaces", "3", "\"Sand|Rail\"")]
    [InlineData("surfaces", "\"Rail\"", "\"Rail\"")]
    [InlineData("mode", "2", "\"Fly\"")]
    [InlineData("speed", "\"Infinity\"", "\"Infinity\"")]
    [InlineData("count", "7.0", "7")]
    [InlineData("items", "null", "[]")]
    [InlineData("variant", "null", "null")]
    [InlineData("v2", "{\"y\": 2}", "[0,2]")]
    public void Alternative_spellings_read_to_the_same_value(string field, string json, string canonical)
    {
        var t = AssetJson.Read<TuningRecord>($"{{\"{field}\": {json}}}")!;
        Assert.Empty(Errors);
        var value = typeof(TuningRecord).GetField(field)!.GetValue(t);
        // The declared field type is passed along because a null value, as in the "variant" row,
        // has no type of its own. Whitespace is stripped so that the layout of arrays and objects
        // does not matter.
        Assert.Equal(canonical, Regex.Replace(AssetJson.Write(value, typeof(TuningRecord).GetField(field)!.FieldType), "\\s", ""));
    }

    /// <summary>
    /// Expected texts are prefixes of the logged line, so a row may stop early where the rest is
    /// not of interest, as with "tint" and the malformed JSON.
    /// </summary>
    [Theory]
    [InlineData("{\"speed\": \"fast\", \"count\": 7}", "$.speed: expected a number, got \"fast\"")]
    [InlineData("{\"count\": 1.5}", "$.count: expected an integer, got 1.5")]
    [InlineData("{\"small\": 256}", "$.small: expected an integer, got 256")]
    [InlineData("{\"mode\": \"Sideways\"}", "$.mode: expected one of Idle, Ride, Fly, got \"Sideways\"")]
    [InlineData("{\"mode\": \"Ride|Fly\"}", "$.mode: expected one of Idle, Ride, Fly, got \"Ride|Fly\"")]
    [InlineData("{\"speeed\": 1}", "$.speeed: unknown field \"speeed\" on Sandrift.Engine.Tests.Assets.TuningRecord")]
    [InlineData("{\"items\": [1, \"x\", 3]}", "$.items[1]: expected an integer, got \"x\"")]
    [InlineData("{\"stages\": [{}, {\"speed\": true}]}", "$.stages[1].speed: expected a number, got true")]
    [InlineData("{\"v3\": [1, 2]}", "$.v3: expected a 3D vector [x, y, z], got an array of 2")]
    [InlineData("{\"tint\": \"red\"}", "$.tint: expected a colour")]
    [InlineData("{\"variant\": {\"$type\": \"Biome\"}}", "$.variant.$type: expected a type derived from Sandrift.Engine.Tests.Assets.Stage, got \"Biome\"")]
    [InlineData("{\"other\": {\"$asset\": \"nope\"}}", "$.other.$asset: missing asset \"nope\" (expected a Tuning)")]
    [InlineData("{\"other\": \"nope\"}", "$.other: expected a reference {\"$asset\": path} or null, got \"nope\"")]
    [InlineData("{\"other\": {\"$ref\": \"Child\"}}", "$.other: expected {\"$asset\": path} for a Tuning, got a \"$ref\"")]
    [InlineData("{\"speed\": 1,, }", "$: malformed JSON at line 1, column")]
    public void Bad_value_is_one_error_line_naming_file_and_path_and_the_rest_still_reads(string json, string expected)
    {
        // Puts a good "title" after the bad value, just before the closing brace: {"count": 1.5}
        // becomes {"count": 1.5, "title": "kept"}. The row with ",," stays as it is, since text
        // that does not parse has no remaining fields to keep.
        Write("bad.json", json.Insert(json.Length - 1, json.Contains(",,") ? "" : ", \"title\": \"kept\""));
        var t = AssetJson.Read<TuningRecord>(File.ReadAllText(Path.Combine(root, "bad.json")), "assets/bad.json");
        var error = Assert.Single(Errors);
        Assert.StartsWith("[Assets] assets/bad.json " + expected, error);
        if (!json.Contains(",,")) Assert.Equal("kept", t!.title);
    }
}

/// <summary>The same fields as <see cref="Tuning"/> in a plain record, for reading outside the database.</summary>
public class TuningRecord
{
    public bool flag;
    public int count;
    public long big;
    public byte small;
    public float speed;
    public double precise;
    public char letter;
    public string title = "";
    public Mode mode;
    public Surface surfaces;
    public Vector2 v2;
    public Vector3 v3;
    public Vector4 v4;
    public Quaternion turn = Quaternion.Identity;
    public Color tint = Color.White;
    public Stage stage = new();
    public Stage? variant;
    public Range2 range;
    public int[] items = Array.Empty<int>();
    public List<Stage> stages = new();
    public Mode[] modes = Array.Empty<Mode>();
    public List<Vector3> points = new();
    public Tuning? other;
    [SerializeField] float hidden;
    [HideInInspector] public int tucked;
    [NonSerialized] public int transient = 5;

    public float Hidden => hidden;
}

public class DayTableTests : AssetFixture
{
    /// <summary>
    /// Both fields start as null, so a value in them after loading must have come from the file.
    /// </summary>
    public sealed class DayTable : DataAsset
    {
        public Sandrift.Engine.Curves.Gradient? sky;
        public Sandrift.Engine.Curves.Curve? fog;
    }

    [Fact]
    public void Gradients_and_curves_read_from_rows_of_time_and_value()
    {
        // The fog rows are out of order on purpose; by time they are 0 to 1, 0.5 to 5 and 1 to 3.
        Write("day.json", """{ "sky": [[0, "#000000FF"], [1, "#FFFFFF00"]], "fog": [[1, 3], [0, 1], [0.5, 5]] }""");
        var d = AssetDatabase.Load<DayTable>("day")!;
        Assert.Empty(Errors);

        // Halfway between the rows red rises from 0 to 1 while alpha falls from 1 to 0, so both
        // are near 0.5.
        var mid = d.sky!.Evaluate(0.5f);
        Assert.Equal(0.5f, mid.r, 2);
        Assert.Equal(0.5f, mid.a, 2);
        // Rows in any order; straight lines between them.
        Assert.Equal(3f, d.fog!.Evaluate(0.25f), 3);
        // Midway between 5 at 0.5 and 3 at 1.
        Assert.Equal(4f, d.fog.Evaluate(0.75f), 3);
        // Past the last row the curve holds that row's value.
        Assert.Equal(3f, d.fog.Evaluate(2f), 3);
    }

    [Theory]
    [InlineData("""{ "sky": [[0, "#000000"], [1, "white"]] }""", "$.sky[1]")]
    [InlineData("""{ "fog": [[0, 1], [0.5]] }""", "$.fog[1]")]
    public void A_bad_row_names_the_file_and_the_row(string json, string path)
    {
        Write("bad.json", json);
        AssetDatabase.Load<DayTable>("bad");
        // The colon after the path makes the match end at the row, so a message about something
        // deeper inside it would not count.
        Assert.Single(Errors, e => e.Contains("bad.json " + path + ":"));
    }
}
