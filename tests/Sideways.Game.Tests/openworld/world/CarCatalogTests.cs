using System.Numerics;
using Sideways.Engine;
using Sideways.Game;
using Xunit;

namespace Sideways.Game.Tests.World;

public class CarCatalogTests : GameTestBase
{

    [Fact]
    public void Catalogue_has_distinct_cars_with_a_free_starter_and_sane_prices()
    {
        var all = CarCatalog.All;
        Assert.True(all.Count >= 23, $"the phone orders cars 0..22, the catalogue has {all.Count}");
        Assert.Equal(all.Count, all.Select(c => c.Name).Distinct().Count());
        for (int i = 0; i < all.Count; i++) Assert.Equal(i, all[i].Index);

        Assert.Equal(0, all[0].Price);
        Assert.True(all[0].UnlockedByDefault);
        Assert.All(all, c => Assert.True(c.Price >= 0, c.ToString()));
        Assert.All(all.Skip(1), c => Assert.False(c.UnlockedByDefault, c.ToString()));
        // Prices climb with the catalogue: the last car costs the most and the first half is cheaper than the second.
        Assert.Equal(all.Max(c => c.Price), all[^1].Price);
        Assert.True(all.Take(all.Count / 2).Max(c => c.Price) < all.Skip(all.Count / 2).Min(c => c.Price));
        Assert.Equal(all.Count, CarCatalog.IndexOf(all[^1].Name + "(Clone)") + 1);
    }

    [Fact]
    public void The_shipped_car_table_passes_its_checks()
    {
        // The file beside the program, not the built-in copy: this is what players get.
        string path = Path.Combine(Content.Folder, CarCatalog.File);
        Assert.True(File.Exists(path), path);
        var log = new MemoryLogSink();
        Log.AddSink(log);
        try
        {
            var rows = Content.Load<CarRow>(CarCatalog.File);
            Assert.Empty(Content.Problems(rows));
            Assert.Empty(log.Lines);
            Assert.Equal(rows.Select(r => r.Name), CarCatalog.All.Select(c => c.Name));
        }
        finally { Log.RemoveSink(log); }
    }

    [Fact]
    public void Every_car_looks_different_from_every_other()
    {
        var all = CarCatalog.All;
        // The silhouette, the paint and the accent pattern together tell a car apart at a glance.
        var looks = all.Select(c => (c.Style, c.Colors.Body, c.Accent, c.Spoiler)).ToList();
        Assert.Equal(all.Count, looks.Distinct().Count());
        Assert.True(all.Select(c => c.Style).Distinct().Count() >= 8, "body styles");
        for (int i = 0; i < all.Count; i++)
            for (int j = i + 1; j < all.Count; j++)
            {
                var a = all[i].Colors.Body; var b = all[j].Colors.Body;
                float d = MathF.Abs(a.r - b.r) + MathF.Abs(a.g - b.g) + MathF.Abs(a.b - b.b);
                Assert.True(d > 0.08f || all[i].Style != all[j].Style, $"{all[i].Name} and {all[j].Name} share a shape and a paint");
            }
    }

    [Fact]
    public void Every_car_can_be_drifted()
    {
        foreach (var c in CarCatalog.All)
        {
            var h = c.Handling;
            // The tail lets go before the nose, and there is enough power to break it loose.
            Assert.True(h.GripRear < h.GripFront, $"{c.Name}: rear grip {h.GripRear} against front {h.GripFront}");
            Assert.True(h.PowerToWeight >= 80f, $"{c.Name}: {h.PowerToWeight:0} kW/t");
            Assert.InRange(h.SteeringLock, 38f, 60f);
            Assert.InRange(h.MaxSpeedKmh, 150f, 360f);
            Assert.InRange(h.PeakPowerRpm, 3500f, 8500f);
            Assert.InRange(h.Mass, 800f, 2500f);
            Assert.True(c.Size.Wheelbase < c.Size.Length * 0.72f && c.Size.Track < c.Size.Width, c.Name);
            Assert.True(c.WheelRadius * 2f < c.Size.Height * 0.75f, c.Name);
        }
        // They do not all feel the same: mass and power spread widely.
        Assert.True(CarCatalog.All.Max(c => c.Handling.PowerKw) > 4f * CarCatalog.All.Min(c => c.Handling.PowerKw));
        Assert.Contains(CarCatalog.All, c => c.Handling.Drive == DriveType.AWD);
    }
}
