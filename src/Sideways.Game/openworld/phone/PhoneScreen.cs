/*
 * Builds the phone's canvas, pages and opening button, and connects them to the two phone
 * controllers. The controller is created first, since the page builders attach their buttons to
 * its methods, and the finished pages are then stored back into it. PhoneManager is put on the
 * same root and given the same pages and delivery point. The root is switched off at the end, and
 * from then on switching it on or off is what opens or closes the phone.
 */
using System.Numerics;
using Sideways.Engine;
using static Sideways.Game.Theme;

namespace Sideways.Game;

/// <summary>The phone: its button on the on-foot HUD and its pages (home, car order, character, pets).</summary>
public static class PhoneScreen
{
    const float PhoneW = 640f, PhoneH = 980f;
    /// <summary>
    /// Matched by index to the apps in BuildHome, so a further app needs a further key here or the
    /// lookup runs past the end.
    /// </summary>
    static readonly Key[] appKeys = { Key.Alpha1, Key.Alpha2, Key.Alpha3 };

    /// <summary>
    /// pets should already have been filled by PetsSetup.Build, because the pet page reads its
    /// followers and writes its marks. It may be null, which leaves the pet buttons without effect.
    /// </summary>
    public static MobileController Build(ScenesController world, IReadOnlyList<GameObject> cars, CharStats pets, PlayHudRefs refs, int order)
    {
        var canvas = Widgets.Canvas("PhoneCanvas", order);
        // Hangs on the canvas and not on the phone's root, so the message can still be seen after
        // a refused order has closed the phone.
        var notice = Widgets.Plate("ChangePostion", canvas.transform, Top, new Vector2(0f, -260f), new Vector2(900f, 80f), new Color(0.35f, 0.05f, 0.05f, 0.9f));
        Widgets.Label("ChangePostionText", notice.transform, "NO ROOM FOR A CAR HERE: MOVE TO AN OPEN SPOT", 28, Centre, Vector2.Zero, new Vector2(880f, 40f), Color.white, bold: true);
        notice.gameObject.SetActive(false);

        var root = Widgets.Dim("Mobile", canvas.transform, new Color(0f, 0f, 0f, 0.45f));
        var body = Widgets.Plate("PhoneBody", root.transform, Centre, new Vector2(0f, 0f), new Vector2(PhoneW + 40f, PhoneH + 60f), new Color(0.02f, 0.02f, 0.03f, 1f));
        var screen = Ui.Image("mainScreen", body.transform, new Color(0.10f, 0.12f, 0.20f, 1f));
        screen.rectTransform.Place(Centre, new Vector2(0f, 0f), new Vector2(PhoneW, PhoneH));
        Widgets.Label("PhoneClock", screen.transform, "SIDEWAYS PHONE", 22, Top, new Vector2(0f, -24f), new Vector2(PhoneW, 30f), Muted, bold: true);

        var phone = root.gameObject.AddComponent<MobileController>();
        phone.mainScreen = screen.gameObject;
        phone.ChangePostion = notice.gameObject;
        // Position in this array is the number CarClicked receives, so the buttons in BuildCars
        // follow the same order.
        phone.products = cars.ToArray();
        phone.realPlayer = world.TpsCharacter.transform;
        // One shared object serves both phone controllers and the world, so detaching it in one
        // place holds for the others. As a child of the character it rides 3.2 to the right and
        // 1.5 ahead.
        var point = new GameObject("transformToInstantiateProduct").transform;
        point.SetParent(world.TpsCharacter.transform, false);
        point.localPosition = new Vector3(3.2f, 0f, 1.5f);
        phone.transformToInstantiateProduct = point;
        world.transformToInstantiateProduct = point;

        var keys = root.gameObject.AddComponent<HudKeys>();
        phone.MobileFirstChild = BuildHome(screen.transform, phone, keys);
        phone.carWindows = BuildCars(screen.transform, phone, cars);
        phone.CharcterWindow = BuildCharacters(screen.transform, phone, world);
        phone.PetWindow = BuildPets(screen.transform, phone, pets);
        var back = Widgets.SecondaryButton("backBtn", body.transform, "BACK", phone.backBtn, new Vector2(0f, -PhoneH * 0.5f + 10f), new Vector2(240f, 64f), "Esc");
        keys.Bind(Key.Escape, GamepadButton.East, back);
        root.gameObject.AddComponent<UiScreen>().backButton = back;

        var manager = root.gameObject.AddComponent<PhoneManager>();
        manager.mainScreen = screen.gameObject;
        // These must be the very objects MobileController uses, because CharStats resets the pages
        // through this component after a pet is chosen.
        manager.PetPanel = phone.PetWindow;
        manager.CarPanel = phone.carWindows;
        manager.MainMenuPhone = phone.MobileFirstChild;
        manager.ChangePostion = notice.gameObject;
        manager.products = phone.products;
        manager.realPlayer = phone.realPlayer;
        manager.transformToInstantiateProduct = point;
        // Lets ChangePetMobile close the phone itself.
        if (pets) pets.pHONE = root.gameObject;
        // Runs the controller's OnDisable, which also lifts the freeze its OnEnable sets if that
        // ran when the component was added.
        root.gameObject.SetActive(false);

        var open = Widgets.KeyButton("MobileButton", refs.OnFootControls, "PHONE", "P", () =>
        {
            // The world is told before the root is switched on, so this call comes ahead of the
            // freeze in MobileController.OnEnable.
            world.MobileOpen();
            root.gameObject.SetActive(true);
        }, TopRight, new Vector2(-100f, -275f), new Vector2(160f, 84f));
        world.MobileButton = open.gameObject;
        refs.Keys.Bind(Key.P, GamepadButton.Back, open);
        return phone;
    }

