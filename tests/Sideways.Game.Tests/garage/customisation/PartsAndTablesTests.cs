/*
 * Checks the shipped content tables, the parts they put on a car, and the garage's orbit camera.
 * WorldCar copies a car from the catalogue and fits CarParts to it; the tests then call its
 * methods directly, or write a record for car 0 and call LoadSave. What shows depends on two
 * sources, the index in the record and the unlocked flag in the table, so the tests change one at
 * a time and load again.
 */
using System.Numerics;
using Sideways.Engine;
using Xunit;

namespace Sideways.Game.Tests.Garage.Customisation;

public class PartsAndTablesTests : GameTestBase
{
    [Fact]
    public void The_eight_shipped_tables_are_whole_and_priced()
    {
        // The smallest number of entries accepted for each category, in category order; longer
        // tables pass.
        int[] least = { 11, 16, 7, 12, 12, 12, 13, 12 };
        for (int c = 0; c < CustomTables.Count; c++)
        {
            Assert.True(File.Exists(Path.Combine(Content.Folder, CustomTables.Files[c])), CustomTables.Files[c]);
            var t = CustomTables.For(c);
            Assert.NotNull(t);
            Assert.True(t.Count >= least[c], $"{CustomTables.Files[c]} has {t.Count} entries");
            Assert.Empty(Content.Problems(t.Items));
            // The first choice is always free, so every car has something on.
            Assert.True(t.Items[0].Unlocked);
            for (int i = 0; i < t.Count; i++)
            {
                Assert.NotNull(t.Items[i].Icon);
                // A locked entry that needs no videos would have no way to be opened.
                Assert.True(t.Items[i].Unlocked || t.Items[i].Needed > 0, $"{t.Items[i].Name} can never be unlocked");
            }
        }
        // Ten distinct rim designs, each built as a mesh of its own, and six spoiler models.
        var models = ChangableWheels.Instance.wheels.Skip(1).Select(w => w.wheel).ToArray();
        // The first entry is skipped, so eleven wheel entries give ten models.
        Assert.Equal(10, models.Length);
        Assert.Equal(10, models.Select(m => m.GetComponent<MeshRenderer>().mesh).Distinct().Count());
        Assert.Equal(6, ChangeSpolier.Instance.Spoiler.Count(s => s.Style != ChangeSpoliers.Shape.None));
        // Thumbnails are pictures of the part, not blank squares.
        foreach (var w in ChangableWheels.Instance.wheels)
        {
            var px = w.WheelIcon.texture.pixels;
            // Colours are rounded to tenths and alpha to solid or clear, so slight shading does
            // not count; at least five different values must remain.
            Assert.True(px.Select(p => (MathF.Round(p.r, 1), MathF.Round(p.g, 1), MathF.Round(p.b, 1), p.a > 0.5f)).Distinct().Count() > 4, w.Name);
        }
    }

    static CarParts WorldCar(int index = 0)
    {
        LoadEmptyScene();
        var template = CarTemplates.Catalogue()[index];
        var car = EngineObject.Instantiate(template);
        // The copy gets its template's name back before Fit sees it.
        car.name = template.name;
        return CustomisedCar.Fit(car);
    }

    [Fact]
    public void Wheels_fit_one_model_per_anchor_mirrored_on_the_right()
    {
        var parts = WorldCar();
        var model = ChangableWheels.Instance.wheels[4].wheel;
        var metal = model.GetComponent<MeshRenderer>().materials[1].color;
        parts.ChangeWheels(model, false);
        // Fitted twice on purpose: the second set must replace the first, leaving one active model
        // on each anchor.
        parts.ChangeWheels(model, false);
        foreach (var a in parts.Anchors)
        {
            Runtime.Step(Frame);
            int live = Enumerable.Range(0, a.childCount).Count(i => a.GetChild(i).gameObject.activeSelf);
            Assert.Equal(1, live);
            // The side is worked out in the car's own space, so the check holds whichever way the
            // car faces. A negative X scale on the newest child is the mirroring.
            bool right = parts.transform.InverseTransformPoint(a.position).X > 0f;
            Assert.Equal(right, a.GetChild(a.childCount - 1).localScale.X < 0f);
        }
        Assert.Equal(4, parts.Wheelmat.Count);
        parts.RimColor(new Color(1f, 0f, 0f));
        Assert.All(parts.Wheelmat, m => Assert.Equal(1f, m.color.r));
        // Each car paints its own rims: the model keeps its metal.
        Assert.Equal(metal, model.GetComponent<MeshRenderer>().materials[1].color);
    }

