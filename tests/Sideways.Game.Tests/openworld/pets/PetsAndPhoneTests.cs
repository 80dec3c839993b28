/*
 * Plays the open world with key taps, button clicks and simulated time, then reads the pet, dog
 * and phone objects directly. xUnit constructs the class again for each test case, so the base
 * constructor loads and settles the play scene before each body runs. Waits go through RunUntil
 * with a time limit, so an event that never comes fails the test instead of hanging it. Some tests
 * set a field or move the character by hand to reach a state quickly.
 */
using System.Numerics;
using Sideways.Engine;
using Xunit;

namespace Sideways.Game.Tests.OpenWorld;

/// <summary>The pets and the phone in the real open world, played through the headless host.</summary>
public class PetsAndPhoneTests : FreeRoamBase
{
    public PetsAndPhoneTests() : base(AdsManager.AppOpenHoldSeconds + 0.5f) { }
    static GameObject Character => World.TpsCharacter;
    static CharStats Pets => CharStats.instance;

    /// <summary>
    /// Returns the controller of the first active entry in Pets.Pets, or null when none is active.
    /// The bare p test skips empty entries before activeInHierarchy is read.
    /// </summary>
    static dogController Dog()
    {
        foreach (var p in Pets.Pets)
            if (p && p.activeInHierarchy) return p.GetComponent<dogController>();
        return null;
    }

