/*
 * Shows one body at a time together with its picture and avatar. Start restores the saved index,
 * and stepping or picking directly goes through SetCharacterByBtn, which updates the scene and
 * CurrentIndex but saves nothing. Only SelectCurrentPlayer writes the index to Prefs, so browsing
 * alone leaves the stored choice as it was.
 */
using Sideways.Engine;

namespace Sideways.Game;

/// <summary>The character chooser: browse the bodies, then store the choice the open world starts with.</summary>
public class characterSelection : Behaviour
{
    static readonly NewestWins<characterSelection> single = new();
    public static characterSelection instance => single.Current;

    public GameObject[] Characters = Array.Empty<GameObject>();
    public GameObject MainParentChar;
    public Avatar[] CharacterAvatars = Array.Empty<Avatar>();
    public GameObject[] CharacterImages = Array.Empty<GameObject>();
    public int CurrentIndex;

    protected override void Start()
    {
        single.Claim(this);
        SetCharacterByBtn(Prefs.GetInt(PrefKeys.SelectedChar, 0));
    }

    protected override void OnDestroy()
    {
        single.Release(this);
    }

    public void NextChar()
    {
        int n = Characters.Length;
        if (n == 0) return;
        // Wraps to the first body: with three, index 2 goes to 0, as does an index already past
        // the end.
        SetCharacterByBtn(CurrentIndex >= n - 1 ? 0 : CurrentIndex + 1);
    }

    public void PreviousChar()
    {
        int n = Characters.Length;
        if (n == 0) return;
        SetCharacterByBtn(CurrentIndex <= 0 ? n - 1 : CurrentIndex - 1);
    }

    public void SetCharacterByBtn(int index)
    {
        for (int i = 0; i < Characters.Length; i++)
            if (Characters[i]) Characters[i].SetActive(i == index);
        for (int i = 0; i < CharacterImages.Length; i++)
            if (CharacterImages[i]) CharacterImages[i].SetActive(i == index);
        // Avatars may be fewer than bodies; an index without one leaves the animator's current
        // avatar in place.
        if (MainParentChar && index >= 0 && index < CharacterAvatars.Length)
        {
            var animator = MainParentChar.GetComponent<Animator>();
            if (animator) animator.avatar = CharacterAvatars[index];
        }
        CurrentIndex = index;
    }

    public void SelectCurrentPlayer()
    {
        Prefs.SetInt(PrefKeys.SelectedChar, CurrentIndex);
        Prefs.Save();
    }
}
