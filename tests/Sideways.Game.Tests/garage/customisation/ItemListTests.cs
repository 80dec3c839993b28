/*
 * Tests the scrolling strip, which shows a long table on a small set of items that are refilled as
 * it moves. Strip builds the canvas, mask, template and list by hand over a LongTable; the tests
 * then give a scroll position or move the focus, and SlotIndices tells which entry each item
 * holds. Entry i belongs to the item at i modulo the number of items, so an item changes its entry
 * but not its slot. Positions run from 0 to 1, where 1 is the top of a vertical strip and 0 the
 * start of a horizontal one.
 */
using System.Numerics;
using Sideways.Engine;
using Xunit;

namespace Sideways.Game.Tests.Garage.Customisation;

/// <summary>A table of any length for the strip, with every other entry locked.</summary>
sealed class LongTable : CustomTable<ColorCh>
{
    /// <summary>
    /// Even indices are unlocked and odd ones locked, which the lock image check in the vertical
    /// test relies on.
    /// </summary>
    public LongTable(int n) : base(Enumerable.Range(0, n).Select(i => new ColorCh { Name = "C" + i, Html = "#FF8800", TotalVideo = 2, Unlocked = i % 2 == 0 }).ToArray()) { }
    public override string ListField => "Colors";
    public override string ProgressFile => null;
}

public class ItemListTests : GameTestBase
{
    /// <summary>
    /// Returns a strip that has already run for one frame. The item size and spacing set the step
    /// between entries, and view is the size of the window they are seen through.
    /// </summary>
    static ListManager Strip(LISTDIRECTION dir, int entries, Vector2 item, float spacing, Vector2 view)
    {
        LoadEmptyScene();
        var canvas = Widgets.Canvas("C", 0);
        var mask = Ui.Element("Mask", canvas.transform);
        mask.Place(Theme.Centre, Vector2.Zero, view);
        mask.gameObject.AddComponent<RectMask2D>();
        var container = Ui.Element("Container", mask.transform);
        var template = Ui.Image("Template", mask.transform, Color.white);
        template.rectTransform.Place(Theme.Centre, Vector2.Zero, item);
        var li = template.gameObject.AddComponent<ListItem>();
        var b = Ui.Image("0", template.transform, Color.white);
        li.btn = b.gameObject.AddComponent<Button>();
        li.lockImage = Ui.Element("Lock", template.transform).gameObject;
        template.gameObject.SetActive(false);
        var host = Ui.Element("List", canvas.transform).gameObject;
        // Kept inactive while its fields are filled in, so that the list does not start up without
        // its container, template and table; SetActive(true) below lets it build.
        host.SetActive(false);
        var list = host.AddComponent<ListManager>();
        list.Container = container;
        list.Mask = mask;
        list.ItemTemplate = template.rectTransform;
        list.Spacing = spacing;
        list.Direction = dir;
        var table = new LongTable(entries);
        // The category number is ignored and the same table returned, so the value of Selection
        // does not matter here.
        list.Tables = _ => table;
        list.Selection = 1;
        host.SetActive(true);
        Runtime.Step(Frame);
        return list;
    }

    /// <summary>
    /// The first number stored under an item's Id is the table index it shows; the result is in
    /// slot order.
    /// </summary>
    static int[] SlotIndices(ListManager l) => l.listItems.Select(i => l.itemDict[i.Id][0]).ToArray();

    [Fact]
    public void Vertical_strip_of_ten_builds_four_items_and_recycles_by_slot()
    {
        var l = Strip(LISTDIRECTION.VERTICAL, 10, new Vector2(100f, 100f), 10f, new Vector2(100f, 300f));
        Assert.Equal(110f, l.itemSize);
        // A step is 100 + 10 = 110, so a window of 300 shows 2.7 entries, counted as 3; one spare
        // item makes 4.
        Assert.Equal(3, l.numVisible);
        Assert.Equal(4, l.numItems);
        Assert.Equal(new[] { 0, 1, 2, 3 }, SlotIndices(l));

        l.ReorderItemsByPos(0f);
        // At the bottom the entries are 6 to 9. Slot 0 takes 8 because 8 modulo 4 is 0, slot 1
        // takes 9, and slots 2 and 3 take 6 and 7.
        Assert.Equal(new[] { 8, 9, 6, 7 }, SlotIndices(l));
        l.ReorderItemsByPos(1f);
        Assert.Equal(new[] { 0, 1, 2, 3 }, SlotIndices(l));
        // Items sit on the strip where their index belongs, and each button is named by its index.
        for (int k = 0; k < 4; k++)
        {
            Assert.Equal(l.startPos.Y - k * 110f, l.listItemRect[k].anchoredPosition.Y, 3);
            Assert.Equal(k.ToString(), l.listItems[k].btn.gameObject.name);
            Assert.Equal(k % 2 != 0, l.listItems[k].lockImage.activeSelf);
        }
    }

