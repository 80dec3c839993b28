/*
 * Runs the walking pet as a small state machine and lets the player swap it for another. Each
 * fixed step, dogController follows, fetches or returns, depending on two flags and the ball
 * reference; ballThrowing starts the coroutine that spawns the ball and leaves the following
 * state. CharStats learns which waiting pet was walked up to from its DogId, and ChangePet then
 * swaps follower and waiting copy, while ChangePetMobile takes an index straight from the phone.
 * Both save the index. A follower that is switched on starts again from following, through
 * OnEnable.
 */
using System.Collections;
using System.Numerics;
using Sideways.Engine;

namespace Sideways.Game;

/// <summary>
/// The pet that walks with the character: it follows at the character's side, fetches a thrown
/// ball and brings it back. Balls are limited; an advert refills them.
/// </summary>
public class dogController : Behaviour
{
    public const int RefillBalls = 3;

    public Transform player;
    public Animator playerAnim;
    public float distanceFromPlayer = 2f;
    public float forwardDistance = 2f;
    public float upwardDistance = 1f;
    public float walkSpeedThreshold = 1f;
    public float followSpeed = 5f;
    public float fetchSpeed = 10f;
    public float returnSpeed = 5f;
    public Animator dogAnimator;
    /// <summary>
    /// The thrown ball while it is out, otherwise null; Fetch destroys it on reaching it.
    /// </summary>
    public GameObject ball;
    public GameObject ballTemplate;
    public bool isFollowingPlayer = true;
    public bool isFetchingBall;
    public Text RemBallsText;
    public int RemBalls = 3;
    /// <summary>
    /// Set when a throw starts and cleared when the pet is back at the player, so it also covers
    /// the delay before the ball appears.
    /// </summary>
    public bool nextBall;
    public AudioSource dogSound;
    public AdsManager Ads;
    public bool adShow;
    public GameObject WatchAdBtn;

    [System.NonSerialized] Rigidbody playerBody;

    protected override void Start()
    {
        Ads = AdsManager.Instance;
        UpdateText();
    }

    /// <summary>
    /// A pet switched off in mid-fetch would otherwise come back with old flags, and a leftover
    /// nextBall would block the throw button.
    /// </summary>
    protected override void OnEnable()
    {
        nextBall = false;
        isFollowingPlayer = true;
        isFetchingBall = false;
        if (ball) Destroy(ball);
        ball = null;
    }

    protected override void FixedUpdate() => Step();

    /// <summary>One physics step of following, fetching or returning.</summary>
    public void FixedUpdateForTest() => Step();

    void Step()
    {
        if (!player) return;
        float dt = Time.fixedDeltaTime;
        // Following wins over the other flags. If the ball vanishes during a fetch, one step is
        // spent clearing isFetchingBall, and the next one, with both flags down, goes to Return.
        if (isFollowingPlayer) Follow(dt);
        else if (isFetchingBall && ball) Fetch(dt);
        else if (isFetchingBall) isFetchingBall = false;
        else Return(dt);
    }

    void Follow(float dt)
    {
        var target = player.position + player.forward * forwardDistance + player.right * distanceFromPlayer + player.up * upwardDistance;
        // Covers a share of the remaining gap per step: with followSpeed 5 and a step of 0.02 s
        // that is a tenth, so the pet trails a moving player. The clamp keeps a long step from
        // overshooting.
        transform.position = Vector3.Lerp(transform.position, target, Mathf.Clamp01(followSpeed * dt));
        transform.rotation = player.rotation;
        float s = PlayerSpeed();
        // With the default threshold of 1, a speed of 0.05 gives neither flag, 0.5 gives walking
        // and 3 gives running.
        bool walking = s >= 0.1f && s < walkSpeedThreshold;
        SetGait(walking, !walking && s > walkSpeedThreshold);
    }

    void Fetch(float dt)
    {
        var target = ball.transform.position + Vector3.UnitY * upwardDistance;
        MoveTowards(target, fetchSpeed * dt);
        Face(ball.transform.position);
        SetGait(false, true);
        // The pet aims upwardDistance above the ball, so that height is added to the reach;
        // without it a raised pet could arrive and still count as too far away.
        if (Vector3.Distance(transform.position, ball.transform.position) > 0.5f + upwardDistance) return;
        Destroy(ball);
        ball = null;
        // With both flags down, the next step goes to Return.
        isFetchingBall = false;
        isFollowingPlayer = false;
    }

