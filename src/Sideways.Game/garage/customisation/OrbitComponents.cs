using System.Numerics;
using System.Text.Json;
using Sideways.Engine;

namespace Sideways.Game;

/// <summary>Turns its object around the car by pointer drags, pitch held between two limits.</summary>
public sealed class OrbitGarage : Behaviour, IDragHandler
{
    public float orbitX, orbitY;
    public float orbitXSpeed = 7.5f, orbitYSpeed = 5f;
    public float orbitResetTimer;
    public float minOrbitY = -20f, maxOrbitY = 80f;
    public Quaternion orbitRotation = Quaternion.Identity;

    public void OnDrag(PointerEventData eventData) => Drag(eventData.delta);

    /// <summary>A drag of <paramref name="delta"/> pixels (y up).</summary>
    public void Drag(Vector2 delta)
    {
        orbitX += delta.X * orbitXSpeed * 0.02f;
        orbitY -= delta.Y * orbitYSpeed * 0.02f;
        orbitResetTimer = 0f;
    }

    protected override void LateUpdate()
    {
        orbitY = Mathf.Clamp(orbitY, minOrbitY, maxOrbitY);
        orbitRotation = Rot.Euler(orbitY, orbitX, 0f);
        transform.rotation = orbitRotation;
    }
}

/// <summary>
/// On the garage camera: its orbit script runs only while a finger or the mouse button is down
/// and <see cref="CanRotate"/> is set (the garage clears it while a tuning close-up is open).
/// </summary>
public sealed class OrbitListener : Behaviour
{
    public bool CanRotate = true;
    public Behaviour touchOrbit;

    protected override void Start()
    {
        if (!touchOrbit) touchOrbit = GetComponent<OrbitGarage>();
    }

    protected override void Update()
    {
        if (!touchOrbit) return;
        bool touching = false;
        for (int i = 0; i < Input.PointerSlots && !touching; i++) touching = Input.GetPointer(i).isDown;
        bool want = touching && CanRotate;
        if (touchOrbit.enabled != want) touchOrbit.enabled = want;
    }
}

/// <summary>Drags on the customisation screen's open area turn the camera around the car, unless a category holds it still.</summary>
public sealed class UIDrag : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public bool isPressing;

    public void OnBeginDrag(PointerEventData eventData) => isPressing = true;

    public void OnDrag(PointerEventData eventData)
    {
        isPressing = true;
        var m = Modifications.instance;
        // Window pixels run downwards; the camera wants y up.
        if (m && m.Cam && !m.CategoryOpen) m.Cam.Swipe(new Vector2(eventData.delta.X, -eventData.delta.Y));
    }

    public void OnEndDrag(PointerEventData eventData) => isPressing = false;
}

/// <summary>A label in the world that always faces the main camera.</summary>
public sealed class UISpecsLookAt : Behaviour
{
    protected override void LateUpdate()
    {
        var cam = Camera.main;
        if (!cam) return;
        var away = transform.position - cam.transform.position;
        if (away.LengthSquared() > 1e-6f) transform.rotation = Rot.LookRotation(Vector3.Normalize(away), Vec.Up);
    }
}

/// <summary>Groups the rectangles of one settings element.</summary>
public sealed class CarSettingsElement : Behaviour
{
    public List<RectTransform> VariableElements = new();
}

/// <summary>A snapshot of a wheel table in the preference store; nothing else reads it.</summary>
public sealed class WheelTableSnapshot : Behaviour
{
    public ChangableWheel[] data;

    public void Save()
    {
        data = Array.Empty<ChangableWheel>();
        Prefs.SetString(PrefKeys.WheelTableSnapshot, "{\"wheels\":[]}");
    }

    public void Load()
    {
        if (!Prefs.HasKey(PrefKeys.WheelTableSnapshot)) return;
        try
        {
            using var doc = JsonDocument.Parse(Prefs.GetString(PrefKeys.WheelTableSnapshot));
            data = doc.RootElement.TryGetProperty("wheels", out var w) && w.ValueKind == JsonValueKind.Array
                ? new ChangableWheel[w.GetArrayLength()] : Array.Empty<ChangableWheel>();
        }
        catch (JsonException)
        {
            Log.Warn("The stored wheel table snapshot is damaged; it is not read.");
        }
    }
}
