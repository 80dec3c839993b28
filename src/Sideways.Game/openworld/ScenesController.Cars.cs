/*
 * Moves control of the game between the character on foot and a car, and recovers either after a
 * fall into water. The enter button first settles which advert the car asks for, then goes through
 * SetControls, which sends tempCar to Enter or Leave; a mission calls Enter directly with the
 * garage car. Enter and Leave mirror each other across camera, HUD, minimap, engine and parenting.
 * The phone's path spawns a new car and makes it tempCar. CarDriving is shared state: it tells the
 * water handlers whether a sinking car has the player inside.
 */
using System.Numerics;
using Sideways.Engine;

namespace Sideways.Game;

// On foot and in the car: entering and leaving, the garage car for a mission, the phone's car,
// the character's body and falls into water.
public partial class ScenesController
{
    /// <summary>Where the phone delivers an ordered car.</summary>
    public Transform transformToInstantiateProduct;

    /// <summary>The enter button: the advert the car asks for, then in.</summary>
    public void EnterCarBtnClicked()
    {
        // With no advert object the car is entered at once and its AdStatus is left as it was.
        if (!Ads)
        {
            SetControls(true);
            return;
        }
        // A missing tempCar ends here as well: attributes is null, and SetControls then returns
        // without doing anything.
        var attributes = tempCar ? tempCar.GetComponent<CarAttributes>() : null;
        if (!attributes)
        {
            SetControls(true);
            return;
        }
        // A car ordered by phone gets one entry without an advert. Clearing the flag and setting
        // Inter means the next press on the same car shows an interstitial.
        if (attributes.CalledByMobile)
        {
            SetControls(true);
            attributes.CalledByMobile = false;
            attributes.AdStatus = CarAttributes.EnterAd.Inter;
            return;
        }
        // Each status settles on Inter after one entry. A car that starts at None is entered
        // without an advert the first time, and the second press takes the Inter branch.
        switch (attributes.AdStatus)
        {
            case CarAttributes.EnterAd.Inter:
                EntryInterstitial();
                SetControls(true);
                break;
            case CarAttributes.EnterAd.Rewarded:
            case CarAttributes.EnterAd.RewardInter:
                EntryInterstitial();
                SetControls(true);
                attributes.AdStatus = CarAttributes.EnterAd.Inter;
                LogEvent("EnterEnvCar");
                break;
            case CarAttributes.EnterAd.None:
                SetControls(true);
                attributes.AdStatus = CarAttributes.EnterAd.Inter;
                LogEvent("EnterGarageCar");
                break;
        }
    }

    /// <summary>
    /// Reads Ads unchecked, so call it only after the check in EnterCarBtnClicked. In the play
    /// scene the offer interval restarts first, which keeps a timed offer from following right
    /// behind this interstitial.
    /// </summary>
    void EntryInterstitial()
    {
        if (SceneManager.GetActiveScene()?.name == SceneNames.PlayScene) ResetOfferTime();
        Ads.ShowInterstitialWithLoading();
    }

    public void EnterCar1() => SetControls(true);

    /// <summary>Into <see cref="tempCar"/> (true) or out of it (false).</summary>
    public void SetControls(bool isCar)
    {
        if (!tempCar) return;
        if (isCar) Enter(tempCar, true);
        else Leave(tempCar);
    }

    /// <summary>A mission was accepted on foot: straight into the garage car, no advert.</summary>
    public void CarEnterForMission()
    {
        if (!GarageComeCar) return;
        tempCar = GarageComeCar;
        var bodies = tempCar.GetComponent<CarBodiesHolder>();
        // Lifts the mark a sinking leaves on the car, so CarEnterTrigger offers the enter button
        // for it again once the player has stepped out.
        if (bodies) bodies.CanEnterInThisCar = true;
        Enter(tempCar, false);
    }

    /// <summary>
    /// Puts the player into the car. The two callers differ in little: the mission path switches
    /// the VehicleController on, while the button path leaves its enabled state alone and calls
    /// ChekAudioSource at the end.
    /// </summary>
    void Enter(GameObject car, bool fromButton)
    {
        var vc = car.GetComponent<VehicleController>();
        Show(carResetBtn, true);
        Show(Fader, true);

        if (Dog && TpsCharacter)
        {
            // Hung on the character, which is itself hung on the car below, the hidden dog travels
            // with both until Leave releases it.
            Dog.transform.SetParent(TpsCharacter.transform, true);
            Dog.SetActive(false);
        }

        GiveToLifecycle(car, vc);
        if (vc) VehicleSceneRegistry.Instance.activePlayerVehicle = vc;

        var chase = KvcCamera ? KvcCamera.GetComponent<VehicleCamera>() : null;
        if (KvcCamera)
        {
            // The chase camera takes over the walking camera's pose before it is switched on, so
            // the view starts from where the player was looking.
            if (TpsCam) KvcCamera.transform.SetPositionAndRotation(TpsCam.transform.position, TpsCam.transform.rotation);
            KvcCamera.SetActive(true);
            var framing = car.GetComponent<VehicleCameraConfig>();
            if (chase && framing)
            {
                // Framing belongs to the car. One without a VehicleCameraConfig keeps whatever
                // distance and height the chase camera last had.
                chase.TPSDistance = framing.distance;
                chase.TPSHeight = framing.height;
            }
        }

        OpenWorldEvents.PlayerCarChanged(car);
        DelayCarEnable(1f, true);

        if (chase) chase.playerCar = vc;
        ShowDrivingViews();

        UpdateMiniMap(car, TpsCharacter);
        QmvTrafficSpawnerReset(kvc_innerCamera);
        SetMarker(car, true);

        var attributes = car.GetComponent<CarAttributes>();
        if (attributes)
        {
            Show(attributes.CarPickParticleInTemplates, false);
            Show(attributes.CarParticleInEnv, false);
        }

        if (vc)
        {
            if (!fromButton) vc.enabled = true;
            vc.engineRunning = true;
            vc.canControl = true;
        }
        SetGroundChecker(car, true);
        CarDriving = true;

        if (TpsCharacter)
        {
            // The character rides along, hidden, so it steps out wherever the car is.
            TpsCharacter.transform.SetParent(car.transform, false);
            TpsCharacter.transform.localPosition = Vector3.Zero;
        }

        if (fromButton && attributes) attributes.ChekAudioSource();
        OpenWorldEvents.CarEntered(car);
    }

