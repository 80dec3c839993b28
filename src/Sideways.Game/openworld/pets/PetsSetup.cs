/*
 * Builds the pets and their on-foot controls in one pass and hands back the CharStats that later
 * switches them. Build first makes the HUD, because each follower needs its ball label and advert
 * button, then makes two objects per pet: a follower under the Dog holder and a waiting copy in
 * the world. One index ties together the follower, the waiting copy, the name, the DogId and the
 * saved choice, so the arrays have to stay in the same order as PetBuilder.Pets. ThrowBall is
 * shared by both ball buttons and finds the walking pet at the moment of the press.
 */
using System.Numerics;
using Sideways.Engine;
using static Sideways.Game.Theme;

namespace Sideways.Game;

/// <summary>
/// The pets of the open world: the one that walks with the character (one follower per pet, the
/// chosen one shown), the others waiting near the start to be picked, and their on-foot buttons.
/// </summary>
public static class PetsSetup
{
    public const int StartBalls = 3;

    /// <summary>
    /// world.TpsCharacter must exist before this call, since CharStats is added to it and the
    /// followers track its transform. The phone's pet page reads Pets and Pets_btn from the result,
    /// so it has to be built afterwards.
    /// </summary>
    public static CharStats Build(ScenesController world, Transform waitingSpot, PlayHudRefs refs)
    {
        var character = world.TpsCharacter;
        var holder = new GameObject("Dog");
        world.Dog = holder;
        var ball = PetBuilder.BallTemplate();
        var bark = Synth.Sweep("Bark", 520f, 260f, 0.16f, Waveform.Square);

        var stats = character.AddComponent<CharStats>();
        int n = PetBuilder.Pets.Length;
        stats.Pets = new GameObject[n];
        stats.DemoPets = new GameObject[n];
        stats.Pets_btn = new GameObject[n];
        stats.PetsNames = new string[n];

        var hud = BuildHud(refs.OnFootControls, stats, out var ballsText, out var watchAd, out var throwBtn);
        // A saved index outside the list falls back to the nearest end: with 4 pets, 9 becomes 3
        // and -1 becomes 0. At least one pet is required, because Math.Clamp throws when its upper
        // bound is below its lower one.
        int chosen = Math.Clamp(Prefs.GetInt(PrefKeys.PetId, 0), 0, n - 1);
        for (int i = 0; i < n; i++)
        {
            var look = PetBuilder.Pets[i];
            stats.PetsNames[i] = look.Name;

            var pet = PetBuilder.Build("Pets" + i, look);
            // Parenting to the holder lets world.Dog hide or show whichever follower is chosen
            // without touching the choice itself.
            pet.transform.SetParent(holder.transform, false);
            var dog = pet.AddComponent<dogController>();
            dog.player = character.transform;
            dog.upwardDistance = 0f;
            dog.distanceFromPlayer = 1.1f;
            dog.forwardDistance = 0.4f;
            dog.ballTemplate = ball;
            // The ball count belongs to each follower, while the label and the advert button are
            // shared by them.
            dog.RemBalls = StartBalls;
            dog.RemBallsText = ballsText;
            dog.WatchAdBtn = watchAd;
            dog.dogSound = pet.AddComponent<AudioSource>();
            dog.dogSound.playOnAwake = false;
            dog.dogSound.clip = bark;
            dog.dogSound.volume = 0.5f;
            dog.dogAnimator = pet.AddComponent<Animator>();
            pet.SetActive(i == chosen);
            stats.Pets[i] = pet;
            // Which pet walks with the character, marked in the phone's pet page.
            stats.Pets_btn[i] = null;

            var waiting = PetBuilder.Build("DemoPets" + i, look);
            waiting.tag = CharStats.PetTag;
            // The row is centred on the spot: with 3 pets the offsets along its right axis are
            // -2.2, 0 and 2.2. Without a spot the row starts at the world origin and runs along X.
            var at = waitingSpot ? waitingSpot.position + waitingSpot.right * (i - (n - 1) * 0.5f) * 2.2f : new Vector3(i * 2.2f, 0f, 0f);
            waiting.transform.SetPositionAndRotation(at, waitingSpot ? waitingSpot.rotation : Quaternion.Identity);
            // CharStats.OnTriggerEnter reacts to this sphere, and needs both the Pet tag and the
            // DogId to accept it.
            var trigger = waiting.AddComponent<SphereCollider>();
            trigger.isTrigger = true;
            trigger.radius = 1.6f;
            trigger.center = new Vector3(0f, 0.5f, 0f);
            waiting.AddComponent<DogId>().ID = i;
            waiting.SetActive(i != chosen);
            stats.DemoPets[i] = waiting;
        }
        stats.petid = chosen;
        stats.L = chosen;

        refs.Keys.Bind(Key.F, GamepadButton.West, throwBtn, watchAd.GetComponent<Button>());
        refs.Keys.Bind(Key.G, GamepadButton.LeftBumper, stats.ChangePetBtn.GetComponent<Button>());
        return stats;
    }

