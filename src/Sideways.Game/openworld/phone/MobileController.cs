/*
 * Drives the phone's pages and delivers ordered cars. Enabling the object freezes time and shows
 * the home page, and disabling it lets time run again. An order goes from CarClicked through the
 * room check and the rewarded video to SpawnNow, which detaches the delivery point; Deliver then
 * creates the car and closes the phone, which attaches the point again. The surprise car takes the
 * same steps in two calls, SpwanRandomCarOnVideo before the video and RewardAfterAd after it.
 * tempInt carries the chosen product between these calls.
 */
using System.Collections;
using System.Numerics;
using Sideways.Engine;

namespace Sideways.Game;

/// <summary>
/// The phone: its home page, the car order (a rewarded video delivers the car where the player
/// stood), the character page and the back button. The game is frozen while it is open.
/// </summary>
public class MobileController : Behaviour
{
    public const float RoomRadius = 2.5f;
    public const int MaxDelivered = 2;

    public GameObject mainScreen;
    public GameObject carWindows;
    public GameObject CharcterWindow;
    public GameObject PetWindow;
    public GameObject[] products = Array.Empty<GameObject>();
    public Transform transformToInstantiateProduct;
    public Transform realPlayer;
    public int tempInt;
    public float delayTime = 2f;
    /// <summary>
    /// Negative infinity lets the very first click through the delay test.
    /// </summary>
    public float lastClickedTime = float.NegativeInfinity;
    public GameObject ChangePostion;
    public GameObject MobileFirstChild;
    public GameObject CurrentInstantiated;
    public List<GameObject> instantiatedCars = new();
    /// <summary>
    /// Reused by each room check, so a query reports at most 32 colliders.
    /// </summary>
    public Collider[] colliders = new Collider[32];
    public LayerMask layer = Physics.AllLayers;
    /// <summary>Random source of the surprise car; tests give it a seed.</summary>
    public Random random = new();

    [System.NonSerialized] Vector3 pointLocalPos;
    [System.NonSerialized] Quaternion pointLocalRot = Quaternion.Identity;
    [System.NonSerialized] bool pointKnown;

    /// <summary>
    /// The pages are reset here, so the phone opens on its home page whatever was showing when it
    /// was closed.
    /// </summary>
    protected override void OnEnable()
    {
        Time.timeScale = 0f;
        var world = ScenesController.Instance;
        if (world) world.ShowMediumBanner();
        Show(MobileFirstChild, true);
        Show(mainScreen, true);
        Show(CharcterWindow, false);
        Show(carWindows, false);
        Show(PetWindow, false);
    }

    /// <summary>However the phone goes away (a page's close, the pet chooser), the game runs on.</summary>
    protected override void OnDisable()
    {
        // Only a full freeze is undone; a time scale such as 0.5 set elsewhere is kept.
        if (Time.timeScale == 0f) Time.timeScale = 1f;
        var world = ScenesController.Instance;
        if (world) world.MobileOpened = false;
    }

    // ---- pages ----

    public void OpenCars()
    {
        Show(MobileFirstChild, false);
        Show(carWindows, true);
    }

    public void OpenCharacters()
    {
        Show(MobileFirstChild, false);
        Show(CharcterWindow, true);
    }

    public void OpenPets()
    {
        Show(MobileFirstChild, false);
        Show(PetWindow, true);
    }

    // ---- ordering ----

    public void CarClicked(int num)
    {
        // Swallows repeated presses: after a click at 10 s, one at 11 s is ignored and one at 12 s
        // counts.
        if (Time.time - lastClickedTime < delayTime) return;
        lastClickedTime = Time.time;
        // The freeze ends before the video, because the timed waits in Deliver need game time to
        // pass.
        Time.timeScale = 1f;
        tempInt = num;
        if (!HasRoom())
        {
            DisableWannaWatch();
            // Shown after the phone has closed; DisableWannaWatch has already scheduled hiding it
            // 2 s later.
            Show(ChangePostion, true);
            return;
        }
        var ads = AdsManager.Instance;
        if (ads) ads.ShowRewardedWithLoading(SpawnNow, true);
    }

