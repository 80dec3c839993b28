/*
 * Lets the player tune the shown car and carries the result to the display model, the profile and
 * SharedObject. ShowStoredTuning applies what is stored for the car at CurrentIndex and has to run
 * when that car changes, since the tuning modes start from the values it leaves. A close-up mode
 * goes through OpenTuning and StartMove, previews changes on the car, and stores them in its
 * confirm method, after which TuningDisplayOff restores the view a second later. TuningOpen keeps
 * a second mode from opening meanwhile. CameraMoves advances the flight step by step while one of
 * the move flags is up.
 */
using System.Numerics;
using Sideways.Engine;

namespace Sideways.Game;

// The garage's tuning modes: suspension and camber, rims, paint and finish. Suspension, camber and
// rims fly the camera to a close-up and store on confirmation; paint and finish act at once.
public partial class UserInterface
{
    public GameObject ColorPicker;
    /// <summary>
    /// The shown car's wheels, replaced by ShowStoredTuning; the Apply methods write to these and
    /// to the display model.
    /// </summary>
    public VehicleWheel[] CurrentCarWheels = Array.Empty<VehicleWheel>();
    public float SuspensionMinValue = CarTuning.SuspensionMin, SuspensionMaxValue = CarTuning.SuspensionMax;
    public float CamberMinValue = CarTuning.CamberMin, CamberMaxValue = CarTuning.CamberMax;
    /// <summary>
    /// Overwritten for each car by ShowStoredTuning; CarSettingsMode uses it when no suspension is
    /// stored.
    /// </summary>
    public float DefaultSuspensionValue = 0.18f;
    public GameObject CarSettingsMenu;
    public GameObject CarSettingsCameraPos;
    /// <summary>
    /// Opening raises the first flag and confirming raises the second, each lowering the other.
    /// TuningDisplayOff clears both.
    /// </summary>
    public bool isStartLerpingCarSettingsMode, isStartLerpingCarSettingsModeReverse;
    public Slider SuspensionSlider, CamberSlider;
    public float CurrentSuspensionValue, CurrentCamberValue;
    public GameObject RimsSettingsCameraPos;
    public bool isStartLerpingRimsSettingsMode, isStartLerpingRimsSettingsModeReverse;
    public GameObject RimsSettingsMenu;
    public Tyres rimsHolder;
    /// <summary>
    /// The position in this array is what gets stored as the car's finish, so reordering the
    /// presets changes the look of saved cars.
    /// </summary>
    public FinishPreset[] ColorMaterials = CarTuning.Finishes;
    /// <summary>
    /// Markers matched to ColorMaterials by index.
    /// </summary>
    public GameObject[] ColorMaterialsSelection = Array.Empty<GameObject>();
    public int CurrentRimIndex;
    public List<GameObject> PreviousRims = new();
    /// <summary>The rim's name and the tuning values as the panels show them.</summary>
    public Text RimNameText, SuspensionValueText, CamberValueText;

    /// <summary>A tuning panel is open (or the camera is still on its way back).</summary>
    public bool TuningOpen { get; private set; }
    public Color CurrentPaint { get; private set; } = Color.white;

    Camera MainCamera => CameraRotationScript ? CameraRotationScript.GetComponent<Camera>() : Camera.main;

    /// <summary>
    /// Null when the index is past the end, the slot is empty or the model has no DisplayCar, so
    /// callers test it before use.
    /// </summary>
    DisplayCar ShownDisplay => CurrentIndex < FakeCars.Length && FakeCars[CurrentIndex] ? FakeCars[CurrentIndex].GetComponent<DisplayCar>() : null;

    /// <summary>The shown car's stored tuning on its display model and in the shared selection.</summary>
    // Read once per car and kept until the player changes it, so stepping through cars reads no store.
    CarTuningValues?[] tunings = Array.Empty<CarTuningValues?>();
    /// <summary>
    /// Wheels found per car, sized together with tunings so that one length check covers both
    /// arrays.
    /// </summary>
    VehicleWheel[][] wheelsOf = Array.Empty<VehicleWheel[]>();

