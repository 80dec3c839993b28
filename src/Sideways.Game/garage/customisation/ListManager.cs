using System.Numerics;
using Sideways.Engine;

namespace Sideways.Game;

public enum LISTDIRECTION { HORIZONTAL = 0, VERTICAL = 1 }

/// <summary>
/// The strip of choices of one customisation category, in a masked viewport. With
/// <see cref="Optimize"/> only the items that fit plus <see cref="numBuffer"/> exist; scrolling
/// moves an item that leaves one end to the other and refills it, so a long table costs no more
/// objects than a short one. Each slot always shows a data index congruent to it, so one step of
/// scrolling refills one item.
/// </summary>
public sealed class ListManager : Behaviour
{
    public static ListManager Instance;

    public RectTransform Container;
    public RectTransform Mask;
    public RectTransform ItemTemplate;
    public int Num = 1;
    public float Spacing;
    public LISTDIRECTION Direction;
    public List<ListItem> listItems = new();
    public bool Optimize = true;
    public Rect maskRT;
    public int numVisible;
    public int numBuffer = 1;
    public float containerHalfSize;
    public float itemSize;
    public Dictionary<int, int[]> itemDict = new();
    public List<RectTransform> listItemRect = new();
    public int numItems;
    public Vector3 startPos;
    public Vector3 offsetVec;
    public int Selection;
    public GameObject Buybtn;
    public Text Count;
    public GameObject RimColor;
    public int Index;

    /// <summary>The scroll view that moves <see cref="Container"/>; its value changes recycle the items.</summary>
    public ScrollRect Scroller;
    /// <summary>The keyboard and gamepad cursor: the data index Left/Right move and Enter picks.</summary>
    public int Focus;
    /// <summary>Where the category's table comes from; the customisation tables unless a test gives its own length.</summary>
    public Func<int, CustomTable> Tables = CustomTables.For;
    /// <summary>Number of item refills, for the tests and the bench (one per item that changed data index).</summary>
    public int Refills;

    int nextId;
    Action<Vector2> onScroll;

    static ListManager() => Runtime.RegisterReset(() => Instance = null);