    /// <summary>No parked car and no building within reach of the delivery point.</summary>
    public bool HasRoom()
    {
        // Without a delivery point there is nowhere to put a car, so the order is refused like a
        // blocked one.
        if (!transformToInstantiateProduct) return false;
        var centre = transformToInstantiateProduct.position + Vector3.UnitY * 0.5f;
        int n = Physics.OverlapSphereNonAlloc(centre, RoomRadius, colliders, layer);
        // Only the first n entries belong to this query; later ones may be left from an earlier
        // check.
        for (int i = 0; i < n; i++)
        {
            var c = colliders[i];
            if (!c || c.isTrigger) continue;
            if (c.gameObject.layer == GameLayers.Buildings || c.gameObject.layer == GameLayers.Vehicle) return false;
            // Catches a car by its tag when its collider is on neither of the two layers.
            if (Tags.FindTagged(c.transform, Tags.Car)) return false;
        }
        return true;
    }

    public void SpawnNow()
    {
        // From here the point stays where it is in the world, so the car does not shift if the
        // character moves during the wait.
        DetachPoint();
        StartCoroutine(Deliver(0.1f, 0.17f));
    }

    IEnumerator Deliver(float create, float reset)
    {
        yield return new WaitForSeconds(create);
        CreateNow();
        // Both times count from the start, so with 0.1 and 0.17 the second wait is 0.07 s.
        yield return new WaitForSeconds(reset - create);
        DisableWannaWatch();
    }

    public void SpwanRandomCarOnVideo()
    {
        if (!HasRoom())
        {
            Show(ChangePostion, true);
            return;
        }
        // The upper bound is exclusive: 11 products give 0 to 10, and 30 give 0 to 19. An empty
        // list gives 0, which CreateNow then turns down.
        tempInt = random.Next(0, Math.Min(20, Math.Max(1, products.Length)));
        DetachPoint();
    }

    /// <summary>
    /// Relies on SpwanRandomCarOnVideo having picked tempInt and detached the point.
    /// </summary>
    public void RewardAfterAd()
    {
        CreateNow();
        StartCoroutine(ResetLater(0.25f));
    }

    IEnumerator ResetLater(float s)
    {
        yield return new WaitForSeconds(s);
        DisableWannaWatch();
    }

    public void CreateNow()
    {
        // The list is in delivery order, so with two cars out a third pushes out entry 0 and the
        // count stays at two.
        if (instantiatedCars.Count >= MaxDelivered)
        {
            var oldest = instantiatedCars[0];
            instantiatedCars.RemoveAt(0);
            var world = ScenesController.Instance;
            // The car the player sits in is left alone; it only leaves the list.
            if (oldest && !(world && world.CarDriving && world.tempCar == oldest)) Destroy(oldest);
        }
        if (tempInt < 0 || tempInt >= products.Length || !products[tempInt] || !transformToInstantiateProduct) return;
        CurrentInstantiated = Instantiate(products[tempInt], transformToInstantiateProduct.position, transformToInstantiateProduct.rotation);
        instantiatedCars.Add(CurrentInstantiated);
        var attributes = CurrentInstantiated.GetComponent<CarAttributes>();
        if (attributes)
        {
            attributes.CalledByMobile = true;
            attributes.AdStatus = CarAttributes.EnterAd.None;
        }
        var w = ScenesController.Instance;
        if (w) w.MobileOpened = false;
        if (FireBase_Event.instance) FireBase_Event.instance.Log_FB_Event("CarRewardedByMobile");
    }

    // ---- the delivery point rides on the character, except while a delivery is under way ----