    /// <summary>
    /// Drops the cached values after a change is stored, so the next ShowStoredTuning reads them
    /// afresh. The length check covers a call made before the cache exists.
    /// </summary>
    void ForgetTuning()
    {
        if (CurrentIndex < tunings.Length) tunings[CurrentIndex] = null;
    }

    void ShowStoredTuning()
    {
        if (tunings.Length != Cars.Length)
        {
            tunings = new CarTuningValues?[Cars.Length];
            wheelsOf = new VehicleWheel[Cars.Length][];
        }
        // Reads the store only when this car's slot is empty; stepping back to a car seen before
        // reuses its values.
        var t = tunings[CurrentIndex] ??= CarTuning.Read(PlayerInventory.Instance, CurrentIdentity, CurrentIndex);
        DefaultSuspensionValue = CarTuning.DefaultSuspension(CurrentIndex);
        // The search includes inactive wheels, so a car that is hidden at this moment still yields
        // its full set.
        CurrentCarWheels = wheelsOf[CurrentIndex] ??= CurrentSelectedCar ? CurrentSelectedCar.GetComponentsInChildren<VehicleWheel>(true) : Array.Empty<VehicleWheel>();
        CurrentSuspensionValue = t.Suspension;
        CurrentCamberValue = t.Camber;
        var display = ShownDisplay;
        if (display)
        {
            display.SetSuspension(t.Suspension);
            display.SetCamber(t.Camber);
            // Rims are fitted again only if the model wears others or has none fitted yet, which
            // spares the work when the same car is shown twice.
            if (display.rims != t.Rims || !display.rimsFitted) display.FitRims(t.Rims);
        }
        var a = CurrentAttributes;
        if (a)
        {
            // A car without stored paint or finish keeps the look of its own material.
            // CurrentPaint is therefore read back from the material afterwards, not taken from the
            // stored values.
            if (t.Paint is { } paint) CarTuning.Paint(a, paint);
            if (t.HasFinish) CarTuning.Finish(a, t.Finish);
            CurrentPaint = a.BodyMaterial != null ? a.BodyMaterial.color : Color.white;
        }
        var shared = SharedObject.Instance;
        if (shared)
        {
            shared.CarSuspension = t.Suspension;
            shared.CarCamber = t.Camber;
            shared.CarRimsIndex = t.Rims;
        }
        CurrentRimIndex = t.Rims;
        HighlightFinish(t.Finish);
    }

    // ---- suspension and camber ----

    public void CarSettingsMode()
    {
        if (TuningOpen || !IsShownCarOwned()) return;
        OpenTuning();
        StartMove(CarSettingsCameraPos, ref isStartLerpingCarSettingsMode, ref isStartLerpingCarSettingsModeReverse);
        var profile = PlayerInventory.Instance;
        string id = CurrentIdentity;
        float suspension = profile && profile.HasCarSettings(PlayerInventory.CarSettings.Suspension, id)
            ? profile.GetCarSettings(PlayerInventory.CarSettings.Suspension, id) : DefaultSuspensionValue;
        float camber = profile && profile.HasCarSettings(PlayerInventory.CarSettings.Camber, id)
            ? profile.GetCarSettings(PlayerInventory.CarSettings.Camber, id) : CamberMinValue;
        if (SuspensionSlider) { SuspensionSlider.value = suspension; SuspensionSliderValues(SuspensionSlider); }
        else ApplySuspension(suspension);
        if (CamberSlider) { CamberSlider.value = camber; CamberSliderValues(CamberSlider); }
        else ApplyCamber(camber);
        // Cancelling first leaves only one pending call. The menu appears after one second, giving
        // the camera time to travel.
        CancelInvoke(nameof(ShowCarSettingsMenu));
        Invoke(nameof(ShowCarSettingsMenu), 1f);
    }

    public void ShowCarSettingsMenu() => Show(CarSettingsMenu, true);

    public void SuspensionSliderValues(Slider slider)
    {
        if (!slider) return;
        Log.Debug("Slider Value Change: " + slider.value);
        slider.minValue = SuspensionMinValue;
        slider.maxValue = SuspensionMaxValue;
        // Written back without notifying, so correcting the value does not raise the change event
        // and enter this handler again.
        slider.SetValueWithoutNotify(Mathf.Clamp(slider.value, SuspensionMinValue, SuspensionMaxValue));
        ApplySuspension(slider.value);
    }

