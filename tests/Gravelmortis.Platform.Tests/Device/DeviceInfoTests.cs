/*
 * Checks the stored device identifier and the choice of data directory against a real temp folder
 * and the real XDG_DATA_HOME variable.
 */
using Gravelmortis.Platform.Device;
using Xunit;

namespace Gravelmortis.Platform.Tests.Device;

public sealed class DeviceInfoTests : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "gm-device-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Only the identifier test creates the folder; the field merely builds its path, so a
        // missing directory is normal here.
        try { Directory.Delete(dir, recursive: true); } catch (DirectoryNotFoundException) { }
    }

    [Fact]
    public void The_device_identifier_is_made_once_and_kept_and_a_damaged_one_is_replaced()
    {
        var first = DeviceInfo.LoadOrCreateIdentifier(dir);
        Assert.Equal(first, DeviceInfo.LoadOrCreateIdentifier(dir));
        Assert.Matches("^[0-9a-f]{32}$", first);

        // This text is not 32 lowercase hex digits, so the next load must make a new identifier
        // and log a warning.
        File.WriteAllText(Path.Combine(dir, "device-id"), "../../etc/passwd");
        using var log = Log.Capture();
        var replaced = DeviceInfo.LoadOrCreateIdentifier(dir);
        Assert.NotEqual(first, replaced);
        Assert.Matches("^[0-9a-f]{32}$", replaced);
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Warning);
    }

    [Theory]
    [InlineData("/explicit/dir", null, "/explicit/dir")]
    [InlineData(null, "/xdg", "/xdg/gravelmortis")]
    public void The_data_directory_is_the_flag_then_xdg(string? flag, string? xdg, string expected)
    {
        // The variable belongs to the whole process, so the finally block puts it back even when
        // the assertion fails.
        var old = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        Environment.SetEnvironmentVariable("XDG_DATA_HOME", xdg);
        try { Assert.Equal(expected, DataDirectory.Resolve(flag)); }
        finally { Environment.SetEnvironmentVariable("XDG_DATA_HOME", old); }
    }
}
