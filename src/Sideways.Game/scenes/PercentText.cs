using System.Globalization;

namespace Sideways.Game;

/// <summary>"0%" to "100%" made once, so loading bars can relabel every frame without garbage.</summary>
public static class PercentText
{
    static readonly string[] texts = Make();

    static string[] Make()
    {
        var a = new string[101];
        for (int i = 0; i <= 100; i++) a[i] = i.ToString(CultureInfo.InvariantCulture) + "%";
        return a;
    }

    public static string Of(int percent)
        => percent >= 0 && percent <= 100 ? texts[percent] : percent.ToString(CultureInfo.InvariantCulture) + "%";
}