    public void CamberSliderValues(Slider slider)
    {
        if (!slider) return;
        Log.Debug("Slider Value Change: " + slider.value);
        slider.minValue = CamberMinValue;
        slider.maxValue = CamberMaxValue;
        slider.SetValueWithoutNotify(Mathf.Clamp(slider.value, CamberMinValue, CamberMaxValue));
        ApplyCamber(slider.value);
    }

    /// <summary>
    /// Clamps again because NudgeSuspension can come here directly with a value past the limit.
    /// CurrentSuspensionValue thus holds a value within range, and that is what ConfirmSettings
    /// stores.
    /// </summary>
    void ApplySuspension(float v)
    {
        v = Mathf.Clamp(v, SuspensionMinValue, SuspensionMaxValue);
        foreach (var w in CurrentCarWheels) if (w) w.suspensionDistance = v;
        var display = ShownDisplay;
        if (display) display.SetSuspension(v);
        CurrentSuspensionValue = v;
        // Shown in whole centimetres: 0.18 gives 18 CM.
        if (SuspensionValueText) SuspensionValueText.text = MathF.Round(v * 100f) + " CM";
    }

    void ApplyCamber(float v)
    {
        v = Mathf.Clamp(v, CamberMinValue, CamberMaxValue);
        foreach (var w in CurrentCarWheels)
        {
            if (!w) continue;
            w.camber = v;
            w.WheelAlign();
        }
        var display = ShownDisplay;
        if (display) display.SetCamber(v);
        CurrentCamberValue = v;
        // The invariant culture keeps a decimal point in the text whatever the device's language.
        if (CamberValueText) CamberValueText.text = v.ToString("0.0", System.Globalization.CultureInfo.InvariantCulture) + "°";
    }

    /// <summary>Keys and pad: nudge a slider by a tenth of its range.</summary>
    public void NudgeSuspension(int sign)
    {
        // One step is a fourteenth of the range: limits 0.14 apart give 0.01, which is 1 CM on the
        // label. Steps past either end are clamped on the way to the wheels.
        float step = (SuspensionMaxValue - SuspensionMinValue) / 14f;
        if (SuspensionSlider) { SuspensionSlider.value += sign * step; SuspensionSliderValues(SuspensionSlider); }
        else ApplySuspension(CurrentSuspensionValue + sign * step);
    }

    public void NudgeCamber(int sign)
    {
        // Sixteen steps cross the camber range, clamped in the same way.
        float step = (CamberMaxValue - CamberMinValue) / 16f;
        if (CamberSlider) { CamberSlider.value += sign * step; CamberSliderValues(CamberSlider); }
        else ApplyCamber(CurrentCamberValue + sign * step);
    }

    public void ConfirmSettings()
    {
        Show(CarSettingsMenu, false);
        // A confirmation can arrive within the first second, before the menu has appeared; without
        // this the menu would open after the mode had ended.
        CancelInvoke(nameof(ShowCarSettingsMenu));
        StartMove(CameraOriginalObject ? CameraOriginalObject.gameObject : null, ref isStartLerpingCarSettingsModeReverse, ref isStartLerpingCarSettingsMode);
        var profile = PlayerInventory.Instance;
        if (profile)
        {
            profile.SetCarSettings(PlayerInventory.CarSettings.Suspension, CurrentIdentity, CurrentSuspensionValue);
            profile.SetCarSettings(PlayerInventory.CarSettings.Camber, CurrentIdentity, CurrentCamberValue);
        }
        ForgetTuning();
        var shared = SharedObject.Instance;
        // The shared selection is updated directly, because clearing the cache alone does not
        // reach it until ShowStoredTuning runs again.
        if (shared)
        {
            shared.CarSuspension = CurrentSuspensionValue;
            shared.CarCamber = CurrentCamberValue;
        }
        CloseTuningLater();
    }

    // ---- rims ----

