/*
 * Builds a text-row list out of bare objects and checks what its rows look like after filling,
 * refilling and deleting. RowTemplate makes the inactive row that NewList hands to the list as its
 * prefab, and the list tests then fill it through InsertRow. A fill runs in a fixed order: Reset,
 * the InsertRow calls, then DisableUnused to hide what is left over. The link and markup tests
 * skip the list and work on a lone row or label. The handle test swaps static link settings and
 * has to put them back.
 */
using System.Numerics;
using Sandrift.Engine;
using Sandrift.Engine.Rendering;
using Sandrift.Engine.UI;
using Sandrift.Tests.Startup;
using Sandrift.UI;

namespace Sandrift.Tests.UI;

/// <summary>Text-row lists: refills in place, row shading, wrapping at the container's width, links.</summary>
public class UIListTests : StartupFixture
{
    /// <summary>A row template: label, background, strikethrough and link icon, inactive like a template.</summary>
    internal static GameObject RowTemplate()
    {
        // The row component sits on the root and the other parts on children. The root is switched
        // off last, so a copy's visibility is up to the list.
        var go = new GameObject("Row Template");
        var row = go.AddComponent<UIRow>();
        var label = new GameObject("Label");
        label.transform.SetParent(go.transform, false);
        row.label = label.AddComponent<UILabel>();
        var bg = new GameObject("Background");
        bg.transform.SetParent(go.transform, false);
        row.background = bg.AddComponent<UISprite>();
        row.strikethrough = new GameObject("Strikethrough");
        row.strikethrough.transform.SetParent(go.transform, false);
        row.linkSprite = new GameObject("Link");
        row.linkSprite.transform.SetParent(go.transform, false);
        row.button = go.AddComponent<UIButton>();
        go.SetActive(false);
        return go;
    }

    /// <summary>
    /// The list's own object hangs under a container whose widget width limits the labels, so
    /// containerWidth is what the wrapping tests vary. Layer 20 is there to be found again on the
    /// rows' labels.
    /// </summary>
    internal static UIList NewList(int containerWidth = 700)
    {
        var parent = new GameObject("Goals") { layer = 20 };
        var container = new GameObject("Container");
        var widget = container.AddComponent<UIWidget>();
        widget.width = containerWidth;
        parent.transform.SetParent(container.transform, false);
        return new UIList
        {
            rowName = "Goal",
            listTrans = parent.transform,
            rowPrefab = RowTemplate(),
            table = parent.AddComponent<UITable>(),
            containerWidget = container.transform,
        };
    }

    [Fact]
    public void Refilling_five_rows_with_three_keeps_five_objects_and_hides_two()
    {
        var list = NewList();
        list.Reset();
        for (int i = 0; i < 5; i++) list.InsertRow("Row " + i, false);
        list.DisableUnused();
        // An array copy, so the later comparison is against the rows of the first fill and not
        // against the list itself.
        var made = list.rows.ToArray();

        // Reset starts the second fill from the first row again without dropping the existing
        // ones.
        list.Reset();
        for (int i = 0; i < 3; i++) list.InsertRow("Again " + i, i == 1);
        list.DisableUnused();
        list.RepositionTable();

        Assert.Equal(made, list.rows);
        Assert.Equal(5, list.listTrans!.ChildCount);
        Assert.Equal(new[] { true, true, true, false, false }, list.rows.Select(r => r.gameObject.ActiveSelf));
        Assert.Equal("Again 1", list.rows[1].label!.text);
        // A hidden row is left as the first fill named it: row name, index, then text.
        Assert.Equal("Goal 3: Row 3", list.rows[3].gameObject.name);
        Assert.Equal(20, list.rows[4].label!.gameObject.layer);
        // Rows 2 and 4 (odd indices) are shaded apart; the others keep the template's colour.
        Assert.Equal(new[] { false, true, false, true, false }, list.rows.Select(r => r.background!.color == UIList.OddRowColor));
        // A disabled row: greyed with its line through.
        Assert.Equal(list.rows[1].disabledColor, list.rows[1].label!.color);
        Assert.True(list.rows[1].strikethrough!.ActiveSelf);
        Assert.Equal(list.rows[0].activeColor, list.rows[0].label!.color);
        Assert.False(list.rows[0].strikethrough!.ActiveSelf);
        // Laid out down the table, on whole units.
        Assert.True(list.rows[1].transform.LocalPosition.Y < list.rows[0].transform.LocalPosition.Y);

        list.DeleteRows();
        Assert.Empty(list.rows);
        Assert.Equal(0, list.listTrans.ChildCount);
    }

