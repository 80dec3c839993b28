/*
 * Builds the profile panel out of widgets and hands it back switched off, so the caller decides
 * when it appears. UserNameManager and PhotoLoader sit on the panel's own object: the code here
 * creates the labels, fields and buttons, stores them in those two components and points the
 * button and field events at their methods. The picture list goes on a second canvas one order
 * higher and is filled and opened by PhotoLoader, and the on-screen keyboard is built at that same
 * order. What happens after the build is driven by those components, as nothing is kept here.
 */
using System.Numerics;
using Sideways.Engine;
using static Sideways.Game.Theme;

namespace Sideways.Game;

/// <summary>
/// The player profile panel: name and age typed in, the picture from a dropped PNG or the
/// pictures folder's list, and DONE. Returns the panel object for the menu's field.
/// </summary>
public static class ProfileScreen
{
    public static GameObject Build(UserInterface ui, int order)
    {
        var canvas = Widgets.Canvas("ProfileCanvas", order);
        var dim = Widgets.Dim("PlayerProfile", canvas.transform);
        var card = Widgets.Card("ProfileCard", dim.transform, new Vector2(1160f, 780f));
        var t = card.transform;
        Widgets.Paragraph("ProfileTitle", t, "PLAYER PROFILE", 56, new Vector2(0f, 330f), new Vector2(800f, 76f), Accent, bold: true);

        // Both components share the panel's object, so showing and hiding the panel enables and
        // disables them; PhotoLoader listens for dropped files only in between.
        var names = dim.gameObject.AddComponent<UserNameManager>();
        var photo = dim.gameObject.AddComponent<PhotoLoader>();

        // The picture, on the left.
        var frame = Widgets.Plate("PictureFrame", t, Centre, new Vector2(-330f, 40f), new Vector2(380f, 380f));
        Widgets.Paragraph("PictureHint", frame.transform, "NO PICTURE", 26, Vector2.Zero, new Vector2(340f, 40f), Muted, bold: true);
        // Fully transparent at first, so the NO PICTURE hint behind it shows through; PhotoLoader
        // turns it white once there is a picture to cover the hint.
        var picture = Ui.Image("ProfileImage", frame.transform, new Color(1f, 1f, 1f, 0f));
        picture.raycastTarget = false;
        // This size is the box PhotoLoader fits pictures into, so it must be set before the first
        // one is shown. A 512 x 256 picture is scaled by 360 / 512 and comes out 360 x 180.
        picture.rectTransform.Place(Centre, Vector2.Zero, new Vector2(360f, 360f));
        photo.ProfileImage = picture;
        // The "P" here is only the cap's text; AddKey below binds the key itself, so the two must
        // be changed together.
        var pick = Widgets.KeyButton("PickImageDelayedBtn", t, "CHOOSE PICTURE", "P", photo.PickImageDelayed, Centre, new Vector2(-330f, -200f), new Vector2(380f, 74f), fontSize: 26);
        pick.AddKey(Key.P);
        Widgets.Paragraph("DropHint", t, "or drop a PNG file onto the window", 22, new Vector2(-330f, -262f), new Vector2(420f, 30f), Muted);

        // Name and age, on the right.
        Widgets.Label("NameLabel", t, "NAME", 26, Centre, new Vector2(80f, 190f), new Vector2(200f, 40f), Muted, bold: true, align: TextAnchor.MiddleLeft);
        names.UserName = Widgets.Label("UserName", t, "", 40, Centre, new Vector2(220f, 140f), new Vector2(480f, 54f), Color.white, bold: true, align: TextAnchor.MiddleLeft);
        names.NameInput = Field(t, "NameInput", "type a name, Enter keeps it", new Vector2(150f, 75f), UserNameManager.MaxNameLength, InputField.ContentType.Standard);
        // The event's own argument is ignored: the handler is given the field's text component
        // instead.
        names.NameInput.onEndEdit.AddListener(_ => names.UpdateUserName(names.NameInput.textComponent));
        var editName = Widgets.KeyButton("EditNameBtn", t, "EDIT", "1", names.EditName, Centre, new Vector2(372f, 75f), new Vector2(120f, 60f), fontSize: 24);
        editName.AddKey(Key.Alpha1);
        // The on-screen keyboard, for a mouse alone; a gamepad's EDIT opens it too.
        var letters = Widgets.KeyButton("KeyboardNameBtn", t, "ABC", "3", names.KeyboardName, Centre, new Vector2(506f, 75f), new Vector2(130f, 60f), fontSize: 24);
        letters.AddKey(Key.Alpha3);

        Widgets.Label("AgeLabel", t, "AGE", 26, Centre, new Vector2(80f, 0f), new Vector2(200f, 40f), Muted, bold: true, align: TextAnchor.MiddleLeft);
        names.AGEGET = Widgets.Label("AGEGET", t, "", 40, Centre, new Vector2(220f, -50f), new Vector2(480f, 54f), Color.white, bold: true, align: TextAnchor.MiddleLeft);
        // Three characters still let 999 be typed, so the range in the hint is not kept by the
        // field itself.
        names.AgeInput = Field(t, "AgeInput", "1 to 120", new Vector2(150f, -115f), 3, InputField.ContentType.IntegerNumber);
        names.AgeInput.onEndEdit.AddListener(_ => names.UpdateUserAge(names.AgeInput.textComponent));
        var editAge = Widgets.KeyButton("EditAgeBtn", t, "EDIT", "2", names.EditAge, Centre, new Vector2(372f, -115f), new Vector2(120f, 60f), fontSize: 24);
        editAge.AddKey(Key.Alpha2);
        var digits = Widgets.KeyButton("KeyboardAgeBtn", t, "123", "4", names.KeyboardAge, Centre, new Vector2(506f, -115f), new Vector2(130f, 60f), fontSize: 24);
        digits.AddKey(Key.Alpha4);
        digits.transform.Find("Text").gameObject.GetComponent<Text>().localise = false; // digits read the same in both languages
        // Their labels sit left of the key caps.
        foreach (var b in new[] { editName, letters, editAge, digits }) b.transform.Find("Text").gameObject.GetComponent<Text>().rectTransform.Stretch(4f, 0f, 32f, 0f);

        photo.StatusText = Widgets.Paragraph("PictureStatus", t, "", 22, new Vector2(0f, -300f), new Vector2(1100f, 30f), Gold);
        // PhotoLoader switches this line off and on for each message, which cancels the old
        // countdown and starts a new one of 6 seconds.
        photo.StatusText.gameObject.AddComponent<PanelsHiding>().HoldingTime = 6f;
        // Starts hidden, which also cancels a countdown begun with the default holding time when
        // the component was added.
        photo.StatusText.gameObject.SetActive(false);
        // With no menu given, DONE simply hides the panel.
        var done = Widgets.KeyButton("ProfilePanelSaveBtn", t, "DONE", "Esc", ui ? ui.ProfilePanelSaveBtn : () => dim.gameObject.SetActive(false),
            Centre, new Vector2(200f, -210f), new Vector2(400f, 84f), primary: true);
        done.AddKey(Key.Escape);
        done.AddGamepadButton(GamepadButton.East);
        // A gamepad's EDIT opens the on-screen keyboard.
        Widgets.KeysHint(t, new Vector2(0f, -352f));
        var screen = dim.gameObject.AddComponent<UiScreen>();
        screen.navigation = ScreenNavigation.On;
        screen.backButton = done;
        screen.firstSelected = done;

        Picker(photo, order + 1);
        // Above the panel; the picture list and the keyboard are never up together.
        names.Keyboard = OnScreenKeyboard.Build(order + 1);
        dim.gameObject.SetActive(false);
        return dim.gameObject;
    }

