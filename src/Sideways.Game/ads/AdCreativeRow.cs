namespace Sideways.Game;

public enum AdNetworkKind { Direct, Mediation }

/// <summary>
/// One house advert as "content/adcreatives.json" lists it: the network that serves it, what it
/// sells and the catalogue car it shows (drawn in that car's paint unless the row gives one).
/// </summary>
public sealed record AdCreativeRow : IContentRow
{
    public const string File = "adcreatives.json";

    public string Name { get; init; }
    public AdNetworkKind Network { get; init; }
    public string Title { get; init; }
    public string Body { get; init; }
    public string Cta { get; init; }
    public string Car { get; init; }
    public string Paint { get; init; }
    public string Sky { get; init; } = "#1A1A33";

    public void Check(List<string> problems)
    {
        if (string.IsNullOrWhiteSpace(Title)) problems.Add("title is empty");
        if (string.IsNullOrWhiteSpace(Body)) problems.Add("body is empty");
        if (string.IsNullOrWhiteSpace(Cta)) problems.Add("cta is empty");
        if (string.IsNullOrWhiteSpace(Car)) problems.Add("car is empty");
        if (Paint != null) ContentCheck.Colour(problems, "paint", Paint);
        ContentCheck.Colour(problems, "sky", Sky);
    }
}