    void Leave(GameObject car)
    {
        var vc = car.GetComponent<VehicleController>();
        OpenWorldEvents.CarLeaving(car);

        // Keeps the world pose while detaching; without this the character would go on moving with
        // the car after stepping out.
        if (TpsCharacter) TpsCharacter.transform.SetParent(null, true);
        Show(Fader, true);
        Show(KvcCamera, false);
        Show(CarStuff, false);
        CarDriving = false;

        if (Dog)
        {
            // Released before the character is turned and moved, so the dog stays at the world
            // pose it had while riding along.
            Dog.transform.SetParent(null, true);
            Dog.SetActive(true);
        }

        if (TpsCharacter)
        {
            // Upright, facing the way the car faces, whatever slope it stands on.
            var f = car.transform.forward;
            // Only the horizontal part of the heading counts. A car facing (1, 0, 0) gives
            // Atan2(1, 0), a yaw of 90 degrees; one facing (0, 0, 1) gives 0.
            float yaw = MathF.Atan2(f.X, f.Z) * Mathf.Rad2Deg;
            TpsCharacter.transform.rotation = Rot.Euler(0f, yaw, 0f);
            var bodies = car.GetComponent<CarBodiesHolder>();
            // A car without an exit spot leaves the character at the position it rode in, the
            // car's own origin.
            if (bodies && bodies.CarExitChecker) TpsCharacter.transform.position = bodies.CarExitChecker.transform.position;
        }

        DelayCarEnable(1f, false);

        Show(TpsCharacter, true);
        if (TpsCam && KvcCamera)
        {
            // The reverse of the handover in Enter: the walking camera starts at the chase
            // camera's pose, then snaps behind the character, which must already stand at its exit
            // position.
            TpsCam.transform.SetPositionAndRotation(KvcCamera.transform.position, KvcCamera.transform.rotation);
            var follow = TpsCam.GetComponent<ThirdPersonCamera>();
            if (follow) follow.SnapBehindTarget();
        }
        Show(TpsCam, true);
        QmvTrafficSpawnerReset(TpsCam);
        Show(TpsCanvas, true);
        isTPSChar = true;
        Show(Collectables, false);

        UpdateMiniMap(TpsCharacter, car);
        SetMarker(car, false);

        if (vc)
        {
            vc.engineRunning = false;
            vc.canControl = false;
        }
        SetGroundChecker(car, false);
        Show(carResetBtn, false);
        OpenWorldEvents.CarLeft(car);
    }

    /// <summary>The phone's car: spawned at the delivery point and handed over; driving state and engine stay as they were.</summary>
    public void SetControlNew(bool isCar)
    {
        if (!isCar) return;
        Show(Fader, true);
        // Without a SharedObject the first catalogue car, index 0, is delivered.
        int index = SharedObject.Instance ? SharedObject.Instance.CarIndex : 0;
        if (index >= 0 && index < DummyCars.Length && DummyCars[index])
        {
            DummyCars[index].SetActive(false);
            if (DummyCars[index].transform.childCount > 0) DummyCars[index].transform.GetChild(0).gameObject.SetActive(false);
        }
        var template = CatalogCar(index);
        // Returns before tempCar is replaced, so an index without a template leaves the previous
        // car as the current one.
        if (!template) return;
        var car = SpawnAt(template, transformToInstantiateProduct);
        tempCar = car;
        var vc = car.GetComponent<VehicleController>();
        GiveToLifecycle(car, vc);
        var chase = KvcCamera ? KvcCamera.GetComponent<VehicleCamera>() : null;
        if (chase) chase.playerCar = vc;
        OpenWorldEvents.PlayerCarChanged(car);

        DelayCarEnable(1f, true);
        ShowDrivingViews();
        OpenWorldEvents.CarEntered(car);
    }

    // ---- character body ----

