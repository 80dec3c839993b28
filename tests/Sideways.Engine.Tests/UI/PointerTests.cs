/*
 * Feeds presses, moves and drags to a headless 1920x1080 window and checks which element receives
 * them. At that size the canvas scale is 1, so canvas units equal pixels; pointer positions count
 * y down from the top, while anchors and anchored positions count y up. Buttons report clicks by
 * adding their name to a shared log, and Pad lists its events in order with the pointer's id.
 * Layout, scroll and sorting changes are followed by a host step before the next press, so hits
 * are tested against the updated interface.
 */
using System.Numerics;
using Sideways.Engine;
using Xunit;

namespace Sideways.Engine.Tests.UI;

/// <summary>Records the pointer events an element gets, the way an on-screen pedal would use them.</summary>
sealed class Pad : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler,
    IBeginDragHandler, IDragHandler, IEndDragHandler, IPointerClickHandler
{
    /// <summary>
    /// Entries join the event name and pointer id, such as "down1", so one comparison checks the
    /// order of events and the finger they came from.
    /// </summary>
    public readonly List<string> events = new();
    public bool pressing;
    /// <summary>
    /// Drag deltas are summed rather than listed, so the result does not depend on how many frames
    /// the movement was split into.
    /// </summary>
    public Vector2 dragged;
    public void OnPointerDown(PointerEventData e) { pressing = true; events.Add($"down{e.pointerId}"); }
    public void OnPointerUp(PointerEventData e) { pressing = false; events.Add($"up{e.pointerId}"); }
    public void OnPointerClick(PointerEventData e) => events.Add($"click{e.pointerId}");
    public void OnPointerEnter(PointerEventData e) => events.Add($"enter{e.pointerId}");
    public void OnPointerExit(PointerEventData e) => events.Add($"exit{e.pointerId}");
    public void OnBeginDrag(PointerEventData e) => events.Add($"begin{e.pointerId}");
    public void OnDrag(PointerEventData e) => dragged += e.delta;
    public void OnEndDrag(PointerEventData e) => events.Add($"end{e.pointerId}");
}

public class PointerTests
{
    static Button MakeButton(Transform parent, string name, Vector2 pos, Vector2 size, List<string> log)
    {
        // The name serves as object name, label and log entry, so a logged string identifies the
        // button that clicked. The button is centred on the parent's centre plus pos.
        var b = Ui.Button(name, parent, name, () => log.Add(name));
        b.rectTransform.Place(new Vector2(0.5f, 0.5f), pos, size);
        return b;
    }

    [Fact]
    public void HigherSortingOrderWinsOverCreationOrderAndLaterSiblingsOverEarlierOnes()
    {
        using var host = new HeadlessHost(1920, 1080);
        var log = new List<string>();
        var top = Ui.Canvas("Top", sortingOrder: 5);
        var bottom = Ui.Canvas("Bottom", sortingOrder: 1);   // made later, still underneath
        MakeButton(top.transform, "TopButton", Vector2.Zero, new Vector2(200, 200), log);
        MakeButton(bottom.transform, "BottomButton", Vector2.Zero, new Vector2(400, 400), log);
        host.Step();
        // The top button covers x 860 to 1060 and the bottom one 760 to 1160. Both contain x =
        // 960, so sorting order decides there, while x = 1110 lies in the bottom one alone.
        host.PointerDown(new Vector2(960, 540)); host.PointerUp();
        // Outside the top button only the bottom one is there.
        host.PointerDown(new Vector2(960 + 150, 540)); host.PointerUp();
        Assert.Equal(new[] { "TopButton", "BottomButton" }, log);

        log.Clear();
        MakeButton(bottom.transform, "Later", Vector2.Zero, new Vector2(400, 400), log);
        // Order 0 now puts this canvas below the other one's 1. Within the winning canvas, Later
        // has the same rectangle as BottomButton, so only sibling order separates them.
        top.sortingOrder = 0;
        host.Step();
        host.PointerDown(new Vector2(960, 540)); host.PointerUp();
        Assert.Equal(new[] { "Later" }, log);
        // Pointer 0 still counts as hovering after its release, unlike the lifted finger in the
        // two-finger test.
        Assert.True(EventSystem.IsPointerOverUI(0));
    }