    void Return(float dt)
    {
        // The meeting point is straight ahead of the player and is worked out again each step, so
        // the pet chases a player who walks on. Until it gets within 0.1, nextBall stays set and
        // no new throw starts.
        var target = player.position + player.forward * forwardDistance + Vector3.UnitY * upwardDistance;
        MoveTowards(target, returnSpeed * dt);
        Face(player.position);
        SetGait(false, true);
        if (Vector3.Distance(transform.position, target) >= 0.1f) return;
        adShow = false;
        nextBall = false;
        isFollowingPlayer = true;
        if (FireBase_Event.instance) FireBase_Event.instance.Log_FB_Event("Dog_Collect_Ball");
    }

    float PlayerSpeed()
    {
        // Looked up until a body is found and then kept. The speed includes vertical motion, and
        // is 0 when the player has no Rigidbody.
        if (!playerBody) playerBody = player.GetComponent<Rigidbody>();
        return playerBody ? playerBody.velocity.Length() : 0f;
    }

    void MoveTowards(Vector3 target, float maxStep)
    {
        var d = target - transform.position;
        float len = d.Length();
        // Lands exactly on the target once it is within one step: 0.3 away with a step of 0.2
        // moves 0.2, then snaps over the last 0.1. The tiny-length test avoids dividing by zero.
        transform.position = len <= maxStep || len < 1e-5f ? target : transform.position + d / len * maxStep;
    }

    void Face(Vector3 point)
    {
        var d = point - transform.position;
        d.Y = 0f;
        // Almost directly above or below the point there is no usable heading, so the old rotation
        // stays.
        if (d.LengthSquared() < 1e-6f) return;
        // The angle is measured from +Z towards +X, so a point due +X gives 90 degrees.
        transform.rotation = Rot.Euler(0f, MathF.Atan2(d.X, d.Z) * Mathf.Rad2Deg, 0f);
    }

    void SetGait(bool walking, bool running)
    {
        if (!dogAnimator) return;
        dogAnimator.SetBool("IsWalking", walking);
        dogAnimator.SetBool("IsRunning", running);
    }

    // ---- throwing ----

    /// <summary>The throw button: a ball when one is left and none is out, else more balls.</summary>
    public void ballThrowing()
    {
        // An empty count turns the press into a refill, with or without an ads manager. This press
        // throws nothing; the next one does.
        if (RemBalls <= 0)
        {
            if (Ads)
            {
                if (SceneManager.GetActiveScene()?.name == SceneNames.PlayScene) OfferTimer.ResetAll();
                Ads.ShowInterstitialWithLoading();
            }
            GiveTwoBallsOnAd();
            return;
        }
        if (nextBall || ball) return;
        adShow = true;
        StartCoroutine(Throw());
    }

    /// <summary>
    /// The ball appears 0.65 s after the press, and the pet keeps following until then.
    /// </summary>
    IEnumerator Throw()
    {
        if (playerAnim) playerAnim.SetTrigger("Ball Throwing");
        nextBall = true;
        yield return new WaitForSeconds(0.5f);
        if (dogSound) dogSound.Play();
        yield return new WaitForSeconds(0.15f);
        if (player && ballTemplate)
        {
            ball = Instantiate(ballTemplate, player.position + player.forward * 2f + Vector3.UnitY, Quaternion.Identity);
            ball.SetActive(true);
            var rb = ball.GetComponent<Rigidbody>();
            if (rb) rb.AddForce(player.forward * 10f, ForceMode.Impulse);
            isFetchingBall = true;
            isFollowingPlayer = false;
        }
        // Taken off after the delays rather than at the press; going from 1 to 0 makes UpdateText
        // bring up the refill button.
        RemBalls--;
        UpdateText();
    }

    public void GiveTwoBallsOnAd()
    {
        // Sets the count to 3 rather than adding to it.
        RemBalls = RefillBalls;
        if (WatchAdBtn) WatchAdBtn.SetActive(false);
        UpdateText();
    }