    static InputField Field(Transform parent, string name, string hint, Vector2 at, int limit, InputField.ContentType type)
    {
        var f = Ui.InputField(name, parent, hint, 28);
        // Centred on 150, the box spans 0 to 300, and EDIT begins at 372 - 60 = 312, so there is
        // little room to widen it.
        f.rectTransform.Place(Centre, at, new Vector2(300f, 60f));
        // The hint is smaller than what is typed, so it fits the narrower box beside the keyboard button.
        if (f.placeholder is Text hintText) hintText.fontSize = 22;
        f.characterLimit = limit;
        f.contentType = type;
        return f;
    }

    /// <summary>The list of the pictures folder's PNG files, a page at a time.</summary>
    static void Picker(PhotoLoader photo, int order)
    {
        var canvas = Widgets.Canvas("PickerCanvas", order);
        var dim = Widgets.Dim("PickerPanel", canvas.transform);
        var card = Widgets.Card("PickerCard", dim.transform, new Vector2(900f, 820f));
        var t = card.transform;
        Widgets.Paragraph("PickerHeading", t, "SELECT A PNG IMAGE", 44, new Vector2(0f, 350f), new Vector2(800f, 60f), Accent, bold: true);
        photo.PickerTitle = Widgets.Paragraph("PickerTitle", t, "", 22, new Vector2(0f, 295f), new Vector2(840f, 30f), Muted);
        photo.PickerEmpty = Widgets.Paragraph("PickerEmpty", t, "", 26, new Vector2(0f, 100f), new Vector2(760f, 100f), Color.white);
        // The count must equal PageSize, because PhotoLoader finds a file as page * PageSize +
        // button; otherwise files would be skipped or repeated between pages.
        var buttons = new Button[PhotoLoader.PageSize];
        for (int i = 0; i < buttons.Length; i++)
        {
            // A copy for each button: the lambdas would otherwise share i and all pass its final
            // value, 6.
            int k = i;
            // Rows are 82 apart and 70 high, running from 215 down to -195, which keeps the last
            // one clear of the page buttons at -300.
            buttons[i] = Widgets.KeyButton("PickEntry" + i + "Btn", t, "", null, () => photo.PickEntry(k), Centre, new Vector2(0f, 215f - i * 82f), new Vector2(720f, 70f), fontSize: 24);
            // Stays hidden until PhotoLoader fills a page and shows the buttons that have a file.
            buttons[i].gameObject.SetActive(false);
        }
        photo.PickerButtons = buttons;
        Widgets.KeyButton("PreviousPageBtn", t, "PAGE -", "PgUp", photo.PreviousPage, Centre, new Vector2(-250f, -300f), new Vector2(220f, 66f), fontSize: 24).AddKey(Key.PageUp);
        Widgets.KeyButton("NextPageBtn", t, "PAGE +", "PgDn", photo.NextPage, Centre, new Vector2(250f, -300f), new Vector2(220f, 66f), fontSize: 24).AddKey(Key.PageDown);
        var close = Widgets.KeyButton("ClosePickerBtn", t, "CANCEL", "Esc", photo.ClosePicker, Centre, new Vector2(0f, -300f), new Vector2(220f, 66f), fontSize: 24);
        close.AddKey(Key.Escape);
        close.AddGamepadButton(GamepadButton.East);
        var screen = dim.gameObject.AddComponent<UiScreen>();
        screen.navigation = ScreenNavigation.On;
        // No first selection is set, since PhotoLoader selects the top entry whenever a page has
        // one.
        screen.backButton = close;
        dim.gameObject.SetActive(false);
        // PhotoLoader opens the list through this reference, and closes it on CANCEL or before
        // loading the chosen file.
        photo.PickerPanel = dim.gameObject;
    }
}