    static GameObject BuildHome(Transform screen, MobileController phone, HudKeys keys)
    {
        var home = Ui.Element("MobileFirstChild", screen);
        home.Stretch();
        Widgets.Label("HomeTitle", home.transform, "WHAT DO YOU NEED?", 34, Top, new Vector2(0f, -90f), new Vector2(PhoneW, 44f), Color.white, bold: true);
        (string name, string label, string hint, Action open)[] apps =
        {
            ("OpenCarsBtn", "ORDER A CAR", "Delivered to you after a short video", phone.OpenCars),
            ("OpenCharactersBtn", "CHANGE LOOK", "Pick the outfit you walk in", phone.OpenCharacters),
            ("OpenPetsBtn", "PETS", "Choose who walks with you", phone.OpenPets),
        };
        for (int i = 0; i < apps.Length; i++)
        {
            // The buttons stand at heights 220, 20 and -180, and the hint 1 to 3 names the key
            // bound from appKeys.
            var b = Widgets.PrimaryButton(apps[i].name, home.transform, apps[i].label, apps[i].open, new Vector2(0f, 220f - i * 200f), new Vector2(500f, 120f), (i + 1).ToString());
            Widgets.Label("Hint", b.transform, apps[i].hint, 20, Bottom, new Vector2(0f, -22f), new Vector2(500f, 26f), Muted);
            keys.Bind(appKeys[i], b);
        }
        return home.gameObject;
    }

    static GameObject BuildCars(Transform screen, MobileController phone, IReadOnlyList<GameObject> cars)
    {
        var page = Ui.Element("carWindows", screen);
        page.Stretch();
        Widgets.Label("CarsTitle", page.transform, "ORDER A CAR", 34, Top, new Vector2(0f, -70f), new Vector2(PhoneW, 44f), Color.white, bold: true);
        const int cols = 4;
        const float w = 140f, h = 104f, gap = 10f;
        // Centres the four columns: each takes 150 with its gap, so they stand at x -225, -75, 75
        // and 225.
        float x0 = -(cols - 1) * (w + gap) * 0.5f;
        for (int i = 0; i < cars.Count; i++)
        {
            // A copy per pass is needed, because the handlers would otherwise share the loop
            // variable and send its final value.
            int index = i;
            // Cars beyond the catalogue still get a button, with the theme's accent as paint and a
            // numbered name: index 11 reads CAR 12.
            var spec = i < CarCatalog.Count ? CarCatalog.Get(i) : null;
            // The remainder picks the column and the whole division the row: car 5 lands in column
            // 1 of row 1, at x -75 and y 186.
            var pos = new Vector2(x0 + i % cols * (w + gap), 300f - i / cols * (h + gap));
            var b = Widgets.SecondaryButton("CarClicked" + i + "Btn", page.transform, "", () => phone.CarClicked(index), pos, new Vector2(w, h));
            var paint = Ui.Image("Paint", b.transform, spec != null ? spec.Colors.Body : Accent);
            // The paint lies over the button, so it must let presses through to it.
            paint.raycastTarget = false;
            paint.rectTransform.Place(Top, new Vector2(0f, -32f), new Vector2(w - 24f, 44f));
            var stripe = Ui.Image("Stripe", paint.transform, spec != null ? spec.Colors.Accent : Color.white);
            stripe.raycastTarget = false;
            stripe.rectTransform.Place(Centre, Vector2.Zero, new Vector2(w - 60f, 8f));
            Widgets.Label("CarName", b.transform, spec != null ? spec.Name.ToUpperInvariant() : "CAR " + (i + 1), 15, Bottom, new Vector2(0f, 20f), new Vector2(w - 6f, 22f), Color.white, bold: true);
        }
        page.gameObject.SetActive(false);
        return page.gameObject;
    }