    /// <summary>
    /// This only ever switches the refill button on; GiveTwoBallsOnAd switches it off.
    /// </summary>
    void UpdateText()
    {
        if (RemBallsText) RemBallsText.text = RemBalls.ToString();
        if (WatchAdBtn && RemBalls <= 0) WatchAdBtn.SetActive(true);
    }
}

/// <summary>A pet standing in the world, by its index among the pets.</summary>
public class DogId : Behaviour
{
    static readonly NewestWins<DogId> single = new();
    public static DogId instance => single.Current;
    /// <summary>
    /// Must equal the pet's position in the CharStats arrays, because it is copied into petid.
    /// </summary>
    public int ID;

    protected override void Start() => single.Claim(this);
    protected override void OnDestroy() => single.Release(this);
}

/// <summary>
/// The character's pet chooser: walking up to a pet in the world offers it; the phone chooses
/// one directly. The chosen pet follows the character and its name shows for a moment.
/// </summary>
public class CharStats : Behaviour
{
    public const float NameSeconds = 6f;
    public const string PetTag = "Pet";

    static readonly FirstWins<CharStats> single = new();
    public static CharStats instance => single.Current;
    public GameObject ChangePetBtn;
    public GameObject PetName;
    public GameObject pHONE;
    public GameObject[] Pets = Array.Empty<GameObject>();
    public GameObject[] DemoPets = Array.Empty<GameObject>();
    public GameObject[] Pets_btn = Array.Empty<GameObject>();
    public string[] PetsNames = Array.Empty<string>();
    public int petid;
    public int L;
    public Text _Name;

    protected override void Awake() => single.Claim(this);

    protected override void OnDestroy() => single.Release(this);

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other) return;
        var pet = Tags.FindTagged(other.transform, PetTag);
        var id = pet ? pet.GetComponent<DogId>() : null;
        // Anything without a tagged pet carrying a DogId leaves petid and the button as they were.
        if (!id) return;
        petid = id.ID;
        if (ChangePetBtn) ChangePetBtn.SetActive(true);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other && Tags.FindTagged(other.transform, PetTag) && ChangePetBtn) ChangePetBtn.SetActive(false);
    }

    public void ChangePet() => pETGRANT();

    /// <summary>
    /// Shows index petid among the followers and hides it among the waiting pets: with petid 2,
    /// follower 2 walks, waiting pet 2 disappears and the one that walked before stands waiting
    /// again.
    /// </summary>
    public void pETGRANT()
    {
        for (int i = 0; i < Pets.Length; i++)
        {
            Show(Pets[i], i == petid);
            Show(At(Pets_btn, i), i == petid);
            Show(At(DemoPets, i), i != petid);
        }
        Show(ChangePetBtn, false);
        if (petid >= 0 && petid <= 7) ShowName(petid);
        Prefs.SetInt(PrefKeys.PetId, petid);
    }

    public void ChangePetMobile(int k)
    {
        L = k;
        for (int i = 0; i < Pets.Length; i++)
        {
            Show(Pets[i], i == L);
            Show(At(Pets_btn, i), i == L);
        }
        Show(pHONE, false);
        // The phone has just been switched off and PhoneManager sits on that same object, so the
        // search has to include inactive ones.
        var phone = FindObjectOfType<PhoneManager>(true);
        if (phone) phone.DisableWannaWatch();
        ShowName(L);
        Prefs.SetInt(PrefKeys.PetId, L);
    }

    void ShowName(int index)
    {
        if (_Name && index >= 0 && index < PetsNames.Length) _Name.text = PetsNames[index];
        Show(PetName, true);
        // Restarts the countdown: a second choice 4 s after the first keeps the name up until 10
        // s, instead of losing it at 6.
        CancelInvoke(nameof(HideName));
        Invoke(nameof(HideName), NameSeconds);
    }

    void HideName() => Show(PetName, false);

    /// <summary>
    /// Lets the loops run over Pets even when a companion array is shorter, since Show ignores
    /// null.
    /// </summary>
    static GameObject At(GameObject[] list, int i) => i >= 0 && i < list.Length ? list[i] : null;

    static void Show(GameObject go, bool on)
    {
        if (go) go.SetActive(on);
    }
}