    /// <summary>
    /// Besides its out values this fills ChangePetBtn, PetName and _Name on stats, which CharStats
    /// switches on and off later.
    /// </summary>
    static GameObject BuildHud(Transform controls, CharStats stats, out Text balls, out GameObject watchAd, out Button throwBtn)
    {
        throwBtn = Widgets.KeyButton("ballThrowingBtn", controls, "THROW BALL", "F", ThrowBall, BottomRight, new Vector2(-230f, 165f), new Vector2(340f, 90f));
        var count = Widgets.Plate("RemBalls", throwBtn.transform, Left, new Vector2(-40f, 0f), new Vector2(64f, 64f), new Color(0.80f, 0.95f, 0.15f, 0.95f));
        balls = Widgets.Label("RemBallsText", count.transform, "3", 30, Centre, Vector2.Zero, new Vector2(60f, 50f), Ink, bold: true);
        // Sits exactly over the throw button and calls the same handler, so the follower's ball
        // count decides whether a press throws or refills.
        var ad = Widgets.KeyButton("WatchAdBtn", controls, "MORE BALLS", "F", ThrowBall, BottomRight, new Vector2(-230f, 165f), new Vector2(340f, 90f), primary: true);
        ad.gameObject.SetActive(false);
        watchAd = ad.gameObject;

        var take = Widgets.KeyButton("ChangePetBtn", controls, "TAKE THIS PET", "G", () => stats.ChangePet(), Bottom, new Vector2(0f, 170f), new Vector2(400f, 90f), primary: true);
        take.gameObject.SetActive(false);
        stats.ChangePetBtn = take.gameObject;

        var banner = Widgets.Plate("PetName", controls, Top, new Vector2(0f, -170f), new Vector2(520f, 90f));
        Widgets.Label("PetNameTitle", banner.transform, "YOUR PET", 20, Top, new Vector2(0f, -16f), new Vector2(500f, 26f), Muted, bold: true);
        stats._Name = Widgets.Label("_Name", banner.transform, "", 40, Centre, new Vector2(0f, -10f), new Vector2(500f, 50f), Accent, bold: true);
        banner.gameObject.SetActive(false);
        stats.PetName = banner.gameObject;
        return controls.gameObject;
    }

    /// <summary>The throw button goes to whichever pet walks with the character now.</summary>
    static void ThrowBall()
    {
        var stats = CharStats.instance;
        if (!stats) return;
        for (int i = 0; i < stats.Pets.Length; i++)
        {
            var pet = stats.Pets[i];
            // Passes over followers that are switched off themselves or through the holder; the
            // first one showing takes the throw and ends the search.
            if (!pet || !pet.activeInHierarchy) continue;
            var dog = pet.GetComponent<dogController>();
            if (dog) dog.ballThrowing();
            return;
        }
    }
}
