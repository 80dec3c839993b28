/*
 * Lets the player step through CarCatalog and keeps the choice in SharedObject.CarIndex. Build
 * makes the card and wires its arrows to Previous and Next, which both go through Select; that
 * wraps the index, stores it and redraws. Start reads the stored index back, so the picker opens
 * on the earlier choice.
 */
using System.Numerics;
using Sideways.Engine;

namespace Sideways.Game;

/// <summary>
/// A plain choice of car on the menu until the garage exists: arrows through the catalogue, and the
/// choice goes to the garage selection the open world spawns from.
/// </summary>
public class MenuCarPicker : Behaviour
{
    public Text CarName;
    public Text CarInfo;
    public int Index;

    protected override void Start()
    {
        var shared = SharedObject.Instance;
        Index = shared ? shared.CarIndex : 0;
        Show();
    }

    public void Next() => Select(Index + 1);

    public void Previous() => Select(Index - 1);

    public void Select(int index)
    {
        int n = CarCatalog.Count;
        // Leaves before the remainder below would divide by zero.
        if (n == 0) return;
        // The second remainder handles steps below zero: with 10 cars, -1 becomes 9 and 10 becomes
        // 0.
        Index = ((index % n) + n) % n;
        var shared = SharedObject.Instance;
        if (shared) shared.CarIndex = Index;
        Show();
    }

    void Show()
    {
        if (CarCatalog.Count == 0) return;
        // Start takes the shared index unchecked, so one outside the catalogue falls back to the
        // first car here.
        if (Index < 0 || Index >= CarCatalog.Count) Index = 0;
        var spec = CarCatalog.Get(Index);
        if (CarName) CarName.text = spec.Name.ToUpperInvariant();
        if (CarInfo) CarInfo.text = $"{Index + 1} / {CarCatalog.Count}    {spec.GarageSpeed} KM/H    {spec.Handling.Drive}";
    }

    /// <summary>The picker strip under the menu's mode buttons.</summary>
    public static MenuCarPicker Build(Transform canvas, Vector2 position)
    {
        var card = Widgets.Card("CarPicker", canvas, new Vector2(900f, 130f), position);
        var picker = card.gameObject.AddComponent<MenuCarPicker>();
        Widgets.Paragraph("CarPickerTitle", card.transform, "YOUR CAR", 22, new Vector2(0f, 40f), new Vector2(400f, 30f), Theme.Muted, bold: true);
        // Both texts stay empty until Start calls Show.
        picker.CarName = Widgets.Paragraph("CarName", card.transform, "", 40, new Vector2(0f, 2f), new Vector2(600f, 50f), Color.white, bold: true);
        picker.CarInfo = Widgets.Paragraph("CarInfo", card.transform, "", 22, new Vector2(0f, -40f), new Vector2(600f, 30f), Theme.Muted);
        Widgets.SecondaryButton("PrevCarBtn", card.transform, "<", picker.Previous, new Vector2(-380f, 0f), new Vector2(100f, 96f));
        Widgets.SecondaryButton("NextCarBtn", card.transform, ">", picker.Next, new Vector2(380f, 0f), new Vector2(100f, 96f));
        return picker;
    }
}
