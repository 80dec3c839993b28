using System.Numerics;
using Sideways.Engine;

namespace Sideways.Game;

/// <summary>
/// The customisation screen over the showroom: the category buttons, the item strip of the open
/// category and the camera viewpoint of each category, on the car shown on the podium. Choices
/// preview on the car at once; unlocked ones are saved in the car's record, and leaving a
/// category puts back the car's saved look.
/// </summary>
public sealed class Modifications : Behaviour
{
    public static Modifications instance;

    public GameObject Scroll;
    public GameObject ButtonsParent;
    public GameObject PlayerCars;
    public CameraRotationLerp Cam;
    public GameObject CenterCam;
    /// <summary>Per category: the camera's yaw, pitch and distance around the car.</summary>
    public Vector3[] Cams =
    {
        new(-100f, 8f, 7f), new(-135f, 16f, 9f), new(-25f, 24f, 8f), new(-80f, 5f, 6.5f),
        new(-5f, 10f, 8.5f), new(20f, 8f, 9f), new(-120f, 3f, 9f), new(-30f, 26f, 7.5f),
    };
    public int SelectedCar;
    public int Selection;
    public bool SwitchButton;

    public ListManager List;
    public Text Title, Hint;
    public GameObject CategoryPanel;
    public bool CategoryOpen;

    public static readonly string[] CategoryNames =
        { "WHEELS", "BODY COLOUR", "SPOILER", "RIM COLOUR", "TRAIL LIGHTS", "SMOKE", "NEON", "SPOILER COLOUR" };

    static Modifications() => Runtime.RegisterReset(() => instance = null);

    public static int CurrentSelection => instance ? instance.Selection : 0;

    public static CarParts Parts => instance && instance.PlayerCars ? instance.PlayerCars.GetComponent<CarParts>() : null;