    public void RimsSettings()
    {
        if (TuningOpen || !IsShownCarOwned()) return;
        OpenTuning();
        if (!rimsHolder) rimsHolder = GetComponent<Tyres>();
        StartMove(RimsSettingsCameraPos, ref isStartLerpingRimsSettingsMode, ref isStartLerpingRimsSettingsModeReverse);
        ShowRimName();
        CancelInvoke(nameof(ShowRimsMenu));
        Invoke(nameof(ShowRimsMenu), 1f);
    }

    public void ShowRimsMenu() => Show(RimsSettingsMenu, true);

    /// <summary>
    /// An assigned, non-empty tyre set decides how many rims there are, otherwise the catalogue
    /// does.
    /// </summary>
    int RimCount => rimsHolder && rimsHolder.tyres.Length > 0 ? rimsHolder.tyres.Length : RimCatalogue.Count;

    public void NextRim()
    {
        CurrentRimIndex = CurrentRimIndex + 1 >= RimCount ? 0 : CurrentRimIndex + 1;
        FitRims();
    }

    public void PreviousRim()
    {
        // Wraps below zero: with 8 rims, index 0 steps to 7, and NextRim takes 7 back to 0.
        CurrentRimIndex = CurrentRimIndex - 1 < 0 ? RimCount - 1 : CurrentRimIndex - 1;
        FitRims();
    }

    void FitRims()
    {
        var display = ShownDisplay;
        if (display) display.FitRims(CurrentRimIndex, PreviousRims);
        ShowRimName();
    }

    void ShowRimName()
    {
        // The index is clamped for the name because the tyre set may be longer than the catalogue.
        if (RimNameText) RimNameText.text = RimCatalogue.Models[RimCatalogue.Clamp(CurrentRimIndex)].Name;
    }

    public void ConfirmRims()
    {
        Show(RimsSettingsMenu, false);
        CancelInvoke(nameof(ShowRimsMenu));
        StartMove(CameraOriginalObject ? CameraOriginalObject.gameObject : null, ref isStartLerpingRimsSettingsModeReverse, ref isStartLerpingRimsSettingsMode);
        var profile = PlayerInventory.Instance;
        if (profile) profile.SetCarRims(CurrentIdentity, CurrentRimIndex);
        ForgetTuning();
        var shared = SharedObject.Instance;
        if (shared) shared.CarRimsIndex = CurrentRimIndex;
        CloseTuningLater();
    }

    // ---- paint and finish ----

    public void ColorSelection()
    {
        if (TuningOpen || !IsShownCarOwned()) return;
        TuningOpen = true;
        // The arrows pick colours and finishes here, not the view.
        if (CameraRotationScript) CameraRotationScript.OffControllability();
        Show(WorldCanvasObject, false);
        Show(BaseUI, false);
        Show(GarageTopBar, false);
        Show(ColorPicker, true);
    }

    /// <summary>
    /// Nothing is stored here, as ColorChanged and ChangeMaterial have already done so. TuningOpen
    /// falls at once because there is no flight to wait for.
    /// </summary>
    public void ConfirmColor()
    {
        Show(WorldCanvasObject, true);
        Show(BaseUI, true);
        Show(GarageTopBar, true);
        Show(ColorPicker, false);
        if (CameraRotationScript) CameraRotationScript.OnControllability();
        TuningOpen = false;
    }

    /// <summary>
    /// Ignored for a car whose colour is fixed. Alpha is forced to 1, so a picker's transparent
    /// colour cannot reach the body. Without a profile the paint shows but is not stored.
    /// </summary>
    public void ColorChanged(Color c)
    {
        var a = CurrentAttributes;
        if (!a || !a.CanCustomizeColor) return;
        c = c.WithAlpha(1f);
        CarTuning.Paint(a, c);
        CurrentPaint = c;
        var profile = PlayerInventory.Instance;
        if (!profile) return;
        profile.CurrentHUDColor = c;
        profile.SetColor(c, CurrentIdentity);
        ForgetTuning();
    }

