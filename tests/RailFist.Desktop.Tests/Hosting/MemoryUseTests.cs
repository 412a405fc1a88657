/*
 * Checks how MemoryUse turns status lines, in the form Linux gives in /proc, into bytes, and that
 * its figures for the running process agree with each other.
 */
using RailFist.Desktop.Hosting;

namespace RailFist.Desktop.Tests.Hosting;

public class MemoryUseTests
{
    /// <summary>
    /// The kB figure is multiplied by 1024, and -1 stands for a line without a usable number, a
    /// negative one included.
    /// </summary>
    [Theory]
    [InlineData("VmRSS:\t  276480 kB", 276480L * 1024)]
    [InlineData("VmHWM: 12 kB", 12L * 1024)]
    [InlineData("VmRSS:", -1L)]               // a line cut short
    [InlineData("VmRSS:\t   lots kB", -1L)]
    [InlineData("VmRSS:\t  -5 kB", -1L)]
    public void A_status_line_gives_its_kilobytes_in_bytes_or_nothing(string line, long bytes) =>
        Assert.Equal(bytes, MemoryUse.Kilobytes(line));

    [Fact]
    public void The_report_reads_this_process_and_its_peak_is_never_below_what_it_holds()
    {
        var (resident, peak) = MemoryUse.Resident();
        Assert.True(resident > 0);
        Assert.True(peak >= resident, $"peak {peak} below resident {resident}");
        Assert.StartsWith("memory: resident ", MemoryUse.Report());
    }
}
