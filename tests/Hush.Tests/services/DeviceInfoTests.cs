/*
 * Checks how DeviceInfo turns Linux system files into a short description of the machine.
 * DeviceInfo.Read takes a function from path to text and a processor count, so the tests feed it a
 * dictionary in place of the disk; a path that is not in it gives null, which stands for a missing
 * file. The last test calls FromSystem on the real machine and can therefore check only loose
 * bounds.
 */
using System.Runtime.InteropServices;
using Hush.Services.Analytics;

namespace Hush.Tests.Services;

public sealed class DeviceInfoTests
{
    [Fact]
    public void A_pc_is_described_from_its_system_files()
    {
        var files = new Dictionary<string, string>
        {
            [DeviceInfo.ProductNameFile] = "ThinkStation P3\n",
            [DeviceInfo.OsReleaseFile] = "NAME=\"Debian GNU/Linux\"\nPRETTY_NAME=\"Debian GNU/Linux 12 (bookworm)\"\nID=debian\n",
            [DeviceInfo.KernelReleaseFile] = "6.1.0-18-amd64\n",
            [DeviceInfo.MemInfoFile] = "MemTotal:       24680648 kB\nMemFree:        21741932 kB\n",
            [DeviceInfo.CpuInfoFile] = "processor\t: 0\nvendor_id\t: AuthenticAMD\nmodel name\t: AMD Ryzen 7 7700\ncpu MHz\t\t: 2445.612\n\nprocessor\t: 1\nmodel name\t: AMD Ryzen 7 7700\ncpu MHz\t\t: 3800.000\n",
        };

        var device = DeviceInfo.Read(p => files.GetValueOrDefault(p), 16);

        // Memory is kB divided by 1024 and cut: 24680648 / 1024 = 24102.2 gives 24102. The
        // frequency is rounded, 2445.612 to 2446, and comes from the first processor, not from the
        // 3800 of the second.
        Assert.Equal(new DeviceInfo("ThinkStation P3", "Debian GNU/Linux 12 (bookworm); Linux 6.1.0-18-amd64", 24102, 16, 2446, "AMD Ryzen 7 7700"), device);
    }

    [Fact]
    public void An_arm_board_names_its_hardware_and_takes_the_frequency_from_cpufreq()
    {
        var files = new Dictionary<string, string>
        {
            [DeviceInfo.CpuInfoFile] = "processor\t: 0\nBogoMIPS\t: 108.00\nFeatures\t: fp asimd\n\nHardware\t: BCM2835\n",
            [DeviceInfo.MaxFrequencyFile] = "1800000\n",
            [DeviceInfo.MemInfoFile] = "MemTotal:        3884000 kB\n",
        };

        var device = DeviceInfo.Read(p => files.GetValueOrDefault(p), 4);

        // This cpuinfo has no "model name", so the "Hardware" line names the processor instead.
        Assert.Equal("BCM2835", device.ProcessorType);
        // cpufreq reports kHz: 1800000 / 1000 = 1800 MHz.
        Assert.Equal(1800, device.ProcessorFrequencyMhz);
        // 3884000 / 1024 = 3792.97, which shows that the value is cut and not rounded.
        Assert.Equal(3792, device.MemoryMegabytes);
    }

    [Fact]
    public void Missing_or_odd_files_fall_back_to_plain_values()
    {
        var files = new Dictionary<string, string>
        {
            [DeviceInfo.ProductNameFile] = "  \n",
            [DeviceInfo.MemInfoFile] = "MemTotal:\n",
            [DeviceInfo.CpuInfoFile] = "cpu MHz : fast\n",
        };

        // Each file given is present but useless (blank, without a number, or not numeric), the
        // others are missing, and the processor count of 0 must be raised to 1.
        var device = DeviceInfo.Read(p => files.GetValueOrDefault(p), 0);

        Assert.Equal(DeviceInfo.Unknown, device.Model);
        Assert.Equal(RuntimeInformation.OSDescription, device.OperatingSystem);
        Assert.True(device.MemoryMegabytes > 0);
        Assert.Equal(1, device.ProcessorCount);
        // Zero means that the frequency is not known, which is why the next test accepts it too.
        Assert.Equal(0, device.ProcessorFrequencyMhz);
        Assert.Equal(RuntimeInformation.ProcessArchitecture.ToString(), device.ProcessorType);
    }

    [Fact]
    public void This_machine_gives_sane_values()
    {
        var device = DeviceInfo.FromSystem();

        Assert.False(string.IsNullOrWhiteSpace(device.Model));
        Assert.False(string.IsNullOrWhiteSpace(device.OperatingSystem));
        Assert.False(string.IsNullOrWhiteSpace(device.ProcessorType));
        Assert.True(device.MemoryMegabytes > 0);
        Assert.Equal(Environment.ProcessorCount, device.ProcessorCount);
        Assert.True(device.ProcessorFrequencyMhz >= 0);
    }
}
