/*
 * Checks that `MenuCarPicker` and `SharedObject.Instance.CarIndex` stay in step, whichever of the
 * two changes first. `Picker` builds a bare menu scene, and the tests then browse or select and
 * read back the index and labels.
 */
using System.Numerics;
using Sideways.Engine;
using Xunit;

namespace Sideways.Game.Tests.OpenWorld;

public class MenuCarPickerTests : GameTestBase
{
    static MenuCarPicker Picker(int selected)
    {
        LoadEmptyScene();
        GameServices.Ensure();
        var canvas = Ui.Canvas("Menu");
        var picker = MenuCarPicker.Build(canvas.transform, Vector2.Zero);
        Runtime.Step(0f);
        // The index changes after the picker's first step, so the following frame must carry it
        // into the labels.
        SharedObject.Instance.CarIndex = selected;
        Runtime.Step(1f / 60f);
        return picker;
    }

    [Fact]
    public void The_picker_opens_on_the_selected_car_and_wraps_both_ways()
    {
        var picker = Picker(0);
        Assert.Equal(CarCatalog.Get(0).Name.ToUpperInvariant(), picker.CarName.text);

        picker.Previous();
        Assert.Equal(CarCatalog.Count - 1, SharedObject.Instance.CarIndex);
        Assert.Equal(CarCatalog.Get(CarCatalog.Count - 1).Name.ToUpperInvariant(), picker.CarName.text);
        picker.Next();
        Assert.Equal(0, SharedObject.Instance.CarIndex);
        picker.Next();
        Assert.Equal(1, SharedObject.Instance.CarIndex);
    }

    [Fact]
    public void Choosing_a_car_writes_it_into_the_garage_selection()
    {
        var picker = Picker(0);
        picker.Select(4);
        Assert.Equal(4, SharedObject.Instance.CarIndex);
        // The label counts from one, so index 4 reads as 5.
        Assert.Contains("5 / " + CarCatalog.Count, picker.CarInfo.text);
    }
}
