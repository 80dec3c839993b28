using System.Numerics;
using Sideways.Engine;

namespace Sideways.Game;

// The car offer after a mission: one of three better cars for a video, in turn, never the car
// the player already drives.
public sealed partial class SideActivities
{
    /// <summary>The catalogue cars the offer draws on, by slot.</summary>
    public static readonly int[] OfferedCars = { 8, 9, 10 };

    public GameObject[] CarOfferPanelImages = Array.Empty<GameObject>();
    public GameObject CarOfferPanel;
    public int CurrentRewardCarIndex;
    /// <summary>The next offer slot (0..2).</summary>
    public int CarIndex;

    /// <summary>The slot to show and the car it offers, skipping the car already driven.</summary>
    public static (int slot, int car) OfferFor(int slot, int drivenCar)
    {
        slot = ((slot % 3) + 3) % 3;
        if (OfferedCars[slot] == drivenCar) slot = (slot + 1) % 3;
        return (slot, OfferedCars[slot]);
    }

    public void ActiveCarOfferPanel()
    {
        Time.timeScale = 0f;
        var w = W;
        var attrs = w && w.tempCar ? w.tempCar.GetComponent<CarAttributes>() : null;
        var (slot, car) = OfferFor(CarIndex, attrs ? attrs.carIndex : -1);
        CurrentRewardCarIndex = car;
        for (int i = 0; i < CarOfferPanelImages.Length; i++) Show(CarOfferPanelImages[i], i == slot);
        CarIndex = (slot + 1) % 3;
        Show(CarOfferPanel, true);
    }

    public void getNowClick()
    {
        Time.timeScale = 1f;
        var ads = AdsManager.Instance;
        if (ads) ads.ShowRewardedWithLoading(RewardCarForRewardedPanel, false);
    }

    /// <summary>The video paid out: the offered car stands beside the current one and the player is put in it.</summary>
    public void RewardCarForRewardedPanel()
    {
        CloseCarOfferPanel();
        var w = W;
        var cars = Catalogue();
        if (!w || cars == null || CurrentRewardCarIndex >= cars.Length || !cars[CurrentRewardCarIndex]) return;
        var old = w.tempCar;
        var at = old ? old.transform : w.CarPos ? w.CarPos.transform : null;
        var pos = at ? at.position + at.right * 4f + new Vector3(0f, 0.3f, 0f) : Vector3.Zero;
        var rot = at ? at.rotation : Quaternion.Identity;
        var car = Instantiate(cars[CurrentRewardCarIndex], pos, rot);
        var attrs = car.GetComponent<CarAttributes>();
        if (attrs)
        {
            if (attrs.CarPickParticleInTemplates) attrs.CarPickParticleInTemplates.SetActive(false);
            attrs.CalledByMobile = true;
        }
        CarWreckKit.Fit(car);
        if (old && w.CarDriving) w.SetControls(false);
        if (old) old.SetActive(false);
        w.tempCar = car;
        w.EnterCarBtnClicked();
    }

    public void CloseCarOfferPanel()
    {
        Show(CarOfferPanel, false);
        Time.timeScale = 1f;
    }

    static GameObject[] Catalogue()
    {
        var life = MiniGameController.Instance;
        var holder = life ? life.GetComponent<DriftCars>() : null;
        return holder ? holder.cars : null;
    }
}