    static GameObject BuildCharacters(Transform screen, MobileController phone, ScenesController world)
    {
        var page = Ui.Element("CharcterWindow", screen);
        page.Stretch();
        Widgets.Label("CharactersTitle", page.transform, "CHANGE LOOK", 34, Top, new Vector2(0f, -70f), new Vector2(PhoneW, 44f), Color.white, bold: true);
        // At least one outfit button is made, even when the world lists no characters.
        int n = Math.Max(1, world.Characters.Length);
        for (int i = 0; i < n; i++)
        {
            int index = i;
            Widgets.PrimaryButton("changeCharacter" + i + "Btn", page.transform, "OUTFIT " + (i + 1), () =>
            {
                // The outfit is applied and saved before AfterChangeCharacter closes the phone.
                world.changeCharacter(index);
                Prefs.SetInt(ScenesController.SelectedCharKey, index);
                phone.AfterChangeCharacter();
            }, new Vector2(0f, 180f - i * 160f), new Vector2(460f, 120f));
        }
        page.gameObject.SetActive(false);
        return page.gameObject;
    }

    static GameObject BuildPets(Transform screen, MobileController phone, CharStats pets)
    {
        var page = Ui.Element("PetWindow", screen);
        page.Stretch();
        Widgets.Label("PetsTitle", page.transform, "PETS", 34, Top, new Vector2(0f, -70f), new Vector2(PhoneW, 44f), Color.white, bold: true);
        for (int i = 0; i < PetBuilder.Pets.Length; i++)
        {
            int index = i;
            var look = PetBuilder.Pets[i];
            // pets is tested at the press, so without a chooser the button simply does nothing.
            var b = Widgets.PrimaryButton("ChangePetMobile" + i + "Btn", page.transform, look.Name, () => { if (pets) pets.ChangePetMobile(index); },
                new Vector2(40f, 220f - i * 170f), new Vector2(420f, 130f));
            var swatch = Ui.Image("Coat", page.transform, look.Coat, Circle);
            swatch.raycastTarget = false;
            // Uses the same height formula as the button so the two stay in line; for pet 2 both
            // are at -120. Change them together.
            swatch.rectTransform.Place(Centre, new Vector2(-230f, 220f - i * 170f), new Vector2(100f, 100f));
            // PetsSetup leaves these slots null, and they are filled here; from then on CharStats
            // moves the mark whenever the pet changes.
            if (pets && i < pets.Pets_btn.Length)
            {
                // The mark of the pet that walks with the character now.
                var mark = Widgets.Label("Pets_btn" + i, b.transform, "WITH YOU", 18, Bottom, new Vector2(0f, 18f), new Vector2(400f, 24f), Ink, bold: true);
                pets.Pets_btn[i] = mark.gameObject;
                // The starting mark is read from the follower that is switched on, so it agrees
                // with the saved choice restored by PetsSetup.
                mark.gameObject.SetActive(pets.Pets[i] && pets.Pets[i].activeSelf);
            }
        }
        page.gameObject.SetActive(false);
        return page.gameObject;
    }
}