    [Fact]
    public void Neon_shows_only_for_an_unlocked_chosen_colour_and_spoilers_only_when_unlocked()
    {
        var parts = WorldCar();
        // Neon 3 and spoiler 4 are chosen in the record while still locked in the tables, so the
        // first load must show neither.
        File.WriteAllText(Path.Combine(DataDir, "0CarData.json"), "{\"NeoIndex\": 3, \"CurrentSpolierIndex\": 4}");
        parts.LoadSave();
        Assert.False(parts.Neo.activeSelf);
        Assert.All(parts.Spoliers, s => Assert.False(s.activeSelf));

        ChangeNeo.Instance.NeoC[3].Unlocked = true;
        ChangeSpolier.Instance.Spoiler[4].Unlocked = true;
        // The record is the same as before; only the two unlocked flags have changed.
        parts.LoadSave();
        Assert.True(parts.Neo.activeSelf);
        Assert.Equal(ChangeNeo.Instance.NeoC[3].colorN, parts.NeoLight.color);
        Assert.True(parts.Spoliers[4].activeSelf);
        Assert.Equal(1, parts.Spoliers.Count(s => s.activeSelf));

        // Smoke and trails take the chosen colours on the driven car.
        File.WriteAllText(Path.Combine(DataDir, "0CarData.json"), "{\"CurrentSmokeIndex\": 4, \"TrailLightIndex\": 3}");
        parts.LoadSave();
        Assert.Equal(2, parts.Smokes.Count);
        var blue = ChangeSmoke.Instance.Colors[4].color;
        // Only the blue channel is compared, to three decimals.
        Assert.All(parts.Smokes, s => Assert.Equal(blue.b, s.main.startColor.max.b, 3));
        Assert.All(parts.Trails, t => Assert.Equal(TrailLightColor.Instance.TrailLightCl[3].color.b, t.startColor.b, 3));
    }

    [Fact]
    public void Orbit_drags_turn_and_hold_the_pitch_and_the_snapshot_lives_in_the_store()
    {
        LoadEmptyScene();
        var go = new GameObject("Orbit");
        var orbit = go.AddComponent<OrbitGarage>();
        // 100 units sideways turn the view by 15 degrees, while the 2000 units vertically run into
        // the upper pitch limit of 80. The drag back of 4000 stops at the lower limit of -20 and
        // leaves the yaw at 15.
        orbit.Drag(new Vector2(100f, -2000f));
        Runtime.Step(Frame);
        Assert.Equal(15f, orbit.orbitX, 3);
        Assert.Equal(80f, orbit.orbitY);
        orbit.Drag(new Vector2(0f, 4000f));
        Runtime.Step(Frame);
        Assert.Equal(-20f, orbit.orbitY);
        Assert.Equal(Rot.Euler(-20f, 15f, 0f), go.transform.rotation);

        var listener = go.AddComponent<OrbitListener>();
        listener.touchOrbit = orbit;
        Runtime.Step(Frame);
        // With no touch going on, the listener has switched the orbit off after one frame.
        Assert.False(orbit.enabled);

        var snap = go.AddComponent<WheelTableSnapshot>();
        snap.Load();
        // Loading before anything is stored leaves data null. Saving that null still writes the
        // key, and loading it then gives an empty collection, not null.
        Assert.Null(snap.data);
        snap.Save();
        Assert.True(Prefs.HasKey("MyData"));
        snap.data = null;
        snap.Load();
        Assert.Empty(snap.data);
    }
}
