/*
 * Checks the path of translated text from CSV parsing, through the merged tables and the stored
 * language choice, to the label on screen. Localization is static, so tables, current language and
 * warnings persist between calls, and the order of loads within a test decides which text wins.
 */
using Sandrift.Engine.Storage;
using Sandrift.Engine.UI;

namespace Sandrift.Engine.Tests.UI;

public class LocalizationTests : UIFixture
{
    [Fact]
    public void Csv_fields_take_quotes_commas_doubled_quotes_line_breaks_a_bom_and_crlf()
    {
        // One input holds the awkward cases together. The byte order mark must not stick to KEY, a
        // line break inside quotes stays in the field as it was written, a trailing comma gives an
        // empty field, and the final line break adds no sixth row.
        var rows = CsvReader.Parse("\uFEFFKEY,English\r\nhello,\"Hi, there\"\r\nquote,\"He said \"\"go\"\"\"\r\nmulti,\"one\r\ntwo\"\r\nempty,\r\n");
        Assert.Equal(new[] { "KEY", "English" }, rows[0]);
        Assert.Equal(new[] { "hello", "Hi, there" }, rows[1]);
        Assert.Equal(new[] { "quote", "He said \"go\"" }, rows[2]);
        Assert.Equal(new[] { "multi", "one\r\ntwo" }, rows[3]);
        Assert.Equal(new[] { "empty", "" }, rows[4]);
        Assert.Equal(5, rows.Count);
    }

    [Fact]
    public void Merge_loading_adds_languages_and_keys_and_later_cells_win()
    {
        Assert.True(Localization.LoadCSV("KEY,English,French\nplay,Play,Jouer\nquit,Quit,Quitter\n", "main.csv"));
        // The second table has no French column, so "Jouer" survives while the English cell is
        // replaced. Languages keep the order in which they were first met.
        Assert.True(Localization.LoadCSV("KEY,English,Arabic\nplay,Ride,العب\nshop,Shop,\n", "desktop.csv"));
        Assert.Equal(new[] { "English", "French", "Arabic" }, Localization.knownLanguages);
        Assert.Equal("Ride", Localization.Get("play"));
        Assert.Equal("Jouer", Localization.Get("play", "French"));
        Assert.Equal("Quit", Localization.Get("quit"));
        Assert.True(Localization.Exists("shop"));
        Assert.False(Localization.Exists("missing"));
        // An unknown key comes back as its own text, so a gap shows on screen instead of failing.
        Assert.Equal("missing", Localization.Get("missing"));
        // A table without content is refused with false, and the log names it so that it can be
        // found.
        Assert.False(Localization.LoadCSV("", "broken.csv"));
        Assert.Contains(log.Entries, e => e.Message.Contains("broken.csv"));
        // Across tables a later cell wins by design; twice in one table it is a slip worth a line.
        Assert.DoesNotContain(log.Entries, e => e.Message.Contains("repeats"));
        // Rows are counted from 1 with the header included, so the two "play" lines are rows 2 and
        // 4. The last one still wins.
        Localization.LoadCSV("KEY,English\nplay,Go\nquit,Leave\nplay,Start\n", "twice.csv");
        Assert.Single(log.Entries, e => e.Message.Contains("twice.csv: row 4 repeats the key \"play\" of row 2"));
        Assert.Equal("Start", Localization.Get("play"));
    }

    [Fact]
    public void The_language_is_stored_and_an_empty_cell_shows_the_first_language_once_logged()
    {
        Localization.LoadCSV("KEY,English,Arabic\nplay,Play,العب\nshop,Shop,\n", "t.csv");
        // Loading a table does not count as choosing a language; the assignment below does, and it
        // also writes the preference.
        Assert.False(Localization.localizationHasBeenSet);
        Localization.language = "Arabic";
        Assert.Equal("Arabic", Prefs.GetString(Localization.LanguagePref));
        Assert.True(Localization.localizationHasBeenSet);
        Assert.Equal("العب", Localization.Get("play"));
        // The Arabic cell is empty, so the first column's text is used. The lookup is made twice
        // to show that the second adds no log line.
        Assert.Equal("Shop", Localization.Get("shop"));
        Assert.Equal("Shop", Localization.Get("shop"));
        Assert.Single(log.Entries, e => e.Message.Contains("\"shop\" has no Arabic text"));
        // A language that no table has is ignored and the current one stays.
        Localization.language = "Klingon";
        Assert.Equal("Arabic", Localization.language);
    }

    [Fact]
    public void Changing_the_language_relabels_every_localised_widget()
    {
        Localization.LoadCSV("KEY,English,Hindi\nplay,Play,खेलें\n", "t.csv");
        var p = Panel("P", 0);
        var go = new GameObject("Play");
        go.transform.SetParent(p.transform, false);
        var label = go.AddComponent<UILabel>();
        go.AddComponent<UILocalize>().key = "play";
        host.Run(1);
        Assert.Equal("Play", label.text);
        // No frame runs between this assignment and the check, so the change has to reach the
        // label immediately.
        Localization.language = "Hindi";
        Assert.Equal("खेलें", label.text);
    }
}
