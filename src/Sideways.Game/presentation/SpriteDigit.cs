using System.Numerics;
using Sideways.Engine;

namespace Sideways.Game;

public enum SpriteDigitAlignment { LEFT = 0, RIGHT = 1, CENTER = 2 }

/// <summary>
/// A number drawn with one digit sprite per image slot (slots left to right). A number with more
/// digits than slots keeps its lowest digits; zero shows nothing when <see cref="HideIfZero"/> is on.
/// </summary>
public class SpriteDigit : Behaviour
{
    public SpriteDigitAlignment Alignment = SpriteDigitAlignment.LEFT;
    public Sprite[] DigitSprites = new Sprite[10];
    public Image[] DigitImage = Array.Empty<Image>();
    public bool HideIfZero = true;
    public List<int> digits = new();
    public Transform cachedTransform;
    public Vector3 basePosition;
    public float digitSpriteWidth;
    public Vector3 rightVector = new(1f, 0f, 0f);
    /// <summary>Writes "number n" to the log at each call (off for displays that change every frame).</summary>
    public bool logNumbers = true;

    [NonSerialized] int count;

    protected override void Awake()
    {
        cachedTransform = transform;
        digits = new List<int>(DigitImage.Length);
        for (int i = 0; i < DigitImage.Length; i++) digits.Add(0);
        basePosition = cachedTransform.localPosition;
        digitSpriteWidth = DigitImage.Length > 0 && DigitImage[0] ? DigitImage[0].rectTransform.sizeDelta.X : 0f;
    }

    /// <summary>How many slots the last number used.</summary>
    public int DigitCount => count;

    public void DisplayNumber(int n)
    {
        if (logNumbers) Log.Debug("number " + n);
        int slots = DigitImage.Length;
        while (digits.Count < slots) digits.Add(0);
        // Least significant first into the list, then read back from the end.
        count = 0;
        for (int v = n; v > 0 && count < slots; v /= 10) digits[count++] = v % 10;
        if (count == 0 && !HideIfZero && slots > 0) digits[count++] = 0;

        if (Alignment == SpriteDigitAlignment.RIGHT)
        {
            int hidden = slots - count;
            for (int i = 0; i < slots; i++)
                if (i < hidden) Hide(i);
                else Show(i, digits[count - 1 - (i - hidden)]);
        }
        else
        {
            for (int i = 0; i < slots; i++)
                if (i < count) Show(i, digits[count - 1 - i]);
                else Hide(i);
            if (Alignment == SpriteDigitAlignment.CENTER)
                cachedTransform.localPosition = basePosition + rightVector * (digitSpriteWidth * (slots - count) / 2f);
        }
    }

    void Show(int slot, int digit)
    {
        var image = DigitImage[slot];
        if (!image) return;
        if (digit < DigitSprites.Length) image.sprite = DigitSprites[digit];
        if (!image.gameObject.activeSelf) image.gameObject.SetActive(true);
    }

    void Hide(int slot)
    {
        var image = DigitImage[slot];
        if (image && image.gameObject.activeSelf) image.gameObject.SetActive(false);
    }
}
