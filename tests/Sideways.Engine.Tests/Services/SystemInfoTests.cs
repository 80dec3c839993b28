using Sideways.Engine;
using Xunit;

namespace Sideways.Engine.Tests.Services;

public class SystemInfoTests : IDisposable
{
    public SystemInfoTests() => Runtime.Reset();
    public void Dispose() => Runtime.Reset();

    [Theory]
    [InlineData("MemTotal:       16318480 kB\nMemFree:         1000000 kB\n", 15936)]
    [InlineData("MemFree:  1 kB\nMemTotal: 4194304 kB\n", 4096)]
    [InlineData("MemTotal: 4194303 kB\n", 4095)]  // just under the 4 GB tier stays under it
    [InlineData("MemFree: 1000 kB\n", -1)]
    [InlineData("MemTotal: lots kB\n", -1)]
    public void Memory_is_read_from_the_memtotal_line(string meminfo, int mb)
        => Assert.Equal(mb, SystemInfo.ParseMemTotalMb(meminfo));

    [Fact]
    public void The_memory_size_can_be_forced_for_tier_tests_and_released()
    {
        int real = SystemInfo.systemMemorySize;
        Assert.True(real > 0);
        SystemInfo.OverrideMemorySize(2047);
        Assert.Equal(2047, SystemInfo.systemMemorySize);
        SystemInfo.OverrideMemorySize(null);
        Assert.Equal(real, SystemInfo.systemMemorySize);
    }
}
