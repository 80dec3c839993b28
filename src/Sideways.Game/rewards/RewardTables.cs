using Sideways.Engine;

namespace Sideways.Game;

/// <summary>A day of the seven-day calendar: cash, or the special car at catalogue index <see cref="CarNumber"/>.</summary>
public sealed record CalendarDay(int Cash, int CarNumber = -1, int CarPicture = -1)
{
    public bool IsCar => CarNumber >= 0;

    /// <summary>The car's identity name, as the garage keys its ownership.</summary>
    public string CarName => IsCar && CarNumber < CarCatalog.Count ? CarCatalog.Get(CarNumber).Name + "(Clone)" : null;
}

/// <summary>A store button: videos needed for one payout and the cash it pays.</summary>
public sealed record StoreOffer(int ButtonIndex, int RequiredViews, int RewardAmount);

/// <summary>The reward content: the wheel's prizes, the calendar's days and the store's video offers.</summary>
public static class RewardTables
{
    static readonly Color Orange = new(1f, 0.55f, 0.10f), Teal = new(0.10f, 0.62f, 0.66f), Plum = new(0.52f, 0.22f, 0.62f),
        Navy = new(0.14f, 0.24f, 0.52f), Green = new(0.20f, 0.58f, 0.28f), Red = new(0.78f, 0.20f, 0.18f), Grey = new(0.36f, 0.38f, 0.44f);

    /// <summary>The wheel's segments in strip order.</summary>
    public static List<RewardItem> WheelPrizes() => new()
    {
        new(RewardType.Coin, 500, Orange),
        new(RewardType.Nos, 1, Navy),
        new(RewardType.Coin, 1000, Teal),
        new(RewardType.Duck, 0, Grey),
        new(RewardType.Healthkit, 1, Red),
        new(RewardType.Coin, 250, Plum),
        new(RewardType.FreeSpin, 1, Green),
        new(RewardType.Coin, 2500, Orange),
        new(RewardType.Duck, 0, Grey),
        new(RewardType.Coin, 5000, Navy),
    };

    /// <summary>Day 1 to day 7: the cars are the twelfth, thirteenth and fourteenth of the catalogue.</summary>
    public static readonly CalendarDay[] Calendar =
    {
        new(1000),
        new(0, 11, 0),
        new(6000),
        new(0, 12, 1),
        new(10000),
        new(12000),
        new(0, 13, 2),
    };

    /// <summary>The fixed cash of the simpler day handlers, day 1 to day 7.</summary>
    public static readonly int[] DayHandlerCash = { 200, 400, 600, 800, 1000, 1200, 1500 };

    /// <summary>The store's video offers, each worth more than the last.</summary>
    public static readonly StoreOffer[] Store =
    {
        new(0, 1, 500),
        new(1, 2, 1500),
        new(2, 3, 3000),
        new(3, 5, 6000),
    };
}

/// <summary>How the wheel writes its prizes.</summary>
public static class SpinWheelText
{
    public static string ValueLine(RewardType type, int amount) => type switch
    {
        RewardType.Coin => amount.ToString("N0", System.Globalization.CultureInfo.InvariantCulture),
        RewardType.FreeSpin => "FREE SPIN",
        RewardType.Nos => "NITRO",
        RewardType.Healthkit => "HEALTH KIT",
        RewardType.CarKit => "CAR KIT",
        _ => "DUCK",
    };
}
