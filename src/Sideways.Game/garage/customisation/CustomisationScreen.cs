/*
 * Creates the whole customisation interface in code and wires it to two components: Modifications,
 * which receives the button actions and the panel references, and ListManager, which runs the item
 * strip. Build makes the canvas with two sibling groups, the category buttons and the category
 * panel, then calls Strip for the scrolling list, which in turn calls Item for the card template.
 * Each button is also registered with MenuKeys as it is made. The canvas, category panel, strip
 * and unlock button all end up hidden, so Build must run once before anything can be opened
 * through the returned Modifications.
 */
using System.Numerics;
using Sideways.Engine;
using static Sideways.Game.Theme;

namespace Sideways.Game;

/// <summary>
/// Builds the customisation panel: the category buttons, and for an open category its title, the
/// item strip with its arrows, the wheels / rim colour switch and the watch-to-unlock button.
/// Every button has its key; the strip also scrolls with the mouse wheel and by dragging.
/// </summary>
public static class CustomisationScreen
{
    /// <summary>
    /// Cards are 206 apart (190 + 16), so seven of them take 1426 of the strip's 1500 and fit
    /// whole. The strip is 20 taller than a card, leaving 10 above and below.
    /// </summary>
    public const float ItemWidth = 190f, ItemHeight = 200f, ItemSpacing = 16f;
    public static readonly Vector2 StripSize = new(1500f, 220f);

    public static Modifications Build(UserInterface ui, MenuKeys keys, int order)
    {
        var canvas = Widgets.Canvas("CustomisationPanel", order);
        var mods = canvas.gameObject.AddComponent<Modifications>();
        // Placed on an object of its own because the canvas is switched off at the end of this
        // method, and anything on it would be switched off too.
        new GameObject("CustomisedShowroom").AddComponent<CustomisedShowroom>();
        // The interface is optional: without it there is no camera script to hand over, and the
        // finished panel is not registered anywhere below.
        mods.Cam = ui ? ui.CameraRotationScript : null;

        // Behind everything: drags on the open floor turn the camera around the car.
        var catcher = Ui.Image("OrbitArea", canvas.transform, new Color(0f, 0f, 0f, 0f));
        // Fully transparent, the image is there only to give UIDrag a screen-wide area to receive
        // the pointer. It has to stay the first child so that later siblings lie above it and get
        // the pointer first.
        catcher.rectTransform.Stretch();
        catcher.gameObject.AddComponent<UIDrag>();

        // The category buttons.
        var buttons = Ui.Element("ButtonsParent", canvas.transform);
        buttons.Stretch();
        mods.ButtonsParent = buttons.gameObject;
        Widgets.Label("CustomiseTitle", buttons.transform, "CUSTOMISE", 54, Top, new Vector2(0f, -70f), new Vector2(800f, 70f), Accent, bold: true);
        // Escape and the East button are bound here and again to BACK, just as Enter serves both
        // the first category and PICK. The paired buttons sit under different parents, so the two
        // groups should not be shown together.
        keys.Add(Key.Escape, Widgets.KeyButton("CloseCustomisationBtn", buttons.transform, "DONE", "Esc", mods.CloseCustomisation,
            TopLeft, new Vector2(130f, -65f), new Vector2(200f, 76f)), GamepadButton.East);
        (string name, string label, Action act)[] cats =
        {
            ("SelectRimBtn", "WHEELS", mods.SelectRim), ("ChangeColorBtn", "BODY COLOUR", mods.ChangeColor),
            ("ChangeSpoilerBtn", "SPOILER", mods.ChangeSpoiler), ("ChangeSpoilerColorBtn", "SPOILER PAINT", mods.ChangeSpoilerColor),
            ("ChangeTrailLightBtn", "TRAIL LIGHTS", mods.ChangeTrailLight), ("ChangeSmokeColorBtn", "SMOKE", mods.ChangeSmokeColor),
            ("ChangeNeoColorBtn", "NEON", mods.ChangeNeoColor),
        };
        // Runs parallel to cats: a new category needs a digit here as well, or the loop below
        // indexes past the end.
        Key[] digits = { Key.Alpha1, Key.Alpha2, Key.Alpha3, Key.Alpha4, Key.Alpha5, Key.Alpha6, Key.Alpha7 };
        // Centres the row whatever the number of categories. Seven buttons at a step of 250 give
        // x0 = -750, so they stand at -750, -500 and so on up to 750.
        float w = 236f, gap = 14f, x0 = -(cats.Length - 1) * (w + gap) * 0.5f;
        for (int i = 0; i < cats.Length; i++)
        {
            var b = Widgets.KeyButton(cats[i].name, buttons.transform, cats[i].label, (i + 1).ToString(), cats[i].act,
                Bottom, new Vector2(x0 + i * (w + gap), 90f), new Vector2(w, 86f), primary: i == 0, fontSize: 24);
            keys.Add(digits[i], b);
            // The first category answers to Enter and the South button as well as its digit,
            // matching its primary look.
            if (i == 0) keys.Add(Key.Enter, b, GamepadButton.South);
        }
        Widgets.Label("CustomiseHint", buttons.transform, "Pick a category   Drag or right stick: look around", 22, Bottom, new Vector2(0f, 170f), new Vector2(900f, 30f), Muted);

        // An open category.
        var panel = Ui.Element("CategoryPanel", canvas.transform);
        panel.Stretch();
        mods.CategoryPanel = panel.gameObject;
        mods.Title = Widgets.Label("Title", panel.transform, "WHEELS", 50, Top, new Vector2(0f, -70f), new Vector2(700f, 70f), Accent, bold: true);
        keys.Add(Key.Escape, Widgets.KeyButton("BackBtnBtn", panel.transform, "BACK", "Esc", mods.BackBtn,
            TopLeft, new Vector2(130f, -65f), new Vector2(200f, 76f)), GamepadButton.East);
        keys.Add(Key.Q, Widgets.KeyButton("PreviousCategoryBtn", panel.transform, "<", "Q", mods.PreviousCategory,
            Top, new Vector2(-470f, -70f), new Vector2(90f, 76f), fontSize: 40), GamepadButton.LeftBumper);
        keys.Add(Key.Tab, Widgets.KeyButton("NextCategoryBtn", panel.transform, ">", "Tab", mods.NextCategory,
            Top, new Vector2(470f, -70f), new Vector2(90f, 76f), fontSize: 40), GamepadButton.RightBumper);
        mods.Hint = Widgets.Label("StripHint", panel.transform, "Left/Right: browse   Enter: pick   Wheel: scroll", 22, Bottom, new Vector2(0f, 30f), new Vector2(900f, 30f), Muted);

        var rimSwitch = Widgets.KeyButton("RimColorBtn", panel.transform, "WHEELS / RIM COLOUR", "R", mods.RimColor,
            BottomLeft, new Vector2(330f, 330f), new Vector2(420f, 70f), fontSize: 24);
        keys.Add(Key.R, rimSwitch, GamepadButton.West);

        var buy = Widgets.KeyButton("WatchVideoBtn", panel.transform, "WATCH VIDEO", "V", mods.WatchVideo,
            BottomRight, new Vector2(-330f, 330f), new Vector2(420f, 70f), primary: true, fontSize: 26);
        keys.Add(Key.V, buy, GamepadButton.North);
        // A child of the unlock button, so it appears and disappears with it.
        var count = Widgets.Label("Count", buy.transform, "", 22, Top, new Vector2(0f, 24f), new Vector2(420f, 30f), Color.white);

        var list = Strip(panel.transform, keys, mods);
        // These three sit on the panel rather than in the strip, so Strip cannot set them and the
        // list gets them here, before it is ever shown.
        list.Buybtn = buy.gameObject;
        list.Count = count;
        list.RimColor = rimSwitch.gameObject;
        buy.gameObject.SetActive(false);

        // Hidden only once everything is built. ButtonsParent stays active, so switching on the
        // canvas alone shows the categories; an item list also needs the panel and the strip
        // switched on.
        panel.gameObject.SetActive(false);
        canvas.gameObject.SetActive(false);
        if (ui) ui.CustomisationPanel = canvas.gameObject;
        return mods;
    }