    /// <summary>Shows body <paramref name="index"/> only and gives the character that body's skeleton.</summary>
    public void changeCharacter(int index)
    {
        // An index outside the list hides all bodies and keeps the current avatar, yet it is still
        // stored in CurrentCharIndex.
        for (int i = 0; i < Characters.Length; i++)
            if (Characters[i]) Characters[i].SetActive(i == index);
        if (MainParentChar && index >= 0 && index < CharacterAvatars.Length)
        {
            var animator = MainParentChar.GetComponent<Animator>();
            if (animator) animator.avatar = CharacterAvatars[index];
        }
        CurrentCharIndex = index;
    }

    // ---- water ----

    /// <summary>A car that sank without the player can never be entered again.</summary>
    public void CarEnterInWaterWithoutPlayer(GameObject car)
    {
        if (!car) return;
        var bodies = car.GetComponent<CarBodiesHolder>();
        // CarEnterTrigger reads this flag and stops offering the enter button; CarEnterForMission
        // sets it back to true for the garage car.
        if (bodies) bodies.CanEnterInThisCar = false;
    }

    /// <summary>
    /// With the player driving, recovery runs in timed steps: high drag and the wasted panel now,
    /// the move to a recovery point after 2 seconds, and normal drag 2 seconds after that. An empty
    /// car is only barred from entry.
    /// </summary>
    public void CarEnterInWater(GameObject EnteredCar)
    {
        if (!EnteredCar) return;
        if (!CarDriving)
        {
            CarEnterInWaterWithoutPlayer(EnteredCar);
            return;
        }
        // The wasted panel holds back the timed offers; a mission can decline its ringing call.
        OpenWorldEvents.CarInWater(EnteredCar);
        SetDrag(EnteredCar, 10f);
        Show(WastedPanel, true);
        Invoke(nameof(MoveCarToTheNearestSpawnPoint), 2f);
    }

    public void CharEnterInWater()
    {
        Show(WastedPanel, true);
        Invoke(nameof(MoveCharToTheNearestSpawnPoint), 2f);
    }

    /// <summary>The recovery point closest to <paramref name="position"/> in a straight line; the earlier one on a tie.</summary>
    public static Transform NearestPoint(Transform[] points, Vector3 position)
    {
        Transform best = null;
        // Starting at infinity lets the first existing point win. Squared distances rank the same
        // as real ones (9 before 16 for 3 and 4 units) without a square root, and the strict
        // comparison keeps the earlier point on a tie. With no usable point the result is null.
        float bestSq = float.PositiveInfinity;
        if (points == null) return null;
        for (int i = 0; i < points.Length; i++)
        {
            var p = points[i];
            if (!p) continue;
            float d = Vector3.DistanceSquared(p.position, position);
            if (d < bestSq)
            {
                bestSq = d;
                best = p;
            }
        }
        return best;
    }

    public void MoveCarToTheNearestSpawnPoint()
    {
        if (!tempCar) return;
        var point = NearestPoint(spawnPointAfterWater, tempCar.transform.position);
        if (!point) return;
        var rb = tempCar.GetComponent<Rigidbody>();
        if (!rb) return;
        // Through the body, so the physics world sees a move rather than a jump of the transform.
        rb.position = point.position;
        rb.rotation = point.rotation;
        // The high drag stays on for 2 seconds after the move, damping the car while it settles at
        // the new spot.
        Invoke(nameof(ResetCarsDrag), 2f);
    }

    public void MoveCharToTheNearestSpawnPoint()
    {
        if (!TpsCharacter) return;
        var point = NearestPoint(spawnPointAfterWater, TpsCharacter.transform.position);
        if (!point) return;
        TpsCharacter.transform.SetPositionAndRotation(point.position, point.rotation);
    }

    public void ResetCarsDrag()
    {
        SetDrag(tempCar, DrivingDrag);
    }

    // ---- helpers ----

    /// <summary>The chase camera and the driving HUD replace the character and its HUD.</summary>
    void ShowDrivingViews()
    {
        // Sets isTPSChar but not CarDriving: Enter sets that flag itself, and the phone's path
        // leaves it unchanged.
        Show(KvcCamera, true);
        Show(CarStuff, true);
        Show(TpsCharacter, false);
        Show(TpsCam, false);
        Show(TpsCanvas, false);
        isTPSChar = false;
        Show(Collectables, true);
    }

    /// <summary>
    /// Hands the car over directly because MiniGameController looks tempCar up by itself only
    /// around the scene's start. A car without a VehicleController clears kvc.
    /// </summary>
    static void GiveToLifecycle(GameObject car, VehicleController vc)
    {
        var life = MiniGameController.Instance;
        if (!life) return;
        life.kvc = vc;
        life.player = car;
    }

    static void SetMarker(GameObject car, bool on)
    {
        // The search includes inactive children, so a marker on a hidden object is found too; only
        // the component is switched, not its object.
        var marker = car.GetComponentInChildren<MapMarker>(true);
        if (marker) marker.enabled = on;
    }

    static void SetGroundChecker(GameObject car, bool on)
    {
        var checker = car.GetComponent<CheckIsGrounded>();
        if (checker) checker.enabled = on;
    }
}