    [Theory]
    // blocksRaycasts off: the overlay lets the pointer through to the button underneath.
    [InlineData(false, true, "Under")]
    // interactable off: the overlay's button still takes the hit but does not click.
    [InlineData(true, false, "")]
    [InlineData(true, true, "Over")]
    public void CanvasGroupGatesHitsAndClicks(bool blocks, bool interactable, string clicked)
    {
        using var host = new HeadlessHost(1920, 1080);
        var log = new List<string>();
        var canvas = Ui.Canvas("Canvas");
        MakeButton(canvas.transform, "Under", Vector2.Zero, new Vector2(300, 300), log);
        var overlay = Ui.Element("Overlay", canvas.transform);
        overlay.Stretch();
        var group = overlay.gameObject.AddComponent<CanvasGroup>();
        group.blocksRaycasts = blocks;
        group.interactable = interactable;
        var nested = Ui.Element("Nested", overlay.transform);
        nested.Stretch();
        nested.gameObject.AddComponent<CanvasGroup>().alpha = 0.5f;   // nested group keeps the outer flags
        // Same centre and size as Under, so the one press at the window's centre could reach
        // either button and the group's flags decide which.
        var over = MakeButton(nested.transform, "Over", Vector2.Zero, new Vector2(300, 300), log);
        host.Step();
        host.PointerDown(new Vector2(960, 540)); host.PointerUp();
        Assert.Equal(clicked, string.Join(",", log));
        // Checked on the button itself as well, because an empty click log cannot show whether it
        // was disabled. The nested group leaves its own interactable alone, so a false here has to
        // come from the outer group.
        Assert.Equal(interactable, over.IsInteractable());
    }