    protected override void Awake()
    {
        Instance = this;
        onScroll = OnScrolled;
        if (Scroller) Scroller.onValueChanged.AddListener(onScroll);
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    protected override void OnEnable()
    {
        Reset();
        ChangeBack();
    }

    public CustomTable Table => Tables(Selection);

    void OnScrolled(Vector2 pos) => ReorderItemsByPos(Direction == LISTDIRECTION.VERTICAL ? pos.Y : pos.X);

    /// <summary>Rebuilds for the category <see cref="Modifications"/> shows now.</summary>
    public void ChangeFromRimToColor()
    {
        Reset();
        Selection = Modifications.CurrentSelection;
        ChangeBack();
    }

    public void Reset()
    {
        foreach (var r in listItemRect)
        {
            if (!r) continue;
            r.gameObject.SetActive(false);
            Destroy(r.gameObject);
        }
        listItems.Clear();
        itemDict.Clear();
        listItemRect.Clear();
        numItems = 0;
    }

    /// <summary>Builds the strip for <see cref="Selection"/>.</summary>
    public void ChangeBack()
    {
        if (Modifications.instance) Selection = Modifications.CurrentSelection;
        if (Selection >= 0 && Selection < CustomTables.Count)
        {
            Num = Table?.Count ?? 0;
            if (RimColor) RimColor.SetActive(Selection is CustomTables.Wheels or CustomTables.RimColours or CustomTables.SpoilerColours);
        }
        if (!Container || !Mask || !ItemTemplate) return;
        bool vertical = Direction == LISTDIRECTION.VERTICAL;
        Container.anchoredPosition = Vector2.Zero;
        maskRT = Mask.rect;
        var tsize = ItemTemplate.sizeDelta;
        float L = vertical ? tsize.Y : tsize.X;
        itemSize = Spacing + L;
        Container.sizeDelta = vertical ? new Vector2(tsize.X, itemSize * Num) : new Vector2(itemSize * Num, tsize.Y);
        containerHalfSize = (vertical ? Container.rect.height : Container.rect.width) * 0.5f;
        float view = vertical ? maskRT.height : maskRT.width;
        numVisible = itemSize > 0f ? (int)MathF.Ceiling(view / itemSize) : 0;
        offsetVec = vertical ? new Vector3(0f, -1f, 0f) : new Vector3(1f, 0f, 0f);
        var c = Container.anchoredPosition;
        startPos = new Vector3(c.X, c.Y, 0f) - offsetVec * containerHalfSize + offsetVec * (L * 0.5f);
        numItems = Optimize ? Math.Min(Num, numVisible + numBuffer) : Num;
        for (int i = 0; i < numItems; i++)
        {
            var go = Instantiate(ItemTemplate.gameObject, Container.transform);
            go.name = "Item" + i;
            var rt = RectTransform.Of(go);
            var p = startPos + offsetVec * (i * itemSize);
            rt.anchoredPosition = new Vector2(p.X, p.Y);
            listItemRect.Add(rt);
            var item = go.GetComponentInChildren<ListItem>(true);
            item.Id = ++nextId;
            item.List = this;
            itemDict[item.Id] = new[] { i, i };
            go.SetActive(true);
            listItems.Add(item);
            item.UpdateContent(i, Selection);
        }
        ItemTemplate.gameObject.SetActive(false);
        float shift = containerHalfSize - view * 0.5f;
        Container.anchoredPosition += new Vector2(offsetVec.X, offsetVec.Y) * shift;
        Focus = Math.Clamp(Focus, 0, Math.Max(0, Num - 1));
        if (Buybtn) Buybtn.SetActive(false);
    }

    /// <summary>Gives each created item the data index its slot shows at scroll position <paramref name="normPos"/> (0..1).</summary>
    public void ReorderItemsByPos(float normPos)
    {
        if (numItems <= 0) return;
        float p = Direction == LISTDIRECTION.VERTICAL ? 1f - normPos : normPos;
        int first = (int)MathF.Ceiling(p * (Num - numVisible)) - numBuffer;
        if (first < 0) first = 0;
        // Never past the last full set of items.
        if (first > Num - numItems) first = Math.Max(0, Num - numItems);
        int r = first % numItems;
        for (int k = 0; k < numItems; k++)
        {
            int d = k >= r ? first + (k - r) : first + (numItems - r) + k;
            MoveItemByIndex(k, d);
        }
    }

    void MoveItemByIndex(int slot, int d)
    {
        var item = listItems[slot];
        var entry = itemDict[item.Id];
        if (entry[0] == d) return;
        entry[0] = d;
        var pos = startPos + offsetVec * (d * itemSize);
        listItemRect[slot].anchoredPosition = new Vector2(pos.X, pos.Y);
        item.UpdateContent(d, Selection);
    }

    /// <summary>The created item showing data index <paramref name="index"/>, if any.</summary>
    public ListItem ItemShowing(int index)
    {
        for (int k = 0; k < listItems.Count; k++)
            if (itemDict.TryGetValue(listItems[k].Id, out var e) && e[0] == index) return listItems[k];
        return null;
    }

    /// <summary>Moves the cursor by <paramref name="step"/> entries and scrolls so it stays in view.</summary>
    public void MoveFocus(int step)
    {
        if (Num <= 0) return;
        int old = Focus;
        Focus = Math.Clamp(Focus + step, 0, Num - 1);
        if (Focus == old) return;
        ItemShowing(old)?.ShowFocus(false);
        ScrollTo(Focus);
        ItemShowing(Focus)?.ShowFocus(true);
    }

    /// <summary>Scrolls the least distance that brings entry <paramref name="index"/> wholly into view.</summary>
    public void ScrollTo(int index)
    {
        if (!Scroller || Num <= numVisible || itemSize <= 0f) return;
        bool vertical = Direction == LISTDIRECTION.VERTICAL;
        float view = vertical ? maskRT.height : maskRT.width;
        float total = itemSize * Num - view;
        if (total <= 0f) return;
        var n = Scroller.normalizedPosition;
        float now = vertical ? 1f - n.Y : n.X;
        float offset = now * total;
        float lead = index * itemSize, trail = lead + itemSize - Spacing;
        if (lead < offset) offset = lead;
        else if (trail > offset + view) offset = trail - view;
        else return;
        float t = Mathf.Clamp01(offset / total);
        Scroller.StopMovement();
        Scroller.normalizedPosition = vertical ? new Vector2(n.X, 1f - t) : new Vector2(t, n.Y);
    }

    /// <summary>Picks the entry under the cursor, as a click on its item would.</summary>
    public void PickFocus()
    {
        if (Focus >= 0 && Focus < Num) Modifications.Pick(this, Focus);
    }

    /// <summary>One completed rewarded video for the entry waiting on <see cref="Index"/>.</summary>
    public void RewardVid() => WatchToUnclock();

    public void WatchToUnclock()
    {
        var table = Table;
        if (table != null && Selection >= 0 && Selection < CustomTables.Count && table.At(Index) is { } e)
        {
            e.Watched++;
            ShowCount(e);
            // Equality only: a table needing no videos, or a count already past, never unlocks this way.
            if (e.Watched == e.Needed)
            {
                if (Buybtn) Buybtn.SetActive(false);
                e.Unlocked = true;
                ItemShowing(Index)?.UpdateContent(Index, Selection);
                Modifications.SaveChoice(Selection, Index);
            }
        }
        Modifications.Save();
    }

    public void ShowCount(ICustomEntry e)
    {
        if (Count) Count.text = "Watch Video Ads to Unclock" + e.Watched + "/" + e.Needed;
    }
}

/// <summary>One item of the strip: the choice's picture or colour, its name, a lock while locked.</summary>
public sealed class ListItem : Behaviour
{
    public static ListItem Instance;