    protected override void Awake()
    {
        instance = this;
        Load();
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>The panel is shown: take the car on the podium and show the categories.</summary>
    protected override void OnEnable()
    {
        FindPlayer();
        ShowCategories();
        ShowGarage(false);
    }

    protected override void OnDisable()
    {
        if (CategoryOpen) BackBtn();
        if (Cam) Cam.OnControllability();
        ShowGarage(true);
    }

    /// <summary>The garage's own screen steps aside while the panel is up, so the two never overlap.</summary>
    static void ShowGarage(bool show)
    {
        var ui = UserInterface.Instance;
        if (!ui || ui.Current != MenuScreen.Garage) return;
        foreach (var go in new[] { ui.GarageCanvas, ui.GarageTopBar, ui.WorldCanvasObject })
            if (go) go.SetActive(show);
    }

    /// <summary>Takes the display car on the podium and fits it with its parts.</summary>
    public void FindPlayer()
    {
        var ui = UserInterface.Instance;
        if (!ui || ui.CurrentIndex < 0 || ui.CurrentIndex >= ui.FakeCars.Length) return;
        SelectedCar = ui.CurrentIndex;
        PlayerCars = ui.FakeCars[SelectedCar];
        if (PlayerCars) CustomisedDisplay.Equip(PlayerCars.GetComponent<DisplayCar>());
    }

    public void SelectRim() => SwitchCameraMovment(true, CustomTables.Wheels);
    public void ChangeColor() => SwitchCameraMovment(true, CustomTables.BodyColours);
    public void ChangeSpoiler() => SwitchCameraMovment(true, CustomTables.Spoilers);
    public void ChangeTrailLight() => SwitchCameraMovment(true, CustomTables.TrailLights);
    public void ChangeSmokeColor() => SwitchCameraMovment(true, CustomTables.SmokeColours);
    public void ChangeNeoColor() => SwitchCameraMovment(true, CustomTables.NeonColours);
    public void ChangeSpoilerColor() => SwitchCameraMovment(true, CustomTables.SpoilerColours);

    /// <summary>Opens category <paramref name="n"/>: its viewpoint, its strip, no category buttons.</summary>
    public void SwitchCameraMovment(bool open, int n)
    {
        if (!open) { BackBtn(); return; }
        Selection = n;
        CategoryOpen = true;
        ViewFor(n);
        if (ButtonsParent) ButtonsParent.SetActive(false);
        if (CategoryPanel) CategoryPanel.SetActive(true);
        if (Title) Title.text = CategoryNames[n];
        if (Scroll)
        {
            // Showing the strip builds it; an already shown one is rebuilt for the new category.
            if (Scroll.activeSelf && List) List.ChangeFromRimToColor();
            else Scroll.SetActive(true);
        }
        if (List)
        {
            List.Focus = Math.Max(0, Chosen(n));
            List.ScrollTo(List.Focus);
            foreach (var item in List.listItems) item.ShowFocus(item.Shown == List.Focus);
        }
    }

    void ViewFor(int n)
    {
        if (!Cam) return;
        Cam.OffControllability();
        var v = Cams[Math.Clamp(n, 0, Cams.Length - 1)];
        Cam.targetYaw = v.X;
        Cam.targetPitch = v.Y;
        Cam.orbitDistance = v.Z;
    }

    /// <summary>Tab and the shoulder buttons: the next or previous category, round.</summary>
    public void NextCategory() => SwitchCameraMovment(true, (Selection + 1) % CustomTables.Count);
    public void PreviousCategory() => SwitchCameraMovment(true, (Selection + CustomTables.Count - 1) % CustomTables.Count);

    /// <summary>The wheels / rim colour switch.</summary>
    public void RimColor()
    {
        if (SwitchButton) { SwitchButton = false; Selection = CustomTables.Wheels; }
        else { SwitchButton = true; Selection = CustomTables.RimColours; }
        SwitchCameraMovment(true, Selection);
    }

    /// <summary>Leaves the category and puts back the car's saved look.</summary>
    public void BackBtn()
    {
        CategoryOpen = false;
        if (ButtonsParent) ButtonsParent.SetActive(true);
        if (CategoryPanel) CategoryPanel.SetActive(false);
        if (Scroll) Scroll.SetActive(false);
        if (Cam) Cam.OnControllability();
        SwitchButton = false;
        Parts?.LoadSave();
    }

    void ShowCategories()
    {
        CategoryOpen = false;
        if (ButtonsParent) ButtonsParent.SetActive(true);
        if (CategoryPanel) CategoryPanel.SetActive(false);
        if (Scroll) Scroll.SetActive(false);
    }

    /// <summary>Esc on the category buttons: the garage again.</summary>
    public void CloseCustomisation()
    {
        gameObject.SetActive(false);
    }

    /// <summary>Writes the seven progress files.</summary>
    public static void Save() => CustomTables.SaveProgress();

    /// <summary>Reads the progress files that exist.</summary>
    public static void Load() => CustomTables.LoadProgress();

    /// <summary>The watch-to-unlock button: one rewarded video, counted when it pays out.</summary>
    public void WatchVideo()
    {
        var list = List;
        if (!list) return;
        var ads = UserInterface.Instance ? UserInterface.Instance.Ads : null;
        if (ads) ads.ShowRewardedWithLoading(list.RewardVid, true);
        else list.RewardVid();
    }

    /// <summary>Previews entry <paramref name="index"/> of the list's category; saves it when unlocked, offers the unlock otherwise.</summary>
    public static void Pick(ListManager list, int index)
    {
        var table = list.Table;
        var e = table?.At(index);
        if (e == null) return;
        var parts = Parts;
        if (parts) Preview(parts, list.Selection, index, e);
        if (e.Unlocked)
        {
            SaveChoice(list.Selection, index);
            if (list.Buybtn) list.Buybtn.SetActive(false);
            for (int k = 0; k < list.listItems.Count; k++) list.listItems[k].UpdateContent(list.listItems[k].Shown, list.Selection);
        }
        else
        {
            list.Index = index;
            if (list.Buybtn) list.Buybtn.SetActive(true);
            list.ShowCount(e);
        }
    }

    public static void SaveChoice(int category, int index)
    {
        var parts = Parts;
        if (parts) parts.SaveCustomization(category, index);
    }

    static void Preview(CarParts parts, int category, int index, ICustomEntry e)
    {
        switch (category)
        {
            case CustomTables.Wheels:
                parts.ChangeWheels(((ChangableWheel)e).wheel, false);
                if (parts.CurretRimColor > 0 && ChangeRimColor.Instance?.At(parts.CurretRimColor) is ColorCh rim) parts.RimColor(rim.color);
                break;
            case CustomTables.BodyColours:
                parts.ColourPreviewed = true;
                parts.ChangeColor(index == 0 ? parts.FactoryColour : ((ColorCh)e).color);
                break;
            case CustomTables.Spoilers: parts.ChangeSpoiler(index); break;
            case CustomTables.RimColours:
                if (index == 0) { parts.LoadAppliedWheels(); }
                else parts.RimColor(((ColorCh)e).color);
                break;
            case CustomTables.TrailLights: parts.ChangeTrailLigh(((ColorCh)e).color); break;
            case CustomTables.SmokeColours: parts.ChangeSmokeColor(((ColorCh)e).color); break;
            case CustomTables.NeonColours:
                var n = (NeoColor)e;
                if (n.IsOff) parts.Neo?.SetActive(false);
                else parts.ChangeNeoLight(n.colorN, n.ColorE);
                break;
            case CustomTables.SpoilerColours:
                parts.ApplySpoilerColour(index);
                break;
        }
    }

    /// <summary>The entry the shown car has saved for <paramref name="category"/>.</summary>
    public static int Chosen(int category)
    {
        var p = Parts;
        if (!p) return 0;
        var d = p.SaveData;
        return category switch
        {
            CustomTables.Wheels => d.CurrentTyerIndex,
            CustomTables.BodyColours => d.CurrentColorIndex,
            CustomTables.Spoilers => d.CurrentSpolierIndex,
            CustomTables.RimColours => d.CurrentRimColor,
            CustomTables.TrailLights => d.TrailLightIndex,
            CustomTables.SmokeColours => d.CurrentSmokeIndex,
            CustomTables.NeonColours => d.NeoIndex,
            CustomTables.SpoilerColours => d.SpolierColorIndex,
            _ => -1,
        };
    }

    public static bool IsChosen(int category, int index) => instance && Parts && Chosen(category) == index;
}

/// <summary>Fits the showroom's display models with their parts and saved look.</summary>
public static class CustomisedDisplay
{
    public static CarParts Equip(DisplayCar display)
    {
        if (!display || display.spec == null) return null;
        var existing = display.GetComponent<CarParts>();
        if (existing)
        {
            // The garage's paint may have changed since; it is what the first colour keeps.
            if (existing.CurrentColor == 0) existing.FactoryColour = existing.BodyColour();
            return existing;
        }
        var paint = display.body ? display.body.Find("Paintwork") : null;
        var parts = CarParts.Equip(display.gameObject, display.spec, display.tyres, paint, true);
        parts.LoadSave();
        return parts;
    }
}

/// <summary>Keeps the car on the podium dressed in its saved customisation while the garage shows it.</summary>
public sealed class CustomisedShowroom : Behaviour
{
    GameObject dressed;

    protected override void LateUpdate()
    {
        var ui = UserInterface.Instance;
        if (!ui || ui.CurrentIndex < 0 || ui.CurrentIndex >= ui.FakeCars.Length) return;
        var car = ui.FakeCars[ui.CurrentIndex];
        if (!car || ReferenceEquals(car, dressed) || !car.activeInHierarchy) return;
        dressed = car;
        CustomisedDisplay.Equip(car.GetComponent<DisplayCar>());
    }
}