    [Fact]
    public void ContentScrolledOutsideItsMaskCannotBeClickedOrSeen()
    {
        using var host = new HeadlessHost(1920, 1080);
        var log = new List<string>();
        var canvas = Ui.Canvas("Canvas");
        // The content is 1000 units tall and the view is cut to 300 on the next line, which leaves
        // 700 units to scroll.
        var scroll = Ui.ScrollView("List", canvas.transform, new Vector2(400, 1000));
        scroll.rectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400, 300));
        var item = Ui.Button("Item", scroll.content.transform, "Item", () => log.Add("Item"));
        item.rectTransform.SetAnchors(new Vector2(0, 1), new Vector2(1, 1)).SetPivot(new Vector2(0.5f, 1));
        item.rectTransform.sizeDelta = new Vector2(0, 100);
        item.rectTransform.anchoredPosition = Vector2.Zero;   // the first row, at the top of the view
        host.Step();
        var at = host.CentreOf("Item");
        // The view spans y 390 to 690. The row is 100 tall and hangs from the top edge, so its
        // centre is at 390 + 50 = 440.
        Assert.Equal(new Vector2(960, 540 - 150 + 50), at);
        host.Click("Item");
        Assert.Single(log);

        // Scroll down by 200 of the 700 spare units: the first row is now above the viewport, still on screen.
        scroll.verticalNormalizedPosition = 1f - 200f / 700f;
        host.Step();
        var moved = host.CentreOf("Item");
        // 440 - 200 = 240, which is above the view's top edge at 390 but well inside the window,
        // so a miss there cannot be blamed on the window's bounds.
        Assert.Equal(540 - 150 + 50 - 200, moved.Y, 2);
        host.PointerDown(moved); host.PointerUp();
        Assert.Single(log);
        // A raw press at that spot just misses, whereas Click by name throws when the named
        // element would not receive the pointer.
        var e = Assert.Throws<InvalidOperationException>(() => host.Click("Item"));
        Assert.Contains("does not catch pointers", e.Message);
        // Not drawn either: clipped away, so no command carries its label.
        Assert.DoesNotContain(UiRenderList.Commands, c => c.kind == UiCommandKind.Text && c.text == "Item");
        // The clip rectangle is the view itself: 960 - 200 = 760, 540 - 150 = 390, size 400 by
        // 300.
        Assert.Contains(UiRenderList.Commands, c => c.kind == UiCommandKind.PushClip && c.rect.Equals(new Rect(760, 390, 400, 300)));

        // It is the mask that stops it: without one the same press clicks.
        scroll.viewport.gameObject.GetComponent<RectMask2D>().enabled = false;
        host.Step();
        host.PointerDown(moved); host.PointerUp();
        Assert.Equal(2, log.Count);
    }

    [Fact]
    public void TwoFingersPressTwoControlsAtOnceAndEachKeepsItsOwnPointer()
    {
        using var host = new HeadlessHost(1920, 1080);
        var canvas = Ui.Canvas("Canvas");
        var gas = Ui.Image("Gas", canvas.transform, Color.white);
        // Anchored to the bottom right corner, so its centre on screen is (1920 - 150, 1080 - 150)
        // = (1770, 930). The brake mirrors it at (150, 930), far enough away that neither finger
        // touches both.
        gas.rectTransform.Place(new Vector2(1, 0), new Vector2(-150, 150), new Vector2(200, 200));
        var gasPad = gas.gameObject.AddComponent<Pad>();
        var brake = Ui.Image("Brake", canvas.transform, Color.white);
        brake.rectTransform.Place(new Vector2(0, 0), new Vector2(150, 150), new Vector2(200, 200));
        var brakePad = brake.gameObject.AddComponent<Pad>();
        host.Step();

        // With step: false both presses are waiting when the single step below runs, so they are
        // handled in the same frame.
        host.PointerDown(host.CentreOf("Gas"), 1, step: false);
        host.PointerDown(host.CentreOf("Brake"), 2, step: false);
        host.Step();
        Assert.True(gasPad.pressing && brakePad.pressing);
        Assert.Equal(new[] { "enter1", "down1" }, gasPad.events);
        Assert.Equal(new[] { "enter2", "down2" }, brakePad.events);
        Assert.True(EventSystem.IsPointerOverUI(1) && EventSystem.IsPointerOverUI(2));

        // Lifting one finger leaves the other control pressed.
        host.PointerUp(1);
        Assert.False(gasPad.pressing);
        Assert.True(brakePad.pressing);
        // A lifted finger no longer hovers, so exit follows the release; up and click come before
        // it.
        Assert.Equal(new[] { "enter1", "down1", "up1", "click1", "exit1" }, gasPad.events);
        host.PointerUp(2);
        Assert.False(brakePad.pressing);
        Assert.False(EventSystem.IsPointerOverUI(1));
    }

    [Fact]
    public void DraggingPastTheThresholdBeginsADragAndCancelsTheClickOfTheButtonUnderneath()
    {
        using var host = new HeadlessHost(1920, 1080);
        var log = new List<string>();
        var canvas = Ui.Canvas("Canvas");
        var stick = Ui.Image("Stick", canvas.transform, Color.white);
        stick.rectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(600, 600));
        var pad = stick.gameObject.AddComponent<Pad>();
        MakeButton(stick.transform, "Inner", Vector2.Zero, new Vector2(100, 100), log);
        host.Step();

        // Press on the inner button (it takes the press), then drag: the pad is the drag handler up the chain.
        host.Drag(new Vector2(960, 540), new Vector2(1060, 500), frames: 5);
        Assert.Empty(log);
        // No down0 or click0, because the inner button took the press. The pad still gets enter0
        // as an ancestor of the hovered button, and the drag events because it is the nearest
        // element up the chain that handles them.
        Assert.Equal(new[] { "enter0", "begin0", "end0" }, pad.events);
        // The sum equals the full travel, 1060 - 960 and 500 - 540, so the distance covered before
        // the threshold was passed is not lost.
        Assert.Equal(new Vector2(100, -40), pad.dragged);

        // A short wiggle under the threshold is still a click.
        host.Drag(new Vector2(960, 540), new Vector2(964, 542), frames: 2);
        // One entry in total: this press added it, and the long drag before it added none.
        Assert.Equal(new[] { "Inner" }, log);
    }

    [Fact]
    public void EnterAndExitFollowTheHoveredChain()
    {
        using var host = new HeadlessHost(1920, 1080);
        var canvas = Ui.Canvas("Canvas");
        var outer = Ui.Image("Outer", canvas.transform, Color.white);
        outer.rectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400, 400));
        var outerPad = outer.gameObject.AddComponent<Pad>();
        var inner = Ui.Image("Inner", outer.transform, Color.white);
        inner.rectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(100, 100));
        var innerPad = inner.gameObject.AddComponent<Pad>();
        host.PointerMove(new Vector2(960 + 150, 540));   // over the outer only
        host.PointerMove(new Vector2(960, 540));         // into the inner: the outer stays entered
        host.PointerMove(new Vector2(100, 100));         // off both
        // A single enter and exit for the outer pad shows that moving onto its child is not
        // treated as leaving it. The inner pad is entered on the second move, and both are left on
        // the third.
        Assert.Equal(new[] { "enter0", "exit0" }, outerPad.events);
        Assert.Equal(new[] { "enter0", "exit0" }, innerPad.events);
    }
}