    [Theory]
    // container width, widest label (0: no limit), a label of 600 wraps
    [InlineData(700, 540, true)]
    [InlineData(100, -60, false)]
    public void Labels_wrap_at_the_container_width_less_the_padding(int container, int limit, bool wraps)
    {
        UIFontLibrary.Load();
        var list = NewList(container);
        // 160 units are taken off the container: 700 gives 540, while 100 gives -60. A result that
        // is not positive means no limit, so the label grows freely.
        Assert.Equal(limit, list.MaxLabelWidth());
        // Font and size go on the template before InsertRow, because the new row takes them from
        // there.
        list.rowPrefab!.GetComponent<UIRow>()!.label!.font = UIFontLibrary.Get("English");
        list.rowPrefab.GetComponent<UIRow>()!.label!.fontSize = 30;
        var row = list.InsertRow(string.Join(" ", Enumerable.Repeat("Backflip", 12)), false)!;
        var label = row.label!;
        Assert.Equal(wraps ? UILabelOverflow.ResizeHeight : UILabelOverflow.ResizeFreely, label.overflowMethod);
        if (wraps)
        {
            Assert.Equal(540, label.width);
            Assert.True(label.printedSize.X <= 540f);
        }
        else Assert.True(label.printedSize.X > 600f);
    }

    [Theory]
    [InlineData("Travel 500m", false)]
    [InlineData("اقطع 500 م", true)]
    public void A_short_right_to_left_goal_takes_the_whole_row_so_it_reads_from_the_right_end(string text, bool wholeRow)
    {
        UIFontLibrary.Load();
        var list = NewList(700);
        var template = list.rowPrefab!.GetComponent<UIRow>()!.label!;
        template.font = UIFontLibrary.Get("Arabic");
        template.fontSize = 24;
        template.pivot = UIPivot.Left;
        // 100 in from the left of a 700 wide container centred on the list: a mirrored row ends 100 short of its right.
        template.transform.LocalPosition = new Vector3(-250f, 0f, 0f);
        // The container spans -350 to 350 and the label starts at -250. Leaving the same 100 free
        // at the right gives 700 - 200 = 500, which is below the 540 limit.
        var label = list.InsertRow(text, false)!.label!;
        // Shows that the text is far shorter than 500, so a width of 500 can only come from the
        // right-to-left rule.
        Assert.True(label.printedSize.X < 300f);
        Assert.Equal(wholeRow ? 500 : (int)MathF.Ceiling(label.printedSize.X), label.width);
        // Glyph positions are in multiples of the font size; scaled up, the smallest is the left
        // end of the text. It lies near 0 for left-to-right text, and near 500 less the printed
        // width for right-to-left text.
        float firstX = label.layout.glyphs.Min(g => g.x) * label.fontSize;
        if (wholeRow) Assert.InRange(firstX, 500f - label.printedSize.X - 1f, 500f);
        else Assert.InRange(firstX, -1f, 1f);
    }

    [Fact]
    public void Only_an_empty_address_takes_the_link_away()
    {
        var row = RowTemplate().GetComponent<UIRow>()!;
        // This shorter overload passes no address at all, which leaves the link icon and the
        // button as they were.
        row.UpdateLabels("no link given", false, 0);
        Assert.True(row.linkSprite!.ActiveSelf);
        Assert.True(row.button!.isEnabled);
        row.UpdateLabels("a", null, false, 0, "x", false);
        row.UpdateLabels("b", null, false, 0, "", false);
        // The empty address hides the icon and disables the button but does not overwrite the
        // stored one.
        Assert.Equal("x", row.url);
        Assert.False(row.linkSprite.ActiveSelf);
        Assert.False(row.button.isEnabled);
    }

    [Fact]
    public void A_handle_opens_the_app_link_then_the_web_page_escaped()
    {
        var opened = new List<string>();
        // The opener is static, so it is saved here and restored in the finally block even when an
        // assertion fails; otherwise later tests would record into this list.
        var before = LinkOpener.opener;
        LinkOpener.opener = opened.Add;
        try
        {
            SocialLinkSettings.Current = new SocialLinkSettings { appLink = "sandrift://social", webPage = "https://social.sandrift.example/" };
            var row = RowTemplate().GetComponent<UIRow>()!;
            // The final true marks the text as a handle, not a full address. Escaping turns the
            // space into %20, & into %26 and = into %3D, so the name cannot add a query parameter
            // of its own.
            row.UpdateLabels("Player", null, false, 0, "dune rider&x=1", true);
            row.OpenUrl();
            Assert.Equal(new[]
            {
                "sandrift://social/user?screen_name=dune%20rider%26x%3D1",
                "https://social.sandrift.example/dune%20rider%26x%3D1",
            }, opened);
        }
        finally
        {
            LinkOpener.opener = before;
            SocialLinkSettings.Current = null!;
        }
    }

    [Fact]
    public void Outside_text_cannot_carry_markup()
    {
        var label = new GameObject("L").AddComponent<UILabel>();
        label.text = UIRow.EscapeMarkup("[FF0000]red[-] [url=http://x]x[/url]");
        label.ProcessText();
        // A tag that had been parsed would be missing from the plain text, so finding its
        // characters there shows it was kept as text.
        Assert.Contains("FF0000", label.layout.plainText);
        Assert.Contains("url=", label.layout.plainText);
    }
}