    public void ChangeMaterial(int index)
    {
        var a = CurrentAttributes;
        if (!a || !a.CanCustomizeColor || index < 0 || index >= ColorMaterials.Length) return;
        var f = ColorMaterials[index];
        // The intact and the destroyed body get the same finish, so the car's look stays
        // consistent after damage; either material may be missing.
        foreach (var m in new[] { a.BodyMaterial, a.BodyDestroyedMaterial })
        {
            if (m == null) continue;
            m.SetFloat("_Metallic", f.Metallic);
            m.SetFloat("_Glossiness", f.Glossiness);
        }
        var profile = PlayerInventory.Instance;
        if (profile) profile.SetColorMaterial(CurrentIdentity, index);
        ForgetTuning();
        HighlightFinish(index);
    }

    /// <summary>Keys and pad: the next or previous finish preset.</summary>
    public void StepFinish(int sign)
    {
        int at = 0;
        var profile = PlayerInventory.Instance;
        if (profile && profile.IsMaterialSaved(CurrentIdentity)) at = profile.GetColorMaterial(CurrentIdentity);
        int n = ColorMaterials.Length;
        // Adding n before the second remainder keeps the index from going negative: from 0 with
        // sign -1 and n = 5, -1 % 5 is -1, then -1 + 5 = 4, the last preset.
        if (n > 0) ChangeMaterial(((at + sign) % n + n) % n);
    }

    /// <summary>
    /// An index without a marker switches all the markers off.
    /// </summary>
    void HighlightFinish(int index)
    {
        for (int i = 0; i < ColorMaterialsSelection.Length; i++) Show(ColorMaterialsSelection[i], i == index);
    }

    // ---- the detail view ----

    public TargetChanger DetailCamera;
    public GameObject DetailPanel;

    public void OpenDetails()
    {
        if (TuningOpen || !DetailCamera) return;
        var display = ShownDisplay;
        if (!display) return;
        TuningOpen = true;
        // The five places are read by position below, so a missing or shorter array is rebuilt
        // first.
        if (display.parts == null || display.parts.Length < 5) display.parts = DetailScreen.Parts(display);
        DetailCamera.Tyre = display.parts[0];
        DetailCamera.Headlight = display.parts[1];
        DetailCamera.Spoiler = display.parts[2];
        DetailCamera.Plate = display.parts[3];
        DetailCamera.MainCar = display.parts[4];
        Show(WorldCanvasObject, false);
        Show(BaseUI, false);
        Show(GarageTopBar, false);
        Show(DetailPanel, true);
        DetailCamera.gameObject.SetActive(true);
        DetailCamera.TyreBtn();
    }

    public void CloseDetails()
    {
        // Does nothing unless the detail panel is showing, so a stray call cannot bring the garage
        // interface back or clear TuningOpen in the middle of another mode.
        if (!DetailPanel || !DetailPanel.activeSelf) return;
        Show(DetailPanel, false);
        if (DetailCamera) DetailCamera.gameObject.SetActive(false);
        Show(WorldCanvasObject, true);
        Show(BaseUI, true);
        Show(GarageTopBar, true);
        TuningOpen = false;
    }

    // ---- opening, closing and the camera moves ----

    float savedYaw, savedPitch, savedDistance;

    /// <summary>
    /// Remembers the orbit view before disabling the script, which would otherwise compete with
    /// CameraMoves for the camera. TuningDisplayOff puts the view back.
    /// </summary>
    void OpenTuning()
    {
        TuningOpen = true;
        var orbit = CameraRotationScript;
        if (orbit)
        {
            savedYaw = orbit.targetYaw;
            savedPitch = orbit.targetPitch;
            savedDistance = orbit.orbitDistance;
            orbit.enabled = false;
        }
        Show(WorldCanvasObject, false);
        Show(BaseUI, false);
        Show(GarageTopBar, false);
    }

    /// <summary>Esc inside a tuning mode: keeps what is set, as its confirm button does.</summary>
    public void CloseTuning()
    {
        // The close-up modes also count as open while their outward flag is up, so Esc works in
        // the second before the menu appears. On the way home the menu is hidden and that flag is
        // down, so another Esc does not confirm twice.
        if (DetailPanel && DetailPanel.activeSelf) CloseDetails();
        else if (ColorPicker && ColorPicker.activeSelf) ConfirmColor();
        else if (RimsSettingsMenu && (RimsSettingsMenu.activeSelf || isStartLerpingRimsSettingsMode)) ConfirmRims();
        else if (CarSettingsMenu && (CarSettingsMenu.activeSelf || isStartLerpingCarSettingsMode)) ConfirmSettings();
    }

