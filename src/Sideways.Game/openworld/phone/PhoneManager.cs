/*
 * Hands an ordered car to the player by index through the open world's controller, without a
 * video. CarClicked checks for space, detaches the delivery point and starts Deliver, which calls
 * CreateNow after 1.2 s and resets the pages 0.25 s later. DisableWannaWatch also serves CharStats
 * when a pet is chosen on the phone.
 */
using System.Collections;
using System.Numerics;
using Sideways.Engine;

namespace Sideways.Game;

/// <summary>
/// The phone's older delivery: a car ordered without a video, handed straight to the player
/// through the open world's controller, and the page reset the pet chooser uses.
/// </summary>
public class PhoneManager : Behaviour
{
    public const float RayLength = 9f;
    public const int DeliverableCars = 11;

    static readonly FirstWins<PhoneManager> single = new();
    public static PhoneManager instance => single.Current;
    public Text openedWindowsText, processingText, numText, timerText;
    public GameObject mainScreen, processingScreen, errorScreen, congratScreen, ChangePostion, CarPanel, PetPanel, MainMenuPhone;
    public GameObject[] products = Array.Empty<GameObject>();
    public int count;
    public Transform transformToInstantiateProduct;
    public Transform realPlayer;
    public int tempInt;
    public LayerMask groundLayer, waterLayer, houseLayer;

    protected override void Start() => single.Claim(this);
    protected override void OnDestroy() => single.Release(this);

    public void CarClicked(int num)
    {
        tempInt = num;
        if (!transformToInstantiateProduct) return;
        // Points halfway between forward and right, at 45 degrees to each; anything hit within 9
        // units, from half a unit up, refuses the order.
        var dir = Vector3.Normalize(transformToInstantiateProduct.forward + transformToInstantiateProduct.right);
        if (Physics.Raycast(transformToInstantiateProduct.position + Vector3.UnitY * 0.5f, dir, RayLength))
        {
            if (ChangePostion) ChangePostion.SetActive(true);
            return;
        }
        transformToInstantiateProduct.SetParent(null, true);
        StartCoroutine(Deliver());
    }

    IEnumerator Deliver()
    {
        yield return new WaitForSeconds(1.2f);
        CreateNow();
        yield return new WaitForSeconds(0.25f);
        DisableWannaWatch();
    }

    public void CreateNow()
    {
        // The limit is DeliverableCars and not the length of products, so indices 0 to 10 pass.
        if (tempInt < 0 || tempInt >= DeliverableCars) return;
        // The index has to be stored before SetControlNew, which is given no car of its own.
        if (SharedObject.Instance) SharedObject.Instance.CarIndex = tempInt;
        var world = ScenesController.Instance;
        if (world) world.SetControlNew(true);
    }

    /// <summary>
    /// Leaves the phone object itself as it is and resets only its pages and the point's parent.
    /// </summary>
    public void DisableWannaWatch()
    {
        if (mainScreen) mainScreen.SetActive(false);
        if (CarPanel) CarPanel.SetActive(false);
        if (PetPanel) PetPanel.SetActive(false);
        if (MainMenuPhone) MainMenuPhone.SetActive(true);
        if (transformToInstantiateProduct && realPlayer && transformToInstantiateProduct.parent != realPlayer)
            transformToInstantiateProduct.SetParent(realPlayer, true);
    }
}