    /// <summary>
    /// Drops Y, so a difference in height does not count: (0, 0, 0) and (3, 5, 4) are 5 apart.
    /// </summary>
    static float FlatDistance(Vector3 a, Vector3 b) => Vector2.Distance(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z));

    [Fact]
    public void The_dog_follows_fetches_a_thrown_ball_and_comes_back()
    {
        var dog = Dog();
        Assert.NotNull(dog);
        host.RunFor(2f);
        Assert.True(FlatDistance(dog.transform.position, Character.transform.position) < 2.5f);

        int balls = dog.RemBalls;
        host.Tap(Key.F);
        Assert.True(host.RunUntil(() => dog.ball, 2f));
        Assert.True(dog.isFetchingBall);
        Assert.Equal(balls - 1, dog.RemBalls);
        Assert.Equal((balls - 1).ToString(), dog.RemBallsText.text);
        // One ball at a time.
        host.Tap(Key.F);
        Assert.Equal(balls - 1, dog.RemBalls);

        // The trip back has two stages. The ball goes when the dog reaches it, and
        // isFollowingPlayer turns true only later, so it must still be false right after the first
        // wait.
        Assert.True(host.RunUntil(() => !dog.ball, 8f), "the dog never reached the ball");
        Assert.False(dog.isFollowingPlayer);
        Assert.True(host.RunUntil(() => dog.isFollowingPlayer, 8f), $"the dog never came back: dog {dog.transform.position} char {Character.transform.position} fetch {dog.isFetchingBall} ball {(bool)dog.ball}");
        Assert.False(dog.nextBall);
    }

    [Fact]
    public void When_the_balls_run_out_the_advert_button_refills_three()
    {
        var dog = Dog();
        // One ball left means a single throw empties the stock, whatever number the game starts
        // with.
        dog.RemBalls = 1;
        host.Tap(Key.F);
        Assert.True(host.RunUntil(() => dog.RemBalls == 0, 2f));
        Assert.True(dog.WatchAdBtn.activeSelf);
        Assert.True(host.RunUntil(() => dog.isFollowingPlayer && !dog.ball, 15f));
        // At zero balls the same key refills instead of throwing. The count must equal RefillBalls
        // exactly, so this tap may not also spend a ball.
        host.Tap(Key.F);
        Assert.Equal(dogController.RefillBalls, dog.RemBalls);
        Assert.False(dog.WatchAdBtn.activeSelf);
    }

    /// <summary>
    /// The flags do not simply rise with speed: 0.5 walks, 1 sets neither flag and 3 runs.
    /// </summary>
    [Theory]
    [InlineData(0.05f, false, false)]
    [InlineData(0.5f, true, false)]
    [InlineData(1f, false, false)]
    [InlineData(3f, false, true)]
    public void The_dogs_gait_follows_the_characters_speed(float speed, bool walking, bool running)
    {
        var dog = Dog();
        var body = Character.GetComponent<Rigidbody>();
        body.velocity = new Vector3(speed, 0f, 0f);
        // Runs the dog's update directly, with no host step in between that could change the
        // velocity just set.
        dog.FixedUpdateForTest();
        Assert.Equal(walking, dog.dogAnimator.GetBool("IsWalking"));
        Assert.Equal(running, dog.dogAnimator.GetBool("IsRunning"));
    }

    [Fact]
    public void Walking_up_to_a_pet_offers_it_and_taking_it_sends_the_old_one_back()
    {
        int before = Pets.petid;
        // Wraps at the end of the array, so with three pets and pet 2 out, the other is pet 0.
        int other = (before + 1) % Pets.Pets.Length;
        Character.transform.position = Pets.DemoPets[other].transform.position + new Vector3(0.5f, 0f, 0f);
        host.RunFor(0.2f);
        Assert.True(host.IsShown("ChangePetBtn"));
        host.Tap(Key.G);
        // Pets and DemoPets share their indices: a pet is active in one array and hidden in the
        // other, so a swap flips four objects.
        Assert.True(Pets.Pets[other].activeSelf);
        Assert.False(Pets.Pets[before].activeSelf);
        Assert.False(Pets.DemoPets[other].activeSelf);
        Assert.True(Pets.DemoPets[before].activeSelf);
        Assert.Equal(PetBuilder.Pets[other].Name, Pets._Name.text);
        // The default of -1 is no valid index, so a choice that was not saved fails here.
        Assert.Equal(other, Prefs.GetInt(PrefKeys.PetId, -1));
        host.RunFor(CharStats.NameSeconds + 0.2f);
        Assert.False(Pets.PetName.activeSelf);
    }

    [Fact]
    public void The_phone_freezes_the_game_holds_offers_and_delivers_a_car_beside_the_character()
    {
        // The garage car is parked right beside the start: no room there, so step out onto the lot.
        var phone = EngineObject.FindObjectOfType<MobileController>(true);
        Assert.False(phone.HasRoom());
        Character.transform.position += -Character.transform.right * 12f;
        host.Step(2);
        Physics.SyncTransforms();
        Assert.True(phone.HasRoom());

        host.Tap(Key.P);
        Assert.True(World.MobileOpened);
        Assert.Equal(0f, Time.timeScale);
        Assert.True(World.OffersBlocked());

        // Back from a page goes to the home page first.
        host.Tap(Key.Alpha1);
        Assert.True(host.IsShown("carWindows"));
        host.Click("backBtn");
        Assert.False(host.IsShown("carWindows"));
        Assert.True(host.IsShown("MobileFirstChild"));

        host.Tap(Key.Alpha1);
        // Read before ordering, because the delivery point hangs on the character and the car must
        // appear where the point stood at that moment.
        var stood = phone.transformToInstantiateProduct.position;
        host.Click("CarClicked5Btn");
        Assert.True(host.RunUntil(() => AdsManager.Instance.network.IsShowing, 5f));
        // Outlasts the one-second rewarded advert set in the base constructor, so the close button
        // can be clicked.
        host.RunFor(1.3f);
        host.Click("AdCloseBtn");
        Assert.True(host.RunUntil(() => phone.CurrentInstantiated, 3f));
        var car = phone.CurrentInstantiated;
        Assert.Equal(CarCatalog.Get(5).Name + "(Clone)", car.name);
        Assert.True(FlatDistance(car.transform.position, stood) < 0.5f);
        Assert.True(car.GetComponent<CarAttributes>().CalledByMobile);
        host.RunFor(0.5f);
        Assert.False(World.MobileOpened);
        Assert.Equal(1f, Time.timeScale);
        Assert.Same(Character.transform, phone.transformToInstantiateProduct.parent);
    }

    [Fact]
    public void Only_the_last_two_delivered_cars_stay_and_a_parked_car_blocks_delivery()
    {
        var phone = EngineObject.FindObjectOfType<MobileController>(true);
        for (int i = 0; i < 3; i++)
        {
            // Picks the catalogue car for CreateNow, which is called directly here without the
            // phone's pages or an advert.
            phone.tempInt = i;
            Character.transform.position += new Vector3(12f, 0f, 0f);
            host.Step();
            phone.CreateNow();
        }
        host.Step();
        // Cars 0, 1 and 2 were delivered in turn, so dropping the oldest leaves 1 and 2, with car
        // 1 at the front of the list.
        Assert.Equal(2, phone.instantiatedCars.Count);
        Assert.Equal(CarCatalog.Get(1).Name + "(Clone)", phone.instantiatedCars[0].name);

        // The last delivered car stands right at the delivery point now.
        Physics.SyncTransforms();
        Assert.False(phone.HasRoom());
    }
}
