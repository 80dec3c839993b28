using Sideways.Engine;

namespace Sideways.Game;

// The open world's extension points. Each method has an empty default, so a component implements
// only what it cares about. The controllers call them through Hooks at the moments named.

/// <summary>Something on screen that holds back the timed offers (a mission, a repair panel, the fuel panel).</summary>
public interface IOfferBlocker
{
    bool BlocksOffers { get; }
}

/// <summary>Told when the player's car changes hands or is put back on the road.</summary>
public interface IPlayerCarListener
{
    /// <summary><paramref name="car"/> is now the player's car (spawned for a test drive, entered, delivered).</summary>
    void OnPlayerCarChanged(GameObject car) { }
    /// <summary>The player has just taken <paramref name="car"/> (on foot into it, a mission, the phone).</summary>
    void OnCarEntered(GameObject car) { }
    /// <summary>The player is about to step out of <paramref name="car"/>; it is still the driven car.</summary>
    void OnCarLeaving(GameObject car) { }
    /// <summary>The player has stepped out of <paramref name="car"/>.</summary>
    void OnCarLeft(GameObject car) { }
    /// <summary>A hand-over has finished: the fade is gone and <paramref name="car"/> is parked or free.</summary>
    void OnHandOverDone(GameObject car) { }
    /// <summary>The driven car went into the water; the world recovers it shortly.</summary>
    void OnCarInWater(GameObject car) { }
}

/// <summary>May take over the reset button, as a running mission puts the car back on its course.</summary>
public interface ICarResetHandler
{
    /// <summary>True when this handler has reset <paramref name="car"/>; the car's own reset is skipped then.</summary>
    bool TryResetCar(GameObject car);
}

/// <summary>Told of the run's milestones: gameplay starting, pause, the end of the run.</summary>
public interface IRunListener
{
    /// <summary>The start objective was confirmed: free roam begins.</summary>
    void OnGameplayStarted() { }
    void OnPaused() { }
    void OnResumed() { }
    /// <summary>The run ended with <paramref name="score"/> drift points (already paid as cash).</summary>
    void OnRunEnded(int score) { }
    /// <summary>The result screen has just been shown.</summary>
    void OnResultScreenShown() { }
    /// <summary>The run's values were cleared for a second chance or a new run.</summary>
    void OnRunValuesReset() { }
    /// <summary>A slow-motion moment started (mission end, a big jump).</summary>
    void OnSlowMotion() { }
    /// <summary>The save-me video revived the player's car for another go.</summary>
    void OnSecondChance() { }
}

/// <summary>
/// Owns the time scale while it has a reason to: resuming from pause goes back to the owner's
/// scale (the slow world behind a ringing call) instead of full speed.
/// </summary>
public interface ITimeScaleOwner
{
    /// <summary>True with the wanted scale while this owner holds the time scale.</summary>
    bool WantsTimeScale(out float scale);
}

/// <summary>The hook calls the open world makes, each in one place.</summary>
public static class OpenWorldEvents
{
    public static bool OffersBlocked() => Hooks.Any<IOfferBlocker>(static b => b.BlocksOffers);

    public static void PlayerCarChanged(GameObject car) => Hooks.Each<IPlayerCarListener, GameObject>(car, static (l, c) => l.OnPlayerCarChanged(c));
    public static void CarEntered(GameObject car) => Hooks.Each<IPlayerCarListener, GameObject>(car, static (l, c) => l.OnCarEntered(c));
    public static void CarLeaving(GameObject car) => Hooks.Each<IPlayerCarListener, GameObject>(car, static (l, c) => l.OnCarLeaving(c));
    public static void CarLeft(GameObject car) => Hooks.Each<IPlayerCarListener, GameObject>(car, static (l, c) => l.OnCarLeft(c));
    public static void HandOverDone(GameObject car) => Hooks.Each<IPlayerCarListener, GameObject>(car, static (l, c) => l.OnHandOverDone(c));
    public static void CarInWater(GameObject car) => Hooks.Each<IPlayerCarListener, GameObject>(car, static (l, c) => l.OnCarInWater(c));

    public static bool ResetTakenOver(GameObject car) => Hooks.Any<ICarResetHandler, GameObject>(car, static (h, c) => h.TryResetCar(c));

    public static void GameplayStarted() => Hooks.Each<IRunListener>(static l => l.OnGameplayStarted());
    public static void Paused() => Hooks.Each<IRunListener>(static l => l.OnPaused());
    public static void Resumed() => Hooks.Each<IRunListener>(static l => l.OnResumed());
    public static void RunEnded(int score) => Hooks.Each<IRunListener, int>(score, static (l, s) => l.OnRunEnded(s));
    public static void ResultScreenShown() => Hooks.Each<IRunListener>(static l => l.OnResultScreenShown());
    public static void RunValuesReset() => Hooks.Each<IRunListener>(static l => l.OnRunValuesReset());
    public static void SlowMotion() => Hooks.Each<IRunListener>(static l => l.OnSlowMotion());
    public static void SecondChance() => Hooks.Each<IRunListener>(static l => l.OnSecondChance());

    /// <summary>The scale the game should run at when nothing pauses it: an owner's, else full speed.</summary>
    public static float RunningTimeScale()
    {
        float wanted = 1f;
        Hooks.Any<ITimeScaleOwner>(o =>
        {
            if (!o.WantsTimeScale(out var s)) return false;
            wanted = s;
            return true;
        });
        return wanted;
    }
}
