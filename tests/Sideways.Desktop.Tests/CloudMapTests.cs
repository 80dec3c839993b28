using Sideways.Desktop.Graphics;
using Xunit;

namespace Sideways.Desktop.Tests;

/// <summary>The sky's cloud noise, made on the CPU and repeated across the sky.</summary>
public class CloudMapTests
{
    [Fact]
    public void The_map_repeats_without_a_seam_and_spans_thin_to_thick_cloud()
    {
        var px = CloudMap.Build();
        int n = CloudMap.Size;
        Assert.Equal(n * n, px.Length);
        int At(int x, int y) => px[y * n + x];

        // Neighbouring texels inside the map differ by at most this; across the wrap it must be the same.
        int inside = 0;
        for (int y = 0; y < n; y++)
            for (int x = 0; x + 1 < n; x++)
            {
                inside = Math.Max(inside, Math.Abs(At(x + 1, y) - At(x, y)));
                inside = Math.Max(inside, Math.Abs(At(y, x + 1) - At(y, x)));
            }
        int wrap = 0;
        for (int i = 0; i < n; i++)
        {
            wrap = Math.Max(wrap, Math.Abs(At(0, i) - At(n - 1, i)));
            wrap = Math.Max(wrap, Math.Abs(At(i, 0) - At(i, n - 1)));
        }
        Assert.True(wrap <= inside, $"a seam where the map repeats: {wrap} against at most {inside} inside");

        // The sky turns values above about 0.5 into cloud and below it into clear sky: both must occur.
        Assert.True(px.Min() < 90 && px.Max() > 170, $"noise between {px.Min()} and {px.Max()}");
    }
}