    [Fact]
    public void A_short_strip_makes_only_its_items_and_does_not_move_them()
    {
        var l = Strip(LISTDIRECTION.HORIZONTAL, 2, new Vector2(100f, 100f), 10f, new Vector2(550f, 100f));
        // The window has room for 550 / 110 = 5 items, but only two entries exist, so only two
        // items are made.
        Assert.Equal(5, l.numVisible);
        Assert.Equal(2, l.numItems);
        int refills = l.Refills;
        l.ReorderItemsByPos(0.7f);
        Assert.Equal(new[] { 0, 1 }, SlotIndices(l));
        // An unchanged count shows that the items were left alone, not refilled with the same
        // entries.
        Assert.Equal(refills, l.Refills);
    }

    [Fact]
    public void Two_hundred_entries_scroll_end_to_end_on_a_constant_set_of_items()
    {
        var l = Strip(LISTDIRECTION.HORIZONTAL, 200, new Vector2(190f, 200f), 16f, new Vector2(1500f, 220f));
        int made = l.numItems;
        Assert.Equal(l.numVisible + l.numBuffer, made);
        Assert.True(made < 12);
        var seen = new HashSet<int>();
        var items = l.listItems.ToArray();
        // 400 steps over 200 entries move the strip by less than one entry at a time, so no index
        // can be jumped over.
        for (int step = 0; step <= 400; step++)
        {
            l.Scroller = null;
            l.ReorderItemsByPos(step / 400f);
            var shown = SlotIndices(l);
            // One run of consecutive indices, each slot congruent to its index.
            Assert.Equal(made, shown.Distinct().Count());
            Assert.Equal(shown.Max() - shown.Min(), made - 1);
            for (int k = 0; k < made; k++) Assert.Equal(k, shown[k] % made);
            seen.UnionWith(shown);
            Assert.Equal(made, l.Container.transform.childCount);
        }
        Assert.Equal(200, seen.Count);
        // The same item objects in the same order: the whole run neither made nor replaced one.
        Assert.Equal(items, l.listItems.ToArray());
        Assert.Equal("199", l.ItemShowing(199).btn.gameObject.name);
    }

    [Fact]
    public void The_cursor_scrolls_the_strip_with_the_scroll_view()
    {
        var l = Strip(LISTDIRECTION.HORIZONTAL, 40, new Vector2(190f, 200f), 16f, new Vector2(1500f, 220f));
        var sr = l.gameObject.AddComponent<ScrollRect>();
        sr.viewport = l.Mask;
        sr.content = l.Container;
        sr.horizontal = true;
        sr.vertical = false;
        l.Scroller = sr;
        // The strip was first built without a scroll view, so it is reset and built again now that
        // one is attached.
        l.Reset();
        l.ChangeBack();
        // This closes the loop: MoveFocus moves the scroll view, and its new position refills the
        // items.
        sr.onValueChanged.AddListener(p => l.ReorderItemsByPos(p.X));
        for (int i = 0; i < 39; i++) l.MoveFocus(1);
        Assert.Equal(39, l.Focus);
        Assert.NotNull(l.ItemShowing(39));
        Assert.True(sr.normalizedPosition.X > 0.99f);
        // Eleven steps more than needed to get back from 39, so the focus has to stop at 0.
        for (int i = 0; i < 50; i++) l.MoveFocus(-1);
        Assert.Equal(0, l.Focus);
        Assert.NotNull(l.ItemShowing(0));
    }

    [Fact]
    public void An_empty_or_absent_table_builds_an_empty_strip()
    {
        var l = Strip(LISTDIRECTION.HORIZONTAL, 0, new Vector2(100f, 100f), 10f, new Vector2(500f, 100f));
        Assert.Equal(0, l.Num);
        Assert.Empty(l.listItems);
        // With no entries these calls have nothing to act on; the test fails here only if one of
        // them throws.
        l.ReorderItemsByPos(0.5f);
        l.MoveFocus(1);
        l.PickFocus();

        // Takes the wheel table away altogether, which is a different case from a table with no
        // entries.
        CustomTables.Use(CustomTables.Wheels, null);
        Assert.Null(ChangableWheels.Instance);
        l.Tables = CustomTables.For;
        l.Selection = CustomTables.Wheels;
        l.Reset();
        l.ChangeBack();
        Assert.Equal(0, l.Num);
        l.WatchToUnclock();
    }
}
