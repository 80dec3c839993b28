using System.Globalization;
using System.Text;
using Sideways.Engine;

namespace Sideways.Game;

/// <summary>
/// The player's name and age on the profile panel, kept in the plain store ("userName",
/// "userAge"). A name is cleaned before it is kept (no control or layout characters, at most
/// <see cref="MaxNameLength"/> letters); an age is a whole number from 1 to <see cref="MaxAge"/>.
/// </summary>
public sealed class UserNameManager : Behaviour
{
    public const string DefaultName = "ENTER NAME", NoAge = "ENTER AGE";
    public const int MaxNameLength = 16, MaxAge = 120;

    public Text UserName, enername, UserNameGET;
    public Text AGEGET, PAGEGET;
    /// <summary>The text boxes the player types in.</summary>
    public InputField NameInput, AgeInput;
    /// <summary>The on-screen keyboard a gamepad (or the keyboard buttons beside the boxes) types with.</summary>
    public OnScreenKeyboard Keyboard;

    public const string NameTitle = "NAME", AgeTitle = "AGE", NameRefused = "TYPE A NAME FIRST", AgeRefused = "AN AGE FROM 1 TO 120";

    protected override void Start() => ShowStored();

    public void ShowStored()
    {
        var name = Prefs.GetString(PrefKeys.UserName, DefaultName);
        ShowName(name);
        int age = Prefs.GetInt(PrefKeys.UserAge, 0);
        ShowAge(age > 0 ? age.ToString(CultureInfo.InvariantCulture) : NoAge);
        // The boxes start from what is kept, so a click edits it rather than starting blank.
        if (NameInput) NameInput.SetTextWithoutNotify(name == DefaultName ? "" : name);
        if (AgeInput) AgeInput.SetTextWithoutNotify(age > 0 ? age.ToString(CultureInfo.InvariantCulture) : "");
    }

    /// <summary>Stores the name in <paramref name="input"/> once cleaned; an empty one is refused.</summary>
    public void UpdateUserName(Text input)
    {
        var name = CleanName(input ? input.text : null);
        if (name.Length == 0)
        {
            Log.Debug("Invalid input for username.");
            return;
        }
        Prefs.SetString(PrefKeys.UserName, name);
        Prefs.Save();
        ShowName(name);
        Log.Debug("Username updated to: " + name);
    }

    public void UpdateUserAge(Text input)
    {
        if (!TryAge(input ? input.text : null, out int age))
        {
            Log.Debug("Invalid input for age.");
            return;
        }
        Prefs.SetInt(PrefKeys.UserAge, age);
        Prefs.Save();
        var shown = age.ToString(CultureInfo.InvariantCulture);
        ShowAge(shown);
        Log.Debug("User age updated to: " + shown);
    }

    /// <summary>Keys: start typing the name (the box starts from what is stored); from a gamepad the on-screen keyboard opens.</summary>
    public void EditName() => Edit(NameInput, StoredName(), false);

    public void EditAge() => Edit(AgeInput, StoredAge(), false);

    /// <summary>The on-screen keyboard for the name, whatever pressed it (the button beside the box).</summary>
    public void KeyboardName() => Edit(NameInput, StoredName(), true);

    public void KeyboardAge() => Edit(AgeInput, StoredAge(), true);

    static string StoredName() => Prefs.GetString(PrefKeys.UserName, DefaultName) is var n && n != DefaultName ? n : "";

    static string StoredAge()
    {
        int age = Prefs.GetInt(PrefKeys.UserAge, 0);
        return age > 0 ? age.ToString(CultureInfo.InvariantCulture) : "";
    }

    void Edit(InputField field, string start, bool onScreen)
    {
        if (!field) return;
        field.SetTextWithoutNotify(start);
        bool age = ReferenceEquals(field, AgeInput);
        string title = age ? AgeTitle : NameTitle, refused = age ? AgeRefused : NameRefused;
        Func<string, bool> accept = age ? s => TryAge(s, out _) : s => CleanName(s).Length > 0;
        if (!Keyboard) field.ActivateInputField();
        else if (onScreen) Keyboard.Open(field, title, accept, refused);
        else Keyboard.Edit(field, title, accept, refused);
    }

    /// <summary>
    /// Letters (any script), digits, their marks, spaces and a little punctuation; control,
    /// direction-override and invisible characters go. At most <see cref="MaxNameLength"/> letters.
    /// </summary>
    public static string CleanName(string raw)
    {
        if (string.IsNullOrEmpty(raw)) return "";
        var sb = new StringBuilder(raw.Length);
        int letters = 0;
        var e = StringInfo.GetTextElementEnumerator(raw.Normalize(NormalizationForm.FormC));
        while (e.MoveNext() && letters < MaxNameLength)
        {
            var element = (string)e.Current;
            var kept = new StringBuilder(element.Length);
            foreach (var c in element)
                if (Allowed(c)) kept.Append(c);
            if (kept.Length == 0) continue;
            sb.Append(kept);
            letters++;
        }
        return sb.ToString();
    }

    static bool Allowed(char c)
    {
        if (c == ' ' || c == '-' || c == '\'' || c == '.' || c == '_') return true;
        switch (char.GetUnicodeCategory(c))
        {
            case UnicodeCategory.UppercaseLetter:
            case UnicodeCategory.LowercaseLetter:
            case UnicodeCategory.TitlecaseLetter:
            case UnicodeCategory.ModifierLetter:
            case UnicodeCategory.OtherLetter:
            case UnicodeCategory.DecimalDigitNumber:
            case UnicodeCategory.NonSpacingMark:
            case UnicodeCategory.SpacingCombiningMark:
                return true;
            default:
                return false;
        }
    }

    /// <summary>A whole number of years from 1 to <see cref="MaxAge"/>, digits only (spaces round it are ignored).</summary>
    public static bool TryAge(string raw, out int age)
    {
        age = 0;
        var s = raw?.Trim();
        if (string.IsNullOrEmpty(s) || s.Length > 3) return false;
        foreach (var c in s) if (!char.IsAsciiDigit(c)) return false;
        age = int.Parse(s, CultureInfo.InvariantCulture);
        if (age is >= 1 and <= MaxAge) return true;
        age = 0;
        return false;
    }

    void ShowName(string name)
    {
        foreach (var t in new[] { UserName, enername, UserNameGET }) if (t) t.text = name;
    }

    void ShowAge(string age)
    {
        foreach (var t in new[] { AGEGET, PAGEGET }) if (t) t.text = age;
    }
}