    /// <summary>The masked strip of items with its scroll view, arrows and pick key.</summary>
    static ListManager Strip(Transform parent, MenuKeys keys, Modifications mods)
    {
        var back = Ui.Image("Scroll", parent, new Color(0.03f, 0.035f, 0.05f, 0.78f));
        // The backdrop is 40 wider and 30 taller than the mask, which leaves a border of 20 at the
        // sides and 15 above and below.
        back.rectTransform.Place(Bottom, new Vector2(0f, 170f), StripSize + new Vector2(40f, 30f));
        var scroll = back.gameObject;
        var mask = Ui.Element("Mask", scroll.transform);
        mask.Place(Centre, Vector2.Zero, StripSize);
        mask.gameObject.AddComponent<RectMask2D>();
        // Draws nothing, but gives the pointer something to hit in the gaps between cards.
        var catcher = mask.gameObject.AddComponent<Image>();
        catcher.color = new Color(0f, 0f, 0f, 0f);
        var container = Ui.Element("Container", mask.transform);
        container.Place(Centre, Vector2.Zero, new Vector2(ItemWidth, ItemHeight));

        var sr = scroll.AddComponent<ScrollRect>();
        sr.viewport = mask;
        sr.content = container;
        sr.horizontal = true;
        sr.vertical = false;
        // One card plus one gap, the same step the list uses for its layout, so scrolling moves in
        // whole cards. It must change along with list.Spacing.
        sr.scrollSensitivity = ItemWidth + ItemSpacing;

        // Parented to the mask and not to the container, which keeps the template out of the row
        // of real items.
        var template = Item(mask.transform);
        var list = scroll.AddComponent<ListManager>();
        list.Container = container;
        list.Mask = mask;
        list.ItemTemplate = template;
        list.Spacing = ItemSpacing;
        list.Direction = LISTDIRECTION.HORIZONTAL;
        list.Scroller = sr;
        mods.Scroll = scroll;
        mods.List = list;

        // The arrows and PICK belong to the scroll object and not the mask, because they reach
        // past its edges and RectMask2D would clip them.
        keys.Add(Key.Left, Widgets.KeyButton("MoveLeftBtn", scroll.transform, "<", "Left", () => list.MoveFocus(-1),
            Left, new Vector2(-40f, 0f), new Vector2(70f, 150f), fontSize: 44), GamepadButton.DpadLeft);
        keys.Add(Key.Right, Widgets.KeyButton("MoveRightBtn", scroll.transform, ">", "Right", () => list.MoveFocus(1),
            Right, new Vector2(40f, 0f), new Vector2(70f, 150f), fontSize: 44), GamepadButton.DpadRight);
        keys.Add(Key.Enter, Widgets.KeyButton("PickFocusBtn", scroll.transform, "PICK", "Enter", list.PickFocus,
            Top, new Vector2(0f, 40f), new Vector2(220f, 60f), primary: true, fontSize: 26), GamepadButton.South);
        // Hidden separately from the panel; mods.Scroll is the reference for switching it on.
        scroll.SetActive(false);
        return list;
    }