    public Button btn;
    public GameObject lockImage;
    public Image icon;
    public Text label;
    public GameObject focusFrame;
    public GameObject chosenMark;
    public ListManager List;
    public int Id;
    /// <summary>The data index shown now.</summary>
    public int Shown = -1;
    Action onClick;

    static ListItem() => Runtime.RegisterReset(() => Instance = null);

    protected override void Awake()
    {
        Instance = this;
        onClick = SelectLevel;
        ActivateBtn();
    }

    public void ActivateBtn()
    {
        if (btn == null) return;
        btn.interactable = true;
        btn.onClick.RemoveListener(onClick);
        btn.onClick.AddListener(onClick);
    }

    public void UpdateContent(int index, int CustomizationType)
    {
        Shown = index;
        var list = List;
        if (List) List.Refills++;
        var table = list ? list.Tables(CustomizationType) : CustomTables.For(CustomizationType);
        var e = table?.At(index);
        if (btn) btn.gameObject.name = IndexNames.Get(index);
        if (e != null)
        {
            if (icon)
            {
                icon.sprite = e.Icon;
                icon.color = e.Tint.WithAlpha(1f);
            }
            if (label) label.text = e.Name;
            if (lockImage) lockImage.SetActive(!e.Unlocked);
        }
        ShowFocus(list && list.Focus == index);
        if (chosenMark) chosenMark.SetActive(Modifications.IsChosen(CustomizationType, index));
        bool show = list ? index < list.Num : e != null;
        if (gameObject.activeSelf != show) gameObject.SetActive(show);
    }

    public void ShowFocus(bool on)
    {
        if (focusFrame && focusFrame.activeSelf != on) focusFrame.SetActive(on);
    }

    /// <summary>A click on the item: the data index is the button's name.</summary>
    public void SelectLevel()
    {
        if (!btn || !int.TryParse(btn.gameObject.name, out int index)) return;
        var list = List ? List : ListManager.Instance;
        if (!list) return;
        if (list.Focus != index)
        {
            list.ItemShowing(list.Focus)?.ShowFocus(false);
            list.Focus = index;
            ShowFocus(true);
        }
        Modifications.Pick(list, index);
    }
}

/// <summary>Decimal names of the data indices, made once, so refilling an item allocates nothing.</summary>
static class IndexNames
{
    static string[] names = Array.Empty<string>();

    public static string Get(int i)
    {
        if (i < 0) return i.ToString();
        if (i >= names.Length)
        {
            var grown = new string[Math.Max(i + 1, names.Length * 2 + 16)];
            Array.Copy(names, grown, names.Length);
            for (int k = names.Length; k < grown.Length; k++) grown[k] = k.ToString();
            names = grown;
        }
        return names[i];
    }
}