    void DetachPoint()
    {
        if (!transformToInstantiateProduct) return;
        // The offset is recorded only while the point hangs on the character. A second detach
        // would otherwise store world coordinates as the local offset.
        if (transformToInstantiateProduct.parent == realPlayer && realPlayer)
        {
            pointLocalPos = transformToInstantiateProduct.localPosition;
            pointLocalRot = transformToInstantiateProduct.localRotation;
            pointKnown = true;
        }
        transformToInstantiateProduct.SetParent(null, true);
    }

    /// <summary>
    /// Puts the point back at its remembered offset from the character, wherever the character has
    /// gone since. It does nothing when the point is already attached.
    /// </summary>
    void AttachPoint()
    {
        if (!transformToInstantiateProduct || !realPlayer || transformToInstantiateProduct.parent == realPlayer) return;
        transformToInstantiateProduct.SetParent(realPlayer, false);
        if (!pointKnown) return;
        transformToInstantiateProduct.localPosition = pointLocalPos;
        transformToInstantiateProduct.localRotation = pointLocalRot;
    }

    // ---- resets and closing ----

    public void DisableAllScreen()
    {
        Show(carWindows, false);
        var world = ScenesController.Instance;
        if (world) world.HideMediumBanner();
    }

    /// <summary>
    /// Closes the whole phone and readies it for the next opening: home page selected, point
    /// attached, world told it is closed. Both a finished delivery and a refused order end here.
    /// </summary>
    public void DisableWannaWatch()
    {
        DisableAllScreen();
        Show(mainScreen, false);
        Show(carWindows, false);
        Show(MobileFirstChild, true);
        AttachPoint();
        Invoke(nameof(DisableChnagePosition), 2f);
        var world = ScenesController.Instance;
        if (world) world.MobileOpened = false;
        Show(gameObject, false);
        // Covers a call on a phone that is already off, where OnDisable does not run again.
        if (Time.timeScale == 0f) Time.timeScale = 1f;
    }

    public void DisableChnagePosition() => Show(ChangePostion, false);

    /// <summary>
    /// Goes up one level per press: from an open page to the home page, and from there out of the
    /// phone.
    /// </summary>
    public void backBtn()
    {
        if (carWindows && carWindows.activeSelf)
        {
            Show(carWindows, false);
            Show(MobileFirstChild, true);
            return;
        }
        if (CharcterWindow && CharcterWindow.activeSelf)
        {
            Show(CharcterWindow, false);
            Show(MobileFirstChild, true);
            return;
        }
        if (PetWindow && PetWindow.activeSelf)
        {
            Show(PetWindow, false);
            Show(MobileFirstChild, true);
            return;
        }
        Close(mainScreen);
    }

    public void AfterChangeCharacter()
    {
        Show(CharcterWindow, false);
        Close(mainScreen);
    }

    /// <summary>
    /// The way out by the back button or after an outfit change; unlike DisableWannaWatch it also
    /// calls world.ShowInter.
    /// </summary>
    void Close(GameObject screen)
    {
        Show(screen, false);
        Show(MobileFirstChild, true);
        AttachPoint();
        Show(gameObject, false);
        Time.timeScale = 1f;
        var world = ScenesController.Instance;
        if (world)
        {
            world.ShowInter();
            world.HideMediumBanner();
            world.MobileOpened = false;
        }
    }

    public void OffMobilePanels()
    {
        Show(mainScreen, false);
        Show(carWindows, false);
    }

    public void DestroyInstantiatedCars()
    {
        var world = ScenesController.Instance;
        // Runs backwards so that removing an entry does not shift those still to be visited. The
        // car in world.tempCar keeps its place in the list.
        for (int i = instantiatedCars.Count - 1; i >= 0; i--)
        {
            var car = instantiatedCars[i];
            if (world && car == world.tempCar) continue;
            instantiatedCars.RemoveAt(i);
            if (car) Destroy(car);
        }
    }

    static void Show(GameObject go, bool on)
    {
        if (go) go.SetActive(on);
    }
}