    /// <summary>The item template: a card with the picture, the name, a lock, the cursor frame and the equipped mark.</summary>
    static RectTransform Item(Transform parent)
    {
        var card = Ui.Image("ItemTemplate", parent, new Color(0.13f, 0.15f, 0.22f, 0.96f));
        card.rectTransform.Place(Centre, Vector2.Zero, new Vector2(ItemWidth, ItemHeight));
        var go = card.gameObject;
        var holder = go.AddComponent<ListItem>();
        // The click area covers the whole card and is created first, so it lies under the picture,
        // lock and frame. Those have raycastTarget off, which lets clicks through to it.
        var btnImg = Ui.Image("0", go.transform, new Color(1f, 1f, 1f, 0f));
        btnImg.rectTransform.Stretch();
        var btn = btnImg.gameObject.AddComponent<Button>();
        btn.targetGraphic = btnImg;
        holder.btn = btn;
        var icon = Ui.Image("Icon", go.transform, Color.white);
        icon.raycastTarget = false;
        // Moved up by 16 to clear the name: the picture starts 46 above the card's bottom edge and
        // the label ends at 33.
        icon.rectTransform.Place(Centre, new Vector2(0f, 16f), new Vector2(140f, 140f));
        holder.icon = icon;
        holder.label = Widgets.Label("Name", go.transform, "", 20, Bottom, new Vector2(0f, 20f), new Vector2(ItemWidth - 10f, 26f), Color.white);
        var locked = Ui.Image("Lock", go.transform, new Color(0f, 0f, 0f, 0.6f), Theme.Circle);
        locked.raycastTarget = false;
        locked.rectTransform.Place(TopRight, new Vector2(-32f, -32f), new Vector2(52f, 52f));
        var padlock = Ui.Image("Padlock", locked.transform, Color.white, Thumbnails.Lock());
        padlock.raycastTarget = false;
        padlock.rectTransform.Place(Centre, Vector2.Zero, new Vector2(34f, 34f));
        // The padlock is a child of this circle, so switching the one object shows or hides both.
        holder.lockImage = locked.gameObject;
        var frame = Ui.Element("Focus", go.transform);
        frame.Stretch();
        // Four bars form the cursor frame. Each is moved inwards by 3, half its thickness of 6, so
        // its outer side lies flush with the card's edge.
        foreach (var (a, p, s) in new[] { (Top, new Vector2(0f, -3f), new Vector2(ItemWidth, 6f)), (Bottom, new Vector2(0f, 3f), new Vector2(ItemWidth, 6f)),
                     (Left, new Vector2(3f, 0f), new Vector2(6f, ItemHeight)), (Right, new Vector2(-3f, 0f), new Vector2(6f, ItemHeight)) })
        {
            var bar = Ui.Image("Edge", frame.transform, Accent);
            bar.raycastTarget = false;
            bar.rectTransform.Place(a, p, s);
        }
        holder.focusFrame = frame.gameObject;
        var chosen = Widgets.Label("Equipped", go.transform, "ON CAR", 16, TopLeft, new Vector2(44f, -16f), new Vector2(80f, 22f), Cash, bold: true);
        holder.chosenMark = chosen.gameObject;
        // The template itself must not show as a card. Its lock, frame and equipped mark are left
        // on, so code filling a card has to set all three.
        go.SetActive(false);
        return card.rectTransform;
    }
}
