using System.Numerics;
using Sideways.Engine;

namespace Sideways.Game;

// Jump ramps: a stock of two a scene, each put down 18 m ahead along the car's motion; the button
// cools down for five seconds, then the ramp is taken away. At zero a video refills the stock.
public sealed partial class SideActivities
{
    public const string RampKey = "RampValue";
    public const int RampStock = 2;
    public const float RampAhead = 18f, RampLift = 2.2f, RampCooldown = 5f;

    public GameObject InstantiatedRamp;
    public Button RampBtn;
    public GameObject RampBtnWatchAd;
    public Image rampFillImage;
    public Text RampRemText;
    public int RampJumpsRem;
    /// <summary>The ramp to put down (a template).</summary>
    public GameObject RampTemplate;

    [System.NonSerialized] bool rampCooling;
    [System.NonSerialized] float rampCoolFrom, rampCoolTime;

    public void IncrementOfTwoJumpRamps()
    {
        Prefs.SetInt(RampKey, RampStock);
        RampJumpsRem = RampStock;
        Show(RampBtnWatchAd, false);
        SetText(RampRemText, RampStock.ToString());
        if (rampFillImage) rampFillImage.fillAmount = 1f;
        if (RampBtn) RampBtn.interactable = true;
    }

    public void RampButtonClick()
    {
        var w = W;
        if (w && w.CarDriving && w.tempCar)
        {
            int left = Prefs.GetInt(RampKey, 0);
            if (left <= 0)
            {
                var ads = AdsManager.Instance;
                if (ads) ads.ShowRewardedWithLoading(IncrementOfTwoJumpRamps, true);
                return;
            }
            left -= 1;
            Prefs.SetInt(RampKey, left);
            PlaceRamp(w.tempCar);
            RampJumpsRem = left;
            SetText(RampRemText, left.ToString());
            if (left == 0) Show(RampBtnWatchAd, true);
            if (RampBtn) RampBtn.interactable = false;
            if (rampFillImage) rampFillImage.fillAmount = 0f;
            rampCooling = true;
            rampCoolFrom = 0f;
            rampCoolTime = 0f;
        }
        LogEvent("RampBtnClick");
    }

    /// <summary>Where a ramp goes for a car at <paramref name="position"/> moving at <paramref name="velocity"/> facing <paramref name="forward"/>.</summary>
    public static Vector3 RampDirection(Vector3 velocity, Vector3 forward)
    {
        var flat = new Vector3(velocity.X, 0f, velocity.Z);
        if (flat.LengthSquared() > 0.1f)
            return flat.Length() < 0.00001f ? Vector3.Zero : Vector3.Normalize(flat);
        return forward;
    }

    void PlaceRamp(GameObject car)
    {
        var rb = car.GetComponent<Rigidbody>();
        var d = RampDirection(rb ? rb.velocity : Vector3.Zero, car.transform.forward);
        var at = car.transform.position + RampAhead * d + new Vector3(0f, RampLift, 0f);
        // The ramp stands on the road there, whatever the car's own height above it.
        if (Physics.Raycast(at + new Vector3(0f, 6f, 0f), -Vec.Up, out var hit, 20f, 1 << GameLayers.Ground))
            at.Y = hit.point.Y + RampLift;
        var look = -d;
        if (look.LengthSquared() < 1e-6f) look = -car.transform.forward;
        var rotation = Rot.LookRotation(look, Vec.Up);
        if (!InstantiatedRamp)
        {
            if (!RampTemplate) return;
            InstantiatedRamp = Instantiate(RampTemplate, at, rotation);
            InstantiatedRamp.name = "InstantiatedRamp";
        }
        else InstantiatedRamp.transform.SetPositionAndRotation(at, rotation);
        InstantiatedRamp.SetActive(true);
    }

    void UpdateRampCooldown()
    {
        if (!rampCooling) return;
        rampCoolTime += Time.deltaTime;
        float t = Mathf.Clamp01(rampCoolTime / RampCooldown);
        if (rampFillImage) rampFillImage.fillAmount = rampCoolFrom + (1f - rampCoolFrom) * t;
        if (t < 1f) return;
        rampCooling = false;
        if (rampFillImage) rampFillImage.fillAmount = 1f;
        if (RampBtn) RampBtn.interactable = true;
        Show(InstantiatedRamp, false);
    }
}