    /// <summary>
    /// TuningOpen stays true for this second, which keeps other modes shut until the camera is
    /// home.
    /// </summary>
    void CloseTuningLater()
    {
        CancelInvoke(nameof(TuningDisplayOff));
        Invoke(nameof(TuningDisplayOff), 1f);
    }

    /// <summary>A second after a confirmation: orbiting back, the overlay back, the moves over.</summary>
    public void TuningDisplayOff()
    {
        var orbit = CameraRotationScript;
        if (orbit && !orbit.enabled)
        {
            // Orbiting picks up from where the camera is and eases back to the view before the close-up.
            orbit.enabled = true;
            orbit.ClearFocus();
            orbit.targetYaw = savedYaw;
            orbit.targetPitch = savedPitch;
            orbit.orbitDistance = savedDistance;
        }
        Show(WorldCanvasObject, true);
        Show(BaseUI, true);
        // The player may have left the garage during that second, so the top bar returns only on
        // the garage screen.
        Show(GarageTopBar, Current == MenuScreen.Garage);
        isStartLerpingCarSettingsMode = isStartLerpingCarSettingsModeReverse = false;
        isStartLerpingRimsSettingsMode = isStartLerpingRimsSettingsModeReverse = false;
        TuningOpen = false;
    }

    /// <summary>
    /// Where the current flight ends; shared by all the moves, so a new StartMove redirects a
    /// running one.
    /// </summary>
    Transform moveTarget;

    /// <summary>
    /// Serves both directions: callers pass the flag to raise and the opposite one to lower. The
    /// target is set before the distance is measured, and a missing one gives length 0 and no
    /// movement in CameraMoves.
    /// </summary>
    void StartMove(GameObject target, ref bool raise, ref bool lower)
    {
        var cam = MainCamera;
        moveTarget = target ? target.transform : null;
        startTime = Time.time;
        journeyLength = cam && moveTarget ? Vector3.Distance(cam.transform.position, moveTarget.position) : 0f;
        raise = true;
        lower = false;
    }

    /// <summary>Starts the camera's way home from a screen that moved it.</summary>
    public void ReturnFromTVToSelection()
    {
        StartMove(CameraOriginalObject ? CameraOriginalObject.gameObject : null, ref isStartLerpingReverse, ref isStartLerpingCarSettingsMode);
        Invoke(nameof(BaseUIDisplayOn), 1f);
    }

    /// <summary>
    /// Comes one second after the way home began and lowers the flag another 1.1 s later, so the
    /// move can run for about 2.1 s in all.
    /// </summary>
    public void BaseUIDisplayOn()
    {
        if (CameraRotationScript) CameraRotationScript.enabled = true;
        Show(BaseUI, true);
        Invoke(nameof(ReturnNormalLerping), 1.1f);
    }

    public void ReturnNormalLerping() => isStartLerpingReverse = false;

    /// <summary>
    /// Restarts the clock that CameraMoves measures progress by.
    /// </summary>
    public void PlaySelectButton() => startTime = Time.time;

    void CameraMoves()
    {
        bool moving = isStartLerpingCarSettingsMode || isStartLerpingCarSettingsModeReverse
                      || isStartLerpingRimsSettingsMode || isStartLerpingRimsSettingsModeReverse || isStartLerpingReverse;
        var cam = MainCamera;
        if (!moving || !cam || !moveTarget) return;
        // The share of the way due by now: 1 s at speed 2 over a length of 4 gives 0.5. A length
        // near zero counts as arrived, which avoids dividing by it.
        float t = journeyLength <= 1e-4f ? 1f : Mathf.Clamp01((Time.time - startTime) * CameraLerpingSpeed / journeyLength);
        var ct = cam.transform;
        // Blends from the camera's present position, not from the start, so each step covers a
        // share of what is left. At t = 1 the camera sits exactly on the target and follows it
        // until the flag is lowered.
        ct.position = Vector3.Lerp(ct.position, moveTarget.position, t);
        ct.rotation = Quaternion.Slerp(ct.rotation, moveTarget.rotation, t);
    }
}
