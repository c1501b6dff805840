using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Ricochet.Desktop.Tests;

/// <summary>
/// A display for the window tests: the one in DISPLAY, or a private Xvfb started for the test run (and stopped
/// after it). When neither is possible the tests are skipped with a note on what to install, unless
/// RICOCHET_WINDOW_TESTS=required (CI), where they fail instead.
/// </summary>
public sealed partial class TestDisplay : IDisposable
{
    public const string InstallHint =
        "no display and no Xvfb: install Xvfb and Mesa (apt-get install xvfb xauth libgl1-mesa-dri libgl1 libglx-mesa0 libx11-6 libxtst6 fontconfig fonts-dejavu-core)";

    /// <summary>Size of the private display: room for a 1400 x 600 window and a 400 x 1000 one, whole.</summary>
    public const int ScreenWidth = 1920, ScreenHeight = 1200;

    private static readonly Lazy<string?> XvfbPath = new(() => FindOnPath("Xvfb"));
    private static readonly Lazy<bool> PrivateAtStart = new(() => OperatingSystem.IsLinux() && !HasDisplay && XvfbPath.Value is not null);
    private Process? _xvfb;

    public TestDisplay()
    {
        _ = PrivateAtStart.Value;
        if (!OperatingSystem.IsLinux() || HasDisplay)
        {
            return;
        }

        if (XvfbPath.Value is not { } xvfb)
        {
            return;
        }

        for (int number = 90 + Environment.ProcessId % 50; number < 400; number++)
        {
            if (File.Exists($"/tmp/.X11-unix/X{number}") || File.Exists($"/tmp/.X{number}-lock"))
            {
                continue;
            }

            var start = new ProcessStartInfo(xvfb, [$":{number}", "-screen", "0", $"{ScreenWidth}x{ScreenHeight}x24", "-nolisten", "tcp"])
            {
                RedirectStandardError = true,
                RedirectStandardOutput = true,
                UseShellExecute = false,
            };
            Process process = Process.Start(start)!;
            process.BeginErrorReadLine();
            process.BeginOutputReadLine();
            // Xvfb is ready once its socket appears; give up on this number if it exits first.
            for (int i = 0; i < 200 && !process.HasExited && !File.Exists($"/tmp/.X11-unix/X{number}"); i++)
            {
                Thread.Sleep(25);
            }

            if (process.HasExited || !File.Exists($"/tmp/.X11-unix/X{number}"))
            {
                if (!process.HasExited)
                {
                    process.Kill();
                }

                process.Dispose();
                continue;
            }

            _xvfb = process;
            SetDisplay($":{number}");
            return;
        }
    }

    /// <summary>
    /// True when the tests run on a display of their own (a private Xvfb), where they may move the pointer, click and
    /// take focus without disturbing anyone. Decided before any test starts: a DISPLAY already set is someone's.
    /// </summary>
    public static bool Private => PrivateAtStart.Value;

    /// <summary>This run's display is the private Xvfb it started.</summary>
    public bool IsPrivate => _xvfb is not null;

    /// <summary>True when a display can be opened.</summary>
    public static bool Available => !OperatingSystem.IsLinux() || HasDisplay || XvfbPath.Value is not null;

    /// <summary>True when the run insists that window tests run.</summary>
    public static bool Required => Environment.GetEnvironmentVariable("RICOCHET_WINDOW_TESTS") == "required";

    private static bool HasDisplay => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
        || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));

    public void Dispose()
    {
        if (_xvfb is { HasExited: false })
        {
            _xvfb.Kill();
            _xvfb.WaitForExit();
        }

        _xvfb?.Dispose();
    }

    private static void SetDisplay(string display)
    {
        Environment.SetEnvironmentVariable("DISPLAY", display);
        // The native side (GLFW) reads the C environment, which the line above does not touch.
        _ = SetEnv("DISPLAY", display, 1);
    }

    private static string? FindOnPath(string name)
    {
        foreach (string folder in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries))
        {
            string candidate = Path.Combine(folder, name);
            if (File.Exists(candidate))
            {
                return candidate;
            }
        }

        return null;
    }

    [LibraryImport("libc", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int SetEnv(string name, string value, int overwrite);
}

/// <summary>All window tests share one display and run one at a time (raylib holds one window per process).</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WindowCollection : ICollectionFixture<TestDisplay>
{
    public const string Name = "window";
}

/// <summary>A test that opens a real window and plays it with real input (pointer, keys, focus) on a private display.</summary>
public sealed class PrivateWindowFactAttribute : FactAttribute
{
    public PrivateWindowFactAttribute()
    {
        if (!TestDisplay.Private && !TestDisplay.Required)
        {
            Skip = TestDisplay.Available
                ? "moves the pointer and takes focus: runs only on a display of its own (unset DISPLAY, with Xvfb installed)"
                : TestDisplay.InstallHint;
        }
    }
}

/// <summary>A test that opens a real window; skipped with an install hint when no display can be had.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (!TestDisplay.Available && !TestDisplay.Required)
        {
            Skip = TestDisplay.InstallHint;
        }
    }
}
