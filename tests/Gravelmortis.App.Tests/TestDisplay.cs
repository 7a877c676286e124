using System.Diagnostics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Xunit;

namespace Gravelmortis.App.Tests;

/// <summary>
/// The display the window tests draw on: the one DISPLAY names, else a private Xvfb this test run
/// starts for itself (and stops when it ends), so that plain `dotnet test` works on a machine without
/// a desktop once the packages are installed. The silent sound device of CI is set up the same way.
/// </summary>
public static class TestDisplay
{
    const string Install = "install them with: sudo apt-get install xvfb xauth libgl1 libgl1-mesa-dri fonts-dejavu-core (bash .ci/run does it once)";
    static string? failure;
    static Process? xvfb;

    [ModuleInitializer]
    internal static void Start()
    {
        if (Environment.GetEnvironmentVariable("ALSA_CONFIG_PATH") is null or "")
        {
            var alsa = Path.Combine(Path.GetTempPath(), "gravelmortis-tests-alsa.conf");
            File.WriteAllText(alsa, "pcm.!default { type null }\nctl.!default { type hw card 0 }\n");
            SetNativeEnvironment("ALSA_CONFIG_PATH", alsa);
        }
        if (Environment.GetEnvironmentVariable("DISPLAY") is { Length: > 0 }) return;
        try
        {
            // -displayfd: Xvfb picks a free display number and writes it once it accepts clients.
            xvfb = Process.Start(new ProcessStartInfo("Xvfb", ["-displayfd", "1", "-screen", "0", "1920x1080x24", "-nolisten", "tcp"])
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            });
        }
        catch (System.ComponentModel.Win32Exception)
        {
            failure = "no display: DISPLAY is unset and Xvfb is not installed; " + Install;
            return;
        }
        if (xvfb == null)
        {
            failure = "no display: Xvfb did not start; " + Install;
            return;
        }
        xvfb.ErrorDataReceived += (_, _) => { };
        xvfb.BeginErrorReadLine();
        var number = xvfb.StandardOutput.ReadLineAsync();
        if (!number.Wait(TimeSpan.FromSeconds(60)) || number.Result is not { Length: > 0 } display)
        {
            failure = "no display: Xvfb started but named no display within 60 s";
            Stop();
            return;
        }
        SetNativeEnvironment("DISPLAY", ":" + display.Trim());
        AppDomain.CurrentDomain.ProcessExit += (_, _) => Stop();
    }

    /// <summary>Fails the test with what to install when there is no display to open a window on.</summary>
    public static void Require()
    {
        if (failure != null) Assert.Fail(failure);
        Assert.False(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "no display: DISPLAY is unset; " + Install);
    }

    static void Stop()
    {
        try
        {
            if (xvfb is { HasExited: false }) xvfb.Kill();
        }
        catch (InvalidOperationException)
        {
        }
    }

    // The window library reads the process's C environment, which Environment.SetEnvironmentVariable does not change on Unix.
    [DllImport("libc", EntryPoint = "setenv")]
    static extern int NativeSetenv(string name, string value, int overwrite);

    static void SetNativeEnvironment(string name, string value)
    {
        Environment.SetEnvironmentVariable(name, value);
        if (!OperatingSystem.IsWindows()) NativeSetenv(name, value, 1);
    }
}
